using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;
using TanukiIsland.Desktop.Rendering;

namespace TanukiIsland.Desktop.Text;

/// <summary>A rasterised glyph: where it is on the atlas and where its picture sits relative to the pen on the baseline.</summary>
public readonly struct Glyph
{
    public Glyph(int page, Vector4 uv, float left, float top, float width, float height)
    {
        Page = page; Uv = uv; Left = left; Top = top; Width = width; Height = height;
    }
    public int Page { get; }
    /// <summary>Left, top, right, bottom in texture coordinates.</summary>
    public Vector4 Uv { get; }
    /// <summary>Offset of the picture's top-left corner from the pen (y down), in pixels of the glyph's size bucket.</summary>
    public float Left { get; }
    public float Top { get; }
    public float Width { get; }
    public float Height { get; }
    public bool IsEmpty => Width <= 0;
}

/// <summary>
/// Glyphs rasterised with Skia at the device pixel size they are shown at (rounded to a size bucket, so
/// that animated sizes do not fill the atlas) and kept on the shared atlas pages. Each glyph exists in
/// a fill version and, for outlined text, a stroked version per outline width.
/// <para>A glyph is drawn the first time it is shown, often in the middle of play (a page of text sliding
/// in): its outline goes into one kept path and is drawn on one kept canvas, then copied to its cell, so
/// that making it allocates nothing.</para>
/// </summary>
public sealed unsafe partial class GlyphCache : IDisposable
{
    public const int MaxBucket = 256;
    private readonly Dictionary<long, Glyph> _glyphs = new(2048);
    private readonly Dictionary<int, SKFont> _fonts = new();
    private readonly SKPaint _paint = new() { IsAntialias = true, Color = SKColors.White, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
    private readonly AtlasSet _atlas;
    private readonly FontSet _fontSet;
    private int _generation;
    private readonly SKPath _path = new();
    // The kept canvas: a square of _side pixels, made for the first glyph and made again for a bigger one.
    private byte* _pixels;
    private int _side;
    private SKSurface? _surface;
    private SKCanvas? _canvas;

    public GlyphCache(AtlasSet atlas, FontSet fonts)
    {
        _atlas = atlas;
        _fontSet = fonts;
        _generation = atlas.Generation;
    }

    public int Count => _glyphs.Count;
    /// <summary>Glyphs rasterised since start-up.</summary>
    public int Rasterised { get; private set; }

    /// <summary>The size bucket for text shown <paramref name="devicePixels"/> tall: exact up to 32 px, then steps of at most 6 %.</summary>
    public static int Bucket(float devicePixels)
    {
        int p = (int)MathF.Round(devicePixels);
        if (p < 4) return 4;
        if (p <= 32) return p;
        int step = p <= 64 ? 2 : p <= 128 ? 4 : 8;
        return Math.Min(MaxBucket, (int)MathF.Round(devicePixels / step) * step);
    }

    /// <summary>An outline width in bucket pixels, as the key's half pixels (0 = no outline).</summary>
    public static int OutlineKey(float bucketPixels) => Math.Clamp((int)MathF.Round(bucketPixels * 2), 0, 255);

    private static long Key(int font, int bucket, int outline, char c) =>
        ((long)(font & 1) << 40) | ((long)bucket << 24) | ((long)outline << 16) | c;

    /// <summary>The glyph of <paramref name="c"/>, rasterised now when it is not cached yet.</summary>
    public Glyph Get(int font, int bucket, int outline, char c)
    {
        if (_generation != _atlas.Generation)
        {
            // The pages were emptied (a rebake): every cached cell is gone.
            _glyphs.Clear();
            _generation = _atlas.Generation;
        }
        var key = Key(font, bucket, outline, c);
        if (_glyphs.TryGetValue(key, out var g)) return g;
        g = Rasterise(font & 1, bucket, outline, c);
        _glyphs[key] = g;
        return g;
    }

    /// <summary>Makes the glyphs of every character of <paramref name="set"/> (with their outline, if any) that are not cached yet.</summary>
    public void PrepareAll(int font, int bucket, int outline, string set)
    {
        // The set's last glyph at this size stands for the whole set.
        if (set.Length == 0 || (_generation == _atlas.Generation && _glyphs.ContainsKey(Key(font, bucket, outline, set[^1])))) return;
        foreach (char ch in set)
        {
            Get(font, bucket, 0, ch);
            if (outline > 0) Get(font, bucket, outline, ch);
        }
    }

    private SKFont FontAt(int font, int bucket)
    {
        int k = (font << 16) | bucket;
        if (!_fonts.TryGetValue(k, out var f)) _fonts[k] = f = _fontSet.CreateFont(font, bucket);
        return f;
    }

    private Glyph Rasterise(int font, int bucket, int outline, char c)
    {
        Rasterised++;
        if (c < 0x20 || char.IsWhiteSpace(c) || char.IsSurrogate(c)) return default;
        var skFont = FontAt(font, bucket);
        var id = skFont.GetGlyph(c);
        // The kept path, filled by the library's native function; where that is missing, a path made for the glyph.
        var made = NativeOutline(skFont, id, _path) ? null : skFont.GetGlyphPath(id);
        var path = made ?? _path;
        try { return Rasterise(path, outline); }
        finally { made?.Dispose(); }
    }

    private Glyph Rasterise(SKPath path, int outline)
    {
        if (path.IsEmpty) return default;
        float stroke = outline / 2f;
        var b = path.Bounds;
        int x0 = (int)MathF.Floor(b.Left - stroke) - 1, y0 = (int)MathF.Floor(b.Top - stroke) - 1;
        int x1 = (int)MathF.Ceiling(b.Right + stroke) + 1, y1 = (int)MathF.Ceiling(b.Bottom + stroke) + 1;
        int w = x1 - x0, h = y1 - y0;
        var cell = _atlas.Allocate(w, h);
        var page = _atlas[cell.Page];
        if (outline > 0)
        {
            _paint.Style = SKPaintStyle.StrokeAndFill;
            _paint.StrokeWidth = stroke * 2;
        }
        else _paint.Style = SKPaintStyle.Fill;
        var canvas = KeptCanvas(Math.Max(w, h));
        canvas.Save();
        canvas.ClipRect(new SKRect(0, 0, w, h));
        canvas.Clear(SKColors.Transparent);
        canvas.Translate(-x0, -y0);
        canvas.DrawPath(path, _paint);
        canvas.Restore();
        canvas.Flush();
        page.WriteCell(cell.X, cell.Y, cell.Width, cell.Height, _pixels, _side * 4);
        // With the padding: the texture's texels there are sampled at the glyph's edge and must be clear.
        page.MarkDirty(cell.X - AtlasSet.Padding, cell.Y - AtlasSet.Padding, cell.Width + 2 * AtlasSet.Padding, cell.Height + 2 * AtlasSet.Padding);
        return new Glyph(cell.Page, page.Uv(cell), x0, y0, cell.Width, cell.Height);
    }

    /// <summary>The kept canvas, at least <paramref name="side"/> pixels square (made again, bigger, for a bigger glyph).</summary>
    private SKCanvas KeptCanvas(int side)
    {
        if (_canvas != null && side <= _side) return _canvas;
        DropCanvas();
        int s = Math.Max(side, 256);
        _pixels = PixelMemory.AllocZeroed((long)s * s * 4);
        _side = s;
        _surface = SKSurface.Create(new SKImageInfo(s, s, SKColorType.Rgba8888, SKAlphaType.Premul), (IntPtr)_pixels, s * 4)
                   ?? throw new InvalidOperationException($"cannot draw glyphs on a {s}x{s} canvas");
        return _canvas = _surface.Canvas;
    }

    private void DropCanvas()
    {
        _surface?.Dispose();
        _surface = null;
        _canvas = null;
        if (_pixels != null) PixelMemory.Free(_pixels, (long)_side * _side * 4);
        _pixels = null;
        _side = 0;
    }

    /// <summary>
    /// Fills <paramref name="path"/> with the glyph's outline through the drawing library's native function
    /// (its managed call makes a new path object each time). False when the glyph has no outline or the
    /// function is missing.
    /// </summary>
    private static bool NativeOutline(SKFont font, ushort glyph, SKPath path)
    {
        if (!_nativeOutline) return false;
        try { return sk_font_get_path(font.Handle, glyph, path.Handle); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _nativeOutline = false;
            return false;
        }
    }

    private static bool _nativeOutline = true;

    [LibraryImport("libSkiaSharp")]
    [return: MarshalAs(UnmanagedType.U1)]
    private static partial bool sk_font_get_path(IntPtr font, ushort glyph, IntPtr path);

    public void Dispose()
    {
        foreach (var f in _fonts.Values) f.Dispose();
        _fonts.Clear();
        _paint.Dispose();
        _path.Dispose();
        DropCanvas();
    }
}
