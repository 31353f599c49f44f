using Verbora.Engine;

namespace Verbora.App.Catalogue;

/// <summary>
/// Course cards kept across scene loads: when the scene with the catalogue is left (for a lesson, say), its
/// cards, forgotten and hidden, move here instead of being destroyed, and the next scene's catalogue takes them
/// back. Without it every return to the home made 200 new cards, all of them young heap a collection in the
/// build's frames has to copy, and the old ones died in the oldest generation.
/// </summary>
public static class CardShelf
{
    /// <summary>At most this many cards wait here; more are left to be destroyed with their scene.</summary>
    public const int Capacity = 400;

    private static GameObject? _root;
    private static readonly List<CourseObject> Cards = new();

    /// <summary>Cards waiting on the shelf.</summary>
    public static int Count
    {
        get
        {
            DropStale();
            return Cards.Count;
        }
    }

    /// <summary>Keeps a card put away by its catalogue; false when the shelf is full or the card is gone.</summary>
    public static bool Keep(CourseObject card)
    {
        DropStale();
        if (!EngineObject.Exists(card) || Cards.Count >= Capacity) return false;
        card.transform.SetParent(Root().transform);
        Cards.Add(card);
        return true;
    }

    /// <summary>A kept card moved under <paramref name="parent"/> as its last child (still hidden), or null.</summary>
    public static CourseObject? Take(RectTransform? parent)
    {
        DropStale();
        if (Cards.Count == 0) return null;
        var card = Cards[^1];
        Cards.RemoveAt(Cards.Count - 1);
        card.transform.SetParent(parent);
        card.transform.SetAsLastSibling();
        return card;
    }

    // A world reset (a new headless run) destroys the shelf and its cards without a scene load.
    private static void DropStale()
    {
        if (_root is not null && !EngineObject.Exists(_root)) _root = null;
        Cards.RemoveAll(card => !EngineObject.Exists(card));
    }

    private static GameObject Root()
    {
        if (_root is not null) return _root;
        _root = new GameObject("CardShelf");
        EngineObject.DontDestroyOnLoad(_root);
        // Hidden: nothing on the shelf draws, updates or takes input.
        _root.SetActive(false);
        return _root;
    }
}
