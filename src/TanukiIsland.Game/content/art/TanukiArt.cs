/*
 * Draws the tanuki's sprites as vector pictures and registers them in two atlases, one for the
 * skeleton's parts and one for the menu icons. Register and the two list properties share
 * definitions that are built on first use; building pairs a sprite name and size with a painter.
 * Painters for kind-specific parts take a TanukiKind and let its colours and markings decide what
 * is added. Icon calls the same head, body, ear, tail, eye and mouth painters, so a change to one
 * of them shows in both atlases. Painters work in fixed box coordinates with y down, and paint in
 * back-to-front order, so moving a call can hide what came before.
 */
using TanukiIsland.Engine;
using static TanukiIsland.Game.Content.Art.Kit;

namespace TanukiIsland.Game.Content.Art;

/// <summary>Colours of these pictures that the shared palette (<see cref="Pal"/>) does not have.</summary>
internal static class TanukiColors
{
    /// <summary>
    /// Besides the open and "o" mouths, this colours the curved line beside the sea bream's eye, so
    /// a change here shows on that food too.
    /// </summary>
    public static readonly Color Mouth = Color.Hex("#8A3A32");
    public static readonly Color ChestnutShell = Color.Hex("#9A5A32");
    public static readonly Color ChestnutShellShade = Color.Hex("#6E3A22");
    public static readonly Color AppleLit = Color.Hex("#E8503C");
    public static readonly Color AppleShade = Color.Hex("#B23428");
    public static readonly Color AppleBlush = Color.Hex("#F2A33A");
    public static readonly Color SweetPotatoSkin = Color.Hex("#B0426E");
    public static readonly Color SweetPotatoShade = Color.Hex("#84284E");
    public static readonly Color SweetPotatoFlesh = Color.Hex("#FFD56A");
    public static readonly Color SweetPotatoFleshLight = Color.Hex("#FFE9A8");
    /// <summary>
    /// Painted only at partial opacity, 0.45 on the sweet potato and 0.35 on the sea bream, so the
    /// skin colour below still shows through.
    /// </summary>
    public static readonly Color Scorch = Color.Hex("#5E3A22");
    public static readonly Color SweetPotatoEye = Color.Hex("#6E2A44");
    public static readonly Color BarbecueMeat = Color.Hex("#A0522D");
    public static readonly Color BarbecueMeatShade = Color.Hex("#74371C");
    public static readonly Color PepperLit = Color.Hex("#6FB24A");
    public static readonly Color PepperShade = Color.Hex("#4C8C30");
    public static readonly Color OnionLit = Color.Hex("#F2E2B8");
    public static readonly Color OnionShade = Color.Hex("#D8C08C");
    public static readonly Color BarbecueChar = Color.Hex("#4A2412");
    public static readonly Color SeaBreamLit = Color.Hex("#F07A6A");
    public static readonly Color SeaBreamShade = Color.Hex("#C8524A");
    public static readonly Color SeaBreamBelly = Color.Hex("#FFD8C8");
    public static readonly Color SeaBreamFin = Color.Hex("#E0665A");
    public static readonly Color Shrimp = Color.Hex("#FF8A5A");
    public static readonly Color ShrimpShade = Color.Hex("#E0603A");
    public static readonly Color OctopusLit = Color.Hex("#E2503E");
    public static readonly Color OctopusShade = Color.Hex("#B83A2E");
    public static readonly Color StickBamboo = Color.Hex("#E8CF8E");
    public static readonly Color SmokeCream = Color.Hex("#FFF8EC");
    public static readonly Color SmokeShade = Color.Hex("#E4D8E6");
    public static readonly Color SmokeDark = Color.Hex("#B8A6B8");
    public static readonly Color SmokeCurl = Color.Hex("#C8B8CC");
    public static readonly Color Crumbs = Color.Hex("#E0B070");
    public static readonly Color SplashWater = Color.Hex("#CFEFF5");
}

/// <summary>
/// The tanuki's sprites. Atlas "tanuki": the body parts of every kind ("tnkNN_head", "tnkNN_body",
/// "tnkNN_body_swim", "tnkNN_ear", "tnkNN_arm", "tnkNN_leg", "tnkNN_tail1" … "tnkNN_tail3",
/// "tnkNN_acc"), the shared faces ("tnk_eyes…", "tnk_mouth…"), the foods on their skewers,
/// the skewer pieces and the small effects the skeleton shows (smoke, leaf, ripples, crumbs,
/// steam, notes, sparkles). Atlas "chara": each kind's menu icon "chara_img_NN" (200 × 200,
/// head and shoulders, opaque figure on a clear ground).
/// Parts are drawn at <see cref="Geo.Px"/> pixels per world unit and baked at half that (150 per
/// unit); the skeleton gives every region its size in world units.
/// </summary>
public static class TanukiArt
{
    public const string Atlas = "tanuki";
    public const string CharaAtlas = "chara";
    /// <summary>
    /// Both stay null until first needed and are then kept, so Register and the list properties
    /// work on the same objects, whichever is called first.
    /// </summary>
    private static SpriteDefs? _parts, _icons;

    internal static IReadOnlyList<SpriteDef> PartDefs => (_parts ??= BuildParts()).Items;
    internal static IReadOnlyList<SpriteDef> IconDefs => (_icons ??= BuildIcons()).Items;

    /// <summary>
    /// A second call builds nothing new, but it does hand the same definitions to their atlases
    /// again.
    /// </summary>
    public static void Register()
    {
        (_parts ??= BuildParts()).Register(Atlas);
        (_icons ??= BuildIcons()).Register(CharaAtlas);
    }

    /// <summary>The food attachments: name in the skeleton → sprite.</summary>
    internal static readonly (string Attachment, string Sprite, Action<IVectorCanvas> Draw)[] Foods =
    {
        ("chestnut_badk", "tnk_food_chestnut", Chestnuts),
        ("apple_back", "tnk_food_apple", Apple),
        ("sweet potato_badk", "tnk_food_sweetpotato", SweetPotato),
        ("Barbecue Skewers_badk", "tnk_food_barbecue", Barbecue),
        ("sea bream_badk", "tnk_food_seabream", SeaBream),
        ("shrimp_badk", "tnk_food_shrimp", Shrimp),
        ("octopus_badk", "tnk_food_octopus", Octopus),
        ("shell_badk", "tnk_food_shell", Scallop),
    };

    /// <summary>A part drawn in the parts' drawing space and baked at <see cref="Geo.Bake"/> of its size.</summary>
    internal static void Part(SpriteDefs s, string name, int w, int h, Action<IVectorCanvas> draw)
        => s.Add(name, (int)MathF.Ceiling(w * Geo.Bake), (int)MathF.Ceiling(h * Geo.Bake), c =>
        {
            // Painters keep to full-size coordinates and this scale shrinks them to the baked
            // size. With Bake at one half, the 90 × 60 leaf becomes 45 × 30. The size passed to
            // Add is rounded up, so a fraction of a pixel at the right or bottom edge is not cut
            // off.
            c.Save(); c.Scale(Geo.Bake, Geo.Bake); draw(c); c.Restore();
        });

    /// <summary>
    /// The names added here must match what the skeleton asks for. Kind-specific parts come first,
    /// then the shared faces, foods, skewer pieces and effects, which take no kind and are
    /// therefore added once, outside the loop.
    /// </summary>
    private static SpriteDefs BuildParts()
    {
        var s = new SpriteDefs();
        foreach (var k in TanukiKinds.All)
        {
            // The painters below capture this local, so each keeps the kind of its own turn even
            // if it runs after the loop has moved on.
            var kind = k;
            Part(s, k.Sprite("head"), Geo.HeadW, Geo.HeadH, c => Head(c, kind));
            Part(s, k.Sprite("body"), Geo.BodyW, Geo.BodyH, c => Body(c, kind));
            // Paints the whole body through a clip that ends at SwimCut, so fur and markings line
            // up with the standing body. The cut edge gets no outline of its own, because the
            // outline is part of what is clipped.
            Part(s, k.Sprite("body_swim"), Geo.BodyW, Geo.SwimH, c => { c.Inside(d => d.AddRect(0, 0, Geo.BodyW, Geo.SwimCut), () => Body(c, kind)); });
            Part(s, k.Sprite("ear"), Geo.EarW, Geo.EarW, c => Ear(c, kind));
            Part(s, k.Sprite("arm"), Geo.ArmW, Geo.ArmH, c => Arm(c, kind));
            Part(s, k.Sprite("leg"), Geo.LegW, Geo.LegH, c => Leg(c, kind));
            Part(s, k.Sprite("tail1"), Geo.Tail1W, Geo.Tail1H, c => Tail(c, kind, 0));
            Part(s, k.Sprite("tail2"), Geo.Tail2W, Geo.Tail2H, c => Tail(c, kind, 1));
            Part(s, k.Sprite("tail3"), Geo.Tail3W, Geo.Tail3H, c => Tail(c, kind, 2));
            // The accessory brings its own box size and painter, so the size of this sprite
            // differs between kinds, unlike the other parts.
            var acc = Accessories.Of(k.Accessory);
            Part(s, k.Sprite("acc"), acc.W, acc.H, c => acc.Draw(c, kind));
            // Only Sleepy and Shine kinds get an eyes sprite of their own. Both lines use the same
            // name, so a kind should carry at most one of the two markings. Icon makes the same
            // choice for its eyes; keep them in step.
            if (k.Has(Marking.Sleepy)) Part(s, k.Sprite("eyes"), Geo.EyesW, Geo.EyesH, c => Eyes(c, EyeLook.Sleepy));
            if (k.Has(Marking.Shine)) Part(s, k.Sprite("eyes"), Geo.EyesW, Geo.EyesH, c => Eyes(c, EyeLook.Starry));
        }
        Part(s, "tnk_eyes", Geo.EyesW, Geo.EyesH, c => Eyes(c, EyeLook.Open));
        Part(s, "tnk_eyes_happy", Geo.EyesW, Geo.EyesH, c => Eyes(c, EyeLook.Happy));
        Part(s, "tnk_eyes_blink", Geo.EyesW, Geo.EyesH, c => Eyes(c, EyeLook.Blink));
        Part(s, "tnk_eyes_wide", Geo.EyesW, Geo.EyesH, c => Eyes(c, EyeLook.Wide));
        Part(s, "tnk_eyes_wink", Geo.EyesW, Geo.EyesH, c => Eyes(c, EyeLook.Wink));
        Part(s, "tnk_eyes_limp", Geo.EyesW, Geo.EyesH, c => Eyes(c, EyeLook.Limp));
        Part(s, "tnk_mouth", Geo.MouthW, Geo.MouthH, c => Mouth(c, 0));
        Part(s, "tnk_mouth_open", Geo.MouthW, Geo.MouthH, c => Mouth(c, 1));
        Part(s, "tnk_mouth_chew", Geo.MouthW, Geo.MouthH, c => Mouth(c, 2));
        Part(s, "tnk_mouth_o", Geo.MouthW, Geo.MouthH, c => Mouth(c, 3));

        // The attachment name is skipped here, since the atlas needs only the sprite name and
        // painter. All foods share one box, so their painters must stay within FoodW × FoodH.
        foreach (var (_, sprite, draw) in Foods) Part(s, sprite, Geo.FoodW, Geo.FoodH, draw);
        // One painter serves the three pieces. It is given the same width as the box, because it
        // places the far end and the bamboo joints from that width.
        Part(s, "tnk_skewer", Geo.StickW, Geo.StickH, c => Stick(c, Geo.StickW, false));
        Part(s, "tnk_skewer_short", Geo.ShortStickW, Geo.StickH, c => Stick(c, Geo.ShortStickW, false));
        Part(s, "tnk_skewer_tip", Geo.TipW, Geo.StickH, c => Stick(c, Geo.TipW, true));

        // The sizes from here to the splash are written out because the painters use fixed
        // coordinates for them. Changing a size alone crops the picture or leaves it off centre.
        Part(s, "tnk_fx_smoke", 150, 120, Smoke);
        Part(s, "tnk_fx_leaf", 90, 60, FxLeaf);
        Part(s, "tnk_fx_spark", 60, 60, c => { c.Paint(Sparkle(30, 30, 27), Pal.Coin, 0); c.Paint(Sparkle(30, 30, 13), Pal.White, 0); });
        Part(s, "tnk_fx_note", 54, 66, Note);
        Part(s, "tnk_fx_steam", 90, 120, Steam);
        Part(s, "tnk_fx_crumbs_01", 70, 50, c => Crumbs(c, 0));
        Part(s, "tnk_fx_crumbs_02", 70, 50, c => Crumbs(c, 1));
        Part(s, "tnk_fx_splash", 210, 120, Splash);
        Part(s, "tnk_ripple", Geo.RippleW, Geo.RippleH, c => Ripple(c, true));
        Part(s, "tnk_ripple_back", Geo.RippleW, Geo.RippleH, c => Ripple(c, false));
        Part(s, "tnk_ripple_ring", Geo.RippleW, Geo.RippleH, RippleRing);
        return s;
    }

    private static SpriteDefs BuildIcons()
    {
        var s = new SpriteDefs();
        foreach (var k in TanukiKinds.All)
        {
            var kind = k;
            // Added directly and not through Part, so 200 × 200 is the final pixel size and no
            // bake scale applies. The id is padded to two digits: 3 gives "chara_img_03".
            s.Add($"chara_img_{k.Id:00}", 200, 200, c => Icon(c, kind));
        }
        return s;
    }

    // ---- colours ----------------------------------------------------------------------------

    internal static Color Shade(Color c) => Dark(c, 0.22f);
    /// <summary>
    /// Also used for the eyes of the sea bream, shrimp and octopus.
    /// </summary>
    private static readonly Color EyeInk = Color.Hex("#2A1A12");
    /// <summary>
    /// Also the line colour of the mouths, so nose and mouth change together.
    /// </summary>
    private static readonly Color Nose = Color.Hex("#3A2519");

    /// <summary>Fills a fur shape with its lit colour and a shade crescent at the lower right (fading fur for a sunset kind).</summary>
    internal static void Fur(IVectorCanvas c, Action<IVectorCanvas> path, TanukiKind k, float y0, float y1, float dx = -10, float dy = -12)
    {
        // The whole shape is first laid down in the shade colour, mixed half and half from Fur and
        // Fur2. What the lit copy below leaves uncovered becomes the crescent.
        c.BeginPath(); path(c); c.Fill(Shade(Color.Lerp(k.Fur, k.Fur2, 0.5f)));
        c.Save();
        // The clip must be set before the shift. It then stays on the true shape while the lit
        // copy moves; the other way round, the copy would spill over the upper left edge.
        c.BeginPath(); path(c); c.Clip();
        // With the default -10, -12 the lit copy moves 10 left and 12 up, leaving a shaded band of
        // about that width at the lower right. The gradient's y0 and y1 move along with it.
        c.Translate(dx, dy);
        c.BeginPath(); path(c);
        // A sunset kind fades all the way from Fur to Fur2. Other kinds only go from a slightly
        // lighter top to plain Fur, so for them Fur2 affects the crescent alone.
        if (k.Has(Marking.Sunset)) c.FillLinear(0, y0, 0, y1, Light(k.Fur, 0.08f), k.Fur2);
        else c.FillLinear(0, y0, 0, y1, Light(k.Fur, 0.1f), k.Fur);
        // Drops both the clip and the shift, so the markings and outline that callers add next
        // line up with the unshifted shape.
        c.Restore();
    }

    // ---- head ---------------------------------------------------------------------------------

    internal static readonly Action<IVectorCanvas> HeadShape = Smooth(
        105, 6, 170, 10, 200, 44, 204, 88, 210, 108, 196, 118, 206, 136, 182, 160, 138, 172,
        80, 172, 28, 160, 4, 136, 16, 120, 2, 106, 10, 62, 40, 12);

    /// <summary>
    /// Lays down fur, then markings clipped to the head, then nose and outline. Patches come early
    /// so that the light face, mask and muzzle cover them where they meet.
    /// </summary>
    internal static void Head(IVectorCanvas c, TanukiKind k)
    {
        const float L = Geo.Line;
        Fur(c, HeadShape, k, 6, 172, -12, -12);
        // Markings may be drawn past the edge of the head, as the light lower face is from x -8 to
        // 216, because this clip trims them to the shape.
        c.Inside(HeadShape, () =>
        {
            if (k.Has(Marking.Patches))
            {
                c.Paint(Bumps(170, 36, 46, 40, 7, 0.12f, 1), k.Extra, 0);
                c.Paint(Bumps(36, 40, 26, 22, 6, 0.12f, 2), k.Extra, 0);
            }
            // light lower face and cheek ruff
            c.Paint(Smooth(-6, 118, 34, 104, 72, 116, 104, 110, 140, 114, 172, 102, 216, 116, 212, 170, 104, 196, -8, 170), k.Light, 0);
            // the mask
            var mask = k.Mask;
            // The two patches use mirrored points, such as -34 and 34, around their own centres.
            // The right one sits 2 higher, the same difference as between the two eyes in Eyes, so
            // moving a patch means moving the eye box too.
            c.At(62, 100, 1, d => d.Paint(Smooth(-34, -10, -6, -24, 26, -14, 28, 10, 6, 24, -26, 26, -40, 12), mask, 0), 0);
            c.At(140, 98, 1, d => d.Paint(Smooth(34, -10, 6, -24, -26, -14, -28, 10, -6, 24, 26, 26, 40, 12), mask, 0), 0);
            if (k.Has(Marking.LightMask))
            {
                // Traces a lighter rim around the left patch only. Its points are absolute head
                // coordinates, so they do not follow if the patch above is moved.
                c.Outline(Smooth(28, 92, 56, 74, 90, 86, 88, 114, 58, 126, 24, 116), 4, Light(k.Mask, 0.3f));
            }
            // muzzle
            float mw = k.Has(Marking.WhiteBrows) ? 48 : 40, mh = k.Has(Marking.WhiteBrows) ? 34 : 27;
            // Painted after the mask, so it covers the patches' inner lower corners. WhiteBrows
            // kinds get radii of 48 × 34 in place of 40 × 27, which gives the tuft painted over
            // its lower part a wider base.
            c.Paint(Ellipse(101, 138, mw, mh), Light(k.Light, 0.4f), 0);
            if (k.Has(Marking.WhiteBrows))
                c.Paint(Bumps(101, 160, 40, 20, 7, 0.25f, 0.5f), k.Extra, 0);
            // cheeks
            c.Paint(Ellipse(34, 136, 16, 9), Pal.Blush.WithAlpha(0.6f), 0);
            c.Paint(Ellipse(168, 134, 16, 9), Pal.Blush.WithAlpha(0.6f), 0);
            // Three dots for each cheek, placed over the blush, so they have to come after it.
            if (k.Has(Marking.Freckles))
                foreach (var (x, y) in new[] { (26f, 126f), (36f, 122f), (31f, 132f), (162f, 124f), (172f, 120f), (168f, 130f) })
                    c.Paint(Circle(x, y, 2.6f), k.Extra, 0);
            if (k.Has(Marking.Stars))
                foreach (var (x, y, r) in new[] { (70f, 30f, 9f), (132f, 22f, 7f), (170f, 60f, 8f), (100f, 56f, 5f), (34f, 62f, 6f) })
                    c.Paint(Sparkle(x, y, r), k.Extra, 0);
            // A Shine kind gets a stronger highlight, 0.5 against 0.28, plus white sparkles; the
            // two highlights are alternatives and never add up.
            if (k.Has(Marking.Shine))
            {
                c.Gloss(70, 34, 30, 12, 0.5f);
                foreach (var (x, y, r) in new[] { (140f, 30f, 10f), (46f, 58f, 7f), (176f, 76f, 6f) })
                    c.Paint(Sparkle(x, y, r), Pal.White, 0);
            }
            else c.Gloss(74, 30, 30, 11, 0.28f);
            if (k.Has(Marking.Brows))
            {
                c.Line2(40, 70, 74, 66, k.Extra, 11);
                c.Line2(124, 64, 158, 68, k.Extra, 11);
            }
            if (k.Has(Marking.WhiteBrows))
            {
                c.Paint(Bumps(58, 70, 22, 9, 5, 0.35f), k.Extra, 3);
                c.Paint(Bumps(144, 68, 22, 9, 5, 0.35f, 1), k.Extra, 3);
            }
            if (k.Has(Marking.Scar))
            {
                // The long stroke and the short one below cross at (136, 77), just above the right
                // eye. The eyes are a separate sprite laid over the head, so a longer scar would
                // run under them.
                c.Line2(142, 66, 130, 88, Pal.Blush, 4);
                c.Line2(130, 74, 142, 80, Pal.Blush, 3);
            }
        });
        // nose
        var nose = Smooth(86, 114, 100, 110, 116, 114, 106, 128, 96, 128);
        // Nose and gloss come after the clipped block so that no marking can cover them.
        c.Paint(nose, Nose, 0);
        c.Gloss(96, 115, 5, 3, 0.7f);
        // Comes last so that the line covers the clipped ends of the markings all round the head.
        c.Outline(HeadShape, L);
    }

    /// <summary>
    /// One picture serves both ears, which the icon places as EarB and EarF. The layers go from
    /// mask colour at the rim to fur and then blush in the middle.
    /// </summary>
    internal static void Ear(IVectorCanvas c, TanukiKind k)
    {
        var ear = Smooth(30, 2, 54, 14, 58, 44, 30, 58, 2, 44, 6, 14);
        c.Paint(ear, k.Mask, 0);
        c.Paint(Ellipse(30, 36, 13, 15), Light(k.Fur, 0.15f), 0);
        c.Paint(Ellipse(30, 40, 7, 9), Pal.Blush.WithAlpha(0.5f), 0);
        c.Outline(ear, Geo.Line);
    }

    /// <summary>
    /// Wink has no picture of its own: Eyes turns it into Open on the left and Happy on the right.
    /// A new value needs a case there, or nothing is painted for it.
    /// </summary>
    internal enum EyeLook { Open, Happy, Blink, Wide, Wink, Limp, Sleepy, Starry }

    /// <summary>Both eyes in the eye box: the left (far) one at (25, 25), the right one at (95, 23).</summary>
    internal static void Eyes(IVectorCanvas c, EyeLook look)
    {
        // Each look is written relative to the eye's centre x, y, so both eyes share the code
        // below and the 2-unit height difference comes from this list alone.
        foreach (var (x, y, right) in new[] { (25f, 25f, false), (95f, 23f, true) })
        {
            var l = look == EyeLook.Wink ? (right ? EyeLook.Happy : EyeLook.Open) : look;
            switch (l)
            {
                case EyeLook.Open:
                case EyeLook.Wide:
                case EyeLook.Starry:
                {
                    // Wide only enlarges the open eye, from radii 10 × 12 to 12 × 14. The faint
                    // white halo reaches 3 further on each side and sets the dark ink off from the
                    // fur behind it.
                    float rx = l == EyeLook.Wide ? 12 : 10, ry = l == EyeLook.Wide ? 14 : 12;
                    c.Paint(Ellipse(x, y, rx + 3, ry + 3), Pal.White.WithAlpha(0.18f), 0);
                    c.Paint(Ellipse(x, y, rx, ry), EyeInk, 0);
                    // Starry replaces the large round highlight with a star; the small lower
                    // highlight is kept for all three looks.
                    if (l == EyeLook.Starry) c.Paint(Star(x - 1, y - 2, 7, 3), Pal.White, 0);
                    else c.Paint(Circle(x - 3.5f, y - 4.5f, l == EyeLook.Wide ? 5.5f : 4.6f), Pal.White, 0);
                    c.Paint(Circle(x + 3.5f, y + 4.5f, 2), Pal.White.WithAlpha(0.85f), 0);
                    break;
                }
                case EyeLook.Happy:
                    // Since y grows downwards, the middle point at y - 9 arches this line upwards,
                    // while the blink's middle point at y + 5 makes it sag.
                    c.StrokeCurve(EyeInk, 6, x - 11, y + 5, x, y - 9, x + 11, y + 5);
                    break;
                case EyeLook.Blink:
                    c.StrokeCurve(EyeInk, 6, x - 10, y + 1, x, y + 5, x + 10, y + 1);
                    break;
                case EyeLook.Limp:
                    c.Line2(x - 10, y + 2, x + 10, y + 2, EyeInk, 6);
                    break;
                case EyeLook.Sleepy:
                    // Keeps only what lies below y - 2. The eye runs from y - 12 to y + 12, so its
                    // lower 14 of 24 units stay visible. The lid is stroked afterwards, outside
                    // the clip, to cover the cut edge.
                    c.Inside(d => d.AddRect(x - 14, y - 2, 28, 20), () =>
                    {
                        c.Paint(Ellipse(x, y, 10, 12), EyeInk, 0);
                        c.Paint(Circle(x - 3, y + 3, 3), Pal.White, 0);
                    });
                    c.StrokeCurve(EyeInk, 5, x - 12, y - 1, x, y - 4, x + 12, y - 1);
                    break;
            }
        }
    }

    /// <summary>0 a small smile, 1 open (eating), 2 chewing, 3 a small "o".</summary>
    internal static void Mouth(IVectorCanvas c, int kind)
    {
        switch (kind)
        {
            case 0:
                // The two strokes share the point (26, 12), which forms the cusp in the middle of
                // the smile; move it in both or the line breaks. The chewing mouth joins at (26,
                // 14) in the same way.
                c.StrokeCurve(Nose, 4.5f, 12, 10, 18, 19, 26, 12);
                c.StrokeCurve(Nose, 4.5f, 26, 12, 33, 19, 40, 10);
                break;
            case 1:
            {
                var m = Smooth(12, 6, 40, 6, 38, 24, 26, 32, 14, 24);
                c.Paint(m, TanukiColors.Mouth, 0);
                // The tongue's ellipse reaches down to y 38, below the mouth's lowest point at 32,
                // so it is clipped to the mouth. The outline follows to cover the seam.
                c.Inside(m, () => c.Paint(Ellipse(26, 30, 11, 8), Pal.Blush, 0));
                c.Outline(m, 4, Nose);
                break;
            }
            case 2:
                c.StrokeCurve(Nose, 4.5f, 14, 14, 20, 8, 26, 14);
                c.StrokeCurve(Nose, 4.5f, 26, 14, 32, 8, 38, 14);
                break;
            // Takes 3 and any other number not handled above, so a wrong value shows the "o" and
            // does not fail.
            default:
                c.Paint(Ellipse(26, 16, 7, 8), TanukiColors.Mouth, 4);
                break;
        }
    }

    // ---- body and limbs -------------------------------------------------------------------------

    internal static readonly Action<IVectorCanvas> BodyShape = Smooth(
        78, 6, 114, 10, 132, 42, 148, 88, 150, 122, 126, 140, 78, 142, 30, 140, 6, 122, 8, 88, 24, 42, 42, 10);

    /// <summary>
    /// Works like Head: fur, clipped markings, outline last. The gradient limits 6 and 142 are the
    /// top and bottom points of BodyShape and should change with it. Also called for the swimming
    /// body and the icon.
    /// </summary>
    internal static void Body(IVectorCanvas c, TanukiKind k)
    {
        Fur(c, BodyShape, k, 6, 142, -10, -8);
        c.Inside(BodyShape, () =>
        {
            if (k.Has(Marking.Patches))
            {
                c.Paint(Bumps(124, 40, 34, 30, 6, 0.12f, 3), k.Extra, 0);
                c.Paint(Bumps(36, 128, 28, 18, 5, 0.12f, 4), k.Extra, 0);
            }
            // The big belly is round and carries two darker rings, with radii 50 and 38, and its
            // own gloss. Other kinds get a plain patch with a soft shade at its foot.
            if (k.Has(Marking.BigBelly))
            {
                c.Paint(Circle(70, 88, 50), k.Light, 0);
                c.Outline(Circle(70, 88, 50), 5, Dark(k.Light, 0.25f));
                c.Outline(Circle(70, 88, 38), 3, Dark(k.Light, 0.12f));
                c.Gloss(54, 70, 16, 10, 0.45f);
            }
            else
            {
                c.Paint(Ellipse(66, 94, 42, 42), k.Light, 0);
                c.Paint(Ellipse(84, 118, 40, 22), Dark(k.Light, 0.06f).WithAlpha(0.6f), 0);
            }
            if (k.Has(Marking.Stars))
                foreach (var (x, y, r) in new[] { (122f, 30f, 7f), (132f, 92f, 6f), (24f, 44f, 5f) })
                    c.Paint(Sparkle(x, y, r), k.Extra, 0);
            if (k.Has(Marking.Shine))
                foreach (var (x, y, r) in new[] { (120f, 40f, 8f), (30f, 60f, 6f) })
                    c.Paint(Sparkle(x, y, r), Pal.White, 0);
        });
        c.Outline(BodyShape, Geo.Line);
    }

    internal static void Arm(IVectorCanvas c, TanukiKind k)
    {
        // The corner radius is half the height, so both ends are full half circles. The 4-unit
        // margin leaves room in the box for the outline, which straddles the edge.
        var arm = RRect(4, 4, Geo.ArmW - 8, Geo.ArmH - 8, (Geo.ArmH - 8) / 2f);
        c.Cel(arm, Light(k.Limb, 0.12f), Dark(k.Limb, 0.2f), -3, -4, 0);
        // Sits 17 in from the right end, so the arm is not symmetrical and its right end is the
        // paw.
        c.Paint(Ellipse(Geo.ArmW - 17, Geo.ArmH / 2f, 7, 6), Light(k.Limb, 0.3f).WithAlpha(0.6f), 0);
        c.Outline(arm, Geo.Line * 0.85f);
    }

    internal static void Leg(IVectorCanvas c, TanukiKind k)
    {
        var foot = Smooth(12, 4, 38, 4, 46, 24, 44, 40, 4, 40, 2, 24);
        c.Cel(foot, Light(k.Limb, 0.12f), Dark(k.Limb, 0.2f), -3, -4, 0);
        // The toe lines run down to y 40, the foot's lower edge, where the outline drawn
        // afterwards covers their ends.
        c.Line2(14, 34, 15, 40, Dark(k.Limb, 0.35f), 3);
        c.Line2(24, 34, 24, 40, Dark(k.Limb, 0.35f), 3);
        c.Outline(foot, Geo.Line * 0.85f);
    }

    /// <summary>One tail segment along +x: the base (0) and middle (1) end in a dark ring; the tip (2) is dark at its end.</summary>
    internal static void Tail(IVectorCanvas c, TanukiKind k, int seg)
    {
        // Any segment number other than 0 or 1 counts as the tip, both for the size here and for
        // the shape below.
        float w = seg == 0 ? Geo.Tail1W : seg == 1 ? Geo.Tail2W : Geo.Tail3W;
        float h = seg == 0 ? Geo.Tail1H : seg == 1 ? Geo.Tail2H : Geo.Tail3H;
        // The bumpy segments stop 9 short of the box on each side to leave a margin for bumps and
        // line. The tip is a smooth shape that reaches nearly to the right edge, so its points
        // scale with w and h.
        Action<IVectorCanvas> shape = seg < 2
            ? Bumps(w / 2, h / 2, w / 2 - 9, h / 2 - 9, 9, 0.1f, seg * 0.7f)
            : Smooth(4, h / 2, 12, 10, w * 0.5f, 4, w - 8, h * 0.26f, w - 2, h / 2, w - 8, h * 0.74f, w * 0.5f, h - 4, 12, h - 10);
        Fur(c, shape, k, 0, h, -6, -8);
        c.Inside(shape, () =>
        {
            if (seg < 2)
            {
                // Centred at 0.92 of the width with a radius of 0.2, the ring starts at 0.72 and
                // would run on to 1.12; the clip trims it at the segment's end.
                c.Paint(Ellipse(w * 0.92f, h / 2, w * 0.2f, h * 0.6f), k.Ring, 0);
                c.Paint(Ellipse(w * 0.4f, h * 0.34f, w * 0.26f, h * 0.12f), Light(k.Fur, 0.2f).WithAlpha(0.5f), 0);
            }
            else
            {
                // The same idea, but larger: the dark part starts at 1.02 - 0.44 = 0.58 of the
                // width and fills the rest of the tip.
                c.Paint(Ellipse(w * 1.02f, h / 2, w * 0.44f, h * 0.7f), k.Ring, 0);
                c.Paint(Ellipse(w * 0.84f, h * 0.36f, w * 0.1f, h * 0.1f), Light(k.Ring, 0.25f).WithAlpha(0.5f), 0);
            }
            // Stars go on the middle segment and shine on the base only, so the tip carries no
            // markings.
            if (k.Has(Marking.Stars) && seg == 1) c.Paint(Sparkle(w * 0.4f, h * 0.5f, 7), k.Extra, 0);
            if (k.Has(Marking.Shine) && seg == 0) c.Paint(Sparkle(w * 0.4f, h * 0.4f, 8), Pal.White, 0);
        });
        c.Outline(shape, Geo.Line * 0.9f);
    }

    // ---- the menu icon --------------------------------------------------------------------------

    /// <summary>Head and shoulders of the standing figure, in a 200 × 200 box.</summary>
    internal static void Icon(IVectorCanvas c, TanukiKind k)
    {
        var acc = Accessories.Of(k.Accessory);
        // things held high (a rod, a balloon) need a wider view
        bool wide = acc.Swims;
        // At 300 drawing pixels per unit, one unit of the figure takes 210 icon pixels, or 180 in
        // the wide view. The vertical origin below puts height 0.18, or 0.3 when wide, exactly on
        // the bottom edge at 200.
        float s = wide ? 0.6f : 0.7f;
        // figure coordinates: skeleton units, x right, y up; the icon's bottom edge is at y 0.18 (0.28 when wide)
        float ox = wide ? 90 : 106, oy = 200 + (wide ? 0.3f : 0.18f) * Geo.Px * s;
        // Places a painter's w × h box with its centre at x, y. Example: in the normal view, (0,
        // 0.5) lands at x 106 and y 237.8 - 105 = 132.8. Save and Restore keep one part's
        // transform from reaching the next.
        void Part(float x, float y, float w, float h, float rot, Action<IVectorCanvas> draw)
        {
            c.Save();
            c.Translate(ox + x * Geo.Px * s, oy - y * Geo.Px * s);
            // The angle is negated because the figure's y axis points up and the canvas's points
            // down, which reverses the direction of turning.
            if (rot != 0) c.Rotate(-rot);
            c.Scale(s, s);
            // Transforms act on the drawing in reverse order: the box is first centred here, then
            // scaled, turned and moved. Centring any earlier in the code would make parts swing
            // around a corner.
            c.Translate(-w / 2, -h / 2);
            draw(c);
            c.Restore();
        }
        void Place(Geo.Placed p, float w, float h, Action<IVectorCanvas> draw) => Part(p.X, p.Y, w, h, p.Rotation, draw);

        // From here on, order is depth: tail, body, ears, head, face. The tail tip, arms and legs
        // are not drawn in the icon.
        Place(Geo.Setup.Tail2, Geo.Tail2W, Geo.Tail2H, d => Tail(d, k, 1));
        Place(Geo.Setup.Tail1, Geo.Tail1W, Geo.Tail1H, d => Tail(d, k, 0));
        // The slot decides the layer: behind the body, over the body but under the head, or on top
        // of everything. At most one of the three checks can hold, so the accessory is drawn once.
        if (acc.Slot == AccSlot.Back) Place(Geo.Setup.Accessory(acc), acc.W, acc.H, d => acc.Draw(d, k));
        Place(Geo.Setup.Body, Geo.BodyW, Geo.BodyH, d => Body(d, k));
        if (acc.Slot == AccSlot.Body) Place(Geo.Setup.Accessory(acc), acc.W, acc.H, d => acc.Draw(d, k));
        Place(Geo.Setup.EarB, Geo.EarW, Geo.EarW, d => Ear(d, k));
        Place(Geo.Setup.EarF, Geo.EarW, Geo.EarW, d => Ear(d, k));
        Place(Geo.Setup.Head, Geo.HeadW, Geo.HeadH, d => Head(d, k));
        Place(Geo.Setup.Eyes, Geo.EyesW, Geo.EyesH, d => Eyes(d, k.Has(Marking.Sleepy) ? EyeLook.Sleepy : k.Has(Marking.Shine) ? EyeLook.Starry : EyeLook.Open));
        Place(Geo.Setup.Mouth, Geo.MouthW, Geo.MouthH, d => Mouth(d, 0));
        if (acc.Slot == AccSlot.Head) Place(Geo.Setup.Accessory(acc), acc.W, acc.H, d => acc.Draw(d, k));
    }

    // ---- foods on the skewer (the stick runs along x through the middle) ------------------------------

    private static void Chestnuts(IVectorCanvas c)
    {
        // The nuts are 26 apart and 13 wide to each side, so neighbours just touch: the first ends
        // at 20 + 13 = 33, where the second begins.
        foreach (var x in new[] { 20f, 46f, 72f })
        {
            var nut = Smooth(x - 13, 36, x - 12, 16, x, 10, x + 12, 16, x + 13, 36, x, 44);
            c.Cel(nut, TanukiColors.ChestnutShell, TanukiColors.ChestnutShellShade, -3, -4, 5);
            c.Paint(Ellipse(x, 39, 11, 5), Pal.WoodLight, 0);
            c.Gloss(x - 4, 20, 3.5f, 5, 0.6f);
            // Follows the pale foot so that the line closes over it where the ellipse meets the
            // shell's lower edge.
            c.Outline(nut, 5);
        }
        c.Paint(Sparkle(80, 12, 6), Pal.White.WithAlpha(0.9f), 0);
    }

    private static void Apple(IVectorCanvas c)
    {
        var a = Smooth(20, 18, 40, 10, 50, 16, 62, 10, 80, 22, 78, 48, 60, 60, 48, 56, 36, 60, 16, 48);
        c.Cel(a, TanukiColors.AppleLit, TanukiColors.AppleShade, -4, -5, 0);
        c.Inside(a, () => c.Paint(Ellipse(40, 50, 20, 8), TanukiColors.AppleBlush.WithAlpha(0.8f), 0));
        c.Gloss(34, 24, 7, 5, 0.7f);
        c.Outline(a, 5);
        // Stem and leaf come after the outline, so they stand in front of the apple's top edge.
        c.Line2(50, 14, 54, 4, Pal.Trunk, 4);
        c.Paint(LeafShape(54, 6, 16, 6, -20), Pal.Grass, 3);
    }

    private static void SweetPotato(IVectorCanvas c)
    {
        var p = Smooth(6, 34, 20, 16, 56, 12, 84, 24, 84, 40, 54, 50, 20, 50);
        c.Cel(p, TanukiColors.SweetPotatoSkin, TanukiColors.SweetPotatoShade, -3, -4, 0);
        c.Inside(p, () =>
        {
            // The flesh is centred near the right end and clipped by the skin, so that end looks
            // opened while the outline stays whole.
            c.Paint(Ellipse(74, 32, 12, 14), TanukiColors.SweetPotatoFlesh, 0);
            c.Paint(Ellipse(70, 30, 5, 6), TanukiColors.SweetPotatoFleshLight, 0);
            c.Paint(Ellipse(28, 44, 16, 6), TanukiColors.Scorch.WithAlpha(0.45f), 0);
        });
        c.Outline(p, 5);
        c.StrokeCurve(TanukiColors.SweetPotatoEye, 2.5f, 26, 24, 30, 28, 28, 34);
        c.StrokeCurve(TanukiColors.SweetPotatoEye, 2.5f, 46, 20, 50, 24, 48, 30);
        c.Gloss(36, 20, 8, 3, 0.5f);
    }

    private static void Barbecue(IVectorCanvas c)
    {
        var meat = TanukiColors.BarbecueMeat;
        // Here w is half a piece's width. The pieces span 1–31, 26–50, 43–73 and 69–87, so they
        // overlap and each later one lies over the one before.
        var cells = new (float x, float w, Color col, Color shade)[]
        {
            (16, 15, meat, TanukiColors.BarbecueMeatShade), (38, 12, TanukiColors.PepperLit, TanukiColors.PepperShade),
            (58, 15, meat, TanukiColors.BarbecueMeatShade), (78, 9, TanukiColors.OnionLit, TanukiColors.OnionShade),
        };
        foreach (var (x, w, col, shade) in cells)
        {
            var r = RRect(x - w, 14, w * 2, 34, 8);
            c.Cel(r, col, shade, -2, -4, 5);
            // The char marks are chosen by comparing colours, so a piece given exactly the meat
            // colour gets them too.
            if (col == meat) { c.Line2(x - 6, 24, x + 6, 20, TanukiColors.BarbecueChar, 3); c.Line2(x - 6, 36, x + 6, 32, TanukiColors.BarbecueChar, 3); }
        }
        c.Gloss(18, 20, 4, 3, 0.6f);
    }

    private static void SeaBream(IVectorCanvas c)
    {
        // the fish lies along the stick, head towards the tip (+x), curved as if swimming
        var body = Smooth(14, 30, 26, 14, 56, 8, 78, 20, 84, 32, 76, 42, 52, 50, 26, 46);
        c.Cel(body, TanukiColors.SeaBreamLit, TanukiColors.SeaBreamShade, -3, -4, 0);
        c.Inside(body, () =>
        {
            c.Paint(Ellipse(54, 44, 30, 8), TanukiColors.SeaBreamBelly, 0);
            c.Paint(Ellipse(44, 26, 10, 4), TanukiColors.Scorch.WithAlpha(0.35f), 0);
        });
        c.Outline(body, 5);
        // The tail and back fins carry their own outlines and are painted over the finished body,
        // which hides the joint.
        c.Paint(Smooth(16, 30, 2, 14, 6, 30, 2, 46), TanukiColors.SeaBreamFin, 5);
        c.Paint(Smooth(44, 12, 56, 0, 66, 12), TanukiColors.SeaBreamFin, 4);
        c.Paint(Circle(72, 26, 4.5f), EyeInk, 0);
        c.Paint(Circle(71, 25, 1.6f), Pal.White, 0);
        c.StrokeCurve(TanukiColors.Mouth, 3, 64, 20, 62, 30, 64, 40);
        c.Gloss(46, 16, 8, 3, 0.6f);
    }

    private static void Shrimp(IVectorCanvas c)
    {
        var col = TanukiColors.Shrimp; var shade = TanukiColors.ShrimpShade;
        for (int i = 0; i < 5; i++)
        {
            // Five shrinking segments, 13 apart, form a low arch. The sine takes radians: segment
            // 0 is at y 30 with radius 13, segment 2 at about 26 with 11.4, and segment 4 at about
            // 28.7 with 9.8.
            float x = 20 + i * 13, y = 30 - MathF.Sin(i * 0.7f) * 4, r = 13 - i * 0.8f;
            c.Cel(Ellipse(x, y, r * 0.75f, r), col, shade, -2, -3, 4.5f);
            c.Line2(x + r * 0.55f, y - r * 0.7f, x + r * 0.55f, y + r * 0.7f, Light(col, 0.4f), 2.5f);
        }
        c.Paint(Smooth(8, 30, 0, 16, 10, 26, 0, 44), shade, 4);
        c.Paint(Circle(80, 24, 4), EyeInk, 0);
        c.StrokeCurve(Pal.Line, 2.5f, 82, 20, 88, 10, 84, 2);
        c.StrokeCurve(Pal.Line, 2.5f, 80, 20, 78, 8, 72, 2);
    }

    private static void Octopus(IVectorCanvas c)
    {
        var red = TanukiColors.OctopusLit;
        for (int i = 0; i < 4; i++)
        {
            float x = 28 + i * 10;
            // Each arm is stroked twice along the same path: 12 wide in the line colour, then 7
            // wide in red, which leaves a 2.5 edge on both sides. The arms start at y 40, and the
            // head, painted later down to y 46, hides their tops.
            c.StrokeCurve(Pal.Line, 12, x, 40, x - 6 + i * 2, 50, x - 2 + i * 4, 56);
            c.StrokeCurve(red, 7, x, 40, x - 6 + i * 2, 50, x - 2 + i * 4, 56);
        }
        var head = Ellipse(52, 26, 26, 20);
        c.Cel(head, Light(red, 0.1f), Dark(red, 0.2f), -4, -4, 5);
        c.Paint(Ellipse(48, 34, 5, 3.5f), EyeInk, 0);
        c.Paint(Ellipse(60, 34, 5, 3.5f), EyeInk, 0);
        c.Paint(Ellipse(72, 34, 5, 4), TanukiColors.OctopusShade, 3);
        c.Gloss(44, 16, 8, 4, 0.6f);
    }

    /// <summary>
    /// Borrows the shell item's picture, scaled to 0.66 to fit the food box, so changes to that
    /// item show on the skewer as well.
    /// </summary>
    private static void Scallop(IVectorCanvas c) => c.At(10, -2, 0.66f, ItemArt.Shell);

    private static void Stick(IVectorCanvas c, float w, bool tip)
    {
        float h = Geo.StickH, y = h / 2;
        var bamboo = TanukiColors.StickBamboo;
        // The tip narrows over its last 10 units to a point at w - 1, halfway down, and returns
        // before the bamboo joints are drawn.
        if (tip)
        {
            var t = Poly(0, 2, w - 10, 2, w - 1, y, w - 10, h - 2, 0, h - 2);
            c.Paint(t, bamboo, 0);
            c.Line2(0, 3, w - 10, 3, Pal.White.WithAlpha(0.5f), 1.5f);
            c.Outline(t, 3);
            return;
        }
        var r = RRect(1, 2, w - 2, h - 4, (h - 4) / 2f);
        c.Paint(r, bamboo, 0);
        c.Line2(4, 3.5f, w - 4, 3.5f, Pal.White.WithAlpha(0.5f), 1.5f);
        // Joints stand at 40, 100, 160 and so on, stopping 10 short of the end. A stick 50 wide or
        // less gets none, because 40 is no longer below w - 10.
        for (float x = 40; x < w - 10; x += 60) c.Line2(x, 2, x, h - 2, Dark(bamboo, 0.3f), 2.5f);
        c.Outline(r, 3);
    }

    // ---- small effects ----------------------------------------------------------------------------

    private static void Smoke(IVectorCanvas c)
    {
        var cloud = Bumps(75, 64, 54, 40, 8, 0.3f, 0.4f);
        var cream = TanukiColors.SmokeCream; var shade = TanukiColors.SmokeShade;
        c.Cel(cloud, cream, shade, -6, -8, 5);
        // Drawn over the filled cloud so that its visible edge is this soft colour and not the
        // line colour used when none is given.
        c.Outline(cloud, 5, TanukiColors.SmokeDark);
        c.StrokeCurve(TanukiColors.SmokeCurl, 4, 54, 70, 62, 60, 74, 66);
        c.StrokeCurve(TanukiColors.SmokeCurl, 4, 84, 54, 92, 46, 102, 52);
    }

    private static void FxLeaf(IVectorCanvas c)
    {
        var leaf = LeafShape(8, 30, 78, 24, 0);
        c.Cel(leaf, Pal.Grass, Pal.LeafDark, 0, -4, 4);
        c.StrokeCurve(Pal.LeafDark, 3, 8, 30, 40, 28, 80, 30);
        c.Line2(8, 30, 2, 34, Pal.Trunk, 4);
    }

    private static void Note(IVectorCanvas c)
    {
        c.Paint(Ellipse(18, 52, 13, 10), Pal.Magenta, 4);
        c.Paint(RRect(26, 6, 7, 48, 3), Pal.Magenta, 0);
        c.Paint(Smooth(30, 4, 52, 14, 48, 30, 32, 20), Pal.Magenta, 0);
        // An open path: it goes up the middle of the stem, 26 + 7 / 2 = 29.5, and along the top of
        // the flag, without a line back to the note's head.
        c.Outline(d => { d.MoveTo(29.5f, 52); d.LineTo(29.5f, 6); d.QuadTo(46, 10, 48, 26); }, 4);
    }

    private static void Steam(IVectorCanvas c)
    {
        c.StrokeCurve(Pal.White.WithAlpha(0.75f), 7, 30, 116, 18, 90, 34, 64, 22, 36);
        c.StrokeCurve(Pal.White.WithAlpha(0.6f), 6, 60, 110, 72, 84, 58, 58, 68, 30);
        c.Paint(Circle(46, 26, 5), Pal.FireCore, 0);
        c.Paint(Circle(76, 56, 4), Pal.FireMid, 0);
        c.Paint(Sparkle(40, 10, 8), Pal.FireCore, 0);
    }

    private static void Crumbs(IVectorCanvas c, int v)
    {
        var col = TanukiColors.Crumbs;
        // Two layouts of four crumbs, so the two sprites differ in where the pieces lie. Any v
        // other than 0 gives the second.
        var pts = v == 0 ? new[] { (14f, 12f, 5f), (34f, 24f, 4f), (52f, 10f, 4.5f), (24f, 40f, 3.5f) }
                         : new[] { (20f, 20f, 4.5f), (42f, 8f, 4f), (56f, 30f, 5f), (10f, 36f, 3.5f) };
        // Each crumb is an uneven four-cornered chip scaled by r. At (14, 12) with r 5 the corners
        // are (9, 12), (14, 7), (19, 13.5) and (15, 17).
        foreach (var (x, y, r) in pts) c.Paint(Poly(x - r, y, x, y - r, x + r, y + r * 0.3f, x + r * 0.2f, y + r), col, 2.5f);
    }

    private static void Splash(IVectorCanvas c)
    {
        var water = TanukiColors.SplashWater;
        // The last number is the tilt: negative left of the middle, positive right of it and 0 at
        // the centre, so the drops fan outwards.
        foreach (var (x, y, r, a) in new[] { (40f, 70f, 13f, -30f), (80f, 34f, 15f, -10f), (130f, 30f, 15f, 10f), (170f, 66f, 13f, 30f), (105f, 14f, 10f, 0f) })
        {
            c.At(x, y, 1, d => d.Paint(Smooth(0, -r * 1.5f, r * 0.8f, 0, 0, r, -r * 0.8f, 0), water, 4), a);
            c.Gloss(x - r * 0.2f, y - r * 0.2f, r * 0.25f, r * 0.35f, 0.8f);
        }
        c.Paint(Bumps(105, 96, 90, 16, 9, 0.25f), Pal.White.WithAlpha(0.9f), 0);
        // Repeats the exact arguments of the foam fill above so that line and fill coincide;
        // change both together.
        c.Outline(Bumps(105, 96, 90, 16, 9, 0.25f), 4, Pal.SeaShallow);
    }

    /// <summary>The water around a swimming tanuki: the front half covers the body below the waterline, the back half is a thin arc.</summary>
    private static void Ripple(IVectorCanvas c, bool front)
    {
        // cy is the waterline, at 0.42 of the height. Both halves start from it, so the back arc
        // and the front water meet at the same level.
        float w = Geo.RippleW, h = Geo.RippleH, cy = h * 0.42f;
        if (!front)
        {
            c.StrokeCurve(Pal.White.WithAlpha(0.8f), 6, 10, cy, w * 0.5f, cy - h * 0.7f, w - 10, cy);
            return;
        }
        Action<IVectorCanvas> water = d =>
        {
            d.MoveTo(6, cy);
            d.QuadTo(w * 0.25f, cy - 8, w * 0.5f, cy - 6);
            d.QuadTo(w * 0.75f, cy - 8, w - 6, cy);
            d.QuadTo(w - 8, h - 4, w * 0.5f, h - 4);
            d.QuadTo(8, h - 4, 6, cy);
            d.ClosePath();
        };
        // At 0.95 opacity a trace of the body below the waterline still shows through.
        c.BeginPath(); water(c); c.FillLinear(0, cy, 0, h, Pal.Pond.WithAlpha(0.95f), Dark(Pal.Pond, 0.1f).WithAlpha(0.95f));
        // The foam line repeats the wave points of the water's top edge, with its ends drawn in
        // from 6 to 10. If the edge moves, these points must follow.
        c.StrokeCurve(Pal.White, 7, 10, cy, w * 0.25f, cy - 8, w * 0.5f, cy - 6, w * 0.75f, cy - 8, w - 10, cy);
        c.StrokeCurve(Pal.White.WithAlpha(0.6f), 4, w * 0.18f, h * 0.72f, w * 0.3f, h * 0.66f, w * 0.42f, h * 0.72f);
        c.StrokeCurve(Pal.White.WithAlpha(0.6f), 4, w * 0.6f, h * 0.78f, w * 0.72f, h * 0.72f, w * 0.84f, h * 0.78f);
    }

    private static void RippleRing(IVectorCanvas c)
    {
        float w = Geo.RippleW, h = Geo.RippleH;
        // The radii stop 6 short of the box; half of the 5-wide line needs 2.5 of that, so the
        // ring is not cut off.
        c.Outline(Ellipse(w / 2, h / 2, w / 2 - 6, h / 2 - 6), 5, Pal.White.WithAlpha(0.85f));
    }
}
