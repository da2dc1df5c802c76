using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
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

/// <summary>
/// The game in a window: opens it (portrait, resizable, letterboxed 9:16), boots the game, bakes the
/// art for the window's resolution, and runs frames: window events → input → engine frame → draw.
/// Losing focus or being minimised is reported as focus lost and pause; closing the window, a quit
/// signal or the game's own quit run the quit rules and end the loop.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string Title = "たぬき島";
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
    private bool _everFocused, _background, _minimized, _closed;
    private int _targetFps = -1;
    private float _pendingScale, _pendingFor;
    private float _shake;
    private bool _firstFrame = true;

    public GameWindow(DesktopOptions options, string dataDir)
    {
        _options = options;
        _dataDir = dataDir;
    }

    public EngineHost Host => _host ?? throw new InvalidOperationException("the window is not open");
    public RaylibRenderer Renderer => _renderer ?? throw new InvalidOperationException("the window is not open");
    public SkiaSpriteBaker Baker => _baker ?? throw new InvalidOperationException("the window is not open");
    public FrameTimings LastFrame { get; private set; }
    /// <summary>From the process's start to the end of the first frame shown.</summary>
    public TimeSpan FirstFrameAfterStart { get; private set; }
    public string StartupBreakdown { get; private set; } = "";
    /// <summary>When set, the loop ignores Platform.TargetFrameRate and runs unthrottled (benchmarks).</summary>
    public bool Unthrottled { get; set; }
    public int Frames { get; private set; }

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

    public bool Open(out string? error)
    {
        error = null;
        var phase = Stopwatch.StartNew();
        var saved = WindowPlacement.Load(_dataDir);
        int w = _options.Width ?? (_options.Height is int hh ? Math.Max(WindowPlacement.MinWidth, hh * 9 / 16) : saved?.Width ?? DefaultWidth);
        int h = _options.Height ?? (_options.Width is int ww ? Math.Max(WindowPlacement.MinHeight, ww * 16 / 9) : saved?.Height ?? DefaultHeight);

        // Fonts, the game's boot and the art's baking need no window: they run while it opens.
        var prepare = Task.Run(() => Prepare(Letterbox.Fit(w, h).DeviceScale));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (OperatingSystem.IsMacOS()) flags |= ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(w, h, Title);
        if (!Raylib.IsWindowReady())
        {
            error = "The window could not be opened: no usable display or OpenGL driver (run with --headless, or under Xvfb).";
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (saved != null && OnSomeMonitor(saved.X, saved.Y, w, h)) Raylib.SetWindowPosition(saved.X, saved.Y);
        if (_options.Fullscreen || (saved?.Fullscreen == true && _options.Width == null && _options.Height == null))
            ToggleFullscreen();
        RememberPlacement();
        double windowMs = phase.Elapsed.TotalMilliseconds;

        var times = prepare.GetAwaiter().GetResult();
        double waitMs = phase.Elapsed.TotalMilliseconds - windowMs;
        UpdateView();
        // Full screen or a high-density screen: the art was made for another resolution.
        if (MathF.Abs(Renderer.View.DeviceScale / Baker.Scale - 1f) > RebakeThreshold)
            Baker.Bake(Resources.AllSprites, Renderer.View.DeviceScale);

        Step();
        FirstFrameAfterStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        StartupBreakdown = $"window {windowMs:0} ms; alongside it fonts {times.Fonts:0} ms, boot {times.Boot:0} ms, bake {times.Bake:0} ms " +
                           $"({Resources.AllSprites.Count} sprites, {_atlas!.Count} page(s) of {_atlas.PageSize} px); then waited {waitMs:0} ms; first frame {LastFrame.Total:0} ms";
        Log.Info($"first frame {FirstFrameAfterStart.TotalMilliseconds:0} ms after start: {StartupBreakdown}; font: {_fonts!.Description}");

        StartAudio();
        return true;
    }

    private (double Fonts, double Boot, double Bake) Prepare(float scale)
    {
        var sw = Stopwatch.StartNew();
        if (FontLocator.SettingsFontPath == null)
        {
            // The fontPath setting is needed before the game boots (and reads the settings itself, with
            // its warnings): read it quietly here.
            var sink = Log.Sink;
            Log.Sink = static _ => { };
            try { FontLocator.SettingsFontPath = GameSettings.Load(_dataDir, _options.SettingsFile).FontPath; }
            finally { Log.Sink = sink; }
        }
        _fonts = FontSet.Load(FontLocator.Locate());
        _metrics = new SkiaFontMetrics(_fonts);
        double fonts = sw.Elapsed.TotalMilliseconds;

        _platform = new DesktopPlatform(_dataDir, _options.Offline);
        _host = new EngineHost(_platform, _metrics);
        GameEntry.Boot(_host, new GameLaunchOptions
        {
            Seed = _options.Seed,
            SettingsFile = _options.SettingsFile,
            Offline = _options.Offline,
            AdsFail = _options.AdsFail,
        });
        Platform.Vibrated += OnVibrated;
        double boot = sw.Elapsed.TotalMilliseconds - fonts;

        _atlas = new AtlasSet();
        _glyphs = new GlyphCache(_atlas, _fonts);
        _baker = new SkiaSpriteBaker(_atlas, _fonts);
        _renderer = new RaylibRenderer(_atlas, _glyphs, _metrics);
        _baker.Bake(Resources.AllSprites, scale);
        return (fonts, boot, _baker.LastBakeDuration.TotalMilliseconds);
    }

    /// <summary>
    /// Sound through raylib's device, started after the first frame so that opening the device does not
    /// hold up the picture. The manager's per-frame update runs at the end of each engine frame.
    /// </summary>
    private void StartAudio()
    {
        _audio = new RaylibAudioOutput();
        // Without a device the output says so once itself; raylib's own warning would say it twice.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AudioManager.SetOutput(_audio);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Host.AfterFrame += AudioManager.Update;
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
        long t0 = Stopwatch.GetTimestamp();

        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        UpdateView();
        LifeCycle();
        int n = SamplePointers(out var mouse);
        float scroll = Raylib.GetMouseWheelMove();
        bool back = Raylib.IsKeyPressed(KeyboardKey.Escape);
        float dt = _firstFrame ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
        _firstFrame = false;

        host.Frame(dt, _pointers.AsSpan(0, n), mouse, scroll, back);
        if (host.QuitRequested) return false;
        Shake(dt);
        long t1 = Stopwatch.GetTimestamp();

        MaybeRebake(dt);
        Baker.BakeNew(Resources.AllSprites);
        var list = host.BuildDrawList();
        long t2 = Stopwatch.GetTimestamp();

        Raylib.BeginDrawing();
        if (!_minimized) Renderer.Render(list);
        long t3 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t4 = Stopwatch.GetTimestamp();

        LastFrame = new FrameTimings
        {
            Update = Ms(t1 - t0), Build = Ms(t2 - t1), Render = Ms(t3 - t2), Present = Ms(t4 - t3),
        };
        Frames++;
        ApplyFrameRate();
        if (!_minimized && !IsFullscreen()) RememberPlacement();
        return true;
    }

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

    /// <summary>Focus lost or minimised: the app goes to the background; focus back and restored: it returns.</summary>
    private void LifeCycle()
    {
        _minimized = Raylib.IsWindowMinimized();
        bool focused = Raylib.IsWindowFocused();
        if (focused) _everFocused = true;
        // A window that never had focus (no window manager hands it out) is not "in the background".
        bool background = _minimized || (!focused && _everFocused);
        if (background == _background) return;
        _background = background;
        var host = Host;
        Log.Info(background ? (_minimized ? "minimised: the game goes to the background" : "focus lost: the game goes to the background")
                            : "back in the foreground");
        if (background)
        {
            host.Focus(false);
            host.Pause(true);
        }
        else
        {
            host.Pause(false);
            host.Focus(true);
        }
    }

    private void ApplyFrameRate()
    {
        // Minimised, nothing is seen: keep the game's clock and notices going at a low rate.
        int fps = Unthrottled ? 0 : _minimized ? 10 : Math.Clamp(Platform.TargetFrameRate <= 0 ? 60 : Platform.TargetFrameRate, 10, 240);
        if (fps == _targetFps) return;
        _targetFps = fps;
        Raylib.SetTargetFPS(fps);
    }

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
        if (_audio != null)
        {
            if (_host != null) _host.AfterFrame -= AudioManager.Update;
            AudioManager.SetOutput(new SilentAudioOutput());
            _audio.Dispose();
            _audio = null;
        }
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
