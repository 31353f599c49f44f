namespace Verbora.Engine;

/// <summary>
/// Tells the window that the next frame differs from the last one even when no input came (a playing video, an
/// animation). A host that rests on still screens repaints while requests come, and takes them once per frame.
/// </summary>
public static class Repaint
{
    private static int _requested;

    /// <summary>Asks for the next frame to be drawn. Safe from any thread.</summary>
    public static void Request() => Interlocked.Exchange(ref _requested, 1);

    /// <summary>Whether a repaint was asked for since the last <see cref="Take"/>.</summary>
    public static bool Requested => Volatile.Read(ref _requested) != 0;

    /// <summary>Reads and clears the request (the host, once per frame).</summary>
    public static bool Take() => Interlocked.Exchange(ref _requested, 0) != 0;
}
