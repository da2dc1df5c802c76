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
            var p = JsonSerializer.Deserialize(File.ReadAllText(path), WindowJson.Default.WindowPlacement);
            return p != null && p.IsSane ? p : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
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
            Engine.Log.Warn($"the window's place could not be saved ({e.Message})");
        }
    }
}

[JsonSerializable(typeof(WindowPlacement))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class WindowJson : JsonSerializerContext;
