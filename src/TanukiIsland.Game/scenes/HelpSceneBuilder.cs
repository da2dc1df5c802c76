using System.Numerics;
using TanukiIsland.Engine;
using static TanukiIsland.Game.Scenes.GameScene;

namespace TanukiIsland.Game.Scenes;

/// <summary>The main screen's help overlay: a dimmed backdrop, the keys line and a callout over each part of the screen.</summary>
public static class HelpSceneBuilder
{
    /// <summary>The help overlay: a dimmed backdrop and a callout over each part of the screen.</summary>
    internal static void Build(SceneObject gamePanel, GameManager gm, SceneObject headerObj)
    {
        var panel = new GamePanel { backTitleBtn = headerObj.FindDeep("backTitleButton") };
        var bg = UiFactory.Button("helpBG", gamePanel, null, Centre, Vector2.Zero, Vector2.Zero, () => panel.OnHelpBG(), "OnHelpBG");
        bg.Rect.Stretch();
        bg.PressOffset = 0;
        if (bg.TargetGraphic is Image dim) dim.Color = Pal.Dim.WithAlpha(0.55f);
        IslandText("helpClose", bg.Owner, "画面をタップするととじます", Bottom, new Vector2(0, 860), new Vector2(900, 60), 36).RaycastTarget = false;
        bg.Owner.SetActive(false);
        panel.helpBG = bg.Owner;
        // Callouts, in screen pixels from the top-left: the bubble's centre, the point its stem reaches.
        panel.acornBtnHelp = HelpCallout(gamePanel, "acornBtnHelp", "どんぐりボタン\n押すとたぬきが来る", new Vector2(215, 1440), 390, new Vector2(140, 1525));
        panel.spawnFreqHelp = HelpCallout(gamePanel, "spawnFreqHelp", "出現率ゲージ\n満タンでレベルUP", new Vector2(585, 1440), 330, new Vector2(560, 1560));
        panel.menuHelp = HelpCallout(gamePanel, "menuHelp", "メニュー\n招待・強化", new Vector2(950, 1440), 250, new Vector2(972, 1560));
        panel.healHelp = HelpCallout(gamePanel, "healHelp", "どんぐり回復\n動画を見ると満タン", new Vector2(700, 1290), 420, new Vector2(800, 1575));
        panel.popCountHelp = HelpCallout(gamePanel, "popCountHelp", "たぬきの数\nいま島にいる数 / 島に来られる数", new Vector2(600, 400), 520, new Vector2(540 + HudSceneBuilder.PopCountBoxX, 165));
        panel.keysHelp = IslandText("keysHelp", bg.Owner, "キー操作　F11 全画面　Esc 戻る・閉じる　M ミュート", Bottom, new Vector2(0, 790), new Vector2(1000, 56), 32).Owner;
        panel.keysHelp.GetComponent<Text>()!.RaycastTarget = false;
        panel.bonFireHelp = HelpCallout(gamePanel, "bonFireHelp", "たき火\nタップしたたぬきがやってくる", new Vector2(500, 740), 460, new Vector2(510, 880));
        panel.uiCommentBtn = headerObj.FindDeep("uiCommentBtn")?.GetComponent<Button>();
        gamePanel.AddComponent(panel);
        gm.panel = panel;
    }

    /// <summary>A help callout: a stem from the bubble down to its target, and the bubble with a title line and a line of text.</summary>
    private static SceneObject HelpCallout(SceneObject gamePanel, string name, string text, Vector2 centre, float width, Vector2 target)
    {
        static Vector2 Off(Vector2 screen) => new(screen.X - 540, 960 - screen.Y);
        var root = UiFactory.Rect(name, gamePanel, Centre, Vector2.Zero, Vector2.Zero);
        root.Rect.Stretch();
        // A target above the bubble: the stem rises from the bubble's top edge.
        bool above = target.Y < centre.Y;
        float stemTop = above ? target.Y : centre.Y + 50, stemLen = above ? MathF.Max(0, centre.Y - 56 - target.Y) : MathF.Max(0, target.Y - stemTop);
        if (stemLen > 0)
        {
            var stem = UiFactory.Image("stem", root, null, Centre, Off(new Vector2(target.X, stemTop + stemLen / 2)), new Vector2(8, stemLen), Pal.Panel);
            stem.RaycastTarget = false;
            var tip = UiFactory.Image("tip", root, null, Centre, Off(target), new Vector2(22, 22), Pal.Panel);
            tip.RaycastTarget = false;
            tip.Owner.Transform.LocalRotation = 45;
        }
        var bubble = UiFactory.Image("bubble", root, S("hud_help_callout"), Centre, Off(centre), new Vector2(width, 112));
        bubble.RaycastTarget = false;
        var tail = UiFactory.Image("tail", bubble.Owner, S("hud_help_tail"), above ? Top : Bottom,
            new Vector2(Math.Clamp(target.X - centre.X, -width / 2 + 40, width / 2 - 40), above ? 15 : -15), new Vector2(48, 34));
        tail.RaycastTarget = false;
        if (above) tail.Owner.Transform.LocalRotation = 180;
        var t = PanelText(name + "Text", bubble.Owner, text, Centre, new Vector2(0, 0), new Vector2(width - 36, 100), 30);
        t.RaycastTarget = false;
        t.LineSpacing = 0.95f;
        root.SetActive(false);
        return root;
    }
}
