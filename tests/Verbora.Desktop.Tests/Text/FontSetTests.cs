/*
 * Loads the font set once from its default place and once from an empty folder, where it must fall
 * back to a system font that covers Persian and warn exactly once. The fallback is then used for a
 * real layout, since having a glyph does not prove that text is shaped and drawn.
 */
using Microsoft.Extensions.Logging;
using Verbora.Desktop.Text;
using Verbora.Engine;

namespace Verbora.Desktop.Tests.Text;

public sealed class FontSetTests
{
    [Fact]
    public void Bundled_Vazirmatn_is_copied_beside_the_program()
    {
        using var fonts = FontSet.Load();

        Assert.True(fonts.IsBundled);
        Assert.Equal("Vazirmatn", fonts.Regular.FamilyName);
        Assert.Equal("Vazirmatn", fonts.Bold.FamilyName);
        Assert.True(fonts.Regular.HasGlyphFor('پ'));
        Assert.True(fonts.Regular.HasGlyphFor('A'));
    }

    [Fact]
    public void Without_the_font_files_a_system_font_for_Persian_is_used_and_logged()
    {
        string empty = Directory.CreateTempSubdirectory("verbora-fonts-").FullName;
        var warnings = new List<string>();
        void Listen(LogLevel level, string message)
        {
            // MessageLogged is static, so messages from elsewhere can arrive too, possibly on
            // other threads: only warnings naming this folder count, and the list is locked.
            if (level == LogLevel.Warning && message.Contains(empty))
                lock (warnings)
                    warnings.Add(message);
        }

        Debug.MessageLogged += Listen;
        try
        {
            using var fonts = FontSet.Load(empty);
            using var engine = new TextEngine(fonts);

            Assert.False(fonts.IsBundled);
            Assert.True(fonts.Regular.HasGlyphFor('ب'), $"{fonts.Regular.FamilyName} covers Persian");
            Assert.Single(warnings);
            var layout = engine.Layout(new TextRequest("12 درس", 24));
            Assert.Equal(new[] { "درس", "12" }, VisualOrder.LeftToRight(layout));
            Assert.NotEmpty(layout.Quads);
        }
        finally
        {
            Debug.MessageLogged -= Listen;
            // This delete is not recursive and throws if loading left anything in the folder.
            Directory.Delete(empty);
        }
    }
}
