/*
 * Tests the life of a whole server: restart, command-line start, file permissions, refused
 * settings, the admin command and the reply to an internal fault. Some tests use a ServerFixture
 * they create themselves, others start the standalone or embedded host directly. Nothing is shared
 * between tests, so each one stops its server in a finally block. Where a test made its own data
 * folder, the folder is deleted only after the server has been disposed.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Verbora.Server.Api;
using Verbora.Server.Api.Envelope;
using Verbora.Server.Hosting;
using Verbora.Server.OneTimeCodes;
using Verbora.Server.Storage;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests;

/// <summary>Each test starts and stops servers of its own.</summary>
public sealed class HostingTests
{
    [Fact]
    public async Task A_restarted_server_keeps_accounts_sessions_and_pending_codes()
    {
        var fixture = new ServerFixture();
        await fixture.InitializeAsync();
        try
        {
            var signedUp = ServerFixture.NewPhone();
            var credentials = await fixture.SignUpAsync(signedUp);
            var pending = ServerFixture.NewPhone();
            await fixture.PostAsync(SignInApi.RegisterPath, new { phonenumber = pending, fullname = "Pending", invitecode = "" });
            // Read before the stop, from the server that issued the code, and used after the
            // restart.
            var code = fixture.Server.Codes.LastCodeFor(pending);

            await fixture.StopAsync();
            await fixture.StartAsync();

            Assert.Equal(200, (await fixture.PostAsync(AuthorizationApi.LoginPath, credentials)).Code());
            // The refusal is the proof that the account was kept: a lost account would leave the
            // number free to register.
            Assert.Equal(400, (await fixture.PostAsync(SignInApi.RegisterPath, new { phonenumber = signedUp, fullname = "X", invitecode = "" })).Code());
            // Succeeds only if both the unconfirmed account and its code outlived the restart.
            var confirmed = await fixture.PostAsync(SignInApi.ConfirmCodePath, new { device = "d", phonenumber = pending, otpcode = code });
            Assert.Equal(200, confirmed.Code());
        }
        finally
        {
            await fixture.DisposeAsync();
        }
    }

    [Fact]
    public async Task The_standalone_server_takes_its_settings_from_the_command_line()
    {
        var folder = Path.Combine(Path.GetTempPath(), "verbora-standalone-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system pick a free port, so parallel runs do not collide.
        var app = ServerHost.CreateStandalone(["--urls", "http://127.0.0.1:0", "--data-folder", folder, "--min-app-version", "2.3.4"]);
        await app.StartAsync();
        try
        {
            // The real port is known only after the start, so the address is read from the running
            // server.
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
            using var http = new HttpClient { BaseAddress = new Uri(address + "/") };
            var phone = ServerFixture.NewPhone();
            await http.PostAsJsonAsync("api/auth/register", new { phonenumber = phone, fullname = "X", invitecode = "" });
            var code = app.Services.GetRequiredService<IDevelopmentCodes>().LastCodeFor(phone);
            var confirmed = await (await http.PostAsJsonAsync("api/auth/confirm-code", new { device = "d", phonenumber = phone, otpcode = code }))
                .Content.ReadFromJsonAsync<JsonElement>();
            var authorized = await (await http.PostAsJsonAsync("api/authorization/login", new { uid = confirmed.GetProperty("uid").GetString(), token = confirmed.GetProperty("token").GetString() }))
                .Content.ReadFromJsonAsync<JsonElement>();

            // The version in the login reply comes from --min-app-version, and the file below
            // shows that --data-folder was followed.
            Assert.Equal("2.3.4", authorized.GetProperty("version").GetString());
            Assert.True(File.Exists(Path.Combine(folder, "verbora.db")));
        }
        finally
        {
            await app.StopAsync();
            // Fetched before the app is disposed, because its service container cannot resolve
            // anything afterwards. The release follows the disposal, and the folder goes last.
            var database = app.Services.GetRequiredService<IDatabase>();
            await app.DisposeAsync();
            database.Release();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task The_data_folder_and_the_database_files_are_readable_by_their_owner_only()
    {
        var fixture = new ServerFixture();
        await fixture.InitializeAsync();
        try
        {
            // The sign-up writes to the database, and the files are checked while the server runs,
            // because SQLite normally removes the -wal and -shm files when the last connection
            // closes.
            await fixture.SignUpAsync(ServerFixture.NewPhone());
            var database = Path.Combine(fixture.DataFolder, SqliteDatabase.FileName);
            // A folder also needs the execute bit, or its owner could not enter it; the files
            // below must not have it.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(fixture.DataFolder));
            // Each file name is compared along with its mode so that a failure says which file is
            // wrong.
            foreach (var file in new[] { database, database + "-wal", database + "-shm" })
                Assert.Equal((file, UnixFileMode.UserRead | UnixFileMode.UserWrite), (file, File.GetUnixFileMode(file)));

            // A file an earlier version left readable by everyone is narrowed at the next start.
            await fixture.StopAsync();
            // Adds read access for group and others, turning 0600 into 0644 while the server is
            // down.
            File.SetUnixFileMode(database, File.GetUnixFileMode(database) | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            await fixture.StartAsync();
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(database));
        }
        finally
        {
            await fixture.DisposeAsync();
        }
    }

    /// <summary>
    /// Each value breaks the dotted-number form in another way: a leading letter, an empty part, a
    /// suffix, nothing at all.
    /// </summary>
    [Theory]
    [InlineData("v1.0")]
    [InlineData("1..2")]
    [InlineData("1.0-beta")]
    [InlineData("")]
    public async Task A_minimum_version_the_app_could_not_compare_stops_the_start(string version)
    {
        var options = new EmbeddedServerOptions { DataFolder = NewFolder(), MinimumAppVersion = version, Quiet = true };

        // The exception must come out of StartAsync itself, so a bad setting never yields a
        // running server.
        await Assert.ThrowsAsync<InvalidOperationException>(() => EmbeddedServer.StartAsync(options));
    }

    [Fact]
    public async Task The_admin_command_changes_the_database_a_running_server_reads()
    {
        var fixture = new ServerFixture();
        await fixture.InitializeAsync();
        try
        {
            var phone = ServerFixture.NewPhone();
            var credentials = await fixture.SignUpAsync(phone, "Admin Target");
            var output = new StringWriter();
            var errors = new StringWriter();

            // Runs inside the test process but opens the data folder by itself while the server is
            // still using it. It gets the fixture's clock so that both agree on the date.
            var exit = await AdminCommand.RunAsync(["set-level", phone, "7", "30", "--data-folder", fixture.DataFolder], output, errors, fixture.Clock);

            Assert.Equal(0, exit);
            // Level 7 asks for 100 + 10 * 6 = 160 xp and lies in Elementary, which runs from level
            // 5 to 11.
            Assert.Contains("level 7, xp 30/160, stage Elementary", output.ToString());
            // Read through the running server without a restart, so a level kept in its memory
            // would show here.
            var level = (await fixture.PostAsync(HomeApi.SummaryPath, credentials)).GetProperty("user").GetProperty("level");
            Assert.Equal(7, level.GetProperty("currentLevel").GetInt32());
            Assert.Equal(30, level.GetProperty("xpInCurrentLevel").GetInt32());

            // The exit code tells failures apart: 1 for a number without an account, 2 for an
            // unknown command.
            Assert.Equal(1, await AdminCommand.RunAsync(["set-level", ServerFixture.NewPhone(), "3", "--data-folder", fixture.DataFolder], output, errors, fixture.Clock));
            Assert.Equal(2, await AdminCommand.RunAsync(["explode", phone, "--data-folder", fixture.DataFolder], output, errors, fixture.Clock));
        }
        finally
        {
            await fixture.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_fault_inside_an_endpoint_is_answered_503_with_a_Persian_text_and_no_details()
    {
        var folder = NewFolder();
        var log = new CapturedLog();
        var server = await EmbeddedServer.StartAsync(
            new EmbeddedServerOptions { DataFolder = folder, Quiet = true },
            builder =>
            {
                // Registering sends a code, so this sender makes an ordinary request fail deep
                // inside the endpoint.
                builder.Services.AddSingleton<IOneTimeCodeSender, FailingSender>();
                builder.Logging.AddProvider(log);
            });
        try
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            using var response = await http.PostAsJsonAsync("api/auth/register", new { phonenumber = ServerFixture.NewPhone(), fullname = "X", invitecode = "" });
            // Read as text first, so that the whole body can be searched for details as well as
            // parsed.
            var text = await response.Content.ReadAsStringAsync();
            var reply = JsonSerializer.Deserialize<JsonElement>(text);

            // The HTTP status stays 200 and the fault is told only by the code in the body, unlike
            // the readiness probe.
            Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
            Assert.Equal(503, reply.Code());
            Assert.Equal(ReplyTexts.ServerFault, reply.Respond());
            // The word comes from the exception's message: it must be absent from the reply but
            // present in the log, at Error level.
            Assert.DoesNotContain("gateway", text);
            Assert.Contains(log.Lines, line => line.StartsWith("Error") && line.Contains("gateway down"));
        }
        finally
        {
            await server.DisposeAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Throws before returning a Task, so the fault appears at the call itself and not when the
    /// result is awaited.
    /// </summary>
    private sealed class FailingSender : IOneTimeCodeSender
    {
        public Task SendAsync(string phoneNumber, string code, CancellationToken cancellationToken) =>
            throw new HttpRequestException("text-message gateway down");
    }

    /// <summary>
    /// Only builds a name; the folder does not exist yet. The GUID keeps tests and runs apart.
    /// </summary>
    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "verbora-server-tests-" + Guid.NewGuid().ToString("N"));
}
