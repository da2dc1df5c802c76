using System.Numerics;
using TanukiIsland.Engine;
using static TanukiIsland.Game.Content.Art.Kit;

namespace TanukiIsland.Game.Content.Art;

/// <summary>Colours of these pictures that the shared palette (<see cref="Pal"/>) does not have.</summary>
internal static class TutorialDialogColors
{
    public static readonly Color Berry = Color.Hex("#E88A3A");
}

/// <summary>
/// The tutorial dialog's pieces: the page arrows, the edges of the pages beyond the banner, the
/// banner frame and the leaves in its corner.
/// </summary>
internal static class TutorialDialogArt
{
    /// <summary>Adds these sprites to the first-time screens' sheet.</summary>
    internal static void Add(SpriteDefs s)
    {
        s.Add("tut_arrow_next", 130, 150, c => ArrowButton(c, true));
        s.Add("tut_arrow_back", 130, 150, c => ArrowButton(c, false));
        s.Add("tut_deco_next", 70, 420, c => PagePeek(c, true));
        s.Add("tut_deco_back", 70, 420, c => PagePeek(c, false));
        s.Add("tut_banner_frame", 200, 200, BannerFrame, border: new Vector4(40, 40, 40, 40));
        s.Add("tut_corner_leaf", 150, 120, CornerLeaves);
    }

    private static void ArrowButton(IVectorCanvas c, bool next)
    {
        float cx = 65, cy = 72;
        c.Paint(Circle(cx, cy + 6, 56), Dark(Pal.Go, 0.35f), 0);
        c.PaintV(Circle(cx, cy, 56), cy - 56, cy + 56, Light(Pal.Go, 0.25f), Pal.Go, 0);
        c.Gloss(cx - 14, cy - 30, 24, 10, 0.35f);
        c.Outline(Circle(cx, cy + 3, 58), 6);
        float d = next ? 1 : -1;
        var chevron = Poly(cx - 18 * d, cy - 30, cx + 24 * d, cy, cx - 18 * d, cy + 30, cx - 30 * d, cy + 18, cx - 4 * d, cy, cx - 30 * d, cy - 18);
        c.Paint(chevron, Pal.White, 5);
    }

    /// <summary>The edges of the pages beyond, peeking out beside the banner.</summary>
    private static void PagePeek(IVectorCanvas c, bool next)
    {
        for (int i = 2; i >= 0; i--)
        {
            float x = next ? 4 + i * 16 : 66 - i * 16 - 30;
            var card = RRect(x, 24 + i * 22, 30, 372 - i * 44, 12);
            c.Paint(card, Color.Lerp(Pal.Panel, Pal.PanelShadow, i * 0.35f), 4);
        }
    }

    private static void BannerFrame(IVectorCanvas c)
    {
        c.Outline(RRect(6, 6, 188, 188, 30), 10, Pal.PanelBorder);
        c.Outline(RRect(2, 2, 196, 196, 33), 3, Pal.Line.WithAlpha(0.6f));
        c.Outline(RRect(12, 12, 176, 176, 24), 2.5f, Pal.White.WithAlpha(0.7f));
    }

    private static void CornerLeaves(IVectorCanvas c)
    {
        c.Paint(LeafShape(70, 90, 80, 26, -150), Pal.Leaf, 5);
        c.Paint(LeafShape(70, 90, 70, 22, -100), Pal.Grass, 5);
        c.Paint(LeafShape(70, 90, 64, 20, -40), Pal.LeafDark, 5);
        c.Paint(Circle(74, 92, 14), Pal.Red, 5);
        c.Gloss(69, 87, 5, 3, 0.7f);
        c.Paint(Circle(96, 96, 11), TutorialDialogColors.Berry, 4);
    }
}
