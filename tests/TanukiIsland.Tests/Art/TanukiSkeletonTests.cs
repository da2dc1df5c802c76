/*
 * Checks the tanuki and effect skeletons by name and by playing them. The first test looks up the
 * motions, slots, skins and sprites the game relies on; the other two pose skeletons through Run
 * and compare the resulting slots, or ask Shown what is still visible. Those two pass a callback
 * that returns null when creating skeletons and register no art themselves.
 */
using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game.Content.Art;
using Xunit;

namespace TanukiIsland.Tests.Art;

[Collection("Engine")]
public class TanukiSkeletonTests
{
    // the motion table, the detail dialog's cycle and posing, the swim loop
    private static readonly string[] Motions =
    {
        "wait_01", "appear_pond_01", "appear_fever_01", "wait_02", "wait_03", "walk_01", "bake_01", "eat_01",
        "eat_finish_01", "disappear_01", "disappear_fever_01", "hanging_01", "dance_01", "dance_02", "posing_01",
        "posing_02", "walk_02",
    };

    private static readonly string[] FoodSlots =
        { "food_back", "food_back2", "skewer", "skewer_below", "skewer_below2", "skewer_tip", "skewer_tip2", "food particles", "food particles2" };

    /// <summary>
    /// These must match the attachment names in the default skin, so keep the spelling as it
    /// stands.
    /// </summary>
    private static readonly string[] Foods =
        { "chestnut_badk", "apple_back", "sweet potato_badk", "Barbecue Skewers_badk", "sea bream_badk", "shrimp_badk", "octopus_badk", "shell_badk" };

    /// <summary>The kind's own parts: a skin that lacked one would show the classic brown part instead.</summary>
    private static readonly (string Slot, string Attachment)[] FurParts =
    {
        ("head", "head"), ("body", "body"), ("body", "body_swim"), ("ear_f", "ear"), ("ear_b", "ear"), ("arm_f", "arm"),
        ("arm_b", "arm"), ("leg_f", "leg"), ("leg_b", "leg"), ("tail1", "tail"), ("tail2", "tail"), ("tail3", "tail"),
    };

    [Fact]
    public void SkeletonsHoldWhatTheGameNamesAndEverySpriteTheyDrawExists()
    {
        // Registration comes first because the sprite and atlas lookups further down read
        // Resources.
        TanukiSkeleton.Register(); EffectSkeletons.Register();
        var tanuki = TanukiSkeleton.Create();
        var coin = EffectSkeletons.CoinEffect();
        var click = EffectSkeletons.ClickEffect();

        Assert.DoesNotContain(Motions, m => tanuki.FindAnimation(m) == null);
        Assert.DoesNotContain(FoodSlots, s => tanuki.FindSlot(s) == null);
        // Attachments are keyed by slot index as well as name, so each food has to be present once
        // for either slot: 16 lookups.
        foreach (var slot in new[] { "food_back", "food_back2" })
            Assert.DoesNotContain(Foods, f => tanuki.DefaultSkin.GetAttachment(tanuki.FindSlot(slot)!.Index, f) == null);
        Assert.DoesNotContain(new[] { "fever_bonus_solo", "fever_bonus_pair" }, a => coin.FindAnimation(a) == null);
        Assert.DoesNotContain(new[] { "acorn_01", "acorn_02" }, a => click.FindAnimation(a) == null);

        // Collects the head sprite of each skin; ending with 20 entries proves that no two skins
        // share a head.
        var heads = new HashSet<string>();
        for (int i = 1; i <= 20; i++)
        {
            var skin = tanuki.FindSkin($"tanuki_{i:00}");
            Assert.NotNull(skin);
            Assert.DoesNotContain(FurParts, p => skin.GetAttachment(tanuki.FindSlot(p.Slot)!.Index, p.Attachment) == null);
            Assert.Single(skin.Attachments, a => a.Name == "acc");
            heads.Add(((RegionAttachment)skin.GetAttachment(tanuki.FindSlot("head")!.Index, "head")!).SpriteName!);
        }
        Assert.Equal(20, heads.Count);

        // Walks the attachments of every skin, not just the default one, and reports those whose
        // sprite is not registered as skeleton/attachment.
        var missing = new[] { tanuki, coin, click }
            .SelectMany(d => d.Skins.Values.SelectMany(s => s.Attachments).Select(a => (d.Name, a.Attachment)))
            .Where(x => x.Attachment is RegionAttachment r && Resources.GetSprite(r.SpriteName!) == null)
            .Select(x => $"{x.Name}/{x.Attachment.Name}");
        Assert.Empty(missing);
        var chara = Resources.GetAtlas(TanukiArt.CharaAtlas);
        Assert.DoesNotContain(Enumerable.Range(1, 20).Select(i => $"chara_img_{i:00}"), n => chara.GetSprite(n) == null);
        Assert.NotNull(Resources.GetSprite("main_coin_label"));
        Assert.NotNull(Resources.GetSprite("main_coin_label_pair"));
    }

    /// <summary>
    /// Motions are switched without blending and slots keep what they were given, so a motion
    /// must look the same whatever played before it, apart from the food the game puts on the
    /// skewer while roasting and eating.
    /// </summary>
    [Fact]
    public void EveryMotionLooksTheSameWhateverPlayedBefore()
    {
        var data = TanukiSkeleton.Create(_ => null);
        var faults = new List<string>();
        // Tries 17 × 17 = 289 ordered pairs, including each motion after itself.
        foreach (var before in Motions)
            foreach (var motion in Motions)
            {
                // The second motion is sampled after only 0.1 seconds, so a slot it fails to set
                // at its start still shows what the earlier motion left there.
                var after = Run(data, (before, 0.6f), (motion, 0.1f));
                var fresh = Run(data, (motion, 0.1f));
                for (int i = 0; i < data.Slots.Count; i++)
                {
                    string slot = data.Slots[i].Name;
                    // The game fills these two slots itself, so a leftover from the earlier motion
                    // is accepted here.
                    if ((motion, slot) is ("bake_01", "food_back2") or ("eat_01", "food_back")) continue;
                    var a = after.Slots[i]; var f = fresh.Slots[i];
                    // Tints are compared only where both runs show the same attachment; the colour
                    // of an empty slot can't be seen.
                    if (a.AttachmentName != f.AttachmentName) faults.Add($"{before} → {motion}: {slot} shows {a.AttachmentName ?? "nothing"}, not {f.AttachmentName ?? "nothing"}");
                    else if (a.AttachmentName != null && a.Color != f.Color) faults.Add($"{before} → {motion}: {slot} tinted {a.Color}, not {f.Color}");
                }
            }
        Assert.Empty(faults);

        // the food the game attaches stays for the whole roast and the whole meal
        foreach (var (motion, slot) in new[] { ("bake_01", "food_back2"), ("eat_01", "food_back") })
        {
            // Ten seconds of play: if the motion set this slot itself, the food would be replaced
            // and the next check would fail.
            var sk = Run(data, (motion, 10f), food: (slot, "shell_badk"));
            Assert.Equal("shell_badk", sk.FindSlot(slot)!.AttachmentName);
        }
    }

    [Fact]
    public void DisappearingAndEffectsEndWithNothingShown()
    {
        var tanuki = TanukiSkeleton.Create(_ => null);
        var coin = EffectSkeletons.CoinEffect(_ => null);
        var click = EffectSkeletons.ClickEffect(_ => null);
        var cases = new[]
        {
            (tanuki, "disappear_01"), (tanuki, "disappear_fever_01"), (coin, "fever_bonus_solo"), (coin, "fever_bonus_pair"),
            (click, "acorn_01"), (click, "acorn_02"),
        };
        foreach (var (data, motion) in cases)
        {
            // Playing 0.1 seconds past the duration makes sure the final pose has been applied.
            var end = Run(data, (motion, data.FindAnimation(motion)!.Duration + 0.1f));
            Assert.True(Shown(end).Count == 0, $"{motion} ends showing {string.Join(", ", Shown(end))}");
        }
        // The effects must also be invisible in their setup pose, before any motion has run.
        Assert.Empty(Shown(new Skeleton(coin)));
        Assert.Empty(Shown(new Skeleton(click)));
    }

    private static List<string> Shown(Skeleton sk)
    {
        // Bone matrices have to be current before their determinants are read below.
        sk.UpdateWorldTransform();
        var shown = new List<string>();
        foreach (var s in sk.Slots)
        {
            if (s.Attachment is not RegionAttachment r) continue;
            // The determinant is the bone's area scale: at half size both ways it is 0.25, so a 40
            // × 20 region covers 200. A mirrored bone gives a negative value, hence Abs; one
            // scaled to zero gives no area.
            float area = MathF.Abs(s.Bone.World.GetDeterminant()) * r.Width * r.Height;
            // The alphas of skeleton, slot and region multiply, so one near zero is enough to hide
            // the slot.
            if ((sk.Color * s.Color * r.Color).A > 0.01f && area > 1e-5f) shown.Add(s.Name);
        }
        return shown;
    }

    /// <summary>Plays motions one after another on track 0 (as the game does: no mix), each for the given seconds.</summary>
    private static Skeleton Run(SkeletonData data, (string Motion, float Seconds) first, (string Motion, float Seconds)? second = null, (string Slot, string Name)? food = null)
    {
        var sk = new Skeleton(data);
        // The effect skeletons have no such skin and skip this. The slots are reset after the skin
        // is chosen so that they take their attachments from it.
        if (data.FindSkin("tanuki_05") != null) { sk.SetSkin("tanuki_05"); sk.SetSlotsToSetupPose(); }
        var state = new AnimationState(data);
        foreach (var (motion, seconds) in second is { } s ? new[] { first, s } : new[] { first })
        {
            state.SetAnimation(0, motion, false);
            // Attached after the motion is set but before it is first applied, so anything the
            // motion does to the slot wins over the food.
            if (food is { } f) sk.SetAttachment(f.Slot, f.Name);
            // A zero step applies the motion's first frame before time moves.
            state.Update(0);
            state.Apply(sk);
            // Steps of 0.05 run until the time is reached and may overshoot by less than one step:
            // 0.62 seconds takes 13 steps, or 0.65.
            for (float t = 0; t < seconds; t += 0.05f) { state.Update(0.05f); state.Apply(sk); }
        }
        return sk;
    }
}
