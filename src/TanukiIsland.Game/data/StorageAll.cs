using TanukiIsland.Engine;

namespace TanukiIsland.Game.Data;

/// <summary>
/// The player's save record. Members are written in declaration order and read by name; a
/// member missing from a file keeps the value of a new record. Flags are ints (1 yes, 0 no).
/// </summary>
[Serializable]
public sealed class StorageAll
{
    /// <summary>Local time of the last save, in the current culture's general date-and-time pattern.</summary>
    public string saveDateTime = "";
    /// <summary>Coins held, 0 to <see cref="Const.COIN_MAX"/>, exact.</summary>
    public long coin;
    public int islandLevel = 1;
    public int acornEnergy = Const.ACORN_ENERGY_MAX;
    /// <summary>Kept in the record; not used by the game.</summary>
    public int appearSpeed;
    public float allHealingTime;
    public float goldLeafTime;
    public float baloonNaturalReuseTime;
    public float baloonButtonReuseTime;
    public int stump1ItemId;
    public int stump2ItemId;
    public int stump3ItemId;
    public int isSettingBgm = 1;
    public int isSettingSe = 1;
    public int isSettingVibration;
    public int isSettingNotice = 1;
    /// <summary>Kept in the record; not used by the game.</summary>
    public int isAttAndNotice;
    public int isWatchedED;
    public int isBootBalloon;
    public int isRewordBalloonGet;
    public int spawnLevelIndex = 1;
    public float spawnPopLevelGaugeVolume;
    /// <summary>Holder of the 20 per-kind entries; entry i is the kind with id i + 1.</summary>
    public StorageAnimalWrap? animalWrap;

    /// <summary>A new record: kind 1 invited, everything else at its start value.</summary>
    public static StorageAll CreateNew(DateTime now)
    {
        var s = new StorageAll
        {
            saveDateTime = CommonData.FormatSaveTime(now),
            animalWrap = new StorageAnimalWrap { animals = new StorageAnimal[Const.ANIMAL_MAX] },
        };
        for (int i = 0; i < Const.ANIMAL_MAX; i++)
            s.animalWrap.animals[i] = new StorageAnimal { id = i + 1, level = 1 };
        s.animalWrap.animals[0].isMeet = 1;
        return s;
    }

    /// <summary>
    /// Why the record cannot be one this game wrote, or null when it is sound: its structure
    /// first, then every value the game keeps in a range. The texts and unused members are not checked.
    /// </summary>
    public string? Fault() => StructureFault() ?? RangeFault();

    /// <summary>Faults no repair can mend: no save time, or kind entries missing or out of order.</summary>
    public string? StructureFault()
    {
        if (saveDateTime == null) return "no save time";
        var list = animalWrap?.animals;
        if (list == null) return "no kind entries";
        if (list.Length != Const.ANIMAL_MAX) return $"{list.Length} kind entries, {Const.ANIMAL_MAX} expected";
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i] == null) return $"kind entry {i} missing";
            if (list[i].id != i + 1) return $"kind entry {i} has id {list[i].id}";
        }
        return null;
    }

    /// <summary>The first value outside the range the game keeps it in, or null.</summary>
    public string? RangeFault()
    {
        if (coin < 0 || coin > Const.COIN_MAX) return $"coin {coin} out of range";
        if (islandLevel < 1 || islandLevel > Const.ISLAND_LEVEL_MAX) return $"island level {islandLevel} out of range";
        if (acornEnergy < 0 || acornEnergy > Const.ACORN_ENERGY_MAX) return $"acorn energy {acornEnergy} out of range";
        if (!float.IsFinite(allHealingTime) || !float.IsFinite(goldLeafTime) || !float.IsFinite(baloonNaturalReuseTime)
            || !float.IsFinite(baloonButtonReuseTime) || !float.IsFinite(spawnPopLevelGaugeVolume))
            return "a timer is not a number";
        foreach (var stump in new[] { stump1ItemId, stump2ItemId, stump3ItemId })
            if (stump < 0 || stump > Const.ANIMAL_MAX) return $"stump item {stump} out of range";
        foreach (var (flag, name) in Flags())
            if (flag is not (0 or 1)) return $"{name} {flag} is not a flag";
        if (spawnLevelIndex < 0 || spawnLevelIndex > SPAWN_LEVEL_MAX) return $"spawn level {spawnLevelIndex} out of range";
        foreach (var a in animalWrap?.animals ?? Array.Empty<StorageAnimal>())
        {
            if (a == null) continue;
            if (a.isMeet is not (0 or 1) || a.isItemGet is not (0 or 1) || a.isItemSet is not (0 or 1))
                return $"kind {a.id} has a flag that is not 0 or 1";
            if (a.meetCount < 0) return $"kind {a.id} friendship {a.meetCount} negative";
            if (a.level < 1 || a.level > Const.ANIMAL_LEVEL_MAX) return $"kind {a.id} level {a.level} out of range";
        }
        return null;
    }

    /// <summary>
    /// Mends the record into one the game can use and lists what was mended (empty when it was
    /// sound): no save time reads as none; the kind entries are matched by id, a missing kind
    /// taking the values of a new record and an extra or unknown one dropped; then every value is
    /// brought into its range.
    /// </summary>
    public List<string> Repair()
    {
        var done = new List<string>();
        if (saveDateTime == null)
        {
            saveDateTime = "";
            done.Add("no save time");
        }
        var structure = StructureFault();
        if (structure != null && structure != "no save time")
        {
            var fresh = CreateNew(Platform.Now).animalWrap!.animals;
            var slots = new StorageAnimal?[Const.ANIMAL_MAX];
            var list = animalWrap?.animals ?? Array.Empty<StorageAnimal>();
            int dropped = 0;
            foreach (var a in list)
            {
                if (a != null && a.id >= 1 && a.id <= Const.ANIMAL_MAX && slots[a.id - 1] == null) slots[a.id - 1] = a;
                else dropped++;
            }
            int added = 0;
            for (int i = 0; i < slots.Length; i++)
                if (slots[i] == null) { slots[i] = fresh[i]; added++; }
            animalWrap ??= new StorageAnimalWrap();
            animalWrap.animals = slots!;
            done.Add($"{structure}: {added} kinds from a new record, {dropped} entries dropped");
        }
        var range = RangeFault();
        if (range != null)
        {
            ClampToRanges();
            done.Add(range);
        }
        return done;
    }

    /// <summary>Highest spawn level (0 stands for a new game's level before its first change).</summary>
    public const int SPAWN_LEVEL_MAX = 5;

    /// <summary>Brings every value back into the range the game keeps it in (flags other than 0 count as 1).</summary>
    public void ClampToRanges()
    {
        coin = Math.Clamp(coin, 0, Const.COIN_MAX);
        islandLevel = Math.Clamp(islandLevel, 1, Const.ISLAND_LEVEL_MAX);
        acornEnergy = Math.Clamp(acornEnergy, 0, Const.ACORN_ENERGY_MAX);
        static float Finite(float f) => float.IsFinite(f) ? f : 0f;
        allHealingTime = Finite(allHealingTime);
        goldLeafTime = Finite(goldLeafTime);
        baloonNaturalReuseTime = Finite(baloonNaturalReuseTime);
        baloonButtonReuseTime = Finite(baloonButtonReuseTime);
        spawnPopLevelGaugeVolume = Finite(spawnPopLevelGaugeVolume);
        static int Stump(int id) => id < 0 || id > Const.ANIMAL_MAX ? 0 : id;
        stump1ItemId = Stump(stump1ItemId);
        stump2ItemId = Stump(stump2ItemId);
        stump3ItemId = Stump(stump3ItemId);
        static int Flag(int f) => f != 0 ? 1 : 0;
        isSettingBgm = Flag(isSettingBgm);
        isSettingSe = Flag(isSettingSe);
        isSettingVibration = Flag(isSettingVibration);
        isSettingNotice = Flag(isSettingNotice);
        isWatchedED = Flag(isWatchedED);
        isBootBalloon = Flag(isBootBalloon);
        isRewordBalloonGet = Flag(isRewordBalloonGet);
        spawnLevelIndex = Math.Clamp(spawnLevelIndex, 0, SPAWN_LEVEL_MAX);
        foreach (var a in animalWrap?.animals ?? Array.Empty<StorageAnimal>())
        {
            if (a == null) continue;
            a.isMeet = Flag(a.isMeet);
            a.isItemGet = Flag(a.isItemGet);
            a.isItemSet = Flag(a.isItemSet);
            a.meetCount = Math.Max(a.meetCount, 0);
            a.level = Math.Clamp(a.level, 1, Const.ANIMAL_LEVEL_MAX);
        }
    }

    private (int, string)[] Flags() => new[]
    {
        (isSettingBgm, nameof(isSettingBgm)), (isSettingSe, nameof(isSettingSe)),
        (isSettingVibration, nameof(isSettingVibration)), (isSettingNotice, nameof(isSettingNotice)),
        (isWatchedED, nameof(isWatchedED)), (isBootBalloon, nameof(isBootBalloon)),
        (isRewordBalloonGet, nameof(isRewordBalloonGet)),
    };
}

/// <summary>Holder of the per-kind entries (its own JSON object with member "animals").</summary>
[Serializable]
public sealed class StorageAnimalWrap
{
    public StorageAnimal[] animals = Array.Empty<StorageAnimal>();
}

/// <summary>Progress of one tanuki kind.</summary>
[Serializable]
public sealed class StorageAnimal
{
    /// <summary>Counts one paid visit; friendship stops at the largest count instead of wrapping.</summary>
    public void CountVisit()
    {
        if (meetCount < int.MaxValue) meetCount = Math.Max(meetCount, 0) + 1;
    }

    public int id;
    /// <summary>Invited: the kind may appear.</summary>
    public int isMeet;
    /// <summary>Friendship: paid visits of the kind.</summary>
    public int meetCount;
    public int level = 1;
    public int isItemGet;
    public int isItemSet;
}
