/*
 * Plays whole advert rounds in a running ServiceGame. A test triggers an advert through the game
 * manager, closes it through the overlay, then steps frames or waits on a condition until the
 * manager has applied the outcome to the save, the sound and the menu. Volume, time scale and
 * reload permits are static, so the class belongs to the "Game" collection, whose tests xUnit does
 * not run in parallel with each other.
 */
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;
using RT = TanukiIsland.Game.Services.AdMob.RewardType;

namespace TanukiIsland.Tests.Services;

/// <summary>The game manager's advert bookkeeping in the running game: rewards, sound, reloads, the menu advert and the review.</summary>
[Collection("Game")]
public class AdvertFlowTests
{
    /// <summary>
    /// Watched to the end, acorn energy goes from 40 to 200 and the reward type returns to NONE;
    /// closed after one second, the energy stays at 40.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheAcornVideoMutesTheGameAndGrantsOnlyWhenWatched(bool watchToEnd)
    {
        using var g = new ServiceGame().Play();
        g.Save.acornEnergy = 40;
        g.Gm.AnalyticsToAdMobCheck(FBAnalytics.TYPE.ACORN_CLICK, RT.ACORN_HEAL);
        Assert.Equal("rewarded", g.Overlay.ShowingFullScreen);
        Assert.Equal(0, AudioManager.MasterVolume);
        // The extra 0.2 s carries the clock past the video's end, so the reward is earned before
        // the close arrives.
        g.Seconds(watchToEnd ? g.Network.RewardedSeconds + 0.2f : 1f);
        g.Overlay.OnRewardedClose();
        // The close is handled on the advert thread, so its effect shows some frames later; hence
        // a wait on a condition instead of an immediate assertion.
        g.RunUntil(() => AudioManager.MasterVolume == 1, 1, "sound back");
        g.Frames(2);
        Assert.Null(g.Overlay.ShowingFullScreen);
        Assert.True(g.Gm.isAdMobPause);
        Assert.Equal(watchToEnd ? 200 : 40, g.Save.acornEnergy);
        // An unwatched video leaves its type set (the next trip to the background counts it as an advert pause).
        Assert.Equal(watchToEnd ? RT.NONE : RT.ACORN_HEAL, g.Gm.adMob.rewardType);
        Assert.Contains("ACORN_CLICK", g.Gm.fbAnalytics!.Service.LoggedNames);
        // The next video is loading again.
        g.RunUntil(() => g.Gm.adMob.RewardedLoaded, 2, "next video loaded");
    }

    [Fact]
    public void TheBalloonVideoBringsTheBalloon()
    {
        using var g = new ServiceGame().Play();
        g.Gm.AnalyticsToAdMobCheck(FBAnalytics.TYPE.FEVER_CLICK, RT.FEVER_IMMEDUATE);
        g.Seconds(g.Network.RewardedSeconds + 0.2f);
        g.Overlay.OnRewardedClose();
        // The type falling back to NONE marks the grant as done, so the save is read only after
        // that.
        g.RunUntil(() => g.Gm.adMob.rewardType == RT.NONE, 1, "reward granted");
        Assert.Equal(1, g.Save.isRewordBalloonGet);
    }

    [Fact]
    public void WithoutAVideoTheAdvertUnavailableDialogOpens()
    {
        using var g = new ServiceGame(adsFail: true).Play();
        g.Gm.AnalyticsToAdMobCheck(FBAnalytics.TYPE.ACORN_CLICK, RT.ACORN_HEAL);
        Assert.Null(g.Overlay.ShowingFullScreen);
        Assert.Equal(1, AudioManager.MasterVolume);
        // The dialog is detected by its side effect: opening it stops the time scale.
        g.RunUntil(() => Time.TimeScale == 0, 3, "advert-unavailable dialog open");
    }

    [Fact]
    public void FailedLoadsAreTriedAgainEveryTwentySecondsUntilOneSucceeds()
    {
        using var g = new ServiceGame(adsFail: true).Play();
        var ad = g.Gm.adMob;
        g.RunUntil(() => ad.InterstitialAdsLoadFaildCount == 1 && ad.RewardAdsLoadFaildCount == 1, 2, "first loads failed");
        // The penalty runs on unscaled time, so a paused game retries too.
        Time.TimeScale = 0;
        // Stops half a second short of the twenty-second penalty, so the count must still be 1;
        // the wait of up to 2 s that follows crosses it.
        g.Seconds(19.5f);
        Assert.Equal(1, ad.InterstitialAdsLoadFaildCount);
        g.RunUntil(() => ad.InterstitialAdsLoadFaildCount == 2 && ad.RewardAdsLoadFaildCount == 2, 2, "second attempt failed");
        g.Network.FailLoads = false;
        // 22 s leaves room for the twenty-second penalty plus the load's own delay.
        g.RunUntil(() => ad.InterstitialLoaded && ad.RewardedLoaded, 22, "third attempt succeeded");
        // A success sets the failure counts back to zero, and the reload uses up its permit.
        Assert.Equal((0, 0), (ad.InterstitialAdsLoadFaildCount, ad.RewardAdsLoadFaildCount));
        Assert.False(AdsReloadSec.interstitialReloadPermit || AdsReloadSec.rewardReloadPermit);
        Time.TimeScale = 1;
    }

    [Fact]
    public void TheMenuAdvertIsSpacedAndTheReviewComesOnceAfterTheFirstIslandLevelUp()
    {
        using var g = new ServiceGame().Play();
        // The second close below falls inside these 90 s and the third, after 91 s with the menu
        // open, falls outside.
        g.Gm.interstitialRedrawInterval = 90;
        // First close of the run: the interstitial, muted.
        g.OpenMenu();
        g.CloseMenu();
        Assert.Equal("interstitial", g.Overlay.ShowingFullScreen);
        Assert.Equal(0, AudioManager.MasterVolume);
        Assert.True(TanukiIsland.Engine.PlatformApi.Prefs.HasKey("MenuAd"));
        // The finish flag has to be down before the close, because the close is what raises it.
        g.RunUntil(() => g.Gm.adMob.isInterstitialFinish == false, 1, "showing");
        g.Overlay.OnInterstitialClose();
        g.RunUntil(() => AudioManager.MasterVolume == 1, 1, "sound back");
        Assert.False(g.Gm.IsMenuButton);
        Assert.False(g.Gm.ReviewRequested); // the island is still at level 1
        // The island levels up; the second close within the interval asks for the review instead.
        g.Save.islandLevel = 2;
        // With an advert loaded again, its absence at the next close can only come from the
        // interval.
        g.RunUntil(() => g.Gm.adMob.InterstitialLoaded, 2, "next interstitial");
        g.OpenMenu();
        g.CloseMenu();
        Assert.Null(g.Overlay.ShowingFullScreen);
        Assert.True(g.Gm.ReviewRequested);
        var prompt = g.Host.Scene.FindComponent<RatingPrompt>();
        Assert.NotNull(prompt);
        prompt!.OnStar(4);
        prompt.OnSend();
        Assert.True(File.Exists(Path.Combine(g.DataDir, InGameReviewService.FileName)));
        // Once the interval has passed (counted while the menu is open too), the interstitial again; no second review.
        g.OpenMenu();
        g.Seconds(91);
        g.CloseMenu();
        Assert.Equal("interstitial", g.Overlay.ShowingFullScreen);
        g.Overlay.OnInterstitialClose();
        g.RunUntil(() => !g.Gm.IsMenuButton && g.Gm.adMob.interstitialType == AdMob.InterstitialType.NONE, 1, "menu released");
        Assert.Null(g.Host.Scene.FindComponent<RatingPrompt>());
    }

    [Fact]
    public void AMenuCloseWithNoInterstitialReadyReleasesTheMenuAtOnce()
    {
        using var g = new ServiceGame(adsFail: true).Play();
        g.OpenMenu();
        g.CloseMenu();
        g.Frames(2);
        Assert.Null(g.Overlay.ShowingFullScreen);
        Assert.False(g.Gm.IsMenuButton);
        // Neither outcome flag may stay set after the menu is released.
        Assert.False(g.Gm.isInterstitialLoadFaild || g.Gm.adMob.isInterstitialFinish);
        Assert.Equal(1, AudioManager.MasterVolume);
    }

    [Fact]
    public void TheBannerShowsAtStartUpWhenTheOpeningWasSeen()
    {
        using var g = new ServiceGame();
        g.RunUntil(() => g.Overlay.BannerFooterShowing, 3, "bottom banner");
        var r = g.Overlay.bannerFooter!.Rect;
        // 840 × 131.25 is 320 × 50 multiplied by 2.625, the scale of a 420 dpi screen.
        Assert.Equal(new System.Numerics.Vector2(840, 131.25f), r.SizeDelta);
        // Passes only when JapaneseUnits is true.
        Assert.Equal("Japanese", g.Gm.adMob.JapaneseUnits ? "Japanese" : "Other");
    }
}
