using System.Numerics;
using TanukiIsland.Desktop.Window;
using TanukiIsland.Engine;
using TanukiIsland.Engine.Runner;
using TanukiIsland.Game;

namespace TanukiIsland.Desktop.Tools;

/// <summary>
/// Runs the real game frame by frame for the benchmark, with one finger (and the wheel) set by the
/// situation before each frame: headless (a fixed step, the scene's own renderer unused) or in a window.
/// </summary>
internal abstract class GameDriver
{
    public const float Step = 1f / 60f;
    public static readonly DateTime Clock = new(2026, 7, 1, 18, 0, 0);

    public Vector2 Finger = new(-1, -1);
    public bool Down;
    public float Scroll;

    public GameManager Gm => GameManager.instance ?? throw new InvalidOperationException("the game has not booted");
    public abstract Scene Scene { get; }

    /// <summary>One frame with the finger and wheel as they are now.</summary>
    public abstract void Frame();

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Step - 1e-3f));

    public void RunUntil(Func<bool> done, float seconds, string what)
    {
        for (int i = 0; i < seconds / Step; i++)
        {
            if (done()) return;
            Frame();
        }
        if (!done())
        {
            var dialogs = new List<string>();
            GameManager.instance?.OpenDialogNames(dialogs);
            throw new TimeoutException($"the game did not reach {what} within {seconds} s (state {GameManager.instance?.CurrentState}, dialogs {string.Join(",", dialogs)})");
        }
    }

    /// <summary>The loading dialog is gone and the title's start button takes a press.</summary>
    public bool TitleUsable => GameWindow.TitleUsable();

    /// <summary>The centre of a UI object, in reference pixels from the top-left.</summary>
    public Vector2 ScreenOf(SceneObject ui) => PointerReach.ScreenPoint(Scene, ui);

    public Vector2 ScreenOfWorld(Vector2 world) => Scene.Camera.WorldToScreen(world);

    /// <summary>A real tap: press for one frame, release for one.</summary>
    public void Tap(Vector2 screen)
    {
        Finger = screen; Down = true;
        Frame();
        Down = false;
        Frame();
    }

    /// <summary>The preference keys a returning player has (the opening and first-play tutorial seen), or fewer.</summary>
    public static string[] PrefKeys(bool firstPlayTutorialSeen) =>
        firstPlayTutorialSeen ? new[] { "OpInit", "InitStart", "InitGetItem", "InitFeverTime", "InitGoldLeaf" } : new[] { "OpInit", "InitGetItem", "InitFeverTime", "InitGoldLeaf" };
}

/// <summary>The game without a window: the same boot and frames as the window's, with no drawing.</summary>
internal sealed class HeadlessDriver : GameDriver
{
    private readonly EngineHost _host;
    private readonly PointerSample[] _pointer = new PointerSample[1];

    public HeadlessDriver(string dataDir, string[] prefs)
    {
        Directory.CreateDirectory(dataDir);
        _host = new EngineHost(new HeadlessHost(dataDir, new ManualClock(Clock)));
        AudioManager.SetOutput(new SilentAudioOutput());
        foreach (var k in prefs) Prefs.SetString(k, "1");
        GameEntry.Boot(_host, new GameLaunchOptions { Seed = 1 });
    }

    public EngineHost Host => _host;
    public override Scene Scene => _host.Scene;

    public override void Frame()
    {
        _pointer[0] = new PointerSample(0, Finger, Down);
        _host.Frame(Step, _pointer, Finger, Scroll);
    }
}

/// <summary>The game in a real window, at a fixed step, with the finger fed in place of the mouse.</summary>
internal sealed class WindowDriver : GameDriver, IDisposable
{
    public readonly GameWindow Window;

    public WindowDriver(string dataDir, string[] prefs, int width, int height, string? fontPath)
    {
        Directory.CreateDirectory(dataDir);
        var keys = string.Join(",", prefs.Select(k => $"\"{k}\":\"1\""));
        File.WriteAllText(Path.Combine(dataDir, Prefs.FileName), "{" + keys + "}");
        var o = new DesktopOptions { Width = width, Height = height, DataDir = dataDir, FontPath = fontPath, Seed = 1 };
        Window = new GameWindow(o, dataDir);
        if (!Window.Open(out var error)) throw new InvalidOperationException(error);
        Window.FixedStep = Step;
        Window.Unthrottled = true;
        // The timed frames are all drawn whole, so that they measure drawing; the paced part of each row
        // measures the window as a player runs it.
        Window.DrawUnchanged = true;
        Window.Renderer.KeepPicture = false;
        Raylib_cs.Raylib.SetTargetFPS(0);
    }

    public override Scene Scene => Window.Host.Scene;

    public override void Frame()
    {
        Window.Scripted = new ScriptedPointer(Finger, Down, Scroll);
        if (!Window.Step()) throw new InvalidOperationException("the window closed");
    }

    public void Dispose()
    {
        Window.Close();
        Window.Dispose();
    }
}

/// <summary>
/// One connection to the X display held for the whole benchmark. An X server with no client left
/// resets itself, and a window opened while it does fails to find the display; the benchmark opens
/// and closes many windows one after another, so it keeps the server from ever being without a client.
/// </summary>
internal sealed class DisplayKeeper : IDisposable
{
    private IntPtr _display;

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    public static DisplayKeeper? Open()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            return d == IntPtr.Zero ? null : new DisplayKeeper { _display = d };
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _ = XCloseDisplay(_display); // nothing to do about a display that fails to close
        _display = IntPtr.Zero;
    }
}
