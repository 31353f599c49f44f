using System.Text.RegularExpressions;

namespace Verbora.Engine.UI;

/// <summary>The markup labels understand (<c>&lt;b&gt;</c>, <c>&lt;color=#..&gt;</c>, <c>&lt;size=..&gt;</c>…), for measuring without it.
/// The one list of tags: the window's text parser reads it too, so drawn and measured text agree.</summary>
public static class RichText
{
    /// <summary>The tags that change how text is drawn.</summary>
    public static readonly IReadOnlyList<string> StyleTags = ["b", "color", "size"];

    /// <summary>The tags accepted but without effect: they are dropped from the text.</summary>
    public static readonly IReadOnlyList<string> IgnoredTags =
    [
        "i", "u", "s", "sup", "sub", "mark", "font", "align", "nobr", "br", "lowercase", "uppercase", "alpha",
        "cspace", "line-height", "voffset", "sprite",
    ];

    private static readonly Regex TagPattern = new(
        @"</?(" + string.Join("|", StyleTags.Concat(IgnoredTags).Select(Regex.Escape)) + @")(=[^<>]*)?\s*/?>",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant | RegexOptions.Compiled);

    /// <summary>The text without its tags; text without '&lt;' is returned as is.</summary>
    public static string StripTags(string text) =>
        string.IsNullOrEmpty(text) || !text.Contains('<') ? text : TagPattern.Replace(text, "");
}
