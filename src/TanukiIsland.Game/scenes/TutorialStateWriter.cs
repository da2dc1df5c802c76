/*
 * Writes the runner's JSON state for the tutorial, the settings, the opening and ending, the sleep
 * dialog and the desktop panels. The writer must already be inside an open object, and only the
 * sections the filter wants are added. The game manager supplies the scene and the settings panel,
 * while the audio values and desktop panels come from their own classes. Missing objects are
 * written as null or false, so a requested key is present either way.
 */
using System.Text.Json;
using TanukiIsland.Engine;
using TanukiIsland.Engine.Runner;

namespace TanukiIsland.Game.Scenes;

/// <summary>The runner's state: the tutorial, the settings and the desktop's panels.</summary>
internal static class TutorialStateWriter
{
    /// <summary>The tutorial showing, the settings switches and the opening or ending playing.</summary>
    internal static void Write(Utf8JsonWriter w, StateFields f)
    {
        var gm = GameManager.instance;
        // The null check covers the whole chain, so without a game manager the scene is null too
        // and the tutorial is reported as null.
        var scene = gm?.Owner.Scene;
        if (f.Wants("tutorial"))
        {
            var t = scene?.FindComponent<TutorialDialog>();
            // A dialog that is already destroyed counts as absent, even if the search still
            // returns it.
            if (t == null || t.Owner.IsDestroyed) w.WriteNull("tutorial");
            else
            {
                w.WriteStartObject("tutorial");
                w.WriteString("type", t.type.ToString());
                w.WriteNumber("page", t.currentPage);
                w.WriteNumber("maxPage", t.maxPage);
                // True for a slide in either direction, since each has its own tween.
                w.WriteBoolean("sliding", t.nextTweener.IsActive || t.backTweener.IsActive);
                w.WriteBoolean("closing", t.IsClosing);
                w.WriteEndObject();
            }
        }
        if (f.Wants("settings"))
        {
            var panel = gm?.settingPanel;
            // The component is read even while the panel is hidden, so the switches have values
            // although "open" is false.
            var p = panel?.GetComponent<SettingPanel>();
            w.WriteStartObject("settings");
            w.WriteBoolean("open", panel is { ActiveSelf: true });
            void Switch(string name, ToggleButton? tb)
            {
                // Null means that the switch is missing or itself turned off as an object; false
                // means that it is there and set to off. ActiveSelf looks at the row alone, so a
                // closed panel does not turn the values into null.
                if (tb == null || !tb.Owner.ActiveSelf) w.WriteNull(name);
                else w.WriteBoolean(name, tb.ToggleValue);
            }
            // Uses the panel's own reference if it is set, and otherwise takes the ToggleButton
            // from the row, which is where the settings builder puts it.
            Switch("bgm", p?.toggleBGM ?? p?.bgmToggle?.GetComponent<ToggleButton>());
            Switch("se", p?.toggleSE ?? p?.seToggle?.GetComponent<ToggleButton>());
            Switch("notice", p?.NoticeSwitch);
            Switch("vibration", p?.VibrationSwitch);
            // Read from the audio options and not from the sliders, so these are real values even
            // when no panel exists.
            w.WriteNumber("musicVolume", AudioOptions.MusicVolume);
            w.WriteNumber("effectsVolume", AudioOptions.EffectsVolume);
            w.WriteBoolean("muted", AudioOptions.Muted);
            w.WriteEndObject();
        }
        if (f.Wants("opening")) w.WriteBoolean("opening", gm?.IsOpeningPlaying ?? false);
        if (f.Wants("ending")) w.WriteBoolean("ending", gm?.IsEndingPlaying ?? false);
        if (f.Wants("sleepDialog")) w.WriteBoolean("sleepDialog", gm?.IsSleepDialogActive ?? false);
        if (f.Wants("pauseMenu")) w.WriteBoolean("pauseMenu", DesktopControls.Instance?.PauseMenuOpen ?? false);
        if (f.Wants("welcomeBack"))
        {
            // Null when there are no desktop controls, no welcome panel is showing or it has no
            // news; all three give a JSON null.
            var news = DesktopControls.Instance?.WelcomeShowing?.News;
            if (news == null) w.WriteNull("welcomeBack");
            else
            {
                w.WriteStartObject("welcomeBack");
                // One decimal is kept, so 12.34 seconds away is written as 12.3.
                w.WriteNumber("awaySeconds", Math.Round(news.AwaySeconds, 1));
                w.WriteNumber("acornsGained", news.AcornsGained);
                w.WriteBoolean("balloonReady", news.BalloonReady);
                w.WriteBoolean("goldLeafReady", news.GoldLeafReady);
                w.WriteEndObject();
            }
        }
    }
}
