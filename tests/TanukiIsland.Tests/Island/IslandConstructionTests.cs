using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Island;

/// <summary>The island built by level: tree and flower slots, fruit, the pond, the limits and the stumps.</summary>
[Collection("Game")]
public class IslandConstructionTests
{
    private static IslandDataTree Tree(int type, float x, float y) => new() { type = type, x = x, y = y };

    /// <summary>Level 1: two trees (one with fruit) and a small pond; level 2: three trees and a lower tanuki limit;
    /// level 3: a flower bed and a larger pond elsewhere.</summary>
    private static IslandData[] Rows() => new[]
    {
        new IslandData
        {
            level = 1, animal_max = 5, item_set_max = 0,
            tree = new[] { Tree(1, -3, 4), Tree(2, 2, 4) },
            pond = new[] { new IslandDataPond { type = 1, x = 1, y = -3 } },
        },
        new IslandData
        {
            level = 2, animal_max = 3, item_set_max = 2,
            tree = new[] { Tree(1, -3, 1), Tree(1, 3, 1), Tree(1, 0, 5) },
        },
        new IslandData
        {
            level = 3, animal_max = 4, item_set_max = 1,
            flower = new[] { new IslandDataFlower { type = 2, x = -2, y = -4 } },
            pond = new[] { new IslandDataPond { type = 2, x = 2, y = -2 } },
        },
    };

    private static IslandFixture Build(int level, out GameManager gm)
    {
        var f = IslandFixture.Start(play: false);
        gm = f.Gm;
        // Start from bare ground: the built-in level 1 already stands.
        foreach (var slots in new[] { gm.treeInstance, gm.appleInstance, gm.flowerInstance })
            for (int i = 0; i < slots.Length; i++) { f.Scene.Destroy(slots[i]); slots[i] = null; }
        CommonData.island = Rows();
        CommonData._storageAll!.islandLevel = level;
        gm.makeIsland();
        f.Frames(1);
        return f;
    }

    private static int Count(SceneObject?[] slots) => slots.Count(o => o is { IsDestroyed: false });

    [Fact]
    public void TreesFillSlotsInTableOrderAndARebuildAddsNothing()
    {
        var f = Build(2, out var gm);
        Assert.Equal(5, Count(gm.treeInstance));
        Assert.Equal(new[] { -3f, 2f, -3f, 3f, 0f }, gm.treeInstance.Take(5).Select(t => t!.Transform.Position.X));
        Assert.Equal(-9f, gm.treeInstance[2]!.Transform.Position.Z, 4);   // depth y − 10
        // Fruit only on the type-2 tree, just in front of it.
        Assert.Equal(1, Count(gm.appleInstance));
        Assert.Equal(gm.treeInstance[1]!.Transform.Position.Z - 0.0001f, gm.appleInstance[1]!.Transform.Position.Z, 5);
        // The largest limit of the reached rows, though level 2 lists a smaller one.
        Assert.Equal(5, CommonData.animalMax);
        Assert.Equal(2, CommonData.stumpMax);

        var before = gm.treeInstance.ToArray();
        var pond = gm.pondInstance;
        gm.makeIsland();
        f.Frames(1);
        Assert.Equal(before, gm.treeInstance);
        Assert.Equal(1, Count(gm.appleInstance));
        Assert.Equal(0, Count(gm.flowerInstance));
        // The pond is made again on every build.
        Assert.True(pond!.IsDestroyed);
        Assert.Equal("main_obj_pond_01", gm.pondInstance!.Name);
    }

    [Fact]
    public void TheLargerPondReplacesTheSmallerAndStumpsNeverShrink()
    {
        var f = Build(3, out var gm);
        var ponds = new List<SceneObject>();
        f.Scene.FindAllWithTag("Pond", ponds);
        Assert.Single(ponds);
        Assert.Equal("main_obj_pond_02", ponds[0].Name);
        Assert.Equal(new System.Numerics.Vector3(2, -2, 0), ponds[0].Transform.Position);
        Assert.Equal(1, Count(gm.flowerInstance));
        Assert.Equal("main_obj_flower_02", gm.flowerInstance[0]!.Name);
        Assert.Equal(0, gm.flowerInstance[0]!.Transform.Position.Z);
        // Level 3 allows one stump, but two were already usable: the count only rises.
        Assert.Equal(2, CommonData.stumpMax);
        Assert.Equal(5, CommonData.animalMax);
    }

    [Fact]
    public void AtLevelTenEveryTreeBearsFruit()
    {
        var f = Build(2, out var gm);
        CommonData._storageAll!.islandLevel = 10;
        gm.makeIsland();
        f.Frames(1);
        Assert.Equal(5, Count(gm.appleInstance));
        for (int i = 0; i < 5; i++)
            Assert.Equal(gm.treeInstance[i]!.Transform.Position.X, gm.appleInstance[i]!.Transform.Position.X);
    }

    [Fact]
    public void StumpsShowTheirItemsOrStandEmpty()
    {
        var f = IslandFixture.Start(play: false);
        var gm = f.Gm;
        Assert.False(gm.stump1!.ActiveSelf);   // the built-in level 1 has no stump
        CommonData.stumpMax = 2;
        CommonData._storageAll!.stump1ItemId = 0;
        CommonData._storageAll.stump2ItemId = 7;
        gm.StumpUpdate();
        Assert.True(gm.stump1.ActiveSelf);
        Assert.True(gm.stump2!.ActiveSelf);
        Assert.False(gm.stump3!.ActiveSelf);
        var item1 = gm.stump1.Transform.GetChild(0).Owner.GetComponent<SpriteRenderer>()!;
        var item2 = gm.stump2.Transform.GetChild(0).Owner.GetComponent<SpriteRenderer>()!;
        Assert.False(item1.Enabled);
        Assert.True(item2.Enabled);
        var seven = CommonData.items.First(i => i.id == 7);
        Assert.Equal(seven.image2, item2.Sprite!.Name);
    }

    [Fact]
    public void TheBuiltInIslandStandsWithItsBonfireAndLimits()
    {
        var f = IslandFixture.Start();
        Assert.Equal(3, CommonData.animalMax);
        Assert.Equal(2, f.Gm.treeInstance.Count(t => t != null));
        Assert.Equal(1, f.Gm.appleInstance.Count(t => t != null));
        Assert.NotNull(f.Scene.FindWithTag("BonFire"));
        Assert.NotNull(f.Scene.FindWithTag("Pond"));
        Assert.Equal("<font=FOT PopJoy SDF><size=55>0</size>/3</font>", f.Spawner.popCountText?.Value);
    }
}
