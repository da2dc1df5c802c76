using System.Text.Json.Serialization;

namespace TanukiIsland.Engine.Runner;

/// <summary>Generated readers for the JSON literals of scripts and paths (quoted texts).</summary>
[JsonSerializable(typeof(string))]
internal sealed partial class RunnerJson : JsonSerializerContext;
