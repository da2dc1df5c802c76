using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Services;

/// <summary>
/// The game's advert wrapper: one advert object per format, the full-screen formats loaded in advance,
/// adverts shown on request, and the network's events turned into flags and counters. The events may
/// arrive on another thread; their handlers only write atomic flags and counters, which the game
/// manager reads once per frame. Replacing a closed advert with the next one is work for the main
/// thread: the close handler leaves a note that <see cref="Poll"/> acts on.
/// </summary>
public sealed class AdMob
{
    public enum RewardType { NONE = 0, FEVER_IMMEDUATE = 1, ACORN_HEAL = 2, INTERSTITIAL = 3 }
    public enum InterstitialType { NONE = 0, FEVER_FINISH = 1, MENU_FINISH = 2 }

    /// <summary>Where the centre rectangle's middle sits: this share of the safe height below its top.</summary>
    public const float CENTER_RATE_Y = 0.6f;
    public const float CENTER_RATE_Y_IOS = 0.6f;

    public string AdBanner = "", AdRectangle = "", AdInterstitial = "", AdRewardAd = "";
    private IBannerView? _ADSbannerViewFooter;
    private IBannerView? _ADSbannerViewCenter;
    private IInterstitialAd? _ADSinterstitial;
    private IRewardedAd? _ADSrewardedAd;

    // Flags as ints so that a read-and-clear is one atomic step.
    private int _rewardCompleteFg, _rewardCloseFg, _isInterstitialFinish;
    private int _interstitialAdsLoadFaildCount, _rewardAdsLoadFaildCount;
    private int _interstitialClosed, _rewardedClosed;

    public RewardType rewardType = RewardType.NONE;
    public InterstitialType interstitialType = InterstitialType.NONE;
    public Vector2 canvasSizeDelta;

    private IAdNetwork? _network;

    public AdMob(IAdNetwork? network = null) { _network = network; }

    /// <summary>The network this wrapper uses; set once by the scene before start-up initialises it.</summary>
    public IAdNetwork? Network => _network;
    public void AttachNetwork(IAdNetwork network) => _network = network;

    /// <summary>Whether <see cref="Init"/> took the Japanese set of unit ids.</summary>
    public bool JapaneseUnits { get; private set; }
    public bool Initialized { get; private set; }

    public bool RewardCompleteFg { get => Volatile.Read(ref _rewardCompleteFg) != 0; set => Volatile.Write(ref _rewardCompleteFg, value ? 1 : 0); }
    public bool RewardCloseFg { get => Volatile.Read(ref _rewardCloseFg) != 0; set => Volatile.Write(ref _rewardCloseFg, value ? 1 : 0); }
    public bool isInterstitialFinish { get => Volatile.Read(ref _isInterstitialFinish) != 0; set => Volatile.Write(ref _isInterstitialFinish, value ? 1 : 0); }
    public int InterstitialAdsLoadFaildCount => Volatile.Read(ref _interstitialAdsLoadFaildCount);
    public int RewardAdsLoadFaildCount => Volatile.Read(ref _rewardAdsLoadFaildCount);

    /// <summary>Reads and clears <see cref="RewardCloseFg"/> in one step.</summary>
    public bool TakeRewardClose() => Interlocked.Exchange(ref _rewardCloseFg, 0) != 0;
    /// <summary>Reads and clears <see cref="RewardCompleteFg"/> in one step.</summary>
    public bool TakeRewardComplete() => Interlocked.Exchange(ref _rewardCompleteFg, 0) != 0;

    // What the state dump shows.
    public bool InterstitialLoaded => _ADSinterstitial?.IsLoaded ?? false;
    public bool RewardedLoaded => _ADSrewardedAd?.IsLoaded ?? false;
    public bool HasBannerFooter => _ADSbannerViewFooter != null;
    public bool HasBannerCenter => _ADSbannerViewCenter != null;

    // ---- set-up and loading ----------------------------------------------------------------------

    public void Init(Vector2 canvasSizeDelta)
    {
        _network?.Initialize(static () => { });
        string language = Platform.HasHost ? Platform.Host.SystemLanguage : "";
        var ids = SelectUnitIds(language, GameSettings.Current.AdUnitIds);
        JapaneseUnits = ids.Japanese;
        AdBanner = ids.Banner;
        AdRectangle = ids.Rectangle;
        AdInterstitial = ids.Interstitial;
        AdRewardAd = ids.Rewarded;
        this.canvasSizeDelta = canvasSizeDelta;
        rewardType = RewardType.NONE;
        interstitialType = InterstitialType.NONE;
        Initialized = true;
        LoadAdsInterstitial();
        LoadAdsRewardedAd();
    }

    public readonly record struct UnitIds(bool Japanese, string Banner, string Rectangle, string Interstitial, string Rewarded);

    /// <summary>The Japanese set for the system language "Japanese", the other set for every other language.</summary>
    public static UnitIds SelectUnitIds(string? systemLanguage, IReadOnlyDictionary<string, string> ids)
    {
        bool ja = systemLanguage == "Japanese";
        string suffix = ja ? "Ja" : "Other";
        string Get(string format) => ids.TryGetValue(format + suffix, out var v) ? v : "";
        return new UnitIds(ja, Get("banner"), Get("rectangle"), Get("interstitial"), Get("rewarded"));
    }

    public void LoadAdsInterstitial()
    {
        if (_network == null) return;
        DropInterstitial();
        var ad = _network.CreateInterstitial(AdInterstitial);
        ad.Loaded += HandleInterstitialLoaded;
        ad.FailedToLoad += HandleInterstitialFailedToLoad;
        ad.Opening += HandleInterstitialOpening;
        ad.Closed += HandleInterstitialClosed;
        _ADSinterstitial = ad;
        ad.Load();
    }

    public void LoadAdsRewardedAd()
    {
        if (_network == null) return;
        DropRewarded();
        var ad = _network.CreateRewarded(AdRewardAd);
        ad.Loaded += HandleRewardedLoaded;
        ad.FailedToLoad += HandleRewardedFailedToLoad;
        ad.Opening += HandleRewardedOpening;
        ad.FailedToShow += HandleRewardedFailedToShow;
        ad.Closed += HandleRewardedClosed;
        ad.UserEarnedReward += HandleUserEarnedReward;
        _ADSrewardedAd = ad;
        ad.Load();
    }

    private void DropInterstitial()
    {
        var ad = _ADSinterstitial;
        if (ad == null) return;
        ad.Loaded -= HandleInterstitialLoaded;
        ad.FailedToLoad -= HandleInterstitialFailedToLoad;
        ad.Opening -= HandleInterstitialOpening;
        ad.Closed -= HandleInterstitialClosed;
        ad.Destroy();
        _ADSinterstitial = null;
    }

    private void DropRewarded()
    {
        var ad = _ADSrewardedAd;
        if (ad == null) return;
        ad.Loaded -= HandleRewardedLoaded;
        ad.FailedToLoad -= HandleRewardedFailedToLoad;
        ad.Opening -= HandleRewardedOpening;
        ad.FailedToShow -= HandleRewardedFailedToShow;
        ad.Closed -= HandleRewardedClosed;
        ad.UserEarnedReward -= HandleUserEarnedReward;
        ad.Destroy();
        _ADSrewardedAd = null;
    }

    /// <summary>
    /// Main-thread work left by the close handlers: a closed advert is destroyed and the next one loaded.
    /// The game manager calls it once per frame, before it reads the flags; events still on their way are
    /// waited for first.
    /// </summary>
    public void Poll()
    {
        AdEventThread.WaitIdle(TimeSpan.FromMilliseconds(250));
        if (Interlocked.Exchange(ref _interstitialClosed, 0) == 1) LoadAdsInterstitial();
        if (Interlocked.Exchange(ref _rewardedClosed, 0) == 1) LoadAdsRewardedAd();
    }

    public void AdsInterstitialReload()
    {
        if (AdsReloadSec.interstitialReloadPermit) LoadAdsInterstitial();
    }

    public void AdsRewardReload()
    {
        if (AdsReloadSec.rewardReloadPermit) LoadAdsRewardedAd();
    }

    // ---- banners -----------------------------------------------------------------------------------

    public void DispBannerFooter()
    {
        if (_network == null) return;
        HiddenBannerFooter();
        _ADSbannerViewFooter = _network.CreateBanner(AdBanner, AdSize.Banner, AdPlacement.Bottom);
        _ADSbannerViewFooter.Load();
    }

    public void HiddenBannerFooter()
    {
        _ADSbannerViewFooter?.Destroy();
        _ADSbannerViewFooter = null;
    }

    public void DispBannerCenter() => _DispBannerCenter(CENTER_RATE_Y, CENTER_RATE_Y_IOS);

    public void SleepDispBannerShow() => _DispBannerCenter(CENTER_RATE_Y, CENTER_RATE_Y_IOS);

    public void _DispBannerCenter(float rateYAndroid, float rateYiOS)
    {
        if (_network == null) return;
        // A second show without a hide replaces the rectangle rather than stacking another.
        HiddenBannerCenter();
        var (x, y) = CenterRectanglePosition(AdScreen.Current(), rateYAndroid);
        _ADSbannerViewCenter = _network.CreateBanner(AdRectangle, AdSize.MediumRectangle, AdPlacement.At(x, y));
        _ADSbannerViewCenter.Load();
    }

    public void HiddenBannerCenter()
    {
        _ADSbannerViewCenter?.Destroy();
        _ADSbannerViewCenter = null;
    }

    /// <summary>
    /// The centre rectangle's top-left corner in density-independent units from the screen's top-left:
    /// centred across the safe width, its middle <paramref name="rateY"/> of the safe height below the safe area's top.
    /// </summary>
    public static (int x, int y) CenterRectanglePosition(AdScreen screen, float rateY)
    {
        var safe = screen.SafeArea;
        float h = safe.W, w = safe.Z, bottom = safe.Y, H = screen.Size.Y;
        float scale = screen.DpiScale;
        var size = AdSize.MediumRectangle;
        int x = PixelsToBannerSize(w * 0.5f - scale * size.Width * 0.5f, scale);
        int y = PixelsToBannerSize(H - h - bottom + h * rateY - scale * size.Height * 0.5f, scale);
        return (x, y);
    }

    public float BannerToPixelsSize(float size) => size * AdScreen.Current().DpiScale;
    public int PixelsToBannerSize(float size) => PixelsToBannerSize(size, AdScreen.Current().DpiScale);

    /// <summary>Pixels to density-independent units, to the nearest whole number, halves to the even one.</summary>
    public static int PixelsToBannerSize(float size, float dpiScale) => (int)Math.Round(size / (double)dpiScale, MidpointRounding.ToEven);

    // ---- showing -----------------------------------------------------------------------------------

    public bool DispInterstitial()
    {
        var ad = _ADSinterstitial;
        if (ad == null || !ad.IsLoaded) return false;
        isInterstitialFinish = false;
        ad.Show();
        return true;
    }

    public bool DispRewarded()
    {
        var ad = _ADSrewardedAd;
        if (ad == null || !ad.IsLoaded) return false;
        RewardCompleteFg = false;
        RewardCloseFg = false;
        ad.Show();
        return true;
    }

    // ---- the network's events (any thread: flags and counters only) --------------------------------------

    private void HandleInterstitialLoaded()
    {
        Interlocked.Exchange(ref _interstitialAdsLoadFaildCount, 0);
        AdsReloadSec.interstitialReloadPermit = false;
    }

    private void HandleInterstitialFailedToLoad(string error)
    {
        Interlocked.Increment(ref _interstitialAdsLoadFaildCount);
        AdsReloadSec.interstitialReloadPermit = false;
    }

    private void HandleInterstitialOpening() { }

    private void HandleInterstitialClosed()
    {
        isInterstitialFinish = true;
        Interlocked.Exchange(ref _interstitialClosed, 1);
    }

    private void HandleRewardedLoaded()
    {
        Interlocked.Exchange(ref _rewardAdsLoadFaildCount, 0);
        AdsReloadSec.rewardReloadPermit = false;
    }

    private void HandleRewardedFailedToLoad(string error)
    {
        Interlocked.Increment(ref _rewardAdsLoadFaildCount);
        AdsReloadSec.rewardReloadPermit = false;
    }

    private void HandleRewardedFailedToShow(string error)
    {
        Interlocked.Increment(ref _rewardAdsLoadFaildCount);
        AdsReloadSec.rewardReloadPermit = false;
    }

    private void HandleRewardedOpening() { }

    private void HandleRewardedClosed()
    {
        Interlocked.Exchange(ref _rewardedClosed, 1);
        RewardCloseFg = true;
    }

    private void HandleUserEarnedReward() => RewardCompleteFg = true;
}
