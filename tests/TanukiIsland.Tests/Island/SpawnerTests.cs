using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Island;

/// <summary>The spawner: the kind drawn, the spawn chance, free appear points, the counts and the limits.</summary>
[Collection("Game")]
public class SpawnerTests
{
    /// <summary>Sets the lottery to entries of (id, border, coinGet, meetCount).</summary>
    private static void Lottery(params (int id, int border, int coin, int meet)[] entries)
    {
        CommonData.lottey = new TblLotteryAnimal[Const.ANIMAL_MAX];
        for (int i = 0; i < entries.Length; i++)
            CommonData.lottey[i] = new TblLotteryAnimal { id = entries[i].id, border = entries[i].border, coinGet = entries[i].coin, meetCount = entries[i].meet };
        CommonData.lotteyBorder = entries.Length == 0 ? 0 : entries[^1].border;
    }

    private static HashSet<int> Draws(Animal.STATE state, int n = 400)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < n; i++) seen.Add(Animal.ChooseKind(state));
        return seen;
    }

    [Fact]
    public void TheLotteryPicksByGoldenTimeFeverAndNewKinds()
    {
        IslandFixture.Start(play: false);
        // Golden time: the best payer; among equal payers the first.
        CommonData.goldenTime = 30;
        Lottery((1, 100, 12, 3), (2, 200, 12, 1), (3, 300, 12, 0));
        Assert.Equal(new[] { 1 }, Draws(Animal.STATE.APPEAR_TREE));
        Lottery((1, 100, 12, 3), (2, 200, 40, 1), (3, 330, 25, 0));
        Assert.Equal(new[] { 2 }, Draws(Animal.STATE.APPEAR_FEVER));
        CommonData.goldenTime = 0;

        // Fever: a kind that never visited gives the next visited kind after it ...
        Lottery((1, 100, 12, 3), (2, 200, 17, 0), (3, 300, 25, 2));
        Assert.Equal(new HashSet<int> { 1, 3 }, Draws(Animal.STATE.APPEAR_FEVER));
        // ... or a new draw when none after it has visited.
        Lottery((1, 100, 12, 3), (2, 200, 17, 0));
        Assert.Equal(new[] { 1 }, Draws(Animal.STATE.APPEAR_FEVER));

        // Normal: the invited kind that never visited comes every time, ahead of the draw ...
        Lottery((1, 100, 12, 3), (2, 200, 17, 0), (3, 300, 25, 0));
        Assert.Equal(new[] { 2 }, Draws(Animal.STATE.APPEAR_POND));
        // ... and once the lottery knows its visit, the draw shares by weight.
        Lottery((1, 100, 12, 3), (2, 230, 17, 1), (3, 330, 25, 4));
        int two = 0;
        for (int i = 0; i < 3300; i++) if (Animal.ChooseKind(Animal.STATE.APPEAR_TREE) == 2) two++;
        Assert.InRange(two, 1300 - 150, 1300 + 150);
    }

    [Fact]
    public void ANewKindVisitsFirstUntilItsVisitRebuildsTheLottery()
    {
        var f = IslandFixture.Start();
        var s = CommonData._storageAll!;
        s.animalWrap!.animals[0].meetCount = 3;
        s.animalWrap.animals[1].isMeet = 1;   // kind 2 invited, never visited
        CommonData.MakeLottey();
        var c = f.PlaceStanding(0, 2);
        Assert.Equal(2, c.animal!.animalData.id);
        Assert.Equal(CommonData.animals[1].coinGet(s.animalWrap.animals[1].level), c.animal.coinGet);
        // The first touch presents the kind; its visit then rebuilds the lottery.
        f.Tap(c);
        Assert.True(f.Gm.isInitInvitedTanukiGet);
        // The introduction pauses the island until it is closed.
        var detail = f.Scene.FindComponent<TanukiDetailDialog>();
        if (detail != null)
        {
            Assert.Equal(0, Time.TimeScale);
            Assert.Equal(1, detail.animalIndex);   // kind 2
            detail.ClosePanel();
        }
        f.RunUntil(() => TanukiLeaving.HasLeft(c), 20);
        Assert.False(f.Gm.isInitInvitedTanukiGet);
        Assert.Equal(1, CommonData.lottey[1].meetCount);
    }

    [Theory]
    [InlineData(new int[0], 20)]            // never changed from level 1: the threshold stays 20
    [InlineData(new[] { 1 }, 20)]
    [InlineData(new[] { 2, 1 }, 40)]        // back to level 1 from another level
    [InlineData(new[] { 3 }, 70)]
    [InlineData(new[] { 5 }, 90)]
    [InlineData(new[] { 4, 0 }, 80)]        // level 0 leaves the threshold as it was
    [InlineData(new[] { 0, 1 }, 40)]
    public void SpawnThresholdFollowsTheSpawnLevel(int[] levels, int threshold)
    {
        var f = IslandFixture.Start(play: false);
        foreach (var l in levels) f.Spawner.ChangeSpawnProbility(l);
        Assert.Equal(threshold, f.Spawner.levelSpawnProb);
        // A cycle spawns with (threshold − 1) %: a fixed seed and many draws.
        int spawns = 0;
        const int n = 20000;
        for (int i = 0; i < n; i++) if (f.Spawner.DrawSpawnChance()) spawns++;
        Assert.InRange(spawns / (double)n, (threshold - 1) / 100.0 - 0.015, (threshold - 1) / 100.0 + 0.015);
    }

    [Fact]
    public void ATanukiExactlyOneUnitAwayBlocksAnAppearPoint()
    {
        var f = IslandFixture.Start();
        f.Place(0, 0, start: false);
        Assert.True(f.Spawner.isHitAreaAnimal(new Vector2(1, 0)));
        Assert.True(f.Spawner.isHitAreaAnimal(new Vector2(0.6f, -0.8f)));
        Assert.False(f.Spawner.isHitAreaAnimal(new Vector2(1.001f, 0)));
        // A point with a tanuki on it gives no spawn; the list is the authority.
        f.Spawner.PointList.Clear();
        f.Spawner.PointList.Add(new TblAppearPoint(TblAppearPoint.PLACE_TREE, new Vector2(0.5f, 0)));
        Assert.False(f.Spawner.SpawnAnimalNormal());
        f.Spawner.PointList.Clear();
        Assert.False(f.Spawner.SpawnAnimalNormal());
    }

    [Fact]
    public void OnlyTheLargestPondsPointsAreUsedAndPondTanukisSurface()
    {
        var f = IslandFixture.Start();
        CommonData._storageAll!.islandLevel = 5;   // ponds of sizes 1 and 2 reached
        f.Spawner.resetPointList();
        var pond = f.Spawner.PointList.Where(p => p.place == TblAppearPoint.PLACE_POND).Select(p => p.position).ToArray();
        Assert.Equal(new[] { new Vector2(1.35f, -3.2f), new Vector2(2.65f, -3.4f) }, pond);
        Assert.Equal(4, f.Spawner.PointList.Count(p => p.place == TblAppearPoint.PLACE_TREE));

        f.Spawner.PointList.RemoveAll(p => p.place == TblAppearPoint.PLACE_TREE);
        Assert.True(f.Spawner.SpawnAnimalNormal());
        f.Frames(1);
        var c = f.Spawner.AppearCharaList[0].GetComponent<AnimalController>()!;
        Assert.Equal(Animal.STATE.APPEAR_POND, c.animal!.state);
        Assert.Equal(Animal.STATE.APPEAR_POND, c.animal.initState);
        Assert.True(c.isPondArea);
    }

    [Fact]
    public void TheCountNeverPassesTheIslandsLimitEvenInFever()
    {
        var f = IslandFixture.Start();
        f.Spawner.CurrentMode = AnimalSpawner.SpawnMode.FEVER;
        int made = 0;
        for (int i = 0; i < 2000 && made < 25; i++) if (f.Spawner.SpawnAnimalFever()) made++;
        Assert.Equal(20, made);   // the fever limit
        Assert.Equal(20, f.Spawner.AppearCharaList.Count);
        Assert.Equal(CommonData.animalMax, f.Spawner.popCount);
        foreach (var o in f.Spawner.AppearCharaList)
        {
            var p = o.Transform.Position;
            var fire = f.Spawner.feverBonFire!.Transform.Position;
            Assert.True((p.X - fire.X) * (p.X - fire.X) + (p.Y - fire.Y) * (p.Y - fire.Y) > 1.25f);
        }
        f.Spawner.DownPopCount(10);
        Assert.Equal(0, f.Spawner.popCount);
        f.Spawner.ModeChangeAppearChara();
        f.Frames(1);
        Assert.Empty(f.Spawner.AppearCharaList);
        Assert.Equal("<font=FOT PopJoy SDF><size=55>0</size>/3</font>", f.Spawner.popCountText!.Value);
    }

    [Fact]
    public void TheFeverTimerRunsOnWhilePausedAndEndsInTheResultMode()
    {
        var f = IslandFixture.Start();
        f.Gm.feverTime = 2;
        f.Spawner.CurrentMode = AnimalSpawner.SpawnMode.FEVER;
        Time.TimeScale = 0;
        f.Seconds(1);
        Assert.Equal(1f, f.Spawner.feverTimeSeconds, 1);
        Time.TimeScale = 1;
        f.Seconds(1.1f);
        Assert.Equal(AnimalSpawner.SpawnMode.FEVERRESULT, f.Spawner.CurrentMode);
        Assert.Equal(0f, f.Spawner.feverTimeSeconds);
        f.Seconds(1);
        Assert.Equal(0f, f.Spawner.feverTimeSeconds);
    }

    [Fact]
    public void NormalSpawningFillsTheIslandPausesForTheMenuAndNeverRunsTwice()
    {
        var f = IslandFixture.Start();
        f.Spawner.levelSpawnProb = 90;
        var first = f.Spawner.StartNormalSpawning();
        var second = f.Spawner.StartNormalSpawning();
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        f.RunUntil(() => f.Spawner.AppearCharaList.Count == CommonData.animalMax, 30);
        f.Seconds(10);
        Assert.Equal(CommonData.animalMax, f.Spawner.AppearCharaList.Count);
        Assert.Equal(CommonData.animalMax, f.Spawner.popCount);

        // With the menu open nothing new comes; the tanukis on the island stay.
        f.Gm.IsMenuButton = true;
        f.ClearTanukis();
        f.Place(0, 2);
        f.Seconds(10);
        Assert.Single(f.Spawner.AppearCharaList);
        f.Gm.IsMenuButton = false;
        f.RunUntil(() => f.Spawner.AppearCharaList.Count > 1, 30);
    }
}
