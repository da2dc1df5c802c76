using System.Numerics;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Island;

/// <summary>A finger carrying the most tanukis it can hold makes no garbage once they all hang from it.</summary>
[Collection("Game")]
public class HeldBunchSteadyStateTests
{
    [Fact]
    public void CarryingTwentyFiveHeldTanukisAllocatesNothingPerFrame()
    {
        var f = IslandFixture.Start();
        CommonData.animalMax = Const.HOLDING_MAX;
        // Five rows of five above the bonfire; the stroke starts on the first one, so it is dragged.
        var rows = new List<AnimalController>();
        for (int i = 0; i < Const.HOLDING_MAX; i++) rows.Add(f.PlaceStanding(-3.6f + (i % 5) * 1.6f, 2.5f + (i / 5) * 0.9f));
        var path = new List<Vector2> { IslandFixture.Pos(rows[0]) + new Vector2(0, 0.4f) };
        for (int r = 0; r < 5; r++)
        {
            float y = 2.5f + r * 0.9f + 0.4f;
            path.Add(new Vector2(r % 2 == 0 ? 3.4f : -4.2f, y));
            if (r < 4) path.Add(new Vector2(r % 2 == 0 ? 3.4f : -4.2f, y + 0.9f));
        }
        f.PressWorld(path[0]);
        f.Frames(1);
        for (int k = 1; k < path.Count; k++)
        {
            int steps = (int)MathF.Ceiling(Vector2.Distance(path[k - 1], path[k]) / 0.15f);
            for (int j = 1; j <= steps; j++)
            {
                f.MoveWorld(Vector2.Lerp(path[k - 1], path[k], j / (float)steps));
                f.Frames(1);
            }
        }
        Assert.Equal(Const.HOLDING_MAX, f.Spawner.holdingCount);

        // High over the fire: the bunch of 25 hangs well below the finger.
        var centre = new Vector2(0, 5.2f);
        void Circle(int frames, int from)
        {
            for (int i = from; i < from + frames; i++)
            {
                f.MoveWorld(centre + new Vector2(MathF.Cos(i / 60f), MathF.Sin(i / 60f)) * 1.2f);
                f.Frames(1);
            }
        }
        Circle(120, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Circle(120, 120);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(Const.HOLDING_MAX, f.Spawner.holdingCount);
        Assert.Equal(0, bytes);
    }
}
