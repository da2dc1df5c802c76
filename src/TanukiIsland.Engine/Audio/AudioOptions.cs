using System.Text.Json;

namespace TanukiIsland.Engine.Audio;

/// <summary>
/// The player's sound options on the desktop: music and effect volumes (0 to 100) and mute, kept in
/// <c>options.json</c> in the data folder, apart from the save record. Read once at start, written on
/// every change; a file that cannot be read leaves the defaults and says so in one log line.
/// Setting a value applies it to <see cref="AudioManager"/> at once.
/// </summary>
public static class AudioOptions
{
    public const string FileName = "options.json";
    public const int MaxVolume = 100;

    private static string? _folder;
    private static int _music = MaxVolume, _effects = MaxVolume;
    private static bool _muted;

    /// <summary>Music volume, 0 to 100.</summary>
    public static int MusicVolume { get => _music; set => Change(ref _music, Clamp(value)); }
    /// <summary>Sound-effect volume, 0 to 100.</summary>
    public static int EffectsVolume { get => _effects; set => Change(ref _effects, Clamp(value)); }
    public static bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value) return;
            _muted = value;
            Apply();
            Save();
        }
    }

    /// <summary>Where the file lives, or null before <see cref="Load"/>.</summary>
    public static string? FilePath => _folder == null ? null : Path.Combine(_folder, FileName);

    /// <summary>Back to the defaults, with no folder (nothing is written until the next load).</summary>
    public static void Reset()
    {
        _folder = null;
        _music = _effects = MaxVolume;
        _muted = false;
        Apply();
    }

    /// <summary>Reads the options of <paramref name="folder"/>; a missing file gives the defaults quietly.</summary>
    public static void Load(string? folder)
    {
        _folder = folder;
        _music = _effects = MaxVolume;
        _muted = false;
        var path = FilePath;
        if (path != null && File.Exists(path))
        {
            try
            {
                Read(File.ReadAllText(path));
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
            {
                _music = _effects = MaxVolume;
                _muted = false;
                Log.Warn($"options: {FileName} could not be read ({Short(e)}); using the default volumes");
            }
        }
        Apply();
    }

    private static void Read(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
        int music = MaxVolume, effects = MaxVolume;
        bool muted = false;
        if (root.TryGetProperty("musicVolume", out var m)) music = Volume(m, "musicVolume");
        if (root.TryGetProperty("effectsVolume", out var e)) effects = Volume(e, "effectsVolume");
        if (root.TryGetProperty("muted", out var u))
            muted = u.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new FormatException("muted is not true or false"),
            };
        _music = music;
        _effects = effects;
        _muted = muted;
    }

    private static int Volume(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d))
            throw new FormatException($"{name} is not a number");
        return Clamp((int)Math.Round(d));
    }

    /// <summary>Writes the file (through a temporary file, so a crash never leaves half of one); failures are logged.</summary>
    public static void Save()
    {
        var path = FilePath;
        if (path == null) return;
        try
        {
            Directory.CreateDirectory(_folder!);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, Json());
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"options: {FileName} could not be written ({Short(e)})");
        }
    }

    /// <summary>The file's text: one JSON object.</summary>
    public static string Json() =>
        $"{{\"musicVolume\":{_music},\"effectsVolume\":{_effects},\"muted\":{(_muted ? "true" : "false")}}}";

    /// <summary>Hands the options to the audio manager.</summary>
    public static void Apply()
    {
        AudioManager.PlayerMusicVolume = _music / (float)MaxVolume;
        AudioManager.PlayerEffectsVolume = _effects / (float)MaxVolume;
        AudioManager.Muted = _muted;
    }

    private static void Change(ref int field, int value)
    {
        if (field == value) return;
        field = value;
        Apply();
        Save();
    }

    private static int Clamp(int v) => Math.Clamp(v, 0, MaxVolume);

    private static string Short(Exception e) => e is JsonException ? "not valid JSON" : e.Message;
}
