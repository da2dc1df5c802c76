/*
 * Builds two skeletons in code, the panel's and the header's, and plays their animations once on
 * request. Panel and Header build on first read and then return the same object until Reset clears
 * both. Slots carry their attachment from the start but are tinted with Hidden, so an animation
 * shows a slot by keying its colour and must key it back to Hidden before it ends. Sprite names in
 * the Region calls must match those FeverArt defines.
 */
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Content.Art;

/// <summary>
/// The fever panel's skeletons, made once per start: "fever_start" (the banner sweeps in with a
/// flash and bursts of stars, holds and flies off), "fever_finish" (the finish banner drops and
/// bounces, then fades), and the header's "fever_levelup" (a burst behind the gauge with the
/// level-up banner) and "fever_bonus" (stars rain from the caption). The setup pose shows nothing.
/// </summary>
public static class FeverSkeletons
{
    private static SkeletonData? _panel, _header;

    /// <summary>
    /// Affects only later reads of Panel and Header, which then build new data; a graphic already
    /// given the old data is not touched.
    /// </summary>
    public static void Reset() { _panel = null; _header = null; }

    public static SkeletonData Panel => _panel ??= BuildPanel();
    public static SkeletonData Header => _header ??= BuildHeader();

    /// <summary>
    /// These are both the animation lengths and, for the start, finish and level-up banners, the
    /// time of the final Hidden key. StartSeconds must stay above 2.1, the key before it;
    /// BonusSeconds equals the end of the last star's fall.
    /// </summary>
    public const float StartSeconds = 2.2f, FinishSeconds = 2.0f, LevelUpSeconds = 1.2f, BonusSeconds = 1.4f;

    /// <summary>Shows <paramref name="g"/> and plays <paramref name="animation"/> once, cut in without a mix; null when the skeleton lacks it.</summary>
    public static TrackEntry? PlayOnce(SkeletonGraphic? g, string animation)
    {
        // All checks come before any change, so a null result, also given for a missing or invalid
        // graphic, leaves Enabled and the current animation as they were.
        if (g is not { IsValid: true } || g.SkeletonData!.FindAnimation(animation) == null) return null;
        g.Enabled = true;
        var e = g.AnimationState.SetAnimation(0, animation, false);
        e.MixDuration = 0;
        return e;
    }

    /// <summary>
    /// White with zero alpha, so a fade between this and Color.White changes only the opacity and
    /// does not shift the colour.
    /// </summary>
    private static readonly Color Hidden = Color.White.WithAlpha(0);

    private static SkeletonData BuildPanel()
    {
        var b = new SkeletonBuilder("fever_panel");
        b.Bone("root").Bone("flash", "root").Bone("start", "root").Bone("finish", "root");
        for (int i = 0; i < 8; i++) b.Bone("star" + i, "root");
        b.Slot("flash", "flash", "flash", Hidden).Slot("start", "start", "start", Hidden).Slot("finish", "finish", "finish", Hidden);
        for (int i = 0; i < 8; i++) b.Slot("star" + i, "star" + i, "star", Hidden);
        b.Region("flash", "flash", "fever_burst", width: 9f, height: 9f);
        b.Region("start", "start", "fever_text_start", width: 9f, height: 3f);
        b.Region("finish", "finish", "fever_text_finish", width: 9f, height: 3f);
        // The eight slots share the attachment name "star", but each needs its own Region call
        // because attachments are registered per slot.
        for (int i = 0; i < 8; i++) b.Region("star" + i, "star", "fever_star", width: 0.9f, height: 0.9f);

        var a = b.Animation("fever_start", StartSeconds);
        a.Color("flash").Key(0, Color.White.WithAlpha(0.9f), KeyEase.OutQuad).Key(0.5f, Hidden);
        a.Scale("flash").Key(0, 0.2f, 0.2f, KeyEase.OutCubic).Key(0.5f, 1.4f, 1.4f);
        // The curve on a key shapes the stretch up to the next key: in from the left by 0.45 s,
        // still until 1.7 s, then accelerating out to the right by 2.1 s.
        a.Translate("start").Key(0, -11f, 0, KeyEase.OutBack).Key(0.45f, 0, 0).Key(1.7f, 0, 0, KeyEase.InCubic).Key(2.1f, 11f, 0);
        a.Scale("start").Key(0, 1, 1).Key(0.45f, 1.15f, 1.15f, KeyEase.OutQuad).Key(0.7f, 1, 1);
        a.Color("start").Key(0, Color.White).Key(2.1f, Color.White).Key(StartSeconds, Hidden);
        Stars(a, 0.35f);

        var f = b.Animation("fever_finish", FinishSeconds);
        f.Translate("finish").Key(0, 0, 8f, KeyEase.OutBounce).Key(0.7f, 0, 0);
        f.Color("finish").Key(0, Color.White).Key(1.5f, Color.White, KeyEase.InQuad).Key(FinishSeconds, Hidden);
        // The flash peaks at 0.7 s, the moment the falling banner first reaches its place, and the
        // stars start then too.
        f.Color("flash").Key(0.6f, Hidden).Key(0.7f, Color.White.WithAlpha(0.6f), KeyEase.OutQuad).Key(1.2f, Hidden);
        Stars(f, 0.7f);
        return b.Build();
    }

    private static void Stars(SkeletonClipBuilder a, float at)
    {
        // Throws the stars outward on an ellipse 4.5 wide and 3 high from the centre: star 0 goes
        // to (4.5, 0), star 2 to (0, 3). The last key is at + 0.85, which must fit in the
        // animation for the stars to end hidden: 1.2 of 2.2 s at the start, 1.55 of 2 s at the
        // finish.
        for (int i = 0; i < 8; i++)
        {
            float ang = i * MathF.Tau / 8;
            var s = "star" + i;
            a.Translate(s).Key(at, 0, 0, KeyEase.OutCubic).Key(at + 0.8f, MathF.Cos(ang) * 4.5f, MathF.Sin(ang) * 3f);
            a.Color(s).Key(at, Color.White).Key(at + 0.5f, Color.White, KeyEase.InQuad).Key(at + 0.85f, Hidden);
            a.Rotate(s).Key(at, 0).Key(at + 0.85f, 240);
        }
    }

    private static SkeletonData BuildHeader()
    {
        var b = new SkeletonBuilder("fever_header");
        b.Bone("root").Bone("burst", "root").Bone("banner", "root", y: -1.4f);
        // Spreads six bones from x -2.5 to 2.5; the translate keys in "fever_bonus" are offsets
        // from these places, so the stars fall from y 0.3 to -2.1.
        for (int i = 0; i < 6; i++) b.Bone("coin" + i, "root", x: -2.5f + i, y: 0.3f);
        b.Slot("burst", "burst", "burst", Hidden).Slot("banner", "banner", "banner", Hidden);
        for (int i = 0; i < 6; i++) b.Slot("coin" + i, "coin" + i, "coin", Hidden);
        b.Region("burst", "burst", "fever_burst", width: 4f, height: 4f);
        b.Region("banner", "banner", "fever_text_levelup", width: 5f, height: 1.7f);
        for (int i = 0; i < 6; i++) b.Region("coin" + i, "coin", "fever_star", width: 0.6f, height: 0.6f);

        var a = b.Animation("fever_levelup", LevelUpSeconds);
        a.Scale("burst").Key(0, 0.3f, 0.3f, KeyEase.OutQuad).Key(0.6f, 1.6f, 1.6f);
        // InQuad keeps the burst bright at first: halfway, at 0.35 s, it has lost only a quarter
        // of its opacity.
        a.Color("burst").Key(0, Color.White, KeyEase.InQuad).Key(0.7f, Hidden);
        a.Scale("banner").Key(0, 0.2f, 0.2f, KeyEase.OutBack).Key(0.35f, 1, 1);
        a.Color("banner").Key(0, Color.White).Key(0.9f, Color.White, KeyEase.InQuad).Key(LevelUpSeconds, Hidden);

        var bonus = b.Animation("fever_bonus", BonusSeconds);
        for (int i = 0; i < 6; i++)
        {
            var s = "coin" + i;
            // Each star starts 0.08 s after the one before and takes 1 s, so the last runs from
            // 0.4 to 1.4 s, exactly BonusSeconds. More stars or a longer delay need a longer
            // animation.
            float t0 = i * 0.08f;
            bonus.Translate(s).Key(t0, 0, 0, KeyEase.InQuad).Key(t0 + 1f, 0, -2.4f);
            bonus.Color(s).Key(t0, Color.White).Key(t0 + 0.7f, Color.White, KeyEase.InQuad).Key(t0 + 1f, Hidden);
            bonus.Rotate(s).Key(t0, 0).Key(t0 + 1f, 360);
        }
        return b.Build();
    }
}
