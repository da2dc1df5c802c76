/*
 * Gives the runner tests one way to run a script in memory and a set of small scene parts to
 * observe it with. Run passes the script text to HeadlessRunner with string writers for output and
 * errors and returns all three results as a Result. The game is either a bare scene built by a
 * callback or a FakeGame, which records what the runner asks of it. The components turn engine
 * callbacks into lists or texts that a test or the script itself can check.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using System.Text.Json;
using TanukiIsland.Engine.Runner;
using TanukiIsland.Engine;

namespace TanukiIsland.Tests.Runner;

/// <summary>Runs scripts in-process on small scenes made by the tests.</summary>
internal static class RunnerKit
{
    public sealed record Result(int Code, string Output, string Errors)
    {
        /// <summary>
        /// Each dump is one line of JSON, so splitting the output by lines gives one entry per dump
        /// command.
        /// </summary>
        public string[] Dumps => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        public JsonNode Dump(int i = 0) => JsonNode.Parse(Dumps[i])!;
    }

    /// <summary>
    /// The script comes from memory, and the path serves as the label in messages such as
    /// "test.txt:2: ...". The fixed default clock lets tests compare clock texts exactly. The
    /// factory is called anew for each start, so a restart gets a fresh game.
    /// </summary>
    public static Result Run(string script, Func<IRunnerGame>? game = null, DateTime? clock = null, string? dataDir = null, bool offline = false, double targetWait = 1)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = HeadlessRunner.Run(new RunnerOptions
        {
            ScriptPath = "test.txt",
            ScriptText = script,
            DataDir = dataDir ?? "",
            Clock = clock ?? new DateTime(2026, 12, 22, 9, 30, 0),
            Offline = offline,
            GameFactory = game ?? (() => new SceneOnlyGame()),
            ErrorOutput = errors,
            TargetWaitSeconds = targetWait,
        }, output);
        return new Result(code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The scene callback runs again for each start of the game. Such a game has no save record, so
    /// tests that read or set one pass a FakeGame instead.
    /// </summary>
    public static Result Run(string script, Action<EngineHost> scene, DateTime? clock = null, double targetWait = 1) =>
        Run(script, () => new SceneOnlyGame(scene), clock, targetWait: targetWait);

    public static SceneObject Canvas(EngineHost h) => UiFactory.Canvas(h.Scene, "Canvas", 0);

    /// <summary>A button that counts its clicks into a text named <paramref name="counter"/>.</summary>
    public static Button CountingButton(SceneObject parent, string name, string handler, Vector2 position, string counter)
    {
        // The count is shown as a text so that a script can check it, for example with
        // texts.starts == "1". It reads "0" until the first click.
        var label = UiFactory.Text(counter, parent, "0", new Vector2(0.5f, 0.5f), new Vector2(0, 800), new Vector2(300, 80), 40, Color.White);
        int clicks = 0;
        return UiFactory.Button(name, parent, null, new Vector2(0.5f, 0.5f), position, new Vector2(300, 120),
            () => label.Value = (++clicks).ToString(CultureInfo.InvariantCulture), handler);
    }
}

/// <summary>Sets its object's text every frame.</summary>
internal sealed class ShowText : Component
{
    public Func<string> Value = () => "";
    /// <summary>
    /// The object must also carry a Text. A script sees the value as of the last frame that ran,
    /// not the current one.
    /// </summary>
    protected internal override void Update() => Owner.GetComponent<Text>()!.Value = Value();
}

/// <summary>Runs an action on every frame.</summary>
internal sealed class EveryFrame : Component
{
    public Action Tick = () => { };
    protected internal override void Update() => Tick();
}

/// <summary>Writes the app's life-cycle calls to a log.</summary>
internal sealed class LifeCycleLog : Component
{
    public readonly List<string> Log = new();
    protected internal override void OnApplicationPause(bool paused) => Log.Add(paused ? "pause" : "resume");
    protected internal override void OnApplicationFocus(bool focused) => Log.Add(focused ? "focus" : "blur");
    protected internal override void OnApplicationQuit() => Log.Add("quit");
}

/// <summary>A world object's pointer calls, written to a log.</summary>
internal sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Log = new();
    /// <summary>
    /// Drag calls are kept as a position and not as log entries, because their number depends on
    /// how many frames the drag lasts.
    /// </summary>
    public Vector2 LastWorld;
    public void OnPointerDown(PointerEventData e) => Log.Add("down");
    public void OnPointerUp(PointerEventData e) => Log.Add("up");
    public void OnPointerClick(PointerEventData e) => Log.Add("click");
    public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
    public void OnDrag(PointerEventData e) => LastWorld = Scene.Camera.ScreenToWorld(e.Position);
    public void OnEndDrag(PointerEventData e) => Log.Add("end");
}

/// <summary>
/// A game with a save record kept as JSON, a list of tanuki positions and a fixture field, recording what
/// the runner asked of it.
/// </summary>
internal sealed class FakeGame : IRunnerGame
{
    /// <summary>
    /// A game is added in Boot, not when constructed, so an empty list proves that nothing was
    /// started. The list is static and grows over runs, so tests that read it clear it first.
    /// </summary>
    public static readonly List<FakeGame> Started = new();
    public JsonNode Save = JsonNode.Parse("""{"coin":0,"animals":[{"isMeet":0},{"isMeet":0}]}""")!;
    public readonly List<Vector2> Tanukis = new();
    /// <summary>
    /// Holds the one field asked for by each WriteState call, or null when the whole state was
    /// wanted, as for a dump.
    /// </summary>
    public readonly List<string?> Asked = new();
    public RunnerBootOptions? Options;
    public EngineHost? Host;
    public readonly List<bool> Reachability = new();
    public Action<EngineHost, FakeGame>? Build;
    public string Fixture = "{}";

    public void Boot(EngineHost host, RunnerBootOptions options)
    {
        // Both are set before Build runs, so the callback can already use them through its game
        // argument.
        Host = host; Options = options;
        lock (Started) Started.Add(this);
        Build?.Invoke(host, this);
    }

    public void WriteState(Utf8JsonWriter writer, StateFields fields)
    {
        Asked.Add(fields.Only);
        if (fields.Wants("state")) writer.WriteString("state", "TITLE");
        if (fields.Wants("save")) { writer.WritePropertyName("save"); Save.WriteTo(writer); }
        if (fields.Wants("fx")) { writer.WritePropertyName("fx"); using var d = JsonDocument.Parse(Fixture); d.WriteTo(writer); }
        // Deliberately writes a field that belongs to the runner, so a test can check that the
        // runner's own value is the one that gets into the dump.
        if (fields.Wants("prefs")) writer.WriteString("prefs", "the runner writes this one");
    }

    public void SetSaveField(StatePath path, JsonNode? value) => path.SetIn(Save, value);
    /// <summary>
    /// An index past the end gives null, which the runner reports as "there is no tanuki N".
    /// </summary>
    public Vector2? TanukiPosition(int index) => index < Tanukis.Count ? Tanukis[index] : null;
    /// <summary>
    /// Records changes made while the game runs. The state at the start comes with the boot
    /// options.
    /// </summary>
    public void SetNetworkReachable(bool reachable) => Reachability.Add(reachable);
}
