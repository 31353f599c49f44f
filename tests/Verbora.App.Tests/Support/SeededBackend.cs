using Microsoft.Extensions.Time.Testing;
using Verbora.Server;

namespace Verbora.App.Tests.Support;

/// <summary>
/// One real backend on loopback per test class, seeded from a small content folder the subclass writes, with its
/// own temporary folder (removed afterwards) and a clock that moves only when a test says so.
/// </summary>
public abstract class SeededBackend : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "verbora-seeded-" + Guid.NewGuid().ToString("N"));

    public EmbeddedServer Server { get; private set; } = null!;
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 12, 1, 8, 0, 0, TimeSpan.Zero));

    /// <summary>The content folder the backend seeds from.</summary>
    public string Content => Path.Combine(_folder, "content");

    /// <summary>Writes the seed content into <see cref="Content"/> (made already) before the backend starts.</summary>
    protected abstract Task WriteContentAsync();

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Content);
        await WriteContentAsync();
        Server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
        {
            DataFolder = Path.Combine(_folder, "server"), ContentFolder = Content, Quiet = true, TimeProvider = Clock,
        });
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        AppSession.TryDelete(_folder);
    }
}
