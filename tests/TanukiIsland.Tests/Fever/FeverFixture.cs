using System.Numerics;
using TanukiIsland.Tests.Hud;

namespace TanukiIsland.Tests.Fever;

/// <summary>
/// The game in play (the HUD fixture), with helpers to start a fever through the firewood
/// bundle's entry, to place dancers where a test wants them and to end the fever.
/// </summary>
internal sealed class FeverFixture
{
    public readonly HudFixture Hud;
    public GameManager Gm => Hud.Gm;
    public AnimalSpawner Spawner => Gm.animalSpawner!;
    public FeverPanel Panel => Gm.feverPanelComponent!;
    public FeverHeader Header => Panel.feverHeader!;
    public FeverFooter Footer => Panel.feverFooter!;
    public StorageAll Save => Hud.Save;

    private FeverFixture(HudFixture hud) { Hud = hud; }

    /// <summary>Play with the fever tutorial seen (or not) and a fever length of <paramref name="feverTime"/> seconds.</summary>
    public static FeverFixture Start(bool tutorialSeen = true, float feverTime = 1000)
    {
        var hud = tutorialSeen ? HudFixture.Start(prefs: "InitFeverTime") : HudFixture.Start();
        hud.Gm.feverTime = feverTime;
        return new FeverFixture(hud);
    }

    /// <summary>Taps the bundle (as the balloon does) and waits for the dancers' stage; with <paramref name="quiet"/> no dancer comes on its own.</summary>
    public FeverFixture BeginFever(bool quiet = true)
    {
        Gm.OnFeverFireWood();
        Hud.RunUntil(() => Gm.IsFeverRunning, 20);
        if (quiet)
        {
            Gm.StopSequence(Gm.animalSpawnCoru);
            Spawner.ModeChangeAppearChara();
        }
        Hud.Frames(1);
        return this;
    }

    /// <summary>A dancer of kind 1 at (x, y), as the spawner makes them.</summary>
    public AnimalController Dancer(float x, float y)
    {
        var a = new Animal();
        a.Init(Animal.STATE.APPEAR_FEVER, x, y);
        var o = a.instance!;
        o.GetComponent<AnimalStatus>()!.animal = a;
        Spawner.AppearCharaList.Add(o);
        Spawner.UpPopCount(1);
        return o.GetComponent<AnimalController>()!;
    }

    /// <summary>Twenty dancers on a grid too wide for any two to touch.</summary>
    public List<AnimalController> TwentyDancers()
    {
        var list = new List<AnimalController>();
        for (int i = 0; i < 20; i++) list.Add(Dancer(-3.6f + (i % 5) * 1.8f, -2.5f + (i / 5) * 1.6f));
        Hud.Frames(1);
        return list;
    }

    /// <summary>Collects twenty dancers alone and waits until the header has counted them and any level rise has ended.</summary>
    public long CollectTwenty()
    {
        long coins = 0;
        foreach (var d in TwentyDancers())
        {
            coins += d.animal!.coinGet;
            d.feverSoloGet();
        }
        Hud.Frames(2);
        Hud.RunUntil(() => !Header.IsLevelRising, 20);
        Hud.RunUntil(() => Spawner.AppearCharaList.Count == 0, 20);
        return coins;
    }

    /// <summary>The fever timer reaches the fever length now.</summary>
    public void EndFeverNow() => Spawner.feverTimeSeconds = Gm.feverTime;

    public FeverResultPanel? Result => Panel.resultPanel is { IsDestroyed: false } r ? r : null;

    public bool ResultClosable => Result?.closeButton is { } b && b.Owner.ActiveInHierarchy;

    public Vector2 ScreenOf(AnimalController a)
    {
        return Hud.ScreenOfWorld(GameHarness.WorldCentre(a.Owner));
    }

    public static int[] IslandBonusCoins(int islandLevel)
    {
        foreach (var row in CommonData.island) if (row.level == islandLevel) return row.fever_bonus_coin;
        return Array.Empty<int>();
    }
}
