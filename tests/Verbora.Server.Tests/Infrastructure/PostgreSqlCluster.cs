using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Verbora.Server.Tests.Infrastructure;

/// <summary>
/// One throwaway PostgreSQL cluster for the whole test run: a temporary folder, a free loopback port, its own
/// socket folder; never the machine's own cluster. PostgreSQL refuses to run as root, so as root it runs as the
/// package's postgres user. Each test class gets a database of its own.
/// </summary>
internal sealed class PostgreSqlCluster
{
    private const string FolderPrefix = "verbora-pg-";

    private static readonly Lazy<Task<PostgreSqlCluster>> Shared = new(StartAsync);
    private static int nextDatabase;

    private readonly string binFolder;
    private readonly string folder;

    private PostgreSqlCluster(string binFolder, string folder, int port, string? unavailable)
    {
        this.binFolder = binFolder;
        this.folder = folder;
        Port = port;
        Unavailable = unavailable;
    }

    public int Port { get; }

    /// <summary>The folder of the cluster's Unix socket: a Host of this folder connects without TCP.</summary>
    public string SocketFolder => folder;

    /// <summary>Why no cluster could be started (PostgreSQL not installed), or null.</summary>
    public string? Unavailable { get; }

    public string AdminConnectionString => $"Host=127.0.0.1;Port={Port};Username=postgres;Database=postgres;Pooling=false";

    public static Task<PostgreSqlCluster> GetAsync() => Shared.Value;

    /// <summary>A new empty database; the connection string keeps each pool small so many classes fit in the cluster.</summary>
    public async Task<string> CreateDatabaseAsync(string purpose)
    {
        var name = $"verbora_{purpose.ToLowerInvariant()}_{Environment.ProcessId}_{Interlocked.Increment(ref nextDatabase)}";
        await using var connection = new NpgsqlConnection(AdminConnectionString);
        await connection.OpenAsync();
        await using (var create = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", connection))
            await create.ExecuteNonQueryAsync();
        return $"Host=127.0.0.1;Port={Port};Username=postgres;Database={name};Maximum Pool Size=30";
    }

    public async Task DropDatabaseAsync(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database;
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(AdminConnectionString);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE)", connection);
        await drop.ExecuteNonQueryAsync();
    }

    private static async Task<PostgreSqlCluster> StartAsync()
    {
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb")))
                .OrderByDescending(d => d, StringComparer.Ordinal).FirstOrDefault()
            : null;
        if (bin is null)
            return new PostgreSqlCluster("", "", 0, "PostgreSQL is not installed (tools/install-deps.sh --test installs the postgresql package)");

        RemoveStaleFolders();
        var folder = Directory.CreateTempSubdirectory(FolderPrefix).FullName;
        var asRoot = Environment.UserName == "root";
        if (asRoot)
            await RunAsync("chown", ["postgres", folder], asPostgres: false);
        var data = Path.Combine(folder, "db");
        await RunAsync(Path.Combine(bin, "initdb"), ["-D", data, "-A", "trust", "-U", "postgres", "-E", "UTF8", "--no-sync"], asRoot);
        // The port is picked as late as possible and picked again when the start fails: between the pick and the
        // bind, another process (the other test projects run at the same time) may have taken it.
        var port = 0;
        for (var attempt = 1; ; attempt++)
        {
            port = FreePort();
            // Test speed over crash safety of the cluster itself: it is thrown away after the run.
            var serverOptions = $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=400 -c fsync=off -c synchronous_commit=off -c full_page_writes=off";
            try
            {
                await RunAsync(Path.Combine(bin, "pg_ctl"), ["-D", data, "-o", serverOptions, "-l", Path.Combine(folder, "log"), "-w", "start"], asRoot);
                break;
            }
            catch (InvalidOperationException) when (attempt < 5)
            {
            }
        }

        var cluster = new PostgreSqlCluster(bin, folder, port, null);
        cluster.StartWatchdog(asRoot);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Stop(asRoot);
        return cluster;
    }

    /// <summary>
    /// A detached shell that stops the cluster and removes its folder once this process is gone, even when the
    /// test run is killed (the exit handler below does not run then).
    /// </summary>
    private void StartWatchdog(bool asRoot)
    {
        var stop = $"{(asRoot ? "runuser -u postgres -- " : "")}'{Path.Combine(binFolder, "pg_ctl")}' -D '{Path.Combine(folder, "db")}' -m immediate -w stop";
        var script = $"exec >/dev/null 2>&1 </dev/null; while kill -0 {Environment.ProcessId}; do sleep 0.5; done; {stop}; rm -rf '{folder}'";
        var start = new ProcessStartInfo("setsid") { UseShellExecute = false };
        foreach (var word in new[] { "sh", "-c", script })
            start.ArgumentList.Add(word);
        Process.Start(start)?.Dispose();
    }

    private void Stop(bool asRoot)
    {
        try
        {
            RunAsync(Path.Combine(binFolder, "pg_ctl"), ["-D", Path.Combine(folder, "db"), "-m", "immediate", "-w", "stop"], asRoot).GetAwaiter().GetResult();
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            // A leftover folder is removed by a later run (RemoveStaleFolders).
        }
    }

    /// <summary>Folders of earlier runs whose cluster is stopped (no postmaster.pid) and that are an hour old.</summary>
    private static void RemoveStaleFolders()
    {
        foreach (var stale in Directory.GetDirectories(Path.GetTempPath(), FolderPrefix + "*"))
        {
            try
            {
                if (!File.Exists(Path.Combine(stale, "db", "postmaster.pid")) && Directory.GetLastWriteTimeUtc(stale) < DateTime.UtcNow.AddHours(-1))
                    Directory.Delete(stale, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Someone else's, or in use: leave it.
            }
        }
    }

    private static async Task RunAsync(string program, string[] arguments, bool asPostgres)
    {
        var start = new ProcessStartInfo(asPostgres ? "runuser" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = "/",
        };
        if (asPostgres)
        {
            foreach (var word in new[] { "-u", "postgres", "--", program })
                start.ArgumentList.Add(word);
        }

        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({process.ExitCode}): {await errors}{await output}");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
