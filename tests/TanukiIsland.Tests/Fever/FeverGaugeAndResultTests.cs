/*
 * Checks the coin arithmetic of a fever, from the gauge that fills with each tanuki to the total
 * paid out at the end. Tests of the gauge collect dancers in batches of twenty and compare the
 * header with sums they keep themselves. Tests of the result set the earned coins and levels
 * directly, end the fever and read the panel once it can be closed. The fever level and rates are
 * static values reached through the FeverValues alias, so they outlive a single fixture.
 */
using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using TanukiIsland.Tests.Hud;
using Xunit;
using FeverValues = TanukiIsland.Game.FeverTime.Fever;

namespace TanukiIsland.Tests.Fever;

/// <summary>The fever gauge and its levels with their coin bonuses, and the result's arithmetic and payment.</summary>
[Collection("Game")]
public class FeverGaugeAndResultTests
{
    [Fact]
    public void TwentyTanukisRaiseEachLevelWithTheIslandsBonusAndEightyReachTheLast()
    {
        var f = FeverFixture.Start().BeginFever();
        var bonuses = FeverFixture.IslandBonusCoins(f.Save.islandLevel);
        Assert.Equal(4, bonuses.Length);
        long expected = 0;
        // The fever begins at level 1 and each batch fills the gauge once, 20 x 0.05 = 1. Reaching
        // level 2 pays bonuses[0] and level 5 pays bonuses[3], so four batches, 80 tanukis, use up
        // the island's four bonuses.
        for (int level = 2; level <= 5; level++)
        {
            expected += f.CollectTwenty();
            expected += bonuses[level - 2];
            Assert.Equal(level, FeverValues.FeverLevel);
            Assert.Equal(expected, f.Header.currentCoin);
            Assert.Equal(expected.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), f.Header.getingCoin!.Value);
            // The gauge starts again from 0 after a rise, except at level 5, where it stays full.
            // CollectTwenty has already waited for the rise to end, so these values are settled.
            Assert.Equal(level == 5 ? 1f : 0f, f.Header.GaugeFill);
            Assert.Equal(FeverValues.LevelCaption(level), f.Header.feverLevelText!.Sprite?.Name);
            Assert.False(f.Header.feverBonusValue!.Owner.ActiveSelf);
        }
        // At the last level the gauge stays full and tanukis bring only their coins.
        expected += f.CollectTwenty();
        Assert.Equal(5, FeverValues.FeverLevel);
        Assert.Equal(1f, f.Header.GaugeFill);
        Assert.Equal(expected, f.Header.currentCoin);
    }

    [Fact]
    public void ALevelRiseFliesTenCoinsAndShowsTheBonusUntilTheEffectEnds()
    {
        var f = FeverFixture.Start().BeginFever();
        foreach (var d in f.TwentyDancers()) d.feverSoloGet();
        f.Hud.RunUntil(() => f.Header.feverBonusValue!.Owner.ActiveSelf, 10);
        int bonus = FeverFixture.IslandBonusCoins(f.Save.islandLevel)[0];
        Assert.Equal("+" + bonus.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), f.Header.feverBonusValue!.Value);
        f.Hud.Seconds(1f);
        Assert.Equal(CoinMove.CoinCount, f.Header.coinMove!.InFlight);
        // The coins fly to the header's coin icon: just before landing the first one is on it.
        var first = f.Header.coinMove.AppearCoin[0];
        // Brings the time to 2.95 seconds after the bonus appeared, when the first coin must still
        // exist and be within 40 screen units of the icon.
        f.Hud.Seconds(1.95f);
        var icon = f.Header.coinMove.coinImage!;
        Assert.False(first.IsDestroyed);
        Assert.True(Vector2.Distance(HudFixture.ScreenOf(first), HudFixture.ScreenOf(icon)) < 40,
            $"coin at {HudFixture.ScreenOf(first)}, icon at {HudFixture.ScreenOf(icon)}");
        f.Hud.RunUntil(() => !f.Header.IsLevelRising, 10);
        f.Hud.Seconds(3.2f);
        Assert.Equal(0, f.Header.coinMove.InFlight);
    }

    /// <summary>
    /// The two rates are added, not multiplied: 10% and 18% on 1,000 pay 1,280, where compounding
    /// would give 1,298. With 24 coins at 12% the exact total is 26.88, so 26 is paid and the bonus
    /// reads 2.
    /// </summary>
    [Theory]
    // earned, fever level, island level, level rate, island rate, total rate, bonus sum, total
    [InlineData(1000, 3, 4, "+10%", "+18%", "+28%", "1,000+280", 1280)]
    [InlineData(1000, 5, 10, "+20%", "+30%", "+50%", "1,000+500", 1500)]
    [InlineData(0, 1, 1, "+0%", "+12%", "+12%", "0+0", 0)]
    // The total drops the fraction (17,159.55 pays 17,159) and the bonus line shows the bonus paid, so it adds up.
    [InlineData(12345, 4, 7, "+15%", "+24%", "+39%", "12,345+4,814", 17159)]
    [InlineData(24, 1, 1, "+0%", "+12%", "+12%", "24+2", 26)]
    public void TheResultCountsUpTheBonusesAndPaysTheTotal(long earned, int level, int island, string levelRate, string islandRate,
        string totalRate, string calculation, long total)
    {
        var f = FeverFixture.Start().BeginFever();
        f.Save.islandLevel = island;
        long coinsBefore = f.Save.coin;
        // Has to be set before the fever ends, because the result takes its figures from the
        // header's coins and the static level.
        f.Header.currentCoin = earned;
        FeverValues.FeverLevel = level;
        f.EndFeverNow();
        f.Hud.RunUntil(() => f.Result != null, 10);
        var r = f.Result!;
        // The panel exists before its close button does its part: while the figures count up it
        // cannot be closed, and the texts are compared only after that.
        Assert.False(f.ResultClosable);
        f.Hud.RunUntil(() => f.ResultClosable, 10);

        Assert.Equal(earned.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), r.earnCoin!.Value);
        Assert.Equal($"(Lv.{level})", r.levelBouns!.Value);
        Assert.Equal($"(Lv.{island})", r.islandBouns!.Value);
        Assert.Equal(levelRate, r.levelMagnification!.Value);
        Assert.Equal(islandRate, r.islandMagnification!.Value);
        Assert.Equal(totalRate, r.totalBouns!.Value);
        Assert.Equal(calculation, r.bounsCalculation!.Value);
        Assert.Equal(total.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), r.totalEarnCoin!.Value);
        Assert.Equal(total, r.TotalEarnCoinValueUpdate());

        r.CloseResultPanel();
        // The save is compared with its value from before the fever, as the coins are paid on
        // closing.
        Assert.Equal(coinsBefore + total, f.Save.coin);
        Assert.Equal(total, r.PaidCoins);
    }

    [Fact]
    public void AnIslandLevelOutsideTheTableKeepsThePreviousIslandRate()
    {
        // The island rate is remembered between calls, so it is reset first; otherwise level 0
        // would return whatever an earlier test had left.
        FeverValues.Reset();
        var f = FeverFixture.Start();
        f.Save.islandLevel = 0;
        Assert.Equal(0.12f, FeverValues.SwitchIslandBonus());
        f.Save.islandLevel = 6;
        Assert.Equal(0.22f, FeverValues.SwitchIslandBonus());
        // Level 11 has no rate of its own and keeps the 0.22 of level 6. A fever level outside the
        // table behaves differently and gives 0.
        f.Save.islandLevel = 11;
        Assert.Equal(0.22f, FeverValues.SwitchIslandBonus());
        FeverValues.FeverLevel = 9;
        Assert.Equal(0f, FeverValues.SwitchValue());
    }
}
