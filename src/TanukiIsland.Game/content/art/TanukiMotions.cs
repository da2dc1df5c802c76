/*
 * Builds every tanuki animation as timed keys on the skeleton's bones and slots. Add runs one
 * method per animation; each opens a Clip on the shared SkeletonBuilder, keys it and ends with
 * Done. Small helpers (Tail, SwimLook, Sparkle, Smoke, Note) add movements that several animations
 * share. Rot takes time and angle pairs, Move and Size take time, x and y triples, and the forms
 * ending in K also give each key the curve that runs from it to the next key. Values are offsets
 * or scales on the setup pose in Geo.Bones, so changing a bone there shifts the poses here.
 */
using TanukiIsland.Engine;
using E = TanukiIsland.Engine.Animation.KeyEase;

namespace TanukiIsland.Game.Content.Art;

/// <summary>
/// The tanuki's animations. Angles are degrees added to the setup pose, counter-clockwise;
/// the figure faces left, so "forward" is −x: a forward lean is a positive body rotation, the
/// near arm (arm_f, hanging at −100°) reaches forward with negative angles and up at about −160,
/// the far arm (arm_b, at −80°) reaches up with positive angles.
/// </summary>
internal static class TanukiMotions
{
    /// <summary>Food centres along the skewer bone: held to the mouth, and held over the fire.</summary>
    public const float EatFoodX = 0.26f, BakeFoodX = 0.38f;

    /// <summary>How far the body sinks while swimming: the swim body's cut edge then lies on the ripple bone's waterline.</summary>
    private static readonly float SwimY = 0.1f - 0.12f - (Geo.BodyY - (Geo.SwimCut - Geo.BodyH / 2f) / Geo.Px);
    /// <summary>How far the body drops while hanging: the neck comes to the finger (the skeleton's origin).</summary>
    private const float HangY = -0.45f;

    /// <summary>
    /// Both angles add to the setup pose: the near arm stands at -100 - 75 = -175 degrees and the
    /// skewer on it at -175 - 90 + 63 = -202, which is 158, so it points forward and slightly up
    /// before the body's lean is added. Wait3 ends on this pair and Bake starts from it.
    /// </summary>
    private const float ArmBake = -75, SkewerBake = 63;
    /// <summary>
    /// With the food centre 0.26 along the skewer, the away pair puts it near (-0.21, 0.43) in body
    /// units and the bite pair near (-0.14, 0.37), while the mouth is near (-0.04, 0.39). The
    /// skewer itself only tips from 64 to 54 degrees, so changing one angle without its partner
    /// swings the food off the mouth.
    /// </summary>
    private const float ArmAway = -50, SkewerAway = -56, ArmBite = -35, SkewerBite = -81;

    /// <summary>
    /// Slot attachments persist from one animation to the next, so every animation keys, at its
    /// start, each slot that some animation changes and it does not: the figure's own parts come
    /// back and every prop and effect goes away.
    /// </summary>
    private static readonly (string Slot, string? Attachment)[] Resets =
    {
        ("body", "body"), ("leg_f", "leg"), ("leg_b", "leg"), ("arm_f", "arm"), ("arm_b", "arm"),
        ("tail1", "tail"), ("tail2", "tail"), ("tail3", "tail"), ("acc_back", "acc"), ("acc_body", "acc"),
        ("eyes", "eyes"), ("mouth", "mouth"),
        ("ripple", null), ("ripple_back", null), ("ripple_ring", null), ("fx_splash", null),
        ("fx_smoke1", null), ("fx_smoke2", null), ("fx_smoke3", null), ("fx_smoke4", null), ("fx_leaf", null),
        ("fx_spark1", null), ("fx_spark2", null), ("fx_note", null),
        ("food_back", null), ("food_back2", null), ("skewer", null), ("skewer_below", null), ("skewer_below2", null),
        ("skewer_tip", null), ("skewer_tip2", null), ("food particles", null), ("food particles2", null),
    };

    /// <summary>
    /// Hands the same Resets list to every animation. An animation that changes the attachment of a
    /// slot missing from that list would leave its picture showing in the ones played after it.
    /// </summary>
    private sealed class Clip : ClipKeys
    {
        public Clip(SkeletonBuilder b, string name, float duration) : base(b, name, duration, Resets) { }
    }

    /// <summary>
    /// An animation exists only if its method is called here. The names the game plays are the
    /// strings inside the methods and do not always match them: Swim, for example, makes "walk_02".
    /// </summary>
    public static void Add(SkeletonBuilder b)
    {
        Wait1(b); Wait2(b); Wait3(b); Walk(b); Swim(b); AppearPond(b); AppearFever(b);
        Bake(b); Eat(b); EatFinish(b); Disappear(b); DisappearFever(b); Hanging(b);
        Dance1(b); Dance2(b); Posing1(b); Posing2(b);
    }

    // ---- standing --------------------------------------------------------------------------------

    private static void Wait1(SkeletonBuilder b)
    {
        var a = new Clip(b, "wait_01", 2f);
        // One slow breath: the body widens by 1.2% and grows 3% taller at one second, then is back
        // at exactly 1 at the end, so a repeat shows no jump.
        a.Size("body", 0, 1, 1, 1, 1.012f, 1.03f, 2, 1, 1);
        a.Move("head", 0, 0, 0, 1, 0, 0.012f, 2, 0, 0);
        a.Wave("head", 2, 1.5f, phase: 1);
        a.Wave("arm_f", 2, 3, phase: 1).Wave("arm_b", 2, 3, phase: 3);
        Tail(a, 2, 4, 0);
        // A blink is an attachment swap that lasts 0.12 seconds; the open eyes must be keyed again
        // or they would stay shut for the rest of the animation.
        a.Att("eyes", (0, "eyes"), (1.35f, "eyes_blink"), (1.47f, "eyes"));
        a.Rot("ear_f", 0, 0, 0.6f, 0, 0.68f, 14, 0.8f, -4, 0.9f, 0);
        a.Done();
    }

    private static void Wait2(SkeletonBuilder b)
    {
        // The waves here have a period of 1.2 seconds, which fits the 2.4 second length exactly
        // twice. A length that is not a whole multiple of the period would cut a wave off
        // part-way.
        var a = new Clip(b, "wait_02", 2.4f);
        a.Rot("head", 0, 0, 0.4f, 7, 1.0f, 7, 1.4f, -5, 2.0f, -5, 2.4f, 0);
        a.Move("head", 0, 0, 0, 0.4f, -0.012f, 0.004f, 1.0f, -0.012f, 0.004f, 1.4f, 0.01f, 0, 2.0f, 0.01f, 0, 2.4f, 0, 0);
        a.Size("body", 0, 1, 1, 0.6f, 1.01f, 1.025f, 1.2f, 1, 1, 1.8f, 1.01f, 1.025f, 2.4f, 1, 1);
        a.Wave("arm_f", 1.2f, 4).Wave("arm_b", 1.2f, 4, phase: 2);
        Tail(a, 1.2f, 10, 0);
        a.Att("eyes", (0, "eyes"), (0.3f, "eyes_blink"), (0.42f, "eyes"), (1.5f, "eyes_blink"), (1.62f, "eyes"));
        a.Rot("ear_b", 0, 0, 1.6f, 0, 1.68f, -14, 1.8f, 4, 1.9f, 0);
        a.Done();
    }

    /// <summary>At the fire: warms its paws, then takes out its skewer and holds it the way it will roast.</summary>
    private static void Wait3(SkeletonBuilder b)
    {
        var a = new Clip(b, "wait_03", 1.2f);
        // The values swinging between -60 and -70 are the paws rubbing in the warmth; the arm then
        // overshoots to -95 and settles on ArmBake.
        a.Rot("arm_f", 0, 0, 0.25f, -68, 0.35f, -60, 0.45f, -70, 0.55f, -60, 0.65f, -68, 0.9f, -95, 1.2f, ArmBake);
        // Ends at -40, as the body ends at 4 and the head at 5 below: the same values Bake has at
        // its time 0, so the two animations join without a jump.
        a.Rot("arm_b", 0, 0, 0.25f, -72, 0.35f, -64, 0.45f, -74, 0.55f, -64, 0.65f, -72, 1.2f, -40);
        // Held 30 degrees off the roasting angle until 0.9, so the skewer that appears at 0.8 is
        // seen swinging down into place rather than already there.
        a.Rot("skewer", 0, SkewerBake + 30, 0.9f, SkewerBake + 30, 1.2f, SkewerBake);
        a.Rot("body", 0, 0, 0.25f, 5, 0.7f, 5, 1.2f, 4);
        a.Rot("head", 0, 0, 0.25f, 4, 0.7f, 6, 0.9f, -3, 1.2f, 5);
        a.Hop("grip", 0.3f, 0.035f, 0.75f, 1.05f);
        Tail(a, 0.6f, 8, 0);
        a.Att("eyes", (0, "eyes"), (0.2f, "eyes_happy"), (0.75f, "eyes"));
        a.Att("mouth", (0, "mouth"), (0.2f, "mouth_open"), (0.72f, "mouth"));
        a.Att("skewer", (0, null), (0.8f, "skewer"));
        a.Done();
    }

    private static void Walk(SkeletonBuilder b)
    {
        var a = new Clip(b, "walk_01", 0.6f);
        // The hop period is half the 0.6 second stride, so the body rises once for each leg's
        // step.
        a.Hop("body", 0.3f, 0.028f);
        a.Wave("body", 0.6f, 2.5f);
        // A phase of 2 is half a period, which makes the legs swing against each other. The arms
        // below take the opposite phases, so each arm swings against the leg on its own side.
        a.Wave("leg_f", 0.6f, 26).Wave("leg_b", 0.6f, 26, phase: 2);
        a.Wave("arm_f", 0.6f, 20, phase: 2).Wave("arm_b", 0.6f, 20);
        a.Wave("head", 0.3f, 1.5f, phase: 1);
        a.Wave("ear_f", 0.3f, 4, phase: 2).Wave("ear_b", 0.3f, 4, phase: 3);
        Tail(a, 0.6f, 10, 1);
        a.Done();
    }

    /// <summary>
    /// Each tail bone follows the one before it by one phase step and swings wider, by 1, 1.2 and
    /// 1.4 times amp, so the bend travels out to the tip. The angles add up along the chain. The
    /// period should divide the animation's length evenly.
    /// </summary>
    private static void Tail(ClipKeys a, float period, float amp, int phase)
    {
        a.Wave("tail1", period, amp, phase: phase);
        a.Wave("tail2", period, amp * 1.2f, phase: phase + 1);
        a.Wave("tail3", period, amp * 1.4f, phase: phase + 2);
    }

    // ---- in the pond -------------------------------------------------------------------------------

    /// <summary>Only the head and shoulders show above the water: the legs, arms, tail and lower body are put away.</summary>
    private static void SwimLook(ClipKeys a)
    {
        // Shared by Swim and AppearPond so that the figure does not change its look when one
        // follows the other. Nothing here is undone afterwards; the other animations bring the
        // parts back through Resets.
        a.Att("body", (0, "body_swim"));
        foreach (var s in new[] { "leg_f", "leg_b", "arm_f", "arm_b", "tail1", "tail2", "tail3", "acc_body" }) a.Att(s, (0, null));
        a.Att("acc_back", (0, "acc_swim"));
        a.Att("ripple", (0, "ripple")).Att("ripple_back", (0, "ripple_back"));
    }

    private static void Swim(SkeletonBuilder b)
    {
        var a = new Clip(b, "walk_02", 1.2f);
        SwimLook(a);
        // Bobs by 0.012 around SwimY, which comes to about -0.243: the body bone goes from 0.12 to
        // -0.123, and the cut edge, 0.223 above it, lands at 0.1, the height of the ripple bone.
        // The offset is part of the wave, as both are keys of the same bone's position.
        a.Wave("body", 0.6f, 0, 0, oy: SwimY, ay: 0.012f, move: true);
        a.Wave("head", 1.2f, 4).Wave("body", 1.2f, 2.5f, phase: 1);
        a.Att("ripple_ring", (0, "ripple_ring"));
        // The ring grows while the line below fades it to 0 at 1.2, so its snap back to the small
        // size on a repeat is not seen.
        a.Size("ring", 0, 0.7f, 0.7f, 1.2f, 1.5f, 1.5f, curve: E.Linear);
        a.Fade("ripple_ring", 0, 0.9f, 1.2f, 0);
        a.Wave("ripple", 0.6f, 0, 0.03f, ox: 1, oy: 1, scale: true);
        a.Att("eyes", (0, "eyes"), (0.9f, "eyes_blink"), (1.0f, "eyes"));
        a.Done();
    }

    /// <summary>Pops up out of the water with a splash and shakes its head.</summary>
    private static void AppearPond(SkeletonBuilder b)
    {
        var a = new Clip(b, "appear_pond_01", 1.0f);
        SwimLook(a);
        a.Move("body", 0, 0, SwimY);
        // Squashes the figure to 5% of its height and lets it spring up past full size. The
        // ripple, ring and splash hang on root and not on grip, so this scale does not flatten
        // them.
        a.SizeK("grip", (0, 1, 0.05f, E.OutQuad), (0.3f, 0.94f, 1.15f, E.InOutSine), (0.45f, 1.04f, 0.96f, E.InOutSine), (0.6f, 1, 1, E.Linear));
        a.Att("fx_splash", (0, "splash"), (0.62f, null));
        a.SizeK("ripple", (0, 0.8f, 1, E.OutQuad), (0.3f, 1.1f, 1, E.InOutSine), (0.6f, 1, 1, E.Linear));
        a.MoveK("splash", (0, 0, -0.06f, E.OutQuad), (0.3f, 0, 0.02f, E.Linear));
        a.Fade("fx_splash", 0, 1, 0.3f, 1, 0.6f, 0);
        // The ring stays hidden until 0.1, the moment its size and fade keys begin.
        a.Att("ripple_ring", (0, null), (0.1f, "ripple_ring"));
        a.Size("ring", 0.1f, 0.6f, 0.6f, 1.0f, 1.6f, 1.6f, curve: E.OutQuad);
        a.Fade("ripple_ring", 0.1f, 1, 1.0f, 0);
        a.Att("eyes", (0, "eyes_blink"), (0.45f, "eyes"), (0.62f, "eyes_blink"), (0.72f, "eyes"));
        a.Att("mouth", (0, "mouth_o"), (0.5f, "mouth"));
        a.Rot("head", 0, 0, 0.45f, 0, 0.53f, 9, 0.61f, -9, 0.69f, 6, 0.78f, 0);
        a.Done();
    }

    // ---- at the fire -------------------------------------------------------------------------------

    /// <summary>Holds the skewer out over the fire and turns it; steam and sparks rise from the food.</summary>
    private static void Bake(SkeletonBuilder b)
    {
        var a = new Clip(b, "bake_01", 2.4f);
        // Roasting uses the skewer and food slots whose names end in 2, and Eat uses the ones
        // without. Nothing below keys an attachment for food_back2, and Resets lists that slot as
        // empty.
        a.Leave("food_back2");
        a.Att("skewer_below2", (0, "skewer_below2")).Att("skewer_tip2", (0, "skewer_tip2"));
        // The arm's extra 4 degrees are taken off again by the skewer on the next line, so the arm
        // sways while the skewer keeps its angle to the body.
        a.Rot("arm_f", 0, ArmBake, 0.6f, ArmBake + 4, 1.2f, ArmBake, 1.8f, ArmBake + 4, 2.4f, ArmBake);
        a.Rot("skewer", 0, SkewerBake, 0.6f, SkewerBake - 4, 1.2f, SkewerBake, 1.8f, SkewerBake - 4, 2.4f, SkewerBake);
        // turning the skewer: the food shows its other side half-way through
        a.Wave("skewer", 2.4f, 0, ax: 0, ay: 1, ox: 1, oy: 0, phase: 1, scale: true);
        a.Rot("arm_b", 0, -40, 1.2f, -46, 2.4f, -40);
        a.Rot("body", 0, 4, 1.2f, 6, 2.4f, 4);
        a.Rot("head", 0, 5, 0.8f, 8, 1.6f, 4, 2.4f, 6);
        Tail(a, 1.2f, 7, 0);
        a.Att("eyes", (0, "eyes"), (0.9f, "eyes_blink"), (1.0f, "eyes"), (1.7f, "eyes_happy"));
        a.Att("mouth", (0, "mouth_o"), (1.7f, "mouth_open"));
        a.Att("food particles2", (0, null), (0.3f, "steam"));
        // Each puff lasts 0.5 seconds and starts 0.8 after the last. The third ends at 1.9 + 0.5 =
        // 2.4, exactly the animation's length, so a later start would run past the end.
        foreach (var t0 in new[] { 0.3f, 1.1f, 1.9f })
        {
            a.MoveStep("steam", t0, 0.5f, 0, 0, 0.03f, 0.2f);
            // Opacity is 0 at both ends of a puff, which hides the steam bone's return to its
            // starting point for the next one.
            a.Fade("food particles2", t0, 0, t0 + 0.15f, 1, t0 + 0.4f, 1, t0 + 0.5f, 0);
        }
        a.Done();
    }

    /// <summary>Holds the food to its mouth and munches four times; crumbs fall.</summary>
    private static void Eat(SkeletonBuilder b)
    {
        var a = new Clip(b, "eat_01", 2.2f);
        a.Leave("food_back");
        a.Att("skewer_below", (0, "skewer_below")).Att("skewer_tip", (0, "skewer_tip"));
        // The times must rise and lie more than 0.38 seconds apart: crumbs start 0.02 after a bite
        // and are gone 0.4 after it, and keys of neighbouring bites would otherwise overlap. The
        // first must be later than 0.15, because the arm's lead-in key is that much earlier and a
        // key already stands at 0.
        float[] bites = { 0.3f, 0.75f, 1.2f, 1.65f };
        var arm = new List<float> { 0, ArmAway };
        var stick = new List<float> { 0, SkewerAway };
        var head = new List<float> { 0, 0 };
        var mouth = new List<(float, string?)> { (0, "mouth") };
        var crumbs = new List<(float, string?)> { (0, null) };
        for (int i = 0; i < bites.Length; i++)
        {
            float t = bites[i];
            arm.AddRange(new[] { t - 0.15f, ArmAway, t, ArmBite, t + 0.2f, ArmAway });
            stick.AddRange(new[] { t - 0.15f, SkewerAway, t, SkewerBite, t + 0.2f, SkewerAway });
            // The head dips 6 degrees to meet the food at the bite, then rocks back to -2 as the
            // arm draws away.
            head.AddRange(new[] { t - 0.12f, 0, t, 6, t + 0.22f, -2 });
            mouth.Add((t - 0.12f, "mouth_open")); mouth.Add((t + 0.04f, "mouth_chew")); mouth.Add((t + 0.22f, "mouth"));
            crumbs.Add((t + 0.02f, i % 2 == 0 ? "crumbs_01" : "crumbs_02"));
            // Brings the crumbs bone back to its start at each bite and drops it 0.17 in 0.38
            // seconds, in step with the fade on the next line.
            a.MoveStep("crumbs", t + 0.02f, 0.38f, 0, 0, -0.04f, -0.17f);
            a.Fade("food particles", t + 0.02f, 1, t + 0.2f, 1, t + 0.4f, 0);
        }
        arm.Add(2.2f); arm.Add(ArmAway); stick.Add(2.2f); stick.Add(SkewerAway); head.Add(2.2f); head.Add(0f);
        // The last crumbs have faded at 1.65 + 0.4 = 2.05, so emptying the slot at 2.1 cuts
        // nothing off.
        crumbs.Add((2.1f, null));
        a.Rot("arm_f", arm.ToArray()).Rot("skewer", stick.ToArray()).Rot("head", head.ToArray());
        a.Att("mouth", mouth.ToArray()).Att("food particles", crumbs.ToArray());
        a.Att("eyes", (0, "eyes"), (0.2f, "eyes_happy"));
        a.Rot("arm_b", 0, -30, 2.2f, -30);
        // Repeats the bite times by hand: a squash at 0.3, 0.75, 1.2 and 1.65, each released 0.22
        // later. Changing the bites array means changing these keys too.
        a.Size("body", 0, 1, 1, 0.3f, 1.02f, 0.98f, 0.52f, 1, 1, 0.75f, 1.02f, 0.98f, 0.97f, 1, 1, 1.2f, 1.02f, 0.98f, 1.42f, 1, 1, 1.65f, 1.02f, 0.98f, 1.87f, 1, 1, 2.2f, 1, 1);
        Tail(a, 1.1f, 8, 0);
        a.Done();
    }

    /// <summary>The happy bounce after eating: two hops with the arms up, then pats its tummy.</summary>
    private static void EatFinish(SkeletonBuilder b)
    {
        var a = new Clip(b, "eat_finish_01", 1.1f);
        // OutQuad on the way up and InQuad on the way down slow the figure at the top as gravity
        // would. The landings at 0.42 and 0.72 match the squashes in the next line.
        a.MoveK("grip", (0, 0, 0, E.OutQuad), (0.22f, 0, 0.14f, E.InQuad), (0.42f, 0, 0, E.OutQuad), (0.58f, 0, 0.06f, E.InQuad), (0.72f, 0, 0, E.Linear), (1.1f, 0, 0, E.Linear));
        a.Size("body", 0, 1, 1, 0.08f, 1.1f, 0.9f, 0.2f, 0.95f, 1.07f, 0.42f, 1.1f, 0.9f, 0.52f, 1, 1, 0.72f, 1.06f, 0.94f, 0.82f, 1, 1, 1.1f, 1, 1);
        // At -125 the near arm points up and forward (-225, the same as 135 degrees); from 0.62
        // on, about 42 brings it to -58, across the belly, and the small changes between 36 and 46
        // are the pats.
        a.Rot("arm_f", 0, 0, 0.2f, -125, 0.42f, -118, 0.62f, 42, 0.8f, 36, 0.9f, 46, 1.0f, 36, 1.1f, 42);
        a.Rot("arm_b", 0, 0, 0.2f, 125, 0.42f, 118, 0.62f, -48, 1.1f, -48);
        a.Rot("leg_f", 0, 0, 0.22f, -18, 0.42f, 0).Rot("leg_b", 0, 0, 0.22f, 18, 0.42f, 0);
        a.Rot("head", 0, 0, 0.22f, -4, 0.5f, 4, 0.8f, -3, 1.1f, 0);
        Tail(a, 0.55f, 14, 0);
        a.Att("eyes", (0, "eyes_happy")).Att("mouth", (0, "mouth_open"), (0.8f, "mouth"));
        Sparkle(a, "fx_spark1", 0.2f, 0.75f).Sparkle("fx_spark2", 0.3f, 0.85f);
        a.Done();
    }

    /// <summary>
    /// Any slot name other than "fx_spark1" drives the spark2 bone. The start must be later than 0,
    /// since the slot is also keyed empty at 0, and the end more than 0.15 after the start, where
    /// the size peaks. Returns the animation so that calls can be chained.
    /// </summary>
    private static ClipKeys Sparkle(this ClipKeys a, string slot, float t0, float t1)
    {
        string bone = slot == "fx_spark1" ? "spark1" : "spark2";
        a.Att(slot, (0, null), (t0, "spark"), (t1, null));
        a.SizeK(bone, (t0, 0.2f, 0.2f, E.OutBack), (t0 + 0.15f, 1.1f, 1.1f, E.InOutSine), (t1, 0.4f, 0.4f, E.Linear));
        a.Rot(bone, t0, 0, t1, 90);
        // Stays fully visible for the first half of its life; from 0.2 to 0.75, fading starts at
        // 0.475.
        a.Fade(slot, t0, 1, (t0 + t1) / 2, 1, t1, 0);
        return a;
    }

    // ---- disappearing and appearing (a puff of smoke and a leaf: a tanuki's trick) ----------------------------

    private static readonly string[] Puffs = { "smoke1", "smoke2", "smoke3", "smoke4" };

    /// <summary>
    /// The four puffs start 0.03 seconds apart and all end at t1, growing to big and then 0.2
    /// beyond it. The last starts at t0 + 0.09 and reaches big at t0 + 0.34, so fadeFrom must be
    /// later than the first of these and t1 later than both.
    /// </summary>
    private static void Smoke(ClipKeys a, float t0, float t1, float fadeFrom, float big = 1.15f, float drift = 1)
    {
        // Matched by index to Puffs, so a further puff needs an entry in both arrays.
        float[] dx = { -0.1f, 0.1f, 0, 0.02f }, dy = { 0.08f, 0.1f, 0.16f, 0.03f };
        for (int i = 0; i < Puffs.Length; i++)
        {
            string slot = "fx_" + Puffs[i];
            float start = t0 + i * 0.03f;
            // With t0 at 0 the first puff begins at once, and an empty key at 0 would share its
            // time with the smoke key; the other branch leaves it out.
            if (start > 0) a.Att(slot, (0, null), (start, "smoke"), (t1, null));
            else a.Att(slot, (0, "smoke"), (t1, null));
            a.SizeK(Puffs[i], (start, 0.55f, 0.55f, E.OutBack), (start + 0.25f, big, big, E.OutQuad), (t1, big + 0.2f, big + 0.2f, E.Linear));
            a.MoveK(Puffs[i], (start, 0, 0, E.OutQuad), (t1, dx[i] * drift, dy[i] * drift, E.Linear));
            a.Fade(slot, start, 1, fadeFrom, 1, t1, 0);
        }
    }

    private static void Disappear(SkeletonBuilder b)
    {
        var a = new Clip(b, "disappear_01", 1.4f);
        a.SizeK("body", (0, 1, 1, E.OutQuad), (0.15f, 1.14f, 0.84f, E.OutQuad), (0.27f, 0.86f, 1.18f, E.Linear));
        // The stepped key holds full size until 0.3 and then shrinks the figure to almost nothing
        // in one go. All four puffs have started by 0.29 and cover the change. The smoke, leaf and
        // sparks are not under grip, so they stay visible.
        a.SizeK("grip", (0, 1, 1, KeyCurve.Stepped), (0.3f, 0.001f, 0.001f, E.Linear));
        a.Rot("arm_f", 0, 0, 0.15f, 20, 0.27f, -125).Rot("arm_b", 0, 0, 0.15f, -20, 0.27f, 125);
        a.Att("eyes", (0, "eyes"), (0.1f, "eyes_happy"));
        Smoke(a, 0.2f, 1.3f, 0.85f);
        a.Att("fx_leaf", (0, null), (0.32f, "leaf"));
        // The leaf sways from side to side with shrinking swings as it sinks, and it fades out
        // just as the animation ends.
        a.MoveK("fx_leaf", (0.32f, 0, 0.05f, E.OutQuad), (0.5f, 0, 0.12f, E.InOutSine), (0.8f, 0.14f, 0, E.InOutSine), (1.1f, -0.1f, -0.14f, E.InOutSine), (1.4f, 0.08f, -0.28f, E.Linear));
        a.Rot("fx_leaf", 0.32f, -30, 0.5f, 10, 0.8f, 30, 1.1f, -25, 1.4f, 15);
        a.Size("fx_leaf", 0.32f, 0.4f, 0.4f, 0.5f, 1, 1);
        a.Fade("fx_leaf", 0.32f, 1, 1.15f, 1, 1.4f, 0);
        Sparkle(a, "fx_spark1", 0.24f, 0.75f).Sparkle("fx_spark2", 0.3f, 0.8f);
        a.Done();
    }

    /// <summary>
    /// The twirl is made by scaling the width between 1 and -1, a negative width being the mirrored
    /// figure. The half turns take 0.22, 0.12 and 0.06 seconds, and just after 0.4 the figure is
    /// shrunk away inside the smoke that began at 0.36.
    /// </summary>
    private static void DisappearFever(SkeletonBuilder b)
    {
        var a = new Clip(b, "disappear_fever_01", 1.1f);
        a.MoveK("grip", (0, 0, 0, E.OutQuad), (0.25f, 0, 0.16f, E.Linear), (0.4f, 0, 0.2f, E.Linear));
        // a twirl on the spot: the figure's width turns through two turns, faster and faster
        a.SizeK("grip", (0, 1, 1, E.InSine), (0.12f, 0, 1, E.OutSine), (0.22f, -1, 1.04f, E.InSine), (0.29f, 0, 1.06f, E.OutSine),
            (0.34f, 1, 1.08f, E.InSine), (0.37f, 0, 1.1f, E.OutSine), (0.4f, -1, 1.1f, KeyCurve.Stepped), (0.401f, 0.001f, 0.001f, E.Linear));
        a.Rot("arm_f", 0, 0, 0.2f, -125).Rot("arm_b", 0, 0, 0.2f, 125);
        a.Att("eyes", (0, "eyes_happy")).Att("mouth", (0, "mouth_open"));
        // A drift of 1.5 spreads the puffs wider and higher than in Disappear: the third rises
        // 0.16 * 1.5 = 0.24.
        Smoke(a, 0.36f, 1.05f, 0.7f, 1.0f, 1.5f);
        a.Att("fx_leaf", (0, null), (0.4f, "leaf"));
        a.MoveK("fx_leaf", (0.4f, 0, 0.15f, E.OutQuad), (1.05f, 0.12f, 0.5f, E.Linear));
        a.Rot("fx_leaf", 0.4f, 0, 1.05f, 240);
        a.Fade("fx_leaf", 0.4f, 1, 0.8f, 1, 1.05f, 0);
        Sparkle(a, "fx_spark1", 0.38f, 0.9f).Sparkle("fx_spark2", 0.42f, 1.0f);
        a.Done();
    }

    private static void AppearFever(SkeletonBuilder b)
    {
        var a = new Clip(b, "appear_fever_01", 1.0f);
        // Starts at 0 so that smoke is there from the first frame. Fading begins at 0.3, after the
        // figure has popped in at 0.18.
        Smoke(a, 0, 0.7f, 0.3f, 1.1f);
        // Stepped keeps the figure tiny until 0.18, when it jumps to half size and springs past
        // full size before it settles.
        a.SizeK("grip", (0, 0.001f, 0.001f, KeyCurve.Stepped), (0.18f, 0.5f, 0.5f, E.OutQuad), (0.34f, 1.12f, 0.9f, E.InOutSine), (0.48f, 0.95f, 1.07f, E.InOutSine), (0.62f, 1, 1, E.Linear));
        a.Att("fx_leaf", (0, null), (0.2f, "leaf"));
        a.MoveK("fx_leaf", (0.2f, 0, 0.45f, E.OutQuad), (0.9f, 0.28f, 0.78f, E.Linear));
        a.Rot("fx_leaf", 0.2f, 0, 0.9f, 200);
        a.Fade("fx_leaf", 0.2f, 1, 0.6f, 1, 0.9f, 0);
        a.Att("eyes", (0, "eyes_wide"), (0.5f, "eyes_happy"), (0.85f, "eyes"));
        a.Att("mouth", (0, "mouth_open"), (0.85f, "mouth"));
        // Both arms are back at 0 by the end, so the figure finishes in its setup pose, ready for
        // a standing animation.
        a.Rot("arm_f", 0, -125, 0.7f, -125, 1.0f, 0).Rot("arm_b", 0, 125, 0.7f, 125, 1.0f, 0);
        a.Done();
    }

    // ---- held by the finger ------------------------------------------------------------------------------

    /// <summary>Dangles limp from the finger by the scruff: a pendulum swing that dies away, limbs and tail trailing.</summary>
    private static void Hanging(SkeletonBuilder b)
    {
        var a = new Clip(b, "hanging_01", 2.4f);
        // Pairs by index with swing, so both arrays need the same length. The swing shrinks from
        // 12 to 0 and ends where it began.
        float[] t = { 0, 0.3f, 0.9f, 1.4f, 1.9f, 2.4f };
        float[] swing = { 0, 12, -9, 6, -3, 0 };
        // Turns a part against the swing so that it trails. At 0.3 the grip is at 12 and the front
        // leg at -4 - 12 * 1.1 = -17.2, a total of -5.2. A factor below 1 cancels only part of the
        // swing, so the head mostly goes along with it.
        float[] Lag(float k, float off) => t.SelectMany((x, i) => new[] { x, off - swing[i] * k }).ToArray();
        float[] Sw(float k, float off) => t.SelectMany((x, i) => new[] { x, off + swing[i] * k }).ToArray();
        // The neck is 0.12 + 0.33 = 0.45 above the origin in the setup pose, and HangY takes that
        // off. The drop is on the body, not on grip, so that grip stays at the origin and its
        // rotation swings the figure around the finger.
        a.Move("body", 0, 0, HangY);
        a.Rot("grip", Sw(1, 0));
        a.Size("body", 0, 0.96f, 1.06f);
        a.Rot("leg_f", Lag(1.1f, -4)).Rot("leg_b", Lag(0.9f, 6));
        a.Rot("arm_f", Lag(1.2f, -22)).Rot("arm_b", Lag(1.0f, 22));
        // The -72 turns the base of the tail from 40 degrees up to 32 below level, so it droops.
        a.Rot("tail1", Lag(0.8f, -72)).Rot("tail2", Lag(0.6f, -18)).Rot("tail3", Lag(0.5f, -10));
        a.Rot("head", Lag(0.4f, 8));
        a.Rot("ear_f", 0, 16).Rot("ear_b", 0, -16);
        a.Att("eyes", (0, "eyes_wide"), (0.35f, "eyes_limp")).Att("mouth", (0, "mouth_o"));
        a.Done();
    }

    // ---- fever -------------------------------------------------------------------------------------------------

    /// <summary>A festival dance: steps from side to side with a hop, arms waving up in turn.</summary>
    private static void Dance1(SkeletonBuilder b)
    {
        var a = new Clip(b, "dance_01", 1.2f);
        a.MoveK("grip", (0, 0, 0, E.OutQuad), (0.3f, -0.05f, 0.07f, E.InQuad), (0.6f, 0, 0, E.OutQuad), (0.9f, 0.05f, 0.07f, E.InQuad), (1.2f, 0, 0, E.Linear));
        a.Rot("body", 0, 0, 0.3f, 8, 0.6f, 0, 0.9f, -8, 1.2f, 0);
        // The near arm is highest at 0.3, on the forward step, and the far arm at 0.9, on the
        // backward one; the legs kick out at the same two moments.
        a.Rot("arm_f", 0, -50, 0.3f, -130, 0.6f, -50, 0.9f, -10, 1.2f, -50);
        a.Rot("arm_b", 0, 50, 0.3f, 10, 0.6f, 50, 0.9f, 130, 1.2f, 50);
        a.Rot("leg_f", 0, 0, 0.3f, -28, 0.6f, 0, 1.2f, 0).Rot("leg_b", 0, 0, 0.6f, 0, 0.9f, 28, 1.2f, 0);
        // Turns against the body's lean of 8, which leaves the head within a degree of upright.
        a.Rot("head", 0, 0, 0.3f, -7, 0.6f, 0, 0.9f, 7, 1.2f, 0);
        Tail(a, 0.6f, 14, 0);
        a.Att("eyes", (0, "eyes_happy")).Att("mouth", (0, "mouth_open"));
        Note(a, 1.2f);
        a.Done();
    }

    /// <summary>The belly drum: pats its tummy with both paws in turn, bouncing to the beat.</summary>
    private static void Dance2(SkeletonBuilder b)
    {
        var a = new Clip(b, "dance_02", 0.8f);
        // The near paw strikes at 0.1 and 0.5 and the far paw, on the next line, at 0.3 and 0.7.
        // InQuad speeds a paw up into the strike and OutQuad eases it away.
        a.RotK("arm_f", (0, 12, E.InQuad), (0.1f, 50, E.OutQuad), (0.3f, 12, E.InQuad), (0.5f, 50, E.OutQuad), (0.7f, 12, E.InOutSine), (0.8f, 12, E.Linear));
        a.RotK("arm_b", (0, -28, E.InOutSine), (0.1f, -14, E.InQuad), (0.3f, -58, E.OutQuad), (0.5f, -14, E.InQuad), (0.7f, -58, E.OutQuad), (0.8f, -28, E.Linear));
        // One squash for each of the four pats, at 0.1, 0.3, 0.5 and 0.7; these times must move
        // together with the arm keys above.
        a.Size("body", 0, 1, 1, 0.1f, 1.05f, 0.95f, 0.2f, 1, 1, 0.3f, 1.05f, 0.95f, 0.4f, 1, 1, 0.5f, 1.05f, 0.95f, 0.6f, 1, 1, 0.7f, 1.05f, 0.95f, 0.8f, 1, 1);
        a.Hop("grip", 0.4f, 0.035f);
        a.Wave("head", 0.8f, 7);
        Tail(a, 0.4f, 10, 0);
        a.Att("eyes", (0, "eyes_happy"), (0.4f, "eyes_blink"), (0.46f, "eyes_happy")).Att("mouth", (0, "mouth_open"));
        Note(a, 0.8f);
        a.Done();
    }

    /// <summary>
    /// Pass the animation's full length as d. The note is invisible at 0 and at d, so its drop back
    /// to the start is hidden on a repeat; with 1.2 it is fully in at 0.18 and starts to fade at
    /// 0.84.
    /// </summary>
    private static void Note(ClipKeys a, float d)
    {
        a.Att("fx_note", (0, "note"));
        a.Move("note", 0, 0, 0, d, 0.06f, 0.28f, curve: E.OutSine);
        a.Rot("note", 0, -12, d / 2, 12, d, -12);
        a.Fade("fx_note", 0, 0, d * 0.15f, 1, d * 0.7f, 1, d, 0);
    }

    /// <summary>Collected alone: a crouch, a jump with both arms up, and a proud victory pose that it keeps.</summary>
    private static void Posing1(SkeletonBuilder b)
    {
        var a = new Clip(b, "posing_01", 1.1f);
        a.SizeK("body", (0, 1, 1, E.OutQuad), (0.18f, 1.1f, 0.88f, E.OutQuad), (0.3f, 0.94f, 1.08f, E.InOutSine), (0.55f, 1, 1, E.OutQuad), (0.62f, 1.08f, 0.92f, E.OutQuad), (0.78f, 1, 1, E.Linear));
        // Stays on the ground until 0.18 while the body crouches, peaks at 0.38 and lands at 0.58,
        // just before the squash at 0.62.
        a.MoveK("grip", (0, 0, 0, E.Linear), (0.18f, 0, 0, E.OutQuad), (0.38f, 0, 0.2f, E.InQuad), (0.58f, 0, 0, E.Linear));
        a.Rot("arm_f", 0, 0, 0.18f, 30, 0.38f, -130, 0.62f, -120, 0.8f, -118, 1.1f, -115);
        a.Rot("arm_b", 0, 0, 0.18f, -30, 0.38f, 130, 0.62f, 110, 0.8f, 100, 1.1f, 100);
        a.Rot("leg_f", 0, 0, 0.38f, -20, 0.58f, 0).Rot("leg_b", 0, 0, 0.38f, 20, 0.58f, 0);
        // The body, head and arms end away from 0 on purpose: these last values are the pose that
        // is kept.
        a.Rot("body", 0, 0, 0.62f, 0, 0.8f, -6, 1.1f, -5);
        a.Rot("head", 0, 0, 0.38f, -5, 0.8f, 6, 1.1f, 5);
        Tail(a, 0.55f, 12, 0);
        a.Att("eyes", (0, "eyes"), (0.18f, "eyes_happy"), (0.8f, "eyes_wink"));
        a.Att("mouth", (0, "mouth"), (0.18f, "mouth_open"));
        Sparkle(a, "fx_spark1", 0.4f, 1.05f).Sparkle("fx_spark2", 0.5f, 1.1f);
        a.Done();
    }

    /// <summary>Collected as a pair: leans towards its partner (ahead), a paw out for a high five, and a wink.</summary>
    private static void Posing2(SkeletonBuilder b)
    {
        var a = new Clip(b, "posing_02", 1.1f);
        // Hops forward and stays 0.05 nearer the partner; the repeated last key holds that place
        // to the end.
        a.MoveK("grip", (0, 0, 0, E.OutQuad), (0.22f, -0.03f, 0.1f, E.InQuad), (0.42f, -0.05f, 0, E.Linear), (1.1f, -0.05f, 0, E.Linear));
        a.SizeK("body", (0, 1, 1, E.OutQuad), (0.12f, 1.08f, 0.9f, E.OutQuad), (0.3f, 0.96f, 1.05f, E.InOutSine), (0.44f, 1.06f, 0.94f, E.OutQuad), (0.6f, 1, 1, E.Linear));
        a.Rot("body", 0, 0, 0.42f, 10, 0.8f, 8, 1.1f, 9);
        // With the body leaning 9, the raised arm ends at 9 - 100 - 118 = -209, the same as 151
        // degrees: forward and up. The moves between -108 and -122 are the paw's clap.
        a.Rot("arm_f", 0, 0, 0.22f, -100, 0.42f, -120, 0.55f, -108, 0.7f, -122, 1.1f, -118);
        a.Rot("arm_b", 0, 0, 0.3f, 120, 0.6f, 100, 1.1f, 110);
        a.Rot("leg_b", 0, 0, 0.42f, 30, 1.1f, 26);
        a.Rot("head", 0, 0, 0.42f, 8, 1.1f, 6);
        Tail(a, 0.55f, 14, 0);
        a.Att("eyes", (0, "eyes_happy"), (0.42f, "eyes_wink")).Att("mouth", (0, "mouth_open"));
        Sparkle(a, "fx_spark1", 0.35f, 1.0f).Sparkle("fx_spark2", 0.45f, 1.1f);
        a.Done();
    }
}
