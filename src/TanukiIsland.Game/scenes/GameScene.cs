using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Scenes;

/// <summary>
/// Builds the game's scene: the world backdrop, the game manager and the panel transition manager,
/// the main canvas with the title, the in-game panel (header and footer), the menu, the dialog
/// layer, and the templates of the dialogs the game makes. Each subsystem's part is built by its
/// own <c>…SceneBuilder</c>; this class runs them in order and holds the helpers they share.
/// </summary>
public static class GameScene
{
    /// <summary>Anchors the builders share: the middle, the top edge's middle and the bottom edge's middle.</summary>
    internal static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0);

    /// <summary>The scene's own colours, beside the art's palette <see cref="Pal"/>.</summary>
    internal static class Tints
    {
        /// <summary>The loading screen's ground when its picture is missing.</summary>
        public static readonly Color LoadingGround = Color.Hex("#3E5A7A");
        /// <summary>Behind a full-screen advert.</summary>
        public static readonly Color AdvertBackdrop = new(0.1f, 0.07f, 0.06f, 1f);
        /// <summary>The night that dims the screen behind the sleep dialog.</summary>
        public static readonly Color NightDim = new(0.12f, 0.08f, 0.16f, 0.6f);
        /// <summary>The dusk behind the fever result.</summary>
        public static readonly Color FeverDim = new(0.12f, 0.08f, 0.2f, 0.55f);
        /// <summary>The title's vignette when its picture is missing.</summary>
        public static readonly Color TitleVignette = new(0.2f, 0.12f, 0.1f, 0.25f);
        /// <summary>The light over the island in fever time.</summary>
        public static readonly Color FeverLight = Color.Hex("#B9A0E8");
        /// <summary>The hint toast's pill.</summary>
        public static readonly Color HintPill = new(0.33f, 0.22f, 0.16f, 0.88f);
    }

    public static readonly Color Outline = Pal.Line;
    public static readonly Color Cream = Pal.Panel;
    public static readonly Color Highlight = Pal.Price;

    public static Sprite? S(string name) => Resources.GetSprite(name);

    /// <summary>
    /// Builds the whole scene and returns its game manager. The order is part of the result: the
    /// panels stack in the order they are made, and later parts find the objects earlier ones made.
    /// </summary>
    public static GameManager Build(Scene scene, GameLaunchOptions options)
    {
        // World backdrop: the sea at dusk around the island.
        var sea = scene.Create("seaBackdrop");
        sea.AddComponent(new SpriteRenderer { Sprite = S("main_bg_sea"), Size = new Vector2(10.8f, 19.2f) });
        sea.Transform.LocalPosition = new Vector3(0, 0, 90);
        var island = scene.Create("islandGround");
        island.AddComponent(new SpriteRenderer { Sprite = S("main_obj_island") });
        island.Transform.LocalPosition = new Vector3(0, 0, 80);

        // Controllers.
        var gmObj = scene.Create("GameManager");
        gmObj.Tag = "GameController";
        var lightObj = scene.Create("GlobalLight");
        var lightAnim = lightObj.AddComponent(new Animator { Controller = PanelAnimations.Light(scene.Light), UpdateMode = AnimatorUpdateMode.UnscaledTime });
        var amObj = scene.Create("AnimManager");
        var am = amObj.AddComponent<AnimManager>();

        // The main canvas and its panels.
        var canvas = UiFactory.Canvas(scene, "mainCanvas", 0);
        var gamePanel = UiFactory.Stretch("gamePanel", canvas);
        var header = HudSceneBuilder.BuildHeader(gamePanel, out var haveCoin, out _);
        var footer = HudSceneBuilder.BuildFooter(gamePanel);
        var title = TitleSceneBuilder.Build(canvas, out var startButton, out var titlePanel);
        var menu = MenuSceneBuilder.BuildPanel(canvas, out var menuCoin);
        var dialogs = UiFactory.Stretch("dialogParent", canvas);
        gamePanel.SetActive(false);
        menu.SetActive(false);

        am.headerAnim = header.GetComponent<Animator>();
        am.footerAnim = footer.GetComponent<Animator>();
        am.titlePanelAnim = title.GetComponent<Animator>();
        am.menuPanelAnim = menu.GetComponent<Animator>();
        am.globalLightAnim = lightAnim;

        var gm = new GameManager
        {
            Options = options,
            titlePanel = title,
            gamePanel = gamePanel,
            menuPanel = menu,
            gamePanelHeader = header,
            gamePanelFooter = footer,
            mainCanvas = canvas,
            dialogParent = dialogs,
            haveCoinText = haveCoin,
            menuCoinText = menuCoin,
            globalLight = scene.Light,
            startButton = startButton,
            animManager = am,
            loadDialog = DialogSceneBuilder.RegisterLoadingDialog(),
            communicatingCheckDialog = DialogSceneBuilder.RegisterNoticeDialog("Prefab/Main/CommunicatingCheckDialog", "communicatingCheckDialog",
                "通信エラー", "インターネットに接続できませんでした。\n通信環境のよいところで\nもう一度お試しください。", "NetWorkCheckDialogClose"),
            itemAtlas = Resources.GetAtlas("item"),
            charaAtlas = Resources.GetAtlas("chara"),
        };
        titlePanel.parent = dialogs;
        titlePanel.privacyPolicyDialog = DialogSceneBuilder.RegisterTextDialog("Prefab/Main/PrivacyPolicyDialog", "privacyPolicyDialog", "プライバシーポリシー", LegalTexts.PrivacyPolicy);
        titlePanel.tosDialog = DialogSceneBuilder.RegisterTextDialog("Prefab/Main/TosDialog", "tosDialog", "利用規約", LegalTexts.Terms);
        IslandSceneBuilder.Build(scene, gm);
        HudSceneBuilder.BuildParts(scene, gm);
        DesktopSceneBuilder.Build(scene, gm);
        MenuSceneBuilder.BuildParts(gm);
        TutorialSceneBuilder.Build(gm);
        SettingsSceneBuilder.Build(gm);
        ServiceSceneBuilder.Build(scene, gm);
        FeverSceneBuilder.Build(scene, gm);
        gmObj.AddComponent(gm);
        return gm;
    }

    /// <summary>A text that reads well over the island: white with a brown outline.</summary>
    public static Text IslandText(string name, SceneObject parent, string value, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = UiFactory.Text(name, parent, value, anchor, pos, size, fontSize, Color.White, align);
        t.OutlineWidth = Math.Max(3, fontSize / 10f);
        t.OutlineColor = Outline;
        return t;
    }

    public static Text PanelText(string name, SceneObject parent, string value, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, TextAnchor align = TextAnchor.MiddleCenter)
        => UiFactory.Text(name, parent, value, anchor, pos, size, fontSize, Outline, align);

    /// <summary>A picture button with a label drawn in the display font over it.</summary>
    public static Button LabelButton(string name, SceneObject parent, string sprite, string label, Vector2 anchor, Vector2 pos, Vector2 size, Action onClick, string handler, float fontSize = 48)
    {
        var b = UiFactory.Button(name, parent, S(sprite), anchor, pos, size, onClick, handler);
        if (b.TargetGraphic is Image { Sprite: null } img) img.Color = Pal.Go;
        var t = IslandText(name + "Label", b.Owner, label, new Vector2(0.5f, 0.5f), new Vector2(0, 3), size - new Vector2(24, 12), fontSize);
        t.RaycastTarget = false;
        return b;
    }

    /// <summary>Makes room in the settings window for the volume sliders and adds them (see <see cref="SettingsSceneBuilder"/>).</summary>
    internal static void AddVolumeSliders(SettingPanel panel) => SettingsSceneBuilder.AddVolumeSliders(panel);
}
