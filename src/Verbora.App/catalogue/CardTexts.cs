using System.Globalization;

namespace Verbora.App.Catalogue;

/// <summary>
/// The texts a card shows for its course (title, number, level needed, length, size), made once per value and
/// shared: 200 cards set up at every list build would otherwise make a thousand new strings a build, each kept
/// by its label until the next build, so every collection that falls in between has them to copy. A label given
/// the same string again also keeps what it measured and shaped for it.
/// </summary>
public static class CardTexts
{
    // Bounded: a catalogue has a few hundred courses; past this the table starts over.
    private const int MaxEach = 2048;

    private static readonly Dictionary<int, string> Titles = new(), Numbers = new(), LevelsNeeded = new();
    private static readonly Dictionary<long, string> Durations = new(), Sizes = new();

    public static string Title(int index) => Shared(Titles, index, static i => $"{i} درس");

    public static string Number(int index) => Shared(Numbers, index, static i => i.ToString(CultureInfo.InvariantCulture));

    public static string LevelNeeded(int index) => Shared(LevelsNeeded, index, static i => $"سطح مورد نیاز {i}");

    public static string Duration(long seconds) => Shared(Durations, seconds, CourseObject.FormatVideoDuration);

    public static string Size(long bytes) => Shared(Sizes, bytes, CourseObject.ReadableSize);

    private static string Shared<TKey>(Dictionary<TKey, string> table, TKey key, Func<TKey, string> make) where TKey : notnull
    {
        if (table.TryGetValue(key, out var text)) return text;
        if (table.Count >= MaxEach) table.Clear();
        return table[key] = make(key);
    }
}
