using Verbora.Desktop.Text;

namespace Verbora.Desktop.Tests.Text;

/// <summary>One engine with the bundled fonts per test class (engines are single-threaded; classes run in parallel).</summary>
public sealed class TextEngineFixture : IDisposable
{
    public TextEngine Engine { get; } = new();

    public void Dispose() => Engine.Dispose();
}
