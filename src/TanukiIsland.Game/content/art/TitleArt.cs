using TanukiIsland.Engine;
using static TanukiIsland.Game.Content.Art.Kit;

namespace TanukiIsland.Game.Content.Art;

/// <summary>Colours of the title logo that the shared palette (<see cref="Pal"/>) does not have; the loading screen's logo shares them.</summary>
internal static class TitleColors
{
    public static readonly Color TailFur = Color.Hex("#C08A58");
    public static readonly Color TailShade = Color.Hex("#9C6A40");
    public static readonly Color TailStripe = Color.Hex("#6E4A30");
    public static readonly Color TailTip = Color.Hex("#F6E6C8");
}

/// <summary>
/// The title logo "title_logo_main": the name in fire-lit letters with a tanuki tail curling out
/// behind it, the magic leaf and the ribbon.
/// </summary>
internal static class TitleArt
{
    /// <summary>Heights of the two dark stripes across the title's tanuki tail.</summary>
    private static readonly float[] TailStripes = { 150f, 230f };

    /// <summary>Adds these sprites to the first-time screens' sheet.</summary>
    internal static void Add(SpriteDefs s)
    {
        s.Add("title_logo_main", 940, 470, TitleLogo);
    }

    private static void TitleLogo(IVectorCanvas c)
    {
        const string title = "たぬきの島";
        float cx = 470, base0 = 300;
        // a fluffy tail curling out behind the last letter
        var tail = Smooth(760, 320, 770, 190, 830, 90, 902, 50, 930, 130, 914, 240, 850, 330);
        c.Cel(tail, TitleColors.TailFur, TitleColors.TailShade, -10, -6, 7);
        c.Inside(tail, () =>
        {
            foreach (var y in TailStripes)
                c.Paint(Smooth(750, y + 30, 970, y - 50, 970, y - 18, 750, y + 66), TitleColors.TailStripe, 0);
            c.Paint(Circle(914, 70, 40), TitleColors.TailTip, 0);
        });
        c.Outline(tail, 7);
        c.DrawText(title, cx, base0 + 14, 170, Pal.Line.WithAlpha(0.3f), TextAlign.Center, 1, 26, Pal.Line.WithAlpha(0.3f));
        c.DrawText(title, cx, base0, 170, Pal.Line, TextAlign.Center, 1, 26, Pal.Line);
        c.DrawText(title, cx, base0, 170, Pal.FireMid, TextAlign.Center, 1, 13, Pal.FireMid);
        c.DrawText(title, cx, base0, 170, Pal.Panel, TextAlign.Center, 1);
        // the magic leaf on the first letter
        var leaf = LeafShape(90, 140, 120, 40, -62);
        c.Cel(leaf, Pal.Grass, Pal.Leaf, -6, -6, 6);
        c.StrokeCurve(Pal.LeafDark, 4, 90, 140, 112, 92, 142, 36);
        c.Line2(90, 140, 78, 162, Pal.Line, 6);
        // ribbon
        var ribbon = Smooth(230, 350, 470, 336, 710, 350, 704, 418, 470, 406, 236, 418);
        c.Paint(Poly(206, 364, 256, 360, 256, 426, 206, 434, 224, 398), Dark(Pal.Price, 0.25f), 5);
        c.Paint(Poly(734, 364, 684, 360, 684, 426, 734, 434, 716, 398), Dark(Pal.Price, 0.25f), 5);
        c.Paint(ribbon, Pal.Price, 5);
        c.DrawText("ちいさな島のキャンプ場", 470, 393, 38, Pal.Panel, TextAlign.Center, 1);
        foreach (var (x, y, r) in new[] { (50f, 270f, 18f), (900f, 390f, 14f), (40f, 70f, 12f), (700f, 60f, 16f) })
            c.Paint(Sparkle(x, y, r), Pal.Coin, 0);
    }
}
