/*
 * Drives the acorn button, the natural recovery and the refill lock in a running game and reads
 * back the save, the gauges and the texts. Each test starts its own game through Start, writes the
 * state it needs straight into the save or the footer, and runs a frame so the HUD takes it in
 * before anything is checked. Time passes only through Frames, Seconds and RunUntil, at sixty
 * frames a second, so the waits are chosen to fall just before or just after a step.
 */
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Hud;

/// <summary>The footer: spending acorns by tap and by hold, natural recovery with its countdown, the all-healing lock.</summary>
[Collection("Game")]
public class AcornFooterTests
{
    /// <summary>A game in play whose spawn gauge does not drain, so every acorn shows as 2.5 on it.</summary>
    private static HudFixture Start()
    {
        var f = HudFixture.Start();
        f.Gm.acornNaturalDecreaseLevel1 = f.Gm.acornNaturalDecreaseLevel2 = f.Gm.acornNaturalDecreaseLevel3 = 0;
        f.Gm.acornNaturalDecreaseLevel4 = f.Gm.acornNaturalDecreaseLevel5 = 0;
        return f;
    }

    /// <summary>
    /// The gauge tops out at 35 on level 5. From 33 one acorn would reach 35.5, so it is spent and
    /// the gauge is cut to 35. From 34.5 the tap still plays but costs nothing, and at 35 it does
    /// not even play.
    /// </summary>
    [Theory]
    // energy, spawn level, gauge → acorns spent, tap animation and sound
    [InlineData(100, 1, 0f, 1, true)]
    [InlineData(0, 1, 0f, 0, false)]        // no energy: nothing at all
    [InlineData(50, 5, 34.5f, 0, true)]     // level 5 nearly full: the tap shows but spends nothing
    [InlineData(50, 5, 35f, 0, false)]      // level 5 full: the button is at its limit
    [InlineData(50, 5, 33f, 1, true)]
    public void AShortPressSpendsOneAcornUnlessEmptyOrAtTheTop(int energy, int level, float gauge, int spent, bool shows)
    {
        var f = Start();
        f.Save.acornEnergy = energy;
        f.Spawn.DefaultLevelChangeDetection(gauge, level);
        f.Frames(1);
        // Sounds empties the list of effects heard, so the check after the tap sees the tap's own
        // sound and none from the setup.
        f.Sounds();
        f.Tap(f.AcornButton);
        Assert.Equal(energy - spent, f.Save.acornEnergy);
        Assert.Equal(Math.Min(35f, gauge + 2.5f * spent), f.Spawn.PopLevelGaugeVolume, 4);
        Assert.Equal(shows, f.Sounds().Contains("SE/se_001"));
        Assert.Equal(shows, f.Footer.AcornBtnSpine!.Enabled);
        // The gauge is the share of 200 acorns: 99 left after the first case gives 0.495.
        if (spent > 0) Assert.Equal((energy - spent) / 200f, f.Footer.acornGauge!.FillAmount, 4);
        Assert.False(f.Footer.isPressDown);
    }

    [Fact]
    public void HoldingSpendsOneAcornAQuarterSecondAfterASecondAndACycleUntilEmpty()
    {
        var f = Start();
        f.Save.acornEnergy = 3;
        f.Frames(1);
        f.Press(HudFixture.ScreenOf(f.AcornButton));
        // The hold starts at about 1.5 seconds, so 1.45 is just before it and a further 0.1 just
        // after. From there an acorn goes every quarter second: 2 are left at 1.8 seconds and none
        // at 2.3.
        f.Seconds(1.45f);
        Assert.Equal(3, f.Save.acornEnergy);
        Assert.False(f.Footer.isHolding);
        Assert.True(f.Footer.AcornBtnSpine!.Enabled);
        f.Seconds(0.1f);
        Assert.True(f.Footer.isHolding);
        Assert.True(f.Gm.IsFooterAcornHolding);
        f.Seconds(0.25f);
        Assert.Equal(2, f.Save.acornEnergy);
        f.Seconds(0.5f);
        Assert.Equal(0, f.Save.acornEnergy);
        Assert.False(f.Footer.AcornBtnSpine.Enabled);
        // Still held at 0: nothing more is spent, but the hold's sound comes every half second.
        f.Sounds();
        f.Seconds(1.5f);
        Assert.Equal(0, f.Save.acornEnergy);
        // With a sound each half second, a window of 1.5 seconds holds two or three, depending on
        // where in the cycle it opens.
        Assert.InRange(f.Sounds().Count(s => s == "SE/se_001"), 2, 3);
        f.Release();
        f.Frames(2);
        Assert.False(f.Footer.isHolding);
        Assert.False(f.Footer.isPressDown);
    }

    [Fact]
    public void LiftingTheFingerDuringAQuarterSecondStillSpendsTheAcornInFlight()
    {
        var f = Start();
        f.Save.acornEnergy = 10;
        f.Frames(1);
        f.Press(HudFixture.ScreenOf(f.AcornButton));
        f.RunUntil(() => f.Save.acornEnergy == 9, 3);
        // Five frames are about 0.08 seconds, so the finger lifts well inside the quarter second
        // that leads to the next acorn. That acorn still goes, 9 to 8, and the full second
        // afterwards shows that no other follows.
        f.Frames(5);
        f.Release();
        f.Frames(1);
        Assert.Equal(9, f.Save.acornEnergy);
        f.Seconds(1);
        Assert.Equal(8, f.Save.acornEnergy);
        Assert.False(f.Footer.isHolding);
    }

    [Fact]
    public void TwoFingersOnTheButtonSpendNothing()
    {
        var f = Start();
        f.Save.acornEnergy = 100;
        f.Frames(1);
        var p = HudFixture.ScreenOf(f.AcornButton);
        // The other finger is already down away from the button when the button is pressed, and it
        // is lifted last, so the whole press happens with two fingers on the screen.
        f.Press(new System.Numerics.Vector2(300, 900), finger: 1);
        f.Frames(1);
        f.Press(p);
        f.Frames(1);
        f.Release();
        f.Release(1);
        f.Frames(2);
        Assert.Equal(100, f.Save.acornEnergy);
    }

    /// <summary>
    /// What is left is nine seconds for each missing acorn, less the seconds already accumulated.
    /// At 193 that is 7 × 9 = 63 seconds, shown as 1 minute; at 194 it is 54, so the unit changes
    /// to seconds. At 199 with 3.5 accumulated about 5.5 seconds remain, shown as 6.
    /// </summary>
    [Theory]
    // energy, seconds accumulated → countdown digits and unit ("text_main_05" minutes, "text_main_06" seconds)
    [InlineData(0, 0f, "30", "text_main_05")]     // 9 × 200 s = 30 minutes
    [InlineData(193, 0f, "1", "text_main_05")]    // 63 s
    [InlineData(194, 0f, "54", "text_main_06")]
    [InlineData(199, 3.5f, "6", "text_main_06")]
    public void TheCountdownShowsMinutesFromOneMinuteAndSecondsBelow(int energy, float accumulated, string digits, string unit)
    {
        var f = Start();
        f.Save.acornEnergy = energy;
        f.Footer.naturalHealSec = accumulated;
        f.Frames(1);
        Assert.Equal(digits, f.Footer.numberImage!.Text);
        Assert.Equal(digits.Length, f.Footer.numberImage.Length);
        Assert.Equal(unit, f.Footer.UnitName);
        Assert.True(f.Footer.limitTimeText!.ActiveSelf);
        Assert.Equal(energy + " / 200", f.Footer.acornCount!.Value);
    }

    [Fact]
    public void RecoveryAddsOneAcornPerNineSecondsAlsoWhilePausedAndStopsWhenFull()
    {
        var f = Start();
        f.Save.acornEnergy = 150;
        f.Frames(1);
        // Time.TimeScale is static, so it goes back to 1 right after the wait, before an assert
        // can throw and leave it at 0. The 9.1 seconds cover one step of nine and no second one.
        Time.TimeScale = 0;
        f.Seconds(9.1f);
        Time.TimeScale = 1;
        Assert.Equal(151, f.Save.acornEnergy);
        Assert.Equal("151 / 200", f.Footer.acornCount!.Value);

        f.Save.acornEnergy = 199;
        // One frame adds about 0.017 seconds, which takes 8.99 past 9 and grants the last acorn.
        // The countdown is hidden a frame later, hence the second Frames call.
        f.Footer.naturalHealSec = 8.99f;
        f.Frames(1);
        Assert.Equal(200, f.Save.acornEnergy);
        f.Frames(1);
        Assert.False(f.Footer.limitTimeText!.ActiveSelf);
        f.Seconds(10);
        Assert.Equal(200, f.Save.acornEnergy);
        Assert.Equal("200 / 200", f.Footer.acornCount.Value);
    }

    [Fact]
    public void AllHealingFillsTheAcornsAndLocksTheButtonWithItsCountdown()
    {
        var f = Start();
        f.Save.acornEnergy = 37;
        f.Frames(1);
        Assert.True(f.Heal.healingButton!.Interactable);
        // Passing false grants the refill: the acorns, the gauge and the count change within the
        // call, while the button's locked look is checked only after a frame.
        f.Heal.ImmediateAcronNumHealButtonActiveChange(false);
        Assert.Equal(200, f.Save.acornEnergy);
        Assert.Equal(1f, f.Footer.acornGauge!.FillAmount);
        Assert.Equal("200 / 200", f.Footer.acornCount!.Value);
        f.Frames(1);
        Assert.False(f.Heal.healingButton.Interactable);
        Assert.Equal(Color.Hex("#515151"), f.Heal.healingButtonImage!.Color);
        Assert.False(f.Heal.textImage!.Owner.ActiveSelf);
        Assert.True(f.Heal.reusetimeText!.Owner.ActiveSelf);
        // One frame has run off the lock, and parts of a second are dropped, so it already reads
        // 29:59.
        Assert.Equal("<font=FOT PopJoy SDF>あと\n29:59</font>", f.Heal.reusetimeText.Value);
        // The grant with true does nothing.
        f.Save.acornEnergy = 10;
        f.Heal.ImmediateAcronNumHealButtonActiveChange(true);
        Assert.Equal(10, f.Save.acornEnergy);
    }

    /// <summary>
    /// Seconds are cut, not rounded: 9.9 shows as 0:09. Minutes have no leading zero, and 125.4
    /// gives 2 minutes and 5 seconds.
    /// </summary>
    [Theory]
    [InlineData(125.4f, "2:05")]
    [InlineData(9.9f, "0:09")]
    [InlineData(600.5f, "10:00")]
    public void TheLockCountdownShowsMinutesAndTwoDigitSeconds(float left, string shown)
    {
        var f = Start();
        f.Save.allHealingTime = left;
        f.Frames(1);
        Assert.Equal("<font=FOT PopJoy SDF>あと\n" + shown + "</font>", f.Heal.reusetimeText!.Value);
    }

    [Fact]
    public void TheLockRunsWhilePausedAndItsEndMakesTheButtonUsableAgain()
    {
        var f = Start();
        // Not full: with full acorns the unlocked button stays grey (a refill would give nothing).
        f.Save.acornEnergy = 120;
        // The wait of 1.6 seconds outlasts the lock by a little, and the timer must then stand at
        // exactly 0, not below it.
        f.Save.allHealingTime = 1.5f;
        f.Frames(1);
        Time.TimeScale = 0;
        f.Seconds(1.6f);
        Time.TimeScale = 1;
        Assert.Equal(0f, f.Save.allHealingTime);
        Assert.True(f.Heal.healingButton!.Interactable);
        Assert.Equal(Color.White, f.Heal.healingButtonImage!.Color);
        Assert.True(f.Heal.textImage!.Owner.ActiveSelf);
        Assert.False(f.Heal.reusetimeText!.Owner.ActiveSelf);
    }
}
