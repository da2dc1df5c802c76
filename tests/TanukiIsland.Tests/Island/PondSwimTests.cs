using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using TanukiIsland.Game.Content.Art;
using Xunit;

namespace TanukiIsland.Tests.Island;

/// <summary>A tanuki that came out of the pond swims only over painted water, at every pond size, and always in its swim pose.</summary>
[Collection("Game")]
public class PondSwimTests
{
    [Theory]
    [InlineData(1, 1.85f, -3.25f)]
    [InlineData(2, 1.35f, -3.2f)]
    [InlineData(2, 2.65f, -3.4f)]
    [InlineData(3, 0.75f, -3.4f)]
    [InlineData(3, 2.95f, -3.5f)]
    public void ASwimmerStaysOnTheWater(int pondType, float x, float y)
    {
        var f = IslandFixture.Start();
        var pond = f.Spawner.Pond!;
        var sprite = Resources.GetSprite("main_obj_pond_0" + pondType)!;
        pond.GetComponent<SpriteRenderer>()!.Sprite = sprite;
        pond.GetComponent<BoxCollider2D>()!.Size = new Vector2(sprite.Width, sprite.Height) / SpriteRenderer.PixelsPerUnit;
        var (offY, rx, ry) = IslandArt.PondWater(sprite.Width, sprite.Height);
        var centre = new Vector2(pond.Transform.Position.X, pond.Transform.Position.Y + offY);

        var swimmers = new List<AnimalController>();
        for (int i = 0; i < 3; i++) swimmers.Add(f.Place(x, y, Animal.STATE.APPEAR_POND));
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            f.Frames(1);
            foreach (var c in swimmers)
            {
                var d = IslandFixture.Pos(c) - centre;
                float k = d.X * d.X / (rx * rx) + d.Y * d.Y / (ry * ry);
                Assert.True(k <= 1f, $"frame {frame}: a swimmer at {IslandFixture.Pos(c)} is off the water of pond {pondType}");
                // At the far edge its ring must stay off the rim's stones.
                float top = ry * MathF.Sqrt(MathF.Max(0, 1 - d.X * d.X / (rx * rx)));
                Assert.True(d.Y <= top - 0.25f, $"frame {frame}: a swimmer at {IslandFixture.Pos(c)} has its ring on the far rim of pond {pondType}");
                // Turning back towards its appear point too: only its head and ring show above the water.
                var anim = c.animal!.SkeletonAnimation!.AnimationState.GetCurrent(0)!.Animation.Name;
                Assert.True(anim is "appear_pond_01" or "walk_02", $"frame {frame}: a swimmer of pond {pondType} plays {anim}");
            }
        }
    }
}
