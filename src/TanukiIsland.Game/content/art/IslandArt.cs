/*
 * Paints the pictures of the island world with vector calls and collects them as named sprites
 * with a size, a drawing action and, where it matters, a pivot. Build makes the list once; Defs
 * and Register share it through one static field, whichever is called first. Drawing methods work
 * in sprite pixels with y growing downwards, and paint from back to front, so the order of their
 * calls decides what covers what. Path helpers such as IslandShape and Flame return an action that
 * only traces an outline, which lets one shape be filled, clipped to and outlined. Numbers from
 * Hash place the scattered details, each with its own index.
 */
using TanukiIsland.Engine;
using static TanukiIsland.Game.Content.Art.Kit;

namespace TanukiIsland.Game.Content.Art;

/// <summary>Colours of these pictures that the shared palette (<see cref="Pal"/>) does not have.</summary>
internal static class IslandColors
{
    public static readonly Color SunGlow = Color.Hex("#FFE7B8");
    public static readonly Color CloudGlow = Color.Hex("#F7C7B0");
    public static readonly Color FarIsland = Color.Hex("#9C9CC4");
    public static readonly Color Shallows = Color.Hex("#A9E2E4");
    public static readonly Color Starfish = Color.Hex("#F59A6E");
    public static readonly Color FruitLit = Color.Hex("#EE5A46");
    public static readonly Color FruitShade = Color.Hex("#C23C30");
    public static readonly Color PlanterWood = Color.Hex("#A8734A");
    public static readonly Color PetalWhite = Color.Hex("#FFF9F0");
    public static readonly Color PetalApricot = Color.Hex("#FFB86B");
    /// <summary>
    /// Fills the pit of both bonfires, the ordinary one as well as the fever one.
    /// </summary>
    public static readonly Color FeverPitAsh = Color.Hex("#6E5A50");
    public static readonly Color FeverLampGold = Color.Hex("#F6D37E");
    public static readonly Color FeverLampRose = Color.Hex("#EDB3D6");
    public static readonly Color FeverLogs = Color.Hex("#A8703F");
    /// <summary>
    /// The innermost tongue of the fever flame; the ordinary flame takes its core from the shared
    /// palette.
    /// </summary>
    public static readonly Color FlameHeart = Color.Hex("#FFF6C8");
    public static readonly Color FirewoodCord = Color.Hex("#D9483B");
}

/// <summary>
/// The world sprites (atlas "island"): the sea backdrop, the island, its trees, fruit, flower
/// beds, ponds and stumps, the bonfires with their flame loops and glow, the balloon, the
/// firewood bundle, the gold leaf and the tap sparkle. World art is drawn at 100 px per unit.
/// Pivots: the island at the point of world (0, 0); trees at the trunk's foot; stumps, bonfires
/// and flames at their base on the ground. The item on a stump stands about 0.54 units above
/// the stump's pivot (the centre of its cut face); a flame frame placed at a bonfire's pivot
/// sits in its logs.
/// </summary>
public static class IslandArt
{
    public const string Atlas = "island";
    /// <summary>
    /// Null until Defs or Register first needs the list; both go through the same assignment, so
    /// they work on one set of sprites.
    /// </summary>
    private static SpriteDefs? _defs;

    internal static IReadOnlyList<SpriteDef> Defs => (_defs ??= Build()).Items;

    public static void Register()
    {
        (_defs ??= Build()).Register(Atlas);
    }

    // The island picture: the walkable rectangle x −4.5..4.0, y −5..6 sits inside with these margins.
    internal const int IslandLeft = 115, IslandTop = 90, IslandWidth = 1080, IslandHeight = 1360;

    private static SpriteDefs Build()
    {
        var s = new SpriteDefs();
        s.Add("main_bg_sea", 1080, 1920, SeaBackdrop);
        // The pivot is world (0, 0) in the picture. At 100 px per unit, x = -4.5 lies at pixel
        // 115, so x = 0 lies at 115 + 450 = 565; y = 6 lies at pixel 90, so y = 0 lies at 90 + 600
        // = 690. Changing a margin moves the pivot along with it, but the painted shapes have
        // fixed coordinates and must be moved by hand.
        s.Add("main_obj_island", IslandWidth, IslandHeight, Island,
            (IslandLeft + 450f) / IslandWidth, (IslandTop + 600f) / IslandHeight);
        // The tree and its fruit have the same size and pivot, so the fruit sprite placed at the
        // tree's position falls onto the canopy.
        s.Add("main_obj_tree_01", 220, 300, Tree, 0.5f, 0.95f);
        s.Add("main_obj_tree_prt_01", 220, 300, TreeFruit, 0.5f, 0.95f);
        s.Add("main_obj_flower_01", 260, 140, FlowerBed1, 0.5f, 0.6f);
        s.Add("main_obj_flower_02", 260, 140, FlowerBed2, 0.5f, 0.6f);
        s.Add("main_obj_pond_01", 260, 160, c => Pond(c, 260, 160, 0));
        s.Add("main_obj_pond_02", 380, 220, c => Pond(c, 380, 220, 1));
        s.Add("main_obj_pond_03", 520, 300, c => Pond(c, 520, 300, 2));
        s.Add("main_obj_stump_01", 140, 110, Stump, 0.5f, 0.85f);
        s.Add("main_obj_shadow", 120, 40, c => c.GroundShadow(60, 20, 58, 19, 0.25f));
        // The pivot matches the y given to Bonfire: 0.72 × 200 = 144. The fever version below does
        // the same with 0.72 × 260, about 187. Change the height, the pivot and that y together.
        s.Add("main_obj_bonfire", 240, 200, c => Bonfire(c, 120, 144, 1, false), 0.5f, 0.72f);
        for (int i = 0; i < 4; i++)
        {
            // A copy for the lambda. The loop variable is shared by all turns of a for loop, so a
            // picture drawn after the loop would otherwise see 4 instead of its own frame.
            int f = i;
            // The names count from 01 while the frames count from 0. The flame's base at y 202 is
            // the pivot, 0.92 × 220, so the frames stand on one spot when they are swapped.
            s.Add($"main_obj_fire_0{i + 1}", 160, 220, c => Fire(c, 80, 202, 118, 190, f, false), 0.5f, 0.92f);
        }
        s.Add("main_obj_fire_glow", 420, 420, c =>
        {
            // Both discs fade to zero alpha at their own radius, so the glow shows no edge against
            // the scene.
            c.BeginPath(); c.AddCircle(210, 210, 208); c.FillRadial(210, 210, 208, Pal.Glow.WithAlpha(0.25f), Pal.Glow.WithAlpha(0));
            c.BeginPath(); c.AddCircle(210, 210, 110); c.FillRadial(210, 210, 110, Pal.FireCore.WithAlpha(0.12f), Pal.FireCore.WithAlpha(0));
        });
        s.Add("main_obj_fever_bonfire", 320, 260, c => Bonfire(c, 160, 187, 1.3f, true), 0.5f, 0.72f);
        for (int i = 0; i < 4; i++)
        {
            int f = i;
            s.Add($"main_obj_fever_fire_0{i + 1}", 220, 300, c => Fire(c, 110, 276, 164, 262, f, true), 0.5f, 0.92f);
        }
        s.Add("main_obj_goldleaf", 140, 140, GoldLeaf);
        s.Add("main_obj_balloon", 220, 320, Balloon);
        s.Add("main_obj_firewood", 180, 120, Firewood, 0.5f, 0.8f);
        s.Add("acorn_effect", 80, 80, c =>
        {
            c.At(18, 16, 0.44f, UiArt.Acorn);
            foreach (var (x, y, r) in new[] { (14f, 20f, 9f), (66f, 16f, 7f), (68f, 60f, 10f), (12f, 62f, 6f) })
                c.Paint(Sparkle(x, y, r), Pal.Coin, 0);
            c.Paint(Sparkle(62, 34, 5), Pal.White, 0);
        });
        return s;
    }

    // ---- sea and island -------------------------------------------------------------------

    private const float Horizon = 290;

    private static void SeaBackdrop(IVectorCanvas c)
    {
        const float w = 1080, h = 1920;
        // The sky reaches two pixels below the horizon and the sea is painted over that strip, so
        // no gap can show between them.
        c.BeginPath(); c.AddRect(0, 0, w, Horizon + 2); c.FillLinear(0, 0, 0, Horizon, Pal.SkyTop, Pal.SkyLow);
        c.BeginPath(); c.AddRect(0, 0, w, Horizon); c.FillRadial(800, Horizon, 360, IslandColors.SunGlow.WithAlpha(0.85f), IslandColors.SunGlow.WithAlpha(0));
        foreach (var (x, y, rx) in new[] { (170f, 120f, 110f), (930f, 90f, 80f), (560f, 190f, 70f) })
        {
            c.Paint(Bumps(x, y, rx, rx * 0.32f, 7, 0.35f, x), Pal.Panel.WithAlpha(0.75f), 0);
            c.Paint(Ellipse(x + 10, y + rx * 0.25f, rx * 1.1f, rx * 0.12f), IslandColors.CloudGlow.WithAlpha(0.6f), 0);
        }
        // far islets on the horizon
        var far = IslandColors.FarIsland;
        c.Paint(Smooth(40, Horizon + 2, 90, Horizon - 34, 160, Horizon - 26, 210, Horizon + 2), far, 0);
        c.Paint(Smooth(880, Horizon + 2, 930, Horizon - 20, 990, Horizon - 24, 1040, Horizon + 2), far, 0);
        // sea
        c.BeginPath(); c.AddRect(0, Horizon, w, h - Horizon); c.FillLinear(0, Horizon, 0, h, Pal.SeaDeep, Pal.SeaShallow);
        c.BeginPath(); c.AddRect(0, Horizon, w, 60); c.FillLinear(0, Horizon, 0, Horizon + 60, Pal.SkyLow.WithAlpha(0.55f), Pal.SkyLow.WithAlpha(0));
        for (int i = 0; i < 6; i++)
        {
            // The sun's reflection: the gaps widen with the square of i, giving y = 300, 305, 320,
            // 345, 380 and 425, while the opacity falls from 0.7 to 0.4. The streaks centre on x
            // 800, the middle of the glow in the sky, so the two must move together.
            float y = Horizon + 10 + i * i * 5f, half = 70 - i * 8 + Hash(i + 3) * 30;
            float x = 800 + (Hash(i + 9) - 0.5f) * 60;
            c.Line2(x - half, y, x + half * 0.7f, y, IslandColors.SunGlow.WithAlpha(0.7f - i * 0.06f), 5);
        }
        // soft foam lines, denser near the viewer
        for (int i = 0; i < 70; i++)
        {
            // Each line takes four Hash numbers, i * 5 to i * 5 + 3, so no two lines share an
            // index.
            float y = Horizon + 40 + Hash(i * 5) * (h - Horizon - 60);
            float x = Hash(i * 5 + 1) * w;
            // Perspective: k is 0.5 at the horizon and 1.5 at the bottom edge, and scales the
            // line's length, thickness and wave height. Halfway down the sea, at y 1105, it is 1.
            float k = 0.5f + (y - Horizon) / (h - Horizon);
            float len = (26 + Hash(i * 5 + 2) * 30) * k;
            float a = 0.25f + 0.35f * Hash(i * 5 + 3);
            c.StrokeCurve(Pal.White.WithAlpha(a), 4 * k, x - len, y, x - len * 0.5f, y - 7 * k, x, y, x + len * 0.5f, y + 7 * k, x + len, y);
        }
    }

    /// <summary>
    /// The outline shared by water, beach and grass. A larger grow widens it, by 0.75 px sideways
    /// and 1.08 px vertically per unit, and dy shifts it down. With grow 88 the radii are 508 and
    /// 669 instead of 442 and 574. The other arguments are fixed so that the layers keep matching
    /// contours.
    /// </summary>
    private static Action<IVectorCanvas> IslandShape(float grow, float dy) =>
        Organic(540, 640 + dy, 442 + grow * 0.75f, 574 + grow * 1.08f, 3.2f, 0.035f, 3, 40);

    /// <summary>
    /// Works from the outside inwards, each layer covering the middle of the one before: shallows,
    /// foam, beach, grass, then details. A layer moved earlier would vanish under the next.
    /// </summary>
    private static void Island(IVectorCanvas c)
    {
        // shallow water and foam around the island
        c.Paint(IslandShape(88, 30), IslandColors.Shallows.WithAlpha(0.35f), 0);
        c.Paint(IslandShape(70, 30), IslandColors.Shallows.WithAlpha(0.45f), 0);
        c.Outline(IslandShape(58, 36), 6, Pal.Foam);
        c.Outline(IslandShape(78, 40), 3, Pal.White.WithAlpha(0.35f));
        // beach: its bank, then the top
        c.Paint(IslandShape(44, 40), Pal.SandShadow, 6);
        c.PaintV(IslandShape(44, 0), 40, 1250, Light(Pal.Sand, 0.25f), Pal.Sand, 6);
        // grass: its edge, then the top
        c.Paint(IslandShape(0, 14), Pal.GrassDark, 0);
        c.PaintV(IslandShape(0, 0), 80, 1200, Light(Pal.Grass, 0.12f), Pal.Grass, 0);
        c.Outline(IslandShape(0, 7), 5, Pal.Line.WithAlpha(0.55f));
        // Clipped to the grass, because patches near the border are wide enough to spill onto the
        // sand.
        c.Inside(IslandShape(0, 0), () =>
        {
            for (int i = 0; i < 14; i++)
            {
                float x = 160 + Hash(i * 7) * 760, y = 150 + Hash(i * 7 + 1) * 960;
                c.Paint(Ellipse(x, y, 70 + Hash(i * 7 + 2) * 60, 34 + Hash(i * 7 + 3) * 20), Light(Pal.Grass, 0.2f).WithAlpha(0.4f), 0);
            }
        });
        for (int i = 0; i < 46; i++)
        {
            float x = 150 + Hash(i * 11 + 100) * 780, y = 130 + Hash(i * 11 + 101) * 1000, k = 0.8f + Hash(i * 11 + 102) * 0.5f;
            // Every third item is a small flower and the others are grass tufts: 16 and 30 of the
            // 46. As the flowers fall on multiples of 3, the test for even i alternates their
            // colour: 0 white, 3 yellow, 6 white.
            if (i % 3 == 0)
            {
                var col = i % 2 == 0 ? Pal.White : Pal.FireCore;
                foreach (var (dx, dy) in new[] { (0f, -4f), (4f, 0f), (0f, 4f), (-4f, 0f) }) c.Paint(Circle(x + dx * k, y + dy * k, 3.6f * k), col, 0);
                c.Paint(Circle(x, y, 2.4f * k), Pal.Alt, 0);
            }
            else
                c.StrokeCurve(Pal.GrassDark, 4, x - 10 * k, y - 2, x - 6 * k, y + 6, x, y - 8 * k, x + 5 * k, y + 6, x + 10 * k, y - 2);
        }
        // beach details: pebbles, shells, a starfish, sand specks
        foreach (var (x, y, r) in new[] { (80f, 520f, 11f), (992f, 690f, 13f), (150f, 1205f, 10f), (860f, 1238f, 12f), (1000f, 380f, 9f), (74f, 960f, 9f) })
        {
            c.Cel(Ellipse(x, y, r * 1.3f, r), Pal.Stone, Pal.StoneDark, -2, -3, 4);
        }
        c.Paint(Star(520, 1248, 18, 8, 5, -80), IslandColors.Starfish, 4);
        c.At(318, 1236, 0.26f, d => ItemArt.Shell(d), -15);
        c.At(745, 60, 0.2f, d => ItemArt.Shell(d), 20);
        for (int i = 0; i < 40; i++)
        {
            // One number picks the angle and one the distance, so the specks lie in a narrow band
            // around the grass. A Hash of 0.5 gives the factor 1.055, which is 496 px to the side
            // and 622 px up or down from the centre.
            float a = Hash(i + 400) * MathF.Tau, rr = 1.02f + Hash(i + 440) * 0.07f;
            float x = 540 + 470 * rr * MathF.Cos(a), y = 640 + 590 * rr * MathF.Sin(a);
            c.Paint(Circle(x, y, 2.2f), Pal.SandShadow, 0);
        }
    }

    // ---- trees and plants ---------------------------------------------------------------------

    private static readonly Action<IVectorCanvas> Canopy = Bumps(110, 118, 84, 86, 9, 0.17f, 0.3f);

    /// <summary>
    /// The canopy is painted after the trunk and hides its upper end, which starts at y 170, inside
    /// the leaves.
    /// </summary>
    private static void Tree(IVectorCanvas c)
    {
        c.GroundShadow(110, 284, 56, 14, 0.25f);
        var trunk = Smooth(96, 170, 124, 170, 126, 250, 146, 290, 110, 286, 74, 290, 94, 250);
        c.Cel(trunk, Light(Pal.Trunk, 0.1f), Dark(Pal.Trunk, 0.2f), -6, 0, 6);
        c.StrokeCurve(Dark(Pal.Trunk, 0.35f), 3, 104, 214, 106, 236, 102, 258);
        c.Cel(Canopy, Pal.Leaf, Pal.LeafDark, -12, -14, 6);
        c.Inside(Canopy, () =>
        {
            c.Paint(Bumps(86, 84, 42, 34, 6, 0.2f), Light(Pal.Leaf, 0.18f), 0);
            c.Paint(Bumps(150, 168, 30, 20, 5, 0.2f), Dark(Pal.LeafDark, 0.1f).WithAlpha(0.6f), 0);
        });
        foreach (var (x, y) in new[] { (66f, 132f), (136f, 98f), (108f, 162f), (156f, 138f), (92f, 58f) })
            c.StrokeCurve(Pal.LeafDark, 4, x - 9, y + 4, x, y - 6, x + 9, y + 4);
        c.Gloss(76, 66, 16, 9, 0.35f);
    }

    /// <summary>
    /// Draws the fruit alone, in the coordinates of Tree. The positions are chosen to lie on
    /// Canopy, so they must follow if that shape moves.
    /// </summary>
    private static void TreeFruit(IVectorCanvas c)
    {
        foreach (var (x, y) in new[] { (66f, 104f), (146f, 82f), (160f, 146f), (96f, 166f), (122f, 124f), (52f, 154f) })
        {
            c.Line2(x + 1, y - 12, x + 3, y - 20, Pal.Trunk, 4);
            c.Cel(Circle(x, y, 14), IslandColors.FruitLit, IslandColors.FruitShade, -4, -4, 4);
            c.Gloss(x - 5, y - 5, 4, 3, 0.7f);
            c.Paint(LeafShape(x + 3, y - 17, 12, 5, -20), Pal.Grass, 2.5f);
        }
    }

    /// <summary>
    /// Draws five petals in a ring, the first straight above the centre. The first pass paints them
    /// with an outline; the second repeats them slightly smaller without one and covers the lines
    /// where petals overlap, leaving a single contour around the flower. In one pass, each petal's
    /// line would cut across its neighbour. A null centre becomes the coin colour.
    /// </summary>
    private static void Flower(IVectorCanvas c, float x, float y, float r, Color petal, Color? centre = null)
    {
        for (int i = 0; i < 5; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.Tau / 5;
            c.Paint(Circle(x + r * MathF.Cos(a), y + r * MathF.Sin(a), r * 0.72f), petal, 3);
        }
        for (int i = 0; i < 5; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.Tau / 5;
            c.Paint(Circle(x + r * MathF.Cos(a), y + r * MathF.Sin(a), r * 0.7f), petal, 0);
        }
        c.Paint(Circle(x, y, r * 0.5f), centre ?? Pal.Coin, 2.5f);
    }

    /// <summary>
    /// The point (x, y) is the middle of the blossom, not the foot: the stem runs 34 px down from
    /// it and the leaf grows from the stem's lower end.
    /// </summary>
    private static void Tulip(IVectorCanvas c, float x, float y, Color col)
    {
        c.Line2(x, y, x, y + 34, Pal.LeafDark, 5);
        c.Paint(LeafShape(x, y + 34, 24, 7, -120), Pal.Leaf, 3);
        c.Paint(Smooth(x - 13, y - 14, x - 6, y - 4, x, y - 16, x + 6, y - 4, x + 13, y - 14, x + 13, y + 8, x, y + 10, x - 13, y + 8), col, 4);
        c.Gloss(x - 5, y - 2, 3, 5, 0.5f);
    }

    private static void FlowerBed1(IVectorCanvas c)
    {
        c.GroundShadow(130, 104, 124, 30, 0.2f);
        var soil = Organic(130, 92, 114, 36, 2.4f, 0.04f, 5, 18);
        c.Cel(soil, IslandColors.PlanterWood, Pal.Trunk, 0, -8, 5);
        // The three bushes at the back come first, then the two in front, so the nearer ones
        // overlap them. The flowers follow in a loop of their own and so lie on top of all five.
        foreach (var (x, y, rx) in new[] { (56f, 72f, 36f), (130f, 62f, 44f), (204f, 72f, 36f), (92f, 92f, 34f), (170f, 92f, 34f) })
            c.Cel(Bumps(x, y, rx, rx * 0.62f, 6, 0.22f, x), Pal.Grass, Pal.GrassDark, -4, -6, 4);
        var pink = Pal.Pink; var white = IslandColors.PetalWhite;
        foreach (var (x, y, r, col) in new[] { (48f, 56f, 10f, pink), (86f, 78f, 9f, white), (120f, 44f, 11f, pink), (150f, 74f, 9f, white),
                                               (188f, 52f, 10f, IslandColors.PetalApricot), (218f, 78f, 9f, pink), (110f, 96f, 8f, IslandColors.PetalApricot), (176f, 100f, 8f, white) })
            Flower(c, x, y, r, col);
    }

    private static void FlowerBed2(IVectorCanvas c)
    {
        c.GroundShadow(130, 110, 126, 26, 0.2f);
        c.Paint(RRect(14, 58, 232, 62, 22), Pal.Walnut, 5);
        c.Paint(RRect(24, 62, 212, 22, 11), Pal.WalnutDark, 0);
        var purple = Pal.Lilac;
        foreach (var (x, y, col) in new[] { (40f, 38f, Pal.Red), (72f, 26f, Pal.Gold), (104f, 40f, purple), (136f, 24f, Pal.Red), (168f, 38f, Pal.Gold), (200f, 28f, purple), (224f, 44f, Pal.Red) })
            Tulip(c, x, y, col);
        // The front board comes after the tulips, whose stems end between y 58 and 78, in the soil
        // just above it.
        c.Paint(RRect(14, 80, 232, 40, 16), Pal.Wood, 5);
        // Three seams at x 72, 130 and 188 split the 232 px board into four planks of 58 px.
        for (int i = 1; i < 4; i++) c.Line2(14 + i * 58, 84, 14 + i * 58, 116, Dark(Pal.Wood, 0.3f), 3);
        c.Line2(30, 88, 230, 88, Pal.White.WithAlpha(0.3f), 3);
    }

    /// <summary>
    /// The painted water of a pond sprite <paramref name="w"/> × <paramref name="h"/> pixels, in world units
    /// from the sprite's centre: its centre's offset and its two radii (as <see cref="Pond"/> paints it).
    /// </summary>
    public static (float offsetY, float rx, float ry) PondWater(float w, float h) =>
        (-7f / 100f, (w / 2 - 40) / 100f, (h / 2 - 38) / 100f);

    /// <summary>
    /// Paints one of three ponds; size 0 to 2 sets how many ripples, lily pads and stones it gets.
    /// PondWater repeats this arithmetic in world units: the water's centre lies 2 + 5 = 7 px below
    /// the sprite's centre, and its radii are w / 2 - 26 - 14 and h / 2 - 24 - 14. For 260 × 160
    /// that is 90 and 42 px, or 0.9 and 0.42 units. Change the two methods together.
    /// </summary>
    private static void Pond(IVectorCanvas c, float w, float h, int size)
    {
        float cx = w / 2, cy = h / 2 + 2, rx = w / 2 - 26, ry = h / 2 - 24;
        var rim = Organic(cx, cy, rx, ry, 2.3f, 0.03f, size + 2, 22);
        // Shares the shape arguments of the rim, so the water's edge runs parallel to it and the
        // rim keeps an even width.
        var water = Organic(cx, cy + 5, rx - 14, ry - 14, 2.3f, 0.03f, size + 2, 22);
        c.Paint(Organic(cx, cy + 8, rx, ry, 2.3f, 0.03f, size + 2, 22), Dark(Pal.PondRim, 0.15f), 0);
        c.Paint(rim, Pal.PondRim, 6);
        c.PaintV(water, cy - ry, cy + ry, Dark(Pal.Pond, 0.12f), Pal.Pond, 4);
        c.Inside(water, () =>
        {
            c.Paint(Organic(cx + 10, cy + 16, rx - 30, ry - 28, 2.3f, 0.03f, size + 2, 22), Light(Pal.Pond, 0.1f), 0);
            for (int i = 0; i < 2 + size; i++)
            {
                // Adding size * 10 to the index gives each pond size its own numbers, so the three
                // ponds do not repeat one ripple pattern.
                float x = cx - rx * 0.5f + Hash(i + size * 10) * rx, y = cy - ry * 0.4f + Hash(i + 30 + size * 10) * ry * 0.9f;
                c.StrokeCurve(Pal.White.WithAlpha(0.6f), 4, x - 18, y, x, y - 6, x + 18, y);
            }
        });
        // lily pads
        foreach (var (px, py, pr) in new[] { (0.55f, 0.2f, 1f), (-0.5f, 0.3f, 0.8f), (0.15f, -0.25f, 0.7f) }.Take(1 + size))
        {
            // The table holds positions as fractions of the rim's radii, so the pads keep their
            // place in a pond of any size. Take leaves one, two or three of them for sizes 0, 1
            // and 2.
            float x = cx + px * rx, y = cy + py * ry, r = 20 * pr * (1 + size * 0.15f);
            c.Paint(d =>
            {
                d.MoveTo(x, y);
                for (int i = 0; i <= 12; i++)
                {
                    // Runs from 20 to 340 degrees in twelve steps. With the start at the centre,
                    // this leaves a 40 degree notch on the right; the factor 0.6 flattens the pad
                    // to the view from above.
                    float a = (20 + i * 320f / 12) * MathF.PI / 180f;
                    d.LineTo(x + r * MathF.Cos(a), y + r * 0.6f * MathF.Sin(a));
                }
                d.ClosePath();
            }, Pal.Leaf, 4);
            // Only the first pad has the scale 1, so the two larger ponds get one flower each and
            // the smallest gets none.
            if (size > 0 && pr >= 1) Flower(c, x - r * 0.2f, y - r * 0.3f, 7, Pal.Pink, Pal.FireCore);
        }
        // stones on the rim
        int n = 5 + size * 3;
        for (int i = 0; i < n; i++)
        {
            // Spreads 5, 8 or 11 stones over 330 degrees, starting at -160, with a little Hash
            // jitter so that the spacing looks natural.
            float a = (-160 + i * 330f / n + Hash(i + 7) * 12) * MathF.PI / 180f;
            float x = cx + (rx + 2) * MathF.Cos(a), y = cy + (ry + 4) * MathF.Sin(a);
            float r = (9 + Hash(i + 20) * 7) * (1 + size * 0.12f);
            // A sine below -0.2 means the far side of the pond, where each odd stone is dropped to
            // keep that edge sparse. In the smallest pond, stone 1 stands near -90 degrees and is
            // skipped, while stone 0, near -160, stays.
            if (MathF.Sin(a) < -0.2f && i % 2 == 1) continue;
            c.Cel(Ellipse(x, y, r * 1.35f, r), Pal.Stone, Pal.StoneDark, -2, -3, 4);
        }
        // Reeds for the largest pond only, placed from the right edge.
        if (size == 2)
            foreach (var (x, y) in new[] { (w - 96f, 30f), (w - 80f, 22f), (w - 112f, 38f) })
            {
                c.Line2(x, y + 34, x, y, Pal.LeafDark, 4);
                c.Paint(RRect(x - 5, y - 18, 10, 24, 5), Pal.Trunk, 3);
            }
    }

    /// <summary>
    /// The side is kept as a path so that the gradient fill and the later outline follow the same
    /// edge, with the bark lines between them. The cut face comes last and covers the side's open
    /// top. Its centre at y 40 is 53.5 px above the pivot at 0.85 × 110, which is where the 0.54
    /// units for an item come from.
    /// </summary>
    private static void Stump(IVectorCanvas c)
    {
        c.GroundShadow(70, 92, 62, 15, 0.25f);
        c.Paint(Smooth(8, 94, 24, 78, 40, 90, 70, 84, 100, 90, 116, 78, 134, 94, 70, 102), Dark(Pal.Trunk, 0.1f), 5);
        var side = (Action<IVectorCanvas>)(d => { d.MoveTo(22, 40); d.LineTo(24, 82); d.QuadTo(70, 104, 116, 82); d.LineTo(118, 40); d.ClosePath(); });
        c.BeginPath(); side(c); c.FillLinear(22, 0, 118, 0, Light(Pal.Trunk, 0.1f), Dark(Pal.Trunk, 0.2f));
        foreach (var x in new[] { 40f, 62f, 84f, 102f }) c.Line2(x, 54, x + 1, 84, Dark(Pal.Trunk, 0.3f), 3);
        c.Outline(side, 5);
        var top = Ellipse(70, 40, 48, 17);
        c.Paint(top, Pal.WoodLight, 5);
        c.Outline(Ellipse(70, 40, 32, 11), 3, Dark(Pal.WoodLight, 0.25f));
        c.Outline(Ellipse(70, 40, 16, 5.5f), 3, Dark(Pal.WoodLight, 0.25f));
    }

    // ---- the bonfire ----------------------------------------------------------------------------

    /// <summary>A log seen from its side: a thick rounded stick with a light cut end.</summary>
    private static void Log(IVectorCanvas c, float x0, float y0, float x1, float y1, float r, Color wood)
    {
        // A wider dark line under the wood gives an outline of 5 px on each side, whatever the
        // radius.
        c.Line2(x0, y0, x1, y1, Pal.Line, r * 2 + 10);
        c.Line2(x0, y0, x1, y1, wood, r * 2);
        // The unit normal places the shade line off the log's axis: below it when the log runs
        // left to right, above it when it runs right to left. The two ends must differ, since a
        // length of zero would make the normal NaN.
        float dx = x1 - x0, dy = y1 - y0, l = MathF.Sqrt(dx * dx + dy * dy), nx = -dy / l, ny = dx / l;
        c.Line2(x0 + nx * r * 0.4f, y0 + ny * r * 0.4f, x1 + nx * r * 0.4f, y1 + ny * r * 0.4f, Dark(wood, 0.25f), 3);
        // The cut end is at the first point, so the order in which a caller gives the ends decides
        // which one shows it.
        c.Paint(Circle(x0, y0, r * 0.95f), Pal.WoodLight, 4);
        c.Outline(Circle(x0, y0, r * 0.45f), 2.5f, Dark(Pal.WoodLight, 0.3f));
    }

    /// <summary>
    /// The point (x, y) is the centre of the stone ring and k scales the whole fire. The far
    /// stones, the logs, the embers and then the near stones are painted in that order, which makes
    /// the logs lie inside the ring.
    /// </summary>
    private static void Bonfire(IVectorCanvas c, float x, float y, float k, bool fever)
    {
        float rx = 92 * k, ry = 30 * k;
        c.GroundShadow(x, y + 8 * k, rx + 18 * k, ry + 10 * k, 0.3f);
        c.Paint(Ellipse(x, y + 2 * k, rx * 0.85f, ry * 0.8f), IslandColors.FeverPitAsh, 0);
        c.BeginPath(); c.AddEllipse(x, y, rx * 0.7f, ry * 0.6f); c.FillRadial(x, y, rx * 0.7f, Pal.FireMid.WithAlpha(0.9f), Pal.FireEdge.WithAlpha(0.2f));
        var gold = IslandColors.FeverLampGold; var rose = IslandColors.FeverLampRose;
        void Stones(bool front)
        {
            int n = fever ? 11 : 9;
            for (int i = 0; i < n; i++)
            {
                float a = (i + 0.5f) * MathF.Tau / n + 0.2f;
                // Each stone belongs to exactly one of the two calls: a positive sine puts it on
                // the near, lower half. Of nine stones, four are in front and five behind; the
                // near ones are also larger, 17 against 13.
                if ((MathF.Sin(a) > 0) != front) continue;
                float sx = x + rx * MathF.Cos(a), sy = y + ry * MathF.Sin(a), r = (front ? 17 : 13) * k;
                var col = fever ? (i % 2 == 0 ? gold : rose) : Pal.Stone;
                c.Cel(Ellipse(sx, sy, r * 1.35f, r), Light(col, 0.1f), Dark(col, 0.2f), -3, -4, 5);
                if (fever) c.Paint(Sparkle(sx - r * 0.3f, sy - r * 0.2f, r * 0.45f), Pal.White.WithAlpha(0.8f), 0);
            }
        }
        Stones(false);
        var wood = fever ? IslandColors.FeverLogs : Pal.Wood;
        Log(c, x - 66 * k, y - 2 * k, x + 44 * k, y - 28 * k, 11 * k, Dark(wood, 0.1f));
        Log(c, x + 68 * k, y - 4 * k, x - 40 * k, y - 26 * k, 11 * k, wood);
        // The last two logs lean towards each other, their tips 12 * k apart and 70 * k above the
        // centre, over the two that lie across.
        Log(c, x - 48 * k, y + 6 * k, x - 4 * k, y - 70 * k, 10 * k, wood);
        Log(c, x + 50 * k, y + 6 * k, x + 6 * k, y - 70 * k, 10 * k, Dark(wood, 0.1f));
        foreach (var (ex, ey) in new[] { (-20f, 4f), (14f, 8f), (30f, -2f), (-36f, -4f) })
            c.Paint(Circle(x + ex * k, y + ey * k, 5 * k), Pal.FireCore, 0);
        Stones(true);
    }

    /// <summary>
    /// One frame of the flame loop: three nested tongues of flame (edge, middle, core) whose tips
    /// sway with the frame, and a few sparks.
    /// </summary>
    private static void Fire(IVectorCanvas c, float x, float baseY, float w, float h, int frame, bool fever)
    {
        // A quarter turn per frame, so a fifth frame would equal the first and the four frames
        // loop without a jump.
        float ph = frame * MathF.PI / 2;
        Color edge = fever ? Pal.Magenta : Pal.FireEdge, mid = fever ? Pal.Gold : Pal.FireMid, core = fever ? IslandColors.FlameHeart : Pal.FireCore;
        c.Paint(Flame(x, baseY, w, h, ph), edge, 0);
        // The inner tongues start slightly higher and run 0.9 and 1.8 radians ahead, so the three
        // layers do not sway as one stiff shape.
        c.Paint(Flame(x, baseY - h * 0.03f, w * 0.74f, h * 0.76f, ph + 0.9f), mid, 0);
        c.Paint(Flame(x, baseY - h * 0.05f, w * 0.44f, h * 0.48f, ph + 1.8f), core, 0);
        c.Outline(Flame(x, baseY, w, h, ph), 4, Dark(edge, 0.35f).WithAlpha(0.7f));
        for (int i = 0; i < 3; i++)
        {
            // How far a spark has risen, from 0 to just under 1: it gains a quarter per frame and
            // wraps. Spark 1 goes 0.33, 0.58, 0.83, 0.08. It climbs from 75 % of the flame's
            // height towards the top and shrinks on the way.
            float t = ((frame + i * 1.33f) % 4) / 4f;
            float sx = x + (Hash(i + 80) - 0.5f) * w * 0.9f + MathF.Sin(ph + i) * 8, sy = baseY - h * (0.75f + t * 0.25f);
            float r = (fever ? 7 : 5) * (1 - t * 0.5f);
            if (fever) c.Paint(Sparkle(sx, sy, r * 1.8f), i == 1 ? Pal.Magenta : Pal.Gold, 0);
            else c.Paint(Circle(sx, sy, r), i == 1 ? Pal.FireCore : Pal.FireMid, 0);
        }
    }

    /// <summary>
    /// Returns the outline of a flame with three tips that stands on y = b, for the caller to fill
    /// or stroke. Equal arguments trace the same curve, which lets Fire lay its outline exactly on
    /// the outer tongue.
    /// </summary>
    private static Action<IVectorCanvas> Flame(float x, float b, float w, float h, float ph) => c =>
    {
        // Sideways sway of the left, middle and right tip, about a third of a turn apart so that
        // they do not move in step.
        float s1 = MathF.Sin(ph) * w * 0.08f, s2 = MathF.Sin(ph + 2.1f) * w * 0.1f, s3 = MathF.Sin(ph + 4.2f) * w * 0.09f;
        // Tip heights. The middle one peaks at 0.94 + 0.06 = 1 times h, so the flame's tip stays
        // within the height it was given; the side tips reach at most 0.72 and 0.67.
        float t1 = h * (0.66f + 0.06f * MathF.Sin(ph + 1)), t2 = h * (0.94f + 0.06f * MathF.Sin(ph + 2.5f)), t3 = h * (0.6f + 0.07f * MathF.Sin(ph + 4));
        float hw = w * 0.5f;
        // Goes from the left flank along the base to the right, then back over the right, middle
        // and left tips with a dip between neighbours.
        c.MoveTo(x - hw, b - h * 0.24f);
        c.QuadTo(x - hw, b, x, b);
        c.QuadTo(x + hw, b, x + hw, b - h * 0.24f);
        c.QuadTo(x + hw * 1.02f, b - h * 0.48f, x + hw * 0.62f + s3, b - t3);
        c.QuadTo(x + hw * 0.45f, b - h * 0.44f, x + hw * 0.25f, b - h * 0.5f);
        c.QuadTo(x + hw * 0.32f, b - h * 0.78f, x + s2, b - t2);
        c.QuadTo(x - hw * 0.4f, b - h * 0.72f, x - hw * 0.3f, b - h * 0.46f);
        c.QuadTo(x - hw * 0.45f, b - h * 0.5f, x - hw * 0.66f + s1, b - t1);
        c.QuadTo(x - hw * 1.05f, b - h * 0.46f, x - hw, b - h * 0.24f);
        c.ClosePath();
    };

    // ---- fever and visitors --------------------------------------------------------------------

    private static void GoldLeaf(IVectorCanvas c)
    {
        c.BeginPath(); c.AddCircle(70, 70, 68); c.FillRadial(70, 70, 68, Pal.FireCore.WithAlpha(0.55f), Pal.FireCore.WithAlpha(0));
        var leaf = LeafShape(34, 112, 108, 36, -50);
        c.BeginPath(); leaf(c); c.FillLinear(30, 30, 110, 110, Pal.Shine, Pal.CoinRim);
        c.Inside(leaf, () => c.Paint(LeafShape(30, 104, 90, 20, -54), Pal.White.WithAlpha(0.3f), 0));
        c.Outline(leaf, 5, Dark(Pal.CoinRim, 0.45f));
        c.StrokeCurve(Dark(Pal.CoinRim, 0.3f), 4, 34, 112, 66, 70, 102, 32);
        // Each pair is a point on the midrib, from which one side vein goes up and one to the
        // right.
        foreach (var (a, b2) in new[] { (50f, 88f), (62f, 72f), (76f, 56f) })
        {
            c.StrokeCurve(Dark(Pal.CoinRim, 0.2f), 3, a, b2, a + 4, b2 - 14, a + 6, b2 - 24);
            c.StrokeCurve(Dark(Pal.CoinRim, 0.2f), 3, a, b2, a + 14, b2 - 4, a + 24, b2 - 6);
        }
        c.Line2(34, 112, 22, 128, Dark(Pal.CoinRim, 0.45f), 6);
        c.Paint(Sparkle(104, 100, 14), Pal.White, 0);
        c.Paint(Sparkle(30, 40, 10), Pal.White, 0);
        c.Paint(Sparkle(118, 26, 8), Pal.FireCore, 0);
    }

    /// <summary>The festive balloon with its basket, drawn in 220 × 320.</summary>
    internal static void Balloon(IVectorCanvas c)
    {
        // The ropes come first, so that the envelope hides their upper ends and the basket with
        // its rim hides the lower ones.
        foreach (var (x0, x1) in new[] { (88f, 84f), (132f, 136f), (110f, 110f) })
            c.Line2(x0, 214, x1, 262, Pal.Line, 4);
        Action<IVectorCanvas> env = d =>
        {
            d.MoveTo(110, 8);
            d.CubicTo(172, 8, 208, 50, 208, 106);
            d.CubicTo(208, 160, 160, 192, 134, 218);
            d.LineTo(86, 218);
            d.CubicTo(60, 192, 12, 160, 12, 106);
            d.CubicTo(12, 50, 48, 8, 110, 8);
            d.ClosePath();
        };
        // Filled without an outline, because the stripes and the red band clipped inside would
        // cover the inner half of it; the outline follows once they are painted.
        c.Paint(env, Pal.Gold, 0);
        c.Inside(env, () =>
        {
            c.Paint(Ellipse(110, 112, 32, 124), Pal.Magenta, 0);
            c.Paint(Ellipse(14, 112, 30, 124), Pal.Magenta, 0);
            c.Paint(Ellipse(206, 112, 30, 124), Pal.Magenta, 0);
            c.Paint(Ellipse(150, 150, 90, 100), Pal.Line.WithAlpha(0.12f), 0);
            c.Paint(Ellipse(72, 60, 26, 36), Pal.White.WithAlpha(0.35f), 0);
            c.BeginPath(); c.AddRect(0, 196, 220, 30); c.Fill(Pal.Red);
            for (int i = 0; i < 6; i++) c.Paint(Circle(84 + i * 10.5f, 206, 3), Pal.Gold, 0);
        });
        c.Outline(env, 6);
        c.Outline(d => { d.MoveTo(110, 8); d.CubicTo(90, 70, 90, 160, 104, 218); }, 3, Pal.Line.WithAlpha(0.5f));
        c.Outline(d => { d.MoveTo(110, 8); d.CubicTo(130, 70, 130, 160, 116, 218); }, 3, Pal.Line.WithAlpha(0.5f));
        var basket = RRect(74, 258, 72, 50, 12);
        c.Paint(basket, Pal.Wood, 0);
        c.Inside(basket, () =>
        {
            for (int i = 0; i < 3; i++) c.Line2(70, 274 + i * 12, 150, 274 + i * 12, Dark(Pal.Wood, 0.25f), 3);
            for (int i = 0; i < 5; i++) c.Line2(86 + i * 12, 262, 86 + i * 12, 310, Light(Pal.Wood, 0.2f), 3);
        });
        c.Outline(basket, 5);
        c.Paint(RRect(68, 252, 84, 16, 8), Dark(Pal.Wood, 0.15f), 5);
    }

    private static void Firewood(IVectorCanvas c)
    {
        c.GroundShadow(90, 106, 84, 12, 0.25f);
        // logs lying side by side, cut ends to the right, back row first
        foreach (var (x0, x1, y, r) in new[] { (34f, 150f, 44f, 15f), (18f, 138f, 66f, 15f), (40f, 162f, 70f, 15f), (24f, 150f, 92f, 15f) })
        {
            // The rounded left end reaches r beyond x0, while the right end stops at x1, where the
            // ellipse of the cut face is centred.
            var body = RRect(x0 - r, y - r, x1 - x0 + r, r * 2, r);
            c.Paint(body, Pal.Wood, 5);
            c.Line2(x0, y + r * 0.35f, x1 - 18, y + r * 0.35f, Dark(Pal.Wood, 0.25f), 3);
            c.Paint(Ellipse(x1, y, r * 0.62f, r), Pal.WoodLight, 4);
            c.Outline(Ellipse(x1, y, r * 0.3f, r * 0.5f), 2.5f, Dark(Pal.WoodLight, 0.3f));
        }
        var cord = IslandColors.FirewoodCord;
        var band = RRect(80, 26, 14, 84, 7);
        c.Paint(band, cord, 4);
        c.Line2(83, 34, 83, 100, Pal.White.WithAlpha(0.35f), 2.5f);
        c.Paint(Smooth(87, 26, 62, 8, 60, 32), cord, 4);
        c.Paint(Smooth(87, 26, 112, 8, 114, 32), cord, 4);
        // The same curve twice, 9 px dark and then 4.5 px in the cord's colour, which leaves a
        // dark border of 2.25 px on each side. The knot is painted last and covers the place where
        // the loops and the loose end meet.
        c.StrokeCurve(Pal.Line, 9, 86, 28, 78, 40, 70, 46);
        c.StrokeCurve(cord, 4.5f, 86, 28, 78, 40, 70, 46);
        c.Paint(Circle(87, 25, 7), cord, 4);
    }
}
