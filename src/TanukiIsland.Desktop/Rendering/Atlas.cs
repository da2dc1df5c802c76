using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SkiaSharp;

namespace TanukiIsland.Desktop.Rendering;

/// <summary>
/// Shelf packing of rectangles into a square page: rows ("shelves") of a fixed height filled from
/// the left, new shelves opened below the last one. Good for sprites sorted by height and for glyphs
/// of a few sizes.
/// </summary>
public sealed class ShelfPacker
{
    private struct Shelf { public int Y, Height, X; }
    private readonly List<Shelf> _shelves = new();
    private int _nextY;

    public ShelfPacker(int width, int height) { Width = width; Height = height; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Pixels of the page covered by cells so far.</summary>
    public long UsedArea { get; private set; }
    /// <summary>The lowest row any shelf reaches: rows below it are still empty.</summary>
    public int Bottom => _nextY;

    public void Reset() { _shelves.Clear(); _nextY = 0; UsedArea = 0; }

    public bool TryAllocate(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > Width || h > Height) return false;
        // The best shelf is the lowest one tall enough that does not waste too much height.
        int best = -1;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.Height < h || s.X + w > Width) continue;
            if (s.Height > h * 2 && s.Height - h > 8) continue;
            if (best < 0 || s.Height < _shelves[best].Height) best = i;
        }
        if (best >= 0)
        {
            var s = _shelves[best];
            x = s.X; y = s.Y;
            s.X += w;
            _shelves[best] = s;
            UsedArea += (long)w * h;
            return true;
        }
        if (_nextY + h > Height) return false;
        _shelves.Add(new Shelf { Y = _nextY, Height = h, X = w });
        x = 0; y = _nextY;
        _nextY += h;
        UsedArea += (long)w * h;
        return true;
    }
}

/// <summary>
/// One atlas page: premultiplied RGBA pixels in memory, packed by a <see cref="ShelfPacker"/>, and the
/// GPU texture they are uploaded to. The top-left 4 × 4 pixels are white, so plain-colour quads can be
/// drawn from whichever page is bound without switching textures.
/// </summary>
public sealed unsafe class AtlasPage : IDisposable
{
    public const int WhiteCell = 4;
    private byte* _pixels;
    private int _dirtyTop = int.MaxValue, _dirtyBottom = -1;

    public AtlasPage(int size)
    {
        Size = size;
        _pixels = (byte*)NativeMemory.AllocZeroed((nuint)size * (nuint)size * 4);
        Packer = new ShelfPacker(size, size);
        PutWhiteCell();
    }

    public int Size { get; }
    public int RowBytes => Size * 4;
    public ShelfPacker Packer { get; }
    /// <summary>The GPU texture id, 0 before the first upload.</summary>
    public uint TextureId { get; private set; }
    /// <summary>The centre of the white cell, in texture coordinates.</summary>
    public Vector2 WhiteUv => new(WhiteCell * 0.5f / Size, WhiteCell * 0.5f / Size);
    public bool IsDirty => _dirtyBottom >= _dirtyTop;
    public IntPtr Pixels => (IntPtr)_pixels;

    /// <summary>Empties the page (clears its pixels and packer) and puts the white cell back.</summary>
    public void Reset()
    {
        // Only the rows that shelves reached were ever drawn on.
        NativeMemory.Clear(_pixels, (nuint)Packer.Bottom * (nuint)RowBytes);
        MarkDirty(0, Packer.Bottom);
        Packer.Reset();
        PutWhiteCell();
    }

    private void PutWhiteCell()
    {
        Packer.TryAllocate(WhiteCell, WhiteCell, out _, out _);
        for (int y = 0; y < WhiteCell; y++)
            new Span<uint>(_pixels + y * RowBytes, WhiteCell).Fill(0xFFFFFFFF);
        MarkDirty(0, WhiteCell);
    }

    /// <summary>A Skia surface drawing straight into the rectangle (x, y, w, h) of the page.</summary>
    public SKSurface CreateSurface(int x, int y, int w, int h)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        var surface = SKSurface.Create(info, (IntPtr)(_pixels + (long)y * RowBytes + x * 4), RowBytes);
        return surface ?? throw new InvalidOperationException($"cannot draw into a {w}x{h} cell");
    }

    /// <summary>
    /// Copies the outermost pixels of the cell (x, y, w, h) into the <paramref name="pad"/> pixels around it,
    /// so that filtering at the cell's edge samples the edge colour and not its neighbours.
    /// </summary>
    public void Extrude(int x, int y, int w, int h, int pad)
    {
        uint* p = (uint*)_pixels;
        int stride = Size;
        for (int row = y; row < y + h; row++)
        {
            uint* line = p + (long)row * stride;
            uint left = line[x], right = line[x + w - 1];
            for (int k = 1; k <= pad; k++)
            {
                if (x - k >= 0) line[x - k] = left;
                if (x + w - 1 + k < Size) line[x + w - 1 + k] = right;
            }
        }
        int x0 = Math.Max(0, x - pad), x1 = Math.Min(Size, x + w + pad);
        for (int k = 1; k <= pad; k++)
        {
            if (y - k >= 0) new Span<uint>(p + (long)y * stride + x0, x1 - x0).CopyTo(new Span<uint>(p + (long)(y - k) * stride + x0, x1 - x0));
            if (y + h - 1 + k < Size) new Span<uint>(p + (long)(y + h - 1) * stride + x0, x1 - x0).CopyTo(new Span<uint>(p + (long)(y + h - 1 + k) * stride + x0, x1 - x0));
        }
    }

    /// <summary>Records that rows [y, y + h) changed and must be uploaded again. Safe from several threads.</summary>
    public void MarkDirty(int y, int h)
    {
        lock (this)
        {
            _dirtyTop = Math.Min(_dirtyTop, Math.Max(0, y));
            _dirtyBottom = Math.Max(_dirtyBottom, Math.Min(Size, y + h) - 1);
        }
    }

    /// <summary>Creates the texture or uploads the changed rows. Main thread, with the window open.</summary>
    public void Upload()
    {
        if (TextureId == 0)
        {
            // A big page is mostly empty at first: the texture starts blank and only the rows that
            // shelves reached go up (nothing ever samples the rest before it is drawn on and uploaded).
            TextureId = Rlgl.LoadTexture(null, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1);
            var tex = new Texture2D { Id = TextureId, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            _dirtyTop = 0;
            _dirtyBottom = Math.Max(_dirtyBottom, Math.Min(Size, Packer.Bottom + AtlasSet.Padding) - 1);
        }
        if (IsDirty)
        {
            // Whole rows are contiguous in memory, so a band of rows goes up in one call.
            Rlgl.UpdateTexture(TextureId, 0, _dirtyTop, Size, _dirtyBottom - _dirtyTop + 1, PixelFormat.UncompressedR8G8B8A8,
                _pixels + (long)_dirtyTop * RowBytes);
        }
        _dirtyTop = int.MaxValue; _dirtyBottom = -1;
    }

    public void Dispose()
    {
        if (TextureId != 0 && Raylib.IsWindowReady()) Rlgl.UnloadTexture(TextureId);
        TextureId = 0;
        if (_pixels != null) { NativeMemory.Free(_pixels); _pixels = null; }
    }
}

/// <summary>A cell reserved on a page: its page index and pixel rectangle (without the padding).</summary>
public readonly record struct AtlasCell(int Page, int X, int Y, int Width, int Height);

/// <summary>
/// The atlas pages that sprites and glyphs share. Cells are padded so that filtering never reads a
/// neighbour; a new page is opened when none has room.
/// </summary>
public sealed class AtlasSet : IDisposable
{
    public const int Padding = 2;
    private readonly List<AtlasPage> _pages = new();
    private int _current;

    public AtlasSet(int pageSize = 2048) { PageSize = pageSize; }

    public int PageSize { get; private set; }
    public IReadOnlyList<AtlasPage> Pages => _pages;
    public AtlasPage this[int i] => _pages[i];
    public int Count => _pages.Count;
    /// <summary>Bumped at every <see cref="Reset"/>: cells handed out before are gone.</summary>
    public int Generation { get; private set; }

    /// <summary>Empties every page; the page size may change (the pages are then made anew).</summary>
    public void Reset(int pageSize)
    {
        Generation++;
        if (pageSize != PageSize)
        {
            foreach (var p in _pages) p.Dispose();
            _pages.Clear();
            PageSize = pageSize;
        }
        foreach (var p in _pages) p.Reset();
        _current = 0;
    }

    /// <summary>Reserves a w × h cell (plus padding) on the first page with room, opening a page when needed.</summary>
    public AtlasCell Allocate(int w, int h)
    {
        w = Math.Clamp(w, 1, PageSize - 2 * Padding - AtlasPage.WhiteCell);
        h = Math.Clamp(h, 1, PageSize - 2 * Padding - AtlasPage.WhiteCell);
        int pw = w + 2 * Padding, ph = h + 2 * Padding;
        for (int i = _current; i < _pages.Count; i++)
        {
            if (_pages[i].Packer.TryAllocate(pw, ph, out var x, out var y))
                return new AtlasCell(i, x + Padding, y + Padding, w, h);
        }
        _pages.Add(new AtlasPage(PageSize));
        _current = Math.Max(_current, _pages.Count - 2); // older pages are nearly full: stop scanning them
        if (!_pages[^1].Packer.TryAllocate(pw, ph, out var nx, out var ny))
            throw new InvalidOperationException($"a {w}x{h} cell does not fit a {PageSize} page");
        return new AtlasCell(_pages.Count - 1, nx + Padding, ny + Padding, w, h);
    }

    /// <summary>Opens the first page when there is none yet (its white cell is needed for plain colours).</summary>
    public void EnsurePage()
    {
        if (_pages.Count == 0) _pages.Add(new AtlasPage(PageSize));
    }

    public void UploadDirty()
    {
        foreach (var p in _pages)
            if (p.TextureId == 0 || p.IsDirty) p.Upload();
    }

    public void Dispose()
    {
        foreach (var p in _pages) p.Dispose();
        _pages.Clear();
    }
}
