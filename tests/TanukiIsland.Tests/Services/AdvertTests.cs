/*
 * Checks the AdMob wrapper without a running game. Most tests put it over a HouseAdNetwork whose
 * clock is a field here: Advance moves that clock, lets the network release what is due, and waits
 * for the advert thread to handle the events. FakePresenter takes the place of the screen and
 * keeps the earn and close callbacks, so a test decides when a viewer finishes or leaves.
 * FakeNetwork serves the threading test, where events must come from threads the test starts
 * itself.
 */
using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Services;

/// <summary>The advert wrapper over our advert network: unit ids, loading, showing, failures and placement.</summary>
[Collection("Game")]
public class AdvertTests : IDisposable
{
    /// <summary>
    /// The network reads this through the lambda given to its constructor, so time stands still
    /// except in Advance.
    /// </summary>
    private double _now;
    private readonly HouseAdNetwork _network;
    private readonly FakePresenter _presenter = new();

    public AdvertTests()
    {
        // Settings, reload permits and the platform host are static and outlive a test, so each
        // test starts by replacing them.
        GameSettings.Reset();
        AdsReloadSec.Reset();
        Platform.SetHost(new HeadlessHost(Path.GetTempPath(), new ManualClock(new DateTime(2024, 7, 1))));
        _network = new HouseAdNetwork(() => _now) { LoadDelaySeconds = 0.5f, Presenter = _presenter };
    }

    public void Dispose() => AdsReloadSec.Reset();

    /// <summary>Moves the network's clock on and waits until its events have been handled.</summary>
    private void Advance(double seconds)
    {
        // The order matters: Tick hands over what has come due by the new time, and Flush then
        // waits for the advert thread, without which the assertions would race the handlers. A
        // Flush that times out returns false and fails the test. Advance(0) delivers events
        // already raised, such as a close, without moving the clock.
        _now += seconds;
        _network.Tick();
        Assert.True(AdEventThread.Flush(TimeSpan.FromSeconds(5)));
    }

    /// <summary>
    /// One second is longer than the 0.5 s load delay, so on return the first interstitial and
    /// video are loaded or, with FailLoads set, have each failed once.
    /// </summary>
    private AdMob Ready()
    {
        var ad = new AdMob(_network);
        ad.Init(new Vector2(1080, 1920));
        Advance(1);
        return ad;
    }

    [Theory]
    [InlineData("Japanese", true)]
    [InlineData("English", false)]
    [InlineData("Unknown", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void TheJapaneseUnitIdSetOnlyForJapanese(string? language, bool japanese)
    {
        var ids = new Dictionary<string, string>();
        // Every key gets a value of its own, for example "unit-bannerJa", so an id placed in the
        // wrong slot shows up in the comparison.
        foreach (var k in GameSettings.AdUnitKeys) ids[k] = "unit-" + k;
        var set = AdMob.SelectUnitIds(language, ids);
        string suffix = japanese ? "Ja" : "Other";
        Assert.Equal(japanese, set.Japanese);
        Assert.Equal(new[] { "unit-banner" + suffix, "unit-rectangle" + suffix, "unit-interstitial" + suffix, "unit-rewarded" + suffix },
            new[] { set.Banner, set.Rectangle, set.Interstitial, set.Rewarded });
    }

    [Fact]
    public void InitTakesTheIdsFromTheSettingsByTheSystemLanguage()
    {
        // Settings and language must be in place before Init, which picks the ids. English selects
        // "other-video" from the two video ids given.
        GameSettings.Current = GameSettings.Parse("""{"adUnitIds":{"rewardedJa":"ja-video","rewardedOther":"other-video"}}""");
        ((HeadlessHost)Platform.Host).SystemLanguage = "English";
        var ad = new AdMob(_network);
        ad.Init(new Vector2(1080, 1920));
        Assert.Equal("other-video", ad.AdRewardAd);
        Assert.Equal(AdMob.RewardType.NONE, ad.rewardType);
    }

    [Fact]
    public void EventsArriveOnTheAdvertThreadAndLoadsTakeTheirDelay()
    {
        var ad = new AdMob(_network);
        int loadedOn = -1;
        // The probe is made directly on the network, because the wrapper does not tell which
        // thread its handlers ran on.
        var probe = _network.CreateInterstitial("probe");
        probe.Loaded += () => loadedOn = Environment.CurrentManagedThreadId;
        probe.Load();
        ad.Init(new Vector2(1080, 1920));
        // 0.4 s is short of the 0.5 s delay; the next step brings the clock to 0.6 s and past it.
        Advance(0.4);
        Assert.False(ad.InterstitialLoaded);
        Advance(0.2);
        Assert.True(ad.InterstitialLoaded);
        Assert.True(ad.RewardedLoaded);
        Assert.Equal(AdEventThread.ManagedThreadId, loadedOn);
        Assert.NotEqual(Environment.CurrentManagedThreadId, loadedOn);
    }

    [Fact]
    public void CountersRaisedFromManyThreadsAreAllCounted()
    {
        var fake = new FakeNetwork();
        var ad = new AdMob(fake);
        // Init creates the two adverts and attaches the wrapper's handlers, so it has to run
        // before the threads raise anything.
        ad.Init(new Vector2(1080, 1920));
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            // Four threads with 500 rounds each make 2000 per counter. A plain increment could
            // lose counts when two threads write at once, and the total would come out lower.
            for (int i = 0; i < 500; i++) { fake.Interstitial!.RaiseFailed(); fake.Rewarded!.RaiseFailed(); }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal(2000, ad.InterstitialAdsLoadFaildCount);
        Assert.Equal(2000, ad.RewardAdsLoadFaildCount);
    }

    [Fact]
    public void ShowingWithNothingLoadedReturnsFalseAndChangesNothing()
    {
        _network.FailLoads = true;
        var ad = Ready();
        ad.rewardType = AdMob.RewardType.ACORN_HEAL;
        // The flags are set beforehand because a successful show clears them; a failed show that
        // touched them would be noticed.
        ad.RewardCompleteFg = true;
        ad.RewardCloseFg = true;
        ad.isInterstitialFinish = true;
        Assert.False(ad.DispRewarded());
        Assert.False(ad.DispInterstitial());
        Assert.True(ad.RewardCompleteFg && ad.RewardCloseFg && ad.isInterstitialFinish);
        Assert.Equal(AdMob.RewardType.ACORN_HEAL, ad.rewardType);
        Assert.Equal(0, _presenter.Shows);
    }

    [Theory]
    [InlineData(true, true)]   // watched to the end, then closed
    [InlineData(false, false)] // closed early
    public void ARewardedVideoEarnsOnlyWhenPlayedToItsEnd(bool playToEnd, bool earned)
    {
        var ad = Ready();
        Assert.True(ad.DispRewarded());
        Assert.False(ad.RewardedLoaded); // a video shows once
        // Earn comes before Close, as in a video that plays out. Leaving it out is the early
        // close, where only RewardCloseFg rises.
        if (playToEnd) _presenter.Earn!();
        _presenter.Close!();
        Advance(0);
        Assert.True(ad.RewardCloseFg);
        Assert.Equal(earned, ad.RewardCompleteFg);
        // The closed video is replaced by the next one on the main thread's poll.
        ad.Poll();
        Advance(1);
        Assert.True(ad.RewardedLoaded);
    }

    [Fact]
    public void AClosedInterstitialFinishesAndIsReplaced()
    {
        var ad = Ready();
        Assert.True(ad.DispInterstitial());
        // The finish flag is down while the advert shows and goes up only once the close event has
        // been handled.
        Assert.False(ad.isInterstitialFinish);
        Assert.False(ad.DispInterstitial()); // already showing
        _presenter.Close!();
        Advance(0);
        Assert.True(ad.isInterstitialFinish);
        ad.Poll();
        Advance(1);
        Assert.True(ad.InterstitialLoaded);
    }

    [Fact]
    public void ARewardedVideoThatCannotShowCountsAsAFailureAndNeverCloses()
    {
        var ad = Ready();
        _presenter.Refuse = true;
        // True means only that a loaded video was handed to the network. The presenter's refusal
        // comes back as an event, which Advance(0) delivers and the wrapper adds to the load
        // failure count.
        Assert.True(ad.DispRewarded()); // the network answers later
        Advance(0);
        Assert.Equal(1, ad.RewardAdsLoadFaildCount);
        Assert.False(ad.RewardCloseFg);
        Assert.False(ad.RewardCompleteFg);
    }

    [Fact]
    public void ThreeFailedLoadsThenOneSuccess()
    {
        _network.FailLoads = true;
        var ad = Ready();
        // Ready has already failed once, so two more rounds make three. Each attempt uses up the
        // permit, which must therefore be set again before the next.
        for (int i = 0; i < 2; i++)
        {
            AdsReloadSec.interstitialReloadPermit = true;
            ad.AdsInterstitialReload();
            Advance(1);
        }
        Assert.Equal(3, ad.InterstitialAdsLoadFaildCount);
        Assert.False(AdsReloadSec.interstitialReloadPermit);
        // Without the permit a reload does nothing.
        ad.AdsInterstitialReload();
        // No pending load proves that the call without a permit never reached the network.
        Assert.Equal(0, _network.PendingLoads);
        _network.FailLoads = false;
        AdsReloadSec.interstitialReloadPermit = true;
        ad.AdsInterstitialReload();
        Advance(1);
        Assert.Equal(0, ad.InterstitialAdsLoadFaildCount);
        Assert.False(AdsReloadSec.interstitialReloadPermit);
        Assert.True(ad.InterstitialLoaded);
    }

    [Fact]
    public void BannersShowWhenLoadedAndGoWhenHidden()
    {
        var ad = Ready();
        ad.DispBannerFooter();
        ad.DispBannerCenter();
        ad.DispBannerCenter(); // a second show replaces the first
        // Banners also take the 0.5 s load delay, so nothing is on screen right after the calls.
        Assert.Empty(_presenter.Banners);
        Advance(1);
        // Three calls leave two banners, one at the bottom and one in the centre.
        Assert.Equal(2, _presenter.Banners.Count);
        ad.HiddenBannerCenter();
        var left = Assert.Single(_presenter.Banners);
        Assert.True(left.Placement.AtBottom);
        Assert.Equal(AdSize.Banner, left.Size);
    }

    /// <summary>
    /// 420 ÷ 160 = 2.625. A dpi of 0 gives 1, since a scale of 0 could not be divided by when
    /// pixels are turned into units.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(160f, 1f)]
    [InlineData(420f, 2.625f)]
    public void DpiScaleIsDpiOver160OrOne(float dpi, float scale) =>
        Assert.Equal(scale, new AdScreen(new Vector2(1080, 1920), new Vector4(0, 0, 1080, 1920), dpi).DpiScale);

    /// <summary>
    /// 2.5 units at scale 2.625 are 6.5625 pixels; divided back they give 2.5, which rounds to the
    /// even 2, where rounding halves up would give 3. 3.5 goes to 4, also even, and 2.51 is no
    /// half, so it goes to 3.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(2.51f, 3)]
    [InlineData(-0.5f, 0)]
    public void PixelsToBannerSizeRoundsHalvesToEven(float units, int expected)
    {
        foreach (var scale in new[] { 1f, 2.625f, 0.6f })
            Assert.Equal(expected, AdMob.PixelsToBannerSize(units * scale, scale));
    }

    [Fact]
    public void TheCentreRectangleSitsAtSixtyPercentOfTheSafeHeight()
    {
        // A 1080 × 1920 screen at 420 dpi with a 100 px notch at the top and 60 px at the bottom.
        var screen = new AdScreen(new Vector2(1080, 1920), new Vector4(0, 60, 1080, 1760), 420);
        // In numbers, x is 146.25 ÷ 2.625 = 55.7, rounded to 56, and y is (100 + 1056 − 328.125) ÷
        // 2.625 = 315.4, rounded to 315.
        var (x, y) = AdMob.CenterRectanglePosition(screen, 0.6f);
        // x: (540 − 2.625 × 150) ÷ 2.625; y: the 100 px notch plus 60 % of 1760, minus half the rectangle's height, ÷ 2.625.
        Assert.Equal((56, 315), (x, y));
    }

    // ---- fakes ----

    private sealed class FakePresenter : IAdPresenter
    {
        public readonly List<HouseBannerView> Banners = new();
        /// <summary>
        /// Callbacks of the latest successful show, null before it; they run only when a test
        /// invokes them.
        /// </summary>
        public Action? Earn, Close;
        /// <summary>
        /// Makes both full-screen shows return false before they count or store callbacks, so Shows
        /// and Close keep their earlier values.
        /// </summary>
        public bool Refuse;
        public int Shows;
        public void ShowBanner(HouseBannerView banner) => Banners.Add(banner);
        public void HideBanner(HouseBannerView banner) => Banners.Remove(banner);
        public bool ShowInterstitial(Action onClosed)
        {
            if (Refuse) return false;
            Shows++;
            Close = onClosed;
            return true;
        }
        public bool ShowRewarded(float seconds, Action onEarned, Action onClosed)
        {
            if (Refuse) return false;
            Shows++;
            Earn = onEarned;
            Close = onClosed;
            return true;
        }
    }

    /// <summary>A network whose adverts raise their events from whatever thread calls them.</summary>
    private sealed class FakeNetwork : IAdNetwork
    {
        public FakeAd? Interstitial, Rewarded;
        /// <summary>
        /// Completes on the caller's thread, so start-up needs no waiting or flushing.
        /// </summary>
        public void Initialize(Action onComplete) => onComplete();
        public IBannerView CreateBanner(string unitId, AdSize size, AdPlacement placement) => throw new NotSupportedException();
        /// <summary>
        /// Keeps the last advert created, so the test can raise events on the very object the
        /// wrapper subscribed to.
        /// </summary>
        public IInterstitialAd CreateInterstitial(string unitId) => Interstitial = new FakeAd();
        public IRewardedAd CreateRewarded(string unitId) => Rewarded = new FakeAd();
    }

#pragma warning disable CS0067 // the events these tests do not raise
    /// <summary>
    /// One class plays both kinds of advert. It never reports itself loaded and Load does nothing,
    /// so the only event that arrives is the failure a test raises.
    /// </summary>
    private sealed class FakeAd : IInterstitialAd, IRewardedAd
    {
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action? Closed;
        public event Action<string>? FailedToShow;
        public event Action? UserEarnedReward;
        public bool IsLoaded => false;
        public void Load() { }
        public void Show() { }
        public void Destroy() { }
        public void RaiseFailed() => FailedToLoad?.Invoke("test");
    }
#pragma warning restore CS0067
}
