/*
 * Connects the headless runner to the running game, reading and changing it through the static
 * holders GameManager.instance and CommonData; the host is the one thing an instance keeps for
 * itself. Boot comes first, since it stores the host and has GameEntry build the scene. After that
 * the runner can ask for state as JSON, overwrite a save field or look up where a tanuki stands.
 * State reads put a default in place of a missing manager or spawner, while a save edit throws if
 * no record exists.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using TanukiIsland.Engine;
using TanukiIsland.Engine.Runner;

namespace TanukiIsland.Game.Scenes;

/// <summary>The game as the headless runner drives it: boot, the state's game fields, and setting save fields.</summary>
public sealed class GameRunner : IRunnerGame
{
    /// <summary>
    /// Null until Boot has run; WriteLayoutFields hands it on as it is.
    /// </summary>
    private EngineHost? _host;

    /// <summary>Makes the runner start the game by default (the desktop host calls it before a headless run).</summary>
    public static void Install() => HeadlessRunner.GameFactory = () => new GameRunner();

    public void Boot(EngineHost host, RunnerBootOptions options)
    {
        _host = host;
        // The overrides are static and outlive a runner instance, so they are emptied first;
        // otherwise a second boot in the same process would keep keys that its own options don't
        // name.
        RemoteConfigOverrides.Clear();
        foreach (var kv in options.RemoteOverrides) RemoteConfigOverrides.Set(kv.Key, kv.Value);
        GameEntry.Boot(host, new GameLaunchOptions
        {
            Seed = options.Seed,
            SettingsFile = options.SettingsFile,
            Offline = options.Offline,
            AdsFail = options.AdsFail,
        });
    }

    /// <summary>
    /// Writes bare properties, so the caller must already have an object open on the writer and
    /// must close it afterwards. Each field is written only if the filter wants it.
    /// </summary>
    public void WriteState(Utf8JsonWriter w, StateFields f)
    {
        var gm = GameManager.instance;
        var s = CommonData._storageAll;
        if (f.Wants("state")) w.WriteString("state", (gm?.CurrentState ?? GameManager.GameState.NONE).ToString());
        var spawner = gm?.animalSpawner;
        if (f.Wants("spawnMode")) w.WriteString("spawnMode", (spawner?.CurrentMode ?? AnimalSpawner.SpawnMode.NONE).ToString());
        if (f.Wants("save"))
        {
            w.WritePropertyName("save");
            var json = CommonData.StorageJson();
            // The record is already JSON text, so it goes in raw as a nested object; writing it as
            // a string would give one quoted, escaped value.
            if (json == null) w.WriteNullValue(); else w.WriteRawValue(json);
        }
        if (f.Wants("coinText")) w.WriteString("coinText", gm?.haveCoinText?.Value ?? "");
        if (f.Wants("popCount")) w.WriteNumber("popCount", spawner?.popCount ?? 0);
        if (f.Wants("holdingCount")) w.WriteNumber("holdingCount", spawner?.holdingCount ?? 0);
        if (f.Wants("animalMax")) w.WriteNumber("animalMax", CommonData.animalMax);
        if (f.Wants("stumpMax")) w.WriteNumber("stumpMax", CommonData.stumpMax);
        if (f.Wants("tanukis"))
        {
            w.WriteStartArray("tanukis");
            if (spawner != null)
                foreach (var o in spawner.AppearCharaList)
                {
                    // Destroyed tanukis can still be in the list. Skipping them means a position
                    // in this array may differ from the index TanukiPosition takes: with entry 0
                    // of three destroyed, the first one written here is index 1 there.
                    if (o.IsDestroyed) continue;
                    var c = o.GetComponent<AnimalController>();
                    var a = c?.animal;
                    var p = o.Transform.Position;
                    w.WriteStartObject();
                    w.WriteNumber("kind", a?.animalData.id ?? 0);
                    w.WriteString("state", (a?.state ?? Animal.STATE.NONE).ToString());
                    w.WriteNumber("x", MathF.Round(p.X, 3));
                    w.WriteNumber("y", MathF.Round(p.Y, 3));
                    w.WriteNumber("coinGet", a?.coinGet ?? 0);
                    w.WriteBoolean("holding", c?.isHolding ?? false);
                    w.WriteEndObject();
                }
            w.WriteEndArray();
        }
        if (f.Wants("dialogs"))
        {
            w.WriteStartArray("dialogs");
            if (gm != null)
            {
                var names = new List<string>();
                gm.OpenDialogNames(names);
                foreach (var n in names) w.WriteStringValue(n);
            }
            w.WriteEndArray();
        }
        if (f.Wants("menuOpen")) w.WriteBoolean("menuOpen", gm?.IsMenuButton ?? false);
        if (f.Wants("startButtonUsable")) w.WriteBoolean("startButtonUsable", gm?.startButton?.IsInteractable() ?? false);
        if (f.Wants("isFBDataLoad")) w.WriteBoolean("isFBDataLoad", gm?.IsFBDataLoad ?? false);
        if (f.Wants("isRealNetwork")) w.WriteBoolean("isRealNetwork", gm?.isRealNetwork ?? false);
        if (f.Wants("loadOutcome")) w.WriteString("loadOutcome", CommonData.lastLoadOutcome.ToString());
        if (f.Wants("tuning"))
        {
            w.WriteStartObject("tuning");
            // Without a manager the object is still written, only empty, so a reader finds the key
            // either way.
            if (gm != null)
            {
                gm.tuning.WriteMembers(w);
            }
            w.WriteEndObject();
        }
        if (f.Wants("tables"))
        {
            w.WriteStartObject("tables");
            w.WriteNumber("animals", CommonData.animals.Length);
            w.WriteNumber("items", CommonData.items.Length);
            w.WriteNumber("island", CommonData.island.Length);
            w.WriteEndObject();
        }
        // The subsystems' fields, each written by its own writer.
        HudStateWriter.Write(w, f);
        MenuStateWriter.Write(w, f);
        TutorialStateWriter.Write(w, f);
        ServiceStateWriter.Write(w, f);
        FeverStateWriter.Write(w, f);
        WriteLayoutFields(w, f);
        _ = s;
    }

    /// <summary>The state's <c>layout</c> (see <see cref="LayoutStateWriter"/>).</summary>
    private void WriteLayoutFields(Utf8JsonWriter w, StateFields f) => LayoutStateWriter.Write(w, f, _host);

    /// <summary>
    /// Edits the save through its JSON form: serialise, set the value at the path, parse back into
    /// a new record. The static reference is then replaced, so code holding the old record won't
    /// see the change.
    /// </summary>
    public void SetSaveField(StatePath path, JsonNode? value)
    {
        var json = CommonData.StorageJson() ?? throw new InvalidOperationException("there is no save record yet");
        var root = JsonNode.Parse(json)!;
        path.SetIn(root, value);
        // Parsing comes before the assignment below, so a value that doesn't fit the record throws
        // and leaves the current save in place.
        var record = JsonHelper.FromJsonObject<StorageAll>(root.ToJsonString())
            ?? throw new InvalidOperationException("the save record did not parse back");
        CommonData._storageAll = record;
        // The coin label holds text that was pushed to it, so it needs redrawing after the record
        // changes.
        if (path.ToString().StartsWith("coin", StringComparison.Ordinal))
            GameManager.instance?.CoinTextUpdate(Utilties.FormatNumber(record.coin));
    }

    /// <summary>
    /// Takes an index into the spawner's full list, destroyed entries included, and gives null when
    /// there is no list, the index is out of range or that tanuki is destroyed.
    /// </summary>
    public Vector2? TanukiPosition(int index)
    {
        var list = GameManager.instance?.animalSpawner?.AppearCharaList;
        if (list == null || index < 0 || index >= list.Count || list[index].IsDestroyed) return null;
        var touch = list[index].GetComponent<Collider2D>();
        // The collider's centre is preferred because its offset can set it apart from the object's
        // own position.
        if (touch != null) return touch.Center;
        var p = list[index].Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Numbers drawn with digit sprites show as their digits.</summary>
    string? IRunnerGame.TextShownBy(SceneObject obj)
    {
        var digits = obj.GetComponent<ImageNo>();
        return digits?.Text;
    }
}
