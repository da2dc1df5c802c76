/*
 * Creates the fever time interface and stores it in the game manager. Build makes the panel under
 * the main canvas, adds header, footer and animation, joins them in a FeverPanel component, and
 * leaves the whole panel inactive for later use. The result panel, the flying coin and the reward
 * confirmations are registered as prefabs, while the particle system is a scene object of its own.
 * In each part the texts and images come first and the component holding references to them
 * afterwards.
 */
using System.Numerics;
using TanukiIsland.Engine;
using static TanukiIsland.Game.Scenes.GameScene;

namespace TanukiIsland.Game.Scenes;

/// <summary>
/// The fever panel (header with the gauge, the level caption and the earned coins; footer with
/// the time left; the start and finish animations), its result panel and flying coin templates,
/// the fever particles over the fever bonfire, and the two reward confirmations.
/// </summary>
public static class FeverSceneBuilder
{
    public const string FeverDialogPath = "Prefab/Main/FeverDialog";
    public const string HealingDialogPath = "Prefab/Main/HealingDialog";
    public const string FeverResultPath = "Prefab/Main/FeverResultPanel";
    /// <summary>
    /// Registered while the header is built, since CoinMove takes the resulting prefab.
    /// </summary>
    public const string FeverCoinPath = "Prefab/Main/FeverCoin";

    /// <summary>
    /// Needs gm.mainCanvas; gm.gamePanel and gm.animalSpawner may be null. It always sets the two
    /// fever panel fields, but fills the particle and dialog fields only where they are still null.
    /// </summary>
    internal static void Build(Scene scene, GameManager gm)
    {
        var canvas = gm.mainCanvas!;

        var panelObj = UiFactory.Stretch("feverPanel", canvas);
        // Over the in-game panel, under the menu and the dialogs.
        if (gm.gamePanel != null) panelObj.Transform.SetSiblingIndex(gm.gamePanel.Transform.SiblingIndex + 1);

        // Header: plate, caption, gauge, earned coins, bonus label, level effects, coin flight.
        var header = UiFactory.Rect("feverHeader", panelObj, Top, new Vector2(0, -20), new Vector2(1040, 300));
        // The pivot on the top edge makes the offset of -20 the gap between the screen's top and
        // the header.
        header.Rect.Pivot = Top;
        UiFactory.Image("feverHeaderPlate", header, S("fever_header_plate"), Centre, Vector2.Zero, new Vector2(1040, 300)).RaycastTarget = false;
        // Only the starting sprite: FeverHeader is given this image together with the fever atlas.
        var caption = UiFactory.Image("feverLevelText", header, S("text_fever_01"), Centre, new Vector2(-360, 60), new Vector2(240, 110));
        caption.RaycastTarget = false;
        IslandText("feverTitle", header, "フィーバー", Centre, new Vector2(40, 80), new Vector2(420, 70), 48).RaycastTarget = false;
        var gaugeFrame = UiFactory.Image("feverGaugeFrame", header, S("fever_gauge_frame"), Centre, new Vector2(110, -10), new Vector2(760, 64));
        gaugeFrame.RaycastTarget = false;
        // Centred in its frame with a rim of 15 at the sides and 12 above and below, so frame and
        // fill must be resized together.
        var gauge = UiFactory.Image("feverGauge", gaugeFrame.Owner, S("fever_gauge_fill"), Centre, Vector2.Zero, new Vector2(730, 40));
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Horizontal;
        gauge.FillAmount = 0;
        gauge.RaycastTarget = false;
        var coinIcon = UiFactory.Image("feverCoinIcon", header, S("fever_coin"), Centre, new Vector2(-300, -95), new Vector2(80, 80));
        coinIcon.RaycastTarget = false;
        // Left aligned and starting at 20 - 280 = -260, exactly where the 80 wide icon centred at
        // -300 ends, so the number stays next to the coin whatever its length.
        var earned = IslandText("getingCoin", header, "0", Centre, new Vector2(20, -95), new Vector2(560, 80), 64, TextAnchor.MiddleLeft);
        earned.RaycastTarget = false;
        var bonus = IslandText("feverBonusValue", header, "", Centre, new Vector2(330, -95), new Vector2(320, 80), 52);
        bonus.Color = Pal.FireCore;
        bonus.RaycastTarget = false;
        // Hidden at first; FeverHeader holds the text and can reach the object through it.
        bonus.Owner.SetActive(false);
        // The 10 by 10 rect is only a mounting point for the skeleton. Its offset of (110, -10)
        // equals that of the gauge frame, which centres the effect on the gauge; move them
        // together.
        var levelFx = UiFactory.Rect("levelEffect", header, Centre, new Vector2(110, -10), new Vector2(10, 10)).AddComponent(new SkeletonGraphic());
        levelFx.Initialize(FeverSkeletons.Header);
        // Placed on the gauge's centre as well, so this flight object and the level effect share
        // one point.
        var flight = UiFactory.Rect("coinMove", header, Centre, new Vector2(110, -10), new Vector2(10, 10));
        var coinMove = flight.AddComponent(new CoinMove
        {
            // The main header is away during fever time: the coins fly to the fever header's own icon.
            coinImage = coinIcon.Owner,
            coinPrefab = Resources.RegisterPrefab(FeverCoinPath, () =>
            {
                var coin = new SceneObject("feverCoin", ui: true);
                coin.Rect.SizeDelta = new Vector2(72, 72);
                // Coins in flight ignore pointer hits, or they would swallow taps on whatever they
                // pass over.
                coin.AddComponent(new Image { Sprite = S("fever_coin"), RaycastTarget = false });
                return coin;
            }),
        });
        var feverHeader = header.AddComponent(new FeverHeader
        {
            feverGauge = gauge,
            feverLevelText = caption,
            getingCoin = earned,
            uiSkeletonGraphic = levelFx,
            spriteAtlas = Resources.GetAtlas(Content.Art.FeverArt.Atlas),
            feverBonusValue = bonus,
            coinMove = coinMove,
        });

        // Footer: plate, clock, time gauge and seconds.
        var footer = UiFactory.Rect("feverFooter", panelObj, Bottom, new Vector2(0, HudSceneBuilder.FooterShownY), new Vector2(1000, 170));
        // With the pivot on the bottom edge, FooterShownY is the height of the footer's lower
        // edge. The value comes from HudSceneBuilder, so changing it there moves this footer too.
        footer.Rect.Pivot = Bottom;
        UiFactory.Image("feverFooterPlate", footer, S("fever_footer_plate"), Centre, Vector2.Zero, new Vector2(1000, 170)).RaycastTarget = false;
        UiFactory.Image("feverClock", footer, S("fever_clock"), Centre, new Vector2(-420, 0), new Vector2(96, 96)).RaycastTarget = false;
        var timeFrame = UiFactory.Image("feverTimerFrame", footer, S("fever_gauge_frame"), Centre, new Vector2(-20, 0), new Vector2(660, 64));
        timeFrame.RaycastTarget = false;
        // Same construction as the fever gauge, but in a narrower frame of 660, which again leaves
        // 15 at each side; FeverFooter gets it along with the seconds.
        var timeGauge = UiFactory.Image("feverTimerGauge", timeFrame.Owner, S("fever_time_fill"), Centre, Vector2.Zero, new Vector2(630, 40));
        timeGauge.Type = ImageType.Filled;
        timeGauge.FillMethod = FillMethod.Horizontal;
        timeGauge.RaycastTarget = false;
        var seconds = IslandText("feverTimerText", footer, "", Centre, new Vector2(390, 0), new Vector2(200, 110), 80);
        seconds.RaycastTarget = false;
        var feverFooter = footer.AddComponent(new FeverFooter { feverTimerGauge = timeGauge, feverTimerText = seconds });

        // The start and finish animations over everything of the panel.
        var anim = UiFactory.Rect("feverAnimation", panelObj, Centre, new Vector2(0, 200), new Vector2(10, 10)).AddComponent(new SkeletonGraphic());
        // The skeleton was added after header and footer, so as the later sibling it is drawn
        // above both.
        anim.Initialize(FeverSkeletons.Panel);

        // Joins the finished parts, so it has to come after them. The spawner is passed on as it
        // is at this moment; if it is set on the manager later, this panel does not learn of it.
        var panel = panelObj.AddComponent(new FeverPanel
        {
            feverHeader = feverHeader,
            feverFooter = feverFooter,
            charaSpawner = gm.animalSpawner,
            skeletonGraphic = anim,
            resultPanelPrefab = RegisterFeverResult(),
        });
        panelObj.AddComponent(new FeverDragHint());
        // Switched off only after all components are attached; the manager's two fields below keep
        // the inactive panel within reach.
        panelObj.SetActive(false);
        gm.feverPanel = panelObj;
        gm.feverPanelComponent = panel;

        // A particle system that is already set is kept, and the right side is then not run, so no
        // second object appears in the scene.
        gm.feverParticle ??= BuildFeverParticle(scene, gm);

        // The last argument is more than a label: it selects the OK method inside the prefab. If
        // the field is already filled, the prefab is not registered here either.
        gm.feverDialog ??= RegisterConfirmationDialog(FeverDialogPath, "feverDialog", "バルーンを呼ぶ",
            "動画を見ると\nバルーンがすぐに飛んできます。\n薪を落としてもらって\nフィーバータイムを始めよう！", "ConfirmationDialogOK");
        gm.healingDialog ??= RegisterConfirmationDialog(HealingDialogPath, "healingDialog", "どんぐり全回復",
            "動画を見ると\nどんぐりが満タンまで回復します。", "AcornAllHealingDialogOK");
    }

    /// <summary>Sparks rising from the fever bonfire, played while the dancers come.</summary>
    private static ParticleSystem BuildFeverParticle(Scene scene, GameManager gm)
    {
        // Either the spawner or its bonfire may be missing; the sparks are then built around the
        // world origin.
        var fire = gm.animalSpawner?.feverBonFire;
        var o = scene.Create("feverParticle");
        var p = fire != null ? fire.Transform.Position : Vector3.Zero;
        // Lifted 0.6 above the fire and moved 0.5 along negative z. Without a fire the result is
        // (0, 0.6, -0.5). The position is copied once, so the sparks do not follow a fire that
        // moves later.
        o.Transform.Position = new Vector3(p.X, p.Y + 0.6f, p.Z - 0.5f);
        var ps = o.AddComponent(new ParticleSystem());
        var s = ps.Settings;
        s.Sprite = S("fever_star");
        // Nothing plays by itself; whoever holds gm.feverParticle has to start it.
        s.PlayOnEnable = false;
        s.Shape = ParticleShape.Circle;
        s.ShapeRadius = 0.6f;
        s.Direction = Vector2.UnitY;
        s.SpreadAngle = 40;
        s.StartSpeed = new ParticleRange(1.2f, 2.6f);
        s.StartLifetime = new ParticleRange(1.4f, 2.4f);
        s.StartSize = new ParticleRange(0.15f, 0.35f);
        s.StartRotation = new ParticleRange(0, 360);
        s.AngularVelocity = new ParticleRange(-120, 120);
        // At 18 sparks a second, each living 1.4 to 2.4 seconds, steady play keeps roughly 25 to
        // 43 of them in the air.
        s.RateOverTime = 18;
        s.Duration = 2;
        // The times are fractions of a spark's life. One that lives 2 seconds turns magenta by 1.2
        // seconds and spends the last 0.8 fading, so it dissolves instead of vanishing abruptly.
        s.ColorOverLifetime = new ParticleGradient((0f, Pal.FireCore), (0.6f, Pal.Magenta), (1f, Pal.Magenta.WithAlpha(0)));
        // PlayOnEnable was turned off only after the component had been added, so this stop with a
        // clear makes sure that nothing is running or left over.
        ps.Stop(withChildren: true, clear: true);
        return ps;
    }

    /// <summary>A reward confirmation: the message, a cancel that restores the time scale, and OK with the video mark.</summary>
    private static Prefab RegisterConfirmationDialog(string path, string name, string title, string body, string okHandler) => Resources.RegisterPrefab(path, () =>
    {
        var root = new SceneObject(name, ui: true);
        var dialog = root.AddComponent(new Dialog());
        // The shell must come first: it makes the window that the message and buttons go into, and
        // the Animator read at the end.
        var window = DialogSceneBuilder.DialogShell(root, new Vector2(900, 720), title);
        PanelText("message", window, body, Centre, new Vector2(0, 40), new Vector2(800, 300), 40);
        // Only the exact name "AcornAllHealingDialogOK" selects the healing method; every other
        // string ends in ConfirmationDialogOK. A third kind of confirmation therefore needs its
        // own case here.
        Action ok = okHandler == "AcornAllHealingDialogOK" ? dialog.AcornAllHealingDialogOK : dialog.ConfirmationDialogOK;
        // Both buttons are 340 wide and sit 200 from the middle, so they span -370 to -30 and 30
        // to 370, with a gap of 60.
        LabelButton("cancelButton", window, "cmn_btn_04", "やめる", new Vector2(0.5f, 0), new Vector2(-200, 110), new Vector2(340, 120), dialog.OnDialogCancel, "OnDialogCancel");
        LabelButton("okButton", window, "cmn_btn_06", "動画を見る", new Vector2(0.5f, 0), new Vector2(200, 110), new Vector2(340, 120), ok, okHandler, 42);
        dialog.animator = window.GetComponent<Animator>();
        return root;
    });

    /// <summary>
    /// The result panel: earned coins, the two bonus lines, their sum and the total in a window above
    /// the centre rectangle advert, and the close button below it.
    /// </summary>
    private static Prefab RegisterFeverResult() => Resources.RegisterPrefab(FeverResultPath, () =>
    {
        var root = new SceneObject("feverResultPanel", ui: true);
        root.Rect.Stretch();
        root.AddComponent(new Image { Color = GameScene.Tints.FeverDim }).RaycastTarget = true;
        // The rectangle advert covers the band from 136 px above the centre to 520 px below it.
        var window = UiFactory.Rect("window", root, Centre, new Vector2(0, 530), new Vector2(980, 760));
        // Centred at 530 and 760 high, the window ends at 530 - 380 = 150, which is 14 above the
        // advert's upper edge. Making it taller means moving it up by half the added height.
        var frame = UiFactory.Stretch("frame", window).AddComponent(new Image { Sprite = S("fever_result_frame") });
        if (frame.Sprite != null) frame.Type = ImageType.Sliced;
        frame.RaycastTarget = true;
        IslandText("title", window, "フィーバー結果", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(800, 90), 60).RaycastTarget = false;

        Text Row(string label, float y, string captionName, string rateName, out Text caption)
        {
            // Row builds one bonus line of three columns at height y: label, caption and rate. The
            // rate text is the return value and the caption goes out by parameter, because the
            // panel component needs both; the label is fixed and not handed back. Its object name
            // is derived, so "levelMagnification" gives "levelMagnificationLabel".
            PanelText(rateName + "Label", window, label, Centre, new Vector2(-250, y), new Vector2(380, 70), 40, TextAnchor.MiddleLeft);
            caption = PanelText(captionName, window, "", Centre, new Vector2(20, y), new Vector2(200, 70), 38);
            return PanelText(rateName, window, "", Centre, new Vector2(290, y), new Vector2(260, 70), 48, TextAnchor.MiddleRight);
        }

        PanelText("earnLabel", window, "獲得コイン", Centre, new Vector2(-250, 205), new Vector2(380, 80), 40, TextAnchor.MiddleLeft);
        UiFactory.Image("earnCoinIcon", window, S("fever_coin"), Centre, new Vector2(-30, 205), new Vector2(64, 64)).RaycastTarget = false;
        var earn = PanelText("earnCoin", window, "0", Centre, new Vector2(230, 205), new Vector2(380, 80), 52, TextAnchor.MiddleRight);
        Utilties.FitNumber(earn);
        // The rows are 70 apart, at 130 and 60, and the sum at -10 continues the step; a further
        // bonus line means shifting what lies below.
        var levelRate = Row("フィーバーボーナス", 130, "levelBouns", "levelMagnification", out var levelCaption);
        var islandRate = Row("島ボーナス", 60, "islandBouns", "islandMagnification", out var islandCaption);
        PanelText("totalLabel", window, "合計ボーナス", Centre, new Vector2(-250, -10), new Vector2(380, 70), 40, TextAnchor.MiddleLeft);
        // Uses the same x, width and alignment as the rates in Row, so the sum stands in their
        // column; it has no caption, which is why Row is not used.
        var totalRate = PanelText("totalBouns", window, "", Centre, new Vector2(290, -10), new Vector2(260, 70), 48, TextAnchor.MiddleRight);
        totalRate.Color = Highlight;
        var calc = PanelText("bounsCalculation", window, "", Centre, new Vector2(0, -90), new Vector2(860, 70), 42);
        calc.Color = Pal.Go;
        PanelText("totalEarnLabel", window, "もらえるコイン", Centre, new Vector2(-250, -215), new Vector2(380, 80), 40, TextAnchor.MiddleLeft);
        var total = IslandText("totalEarnCoin", window, "0", Centre, new Vector2(160, -215), new Vector2(560, 120), 84, TextAnchor.MiddleRight);
        Utilties.FitNumber(total);
        total.Color = Pal.Coin;

        // All texts must exist by now, and the component itself must exist before the close
        // button, whose handler is one of its methods.
        var panel = root.AddComponent(new FeverResultPanel
        {
            earnCoin = earn,
            levelBouns = levelCaption,
            levelMagnification = levelRate,
            islandBouns = islandCaption,
            islandMagnification = islandRate,
            totalBouns = totalRate,
            bounsCalculation = calc,
            totalEarnCoin = total,
        });
        // Parented to the root and not to the window, because it belongs under the advert: its top
        // edge is at -650 + 70 = -580, which is 60 below the band's end at -520.
        panel.closeButton = LabelButton("closeButton", root, "cmn_btn_01", "受け取る", Centre, new Vector2(0, -650), new Vector2(460, 140),
            panel.CloseResultPanel, "CloseResultPanel");
        return root;
    });
}
