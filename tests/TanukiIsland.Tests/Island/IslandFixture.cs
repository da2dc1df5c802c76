using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using TanukiIsland.Tests.Game;

namespace TanukiIsland.Tests.Island;

/// <summary>
/// The real game booted in this process and taken into play, with the spawner's own sequence
/// stopped so that each test places the tanukis it needs. The finger is fed frame by frame.
/// </summary>
internal sealed class IslandFixture
{
    public readonly Scene Scene;
    public readonly GameManager Gm;
    public readonly AnimalSpawner Spawner;
    private Vector2 _finger;
    private bool _down;

    private IslandFixture(Scene scene)
    {
        Scene = scene;
        Gm = GameManager.instance!;
        Spawner = Gm.animalSpawner!;
    }

    /// <summary>Boots to the title; with <paramref name="play"/> presses start and waits for play, then stops the spawning.</summary>
    public static IslandFixture Start(bool play = true, int seed = 1)
    {
        var dir = GameScenarioKit.NewDataDir();
        var host = new EngineHost(new HeadlessHost(dir, new ManualClock(new DateTime(2026, 12, 22, 9, 0, 0))));
        AudioManager.SetOutput(new RecordingAudioOutput());
        AudioManager.Reset();
        Prefs.SetString("OpInit", "1");
        Prefs.SetString("InitStart", "1");
        GameEntry.Boot(host, new GameLaunchOptions { Seed = seed });
        var f = new IslandFixture(host.Scene);
        f.Frames(150);
        if (play)
        {
            f.Gm.OnStartButton();
            f.RunUntil(() => f.Gm.CurrentState == GameManager.GameState.INGAME && !f.Gm.isRunning, 10);
            f.Spawner.StopNormalSpawning();
            f.Frames(2);
            f.ClearTanukis();
        }
        return f;
    }

    public void Frames(int n)
    {
        Span<PointerSample> p = stackalloc PointerSample[1];
        for (int i = 0; i < n; i++)
        {
            p[0] = new PointerSample(0, _finger, _down);
            Input.Feed(p, _finger);
            Scene.Tick(1 / 60f);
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

    public Vector2 Screen(Vector2 world) => Scene.Camera.WorldToScreen(world);

    public void Press(Vector2 world) { _finger = Screen(world); _down = true; }
    public void MoveTo(Vector2 world) { _finger = Screen(world); }
    public void Release() { _down = false; }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames and keeps holding.</summary>
    public void Swipe(Vector2 from, Vector2 to, int frames = 20)
    {
        Press(from);
        Frames(1);
        for (int k = 1; k <= frames; k++)
        {
            MoveTo(Vector2.Lerp(from, to, k / (float)frames));
            Frames(1);
        }
    }

    public void Tap(AnimalController c)
    {
        Press(c.Owner.GetComponent<Collider2D>()!.Center);
        Frames(1);
        Release();
        Frames(1);
    }

    /// <summary>A tanuki made as the spawner makes one, at (x, y), in the given appear state.</summary>
    public AnimalController Place(float x, float y, Animal.STATE state = Animal.STATE.APPEAR_TREE, bool start = true)
    {
        var a = new Animal();
        a.Init(state, x, y);
        a.instance!.GetComponent<AnimalStatus>()!.animal = a;
        Spawner.UpPopCount(1);
        Spawner.AppearCharaList.Add(a.instance);
        var c = a.instance.GetComponent<AnimalController>()!;
        if (start) Frames(1);
        return c;
    }

    /// <summary>A tanuki standing still in a wander step at (x, y), its appear point there.</summary>
    public AnimalController PlaceStanding(float x, float y)
    {
        var c = Place(x, y);
        c.orginPos = new Vector3(x, y, Utilties.CalcOrderZPos(y));
        c.Transform.Position = c.orginPos;
        Stand(c);
        return c;
    }

    /// <summary>Keeps a tanuki in a long standing spell, so it does not wander off during a test.</summary>
    public static void Stand(AnimalController c)
    {
        c.setState(Animal.STATE.WALK);
        c.addX = 0;
        c.addY = 0;
        c.moveSec = 1000;
    }

    public void ClearTanukis()
    {
        Spawner.ModeChangeAppearChara();
        Frames(1);
    }

    public Vector2 BonFire => new(Spawner.BonFire!.Transform.Position.X, Spawner.BonFire.Transform.Position.Y);

    public static Vector2 Pos(AnimalController c) => new(c.Transform.Position.X, c.Transform.Position.Y);
}
