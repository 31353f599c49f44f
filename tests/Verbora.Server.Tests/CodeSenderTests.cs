/*
 * Runs real servers on loopback and checks how a sign-in code leaves them, what the client hears
 * when delivery fails, which settings prevent a start and what the console sender logs. The
 * webhook tests start a Gateway first, then a server that is given its address, and read the
 * recorded calls afterwards. The server is disposed in the finally block, before the gateway it
 * sends to.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Verbora.Server.Api;
using Verbora.Server.Hosting;
using Verbora.Server.OneTimeCodes;
using Verbora.Server.Storage;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests;

/// <summary>How codes leave the server: the webhook to a gateway (a small receiver on loopback here) or the console.</summary>
public sealed class CodeSenderTests
{
    /// <summary>
    /// Given to the server as a setting and expected back in the gateway's header; it also serves
    /// as the usable value in rows where another setting is wrong.
    /// </summary>
    private const string Secret = "a-secret-of-the-school-gateway";

    [Fact]
    public async Task The_webhook_gets_number_and_code_with_the_secret_and_that_code_signs_in()
    {
        // Has to run before the server starts, because the port, and so the webhook address, is
        // known only once the gateway listens.
        await using var gateway = await Gateway.StartAsync();
        var server = await StartWithWebhookAsync(gateway.Address);
        try
        {
            var phone = ServerFixture.NewPhone();
            // The number is sent with an invisible right-to-left mark in front, and the gateway
            // must receive it without the mark.
            Assert.Equal(200, (await server.PostAsync(SignInApi.RegisterPath, new { phonenumber = "\u200F" + phone, fullname = "L", invitecode = "" })).Code());

            var call = Assert.Single(gateway.Calls);
            Assert.Equal(Secret, call.Secret);
            Assert.Equal(phone, call.Body.GetProperty("phonenumber").GetString());
            var code = call.Body.GetProperty("code").GetString();
            Assert.Matches("^[0-9]{6}$", code);
            // With the webhook in use there is no last code to look up here, so the code for
            // signing in is taken from the gateway's call.
            Assert.Null(server.Server.Codes.LastCodeFor(phone));
            Assert.Equal(200, (await server.PostAsync(SignInApi.ConfirmCodePath, new { device = "d", phonenumber = phone, otpcode = code })).Code());
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_gateway_failure_answers_503_and_withdraws_the_code_so_asking_again_works_at_once()
    {
        await using var gateway = await Gateway.StartAsync();
        var server = await StartWithWebhookAsync(gateway.Address);
        try
        {
            var phone = ServerFixture.NewPhone();
            gateway.Status = StatusCodes.Status502BadGateway;
            Assert.Equal(503, (await server.PostAsync(SignInApi.RegisterPath, new { phonenumber = phone, fullname = "L", invitecode = "" })).Code());
            // Codes refer to an account by id, so the join finds those of this phone number; none
            // may be left after the failed delivery.
            Assert.Empty(await server.QueryAsync<long>("SELECT c.id FROM one_time_codes c JOIN accounts a ON a.id = c.account_id WHERE a.phone_number = @phone", new { phone }));

            gateway.Status = StatusCodes.Status200OK;
            // Asked without any pause, so a code left from the failed attempt would be able to get
            // in the way.
            Assert.Equal(200, (await server.PostAsync(SignInApi.RequestCodePath, new { phonenumber = phone })).Code());
            // The gateway records a call before it answers, so the failed one counts as well.
            Assert.Equal(2, gateway.Calls.Count);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    /// <summary>
    /// Each row spoils one setting and keeps the others usable: an unknown sender, no address, a
    /// scheme other than HTTP, no secret, and one that is too short.
    /// </summary>
    [Theory]
    [InlineData("sms", "http://127.0.0.1:9/x", Secret)]
    [InlineData("webhook", null, Secret)]
    [InlineData("webhook", "ftp://127.0.0.1/x", Secret)]
    [InlineData("webhook", "http://127.0.0.1:9/x", null)]
    [InlineData("webhook", "http://127.0.0.1:9/x", "short")]
    public async Task A_sender_setting_that_cannot_work_stops_the_start(string sender, string? url, string? secret)
    {
        var options = new EmbeddedServerOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "verbora-server-tests-" + Guid.NewGuid().ToString("N")),
            Quiet = true,
            Adjust = settings =>
            {
                settings.CodeSender = sender;
                settings.CodeWebhookUrl = url;
                settings.CodeWebhookSecret = secret;
            },
        };

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => EmbeddedServer.StartAsync(options));

        // The message may end up in logs, so it must not repeat the secret; the row without one
        // has nothing to search for.
        if (secret is not null)
            Assert.DoesNotContain(secret, error.Message);
    }

    [Fact]
    public async Task The_console_sender_says_once_in_the_log_that_it_is_for_development()
    {
        var folder = Path.Combine(Path.GetTempPath(), "verbora-standalone-" + Guid.NewGuid().ToString("N"));
        var log = new CapturedLog();
        // Port 0 lets the system pick a free one, and the log provider is added while the app is
        // being built so that it hears the startup lines.
        var app = ServerHost.CreateStandalone(["--urls", "http://127.0.0.1:0", "--data-folder", folder], configure: builder => builder.Logging.AddProvider(log));
        await app.StartAsync();
        try
        {
            // Passes only if exactly one line matches, so a missing warning and a repeated one
            // both fail.
            Assert.Single(log.Lines, line => line.StartsWith("Warning") && line.Contains("for development only"));
        }
        finally
        {
            await app.StopAsync();
            // Fetched while the app's services can still be resolved, but released only after the
            // app is gone and before its folder is deleted.
            var database = app.Services.GetRequiredService<IDatabase>();
            await app.DisposeAsync();
            database.Release();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Returns a started server that the caller must dispose.
    /// </summary>
    private static async Task<ServerFixture> StartWithWebhookAsync(string address)
    {
        var server = new ServerFixture
        {
            Adjust = settings =>
            {
                // Switched off so that limits on repeated requests cannot decide the outcome of a
                // test.
                settings.RateLimitsEnabled = false;
                settings.CodeSender = "webhook";
                settings.CodeWebhookUrl = address;
                settings.CodeWebhookSecret = Secret;
            },
        };
        await server.InitializeAsync();
        return server;
    }

    /// <summary>A text-message gateway stand-in: keeps each call, answers <see cref="Status"/>.</summary>
    private sealed class Gateway : IAsyncDisposable
    {
        private readonly WebApplication app;

        private Gateway(WebApplication app) => this.app = app;

        /// <summary>
        /// Filled by request threads while the test reads it, hence a concurrent queue.
        /// </summary>
        public ConcurrentQueue<(string? Secret, JsonElement Body)> Calls { get; } = new();

        /// <summary>
        /// Read anew for each request, so a test can change the answer between two calls.
        /// </summary>
        public int Status { get; set; } = StatusCodes.Status200OK;

        /// <summary>
        /// Meaningful only after StartAsync, when the server has replaced port 0 with the one it
        /// was given.
        /// </summary>
        public string Address => app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/send";

        public static async Task<Gateway> StartAsync()
        {
            var builder = WebApplication.CreateSlimBuilder();
            builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
            builder.Logging.ClearProviders();
            var app = builder.Build();
            // Created before the route is mapped, because the handler writes to its queue and
            // reads its status.
            var gateway = new Gateway(app);
            app.MapPost("/send", async (HttpContext context) =>
            {
                var body = await JsonSerializer.DeserializeAsync<JsonElement>(context.Request.Body);
                // Stored before the answer is sent, so a server that has its reply has left its
                // call here. A missing header is kept as an empty string, not null.
                gateway.Calls.Enqueue((context.Request.Headers[WebhookCodeSender.SecretHeader].ToString(), body));
                return Results.StatusCode(gateway.Status);
            });
            await app.StartAsync();
            return gateway;
        }

        public async ValueTask DisposeAsync() => await app.DisposeAsync();
    }
}
