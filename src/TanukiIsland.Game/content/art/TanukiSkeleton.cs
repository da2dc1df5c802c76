using TanukiIsland.Engine;

namespace TanukiIsland.Game.Content.Art;

/// <summary>Colours of these pictures that the shared palette (<see cref="Pal"/>) does not have.</summary>
internal static class TanukiSkeletonColors
{
    public static readonly Color FarLimb = new Color(0.84f, 0.82f, 0.84f, 1);
}

/// <summary>
/// The tanuki skeleton of the character template "Prefab/Character/SpiTanuki": a round tanuki
/// one world unit tall, feet at the origin, facing left as drawn (a horizontal scale of −1 turns
/// it right).
/// <para>Bones: root → grip (the whole figure; hanging swings it) → body (hips) → head → ears;
/// body → arms, legs and a three-part tail; arm_f → skewer (the paw's stick). Effect bones hang
/// off root: fx (four smoke puffs), fx_leaf, spark1, spark2, note, steam, crumbs, ripple.</para>
/// <para>Slots, back to front: the water ring and back ripple, the tail, the back accessory, the
/// far arm and leg, the body, the near leg, the body accessory, the front ripple, the ears, the
/// head with eyes, mouth and head accessory, the eating skewer slots ("skewer_below",
/// "food_back", "skewer_tip", "food particles"), the roasting skewer slots ("skewer",
/// "skewer_below2", "food_back2", "skewer_tip2"), the near arm, "food particles2" (steam), then
/// the splash, note, sparkles, smoke and leaf.</para>
/// <para>The food attachments ("chestnut_badk" …) exist in both "food_back2" (on the roasting
/// stick) and "food_back" (held to the mouth). "bake_01" never keys "food_back2" and "eat_01"
/// never keys "food_back", so the food the game attaches stays; every other motion clears
/// them, and every motion sets the figure's own slots at its start, so any motion may follow
/// any other without blending.</para>
/// Skins "tanuki_01" … "tanuki_20" carry each kind's fur, markings and accessory; the default
/// skin holds the shared faces, foods and effects and the classic brown kind's parts, so an
/// empty skin name still shows a tanuki.
/// </summary>
public static class TanukiSkeleton
{
    public const string TemplatePath = "Prefab/Character/SpiTanuki";
    public const string Name = "tanuki";

    /// <summary>Adds the tanuki sprites (atlas "tanuki") and menu icons (atlas "chara"); harmless twice.</summary>
    public static void Register() => TanukiArt.Register();

    private static readonly Lazy<SkeletonData> SharedOnce = new(() => Create());

    /// <summary>
    /// One skeleton description for every tanuki, made on first use by whichever thread asks first (a
    /// window's start makes it on a thread of its own, beside the boot); the others wait for it.
    /// </summary>
    public static SkeletonData Shared => SharedOnce.Value;

    /// <param name="sprites">Where the regions find their sprites (default: the resources).</param>
    public static SkeletonData Create(Func<string, Sprite?>? sprites = null)
    {
        var b = new SkeletonBuilder(Name);
        foreach (var (name, parent, x, y, rot, len) in Geo.Bones) b.Bone(name, parent, x, y, rot, length: len);

        var far = TanukiSkeletonColors.FarLimb;
        b.Slot("ripple_ring", "ring").Slot("ripple_back", "ripple");
        b.Slot("tail3", "tail3", "tail").Slot("tail2", "tail2", "tail").Slot("tail1", "tail1", "tail");
        b.Slot("acc_back", "body", "acc");
        b.Slot("arm_b", "arm_b", "arm", far).Slot("leg_b", "leg_b", "leg", far);
        b.Slot("body", "body", "body").Slot("leg_f", "leg_f", "leg").Slot("acc_body", "body", "acc");
        b.Slot("ripple", "ripple");
        b.Slot("ear_b", "ear_b", "ear", far).Slot("ear_f", "ear_f", "ear");
        b.Slot("head", "head", "head").Slot("eyes", "head", "eyes").Slot("mouth", "head", "mouth").Slot("acc_head", "head", "acc");
        b.Slot("skewer_below", "skewer").Slot("food_back", "skewer").Slot("skewer_tip", "skewer").Slot("food particles", "crumbs");
        b.Slot("skewer", "skewer").Slot("skewer_below2", "skewer").Slot("food_back2", "skewer").Slot("skewer_tip2", "skewer");
        b.Slot("arm_f", "arm_f", "arm");
        b.Slot("food particles2", "steam");
        b.Slot("fx_splash", "splash").Slot("fx_note", "note").Slot("fx_spark1", "spark1").Slot("fx_spark2", "spark2");
        b.Slot("fx_smoke4", "smoke4").Slot("fx_smoke1", "smoke1").Slot("fx_smoke2", "smoke2").Slot("fx_smoke3", "smoke3");
        b.Slot("fx_leaf", "fx_leaf");

        SharedRegions(b);
        // the default skin: the classic kind without its accessory (skins fall back to it for what they lack)
        Parts((slot, name, sprite, x, y, w, h) => b.Region(slot, name, sprite, x, y, width: w, height: h), TanukiKinds.Get(1), accessory: false);
        foreach (var k in TanukiKinds.All)
        {
            var skin = b.Skin(k.Skin);
            Parts((slot, name, sprite, x, y, w, h) => skin.Region(slot, name, sprite, x, y, width: w, height: h), k);
        }
        TanukiMotions.Add(b);

        var data = b.Build();
        if (sprites != null) data.SpriteLookup = sprites;
        return data;
    }

    private delegate void AddRegion(string slot, string name, string sprite, float x, float y, float w, float h);

    private static float U(int px) => px / Geo.Px;

    /// <summary>Where the front-ripple's waterline sits in its sprite, from the sprite's centre.</summary>
    private static readonly float RippleY = -(Geo.RippleH * 0.5f - Geo.RippleH * 0.42f) / Geo.Px;

    private static void SharedRegions(SkeletonBuilder b)
    {
        var (ex, ey) = Geo.OnHead(101, 95);
        foreach (var (name, sprite) in new[] { ("eyes", "tnk_eyes"), ("eyes_happy", "tnk_eyes_happy"), ("eyes_blink", "tnk_eyes_blink"),
                                               ("eyes_wide", "tnk_eyes_wide"), ("eyes_wink", "tnk_eyes_wink"), ("eyes_limp", "tnk_eyes_limp") })
            b.Region("eyes", name, sprite, ex, ey, width: U(Geo.EyesW), height: U(Geo.EyesH));
        var (mx, my) = Geo.OnHead(101, 137);
        foreach (var (name, sprite) in new[] { ("mouth", "tnk_mouth"), ("mouth_open", "tnk_mouth_open"), ("mouth_chew", "tnk_mouth_chew"), ("mouth_o", "tnk_mouth_o") })
            b.Region("mouth", name, sprite, mx, my, width: U(Geo.MouthW), height: U(Geo.MouthH));

        foreach (var (att, sprite, _) in TanukiArt.Foods)
        {
            b.Region("food_back", att, sprite, TanukiMotions.EatFoodX, 0, width: U(Geo.FoodW) * 0.85f, height: U(Geo.FoodH) * 0.85f);
            b.Region("food_back2", att, sprite, TanukiMotions.BakeFoodX, 0, width: U(Geo.FoodW), height: U(Geo.FoodH));
        }
        float stick = U(Geo.StickW), shortStick = U(Geo.ShortStickW), tip = U(Geo.TipW), sh = U(Geo.StickH);
        b.Region("skewer", "skewer", "tnk_skewer", stick / 2 - 0.04f, 0, width: stick, height: sh);
        b.Region("skewer_below2", "skewer_below2", "tnk_skewer", stick / 2 - 0.04f, 0, width: stick, height: sh);
        b.Region("skewer_tip2", "skewer_tip2", "tnk_skewer_tip", TanukiMotions.BakeFoodX + 0.15f + tip / 2 - 0.01f, 0, width: tip, height: sh);
        b.Region("skewer_below", "skewer_below", "tnk_skewer_short", shortStick / 2 - 0.03f, 0, width: shortStick, height: sh);
        b.Region("skewer_tip", "skewer_tip", "tnk_skewer_tip", TanukiMotions.EatFoodX + 0.13f + tip / 2 - 0.01f, 0, width: tip, height: sh);
        b.Region("food particles", "crumbs_01", "tnk_fx_crumbs_01", 0, 0, width: U(70), height: U(50));
        b.Region("food particles", "crumbs_02", "tnk_fx_crumbs_02", 0, 0, width: U(70), height: U(50));
        b.Region("food particles2", "steam", "tnk_fx_steam", 0, 0.12f, width: U(90), height: U(120));

        b.Region("ripple", "ripple", "tnk_ripple", 0, RippleY, width: U(Geo.RippleW), height: U(Geo.RippleH));
        b.Region("ripple_back", "ripple_back", "tnk_ripple_back", 0, RippleY, width: U(Geo.RippleW), height: U(Geo.RippleH));
        b.Region("ripple_ring", "ripple_ring", "tnk_ripple_ring", 0, 0, width: U(Geo.RippleW), height: U(Geo.RippleH));
        b.Region("fx_splash", "splash", "tnk_fx_splash", 0, 0.12f, width: U(210), height: U(120));
        foreach (var s in new[] { "fx_smoke1", "fx_smoke2", "fx_smoke3", "fx_smoke4" })
            b.Region(s, "smoke", "tnk_fx_smoke", 0, 0, width: 0.5f, height: 0.4f);
        b.Region("fx_leaf", "leaf", "tnk_fx_leaf", 0, 0, width: 0.3f, height: 0.2f);
        b.Region("fx_spark1", "spark", "tnk_fx_spark", 0, 0, width: 0.2f, height: 0.2f);
        b.Region("fx_spark2", "spark", "tnk_fx_spark", 0, 0, width: 0.16f, height: 0.16f);
        b.Region("fx_note", "note", "tnk_fx_note", 0, 0, width: U(54), height: U(66));
    }

    /// <summary>The parts of one kind: fur, limbs, tail, accessory and (for some kinds) their own eyes.</summary>
    private static void Parts(AddRegion add, TanukiKind k, bool accessory = true)
    {
        add("body", "body", k.Sprite("body"), Geo.BodyX, Geo.BodyY, U(Geo.BodyW), U(Geo.BodyH));
        add("body", "body_swim", k.Sprite("body_swim"), Geo.BodyX, Geo.BodyY + (Geo.BodyH - Geo.SwimH) / 2f / Geo.Px, U(Geo.BodyW), U(Geo.SwimH));
        add("head", "head", k.Sprite("head"), Geo.HeadX, Geo.HeadY, U(Geo.HeadW), U(Geo.HeadH));
        foreach (var s in new[] { "ear_b", "ear_f" }) add(s, "ear", k.Sprite("ear"), 0, 0.02f, U(Geo.EarW), U(Geo.EarW));
        foreach (var s in new[] { "arm_b", "arm_f" }) add(s, "arm", k.Sprite("arm"), 0.1f, 0, U(Geo.ArmW), U(Geo.ArmH));
        foreach (var s in new[] { "leg_b", "leg_f" }) add(s, "leg", k.Sprite("leg"), 0, -0.028f, U(Geo.LegW), U(Geo.LegH));
        add("tail1", "tail", k.Sprite("tail1"), 0.09f, 0, U(Geo.Tail1W), U(Geo.Tail1H));
        add("tail2", "tail", k.Sprite("tail2"), 0.09f, 0, U(Geo.Tail2W), U(Geo.Tail2H));
        add("tail3", "tail", k.Sprite("tail3"), 0.08f, 0, U(Geo.Tail3W), U(Geo.Tail3H));
        var acc = Accessories.Of(k.Accessory);
        string slot = acc.Slot switch { AccSlot.Head => "acc_head", AccSlot.Body => "acc_body", _ => "acc_back" };
        if (accessory) add(slot, "acc", k.Sprite("acc"), acc.X, acc.Y, U(acc.W), U(acc.H));
        if (accessory && acc.Swims) add(slot, "acc_swim", k.Sprite("acc"), acc.X, acc.Y, U(acc.W), U(acc.H));
        if (k.Has(Marking.Sleepy) || k.Has(Marking.Shine))
        {
            var (ex, ey) = Geo.OnHead(101, 95);
            add("eyes", "eyes", k.Sprite("eyes"), ex, ey, U(Geo.EyesW), U(Geo.EyesH));
        }
    }
}
