using System.Text;
using System.Text.Json;

namespace TanukiIsland.Engine.PlatformApi;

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

    /// <summary>
    /// Loads the store from the data folder. A missing file gives an empty store; a file that
    /// cannot be read or is not a JSON object of texts gives an empty store too, and members
    /// that are not texts are skipped, each time with one log line saying what was wrong.
    /// </summary>
    public static void Load(string dataFolder)
    {
        _path = Path.Combine(dataFolder, FileName);
        _values = new(StringComparer.Ordinal);
        _dirty = false;
        switch (BoundedFile.TryReadBytes(_path, BoundedFile.RecordLimit, out var bytes, out var problem))
        {
            case BoundedFile.Outcome.Missing: return;
            case BoundedFile.Outcome.Refused:
                Log.Warn($"{FileName} {problem}; starting with no preferences");
                return;
        }
        var fault = Read(bytes, _values);
        if (fault != null) Log.Warn($"{FileName} {fault}");
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads the file's members into <paramref name="into"/>; what was wrong with it, or null.</summary>
    private static string? Read(byte[] bytes, Dictionary<string, string> into)
    {
        const string none = "; starting with no preferences";
        var span = bytes.AsSpan();
        if (span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) span = span[3..];
        if (span.IsEmpty) return "is empty" + none;
        string text;
        try { text = StrictUtf8.GetString(span); }
        catch (DecoderFallbackException e) { return $"is not UTF-8 text (byte {e.Index})" + none; }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { return $"is not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1})" + none; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"is not a JSON object (it holds {root.ValueKind})" + none;
            var skipped = new List<string>();
            foreach (var p in root.EnumerateObject())
            {
                string name;
                try { name = p.Name; }
                catch (InvalidOperationException)
                {
                    // An escape that stands for half a character: no key can be made of it.
                    skipped.Add("(a name that is not text)");
                    continue;
                }
                string? value = null;
                if (p.Value.ValueKind == JsonValueKind.String)
                    try { value = p.Value.GetString(); } catch (InvalidOperationException) { }
                if (value != null) into[name] = value;
                else
                {
                    // A later member of the same name stands in for an earlier one, text or not.
                    into.Remove(name);
                    skipped.Add(name.Length > 40 ? name[..40] + "…" : name);
                }
            }
            if (skipped.Count == 0) return null;
            var names = string.Join(", ", skipped.Take(5)) + (skipped.Count > 5 ? $" and {skipped.Count - 5} more" : "");
            return $"has members that are not text, skipped: {names}";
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
            {
                using (var w = new Utf8JsonWriter(stream))
                {
                    w.WriteStartObject();
                    foreach (var kv in _values) w.WriteString(kv.Key, kv.Value);
                    w.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warn($"{FileName} could not be written ({e.GetType().Name}: {e.Message}); the previous file stays");
        }
    }
}
