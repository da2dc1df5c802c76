/*
 * Registers the tutorial and sleep dialogs as prefabs and fills the game manager's fields for them
 * and for the opening and ending. Each dialog is described by a factory that builds a complete
 * object tree and returns its root. The tutorial factory connects the parts to a TutorialDialog
 * component, which handles the paging, and shares animation controllers that are made once at
 * registration. Those controllers are driven by bool parameters, and the clips find the animated
 * window by its object name, so the names in the clips and in the tree must agree.
 */
using System.Numerics;
using TanukiIsland.Engine;
using static TanukiIsland.Game.Scenes.GameScene;

namespace TanukiIsland.Game.Scenes;

/// <summary>The tutorial dialog, the sleep dialog, the opening and the ending, and the game manager's fields they fill.</summary>
public static class TutorialSceneBuilder
{
    /// <summary>
    /// The two dialog fields receive prefabs, not objects in the scene; nothing is shown by this
    /// call.
    /// </summary>
    internal static void Build(GameManager gm)
    {
        gm.tutorialDialog = RegisterTutorialDialog();
        gm.sleepDialog = RegisterSleepDialog();
        gm.testOpAnim = OpeningSequence.Register();
        gm.edAnimation = EndingSequence.Register();
    }

    // ---- the tutorial dialog -------------------------------------------------------------------

    /// <summary>The tutorial window: pops in on "dialogOpen"; its closing clip ends with the event that removes the dialog.</summary>
    private static AnimatorController TutorialWindowAnimation()
    {
        // A clip of zero length that holds the same values as the first keys of the open clip. The
        // dialog therefore waits invisible at scale 0.7, and opening begins without a jump.
        var init = new AnimationClip("tut_init", 0);
        init.Float(ClipProperty.Alpha).Key(0, 0);
        init.Float(ClipProperty.Scale, "window").Key(0, 0.7f);
        var open = new AnimationClip("tut_open", 0.32f);
        // The fade is complete at 0.18 s while the scale runs on to 0.32 s; OutBack carries it
        // slightly past 1 before it settles, which gives the pop.
        open.Float(ClipProperty.Alpha).Key(0, 0, KeyEase.OutQuad).Key(0.18f, 1);
        open.Float(ClipProperty.Scale, "window").Key(0, 0.7f, KeyEase.OutBack).Key(0.32f, 1);
        var close = new AnimationClip("tut_close", 0.22f);
        close.Float(ClipProperty.Alpha).Key(0, 1, KeyEase.InQuad).Key(0.22f, 0);
        close.Float(ClipProperty.Scale, "window").Key(0, 1, KeyEase.InQuad).Key(0.22f, 0.85f);
        // Placed at 0.22 s, the clip's full length, so that the fade is finished when the dialog
        // goes. Keep the two equal if the length changes. The menuAnimEnd that owns the method
        // sits on the same panel as the Animator.
        close.Event(0.22f, nameof(menuAnimEnd.Destory));
        // One bool drives everything. The controller stays in Init until the bool turns true,
        // moves to Open, and goes to Close when it turns false; turning it true again during Close
        // leads back to Open. There is no way from Init to Close, so a dialog that was never
        // opened does not reach the closing event.
        return new AnimatorController("tutorial")
            .Bool(AnimManager.paramIsDialog)
            .State("Init", init).State("Open", open).State("Close", close).Entry("Init")
            .Transition("Init", "Open", AnimManager.paramIsDialog, true)
            .Transition("Close", "Open", AnimManager.paramIsDialog, true)
            .Transition("Open", "Close", AnimManager.paramIsDialog, false);
    }

    /// <summary>The arrows breathe gently and squash while their slide runs.</summary>
    private static AnimatorController ArrowAnimation()
    {
        // The first and last keys are both 1, so the loop repeats without a visible step; the peak
        // of 1.07 lies halfway, at 0.6 s.
        var normal = new AnimationClip("arrow_normal", 1.2f, loop: true);
        normal.Float(ClipProperty.Scale).Key(0, 1, KeyEase.InOutSine).Key(0.6f, 1.07f, KeyEase.InOutSine).Key(1.2f, 1);
        // Shrinks the arrow to 0.84 and does not loop. The state lasts as long as the bool is
        // true, not for the clip's length.
        var pressed = new AnimationClip("arrow_pressed", 0.16f);
        pressed.Float(ClipProperty.Scale).Key(0, 1, KeyEase.OutQuad).Key(0.16f, 0.84f);
        return new AnimatorController("tutorialArrow")
            .Bool(TutorialDialog.ARROW_PRESSED)
            .State("Normal", normal).State("Pressed", pressed).Entry("Normal")
            .Transition("Normal", "Pressed", TutorialDialog.ARROW_PRESSED, true)
            .Transition("Pressed", "Normal", TutorialDialog.ARROW_PRESSED, false);
    }

    private static Prefab RegisterTutorialDialog()
    {
        // Registered first because the dialog's factory below captures it as tutImage, the prefab
        // for a banner picture. It has the size of the art and ignores the pointer, so it does not
        // block what lies around it.
        var banner = Resources.RegisterPrefab("Prefab/Main/TutorialBanner", () =>
        {
            var o = new SceneObject("tutImage", ui: true);
            o.Rect.SizeDelta = new Vector2(Content.Art.TutorialArt.BannerW, Content.Art.TutorialArt.BannerH);
            o.AddComponent(new Image { RaycastTarget = false });
            return o;
        });
        // Both controllers are made outside the factory, so every dialog it builds uses the same
        // two objects; changing one would affect them all.
        var windowAnim = TutorialWindowAnimation();
        var arrowAnim = ArrowAnimation();
        return Resources.RegisterPrefab("Prefab/Main/TutorialDialog", () =>
        {
            var root = new SceneObject("TutorialDialog", ui: true);
            root.Rect.Stretch();
            var dialog = root.AddComponent(new TutorialDialog
            {
                tutAtlas = Resources.GetAtlas(Content.Art.TutorialArt.Atlas),
                cmnAtlas = Resources.GetAtlas(Content.Art.UiArt.Atlas),
                textAtlas = Resources.GetAtlas(Content.Art.UiArt.Atlas),
                tutImage = banner,
            });
            // the dim backdrop and the window fade and pop together; the end of the closing clip removes the dialog
            var panel = UiFactory.Stretch("panel", root);
            panel.AddComponent(new Image { Color = Pal.Dim.WithAlpha(0.55f) }).RaycastTarget = true;
            // Starts at alpha 0, as in the Init clip, so that nothing flashes up before the
            // animator has run. The clips' alpha has no object name and applies to this panel,
            // backdrop and window together.
            panel.AddComponent(new CanvasGroup { Alpha = 0 });
            // The dialog keeps the animator to switch its bool. Unscaled time lets it open and
            // close while the game is paused.
            dialog.animator = panel.AddComponent(new Animator { Controller = windowAnim, UpdateMode = AnimatorUpdateMode.UnscaledTime });
            panel.AddComponent(new menuAnimEnd());

            // The name "window" is what the clips' scale curves look for below the panel; renaming
            // it would leave only the fade working.
            var window = UiFactory.Rect("window", panel, Centre, new Vector2(0, 40), new Vector2(980, 1250));
            var frame = UiFactory.Stretch("frame", window).AddComponent(new Image { Sprite = S("ui_dialog_frame"), Type = ImageType.Sliced });
            frame.RaycastTarget = true;
            UiFactory.Image("leafL", window, S("tut_corner_leaf"), new Vector2(0, 1), new Vector2(40, -30), new Vector2(150, 120)).RaycastTarget = false;
            var leafR = UiFactory.Image("leafR", window, S("tut_corner_leaf"), new Vector2(1, 1), new Vector2(-40, -30), new Vector2(150, 120));
            leafR.RaycastTarget = false;
            // A negative x scale mirrors the left corner's leaf, so one sprite serves both
            // corners.
            leafR.Transform.LocalScale = new Vector3(-1, 1, 1);
            dialog.subtitleText = IslandText("subtitleText", window, "", new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(700, 90), 54);

            // the banner strip behind its frame, with the page edges and the arrows beside it
            const float bannerY = 255;
            dialog.offsetBackPage = UiFactory.Image("offsetBackPage", window, S("tut_deco_back"), Centre, new Vector2(-452, bannerY), new Vector2(70, 420));
            dialog.offsetNextPage = UiFactory.Image("offsetNextPage", window, S("tut_deco_next"), Centre, new Vector2(452, bannerY), new Vector2(70, 420));
            dialog.offsetBackPage.RaycastTarget = dialog.offsetNextPage.RaycastTarget = false;
            // The mask cuts off whatever part of the strip lies outside 860 by 480, so that
            // neighbouring banners stay hidden while the strip slides.
            var view = UiFactory.Rect("bannerView", window, Centre, new Vector2(0, bannerY), new Vector2(860, 480));
            view.AddComponent(new RectMask());
            dialog.rt = UiFactory.Rect("bannerStrip", view, Centre, Vector2.Zero, new Vector2(860, 480)).Rect;
            // At 884 by 504 the frame is 12 larger than the view on each side and is created after
            // it, so it covers the strip's cut edges.
            UiFactory.Image("bannerFrame", window, S("tut_banner_frame"), Centre, new Vector2(0, bannerY), new Vector2(884, 504)).RaycastTarget = false;
            // The handlers belong to this dialog's own component, which is why the component is
            // added to the root before the buttons are made.
            dialog.beforeButton = ArrowButton("beforeButton", window, "tut_arrow_back", new Vector2(-424, bannerY), arrowAnim, dialog.BackOnClick, nameof(TutorialDialog.BackOnClick));
            dialog.nextButton = ArrowButton("nextButton", window, "tut_arrow_next", new Vector2(424, bannerY), arrowAnim, dialog.NextOnClick, nameof(TutorialDialog.NextOnClick));

            // the comment: sized so that an authored line of up to 31 characters is one line; a longer
            // one wraps where a phrase ends
            var comment = PanelText("commentText", window, "", Centre, new Vector2(0, -190), new Vector2(CommentWidth, 300), CommentWidth / CommentLineChars);
            // The font size passed above is 940 / 31, about 30.3, so 31 full-width characters just
            // fill the line and a 32nd wraps. Changing either constant changes the text size.
            comment.LineSpacing = 1.3f;
            dialog.commentText = comment;

            // the main button: next, or close on the last page
            var main = UiFactory.Button("closeButton", window, S("cmn_btn_01"), new Vector2(0.5f, 0), new Vector2(0, 118), new Vector2(440, 132), () => { }, "NextOnClick");
            // Removes the empty action given above, so the button leaves the factory without a
            // listener, although the arrows are already connected.
            main.OnClick.RemoveAllListeners();
            dialog.closeButton = main;
            dialog.closeButtonImage = (Image)main.TargetGraphic!;
            // The caption is a picture and not a text. It starts as "next", and the dialog keeps
            // the Image so that it can be swapped.
            dialog.closeButtonText = UiFactory.Image("closeButtonText", main.Owner, S("text_img_next"), Centre, new Vector2(0, 3), new Vector2(250, 92));
            dialog.closeButtonText.RaycastTarget = false;
            return root;
        });
    }

    /// <summary>The width of a tutorial page's comment and the full-width characters an authored line of it may have.</summary>
    public const float CommentWidth = 940, CommentLineChars = 31;

    private static SceneObject ArrowButton(string name, SceneObject parent, string sprite, Vector2 pos, AnimatorController anim, Action onClick, string handler)
    {
        var b = UiFactory.Button(name, parent, S(sprite), Centre, pos, new Vector2(130, 150), onClick, handler);
        // No press offset, because the arrow's feedback is the squash played by the animator on
        // this same object.
        b.PressOffset = 0;
        b.Owner.AddComponent(new Animator { Controller = anim, UpdateMode = AnimatorUpdateMode.UnscaledTime });
        // Returns the object and not the Button, since the dialog's arrow fields hold scene
        // objects.
        return b.Owner;
    }

    // ---- the sleep dialog ------------------------------------------------------------------------

    private static Prefab RegisterSleepDialog() => Resources.RegisterPrefab("Prefab/Main/SleepDialog", () =>
    {
        var root = new SceneObject("SleepDialog", ui: true);
        root.Rect.Stretch();
        // Added before the window is built, because the close button at the end binds to this
        // instance's OnCancel.
        var dialog = root.AddComponent(new SleepDialog());
        // The night tint fills the screen and takes the pointer, so the island beneath cannot be
        // touched while the dialog is up.
        root.AddComponent(new Image { Color = GameScene.Tints.NightDim }).RaycastTarget = true;
        // The centre rectangle advert sits over the middle of the window (60 % down the screen).
        var window = UiFactory.Rect("window", root, new Vector2(0.5f, 1), new Vector2(0, -1010), new Vector2(960, 1560));
        window.AddComponent(new CanvasGroup());
        window.AddComponent(new PopIn());
        UiFactory.Stretch("frame", window).AddComponent(new Image { Sprite = S("ui_dialog_frame"), Type = ImageType.Sliced }).RaycastTarget = true;
        IslandText("sleepTitle", window, "ひとやすみ中", new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(700, 90), 54);
        PanelText("sleepText", window, "たぬきたちもひとやすみしています\nまた島にもどって遊んでね", new Vector2(0.5f, 1), new Vector2(0, -225), new Vector2(860, 130), 40).LineSpacing = 1.2f;
        // the picture waits where the centre rectangle shows (it covers the picture when it comes)
        UiFactory.Image("sleepImage", window, S("sleep_img"), Centre, new Vector2(0, -142), new Vector2(800, 412)).RaycastTarget = false;
        LabelButton("closeButton", window, "cmn_btn_01", "島にもどる", new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(460, 132), dialog.OnCancel, nameof(SleepDialog.OnCancel), 52);
        return root;
    });
}
