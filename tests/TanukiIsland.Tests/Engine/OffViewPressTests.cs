using System.Numerics;
using TanukiIsland.Engine;
using Xunit;

namespace TanukiIsland.Tests.Engine;

/// <summary>
/// A press in the window's letterbox bars lands off the 1080 × 1920 view: it must not reach a panel
/// that has slid out of view (the footer while the menu is open) nor anything else drawn past the edge.
/// </summary>
[Collection("Engine")]
public class OffViewPressTests
{
    private static void Frame(Scene scene, bool down, Vector2 p)
    {
        Span<PointerSample> s = stackalloc PointerSample[] { new(0, p, down) };
        Input.Feed(s, p, 0);
        scene.Tick(1 / 60f);
    }

    [Theory]
    [InlineData(540, 1900, true)]   // the strip of the button still in view
    [InlineData(540, 2000, false)]  // the part below the view's bottom edge
    [InlineData(540, 2110, false)]
    [InlineData(-20, 1900, false)]  // left of the view
    [InlineData(1100, 1900, false)] // right of the view
    public void APressOffTheViewReachesNothingThatLiesThere(float x, float y, bool clicks)
    {
        var scene = TestScenes.Fresh();
        scene.Events.UiRaycaster = new UiRaycaster();
        var canvas = UiFactory.Canvas(scene, "c", 0);
        // A full-width button hanging off the bottom: its top 60 px are in view, the rest below it.
        int clicked = 0;
        var button = UiFactory.Button("footerButton", canvas, null, new Vector2(0.5f, 0), new Vector2(0, -200), new Vector2(1400, 520), () => clicked++, "OnFooter");
        scene.Tick(1 / 60f);

        var p = new Vector2(x, y);
        Assert.Equal(clicks, scene.Events.RaycastAll(p) == button.Owner);
        Frame(scene, true, p);
        Frame(scene, false, p);
        Frame(scene, false, p);
        Assert.Equal(clicks ? 1 : 0, clicked);
    }
}
