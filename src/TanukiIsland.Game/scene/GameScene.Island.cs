using TanukiIsland.Engine;

namespace TanukiIsland.Game;

public static partial class GameScene
{
    /// <summary>The island's world objects: bonfires, tree, fruit, flower and pond slots, stumps, the spawner.</summary>
    private static void BuildIsland(Scene scene, GameManager gm) { }
}
