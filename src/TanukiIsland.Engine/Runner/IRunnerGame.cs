using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TanukiIsland.Engine.Runner;

/// <summary>
/// What the headless runner needs from the game it drives. A new instance is made for every start
/// (the first and each <c>restart</c>), always on a fresh <see cref="EngineHost"/>.
/// </summary>
public interface IRunnerGame
{
    /// <summary>
    /// Builds the game on <paramref name="host"/> (its scene is empty, the engine's statics reset, the
    /// preference store loaded). No frame has run yet. The game resets its own static state here.
    /// </summary>
    void Boot(EngineHost host, RunnerBootOptions options);

    /// <summary>
    /// Writes the game's fields of the state as properties of the JSON object that is open on
    /// <paramref name="writer"/> (<c>state</c>, <c>save</c>, <c>coinText</c>, <c>tanukis</c>, …). Write a
    /// field only when <see cref="StateFields.Wants"/> says so: <c>expect</c> and <c>until</c> ask for one
    /// field at a time, every frame. Values must be finite numbers; leave the object open.
    /// </summary>
    void WriteState(Utf8JsonWriter writer, StateFields fields);

    /// <summary>
    /// Sets a field of the save record in memory (<c>set coin 5000</c>). <paramref name="value"/> is the
    /// script's JSON literal (null for <c>null</c>). Throw with a short message when the record does not
    /// exist yet or has no such field; <see cref="StatePath.SetIn"/> helps with a JSON round trip.
    /// </summary>
    void SetSaveField(StatePath path, JsonNode? value);

    /// <summary>
    /// Where a finger presses tanuki <paramref name="index"/> of the spawner's list (0-based), in world units
    /// (the centre of its touch collider), or null when there is none. Asked again on every frame of a drag.
    /// </summary>
    Vector2? TanukiPosition(int index);

    /// <summary>The script switched network reachability (the runner has already set the platform host's flag).</summary>
    void SetNetworkReachable(bool reachable) { }

    /// <summary>Text that an active object without a Text component shows (digit sprites and the like), or null.</summary>
    string? TextShownBy(SceneObject obj) => null;
}

/// <summary>What the game is started with.</summary>
public sealed class RunnerBootOptions
{
    public int Seed { get; init; }
    public string? SettingsFile { get; init; }
    public string DataDir { get; init; } = "";
    /// <summary>The network is unreachable at start-up.</summary>
    public bool Offline { get; init; }
    public bool AdsFail { get; init; }
    /// <summary>Values the configuration service answers instead of its own (<c>remote KEY VALUE</c>), as text.</summary>
    public IReadOnlyDictionary<string, string> RemoteOverrides { get; init; } = new Dictionary<string, string>();
    /// <summary>0 for the first start of the run, 1 after the first <c>restart</c>, …</summary>
    public int StartCount { get; init; }
}

/// <summary>Which fields of the state are wanted: all of them for <c>dump</c>, one for <c>expect</c> and <c>until</c>.</summary>
public sealed class StateFields
{
    internal StateFields() { }

    /// <summary>The one field wanted, or null when all are.</summary>
    public string? Only { get; internal set; }

    /// <summary>
    /// Whether to write the field <paramref name="name"/>. False for the fields the runner writes itself
    /// (<see cref="HeadlessRunner.RunnerFields"/>).
    /// </summary>
    public bool Wants(string name) => (Only == null || Only == name) && !HeadlessRunner.RunnerFields.Contains(name);
}

/// <summary>
/// A run without game fields: boots a scene-building action (or nothing), so the runner works on any scene.
/// <c>set</c> fails and there are no tanukis.
/// </summary>
public sealed class SceneOnlyGame : IRunnerGame
{
    private readonly Action<EngineHost, RunnerBootOptions>? _build;

    public SceneOnlyGame() { }
    public SceneOnlyGame(Action<EngineHost> build) { ArgumentNullException.ThrowIfNull(build); _build = (h, _) => build(h); }
    public SceneOnlyGame(Action<EngineHost, RunnerBootOptions> build) { _build = build ?? throw new ArgumentNullException(nameof(build)); }

    public void Boot(EngineHost host, RunnerBootOptions options) => _build?.Invoke(host, options);
    public void WriteState(Utf8JsonWriter writer, StateFields fields) { }
    public void SetSaveField(StatePath path, JsonNode? value) => throw new InvalidOperationException("this scene has no save record");
    public Vector2? TanukiPosition(int index) => null;
}
