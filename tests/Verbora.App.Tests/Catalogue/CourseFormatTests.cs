/*
 * Checks the catalogue's static helpers directly on plain values, with no app run or backend. Each
 * theory pins one helper with ordinary inputs and its edges, such as zero, a negative length or a
 * unit boundary. The hash test alone touches the disk, through a temporary file it deletes in the
 * end.
 */
using Verbora.App.Catalogue;

namespace Verbora.App.Tests.Catalogue;

/// <summary>The small pure rules of the catalogue: ranges, sizes, lengths, hash comparison, safe ids.</summary>
public sealed class CourseFormatTests
{
    /// <summary>
    /// A range starts at 1, 21, 41 and so on, ends 20 later or at the total, and exists only while
    /// its start is below the total. So 21 gives just "1-21", 22 adds "21-22", and 1 gives nothing.
    /// </summary>
    [Theory]
    [InlineData(45, "1-21,21-41,41-45")]
    [InlineData(21, "1-21")]
    [InlineData(22, "1-21,21-22")]
    [InlineData(2, "1-2")]
    [InlineData(1, "")]
    [InlineData(0, "")]
    [InlineData(80, "1-21,21-41,41-61,61-80")]
    public void Ranges_of_twenty_share_their_boundaries(int total, string expected) =>
        Assert.Equal(expected, string.Join(",", SearchFilter.GenerateRanges(total, 20).Select(r => $"{r.min}-{r.max}")));

    /// <summary>
    /// The unit is chosen before rounding: 1048575 is still below 1 MB, and its 1023.999 KB rounds
    /// to "1024 KB".
    /// </summary>
    [Theory]
    [InlineData(0, "0 B")]
    [InlineData(512, "512 B")]
    [InlineData(1023, "1023 B")]
    [InlineData(1024, "1 KB")]
    [InlineData(1536, "1.5 KB")]
    [InlineData(1048575, "1024 KB")]
    [InlineData(1048576, "1 MB")]
    [InlineData(157286400, "150 MB")]
    [InlineData(1073741824, "1 GB")]
    [InlineData(1234567, "1.18 MB")]
    public void Sizes_read_in_powers_of_1024_with_at_most_two_decimals(long bytes, string expected) =>
        Assert.Equal(expected, CourseObject.ReadableSize(bytes));

    /// <summary>
    /// Hours do not wrap into days, so 360000 seconds read as 100 hours, and a negative length
    /// reads as zero.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(360000, "100:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(0, "00:00:00")]
    [InlineData(-5, "00:00:00")]
    public void Lengths_read_as_hours_minutes_seconds(long seconds, string expected) =>
        Assert.Equal(expected, CourseObject.FormatVideoDuration(seconds));

    [Theory]
    [InlineData("abc123", "abc123", true)]
    [InlineData("abc123", "  ABC123\n", true)]
    [InlineData("abc123", "abc124", false)]
    [InlineData("abc123", "", false)]
    public void Hashes_compare_trimmed_and_case_blind(string computed, string expected, bool same) =>
        Assert.Equal(same, CourseObject.SameHash(computed, expected));

    [Theory]
    [InlineData("full-001", true)]
    [InlineData("lesson_7", true)]
    [InlineData("../files/x", false)]
    [InlineData("a/b", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    [InlineData("uid", false)]
    [InlineData("token", false)]
    [InlineData("cid", false)]
    [InlineData("lvl", false)]
    [InlineData("Music", false)]
    [InlineData("درس۱", false)]
    public void Only_plain_ids_that_name_no_setting_are_taken(string cid, bool safe) => Assert.Equal(safe, CourseIds.IsSafe(cid));

    [Fact]
    public void The_streamed_hash_is_the_sha256_of_the_whole_file()
    {
        var path = Path.GetTempFileName();
        try
        {
            // Two mebibytes and 123 bytes, so the length is no round multiple and reading in
            // blocks must handle a short last one.
            var bytes = new byte[(1 << 20) * 2 + 123];
            new Random(5).NextBytes(bytes);
            File.WriteAllBytes(path, bytes);
            Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)), CourseObject.ComputeSHA256(path));
        }
        finally { File.Delete(path); }
    }
}
