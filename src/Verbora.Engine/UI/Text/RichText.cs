using System.Text.RegularExpressions;

namespace Verbora.Engine.UI;

/// <summary>The markup labels understand (<c>&lt;b&gt;</c>, <c>&lt;color=#..&gt;</c>, <c>&lt;size=..&gt;</c>…), for measuring without it.</summary>
public static partial class RichText
{
    [GeneratedRegex(@"</?(b|i|u|s|color|size|sup|sub|mark|font|align|nobr|br|lowercase|uppercase|alpha|cspace|line-height|voffset|sprite)(=[^<>]*)?\s*/?>",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex TagPattern();

    /// <summary>The text without its tags; text without '&lt;' is returned as is.</summary>
    public static string StripTags(string text) =>
        string.IsNullOrEmpty(text) || !text.Contains('<') ? text : TagPattern().Replace(text, "");
}
