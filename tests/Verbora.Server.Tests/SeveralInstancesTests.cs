using Verbora.Server.Api;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests;

/// <summary>Two server instances, each with its own data folder, over one PostgreSQL database.</summary>
public sealed class SeveralInstancesTests : IAsyncLifetime
{
    private readonly PostgreSqlServerFixture first = new();
    private readonly PostgreSqlServerFixture second = new();

    public async Task InitializeAsync()
    {
        await first.InitializeAsync();
        if (first.Unavailable is not null)
            return;
        second.ShareDatabaseOf(first);
        await second.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        await second.DisposeAsync();
        await first.DisposeAsync();
    }

    [SkippableFact]
    public async Task A_code_asked_on_one_instance_is_confirmed_on_the_other_and_the_session_works_on_both()
    {
        Skip.If(first.Unavailable is not null, first.Unavailable);
        var phone = ServerFixture.NewPhone();
        Assert.Equal(200, (await first.PostAsync(SignInApi.RegisterPath, new { phonenumber = phone, fullname = "Two Doors", invitecode = "" })).Code());
        var code = first.Server.Codes.LastCodeFor(phone);

        var confirmed = await second.PostAsync(SignInApi.ConfirmCodePath, new { device = "d", phonenumber = phone, otpcode = code });

        Assert.Equal(200, confirmed.Code());
        var credentials = new { uid = confirmed.GetProperty("uid").GetString(), token = confirmed.GetProperty("token").GetString() };
        Assert.Equal(200, (await first.PostAsync(AuthorizationApi.LoginPath, credentials)).Code());
        Assert.Equal(200, (await second.PostAsync(HomeApi.SummaryPath, credentials)).Code());
    }

    [SkippableFact]
    public async Task The_one_code_a_minute_limit_holds_across_instances()
    {
        Skip.If(first.Unavailable is not null, first.Unavailable);
        var phone = ServerFixture.NewPhone();
        await first.SignUpAsync(phone);
        first.Clock.Advance(TimeSpan.FromMinutes(1));
        second.Clock.Advance(TimeSpan.FromMinutes(1));

        var replies = await Task.WhenAll(
            Enumerable.Range(0, 6).Select(i => (i % 2 == 0 ? first : second).PostAsync(SignInApi.RequestCodePath, new { phonenumber = phone })));

        Assert.Single(replies, reply => reply.Code() == 200);
        Assert.All(replies.Where(reply => reply.Code() != 200), reply => Assert.Equal(429, reply.Code()));
    }
}
