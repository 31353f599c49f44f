/*
 * Creates a uniquely named folder under the system temp path and deletes it on Dispose.
 */
namespace Verbora.Desktop.Tests.Display;

/// <summary>A folder for one test's files, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Path's initializer has already run when this body executes.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "verbora-desktop-" + Guid.NewGuid().ToString("N")[..8]);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // An IOException leaves the folder behind.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
