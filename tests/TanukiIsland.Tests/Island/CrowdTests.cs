using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Island;

/// <summary>
/// Crowds stay readable: a held bunch hangs with every tanuki at its own place under the finger,
/// and visitors sit on distinct seats round the fire, every two at least a body's width apart.
/// Checked over random crowds.
/// </summary>
[Collection("Game")]
public class CrowdTests
{
    private const float Eps = 1e-3f;

    private static void AssertApart(IReadOnlyList<AnimalController> crowd, string what)
    {
        for (int i = 0; i < crowd.Count; i++)
            for (int j = i + 1; j < crowd.Count; j++)
            {
                float d = Vector2.Distance(IslandFixture.Pos(crowd[i]), IslandFixture.Pos(crowd[j]));
                Assert.True(d >= CrowdLayout.BodyWidth - Eps, $"{what}: tanukis {i} and {j} only {d:0.000} apart");
            }
    }

    /// <summary>A random crowd of 2 to 12, lifted one after another at a random finger high over the fire.</summary>
    private static (IslandFixture f, List<AnimalController> crowd, Vector2 finger) HeldCrowd(int seed)
    {
        var rnd = new Random(seed);
        var f = IslandFixture.Start();
        CommonData.animalMax = 12;
        int n = rnd.Next(2, 13);
        var crowd = new List<AnimalController>();
        for (int i = 0; i < n; i++)
            crowd.Add(f.PlaceStanding(-4 + (float)rnd.NextDouble() * 7.5f, -4.5f + (float)rnd.NextDouble() * 2f));
        var finger = new Vector2(-1.5f + (float)rnd.NextDouble() * 2.5f, 4.4f + (float)rnd.NextDouble());
        f.PressWorld(finger);
        foreach (var c in crowd) { c.setHolding(true); c.setState(Animal.STATE.HOLDING); }
        f.Frames(2);
        return (f, crowd, finger);
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)]
    public void AHeldBunchKeepsEachTanukiAtItsOwnPlaceUnderTheFinger(int seed)
    {
        var (f, crowd, finger) = HeldCrowd(seed);
        Assert.Equal(crowd.Count, f.Spawner.holdingCount);
        // The first one lifted hangs under the fingertip; no two share a place.
        Assert.True(Vector2.Distance(finger, IslandFixture.Pos(crowd[0])) < Eps);
        Assert.Equal(crowd.Count, crowd.Select(c => c.heldSlot).Distinct().Count());
        AssertApart(crowd, "held");

        // Each keeps its offset from the finger while the finger moves.
        var offsets = crowd.Select(c => IslandFixture.Pos(c) - finger).ToArray();
        var moved = finger + new Vector2(0.7f, 0.3f);
        f.MoveWorld(moved);
        f.Frames(3);
        for (int i = 0; i < crowd.Count; i++)
            Assert.True(Vector2.Distance(moved + offsets[i], IslandFixture.Pos(crowd[i])) < Eps, $"tanuki {i} left its place in the bunch");
    }

    [Fact]
    public void ATanukiLiftedIntoABunchTakesTheFirstFreePlaceAndTheOthersKeepTheirs()
    {
        var f = IslandFixture.Start();
        var a = f.PlaceStanding(-3, -4);
        var b = f.PlaceStanding(-2, -4);
        var c = f.PlaceStanding(-1, -4);
        f.PressWorld(new Vector2(0, 4.5f));
        foreach (var t in new[] { a, b, c }) { t.setHolding(true); t.setState(Animal.STATE.HOLDING); }
        Assert.Equal(new[] { 0, 1, 2 }, new[] { a.heldSlot, b.heldSlot, c.heldSlot });
        // Let go of one and take it away from the bunch, so that the bunch does not pick it up again.
        b.setHolding(false);
        Assert.Equal(-1, b.heldSlot);
        IslandFixture.Stand(b);
        b.Transform.Position = new Vector3(3, -4, 0);
        var d = f.PlaceStanding(1, -4);
        d.setHolding(true);
        Assert.Equal(1, d.heldSlot);
        Assert.Equal(new[] { 0, 2 }, new[] { a.heldSlot, c.heldSlot });
    }

    [Theory]
    [InlineData(11)] [InlineData(12)] [InlineData(13)] [InlineData(14)] [InlineData(15)]
    public void AReleasedBunchSitsRoundTheFireOnDistinctSeats(int seed)
    {
        var (f, crowd, _) = HeldCrowd(seed);
        f.Release();
        f.RunUntil(() => crowd.All(c => c.animal!.state == Animal.STATE.FIRE_AREA), 3);
        f.Seconds(1.2f);   // the last step to the seat
        AssertSeated(f, crowd);
    }

    [Fact]
    public void AFullIslandTappedFromOneSideSitsRoundTheFire()
    {
        var f = IslandFixture.Start();
        CommonData.animalMax = 12;
        var fire = f.BonFire;
        var crowd = new List<AnimalController>();
        for (int i = 0; i < 12; i++) crowd.Add(f.PlaceStanding(fire.X + 2.3f + (i % 3) * 0.95f, fire.Y - 1.4f + (i / 3) * 0.95f));
        foreach (var c in crowd) f.Tap(c);
        f.RunUntil(() => crowd.All(c => c.animal!.state == Animal.STATE.FIRE_AREA), 5);
        f.Seconds(1.2f);
        AssertSeated(f, crowd);
    }

    private static void AssertSeated(IslandFixture f, List<AnimalController> crowd)
    {
        var fire = f.BonFire;
        Assert.Equal(crowd.Count, crowd.Select(c => c.fireSeat).Distinct().Count());
        foreach (var c in crowd)
        {
            Assert.InRange(c.fireSeat, 0, CrowdLayout.Seats.Length - 1);
            Assert.True(Vector2.Distance(fire + CrowdLayout.Seats[c.fireSeat], IslandFixture.Pos(c)) < Eps);
        }
        AssertApart(crowd, "seated");
    }

    [Fact]
    public void TheSeatsAreABodysWidthApartAndNoneHidesBehindTheFlame()
    {
        var seats = CrowdLayout.Seats;
        Assert.True(seats.Length >= 40);
        for (int i = 0; i < seats.Length; i++)
        {
            Assert.False(CrowdLayout.HiddenByFlame(seats[i]));
            for (int j = i + 1; j < seats.Length; j++)
                Assert.True(Vector2.Distance(seats[i], seats[j]) >= CrowdLayout.BodyWidth, $"seats {i} and {j}");
        }
        // The bunch under the finger likewise, as far as it has places.
        for (int i = 0; i < CrowdLayout.HeldPlaceCount; i++)
            for (int j = i + 1; j < CrowdLayout.HeldPlaceCount; j++)
                Assert.True(Vector2.Distance(CrowdLayout.HeldOffset(i), CrowdLayout.HeldOffset(j)) >= CrowdLayout.BodyWidth);
    }
}
