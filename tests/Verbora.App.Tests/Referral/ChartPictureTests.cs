using Verbora.App.Referral;

namespace Verbora.App.Tests.Referral;

/// <summary>The value axis of the revenue chart, read after the chart is drawn.</summary>
public sealed class ChartPictureTests
{
    [Theory]
    // No earnings yet: the axis spans 0..1.
    [InlineData(new double[] { 0, 0, 0, 0, 0, 0 })]
    [InlineData(new double[0])]
    [InlineData(new double[] { 0, 2, 3 })]
    [InlineData(new double[] { 7, 0, 12 })]
    [InlineData(new double[] { 150_000, 2_500_000, 40_000 })]
    public void No_two_value_ticks_read_the_same(double[] values)
    {
        var plot = ChartPicture.Build(6, values);
        plot.GetImage(ChartPicture.Width, ChartPicture.Height);
        var labels = plot.Axes.Left.TickGenerator.Ticks.Where(t => t.IsMajor).Select(t => t.Label).ToList();
        Assert.NotEmpty(labels);
        Assert.Equal(labels.Distinct().Count(), labels.Count);
    }
}
