using System.Text.Json;
using TanukiIsland.Engine;
using TanukiIsland.Engine.Runner;

namespace TanukiIsland.Game.Scenes;

/// <summary>
/// The state's <c>layout</c>: every text as it is laid out now, whether it leaves its box, and which
/// other texts its glyphs collide with.
/// </summary>
internal static class LayoutStateWriter
{
    internal static void Write(Utf8JsonWriter w, StateFields f, EngineHost? host)
    {
        if (!f.Wants("layout") || host == null) return;
        var entries = LayoutCheck.Collect(host.Scene, host.Fonts);
        w.WriteStartArray("layout");
        foreach (var e in entries)
        {
            w.WriteStartObject();
            w.WriteString("name", e.Name);
            w.WriteString("path", e.Path);
            w.WriteStartArray("lines");
            foreach (var l in e.Lines) w.WriteStringValue(l);
            w.WriteEndArray();
            w.WriteBoolean("overflow", e.Overflow);
            w.WriteStartArray("overlaps");
            foreach (var o in e.Overlaps) w.WriteStringValue(o);
            w.WriteEndArray();
            w.WriteStartArray("covers");
            foreach (var o in e.Covers) w.WriteStringValue(o);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
