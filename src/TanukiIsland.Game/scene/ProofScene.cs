/*
 * Builds a small demonstration on the scene it is given, in one pass. Build registers sprites
 * whose pictures come from drawing callbacks, DrawFace among them, then hands the returned sprites
 * to the world renderers, the panel and the button. A looping tween, a looping skeleton clip and
 * the button's callback carry on after Build returns. The message text is itself the state of the
 * button's toggle.
 */
using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game;

/// <summary>
/// A small scene that exercises the whole stack before the game exists: a baked vector sprite,
/// a skeleton, a tween, a Japanese rich-text line and a button that changes that line.
/// </summary>
public static class ProofScene
{
    public const string Line = "島にいる<color=#c95a3f>たぬき</color>をタップ";
    public const string Clicked = "<color=#6BBE6D>タップしたね！</color>ありがとう";

    public static void Build(Scene scene)
    {
        var outline = Color.Hex("#5A3B2A");
        // The gradient varies only down the height, so a strip 64 wide is enough when the renderer
        // below stretches it to 10.8 by 19.2 units.
        var sky = Resources.AddSprite(new SpriteDef("proof_sky", 64, 256, c =>
        {
            c.BeginPath(); c.AddRect(0, 0, 64, 256);
            c.FillLinear(0, 0, 0, 256, Color.Hex("#7FB8E0"), Color.Hex("#F6C89A"));
        }));
        var face = Resources.AddSprite(new SpriteDef("proof_tanuki", 360, 320, DrawFace));
        // The stroke is 6 wide and centred on its path, so the inset of 3 keeps it just inside the
        // picture. Corners end at 3 + 28 = 31, within the border of 40, so they keep their shape
        // when the panel is sized to 920 by 200.
        var panel = Resources.AddSprite(new SpriteDef("proof_panel", 120, 120, c =>
        {
            c.BeginPath(); c.AddRoundRect(3, 3, 114, 114, 28); c.Fill(Color.Hex("#FFF6E2"));
            c.BeginPath(); c.AddRoundRect(3, 3, 114, 114, 28); c.Stroke(Color.Hex("#C89B6D"), 6);
        }, border: new Vector4(40, 40, 40, 40)));
        // The dark shape reaches down to y 98 and the lighter one painted over it stops at 92,
        // which leaves a lip of 6 along the bottom.
        var button = Resources.AddSprite(new SpriteDef("proof_button", 120, 100, c =>
        {
            c.BeginPath(); c.AddRoundRect(2, 6, 116, 92, 30); c.Fill(Color.Hex("#58A25A"));
            c.BeginPath(); c.AddRoundRect(2, 2, 116, 90, 30); c.Fill(Color.Hex("#6BBE6D"));
            c.BeginPath(); c.AddRoundRect(2, 2, 116, 90, 30); c.Stroke(outline, 4);
        }, border: new Vector4(40, 40, 40, 40)));

        var world = scene.Create("background");
        var bg = world.AddComponent(new SpriteRenderer { Sprite = sky, Size = new Vector2(10.8f, 19.2f) });
        world.Transform.LocalPosition = new Vector3(0, 0, 100);
        var tanuki = scene.Create("tanuki");
        tanuki.AddComponent(new SpriteRenderer { Sprite = face });
        // The bob at the end of Build starts from this y: 1.5 to 1.8 in 0.9 seconds, then back in
        // another 0.9. Moving the tanuki means changing the tween's target too.
        tanuki.Transform.LocalPosition = new Vector3(0, 1.5f, -8.5f);
        tanuki.AddComponent(new CircleCollider2D { Radius = 1.6f });

        var canvas = UiFactory.Canvas(scene, "Canvas", 0);
        var box = UiFactory.Image("panel", canvas, panel, new Vector2(0.5f, 0.5f), new Vector2(0, -380), new Vector2(920, 200));
        var text = UiFactory.Text("message", box.Owner, Line, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 160), 60, outline);
        var btn = UiFactory.Button("proofButton", canvas, button, new Vector2(0.5f, 0.5f), new Vector2(0, -640), new Vector2(480, 120), () =>
        {
            // The first press finds Line and shows Clicked; the second finds another value and
            // restores Line.
            text.Value = text.Value == Line ? Clicked : Line;
        }, "OnProofButton");
        UiFactory.Text("label", btn.Owner, "タップ", new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(440, 100), 56, Color.White).OutlineWidth = 4;
        // A skeleton swinging its arm (two bones, a looping animation).
        foreach (var def in DemoSkeleton.SpriteDefs()) Resources.AddSprite(def);
        var skel = scene.Create("demoSkeleton");
        skel.Transform.LocalPosition = new Vector3(-2.6f, -1.2f, -11.2f);
        skel.AddComponent(new SkeletonAnimation()).Initialize(DemoSkeleton.Create(), animation: "swing", loop: true);
        // A tween: the tanuki bobs gently, on and on.
        tanuki.Transform.TweenLocalMoveY(1.8f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopMode.Yoyo);
        _ = bg;
    }

    /// <summary>
    /// Paints back to front, so the order matters: the head covers the inner parts of the ears, and
    /// the mask must come before the eyes. Paired features mirror about x = 180 in the 360-wide
    /// picture, so their centres add up to 360, as 95 + 265 do.
    /// </summary>
    private static void DrawFace(IVectorCanvas c)
    {
        var outline = Color.Hex("#5A3B2A");
        var fur = Color.Hex("#A0704A");
        var light = Color.Hex("#F3DDB8");
        var mask = Color.Hex("#5A3B2A");
        // ears
        foreach (var x in new[] { 95f, 265f })
        {
            c.BeginPath(); c.AddCircle(x, 80, 48); c.Fill(fur);
            c.BeginPath(); c.AddCircle(x, 80, 48); c.Stroke(outline, 8);
            c.BeginPath(); c.AddCircle(x, 84, 24); c.Fill(mask);
        }
        // head
        c.BeginPath(); c.AddEllipse(180, 180, 150, 125); c.FillRadial(160, 150, 190, Color.Hex("#B98559"), fur);
        c.BeginPath(); c.AddEllipse(180, 180, 150, 125); c.Stroke(outline, 8);
        // eye mask
        c.BeginPath(); c.AddEllipse(115, 175, 58, 40); c.Fill(mask);
        c.BeginPath(); c.AddEllipse(245, 175, 58, 40); c.Fill(mask);
        // muzzle
        c.BeginPath(); c.AddEllipse(180, 235, 72, 52); c.Fill(light);
        // eyes
        foreach (var x in new[] { 120f, 240f })
        {
            c.BeginPath(); c.AddCircle(x, 172, 14); c.Fill(Color.Hex("#FFFFFF"));
            // Both pupils shift 3 right and 4 up instead of mirroring, so the eyes look the same
            // way.
            c.BeginPath(); c.AddCircle(x + 3, 168, 5); c.Fill(Color.Hex("#5A3B2A"));
        }
        // nose and mouth
        c.BeginPath(); c.AddEllipse(180, 218, 18, 12); c.Fill(outline);
        c.BeginPath(); c.MoveTo(160, 248); c.QuadTo(170, 262, 180, 250); c.QuadTo(190, 262, 200, 248); c.Stroke(outline, 5);
        // blush
        c.BeginPath(); c.AddEllipse(78, 232, 22, 12); c.Fill(Color.Hex("#F08A8A").WithAlpha(0.6f));
        c.BeginPath(); c.AddEllipse(282, 232, 22, 12); c.Fill(Color.Hex("#F08A8A").WithAlpha(0.6f));
    }
}
