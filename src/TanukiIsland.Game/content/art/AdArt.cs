/*
 * Collects the advert and rating-star sprites as named drawing callbacks with fixed sizes, in one
 * list that is built on first use and then shared by Defs and Register. Building the list paints
 * nothing: a picture appears only when its callback is run with a canvas. Each advert painter
 * works back to front, from sky, sea and island to lettering, icons and tag, using the small
 * painters near the top for the pieces that recur. The painters keep no state between calls and
 * scatter by seed, so the same picture comes out each time.
 */
using System.Numerics;
using TanukiIsland.Engine;
using static TanukiIsland.Game.Content.Art.Kit;

namespace TanukiIsland.Game.Content.Art;

/// <summary>
/// The house adverts (atlas "ads"): the game's own promotion in its picture-book style. The bottom
/// banner and the centre rectangle are drawn at the size they take on the reference canvas
/// (320 × 50 and 300 × 250 units at the reference density); the interstitial and the rewarded video's
/// backdrop fill the canvas; the video's actors move over its backdrop. Also the rating prompt's stars.
/// </summary>
public static class AdArt
{
    public const string Atlas = "ads";
    /// <summary>
    /// Canvas units times a density of 2.625, rounded to whole pixels: 320 × 2.625 = 840, 50 ×
    /// 2.625 = 131.25 → 131, 300 × 2.625 = 787.5 → 788, 250 × 2.625 = 656.25 → 656.
    /// </summary>
    public const int BannerW = 840, BannerH = 131, RectW = 788, RectH = 656;
    private static SpriteDefs? _defs;

    internal static IReadOnlyList<SpriteDef> Defs => (_defs ??= Build()).Items;

    public static void Register()
    {
        (_defs ??= Build()).Register(Atlas);
    }

    private static readonly Color Rose = Color.Hex("#F2A0A0");

    /// <summary>
    /// The sizes given here must match the W and H each advert painter uses for its layout. The
    /// banner and rectangle share constants with theirs, but 1080 × 1920 is repeated by hand in
    /// both full-screen painters.
    /// </summary>
    private static SpriteDefs Build()
    {
        var s = new SpriteDefs();
        s.Add("ad_banner", BannerW, BannerH, Banner);
        s.Add("ad_rectangle", RectW, RectH, Rectangle);
        s.Add("ad_interstitial", 1080, 1920, Interstitial);
        s.Add("ad_video_bg", 1080, 1920, VideoBackdrop);
        s.Add("ad_tanuki", 240, 240, c => c.At(20, 20, 1f, k => TanukiArt.Icon(k, TanukiKinds.Get(1))));
        s.Add("ad_balloon", 220, 320, IslandArt.Balloon);
        s.Add("ad_coins", 300, 170, Coins);
        // Both states use the same box and the same star centre, so swapping one for the other
        // does not shift the star.
        s.Add("ad_star_on", 120, 120, c => StarIcon(c, true));
        s.Add("ad_star_off", 120, 120, c => StarIcon(c, false));
        return s;
    }

    // ---- pieces ---------------------------------------------------------------------------------------

    /// <summary>The small "広告" tag every house advert carries.</summary>
    private static void Tag(IVectorCanvas c)
    {
        c.Paint(RRect(3, 3, 114, 50, 14), Pal.White.WithAlpha(0.92f), 3);
        c.DrawText("広告", 60, 39, 30, Pal.Line, TextAlign.Center, 1);
    }

    /// <summary>
    /// (x, y) is the top left of the face. The shade lies 5 units lower, so leave that much room
    /// below y + h.
    /// </summary>
    private static void Pill(IVectorCanvas c, float x, float y, float w, float h, string label, float size, Color face)
    {
        c.Paint(RRect(x, y + 5, w, h, h / 2), Dark(face, 0.35f), 0);
        c.Paint(RRect(x, y, w, h, h / 2), face, 5);
        c.Gloss(x + w * 0.3f, y + h * 0.28f, w * 0.22f, h * 0.12f, 0.35f);
        // The baseline sits 0.36 of the text size below the middle, which centres the glyphs by
        // eye. The outline grows with the text but stays at least 4 wide: size 38 gives 4.18.
        c.DrawText(label, x + w / 2, y + h / 2 + size * 0.36f, size, Pal.White, TextAlign.Center, 1, MathF.Max(4, size * 0.11f), Pal.Line);
    }

    private static void Wordmark(IVectorCanvas c, float x, float baseline, float size, TextAlign align = TextAlign.Center)
    {
        c.DrawText("たぬきの島", x, baseline, size, Pal.Coin, align, 1, MathF.Max(5, size * 0.12f), Pal.Line);
    }

    /// <summary>
    /// Each sparkle takes three consecutive hash values, for x, y and a size factor from 0.5 up to
    /// 1.5. Centres stay within w × h, but the arms can reach past it, so clip where that matters.
    /// </summary>
    private static void Sparkles(IVectorCanvas c, int seed, float w, float h, int n, float r)
    {
        for (int i = 0; i < n; i++)
        {
            float x = Hash(seed + i * 3) * w, y = Hash(seed + i * 3 + 1) * h, k = 0.5f + Hash(seed + i * 3 + 2);
            c.Paint(Sparkle(x, y, r * k), Pal.White.WithAlpha(0.8f), 0);
        }
    }

    /// <summary>A small island with its bonfire, seen from the side, centred on (x, y) at scale k.</summary>
    private static void MiniIsland(IVectorCanvas c, float x, float y, float k)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(k, k);
        c.BeginPath(); c.AddEllipse(0, 40, 300, 46); c.Fill(Pal.SeaShallow.WithAlpha(0.7f));
        // The gradient runs over the shape's own height, centre ± ry: 10 ± 70 gives -60 to 80. The
        // grass below follows the same rule, so change both together.
        c.PaintV(Organic(0, 10, 250, 70, 2.2f, 0.05f, 3), -60, 80, Pal.Sand, Pal.SandShadow);
        c.PaintV(Organic(0, -8, 200, 44, 2.4f, 0.06f, 5), -52, 36, Pal.Grass, Pal.GrassDark);
        // Trees.
        foreach (var (tx, ts) in new[] { (-150f, 1f), (150f, 0.85f), (-95f, 0.7f) })
        {
            // The height and the top both scale with ts, so the foot of each trunk stays at y =
            // -20: for ts = 1 it spans -90 to -20.
            c.Paint(RRect(tx - 9 * ts, -70 * ts - 20, 18 * ts, 70 * ts, 8), Pal.Trunk, 4);
            c.Cel(Bumps(tx, -110 * ts - 20, 52 * ts, 46 * ts, 7, 0.18f), Pal.Leaf, Pal.LeafDark, -6, -6, 5);
        }
        // The bonfire with its glow.
        c.BeginPath(); c.AddCircle(10, -30, 90); c.FillRadial(10, -30, 90, Pal.Glow.WithAlpha(0.55f), Pal.Glow.WithAlpha(0));
        c.Paint(RRect(-30, -26, 80, 16, 8), Pal.Wood, 4);
        c.Paint(Smooth(10, -96, 34, -56, 26, -26, -6, -26, -14, -56), Pal.FireMid, 4);
        c.Paint(Smooth(10, -74, 22, -48, 16, -30, 4, -30, -2, -48), Pal.FireCore, 0);
        c.Restore();
    }

    private static void StarIcon(IVectorCanvas c, bool on)
    {
        if (on)
        {
            c.Paint(Star(60, 64, 54, 24), Dark(Pal.Coin, 0.3f), 0);
            c.Paint(Star(60, 60, 54, 24), Pal.Coin, 6);
            c.Gloss(48, 46, 14, 8, 0.6f);
        }
        else c.Paint(Star(60, 60, 54, 24), Pal.PanelShadow, 6);
    }

    private static void Coins(IVectorCanvas c)
    {
        // Later coins overlap earlier ones, so the upper pair comes last to lie on top of the
        // lower row.
        foreach (var (x, y, r) in new[] { (70f, 110f, 46f), (150f, 96f, 54f), (232f, 112f, 44f), (112f, 60f, 40f), (192f, 54f, 38f) })
            UiArt.Coin(c, x, y, r);
        c.Paint(Sparkle(262, 36, 22), Pal.White, 0);
        c.Paint(Sparkle(40, 48, 16), Pal.White, 0);
    }

    // ---- the bottom banner ----------------------------------------------------------------------------

    private static void Banner(IVectorCanvas c)
    {
        const float W = BannerW, H = BannerH;
        // The inset of 3 leaves room for the outer half of the 5-wide outline, 2.5, inside the
        // sprite's edge.
        c.PaintV(RRect(3, 3, W - 6, H - 6, 20), 0, H, Pal.SkyTop, Pal.SkyLow, 5);
        c.Inside(RRect(3, 3, W - 6, H - 6, 20), () =>
        {
            // The centre is 20 below the banner, so only the top 50 of the ellipse's 70-unit
            // half-height shows.
            c.BeginPath(); c.AddEllipse(120, H + 20, 220, 70); c.Fill(Pal.SeaShallow.WithAlpha(0.6f));
            Sparkles(c, 11, W, H * 0.6f, 6, 9);
        });
        c.At(12, 6, 0.6f, k => TanukiArt.Icon(k, TanukiKinds.Get(1)));
        Wordmark(c, 150, 58, 46, TextAlign.Left);
        c.DrawText("たぬきと のんびり 島ぐらし", 152, 106, 32, Pal.Line, TextAlign.Left, 1);
        Pill(c, W - 218, 30, 190, 72, "あそぶ", 38, Pal.Go);
        c.At(W - 290, 12, 0.45f, Tag);
    }

    // ---- the centre rectangle ----------------------------------------------------------------------------

    private static void Rectangle(IVectorCanvas c)
    {
        const float W = RectW, H = RectH;
        var frame = RRect(4, 4, W - 8, H - 8, 30);
        // No outline yet: it is stroked after the clipped scene, which would otherwise paint over
        // its inner half.
        c.PaintV(frame, 0, H, Pal.SkyTop, Pal.SkyLow, 0);
        c.Inside(frame, () =>
        {
            Sparkles(c, 21, W, H * 0.45f, 10, 12);
            MiniIsland(c, W / 2, 420, 1.15f);
            // Painted after the island to hide its foot: the sand reaches down to 420 + 80 × 1.15
            // = 512, and the water starts at 470. The foam then softens the straight waterline.
            c.BeginPath(); c.AddRect(0, 470, W, H - 470); c.FillLinear(0, 470, 0, H, Pal.SeaShallow, Pal.SeaDeep);
            c.BeginPath(); c.AddEllipse(W / 2, 476, 360, 22); c.Fill(Pal.Foam);
        });
        c.Outline(frame, 6);
        Wordmark(c, W / 2, 118, 96);
        c.DrawText("20しゅるいの たぬきと なかよくなろう！", W / 2, 184, 38, Pal.White, TextAlign.Center, 1, 5, Pal.Line);
        c.At(W / 2 - 300, 232, 0.8f, k => TanukiArt.Icon(k, TanukiKinds.Get(2)));
        c.At(W / 2 + 140, 232, 0.8f, k => TanukiArt.Icon(k, TanukiKinds.Get(5)));
        Pill(c, W / 2 - 190, 530, 380, 92, "いますぐ あそぶ", 44, Pal.Go);
        c.At(18, 18, 0.7f, Tag);
    }

    // ---- the interstitial ----------------------------------------------------------------------------------

    private static void Interstitial(IVectorCanvas c)
    {
        const float W = 1080, H = 1920;
        // The sky fills the whole canvas, but its gradient ends at 1150, where the sea painted
        // next covers the rest.
        c.BeginPath(); c.AddRect(0, 0, W, H); c.FillLinear(0, 0, 0, 1150, Pal.Night, Rose);
        c.BeginPath(); c.AddRect(0, 1150, W, H - 1150); c.FillLinear(0, 1150, 0, H, Pal.SeaShallow, Pal.SeaDeep);
        Sparkles(c, 31, W, 900, 26, 14);
        // Fever lights.
        for (int i = 0; i < 9; i++)
        {
            // Nine lights, 120 apart with radius 60, just touch each other and span the full
            // width, from 60 to 1020 at their centres.
            float x = 60 + i * 120, y = 300 + 40 * MathF.Sin(i * 1.3f);
            c.BeginPath(); c.AddCircle(x, y, 60); c.FillRadial(x, y, 60, ((i & 1) == 0 ? Pal.Magenta : Pal.Gold).WithAlpha(0.55f), Pal.Magenta.WithAlpha(0));
        }
        Wordmark(c, W / 2, 236, 136);
        c.DrawText("フィーバータイムで", W / 2, 420, 76, Pal.White, TextAlign.Center, 1, 8, Pal.Line);
        c.DrawText("コインざくざく！", W / 2, 520, 92, Pal.Gold, TextAlign.Center, 1, 9, Pal.Line);
        // Here the island is painted over the sea, so its beach stays visible below the horizon at
        // 1150.
        MiniIsland(c, W / 2, 1130, 1.8f);
        c.BeginPath(); c.AddEllipse(W / 2, 1160, 560, 34); c.Fill(Pal.Foam);
        c.At(120, 760, 1.3f, k => TanukiArt.Icon(k, TanukiKinds.Get(3)));
        c.At(700, 730, 1.3f, k => TanukiArt.Icon(k, TanukiKinds.Get(7)));
        c.At(420, 640, 1.1f, k => TanukiArt.Icon(k, TanukiKinds.Get(1)));
        // Coins draws in a box 300 wide, so starting 150 left of the middle centres it.
        c.At(W / 2 - 150, 1240, 1f, Coins);
        c.DrawText("島を大きくして、たぬきをもっと よぼう", W / 2, 1560, 50, Pal.White, TextAlign.Center, 1, 6, Pal.Line);
        Pill(c, W / 2 - 300, 1640, 600, 130, "いますぐ あそぶ", 62, Pal.Go);
        c.At(40, 40, 1.2f, Tag);
    }

    // ---- the rewarded video's backdrop -------------------------------------------------------------------------

    private static void VideoBackdrop(IVectorCanvas c)
    {
        // Holds no tanuki, balloon or coins, since those are separate sprites that move over it.
        const float W = 1080, H = 1920;
        c.BeginPath(); c.AddRect(0, 0, W, H); c.FillLinear(0, 0, 0, 1200, Pal.SkyTop, Pal.SkyLow);
        c.BeginPath(); c.AddRect(0, 1200, W, H - 1200); c.FillLinear(0, 1200, 0, H, Pal.SeaShallow, Pal.SeaDeep);
        foreach (var (x, y, r) in new[] { (180f, 330f, 90f), (860f, 250f, 70f), (640f, 520f, 60f) })
            c.Paint(Bumps(x, y, r * 1.6f, r * 0.8f, 7, 0.22f), Pal.White.WithAlpha(0.85f), 0);
        MiniIsland(c, W / 2, 1190, 1.9f);
        c.BeginPath(); c.AddEllipse(W / 2, 1220, 580, 36); c.Fill(Pal.Foam);
        // The video's frame: a dark band at the bottom for the countdown and the progress.
        c.BeginPath(); c.AddRect(0, 1640, W, H - 1640); c.Fill(Pal.Line.WithAlpha(0.72f));
        Wordmark(c, W / 2, 210, 120);
        c.DrawText("気球をよんで フィーバータイム！", W / 2, 1500, 60, Pal.White, TextAlign.Center, 1, 7, Pal.Line);
        c.At(40, 40, 1.2f, Tag);
    }
}
