/*
 * Drives an Animator inside a small scene and checks its state, its clip time, the values it
 * writes and the events it raises. Setup resets the clock and builds a canvas with one animated
 * object, using the dialog controller unless a test brings its own. Tests change a parameter or
 * jump to a state, step the scene with Run and then compare; time moves only through those ticks,
 * so results depend on frame counts. Time is static and shared, which is why the class sits in the
 * "Engine" collection: xUnit does not run tests of one collection in parallel.
 */
using System.Numerics;
using TanukiIsland.Engine;
using Xunit;

namespace TanukiIsland.Tests.Engine;

[Collection("Engine")]
public class AnimatorTests
{
    /// <summary>
    /// One tick of a 60 Hz display. The frame counts below rest on it: 18 frames are the 0.3 s of a
    /// dialog clip, and tests stop a frame short of that or go a frame past it, so float rounding
    /// can't decide the result.
    /// </summary>
    private const float Frame = 1 / 60f;

    /// <summary>A dialog's controller: hidden below the screen, opens in 0.3 s, closes in 0.3 s back to hidden.</summary>
    private static AnimatorController Dialog()
    {
        // A clip of no length has a single pose: it puts the object at -1000 and counts as played
        // from the start.
        var hidden = new AnimationClip("hidden", 0);
        hidden.Float(ClipProperty.AnchoredY).Key(0, -1000);
        var open = new AnimationClip("open", 0.3f);
        // The ease on a key shapes the stretch from that key to the next. Half way, out-quad gives
        // 1 - 0.5² = 0.75, so Y is -1000 + 750 = -250.
        open.Float(ClipProperty.AnchoredY).Key(0, -1000, KeyEase.OutQuad).Key(0.3f, 0);
        // Alpha has its last key at 0.15 s, half way through the clip, and holds 1 from there
        // while the position still moves.
        open.Float(ClipProperty.Alpha).Key(0, 0).Key(0.15f, 1);
        var close = new AnimationClip("close", 0.3f);
        close.Float(ClipProperty.AnchoredY).Key(0, 0, KeyEase.InQuad).Key(0.3f, -1000);
        // Sits on the very end of the clip, where TransitionOnEnd also leaves the state, so the
        // event must still be raised although the state changes at that point.
        close.Event(0.3f, "Closed");
        return new AnimatorController("dialog")
            .Bool("dialogOpen")
            .State("Hidden", hidden)
            .State("Open", open)
            .State("Close", close)
            .Transition("Hidden", "Open", "dialogOpen", true)
            .Transition("Close", "Open", "dialogOpen", true)
            .Transition("Open", "Close", "dialogOpen", false)
            .TransitionOnEnd("Close", "Hidden");
    }

    /// <summary>
    /// Returns an animator that has its controller but has not ticked yet. The clock is reset first
    /// because a time scale left by an earlier test would carry over. The CanvasGroup is there for
    /// the alpha track to write to, and the object hangs below a canvas that tests find again by
    /// the name "canvas".
    /// </summary>
    private static (Scene scene, Animator animator, SceneObject obj) Setup(AnimatorController? controller = null)
    {
        Time.Reset();
        var scene = new Scene();
        var canvas = scene.Create("canvas", ui: true);
        canvas.AddComponent<Canvas>();
        var obj = scene.Create("dialog", canvas.Transform, ui: true);
        obj.AddComponent<CanvasGroup>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller ?? Dialog();
        return (scene, animator, obj);
    }

    private static void Run(Scene scene, int frames) { for (int i = 0; i < frames; i++) scene.Tick(Frame); }

    /// <summary>
    /// Normalised time is the time played divided by the clip's length, and it isn't capped for a
    /// clip that doesn't loop. The frames add up across the test: 9 give 0.5, 17 give 0.94, 19 give
    /// 1.06 and 36 give 2.
    /// </summary>
    [Fact]
    public void NormalisedTimeReachesOneWhenTheClipHasPlayedAndCountsOn()
    {
        var (scene, animator, obj) = Setup();
        animator.SetBool("dialogOpen", true);
        Run(scene, 9);                                      // 0.15 s: half way
        Assert.Equal(0.5f, animator.NormalizedTime, 2);
        Assert.Equal(-250f, obj.Rect.AnchoredPosition.Y, 0); // out-quad: three quarters of the way
        Assert.Equal(1f, obj.GetComponent<CanvasGroup>()!.Alpha, 3);

        Run(scene, 8);
        Assert.True(animator.NormalizedTime < 1);
        Run(scene, 2);
        Assert.True(animator.NormalizedTime >= 1);
        Assert.Equal(0f, obj.Rect.AnchoredPosition.Y, 3);
        Run(scene, 17);
        Assert.Equal(2f, animator.GetCurrentStateInfo().NormalizedTime, 1);
        Assert.True(animator.GetCurrentStateInfo().IsName("Open"));
    }

    /// <summary>
    /// Setting a parameter evaluates the transitions inside the call, without waiting for a tick.
    /// Code that sets the bool and then waits for NormalizedTime to reach 1 depends on this: read a
    /// frame late, the finished "Hidden" clip would end the wait at once.
    /// </summary>
    [Fact]
    public void BoolParameterSwitchesStateThroughItsTransitionAtOnce()
    {
        var (scene, animator, _) = Setup();
        Run(scene, 3);
        Assert.True(animator.IsInState("Hidden"));
        Assert.True(animator.NormalizedTime >= 1);           // an empty clip counts as played

        // The hash and the name lead to the same parameter: it is set by one and read back by the
        // other.
        animator.SetBool(Animator.StringToHash("dialogOpen"), true);
        Assert.True(animator.GetBool("dialogOpen"));
        Assert.True(animator.IsInState("Open"));
        Assert.Equal(0f, animator.NormalizedTime);           // a waiter reading it now sees the new state

        animator.SetBool("dialogOpen", true);                // unchanged value: no restart
        Run(scene, 30);
        animator.SetBool("dialogOpen", false);
        Assert.Equal("Close", animator.CurrentStateName);
        Run(scene, 19);
        Assert.Equal("Hidden", animator.CurrentStateName);  // the exit-time transition after the close clip

        animator.SetBool("undeclared", true);                // warns, changes nothing
        Assert.False(animator.GetBool("undeclared"));
    }

    /// <summary>
    /// Two animators with the same controller get the same 20 ticks at time scale 0. The normal one
    /// gets no time and stays at 0, while the unscaled one plays 0.33 s of its 0.3 s clip.
    /// Parameters still switch state while paused; only the playing stops.
    /// </summary>
    [Fact]
    public void UnscaledAnimatorPlaysWhilePausedAndANormalOneHolds()
    {
        var (scene, normal, _) = Setup();
        var other = scene.Create("menu", scene.Find("canvas")!.Transform, ui: true).AddComponent<Animator>();
        other.Controller = Dialog();
        other.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        normal.SetBool("dialogOpen", true);
        other.SetBool("dialogOpen", true);

        Time.TimeScale = 0;
        Run(scene, 20);
        Assert.Equal(0f, normal.NormalizedTime);
        Assert.True(other.NormalizedTime >= 1);
        // The scale is static, so it is put back before another test can run at 0.
        Time.Reset();
    }

    /// <summary>
    /// Covers a handler that destroys the animator's own parent while the animator is raising the
    /// event. The dialog is moved under a panel, and its "Closed" event makes the receiver destroy
    /// that panel. After 17 frames (0.283 s) nothing has been raised; three more pass 0.3 s, and
    /// both the subscriber and the receiver component have been told just once.
    /// </summary>
    [Fact]
    public void ClipEventReachesReceiversOnceAndCanRemoveThePanel()
    {
        var (scene, animator, obj) = Setup();
        var remover = obj.AddComponent<RemoveParentOnClosed>();
        var seen = new List<string>();
        animator.ClipEvent += (_, name) => seen.Add(name);
        var panel = scene.Create("panel", scene.Find("canvas")!.Transform, ui: true);
        obj.Transform.SetParent(panel.Transform);

        animator.SetBool("dialogOpen", true);
        Run(scene, 20);
        animator.SetBool("dialogOpen", false);
        Run(scene, 17);
        Assert.Empty(seen);
        Run(scene, 3);
        Assert.Equal(new[] { "Closed" }, seen);
        Assert.Equal(1, remover.Calls);
        Assert.True(panel.IsDestroyed);
    }

    /// <summary>
    /// 61 frames are 1.017 s, a little over two loops of 0.5 s. That passes "beat" at 0, 0.5 and 1
    /// s and "half" at 0.25 and 0.75 s, hence five entries.
    /// </summary>
    [Fact]
    public void LoopingClipRaisesItsEventsEveryLoopAndStartEventsOnEntry()
    {
        var pulse = new AnimationClip("pulse", 0.5f, loop: true).Event(0, "beat").Event(0.25f, "half");
        pulse.Float(ClipProperty.Scale).Key(0, 1).Key(0.25f, 1.2f).Key(0.5f, 1);
        var (scene, animator, obj) = Setup(new AnimatorController("pulse").State("Pulse", pulse));
        var seen = new List<string>();
        // Subscribed after the controller was assigned and still told of the first "beat": events
        // at time 0 are raised by the first tick, not by the assignment.
        animator.ClipEvent += (_, n) => seen.Add(n);
        Run(scene, 61);                                      // just over two loops
        Assert.Equal(new[] { "beat", "half", "beat", "half", "beat" }, seen);
        Assert.True(animator.NormalizedTime > 2);
        Assert.InRange(obj.Transform.LocalScale.X, 1f, 1.02f);   // just past the start of a loop
    }

    /// <summary>
    /// While disabled, the animator stores the new value but doesn't act on it, neither in SetBool
    /// nor in the ticks. The stored value is evaluated on the first tick after enabling, so a
    /// change made meanwhile is not lost.
    /// </summary>
    [Fact]
    public void DisabledAnimatorStandsStillAndCatchesUpWhenEnabled()
    {
        var (scene, animator, _) = Setup();
        animator.Enabled = false;
        animator.SetBool("dialogOpen", true);
        Run(scene, 5);
        Assert.True(animator.IsInState("Hidden"));
        animator.Enabled = true;
        scene.Tick(Frame);
        Assert.True(animator.IsInState("Open"));
    }

    /// <summary>
    /// 25 frames pass the 18 of the open clip. If the animator kept writing the last key while it
    /// stays in "Open", Y would be back at 0 after the next ticks instead of 42.
    /// </summary>
    [Fact]
    public void FinishedClipLeavesItsPropertiesToOtherCode()
    {
        var (scene, animator, obj) = Setup();
        animator.SetBool("dialogOpen", true);
        Run(scene, 25);
        obj.Rect.AnchoredPosition = new Vector2(0, 42);      // a tween or the game moves it afterwards
        Run(scene, 5);
        Assert.Equal(42f, obj.Rect.AnchoredPosition.Y);
    }

    /// <summary>
    /// Half way through a clip of one second: light 1 to 0.5 gives 0.75, scale 0 to 2 gives 1, and
    /// the stepped Active track has dropped from 1 to 0 at 0.4 s, which switches the badge off.
    /// </summary>
    [Fact]
    public void TracksWriteChildrenByPathAndTheLight()
    {
        var clip = new AnimationClip("dim", 1);
        clip.Float(ClipProperty.LightIntensity).Key(0, 1).Key(1, 0.5f);
        clip.Float(ClipProperty.Scale, "Frame/Icon").Key(0, 0).Key(1, 2);
        clip.Float(ClipProperty.Active, "Frame/Badge").Key(0, 1, KeyCurve.Stepped).Key(0.4f, 0);
        // A state may have no clip. "Up" is declared first, so the animator starts there and plays
        // nothing until isLight is set.
        var controller = new AnimatorController("light").Bool("isLight").State("Up", null).State("Down", clip)
            .Transition("Up", "Down", "isLight", true);
        var (scene, animator, obj) = Setup(controller);
        // These children are made after the controller was assigned, so a path such as
        // "Frame/Icon" must be looked up later than that, starting from the animator's own object.
        var frame = scene.Create("Frame", obj.Transform, ui: true);
        var icon = scene.Create("Icon", frame.Transform, ui: true);
        var badge = scene.Create("Badge", frame.Transform, ui: true);

        animator.SetBool("isLight", true);
        Run(scene, 30);
        Assert.Equal(0.75f, scene.Light.Intensity, 2);
        Assert.Equal(1f, icon.Transform.LocalScale.X, 2);
        Assert.False(badge.ActiveSelf);
    }

    /// <summary>
    /// A null source state means the transition applies from any state. Play jumps straight to the
    /// given normalised time and doesn't test transitions itself, so "Open" lasts until the next
    /// tick finds dialogOpen false.
    /// </summary>
    [Fact]
    public void AnyStateTransitionAndPlayJump()
    {
        var controller = Dialog();
        controller.AddTransition(null, "Hidden").When("dialogOpen", false);
        var (scene, animator, _) = Setup(controller);
        animator.Play("Open", 0.5f);
        Assert.Equal(0.5f, animator.NormalizedTime, 3);
        scene.Tick(Frame);                                   // dialogOpen is false: any-state sends it back
        Assert.True(animator.IsInState("Hidden"));
        // Without a controller there is no current state, and setting a parameter must be
        // harmless.
        animator.Controller = null;
        Assert.False(animator.HasController);
        animator.SetBool("dialogOpen", true);
        Assert.Null(animator.CurrentStateName);
    }

    /// <summary>
    /// Each entry makes one kind of mistake: an unknown target state, an undeclared parameter, a
    /// parameter or state declared twice, keys out of time order, or Play with an unknown state.
    /// They are wrapped in actions so that the exception comes up inside the test and not while
    /// xUnit collects the data.
    /// </summary>
    public static TheoryData<Action> BadControllers => new()
    {
        () => new AnimatorController("c").State("A", null).Transition("A", "B", "p", true),
        () => new AnimatorController("c").State("A", null).State("B", null).Transition("A", "B", "undeclared", true),
        () => new AnimatorController("c").Bool("p").Bool("p"),
        () => new AnimatorController("c").State("A", null).State("A", null),
        () => new AnimationClip("x").Float(ClipProperty.Scale).Key(1, 0).Key(0, 1),
        () => new Animator { Controller = new AnimatorController("c").State("A", null) }.Play("B"),
    };

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void MistakesInControllersThrowAtOnce(Action act) => Assert.ThrowsAny<ArgumentException>(act);

    /// <summary>
    /// Measures the bytes this thread allocates over 300 frames of ticking and building the draw
    /// list. The 300 frames before that let lists and caches grow to their lasting size. The
    /// bobbing clip loops once a second, so raising its event is part of the measured five seconds.
    /// The handlers are static lambdas, which capture nothing.
    /// </summary>
    [Fact]
    public void SteadyFramesWithAnimatorsAndSkeletonsAllocateNothing()
    {
        var (scene, animator, _) = Setup();
        var loop = new AnimationClip("bob", 1, loop: true).Event(0.5f, "tick");
        loop.Float(ClipProperty.AnchoredY).Key(0, 0, KeyEase.InOutSine).Key(0.5f, 10, KeyEase.InOutSine).Key(1, 0);
        var bobber = scene.Create("bob", scene.Find("canvas")!.Transform, ui: true).AddComponent<Animator>();
        bobber.Controller = new AnimatorController("bob").State("Bob", loop);
        bobber.ClipEvent += static (_, _) => { };
        var sprite = new Sprite(new SpriteDef("s", 10, 10, _ => { }));
        for (int i = 0; i < 20; i++)
        {
            var v = scene.Create("t" + i).AddComponent<SkeletonAnimation>();
            v.Initialize(DemoSkeleton.Create(_ => sprite), animation: DemoSkeleton.Swing, loop: true);
            v.AnimationState.GetCurrent(0)!.Complete += static _ => { };
        }
        var list = new DrawList();
        var renderer = new SceneRenderer(list, scene.Camera, new ApproximateFontMetrics());
        animator.SetBool("dialogOpen", true);
        for (int i = 0; i < 300; i++) { scene.Tick(Frame); renderer.Build(scene); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) { scene.Tick(Frame); renderer.Build(scene); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Destroys the parent of its own object, so the object must have one when "Closed" arrives.
    /// Other event names are ignored and not counted.
    /// </summary>
    private sealed class RemoveParentOnClosed : Component, IAnimationEventReceiver
    {
        public int Calls;
        public void OnAnimationEvent(string name)
        {
            if (name != "Closed") return;
            Calls++;
            Scene.Destroy(Owner.Transform.Parent!.Owner);
        }
    }
}
