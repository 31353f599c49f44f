using System.Diagnostics;

namespace Verbora.Desktop.Hosting;

/// <summary>
/// Milliseconds since the process started at the steps of start-up, printed on standard output as
/// "startup: step ms" lines when VERBORA_STARTUP_MARKS is set (the start-up benchmark reads them); otherwise nothing.
/// </summary>
public static class StartupMarks
{
    private static readonly bool Enabled = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("VERBORA_STARTUP_MARKS"));
    private static readonly DateTime ProcessStart = Enabled ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;

    public static void Mark(string step)
    {
        if (!Enabled) return;
        var ms = (DateTime.UtcNow - ProcessStart).TotalMilliseconds;
        Console.Out.WriteLine($"startup: {step} {ms:0.0}");
        Console.Out.Flush();
    }
}
