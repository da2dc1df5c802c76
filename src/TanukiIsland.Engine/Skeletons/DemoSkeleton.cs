using System.Numerics;

namespace TanukiIsland.Engine.Skeletons;

/// <summary>
/// A small two-bone skeleton for the engine's proof scene and tests: a round body on "root" and an
/// arm on "arm" that swings from −30° to +30° and back in the looping animation "swing" (1.2 s).
/// The sprites are "demo_body" and "demo_arm"; <see cref="SpriteDefs"/> draws them.
/// </summary>
public static class DemoSkeleton
{
    public const string BodySprite = "demo_body";
    public const string ArmSprite = "demo_arm";
    public const string Swing = "swing";
    public const float SwingDuration = 1.2f;

    /// <param name="sprites">Where to find the two sprites (default: the resources' sprites).</param>
    public static SkeletonData Create(Func<string, Sprite?>? sprites = null)
    {
        var b = new SkeletonBuilder("demo");
        b.Bone("root")
         .Bone("arm", parent: "root", x: 0.32f, y: 0.12f, length: 0.5f);
        b.Slot("body", "root", "body")
         .Slot("arm", "arm", "arm");
        b.Region("body", "body", BodySprite, y: 0.05f, width: 1f, height: 1f);
        b.Region("arm", "arm", ArmSprite, x: 0.22f, width: 0.5f, height: 0.18f);
        var swing = b.Animation(Swing, SwingDuration);
        swing.Rotate("arm")
             .Key(0, -30, KeyEase.InOutSine)
             .Key(SwingDuration / 2, 30, KeyEase.InOutSine)
             .Key(SwingDuration, -30);
        var data = b.Build();
        if (sprites != null) data.SpriteLookup = sprites;
        return data;
    }

    /// <summary>Vector definitions of the two sprites in the island's palette (100 × 100 and 50 × 18 reference pixels).</summary>
    public static SpriteDef[] SpriteDefs()
    {
        var outline = Color.Hex("#5A3B2A");
        var fur = Color.Hex("#A0714A");
        var belly = Color.Hex("#F3DDA6");
        var body = new SpriteDef(BodySprite, 100, 100, c =>
        {
            c.BeginPath(); c.AddCircle(50, 52, 44); c.Fill(fur); c.Stroke(outline, 4);
            c.BeginPath(); c.AddEllipse(50, 66, 24, 20); c.Fill(belly);
            c.BeginPath(); c.AddEllipse(36, 38, 12, 8); c.AddEllipse(64, 38, 12, 8); c.Fill(outline);
            c.BeginPath(); c.AddCircle(38, 38, 3); c.AddCircle(62, 38, 3); c.Fill(Color.White);
        });
        var arm = new SpriteDef(ArmSprite, 50, 18, c =>
        {
            c.BeginPath(); c.AddRoundRect(2, 2, 46, 14, 7); c.Fill(fur); c.Stroke(outline, 3);
        }, pivot: new Vector2(0.5f, 0.5f));
        return new[] { body, arm };
    }
}
