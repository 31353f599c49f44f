/*
 * Checks how the server treats a OneTimeCode key that comes from its settings instead of being
 * created by itself. Each test makes a sibling of the class's server, gives it the key through
 * Adjust and only then starts it, because the key is read during the start. One test recomputes a
 * stored hash with the known key, the other expects unusable keys to stop the start. Two sealed
 * classes run both on SQLite and on PostgreSQL.
 */
using System.Security.Cryptography;
using System.Text;
using Verbora.Server.Api;
using Verbora.Server.OneTimeCodes;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests;

/// <summary>Keys given as a shared setting, as every instance of a school is started with.</summary>
public abstract class ServerSecretsTests(ServerFixture fixture) : StoreTests(fixture)
{
    /// <summary>
    /// The 32 bytes 1 to 32: a fixed key, so the test can compute the same hash as the server.
    /// </summary>
    private static readonly byte[] SharedKey = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();

    [SkippableFact]
    public async Task A_key_given_as_a_setting_hashes_the_codes_and_is_kept_nowhere()
    {
        var own = server.CreateSibling();
        own.Adjust = settings =>
        {
            settings.RateLimitsEnabled = false;
            settings.Secrets["OneTimeCode"] = Convert.ToBase64String(SharedKey);
        };
        await own.InitializeAsync();
        try
        {
            var phone = ServerFixture.NewPhone();
            await own.PostAsync(SignInApi.RegisterPath, new { phonenumber = phone, fullname = "L", invitecode = "" });
            // Read from the running server in memory, as the table holds only the hash.
            var code = own.Server.Codes.LastCodeFor(phone)!;
            var (id, hash) = (await own.QueryAsync<(long, byte[])>(
                "SELECT a.id, c.code_hash FROM one_time_codes c JOIN accounts a ON a.id = c.account_id WHERE a.phone_number = @phone", new { phone })).Single();

            // The hash covers the account id and the code together, so account 7 with code 012345
            // hashes "7:012345" and equal codes of two accounts give different hashes. Changing
            // this text or the key's decoding breaks the match.
            Assert.Equal(HMACSHA256.HashData(SharedKey, Encoding.UTF8.GetBytes($"{id}:{code}")), hash);
            // A key from the settings must be written neither to the data folder nor to the
            // database.
            Assert.False(File.Exists(Path.Combine(own.DataFolder, OneTimeCodeHasher.KeyFileName)));
            Assert.Empty(await own.QueryAsync<string>("SELECT name FROM server_secrets"));
        }
        finally
        {
            await own.DisposeAsync();
        }
    }

    [SkippableTheory]
    [InlineData("c2hvcnQ=")]          // 5 bytes
    [InlineData("not base64 at all!")]
    public async Task A_key_setting_that_is_no_key_stops_the_start_without_showing_it(string value)
    {
        var own = server.CreateSibling();
        own.Adjust = settings => settings.Secrets["OneTimeCode"] = value;

        var error = await Assert.ThrowsAnyAsync<Exception>(own.InitializeAsync);

        // ToString covers inner exceptions as well, so the setting's name may stand at any depth,
        // while its value must appear at none.
        Assert.Contains("Secrets:OneTimeCode", error.ToString());
        Assert.DoesNotContain(value, error.ToString());
        // Disposing has to work on a fixture whose start failed.
        await own.DisposeAsync();
    }
}

public sealed class ServerSecretsOnSqlite(ServerFixture server) : ServerSecretsTests(server), IClassFixture<ServerFixture>;

public sealed class ServerSecretsOnPostgreSql(PostgreSqlServerFixture server) : ServerSecretsTests(server), IClassFixture<PostgreSqlServerFixture>;
