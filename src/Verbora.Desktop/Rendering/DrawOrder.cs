using System.Runtime.InteropServices;
using Verbora.Engine;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// Reorders a frame's draw commands so that ones sharing a texture (and clip) are drawn one after another, which
/// raylib sends as one draw call: under a software renderer a screen of alternating labels and pictures otherwise
/// pays a draw call per element. A command only moves back past commands it does not overlap, so the picture is
/// the same as in list order.
/// </summary>
internal sealed class DrawOrder
{
    /// <summary>A key no other command shares: the command is drawn on its own, in place.</summary>
    public static long Alone(int index) => -1 - index;

    /// <summary>How far back (in batches) a command looks for its batch; bounds the work on long lists.</summary>
    public const int Reach = 24;

    private struct Batch
    {
        public long Key;
        public Rect Bounds;
        public int Head, Tail;
    }

    private Batch[] _batches = new Batch[64];
    private int[] _next = new int[256];
    private int[] _order = new int[256];

    // The keys and bounds the order was last arranged for, and its length: a screen that redraws the same list
    // (a scrolled or animated part aside) gets the same order again without arranging it.
    private long[] _lastKeys = new long[256];
    private Rect[] _lastBounds = new Rect[256];
    private int _lastCommands = -1, _lastCount;

    /// <summary>The order to draw in: indices into the commands whose <paramref name="keys"/> and <paramref name="bounds"/> (window pixels) are given.</summary>
    public ReadOnlySpan<int> Arrange(ReadOnlySpan<long> keys, ReadOnlySpan<Rect> bounds)
    {
        var n = keys.Length;
        if (n == _lastCommands && keys.SequenceEqual(_lastKeys.AsSpan(0, n))
            && MemoryMarshal.AsBytes(bounds).SequenceEqual(MemoryMarshal.AsBytes(_lastBounds.AsSpan(0, n))))
            return _order.AsSpan(0, _lastCount);
        var order = ArrangeAfresh(keys, bounds);
        if (_lastKeys.Length < n) { _lastKeys = new long[n * 2]; _lastBounds = new Rect[n * 2]; }
        keys.CopyTo(_lastKeys);
        bounds.CopyTo(_lastBounds);
        (_lastCommands, _lastCount) = (n, order.Length);
        return order;
    }

    private ReadOnlySpan<int> ArrangeAfresh(ReadOnlySpan<long> keys, ReadOnlySpan<Rect> bounds)
    {
        var n = keys.Length;
        if (_next.Length < n) { _next = new int[n * 2]; _order = new int[n * 2]; }
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            _next[i] = -1;
            var placed = false;
            if (keys[i] >= 0)
            {
                for (var b = count - 1; b >= 0 && b >= count - Reach; b--)
                {
                    ref var batch = ref _batches[b];
                    if (batch.Key == keys[i])
                    {
                        _next[batch.Tail] = i;
                        batch.Tail = i;
                        batch.Bounds = Union(batch.Bounds, bounds[i]);
                        placed = true;
                        break;
                    }
                    if (Overlaps(batch, bounds[i], bounds)) break;
                }
            }
            if (placed) continue;
            if (count == _batches.Length) Array.Resize(ref _batches, count * 2);
            _batches[count++] = new Batch { Key = keys[i], Bounds = bounds[i], Head = i, Tail = i };
        }

        var at = 0;
        for (var b = 0; b < count; b++)
            for (var i = _batches[b].Head; i >= 0; i = _next[i])
                _order[at++] = i;
        return _order.AsSpan(0, at);
    }

    private bool Overlaps(in Batch batch, Rect r, ReadOnlySpan<Rect> bounds)
    {
        if (!Meet(batch.Bounds, r)) return false;
        for (var i = batch.Head; i >= 0; i = _next[i])
            if (Meet(bounds[i], r)) return true;
        return false;
    }

    private static bool Meet(Rect a, Rect b) => a.width > 0 && a.height > 0 && b.width > 0 && b.height > 0 && a.Overlaps(b);

    private static Rect Union(Rect a, Rect b)
    {
        if (a.width <= 0 || a.height <= 0) return b;
        if (b.width <= 0 || b.height <= 0) return a;
        return Rect.MinMax(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));
    }
}
