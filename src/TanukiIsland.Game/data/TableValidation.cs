namespace TanukiIsland.Game.Data;

/// <summary>
/// The rules a table must keep for the game to run on it. Each check returns the first fault
/// found, as a short text for the log, or null when the table is sound.
/// </summary>
public static class TableValidation
{
    public const int ITEM_COUNT = Const.ANIMAL_MAX - 1;
    public const int FEVER_BONUS_COUNT = 4;
    public const int STUMP_MAX = 3;
    public const int POND_TYPE_MAX = 3;

    /// <summary>20 kinds in id order from 1, with names, skins and prices that stay in range up to the top level.</summary>
    public static string? CheckAnimals(AnimalData[]? rows)
    {
        if (rows == null) return "no rows";
        if (rows.Length != Const.ANIMAL_MAX) return $"{rows.Length} kinds, {Const.ANIMAL_MAX} expected";
        for (int i = 0; i < rows.Length; i++)
        {
            var a = rows[i];
            if (a == null) return $"row {i} is empty";
            if (a.id != i + 1) return $"row {i} has kind id {a.id}, {i + 1} expected";
            if (string.IsNullOrEmpty(a.name)) return $"kind {a.id} has no name";
            if (string.IsNullOrEmpty(a.spine_skin)) return $"kind {a.id} has no skin";
            if (a.coin_invitation < 0 || a.coin_need_base < 0 || a.coin_get_base < 0)
                return $"kind {a.id} has a negative price or reward";
            if (!(a.coin_need_factor > 0) || !float.IsFinite(a.coin_need_factor)
                || !(a.coin_get_factor > 0) || !float.IsFinite(a.coin_get_factor))
                return $"kind {a.id} has a factor that is not a positive number";
            if (Overflows(a.coin_need_base, a.coin_need_factor) || Overflows(a.coin_get_base, a.coin_get_factor))
                return $"kind {a.id} has prices or rewards beyond the int range at level {Const.ANIMAL_LEVEL_MAX}";
        }
        return null;
    }

    /// <summary>19 items; item r carries the id of the kind at row r + 1 (kinds 2 to 20).</summary>
    public static string? CheckItems(ItemData[]? rows)
    {
        if (rows == null) return "no rows";
        if (rows.Length != ITEM_COUNT) return $"{rows.Length} items, {ITEM_COUNT} expected";
        for (int r = 0; r < rows.Length; r++)
        {
            var it = rows[r];
            if (it == null) return $"row {r} is empty";
            if (it.id != r + 2) return $"row {r} has item id {it.id}, {r + 2} expected";
            if (string.IsNullOrEmpty(it.name)) return $"item {it.id} has no name";
            if (string.IsNullOrEmpty(it.image) || string.IsNullOrEmpty(it.image2)) return $"item {it.id} has no sprite";
        }
        return null;
    }

    /// <summary>Missing arrays of an island row read as empty ones.</summary>
    public static void Normalise(IslandData[]? rows)
    {
        if (rows == null) return;
        foreach (var row in rows)
        {
            if (row == null) continue;
            row.tree ??= Array.Empty<IslandDataTree>();
            row.pond ??= Array.Empty<IslandDataPond>();
            row.flower ??= Array.Empty<IslandDataFlower>();
            row.description ??= "";
            foreach (var p in row.pond) if (p != null) p.appear ??= Array.Empty<IslandDataPondAppear>();
        }
    }

    /// <summary>
    /// 10 levels at index level − 1; four fever bonus values each, none negative; positions that
    /// are numbers; flower types 1 or 2; at most 6
    /// trees and 2 flower beds over all levels; pond types 1 to 3; at least one tanuki at once and
    /// 0 to 3 stumps; and somewhere for tanukis to come out at level 1.
    /// </summary>
    public static string? CheckIslands(IslandData[]? rows)
    {
        if (rows == null) return "no rows";
        if (rows.Length != Const.ISLAND_LEVEL_MAX) return $"{rows.Length} island levels, {Const.ISLAND_LEVEL_MAX} expected";
        int trees = 0, flowers = 0;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row == null) return $"row {i} is empty";
            if (row.level != i + 1) return $"row {i} has level {row.level}, {i + 1} expected";
            if (row.fever_bonus_coin == null || row.fever_bonus_coin.Length != FEVER_BONUS_COUNT)
                return $"level {row.level} has {row.fever_bonus_coin?.Length ?? 0} fever bonus values, {FEVER_BONUS_COUNT} expected";
            if (row.animal_max < 1) return $"level {row.level} allows {row.animal_max} tanukis at once";
            if (row.item_set_max < 0 || row.item_set_max > STUMP_MAX) return $"level {row.level} has {row.item_set_max} stumps";
            if (row.coin_need < 0 || row.friendlyNum_need < 0) return $"level {row.level} has a negative condition";
            if (row.tree.Any(t => t == null) || row.pond.Any(p => p == null || p.appear.Any(a => a == null))
                || row.flower.Any(f => f == null))
                return $"level {row.level} has an empty tree, pond or flower row";
            if (row.fever_bonus_coin.Any(b => b < 0)) return $"level {row.level} has a negative fever bonus";
            if (!row.tree.All(t => Finite(t.x, t.y)) || !row.flower.All(f => Finite(f.x, f.y))
                || !row.pond.All(p => Finite(p.x, p.y) && p.appear.All(a => Finite(a.x, a.y))))
                return $"level {row.level} has a position that is not a number";
            foreach (var f in row.flower)
                if (f.type != 1 && f.type != 2) return $"level {row.level} has flower type {f.type}";
            foreach (var p in row.pond)
                if (p.type < 1 || p.type > POND_TYPE_MAX) return $"level {row.level} has pond type {p.type}";
            trees += row.tree.Length;
            flowers += row.flower.Length;
            if (trees > Const.TREE_MAX) return $"{trees} trees by level {row.level}, at most {Const.TREE_MAX}";
            if (flowers > Const.FLOWER_MAX) return $"{flowers} flower beds by level {row.level}, at most {Const.FLOWER_MAX}";
        }
        var first = rows[0];
        if (first.tree.Length == 0 && first.pond.All(p => p.appear.Length == 0))
            return "level 1 has no point where tanukis come out";
        return null;
    }

    private static bool Finite(float x, float y) => float.IsFinite(x) && float.IsFinite(y);

    private static bool Overflows(int baseValue, float factor) =>
        AnimalData.Scaled(baseValue, factor, Const.ANIMAL_LEVEL_MAX) == int.MaxValue
        || AnimalData.Scaled(baseValue, factor, 0) == int.MaxValue;
}
