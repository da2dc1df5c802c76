/*
 * Registers the loading screen and the dialog prefabs, and holds the legal texts and the version.
 * The scene objects are built inside the delegates given to Resources.RegisterPrefab, which return
 * the root. Both kinds of dialog put a Dialog component on the root, let DialogShell make the
 * backdrop and a hidden window with its Animator, add their content, and then hand that Animator
 * to the Dialog. Buttons call the Dialog's methods directly.
 */
using System.Numerics;
using System.Reflection;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Scenes;

public static partial class GameScene
{
    /// <summary>The loading dialog: the dusk backdrop, the gauge, the animated word and the percentage.</summary>
    private static Prefab RegisterLoadingDialog() => Resources.RegisterPrefab("Prefab/Main/LoadingDialog", () =>
    {
        var root = new SceneObject("Loading", ui: true);
        root.Rect.Stretch();
        // White leaves the picture's own colours as they are; with no sprite the image becomes a
        // flat blue area instead.
        var bg = root.AddComponent(new Image { Sprite = S("ui_loading_bg"), Color = S("ui_loading_bg") == null ? Color.Hex("#3E5A7A") : Color.White });
        bg.RaycastTarget = true;
        var frame = UiFactory.Image("loadingGaugeFrame", root, S("ui_gauge_frame"), Centre, new Vector2(0, -520), new Vector2(760, 72));
        frame.RaycastTarget = false;
        // A child of the frame, so it moves with it. At 736 by 50 inside 760 by 72 it leaves a rim
        // of 12 at the sides and 11 above and below.
        var fill = UiFactory.Image("loadingGauge", frame.Owner, S("ui_gauge_fill"), Centre, Vector2.Zero, new Vector2(736, 50), S("ui_gauge_fill") == null ? Color.Hex("#FFD34D") : Color.White);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty. The fill amount is a share of the width, so 0.5 would show 368 of the 736
        // units.
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        // Left-aligned, so the start of the word stays in place when its length changes; the
        // percentage is right-aligned for the same reason at its other end.
        var word = IslandText("loadingText", root, "Loading", Centre, new Vector2(-40, -430), new Vector2(420, 80), 52, TextAnchor.MiddleLeft);
        var pct = IslandText("loadingText2", root, "0%", Centre, new Vector2(300, -430), new Vector2(200, 80), 52, TextAnchor.MiddleRight);
        var loading = root.AddComponent(new Loading { loadingGauge = fill, loadingText = word, loadingText2 = pct });
        return root;
    });

    /// <summary>A dim backdrop and a dialog window that pops in; returns the window.</summary>
    private static SceneObject DialogShell(SceneObject root, Vector2 size, string title)
    {
        root.Rect.Stretch();
        var dim = root.AddComponent(new Image { Color = new Color(0.16f, 0.1f, 0.08f, 0.5f) });
        // The backdrop covers the whole root and takes the presses, so what lies behind the dialog
        // does not react while it is up.
        dim.RaycastTarget = true;
        var window = UiFactory.Rect("window", root, Centre, Vector2.Zero, size);
        // Starts at alpha 0, the same as the "Init" state, so the window does not show before the
        // Animator has first written to it.
        window.AddComponent(new CanvasGroup { Alpha = 0 });
        // Unscaled time lets the dialog open and close even while the game's time scale is 0.
        window.AddComponent(new Animator { Controller = PanelAnimations.Dialog(), UpdateMode = AnimatorUpdateMode.UnscaledTime });
        var frame = UiFactory.Stretch("frame", window).AddComponent(new Image { Sprite = S("ui_dialog_frame") ?? S("ui_panel"), Color = S("ui_panel") == null ? Cream : Color.White });
        // Slicing keeps the corners undistorted, which matters because the one frame serves
        // windows as different as 900 by 640 and 960 by 1500. It needs a sprite to cut, so a plain
        // coloured frame is left as it is.
        if (frame.Sprite != null) frame.Type = ImageType.Sliced;
        frame.RaycastTarget = true;
        PanelText("title", window, title, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(size.X - 120, 80), 52);
        return window;
    }

    /// <summary>A notice with one button that calls the generic dialog's handler of that name.</summary>
    private static Prefab RegisterNoticeDialog(string path, string name, string title, string body, string handler) => Resources.RegisterPrefab(path, () =>
    {
        var root = new SceneObject(name, ui: true);
        // Created before the button, whose action is bound to a method of this very instance.
        var dialog = root.AddComponent(new Dialog());
        var window = DialogShell(root, new Vector2(900, 640), title);
        UiFactory.Image("icon", window, S("ui_connection_icon"), new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(110, 110)).RaycastTarget = false;
        PanelText("message", window, body, Centre, new Vector2(0, -10), new Vector2(800, 220), 40);
        // The string selects the method, and is also passed on to LabelButton below. A name not
        // listed here falls back to OnDialogCancel without an error, so a new handler needs its
        // own case.
        Action act = handler switch
        {
            "NetWorkCheckDialogClose" => dialog.NetWorkCheckDialogClose,
            "CMDialogClose" => dialog.CMDialogClose,
            _ => dialog.OnDialogCancel,
        };
        LabelButton("closeButton", window, "cmn_btn_01", "とじる", new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(400, 120), act, handler);
        // The Dialog sits on the root but the Animator on the window, so the reference has to be
        // handed over once DialogShell has run.
        dialog.animator = window.GetComponent<Animator>();
        return root;
    });

    /// <summary>A dialog showing a page of text (privacy policy, terms, credits) with a close button.</summary>
    private static Prefab RegisterTextDialog(string path, string name, string title, string body) => Resources.RegisterPrefab(path, () =>
    {
        var root = new SceneObject(name, ui: true);
        var dialog = root.AddComponent(new Dialog());
        var window = DialogShell(root, new Vector2(960, 1500), title);
        // The page is 1140 high in a window of 1500 and sits 10 above the middle, which leaves 170
        // at the top for the title and 190 at the bottom for the button.
        var page = UiFactory.Rect("page", window, Centre, new Vector2(0, 10), new Vector2(840, 1140));
        // Cuts off what runs past the page. Nothing here scrolls, so a longer text has to fit by
        // its size or line spacing.
        page.AddComponent(new RectMask());
        var text = PanelText("pageText", page, body, Centre, Vector2.Zero, new Vector2(840, 1140), 34, TextAnchor.UpperLeft);
        text.LineSpacing = 1.15f;
        LabelButton("closeButton", window, "cmn_btn_01", "とじる", new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(400, 120), dialog.OnDialogCancel, "OnDialogCancel");
        dialog.animator = window.GetComponent<Animator>();
        return root;
    });
}

/// <summary>The texts of the privacy policy, the terms and the credits, short and plain.</summary>
public static class LegalTexts
{
    /// <summary>
    /// One string with blank lines between paragraphs, as RegisterTextDialog takes its body in a
    /// single piece.
    /// </summary>
    public const string PrivacyPolicy =
        "たぬきの島は、あなたのプレイの記録（コイン、島のレベル、友好度など）を、この端末の中だけに保存します。\n\n" +
        "ゲームの設定を受け取るときや、通信の確認をするときにインターネットを使います。名前や住所など、あなたが誰かわかる情報は集めません。\n\n" +
        "ゲームの中の広告は、このゲーム自身のお知らせです。外部の広告会社へ情報を送ることはありません。\n\n" +
        "遊び方の記録（どのボタンを押したかなど）は、この端末の中に残し、ゲームをよくするためだけに使います。\n\n" +
        "記録を消したいときは、ゲームを終了してからデータフォルダの中身を削除してください。";

    public const string Terms =
        "このゲームは、どなたでも無料で遊べます。\n\n" +
        "ゲームの中のコインや道具は、ゲームの中だけで使えるもので、お金と交換することはできません。\n\n" +
        "ゲームの内容は、よりよくするために予告なく変わることがあります。\n\n" +
        "ゲームを遊んだことで起きた損害について、開発チームは法律で認められる範囲で責任を負いません。\n\n" +
        "ほかの人に迷惑をかける使い方や、ゲームを改ざんする行為はおやめください。\n\n" +
        "楽しいたぬきの島ライフを！";

    /// <summary>The game's version: the build's one number, without the source revision the build may add after a "+".</summary>
    public static readonly string Version =
        (typeof(LegalTexts).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0").Split('+')[0];

    /// <summary>
    /// Must stay below Version: static fields are initialised in the order they are written, and
    /// placed above it this text would contain an empty version. It cannot be a const, since the
    /// version is read from the assembly at run time.
    /// </summary>
    public static readonly string Credits =
        "たぬきの島\n" +
        $"バージョン {Version}\n\n" +
        "企画・プログラム\n　たぬきの島 開発チーム\n\n" +
        "絵・アニメーション\n　たぬきの島 開発チーム\n　（すべてプログラムで描いています）\n\n" +
        "音楽・効果音\n　たぬきの島 開発チーム\n　（すべてプログラムで作っています）\n\n" +
        "文字\n　お使いのパソコンの日本語フォント\n\n" +
        "遊んでくれて、ありがとう！";
}
