/*
 * Checks the animal, item and island tables and what CommonData computes from them: coin amounts,
 * the lottery and the appear points. Table texts go in through CommonData.LoadTables, which takes
 * a sound text whole or falls back to the built-in table with one log line; the tests then read
 * the static arrays it fills. The lottery and appear points also depend on the current save, so
 * tests set that up before calling them. Because this state is static, the class sits in the
 * "Game" collection, whose tests xUnit does not run in parallel with each other.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Data;

[Collection("Game")]
public class TableTests
{
    [Theory]
    [InlineData(10, 1.25f, 1, 12)]   // 12.5 rounds to the even neighbour
    [InlineData(10, 1.25f, 2, 16)]   // 15.625
    [InlineData(10, 1.25f, 0, 10)]
    [InlineData(10, 1.25f, -3, 10)]
    [InlineData(3, 1.5f, 1, 4)]      // 4.5 → 4
    [InlineData(7, 1.5f, 1, 10)]     // 10.5 → 10
    [InlineData(11, 1.5f, 1, 16)]    // 16.5 → 16
    public void Coin_formulas_multiply_in_single_precision_and_round_half_to_even(int baseValue, float factor, int level, int expected)
    {
        // Both formulas get the same base and factor, so one expected value checks both: base ×
        // factor^level, for example 10 × 1.25² = 15.625, which gives 16. A level of zero or below
        // leaves the base unchanged.
        var a = new AnimalData { coin_get_base = baseValue, coin_get_factor = factor, coin_need_base = baseValue, coin_need_factor = factor, coin_invitation = 777 };
        Assert.Equal(expected, a.coinGet(level));
        Assert.Equal(expected, a.coinNeed(1, level));
        Assert.Equal(777, a.coinNeed(0, level)); // the invitation price whatever the level
    }

    [Fact]
    public void Built_in_tables_hold_the_content_the_game_expects()
    {
        using var w = new DataWorld();
        // Null selects the built-in text for that table, and the empty log below proves that the
        // built-in tables pass the loader's own rules.
        CommonData.LoadTables(null, null, null);
        Assert.Empty(w.LogLines);

        var kinds = CommonData.animals;
        Assert.Equal(Enumerable.Range(1, 20), kinds.Select(k => k.id));
        Assert.Equal(Enumerable.Range(1, 20).Select(i => $"tanuki_{i:00}"), kinds.Select(k => k.spine_skin));
        Assert.Contains(kinds, k => k.name == "釣りたぬき");
        Assert.All(kinds, k => Assert.True(IsJapanese(k.name) && IsJapanese(k.description), k.name));
        Assert.Equal(20, kinds.Select(k => k.name).Distinct().Count());
        // Later kinds pay more and cost more to invite; nothing overflows at the top level.
        for (int i = 1; i < 20; i++)
        {
            Assert.True(kinds[i].coinGet(1) > kinds[i - 1].coinGet(1));
            Assert.True(kinds[i].coin_invitation > kinds[i - 1].coin_invitation);
        }

        var items = CommonData.items;
        Assert.Equal(Enumerable.Range(2, 19), items.Select(i => i.id));
        Assert.All(items, i => Assert.True(IsJapanese(i.name) && IsJapanese(i.description) && IsJapanese(i.description2)));
        Assert.Equal(19, items.Select(i => i.image).Distinct().Count());
        Assert.Equal(19, items.Select(i => i.image2).Distinct().Count());

        var levels = CommonData.island;
        Assert.Equal(Enumerable.Range(1, 10), levels.Select(l => l.level));
        Assert.All(levels, l => Assert.Equal(4, l.fever_bonus_coin.Length));
        Assert.All(levels, l => Assert.True(IsJapanese(l.description)));
        // Stumps: 1 from level 2, 2 from level 4, 3 from level 7 (the largest value up to each level).
        var stumps = levels.Select((l, i) => levels.Take(i + 1).Max(r => r.item_set_max)).ToArray();
        Assert.Equal(new[] { 0, 1, 1, 2, 2, 2, 3, 3, 3, 3 }, stumps);
        Assert.Equal(6, levels.Sum(l => l.tree.Length));
        Assert.Equal(2, levels.Sum(l => l.flower.Length));
        // The largest pond type reached up to each level. Max throws on an empty sequence, so
        // level 1 must have a pond of its own.
        var pondTypes = levels.Select((l, i) => levels.Take(i + 1).SelectMany(r => r.pond).Max(p => p.type)).ToArray();
        Assert.Equal(1, pondTypes[0]);
        Assert.Equal(3, pondTypes[9]);
        Assert.True(pondTypes.Zip(pondTypes.Skip(1)).All(p => p.First <= p.Second));
        Assert.True(levels.Zip(levels.Skip(1)).All(p => p.First.animal_max < p.Second.animal_max));
        Assert.True(levels.Zip(levels.Skip(1)).All(p => p.First.coin_need < p.Second.coin_need && p.First.friendlyNum_need < p.Second.friendlyNum_need));

        // Every position lies on the island, and appear points at every level are at least one
        // unit apart, so a tanuki on one point never blocks another.
        foreach (var l in levels)
            foreach (var (x, y) in l.tree.Select(t => (t.x, t.y)).Concat(l.flower.Select(f => (f.x, f.y)))
                         .Concat(l.pond.SelectMany(p => p.appear.Select(a => (a.x, a.y)).Append((p.x, p.y)))))
                Assert.True(x >= -4.5f && x <= 4.0f && y >= -5f && y <= 6f, $"level {l.level}: ({x}, {y}) off the island");
        // A pond tanuki surfaces in the water, away from the stone rim (the pond pictures are 2.6 × 1.6,
        // 3.8 × 2.2 and 5.2 × 3.0 units).
        var pondSize = new Dictionary<int, Vector2> { [1] = new(2.6f, 1.6f), [2] = new(3.8f, 2.2f), [3] = new(5.2f, 3.0f) };
        // Offsets are measured from the pond's own position, and 0.3 of the size stays inside the
        // half-size of 0.5. For type 1 that allows 0.78 units sideways and 0.48 up or down.
        foreach (var p in levels.SelectMany(l => l.pond))
            foreach (var a in p.appear)
                Assert.True(MathF.Abs(a.x - p.x) <= 0.3f * pondSize[p.type].X && MathF.Abs(a.y - p.y) <= 0.3f * pondSize[p.type].Y,
                    $"pond {p.type}: appear point ({a.x}, {a.y}) is not in the water");
        // getIslandAppearPointList takes the island level from the current save, so a save must
        // exist before the loop changes its level.
        CommonData._storageAll = StorageAll.CreateNew(DateTime.Now);
        for (int level = 1; level <= 10; level++)
        {
            CommonData._storageAll.islandLevel = level;
            var pts = CommonData.getIslandAppearPointList();
            Assert.NotEmpty(pts);
            for (int i = 0; i < pts.Count; i++)
                for (int j = i + 1; j < pts.Count; j++)
                    Assert.True(Vector2.DistanceSquared(pts[i].position, pts[j].position) > 1, $"level {level}: points {i} and {j} too close");
        }
    }

    /// <summary>
    /// One character from U+3040 to U+9FFF, a range that covers kana and the common kanji, is
    /// enough. Mixed text therefore passes, while an empty string or pure ASCII fails.
    /// </summary>
    private static bool IsJapanese(string s) => s.Any(c => c >= '\u3040' && c <= '\u9fff');

    /// <summary>
    /// Each row gives the table to replace, its broken text and a fragment the log line must
    /// contain. Apart from the two literal texts, the rows edit the built-in table and leave the
    /// rest of it sound, so the fault reported is the one introduced.
    /// </summary>
    public static IEnumerable<object[]> BrokenTables()
    {
        string animal = BuiltInTables.Get("Settings/Animal"), item = BuiltInTables.Get("Settings/Item"), isl = BuiltInTables.Get("Settings/Island");
        // Parses the text anew on each call, so one row's edit cannot leak into the next.
        string Edit(string json, Action<JsonArray> edit) { var a = JsonNode.Parse(json)!.AsArray(); edit(a); return a.ToJsonString(); }
        yield return new object[] { "animal", "[{\"id\": 1,", "not a valid JSON array" };
        yield return new object[] { "animal", Edit(animal, a => a.RemoveAt(19)), "19 kinds" };
        // Swaps the ids of kinds 4 and 5. The count and the set of ids stay right, so only a check
        // of each row's position finds it; the row number in the message counts from 0.
        yield return new object[] { "animal", Edit(animal, a => { a[3]!["id"] = 5; a[4]!["id"] = 4; }), "row 3 has kind id 5" };
        yield return new object[] { "animal", Edit(animal, a => a[0]!["coin_get_factor"] = 0), "factor" };
        // 100 to the fifth power is already 10,000,000,000, past int's limit of 2,147,483,647.
        yield return new object[] { "animal", Edit(animal, a => a[19]!["coin_need_factor"] = 100), "int range" };
        yield return new object[] { "item", Edit(item, a => a[0]!["id"] = 1), "row 0 has item id 1" };
        yield return new object[] { "item", "{\"id\": 2}", "not a valid JSON array" };
        yield return new object[] { "island", Edit(isl, a => a.RemoveAt(9)), "9 island levels" };
        yield return new object[] { "island", Edit(isl, a => a[2]!["fever_bonus_coin"]!.AsArray().Add(1)), "5 fever bonus values" };
        yield return new object[] { "island", Edit(isl, a => a[2]!["flower"]![0]!["type"] = 3), "flower type 3" };
        // Trees are counted over all levels together: the built-in table has 6, so one more on
        // level 10 makes 7. The next row does the same for flower beds, from 2 to 3.
        yield return new object[] { "island", Edit(isl, a => a[9]!["tree"]!.AsArray().Add(new JsonObject { ["type"] = 1, ["x"] = 0, ["y"] = 0 })), "7 trees" };
        yield return new object[] { "island", Edit(isl, a => a[4]!["flower"] = new JsonArray(new JsonObject { ["type"] = 1, ["x"] = 0, ["y"] = 0 })), "3 flower beds" };
        yield return new object[] { "island", Edit(isl, a => a[7]!["pond"]![0]!["type"] = 4), "pond type 4" };
        // Appear points come from trees and ponds, and level 1 has no earlier rows to draw on, so
        // emptying both leaves it with none.
        yield return new object[] { "island", Edit(isl, a => { a[0]!["tree"] = new JsonArray(); a[0]!["pond"] = new JsonArray(); }), "no point where tanukis come out" };
        // The expected fault is about the position, not the JSON, so the loader has to read the
        // string "NaN" as a float and reject it in its own check.
        yield return new object[] { "island", Edit(isl, a => a[1]!["tree"]![0]!["x"] = "NaN"), "level 2 has a position that is not a number" };
        yield return new object[] { "island", Edit(isl, a => a[5]!["fever_bonus_coin"]![2] = -10), "level 6 has a negative fever bonus" };
    }

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_table_that_breaks_the_rules_falls_back_to_the_built_in_one_with_one_line(string table, string text, string fault)
    {
        using var w = new DataWorld();
        // Only the table under test gets a text; the other two are null and load silently, so the
        // single log line belongs to the broken one.
        CommonData.LoadTables(table == "animal" ? text : null, table == "item" ? text : null, table == "island" ? text : null);
        Assert.Equal(20, CommonData.animals.Length);
        Assert.Equal(19, CommonData.items.Length);
        Assert.Equal(10, CommonData.island.Length);
        // Arrays inside a tuple compare by reference, so the contents are compared as JSON text.
        // This proves that no part of the broken table was kept, which the lengths alone would
        // not.
        var tables = (JsonHelper.ToJson(CommonData.animals, false), JsonHelper.ToJson(CommonData.items, false), JsonHelper.ToJson(CommonData.island, false));
        CommonData.LoadTables(null, null, null);
        Assert.Equal((JsonHelper.ToJson(CommonData.animals, false), JsonHelper.ToJson(CommonData.items, false), JsonHelper.ToJson(CommonData.island, false)), tables);
        var line = Assert.Single(w.LogLines); // from the broken text only: the built-in tables load silently
        Assert.Contains(fault, line);
        Assert.Contains("built-in", line);
    }

    [Fact]
    public void A_sound_remote_table_replaces_the_built_in_one_whole()
    {
        using var w = new DataWorld();
        var a = JsonNode.Parse(BuiltInTables.Get("Settings/Animal"))!.AsArray();
        a[0]!["name"] = "テストたぬき";
        a[0]!["extra_member"] = 5; // unknown members are ignored
        CommonData.LoadTables(a.ToJsonString(), "", null);
        Assert.Equal("テストたぬき", CommonData.animals[0].name);
        Assert.Equal(19, CommonData.items.Length);
        Assert.Empty(w.LogLines);
    }

    [Fact]
    public void Lottery_weighs_invited_kinds_and_counts_an_item_bonus_once()
    {
        using var w = new DataWorld();
        var s = w.FreshGame();
        // Index 2 is kind 3. The lottery's borders are running totals: kind 1 weighs 100, and kind
        // 3 weighs 130 with item 3 on a stump, so the borders are 100 and 230.
        s.animalWrap!.animals[2].isMeet = 1;
        s.animalWrap.animals[2].level = 3;
        s.animalWrap.animals[2].meetCount = 7;
        s.stump2ItemId = 3;
        CommonData.MakeLottey();
        Assert.Equal(230, CommonData.lotteyBorder);
        Assert.Equal((1, 100, CommonData.animals[0].coinGet(1), 0), Entry(0));
        // Entries are packed: kind 2 is not invited, so kind 3 takes slot 1 and the slot after it
        // stays at its default.
        Assert.Equal((3, 230, CommonData.animals[2].coinGet(3), 7), Entry(1));
        Assert.Equal(default, CommonData.lottey[2]);

        s.stump3ItemId = 3; // the same item on a second stump adds nothing more
        s.stump1ItemId = 1;
        CommonData.MakeLottey();
        // Item 1 raises kind 1 from 100 to 130, and kind 3 stays at 130 despite its two stumps:
        // 130 + 130 = 260. The table changes only because MakeLottey ran again after the stumps
        // were set.
        Assert.Equal(260, CommonData.lotteyBorder);
        Assert.Equal(130, CommonData.lottey[0].border);

        static (int, int, int, int) Entry(int i) => (CommonData.lottey[i].id, CommonData.lottey[i].border, CommonData.lottey[i].coinGet, CommonData.lottey[i].meetCount);
    }

    [Fact]
    public void Appear_points_use_only_the_largest_pond_reached_after_its_rows_trees()
    {
        using var w = new DataWorld();
        IslandData Row(int level, IslandDataTree[] trees, params IslandDataPond[] ponds) => new()
        {
            level = level, tree = trees, pond = ponds, fever_bonus_coin = new[] { 1, 2, 3, 4 }, animal_max = 3,
        };
        IslandDataPond Pond(int type, float x) => new() { type = type, appear = new[] { new IslandDataPondAppear { x = x, y = -3 } } };
        // Assigned directly, not through LoadTables, whose check on the number of levels would
        // refuse a table of three rows.
        CommonData.island = new[]
        {
            Row(1, new[] { new IslandDataTree { x = -3, y = 4 } }, Pond(1, 1)),
            Row(2, new[] { new IslandDataTree { x = 3, y = 4 } }, Pond(2, 2), Pond(2, 2.5f)),
            Row(3, new[] { new IslandDataTree { x = 0, y = 5 } }, Pond(3, 3)),
        };
        CommonData._storageAll = StorageAll.CreateNew(DateTime.Now);
        CommonData._storageAll.islandLevel = 2;
        var pts = CommonData.getIslandAppearPointList();
        // At level 2 the trees of rows 1 and 2 come first, as place 1. The type 1 pond gives way
        // to type 2, and both ponds of that type remain, as place 2. Row 3 is not reached, so its
        // tree and pond add nothing.
        Assert.Equal(new[] { (1, -3f), (1, 3f), (2, 2f), (2, 2.5f) }, pts.Select(p => (p.place, p.position.X)));
    }
}
