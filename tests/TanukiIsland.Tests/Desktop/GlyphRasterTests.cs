using SkiaSharp;
using TanukiIsland.Desktop.Rendering;
using TanukiIsland.Desktop.Text;
using Xunit;

namespace TanukiIsland.Tests.Desktop;

/// <summary>
/// A glyph is drawn on one kept canvas and copied to its cell: what lands in the cell is what drawing the
/// glyph's outline straight into the cell gives, filled and outlined, and making a glyph during play
/// allocates next to nothing (it was about 2 KB a glyph, a surface and a path object each).
/// </summary>
public class GlyphRasterTests
{
    [Fact]
    public void A_glyph_lands_in_its_cell_as_drawn_there_and_making_one_allocates_next_to_nothing()
    {
        var choice = FontLocator.Locate();
        if (choice == null) return; // no font on this machine: the window tests say so
        var set = FontSet.Load(choice);
        using var atlas = new AtlasSet { HoldPixels = true };
        using var cache = new GlyphCache(atlas, set);
        using var font = set.CreateFont(0, 40);
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };

        foreach (var (c, outline) in new[] { ('あ', 0), ('漢', 0), ('W', 0), ('あ', 6), ('g', 9) })
        {
            var g = cache.Get(0, 40, outline, c);
            Assert.False(g.IsEmpty);
            var page = atlas[g.Page];
            int cx = (int)MathF.Round(g.Uv.X * page.Width), cy = (int)MathF.Round(g.Uv.Y * page.Height);
            int w = (int)g.Width, h = (int)g.Height;

            using var expected = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            expected.Erase(SKColors.Transparent);
            using (var canvas = new SKCanvas(expected))
            using (var path = font.GetGlyphPath(font.GetGlyph(c))!)
            {
                paint.Style = outline > 0 ? SKPaintStyle.StrokeAndFill : SKPaintStyle.Fill;
                paint.StrokeWidth = outline / 2f * 2;
                canvas.Translate(-g.Left, -g.Top);
                canvas.DrawPath(path, paint);
            }
            int differing = 0, inked = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var e = expected.GetPixel(x, y);
                    uint got = page.PixelAt(cx + x, cy + y);
                    if ((got >> 24) != e.Alpha) differing++;
                    if (e.Alpha > 0) inked++;
                }
            Assert.True(inked > 20, $"{c}: nothing drawn");
            Assert.Equal(0, differing);
        }

        // New glyphs once the cache has made its first: a few bytes each (the packer's and table's growth).
        const string more = "いうえおかきくけこさしすせそたちつてとなにぬねのはひふへほ";
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (char c in more) cache.Get(0, 40, 0, c);
        long perGlyph = (GC.GetAllocatedBytesForCurrentThread() - before) / more.Length;
        Assert.True(perGlyph < 400, $"{perGlyph} B a glyph");
    }
}
