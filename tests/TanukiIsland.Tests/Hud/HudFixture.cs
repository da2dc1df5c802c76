using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using TanukiIsland.Tests.Game;

namespace TanukiIsland.Tests.Hud;

/// <summary>
/// The real game booted in this process and taken into play, with the spawner's sequence stopped
/// (no tanukis come on their own). Fingers are fed frame by frame at UI or world points.
/// </summary>
internal sealed class HudFixture
{
    public readonly Scene Scene;
    public readonly GameManager Gm;
    public readonly RecordingAudioOutput Audio;
    private readonly List<PointerSample> _fingers = new();

    private HudFixture(Scene scene, RecordingAudioOutput audio)
    {
        Scene = scene;
        Gm = GameManager.instance!;
        Audio = audio;
    }

    public GamePanelFooter Footer => Gm.panelFooter!;
    public GamePanelHeader Header => Gm.panelHeader!;
    public SpawnFreq Spawn => Footer.spawnFreq!;
    public AcronNumHeal Heal => Footer.acronNumHeal!;
    public FeverBalloon Balloon => Gm.feverBalloon!;
    public GoldLeaf Leaf => Gm.goldLeaf!;
    public StorageAll Save => CommonData._storageAll!;

    /// <summary>Boots to the title; with <paramref name="play"/> starts play and stops the spawning.</summary>
    public static HudFixture Start(bool play = true, Action? beforePlay = null)
    {
        var dir = GameScenarioKit.NewDataDir();
        var host = new EngineHost(new HeadlessHost(dir, new ManualClock(new DateTime(2026, 12, 22, 9, 0, 0))));
        var audio = new RecordingAudioOutput();
        AudioManager.SetOutput(audio);
        AudioManager.Reset();
        Prefs.SetString("OpInit", "1");
        Prefs.SetString("InitStart", "1");
        GameEntry.Boot(host, new GameLaunchOptions { Seed = 1 });
        var f = new HudFixture(host.Scene, audio);
        f.Frames(150);
        beforePlay?.Invoke();
        if (play)
        {
            f.Gm.OnStartButton();
            f.RunUntil(() => f.Gm.CurrentState == GameManager.GameState.INGAME && !f.Gm.isRunning, 10);
            f.Gm.animalSpawner!.StopNormalSpawning();
            f.Frames(2);
            f.Gm.animalSpawner.ModeChangeAppearChara();
            f.Frames(1);
        }
        f.Audio.DrainPlayed();
        return f;
    }

    public void Frames(int n, float dt = 1 / 60f)
    {
        Span<PointerSample> p = stackalloc PointerSample[4];
        for (int i = 0; i < n; i++)
        {
            int k = 0;
            foreach (var s in _fingers) p[k++] = s;
            Input.Feed(p[..k], k > 0 ? p[0].Position : Vector2.Zero);
            Scene.Tick(dt);
        }
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60 - 1e-3f));

    public void RunUntil(Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (done()) return;
            Frames(1);
        }
        if (!done()) throw new TimeoutException("the condition did not hold in time");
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

    public void Press(Vector2 screen, int finger = 0)
    {
        _fingers.RemoveAll(s => s.Id == finger);
        _fingers.Add(new PointerSample(finger, screen, true));
    }

    public void Release(int finger = 0) => _fingers.RemoveAll(s => s.Id == finger);

    public void Tap(Vector2 screen)
    {
        Press(screen);
        Frames(1);
        Release();
        Frames(1);
    }

    public void Tap(SceneObject o)
    {
        if (o.IsUi) { Tap(ScreenOf(o)); return; }
        var col = o.GetComponent<Collider2D>();
        Tap(ScreenOfWorld(col?.Center ?? new Vector2(o.Transform.Position.X, o.Transform.Position.Y)));
    }

    public SceneObject AcornButton => Footer.eventTrigger!.Owner;

    /// <summary>The effects played since the last call.</summary>
    public List<string> Sounds() => Audio.DrainPlayed().ToList();

    /// <summary>Invites kind 2 (and, with <paramref name="visited"/>, gives it a visit).</summary>
    public void MeetKind2(bool visited = true)
    {
        var e = Save.animalWrap!.animals[1];
        e.isMeet = 1;
        e.meetCount = visited ? 1 : 0;
    }
}
