/*
 * Defines what a tanuki can wear or carry: where each accessory sits and how it is drawn.
 * Accessories.Of turns an Accessory value into an AccessoryDef, which keeps the slot and box size,
 * works out the centre on the bone and wraps the draw routine so that it lands inside its own box.
 * The routines themselves use the pixels of the head or body sprite, so negative coordinates and
 * ones beyond the box are normal. The offset given in Of links the two spaces: a part pixel plus
 * the offset is a box pixel. When art is moved or grows, check its size and offset in Of as well.
 */
using TanukiIsland.Engine;
using static TanukiIsland.Game.Content.Art.Kit;

namespace TanukiIsland.Game.Content.Art;

/// <summary>Colours of these pictures that the shared palette (<see cref="Pal"/>) does not have.</summary>
internal static class AccessoryColors
{
    public static readonly Color BibSnow = Color.Hex("#FFFDF6");
    public static readonly Color ScarfStripe = Color.Hex("#F5C2D8");
    public static readonly Color HeadbandMauve = Color.Hex("#C8CCD2");
}

/// <summary>
/// Head places an accessory in head-sprite pixels; Body and Back both use body-sprite pixels.
/// </summary>
internal enum AccSlot { Head, Body, Back }

/// <summary>
/// An accessory sprite: drawn in the pixel space of the part it sits on (head or body sprite),
/// moved by (OffsetX, OffsetY) into its own box of W × H. X, Y are its centre on the bone.
/// Swims: it stays visible while the tanuki swims (things held high, like a rod or a balloon).
/// </summary>
internal sealed class AccessoryDef
{
    public AccessoryDef(AccSlot slot, int w, int h, float offsetX, float offsetY, Action<IVectorCanvas, TanukiKind> draw, bool swims = false)
    {
        Slot = slot; W = w; H = h; OffsetX = offsetX; OffsetY = offsetY; Swims = swims;
        // Shifts the canvas by the offset before drawing and restores it afterwards, so art in
        // part pixels falls inside the box. For the balloon, the top at y -272 plus 276 lands at
        // 4.
        Draw = (c, k) => { c.Save(); c.Translate(offsetX, offsetY); draw(c, k); c.Restore(); };
        // Takes the box's centre back into part pixels and converts it to the bone. The balloon's
        // box of 180 by 330 with offset (-90, 276) gives (90 + 90, 165 - 276), which is (180,
        // -111).
        var (x, y) = slot == AccSlot.Head ? Geo.OnHead(w / 2f - offsetX, h / 2f - offsetY) : Geo.OnBody(w / 2f - offsetX, h / 2f - offsetY);
        X = x; Y = y;
    }

    public AccSlot Slot { get; }
    public int W { get; }
    public int H { get; }
    public float OffsetX { get; }
    public float OffsetY { get; }
    public float X { get; }
    public float Y { get; }
    /// <summary>
    /// No definition carries a turn of its own; a tilt, such as the fan's, is part of the drawing.
    /// </summary>
    public float Rotation => 0;
    public bool Swims { get; }
    /// <summary>
    /// Expects the canvas at the accessory's own box, not at the head or body. The TanukiKind
    /// matters for Happi and Topknot, which take a colour from it; the other routines ignore it.
    /// </summary>
    public Action<IVectorCanvas, TanukiKind> Draw { get; }
}

internal static class Accessories
{
    /// <summary>
    /// Builds a new definition on every call, so results should not be compared by reference. A
    /// value without an arm throws, so a new Accessory needs its line here.
    /// </summary>
    public static AccessoryDef Of(Accessory a) => a switch
    {
        Accessory.Neckerchief => new(AccSlot.Body, 156, 96, 0, -20, Lower(32, Neckerchief)),
        Accessory.FishingRod => new(AccSlot.Back, 240, 290, -60, 210, FishingRod, swims: true),
        Accessory.Drum => new(AccSlot.Body, 96, 90, 22, -50, Drum),
        Accessory.Leaf => new(AccSlot.Head, 210, 110, 0, 72, Leaf),
        Accessory.NightCap => new(AccSlot.Head, 282, 140, 10, 62, NightCap),
        Accessory.Bib => new(AccSlot.Body, 156, 96, 0, -24, Lower(34, Bib)),
        Accessory.Axe => new(AccSlot.Back, 180, 270, -60, 140, Axe),
        Accessory.SunHat => new(AccSlot.Head, 226, 110, 8, 56, SunHat),
        Accessory.FlowerCrown => new(AccSlot.Head, 232, 96, 11, 34, FlowerCrown),
        Accessory.Glasses => new(AccSlot.Head, 210, 74, 0, -58, Glasses),
        Accessory.Fan => new(AccSlot.Head, 170, 160, -90, 90, Fan),
        Accessory.Balloon => new(AccSlot.Back, 180, 330, -90, 276, Balloon, swims: true),
        Accessory.Scarf => new(AccSlot.Body, 180, 124, 12, -12, Lower(30, Scarf)),
        Accessory.StarPin => new(AccSlot.Head, 86, 86, -118, 36, StarPin),
        Accessory.Bundle => new(AccSlot.Back, 180, 160, -66, 34, Bundle),
        Accessory.Happi => new(AccSlot.Body, 164, 150, 4, 3, Happi),
        Accessory.Headband => new(AccSlot.Head, 300, 174, 0, 0, Headband),
        Accessory.Topknot => new(AccSlot.Head, 120, 84, -46, 54, Topknot),
        Accessory.Kasa => new(AccSlot.Head, 290, 140, 40, 80, Kasa),
        Accessory.GoldAcorn => new(AccSlot.Head, 120, 100, -46, 66, GoldAcorn),
        _ => throw new ArgumentOutOfRangeException(nameof(a)),
    };

    /// <summary>
    /// Outlines written as a multiple of L follow the shared line width. Those with plain numbers
    /// do not and must be changed by hand.
    /// </summary>
    private const float L = Geo.Line;

    /// <summary>Draws a neck piece lower down, where the chin no longer hides it.</summary>
    private static Action<IVectorCanvas, TanukiKind> Lower(float dy, Action<IVectorCanvas, TanukiKind> draw) => (c, k) =>
    {
        // This shift adds to the box offset. The neckerchief moves down 32 here and up 20 by its
        // offset, so its lowest point at 66 ends at 78 in a box 96 high.
        c.Save(); c.Translate(0, dy); draw(c, k); c.Restore();
    };

    // ---- on the body (body-sprite pixels; the neck at the top centre) -------------------------------

    private static void Neckerchief(IVectorCanvas c, TanukiKind k)
    {
        var red = Pal.Red;
        var cloth = Smooth(26, 4, 76, 14, 128, 4, 124, 24, 100, 30, 74, 66, 48, 30, 26, 24);
        // The fill gets line width 0 and the outline follows after the dots. Otherwise the dots
        // near the edge would cover the line; many pieces below work in the same order.
        c.Cel(cloth, Light(red, 0.1f), Dark(red, 0.2f), -4, -5, 0);
        c.Inside(cloth, () =>
        {
            foreach (var (x, y) in new[] { (54f, 22f), (74f, 40f), (94f, 22f), (66f, 10f), (110f, 12f), (40f, 12f) })
                c.Paint(Circle(x, y, 4), Pal.White, 0);
        });
        c.Outline(cloth, L * 0.8f);
        c.Paint(Ellipse(118, 16, 10, 9), Dark(red, 0.1f), L * 0.7f);
    }

    private static void Drum(IVectorCanvas c, TanukiKind k)
    {
        var wood = Pal.Price; var head = ItemColors.DrumHead;
        // The barrel is as wide as the drum head (x 8 to 72) and its flat top lies on the head's
        // middle line, so the ellipse painted later covers that edge.
        Action<IVectorCanvas> barrel = d => { d.MoveTo(8, 74); d.LineTo(8, 104); d.QuadTo(40, 128, 72, 104); d.LineTo(72, 74); d.ClosePath(); };
        c.Cel(barrel, wood, Dark(wood, 0.2f), -6, 0, 0);
        // The two middle tacks sit 6 pixels lower (y 92, 98, 98, 92), following the curve of the
        // barrel's bottom.
        for (int i = 0; i < 4; i++) c.Paint(Circle(16 + i * 16, 92 + (i is 1 or 2 ? 6 : 0), 3), Pal.Gold, 0);
        c.Outline(barrel, L * 0.8f);
        c.Paint(Ellipse(40, 74, 32, 11), head, L * 0.8f);
        c.Paint(Circle(40, 74, 5), Pal.Red, 0);
        c.StrokeCurve(Pal.Line, 4, 8, 80, 0, 64, 12, 52);
    }

    private static void Bib(IVectorCanvas c, TanukiKind k)
    {
        var bib = Smooth(26, 0, 66, 10, 108, 0, 116, 40, 96, 74, 66, 82, 36, 74, 18, 40);
        c.Paint(bib, Pal.White, 0);
        c.Inside(bib, () =>
        {
            // Repeats the bib's own points, so change both together. The clip cuts away the outer
            // half of the 10 pixel stroke, leaving a red trim 5 pixels wide inside the edge.
            c.Outline(Smooth(26, 0, 66, 10, 108, 0, 116, 40, 96, 74, 66, 82, 36, 74, 18, 40), 10, Pal.Red);
            // a little rice ball on the bib
            var ball = Smooth(66, 26, 84, 54, 48, 54);
            c.Paint(ball, AccessoryColors.BibSnow, 4);
            c.Paint(RRect(54, 44, 24, 12, 3), ItemColors.Nori, 0);
        });
        c.Outline(bib, L * 0.8f);
    }

    private static void Scarf(IVectorCanvas c, TanukiKind k)
    {
        var wool = ItemColors.Plum; var stripe = AccessoryColors.ScarfStripe;
        var band = Smooth(10, 2, 80, 14, 150, 2, 152, 26, 80, 36, 8, 26);
        var tail = Smooth(40, 20, 68, 22, 72, 88, 42, 92);
        c.Cel(tail, wool, Dark(wool, 0.2f), -3, 0, 0);
        c.Inside(tail, () => { c.Line2(30, 50, 80, 48, stripe, 6); c.Line2(30, 70, 80, 68, stripe, 6); });
        c.Outline(tail, L * 0.8f);
        // The fringe hangs below the tail to y 102. After the shift of 30 and the offset of -12
        // that is 120, close to the box's height of 124, so there is little room for longer
        // threads.
        for (int i = 0; i < 4; i++) c.Line2(46 + i * 7, 92, 45 + i * 7, 102, wool, 4);
        c.Cel(band, Light(wool, 0.1f), Dark(wool, 0.2f), -4, -4, 0);
        c.Inside(band, () => { for (int i = 0; i < 6; i++) c.Line2(24 + i * 22, 6, 20 + i * 22, 32, stripe.WithAlpha(0.8f), 5); });
        c.Outline(band, L * 0.8f);
    }

    private static void Happi(IVectorCanvas c, TanukiKind k)
    {
        var blue = ItemColors.FestivalBlue; var collar = Pal.Red;
        var coat = Smooth(78, 6, 114, 10, 132, 42, 148, 88, 150, 122, 126, 140, 78, 142, 30, 140, 6, 122, 8, 88, 24, 42, 42, 10);
        c.Inside(coat, () =>
        {
            // Everything inside the clip may run past the coat; the coat's shape trims the plain
            // rectangles, the hem's dots and the collar.
            c.Paint(d => { d.AddRect(0, 0, Geo.BodyW, Geo.BodyH); }, blue, 0);
            c.Paint(d => { d.AddRect(0, 120, Geo.BodyW, 30); }, Dark(blue, 0.25f), 0);
            for (int i = 0; i < 6; i++) c.Paint(Circle(14 + i * 26, 130, 7), Pal.White, 0);
            c.Paint(RRect(104, 60, 40, 40, 8), Dark(blue, 0.2f), 0);
            // the open front shows the belly
            c.Paint(Smooth(46, 0, 64, 64, 58, 150, 92, 150, 84, 64, 86, 0), k.Light, 0);
            // The collar strips go over the sides of the belly patch and hide its edge. They start
            // above the coat and end below it, so the clip cuts them cleanly.
            c.Line2(50, -4, 62, 150, collar, 12);
            c.Line2(84, -4, 88, 150, collar, 12);
            c.Line2(104, 80, 144, 80, Pal.White, 3);
        });
        c.Outline(coat, L);
    }

    // ---- on the back (body-sprite pixels) -------------------------------------------------------------

    private static void FishingRod(IVectorCanvas c, TanukiKind k)
    {
        var rod = ItemColors.FishingRod;
        c.StrokeCurve(Pal.Line, 3, 262, -188, 280, -120, 272, -44);
        c.Line2(110, 66, 262, -188, Pal.Line, 17);
        c.Line2(110, 66, 262, -188, rod, 10);
        foreach (var t in new[] { 0.3f, 0.5f, 0.7f, 0.88f })
        {
            // Walks along the rod: 152 and -254 are the differences between its ends (110, 66) and
            // (262, -188), so t = 0.5 gives (186, -61). If the rod moves, change these numbers
            // too.
            float x = 110 + 152 * t, y = 66 - 254 * t;
            c.Line2(x - 6, y - 3, x + 6, y + 3, Dark(rod, 0.35f), 3);
        }
        c.Line2(110, 66, 136, 22, Pal.Line, 19);
        c.Line2(110, 66, 136, 22, Pal.Red, 12);
        var bob = Circle(272, -34, 13);
        c.Paint(bob, Pal.White, 0);
        // The rectangle ends at y -34, the float's centre, so inside the clip just the upper half
        // turns red.
        c.Inside(bob, () => c.Paint(d => d.AddRect(250, -48, 50, 14), Pal.Red, 0));
        c.Outline(bob, 5);
    }

    private static void Axe(IVectorCanvas c, TanukiKind k)
    {
        var handle = ItemColors.AxeHandle;
        c.Line2(96, 120, 176, -104, Pal.Line, 19);
        c.Line2(96, 120, 176, -104, handle, 11);
        c.Line2(99, 112, 170, -90, Light(handle, 0.3f), 3);
        var blade = Smooth(150, -90, 196, -128, 214, -86, 198, -40, 156, -60);
        c.Cel(blade, ItemColors.AxeSilver, ItemColors.AxeGrey, -4, -4, 0);
        c.Paint(Smooth(196, -126, 216, -86, 200, -42, 206, -86), Pal.White, 0);
        c.Outline(blade, L * 0.8f);
        // The binding comes after the blade and its outline, so it appears to hold the blade on
        // the handle.
        c.Paint(RRect(160, -104, 24, 30, 6), Pal.Red, L * 0.6f);
    }

    private static void Balloon(IVectorCanvas c, TanukiKind k)
    {
        // The string is drawn first. Its end at y -180 lies above the balloon's lowest point at
        // -164, so the balloon hides where it stops.
        c.StrokeCurve(Pal.Line, 3.5f, 112, 30, 150, -40, 130, -120, 172, -180);
        var b = Smooth(176, -272, 222, -256, 236, -216, 214, -180, 178, -164, 142, -180, 120, -216, 134, -256);
        c.PaintR(b, 162, -236, 90, ItemColors.BalloonCoral, ItemColors.BalloonRed, 0);
        c.Gloss(152, -240, 12, 18, 0.55f);
        c.Outline(b, L * 0.8f);
        c.Paint(Poly(170, -168, 186, -168, 178, -158), ItemColors.BalloonRed, 4);
    }

    private static void Bundle(IVectorCanvas c, TanukiKind k)
    {
        var cloth = ItemColors.ClothGreen;
        var bag = Smooth(80, 30, 150, -10, 232, 30, 236, 96, 180, 124, 100, 114, 74, 80);
        c.Cel(bag, Light(cloth, 0.08f), Dark(cloth, 0.2f), -8, -8, 0);
        c.Inside(bag, () =>
        {
            for (int i = 0; i < 5; i++)
            {
                // Integer division gives the row and the remainder the column: i = 0 to 2 lands at
                // x 100, 150 and 200 on y 30, i = 3 and 4 at 124 and 174 on y 76. The 24 shifts
                // the second row between the marks of the first.
                float x = 100 + (i % 3) * 50 + (i / 3) * 24, y = 30 + (i / 3) * 46;
                c.StrokeCurve(Pal.White, 5, x - 14, y + 6, x - 16, y - 8, x, y - 10, x + 8, y, x, y + 6);
            }
        });
        c.Outline(bag, L);
        c.Paint(Smooth(132, -26, 150, -12, 168, -28, 160, 2, 140, 2), Dark(cloth, 0.1f), L * 0.8f);
    }

    // ---- on the head (head-sprite pixels; the head's crown at (105, 6)) ------------------------------------

    private static void Leaf(IVectorCanvas c, TanukiKind k)
    {
        var leaf = LeafShape(88, 22, 104, 34, -38);
        c.Cel(leaf, ItemColors.MagicLeafSprout, Pal.LeafDark, -4, -6, 0);
        // The vein goes from the stalk to the tip: (82, -64) is about 104 long at 38 degrees, the
        // same numbers given to LeafShape. The side veins below step along that same line, so all
        // three belong together.
        c.StrokeCurve(Pal.LeafDark, 4, 88, 22, 124, -10, 170, -42);
        foreach (var t in new[] { 0.3f, 0.55f, 0.8f })
        {
            float x = 88 + 82 * t, y = 22 - 64 * t;
            c.Line2(x, y, x - 4, y - 18, Pal.LeafDark, 3);
            c.Line2(x, y, x + 14, y + 6, Pal.LeafDark, 3);
        }
        c.Outline(leaf, L * 0.8f);
        c.StrokeCurve(Pal.Trunk, 6, 88, 22, 78, 28, 72, 24);
    }

    private static void NightCap(IVectorCanvas c, TanukiKind k)
    {
        var blue = ItemColors.NightBlue;
        var cap = Smooth(22, 40, 40, -24, 110, -56, 190, -40, 240, 6, 246, 48, 226, 40, 196, 20, 188, 40);
        c.Cel(cap, Light(blue, 0.1f), Dark(blue, 0.2f), -6, -6, 0);
        c.Inside(cap, () =>
        {
            // The stripes start and end beyond the cap, and the clip trims them to its shape.
            for (int i = 0; i < 5; i++) c.StrokeCurve(Pal.White.WithAlpha(0.85f), 9, 40 + i * 42, 44, 56 + i * 42, -10, 80 + i * 40, -60);
        });
        c.Outline(cap, L);
        // The brim is painted after the cap's outline and covers its lower edge, stripe ends
        // included.
        c.Paint(RRect(14, 24, 184, 28, 14), Pal.White, L * 0.8f);
        c.Paint(Bumps(244, 50, 15, 15, 7, 0.3f), Pal.White, L * 0.7f);
    }

    private static void SunHat(IVectorCanvas c, TanukiKind k)
    {
        var yellow = ItemColors.Sunflower;
        // The brim must come before the dome, which then stands on it; the red ribbon is a plain
        // rectangle clipped to the dome.
        c.Cel(Ellipse(105, 34, 108, 18), yellow, Dark(yellow, 0.2f), 0, -6, L);
        var dome = Smooth(30, 36, 34, -28, 105, -46, 176, -28, 180, 36, 105, 42);
        c.Cel(dome, Light(yellow, 0.15f), yellow, -8, -6, 0);
        c.Inside(dome, () => c.Paint(d => d.AddRect(0, 10, 220, 18), Pal.Red, 0));
        c.Outline(dome, L);
        c.Gloss(70, -20, 16, 8, 0.5f);
    }

    private static void FlowerCrown(IVectorCanvas c, TanukiKind k)
    {
        c.StrokeCurve(Pal.Line, 14, 10, 50, 60, 14, 150, 14, 200, 50);
        c.StrokeCurve(Pal.Leaf, 8, 10, 50, 60, 14, 150, 14, 200, 50);
        // One colour for each of the 7 flowers. The loop below indexes this array, so its length
        // must keep up with the count.
        var cols = new[] { Pal.Pink, Pal.White, Pal.Coin, Pal.Pink, Pal.Lilac, Pal.White, Pal.Pink };
        for (int i = 0; i < 7; i++)
        {
            // t * (1 - t) makes an arch: y is 50 at both ends and about 23 in the middle, where t
            // is 0.5. The flowers use the same arch 4 pixels higher. All leaves are drawn before
            // the first flower, so none lies over a blossom.
            float t = i / 6f, x = 14 + 182 * t, y = 50 - 64 * t * (1 - t) * 1.7f;
            c.Paint(LeafShape(x, y, 18, 6, -150 + i * 40), Pal.Grass, 3);
        }
        for (int i = 0; i < 7; i++)
        {
            float t = i / 6f, x = 14 + 182 * t, y = 46 - 64 * t * (1 - t) * 1.7f;
            // The fourth flower is the larger one; with t = 0.5 it sits at x 105, the middle of
            // the crown.
            float r = i == 3 ? 17 : 13;
            c.Paint(Bumps(x, y, r * 0.8f, r * 0.8f, 5, 0.5f, i), cols[i], 4);
            c.Paint(Circle(x, y, r * 0.32f), ItemColors.FlowerHeart, 0);
        }
    }

    private static void Glasses(IVectorCanvas c, TanukiKind k)
    {
        var gold = ItemColors.GlassesGold;
        foreach (var (x, y) in new[] { (66f, 96f), (136f, 94f) })
        {
            c.Paint(Circle(x, y, 23), Pal.White.WithAlpha(0.22f), 0);
            c.Outline(Circle(x, y, 23), 11, Pal.Line);
            c.Outline(Circle(x, y, 23), 6, gold);
            c.StrokeCurve(Pal.White.WithAlpha(0.8f), 3, x - 14, y - 6, x - 10, y - 14, x - 2, y - 17);
        }
        c.StrokeCurve(Pal.Line, 9, 88, 92, 101, 86, 114, 92);
        c.StrokeCurve(gold, 4.5f, 88, 92, 101, 86, 114, 92);
        // The side arms begin on the lenses' outer edges: 136 + 23 is 159, and on the other side
        // 66 - 23 is 43. Each gold line lies on a wider dark one, which forms its rim.
        c.Line2(159, 92, 196, 84, Pal.Line, 8); c.Line2(159, 92, 196, 84, gold, 4);
        c.Line2(43, 94, 14, 86, Pal.Line, 8); c.Line2(43, 94, 14, 86, gold, 4);
    }

    private static void Fan(IVectorCanvas c, TanukiKind k)
    {
        // an open folding fan tucked behind the right ear
        c.Save();
        // From here to Restore, coordinates are the fan's own, with its pivot at (0, 30), so the
        // fan can be moved or tilted without touching its points.
        c.Translate(178, 16);
        c.Rotate(-28);
        var paper = Pal.Panel;
        Action<IVectorCanvas> fan = d =>
        {
            d.MoveTo(0, 30);
            for (int i = 0; i <= 10; i++)
            {
                // Eleven points, 14 degrees apart, run from -160 to -20 degrees; i = 5 points
                // straight up to (0, -28). The ribs below use the same angles, so they meet the
                // paper's corners.
                float a = (-160 + i * 140f / 10) * MathF.PI / 180f;
                d.LineTo(58 * MathF.Cos(a), 30 + 58 * MathF.Sin(a));
            }
            d.ClosePath();
        };
        c.Paint(fan, paper, 0);
        c.Inside(fan, () =>
        {
            // The paper circle of radius 44 covers the middle of the red one of 58, which leaves a
            // red border 14 pixels wide. The clip cuts these full circles down to the open fan.
            c.Paint(Circle(0, 30, 58), Pal.Red, 0);
            c.Paint(Circle(0, 30, 44), paper, 0);
            c.Paint(Circle(14, -8, 9), Pal.Red, 0);
            for (int i = 0; i <= 10; i++)
            {
                float a = (-160 + i * 14f) * MathF.PI / 180f;
                c.Line2(0, 30, 58 * MathF.Cos(a), 30 + 58 * MathF.Sin(a), Pal.Line.WithAlpha(0.25f), 2);
            }
        });
        c.Outline(fan, L * 0.8f);
        c.Paint(Circle(0, 30, 5), Pal.Gold, 3);
        c.Restore();
    }

    private static void StarPin(IVectorCanvas c, TanukiKind k)
    {
        // With the offset (-118, 36) this star's centre falls at (42, 48) in the 86 pixel box. The
        // small one falls at (72, 22) and reaches x 83, so there is hardly room on the right.
        c.Paint(Star(160, 12, 26, 12, 5, -100), Pal.Coin, L * 0.8f);
        c.Gloss(154, 4, 6, 4, 0.7f);
        c.Paint(Star(190, -14, 11, 5, 5, -80), Pal.Shine, 4);
    }

    private static void Headband(IVectorCanvas c, TanukiKind k)
    {
        var red = ItemColors.Vermilion;
        c.Paint(Smooth(190, 58, 236, 50, 290, 84, 262, 88, 222, 66), Dark(red, 0.15f), L * 0.8f);
        c.Paint(Smooth(190, 62, 232, 74, 272, 122, 246, 118, 214, 82), red, L * 0.8f);
        // The band runs from x -10 to 220 and is clipped to the head's shape, so it ends exactly
        // at the outline. The loose ends are drawn before this, outside the clip, because they
        // must stick out.
        c.Inside(TanukiArt.HeadShape, () =>
        {
            c.StrokeCurve(Pal.Line, 30, -10, 62, 105, 38, 220, 60);
            c.StrokeCurve(red, 20, -10, 62, 105, 38, 220, 60);
            c.Paint(RRect(88, 34, 34, 16, 3), AccessoryColors.HeadbandMauve, 3);
        });
        // The knot comes last and covers the place where the loose ends meet the band.
        c.Paint(Circle(196, 60, 13), Dark(red, 0.1f), L * 0.8f);
    }

    private static void Topknot(IVectorCanvas c, TanukiKind k)
    {
        // The hair is a darker shade of this tanuki's own mask colour, so the topknot suits each
        // kind.
        var hair = Dark(k.Mask, 0.2f);
        var knot = Smooth(84, 14, 80, -14, 104, -40, 132, -44, 140, -26, 120, -6, 120, 14);
        c.Cel(knot, Light(hair, 0.15f), hair, -4, -4, L * 0.8f);
        c.Paint(RRect(94, -18, 30, 12, 5), Pal.White, 4);
        c.Gloss(110, -34, 8, 4, 0.4f);
    }

    private static void Kasa(IVectorCanvas c, TanukiKind k)
    {
        var straw = ItemColors.SedgeHatStraw;
        var hat = Smooth(-36, 40, 30, -8, 105, -74, 180, -8, 246, 40, 105, 50);
        c.Cel(hat, Light(straw, 0.1f), Dark(straw, 0.18f), -8, -8, 0);
        c.Inside(hat, () =>
        {
            // Nine ribs spread from the peak at (105, -70) to the rim, 36 pixels apart at y 50.
            // The outer ones run past the hat and are clipped.
            for (int i = -4; i <= 4; i++) c.Line2(105, -70, 105 + i * 36, 50, Dark(straw, 0.3f), 3);
            // The hoops widen by 40 pixels on each side per step; the second spans x 25 to 185 at
            // y -10.
            for (int i = 1; i <= 3; i++) c.StrokeCurve(Dark(straw, 0.22f), 3, 105 - i * 40, -70 + i * 30, 105, -78 + i * 34, 105 + i * 40, -70 + i * 30);
        });
        c.Outline(hat, L);
        c.Paint(Circle(105, -70, 9), Dark(straw, 0.25f), 5);
    }

    private static void GoldAcorn(IVectorCanvas c, TanukiKind k)
    {
        // The acorn is drawn in its own coordinates and placed at 0.62 of that size with a tilt of
        // -12. The cap follows the nut to cover its top. The sparkles after it are in head pixels
        // and are not scaled.
        c.At(74, -44, 0.62f, d =>
        {
            var nut = Smooth(28, 46, 72, 46, 76, 70, 58, 90, 50, 96, 42, 90, 24, 70);
            d.Cel(nut, Pal.FireCore, ItemColors.GoldenAcornAmber, -6, -6, 7);
            d.Gloss(38, 64, 6, 10, 0.7f);
            var cap = Smooth(16, 50, 20, 28, 50, 18, 80, 28, 84, 50, 50, 56);
            d.Cel(cap, ItemColors.GoldenAcornHoney, ItemColors.GoldenAcornOchre, 0, -5, 7);
            d.Paint(RRect(46, 6, 9, 18, 4), ItemColors.GoldenAcornOchre, 6);
        }, -12);
        c.Paint(Sparkle(62, -30, 10), Pal.White, 0);
        c.Paint(Sparkle(138, -6, 8), Pal.Shine, 0);
    }
}
