/*
 * Answers a request for help on the command line. Asked decides whether the arguments are such a
 * request, and Print writes the text and hands back an exit code. The text is typed by hand and
 * nothing ties it to the option parsing, so an option that changes has to be changed here too.
 */
namespace Verbora.Bench;

/// <summary>What `Verbora.Bench --help` prints: the figure runs of this program; anything else goes to BenchmarkDotNet.</summary>
internal static class Usage
{
    /// <summary>
    /// Matches only when the help word is the sole argument, in exactly this lower-case spelling.
    /// With `--startup --help` the array has two elements, so the result is false.
    /// </summary>
    public static bool Asked(string[] args) => args is ["--help"] or ["-h"] or ["help"];

    public static int Print()
    {
        // In a raw string the indentation of the closing quotes is cut from each line, here 12
        // spaces, so an option line indented by 14 prints with 2. A text line indented less than
        // the closing quotes does not compile. Quotes inside the text need no escaping.
        Console.WriteLine("""
            Verbora.Bench: each figure against its baseline measured in the same run (build with -c Release).
            Window runs need a display: xvfb-run -a -s "-screen 0 1920x1080x24" Verbora.Bench ...

              --desktop-frames [FRAMES]          window host frames per screen against a bare raylib frame
              --word-boxes [FRAMES]              a practice question's 40 word boxes dragged, against a bare frame
              --screen-frames [FRAMES] [ROUNDS] [NAME...]
                                                 each --screen NAME drawn whole and as presented, against a bare frame
              --catalogue-scroll [FRAMES] [ROUNDS] [SWEEP]
                                                 the scrolling catalogue, moved and drawn whole, against a bare frame
                                                 (SWEEP: frames for one pass down the list, 120 by default)
              --startup [ROUNDS]                 launch to first frame of the app (fresh and signed in) against a bare window
              --idle [SECONDS] [SETTLE]          CPU share and resident memory of a still screen and the home, against a bare window
              --video [FRAMES]                   a playing lesson video against a still picture; play to first picture against ffmpeg
              --catalogue [MB]                   hashing against sha256sum, a download against curl, a list build's worst frame
              --catalogue-download [MB] [ROUNDS] a download against curl from a backend in its own process
              --catalogue-builds [ROUNDS] [REOPENINGS] [--settled] [--fresh N]
                                                 worst main-thread frame of 200-card list builds, fresh processes first
              --server-load [--quick] [--sqlite-only]
                                                 server routes under load against a bare endpoint (child processes)
              --server-steady summary|login|bare [--postgres [--socket]] [--seconds N]
                                                 a steady load on one route, for a profiler

            Anything else runs the engine's micro-benchmarks through BenchmarkDotNet (e.g. --filter '*'; its own
            options: --list flat, --info).
            """);
        // Zero, the usual exit code for success, since printing help is not an error.
        return 0;
    }
}
