/*
 * Adds the desktop-only pieces to a scene that already has a main canvas. Build makes the pause
 * menu and the mute notice as inactive objects under that canvas, registers the welcome-back
 * dialog as a prefab, and gives all three to one DesktopControls component on an object of its
 * own. That component's references are the link to the hidden pieces, so it is created last. The
 * button handlers are methods of the PauseMenu and WelcomeBackDialog components, which is why each
 * component is added before its buttons.
 */
using System.Numerics;
using TanukiIsland.Engine;
using static TanukiIsland.Game.Scenes.GameScene;

namespace TanukiIsland.Game.Scenes;

/// <summary>
/// What a desktop player reaches for: the pause menu (Esc in play), the mute notice (M), the
/// welcome-back panel and the component that runs them.
/// </summary>
public static class DesktopSceneBuilder
{
    public const string WelcomeBackPath = "Prefab/Main/WelcomeBackDialog";

    /// <summary>
    /// Needs gm.mainCanvas to be set beforehand; gm itself is only read.
    /// </summary>
    internal static void Build(Scene scene, GameManager gm)
    {
        // Without a canvas nothing at all is made, not even the DesktopControls object, so code
        // that looks for it must cope with its absence.
        if (gm.mainCanvas == null) return;
        var pause = BuildPauseMenu(gm.mainCanvas);
        // Made after the pause menu, so it is the later sibling and shows above it.
        var toast = BuildMuteToast(gm.mainCanvas);
        var o = scene.Create(DesktopControls.ObjectName);
        o.AddComponent(new DesktopControls { pauseMenu = pause, muteToast = toast, welcomeBackDialog = RegisterWelcomeBackDialog() });
    }

    // ---- the pause menu ---------------------------------------------------------------------------

    private static PauseMenu BuildPauseMenu(SceneObject canvas)
    {
        var root = UiFactory.Stretch("pauseMenu", canvas);
        // The root's own image is both the dimmer and the shield that stops taps from reaching the
        // game while the menu is open.
        root.AddComponent(new Image { Color = Pal.Dim.WithAlpha(0.55f) }).RaycastTarget = true;
        // Added before the buttons because their handlers are bound to this very instance.
        var menu = root.AddComponent(new PauseMenu());
        var window = UiFactory.Rect("window", root, Centre, new Vector2(0, 40), new Vector2(820, 900));
        window.AddComponent(new CanvasGroup());
        window.AddComponent(new PopIn());
        // The frame is the window's first child, so the title and buttons added later are drawn
        // over it and get pointer hits first.
        UiFactory.Stretch("frame", window).AddComponent(new Image { Sprite = S("ui_dialog_frame"), Type = ImageType.Sliced }).RaycastTarget = true;
        IslandText("pauseTitle", window, "ひとやすみ", new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(600, 90), 56);
        LabelButton("resumeButton", window, "cmn_btn_01", "ゲームにもどる", Centre, new Vector2(0, 170), new Vector2(600, 128), menu.OnResume, nameof(PauseMenu.OnResume), 50);
        LabelButton("pauseSettingButton", window, "cmn_btn_06", "設定", Centre, new Vector2(0, 20), new Vector2(600, 120), menu.OnSettings, nameof(PauseMenu.OnSettings), 46);
        var title = LabelButton("pauseTitleButton", window, "cmn_btn_04", "タイトルへ", Centre, new Vector2(0, -120), new Vector2(600, 120), menu.OnBackToTitle, nameof(PauseMenu.OnBackToTitle), 44);
        var quit = LabelButton("quitButton", window, "cmn_btn_04", "ゲームを終わる", Centre, new Vector2(0, -260), new Vector2(600, 120), menu.OnQuit, nameof(PauseMenu.OnQuit), 44);
        // The label is found by name: for "quitButton" the search is for a child called
        // "quitButtonLabel". If there is no such child or it has no Text, the pattern fails and
        // that button simply keeps its look, so renaming labels would drop this style without an
        // error.
        foreach (var b in new[] { title, quit })
            if (b.Owner.Find(b.Owner.Name + "Label")?.GetComponent<Text>() is { } label) { label.Color = Outline; label.OutlineWidth = 0; }
        PanelText("pauseKeys", window, "Esc：もどる　M：ミュート　F11：全画面", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(740, 50), 28).Color = Outline.WithAlpha(0.6f);
        // Hidden until something activates the root; the returned component is how the root is
        // reached.
        root.SetActive(false);
        return menu;
    }

    // ---- the mute notice ------------------------------------------------------------------------------

    private static Text BuildMuteToast(SceneObject canvas)
    {
        var plate = UiFactory.Image("muteToastPlate", canvas, S("ui_panel"), new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(520, 120));
        plate.RaycastTarget = false;
        // One group over plate and text lets both be faded with a single alpha.
        plate.Owner.AddComponent(new CanvasGroup());
        var text = PanelText("muteToast", plate.Owner, "", Centre, new Vector2(0, 2), new Vector2(480, 100), 48);
        // The plate is switched off, not the text that is returned. To show the notice, activate
        // the text's parent; activating the text alone has no visible effect.
        plate.Owner.SetActive(false);
        return text;
    }

    // ---- the welcome-back panel -------------------------------------------------------------------------

    private static Prefab RegisterWelcomeBackDialog() => Resources.RegisterPrefab(WelcomeBackPath, () =>
    {
        // Built free of any canvas, since this is the content of a prefab; ui: true gives it the
        // Rect that is stretched next.
        var root = new SceneObject("WelcomeBackDialog", ui: true);
        root.Rect.Stretch();
        var dialog = root.AddComponent(new WelcomeBackDialog());
        var dim = root.AddComponent(new Image { Color = Pal.Dim.WithAlpha(0.45f) });
        dim.RaycastTarget = true;
        // A tap anywhere closes it.
        var tap = root.AddComponent(new Button { TargetGraphic = dim, PressOffset = 0 });
        // The button sits on the stretched root, with the dimmer as its target, so its hit area is
        // the whole screen.
        tap.OnClick.AddListener(dialog.OnCancel, nameof(WelcomeBackDialog.OnCancel));
        var window = UiFactory.Rect("window", root, Centre, new Vector2(0, 60), new Vector2(860, 760));
        window.AddComponent(new CanvasGroup());
        window.AddComponent(new PopIn());
        // Unlike the pause menu's frame, this one ignores pointer hits: they pass on to the root's
        // button, so tapping the window itself closes the dialog too.
        UiFactory.Stretch("frame", window).AddComponent(new Image { Sprite = S("ui_dialog_frame"), Type = ImageType.Sliced }).RaycastTarget = false;
        IslandText("welcomeTitle", window, "おかえりなさい！", new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(700, 90), 54);
        // The acorn stands left of its line; both lines start at the same x, clear of it.
        UiFactory.Image("welcomeIcon", window, S("ui_acorn_icon"), new Vector2(0.5f, 1), new Vector2(-330, -300), new Vector2(88, 88)).RaycastTarget = false;
        // The three texts start empty and are handed to the dialog component to be filled. The
        // first two begin at 60 - 320 = -260, while the icon ends at -330 + 44 = -286, which
        // leaves 26 between them.
        dialog.awayText = PanelText("awayText", window, "", new Vector2(0.5f, 1), new Vector2(60, -200), new Vector2(640, 70), 40, TextAnchor.MiddleLeft);
        dialog.acornText = PanelText("acornText", window, "", new Vector2(0.5f, 1), new Vector2(60, -300), new Vector2(640, 70), 40, TextAnchor.MiddleLeft);
        dialog.readyText = PanelText("readyText", window, "", new Vector2(0.5f, 1), new Vector2(0, -450), new Vector2(760, 150), 38);
        dialog.readyText.LineSpacing = 1.2f;
        var hint = PanelText("welcomeHint", window, "タップでとじる", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(600, 56), 32);
        hint.Color = Outline.WithAlpha(0.6f);
        return root;
    });
}
