/*
 * Checks the tween engine from the outside: easing curves, single tweens, loops, sequences,
 * handles, coroutine waits and per-frame garbage. Tests that need a scene make a fresh one, start
 * tweens on its objects, step time by hand with Tick and compare positions, colors or callback
 * counts. The easing tests call Easing.Evaluate directly and need no scene. Time and the current
 * scene are static, so a test has to call NewScene before it touches the clock or starts a tween.
 */
using System.Collections;
using System.Numerics;
using TanukiIsland.Engine;
using Xunit;

namespace TanukiIsland.Tests.Engine;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. These tests need that,
/// because they share the static clock and Scene.Current with the other engine tests.
/// </summary>
[Collection("Engine")]
public class TweenTests
{
    // A quarter second is exact in binary, so times and values below compare exactly.
    private const float Dt = 0.25f;

    /// <summary>
    /// The smallest component that can be faded through IAlphaTarget, so the groupFade case tests
    /// the interface and not a renderer's color.
    /// </summary>
    private sealed class Group : Component, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    /// <summary>
    /// Exists to host a coroutine through StartSequence; it needs no behavior of its own.
    /// </summary>
    private sealed class Runner : Component { }

    /// <summary>
    /// Resetting the clock here also keeps a TimeScale of 0 or a frame count left by one test out
    /// of the next.
    /// </summary>
    private static Scene NewScene() => TestScenes.Fresh();

    /// <summary>
    /// A tween made just before the call spends its first frame at time zero, so it has played
    /// (frames - 1) * dt afterwards. With the default step, 3 frames give 0.5 seconds. This is why
    /// many calls below read as one frame more than the duration needs, or as 1 + n.
    /// </summary>
    private static void Run(Scene s, int frames, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) s.Tick(dt);
    }

    /// <summary>
    /// Reads the world position, which equals the local one for the objects measured with it, as
    /// they are created without a parent.
    /// </summary>
    private static float X(SceneObject o) => o.Transform.Position.X;

    [Fact]
    public void UnscaledTweenMovesWhileTimeScaleIsZeroAndScaledOneHolds()
    {
        var scene = NewScene();
        var scaled = scene.Create("scaled");
        var real = scene.Create("real");
        scaled.Transform.TweenMoveX(1, 1f).SetEase(Ease.Linear);
        real.Transform.TweenMoveX(1, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        // Set after both tweens are made, so it is the running clock that tells them apart and not
        // the moment of creation.
        Time.TimeScale = 0;

        Run(scene, 3);
        Assert.Equal(0f, X(scaled));
        Assert.Equal(0.5f, X(real));
        Run(scene, 2);
        Assert.Equal(1f, X(real));
        Assert.Equal(0f, X(scaled));

        Time.TimeScale = 1;
        // Four frames are enough for the full second here, not five: the scaled tween already used
        // up its starting frame while time stood still.
        Run(scene, 4);
        Assert.Equal(1f, X(scaled));
    }

    /// <summary>
    /// Lists the enum's values at run time, so an ease added later is tested without editing this
    /// class.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsExactlyAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Input outside 0 to 1 is clamped, so a frame that runs past the end cannot push a value
        // beyond its target, not even with a curve that overshoots on the way.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// Expected values follow from the usual formulas. InOutQuad at 0.25 is 2 * 0.25² = 0.125, and
    /// InOutCubic at 0.75 is 1 - 4 * 0.25³ = 0.9375. They are compared to 4 decimals, since the
    /// sine and elastic curves are not exact in a float.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    public void EaseTakesItsTextbookValue(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart)]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce)]
    public void OutIsInMirroredAndInOutIsHalfOfEach(Ease @in, Ease @out, Ease inOut)
    {
        foreach (var t in new[] { 0.1f, 0.3f, 0.45f, 0.7f, 0.9f })
        {
            // The Out curve is the In curve turned by half a circle: for quad at t = 0.1, 1 - 0.9²
            // = 0.19.
            Assert.Equal(1f - Easing.Evaluate(@in, 1f - t), Easing.Evaluate(@out, t), 4);
            // The first half of InOut is the In curve at double speed and half height, the second
            // half is the Out curve shifted up by 0.5. For quad at t = 0.3 that gives 0.6² / 2 =
            // 0.18.
            var half = t < 0.5f ? Easing.Evaluate(@in, 2 * t) / 2 : 0.5f + Easing.Evaluate(@out, 2 * t - 1) / 2;
            Assert.Equal(half, Easing.Evaluate(inOut, t), 4);
        }
    }

    /// <summary>
    /// Back and elastic curves leave the 0 to 1 range between their ends, so code that uses them
    /// must accept values below the start and above the target. InOutBack does it on both sides.
    /// </summary>
    [Fact]
    public void BackAndElasticOvershoot()
    {
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1);
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.1f) < 0);
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.9f) > 1);
        Assert.True(Easing.Evaluate(Ease.InElastic, 0.9f) < 0);
    }

    [Fact]
    public void TweenCountsFromTheFrameAfterItIsMadeAndEndsExactlyOnce()
    {
        var scene = NewScene();
        var o = scene.Create("o");
        int completed = 0;
        var t = o.Transform.TweenMoveX(0.7f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        Assert.True(t.IsPlaying);

        var seen = new List<float>();
        // Six ticks for a tween that needs five: the extra one proves that the value stays put and
        // that OnComplete does not fire again.
        for (int i = 0; i < 6; i++) { scene.Tick(Dt); seen.Add(X(o)); }

        // Steps of 0.7 / 4 = 0.175 are not exact in binary, hence the tolerance. The final value
        // is then checked exactly, because the end must be the target itself and not a rounded
        // sum.
        Assert.Equal(new[] { 0f, 0.175f, 0.35f, 0.525f, 0.7f, 0.7f }, seen, new FloatNear(1e-6f));
        Assert.Equal(0.7f, X(o));
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void DefaultEaseIsInOut()
    {
        var scene = NewScene();
        var o = scene.Create("o");
        o.Transform.TweenMoveX(1, 1f);
        Run(scene, 2);
        // After two frames a quarter of the second has passed, and InOutQuad gives 0.125 there. A
        // linear default would give 0.25.
        Assert.Equal(Easing.Evaluate(Ease.InOutQuad, 0.25f), X(o), 6);
    }

    /// <summary>
    /// At the border between loops a restarting tween already shows the start of the next loop, so
    /// 0 appears and not 1. Only the last loop comes to rest on its end value. With Yoyo the second
    /// loop runs back, so the tween finishes where it began.
    /// </summary>
    [Theory]
    [InlineData(LoopMode.Restart, new[] { 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopMode.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f })]
    public void LoopsRestartOrGoBackAndForth(LoopMode mode, float[] expected)
    {
        var scene = NewScene();
        var o = scene.Create("o");
        int steps = 0, completed = 0;
        var t = o.Transform.TweenMoveX(1, 0.5f).SetEase(Ease.Linear).SetLoops(2, mode)
            .OnStepComplete(() => steps++).OnComplete(() => completed++);
        // Uses up the starting frame, so that the first value recorded belongs to 0.25 seconds.
        scene.Tick(Dt);
        var seen = new List<float>();
        for (int i = 0; i < expected.Length; i++) { scene.Tick(Dt); seen.Add(X(o)); }
        Assert.Equal(expected, seen);
        Assert.Equal(2, steps);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void EndlessLoopsRunOnAndCompleteEndsTheCurrentLoop()
    {
        var scene = NewScene();
        var o = scene.Create("o");
        int completed = 0;
        var t = o.Transform.TweenMoveX(1, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopMode.Yoyo).OnComplete(() => completed++);
        Run(scene, 1 + 401);   // 200 loops and half of the next one, which goes up again
        Assert.True(t.IsPlaying);
        Assert.Equal(0.5f, X(o));
        // 401 steps of 0.25 seconds are 100.25 seconds, which is 200.5 loops of half a second. An
        // even number of finished loops means the present one runs forwards, so Complete lands on
        // 1 and not on 0.
        Assert.Equal(200, t.CompletedLoops);
        t.Complete();
        Assert.Equal(1f, X(o));
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void DelayedRelativeTweenTakesItsStartWhenTheDelayEnds()
    {
        var scene = NewScene();
        var o = scene.Create("o");
        o.Transform.Position = new Vector3(2, 0, 0);
        o.Transform.TweenMoveX(1, 0.5f).SetRelative().SetDelay(0.5f).SetEase(Ease.Linear);
        // Only 0.25 of the 0.5 seconds of delay have passed, so the object is still free to be
        // moved by others.
        Run(scene, 2);
        Assert.Equal(2f, X(o));
        o.Transform.Position = new Vector3(5, 0, 0);   // moved during the delay
        // The delay ends exactly on this frame and the tween reads 5 as its start. The relative
        // target becomes 5 + 1 = 6; a start read at creation would have led to 3.
        Run(scene, 1);
        Assert.Equal(5f, X(o));
        Run(scene, 2);
        Assert.Equal(6f, X(o));
    }

    [Fact]
    public void FromTweenJumpsToTheGivenValueAndComesBack()
    {
        var scene = NewScene();
        var o = scene.Create("o");
        o.Transform.Position = new Vector3(3, 0, 0);
        // From swaps the ends: 10 becomes the start and the present 3 the target, so halfway the
        // value is (10 + 3) / 2 = 6.5.
        o.Transform.TweenMoveX(10, 0.5f).From().SetEase(Ease.Linear);
        scene.Tick(Dt);
        Assert.Equal(10f, X(o));
        Run(scene, 1);
        Assert.Equal(6.5f, X(o));
        Run(scene, 1);
        Assert.Equal(3f, X(o));
    }

    [Fact]
    public void EveryTargetKindWritesItsOwnValueOnly()
    {
        var scene = NewScene();
        var parent = scene.Create("parent");
        parent.Transform.Position = new Vector3(10, 20, 0);
        var uiRoot = scene.Create("canvas", ui: true);
        float f = 0; Vector2 v2 = default; Vector3 v3 = default; Color col = Color.White;
        var red = new Color(1, 0, 0, 1);

        // Each case holds how to start the tween, how to read the value back and what it must be.
        // The reads return whole vectors and colors, so an axis or channel written by mistake
        // shows up as well.
        var cases = new (string name, Func<SceneObject, Tween> start, Func<SceneObject, object> read, object expected)[]
        {
            ("move", o => o.Transform.TweenMove(new Vector3(1, 2, 3), 0.5f), o => o.Transform.Position, new Vector3(1, 2, 3)),
            ("moveX", o => o.Transform.TweenMoveX(1, 0.5f), o => o.Transform.Position, new Vector3(1, 25, 0)),
            ("moveY", o => o.Transform.TweenMoveY(1, 0.5f), o => o.Transform.Position, new Vector3(10, 1, 0)),
            ("localMove", o => o.Transform.TweenLocalMove(new Vector3(1, 2, 0), 0.5f), o => o.Transform.LocalPosition, new Vector3(1, 2, 0)),
            ("localMoveX", o => o.Transform.TweenLocalMoveX(1, 0.5f), o => o.Transform.LocalPosition, new Vector3(1, 5, 0)),
            ("localMoveY", o => o.Transform.TweenLocalMoveY(1, 0.5f), o => o.Transform.LocalPosition, new Vector3(0, 1, 0)),
            ("scale", o => o.Transform.TweenScale(2f, 0.5f), o => o.Transform.LocalScale, new Vector3(2, 2, 2)),
            ("scaleX", o => o.Transform.TweenScaleX(-1f, 0.5f), o => o.Transform.LocalScale, new Vector3(-1, 1, 1)),
            ("scaleY", o => o.Transform.TweenScaleY(3f, 0.5f), o => o.Transform.LocalScale, new Vector3(1, 3, 1)),
            ("rotate", o => o.Transform.TweenRotate(90f, 0.5f), o => o.Transform.LocalRotation, 90f),
            ("spriteColor", o => o.AddComponent<SpriteRenderer>().TweenColor(red, 0.5f), o => o.GetComponent<SpriteRenderer>()!.Color, red),
            ("spriteFade", o => o.AddComponent<SpriteRenderer>().TweenFade(0.25f, 0.5f), o => o.GetComponent<SpriteRenderer>()!.Color, new Color(1, 1, 1, 0.25f)),
            ("groupFade", o => o.AddComponent<Group>().TweenFade(0f, 0.5f), o => o.GetComponent<Group>()!.Alpha, 0f),
            ("float", _ => Tweens.To(() => f, x => f = x, 4f, 0.5f), _ => f, 4f),
            ("vector2", _ => Tweens.To(() => v2, x => v2 = x, new Vector2(1, 2), 0.5f), _ => v2, new Vector2(1, 2)),
            ("vector3", _ => Tweens.To(() => v3, x => v3 = x, new Vector3(1, 2, 3), 0.5f), _ => v3, new Vector3(1, 2, 3)),
            ("color", _ => Tweens.To(() => col, x => col = x, Color.Clear, 0.5f), _ => col, Color.Clear),
        };
        var uiCases = new (string name, Func<SceneObject, Tween> start, Func<SceneObject, object> read, object expected)[]
        {
            ("anchor", o => o.Rect.TweenAnchor(new Vector2(7, 8), 0.5f), o => o.Rect.AnchoredPosition, new Vector2(7, 8)),
            ("anchorX", o => o.Rect.TweenAnchorX(7, 0.5f), o => o.Rect.AnchoredPosition, new Vector2(7, 5)),
            ("anchorY", o => o.Rect.TweenAnchorY(8, 0.5f), o => o.Rect.AnchoredPosition, new Vector2(0, 8)),
            ("imageColor", o => o.AddComponent<Image>().TweenColor(red, 0.5f), o => o.GetComponent<Image>()!.Color, red),
            ("imageFade", o => o.AddComponent<Image>().TweenFade(0.5f, 0.5f), o => o.GetComponent<Image>()!.Color, new Color(1, 1, 1, 0.5f)),
        };

        // Everything is started first and run together, so a tween that writes to another case's
        // object would be caught too.
        var started = new List<(string name, SceneObject o, Func<SceneObject, object> read, object expected)>();
        foreach (var c in cases)
        {
            // Local cases get a parent away from the origin. Without that offset, world and local
            // positions would be equal and mixing them up would go unnoticed.
            var o = scene.Create(c.name, c.name.StartsWith("local", StringComparison.Ordinal) ? parent.Transform : null);
            // The axis that must stay untouched starts at a value other than zero: moveX has to
            // end at (1, 25, 0), which fails if Y is cleared.
            o.Transform.LocalPosition = c.name is "moveX" or "moveY" ? new Vector3(10, 25, 0) : c.name == "localMoveX" ? new Vector3(0, 5, 0) : default;
            c.start(o);
            started.Add((c.name, o, c.read, c.expected));
        }
        foreach (var c in uiCases)
        {
            var o = scene.Create(c.name, uiRoot.Transform, ui: true);
            if (c.name == "anchorX") o.Rect.AnchoredPosition = new Vector2(0, 5);
            c.start(o);
            started.Add((c.name, o, c.read, c.expected));
        }
        Run(scene, 3);
        // Equals on boxed values needs the same type and, for these floats, the exact value, so an
        // expected number must be written as a float.
        foreach (var (name, o, read, expected) in started)
            Assert.True(expected.Equals(read(o)), $"{name}: expected {expected}, got {read(o)}");
    }

    [Fact]
    public void SequenceLaysOutAppendJoinInsertIntervalAndCallbacks()
    {
        var scene = NewScene();
        var a = scene.Create("a"); var b = scene.Create("b"); var c = scene.Create("c"); var d = scene.Create("d");
        var log = new List<string>();
        // Raised before each tick, so that a callback logs the quarter second which that tick
        // brings the sequence to.
        int step = 0;   // quarter seconds
        var seq = Tweens.Sequence()
            .Append(a.Transform.TweenMoveX(1, 1f).SetEase(Ease.Linear))               // 0 .. 1
            .Join(b.Transform.TweenMoveX(1, 0.5f).SetEase(Ease.Linear))               // 0 .. 0.5
            .AppendInterval(0.5f)                                                       // .. 1.5
            .AppendCallback(() => log.Add($"call {step}"))                              // at 1.5
            .Append(c.Transform.TweenMoveX(1, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear)) // 1.75 .. 2.25
            .Insert(0.25f, d.Transform.TweenMoveX(1, 0.25f).SetEase(Ease.Linear))      // 0.25 .. 0.5
            .OnComplete(() => log.Add($"done {step}"));
        // The last appended tween starts at 1.5 and takes 0.25 of delay plus 0.5 of movement,
        // which makes 2.25. Join and Insert add nothing here, as they end earlier than that.
        Assert.Equal(2.25f, seq.Duration);

        var expected = new (float t, float a, float b, float c, float d)[]
        {
            (0f, 0, 0, 0, 0), (0.25f, 0.25f, 0.5f, 0, 0), (0.5f, 0.5f, 1, 0, 1), (0.75f, 0.75f, 1, 0, 1),
            (1f, 1, 1, 0, 1), (1.25f, 1, 1, 0, 1), (1.5f, 1, 1, 0, 1), (1.75f, 1, 1, 0, 1),
            (2f, 1, 1, 0.5f, 1), (2.25f, 1, 1, 1, 1),
        };
        scene.Tick(Dt);   // the frame it was made in
        foreach (var e in expected)
        {
            Assert.Equal((e.a, e.b, e.c, e.d), (X(a), X(b), X(c), X(d)));
            step++;
            scene.Tick(Dt);
        }
        // 1.5 seconds are 6 quarters and 2.25 seconds are 9.
        Assert.Equal(new[] { "call 6", "done 9" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void SequenceTakesEachTweensStartWhenItGetsThere()
    {
        var scene = NewScene();
        var o = scene.Create("o");
        Tweens.Sequence()
            .Append(o.Transform.TweenMoveX(1, 0.5f).SetEase(Ease.Linear))
            .Append(o.Transform.TweenMoveX(1, 0.5f).SetRelative().SetEase(Ease.Linear));
        Run(scene, 1 + 3);
        // The second tween is halfway from 1 to 2. Had it read its start when the sequence was
        // built, it would run from 0 to 1 and show 0.5.
        Assert.Equal(1.5f, X(o));
        Run(scene, 1);
        Assert.Equal(2f, X(o));
    }

    /// <summary>
    /// At 1.25 seconds the sequence is 0.25 into its second loop. Restart shows that time directly,
    /// with X at 0.5 and Y at 0. Yoyo plays it backwards from 1, so it shows the state at 0.75,
    /// with X at 1 and Y at 0.5. Two callbacks over two loops make 4 calls with Restart, but 2 with
    /// Yoyo.
    /// </summary>
    [Theory]
    [InlineData(LoopMode.Restart, 0.5f, 0f, 4)]
    [InlineData(LoopMode.Yoyo, 1f, 0.5f, 2)]
    public void SequenceLoopsRewindOrPlayBack(LoopMode mode, float xAt125, float yAt125, int calls)
    {
        var scene = NewScene();
        var o = scene.Create("o");
        int steps = 0, called = 0;
        Tweens.Sequence()
            .Append(o.Transform.TweenMoveX(1, 0.5f).SetEase(Ease.Linear))
            .Append(o.Transform.TweenMoveY(1, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0, () => called++)
            .InsertCallback(0.5f, () => called++)   // callbacks run forwards only
            .SetLoops(2, mode)
            .OnStepComplete(() => steps++);
        Run(scene, 1 + 5);
        Assert.Equal((xAt125, yAt125), (o.Transform.Position.X, o.Transform.Position.Y));
        Run(scene, 3);
        var end = mode == LoopMode.Restart ? (1f, 1f) : (0f, 0f);
        Assert.Equal(end, (o.Transform.Position.X, o.Transform.Position.Y));
        Assert.Equal(2, steps);
        Assert.Equal(calls, called);
    }

    [Fact]
    public void StartedSequenceRefusesNewTweensWhichThenPlayOnTheirOwn()
    {
        var scene = NewScene();
        var first = scene.Create("first"); var late = scene.Create("late");
        var seq = Tweens.Sequence().Append(first.Transform.TweenMoveX(1, 1f).SetEase(Ease.Linear));
        // One tick starts the sequence, and from then on its layout is fixed.
        scene.Tick(Dt);
        var lone = late.Transform.TweenMoveX(1, 0.5f).SetEase(Ease.Linear);
        seq.Append(lone);
        Assert.False(lone.IsInSequence);
        Assert.Equal(1f, seq.Duration);
        Run(scene, 3);
        Assert.Equal(1f, X(late));
        Assert.Equal(0.75f, X(first));
    }

    /// <summary>
    /// OnKill runs once however a tween ends, also after a completion, while OnComplete runs only
    /// if the end is reached or forced. A plain kill leaves the value where it was, here 0.5.
    /// </summary>
    [Theory]
    [InlineData("kill", 0.5f, 0, 1)]
    [InlineData("complete", 1f, 1, 1)]
    [InlineData("kill and complete", 1f, 1, 1)]
    public void KillStopsWhereItIsAndCompleteJumpsToTheEnd(string how, float x, int completes, int kills)
    {
        var scene = NewScene();
        var o = scene.Create("o");
        int completed = 0, killed = 0;
        var t = o.Transform.TweenMoveX(1, 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        Run(scene, 3);
        if (how == "kill") t.Kill();
        else if (how == "complete") t.Complete();
        else t.Kill(complete: true);
        // Calls on a tween that has already ended must do nothing; a second callback would show in
        // the counts below.
        t.Complete();
        t.Kill();
        Run(scene, 4);
        Assert.Equal(x, X(o));
        Assert.Equal(completes, completed);
        Assert.Equal(kills, killed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void CompletingASequenceRunsTheRestOfItsTimeline()
    {
        var scene = NewScene();
        var a = scene.Create("a"); var b = scene.Create("b");
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .Append(a.Transform.TweenMoveX(1, 1f))
            .AppendCallback(() => log.Add("call"))
            .Append(b.Transform.TweenMoveX(2, 1f).OnComplete(() => log.Add("b done")))
            .OnComplete(() => log.Add("done"));
        Run(scene, 2);
        // Only 0.25 seconds have played, so b's tween has not begun. Complete still has to start
        // it, finish it and run the callbacks in timeline order, with the sequence's own last.
        seq.Complete();
        Assert.Equal((1f, 2f), (X(a), X(b)));
        Assert.Equal(new[] { "call", "b done", "done" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void StaleHandlesDoNotReachTheTweenThatReusedTheirObject()
    {
        var scene = NewScene();
        var a = scene.Create("a"); var b = scene.Create("b"); var c = scene.Create("c");

        var old = a.Transform.TweenMoveX(1, 0.25f);
        Run(scene, 3);
        Assert.False(old.IsActive);
        var fresh = b.Transform.TweenMoveX(1, 1f).SetEase(Ease.Linear);
        // These calls go through a handle whose tween is over. They must not touch the newer
        // tween, even if it now lives in the same pooled object.
        old.Kill();
        old.Complete();
        old.Pause();
        Assert.True(fresh.IsPlaying);

        // A tween killed inside a sequence: its object's next use is not driven by the sequence.
        var inner = a.Transform.TweenMoveX(5, 1f);
        var seq = Tweens.Sequence().Append(inner).AppendInterval(1f);
        Run(scene, 2);
        // Kills the inner tween only; the sequence keeps its place on the timeline and plays on
        // through the interval.
        Tweens.KillAll(a.Transform);
        Run(scene, 1);
        var reuse = c.Transform.TweenMoveX(1, 2f).SetEase(Ease.Linear);
        Run(scene, 2);
        // 0.25 of 2 seconds gives 0.125. If the sequence still drove the reused object, its own
        // time would show up in this value.
        Assert.Equal(0.125f, X(c));
        Assert.True(seq.IsActive);
        Assert.True(reuse.IsPlaying);
    }

    [Fact]
    public void TweenOfADestroyedObjectStopsAndItsSequenceGoesOn()
    {
        var scene = NewScene();
        var doomed = scene.Create("doomed");
        var other = scene.Create("other");
        int completed = 0;
        var lone = doomed.Transform.TweenMoveX(1, 1f).OnComplete(() => completed++);
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .Append(doomed.AddComponent<SpriteRenderer>().TweenFade(0, 0.5f))
            .Append(other.Transform.TweenMoveX(1, 0.5f))
            .OnComplete(() => log.Add("done"));
        Run(scene, 2);
        scene.Destroy(doomed);
        Run(scene, 6);
        Assert.False(lone.IsActive);
        // Losing the target ends the tween without completing it, so OnComplete must not be relied
        // on for cleanup when an object may be destroyed.
        Assert.Equal(0, completed);
        // The dead fade keeps its 0.5 seconds in the sequence or gives them up, but either way the
        // 1.75 seconds played are enough for the move after it.
        Assert.Equal(1f, X(other));
        Assert.Equal(new[] { "done" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void SequenceWaitingOnATweenResumesTheFrameAfterItEndsOrIsKilled()
    {
        var scene = NewScene();
        var o = scene.Create("o");
        var runner = o.AddComponent<Runner>();
        var log = new List<int>();
        var first = o.Transform.TweenMoveX(1, 0.5f);
        Tween second = default;
        IEnumerator Routine()
        {
            // Waits can be written as WaitForCompletion or by yielding the tween itself, as
            // further down; both are covered here.
            yield return first.WaitForCompletion();
            log.Add(Time.FrameCount);
            second = o.Transform.TweenMoveY(1, 10f);
            yield return second;
            log.Add(Time.FrameCount);
        }
        runner.StartSequence(Routine());
        Run(scene, 3);   // frames 1..3: made, 0.25, 0.5 (ends in the tween step of frame 3)
        Assert.Empty(log);
        // The routine goes on one frame after the tween's end and logs 4. These numbers hold
        // because the fresh scene's clock counts from zero.
        Run(scene, 1);
        Assert.Equal(new[] { 4 }, log);
        second.Kill();
        // A killed tween must release its waiter too, or the routine would hang on a tween of 10
        // seconds that no longer runs.
        Run(scene, 1);
        Assert.Equal(new[] { 4, 5 }, log);
    }

    [Fact]
    public void KillAllFindsAnObjectsTweensAlsoInsideSequences()
    {
        var scene = NewScene();
        var o = scene.Create("o");
        var keep = scene.Create("keep");
        var sprite = o.AddComponent<SpriteRenderer>();
        var move = o.Transform.TweenMoveX(1, 1f);
        var fade = sprite.TweenFade(0, 1f);
        var seq = Tweens.Sequence().Append(o.Transform.TweenScale(2f, 1f)).Join(keep.Transform.TweenMoveX(1, 1f));
        // A tween made from a getter and setter has no object to belong to, so SetTarget is what
        // lets KillAll(o) find it.
        var custom = Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget(o);
        var kept = keep.Transform.TweenMoveY(1, 1f);
        Run(scene, 2);

        Assert.True(Tweens.IsTweening(o));
        Assert.Equal(1, Tweens.KillAll(sprite));
        // The three are the move, the scale inside the sequence and the custom tween. The fade
        // went with the sprite one line earlier.
        Assert.Equal(3, Tweens.KillAll(o));
        Assert.False(Tweens.IsTweening(o));
        Assert.False(move.IsActive || fade.IsActive || custom.IsActive);
        Assert.True(seq.IsActive && kept.IsActive);
        Run(scene, 4);
        // The sequence lost its scale tween, yet the joined one still reaches its end.
        Assert.Equal(1f, X(keep));
    }

    [Fact]
    public void RunningFiftyTweensAllocatesNothingPerFrame()
    {
        var scene = NewScene();
        var objs = Enumerable.Range(0, 50).Select(i => scene.Create("o" + i)).ToArray();
        // One delegate shared by all callbacks, so that the test's own code adds nothing to the
        // measurement.
        Action noop = () => { };
        var shortOnes = new Tween[10];
        // Endless tweens over many eases, half of them on unscaled time, so both clocks and
        // different curves are part of the measured frames.
        for (int i = 0; i < 30; i++)
            objs[i].Transform.TweenMove(new Vector3(i, 1, 0), 0.7f).SetLoops(-1, LoopMode.Yoyo).SetUpdate(i % 2 == 0).SetEase((Ease)(i % 22));
        for (int i = 30; i < 40; i++)
            Tweens.Sequence()
                .Append(objs[i].Transform.TweenScale(2f, 0.3f))
                .Join(objs[i].Transform.TweenRotate(90, 0.2f))
                .AppendCallback(noop)
                .Append(objs[i].Transform.TweenLocalMoveY(3, 0.4f))
                .SetLoops(-1);
        // An array element that was never set is a default handle and reports that it is not
        // active, so the first call fills all ten places.
        void Refill()
        {
            // Short tweens end and are made again from the pool all the time.
            for (int i = 0; i < shortOnes.Length; i++)
                if (!shortOnes[i].IsActive)
                    shortOnes[i] = objs[40 + i].Transform.TweenMoveX(i, 0.05f + i * 0.01f).OnComplete(noop);
        }
        // Two seconds of warm-up let pools and lists grow to their full size and every path run
        // once. The short tweens last 0.05 to 0.14 seconds, so each has been remade several times
        // by then.
        for (int f = 0; f < 120; f++) { Refill(); scene.Tick(1 / 60f); }

        // Counts bytes allocated by this thread alone, and a collection does not lower the number,
        // so neither other threads nor the garbage collector disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 100; f++) { Refill(); scene.Tick(1 / 60f); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Replaces short tweens that ended in the last tick, as the count below expects all ten to
        // be alive.
        Refill();
        // 30 endless tweens, 10 sequences and 10 short ones. A sequence counts as one, and the
        // tweens inside it are not counted.
        Assert.Equal(50, Tweens.System.ActiveCount);
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        private readonly float _eps;
        public FloatNear(float eps) { _eps = eps; }
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= _eps;
        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so a
        /// constant is the simple choice that keeps this rule.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
