using TanukiIsland.Engine;
using E = TanukiIsland.Engine.Animation.KeyEase;

namespace TanukiIsland.Game.Content.Art;

/// <summary>
/// The small effect skeletons. Each shows nothing in its setup pose and nothing again when its
/// animation has ended, so a view may stay enabled after playing once.
/// <list type="bullet">
/// <item><see cref="CoinEffect"/> ("coin_effect"): "fever_bonus_solo" (1.5 s), a glow and a
/// fountain of coins and sparkles bursting up from the origin; "fever_bonus_pair" (1.8 s), a
/// bigger burst with hearts, for two tanukis collected together. Place the view over the
/// tanuki's head.</item>
/// <item><see cref="ClickEffect"/> ("click_effect"): "acorn_02" (0.6 s), an acorn that pops up
/// with a ring and sparkles (a tap on a tanuki; the spawn level's rise); "acorn_01" (0.5 s), an
/// acorn that hops out of the acorn button and flies up and away (the button's press and hold;
/// loops cleanly).</item>
/// </list>
/// Units are world units; a UI view shows them at its pixels per unit.
/// </summary>
public static class EffectSkeletons
{
    public const string FeverBonusSolo = "fever_bonus_solo", FeverBonusPair = "fever_bonus_pair";
    public const string AcornTap = "acorn_02", AcornButton = "acorn_01";

    /// <summary>Adds the effect sprites (atlas "effect"); harmless twice.</summary>
    public static void Register() => EffectArt.Register();

    private const int Coins = 8, Sparks = 6, Hearts = 3;

    public static SkeletonData CoinEffect(Func<string, Sprite?>? sprites = null)
    {
        var b = new SkeletonBuilder("coin_effect");
        b.Bone("root").Bone("glow", "root").Bone("ring", "root");
        for (int i = 0; i < Coins; i++) b.Bone($"coin{i}", "root");
        for (int i = 0; i < Sparks; i++) b.Bone($"spark{i}", "root");
        for (int i = 0; i < Hearts; i++) b.Bone($"heart{i}", "root");
        b.Slot("glow", "glow").Slot("ring", "ring");
        for (int i = 0; i < Hearts; i++) b.Slot($"heart{i}", $"heart{i}");
        for (int i = 0; i < Coins; i++) b.Slot($"coin{i}", $"coin{i}");
        for (int i = 0; i < Sparks; i++) b.Slot($"spark{i}", $"spark{i}");
        b.Region("glow", "glow", "fx_glow", width: 1.2f, height: 1.2f);
        b.Region("ring", "ring", "fx_ring", width: 0.8f, height: 0.8f);
        for (int i = 0; i < Hearts; i++) b.Region($"heart{i}", "heart", "fx_heart", width: 0.2f, height: 0.19f);
        for (int i = 0; i < Coins; i++) b.Region($"coin{i}", "coin", "fx_coin", width: 0.24f, height: 0.24f);
        for (int i = 0; i < Sparks; i++) b.Region($"spark{i}", "spark", i % 2 == 0 ? "fx_sparkle" : "fx_sparkle_white", width: 0.2f, height: 0.2f);
        Burst(b, FeverBonusSolo, 1.5f, 6, 5, 0, 1f);
        Burst(b, FeverBonusPair, 1.8f, Coins, Sparks, Hearts, 1.35f);
        var data = b.Build();
        if (sprites != null) data.SpriteLookup = sprites;
        return data;
    }

    /// <summary>Coins thrown up in a fan that fall back and fade, spinning (a shrinking and growing width).</summary>
    private static void Burst(SkeletonBuilder b, string name, float d, int coins, int sparks, int hearts, float k)
    {
        var a = new ClipKeys(b, name, d);
        a.Att("glow", (0, "glow"), (0.7f, null));
        a.SizeK("glow", (0, 0.3f, 0.3f, E.OutQuad), (0.25f, 1.1f * k, 1.1f * k, E.Linear), (0.7f, 1.3f * k, 1.3f * k, E.Linear));
        a.Fade("glow", 0, 1, 0.25f, 0.9f, 0.7f, 0);
        a.Rot("glow", 0, 0, 0.7f, 30);
        a.Att("ring", (0, "ring"), (0.55f, null));
        a.SizeK("ring", (0, 0.2f, 0.2f, E.OutQuad), (0.55f, 1.3f * k, 1.3f * k, E.Linear));
        a.Fade("ring", 0, 1, 0.55f, 0);
        for (int i = 0; i < coins; i++)
        {
            float f = coins == 1 ? 0.5f : i / (coins - 1f);
            float ang = (-60 + 120 * f + (Kit.Hash(i * 3 + 1) - 0.5f) * 14) * MathF.PI / 180f;
            float speed = (0.55f + Kit.Hash(i * 3 + 2) * 0.3f) * k;
            float t0 = 0.02f * i, peak = t0 + 0.38f, end = Math.Min(d - 0.05f, t0 + 1.15f);
            float px = MathF.Sin(ang) * speed * 0.6f, py = MathF.Cos(ang) * speed + 0.25f;
            string slot = $"coin{i}", bone = $"coin{i}";
            a.Att(slot, (0, null), (t0, "coin"), (end, null));
            a.MoveK(bone, (t0, 0, 0.05f, E.OutQuad), (peak, px, py, E.InQuad), (end, px * 1.6f, py - 0.55f, E.Linear));
            // spinning: the coin's width follows a cosine, one turn every 0.4 s
            var spin = new List<(float, float, float, KeyCurve)>();
            for (float t = t0; t < end; t += 0.1f)
            {
                int q = (int)MathF.Round((t - t0) / 0.1f) % 4;
                float w = q == 0 ? 1 : q == 2 ? -1 : 0;
                spin.Add((t, w, 1, q % 2 == 0 ? E.InSine : E.OutSine));
            }
            spin.Add((end, 1, 1, E.Linear));
            a.SizeK(bone, spin.ToArray());
            a.Fade(slot, t0, 1, end - 0.3f, 1, end, 0);
        }
        for (int i = 0; i < sparks; i++)
        {
            float t0 = 0.1f + i * (0.9f / sparks), t1 = t0 + 0.45f;
            float x = (Kit.Hash(i * 5 + 40) - 0.5f) * 1.0f * k, y = 0.15f + Kit.Hash(i * 5 + 41) * 0.7f * k;
            a.Att($"spark{i}", (0, null), (t0, "spark"), (t1, null));
            a.Move($"spark{i}", t0, x, y);
            a.SizeK($"spark{i}", (t0, 0.1f, 0.1f, E.OutBack), (t0 + 0.18f, 1.1f, 1.1f, E.InQuad), (t1, 0.1f, 0.1f, E.Linear));
            a.Rot($"spark{i}", t0, 0, t1, 120);
        }
        for (int i = 0; i < hearts; i++)
        {
            float t0 = 0.2f + i * 0.2f, t1 = t0 + 1.1f, x = (i - 1) * 0.32f;
            a.Att($"heart{i}", (0, null), (t0, "heart"), (t1, null));
            a.MoveK($"heart{i}", (t0, x, 0.2f, E.OutQuad), (t1, x + (i - 1) * 0.1f, 0.95f, E.Linear));
            a.SizeK($"heart{i}", (t0, 0.3f, 0.3f, E.OutBack), (t0 + 0.2f, 1.2f, 1.2f, E.InOutSine), (t1, 1, 1, E.Linear));
            a.Rot($"heart{i}", t0, -12, (t0 + t1) / 2, 12, t1, -12);
            a.Fade($"heart{i}", t0, 1, t1 - 0.3f, 1, t1, 0);
        }
        a.Done();
    }

    public static SkeletonData ClickEffect(Func<string, Sprite?>? sprites = null)
    {
        var b = new SkeletonBuilder("click_effect");
        b.Bone("root").Bone("ring", "root").Bone("acorn", "root");
        for (int i = 0; i < 4; i++) b.Bone($"spark{i}", "root");
        b.Slot("ring", "ring").Slot("acorn", "acorn");
        for (int i = 0; i < 4; i++) b.Slot($"spark{i}", $"spark{i}");
        b.Region("ring", "ring", "fx_ring", width: 0.5f, height: 0.5f);
        b.Region("acorn", "acorn", "fx_acorn", width: 0.3f, height: 0.3f);
        for (int i = 0; i < 4; i++) b.Region($"spark{i}", "spark", i % 2 == 0 ? "fx_sparkle" : "fx_sparkle_white", width: 0.14f, height: 0.14f);

        // a tap: the acorn pops up, wobbles and fades, with a ring and four sparkles flying out
        var tap = new ClipKeys(b, AcornTap, 0.6f);
        tap.Att("acorn", (0, "acorn"), (0.6f, null));
        tap.MoveK("acorn", (0, 0, 0, E.OutBack), (0.22f, 0, 0.28f, E.InOutSine), (0.6f, 0, 0.36f, E.Linear));
        tap.SizeK("acorn", (0, 0.3f, 0.3f, E.OutBack), (0.2f, 1.15f, 1.15f, E.InOutSine), (0.32f, 0.95f, 1.05f, E.InOutSine), (0.6f, 1, 1, E.Linear));
        tap.Rot("acorn", 0, 0, 0.2f, 14, 0.32f, -10, 0.44f, 5, 0.6f, 0);
        tap.Fade("acorn", 0, 1, 0.42f, 1, 0.6f, 0);
        tap.Att("ring", (0, "ring"), (0.4f, null));
        tap.MoveK("ring", (0, 0, 0.2f, E.Linear));
        tap.SizeK("ring", (0, 0.2f, 0.2f, E.OutQuad), (0.4f, 1.3f, 1.3f, E.Linear));
        tap.Fade("ring", 0, 1, 0.4f, 0);
        for (int i = 0; i < 4; i++)
        {
            float ang = (45 + i * 90) * MathF.PI / 180f;
            tap.Att($"spark{i}", (0, null), (0.08f, "spark"), (0.5f, null));
            tap.MoveK($"spark{i}", (0.08f, MathF.Cos(ang) * 0.08f, 0.22f + MathF.Sin(ang) * 0.08f, E.OutQuad), (0.5f, MathF.Cos(ang) * 0.3f, 0.22f + MathF.Sin(ang) * 0.3f, E.Linear));
            tap.SizeK($"spark{i}", (0.08f, 0.3f, 0.3f, E.OutQuad), (0.25f, 1.1f, 1.1f, E.InQuad), (0.5f, 0.1f, 0.1f, E.Linear));
        }
        tap.Done();

        // the acorn button: the acorn squashes, hops out and flies up to the right, shrinking
        var hop = new ClipKeys(b, AcornButton, 0.5f);
        hop.Att("acorn", (0, "acorn"), (0.5f, null));
        hop.MoveK("acorn", (0, 0, 0, E.OutQuad), (0.1f, 0, -0.02f, E.OutQuad), (0.3f, 0.12f, 0.32f, E.InOutSine), (0.5f, 0.34f, 0.5f, E.Linear));
        hop.SizeK("acorn", (0, 1, 1, E.OutQuad), (0.1f, 1.2f, 0.8f, E.OutBack), (0.25f, 0.95f, 1.1f, E.InOutSine), (0.5f, 0.5f, 0.5f, E.Linear));
        hop.Rot("acorn", 0, 0, 0.5f, -40);
        hop.Fade("acorn", 0, 1, 0.35f, 1, 0.5f, 0);
        hop.Att("ring", (0, null), (0.08f, "ring"), (0.4f, null));
        hop.SizeK("ring", (0.08f, 0.3f, 0.3f, E.OutQuad), (0.4f, 1.1f, 1.1f, E.Linear));
        hop.Fade("ring", 0.08f, 1, 0.4f, 0);
        for (int i = 0; i < 2; i++)
        {
            float t0 = 0.18f + i * 0.08f;
            hop.Att($"spark{i}", (0, null), (t0, "spark"), (t0 + 0.22f, null));
            hop.MoveK($"spark{i}", (t0, 0.06f + i * 0.12f, 0.2f + i * 0.14f, E.Linear));
            hop.SizeK($"spark{i}", (t0, 0.2f, 0.2f, E.OutQuad), (t0 + 0.1f, 1, 1, E.InQuad), (t0 + 0.22f, 0.1f, 0.1f, E.Linear));
        }
        hop.Done();

        var data = b.Build();
        if (sprites != null) data.SpriteLookup = sprites;
        return data;
    }
}
