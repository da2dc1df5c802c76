using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using TanukiIsland.Desktop.Text;
using TanukiIsland.Engine;

namespace TanukiIsland.Desktop.Rendering;

/// <summary>
/// Bakes the sprites' vector definitions into the shared atlas pages: each sprite at its native size ×
/// the device scale, packed on shelves tallest first, drawn on all cores straight into its cell of the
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

    private static bool FitsOnePage(IReadOnlyList<Sprite> sprites, float scale, int pageSize, int height)
    {
        var sizes = new (int W, int H)[sprites.Count];
        for (int i = 0; i < sizes.Length; i++)
        {
            var (w, h) = CellSize(sprites[i].Def, scale, pageSize);
            sizes[i] = (w + 2 * AtlasSet.Padding, h + 2 * AtlasSet.Padding);
        }
        Array.Sort(sizes, (a, b) => a.H != b.H ? b.H.CompareTo(a.H) : b.W.CompareTo(a.W));
        var packer = new ShelfPacker(pageSize, height);
        packer.TryAllocate(AtlasPage.WhiteCell, AtlasPage.WhiteCell, out _, out _);
        foreach (var (w, h) in sizes)
            if (!packer.TryAllocate(w, h, out _, out _)) return false;
        return true;
    }

    public void Bake(IReadOnlyList<Sprite> sprites, float scale)
    {
        var sw = Stopwatch.StartNew();
        scale = Math.Clamp(scale, 0.05f, 8f);
        // One page beats several: every page switch is a draw call. The smaller page is enough when
        // the sprites fill at most four fifths of it, leaving room for the glyphs.
        int pageSize = FitsOnePage(sprites, scale, 2048, 2048 * 4 / 5) ? 2048 : 4096;
        _atlas.Reset(pageSize);
        Scale = scale;
        BakedCount = 0;
        Place(sprites, 0);
        PagesAfterBake = _atlas.Count;
        Bakes++;
        LastBakeDuration = sw.Elapsed;
    }

    /// <summary>Bakes the sprites registered since the last bake at the same scale. True when there were any.</summary>
    public bool BakeNew(IReadOnlyList<Sprite> sprites)
    {
        if (sprites.Count <= BakedCount || Scale <= 0) return false;
        Place(sprites, BakedCount);
        return true;
    }

    private void Place(IReadOnlyList<Sprite> sprites, int from)
    {
        int n = sprites.Count - from;
        if (n <= 0) return;
        var order = new int[n];
        var cells = new AtlasCell[n];
        var sizes = new (int W, int H)[n];
        for (int i = 0; i < n; i++)
        {
            order[i] = from + i;
            sizes[i] = CellSize(sprites[from + i].Def, Scale, _atlas.PageSize);
        }
        // Tallest first keeps the shelves full.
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
        // The biggest pictures first, handed out one at a time, so that no core is left with a big one at the end.
        var drawOrder = new int[n];
        for (int i = 0; i < n; i++) drawOrder[i] = i;
        Array.Sort(drawOrder, (a, b) => ((long)cells[b].Width * cells[b].Height).CompareTo((long)cells[a].Width * cells[a].Height));
        // Pages are made (and so exist) before the drawing threads start.
        Parallel.ForEach(Partitioner.Create(drawOrder, loadBalance: true),
            new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount) },
            () => (SkiaVectorCanvas?)null,
            (i, _, canvas) => DrawOne(sprites[from + i], cells[i], canvas),
            canvas => canvas?.Dispose());
        for (int i = 0; i < n; i++)
        {
            var cell = cells[i];
            var page = _atlas[cell.Page];
            float inv = 1f / page.Size;
            var sprite = sprites[from + i];
            sprite.Page = cell.Page;
            sprite.Uv = new Vector4(cell.X * inv, cell.Y * inv, (cell.X + cell.Width) * inv, (cell.Y + cell.Height) * inv);
            page.MarkDirty(cell.Y - AtlasSet.Padding, cell.Height + 2 * AtlasSet.Padding);
        }
        BakedCount = sprites.Count;
    }

    private SkiaVectorCanvas? DrawOne(Sprite sprite, AtlasCell cell, SkiaVectorCanvas? canvas)
    {
        var page = _atlas[cell.Page];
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
        return canvas;
    }
}
