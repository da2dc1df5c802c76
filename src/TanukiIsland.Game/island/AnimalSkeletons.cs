using TanukiIsland.Engine;

namespace TanukiIsland.Game.Island;

/// <summary>
/// Where the island's skeletons come from: the tanuki, the coin burst over a paying tanuki and the
/// tap feedback. The art sets the factories at start-up; until it does, small stand-in skeletons
/// made of plain coloured rectangles serve, with every animation, slot, food attachment and skin
/// name that the game uses, so that behaviour and timing can run and be tested.
/// </summary>
public static class AnimalSkeletons
{
    /// <summary>Makes the tanuki skeleton (skins "tanuki_01" … "tanuki_20", the motions, the food slots).</summary>
    public static Func<SkeletonData>? TanukiSkeletonFactory;
    /// <summary>Makes the coin burst skeleton ("fever_bonus_solo", "fever_bonus_pair").</summary>
    public static Func<SkeletonData>? CoinEffectFactory;
    /// <summary>Makes the tap feedback skeleton ("acorn_02").</summary>
    public static Func<SkeletonData>? ClickEffectFactory;

    /// <summary>
    /// Null means not built yet. Once filled, a field holds its skeleton until Reset clears it.
    /// </summary>
    private static SkeletonData? _tanuki, _coin, _click;

    /// <summary>Forgets the made skeletons (a new start builds them again from the factories).</summary>
    public static void Reset() { _tanuki = null; _coin = null; _click = null; }

    public static SkeletonData Tanuki => _tanuki ??= TanukiSkeletonFactory?.Invoke() ?? StandInTanuki();
    public static SkeletonData CoinEffect => _coin ??= CoinEffectFactory?.Invoke() ?? StandInCoinEffect();
    public static SkeletonData ClickEffect => _click ??= ClickEffectFactory?.Invoke() ?? StandInClickEffect();

    /// <summary>Every animation the tanuki plays, with the stand-in's length in seconds.</summary>
    public static readonly (string Name, float Seconds)[] TanukiMotions =
    {
        ("wait_01", 1.2f), ("wait_02", 1.6f), ("wait_03", 1.0f), ("walk_01", 0.6f), ("walk_02", 1.2f),
        ("appear_pond_01", 1.0f), ("appear_fever_01", 1.0f), ("bake_01", 2.0f), ("eat_01", 1.5f),
        ("eat_finish_01", 1.0f), ("disappear_01", 1.0f), ("disappear_fever_01", 1.0f), ("hanging_01", 0.8f),
        ("dance_01", 0.8f), ("dance_02", 0.8f), ("posing_01", 1.0f), ("posing_02", 1.0f),
    };

    /// <summary>The eight food attachments, shown on "food_back" and "food_back2".</summary>
    public static readonly string[] Foods =
    {
        "chestnut_badk", "apple_back", "sweet potato_badk", "Barbecue Skewers_badk",
        "sea bream_badk", "shrimp_badk", "octopus_badk", "shell_badk",
    };

    /// <summary>
    /// Equals the first entry of SkinFur, so a tanuki without a skin has the same colours as one
    /// with skin 1.
    /// </summary>
    private static readonly Color Fur = Color.Hex("#A0714A");
    /// <summary>
    /// One colour for each skin number, with skin i at index i - 1. The skin loop runs to 20, so
    /// fewer than 20 entries would make it throw.
    /// </summary>
    private static readonly string[] SkinFur =
    {
        "#A0714A", "#8A6A55", "#C08050", "#7FA05A", "#E0C9A0", "#9A9AA8", "#B5553A", "#4E4A48", "#F2EEE6", "#D9A05B",
        "#8C7BB0", "#6F9FC0", "#C9876F", "#B39A5C", "#5F7F6A", "#E3B8C8", "#A8884E", "#7A5A8A", "#D2C060", "#C8C8D8",
    };
    private static readonly Color Dark = Color.Hex("#5A3B2A");
    private static readonly Color Belly = Color.Hex("#F3DDA6");

    /// <summary>
    /// Builds a new skeleton on every call and leaves the kept one alone; the Tanuki property is
    /// what shares a single instance.
    /// </summary>
    public static SkeletonData StandInTanuki()
    {
        var b = new SkeletonBuilder("tanuki");
        // Everything hangs from root through body, so scaling root shrinks the whole tanuki and
        // moving body carries head, tail and hand along.
        b.Bone("root")
         .Bone("body", "root", y: 0.32f)
         .Bone("head", "body", y: 0.3f)
         .Bone("tail", "body", x: 0.3f, y: -0.08f)
         .Bone("hand", "body", x: -0.3f, y: 0.02f);
        // Slots are listed from back to front: the tail lies behind the body and the hand covers
        // the food. The third argument names the attachment shown at rest; slots without it start
        // empty, so food stays hidden until the visit sets it.
        b.Slot("tail", "tail", "tail")
         .Slot("body", "body", "body")
         .Slot("head", "head", "head")
         .Slot("mask", "head", "mask")
         .Slot("skewer_below", "hand").Slot("skewer_below2", "hand")
         .Slot("skewer", "hand").Slot("food_back", "hand").Slot("food_back2", "hand")
         .Slot("skewer_tip", "hand").Slot("skewer_tip2", "hand")
         .Slot("food particles", "hand").Slot("food particles2", "hand")
         .Slot("hand", "hand", "hand");
        b.Region("tail", "tail", null, x: 0.12f, width: 0.34f, height: 0.2f, color: Dark);
        b.Region("body", "body", null, width: 0.62f, height: 0.56f, color: Fur);
        b.Region("head", "head", null, y: 0.12f, width: 0.6f, height: 0.46f, color: Fur);
        b.Region("mask", "mask", null, y: 0.14f, width: 0.44f, height: 0.14f, color: Dark);
        b.Region("hand", "hand", null, width: 0.16f, height: 0.12f, color: Dark);
        b.Region("skewer", "skewer", null, x: -0.22f, width: 0.44f, height: 0.03f, color: Belly);
        // Runs parallel to Foods, eight entries each. A food added there needs a colour here, or
        // the loop below runs past the end.
        var foodColors = new[] { "#8A5A3B", "#E8552E", "#C95A3F", "#B0703A", "#F08C8C", "#FF9E3D", "#D06080", "#F3DDA6" };
        for (int i = 0; i < Foods.Length; i++)
        {
            // Both slots carry each food under the same name, because the visit shows it on one
            // slot while roasting and then on the other while eating.
            b.Region("food_back", Foods[i], null, x: -0.38f, width: 0.16f, height: 0.14f, color: Color.Hex(foodColors[i]));
            b.Region("food_back2", Foods[i], null, x: -0.42f, y: 0.04f, width: 0.16f, height: 0.14f, color: Color.Hex(foodColors[i]));
        }
        for (int i = 1; i <= 20; i++)
        {
            var c = Color.Hex(SkinFur[i - 1]);
            // A skin replaces only body and head; tail, mask and hand keep the dark colour of the
            // default regions.
            b.Skin(Animal.SkinName(i))
             .Region("body", "body", null, width: 0.62f, height: 0.56f, color: c)
             .Region("head", "head", null, y: 0.12f, width: 0.6f, height: 0.46f, color: c);
        }
        foreach (var (name, seconds) in TanukiMotions)
        {
            // Key times below are fractions of this length, so changing a length in TanukiMotions
            // stretches the motion without touching its keys.
            var a = b.Animation(name, seconds);
            switch (name)
            {
                case "walk_01":
                    // With 0.6 seconds the body peaks at 0.3 and is back at 0.6. First and last
                    // keys match, so the loop has no visible jump.
                    a.Translate("body").Key(0, 0, 0, KeyEase.InOutSine).Key(seconds / 2, 0, 0.05f, KeyEase.InOutSine).Key(seconds, 0, 0);
                    a.Rotate("tail").Key(0, -15, KeyEase.InOutSine).Key(seconds / 2, 15, KeyEase.InOutSine).Key(seconds, -15);
                    break;
                case "walk_02":
                    // The body stays about 0.3 lower than in walk_01, starting at the height where
                    // appear_pond_01 ends, so one can follow the other without a jump.
                    a.Translate("body").Key(0, 0, -0.3f, KeyEase.InOutSine).Key(seconds / 2, 0, -0.26f, KeyEase.InOutSine).Key(seconds, 0, -0.3f);
                    break;
                case "appear_pond_01":
                    a.Translate("body").Key(0, 0, -0.6f, KeyEase.OutQuad).Key(seconds, 0, -0.3f);
                    break;
                case "hanging_01":
                    // A single key holds the lowered body for the whole motion while the rotation
                    // swings it 6 degrees either way.
                    a.Translate("body").Key(0, 0, -0.5f);
                    a.Rotate("body").Key(0, -6, KeyEase.InOutSine).Key(seconds / 2, 6, KeyEase.InOutSine).Key(seconds, -6);
                    break;
                case "bake_01":
                    a.Rotate("hand").Key(0, 0, KeyEase.InOutSine).Key(seconds / 2, 12, KeyEase.InOutSine).Key(seconds, 0);
                    break;
                case "eat_01":
                    // Two nods per play: at 1.5 seconds long, the head is lowest at 0.375 and
                    // 1.125 and level at 0.75.
                    a.Translate("head").Key(0, 0, 0, KeyEase.InOutSine).Key(seconds / 4, 0, -0.04f, KeyEase.InOutSine).Key(seconds / 2, 0, 0)
                     .Key(3 * seconds / 4, 0, -0.04f, KeyEase.InOutSine).Key(seconds, 0, 0);
                    break;
                case "eat_finish_01":
                    a.Translate("body").Key(0, 0, 0, KeyEase.OutQuad).Key(seconds / 2, 0, 0.25f, KeyEase.InQuad).Key(seconds, 0, 0);
                    break;
                case "disappear_01":
                case "disappear_fever_01":
                    a.Scale("root").Key(0, 1, 1, KeyEase.InQuad).Key(seconds, 0.01f, 0.01f);
                    break;
                default:
                    // Motions without a case of their own, such as the waits, dances and poses,
                    // get a slight bob, as does a new name added to TanukiMotions.
                    a.Translate("body").Key(0, 0, 0, KeyEase.InOutSine).Key(seconds / 2, 0, 0.02f, KeyEase.InOutSine).Key(seconds, 0, 0);
                    break;
            }
        }
        return b.Build();
    }

    public static SkeletonData StandInCoinEffect()
    {
        var b = new SkeletonBuilder("coin_effect");
        b.Bone("root").Bone("coin", "root").Bone("coin2", "root", x: 0.3f);
        b.Slot("coin", "coin").Slot("coin2", "coin2");
        b.Region("coin", "coin", "ui_coin_icon", width: 0.42f, height: 0.42f);
        b.Region("coin2", "coin", "ui_coin_icon", width: 0.42f, height: 0.42f);
        // The visit looks up "fever_bonus_solo" before playing it and hides the coin label if it
        // is missing.
        foreach (var (name, pair) in new[] { ("fever_bonus_solo", false), ("fever_bonus_pair", true) })
        {
            var a = b.Animation(name, 1.2f);
            // The null key empties the slot at the end, so no coin remains after the burst.
            a.Attachment("coin").Key(0, "coin").Key(1.2f, null);
            a.Translate("coin").Key(0, 0, 0, KeyEase.OutQuad).Key(1.2f, 0, 0.6f);
            // Full opacity lasts until 0.8 seconds; the fade takes the remaining 0.4 while the
            // coin still rises.
            a.Color("coin").Key(0, Color.White).Key(0.8f, Color.White).Key(1.2f, Color.White.WithAlpha(0));
            if (pair)
            {
                a.Attachment("coin2").Key(0, "coin2").Key(1.2f, null);
                a.Translate("coin2").Key(0, 0, 0, KeyEase.OutQuad).Key(1.2f, 0, 0.6f);
            }
        }
        return b.Build();
    }

    public static SkeletonData StandInClickEffect()
    {
        var b = new SkeletonBuilder("click_effect");
        b.Bone("root");
        b.Slot("sparkle", "root");
        b.Region("sparkle", "sparkle", "acorn_effect", width: 0.6f, height: 0.6f);
        // A tap plays this animation only if the skeleton has it under this name.
        var a = b.Animation("acorn_02", 0.5f);
        a.Attachment("sparkle").Key(0, "sparkle").Key(0.5f, null);
        // OutBack overshoots 1.1 briefly before settling there at 0.3 seconds; the sparkle then
        // shrinks to 1 while the colour keys fade it out.
        a.Scale("root").Key(0, 0.6f, 0.6f, KeyEase.OutBack).Key(0.3f, 1.1f, 1.1f).Key(0.5f, 1f, 1f);
        a.Color("sparkle").Key(0, Color.White).Key(0.3f, Color.White).Key(0.5f, Color.White.WithAlpha(0));
        return b.Build();
    }
}
