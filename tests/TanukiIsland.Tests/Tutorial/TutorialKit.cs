namespace TanukiIsland.Tests.Tutorial;

/// <summary>
/// The game from a new installation (with or without the opening seen) to the title or into play,
/// and the tutorials opened as the game opens them.
/// </summary>
internal sealed class TutorialKit : GameHarness
{
    private TutorialKit(string[] prefs) : base(new HarnessOptions { Prefs = prefs }) { }

    /// <summary>Boots a new installation with the given preference keys; runs until the title is usable.</summary>
    public static TutorialKit Boot(params string[] prefs)
    {
        var k = new TutorialKit(prefs);
        k.RunUntil(() => k.Gm.CurrentState == GameManager.GameState.TITLE && k.Gm.IsFBDataLoad, 5, "the title");
        return k;
    }

    /// <summary>Boots with the opening and the basic tutorial seen and goes into play.</summary>
    public static TutorialKit InPlay(params string[] prefs)
    {
        var k = Boot(prefs.Concat(OpeningSeen).ToArray());
        k.IntoPlay();
        return k;
    }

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
        RunUntil(() => Tutorial != null && Time.TimeScale == 0, 3, "the tutorial opened");
        return Tutorial!;
    }

    /// <summary>Runs until no slide of the tutorial is running.</summary>
    public void SettleSlides(TutorialDialog t) => RunUntil(() => !t.nextTweener.IsActive && !t.backTweener.IsActive, 2);
}
