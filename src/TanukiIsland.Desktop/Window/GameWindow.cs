using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TanukiIsland.Desktop.Audio;
using TanukiIsland.Desktop.Rendering;
using TanukiIsland.Desktop.Text;
using TanukiIsland.Engine;
using TanukiIsland.Game;

namespace TanukiIsland.Desktop.Window;

/// <summary>Times of one window frame's parts, in milliseconds.</summary>
public struct FrameTimings
{
    public double Update, Build, Render, Present;
    public readonly double Total => Update + Build + Render + Present;
}

/// <summary>A pointer fed to the window's frames by a tool, in reference pixels from the top-left.</summary>
public readonly record struct ScriptedPointer(Vector2 Position, bool Down, float Scroll = 0);

/// <summary>
/// The game in a window: opens it (portrait, resizable, letterboxed 9:16), boots the game, bakes the
/// art for the window's resolution, and runs frames: window events → input → engine frame → draw.
/// Everything of the first frame that needs no window (fonts, boot, bake, the game's first update, its
/// draw list and glyphs) is made on workers while the window opens, so that the window only has to
/// draw it. Being minimised or hidden is reported as focus lost and pause; losing focus alone only
/// as focus lost, and the game keeps running; closing the window, a
/// quit signal or the game's own quit run the quit rules and end the loop.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string Title = "たぬきの島";
    public const int DefaultWidth = 540, DefaultHeight = 960;
    private const float MaxFrameTime = 0.1f;
    private const float RebakeDelay = 0.25f;
    private const float RebakeThreshold = 0.12f;
    private const int MaxExtraPages = 2;
    private const float ShakeSeconds = 0.3f, ShakeAmplitude = 0.08f;

    private readonly DesktopOptions _options;
    private readonly string _dataDir;
    private readonly PointerSample[] _pointers = new PointerSample[11];
    private readonly Random _shakeRandom = new();
    private FontSet? _fonts;
    private SkiaFontMetrics? _metrics;
    private AtlasSet? _atlas;
    private GlyphCache? _glyphs;
    private SkiaSpriteBaker? _baker;
    private RaylibRenderer? _renderer;
    private DesktopPlatform? _platform;
    private EngineHost? _host;
    private RaylibAudioOutput? _audio;
    private WindowPlacement _placement = new() { Width = DefaultWidth, Height = DefaultHeight };
    private bool _everFocused, _background, _unfocused, _minimized, _closed;
    private int _targetFps = -1;
    private float _pendingScale, _pendingFor;
    private float _shake;
    private DrawList? _firstList;
    /// <summary>
    /// The atlas's page size, first page height and the top-left part of it that the first frame samples, known
    /// once the boot has registered the art and the first frame's pictures and glyphs have their places.
    /// </summary>
    private readonly TaskCompletionSource<(int PageSize, int FirstPageHeight, int FirstColumns, int FirstRows)> _layout = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task<RaylibAudioOutput>? _audioOpening;
    private Task<List<(int Size, byte[] Rgba)>>? _icons;
    private int _windowOpened;
    /// <summary>The size of the atlas's first texture (its page's when it was made whole at once).</summary>
    private int _firstColumns, _firstRows;
    /// <summary>Workers of the start-up bake once the window is open, until the first frame is up.</summary>
    private static int StartBakeWorkers => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
    /// <summary>Workers of the start-up bake while the window is still opening.</summary>
    private static int BakeWorkersBeforeWindow => Math.Clamp(Environment.ProcessorCount / 4, 1, 3);
    /// <summary>The start-up bake while it still draws the pictures the first frame did not show.</summary>
    private Task? _bakeRest;

    public GameWindow(DesktopOptions options, string dataDir)
    {
        _options = options;
        _dataDir = dataDir;
    }

    public EngineHost Host => _host ?? throw new InvalidOperationException("the window is not open");
    public RaylibRenderer Renderer => _renderer ?? throw new InvalidOperationException("the window is not open");
    public SkiaSpriteBaker Baker => _baker ?? throw new InvalidOperationException("the window is not open");
    public FrameTimings LastFrame { get; private set; }
    /// <summary>From the process's start to the first frame on screen (its buffers swapped).</summary>
    public TimeSpan FirstFrameAfterStart { get; private set; }
    public string StartupBreakdown { get; private set; } = "";
    /// <summary>From the process's start to the end of the first frame showing the title with its start button usable; null before.</summary>
    public TimeSpan? StartButtonUsableAfterStart { get; private set; }
    /// <summary>When set, the loop ignores Platform.TargetFrameRate and runs unthrottled (benchmarks).</summary>
    public bool Unthrottled { get; set; }
    public int Frames { get; private set; }
    /// <summary>Tools: when set, frames take this pointer (and wheel) instead of the mouse's.</summary>
    public ScriptedPointer? Scripted { get; set; }
    /// <summary>Tools: when above zero, every frame advances the game by this step instead of the time it took.</summary>
    public float FixedStep { get; set; }

    /// <summary>The program's whole windowed run: open, frames until quit, close. The process's exit code.</summary>
    public static int Run(DesktopOptions options, string dataDir)
    {
        using var signals = new ShutdownSignals();
        using var window = new GameWindow(options, dataDir);
        if (!window.Open(out var error))
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        while (window.Step()) { }
        window.Close();
        return 0;
    }

    // ---- opening ----

    /// <summary>What was made while the window opened, with the time each part took.</summary>
    private readonly record struct Prepared(DrawList List, double Fonts, double Boot, double Bake, double Update, double Glyphs);

    public bool Open(out string? error)
    {
        error = null;
        var phase = Stopwatch.StartNew();
        StartupTimeline.Mark("window asked for");
        var saved = WindowPlacement.Load(_dataDir);
        StartupTimeline.Mark("placement read");
        int w = _options.Width ?? (_options.Height is int hh ? Math.Max(WindowPlacement.MinWidth, hh * 9 / 16) : saved?.Width ?? DefaultWidth);
        int h = _options.Height ?? (_options.Width is int ww ? Math.Max(WindowPlacement.MinHeight, ww * 16 / 9) : saved?.Height ?? DefaultHeight);

        // Fonts, the game's boot, the art's baking and the game's first frame need no window: they are
        // made while it opens, and the window only draws them.
        var prepare = Task.Run(() => Prepare(w, h));
        StartupTimeline.Mark("workers started");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (OperatingSystem.IsMacOS()) flags |= ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(w, h, Title);
        StartupTimeline.Mark("window open");
        // The window is open: the bake may take the cores it starts with (the texture made next is a
        // single thread's work). Either this or the worker, whichever comes second, widens it.
        Interlocked.Exchange(ref _windowOpened, 1);
        Volatile.Read(ref _baker)?.Widen(StartBakeWorkers);
        if (!Raylib.IsWindowReady())
        {
            error = "The window could not be opened: no usable display or OpenGL driver (run with --headless, or under Xvfb).";
#pragma warning disable RS0030 // the window failed to open: the start-up work is let finish before reporting it
            try { prepare.Wait(); } catch (AggregateException) { }
#pragma warning restore RS0030
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        // Where the window goes shows at once; its least size, its place as remembered and the way it
        // shows its pictures are set once the first frame is up (see AfterFirstFrame).
        if (saved != null && OnSomeMonitor(saved.X, saved.Y, w, h)) Raylib.SetWindowPosition(saved.X, saved.Y);
        if (_options.Fullscreen || (saved?.Fullscreen == true && _options.Width == null && _options.Height == null))
            ToggleFullscreen();
        double windowMs = phase.Elapsed.TotalMilliseconds;
        StartupTimeline.Mark("window placed");

        // The GL driver makes its drawing code at the first draw of each kind (a texture's size does not
        // change it): one unseen draw with a stand-in texture makes it now, most often while the worker is
        // still laying out the art, so that neither waits for the other.
        long w0 = Stopwatch.GetTimestamp();
        uint standIn = AtlasPage.CreateTexture(2, 2);
        RaylibRenderer.WarmUp(standIn, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.UnloadTexture(standIn);
        double warmMs = Stopwatch.GetElapsedTime(w0).TotalMilliseconds;
        StartupTimeline.Mark("first draw call");

        // While the worker finishes, the main thread makes the atlas's first texture. It holds only the
        // page's top rows, where the first frame's pictures and glyphs are (a texture's cost is its area);
        // the page moves to a texture of its whole size after that frame.
        double aheadMs = 0;
#pragma warning disable RS0030 // the window's start-up runs on the main thread, which owns the GL context: it waits for its own start-up work
        if (Task.WhenAny(_layout.Task, prepare).GetAwaiter().GetResult() == _layout.Task)
        {
            var (pw, ph, columns, rows) = _layout.Task.Result;
#pragma warning restore RS0030
            long a0 = Stopwatch.GetTimestamp();
            _atlas!.MakeTextureAhead(pw, ph, columns, rows);
            (_firstColumns, _firstRows) = (columns, rows);
            StartupTimeline.Mark("atlas texture made");
            aheadMs = Stopwatch.GetElapsedTime(a0).TotalMilliseconds;
            // Each picture goes up as soon as it is drawn, and its pixels are freed: the first frame has
            // nothing left to upload, and the atlas is never held twice, in memory and in the texture.
#pragma warning disable RS0030 // the window's start-up runs on the main thread, which owns the GL context: it waits for its own start-up work
            while (!prepare.Wait(2)) _atlas.UploadDirty();
        }
        var made = prepare.GetAwaiter().GetResult();
#pragma warning restore RS0030
        StartupTimeline.Mark("joined");
        double waitMs = phase.Elapsed.TotalMilliseconds - windowMs - warmMs - aheadMs;
        UpdateView();
        _firstList = made.List;
        // Full screen or a high-density screen: the art was made for another resolution, and the first
        // frame's draw list, which holds where the art was, is made again.
        if (MathF.Abs(Renderer.View.DeviceScale / Baker.Scale - 1f) > RebakeThreshold)
        {
            // The new bake places its pictures anywhere on the page: it is drawn from a whole texture.
            CompleteShortPages("the art is baked again for the window's resolution");
            FinishBake();
            Baker.StartWorkers = Environment.ProcessorCount;
            Baker.Bake(Resources.AllSprites, Renderer.View.DeviceScale);
            _firstList = Host.BuildDrawList();
        }

        Step();
        _atlas!.DropTexturesAhead();
        // The picture is up once the buffers are swapped; the wait for the next frame's turn is not part of it.
#pragma warning disable RS0030 // measured from the process's start, which the system gives as wall-clock time
        FirstFrameAfterStart = DateTime.Now - ProcessStart - (_firstShown != 0 ? Stopwatch.GetElapsedTime(_firstShown) : TimeSpan.Zero);
#pragma warning restore RS0030
        var page = (_atlas.Count == 1 ? $"1 page of {_atlas.PageSize}x{_atlas[0].Height} px" : $"{_atlas.Count} pages {_atlas.PageSize} px wide") +
                   (_firstRows > 0 && (_firstRows < _atlas[0].Height || _firstColumns < _atlas.PageSize) ? $", the first frame drawn from its top-left {_firstColumns}x{_firstRows}" : "");
        StartupBreakdown = $"window {windowMs:0} ms; alongside it fonts {made.Fonts:0} ms, boot {made.Boot:0} ms, the art the first frame shows {made.Bake:0} ms " +
                           $"(of {Resources.AllSprites.Count} sprites, {page}), the game's first update {made.Update:0} ms, its draw list and glyphs until its pictures were drawn {made.Glyphs:0} ms; " +
                           $"then the first draw {warmMs:0} ms, the atlas texture {aheadMs:0} ms, waited {waitMs:0} ms (uploading the art as it was drawn); first frame drawn in {LastFrame.Total:0} ms (update {LastFrame.Update:0}, draw list {LastFrame.Build:0}, render {LastFrame.Render:0}, swap {LastFrame.Present:0}); " +
                           $"{_atlas.HeldBytes / 1048576.0:0.0} MiB held besides the textures";
        Log.Info($"first frame {FirstFrameAfterStart.TotalMilliseconds:0} ms after start: {StartupBreakdown}; font: {_fonts!.Description}");
        var timeline = StartupTimeline.Take(ProcessStart);
        var faults = StartupTimeline.PageFaults() is long f ? $"{f} page faults, " : "";
        Log.Info($"start-up: {(timeline.Length > 0 ? timeline + "; " : "")}{faults}{GC.GetTotalAllocatedBytes() / 1048576.0:0.0} MiB allocated, " +
                 $"{GC.CollectionCount(0)} collections, {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled " +
                 $"in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms so far ({System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true)} on this thread)");

        Baker.StartWorkers = Environment.ProcessorCount;
        Baker.Widen();
        // The icon's pictures are drawn on a worker once the first frame is up (before, that core is wanted
        // by the window and the boot); the window takes them at the first frame after they are done.
        _icons = Task.Run(RenderIcons);
        StartAudio();
        // The first frame is up: the page moves to its whole texture at once, while the bake's workers go
        // on drawing the rest (the next frame would most likely show a picture beyond the short one).
        if (_atlas.HasShortPages) CompleteShortPages("the first frame is up");
        return true;
    }

    /// <summary>The process's start, as the system reports it (read once).</summary>
    private static DateTime ProcessStart => _processStart ??= Process.GetCurrentProcess().StartTime;
    private static DateTime? _processStart;

    /// <summary>
    /// Everything of the first frame that needs no window, on workers: the fonts (alongside the boot),
    /// the game's boot, the art baked for the window's expected resolution and, alongside the bake, the
    /// game's first update, the first draw list and the glyphs it shows.
    /// </summary>
    private Prepared Prepare(int width, int height)
    {
        StartupTimeline.Mark("boot begun");
        var sw = Stopwatch.StartNew();
        var view = Letterbox.Fit(width, height);
        if (FontLocator.SettingsFontPath == null)
        {
            // The fontPath setting is needed before the game reads its settings (with their warnings):
            // read it quietly here, before anything else runs that could log.
            var sink = Log.Sink;
            Log.Sink = static _ => { };
            try { FontLocator.SettingsFontPath = GameSettings.Load(_dataDir, _options.SettingsFile).FontPath; }
            finally { Log.Sink = sink; }
        }
        StartupTimeline.Mark("settings read");
        // The record, table and JSON paths that the game's first update runs are compiled on a worker
        // alongside the boot, so that the update does not wait for the compiler. Started from here (after
        // the quiet settings read, so that nothing it logs is lost), the game's data holder is first
        // touched on this worker, not on the thread opening the window.
        CommonData.WarmUpAsync();
        var fonts = Task.Run(LoadFonts);

        StartupTimeline.Mark("warm-up and fonts started");
        _platform = new DesktopPlatform(_dataDir, _options.Offline) { ScreenSize = new Vector2(width, height) };
        StartupTimeline.Mark("platform ready");
#pragma warning disable RS0030 // the task has completed: this reads its outcome, it does not wait
        _host = new EngineHost(_platform, new PendingFontMetrics(fonts.ContinueWith(t => t.Result.Metrics, TaskContinuationOptions.ExecuteSynchronously)));
#pragma warning restore RS0030
        StartupTimeline.Mark("host made");
        GameEntry.Boot(_host, new GameLaunchOptions
        {
            Seed = _options.Seed,
            SettingsFile = _options.SettingsFile,
            Offline = _options.Offline,
            AdsFail = _options.AdsFail,
        });
        StartupTimeline.Mark("game booted");
        Platform.Vibrated += OnVibrated;
        Services.DesktopServices.Install();
        double boot = sw.Elapsed.TotalMilliseconds;
        StartupTimeline.Mark("boot done");

        // The game's first update touches no art: it runs before the art gets its places, so that the
        // pictures and glyphs the first frame shows can be placed first, in the first page's top rows.
        var t0 = sw.Elapsed.TotalMilliseconds;
        // The first frame comes before the window: there is no pointer yet.
        Advance(1f / 60f, input: false);
        double update = sw.Elapsed.TotalMilliseconds - t0;
        StartupTimeline.Mark("first update");
        var registered = Resources.AllSprites.ToArray();
        var shown = SkiaSpriteBaker.SpritesShownBy(registered, _host.BuildDrawList);
        var layout = SkiaSpriteBaker.Layout(registered, view.DeviceScale, shown);
        // The textures are the atlas's only copy: cells are drawn on their own and go up once drawn.
        _atlas = new AtlasSet { HoldPixels = false };
        StartupTimeline.Mark("atlas laid out");
#pragma warning disable RS0030 // the window's start-up runs on the main thread, which owns the GL context: it waits for its own start-up work
        var (fontSet, metrics, fontsMs) = fonts.GetAwaiter().GetResult();
#pragma warning restore RS0030
        _fonts = fontSet;
        _metrics = metrics;
        _glyphs = new GlyphCache(_atlas, fontSet);
        // The start-up bake begins on a few workers while the window is still opening (opening it is the
        // longest single step of the start, and many drawing threads beside it slow it down more than they
        // speed up the bake; but the first frame's pictures, drawn first, are what the first frame waits
        // for once its texture is small), on more once it is open, and on all cores once the first frame is up.
        var baker = new SkiaSpriteBaker(_atlas, fontSet) { StartWorkers = Volatile.Read(ref _windowOpened) == 1 ? StartBakeWorkers : BakeWorkersBeforeWindow };
        Volatile.Write(ref _baker, baker);
        _renderer = new RaylibRenderer(_atlas, _glyphs, metrics) { View = view };
        StartupTimeline.Mark("fonts joined");
        var bakeStart = sw.Elapsed.TotalMilliseconds;
        // The first frame's pictures, then its glyphs (their text needs no art), then the rest: what the
        // first frame samples ends at the rows the window's first texture is made with.
        var corner = (Columns: layout.PageSize, Rows: layout.FirstPageHeight);
        var drawing = baker.BakeAsync(registered, view.DeviceScale, layout, shown, () =>
        {
            _renderer.PrepareGlyphs(_host.BuildDrawList());
            corner = FirstCorner(_atlas, layout.PageSize, layout.FirstPageHeight);
        });
        // Until the page is on its whole texture, glyphs and pictures added later go in that corner when they fit.
        if (corner.Columns < layout.PageSize || corner.Rows < layout.FirstPageHeight) _atlas.FirstPageCorner = corner;
        _layout.TrySetResult((layout.PageSize, layout.FirstPageHeight, corner.Columns, corner.Rows));
        StartupTimeline.Mark("first rows placed");
        // A full fence between starting the bake and reading the flag, as between setting it and reading
        // the baker on the main thread: at least one of the two sees the other's write.
        Interlocked.MemoryBarrier();
        if (Volatile.Read(ref _windowOpened) == 1) baker.Widen(StartBakeWorkers);
        _baker.BakeNew(Resources.AllSprites);

        var t1 = sw.Elapsed.TotalMilliseconds;
        var list = _host.BuildDrawList();
        StartupTimeline.Mark("first draw list");
        // The first frame waits only for the pictures it shows (asked for before its glyphs are made, so
        // that both go on together); the rest are drawn on workers meanwhile and go up with the frames
        // that follow (a frame that shows one not drawn yet waits for the bake).
        _baker.DrawFirst(list.Items, () => _renderer.PrepareGlyphs(list));
        double glyphs = sw.Elapsed.TotalMilliseconds - t1;
        StartupTimeline.Mark("art of the first picture drawn");
        _bakeRest = drawing;
        return new Prepared(list, fontsMs, boot, sw.Elapsed.TotalMilliseconds - bakeStart, update, glyphs);
    }

    /// <summary>
    /// The top-left part of the first page that what is placed so far reaches, padding included, in steps of
    /// 64 pixels; the whole page when the pictures already took more than one page.
    /// </summary>
    internal static (int Columns, int Rows) FirstCorner(AtlasSet atlas, int pageWidth, int pageHeight)
    {
        if (atlas.Count != 1) return (pageWidth, pageHeight);
        var packer = atlas[0].Packer;
        return (Math.Min(pageWidth, (packer.Right + AtlasSet.Padding + 63) / 64 * 64), Math.Min(pageHeight, (packer.Bottom + AtlasSet.Padding + 63) / 64 * 64));
    }

    private static (FontSet Fonts, SkiaFontMetrics Metrics, double Ms) LoadFonts()
    {
        var sw = Stopwatch.StartNew();
        var fonts = FontSet.Load(FontLocator.Locate());
        var metrics = new SkiaFontMetrics(fonts);
        StartupTimeline.Mark("fonts loaded");
        return (fonts, metrics, sw.Elapsed.TotalMilliseconds);
    }

    /// <summary>
    /// Sound through raylib's device. The device is opened on a worker after the first frame, so that
    /// neither the picture nor the frames after it wait for the sound system; the output is attached
    /// to the audio manager on the first frame after it is open. The manager's per-frame update runs
    /// at the end of each engine frame.
    /// </summary>
    private void StartAudio()
    {
        _audioOpening = Task.Run(() =>
        {
            var output = new RaylibAudioOutput();
            output.OpenDevice();
            return output;
        });
    }

    private void AttachAudio()
    {
        var opening = _audioOpening;
        if (opening is not { IsCompleted: true }) return;
        _audioOpening = null;
#pragma warning disable RS0030 // the task has completed: this reads its outcome, it does not wait
        _audio = opening.GetAwaiter().GetResult();
#pragma warning restore RS0030
        AudioManager.SetOutput(_audio);
    }

    private void AttachIcons()
    {
        var icons = _icons;
        if (icons is not { IsCompleted: true }) return;
        _icons = null;
        if (icons.IsCompletedSuccessfully)
        {
#pragma warning disable RS0030 // the task has completed: this reads its outcome, it does not wait
            SetIcon(icons.GetAwaiter().GetResult());
#pragma warning restore RS0030
        }
        else Log.Warn($"the window's icon could not be drawn ({icons.Exception?.InnerException?.Message})");
    }

    /// <summary>The icon's pictures, in every size it is made in (RGBA, a size × size square each).</summary>
    private static List<(int Size, byte[] Rgba)> RenderIcons()
    {
        var made = new List<(int, byte[])>();
        foreach (int size in IconArt.Sizes)
        {
            byte[] rgba;
            try { rgba = IconArt.RenderRgba(size); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException) { continue; }
            if (rgba.Length == size * size * 4) made.Add((size, rgba));
        }
        return made;
    }

    /// <summary>The window's icon, in every size the icon is made in (the system picks the one it shows).</summary>
    private static unsafe void SetIcon(List<(int Size, byte[] Rgba)> icons)
    {
        if (icons.Count == 0) return;
        var images = stackalloc Raylib_cs.Image[icons.Count];
        var held = new List<System.Runtime.InteropServices.GCHandle>(icons.Count);
        try
        {
            int n = 0;
            foreach (var (size, rgba) in icons)
            {
                var pin = System.Runtime.InteropServices.GCHandle.Alloc(rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
                held.Add(pin);
                images[n++] = new Raylib_cs.Image
                {
                    Data = (void*)pin.AddrOfPinnedObject(), Width = size, Height = size, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The system copies the pictures: they need not outlive the call.
            Raylib.SetWindowIcons(images, n);
        }
        finally
        {
            foreach (var pin in held) pin.Free();
        }
    }

    private static bool OnSomeMonitor(int x, int y, int w, int h)
    {
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int mw = Raylib.GetMonitorWidth(i), mh = Raylib.GetMonitorHeight(i);
            // At least the title bar's left part must be on the monitor, so the window can be dragged back.
            if (x + Math.Min(w, 100) > p.X && x < p.X + mw - 20 && y >= p.Y - 10 && y < p.Y + mh - 40) return true;
        }
        return false;
    }

    // ---- frames ----

    /// <summary>Runs one frame. False when the loop should end (window closed, quit signal, or the game quit).</summary>
    public bool Step()
    {
        if (_closed) return false;
        var host = Host;
        if (ShutdownSignals.Requested || Raylib.WindowShouldClose() || host.QuitRequested) return false;
        AttachAudio();
        AttachIcons();
        long t0 = Stopwatch.GetTimestamp();
        // The frame's time is the window's own clock since the last frame, drawn or not.
        float sinceLast = _lastStep == 0 ? 1f / 60f : (float)Stopwatch.GetElapsedTime(_lastStep, t0).TotalSeconds;
        _lastStep = t0;

        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        QueueKeys(host);
        UpdateView();
        LifeCycle();
        // The first frame's update ran before the window opened, and its draw list is ready.
        var list = _firstList;
        _firstList = null;
        float dt = 0f;
        if (list == null)
        {
            dt = FixedStep > 0 ? FixedStep : Math.Clamp(sinceLast, 0f, MaxFrameTime);
            Advance(dt, input: true);
            if (host.QuitRequested) return false;
        }
        long t1 = Stopwatch.GetTimestamp();

        if (list == null)
        {
            if (_bakeRest == null) MaybeRebake(dt);
            Baker.BakeNew(Resources.AllSprites);
            list = host.BuildDrawList();
        }
        if (_bakeRest != null && (_bakeRest.IsCompleted || !Baker.AllDrawn(list.Items))) FinishBake();
        long t2 = Stopwatch.GetTimestamp();

        // A picture that would look the same as the one on screen is not drawn again: the window keeps
        // it and only takes its events. It is drawn anyway now and then, in case the system lost it.
        bool draw = DrawUnchanged || _minimized || Stopwatch.GetElapsedTime(_lastDrawn, t2) >= KeepPictureFor || !Renderer.LooksSame(list);
        long t3, t4;
        if (draw)
        {
            Raylib.BeginDrawing();
            bool parts = ShowsParts(t2);
            // After a swap the back buffer holds nothing known.
            if (!parts && Renderer.BackBufferKept) Renderer.ForgetShown();
            Renderer.BackBufferKept = parts;
            if (!_minimized) Renderer.Render(list);
            else Renderer.ForgetShown();
            if (Renderer.SampledOutsideShortPages)
            {
                // A picture outside the first frame's short texture (a glyph that found no room in its corner):
                // the page moves to its whole one, and the frame is drawn again.
                CompleteShortPages("the first frame showed a picture beyond it");
                Renderer.ForgetShown();
                Renderer.Render(list);
            }
            if (CheckParts && parts && !_minimized && !Renderer.ChangedWhole && ++_partsChecked % CheckPartsEvery == 0)
                CheckPartsAgainstWhole(list);
            t3 = Stopwatch.GetTimestamp();
            if (!parts) Raylib.EndDrawing();
            else if (_minimized) Raylib.PollInputEvents();
            else Present(_presenter!, t3);
            t4 = Stopwatch.GetTimestamp();
            _lastDrawn = t4;
            if (DrawnFrames++ == 0)
            {
                _firstShown = t4;
                StartupTimeline.Mark("first picture on screen");
                AfterFirstFrame();
            }
        }
        else
        {
            t3 = Stopwatch.GetTimestamp();
            Raylib.PollInputEvents();
            t4 = Stopwatch.GetTimestamp();
        }

        LastFrame = new FrameTimings
        {
            Update = Ms(t1 - t0), Build = Ms(t2 - t1), Render = Ms(t3 - t2), Present = Ms(t4 - t3),
        };
        LastFrameDrawn = draw;
        Frames++;
        if (StartButtonUsableAfterStart == null && TitleUsable())
        {
#pragma warning disable RS0030 // measured from the process's start, which the system gives as wall-clock time
            StartButtonUsableAfterStart = DateTime.Now - ProcessStart;
#pragma warning restore RS0030
            Log.Info($"start button usable {StartButtonUsableAfterStart.Value.TotalMilliseconds:0} ms after start ({1000f / Const.LOADING_GAUGE_SPEED:0} ms of it the loading gauge)");
        }
        ListenToTheNetworkOnceStarted();
        ApplyFrameRate();
        if (!_minimized && !IsFullscreen()) RememberPlacement();
        Pace();
        return true;
    }

    private SubBufferPresenter? _presenter;

    /// <summary>What the start leaves until the first picture is on screen.</summary>
    private void AfterFirstFrame()
    {
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        _presenter = SubBufferPresenter.ForCurrentContext();
        if (_presenter != null) Log.Info("the window shows the parts of its picture that change (sub-buffer copies)");
    }

    /// <summary>
    /// The network's full answer and its changes, once the start's work is done (the start button is
    /// usable, or ten seconds of frames have passed): the start made do with a quick answer, and the full
    /// one takes tens of milliseconds of a worker that the rest of the art is baked on meanwhile.
    /// </summary>
    private void ListenToTheNetworkOnceStarted()
    {
        if (_networkListened || _options.Offline || (StartButtonUsableAfterStart == null && Frames < 600)) return;
        _networkListened = true;
        NetworkWatch.Listen();
    }
    private bool _networkListened;

    /// <summary>
    /// With <c>TANUKI_CHECK_PARTS=1</c> the window checks, now and then, that a frame drawn in place in the
    /// kept back buffer looks as the same frame drawn whole, and logs what it found.
    /// </summary>
    private static readonly bool CheckParts = Environment.GetEnvironmentVariable("TANUKI_CHECK_PARTS") == "1";
    private const int CheckPartsEvery = 20, CheckPartsTolerance = 64;
    private int _partsChecked;

    private void CheckPartsAgainstWhole(DrawList list)
    {
        int differing = Renderer.DifferencesFromWhole(list, CheckPartsTolerance);
        Log.Info($"parts check: frame {Frames}: {differing} px differ from the whole frame");
    }

    // Parts of the back buffer are shown only once the window has kept its size for a while: the system
    // resizes the buffer when the window swaps, so while the size changes the window swaps as usual.
    private (int W, int H) _presentedSize;
    private long _swapUntil, _wholeShown;
    private readonly (int X, int Y, int W, int H)[] _whole = new (int, int, int, int)[1];
    private static readonly TimeSpan SwapAfterResize = TimeSpan.FromMilliseconds(500);

    /// <summary>The window swaps, as usual, for a moment from <paramref name="now"/>.</summary>
    private void SwapForAMoment(long now) => _swapUntil = now + (long)(SwapAfterResize.TotalSeconds * Stopwatch.Frequency);

    /// <summary>Whether this frame ends by showing parts of the back buffer (true) or by a swap.</summary>
    private bool ShowsParts(long now)
    {
        if (_presenter == null) return false;
        var size = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (size != _presentedSize)
        {
            _presentedSize = size;
            SwapForAMoment(now);
        }
        return now >= _swapUntil;
    }

    /// <summary>
    /// Ends the frame without a swap: what the frame changed goes to the screen, and the back buffer keeps
    /// the whole picture for the next frame to draw on.
    /// </summary>
    private void Present(SubBufferPresenter presenter, long now)
    {
        Rlgl.DrawRenderBatchActive();
        var r = Renderer;
        var parts = r.ChangedParts;
        // The whole window goes out now and then too, in case the system lost parts of what it showed
        // (a window that was over it) while something kept moving elsewhere.
        if (r.ChangedWhole || Stopwatch.GetElapsedTime(_wholeShown, now) >= KeepPictureFor)
        {
            _whole[0] = (0, 0, _presentedSize.W, _presentedSize.H);
            parts = _whole;
            _wholeShown = now;
        }
        if (!presenter.Present(parts, _presentedSize.H))
        {
            // The buffer and the window disagree on the size: swap until they agree again.
            Log.Warn("a part of the picture could not be shown; the window swaps for a moment");
            SwapForAMoment(now);
            r.ForgetShown();
        }
        Raylib.PollInputEvents();
    }

    /// <summary>Moves the atlas's pages from the first frame's short texture to their whole ones, and says so.</summary>
    private void CompleteShortPages(string why)
    {
        long t0 = Stopwatch.GetTimestamp();
        _atlas!.CompleteShortPages();
        Log.Info($"the atlas's first page moved to its whole texture in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms ({why})");
    }

    /// <summary>Waits for the start-up bake to end (at once when it has).</summary>
    private void FinishBake()
    {
        var rest = _bakeRest;
        if (rest == null) return;
        _bakeRest = null;
        bool waited = !rest.IsCompleted;
        long t0 = Stopwatch.GetTimestamp();
#pragma warning disable RS0030 // closing: the bake's workers draw into the atlas, which is freed next
        rest.GetAwaiter().GetResult();
#pragma warning restore RS0030
        Log.Info($"art baked in {Baker.LastBakeDuration.TotalMilliseconds:0} ms" + (waited ? $" (a frame waited {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms for it)" : ""));
    }

    /// <summary>The longest the window keeps a picture without drawing it again.</summary>
    public static readonly TimeSpan KeepPictureFor = TimeSpan.FromSeconds(1);
    /// <summary>When set, every frame is drawn, even one that would look the same as the picture on screen (benchmarks).</summary>
    public bool DrawUnchanged { get; set; }
    /// <summary>Whether the last frame was drawn (false: its picture looked the same as the one on screen).</summary>
    public bool LastFrameDrawn { get; private set; }
    public int DrawnFrames { get; private set; }
    private long _lastStep, _lastDrawn, _deadline, _firstShown;

    /// <summary>
    /// Waits for the frame's turn at the frame rate. The window keeps its own time, since frames that are
    /// not drawn do not go through the drawing library's own pacing. A frame that came late does not make
    /// the next ones hurry.
    /// </summary>
    private void Pace()
    {
        if (Unthrottled || _targetFps <= 0) return;
        long period = Stopwatch.Frequency / _targetFps;
        long now = Stopwatch.GetTimestamp();
        _deadline = _deadline == 0 || now - _deadline > period ? now + period : _deadline + period;
        long left = _deadline - now;
        if (left <= 0) return;
        double seconds = left / (double)Stopwatch.Frequency;
        // The library's wait spins through the end of each wait; the system's monotonic sleep wakes
        // within a tenth of a millisecond of the time without spinning.
        if (OperatingSystem.IsLinux()) MonotonicSleep.For(seconds);
        else Raylib.WaitTime(seconds);
    }

    /// <summary>Input, the engine's frame and the camera shake: the part of a frame that needs no window.</summary>
    private void Advance(float dt, bool input)
    {
        var host = Host;
        if (input && Scripted is { } scripted)
        {
            _pointers[0] = new PointerSample(0, scripted.Position, scripted.Down);
            host.Frame(dt, _pointers.AsSpan(0, 1), scripted.Position, scripted.Scroll);
        }
        else if (input)
        {
            int n = SamplePointers(out var mouse);
            float scroll = Raylib.GetMouseWheelMove();
            // Esc is also the back press (the phone's back button), as the game has always read it.
            bool back = Raylib.IsKeyPressed(KeyboardKey.Escape);
            host.Frame(dt, _pointers.AsSpan(0, n), mouse, scroll, back);
        }
        else
        {
            host.Frame(dt, ReadOnlySpan<PointerSample>.Empty, new Vector2(-1f, -1f));
        }
        Shake(dt);
    }

    /// <summary>The window's keys the game reacts to, and the game key each one is (F11 is the window's own).</summary>
    private static readonly (KeyboardKey Key, GameKey As)[] GameKeys =
    {
        (KeyboardKey.Escape, GameKey.Escape), (KeyboardKey.Enter, GameKey.Enter), (KeyboardKey.KpEnter, GameKey.Enter),
        (KeyboardKey.Space, GameKey.Space), (KeyboardKey.M, GameKey.M),
        (KeyboardKey.Left, GameKey.Left), (KeyboardKey.Right, GameKey.Right), (KeyboardKey.Up, GameKey.Up), (KeyboardKey.Down, GameKey.Down),
    };

    /// <summary>Key presses since the last frame, queued for the game's next frame.</summary>
    private static void QueueKeys(EngineHost host)
    {
        foreach (var (key, as_) in GameKeys)
            if (Raylib.IsKeyPressed(key)) host.PressKey(as_);
    }

    /// <summary>The loading dialog is gone and the title's start button takes a press.</summary>
    internal static bool TitleUsable() =>
        GameManager.instance is { } gm && gm.insLoadingDialog is not { IsDestroyed: false } && gm.startButton?.IsInteractable() == true;

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private void UpdateView()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int rw = Raylib.GetRenderWidth();
        float renderScale = w > 0 && rw > 0 ? rw / (float)w : 1f;
        var view = Letterbox.Fit(w, h, renderScale);
        Renderer.View = view;
        _platform!.ScreenSize = new Vector2(w * renderScale, h * renderScale);
        _platform.Dpi = 96f * Raylib.GetWindowScaleDPI().X;
    }

    private int SamplePointers(out Vector2 mouse)
    {
        var view = Renderer.View;
        mouse = view.ToReference(Raylib.GetMousePosition());
        int n = 0;
        int touches = Raylib.GetTouchPointCount();
        if (touches > 1)
        {
            // Real touch points (the first one mirrors the mouse on desktops, so one point is the mouse).
            for (int i = 0; i < touches && n < _pointers.Length; i++)
                _pointers[n++] = new PointerSample(Raylib.GetTouchPointId(i) + 1, view.ToReference(Raylib.GetTouchPosition(i)), true);
        }
        else
        {
            _pointers[n++] = new PointerSample(0, mouse, Raylib.IsMouseButtonDown(MouseButton.Left));
        }
        return n;
    }

    /// <summary>
    /// Minimised or hidden: the app goes to the background (focus lost and pause) and comes back when
    /// restored. Losing focus alone is only reported as such: the game keeps running in its corner of
    /// the screen.
    /// </summary>
    private void LifeCycle()
    {
        _minimized = Raylib.IsWindowMinimized();
        bool hidden = _minimized || Raylib.IsWindowHidden();
        bool focused = Raylib.IsWindowFocused();
        if (focused) _everFocused = true;
        // A window that never had focus (no window manager hands it out) has not lost it.
        bool unfocused = !focused && _everFocused;
        var host = Host;
        if (hidden != _background)
        {
            _background = hidden;
            if (hidden)
            {
                Log.Info(_minimized ? "minimised: the game goes to the background" : "hidden: the game goes to the background");
                if (!_unfocused) host.Focus(false);
                _unfocused = true;
                host.Pause(true);
            }
            else
            {
                Log.Info("restored: back in the foreground");
                host.Pause(false);
            }
        }
        // Focus is reported on its own, after a restore once the window has it again.
        if (!_background && unfocused != _unfocused)
        {
            _unfocused = unfocused;
            Log.Info(unfocused ? "focus lost: the game keeps running" : "focus back");
            host.Focus(!unfocused);
        }
    }

    /// <summary>The frame rate while the window is not focused: it is watched from a corner, not played.</summary>
    public const int UnfocusedFrameRate = 30;

    /// <summary>The frame rate while nothing but slow ambient motion is on show (a fire, sparkles, drifting clouds) and the player does nothing.</summary>
    public const int CalmFrameRate = 30;
    /// <summary>
    /// Calm frames in a row before the rate drops; the fastest anything may move on a calm frame, in device
    /// pixels a second (a fire's flicker, twinkles and drifting clouds stay below it, a walking tanuki does
    /// not, so it keeps the full rate); and the most of the view a calm frame may redraw. The speed is
    /// measured over the time between drawn frames, so that the lower rate, which moves things farther a
    /// frame, does not itself end the calm.
    /// </summary>
    private const int CalmAfter = 30;
    private const float CalmSpeed = 45f, CalmShare = 0.2f;
    private long _calmLastDrawn;
    private int _calm;
    private ScriptedPointer? _lastScripted;

    /// <summary>Whether the frame just run held only slow, small changes and no input.</summary>
    private bool CalmFrame()
    {
        // The time since the drawn frame before this one, over which the moves were made.
        double gap = 1.0 / 60;
        if (LastFrameDrawn)
        {
            if (_calmLastDrawn != 0) gap = Math.Max(1.0 / 240, (_lastDrawn - _calmLastDrawn) / (double)Stopwatch.Frequency);
            _calmLastDrawn = _lastDrawn;
        }
        // A tool's pointer is input like the mouse: when it is held, moves or scrolls, not merely by being there.
        if (Scripted is { } scripted)
        {
            bool still = !scripted.Down && scripted.Scroll == 0 && _lastScripted is { } last && last.Position == scripted.Position;
            _lastScripted = scripted;
            if (!still) return false;
        }
        else _lastScripted = null;
        if (Raylib.GetMouseDelta() != Vector2.Zero || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetMouseWheelMove() != 0
            || Raylib.GetKeyPressed() != 0 || Raylib.GetTouchPointCount() > 1) return false;
        // Not drawn: it looked the same. Drawn: only a small part of it, slowly.
        return !LastFrameDrawn || CalmMotion(Renderer.RedrawnShare, Renderer.LargestMove, gap);
    }

    /// <summary>Whether a drawn frame that redrew <paramref name="share"/> of the view, moving nothing farther than <paramref name="largestMove"/> device pixels in <paramref name="seconds"/>, is calm.</summary>
    internal static bool CalmMotion(float share, float largestMove, double seconds) =>
        share <= CalmShare && largestMove <= CalmSpeed * seconds;

    private void ApplyFrameRate()
    {
        _calm = CalmFrame() ? _calm + 1 : 0;
        // Minimised, nothing is seen: keep the game's clock and notices going at a low rate.
        int game = Math.Clamp(Platform.TargetFrameRate <= 0 ? 60 : Platform.TargetFrameRate, 10, 240);
        if (_calm >= CalmAfter) game = Math.Min(game, CalmFrameRate);
        int fps = Unthrottled ? 0 : _minimized ? 10 : _unfocused ? Math.Min(game, UnfocusedFrameRate) : game;
        _targetFps = fps;
        // The window paces its frames itself (see Pace): the library's own wait would only add to it.
        if (!_libraryUnpaced) { Raylib.SetTargetFPS(0); _libraryUnpaced = true; }
    }
    private bool _libraryUnpaced;

    /// <summary>Bakes the art again when the window's resolution has changed enough and stayed so for a moment.</summary>
    private void MaybeRebake(float dt)
    {
        // Glyphs are never evicted one by one: when they have filled several extra pages (text at many
        // sizes), everything is made again and only what is shown from then on comes back.
        if (_atlas!.Count > Baker.PagesAfterBake + MaxExtraPages)
        {
            Baker.Bake(Resources.AllSprites, Baker.Scale);
            return;
        }
        float scale = Renderer.View.DeviceScale;
        float baked = Baker.Scale;
        if (baked <= 0 || MathF.Abs(scale / baked - 1f) <= RebakeThreshold) { _pendingFor = 0; return; }
        if (MathF.Abs(scale - _pendingScale) > 0.001f) { _pendingScale = scale; _pendingFor = 0; return; }
        _pendingFor += dt;
        if (_pendingFor < RebakeDelay) return;
        _pendingFor = 0;
        Baker.Bake(Resources.AllSprites, scale);
        Log.Info($"art baked again at {scale:0.###}x in {Baker.LastBakeDuration.TotalMilliseconds:0} ms");
    }

    private void OnVibrated() => _shake = ShakeSeconds;

    private void Shake(float dt)
    {
        if (_shake <= 0) return;
        _shake -= dt;
        var camera = Host.Scene.Camera;
        if (_shake <= 0) { camera.ShakeOffset = Vector2.Zero; return; }
        float amp = ShakeAmplitude * (_shake / ShakeSeconds);
        camera.ShakeOffset = new Vector2((_shakeRandom.NextSingle() * 2 - 1) * amp, (_shakeRandom.NextSingle() * 2 - 1) * amp);
    }

    // ---- full screen and placement ----

    private static bool IsFullscreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    private void ToggleFullscreen()
    {
        if (!IsFullscreen()) RememberPlacement();
        // Borderless full screen keeps the desktop's resolution: no mode switch, quick to leave.
        Raylib.ToggleBorderlessWindowed();
    }

    private void RememberPlacement()
    {
        if (IsFullscreen()) return;
        var pos = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w < WindowPlacement.MinWidth || h < WindowPlacement.MinHeight) return;
        _placement.X = (int)pos.X; _placement.Y = (int)pos.Y;
        _placement.Width = w; _placement.Height = h;
    }

    // ---- closing ----

    /// <summary>Runs the quit rules, saves the window's place, stops sound and closes the window.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        _host?.Quit();
        Platform.Vibrated -= OnVibrated;
        _placement.Fullscreen = Raylib.IsWindowReady() && IsFullscreen();
        _placement.Save(_dataDir);
        if (_audioOpening != null)
        {
            // Still opening: wait for it, so that the device is closed below.
#pragma warning disable RS0030 // closing: the device being opened must be closed too
            try { _audio = _audioOpening.GetAwaiter().GetResult(); }
#pragma warning restore RS0030
            catch (Exception e) { Log.Warn($"audio: the device could not be opened ({e.GetType().Name})"); }
            _audioOpening = null;
            if (_audio != null)
            {
                _audio.Dispose();
                _audio = null;
            }
        }
        if (_audio != null)
        {
            AudioManager.SetOutput(new SilentAudioOutput());
            _audio.Dispose();
            _audio = null;
        }
        try { FinishBake(); }
        catch (Exception e) { Log.Warn($"the art's bake failed: {e.Message}"); }
        _renderer?.Dispose();
        _glyphs?.Dispose();
        _atlas?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    public void Dispose()
    {
        if (!_closed && Raylib.IsWindowReady()) Close();
        _metrics?.Dispose();
        _fonts?.Dispose();
    }
}
