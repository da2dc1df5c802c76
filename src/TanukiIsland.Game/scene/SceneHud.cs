/*
 * Builds the bars at the top and bottom of the game panel, each starting outside the panel's edge
 * with an Animator whose slide runs between that place and 0. BuildHeader also hands its coin text
 * and back button to the caller through out parameters, while BuildFooter returns only its root.
 * Button callbacks look up GameManager.instance when pressed, so the bars can be built before it
 * is set; a press while it is null does nothing.
 */
using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game;

public static partial class GameScene
{
    /// <summary>The in-game header: coins and the way back to the title; slides down from above.</summary>
    private static SceneObject BuildHeader(SceneObject gamePanel, out Text haveCoin, out Button backButton)
    {
        // With the pivot on the top edge, y 320 puts the bottom of this 230-high bar 90 above the
        // panel. The slide below repeats 320 as its hidden place, so change both together.
        var header = UiFactory.Rect("gamePanelHeader", gamePanel, new Vector2(0.5f, 1), new Vector2(0, 320), new Vector2(1080, 230));
        header.Rect.Pivot = new Vector2(0.5f, 1);
        // Unscaled time lets the slide run even while game time is stopped.
        header.AddComponent(new Animator { Controller = PanelAnimations.Slide("header", 320, 0), UpdateMode = AnimatorUpdateMode.UnscaledTime });
        var bar = UiFactory.Image("headerBar", header, S("ui_header_bar"), Centre, new Vector2(0, 10), new Vector2(1040, 170));
        bar.RaycastTarget = true;
        var coinBox = UiFactory.Image("coinBox", header, S("ui_panel"), Centre, new Vector2(60, 10), new Vector2(560, 110));
        UiFactory.Image("coinIcon", coinBox.Owner, S("ui_coin_icon"), new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(84, 84));
        // Right-aligned, so longer amounts grow leftwards towards the icon. The text area begins
        // 110 from the box's left edge and the icon ends at 102.
        haveCoin = PanelText("haveCoin", coinBox.Owner, "0", Centre, new Vector2(40, 2), new Vector2(420, 90), 56, TextAnchor.MiddleRight);
        backButton = UiFactory.Button("backTitleButton", header, S("ui_panel"), new Vector2(0, 0.5f), new Vector2(100, 10), new Vector2(112, 112),
            () => GameManager.instance?.OnBackTitleBtn(), "OnBackTitleBtn");
        // The arrow takes no pointer hits, leaving them to the button beneath it.
        UiFactory.Image("backArrow", backButton.Owner, S("ui_back_arrow"), Centre, Vector2.Zero, new Vector2(64, 64)).RaycastTarget = false;
        return header;
    }

    /// <summary>The in-game footer: the menu button; slides up from below.</summary>
    private static SceneObject BuildFooter(SceneObject gamePanel)
    {
        // Mirrors the header: pivoted on its bottom edge at y -340, the 300-high bar has its top
        // 40 below the panel.
        var footer = UiFactory.Rect("gamePanelFooter", gamePanel, new Vector2(0.5f, 0), new Vector2(0, -340), new Vector2(1080, 300));
        footer.Rect.Pivot = new Vector2(0.5f, 0);
        footer.AddComponent(new Animator { Controller = PanelAnimations.Slide("footer", -340, 0), UpdateMode = AnimatorUpdateMode.UnscaledTime });
        var bar = UiFactory.Image("footerBar", footer, S("ui_footer_bar"), Centre, new Vector2(0, -10), new Vector2(1040, 200));
        bar.RaycastTarget = true;
        var menu = UiFactory.Button("menuButton", footer, S("ui_menu_tent"), new Vector2(1, 0.5f), new Vector2(-130, 10), new Vector2(170, 170),
            () => GameManager.instance?.OnMenuButton(), "OnMenuButton");
        IslandText("menuLabel", menu.Owner, "メニュー", new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(200, 50), 34).RaycastTarget = false;
        return footer;
    }

    /// <summary>The main screen's other parts: world objects (balloon, bundle, gold leaf) and the game manager's fields they fill.</summary>
    private static void BuildHudParts(Scene scene, GameManager gm) { }
}
