using System.Globalization;
using System.Text;

namespace Verbora.Desktop.Text;

/// <summary>
/// Reads the tags labels use: &lt;color=#RRGGBB[AA]&gt;, &lt;b&gt; and &lt;size=N&gt; (pixels, or N% of the
/// base size), each closed by its end tag. The other tags the engine's Label strips when measuring
/// (&lt;i&gt;, &lt;u&gt;, &lt;font=…&gt;…) are dropped without effect, so drawn and measured text agree.
/// Anything else that looks like a tag stays as typed, as does a stray '&lt;'; an end tag with nothing open
/// is dropped. Also drops '\r' and turns tabs into spaces, which the fonts have no glyph for.
/// </summary>
internal static class RichTextParser
{
    private static readonly HashSet<string> IgnoredTags = [.. Engine.UI.RichText.IgnoredTags];

    public static RichText Parse(string markup, float baseSize, bool baseBold, bool interpretTags)
    {
        var text = new StringBuilder(markup.Length);
        var styles = new List<CharStyle>(markup.Length);
        var colors = new Stack<uint?>();
        var sizes = new Stack<float>();
        int boldDepth = 0;

        for (int i = 0; i < markup.Length; i++)
        {
            char c = markup[i];
            if (c == '<' && interpretTags && TryReadTag(markup, i, out int tagEnd, out string name, out string? value))
            {
                if (ApplyTag(name, value, baseSize, colors, sizes, ref boldDepth))
                {
                    i = tagEnd;
                    continue;
                }
            }

            if (c == '\r')
                continue;
            if (c == '\t')
                c = ' ';

            uint? color = colors.Count > 0 ? colors.Peek() : null;
            var style = new CharStyle(
                sizes.Count > 0 ? sizes.Peek() : baseSize,
                baseBold || boldDepth > 0,
                color.HasValue,
                color ?? 0);
            text.Append(c);
            styles.Add(style);
        }

        return new RichText(text.ToString(), styles.ToArray());
    }

    private static bool TryReadTag(string s, int start, out int end, out string name, out string? value)
    {
        end = s.IndexOf('>', start + 1);
        name = "";
        value = null;
        if (end < 0 || end - start > 64)
            return false;

        var body = s.AsSpan(start + 1, end - start - 1).Trim();
        int eq = body.IndexOf('=');
        if (eq >= 0)
        {
            value = body[(eq + 1)..].Trim().TrimEnd('/').Trim().Trim('"').ToString();
            body = body[..eq].Trim();
        }
        else
        {
            body = body.TrimEnd('/').TrimEnd();
        }

        name = body.ToString().ToLowerInvariant();
        return name.Length > 0;
    }

    /// <returns>false when the tag is not one of ours, so it is shown as text.</returns>
    private static bool ApplyTag(string name, string? value, float baseSize, Stack<uint?> colors, Stack<float> sizes,
        ref int boldDepth)
    {
        switch (name)
        {
            case "b" when value is null:
                boldDepth++;
                return true;
            case "/b" when value is null:
                boldDepth = Math.Max(0, boldDepth - 1);
                return true;
            // A value we cannot read keeps the current style, so its end tag still closes the right one.
            case "color" when value is not null:
                colors.Push(TryParseColor(value, out uint rgba) ? rgba : colors.Count > 0 ? colors.Peek() : null);
                return true;
            case "/color" when value is null:
                colors.TryPop(out _);
                return true;
            case "size" when value is not null:
                sizes.Push(TryParseSize(value, baseSize, out float size) ? size : sizes.Count > 0 ? sizes.Peek() : baseSize);
                return true;
            case "/size" when value is null:
                sizes.TryPop(out _);
                return true;
            default:
                return IgnoredTags.Contains(name.TrimStart('/')) && (value is null || !name.StartsWith('/'));
        }
    }

    private static readonly Dictionary<string, uint> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = 0x000000FF, ["blue"] = 0x0000FFFF, ["green"] = 0x00FF00FF, ["orange"] = 0xFFA500FF,
        ["purple"] = 0xA020F0FF, ["red"] = 0xFF0000FF, ["white"] = 0xFFFFFFFF, ["yellow"] = 0xFFFF00FF,
    };

    private static bool TryParseColor(string value, out uint rgba)
    {
        if (NamedColors.TryGetValue(value, out rgba))
            return true;
        if (value.Length < 2 || value[0] != '#')
            return false;
        var hex = value.AsSpan(1);
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint n))
            return false;

        switch (hex.Length)
        {
            case 6: rgba = (n << 8) | 0xFF; return true;
            case 8: rgba = n; return true;
            case 3: rgba = (Expand(n >> 8) << 24) | (Expand(n >> 4) << 16) | (Expand(n) << 8) | 0xFF; return true;
            case 4: rgba = (Expand(n >> 12) << 24) | (Expand(n >> 8) << 16) | (Expand(n >> 4) << 8) | Expand(n); return true;
            default: return false;
        }

        static uint Expand(uint nibble) => (nibble & 0xF) * 0x11;
    }

    private static bool TryParseSize(string value, float baseSize, out float size)
    {
        bool percent = value.EndsWith('%');
        var number = value.AsSpan().TrimEnd('%');
        if (number.EndsWith("px"))
            number = number[..^2];
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out size) || size <= 0 || size > 1000)
            return false;
        if (percent)
            size = baseSize * size / 100f;
        return true;
    }
}
