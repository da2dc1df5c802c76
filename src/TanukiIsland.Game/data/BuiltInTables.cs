using System.Reflection;

namespace TanukiIsland.Game.Data;

/// <summary>
/// The built-in data tables, embedded in the game assembly from content/tables/*.json, served
/// under the resource paths the game asks for ("Settings/Animal", "Settings/Item", "Settings/Island").
/// </summary>
/// <remarks>
/// Economy of the built-in tables (all figures for an active player; offline time refills
/// acorns and runs the timers but earns no coins):
/// <list type="bullet">
/// <item>Visits. At spawn level 1 a spawn cycle succeeds about one time in five every two
/// seconds, so roughly 6 tanukis a minute come; spending acorns on the spawn gauge and tapping
/// quickly gives about 10 a minute at island level 1, rising to about 20 with the larger
/// tanuki limit of high levels (animal_max 3 → 12). Friendship grows at the same rate.</item>
/// <item>Kinds. Kind k pays coin_get_base ≈ 10 × 1.42^(k−1) at level 0, × 1.25 per level
/// (kind 1 pays 12 at level 1, kind 20 about 46,600 at level 8). A level-up from level L costs
/// 6 × coin_get_base × 1.7^L, so each step pays for itself in a few dozen visits of that kind
/// while later kinds stay the better buy. The invitation of kind k costs about
/// 20 × (1 + 0.08 k) visits of its own base pay (kind 2: 200 coins, reached within about
/// three minutes of play at about 120 coins a minute; kind 20: 390,000).</item>
/// <item>Island. Level 2 needs 2,000 coins and 75 friendship: about 13–15 minutes with a few
/// invitations bought on the way (the friendship comes last). Later levels grow by roughly 3–8
/// times in coins (25,000 … 160,000,000) and to 22,000 friendship at level 10, which together
/// with the all-kinds condition at level 9 puts level 10 at about 22–24 hours of play; the coin
/// needs of levels 8–10 are set so that coins still count late in the game. Stumps come at
/// levels 2, 4 and 7 (one kind's item raises its chance by 30 %).</item>
/// <item>Fever. A fever of 40 s collects roughly 40–60 tanukis, reaching fever level 3 or 4;
/// fever_bonus_coin doubles from level to level within an island row and grows with the
/// island (level 1: 500 … 4,000; level 10: 80,000 … 640,000) so that a fever is worth about
/// ten to twenty minutes of ordinary play at every stage.</item>
/// </list>
/// The autoplayer (a diligent player who taps at once and watches every reward video) gives the
/// first invitation at about 3 minutes, island level 2 at 13–16 minutes, all kinds invited after
/// about 3 hours and island level 10 after 22.5–23.5 hours of play.
/// </remarks>
public static class BuiltInTables
{
    public const string AnimalPath = "Settings/Animal";
    public const string ItemPath = "Settings/Item";
    public const string IslandPath = "Settings/Island";

    private static readonly Dictionary<string, string> ResourceByPath = new(StringComparer.Ordinal)
    {
        [AnimalPath] = "tables/Animal.json",
        [ItemPath] = "tables/Item.json",
        [IslandPath] = "tables/Island.json",
    };

    private static readonly Dictionary<string, string> Cache = new(StringComparer.Ordinal);

    /// <summary>The text of a built-in table by its resource path; empty for an unknown path.</summary>
    public static string Get(string path)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(path, out var text)) return text;
            if (!ResourceByPath.TryGetValue(path, out var resource)) return "";
            text = Read(resource);
            Cache[path] = text;
            return text;
        }
    }

    /// <summary>Whether the path names a built-in table.</summary>
    public static bool Has(string path) => ResourceByPath.ContainsKey(path);

    private static string Read(string resource)
    {
        var asm = typeof(BuiltInTables).Assembly;
        var stream = asm.GetManifestResourceStream(resource);
        if (stream == null)
        {
            // The logical name carries the folder separator of the machine that built the assembly.
            var alt = asm.GetManifestResourceNames().FirstOrDefault(n =>
                n.Replace('\\', '/').EndsWith(resource, StringComparison.OrdinalIgnoreCase));
            if (alt != null) stream = asm.GetManifestResourceStream(alt);
        }
        if (stream == null) throw new InvalidDataException($"built-in resource {resource} is missing from the game assembly");
        using (stream)
        using (var reader = new StreamReader(stream))
            return reader.ReadToEnd();
    }
}
