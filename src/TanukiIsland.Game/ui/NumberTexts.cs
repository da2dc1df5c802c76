using System.Globalization;

namespace TanukiIsland.Game.UI;

/// <summary>
/// Formatted numbers kept for reuse, so that a label showing a number it showed before (a list row
/// scrolled back into view, a price that did not change) takes the same string instead of a new one.
/// The cache holds a bounded number of entries and starts over when it is full.
/// </summary>
public static class NumberTexts
{
    public const int Capacity = 1024;
    private static readonly Dictionary<long, string> Grouped = new(Capacity);
    private static readonly Dictionary<long, string> Plain = new(Capacity);

    /// <summary>The value with thousands separators, as <see cref="Utilties.FormatNumber"/> writes it.</summary>
    public static string Format(long value) => Get(Grouped, value, grouped: true);

    /// <summary>The value's digits alone (invariant culture).</summary>
    public static string Digits(long value) => Get(Plain, value, grouped: false);

    private static string Get(Dictionary<long, string> cache, long value, bool grouped)
    {
        if (cache.TryGetValue(value, out var s)) return s;
        s = grouped ? Utilties.FormatNumber(value) : value.ToString(CultureInfo.InvariantCulture);
        if (cache.Count >= Capacity) cache.Clear();
        cache[value] = s;
        return s;
    }
}
