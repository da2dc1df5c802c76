using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace TanukiIsland.Game.Data;

/// <summary>
/// JSON of the tables and of the save record. Members are public fields matched by name
/// (case-sensitive) and written in declaration order; unknown members are ignored and missing
/// ones keep their initial values. Floats are always written with a fraction ("0.0", "1400.0").
/// Text is written as UTF-8 without escaping non-ASCII characters. Every type goes through the
/// generated metadata of <see cref="GameJsonContext"/>, never through reflection, so a trimmed or
/// natively compiled build reads and writes the same bytes; a type the context does not list is
/// refused with <see cref="NotSupportedException"/>.
/// </summary>
public static class JsonHelper
{
    /// <summary>Holder that lets a top-level JSON array be read as an object.</summary>
    [Serializable]
    public sealed class Wrapper<T>
    {
        public T[]? wrap;
    }

    private static JsonSerializerOptions Make(bool indented) => new()
    {
        IncludeFields = true,
        WriteIndented = indented,
        IndentSize = 4,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Converters = { new FloatWithFractionConverter() },
        TypeInfoResolver = GameJsonContext.Default,
    };

    /// <summary>Options for pretty-printed output (the save file).</summary>
    public static readonly JsonSerializerOptions Pretty = Make(true);
    /// <summary>Options for single-line output (state dumps); reading is the same either way.</summary>
    public static readonly JsonSerializerOptions Compact = Make(false);

    /// <summary>The text put before an array to make it the member "wrap" of an object.</summary>
    public const string WrapPrefix = "{ \"wrap\": ";

    /// <summary>Reads a JSON array of rows by wrapping it as the member "wrap" of an object.</summary>
    public static T[]? FromJson<T>(string json)
    {
        var wrapped = WrapPrefix + json + "}";
        var w = JsonSerializer.Deserialize(wrapped, Info<Wrapper<T>>(Pretty));
        return w?.wrap;
    }

    /// <summary>Reads one JSON object into a new T.</summary>
    public static T? FromJsonObject<T>(string json) => JsonSerializer.Deserialize(json, Info<T>(Pretty));

    /// <summary>Reads one JSON object from UTF-8 bytes into a new T.</summary>
    public static T? FromJsonObject<T>(ReadOnlySpan<byte> utf8) => JsonSerializer.Deserialize(utf8, Info<T>(Pretty));

    /// <summary>
    /// Reading options of the save record: as <see cref="Pretty"/>, and a whole number written
    /// with a fraction ("123456789.0") is taken for an integer member, one beyond the member's
    /// range being held at its end.
    /// </summary>
    public static readonly JsonSerializerOptions RecordRead = MakeRecordRead();

    private static JsonSerializerOptions MakeRecordRead()
    {
        var o = Make(true);
        o.Converters.Add(new WholeNumberConverter<int>(int.MinValue, int.MaxValue, v => (int)v));
        o.Converters.Add(new WholeNumberConverter<long>(long.MinValue, long.MaxValue, v => v));
        return o;
    }

    /// <summary>Reads a save record from its UTF-8 JSON.</summary>
    public static StorageAll? FromRecordJson(ReadOnlySpan<byte> utf8) => JsonSerializer.Deserialize(utf8, Info<StorageAll>(RecordRead));

    /// <summary>Writes a value as JSON, pretty-printed or on one line.</summary>
    public static string ToJson<T>(T value, bool prettyPrint) =>
        JsonSerializer.Serialize(value, Info<T>(prettyPrint ? Pretty : Compact));

    /// <summary>Writes a value as the UTF-8 bytes of its JSON text (no byte-order mark).</summary>
    public static byte[] ToJsonUtf8<T>(T value, bool prettyPrint) =>
        JsonSerializer.SerializeToUtf8Bytes(value, Info<T>(prettyPrint ? Pretty : Compact));

    /// <summary>The generated metadata of T under those options (which carry their converters into it).</summary>
    private static JsonTypeInfo<T> Info<T>(JsonSerializerOptions options) => (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
}

/// <summary>Single-precision numbers: written shortest round-trip with a fraction; read from numbers or numeric text.</summary>
public sealed class FloatWithFractionConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number) return (float)reader.GetDouble();
        if (reader.TokenType == JsonTokenType.String
            && float.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
            return f;
        throw new JsonException($"expected a number, found {reader.TokenType}");
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
    {
        // JSON has no NaN or infinity: such a value is written as 0.0.
        if (!float.IsFinite(value)) value = 0f;
        var s = value.ToString("R", CultureInfo.InvariantCulture);
        if (s.AsSpan().IndexOfAny('.', 'E', 'e') < 0) s += ".0";
        writer.WriteRawValue(s, skipInputValidation: true);
    }
}

/// <summary>An integer read from an integer, a whole number with a fraction, or numeric text; written as a plain integer.</summary>
public sealed class WholeNumberConverter<T> : JsonConverter<T> where T : struct
{
    private readonly long _min, _max;
    private readonly Func<long, T> _make;

    public WholeNumberConverter(long min, long max, Func<long, T> make) { _min = min; _max = max; _make = make; }

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (reader.TryGetInt64(out var l)) return _make(Math.Clamp(l, _min, _max));
            return FromDouble(reader.GetDouble());
        }
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString();
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return _make(Math.Clamp(l, _min, _max));
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return FromDouble(d);
        }
        throw new JsonException($"expected a whole number, found {reader.TokenType}");
    }

    private T FromDouble(double d)
    {
        if (!double.IsFinite(d) || Math.Floor(d) != d) throw new JsonException($"expected a whole number, found {d.ToString(CultureInfo.InvariantCulture)}");
        if (d <= _min) return _make(_min);
        if (d >= _max) return _make(_max);
        return _make((long)d);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
}

/// <summary>The types the game reads and writes as JSON through <see cref="JsonHelper"/>.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(StorageAll))]
[JsonSerializable(typeof(JsonHelper.Wrapper<AnimalData>))]
[JsonSerializable(typeof(JsonHelper.Wrapper<ItemData>))]
[JsonSerializable(typeof(JsonHelper.Wrapper<IslandData>))]
[JsonSerializable(typeof(AnimalData[]))]
[JsonSerializable(typeof(ItemData[]))]
[JsonSerializable(typeof(IslandData[]))]
internal sealed partial class GameJsonContext : JsonSerializerContext
{
}
