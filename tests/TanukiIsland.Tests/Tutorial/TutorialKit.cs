using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using TanukiIsland.Tests.Game;

namespace TanukiIsland.Tests.Tutorial;

/// <summary>
/// The real game booted in this process, driven frame by frame with a finger fed like the
/// window's: boot to the title (with or without the opening seen), into play, tutorials opened
/// as the game opens them, taps and drags on UI elements, and the effects and music heard.
/// </summary>
internal sealed class TutorialKit
{
    public readonly EngineHost Host;
    public readonly HeadlessHost Platform;
    public readonly RecordingAudioOutput Audio;
    public readonly List<string> Heard = new();
    public readonly List<string?> MusicChanges = new();
    private Vector2 _finger;
    private bool _down;

    private TutorialKit(EngineHost host, HeadlessHost platform, RecordingAudioOutput audio)
    {
        Host = host; Platform = platform; Audio = audio;
    }

    public Scene Scene => Host.Scene;

    public GameManager Gm => GameManager.instance!;

    /// <summary>Boots a new installation with the given preference keys; runs until the title is usable.</summary>
    public static TutorialKit Boot(params string[] prefs)
    {
        var dir = GameScenarioKit.NewDataDir();
        var platform = new HeadlessHost(dir, new ManualClock(new DateTime(2026, 12, 22, 9, 0, 0)));
        var host = new EngineHost(platform);
        host.AfterFrame += AudioManager.Update;   // fades and delays, as the window and the runner do
        var audio = new RecordingAudioOutput();
        AudioManager.SetOutput(audio);
        AudioManager.Reset();
        foreach (var p in prefs) Prefs.SetString(p, "1");
        GameEntry.Boot(host, new GameLaunchOptions { Seed = 1 });
        var k = new TutorialKit(host, platform, audio);
        k.Until(() => k.Gm.CurrentState == GameManager.GameState.TITLE && k.Gm.IsFBDataLoad, 5);
        return k;
    }

    /// <summary>Boots with the opening and the basic tutorial seen and goes into play.</summary>
    public static TutorialKit InPlay(params string[] prefs)
    {
        var k = Boot(prefs.Concat(new[] { "OpInit", "InitStart" }).ToArray());
        k.Until(() => k.Gm.insLoadingDialog is null or { IsDestroyed: true }, 5);
        k.Gm.OnStartButton();
        k.Until(() => k.Gm.CurrentState == GameManager.GameState.INGAME && !k.Gm.isRunning, 10);
        return k;
    }

    public void Frame(float dt = 1 / 60f)
    {
        Span<PointerSample> p = stackalloc PointerSample[1];
        p[0] = new PointerSample(0, _finger, _down);
        Host.Frame(dt, p, _finger);
        Heard.AddRange(Audio.DrainPlayed());
        if (MusicChanges.Count == 0 || MusicChanges[^1] != Audio.Music) MusicChanges.Add(Audio.Music);
    }

    /// <summary>Forgets what was heard so far.</summary>
    public void ClearHeard()
    {
        Audio.DrainPlayed();
        Heard.Clear();
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60));

    public void Until(Func<bool> done, float seconds, string? what = null)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (done()) return;
            Frame();
        }
        if (!done()) throw new TimeoutException(what ?? "the condition never held");
    }

    /// <summary>The centre of a UI element in reference pixels (origin top-left).</summary>
    public static Vector2 Centre(SceneObject o)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        o.Rect.GetWorldCorners(c);
        var m = (c[0] + c[1] + c[2] + c[3]) / 4f;
        return new Vector2(m.X, 1920f - m.Y);
    }

    /// <summary>A finger down on the element for one frame, then up (a click on the release frame).</summary>
    public void Tap(SceneObject o)
    {
        _finger = Centre(o);
        _down = true;
        Frame();
        _down = false;
        Frame();
    }

    /// <summary>A finger pressed at one point, moved to another over a few frames, and lifted there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        _finger = from;
        _down = true;
        Frame();
        for (int i = 1; i <= steps; i++) { _finger = Vector2.Lerp(from, to, i / (float)steps); Frame(); }
        _down = false;
        Frame();
    }

    public SceneObject Find(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no '{name}' in the scene");

    public TutorialDialog? Tutorial
    {
        get
        {
            var t = Scene.FindComponent<TutorialDialog>();
            return t is { Owner.IsDestroyed: false } ? t : null;
        }
    }

    /// <summary>Opens a tutorial as the game does and waits until it is open and the game paused.</summary>
    public TutorialDialog OpenTutorial(TutorialDialog.TutorialType type)
    {
        Gm.StartSequence(Gm.StartTutorial(type));
        Until(() => Tutorial != null && Time.TimeScale == 0, 3, "the tutorial never opened");
        return Tutorial!;
    }

    /// <summary>Runs until no slide of the tutorial is running.</summary>
    public void SettleSlides(TutorialDialog t) => Until(() => !t.nextTweener.IsActive && !t.backTweener.IsActive, 2);
}
