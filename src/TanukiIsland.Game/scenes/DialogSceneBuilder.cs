/*
 * Registers prefabs for the loading screen, one-button notices and pages of text, and supplies the
 * window shell they are built on. The notice and text dialogs follow one order: create the root,
 * add the Dialog component, call DialogShell, fill the returned window, then store the window's
 * Animator in the dialog. Handlers are methods of the Dialog instance, so it must exist before the
 * close button. The loading screen does not use the shell and gives its parts to a Loading
 * component instead.
 */
using System.Numerics;
using TanukiIsland.Engine;
using static TanukiIsland.Game.Scenes.GameScene;

namespace TanukiIsland.Game.Scenes;

/// <summary>The dialogs several parts of the game share: the loading screen, the window shell, notices and pages of text.</summary>
public static class DialogSceneBuilder
{
    /// <summary>The loading dialog: the dusk backdrop, the gauge, the animated word and the percentage.</summary>
    internal static Prefab RegisterLoadingDialog() => Resources.RegisterPrefab("Prefab/Main/LoadingDialog", () =>
    {
        var root = new SceneObject("Loading", ui: true);
        root.Rect.Stretch();
        // With the sprite present, white shows it untinted; without it, the image is a plain
        // rectangle in the fallback colour.
        var bg = root.AddComponent(new Image { Sprite = S("ui_loading_bg"), Color = S("ui_loading_bg") == null ? GameScene.Tints.LoadingGround : Color.White });
        bg.RaycastTarget = true;
        var frame = UiFactory.Image("loadingGaugeFrame", root, S("ui_gauge_frame"), Centre, new Vector2(0, -520), new Vector2(760, 72));
        frame.RaycastTarget = false;
        // A child of the frame, so the two move together; 736 by 50 inside 760 by 72 leaves a rim
        // of 12 at the sides and 11 above and below.
        var fill = UiFactory.Image("loadingGauge", frame.Owner, S("ui_gauge_fill"), Centre, Vector2.Zero, new Vector2(736, 50), S("ui_gauge_fill") == null ? Pal.Coin : Color.White);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Progress is shown through the fill amount from 0 to 1 and not by resizing; empty matches
        // the "0%" the text starts with.
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        // Left alignment keeps the word from shifting when its length changes. It spans -250 to
        // 170 and the percentage 200 to 400, so they cannot collide.
        var word = IslandText("loadingText", root, "Loading", Centre, new Vector2(-40, -430), new Vector2(420, 80), 52, TextAnchor.MiddleLeft);
        var pct = IslandText("loadingText2", root, "0%", Centre, new Vector2(300, -430), new Vector2(200, 80), 52, TextAnchor.MiddleRight);
        // Added last because it takes references to the gauge and both texts.
        var loading = root.AddComponent(new Loading { loadingGauge = fill, loadingText = word, loadingText2 = pct });
        return root;
    });

    /// <summary>A dim backdrop and a dialog window that pops in; returns the window.</summary>
    internal static SceneObject DialogShell(SceneObject root, Vector2 size, string title)
    {
        // Expects a root created with ui: true that has no backdrop yet. Callers rely on the
        // returned window, not the root, carrying the Animator, and they add their content to the
        // window.
        root.Rect.Stretch();
        var dim = root.AddComponent(new Image { Color = Pal.Dim.WithAlpha(0.5f) });
        dim.RaycastTarget = true;
        var window = UiFactory.Rect("window", root, Centre, Vector2.Zero, size);
        // The window starts invisible and depends on the dialog animation to raise its alpha; the
        // dimmer is outside this group and shows at once.
        window.AddComponent(new CanvasGroup { Alpha = 0 });
        window.AddComponent(new Animator { Controller = PanelAnimations.Dialog(), UpdateMode = AnimatorUpdateMode.UnscaledTime });
        var frame = UiFactory.Stretch("frame", window).AddComponent(new Image { Sprite = S("ui_dialog_frame") ?? S("ui_panel"), Color = S("ui_panel") == null ? Cream : Color.White });
        // Slicing only makes sense with a sprite; if neither sprite was found, the frame stays a
        // plain coloured rectangle.
        if (frame.Sprite != null) frame.Type = ImageType.Sliced;
        frame.RaycastTarget = true;
        // The title width follows the window with 60 free on each side: a 900 wide window gives
        // 780.
        PanelText("title", window, title, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(size.X - 120, 80), 52);
        return window;
    }

    /// <summary>A notice with one button that calls the generic dialog's handler of that name.</summary>
    internal static Prefab RegisterNoticeDialog(string path, string name, string title, string body, string handler) => Resources.RegisterPrefab(path, () =>
    {
        var root = new SceneObject(name, ui: true);
        var dialog = root.AddComponent(new Dialog());
        var window = DialogShell(root, new Vector2(900, 640), title);
        UiFactory.Image("icon", window, S("ui_connection_icon"), new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(110, 110)).RaycastTarget = false;
        PanelText("message", window, body, Centre, new Vector2(0, -10), new Vector2(800, 220), 40);
        // The name picks the method, and a name not listed falls back to OnDialogCancel. The
        // string itself is still passed to the button unchanged, so a misspelt name closes through
        // the fallback instead of raising an error.
        Action act = handler switch
        {
            "NetWorkCheckDialogClose" => dialog.NetWorkCheckDialogClose,
            "CMDialogClose" => dialog.CMDialogClose,
            _ => dialog.OnDialogCancel,
        };
        LabelButton("closeButton", window, "cmn_btn_01", "とじる", new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(400, 120), act, handler);
        // The Animator is read from the window because DialogShell puts it there; the root has
        // none.
        dialog.animator = window.GetComponent<Animator>();
        return root;
    });

    /// <summary>A dialog showing a page of text (privacy policy, terms, credits) with a close button.</summary>
    internal static Prefab RegisterTextDialog(string path, string name, string title, string body) => Resources.RegisterPrefab(path, () =>
    {
        var root = new SceneObject(name, ui: true);
        var dialog = root.AddComponent(new Dialog());
        var window = DialogShell(root, new Vector2(960, 1500), title);
        // The page runs from 580 down to -560 in a 1500 high window. The close button's top edge
        // is at -750 + 110 + 60 = -580, so 20 stays free between them.
        var page = UiFactory.Rect("page", window, Centre, new Vector2(0, 10), new Vector2(840, 1140));
        // Text longer than the page is cut off at its edge instead of running over the button;
        // there is no scrolling here.
        page.AddComponent(new RectMask());
        var text = PanelText("pageText", page, body, Centre, Vector2.Zero, new Vector2(840, 1140), 34, TextAnchor.UpperLeft);
        text.LineSpacing = 1.15f;
        LabelButton("closeButton", window, "cmn_btn_01", "とじる", new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(400, 120), dialog.OnDialogCancel, "OnDialogCancel");
        dialog.animator = window.GetComponent<Animator>();
        return root;
    });
}
