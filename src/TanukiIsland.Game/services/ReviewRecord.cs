using System.Text.Json.Serialization;

namespace TanukiIsland.Game.Services;

/// <summary>What review.json holds: when the rating prompt was shown and the stars given (0: later).</summary>
public sealed class ReviewRecord
{
    public string shown { get; set; } = "";
    public int stars { get; set; }
}

/// <summary>Generated metadata of <see cref="ReviewRecord"/> (written with the default options).</summary>
[JsonSerializable(typeof(ReviewRecord))]
public sealed partial class ReviewJson : JsonSerializerContext;
