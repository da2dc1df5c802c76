using System.Diagnostics;
using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Autoplay;

/// <summary>How an automatic play runs.</summary>
public sealed class AutoplayOptions
{
    /// <summary>Hours of play, counted in frames (the game's clock also moves on in the background and between restarts).</summary>
    public double Hours { get; set; } = 1;
    public int Seed { get; set; } = 1;
    /// <summary>Where the saves go; a fresh temporary folder (removed at the end) when null.</summary>
    public string? DataDir { get; set; }
    public DateTime Start { get; set; } = new(2026, 12, 22, 9, 0, 0);
    /// <summary>Random taps, drags and swipes, tab flips, trips to the background and restarts between the player's moves.</summary>
    public bool RandomInput { get; set; } = true;
    /// <summary>Runs after every frame, before the rules are checked (tests break a rule here).</summary>
    public Action<Autoplayer>? AfterFrame { get; set; }
    /// <summary>Gets a line for every button the player presses (for looking into a run).</summary>
    public TextWriter? Trace { get; set; }
    /// <summary>Gets a line every simulated hour, and the failure.</summary>
    public TextWriter? Progress { get; set; }
}

/// <summary>
/// Plays the real game without a window, at full speed, like a diligent player: every move is a
/// finger pressed, moved and lifted at the place of a real button, tanuki, balloon or leaf, so the
/// game's own input paths run. Random input comes in between. After every frame the rules of
/// <see cref="Invariants"/> are checked; the first broken one, or an error the game raised, ends
/// the run with the frame it happened in.
/// </summary>
public sealed partial class Autoplayer
{
    public const float STEP = 1f / 60f;

    private readonly AutoplayOptions _o;
    private readonly Random _rng;
    private readonly string _dir;
    private readonly bool _ownsDir;
    private readonly FrameClock _clock;
    private readonly HeadlessHost _host;
    private EngineHost _engine = null!;
    private readonly AutoplayReport _report = new();
    private readonly List<Button> _buttons = new();
    private readonly List<Button> _reachable = new();
    private readonly List<AnimalController> _tanukis = new();
    private readonly List<string> _errors = new();
    private IEnumerator<bool>? _plan;
    private double _clockOffset;
    private long _frame;

    // Fingers for the next frame.
    private bool _down, _down2;
    private Vector2 _finger, _finger2;

    // When the random moves come next (seconds on the game's clock).
    private double _nextBurst, _nextBackground, _nextRestart, _nextMenu, _nextSample, _nextSleep;
    /// <summary>How far the device's clock has been set off the true time (by the restarts that move it).</summary>
    private double _clockSkew;

    private Autoplayer(AutoplayOptions o)
    {
        _o = o;
        _rng = new Random(o.Seed);
        if (string.IsNullOrEmpty(o.DataDir))
        {
            _dir = Path.Combine(Path.GetTempPath(), "tanuki-autoplay-" + Guid.NewGuid().ToString("N")[..12]);
            _ownsDir = true;
        }
        else _dir = Path.GetFullPath(o.DataDir);
        Directory.CreateDirectory(_dir);
        _clock = new FrameClock(o.Start);
        _host = new HeadlessHost(_dir, _clock);
    }

    /// <summary>The frame being played (counted across restarts).</summary>
    public long Frame => _frame;
    /// <summary>Seconds of the game's clock since the start.</summary>
    public double Elapsed => _clockOffset;

    /// <summary>Quits the game; the next frame starts it again on the same data folder (for tests).</summary>
    public void RequestRestart() => _engine.Quit();

    public static AutoplayReport Run(AutoplayOptions options)
    {
        var p = new Autoplayer(options);
        // Like the game, the player holds its data folder for as long as it plays.
        var held = DataFolderLock.TryAcquire(p._dir, out var lockError);
        if (held == null)
        {
            options.Progress?.WriteLine("autoplay: " + lockError);
            return new AutoplayReport { Failure = lockError };
        }
        var sink = Log.Sink;
        Log.Sink = p.OnLog;
        try { return p.Play(); }
        finally
        {
            held.Dispose();
            Log.Sink = sink;
            AudioManager.SetOutput(new SilentAudioOutput());
            if (p._ownsDir)
            {
                try { Directory.Delete(p._dir, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    private void OnLog(string line)
    {
        if (line.StartsWith("[error]", StringComparison.Ordinal) && _errors.Count < 20) _errors.Add(line);
    }

    private AutoplayReport Play()
    {
        var wall = Stopwatch.StartNew();
        double end = _o.Hours * 3600;
        _nextBurst = 120;
        _nextBackground = Between(900, 2400);
        _nextRestart = Between(3600, 3 * 3600);
        _nextSleep = Between(1200, 3000);
        _nextMenu = 90;
        Boot();
        while (_frame * (double)STEP < end && _report.Failure == null)
        {
            if (_plan == null || !_plan.MoveNext())
            {
                _plan = Decide().GetEnumerator();
                if (!_plan.MoveNext()) _plan = null;
            }
            if (_engine.QuitRequested) { Restart(); continue; }
            RunFrame();
            if (_clockOffset >= _nextSample && Quiet()) Sample();
            if (_o.Progress != null && _frame % (3600 * 60) == 0)
                _o.Progress.WriteLine(FormattableString.Invariant($"autoplay: played {_frame / 216000.0:0} h, game clock {_clockOffset / 3600:0.0} h, island level {CommonData._storageAll?.islandLevel}, coins {CommonData._storageAll?.coin}, {wall.Elapsed.TotalSeconds:0} s"));
        }
        if (Quiet()) Sample();
        _report.Frames = _frame;
        _report.SimulatedSeconds = _clockOffset;
        _report.Wall = wall.Elapsed;
        var s = CommonData._storageAll;
        _report.IslandLevel = s?.islandLevel ?? 0;
        _report.Coins = s?.coin ?? 0;
        if (_report.Failure == null) _report.Failure = _report.LeakFault();
        if (_report.Failure != null) _o.Progress?.WriteLine("autoplay: " + _report.Failure);
        return _report;
    }

    // ---- the engine --------------------------------------------------------------------------

    private void Boot()
    {
        _engine = new EngineHost(_host);
        AudioManager.SetOutput(new SilentAudioOutput());
        _down = _down2 = false;
        _plan = null;
        GameEntry.Boot(_engine, new GameLaunchOptions { Seed = _o.Seed + _report.Restarts });
    }

    private void Restart()
    {
        if (!_engine.QuitRequested) _engine.Quit();
        Prefs.Save();
        _report.Restarts++;
        MoveClock(Between(5, 600));
        // Now and then the player sets the device's clock ahead or back while the game is closed,
        // or puts a clock set wrong right again; the catch-up must neither freeze nor credit twice.
        double r = _rng.NextDouble();
        if (r < 0.2) SetClockSkew(_clockSkew + Between(3600, 3 * 86400));
        else if (r < 0.4) SetClockSkew(_clockSkew - Between(600, 6 * 3600));
        else if (r < 0.55) SetClockSkew(0);
        Boot();
    }

    /// <summary>The computer sleeps with the game open: the clock moves on while no frame runs.</summary>
    private void SleepGap() => MoveClock(Between(300, 2 * 3600));

    private void SetClockSkew(double skew)
    {
        _clock.Move(skew - _clockSkew);
        _clockSkew = skew;
    }

    /// <summary>Time passes with no frame (closed, asleep): the game's clock and the played seconds move on.</summary>
    private void MoveClock(double seconds)
    {
        _clockOffset += seconds;
        _clock.Move(seconds);
    }

    private void RunFrame()
    {
        // The engine's frame moves the clock on by the step; the played seconds count it too.
        _clockOffset += STEP;
        Span<PointerSample> p = stackalloc PointerSample[2];
        int n = 0;
        if (_down) p[n++] = new PointerSample(0, _finger, true);
        if (_down2) p[n++] = new PointerSample(1, _finger2, true);
        _frame++;
        try { _engine.Frame(STEP, p[..n], _finger); }
        catch (Exception e)
        {
            Fail($"the game threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return;
        }
        if (_errors.Count > 0)
        {
            Fail("the game reported an error: " + _errors[0]);
            return;
        }
        _o.AfterFrame?.Invoke(this);
        var broken = Invariants.Check();
        if (broken != null) { Fail(broken); return; }
        Track();
    }

    private void Fail(string what)
    {
        if (_report.Failure != null) return;
        _report.Failure = FormattableString.Invariant($"frame {_frame} ({_clockOffset:0.00} s): {what}");
        _report.FailureFrame = _frame;
    }

    // ---- progress --------------------------------------------------------------------------------

    private bool _tracked;
    private int _lastIsland;
    private long _lastCoin;
    private readonly int[] _lastLevel = new int[Const.ANIMAL_MAX];
    private readonly bool[] _met = new bool[Const.ANIMAL_MAX];
    private readonly bool[] _set = new bool[Const.ANIMAL_MAX];
    private AnimalSpawner.SpawnMode _lastMode;
    private bool _bundleSeen, _leafEffect;
    private double _coinReady = -1, _friendReady = -1;

    /// <summary>Notes island levels, invitations, coins earned, fevers, balloons, items and leaves as they happen.</summary>
    private void Track()
    {
        var s = CommonData._storageAll;
        var kinds = s?.animalWrap?.animals;
        if (s == null || kinds == null) return;
        if (!_tracked)
        {
            _tracked = true;
            _lastIsland = s.islandLevel;
            _lastCoin = s.coin;
            for (int i = 0; i < kinds.Length && i < _met.Length; i++)
            {
                _met[i] = kinds[i].isMeet == 1;
                _set[i] = kinds[i].isItemSet == 1;
                _lastLevel[i] = kinds[i].level;
            }
            _report.IslandTimes.Add((s.islandLevel, _clockOffset, _frame));
            return;
        }
        int friendship = unchecked((int)MenuDialogs.Friendship(s, out _));
        _report.Friendship = friendship;
        if (s.islandLevel > _lastIsland)
        {
            for (int l = _lastIsland + 1; l <= s.islandLevel; l++)
            {
                _report.IslandTimes.Add((l, _clockOffset, _frame));
                _report.IslandGates.Add((l, _coinReady < 0 ? _clockOffset : _coinReady, _friendReady < 0 ? _clockOffset : _friendReady));
            }
            _lastIsland = s.islandLevel;
            _coinReady = _friendReady = -1;
        }
        // When the next island level's coins and friendship were first there: which of the two held it back.
        if (s.islandLevel < CommonData.island.Length && s.islandLevel >= 1)
        {
            var next = CommonData.island[s.islandLevel];
            if (_coinReady < 0 && s.coin >= next.coin_need) _coinReady = _clockOffset;
            if (_friendReady < 0 && friendship >= next.friendlyNum_need) _friendReady = _clockOffset;
        }
        if (s.coin > _lastCoin) _report.CoinsEarned += s.coin - _lastCoin;
        else if (s.coin < _lastCoin) _report.CoinsSpent += _lastCoin - s.coin;
        _lastCoin = s.coin;
        for (int i = 0; i < kinds.Length && i < _met.Length; i++)
        {
            var k = kinds[i];
            if (k.isMeet == 1 && !_met[i]) { _met[i] = true; _report.Invitations.Add((k.id, _clockOffset, _frame)); }
            bool set = k.isItemSet == 1;
            if (set && !_set[i]) _report.ItemsSet++;
            _set[i] = set;
            if (k.level > _lastLevel[i]) _report.LevelUps += k.level - _lastLevel[i];
            _lastLevel[i] = k.level;
        }
        var gm = GameManager.instance;
        var mode = gm?.animalSpawner?.CurrentMode ?? AnimalSpawner.SpawnMode.NONE;
        if (mode == AnimalSpawner.SpawnMode.FEVER && _lastMode != AnimalSpawner.SpawnMode.FEVER) _report.Fevers++;
        _lastMode = mode;
        bool bundle = gm?.feverBalloon?.fireWoodBundle is { IsDestroyed: false };
        if (bundle && !_bundleSeen) _report.Balloons++;
        _bundleSeen = bundle;
        bool golden = gm?.goldLeaf?.IsEffectShown ?? false;
        if (golden && !_leafEffect) _report.GoldenTimes++;
        _leafEffect = golden;
    }

    /// <summary>
    /// Plain play on the island: no menu, dialog, fever or panel move. The scene is counted only then,
    /// so that samples compare like with like (an open menu alone adds hundreds of objects).
    /// </summary>
    private static bool Quiet()
    {
        var gm = GameManager.instance;
        if (gm == null || gm.CurrentState != GameManager.GameState.INGAME || gm.IsMenuButton) return false;
        if (gm.animalSpawner?.CurrentMode != AnimalSpawner.SpawnMode.NORMAL) return false;
        if (AnimManager.instance is { isTransition: true }) return false;
        return gm.dialogParent == null || gm.dialogParent.Transform.Children.Count == 0;
    }

    /// <summary>Counts what lives in the scene, to show it stays flat.</summary>
    private void Sample()
    {
        _nextSample = _clockOffset + 600;
        var scene = _engine.Scene;
        int objects = 0;
        foreach (var r in scene.Roots) objects += CountObjects(r);
        _report.Samples.Add(new AutoplaySample(
            _clockOffset, _report.Restarts, objects, scene.ComponentCount, scene.Sequences.Count,
            TweenSystem.For(scene).ActiveCount, GameManager.instance?.animalSpawner?.AppearCharaList.Count ?? 0,
            GC.GetTotalMemory(false)));
        _host.OpenedUrls.Clear();
    }

    private static int CountObjects(SceneObject o)
    {
        int n = 1;
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++) n += CountObjects(ch[i].Owner);
        return n;
    }

    private double Between(double a, double b) => a + _rng.NextDouble() * (b - a);
    private bool Chance(double p) => _rng.NextDouble() < p;
}
