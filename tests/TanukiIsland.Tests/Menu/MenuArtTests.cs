using TanukiIsland.Engine;
using TanukiIsland.Game.Content.Art;
using Xunit;

namespace TanukiIsland.Tests.Menu;

[Collection("Engine")]
public class MenuArtTests
{
    /// <summary>Records faults as a sprite paints: paints of empty paths, bad strokes, unbalanced saves.</summary>
    private sealed class CheckingCanvas : IVectorCanvas
    {
        public int Depth, Paints, PathOps;
        public readonly List<string> Faults = new();
        private void P(params float[] v) { PathOps++; if (v.Any(f => !float.IsFinite(f))) Faults.Add("non-finite coordinate"); }
        private void Paint(string what) { Paints++; if (PathOps == 0) Faults.Add(what + " of an empty path"); }
        public void Save() => Depth++;
        public void Restore() { if (--Depth < 0) Faults.Add("restore without save"); }
        public void Translate(float dx, float dy) => P(dx, dy);
        public void Scale(float sx, float sy) { if (sx == 0 || sy == 0) Faults.Add("zero scale"); }
        public void Rotate(float degrees) { }
        public void BeginPath() => PathOps = 0;
        public void MoveTo(float x, float y) => P(x, y);
        public void LineTo(float x, float y) => P(x, y);
        public void QuadTo(float cx, float cy, float x, float y) => P(cx, cy, x, y);
        public void CubicTo(float a, float b, float c, float d, float x, float y) => P(a, b, c, d, x, y);
        public void ClosePath() { }
        public void AddCircle(float cx, float cy, float r) => P(cx, cy, r);
        public void AddEllipse(float cx, float cy, float rx, float ry) => P(cx, cy, rx, ry);
        public void AddRect(float x, float y, float w, float h) => P(x, y, w, h);
        public void AddRoundRect(float x, float y, float w, float h, float r) => P(x, y, w, h, r);
        public void Fill(Color color) => Paint("fill");
        public void FillLinear(float x0, float y0, float x1, float y1, Color c0, Color c1) => Paint("gradient");
        public void FillRadial(float cx, float cy, float r, Color inner, Color outer) => Paint("radial");
        public void Stroke(Color color, float width) { if (width <= 0) Faults.Add("stroke width " + width); Paint("stroke"); }
        public void Clip() { if (PathOps == 0) Faults.Add("clip to an empty path"); }
        public void DrawText(string text, float x, float y, float size, Color color, TextAlign align = TextAlign.Left, int font = 1, float outline = 0, Color outlineColor = default)
        {
            if (string.IsNullOrEmpty(text) || size <= 0) Faults.Add("empty text");
            Paints++;
        }
    }

    [Fact]
    public void TheMenuSpritesExistAndDrawCleanly()
    {
        var names = MenuArt.Defs.Select(d => d.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Empty(new[] { "menu_img_star_01", "menu_img_question", "menu_img_itemframe_01", "menu_img_itemframe_02" }.Except(names));
        var faults = new List<string>();
        foreach (var d in MenuArt.Defs)
        {
            var b = d.Border;
            if (b != default && (b.X + b.Z >= d.Width || b.Y + b.W >= d.Height)) faults.Add($"{d.Name}: border does not fit");
            var c = new CheckingCanvas();
            d.Draw(c);
            if (c.Depth != 0) faults.Add($"{d.Name}: {c.Depth} saves left open");
            if (c.Paints == 0) faults.Add($"{d.Name}: paints nothing");
            faults.AddRange(c.Faults.Distinct().Select(f => $"{d.Name}: {f}"));
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void TheCelebrationHasItsAnimationsAndShowsNothingBeforeThem()
    {
        MenuArt.Register();
        var data = MenuArt.Celebration;
        foreach (var name in new[] { "menu_invitation", "menu_levelup", "menu_shine", "menu_present" }) Assert.NotNull(data.FindAnimation(name));
        var sk = new Skeleton(data);
        Assert.All(sk.Slots, s => Assert.Null(s.Attachment));
        var state = new AnimationState(data);
        var once = state.SetAnimation(0, "menu_invitation", false);
        state.Update(2f);
        state.Apply(sk);
        Assert.True(once.IsComplete);
        // The ribbon stays when the one-shot has ended; every picture it shows exists.
        Assert.Equal("welcome", sk.FindSlot("ribbon")!.Attachment!.Name);
        foreach (var slot in sk.Slots)
            if (slot.Attachment is RegionAttachment r) Assert.NotNull(Resources.GetSprite(r.SpriteName!));
    }
}
