using TanukiIsland.Engine;

namespace TanukiIsland.Game.Core;

// The main screen's part of the game manager: the spawn level, the balloon, the gold leaf and the header's buttons.
public sealed partial class GameManager
{
    /// <summary>The header's and the footer's components (set by the scene builder).</summary>
    public GamePanelHeader? panelHeader;
    public GamePanelFooter? panelFooter;
    /// <summary>The in-game panel with its help overlay.</summary>
    public GamePanel? panel;
    public FeverBalloon? feverBalloon;
    public GoldLeaf? goldLeaf;

    // ---- hooks the fever time and the tutorials fill ----
    /// <summary>The firewood bundle was tapped: the fever start sequence is made here.</summary>
    partial void FeverFireWoodTapped();
    /// <summary>The gold leaf was tapped before its tutorial was seen: the tutorial opens here.</summary>
    partial void GoldLeafTutorial();

    /// <summary>Said when the header's settings button is pressed during a fever or its result.</summary>
    public const string SettingsInFeverHint = "フィーバーが終わったら開けるよ";

    /// <summary>
    /// The header's settings button: the pause menu, as Esc opens it. Not while panels slide, the menu
    /// is open or a second finger is down; during a fever (whose clock runs on behind a pause) it says
    /// when it can be opened instead.
    /// </summary>
    public void OnHeaderSettingButton()
    {
        if (Utilties.IsMultiTouch || gameState != GameState.INGAME || IsMenuButton || !Idle) return;
        if (animalSpawner?.CurrentMode is AnimalSpawner.SpawnMode.FEVER or AnimalSpawner.SpawnMode.FEVERRESULT)
        {
            HintToast.Say(SettingsInFeverHint);
            return;
        }
        DesktopControls.Instance?.pauseMenu?.Open();
    }

    /// <summary>Hands the footer's spawn level to the spawner.</summary>
    private void HandSpawnLevelToSpawner()
    {
        if (panelFooter != null && animalSpawner != null) animalSpawner.ChangeSpawnProbility(panelFooter.spawnLevel());
    }

    /// <summary>A balloon earned by a rewarded video comes down (and comes back after a restart).</summary>
    private void PendingRewardBalloon()
    {
        if (CommonData._storageAll is not { isRewordBalloonGet: 1 }) return;
        panelHeader?.ImmediateFeverButtonActiveChange(false);
        feverBalloon?.Init();
    }

    /// <summary>The leaf timer ran out with kind 2 met: a leaf appears (unless one is already there).</summary>
    private void StartGoldLeaf()
    {
        if (goldLeaf != null && !goldLeaf.HasLeaf) goldLeaf.Init();
    }

    /// <summary>The call-balloon button after a fever result: shown, its look refreshed, locked while its lock runs.</summary>
    private void AfterFeverResultButtons()
    {
        if (panelHeader == null) return;
        panelHeader.ImmediateFeverButtonActiveChange(true);
        panelHeader.ColorChange();
        if (CommonData._storageAll is { baloonButtonReuseTime: > 0 }) LockCallBalloonButton();
    }

    private void LockCallBalloonButton()
    {
        if (panelHeader?.ImmediateFeverBtn is { } b) b.Interactable = false;
    }

    partial void FooterAcornHolding(ref bool holding)
    {
        if (panelFooter != null) holding = panelFooter.isHolding;
    }

    /// <summary>The landed firewood bundle was tapped (called by the balloon).</summary>
    public void OnFeverFireWood()
    {
        isCalledOnce2 = false;
        FeverFireWoodTapped();
    }

    /// <summary>The gold leaf asks for its tutorial.</summary>
    public void RequestGoldLeafTutorial() => GoldLeafTutorial();

    /// <summary>The header's call-balloon button: the confirmation of a balloon for a rewarded video.</summary>
    public void OnImmediateFeverButton()
    {
        if (Utilties.IsMultiTouch) return;
        if (feverDialog != null) StartSequence(ConfirmationDialogOpen(feverDialog));
    }

    public const string AcornFullHint = "どんぐりは満タンだよ";

    /// <summary>The footer's all-healing button: the confirmation of full acorns for a rewarded video.</summary>
    public void OnAcornHealingButton()
    {
        if (Utilties.IsMultiTouch) return;
        if (AcronNumHeal.IsAcornFull(CommonData._storageAll))
        {
            HintToast.Say(AcornFullHint);
            return;
        }
        if (healingDialog != null) StartSequence(ConfirmationDialogOpen(healingDialog));
    }
}
