/*
 * Tests OpacityMask, which answers whether a rectangle of pixels is fully opaque and where its
 * visible pixels lie, against slow loops over a plain pixel array. Put writes each cell to both
 * the array and the mask, so the two stay comparable after clipping and overwriting. RefOpaque and
 * RefVisible then give the expected answers for chosen and random rectangles. A second test works
 * by hand on a cell that crosses a 64-pixel boundary, and on Clear.
 */
using TanukiIsland.Engine;
using Xunit;

namespace TanukiIsland.Tests.Engine;

public class OpacityMaskTests
{
    /// <summary>
    /// Alpha is the top byte. Clear has colour but alpha 0, so it must count as invisible; Faint
    /// has alpha 1, which is visible but not opaque.
    /// </summary>
    private const uint Clear = 0x00FFFFFF, Half = 0x80808080, Solid = 0xFF102030, Faint = 0x01000000;

    /// <summary>What the mask must answer, worked out pixel by pixel.</summary>
    private static bool RefOpaque(uint[,] px, int x0, int y0, int x1, int y1)
    {
        int w = px.GetLength(1), h = px.GetLength(0);
        // Rectangles exclude their right and bottom ends and are cut to the page, so (-50, -50,
        // 500, 500) asks about the whole page.
        x0 = Math.Clamp(x0, 0, w); x1 = Math.Clamp(x1, 0, w); y0 = Math.Clamp(y0, 0, h); y1 = Math.Clamp(y1, 0, h);
        // An empty or reversed rectangle counts as not opaque, though the loop below would find no
        // pixel against it.
        if (x1 <= x0 || y1 <= y0) return false;
        for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) if (px[y, x] >> 24 != 0xFF) return false;
        return true;
    }

    private static (bool, (int, int, int, int)) RefVisible(uint[,] px, int x0, int y0, int x1, int y1)
    {
        int w = px.GetLength(1), h = px.GetLength(0);
        x0 = Math.Clamp(x0, 0, w); x1 = Math.Clamp(x1, 0, w); y0 = Math.Clamp(y0, 0, h); y1 = Math.Clamp(y1, 0, h);
        // These start values lose to the first visible pixel; bx1 staying at -1 means there was
        // none.
        int bx0 = int.MaxValue, by0 = int.MaxValue, bx1 = -1, by1 = -1;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (px[y, x] >> 24 != 0) { bx0 = Math.Min(bx0, x); bx1 = Math.Max(bx1, x); by0 = Math.Min(by0, y); by1 = Math.Max(by1, y); }
        // The ends are raised by one to be exclusive: a lone pixel at (5, 5) gives (5, 5, 6, 6).
        return bx1 < 0 ? (false, default) : (true, (bx0, by0, bx1 + 1, by1 + 1));
    }

    private static void Put(OpacityMask mask, uint[,] page, int x, int y, uint[,] cell)
    {
        int h = cell.GetLength(0), w = cell.GetLength(1);
        var flat = new uint[w * h];
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
            {
                flat[r * w + c] = cell[r, c];
                // The page copy drops pixels beyond its edges, while the mask gets the whole cell
                // and has to clip it itself.
                if (y + r >= 0 && y + r < page.GetLength(0) && x + c >= 0 && x + c < page.GetLength(1)) page[y + r, x + c] = cell[r, c];
            }
        mask.Set(x, y, w, h, flat, w);
    }

    private static uint[,] Random(Random rnd, int w, int h, double solidShare)
    {
        var px = new uint[h, w];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                double d = rnd.NextDouble();
                // With a share of 0.3, 30% of pixels come out solid, 10% half, 5% faint and the
                // remaining 55% clear.
                px[y, x] = d < solidShare ? Solid : d < solidShare + 0.1 ? Half : d < solidShare + 0.15 ? Faint : Clear;
            }
        return px;
    }

    [Fact]
    public void Answers_as_the_pixels_do_across_word_edges_clipping_and_overwritten_cells()
    {
        var rnd = new Random(7);
        const int W = 200, H = 40;
        var page = new uint[H, W];
        var mask = new OpacityMask(W, H);
        // Cells that straddle 64-pixel words, reach past the mask's edges, overwrite each other, and one
        // that is solid throughout (the case the renderer's occlusion depends on).
        Put(mask, page, 0, 0, Random(rnd, W, H, 0.3));
        Put(mask, page, 60, 5, Random(rnd, 70, 12, 0.8));
        Put(mask, page, 150, 30, Random(rnd, 80, 20, 0.5));
        // No solid pixels here: this cell overwrites earlier ones mostly with clear, which checks
        // that Set also removes old coverage.
        Put(mask, page, -5, -3, Random(rnd, 20, 10, 0.0));
        // 67 pixels from x = 62 end at 129: two pixels of the first word, all of the second and
        // one of the third.
        var solid = new uint[9, 67];
        for (int y = 0; y < 9; y++) for (int x = 0; x < 67; x++) solid[y, x] = Solid;
        Put(mask, page, 62, 20, solid);

        // In order: the solid cell exactly, one pixel inside it, one column too wide, zero width,
        // reversed, far past all edges, and the last pixel of the page.
        var rects = new List<(int, int, int, int)> { (62, 20, 129, 29), (63, 21, 128, 28), (62, 20, 130, 29), (0, 0, 0, 10), (10, 10, 5, 20), (-50, -50, 500, 500), (199, 39, 200, 40) };
        for (int i = 0; i < 400; i++)
        {
            int x0 = rnd.Next(-10, W + 10), y0 = rnd.Next(-5, H + 5);
            rects.Add((x0, y0, x0 + rnd.Next(0, 140), y0 + rnd.Next(0, 20)));
        }
        foreach (var (x0, y0, x1, y1) in rects)
        {
            Assert.True(RefOpaque(page, x0, y0, x1, y1) == mask.IsOpaque(x0, y0, x1, y1), $"opaque {x0},{y0}-{x1},{y1}");
            var (visible, bounds) = RefVisible(page, x0, y0, x1, y1);
            Assert.True(visible == mask.VisibleBounds(x0, y0, x1, y1, out var got), $"visible {x0},{y0}-{x1},{y1}");
            if (visible) Assert.Equal(bounds, got);
        }
        // Random rectangles are seldom fully opaque, so this makes sure that a true answer is
        // tested.
        Assert.True(mask.IsOpaque(62, 20, 129, 29));
    }

    [Fact]
    public void A_cell_set_transparent_keeps_its_neighbours_in_the_same_words_and_clear_forgets_all()
    {
        // 130 pixels take two full 64-pixel words and two pixels of a third.
        var mask = new OpacityMask(130, 3);
        var solid = Enumerable.Repeat(Solid, 130 * 3).ToArray();
        mask.Set(0, 0, 130, 3, solid, 130);
        // A new array holds zeros, so alpha is 0. Pixels 60 to 69 of the middle row span two
        // words, whose other pixels must stay solid.
        mask.Set(60, 1, 10, 1, new uint[10], 10);
        Assert.True(mask.IsOpaque(0, 0, 130, 1));
        Assert.True(mask.IsOpaque(0, 1, 60, 2));
        Assert.True(mask.IsOpaque(70, 1, 130, 2));
        Assert.False(mask.IsOpaque(59, 1, 61, 2));
        Assert.True(mask.VisibleBounds(60, 1, 70, 2, out _) == false);
        Assert.True(mask.VisibleBounds(55, 1, 75, 2, out var b));
        // The bounds enclose the clear gap, because there are visible pixels on both sides of it.
        Assert.Equal((55, 1, 75, 2), b);

        mask.Clear();
        Assert.False(mask.VisibleBounds(0, 0, 130, 3, out _));
        Assert.False(mask.IsOpaque(0, 0, 1, 1));
    }
}
