/*
 * Compares the replies built by Reply with what JsonSerializer produces for the same value and
 * type information. Execute runs a result against an in-memory HTTP context and returns the body
 * with its declared length; Compare adds the expected bytes. The theory picks its cases from
 * CaseTable by name, and a separate test sends a large and a small reply in succession. No server
 * is started.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http;
using Verbora.Server.Api;
using Verbora.Server.Api.Contracts;
using Verbora.Server.Api.Envelope;

namespace Verbora.Server.Tests;

/// <summary>
/// Replies are written by the generated writing code into a writer that escapes as the server's JSON options
/// do; the bytes must be the ones the serializer gives with those options, for every kind of member.
/// </summary>
public sealed class ReplyWritingTests
{
    /// <summary>
    /// Gathers characters whose escaping can differ between writers: Persian letters, HTML signs,
    /// quote and backslash, invisible marks, control characters and an emoji that takes a surrogate
    /// pair.
    /// </summary>
    private const string Awkward = "سارا رضایی <b>&'\"\\ \u200c\u200f\t\u0001 😀 /";

    /// <summary>
    /// Only the names go to xUnit; the test looks the delegate up again. As a property this is
    /// evaluated on access, when the table declared below it has been filled.
    /// </summary>
    public static TheoryData<string> Cases => new(CaseTable.Keys);

    /// <summary>
    /// Holds delegates, so a reply is built and written only when its case runs. Between them the
    /// cases cover nested objects and arrays, booleans, long.MaxValue, negative zero, doubles with
    /// exponents or long fractions, and JsonElement values holding a number or a string. A reply
    /// with a new kind of member needs an entry here.
    /// </summary>
    private static readonly Dictionary<string, Func<Task<(byte[] Written, byte[] Expected)>>> CaseTable = new()
    {
        ["status"] = () => Compare(new StatusReply(422, Awkward), ServerJson.Context.StatusReply),
        ["summary"] = () => Compare(
            new HomeSummaryReply(
                200,
                new SummaryUser(Awkward, "http://127.0.0.1:5000/api/profile/pictures/ab.jpg", new SummaryLevel(8, 17, 140, "Elementary", 3.0 / 7 * 100)),
                [new SummaryStage("Free", 0), new SummaryStage("PhD", 56)],
                new SummaryPenalty(2, 5)),
            ServerJson.Context.HomeSummaryReply),
        ["watched"] = () => Compare(new WatchedReply(200, true, "full-001", 1), ServerJson.Context.WatchedReply),
        ["doubles"] = () => Compare(
            new RevenueReply(200, new RevenueUser("ABC+1"), new RevenueWallet(1, 2, 3, long.MaxValue, 0, -5, ""),
                new RevenueChart(["۱۴۰۳/۰۱", "x"], [0.1, 1e21, -0.0, 62.5, 1.0 / 3])),
            ServerJson.Context.RevenueReply),
        ["json element"] = () => Compare(
            new FeedListReply(200, [
                new FeedItemReply(JsonDocument.Parse("12").RootElement, "image", Awkward, "2026-01-01", "a/b.jpg", 3, false),
                new FeedItemReply(JsonDocument.Parse("\"m-7\"").RootElement, "video", "", "", "", 0, true),
            ]),
            ServerJson.Context.FeedListReply),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_written_reply_has_the_bytes_of_the_servers_serializer(string name)
    {
        var (written, expected) = await CaseTable[name]();

        // Compared as text first, for a readable failure. The byte comparison after it is still
        // needed, because invalid UTF-8 decodes to replacement characters and different bytes
        // could then look equal.
        Assert.Equal(System.Text.Encoding.UTF8.GetString(expected), System.Text.Encoding.UTF8.GetString(written));
        Assert.Equal(expected, written);
    }

    [Fact]
    public async Task A_reply_after_a_large_one_on_the_same_thread_is_whole_and_alone()
    {
        // The buffer is kept per thread: a big reply must not leave bytes in the next one.
        var big = new StatusReply(200, new string('ب', 100_000));
        var (bigWritten, _) = await Execute(Reply.Status(big.Code, big.Respond));
        // Must directly follow the large reply, which takes at least 200,000 bytes. Leftovers
        // would show up as extra text, or as a length other than the 27 bytes of this body.
        var (small, length) = await Execute(Reply.Status(200, "ok"));

        Assert.Equal(JsonSerializer.SerializeToUtf8Bytes(big, ServerJson.Context.StatusReply), bigWritten);
        Assert.Equal("{\"code\":200,\"respond\":\"ok\"}", System.Text.Encoding.UTF8.GetString(small));
        Assert.Equal(small.Length, length);
    }

    private static async Task<(byte[] Written, byte[] Expected)> Compare<T>(T reply, JsonTypeInfo<T> typeInfo)
    {
        var (written, length) = await Execute(Reply.Data(reply, typeInfo));
        // Also fails when no Content-Length was set, since null equals no number.
        Assert.Equal(written.Length, length);
        return (written, JsonSerializer.SerializeToUtf8Bytes(reply, typeInfo));
    }

    private static async Task<(byte[] Body, long? ContentLength)> Execute(IResult result)
    {
        var context = new DefaultHttpContext();
        var body = new MemoryStream();
        // The body has to be replaced before the result runs, or the reply would not reach this
        // stream.
        context.Response.Body = body;

        await result.ExecuteAsync(context);
        // Bytes may still wait in the pipe writer; without the flush the array below could be cut
        // short.
        await context.Response.BodyWriter.FlushAsync();

        // The HTTP status stays 200 even for a reply whose own code is 422: the outcome travels in
        // the body.
        Assert.Equal(200, context.Response.StatusCode);
        Assert.Equal("application/json; charset=utf-8", context.Response.ContentType);
        return (body.ToArray(), context.Response.ContentLength);
    }
}
