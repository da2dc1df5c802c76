using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SkiaSharp;
using TanukiIsland.Engine;

namespace TanukiIsland.Desktop.Rendering;

/// <summary>
/// Skyline packing of rectangles into a page: the top edge of what is placed so far is kept as a row
/// of segments, and each rectangle goes where its top ends lowest (leftmost on a tie). Sprites sorted
/// tallest first fill a page closely, and small glyphs fill the steps between tall sprites.
/// </summary>
public sealed class SkylinePacker
{
    private struct Segment { public int X, Y, Width; }
    private readonly List<Segment> _skyline = new(256);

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
    /// <summary>The rightmost column any cell reaches: columns right of it are still empty.</summary>
    public int Right { get; private set; }

    public void Reset()
    {
        _skyline.Clear();
        _skyline.Add(new Segment { X = 0, Y = 0, Width = Width });
        UsedArea = 0;
        Bottom = 0;
        Right = 0;
    }

    /// <param name="right">When above 0, the cell must end left of this column (the page's width otherwise).</param>
    /// <param name="bottom">When above 0, the cell must end above this row (the page's height otherwise).</param>
    public bool TryAllocate(int w, int h, out int x, out int y, int right = 0, int bottom = 0)
    {
        x = y = 0;
        int limit = right > 0 ? Math.Min(right, Width) : Width;
        int floor = bottom > 0 ? Math.Min(bottom, Height) : Height;
        if (w <= 0 || h <= 0 || w > limit || h > floor) return false;
        int best = -1, bestTop = int.MaxValue, bestY = 0;
        for (int i = 0; i < _skyline.Count; i++)
        {
            int top = FitAt(i, w, h, limit, floor, out int fy);
            if (top < bestTop) { best = i; bestTop = top; bestY = fy; }
        }
        if (best < 0) return false;
        x = _skyline[best].X;
        y = bestY;
        Place(best, x, y + h, w);
        UsedArea += (long)w * h;
        Bottom = Math.Max(Bottom, y + h);
        Right = Math.Max(Right, x + w);
        return true;
    }

    /// <summary>The top of a w × h cell whose left edge is at segment i (int.MaxValue when it does not fit); its y in <paramref name="y"/>.</summary>
    private int FitAt(int i, int w, int h, int limit, int floor, out int y)
    {
        y = 0;
        int x = _skyline[i].X;
        if (x + w > limit) return int.MaxValue;
        int left = w;
        for (int j = i; left > 0; j++)
        {
            var s = _skyline[j];
            y = Math.Max(y, s.Y);
            if (y + h > floor) return int.MaxValue;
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
/// One atlas page: premultiplied RGBA pixels, packed by a <see cref="SkylinePacker"/>, and the GPU
/// texture they are uploaded to. A page is as wide as the atlas's page size and may be less tall:
/// on a software renderer making a texture costs about as much as clearing its pixels, so a page holds
/// no more rows than its contents need. The top-left 4 × 4 pixels are white, so plain-colour quads can
/// be drawn from whichever page is bound without switching textures.
/// <para>
/// The page's pixels are held in memory while it is baked. Once they are on the GPU they can be
/// released (<see cref="ReleasePixels"/>): an <see cref="OpacityMask"/> then answers what the renderer
/// asks of them, and cells drawn later (glyphs, late sprites) are drawn into scratch cells of their own,
/// padding included, which go up at the next upload and are freed.
/// </para>
/// </summary>
public sealed unsafe class AtlasPage : IDisposable
{
    public const int WhiteCell = 4;
    private byte* _pixels;
    private int _dirtyTop = int.MaxValue, _dirtyBottom = -1;
    private int _dirtyLeft = int.MaxValue, _dirtyRight = -1;
    private byte[]? _band;
    private OpacityMask? _mask;
    private readonly List<Scratch> _scratch = new();
    /// <summary>Records of scratch cells gone up, for the next cells: a glyph made during a frame allocates nothing.</summary>
    private readonly Stack<Scratch> _spareScratch = new(SpareScratchKept);
    private const int SpareScratchKept = 256;

    /// <summary>A cell drawn while the pixels are released: its padded rectangle on the page and its own pixels.</summary>
    private sealed class Scratch
    {
        public int X, Y, W, H;
        public byte* Data;
        public bool Ready;
        /// <summary>On the short texture already, kept for the page's full texture.</summary>
        public bool Uploaded;
        public int Stride => W * 4;
        public long Bytes => (long)Stride * H;
        /// <summary>The address the page's pixel (0, 0) would have in this cell's rows (only offsets within the cell are used).</summary>
        public byte* Origin => Data - (long)Y * Stride - (long)X * 4;
    }

    /// <param name="holdPixels">False: the page starts released, every cell drawn into a scratch cell (a page opened once the atlas is on the GPU).</param>
    public AtlasPage(int width, int height, bool holdPixels = true)
    {
        Width = width;
        Height = height;
        Packer = new SkylinePacker(width, height);
        if (holdPixels) _pixels = PixelMemory.AllocZeroed((long)width * height * 4);
        else _mask = new OpacityMask(width, height);
        PutWhiteCell();
    }

    public int Width { get; }
    public int Height { get; }
    public int RowBytes => Width * 4;
    public SkylinePacker Packer { get; }
    /// <summary>The GPU texture id, 0 before the first upload.</summary>
    public uint TextureId { get; private set; }
    /// <summary>
    /// The columns and rows the texture has: the page's size, or less while the page is on a short texture
    /// made for the first frame, which holds the page's top-left corner (see <see cref="Grow"/>). Texture
    /// coordinates are the page's: a renderer drawing from a short texture stretches them by
    /// <see cref="Width"/> / <see cref="TextureColumns"/> and <see cref="Height"/> / <see cref="TextureRows"/>.
    /// </summary>
    public int TextureColumns { get; private set; }
    /// <inheritdoc cref="TextureColumns"/>
    public int TextureRows { get; private set; }
    /// <summary>Whether the page's texture holds less than the whole page.</summary>
    public bool IsShort => TextureId != 0 && (TextureRows < Height || TextureColumns < Width);
    /// <summary>The centre of the white cell, in texture coordinates.</summary>
    public Vector2 WhiteUv => new(WhiteCell * 0.5f / Width, WhiteCell * 0.5f / Height);
    public bool IsDirty
    {
        get
        {
            if (_dirtyBottom >= _dirtyTop) return true;
            lock (_scratch) foreach (var s in _scratch) if (s.Ready && !s.Uploaded) return true;
            return false;
        }
    }
    /// <summary>Goes up whenever pixels of the page change (a cell drawn, the page cleared).</summary>
    public int Version => _version;
    private int _version;
    /// <summary>Whether the page's pixels are held in memory (false once released after an upload).</summary>
    public bool HoldsPixels => _pixels != null;
    /// <summary>A held pixel, premultiplied RGBA as in memory (tests).</summary>
    internal uint PixelAt(int x, int y) => _pixels == null ? throw new InvalidOperationException("the page holds no pixels") : ((uint*)_pixels)[(long)y * Width + x];
    /// <summary>The memory the page holds besides its texture: its pixels, or its opacity mask and scratch cells.</summary>
    public long HeldBytes
    {
        get
        {
            long n = _pixels != null ? (long)RowBytes * Height : _mask?.Bytes ?? 0;
            lock (_scratch) foreach (var s in _scratch) n += s.Bytes;
            return n;
        }
    }

    /// <summary>Whether every pixel of the rectangle [x0, x1) × [y0, y1) is fully opaque.</summary>
    public bool IsOpaque(int x0, int y0, int x1, int y1)
    {
        if (_pixels == null) return _mask!.IsOpaque(x0, y0, x1, y1);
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

    /// <summary>
    /// The smallest rectangle within [x0, x1) × [y0, y1) that holds every pixel that is not fully
    /// transparent, or false when there is none.
    /// </summary>
    public bool VisibleBounds(int x0, int y0, int x1, int y1, out (int X0, int Y0, int X1, int Y1) bounds)
    {
        if (_pixels == null) return _mask!.VisibleBounds(x0, y0, x1, y1, out bounds);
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

    /// <summary>Empties the page (clears its pixels, or its mask, and its packer) and puts the white cell back.</summary>
    public void Reset()
    {
        DropScratch();
        int rows = Math.Min(Height, Packer.Bottom + AtlasSet.Padding);
        if (_pixels == null)
        {
            // Released pages stay so: the cells of the next bake go up one by one with their padding, and
            // what the texture held before is never sampled again.
            lock (_mask!) _mask.Clear();
            Interlocked.Increment(ref _version);
        }
        else
        {
            // Only the rows that cells reached were ever drawn on.
            NativeMemory.Clear(_pixels, (nuint)rows * (nuint)RowBytes);
            MarkDirty(0, 0, Width, rows);
        }
        Packer.Reset();
        PutWhiteCell();
    }

    private void PutWhiteCell()
    {
        Packer.TryAllocate(WhiteCell, WhiteCell, out _, out _);
        var s = _pixels == null ? NewScratch(0, 0, WhiteCell, WhiteCell) : null;
        byte* origin = s != null ? s.Origin : _pixels;
        int stride = s?.Stride ?? RowBytes;
        for (int y = 0; y < WhiteCell; y++)
            new Span<uint>(origin + (long)y * stride, WhiteCell).Fill(0xFFFFFFFF);
        MarkDirty(0, 0, WhiteCell, WhiteCell);
    }

    /// <summary>
    /// A Skia surface drawing into the rectangle (x, y, w, h) of the page: straight into the page's pixels,
    /// or, once they are released, into a new scratch cell for the rectangle and its padding. Safe from
    /// several threads for cells that do not overlap.
    /// </summary>
    public SKSurface CreateSurface(int x, int y, int w, int h)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        SKSurface? surface;
        if (_pixels != null) surface = SKSurface.Create(info, (IntPtr)(_pixels + (long)y * RowBytes + x * 4), RowBytes);
        else
        {
            var s = NewScratch(x - AtlasSet.Padding, y - AtlasSet.Padding, w + 2 * AtlasSet.Padding, h + 2 * AtlasSet.Padding);
            surface = SKSurface.Create(info, (IntPtr)(s.Origin + (long)y * s.Stride + x * 4), s.Stride);
        }
        return surface ?? throw new InvalidOperationException($"cannot draw into a {w}x{h} cell");
    }

    /// <summary>A blank scratch cell for the rectangle (clipped to the page), waiting for its drawing.</summary>
    private Scratch NewScratch(int x, int y, int w, int h)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(Width, x + w), y1 = Math.Min(Height, y + h);
        Scratch s;
        lock (_scratch) s = _spareScratch.TryPop(out var spare) ? spare : new Scratch();
        (s.X, s.Y, s.W, s.H, s.Ready, s.Uploaded) = (x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0), false, false);
        s.Data = PixelMemory.AllocZeroed(s.Bytes);
        lock (_scratch)
        {
            // A cell drawn again before it went up replaces the older drawing.
            for (int i = _scratch.Count - 1; i >= 0; i--)
                if (_scratch[i] is { } old && old.X == s.X && old.Y == s.Y && old.W == s.W && old.H == s.H) { Release(old); _scratch.RemoveAt(i); }
            _scratch.Add(s);
        }
        return s;
    }

    /// <summary>Frees a scratch cell's pixels and keeps its record for another. Under the scratch lock.</summary>
    private void Release(Scratch s)
    {
        PixelMemory.Free(s.Data, s.Bytes);
        s.Data = null;
        if (_spareScratch.Count < SpareScratchKept) _spareScratch.Push(s);
    }

    /// <summary>
    /// Copies a picture of w × h pixels (premultiplied, rows of <paramref name="sourceStride"/> bytes) into the
    /// cell (x, y, w, h) of the page, as drawing it there through <see cref="CreateSurface"/> onto the blank
    /// cell would leave it: into the page's pixels, or into a new scratch cell of the rectangle and its
    /// padding. Mark it dirty afterwards, as after drawing.
    /// </summary>
    public void WriteCell(int x, int y, int w, int h, byte* source, int sourceStride)
    {
        byte* origin;
        int stride;
        if (_pixels != null) { origin = _pixels; stride = RowBytes; }
        else
        {
            var s = NewScratch(x - AtlasSet.Padding, y - AtlasSet.Padding, w + 2 * AtlasSet.Padding, h + 2 * AtlasSet.Padding);
            origin = s.Origin; stride = s.Stride;
        }
        for (int row = 0; row < h; row++)
            Buffer.MemoryCopy(source + (long)row * sourceStride, origin + (long)(y + row) * stride + x * 4L, w * 4L, w * 4L);
    }

    /// <summary>The scratch cell whose rectangle holds (x, y, w, h), if any.</summary>
    private Scratch? ScratchAt(int x, int y, int w, int h)
    {
        lock (_scratch)
            for (int i = _scratch.Count - 1; i >= 0; i--)
            {
                var s = _scratch[i];
                if (x >= s.X && y >= s.Y && x + w <= s.X + s.W && y + h <= s.Y + s.H) return s;
            }
        return null;
    }

    /// <summary>
    /// Copies the outermost pixels of the cell (x, y, w, h) into the <paramref name="pad"/> pixels around it,
    /// so that filtering at the cell's edge samples the edge colour and not its neighbours.
    /// </summary>
    public void Extrude(int x, int y, int w, int h, int pad)
    {
        if (w <= 0 || h <= 0) return;
        byte* origin = _pixels;
        int stride = RowBytes, bx0 = 0, by0 = 0, bx1 = Width, by1 = Height;
        if (origin == null)
        {
            var s = ScratchAt(x, y, w, h);
            if (s == null) return;
            origin = s.Origin; stride = s.Stride;
            bx0 = s.X; by0 = s.Y; bx1 = s.X + s.W; by1 = s.Y + s.H;
        }
        int px = stride / 4;
        uint* p = (uint*)origin;
        for (int row = y; row < y + h; row++)
        {
            uint* line = p + (long)row * px;
            uint left = line[x], right = line[x + w - 1];
            for (int k = 1; k <= pad; k++)
            {
                if (x - k >= bx0) line[x - k] = left;
                if (x + w - 1 + k < bx1) line[x + w - 1 + k] = right;
            }
        }
        int x0 = Math.Max(bx0, x - pad), x1 = Math.Min(bx1, x + w + pad);
        for (int k = 1; k <= pad; k++)
        {
            if (y - k >= by0) new Span<uint>(p + (long)y * px + x0, x1 - x0).CopyTo(new Span<uint>(p + (long)(y - k) * px + x0, x1 - x0));
            if (y + h - 1 + k < by1) new Span<uint>(p + (long)(y + h - 1) * px + x0, x1 - x0).CopyTo(new Span<uint>(p + (long)(y + h - 1 + k) * px + x0, x1 - x0));
        }
    }

    /// <summary>
    /// Records that the rectangle (x, y, w, h) changed and must be uploaded again. Safe from several threads.
    /// Once the pixels are released, it marks the scratch cell of that rectangle as drawn: it goes up next.
    /// </summary>
    public void MarkDirty(int x, int y, int w, int h)
    {
        if (_pixels == null)
        {
            Interlocked.Increment(ref _version);
            var s = ScratchAt(Math.Max(0, x), Math.Max(0, y), Math.Min(Width, x + w) - Math.Max(0, x), Math.Min(Height, y + h) - Math.Max(0, y));
            if (s == null) return;
            // The mask learns the cell on the thread that drew it; cells side by side share the mask's words.
            lock (_mask!) _mask.Set(s.X, s.Y, s.W, s.H, new ReadOnlySpan<uint>(s.Data, s.W * s.H), s.W);
            lock (_scratch) s.Ready = true;
            return;
        }
        lock (this)
        {
            _version++;
            _dirtyTop = Math.Min(_dirtyTop, Math.Max(0, y));
            _dirtyBottom = Math.Max(_dirtyBottom, Math.Min(Height, y + h) - 1);
            _dirtyLeft = Math.Min(_dirtyLeft, Math.Max(0, x));
            _dirtyRight = Math.Max(_dirtyRight, Math.Min(Width, x + w) - 1);
        }
    }

    /// <summary>
    /// Frees the page's pixels, keeping only what the renderer asks of them (see <see cref="OpacityMask"/>).
    /// Only for a page whose pixels are all on the GPU and that nothing draws into meanwhile. The mask is
    /// made on all cores, for the rows that cells reached.
    /// </summary>
    public void ReleasePixels()
    {
        if (_pixels == null || TextureId == 0 || IsDirty) return;
        var mask = new OpacityMask(Width, Height);
        int rows = Math.Min(Height, Packer.Bottom + AtlasSet.Padding);
        const int Band = 64;
        byte* pixels = _pixels;
        int width = Width, rowBytes = RowBytes;
        Parallel.For(0, (rows + Band - 1) / Band, b =>
        {
            int y0 = b * Band, h = Math.Min(Band, rows - y0);
            mask.Set(0, y0, width, h, new ReadOnlySpan<uint>(pixels + (long)y0 * rowBytes, width * h), width);
        });
        _mask = mask;
        _pixels = null;
        PixelMemory.Free(pixels, (long)rowBytes * Height);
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
    /// Creates the texture (or takes <paramref name="made"/>, a blank one made ahead, of the page's size or,
    /// for a page whose pixels are released, of its top-left <paramref name="madeColumns"/> ×
    /// <paramref name="madeRows"/>) or uploads what changed. Main thread, with the window open.
    /// </summary>
    public void Upload(uint made = 0, int madeColumns = 0, int madeRows = 0)
    {
        if (TextureId == 0)
        {
            // A new texture's texels are undefined: the rows that cells reached go up whole, padding
            // included; the rest is never sampled before it is drawn on and uploaded.
            TextureId = made != 0 ? made : CreateTexture(Width, Height);
            bool part = made != 0 && madeColumns > 0 && madeRows > 0 && _pixels == null;
            TextureColumns = part ? Math.Min(madeColumns, Width) : Width;
            TextureRows = part ? Math.Min(madeRows, Height) : Height;
            if (_pixels != null) MarkDirty(0, 0, Width, Packer.Bottom + AtlasSet.Padding);
        }
        if (_pixels == null) { UploadScratch(); return; }
        if (_dirtyBottom >= _dirtyTop)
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

    /// <summary>
    /// The scratch cells drawn since the last upload go up (each holds its padding: nothing around it is
    /// touched) and are freed. On a short texture only the cells within its rows go up, and every cell is
    /// kept until the full texture takes it.
    /// </summary>
    private void UploadScratch()
    {
        bool isShort = TextureRows < Height || TextureColumns < Width;
        lock (_scratch)
        {
            for (int i = 0; i < _scratch.Count;)
            {
                var s = _scratch[i];
                if (!s.Ready || s.Uploaded || (isShort && (s.Y + s.H > TextureRows || s.X + s.W > TextureColumns))) { i++; continue; }
                Rlgl.UpdateTexture(TextureId, s.X, s.Y, s.W, s.H, PixelFormat.UncompressedR8G8B8A8, s.Data);
                if (isShort) { s.Uploaded = true; i++; continue; }
                Release(s);
                _scratch.RemoveAt(i);
            }
        }
        _dirtyTop = int.MaxValue; _dirtyBottom = -1;
        _dirtyLeft = int.MaxValue; _dirtyRight = -1;
    }

    /// <summary>
    /// Moves a page from its short texture to <paramref name="full"/>, a blank texture of the page's whole
    /// size: every cell drawn so far goes up to it and is freed, and the short texture is deleted. Main
    /// thread, with the window open.
    /// </summary>
    public void Grow(uint full)
    {
        if (!IsShort) { if (full != 0) Rlgl.UnloadTexture(full); return; }
        uint old = TextureId;
        TextureId = full;
        TextureColumns = Width;
        TextureRows = Height;
        lock (_scratch) foreach (var s in _scratch) s.Uploaded = false;
        UploadScratch();
        Rlgl.UnloadTexture(old);
    }

    private void DropScratch()
    {
        lock (_scratch)
        {
            foreach (var s in _scratch) Release(s);
            _scratch.Clear();
        }
    }

    public void Dispose()
    {
        if (TextureId != 0 && Raylib.IsWindowReady()) Rlgl.UnloadTexture(TextureId);
        TextureId = 0;
        TextureColumns = TextureRows = 0;
        if (_pixels != null) { PixelMemory.Free(_pixels, (long)RowBytes * Height); _pixels = null; }
        DropScratch();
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
    private readonly List<(int Width, int Height, int Columns, int Rows, uint Id)> _ahead = new();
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

    /// <summary>
    /// When set, cells go in this top-left corner of the first page while they fit there, so that what is
    /// placed meanwhile stays in the part of it the first frame's short texture holds; (0, 0) lifts it.
    /// </summary>
    public (int Columns, int Rows) FirstPageCorner { get; set; }

    /// <summary>Reserves a w × h cell (plus padding) on the first page with room, opening a page when needed.</summary>
    public AtlasCell Allocate(int w, int h)
    {
        w = Math.Clamp(w, 1, MaxCell);
        h = Math.Clamp(h, 1, MaxCell);
        int pw = w + 2 * Padding, ph = h + 2 * Padding;
        var corner = FirstPageCorner;
        if (corner.Columns > 0 && _current == 0 && _pages.Count > 0 && _pages[0].Packer.TryAllocate(pw, ph, out var cx, out var cy, corner.Columns, corner.Rows))
            return new AtlasCell(0, cx + Padding, cy + Padding, w, h);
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

    // Pages are opened by the thread that bakes or rasterises while the main thread may be uploading.
    private void AddPage()
    {
        var page = new AtlasPage(PageSize, _pages.Count == 0 ? FirstPageHeight : PageSize, HoldPixels);
        lock (_pages) _pages.Add(page);
    }

    private AtlasPage? PageOrNull(int i)
    {
        lock (_pages) return i < _pages.Count ? _pages[i] : null;
    }

    /// <summary>
    /// Whether the pages keep their pixels in memory after they are uploaded (true until the first picture
    /// is on screen). Once cleared, each page's pixels are freed after its next upload and pages opened
    /// later never hold any: the texture is then the only copy, and cells drawn later go up on their own.
    /// </summary>
    public bool HoldPixels { get; set; } = true;

    /// <summary>Frees the pixels of every page that is on the GPU and clears <see cref="HoldPixels"/>. Main thread, nothing baking.</summary>
    public void ReleasePixels()
    {
        HoldPixels = false;
        UploadDirty();
    }

    /// <summary>The memory the pages hold besides their textures.</summary>
    public long HeldBytes
    {
        get
        {
            long n = 0;
            foreach (var p in _pages) n += p.HeldBytes;
            return n;
        }
    }

    /// <summary>Opens the first page when there is none yet (its white cell is needed for plain colours).</summary>
    public void EnsurePage()
    {
        if (_pages.Count == 0) AddPage();
    }

    /// <summary>
    /// Makes a blank texture for a page of this size before the page needs it, for example while the
    /// window waits for the bake: the page takes it at its first upload. Main thread, with the window open.
    /// </summary>
    public uint MakeTextureAhead(int width, int height) => MakeTextureAhead(width, height, width, height);

    /// <summary>
    /// Makes a blank texture ahead for a page of width × height whose first frame only samples its top-left
    /// <paramref name="columns"/> × <paramref name="rows"/>: a texture's cost is its area, so the first frame
    /// waits for a short one, and the page moves to one of its whole size with <see cref="CompleteShortPages"/>.
    /// A page that holds its pixels does not take a short one. Main thread, with the window open.
    /// </summary>
    public uint MakeTextureAhead(int width, int height, int columns, int rows)
    {
        columns = Math.Clamp(columns, 1, width);
        rows = Math.Clamp(rows, 1, height);
        uint id = AtlasPage.CreateTexture(columns, rows);
        _ahead.Add((width, height, columns, rows, id));
        return id;
    }

    /// <summary>Whether a page is still on a short texture.</summary>
    public bool HasShortPages
    {
        get
        {
            foreach (var p in _pages) if (p.IsShort) return true;
            return false;
        }
    }

    /// <summary>Moves every page on a short texture to a texture of its whole size. Main thread, with the window open.</summary>
    public void CompleteShortPages()
    {
        FirstPageCorner = default;
        for (int n = 0; PageOrNull(n) is { } p; n++)
            if (p.IsShort) p.Grow(AtlasPage.CreateTexture(p.Width, p.Height));
    }

    /// <summary>Deletes the textures made ahead that no page took (the art was baked again at another size).</summary>
    public void DropTexturesAhead()
    {
        if (Raylib.IsWindowReady()) foreach (var t in _ahead) Rlgl.UnloadTexture(t.Id);
        _ahead.Clear();
    }

    /// <summary>
    /// Uploads what changed on every page. Main thread, with the window open; the pages may meanwhile be
    /// drawn on by other threads (a bake in progress): what is finished goes up, the rest at a later call.
    /// </summary>
    public void UploadDirty()
    {
        for (int n = 0; PageOrNull(n) is { } p; n++)
        {
            if (p.TextureId != 0) { if (p.IsDirty) p.Upload(); }
            else
            {
                uint made = 0;
                int columns = 0, rows = 0;
                for (int i = 0; i < _ahead.Count; i++)
                {
                    var a = _ahead[i];
                    bool whole = a.Columns == a.Width && a.Rows == a.Height;
                    if (a.Width != p.Width || a.Height != p.Height || (!whole && p.HoldsPixels)) continue;
                    (made, columns, rows) = (a.Id, a.Columns, a.Rows);
                    _ahead.RemoveAt(i);
                    break;
                }
                p.Upload(made, columns, rows);
            }
            if (!HoldPixels && p.HoldsPixels) p.ReleasePixels();
        }
    }

    public void Dispose()
    {
        foreach (var p in _pages) p.Dispose();
        _pages.Clear();
        DropTexturesAhead();
    }
}
