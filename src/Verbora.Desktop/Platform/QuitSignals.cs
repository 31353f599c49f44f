using System.Runtime.InteropServices;
using Verbora.Engine;

namespace Verbora.Desktop.Platform;

/// <summary>
/// Turns SIGTERM, SIGINT (Ctrl+C in the terminal) and SIGHUP into a quit request on the main thread, so the app
/// ends the way closing its window does: the frame loop stops, settings are saved, the built-in backend stops.
/// A second signal is left to its default action, so an app that no longer answers can still be stopped.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    public QuitSignals()
    {
        PosixSignal[] signals = OperatingSystem.IsWindows()
            ? [PosixSignal.SIGINT, PosixSignal.SIGTERM]
            : [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];
        _registrations = signals.Select(s => PosixSignalRegistration.Create(s, OnSignal)).ToArray();
    }

    /// <summary>The first signal received, once one was.</summary>
    public PosixSignal? Received { get; private set; }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) != 1) return;
        context.Cancel = true;
        Received = context.Signal;
        MainThread.Post(() =>
        {
            Debug.Log($"Quitting on {context.Signal}.");
            Application.Quit();
        });
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
