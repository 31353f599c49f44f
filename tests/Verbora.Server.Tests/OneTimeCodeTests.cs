/*
 * Follows a sign-in code through the API: sent on registration or request, confirmed, expired,
 * replaced, locked or spent, and finally looked for in the stored data. Tests read the sent code
 * from the running server's Codes and move the fake clock instead of waiting. That clock and the
 * database are shared by the tests of one class, so each test takes a new phone number and only
 * the time since its own code matters.
 */
using System.Security.Cryptography;
using System.Text;
using Verbora.Server.Api;
using Verbora.Server.Api.Envelope;
using Verbora.Server.OneTimeCodes;
using Verbora.Server.Storage;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests;

public abstract class OneTimeCodeTests(ServerFixture fixture) : StoreTests(fixture)
{
    /// <summary>
    /// Registers without confirming, unlike the fixture's SignUpAsync, so the code is still pending
    /// when the test gets it.
    /// </summary>
    private async Task<string> RegisterAsync(string phone)
    {
        var reply = await server.PostAsync(SignInApi.RegisterPath, new { phonenumber = phone, fullname = "Learner", invitecode = "" });
        Assert.Equal(200, reply.Code());
        return server.Server.Codes.LastCodeFor(phone)!;
    }

    /// <summary>
    /// Hands back the whole reply without asserting success, so tests can send wrong, late or spent
    /// codes and examine the refusal.
    /// </summary>
    private Task<System.Text.Json.JsonElement> ConfirmAsync(string phone, string code) =>
        server.PostAsync(SignInApi.ConfirmCodePath, new { device = "d", phonenumber = phone, otpcode = code });

    /// <summary>
    /// Always differs from the given code and keeps six digits: "000041" gives "000042", and
    /// "999999" wraps to "000000".
    /// </summary>
    private static string Wrong(string code) => ((int.Parse(code) + 1) % 1_000_000).ToString("D6");

    [SkippableFact]
    public async Task Five_wrong_tries_lock_the_code_even_against_the_right_one()
    {
        var phone = ServerFixture.NewPhone();
        var code = await RegisterAsync(phone);

        var wrongTries = new List<int>();
        // The same wrong code is sent each time, so repeats count as tries too.
        for (var i = 0; i < OneTimeCodeService.MaxWrongTries; i++)
            wrongTries.Add((await ConfirmAsync(phone, Wrong(code))).Code());
        var right = await ConfirmAsync(phone, code);

        // The fifth wrong try still gets 400; the lock shows from the next one on. The literal
        // list also pins MaxWrongTries to five.
        Assert.Equal([400, 400, 400, 400, 400], wrongTries);
        Assert.Equal(423, right.Code());
        Assert.Equal(ReplyTexts.CodeLocked, right.Respond());

        // The lock belongs to the code, not the account: once a minute has passed a new code can
        // be requested, and it signs in.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        await server.SignInAsync(phone);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: at 119 seconds the code works, at exactly 120
    /// it has expired.
    /// </summary>
    [SkippableTheory]
    [InlineData(119, 200)]
    [InlineData(120, 401)]
    public async Task A_code_is_valid_for_two_minutes(int secondsLater, int expected)
    {
        var phone = ServerFixture.NewPhone();
        var code = await RegisterAsync(phone);

        server.Clock.Advance(TimeSpan.FromSeconds(secondsLater));

        Assert.Equal(expected, (await ConfirmAsync(phone, code)).Code());
    }

    [SkippableFact]
    public async Task One_new_code_per_minute_and_the_new_code_replaces_the_old()
    {
        var phone = ServerFixture.NewPhone();
        var first = await RegisterAsync(phone);

        server.Clock.Advance(TimeSpan.FromSeconds(59));
        var tooSoon = await server.PostAsync(SignInApi.RequestCodePath, new { phonenumber = phone });
        Assert.Equal(429, tooSoon.Code());
        Assert.Equal(ReplyTexts.TooSoon, tooSoon.Respond());
        // A refused request must leave the earlier code as the last one sent.
        Assert.Equal(first, server.Server.Codes.LastCodeFor(phone));

        // Reaches exactly 60 seconds after the first code, which is already enough.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(200, (await server.PostAsync(SignInApi.RequestCodePath, new { phonenumber = phone })).Code());
        var second = server.Server.Codes.LastCodeFor(phone)!;

        // The two codes may happen to be equal, and then the first would be right. At 60 seconds
        // it has not expired, so the 400 comes from its replacement.
        if (second != first)
            Assert.Equal(400, (await ConfirmAsync(phone, first)).Code());
        Assert.Equal(200, (await ConfirmAsync(phone, second)).Code());
    }

    [SkippableFact]
    public async Task Concurrent_code_requests_send_one_code()
    {
        var phone = ServerFixture.NewPhone();
        await server.SignUpAsync(phone);
        // Signing up has just sent a code; without this minute all eight requests would get 429.
        server.Clock.Advance(TimeSpan.FromMinutes(1));

        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ =>
            server.PostAsync(SignInApi.RequestCodePath, new { phonenumber = phone })));

        Assert.Single(replies, r => r.Code() == 200);
        Assert.All(replies.Where(r => r.Code() != 200), r => Assert.Equal(429, r.Code()));
    }

    [SkippableFact]
    public async Task A_code_signs_in_once_even_when_sent_many_times_at_once()
    {
        var phone = ServerFixture.NewPhone();
        var code = await RegisterAsync(phone);

        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => ConfirmAsync(phone, code)));

        Assert.Single(replies, r => r.Code() == 200);
        Assert.All(replies.Where(r => r.Code() != 200), r => Assert.Equal(401, r.Code()));
        // A later, unhurried try is refused as well, so the code stays spent after the race.
        Assert.Equal(401, (await ConfirmAsync(phone, code)).Code());
    }

    [SkippableFact]
    public async Task The_database_keeps_only_hashes_of_tokens_and_codes()
    {
        var phone = ServerFixture.NewPhone();
        var credentials = await server.SignUpAsync(phone);
        // The sign-up code is already spent, so a second one is requested to have a pending code
        // to search for.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        await server.PostAsync(SignInApi.RequestCodePath, new { phonenumber = phone });
        var pendingCode = server.Server.Codes.LastCodeFor(phone)!;

        // Latin-1 maps each byte to one character, so ASCII text stays searchable in binary data.
        // Recent writes may still be only in the write-ahead log, hence both files.
        var file = Encoding.Latin1.GetString(await ReadSharedAsync(Path.Combine(server.DataFolder, "verbora.db")))
                   + Encoding.Latin1.GetString(await ReadSharedAsync(Path.Combine(server.DataFolder, "verbora.db-wal")));
        Assert.DoesNotContain(credentials.token, file);
        // The lookarounds skip digits inside a longer number: 123456 does not count within
        // 91234567.
        Assert.DoesNotMatch($"(?<![0-9]){pendingCode}(?![0-9])", file);

        // The uid is the account id as text, so it is parsed for the query.
        var tokenHashes = await server.QueryAsync<byte[]>("SELECT token_hash FROM sessions WHERE account_id = @uid", new { uid = long.Parse(credentials.uid) });
        Assert.Equal([SHA256.HashData(Encoding.UTF8.GetBytes(credentials.token))], tokenHashes);

        // Keyed: the plain hash of a six-digit code would be found by trying all million of them.
        var codeHash = (await server.QueryAsync<byte[]>("SELECT code_hash FROM one_time_codes WHERE account_id = @uid", new { uid = long.Parse(credentials.uid) })).Single();
        Assert.NotEqual(SHA256.HashData(Encoding.UTF8.GetBytes(pendingCode)), codeHash);
        // Mixing in the uid without a key would be as easy to search, since the account id is in
        // the same row.
        Assert.NotEqual(SHA256.HashData(Encoding.UTF8.GetBytes($"{credentials.uid}:{pendingCode}")), codeHash);
        var keyFile = Path.Combine(server.DataFolder, OneTimeCodeHasher.KeyFileName);
        if (server.Store == StoreKind.Sqlite)
        {
            Assert.Equal(32, new FileInfo(keyFile).Length);
        }
        else
        {
            // Every instance over the database must hash alike, so the key is kept there, not in one instance's folder.
            Assert.False(File.Exists(keyFile));
            Assert.Equal([32], await server.QueryAsync<int>("SELECT length(value) FROM server_secrets WHERE name = 'OneTimeCode'"));
        }
    }

    /// <summary>
    /// The server still has these files open, so the stream must share writing and deletion or
    /// opening could fail. A missing file reads as empty.
    /// </summary>
    private static async Task<byte[]> ReadSharedAsync(string path)
    {
        if (!File.Exists(path))
            return [];
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var copy = new MemoryStream();
        await stream.CopyToAsync(copy);
        return copy.ToArray();
    }
}

public sealed class OneTimeCodeOnSqlite(ServerFixture server) : OneTimeCodeTests(server), IClassFixture<ServerFixture>;

/// <summary>
/// Has a cluster database of its own; where none is available, the base constructor skips each test
/// with the reason.
/// </summary>
public sealed class OneTimeCodeOnPostgreSql(PostgreSqlServerFixture server) : OneTimeCodeTests(server), IClassFixture<PostgreSqlServerFixture>;
