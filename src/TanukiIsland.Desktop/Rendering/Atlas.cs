using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SkiaSharp;

namespace TanukiIsland.Desktop.Rendering;

/// <summary>
/// Skyline packing of rectangles into a page: the top edge of what is placed so far is kept as a row
/// of segments, and each rectangle goes where its top ends lowest (leftmost on a tie). Sprites sorted
/// tallest first fill a page closely, and small glyphs fill the steps between tall sprites.
/// </summary>
public sealed class SkylinePacker
{
    private struct Segment { public int X, Y, Width; }
    private readonly List<Segment> _skyline = new();

    public SkylinePacker(int width, int height)
    {
        Width = width;
        Height = height;
        Reset();
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Pixels of the page covered by cells so far.</summary>
    public long UsedArea { get; private set; }
    /// <summary>The lowest row any cell reaches: rows below it are still empty.</summary>
    public int Bottom { get; private set; }

    public void Reset()
    {
        _skyline.Clear();
        _skyline.Add(new Segment { X = 0, Y = 0, Width = Width });
        UsedArea = 0;
        Bottom = 0;
    }

    public bool TryAllocate(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > Width || h > Height) return false;
        int best = -1, bestTop = int.MaxValue, bestY = 0;
        for (int i = 0; i < _skyline.Count; i++)
        {
            int top = FitAt(i, w, h, out int fy);
            if (top < bestTop) { best = i; bestTop = top; bestY = fy; }
        }
        if (best < 0) return false;
        x = _skyline[best].X;
        y = bestY;
        Place(best, x, y + h, w);
        UsedArea += (long)w * h;
        Bottom = Math.Max(Bottom, y + h);
        return true;
    }

    /// <summary>The top of a w × h cell whose left edge is at segment i (int.MaxValue when it does not fit); its y in <paramref name="y"/>.</summary>
    private int FitAt(int i, int w, int h, out int y)
    {
        y = 0;
        int x = _skyline[i].X;
        if (x + w > Width) return int.MaxValue;
        int left = w;
        for (int j = i; left > 0; j++)
        {
            var s = _skyline[j];
            y = Math.Max(y, s.Y);
            if (y + h > Height) return int.MaxValue;
            left -= s.Width;
        }
        return y + h;
    }

    /// <summary>Raises the skyline to <paramref name="top"/> over [x, x + w).</summary>
    private void Place(int index, int x, int top, int w)
    {
        _skyline.Insert(index, new Segment { X = x, Y = top, Width = w });
        int end = x + w;
        int i = index + 1;
        while (i < _skyline.Count)
        {
            var s = _skyline[i];
            if (s.X >= end) break;
            int right = s.X + s.Width;
            if (right <= end) { _skyline.RemoveAt(i); continue; }
            s.Width = right - end;
            s.X = end;
            _skyline[i] = s;
            break;
        }
        // Neighbours at the same height become one segment.
        for (int k = 0; k < _skyline.Count - 1;)
        {
            if (_skyline[k].Y != _skyline[k + 1].Y) { k++; continue; }
            var merged = _skyline[k];
            merged.Width += _skyline[k + 1].Width;
            _skyline[k] = merged;
            _skyline.RemoveAt(k + 1);
        }
    }
}

/// <summary>
/// One atlas page: premultiplied RGBA pixels in memory, packed by a <see cref="SkylinePacker"/>, and the
/// GPU texture they are uploaded to. A page is as wide as the atlas's page size and may be less tall:
/// on a software renderer making a texture costs about as much as clearing its pixels, so a page holds
/// no more rows than its contents need. The top-left 4 × 4 pixels are white, so plain-colour quads can
/// be drawn from whichever page is bound without switching textures.
/// </summary>
public sealed unsafe class AtlasPage : IDisposable
{
    public const int WhiteCell = 4;
    private byte* _pixels;
    private int _dirtyTop = int.MaxValue, _dirtyBottom = -1;
    private int _dirtyLeft = int.MaxValue, _dirtyRight = -1;
    private byte[]? _band;

    public AtlasPage(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = (byte*)NativeMemory.AllocZeroed((nuint)width * (nuint)height * 4);
        Packer = new SkylinePacker(width, height);
        PutWhiteCell();
    }

    public int Width { get; }
    public int Height { get; }
    public int RowBytes => Width * 4;
    public SkylinePacker Packer { get; }
    /// <summary>The GPU texture id, 0 before the first upload.</summary>
    public uint TextureId { get; private set; }
    /// <summary>The centre of the white cell, in texture coordinates.</summary>
    public Vector2 WhiteUv => new(WhiteCell * 0.5f / Width, WhiteCell * 0.5f / Height);
    public bool IsDirty => _dirtyBottom >= _dirtyTop;
    /// <summary>Goes up whenever pixels of the page change (a cell drawn, the page cleared).</summary>
    public int Version => _version;
    private int _version;

    /// <summary>Whether every pixel of the rectangle [x0, x1) × [y0, y1) is fully opaque.</summary>
    public bool IsOpaque(int x0, int y0, int x1, int y1)
    {
        x0 = Math.Clamp(x0, 0, Width); x1 = Math.Clamp(x1, 0, Width);
        y0 = Math.Clamp(y0, 0, Height); y1 = Math.Clamp(y1, 0, Height);
        if (x1 <= x0 || y1 <= y0) return false;
        for (int y = y0; y < y1; y++)
        {
            uint* row = (uint*)(_pixels + (long)y * RowBytes);
            // Alpha is the top byte of each little-endian RGBA pixel.
            for (int x = x0; x < x1; x++)
                if (row[x] < 0xFF000000u) return false;
        }
        return true;
    }
    public IntPtr Pixels => (IntPtr)_pixels;

    /// <summary>
    /// The smallest rectangle within [x0, x1) × [y0, y1) that holds every pixel that is not fully
    /// transparent, or false when there is none.
    /// </summary>
    public bool VisibleBounds(int x0, int y0, int x1, int y1, out (int X0, int Y0, int X1, int Y1) bounds)
    {
        x0 = Math.Clamp(x0, 0, Width); x1 = Math.Clamp(x1, 0, Width);
        y0 = Math.Clamp(y0, 0, Height); y1 = Math.Clamp(y1, 0, Height);
        int bx0 = int.MaxValue, by0 = int.MaxValue, bx1 = -1, by1 = -1;
        for (int y = y0; y < y1; y++)
        {
            uint* row = (uint*)(_pixels + (long)y * RowBytes);
            int first = -1, last = -1;
            for (int x = x0; x < x1; x++)
                if (row[x] >= 0x01000000u) { first = x; break; }
            if (first < 0) continue;
            for (int x = x1 - 1; x >= first; x--)
                if (row[x] >= 0x01000000u) { last = x; break; }
            if (y < by0) by0 = y;
            by1 = y;
            if (first < bx0) bx0 = first;
            if (last > bx1) bx1 = last;
        }
        if (bx1 < 0) { bounds = default; return false; }
        bounds = (bx0, by0, bx1 + 1, by1 + 1);
        return true;
    }

    /// <summary>Texture coordinates (left, top, right, bottom) of a cell.</summary>
    public Vector4 Uv(in AtlasCell cell) =>
        new(cell.X / (float)Width, cell.Y / (float)Height, (cell.X + cell.Width) / (float)Width, (cell.Y + cell.Height) / (float)Height);

    /// <summary>Empties the page (clears its pixels and packer) and puts the white cell back.</summary>
    public void Reset()
    {
        // Only the rows that cells reached were ever drawn on.
        int rows = Math.Min(Height, Packer.Bottom + AtlasSet.Padding);
        NativeMemory.Clear(_pixels, (nuint)rows * (nuint)RowBytes);
        MarkDirty(0, 0, Width, rows);
        Packer.Reset();
        PutWhiteCell();
    }

    private void PutWhiteCell()
    {
        Packer.TryAllocate(WhiteCell, WhiteCell, out _, out _);
        for (int y = 0; y < WhiteCell; y++)
            new Span<uint>(_pixels + y * RowBytes, WhiteCell).Fill(0xFFFFFFFF);
        MarkDirty(0, 0, WhiteCell, WhiteCell);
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
        int stride = Width;
        for (int row = y; row < y + h; row++)
        {
            uint* line = p + (long)row * stride;
            uint left = line[x], right = line[x + w - 1];
            for (int k = 1; k <= pad; k++)
            {
                if (x - k >= 0) line[x - k] = left;
                if (x + w - 1 + k < Width) line[x + w - 1 + k] = right;
            }
        }
        int x0 = Math.Max(0, x - pad), x1 = Math.Min(Width, x + w + pad);
        for (int k = 1; k <= pad; k++)
        {
            if (y - k >= 0) new Span<uint>(p + (long)y * stride + x0, x1 - x0).CopyTo(new Span<uint>(p + (long)(y - k) * stride + x0, x1 - x0));
            if (y + h - 1 + k < Height) new Span<uint>(p + (long)(y + h - 1) * stride + x0, x1 - x0).CopyTo(new Span<uint>(p + (long)(y + h - 1 + k) * stride + x0, x1 - x0));
        }
    }

    /// <summary>Records that the rectangle (x, y, w, h) changed and must be uploaded again. Safe from several threads.</summary>
    public void MarkDirty(int x, int y, int w, int h)
    {
        lock (this)
        {
            _version++;
            _dirtyTop = Math.Min(_dirtyTop, Math.Max(0, y));
            _dirtyBottom = Math.Max(_dirtyBottom, Math.Min(Height, y + h) - 1);
            _dirtyLeft = Math.Min(_dirtyLeft, Math.Max(0, x));
            _dirtyRight = Math.Max(_dirtyRight, Math.Min(Width, x + w) - 1);
        }
    }

    /// <summary>A blank texture for a page of this size, filtered and clamped. Main thread, with the window open.</summary>
    public static uint CreateTexture(int width, int height)
    {
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return id;
    }

    /// <summary>
    /// Creates the texture (or takes <paramref name="made"/>, a blank one of the page's size made ahead)
    /// or uploads the changed rectangle. Main thread, with the window open.
    /// </summary>
    public void Upload(uint made = 0)
    {
        if (TextureId == 0)
        {
            // A new texture's texels are undefined: the rows that cells reached go up whole, padding
            // included; the rest is never sampled before it is drawn on and uploaded.
            TextureId = made != 0 ? made : CreateTexture(Width, Height);
            MarkDirty(0, 0, Width, Packer.Bottom + AtlasSet.Padding);
        }
        if (IsDirty)
        {
            int x0 = _dirtyLeft, w = _dirtyRight - _dirtyLeft + 1;
            int y0 = _dirtyTop, h = _dirtyBottom - _dirtyTop + 1;
            if (w >= Width * 3 / 4)
            {
                // Whole rows are contiguous in memory, so a band of rows goes up in one call.
                Rlgl.UpdateTexture(TextureId, 0, y0, Width, h, PixelFormat.UncompressedR8G8B8A8, _pixels + (long)y0 * RowBytes);
            }
            else
            {
                // A narrow change (glyphs added along a row) goes up as its own rectangle, copied out
                // tightly first since the upload takes rows without a stride.
                int bytes = w * h * 4;
                if (_band == null || _band.Length < bytes) _band = new byte[Math.Max(bytes, 64 * 1024)];
                fixed (byte* band = _band)
                {
                    for (int row = 0; row < h; row++)
                        Buffer.MemoryCopy(_pixels + (long)(y0 + row) * RowBytes + x0 * 4, band + (long)row * w * 4, (long)w * 4, (long)w * 4);
                    Rlgl.UpdateTexture(TextureId, x0, y0, w, h, PixelFormat.UncompressedR8G8B8A8, band);
                }
            }
        }
        _dirtyTop = int.MaxValue; _dirtyBottom = -1;
        _dirtyLeft = int.MaxValue; _dirtyRight = -1;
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
/// neighbour; a new page is opened when none has room. Pages are <see cref="PageSize"/> square, except
/// that the bake may make the first one less tall: as tall as its sprites need plus rows for glyphs.
/// </summary>
public sealed class AtlasSet : IDisposable
{
    public const int Padding = 2;
    private readonly List<AtlasPage> _pages = new();
    private readonly List<(int Width, int Height, uint Id)> _ahead = new();
    private int _current;

    public AtlasSet(int pageSize = 2048) { PageSize = pageSize; FirstPageHeight = pageSize; }

    public int PageSize { get; private set; }
    public int FirstPageHeight { get; private set; }
    public IReadOnlyList<AtlasPage> Pages => _pages;
    public AtlasPage this[int i] => _pages[i];
    public int Count => _pages.Count;
    /// <summary>Bumped at every <see cref="Reset"/>: cells handed out before are gone.</summary>
    public int Generation { get; private set; }
    /// <summary>The largest cell (without padding) a page can take.</summary>
    public int MaxCell => PageSize - 2 * Padding - AtlasPage.WhiteCell;

    /// <summary>
    /// Empties every page. When the page size or the first page's height changes, the pages are made
    /// anew; otherwise they (and their textures) are kept and only cleared.
    /// </summary>
    public void Reset(int pageSize, int firstPageHeight)
    {
        Generation++;
        firstPageHeight = Math.Clamp(firstPageHeight, 64, pageSize);
        if (pageSize != PageSize || firstPageHeight != FirstPageHeight)
        {
            foreach (var p in _pages) p.Dispose();
            _pages.Clear();
            PageSize = pageSize;
            FirstPageHeight = firstPageHeight;
        }
        foreach (var p in _pages) p.Reset();
        _current = 0;
    }

    /// <summary>Reserves a w × h cell (plus padding) on the first page with room, opening a page when needed.</summary>
    public AtlasCell Allocate(int w, int h)
    {
        w = Math.Clamp(w, 1, MaxCell);
        h = Math.Clamp(h, 1, MaxCell);
        int pw = w + 2 * Padding, ph = h + 2 * Padding;
        for (int i = _current; i < _pages.Count; i++)
        {
            if (_pages[i].Packer.TryAllocate(pw, ph, out var x, out var y))
                return new AtlasCell(i, x + Padding, y + Padding, w, h);
        }
        AddPage();
        _current = Math.Max(_current, _pages.Count - 2); // older pages are nearly full: stop scanning them
        if (!_pages[^1].Packer.TryAllocate(pw, ph, out var nx, out var ny))
            throw new InvalidOperationException($"a {w}x{h} cell does not fit a {PageSize} page");
        return new AtlasCell(_pages.Count - 1, nx + Padding, ny + Padding, w, h);
    }

    private void AddPage() => _pages.Add(new AtlasPage(PageSize, _pages.Count == 0 ? FirstPageHeight : PageSize));

    /// <summary>Opens the first page when there is none yet (its white cell is needed for plain colours).</summary>
    public void EnsurePage()
    {
        if (_pages.Count == 0) AddPage();
    }

    /// <summary>
    /// Makes a blank texture for a page of this size before the page needs it, for example while the
    /// window waits for the bake: the page takes it at its first upload. Main thread, with the window open.
    /// </summary>
    public uint MakeTextureAhead(int width, int height)
    {
        uint id = AtlasPage.CreateTexture(width, height);
        _ahead.Add((width, height, id));
        return id;
    }

    /// <summary>Deletes the textures made ahead that no page took (the art was baked again at another size).</summary>
    public void DropTexturesAhead()
    {
        if (Raylib.IsWindowReady()) foreach (var t in _ahead) Rlgl.UnloadTexture(t.Id);
        _ahead.Clear();
    }

    public void UploadDirty()
    {
        foreach (var p in _pages)
        {
            if (p.TextureId != 0) { if (p.IsDirty) p.Upload(); continue; }
            uint made = 0;
            int i = _ahead.FindIndex(t => t.Width == p.Width && t.Height == p.Height);
            if (i >= 0) { made = _ahead[i].Id; _ahead.RemoveAt(i); }
            p.Upload(made);
        }
    }

    public void Dispose()
    {
        foreach (var p in _pages) p.Dispose();
        _pages.Clear();
        DropTexturesAhead();
    }
}
