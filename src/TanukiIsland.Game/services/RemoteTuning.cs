using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace TanukiIsland.Game.Services;

/// <summary>Names of the configuration keys that are not tuning values, and every key in the order it is read.</summary>
public static class RemoteConfigKeys
{
    public const string ISLAND_JSON = "ISLAND_JSON";
    public const string ANIMAL_JSON = "ANIMAL_JSON";
    public const string ITEM_JSON = "ITEM_JSON";

    public static readonly IReadOnlyList<string> Tables = new[] { ISLAND_JSON, ANIMAL_JSON, ITEM_JSON };

    /// <summary>The three tables, then the tuning values in the order of <see cref="TuningTable"/>.</summary>
    public static readonly IReadOnlyList<string> All = Tables.Concat(TuningTable.All.Select(e => e.Key)).ToArray();
}

/// <summary>How a tuned value is read from the configuration and held by the game.</summary>
public enum TuningKind
{
    /// <summary>A whole number (mostly seconds), held as a float.</summary>
    Whole,
    /// <summary>A whole number held in 32 bits: the low 32 bits of what the configuration holds.</summary>
    Count,
    /// <summary>A number that may have a fraction, held as a float.</summary>
    Decimal,
}

/// <summary>
/// One remote-tuned value: its configuration key, the name the game and the state dump know it
/// by, the default the built-in configuration serves (and a missing or unusable value takes),
/// and how it is read and held.
/// </summary>
public sealed record TuningEntry(int Index, string Key, string Name, double Default, TuningKind Kind)
{
    /// <summary>The default as a configuration document holds it.</summary>
    public string DefaultText => Kind == TuningKind.Decimal
        ? ((float)Default).ToString("R", CultureInfo.InvariantCulture)
        : ((long)Default).ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The remote-tuned values, one row each, in the order they are read and dumped. Every default
/// is positive: each value is a length, a count or a rate that a reader divides by, counts down
/// from or waits for. To add a value, add a row here (and raise <see cref="Count"/>); give the
/// game manager a property of the same name when the game reads it by name.
/// </summary>
public static class TuningTable
{
    /// <summary>Number of rows; the size of a <see cref="Tuning"/>.</summary>
    public const int Count = 14;

    private static readonly List<TuningEntry> Entries = new(Count);

    /// <summary>
    /// Three minutes between menu interstitials: the menu is opened often in a session (every
    /// purchase), and an advert on every other close would drive players away.
    /// </summary>
    public static readonly TuningEntry InterstitialRedrawInterval = Add("INTERSTITIAL_REDRAW_INTERVAL", "interstitialRedrawInterval", 180, TuningKind.Whole);
    /// <summary>
    /// Balloons unlock on the 30th paid visit of a run: about three to five minutes into the
    /// first session, once the player has learned the tap-and-bonfire loop.
    /// </summary>
    public static readonly TuningEntry BalloonAppearAnimalMeetCount = Add("BALLOON_APPEAR_ANIMAL_MEET_COUNT", "balloonAppearAnimalMeetCount", 30, TuningKind.Count);
    public static readonly TuningEntry BalloonNaturalReuseTime = Add("BALOON_NATURAL_REUSE_TIME", "balloonNaturalReuseTime", Const.BALOON_NATURAL_REUSE_TIME, TuningKind.Whole);
    public static readonly TuningEntry BalloonRewardButtonReuseTime = Add("BALOON_REWARD_BUTTON_REUSE_TIME", "balloonRewardButtonReuseTime", Const.BALOON_BUTTON_REUSE_TIME, TuningKind.Whole);
    public static readonly TuningEntry FeverTime = Add("FEVER_TIME", "feverTime", Const.FEVER_TIME, TuningKind.Whole);
    public static readonly TuningEntry GoldLeafReuseTime = Add("GOLD_LEAF_REUSE_TIME", "goldLeafReuseTime", Const.GOLD_LEAF_TIME, TuningKind.Whole);
    public static readonly TuningEntry GoldenTime = Add("GOLDEN_TIME", "goldenTime", Const.GOLDEN_TIME, TuningKind.Whole);
    public static readonly TuningEntry AcornOneEnergyRecoverTime = Add("ACORN_ONE_ENERGY_RECOVER_TIME", "acornOneEnergyRecoverTime", Const.ACORN_ONE_ENERGY_RECOVER_SECOUND, TuningKind.Count);
    public static readonly TuningEntry AcornRewardButtonReuseTime = Add("ACORN_REWARD_BUTTON_REUSE_TIME", "acornRewardButtonReuseTime", Const.ALL_HEALING_TIME, TuningKind.Whole);
    // Spawn gauge drain per frame at spawn levels 1 to 5 (the gauge holds 35; 14 acorns fill it;
    // at 60 frames a second). A full gauge lasts about 73, 58, 47, 36 and 29 seconds. Holding
    // level 5 costs about 29 acorns a minute against 6.7 regained, so a full store of 200 buys
    // roughly five minutes at the top speed and then refills in half an hour.
    public static readonly TuningEntry AcornNaturalDecreaseLevel1 = Add("ACORN_NATURAL_DECREASE_LEVEL_1", "acornNaturalDecreaseLevel1", 0.008f, TuningKind.Decimal);
    public static readonly TuningEntry AcornNaturalDecreaseLevel2 = Add("ACORN_NATURAL_DECREASE_LEVEL_2", "acornNaturalDecreaseLevel2", 0.01f, TuningKind.Decimal);
    public static readonly TuningEntry AcornNaturalDecreaseLevel3 = Add("ACORN_NATURAL_DECREASE_LEVEL_3", "acornNaturalDecreaseLevel3", 0.0125f, TuningKind.Decimal);
    public static readonly TuningEntry AcornNaturalDecreaseLevel4 = Add("ACORN_NATURAL_DECREASE_LEVEL_4", "acornNaturalDecreaseLevel4", 0.016f, TuningKind.Decimal);
    public static readonly TuningEntry AcornNaturalDecreaseLevel5 = Add("ACORN_NATURAL_DECREASE_LEVEL_5", "acornNaturalDecreaseLevel5", 0.02f, TuningKind.Decimal);

    /// <summary>Every row, in reading and dump order.</summary>
    public static IReadOnlyList<TuningEntry> All => Entries;

    /// <summary>The row of a configuration key, or null.</summary>
    public static TuningEntry? Find(string key)
    {
        foreach (var e in Entries) if (e.Key == key) return e;
        return null;
    }

    private static TuningEntry Add(string key, string name, double value, TuningKind kind)
    {
        if (Entries.Count == Count) throw new InvalidOperationException($"the tuning table has more than {Count} rows; raise {nameof(TuningTable)}.{nameof(Count)}");
        // The default is kept as the game holds it, so a default and a read value compare alike.
        var e = new TuningEntry(Entries.Count, key, name, kind == TuningKind.Count ? (double)(int)value : (double)(float)value, kind);
        Entries.Add(e);
        return e;
    }
}

/// <summary>
/// The tuned values as one value: a slot per row of <see cref="TuningTable"/>, each holding the
/// value as the game holds it (a float, or a whole number in 32 bits). Copying it copies them all.
/// </summary>
public struct Tuning
{
    [InlineArray(TuningTable.Count)]
    private struct Slots { private double _first; }

    private Slots _slots;

    /// <summary>Every value at the default the built-in configuration serves.</summary>
    public static Tuning Defaults
    {
        get
        {
            var t = new Tuning();
            foreach (var e in TuningTable.All) t.Set(e, e.Default);
            return t;
        }
    }

    /// <summary>The value as held, widened to a double.</summary>
    public readonly double this[TuningEntry e] => _slots[e.Index];

    public readonly float Float(TuningEntry e) => (float)_slots[e.Index];

    public readonly int Int(TuningEntry e) => (int)_slots[e.Index];

    /// <summary>Stores a value in the form its row holds it (a float, or 32 bits for a count).</summary>
    public void Set(TuningEntry e, double value) => _slots[e.Index] = e.Kind == TuningKind.Count ? (double)(int)value : (double)(float)value;

    /// <summary>A copy with one value changed.</summary>
    public readonly Tuning With(TuningEntry e, double value)
    {
        var t = this;
        t.Set(e, value);
        return t;
    }

    /// <summary>Writes the values as members of the object being written, named and ordered as the table.</summary>
    public readonly void WriteMembers(Utf8JsonWriter w)
    {
        foreach (var e in TuningTable.All)
        {
            if (e.Kind == TuningKind.Count) w.WriteNumber(e.Name, Int(e));
            else w.WriteNumber(e.Name, Float(e));
        }
    }
}
