using TanukiIsland.Engine;

namespace TanukiIsland.Game;

// The places in start-up and in the frame loop that the island, the main screen, fever time,
// the menu, the tutorials and the phone services fill. Each stays empty until its part exists.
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

    /// <summary>The basic tutorial on the first play and the pending fever start.</summary>
    private void TutorialAndFeverTriggers() { }

    /// <summary>The sleep dialog after a minute without a touch.</summary>
    private void IdleSleepCheck() { }

    /// <summary>The item-to-friend tutorial after the menu closes.</summary>
    private void MenuCloseTutorial() { }

    /// <summary>The interstitial or the review request after the menu closes.</summary>
    private void MenuCloseAdvertDecision() { }

    /// <summary>Background and foreground: notices, the advert pause flag, the sleep dialog.</summary>
    private void OnBackgroundChanged(bool paused) { }
}
