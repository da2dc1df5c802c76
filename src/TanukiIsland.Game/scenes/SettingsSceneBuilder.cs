/*
 * Builds the settings panel under the main canvas and leaves it hidden, with its parts stored in
 * the fields of a SettingPanel component. Build starts the work; BuildPanel lays out the window,
 * uses SettingRow for the four switches, and then has AddVolumeSliders enlarge the window and move
 * the rows apart to fit two VolumeRow sliders. The final positions of the switches and the lower
 * buttons are therefore those in AddVolumeSliders, not the ones they are created with.
 */
using System.Numerics;
using TanukiIsland.Engine;
using static TanukiIsland.Game.Scenes.GameScene;

namespace TanukiIsland.Game.Scenes;

/// <summary>
/// The settings panel: the music, effect, notice and vibration switches, the volume sliders, the
/// credits and the version, and the game manager's field it fills.
/// </summary>
public static class SettingsSceneBuilder
{
    /// <summary>
    /// Needs gm.mainCanvas to be set beforehand; without it nothing is built and gm.settingPanel
    /// keeps its value.
    /// </summary>
    internal static void Build(GameManager gm)
    {
        if (gm.mainCanvas != null) gm.settingPanel = BuildPanel(gm.mainCanvas);
    }

    private static SceneObject BuildPanel(SceneObject canvas)
    {
        var root = UiFactory.Stretch("settingPanel", canvas);
        // The dim layer fills the canvas and takes the pointer, so that presses outside the window
        // do not reach the screen beneath.
        root.AddComponent(new Image { Color = Pal.Dim.WithAlpha(0.55f) }).RaycastTarget = true;
        var panel = root.AddComponent(new SettingPanel());
        var window = UiFactory.Rect("window", root, Centre, new Vector2(0, 20), new Vector2(940, 1140));
        window.AddComponent(new CanvasGroup());
        window.AddComponent(new PopIn());
        UiFactory.Stretch("frame", window).AddComponent(new Image { Sprite = S("ui_dialog_frame"), Type = ImageType.Sliced }).RaycastTarget = true;
        IslandText("settingTitle", window, "設定", new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(600, 90), 56);
        // The manager is looked up when the button is pressed, not when it is built, and a press
        // does nothing if there is none.
        var close = UiFactory.Button("settingCloseButton", window, S("cmn_btn_05"), new Vector2(1, 1), new Vector2(-24, -22), new Vector2(104, 104),
            () => GameManager.instance?.CloseSettingPanel(), nameof(GameManager.CloseSettingPanel));
        close.PressOffset = 2;

        // These heights hold only until AddVolumeSliders runs below. The rows are 150 high and 170
        // apart, which leaves 20 between them and no room for a slider.
        panel.bgmToggle = SettingRow("bgmToggle", window, "set_icon_bgm", "BGM", 320);
        panel.seToggle = SettingRow("seToggle", window, "set_icon_se", "効果音", 150);
        panel.noticeToggle = SettingRow("noticeToggle", window, "set_icon_notice", "通知", -20);
        panel.vibrationToggle = SettingRow("vibrationToggle", window, "set_icon_vibration", "バイブレーション", -190);

        panel.creditBtn = LabelButton("creditBtn", window, "cmn_btn_04", "クレジット", Centre, new Vector2(-205, -365), new Vector2(370, 112), () => { }, "OnCreditButton", 40);
        panel.makerAppBtn = LabelButton("makerAppBtn", window, "cmn_btn_06", "ほかのゲーム", Centre, new Vector2(205, -365), new Vector2(370, 112), () => { }, "OnMakerApp", 40);
        // The empty actions only satisfied LabelButton's parameter. Clearing them hands over both
        // buttons without a click listener.
        panel.creditBtn.OnClick.RemoveAllListeners();
        panel.makerAppBtn.OnClick.RemoveAllListeners();
        // Relies on the label child being called after its button, "creditBtn" + "Label". If it is
        // not found, the label keeps its default colour and outline.
        if (panel.creditBtn.Owner.Find("creditBtnLabel")?.GetComponent<Text>() is { } creditLabel) { creditLabel.Color = Outline; creditLabel.OutlineWidth = 0; }
        PanelText("settingVersion", window, "たぬきの島　バージョン " + LegalTexts.Version, new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(600, 50), 30).Color = Outline.WithAlpha(0.6f);
        panel.parent = root;
        panel.creditDialog = DialogSceneBuilder.RegisterTextDialog("Prefab/Main/CreditDialog", "creditDialog", "クレジット", LegalTexts.Credits);
        // Has to follow the assignments above, since it finds the window through bgmToggle and
        // moves the rows and buttons through the panel's fields.
        AddVolumeSliders(panel);
        root.SetActive(false);
        return root;
    }

    /// <summary>One row of the settings: an icon, a label and an on/off switch (the row carries the switch).</summary>
    private static SceneObject SettingRow(string name, SceneObject window, string icon, string label, float y)
    {
        var row = UiFactory.Image(name, window, S("set_row"), Centre, new Vector2(0, y), new Vector2(820, 150));
        row.RaycastTarget = false;
        UiFactory.Image(name + "Icon", row.Owner, S(icon), new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(100, 100)).RaycastTarget = false;
        // Labels longer than four characters get the smaller font to fit the 320 wide box: "BGM"
        // has 3 and is set at 46, "バイブレーション" has 8 and is set at 36.
        PanelText(name + "Label", row.Owner, label, new Vector2(0, 0.5f), new Vector2(330, 0), new Vector2(320, 90), label.Length > 4 ? 36 : 46, TextAnchor.MiddleLeft);
        var toggle = row.Owner.AddComponent(new ToggleButton { onImage = S("set_toggle_on"), offImage = S("set_toggle_off") });
        var body = UiFactory.Button("switch", row.Owner, S("set_toggle_on"), new Vector2(1, 0.5f), new Vector2(-185, 0), new Vector2(300, 116),
            toggle.SwitchToggle, nameof(ToggleButton.SwitchToggle));
        body.PressOffset = 0;
        // The cast requires the button's target graphic to be an Image; another type would throw
        // here while the panel is being built.
        toggle.backgroundImage = (Image)body.TargetGraphic!;
        // Both words are created, 62 to the left and 62 to the right of the centre, and the
        // ToggleButton receives both. They and the knob ignore the pointer, so a press anywhere on
        // the switch goes to its button.
        toggle.onText = UiFactory.Image("onText", body.Owner, S("set_text_on"), Centre, new Vector2(-62, 2), new Vector2(120, 64));
        toggle.offText = UiFactory.Image("offText", body.Owner, S("set_text_off"), Centre, new Vector2(62, 2), new Vector2(120, 64));
        toggle.onText.RaycastTarget = toggle.offText.RaycastTarget = false;
        var knob = UiFactory.Image("handle", body.Owner, S("set_toggle_knob"), Centre, new Vector2(toggle.handlePosX, 0), new Vector2(100, 100));
        knob.RaycastTarget = false;
        toggle.handle = knob.Rect;
        // Returns the row and not the inner button, because the row carries the ToggleButton that
        // other code fetches from it with GetComponent.
        return row.Owner;
    }

    /// <summary>
    /// Makes room in the settings window for a volume slider under the music and the effect switches,
    /// and adds them. Runs once, before the panel first shows.
    /// </summary>
    internal static void AddVolumeSliders(SettingPanel panel)
    {
        // The window is not kept in a field, so it is reached as the parent of the music row. A
        // panel without that row, or one that already has its music slider, is left untouched,
        // which makes a second call harmless.
        var window = panel.bgmToggle?.Transform.Parent?.Owner;
        if (window == null || panel.musicSlider != null) return;
        // The window grows by 320, from 1140 to 1460, to hold the two slider rows and the wider
        // spacing.
        window.Rect.SizeDelta = new Vector2(940, 1460);
        window.Rect.AnchoredPosition = new Vector2(0, 10);
        // Changes only the height and keeps x, so the credit and maker buttons stay side by side
        // at -205 and 205. Missing objects are skipped.
        void Place(SceneObject? o, float y) { if (o != null) o.Rect.AnchoredPosition = new Vector2(o.Rect.AnchoredPosition.X, y); }
        // The spacing leaves room for a 96 high slider row under each of the first two switches.
        // The music row at 470 ends at 395, its slider at 342 covers 390 to 294, and the effect
        // row at 205 begins at 280.
        Place(panel.bgmToggle, 470);
        Place(panel.seToggle, 205);
        Place(panel.noticeToggle, -60);
        Place(panel.vibrationToggle, -230);
        Place(panel.creditBtn?.Owner, -440);
        Place(panel.makerAppBtn?.Owner, -440);
        (panel.musicSlider, panel.musicVolumeText) = VolumeRow("musicVolume", window, 342);
        (panel.effectsSlider, panel.effectsVolumeText) = VolumeRow("effectsVolume", window, 77);
    }

    /// <summary>
    /// Builds one volume row and returns the slider with its number text, for the caller to store
    /// in the panel; no listener is attached here.
    /// </summary>
    private static (Slider, Text) VolumeRow(string name, SceneObject window, float y)
    {
        var row = UiFactory.Rect(name + "Row", window, Centre, new Vector2(0, y), new Vector2(820, 96));
        PanelText(name + "Label", row, "音量", new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(140, 70), 34);
        var track = UiFactory.Image(name + "Slider", row, S("ui_gauge_frame"), Centre, new Vector2(10, 0), new Vector2(480, 48));
        track.RaycastTarget = true;
        // The fill is 456 wide inside a 480 wide frame, which leaves 12 at each end for the
        // frame's border.
        var fillArea = UiFactory.Rect("fillArea", track.Owner, Centre, Vector2.Zero, new Vector2(456, 26));
        // White leaves the gauge picture untinted; if the sprite is missing, the plain rectangle
        // takes the coin colour so that the bar can still be seen.
        var fill = UiFactory.Image("fill", fillArea, S("ui_gauge_fill"), Centre, Vector2.Zero, new Vector2(456, 26), S("ui_gauge_fill") == null ? Pal.Coin : Color.White);
        fill.RaycastTarget = false;
        // As wide as the fill area, so the knob and the end of the fill share the same span.
        // Change both widths together.
        var handleArea = UiFactory.Rect("handleArea", track.Owner, Centre, Vector2.Zero, new Vector2(456, 48));
        var knob = UiFactory.Image("handle", handleArea, S("set_toggle_knob"), Centre, Vector2.Zero, new Vector2(76, 76));
        knob.RaycastTarget = false;
        // The track is the graphic that takes the pointer, which is why the fill and the knob have
        // their raycasts turned off.
        var slider = track.Owner.AddComponent(new Slider { MinValue = 0, MaxValue = AudioOptions.MaxVolume, FillRect = fill.Rect, HandleRect = knob.Rect, TargetGraphic = track });
        var value = PanelText(name + "Text", row, "100", new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(120, 70), 38, TextAnchor.MiddleRight);
        return (slider, value);
    }
}
