using System.Numerics;
using TanukiIsland.Engine;
using static TanukiIsland.Game.Content.Art.Kit;

namespace TanukiIsland.Game.Content.Art;

/// <summary>Colours of these pictures that the shared palette (<see cref="Pal"/>) does not have.</summary>
internal static class HudColors
{
    public static readonly Color SpawnFillLight = Color.Hex("#B8E68A");
}

/// <summary>
/// The main screen's own sprites (atlas "hud"): the countdown digits "hud_num_0" … "hud_num_9" and
/// their unit labels "text_main_05" (minutes) and "text_main_06" (seconds), the spawn level badges
/// "main_num_01" … "main_num_05", the acorn button, the reward buttons with their labels, the spawn
/// gauge fill, the help button and callouts, the golden-time display and the small effect pieces
/// (ring, sparkle, leaf glow, "UP!") that the main screen's skeletons are made of.
/// </summary>
public static class HudArt
{
    public const string Atlas = "hud";
    private static SpriteDefs? _defs;

    internal static IReadOnlyList<SpriteDef> Defs => (_defs ??= Build()).Items;

    /// <summary>The digit sprites in digit order, for a number drawn with sprites.</summary>
    public static readonly string[] DigitNames =
    {
        "hud_num_0", "hud_num_1", "hud_num_2", "hud_num_3", "hud_num_4",
        "hud_num_5", "hud_num_6", "hud_num_7", "hud_num_8", "hud_num_9",
    };

    public const int DigitWidth = 40, DigitHeight = 60;

    public static void Register()
    {
        (_defs ??= Build()).Register(Atlas);
    }

    /// <summary>Spawn level colours, level 1 to 5: from a calm green to the festive magenta.</summary>
    internal static readonly Color[] LevelColors =
    {
        Pal.Grass, Pal.Blue, Pal.Alt, Pal.FireEdge, Color.Hex("#E45FB0"),
    };

    private static SpriteDefs Build()
    {
        var s = new SpriteDefs();
        for (int d = 0; d <= 9; d++)
        {
            string text = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
            s.Add(DigitNames[d], DigitWidth, DigitHeight, c => c.DrawText(text, DigitWidth * 0.5f, 50, 56, Pal.White, TextAlign.Center, 1, 8, Pal.Line));
        }
        s.Add("text_main_05", 56, 60, c => c.DrawText("分", 28, 48, 40, Pal.White, TextAlign.Center, 1, 7, Pal.Line));
        s.Add("text_main_06", 56, 60, c => c.DrawText("秒", 28, 48, 40, Pal.White, TextAlign.Center, 1, 7, Pal.Line));
        for (int level = 1; level <= 5; level++)
        {
            int l = level;
            s.Add("main_num_0" + level, 116, 116, c => LevelBadge(c, l));
        }

        s.Add("hud_acorn_button", 240, 240, AcornButton);
        s.Add("hud_call_button", 170, 170, c => RewardButton(c, Pal.Alt, c2 => c2.At(42, 4, 0.38f, IslandArt.Balloon)), border: new Vector4(50, 50, 50, 54));
        s.Add("hud_heal_button", 170, 170, c => RewardButton(c, Pal.Blue, c2 => c2.At(40, 10, 0.9f, UiArt.Acorn)), border: new Vector4(50, 50, 50, 54));
        s.Add("hud_text_call", 150, 52, c => VideoLabel(c, "よぶ", 150, 52));
        s.Add("hud_text_heal", 150, 52, c => VideoLabel(c, "回復", 150, 52));
        s.Add("hud_gauge_fill_spawn", 380, 36, SpawnFill, border: new Vector4(20, 0, 20, 0));

        s.Add("hud_help_button", 110, 110, HelpButton);
        s.Add("hud_help_callout", 200, 140, Callout, border: new Vector4(40, 40, 40, 40));
        s.Add("hud_help_tail", 56, 40, Tail, 0.5f, 0f);

        s.Add("hud_golden_glow", 540, 960, GoldenGlow);
        s.Add("hud_golden_banner", 700, 170, GoldenBanner);
        s.Add("hud_golden_pill", 440, 100, GoldenPill, border: new Vector4(110, 40, 50, 40));

        s.Add("hud_ring", 200, 200, c => { c.Outline(Circle(100, 100, 86), 14, Pal.White); c.Outline(Circle(100, 100, 86), 5, Pal.Coin); });
        s.Add("hud_spark", 64, 64, c => { c.Paint(Sparkle(32, 32, 30), Pal.Coin, 0); c.Paint(Sparkle(32, 32, 14), Pal.White, 0); });
        s.Add("hud_goldleaf_glow", 260, 260, c =>
        {
            c.BeginPath(); c.AddCircle(130, 130, 128); c.FillRadial(130, 130, 128, Pal.Coin.WithAlpha(0.7f), Pal.Coin.WithAlpha(0));
            c.BeginPath(); c.AddCircle(130, 130, 60); c.FillRadial(130, 130, 60, Pal.White.WithAlpha(0.6f), Pal.White.WithAlpha(0));
        });
        s.Add("hud_text_up", 170, 80, c => c.DrawText("UP!", 85, 64, 66, Pal.Coin, TextAlign.Center, 1, 10, Pal.Line));
        return s;
    }

    // ---- badges and buttons ------------------------------------------------------------------

    /// <summary>A round badge with "Lv" and the level's digit in its colour.</summary>
    private static void LevelBadge(IVectorCanvas c, int level)
    {
        var col = LevelColors[level - 1];
        c.Paint(Circle(58, 61, 53), Dark(col, 0.35f), 0);
        c.PaintV(Circle(58, 57, 53), 4, 110, Light(col, 0.3f), col, 0);
        c.Gloss(44, 28, 24, 10, 0.35f);
        c.Outline(Circle(58, 58, 54), 6);
        if (level == 5)
            foreach (var (x, y, r) in new[] { (18f, 22f, 10f), (98f, 18f, 8f), (100f, 96f, 7f) })
                c.Paint(Sparkle(x, y, r), Pal.Coin, 0);
        c.DrawText("Lv", 58, 40, 26, Pal.White, TextAlign.Center, 1, 5, Pal.Line);
        c.DrawText(level.ToString(System.Globalization.CultureInfo.InvariantCulture), 58, 96, 60, Pal.White, TextAlign.Center, 1, 8, Pal.Line);
    }

    /// <summary>The footer's big round acorn button: a wooden ring around a cream face with the acorn.</summary>
    private static void AcornButton(IVectorCanvas c)
    {
        c.GroundShadow(120, 226, 96, 12, 0.22f);
        c.Paint(Circle(120, 122, 108), Dark(Pal.Wood, 0.35f), 0);
        c.PaintV(Circle(120, 114, 108), 6, 222, Pal.WoodLight, Pal.Wood, 0);
        c.Outline(Circle(120, 116, 110), 6);
        c.PaintV(Circle(120, 112, 84), 28, 196, Pal.Panel, Pal.PanelShadow, 5);
        c.Gloss(92, 62, 34, 14, 0.5f);
        c.At(56, 46, 1.3f, UiArt.Acorn);
        foreach (var (x, y, r) in new[] { (196f, 48f, 12f), (40f, 180f, 9f) })
            c.Paint(Sparkle(x, y, r), Pal.Coin, 0);
    }

    /// <summary>A squarish reward button with its picture in the upper part (the label image sits below).</summary>
    private static void RewardButton(IVectorCanvas c, Color face, Action<IVectorCanvas> picture)
    {
        const float w = 170, h = 170, r = 40;
        c.Paint(RRect(3, 3, w - 6, h - 6, r), Dark(face, 0.3f), 0);
        c.PaintV(RRect(3, 3, w - 6, h - 12, r), 3, h - 12, Light(face, 0.25f), face, 0);
        c.Paint(RRect(22, 10, w - 44, 28, 14), Pal.White.WithAlpha(0.3f), 0);
        picture(c);
        c.Outline(RRect(3, 3, w - 6, h - 6, r), 5);
    }

    /// <summary>A label with the little "watch a video" mark in front of it.</summary>
    private static void VideoLabel(IVectorCanvas c, string text, float w, float h)
    {
        c.Paint(RRect(4, 10, 40, 32, 8), Pal.Price, 4);
        c.Paint(Poly(18, 18, 34, 26, 18, 34), Pal.White, 0);
        c.DrawText(text, 44 + (w - 44) * 0.5f, h * 0.5f + 14, 38, Pal.White, TextAlign.Center, 1, 7, Pal.Line);
    }

    private static void SpawnFill(IVectorCanvas c)
    {
        var bar = RRect(1, 1, 378, 34, 17);
        c.PaintV(bar, 1, 35, HudColors.SpawnFillLight, Pal.GrassDark, 0);
        c.Paint(RRect(12, 6, 356, 8, 4), Pal.White.WithAlpha(0.5f), 0);
        c.Outline(bar, 2, Dark(Pal.GrassDark, 0.25f));
    }

    private static void HelpButton(IVectorCanvas c)
    {
        c.Paint(Circle(55, 58, 48), Pal.PanelBorder, 0);
        c.PaintV(Circle(55, 54, 48), 6, 102, Pal.Panel, Pal.PanelShadow, 0);
        c.Outline(Circle(55, 55, 49), 5);
        c.DrawText("?", 55, 76, 62, Pal.Line, TextAlign.Center, 1);
    }

    /// <summary>The help callout's bubble (nine-sliced; its tail is a separate picture).</summary>
    private static void Callout(IVectorCanvas c)
    {
        var body = RRect(4, 4, 192, 132, 32);
        c.Paint(body, Pal.Panel, 0);
        c.Inside(body, () => { c.BeginPath(); c.AddRect(0, 110, 200, 40); c.Fill(Pal.PanelShadow); });
        c.Outline(body, 6, Pal.PanelBorder);
        c.Outline(RRect(1, 1, 198, 138, 35), 2, Pal.Line.WithAlpha(0.5f));
    }

    /// <summary>The callout's tail, pointing down from its top edge (turn it to point elsewhere).</summary>
    private static void Tail(IVectorCanvas c)
    {
        var tail = Poly(4, 0, 52, 0, 28, 36);
        c.Paint(tail, Pal.Panel, 0);
        c.BeginPath(); c.MoveTo(4, 0); c.LineTo(28, 36); c.LineTo(52, 0); c.Stroke(Pal.PanelBorder, 6);
    }

    // ---- golden time -------------------------------------------------------------------------

    private static void GoldenGlow(IVectorCanvas c)
    {
        c.BeginPath(); c.AddRect(0, 0, 540, 960); c.FillRadial(270, 420, 620, Pal.Coin.WithAlpha(0.55f), Pal.FireMid.WithAlpha(0.05f));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            c.BeginPath();
            c.MoveTo(270, 420);
            c.LineTo(270 + 900 * MathF.Cos(a - 0.09f), 420 + 900 * MathF.Sin(a - 0.09f));
            c.LineTo(270 + 900 * MathF.Cos(a + 0.09f), 420 + 900 * MathF.Sin(a + 0.09f));
            c.ClosePath();
            c.Fill(Pal.White.WithAlpha(0.12f));
        }
    }

    private static void GoldenBanner(IVectorCanvas c)
    {
        var ribbon = Smooth(40, 40, 350, 22, 660, 40, 650, 140, 350, 124, 50, 140);
        c.Paint(Poly(14, 60, 70, 54, 70, 150, 14, 160, 36, 106), Dark(Pal.CoinRim, 0.2f), 5);
        c.Paint(Poly(686, 60, 630, 54, 630, 150, 686, 160, 664, 106), Dark(Pal.CoinRim, 0.2f), 5);
        c.PaintV(ribbon, 22, 140, Light(Pal.Coin, 0.35f), Pal.CoinRim, 6);
        c.Paint(Smooth(80, 44, 350, 32, 620, 44, 616, 58, 350, 48, 84, 58), Pal.White.WithAlpha(0.35f), 0);
        c.DrawText("ゴールデンタイム", 350, 106, 64, Pal.White, TextAlign.Center, 1, 10, Pal.Line);
        foreach (var (x, y, r) in new[] { (28f, 24f, 16f), (676f, 22f, 14f), (690f, 140f, 10f) })
            c.Paint(Sparkle(x, y, r), Pal.White, 0);
    }

    private static void GoldenPill(IVectorCanvas c)
    {
        var body = RRect(4, 4, 432, 92, 46);
        c.PaintV(body, 4, 96, Light(Pal.Coin, 0.3f), Pal.CoinRim, 0);
        c.Paint(RRect(24, 10, 392, 22, 11), Pal.White.WithAlpha(0.35f), 0);
        c.Outline(body, 5, Dark(Pal.CoinRim, 0.45f));
        c.At(14, 6, 0.62f, GoldLeafIcon);
    }

    /// <summary>A small gold leaf in a 140 × 140 box.</summary>
    private static void GoldLeafIcon(IVectorCanvas c)
    {
        var leaf = LeafShape(34, 112, 108, 36, -50);
        c.BeginPath(); leaf(c); c.FillLinear(30, 30, 110, 110, Pal.Shine, Pal.CoinRim);
        c.Outline(leaf, 6, Dark(Pal.CoinRim, 0.45f));
        c.StrokeCurve(Dark(Pal.CoinRim, 0.3f), 5, 34, 112, 66, 70, 102, 32);
        c.Paint(Sparkle(104, 100, 16), Pal.White, 0);
    }
}
