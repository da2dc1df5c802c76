using TanukiIsland.Engine;
using Xunit;

namespace TanukiIsland.Tests.Engine;

/// <summary>Ended track entries serve later animations: fresh as new ones, never under a holder's feet, and without garbage.</summary>
[Collection("Engine")]
public class TrackEntryReuseTests
{
    private const float Frame = 1 / 60f;

    private static AnimationState NewState() => new(DemoSkeleton.Create());

    [Fact]
    public void AnEndedEntryComesBackAsAFreshOneTwoUpdatesLater()
    {
        var state = NewState();
        var first = state.SetAnimation(0, DemoSkeleton.Swing, loop: false);
        int handled = 0;
        first.Complete += _ => handled++;
        first.TimeScale = 3;
        first.MixDuration = 0.5f;
        state.Update(DemoSkeleton.SwingDuration);
        Assert.Equal(1, first.CompleteCount);
        int version = first.Version;

        // Replaced at once: the old one is ended and kept as it was, not handed out again yet.
        var second = state.SetAnimation(0, DemoSkeleton.Swing, loop: true);
        Assert.NotSame(first, second);
        Assert.True(first.IsEnded);
        state.Update(Frame);
        var third = state.SetAnimation(0, DemoSkeleton.Swing, loop: false);
        Assert.NotSame(first, third);

        state.Update(Frame);
        state.Update(Frame);
        var reused = state.SetAnimation(1, DemoSkeleton.Swing, loop: true);
        Assert.Same(first, reused);
        Assert.Equal(version + 1, reused.Version);
        Assert.Equal((1, true, 1f, 0f, 0f, 0, false, false), (reused.TrackIndex, reused.Loop, reused.TimeScale, reused.MixDuration,
            reused.TrackTime, reused.CompleteCount, reused.IsEnded, reused.IsComplete));
        Assert.Null(reused.MixingFrom);
        Assert.Null(reused.Next);
        Assert.Equal(DemoSkeleton.SwingDuration, reused.AnimationEnd);

        // The first owner's handler is gone with the old use.
        state.Update(DemoSkeleton.SwingDuration + Frame);
        Assert.Equal(1, handled);
        Assert.True(reused.CompleteCount >= 1);
    }

    [Fact]
    public void AWaitOnAReusedEntryActsAsOnAReplacedOne()
    {
        var state = NewState();
        var entry = state.SetAnimation(0, DemoSkeleton.Swing, loop: false);
        var holds = new WaitForTrack(entry);
        var ends = new WaitForTrack(entry, endsWhenInterrupted: true);
        state.SetAnimation(0, DemoSkeleton.Swing, loop: true);
        state.Update(Frame);
        state.Update(Frame);
        var reused = state.SetAnimation(0, DemoSkeleton.Swing, loop: false);
        Assert.Same(entry, reused);
        // The new use completes; the waits of the old use must not take that completion for theirs.
        state.Update(DemoSkeleton.SwingDuration + Frame);
        Assert.True(reused.IsComplete);
        Assert.True(holds.KeepWaiting);
        Assert.False(ends.KeepWaiting);
        // A wait made on the new use follows it.
        Assert.False(new WaitForTrack(reused).KeepWaiting);
    }

    [Fact]
    public void AnEntryThatIsStillMixedOutOfIsNotReused()
    {
        var state = NewState();
        var from = state.SetAnimation(0, DemoSkeleton.Swing, loop: true);
        state.Update(Frame);
        state.SetAnimation(0, DemoSkeleton.Swing, loop: true).MixDuration = 10;
        for (int i = 0; i < 5; i++) state.Update(Frame);
        var other = state.SetAnimation(1, DemoSkeleton.Swing, loop: true);
        Assert.NotSame(from, other);
    }

    [Fact]
    public void StartingAnimationsOverAndOverAllocatesNothing()
    {
        var state = NewState();
        for (int i = 0; i < 10; i++) { state.SetAnimation(0, DemoSkeleton.Swing, i % 2 == 0); state.Update(Frame); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            state.SetAnimation(0, DemoSkeleton.Swing, i % 2 == 0).MixDuration = 0;
            state.Update(Frame);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ANewStatesFirstAnimationAndTheOneReplacingItTakeNoNewEntries()
    {
        // Skeletons made with the scene (a tanuki's coin effect) play for the first time in the middle of play.
        NewState().SetAnimation(0, DemoSkeleton.Swing, loop: false);
        var state = NewState();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var first = state.SetAnimation(0, DemoSkeleton.Swing, loop: false);
        state.Update(Frame);
        var second = state.SetAnimation(0, DemoSkeleton.Swing, loop: true);
        state.Update(Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotSame(first, second);
        Assert.True(first.IsEnded);
        Assert.Same(second, state.GetCurrent(0));
        Assert.True(first.TrackTime > 0);
        Assert.False(second.IsEnded);
    }
}
