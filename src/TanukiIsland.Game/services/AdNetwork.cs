using System.Collections.Concurrent;
using System.Numerics;

namespace TanukiIsland.Game.Services;

/// <summary>An advert's size in density-independent units.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
    /// <summary>The medium rectangle.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);
}

/// <summary>Where a banner sits: at the bottom edge, or at a point (density-independent units from the top-left corner).</summary>
public readonly record struct AdPlacement(bool AtBottom, int X, int Y)
{
    public static readonly AdPlacement Bottom = new(true, 0, 0);
    public static AdPlacement At(int x, int y) => new(false, x, y);
}

/// <summary>
/// The screen as the advert network measures it: its size and safe area in pixels (safe area origin at
/// the bottom-left: x, bottom inset, width, height) and its density.
/// </summary>
public readonly record struct AdScreen(Vector2 Size, Vector4 SafeArea, float Dpi)
{
    /// <summary>The density of the phone screen the reference canvas stands for.</summary>
    public const float ReferenceDpi = 420f;

    /// <summary>Density scale: dpi ÷ 160, or 1 when that is 0.</summary>
    public float DpiScale
    {
        get
        {
            float s = Dpi / 160f;
            return s == 0 || float.IsNaN(s) ? 1f : s;
        }
    }

    /// <summary>
    /// The game's view as a phone screen: the 1080 × 1920 reference canvas at <see cref="ReferenceDpi"/>,
    /// with the host's safe area. Adverts so keep the share of the view they have on a phone at any window size.
    /// </summary>
    public static AdScreen GameView()
    {
        var safe = TanukiIsland.Engine.PlatformApi.Platform.HasHost ? TanukiIsland.Engine.PlatformApi.Platform.Host.SafeArea : new Vector4(0, 0, 1080, 1920);
        if (safe.Z <= 0 || safe.W <= 0) safe = new Vector4(0, 0, 1080, 1920);
        // The host gives the safe area from the top-left; the network counts from the bottom-left.
        return new AdScreen(new Vector2(1080, 1920), new Vector4(safe.X, 1920 - (safe.Y + safe.W), safe.Z, safe.W), ReferenceDpi);
    }

    /// <summary>Which screen the network and its overlays use (tests replace it).</summary>
    public static Func<AdScreen> Current { get; set; } = GameView;
}

// ---- the advert network's objects, as the advert wrapper sees them --------------------------------

/// <summary>The advert network: one call to start it, and factories for its four kinds of advert.</summary>
public interface IAdNetwork
{
    void Initialize(Action onComplete);
    IBannerView CreateBanner(string unitId, AdSize size, AdPlacement placement);
    IInterstitialAd CreateInterstitial(string unitId);
    IRewardedAd CreateRewarded(string unitId);
}

/// <summary>A banner: shown by the network once it has loaded; removed when destroyed.</summary>
public interface IBannerView
{
    void Load();
    void Destroy();
}

/// <summary>
/// A full-screen advert. Its events may be raised on any thread; <see cref="IsLoaded"/> may be read on any thread.
/// </summary>
public interface IFullScreenAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;
    bool IsLoaded { get; }
    void Load();
    void Show();
    void Destroy();
}

public interface IInterstitialAd : IFullScreenAd { }

public interface IRewardedAd : IFullScreenAd
{
    event Action<string>? FailedToShow;
    event Action? UserEarnedReward;
}

/// <summary>
/// One background thread on which the advert network raises its events, as a phone advert service does:
/// the game never sees them on its main thread.
/// </summary>
public static class AdEventThread
{
    private static readonly BlockingCollection<Action> Queue = new();
    private static readonly Thread Worker = StartWorker();
    private static int _pending;

    /// <summary>Runs <paramref name="action"/> on the advert event thread.</summary>
    public static void Post(Action action)
    {
        Interlocked.Increment(ref _pending);
        Queue.Add(action);
    }

    /// <summary>
    /// Waits (briefly) until the events posted so far have been handled. The game manager calls it once per
    /// frame before it reads the flags, so an event raised in one frame is seen by the next poll whatever the
    /// machine's load, and headless runs repeat frame for frame.
    /// </summary>
    public static bool WaitIdle(TimeSpan timeout) => Volatile.Read(ref _pending) == 0 || Flush(timeout);

    /// <summary>Waits until everything posted before this call has run (tests and tools). False on time-out.</summary>
    public static bool Flush(TimeSpan timeout)
    {
        using var done = new ManualResetEventSlim();
        Post(done.Set);
        return done.Wait(timeout);
    }

    /// <summary>The id of the event thread (tests check that events arrive off the main thread).</summary>
    public static int ManagedThreadId => Worker.ManagedThreadId;

    private static Thread StartWorker()
    {
        var t = new Thread(Run) { IsBackground = true, Name = "advert events" };
        t.Start();
        return t;
    }

    private static void Run()
    {
        foreach (var action in Queue.GetConsumingEnumerable())
        {
            try { action(); }
            catch (Exception e) { TanukiIsland.Engine.Core.Log.Error($"advert event handler failed: {e}"); }
            finally { Interlocked.Decrement(ref _pending); }
        }
    }
}
