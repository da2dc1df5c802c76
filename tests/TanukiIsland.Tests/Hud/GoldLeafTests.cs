/*
 * Follows the gold leaf from its appearance through the tap and its effect to the countdown of
 * golden time, and through a fever that breaks in. Two timers matter: goldLeafTime in the save,
 * which brings the next leaf, and CommonData.goldenTime, the golden time left. The second is
 * static, so tests that leave some of it running set it to 0 at the end. Most leaves here need
 * kind 2 to have been met first, which MeetKind2 arranges after Start.
 */
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Hud;

/// <summary>The gold leaf: when it appears, the tap with its tutorial gate, golden time and its countdown, fever time.</summary>
[Collection("Game")]
public class GoldLeafTests
{
    private static HudFixture Start()
    {
        var f = HudFixture.Start();
        // Fixed lengths for golden time and the wait for a leaf, which the tests' expected 60 and
        // 3600 rely on.
        f.Gm.goldenTime = 60;
        f.Gm.goldLeafReuseTime = 3600;
        return f;
    }

    private static AnimalSpawner Spawner(HudFixture f) => f.Gm.animalSpawner!;

    [Fact]
    public void WithOnlyTheFirstKindInvitedNoLeafComesAndNoCountdownRuns()
    {
        var f = Start();
        // The leaf is due and golden time is set, so the missing second kind is what holds both
        // back: the 30 seconds must still be whole after two.
        f.Save.goldLeafTime = 0;
        CommonData.goldenTime = 30;
        f.Seconds(2);
        Assert.False(f.Leaf.HasLeaf);
        Assert.False(f.Leaf.IsEffectShown);
        Assert.Equal(30f, CommonData.goldenTime);
        CommonData.goldenTime = 0;
    }

    [Fact]
    public void TheFirstTapWaitsForTheTutorialThenGoldenTimeCountsDownOnlyWhileNotPaused()
    {
        var f = Start();
        f.MeetKind2(visited: false);
        f.Save.goldLeafTime = 0;
        f.Frames(2);
        Assert.True(f.Leaf.HasLeaf);
        Assert.Equal("goldleaf_01", f.Leaf.goldLeafSkeleton!.AnimationState.GetCurrent(0)!.Animation.Name);

        f.Tap(f.Leaf.goldLeafSkeleton.Owner);
        // The gold-leaf tutorial opens and holds the tap's effect until it is closed.
        f.RunUntil(() => f.Scene.FindComponent<TutorialDialog>() != null && Time.TimeScale == 0, 3);
        // A second passes with the dialog open, to show that golden time is not granted behind it.
        // Closing it stores the tutorial key, and the next frame grants the 60 seconds and
        // restarts the leaf timer.
        f.Seconds(1);
        Assert.Equal(0f, CommonData.goldenTime);
        f.Scene.FindComponent<TutorialDialog>()!.OnCancel();
        Assert.True(Prefs.HasKey(GoldLeaf.TutorialKey));
        f.Frames(1);
        Assert.Equal(60f, CommonData.goldenTime);
        Assert.Equal(3600f, f.Save.goldLeafTime);
        Assert.Contains("SE/se_006", f.Sounds());
        // Golden time is in force at once, but its countdown waits for the end of the effect.
        f.Seconds(3);
        Assert.Equal(60f, CommonData.goldenTime);
        Assert.True(f.Leaf.goldLeafParticle!.Owner.ActiveSelf);
        Assert.True(f.Leaf.backgroundPanel!.ActiveSelf);
        f.RunUntil(() => f.Leaf.IsEffectShown, 3);
        f.Frames(1);
        Assert.False(f.Leaf.HasLeaf);
        Assert.False(f.Leaf.backgroundPanel.ActiveSelf);
        // A frame has been taken off the 60 and the rest is cut to whole seconds, so 59 shows.
        // Five paused seconds leave it there, and ten running ones bring it to 49.
        Assert.Equal("あと59秒", f.Leaf.timerText!.Value);

        Time.TimeScale = 0;
        f.Seconds(5);
        Time.TimeScale = 1;
        Assert.Equal("あと59秒", f.Leaf.timerText.Value);
        f.Seconds(10);
        Assert.Equal("あと49秒", f.Leaf.timerText.Value);
        // Less than one frame's worth, so golden time runs out at once.
        CommonData.goldenTime = 0.01f;
        f.Frames(2);
        Assert.False(f.Leaf.IsEffectShown);
        // A tapped leaf does not come back by itself in this run.
        f.Save.goldLeafTime = -1;
        f.Seconds(1);
        Assert.False(f.Leaf.HasLeaf);
    }

    [Fact]
    public void TheLeafTimerWaitsDuringGoldenTimeAndOnlyAVisitedSecondKindStartsALeaf()
    {
        var f = Start();
        f.MeetKind2(visited: true);
        f.Leaf.isTrigger = true;   // only the timer may bring a leaf now
        f.Save.goldLeafTime = 100;
        CommonData.goldenTime = 30;
        f.Seconds(1);
        // The leaf timer has not moved while golden time was running; once that is cleared, the
        // half second set below runs out within the next second.
        Assert.Equal(100f, f.Save.goldLeafTime);
        CommonData.goldenTime = 0;
        f.Save.goldLeafTime = 0.5f;
        f.Seconds(1);
        Assert.True(f.Save.goldLeafTime < 0);
        Assert.True(f.Leaf.HasLeaf);

        // The same timer in a new game, with kind 2 invited but not yet visited, runs out without
        // bringing a leaf.
        var g = Start();
        g.MeetKind2(visited: false);
        g.Leaf.isTrigger = true;
        g.Save.goldLeafTime = 0.5f;
        g.Seconds(1);
        Assert.False(g.Leaf.HasLeaf);
    }

    [Fact]
    public void FeverRemovesTheLeafAndHoldsGoldenTimeBackUntilItIsOver()
    {
        var f = Start();
        f.MeetKind2();
        f.Save.goldLeafTime = 0;
        f.Frames(2);
        Assert.True(f.Leaf.HasLeaf);
        // Golden time is set directly here instead of by a tap, so its display has to be switched
        // on by hand.
        f.Leaf.effectUI!.SetActive(true);
        CommonData.goldenTime = 20;

        Spawner(f).CurrentMode = AnimalSpawner.SpawnMode.FEVER;
        f.Frames(2);
        Assert.False(f.Leaf.HasLeaf);
        Assert.Equal(0f, CommonData.goldenTime);
        // Fever moves the remaining 20 seconds into currentGoldenTime, where they stay put for the
        // three seconds below. When the mode is NORMAL again they move back, less a frame or two,
        // and the holding field returns to 0.
        Assert.Equal(20f, f.Leaf.currentGoldenTime, 1);
        Assert.False(f.Leaf.IsEffectShown);
        f.Seconds(3);
        Assert.Equal(20f, f.Leaf.currentGoldenTime, 1);

        Spawner(f).CurrentMode = AnimalSpawner.SpawnMode.NORMAL;
        f.Frames(2);
        Assert.True(f.Leaf.HasLeaf);
        Assert.True(f.Leaf.IsEffectShown);
        Assert.InRange(CommonData.goldenTime, 19.9f, 20f);
        Assert.Equal(0f, f.Leaf.currentGoldenTime);
        CommonData.goldenTime = 0;
    }

    [Fact]
    public void ATapThatTakesEffectDuringFeverDoesNothingAndTheLeafComesBackAfterwards()
    {
        var f = Start();
        // With the tutorial key already stored, no dialog holds up the tap's effect.
        Prefs.SetString(GoldLeaf.TutorialKey, "1");
        f.MeetKind2();
        f.Save.goldLeafTime = 0;
        f.Frames(2);
        // The tap's animation starts before the fever and would take effect during it. No golden
        // time may be granted then, and isTrigger must end false, so that the leaf can return in
        // normal mode.
        f.Leaf.AnimChange();
        Spawner(f).CurrentMode = AnimalSpawner.SpawnMode.FEVER;
        f.Seconds(5);
        Assert.Equal(0f, CommonData.goldenTime);
        Assert.False(f.Leaf.HasLeaf);
        Assert.False(f.Leaf.isTrigger);
        Spawner(f).CurrentMode = AnimalSpawner.SpawnMode.NORMAL;
        f.Frames(2);
        Assert.True(f.Leaf.HasLeaf);
    }

    [Fact]
    public void TapsOnTheLeafWhileItCelebratesChangeNothing()
    {
        var f = Start();
        Prefs.SetString(GoldLeaf.TutorialKey, "1");
        f.MeetKind2();
        f.Save.goldLeafTime = 0;
        f.Frames(2);
        // The number of running sequences stands for the number of effects: the first tap must
        // raise it, and the taps that follow must not raise it further.
        int before = f.Scene.Sequences.Count;
        f.Tap(f.Leaf.goldLeafSkeleton!.Owner);
        f.Frames(1);
        int running = f.Scene.Sequences.Count;
        Assert.True(running > before);
        // A player tapping away at the spinning leaf starts no second effect.
        for (int i = 0; i < 20 && f.Leaf.HasLeaf; i++) f.Tap(f.Leaf.goldLeafSkeleton!.Owner);
        Assert.True(f.Scene.Sequences.Count <= running, $"{f.Scene.Sequences.Count} sequences, {running} after the first tap");
        f.RunUntil(() => f.Leaf.IsEffectShown, 6);
        Assert.False(f.Leaf.HasLeaf);
        f.Seconds(4);
        // Four seconds of countdown from 60 leave about 56; a margin of one second either way
        // covers the frames around the effect's end.
        Assert.InRange(CommonData.goldenTime, 55f, 57f);
        CommonData.goldenTime = 0;
    }
}
