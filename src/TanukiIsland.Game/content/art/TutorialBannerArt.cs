/*
 * Draws thirteen tutorial pictures as vector art and registers each under its sprite name by
 * handing its draw method to the sprite sheet. Each draw method passes a closure to Banner, which
 * clips it to one shared rounded shape and then strokes the border over it. Inside the closure a
 * background comes first, Meadow for banners 1 to 10 and FeverNight for 11 to 13, and then props,
 * tanukis, pointers and text, so the order of calls decides what covers what. Positions are
 * literal banner units with y growing downwards, and small helpers draw the recurring marks.
 * Scatter comes from Hash of loop indices, not from a random generator.
 */
using System.Globalization;
using System.Numerics;
using TanukiIsland.Engine;
using static TanukiIsland.Game.Content.Art.Kit;
using static TanukiIsland.Game.Content.Art.TutorialArt;

namespace TanukiIsland.Game.Content.Art;

/// <summary>Colours of these pictures that the shared palette (<see cref="Pal"/>) does not have.</summary>
internal static class BannerColors
{
    /// <summary>
    /// Serves twice: as the upper end of the night sky's gradient and as the empty trough of the
    /// fever gauges in banners 11 and 12, so a change shows in both places.
    /// </summary>
    public static readonly Color FeverSkyTop = Color.Hex("#2A1E48");
    public static readonly Color FeverHill = Color.Hex("#4E3F6E");
    /// <summary>
    /// Upper colour of the friendship gauge's fill, which runs down to Pal.Heart.
    /// </summary>
    public static readonly Color FriendshipGaugeLight = Color.Hex("#FFB0C0");
    /// <summary>
    /// Lower colour of the fever gauge fills in banners 11 and 12, whose upper colour is based on
    /// Pal.Magenta.
    /// </summary>
    public static readonly Color FeverGaugeShade = Color.Hex("#C94A9A");
}

/// <summary>
/// The thirteen tutorial banners "tut_img_01" … "tut_img_13", each a small picture of what its
/// page explains, drawn from the game's own island, interface and tanuki art, and their helpers
/// (tap rings, swipe trails, dashed paths, arrows, hearts).
/// </summary>
internal static class TutorialBannerArt
{
    /// <summary>Adds these sprites to the first-time screens' sheet.</summary>
    internal static void Add(SpriteDefs s)
    {
        // The method is passed as a delegate and not called here; the sheet gets a size with it,
        // and the coordinates in the draw methods assume that size.
        s.Add("tut_img_01", BannerW, BannerH, Banner01);
        s.Add("tut_img_02", BannerW, BannerH, Banner02);
        s.Add("tut_img_03", BannerW, BannerH, Banner03);
        s.Add("tut_img_04", BannerW, BannerH, Banner04);
        s.Add("tut_img_05", BannerW, BannerH, Banner05);
        s.Add("tut_img_06", BannerW, BannerH, Banner06);
        s.Add("tut_img_07", BannerW, BannerH, Banner07);
        s.Add("tut_img_08", BannerW, BannerH, Banner08);
        s.Add("tut_img_09", BannerW, BannerH, Banner09);
        s.Add("tut_img_10", BannerW, BannerH, Banner10);
        s.Add("tut_img_11", BannerW, BannerH, Banner11);
        s.Add("tut_img_12", BannerW, BannerH, Banner12);
        s.Add("tut_img_13", BannerW, BannerH, Banner13);
    }

    /// <summary>
    /// One path delegate shared by the clips in Banner, Meadow, FeverNight and banner 10. Changing
    /// its radius of 26 also calls for a look at the 24 used in Border, or the outline and the
    /// clipped corners drift apart.
    /// </summary>
    private static readonly Action<IVectorCanvas> BannerShape = RRect(0, 0, BannerW, BannerH, 26);

    /// <summary>The island by day: sky, a strip of sea and a grassy ground with a few flowers.</summary>
    private static void Meadow(IVectorCanvas c, float ground = 250, bool flowers = true)
    {
        // Clips to the banner shape itself, although Banner already does so around its callers, so
        // the background keeps its rounded corners even if it is drawn outside Banner.
        c.Inside(BannerShape, () =>
        {
            // The sky fills the whole banner, but its gradient ends at ground, so moving the
            // horizon also squeezes or stretches the colours. Sea, sand and grass are then painted
            // over its lower part in that order.
            c.BeginPath(); c.AddRect(0, 0, BannerW, BannerH); c.FillLinear(0, 0, 0, ground, Pal.SkyTop, Pal.SkyLow);
            foreach (var (x, y, r) in new[] { (120f, 70f, 34f), (640f, 50f, 28f), (780f, 110f, 22f) })
                c.Paint(Bumps(x, y, r * 1.6f, r * 0.7f, 6, 0.35f, x), Pal.White.WithAlpha(0.8f), 0);
            // The sea starts 40 above ground and runs 20 below it, so the sand painted next
            // overlaps it and no sky shows through between them.
            c.BeginPath(); c.AddRect(0, ground - 40, BannerW, 60); c.FillLinear(0, ground - 40, 0, ground + 20, Pal.SeaDeep, Pal.SeaShallow);
            c.Line2(0, ground - 24, BannerW, ground - 24, Pal.Foam, 3);
            c.Paint(Organic(430, ground + 300, 560, 320, 3, 0.02f, 3, 40), Pal.Sand, 0);
            c.Paint(Organic(430, ground + 310, 520, 300, 3, 0.03f, 5, 40), Pal.Grass, 0);
            c.BeginPath(); c.AddRect(0, ground + 130, BannerW, 400); c.FillLinear(0, ground + 60, 0, BannerH, Pal.Grass.WithAlpha(0), Pal.GrassDark.WithAlpha(0.55f));
            for (int i = 0; i < 26; i++)
            {
                // Two neighbouring keys per tuft give separate x and y values. For a Hash between
                // 0 and 1, y runs from ground + 40 to BannerH, which keeps tufts off the shore.
                float x = Hash(i * 5) * BannerW, y = ground + 40 + Hash(i * 5 + 1) * (BannerH - ground - 40);
                c.StrokeCurve(Pal.GrassDark, 3, x - 6, y, x - 4, y - 10, x - 2, y - 14);
                c.StrokeCurve(Pal.GrassDark, 3, x + 2, y, x + 4, y - 12, x + 8, y - 16);
            }
            if (flowers)
                for (int i = 0; i < 9; i++)
                {
                    // Margins hold the flower centres 30 from the sides and 20 from the bottom for
                    // a Hash between 0 and 1. A petal reaches 6 + 5 = 11 from the centre, so no
                    // flower is cut by the edge.
                    float x = 30 + Hash(i * 7 + 3) * (BannerW - 60), y = ground + 70 + Hash(i * 7 + 4) * (BannerH - ground - 90);
                    var col = (i % 3) switch { 0 => Pal.White, 1 => Pal.Pink, _ => Pal.Coin };
                    for (int k = 0; k < 5; k++)
                    {
                        // Five petals sit 72 degrees apart around the centre, and the middle dot
                        // is painted after them to cover the place where they meet.
                        float a = k * MathF.Tau / 5;
                        c.Paint(Circle(x + 6 * MathF.Cos(a), y + 6 * MathF.Sin(a), 5), col, 0);
                    }
                    c.Paint(Circle(x, y, 3.5f), Pal.Alt, 0);
                }
        });
    }

    /// <summary>A night of fever time: purple sky with lights and a glowing ground.</summary>
    private static void FeverNight(IVectorCanvas c)
    {
        c.Inside(BannerShape, () =>
        {
            c.BeginPath(); c.AddRect(0, 0, BannerW, BannerH); c.FillLinear(0, 0, 0, BannerH, BannerColors.FeverSkyTop, Pal.Night);
            for (int i = 0; i < 40; i++)
            {
                // A stride of 3 with offsets 11 to 13 gives each star its own three keys, for x, y
                // and radius. The 220 limits the stars to the upper sky, clear of the hill.
                float x = Hash(i * 3 + 11) * BannerW, y = Hash(i * 3 + 12) * 220, r = 1.5f + Hash(i * 3 + 13) * 2.5f;
                c.Paint(Circle(x, y, r), Pal.Starlight.WithAlpha(0.4f + 0.5f * Hash(i)), 0);
            }
            // strings of lights
            for (int row = 0; row < 2; row++)
            {
                float y0 = 40 + row * 34;
                // The string touches y0 at 0, 430 and 860 and sags to y0 + 50 at 215 and 645.
                // These x values are literals, not taken from BannerW, so a new width needs edits
                // here and in the lamps below.
                c.StrokeCurve(Pal.Line.WithAlpha(0.7f), 3, 0, y0, 215, y0 + 50, 430, y0, 645, y0 + 50, 860, y0);
                for (int i = 0; i < 14; i++)
                {
                    // Follows the same sag as the string: the cosine makes two full turns over the
                    // width, so y runs between y0 and y0 + 50. For i = 3, t is 0.25, which gives x
                    // = 215 and y = y0 + 50, the lowest point of the first sag. Changing the
                    // string's points means changing this formula too.
                    float t = (i + 0.5f) / 14f, x = t * 860, y = y0 + 25 * (1 - MathF.Cos(t * MathF.Tau * 2)) * 0.5f * 2 - 0;
                    // Adding the row shifts the pattern by one, so lamps with the same index in
                    // the two rows differ in colour.
                    var col = (i + row) % 2 == 0 ? Pal.Magenta : Pal.Gold;
                    // The halo is laid down before the bulb, and its gradient reaches zero alpha
                    // at radius 18, so its rim leaves no visible edge.
                    c.BeginPath(); c.AddCircle(x, y + 6, 18); c.FillRadial(x, y + 6, 18, col.WithAlpha(0.5f), col.WithAlpha(0));
                    c.Paint(Circle(x, y + 6, 7), col, 3);
                }
            }
            c.Paint(Organic(430, 560, 600, 260, 3, 0.02f, 8, 40), BannerColors.FeverHill, 0);
            c.BeginPath(); c.AddRect(0, 300, BannerW, 180); c.FillRadial(430, 420, 360, Pal.Magenta.WithAlpha(0.28f), Pal.Magenta.WithAlpha(0));
        });
    }

    private static void Border(IVectorCanvas c)
    {
        // An inset of 3 is half the stroke width of 6, so a stroke centred on this path reaches
        // just to the banner's edge and is not cut off.
        c.Outline(RRect(3, 3, BannerW - 6, BannerH - 6, 24), 6);
    }

    /// <summary>A banner: its picture clipped to the rounded banner shape, then the outline over it.</summary>
    private static void Banner(IVectorCanvas c, Action body)
    {
        c.Inside(BannerShape, body);
        // Drawn after the clip has ended and on top of the picture, so props that run to the edge
        // go under the outline.
        Border(c);
    }

    // ---- banner 1: a finger taps a tanuki, which walks to the bonfire --------------------------
    private static void Banner01(IVectorCanvas c) => Banner(c, () =>
    {
        Meadow(c);
        // Glow, wood and flames share x = 640 and are painted from back to front; to move the
        // fire, shift all three together.
        Paint.Sprite(c, "main_obj_fire_glow", 640, 300, 0.9f);
        Paint.Sprite(c, "main_obj_bonfire", 640, 350, 1.05f);
        Paint.Sprite(c, "main_obj_fire_02", 640, 312, 1.0f);
        DashedPath(c, Pal.White, 250, 380, 360, 430, 480, 420, 560, 380);
        // The angle is set by hand to suit the path's last leg, from (480, 420) to (560, 380),
        // which rises at about 27 degrees. Moving the path's end means updating this position and
        // angle.
        ArrowHead(c, 560, 380, -25, Pal.White);
        Paint.Tanuki(c, 1, 230, 410, 220, "walk_01", 0.2f, faceRight: true);
        TapRings(c, 200, 350, 44);
        Paint.Finger(c, 196, 356, 0.62f, 24);
    });

    // ---- banner 2: one swipe gathers several tanukis --------------------------------------------
    private static void Banner02(IVectorCanvas c) => Banner(c, () =>
    {
        Meadow(c);
        Paint.Sprite(c, "main_obj_fire_glow", 720, 290, 0.8f);
        Paint.Sprite(c, "main_obj_bonfire", 720, 340, 0.95f);
        Paint.Sprite(c, "main_obj_fire_03", 720, 305, 0.9f);
        Paint.Tanuki(c, 4, 150, 430, 160, "wait_01", 0.4f, faceRight: true);
        Paint.Tanuki(c, 3, 300, 345, 150, "wait_02", 0.3f, faceRight: true);
        Paint.Tanuki(c, 9, 450, 440, 160, "wait_01", 1.1f, faceRight: true);
        // Painted after the tanukis so that the translucent band lies over them. The finger below
        // is placed by hand at the trail's last point, so the two move together.
        SwipeTrail(c, 90f, 400f, 200f, 380f, 300f, 310f, 420f, 400f, 540f, 390f, 610f, 370f);
        Paint.Finger(c, 612, 372, 0.6f, -50);
    });

    // ---- banner 3: roasting at the bonfire, and coins -------------------------------------------
    private static void Banner03(IVectorCanvas c) => Banner(c, () =>
    {
        Meadow(c, 230);
        Paint.Sprite(c, "main_obj_fire_glow", 470, 300, 1.1f);
        Paint.Sprite(c, "main_obj_bonfire", 470, 360, 1.2f);
        Paint.Sprite(c, "main_obj_fire_01", 470, 318, 1.15f);
        Paint.Tanuki(c, 1, 300, 440, 230, "bake_01", 0.9f, faceRight: true, food: "sweet potato_badk", foodSlot: "food_back2");
        // The third value is a size that becomes the sprite scale by division by 40: 44 gives 1.1
        // and 26 gives 0.65.
        foreach (var (x, y, r) in new[] { (640f, 170f, 44f), (720f, 250f, 36f), (600f, 90f, 30f), (760f, 140f, 26f) })
            Paint.Sprite(c, "ui_coin_icon", x, y, r / 40f);
        c.DrawText("+10", 700, 330, 64, Pal.Coin, TextAlign.Center, 1, 12, Pal.Line);
        foreach (var (x, y) in new[] { (560f, 140f), (800f, 80f), (820f, 230f) }) c.Paint(Sparkle(x, y, 16), Pal.White, 0);
    });

    // ---- banner 4: acorns make tanukis come more often -------------------------------------------
    private static void Banner04(IVectorCanvas c) => Banner(c, () =>
    {
        Meadow(c, 230);
        Paint.Sprite(c, "main_obj_tree_01", 610, 420, 1.1f, pivot: true);
        Paint.Tanuki(c, 5, 520, 440, 150, "appear_fever_01", 0.8f, faceRight: true);
        Paint.Tanuki(c, 8, 720, 455, 150, "posing_01", 0.4f);
        // the acorn button and the spawn gauge
        c.Paint(RRect(40, 290, 330, 150, 34), Pal.Panel.WithAlpha(0.94f), 6);
        c.At(58, 300, 1.25f, UiArt.Acorn);
        c.Paint(RRect(196, 330, 150, 36, 18), Pal.Trough, 5);
        // The fill sits 4 inside the trough on the left, top and bottom. It is 112 wide out of a
        // possible 142, so the gauge reads about 79 percent full. The gradient limits 334 and 362
        // repeat the fill's top and bottom and must move with it.
        c.PaintV(RRect(200, 334, 112, 28, 14), 334, 362, Pal.FireCore, Pal.Alt, 0);
        for (int i = 0; i < 3; i++)
        {
            float x = 220 + i * 44;
            c.Paint(Poly(x, 408, x + 14, 390, x + 28, 408, x + 20, 408, x + 20, 424, x + 8, 424, x + 8, 408), Pal.Go, 4);
        }
        foreach (var (x, y) in new[] { (90f, 250f), (170f, 270f), (140f, 210f) }) Paint.Sprite(c, "acorn_effect", x, y, 0.8f);
    });

    // ---- banner 5: the tent opens the menu --------------------------------------------------------
    private static void Banner05(IVectorCanvas c) => Banner(c, () =>
    {
        Meadow(c, 230);
        Paint.Sprite(c, "ui_menu_tent", 160, 330, 1.6f);
        TapRings(c, 170, 330, 70);
        Paint.Finger(c, 186, 352, 0.7f, -30);
        // a little menu panel
        c.Paint(RRect(360, 60, 450, 370, 30), Pal.PanelShadow, 0);
        // Painted 6 higher than the shadow of the same size, which leaves a 6 unit lip of shadow
        // below the panel.
        c.Paint(RRect(360, 54, 450, 370, 30), Pal.Panel, 0);
        // The height is 376 rather than 370, so the border encloses the panel and its shadow lip
        // together, from 54 to 430.
        c.Outline(RRect(360, 54, 450, 376, 30), 6, Pal.PanelBorder);
        c.Paint(RRect(360, 54, 450, 64, 30), Pal.Alt, 0);
        // The title bar has just covered the upper part of the border, so the border is stroked
        // once more on top of it.
        c.Outline(RRect(360, 54, 450, 376, 30), 6, Pal.PanelBorder);
        c.DrawText("メニュー", 585, 100, 40, Pal.White, TextAlign.Center, 1, 8, Pal.Line);
        for (int i = 0; i < 3; i++)
        {
            // Rows start at 136, 230 and 324 and are 80 tall, leaving gaps of 14. The last ends at
            // 404, inside the panel's lower edge at 424; a fourth row would not fit.
            float y = 136 + i * 94;
            c.Paint(RRect(380, y, 410, 80, 18), Pal.White, 4);
            // Builds chara_img_01 to chara_img_03. The fixed zero suits single digits only.
            Paint.Sprite(c, "chara_img_0" + (i + 1), 422, y + 40, 0.36f);
            c.Paint(RRect(470, y + 16, 150, 22, 11), Pal.PanelShadow, 0);
            c.Paint(RRect(470, y + 46, 100, 16, 8), Pal.PanelShadow, 0);
            var btn = i == 1 ? Pal.Off : Pal.Go;
            c.Paint(RRect(650, y + 14, 124, 52, 20), btn, 4);
            // An upward arrow centred on the button: x = 712 is 650 plus half of 124, and its span
            // from y + 22 to y + 58 has the button's middle, y + 40, at its centre.
            c.Paint(Poly(712, y + 22, 730, y + 44, 718, y + 44, 718, y + 58, 706, y + 58, 706, y + 44, 694, y + 44), Pal.White, 0);
        }
        Paint.Sprite(c, "ui_coin_icon", 404, 430, 0.5f);
    });

    // ---- banner 6: the balloon drops the firewood bundle ------------------------------------------
    private static void Banner06(IVectorCanvas c) => Banner(c, () =>
    {
        // A lower horizon than in the other meadow banners leaves more sky for the balloon.
        Meadow(c, 290);
        Paint.Sprite(c, "main_obj_balloon", 300, 170, 0.95f);
        TapRings(c, 300, 120, 70);
        Paint.Finger(c, 312, 150, 0.72f, -26);
        // the bundle falls
        for (int i = 0; i < 3; i++) c.Line2(560 + i * 22, 140 + i * 6, 560 + i * 22, 230 + i * 6, Pal.White.WithAlpha(0.8f), 6);
        Paint.Sprite(c, "main_obj_firewood", 590, 330, 1.1f);
        foreach (var (x, y, r) in new[] { (700f, 250f, 22f), (500f, 300f, 16f), (680f, 380f, 14f) }) c.Paint(Sparkle(x, y, r), Pal.Coin, 0);
        c.DrawText("フィーバー！", 650, 110, 50, Pal.Magenta, TextAlign.Center, 1, 12, Pal.Line);
    });

    // ---- banner 7: friendship brings a tanuki's gift ----------------------------------------------
    private static void Banner07(IVectorCanvas c) => Banner(c, () =>
    {
        Meadow(c, 230);
        Paint.Tanuki(c, 2, 250, 440, 240, "posing_02", 0.5f, faceRight: true);
        // the friendship gauge with hearts
        c.Paint(RRect(420, 110, 380, 80, 40), Pal.Panel, 6);
        Heart(c, 465, 150, 30, Pal.Heart);
        c.Paint(RRect(505, 132, 270, 36, 18), Pal.Trough, 4);
        // The fill is 262 wide, the trough's 270 less 4 on each side, so the gauge is full and
        // agrees with the MAX label drawn over it.
        c.PaintV(RRect(509, 136, 262, 28, 14), 136, 164, BannerColors.FriendshipGaugeLight, Pal.Heart, 0);
        c.DrawText("MAX", 640, 160, 30, Pal.White, TextAlign.Center, 1, 6, Pal.Line);
        // the gift: a present with the fishing rod
        c.Paint(RRect(500, 300, 200, 130, 20), Pal.Blue, 6);
        c.Paint(RRect(586, 300, 28, 130, 6), Pal.Coin, 4);
        // The two halves of the bow mirror each other about x = 600, the middle of the box and of
        // its ribbon; the next line swaps 550 and 560 for 650 and 640.
        c.Paint(Smooth(600, 302, 550, 266, 560, 288, 600, 304), Pal.Coin, 4);
        c.Paint(Smooth(600, 302, 650, 266, 640, 288, 600, 304), Pal.Coin, 4);
        Paint.Sprite(c, "item_img_02", 690, 250, 0.9f, -20);
        foreach (var (x, y) in new[] { (500f, 250f), (760f, 260f), (740f, 420f) }) c.Paint(Sparkle(x, y, 18), Pal.Coin, 0);
    });

    // ---- banner 8: items on stumps bring their tanuki ---------------------------------------------
    private static void Banner08(IVectorCanvas c) => Banner(c, () =>
    {
        Meadow(c, 230);
        Paint.Sprite(c, "main_obj_stump_01", 430, 400, 1.6f, pivot: true);
        c.At(380, 250, 1.0f, ItemArt.Lantern);
        foreach (var (x, y) in new[] { (360f, 240f), (500f, 260f) }) c.Paint(Sparkle(x, y, 16), Pal.Coin, 0);
        Paint.Tanuki(c, 2, 680, 450, 190, "walk_01", 0.1f);
        Heart(c, 650, 220, 26, Pal.Heart);
        Heart(c, 700, 190, 18, Pal.Pink);
        DashedPath(c, Pal.White, 610, 350, 560, 330, 520, 340);
        ArrowHead(c, 520, 340, 200, Pal.White);
        Paint.Sprite(c, "ui_menu_tent", 120, 330, 1.0f);
        ArrowRight(c, 190, 330, 290, 330);
    });

    // ---- banner 9: more stumps with island levels ---------------------------------------------------
    private static void Banner09(IVectorCanvas c) => Banner(c, () =>
    {
        Meadow(c, 210);
        for (int i = 0; i < 3; i++)
        {
            // The stumps stand at (200, 390), (430, 360) and (660, 330), climbing to the right as
            // their number grows.
            float x = 200 + i * 230, y = 390 - i * 30;
            Paint.Sprite(c, "main_obj_stump_01", x, y, 1.3f, pivot: true);
            // The cast gives the switch expression a delegate type, to which the method groups in
            // the other arms then convert.
            var item = i switch { 0 => (Action<IVectorCanvas>)ItemArt.Drum, 1 => ItemArt.Teacup, _ => ItemArt.Pinwheel };
            // The offset of 42 is 50 times the scale of 0.84, matching banner 8, where the item is
            // placed 50 left of its stump at scale 1. A new scale needs a new offset to keep the
            // item centred.
            c.At(x - 42, y - 160, 0.84f, item);
            c.Paint(Circle(x, y + 46, 24), Pal.Panel, 5);
            // The invariant culture keeps the label independent of the machine's regional
            // settings.
            c.DrawText((i + 1).ToString(CultureInfo.InvariantCulture), x, y + 58, 34, Pal.Line, TextAlign.Center, 1);
        }
        c.Paint(RRect(40, 40, 300, 76, 38), Pal.Panel, 6);
        c.DrawText("島レベル", 150, 92, 36, Pal.Line, TextAlign.Center, 1);
        c.Paint(Poly(280, 96, 300, 60, 320, 96, 308, 96, 308, 112, 292, 112, 292, 96), Pal.Go, 4);
        c.DrawText("MAX 3", 700, 100, 56, Pal.Price, TextAlign.Center, 1, 10, Pal.Panel);
    });

    // ---- banner 10: the gold leaf and the golden tanuki ---------------------------------------------
    private static void Banner10(IVectorCanvas c) => Banner(c, () =>
    {
        Meadow(c, 230);
        c.Inside(BannerShape, () => { c.BeginPath(); c.AddRect(0, 0, BannerW, BannerH); c.FillRadial(280, 250, 420, Pal.Gold.WithAlpha(0.45f), Pal.Gold.WithAlpha(0)); });
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays, 30 degrees apart, run from radius 90 to 150 around (280, 250). The glow
            // and the gold leaf use the same centre, so the three move together.
            float a = i * MathF.Tau / 12;
            c.Line2(280 + 90 * MathF.Cos(a), 250 + 90 * MathF.Sin(a), 280 + 150 * MathF.Cos(a), 250 + 150 * MathF.Sin(a), Pal.Gold.WithAlpha(0.7f), 8);
        }
        Paint.Sprite(c, "main_obj_goldleaf", 280, 250, 1.45f);
        Paint.Tanuki(c, 20, 630, 450, 240, "posing_01", 0.5f);
        foreach (var (x, y, r) in new[] { (520f, 120f, 20f), (780f, 180f, 24f), (760f, 300f, 14f), (150f, 120f, 16f) }) c.Paint(Sparkle(x, y, r), Pal.White, 0);
        foreach (var (x, y) in new[] { (760f, 80f), (820f, 130f) }) Paint.Sprite(c, "ui_coin_icon", x, y, 0.6f);
    });

    // ---- banner 11: fever tanukis dance; a tap makes them finish ---------------------------------------
    private static void Banner11(IVectorCanvas c) => Banner(c, () =>
    {
        FeverNight(c);
        Paint.Sprite(c, "main_obj_fever_bonfire", 430, 370, 1.0f);
        Paint.Sprite(c, "main_obj_fever_fire_02", 430, 330, 0.9f);
        Paint.Tanuki(c, 11, 230, 450, 190, "dance_01", 0.2f, faceRight: true);
        Paint.Tanuki(c, 16, 640, 450, 190, "dance_02", 0.5f);
        TapRings(c, 670, 400, 44);
        Paint.Finger(c, 676, 404, 0.6f, -30);
        foreach (var (x, y) in new[] { (700f, 200f), (770f, 250f), (600f, 180f) }) Paint.Sprite(c, "ui_coin_icon", x, y, 0.6f);
        // the fever gauge
        c.Paint(RRect(40, 110, 300, 44, 22), BannerColors.FeverSkyTop, 5);
        // The fill covers 180 of the 290 units between the trough's insets of 5, about 62 percent.
        // The gold pointer is painted next and hides the fill's right end at x = 225.
        c.PaintV(RRect(45, 115, 180, 34, 17), 115, 149, Pal.Magenta, BannerColors.FeverGaugeShade, 0);
        c.Paint(Poly(215, 108, 245, 132, 215, 156), Pal.Gold, 4);
    });

    // ---- banner 12: the gauge fills and the fever level rises ----------------------------------------
    private static void Banner12(IVectorCanvas c) => Banner(c, () =>
    {
        FeverNight(c);
        c.Paint(RRect(50, 150, 520, 90, 45), BannerColors.FeverSkyTop, 6);
        // An inset of 8 on each side turns the trough's 520 by 90 into 504 by 74 and its radius of
        // 45 into 37, so the rim has an even width and the gauge looks full.
        c.PaintV(RRect(58, 158, 504, 74, 37), 158, 232, Light(Pal.Magenta, 0.2f), BannerColors.FeverGaugeShade, 0);
        c.Paint(RRect(80, 166, 460, 16, 8), Pal.White.WithAlpha(0.35f), 0);
        for (int i = 1; i <= 5; i++)
        {
            // Stars land at x = 110, 210, 310, 410 and 510, on the trough's middle line at y =
            // 195.
            float x = 50 + i * 100 - 40;
            // The first three stars are lit to match the text Lv.3 below; change the 3 in both
            // places.
            c.Paint(Star(x, 195, 36, 16), i <= 3 ? Pal.Gold : Pal.Off, 5);
        }
        c.DrawText("Lv.3", 150, 125, 54, Pal.Gold, TextAlign.Center, 1, 10, Pal.Line);
        c.Paint(Poly(230, 100, 256, 70, 282, 100, 268, 100, 268, 120, 244, 120, 244, 100), Pal.Go, 4);
        Paint.Sprite(c, "chara_img_14", 730, 210, 0.9f);
        foreach (var (x, y, r) in new[] { (640f, 110f, 20f), (800f, 120f, 26f), (810f, 290f, 16f), (640f, 300f, 14f) }) c.Paint(Sparkle(x, y, r), Pal.Gold, 0);
        c.DrawText("RARE", 720, 360, 46, Pal.Magenta, TextAlign.Center, 1, 9, Pal.Line);
        foreach (var (x, y) in new[] { (120f, 360f), (190f, 390f), (260f, 350f), (330f, 400f), (400f, 370f) }) Paint.Sprite(c, "ui_coin_icon", x, y, 0.75f);
        c.DrawText("BONUS", 260, 450, 50, Pal.Coin, TextAlign.Center, 1, 10, Pal.Line);
    });

    // ---- banner 13: a pair: one tanuki swiped onto another -------------------------------------------
    private static void Banner13(IVectorCanvas c) => Banner(c, () =>
    {
        FeverNight(c);
        // The lift raises this tanuki off the ground line it shares with the other one, so it
        // looks carried along by the swipe.
        Paint.Tanuki(c, 12, 250, 440, 200, "hanging_01", 0.3f, faceRight: true, lift: 120);
        Paint.Tanuki(c, 13, 600, 440, 200, "dance_01", 0.6f);
        SwipeTrail(c, 120f, 360f, 260f, 250f, 400f, 220f, 520f, 270f);
        Heart(c, 430, 140, 44, Pal.Heart);
        Heart(c, 380, 100, 22, Pal.Pink);
        Heart(c, 490, 96, 26, Pal.Pink);
        c.DrawText("PAIR!", 430, 70, 60, Pal.Gold, TextAlign.Center, 1, 12, Pal.Line);
    });

    // ---- banner helpers --------------------------------------------------------------------------------

    private static void TapRings(IVectorCanvas c, float x, float y, float r)
    {
        c.Outline(Circle(x, y, r), 7, Pal.White.WithAlpha(0.9f));
        c.Outline(Circle(x, y, r * 0.62f), 5, Pal.White.WithAlpha(0.7f));
        for (int i = 0; i < 6; i++)
        {
            // Spreads six rays evenly around straight up, which is minus 90 degrees because y
            // grows downwards. The steps are 0.42 radians, about 24 degrees, so the rays run from
            // about -150 to -30 degrees and leave the lower side free for the finger.
            float a = -MathF.PI / 2 + (i - 2.5f) * 0.42f;
            c.Line2(x + (r + 10) * MathF.Cos(a), y + (r + 10) * MathF.Sin(a), x + (r + 28) * MathF.Cos(a), y + (r + 28) * MathF.Sin(a), Pal.White, 6);
        }
    }

    /// <summary>A broad translucent swipe stroke through the (x, y) points, ending in an arrow.</summary>
    private static void SwipeTrail(IVectorCanvas c, params float[] p)
    {
        // The strokes go from wide to narrow, each on a fresh path, to build a soft edge. Where
        // the second band lies over the first, the opacity is 1 - 0.65 * 0.45, about 0.71, between
        // the outer 0.35 and the solid core.
        c.BeginPath(); Curve(p)(c); c.Stroke(Pal.White.WithAlpha(0.35f), 56);
        c.BeginPath(); Curve(p)(c); c.Stroke(Pal.White.WithAlpha(0.55f), 30);
        c.BeginPath(); Curve(p)(c); c.Stroke(Pal.White, 10);
        int n = p.Length;
        // The direction comes from the last two points, so p needs at least two (x, y) pairs, or
        // the indexing throws. In banner 2 the step from (540, 390) to (610, 370) gives about -16
        // degrees, slightly upwards.
        float ang = MathF.Atan2(p[n - 1] - p[n - 3], p[n - 2] - p[n - 4]) * 180f / MathF.PI;
        ArrowHead(c, p[n - 2], p[n - 1], ang, Pal.White);
    }

    /// <summary>
    /// Takes p as flat x, y pairs; an odd count of three or more values makes the length loop read
    /// past the end.
    /// </summary>
    private static void DashedPath(IVectorCanvas c, Color col, params float[] p)
    {
        // short dashes sampled along the polyline
        float total = 0;
        for (int i = 2; i < p.Length; i += 2) total += MathF.Sqrt((p[i] - p[i - 2]) * (p[i] - p[i - 2]) + (p[i + 1] - p[i - 1]) * (p[i + 1] - p[i - 1]));
        // Aims at one dash per 34 units, with at least two. The path in banner 1 is about 331
        // long, which gives 9 dashes at a spacing of nearly 37.
        int dashes = Math.Max(2, (int)(total / 34));
        for (int k = 0; k < dashes; k++)
        {
            // Each dash fills its slot from 10 to 55 percent and the rest is gap, so the last one
            // stops short of the end, where callers put an arrowhead. A dash is one straight line
            // between two samples, so it cuts across a bend that falls inside it.
            var (x0, y0) = Along(p, total, (k + 0.1f) / dashes);
            var (x1, y1) = Along(p, total, (k + 0.55f) / dashes);
            // The wider dark line goes first and leaves a rim of 3 on either side of the coloured
            // one, which keeps a white path readable on grass.
            c.Line2(x0, y0, x1, y1, Pal.Line.WithAlpha(0.5f), 14);
            c.Line2(x0, y0, x1, y1, col, 8);
        }
    }

    /// <summary>
    /// Finds the point at fraction t of the polyline's length by walking its segments and using up
    /// the distance. The caller passes total, so it is not summed again for each sample; it must
    /// belong to the same p.
    /// </summary>
    private static (float, float) Along(float[] p, float total, float t)
    {
        float want = t * total;
        for (int i = 2; i < p.Length; i += 2)
        {
            float dx = p[i] - p[i - 2], dy = p[i + 1] - p[i - 1], len = MathF.Sqrt(dx * dx + dy * dy);
            // The last segment is accepted whatever is left, so rounding in the summed lengths
            // cannot run past the end, and the clamp holds the result on the segment. A segment of
            // zero length yields its start instead of dividing by zero. In banner 1, t = 0.5 wants
            // about 165: the first segment uses 121, and the remaining 44 is 37 percent of the
            // second, near (404, 426).
            if (want <= len || i == p.Length - 2) { float k = len > 0 ? Math.Clamp(want / len, 0, 1) : 0; return (p[i - 2] + dx * k, p[i - 1] + dy * k); }
            want -= len;
        }
        // Reached when p holds a single point, because the loop then has no segment to visit.
        return (p[^2], p[^1]);
    }

    /// <summary>An arrowhead at (x, y) pointing along <paramref name="angle"/> degrees (0 = right, y down).</summary>
    private static void ArrowHead(IVectorCanvas c, float x, float y, float angle, Color col)
    {
        // Moving first and rotating second turns the head about (x, y) itself. The tip lies 22
        // beyond that point and the barbs 16 behind it, so the head overlaps the end of the line
        // it finishes. Save and Restore keep the transform from leaking into later drawing.
        c.Save();
        c.Translate(x, y);
        c.Rotate(angle);
        c.Paint(Poly(22, 0, -16, -22, -8, 0, -16, 22), col, 5);
        c.Restore();
    }

    private static void ArrowRight(IVectorCanvas c, float x0, float y, float x1, float _)
    {
        // The head takes the last 34 units before x1, so x1 has to exceed x0 by more than that for
        // a shaft to remain. In banner 8 the arrow from 190 to 290 has a shaft that ends at 256.
        c.Paint(Poly(x0, y - 16, x1 - 34, y - 16, x1 - 34, y - 34, x1, y, x1 - 34, y + 34, x1 - 34, y + 16, x0, y + 16), Pal.Go, 5);
    }

    internal static void Heart(IVectorCanvas c, float x, float y, float r, Color col)
    {
        // Eight points, starting at the bottom tip and going up the left side, through the dip at
        // the top and down the mirrored right side. Each offset is a multiple of r, so the shape
        // scales evenly; the points span 2.2 r across, or 66 for r = 30.
        var h = Smooth(x, y + r * 0.95f, x - r * 1.1f, y - r * 0.05f, x - r * 0.95f, y - r * 0.85f, x - r * 0.2f, y - r * 0.9f, x, y - r * 0.45f,
                       x + r * 0.2f, y - r * 0.9f, x + r * 0.95f, y - r * 0.85f, x + r * 1.1f, y - r * 0.05f);
        // The last argument scales with r but has a floor of 3, which takes effect below a radius
        // of about 21: r = 18 would give 2.5 and gets 3, while r = 44 gives about 6.2.
        c.Cel(h, col, Dark(col, 0.2f), -r * 0.12f, -r * 0.12f, Math.Max(3, r * 0.14f));
        c.Gloss(x - r * 0.45f, y - r * 0.42f, r * 0.2f, r * 0.12f, 0.6f);
    }
}
