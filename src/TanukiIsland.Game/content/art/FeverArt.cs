/*
 * Draws the fever sprites as vector pictures and supplies them to the "fever" atlas. Build pairs
 * each sprite name with a size, a drawing callback and, for pictures meant to stretch, a
 * nine-slice border. Some drawers take their size as arguments and others have it written in, so a
 * size changed in Build may need the same change in its drawer. Defs and Register share one list,
 * built on first use and kept in _defs, so either may be used first. FeverSkeletons refers to the
 * burst, banners and star by the names given here.
 */
using System.Numerics;
using TanukiIsland.Engine;
using static TanukiIsland.Game.Content.Art.Kit;

namespace TanukiIsland.Game.Content.Art;

/// <summary>Colours of these pictures that the shared palette (<see cref="Pal"/>) does not have.</summary>
internal static class FeverColors
{
    /// <summary>
    /// Right end of the time gauge's fill, which starts from Pal.Blue at the left.
    /// </summary>
    public static readonly Color GaugeFillLight = Color.Hex("#9FE2FF");
    public static readonly Color TroughTop = Color.Hex("#4A3A6A");
    public static readonly Color TroughBottom = Color.Hex("#5E4C80");
}

/// <summary>
/// The fever time sprites (atlas "fever"): the level captions "text_fever_01" … "text_fever_04" and
/// "text_fever_10", the fever gauge and the time gauge, the night-festival header and footer
/// plates, the big fever-time and finish banners, the level-up burst, the flying coin and the
/// result panel's frame and ribbon. Warm magenta and gold on night purple: the climax of the game.
/// </summary>
public static class FeverArt
{
    public const string Atlas = "fever";
    private static SpriteDefs? _defs;

    internal static IReadOnlyList<SpriteDef> Defs => (_defs ??= Build()).Items;

    /// <summary>
    /// Uses the same list as Defs and builds it only if it does not exist yet; a repeated call
    /// registers that list again without rebuilding it.
    /// </summary>
    public static void Register()
    {
        (_defs ??= Build()).Register(Atlas);
    }

    private static readonly Color NightDeep = Color.Hex("#2A1E46");
    private static readonly Color Festival = Color.Hex("#FF5FA2");

    private static SpriteDefs Build()
    {
        var s = new SpriteDefs();
        // Level captions: "Lv.1" … "Lv.4" and "MAX" for the last level.
        Caption(s, "text_fever_01", "Lv.1", Pal.Blue);
        Caption(s, "text_fever_02", "Lv.2", Pal.Go);
        Caption(s, "text_fever_03", "Lv.3", Pal.Alt);
        Caption(s, "text_fever_04", "Lv.4", Festival);
        Caption(s, "text_fever_10", "MAX", Pal.Gold);

        // A border must hold the whole rounded corner, or stretching would distort it. Plate's
        // body starts at 4 with radius 40, so its curve ends at 44, inside the 70 px sides and the
        // 60 px (footer 50 px) top and bottom.
        s.Add("fever_header_plate", 400, 200, c => Plate(c, 400, 200), border: new Vector4(70, 60, 70, 60));
        s.Add("fever_footer_plate", 400, 160, c => Plate(c, 400, 160), border: new Vector4(70, 50, 70, 50));
        // The outer curve ends at 3 + 29 = 32, inside the 34 px side borders. Of the 64 px height,
        // 2 x 30 is border, which leaves 4 px to stretch.
        s.Add("fever_gauge_frame", 400, 64, GaugeFrame, border: new Vector4(34, 30, 34, 30));
        // GaugeFill insets the bar by 1 px with radius (40 - 2) / 2 = 19, so each round end fits
        // its 20 px border exactly.
        s.Add("fever_gauge_fill", 380, 40, c => GaugeFill(c, 380, 40, Festival, Pal.Gold), border: new Vector4(20, 0, 20, 0));
        s.Add("fever_time_fill", 380, 40, c => GaugeFill(c, 380, 40, Pal.Blue, FeverColors.GaugeFillLight), border: new Vector4(20, 0, 20, 0));
        s.Add("fever_clock", 96, 96, Clock);
        s.Add("fever_coin", 96, 96, c => UiArt.Coin(c, 48, 46, 40));
        // Nine full-width characters at the default 0.36 (108 px) would need about 972 px, more
        // than the canvas; 0.27 gives 81 px and about 729.
        s.Add("fever_text_start", 900, 300, c => Banner(c, 900, 300, "フィーバータイム！", Festival, 0.27f));
        s.Add("fever_text_finish", 900, 300, c => Banner(c, 900, 300, "おしまい！", Pal.Alt));
        s.Add("fever_text_levelup", 600, 200, c => Banner(c, 600, 200, "レベルアップ！", Pal.Gold, 0.3f));
        s.Add("fever_burst", 256, 256, Burst);
        s.Add("fever_star", 96, 96, c => c.Paint(Star(48, 48, 40, 18), Pal.Gold, 4));
        // The 136 px border holds the header band (116 px) and the gold strip below it (10 px),
        // which end at 126, so a taller panel does not stretch them.
        s.Add("fever_result_frame", 240, 320, ResultFrame, border: new Vector4(48, 136, 48, 48));
        return s;
    }

    private static void Caption(SpriteDefs s, string name, string text, Color colour)
        => s.Add(name, 240, 110, c =>
        {
            // Radius 48 is half of the 96 px height, which makes the ends fully round; the
            // gradient's 8 and 104 are the pill's own top and bottom.
            var pill = RRect(4, 8, 232, 96, 48);
            c.PaintV(pill, 8, 104, Light(colour, 0.3f), colour, 5);
            c.Gloss(70, 30, 40, 10, 0.4f);
            c.Label(text, 240, 110, 64);
        });

    private static void Plate(IVectorCanvas c, float w, float h)
    {
        var body = RRect(4, 4, w - 8, h - 8, 40);
        c.PaintV(body, 4, h - 4, Pal.Night.WithAlpha(0.92f), NightDeep.WithAlpha(0.95f), 0);
        // The stars are evenly spaced (45 px apart on a 400 px plate, from x 20 to 380), while
        // Hash varies their height and size; the shifted index keeps size from following height.
        // The clip holds them inside the plate, and the outlines come last to lie over them.
        c.Inside(body, () =>
        {
            for (int i = 0; i < 9; i++)
            {
                float x = 20 + i * (w - 40) / 8f, y = 16 + Hash(i) * 18;
                c.Paint(Sparkle(x, y, 6 + Hash(i + 7) * 5), Pal.Gold.WithAlpha(0.55f), 0);
            }
        });
        c.Outline(body, 6, Festival);
        c.Outline(RRect(12, 12, w - 24, h - 24, 32), 2, Pal.Gold.WithAlpha(0.6f));
    }

    private static void GaugeFrame(IVectorCanvas c)
    {
        c.Paint(RRect(3, 3, 394, 58, 29), NightDeep, 0);
        c.PaintV(RRect(12, 12, 376, 40, 20), 12, 52, FeverColors.TroughTop, FeverColors.TroughBottom, 0);
        c.Outline(RRect(3, 3, 394, 58, 29), 5, Pal.Gold);
    }

    private static void GaugeFill(IVectorCanvas c, float w, float h, Color a, Color b)
    {
        var bar = RRect(1, 1, w - 2, h - 2, (h - 2) / 2);
        // The gradient fills a plain rectangle and the clip gives it the bar's shape; the outline
        // drawn afterwards covers the cut edge.
        c.Inside(bar, () => { c.BeginPath(); c.AddRect(0, 0, w, h); c.FillLinear(0, 0, w, 0, a, b); });
        c.Paint(RRect(14, 6, w - 28, 8, 4), Pal.White.WithAlpha(0.5f), 0);
        c.Outline(bar, 2, Dark(a, 0.25f));
    }

    private static void Clock(IVectorCanvas c)
    {
        c.Paint(Circle(48, 50, 38), Pal.Panel, 5);
        c.Line2(48, 50, 48, 26, Pal.Line, 6);
        c.Line2(48, 50, 66, 58, Pal.Line, 6);
        // Painted last because the button reaches down to y 14 and overlaps the face, whose top is
        // at 50 - 38 = 12.
        c.Paint(RRect(40, 4, 16, 10, 4), Pal.Red, 4);
    }

    private static void Banner(IVectorCanvas c, float w, float h, string text, Color colour, float textSize = 0.36f)
    {
        // A band over the middle half of the height (y 75 to 225 when h is 300), with a point at
        // each side. The label is drawn after the sparkles so that they cannot cover the text.
        var ribbon = Poly(30, h * 0.25f, w - 30, h * 0.25f, w - 4, h * 0.5f, w - 30, h * 0.75f, 30, h * 0.75f, 4, h * 0.5f);
        c.PaintV(ribbon, h * 0.25f, h * 0.75f, Light(colour, 0.25f), Dark(colour, 0.1f), 6);
        for (int i = 0; i < 6; i++) c.Paint(Sparkle(60 + i * (w - 120) / 5f, h * 0.14f + Hash(i) * 20, 14), Pal.Gold, 0);
        c.Label(text, w, h, h * textSize, Pal.White, h * 0.045f);
    }

    private static void Burst(IVectorCanvas c)
    {
        // The glow reaches zero alpha at radius 120, the circle's own edge, so no hard rim shows
        // when the skeletons enlarge it.
        c.BeginPath(); c.AddCircle(128, 128, 120); c.FillRadial(128, 128, 120, Pal.Gold.WithAlpha(0.85f), Festival.WithAlpha(0));
        c.Paint(Star(128, 128, 110, 40, 8), Pal.White.WithAlpha(0.6f), 0);
    }

    private static void ResultFrame(IVectorCanvas c)
    {
        var body = RRect(4, 4, 232, 312, 28);
        c.Paint(body, Pal.PanelShadow, 0);
        c.Inside(body, () =>
        {
            c.BeginPath(); c.AddRoundRect(4, 14, 232, 312, 28); c.Fill(Pal.Panel);
            c.BeginPath(); c.AddRect(0, 0, 240, 116); c.FillLinear(0, 0, 240, 0, Festival, Pal.Night);
            c.BeginPath(); c.AddRect(0, 116, 240, 10); c.Fill(Pal.Gold);
        });
        c.Outline(body, 6, Pal.Gold);
    }
}
