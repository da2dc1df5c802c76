using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Island;

/// <summary>The normal-mode state machine: appearing, wandering, the distance rules, the bonfire contact, pausing and the title.</summary>
[Collection("Game")]
public class AnimalBehaviourTests
{
    [Theory]
    [InlineData(0f, -1.1f, "WALK_HOME")]     // 2 × 1.1² = 2.42 > 2.25: a step down counts twice
    [InlineData(0f, 1.05f, "WALK")]
    [InlineData(1.4f, 0f, "WALK")]           // 1.96 is still near enough
    [InlineData(-1.6f, 0f, "WALK_HOME")]
    [InlineData(4.3f, 0f, "WALK_BEST")]      // outside the island rectangle (x > 4)
    public void StrayingTooFarTurnsTheTanukiBack(float dx, float dy, string expected)
    {
        var f = IslandFixture.Start();
        var c = f.PlaceStanding(0, 0);
        c.Transform.Position = new Vector3(dx, dy, Utilties.CalcOrderZPos(dy));
        f.Frames(1);
        Assert.Equal(expected, c.animal!.state.ToString());
    }

    [Fact]
    public void WalkingHomeReturnsTowardsTheAppearPointThenWandersAgain()
    {
        var f = IslandFixture.Start();
        var c = f.PlaceStanding(0, 0);
        c.Transform.Position = new Vector3(0, -1.2f, Utilties.CalcOrderZPos(-1.2f));
        f.Frames(1);
        Assert.Equal(Animal.STATE.WALK_HOME, c.animal!.state);
        Assert.Equal(Animal.MOTION.WALK, c.animal.nowMotion);
        float y0 = c.Transform.Position.Y;
        f.Seconds(1);
        Assert.True(c.Transform.Position.Y > y0);
        f.RunUntil(() => c.animal.state is Animal.STATE.WALK_INI or Animal.STATE.WALK, 30);
        Assert.True(c.Transform.Position.Y > -1.07f);
    }

    [Fact]
    public void ATreeTanukiWalksOutSidewaysThenWaits()
    {
        var f = IslandFixture.Start();
        var c = f.Place(0, 2, start: false);
        c.animal!.SetFacingLeft(true);
        f.Frames(1);
        Assert.Equal(Animal.STATE.APPEAR_TREE, c.animal.state);
        Assert.Equal(Animal.MOTION.WALK, c.animal.nowMotion);
        Assert.Equal(Animal.STATE.APPEAR_TREE, c.animal.initState);
        f.RunUntil(() => c.animal.state != Animal.STATE.APPEAR_TREE, 2);
        Assert.Equal(Animal.STATE.WAIT, c.animal.state);
        Assert.Equal(Animal.MOTION.WAIT1, c.animal.nowMotion);
        Assert.InRange(c.Transform.Position.X, -0.84f, -0.8f);   // 1 unit a second to the left
        Assert.Equal(2f, c.Transform.Position.Y, 4);
        f.Seconds(0.95f);
        Assert.Equal(Animal.STATE.WAIT, c.animal.state);
        f.Seconds(0.1f);
        Assert.Equal(Animal.STATE.WALK, c.animal.state);
    }

    [Fact]
    public void APondTanukiSurfacesThenSwimsDown()
    {
        var f = IslandFixture.Start();
        // At the pond's own appear point, near the top of its water, so that it has water to swim down into.
        var c = f.Place(1.85f, -3.25f, Animal.STATE.APPEAR_POND);
        Assert.True(c.isPondArea);
        Assert.Equal(Animal.STATE.APPEAR_POND, c.animal!.initState);
        f.Seconds(4.9f);
        Assert.Equal(Animal.STATE.APPEAR_POND, c.animal.state);
        Assert.Equal(-3.25f, c.Transform.Position.Y, 4);
        // The surfacing animation has ended in the swim loop.
        Assert.Equal(Animal.MOTION.POND_SWIM, c.animal.nowMotion);
        f.Seconds(0.2f);
        Assert.Equal(Animal.STATE.APPEAR_POND_SWIM, c.animal.state);
        float y = c.Transform.Position.Y;
        f.Seconds(0.5f);
        Assert.InRange(c.Transform.Position.Y - y, -0.27f, -0.23f);     // half a unit a second, while there is water below
        // Held at the water's edge, it swims its five seconds out and then wanders as usual.
        f.RunUntil(() => c.animal.state != Animal.STATE.APPEAR_POND_SWIM, 6);
        Assert.Contains(c.animal.state, new[] { Animal.STATE.WALK_INI, Animal.STATE.WALK, Animal.STATE.WAIT });
        Assert.Equal(Animal.MOTION.POND_SWIM, c.animal.nowMotion);
    }

    [Fact]
    public void EachStandingSpellLiftsTheTanukiOnce()
    {
        var f = IslandFixture.Start();
        var c = f.PlaceStanding(0, 0);
        int spells = 0;
        for (int i = 0; i < 40; i++)
        {
            c.Transform.Position = new Vector3(0, 0, -10);
            c.rb!.Velocity = Vector2.Zero;
            c.setState(Animal.STATE.WALK_INI);
            f.Frames(2);   // the choice, then one frame of the step it chose
            c.Transform.Position = new Vector3(0, 0, -10);
            c.rb!.Velocity = Vector2.Zero;
            c.setState(Animal.STATE.WALK_INI);
            f.Frames(1);
            if (c.addX != 0 || c.addY != 0) continue;
            spells++;
            Assert.Equal(0.05f, c.Transform.Position.Y, 4);
            Assert.Equal(Animal.MOTION.WAIT2, c.animal!.nowMotion);
            // Choosing again before a walking frame is the same spell: no second lift.
            c.setState(Animal.STATE.WALK_INI);
            f.Frames(1);
            if (c.addX == 0 && c.addY == 0) Assert.Equal(0.05f, c.Transform.Position.Y, 4);
        }
        Assert.True(spells >= 10, $"only {spells} standing spells");
    }

    [Fact]
    public void TouchingTheFireWhileWanderingStartsNoVisit()
    {
        var f = IslandFixture.Start();
        var fire = f.BonFire;
        var c = f.PlaceStanding(fire.X + 0.2f, fire.Y);
        f.Frames(5);
        Assert.True(c.isBonFireContact);
        Assert.Equal(Animal.STATE.WALK, c.animal!.state);
        // Sent later while still touching it, it starts at once instead of standing in the fire.
        f.Tap(c);
        f.Frames(2);
        Assert.Equal(Animal.STATE.FIRE_AREA, c.animal.state);
    }

    [Fact]
    public void WhilePausedNoTanukiMovesOrChangesState()
    {
        var f = IslandFixture.Start();
        var walker = f.PlaceStanding(0, 2);
        walker.addX = 0.01f;
        var sent = f.PlaceStanding(2.5f, -1);
        f.Tap(sent);
        Time.TimeScale = 0;
        var p1 = walker.Transform.Position;
        var p2 = sent.Transform.Position;
        f.Seconds(3);
        Assert.Equal(p1, walker.Transform.Position);
        Assert.Equal(p2, sent.Transform.Position);
        Assert.Equal(Animal.STATE.GO_BONFIRE, sent.animal!.state);
        Assert.Equal(0f, sent.timer);
        Time.TimeScale = 1;
        f.Frames(2);
        Assert.NotEqual(p2, sent.Transform.Position);
    }

    [Fact]
    public void DepthFollowsHeightSoLowerTanukisAreInFront()
    {
        var f = IslandFixture.Start();
        var c = f.PlaceStanding(1, 2);
        c.Transform.Position = new Vector3(1, 2.5f, 0);
        f.Frames(1);
        Assert.Equal(-7.5f, c.Transform.Position.Z, 3);
    }
}
