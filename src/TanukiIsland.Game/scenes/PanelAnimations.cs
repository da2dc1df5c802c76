/*
 * Builds the animator controllers in code: a factory keys its clips, registers them as states and
 * joins them with transitions on bool parameters named in AnimManager. Flipping a bool is what
 * moves a controller from one state to the next. The entry states are zero-length clips that hold
 * a resting pose, and nothing leads back to them except in the light's loop, which rests in its
 * last moving clip too. An opening or returning clip starts where its opposite ends, or differs
 * from it just where alpha is 0, so a finished move can be reversed without a visible jump. The
 * light's clips write to the object passed in through callbacks, while the others key properties.
 */
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Scenes;

/// <summary>The animator controllers of the panels, the dialogs and the global light.</summary>
public static class PanelAnimations
{
    /// <summary>A panel that slides in from off-screen (header: from above, footer: from below).</summary>
    public static AnimatorController Slide(string name, float hiddenY, float shownY)
    {
        // Holds the panel at hiddenY from the start until the first opening. After a close the
        // controller rests at the end of "Close", which is the same hiddenY, so "Idle" is not
        // needed again.
        var idle = new AnimationClip(name + "_idle", 0);
        idle.Float(ClipProperty.AnchoredY).Key(0, hiddenY);
        var open = new AnimationClip(name + "_open", 0.35f);
        // The ease on the first key shapes the way to the second. OutBack runs a little past
        // shownY before settling: from hiddenY 200 to shownY 0, the panel dips below 0 and comes
        // back.
        open.Float(ClipProperty.AnchoredY).Key(0, hiddenY, KeyEase.OutBack).Key(0.35f, shownY);
        var close = new AnimationClip(name + "_close", 0.28f);
        close.Float(ClipProperty.AnchoredY).Key(0, shownY, KeyEase.InCubic).Key(0.28f, hiddenY);
        // "Open" needs a way in from both "Idle" and "Close". Without the second one a panel could
        // open once and would then stay in "Close" however often the bool is set.
        return new AnimatorController(name)
            .Bool(AnimManager.paramIsOpen)
            .State("Idle", idle).State("Open", open).State("Close", close).Entry("Idle")
            .Transition("Idle", "Open", AnimManager.paramIsOpen, true)
            .Transition("Close", "Open", AnimManager.paramIsOpen, true)
            .Transition("Open", "Close", AnimManager.paramIsOpen, false);
    }

    /// <summary>The title fades away on "isFade" and comes back when it is cleared.</summary>
    public static AnimatorController TitleFade()
    {
        // Keys alpha alone; the scale is first driven by the "Fade" clip, which starts it at 1.
        var shown = new AnimationClip("title_shown", 0);
        shown.Float(ClipProperty.Alpha).Key(0, 1);
        var fade = new AnimationClip("title_fade", 0.4f);
        fade.Float(ClipProperty.Alpha).Key(0, 1, KeyEase.InOutQuad).Key(0.4f, 0);
        // The title swells as it vanishes. Halfway, at 0.2 s, InOutQuad gives an alpha of 0.5 and
        // a scale of 1.03.
        fade.Float(ClipProperty.Scale).Key(0, 1, KeyEase.InOutQuad).Key(0.4f, 1.06f);
        var back = new AnimationClip("title_back", 0.4f);
        // Both curves start from the last values of the fade, alpha 0 and scale 1.06, so keep the
        // two clips in step when changing either.
        back.Float(ClipProperty.Alpha).Key(0, 0, KeyEase.InOutQuad).Key(0.4f, 1);
        back.Float(ClipProperty.Scale).Key(0, 1.06f, KeyEase.InOutQuad).Key(0.4f, 1);
        // The bool works the other way round from the panels: true hides the title and false shows
        // it, so the entry state is the visible one.
        return new AnimatorController("title")
            .Bool(AnimManager.paramIsFade)
            .State("Shown", shown).State("Fade", fade).State("Back", back).Entry("Shown")
            .Transition("Shown", "Fade", AnimManager.paramIsFade, true)
            .Transition("Back", "Fade", AnimManager.paramIsFade, true)
            .Transition("Fade", "Back", AnimManager.paramIsFade, false);
    }

    /// <summary>The menu panel: fades and grows in on "isMenuOpen", fades out when it is cleared.</summary>
    public static AnimatorController Menu()
    {
        var closed = new AnimationClip("menu_closed", 0);
        closed.Float(ClipProperty.Alpha).Key(0, 0);
        var open = new AnimationClip("menu_open", 0.3f);
        // Alpha is full at 0.25 s, before the scale settles at 0.3 s, so the end of the growth is
        // seen at full opacity.
        open.Float(ClipProperty.Alpha).Key(0, 0, KeyEase.OutQuad).Key(0.25f, 1);
        open.Float(ClipProperty.Scale).Key(0, 0.94f, KeyEase.OutBack).Key(0.3f, 1);
        var close = new AnimationClip("menu_close", 0.25f);
        close.Float(ClipProperty.Alpha).Key(0, 1, KeyEase.InQuad).Key(0.25f, 0);
        // Shrinks to 0.96 while the next opening starts from 0.94. The small step is not seen,
        // because alpha is 0 at both points.
        close.Float(ClipProperty.Scale).Key(0, 1, KeyEase.InQuad).Key(0.25f, 0.96f);
        return new AnimatorController("menu")
            .Bool(AnimManager.paramIsMenu)
            .State("Closed", closed).State("Open", open).State("Close", close).Entry("Closed")
            .Transition("Closed", "Open", AnimManager.paramIsMenu, true)
            .Transition("Close", "Open", AnimManager.paramIsMenu, true)
            .Transition("Open", "Close", AnimManager.paramIsMenu, false);
    }

    /// <summary>A dialog window: pops in on "dialogOpen", shrinks away when it is cleared.</summary>
    public static AnimatorController Dialog()
    {
        var init = new AnimationClip("dialog_init", 0);
        init.Float(ClipProperty.Alpha).Key(0, 0);
        // The same 0.7 that the opening starts from, so the first pop begins without a step in
        // size.
        init.Float(ClipProperty.Scale).Key(0, 0.7f);
        var open = new AnimationClip("dialog_open", 0.3f);
        open.Float(ClipProperty.Alpha).Key(0, 0, KeyEase.OutQuad).Key(0.18f, 1);
        // The scale overshoots 1 and settles at 0.3 s, which makes the pop; alpha is already full
        // at 0.18 s.
        open.Float(ClipProperty.Scale).Key(0, 0.7f, KeyEase.OutBack).Key(0.3f, 1);
        var close = new AnimationClip("dialog_close", 0.2f);
        close.Float(ClipProperty.Alpha).Key(0, 1, KeyEase.InQuad).Key(0.2f, 0);
        close.Float(ClipProperty.Scale).Key(0, 1, KeyEase.InQuad).Key(0.2f, 0.85f);
        return new AnimatorController("dialog")
            .Bool(AnimManager.paramIsDialog)
            .State("Init", init).State("Open", open).State("Close", close).Entry("Init")
            .Transition("Init", "Open", AnimManager.paramIsDialog, true)
            .Transition("Close", "Open", AnimManager.paramIsDialog, true)
            .Transition("Open", "Close", AnimManager.paramIsDialog, false);
    }

    /// <summary>The global light: normal, dimmed ("isLight"), the fever night ("isFeverLight") and back.</summary>
    public static AnimatorController Light(GlobalLight light)
    {
        // Read once, while the controller is built, and shared by the end of the fever clip and
        // the start of the "Up" clip so that the two colours match.
        var fever = GameScene.Tints.FeverLight;
        // Keys an eased intensity ramp that writes straight to the captured light, which ties the
        // controller to that one light. Pass the clip's own length as t, as both calls do with
        // 0.6.
        void Intensity(AnimationClip c, float from, float to, float t) =>
            c.Float((_, v) => light.Intensity = v).Key(0, from, KeyEase.InOutQuad).Key(t, to);
        var normal = new AnimationClip("light_normal", 0);
        normal.Float((_, v) => light.Intensity = v).Key(0, 1);
        var down = new AnimationClip("light_down", 0.6f);
        Intensity(down, 1, 0.45f, 0.6f);
        var feverUp = new AnimationClip("light_fever", 0.6f);
        // Picks up at 0.45, where "Down" ends, and rises to 0.9 while the colour turns from white
        // to the fever tint.
        Intensity(feverUp, 0.45f, 0.9f, 0.6f);
        feverUp.Color((_, c) => light.Color = c).Key(0, Color.White, KeyEase.InOutQuad).Key(0.6f, fever);
        var up = new AnimationClip("light_up", 0.6f);
        up.Float((_, v) => light.Intensity = v).Key(0, 0.9f, KeyEase.InOutQuad).Key(0.6f, 1);
        up.Color((_, c) => light.Color = c).Key(0, fever, KeyEase.InOutQuad).Key(0.6f, Color.White);
        // "Fever" can be entered from "Down" alone, so paramIsLight has to be set for the fever
        // bool to have an effect. Clearing the fever bool leads to "Up", and from there back to
        // "Down" if paramIsLight is still true. For the light to stay normal after a fever, clear
        // paramIsLight no later than the fever bool.
        return new AnimatorController("light")
            .Bool(AnimManager.paramIsLight).Bool(AnimManager.paramIsFeverLight)
            .State("Normal", normal).State("Down", down).State("Fever", feverUp).State("Up", up).Entry("Normal")
            .Transition("Normal", "Down", AnimManager.paramIsLight, true)
            .Transition("Up", "Down", AnimManager.paramIsLight, true)
            .Transition("Down", "Fever", AnimManager.paramIsFeverLight, true)
            .Transition("Fever", "Up", AnimManager.paramIsFeverLight, false)
            .Transition("Down", "Up", AnimManager.paramIsLight, false);
    }
}
