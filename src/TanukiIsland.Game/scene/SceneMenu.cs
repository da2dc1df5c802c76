/*
 * Builds the menu panel as a stretched layer under the canvas: a dimmer first, then the window
 * with its title, coin box and close button. BuildMenu returns the root object and hands the coin
 * text back through its out parameter, so the caller can keep both. BuildMenuParts has an empty
 * body and changes neither the scene nor the manager.
 */
using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game;

public static partial class GameScene
{
    /// <summary>The menu panel over the paused island; its pages come with the menu.</summary>
    private static SceneObject BuildMenu(SceneObject canvas, out Text menuCoin)
    {
        var menu = UiFactory.Stretch("menuPanel", canvas);
        // The panel is active but fully transparent at first, so showing it is a matter of the
        // alpha and not of SetActive.
        menu.AddComponent(new CanvasGroup { Alpha = 0 });
        menu.AddComponent(new Animator { Controller = PanelAnimations.Menu(), UpdateMode = AnimatorUpdateMode.UnscaledTime });
        var dim = UiFactory.Stretch("menuDim", menu).AddComponent(new Image { Color = new Color(0.16f, 0.1f, 0.08f, 0.45f) });
        // The dimmer spans the canvas and takes pointer hits, so taps beside the window do not
        // fall through to the island.
        dim.RaycastTarget = true;
        var panel = UiFactory.Image("menuWindow", menu, S("ui_panel"), Centre, new Vector2(0, -40), new Vector2(1000, 1560));
        panel.RaycastTarget = true;
        PanelText("menuTitle", panel.Owner, "メニュー", new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(600, 90), 60);
        var coinBox = UiFactory.Image("menuCoinBox", panel.Owner, S("ui_panel"), new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(560, 100));
        UiFactory.Image("menuCoinIcon", coinBox.Owner, S("ui_coin_icon"), new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(76, 76));
        menuCoin = PanelText("menuCoinText", coinBox.Owner, "0", Centre, new Vector2(36, 2), new Vector2(420, 84), 52, TextAnchor.MiddleRight);
        // The manager is looked up on each click, not while building, so the button can be made
        // before an instance exists; a click without one does nothing.
        var close = UiFactory.Button("menuCloseButton", panel.Owner, S("cmn_btn_05"), new Vector2(1, 1), new Vector2(-70, -70), new Vector2(110, 110),
            () => GameManager.instance?.OnClosePanel(), "OnClosePanel");
        UiFactory.Image("menuCloseX", close.Owner, S("ui_close_x"), Centre, Vector2.Zero, new Vector2(60, 60)).RaycastTarget = false;
        return menu;
    }

    /// <summary>The menu's pages, dialogs and templates, and the game manager's fields they fill.</summary>
    private static void BuildMenuParts(Scene scene, GameManager gm) { }
}
