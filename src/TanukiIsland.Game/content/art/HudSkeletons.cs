/*
 * Describes the effects around the acorn button, the spawn gauge and the gold leaf as bones,
 * slots, sprite regions and keyed tracks. Each property builds its skeleton on first read and
 * keeps it in a static field, and Reset empties the three fields so that the next read builds
 * afresh. A build method declares bones with parents before children, then slots, then the region
 * each slot shows, then the animations. Strings tie these steps together, so a renamed bone or
 * slot must also change in its regions and tracks.
 */
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Content.Art;

/// <summary>
/// The main screen's skeletons, made once per start: the acorn button's "acorn_01" (an acorn
/// leaps out of the button towards the spawn gauge), the spawn gauge's level-up "acorn_02" (a burst
/// of sparkles and "UP!" over the level badge) and the gold leaf's "goldleaf_01" (floating, glowing,
/// looping) and "goldleaf_02" (the tap: it spins, grows and melts into light). The effects' setup
/// pose shows nothing, so an effect that is not playing is invisible.
/// </summary>
public static class HudSkeletons
{
    private static SkeletonData? _acorn, _levelUp, _goldLeaf;

    /// <summary>
    /// Code that already holds a SkeletonData keeps that object; only the next read of a property
    /// builds a new one.
    /// </summary>
    public static void Reset() { _acorn = null; _levelUp = null; _goldLeaf = null; }

    public static SkeletonData AcornButton => _acorn ??= BuildAcornButton();
    public static SkeletonData LevelUp => _levelUp ??= BuildLevelUp();
    public static SkeletonData GoldLeaf => _goldLeaf ??= BuildGoldLeaf();

    /// <summary>Length of one "acorn_01" cycle in seconds.</summary>
    public const float AcornCycle = 0.5f;

    /// <summary>
    /// White with zero alpha: the same hue as the opaque white keys, so a fade between the two
    /// changes only the opacity.
    /// </summary>
    private static readonly Color Hidden = Color.White.WithAlpha(0);

    private static SkeletonData BuildAcornButton()
    {
        var b = new SkeletonBuilder("acorn_button");
        b.Bone("root").Bone("ring", "root").Bone("acorn", "root").Bone("spark1", "root", x: -0.7f, y: 0.5f).Bone("spark2", "root", x: 0.75f, y: 0.25f);
        b.Slot("ring", "ring", "ring", Hidden).Slot("acorn", "acorn", "acorn", Hidden)
         .Slot("spark1", "spark1", "spark", Hidden).Slot("spark2", "spark2", "spark", Hidden);
        b.Region("ring", "ring", "hud_ring", width: 2.2f, height: 2.2f);
        b.Region("acorn", "acorn", "ui_acorn_icon", width: 0.9f, height: 0.9f);
        b.Region("spark1", "spark", "hud_spark", width: 0.42f, height: 0.42f);
        b.Region("spark2", "spark", "hud_spark", width: 0.42f, height: 0.42f);
        // Each colour track reaches Hidden before the 0.5 s cycle ends: the ring at 0.35, the
        // acorn at 0.42 and the sparks at 0.45.
        var a = b.Animation("acorn_01", AcornCycle);
        a.Scale("ring").Key(0, 0.55f, 0.55f, KeyEase.OutQuad).Key(0.35f, 1.15f, 1.15f);
        a.Color("ring").Key(0, Color.White.WithAlpha(0.9f), KeyEase.InQuad).Key(0.35f, Hidden);
        a.Translate("acorn").Key(0, 0, 0.2f, KeyEase.OutCubic).Key(0.4f, 1.5f, 1.35f);
        a.Scale("acorn").Key(0, 1.2f, 1.2f, KeyEase.InQuad).Key(0.4f, 0.55f, 0.55f);
        a.Rotate("acorn").Key(0, 0, KeyEase.OutQuad).Key(0.4f, -200);
        // Stays opaque for the first 0.3 s of the leap and is gone at 0.42, just after the flight
        // ends at 0.4, so the acorn is not seen resting at its target.
        a.Color("acorn").Key(0, Color.White, KeyEase.InQuad).Key(0.3f, Color.White).Key(0.42f, Hidden);
        foreach (var s in new[] { "spark1", "spark2" })
        {
            a.Scale(s).Key(0, 0.3f, 0.3f, KeyEase.OutBack).Key(0.2f, 1.1f, 1.1f, KeyEase.InQuad).Key(0.45f, 0.2f, 0.2f);
            a.Color(s).Key(0, Color.White).Key(0.3f, Color.White, KeyEase.InQuad).Key(0.45f, Hidden);
        }
        a.Rotate("spark1").Key(0, 0).Key(0.45f, 90);
        a.Rotate("spark2").Key(0, 0).Key(0.45f, -90);
        return b.Build();
    }

    /// <summary>
    /// The three parts leave in turn: the ring by 0.45 s, the sparks by 0.65 and "UP!" at 1.0,
    /// which is also the animation's length.
    /// </summary>
    private static SkeletonData BuildLevelUp()
    {
        var b = new SkeletonBuilder("spawn_levelup");
        b.Bone("root").Bone("ring", "root").Bone("up", "root", y: 0.55f);
        for (int i = 0; i < 6; i++)
        {
            // Six bones, 60 degrees apart on a circle of radius 0.25; spark1, for example, sits at
            // (0.125, 0.217).
            float ang = i * MathF.Tau / 6;
            b.Bone("spark" + i, "root", x: MathF.Cos(ang) * 0.25f, y: MathF.Sin(ang) * 0.25f);
        }
        b.Slot("ring", "ring", "ring", Hidden);
        for (int i = 0; i < 6; i++) b.Slot("spark" + i, "spark" + i, "spark", Hidden);
        b.Slot("up", "up", "up", Hidden);
        b.Region("ring", "ring", "hud_ring", width: 1.6f, height: 1.6f);
        for (int i = 0; i < 6; i++) b.Region("spark" + i, "spark", "hud_spark", width: 0.4f, height: 0.4f);
        b.Region("up", "up", "hud_text_up", width: 1.5f, height: 0.7f);
        var a = b.Animation("acorn_02", 1.0f);
        a.Scale("ring").Key(0, 0.4f, 0.4f, KeyEase.OutQuad).Key(0.45f, 1.5f, 1.5f);
        a.Color("ring").Key(0, Color.White, KeyEase.InQuad).Key(0.45f, Hidden);
        for (int i = 0; i < 6; i++)
        {
            float ang = i * MathF.Tau / 6;
            var n = "spark" + i;
            // Uses the same angle as the bone's setup position, so each spark flies straight
            // outwards; spark1 heads for (0.35, 0.61). Changing the angle in one loop only would
            // bend the burst.
            a.Translate(n).Key(0, 0, 0, KeyEase.OutCubic).Key(0.6f, MathF.Cos(ang) * 0.7f, MathF.Sin(ang) * 0.7f);
            a.Color(n).Key(0, Color.White).Key(0.4f, Color.White, KeyEase.InQuad).Key(0.65f, Hidden);
            a.Rotate(n).Key(0, 0).Key(0.65f, 180);
        }
        a.Translate("up").Key(0, 0, -0.2f, KeyEase.OutBack).Key(0.3f, 0, 0.15f).Key(0.8f, 0, 0.3f);
        a.Scale("up").Key(0, 0.4f, 0.4f, KeyEase.OutBack).Key(0.3f, 1, 1);
        a.Color("up").Key(0, Hidden).Key(0.1f, Color.White).Key(0.75f, Color.White, KeyEase.InQuad).Key(1.0f, Hidden);
        return b.Build();
    }

    /// <summary>
    /// The slots get no Hidden colour here, unlike those of the other two skeletons, because the
    /// leaf is an object that is seen at rest and not a passing effect.
    /// </summary>
    private static SkeletonData BuildGoldLeaf()
    {
        var b = new SkeletonBuilder("goldleaf");
        // Glow, leaf and sparks hang on "float", so one translate track bobs them together while
        // each keeps its own turn and scale.
        b.Bone("root").Bone("float", "root", y: 0.1f).Bone("glow", "float").Bone("leaf", "float")
         .Bone("spark1", "float", x: -0.5f, y: 0.45f).Bone("spark2", "float", x: 0.55f, y: -0.3f);
        b.Slot("glow", "glow", "glow").Slot("leaf", "leaf", "leaf")
         .Slot("spark1", "spark1", "spark").Slot("spark2", "spark2", "spark");
        b.Region("glow", "glow", "hud_goldleaf_glow", width: 2.4f, height: 2.4f);
        b.Region("leaf", "leaf", "main_obj_goldleaf", width: 1.3f, height: 1.3f);
        b.Region("spark1", "spark", "hud_spark", width: 0.34f, height: 0.34f);
        b.Region("spark2", "spark", "hud_spark", width: 0.28f, height: 0.28f);

        var idle = b.Animation("goldleaf_01", 2.4f);
        // The tracks of the float, the leaf and the glow end at 2.4 s on the values they start
        // with, so the loop closes without a jump.
        idle.Translate("float").Key(0, 0, 0, KeyEase.InOutSine).Key(1.2f, 0, 0.18f, KeyEase.InOutSine).Key(2.4f, 0, 0);
        idle.Rotate("leaf").Key(0, -7, KeyEase.InOutSine).Key(1.2f, 7, KeyEase.InOutSine).Key(2.4f, -7);
        idle.Color("glow").Key(0, Color.White.WithAlpha(0.55f), KeyEase.InOutSine).Key(1.2f, Color.White.WithAlpha(0.95f), KeyEase.InOutSine).Key(2.4f, Color.White.WithAlpha(0.55f));
        idle.Scale("glow").Key(0, 0.9f, 0.9f, KeyEase.InOutSine).Key(1.2f, 1.05f, 1.05f, KeyEase.InOutSine).Key(2.4f, 0.9f, 0.9f);
        idle.Scale("spark1").Key(0, 0.2f, 0.2f, KeyEase.OutBack).Key(0.4f, 1, 1, KeyEase.InQuad).Key(0.9f, 0.1f, 0.1f).Key(2.4f, 0.1f, 0.1f);
        // Swells to full size at 1.6 s, while spark1 does so at 0.4 s, so the two twinkle in turn.
        idle.Scale("spark2").Key(0, 0.1f, 0.1f).Key(1.2f, 0.2f, 0.2f, KeyEase.OutBack).Key(1.6f, 1, 1, KeyEase.InQuad).Key(2.1f, 0.1f, 0.1f).Key(2.4f, 0.1f, 0.1f);
        idle.Rotate("spark1").Key(0, 0).Key(2.4f, 180);
        idle.Rotate("spark2").Key(0, 0).Key(2.4f, -180);

        var tap = b.Animation("goldleaf_02", 1.2f);
        // Two full turns, so the leaf ends at the angle it started from; its fade below is
        // complete at 1.05 s, shortly after the spin stops.
        tap.Rotate("leaf").Key(0, 0, KeyEase.InQuad).Key(1.0f, 720);
        tap.Scale("leaf").Key(0, 1, 1, KeyEase.OutBack).Key(0.3f, 1.35f, 1.35f, KeyEase.InQuad).Key(1.0f, 1.9f, 1.9f);
        tap.Color("leaf").Key(0, Color.White).Key(0.6f, Color.White, KeyEase.InQuad).Key(1.05f, Hidden);
        tap.Scale("glow").Key(0, 1, 1, KeyEase.OutQuad).Key(0.7f, 2.4f, 2.4f).Key(1.2f, 2.8f, 2.8f);
        tap.Color("glow").Key(0, Color.White).Key(0.7f, Color.White, KeyEase.InQuad).Key(1.2f, Hidden);
        tap.Translate("spark1").Key(0, 0, 0, KeyEase.OutCubic).Key(0.8f, -0.7f, 0.8f);
        tap.Translate("spark2").Key(0, 0, 0, KeyEase.OutCubic).Key(0.8f, 0.8f, -0.5f);
        // The sparks have no colour track in this animation: they shrink to a tenth of their size
        // instead of fading.
        tap.Scale("spark1").Key(0, 1, 1).Key(0.4f, 1.6f, 1.6f, KeyEase.InQuad).Key(0.9f, 0.1f, 0.1f);
        tap.Scale("spark2").Key(0, 1, 1).Key(0.4f, 1.6f, 1.6f, KeyEase.InQuad).Key(0.9f, 0.1f, 0.1f);
        return b.Build();
    }
}
