using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Hud;

/// <summary>The spawn level gauge: rises and falls through the levels, the effect's pause, the drain, the spawn chance.</summary>
[Collection("Game")]
public class SpawnGaugeTests
{
    /// <summary>A game in play with drains 0.01 × the level per frame, so each level's drain is told apart.</summary>
    private static HudFixture Start()
    {
        var f = HudFixture.Start();
        f.Gm.acornNaturalDecreaseLevel1 = 0.01f;
        f.Gm.acornNaturalDecreaseLevel2 = 0.02f;
        f.Gm.acornNaturalDecreaseLevel3 = 0.03f;
        f.Gm.acornNaturalDecreaseLevel4 = 0.04f;
        f.Gm.acornNaturalDecreaseLevel5 = 0.05f;
        return f;
    }

    [Fact]
    public void AFullGaugeRisesOneLevelWithOneEffectAndHoldsTheDrainForASecond()
    {
        var f = Start();
        var g = f.Spawn;
        g.DefaultLevelChangeDetection(34, 3);
        f.Frames(1);
        g.PopLevelGaugeVolume = 35;
        f.Frames(1);
        Assert.Equal(4, g.LevelIndex);
        Assert.Equal(SpawnFreq.Level.FOURTH, g.level);
        // The rise frame drains at the rate of the level it started in.
        Assert.Equal(1 - 0.03f, g.PopLevelGaugeVolume, 4);
        Assert.Equal(4, f.Save.spawnLevelIndex);
        Assert.Equal("main_num_04", g.popLevelImage!.Sprite!.Name);

        float held = g.PopLevelGaugeVolume;
        f.Frames(30);
        Assert.True(g.spawnFreqSpine!.Enabled);
        Assert.Equal(held, g.PopLevelGaugeVolume);
        f.Frames(40);
        Assert.False(g.spawnFreqSpine.Enabled);
        // The drain came back at level 4's rate within the last ten frames.
        Assert.InRange(g.PopLevelGaugeVolume, held - 0.45f, held - 0.035f);
        Assert.Equal(new[] { "SE/se_010" }, f.Sounds().Where(s => s == "SE/se_010"));
        Assert.Equal(4, g.oldLevelIndex);
    }

    [Fact]
    public void AnEmptyGaugeFallsWithoutEffectAndClimbingBackShowsItAgain()
    {
        var f = Start();
        var g = f.Spawn;
        g.DefaultLevelChangeDetection(0.02f, 4);
        f.Frames(2);
        Assert.Equal(3, g.LevelIndex);
        Assert.Equal(3, g.oldLevelIndex);
        Assert.Equal(35 - 0.04f, g.PopLevelGaugeVolume, 4);
        f.Frames(10);
        Assert.DoesNotContain("SE/se_010", f.Sounds());
        Assert.False(g.spawnFreqSpine!.Enabled);

        g.PopLevelGaugeVolume = 35;
        f.Frames(2);
        Assert.Equal(4, g.LevelIndex);
        Assert.Contains("SE/se_010", f.Sounds());
    }

    [Theory]
    [InlineData(5, 35f, 5, 35 - 0.05f)]   // the top level never rises further
    [InlineData(1, 0f, 1, 0f)]            // the bottom level never falls further
    [InlineData(1, 20f, 1, 20 - 0.01f)]
    [InlineData(2, 20f, 2, 20 - 0.02f)]
    [InlineData(3, 20f, 3, 20 - 0.03f)]
    [InlineData(4, 20f, 4, 20 - 0.04f)]
    [InlineData(5, 20f, 5, 20 - 0.05f)]
    public void EachLevelDrainsAtItsOwnRateOncePerFrame(int level, float value, int levelAfter, float valueAfter)
    {
        var f = Start();
        var g = f.Spawn;
        g.DefaultLevelChangeDetection(value, level);
        f.Frames(1, dt: 0.5f); // a long frame drains no more than a short one
        Assert.Equal(levelAfter, g.LevelIndex);
        Assert.Equal(valueAfter, g.PopLevelGaugeVolume, 4);
    }

    [Fact]
    public void WhilePausedTheGaugeNeitherDrainsNorChangesLevel()
    {
        var f = Start();
        var g = f.Spawn;
        g.DefaultLevelChangeDetection(35, 2);
        Time.TimeScale = 0;
        f.Frames(60);
        Assert.Equal(2, g.LevelIndex);
        Assert.Equal(35f, g.PopLevelGaugeVolume);
        g.PopLevelGaugeVolume = 0;
        f.Frames(60);
        Assert.Equal(2, g.LevelIndex);
        Time.TimeScale = 1;
    }

    [Fact]
    public void TheLevelSetsTheSpawnChanceEveryFrameAndTheSavedLevelComesBackWithoutEffect()
    {
        var f = Start();
        var g = f.Spawn;
        g.DefaultLevelChangeDetection(20, 4);
        f.Frames(1);
        Assert.Equal(80, f.Gm.animalSpawner!.levelSpawnProb);
        g.DefaultLevelChangeDetection(20, 1);
        f.Frames(1);
        Assert.Equal(40, f.Gm.animalSpawner.levelSpawnProb);

        // A saved game starts at its saved level and gauge, with no level-up effect.
        var saved = HudFixture.Start(record: s =>
        {
            s.spawnLevelIndex = 3;
            s.spawnPopLevelGaugeVolume = 12.5f;
        });
        Assert.Equal(3, saved.Spawn.LevelIndex);
        Assert.Equal(3, saved.Spawn.oldLevelIndex);
        Assert.InRange(saved.Spawn.PopLevelGaugeVolume, 12f, 12.5f);
        Assert.False(saved.Spawn.spawnFreqSpine!.Enabled);
    }
}
