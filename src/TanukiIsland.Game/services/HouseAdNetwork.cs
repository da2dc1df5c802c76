namespace TanukiIsland.Game.Services;

/// <summary>What draws the house adverts: called on the main thread by the network.</summary>
public interface IAdPresenter
{
    void ShowBanner(HouseBannerView banner);
    void HideBanner(HouseBannerView banner);
    /// <summary>Shows the interstitial; <paramref name="onClosed"/> runs (on the main thread) when the player closes it. False when it cannot show.</summary>
    bool ShowInterstitial(Action onClosed);
    /// <summary>
    /// Plays the rewarded video for <paramref name="seconds"/>; <paramref name="onEarned"/> runs when it has played to its end,
    /// <paramref name="onClosed"/> when the player closes it (before or after the end). False when it cannot show.
    /// </summary>
    bool ShowRewarded(float seconds, Action onEarned, Action onClosed);
}

/// <summary>
/// Our own advert network, serving house adverts for the game itself. Loads complete after
/// <see cref="LoadDelaySeconds"/> of the clock it is given (the game's real time) and fail when
/// <see cref="FailLoads"/> is set. Load outcomes and the full-screen adverts' events are raised on the
/// advert event thread, never on the main thread; the calls into the network come from the main thread,
/// which also runs <see cref="Tick"/> once per frame.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    private readonly Func<double> _clock;
    private readonly List<(HouseAd ad, double due)> _pending = new();
    private volatile bool _failLoads;

    public HouseAdNetwork(Func<double> clock) { _clock = clock; }

    /// <summary>Seconds from a load request to its outcome.</summary>
    public float LoadDelaySeconds { get; set; } = 0.8f;
    /// <summary>Length of a rewarded video.</summary>
    public float RewardedSeconds { get; set; } = 5f;
    /// <summary>Every load fails (to try the reload cycle).</summary>
    public bool FailLoads { get => _failLoads; set => _failLoads = value; }
    public IAdPresenter? Presenter { get; set; }
    public bool Initialized { get; private set; }
    /// <summary>Loads asked for and not yet completed.</summary>
    public int PendingLoads => _pending.Count;

    public void Initialize(Action onComplete)
    {
        Initialized = true;
        AdEventThread.Post(onComplete);
    }

    public IBannerView CreateBanner(string unitId, AdSize size, AdPlacement placement) => new HouseBannerView(this, unitId, size, placement);
    public IInterstitialAd CreateInterstitial(string unitId) => new HouseInterstitial(this, unitId);
    public IRewardedAd CreateRewarded(string unitId) => new HouseRewarded(this, unitId);

    internal void ScheduleLoad(HouseAd ad)
    {
        _pending.RemoveAll(p => p.ad == ad);
        _pending.Add((ad, _clock() + LoadDelaySeconds));
    }

    internal void Cancel(HouseAd ad) => _pending.RemoveAll(p => p.ad == ad);

    /// <summary>Completes the loads that are due (main thread, once per frame).</summary>
    public void Tick()
    {
        if (_pending.Count == 0) return;
        double now = _clock();
        for (int i = 0; i < _pending.Count; i++)
        {
            var (ad, due) = _pending[i];
            if (due > now) continue;
            _pending.RemoveAt(i--);
            ad.CompleteLoad(!_failLoads);
        }
    }
}

/// <summary>Any house advert: it knows its network and can be loaded once its time has come.</summary>
public abstract class HouseAd
{
    protected HouseAd(HouseAdNetwork network, string unitId) { Network = network; UnitId = unitId; }
    internal HouseAdNetwork Network { get; }
    public string UnitId { get; }
    private volatile bool _destroyed;
    public bool IsDestroyed => _destroyed;

    public void Load()
    {
        if (_destroyed) return;
        Network.ScheduleLoad(this);
    }

    public void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        Network.Cancel(this);
        OnDestroyed();
    }

    protected virtual void OnDestroyed() { }

    /// <summary>The load's outcome (main thread).</summary>
    internal abstract void CompleteLoad(bool success);
}

/// <summary>A banner of the house network; the presenter shows it once it has loaded.</summary>
public sealed class HouseBannerView : HouseAd, IBannerView
{
    internal HouseBannerView(HouseAdNetwork network, string unitId, AdSize size, AdPlacement placement) : base(network, unitId)
    {
        Size = size;
        Placement = placement;
    }

    public AdSize Size { get; }
    public AdPlacement Placement { get; }
    public bool Showing { get; private set; }

    internal override void CompleteLoad(bool success)
    {
        if (!success || IsDestroyed || Network.Presenter == null) return;
        Showing = true;
        Network.Presenter.ShowBanner(this);
    }

    protected override void OnDestroyed()
    {
        if (!Showing) return;
        Showing = false;
        Network.Presenter?.HideBanner(this);
    }
}

/// <summary>The shared part of the interstitial and the rewarded video: the load state and the four common events.</summary>
public abstract class HouseFullScreenAd : HouseAd, IFullScreenAd
{
    protected HouseFullScreenAd(HouseAdNetwork network, string unitId) : base(network, unitId) { }

    private volatile bool _loaded, _shown;
    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;

    /// <summary>Loaded and not shown yet (an advert shows once).</summary>
    public bool IsLoaded => _loaded && !_shown && !IsDestroyed;

    internal override void CompleteLoad(bool success) => AdEventThread.Post(() =>
    {
        if (IsDestroyed) return;
        if (success)
        {
            _loaded = true;
            Loaded?.Invoke();
        }
        else FailedToLoad?.Invoke("no advert to serve");
    });

    public void Show()
    {
        if (!IsLoaded || Network.Presenter == null || !Present())
        {
            ShowFailed();
            return;
        }
        _shown = true;
        AdEventThread.Post(() => Opening?.Invoke());
    }

    /// <summary>Asks the presenter to show this advert (main thread).</summary>
    protected abstract bool Present();

    protected virtual void ShowFailed() { }

    protected void RaiseClosed() => AdEventThread.Post(() => Closed?.Invoke());
}

public sealed class HouseInterstitial : HouseFullScreenAd, IInterstitialAd
{
    internal HouseInterstitial(HouseAdNetwork network, string unitId) : base(network, unitId) { }

    protected override bool Present() => Network.Presenter!.ShowInterstitial(RaiseClosed);

    // An interstitial has no show-failure event: it closes at once so the game goes on.
    protected override void ShowFailed() => RaiseClosed();
}

public sealed class HouseRewarded : HouseFullScreenAd, IRewardedAd
{
    internal HouseRewarded(HouseAdNetwork network, string unitId) : base(network, unitId) { }

    public event Action<string>? FailedToShow;
    public event Action? UserEarnedReward;

    protected override bool Present() =>
        Network.Presenter!.ShowRewarded(Network.RewardedSeconds, () => AdEventThread.Post(() => UserEarnedReward?.Invoke()), RaiseClosed);

    protected override void ShowFailed() => AdEventThread.Post(() => FailedToShow?.Invoke("the video cannot be shown"));
}
