using System.Collections;

namespace TanukiIsland.Game.Core;

/// <summary>
/// The game manager's fever time at screen level: the switch from the island to the fever stage
/// when the firewood bundle is tapped (after the fever tutorial the first time), and the switch to
/// the result when the fever timer runs out.
/// </summary>
public sealed class FeverKeeper
{
    private readonly GameManager _gm;
    private readonly ReusableTrackWait _trackWait = new();

    public FeverKeeper(GameManager gm) => _gm = gm;

    /// <summary>The fever start sequence, made when the bundle is tapped and started by the frame loop.</summary>
    public IEnumerator? feverCorou;
    /// <summary>The fever start sequence has been started.</summary>
    public bool isCalledOnce2;

    /// <summary>The fever start sequence has reached its end (tanukis come and dance).</summary>
    public bool IsFeverRunning { get; private set; }

    /// <summary>
    /// A fever is under way: tapped and waiting for its start (or its tutorial), starting, running,
    /// finishing or showing its result. No balloon comes and no bundle starts a fever meanwhile.
    /// </summary>
    public bool IsFeverBusy =>
        (feverCorou != null && !isCalledOnce2)
        || _gm.CurrentState == GameManager.GameState.CLEAR
        || _gm.animalSpawner?.CurrentMode is AnimalSpawner.SpawnMode.FEVER or AnimalSpawner.SpawnMode.FEVERRESULT;

    /// <summary>The landed firewood bundle was tapped: the fever start sequence is made; the frame loop starts it.</summary>
    public void FireWoodTapped()
    {
        isCalledOnce2 = false;
        if (!Prefs.HasKey("InitFeverTime")) _gm.StartSequence(_gm.TutorialKeeper.StartTutorial(TutorialDialog.TutorialType.FEVER));
        feverCorou = StartFeverTime();
    }

    /// <summary>Starts the waiting fever once its tutorial has been seen (once a frame in play).</summary>
    public void StartWaitingFever()
    {
        if (feverCorou != null && !isCalledOnce2 && Prefs.HasKey("InitFeverTime"))
        {
            isCalledOnce2 = true;
            _gm.StartSequence(feverCorou);
        }
    }

    /// <summary>From the island to the fever stage: the HUD goes, the light dims, the start plays, the dancers come.</summary>
    public IEnumerator StartFeverTime()
    {
        bool bgm = CommonData._storageAll is { isSettingBgm: 1 };
        if (bgm) AudioManager.FadeOutBGM(CuePath.IslandMusic, 1f);
        var spawner = _gm.animalSpawner;
        var anim = _gm.animManager;
        if (spawner != null)
        {
            spawner.ModeChangeAppearChara();
            spawner.CurrentMode = AnimalSpawner.SpawnMode.FEVER;
            spawner.CampBonFireActive();
        }
        anim?.HeaderPanelClose();
        yield return null;
        while (!_gm.Idle) yield return null;
        anim?.FooterPanelClose();
        yield return null;
        while (!_gm.Idle) yield return null;
        anim?.Light2DDown();
        yield return null;
        while (!_gm.Idle) yield return null;
        Utilties.ObjectActiveChange(_gm.feverPanel, true);
        Utilties.ObjectActiveChange(_gm.gamePanel, false);
        // The fever clock starts with the footer's count, so that both reach the end together.
        if (spawner != null) spawner.feverTimeSeconds = 0;
        anim?.FeverLightUp();
        yield return null;
        while (!_gm.Idle) yield return null;

        var entry = Panel?.FeverStartAnim();
        AudioManager.PlaySE(CuePath.FeverStart);
        if (CommonData._storageAll is { isSettingBgm: 1 })
        {
            AudioManager.PlayBGM(CuePath.FeverMusic, loop: true);
            AudioManager.FadeInBGM(CuePath.FeverMusic, 1f);
        }
        yield return _trackWait.Set(entry);
        // A fever shorter than its own start has already ended: nothing more comes.
        if (spawner != null && spawner.CurrentMode != AnimalSpawner.SpawnMode.FEVER) yield break;

        // A spawn loop of its own; the one normal play started keeps running and spawns dancers too.
        if (spawner != null) _gm.animalSpawnCoru = spawner.StartFeverSpawning();
        _gm.feverParticle?.Play(withChildren: true);
        IsFeverRunning = true;
    }

    private FeverPanel? Panel => _gm.feverPanelComponent ??= _gm.feverPanel?.GetComponent<FeverPanel>();

    /// <summary>The fever timer ran out: the end sequence starts.</summary>
    public void TimeOver() => _gm.StartSequence(FeverTimeEnd());

    /// <summary>From the fever stage to the result: the finish plays, then the result counts up.</summary>
    public IEnumerator FeverTimeEnd()
    {
        IsFeverRunning = false;
        var panel = Panel;
        var entry = panel?.FeverEndAnim();
        AudioManager.PlaySE(CuePath.FeverEnd);
        yield return _trackWait.Set(entry);

        _gm.CurrentState = GameManager.GameState.CLEAR;
        panel?.ObjectActiveChange();
        _gm.animalSpawner?.ModeChangeAppearChara();
        _gm.feverParticle?.Stop(withChildren: true);
        if (CommonData._storageAll is { isSettingBgm: 1 }) AudioManager.FadeOutBGM(CuePath.FeverMusic, 1f);
        AudioManager.PlaySE(CuePath.FeverResult, 0.5f, loop: true);
        if (panel != null) _gm.StartSequence(panel.OnShowResult());
    }
}
