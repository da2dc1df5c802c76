using System.Text.Json;
using System.Text.Json.Serialization;

namespace TanukiIsland.Desktop.Window;

/// <summary>The window's size and place, kept in window.json in the data folder between runs.</summary>
public sealed class WindowPlacement
{
    public const string FileName = "window.json";
    public const int MinWidth = 180, MinHeight = 320;

    [JsonPropertyName("x")] public int X { get; set; }
    [JsonPropertyName("y")] public int Y { get; set; }
    [JsonPropertyName("width")] public int Width { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }
    [JsonPropertyName("fullscreen")] public bool Fullscreen { get; set; }

    /// <summary>A usable size: not smaller than the minimum, not absurdly large.</summary>
    [JsonIgnore]
    public bool IsSane => Width >= MinWidth && Height >= MinHeight && Width <= 16384 && Height <= 16384
                          && Math.Abs(X) < 100000 && Math.Abs(Y) < 100000;

    /// <summary>The saved placement, or null when there is none or the file is unreadable.</summary>
    public static WindowPlacement? Load(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (!File.Exists(path)) return null;
            var p = Parse(File.ReadAllBytes(path));
            return p != null && p.IsSane ? p : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads the file's one object with the JSON reader alone: the window opens only after this, and
    /// making the serializer ready the first time costs more than the whole rest of the read. Unknown
    /// members are skipped; null when the text is not such an object or a member has the wrong type.
    /// </summary>
    internal static WindowPlacement? Parse(ReadOnlySpan<byte> json)
    {
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            var p = new WindowPlacement();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString()!;
                if (!reader.Read()) return null;
                switch (name)
                {
                    case "x": p.X = reader.GetInt32(); break;
                    case "y": p.Y = reader.GetInt32(); break;
                    case "width": p.Width = reader.GetInt32(); break;
                    case "height": p.Height = reader.GetInt32(); break;
                    case "fullscreen": p.Fullscreen = reader.GetBoolean(); break;
                    default: reader.Skip(); break;
                }
            }
            return reader.TokenType == JsonTokenType.EndObject ? p : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    public void Save(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        var tmp = path + ".tmp";
        try
        {
            File.WriteAllText(tmp, JsonSerializer.Serialize(this, WindowJson.Default.WindowPlacement));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TanukiIsland.Engine.Core.Log.Warn($"the window's place could not be saved ({e.Message})");
        }
    }
}

[JsonSerializable(typeof(WindowPlacement))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class WindowJson : JsonSerializerContext;
