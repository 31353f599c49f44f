using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.DependencyInjection;
using Verbora.Server;
using Verbora.Server.Accounts;
using Verbora.Server.Sessions;
using Verbora.Server.Storage;

namespace Verbora.Bench.Server;

/// <summary>
/// The work of the authorization call without HTTP: the session check, answered from the in-memory session
/// cache after the first call (and from the database again each time an entry expires).
/// </summary>
[MemoryDiagnoser]
public class SessionCheckBenchmarks
{
    private string dataFolder = "";
    private EmbeddedServer? server;
    private SessionService? sessions;
    private IssuedSession? session;

    [GlobalSetup]
    public async Task SetupAsync()
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "verbora-bench-" + Guid.NewGuid().ToString("N"));
        server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataFolder = dataFolder, Quiet = true });
        sessions = server.Services.GetRequiredService<SessionService>();
        // Sessions of other learners around it, so the database lookups behind the cache run on an index of realistic size.
        var accounts = server.Services.GetRequiredService<AccountRepository>();
        var database = server.Services.GetRequiredService<IDatabase>();
        for (var i = 1; i <= 2000; i++)
        {
            var phone = $"0912{i:D7}";
            session = await database.WriteAsync(async transaction =>
            {
                var id = await accounts.CreateAsync(transaction, phone, "Bench", inviterId: null, now: 0);
                return (await sessions.OpenAsync(transaction, id!.Value, "bench")).Session;
            });
        }
    }

    [Benchmark]
    public Task<long?> Verify() => sessions!.VerifyAsync(session!.Uid, session.Token, CancellationToken.None);

    /// <summary>64 callers at once: shows how far the check scales across cores.</summary>
    [Benchmark(OperationsPerInvoke = 64 * 100)]
    public Task VerifyConcurrently() => Task.WhenAll(Enumerable.Range(0, 64).Select(_ => Task.Run(async () =>
    {
        for (var i = 0; i < 100; i++)
            await sessions!.VerifyAsync(session!.Uid, session.Token, CancellationToken.None);
    })));

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        await server!.DisposeAsync();
        Directory.Delete(dataFolder, recursive: true);
    }
}
