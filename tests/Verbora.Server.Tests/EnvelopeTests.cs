/*
 * Sends the server malformed, oversized, misdirected and odd requests, and checks that the answer
 * is still its JSON envelope, with the result in a code member while the HTTP status stays 200.
 * Most tests post through the fixture's helpers; where the raw status, headers or bytes matter,
 * they use the HTTP client or a socket directly. MalformedBodies feeds both the test of the
 * replies and the test of the log. The sealed classes at the end run the same tests on SQLite and
 * on PostgreSQL.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Verbora.Server.Api;
using Verbora.Server.Api.Envelope;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests;

public abstract class EnvelopeTests(ServerFixture fixture) : StoreTests(fixture)
{
    /// <summary>
    /// The bodies fail in different ways: broken or empty JSON, valid JSON that is not an object, a
    /// form body, a member of the wrong type, and text after a complete object.
    /// </summary>
    public static TheoryData<string, string> MalformedBodies => new()
    {
        { SignInApi.RegisterPath, "{" },
        { SignInApi.RegisterPath, "" },
        { SignInApi.RegisterPath, "[]" },
        { SignInApi.RegisterPath, "null" },
        { SignInApi.RegisterPath, "phonenumber=09121234567" },
        { SignInApi.RequestCodePath, """{"phonenumber": 9121234567}""" },
        { SignInApi.ConfirmCodePath, """{"device": {}, "phonenumber": "09121234567", "otpcode": "123456"}""" },
        { AuthorizationApi.LoginPath, """{"uid": "1", "token": "a"} trailing""" },
        { HomeApi.SummaryPath, "\"uid\"" },
    };

    [SkippableTheory]
    [MemberData(nameof(MalformedBodies))]
    public async Task A_body_that_is_not_the_expected_JSON_gets_422_and_a_Persian_text(string path, string body)
    {
        var reply = await server.PostContentAsync(path, new StringContent(body, Encoding.UTF8, "application/json"));

        Assert.Equal(422, reply.Code());
        Assert.Equal(ReplyTexts.InvalidRequest, reply.Respond());
        // Two members in all: the code and the text, with no details of the parsing error.
        Assert.Equal(2, reply.EnumerateObject().Count());
    }

    [SkippableFact]
    public async Task A_flood_of_malformed_bodies_writes_nothing_to_the_log_at_Information_or_above()
    {
        foreach (var (path, body) in MalformedBodies.Select(row => ((string)row[0], (string)row[1])))
            await server.PostContentAsync(path, new StringContent(body, Encoding.UTF8, "application/json"));

        var malformed = server.Log.Lines.Where(line => line.Contains("Malformed body on ")).ToList();
        // Needed because Assert.All passes on an empty list: if the log message were reworded, the
        // check below would pass without looking at anything.
        Assert.NotEmpty(malformed);
        Assert.All(malformed, line => Assert.StartsWith("Debug", line));
    }

    [SkippableTheory]
    [InlineData("POST", "/api/nowhere", 404)]
    [InlineData("POST", "/", 404)]
    [InlineData("GET", "/api/auth/register", 405)]
    [InlineData("PUT", "/api/home/summary", 405)]
    [InlineData("DELETE", "/api/authorization/login", 405)]
    [InlineData("GET", "/favicon.ico", 404)]
    public async Task A_path_or_method_no_route_has_is_answered_in_the_envelope(string method, string path, int code)
    {
        // Without its leading slash the path is relative to the client's base address; "/" becomes
        // an empty path, which is the base address itself.
        using var request = new HttpRequestMessage(new HttpMethod(method), path.TrimStart('/'));
        if (method != "GET")
            request.Content = new StringContent("{}", Encoding.UTF8, "application/json");
        using var response = await server.Http.SendAsync(request);
        var reply = await response.Content.ReadFromJsonAsync<JsonElement>();

        // The HTTP status is 200 even for an unknown path or a wrong method; the 404 or 405 is in
        // the body.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(code, reply.Code());
        Assert.False(string.IsNullOrEmpty(reply.Respond()));
    }

    [SkippableFact]
    public async Task A_header_value_with_bytes_outside_ASCII_even_not_UTF8_still_gets_the_envelope()
    {
        var phone = ServerFixture.NewPhone();
        var body = Encoding.UTF8.GetBytes($$"""{"phonenumber":"{{phone}}"}""");
        // Written by hand to control the exact bytes: the header value holds UTF-8 Persian text
        // and then 0xFF 0xFE, which can't occur in UTF-8. Content-Length counts the bytes of the
        // body and must match it.
        var head = Encoding.ASCII.GetBytes($"POST {SignInApi.RequestCodePath} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\nX-Device: ")
            .Concat(Encoding.UTF8.GetBytes("گوشی سارا")).Concat(new byte[] { 0xFF, 0xFE }).Concat(Encoding.ASCII.GetBytes("\r\n\r\n")).Concat(body).ToArray();

        using var client = new System.Net.Sockets.TcpClient();
        await client.ConnectAsync(server.Server.BaseAddress.Host, server.Server.BaseAddress.Port);
        await using var stream = client.GetStream();
        await stream.WriteAsync(head);
        // Reads until the server closes the connection, which "Connection: close" asks for; with a
        // connection kept open this would go on waiting.
        var answer = await new StreamReader(stream, Encoding.UTF8).ReadToEndAsync();

        Assert.StartsWith("HTTP/1.1 200", answer);
        // 404 is the answer for a number without an account, so the request got past the odd
        // header and its body was read.
        Assert.Contains("\"code\":404", answer);
    }

    [SkippableTheory]
    [InlineData(1024 * 1024, true)]
    [InlineData(20 * 1024 * 1024, true)]
    [InlineData(1024 * 1024, false)]
    public async Task A_body_over_the_limit_is_read_and_answered_413_instead_of_a_broken_connection(int size, bool declared)
    {
        // The JSON around the digits adds 18 bytes, so the 1 MB rows send 1,048,594 bytes, just
        // over 1 MB.
        var payload = Encoding.UTF8.GetBytes("{\"phonenumber\":\"" + new string('9', size) + "\"}");
        HttpContent content = declared
            ? new ByteArrayContent(payload)
            : new StreamContent(new UnseekableStream(payload)); // no length: sent chunked
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");

        var reply = await server.PostContentAsync(SignInApi.RequestCodePath, content);

        Assert.Equal(413, reply.Code());
        Assert.Equal(ReplyTexts.BodyTooLarge, reply.Respond());
        // An ordinary request afterwards must get its usual answer, 404 for a new number, so the
        // large body did no lasting harm.
        Assert.Equal(404, (await server.PostAsync(SignInApi.RequestCodePath, new { phonenumber = ServerFixture.NewPhone() })).Code());
    }

    private sealed class UnseekableStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent takes its length from a seekable stream. Saying no here leaves the length
        /// unknown, so the server can't refuse the body by its Content-Length header.
        /// </summary>
        public override bool CanSeek => false;
    }

    [SkippableFact]
    public async Task A_2_MB_body_is_refused_with_413_and_the_server_goes_on()
    {
        var body = "{\"phonenumber\":\"" + new string('9', 2 * 1024 * 1024) + "\"}";

        var reply = await server.PostContentAsync(SignInApi.RequestCodePath, new StringContent(body, Encoding.UTF8, "application/json"));

        Assert.Equal(413, reply.Code());
        Assert.Equal(ReplyTexts.BodyTooLarge, reply.Respond());
        Assert.Equal(404, (await server.PostAsync(SignInApi.RequestCodePath, new { phonenumber = ServerFixture.NewPhone() })).Code());
    }

    [SkippableFact]
    public async Task Unknown_members_and_other_content_types_are_accepted()
    {
        var phone = ServerFixture.NewPhone();
        // Has an unknown nested member and a numeric uid that registering doesn't need, and is
        // sent as text/plain; none of this may cause a refusal.
        var body = $$"""{"extra": [1, {"x": null}], "phonenumber": "{{phone}}", "fullname": "Learner", "invitecode": "", "uid": 7}""";

        var reply = await server.PostContentAsync(SignInApi.RegisterPath, new StringContent(body, Encoding.UTF8, "text/plain"));

        Assert.Equal(200, reply.Code());
    }

    /// <summary>
    /// Besides SQL fragments, the rows hold quotes, HTML, a backslash, a zero-width non-joiner and
    /// Persian letters, so a fault in SQL or JSON escaping would change the name.
    /// </summary>
    [SkippableTheory]
    [InlineData("Robert'); DROP TABLE accounts;--")]
    [InlineData("' OR '1'='1")]
    [InlineData("\"; DELETE FROM sessions; --")]
    [InlineData("<script>alert(1)</script> & \\ \u200c نیم‌فاصله")]
    public async Task A_name_that_looks_like_SQL_is_stored_and_returned_literally(string fullname)
    {
        var credentials = await server.SignUpAsync(ServerFixture.NewPhone(), fullname);

        var summary = await server.PostAsync(HomeApi.SummaryPath, credentials);

        Assert.Equal(fullname, summary.GetProperty("user").GetProperty("fullname").GetString());
        // The login still works, so the statements inside the names did not remove the account or
        // its session.
        Assert.Equal(200, (await server.PostAsync(AuthorizationApi.LoginPath, credentials)).Code());
    }

    [SkippableFact]
    public async Task Persian_texts_are_sent_as_UTF8_not_escaped()
    {
        using var response = await server.Http.PostAsync(
            SignInApi.RequestCodePath.TrimStart('/'),
            new StringContent($$"""{"phonenumber":"{{ServerFixture.NewPhone()}}"}""", Encoding.UTF8, "application/json"));
        var text = await response.Content.ReadAsStringAsync();

        Assert.Equal("application/json; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        Assert.Contains(ReplyTexts.NoAccount, text);
    }
}

public sealed class EnvelopeOnSqlite(ServerFixture server) : EnvelopeTests(server), IClassFixture<ServerFixture>;

public sealed class EnvelopeOnPostgreSql(PostgreSqlServerFixture server) : EnvelopeTests(server), IClassFixture<PostgreSqlServerFixture>;
