using System.Globalization;
using ScottPlot;

namespace Verbora.App.Referral;

/// <summary>
/// Draws the revenue line chart (ScottPlot on SkiaSharp) as a PNG: grid, value axis and the line with its points.
/// The category names are Persian, which the chart library cannot shape, so they are left out here and drawn
/// by the screen's own labels at <see cref="CategoryCentre"/>. Safe off the main thread.
/// </summary>
public static class ChartPicture
{
    public const int Width = 960, Height = 420;
    public const int PadLeft = 110, PadRight = 30, PadTop = 24, PadBottom = 24;

    private static readonly ScottPlot.Color Line = ScottPlot.Color.FromHex("#4F46E5");
    private static readonly ScottPlot.Color Grid = ScottPlot.Color.FromHex("#E8EBF5");
    private static readonly ScottPlot.Color AxisText = ScottPlot.Color.FromHex("#6B7280");

    /// <summary>The slots on the category axis: every category and every value has one.</summary>
    public static int Slots(int categories, int values) => Math.Max(1, Math.Max(categories, values));

    /// <summary>Where category <paramref name="index"/> sits across the picture, 0 (left) to 1 (right).</summary>
    public static float CategoryCentre(int index, int slots) =>
        (PadLeft + (index + 0.5f) / slots * (Width - PadLeft - PadRight)) / Width;

    public static byte[] Render(int categories, IReadOnlyList<double> values) =>
        Build(categories, values).GetImage(Width, Height).GetImageBytes(ImageFormat.Png);

    /// <summary>The chart before drawing; its value axis has whole-rial ticks only, so no two ticks read the same.</summary>
    public static Plot Build(int categories, IReadOnlyList<double> values)
    {
        var slots = Slots(categories, values.Count);
        var plot = new Plot();
        plot.FigureBackground.Color = Colors.White;
        plot.DataBackground.Color = Colors.White;
        plot.Layout.Fixed(new PixelPadding(PadLeft, PadRight, PadBottom, PadTop));
        plot.Grid.MajorLineColor = Grid;
        foreach (var axis in plot.Axes.GetAxes()) axis.FrameLineStyle.Color = Grid;

        var ticks = new ScottPlot.TickGenerators.NumericManual();
        for (var i = 0; i < slots; i++) ticks.AddMajor(i, "");
        plot.Axes.Bottom.TickGenerator = ticks;
        plot.Axes.Bottom.MajorTickStyle.Length = 0;
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { LabelFormatter = Compact, MaxTickCount = 5, IntegerTicksOnly = true };
        plot.Axes.Left.TickLabelStyle.FontSize = 22;
        plot.Axes.Left.TickLabelStyle.ForeColor = AxisText;
        plot.Axes.Left.MajorTickStyle.Length = 0;
        plot.Axes.Left.MinorTickStyle.Length = 0;

        var top = values.Count == 0 ? 1 : Math.Max(1, values.Max());
        plot.Axes.SetLimits(-0.5, slots - 0.5, 0, top * 1.15);
        if (values.Count > 0)
        {
            var line = plot.Add.Scatter(Enumerable.Range(0, values.Count).Select(i => (double)i).ToArray(), values.ToArray());
            line.Color = Line;
            line.LineWidth = 5;
            line.MarkerSize = 16;
        }
        return plot;
    }

    /// <summary>Rials in millions ("1.5M"), short enough for the axis.</summary>
    private static string Compact(double value) =>
        value >= 1_000_000 ? (value / 1_000_000).ToString("0.#", CultureInfo.InvariantCulture) + "M"
        : value >= 1_000 ? (value / 1_000).ToString("0.#", CultureInfo.InvariantCulture) + "K"
        : value.ToString("0", CultureInfo.InvariantCulture);
}
