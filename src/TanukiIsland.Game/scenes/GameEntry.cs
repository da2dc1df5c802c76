using TanukiIsland.Engine;

namespace TanukiIsland.Game.Scenes;

/// <summary>How the host asks the game to start.</summary>
public sealed class GameLaunchOptions
{
    /// <summary>Seed of the game's random source (headless runs fix it).</summary>
    public int? Seed { get; set; }
    /// <summary>settings.json to read instead of the one in the data folder.</summary>
    public string? SettingsFile { get; set; }
    public bool Offline { get; set; }
    public bool AdsFail { get; set; }
}

/// <summary>The one entry the hosts call: resets the game's static state and builds the scene it runs in.</summary>
public static class GameEntry
{
    public static void Boot(EngineHost host, GameLaunchOptions options)
    {
        ResetStatics();
        GameSettings.Current = GameSettings.Load(host.Scene != null ? Platform.DataFolder : null, options.SettingsFile);
        Utilties.Seed(options.Seed);
        AudioManager.SeSettingCheck = () => CommonData._storageAll is { isSettingSe: 1 };
        AudioManager.BgmSettingCheck = () => CommonData._storageAll is { isSettingBgm: 1 };
        RegisterContent();
        GameScene.Build(host.Scene!, options);
        PauseMenu.QuitRequest = host.Quit;
    }

    /// <summary>Every static holder of the game back to its program-start value (the registry's game step; see GameStatics).</summary>
    public static void ResetStatics() => GameStatics.Reset();

    /// <summary>Art, sound cues and text assets.</summary>
    private static void RegisterContent()
    {
        ArtCatalogue.RegisterAll();
        Content.Sound.SoundBank.RegisterAll();
        Resources.RegisterText("Settings/Animal", () => BuiltInTables.Get(BuiltInTables.AnimalPath));
        Resources.RegisterText("Settings/Item", () => BuiltInTables.Get(BuiltInTables.ItemPath));
        Resources.RegisterText("Settings/Island", () => BuiltInTables.Get(BuiltInTables.IslandPath));
    }
}
