/*
 * Compares the saved values and the live scene with fixed limits and with each other, and turns
 * the first mismatch into a line of text. The autoplayer calls it after a frame that neither threw
 * nor logged an error, and a non-null result becomes the run's failure. Saved data is tested
 * first, then the spawner's counters against a recount of its list, then which spawn sequences and
 * balloons may exist in the current mode and state. It only reads shared game state, so a broken
 * rule is reported and not repaired.
 */
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Autoplay;

/// <summary>
/// The rules that must hold after every frame of play. <see cref="Check"/> allocates nothing while
/// they hold; the first broken rule comes back as one line naming it and the values.
/// </summary>
public static class Invariants
{
    /// <summary>
    /// Head count limit for FEVER mode alone; NORMAL mode is held to CommonData.animalMax instead.
    /// </summary>
    public const int FEVER_TANUKI_MAX = 20;

    public static string? Check()
    {
        var s = CommonData._storageAll;
        // Without loaded storage these rules are skipped, and the scene rules below still run.
        if (s != null)
        {
            if (s.coin < 0 || s.coin > Const.COIN_MAX) return $"coin {s.coin} outside 0..{Const.COIN_MAX}";
            if (s.acornEnergy < 0 || s.acornEnergy > Const.ACORN_ENERGY_MAX) return $"acornEnergy {s.acornEnergy} outside 0..{Const.ACORN_ENERGY_MAX}";
            if (s.islandLevel < 1 || s.islandLevel > Const.ISLAND_LEVEL_MAX) return $"islandLevel {s.islandLevel} outside 1..{Const.ISLAND_LEVEL_MAX}";
            if (!Flag(s.isSettingBgm)) return $"isSettingBgm is {s.isSettingBgm}";
            if (!Flag(s.isSettingSe)) return $"isSettingSe is {s.isSettingSe}";
            if (!Flag(s.isSettingVibration)) return $"isSettingVibration is {s.isSettingVibration}";
            if (!Flag(s.isSettingNotice)) return $"isSettingNotice is {s.isSettingNotice}";
            if (!Flag(s.isAttAndNotice)) return $"isAttAndNotice is {s.isAttAndNotice}";
            if (!Flag(s.isWatchedED)) return $"isWatchedED is {s.isWatchedED}";
            if (!Flag(s.isBootBalloon)) return $"isBootBalloon is {s.isBootBalloon}";
            if (!Flag(s.isRewordBalloonGet)) return $"isRewordBalloonGet is {s.isRewordBalloonGet}";
            var kinds = s.animalWrap?.animals;
            if (kinds != null)
                for (int i = 0; i < kinds.Length; i++)
                {
                    var k = kinds[i];
                    // Must come before the field reads below, which would throw on a null entry.
                    if (k == null) return $"kind entry {i} is missing";
                    if (!Flag(k.isMeet)) return $"kind {k.id} isMeet is {k.isMeet}";
                    if (!Flag(k.isItemGet)) return $"kind {k.id} isItemGet is {k.isItemGet}";
                    if (!Flag(k.isItemSet)) return $"kind {k.id} isItemSet is {k.isItemSet}";
                    if (k.meetCount < 0) return $"kind {k.id} meetCount is {k.meetCount}";
                    if (k.level < 1 || k.level > Const.ANIMAL_LEVEL_MAX) return $"kind {k.id} level {k.level} outside 1..{Const.ANIMAL_LEVEL_MAX}";
                }
        }

        var spawner = GameManager.instance?.animalSpawner;
        // Ends the whole check, so the balloon count at the bottom is also skipped while there is
        // no live spawner.
        if (spawner == null || spawner.IsDestroyed) return null;
        int limit = CommonData.animalMax;
        if (spawner.popCount < 0 || spawner.popCount > limit) return $"popCount {spawner.popCount} outside 0..{limit}";
        if (spawner.holdingCount < 0) return $"holdingCount {spawner.holdingCount} is negative";
        int held = 0, alive = 0;
        var list = spawner.AppearCharaList;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            // The list can still hold destroyed tanukis; counting them would raise the totals
            // wrongly.
            if (o == null || o.IsDestroyed) continue;
            alive++;
            if (o.GetComponent<AnimalController>() is { isHolding: true }) held++;
        }
        // The counter must match the recount exactly: a holdingCount of 1 with no live tanuki held
        // fails here.
        if (spawner.holdingCount != held) return $"holdingCount {spawner.holdingCount} but {held} tanukis are held";
        // Modes other than FEVER and NORMAL have no limit on live tanukis.
        if (spawner.CurrentMode == AnimalSpawner.SpawnMode.FEVER && alive > FEVER_TANUKI_MAX)
            return $"{alive} fever tanukis, at most {FEVER_TANUKI_MAX}";
        if (spawner.CurrentMode == AnimalSpawner.SpawnMode.NORMAL && alive > limit)
            return $"{alive} tanukis on the island, at most {limit}";

        // One normal spawn sequence at most, and the fever's own only while a fever plays or finishes.
        var mode = spawner.CurrentMode;
        var state = GameManager.instance?.CurrentState;
        // The CLEAR state is exempt, so a fever sequence may still run there in any mode.
        if (spawner.IsFeverSpawning && !(mode is AnimalSpawner.SpawnMode.FEVER or AnimalSpawner.SpawnMode.FEVERRESULT)
            && state != GameManager.GameState.CLEAR)
            return $"the fever's spawn sequence runs in mode {mode}";
        // Applies only while isRunning is false; at the title with isRunning true, spawning
        // passes.
        if (state == GameManager.GameState.TITLE && GameManager.instance is { isRunning: false } && (spawner.IsNormalSpawning || spawner.IsFeverSpawning))
            return "a spawn sequence runs at the title";
        // The or-patterns bind tighter than &&, so both modes need the balloon tests too.
        if (mode is AnimalSpawner.SpawnMode.FEVER or AnimalSpawner.SpawnMode.FEVERRESULT && GameManager.instance?.feverBalloon is { } fb
            && fb.CurrentPhase is FeverBalloon.Phase.DESCENDING or FeverBalloon.Phase.BOBBING && !fb.IsDestroyed)
            return "a balloon comes down during fever time";

        var balloon = GameManager.instance?.feverBalloon;
        if (balloon != null && !balloon.IsDestroyed)
        {
            int n = 0;
            var ch = balloon.Transform.Children;
            for (int i = 0; i < ch.Count; i++)
            {
                var o = ch[i].Owner;
                if (o.IsDestroyed) continue;
                // Both names share one count, so one balloon beside one bundle gives 2 and fails.
                if (o.Name is "balloon" or "fireWoodBundle") n++;
            }
            if (n > 1) return $"{n} balloons and bundles at once";
        }
        return null;
    }

    /// <summary>
    /// Flags are stored as ints, so a value such as 2 or -1 is possible and counts as broken.
    /// </summary>
    private static bool Flag(int v) => v is 0 or 1;
}
