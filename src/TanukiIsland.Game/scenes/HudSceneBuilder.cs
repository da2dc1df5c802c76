using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game.Content.Art;
using static TanukiIsland.Game.Scenes.GameScene;

namespace TanukiIsland.Game.Scenes;

/// <summary>
/// The main screen: the header and the footer of the in-game panel, the balloon and the gold leaf
/// with their templates, the golden-time celebration and the hint toast.
/// </summary>
public static class HudSceneBuilder
{
    public const string BalloonPath = "Prefab/Main/Balloon";
    public const string BalloonShadowPath = "Prefab/Main/BalloonShadow";
    public const string FireWoodBundlePath = "Prefab/Main/FireWoodBundle";
    public const string GoldLeafPath = "Prefab/Main/GoldLeaf";
    /// <summary>How far left of the scene's origin the balloon and its bundle come down.</summary>
    public const float BalloonDropShiftX = -1.3f;

    /// <summary>Where the gold leaf floats: over the island's upper right, clear of the balloon's path.</summary>
    public static readonly Vector3 GoldLeafPosition = new(2.3f, 3.3f, -20f);

    /// <summary>Centres of the header's coin and count boxes, from the header's middle.</summary>
    internal const float CoinBoxX = -176, PopCountBoxX = 136;

    /// <summary>Where the footer stands when shown: on top of the bottom banner's strip (50 dp at the phone's density).</summary>
    public const float FooterShownY = 136f;

    /// <summary>
    /// The in-game header, sliding down from above. Its bar holds the way back to the title, the coins,
    /// the count of tanukis and the help button; under the bar hang the natural balloon countdown, the
    /// golden-time countdown and the call-balloon button.
    /// </summary>
    internal static SceneObject BuildHeader(SceneObject gamePanel, out Text haveCoin, out Button backButton)
    {

        var header = UiFactory.Rect("gamePanelHeader", gamePanel, Top, new Vector2(0, 400), new Vector2(1080, 360));
        header.Rect.Pivot = Top;
        header.AddComponent(new Animator { Controller = PanelAnimations.Slide("header", 400, 0), UpdateMode = AnimatorUpdateMode.UnscaledTime });
        // Row one: the bar (its centre 105 px below the top edge).
        var bar = UiFactory.Image("headerBar", header, S("ui_header_bar"), Centre, new Vector2(0, 75), new Vector2(1040, 170));
        bar.RaycastTarget = true;
        backButton = UiFactory.Button("backTitleButton", header, S("ui_panel"), Centre, new Vector2(-450, 80), new Vector2(112, 112),
            () => GameManager.instance?.OnBackTitleBtn(), "OnBackTitleBtn");
        UiFactory.Image("backArrow", backButton.Owner, S("ui_back_arrow"), Centre, Vector2.Zero, new Vector2(64, 64)).RaycastTarget = false;
        // The coin box is wide enough for the largest count the coins reach (999,999,995,904) at full size.
        var coinBox = UiFactory.Image("coinBox", header, S("ui_panel"), Centre, new Vector2(CoinBoxX, 80), new Vector2(400, 110));
        UiFactory.Image("coinIcon", coinBox.Owner, S("ui_coin_icon"), new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(76, 76));
        haveCoin = PanelText("haveCoin", coinBox.Owner, "0", Centre, new Vector2(40, 2), new Vector2(300, 90), 50, TextAnchor.MiddleRight);
        Utilties.FitNumber(haveCoin);
        var popBox = UiFactory.Image("popCountBox", header, S("ui_panel"), Centre, new Vector2(PopCountBoxX, 80), new Vector2(176, 110));
        popBox.RaycastTarget = false;
        PanelText("popCountText", popBox.Owner, "", Centre, new Vector2(0, 2), new Vector2(160, 96), 40).RaycastTarget = false;
        // The settings (the pause menu), so that a player with only the mouse reaches them from play.
        var gear = UiFactory.Button("headerSettingButton", header, S("ui_panel"), Centre, new Vector2(300, 80), new Vector2(100, 100),
            () => GameManager.instance?.OnHeaderSettingButton(), "OnHeaderSettingButton");
        UiFactory.Image("headerSettingGear", gear.Owner, S("ui_settings_gear"), Centre, Vector2.Zero, new Vector2(72, 72)).RaycastTarget = false;
        var help = UiFactory.Button("uiCommentBtn", header, S("hud_help_button"), Centre, new Vector2(434, 80), new Vector2(100, 100), () => { }, "OnHelpButton");
        help.OnClick.RemoveAllListeners();

        // Row two, over the island: the natural balloon countdown.
        var natural = UiFactory.Image("naturalImage", header, S("ui_panel"), Centre, new Vector2(-300, -80), new Vector2(420, 96));
        natural.RaycastTarget = false;
        UiFactory.Image("naturalIcon", natural.Owner, S("ui_balloon_icon"), new Vector2(0, 0.5f), new Vector2(52, 4), new Vector2(84, 84)).RaycastTarget = false;
        PanelText("naturalReUseText", natural.Owner, "", Centre, new Vector2(40, 0), new Vector2(330, 80), 40).RaycastTarget = false;

        // The golden-time countdown.
        var golden = UiFactory.Image("effectUI", header, S("hud_golden_pill"), Centre, new Vector2(110, -80), new Vector2(400, 96));
        golden.RaycastTarget = false;
        var goldenLabel = IslandText("goldenTimeLabel", golden.Owner, "ゴールデンタイム", Centre, new Vector2(40, 22), new Vector2(300, 40), 30);
        goldenLabel.RaycastTarget = false;
        IslandText("timerText", golden.Owner, "", Centre, new Vector2(40, -18), new Vector2(300, 50), 42).RaycastTarget = false;
        golden.Owner.SetActive(false);

        // The call-balloon button: its first child is the label, then the lock countdown.
        var call = UiFactory.Button("immediateFeverBtn", header, S("hud_call_button"), Centre, new Vector2(430, -90), new Vector2(150, 150),
            () => GameManager.instance?.OnImmediateFeverButton(), "OnImmediateFeverButton");
        UiFactory.Image("callImage", call.Owner, S("hud_text_call"), Bottom, new Vector2(0, 26), new Vector2(132, 46)).RaycastTarget = false;
        var lockText = IslandText("btnReUseText", call.Owner, "", Centre, new Vector2(0, -4), new Vector2(150, 110), 36);
        lockText.RaycastTarget = false;
        lockText.LineSpacing = 0.9f;

        var h = header.AddComponent(new GamePanelHeader
        {
            immediateFeverBtn = call,
            naturalImage = natural.Owner,
            naturalReUseText = natural.Owner.Find("naturalReUseText")?.GetComponent<Text>(),
            haveCoin = haveCoin,
            btnReUseText = lockText,
        });
        _ = h;
        return header;
    }

    /// <summary>
    /// The in-game footer, sliding up from below: the acorn button, the spawn level gauge with its
    /// level badge, the acorn gauge with its count and the countdown to full, the all-healing button
    /// and the menu button.
    /// </summary>
    internal static SceneObject BuildFooter(SceneObject gamePanel)
    {
        // The footer stands on the bottom banner advert's strip.
        var footer = UiFactory.Rect("gamePanelFooter", gamePanel, Bottom, new Vector2(0, -340), new Vector2(1080, 320));
        footer.Rect.Pivot = Bottom;
        footer.AddComponent(new Animator { Controller = PanelAnimations.Slide("footer", -340, FooterShownY), UpdateMode = AnimatorUpdateMode.UnscaledTime });
        // Positions below are from the footer's bottom edge: y − 160 is the offset from its centre.
        static Vector2 P(float x, float fromBottom) => new(x, fromBottom - 160);
        var bar = UiFactory.Image("footerBar", footer, S("ui_footer_bar"), Centre, P(0, 130), new Vector2(1040, 250));
        bar.RaycastTarget = true;

        // The menu button.
        var menu = UiFactory.Button("menuButton", footer, S("ui_menu_tent"), Centre, P(432, 150), new Vector2(150, 150),
            () => GameManager.instance?.OnMenuButton(), "OnMenuButton");
        IslandText("menuLabel", menu.Owner, "メニュー", Bottom, new Vector2(0, 2), new Vector2(200, 50), 32).RaycastTarget = false;

        // The acorn button and its skeleton.
        var acorn = UiFactory.Image("acornButton", footer, S("hud_acorn_button"), Centre, P(-400, 150), new Vector2(220, 220));
        acorn.RaycastTarget = true;
        var trigger = acorn.Owner.AddComponent(new EventTrigger());
        var spineObj = UiFactory.Rect("AcornBtnSpine", acorn.Owner, Centre, Vector2.Zero, new Vector2(10, 10));
        var spine = spineObj.AddComponent(new SkeletonGraphic());
        spine.Initialize(HudSkeletons.AcornButton);
        spine.Enabled = false;

        // Row A: the spawn level gauge.
        var badge = UiFactory.Image("popLevelImage", footer, S("main_num_01"), Centre, P(-212, 206), new Vector2(86, 86));
        badge.RaycastTarget = false;
        var gaugeFrame = UiFactory.Image("bgLevelGauge", footer, S("ui_gauge_frame"), Centre, P(20, 200), new Vector2(300, 46));
        gaugeFrame.RaycastTarget = false;
        var fillArea = UiFactory.Stretch("fillArea", gaugeFrame.Owner);
        fillArea.Rect.SizeDelta = new Vector2(-16, -16);
        var fill = UiFactory.Image("popLevelFill", fillArea, S("hud_gauge_fill_spawn"), Centre, Vector2.Zero, new Vector2(10, 10));
        fill.RaycastTarget = false;
        var slider = gaugeFrame.Owner.AddComponent(new Slider { MinValue = 0, MaxValue = SpawnFreq.GAUGE_MAX, FillRect = fill.Rect, Interactable = false });
        slider.Value = 0;
        // The caption sits on the gauge itself, clear of the footer's border above it.
        IslandText("spawnFreqLabel", gaugeFrame.Owner, "出現率", Centre, new Vector2(0, 1), new Vector2(200, 40), 28).RaycastTarget = false;
        var effectObj = UiFactory.Rect("spawnFreqSpine", badge.Owner, Centre, Vector2.Zero, new Vector2(10, 10));
        var effect = effectObj.AddComponent(new SkeletonGraphic());
        effect.Initialize(HudSkeletons.LevelUp);
        effect.Enabled = false;
        var spawnFreq = footer.AddComponent(new SpawnFreq
        {
            popLevelGauge = slider,
            popLevelImage = badge,
            bgLevelGauge = gaugeFrame,
            spawnFreqSpine = effect,
            atlas = Resources.GetAtlas(HudArt.Atlas),
        });

        // Row B: the acorn energy gauge and its count.
        UiFactory.Image("acornIcon", footer, S("ui_acorn_icon"), Centre, P(-212, 132), new Vector2(70, 70)).RaycastTarget = false;
        var acornFrame = UiFactory.Image("acornGaugeFrame", footer, S("ui_gauge_frame"), Centre, P(20, 132), new Vector2(300, 54));
        acornFrame.RaycastTarget = false;
        var acornGauge = UiFactory.Image("acornGauge", acornFrame.Owner, S("ui_gauge_fill"), Centre, Vector2.Zero, new Vector2(282, 34));
        acornGauge.Type = ImageType.Filled;
        acornGauge.FillMethod = FillMethod.Horizontal;
        acornGauge.FillAmount = 1;
        acornGauge.RaycastTarget = false;
        var count = IslandText("acornCount", acornFrame.Owner, "200 / 200", Centre, new Vector2(0, 2), new Vector2(290, 50), 34);
        count.RaycastTarget = false;

        // Row C: the countdown to full.
        var limit = UiFactory.Rect("limitTimeText", footer, Centre, P(20, 62), new Vector2(300, 64));
        PanelText("limitCaption", limit, "満タンまで", new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(170, 50), 30).RaycastTarget = false;
        var digits = UiFactory.Rect("numberImage", limit, Centre, new Vector2(88, 0), new Vector2(10, HudArt.DigitHeight));
        var numberImage = digits.AddComponent(new ImageNo { _layoutType = LayoutType.Right, _textSpan = HudArt.DigitWidth - 6 });
        foreach (var d in HudArt.DigitNames) numberImage._spriteList.Add(S(d));
        var unit = UiFactory.Image("number", limit, S("text_main_05"), Centre, new Vector2(128, -2), new Vector2(56, 60));
        unit.RaycastTarget = false;
        limit.SetActive(false);

        // The all-healing button: its picture, its label while usable, its lock countdown.
        var heal = UiFactory.Button("healingButton", footer, S("hud_heal_button"), Centre, P(262, 140), new Vector2(140, 140),
            () => GameManager.instance?.OnAcornHealingButton(), "OnAcornHealingButton");
        var healLabel = UiFactory.Image("textImage", heal.Owner, S("hud_text_heal"), Bottom, new Vector2(0, 22), new Vector2(124, 43));
        healLabel.RaycastTarget = false;
        var healLock = IslandText("reusetimeText", heal.Owner, "", Centre, new Vector2(0, -4), new Vector2(140, 104), 34);
        healLock.RaycastTarget = false;
        healLock.LineSpacing = 0.9f;
        healLock.Owner.SetActive(false);

        var f = footer.AddComponent(new GamePanelFooter
        {
            acornGauge = acornGauge,
            spawnFreq = spawnFreq,
            acornCount = count,
            numberImage = numberImage,
            number = unit,
            textAtlas = Resources.GetAtlas(HudArt.Atlas),
            eventTrigger = trigger,
            AcornBtnSpine = spine,
            limitTimeText = limit,
        });
        f.acronNumHeal = heal.Owner.AddComponent(new AcronNumHeal { textImage = healLabel, reusetimeText = healLock, gamePanelFooter = f });
        return footer;
    }

    /// <summary>
    /// The main screen's other parts: the balloon and the gold leaf with their templates, the golden-time
    /// celebration, the help overlay, the safe area, and the game manager's fields they fill.
    /// </summary>
    internal static void BuildParts(Scene scene, GameManager gm)
    {
        var gamePanel = gm.gamePanel!;
        var headerObj = gm.gamePanelHeader!;
        var footerObj = gm.gamePanelFooter!;
        var header = headerObj.GetComponent<GamePanelHeader>()!;
        var footer = footerObj.GetComponent<GamePanelFooter>()!;
        gm.panelHeader = header;
        gm.panelFooter = footer;
        gamePanel.AddComponent(new CanvasSafeArea());

        // The balloon, its shadow and the firewood bundle.
        var balloonPrefab = Resources.RegisterPrefab(BalloonPath, () =>
        {
            var o = new SceneObject("balloon");
            o.AddComponent(new SpriteRenderer { Sprite = S("main_obj_balloon") });
            o.AddComponent(new CircleCollider2D { Radius = 0.95f, Offset = new Vector2(0, 0.35f), IsTrigger = true });
            o.AddComponent(new EventTrigger());
            return o;
        });
        var shadowPrefab = Resources.RegisterPrefab(BalloonShadowPath, () =>
        {
            var o = new SceneObject("shadow");
            o.AddComponent(new SpriteRenderer { Sprite = S("main_obj_shadow") });
            return o;
        });
        var bundlePrefab = Resources.RegisterPrefab(FireWoodBundlePath, () =>
        {
            var o = new SceneObject("fireWoodBundle");
            o.AddComponent(new SpriteRenderer { Sprite = S("main_obj_firewood") });
            o.AddComponent(new CircleCollider2D { Radius = 0.62f, Offset = new Vector2(0, 0.4f), IsTrigger = true });
            o.AddComponent(new EventTrigger());
            return o;
        });
        var balloonObj = scene.Create("FeverBalloon");
        // The balloon comes down a little left of the island's middle and drops its bundle about 3 units
        // below where it hangs; this parent shifts that spot clear of the bonfire's stones.
        balloonObj.Transform.Position = new Vector3(BalloonDropShiftX, 0, 0);
        var balloon = balloonObj.AddComponent(new FeverBalloon
        {
            balloonPrefab = balloonPrefab,
            shadowPrefab = shadowPrefab,
            fireWoodBundlePrefab = bundlePrefab,
            gamePanelHeader = header,
        });
        header.feverBalloon = balloon;
        gm.feverBalloon = balloon;

        // The gold leaf and its celebration (behind the header and the footer).
        var leafPrefab = Resources.RegisterPrefab(GoldLeafPath, () =>
        {
            var o = new SceneObject("goldLeaf");
            o.Transform.Position = GoldLeafPosition;
            var sk = o.AddComponent(new SkeletonAnimation());
            sk.Initialize(HudSkeletons.GoldLeaf);
            o.AddComponent(new CircleCollider2D { Radius = 0.75f, Offset = new Vector2(0, 0.1f), IsTrigger = true });
            o.AddComponent(new EventTrigger());
            return o;
        });
        var glow = UiFactory.Stretch("backgroundPanel", gamePanel);
        glow.AddComponent(new Image { Sprite = S("hud_golden_glow"), Color = Color.White.WithAlpha(0.9f) }).RaycastTarget = false;
        UiFactory.Image("goldenBanner", glow, S("hud_golden_banner"), Centre, new Vector2(0, 260), new Vector2(700, 170)).RaycastTarget = false;
        IslandText("goldenCaption", glow, "いちばん稼ぐたぬきが来るよ！", Centre, new Vector2(0, 140), new Vector2(900, 70), 44).RaycastTarget = false;
        glow.SetActive(false);
        var sparkleObj = UiFactory.Rect("goldLeafParticle", gamePanel, Top, new Vector2(0, 20), new Vector2(1080, 10));
        var particle = sparkleObj.AddComponent(new UiParticleSystem());
        var ps = particle.Settings;
        ps.Sprite = S("hud_spark");
        ps.Shape = ParticleShape.Box;
        ps.ShapeSize = new Vector2(1080, 10);
        ps.Direction = -Vector2.UnitY;
        ps.SpreadAngle = 30;
        ps.StartSpeed = new ParticleRange(260, 520);
        ps.StartLifetime = new ParticleRange(2.2f, 3.2f);
        ps.StartSize = new ParticleRange(26, 58);
        ps.StartRotation = new ParticleRange(0, 360);
        ps.AngularVelocity = new ParticleRange(-180, 180);
        ps.Gravity = new Vector2(0, -120);
        ps.RateOverTime = 36;
        ps.Duration = 3;
        ps.ColorOverLifetime = new ParticleGradient((0f, Color.White), (0.8f, Color.White), (1f, Color.White.WithAlpha(0)));
        sparkleObj.SetActive(false);
        sparkleObj.Transform.SetAsFirstSibling();
        glow.Transform.SetAsFirstSibling();
        var leafObj = scene.Create("GoldLeaf");
        var goldLeaf = leafObj.AddComponent(new GoldLeaf
        {
            goldLeafPrefab = leafPrefab,
            goldLeafParticle = particle,
            backgroundPanel = glow,
            effectUI = headerObj.FindDeep("effectUI"),
            timerText = headerObj.FindDeep("timerText")?.GetComponent<Text>(),
        });
        gm.goldLeaf = goldLeaf;

        HelpSceneBuilder.Build(gamePanel, gm, headerObj);
        if (gm.mainCanvas != null) HintToast.Build(gm.mainCanvas);
    }
}
