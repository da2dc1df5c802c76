using System.Text.Json;

namespace TanukiIsland.Engine;

/// <summary>
/// The key-value preference store: a small JSON file ("prefs.json") in the data folder.
/// Values are kept as text; <see cref="Save"/> writes the file (through a temporary file and a rename).
/// Changes are also written when the store is flushed at quit and when the app goes to the background.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    private static Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private static string? _path;
    private static bool _dirty;

    /// <summary>Loads the store from the data folder; a missing or unreadable file gives an empty store.</summary>
    public static void Load(string dataFolder)
    {
        _path = Path.Combine(dataFolder, FileName);
        _values = new(StringComparer.Ordinal);
        _dirty = false;
        try
        {
            if (File.Exists(_path))
            {
                // A plain document read: the store is read at every start, before the first frame.
                using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
                if (doc.RootElement.ValueKind == JsonValueKind.Object)
                    foreach (var p in doc.RootElement.EnumerateObject())
                        if (p.Value.ValueKind == JsonValueKind.String) _values[p.Name] = p.Value.GetString()!;
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warn($"preferences could not be read ({e.GetType().Name}); starting with none");
        }
    }

    /// <summary>Forgets everything in memory (tests and restarts).</summary>
    public static void Reset() { _values = new(StringComparer.Ordinal); _path = null; _dirty = false; }

    public static bool HasKey(string key) => _values.ContainsKey(key);
    public static string? GetString(string key) => _values.TryGetValue(key, out var v) ? v : null;
    public static void SetString(string key, string value) { _values[key] = value; _dirty = true; }
    public static void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }
    public static IEnumerable<string> Keys => _values.Keys;

    public static void Save()
    {
        if (_path == null || !_dirty) return;
        try
        {
            var tmp = _path + ".tmp";
            using (var stream = File.Create(tmp))
            using (var w = new Utf8JsonWriter(stream))
            {
                w.WriteStartObject();
                foreach (var kv in _values) w.WriteString(kv.Key, kv.Value);
                w.WriteEndObject();
            }
            File.Move(tmp, _path, overwrite: true);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"preferences could not be written ({e.GetType().Name})");
        }
    }
}
