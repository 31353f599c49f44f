/*
 * Writes a temporary course of random-byte videos and its course.json, then starts an embedded
 * server on it, so benchmarks have files of known size to hash and download. StartAsync returns
 * the ready instance, from which callers get a lesson's path or signed link by its number, counted
 * from 1. Course and server data share one temporary folder, removed on disposal.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Verbora.Server;
using Verbora.Server.Courses;

namespace Verbora.Bench.Catalogue;

/// <summary>A content folder of generated lessons and the built-in backend seeded from it, for the catalogue figures.</summary>
internal sealed class BenchContent : IAsyncDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("verbora-bench-catalogue-").FullName;
    /// <summary>
    /// Null until the end of StartAsync, so SignedLink needs the instance that method returns.
    /// </summary>
    public EmbeddedServer Server { get; private set; } = null!;

    public string Content => Path.Combine(Folder, "content");

    /// <summary>Lessons full-001..full-N; lesson i's video has <paramref name="sizeOf"/>(i) random bytes.</summary>
    public static async Task<BenchContent> StartAsync(int lessons, Func<int, long> sizeOf)
    {
        var bench = new BenchContent();
        Directory.CreateDirectory(Path.Combine(bench.Content, "videos"));
        var list = new List<object>();
        var buffer = new byte[1 << 20];
        for (var i = 1; i <= lessons; i++)
        {
            var cid = Cid(i);
            await using (var file = File.Create(Path.Combine(bench.Content, "videos", cid + ".mp4")))
            {
                var left = sizeOf(i);
                while (left > 0)
                {
                    Random.Shared.NextBytes(buffer);
                    // The last write is cut to what remains: 10,000 bytes take one short write,
                    // 2.5 MiB takes two full ones and a half.
                    var n = (int)Math.Min(left, buffer.Length);
                    await file.WriteAsync(buffer.AsMemory(0, n));
                    left -= n;
                }
            }
            list.Add(new { cid, type = "full", index = i, stage = "Free", locked = false, xpReward = 10, topic = "t", topicFa = "ت", video = $"videos/{cid}.mp4" });
        }
        await File.WriteAllTextAsync(Path.Combine(bench.Content, "course.json"), JsonSerializer.Serialize(new { lessons = list }));
        bench.Server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
        {
            DataFolder = Path.Combine(bench.Folder, "server"), ContentFolder = bench.Content, Quiet = true,
        });
        return bench;
    }

    /// <summary>
    /// Pads to at least three digits: 7 gives full-007, 1000 gives full-1000. File names,
    /// course.json and links must agree on it.
    /// </summary>
    public static string Cid(int i) => $"full-{i:D3}";

    public string Video(int i) => Path.Combine(Content, "videos", Cid(i) + ".mp4");

    public string SignedLink(int i) => Server.Services.GetRequiredService<MediaLinks>().Create(Server.Address, Cid(i));

    public async ValueTask DisposeAsync()
    {
        // The server goes first because its data folder lies inside the one deleted next.
        await Server.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
