using System.Text.Json;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Services;

/// <summary>
/// A configuration service: fetches a document of keys, activates it, and answers the active
/// value of a key as text. Fetches may run on any thread; <see cref="GetString"/> is read on
/// the main thread after the fetches have completed.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>
    /// Fetches the document unless the last fetch is younger than <paramref name="cacheExpiration"/>.
    /// Completes whatever the outcome: true when a document is at hand, false when the fetch failed.
    /// </summary>
    Task<bool> FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default);

    /// <summary>Makes the last fetched document the active one, kept for later starts. True when something changed.</summary>
    bool Activate();

    /// <summary>The active value of a key as text (JSON text for arrays and objects), or null when there is none.</summary>
    string? GetString(string key);

    /// <summary>
    /// True for a service that needs no network: its read is then delivered at the first poll
    /// after Init, whatever the machine's speed, which keeps headless runs repeatable.
    /// </summary>
    bool AnswersAtOnce => false;
}

/// <summary>
/// Values the headless runner's "remote KEY VALUE" sets: they answer before any service, for
/// whichever service is in use. They last until cleared, across game restarts in one process.
/// </summary>
public static class RemoteConfigOverrides
{
    private static readonly Dictionary<string, string> Values = new(StringComparer.Ordinal);

    public static void Set(string key, string value) { lock (Values) Values[key] = value; }
    public static bool Remove(string key) { lock (Values) return Values.Remove(key); }
    public static void Clear() { lock (Values) Values.Clear(); }
    public static bool TryGet(string key, out string value)
    {
        lock (Values)
        {
            if (Values.TryGetValue(key, out var v)) { value = v; return true; }
        }
        value = "";
        return false;
    }
    public static IReadOnlyDictionary<string, string> Snapshot() { lock (Values) return new Dictionary<string, string>(Values); }
}

/// <summary>The configuration built into the game: the built-in tables and the default tuning values.</summary>
public sealed class EmbeddedRemoteConfigService : IRemoteConfigService
{
    public bool AnswersAtOnce => true;

    public Task<bool> FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default) => Task.FromResult(true);

    public bool Activate() => false;

    public string? GetString(string key) => key switch
    {
        RemoteConfigKeys.ANIMAL_JSON => BuiltInTables.Get(BuiltInTables.AnimalPath),
        RemoteConfigKeys.ITEM_JSON => BuiltInTables.Get(BuiltInTables.ItemPath),
        RemoteConfigKeys.ISLAND_JSON => BuiltInTables.Get(BuiltInTables.IslandPath),
        _ => TuningTable.Find(key)?.DefaultText,
    };
}

/// <summary>Picks the service for the settings: HTTP when an address is set, else the built-in one.</summary>
public static class RemoteConfigServices
{
    public static IRemoteConfigService Create(GameSettings settings, string dataFolder)
    {
        if (string.IsNullOrWhiteSpace(settings.RemoteConfigUrl)) return new EmbeddedRemoteConfigService();
        // The settings reader refuses a bad address already; this guards settings made some other way.
        if (!GameSettings.IsWebAddress(settings.RemoteConfigUrl))
        {
            Log.Warn("remoteConfigUrl is not an absolute http or https address; the built-in configuration is used");
            return new EmbeddedRemoteConfigService();
        }
        return new HttpRemoteConfigService(settings.RemoteConfigUrl, dataFolder);
    }
}

/// <summary>
/// A configuration document: one JSON object with the keys as members. A member may hold text,
/// a number, or (for the tables) the JSON array itself; null members count as absent.
/// </summary>
public static class RemoteConfigDocument
{
    /// <summary>The members as text, or null when the text is not a JSON object.</summary>
    public static Dictionary<string, string>? Parse(string text) => TryParse(text, out var doc, out _) ? doc : null;

    /// <summary>The members as text; false with what is wrong when the text is not a JSON object.</summary>
    public static bool TryParse(string text, out Dictionary<string, string>? members, out string fault)
    {
        members = Members(text, out fault);
        return members != null;
    }

    private static Dictionary<string, string>? Members(string text, out string fault)
    {
        fault = "";
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                fault = $"it holds {doc.RootElement.ValueKind}";
                return null;
            }
            var d = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: d[p.Name] = p.Value.GetString()!; break;
                    case JsonValueKind.Null: case JsonValueKind.Undefined: break;
                    default: d[p.Name] = p.Value.GetRawText(); break;
                }
            }
            return d;
        }
        catch (JsonException e)
        {
            fault = $"line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}";
            return null;
        }
    }

    /// <summary>Reads a document kept in a file; null when it is missing or not a document.</summary>
    internal static Dictionary<string, string>? ReadFile(string path)
    {
        switch (BoundedFile.TryReadText(path, HttpRemoteConfigService.MaxDocumentBytes, out var text, out var problem))
        {
            case BoundedFile.Outcome.Missing: return null;
            case BoundedFile.Outcome.Refused:
                Log.Warn($"{Path.GetFileName(path)} {problem}; it is not used");
                return null;
        }
        if (TryParse(text, out var doc, out var fault)) return doc;
        Log.Warn($"{Path.GetFileName(path)} is not a JSON object ({fault}); it is not used");
        return null;
    }

    /// <summary>Writes a file through a temporary file and a rename, so a reader never sees half of it.</summary>
    internal static void WriteFile(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
        {
            w.Write(text);
            w.Flush();
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}
