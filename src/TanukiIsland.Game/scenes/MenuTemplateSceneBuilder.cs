/*
 * Builds in code the object trees that serve as templates for the menu's list rows and dialogs,
 * and registers each builder under a resource path. A builder makes a root, puts a row or dialog
 * component on it, lays out pictures, texts and buttons, and stores in the component the parts it
 * has to fill in later. Rows hold the templates of the dialogs they open, and the check dialogs
 * hold those of their result dialogs, so registration runs from results back to rows. Small
 * helpers at the top keep the buttons, stars and framed icons alike across the dialogs.
 */
using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game.Content.Art;
using static TanukiIsland.Game.Scenes.GameScene;

namespace TanukiIsland.Game.Scenes;

/// <summary>The templates of the menu: the list rows and the dialogs the menu opens.</summary>
public static class MenuTemplateSceneBuilder
{
    /// <summary>
    /// These paths are used twice, in Register and in the LoadPrefab calls of the builders, so both
    /// sides must go through the constants. For the dialogs, the last part of the path is also the
    /// name of the root object; both row templates name theirs "row".
    /// </summary>
    public const string CharaRowPath = "Prefab/Menu/CharaList";
    public const string ItemRowPath = "Prefab/Menu/ItemList";
    public const string InvitingCheckPath = "Prefab/Menu/InvitingCheckDialog";
    public const string InvitingResultPath = "Prefab/Menu/InvitingToTanuki";
    public const string LevelUpCheckPath = "Prefab/Menu/LevelUpCheckDialog";
    public const string LevelUpResultPath = "Prefab/Menu/CharaLevelUpDialog";
    public const string TanukiDetailPath = "Prefab/Main/TanukiDetailDialog";
    public const string BeforeIslandPath = "Prefab/Menu/BeforeIslandLevelUp";
    public const string AfterIslandPath = "Prefab/Menu/AfterLevelUpDialog";
    public const string ItemGetPath = "Prefab/Menu/ItemGetDialog";
    public const string ItemDetailPath = "Prefab/Menu/ItemDetailDialog";

    /// <summary>Label pictures on the row buttons are drawn large and shown at this scale.</summary>
    private const float LabelScale = 0.55f;

    /// <summary>
    /// Each path is registered before a builder that loads it: the invitation result before its
    /// check, the level-up result before its check, the island result before its question, and the
    /// two rows last, since they load the dialogs above them. A new template belongs before
    /// whatever refers to it.
    /// </summary>
    internal static void Register()
    {
        Resources.RegisterPrefab(InvitingResultPath, BuildInvitingResult);
        Resources.RegisterPrefab(InvitingCheckPath, BuildInvitingCheck);
        Resources.RegisterPrefab(LevelUpResultPath, BuildLevelUpResult);
        Resources.RegisterPrefab(LevelUpCheckPath, BuildLevelUpCheck);
        Resources.RegisterPrefab(TanukiDetailPath, BuildTanukiDetail);
        Resources.RegisterPrefab(AfterIslandPath, BuildAfterIslandLevelUp);
        Resources.RegisterPrefab(BeforeIslandPath, BuildBeforeIslandLevelUp);
        Resources.RegisterPrefab(ItemGetPath, BuildItemGet);
        Resources.RegisterPrefab(ItemDetailPath, BuildItemDetail);
        Resources.RegisterPrefab(CharaRowPath, BuildCharaRow);
        Resources.RegisterPrefab(ItemRowPath, BuildItemRow);
    }

    /// <summary>
    /// Adds a picture that takes no touches. Many of these lie on or beside a button, and with
    /// RaycastTarget left on they could catch the press meant for it.
    /// </summary>
    private static Image Pic(string name, SceneObject parent, string sprite, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var img = UiFactory.Image(name, parent, S(sprite), anchor, pos, size);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A text whose rectangle starts at <paramref name="left"/> (its pivot on the left edge).</summary>
    private static Text LeftText(string name, SceneObject parent, string value, float left, float y, Vector2 size, float fontSize, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var t = PanelText(name, parent, value, Centre, new Vector2(left, y), size, fontSize, align);
        // With the pivot moved to the left edge, the x given above is where the text begins and
        // not its middle: left -240 with a width of 380 covers -240 to 140.
        t.Rect.Pivot = new Vector2(0, 0.5f);
        return t;
    }

    /// <summary>
    /// Makes one picture per possible level, unlit at first, with names counted from 1. The place
    /// of star i is x0 + step * i, so with x0 -222 and step 44 the third star stands at -134. The
    /// returned list is in level order, and the row or dialog component gets it as its own list.
    /// </summary>
    private static List<Image> StarRow(string prefix, SceneObject parent, Vector2 anchor, float x0, float y, float size, float step)
    {
        var list = new List<Image>(Const.ANIMAL_LEVEL_MAX);
        for (int i = 0; i < Const.ANIMAL_LEVEL_MAX; i++)
            list.Add(Pic(prefix + (i + 1), parent, "menu_img_star_00", anchor, new Vector2(x0 + step * i, y), new Vector2(size, size)));
        return list;
    }

    /// <summary>Where the figure of a result dialog stands, from the window's top.</summary>
    private const float ResultIconY = 330;

    /// <summary>
    /// A result dialog's window: tall, with its content above the middle of the screen and its close
    /// button low, so that the centre rectangle advert shown with the result covers neither. The
    /// celebration's ribbon is its title.
    /// </summary>
    private static SceneObject ResultShell(SceneObject root) => DialogSceneBuilder.DialogShell(root, new Vector2(900, 1500), "");

    /// <summary>
    /// The rectangle is just a 10 by 10 holder for the position; the result dialogs place these at
    /// the same point as their picture, one before it and one after it in the order of children.
    /// </summary>
    private static SkeletonGraphic Celebration(string name, SceneObject parent, Vector2 pos)
    {
        var o = UiFactory.Rect(name, parent, Top, pos, new Vector2(10, 10));
        return o.AddComponent(new SkeletonGraphic { SkeletonData = MenuArt.Celebration, PixelsPerUnit = 100 });
    }

    /// <summary>
    /// Shares the bottom line with CancelButton: centres at 200 and -200 with a width of 360 leave
    /// 40 between the two. The handler is given twice, as the action and as the name "OnOK", and
    /// both must mean the same method.
    /// </summary>
    private static Button OkButton(SceneObject window, string label, Action act) =>
        LabelButton("okButton", window, "cmn_btn_01", label, new Vector2(0.5f, 0), new Vector2(200, 110), new Vector2(360, 120), act, "OnOK", 44);

    private static Button CancelButton(SceneObject window, Action act) =>
        LabelButton("cancelButton", window, "cmn_btn_04", "やめる", new Vector2(0.5f, 0), new Vector2(-200, 110), new Vector2(360, 120), act, "OnCancel", 44);

    /// <summary>
    /// The single button of a dialog with nothing to decide, centred where the pair would otherwise
    /// stand. The handler name defaults to "OnCancel", so a dialog that closes through another
    /// method must pass that name along with the action.
    /// </summary>
    private static Button CloseButton(SceneObject window, Action act, string handler = "OnCancel") =>
        LabelButton("closeButton", window, "cmn_btn_01", "とじる", new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(420, 120), act, handler, 48);

    /// <summary>
    /// Sizes the icon from its frame: with y -270 and size 230 the icon is 211.6 wide and its
    /// centre is at -263.1, slightly above the frame's centre. The returned icon is the part to
    /// refill; the frame stays as it is.
    /// </summary>
    private static Image IconInFrame(SceneObject window, string name, float y, float size)
    {
        Pic(name + "Frame", window, "menu_icon_frame", Top, new Vector2(0, y), new Vector2(size, size));
        var icon = Pic(name, window, "menu_chara_none", Top, new Vector2(0, y + size * 0.03f), new Vector2(size * 0.92f, size * 0.92f));
        icon.PreserveAspect = true;
        return icon;
    }

    // ---- rows ---------------------------------------------------------------------------------

    private static SceneObject BuildCharaRow()
    {
        var root = new SceneObject("row", ui: true);
        root.Rect.SizeDelta = MenuSceneBuilder.RowSize;
        var bg = UiFactory.Image("rowBg", root, S("menu_row_bg"), Centre, new Vector2(0, 6), new Vector2(MenuSceneBuilder.RowSize.X, 218));
        // Unlike the pictures made by Pic, the background takes touches, so the whole width of the
        // row answers and not just its buttons.
        bg.RaycastTarget = true;
        // The component exists before the buttons because they bind its methods, and it joins the
        // root at the end, when its references are filled. The dialog templates are loaded here,
        // so their paths must be registered by the time this builder runs.
        var row = new CharaListDialog
        {
            charaAtlas = Resources.GetAtlas("chara"),
            menuAtlas = Resources.GetAtlas(MenuArt.Atlas),
            textAtlas = Resources.GetAtlas(UiArt.Atlas),
            cmnAtlas = Resources.GetAtlas(UiArt.Atlas),
            tanukiDetailDialog = Resources.LoadPrefab(TanukiDetailPath),
            levelUpCheckDialog = Resources.LoadPrefab(LevelUpCheckPath),
            invitingCheckDialog = Resources.LoadPrefab(InvitingCheckPath),
        };
        Pic("iconFrame", root, "menu_icon_frame", Centre, new Vector2(-355, 6), new Vector2(190, 190));
        row.tanukiIcon = Pic("tanukiIcon", root, "menu_chara_none", Centre, new Vector2(-355, 10), new Vector2(176, 176));
        row.tanukiIcon.PreserveAspect = true;
        row.questionIcon = Pic("questionIcon", root, "menu_img_question", Centre, new Vector2(-355, 6), new Vector2(110, 110));
        var details = UiFactory.Button("detailsImage", root, null, Centre, new Vector2(-355, 6), new Vector2(190, 190), row.ShowTanukiDialog, "ShowTanukiDialog");
        row.detailsImage = (Image)details.TargetGraphic!;
        // The button has no sprite, and its plain picture is made clear: the icon below stays
        // visible while the full 190 by 190 frame takes the press.
        row.detailsImage.Color = MenuSceneBuilder.Clear;
        // Stands on the lower right corner of the frame, 73 right of and 70 below its centre. It
        // takes no touches itself, so a press on it still reaches the details button.
        row.detailsImage2 = Pic("detailsImage2", root, "menu_icon_detail", Centre, new Vector2(-282, -64), new Vector2(58, 58));

        row.tanukiName = LeftText("tanukiName", root, "", -240, 64, new Vector2(380, 60), 44);
        row.tanukiName.BestFit = true;
        var invited = UiFactory.Image("invitedText", root, S("menu_pill"), Centre, new Vector2(-95, 64), new Vector2(160, 48));
        invited.RaycastTarget = false;
        invited.Rect.Pivot = new Vector2(0, 0.5f);
        // The text sits on the same object as the pill picture, so switching off the text's owner
        // hides both, and the owner's active state tells whether the mark is shown.
        row.invitedText = invited.Owner.AddComponent(new Text { Value = "招待ずみ", FontSize = 28, Color = Color.White, OutlineWidth = 3, OutlineColor = Outline, Font = 1 });
        row.levelImageList = StarRow("star", root, Centre, -222, 14, 38, 44);

        // Coins per visit, friendship and the button side by side, each with room for its largest value.
        var money = UiFactory.Rect("moneyBox", root, Centre, new Vector2(-240, -44), new Vector2(180, 56));
        money.Rect.Pivot = new Vector2(0, 0.5f);
        Pic("moneyIcon", money, "ui_coin_icon", new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(46, 46));
        // The text is placed from the middle of the 180 wide box: -37 is 53 from its left edge,
        // just past the coin, which ends at 47. The 125 wide text then ends at 178, inside the
        // box.
        row.moneyText = Utilties.FitNumber(LeftText("moneyText", money, "0", -37, 0, new Vector2(125, 56), 38));
        // Starts at -50, where the money box, reaching from -240 to -60, leaves a gap of 10. It
        // ends at 150, short of the button's left edge at 183, so widening either box uses up that
        // room.
        var friend = UiFactory.Rect("friendlyBox", root, Centre, new Vector2(-50, -44), new Vector2(200, 56));
        friend.Rect.Pivot = new Vector2(0, 0.5f);
        Pic("friendlyIcon", friend, "menu_icon_heart", new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(44, 44));
        row.friendlyText = Utilties.FitNumber(LeftText("friendlyText", friend, "0", -50, 0, new Vector2(150, 56), 38));
        // Takes up the same area as the stars, the coins and the friendship value, so a row that
        // showed the hint together with them would draw them over each other.
        row.unreleasedText = LeftText("unreleasedText", root, "", -240, -30, new Vector2(420, 110), 30);
        row.unreleasedText.Color = MenuSceneBuilder.Caption;

        var price = UiFactory.Rect("priceBox", root, Centre, new Vector2(320, 60), new Vector2(250, 56));
        Pic("priceIcon", price, "ui_coin_icon", new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(44, 44));
        row.levelUpMoneyText = Utilties.FitNumber(PanelText("levelUpMoneyText", price, "0", Centre, new Vector2(22, 0), new Vector2(196, 56), 40, TextAnchor.MiddleRight));
        row.levelUpMoneyText.Color = Highlight;
        row.levelUpButton = UiFactory.Button("levelUpButton", root, S("cmn_btn_02"), Centre, new Vector2(318, -30), new Vector2(270, 110), row.BtnDialog, "BtnDialog");
        row.levelupButtonImage = (Image)row.levelUpButton.TargetGraphic!;
        // A child of the button, so it moves and hides with it. At LabelScale the 420 by 92
        // picture is shown at 231 by about 51, which fits the 270 by 110 button.
        var label = Pic("levelupButtonTextImage", row.levelUpButton.Owner, "text_img_levelup", Centre, new Vector2(0, 4), new Vector2(420, 92));
        label.Transform.LocalScale = new Vector3(LabelScale, LabelScale, 1);
        row.levelupButtonTextImage = label;
        root.AddComponent(row);
        return root;
    }

    /// <summary>
    /// Follows the plan of the tanuki row, with the same size, background and icon frame, so both
    /// lists look alike. The receive button and the stump switch share the right side around x 300,
    /// so they overlap if both are shown.
    /// </summary>
    private static SceneObject BuildItemRow()
    {
        var root = new SceneObject("row", ui: true);
        root.Rect.SizeDelta = MenuSceneBuilder.RowSize;
        var bg = UiFactory.Image("rowBg", root, S("menu_row_bg"), Centre, new Vector2(0, 6), new Vector2(MenuSceneBuilder.RowSize.X, 218));
        bg.RaycastTarget = true;
        var row = new ItemList
        {
            itemAtlas = Resources.GetAtlas(ItemArt.Atlas),
            menuAtlas = Resources.GetAtlas(MenuArt.Atlas),
            itemDetailDialog = Resources.LoadPrefab(ItemDetailPath),
            itemGetDialog = Resources.LoadPrefab(ItemGetPath),
        };
        Pic("iconFrame", root, "menu_icon_frame", Centre, new Vector2(-355, 6), new Vector2(190, 190));
        row.itemIcon = Pic("itemIcon", root, "menu_img_question", Centre, new Vector2(-355, 8), new Vector2(150, 150));
        row.itemIcon.PreserveAspect = true;
        row.iconButton = UiFactory.Button("iconButton", root, null, Centre, new Vector2(-355, 6), new Vector2(190, 190), row.OnIconButton, "OnIconButton");
        ((Image)row.iconButton.TargetGraphic!).Color = MenuSceneBuilder.Clear;
        row.iconBtnSupport = UiFactory.Button("iconBtnSupport", root, S("menu_icon_detail"), Centre, new Vector2(-282, -64), new Vector2(58, 58), () => { }, "ShowItemDetailDialog");
        // The component gets the whole button object, so switching it off removes the mark and its
        // touch area in one step.
        row.detailImage = row.iconBtnSupport.Owner;

        row.itemName = LeftText("itemName", root, "", -220, 64, new Vector2(370, 60), 40);
        row.itemName.BestFit = true;
        row.itemComment = LeftText("itemComment", root, "", -220, -34, new Vector2(370, 124), 28);
        row.itemComment.Color = MenuSceneBuilder.Caption;
        row.itemComment.BestFit = true;
        row.itemComment.LineSpacing = 1.05f;

        row.receivingButton = UiFactory.Button("receivingButton", root, S("cmn_btn_01"), Centre, new Vector2(300, 0), new Vector2(290, 110), () => { }, "ItemReceiving");
        var receive = Pic("receiveLabel", row.receivingButton.Owner, "text_img_receive", Centre, new Vector2(0, 4), new Vector2(300, 92));
        // Shown at 186 by about 57 inside the 290 by 110 button; this label has its own scale and
        // does not follow LabelScale.
        receive.Transform.LocalScale = new Vector3(0.62f, 0.62f, 1);

        var set = UiFactory.Button("setupButton", root, S("menu_switch_off"), Centre, new Vector2(300, -24), new Vector2(200, 84), () => { }, "SwitchToggle");
        set.PressOffset = 2;
        // A child of the switch although it stands above it, so the caption disappears together
        // with the switch.
        PanelText("setupCaption", set.Owner, "切り株にセット", Centre, new Vector2(0, 80), new Vector2(300, 44), 30).Color = MenuSceneBuilder.Caption;
        var onText = Pic("onText", set.Owner, "text_img_on", Centre, new Vector2(-40, 2), new Vector2(90, 56));
        var offText = Pic("offText", set.Owner, "text_img_off", Centre, new Vector2(40, 2), new Vector2(100, 56));
        // The template starts in the off position: the knob is on the left, its edge at -96 within
        // the button's -100, over the off background. The toggle gets the knob's rectangle as its
        // handle, and both backgrounds and both texts to choose from.
        var knob = Pic("handle", set.Owner, "menu_switch_knob", Centre, new Vector2(-58, 0), new Vector2(76, 76));
        var toggle = new ItemToggle
        {
            backgroundImage = (Image)set.TargetGraphic!,
            handle = knob.Rect,
            onImage = S("menu_switch_on"),
            offImage = S("menu_switch_off"),
            onText = onText.Owner,
            offText = offText.Owner,
        };
        set.Owner.AddComponent(toggle);
        row.setupButton = set;
        row.itemToggle = toggle;
        root.AddComponent(row);
        return root;
    }

    // ---- the tanuki list's dialogs ----------------------------------------------------------

    private static SceneObject BuildInvitingCheck()
    {
        var root = new SceneObject("InvitingCheckDialog", ui: true);
        // The component is added first so that the buttons below can bind its methods; its other
        // fields are filled as the window is built. The result template must already be registered
        // for this load.
        var d = root.AddComponent(new InvitingCheckDialog { invitingToTanuki = Resources.LoadPrefab(InvitingResultPath) });
        var window = DialogSceneBuilder.DialogShell(root, new Vector2(900, 840), "しょうたい");
        d.tanukiIcon = IconInFrame(window, "tanukiIcon", -270, 230);
        // Placed on the same centre as the icon and after it, and not kept in the component, so
        // nothing here gives the dialog a handle to hide it.
        Pic("questionIcon", window, "menu_img_question", Top, new Vector2(0, -270), new Vector2(120, 120));
        d.islandCommentText = PanelText("islandCommentText", window, "", Top, new Vector2(0, -500), new Vector2(820, 170), 40);
        d.islandCommentText.LineSpacing = 1.1f;
        CancelButton(window, d.OnCancel);
        OkButton(window, "しょうたいする", d.OnOK);
        // The animator is read from the window that the shell returned and not from the root, so
        // the shell has to exist first. The other dialogs do the same.
        d.animator = window.GetComponent<Animator>();
        return root;
    }

    private static SceneObject BuildInvitingResult()
    {
        var root = new SceneObject("InvitingToTanuki", ui: true);
        var d = root.AddComponent(new InvitingToTanuki());
        var window = ResultShell(root);
        // One celebration is added before the frame and icon and the other after them, so the
        // pictures stand between the two in the order of children. Moving either call changes that
        // layering.
        d.skeletonGraphic2 = Celebration("skeletonGraphic2", window, new Vector2(0, -ResultIconY));
        Pic("tanukiIconFrame", window, "menu_icon_frame", Top, new Vector2(0, -ResultIconY + 10), new Vector2(220, 220));
        d.tanukiIcon = Pic("tanukiIcon", window, "menu_chara_none", Top, new Vector2(0, -ResultIconY + 14), new Vector2(202, 202));
        d.tanukiIcon.PreserveAspect = true;
        Pic("questionIcon", window, "menu_img_question", Top, new Vector2(0, -ResultIconY + 10), new Vector2(120, 120));
        d.skeletonGraphic = Celebration("skeletonGraphic", window, new Vector2(0, -ResultIconY));
        PanelText("invitedMessage", window, "あたらしいたぬきを島に招待しました！\n島で見つけてタッチしてみよう", Top, new Vector2(0, -540), new Vector2(840, 110), 36).LineSpacing = 1.1f;
        CloseButton(window, d.OnCancel);
        d.animator = window.GetComponent<Animator>();
        return root;
    }

    /// <summary>
    /// Asks before a level-up and shows it as two star lines, now and after. Both lines come from
    /// the same helper, so their stars and coins stand in the same columns and can be compared by
    /// eye.
    /// </summary>
    private static SceneObject BuildLevelUpCheck()
    {
        var root = new SceneObject("LevelUpCheckDialog", ui: true);
        var d = root.AddComponent(new LevelUpCheckDialog { menuAtlas = Resources.GetAtlas(MenuArt.Atlas), charaLevelUpDialog = Resources.LoadPrefab(LevelUpResultPath) });
        var window = DialogSceneBuilder.DialogShell(root, new Vector2(900, 1040), "レベルアップ");
        d.tanukiIcon = IconInFrame(window, "tanukiIcon", -250, 210);
        d.levelUpCheckComment = PanelText("levelUpCheckComment", window, "", Top, new Vector2(0, -455), new Vector2(820, 160), 40);
        d.levelUpCheckComment.LineSpacing = 1.1f;
        LevelCompare(window, -590, "いま", out d.beforeLevelList, out d.currentReceiveCoin);
        LevelCompare(window, -680, "アップ後", out d.afterLevelList, out d.afterReceiveCoin);
        CancelButton(window, d.OnCancel);
        OkButton(window, "レベルアップ", d.OnOK);
        d.animator = window.GetComponent<Animator>();
        return root;
    }

    /// <summary>A line of eight stars with a caption before it and the coins per visit after it.</summary>
    private static void LevelCompare(SceneObject window, float y, string caption, out List<Image> stars, out Text coins)
    {
        // The caption also decides the object names: the two listed words give "beforeLine" and
        // any other gives "afterLine". A third word for the earlier level must be added here, or
        // both lines of a dialog would carry the same names.
        var line = UiFactory.Rect(caption == "いま" || caption == "まえ" ? "beforeLine" : "afterLine", window, Top, new Vector2(0, y), new Vector2(840, 70));
        var c = PanelText(line.Name + "Caption", line, caption, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(140, 56), 30);
        c.Color = MenuSceneBuilder.Caption;
        // The line's name becomes the prefix, giving names such as beforeLineStar1. Stars are 48
        // wide at a step of 54, which leaves 6 between them.
        stars = StarRow(line.Name + "Star", line, Centre, -250, 0, 48, 54);
        Pic(line.Name + "Coin", line, "ui_coin_icon", Centre, new Vector2(228, 0), new Vector2(46, 46));
        coins = Utilties.FitNumber(PanelText(line.Name + "Coins", line, "0", Centre, new Vector2(330, 0), new Vector2(160, 60), 40, TextAnchor.MiddleLeft));
        coins.Rect.Pivot = new Vector2(0.5f, 0.5f);
    }

    private static SceneObject BuildLevelUpResult()
    {
        var root = new SceneObject("CharaLevelUpDialog", ui: true);
        var d = root.AddComponent(new CharaLevelUpDialog());
        var window = ResultShell(root);
        d.skeletonGraphic2 = Celebration("skeletonGraphic2", window, new Vector2(0, -ResultIconY));
        Pic("tanukiIconFrame", window, "menu_icon_frame", Top, new Vector2(0, -ResultIconY + 10), new Vector2(200, 200));
        d.tanukiIcon = Pic("tanukiIcon", window, "menu_chara_none", Top, new Vector2(0, -ResultIconY + 14), new Vector2(184, 184));
        d.tanukiIcon.PreserveAspect = true;
        d.skeletonGraphic = Celebration("skeletonGraphic", window, new Vector2(0, -ResultIconY));
        // The caption differs from the check dialog's, but it is also a listed word, so this line
        // is still named "beforeLine". The lines are 80 apart and 70 high, and the lower one ends
        // at -605, above the middle of the 1500 high window at -750.
        LevelCompare(window, -490, "まえ", out d.beforeLevels, out d.currentCoin);
        LevelCompare(window, -570, "アップ後", out d.afterLevels, out d.afterCoin);
        CloseButton(window, d.OnCancel);
        d.animator = window.GetComponent<Animator>();
        return root;
    }

    private static SceneObject BuildTanukiDetail()
    {
        var root = new SceneObject("TanukiDetailDialog", ui: true);
        var d = root.AddComponent(new TanukiDetailDialog { menuAtlas = Resources.GetAtlas(MenuArt.Atlas) });
        var window = DialogSceneBuilder.DialogShell(root, new Vector2(940, 1520), "");
        d.tanukiName = PanelText("tanukiName", window, "", Top, new Vector2(0, -70), new Vector2(820, 80), 52);
        var stage = UiFactory.Image("stage", window, S("menu_detail_stage"), Top, new Vector2(0, -500), new Vector2(820, 600));
        stage.RaycastTarget = false;
        // Anchored to the bottom edge of the stage and 90 above it, so the figure keeps its
        // distance from the ground if the stage's height changes.
        var figure = UiFactory.Rect("tanukiSpineAnime", stage.Owner, new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(10, 10));
        d.tanukiSpineAnime = figure.AddComponent(new SkeletonGraphic { SkeletonData = AnimalSkeletons.Tanuki, PixelsPerUnit = 380 });
        // As large as the stage itself, so a touch beside the figure also calls SpineChangeAnime;
        // if the stage is resized, this size has to follow.
        var tap = UiFactory.Button("figureButton", stage.Owner, null, Centre, Vector2.Zero, new Vector2(820, 600), d.SpineChangeAnime, "SpineChangeAnime");
        ((Image)tap.TargetGraphic!).Color = MenuSceneBuilder.Clear;
        tap.PressOffset = 0;
        // Over the grass of the stage: white with the game's brown outline, like the other texts over pictures.
        var hint = PanelText("figureHint", stage.Owner, "タッチするとうごくよ", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(600, 48), 32);
        hint.Color = Color.White;
        hint.OutlineWidth = 5;
        hint.OutlineColor = Outline;
        // The object is handed over and not just the text, so the dialog can take the whole hint
        // away.
        d.figureHint = hint.Owner;
        var label = UiFactory.Image("newFaceLabel", window, S("menu_pill"), Top, new Vector2(0, -150), new Vector2(360, 60));
        label.RaycastTarget = false;
        label.Owner.AddComponent(new Text { Value = "はじめまして！", FontSize = 34, Color = Color.White, OutlineWidth = 4, OutlineColor = Outline, Font = 1 });
        // Text and pill share this object, so one switch shows or hides the greeting. It lies in
        // the strip above the stage, whose top edge is at -200.
        d.newFaceLabel = label.Owner;
        d.levelImage = StarRow("levelStar", window, Top, -224, -850, 56, 64);

        var info = UiFactory.Rect("detailInfo", window, Top, new Vector2(0, -950), new Vector2(840, 80));
        Pic("coinIcon", info, "ui_coin_icon", Centre, new Vector2(-390, 0), new Vector2(52, 52));
        PanelText("coinCaption", info, "1回のコイン", Centre, new Vector2(-270, 0), new Vector2(180, 50), 28).Color = MenuSceneBuilder.Caption;
        d.coinCount = Utilties.FitNumber(PanelText("coinCount", info, "0", Centre, new Vector2(-90, 0), new Vector2(190, 60), 42, TextAnchor.MiddleLeft));
        Pic("heartIcon", info, "menu_icon_heart", Centre, new Vector2(40, 0), new Vector2(50, 50));
        PanelText("friendlyCaption", info, "なかよし度", Centre, new Vector2(150, 0), new Vector2(160, 50), 28).Color = MenuSceneBuilder.Caption;
        d.friendlyCount = Utilties.FitNumber(PanelText("friendlyCount", info, "0", Centre, new Vector2(320, 0), new Vector2(180, 60), 42, TextAnchor.MiddleLeft));

        var descBox = UiFactory.Image("descriptionBox", window, S("menu_block_bg"), Top, new Vector2(0, -1135), new Vector2(840, 230));
        descBox.RaycastTarget = false;
        d.tanukiDescription = PanelText("tanukiDescription", descBox.Owner, "", Centre, Vector2.Zero, new Vector2(780, 200), 34);
        d.tanukiDescription.LineSpacing = 1.15f;
        // This dialog closes through ClosePanel, so the name is passed as well; the default would
        // name OnCancel.
        CloseButton(window, d.ClosePanel, "ClosePanel");
        d.animator = window.GetComponent<Animator>();
        return root;
    }

    // ---- the island page's dialogs -------------------------------------------------------------

    private static SceneObject BuildBeforeIslandLevelUp()
    {
        var root = new SceneObject("BeforeIslandLevelUp", ui: true);
        var d = root.AddComponent(new BeforeIslandLevelUp { afterLevelUPDialog = Resources.LoadPrefab(AfterIslandPath) });
        var window = DialogSceneBuilder.DialogShell(root, new Vector2(900, 1040), "島レベルアップ");
        d.currentLevel = PanelText("currentLevel", window, "", Top, new Vector2(0, -190), new Vector2(800, 60), 40);
        d.nextLevel = PanelText("nextLevel", window, "", Top, new Vector2(0, -255), new Vector2(800, 64), 46);
        d.nextLevel.Color = Highlight;
        PanelText("spawnCaption", window, "一度に島に来るたぬき", Top, new Vector2(0, -345), new Vector2(800, 44), 32).Color = MenuSceneBuilder.Caption;
        // The empty prefix picks the plain names and places the parts from the top of the window,
        // so y is a distance from the window's edge here.
        SpawnCompare(window, -415, out d.currentMaxSpawnCount, out d.nextMaxSpawnCount, "");
        d.nextDescription = PanelText("nextDescription", window, "", Top, new Vector2(0, -535), new Vector2(820, 120), 34);
        d.levelComment = PanelText("levelComment", window, "", Top, new Vector2(0, -700), new Vector2(820, 160), 40);
        d.levelComment.LineSpacing = 1.1f;
        CancelButton(window, d.OnCancel);
        OkButton(window, "あげる", d.OnOK);
        d.animator = window.GetComponent<Animator>();
        return root;
    }

    /// <summary>"3 匹 → 4 匹".</summary>
    private static void SpawnCompare(SceneObject parent, float y, out Text now, out Text next, string prefix, float x = 0)
    {
        // The prefix sets both the anchor and the names. Empty means placed straight on a window;
        // otherwise the parent is a body of its own, y counts from its middle, and the prefix
        // keeps names apart when one dialog holds two of these lines, as with
        // normalCurrentPopCount and maxCurrentPopCount.
        var a = prefix == "" ? Top : Centre;
        now = Utilties.FitNumber(PanelText(prefix == "" ? "currentMaxSpawnCount" : prefix + "CurrentPopCount", parent, "0", a, new Vector2(x - 160, y), new Vector2(140, 72), 60, TextAnchor.MiddleRight));
        PanelText(prefix + "NowUnit", parent, "匹", a, new Vector2(x - 60, y - 6), new Vector2(60, 60), 34, TextAnchor.MiddleLeft);
        Pic(prefix + "SpawnArrow", parent, "menu_img_arrow", a, new Vector2(x + 20, y), new Vector2(64, 48));
        next = Utilties.FitNumber(PanelText(prefix == "" ? "nextMaxSpawnCount" : prefix + "NextPopCount", parent, "0", a, new Vector2(x + 140, y), new Vector2(140, 72), 60, TextAnchor.MiddleRight));
        next.Color = Highlight;
        PanelText(prefix + "NextUnit", parent, "匹", a, new Vector2(x + 240, y - 6), new Vector2(60, 60), 34, TextAnchor.MiddleLeft);
    }

    private static SceneObject BuildAfterIslandLevelUp()
    {
        var root = new SceneObject("AfterLevelUpDialog", ui: true);
        var d = root.AddComponent(new AfterLevelUpDialog());
        var window = ResultShell(root);
        // Everything this result says stands above the advert shown under the window's middle, with a
        // margin: the picture a little smaller and higher than the other results' figures.
        const float iconY = ResultIconY - 30;
        d.loopSpineAnime = Celebration("loopSpineAnime", window, new Vector2(0, -iconY));
        Pic("islandPicture", window, "menu_island_pic", Top, new Vector2(0, -iconY + 30), new Vector2(240, 150));
        d.noLoopSpineAnime = Celebration("noLoopSpineAnime", window, new Vector2(0, -iconY));
        d.levelText = PanelText("afterIslandLevel", window, "", Top, new Vector2(0, -372), new Vector2(600, 56), 44);
        d.levelSlider = MenuSceneBuilder.BuildLevelSlider(window, new Vector2(0, -418), new Vector2(600, 32));

        var normal = UiFactory.Rect("normalBody", window, Top, new Vector2(0, -466), new Vector2(860, 70));
        PanelText("normalCaption", normal, "一度に来るたぬき", new Vector2(0, 0.5f), new Vector2(170, 0), new Vector2(300, 44), 30).Color = MenuSceneBuilder.Caption;
        // The shift of 90 makes room for the caption on the left: the arrow, for example, moves
        // from 20 to 110.
        SpawnCompare(normal, -5, out d.currentPopCount, out d.nextPopCount, "normal", 90);
        d.normalBody = normal;
        var top = UiFactory.Rect("levelMaxBody", window, Top, new Vector2(0, -466), new Vector2(860, 70));
        PanelText("levelMaxTitle", top, "MAX！", new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(200, 60), 44).Color = Highlight;
        SpawnCompare(top, -5, out d.maxCurrentPopCount, out d.maxNextPopCount, "max", 90);
        // Both bodies have the same place and size, so one must be off. The template starts with
        // the normal one, and the dialog holds both objects to swap them when the top level is
        // reached.
        top.SetActive(false);
        d.levelMaxBody = top;
        d.nextDescription = PanelText("nextDescription", window, "", Top, new Vector2(0, -546), new Vector2(820, 84), 30);
        d.nextDescription.LineSpacing = 0.95f;
        CloseButton(window, d.OnCancel);
        d.animator = window.GetComponent<Animator>();
        return root;
    }

    // ---- the tool page's dialogs ----------------------------------------------------------------

    private static SceneObject BuildItemGet()
    {
        var root = new SceneObject("ItemGetDialog", ui: true);
        var d = root.AddComponent(new ItemGetDialog());
        var window = ResultShell(root);
        d.skeletonGraphic2 = Celebration("skeletonGraphic2", window, new Vector2(0, -ResultIconY));
        // The item picture has no frame here, so it is larger than the tanuki icons of the other
        // results and sits exactly on the celebrations' centre.
        d.icon = Pic("icon", window, "menu_img_question", Top, new Vector2(0, -ResultIconY), new Vector2(220, 220));
        d.icon.PreserveAspect = true;
        d.skeletonGraphics = Celebration("skeletonGraphics", window, new Vector2(0, -ResultIconY));
        d.itemComment = PanelText("itemComment", window, "", Top, new Vector2(0, -540), new Vector2(820, 110), 38);
        d.itemComment.LineSpacing = 1.1f;
        CloseButton(window, d.OnCancel);
        d.animator = window.GetComponent<Animator>();
        return root;
    }

    private static SceneObject BuildItemDetail()
    {
        var root = new SceneObject("ItemDetailDialog", ui: true);
        var d = root.AddComponent(new ItemDetailDialog());
        var window = DialogSceneBuilder.DialogShell(root, new Vector2(900, 1120), "");
        d.itemName = PanelText("itemName", window, "", Top, new Vector2(0, -70), new Vector2(820, 80), 50);
        Pic("iconFrame", window, "menu_icon_frame", Top, new Vector2(0, -320), new Vector2(260, 260));
        // Smaller than IconInFrame would make it, 200 in a frame of 260 where the helper gives
        // about 239, and centred without the upward shift.
        d.icon = Pic("icon", window, "menu_img_question", Top, new Vector2(0, -320), new Vector2(200, 200));
        d.icon.PreserveAspect = true;
        d.itemComment = PanelText("itemComment", window, "", Top, new Vector2(0, -500), new Vector2(820, 60), 34);
        d.itemComment2 = PanelText("itemComment2", window, "", Top, new Vector2(0, -600), new Vector2(820, 120), 36);
        var effect = UiFactory.Image("effectBox", window, S("menu_block_bg"), Top, new Vector2(0, -800), new Vector2(820, 210));
        effect.RaycastTarget = false;
        // The caption and the text below are children of the box, so they are placed from the box
        // and move with it.
        PanelText("effectCaption", effect.Owner, "こうか", Top, new Vector2(0, -36), new Vector2(400, 44), 32).Color = MenuSceneBuilder.Caption;
        d.itemEffectComment = PanelText("itemEffectComment", effect.Owner, "", Centre, new Vector2(0, -20), new Vector2(760, 130), 34);
        CloseButton(window, d.OnCancel);
        d.animator = window.GetComponent<Animator>();
        return root;
    }
}
