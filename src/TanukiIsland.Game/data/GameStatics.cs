using TanukiIsland.Engine;

namespace TanukiIsland.Game.Data;

/// <summary>
/// The game's static holders in the registry (<see cref="StaticState"/>), in the order the boot
/// resets them. A new static holder of the game goes here: its reset, or why it lives as long as
/// the process.
/// </summary>
public static class GameStatics
{
    static GameStatics()
    {
        // The record, its tables and what the last load and catch-up left.
        StaticState.Register(typeof(CommonData), CommonData.Reset);
        StaticState.Register(typeof(CatchUpReport), CatchUpReport.Reset);
        StaticState.Register(typeof(GameSettings), GameSettings.Reset);
        StaticState.Register(typeof(Crypto), Crypto.Reset);
        StaticState.Register(typeof(Utilties), () => Utilties.Seed(null));

        // The scene's singletons and the objects that find each other through statics.
        StaticState.Register(typeof(GameManager), () => GameManager.instance = null);
        StaticState.Register(typeof(AnimManager), () => AnimManager.instance = null);
        StaticState.Register(typeof(WorldText), () => WorldText.LabelCanvas = null);
        StaticState.Register(typeof(HintToast), () => HintToast.Current = null);
        StaticState.Register(typeof(PauseMenu), () => PauseMenu.QuitRequest = null);
        StaticState.Register(typeof(DesktopControls), StaticState.Nulls(typeof(DesktopControls), "Instance"));
        StaticState.Register(typeof(ApplicationBackgroundObserver), StaticState.Nulls(typeof(ApplicationBackgroundObserver), "Instance"));
        StaticState.Register(typeof(Fever), Fever.Reset);

        // Skeletons made once per start.
        StaticState.Register(typeof(AnimalSkeletons), AnimalSkeletons.Reset);
        StaticState.Register(typeof(HudSkeletons), HudSkeletons.Reset);
        StaticState.Register(typeof(FeverSkeletons), FeverSkeletons.Reset);

        // Adverts, vibration and the notices.
        StaticState.Register(typeof(AdsReloadSec), AdsReloadSec.Reset);
        StaticState.Register(typeof(AdScreen), () => AdScreen.Current = AdScreen.GameView);
        StaticState.Register(typeof(Vibration), () =>
        {
            Vibration.Reset();
            Vibration.Supported = true;
        });
        // The presenter is the host's, set once: it stays.
        StaticState.Register(typeof(LocalNoticeCenter), () => LocalNoticeCenter.Open(null));

        const string definitions = "definitions drawn by code, built once and the same in every run";
        foreach (var art in new[]
        {
            typeof(AdArt), typeof(EffectArt), typeof(FeverArt), typeof(HudArt), typeof(IslandArt), typeof(ItemArt),
            typeof(MenuArt), typeof(TanukiArt), typeof(TanukiSkeleton), typeof(TutorialArt), typeof(TutorialArt.Paint),
            typeof(UiArt), typeof(OpeningSequence), typeof(EndingSequence),
        }) StaticState.ProcessWide(art, "sprite and skeleton " + definitions);
        const string texts = "texts made once per value and kept: the same value gives the same text in every run";
        StaticState.ProcessWide(typeof(NumberTexts), texts);
        StaticState.ProcessWide(typeof(AnimalSpawner), texts);
        StaticState.ProcessWide(typeof(FeverFooter), texts);
        StaticState.ProcessWide(typeof(ItemList), texts);
        StaticState.ProcessWide(typeof(BuiltInTables), "the built-in tables' texts, read once from the assembly");
        StaticState.ProcessWide(typeof(TuningTable), "the table of tuning values, fixed in code");
        StaticState.ProcessWide(typeof(AdEventThread), "the process's one worker for advert events; events queued by a run are still delivered after a restart");
        StaticState.ProcessWide(typeof(RemoteConfigOverrides), "the runner's configuration answers: its boot clears and fills them before the game starts");
        StaticState.ProcessWide(typeof(Autoplay.Autoplayer), "the names of the buttons the automatic player knows, fixed in code");
    }

    /// <summary>The registry holds the game's holders from here on (the first call registers them).</summary>
    public static void EnsureRegistered() { }

    /// <summary>The boot's step of a start: every game holder back to its program-start state.</summary>
    public static void Reset()
    {
        EnsureRegistered();
        StaticState.Reset(StaticState.Layer.Game);
    }
}
