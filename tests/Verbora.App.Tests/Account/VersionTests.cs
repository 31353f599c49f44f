/*
 * Checks how Authuration.IsOlderVersion compares dotted versions.
 */
using Verbora.App.Account;

namespace Verbora.App.Tests.Account;

public class VersionTests
{
    /// <summary>
    /// Pieces compare as numbers, so 1.9 is older than 1.10, and missing pieces count as zero, so
    /// 1.2 equals 1.2.0.
    /// </summary>
    [Theory]
    [InlineData("1.0.5", "1.0.5", false)]
    [InlineData("1.0.5", "1.1", true)]
    [InlineData("2.0", "1.9.9", false)]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("1.9", "1.10", true)]
    [InlineData("1.99.99", "2", true)]
    [InlineData("1.0.0", "1.0.0.1", true)]
    public void Dotted_versions_compare_piece_by_piece(string app, string minimum, bool older)
    {
        Assert.Equal(older, Authuration.IsOlderVersion(app, minimum));
    }

    /// <summary>
    /// Empty pieces fail as letters do.
    /// </summary>
    [Theory]
    [InlineData("1.0", "")]
    [InlineData("1.0", "1.x")]
    [InlineData("1.0", "1..2")]
    public void A_piece_that_is_not_a_number_fails_the_comparison(string app, string minimum)
    {
        Assert.Throws<FormatException>(() => Authuration.IsOlderVersion(app, minimum));
    }
}
