using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Verbora.Server.Hosting;
using Verbora.Server.Storage;

namespace Verbora.Server;

/// <summary>The backend running in-process on 127.0.0.1 at a free port, with its database in a given folder.</summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private EmbeddedServer(WebApplication app, string address)
    {
        this.app = app;
        Address = address;
        BaseAddress = new Uri(address + "/");
    }

    /// <summary>The base address with a trailing slash, for <see cref="HttpClient.BaseAddress"/>.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The base address without a trailing slash, e.g. http://127.0.0.1:41234; paths are appended to it.</summary>
    public string Address { get; }

    public IDevelopmentCodes Codes => Services.GetRequiredService<IDevelopmentCodes>();

    public IServiceProvider Services => app.Services;

    public static Task<EmbeddedServer> StartAsync(EmbeddedServerOptions options) => StartAsync(options, configure: null);

    /// <param name="configure">Extra set-up of the host before it is built (tests add log sinks here).</param>
    /// <param name="extraRoutes">Routes mapped after the real ones (tests of the routing itself).</param>
    internal static async Task<EmbeddedServer> StartAsync(
        EmbeddedServerOptions options, Action<WebApplicationBuilder>? configure, Action<IEndpointRouteBuilder>? extraRoutes = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var settings = new ServerOptions
        {
            DataFolder = options.DataFolder,
            MinimumAppVersion = options.MinimumAppVersion ?? "1.0.0",
            ContentFolder = options.ContentFolder,
            PostgreSql = options.PostgreSql,
        };
        options.Adjust?.Invoke(settings);
        var serverOptions = ServerOptionsReader.Validated(settings);

        // Empty: no configuration files or environment variables of the host program leak in.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        builder.WebHost.UseKestrelCore();
        // The host program owns the process: no console lifetime taking its Ctrl+C and SIGTERM.
        builder.Services.AddSingleton<IHostLifetime, HostedInProcess>();
        builder.Services.AddRoutingCore();
        builder.Logging.ClearProviders();
        if (!options.Quiet)
        {
            builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
            builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        }

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            if (options.ListenSocket is { } socket) kestrel.ListenHandle((ulong)socket.Handle);
            else kestrel.Listen(IPAddress.Loopback, 0);
        });
        ServerHost.Configure(builder, serverOptions, options.TimeProvider ?? TimeProvider.System, printCodes: !options.Quiet);
        configure?.Invoke(builder);

        var app = ServerHost.Build(builder, extraRoutes);
        await app.StartAsync();
        var address = options.ListenSocket?.LocalEndPoint is IPEndPoint given
            ? $"http://{given.Address}:{given.Port}"
            : app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedServer(app, address.TrimEnd('/')) { listenSocket = options.ListenSocket };
    }

    // Kestrel serves on a handed-over socket without closing it; the server closes it when it stops.
    private System.Net.Sockets.Socket? listenSocket;

    /// <summary>Starts and stops only when told; signals are the host program's to handle.</summary>
    private sealed class HostedInProcess : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        var database = app.Services.GetRequiredService<IDatabase>();
        await app.DisposeAsync();
        listenSocket?.Dispose();
        database.Release();
    }
}
