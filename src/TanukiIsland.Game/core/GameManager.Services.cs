using TanukiIsland.Engine;

namespace TanukiIsland.Game;

// The phone services' part of the game manager: adverts, analytics, notices, sleep and the background.
public sealed partial class GameManager
{
    /// <summary>Local notices scheduled when the game went to the background are cancelled at start.</summary>
    private void CancelLocalNotices() { }

    /// <summary>Advert wrapper start-up with the main canvas' size.</summary>
    private void InitAdverts() { }

    private void ShowBottomBanner() { }

    private void CreateAnalyticsIfMissing() { }

    private void AnalyticsLog(string name) { }

    /// <summary>Reload penalties, rewarded-video and interstitial results, the menu advert timer.</summary>
    private void AdvertBookkeeping() { }

    /// <summary>The sleep dialog after a minute without a touch.</summary>
    private void IdleSleepCheck() { }

    /// <summary>The interstitial or the review request after the menu closes.</summary>
    private void MenuCloseAdvertDecision() { }

    /// <summary>Background and foreground: notices, the advert pause flag, the sleep dialog.</summary>
    private void OnBackgroundChanged(bool paused) { }

    /// <summary>Logs the choice and asks for a rewarded video (the advert services fill this in).</summary>
    public void AnalyticsToAdMobCheck(string analyticsType, string rewardType)
    {
        if (cmCheckDialog != null && !RewardedVideoAvailable()) StartSequence(ConfirmationDialogOpen(cmCheckDialog));
    }

    private bool RewardedVideoAvailable() => false;
}
