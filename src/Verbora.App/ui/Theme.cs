using Verbora.Engine;

namespace Verbora.App.UI;

/// <summary>The app's colours and sizes, in reference-canvas units (1080 x 1920).</summary>
public static class Theme
{
    public static readonly Color Background = Color.Hex("#F3F5FB");
    public static readonly Color Surface = Color.Hex("#FFFFFF");
    public static readonly Color Primary = Color.Hex("#4F46E5");
    public static readonly Color PrimaryDark = Color.Hex("#3730A3");
    public static readonly Color Accent = Color.Hex("#F59E0B");
    public static readonly Color Success = Color.Hex("#16A34A");
    public static readonly Color Text = Color.Hex("#1F2937");
    public static readonly Color TextMuted = Color.Hex("#6B7280");
    public static readonly Color OnPrimary = Color.Hex("#FFFFFF");
    public static readonly Color Field = Color.Hex("#EEF0F7");
    public static readonly Color Error = Color.Hex("#DC2626");
    public static readonly Color NoticeBackground = Color.Hex("#111827");
    public static readonly Color Scrim = Color.Hex("#0F172A99");
    /// <summary>The empty part of a bar, dividers and rules.</summary>
    public static readonly Color Track = Color.Hex("#E8EBF5");
    /// <summary>A light wash over the primary colour (chips and buttons on a coloured band).</summary>
    public static readonly Color HeaderTint = Color.Hex("#FFFFFF2E");

    public const float Title = 64;
    public const float Body = 42;
    public const float Small = 34;
    public const float Radius = 36;
    public const float FieldHeight = 130;
    public const float ButtonHeight = 140;
    public const float Margin = 72;
    /// <summary>Side margin and corner radius of the cards laid on a screen's background.</summary>
    public const float CardMargin = 48;
    public const float CardRadius = 48;

    /// <summary>Seconds a notice stays on screen.</summary>
    public const float NoticeSeconds = 3f;
}
