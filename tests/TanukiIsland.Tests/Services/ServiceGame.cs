namespace TanukiIsland.Tests.Services;

/// <summary>
/// The game with its phone services in reach, for the cases a runner script cannot reach (calling
/// the advert check directly, watching the audio, changing the network).
/// </summary>
public sealed class ServiceGame : GameHarness
{
    public ServiceGame(bool adsFail = false, string language = "Japanese", params string[] prefs)
        : base(new HarnessOptions
        {
            AdsFail = adsFail,
            Language = language,
            Prefs = prefs.Length > 0 ? prefs : DefaultPrefs,
            Clock = new DateTime(2024, 7, 1, 12, 0, 0),
        })
    { }

    /// <summary>The opening and every tutorial seen, so nothing stands between the title and play.</summary>
    public static string[] DefaultPrefs => EveryTutorialSeen;

    public HouseAdNetwork Network => (HouseAdNetwork)Gm.adMob.Network!;
    public AdOverlay Overlay => (AdOverlay)Network.Presenter!;

    /// <summary>From start-up to normal play with both full-screen adverts loaded.</summary>
    public ServiceGame Play()
    {
        // Straight on as the start button comes up: the advert tests count from the first loads.
        StartButtonUsable();
        Gm.OnStartButton();
        RunUntil(() => Gm.CurrentState == GameManager.GameState.INGAME && !Gm.isRunning, 5, "in game");
        RunUntil(() => Gm.fbAnalytics?.IsValid == true, 3, "analytics usable");
        if (!Network.FailLoads) RunUntil(() => Gm.adMob.InterstitialLoaded && Gm.adMob.RewardedLoaded, 3, "adverts loaded");
        return this;
    }

    public void Background() { Host.Focus(false); Host.Pause(true); }
    public void Foreground() { Host.Pause(false); Host.Focus(true); }

    public void OpenMenu()
    {
        Gm.OnMenuButton();
        RunUntil(() => Time.TimeScale == 0, 5, "menu open");
    }

    public void CloseMenu()
    {
        int before = Gm.MenuCloseCount;
        Gm.OnClosePanel();
        RunUntil(() => Gm.MenuCloseCount > before, 5, "menu closed");
    }
}
