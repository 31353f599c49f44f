using System.Net.Http.Headers;
using System.Text;
using Verbora.Server.Api;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests;

/// <summary>
/// A body of a declared length is taken whole and parsed in one pass; a chunked one is parsed as it arrives.
/// Both must accept and refuse the same bodies.
/// </summary>
public sealed class RequestBodyReadingTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private const string Phone = "{phone}";

    public static TheoryData<string, bool, int> Bodies()
    {
        var valid = $$"""{"phonenumber":"{{Phone}}","fullname":"سارا","invitecode":""}""";
        var bodies = new (string Body, int Code)[]
        {
            (valid, 200),
            ("\uFEFF" + valid, 200),          // a byte-order mark, as some clients send
            (" \r\n\t" + valid + "\n ", 200),
            (valid + " x", 422),               // anything after the value
            (valid + "{}", 422),
            ("", 422),
            ("null", 422),
            ("\uFEFF", 422),
            (valid[..20], 422),                // cut off
        };
        var data = new TheoryData<string, bool, int>();
        foreach (var (body, code) in bodies)
        {
            data.Add(body, true, code);
            data.Add(body, false, code);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_body_is_read_alike_with_or_without_a_declared_length(string body, bool declared, int code)
    {
        var bytes = Encoding.UTF8.GetBytes(body.Replace(Phone, ServerFixture.NewPhone(), StringComparison.Ordinal));

        var reply = await server.PostContentAsync(SignInApi.RegisterPath, Content(bytes, declared));

        Assert.Equal(code, reply.Code());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_string_with_bytes_that_are_not_UTF8_is_refused(bool declared)
    {
        var bytes = Encoding.UTF8.GetBytes($$"""{"phonenumber":"{{ServerFixture.NewPhone()}}","fullname":"AB","invitecode":""}""");
        var name = Array.IndexOf(bytes, (byte)'A');
        bytes[name] = 0xC3;
        bytes[name + 1] = 0x28;

        var reply = await server.PostContentAsync(SignInApi.RegisterPath, Content(bytes, declared));

        Assert.Equal(422, reply.Code());
    }

    [Fact]
    public async Task Several_requests_on_one_connection_each_read_their_own_body()
    {
        // Keep-alive: a body taken whole must not take bytes of the next request, nor leave any behind.
        foreach (var declared in new[] { true, false, true, true, false })
        {
            var bytes = Encoding.UTF8.GetBytes($$"""{"phonenumber":"{{ServerFixture.NewPhone()}}","fullname":"L","invitecode":""}""");
            Assert.Equal(200, (await server.PostContentAsync(SignInApi.RegisterPath, Content(bytes, declared))).Code());
        }
    }

    private static HttpContent Content(byte[] bytes, bool declared)
    {
        HttpContent content = declared ? new ByteArrayContent(bytes) : new StreamContent(new UnseekableStream(bytes));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return content;
    }

    // No length known up front, so the client sends the body chunked.
    private sealed class UnseekableStream(byte[] bytes) : MemoryStream(bytes)
    {
        public override bool CanSeek => false;
    }
}
