using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using TanukiIsland.Desktop.Text;
using TanukiIsland.Engine;

namespace TanukiIsland.Desktop.Rendering;

/// <summary>
/// Bakes the sprites' vector definitions into the shared atlas pages: each sprite at its native size ×
/// the device scale, packed on a skyline tallest first, drawn on all cores straight into its cell of the
/// page, its edge pixels extruded into the padding. Sprites registered later are added to free space.
/// </summary>
public sealed class SkiaSpriteBaker : ISpriteBaker
{
    private readonly AtlasSet _atlas;
    private readonly FontSet? _fonts;
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);

    public SkiaSpriteBaker(AtlasSet atlas, FontSet? fonts)
    {
        _atlas = atlas;
        _fonts = fonts;
    }

    /// <summary>The device pixels per reference pixel of the last bake (0 before the first).</summary>
    public float Scale { get; private set; }
    /// <summary>How many sprites of the list have a cell.</summary>
    public int BakedCount { get; private set; }
    public TimeSpan LastBakeDuration { get; private set; }
    public int Bakes { get; private set; }
    /// <summary>Pages in use right after the last bake; pages opened later hold glyphs and late sprites.</summary>
    public int PagesAfterBake { get; private set; }

    private static (int W, int H) CellSize(SpriteDef def, float scale, int pageSize)
    {
        int max = pageSize - 2 * AtlasSet.Padding - AtlasPage.WhiteCell - 4;
        float s = scale;
        float biggest = Math.Max(def.Width, def.Height) * s;
        if (biggest > max) s *= max / biggest;
        return (Math.Max(1, (int)MathF.Ceiling(def.Width * s - 0.01f)), Math.Max(1, (int)MathF.Ceiling(def.Height * s - 0.01f)));
    }

    /// <summary>Rows kept free below the sprites of a single page for the glyphs text will need.</summary>
    public static int GlyphRows(int pageSize) => pageSize / 8;

    /// <summary>
    /// Packs the cells as the bake will (tallest first, one page of <paramref name="pageSize"/>) and returns the
    /// rows they reach, or -1 when they do not all fit on one page.
    /// </summary>
    private static int OnePageBottom(IReadOnlyList<Sprite> sprites, float scale, int pageSize)
    {
        var sizes = new (int W, int H)[sprites.Count];
        for (int i = 0; i < sizes.Length; i++)
        {
            var (w, h) = CellSize(sprites[i].Def, scale, pageSize);
            sizes[i] = (w + 2 * AtlasSet.Padding, h + 2 * AtlasSet.Padding);
        }
        Array.Sort(sizes, (a, b) => a.H != b.H ? b.H.CompareTo(a.H) : b.W.CompareTo(a.W));
        var packer = new SkylinePacker(pageSize, pageSize);
        packer.TryAllocate(AtlasPage.WhiteCell, AtlasPage.WhiteCell, out _, out _);
        foreach (var (w, h) in sizes)
            if (!packer.TryAllocate(w, h, out _, out _)) return -1;
        return packer.Bottom;
    }

    /// <summary>
    /// The atlas's page size and first page height for these sprites at this scale: one page beats several
    /// (every page switch is a draw call), the smaller width is enough when the sprites and the glyphs'
    /// rows fit it, and a single page is only as tall as that needs (a texture's cost is its area).
    /// </summary>
    public static (int PageSize, int FirstPageHeight) Layout(IReadOnlyList<Sprite> sprites, float scale)
    {
        scale = Math.Clamp(scale, 0.05f, 8f);
        foreach (int size in new[] { 2048, 4096 })
        {
            int bottom = OnePageBottom(sprites, scale, size);
            if (bottom < 0) continue;
            int height = (bottom + GlyphRows(size) + 63) / 64 * 64;
            if (height <= size || size == 4096) return (size, Math.Min(height, size));
        }
        return (4096, 4096);
    }

    public void Bake(IReadOnlyList<Sprite> sprites, float scale) => Bake(sprites, scale, Layout(sprites, Math.Clamp(scale, 0.05f, 8f)));

    /// <summary>Bakes with a layout worked out beforehand by <see cref="Layout"/> for the same sprites and scale.</summary>
    public void Bake(IReadOnlyList<Sprite> sprites, float scale, (int PageSize, int FirstPageHeight) layout) =>
        BakeAsync(sprites, scale, layout).GetAwaiter().GetResult();

    /// <summary>
    /// Starts a bake: every sprite has its cell, page and texture coordinates when this returns (so draw
    /// lists can be built and glyphs added to the pages meanwhile), and the task ends when all are drawn.
    /// Nothing else may bake or reset the atlas until it has ended.
    /// </summary>
    public Task BakeAsync(IReadOnlyList<Sprite> sprites, float scale, (int PageSize, int FirstPageHeight) layout)
    {
        var sw = Stopwatch.StartNew();
        scale = Math.Clamp(scale, 0.05f, 8f);
        var (pageSize, height) = layout;
        _atlas.Reset(pageSize, height);
        Scale = scale;
        BakedCount = 0;
        var drawing = Place(sprites, 0);
        PagesAfterBake = _atlas.Count;
        Bakes++;
        return drawing.ContinueWith(t =>
        {
            LastBakeDuration = sw.Elapsed;
            t.GetAwaiter().GetResult();
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>Bakes the sprites registered since the last bake at the same scale. True when there were any.</summary>
    public bool BakeNew(IReadOnlyList<Sprite> sprites)
    {
        if (sprites.Count <= BakedCount || Scale <= 0) return false;
        Place(sprites, BakedCount).GetAwaiter().GetResult();
        return true;
    }

    /// <summary>Gives the sprites from <paramref name="from"/> on their cells at once and draws them on workers.</summary>
    private Task Place(IReadOnlyList<Sprite> sprites, int from)
    {
        int n = sprites.Count - from;
        if (n <= 0) return Task.CompletedTask;
        var order = new int[n];
        var cells = new AtlasCell[n];
        var sizes = new (int W, int H)[n];
        for (int i = 0; i < n; i++)
        {
            order[i] = from + i;
            sizes[i] = CellSize(sprites[from + i].Def, Scale, _atlas.PageSize);
        }
        // Tallest first keeps the skyline low and flat.
        Array.Sort(order, (a, b) =>
        {
            int c = sizes[b - from].H.CompareTo(sizes[a - from].H);
            return c != 0 ? c : sizes[b - from].W.CompareTo(sizes[a - from].W);
        });
        foreach (var idx in order)
        {
            var (w, h) = sizes[idx - from];
            cells[idx - from] = _atlas.Allocate(w, h);
        }
        var work = new (Sprite Sprite, AtlasPage Page, AtlasCell Cell)[n];
        for (int i = 0; i < n; i++)
        {
            var cell = cells[i];
            var page = _atlas[cell.Page];
            var sprite = sprites[from + i];
            sprite.Page = cell.Page;
            sprite.Uv = page.Uv(cell);
            work[i] = (sprite, page, cell);
        }
        BakedCount = sprites.Count;
        // The biggest pictures first, handed out one at a time, so that no core is left with a big one at the end.
        Array.Sort(work, (a, b) => ((long)b.Cell.Width * b.Cell.Height).CompareTo((long)a.Cell.Width * a.Cell.Height));
        return Task.Run(() => Parallel.ForEach(Partitioner.Create(work, loadBalance: true),
            new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount) },
            () => (SkiaVectorCanvas?)null,
            (item, _, canvas) => DrawOne(item.Sprite, item.Page, item.Cell, canvas),
            canvas => canvas?.Dispose()));
    }

    private SkiaVectorCanvas? DrawOne(Sprite sprite, AtlasPage page, AtlasCell cell, SkiaVectorCanvas? canvas)
    {
        using (var surface = page.CreateSurface(cell.X, cell.Y, cell.Width, cell.Height))
        {
            var sk = surface.Canvas;
            sk.Scale(cell.Width / (float)Math.Max(1, sprite.Def.Width), cell.Height / (float)Math.Max(1, sprite.Def.Height));
            if (canvas == null) canvas = new SkiaVectorCanvas(sk, _fonts);
            else canvas.Retarget(sk);
            try
            {
                sprite.Def.Draw(canvas);
            }
            catch (Exception e)
            {
                lock (_failed)
                    if (_failed.Add(sprite.Name)) Log.Error($"the sprite '{sprite.Name}' could not be drawn: {e.Message}");
            }
            sk.Flush();
        }
        page.Extrude(cell.X, cell.Y, cell.Width, cell.Height, AtlasSet.Padding);
        // Marked once drawn: an upload made before sends it again.
        page.MarkDirty(cell.X - AtlasSet.Padding, cell.Y - AtlasSet.Padding, cell.Width + 2 * AtlasSet.Padding, cell.Height + 2 * AtlasSet.Padding);
        return canvas;
    }
}
