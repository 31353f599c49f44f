/*
 * Prepares the static state that a headless run of the app needs and lets a test drive that run.
 * The constructor picks the data folder, creates the host, resets preferences, key and services,
 * then installs its own vibrator, backend address, scenes and log listener. A test calls StartMenu
 * or steps Host, looks objects up with Find and reads what Vibrator and Log gathered. Because the
 * state is static, one session is disposed before the next begins.
 */
using Verbora.App.Desktop;
using Verbora.App.Scenes;
using Verbora.App.Shell;
using Verbora.Engine.Hosting;
using Verbora.Engine;

namespace Verbora.App.Tests.Support;

/// <summary>
/// One run of the app, headless: a fresh world, a data folder of its own (or a previous run's, to model a
/// restart), fake platform services, and the backend's address.
/// </summary>
public sealed class AppSession : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataFolder { get; }
    public RecordingVibrator Vibrator { get; } = new();
    public List<string> Log { get; } = new();
    /// <summary>
    /// True when no folder was passed in: Dispose then deletes the folder, while a passed one stays
    /// for a later run to read.
    /// </summary>
    private readonly bool _ownsFolder;

    public AppSession(string backendAddress, string? dataFolder = null, string appVersion = "1.0.0")
    {
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "verbora-app-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Host = new HeadlessHost();
        Application.SetDataFolder(DataFolder, Path.Combine(DataFolder, "cache"));
        Application.version = appVersion;
        PlayerPrefs.Reset();
        EncryptionUtils.ResetKey();
        Services.Reset();
        Services.Vibrator = Vibrator;
        AppConfig.BackendAddress = backendAddress;
        SceneCatalog.RegisterAll();
        Debug.MessageLogged += OnLog;
    }

    private void OnLog(Microsoft.Extensions.Logging.LogLevel level, string text)
    {
        // The lock keeps the list whole if messages arrive from several threads at once.
        lock (Log) Log.Add(text);
    }

    public void StartMenu() => Host.LoadScene(SceneNames.Menu);

    /// <summary>
    /// Walks down by name from a root, as in "Canvas/Form/Send"; the first match wins among
    /// siblings of one name, and a missing step throws instead of giving null.
    /// </summary>
    public GameObject Find(string path)
    {
        var parts = path.Split('/');
        var current = World.RootObjects.FirstOrDefault(r => r.name == parts[0] && EngineObject.Exists(r))
            ?? throw new InvalidOperationException($"No root '{parts[0]}'.");
        foreach (var part in parts.Skip(1))
            current = current.transform.Children().Select(c => c.gameObject).FirstOrDefault(c => c.name == part)
                ?? throw new InvalidOperationException($"No '{part}' under '{current.name}' (path {path}).");
        return current;
    }

    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        Host.Dispose();
        PlayerPrefs.Reset();
        if (_ownsFolder) TryDelete(DataFolder);
    }

    public static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
