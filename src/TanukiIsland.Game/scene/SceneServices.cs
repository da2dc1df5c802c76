using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game;

public static partial class GameScene
{
    /// <summary>The advert overlays, the rating prompt and the services' objects, and the game manager's fields they fill.</summary>
    private static void BuildServiceParts(Scene scene, GameManager gm) { }
}
