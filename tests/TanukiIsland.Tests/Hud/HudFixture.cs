namespace TanukiIsland.Tests.Hud;

/// <summary>
/// The game in play with the spawner's sequence stopped (no tanukis come on their own), and the
/// HUD's parts by name: header, footer, spawn gauge, acorn refill, balloon, gold leaf.
/// </summary>
internal sealed class HudFixture : GameHarness
{
    private HudFixture(HarnessOptions o) : base(o) { }

    public GamePanelFooter Footer => Gm.panelFooter!;
    public GamePanelHeader Header => Gm.panelHeader!;
    public SpawnFreq Spawn => Footer.spawnFreq!;
    public AcronNumHeal Heal => Footer.acronNumHeal!;
    public FeverBalloon Balloon => Gm.feverBalloon!;
    public GoldLeaf Leaf => Gm.goldLeaf!;
    public SceneObject AcornButton => Footer.eventTrigger!.Owner;

    /// <summary>Boots to the title (<paramref name="record"/> shaping the save there); with <paramref name="play"/> starts play with the spawning stopped.</summary>
    public static HudFixture Start(bool play = true, Action<StorageAll>? record = null, params string[] prefs)
    {
        var f = new HudFixture(new HarnessOptions { Prefs = OpeningSeen.Concat(prefs).ToArray(), Record = record });
        f.ToTitle();
        if (play) f.IntoPlay(quiet: true);
        f.ClearHeard();
        return f;
    }

    /// <summary>The effects played since the last call.</summary>
    public List<string> Sounds() => TakeHeard();

    /// <summary>Invites kind 2 (and, with <paramref name="visited"/>, gives it a visit).</summary>
    public void MeetKind2(bool visited = true)
    {
        var e = Save.animalWrap!.animals[1];
        e.isMeet = 1;
        e.meetCount = visited ? 1 : 0;
    }
}
