using TanukiIsland.Engine;

namespace TanukiIsland.Game;

/// <summary>How the host asks the game to start.</summary>
public sealed class GameLaunchOptions
{
    /// <summary>Show the small demonstration scene instead of the game.</summary>
    public bool Demo { get; set; }
    /// <summary>Seed of the game's random source (headless runs fix it).</summary>
    public int? Seed { get; set; }
    /// <summary>settings.json to read instead of the one in the data folder.</summary>
    public string? SettingsFile { get; set; }
    public bool Offline { get; set; }
    public bool AdsFail { get; set; }
}

/// <summary>The one entry the hosts call: builds the scene the game runs in.</summary>
public static class GameEntry
{
    public static void Boot(EngineHost host, GameLaunchOptions options)
    {
        ProofScene.Build(host.Scene);
    }
}
