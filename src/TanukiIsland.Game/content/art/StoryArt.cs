/*
 * Draws the pictures of the opening and the ending and registers them by name: "op_" for the
 * opening, "ed_" for the ending. Add passes each draw routine to the sheet together with its
 * canvas size, and the routines use fixed coordinates that fit that size. Beach and Bush serve two
 * sprites each, with a night flag that only swaps colours, the moon's place and the fire glow.
 * Scattered details take their positions from Hash of a loop index, with a different start number
 * for each use. Painting runs from back to front, so moving a call changes what is hidden.
 */
using System.Numerics;
using TanukiIsland.Engine;
using static TanukiIsland.Game.Content.Art.Kit;
using static TanukiIsland.Game.Content.Art.TutorialArt;

namespace TanukiIsland.Game.Content.Art;

/// <summary>Colours of these pictures that the shared palette (<see cref="Pal"/>) does not have.</summary>
internal static class StoryColors
{
    public static readonly Color Black = Color.Hex("#1C1426");
    public static readonly Color LightGlow = Color.Hex("#FFF3C4");
    public static readonly Color LightCore = Color.Hex("#FFF8DC");
    /// <summary>
    /// Beach picks between the Night and Dusk colours by its flag. Where one side has no entry
    /// here, such as dusk sand or the far islands at night, it takes a colour from Pal instead.
    /// </summary>
    public static readonly Color NightSkyTop = Color.Hex("#1E1838");
    public static readonly Color DuskSkyTop = Color.Hex("#3C3A78");
    public static readonly Color NightSkyLow = Color.Hex("#5A3F78");
    public static readonly Color DuskSkyLow = Color.Hex("#F6B08A");
    public static readonly Color MoonCrater = Color.Hex("#F1E2BE");
    public static readonly Color NightCloud = Color.Hex("#6E5A92");
    public static readonly Color DuskCloud = Color.Hex("#F9D0B0");
    public static readonly Color DuskFarIsland = Color.Hex("#8A6A98");
    public static readonly Color NightSeaTop = Color.Hex("#3E4C84");
    public static readonly Color DuskSeaTop = Color.Hex("#6A88B8");
    public static readonly Color NightSeaLow = Color.Hex("#23305E");
    public static readonly Color DuskSeaLow = Color.Hex("#3E6E9E");
    public static readonly Color NightSand = Color.Hex("#B89A8A");
    public static readonly Color NightSandShadow = Color.Hex("#7E6670");
    public static readonly Color NightPebble = Color.Hex("#6A5660");
    public static readonly Color HandSkin = Color.Hex("#FFD9B8");
    public static readonly Color HandShade = Color.Hex("#F0B990");
    public static readonly Color Sleeve = Color.Hex("#4E7FB8");
    public static readonly Color SleeveShade = Color.Hex("#3E6696");
    public static readonly Color Cuff = Color.Hex("#F3E8D4");
    public static readonly Color BushLit = Color.Hex("#3E6A58");
    public static readonly Color BushShade = Color.Hex("#2C4C44");
    public static readonly Color BushFlower = Color.Hex("#E890B0");
    public static readonly Color GrassLit = Color.Hex("#4E8A54");
    public static readonly Color GrassMid = Color.Hex("#3E7448");
    public static readonly Color GrassShade = Color.Hex("#2E5A3A");
}

/// <summary>
/// The pieces of the opening and the ending: the beach at dusk and at night, the waves, the
/// camper's hand and thought bubble, marks and sighs, the bushes, the boat, the board, the light,
/// the grass, the thanks, the shock lines and the firework.
/// </summary>
internal static class StoryArt
{
    /// <summary>Adds these sprites to the first-time screens' sheet.</summary>
    internal static void Add(SpriteDefs s)
    {
        s.Add("op_bg", 1080, 1920, c => Beach(c, night: false));
        s.Add("ed_bg", 1080, 1920, c => Beach(c, night: true));
        s.Add("op_wave", 1300, 150, Wave);
        s.Add("op_sparkle", 90, 90, c => { c.Paint(Sparkle(45, 45, 42), Pal.Coin.WithAlpha(0.95f), 0); c.Paint(Sparkle(45, 45, 20), Pal.White, 0); });
        s.Add("op_hand", 300, 420, Hand);
        s.Add("op_bubble", 300, 260, Bubble);
        s.Add("op_notice", 110, 150, NoticeMark);
        s.Add("op_heart", 90, 80, c => TutorialBannerArt.Heart(c, 45, 42, 40, Pal.Heart));
        s.Add("op_sigh", 220, 150, Sigh);
        s.Add("op_bush", 560, 360, c => Bush(c, 560, 360, false));
        s.Add("op_bush_night", 560, 360, c => Bush(c, 560, 360, true));
        s.Add("op_black", 16, 16, c => { c.BeginPath(); c.AddRect(0, 0, 16, 16); c.Fill(StoryColors.Black); });
        s.Add("ed_boat", 560, 300, Boat);
        s.Add("ed_boat_front", 560, 300, BoatFront);
        s.Add("ed_board", 260, 34, c => { c.Cel(RRect(3, 3, 254, 28, 8), Pal.WoodLight, Pal.Wood, 0, -6, 5); c.Line2(40, 17, 220, 17, Dark(Pal.Wood, 0.2f), 3); });
        // The glow fades to zero alpha at radius 128 around (130, 130), 2 pixels short of the
        // sprite's edge, so no square border shows.
        s.Add("ed_light", 260, 260, c => { c.BeginPath(); c.AddCircle(130, 130, 128); c.FillRadial(130, 130, 128, StoryColors.LightGlow.WithAlpha(0.9f), Pal.Coin.WithAlpha(0)); c.Paint(Circle(130, 130, 20), StoryColors.LightCore, 0); });
        s.Add("ed_grass", 420, 240, Grass);
        s.Add("ed_thanks", 900, 300, Thanks);
        s.Add("ed_shock", 140, 140, ShockLines);
        s.Add("ed_firework", 320, 320, Firework);
    }

    /// <summary>The beach of the opening (dusk) and of the ending (a festive night): sky, sea, sand and the fire pit's place.</summary>
    private static void Beach(IVectorCanvas c, bool night)
    {
        // The sky fills y 0 to 820 and the sea the next 520 pixels, down to 1340. The sand is
        // painted over the sea's lower part, so the layers must keep this order.
        const float w = 1080, h = 1920, horizon = 820;
        var skyTop = night ? StoryColors.NightSkyTop : StoryColors.DuskSkyTop;
        var skyLow = night ? StoryColors.NightSkyLow : StoryColors.DuskSkyLow;
        c.BeginPath(); c.AddRect(0, 0, w, horizon); c.FillLinear(0, 0, 0, horizon, skyTop, skyLow);
        for (int i = 0; i < 110; i++)
        {
            // Each star uses three neighbouring indices, for x, y and radius, and the step of 3
            // keeps stars from sharing one.
            float x = Hash(i * 3 + 200) * w, y = Hash(i * 3 + 201) * (horizon - 200), r = 1.4f + Hash(i * 3 + 202) * 2.8f;
            // Stars fade towards the horizon. One at y 310 gets 0.9 * (1 - 310 / 820), about 0.56,
            // at night and about 0.37 at dusk.
            float a = (night ? 0.9f : 0.6f) * (1 - y / horizon);
            c.BeginPath(); c.AddCircle(x, y, r * 3); c.FillRadial(x, y, r * 3, Pal.White.WithAlpha(a * 0.3f), Pal.White.WithAlpha(0));
            c.Paint(Circle(x, y, r), Pal.Starlight.WithAlpha(a), 0);
        }
        // the moon
        float mx = night ? 250 : 820, my = night ? 240 : 300;
        // The halo goes under the disc. The moon's mx is used again for the light on the sea, so
        // moving the moon moves its path too.
        c.BeginPath(); c.AddCircle(mx, my, 170); c.FillRadial(mx, my, 170, Pal.Moonlight.WithAlpha(0.3f), Pal.Moonlight.WithAlpha(0));
        c.Paint(Circle(mx, my, 64), Pal.Moonlight, 0);
        c.Paint(Circle(mx - 18, my - 10, 12), StoryColors.MoonCrater, 0);
        c.Paint(Circle(mx + 20, my + 18, 8), StoryColors.MoonCrater, 0);
        // clouds
        foreach (var (x, y, r) in new[] { (200f, 520f, 70f), (760f, 600f, 90f), (520f, 430f, 50f) })
            c.Paint(Bumps(x, y, r * 1.8f, r * 0.5f, 7, 0.35f, x), (night ? StoryColors.NightCloud : StoryColors.DuskCloud).WithAlpha(0.7f), 0);
        // far islands
        var far = night ? Pal.Night : StoryColors.DuskFarIsland;
        // The islands' feet lie 4 pixels below the horizon; the sea, painted next, covers them and
        // gives a straight waterline.
        c.Paint(Smooth(40, horizon + 4, 120, horizon - 50, 230, horizon - 60, 320, horizon + 4), far, 0);
        c.Paint(Smooth(820, horizon + 4, 880, horizon - 34, 990, horizon - 40, 1060, horizon + 4), far, 0);
        // the sea with the moon's path
        c.BeginPath(); c.AddRect(0, horizon, w, 520); c.FillLinear(0, horizon, 0, horizon + 520,
            night ? StoryColors.NightSeaTop : StoryColors.DuskSeaTop, night ? StoryColors.NightSeaLow : StoryColors.DuskSeaLow);
        // The square of i spreads the glints as they come nearer: y is 836 for i = 0 and about
        // 1223 for i = 11, just above the sand's highest point at 1230. Over the same run the
        // alpha falls from 0.7 to 0.15 and the base half width from 120 to 54.
        for (int i = 0; i < 12; i++)
        {
            float y = horizon + 16 + i * i * 3.2f, half = 120 - i * 6 + Hash(i + 90) * 30;
            c.Line2(mx - half, y, mx + half, y, Pal.Cream2.WithAlpha(0.7f - i * 0.05f), 5);
        }
        // sand
        var sand = Smooth(-80, 1340, 200, 1250, 540, 1230, 880, 1250, 1160, 1330, 1160, 2000, -80, 2000);
        // The sand's sides and bottom lie outside the canvas (x -80 to 1160, y down to 2000), so
        // only its upper edge is seen.
        c.PaintV(sand, 1230, 1920, night ? StoryColors.NightSand : Pal.Sand, night ? StoryColors.NightSandShadow : Pal.SandShadow, 0);
        // The foam line follows the sand's upper edge about 8 to 10 pixels lower, with its own
        // points. Change the two together or the foam leaves the shore.
        c.StrokeCurve(Pal.Foam, 8, -40, 1330, 200, 1258, 540, 1240, 880, 1258, 1120, 1330);
        for (int i = 0; i < 40; i++)
        {
            float x = Hash(i * 2 + 300) * w, y = 1380 + Hash(i * 2 + 301) * 520;
            c.Paint(Ellipse(x, y, 5, 3), (night ? StoryColors.NightPebble : Pal.SandShadow).WithAlpha(0.8f), 0);
        }
        // where the fire pit stands
        float fx = 540, fy = 1460;
        c.GroundShadow(fx, fy + 10, 250, 60, 0.3f);
        if (night)
        {
            // The firelight is centred 200 pixels above the pit and painted last over the whole
            // canvas, so it warms sky, sea and sand alike.
            c.BeginPath(); c.AddRect(0, 0, w, h); c.FillRadial(fx, fy - 200, 900, Pal.Glow.WithAlpha(0.3f), Pal.Glow.WithAlpha(0));
        }
    }

    private static void Wave(IVectorCanvas c)
    {
        var p = new List<float> { -10, 150, -10, 60 };
        // The list already holds the left edge. This adds 27 points, 50 pixels apart from x 0 to
        // 1300, with y swinging between 36 and 68; the right edge then closes the body down to y
        // 150.
        for (int i = 0; i <= 26; i++) { p.Add(i * 50f); p.Add(52 + 16 * MathF.Sin(i * 1.3f)); }
        p.Add(1310); p.Add(60); p.Add(1310); p.Add(150);
        var body = Poly(p.ToArray());
        c.PaintV(body, 40, 150, Pal.SeaShallow.WithAlpha(0.9f), Pal.SeaShallow.WithAlpha(0), 0);
        var crest = new List<float>();
        // The same formula as the body's top, without the sides and bottom, so the white stroke
        // runs along the crest alone. Both loops must stay equal or the stroke drifts off the
        // water.
        for (int i = 0; i <= 26; i++) { crest.Add(i * 50f); crest.Add(52 + 16 * MathF.Sin(i * 1.3f)); }
        c.BeginPath(); Curve(crest.ToArray())(c); c.Stroke(Pal.White.WithAlpha(0.85f), 14);
        for (int i = 0; i < 18; i++) c.Paint(Circle(Hash(i + 400) * 1300, 60 + Hash(i + 420) * 30, 4 + Hash(i + 440) * 5), Pal.White.WithAlpha(0.7f), 0);
    }

    /// <summary>The camper's hand, index finger pointing up; the fingertip at (80, 14).</summary>
    internal static void Hand(IVectorCanvas c)
    {
        // The parts go from sleeve to thumb, each covering the end of the one before. The sleeve
        // reaches y 440 on a canvas 420 high, so its lower end is cut off and the arm seems to go
        // on.
        var skin = StoryColors.HandSkin;
        var shade = StoryColors.HandShade;
        // sleeve
        c.Cel(RRect(76, 300, 170, 140, 30), StoryColors.Sleeve, StoryColors.SleeveShade, -8, -8, 6);
        c.Paint(RRect(70, 288, 182, 42, 18), StoryColors.Cuff, 6);
        // fist
        var fist = Smooth(56, 150, 150, 130, 214, 150, 232, 210, 210, 290, 120, 300, 70, 270, 50, 210);
        c.Cel(fist, skin, shade, -8, -8, 6);
        foreach (var y in new[] { 178f, 212f, 246f }) c.StrokeCurve(Pal.Line.WithAlpha(0.6f), 4, 180, y, 206, y + 4, 220, y + 14);
        // the index finger
        var finger = RRect(58, 6, 50, 190, 25);
        // Drawn after the fist, so the finger's outline runs down over it to y 196 and the finger
        // looks folded out in front.
        c.Cel(finger, skin, shade, -6, 0, 6);
        c.Paint(RRect(66, 16, 30, 26, 12), Pal.Panel, 3);
        c.StrokeCurve(Pal.Line.WithAlpha(0.5f), 4, 64, 110, 82, 116, 100, 110);
        // thumb
        var thumb = Smooth(60, 200, 96, 196, 128, 214, 122, 236, 88, 236, 58, 226);
        c.Cel(thumb, skin, shade, -4, -4, 6);
    }

    /// <summary>A thought bubble with the roasting skewer in it.</summary>
    private static void Bubble(IVectorCanvas c)
    {
        c.Paint(Circle(40, 230, 14), Pal.White, 5);
        c.Paint(Circle(70, 196, 22), Pal.White, 5);
        c.Paint(Bumps(170, 110, 110, 80, 9, 0.18f), Pal.White, 6);
        // Until Restore, coordinates count from the bubble's centre and are tilted, which keeps
        // skewer and fish in line. The sparkle after it is back in sprite pixels.
        c.Save(); c.Translate(170, 110); c.Rotate(-12);
        c.Line2(-110, 0, 90, 0, Pal.Line, 12); c.Line2(-110, 0, 90, 0, Pal.WoodLight, 6);
        // The fish is another sprite, found by its name as text, so the compiler will not notice
        // if that name changes.
        Paint.Sprite(c, "tnk_food_seabream", 10, -2, 1.3f);
        c.Restore();
        c.Paint(Sparkle(250, 60, 14), Pal.Coin, 0);
    }

    private static void NoticeMark(IVectorCanvas c)
    {
        c.Paint(Poly(30, 10, 86, 10, 70, 100, 46, 100), Pal.Coin, 7);
        c.Paint(Circle(58, 128, 16), Pal.Coin, 7);
        c.Line2(44, 22, 40, 60, Pal.White.WithAlpha(0.7f), 6);
    }

    private static void Sigh(IVectorCanvas c)
    {
        c.Paint(Bumps(110, 80, 90, 52, 8, 0.25f), Pal.White.WithAlpha(0.92f), 5);
        c.DrawText("ふぅ", 110, 100, 58, Pal.Line, TextAlign.Center, 1);
    }

    private static void Bush(IVectorCanvas c, float w, float h, bool night)
    {
        var leaf = night ? StoryColors.BushLit : Pal.Leaf;
        var dark = night ? StoryColors.BushShade : Pal.LeafDark;
        // Centres and radii are fractions of w and h: with 560 by 360 this clump sits at (168,
        // 223). The w and h passed in must match the size given to the sheet.
        c.Cel(Bumps(w * 0.3f, h * 0.62f, w * 0.26f, h * 0.32f, 8, 0.22f, 1), leaf, dark, -10, -12, 7);
        c.Cel(Bumps(w * 0.68f, h * 0.58f, w * 0.28f, h * 0.36f, 9, 0.2f, 2), leaf, dark, -10, -12, 7);
        // The middle clump comes last and uses the plain leaf colour as its shade, so it stands
        // out lighter in front of the other two.
        c.Cel(Bumps(w * 0.5f, h * 0.42f, w * 0.24f, h * 0.3f, 8, 0.22f, 3), Light(leaf, 0.1f), leaf, -10, -12, 7);
        foreach (var (x, y) in new[] { (0.3f, 0.5f), (0.6f, 0.35f), (0.74f, 0.6f), (0.46f, 0.66f) })
            c.Paint(Circle(w * x, h * y, 12), night ? StoryColors.BushFlower : Pal.Red, 4);
    }

    private static void Boat(IVectorCanvas c)
    {
        // the mast, the sail and a lantern
        c.Line2(300, 30, 300, 210, Pal.Line, 14); c.Line2(300, 30, 300, 210, Pal.Wood, 7);
        var sail = Poly(312, 40, 470, 200, 312, 200);
        c.Cel(sail, Pal.Panel, Pal.PanelShadow, -10, 0, 6);
        c.Paint(Circle(392, 150, 26), Pal.Price, 4);
        c.Line2(300, 60, 220, 90, Pal.Line, 4);
        c.Paint(RRect(200, 86, 40, 50, 12), Pal.Alt, 5);
        c.BeginPath(); c.AddCircle(220, 112, 60); c.FillRadial(220, 112, 60, Pal.Glow.WithAlpha(0.5f), Pal.Glow.WithAlpha(0));
        // the hull (its back half; the front half is drawn in front of the passengers)
        var hull = Smooth(30, 196, 530, 196, 490, 270, 300, 286, 80, 270);
        // The hull is painted after the mast, which ends at y 210, so the mast's lowest 14 pixels
        // vanish behind the rim at 196.
        c.Cel(hull, Pal.Wood, Dark(Pal.Wood, 0.25f), 0, -10, 7);
    }

    private static void BoatFront(IVectorCanvas c)
    {
        // Uses the same canvas size and nearly the same shape as Boat, so both sprites line up
        // when laid on one spot. Its rim is 10 pixels lower, which leaves the back rim visible.
        var hull = Poly(20, 206, 540, 206, 500, 270, 300, 286, 70, 270);
        c.Cel(hull, Pal.Wood, Dark(Pal.Wood, 0.25f), 0, -10, 7);
        c.Line2(56, 232, 506, 232, Pal.WoodLight, 6);
        c.Paint(Circle(120, 248, 12), Pal.Price, 4);
        c.Paint(Circle(440, 248, 12), Pal.Price, 4);
    }

    private static void Grass(IVectorCanvas c)
    {
        for (int i = 0; i < 16; i++)
        {
            // Blades start 25 pixels apart but are 32 wide at the foot, so neighbours overlap and
            // leave few gaps. Subtracting 0.5 from the hash lets the lean go to either side.
            float x = 20 + i * 25 + Hash(i + 600) * 10, top = 20 + Hash(i + 620) * 90, lean = (Hash(i + 640) - 0.5f) * 80;
            // The middle points take only half of the lean, and the blade narrows there from 32 to
            // 16 pixels before it ends in the tip.
            var blade = Smooth(x - 16, 240, x + lean * 0.5f - 6, (240 + top) / 2, x + lean, top, x + lean * 0.5f + 10, (240 + top) / 2, x + 16, 240);
            c.Cel(blade, i % 2 == 0 ? StoryColors.GrassLit : StoryColors.GrassMid, StoryColors.GrassShade, -4, 0, 5);
        }
    }

    private static void Thanks(IVectorCanvas c)
    {
        var band = Smooth(40, 60, 450, 30, 860, 60, 860, 240, 450, 210, 40, 240);
        // The ribbon's tails come before the band, which hides their inner ends. The right tail is
        // the left one mirrored, with x replaced by 900 - x.
        c.Paint(Poly(0, 90, 90, 80, 90, 250, 0, 270, 40, 170), Dark(Pal.Price, 0.3f), 6);
        c.Paint(Poly(900, 90, 810, 80, 810, 250, 900, 270, 860, 170), Dark(Pal.Price, 0.3f), 6);
        c.PaintV(band, 30, 240, Light(Pal.Price, 0.15f), Pal.Price, 7);
        c.DrawText("ありがとう！", 450, 170, 110, Pal.Panel, TextAlign.Center, 1, 14, Pal.Line);
        c.DrawText("これからも たぬきの島を よろしくね", 450, 226, 34, Pal.Panel, TextAlign.Center, 1);
        foreach (var (x, y, r) in new[] { (120f, 40f, 22f), (790f, 36f, 26f), (860f, 280f, 16f) }) c.Paint(Sparkle(x, y, r), Pal.Coin, 0);
    }

    private static void ShockLines(IVectorCanvas c)
    {
        for (int i = 0; i < 3; i++)
        {
            // The angles are -150, -120 and -90 degrees, turned into radians. As y grows downward,
            // negative angles point up: the last line runs from (70, 80) straight up to (70, 46).
            float a = (-150 + i * 30) * MathF.PI / 180f;
            c.Line2(70 + 30 * MathF.Cos(a), 110 + 30 * MathF.Sin(a), 70 + 64 * MathF.Cos(a), 110 + 64 * MathF.Sin(a), Pal.Line, 12);
            c.Line2(70 + 30 * MathF.Cos(a), 110 + 30 * MathF.Sin(a), 70 + 64 * MathF.Cos(a), 110 + 64 * MathF.Sin(a), Pal.White, 6);
        }
    }

    private static void Firework(IVectorCanvas c)
    {
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16, col = i % 2;
            var color = col == 0 ? Pal.Magenta : Pal.Gold;
            // Rays run from radius 40 to 140, so they start outside the middle sparkle of 30. The
            // dot at 148 with radius 8 touches the ray's end and reaches 156, still inside the 160
            // half width.
            c.Line2(160 + 40 * MathF.Cos(a), 160 + 40 * MathF.Sin(a), 160 + 140 * MathF.Cos(a), 160 + 140 * MathF.Sin(a), color.WithAlpha(0.85f), 8);
            c.Paint(Circle(160 + 148 * MathF.Cos(a), 160 + 148 * MathF.Sin(a), 8), Pal.White, 0);
        }
        c.Paint(Sparkle(160, 160, 30), Pal.White, 0);
    }
}
