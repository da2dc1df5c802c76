using TanukiIsland.Engine;

namespace TanukiIsland.Game;

// The island's part of the game manager: building the island, the spawner's start and stop.
public sealed partial class GameManager
{
    /// <summary>Builds the island of the record's level: trees, fruit, flower beds, pond, stumps.</summary>
    public void makeIsland() { }

    /// <summary>Starts the spawner's sequence and puts it in normal mode.</summary>
    private void StartSpawning() { }

    private void StopSpawningToTitle() { }

    private void SetSpawnModeNormal() { }

    private void NormalBonFireActive() { }
}
