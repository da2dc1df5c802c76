using System.Numerics;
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
/// </summary>
public sealed class GlyphCache : IDisposable
{
    public const int MaxBucket = 256;
    private readonly Dictionary<long, Glyph> _glyphs = new(1024);
    private readonly Dictionary<int, SKFont> _fonts = new();
    private readonly SKPaint _paint = new() { IsAntialias = true, Color = SKColors.White, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
    private readonly AtlasSet _atlas;
    private readonly FontSet _fontSet;
    private int _generation;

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
        using var path = skFont.GetGlyphPath(id);
        if (path == null || path.IsEmpty) return default;
        float stroke = outline / 2f;
        var b = path.Bounds;
        int x0 = (int)MathF.Floor(b.Left - stroke) - 1, y0 = (int)MathF.Floor(b.Top - stroke) - 1;
        int x1 = (int)MathF.Ceiling(b.Right + stroke) + 1, y1 = (int)MathF.Ceiling(b.Bottom + stroke) + 1;
        int w = x1 - x0, h = y1 - y0;
        var cell = _atlas.Allocate(w, h);
        var page = _atlas[cell.Page];
        using (var surface = page.CreateSurface(cell.X, cell.Y, cell.Width, cell.Height))
        {
            var canvas = surface.Canvas;
            canvas.Translate(-x0, -y0);
            if (outline > 0)
            {
                _paint.Style = SKPaintStyle.StrokeAndFill;
                _paint.StrokeWidth = stroke * 2;
            }
            else _paint.Style = SKPaintStyle.Fill;
            canvas.DrawPath(path, _paint);
            canvas.Flush();
        }
        // With the padding: the texture's texels there are sampled at the glyph's edge and must be clear.
        page.MarkDirty(cell.X - AtlasSet.Padding, cell.Y - AtlasSet.Padding, cell.Width + 2 * AtlasSet.Padding, cell.Height + 2 * AtlasSet.Padding);
        return new Glyph(cell.Page, page.Uv(cell), x0, y0, cell.Width, cell.Height);
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) f.Dispose();
        _fonts.Clear();
        _paint.Dispose();
    }
}
