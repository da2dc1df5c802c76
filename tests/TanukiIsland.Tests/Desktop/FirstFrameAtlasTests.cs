using System.Numerics;
using TanukiIsland.Desktop.Rendering;
using TanukiIsland.Desktop.Window;
using TanukiIsland.Engine;
using Xunit;

namespace TanukiIsland.Tests.Desktop;

/// <summary>
/// The first frame's corner of the atlas: the pictures a draw list shows are found before they have
/// cells, placed first in a narrow top-left corner of the first page (with what is placed between them
/// and the rest), and the corner is what the first frame's short texture holds.
/// </summary>
public class FirstFrameAtlasTests
{
    private static Sprite Art(string name, int w, int h) => new(new SpriteDef(name, w, h, c => { c.AddRect(0, 0, w, h); c.Fill(Color.White); }));

    [Theory]
    [InlineData(64, 64, 20, 20, 9)]   // a 3 × 3 grid of padded cells fills the corner, the tenth does not fit
    [InlineData(64, 0, 30, 30, 34)]   // columns only: two a row, stacked down the whole page
    [InlineData(0, 48, 60, 40, 4)]    // rows only: one row across the page
    public void CellsStayInTheCornerTheyAreGivenUntilItIsFull(int right, int bottom, int w, int h, int fit)
    {
        var packer = new SkylinePacker(256, 512);
        int placed = 0;
        while (packer.TryAllocate(w, h, out int x, out int y, right, bottom))
        {
            placed++;
            Assert.True(right == 0 || x + w <= right, $"cell {placed} at {x} ends past column {right}");
            Assert.True(bottom == 0 || y + h <= bottom, $"cell {placed} at {y} ends past row {bottom}");
        }
        Assert.Equal(fit, placed);
        Assert.Equal(right > 0 ? right / w * w : 256 / w * w, packer.Right);
        // Without the corner the page still has room.
        Assert.True(packer.TryAllocate(w, h, out _, out _));
    }

    [Fact]
    public void TheSpritesAListShowsAreFoundBeforeTheyHaveCellsAndAreLeftWithoutOne()
    {
        var sprites = Enumerable.Range(0, 6).Select(i => Art($"s{i}", 10 + i, 10)).ToArray();
        var gauge = sprites[1];
        var mirrored = sprites[4];
        DrawList Build()
        {
            var list = new DrawList();
            list.AddRect(0, 0, 100, 100, Color.White); // a plain colour names no sprite
            // A gauge shows the left 30 % of its sprite; a mirrored sprite has its left and right swapped.
            var g = gauge.Uv;
            list.AddQuad(gauge.Page, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, new Vector4(g.X, g.Y, g.X + (g.Z - g.X) * 0.3f, g.W), Color.White);
            var m = mirrored.Uv;
            list.AddQuad(mirrored.Page, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, new Vector4(m.Z, m.Y, m.X, m.W), Color.White);
            list.AddText("あ", 0, 1, 0, 20, Vector2.Zero, Color.White);
            return list;
        }

        var shown = SkiaSpriteBaker.SpritesShownBy(sprites, Build);

        Assert.Equal(new[] { gauge, mirrored }.ToHashSet(), shown);
        Assert.All(sprites, s => Assert.Equal((-1, Vector4.Zero), (s.Page, s.Uv)));
        Assert.Empty(SkiaSpriteBaker.SpritesShownBy(Array.Empty<Sprite>(), Build));
    }

    [Fact]
    public async Task TheFirstSpritesAndWhatIsPlacedBetweenLieInASmallCornerAndTheRestStillFitsOnePage()
    {
        // A title-like set: a tall backdrop, a few panels and many small pictures, of which the first frame shows some.
        var sprites = new List<Sprite> { Art("backdrop", 540, 960) };
        for (int i = 0; i < 12; i++) sprites.Add(Art($"panel{i}", 300 + i * 10, 200));
        for (int i = 0; i < 200; i++) sprites.Add(Art($"small{i}", 20 + i % 40, 20 + i % 30));
        var first = new HashSet<Sprite> { sprites[0], sprites[3], sprites[20], sprites[150] };

        var layout = SkiaSpriteBaker.Layout(sprites, 1f, first);
        using var atlas = new AtlasSet { HoldPixels = false };
        var baker = new SkiaSpriteBaker(atlas, null);
        var between = new List<AtlasCell>();
        var corner = (Columns: 0, Rows: 0);
        var drawing = baker.BakeAsync(sprites, 1f, layout, first, () =>
        {
            // The first frame's glyphs are placed here, after its pictures and before the rest.
            for (int i = 0; i < 40; i++) between.Add(atlas.Allocate(18, 22));
            corner = GameWindow.FirstCorner(atlas, layout.PageSize, layout.FirstPageHeight);
        });
        await drawing;

        Assert.Equal(1, atlas.Count);
        Assert.Equal(layout.FirstPageHeight, atlas[0].Height);
        var page = atlas[0];
        bool InCorner(Vector4 uv) => uv.Z * page.Width <= corner.Columns && uv.W * page.Height <= corner.Rows;
        Assert.All(first, s => Assert.True(InCorner(s.Uv), $"{s.Name} at {s.Uv * new Vector4(page.Width, page.Height, page.Width, page.Height)} is outside {corner}"));
        Assert.All(between, c => Assert.True(c.X + c.Width <= corner.Columns && c.Y + c.Height <= corner.Rows, $"{c} is outside {corner}"));
        // The corner holds the backdrop and little more: well under half the page.
        Assert.True((long)corner.Columns * corner.Rows < (long)page.Width * page.Height / 2, $"{corner} of {page.Width}x{page.Height}");
        Assert.Contains(sprites, s => !first.Contains(s) && !InCorner(s.Uv));
    }
}
