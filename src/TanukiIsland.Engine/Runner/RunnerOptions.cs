namespace TanukiIsland.Engine.Runner;

/// <summary>How a headless run is set up: the script, the data folder, the settings and the starting clock.</summary>
public sealed class RunnerOptions
{
    /// <summary>The script file. Used for messages only when <see cref="ScriptText"/> is given.</summary>
    public string ScriptPath { get; set; } = "";

    /// <summary>The script itself, instead of reading <see cref="ScriptPath"/>.</summary>
    public string? ScriptText { get; set; }

    /// <summary>The app data folder (saves, preferences). Empty: a fresh temporary folder, removed at the end.</summary>
    public string DataDir { get; set; } = "";

    /// <summary>settings.json to read instead of the one in the data folder.</summary>
    public string? SettingsFile { get; set; }

    /// <summary>Seed of the game's random source.</summary>
    public int Seed { get; set; }

    /// <summary>Where the wall clock starts; null: now.</summary>
    public DateTime? Clock { get; set; }

    /// <summary>Network reachability starts off (the script's <c>online</c> turns it back on).</summary>
    public bool Offline { get; set; }

    /// <summary>Advert loads fail.</summary>
    public bool AdsFail { get; set; }

    /// <summary>The game to run; null: <see cref="HeadlessRunner.GameFactory"/>.</summary>
    public Func<IRunnerGame>? GameFactory { get; set; }

    /// <summary>Text measuring for layout; null: the engine's approximate metrics.</summary>
    public IFontMetrics? Fonts { get; set; }

    /// <summary>Where failure and script-error lines go; null: the same writer as the dumps.</summary>
    public TextWriter? ErrorOutput { get; set; }

    /// <summary>
    /// How long <c>click</c>, <c>hold</c>, <c>tap-object</c>, <c>tap-tanuki</c> and <c>drag-tanuki</c> keep
    /// running frames while their target is missing, inactive, not interactable or covered (frame-time seconds).
    /// </summary>
    public double TargetWaitSeconds { get; set; } = 10;
}
