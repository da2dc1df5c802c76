/*
 * Drives the engine's scroll list, slider and safe-area layout through a live scene and checks
 * where the widgets end up. NewScene supplies a scene with a raycaster, List adds a masked list to
 * it, and Frame feeds one pointer sample and then ticks the scene. Input and the platform host are
 * reached through static members, so the tests sit in one collection, which xUnit runs one test at
 * a time.
 */
using System.Numerics;
using TanukiIsland.Engine;
using Xunit;

namespace TanukiIsland.Tests.Engine;

[Collection("Engine")]
public class UiWidgetTests
{
    private static Scene NewScene()
    {
        var s = TestScenes.Fresh();
        s.Events.UiRaycaster = new UiRaycaster();
        return s;
    }

    /// <summary>
    /// Feeds the input before the tick so that this very frame sees it. Pointer y grows downwards
    /// here: an upward drag goes from 1100 to 800.
    /// </summary>
    private static void Frame(Scene scene, bool down, float x, float y, float scroll = 0)
    {
        Span<PointerSample> p = stackalloc PointerSample[] { new(0, new Vector2(x, y), down) };
        Input.Feed(p, new Vector2(x, y), scroll);
        scene.Tick(1 / 60f);
    }

    private static (ScrollRect scroll, RectTransform content) List(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene, "c", 0);
        var view = UiFactory.Image("view", canvas, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 800));
        view.Owner.AddComponent(new RectMask());
        var content = UiFactory.Rect("content", view.Owner, new Vector2(0, 1), Vector2.Zero, new Vector2(600, 2000));
        // With the anchors and the pivot on the top edge, AnchoredPosition.Y is 0 at the start of
        // the list and grows as it scrolls. Anchors from 0 to 1 with a width delta of 0 give the
        // content the view's width.
        content.Rect.AnchorMin = new Vector2(0, 1); content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1); content.Rect.SizeDelta = new Vector2(0, 2000);
        var scroll = view.Owner.AddComponent(new ScrollRect { Content = content.Rect });
        return (scroll, content.Rect);
    }

    [Fact]
    public void DraggingUpScrollsTheListAndItSpringsBackAtTheEnds()
    {
        var scene = NewScene();
        var (scroll, content) = List(scene);
        Frame(scene, true, 540, 1100);
        for (int i = 1; i <= 10; i++) Frame(scene, true, 540, 1100 - i * 30);
        Frame(scene, false, 540, 800);
        Assert.True(content.AnchoredPosition.Y > 200);
        // Drag far past the top: it pulls back to 0.
        Frame(scene, true, 540, 600);
        // Pulls down by 1,000 against the 300 of the first drag, so the list goes beyond its
        // start; the 120 idle frames then give it two seconds to return.
        for (int i = 1; i <= 10; i++) Frame(scene, true, 540, 600 + i * 100);
        Frame(scene, false, 540, 1600);
        for (int i = 0; i < 120; i++) Frame(scene, false, 540, 1600);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        Assert.Equal(0, scroll.NormalizedPosition);
    }

    [Fact]
    public void TheWheelScrollsWithinTheEnds()
    {
        var scene = NewScene();
        var (scroll, content) = List(scene);
        for (int i = 0; i < 40; i++) Frame(scene, false, 540, 960, scroll: -1);
        // The furthest offset is content height less view height: 2000 - 800 = 1200.
        Assert.Equal(1200, content.AnchoredPosition.Y, 1);
        Assert.Equal(1, scroll.NormalizedPosition, 3);
    }

    [Fact]
    public void SliderFollowsThePointerWithinItsRange()
    {
        var scene = NewScene();
        var canvas = UiFactory.Canvas(scene, "c", 0);
        var img = UiFactory.Image("slider", canvas, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 60));
        var slider = img.Owner.AddComponent(new Slider { MinValue = 0, MaxValue = 10 });
        float seen = -1;
        slider.OnValueChanged += v => seen = v;
        // The 800 wide slider is centred on a 1080 wide canvas and spans x 140 to 940, so 340 is a
        // quarter of the way: 2.5 of 10. The later 2000 lies past the right end and gives the
        // maximum.
        Frame(scene, true, 340, 960);
        Assert.Equal(2.5f, slider.Value, 2);
        Frame(scene, true, 2000, 960);
        Frame(scene, false, 2000, 960);
        Assert.Equal(10, slider.Value);
        Assert.Equal(10, seen);
    }

    [Fact]
    public void SafeAreaLayoutKeepsPanelsOutOfTheNotch()
    {
        var scene = NewScene();
        // The rectangle starts 96 from the top and is 1776 high, which leaves 1920 - 96 - 1776 =
        // 48 at the bottom. Corners are measured from the bottom up, hence 48 and 1824 below.
        Platform.SetHost(new HeadlessHost(Path.GetTempPath(), new ManualClock(DateTime.Now)) { SafeArea = new Vector4(0, 96, 1080, 1920 - 96 - 48) });
        var canvas = UiFactory.Canvas(scene, "c", 0);
        var panel = UiFactory.Rect("p", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        panel.AddComponent(new SafeAreaLayout { Edges = SafeAreaEdges.Top | SafeAreaEdges.Bottom });
        scene.Tick(1 / 60f);
        Span<Vector2> c = stackalloc Vector2[4];
        panel.Rect.GetWorldCorners(c);
        Assert.Equal(48, c[0].Y, 2);          // bottom edge above the home bar
        Assert.Equal(1920 - 96, c[1].Y, 2);   // top edge below the notch
        Assert.Equal(0, c[0].X, 2);
        Assert.Equal(1080, c[2].X, 2);
    }
}
