/*
 * Hands out glyph slots in one page and tracks which rows changed since they were last collected.
 * The atlas takes a slot with TryAllocate, draws through Surface at its next flush and reports the
 * rows with MarkWritten, which raises Version and widens the band that TryTakeDirtyRows returns
 * and resets. Clear restarts the packing on the same array and surface.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Verbora.Desktop.Text;

/// <summary>
/// One square page of 8-bit coverage (alpha only, one byte a pixel, rows top to bottom), filled by shelf packing:
/// rows of slots of similar height. Skia draws straight into the pinned pixel array.
/// </summary>
internal sealed class AtlasPage : IDisposable
{
    private readonly List<Shelf> _shelves = [];
    private int _nextShelfY;
    /// <summary>
    /// An empty band is top int.MaxValue and bottom 0, so the first write sets both ends and the
    /// row count stays negative until then.
    /// </summary>
    private int _dirtyTop = int.MaxValue;
    private int _dirtyBottom;

    public AtlasPage(int size)
    {
        Size = size;
        // Skia keeps this array's raw address, so the garbage collector must not move it.
        Pixels = GC.AllocateArray<byte>(size * size, pinned: true);
        Surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Alpha8, SKAlphaType.Premul),
            Marshal.UnsafeAddrOfPinnedArrayElement(Pixels, 0), size)
            ?? throw new InvalidOperationException("Skia could not create an alpha surface for the glyph atlas.");
    }

    public int Size { get; }

    public byte[] Pixels { get; }

    public SKSurface Surface { get; }

    public int Version { get; private set; }

    public bool TryAllocate(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width > Size || height > Size)
            return false;

        foreach (var shelf in _shelves)
        {
            // The upper limit keeps small glyphs from wasting tall shelves: a shelf 12 high takes
            // heights 7 to 12, since 6 allows only 6 + 3 + 2 = 11.
            if (shelf.Height >= height && shelf.Height <= height + height / 2 + 2 && shelf.NextX + width <= Size)
            {
                x = shelf.NextX;
                y = shelf.Y;
                shelf.NextX += width;
                return true;
            }
        }

        // Rounds up to a multiple of 4 (10 becomes 12) so slightly taller glyphs can share the
        // shelf, capped at the page size.
        int shelfHeight = Math.Min(Size, (height + 3) & ~3);
        if (_nextShelfY + shelfHeight > Size)
            return false;
        var added = new Shelf { Y = _nextShelfY, Height = shelfHeight, NextX = width };
        _shelves.Add(added);
        _nextShelfY += shelfHeight;
        x = 0;
        y = added.Y;
        return true;
    }

    public void MarkWritten(int top, int height)
    {
        Version++;
        _dirtyTop = Math.Min(_dirtyTop, top);
        _dirtyBottom = Math.Max(_dirtyBottom, top + height);
    }

    public bool TryTakeDirtyRows(out int firstRow, out int rowCount)
    {
        firstRow = _dirtyTop;
        rowCount = _dirtyBottom - _dirtyTop;
        if (rowCount <= 0)
        {
            firstRow = rowCount = 0;
            return false;
        }
        _dirtyTop = int.MaxValue;
        _dirtyBottom = 0;
        return true;
    }

    /// <summary>Empties the page; only rows that were used need zeroing.</summary>
    public void Clear()
    {
        if (_nextShelfY > 0)
        {
            Array.Clear(Pixels, 0, _nextShelfY * Size);
            // The zeroed rows count as written, so the next upload replaces the old glyphs there
            // too.
            MarkWritten(0, _nextShelfY);
        }
        _shelves.Clear();
        _nextShelfY = 0;
    }

    public void Dispose() => Surface.Dispose();

    private sealed class Shelf
    {
        public int Y;
        public int Height;
        public int NextX;
    }
}
