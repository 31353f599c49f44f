using Verbora.Desktop.Text;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// The layout each slot of the draw list had last frame, with the request it answered: a label that asks the same
/// again (same text, size and box) gets it back without the text engine's cache lookup, which hashes the whole
/// request and its text every frame. A screen of a few hundred labels redrawn whole spends a tenth of a
/// millisecond a frame on those lookups otherwise.
/// </summary>
internal sealed class LayoutMemo
{
    private TextRequest[] _requests = new TextRequest[256];
    private TextLayout?[] _layouts = new TextLayout?[256];

    /// <summary>The layout for <paramref name="request"/> in <paramref name="slot"/>: last frame's when it asked the same, else the engine's.</summary>
    public TextLayout Layout(int slot, in TextRequest request, TextEngine engine)
    {
        if (slot >= _requests.Length)
        {
            Array.Resize(ref _requests, Math.Max(slot + 1, _requests.Length * 2));
            Array.Resize(ref _layouts, _requests.Length);
        }
        if (_layouts[slot] is { } last && last.AtlasGeneration == engine.Atlas.Generation && _requests[slot].Equals(request))
            return last;
        var layout = engine.Layout(request);
        (_requests[slot], _layouts[slot]) = (request, layout);
        return layout;
    }
}
