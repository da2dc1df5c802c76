/*
 * Draws the user interface art in code: each sprite is a function that paints on a vector canvas
 * in the sprite's own pixels, with y growing downward. A private table pairs a name and size with
 * such a function and, for stretchable pieces, the margins that must keep their shape. The table
 * is built once, on first use, and is then both exposed for reading and registered under one atlas
 * name. Small helpers for buttons, panels and crosses are shared by several entries. Within a
 * drawing the order of calls is the stacking order, so moving a line can hide or uncover parts.
 */
using System.Numerics;
using TanukiIsland.Engine;
using static TanukiIsland.Game.Content.Art.Kit;

namespace TanukiIsland.Game.Content.Art;

/// <summary>Colours of these pictures that the shared palette (<see cref="Pal"/>) does not have.</summary>
internal static class UiColors
{
    public static readonly Color CloseButtonFace = Color.Hex("#EE7A4E");
    public static readonly Color TitleBarLight = Color.Hex("#F8BE6E");
    public static readonly Color AcornLit = Color.Hex("#D08A48");
    public static readonly Color AcornShade = Color.Hex("#A86434");
    public static readonly Color GearLit = Color.Hex("#F3EAD8");
    public static readonly Color BadgeLit = Color.Hex("#F57A4A");
    public static readonly Color DuskHorizon = Color.Hex("#C98A9C");
    public static readonly Color SunsetGlow = Color.Hex("#FFD9A0");
    public static readonly Color DuskSea = Color.Hex("#6A78A8");
    public static readonly Color DuskSeaDeep = Color.Hex("#2F4F7E");
    public static readonly Color SunsetGlint = Color.Hex("#FFE2B0");
    public static readonly Color DuskIsland = Color.Hex("#4B3B62");
    public static readonly Color DuskTent = Color.Hex("#5A4670");
}

/// <summary>
/// The interface sprites (atlas "ui"): buttons, panels, bars, icons, gauges, the loading and
/// title pictures and the labels drawn as pictures.
/// Buttons, all 96 px tall with a 4 px darker bottom edge, nine-sliced:
/// cmn_btn_01 green "go", cmn_btn_02 orange alternative, cmn_btn_03 grey "off",
/// cmn_btn_04 cream secondary (brown edge; for "cancel" and quiet choices),
/// cmn_btn_05 the small round red-orange close button with its white cross (not sliced),
/// cmn_btn_06 a wide sky-blue pill for rewards and special offers.
/// </summary>
public static class UiArt
{
    /// <summary>Heights of the two dark stripes across the title's tanuki tail.</summary>
    private static readonly float[] TailStripes = { 150f, 230f };

    public const string Atlas = "ui";
    /// <summary>
    /// Null until Defs or Register is first used. Whichever comes first builds the table, and both
    /// then work on the same instance.
    /// </summary>
    private static SpriteDefs? _defs;

    internal static IReadOnlyList<SpriteDef> Defs => (_defs ??= Build()).Items;

    /// <summary>Adds every interface sprite to the resources (again after a reset; harmless twice).</summary>
    public static void Register()
    {
        (_defs ??= Build()).Register(Atlas);
    }

    /// <summary>
    /// The size stands twice in the Button and Panel entries, once for the sprite and once for the
    /// drawing inside it, so change both together. The other drawings have their size written into
    /// their own coordinates.
    /// </summary>
    private static SpriteDefs Build()
    {
        var s = new SpriteDefs();
        // Margins run left, top, right, bottom. The corners end at 3 + 34 = 37 px, inside the 40
        // px margins; the bottom one has 4 px more for the darker edge.
        var btn = new Vector4(40, 40, 40, 44);
        s.Add("cmn_btn_01", 200, 96, c => Button(c, 200, 96, 34, Pal.Go), border: btn);
        s.Add("cmn_btn_02", 200, 96, c => Button(c, 200, 96, 34, Pal.Alt), border: btn);
        s.Add("cmn_btn_03", 200, 96, c => Button(c, 200, 96, 34, Pal.Off), border: btn);
        s.Add("cmn_btn_04", 200, 96, c => Button(c, 200, 96, 34, Pal.Panel, Pal.PanelBorder), border: btn);
        s.Add("cmn_btn_05", 96, 96, CloseButton);
        s.Add("cmn_btn_06", 320, 96, c => Button(c, 320, 96, 45, Pal.Blue), border: new Vector4(50, 40, 50, 44));

        s.Add("ui_panel", 160, 160, c => Panel(c, 160, 160, 0), border: new Vector4(44, 44, 44, 44));
        // The title band ends at 112 + 4 = 116 and its shadow at 126, so the top margin of 136
        // keeps both from being stretched with the body.
        s.Add("ui_dialog_frame", 240, 320, c => Panel(c, 240, 320, 112), border: new Vector4(48, 136, 48, 48));
        // The wooden band starts at y = 160 and the bottom margin at 200 - 64 = 136, so the band
        // keeps its height. The top needs no margin, as no corner is visible there.
        s.Add("ui_header_bar", 400, 200, HeaderBar, border: new Vector4(60, 0, 60, 64));
        s.Add("ui_footer_bar", 400, 300, FooterBar, border: new Vector4(60, 64, 60, 0));

        s.Add("ui_coin_icon", 96, 96, c => Coin(c, 48, 46, 40));
        // The acorn is drawn for a box of 100, so the scale of 0.96 brings it to the 96 px of this
        // icon.
        s.Add("ui_acorn_icon", 96, 96, c => c.At(0, -2, 0.96f, Acorn));
        s.Add("ui_balloon_icon", 96, 96, c => c.At(16, 2, 0.29f, IslandArt.Balloon));
        s.Add("ui_menu_tent", 120, 120, Tent);
        s.Add("ui_settings_gear", 96, 96, Gear);
        s.Add("ui_back_arrow", 96, 96, BackArrow);
        s.Add("ui_close_x", 72, 72, c => Cross(c, 36, 36, 20, 20, 11));
        s.Add("ui_badge", 48, 48, Badge);
        s.Add("ui_gauge_frame", 400, 56, GaugeFrame, border: new Vector4(32, 27, 32, 27));
        // Matches ui_gauge_frame: this bar starts at 1 and the frame's trough at 11, both 378 ×
        // 34, so a fill laid 10 px in from the frame's corner covers the trough exactly. The end
        // margins of 20 hold the round caps, which end at 18.
        s.Add("ui_gauge_fill", 380, 36, GaugeFill, border: new Vector4(20, 0, 20, 0));
        s.Add("ui_connection_icon", 160, 160, Connection);

        s.Add("ui_loading_bg", 1080, 1920, LoadingBackdrop);
        s.Add("title_logo", 900, 420, Logo);
        s.Add("title_vignette", 1080, 1920, Vignette);

        s.AddLabel("text_img_next", "つぎへ", 250, 92, 58);
        s.AddLabel("text_img_close", "とじる", 250, 92, 58);
        s.AddLabel("text_img_nomoney", "コインが足りない", 510, 92, 52);
        s.AddLabel("text_img_levelmax", "レベルMAX", 380, 92, 56, Pal.Coin);
        s.AddLabel("text_img_invitation", "招待する", 320, 92, 58);
        s.AddLabel("text_img_start", "タップしてスタート", 820, 124, 74);
        s.AddLabel("text_img_ok", "OK", 180, 92, 62);
        s.AddLabel("text_img_cancel", "キャンセル", 380, 92, 56);
        return s;
    }

    // ---- buttons and frames -------------------------------------------------------------

    private static void Button(IVectorCanvas c, float w, float h, float r, Color face, Color? edge = null)
    {
        // The 3 px inset leaves room for the outline. The face height fh is 4 px less than the
        // body, which lets the edge colour show below it: at 96 px tall the face ends at 89 and
        // the body at 93.
        float x = 3, y = 3, bw = w - 6, bh = h - 6, fh = bh - 4;
        // Without an edge colour the edge is a darkened face. The cream button passes its own
        // brown instead.
        c.Paint(RRect(x, y, bw, bh, r), edge ?? Dark(face, 0.3f), 0);
        c.PaintV(RRect(x, y, bw, fh, r), y, y + fh, Light(face, 0.2f), face, 0);
        // The gloss has a radius of half its height, which makes it a pill, and it narrows as the
        // corner radius grows so that it stays clear of the corners.
        c.Paint(RRect(x + r * 0.45f, y + 6, bw - r * 0.9f, fh * 0.3f, fh * 0.15f), Pal.White.WithAlpha(0.3f), 0);
        c.Outline(RRect(x, y, bw, bh, r), 5);
    }

    private static void CloseButton(IVectorCanvas c)
    {
        var face = UiColors.CloseButtonFace;
        c.Paint(Circle(48, 48, 44), Dark(face, 0.3f), 0);
        // Two px smaller and two px higher than the circle below it: both tops meet at y = 4,
        // while the bottoms lie at 88 and 92, which gives the same 4 px edge as the other buttons.
        c.PaintV(Circle(48, 46, 42), 4, 88, Light(face, 0.2f), face, 0);
        c.Gloss(40, 24, 20, 8, 0.3f);
        c.Outline(Circle(48, 48, 44), 5);
        Cross(c, 48, 46, 15, 16, 9);
    }

    /// <summary>A white cross with a brown outline.</summary>
    private static void Cross(IVectorCanvas c, float x, float y, float r, float outer, float inner)
    {
        // Both brown strokes come before both white ones; finishing one diagonal at a time would
        // draw a brown line across the white of the first. The visible outline is (outer - inner)
        // / 2, so 20 and 11 give 4.5 px.
        foreach (var (col, wdt) in new[] { (Pal.Line, outer), (Pal.White, inner) })
        {
            c.Line2(x - r, y - r, x + r, y + r, col, wdt);
            c.Line2(x + r, y - r, x - r, y + r, col, wdt);
        }
    }

    /// <summary>The cream panel; with a title height it becomes the dialog frame with its ribbon band.</summary>
    private static void Panel(IVectorCanvas c, float w, float h, float title)
    {
        var body = RRect(4, 4, w - 8, h - 8, 28);
        c.Paint(body, Pal.PanelShadow, 0);
        // Everything in here is clipped to the rounded body, so plain rectangles may run past its
        // corners.
        c.Inside(body, () =>
        {
            // The cream is the body moved down 10 px, so a strip of the shadow colour stays
            // visible along the top. In the dialog frame the title band covers that strip.
            c.BeginPath(); c.AddRoundRect(4, 4 + 10, w - 8, h - 8, 28); c.Fill(Pal.Panel);
            if (title > 0)
            {
                c.BeginPath(); c.AddRect(0, 0, w, title + 4); c.FillLinear(0, 0, 0, title, UiColors.TitleBarLight, Pal.Alt);
                c.BeginPath(); c.AddRect(0, 10, w, 6); c.Fill(Pal.White.WithAlpha(0.3f));
                c.BeginPath(); c.AddRect(0, title + 4, w, 10); c.Fill(Pal.PanelShadow);
                // Starts and ends 10 px outside the sprite, so the ends of the stroke are never
                // seen.
                c.Line2(-10, title + 4, w + 10, title + 4, Dark(Pal.Alt, 0.35f), 5);
            }
        });
        // Outlined after the clip has ended, otherwise the outer half of the stroke would be cut
        // away.
        c.Outline(body, 6, Pal.PanelBorder);
        c.Outline(RRect(1, 1, w - 2, h - 2, 31), 2, Pal.Line.WithAlpha(0.5f));
    }

    private static void HeaderBar(IVectorCanvas c)
    {
        const float w = 400;
        // The body starts 60 px above the sprite and ends at 190, so the upper corners fall
        // outside and the bar seems to hang from the screen's top edge.
        var body = RRect(4, -60, w - 8, 250, 44);
        c.PaintV(body, 0, 190, Pal.Panel.WithAlpha(0.78f), Pal.Cream2.WithAlpha(0.9f), 0);
        c.Inside(body, () =>
        {
            c.BeginPath(); c.AddRect(0, 160, w, 40); c.FillLinear(0, 160, 0, 190, Pal.WoodLight, Pal.PanelBorder);
            c.Line2(-10, 160, w + 10, 160, Dark(Pal.PanelBorder, 0.3f), 4);
            c.Line2(-10, 168, w + 10, 168, Pal.White.WithAlpha(0.35f), 3);
        });
        c.Outline(body, 5);
    }

    private static void FooterBar(IVectorCanvas c)
    {
        const float w = 400;
        // The header turned over: the body runs from 10 to 370 in a sprite 300 px tall, so only
        // its upper corners show.
        var body = RRect(4, 10, w - 8, 360, 44);
        c.PaintV(body, 10, 300, Pal.Cream2.WithAlpha(0.9f), Pal.Panel.WithAlpha(0.8f), 0);
        c.Inside(body, () =>
        {
            c.BeginPath(); c.AddRect(0, 0, w, 44); c.FillLinear(0, 10, 0, 44, Pal.WoodLight, Pal.PanelBorder);
            c.Line2(-10, 44, w + 10, 44, Dark(Pal.PanelBorder, 0.3f), 4);
            c.Line2(-10, 20, w + 10, 20, Pal.White.WithAlpha(0.4f), 3);
        });
        c.Outline(body, 5);
    }

    private static void GaugeFrame(IVectorCanvas c)
    {
        c.Paint(RRect(3, 3, 394, 50, 25), Pal.Panel, 0);
        // The trough sits 8 px inside the frame and its radius is 8 less (17 against 25), which
        // keeps the wall equally thick around the round ends.
        c.PaintV(RRect(11, 11, 378, 34, 17), 11, 45, Pal.Trough, Pal.TroughLight, 0);
        c.Outline(RRect(3, 3, 394, 50, 25), 5);
    }

    private static void GaugeFill(IVectorCanvas c)
    {
        var bar = RRect(1, 1, 378, 34, 17);
        c.PaintV(bar, 1, 35, Pal.FireCore, Pal.Alt, 0);
        c.Paint(RRect(12, 6, 356, 8, 4), Pal.White.WithAlpha(0.5f), 0);
        c.Outline(bar, 2, Dark(Pal.Alt, 0.25f));
    }

    // ---- icons --------------------------------------------------------------------------

    internal static void Coin(IVectorCanvas c, float x, float y, float r)
    {
        // The rim is the same circle moved down by 12% of the radius, so only a crescent shows
        // under the face: 4.8 px for the icon's radius of 40. The 5 px outlines do not scale with
        // the radius.
        c.Paint(Circle(x, y + r * 0.12f, r), Pal.CoinRim, 5);
        c.PaintV(Circle(x, y, r), y - r, y + r, Light(Pal.Coin, 0.35f), Pal.Coin, 5);
        c.Outline(Circle(x, y, r * 0.72f), r * 0.09f, Pal.CoinRim);
        c.Paint(LeafShape(x - r * 0.3f, y + r * 0.38f, r * 0.85f, r * 0.3f, -55), Pal.CoinRim, 0);
        c.Line2(x - r * 0.3f, y + r * 0.38f, x - r * 0.42f, y + r * 0.52f, Pal.CoinRim, r * 0.08f);
        c.Paint(Sparkle(x - r * 0.45f, y - r * 0.45f, r * 0.28f), Pal.White.WithAlpha(0.85f), 0);
    }

    /// <summary>An acorn in a 100 × 100 box.</summary>
    internal static void Acorn(IVectorCanvas c)
    {
        var nut = Smooth(28, 46, 72, 46, 76, 70, 58, 90, 50, 96, 42, 90, 24, 70);
        c.Cel(nut, UiColors.AcornLit, UiColors.AcornShade, -6, -6, 5);
        c.Gloss(38, 64, 6, 10, 0.45f);
        var cap = Smooth(16, 50, 20, 28, 50, 18, 80, 28, 84, 50, 50, 56);
        c.Cel(cap, Pal.Walnut, Pal.WalnutDark, 0, -5, 5);
        // Ridges at x = 26, 40, 54 and 68. The outer two start 6 px lower because the cap slopes
        // down towards its sides.
        for (int i = 0; i < 4; i++) c.StrokeCurve(Dark(Pal.Trunk, 0.3f), 3, 26 + i * 14, 32 + (i is 0 or 3 ? 6 : 0), 30 + i * 14, 42, 26 + i * 14, 50);
        c.Paint(RRect(46, 6, 9, 18, 4), Pal.Trunk, 4);
    }

    private static void Tent(IVectorCanvas c)
    {
        var body = Poly(60, 16, 110, 102, 10, 102);
        c.Paint(body, Pal.Alt, 0);
        c.Inside(body, () =>
        {
            // Stripes fan out from one point above the peak and are 12 px wide at the bottom,
            // centred on x = 36, 60 and 84. The door painted later covers the lower part of the
            // middle one.
            foreach (var k in new[] { -2, 0, 2 })
                c.Paint(Poly(60, 10, 60 + k * 12 - 6, 110, 60 + k * 12 + 6, 110), Pal.Panel.WithAlpha(0.9f), 0);
            c.Paint(Poly(60, 16, 110, 102, 90, 102), Dark(Pal.Alt, 0.2f).WithAlpha(0.5f), 0);
        });
        c.Outline(body, 6);
        c.Paint(Poly(60, 52, 80, 102, 40, 102), Dark(Pal.Line, 0.1f), 5);
        c.Paint(Smooth(60, 52, 48, 80, 40, 102, 52, 100), Pal.Panel, 4);
        c.Line2(60, 18, 60, 4, Pal.Line, 5);
        c.Paint(Poly(62, 4, 82, 10, 62, 17), Pal.Red, 3);
        c.Line2(6, 104, 114, 104, Pal.Line, 6);
    }

    private static void Gear(IVectorCanvas c)
    {
        const int teeth = 8;
        var p = new List<float>();
        for (int i = 0; i < teeth; i++)
        {
            float a = i * MathF.Tau / teeth;
            // Four corners per tooth, from foot to tip and back to foot, as angle offset and
            // radius. The offsets must rise and stay under half a tooth step (π / 8, about 0.39),
            // or neighbouring teeth would cross.
            foreach (var (da, r) in new[] { (-0.3f, 34f), (-0.17f, 44f), (0.17f, 44f), (0.3f, 34f) })
            {
                p.Add(48 + r * MathF.Cos(a + da)); p.Add(48 + r * MathF.Sin(a + da));
            }
        }
        Action<IVectorCanvas> gear = Poly(p.ToArray());
        c.Cel(gear, UiColors.GearLit, Pal.Off, -3, -4, 0);
        c.Outline(gear, 5);
        c.Paint(Circle(48, 48, 14), Pal.PanelBorder, 5);
    }

    private static void BackArrow(IVectorCanvas c)
    {
        var shaft = Curve(74, 80, 82, 34, 44, 34);
        // The dark shaft goes first, then the head, then the white shaft. The white hides the
        // head's outline where the two join and leaves (30 - 18) / 2 = 6 px of dark along each
        // side.
        c.BeginPath(); shaft(c); c.Stroke(Pal.Line, 30);
        c.Paint(Poly(14, 36, 46, 12, 46, 60), Pal.White, 6);
        c.BeginPath(); shaft(c); c.Stroke(Pal.White, 18);
        c.BeginPath(); c.MoveTo(44, 34); c.LineTo(52, 34); c.Stroke(Pal.White, 18);
    }

    private static void Badge(IVectorCanvas c)
    {
        c.Paint(Circle(24, 24, 21), Pal.White, 0);
        c.PaintV(Circle(24, 24, 17), 7, 41, UiColors.BadgeLit, Pal.FireEdge, 0);
        c.Outline(Circle(24, 24, 21), 3);
        c.Paint(RRect(21, 10, 6, 17, 3), Pal.White, 0);
        c.Paint(Circle(24, 34, 3.6f), Pal.White, 0);
    }

    /// <summary>
    /// Only adds the points of an arc, so the caller must begin the path before it and stroke it
    /// after. Angles are in degrees and -90 points up; the arc is 14 straight pieces, about 6.4°
    /// each for a quarter circle.
    /// </summary>
    private static Action<IVectorCanvas> Arc(float cx, float cy, float r, float a0, float a1) => c =>
    {
        const int n = 14;
        for (int i = 0; i <= n; i++)
        {
            float a = (a0 + (a1 - a0) * i / n) * MathF.PI / 180f;
            if (i == 0) c.MoveTo(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)); else c.LineTo(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
    };

    private static void Connection(IVectorCanvas c)
    {
        // The radii are 25 apart and the dark strokes 22 wide, so 3 px stay open between the arcs.
        // A wider stroke would close the gaps.
        foreach (var r in new[] { 30f, 55f, 80f })
        {
            c.BeginPath(); Arc(80, 126, r, -135, -45)(c); c.Stroke(Pal.Line, 22);
            c.BeginPath(); Arc(80, 126, r, -135, -45)(c); c.Stroke(Pal.Off, 11);
        }
        c.Paint(Circle(80, 126, 12), Pal.Off, 5);
        c.Paint(Circle(126, 122, 26), Pal.FireEdge, 5);
        Cross(c, 126, 122, 10, 14, 7);
    }

    // ---- loading and title ---------------------------------------------------------------

    private static void LoadingBackdrop(IVectorCanvas c)
    {
        // Painted from back to front: sky, stars, moon, glow, sea, island. The shapes near the
        // waterline are placed relative to horizon and move with it, but the stars, the moon and
        // the start of the lower sky fade have fixed heights.
        const float w = 1080, h = 1920, horizon = 1240;
        c.BeginPath(); c.AddRect(0, 0, w, horizon); c.FillLinear(0, 0, 0, horizon, Pal.NightSky, UiColors.DuskHorizon);
        c.BeginPath(); c.AddRect(0, 700, w, horizon - 700); c.FillLinear(0, 700, 0, horizon, Pal.SkyLow.WithAlpha(0), Pal.SkyLow);
        for (int i = 0; i < 90; i++)
        {
            // Each star takes three neighbouring hash inputs, for x, y and radius, so no two stars
            // share an input.
            float x = Hash(i * 3) * w, y = Hash(i * 3 + 1) * 860, r = 1.5f + Hash(i * 3 + 2) * 3f;
            // Stars grow fainter towards the horizon, from 0.95 at the top to about 0.38 at y =
            // 860.
            float a = 0.35f + 0.6f * (1 - y / 900f);
            c.BeginPath(); c.AddCircle(x, y, r * 3); c.FillRadial(x, y, r * 3, Pal.White.WithAlpha(a * 0.35f), Pal.White.WithAlpha(0));
            c.BeginPath(); c.AddCircle(x, y, r); c.Fill(Pal.Starlight.WithAlpha(a));
        }
        foreach (var (x, y, r) in new[] { (180f, 220f, 16f), (860f, 380f, 12f), (640f, 140f, 10f) })
            c.Paint(Sparkle(x, y, r), Pal.Starlight.WithAlpha(0.9f), 0);
        // moon
        c.Paint(Circle(820, 200, 52), Pal.Moonlight, 0);
        c.BeginPath(); c.AddCircle(820, 200, 140); c.FillRadial(820, 200, 140, Pal.Moonlight.WithAlpha(0.25f), Pal.Moonlight.WithAlpha(0));
        // sun glow on the horizon
        c.BeginPath(); c.AddRect(0, horizon - 640, w, 640); c.FillRadial(540, horizon, 620, UiColors.SunsetGlow.WithAlpha(0.8f), UiColors.SunsetGlow.WithAlpha(0));
        // sea
        c.BeginPath(); c.AddRect(0, horizon, w, h - horizon); c.FillLinear(0, horizon, 0, h, UiColors.DuskSea, UiColors.DuskSeaDeep);
        // Alpha and width fall with i, to 0.145 and 2.7 px in the last round. Alpha would drop
        // below zero at i = 14, so adding more glints means changing the slopes too.
        for (int i = 0; i < 12; i++)
        {
            // The squared index spreads the glints out as they come nearer: the first lies 18 px
            // below the horizon, the last about 405 px.
            float y = horizon + 18 + i * i * 3.2f, half = 220 - i * 14 + Hash(i) * 30;
            float x = 540 + (Hash(i + 30) - 0.5f) * 80;
            c.Line2(x - half * (0.5f + Hash(i + 50) * 0.5f), y, x + half * (0.5f + Hash(i + 70) * 0.5f), y, UiColors.SunsetGlint.WithAlpha(0.75f - i * 0.055f), 6 - i * 0.3f);
        }
        // island silhouette
        var dusk = UiColors.DuskIsland;
        // The island's foot reaches 6 to 16 px below the horizon, over the sea already painted, so
        // no gap shows at the waterline.
        c.Paint(Smooth(330, horizon + 6, 380, horizon - 40, 470, horizon - 62, 600, horizon - 58, 700, horizon - 30, 760, horizon + 6, 540, horizon + 16), dusk, 0);
        c.Paint(Bumps(470, horizon - 110, 48, 40, 7, 0.22f), dusk, 0);
        // The trunk is centred under its crown at x = 470 and overlaps both crown and ground. All
        // share one colour, so they merge into one silhouette.
        c.Paint(RRect(462, horizon - 90, 16, 60, 6), dusk, 0);
        c.Paint(Bumps(630, horizon - 96, 34, 30, 6, 0.22f, 1), dusk, 0);
        c.Paint(RRect(624, horizon - 80, 12, 40, 5), dusk, 0);
        c.Paint(Poly(560, horizon - 78, 590, horizon - 40, 530, horizon - 40), UiColors.DuskTent, 0);
        c.Paint(Circle(560, horizon - 48, 6), Pal.Glow.WithAlpha(0.9f), 0);
    }

    private static void Logo(IVectorCanvas c)
    {
        const string title = "たぬき島";
        // the tail curls out behind the last letter
        var tail = Smooth(706, 320, 716, 200, 776, 100, 848, 52, 876, 130, 860, 240, 796, 330);
        c.Cel(tail, TitleColors.TailFur, TitleColors.TailShade, -10, -6, 7);
        c.Inside(tail, () =>
        {
            // Each stripe slants up to the right and runs from x = 700 to 920, wider than the
            // tail; the clip trims it to the fur.
            foreach (var y in TailStripes)
                c.Paint(Smooth(700, y + 30, 920, y - 50, 920, y - 18, 700, y + 66), TitleColors.TailStripe, 0);
            c.Paint(Circle(860, 70, 40), TitleColors.TailTip, 0);
        });
        // Comes after the stripes and the tip, which would otherwise cover the inner half of the
        // line.
        c.Outline(tail, 7);
        // The title is built up in four passes: a faint shadow 12 px lower, a dark outline of 24,
        // an orange one of 12, then the bare cream letters. Each pass covers the middle of the one
        // before, so the widest must come first.
        c.DrawText(title, 450, 310, 190, Pal.Line.WithAlpha(0.35f), TextAlign.Center, 1, 24, Pal.Line.WithAlpha(0.35f));
        c.DrawText(title, 450, 298, 190, Pal.Line, TextAlign.Center, 1, 24, Pal.Line);
        c.DrawText(title, 450, 298, 190, Pal.FireMid, TextAlign.Center, 1, 12, Pal.FireMid);
        c.DrawText(title, 450, 298, 190, Pal.Panel, TextAlign.Center, 1);
        // the magic leaf on the first letter
        var leaf = LeafShape(96, 128, 120, 40, -62);
        c.Cel(leaf, Pal.Grass, Pal.Leaf, -6, -6, 6);
        c.StrokeCurve(Pal.LeafDark, 4, 96, 128, 118, 80, 148, 24);
        c.Line2(96, 128, 84, 150, Pal.Line, 6);
        // ribbon
        var ribbon = Smooth(210, 330, 450, 316, 690, 330, 684, 396, 450, 384, 216, 396);
        // The two ribbon ends mirror each other around x = 450 and are painted first, so that the
        // ribbon covers their inner edges at 236 and 664.
        c.Paint(Poly(186, 344, 236, 340, 236, 404, 186, 412, 204, 378), Dark(Pal.Price, 0.25f), 5);
        c.Paint(Poly(714, 344, 664, 340, 664, 404, 714, 412, 696, 378), Dark(Pal.Price, 0.25f), 5);
        c.Paint(ribbon, Pal.Price, 5);
        c.DrawText("たぬきのキャンプ島", 450, 372, 38, Pal.Panel, TextAlign.Center, 1);
        foreach (var (x, y, r) in new[] { (60f, 250f, 18f), (850f, 350f, 14f), (30f, 60f, 12f) })
            c.Paint(Sparkle(x, y, r), Pal.Coin, 0);
    }

    private static void Vignette(IVectorCanvas c)
    {
        // Clear at the centre and darker outwards. The farthest corner is about 1154 px away,
        // short of the 1250 radius, so the full 0.42 is not reached. The next two layers add to
        // this at the top and bottom; between y = 560 and 1380 it works alone.
        c.BeginPath(); c.AddRect(0, 0, 1080, 1920); c.FillRadial(540, 900, 1250, Pal.Night.WithAlpha(0), Pal.Night.WithAlpha(0.42f));
        c.BeginPath(); c.AddRect(0, 0, 1080, 560); c.FillLinear(0, 0, 0, 560, Pal.Night.WithAlpha(0.25f), Pal.Night.WithAlpha(0));
        c.BeginPath(); c.AddRect(0, 1380, 1080, 540); c.FillLinear(0, 1380, 0, 1920, Pal.Night.WithAlpha(0), Pal.Night.WithAlpha(0.4f));
    }
}
