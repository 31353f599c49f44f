using Verbora.Desktop.Text;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// A frame's labels before anything is drawn: each one's layout (new glyphs land in the atlas), then each one's
/// picture on the label page.
/// </summary>
internal sealed class FrameLabels(TextEngine text, LabelPages labels, Action<Exception, string?> report)
{
    private readonly LayoutMemo _memo = new();

    /// <summary>Lays out the text, selection and caret commands into <paramref name="layouts"/> (one slot per command).</summary>
    public void LayOut(ReadOnlySpan<DrawCommand> commands, float scale, TextLayout?[] layouts)
    {
        var generation = text.Atlas.Generation;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.kind is not (DrawKind.Text or DrawKind.Selection or DrawKind.Caret)) continue;
            try { layouts[i] = _memo.Layout(i, TextRequests.For(in c, scale), text); }
            catch (Exception e) { report(e, c.source?.name); }
        }
        if (text.Atlas.Generation == generation) return;
        // The atlas started over while this frame's labels were laid out: the earlier ones point at cleared pixels.
        for (var i = 0; i < commands.Length; i++)
            if (layouts[i] is { } l && l.AtlasGeneration != text.Atlas.Generation)
                layouts[i] = _memo.Layout(i, TextRequests.For(in commands[i], scale), text);
    }

    /// <summary>
    /// Gives every laid-out label of the frame its picture on the label page, in <paramref name="images"/>; all before
    /// anything is drawn, since drawing into the page switches the target. Should the page start over during the
    /// pass, the earlier pictures are gone: a second pass finds them again (the page does not start over twice in a
    /// second; what does not fit is drawn by glyphs).
    /// </summary>
    public void Pictures(ReadOnlySpan<DrawCommand> commands, TextLayout?[] layouts, LabelImage?[] images)
    {
        labels.BeginFrame();
        try
        {
            for (var pass = 0; pass < 2; pass++)
            {
                var generation = labels.Generation;
                for (var i = 0; i < commands.Length; i++)
                {
                    ref readonly var c = ref commands[i];
                    // A turned label keeps its glyphs: resampling a picture of them would blur their edges.
                    images[i] = c.kind == DrawKind.Text && c.rotation == 0f && layouts[i] is { } layout ? labels.Ensure(layout, Rgb(c.color)) : null;
                }
                if (labels.Generation == generation) break;
            }
        }
        finally { labels.End(); }
    }

    private static uint Rgb(Color c)
    {
        var rl = RaylibColors.From(c);
        return (uint)(rl.R << 16 | rl.G << 8 | rl.B);
    }
}
