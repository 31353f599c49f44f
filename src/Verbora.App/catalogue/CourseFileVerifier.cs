using System.Buffers;
using System.Security.Cryptography;
using Verbora.Engine;

namespace Verbora.App.Catalogue;

/// <summary>
/// SHA-256 of course files, computed off the main thread by streaming the file (memory flat in its size) and
/// delivered back on the main thread like a request's completion. Results are kept by path, length and
/// modification time, so a file that did not change is hashed once per run however often the list is built.
/// </summary>
public static class CourseFileVerifier
{
    // Under the large-object size (85,000 bytes): the pool's own arrays, one per worker and core, stay off the
    // large-object heap, whose budget running out brings a blocking full collection. Hashing is as fast as with 1 MB.
    private const int BufferSize = 1 << 16;
    private const int MaxRemembered = 1024;

    private readonly record struct FileKey(string Path, long Length, long WrittenTicks);

    private static readonly Dictionary<FileKey, string> Known = new();
    private static readonly Dictionary<FileKey, List<Action<string?>>> Waiting = new();

    // Two files at a time: enough to keep a disk busy without starving the thread pool the HTTP client uses.
    private static readonly SemaphoreSlim Workers = new(2);

    /// <summary>The hash of the file as it is now, when it was computed before; null otherwise.</summary>
    public static string? Cached(string path) => KeyOf(path) is { } key && Known.TryGetValue(key, out var hash) ? hash : null;

    /// <summary>Records a hash already known for the file as it is now (a download that was just checked).</summary>
    public static void Remember(string path, string hash)
    {
        if (KeyOf(path) is { } key) Store(key, hash);
    }

    /// <summary>
    /// Hashes the file in the background and calls <paramref name="done"/> on the main thread with 64 lower-case
    /// hexadecimal digits, or null when the file cannot be read. A cached result is delivered at once.
    /// </summary>
    public static void Hash(string path, Action<string?> done)
    {
        var key = KeyOf(path);
        if (key is null)
        {
            done(null);
            return;
        }
        if (Known.TryGetValue(key.Value, out var known))
        {
            done(known);
            return;
        }
        if (Waiting.TryGetValue(key.Value, out var others))
        {
            others.Add(done);
            return;
        }
        Waiting[key.Value] = [done];
        var fileKey = key.Value;
        MainThread.BeginBackgroundWork();
        Task.Run(async () =>
        {
            try
            {
                string? hash;
                await Workers.WaitAsync().ConfigureAwait(false);
                try { hash = ComputeSHA256(fileKey.Path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Debug.LogWarning($"Course file {fileKey.Path} could not be read for its hash: {e.Message}");
                    hash = null;
                }
                finally { Workers.Release(); }
                MainThread.Post(() => Deliver(fileKey, hash));
            }
            finally
            {
                MainThread.EndBackgroundWork();
            }
        });
    }

    /// <summary>SHA-256 of the whole file, 64 lower-case hexadecimal digits; reads it in blocks, on the calling thread.</summary>
    public static string ComputeSHA256(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // A pooled buffer: a fresh large array per file would land on the large-object heap and bring full
        // collections, which pause the main thread too.
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            int read;
            while ((read = file.Read(buffer, 0, BufferSize)) > 0) hash.AppendData(buffer, 0, read);
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>Forgets every result (tests that rewrite files within one clock tick).</summary>
    public static void Reset()
    {
        Known.Clear();
        Waiting.Clear();
    }

    private static void Deliver(FileKey key, string? hash)
    {
        if (hash is not null) Store(key, hash);
        if (!Waiting.Remove(key, out var callbacks)) return;
        foreach (var callback in callbacks)
        {
            try { callback(hash); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private static void Store(FileKey key, string hash)
    {
        if (Known.Count >= MaxRemembered) Known.Clear();
        Known[key] = hash;
    }

    private static FileKey? KeyOf(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? new FileKey(info.FullName, info.Length, info.LastWriteTimeUtc.Ticks) : null;
    }
}
