/*
 * Draws the menu's sprites in code and builds the skeleton that animates the reward celebration.
 * Build lists each sprite's name, pixel size, border and drawing method, and Defs and Register
 * share that one list, made on first use. The drawing methods keep no state and paint back to
 * front in the pixel coordinates of their own sprite, with y growing downwards. BuildCelebration
 * picks up the menu_fx sprites by name, so renaming one means changing it in both places. The
 * skeleton works in units with y growing upwards, and OneShot writes the keys of its three short
 * clips.
 */
using System.Numerics;
using TanukiIsland.Engine;
using static TanukiIsland.Game.Content.Art.Kit;

namespace TanukiIsland.Game.Content.Art;

/// <summary>Colours of these pictures that the shared palette (<see cref="Pal"/>) does not have.</summary>
internal static class MenuColors
{
    public static readonly Color OffLabel = Color.Hex("#F3EEE6");
    public static readonly Color RowFill = Color.Hex("#FFFBF0");
    public static readonly Color StatusStrip = Color.Hex("#D9A877");
    public static readonly Color Pill = Color.Hex("#8CB8D0");
    public static readonly Color IconFrameFill = Color.Hex("#FCEFD6");
    public static readonly Color TabIdle = Color.Hex("#E8D2AE");
    public static readonly Color TanukiFur = Color.Hex("#A8784C");
    public static readonly Color TanukiMuzzle = Color.Hex("#F7E6C6");
    public static readonly Color StarLit = Color.Hex("#FFE98A");
    public static readonly Color SlotLocked = Color.Hex("#D8D0C4");
    public static readonly Color SlotOpen = Color.Hex("#FFF8E8");
    public static readonly Color KnobShade = Color.Hex("#EFE6D6");
    public static readonly Color StageSky = Color.Hex("#9ED2EE");
    public static readonly Color StageFloor = Color.Hex("#FBE3C0");
    public static readonly Color Rays = Color.Hex("#FFF3C0");
}

/// <summary>
/// The menu's sprites (atlas "menu"): the status strip and its stump slots
/// ("menu_img_itemframe_01" with an item, "_02" open and empty, "_00" still locked), the tabs and
/// their icons, the list rows and the icon frame, the level stars ("menu_img_star_01" filled,
/// "menu_img_star_00" not reached), the question mark over kinds not met, the small icons (heart,
/// magnifier, tick, arrow), the island page's slider, the set switch, the labels drawn as pictures
/// ("text_img_levelup", "text_img_receive", "text_img_on", "text_img_off"), the stage of the detail
/// dialog, and the pieces of the celebration skeleton (rays, ribbons, confetti, sparkles).
/// </summary>
public static class MenuArt
{
    public const string Atlas = "menu";
    /// <summary>
    /// Stays null until first use because Build reads ConfettiColors, which is declared further
    /// down. Static fields are initialised in text order, so calling Build from an initialiser here
    /// would find that array still null.
    /// </summary>
    private static SpriteDefs? _defs;
    private static SkeletonData? _celebration;

    internal static IReadOnlyList<SpriteDef> Defs => (_defs ??= Build()).Items;

    public static void Register()
    {
        (_defs ??= Build()).Register(Atlas);
    }

    /// <summary>
    /// Shared by the icon frame's upper gradient and the magnifier's lens.
    /// </summary>
    private static readonly Color Sky = Color.Hex("#BFE3F2");
    private static readonly Color Heart = Color.Hex("#F2708A");
    private static readonly Color Locked = Color.Hex("#515151");

    /// <summary>
    /// The sizes given here and the numbers inside the drawing methods belong together: most
    /// methods have their canvas size written into their coordinates, so resizing a sprite means
    /// redrawing it as well. Only Block and Pill take their size as arguments.
    /// </summary>
    private static SpriteDefs Build()
    {
        var s = new SpriteDefs();
        s.Add("menu_row_bg", 200, 200, RowBackground, border: new Vector4(44, 44, 44, 48));
        s.Add("menu_status_bg", 200, 170, StatusBackground, border: new Vector4(48, 48, 48, 48));
        s.Add("menu_block_bg", 120, 120, c => Block(c, 120, 120), border: new Vector4(36, 36, 36, 36));
        s.Add("menu_icon_frame", 190, 190, IconFrame);
        // Both tab states share one size and border, so switching between them does not move the
        // layout. The border is 50 where the corners are round and only 20 on the cut lower edge.
        s.Add("menu_tab_on", 200, 104, c => Tab(c, true), border: new Vector4(50, 50, 50, 20));
        s.Add("menu_tab_off", 200, 104, c => Tab(c, false), border: new Vector4(50, 50, 50, 20));
        s.Add("menu_icon_tanuki", 80, 80, TanukiFace);
        s.Add("menu_icon_island", 80, 80, IslandIcon);
        s.Add("menu_icon_tool", 80, 80, GiftIcon);
        s.Add("menu_img_star_01", 48, 48, c => StarIcon(c, true));
        s.Add("menu_img_star_00", 48, 48, c => StarIcon(c, false));
        s.Add("menu_img_question", 120, 120, Question);
        s.Add("menu_img_itemframe_01", 110, 110, c => SlotFrame(c, 1));
        s.Add("menu_img_itemframe_02", 110, 110, c => SlotFrame(c, 2));
        s.Add("menu_img_itemframe_00", 110, 110, c => SlotFrame(c, 0));
        s.Add("menu_icon_heart", 56, 56, HeartIcon);
        s.Add("menu_icon_detail", 64, 64, Magnifier);
        s.Add("menu_img_check", 64, 64, Check);
        s.Add("menu_img_arrow", 64, 48, Arrow);
        // The side borders equal the margin plus the corner radius of the shape drawn: 2 + 18 = 20
        // here, 1 + 13 = 14 for the fill, and 2 + 24 = 26 for the pill. Change a radius and its
        // border has to follow, or the round ends reach into the middle section.
        s.Add("menu_slider_bg", 200, 40, SliderBack, border: new Vector4(20, 0, 20, 0));
        s.Add("menu_slider_fill", 180, 28, SliderFill, border: new Vector4(14, 0, 14, 0));
        s.Add("menu_switch_on", 200, 84, c => SwitchTrack(c, true));
        s.Add("menu_switch_off", 200, 84, c => SwitchTrack(c, false));
        s.Add("menu_switch_knob", 76, 76, Knob);
        s.Add("menu_chara_none", 200, 200, CharaStandIn);
        s.Add("menu_island_pic", 420, 260, IslandPicture);
        // The last border value is 100 so that it takes in the grass, whose highest point is at y
        // = 250 - 90 = 160 of 240.
        s.Add("menu_detail_stage", 240, 240, Stage, border: new Vector4(60, 60, 60, 100));
        s.Add("menu_pill", 120, 52, c => Pill(c, 120, 52), border: new Vector4(26, 0, 26, 0));

        s.AddLabel("text_img_levelup", "レベルアップ", 420, 92, 56);
        s.AddLabel("text_img_receive", "受け取る", 300, 92, 58);
        s.AddLabel("text_img_on", "ON", 90, 56, 38);
        s.AddLabel("text_img_off", "OFF", 100, 56, 38, MenuColors.OffLabel);

        s.Add("menu_fx_rays", 640, 640, Rays);
        // The text is part of the picture, so each message needs a ribbon sprite of its own, and
        // the skeleton swaps whole ribbons.
        s.Add("menu_fx_ribbon_welcome", 720, 160, c => Ribbon(c, "ようこそ！", Pal.Price));
        s.Add("menu_fx_ribbon_levelup", 720, 160, c => Ribbon(c, "レベルアップ！", Pal.Go));
        s.Add("menu_fx_ribbon_present", 720, 160, c => Ribbon(c, "プレゼント！", Pal.Blue));
        // One sprite per colour, numbered from 01, so six colours give menu_fx_confetti_01 to _06.
        // BuildCelebration repeats this name format.
        for (int i = 0; i < ConfettiColors.Length; i++)
        {
            // The loop variable is shared by all lambdas made in a for loop. Without this copy, a
            // lambda run after the loop would see i = 6, one past the last colour.
            int k = i;
            s.Add($"menu_fx_confetti_{i + 1:00}", 40, 28, c => Confetti(c, k));
        }
        s.Add("menu_fx_sparkle", 64, 64, c => c.Paint(Sparkle(32, 32, 28), Pal.White, 0));
        s.Add("menu_fx_star", 64, 64, c => c.Paint(Star(32, 33, 27, 12), Pal.Coin, 4));
        return s;
    }

    // ---- panels, rows, tabs ------------------------------------------------------------------

    private static void RowBackground(IVectorCanvas c)
    {
        // The shadow has the same size as the body but lies 6 pixels lower, so only a strip along
        // the bottom stays visible once the body covers it.
        c.Paint(RRect(4, 10, 192, 186, 30), Pal.PanelShadow, 0);
        var body = RRect(4, 4, 192, 186, 30);
        c.PaintV(body, 4, 190, MenuColors.RowFill, Pal.Panel, 0);
        c.Inside(body, () => { c.BeginPath(); c.AddRect(0, 150, 200, 50); c.Fill(Pal.Cream2.WithAlpha(0.55f)); });
        // The outline comes after the clipped band, because the band would otherwise cover the
        // inner half of the line. The other panels keep the same order.
        c.Outline(body, 5, Pal.PanelBorder);
    }

    private static void StatusBackground(IVectorCanvas c)
    {
        var body = RRect(4, 4, 192, 162, 34);
        c.PaintV(body, 4, 166, Pal.WoodLight, MenuColors.StatusStrip, 0);
        c.Inside(body, () =>
        {
            for (int i = 0; i < 4; i++) c.StrokeCurve(Dark(Pal.WoodLight, 0.12f), 3, -10, 40 + i * 34, 100, 30 + i * 34 + (i % 2) * 8, 210, 42 + i * 34);
            c.BeginPath(); c.AddRect(0, 0, 200, 18); c.Fill(Pal.White.WithAlpha(0.25f));
        });
        c.Outline(body, 6);
    }

    private static void Block(IVectorCanvas c, float w, float h)
    {
        var body = RRect(3, 3, w - 6, h - 6, 26);
        c.Paint(body, Pal.Panel, 0);
        c.Inside(body, () => { c.BeginPath(); c.AddRect(0, 0, w, 12); c.Fill(Pal.PanelShadow); });
        c.Outline(body, 4, Pal.PanelBorder);
    }

    private static void Pill(IVectorCanvas c, float w, float h)
    {
        // A radius of half the body height makes the ends full half circles: for h = 52 the body
        // is 48 high and the radius 24.
        var body = RRect(2, 2, w - 4, h - 4, (h - 4) / 2);
        c.Paint(body, MenuColors.Pill, 0);
        c.Outline(body, 3, Dark(MenuColors.Pill, 0.4f));
    }

    private static void IconFrame(IVectorCanvas c)
    {
        var body = RRect(5, 5, 180, 180, 36);
        c.PaintV(body, 5, 185, Sky, MenuColors.IconFrameFill, 0);
        c.Inside(body, () =>
        {
            // Both ellipses are centred below the body's lower edge at y = 185, so the clip leaves
            // only their tops, which read as a low hill.
            c.Paint(Ellipse(95, 196, 120, 52), Pal.Grass.WithAlpha(0.7f), 0);
            c.Paint(Ellipse(95, 200, 100, 40), Pal.GrassDark.WithAlpha(0.45f), 0);
        });
        c.Outline(body, 6, Pal.PanelBorder);
        c.Outline(RRect(14, 14, 162, 162, 28), 3, Pal.White.WithAlpha(0.6f));
    }

    private static void Tab(IVectorCanvas c, bool on)
    {
        var face = on ? Pal.Alt : MenuColors.TabIdle;
        // The body is 120 high and ends at y = 124, while the clip ends at 104. This cuts off the
        // bottom edge with its outline, so the tab looks open towards the page below. The gradient
        // stops at 104 so that the full face colour is reached at the visible edge.
        var body = RRect(4, 4, 192, 120, 34);
        c.Inside(RRect(0, 0, 200, 104, 0), () =>
        {
            c.PaintV(body, 4, 104, Light(face, 0.25f), face, 0);
            c.BeginPath(); c.AddRect(0, 10, 200, 8); c.Fill(Pal.White.WithAlpha(on ? 0.35f : 0.2f));
            c.Outline(body, 5, on ? Pal.Line : Pal.PanelBorder);
        });
    }

    // ---- tab icons ------------------------------------------------------------------------------

    private static void TanukiFace(IVectorCanvas c)
    {
        var fur = MenuColors.TanukiFur;
        // Ears go first so that the head covers their lower parts. The dark mask must come before
        // the eyes, which are white dots on top of it.
        c.Paint(Circle(20, 22, 12), fur, 4);
        c.Paint(Circle(60, 22, 12), fur, 4);
        var head = Smooth(8, 44, 14, 18, 40, 12, 66, 18, 72, 44, 62, 68, 40, 72, 18, 68);
        c.Cel(head, fur, Dark(fur, 0.2f), -3, -4, 4);
        c.Paint(Smooth(16, 42, 30, 32, 40, 40, 50, 32, 64, 42, 52, 50, 40, 46, 28, 50), Pal.Line, 0);
        c.Paint(Ellipse(40, 56, 14, 10), MenuColors.TanukiMuzzle, 0);
        c.Paint(Circle(30, 42, 3.4f), Pal.White, 0);
        c.Paint(Circle(50, 42, 3.4f), Pal.White, 0);
        c.Paint(Ellipse(40, 52, 4, 3), Pal.Line, 0);
    }

    private static void IslandIcon(IVectorCanvas c)
    {
        c.Paint(Ellipse(40, 62, 36, 12), Pal.SeaShallow, 0);
        c.Paint(Smooth(10, 60, 22, 46, 56, 44, 70, 60, 40, 66), Pal.Sand, 4);
        c.StrokeCurve(Pal.Trunk, 6, 40, 56, 44, 38, 40, 20);
        // The angles lie in mirrored pairs around -90, which points straight up because y grows
        // downwards, so the palm's leaves fan out evenly to both sides.
        foreach (var a in new[] { -160f, -120f, -60f, -20f })
            c.Paint(LeafShape(40, 20, 24, 8, a), Pal.Leaf, 3);
        c.Paint(Circle(40, 20, 4), Pal.Trunk, 0);
    }

    private static void GiftIcon(IVectorCanvas c)
    {
        c.Paint(RRect(12, 32, 56, 38, 6), Pal.Price, 4);
        c.Paint(RRect(8, 22, 64, 16, 5), Light(Pal.Price, 0.15f), 4);
        c.Paint(RRect(34, 22, 12, 48, 2), Pal.Coin, 3);
        c.Paint(Smooth(40, 22, 24, 6, 18, 18, 30, 24), Pal.Coin, 3);
        c.Paint(Smooth(40, 22, 56, 6, 62, 18, 50, 24), Pal.Coin, 3);
    }

    // ---- stars, question, small icons -------------------------------------------------------------

    private static void StarIcon(IVectorCanvas c, bool filled)
    {
        var star = Star(24, 25.5f, 21, 9.5f);
        if (filled)
        {
            c.PaintV(star, 4, 46, MenuColors.StarLit, Pal.Coin, 0);
            c.Gloss(18, 18, 5, 3, 0.6f);
            // The thin darker line runs along the middle of this wider one, leaving a lighter rim
            // about 1 pixel wide on each side.
            c.Outline(star, 3.5f, Pal.CoinRim);
            c.Outline(star, 1.5f, Dark(Pal.CoinRim, 0.3f));
        }
        else
        {
            c.Paint(star, Pal.PanelShadow, 0);
            c.Outline(star, 3, Pal.PanelBorder.WithAlpha(0.8f));
        }
    }

    private static void Question(IVectorCanvas c)
    {
        c.DrawText("？", 60, 96, 104, Pal.White, TextAlign.Center, 1, 12, Pal.Line);
    }

    /// <summary>A stump slot: 1 holds an item (gold rim), 2 is open and empty (dashed ring), 0 is still locked.</summary>
    private static void SlotFrame(IVectorCanvas c, int kind)
    {
        var body = RRect(4, 4, 102, 102, 26);
        if (kind == 0)
        {
            c.PaintV(body, 4, 106, MenuColors.SlotLocked, Pal.Off, 0);
            c.Outline(body, 5, Dark(Pal.Off, 0.35f));
            // a small padlock above the level text
            c.BeginPath(); c.MoveTo(45, 44); c.LineTo(45, 34); c.QuadTo(45, 24, 55, 24); c.QuadTo(65, 24, 65, 34); c.LineTo(65, 44); c.Stroke(Locked, 6);
            c.Paint(RRect(39, 40, 32, 26, 6), Locked, 0);
            // Painted in the slot's own upper colour, so the keyhole looks cut through the lock.
            c.Paint(Circle(55, 52, 4), MenuColors.SlotLocked, 0);
            return;
        }
        // Kinds 1 and 2 share this face and stump and differ only in what follows. Any value other
        // than 0 and 1 is drawn as the empty slot.
        c.PaintV(body, 4, 106, MenuColors.SlotOpen, Pal.Cream2, 0);
        // the cut face of the stump the item stands on
        c.Paint(Ellipse(55, 80, 38, 14), Pal.Trunk, 4);
        c.Paint(Ellipse(55, 77, 32, 10), Pal.WoodLight, 0);
        c.Outline(Ellipse(55, 77, 20, 6), 2, Dark(Pal.WoodLight, 0.25f));
        if (kind == 1)
        {
            c.Outline(body, 7, Pal.CoinRim);
            c.Outline(RRect(9, 9, 92, 92, 22), 3, Pal.Coin);
            c.Paint(Sparkle(90, 20, 9), Pal.Coin, 0);
        }
        else
        {
            c.Outline(body, 5, Pal.PanelBorder);
            for (int i = 0; i < 12; i++)
            {
                // Each dash covers 15 degrees and is followed by a gap of 15, and twelve of them
                // close the ring. The ring is an ellipse of 30 by 24 around (55, 44), so dash 0
                // runs from (85, 44) to about (84, 50.2).
                float a0 = i * 30 * MathF.PI / 180f, a1 = (i * 30 + 15) * MathF.PI / 180f;
                c.Line2(55 + 30 * MathF.Cos(a0), 44 + 24 * MathF.Sin(a0), 55 + 30 * MathF.Cos(a1), 44 + 24 * MathF.Sin(a1), Pal.PanelBorder, 4);
            }
            // These two strokes cross in the middle of the ring and form a plus sign, 20 pixels
            // each way.
            c.Line2(55, 34, 55, 54, Pal.PanelBorder, 5);
            c.Line2(45, 44, 65, 44, Pal.PanelBorder, 5);
        }
    }

    private static void HeartIcon(IVectorCanvas c)
    {
        var h = Smooth(28, 50, 6, 30, 8, 10, 22, 8, 28, 16, 34, 8, 48, 10, 50, 30);
        c.PaintV(h, 6, 50, Light(Heart, 0.25f), Heart, 0);
        c.Gloss(18, 18, 5, 4, 0.55f);
        c.Outline(h, 4);
    }

    private static void Magnifier(IVectorCanvas c)
    {
        c.Paint(Circle(32, 32, 29), Pal.White, 0);
        c.Outline(Circle(32, 32, 29), 3, Pal.PanelBorder);
        // The handle starts just outside the lens, whose edge lies at about 35.5 on the diagonal,
        // and the lens outline painted next covers the join.
        c.Line2(36, 36, 48, 48, Pal.Line, 9);
        c.Paint(Circle(27, 27, 12), Sky, 5);
        c.Gloss(23, 22, 4, 3, 0.8f);
    }

    private static void Check(IVectorCanvas c)
    {
        c.PaintV(Circle(32, 32, 28), 4, 60, Light(Pal.Go, 0.2f), Pal.Go, 4);
        // The same path is stroked twice, 11 wide in the line colour and then 6 wide in white,
        // which leaves a dark rim of 2.5 pixels around the tick.
        c.BeginPath(); c.MoveTo(18, 33); c.LineTo(28, 43); c.LineTo(46, 22); c.Stroke(Pal.Line, 11);
        c.BeginPath(); c.MoveTo(18, 33); c.LineTo(28, 43); c.LineTo(46, 22); c.Stroke(Pal.White, 6);
    }

    private static void Arrow(IVectorCanvas c)
    {
        c.Paint(Poly(6, 16, 34, 16, 34, 4, 60, 24, 34, 44, 34, 32, 6, 32), Pal.Alt, 4);
    }

    private static void SliderBack(IVectorCanvas c)
    {
        c.Paint(RRect(2, 2, 196, 36, 18), Pal.Panel, 0);
        c.PaintV(RRect(8, 8, 184, 24, 12), 8, 32, Pal.TroughLight, Pal.Trough, 0);
        c.Outline(RRect(2, 2, 196, 36, 18), 4);
    }

    private static void SliderFill(IVectorCanvas c)
    {
        var bar = RRect(1, 1, 178, 26, 13);
        c.PaintV(bar, 1, 27, Light(Pal.Go, 0.3f), Pal.Go, 0);
        c.Paint(RRect(10, 5, 160, 6, 3), Pal.White.WithAlpha(0.5f), 0);
    }

    private static void SwitchTrack(IVectorCanvas c, bool on)
    {
        var face = on ? Pal.Go : Pal.Off;
        var body = RRect(3, 3, 194, 78, 39);
        // The darker shade is at the top, the reverse of the raised buttons and bars, so the track
        // looks sunk in and the knob seems to lie in it.
        c.PaintV(body, 3, 81, Dark(face, 0.15f), face, 0);
        c.Inside(body, () => { c.BeginPath(); c.AddRect(0, 54, 200, 30); c.Fill(Pal.White.WithAlpha(0.15f)); });
        c.Outline(body, 5);
    }

    private static void Knob(IVectorCanvas c)
    {
        c.Paint(Circle(38, 41, 33), Pal.Line.WithAlpha(0.25f), 0);
        c.PaintV(Circle(38, 37, 33), 4, 70, Pal.White, MenuColors.KnobShade, 0);
        c.Outline(Circle(38, 37, 33), 4);
        c.Gloss(30, 24, 10, 6, 0.7f);
    }

    /// <summary>A plain brown head and shoulders, shown until a kind's own icon exists.</summary>
    private static void CharaStandIn(IVectorCanvas c)
    {
        var fur = MenuColors.TanukiFur;
        c.Paint(Smooth(30, 200, 40, 140, 100, 124, 160, 140, 170, 200), fur, 6);
        c.Paint(Circle(54, 50, 22), fur, 6);
        c.Paint(Circle(146, 50, 22), fur, 6);
        var head = Smooth(28, 100, 40, 44, 100, 30, 160, 44, 172, 100, 150, 150, 100, 158, 50, 150);
        c.Cel(head, fur, Dark(fur, 0.2f), -6, -8, 6);
        c.Paint(Smooth(46, 98, 74, 76, 100, 92, 126, 76, 154, 98, 126, 114, 100, 104, 74, 114), Pal.Line, 0);
        c.Paint(Ellipse(100, 126, 30, 20), MenuColors.TanukiMuzzle, 0);
        c.Paint(Circle(76, 96, 7), Pal.White, 0);
        c.Paint(Circle(124, 96, 7), Pal.White, 0);
        c.Paint(Ellipse(100, 116, 9, 6), Pal.Line, 0);
    }

    private static void IslandPicture(IVectorCanvas c)
    {
        c.Paint(Ellipse(210, 200, 200, 52), Pal.SeaShallow, 0);
        c.Paint(Ellipse(210, 200, 170, 38), Pal.Foam, 0);
        var land = Smooth(40, 196, 70, 140, 170, 120, 300, 126, 380, 180, 330, 216, 210, 222, 90, 216);
        c.Cel(land, Pal.Sand, Pal.SandShadow, 0, -8, 5);
        c.Paint(Smooth(90, 178, 120, 140, 210, 128, 300, 140, 330, 178, 210, 190), Pal.Grass, 4);
        foreach (var (x, h) in new[] { (130f, 86f), (290f, 70f) })
        {
            // The trunk ends at y = 178 whatever h is, because its height makes up for its top.
            // For h = 86 it starts at 127 and is 51 high, and the crown is centred higher, at
            // 109.8, and painted over the trunk's top.
            c.Paint(RRect(x - 7, 170 - h * 0.5f, 14, h * 0.5f + 8, 6), Pal.Trunk, 4);
            c.Cel(Bumps(x, 170 - h * 0.7f, 38, 32, 7, 0.2f), Pal.Leaf, Pal.LeafDark, -4, -5, 4);
        }
        c.Paint(Poly(200, 130, 232, 172, 168, 172), Pal.Alt, 4);
        c.Paint(Circle(258, 170, 10), Pal.FireMid, 3);
        c.Paint(Circle(258, 166, 5), Pal.FireCore, 0);
        foreach (var (x, y, r) in new[] { (60f, 60f, 16f), (360f, 46f, 12f), (230f, 30f, 10f) })
            c.Paint(Sparkle(x, y, r), Pal.Coin, 0);
    }

    private static void Stage(IVectorCanvas c)
    {
        var body = RRect(4, 4, 232, 232, 40);
        c.PaintV(body, 4, 236, MenuColors.StageSky, MenuColors.StageFloor, 0);
        c.Inside(body, () =>
        {
            c.Paint(Ellipse(120, 250, 190, 90), Pal.Grass, 0);
            c.Paint(Ellipse(120, 262, 160, 70), Pal.GrassDark.WithAlpha(0.5f), 0);
        });
        c.Outline(body, 6, Pal.PanelBorder);
    }

    // ---- the celebration pieces ----------------------------------------------------------------------

    private static void Rays(IVectorCanvas c)
    {
        const float cx = 320, cy = 320;
        c.BeginPath(); c.AddCircle(cx, cy, 316); c.FillRadial(cx, cy, 316, Pal.Coin.WithAlpha(0.55f), Pal.Coin.WithAlpha(0));
        for (int i = 0; i < 12; i++)
        {
            // Twelve wedges, one every 30 degrees and each 12 wide. The turn in "menu_shine"
            // relies on this spacing.
            float a0 = (i * 30 - 6) * MathF.PI / 180f, a1 = (i * 30 + 6) * MathF.PI / 180f;
            c.BeginPath();
            c.MoveTo(cx, cy);
            c.LineTo(cx + 316 * MathF.Cos(a0), cy + 316 * MathF.Sin(a0));
            c.LineTo(cx + 316 * MathF.Cos(a1), cy + 316 * MathF.Sin(a1));
            c.ClosePath();
            c.FillRadial(cx, cy, 316, MenuColors.Rays.WithAlpha(0.75f), MenuColors.Rays.WithAlpha(0));
        }
        c.BeginPath(); c.AddCircle(cx, cy, 150); c.FillRadial(cx, cy, 150, Pal.White.WithAlpha(0.6f), Pal.White.WithAlpha(0));
    }

    private static void Ribbon(IVectorCanvas c, string text, Color face)
    {
        var dark = Dark(face, 0.3f);
        // The tails reach in to x = 90 and 630, under the band that starts at 70 and ends at 650,
        // so they must be painted first for the ribbon to look folded behind itself.
        c.Paint(Poly(10, 50, 90, 44, 90, 132, 10, 140, 40, 95), dark, 5);
        c.Paint(Poly(710, 50, 630, 44, 630, 132, 710, 140, 680, 95), dark, 5);
        var band = Smooth(70, 40, 360, 20, 650, 40, 650, 128, 360, 110, 70, 128);
        c.PaintV(band, 24, 128, Light(face, 0.2f), face, 5);
        c.Paint(Smooth(96, 50, 360, 32, 624, 50, 624, 60, 360, 44, 96, 60), Pal.White.WithAlpha(0.3f), 0);
        c.DrawText(text, 360, 96, 62, Pal.White, TextAlign.Center, 1, 8, Pal.Line);
    }

    /// <summary>
    /// The length of this array decides how many confetti sprites Build makes and how the skeleton
    /// deals them out, so a colour can be added here alone. Past twelve colours, the extra ones
    /// would have no piece to show them.
    /// </summary>
    private static readonly Color[] ConfettiColors =
    {
        Pal.Price, Pal.Coin, Pal.Go, Pal.Blue, Pal.Pink, Pal.Alt,
    };

    private static void Confetti(IVectorCanvas c, int k)
    {
        var col = ConfettiColors[k];
        // Even indexes become strips and odd ones ovals, so shape and colour vary together.
        if (k % 2 == 0) c.Paint(RRect(4, 5, 32, 18, 5), col, 3);
        else c.Paint(Ellipse(20, 14, 13, 10), col, 3);
    }

    // ---- the celebration skeleton -----------------------------------------------------------------

    /// <summary>Number of confetti pieces and sparkles in the celebration.</summary>
    private const int Pieces = 12, Sparkles = 6;

    /// <summary>
    /// The celebration shown behind and over the figure of a reward dialog, 1 unit = 100 canvas
    /// pixels at the views' usual scale. "menu_invitation" and "menu_levelup" (once, 1.4 s): the
    /// ribbon ("ようこそ！" or "レベルアップ！") drops in above the figure and stays, with a burst of
    /// confetti (or rising stars). "menu_present" (once): the present ribbon and confetti.
    /// "menu_shine" (loop, 4 s): the rays turn slowly behind the figure and sparkles breathe around it.
    /// Nothing shows in the setup pose.
    /// </summary>
    public static SkeletonData Celebration => _celebration ??= BuildCelebration();

    /// <summary>
    /// Height at which the ribbon comes to rest, in skeleton units above the root. OneShot ends the
    /// ribbon's movement on an offset of 0, 0 from here.
    /// </summary>
    public const float RibbonY = 2.3f;

    private static SkeletonData BuildCelebration()
    {
        var b = new SkeletonBuilder("menu_celebration");
        // Names tie the parts together: bones come first, then slots on those bones, then regions
        // in those slots. No slot is given a starting attachment, so every clip has to key the
        // ones it wants shown.
        b.Bone("root").Bone("rays", "root").Bone("ribbon", "root", y: RibbonY);
        for (int i = 0; i < Pieces; i++) b.Bone($"piece{i}", "root");
        for (int i = 0; i < Sparkles; i++) b.Bone($"sparkle{i}", "root", x: SparkleAt(i).X, y: SparkleAt(i).Y);
        b.Slot("rays", "rays");
        for (int i = 0; i < Sparkles; i++) b.Slot($"sparkle{i}", $"sparkle{i}");
        for (int i = 0; i < Pieces; i++) b.Slot($"piece{i}", $"piece{i}");
        b.Slot("ribbon", "ribbon");
        // Sizes are the sprite's pixels divided by 100, for example 640 to 6.4 and 720 by 160 to
        // 7.2 by 1.6. Sparkles and stars are the exception, with 64 pixels shown at 0.5.
        b.Region("rays", "rays", "menu_fx_rays", width: 6.4f, height: 6.4f);
        b.Region("ribbon", "welcome", "menu_fx_ribbon_welcome", width: 7.2f, height: 1.6f);
        b.Region("ribbon", "levelup", "menu_fx_ribbon_levelup", width: 7.2f, height: 1.6f);
        b.Region("ribbon", "present", "menu_fx_ribbon_present", width: 7.2f, height: 1.6f);
        for (int i = 0; i < Sparkles; i++) b.Region($"sparkle{i}", "sparkle", "menu_fx_sparkle", width: 0.5f, height: 0.5f);
        for (int i = 0; i < Pieces; i++)
        {
            // The remainder deals the six colours over the twelve pieces, so pieces 0 and 6 both
            // use _01. Each piece also holds a star, and the clip picks one of the two.
            b.Region($"piece{i}", "confetti", $"menu_fx_confetti_{i % ConfettiColors.Length + 1:00}", width: 0.4f, height: 0.28f);
            b.Region($"piece{i}", "star", "menu_fx_star", width: 0.5f, height: 0.5f);
        }

        OneShot(b.Animation("menu_invitation", 1.4f), "welcome", "confetti", burst: true);
        OneShot(b.Animation("menu_levelup", 1.4f), "levelup", "star", burst: false);
        OneShot(b.Animation("menu_present", 1.4f), "present", "confetti", burst: true);

        const float loop = 4f;
        var shine = b.Animation("menu_shine", loop);
        shine.Attachment("rays").Key(0, "rays");
        // A turn of 30 degrees is exactly one ray spacing, so the last frame looks like the first
        // and the loop has no jump. Another ray count needs another angle here.
        shine.Rotate("rays").Key(0, 0).Key(loop, -30);
        shine.Scale("rays").Key(0, 0.96f, 0.96f, KeyEase.InOutSine).Key(loop / 2, 1.04f, 1.04f, KeyEase.InOutSine).Key(loop, 0.96f, 0.96f);
        for (int i = 0; i < Sparkles; i++)
        {
            float off = i * loop / Sparkles;
            shine.Attachment($"sparkle{i}").Key(0, "sparkle");
            // Each sparkle swells and fades once per two seconds, out of step with its neighbours.
            var sc = shine.Scale($"sparkle{i}");
            var col = shine.Color($"sparkle{i}");
            float[] t = { 0, 1, 2, 3, 4 };
            for (int k = 0; k < t.Length; k++)
            {
                // The phase repeats every 2 seconds and the loop lasts 4, so the keys at 0 and 4
                // are equal and the loop closes smoothly. For sparkle 1, off is 0.667 and v
                // alternates between about 0.93 and 0.07, which gives scales of 1.05 and 0.45 and
                // alphas of 0.95 and 0.30.
                float phase = ((t[k] + off) % 2f) / 2f;
                float v = 0.5f + 0.5f * MathF.Sin(phase * MathF.Tau);
                sc.Key(t[k], 0.4f + 0.7f * v, 0.4f + 0.7f * v, KeyEase.InOutSine);
                col.Key(t[k], Color.White.WithAlpha(0.25f + 0.75f * v), KeyEase.InOutSine);
            }
        }
        return b.Build();
    }

    private static Vector2 SparkleAt(int i)
    {
        // Places the sparkles 60 degrees apart, starting at 20, on two alternating radii and
        // slightly flattened in height. Sparkle 0 lands at about (2.07, 0.68).
        float a = (i * 60 + 20) * MathF.PI / 180f, r = i % 2 == 0 ? 2.2f : 1.8f;
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a) * 0.9f);
    }

    /// <summary>
    /// Writes one clip: the named ribbon drops in, and all pieces show the given attachment, either
    /// bursting out or rising. The keys end at 1.4, so the clip passed in must be created with that
    /// same length.
    /// </summary>
    private static void OneShot(SkeletonClipBuilder a, string ribbon, string piece, bool burst)
    {
        a.Attachment("ribbon").Key(0, ribbon);
        // The ribbon overshoots to 1.08 just as its drop ends at 0.45, then settles at 1 by 0.7.
        a.Scale("ribbon").Key(0, 0.2f, 0.2f, KeyEase.OutBack).Key(0.45f, 1.08f, 1.08f, KeyEase.InOutSine).Key(0.7f, 1f, 1f);
        a.Translate("ribbon").Key(0, 0, 0.6f, KeyEase.OutQuad).Key(0.45f, 0, 0);
        a.Color("ribbon").Key(0, Color.White.WithAlpha(0), KeyEase.OutQuad).Key(0.2f, Color.White);
        for (int i = 0; i < Pieces; i++)
        {
            string slot = $"piece{i}";
            // Two values per piece from different seeds, so that its direction and distance do not
            // vary in step. They depend only on i, so the pieces fly the same way each time.
            float h = Hash(i * 7 + 3), h2 = Hash(i * 11 + 5);
            // The null key removes the piece at the end. The ribbon gets no such key, which is why
            // it stays.
            a.Attachment(slot).Key(0, piece).Key(1.4f, null);
            if (burst)
            {
                // A burst from above the figure that falls and fades.
                float ang = (200 + 140 * (i + h * 0.6f) / Pieces) * MathF.PI / 180f;
                float dist = 2.2f + 1.4f * h2;
                float x1 = MathF.Cos(ang) * dist, y1 = 1.2f - MathF.Sin(ang) * dist * 0.8f;
                a.Translate(slot).Key(0, 0, 1.2f, KeyEase.OutQuad).Key(0.55f, x1, y1, KeyEase.InQuad).Key(1.4f, x1 * 1.15f, y1 - 1.6f);
                a.Rotate(slot).Key(0, 0).Key(1.4f, (h - 0.5f) * 720);
            }
            else
            {
                // Stars rise around the figure and fade.
                float x = (i - (Pieces - 1) / 2f) * 0.42f + (h - 0.5f) * 0.3f;
                float y0 = -2f + h2 * 0.6f, delay = h * 0.35f;
                // The first two keys hold the same position, so the star waits for its delay
                // before rising and the row does not lift off as one line.
                a.Translate(slot).Key(0, x, y0).Key(delay, x, y0, KeyEase.OutQuad).Key(1.4f, x * 1.2f, y0 + 3.2f + h2);
                a.Scale(slot).Key(0, 0.6f, 0.6f).Key(1.4f, 1.1f, 1.1f);
            }
            a.Color(slot).Key(0, Color.White).Key(0.9f, Color.White, KeyEase.InQuad).Key(1.4f, Color.White.WithAlpha(0));
        }
    }
}
