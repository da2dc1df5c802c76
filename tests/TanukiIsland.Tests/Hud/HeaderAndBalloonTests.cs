/*
 * Tests the header's two countdowns, to the next balloon and to the end of the call button's lock,
 * and the balloon from its descent to the collected firewood bundle. The balloon's CurrentPhase
 * goes from DESCENDING to BOBBING, a tap makes it FALLING, then the bundle is LANDED, and a tap on
 * that returns it to NONE. Most tests set the natural timer to 5000 so that it does not run out
 * and bring a balloon by itself. Waits for a phase go through RunUntil with a limit in seconds.
 */
using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Hud;

/// <summary>The header's balloon timers and call button, and the balloon with its firewood bundle.</summary>
[Collection("Game")]
public class HeaderAndBalloonTests
{
    /// <summary>
    /// Walks the scene from its roots and leaves out destroyed objects with all below them, so it
    /// counts only objects still alive.
    /// </summary>
    private static int CountNamed(Scene scene, string name)
    {
        int n = 0;
        void Walk(SceneObject o)
        {
            if (o.IsDestroyed) return;
            if (o.Name == name) n++;
            foreach (var c in o.Transform.Children) Walk(c.Owner);
        }
        foreach (var r in scene.Roots) Walk(r);
        return n;
    }

    /// <summary>
    /// A frame passes before the text is read, so 600 seconds have become a little less and show as
    /// 9 minutes. 3725 is 1 hour, 2 minutes and 5 seconds; the seconds are not shown.
    /// </summary>
    [Theory]
    [InlineData(3725f, "あと1時間02分")]
    [InlineData(14399.5f, "あと3時間59分")]
    [InlineData(600f, "あと0時間09分")]
    public void TheNaturalCountdownShowsHoursAndTwoDigitMinutes(float left, string shown)
    {
        var f = HudFixture.Start();
        f.Save.baloonNaturalReuseTime = left;
        f.Frames(1);
        Assert.Equal("<font=FOT PopJoy SDF>" + shown + "</font>", f.Header.naturalReUseText!.Value);
    }

    [Theory]
    [InlineData(1, FeverBalloon.Phase.DESCENDING)]
    [InlineData(0, FeverBalloon.Phase.NONE)]
    public void UnderAMinuteLeftHidesTheButtonAndBringsTheBalloonOnceUnlocked(int unlocked, FeverBalloon.Phase phase)
    {
        var f = HudFixture.Start();
        f.Save.baloonNaturalReuseTime = 3725;
        // The button is made visible first, so that its disappearance under a minute is a real
        // change.
        f.Gm.panelHeader!.ImmediateFeverButtonActiveChange(true);
        f.Frames(1);
        string before = f.Header.naturalReUseText!.Value;
        f.Save.isBootBalloon = unlocked;
        f.Save.baloonNaturalReuseTime = 59;
        f.Frames(1);
        Assert.False(f.Header.immediateFeverBtn!.Owner.ActiveSelf);
        Assert.False(f.Header.naturalImage!.ActiveSelf);
        // The text is not rewritten under a minute; it keeps the last value while its image is
        // hidden.
        Assert.Equal(before, f.Header.naturalReUseText.Value);
        Assert.Equal(phase, f.Balloon.CurrentPhase);
        f.Seconds(2);
        // The flag doubles as the expected count: one balloon when unlocked, none otherwise.
        Assert.Equal(unlocked, CountNamed(f.Scene, "balloon"));
    }

    /// <summary>
    /// The half seconds keep the one frame that runs from changing the second shown: 65.5 becomes
    /// about 65.48 and still reads 01:05.
    /// </summary>
    [Theory]
    [InlineData(605.5f, "10:05")]
    [InlineData(65.5f, "01:05")]
    [InlineData(9.5f, "00:09")]
    public void TheCallButtonsLockCountdownShowsTwoDigitMinutesAndSeconds(float left, string shown)
    {
        var f = HudFixture.Start();
        f.Save.baloonNaturalReuseTime = 5000;
        f.Header.ImmediateFeverButtonActiveChange(true);
        f.Save.baloonButtonReuseTime = left;
        // The lock was written straight into the save, so ColorChange is called to bring the
        // button's look in line with it.
        f.Header.ColorChange();
        f.Frames(1);
        Assert.Equal("<font=FOT PopJoy SDF>あと\n" + shown + "</font>", f.Header.btnReUseText!.Value);
        Assert.False(f.Header.immediateFeverBtn!.Interactable);
        Assert.Equal(Color.Hex("#515151"), f.Header.immediateFeverImage!.Color);
        Assert.False(f.Header.callImage!.Owner.ActiveSelf);
    }

    [Fact]
    public void TheLockEndsWhilePausedClearingItsTextAndMakingTheButtonWhite()
    {
        var f = HudFixture.Start();
        f.Save.baloonButtonReuseTime = 1.2f;
        f.Save.baloonNaturalReuseTime = 5000;
        f.Header.ColorChange();
        f.Frames(1);
        Time.TimeScale = 0;
        f.Seconds(1.3f);
        Time.TimeScale = 1;
        Assert.Equal(0f, f.Save.baloonButtonReuseTime);
        Assert.Equal("", f.Header.btnReUseText!.Value);
        Assert.True(f.Header.immediateFeverBtn!.Interactable);
        Assert.Equal(Color.White, f.Header.immediateFeverImage!.Color);
        Assert.True(f.Header.callImage!.Owner.ActiveSelf);
        // The natural timer ran through the pause as well: 5000 less 1.3 seconds and a few frames.
        Assert.InRange(f.Save.baloonNaturalReuseTime, 4998.5f, 4998.8f);
    }

    [Fact]
    public void TheBalloonComesDownBobsAboveTheIslandAndNeverStacks()
    {
        var f = HudFixture.Start();
        f.Save.isRewordBalloonGet = 1;     // the game manager asks for the balloon every frame
        f.Save.baloonNaturalReuseTime = 5000;
        f.Frames(1);
        Assert.Equal(FeverBalloon.Phase.DESCENDING, f.Balloon.CurrentPhase);
        var start = f.Balloon.balloon!.Transform.LocalPosition;
        // The balloon starts 13 high, and the little it has already sunk in the first frame is
        // allowed for.
        Assert.InRange(start.Y, 12.9f, 13f);
        Assert.InRange(start.X, -1.5f, -1f);
        // A second Init while the balloon is up must not create another one.
        f.Balloon.Init();
        f.Frames(1);
        Assert.Equal(1, CountNamed(f.Scene, "balloon"));
        Assert.False(f.Header.immediateFeverBtn!.Owner.ActiveSelf);

        f.RunUntil(() => f.Balloon.CurrentPhase == FeverBalloon.Phase.BOBBING, 12);
        float lo = float.MaxValue, hi = float.MinValue;
        // Twenty seconds of bobbing, checked at each frame: the shadow keeps 4 below the balloon,
        // and the lowest and highest points show that it moves but stays within its band.
        for (int i = 0; i < 20 * 60; i++)
        {
            f.Frames(1);
            var y = f.Balloon.balloon!.Transform.Position.Y;
            lo = MathF.Min(lo, y);
            hi = MathF.Max(hi, y);
            Assert.InRange(f.Balloon.shadow!.Transform.Position.Y - (y - 4f), -0.01f, 0.01f);
        }
        Assert.Equal(1, CountNamed(f.Scene, "balloon"));
        Assert.InRange(lo, 3.5f, 4f);
        Assert.InRange(hi, 3.5f, 4.3f);
        Assert.True(hi - lo > 0.01f);
    }

    /// <summary>
    /// With no reward pending and the natural timer at 0, collecting the bundle restarts that timer
    /// at four hours and sets no lock. With a reward pending the natural timer keeps its 500
    /// seconds, and the call button is locked for half an hour instead.
    /// </summary>
    [Theory]
    // natural timer left, reward pending → natural timer after, button lock after
    [InlineData(0f, 0, 14400f, 0f)]
    [InlineData(500f, 1, 500f, 1800f)]
    public void TheLandedBundleRestartsTheTimersAndStartsTheFeverFlowOnce(float natural, int reward, float naturalAfter, float lockAfter)
    {
        var f = HudFixture.Start();
        f.Save.baloonNaturalReuseTime = natural;
        f.Save.isRewordBalloonGet = reward;
        f.Balloon.Init();
        f.RunUntil(() => f.Balloon.CurrentPhase == FeverBalloon.Phase.BOBBING, 12);
        f.Sounds();

        f.Tap(f.Balloon.balloon!);
        Assert.Equal(FeverBalloon.Phase.FALLING, f.Balloon.CurrentPhase);
        Assert.Contains("SE/se_003", f.Sounds());
        Assert.Equal(0f, f.Balloon.shadow!.Transform.Position.Z);
        // A tap on the falling bundle does nothing.
        f.Gm.isCalledOnce2 = true;
        f.Tap(f.Balloon.fireWoodBundle!);
        Assert.True(f.Gm.isCalledOnce2);
        float lastScale = 0;
        // The condition also does the checking, once per frame: while the bundle falls its shadow
        // may only grow, between 0.7 and 1.2. The phase is tested first, because landing sets the
        // scale back to 1.
        f.RunUntil(() =>
        {
            if (f.Balloon.CurrentPhase != FeverBalloon.Phase.FALLING) return true;
            var s = f.Balloon.shadow!.Transform.LocalScale.X;
            Assert.InRange(s, 0.7f, 1.2001f);
            Assert.True(s >= lastScale);
            lastScale = s;
            return false;
        }, 4);
        Assert.Equal(FeverBalloon.Phase.LANDED, f.Balloon.CurrentPhase);
        Assert.Contains("SE/se_004", f.Sounds());
        var bundle = f.Balloon.fireWoodBundle!.Transform.Position;
        // The landed bundle's depth follows its height, Z being Y less 10.
        Assert.Equal(bundle.Y - 10f, bundle.Z, 3);
        // It lands on the grass beside the bonfire, not on its stones.
        var fire = f.Gm.animalSpawner!.BonFire!.Transform.Position;
        Assert.True(MathF.Abs(bundle.X - fire.X) > 1.6f, $"bundle at {bundle}, fire at {fire}");
        Assert.Equal(Vector3.One, f.Balloon.shadow!.Transform.LocalScale);
        Assert.Equal(106 / 255f, f.Balloon.shadow.GetComponent<SpriteRenderer>()!.Color.A, 3);

        f.Tap(f.Balloon.fireWoodBundle!);
        Assert.False(f.Gm.isCalledOnce2);
        Assert.Equal(FeverBalloon.Phase.NONE, f.Balloon.CurrentPhase);
        Assert.Equal(0, CountNamed(f.Scene, "fireWoodBundle"));
        // The 15 seconds of slack cover what the timer may lose while the balloon descends and the
        // bundle falls.
        Assert.InRange(f.Save.baloonNaturalReuseTime, naturalAfter - 15, naturalAfter);
        Assert.Equal(0, f.Save.isRewordBalloonGet);
        Assert.InRange(f.Save.baloonButtonReuseTime, lockAfter - 0.1f, lockAfter);
        Assert.Equal(lockAfter > 0, !f.Header.immediateFeverBtn!.Interactable);
    }

    [Fact]
    public void ATwoFingerTapLeavesTheBalloonUp()
    {
        var f = HudFixture.Start();
        f.Save.baloonNaturalReuseTime = 5000;
        f.Balloon.Init();
        f.RunUntil(() => f.Balloon.CurrentPhase == FeverBalloon.Phase.BOBBING, 12);
        // The first finger stays down on another spot, so the tap on the balloon is made with a
        // second one.
        f.Press(new Vector2(900, 1000), finger: 1);
        f.Frames(1);
        f.Tap(f.Balloon.balloon!);
        Assert.Equal(FeverBalloon.Phase.BOBBING, f.Balloon.CurrentPhase);
    }

    [Fact]
    public void AfterAFeverResultTheCallButtonComesBackLockedWhileItsLockRuns()
    {
        var f = HudFixture.Start();
        f.Save.baloonNaturalReuseTime = 5000;
        f.Header.ImmediateFeverButtonActiveChange(false);
        f.Save.baloonButtonReuseTime = 300;
        // Restarting after the result shows the button again, but 300 seconds of lock are left, so
        // it must come back unusable and without its call image.
        f.Gm.OnReStartButton();
        Assert.True(f.Header.immediateFeverBtn!.Owner.ActiveSelf);
        Assert.True(f.Header.naturalImage!.ActiveSelf);
        Assert.False(f.Header.immediateFeverBtn.Interactable);
        Assert.False(f.Header.callImage!.Owner.ActiveSelf);
    }
}
