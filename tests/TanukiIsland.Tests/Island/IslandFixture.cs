using System.Numerics;

namespace TanukiIsland.Tests.Island;

/// <summary>
/// The game in play with the spawner's own sequence stopped, so that each test places the tanukis
/// it needs, and the island's helpers: place a tanuki as the spawner does, keep it standing, tap it.
/// </summary>
internal sealed class IslandFixture : GameHarness
{
    private IslandFixture() : base(new HarnessOptions { Prefs = OpeningSeen }) { }

    public AnimalSpawner Spawner => Gm.animalSpawner!;

    /// <summary>Boots to the title; with <paramref name="play"/> goes into play with the spawning stopped and the island empty.</summary>
    public static IslandFixture Start(bool play = true)
    {
        var f = new IslandFixture();
        f.ToTitle();
        if (play) f.IntoPlay(quiet: true);
        return f;
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames and keeps holding.</summary>
    public void Swipe(Vector2 from, Vector2 to, int frames = 20) => Drag(ScreenOfWorld(from), ScreenOfWorld(to), frames, release: false);

    public void Tap(AnimalController c) => Tap(c.Owner);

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
