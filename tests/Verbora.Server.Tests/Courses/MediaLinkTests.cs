/*
 * Follows a lesson's video link from its issue by the API to the bytes it serves. LinkAsync signs
 * up a new learner and returns a signed link, which the tests then fetch whole, in ranges,
 * tampered with, or after moving the server's clock. The fetches carry no uid or token, so the
 * answer depends on the link alone. Expected bytes come from the file that CourseServerFixture
 * wrote, and the two sealed classes run the tests once for each store.
 */
using System.Net;
using System.Net.Http.Headers;
using Microsoft.Extensions.DependencyInjection;
using Verbora.Server.Api;
using Verbora.Server.Courses;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests.Courses;

public abstract class MediaLinkTests(CourseServerFixture fixture) : StoreTests(fixture)
{
    /// <summary>
    /// Hides the inherited field to give it the derived type, which has VideoPath.
    /// </summary>
    private new readonly CourseServerFixture server = fixture;

    private async Task<string> LinkAsync(string cid = "full-001")
    {
        var me = await server.SignUpAsync(ServerFixture.NewPhone());
        var reply = await server.PostAsync(CourseApi.DownloadLinkPath, new { me.uid, me.token, cid });
        // Checked here so that a refused request fails at this point and not later as a missing
        // "link" member.
        Assert.Equal(200, reply.Code());
        return reply.GetProperty("link").GetString()!;
    }

    [SkippableFact]
    public async Task A_link_is_given_only_to_a_signed_in_learner_for_a_lesson_with_a_video()
    {
        var me = await server.SignUpAsync(ServerFixture.NewPhone());
        // The first two requests ask for a lesson that has a video, so only the credentials can
        // cause the 403. The next three have good credentials and fail on the lesson: unknown,
        // without a video, and never seeded.
        Assert.Equal(403, (await server.PostAsync(CourseApi.DownloadLinkPath, new { cid = "full-001" })).Code());
        Assert.Equal(403, (await server.PostAsync(CourseApi.DownloadLinkPath, new { me.uid, token = "wrong", cid = "full-001" })).Code());
        Assert.Equal(404, (await server.PostAsync(CourseApi.DownloadLinkPath, new { me.uid, me.token, cid = "nope" })).Code());
        Assert.Equal(404, (await server.PostAsync(CourseApi.DownloadLinkPath, new { me.uid, me.token, cid = "no-video" })).Code());
        Assert.Equal(404, (await server.PostAsync(CourseApi.DownloadLinkPath, new { me.uid, me.token, cid = "../evil" })).Code());

        var link = new Uri(await LinkAsync());
        Assert.Equal(("http", "127.0.0.1"), (link.Scheme, link.Host));
    }

    [SkippableFact]
    public async Task The_whole_file_comes_with_its_length_type_and_range_support()
    {
        using var response = await server.Http.GetAsync(await LinkAsync());
        var expected = File.ReadAllBytes(server.VideoPath("full-001"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("video/mp4", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(expected.Length, response.Content.Headers.ContentLength);
        Assert.Contains("bytes", response.Headers.AcceptRanges);
        Assert.Equal(expected, await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// A negative "from" asks for that many last bytes. A negative "start" counts from the end of
    /// the file, and length -1 means up to the end, so the rows need not know the file's size.
    /// </summary>
    [SkippableTheory]
    [InlineData(100, 199L, 100, 100)]      // a middle slice
    [InlineData(0, 0L, 0, 1)]              // the first byte
    [InlineData(-500, null, -500, 500)]    // the last 500 bytes
    [InlineData(199_000, null, 199_000, -1)] // from an offset to the end
    public async Task A_range_request_gets_206_with_exactly_that_slice(long from, long? to, long start, int length)
    {
        var expected = File.ReadAllBytes(server.VideoPath("full-001"));
        // full-001 is 200,148 bytes long, so start -500 becomes 199,648, and length -1 from
        // 199,000 becomes 1,148.
        if (start < 0) start += expected.Length;
        if (length < 0) length = (int)(expected.Length - start);

        using var request = new HttpRequestMessage(HttpMethod.Get, await LinkAsync());
        // With no start, the second value is a suffix length: (null, 500) is sent as "bytes=-500".
        request.Headers.Range = from < 0 ? new RangeHeaderValue(null, -from) : new RangeHeaderValue(from, to);
        using var response = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(length, response.Content.Headers.ContentLength);
        // The last position in Content-Range is inclusive, hence the -1: the first row gives
        // "bytes 100-199/200148".
        Assert.Equal($"bytes {start}-{start + length - 1}/{expected.Length}", response.Content.Headers.ContentRange?.ToString());
        Assert.Equal(expected.AsSpan((int)start, length).ToArray(), await response.Content.ReadAsByteArrayAsync());
    }

    [SkippableFact]
    public async Task A_range_past_the_end_gets_416()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, await LinkAsync());
        request.Headers.Range = new RangeHeaderValue(10_000_000, null);
        using var response = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
    }

    /// <summary>
    /// Pairs a label, shown when the test fails, with a change to a fresh link. full-002 has a
    /// video of its own, so swapping the lesson must fail on the signature and not on a missing
    /// file. The last signature character is replaced by one that surely differs, and 11 is the
    /// length of "&amp;signature=", so that row keeps the name and replaces the value.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Tampered => new()
    {
        { "another lesson", link => link.Replace("/full-001?", "/full-002?") },
        { "later expiry", link => System.Text.RegularExpressions.Regex.Replace(link, @"expires=(\d+)", m => "expires=" + (long.Parse(m.Groups[1].Value) + 3600)) },
        { "changed signature", link => link[..^1] + (link[^1] == '0' ? '1' : '0') },
        { "no signature", link => link[..link.IndexOf("&signature=", StringComparison.Ordinal)] },
        { "signature not hex", link => link[..(link.IndexOf("&signature=", StringComparison.Ordinal) + 11)] + "zz" },
        { "no query", link => link[..link.IndexOf('?')] },
    };

    [SkippableTheory]
    [MemberData(nameof(Tampered))]
    public async Task A_tampered_link_is_refused_with_403_and_no_body(string what, Func<string, string> tamper)
    {
        using var response = await server.Http.GetAsync(tamper(await LinkAsync()));
        Assert.True(response.StatusCode == HttpStatusCode.Forbidden, what);
        // The empty body shows that nothing of the video is sent along with the refusal.
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    [SkippableFact]
    public async Task A_link_stops_working_when_it_expires()
    {
        var link = await LinkAsync();
        // The link must work after 359 minutes and fail after 361, so it has to expire between the
        // two. The server's clock is moved, so the test doesn't wait.
        server.Clock.Advance(TimeSpan.FromMinutes(359));
        using (var fresh = await server.Http.GetAsync(link)) Assert.Equal(HttpStatusCode.OK, fresh.StatusCode);
        server.Clock.Advance(TimeSpan.FromMinutes(2));
        using var stale = await server.Http.GetAsync(link);
        Assert.Equal(HttpStatusCode.Forbidden, stale.StatusCode);
    }

    [SkippableTheory]
    [InlineData("nope")]
    [InlineData("no-video")]
    [InlineData("escapes")]
    public async Task A_validly_signed_link_to_no_file_in_the_content_folder_gets_404(string cid)
    {
        // The link comes straight from the server's own MediaLinks, because the API gives none for
        // these lessons. Its signature is therefore valid, and the refusal must come from the
        // search for the file.
        var link = server.Server.Services.GetRequiredService<MediaLinks>().Create(server.Server.Address, cid);
        using var response = await server.Http.GetAsync(link);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }
}

public sealed class MediaLinkOnSqlite(CourseServerFixture server) : MediaLinkTests(server), IClassFixture<CourseServerFixture>;

public sealed class MediaLinkOnPostgreSql(PostgreSqlCourseServerFixture server) : MediaLinkTests(server), IClassFixture<PostgreSqlCourseServerFixture>;
