/*
 * Draws the game's items as vector pictures in code and registers them as sprites. Register and
 * Defs both go through one cached set of definitions; Build fills it by walking the item ids,
 * looking up each drawing method in the Draw table and wrapping it in a lambda that adds a ground
 * shadow and scales the drawing to its sprite. The drawing methods share only colours, the outline
 * width L and a few helpers, and they paint back to front: fill, details clipped to the shape,
 * outline, then whatever lies on top. Shell, Lantern, Teacup and Pinwheel use the same 100-unit
 * box but are not in the table, so Build makes no sprites for them.
 */
using TanukiIsland.Engine;
using static TanukiIsland.Game.Content.Art.Kit;

namespace TanukiIsland.Game.Content.Art;

/// <summary>Colours of the items that the shared palette (<see cref="Pal"/>) does not have; the tanukis wear several of these items, in the same colours.</summary>
internal static class ItemColors
{
    /// <summary>
    /// Shades are often derived from one entry with Dark and Light, as the rod's bindings are from
    /// this one, so changing an entry moves those shades with it.
    /// </summary>
    public static readonly Color FishingRod = Color.Hex("#D8BE62");
    public static readonly Color DrumHead = Color.Hex("#F7EBD3");
    public static readonly Color MagicLeafSmoke = Color.Hex("#F4EEF6");
    public static readonly Color MagicLeafSprout = Color.Hex("#7CC95C");
    public static readonly Color PillowBlue = Color.Hex("#AFC4F0");
    public static readonly Color NightBlue = Color.Hex("#5B7FC8");
    public static readonly Color ToastedRiceBallApricot = Color.Hex("#EDBB6A");
    public static readonly Color ToastedRiceBallCaramel = Color.Hex("#CC8B40");
    public static readonly Color ToastedRiceBallRust = Color.Hex("#B86F2E");
    public static readonly Color ToastedRiceBallChestnut = Color.Hex("#8A4F24");
    public static readonly Color ToastedRiceBallPaleYellow = Color.Hex("#FFE3A8");
    public static readonly Color Nori = Color.Hex("#2F4A3A");
    public static readonly Color AxeHandle = Color.Hex("#B98A5A");
    public static readonly Color AxeSilver = Color.Hex("#D8DDE2");
    public static readonly Color AxeGrey = Color.Hex("#9AA3AC");
    public static readonly Color Sunflower = Color.Hex("#FFD23E");
    public static readonly Color FlowerHeart = Color.Hex("#FFB84D");
    public static readonly Color GlassesGold = Color.Hex("#C8963A");
    public static readonly Color GlassesIce = Color.Hex("#DDF1FA");
    public static readonly Color BalloonCoral = Color.Hex("#FF7A66");
    public static readonly Color BalloonRed = Color.Hex("#D8342A");
    public static readonly Color Plum = Color.Hex("#6D4C9A");
    public static readonly Color SunsetMarbleMagenta = Color.Hex("#B85C9A");
    public static readonly Color SunsetMarbleApricot = Color.Hex("#FFB45E");
    public static readonly Color SunsetMarbleButter = Color.Hex("#FFD27A");
    public static readonly Color SunsetMarblePink = Color.Hex("#F7A0B8");
    public static readonly Color SunsetMarblePurple = Color.Hex("#7A4C8E");
    public static readonly Color SunsetMarbleNavy = Color.Hex("#3E3A78");
    public static readonly Color SunsetMarbleSilhouette = Color.Hex("#5A3F6E");
    public static readonly Color IslandMapPaper = Color.Hex("#F6E4B8");
    public static readonly Color IslandMapSilver = Color.Hex("#BFE2E4");
    public static readonly Color IslandMapAqua = Color.Hex("#5DA7C4");
    public static readonly Color IslandMapTan = Color.Hex("#D9B77A");
    public static readonly Color ClothGreen = Color.Hex("#4F9A5C");
    public static readonly Color FestivalBlue = Color.Hex("#3D6FB6");
    public static readonly Color ShurikenWood = Color.Hex("#C99560");
    public static readonly Color Vermilion = Color.Hex("#D8402E");
    public static readonly Color BambooSwordCane = Color.Hex("#CBD873");
    public static readonly Color BambooSwordGrip = Color.Hex("#8C3D2A");
    public static readonly Color BambooSwordBrown = Color.Hex("#6B4A3A");
    public static readonly Color SedgeHatStraw = Color.Hex("#E8C878");
    public static readonly Color SedgeHatCaramel = Color.Hex("#C9A55C");
    public static readonly Color SedgeHatCord = Color.Hex("#A8382A");
    public static readonly Color GoldenAcornAmber = Color.Hex("#E0A82A");
    public static readonly Color GoldenAcornOchre = Color.Hex("#B07A18");
    public static readonly Color GoldenAcornHoney = Color.Hex("#D9A030");
    public static readonly Color ShellPink = Color.Hex("#F7B7A3");
    public static readonly Color LanternApricot = Color.Hex("#FF9A6A");
    public static readonly Color LanternRed = Color.Hex("#D9443A");
    public static readonly Color TeacupGlaze = Color.Hex("#8FC7A8");
    public static readonly Color TeacupLime = Color.Hex("#B5C96A");
}

/// <summary>
/// The gifts (atlas "item"): each one as a menu icon "item_img_NN" (160 × 160, centred) and as
/// it stands on a stump "item_stump_NN" (120 × 120, pivot at its base).
///  02 small fishing rod      03 tanuki belly drum      04 transformation leaf    05 fluffy pillow
///  06 toasted rice ball      07 woodcutter's axe       08 walking stick          09 flower crown
///  10 round glasses          11 dancing folding fan    12 red balloon            13 sunset marble
///  14 star fragment          15 old island map         16 festival round fan     17 wooden throwing star
///  18 bamboo sword           19 boss's sedge hat       20 golden acorn
/// Each gift matches what the kind it calls wears, in shape and colour. Every item is drawn in a
/// 100 × 100 box with its base at y 96.
/// </summary>
public static class ItemArt
{
    public const string Atlas = "item";
    /// <summary>
    /// Ids start at 2, so the table index is id - First, and Draw needs Last - First + 1 = 19
    /// entries.
    /// </summary>
    public const int First = 2, Last = 20;
    /// <summary>
    /// Stays null until Defs or Register is first used; whichever comes first builds the set and
    /// the other reuses it.
    /// </summary>
    private static SpriteDefs? _defs;

    internal static IReadOnlyList<SpriteDef> Defs => (_defs ??= Build()).Items;

    public static void Register()
    {
        (_defs ??= Build()).Register(Atlas);
    }

    /// <summary>
    /// The order is the id order: id 6 reads index 4, the toasted rice ball. A new gift goes at the
    /// end together with a higher Last; inserting one in the middle would shift the picture of
    /// every id after it. A table shorter than the id range makes Build throw an index error.
    /// </summary>
    internal static readonly Action<IVectorCanvas>[] Draw =
    {
        FishingRod, Drum, MagicLeaf, Pillow, ToastedRiceBall, Axe, WalkingStick, FlowerCrown, Glasses, FoldingFan,
        Balloon, SunsetMarble, StarFragment, IslandMap, FestivalFan, Shuriken, BambooSword, SedgeHat, GoldenAcorn,
    };

    private static SpriteDefs Build()
    {
        var s = new SpriteDefs();
        for (int id = First; id <= Last; id++)
        {
            // The local gives each lambda its own drawing. Reading Draw[id - First] inside the
            // lambda would capture the loop variable itself, which all the lambdas share and which
            // stands at 21 once the loop is over.
            var draw = Draw[id - First];
            // The 100-unit box grows to 140 and sits 10 in from each side of the 160 canvas. The
            // base line lands at 10 + 96 × 1.4 = 144.4, just above the shadow's centre at 146. The
            // two-digit format gives names such as item_img_02.
            s.Add($"item_img_{id:00}", 160, 160, c => { c.GroundShadow(80, 146, 52, 9, 0.2f); c.At(10, 10, 1.4f, draw); });
        }
        // A second pass over the same ids, so all icon definitions come before the stump ones.
        for (int id = First; id <= Last; id++)
        {
            var draw = Draw[id - First];
            // Here the base line lands at 10 + 96 × 1.1 = 115.6, which is about 0.96 of the 120
            // height. That is where the pivot's 0.96 comes from, so a change to the offset or the
            // scale needs a new pivot or the item will float above or sink into its stump.
            s.Add($"item_stump_{id:00}", 120, 120, c => { c.GroundShadow(60, 114, 38, 6, 0.22f); c.At(5, 10, 1.1f, draw); }, 0.5f, 0.96f);
        }
        return s;
    }

    /// <summary>
    /// Outline width shared by the drawings. Rod adds it to the stroke's own width, so half of it,
    /// 2.25, shows on each side.
    /// </summary>
    private const float L = 4.5f;

    /// <summary>A stroke with the outline colour under it, so a stick or a cord reads as a drawn shape.</summary>
    private static void Rod(IVectorCanvas c, Color col, float width, params float[] p)
    {
        // The dark stroke must come first, as the coloured one covers its middle and leaves only
        // the rim. p holds x, y pairs, and both strokes use the same points.
        c.StrokeCurve(Pal.Line, width + L, p);
        c.StrokeCurve(col, width, p);
    }

    internal static void FishingRod(IVectorCanvas c)
    {
        var rod = ItemColors.FishingRod;
        // The line is drawn before the rod and the bob, so the rod covers its start at the tip
        // (84, 10) and the bob covers its end at y 66.
        c.StrokeCurve(Pal.Line, 2.5f, 84, 10, 92, 40, 86, 66);
        c.Line2(22, 94, 84, 10, Pal.Line, 11);
        c.Line2(22, 94, 84, 10, rod, 6);
        // Bindings across the rod. 62 and -84 are the steps from the foot (22, 94) to the tip (84,
        // 10), so t = 0.55 gives about (56, 48). The offsets of 3 and 2 make a tick almost at
        // right angles to the rod. Moving either end of the rod means changing these numbers too.
        foreach (var t in new[] { 0.35f, 0.55f, 0.75f }) c.Line2(22 + 62 * t - 3, 94 - 84 * t - 2, 22 + 62 * t + 3, 94 - 84 * t + 2, Dark(rod, 0.3f), 2.5f);
        c.Line2(22, 94, 34, 78, Pal.Line, 13);
        c.Line2(22, 94, 34, 78, Pal.Red, 8);
        c.Paint(Circle(38, 80, 9), Pal.Off, L);
        c.Paint(Circle(38, 80, 3), Pal.Line, 0);
        var bob = Circle(86, 72, 9);
        c.Paint(bob, Pal.White, 0);
        // The red rectangle ends at y 72, the bob's centre, so the clip leaves just the upper half
        // red. The outline follows afterwards to cover the seam at the edge.
        c.Inside(bob, () => c.Paint(RRect(70, 56, 32, 16, 0), Pal.Red, 0));
        c.Outline(bob, L);
        c.Line2(86, 63, 86, 58, Pal.Line, 3);
    }

    internal static void Drum(IVectorCanvas c)
    {
        var wood = Pal.Price; var head = ItemColors.DrumHead;
        Action<IVectorCanvas> barrel = d =>
        {
            d.MoveTo(16, 46); d.QuadTo(6, 66, 18, 86); d.QuadTo(50, 102, 82, 86); d.QuadTo(94, 66, 84, 46); d.ClosePath();
        };
        // The closing 0 leaves the outline out for now. The ropes are clipped to the barrel next
        // and the outline is drawn after them, so they can't cut into it.
        c.Cel(barrel, wood, Dark(wood, 0.2f), -8, 0, 0);
        c.Inside(barrel, () =>
        {
            c.StrokeCurve(Dark(wood, 0.28f), 3, 10, 58, 50, 70, 90, 58);
            c.StrokeCurve(Dark(wood, 0.28f), 3, 10, 80, 50, 94, 90, 80);
        });
        c.Outline(barrel, L);
        for (int i = 0; i < 5; i++)
        {
            // k is the height of a half ellipse at x, which makes the studs follow the drum's
            // curve. At x = 50 it is 1 and the upper stud sits at y 63; at x = 22 it is about 0.63
            // and the stud rises to about 58.5. x must stay between 14 and 86, or the square root
            // gets a negative number and returns NaN.
            float x = 22 + i * 14, k = MathF.Sqrt(1 - MathF.Pow((x - 50) / 36f, 2));
            c.Paint(Circle(x, 46 + 12 * k + 5, 2.6f), Pal.Gold, 1.5f);
            c.Paint(Circle(x, 80 + 10 * k - 1, 2.6f), Pal.Gold, 1.5f);
        }
        // a round cream belly with a leaf on it: the drum of a tanuki
        c.Paint(Ellipse(50, 72, 12, 10), head, 3);
        c.Paint(LeafShape(43, 78, 17, 6, -42), Pal.Grass, 2.5f);
        // The barrel's path closes with a straight line at y 46 from x 16 to 84. The skin's
        // ellipse has the same centre height and the same span, so it has to be painted later to
        // hide that edge.
        c.Paint(Ellipse(50, 46, 34, 12), head, L);
        c.Outline(Ellipse(50, 46, 26, 8.5f), 2, Dark(head, 0.15f));
        c.Paint(Ellipse(50, 46, 7, 2.6f), Pal.Red, 0);
        foreach (var (x0, y0, x1, y1) in new[] { (22f, 12f, 58f, 40f), (80f, 10f, 44f, 38f) })
        {
            c.Line2(x0, y0, x1, y1, Pal.Line, 9); c.Line2(x0, y0, x1, y1, Pal.WoodLight, 5);
            c.Paint(Circle(x0, y0, 5.5f), Pal.Red, 3);
        }
    }

    internal static void MagicLeaf(IVectorCanvas c)
    {
        // a puff of the trick's smoke at its foot
        var smoke = ItemColors.MagicLeafSmoke;
        c.Paint(Bumps(28, 86, 13, 7, 5, 0.45f, 0.4f), smoke, 3);
        c.Paint(Bumps(70, 84, 14, 8, 5, 0.45f, 1.1f), smoke, 3);
        c.Paint(Bumps(50, 90, 15, 6, 6, 0.45f, 0.2f), smoke, 3);
        var stem = new[] { 48f, 84f, 44f, 92f, 34f, 90f };
        Rod(c, Pal.Trunk, 4.5f, stem);
        // Grows from its foot at (48, 84), 80 long at -74 degrees; y runs downwards, so a negative
        // angle points up.
        var leaf = LeafShape(48, 84, 80, 30, -74);
        c.Cel(leaf, ItemColors.MagicLeafSprout, Pal.LeafDark, -4, -6, 0);
        c.Inside(leaf, () => c.Paint(LeafShape(40, 80, 64, 10, -80), Light(ItemColors.MagicLeafSprout, 0.25f), 0));
        // Works out the leaf's tip, about (70, 7), from the same foot, length and angle given to
        // LeafShape above. The veins hang on this point, so the two sets of numbers must change
        // together.
        float tx = 48 + 80 * MathF.Cos(-74 * MathF.PI / 180), ty = 84 + 80 * MathF.Sin(-74 * MathF.PI / 180);
        c.StrokeCurve(Pal.LeafDark, 3.5f, 48, 84, 54, 50, tx, ty + 6);
        foreach (var t in new[] { 0.28f, 0.5f, 0.72f })
        {
            // Starting point of a pair of side veins: a fraction t of the way from foot to tip,
            // pushed right by up to 3 in the middle. For t = 0.5 that is about (62, 45.5).
            float x = 48 + (tx - 48) * t + MathF.Sin(t * MathF.PI) * 3, y = 84 + (ty - 84) * t;
            c.Line2(x, y, x - 13, y - 8, Pal.LeafDark, 2.5f);
            c.Line2(x, y, x + 10, y - 12, Pal.LeafDark, 2.5f);
        }
        c.Outline(leaf, L);
        c.Paint(Sparkle(20, 30, 9), Pal.Gold, 2.5f);
        c.Paint(Sparkle(84, 48, 7), Pal.Shine, 2.5f);
        c.Paint(Sparkle(24, 64, 5), Pal.Pink, 2);
        c.Paint(Sparkle(80, 16, 4.5f), Pal.White, 2);
    }

    internal static void Pillow(IVectorCanvas c)
    {
        var blue = ItemColors.PillowBlue;
        // The corners alternate with edge midpoints pulled in by 8 to 10 units, which gives the
        // stuffed look. With the midpoints on a straight line it would be a plain rounded box.
        var pillow = Smooth(2, 34, 50, 44, 98, 34, 90, 66, 98, 98, 50, 90, 2, 98, 10, 66);
        c.Cel(pillow, Light(blue, 0.35f), blue, -6, -7, 0);
        c.Inside(pillow, () =>
        {
            foreach (var (x, y) in new[] { (32f, 54f), (50f, 56f), (68f, 54f), (24f, 68f), (41f, 69f), (59f, 69f), (76f, 68f), (32f, 82f), (50f, 81f), (68f, 82f) })
                c.Paint(Circle(x, y, 3.2f), ItemColors.NightBlue.WithAlpha(0.45f), 0);
            // creases where the corners puff out
            foreach (var (x, y, sx, sy) in new[] { (12f, 44f, 1f, 1f), (88f, 44f, -1f, 1f), (12f, 88f, 1f, -1f), (88f, 88f, -1f, -1f) })
                c.StrokeCurve(Dark(blue, 0.2f), 2.5f, x + sx * 4, y + sy * 10, x + sx * 8, y + sy * 8, x + sx * 10, y + sy * 3);
        });
        c.Outline(pillow, L);
        c.Gloss(30, 52, 10, 4, 0.5f);
        // drowsy z's
        Zee(c, 64, 8, 14); Zee(c, 84, 2, 9);
    }

    private static void Zee(IVectorCanvas c, float x, float y, float s)
    {
        // Adds just the segments of the path; the caller begins it and strokes it, so the same
        // letter can be laid down twice.
        Action<IVectorCanvas> z = d => { d.MoveTo(x, y); d.LineTo(x + s, y); d.LineTo(x, y + s); d.LineTo(x + s, y + s); };
        // The dark stroke is 4 wider than the white one, so a rim of 2 shows on each side at any
        // size. For s = 14 the widths are about 8.8 and 4.8.
        c.BeginPath(); z(c); c.Stroke(Pal.Line, s * 0.34f + 4);
        c.BeginPath(); z(c); c.Stroke(Pal.White, s * 0.34f);
    }

    internal static void ToastedRiceBall(IVectorCanvas c)
    {
        // Steam goes down first, so the rice ball lies over its lower ends.
        foreach (var x in new[] { 40f, 60f }) c.StrokeCurve(Pal.White.WithAlpha(0.9f), 4, x, 24, x - 6, 16, x + 2, 9, x - 3, 1);
        var rice = Smooth(50, 6, 96, 90, 4, 90);
        c.Cel(rice, ItemColors.ToastedRiceBallApricot, ItemColors.ToastedRiceBallCaramel, -4, -6, 0);
        c.Inside(rice, () =>
        {
            // soy glaze caught darker where the fire licked it, and the grill's stripes
            c.Paint(Organic(62, 44, 14, 10, 2, 0.2f, 3), ItemColors.ToastedRiceBallRust.WithAlpha(0.55f), 0);
            c.Paint(Organic(30, 62, 10, 8, 2, 0.2f, 7), ItemColors.ToastedRiceBallRust.WithAlpha(0.5f), 0);
            // Each stripe is the one before moved 14 right and 4 down: the first runs from (26,
            // 38) to (52, 58), the last from (54, 46) to (80, 66).
            for (int i = 0; i < 3; i++) c.Line2(26 + i * 14, 38 + i * 4, 52 + i * 14, 58 + i * 4, ItemColors.ToastedRiceBallChestnut.WithAlpha(0.65f), 3.5f);
            foreach (var (x, y) in new[] { (44f, 36f), (36f, 52f), (56f, 56f), (66f, 64f), (48f, 46f) })
                c.Paint(Ellipse(x, y, 2.4f, 1.4f), ItemColors.ToastedRiceBallPaleYellow, 0);
            // The seaweed is opaque and comes after the glaze, stripes and grains, so it covers
            // them where they meet. It reaches below the rice and relies on the clip for its lower
            // edge.
            c.Paint(RRect(30, 66, 40, 30, 5), ItemColors.Nori, 0);
            c.Line2(35, 70, 35, 90, Pal.White.WithAlpha(0.2f), 2);
        });
        c.Outline(rice, L);
    }

    /// <summary>
    /// Drawn upright in its own frame, with the foot of the handle at (0, 0) and negative y going
    /// up. At then moves that point to (30, 94) and leans the whole axe by 14, so the parts need no
    /// slanted coordinates.
    /// </summary>
    internal static void Axe(IVectorCanvas c) => c.At(30, 94, 1, d =>
    {
        var handle = ItemColors.AxeHandle;
        d.Line2(0, 0, 0, -86, Pal.Line, 13);
        d.Line2(0, 0, 0, -86, handle, 8);
        d.Line2(-1.5f, -6, -1.5f, -60, Light(handle, 0.3f), 2.5f);
        d.Paint(Ellipse(0, -2, 7.5f, 5), Dark(handle, 0.2f), 3.5f);
        var blade = Smooth(2, -84, 22, -88, 40, -100, 48, -76, 40, -52, 22, -64, 2, -68);
        d.Cel(blade, ItemColors.AxeSilver, ItemColors.AxeGrey, -4, -4, 0);
        // The white edge runs along the blade's own rim, so half its width would spill outside
        // without the clip.
        d.Inside(blade, () => d.StrokeCurve(Pal.White, 5, 38, -96, 48, -76, 38, -56));
        d.Outline(blade, L);
        // The socket comes after both the blade and the handle because it hides the blade's
        // straight back and the place where the two join.
        d.Paint(RRect(-9, -90, 16, 26, 5), ItemColors.AxeGrey, L);
        d.Paint(RRect(-8.5f, -58, 17, 11, 4), Pal.Red, 3.5f);
    }, 14);

    internal static void WalkingStick(IVectorCanvas c) => c.At(62, 95, 1, d =>
    {
        var wood = Pal.Wood;
        // One path for both strokes. At widths 15 and 10 the outline shows 2.5 on each side, round
        // the crook as well as along the shaft.
        Action<IVectorCanvas> cane = p => { p.MoveTo(0, -4); p.LineTo(0, -64); p.CubicTo(0, -96, -36, -96, -34, -66); };
        d.BeginPath(); cane(d); d.Stroke(Pal.Line, 15);
        d.BeginPath(); cane(d); d.Stroke(wood, 10);
        // worn smooth where the paw holds it
        d.StrokeCurve(Light(wood, 0.4f), 3, -3, -60, -3, -84, -18, -87);
        foreach (var y in new[] { -20f, -42f }) d.Paint(Ellipse(0.5f, y, 3.5f, 2), Dark(wood, 0.3f), 0);
        d.Paint(RRect(-7, -8, 14, 10, 4), Pal.Line, 0);
        // a sun-yellow ribbon tied under the crook
        d.Paint(Smooth(0, -58, -18, -66, -16, -50), ItemColors.Sunflower, 3);
        d.Paint(Smooth(0, -58, 18, -66, 16, -50), ItemColors.Sunflower, 3);
        d.Paint(Smooth(-1, -58, -12, -38, -4, -40), Dark(ItemColors.Sunflower, 0.12f), 3);
        d.Paint(Smooth(1, -58, 13, -42, 6, -42), Dark(ItemColors.Sunflower, 0.12f), 3);
        // The knot covers the point near (0, -58) where both loops and both tails begin, so it
        // must follow them.
        d.Paint(Circle(0, -58, 4.5f), Dark(ItemColors.Sunflower, 0.15f), 3);
        d.Paint(LeafShape(1, -30, 16, 6, -30), Pal.Grass, 2.5f);
    }, 6);

    internal static void FlowerCrown(IVectorCanvas c)
    {
        const float cx = 50, cy = 64, rx = 43, ry = 24;
        // The ring is a pair of strokes on one ellipse, 11 dark under 5.5 green. Leaves and
        // flowers below take their places from the same centre and radii, so they move with the
        // ring.
        c.Outline(Ellipse(cx, cy, rx, ry), 11);
        c.Outline(Ellipse(cx, cy, rx, ry), 5.5f, Pal.Leaf);
        for (int i = 0; i < 9; i++)
        {
            // Nine leaves, 40 degrees apart. The position needs radians while LeafShape takes
            // degrees; the extra 90 turns each leaf from pointing outwards to lying roughly along
            // the ring. The first has a = 0.3, which puts it at about (91, 71) with an angle of
            // 107.
            float a = i * MathF.Tau / 9 + 0.3f, x = cx + rx * MathF.Cos(a), y = cy + ry * MathF.Sin(a);
            c.Paint(LeafShape(x, y, 15, 5.5f, a * 180 / MathF.PI + 90), Pal.Grass, 2.5f);
        }
        // the far side first, then the flowers along the near side
        PetalFlower(c, 22, 48, 8.5f, Pal.Pink); PetalFlower(c, 78, 48, 8.5f, Pal.Coin); PetalFlower(c, 50, 41, 9, Pal.White);
        var cols = new[] { Pal.Pink, Pal.White, Pal.Coin, Pal.Pink, Pal.Lilac, Pal.White, Pal.Pink };
        for (int i = 0; i < 7; i++)
        {
            // Runs from 9 to 171 degrees in steps of 27. Sine is positive there and y grows
            // downwards, so these flowers lie on the lower, near half. i = 3 is exactly 90
            // degrees, the front middle at (50, 88), and gets the larger flower. cols needs one
            // entry per step.
            float a = MathF.PI * (0.05f + i * 0.15f), x = cx + rx * MathF.Cos(a), y = cy + ry * MathF.Sin(a);
            PetalFlower(c, x, y, i == 3 ? 10 : 8.5f, cols[i]);
        }
    }

    private static void PetalFlower(IVectorCanvas c, float x, float y, float r, Color col)
    {
        c.Paint(Bumps(x, y, r * 0.8f, r * 0.8f, 5, 0.55f), col, 3);
        c.Paint(Circle(x, y, r * 0.35f), ItemColors.FlowerHeart, 0);
    }

    internal static void Glasses(IVectorCanvas c)
    {
        var gold = ItemColors.GlassesGold;
        // temples folded back, the frame standing on them
        foreach (var s in new[] { -1f, 1f })
        {
            // s mirrors one side onto the other, giving hinges at x 6 and 94. The temples are
            // drawn before the lenses so that the frame stands in front of them.
            float hx = 50 + s * 44;
            Rod(c, gold, 3.5f, hx, 54, 50 + s * 40, 78, 50 + s * 30, 92, 50 + s * 24, 90);
        }
        foreach (var x in new[] { 27f, 73f })
        {
            var lens = Circle(x, 56, 19);
            c.Paint(lens, ItemColors.GlassesIce.WithAlpha(0.55f), 0);
            c.Inside(lens, () => c.Line2(x - 22, 66, x + 6, 34, Pal.White.WithAlpha(0.7f), 7));
            c.Outline(lens, 11, Pal.Line);
            c.Outline(lens, 6, gold);
            c.StrokeCurve(Pal.White.WithAlpha(0.9f), 3, x - 12, 48, x - 9, 43, x - 3, 41);
        }
        // The lenses end at x 46 and begin again at x 54, so the bridge spans exactly that gap.
        Rod(c, gold, 4, 46, 52, 50, 44, 54, 52);
        foreach (var s in new[] { -1f, 1f }) c.Paint(Circle(50 + s * 44, 54, 3.5f), gold, 3);
    }

    internal static void FoldingFan(IVectorCanvas c)
    {
        const float cx = 50, cy = 80, R = 60, r0 = 22;
        // Degrees with y downwards, so -90 is straight up and the fan opens 56 degrees to each
        // side of it.
        const float a0 = -146, a1 = -34;
        // Makes each pleat 112 / 14 = 8 degrees wide. An even count is needed: the ribs and the
        // shaded pleats step by two and would otherwise miss the right edge.
        const int pleats = 14;
        (float, float) P(float a, float r) => (cx + r * MathF.Cos(a * MathF.PI / 180), cy + r * MathF.Sin(a * MathF.PI / 180));
        var paper = Pal.Panel;
        // the tassel hangs behind from the rivet
        Rod(c, Pal.Red, 3, cx, cy, cx + 4, cy + 8, cx + 10, cy + 10);
        c.Paint(Smooth(cx + 8, cy + 8, cx + 16, cy + 9, cx + 15, cy + 19, cx + 9, cy + 18), Pal.Red, 2.5f);
        // bare ribs between the rivet and the paper
        for (int i = 0; i <= pleats; i += 2)
        {
            // Ribs stop 4 beyond the paper's inner edge, so the paper painted later hides their
            // ends.
            var (x, y) = P(a0 + (a1 - a0) * i / pleats, r0 + 4);
            c.Line2(cx, cy, x, y, Pal.Line, 5); c.Line2(cx, cy, x, y, Pal.Wood, 2.5f);
        }
        Action<IVectorCanvas> fan = d =>
        {
            var (sx, sy) = P(a0, r0); d.MoveTo(sx, sy);
            // The outer arc runs left to right and the next loop brings the inner arc back right
            // to left, which closes the shape without crossing itself. 28 steps of 4 degrees keep
            // the straight pieces short enough to look round.
            for (int i = 0; i <= 28; i++) { var (x, y) = P(a0 + (a1 - a0) * i / 28, R); d.LineTo(x, y); }
            for (int i = 28; i >= 0; i--) { var (x, y) = P(a0 + (a1 - a0) * i / 28, r0); d.LineTo(x, y); }
            d.ClosePath();
        };
        c.Paint(fan, paper, 0);
        c.Inside(fan, () =>
        {
            // A red disc with a smaller paper-coloured one on top leaves a red band from radius 47
            // to the rim. The clip cuts both discs down to the fan.
            c.Paint(Circle(cx, cy, R + 2), Pal.Red, 0);
            c.Paint(Circle(cx, cy, R - 13), paper, 0);
            var (sx, sy) = P(-62, R - 30);
            c.Paint(Circle(sx, sy, 9), Pal.Red, 0);
            for (int i = 1; i < pleats; i += 2)
            {
                // Darkens every second pleat, from i to i + 1, to suggest folds. The corners lie
                // at R + 4 because a wedge's outer side is straight: its middle is then still at
                // about 63.8, past the paper's edge at 60, and no light sliver remains.
                var (x2, y2) = P(a0 + (a1 - a0) * (i + 1) / pleats, R + 4); var (x3, y3) = P(a0 + (a1 - a0) * i / pleats, R + 4);
                c.Paint(Poly(cx, cy, x2, y2, x3, y3), Pal.Line.WithAlpha(0.09f), 0);
            }
            for (int i = 1; i < pleats; i++)
            {
                var (x, y) = P(a0 + (a1 - a0) * i / pleats, R + 4);
                c.Line2(cx, cy, x, y, Pal.Line.WithAlpha(0.22f), 1.5f);
            }
        });
        c.Outline(fan, L);
        foreach (var a in new[] { a0, a1 })
        {
            var (x, y) = P(a, R);
            // The two guard sticks go over the paper's outline along its sides and reach from the
            // rivet to the rim.
            c.Line2(cx, cy, x, y, Pal.Line, 7.5f); c.Line2(cx, cy, x, y, Pal.Wood, 3.5f);
        }
        c.Paint(Circle(cx, cy, 5), Pal.Gold, 3);
    }

    internal static void Balloon(IVectorCanvas c)
    {
        // Ends at (50, 91), the pebble's centre, and the pebble is painted last to hide that end.
        c.StrokeCurve(Pal.Line, 3, 50, 74, 58, 80, 44, 86, 50, 91);
        var b = Smooth(49, 4, 76, 14, 85, 38, 72, 60, 50, 70, 28, 60, 15, 38, 24, 14);
        // The gradient's centre is up and to the left of the balloon's middle, on the side where
        // the glosses sit, so the light seems to come from there.
        c.PaintR(b, 40, 26, 52, ItemColors.BalloonCoral, ItemColors.BalloonRed, 0);
        c.Gloss(34, 24, 6, 11, 0.6f);
        c.Gloss(44, 14, 3, 2.5f, 0.6f);
        c.Outline(b, L);
        c.Paint(Poly(44, 72, 56, 72, 50, 65), ItemColors.BalloonRed, 3.5f);
        // a pebble keeps it from flying away
        c.Cel(Ellipse(50, 91, 10, 6), Pal.Stone, Pal.StoneDark, -2, -2, 3.5f);
    }

    internal static void SunsetMarble(IVectorCanvas c)
    {
        var plum = ItemColors.Plum;
        c.Cel(Ellipse(50, 88, 30, 9), Light(plum, 0.15f), Dark(plum, 0.15f), 0, -3, L);
        c.Paint(Ellipse(50, 86, 18, 4.5f), Dark(plum, 0.3f), 0);
        var ball = Circle(50, 52, 36);
        // The sky runs from the ball's top at y 16 to y 62, so it reaches apricot just at the
        // horizon, y 61.
        c.BeginPath(); ball(c); c.FillLinear(0, 16, 0, 62, ItemColors.SunsetMarbleMagenta, ItemColors.SunsetMarbleApricot);
        c.Inside(ball, () =>
        {
            // Glow and sun are full circles centred on the horizon. The sea painted over them from
            // y 61 down turns them into a setting half, so it has to come after them, and the
            // reflections after the sea.
            c.Paint(Circle(50, 61, 20), ItemColors.SunsetMarbleButter.WithAlpha(0.45f), 0);
            c.Paint(Circle(50, 61, 12), Pal.FireCore, 0);
            c.Line2(28, 36, 46, 36, ItemColors.SunsetMarblePink, 3);
            c.Line2(56, 30, 76, 30, ItemColors.SunsetMarblePink, 3);
            c.BeginPath(); c.AddRect(0, 61, 100, 40); c.FillLinear(0, 61, 0, 90, ItemColors.SunsetMarblePurple, ItemColors.SunsetMarbleNavy);
            foreach (var (w, y) in new[] { (14f, 66f), (10f, 71f), (6f, 76f) }) c.Line2(50 - w, y, 50 + w, y, ItemColors.SunsetMarbleApricot, 2.5f);
            // a small island on the horizon
            c.Paint(Ellipse(27, 61, 9, 3.5f), ItemColors.SunsetMarbleSilhouette, 0);
            c.StrokeCurve(ItemColors.SunsetMarbleSilhouette, 2, 28, 60, 29, 54, 31, 50);
            c.Paint(LeafShape(31, 50, 7, 2.5f, -160), ItemColors.SunsetMarbleSilhouette, 0);
            c.Paint(LeafShape(31, 50, 7, 2.5f, -20), ItemColors.SunsetMarbleSilhouette, 0);
            // Shading over the finished scene: clear near the centre and darker towards the rim,
            // which makes the flat picture look like a glass ball.
            c.BeginPath(); ball(c); c.FillRadial(44, 44, 42, Pal.White.WithAlpha(0), Pal.Line.WithAlpha(0.22f));
            c.StrokeCurve(Pal.White.WithAlpha(0.55f), 3, 64, 82, 78, 72, 84, 56);
        });
        c.Outline(ball, L);
        c.Gloss(36, 32, 9, 6, 0.75f);
        c.Gloss(28, 44, 3, 3, 0.6f);
    }

    internal static void StarFragment(IVectorCanvas c)
    {
        var gold = Pal.Coin;
        float cx = 46, cy = 56, R = 40, r = 18, rot = -100;
        var v = new (float x, float y)[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten corners, 36 degrees apart, even ones on the outer radius and odd ones on the
            // inner. Starting at -100 instead of -90 tips the star a little to the left.
            float a = (rot + i * 36) * MathF.PI / 180, rr = (i & 1) == 0 ? R : r;
            v[i] = (cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
        }
        static (float, float) Lerp((float x, float y) a, (float x, float y) b, float t) => (a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);
        // the upper-right point broke off along a jagged edge
        var p1 = Lerp(v[1], v[2], 0.5f); var p2 = Lerp(v[3], v[2], 0.45f);
        // Middle of the break, moved 8 percent away from the lost tip v[2]; the negative factor
        // makes Lerp step backwards. With these numbers it is about (69, 44), so the break bites
        // slightly into the star.
        var m = Lerp(Lerp(p1, p2, 0.5f), v[2], -0.08f);
        // One tooth in the break: halfway between p1 and m, then pushed 3 right and 2 down so that
        // it leaves the straight line.
        var j1 = Lerp(p1, m, 0.5f); j1.Item1 += 3; j1.Item2 += 2;
        var pts = new List<float>();
        void Add((float x, float y) p) { pts.Add(p.x); pts.Add(p.y); }
        for (int i = 0; i < 10; i++)
        {
            // Corner 2, the tip at -28 degrees, is replaced by four points of the break. They must
            // run from the v[1] side to the v[3] side, or the outline would cross itself.
            if (i == 2) { Add(p1); Add(j1); Add(m); Add(p2); }
            else Add(v[i]);
        }
        var star = Poly(pts.ToArray());
        c.BeginPath(); c.AddCircle(cx, cy, 48); c.FillRadial(cx, cy, 48, Pal.Shine.WithAlpha(0.6f), Pal.Shine.WithAlpha(0));
        c.Paint(star, gold, 0);
        c.Inside(star, () =>
        {
            for (int i = 0; i < 10; i += 2)
            {
                // (i + 9) % 10 is the corner before i, wrapping from 0 to 9. Each triangle lights
                // one half of a point. The one for i = 2 still reaches the lost tip, and the clip
                // cuts it at the break.
                var a = v[(i + 9) % 10]; var b = v[i];
                c.Paint(Poly(cx, cy, a.x, a.y, b.x, b.y), Light(gold, 0.5f), 0);
            }
        });
        c.Outline(star, L);
        // the chip, a little way off
        float ox = (v[2].x - cx) * 0.14f + 2, oy = (v[2].y - cy) * 0.14f - 1;
        // The chip reuses p1, p2 and m, so its inner side keeps the star's break line apart from
        // the tooth. It is moved out along the direction of the lost tip, about 7 right and 3.6
        // up, and its tip is drawn in by 2.
        c.Paint(Poly(p1.Item1 + ox, p1.Item2 + oy, v[2].x + ox - 2, v[2].y + oy + 2, p2.Item1 + ox, p2.Item2 + oy, m.Item1 + ox, m.Item2 + oy), Light(gold, 0.3f), 3.5f);
        c.Gloss(38, 46, 5, 3.5f, 0.8f);
        c.Paint(Sparkle(14, 24, 8), Pal.White, 2.5f);
        c.Paint(Sparkle(86, 76, 6), Pal.Shine, 2.5f);
        c.Paint(Sparkle(16, 84, 4.5f), Pal.Shine, 2);
    }

    internal static void IslandMap(IVectorCanvas c)
    {
        var paper = ItemColors.IslandMapPaper;
        Action<IVectorCanvas> sheet = d => { d.MoveTo(16, 26); d.QuadTo(50, 20, 84, 26); d.LineTo(84, 84); d.QuadTo(50, 90, 16, 84); d.ClosePath(); };
        c.Paint(sheet, paper, 0);
        c.Inside(sheet, () =>
        {
            c.Paint(RRect(16, 20, 68, 72, 0), ItemColors.IslandMapSilver.WithAlpha(0.55f), 0);
            foreach (var (x, y) in new[] { (26f, 34f), (70f, 78f), (58f, 34f), (24f, 74f) })
                c.StrokeCurve(ItemColors.IslandMapAqua, 2, x - 5, y, x - 2.5f, y - 3, x, y, x + 2.5f, y - 3, x + 5, y);
            c.Paint(Organic(38, 50, 13, 9, 2, 0.18f, 2), Pal.Sand, 2.5f);
            c.Paint(Organic(38, 49, 8, 5.5f, 2, 0.2f, 5), Pal.Grass, 0);
            c.Paint(Organic(68, 60, 8, 6, 2, 0.2f, 9), Pal.Sand, 2.5f);
            c.Paint(Circle(68, 59, 3.5f), Pal.Grass, 0);
            // A dotted route from the large island to the cross on the small one. t goes from 0 to
            // 1, so x runs from 46 to 62, while the sine makes the path dip in the middle, to
            // about y 59.
            for (int i = 0; i < 5; i++) { float t = i / 4f; c.Paint(Circle(46 + 16 * t, 56 + 2 * MathF.Sin(t * 3) + t * 2, 1.6f), Pal.Red, 0); }
            c.Line2(64, 56, 72, 64, Pal.Red, 3); c.Line2(72, 56, 64, 64, Pal.Red, 3);
            c.Paint(Sparkle(70, 36, 6), Pal.Line, 0);
            c.Paint(Circle(30, 80, 4), ItemColors.IslandMapTan.WithAlpha(0.6f), 0);
        });
        c.Outline(sheet, L);
        // the two rollers with their wooden knobs
        foreach (var x in new[] { 16f, 84f })
        {
            // The rod runs from y 14 to 96 and the paper roll over it from 20 to 90, so 6 units
            // show at each end as knobs. Both are centred on the sheet's sides and cover its
            // outline there.
            c.Paint(RRect(x - 4, 14, 8, 82, 4), Pal.Wood, L);
            c.Cel(RRect(x - 8, 20, 16, 70, 8), paper, Dark(paper, 0.12f), -4, 0, L);
            c.Line2(x - 3, 26, x - 3, 84, Pal.White.WithAlpha(0.6f), 2);
        }
        // a green cord tied round the left roller
        c.Paint(RRect(7, 50, 18, 7, 3), ItemColors.ClothGreen, 3);
        Rod(c, ItemColors.ClothGreen, 3, 10, 56, 6, 66, 10, 74);
    }

    internal static void FestivalFan(IVectorCanvas c)
    {
        var blue = ItemColors.FestivalBlue;
        Rod(c, Pal.WoodLight, 6, 50, 58, 50, 88);
        c.Paint(RRect(45, 84, 10, 10, 4), Pal.Red, 3.5f);
        var face = Smooth(50, 2, 88, 4, 94, 40, 76, 70, 50, 64, 24, 70, 6, 40, 12, 4);
        c.PaintV(face, 6, 66, Dark(blue, 0.35f), blue, 0);
        c.Inside(face, () =>
        {
            // Faint ribs spread from (50, 66), just under the face, to x 2 to 98 at the top, 16
            // apart.
            for (int i = -3; i <= 3; i++) c.Line2(50, 66, 50 + i * 16, 0, Pal.White.WithAlpha(0.1f), 1.5f);
            Burst(c, 38, 30, 15, Pal.Gold, 12);
            Burst(c, 70, 22, 10, Pal.Pink, 10);
            Burst(c, 72, 48, 6, Pal.White, 8);
            for (int i = 0; i < 7; i++) c.Paint(Circle(12 + i * 13, 64, 6), Pal.White, 0);
            // Red border made by stroking the face's own shape. The clip keeps the inner 4.5 of
            // the 9, and the outline drawn next covers about half of that. The points repeat those
            // of face and must be changed with them.
            c.Outline(Smooth(50, 2, 88, 4, 94, 40, 76, 70, 50, 64, 24, 70, 6, 40, 12, 4), 9, Pal.Red);
        });
        c.Outline(face, L);
        c.Gloss(28, 16, 6, 3, 0.35f);
    }

    /// <summary>A firework: rays of dots round a bright middle.</summary>
    private static void Burst(IVectorCanvas c, float x, float y, float r, Color col, int rays)
    {
        for (int i = 0; i < rays; i++)
        {
            // Each ray is a dash from 0.35 r to 0.8 r with a dot at r. A burst with r = 15 and 12
            // rays has them 30 degrees apart, with dashes from 5.25 to 12. The white middle comes
            // last, over the centre.
            float a = i * MathF.Tau / rays, ca = MathF.Cos(a), sa = MathF.Sin(a);
            c.Line2(x + ca * r * 0.35f, y + sa * r * 0.35f, x + ca * r * 0.8f, y + sa * r * 0.8f, col, 2.2f);
            c.Paint(Circle(x + ca * r, y + sa * r, 1.9f), col, 0);
        }
        c.Paint(Circle(x, y, r * 0.16f + 1), Pal.White, 0);
    }

    internal static void Shuriken(IVectorCanvas c)
    {
        var wood = ItemColors.ShurikenWood;
        // R is the reach of the four blades, r the depth of the notches between them. rot puts the
        // tips at 60, 150, 240 and 330 degrees.
        const float cx = 50, cy = 54, R = 44, r = 13, rot = 60;
        (float, float) P(float a, float rr) => (cx + rr * MathF.Cos(a * MathF.PI / 180), cy + rr * MathF.Sin(a * MathF.PI / 180));
        var pts = new float[16];
        // Tips and notches alternate every 45 degrees and are stored flat as x, y, so eight
        // corners fill the 16 floats.
        for (int i = 0; i < 8; i++) { var (x, y) = P(rot + i * 45, (i & 1) == 0 ? R : r); pts[i * 2] = x; pts[i * 2 + 1] = y; }
        var star = Poly(pts);
        c.Paint(star, Dark(wood, 0.18f), 0);
        c.Inside(star, () =>
        {
            for (int i = 0; i < 4; i++)
            {
                // The triangle from the notch before a tip to that tip lightens one half of the
                // blade, which gives it a ridge.
                var (tx, ty) = P(rot + i * 90, R); var (ix, iy) = P(rot + i * 90 - 45, r);
                c.Paint(Poly(cx, cy, ix, iy, tx, ty), Light(wood, 0.12f), 0);
                // The grain line lies 10 degrees before the tip, so it falls in the lighter half.
                var (gx, gy) = P(rot + i * 90 - 10, R * 0.72f);
                c.Line2(cx, cy, gx, gy, Dark(wood, 0.3f).WithAlpha(0.5f), 1.5f);
            }
        });
        c.Outline(star, L);
        c.Paint(Circle(cx, cy, 9), ItemColors.Vermilion, 3.5f);
        c.Paint(Circle(cx, cy, 4), Pal.Line, 0);
        // a red practice cord tied through the hole
        c.Gloss(36, 40, 5, 3, 0.45f);
    }

    /// <summary>
    /// Drawn upright from the foot of the grip at (0, 0) and then leaned by 40. At 106 units it is
    /// too tall for the box standing straight; leaning brings its top to about (90, 12).
    /// </summary>
    internal static void BambooSword(IVectorCanvas c) => c.At(22, 93, 1, d =>
    {
        var cane = ItemColors.BambooSwordCane; var grip = ItemColors.BambooSwordGrip;
        var blade = RRect(-7, -106, 14, 80, 7);
        d.Cel(blade, Light(cane, 0.1f), Dark(cane, 0.18f), -4, 0, 0);
        d.Inside(blade, () =>
        {
            // Each joint of the cane is a dark line with a lighter one 3 below it, which reads as
            // a raised ring.
            foreach (var y in new[] { -48f, -70f, -92f }) { d.Line2(-8, y, 8, y, Dark(cane, 0.45f), 2.5f); d.Line2(-8, y + 3, 8, y + 3, Light(cane, 0.4f), 1.5f); }
            d.Line2(-3, -100, -3, -30, Pal.White.WithAlpha(0.45f), 2.5f);
        });
        d.Outline(blade, L);
        d.Paint(LeafShape(7, -70, 18, 5, -40), Pal.Leaf, 2.5f);
        var hilt = RRect(-6.5f, -28, 13, 28, 5);
        d.Paint(hilt, grip, 0);
        // Four crosses, 6.5 apart and 4 high, make the wrapping. The lines start and end outside
        // the hilt and the clip trims them.
        d.Inside(hilt, () => { for (int i = 0; i < 4; i++) { float y = -24 + i * 6.5f; d.Line2(-7, y, 7, y + 4, Pal.White, 2); d.Line2(-7, y + 4, 7, y, Pal.White, 2); } });
        d.Outline(hilt, L);
        d.Paint(RRect(-8, -4, 16, 7, 3), Dark(grip, 0.3f), 3.5f);
        // The guard is painted last because it covers the overlap of blade and hilt between y -28
        // and -26.
        d.Paint(Ellipse(0, -29, 15, 5.5f), ItemColors.BambooSwordBrown, L);
    }, 40);

    internal static void SedgeHat(IVectorCanvas c)
    {
        var straw = ItemColors.SedgeHatStraw;
        var hat = Smooth(-6, 82, 20, 58, 50, 24, 80, 58, 106, 82, 50, 92);
        c.Cel(hat, Light(straw, 0.1f), Dark(straw, 0.18f), -8, -8, 0);
        c.Inside(hat, () =>
        {
            for (int i = -4; i <= 4; i++) c.Line2(50, 26, 50 + i * 14, 92, Dark(straw, 0.3f), 2);
            // Rings of the weave widen and sink by 14 per step, and their middles hang lower each
            // time: by 1, 4 and 7. That follows the hat's cone, with the last ring running from
            // (8, 78) through (50, 85) to (92, 78).
            for (int i = 1; i <= 3; i++) c.StrokeCurve(Dark(straw, 0.22f), 2, 50 - i * 14, 36 + i * 14, 50, 34 + i * 17, 50 + i * 14, 36 + i * 14);
            // a patch sewn on somewhere along the road
            c.Paint(Poly(60, 62, 74, 60, 76, 72, 62, 74), ItemColors.SedgeHatCaramel, 2);
            c.StrokeCurve(Pal.Line, 1.5f, 62, 63, 64, 65);
            c.StrokeCurve(Pal.Line, 1.5f, 73, 70, 75, 72);
        });
        c.Outline(hat, L);
        // the chin cord, thrown over the crown and hanging off the brim with its tassel
        var cord = ItemColors.SedgeHatCord;
        // Goes over the finished outline so that it crosses the brim. The tassel then covers its
        // lower end and the knob its start at (50, 36).
        Rod(c, cord, 3, 50, 36, 70, 44, 84, 64, 92, 80);
        c.Paint(Smooth(92, 78, 98, 84, 97, 96, 87, 96, 86, 84), cord, 2.5f);
        c.Paint(Circle(50, 36, 5.5f), Dark(straw, 0.25f), 3.5f);
        c.Gloss(36, 50, 7, 3.5f, 0.4f);
    }

    internal static void GoldenAcorn(IVectorCanvas c)
    {
        c.BeginPath(); c.AddCircle(50, 56, 46); c.FillRadial(50, 56, 46, Pal.Shine.WithAlpha(0.5f), Pal.Shine.WithAlpha(0));
        var nut = Smooth(20, 50, 80, 50, 86, 74, 62, 94, 50, 98, 38, 94, 14, 74);
        // The nut's top edge at y 50 may stay plain, since the cap painted later reaches down past
        // it.
        c.Cel(nut, Pal.FireCore, ItemColors.GoldenAcornAmber, -7, -7, L);
        c.Gloss(34, 66, 5, 10, 0.7f);
        c.Paint(Circle(50, 93, 2.5f), ItemColors.GoldenAcornOchre, 0);
        var cap = Smooth(10, 54, 14, 28, 50, 16, 86, 28, 90, 54, 50, 62);
        c.Cel(cap, ItemColors.GoldenAcornHoney, ItemColors.GoldenAcornOchre, 0, -5, 0);
        c.Inside(cap, () =>
        {
            // Two sets of slanted lines, 12 apart, cross into the cap's scales. Each leans 34
            // sideways, so the starts run from x -48 to 72 to cover the whole cap in both
            // directions; the clip removes the rest.
            for (int i = -4; i <= 6; i++)
            {
                c.Line2(i * 12, 60, i * 12 + 34, 16, ItemColors.GoldenAcornOchre, 1.8f);
                c.Line2(i * 12, 16, i * 12 + 34, 60, ItemColors.GoldenAcornOchre, 1.8f);
            }
        });
        c.Outline(cap, L);
        c.Paint(RRect(45, 4, 10, 20, 4), ItemColors.GoldenAcornOchre, L);
        c.Paint(Sparkle(84, 16, 9), Pal.White, 2.5f);
        c.Paint(Sparkle(12, 80, 6), Pal.Shine, 2.5f);
        c.Paint(Sparkle(90, 84, 4.5f), Pal.White, 2);
    }

    // ---- pictures the beach, the kinds and the help pages borrow ---------------------------------

    internal static void Shell(IVectorCanvas c)
    {
        var pink = ItemColors.ShellPink;
        var fan = Smooth(50, 92, 10, 56, 14, 26, 50, 10, 86, 26, 90, 56);
        c.Cel(fan, Light(pink, 0.2f), Dark(pink, 0.1f), -4, -6, L);
        for (int i = -2; i <= 2; i++) c.StrokeCurve(Dark(pink, 0.3f), 2.5f, 50, 86, 50 + i * 12, 50, 50 + i * 17, 18);
        // The foot is painted after the ribs and hides the point at (50, 86) where they meet.
        c.Paint(Smooth(36, 96, 40, 82, 60, 82, 64, 96), Dark(pink, 0.15f), L);
    }

    internal static void Lantern(IVectorCanvas c)
    {
        c.StrokeCurve(Pal.Line, 3.5f, 50, 12, 50, 4, 50, 2);
        var body = Ellipse(50, 54, 32, 34);
        c.PaintR(body, 44, 46, 40, ItemColors.LanternApricot, ItemColors.LanternRed, 0);
        c.Inside(body, () =>
        {
            // The bands sag by 5 in the middle, 3 beside it and 1 at the outer ones, which makes
            // the body look round. They run from x 16 to 84, a little wider than the body, so they
            // need the clip.
            for (int i = -2; i <= 2; i++) c.StrokeCurve(Dark(Pal.Red, 0.35f), 2, 16, 54 + i * 12, 50, 54 + i * 12 + 5 - MathF.Abs(i) * 2, 84, 54 + i * 12);
            c.Paint(Circle(50, 54, 12), Pal.White.WithAlpha(0.85f), 0);
            c.Paint(Circle(50, 54, 7), Pal.Red, 0);
        });
        c.Outline(body, L);
        // The two caps come after the outline and close off the body's top and bottom.
        c.Paint(RRect(32, 14, 36, 10, 4), Pal.Line, 0);
        c.Paint(RRect(32, 84, 36, 10, 4), Pal.Line, 0);
        c.Line2(50, 94, 50, 98, Pal.Alt, 4);
    }

    internal static void Teacup(IVectorCanvas c)
    {
        // Painted first, so that the tea's surface covers the foot of the steam at y 34.
        foreach (var x in new[] { 38f, 56f }) c.StrokeCurve(Pal.White.WithAlpha(0.9f), 4, x, 34, x - 6, 24, x + 2, 16, x - 4, 6);
        var cup = (Action<IVectorCanvas>)(d => { d.MoveTo(22, 40); d.LineTo(28, 86); d.QuadTo(50, 98, 72, 86); d.LineTo(78, 40); d.ClosePath(); });
        var glaze = ItemColors.TeacupGlaze;
        c.Paint(cup, glaze, 0);
        c.Inside(cup, () => { c.Paint(RRect(0, 62, 100, 8, 0), Dark(glaze, 0.3f), 0); c.Paint(RRect(60, 30, 30, 70, 0), Dark(glaze, 0.1f), 0); });
        c.Outline(cup, L);
        // Spans x 22 to 78, exactly the cup's rim, and hides the straight line that closes the
        // cup's path at y 40.
        c.Paint(Ellipse(50, 40, 28, 8), ItemColors.TeacupLime, L);
        c.Gloss(32, 52, 3, 8, 0.5f);
    }

    internal static void Pinwheel(IVectorCanvas c)
    {
        c.Line2(50, 40, 50, 96, Pal.Line, 9); c.Line2(50, 40, 50, 96, Pal.Wood, 4.5f);
        var cols = new[] { Pal.Red, Pal.Coin, Pal.Blue, Pal.Pink };
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2 - MathF.PI / 4, ca = MathF.Cos(a), sa = MathF.Sin(a);
            float cx = 50, cy = 38;
            // A blade's tip is 34 from the hub, and its back corner 30 from it, 0.9 radians or
            // about 52 degrees further round. The edge between them bends through a point 20
            // percent of the way from the back corner to the tip. The first blade has its tip at
            // (74, 14) and its back corner at about (80, 41).
            float tx = cx + 34 * ca, ty = cy + 34 * sa, bx = cx + 30 * MathF.Cos(a + 0.9f), by = cy + 30 * MathF.Sin(a + 0.9f);
            c.Paint(d => { d.MoveTo(cx, cy); d.LineTo(tx, ty); d.QuadTo(bx + (tx - bx) * 0.2f, by + (ty - by) * 0.2f, bx, by); d.ClosePath(); }, cols[i], 3.5f);
        }
        // The hub covers the corner that all four blades share and the top of the stick.
        c.Paint(Circle(50, 38, 5), Pal.Gold, 3);
    }
}
