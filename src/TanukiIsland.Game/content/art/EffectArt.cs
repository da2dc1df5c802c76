using TanukiIsland.Engine;
using static TanukiIsland.Game.Content.Art.Kit;

namespace TanukiIsland.Game.Content.Art;

/// <summary>Colours of these pictures that the shared palette (<see cref="Pal"/>) does not have.</summary>
internal static class EffectColors
{
    public static readonly Color PairLabelCream = Color.Hex("#FFF1C4");
}

/// <summary>
/// The effect sprites (atlas "effect"): coins, sparkles, a glow, a ring, hearts and the acorn
/// of the coin and tap effects, and the coin labels shown over a tanuki that pays:
/// "main_coin_label" (a cream pill with a coin and a "+" at its left end; the amount is written
/// on its right part, from x 104 of 300) and "main_coin_label_pair" (the same in fever gold and
/// pink, 340 wide, the amount from x 112). Both have their pivot at the left end's centre and
/// are nine-sliced so that a long amount can stretch them.
/// </summary>
public static class EffectArt
{
    public const string Atlas = "effect";
    private static SpriteDefs? _defs;

    internal static IReadOnlyList<SpriteDef> Defs => (_defs ??= Build()).Items;

    public static void Register()
    {
        (_defs ??= Build()).Register(Atlas);
    }

    /// <summary>Where a label's amount starts, in the label's own pixels from its left edge.</summary>
    public const float LabelTextX = 104, PairLabelTextX = 112;

    private static SpriteDefs Build()
    {
        var s = new SpriteDefs();
        Half(s, "fx_coin", 72, 72, c => UiArt.Coin(c, 36, 34, 30));
        Half(s, "fx_sparkle", 56, 56, c => { c.Paint(Sparkle(28, 28, 26), Pal.Coin, 0); c.Paint(Sparkle(28, 28, 12), Pal.White, 0); });
        Half(s, "fx_sparkle_white", 56, 56, c => { c.Paint(Sparkle(28, 28, 26), Pal.White, 0); c.Paint(Circle(28, 28, 5), Pal.FireCore, 0); });
        Half(s, "fx_star", 60, 60, c => { c.Paint(Star(30, 32, 26, 12), Pal.Coin, 5); c.Gloss(24, 24, 5, 4, 0.8f); });
        Half(s, "fx_glow", 200, 200, c =>
        {
            c.BeginPath(); c.AddCircle(100, 100, 98); c.FillRadial(100, 100, 98, Pal.FireCore.WithAlpha(0.75f), Pal.Coin.WithAlpha(0));
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.Tau / 12;
                c.BeginPath(); c.MoveTo(100, 100);
                c.LineTo(100 + 96 * MathF.Cos(a - 0.09f), 100 + 96 * MathF.Sin(a - 0.09f));
                c.LineTo(100 + 96 * MathF.Cos(a + 0.09f), 100 + 96 * MathF.Sin(a + 0.09f));
                c.ClosePath();
                c.FillRadial(100, 100, 96, Pal.White.WithAlpha(0.55f), Pal.White.WithAlpha(0));
            }
        });
        Half(s, "fx_ring", 160, 160, c => { c.Outline(Circle(80, 80, 72), 8, Pal.White.WithAlpha(0.9f)); c.Outline(Circle(80, 80, 62), 3, Pal.Coin.WithAlpha(0.8f)); });
        Half(s, "fx_heart", 60, 56, c =>
        {
            var heart = (Action<IVectorCanvas>)(d =>
            {
                d.MoveTo(30, 50);
                d.CubicTo(6, 34, 2, 20, 8, 12); d.CubicTo(16, 2, 28, 6, 30, 16);
                d.CubicTo(32, 6, 44, 2, 52, 12); d.CubicTo(58, 20, 54, 34, 30, 50);
                d.ClosePath();
            });
            c.Paint(heart, Pal.Magenta, 5);
            c.Gloss(18, 16, 6, 4, 0.7f);
        });
        Half(s, "fx_acorn", 84, 84, c => c.At(0, -4, 0.84f, UiArt.Acorn));
        // nine-sliced: the coin and plus stay, the amount's part stretches
        s.Add("main_coin_label", 300, 84, c => Label(c, 300, 84, Pal.Panel, Pal.PanelBorder), px: 0f, py: 0.5f, border: new System.Numerics.Vector4(112, 0, 44, 0));
        s.Add("main_coin_label_pair", 340, 96, c => Label(c, 340, 96, EffectColors.PairLabelCream, Pal.Magenta), px: 0f, py: 0.5f, border: new System.Numerics.Vector4(120, 0, 50, 0));
        return s;
    }

    /// <summary>An effect sprite drawn at twice the size it is baked at (effects show small in the world).</summary>
    private static void Half(SpriteDefs s, string name, int w, int h, Action<IVectorCanvas> draw)
        => s.Add(name, w / 2, h / 2, c => { c.Save(); c.Scale(0.5f, 0.5f); draw(c); c.Restore(); });

    private static void Label(IVectorCanvas c, float w, float h, Color fill, Color border)
    {
        var pill = RRect(4, 6, w - 8, h - 12, (h - 12) / 2);
        c.Paint(RRect(4, 10, w - 8, h - 12, (h - 12) / 2), Pal.Line.WithAlpha(0.25f), 0);
        c.Paint(pill, fill, 0);
        c.Paint(RRect(18, 12, w - 40, (h - 24) * 0.35f, 8), Pal.White.WithAlpha(0.45f), 0);
        c.Outline(pill, 5, border);
        float r = h * 0.34f;
        UiArt.Coin(c, 12 + r, h / 2 - 1, r);
        // the plus sign, white with a brown outline
        float px = 12 + r * 2 + 20, py = h / 2, a = h * 0.13f, t = h * 0.09f;
        c.Line2(px - a, py, px + a, py, Pal.Line, t + 7);
        c.Line2(px, py - a, px, py + a, Pal.Line, t + 7);
        c.Line2(px - a, py, px + a, py, Pal.White, t);
        c.Line2(px, py - a, px, py + a, Pal.White, t);
    }
}
