using System.Collections;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Core;

// Fever time at screen level: the switch from the island to the fever stage when the firewood
// bundle is tapped, and the switch to the result when the fever timer runs out.
public sealed partial class GameManager
{
    /// <summary>The fever panel's component (set by the scene builder).</summary>
    public FeverPanel? feverPanelComponent;

    /// <summary>The fever start sequence has reached its end (tanukis come and dance).</summary>
    public bool IsFeverRunning { get; private set; }

    private readonly ReusableTrackWait _feverTrackWait = new();

    /// <summary>
    /// A fever is under way: tapped and waiting for its start (or its tutorial), starting, running,
    /// finishing or showing its result. No balloon comes and no bundle starts a fever meanwhile.
    /// </summary>
    public bool IsFeverBusy =>
        (feverCorou != null && !isCalledOnce2)
        || gameState == GameState.CLEAR
        || animalSpawner?.CurrentMode is AnimalSpawner.SpawnMode.FEVER or AnimalSpawner.SpawnMode.FEVERRESULT;

    /// <summary>Makes the fever start sequence; the frame loop starts it (after the fever tutorial the first time).</summary>
    partial void FeverFireWoodTapped()
    {
        if (!Prefs.HasKey("InitFeverTime")) StartSequence(StartTutorial(TutorialDialog.TutorialType.FEVER));
        feverCorou = StartFeverTime();
    }

    /// <summary>From the island to the fever stage: the HUD goes, the light dims, the start plays, the dancers come.</summary>
    public IEnumerator StartFeverTime()
    {
        bool bgm = CommonData._storageAll is { isSettingBgm: 1 };
        if (bgm) AudioManager.FadeOutBGM("BGM/bgm_001", 1f);
        var spawner = animalSpawner;
        if (spawner != null)
        {
            spawner.ModeChangeAppearChara();
            spawner.CurrentMode = AnimalSpawner.SpawnMode.FEVER;
            spawner.CampBonFireActive();
        }
        animManager?.HeaderPanelClose();
        yield return null;
        while (!Idle) yield return null;
        animManager?.FooterPanelClose();
        yield return null;
        while (!Idle) yield return null;
        animManager?.Light2DDown();
        yield return null;
        while (!Idle) yield return null;
        Utilties.ObjectActiveChange(feverPanel, true);
        Utilties.ObjectActiveChange(gamePanel, false);
        // The fever clock starts with the footer's count, so that both reach the end together.
        if (spawner != null) spawner.feverTimeSeconds = 0;
        animManager?.FeverLightUp();
        yield return null;
        while (!Idle) yield return null;

        var entry = FeverPanelComponent?.FeverStartAnim();
        AudioManager.PlaySE("SE/se_009");
        if (CommonData._storageAll is { isSettingBgm: 1 })
        {
            AudioManager.PlayBGM("BGM/bgm_002", loop: true);
            AudioManager.FadeInBGM("BGM/bgm_002", 1f);
        }
        yield return _feverTrackWait.Set(entry);
        // A fever shorter than its own start has already ended: nothing more comes.
        if (spawner != null && spawner.CurrentMode != AnimalSpawner.SpawnMode.FEVER) yield break;

        // A spawn loop of its own; the one normal play started keeps running and spawns dancers too.
        if (spawner != null) animalSpawnCoru = spawner.StartFeverSpawning();
        feverParticle?.Play(withChildren: true);
        IsFeverRunning = true;
    }

    private FeverPanel? FeverPanelComponent => feverPanelComponent ??= feverPanel?.GetComponent<FeverPanel>();

    /// <summary>The fever timer ran out.</summary>
    partial void BeginFeverTimeEnd(AnimalSpawner spawner) => StartSequence(FeverTimeEnd());

    /// <summary>From the fever stage to the result: the finish plays, then the result counts up.</summary>
    public IEnumerator FeverTimeEnd()
    {
        IsFeverRunning = false;
        var panel = FeverPanelComponent;
        var entry = panel?.FeverEndAnim();
        AudioManager.PlaySE("SE/se_014");
        yield return _feverTrackWait.Set(entry);

        gameState = GameState.CLEAR;
        panel?.ObjectActiveChange();
        animalSpawner?.ModeChangeAppearChara();
        feverParticle?.Stop(withChildren: true);
        if (CommonData._storageAll is { isSettingBgm: 1 }) AudioManager.FadeOutBGM("BGM/bgm_002", 1f);
        AudioManager.PlaySE("SE/se_007", 0.5f, loop: true);
        if (panel != null) StartSequence(panel.OnShowResult());
    }
}
