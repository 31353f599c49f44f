/*
 * Checks when the sign-in routes answer 429 and when they let a request through. Tests go through
 * StartAsync, which starts a server with the limits the test chose, and then compare the codes in
 * the JSON replies with an expected sequence. The server's counters are state that successive
 * requests build up, so the order of the calls inside a test matters. A server belongs to one test
 * and is disposed in a finally block, so no count carries over to another test.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Verbora.Server.Api;
using Verbora.Server.Hosting;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests;

/// <summary>The per-address and per-number limits of the sign-in routes; each test starts a server with small limits.</summary>
public sealed class RateLimitTests
{
    /// <summary>
    /// Starts a server for one test; the caller owns it and must dispose it. Adjust is set before
    /// InitializeAsync because the settings have to be in place when the server starts.
    /// </summary>
    private static async Task<ServerFixture> StartAsync(Action<ServerOptions> limits)
    {
        var fixture = new ServerFixture
        {
            Adjust = settings =>
            {
                // Set before the caller's action runs, so that a test can still switch the limits
                // off again.
                settings.RateLimitsEnabled = true;
                limits(settings);
            },
        };
        await fixture.InitializeAsync();
        return fixture;
    }

    private static Task<JsonElement> RegisterAsync(ServerFixture server, string phone) =>
        server.PostAsync(SignInApi.RegisterPath, new { phonenumber = phone, fullname = "Learner", invitecode = "" });

    /// <summary>
    /// With a limit of 3, the registrations at index 0 to 2 pass and those at index 3 and 4 get
    /// 429. The numbers differ, so only the shared address can be what stops them.
    /// </summary>
    [Fact]
    public async Task Registrations_from_one_address_stop_at_the_limit_and_the_refused_one_creates_nothing()
    {
        var server = await StartAsync(settings => settings.CodeRequestsPerAddress = 3);
        try
        {
            var phones = Enumerable.Range(0, 5).Select(_ => ServerFixture.NewPhone()).ToList();
            var codes = new List<int>();
            foreach (var phone in phones)
                codes.Add((await RegisterAsync(server, phone)).Code());

            Assert.Equal([200, 200, 200, 429, 429], codes);
            // Index 3 is the first refused registration; its number must have left no learner
            // behind.
            Assert.Null(await server.Learners.FindAsync(phones[3]));
            // Code requests share the registrations' window; other routes do not.
            Assert.Equal(429, (await server.PostAsync(SignInApi.RequestCodePath, new { phonenumber = phones[0] })).Code());
            // 403 is the login route's own answer to false credentials. A 429 here would mean that
            // the route had been drawn into the sign-in window.
            Assert.Equal(403, (await server.PostAsync(AuthorizationApi.LoginPath, new { uid = "1", token = "x" })).Code());
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task Code_requests_for_one_number_count_together_however_the_number_is_typed()
    {
        var server = await StartAsync(settings => settings.CodeRequestsPerNumber = 2);
        try
        {
            var phone = ServerFixture.NewPhone();
            // Moves each ASCII digit to the Persian digit of the same value, so '0' becomes U+06F0
            // and '9' becomes U+06F9.
            var persian = string.Concat(phone.Select(c => (char)('\u06F0' + (c - '0'))));
            Assert.Equal(200, (await RegisterAsync(server, phone)).Code());
            // Codes for one number must also lie a minute apart. Moving the clock before each
            // further request keeps that rule from causing the 429, which must come from the count
            // of 2.
            server.Clock.Advance(TimeSpan.FromMinutes(1));
            // The right-to-left mark in front is invisible in most text fields. The number must
            // still count as the one registered above, which makes this its second request.
            Assert.Equal(200, (await server.PostAsync(SignInApi.RequestCodePath, new { phonenumber = "\u200F" + persian })).Code());
            server.Clock.Advance(TimeSpan.FromMinutes(1));

            var third = await server.PostAsync(SignInApi.RequestCodePath, new { phonenumber = phone });

            Assert.Equal(429, third.Code());
            // Another number from the same address is not held back by this one.
            Assert.Equal(200, (await RegisterAsync(server, ServerFixture.NewPhone())).Code());
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task Confirmations_for_one_number_stop_at_the_limit_even_with_the_right_code()
    {
        // The limit counts attempts and not only failures: three wrong codes use it up, and the
        // fourth attempt is refused although its code is right.
        var server = await StartAsync(settings => settings.ConfirmationsPerNumber = 3);
        try
        {
            var phone = ServerFixture.NewPhone();
            await RegisterAsync(server, phone);
            var code = server.Server.Codes.LastCodeFor(phone)!;
            // Adding one gives a code that surely differs, and the remainder with D6 keeps it at
            // six digits: 000041 gives 000042, and 999999 wraps to 000000.
            var wrong = ((int.Parse(code) + 1) % 1_000_000).ToString("D6");

            var replies = new List<int>();
            for (var i = 0; i < 3; i++)
                replies.Add((await server.PostAsync(SignInApi.ConfirmCodePath, new { device = "d", phonenumber = phone, otpcode = wrong })).Code());
            replies.Add((await server.PostAsync(SignInApi.ConfirmCodePath, new { device = "d", phonenumber = phone, otpcode = code })).Code());

            Assert.Equal([400, 400, 400, 429], replies);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task Behind_a_trusted_proxy_each_forwarded_address_has_its_own_window()
    {
        var server = await StartAsync(settings =>
        {
            settings.CodeRequestsPerAddress = 2;
            settings.TrustedProxies = ["127.0.0.1"];
        });
        try
        {
            async Task<int> RegisterFromAsync(string address)
            {
                // The request is built by hand because it needs its own X-Forwarded-For header.
                // The path loses its leading slash and is resolved against the client's base
                // address.
                using var request = new HttpRequestMessage(HttpMethod.Post, SignInApi.RegisterPath.TrimStart('/'))
                {
                    Content = JsonContent.Create(new { phonenumber = ServerFixture.NewPhone(), fullname = "L", invitecode = "" }),
                };
                request.Headers.Add("X-Forwarded-For", address);
                using var response = await server.Http.SendAsync(request);
                return (await response.Content.ReadFromJsonAsync<JsonElement>()).Code();
            }

            var codes = new List<int>();
            foreach (var address in new[] { "192.0.2.1", "192.0.2.1", "192.0.2.2", "192.0.2.2", "192.0.2.1" })
                codes.Add(await RegisterFromAsync(address));

            Assert.Equal([200, 200, 200, 200, 429], codes);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task Switched_off_the_limits_let_a_load_test_through()
    {
        var server = await StartAsync(settings =>
        {
            // Overrides the value StartAsync has just set. The limit of 1 stays in place, so 20
            // accepted registrations show that the switch, and not a generous limit, let them
            // through.
            settings.RateLimitsEnabled = false;
            settings.CodeRequestsPerAddress = 1;
        });
        try
        {
            var codes = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => RegisterAsync(server, ServerFixture.NewPhone())));

            Assert.All(codes, reply => Assert.Equal(200, reply.Code()));
        }
        finally
        {
            await server.DisposeAsync();
        }
    }
}
