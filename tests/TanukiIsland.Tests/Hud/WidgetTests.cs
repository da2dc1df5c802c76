/*
 * Checks the small screen widgets one at a time on an otherwise empty canvas, without starting the
 * game. Bare supplies the host and canvas, and Digits adds a number widget whose sprites can be
 * told apart by name and width. Some widgets are driven by calling their methods directly with
 * chosen inputs, while others need a host frame before their state is read. The audio output is
 * shared static state, so Bare replaces and resets it for each test.
 */
using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using TanukiIsland.Tests.Game;
using Xunit;

namespace TanukiIsland.Tests.Hud;

/// <summary>The small widgets: digit-sprite numbers, the safe-area fitter, the mask switcher, the toggle picture, links.</summary>
[Collection("Game")]
public class WidgetTests
{
    /// <summary>
    /// The clock is manual and the data directory new, so neither real time nor earlier saves
    /// affect a test. Callers that need no frames discard the host and use the canvas alone.
    /// </summary>
    private static (EngineHost host, SceneObject canvas) Bare()
    {
        var host = new EngineHost(new HeadlessHost(GameScenarioKit.NewDataDir(), new ManualClock(new DateTime(2026, 1, 1))));
        AudioManager.SetOutput(new RecordingAudioOutput());
        AudioManager.Reset();
        return (host, UiFactory.Canvas(host.Scene, "canvas", 0));
    }

    private static ImageNo Digits(SceneObject canvas, LayoutType layout = LayoutType.Center, float span = 1)
    {
        var o = UiFactory.Rect("number", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var n = o.AddComponent(new ImageNo { _layoutType = layout, _textSpan = span });
        // Digit d gets the name "d" + d and the width 30 + d, so both the picture and the size
        // reveal which digit is shown: 4 is 34 wide.
        for (int d = 0; d <= 9; d++) n._spriteList.Add(new Sprite(new SpriteDef("d" + d, 30 + d, 40, _ => { })));
        return n;
    }

    /// <summary>
    /// Positions are listed in component order, which is the reading order of the digits, leftmost
    /// first.
    /// </summary>
    private static float[] Xs(ImageNo n) => n._componentList.Select(c => c.Rect.AnchoredPosition.X).ToArray();

    [Fact]
    public void DigitsAreAddedAndRemovedFromTheFrontAndNegativeNumbersAreRefused()
    {
        var (host, canvas) = Bare();
        var n = Digits(canvas);
        n.SetNo(1234);
        Assert.Equal(4, n.Length);
        Assert.Equal(new[] { "d1", "d2", "d3", "d4" }, n._componentList.Select(c => c.Sprite!.Name));
        Assert.Equal(new Vector2(34, 40), n._componentList[3].Rect.SizeDelta);
        // Going from four digits to one drops the three leading components. The one kept is the
        // last, whose object is named "3", and it only changes its sprite from d4 to d7.
        n.SetNo(7);
        host.Frame(1 / 60f, ReadOnlySpan<PointerSample>.Empty, Vector2.Zero);
        Assert.Equal(1, n.Length);
        Assert.Equal("3", n._componentList[0].Owner.Name);
        Assert.Equal(1, n.Owner.Transform.ChildCount);
        Assert.Equal("d7", n._componentList[0].Sprite!.Name);
        // A negative number leaves the earlier text in place instead of throwing.
        n.SetNo(-5);
        Assert.Equal("7", n.Text);
        n.SetNo(42, "D4");
        Assert.Equal("0042", n.Text);
        // "N0" groups thousands, so 1234 gains a separator for which there is no digit sprite;
        // "D4" above yields digits only and is accepted.
        Assert.Throws<FormatException>(() => n.SetNo(1234, "N0"));
        n.ChangeColor(Color.Hex("#FF0000"));
        Assert.All(n._componentList, c => Assert.Equal(Color.Hex("#FF0000"), c.Color));
    }

    [Theory]
    [InlineData(LayoutType.Center, new[] { -1f, 0f, 1f })]
    [InlineData(LayoutType.Left, new[] { 0f, 1f, 2f })]
    [InlineData(LayoutType.Right, new[] { -2f, -1f, 0f })]
    public void DigitsArePlacedByLayoutAndSpan(LayoutType layout, float[] xs)
    {
        var (_, canvas) = Bare();
        var n = Digits(canvas, layout);
        // The three sprites are 39, 30 and 35 wide, yet the expected positions are exactly one
        // span apart: spacing depends on the span, not on the widths.
        n.SetNo(905);
        Assert.Equal(xs, Xs(n));
        // The digits move as soon as the span changes, with no new SetNo call.
        n.ChangeSpan(2);
        Assert.Equal(xs.Select(x => x * 2), Xs(n));
    }

    [Theory]
    // edges, safe area (x min, y min, x max, y max from the bottom-left) → anchor min, anchor max
    [InlineData(CanvasSafeArea.Edge.Top, 0f, 80f, 1080f, 1800f, 0f, 0f, 1f, 1800f / 1920f)]
    [InlineData((CanvasSafeArea.Edge)(-1), 40f, 80f, 1040f, 1800f, 40f / 1080f, 80f / 1920f, 1040f / 1080f, 1800f / 1920f)]
    [InlineData(CanvasSafeArea.Edge.Left | CanvasSafeArea.Edge.Bottom, 40f, 80f, 1040f, 1800f, 40f / 1080f, 80f / 1920f, 1f, 1f)]
    public void TheSafeAreaMovesOnlyTheChosenEdges(CanvasSafeArea.Edge edges, float x0, float y0, float x1, float y1, float minX, float minY, float maxX, float maxY)
    {
        var (_, canvas) = Bare();
        var o = UiFactory.Rect("panel", canvas, new Vector2(0.5f, 0.5f), new Vector2(30, 30), new Vector2(200, 200));
        var fit = o.AddComponent(new CanvasSafeArea { controlEdges = edges });
        // An edge that is not chosen keeps its anchor at 0 or 1. With only Top, the bottom inset
        // of 80 is ignored and the upper anchor becomes 1800 / 1920 = 0.9375. The edge value -1
        // has all bits set and so selects all four sides.
        fit.Apply(true, new Vector4(x0, y0, x1, y1), new Vector2(1080, 1920));
        Assert.Equal(new Vector2(minX, minY), o.Rect.AnchorMin);
        Assert.Equal(new Vector2(maxX, maxY), o.Rect.AnchorMax);
        // The panel began 200 wide with an offset of 30; both must be cleared, or it would not
        // match its anchors exactly.
        Assert.Equal(Vector2.Zero, o.Rect.SizeDelta);
        Assert.Equal(Vector2.Zero, o.Rect.AnchoredPosition);
    }

    [Fact]
    public void TheSafeAreaIsAppliedAgainOnlyWhenSomethingChangedAndNeverForAnEmptyScreen()
    {
        var (_, canvas) = Bare();
        var o = UiFactory.Rect("panel", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var fit = o.AddComponent(new CanvasSafeArea());
        var area = new Vector4(0, 0, 1080, 1800);
        fit.Apply(true, area, new Vector2(1080, 1920));
        // Spoiling the anchor by hand makes a repeated application visible: if the next call did
        // any work, this value would be overwritten.
        o.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        fit.Apply(false, area, new Vector2(1080, 1920));
        Assert.Equal(new Vector2(0.5f, 0.5f), o.Rect.AnchorMax);       // nothing changed
        fit.Apply(false, new Vector4(0, 0, 1080, 1700), new Vector2(1080, 1920));
        Assert.Equal(new Vector2(1, 1700f / 1920f), o.Rect.AnchorMax);
        // Even a forced call must keep the old anchors here, as dividing by a screen size of zero
        // would give unusable ones.
        fit.Apply(true, Vector4.Zero, Vector2.Zero);
        Assert.Equal(new Vector2(1, 1700f / 1920f), o.Rect.AnchorMax);
    }

    [Theory]
    [InlineData(0f, false, true, 90f, 0f)]
    [InlineData(0.95f, false, true, 0f, 40f)]
    [InlineData(0.5f, true, false, 0f, 0f)]
    public void TheListMasksFollowTheScrollPosition(float v, bool bgOn, bool listOn, float padTop, float padBottom)
    {
        var (_, canvas) = Bare();
        var bg = UiFactory.Rect("bg", canvas, Vector2.Zero, Vector2.Zero, Vector2.One).AddComponent(new RectMask());
        var list = UiFactory.Rect("list", canvas, Vector2.Zero, Vector2.Zero, Vector2.One).AddComponent(new RectMask());
        // Exactly one of the two masks is on in each case. Near either end of the scroll the
        // list's mask takes over, padded by 90 at the top for 0 or by 40 at the bottom for 0.95;
        // at 0.5 the background's mask does the work and the padding is zero.
        var m = new MaskChange { bgPanel = bg, tanukiPanel = list };
        m.Apply(v);
        Assert.Equal(bgOn, bg.Enabled);
        Assert.Equal(listOn, list.Enabled);
        Assert.Equal(new Vector4(0, padBottom, 0, padTop), list.Padding);
    }

    [Fact]
    public void TheTogglePictureFollowsTheSwitchAndOnlyLaterSwitchesOnSound()
    {
        var (host, canvas) = Bare();
        var audio = new RecordingAudioOutput();
        AudioManager.SetOutput(audio);
        TanukiIsland.Game.Content.Sound.SoundBank.RegisterAll();
        var on = new Sprite(new SpriteDef("on", 10, 10, _ => { }));
        var off = new Sprite(new SpriteDef("off", 10, 10, _ => { }));
        var o = UiFactory.Image("toggle", canvas, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50));
        var toggle = o.Owner.AddComponent(new Toggle());
        // Set silently and before the picture widget exists, so the first frame has to pick up the
        // state by itself, and must do so without a sound.
        toggle.SetIsOnWithoutNotify(true);
        var label = UiFactory.Text("offText", canvas, "OFF", Vector2.Zero, Vector2.Zero, new Vector2(50, 50), 20, Color.White);
        o.Owner.AddComponent(new ToggleBGImage { bgImage = o, toggle = toggle, spriteON = on, spriteOFF = off, offText = label });
        host.Frame(1 / 60f, ReadOnlySpan<PointerSample>.Empty, Vector2.Zero);
        Assert.Same(on, o.Sprite);
        Assert.False(label.Owner.ActiveSelf);
        Assert.Empty(audio.DrainPlayed());
        // No frame runs after this: picture and label follow the switch at once, and switching off
        // stays silent.
        toggle.IsOn = false;
        Assert.Same(off, o.Sprite);
        Assert.True(label.Owner.ActiveSelf);
        Assert.Empty(audio.DrainPlayed());
        toggle.IsOn = true;
        Assert.Equal(new[] { "SE/se_001" }, audio.DrainPlayed());
    }

    [Fact]
    public void ALinkOpensItsAddressAndTheRestOfTheTextDoesNot()
    {
        var (host, canvas) = Bare();
        // The visible text is 9 characters of 40 px, and the link covers the fourth to sixth, so x
        // 460 to 580. The point at 480 hits it, 400 falls on the plain text before it, and y 800
        // lies outside the 60 px high box centred on 960.
        var t = UiFactory.Text("link", canvas, "ここを<link=\"https://example.org/a\">タップ</link>してね", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 60), 40, Color.White, TextAnchor.MiddleLeft);
        var link = t.Owner.AddComponent(new HyperlinkUI());
        host.Frame(1 / 60f, ReadOnlySpan<PointerSample>.Empty, Vector2.Zero);
        Assert.Equal("ここをタップしてね", t.Value);
        Assert.Equal(1, link.LinkCount);
        // The label starts 3 characters (120 px) into the text, left-aligned in a box from x 340.
        Assert.Equal("https://example.org/a", link.LinkAt(new Vector2(340 + 140, 960)));
        Assert.Null(link.LinkAt(new Vector2(340 + 60, 960)));
        Assert.Null(link.LinkAt(new Vector2(340 + 140, 800)));
    }
}
