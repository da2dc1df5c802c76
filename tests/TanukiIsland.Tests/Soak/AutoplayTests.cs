/*
 * Runs the autoplayer for a fraction of a game hour and judges the report that Run returns. Two
 * tests expect a clean run, one of them across a restart; the other two damage the game on purpose
 * and expect the run to stop at a known frame. They reach the live game through the AfterFrame
 * callback and statics such as GameManager.instance. What the callback notes in captured locals is
 * compared with the report afterwards.
 */
using TanukiIsland.Game;
using TanukiIsland.Game.Autoplay;
using Xunit;

namespace TanukiIsland.Tests.Soak;

/// <summary>The autoplayer: a short soak of real play, and the rule checker catching what it must.</summary>
[Collection("Game")]
public class AutoplayTests
{
    [Fact]
    public void HalfAnHourOfPlayKeepsEveryRuleAndGetsOn()
    {
        // The minimum counts below belong to this seed and length, so changing either may call for
        // new ones.
        var r = Autoplayer.Run(new AutoplayOptions { Hours = 0.5, Seed = 7 });

        Assert.True(r.Ok, r.Format());
        // 60 * 60 * 20 is 72,000 frames, or 20 minutes at 60 frames a second, out of the 108,000
        // in half an hour.
        Assert.True(r.Frames > 60 * 60 * 20, r.Format());
        Assert.True(r.CoinsEarned > 1000, r.Format());
        Assert.NotEmpty(r.Invitations);
        Assert.True(r.Fevers >= 1 && r.Balloons >= 1, r.Format());
        Assert.True(r.Backgrounds + r.RandomMoves > 0, r.Format());
        // The scene's counts in plain play at the end are of the same size as at the start.
        Assert.True(r.Samples.Count >= 3, r.Format());
        // With three samples or more, the first and last are different ones. Sequences may grow by
        // 20 in all, while objects may double and add 100: 150 at first allows up to 400 at last.
        var first = r.Samples[0];
        var last = r.Samples[^1];
        Assert.True(last.Sequences <= first.Sequences + 20 && last.Objects <= first.Objects * 2 + 100, r.Format());
    }

    [Fact]
    public void ARestartKeepsTheCoinsAndTheRules()
    {
        // -1 means "not noted yet", since 0 is a possible number of coins.
        long before = -1, after = -1;
        StorageAll? first = null;
        var r = Autoplayer.Run(new AutoplayOptions
        {
            Hours = 0.25,
            Seed = 3,
            AfterFrame = a =>
            {
                var s = CommonData._storageAll;
                // Waits for ten minutes of play and for some coins, so that the comparison at the
                // end cannot be met by two zeros.
                if (before < 0 && a.Elapsed > 600 && s is { coin: > 0 })
                {
                    before = s.coin;
                    // The object itself is kept because the old record may still be in place for a
                    // while after the request. A different object shows that the restart has
                    // loaded its own, and its coins are noted the first time it is seen.
                    first = s;
                    a.RequestRestart();
                }
                else if (before >= 0 && after < 0 && s != null && s != first) after = s.coin;
            },
        });

        Assert.True(r.Ok, r.Format());
        Assert.Equal(1, r.Restarts);
        Assert.True(before > 0);
        Assert.Equal(before, after);
    }

    /// <summary>
    /// Each row holds a label, the damage and a piece of the expected message. The values sit just
    /// outside their range, such as 201 acorns where 200 is the most. Kinds are reported counting
    /// from one, so animals[3] appears as kind 4.
    /// </summary>
    public static TheoryData<string, Action<StorageAll, AnimalSpawner>, string> Breaks => new()
    {
        { "holdingCount", (_, sp) => sp.holdingCount = 1, "holdingCount 1 but 0 tanukis are held" },
        { "negative holdingCount", (_, sp) => sp.holdingCount = -1, "holdingCount -1 is negative" },
        { "popCount", (_, sp) => sp.popCount = CommonData.animalMax + 1, "popCount" },
        { "coins", (s, _) => s.coin = Const.COIN_MAX + 1, "coin 999999995905" },
        { "acorns", (s, _) => s.acornEnergy = 201, "acornEnergy 201" },
        { "flag", (s, _) => s.isSettingSe = 2, "isSettingSe is 2" },
        { "kind flag", (s, _) => s.animalWrap!.animals[3].isMeet = -1, "kind 4 isMeet is -1" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void TheCheckerStopsAtTheFrameARuleBreaks(string rule, Action<StorageAll, AnimalSpawner> corrupt, string message)
    {
        long broken = 0;
        var r = Autoplayer.Run(new AutoplayOptions
        {
            Hours = 0.1,
            Seed = 1,
            RandomInput = false,
            AfterFrame = a =>
            {
                var gm = GameManager.instance;
                if (broken != 0 || gm?.CurrentState != GameManager.GameState.INGAME || gm.animalSpawner is not { } sp || CommonData._storageAll is not { } s) return;
                // The first row's message says that 0 tanukis are held, so the damage waits for a
                // frame in which none is.
                if (sp.holdingCount != 0) return;
                broken = a.Frame;
                corrupt(s, sp);
            },
        });

        Assert.False(r.Ok, rule);
        // The rules are checked after the callback within the same frame, so the failure carries
        // the very frame in which the damage was done.
        Assert.Equal(broken, r.FailureFrame);
        Assert.Contains($"frame {broken} ", r.Failure);
        Assert.Contains(message, r.Failure);
        // 216,000 is an hour of frames at 60 a second, so a full run of 0.1 hours would be 21,600.
        Assert.True(r.Frames < 0.1 * 216000, "the run stops at the broken rule");
    }

    [Fact]
    [ExpectsLoggedErrors("the run is made to log an error, to see it fail")]
    public void AnErrorTheGameReportsEndsTheRunWithItsFrame()
    {
        long at = 0;
        var r = Autoplayer.Run(new AutoplayOptions
        {
            Hours = 0.05,
            RandomInput = false,
            AfterFrame = a =>
            {
                if (at == 0 && a.Elapsed > 60)
                {
                    // The component is added once the current frame's updates are over, so it
                    // first throws in the next frame. Setting the number also keeps it from being
                    // added twice.
                    at = a.Frame + 1;
                    GameManager.instance!.Owner.AddComponent(new Throwing());
                }
            },
        });

        Assert.False(r.Ok);
        Assert.Equal(at, r.FailureFrame);
        Assert.Contains("the game reported an error", r.Failure);
        Assert.Contains("thrown on purpose", r.Failure);
    }

    private sealed class Throwing : TanukiIsland.Engine.Core.Component
    {
        protected internal override void Update() => throw new InvalidOperationException("thrown on purpose");
    }
}
