/*
 * Drives the sign-up and sign-in endpoints over the test server and checks the reply codes and
 * texts, the stored rows and the log lines. An account goes through register, then confirm-code
 * with the code the server last issued, and only the uid and token from that reply open the login
 * path. The tests sit in an abstract class, which xUnit does not run by itself; the two sealed
 * classes at the end inherit them, one per store. Tests of one class share a server, a store and a
 * clock moved by hand, so a test that creates an account takes a fresh number from NewPhone.
 */
using Verbora.Server.Api;
using Verbora.Server.Api.Envelope;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests;

public abstract class SignInFlowTests(ServerFixture fixture) : StoreTests(fixture)
{
    [SkippableFact]
    public async Task Register_confirm_and_authorize_give_a_session_the_server_accepts()
    {
        var phone = ServerFixture.NewPhone();
        var registered = await server.PostAsync(SignInApi.RegisterPath, new { phonenumber = phone, fullname = "سارا احمدی", invitecode = "" });
        Assert.Equal(200, registered.Code());

        // The code is read from the server's own record of sent codes, so the test needs no real
        // message delivery.
        var code = server.Server.Codes.LastCodeFor(phone);
        Assert.Matches("^[0-9]{6}$", code);
        const string device = "Device Name: desk\nDevice Model: test rig\n";
        var confirmed = await server.PostAsync(SignInApi.ConfirmCodePath, new { device, phonenumber = phone, otpcode = code });
        Assert.Equal(200, confirmed.Code());
        // The uid travels as a string in the replies and is parsed to a number only to query
        // account_id below.
        var uid = confirmed.GetProperty("uid").GetString();
        var token = confirmed.GetProperty("token").GetString()!;
        Assert.Equal(43, token.Length); // 32 bytes, URL-safe Base64 without padding

        var authorized = await server.PostAsync(AuthorizationApi.LoginPath, new { uid, token });
        Assert.Equal(200, authorized.Code());
        Assert.Equal(ServerFixture.MinimumAppVersion, authorized.GetProperty("version").GetString());

        // Exactly one row is expected: confirming creates the session, and the login above must
        // not add a second. The text is stored trimmed, so the final newline of the device string
        // is gone while the one between its two lines stays.
        var devices = await server.QueryAsync<string>("SELECT device FROM sessions WHERE account_id = @uid", new { uid = long.Parse(uid!) });
        Assert.Equal([device.Trim()], devices);
    }

    [SkippableFact]
    public async Task A_confirmed_number_cannot_register_again()
    {
        var phone = ServerFixture.NewPhone();
        // SignUpAsync leaves a confirmed account, which is what turns the next registration into a
        // 400; an unconfirmed one may be repeated, as the next test shows.
        await server.SignUpAsync(phone);

        var again = await server.PostAsync(SignInApi.RegisterPath, new { phonenumber = phone, fullname = "Someone else", invitecode = "" });

        Assert.Equal(400, again.Code());
        Assert.Equal(ReplyTexts.AlreadyRegistered, again.Respond());
    }

    [SkippableFact]
    public async Task A_registration_never_confirmed_can_be_made_again_with_a_new_name()
    {
        var phone = ServerFixture.NewPhone();
        await server.PostAsync(SignInApi.RegisterPath, new { phonenumber = phone, fullname = "Typo Nmae", invitecode = "" });
        // A repeat is refused as too soon after 30 seconds (see the next test) and accepted after
        // 60, so without this step the second registration would get 429.
        server.Clock.Advance(TimeSpan.FromMinutes(1));

        var again = await server.PostAsync(SignInApi.RegisterPath, new { phonenumber = phone, fullname = "Right Name", invitecode = "" });
        Assert.Equal(200, again.Code());
        // Confirming after the second registration shows that the newer name is the one that
        // survives into the finished account.
        await server.ConfirmAsync(phone);

        Assert.Equal("Right Name", (await server.Learners.FindAsync(phone))!.Fullname);
    }

    [SkippableFact]
    public async Task A_registration_refused_as_too_soon_changes_neither_name_nor_inviter()
    {
        var inviterPhone = ServerFixture.NewPhone();
        await server.SignUpAsync(inviterPhone);
        // A real invite code is needed here: with an unknown one the request could be refused for
        // that reason, and the inviter check below would prove nothing.
        var inviteCode = (await server.Learners.FindAsync(inviterPhone))!.InviteCode;
        var phone = ServerFixture.NewPhone();
        await server.PostAsync(SignInApi.RegisterPath, new { phonenumber = phone, fullname = "Owner", invitecode = "" });
        server.Clock.Advance(TimeSpan.FromSeconds(30));

        var hijack = await server.PostAsync(SignInApi.RegisterPath, new { phonenumber = phone, fullname = "Stranger", invitecode = inviteCode });

        Assert.Equal(429, hijack.Code());
        // The reply alone is not enough; the row is read back because the refusal must come
        // without any write to the pending registration.
        var stored = (await server.Learners.FindAsync(phone))!;
        Assert.Equal("Owner", stored.Fullname);
        Assert.Null(stored.InviterPhonenumber);
    }

    [SkippableFact]
    public async Task A_code_request_for_a_number_without_account_is_404()
    {
        var reply = await server.PostAsync(SignInApi.RequestCodePath, new { phonenumber = ServerFixture.NewPhone() });

        Assert.Equal(404, reply.Code());
    }

    [SkippableFact]
    public async Task An_invite_code_links_the_new_learner_to_the_inviter_and_an_unknown_one_is_refused()
    {
        var inviterPhone = ServerFixture.NewPhone();
        await server.SignUpAsync(inviterPhone);
        var inviteCode = (await server.Learners.FindAsync(inviterPhone))!.InviteCode;

        // Uses its own new number, so the 422 can only come from the invite code and the later
        // registration starts untouched.
        var unknown = await server.PostAsync(SignInApi.RegisterPath, new { phonenumber = ServerFixture.NewPhone(), fullname = "X", invitecode = "ZZZZ2222" });
        Assert.Equal(422, unknown.Code());
        Assert.Equal(ReplyTexts.UnknownInviteCode, unknown.Respond());

        var invitedPhone = ServerFixture.NewPhone();
        // The code is sent in lower case with a space on each side, so the lookup has to trim it
        // and ignore its case to find the inviter.
        var invited = await server.PostAsync(SignInApi.RegisterPath, new { phonenumber = invitedPhone, fullname = "Friend", invitecode = $" {inviteCode.ToLowerInvariant()} " });
        Assert.Equal(200, invited.Code());
        Assert.Equal(inviterPhone, (await server.Learners.FindAsync(invitedPhone))!.InviterPhonenumber);
    }

    [SkippableFact]
    public async Task A_number_typed_with_Persian_digits_is_the_same_account()
    {
        var phone = ServerFixture.NewPhone();
        // Shifts each ASCII digit to the Persian digit of the same value: '0' becomes U+06F0 and
        // '9' becomes U+06F9.
        var persian = string.Concat(phone.Select(c => (char)('\u06F0' + (c - '0'))));
        await server.SignUpAsync(persian);

        // The ASCII form of the number must hit the account made with the Persian form; a second
        // account would answer 200 instead of 400.
        var again = await server.PostAsync(SignInApi.RegisterPath, new { phonenumber = phone, fullname = "X", invitecode = "" });

        Assert.Equal(400, again.Code());
    }

    /// <summary>
    /// The phone cases are 10 digits, 12 digits, 11 digits starting with 08, and 11 characters that
    /// are not all digits, so length, prefix and content are each tested. The name cases use a
    /// well-formed number, so only the blank or null name can cause the refusal.
    /// </summary>
    [SkippableTheory]
    [InlineData("0912123456", "Name", ReplyTexts.InvalidPhone)]
    [InlineData("091212345678", "Name", ReplyTexts.InvalidPhone)]
    [InlineData("08121234567", "Name", ReplyTexts.InvalidPhone)]
    [InlineData("0912' OR 1=", "Name", ReplyTexts.InvalidPhone)]
    [InlineData("09121111111", "   ", ReplyTexts.EmptyFullname)]
    [InlineData("09121111111", null, ReplyTexts.EmptyFullname)]
    public async Task Registrations_the_form_would_not_send_are_refused_with_a_text(string phone, string? fullname, string respond)
    {
        var reply = await server.PostAsync(SignInApi.RegisterPath, new { phonenumber = phone, fullname, invitecode = "" });

        Assert.Equal(422, reply.Code());
        Assert.Equal(respond, reply.Respond());
    }

    [SkippableFact]
    public async Task Authorization_refuses_any_token_that_is_not_the_uids_own()
    {
        var mine = await server.SignUpAsync(ServerFixture.NewPhone());
        var other = await server.SignUpAsync(ServerFixture.NewPhone());

        // The anonymous objects take their member names from the expressions, so each is posted as
        // uid and token. They cover another account's token, a changed last character, empty
        // values, a uid with an added space or digit, and a missing token. If the last character
        // is 'A', the 'B' put in its place differs only in the two spare bits that 43 Base64
        // characters have beyond 32 bytes, so even that must be refused.
        object[] refused =
        [
            new { mine.uid, other.token },
            new { mine.uid, token = mine.token[..^1] + (mine.token[^1] == 'A' ? 'B' : 'A') },
            new { mine.uid, token = "" },
            new { uid = "", mine.token },
            new { uid = " " + mine.uid, mine.token },
            new { uid = mine.uid + "0", mine.token },
            new { mine.uid },
        ];
        foreach (var credentials in refused)
        {
            var reply = await server.PostAsync(AuthorizationApi.LoginPath, credentials);
            Assert.Equal(403, reply.Code());
        }

        // The untouched pair still works afterwards, so the refusals came from the altered values
        // and did not block the account.
        Assert.Equal(200, (await server.PostAsync(AuthorizationApi.LoginPath, mine)).Code());
    }

    [SkippableFact]
    public async Task Each_confirmation_issues_a_new_token_and_only_the_five_newest_stay_valid()
    {
        var phone = ServerFixture.NewPhone();
        // The list runs from oldest to newest: one token from sign-up and five from the loop make
        // six, one more than may stay valid.
        var tokens = new List<Credentials> { await server.SignUpAsync(phone) };
        for (var i = 0; i < 5; i++)
        {
            // Checked while valid, so a remembered answer would have to be forgotten when it is pushed out.
            Assert.Equal(200, (await server.PostAsync(AuthorizationApi.LoginPath, tokens[^1])).Code());
            // Moving the clock between sign-ins gives the sessions a definite order of age.
            server.Clock.Advance(TimeSpan.FromMinutes(1));
            tokens.Add(await server.SignInAsync(phone));
        }

        Assert.Equal(tokens.Count, tokens.Select(t => t.token).Distinct().Count());
        Assert.Single(tokens.Select(t => t.uid).Distinct());
        var codes = new List<int>();
        foreach (var credentials in tokens)
            codes.Add((await server.PostAsync(AuthorizationApi.LoginPath, credentials)).Code());
        // In list order only the first, oldest token is refused; the other five are the newest.
        Assert.Equal([403, 200, 200, 200, 200, 200], codes);
    }

    [SkippableFact]
    public async Task A_session_unused_for_half_a_year_is_refused()
    {
        // Works on a sibling server, so the jumps of nearly a year are made on its clock and not
        // on the one the other tests use.
        var fixture = server.CreateSibling();
        await fixture.InitializeAsync();
        try
        {
            var credentials = await fixture.SignUpAsync(ServerFixture.NewPhone());
            fixture.Clock.Advance(TimeSpan.FromDays(179));
            // This login is part of the setup too: it renews the session, so the next wait counts
            // from here and not from sign-up.
            Assert.Equal(200, (await fixture.PostAsync(AuthorizationApi.LoginPath, credentials)).Code());

            // Using it renewed it; a further 181 days without use end it.
            fixture.Clock.Advance(TimeSpan.FromDays(181));
            Assert.Equal(403, (await fixture.PostAsync(AuthorizationApi.LoginPath, credentials)).Code());
        }
        finally
        {
            await fixture.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task Logs_never_hold_a_token_a_code_or_a_full_number()
    {
        var phone = ServerFixture.NewPhone();
        var credentials = await server.SignUpAsync(phone);
        // Sign-up has already used this code up, so posting it again makes the server handle a
        // refused code, a path where logging one would be tempting.
        var code = server.Server.Codes.LastCodeFor(phone)!;
        await server.PostAsync(SignInApi.ConfirmCodePath, new { device = "d", phonenumber = phone, otpcode = code }); // a spent code, refused
        await server.PostAsync(AuthorizationApi.LoginPath, credentials);
        // The wrong token contains the right one in full, so logging a refused token would also
        // trip the check below.
        await server.PostAsync(AuthorizationApi.LoginPath, new { credentials.uid, token = credentials.token + "x" });

        var log = string.Join("\n", server.Log.Lines);
        // The masked form keeps the first four and last two digits, as in 0912*****89. Finding it
        // also proves that the log was captured, since the negative checks below would pass on an
        // empty one.
        Assert.Contains(phone[..4] + "*****" + phone[^2..], log);
        Assert.DoesNotContain(phone, log);
        Assert.DoesNotContain(credentials.token, log);
        // The lookarounds accept the code only as a number of its own, so the same six digits
        // inside a longer run, such as a timestamp or an id, do not fail the test.
        Assert.DoesNotMatch($"(?<![0-9]){code}(?![0-9])", log);
    }
}

/// <summary>
/// xUnit makes one fixture for the class and hands it to every test instance, which is why data and
/// clock changes carry over between tests.
/// </summary>
public sealed class SignInFlowOnSqlite(ServerFixture server) : SignInFlowTests(server), IClassFixture<ServerFixture>;

/// <summary>
/// The fixture is accepted as a ServerFixture, so the inherited tests run unchanged against the
/// other store.
/// </summary>
public sealed class SignInFlowOnPostgreSql(PostgreSqlServerFixture server) : SignInFlowTests(server), IClassFixture<PostgreSqlServerFixture>;
