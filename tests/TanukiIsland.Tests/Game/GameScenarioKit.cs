using TanukiIsland.Engine.Runner;
using TanukiIsland.Game;

namespace TanukiIsland.Tests.Game;

/// <summary>Runs runner scripts against the real game in this process.</summary>
public static class GameScenarioKit
{
    public static string ScenarioPath(string name) => Path.Combine(AppContext.BaseDirectory, "Scenarios", name);

    /// <summary>
    /// Script lines that take a fresh game past the opening and the first tutorials into play, its
    /// header and footer in place. Lines that must come before the first frame (<c>remote</c>) go in front.
    /// </summary>
    public const string IntoPlay = """
        pref-set OpInit
        pref-set InitStart
        pref-set InitFeverTime
        until dialogs.length == 0 3
        click OnStartButton
        until state == "INGAME" 5
        wait 0.5

        """;

    public static (int code, string output) Run(string script, string? dataDir = null, DateTime? clock = null, int seed = 1)
    {
        var o = new StringWriter();
        var options = new RunnerOptions
        {
            ScriptText = script,
            DataDir = dataDir ?? "",
            Seed = seed,
            Clock = clock,
            GameFactory = () => new GameRunner(),
            ErrorOutput = o,
        };
        var previous = TanukiIsland.Engine.Core.Log.Sink;
        TanukiIsland.Engine.Core.Log.Sink = line => { lock (o) o.WriteLine(line); };
        int code;
        try { code = HeadlessRunner.Run(options, o); }
        finally { TanukiIsland.Engine.Core.Log.Sink = previous; }
        return (code, o.ToString());
    }

    /// <summary>A new empty data folder, deleted when the test ends.</summary>
    public static string NewDataDir() => GameHarness.NewDataDir();
}
