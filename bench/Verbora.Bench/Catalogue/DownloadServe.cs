namespace Verbora.Bench.Catalogue;

/// <summary>
/// The bench backend with one generated lesson video of the given size, in a process of its own: each line read on
/// standard input is answered with a fresh signed link to the video; the end of input stops it.
/// </summary>
/// <remarks>Verbora.Bench --catalogue-serve [megabytes]; DownloadFigure starts it.</remarks>
public static class DownloadServe
{
    public static async Task<int> RunAsync(string[] args)
    {
        var megabytes = args.Length > 0 && int.TryParse(args[0], out var m) ? m : 200;
        await using var content = await BenchContent.StartAsync(1, _ => megabytes * (1L << 20));
        while (Console.ReadLine() is not null) Console.WriteLine(content.SignedLink(1));
        return 0;
    }
}
