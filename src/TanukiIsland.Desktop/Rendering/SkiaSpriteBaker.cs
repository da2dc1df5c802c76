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
    private static int OnePageBottom(IReadOnlyList<Sprite> sprites, float scale, int pageSize, IReadOnlySet<Sprite>? first)
    {
        var cells = new (int W, int H)[sprites.Count];
        var isFirst = new bool[sprites.Count];
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = CellSize(sprites[i].Def, scale, pageSize);
            isFirst[i] = first?.Contains(sprites[i]) == true;
        }
        int corner = first is { Count: > 0 } ? NarrowestCorner(cells, isFirst, pageSize, pageSize) : 0;
        var sizes = new (int W, int H, bool First)[cells.Length];
        for (int i = 0; i < sizes.Length; i++) sizes[i] = (cells[i].W + 2 * AtlasSet.Padding, cells[i].H + 2 * AtlasSet.Padding, isFirst[i]);
        Array.Sort(sizes, (a, b) => a.First != b.First ? b.First.CompareTo(a.First) : a.H != b.H ? b.H.CompareTo(a.H) : b.W.CompareTo(a.W));
        var packer = new SkylinePacker(pageSize, pageSize);
        packer.TryAllocate(AtlasPage.WhiteCell, AtlasPage.WhiteCell, out _, out _);
        foreach (var (w, h, f) in sizes)
            if (!(f && packer.TryAllocate(w, h, out _, out _, corner)) && !packer.TryAllocate(w, h, out _, out _)) return -1;
        return packer.Bottom;
    }

    /// <summary>
    /// The atlas's page size and first page height for these sprites at this scale: one page beats several
    /// (every page switch is a draw call), the smaller width is enough when the sprites and the glyphs'
    /// rows fit it, and a single page is only as tall as that needs (a texture's cost is its area).
    /// </summary>
    /// <param name="first">Sprites placed before the others (see <see cref="BakeAsync"/>), or null.</param>
    public static (int PageSize, int FirstPageHeight) Layout(IReadOnlyList<Sprite> sprites, float scale, IReadOnlySet<Sprite>? first = null)
    {
        scale = Math.Clamp(scale, 0.05f, 8f);
        foreach (int size in new[] { 2048, 4096 })
        {
            int bottom = OnePageBottom(sprites, scale, size, first);
            if (bottom < 0) continue;
            int height = (bottom + GlyphRows(size) + 63) / 64 * 64;
            if (height <= size || size == 4096) return (size, Math.Min(height, size));
        }
        return (4096, 4096);
    }

    /// <summary>
    /// The sprites a draw list shows, found before they have cells: each is given a stand-in place of its
    /// own (a column of page 0's coordinates), <paramref name="build"/> makes the list, and the places its
    /// quads name are read back. The sprites are left without a cell again; the list is only read here.
    /// </summary>
    public static HashSet<Sprite> SpritesShownBy(IReadOnlyList<Sprite> sprites, Func<DrawList> build)
    {
        var shown = new HashSet<Sprite>();
        int n = sprites.Count;
        if (n == 0) return shown;
        var saved = new (int Page, Vector4 Uv)[n];
        for (int i = 0; i < n; i++)
        {
            saved[i] = (sprites[i].Page, sprites[i].Uv);
            sprites[i].Page = 0;
            // Any part of a sprite that a quad shows (a gauge's filled share, a mirrored one) keeps its middle in its column.
            sprites[i].Uv = new Vector4(i / (float)n, 0f, (i + 1) / (float)n, 1f);
        }
        try
        {
            foreach (ref readonly var c in build().Items)
            {
                if (c.Kind != DrawKind.Quad || c.Page != 0) continue;
                int i = (int)MathF.Floor((c.Uv.X + c.Uv.Z) * 0.5f * n);
                if (i >= 0 && i < n) shown.Add(sprites[i]);
            }
        }
        finally
        {
            for (int i = 0; i < n; i++) (sprites[i].Page, sprites[i].Uv) = saved[i];
        }
        return shown;
    }

    public void Bake(IReadOnlyList<Sprite> sprites, float scale) => Bake(sprites, scale, Layout(sprites, Math.Clamp(scale, 0.05f, 8f)));

    /// <summary>Bakes with a layout worked out beforehand by <see cref="Layout"/> for the same sprites and scale.</summary>
    public void Bake(IReadOnlyList<Sprite> sprites, float scale, (int PageSize, int FirstPageHeight) layout) =>
#pragma warning disable RS0030 // the synchronous bake, for tools and a rebake at another resolution
        BakeAsync(sprites, scale, layout).GetAwaiter().GetResult();
#pragma warning restore RS0030

    /// <summary>
    /// Starts a bake: every sprite has its cell, page and texture coordinates when this returns (so draw
    /// lists can be built and glyphs added to the pages meanwhile), and the task ends when all are drawn.
    /// Nothing else may bake or reset the atlas until it has ended.
    /// </summary>
    /// <param name="first">
    /// Sprites that get their cells before the others (tallest first among themselves, as the rest), so that
    /// they lie in the first page's top rows; <paramref name="afterFirst"/> runs between the two (the first
    /// frame's glyphs are placed there, beside them). Both may be null; the layout must have been worked out
    /// with the same set.
    /// </param>
    public Task BakeAsync(IReadOnlyList<Sprite> sprites, float scale, (int PageSize, int FirstPageHeight) layout,
                          IReadOnlySet<Sprite>? first = null, Action? afterFirst = null)
    {
        var sw = Stopwatch.StartNew();
        scale = Math.Clamp(scale, 0.05f, 8f);
        var (pageSize, height) = layout;
        _atlas.Reset(pageSize, height);
        Scale = scale;
        BakedCount = 0;
        var run = Place(sprites, 0, StartWorkers, first, afterFirst);
        _run = run;
        var drawing = run?.Task ?? Task.CompletedTask;
        PagesAfterBake = _atlas.Count;
        Bakes++;
        return drawing.ContinueWith(t =>
        {
            LastBakeDuration = sw.Elapsed;
#pragma warning disable RS0030 // the task has completed: this reads its outcome, it does not wait (and rethrows its fault)
            t.GetAwaiter().GetResult();
#pragma warning restore RS0030
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>Bakes the sprites registered since the last bake at the same scale. True when there were any.</summary>
    public bool BakeNew(IReadOnlyList<Sprite> sprites)
    {
        if (sprites.Count <= BakedCount || Scale <= 0) return false;
        // Drawn at once, alongside what may remain of a bake in progress (cells are separate).
#pragma warning disable RS0030 // new sprites are drawn at once, before the frame that shows them
        Place(sprites, BakedCount)?.Task.GetAwaiter().GetResult();
#pragma warning restore RS0030
        return true;
    }

    /// <summary>Gives the sprites from <paramref name="from"/> on their cells at once and starts drawing them on workers (null: none).</summary>
    private Run? Place(IReadOnlyList<Sprite> sprites, int from, int workers = 0, IReadOnlySet<Sprite>? first = null, Action? afterFirst = null)
    {
        int n = sprites.Count - from;
        if (n <= 0) { afterFirst?.Invoke(); return null; }
        var order = new int[n];
        var cells = new AtlasCell[n];
        var sizes = new (int W, int H)[n];
        var isFirst = new bool[n];
        for (int i = 0; i < n; i++)
        {
            order[i] = from + i;
            sizes[i] = CellSize(sprites[from + i].Def, Scale, _atlas.PageSize);
            isFirst[i] = first?.Contains(sprites[from + i]) == true;
        }
        // The first ones first, then tallest first, which keeps the skyline low and flat.
        Array.Sort(order, (a, b) =>
        {
            if (isFirst[a - from] != isFirst[b - from]) return isFirst[b - from].CompareTo(isFirst[a - from]);
            int c = sizes[b - from].H.CompareTo(sizes[a - from].H);
            return c != 0 ? c : sizes[b - from].W.CompareTo(sizes[a - from].W);
        });
        bool between = afterFirst != null;
        int firstCount = 0;
        foreach (bool f in isFirst) if (f) firstCount++;
        if (firstCount > 0)
        {
            _atlas.EnsurePage();
            _atlas.FirstPageCorner = (NarrowestCorner(sizes, isFirst, _atlas.PageSize, _atlas.FirstPageHeight), 0);
        }
        try
        {
            foreach (var idx in order)
            {
                if (between && !isFirst[idx - from]) { between = false; afterFirst!(); }
                if (!isFirst[idx - from]) _atlas.FirstPageCorner = default;
                var (w, h) = sizes[idx - from];
                cells[idx - from] = _atlas.Allocate(w, h);
            }
            if (between) afterFirst!();
        }
        finally { _atlas.FirstPageCorner = default; }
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
        // The first frame's pictures before the rest (the first frame waits for them, not for the others),
        // and the biggest first within each, handed out one at a time, so that no core is left with a big
        // one at the end.
        Array.Sort(work, (a, b) =>
        {
            bool fa = first?.Contains(a.Sprite) == true, fb = first?.Contains(b.Sprite) == true;
            if (fa != fb) return fb.CompareTo(fa);
            return ((long)b.Cell.Width * b.Cell.Height).CompareTo((long)a.Cell.Width * a.Cell.Height);
        });
        var run = new Run(this, work);
        run.Widen(workers > 0 ? workers : AllWorkers);
        return run;
    }

    private Run? _run;

    /// <summary>
    /// The width of the first page's corner that takes the first cells (those marked in <paramref name="first"/>)
    /// in the least area, packed as the bake packs them, with a quarter more rows for what comes beside them
    /// (their glyphs); the page's width when nothing narrower beats it.
    /// </summary>
    internal static int NarrowestCorner((int W, int H)[] sizes, bool[] first, int pageWidth, int pageHeight)
    {
        var cells = new List<(int W, int H)>();
        for (int i = 0; i < sizes.Length; i++)
            if (first[i]) cells.Add((sizes[i].W + 2 * AtlasSet.Padding, sizes[i].H + 2 * AtlasSet.Padding));
        cells.Sort((a, b) => a.H != b.H ? b.H.CompareTo(a.H) : b.W.CompareTo(a.W));
        int best = pageWidth;
        long bestArea = long.MaxValue;
        for (int columns = 256; columns <= pageWidth; columns += 256)
        {
            var packer = new SkylinePacker(columns, pageHeight);
            packer.TryAllocate(AtlasPage.WhiteCell, AtlasPage.WhiteCell, out _, out _);
            bool fits = true;
            foreach (var (w, h) in cells)
                if (!packer.TryAllocate(w, h, out _, out _)) { fits = false; break; }
            if (!fits) continue;
            long area = (long)packer.Right * (packer.Bottom * 5 / 4);
            if (area < bestArea) { bestArea = area; best = columns; }
        }
        return best;
    }

    private static int AllWorkers => Math.Max(1, Environment.ProcessorCount);

    /// <summary>
    /// Workers a bake starts with: a few, so that the window opening beside it and the pictures of the first
    /// frame (see <see cref="DrawFirst"/>) are not starved of cores; <see cref="Widen"/> adds the rest.
    /// </summary>
    public int StartWorkers { get; set; } = AllWorkers;

    /// <summary>Lets the bake in progress draw on every core.</summary>
    public void Widen() => _run?.Widen(AllWorkers);

    /// <summary>Lets the bake in progress draw on <paramref name="workers"/> workers (no fewer than it has). Safe from any thread.</summary>
    public void Widen(int workers) => Volatile.Read(ref _run)?.Widen(Math.Clamp(workers, 1, AllWorkers));

    /// <summary>
    /// One bake's drawing: its pictures in the order they are handed out, and the ones asked for first
    /// (<see cref="DrawFirst"/>), which any free worker takes before the next of the rest.
    /// </summary>
    private sealed class Run
    {
        public sealed class Job
        {
            public Sprite Sprite = null!;
            public AtlasPage Page = null!;
            public AtlasCell Cell;
            public int Claimed;
            public volatile bool Done;
        }

        private readonly SkiaSpriteBaker _baker;
        public readonly Job[] Jobs;
        private readonly ConcurrentQueue<Job> _first = new();
        private int _next;
        private int _left;
        private int _workers;
        private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>Ends when every picture of the run is drawn (or one could not be drawn at all).</summary>
        public Task Task => _done.Task;

        public Run(SkiaSpriteBaker baker, (Sprite Sprite, AtlasPage Page, AtlasCell Cell)[] work)
        {
            _baker = baker;
            Jobs = new Job[work.Length];
            for (int i = 0; i < work.Length; i++) Jobs[i] = new Job { Sprite = work[i].Sprite, Page = work[i].Page, Cell = work[i].Cell };
            _left = work.Length;
            if (_left == 0) _done.TrySetResult();
        }

        public bool Finished => Volatile.Read(ref _left) == 0;

        /// <summary>Has <paramref name="workers"/> workers drawing in all (more are started when there are fewer).</summary>
        public void Widen(int workers)
        {
            workers = Math.Min(workers, Jobs.Length);
            while (!Finished)
            {
                int now = Volatile.Read(ref _workers);
                if (now >= workers) return;
                if (Interlocked.CompareExchange(ref _workers, now + 1, now) != now) continue;
                System.Threading.Tasks.Task.Run(() => Work(firstOnly: false));
            }
        }

        /// <summary>Draws jobs until none is left to take (only those asked for first, with <paramref name="firstOnly"/>).</summary>
        public void Work(bool firstOnly)
        {
            SkiaVectorCanvas? canvas = null;
            try
            {
                while (Take(firstOnly) is { } job)
                {
                    canvas = _baker.DrawOne(job.Sprite, job.Page, job.Cell, canvas);
                    job.Done = true;
                    if (Interlocked.Decrement(ref _left) == 0) _done.TrySetResult();
                }
            }
            catch (Exception e)
            {
                // A cell that cannot be drawn into at all (no memory): the bake has failed, and says so.
                _done.TrySetException(e);
                throw;
            }
            finally { canvas?.Dispose(); }
        }

        private Job? Take(bool firstOnly)
        {
            while (_first.TryDequeue(out var f))
                if (Interlocked.Exchange(ref f.Claimed, 1) == 0) return f;
            if (firstOnly) return null;
            while (true)
            {
                int i = Interlocked.Increment(ref _next) - 1;
                if (i >= Jobs.Length) return null;
                if (Interlocked.Exchange(ref Jobs[i].Claimed, 1) == 0) return Jobs[i];
            }
        }

        /// <summary>The job whose cell the quad samples (its texture rectangle's centre), if it belongs to this run.</summary>
        public Job? JobOf(in DrawCommand c)
        {
            if (c.Kind != DrawKind.Quad || c.Page < 0) return null;
            for (int i = 0; i < Jobs.Length; i++)
            {
                var j = Jobs[i];
                if (j.Cell.Page != c.Page) continue;
                float cx = (c.Uv.X + c.Uv.Z) * 0.5f * j.Page.Width, cy = (c.Uv.Y + c.Uv.W) * 0.5f * j.Page.Height;
                if (cx >= j.Cell.X && cx <= j.Cell.X + j.Cell.Width && cy >= j.Cell.Y && cy <= j.Cell.Y + j.Cell.Height) return j;
            }
            return null;
        }

        public void Ask(Job j)
        {
            if (Volatile.Read(ref j.Claimed) == 0) _first.Enqueue(j);
        }
    }

    /// <summary>Whether the last bake is still drawing (the first pictures asked for are drawn, others may not be).</summary>
    public bool Drawing => _run is { Finished: false };

    /// <summary>
    /// Has the pictures that <paramref name="items"/> show drawn before the rest of the bake in progress, runs
    /// <paramref name="meanwhile"/> on this thread, then helps with those pictures and returns once they are
    /// all drawn. The rest goes on drawing on workers.
    /// </summary>
    public void DrawFirst(ReadOnlySpan<DrawCommand> items, Action? meanwhile = null)
    {
        var run = _run;
        if (run == null || run.Finished) { meanwhile?.Invoke(); return; }
        var wanted = new List<Run.Job>();
        foreach (ref readonly var c in items)
        {
            if (run.JobOf(in c) is not { Done: false } j || wanted.Contains(j)) continue;
            wanted.Add(j);
            run.Ask(j);
        }
        meanwhile?.Invoke();
        run.Work(firstOnly: true);
        // What a worker took before it was asked for is finished by that worker.
        var spin = new SpinWait();
        foreach (var j in wanted)
            while (!j.Done) spin.SpinOnce(sleep1Threshold: 20);
    }

    /// <summary>Whether every picture <paramref name="items"/> show is drawn (always, once the bake has ended).</summary>
    public bool AllDrawn(ReadOnlySpan<DrawCommand> items)
    {
        var run = _run;
        if (run == null || run.Finished) return true;
        foreach (ref readonly var c in items)
            if (run.JobOf(in c) is { Done: false }) return false;
        return true;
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
