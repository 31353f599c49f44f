using System.Text;
using Verbora.Server.Api;
using Verbora.Server.Api.Envelope;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests;

public abstract class EnvelopeTests(ServerFixture fixture) : StoreTests(fixture)
{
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
        Assert.Equal(2, reply.EnumerateObject().Count());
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
        var body = $$"""{"extra": [1, {"x": null}], "phonenumber": "{{phone}}", "fullname": "Learner", "invitecode": "", "uid": 7}""";

        var reply = await server.PostContentAsync(SignInApi.RegisterPath, new StringContent(body, Encoding.UTF8, "text/plain"));

        Assert.Equal(200, reply.Code());
    }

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
