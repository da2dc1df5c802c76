namespace TanukiIsland.Game.Core;

/// <summary>
/// Fixed limits and default timings of the game. The timings that are tuned remotely
/// (balloon, gold leaf, fever and golden time lengths, acorn timings) are read by the game
/// from the game manager's tuned values; the constants here give their meaning and serve as
/// the fallback when the configuration supplies no usable value.
/// </summary>
public static class Const
{
    /// <summary>Highest tanuki level.</summary>
    public const int ANIMAL_LEVEL_MAX = 8;
    /// <summary>Highest island level.</summary>
    public const int ISLAND_LEVEL_MAX = 10;
    /// <summary>Acorn energy cap.</summary>
    public const int ACORN_ENERGY_MAX = 200;
    /// <summary>Number of tanuki kinds: save entries and lottery size.</summary>
    public const int ANIMAL_MAX = 20;
    /// <summary>Tanukis one swipe may hold: another joins while fewer than this are held.</summary>
    public const int HOLDING_MAX = 25;
    /// <summary>Friendship at which a kind gives its item (the first item comes at 5).</summary>
    public const int ITEM_GET_MEET = 50;

    /// <summary>Seconds; meaning of the tuned acorn all-healing lock.</summary>
    public const float ALL_HEALING_TIME = 1800f;
    /// <summary>Seconds; meaning of the tuned wait before the next balloon.</summary>
    public const float BALOON_NATURAL_REUSE_TIME = 14400f;
    /// <summary>Seconds; meaning of the tuned call-balloon button lock.</summary>
    public const float BALOON_BUTTON_REUSE_TIME = 1800f;
    /// <summary>Seconds; meaning of the tuned wait before the next gold leaf.</summary>
    public const float GOLD_LEAF_TIME = 3600f;
    /// <summary>Seconds; meaning of the tuned fever length.</summary>
    public const float FEVER_TIME = 40f;
    /// <summary>Seconds; meaning of the tuned golden time length.</summary>
    public const float GOLDEN_TIME = 60f;

    /// <summary>Slots for tree objects and for fruit objects.</summary>
    public const int TREE_MAX = 6;
    /// <summary>Slots for flower objects.</summary>
    public const int FLOWER_MAX = 2;
    /// <summary>The island has one pond object.</summary>
    public const int PONDS_MAX = 1;
    /// <summary>A local notice is scheduled only when its delay is above this many seconds.</summary>
    public const int LOCAL_NOTICE_LIMIT_SECOUND = 60;
    /// <summary>
    /// Seconds of play per regained acorn unit while the game runs; the countdown display and
    /// the offline catch-up use the tuned recovery time instead (this is its fallback).
    /// </summary>
    public const int ACORN_ONE_ENERGY_RECOVER_SECOUND = 9;
    /// <summary>Fill of the loading gauge per second (full after about 1.67 s).</summary>
    public const float LOADING_GAUGE_SPEED = 0.6f;
    /// <summary>Seconds without a touch before the sleep dialog.</summary>
    public const float SLEEP_WAIT_TIME = 60f;

    /// <summary>Largest coin total: the single-precision value nearest to 10^12.</summary>
    public const long COIN_MAX = 999_999_995_904L;
}
