using System.Collections.Immutable;

namespace TanukiIsland.Game.Core;

/// <summary>
/// The game manager's back key (the desktop's Esc): it presses the close or cancel button of
/// whatever is on top when it has one (the house interstitial once its close button shows, the
/// opening's skip, the settings, the pause menu, the topmost dialog, the menu), and in play with
/// nothing open it brings up the pause menu.
/// </summary>
public sealed class BackKeyKeeper
{
    /// <summary>The names of the click handlers that close or cancel what they sit on.</summary>
    private static readonly ImmutableArray<string> BackHandlers = ImmutableArray.Create(
        "OnCancel", "OnDialogCancel", "CreditDialogClose", "CMDialogClose", "NetWorkCheckDialogClose", "ClosePanel", "OnClosePanel",
        "CloseSettingPanel", nameof(PauseMenu.OnResume));

    private readonly GameManager _gm;
    private readonly List<Button> _backButtons = new();

    public BackKeyKeeper(GameManager gm) => _gm = gm;

    /// <summary>Presses the back button of the topmost open dialog or panel; false when there is none.</summary>
    public bool PressBackButton()
    {
        var dialogParent = _gm.dialogParent;
        var menuPanel = _gm.menuPanel;
        if (_gm.mainCanvas == null) return false;
        // A full-screen advert covers everything: Esc closes only an interstitial that may be closed.
        if ((_gm.adMob?.Network as HouseAdNetwork)?.Presenter is AdOverlay { ShowingFullScreen: not null } overlay)
        {
            overlay.CloseInterstitialByKey();
            return true;
        }
        if (_gm.opAnimObject is { IsDestroyed: false } op && op.GetComponent<OPAnimation>() is { } opening)
        {
            opening.OnBackKey();
            return true;
        }
        // The settings and the pause menu sit over the dialog layer; then dialogs (the last child is drawn on top), then the menu.
        if (_gm.settingPanel is { ActiveSelf: true } settings && PressIn(settings, wholePanel: true)) return true;
        if (DesktopControls.Instance?.pauseMenu is { IsOpen: true } pause) { pause.OnResume(); return true; }
        if (dialogParent != null && PressIn(dialogParent)) return true;
        if (menuPanel is { ActiveSelf: true } && _gm.IsMenuButton && PressIn(menuPanel, wholePanel: true)) return true;
        if ((dialogParent == null || !HasOpenChild(dialogParent)) && CanOpenPauseMenu())
        {
            DesktopControls.Instance!.pauseMenu!.Open();
            return true;
        }
        return false;
    }

    /// <summary>Plain play: in game, nothing open over the island, no fever, nothing moving, not paused.</summary>
    private bool CanOpenPauseMenu()
    {
        if (DesktopControls.Instance?.pauseMenu == null) return false;
        if (_gm.CurrentState != GameManager.GameState.INGAME || _gm.IsMenuButton || _gm.menuPanel is { ActiveSelf: true } || !_gm.Idle || Time.TimeScale == 0) return false;
        if (_gm.IsEndingPlaying || _gm.ScreenKeeper.IsBackingToTitle) return false;
        var mode = _gm.animalSpawner?.CurrentMode ?? AnimalSpawner.SpawnMode.NONE;
        return mode is not (AnimalSpawner.SpawnMode.FEVER or AnimalSpawner.SpawnMode.FEVERRESULT);
    }

    private static bool HasOpenChild(SceneObject root)
    {
        foreach (var c in root.Transform.Children)
            if (c.Owner.ActiveSelf && !c.Owner.IsDestroyed) return true;
        return false;
    }

    private bool PressIn(SceneObject root, bool wholePanel = false)
    {
        var children = root.Transform.Children;
        for (int i = children.Count - 1; i >= (wholePanel ? -1 : 0); i--)
        {
            var o = i < 0 ? root : children[i].Owner;
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            _backButtons.Clear();
            o.GetComponentsInChildren(_backButtons, includeInactive: false);
            if (_backButtons.Count == 0) continue;
            // The last matching button in drawing order sits on top.
            for (int k = _backButtons.Count - 1; k >= 0; k--)
            {
                var b = _backButtons[k];
                if (!b.IsInteractable()) continue;
                foreach (var h in BackHandlers)
                    if (b.OnClick.HasListener(h)) { b.Click(); return true; }
            }
            if (!wholePanel) return false; // the topmost dialog has no way back: Esc does nothing
        }
        return false;
    }
}
