using System.Numerics;
using TanukiIsland.Engine;
using Xunit;

namespace TanukiIsland.Tests.Engine;

/// <summary>Which quads of a draw list cannot be seen, so the window need not draw them.</summary>
public class OcclusionTests
{
    private const float W = 1080, H = 1920;

    /// <summary>Page 0 is opaque, page 1 has transparent pixels; every picture has texels of 10 canvas pixels.</summary>
    private struct Pages : IOpaqueTest
    {
        public bool IsOpaque(in DrawCommand quad) => quad.Page != 1;
        public Vector2 TexelSize(in DrawCommand quad) => quad.Page < 0 ? Vector2.Zero : new Vector2(10, 10);
    }

    private static void Rect(DrawList l, float x, float y, float w, float h, int page = 0, float alpha = 1f) =>
        l.AddQuad(page, new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h), new Vector4(0, 0, 0.1f, 0.1f), new Color(1, 1, 1, alpha));

    private static bool[] Hidden(DrawList l)
    {
        var hidden = new bool[l.Count];
        var pages = new Pages();
        int n = Occlusion.Mark(l.Items, 0, hidden, W, H, ref pages);
        Assert.Equal(hidden.Count(h => h), n);
        return hidden;
    }

    [Fact]
    public void APanelHidesWhatLiesWhollyUnderItAndNothingElse()
    {
        var l = new DrawList();
        Rect(l, 300, 600, 400, 400);           // 0: the fire, under the panel
        Rect(l, 50, 600, 400, 400);            // 1: sticks out past the panel's left edge
        Rect(l, 85, 300, 200, 200);            // 2: inside, but within a texel of the edge
        l.AddText("7,270", 0, 5, 0, 40, new(400, 800), Color.White); // 3: text is always drawn
        Rect(l, 80, 280, 920, 1460);           // 4: the panel
        Rect(l, 300, 600, 400, 400);           // 5: a row drawn over it
        Assert.Equal(new[] { true, false, false, false, false, false }, Hidden(l));
    }

    [Theory]
    [InlineData("see-through picture")]
    [InlineData("faded")]
    [InlineData("turned")]
    [InlineData("clipped")]
    [InlineData("small")]
    public void OnlyUprightOpaqueUnclippedLargeQuadsCover(string panel)
    {
        var l = new DrawList();
        Rect(l, 400, 800, 100, 100);
        switch (panel)
        {
            case "see-through picture": Rect(l, 80, 280, 920, 1460, page: 1); break;
            case "faded": Rect(l, 80, 280, 920, 1460, alpha: 0.99f); break;
            case "turned":
                l.AddQuad(0, new(540, 200), new(1040, 860), new(540, 1520), new(40, 860), new Vector4(0, 0, 0.1f, 0.1f), Color.White);
                break;
            case "clipped":
                l.PushClip(0, 0, W, H);
                Rect(l, 80, 280, 920, 1460);
                l.PopClip();
                break;
            case "small": Rect(l, 380, 780, 140, 140, page: -1); break;
        }
        Assert.False(Hidden(l)[0]);
    }

    [Fact]
    public void QuadsOutsideTheCanvasOrTheirClipAreHidden()
    {
        var l = new DrawList();
        Rect(l, -900, 400, 860, 480);          // 0: a tutorial page waiting off to the left
        Rect(l, 100, -400, 800, 300);          // 1: a header slid up out of sight
        Rect(l, 1080, 0, 100, 100);            // 2: touching the right edge still counts as in
        l.PushClip(100, 500, 880, 800);        // 3
        Rect(l, 100, 1400, 880, 200);          // 4: a list row scrolled below the list
        Rect(l, 100, 1250, 880, 200);          // 5: half in
        l.PushClip(2000, 0, 100, 100);         // 6: nested, outside the outer clip: shows nothing
        Rect(l, 500, 800, 10, 10);             // 7
        l.PopClip();                           // 8
        Rect(l, 100, 1400, 880, 200, page: -1);// 9: still inside the first clip, still below it
        l.PopClip();                           // 10
        Rect(l, 100, 1400, 880, 200);          // 11: outside any clip again
        var hidden = Hidden(l);
        Assert.Equal(new[] { 0, 1, 4, 7, 9 }, Enumerable.Range(0, l.Count).Where(i => hidden[i]));
    }

    [Fact]
    public void AQuadInsideAClipUnderALaterPanelIsHidden()
    {
        var l = new DrawList();
        l.PushClip(0, 0, W, H);
        Rect(l, 200, 400, 100, 100);
        l.PopClip();
        Rect(l, 0, 0, W, H, page: -1);
        Assert.True(Hidden(l)[1]);
    }
}
