using System.Runtime.InteropServices;

namespace Verbora.Bench.Catalogue;

/// <summary>
/// Processor time of the calling thread (Linux), to tell a frame's own work from the time the thread waited for a
/// core on a busy machine; a collection another thread started does not count here, so the pause is reported apart.
/// </summary>
internal static class ThreadClock
{
    private const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static double Milliseconds()
    {
        ClockGetTime(ThreadCpuTime, out var t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }
}
