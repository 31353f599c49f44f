using Microsoft.Extensions.Time.Testing;
using Verbora.Server;

namespace Verbora.App.Tests.Support;

/// <summary>One real backend on loopback per test class, with its own database folder.</summary>
public sealed class BackendFixture : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "verbora-backend-" + Guid.NewGuid().ToString("N"));

    public EmbeddedServer Server { get; private set; } = null!;

    /// <summary>The backend's clock: code expiry, rate limits and idle days move only when a test says so.</summary>
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 12, 1, 8, 0, 0, TimeSpan.Zero));

    /// <summary>The lowest app version the backend accepts; a test class may start with another.</summary>
    public string MinimumAppVersion { get; init; } = "1.0.0";

    public async Task InitializeAsync()
    {
        Server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
        {
            DataFolder = _folder,
            MinimumAppVersion = MinimumAppVersion,
            Quiet = true,
            TimeProvider = Clock,
        });
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        AppSession.TryDelete(_folder);
    }
}
