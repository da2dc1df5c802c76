using System.Globalization;
using System.Numerics;
using TanukiIsland.Engine;
using static TanukiIsland.Game.Content.Art.Kit;

namespace TanukiIsland.Game.Content.Art;

/// <summary>
/// The first-time screens' sprites (atlas "tutorial"): the tutorial dialog's arrows, decorations
/// and banner frame, the thirteen banners "tut_img_01" … "tut_img_13" (each a small picture of what
/// its page explains, drawn from the game's own island, interface and tanuki art), the sleep
/// dialog's picture, the settings switches and icons, the title logo, and the pieces of the
/// opening and the ending. Banners show real tanukis: the tanuki skeleton posed in one of its
/// motions and painted part by part.
/// </summary>
public static class TutorialArt
{
    /// <summary>Heights of the two dark stripes across the title's tanuki tail.</summary>
    private static readonly float[] TailStripes = { 150f, 230f };

    public const string Atlas = "tutorial";
    public const int BannerW = 860, BannerH = 480;
    private static SpriteDefs? _defs;

    internal static IReadOnlyList<SpriteDef> Defs => (_defs ??= Build()).Items;

    /// <summary>Adds these sprites and the tanuki's (which the banners, the opening and the ending show); harmless twice.</summary>
    public static void Register()
    {
        TanukiSkeleton.Register();
        Paint.Prepare();
        (_defs ??= Build()).Register(Atlas);
    }

    /// <summary>Every banner name, in page order of the five tutorials.</summary>
    public static readonly string[] Banners =
    {
        "tut_img_01", "tut_img_02", "tut_img_03", "tut_img_04", "tut_img_05", "tut_img_06", "tut_img_07",
        "tut_img_08", "tut_img_09", "tut_img_10", "tut_img_11", "tut_img_12", "tut_img_13",
    };

    private static SpriteDefs Build()
    {
        var s = new SpriteDefs();
        // the tutorial dialog
        s.Add("tut_arrow_next", 130, 150, c => ArrowButton(c, true));
        s.Add("tut_arrow_back", 130, 150, c => ArrowButton(c, false));
        s.Add("tut_deco_next", 70, 420, c => PagePeek(c, true));
        s.Add("tut_deco_back", 70, 420, c => PagePeek(c, false));
        s.Add("tut_banner_frame", 200, 200, BannerFrame, border: new Vector4(40, 40, 40, 40));
        s.Add("tut_corner_leaf", 150, 120, CornerLeaves);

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

        // the sleep dialog
        s.Add("sleep_img", 640, 330, SleepPicture);

        // the settings panel
        s.Add("set_toggle_on", 300, 116, c => ToggleBody(c, true));
        s.Add("set_toggle_off", 300, 116, c => ToggleBody(c, false));
        s.Add("set_toggle_knob", 100, 100, ToggleKnob);
        s.Add("set_text_on", 120, 64, c => c.Label("ON", 120, 64, 46));
        s.Add("set_text_off", 120, 64, c => c.Label("OFF", 120, 64, 46, Pal.Panel));
        s.Add("set_icon_bgm", 100, 100, IconMusic);
        s.Add("set_icon_se", 100, 100, IconSpeaker);
        s.Add("set_icon_notice", 100, 100, IconBell);
        s.Add("set_icon_vibration", 100, 100, IconVibration);
        s.Add("set_row", 200, 150, SettingRow, border: new Vector4(60, 60, 60, 60));

        // the title
        s.Add("title_logo_main", 940, 470, TitleLogo);

        // the opening and the ending
        s.Add("op_bg", 1080, 1920, c => Beach(c, night: false));
        s.Add("ed_bg", 1080, 1920, c => Beach(c, night: true));
        s.Add("op_wave", 1300, 150, Wave);
        s.Add("op_sparkle", 90, 90, c => { c.Paint(Sparkle(45, 45, 42), Pal.Coin.WithAlpha(0.95f), 0); c.Paint(Sparkle(45, 45, 20), Pal.White, 0); });
        s.Add("op_hand", 300, 420, Hand);
        s.Add("op_bubble", 300, 260, Bubble);
        s.Add("op_notice", 110, 150, NoticeMark);
        s.Add("op_heart", 90, 80, c => Heart(c, 45, 42, 40, Color.Hex("#F0708A")));
        s.Add("op_sigh", 220, 150, Sigh);
        s.Add("op_bush", 560, 360, c => Bush(c, 560, 360, false));
        s.Add("op_bush_night", 560, 360, c => Bush(c, 560, 360, true));
        s.Add("op_black", 16, 16, c => { c.BeginPath(); c.AddRect(0, 0, 16, 16); c.Fill(Color.Hex("#1C1426")); });
        s.Add("ed_boat", 560, 300, Boat);
        s.Add("ed_boat_front", 560, 300, BoatFront);
        s.Add("ed_board", 260, 34, c => { c.Cel(RRect(3, 3, 254, 28, 8), Pal.WoodLight, Pal.Wood, 0, -6, 5); c.Line2(40, 17, 220, 17, Dark(Pal.Wood, 0.2f), 3); });
        s.Add("ed_light", 260, 260, c => { c.BeginPath(); c.AddCircle(130, 130, 128); c.FillRadial(130, 130, 128, Color.Hex("#FFF3C4").WithAlpha(0.9f), Pal.Coin.WithAlpha(0)); c.Paint(Circle(130, 130, 20), Color.Hex("#FFF8DC"), 0); });
        s.Add("ed_grass", 420, 240, Grass);
        s.Add("ed_thanks", 900, 300, Thanks);
        s.Add("ed_shock", 140, 140, ShockLines);
        s.Add("ed_firework", 320, 320, Firework);
        return s;
    }

    // =============================================================================================
    // the tutorial dialog
    // =============================================================================================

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
        c.Paint(Circle(96, 96, 11), Color.Hex("#E88A3A"), 4);
    }

    // =============================================================================================
    // banners
    // =============================================================================================

    private static readonly Action<IVectorCanvas> BannerShape = RRect(0, 0, BannerW, BannerH, 26);

    /// <summary>The island by day: sky, a strip of sea and a grassy ground with a few flowers.</summary>
    private static void Meadow(IVectorCanvas c, float ground = 250, bool flowers = true)
    {
        c.Inside(BannerShape, () =>
        {
            c.BeginPath(); c.AddRect(0, 0, BannerW, BannerH); c.FillLinear(0, 0, 0, ground, Pal.SkyTop, Pal.SkyLow);
            foreach (var (x, y, r) in new[] { (120f, 70f, 34f), (640f, 50f, 28f), (780f, 110f, 22f) })
                c.Paint(Bumps(x, y, r * 1.6f, r * 0.7f, 6, 0.35f, x), Pal.White.WithAlpha(0.8f), 0);
            c.BeginPath(); c.AddRect(0, ground - 40, BannerW, 60); c.FillLinear(0, ground - 40, 0, ground + 20, Pal.SeaDeep, Pal.SeaShallow);
            c.Line2(0, ground - 24, BannerW, ground - 24, Pal.Foam, 3);
            c.Paint(Organic(430, ground + 300, 560, 320, 3, 0.02f, 3, 40), Pal.Sand, 0);
            c.Paint(Organic(430, ground + 310, 520, 300, 3, 0.03f, 5, 40), Pal.Grass, 0);
            c.BeginPath(); c.AddRect(0, ground + 130, BannerW, 400); c.FillLinear(0, ground + 60, 0, BannerH, Pal.Grass.WithAlpha(0), Pal.GrassDark.WithAlpha(0.55f));
            for (int i = 0; i < 26; i++)
            {
                float x = Hash(i * 5) * BannerW, y = ground + 40 + Hash(i * 5 + 1) * (BannerH - ground - 40);
                c.StrokeCurve(Pal.GrassDark, 3, x - 6, y, x - 4, y - 10, x - 2, y - 14);
                c.StrokeCurve(Pal.GrassDark, 3, x + 2, y, x + 4, y - 12, x + 8, y - 16);
            }
            if (flowers)
                for (int i = 0; i < 9; i++)
                {
                    float x = 30 + Hash(i * 7 + 3) * (BannerW - 60), y = ground + 70 + Hash(i * 7 + 4) * (BannerH - ground - 90);
                    var col = (i % 3) switch { 0 => Pal.White, 1 => Pal.Pink, _ => Pal.Coin };
                    for (int k = 0; k < 5; k++)
                    {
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
            c.BeginPath(); c.AddRect(0, 0, BannerW, BannerH); c.FillLinear(0, 0, 0, BannerH, Color.Hex("#2A1E48"), Pal.Night);
            for (int i = 0; i < 40; i++)
            {
                float x = Hash(i * 3 + 11) * BannerW, y = Hash(i * 3 + 12) * 220, r = 1.5f + Hash(i * 3 + 13) * 2.5f;
                c.Paint(Circle(x, y, r), Color.Hex("#FFF3D6").WithAlpha(0.4f + 0.5f * Hash(i)), 0);
            }
            // strings of lights
            for (int row = 0; row < 2; row++)
            {
                float y0 = 40 + row * 34;
                c.StrokeCurve(Pal.Line.WithAlpha(0.7f), 3, 0, y0, 215, y0 + 50, 430, y0, 645, y0 + 50, 860, y0);
                for (int i = 0; i < 14; i++)
                {
                    float t = (i + 0.5f) / 14f, x = t * 860, y = y0 + 25 * (1 - MathF.Cos(t * MathF.Tau * 2)) * 0.5f * 2 - 0;
                    var col = (i + row) % 2 == 0 ? Pal.Magenta : Pal.Gold;
                    c.BeginPath(); c.AddCircle(x, y + 6, 18); c.FillRadial(x, y + 6, 18, col.WithAlpha(0.5f), col.WithAlpha(0));
                    c.Paint(Circle(x, y + 6, 7), col, 3);
                }
            }
            c.Paint(Organic(430, 560, 600, 260, 3, 0.02f, 8, 40), Color.Hex("#4E3F6E"), 0);
            c.BeginPath(); c.AddRect(0, 300, BannerW, 180); c.FillRadial(430, 420, 360, Pal.Magenta.WithAlpha(0.28f), Pal.Magenta.WithAlpha(0));
        });
    }

    private static void Border(IVectorCanvas c)
    {
        c.Outline(RRect(3, 3, BannerW - 6, BannerH - 6, 24), 6);
    }

    /// <summary>A banner: its picture clipped to the rounded banner shape, then the outline over it.</summary>
    private static void Banner(IVectorCanvas c, Action body)
    {
        c.Inside(BannerShape, body);
        Border(c);
    }

    // ---- banner 1: a finger taps a tanuki, which walks to the bonfire --------------------------
    private static void Banner01(IVectorCanvas c) => Banner(c, () =>
    {
        Meadow(c);
        Paint.Sprite(c, "main_obj_fire_glow", 640, 300, 0.9f);
        Paint.Sprite(c, "main_obj_bonfire", 640, 350, 1.05f);
        Paint.Sprite(c, "main_obj_fire_02", 640, 312, 1.0f);
        DashedPath(c, Pal.White, 250, 380, 360, 430, 480, 420, 560, 380);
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
        c.Paint(RRect(196, 330, 150, 36, 18), Color.Hex("#6A4A36"), 5);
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
        c.Paint(RRect(360, 54, 450, 370, 30), Pal.Panel, 0);
        c.Outline(RRect(360, 54, 450, 376, 30), 6, Pal.PanelBorder);
        c.Paint(RRect(360, 54, 450, 64, 30), Pal.Alt, 0);
        c.Outline(RRect(360, 54, 450, 376, 30), 6, Pal.PanelBorder);
        c.DrawText("メニュー", 585, 100, 40, Pal.White, TextAlign.Center, 1, 8, Pal.Line);
        for (int i = 0; i < 3; i++)
        {
            float y = 136 + i * 94;
            c.Paint(RRect(380, y, 410, 80, 18), Pal.White, 4);
            Paint.Sprite(c, "chara_img_0" + (i + 1), 422, y + 40, 0.36f);
            c.Paint(RRect(470, y + 16, 150, 22, 11), Pal.PanelShadow, 0);
            c.Paint(RRect(470, y + 46, 100, 16, 8), Pal.PanelShadow, 0);
            var btn = i == 1 ? Pal.Off : Pal.Go;
            c.Paint(RRect(650, y + 14, 124, 52, 20), btn, 4);
            c.Paint(Poly(712, y + 22, 730, y + 44, 718, y + 44, 718, y + 58, 706, y + 58, 706, y + 44, 694, y + 44), Pal.White, 0);
        }
        Paint.Sprite(c, "ui_coin_icon", 404, 430, 0.5f);
    });

    // ---- banner 6: the balloon drops the firewood bundle ------------------------------------------
    private static void Banner06(IVectorCanvas c) => Banner(c, () =>
    {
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
        Heart(c, 465, 150, 30, Color.Hex("#F0708A"));
        c.Paint(RRect(505, 132, 270, 36, 18), Color.Hex("#6A4A36"), 4);
        c.PaintV(RRect(509, 136, 262, 28, 14), 136, 164, Color.Hex("#FFB0C0"), Color.Hex("#F0708A"), 0);
        c.DrawText("MAX", 640, 160, 30, Pal.White, TextAlign.Center, 1, 6, Pal.Line);
        // the gift: a present with the fishing rod
        c.Paint(RRect(500, 300, 200, 130, 20), Pal.Blue, 6);
        c.Paint(RRect(586, 300, 28, 130, 6), Pal.Coin, 4);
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
        Heart(c, 650, 220, 26, Color.Hex("#F0708A"));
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
            float x = 200 + i * 230, y = 390 - i * 30;
            Paint.Sprite(c, "main_obj_stump_01", x, y, 1.3f, pivot: true);
            var item = i switch { 0 => (Action<IVectorCanvas>)ItemArt.Drum, 1 => ItemArt.Teacup, _ => ItemArt.Pinwheel };
            c.At(x - 42, y - 160, 0.84f, item);
            c.Paint(Circle(x, y + 46, 24), Pal.Panel, 5);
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
        c.Paint(RRect(40, 110, 300, 44, 22), Color.Hex("#2A1E48"), 5);
        c.PaintV(RRect(45, 115, 180, 34, 17), 115, 149, Pal.Magenta, Color.Hex("#C94A9A"), 0);
        c.Paint(Poly(215, 108, 245, 132, 215, 156), Pal.Gold, 4);
    });

    // ---- banner 12: the gauge fills and the fever level rises ----------------------------------------
    private static void Banner12(IVectorCanvas c) => Banner(c, () =>
    {
        FeverNight(c);
        c.Paint(RRect(50, 150, 520, 90, 45), Color.Hex("#2A1E48"), 6);
        c.PaintV(RRect(58, 158, 504, 74, 37), 158, 232, Light(Pal.Magenta, 0.2f), Color.Hex("#C94A9A"), 0);
        c.Paint(RRect(80, 166, 460, 16, 8), Pal.White.WithAlpha(0.35f), 0);
        for (int i = 1; i <= 5; i++)
        {
            float x = 50 + i * 100 - 40;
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
        Paint.Tanuki(c, 12, 250, 440, 200, "hanging_01", 0.3f, faceRight: true, lift: 120);
        Paint.Tanuki(c, 13, 600, 440, 200, "dance_01", 0.6f);
        SwipeTrail(c, 120f, 360f, 260f, 250f, 400f, 220f, 520f, 270f);
        Heart(c, 430, 140, 44, Color.Hex("#F0708A"));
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
            float a = -MathF.PI / 2 + (i - 2.5f) * 0.42f;
            c.Line2(x + (r + 10) * MathF.Cos(a), y + (r + 10) * MathF.Sin(a), x + (r + 28) * MathF.Cos(a), y + (r + 28) * MathF.Sin(a), Pal.White, 6);
        }
    }

    /// <summary>A broad translucent swipe stroke through the (x, y) points, ending in an arrow.</summary>
    private static void SwipeTrail(IVectorCanvas c, params float[] p)
    {
        c.BeginPath(); Curve(p)(c); c.Stroke(Pal.White.WithAlpha(0.35f), 56);
        c.BeginPath(); Curve(p)(c); c.Stroke(Pal.White.WithAlpha(0.55f), 30);
        c.BeginPath(); Curve(p)(c); c.Stroke(Pal.White, 10);
        int n = p.Length;
        float ang = MathF.Atan2(p[n - 1] - p[n - 3], p[n - 2] - p[n - 4]) * 180f / MathF.PI;
        ArrowHead(c, p[n - 2], p[n - 1], ang, Pal.White);
    }

    private static void DashedPath(IVectorCanvas c, Color col, params float[] p)
    {
        // short dashes sampled along the polyline
        float total = 0;
        for (int i = 2; i < p.Length; i += 2) total += MathF.Sqrt((p[i] - p[i - 2]) * (p[i] - p[i - 2]) + (p[i + 1] - p[i - 1]) * (p[i + 1] - p[i - 1]));
        int dashes = Math.Max(2, (int)(total / 34));
        for (int k = 0; k < dashes; k++)
        {
            var (x0, y0) = Along(p, total, (k + 0.1f) / dashes);
            var (x1, y1) = Along(p, total, (k + 0.55f) / dashes);
            c.Line2(x0, y0, x1, y1, Pal.Line.WithAlpha(0.5f), 14);
            c.Line2(x0, y0, x1, y1, col, 8);
        }
    }

    private static (float, float) Along(float[] p, float total, float t)
    {
        float want = t * total;
        for (int i = 2; i < p.Length; i += 2)
        {
            float dx = p[i] - p[i - 2], dy = p[i + 1] - p[i - 1], len = MathF.Sqrt(dx * dx + dy * dy);
            if (want <= len || i == p.Length - 2) { float k = len > 0 ? Math.Clamp(want / len, 0, 1) : 0; return (p[i - 2] + dx * k, p[i - 1] + dy * k); }
            want -= len;
        }
        return (p[^2], p[^1]);
    }

    /// <summary>An arrowhead at (x, y) pointing along <paramref name="angle"/> degrees (0 = right, y down).</summary>
    private static void ArrowHead(IVectorCanvas c, float x, float y, float angle, Color col)
    {
        c.Save();
        c.Translate(x, y);
        c.Rotate(angle);
        c.Paint(Poly(22, 0, -16, -22, -8, 0, -16, 22), col, 5);
        c.Restore();
    }

    private static void ArrowRight(IVectorCanvas c, float x0, float y, float x1, float _)
    {
        c.Paint(Poly(x0, y - 16, x1 - 34, y - 16, x1 - 34, y - 34, x1, y, x1 - 34, y + 34, x1 - 34, y + 16, x0, y + 16), Pal.Go, 5);
    }

    internal static void Heart(IVectorCanvas c, float x, float y, float r, Color col)
    {
        var h = Smooth(x, y + r * 0.95f, x - r * 1.1f, y - r * 0.05f, x - r * 0.95f, y - r * 0.85f, x - r * 0.2f, y - r * 0.9f, x, y - r * 0.45f,
                       x + r * 0.2f, y - r * 0.9f, x + r * 0.95f, y - r * 0.85f, x + r * 1.1f, y - r * 0.05f);
        c.Cel(h, col, Dark(col, 0.2f), -r * 0.12f, -r * 0.12f, Math.Max(3, r * 0.14f));
        c.Gloss(x - r * 0.45f, y - r * 0.42f, r * 0.2f, r * 0.12f, 0.6f);
    }

    // =============================================================================================
    // the sleep dialog, the settings, the title
    // =============================================================================================

    private static void SleepPicture(IVectorCanvas c)
    {
        var frame = RRect(4, 4, 632, 322, 28);
        c.Inside(frame, () =>
        {
            c.BeginPath(); c.AddRect(0, 0, 640, 330); c.FillLinear(0, 0, 0, 330, Color.Hex("#2F2550"), Color.Hex("#6A5A8E"));
            for (int i = 0; i < 30; i++) c.Paint(Circle(Hash(i * 2 + 70) * 640, Hash(i * 2 + 71) * 180, 1.5f + Hash(i) * 2), Color.Hex("#FFF3D6").WithAlpha(0.7f), 0);
            c.Paint(Circle(520, 80, 40), Color.Hex("#FFF1CF"), 0);
            c.Paint(Circle(540, 70, 36), Color.Hex("#4A3E6E"), 0);
            c.Paint(Organic(320, 420, 420, 170, 3, 0.02f, 2, 36), Color.Hex("#5E7A58"), 0);
        });
        Paint.Tanuki(c, 5, 250, 300, 200, "wait_02", 0.9f, eyes: "eyes_blink");
        Paint.Tanuki(c, 1, 400, 306, 170, "wait_01", 0.2f, faceRight: true, eyes: "eyes_blink");
        c.DrawText("Z", 330, 120, 54, Pal.White, TextAlign.Center, 1, 8, Pal.Line);
        c.DrawText("z", 380, 80, 40, Pal.White, TextAlign.Center, 1, 7, Pal.Line);
        c.DrawText("z", 415, 52, 30, Pal.White, TextAlign.Center, 1, 6, Pal.Line);
        c.Outline(frame, 6);
    }

    private static void ToggleBody(IVectorCanvas c, bool on)
    {
        var face = on ? Pal.Go : Pal.Off;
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

    private static void TitleLogo(IVectorCanvas c)
    {
        const string title = "たぬきの島";
        float cx = 470, base0 = 300;
        // a fluffy tail curling out behind the last letter
        var tail = Smooth(760, 320, 770, 190, 830, 90, 902, 50, 930, 130, 914, 240, 850, 330);
        c.Cel(tail, Color.Hex("#C08A58"), Color.Hex("#9C6A40"), -10, -6, 7);
        c.Inside(tail, () =>
        {
            foreach (var y in TailStripes)
                c.Paint(Smooth(750, y + 30, 970, y - 50, 970, y - 18, 750, y + 66), Color.Hex("#6E4A30"), 0);
            c.Paint(Circle(914, 70, 40), Color.Hex("#F6E6C8"), 0);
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

    // =============================================================================================
    // the opening and the ending
    // =============================================================================================

    /// <summary>The beach of the opening (dusk) and of the ending (a festive night): sky, sea, sand and the fire pit's place.</summary>
    private static void Beach(IVectorCanvas c, bool night)
    {
        const float w = 1080, h = 1920, horizon = 820;
        var skyTop = night ? Color.Hex("#1E1838") : Color.Hex("#3C3A78");
        var skyLow = night ? Color.Hex("#5A3F78") : Color.Hex("#F6B08A");
        c.BeginPath(); c.AddRect(0, 0, w, horizon); c.FillLinear(0, 0, 0, horizon, skyTop, skyLow);
        for (int i = 0; i < 110; i++)
        {
            float x = Hash(i * 3 + 200) * w, y = Hash(i * 3 + 201) * (horizon - 200), r = 1.4f + Hash(i * 3 + 202) * 2.8f;
            float a = (night ? 0.9f : 0.6f) * (1 - y / horizon);
            c.BeginPath(); c.AddCircle(x, y, r * 3); c.FillRadial(x, y, r * 3, Pal.White.WithAlpha(a * 0.3f), Pal.White.WithAlpha(0));
            c.Paint(Circle(x, y, r), Color.Hex("#FFF3D6").WithAlpha(a), 0);
        }
        // the moon
        float mx = night ? 250 : 820, my = night ? 240 : 300;
        c.BeginPath(); c.AddCircle(mx, my, 170); c.FillRadial(mx, my, 170, Color.Hex("#FFF1CF").WithAlpha(0.3f), Color.Hex("#FFF1CF").WithAlpha(0));
        c.Paint(Circle(mx, my, 64), Color.Hex("#FFF1CF"), 0);
        c.Paint(Circle(mx - 18, my - 10, 12), Color.Hex("#F1E2BE"), 0);
        c.Paint(Circle(mx + 20, my + 18, 8), Color.Hex("#F1E2BE"), 0);
        // clouds
        foreach (var (x, y, r) in new[] { (200f, 520f, 70f), (760f, 600f, 90f), (520f, 430f, 50f) })
            c.Paint(Bumps(x, y, r * 1.8f, r * 0.5f, 7, 0.35f, x), (night ? Color.Hex("#6E5A92") : Color.Hex("#F9D0B0")).WithAlpha(0.7f), 0);
        // far islands
        var far = night ? Color.Hex("#3A2E5A") : Color.Hex("#8A6A98");
        c.Paint(Smooth(40, horizon + 4, 120, horizon - 50, 230, horizon - 60, 320, horizon + 4), far, 0);
        c.Paint(Smooth(820, horizon + 4, 880, horizon - 34, 990, horizon - 40, 1060, horizon + 4), far, 0);
        // the sea with the moon's path
        c.BeginPath(); c.AddRect(0, horizon, w, 520); c.FillLinear(0, horizon, 0, horizon + 520,
            night ? Color.Hex("#3E4C84") : Color.Hex("#6A88B8"), night ? Color.Hex("#23305E") : Color.Hex("#3E6E9E"));
        for (int i = 0; i < 12; i++)
        {
            float y = horizon + 16 + i * i * 3.2f, half = 120 - i * 6 + Hash(i + 90) * 30;
            c.Line2(mx - half, y, mx + half, y, Color.Hex("#FFE9C0").WithAlpha(0.7f - i * 0.05f), 5);
        }
        // sand
        var sand = Smooth(-80, 1340, 200, 1250, 540, 1230, 880, 1250, 1160, 1330, 1160, 2000, -80, 2000);
        c.PaintV(sand, 1230, 1920, night ? Color.Hex("#B89A8A") : Pal.Sand, night ? Color.Hex("#7E6670") : Pal.SandShadow, 0);
        c.StrokeCurve(Pal.Foam, 8, -40, 1330, 200, 1258, 540, 1240, 880, 1258, 1120, 1330);
        for (int i = 0; i < 40; i++)
        {
            float x = Hash(i * 2 + 300) * w, y = 1380 + Hash(i * 2 + 301) * 520;
            c.Paint(Ellipse(x, y, 5, 3), (night ? Color.Hex("#6A5660") : Pal.SandShadow).WithAlpha(0.8f), 0);
        }
        // where the fire pit stands
        float fx = 540, fy = 1460;
        c.GroundShadow(fx, fy + 10, 250, 60, 0.3f);
        if (night)
        {
            c.BeginPath(); c.AddRect(0, 0, w, h); c.FillRadial(fx, fy - 200, 900, Pal.Glow.WithAlpha(0.3f), Pal.Glow.WithAlpha(0));
        }
    }

    private static void Wave(IVectorCanvas c)
    {
        var p = new List<float> { -10, 150, -10, 60 };
        for (int i = 0; i <= 26; i++) { p.Add(i * 50f); p.Add(52 + 16 * MathF.Sin(i * 1.3f)); }
        p.Add(1310); p.Add(60); p.Add(1310); p.Add(150);
        var body = Poly(p.ToArray());
        c.PaintV(body, 40, 150, Pal.SeaShallow.WithAlpha(0.9f), Pal.SeaShallow.WithAlpha(0), 0);
        var crest = new List<float>();
        for (int i = 0; i <= 26; i++) { crest.Add(i * 50f); crest.Add(52 + 16 * MathF.Sin(i * 1.3f)); }
        c.BeginPath(); Curve(crest.ToArray())(c); c.Stroke(Pal.White.WithAlpha(0.85f), 14);
        for (int i = 0; i < 18; i++) c.Paint(Circle(Hash(i + 400) * 1300, 60 + Hash(i + 420) * 30, 4 + Hash(i + 440) * 5), Pal.White.WithAlpha(0.7f), 0);
    }

    /// <summary>The camper's hand, index finger pointing up; the fingertip at (80, 14).</summary>
    private static void Hand(IVectorCanvas c)
    {
        var skin = Color.Hex("#FFD9B8");
        var shade = Color.Hex("#F0B990");
        // sleeve
        c.Cel(RRect(76, 300, 170, 140, 30), Color.Hex("#4E7FB8"), Color.Hex("#3E6696"), -8, -8, 6);
        c.Paint(RRect(70, 288, 182, 42, 18), Color.Hex("#F3E8D4"), 6);
        // fist
        var fist = Smooth(56, 150, 150, 130, 214, 150, 232, 210, 210, 290, 120, 300, 70, 270, 50, 210);
        c.Cel(fist, skin, shade, -8, -8, 6);
        foreach (var y in new[] { 178f, 212f, 246f }) c.StrokeCurve(Pal.Line.WithAlpha(0.6f), 4, 180, y, 206, y + 4, 220, y + 14);
        // the index finger
        var finger = RRect(58, 6, 50, 190, 25);
        c.Cel(finger, skin, shade, -6, 0, 6);
        c.Paint(RRect(66, 16, 30, 26, 12), Color.Hex("#FFF1E6"), 3);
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
        c.Save(); c.Translate(170, 110); c.Rotate(-12);
        c.Line2(-110, 0, 90, 0, Pal.Line, 12); c.Line2(-110, 0, 90, 0, Pal.WoodLight, 6);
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
        var leaf = night ? Color.Hex("#3E6A58") : Pal.Leaf;
        var dark = night ? Color.Hex("#2C4C44") : Pal.LeafDark;
        c.Cel(Bumps(w * 0.3f, h * 0.62f, w * 0.26f, h * 0.32f, 8, 0.22f, 1), leaf, dark, -10, -12, 7);
        c.Cel(Bumps(w * 0.68f, h * 0.58f, w * 0.28f, h * 0.36f, 9, 0.2f, 2), leaf, dark, -10, -12, 7);
        c.Cel(Bumps(w * 0.5f, h * 0.42f, w * 0.24f, h * 0.3f, 8, 0.22f, 3), Light(leaf, 0.1f), leaf, -10, -12, 7);
        foreach (var (x, y) in new[] { (0.3f, 0.5f), (0.6f, 0.35f), (0.74f, 0.6f), (0.46f, 0.66f) })
            c.Paint(Circle(w * x, h * y, 12), night ? Color.Hex("#E890B0") : Pal.Red, 4);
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
        c.Cel(hull, Pal.Wood, Dark(Pal.Wood, 0.25f), 0, -10, 7);
    }

    private static void BoatFront(IVectorCanvas c)
    {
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
            float x = 20 + i * 25 + Hash(i + 600) * 10, top = 20 + Hash(i + 620) * 90, lean = (Hash(i + 640) - 0.5f) * 80;
            var blade = Smooth(x - 16, 240, x + lean * 0.5f - 6, (240 + top) / 2, x + lean, top, x + lean * 0.5f + 10, (240 + top) / 2, x + 16, 240);
            c.Cel(blade, i % 2 == 0 ? Color.Hex("#4E8A54") : Color.Hex("#3E7448"), Color.Hex("#2E5A3A"), -4, 0, 5);
        }
    }

    private static void Thanks(IVectorCanvas c)
    {
        var band = Smooth(40, 60, 450, 30, 860, 60, 860, 240, 450, 210, 40, 240);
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
            c.Line2(160 + 40 * MathF.Cos(a), 160 + 40 * MathF.Sin(a), 160 + 140 * MathF.Cos(a), 160 + 140 * MathF.Sin(a), color.WithAlpha(0.85f), 8);
            c.Paint(Circle(160 + 148 * MathF.Cos(a), 160 + 148 * MathF.Sin(a), 8), Pal.White, 0);
        }
        c.Paint(Sparkle(160, 160, 30), Pal.White, 0);
    }

    // =============================================================================================
    // painting other sprites and posed tanukis into these pictures
    // =============================================================================================

    /// <summary>Draws the game's other sprites and the posed tanuki skeleton into a picture.</summary>
    internal static class Paint
    {
        private static Dictionary<string, SpriteDef>? _defs;
        private static readonly object Gate = new();

        /// <summary>Builds the look-ups before sprites are baked (the baker paints on several threads).</summary>
        public static void Prepare()
        {
            _ = Defs;
            _ = TanukiSkeleton.Shared;
        }

        private static Dictionary<string, SpriteDef> Defs
        {
            get
            {
                if (_defs != null) return _defs;
                lock (Gate)
                {
                    if (_defs != null) return _defs;
                    var d = new Dictionary<string, SpriteDef>(StringComparer.Ordinal);
                    foreach (var list in new[] { UiArt.Defs, IslandArt.Defs, ItemArt.Defs, TanukiArt.PartDefs, TanukiArt.IconDefs })
                        foreach (var s in list) d.TryAdd(s.Name, s);
                    _defs = d;
                    return d;
                }
            }
        }

        /// <summary>Another sprite, centred at (x, y) (or with its own pivot there), scaled.</summary>
        public static void Sprite(IVectorCanvas c, string name, float x, float y, float scale, float rotate = 0, bool pivot = false)
        {
            if (!Defs.TryGetValue(name, out var d)) return;
            c.Save();
            c.Translate(x, y);
            if (rotate != 0) c.Rotate(rotate);
            c.Scale(scale, scale);
            var p = pivot ? d.Pivot : new Vector2(0.5f, 0.5f);
            c.Translate(-d.Width * p.X, -d.Height * p.Y);
            d.Draw(c);
            c.Restore();
        }

        /// <summary>The camper's finger tapping at (x, y), the hand turned by <paramref name="rotate"/> degrees.</summary>
        public static void Finger(IVectorCanvas c, float x, float y, float scale, float rotate)
        {
            c.Save();
            c.Translate(x, y);
            c.Rotate(rotate);
            c.Scale(scale, scale);
            c.Translate(-80, -14);
            Hand(c);
            c.Restore();
        }

        /// <summary>
        /// A tanuki of a kind, its feet at (x, y), <paramref name="size"/> pixels tall, posed at a moment of
        /// one of its motions (the figure faces left unless turned).
        /// </summary>
        public static void Tanuki(IVectorCanvas c, int kind, float x, float y, float size, string motion, float time,
            bool faceRight = false, string? food = null, string foodSlot = "food_back", string? eyes = null, float lift = 0)
        {
            var data = TanukiSkeleton.Shared;
            var sk = new Skeleton(data);
            sk.SetSkin(TanukiKinds.Get(kind).Skin);
            sk.SetSlotsToSetupPose();
            sk.SetBonesToSetupPose();
            data.FindAnimation(motion)?.Apply(sk, time);
            if (food != null)
            {
                sk.SetAttachment(foodSlot, food);
                sk.SetAttachment(foodSlot == "food_back2" ? "skewer" : "skewer_below", foodSlot == "food_back2" ? "skewer" : "skewer_below");
            }
            if (eyes != null) sk.SetAttachment("eyes", eyes);
            sk.UpdateWorldTransform();
            float fx = faceRight ? -size : size;
            var toCanvas = new Aff(fx, 0, 0, -size, x, y - lift);
            var order = sk.DrawOrder;
            for (int i = 0; i < order.Count; i++)
            {
                var slot = order[i];
                if (slot.Attachment is not RegionAttachment r || r.SpriteName == null) continue;
                if (slot.Color.A * r.Color.A < 0.05f) continue;
                if (!Defs.TryGetValue(r.SpriteName, out var d)) continue;
                float w = r.Width > 0 ? r.Width : d.Width / 100f, h = r.Height > 0 ? r.Height : d.Height / 100f;
                // sprite pixels → the unit square → the region → the bone → the picture
                var px = new Aff(1f / d.Width, 0, 0, -1f / d.Height, -0.5f, 0.5f);
                var region = Aff.From(Matrix3x2.CreateScale(w * r.ScaleX, h * r.ScaleY) * Matrix3x2.CreateRotation(r.Rotation * MathF.PI / 180f)
                                      * Matrix3x2.CreateTranslation(r.X, r.Y) * slot.Bone.World);
                var m = toCanvas.Then(region.Then(px));
                if (!m.Apply(c)) continue;
                d.Draw(c);
                c.Restore();
            }
        }
    }

    /// <summary>A 2D affine map p → (a·x + b·y + tx, c·x + d·y + ty), for putting a part where its bone holds it.</summary>
    private readonly record struct Aff(float A, float B, float C, float D, float Tx, float Ty)
    {
        public static Aff From(Matrix3x2 m) => new(m.M11, m.M21, m.M12, m.M22, m.M31, m.M32);

        /// <summary>This map after <paramref name="inner"/>: p → this(inner(p)).</summary>
        public Aff Then(Aff inner) => new(
            A * inner.A + B * inner.C, A * inner.B + B * inner.D,
            C * inner.A + D * inner.C, C * inner.B + D * inner.D,
            A * inner.Tx + B * inner.Ty + Tx, C * inner.Tx + D * inner.Ty + Ty);

        /// <summary>Saves the canvas and sets it to this map (translate, rotate, scale, rotate); false when it flattens everything.</summary>
        public bool Apply(IVectorCanvas c)
        {
            float e = (A + D) / 2, f = (A - D) / 2, g = (C + B) / 2, h = (C - B) / 2;
            float q = MathF.Sqrt(e * e + h * h), r = MathF.Sqrt(f * f + g * g);
            float sx = q + r, sy = q - r;
            if (MathF.Abs(sx) < 1e-6f || MathF.Abs(sy) < 1e-6f) return false;
            float a1 = MathF.Atan2(g, f), a2 = MathF.Atan2(h, e);
            float outer = (a2 + a1) / 2 * 180f / MathF.PI, inner = (a2 - a1) / 2 * 180f / MathF.PI;
            c.Save();
            c.Translate(Tx, Ty);
            c.Rotate(outer);
            c.Scale(sx, sy);
            c.Rotate(inner);
            return true;
        }
    }
}
