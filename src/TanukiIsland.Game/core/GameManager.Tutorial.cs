using System.Collections;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Core;

// The opening, the ending, the tutorials, the sleep dialog and the settings panel's part of the game manager.
public sealed partial class GameManager
{
    /// <summary>Template of the ending sequence.</summary>
    public Prefab? edAnimation;
    /// <summary>The settings panel (placed in the scene, hidden until opened).</summary>
    public SceneObject? settingPanel;
    /// <summary>The opening or ending playing now, if any.</summary>
    public SceneObject? opAnimObject, edAnimObject;

    public bool IsOpeningPlaying => opAnimObject is { IsDestroyed: false };
    public bool IsEndingPlaying => edAnimObject is { IsDestroyed: false };

    // ---- opening ------------------------------------------------------------------------------

    /// <summary>The loading dialog has filled its gauge and removed itself: the opening plays on a first launch.</summary>
    public void OPAnimeInitialize()
    {
        if (Prefs.HasKey("OpInit")) return;
        Utilties.ObjectActiveChange(titlePanel, false);
        if (testOpAnim != null && mainCanvas != null) opAnimObject = Scene.Instantiate(testOpAnim, mainCanvas.Transform);
        // The opening's music plays whatever the music setting says.
        AudioManager.PlayBGM("BGM/bgm_003", loop: true);
        AudioManager.FadeInBGM("BGM/bgm_003", 1f);
    }

    public void OnEndOpAnime(SceneObject? opening)
    {
        ShowBottomBanner();
        if (opening != null) Scene.Destroy(opening);
        Utilties.ObjectActiveChange(titlePanel, true);
        if (startButton != null && !startButton.Interactable && IsFBDataLoad) SetStartUsable(true);
        AudioManager.PlayBGM("BGM/bgm_001", loop: true);
    }

    public void OpeningKeySave() => CryptoPlayerPrefs.SetInt("OpInit", 1);

    // ---- ending -------------------------------------------------------------------------------

    /// <summary>The ending is due: the island is at its last level and the ending was not seen with this record.</summary>
    public bool IsEndingDue => CommonData._storageAll is { isWatchedED: 0 } s && s.islandLevel >= Const.ISLAND_LEVEL_MAX && !IsEndingPlaying;

    /// <summary>Plays the ending over everything (the island panel and the level-up result call this when it is due).</summary>
    public SceneObject? PlayEnding()
    {
        if (edAnimation == null || mainCanvas == null || IsEndingPlaying) return null;
        edAnimObject = Scene.Instantiate(edAnimation, mainCanvas.Transform);
        if (CommonData._storageAll is { isSettingBgm: 1 }) AudioManager.PlayBGM("BGM/bgm_004", loop: true);
        return edAnimObject;
    }

    /// <summary>Plays the ending when it is due; true when it started.</summary>
    public bool TryPlayEnding() => IsEndingDue && PlayEnding() != null;

    // ---- tutorials ----------------------------------------------------------------------------

    /// <summary>Makes a tutorial, opens it and pauses the game once it is open.</summary>
    public IEnumerator StartTutorial(TutorialDialog.TutorialType type)
    {
        if (tutorialDialog == null || mainCanvas == null) yield break;
        var o = Scene.Instantiate(tutorialDialog, (dialogParent ?? mainCanvas).Transform);
        o.GetComponent<TutorialDialog>()?.InitTutorial(type);
        var anim = o.GetComponentInChildren<Animator>(includeInactive: true);
        // A panel move still running would make the open request go unheard.
        while (!Idle) yield return null;
        if (anim != null) animManager?.DialogPanelOpen(anim);
        yield return null;
        while (!Idle) yield return null;
        // A tutorial closed while other panels were still moving leaves the game running.
        if (!o.IsDestroyed && o.GetComponent<TutorialDialog>() is not { IsClosing: true }) Time.TimeScale = 0;
    }

    /// <summary>The basic tutorial on the first play and the fever start that waits for the fever tutorial.</summary>
    private void TutorialAndFeverTriggers()
    {
        if (!isCalledOnce && !Prefs.HasKey("InitStart"))
        {
            isCalledOnce = true;
            StartSequence(StartTutorial(TutorialDialog.TutorialType.BASIC));
        }
        if (feverCorou != null && !isCalledOnce2 && Prefs.HasKey("InitFeverTime"))
        {
            isCalledOnce2 = true;
            StartSequence(feverCorou);
        }
    }

    /// <summary>The gold leaf was tapped before its tutorial was seen.</summary>
    partial void GoldLeafTutorial() => StartSequence(StartTutorial(TutorialDialog.TutorialType.GOLDLEAF));

    /// <summary>The item-to-friend tutorial after the menu closes, once the special kind's detail was seen.</summary>
    private void MenuCloseTutorial()
    {
        if (!Prefs.HasKey("InitTanukiDetail") && IsInitDetailTanuki)
            StartSequence(StartTutorial(TutorialDialog.TutorialType.ITEMTOFRIEND));
    }

    // ---- sleep ---------------------------------------------------------------------------------

    /// <summary>The sleep dialog, one at a time: it shows the centre rectangle and pauses the game.</summary>
    public void ShowSleepDialog()
    {
        if (IsSleepDialogActive || sleepDialog == null) return;
        var where = dialogParent ?? mainCanvas;
        if (where == null) return;
        var o = Scene.Instantiate(sleepDialog, where.Transform);
        o.GetComponent<SleepDialog>()?.Init();
        IsSleepDialogActive = true;
    }

    /// <summary>The sleep dialog's centre rectangle advert.</summary>
    public void SleepDispBannerShow() => ShowSleepRectangle();
    public void HiddenBannerCenter() => HideSleepRectangle();

    // The advert wrapper fills these in.
    partial void ShowSleepRectangle();
    partial void HideSleepRectangle();

    // ---- settings -------------------------------------------------------------------------------

    /// <summary>Opens the settings panel over whatever shows (the title's gear; the main screen may add one).</summary>
    public void OpenSettingPanel()
    {
        if (settingPanel == null || settingPanel.ActiveSelf || Utilties.IsMultiTouch) return;
        AudioManager.PlaySE("SE/se_001");
        settingPanel.Transform.SetAsLastSibling();
        settingPanel.SetActive(true);
    }

    /// <summary>Closes the settings panel: its switches reach the save record as it hides.</summary>
    public void CloseSettingPanel()
    {
        if (settingPanel == null || !settingPanel.ActiveSelf) return;
        AudioManager.PlaySE("SE/se_001");
        settingPanel.SetActive(false);
    }
}
