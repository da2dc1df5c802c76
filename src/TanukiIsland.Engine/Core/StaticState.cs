using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace TanukiIsland.Engine.Core;

/// <summary>
/// The one list of static state. Every type that keeps state in static fields either registers a
/// reset here (<see cref="Register"/>) or is declared process-wide with its reason
/// (<see cref="ProcessWide"/>): a table built once from code, a cache keyed by content, a
/// resource of the process such as a worker thread. A test finds every static field of the engine
/// and the game that can change and fails on a type that is in neither list.
/// <para>
/// A start runs the resets in two steps, the engine's first: <see cref="EngineHost"/> resets the
/// engine's holders when it is made, and the game's boot resets the game's, so that what the host
/// sets up in between (the audio output, a script's preference keys) is kept. <see cref="ResetAll"/> runs both steps at once. Within a step the holders are
/// reset in the order they were registered.
/// </para>
/// </summary>
public static class StaticState
{
    /// <summary>Which step of a start resets a holder: the engine's holders, then everyone else's.</summary>
    public enum Layer { Engine, Game }

    private sealed record Entry(Type Holder, Action Reset);

    private static readonly object Gate = new();
    private static readonly List<Entry> Resets = new();
    private static readonly Dictionary<Type, string> Wide = new();

    static StaticState()
    {
        // The engine's own holders come first, whoever touches the registry first.
        EngineStatics.Register();
    }

    /// <summary>The layer a holder belongs to: the engine's assembly, or any other.</summary>
    public static Layer LayerOf(Type holder) =>
        holder.Assembly == typeof(StaticState).Assembly ? Layer.Engine : Layer.Game;

    /// <summary>Adds the reset of <paramref name="holder"/>'s static state; a holder registers once.</summary>
    public static void Register(Type holder, Action reset)
    {
        ArgumentNullException.ThrowIfNull(holder);
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            if (Wide.ContainsKey(holder)) throw new InvalidOperationException($"{holder.FullName} is declared process-wide; it cannot also be reset");
            if (Resets.Exists(e => e.Holder == holder)) throw new InvalidOperationException($"{holder.FullName} is already registered");
            Resets.Add(new Entry(holder, reset));
        }
    }

    /// <summary>
    /// Declares that <paramref name="holder"/>'s static fields hold what is the same for the whole
    /// process and must survive a restart. The reason says why; it cannot be empty.
    /// </summary>
    public static void ProcessWide(Type holder, string reason)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (string.IsNullOrWhiteSpace(reason)) throw new ArgumentException($"{holder.FullName}: a process-wide holder needs its reason", nameof(reason));
        lock (Gate)
        {
            if (Resets.Exists(e => e.Holder == holder)) throw new InvalidOperationException($"{holder.FullName} is registered for reset; it cannot also be process-wide");
            if (!Wide.TryAdd(holder, reason)) throw new InvalidOperationException($"{holder.FullName} is already declared process-wide");
        }
    }

    /// <summary>Runs the resets of one layer, in registration order.</summary>
    public static void Reset(Layer layer)
    {
        Entry[] entries;
        lock (Gate) entries = Resets.Where(e => LayerOf(e.Holder) == layer).ToArray();
        foreach (var e in entries) e.Reset();
    }

    /// <summary>Every registered holder back to its program-start state: the engine's, then the game's.</summary>
    public static void ResetAll()
    {
        Reset(Layer.Engine);
        Reset(Layer.Game);
    }

    public static bool IsRegistered(Type holder) { lock (Gate) return Resets.Exists(e => e.Holder == holder); }

    /// <summary>The reason <paramref name="holder"/> was declared process-wide, or null.</summary>
    public static string? ProcessWideReason(Type holder) { lock (Gate) return Wide.GetValueOrDefault(holder); }

    /// <summary>
    /// A reset that empties the named static fields or auto-properties of <paramref name="holder"/>
    /// (private ones too; references only, set to null), for holders that have no reset of their own.
    /// The names are looked up now, so a renamed member fails at registration, not at a reset.
    /// </summary>
    public static Action Nulls(
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type holder,
        params string[] members)
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var fields = new FieldInfo[members.Length];
        for (int i = 0; i < members.Length; i++)
        {
            var name = members[i];
            var f = holder.GetField(name, flags) ?? holder.GetField($"<{name}>k__BackingField", flags)
                ?? throw new ArgumentException($"{holder.FullName} has no static field or auto-property {name}", nameof(members));
            if (f.IsInitOnly || f.IsLiteral) throw new ArgumentException($"{holder.FullName}.{name} is read-only", nameof(members));
            if (f.FieldType.IsValueType) throw new ArgumentException($"{holder.FullName}.{name} is a value; reset it by name", nameof(members));
            fields[i] = f;
        }
        return () =>
        {
            foreach (var f in fields) f.SetValue(null, null);
        };
    }
}
