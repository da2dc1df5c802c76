using TanukiIsland.Engine;
using TanukiIsland.Game;
using TanukiIsland.Game.Content.Art;
using Xunit;

namespace TanukiIsland.Tests.Tutorial;

/// <summary>The tutorial, screen and sequence pictures: each draws cleanly, and every picture the templates name exists.</summary>
[Collection("Game")]
public class TutorialArtTests
{
    /// <summary>Checks the calls a sprite makes as it paints: finite numbers, no empty paths, balanced saves.</summary>
    private sealed class CheckingCanvas : IVectorCanvas
    {
        public int Depth, Paints, PathOps;
        public readonly List<string> Faults = new();
        private void P(params float[] v) { PathOps++; if (v.Any(f => !float.IsFinite(f))) Faults.Add("non-finite coordinate"); }
        private void Paint(string what) { Paints++; if (PathOps == 0) Faults.Add(what + " of an empty path"); }
        public void Save() => Depth++;
        public void Restore() { if (--Depth < 0) Faults.Add("restore without save"); }
        public void Translate(float dx, float dy) => P(dx, dy);
        public void Scale(float sx, float sy) { if (sx == 0 || sy == 0 || !float.IsFinite(sx * sy)) Faults.Add("bad scale"); }
        public void Rotate(float degrees) { if (!float.IsFinite(degrees)) Faults.Add("bad rotation"); }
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
        public void FillLinear(float x0, float y0, float x1, float y1, Color c0, Color c1) { P(x0, y0, x1, y1); Paint("gradient"); }
        public void FillRadial(float cx, float cy, float r, Color inner, Color outer) { P(cx, cy, r); Paint("radial"); }
        public void Stroke(Color color, float width) { if (width <= 0) Faults.Add("stroke width " + width); Paint("stroke"); }
        public void Clip() { if (PathOps == 0) Faults.Add("clip to an empty path"); }
        public void DrawText(string text, float x, float y, float size, Color color, TextAlign align = TextAlign.Left, int font = 1, float outline = 0, Color outlineColor = default)
        {
            if (string.IsNullOrEmpty(text) || size <= 0) Faults.Add("empty text");
            Paints++;
        }
    }

    [Fact]
    public void EverySpriteDrawsCleanlyAndTheBannersShowTanukis()
    {
        UiArt.Register(); IslandArt.Register(); ItemArt.Register();
        TutorialArt.Register();
        Assert.All(TutorialArt.Banners, b => Assert.NotNull(Resources.GetSprite(b)));
        foreach (var d in TutorialArt.Defs)
        {
            var c = new CheckingCanvas();
            d.Draw(c);
            Assert.True(c.Faults.Count == 0, $"{d.Name}: {string.Join(", ", c.Faults.Distinct())}");
            Assert.True(c.Depth == 0, $"{d.Name}: unbalanced save/restore");
            Assert.True(c.Paints > 0, $"{d.Name} paints nothing");
        }
        // the banners' tanukis are the tanuki skeleton posed and painted part by part
        var tanuki = new CheckingCanvas();
        TutorialArt.Paint.Tanuki(tanuki, 2, 100, 200, 180, "dance_01", 0.3f, faceRight: true);
        Assert.Empty(tanuki.Faults);
        Assert.Equal(0, tanuki.Depth);
        Assert.True(tanuki.Paints > 60, $"a posed tanuki paints only {tanuki.Paints} times");
    }

    [Fact]
    public void EveryPictureTheTemplatesAndSequencesNameExists()
    {
        var k = TutorialKit.InPlay();
        var missing = new List<string>();
        foreach (var data in new[] { OpeningSequence.Stage, OpeningSequence.Front, EndingSequence.Stage, EndingSequence.Front })
            foreach (var skin in data.Skins.Values)
                foreach (var (_, _, att) in skin.Attachments)
                    if (att is RegionAttachment { SpriteName: { } s } && Resources.GetSprite(s) == null) missing.Add($"{data.Name}: {s}");
        foreach (var path in new[] { "Prefab/Main/TutorialDialog", "Prefab/Main/SleepDialog", OpeningSequence.TemplatePath, EndingSequence.TemplatePath })
        {
            var o = k.Scene.Instantiate(Resources.LoadPrefab(path)!, k.Gm.dialogParent!.Transform);
            var images = new List<Image>();
            o.GetComponentsInChildren(images);
            missing.AddRange(images.Where(i => i.Sprite == null && i.Color.A > 0.9f && i.Owner.Name != "tutImage" && !i.Owner.Name.StartsWith("banner"))
                .Select(i => $"{path}: {i.Owner.Name}"));
            k.Scene.Destroy(o);
        }
        k.Gm.settingPanel!.SetActive(true);
        var panelImages = new List<Image>();
        k.Gm.settingPanel.GetComponentsInChildren(panelImages);
        missing.AddRange(panelImages.Where(i => i.Sprite == null && i.Color.A > 0.9f).Select(i => "settings: " + i.Owner.Name));
        Assert.Empty(missing);
    }
}
