/*
 * Draws the settings panel's pictures as vector shapes and registers them under names that start
 * with "set_". Add hands the sheet a name, a pixel size and a draw routine for each sprite, and
 * the private methods below are those routines. Each works in its own sprite's pixels, with y
 * growing downward, and paints from back to front, so the order of the calls decides what covers
 * what. No state is kept between pictures.
 */
using System.Numerics;
using TanukiIsland.Engine;
using static TanukiIsland.Game.Content.Art.Kit;

namespace TanukiIsland.Game.Content.Art;

/// <summary>
/// The settings panel's switches (body, knob, "ON" and "OFF"), its row icons (music, sound,
/// notices, vibration) and the row background.
/// </summary>
internal static class SettingsArt
{
    /// <summary>Adds these sprites to the first-time screens' sheet.</summary>
    internal static void Add(SpriteDefs s)
    {
        s.Add("set_toggle_on", 300, 116, c => ToggleBody(c, true));
        s.Add("set_toggle_off", 300, 116, c => ToggleBody(c, false));
        s.Add("set_toggle_knob", 100, 100, ToggleKnob);
        s.Add("set_text_on", 120, 64, c => c.Label("ON", 120, 64, 46));
        s.Add("set_text_off", 120, 64, c => c.Label("OFF", 120, 64, 46, Pal.Panel));
        s.Add("set_icon_bgm", 100, 100, IconMusic);
        s.Add("set_icon_se", 100, 100, IconSpeaker);
        s.Add("set_icon_notice", 100, 100, IconBell);
        s.Add("set_icon_vibration", 100, 100, IconVibration);
        // The rounded corners end 40 pixels from the edge (inset 4 plus radius 36), so they stay
        // inside the 60 pixel border. Keep that true when changing either number.
        s.Add("set_row", 200, 150, SettingRow, border: new Vector4(60, 60, 60, 60));
    }

    private static void ToggleBody(IVectorCanvas c, bool on)
    {
        var face = on ? Pal.Go : Pal.Off;
        // The dark shape reaches y 112 while the lighter face painted over it stops at 104, which
        // leaves an 8 pixel lip below. The outline comes last to cover both edges.
        c.Paint(RRect(4, 8, 292, 104, 52), Dark(face, 0.35f), 0);
        c.PaintV(RRect(4, 4, 292, 100, 50), 4, 104, Dark(face, 0.12f), face, 0);
        c.Paint(RRect(30, 12, 240, 16, 8), Pal.White.WithAlpha(0.25f), 0);
        c.Outline(RRect(4, 4, 292, 106, 52), 6);
    }

    private static void ToggleKnob(IVectorCanvas c)
    {
        c.Paint(Circle(50, 54, 42), Pal.Line.WithAlpha(0.35f), 0);
        c.PaintV(Circle(50, 48, 42), 6, 90, Pal.White, Pal.Panel, 6);
        c.Gloss(40, 32, 16, 8, 0.8f);
    }

    private static void IconMusic(IVectorCanvas c)
    {
        c.Paint(Circle(50, 50, 46), Pal.Alt, 5);
        c.Paint(Ellipse(36, 70, 14, 11), Pal.White, 4);
        c.Paint(Ellipse(68, 62, 14, 11), Pal.White, 4);
        // Both dark stems go down before the white ones; the widths 11 and 5 leave a rim of 3
        // pixels on each side.
        c.Line2(48, 70, 48, 26, Pal.Line, 11); c.Line2(80, 62, 80, 20, Pal.Line, 11);
        c.Line2(48, 70, 48, 26, Pal.White, 5); c.Line2(80, 62, 80, 20, Pal.White, 5);
        c.Paint(Poly(46, 22, 82, 14, 82, 30, 46, 38), Pal.White, 4);
    }

    private static void IconSpeaker(IVectorCanvas c)
    {
        c.Paint(Circle(50, 50, 46), Pal.Blue, 5);
        c.Paint(Poly(22, 40, 38, 40, 56, 24, 56, 76, 38, 60, 22, 60), Pal.White, 4);
        c.StrokeCurve(Pal.Line, 10, 66, 36, 76, 50, 66, 64); c.StrokeCurve(Pal.White, 5, 66, 36, 76, 50, 66, 64);
        c.StrokeCurve(Pal.Line, 10, 74, 26, 90, 50, 74, 74); c.StrokeCurve(Pal.White, 5, 74, 26, 90, 50, 74, 74);
    }

    private static void IconBell(IVectorCanvas c)
    {
        c.Paint(Circle(50, 50, 46), Pal.Go, 5);
        var bell = Smooth(50, 18, 70, 26, 72, 52, 82, 70, 18, 70, 28, 52, 30, 26);
        c.Paint(bell, Pal.Coin, 4);
        c.Paint(Circle(50, 76, 8), Pal.CoinRim, 4);
        c.Paint(Circle(50, 18, 5), Pal.Coin, 3);
    }

    private static void IconVibration(IVectorCanvas c)
    {
        c.Paint(Circle(50, 50, 46), Pal.Pink, 5);
        c.Paint(RRect(34, 20, 32, 60, 8), Pal.White, 4);
        c.Paint(RRect(39, 28, 22, 38, 4), Pal.Blue.WithAlpha(0.6f), 0);
        foreach (var d in new[] { -1f, 1f })
        {
            // The two sides mirror each other: d = -1 zigzags between x 24 and 18, d = 1 between
            // 76 and 82, both clear of the phone body at 34 to 66.
            float x = 50 + d * 26;
            c.StrokeCurve(Pal.White, 5, x, 34, x + d * 6, 42, x, 50, x + d * 6, 58, x, 66);
        }
    }

    private static void SettingRow(IVectorCanvas c)
    {
        c.Paint(RRect(4, 8, 192, 138, 36), Pal.PanelShadow, 0);
        c.Paint(RRect(4, 4, 192, 134, 36), Pal.White, 0);
        c.Outline(RRect(4, 4, 192, 138, 36), 4, Pal.PanelBorder);
    }
}
