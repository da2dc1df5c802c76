namespace TanukiIsland.Game.Core;

/// <summary>
/// Advert reload values shared by the advert wrapper and the game manager's frame loop.
/// The flags are written by advert events that may arrive off the main thread, so they are
/// volatile; the frame loop polls them once per frame.
/// </summary>
public static class AdsReloadSec
{
    /// <summary>Seconds of unscaled time between a failed advert load and the next attempt.</summary>
    public static float reloadSec = 20f;

    private static volatile bool _interstitialReloadPermit;
    private static volatile bool _rewardReloadPermit;

    /// <summary>True while a penalty-triggered interstitial load is allowed and pending.</summary>
    public static bool interstitialReloadPermit
    {
        get => _interstitialReloadPermit;
        set => _interstitialReloadPermit = value;
    }

    /// <summary>True while a penalty-triggered rewarded video load is allowed and pending.</summary>
    public static bool rewardReloadPermit
    {
        get => _rewardReloadPermit;
        set => _rewardReloadPermit = value;
    }

    /// <summary>Back to the program-start values (tests and restarts).</summary>
    public static void Reset()
    {
        reloadSec = 20f;
        _interstitialReloadPermit = false;
        _rewardReloadPermit = false;
    }
}
