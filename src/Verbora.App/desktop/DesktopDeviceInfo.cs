/*
 * Answers device queries from the .NET runtime, Linux system files and fixed values, reading the
 * files again at each call. The graphics facts are static and shared by all instances, so a read
 * before the host sets them returns the headless defaults. A missing system file becomes null in
 * the private helpers, and the properties then fall back to an architecture name or "Unknown".
 */
using System.Runtime.InteropServices;

using Verbora.App.Platform;

namespace Verbora.App.Desktop;

/// <summary>Device facts read from the running desktop (Linux /proc and /sys where present).</summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    /// <summary>Graphics facts are known only once a window has a GL context; the host fills them in.</summary>
    public static string GraphicsName { get; set; } = "None (headless)";
    public static string GraphicsApi { get; set; } = "Null";
    public static int ShaderLevel { get; set; }

    public string deviceName => System.Environment.MachineName;
    public string deviceModel => ReadFirstLine("/sys/devices/virtual/dmi/id/product_name") ?? RuntimeInformation.OSArchitecture.ToString();
    public string deviceType => "Desktop";
    public string operatingSystem => RuntimeInformation.OSDescription;
    public string processorType => CpuModel() ?? RuntimeInformation.ProcessArchitecture.ToString();
    public int processorCount => System.Environment.ProcessorCount;
    /// <summary>
    /// Whole mebibytes of the memory the garbage collector may use, rounded down: 8589934592 bytes
    /// give 8192.
    /// </summary>
    public int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public string graphicsDeviceName => GraphicsName;
    public string graphicsDeviceType => GraphicsApi;
    public int graphicsMemorySize => 0; // raylib reports no video memory size
    public int graphicsShaderLevel => ShaderLevel;
    public bool supportsComputeShaders => false;
    public bool supportsRayTracing => false;
    /// <summary>
    /// Stays false until the host replaces the default "Null" API name.
    /// </summary>
    public bool supports2DArrayTextures => GraphicsApi != "Null";
    public bool supportsAsyncCompute => false;
    public string batteryStatus => Battery();
    public string machineName => System.Environment.MachineName;
    public string userName => System.Environment.UserName;

    /// <summary>
    /// Returns null for a missing, empty or unreadable file, so callers can chain the next source
    /// with ??.
    /// </summary>
    private static string? ReadFirstLine(string path)
    {
        try { return File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    private static string? CpuModel()
    {
        try
        {
            if (!File.Exists("/proc/cpuinfo")) return null;
            var line = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal));
            // Takes the text after the first colon, so "model name : X" gives "X"; with no colon
            // IndexOf is -1 and the whole line is kept.
            return line?[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException) { return null; }
    }

    private static string Battery()
    {
        // The second battery is asked only when the first yields null; with neither present the
        // switch ends in "Unknown".
        var status = ReadFirstLine("/sys/class/power_supply/BAT0/status") ?? ReadFirstLine("/sys/class/power_supply/BAT1/status");
        return status switch
        {
            "Charging" => "Charging",
            "Discharging" => "Discharging",
            "Full" => "Full",
            "Not charging" => "NotCharging",
            _ => "Unknown",
        };
    }
}
