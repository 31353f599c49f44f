using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Verbora.Engine;

/// <summary>
/// Process-wide facts about the running app: its data folders, version, platform and the quit request.
/// </summary>
public static class Application
{
    private const string FolderName = "verbora";

    private static readonly object Gate = new();
    private static string? _persistentDataPath;
    private static string? _temporaryCachePath;
    private static string? _versionOverride;
    private static string? _entryVersion;
    private static int _quitRaised;

    /// <summary>The app's private data folder (preferences, lesson files); created on first use, readable by its owner only.</summary>
    /// <remarks>$VERBORA_DATA_DIR if set, else $XDG_DATA_HOME/verbora, else ~/.local/share/verbora.</remarks>
    public static string persistentDataPath
    {
        get
        {
            string path;
            lock (Gate) path = _persistentDataPath ??= DefaultPersistentPath();
            PrivateFolder.Create(path);
            return path;
        }
    }

    /// <summary>Scratch files the app may lose at any time; created on first use.</summary>
    /// <remarks>$XDG_CACHE_HOME/verbora, else ~/.cache/verbora; a subfolder "cache" of a folder given to <see cref="SetDataFolder"/>.</remarks>
    public static string temporaryCachePath
    {
        get
        {
            string path;
            lock (Gate) path = _temporaryCachePath ??= DefaultCachePath();
            PrivateFolder.Create(path);
            return path;
        }
    }

    /// <summary>
    /// Points the app at another data folder (tests, the --data option). The preference store forgets
    /// what it holds in memory, so the next read sees that folder's store, as a fresh start of the app would.
    /// </summary>
    public static void SetDataFolder(string persistent, string? cache = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(persistent);
        var full = Path.GetFullPath(persistent);
        lock (Gate)
        {
            _persistentDataPath = full;
            _temporaryCachePath = cache is null ? Path.Combine(full, "cache") : Path.GetFullPath(cache);
        }
        PlayerPrefs.Reset();
    }

    /// <summary>The entry assembly's informational version without the "+commit" suffix; settable for tests.</summary>
    /// <remarks>Setting null goes back to the assembly's version.</remarks>
    [AllowNull]
    public static string version
    {
        get => _versionOverride ?? (_entryVersion ??= EntryAssemblyVersion());
        set => _versionOverride = value;
    }

    /// <summary>"Linux", "Windows", "macOS" or the OS description.</summary>
    public static string platform { get; } =
        OperatingSystem.IsLinux() ? "Linux"
        : OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsMacOS() ? "macOS"
        : RuntimeInformation.OSDescription;

    /// <summary>Set by the host: true when no window exists (tests, the headless demo).</summary>
    public static bool isHeadless { get; set; }

    /// <summary>True once <see cref="Quit"/> was called; the host ends its frame loop when it sees it.</summary>
    public static bool isQuitRequested { get; private set; }

    /// <summary>Raised once, on the main thread, when the app is about to end.</summary>
    public static event Action? quitting;

    /// <summary>Asks the host to end the app after the current frame.</summary>
    public static void Quit()
    {
        isQuitRequested = true;
        NotifyQuitting();
    }

    /// <summary>Raises <see cref="quitting"/> if it was not raised yet; the host calls it when the window is closed.</summary>
    public static void NotifyQuitting()
    {
        if (Interlocked.Exchange(ref _quitRaised, 1) != 0) return;
        try { quitting?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Forgets a quit request so a host can run again in the same process (tests).</summary>
    public static void ClearQuitRequest()
    {
        isQuitRequested = false;
        Interlocked.Exchange(ref _quitRaised, 0);
    }

    private static string DefaultPersistentPath()
    {
        var explicitDir = Environment.GetEnvironmentVariable("VERBORA_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Verbora");
        return Path.Combine(XdgDir("XDG_DATA_HOME", Path.Combine(".local", "share")), FolderName);
    }

    private static string DefaultCachePath()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return Path.Combine(Path.GetTempPath(), "Verbora");
        return Path.Combine(XdgDir("XDG_CACHE_HOME", ".cache"), FolderName);
    }

    // XDG says a relative value must be ignored.
    private static string XdgDir(string variable, string homeRelativeDefault)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value)) return value;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, homeRelativeDefault);
    }

    private static string EntryAssemblyVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            var plus = informational.IndexOf('+');
            return plus >= 0 ? informational[..plus] : informational;
        }
        return assembly?.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
