using System.Globalization;

namespace TanukiIsland.Game;

/// <summary>Names of the configuration keys, in the order they are read.</summary>
public static class RemoteConfigKeys
{
    public const string ISLAND_JSON = "ISLAND_JSON";
    public const string ANIMAL_JSON = "ANIMAL_JSON";
    public const string ITEM_JSON = "ITEM_JSON";
    public const string INTERSTITIAL_REDRAW_INTERVAL = "INTERSTITIAL_REDRAW_INTERVAL";
    public const string BALLOON_APPEAR_ANIMAL_MEET_COUNT = "BALLOON_APPEAR_ANIMAL_MEET_COUNT";
    public const string BALOON_NATURAL_REUSE_TIME = "BALOON_NATURAL_REUSE_TIME";
    public const string BALOON_REWARD_BUTTON_REUSE_TIME = "BALOON_REWARD_BUTTON_REUSE_TIME";
    public const string FEVER_TIME = "FEVER_TIME";
    public const string GOLD_LEAF_REUSE_TIME = "GOLD_LEAF_REUSE_TIME";
    public const string GOLDEN_TIME = "GOLDEN_TIME";
    public const string ACORN_ONE_ENERGY_RECOVER_TIME = "ACORN_ONE_ENERGY_RECOVER_TIME";
    public const string ACORN_REWARD_BUTTON_REUSE_TIME = "ACORN_REWARD_BUTTON_REUSE_TIME";
    public const string ACORN_NATURAL_DECREASE_LEVEL_1 = "ACORN_NATURAL_DECREASE_LEVEL_1";
    public const string ACORN_NATURAL_DECREASE_LEVEL_2 = "ACORN_NATURAL_DECREASE_LEVEL_2";
    public const string ACORN_NATURAL_DECREASE_LEVEL_3 = "ACORN_NATURAL_DECREASE_LEVEL_3";
    public const string ACORN_NATURAL_DECREASE_LEVEL_4 = "ACORN_NATURAL_DECREASE_LEVEL_4";
    public const string ACORN_NATURAL_DECREASE_LEVEL_5 = "ACORN_NATURAL_DECREASE_LEVEL_5";

    public static readonly IReadOnlyList<string> Tables = new[] { ISLAND_JSON, ANIMAL_JSON, ITEM_JSON };

    /// <summary>The nine keys that hold whole numbers.</summary>
    public static readonly IReadOnlyList<string> Integers = new[]
    {
        INTERSTITIAL_REDRAW_INTERVAL, BALLOON_APPEAR_ANIMAL_MEET_COUNT, BALOON_NATURAL_REUSE_TIME,
        BALOON_REWARD_BUTTON_REUSE_TIME, FEVER_TIME, GOLD_LEAF_REUSE_TIME, GOLDEN_TIME,
        ACORN_ONE_ENERGY_RECOVER_TIME, ACORN_REWARD_BUTTON_REUSE_TIME,
    };

    /// <summary>The five gauge drains, which may have a fraction.</summary>
    public static readonly IReadOnlyList<string> Decimals = new[]
    {
        ACORN_NATURAL_DECREASE_LEVEL_1, ACORN_NATURAL_DECREASE_LEVEL_2, ACORN_NATURAL_DECREASE_LEVEL_3,
        ACORN_NATURAL_DECREASE_LEVEL_4, ACORN_NATURAL_DECREASE_LEVEL_5,
    };

    public static IEnumerable<string> All => Tables.Concat(Integers).Concat(Decimals);
}

/// <summary>
/// Default tuning values: what the built-in configuration serves, and what a value takes when
/// the service has none for it or one that is not positive (every one of the fourteen is a
/// length, a count or a rate that a reader divides by, counts down from or waits for).
/// </summary>
public static class TuningDefaults
{
    /// <summary>
    /// Three minutes between menu interstitials: the menu is opened often in a session (every
    /// purchase), and an advert on every other close would drive players away.
    /// </summary>
    public const long INTERSTITIAL_REDRAW_INTERVAL = 180;
    /// <summary>
    /// Balloons unlock on the 30th paid visit of a run: about three to five minutes into the
    /// first session, once the player has learned the tap-and-bonfire loop.
    /// </summary>
    public const int BALLOON_APPEAR_ANIMAL_MEET_COUNT = 30;
    public const long BALOON_NATURAL_REUSE_TIME = (long)Const.BALOON_NATURAL_REUSE_TIME;
    public const long BALOON_REWARD_BUTTON_REUSE_TIME = (long)Const.BALOON_BUTTON_REUSE_TIME;
    public const long FEVER_TIME = (long)Const.FEVER_TIME;
    public const long GOLD_LEAF_REUSE_TIME = (long)Const.GOLD_LEAF_TIME;
    public const long GOLDEN_TIME = (long)Const.GOLDEN_TIME;
    public const int ACORN_ONE_ENERGY_RECOVER_TIME = Const.ACORN_ONE_ENERGY_RECOVER_SECOUND;
    public const long ACORN_REWARD_BUTTON_REUSE_TIME = (long)Const.ALL_HEALING_TIME;

    /// <summary>
    /// Spawn gauge drain per frame at spawn levels 1 to 5 (the gauge holds 35; 14 acorns fill
    /// it; at 60 frames a second). A full gauge lasts about 73, 58, 47, 36 and 29 seconds.
    /// Holding level 5 costs about 29 acorns a minute against 6.7 regained, so a full store of
    /// 200 buys roughly five minutes at the top speed and then refills in half an hour.
    /// </summary>
    public const float ACORN_NATURAL_DECREASE_LEVEL_1 = 0.008f;
    public const float ACORN_NATURAL_DECREASE_LEVEL_2 = 0.01f;
    public const float ACORN_NATURAL_DECREASE_LEVEL_3 = 0.0125f;
    public const float ACORN_NATURAL_DECREASE_LEVEL_4 = 0.016f;
    public const float ACORN_NATURAL_DECREASE_LEVEL_5 = 0.02f;

    /// <summary>The value of a numeric key as text, as a configuration document would hold it.</summary>
    public static string? Text(string key) => key switch
    {
        RemoteConfigKeys.INTERSTITIAL_REDRAW_INTERVAL => I(INTERSTITIAL_REDRAW_INTERVAL),
        RemoteConfigKeys.BALLOON_APPEAR_ANIMAL_MEET_COUNT => I(BALLOON_APPEAR_ANIMAL_MEET_COUNT),
        RemoteConfigKeys.BALOON_NATURAL_REUSE_TIME => I(BALOON_NATURAL_REUSE_TIME),
        RemoteConfigKeys.BALOON_REWARD_BUTTON_REUSE_TIME => I(BALOON_REWARD_BUTTON_REUSE_TIME),
        RemoteConfigKeys.FEVER_TIME => I(FEVER_TIME),
        RemoteConfigKeys.GOLD_LEAF_REUSE_TIME => I(GOLD_LEAF_REUSE_TIME),
        RemoteConfigKeys.GOLDEN_TIME => I(GOLDEN_TIME),
        RemoteConfigKeys.ACORN_ONE_ENERGY_RECOVER_TIME => I(ACORN_ONE_ENERGY_RECOVER_TIME),
        RemoteConfigKeys.ACORN_REWARD_BUTTON_REUSE_TIME => I(ACORN_REWARD_BUTTON_REUSE_TIME),
        RemoteConfigKeys.ACORN_NATURAL_DECREASE_LEVEL_1 => F(ACORN_NATURAL_DECREASE_LEVEL_1),
        RemoteConfigKeys.ACORN_NATURAL_DECREASE_LEVEL_2 => F(ACORN_NATURAL_DECREASE_LEVEL_2),
        RemoteConfigKeys.ACORN_NATURAL_DECREASE_LEVEL_3 => F(ACORN_NATURAL_DECREASE_LEVEL_3),
        RemoteConfigKeys.ACORN_NATURAL_DECREASE_LEVEL_4 => F(ACORN_NATURAL_DECREASE_LEVEL_4),
        RemoteConfigKeys.ACORN_NATURAL_DECREASE_LEVEL_5 => F(ACORN_NATURAL_DECREASE_LEVEL_5),
        _ => null,
    };

    private static string I(long v) => v.ToString(CultureInfo.InvariantCulture);
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>
/// The fourteen tuned values as the last configuration read left them, with the types the
/// game manager holds them in. Until a read completes they hold the defaults. The game
/// manager copies them into its own properties in its start-up step.
/// </summary>
public static class RemoteTuning
{
    public static float interstitialRedrawInterval;
    public static int balloonAppearAnimalMeetCount;
    public static float balloonNaturalReuseTime;
    public static float balloonRewardButtonReuseTime;
    public static float feverTime;
    public static float goldLeafReuseTime;
    public static float goldenTime;
    public static int acornOneEnergyRecoverTime;
    public static float acornRewardButtonReuseTime;
    public static float acornNaturalDecreaseLevel1;
    public static float acornNaturalDecreaseLevel2;
    public static float acornNaturalDecreaseLevel3;
    public static float acornNaturalDecreaseLevel4;
    public static float acornNaturalDecreaseLevel5;

    static RemoteTuning() => Reset();

    /// <summary>Back to the defaults (tests and restarts).</summary>
    public static void Reset()
    {
        interstitialRedrawInterval = TuningDefaults.INTERSTITIAL_REDRAW_INTERVAL;
        balloonAppearAnimalMeetCount = TuningDefaults.BALLOON_APPEAR_ANIMAL_MEET_COUNT;
        balloonNaturalReuseTime = TuningDefaults.BALOON_NATURAL_REUSE_TIME;
        balloonRewardButtonReuseTime = TuningDefaults.BALOON_REWARD_BUTTON_REUSE_TIME;
        feverTime = TuningDefaults.FEVER_TIME;
        goldLeafReuseTime = TuningDefaults.GOLD_LEAF_REUSE_TIME;
        goldenTime = TuningDefaults.GOLDEN_TIME;
        acornOneEnergyRecoverTime = TuningDefaults.ACORN_ONE_ENERGY_RECOVER_TIME;
        acornRewardButtonReuseTime = TuningDefaults.ACORN_REWARD_BUTTON_REUSE_TIME;
        acornNaturalDecreaseLevel1 = TuningDefaults.ACORN_NATURAL_DECREASE_LEVEL_1;
        acornNaturalDecreaseLevel2 = TuningDefaults.ACORN_NATURAL_DECREASE_LEVEL_2;
        acornNaturalDecreaseLevel3 = TuningDefaults.ACORN_NATURAL_DECREASE_LEVEL_3;
        acornNaturalDecreaseLevel4 = TuningDefaults.ACORN_NATURAL_DECREASE_LEVEL_4;
        acornNaturalDecreaseLevel5 = TuningDefaults.ACORN_NATURAL_DECREASE_LEVEL_5;
    }

    /// <summary>Takes the values of a completed read (the integer interval converted to float).</summary>
    public static void CopyFrom(FBRemoteConfig c)
    {
        interstitialRedrawInterval = c.interstitialRedrawInterval;
        balloonAppearAnimalMeetCount = c.balloonAppearAnimalMeetCount;
        balloonNaturalReuseTime = c.balloonNaturalReuseTime;
        balloonRewardButtonReuseTime = c.balloonRewardButtonReuseTime;
        feverTime = c.feverTime;
        goldLeafReuseTime = c.goldLeafReuseTime;
        goldenTime = c.goldenTime;
        acornOneEnergyRecoverTime = c.acornOneEnergyRecoverTime;
        acornRewardButtonReuseTime = c.acornRewardButtonReuseTime;
        acornNaturalDecreaseLevel1 = c.acornNaturalDecreaseLevel1;
        acornNaturalDecreaseLevel2 = c.acornNaturalDecreaseLevel2;
        acornNaturalDecreaseLevel3 = c.acornNaturalDecreaseLevel3;
        acornNaturalDecreaseLevel4 = c.acornNaturalDecreaseLevel4;
        acornNaturalDecreaseLevel5 = c.acornNaturalDecreaseLevel5;
    }

    /// <summary>The values by name, in the order above (for the state dump).</summary>
    public static IReadOnlyList<KeyValuePair<string, object>> Snapshot() => new KeyValuePair<string, object>[]
    {
        new(nameof(interstitialRedrawInterval), interstitialRedrawInterval),
        new(nameof(balloonAppearAnimalMeetCount), balloonAppearAnimalMeetCount),
        new(nameof(balloonNaturalReuseTime), balloonNaturalReuseTime),
        new(nameof(balloonRewardButtonReuseTime), balloonRewardButtonReuseTime),
        new(nameof(feverTime), feverTime),
        new(nameof(goldLeafReuseTime), goldLeafReuseTime),
        new(nameof(goldenTime), goldenTime),
        new(nameof(acornOneEnergyRecoverTime), acornOneEnergyRecoverTime),
        new(nameof(acornRewardButtonReuseTime), acornRewardButtonReuseTime),
        new(nameof(acornNaturalDecreaseLevel1), acornNaturalDecreaseLevel1),
        new(nameof(acornNaturalDecreaseLevel2), acornNaturalDecreaseLevel2),
        new(nameof(acornNaturalDecreaseLevel3), acornNaturalDecreaseLevel3),
        new(nameof(acornNaturalDecreaseLevel4), acornNaturalDecreaseLevel4),
        new(nameof(acornNaturalDecreaseLevel5), acornNaturalDecreaseLevel5),
    };
}
