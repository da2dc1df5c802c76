using System.Numerics;
using System.Text.Json;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Data;

/// <summary>
/// The static holder of game data: the three tables and the tanuki lottery, the run-time
/// values of the island, and the save record (see CommonData.Storage.cs and CommonData.Files.cs).
/// Main thread only. <see cref="Reset"/> returns every static to its program-start value.
/// </summary>
public static partial class CommonData
{
    // ---- tables (set once at start-up by LoadTables) ----
    public static AnimalData[] animals = Array.Empty<AnimalData>();
    public static IslandData[] island = Array.Empty<IslandData>();
    public static ItemData[] items = Array.Empty<ItemData>();

    // ---- lottery ----
    /// <summary>Entries 0 to count − 1 are valid; the rest stay all zero.</summary>
    public static TblLotteryAnimal[] lottey = new TblLotteryAnimal[Const.ANIMAL_MAX];
    /// <summary>Total weight of the lottery (the border of its last valid entry).</summary>
    public static int lotteyBorder;

    /// <summary>Lottery weight of an invited kind, and the extra weight when its item stands on a stump.</summary>
    public const int LOTTERY_WEIGHT = 100;
    public const int LOTTERY_ITEM_BONUS = 30;

    // ---- run-time values ----
    /// <summary>Largest number of tanukis on the island at once (set by island construction).</summary>
    public static int animalMax;
    /// <summary>Number of usable stumps, 0 to 3 (set by island construction).</summary>
    public static int stumpMax;
    /// <summary>Seconds of in-game play since the last touch.</summary>
    public static float sleepTime;
    /// <summary>Seconds of golden time left; 0 when none runs.</summary>
    public static float goldenTime;

    /// <summary>Returns every static of the data layer to its program-start value (tests and restarts).</summary>
    public static void Reset()
    {
        animals = Array.Empty<AnimalData>();
        island = Array.Empty<IslandData>();
        items = Array.Empty<ItemData>();
        lottey = new TblLotteryAnimal[Const.ANIMAL_MAX];
        lotteyBorder = 0;
        animalMax = 0;
        stumpMax = 0;
        sleepTime = 0f;
        goldenTime = 0f;
        _storageAll = null;
        acornRecoverSecondsForCatchUp = 0;
        lastLoadOutcome = LoadOutcome.None;
        saveBlockedReason = null;
        lastSaveFailed = false;
        ClearKeyCache();
        FileWriter = DataFileWriter.Default;
    }

    private static Task? _warmUp;

    /// <summary>
    /// Runs the table parsing, record encryption and JSON paths once on a worker thread, on
    /// throwaway data, so that the first parse, load and save on the main thread do not pay for
    /// compiling them. Touches no game state; started once per process (the remote read starts it).
    /// </summary>
    public static Task WarmUpAsync()
    {
        var t = _warmUp;
        if (t != null) return t;
        t = Task.Run(WarmUp);
        return Interlocked.CompareExchange(ref _warmUp, t, null) ?? t;
    }

    private static void WarmUp()
    {
        try
        {
            TryParseTable<AnimalData>(BuiltInTables.Get(BuiltInTables.AnimalPath), TableValidation.CheckAnimals, out _);
            TryParseTable<ItemData>(BuiltInTables.Get(BuiltInTables.ItemPath), TableValidation.CheckItems, out _);
            TryParseTable<IslandData>(BuiltInTables.Get(BuiltInTables.IslandPath), rows =>
            {
                TableValidation.Normalise(rows);
                return TableValidation.CheckIslands(rows);
            }, out _);
            var record = StorageAll.CreateNew(Platform.Now);
            var cipher = EncryptData(JsonHelper.ToJsonUtf8(record, prettyPrint: true), DEF_STORAGE_PASS, DEF_STORAGE_SALT);
            Checksum(cipher);
            JsonHelper.FromJsonObject<StorageAll>(DecryptLenient(cipher, DEF_STORAGE_PASS, DEF_STORAGE_SALT))?.Fault();
            JsonHelper.ToJson(record, prettyPrint: false);
            ElapsedSeconds(record.saveDateTime, Platform.Now);
            // The file steps too, on a scratch file outside the data folder.
            var scratch = Path.Combine(Path.GetTempPath(), $"tanuki-warmup-{Environment.ProcessId}-{Guid.NewGuid():N}");
            try
            {
                WriteAtomic(scratch, cipher, Platform.Now, DataFileWriter.Default);
                WriteAtomic(scratch, cipher, Platform.Now, DataFileWriter.Default);
                Examine(scratch, ReadChecksums(scratch));
            }
            finally
            {
                foreach (var suffix in new[] { "", BackupSuffix, ChecksumSuffix })
                    try { File.Delete(scratch + suffix); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No scratch file could be written: only the file steps stay cold.
        }
        catch (Exception e)
        {
            Log.Warn($"warm-up failed ({e.GetType().Name}); the first load and save will be slower");
        }
    }

    // ---------------------------------------------------------------- tables

    /// <summary>
    /// Parses the three tables, in the order animals, items, islands. An empty text takes the
    /// built-in table; a text that is not valid JSON or breaks the table rules also takes the
    /// built-in table, with one log line naming the fault.
    /// </summary>
    public static void LoadTables(string? animalJson, string? itemJson, string? islandJson)
    {
        animals = ParseTable<AnimalData>(BuiltInTables.AnimalPath, animalJson, TableValidation.CheckAnimals);
        items = ParseTable<ItemData>(BuiltInTables.ItemPath, itemJson, TableValidation.CheckItems);
        island = ParseTable<IslandData>(BuiltInTables.IslandPath, islandJson, rows =>
        {
            TableValidation.Normalise(rows);
            return TableValidation.CheckIslands(rows);
        });
    }

    /// <summary>Parses one table text and checks it; the fault, or null with the rows when it is sound.</summary>
    public static string? TryParseTable<T>(string text, Func<T[]?, string?> check, out T[] rows)
    {
        rows = Array.Empty<T>();
        T[]? parsed;
        try
        {
            parsed = JsonHelper.FromJson<T>(text);
        }
        catch (JsonException e)
        {
            // Positions on the first line count from the start of the text, not of the wrapper.
            var position = e.BytePositionInLine + 1 - (e.LineNumber == 0 ? JsonHelper.WrapPrefix.Length : 0);
            return $"not a valid JSON array of rows (line {e.LineNumber + 1}, position {position})";
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            // The reader's own words: half a character in a text, a member of the wrong kind.
            return $"not a table ({e.Message.TrimEnd('.')})";
        }
        var fault = check(parsed);
        if (fault != null) return fault;
        rows = parsed!;
        return null;
    }

    private static T[] ParseTable<T>(string path, string? text, Func<T[]?, string?> check)
    {
        if (!string.IsNullOrEmpty(text))
        {
            var fault = TryParseTable(text, check, out var rows);
            if (fault == null) return rows;
            Log.Warn($"table {path} from the configuration: {fault}; using the built-in table");
        }
        var builtInFault = TryParseTable(BuiltInTables.Get(path), check, out var builtIn);
        if (builtInFault != null) throw new InvalidDataException($"built-in table {path}: {builtInFault}");
        return builtIn;
    }

    // ---------------------------------------------------------------- lottery

    /// <summary>
    /// Rebuilds the lottery from the save record: every invited kind weighs 100, and 30 more
    /// when its item stands on any stump (counted once).
    /// </summary>
    public static void MakeLottey()
    {
        var s = _storageAll;
        lotteyBorder = 0;
        if (s?.animalWrap?.animals == null) return;
        int count = 0;
        foreach (var e in s.animalWrap.animals)
        {
            if (e.isMeet == 0) continue;
            if (count >= lottey.Length) break;
            lotteyBorder += LOTTERY_WEIGHT;
            if (s.stump1ItemId == e.id || s.stump2ItemId == e.id || s.stump3ItemId == e.id)
                lotteyBorder += LOTTERY_ITEM_BONUS;
            int index = e.id - 1;
            lottey[count] = new TblLotteryAnimal
            {
                id = e.id,
                border = lotteyBorder,
                coinGet = index >= 0 && index < animals.Length ? animals[index].coinGet(e.level) : 0,
                meetCount = e.meetCount,
            };
            count++;
        }
    }

    // ---------------------------------------------------------------- appear points

    /// <summary>
    /// The appear points at the current island level: for each island row up to the level, in
    /// table order, its trees and then the appear points of its ponds of the largest pond type reached.
    /// </summary>
    public static List<TblAppearPoint> getIslandAppearPointList()
    {
        int level = _storageAll?.islandLevel ?? 1;
        int pondType = 0;
        foreach (var row in island)
        {
            if (row.level > level) continue;
            foreach (var p in row.pond) pondType = Math.Max(pondType, p.type);
        }
        var list = new List<TblAppearPoint>();
        foreach (var row in island)
        {
            if (row.level > level) continue;
            foreach (var t in row.tree)
                list.Add(new TblAppearPoint(TblAppearPoint.PLACE_TREE, new Vector2(t.x, t.y)));
            foreach (var p in row.pond)
            {
                if (p.type != pondType) continue;
                foreach (var a in p.appear)
                    list.Add(new TblAppearPoint(TblAppearPoint.PLACE_POND, new Vector2(a.x, a.y)));
            }
        }
        return list;
    }
}
