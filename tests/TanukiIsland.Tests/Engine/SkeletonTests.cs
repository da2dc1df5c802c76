/*
 * Checks skeleton animation from keyed timelines to drawn quads. Tests on a bare AnimationState
 * step it by hand: Update moves track time and fires callbacks, Apply writes the pose into a
 * Skeleton, and UpdateWorldTransform is needed before world values are read. Tests on a scene let
 * scene.Tick do that work, then build a draw list and tell sprites apart by atlas page. The clock
 * in Time is static and shared, so a test that plays in a scene resets it before it starts.
 */
using System.Collections;
using System.Numerics;
using TanukiIsland.Engine;
using Xunit;

namespace TanukiIsland.Tests.Engine;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which the tests need
/// because Time is static: another class changing TimeScale in mid-test would shift the track times
/// checked here.
/// </summary>
[Collection("Engine")]
public class SkeletonTests
{
    /// <summary>
    /// One frame at 60 per second. The frame counts in the tests are chosen against it: 31 frames
    /// are 0.517 s, just past an event at 0.5 s.
    /// </summary>
    private const float Frame = 1 / 60f;

    // Sprites on distinct atlas pages so a drawn quad tells which sprite it shows.
    private static readonly Dictionary<string, Sprite> Sprites = new()
    {
        ["demo_body"] = MakeSprite("demo_body", 1),
        ["demo_arm"] = MakeSprite("demo_arm", 2),
        ["red_body"] = MakeSprite("red_body", 3),
        ["apple"] = MakeSprite("apple", 4),
    };

    /// <summary>
    /// The paint callback is empty because the tests look at Page and Uv, not at pixels. Uv covers
    /// 0 to 1, so a mirrored quad shows up as swapped left and right edges.
    /// </summary>
    private static Sprite MakeSprite(string name, int page) => new(new SpriteDef(name, 100, 100, _ => { })) { Page = page, Uv = new Vector4(0, 0, 1, 1) };
    /// <summary>
    /// An unknown name gives null instead of throwing.
    /// </summary>
    private static Sprite? Lookup(string name) => Sprites.GetValueOrDefault(name);

    private static SkeletonData Demo() => DemoSkeleton.Create(Lookup);

    /// <summary>The demo skeleton plus a food slot, a "red" skin and a few short animations.</summary>
    private static SkeletonData Rich()
    {
        // Slots are drawn in the order they are added, so body, arm and food come out as pages 1,
        // 2 and 4.
        var b = new SkeletonBuilder("rich");
        b.Bone("root").Bone("arm", "root", x: 0.3f);
        // The food slot starts with no attachment and draws nothing until code or the "eat"
        // animation puts the apple in it.
        b.Slot("body", "root", "body").Slot("arm", "arm", "arm").Slot("food", "arm", null);
        // The arguments are slot, attachment name and sprite name. Skins are searched by slot and
        // attachment name, so these names must match the ones the slots were given.
        b.Region("body", "body", "demo_body", width: 1, height: 1)
         .Region("arm", "arm", "demo_arm", x: 0.25f, width: 0.5f, height: 0.2f)
         .Region("food", "apple", "apple", width: 0.3f, height: 0.3f);
        // The red skin covers the body and leaves the arm out, so drawing the arm under it depends
        // on falling back to the default skin.
        b.Skin("red").Region("body", "body", "red_body", width: 1, height: 1);
        // A single key holds its value for the whole animation: "up" keeps the arm at 90 degrees
        // and "flat" keeps it at 0, whatever the track time is. Tests of tracks and mixing can
        // then expect plain numbers.
        b.Animation("up", 1).Rotate("arm").Key(0, 90);
        b.Animation("flat", 1).Rotate("arm").Key(0, 0);
        // The events sit at the start, in the middle and exactly on the duration. The first and
        // last are the edge cases when a loop wraps.
        var tick = b.Animation("tick", 1);
        tick.Event(0, "begin").Event(0.5f, "half").Event(1, "end");
        // The null key at 0.25 s empties the slot halfway through the animation.
        b.Animation("eat", 0.5f).Attachment("food").Key(0, "apple").Key(0.25f, null);
        var data = b.Build();
        data.SpriteLookup = Lookup;
        return data;
    }

    /// <summary>
    /// Makes a scene with one world view that has no animation set yet. Time is reset first because
    /// a frozen time scale or a frame count left by another test would carry over into this scene.
    /// </summary>
    private static (Scene scene, SkeletonAnimation view) WorldScene(SkeletonData data)
    {
        Time.Reset();
        var scene = new Scene();
        var view = scene.Create("tanuki").AddComponent<SkeletonAnimation>();
        view.Initialize(data);
        return (scene, view);
    }

    /// <summary>
    /// Builds the draw list without ticking, so it shows the pose as it stands now. Changes made
    /// directly to the skeleton can be checked without moving time.
    /// </summary>
    private static DrawList Draw(Scene scene)
    {
        var list = new DrawList();
        new SceneRenderer(list, scene.Camera, new ApproximateFontMetrics()).Build(scene);
        return list;
    }

    /// <summary>
    /// Keeps the paint order, so a test checks both which sprites are drawn and which lies on top.
    /// Page 1 is the demo body, 2 the demo arm, 3 the red body and 4 the apple.
    /// </summary>
    private static int[] Pages(DrawList list)
    {
        var pages = new List<int>();
        foreach (var c in list.Items) if (c.Kind == DrawKind.Quad) pages.Add(c.Page);
        return pages.ToArray();
    }

    [Fact]
    public void NonLoopingEntryCompletesOnceAndHoldsItsLastPose()
    {
        // The same data serves the skeleton and the state: the state resolves animation names in
        // it and the skeleton takes its bones from it.
        var data = Demo();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        var entry = state.SetAnimation(0, DemoSkeleton.Swing, loop: false);
        int completes = 0, stateCompletes = 0;
        entry.Complete += _ => completes++;
        state.Complete += _ => stateCompletes++;

        // The swing lasts 1.2 s, which is 72 frames. Stopping one frame short keeps float rounding
        // at the boundary out of the check.
        for (int i = 0; i < 71; i++) state.Update(Frame);   // 1.183 s
        Assert.Equal(0, completes);
        // Two more seconds run well past the end, so a second completion would show in the counts.
        for (int i = 0; i < 120; i++) state.Update(Frame);
        Assert.Equal(1, completes);
        Assert.Equal(1, stateCompletes);
        Assert.True(entry.IsComplete);
        // Completing does not free the track: with nothing queued, the entry stays current and
        // goes on posing.
        Assert.Same(entry, state.GetCurrent(0));

        // Update moved time alone; the skeleton is not posed until Apply. The track has run 191
        // frames, about 3.18 s, yet AnimationTime stays at 1.2 s, where the arm is at -30.
        state.Apply(skeleton);
        Assert.Equal(DemoSkeleton.SwingDuration, entry.AnimationTime, 4);
        Assert.Equal(-30f, skeleton.FindBone("arm")!.Rotation, 3);
    }

    [Fact]
    public void LoopingEntryCompletesOncePerLoopEvenWhenOneStepSpansLoops()
    {
        var state = new AnimationState(Demo());
        var entry = state.SetAnimation(0, DemoSkeleton.Swing, loop: true);
        int completes = 0;
        entry.Complete += _ => completes++;

        // 3.7 / 1.2 is 3.08, so three loop ends have passed and the fourth is far enough away for
        // rounding not to matter.
        for (int i = 0; i < 222; i++) state.Update(Frame);   // 3.7 s: three loops ended
        Assert.Equal(3, completes);
        // The total is now 6.1 s, and 6.1 / 1.2 is 5.08. The single step crosses two loop ends,
        // and each must raise its own Complete.
        state.Update(2.4f);                                 // two more in one step
        Assert.Equal(5, completes);
        Assert.Equal(5, entry.CompleteCount);
    }

    /// <summary>
    /// The arm goes from -30 at 0 s to 30 at 0.6 s and back by 1.2 s. A time of 1.8 s wraps to 0.6
    /// s and so gives 30 again.
    /// </summary>
    [Theory]
    [InlineData(0f, -30f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0.6f, 30f)]
    [InlineData(0.9f, 0f)]
    [InlineData(1.2f, -30f)]   // wraps to the start
    [InlineData(1.8f, 30f)]
    public void DemoSwingTurnsTheArmBetweenMinusAndPlusThirty(float time, float degrees)
    {
        var data = Demo();
        Assert.Equal(new[] { "root", "arm" }, data.Bones.Select(b => b.Name));
        Assert.Equal("root", data.Bones[1].Parent!.Name);
        // Each slot's setup attachment is looked up in the default skin by slot index and name,
        // which ties the slot order to the sprite names.
        Assert.Equal(new[] { "demo_body", "demo_arm" },
            data.Slots.Select(s => ((RegionAttachment)data.DefaultSkin.GetAttachment(s.Index, s.AttachmentName!)!).SpriteName));

        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, DemoSkeleton.Swing, true);
        state.Update(time);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        var arm = skeleton.FindBone("arm")!;
        Assert.Equal(degrees, arm.Rotation, 3);
        // World rotation equals local rotation here because the root adds no turn of its own.
        Assert.Equal(degrees, arm.WorldRotation, 3);
    }

    [Fact]
    public void EventsFireOnceAtTheirTimeEachLoopAndReachReceiversOnTheObject()
    {
        var (scene, view) = WorldScene(Rich());
        var receiver = view.Owner.AddComponent<Receiver>();
        var seen = new List<string>();
        var entry = view.AnimationState.SetAnimation(0, "tick", loop: true);
        // The same events are collected in two ways, by this handler on the entry and by the
        // Receiver component on the view's object. The last assertion compares the two lists,
        // order included.
        entry.Event += (_, e) => seen.Add(e.Name);

        for (int i = 0; i < 31; i++) scene.Tick(Frame);   // just past 0.5 s
        Assert.Equal(new[] { "begin", "half" }, seen);
        // After 61 frames the track is at 1.017 s. The event at exactly 1 s must fire before the
        // wrap and the one at 0 after it, neither of them lost or doubled.
        for (int i = 0; i < 30; i++) scene.Tick(Frame);   // the loop ends: its end and the next loop's start
        Assert.Equal(new[] { "begin", "half", "end", "begin" }, seen);
        Assert.Equal(seen, receiver.Names);
    }

    [Fact]
    public void CompleteHandlerMayReplaceTheAnimationOnItsTrack()
    {
        var state = new AnimationState(Rich());
        var first = state.SetAnimation(0, "tick", loop: false);
        TrackEntry? second = null;
        var log = new List<string>();
        // The handler changes the very track that Update is working through, so the update has to
        // cope with its current entry being replaced under it.
        first.Complete += e => { log.Add("complete"); second = state.SetAnimation(0, "up", true); };
        first.End += _ => log.Add("end");
        first.Event += (_, e) => log.Add(e.Name);

        state.Update(1.5f);
        // A further second passes on the new entry, to show that the replaced one fires nothing
        // more.
        state.Update(1f);
        // The first "end" is the animation's own event at 1 s, the second comes from the End
        // callback. The events due in the step come first, then Complete, then the End caused by
        // the replacement.
        Assert.Equal(new[] { "begin", "half", "end", "complete", "end" }, log);
        Assert.True(first.IsEnded);
        Assert.Same(second, state.GetCurrent(0));
        Assert.Equal(1, first.CompleteCount);
    }

    /// <summary>
    /// Has no behaviour of its own; it gives the test a component on which to start a sequence.
    /// </summary>
    private sealed class Runner : Component { }

    [Fact]
    public void WaitForTrackHoldsASequenceUntilTheEntryCompletes()
    {
        var (scene, view) = WorldScene(Demo());
        var host = view.Owner.AddComponent<Runner>();
        var log = new List<string>();
        IEnumerator Play()
        {
            // A looping entry has no final end, so the wait is released by its first completed
            // loop, at 1.2 s.
            yield return new WaitForTrack(view.AnimationState.SetAnimation(0, DemoSkeleton.Swing, loop: true));
            log.Add("one loop");
            var once = view.AnimationState.SetAnimation(0, DemoSkeleton.Swing, loop: false);
            once.TimeScale = 2;
            yield return new WaitForTrack(once);
            log.Add("once");
            yield return new WaitForTrack(once);   // already complete: no wait
            log.Add("again");
        }
        scene.Tick(Frame);
        host.StartSequence(Play());

        // One second is short of the 1.2 s loop, so nothing may be logged yet. The next 15 frames
        // bring the time to 1.25 s.
        for (int i = 0; i < 60; i++) scene.Tick(Frame);
        Assert.Empty(log);
        for (int i = 0; i < 15; i++) scene.Tick(Frame);
        Assert.Equal(new[] { "one loop" }, log);
        for (int i = 0; i < 37; i++) scene.Tick(Frame);   // 0.6 s at double speed, plus a frame to resume
        Assert.Equal(new[] { "one loop", "once", "again" }, log);
    }

    [Fact]
    public void WaitForTrackOnAReplacedEntryHoldsUnlessAskedToEndWithIt()
    {
        var state = new AnimationState(Demo());
        var entry = state.SetAnimation(0, DemoSkeleton.Swing, false);
        var holds = new WaitForTrack(entry);
        // An entry replaced before its end does not complete, so the default wait goes on holding
        // its sequence. This flag lets the wait end when the entry is interrupted.
        var ends = new WaitForTrack(entry, endsWhenInterrupted: true);
        state.SetAnimation(0, DemoSkeleton.Swing, true);
        Assert.True(holds.KeepWaiting);
        Assert.False(ends.KeepWaiting);
        // With no entry there is nothing to wait for, so a sequence passes straight through.
        Assert.False(new WaitForTrack(null).KeepWaiting);
    }

    [Fact]
    public void TimeScaleZeroFreezesWorldSkeletonsButNotUnscaledOnes()
    {
        var (scene, world) = WorldScene(Demo());
        var unscaledWorld = scene.Create("u").AddComponent<SkeletonAnimation>();
        unscaledWorld.Initialize(Demo());
        unscaledWorld.UseUnscaledTime = true;
        var canvas = scene.Create("canvas", ui: true);
        canvas.AddComponent<Canvas>();
        var ui = scene.Create("ui", canvas.Transform, ui: true).AddComponent<SkeletonGraphic>();
        ui.Initialize(Demo());
        // Index 0 is the scaled world view, 1 the unscaled one and 2 the UI view. Select is lazy;
        // ToArray runs it once, so each animation is set a single time and before the clock is
        // frozen.
        var entries = new[] { world, unscaledWorld }.Select(v => v.AnimationState.SetAnimation(0, DemoSkeleton.Swing, true))
            .Append(ui.AnimationState.SetAnimation(0, DemoSkeleton.Swing, true)).ToArray();

        Time.TimeScale = 0;
        for (int i = 0; i < 30; i++) scene.Tick(Frame);
        Assert.Equal(0f, entries[0].TrackTime);
        // The frozen view is still posed, at the swing's first key; what stands still is its time.
        Assert.Equal(-30f, world.Skeleton.FindBone("arm")!.Rotation, 3);
        Assert.Equal(0.5f, entries[1].TrackTime, 3);
        Assert.Equal(0.5f, entries[2].TrackTime, 3);   // UI views play on real time by default
        // At 0.5 s the arm has passed the middle of its swing, which it crosses at 0.3 s, so its
        // angle is positive.
        Assert.True(unscaledWorld.Skeleton.FindBone("arm")!.Rotation > 0);

        // One tick after the thaw adds one frame of time: the half second spent frozen is not
        // caught up.
        Time.TimeScale = 1;
        scene.Tick(Frame);
        Assert.Equal(Frame, entries[0].TrackTime, 4);
        // Leaves the static clock at its start values for the next test.
        Time.Reset();
    }

    [Fact]
    public void SetAttachmentAndSkinChangeWhatIsDrawn()
    {
        var (scene, view) = WorldScene(Rich());
        var sk = view.Skeleton;
        Assert.Equal(new[] { 1, 2 }, Pages(Draw(scene)));

        Assert.True(sk.SetAttachment("food", "apple"));
        Assert.Equal(new[] { 1, 2, 4 }, Pages(Draw(scene)));
        Assert.True(sk.SetAttachment("arm", null));
        Assert.True(sk.SetAttachment("food", ""));             // an empty name clears the slot
        Assert.Equal(new[] { 1 }, Pages(Draw(scene)));

        // The arm slot was emptied above, so the red body is the whole picture.
        Assert.True(sk.SetSkin("red"));
        Assert.Equal(new[] { 3 }, Pages(Draw(scene)));         // the slot's attachment is found in the new skin
        // The setup pose gives each slot its first attachment back: the arm returns and the food
        // slot is empty.
        sk.SetSlotsToSetupPose();
        Assert.Equal(new[] { 3, 2 }, Pages(Draw(scene)));      // the arm falls back to the default skin
        // An empty name takes the skin off, so the body is found in the default skin again.
        Assert.True(sk.SetSkin(""));
        Assert.Equal(new[] { 1, 2 }, Pages(Draw(scene)));

        // A wrong skin, attachment or slot name is reported by false and changes nothing, unlike
        // SetAnimation, which throws on an unknown animation.
        Assert.False(sk.SetSkin("tanuki_21"));
        Assert.Null(sk.Skin);
        Assert.False(sk.SetAttachment("food", "no such food"));
        Assert.Null(sk.FindSlot("food")!.Attachment);
        Assert.False(sk.SetAttachment("no slot", "apple"));

        // A fully transparent view yields no quads at all rather than invisible ones.
        view.Color = Color.White.WithAlpha(0);
        Assert.Empty(Pages(Draw(scene)));
    }

    [Fact]
    public void AttachmentTimelineSwitchesTheSlotAndLeavesItUntilTheSetupPose()
    {
        var (scene, view) = WorldScene(Rich());
        view.AnimationState.SetAnimation(0, "eat", false);
        scene.Tick(0.1f);
        Assert.Equal("apple", view.Skeleton.FindSlot("food")!.AttachmentName);
        // The track is now at 0.3 s, past the null key at 0.25 s.
        scene.Tick(0.2f);
        Assert.Null(view.Skeleton.FindSlot("food")!.Attachment);
        view.Skeleton.SetAttachment("food", "apple");
        view.AnimationState.SetAnimation(0, "up", true);
        scene.Tick(0.1f);
        Assert.Equal(new[] { 1, 2, 4 }, Pages(Draw(scene)));   // code's attachment survives an animation that does not key it
    }

    [Fact]
    public void FacingRightMirrorsThePictureAndKeepsTheQuadWinding()
    {
        var (scene, view) = WorldScene(Demo());
        // Command 0 is the body and command 1 the arm. The arm is used because it lies off the
        // figure's middle, so mirroring visibly moves it.
        var left = Draw(scene)[1];
        view.Transform.LocalScale = new Vector3(-1, 1, 1);
        var right = Draw(scene)[1];

        var centreLeft = (left.P0 + left.P2) / 2;
        var centreRight = (right.P0 + right.P2) / 2;
        Assert.True(centreLeft.X > 540 && centreRight.X < 540);
        // The figure stands at x = 540, the middle of the 1080-pixel width, so a centre at x is
        // mirrored to 1080 - x.
        Assert.Equal(1080 - centreLeft.X, centreRight.X, 2);
        // The cross product of two edges of the quad: its sign tells the direction in which the
        // corners run. A negative x scale would flip that sign if the corners were not put in
        // order again.
        static float Winding(DrawCommand c) => (c.P1.X - c.P0.X) * (c.P2.Y - c.P0.Y) - (c.P1.Y - c.P0.Y) * (c.P2.X - c.P0.X);
        Assert.Equal(Math.Sign(Winding(left)), Math.Sign(Winding(right)));
        Assert.Equal(left.Uv.X, right.Uv.Z);                    // the texture is flipped instead
    }

    [Fact]
    public void UiViewDrawsInCanvasPixelsAtItsPivot()
    {
        Time.Reset();
        var scene = new Scene();
        var canvas = scene.Create("canvas", ui: true);
        canvas.AddComponent<Canvas>();
        var obj = scene.Create("figure", canvas.Transform, ui: true);
        obj.Rect.AnchoredPosition = new Vector2(100, 200);   // from the centre of the 1080 × 1920 canvas
        var view = obj.AddComponent<SkeletonGraphic>();
        view.Initialize(Demo());
        var group = canvas.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;

        var body = Draw(scene)[0];
        var centre = (body.P0 + body.P2) / 2;
        Assert.Equal(540 + 100, centre.X, 2);
        // Canvas y grows upwards but draw y grows downwards, so being 200 above the middle is
        // subtracted: 960 - 200 = 760. The region's 0.05 units are another 5 pixels up, giving
        // 755.
        Assert.Equal(960 - 200 - 5, centre.Y, 2);             // the body region sits 0.05 units above the root
        Assert.Equal(100, body.P1.X - body.P0.X, 2);           // 1 unit = 100 canvas pixels
        // The canvas group's alpha reaches the quad's colour although the group sits on the parent
        // object.
        Assert.Equal(0.5f, body.Color.A, 3);
        Assert.False(view.RaycastTarget);
    }

    [Fact]
    public void HigherTracksOverrideLowerOnesAndTrackNumbersMayBeLarge()
    {
        var data = Rich();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "up", true);
        // Both tracks key the same bone. The higher one is applied later, so its 0 replaces the 90
        // from track 0.
        state.SetAnimation(111111, "flat", true);
        state.Update(0.1f);
        state.Apply(skeleton);
        Assert.Equal(0f, skeleton.FindBone("arm")!.Rotation, 3);

        // No Update is needed after clearing: the next Apply works out the pose from the tracks
        // that remain.
        state.ClearTrack(111111);
        state.Apply(skeleton);
        Assert.Equal(90f, skeleton.FindBone("arm")!.Rotation, 3);
        state.ClearTracks();
        state.Apply(skeleton);
        Assert.Equal(0f, skeleton.FindBone("arm")!.Rotation, 3);   // no track: the setup pose
        Assert.Null(state.GetCurrent(0));
    }

    [Fact]
    public void QueuedAnimationStartsWhenThePreviousEnds()
    {
        var state = new AnimationState(Rich());
        var first = state.SetAnimation(0, "up", false);
        var next = state.AddAnimation(0, "flat", true);
        bool ended = false;
        first.End += _ => ended = true;
        state.Update(0.9f);
        Assert.Same(first, state.GetCurrent(0));
        // The total is 1.1 s, but "up" lasts 1 s. The 0.1 s left over is handed to the queued
        // entry, so a chain of animations does not lose time at its joints.
        state.Update(0.2f);
        Assert.True(ended);
        Assert.Same(next, state.GetCurrent(0));
        Assert.Equal(0.1f, next.TrackTime, 3);
    }

    [Fact]
    public void MixDurationFadesFromThePreviousPose()
    {
        var data = Rich();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "up", true);
        state.Update(0.1f);
        // The mix is set on the returned entry before the next Update, while its track time is
        // still 0.
        state.SetAnimation(0, "flat", true).MixDuration = 1;
        state.Update(0.25f);
        state.Apply(skeleton);
        // After 0.25 s of a 1 s mix a quarter of the way is done: 90 × 0.75 + 0 × 0.25 = 67.5.
        Assert.Equal(67.5f, skeleton.FindBone("arm")!.Rotation, 2);
        state.Update(1f);
        state.Apply(skeleton);
        Assert.Equal(0f, skeleton.FindBone("arm")!.Rotation, 2);
    }

    [Fact]
    public void DestroyedViewsLeaveTheSystem()
    {
        var (scene, view) = WorldScene(Demo());
        var system = scene.GetSystem<SkeletonSystem>()!;
        var entry = view.AnimationState.SetAnimation(0, DemoSkeleton.Swing, true);
        scene.Tick(Frame);
        scene.Destroy(view.Owner);
        scene.Tick(Frame);
        scene.Tick(Frame);
        Assert.Equal(0, system.Count);
        // Three ticks ran, but the entry moved in two of them: the one before Destroy and one
        // after it. The view therefore leaves within a frame of being destroyed and its track then
        // stands still.
        Assert.Equal(2 * Frame, entry.TrackTime, 4);
    }

    [Fact]
    public void ViewMadeByAnAnimationHandlerIsPosedInTheSameFrame()
    {
        var (scene, view) = WorldScene(Rich());
        SkeletonAnimation? made = null;
        // "tick" completes after 1 s, in the middle of a scene tick, so the new view joins while
        // the other views are being updated.
        view.AnimationState.SetAnimation(0, "tick", false).Complete += _ =>
        {
            made = scene.Create("puff").AddComponent<SkeletonAnimation>();
            made.Initialize(Rich());
            made.AnimationState.SetAnimation(0, "up", true);
        };
        // The loop stops in the very frame that makes the view, before another tick could pose it.
        // The limit of 70 frames leaves room past the 60 the animation needs.
        for (int i = 0; i < 70 && made == null; i++) scene.Tick(Frame);
        Assert.NotNull(made);
        Assert.Equal(90f, made!.Skeleton.FindBone("arm")!.Rotation, 3);
        // The pose was applied with no time passed: the arm is already at 90 while the track is
        // still at 0.
        Assert.Equal(0f, made.AnimationState.GetCurrent(0)!.TrackTime);
    }

    /// <summary>
    /// Each case is a delegate, so the mistake happens inside the test's assertion and not while
    /// the cases are being listed. The key case goes back in time from 1 to 0.5, and the draw order
    /// case names one slot twice.
    /// </summary>
    public static TheoryData<Action> BadDefinitions => new()
    {
        () => new SkeletonBuilder("x").Bone("root").Bone("arm", parent: "nope"),
        () => new SkeletonBuilder("x").Bone("root").Bone("second root"),
        () => new SkeletonBuilder("x").Bone("root").Slot("s", "nope"),
        () => new SkeletonBuilder("x").Bone("root").Region("no slot", "a", null),
        () => new SkeletonBuilder("x").Bone("root").Animation("a").Rotate("nope"),
        () => new SkeletonBuilder("x").Bone("root").Animation("a").Rotate("root").Key(1, 0).Key(0.5f, 0),
        () => new SkeletonBuilder("x").Bone("root").Slot("s", "root").Animation("a").DrawOrder().Key(0, "s", "s"),
        () => new AnimationState(DemoSkeleton.Create()).SetAnimation(0, "walk_99", true),
        () => new AnimationState(DemoSkeleton.Create()).SetAnimation(-1, "swing", true),
    };

    /// <summary>
    /// ThrowsAny also accepts types derived from ArgumentException, such as
    /// ArgumentOutOfRangeException, where Throws would demand the exact type.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadDefinitions))]
    public void MistakesInDefinitionsAndNamesThrowAtOnce(Action act) => Assert.ThrowsAny<ArgumentException>(act);

    [Theory]
    [InlineData(KeyCurveKind.Linear, 0.25f, 0.25f)]
    [InlineData(KeyCurveKind.Stepped, 0.99f, 0f)]
    [InlineData(KeyCurveKind.Eased, 0.5f, 0.25f)]     // in-quad
    [InlineData(KeyCurveKind.Bezier, 0.5f, 0.5f)]     // a symmetric ease-in-out
    public void CurvesShapeTheWayBetweenKeys(KeyCurveKind kind, float t, float expected)
    {
        KeyCurve curve = kind switch
        {
            KeyCurveKind.Stepped => KeyCurve.Stepped,
            KeyCurveKind.Eased => KeyEase.InQuad,
            KeyCurveKind.Bezier => KeyCurve.Bezier(0.42f, 0, 0.58f, 1),
            _ => KeyCurve.Linear,
        };
        // In-quad gives 0.5 × 0.5 = 0.25. The Bezier's control points mirror each other about the
        // centre, so its midpoint is 0.5.
        Assert.Equal(expected, curve.Evaluate(t), 3);
        Assert.Equal(0f, curve.Evaluate(0), 3);
        // The stepped curve also reaches 1 here: it holds 0 through 0.99 and jumps at the end.
        Assert.Equal(1f, curve.Evaluate(1), 3);
    }

    [Fact]
    public void BezierCurveFollowsItsControlPoints()
    {
        var easeIn = KeyCurve.Bezier(0.42f, 0, 1, 1);
        // A straight line would give 0.5 here; the first control point holds the start back.
        Assert.True(easeIn.Evaluate(0.5f) < 0.35f);
        float prev = 0;
        // Walks the curve in steps of 0.05 to show that it does not turn back on the way.
        for (float t = 0.05f; t < 1; t += 0.05f) { var v = easeIn.Evaluate(t); Assert.True(v >= prev); prev = v; }
    }

    /// <summary>
    /// Gets the view's events because it implements the interface and sits on the same object;
    /// nothing subscribes it.
    /// </summary>
    private sealed class Receiver : Component, IAnimationEventReceiver
    {
        public readonly List<string> Names = new();
        public void OnAnimationEvent(string name) => Names.Add(name);
    }
}
