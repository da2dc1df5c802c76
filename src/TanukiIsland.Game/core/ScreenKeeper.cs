using System.Collections;

namespace TanukiIsland.Game.Core;

/// <summary>
/// The game manager's screens: from the title into play, back into play after a fever result,
/// back to the title, and the menu's opening and closing, each a sequence of panel moves.
/// </summary>
public sealed class ScreenKeeper
{
    private readonly GameManager _gm;

    public ScreenKeeper(GameManager gm) => _gm = gm;

    /// <summary>The way into play (from the title or after a fever result) is running.</summary>
    public bool isRunning;

    // The menu's opening, its closing and the way back to the title, while they run.
    private SequenceHandle? _menuOpening, _menuClosing, _backTitle;

    /// <summary>The way back to the title is running.</summary>
    public bool IsBackingToTitle => _backTitle is { IsRunning: true };

    private AnimManager? Anim => _gm.animManager;

    /// <summary>The title's start button, usable or not, and looking so.</summary>
    public void SetStartUsable(bool usable)
    {
        var start = _gm.startButton;
        if (start == null) return;
        start.Interactable = usable;
        DisabledLook.Apply(start.TargetGraphic as Image, usable);
    }

    // ---- title to play ----------------------------------------------------------------------------

    public void OnStartButton()
    {
        AudioManager.PlaySE(CuePath.Button);
        _gm.StartSequence(StartGame());
    }

    private IEnumerator StartGame()
    {
        if (isRunning) yield break;
        isRunning = true;
        _gm.ServiceKeeper.AnalyticsLog("START");
        Anim?.TitiePanelAnimStart();
        while (!_gm.Idle) yield return null;
        _gm.CurrentState = GameManager.GameState.INGAME;
        Utilties.ObjectActiveChange(_gm.gamePanel, true);
        Anim?.GamePanelAnimStart();
        if (_gm.startButton != null) SetStartUsable(false);
        while (!_gm.Idle) yield return null;
        _gm.IslandKeeper.StartSpawning();
        isRunning = false;
    }

    // ---- fever result to play ---------------------------------------------------------------------

    public void OnReStartButton()
    {
        _gm.StartSequence(ReStartGame());
        _gm.HudKeeper.AfterFeverResultButtons();
    }

    private IEnumerator ReStartGame()
    {
        if (isRunning) yield break;
        isRunning = true;
        if (CommonData._storageAll is { isSettingBgm: 1 })
        {
            AudioManager.PlayBGM(CuePath.IslandMusic, loop: true);
            AudioManager.FadeInBGM(CuePath.IslandMusic, 1f);
        }
        _gm.CurrentState = GameManager.GameState.INGAME;
        Utilties.ObjectActiveChange(_gm.gamePanel, true);
        Anim?.GamePanelAnimStart();
        while (!_gm.Idle) yield return null;
        _gm.IslandKeeper.NormalBonFireActive();
        Anim?.Light2DUp();
        while (!_gm.Idle) yield return null;
        _gm.IslandKeeper.SetSpawnModeNormal();
        isRunning = false;
    }

    // ---- play to title ----------------------------------------------------------------------------

    public void OnBackTitleBtn()
    {
        // Not while the menu is open or opening: the title would come up under the open menu.
        if (Utilties.IsMultiTouch || _gm.IsMenuButton) return;
        _backTitle = _gm.StartSequence(BackTitle());
    }

    private IEnumerator BackTitle()
    {
        AudioManager.PlaySE(CuePath.Button);
        Anim?.HeaderPanelClose();
        while (!_gm.Idle) yield return null;
        Anim?.FooterPanelClose();
        while (!_gm.Idle) yield return null;
        _gm.CurrentState = GameManager.GameState.TITLE;
        Utilties.ObjectActiveChange(_gm.titlePanel, true);
        Utilties.ObjectActiveChange(_gm.gamePanel, false);
        if (_gm.animalSpawnCoru != null) _gm.StopSequence(_gm.animalSpawnCoru);
        _gm.IslandKeeper.StopSpawningToTitle();
        Anim?.TitiePanelAnimEnd();
        while (!_gm.Idle) yield return null;
        if (_gm.startButton != null) SetStartUsable(true);
    }

    // ---- the menu ---------------------------------------------------------------------------------

    public void OnMenuButton()
    {
        // Not on the way back to the title: the menu would open over the title.
        // Nor while the menu still closes: both would run at once and leave neither the menu nor the header and footer.
        if (Utilties.IsMultiTouch || _gm.IsMenuButton || _gm.CurrentState != GameManager.GameState.INGAME || IsBackingToTitle || _menuClosing is { IsRunning: true }) return;
        AudioManager.PlaySE(CuePath.Button);
        if (CommonData._storageAll is { baloonButtonReuseTime: > 0 }) _gm.HudKeeper.LockCallBalloonButton();
        if (Anim != null) _menuOpening = _gm.StartSequence(Anim.OpenMenuPanel());
        _gm.IsMenuButton = true;
    }

    public void OnClosePanel()
    {
        if (Utilties.IsMultiTouch) return;
        // The opening, if it still runs, would show the menu and pause the game after this close.
        if (_menuOpening is { IsRunning: true }) _gm.StopSequence(_menuOpening);
        _menuOpening = null;
        Time.TimeScale = 1;
        AudioManager.PlaySE(CuePath.Button);
        _menuClosing = _gm.StartSequence(MenuTutorialCorou());
        _gm.IsMenuButton = false;
    }

    private IEnumerator MenuTutorialCorou()
    {
        CommonData.MakeLottey();
        yield return _gm.StartSequence(CloseMenuPanel());
        _gm.TutorialKeeper.MenuCloseTutorial();
        CommonData.saveStorageData();
    }

    private IEnumerator CloseMenuPanel()
    {
        Anim?.HeaderPanelOpen();
        while (!_gm.Idle) yield return null;
        Anim?.FooterPanelOpen();
        while (!_gm.Idle) yield return null;
        Anim?.MenuPanelClose();
        while (!_gm.Idle) yield return null;
        _gm.AdvertKeeper.MenuCloseDecision();
    }
}
