/*
 * Builds the menu's object tree in code and fills the components that drive it: MenuStatus,
 * MenuTabs and IslandPanel. BuildPanel registers the row templates, then makes the window, the
 * status strip, the tabs and the three pages, and returns the root with the coin text. BuildParts
 * looks those components up again through the game manager, so the manager's menuPanel must
 * already hold that root when it runs. Positions are mostly offsets of an element's centre from an
 * anchor on its parent, so changing one size or position usually means checking its neighbours.
 */
using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game.Content.Art;
using static TanukiIsland.Game.Scenes.GameScene;

namespace TanukiIsland.Game.Scenes;

/// <summary>
/// The menu: its panel with the coins, the status strip, the tabs and the three pages, and the
/// game manager's menu fields. The rows and the dialogs it opens are <see cref="MenuTemplateSceneBuilder"/>'s.
/// </summary>
public static class MenuSceneBuilder
{
    /// <summary>Fully transparent: a surface that takes taps but shows nothing.</summary>
    internal static readonly Color Clear = new(1, 1, 1, 0);
    /// <summary>The colour of the captions over the menu's values.</summary>
    internal static readonly Color Caption = Color.Hex("#8A6A50");

    /// <summary>Size of the menu's pages and of their rows.</summary>
    public static readonly Vector2 PageSize = new(940, 1060), RowSize = new(920, 230);

    /// <summary>
    /// The menu panel over the paused island: the coins, the status strip (island level, total
    /// friendship, the three stump slots), the three tabs with their badges, and the pages: the
    /// tanuki list, the island page and the tool list.
    /// </summary>
    internal static SceneObject BuildPanel(SceneObject canvas, out Text menuCoin)
    {
        // Must come before the pages are built: RowTemplate loads two of the menu's templates by
        // path further down and throws if they cannot be found.
        MenuTemplateSceneBuilder.Register();

        var menu = UiFactory.Stretch("menuPanel", canvas);
        // The group starts at alpha 0, so the menu is built invisible, although its object is
        // active.
        menu.AddComponent(new CanvasGroup { Alpha = 0 });
        // Unscaled time lets the panel's animation run while the game's time scale is 0; on scaled
        // time it would stand still over a paused island.
        menu.AddComponent(new Animator { Controller = PanelAnimations.Menu(), UpdateMode = AnimatorUpdateMode.UnscaledTime });
        var dim = UiFactory.Stretch("menuDim", menu).AddComponent(new Image { Color = Pal.Dim.WithAlpha(0.45f) });
        // The dim layer is stretched over the whole canvas and takes taps, so a tap beside the
        // window does not reach what lies beneath it. The window does the same for its own area.
        dim.RaycastTarget = true;
        var panel = UiFactory.Image("menuWindow", menu, S("ui_panel"), Centre, new Vector2(0, -52), new Vector2(1000, 1560));
        panel.RaycastTarget = true;
        var window = panel.Owner;

        var coinBox = UiFactory.Image("menuCoinBox", window, S("ui_panel"), Top, new Vector2(-20, -90), new Vector2(600, 100));
        UiFactory.Image("menuCoinIcon", coinBox.Owner, S("ui_coin_icon"), new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(76, 76));
        menuCoin = PanelText("menuCoinText", coinBox.Owner, "0", Centre, new Vector2(36, 2), new Vector2(460, 84), 52, TextAnchor.MiddleRight);
        Utilties.FitNumber(menuCoin);
        // The manager is looked up at the moment of the tap, not when the button is built, and a
        // tap does nothing if there is none.
        var close = UiFactory.Button("menuCloseButton", window, S("cmn_btn_05"), new Vector2(1, 1), new Vector2(-78, -90), new Vector2(110, 110),
            () => GameManager.instance?.OnClosePanel(), "OnClosePanel");
        UiFactory.Image("menuCloseX", close.Owner, S("ui_close_x"), Centre, Vector2.Zero, new Vector2(60, 60)).RaycastTarget = false;

        var status = BuildStatusStrip(window);

        // Tabs.
        var tabNames = new[] { ("tanukiTab", "たぬき", "menu_icon_tanuki", "OnTanukiTab"), ("islandTab", "島", "menu_icon_island", "OnIslandTab"), ("toolTab", "どうぐ", "menu_icon_tool", "OnToolTab") };
        // The tabs object is made here but joins the menu only at the end, because the loop and
        // the page calls below still have to fill its arrays. The button handlers can capture it
        // already.
        var tabs = new MenuTabs { tabOn = S("menu_tab_on"), tabOff = S("menu_tab_off") };
        var badges = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            var (name, label, icon, handler) = tabNames[i];
            // The handler needs its own copy of the index. A for loop has one variable shared by
            // its lambdas, and it holds 3 once the loop ends, so without the copy a tap on any tab
            // would fall through to OnToolTab.
            int page = i;
            // The centres are 310 apart, at -310, 0 and 310; with a width of 296 that leaves a gap
            // of 14 between neighbours.
            var b = UiFactory.Button(name, window, S("menu_tab_off"), Top, new Vector2(-310 + 310 * i, -400), new Vector2(296, 104),
                () => { if (page == 0) tabs.OnTanukiTab(); else if (page == 1) tabs.OnIslandTab(); else tabs.OnToolTab(); }, handler);
            b.PressOffset = 2;
            UiFactory.Image(name + "Icon", b.Owner, S(icon), new Vector2(0, 0.5f), new Vector2(62, 2), new Vector2(72, 72)).RaycastTarget = false;
            IslandText(name + "Label", b.Owner, label, Centre, new Vector2(32, 2), new Vector2(190, 70), 42).RaycastTarget = false;
            var badge = UiFactory.Image(name + "Badge", b.Owner, S("ui_badge"), new Vector2(1, 1), new Vector2(-18, -14), new Vector2(56, 56));
            badge.RaycastTarget = false;
            // Badges start hidden; MenuStatus receives the objects below, in tab order.
            badge.Owner.SetActive(false);
            badges[i] = badge.Owner;
            // The cast relies on the button's target graphic being an Image; any other graphic
            // type would throw here. MenuTabs needs the image itself to change between the on and
            // off sprites.
            tabs.tabs[i] = (Image)b.TargetGraphic!;
        }
        status.badgeTanuki = badges[0];
        status.badgeIsland = badges[1];
        status.badgeTool = badges[2];

        // Pages.
        var pageArea = UiFactory.Rect("menuPages", window, Top, new Vector2(0, -995), PageSize);
        // A page's index must match its tab's index in the loop above: 0 for tanukis, 1 for the
        // island, 2 for tools.
        tabs.pages[0] = BuildListPage(pageArea, "tanukiPanel", "tanukiScroll", "tanukiList", RowTemplate(MenuTemplateSceneBuilder.CharaRowPath));
        tabs.pages[1] = BuildIslandPage(pageArea);
        tabs.pages[2] = BuildListPage(pageArea, "toolPanel", "toolScroll", "toolList", RowTemplate(MenuTemplateSceneBuilder.ItemRowPath));

        // Attached last, when the badges, tabs and pages are all in place, so nothing that runs on
        // attaching can find them half filled.
        menu.AddComponent(status);
        menu.AddComponent(tabs);
        return menu;
    }

    /// <summary>
    /// A missing template stops the build at once and names its path, instead of passing a null row
    /// on to the list.
    /// </summary>
    private static Prefab RowTemplate(string path) => Resources.LoadPrefab(path) ?? throw new InvalidOperationException($"no template '{path}'");

    /// <summary>The strip under the coins: the island level, the total friendship and the three stump slots.</summary>
    private static MenuStatus BuildStatusStrip(SceneObject window)
    {
        var strip = UiFactory.Image("menuStatus", window, S("menu_status_bg"), Top, new Vector2(0, -245), new Vector2(940, 170));
        strip.RaycastTarget = false;
        var o = strip.Owner;

        var levelBox = UiFactory.Image("islandLevelBox", o, S("menu_block_bg"), new Vector2(0, 0.5f), new Vector2(120, 0), new Vector2(200, 136));
        PanelText("islandLevelCaption", levelBox.Owner, "島レベル", Top, new Vector2(0, -28), new Vector2(190, 40), 30).Color = Caption;
        var level = PanelText("islandLevel", levelBox.Owner, "1", Centre, new Vector2(0, -16), new Vector2(190, 80), 68);

        var friendBox = UiFactory.Image("friendlyBox", o, S("menu_block_bg"), new Vector2(0, 0.5f), new Vector2(380, 0), new Vector2(300, 136));
        PanelText("friendlyCaption", friendBox.Owner, "なかよし度 合計", Top, new Vector2(0, -28), new Vector2(290, 40), 30).Color = Caption;
        UiFactory.Image("friendlyHeart", friendBox.Owner, S("menu_icon_heart"), new Vector2(0, 0.5f), new Vector2(46, -16), new Vector2(52, 52)).RaycastTarget = false;
        var friendly = PanelText("menuFriendlyText", friendBox.Owner, "0", Centre, new Vector2(28, -16), new Vector2(220, 70), 52);
        Utilties.FitNumber(friendly);

        // Only the two texts and the atlases are set here. The slots are added in the loop below,
        // and the caller sets the badges and attaches the component.
        var status = new MenuStatus { friendlyText = friendly, islandLevel = level, menuAtlas = Resources.GetAtlas(MenuArt.Atlas), itemAtlas = Resources.GetAtlas("item") };
        for (int i = 0; i < 3; i++)
        {
            // The slots are anchored to the strip's right edge, with centres at -350, -230 and
            // -110, which leaves 10 between them. In the 940 wide strip the first one begins at
            // 535, just clear of the friendship box, which ends at 530. A wider box or slot would
            // make them overlap.
            var slot = UiFactory.Image("stumpSlot" + (i + 1), o, S("menu_img_itemframe_00"), new Vector2(1, 0.5f), new Vector2(-350 + 120 * i, 0), new Vector2(110, 110));
            slot.RaycastTarget = false;
            var item = UiFactory.Image("stumpSlotItem", slot.Owner, null, Centre, new Vector2(0, 4), new Vector2(84, 84));
            item.RaycastTarget = false;
            item.PreserveAspect = true;
            // An empty slot shows its level text and no item. The item image has no sprite yet, so
            // it stays inactive until one is set.
            item.Owner.SetActive(false);
            var lockBox = UiFactory.Rect("stumpSlotLock", slot.Owner, Centre, new Vector2(0, -26), new Vector2(100, 40));
            // Reads one entry of SlotLevel per slot, so that table needs at least as many entries
            // as this loop has turns.
            var t = PanelText("stumpSlotText" + (i + 1), lockBox, "Lv" + MenuStatus.SlotLevel[i], Centre, Vector2.Zero, new Vector2(100, 40), 30);
            t.Color = Color.White;
            t.OutlineWidth = 4;
            t.OutlineColor = Outline;
            // The list keeps the order of the stumps, so index 0 is the slot named stumpSlot1.
            status.setupToolList.Add(slot);
        }
        return status;
    }

    /// <summary>A page holding a recycled list: the scroll view, its content and the row prototype.</summary>
    private static SceneObject BuildListPage(SceneObject area, string pageName, string scrollName, string listName, Prefab row)
    {
        var page = UiFactory.Stretch(pageName, area);
        var view = UiFactory.Stretch(scrollName, page);
        // The clear image gives the view a surface of its own to be touched, so a drag that starts
        // between two rows or below the last one still lands on the list.
        view.AddComponent(new Image { Color = Clear }).RaycastTarget = true;
        view.AddComponent(new RectMask());
        var scroll = view.AddComponent(new ScrollRect { Vertical = true, WheelStep = 140 });
        var content = UiFactory.Rect(listName, view, Top, Vector2.Zero, new Vector2(RowSize.X, 0));
        // With the pivot on the top edge, the content grows downward from its starting height of 0
        // and the first row stays at the top. The prototype's pivot is at the top for the same
        // reason.
        content.Rect.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content.Rect;
        scroll.Viewport = view.Rect;
        // The prototype is only an empty, inactive rectangle that carries the row's size; what a
        // row looks like comes from the template passed beside it.
        var proto = UiFactory.Rect("itemPrototype", content, Top, Vector2.Zero, RowSize);
        proto.Rect.Pivot = new Vector2(0.5f, 1);
        proto.SetActive(false);
        content.AddComponent(new ItemControllerLimited());
        content.AddComponent(new InfiniteScroll { itemPrototype = proto.Rect, rowTemplate = row, direction = InfiniteScroll.Direction.Vertical });
        // Each of the three pages is built inactive, and nothing in this class opens one.
        page.SetActive(false);
        return page;
    }

    /// <summary>The island page: this level and the next, what it brings, the conditions and the level-up button; the top-level panel.</summary>
    private static SceneObject BuildIslandPage(SceneObject area)
    {
        var page = UiFactory.Stretch("islandPanel", area);
        page.SetActive(false);
        // Created early so that its fields can be filled as the texts are built and the button can
        // capture it, but attached to the page only at the end.
        var p = new IslandPanel { textAtlas = Resources.GetAtlas(UiArt.Atlas), cmnAtlas = Resources.GetAtlas(UiArt.Atlas), beforeIsLandLevelup = Resources.LoadPrefab(MenuTemplateSceneBuilder.BeforeIslandPath) };

        var normal = UiFactory.Stretch("normalPanel", page);
        p.normalPanel = normal;
        // This level and the next.
        var head = UiFactory.Image("levelCard", normal, S("menu_row_bg"), Top, new Vector2(0, -130), new Vector2(900, 240));
        head.RaycastTarget = false;
        var h = head.Owner;
        PanelText("currentLevelCaption", h, "いまの島レベル", Top, new Vector2(-230, -40), new Vector2(360, 44), 32).Color = Caption;
        PanelText("nextLevelCaption", h, "つぎの島レベル", Top, new Vector2(230, -40), new Vector2(360, 44), 32).Color = Caption;
        p.currentLevel = PanelText("currentLevel", h, "1", Top, new Vector2(-230, -108), new Vector2(300, 96), 84);
        UiFactory.Image("levelArrow", h, S("menu_img_arrow"), Top, new Vector2(0, -108), new Vector2(80, 60)).RaycastTarget = false;
        p.nextLevel = PanelText("nextLevel", h, "2", Top, new Vector2(230, -108), new Vector2(300, 96), 84);
        p.nextLevel.Color = Highlight;
        p.levelSlider = BuildLevelSlider(h, new Vector2(0, -192), new Vector2(760, 36));

        // How many tanukis at once, and what the next level brings.
        var spawn = UiFactory.Image("spawnCard", normal, S("menu_row_bg"), Top, new Vector2(0, -390), new Vector2(900, 300));
        spawn.RaycastTarget = false;
        var sp = spawn.Owner;
        PanelText("spawnCaption", sp, "一度に島に来るたぬき", Top, new Vector2(0, -42), new Vector2(800, 44), 32).Color = Caption;
        p.currentMaxSpawnCount = PanelText("currentMaxSpawnCount", sp, "3", Top, new Vector2(-150, -104), new Vector2(160, 72), 60, TextAnchor.MiddleRight);
        PanelText("currentSpawnUnit", sp, "匹", Top, new Vector2(-40, -110), new Vector2(60, 60), 34, TextAnchor.MiddleLeft);
        UiFactory.Image("spawnArrow", sp, S("menu_img_arrow"), Top, new Vector2(30, -104), new Vector2(64, 48)).RaycastTarget = false;
        p.nextMaxSpawnCount = PanelText("nextMaxSpawnCount", sp, "4", Top, new Vector2(150, -104), new Vector2(160, 72), 60, TextAnchor.MiddleRight);
        p.nextMaxSpawnCount.Color = Highlight;
        PanelText("nextSpawnUnit", sp, "匹", Top, new Vector2(260, -110), new Vector2(60, 60), 34, TextAnchor.MiddleLeft);
        // Starts empty because the text depends on the next level. The box is 130 high, enough for
        // a few lines at size 34.
        p.nextDescription = PanelText("nextDescription", sp, "", Top, new Vector2(0, -210), new Vector2(820, 130), 34);

        // The conditions.
        var cond = UiFactory.Image("conditionCard", normal, S("menu_row_bg"), Top, new Vector2(0, -705), new Vector2(900, 310));
        cond.RaycastTarget = false;
        var c = cond.Owner;
        PanelText("conditionCaption", c, "レベルアップの条件", Top, new Vector2(0, -40), new Vector2(800, 44), 32).Color = Caption;
        // The rows stand 76 apart, at -104, -180 and -256, and are 66 high, which leaves 10
        // between them. Each call returns the parts that change, and the panel keeps them under
        // separate fields for coins and friendship.
        var coinRow = ConditionRow(c, "coinCondition", -104, "ui_coin_icon", "コイン");
        p.levelUpNeedCoin = coinRow.value;
        p.coinCheckMark = coinRow.tick;
        p.conditionNotMetText1 = coinRow.shortfall;
        var friendRow = ConditionRow(c, "friendlyCondition", -180, "menu_icon_heart", "なかよし度 合計");
        p.friendlyText = friendRow.value;
        p.friendlyCheckMark = friendRow.tick;
        p.conditionNotMetText2 = friendRow.shortfall;
        // The step to the top level also needs every kind met: a row like the two above, shown only then.
        var nineRow = UiFactory.Rect("levelNineRow", c, Top, new Vector2(0, -256), new Vector2(840, 66));
        UiFactory.Image("levelNineIcon", nineRow, S("menu_icon_tanuki"), new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(56, 56)).RaycastTarget = false;
        // This row has no value column, so its label may be wider: 480 around 330 runs from 90 to
        // 570 and still ends before the shortfall column at 610.
        var nine = PanelText("levelNineCondition", nineRow, "すべてのたぬきと出会う", new Vector2(0, 0.5f), new Vector2(90 + 240, 0), new Vector2(480, 56), 32, TextAnchor.MiddleLeft);
        nine.Wrap = false; nine.BestFit = true;
        p.levelNineCondition = nine;
        p.levelNineRow = nineRow;
        p.lastCheckMark = UiFactory.Image("lastCheckMark", nineRow, S("menu_img_check"), new Vector2(1, 0.5f), new Vector2(TickX, 0), new Vector2(60, 60));
        p.lastCheckMark.RaycastTarget = false;
        p.conditionNotMetText3 = ShortfallText("conditionNotMetText3", nineRow);
        // Hidden by default, and the card already has room for it, so showing it moves nothing
        // else.
        nineRow.SetActive(false);

        // The button spans -895 to -1025, which keeps it below the condition card's end at -860
        // and inside the page's height of 1060.
        var button = LabelButton("levelUpButton", normal, "cmn_btn_06", "島レベルをあげる", Top, new Vector2(0, -960), new Vector2(560, 130), () => p.OnOK(), "OnOK", 48);
        p.levelUpButton = button;

        // The top level.
        var max = UiFactory.Stretch("islandMaxPanel", page);
        p.islandMaxPanel = max;
        UiFactory.Image("islandMaxPicture", max, S("menu_island_pic"), Top, new Vector2(0, -260), new Vector2(630, 390)).RaycastTarget = false;
        PanelText("islandMaxTitle", max, "島レベル MAX", Top, new Vector2(0, -530), new Vector2(800, 100), 76).Color = Highlight;
        PanelText("islandMaxText", max, "島がいちばん大きくなりました！", Top, new Vector2(0, -620), new Vector2(860, 60), 40);
        PanelText("islandMaxCaption", max, "一度に島に来るたぬき", Top, new Vector2(0, -720), new Vector2(800, 44), 32).Color = Caption;
        p.textSpawnMaxPanel = Utilties.FitNumber(PanelText("textSpawnMaxPanel", max, "12", Top, new Vector2(-20, -800), new Vector2(200, 90), 72, TextAnchor.MiddleRight));
        PanelText("islandMaxUnit", max, "匹", Top, new Vector2(110, -808), new Vector2(60, 60), 36, TextAnchor.MiddleLeft);
        max.SetActive(false);

        page.AddComponent(p);
        return page;
    }

    // A condition row, 840 wide: icon, label (90 to 330), value (340 to 600, right-aligned), and at the
    // right end either the tick or, in its place, the shortfall (610 to 840, right-aligned). Value and
    // shortfall never share a pixel; the ticks of all rows stand in one column.
    private const float TickX = -36, ShortfallWidth = 230;

    /// <summary>
    /// The object names of the value, tick and shortfall depend on whether the row is
    /// coinCondition; any other name gets the friendship ones. A further row built with this method
    /// would therefore repeat those names, which is why the third condition is put together by hand
    /// above.
    /// </summary>
    private static (Text value, Image tick, Text shortfall) ConditionRow(SceneObject card, string name, float y, string icon, string label)
    {
        var row = UiFactory.Rect(name, card, Top, new Vector2(0, y), new Vector2(840, 66));
        UiFactory.Image(name + "Icon", row, S(icon), new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(56, 56)).RaycastTarget = false;
        var caption = PanelText(name + "Label", row, label, new Vector2(0, 0.5f), new Vector2(90 + 120, 0), new Vector2(240, 56), 32, TextAnchor.MiddleLeft);
        // Wrapping is off and best fit is on, so a long label shrinks within its 240 units instead
        // of breaking into a second line that the row has no height for.
        caption.Wrap = false; caption.BestFit = true;
        var value = PanelText(name == "coinCondition" ? "levelUpNeedCoin" : "friendlyText", row, "0", new Vector2(0, 0.5f), new Vector2(340 + 130, 0), new Vector2(260, 60), 44, TextAnchor.MiddleRight);
        Utilties.FitNumber(value);
        // The tick spans 774 to 834 of the row, inside the shortfall's 610 to 840, so whoever
        // shows one has to hide or empty the other.
        var tick = UiFactory.Image(name == "coinCondition" ? "coinCheckMark" : "friendlyCheckMark", row, S("menu_img_check"), new Vector2(1, 0.5f), new Vector2(TickX, 0), new Vector2(60, 60));
        tick.RaycastTarget = false;
        var shortfall = ShortfallText(name == "coinCondition" ? "conditionNotMetText1" : "conditionNotMetText2", row);
        return (value, tick, shortfall);
    }

    /// <summary>
    /// Anchored to the row's right edge and moved left by half its width, 115, so its right side
    /// meets the row's end. It starts empty and shows nothing until a text is set.
    /// </summary>
    private static Text ShortfallText(string name, SceneObject row)
    {
        var t = PanelText(name, row, "", new Vector2(1, 0.5f), new Vector2(-ShortfallWidth / 2, 0), new Vector2(ShortfallWidth, 56), 34, TextAnchor.MiddleRight);
        t.Color = Highlight;
        return Utilties.FitNumber(t);
    }

    /// <summary>A slider that shows the island level 1 to 10 (it takes no input).</summary>
    internal static Slider BuildLevelSlider(SceneObject parent, Vector2 pos, Vector2 size)
    {
        var back = UiFactory.Image("levelSlider", parent, S("menu_slider_bg"), Top, pos, size);
        back.RaycastTarget = false;
        // The fill area is 16 narrower and 12 lower than the back, which leaves a rim of 8 at the
        // sides and 6 above and below: a 760 by 36 slider has a 744 by 24 area.
        var fillArea = UiFactory.Rect("levelSliderFillArea", back.Owner, Centre, Vector2.Zero, size - new Vector2(16, 12));
        // The size is zero because the slider sets the fill's extent through FillRect.
        var fill = UiFactory.Image("levelSliderFill", fillArea, S("menu_slider_fill"), Centre, Vector2.Zero, Vector2.Zero);
        fill.RaycastTarget = false;
        // The range starts at 1, not 0, so level 1 shows an empty bar and the top level a full
        // one. With a top level of 10, level 4 fills (4 - 1) / 9, a third of the bar.
        var slider = back.Owner.AddComponent(new Slider { MinValue = 1, MaxValue = Const.ISLAND_LEVEL_MAX, FillRect = fill.Rect, Interactable = false });
        slider.Value = 1;
        return slider;
    }

    /// <summary>The menu's templates and the game manager's fields they fill; the badge on the main screen's menu button.</summary>
    internal static void BuildParts(GameManager gm)
    {
        // Needs the templates that BuildPanel registers, so it belongs after that call.
        gm.tanukiDetailDialog = Resources.LoadPrefab(MenuTemplateSceneBuilder.TanukiDetailPath);
        // Both lookups give null when the manager has no menu panel yet.
        gm.menuStatus = gm.menuPanel?.GetComponent<MenuStatus>();
        gm.menuTabs = gm.menuPanel?.GetComponent<MenuTabs>();
        // The main screen's footer must be built first. Without it, or without a menuButton inside
        // it, no badge is made and menuBadge is left as it was.
        var menuButton = gm.gamePanelFooter?.FindDeep("menuButton");
        if (menuButton != null)
        {
            var badge = UiFactory.Image("badgeMenu", menuButton, S("ui_badge"), new Vector2(1, 1), new Vector2(-22, -20), new Vector2(60, 60));
            badge.RaycastTarget = false;
            badge.Owner.SetActive(false);
            // The component sits on the button, not on the badge, because the badge's own object
            // starts inactive.
            gm.menuBadge = menuButton.AddComponent(new MenuBadge { badgeMenu = badge, gameManager = gm });
        }
    }
}
