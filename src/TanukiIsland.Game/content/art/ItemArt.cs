using TanukiIsland.Engine;
using static TanukiIsland.Game.Content.Art.Kit;

namespace TanukiIsland.Game.Content.Art;

/// <summary>
/// The gifts (atlas "item"): each one as a menu icon "item_img_NN" (160 × 160, centred) and as
/// it stands on a stump "item_stump_NN" (120 × 120, pivot at its base).
///  02 fishing rod      03 straw hat        04 flower crown     05 paper lantern
///  06 taiko drum       07 round fan        08 kite             09 golden bell
///  10 teacup           11 knitted scarf    12 leaf umbrella    13 scallop shell
///  14 persimmon        15 tea kettle       16 wind chime       17 spinning top
///  18 daruma doll      19 pinwheel         20 rice ball
/// Every item is drawn in a 100 × 100 box with its base at y 96.
/// </summary>
public static class ItemArt
{
    public const string Atlas = "item";
    public const int First = 2, Last = 20;
    private static SpriteDefs? _defs;

    internal static IReadOnlyList<SpriteDef> Defs => (_defs ??= Build()).Items;

    public static void Register()
    {
        foreach (var d in Defs) Resources.AddSprite(d, Atlas);
    }

    internal static readonly Action<IVectorCanvas>[] Draw =
    {
        FishingRod, StrawHat, FlowerCrown, Lantern, Drum, Fan, Kite, Bell, Teacup, Scarf,
        LeafUmbrella, Shell, Persimmon, Kettle, WindChime, SpinningTop, Daruma, Pinwheel, RiceBall,
    };

    private static SpriteDefs Build()
    {
        var s = new SpriteDefs();
        for (int id = First; id <= Last; id++)
        {
            var draw = Draw[id - First];
            s.Add($"item_img_{id:00}", 160, 160, c => { c.GroundShadow(80, 146, 52, 9, 0.2f); c.At(10, 10, 1.4f, draw); });
        }
        for (int id = First; id <= Last; id++)
        {
            var draw = Draw[id - First];
            s.Add($"item_stump_{id:00}", 120, 120, c => { c.GroundShadow(60, 114, 38, 6, 0.22f); c.At(5, 10, 1.1f, draw); }, 0.5f, 0.96f);
        }
        return s;
    }

    private const float L = 4.5f;

    internal static void FishingRod(IVectorCanvas c)
    {
        var rod = Color.Hex("#D8BE62");
        c.StrokeCurve(Pal.Line, 2.5f, 84, 10, 92, 40, 86, 66);
        c.Line2(22, 94, 84, 10, Pal.Line, 11);
        c.Line2(22, 94, 84, 10, rod, 6);
        foreach (var t in new[] { 0.35f, 0.55f, 0.75f }) c.Line2(22 + 62 * t - 3, 94 - 84 * t - 2, 22 + 62 * t + 3, 94 - 84 * t + 2, Dark(rod, 0.3f), 2.5f);
        c.Line2(22, 94, 34, 78, Pal.Line, 13);
        c.Line2(22, 94, 34, 78, Pal.Red, 8);
        c.Paint(Circle(38, 80, 9), Pal.Off, L);
        c.Paint(Circle(38, 80, 3), Pal.Line, 0);
        var bob = Circle(86, 72, 9);
        c.Paint(bob, Pal.White, 0);
        c.Inside(bob, () => c.Paint(RRect(70, 56, 32, 16, 0), Pal.Red, 0));
        c.Outline(bob, L);
        c.Line2(86, 63, 86, 58, Pal.Line, 3);
    }

    internal static void StrawHat(IVectorCanvas c)
    {
        var straw = Color.Hex("#F3D27A");
        c.Cel(Ellipse(50, 74, 46, 18), straw, Dark(straw, 0.2f), 0, -5, L);
        var crown = Smooth(24, 74, 22, 42, 50, 34, 78, 42, 76, 74, 50, 80);
        c.Cel(crown, Light(straw, 0.15f), straw, -6, -4, L);
        c.Inside(crown, () => c.Paint(RRect(10, 58, 80, 12, 0), Pal.Red, 0));
        c.Outline(crown, L);
        for (int i = 0; i < 4; i++) c.StrokeCurve(Dark(straw, 0.25f), 2, 32 + i * 12, 42, 33 + i * 12, 48, 32 + i * 12, 54);
        c.Gloss(38, 42, 6, 4, 0.5f);
    }

    internal static void FlowerCrown(IVectorCanvas c)
    {
        c.Outline(Ellipse(50, 66, 38, 20), 10);
        c.Outline(Ellipse(50, 66, 38, 20), 5, Pal.Leaf);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8 + 0.3f, x = 50 + 38 * MathF.Cos(a), y = 66 + 20 * MathF.Sin(a);
            c.Paint(LeafShape(x, y, 14, 5, a * 180 / MathF.PI + 90), Pal.Grass, 2.5f);
        }
        var cols = new[] { Pal.Pink, Pal.White, Color.Hex("#FFD34D"), Pal.Pink, Color.Hex("#B58CE0"), Pal.White, Pal.Pink };
        for (int i = 0; i < 7; i++)
        {
            float a = MathF.PI * (0.15f + i * 0.12f) + MathF.PI * 0.1f, x = 50 + 38 * MathF.Cos(a), y = 66 + 20 * MathF.Sin(a);
            PetalFlower(c, x, y, 7, cols[i]);
        }
        PetalFlower(c, 26, 52, 8, Pal.Pink); PetalFlower(c, 74, 52, 8, Color.Hex("#FFD34D")); PetalFlower(c, 50, 46, 8, Pal.White);
    }

    private static void PetalFlower(IVectorCanvas c, float x, float y, float r, Color col)
    {
        c.Paint(Bumps(x, y, r * 0.8f, r * 0.8f, 5, 0.55f), col, 3);
        c.Paint(Circle(x, y, r * 0.35f), Color.Hex("#FFB84D"), 0);
    }

    internal static void Lantern(IVectorCanvas c)
    {
        c.StrokeCurve(Pal.Line, 3.5f, 50, 12, 50, 4, 50, 2);
        var body = Ellipse(50, 54, 32, 34);
        c.PaintR(body, 44, 46, 40, Color.Hex("#FF9A6A"), Color.Hex("#D9443A"), 0);
        c.Inside(body, () =>
        {
            for (int i = -2; i <= 2; i++) c.StrokeCurve(Dark(Pal.Red, 0.35f), 2, 16, 54 + i * 12, 50, 54 + i * 12 + 5 - MathF.Abs(i) * 2, 84, 54 + i * 12);
            c.Paint(Circle(50, 54, 12), Pal.White.WithAlpha(0.85f), 0);
            c.Paint(Circle(50, 54, 7), Pal.Red, 0);
        });
        c.Outline(body, L);
        c.Paint(RRect(32, 14, 36, 10, 4), Pal.Line, 0);
        c.Paint(RRect(32, 84, 36, 10, 4), Pal.Line, 0);
        c.Line2(50, 94, 50, 98, Pal.Alt, 4);
    }

    internal static void Drum(IVectorCanvas c)
    {
        var body = Color.Hex("#C4583C"); var head = Color.Hex("#F7EBD3");
        c.Paint(d => { d.MoveTo(16, 44); d.LineTo(16, 80); d.QuadTo(50, 100, 84, 80); d.LineTo(84, 44); d.ClosePath(); }, body, L);
        c.Inside(d => { d.MoveTo(16, 44); d.LineTo(16, 80); d.QuadTo(50, 100, 84, 80); d.LineTo(84, 44); d.ClosePath(); },
            () => c.Paint(RRect(60, 30, 40, 70, 0), Dark(body, 0.15f), 0));
        for (int i = 0; i < 5; i++) c.Paint(Circle(22 + i * 14, 54 + (i is 0 or 4 ? 0 : 4), 2.5f), Pal.Gold, 0);
        c.Paint(Ellipse(50, 44, 34, 12), head, L);
        c.Paint(Circle(50, 44, 5), Pal.Red.WithAlpha(0.7f), 0);
        c.Line2(24, 16, 60, 40, Pal.Line, 9); c.Line2(24, 16, 60, 40, Pal.WoodLight, 5);
        c.Line2(80, 12, 44, 38, Pal.Line, 9); c.Line2(80, 12, 44, 38, Pal.WoodLight, 5);
        c.Paint(Circle(24, 16, 5), Pal.Red, 3); c.Paint(Circle(80, 12, 5), Pal.Red, 3);
    }

    internal static void Fan(IVectorCanvas c)
    {
        c.Line2(50, 60, 50, 94, Pal.Line, 11);
        c.Line2(50, 60, 50, 94, Pal.WoodLight, 6);
        var face = Circle(50, 38, 33);
        c.Paint(face, Color.Hex("#FFF9F0"), 0);
        c.Inside(face, () =>
        {
            c.Paint(Smooth(0, 52, 20, 36, 40, 52, 60, 36, 80, 52, 100, 36, 100, 80, 0, 80), Pal.Blue, 0);
            c.StrokeCurve(Pal.White, 3, 4, 60, 20, 48, 40, 60, 60, 48, 80, 60, 96, 48);
            c.Paint(Circle(66, 24, 9), Pal.Red, 0);
            for (int i = -3; i <= 3; i++) c.Line2(50, 70, 50 + i * 14, 0, Pal.Line.WithAlpha(0.12f), 1.5f);
        });
        c.Outline(face, L);
    }

    internal static void Kite(IVectorCanvas c)
    {
        c.StrokeCurve(Pal.Line, 2.5f, 52, 78, 40, 86, 58, 92, 46, 98);
        foreach (var (x, y) in new[] { (44f, 86f), (54f, 94f) }) c.Paint(Poly(x - 6, y - 4, x + 6, y + 4, x + 6, y - 4, x - 6, y + 4), Pal.Gold, 2.5f);
        var kite = Poly(52, 6, 84, 40, 52, 80, 20, 40);
        c.Paint(kite, Pal.Red, 0);
        c.Inside(kite, () => { c.Paint(Poly(52, 6, 84, 40, 52, 40), Light(Pal.Red, 0.25f), 0); c.Paint(Poly(20, 40, 52, 80, 52, 40), Dark(Pal.Red, 0.12f), 0); });
        c.Outline(kite, L);
        c.Line2(52, 10, 52, 76, Pal.Line, 2.5f); c.Line2(24, 40, 80, 40, Pal.Line, 2.5f);
        c.Paint(Circle(52, 40, 10), Pal.Panel, 3);
        c.Paint(Circle(48, 38, 1.8f), Pal.Line, 0); c.Paint(Circle(56, 38, 1.8f), Pal.Line, 0);
    }

    internal static void Bell(IVectorCanvas c)
    {
        c.Outline(Circle(50, 22, 8), 4.5f);
        var bell = Circle(50, 58, 30);
        c.Cel(bell, Light(Pal.Coin, 0.15f), Pal.CoinRim, -6, -6, L);
        c.Line2(24, 56, 76, 56, Dark(Pal.CoinRim, 0.25f), 3);
        c.Paint(RRect(38, 66, 24, 8, 4), Pal.Line, 0);
        c.Paint(Circle(50, 78, 4), Pal.Line, 0);
        c.Gloss(40, 44, 7, 5, 0.6f);
        c.Paint(Bumps(50, 26, 9, 5, 4, 0.4f), Pal.Red, 3);
        c.StrokeCurve(Pal.Red, 4, 44, 28, 36, 34, 34, 42);
    }

    internal static void Teacup(IVectorCanvas c)
    {
        foreach (var x in new[] { 38f, 56f }) c.StrokeCurve(Pal.White.WithAlpha(0.9f), 4, x, 34, x - 6, 24, x + 2, 16, x - 4, 6);
        var cup = (Action<IVectorCanvas>)(d => { d.MoveTo(22, 40); d.LineTo(28, 86); d.QuadTo(50, 98, 72, 86); d.LineTo(78, 40); d.ClosePath(); });
        var glaze = Color.Hex("#8FC7A8");
        c.Paint(cup, glaze, 0);
        c.Inside(cup, () => { c.Paint(RRect(0, 62, 100, 8, 0), Dark(glaze, 0.3f), 0); c.Paint(RRect(60, 30, 30, 70, 0), Dark(glaze, 0.1f), 0); });
        c.Outline(cup, L);
        c.Paint(Ellipse(50, 40, 28, 8), Color.Hex("#B5C96A"), L);
        c.Gloss(32, 52, 3, 8, 0.5f);
    }

    internal static void Scarf(IVectorCanvas c)
    {
        var red = Color.Hex("#E4573F"); var cream = Color.Hex("#FFF3E0");
        // a rolled scarf with one end hanging down the front
        var roll = RRect(10, 30, 80, 40, 20);
        c.Cel(roll, red, Dark(red, 0.2f), 0, -6, L);
        c.Inside(roll, () =>
        {
            foreach (var x in new[] { 30f, 50f, 70f }) c.Line2(x, 26, x + 4, 74, Dark(red, 0.28f), 3);
            c.Paint(RRect(0, 40, 100, 7, 0), cream, 0);
        });
        c.Outline(roll, L);
        var end = (Action<IVectorCanvas>)(d => { d.MoveTo(54, 50); d.LineTo(78, 50); d.LineTo(80, 88); d.LineTo(56, 88); d.ClosePath(); });
        c.Paint(end, red, 0);
        c.Inside(end, () => { c.Paint(RRect(40, 62, 50, 6, 0), cream, 0); c.Paint(RRect(40, 74, 50, 6, 0), cream, 0); });
        c.Outline(end, L);
        for (int i = 0; i < 5; i++) c.Line2(58 + i * 5, 89, 58 + i * 5, 96, Pal.Line, 3);
        c.Gloss(26, 38, 8, 3, 0.35f);
    }

    internal static void LeafUmbrella(IVectorCanvas c)
    {
        c.StrokeCurve(Pal.Line, 9, 52, 40, 52, 90, 40, 94, 36, 86);
        c.StrokeCurve(Pal.Trunk, 4.5f, 52, 40, 52, 90, 40, 94, 36, 86);
        var leaf = Smooth(6, 52, 14, 20, 50, 2, 88, 18, 96, 52, 74, 44, 52, 54, 30, 44);
        c.Cel(leaf, Pal.Grass, Pal.Leaf, -4, -6, L);
        c.StrokeCurve(Pal.LeafDark, 3, 50, 6, 52, 30, 52, 52);
        foreach (var s in new[] { -1f, 1f }) c.StrokeCurve(Pal.LeafDark, 2.5f, 52, 30, 52 + s * 20, 24, 52 + s * 34, 34);
        c.Paint(Circle(80, 26, 4), Pal.White.WithAlpha(0.7f), 0);
    }

    internal static void Shell(IVectorCanvas c)
    {
        var pink = Color.Hex("#F7B7A3");
        var fan = Smooth(50, 92, 10, 56, 14, 26, 50, 10, 86, 26, 90, 56);
        c.Cel(fan, Light(pink, 0.2f), Dark(pink, 0.1f), -4, -6, L);
        for (int i = -2; i <= 2; i++) c.StrokeCurve(Dark(pink, 0.3f), 2.5f, 50, 86, 50 + i * 12, 50, 50 + i * 17, 18);
        c.Paint(Smooth(36, 96, 40, 82, 60, 82, 64, 96), Dark(pink, 0.15f), L);
    }

    internal static void Persimmon(IVectorCanvas c)
    {
        var fruit = Smooth(50, 30, 86, 34, 90, 70, 70, 94, 30, 94, 10, 70, 14, 34);
        c.Cel(fruit, Color.Hex("#FFA04A"), Color.Hex("#E27A2C"), -6, -6, L);
        c.Gloss(30, 52, 6, 9, 0.5f);
        c.Paint(Smooth(50, 30, 70, 22, 74, 34, 60, 40, 50, 46, 40, 40, 26, 34, 30, 22), Pal.LeafDark, L);
        c.Line2(50, 30, 52, 16, Pal.Trunk, 6);
    }

    internal static void Kettle(IVectorCanvas c)
    {
        var iron = Color.Hex("#8B7665");
        c.StrokeCurve(Pal.Line, 8, 26, 44, 30, 6, 70, 6, 74, 44);
        c.StrokeCurve(Pal.Off, 3.5f, 26, 44, 30, 6, 70, 6, 74, 44);
        c.Paint(d => { d.MoveTo(80, 58); d.QuadTo(96, 52, 96, 38); d.LineTo(88, 40); d.QuadTo(86, 52, 76, 54); d.ClosePath(); }, iron, L);
        var body = Smooth(50, 36, 86, 42, 88, 80, 70, 94, 30, 94, 12, 80, 14, 42);
        c.Cel(body, Light(iron, 0.12f), Dark(iron, 0.15f), -6, -6, L);
        for (int i = 0; i < 4; i++) c.Paint(Circle(30 + i * 13, 66, 2.5f), Dark(iron, 0.3f), 0);
        c.Paint(Ellipse(50, 40, 24, 7), Dark(iron, 0.1f), L);
        c.Paint(Circle(50, 32, 5), Pal.Red, 3.5f);
        c.Gloss(28, 56, 4, 8, 0.4f);
    }

    internal static void WindChime(IVectorCanvas c)
    {
        var strip = Color.Hex("#FFF9F0");
        c.Line2(50, 56, 50, 70, Pal.Line, 2.5f);
        c.Paint(RRect(40, 70, 20, 26, 3), strip, 3.5f);
        c.StrokeCurve(Pal.Blue, 3, 43, 84, 47, 80, 50, 84, 53, 88, 57, 84);
        c.Outline(Circle(50, 10, 5), 3.5f);
        var glass = (Action<IVectorCanvas>)(d => { d.MoveTo(24, 56); d.QuadTo(22, 16, 50, 16); d.QuadTo(78, 16, 76, 56); d.ClosePath(); });
        c.Paint(glass, Color.Hex("#D6F0F6").WithAlpha(0.95f), 0);
        c.Inside(glass, () =>
        {
            c.Paint(Ellipse(40, 40, 8, 5), Pal.Red, 0);
            c.Paint(Poly(32, 40, 26, 34, 26, 46), Pal.Red, 0);
            c.Paint(Ellipse(62, 30, 6, 4), Pal.Red, 0);
            c.Paint(Poly(56, 30, 51, 26, 51, 34), Pal.Red, 0);
            c.Paint(RRect(10, 50, 80, 8, 0), Pal.Blue.WithAlpha(0.5f), 0);
        });
        c.Outline(glass, L);
        c.Gloss(34, 26, 4, 7, 0.8f);
    }

    internal static void SpinningTop(IVectorCanvas c)
    {
        c.Line2(50, 8, 50, 30, Pal.Line, 10); c.Line2(50, 8, 50, 30, Pal.Wood, 5);
        c.Line2(50, 78, 50, 94, Pal.Line, 7);
        var body = Smooth(50, 26, 96, 34, 96, 58, 50, 86, 4, 58, 4, 34);
        c.Paint(body, Color.Hex("#FFD34D"), 0);
        c.Inside(body, () =>
        {
            c.Paint(RRect(0, 36, 100, 10, 0), Pal.Red, 0);
            c.Paint(RRect(0, 54, 100, 9, 0), Pal.Blue, 0);
            c.Paint(RRect(60, 20, 40, 70, 0), Pal.Line.WithAlpha(0.12f), 0);
        });
        c.Outline(body, L);
        c.Gloss(28, 38, 8, 4, 0.5f);
    }

    internal static void Daruma(IVectorCanvas c)
    {
        var body = Smooth(50, 6, 88, 18, 92, 70, 76, 96, 24, 96, 8, 70, 12, 18);
        c.Cel(body, Color.Hex("#E8503C"), Color.Hex("#C23C30"), -6, -5, L);
        var face = Ellipse(50, 42, 24, 20);
        c.Paint(face, Color.Hex("#FFF3E0"), L);
        c.StrokeCurve(Pal.Line, 3.5f, 33, 30, 40, 25, 47, 29);
        c.StrokeCurve(Pal.Line, 3.5f, 53, 29, 60, 25, 67, 30);
        c.Paint(Circle(41, 40, 6), Pal.White, 3); c.Paint(Circle(41, 40, 3), Pal.Line, 0);
        c.Paint(Circle(59, 40, 6), Pal.White, 3);
        c.StrokeCurve(Pal.Line, 3, 44, 54, 50, 57, 56, 54);
        c.Paint(Bumps(50, 78, 14, 9, 6, 0.3f), Pal.Gold, 3);
        c.Gloss(24, 28, 4, 8, 0.45f);
    }

    internal static void Pinwheel(IVectorCanvas c)
    {
        c.Line2(50, 40, 50, 96, Pal.Line, 9); c.Line2(50, 40, 50, 96, Pal.Wood, 4.5f);
        var cols = new[] { Pal.Red, Color.Hex("#FFD34D"), Pal.Blue, Pal.Pink };
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2 - MathF.PI / 4, ca = MathF.Cos(a), sa = MathF.Sin(a);
            float cx = 50, cy = 38;
            float tx = cx + 34 * ca, ty = cy + 34 * sa, bx = cx + 30 * MathF.Cos(a + 0.9f), by = cy + 30 * MathF.Sin(a + 0.9f);
            c.Paint(d => { d.MoveTo(cx, cy); d.LineTo(tx, ty); d.QuadTo(bx + (tx - bx) * 0.2f, by + (ty - by) * 0.2f, bx, by); d.ClosePath(); }, cols[i], 3.5f);
        }
        c.Paint(Circle(50, 38, 5), Pal.Gold, 3);
    }

    internal static void RiceBall(IVectorCanvas c)
    {
        var rice = Smooth(50, 6, 96, 90, 4, 90);
        c.Cel(rice, Pal.White, Color.Hex("#ECE4D6"), -4, -6, L);
        var nori = RRect(30, 62, 40, 32, 5);
        c.Inside(rice, () => c.Paint(nori, Color.Hex("#3E5A48"), 0));
        c.Outline(rice, L);
        c.Line2(34, 64, 34, 88, Pal.White.WithAlpha(0.2f), 2);
        foreach (var (x, y) in new[] { (44f, 36f), (58f, 46f), (38f, 52f), (62f, 60f) }) c.Paint(Ellipse(x, y, 2, 1.2f), Pal.PanelShadow, 0);
    }
}
