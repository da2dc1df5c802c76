using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game;

public static partial class GameScene
{
    /// <summary>The tutorial dialog, the sleep dialog, the settings panel, the opening and the ending, and the game manager's fields they fill.</summary>
    private static void BuildTutorialParts(Scene scene, GameManager gm) { }
}
