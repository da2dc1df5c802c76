/*
 * Builds the header, footer, title screen and menu panel out of UiFactory pieces, each method
 * returning the root object it made. Texts and buttons that are needed later leave through out
 * parameters, so the caller must store them. Header and footer start outside the screen and the
 * menu starts transparent, and an Animator on each root carries the movement in unscaled time,
 * which goes on while the game's time scale is zero. Clicks are passed to GameManager.instance,
 * looked up at the moment of the click.
 */
using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game;

public static partial class GameScene
{
    /// <summary>
    /// Used as an anchor, this makes an element's offset count from the middle of its parent.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The in-game header: coins and the way back to the title; slides down from above.</summary>
    private static SceneObject BuildHeader(SceneObject gamePanel, out Text haveCoin, out Button backButton)
    {
        // The start position is out of sight: the top edge sits 320 above the screen and the
        // header is 230 high, so its lower edge is still 90 above the screen.
        var header = UiFactory.Rect("gamePanelHeader", gamePanel, new Vector2(0.5f, 1), new Vector2(0, 320), new Vector2(1080, 230));
        // With the pivot on the top edge, a y of 0 means flush with the top of the screen, which
        // is where the slide ends.
        header.Rect.Pivot = new Vector2(0.5f, 1);
        // The 320 repeats the start offset set above; change both together, or the header jumps
        // when the slide begins.
        header.AddComponent(new Animator { Controller = PanelAnimations.Slide("header", 320, 0), UpdateMode = AnimatorUpdateMode.UnscaledTime });
        var bar = UiFactory.Image("headerBar", header, S("ui_header_bar"), Centre, new Vector2(0, 10), new Vector2(1040, 170));
        // The bar takes pointer hits so that a tap between its controls does not reach the island
        // behind.
        bar.RaycastTarget = true;
        var coinBox = UiFactory.Image("coinBox", header, S("ui_panel"), Centre, new Vector2(60, 10), new Vector2(560, 110));
        UiFactory.Image("coinIcon", coinBox.Owner, S("ui_coin_icon"), new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(84, 84));
        // The text is moved 40 to the right to clear the icon: in the 560 wide box the icon ends
        // at -280 + 60 + 42 = -178 and the text begins at 40 - 210 = -170. Right alignment keeps
        // the last digit in place as the number grows.
        haveCoin = PanelText("haveCoin", coinBox.Owner, "0", Centre, new Vector2(40, 2), new Vector2(420, 90), 56, TextAnchor.MiddleRight);
        backButton = UiFactory.Button("backTitleButton", header, S("ui_panel"), new Vector2(0, 0.5f), new Vector2(100, 10), new Vector2(112, 112),
            () => GameManager.instance?.OnBackTitleBtn(), "OnBackTitleBtn");
        // The arrow lies on top of the button, so it must ignore pointer hits for the button to
        // get them.
        UiFactory.Image("backArrow", backButton.Owner, S("ui_back_arrow"), Centre, Vector2.Zero, new Vector2(64, 64)).RaycastTarget = false;
        return header;
    }

    /// <summary>The in-game footer: the menu button; slides up from below.</summary>
    private static SceneObject BuildFooter(SceneObject gamePanel)
    {
        // This mirrors the header: the bottom edge starts 340 below the screen and the footer is
        // 300 high, so its top stays 40 out of sight.
        var footer = UiFactory.Rect("gamePanelFooter", gamePanel, new Vector2(0.5f, 0), new Vector2(0, -340), new Vector2(1080, 300));
        // The pivot on the bottom edge makes a y of 0 flush with the bottom of the screen, where
        // the slide stops.
        footer.Rect.Pivot = new Vector2(0.5f, 0);
        footer.AddComponent(new Animator { Controller = PanelAnimations.Slide("footer", -340, 0), UpdateMode = AnimatorUpdateMode.UnscaledTime });
        var bar = UiFactory.Image("footerBar", footer, S("ui_footer_bar"), Centre, new Vector2(0, -10), new Vector2(1040, 200));
        bar.RaycastTarget = true;
        var menu = UiFactory.Button("menuButton", footer, S("ui_menu_tent"), new Vector2(1, 0.5f), new Vector2(-130, 10), new Vector2(170, 170),
            () => GameManager.instance?.OnMenuButton(), "OnMenuButton");
        IslandText("menuLabel", menu.Owner, "メニュー", new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(200, 50), 34).RaycastTarget = false;
        return footer;
    }

    /// <summary>The title screen: the logo, the start button and the links.</summary>
    private static SceneObject BuildTitle(SceneObject canvas, out Button startButton, out TitlePanel panel)
    {
        var title = UiFactory.Stretch("titlePanel", canvas);
        title.AddComponent(new CanvasGroup());
        title.AddComponent(new Animator { Controller = PanelAnimations.TitleFade(), UpdateMode = AnimatorUpdateMode.UnscaledTime });
        // White leaves the sprite's own colours unchanged; without the sprite, a faint brown wash
        // covers the screen instead.
        var vignette = UiFactory.Stretch("titleVignette", title).AddComponent(new Image { Sprite = S("title_vignette"), Color = S("title_vignette") == null ? new Color(0.2f, 0.12f, 0.1f, 0.25f) : Color.White });
        vignette.RaycastTarget = false;
        UiFactory.Image("titleLogo", title, S("title_logo"), new Vector2(0.5f, 1), new Vector2(0, -430), new Vector2(900, 420)).RaycastTarget = false;
        startButton = LabelButton("startButton", title, "cmn_btn_01", "スタート", Centre, new Vector2(0, -420), new Vector2(560, 150),
            () => GameManager.instance?.OnStartButton(), "OnStartButton", 64);
        // The button cannot be pressed yet, and nothing here enables it; that is left to whoever
        // receives it through the out parameter.
        startButton.Interactable = false;
        IslandText("startHint", title, "島のたぬきたちが待っているよ", Centre, new Vector2(0, -540), new Vector2(900, 60), 38);
        panel = title.AddComponent<TitlePanel>();
        // The empty action only satisfies LabelButton's handler parameter and is removed again
        // below. The lower two buttons share one row: this one spans -500 to -40 and the terms
        // button 60 to 360.
        panel.privacyPolicyButton = LabelButton("privacyPolicyButton", title, "cmn_btn_04", "プライバシーポリシー", new Vector2(0.5f, 0), new Vector2(-270, 150), new Vector2(460, 96), () => { }, "OnPrivacyPolicy", 32);
        panel.tosButton = LabelButton("tosButton", title, "cmn_btn_04", "利用規約", new Vector2(0.5f, 0), new Vector2(210, 150), new Vector2(300, 96), () => { }, "OnTos", 32);
        panel.makerButton = LabelButton("makerButton", title, "cmn_btn_06", "ほかのゲーム", new Vector2(0.5f, 0), new Vector2(0, 270), new Vector2(420, 96), () => { }, "OnMakerPage", 34);
        // The link buttons' own listeners are bound by the title panel when it starts.
        panel.privacyPolicyButton.OnClick.RemoveAllListeners();
        panel.tosButton.OnClick.RemoveAllListeners();
        panel.makerButton.OnClick.RemoveAllListeners();
        return title;
    }

    /// <summary>The menu panel over the paused island; its pages come with the menu.</summary>
    private static SceneObject BuildMenu(SceneObject canvas, out Text menuCoin)
    {
        var menu = UiFactory.Stretch("menuPanel", canvas);
        // Alpha 0 hides the panel while its object stays active, leaving the Animator beside it
        // able to run.
        menu.AddComponent(new CanvasGroup { Alpha = 0 });
        menu.AddComponent(new Animator { Controller = PanelAnimations.Menu(), UpdateMode = AnimatorUpdateMode.UnscaledTime });
        var dim = UiFactory.Stretch("menuDim", menu).AddComponent(new Image { Color = new Color(0.16f, 0.1f, 0.08f, 0.45f) });
        dim.RaycastTarget = true;
        // Everything inside the window is parented to panel.Owner, so it moves with the window;
        // the dimmer stays a sibling and keeps covering the full canvas.
        var panel = UiFactory.Image("menuWindow", menu, S("ui_panel"), Centre, new Vector2(0, -40), new Vector2(1000, 1560));
        panel.RaycastTarget = true;
        PanelText("menuTitle", panel.Owner, "メニュー", new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(600, 90), 60);
        var coinBox = UiFactory.Image("menuCoinBox", panel.Owner, S("ui_panel"), new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(560, 100));
        UiFactory.Image("menuCoinIcon", coinBox.Owner, S("ui_coin_icon"), new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(76, 76));
        // The icon ends at -280 + 56 + 38 = -186 and this text begins at 36 - 210 = -174, so even
        // a number filling the box stays clear of it.
        menuCoin = PanelText("menuCoinText", coinBox.Owner, "0", Centre, new Vector2(36, 2), new Vector2(420, 84), 52, TextAnchor.MiddleRight);
        // Anchored to the window's top right corner, so the offset of -70 on both axes points
        // inwards and holds if the window is resized.
        var close = UiFactory.Button("menuCloseButton", panel.Owner, S("cmn_btn_05"), new Vector2(1, 1), new Vector2(-70, -70), new Vector2(110, 110),
            () => GameManager.instance?.OnClosePanel(), "OnClosePanel");
        UiFactory.Image("menuCloseX", close.Owner, S("ui_close_x"), Centre, Vector2.Zero, new Vector2(60, 60)).RaycastTarget = false;
        return menu;
    }
}
