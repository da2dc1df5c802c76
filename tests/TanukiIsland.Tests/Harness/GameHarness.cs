using System.Numerics;
using System.Reflection;
using Xunit.Sdk;

namespace TanukiIsland.Tests.Harness;

/// <summary>How a <see cref="GameHarness"/> starts the game.</summary>
public sealed class HarnessOptions
{
    /// <summary>Preference keys set to "1" before the boot (the opening and tutorials seen, ...).</summary>
    public IReadOnlyList<string> Prefs { get; init; } = Array.Empty<string>();
    /// <summary>Shapes the save record once it is loaded at the title; the island is rebuilt for its level.</summary>
    public Action<StorageAll>? Record { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>The wall clock at the first frame; each frame moves it on by its unscaled time.</summary>
    public DateTime Clock { get; init; } = GameHarness.DefaultClock;
    public bool Offline { get; init; }
    public bool AdsFail { get; init; }
    public string Language { get; init; } = "Japanese";
    /// <summary>An existing data folder to boot on (a restart); by default a fresh one. Dispose deletes either, the end of the test at the latest.</summary>
    public string? DataDir { get; init; }
    public string? SettingsFile { get; init; }
}

/// <summary>
/// The real game booted in this process the way the hosts boot it (<see cref="EngineHost"/> and
/// <see cref="GameEntry.Boot"/>) and stepped through <see cref="EngineHost.Frame"/> with the runner's
/// fixed step. Fingers, keys and time go in through the same input path the window and the runner use.
/// Dispose (or the end of the test, whichever comes first) deletes the data folder it made; an
/// <c>[error]</c> line fails the test unless it carries <see cref="ExpectsLoggedErrorsAttribute"/>.
/// </summary>
public class GameHarness : IDisposable
{
    public const float Step = 1f / 60f;
    public static readonly DateTime DefaultClock = new(2026, 12, 22, 9, 0, 0);

    /// <summary>The opening and the first-play tutorial seen: the title leads straight into play.</summary>
    public static readonly string[] OpeningSeen = { "OpInit", "InitStart" };

    /// <summary>The opening and every tutorial seen, so nothing stands between the title and play.</summary>
    public static readonly string[] EveryTutorialSeen = { "OpInit", "InitStart", "InitTanukiDetail", "InitGetItem", "InitGoldLeaf", "InitFeverTime" };

    private static readonly List<GameHarness> Live = new();
    private static readonly List<string> TestFolders = new();

    private readonly HarnessOptions _options;
    private bool _ownsDataDir;
    private readonly ErrorMark _errorMark;
    private readonly List<PointerSample> _fingers = new();
    private Vector2 _mouse;
    private bool _recordApplied;
    private bool _disposed;

    public GameHarness(HarnessOptions? options = null)
    {
        _options = options ?? new HarnessOptions();
        // One game runs at a time in this process: a new boot replaces the previous one (a restart on
        // the previous one's folder takes the folder over, and it goes when this harness goes).
        _ownsDataDir = true;
        lock (Live)
            foreach (var h in Live)
                if (h.DataDir == _options.DataDir) h._ownsDataDir = false;
        DisposeAll();
        DataDir = _options.DataDir ?? NewDataDir();
        Directory.CreateDirectory(DataDir);
        Clock = new FrameClock(_options.Clock);
        Platform = new HeadlessHost(DataDir, Clock) { SystemLanguage = _options.Language, IsNetworkReachable = !_options.Offline };
        _errorMark = Log.Mark();
        Host = new EngineHost(Platform);
        Audio = new RecordingAudioOutput();
        AudioManager.SetOutput(Audio);
        AudioManager.Reset();
        foreach (var key in _options.Prefs) Prefs.SetString(key, "1");
        GameEntry.Boot(Host, new GameLaunchOptions
        {
            Seed = _options.Seed,
            SettingsFile = _options.SettingsFile,
            Offline = _options.Offline,
            AdsFail = _options.AdsFail,
        });
        lock (Live) Live.Add(this);
    }

    public string DataDir { get; }
    /// <summary>The wall clock: each frame moves it by its time (the engine host does), and a test can jump it.</summary>
    public FrameClock Clock { get; }
    public HeadlessHost Platform { get; }
    public EngineHost Host { get; }
    public RecordingAudioOutput Audio { get; }
    public Scene Scene => Host.Scene;
    public GameManager Gm => GameManager.instance ?? throw new InvalidOperationException("no game manager");
    public StorageAll Save => CommonData._storageAll ?? throw new InvalidOperationException("no save record");

    /// <summary>The effects started since the boot or the last <see cref="ClearHeard"/>/<see cref="TakeHeard"/>, in order.</summary>
    public List<string> Heard { get; } = new();
    /// <summary>The music playing, each time it changed (null for silence).</summary>
    public List<string?> MusicChanges { get; } = new();

    // ---- time ------------------------------------------------------------------------------------

    /// <summary>One frame of <paramref name="dt"/> seconds: the wall clock moves on, the fingers and keys are read, the scene runs.</summary>
    public void Frame(float dt = Step)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // A configuration read or an internet check in flight gets its real time, as under the runner.
        PendingIo.WaitIdle();
        Span<PointerSample> p = stackalloc PointerSample[Math.Max(1, _fingers.Count)];
        int k = 0;
        foreach (var f in _fingers) p[k++] = f;
        Host.Frame(dt, p[..k], _mouse);
        Heard.AddRange(Audio.DrainPlayed());
        if (MusicChanges.Count == 0 || MusicChanges[^1] != Audio.Music) MusicChanges.Add(Audio.Music);
    }

    public void Frames(int n, float dt = Step)
    {
        for (int i = 0; i < n; i++) Frame(dt);
    }

    /// <summary>Frames until <paramref name="s"/> seconds of frame time have passed.</summary>
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Step - 1e-3f));

    /// <summary>Runs frames until <paramref name="done"/> holds; fails the test after <paramref name="seconds"/> of frame time.</summary>
    public void RunUntil(Func<bool> done, float seconds, string? what = null)
    {
        int limit = (int)MathF.Ceiling(seconds / Step);
        for (int i = 0; i < limit; i++)
        {
            if (done()) return;
            // Advert events raised on their own thread land before the next frame reads them.
            AdEventThread.WaitIdle(TimeSpan.FromSeconds(2));
            Frame();
        }
        if (done()) return;
        string why = Log.ErrorsSince(_errorMark, out var first) > 0 ? $" (an error was logged: {first})" : "";
        throw new XunitException($"not within {seconds} s: {what ?? "the condition"}{why}");
    }

    // ---- the game's way in -----------------------------------------------------------------------

    /// <summary>Runs until the start button can be pressed.</summary>
    public GameHarness StartButtonUsable()
    {
        RunUntil(() => GameManager.instance?.startButton?.IsInteractable() == true, 5, "the start button usable");
        return this;
    }

    /// <summary>Runs until the title is usable (data loaded, the loading dialog gone), then applies the record set-up.</summary>
    public GameHarness ToTitle()
    {
        RunUntil(() => GameManager.instance is { CurrentState: GameManager.GameState.TITLE, IsFBDataLoad: true } gm
            && gm.insLoadingDialog is null or { IsDestroyed: true }
            && gm.startButton?.IsInteractable() == true, 10, "the title usable");
        if (_options.Record != null && !_recordApplied)
        {
            _recordApplied = true;
            _options.Record(Save);
            Gm.makeIsland();
            CommonData.MakeLottey();
        }
        return this;
    }

    /// <summary>From the title into play; with <paramref name="quiet"/> the spawner's sequence is stopped and the island cleared.</summary>
    public GameHarness IntoPlay(bool quiet = false)
    {
        ToTitle();
        Gm.OnStartButton();
        RunUntil(() => Gm.CurrentState == GameManager.GameState.INGAME && !Gm.isRunning, 10, "in play");
        if (quiet)
        {
            Gm.animalSpawner!.StopNormalSpawning();
            Frames(2);
            Gm.animalSpawner.ModeChangeAppearChara();
            Frame();
        }
        return this;
    }

    // ---- fingers and keys ------------------------------------------------------------------------

    public void Press(Vector2 screen, int finger = 0)
    {
        Release(finger);
        _fingers.Add(new PointerSample(finger, screen, true));
        if (finger == 0) _mouse = screen;
    }

    public void Move(Vector2 screen, int finger = 0)
    {
        int i = FingerIndex(finger);
        if (i < 0) throw new InvalidOperationException($"finger {finger} is not down");
        _fingers[i] = new PointerSample(finger, screen, true);
        if (finger == 0) _mouse = screen;
    }

    public void Release(int finger = 0)
    {
        int i = FingerIndex(finger);
        if (i >= 0) _fingers.RemoveAt(i);
    }

    // A loop, not a lambda: tests that count a frame's allocations move fingers between the counts.
    private int FingerIndex(int finger)
    {
        for (int i = 0; i < _fingers.Count; i++) if (_fingers[i].Id == finger) return i;
        return -1;
    }

    public void PressWorld(Vector2 world, int finger = 0) => Press(ScreenOfWorld(world), finger);

    public void MoveWorld(Vector2 world, int finger = 0) => Move(ScreenOfWorld(world), finger);

    /// <summary>A finger down for one frame and up on the next (a click on the release frame).</summary>
    public void Tap(Vector2 screen)
    {
        Press(screen);
        Frame();
        Release();
        Frame();
    }

    /// <summary>Taps a UI element at its centre, or a world object at its collider.</summary>
    public void Tap(SceneObject o) => Tap(o.IsUi ? ScreenOf(o) : ScreenOfWorld(WorldCentre(o)));

    public void TapWorld(Vector2 world) => Tap(ScreenOfWorld(world));

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="steps"/> frames and, unless told to hold, lifts there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8, bool release = true)
    {
        Press(from);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }
        if (!release) return;
        Release();
        Frame();
    }

    /// <summary>A key press, read by the game on the next frame, which runs.</summary>
    public void Key(GameKey key)
    {
        Host.PressKey(key);
        Frame();
    }

    /// <summary>Where a finger reaches a UI object (its rectangle's centre), in reference pixels from the top-left.</summary>
    public static Vector2 ScreenOf(SceneObject ui)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        ui.Rect.GetWorldCorners(c);
        var m = (c[0] + c[1] + c[2] + c[3]) / 4f;
        return new Vector2(m.X, 1920f - m.Y);
    }

    public Vector2 ScreenOfWorld(Vector2 world) => Scene.Camera.WorldToScreen(world);

    public static Vector2 WorldCentre(SceneObject o) =>
        o.GetComponent<Collider2D>()?.Center ?? new Vector2(o.Transform.Position.X, o.Transform.Position.Y);

    // ---- the scene -------------------------------------------------------------------------------

    public SceneObject Find(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no '{name}' in the scene");

    /// <summary>The open dialogs by name.</summary>
    public List<string> Dialogs()
    {
        var names = new List<string>();
        Gm.OpenDialogNames(names);
        return names;
    }

    public bool DialogOpen(string name) => Dialogs().Contains(name);

    /// <summary>Forgets what was heard so far.</summary>
    public void ClearHeard()
    {
        Heard.AddRange(Audio.DrainPlayed());
        Heard.Clear();
    }

    /// <summary>The effects heard since the last call, forgotten here.</summary>
    public List<string> TakeHeard()
    {
        Heard.AddRange(Audio.DrainPlayed());
        var list = new List<string>(Heard);
        Heard.Clear();
        return list;
    }

    /// <summary>A new empty folder in the temp folder, deleted when the test ends.</summary>
    public static string NewDataDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "tanuki-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(d);
        lock (TestFolders) TestFolders.Add(d);
        return d;
    }

    // ---- the end ---------------------------------------------------------------------------------

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        lock (Live) Live.Remove(this);
        AudioManager.SetOutput(new SilentAudioOutput());
        if (_ownsDataDir) DeleteFolder(DataDir);
    }

    private static void DeleteFolder(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Ends every harness still running and deletes the folders the test made.</summary>
    internal static void EndOfTest()
    {
        DisposeAll();
        string[] folders;
        lock (TestFolders) { folders = TestFolders.ToArray(); TestFolders.Clear(); }
        foreach (var d in folders) DeleteFolder(d);
    }

    /// <summary>Ends every harness still running (a new boot, and the end of each test).</summary>
    public static void DisposeAll()
    {
        GameHarness[] live;
        lock (Live) live = Live.ToArray();
        foreach (var h in live) h.Dispose();
    }
}

/// <summary>Frees the harness a test left running and the data folders the test made, so they go with the test.</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class DisposeGameHarnessesAttribute : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest) => GameHarness.EndOfTest();
}
