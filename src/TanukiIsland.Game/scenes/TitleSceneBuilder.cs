/*
 * Builds the title screen under a canvas and returns its root, handing the start button and the
 * TitlePanel back through out parameters. The start button and the gear call the game manager
 * directly, while the three link buttons are stored in the TitlePanel and left without listeners.
 * The start button is returned disabled, so the screen cannot be left through it until other code
 * enables it.
 */
using System.Numerics;
using TanukiIsland.Engine;
using static TanukiIsland.Game.Scenes.GameScene;

namespace TanukiIsland.Game.Scenes;

/// <summary>The title screen over the live island: the logo, the start button, the settings and the links.</summary>
public static class TitleSceneBuilder
{
    internal static SceneObject Build(SceneObject canvas, out Button startButton, out TitlePanel panel)
    {
        var title = UiFactory.Stretch("titlePanel", canvas);
        title.AddComponent(new CanvasGroup());
        // Runs on unscaled time, so the fade still plays while the game's time scale is zero.
        title.AddComponent(new Animator { Controller = PanelAnimations.TitleFade(), UpdateMode = AnimatorUpdateMode.UnscaledTime });
        // If the vignette sprite is missing, a tint colours the plain rectangle instead; with the
        // sprite, white shows it unchanged.
        var vignette = UiFactory.Stretch("titleVignette", title).AddComponent(new Image { Sprite = S("title_vignette"), Color = S("title_vignette") == null ? GameScene.Tints.TitleVignette : Color.White });
        // The vignette covers the whole screen, so it must let the pointer through.
        vignette.RaycastTarget = false;
        // The main logo is preferred, and the other sprite is used only when the first is missing.
        UiFactory.Image("titleLogo", title, S("title_logo_main") ?? S("title_logo"), new Vector2(0.5f, 1), new Vector2(0, -420), new Vector2(940, 470)).RaycastTarget = false;
        startButton = LabelButton("startButton", title, "cmn_btn_01", "スタート", Centre, new Vector2(0, -420), new Vector2(560, 150),
            () => GameManager.instance?.OnStartButton(), "OnStartButton", 64);
        // Setting Interactable and applying the look are two separate steps; code that enables the
        // button has to see to both, or it would work while still looking disabled.
        startButton.Interactable = false;
        DisabledLook.Apply(startButton.TargetGraphic as Image, false);
        IslandText("startHint", title, "島のたぬきたちが待っているよ", Centre, new Vector2(0, -525), new Vector2(900, 60), 38);
        var gear = UiFactory.Button("settingButton", title, S("ui_settings_gear"), new Vector2(1, 1), new Vector2(-96, -96), new Vector2(120, 120),
            () => GameManager.instance?.OpenSettingPanel(), nameof(GameManager.OpenSettingPanel));
        gear.PressOffset = 3;
        panel = title.AddComponent<TitlePanel>();
        panel.privacyPolicyButton = LabelButton("privacyPolicyButton", title, "cmn_btn_04", "プライバシーポリシー", new Vector2(0.5f, 0), new Vector2(-245, 204), new Vector2(470, 96), () => { }, "OnPrivacyPolicy", 32);
        panel.tosButton = LabelButton("tosButton", title, "cmn_btn_04", "利用規約", new Vector2(0.5f, 0), new Vector2(245, 204), new Vector2(340, 96), () => { }, "OnTos", 32);
        panel.makerButton = LabelButton("makerButton", title, "cmn_btn_06", "ほかのゲーム", new Vector2(0.5f, 0), new Vector2(0, 322), new Vector2(440, 100), () => { }, "OnMakerPage", 36);
        // Quiet links: brown labels on the cream buttons.
        foreach (var b in new[] { panel.privacyPolicyButton, panel.tosButton })
            if (b.Owner.Find(b.Owner.Name + "Label")?.GetComponent<Text>() is { } label) { label.Color = Outline; label.OutlineWidth = 0; }
        // The link buttons' own listeners are bound by the title panel when it starts.
        panel.privacyPolicyButton.OnClick.RemoveAllListeners();
        // The clearing has to come before the panel starts, because it removes all listeners and
        // would take the panel's own with it if it ran later.
        panel.tosButton.OnClick.RemoveAllListeners();
        panel.makerButton.OnClick.RemoveAllListeners();
        return title;
    }
}
