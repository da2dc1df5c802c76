using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game;

namespace TanukiIsland.Tests.Services;

/// <summary>
/// The real game in this process on a headless host, driven frame by frame, for the cases a runner
/// script cannot reach (calling the advert check directly, watching the audio, changing the network).
/// </summary>
public sealed class ServiceGame : IDisposable
{
    public const float Step = 1f / 60f;

    public ServiceGame(bool adsFail = false, string language = "Japanese", params string[] prefs)
    {
        Dir = Path.Combine(Path.GetTempPath(), "tanuki-svc-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Dir);
        Clock = new ManualClock(new DateTime(2024, 7, 1, 12, 0, 0));
        Platform = new HeadlessHost(Dir, Clock) { SystemLanguage = language };
        Host = new EngineHost(Platform);
        foreach (var key in prefs.Length > 0 ? prefs : DefaultPrefs) TanukiIsland.Engine.PlatformApi.Prefs.SetString(key, "1");
        GameEntry.Boot(Host, new GameLaunchOptions { Seed = 1, AdsFail = adsFail });
    }

    /// <summary>The opening and every tutorial seen, so nothing stands between the title and play.</summary>
    public static readonly string[] DefaultPrefs = { "OpInit", "InitStart", "InitTanukiDetail", "InitGetItem", "InitGoldLeaf", "InitFeverTime" };

    public string Dir { get; }
    public ManualClock Clock { get; }
    public HeadlessHost Platform { get; }
    public EngineHost Host { get; }
    public GameManager Gm => GameManager.instance ?? throw new InvalidOperationException("no game manager");
    public HouseAdNetwork Network => (HouseAdNetwork)Gm.adMob.Network!;
    public AdOverlay Overlay => (AdOverlay)Network.Presenter!;
    public StorageAll Save => CommonData._storageAll ?? throw new InvalidOperationException("no save record");

    public void Frames(int n, float dt = Step)
    {
        for (int i = 0; i < n; i++)
        {
            Clock.Advance(dt);
            Host.Frame(dt, ReadOnlySpan<PointerSample>.Empty, new Vector2(-1, -1));
        }
    }

    public void Wait(float seconds) => Frames((int)MathF.Ceiling(seconds / Step));

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test after <paramref name="seconds"/> of frame time.</summary>
    public void Until(Func<bool> condition, float seconds, string what)
    {
        int frames = (int)MathF.Ceiling(seconds / Step);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            // Events raised on the advert thread land before the next frame reads them.
            AdEventThread.Flush(TimeSpan.FromSeconds(2));
            Frames(1);
        }
        if (!condition()) throw new Xunit.Sdk.XunitException($"not within {seconds} s: {what}");
    }

    /// <summary>From start-up to normal play with both full-screen adverts loaded.</summary>
    public ServiceGame Play()
    {
        Until(() => Gm.startButton?.IsInteractable() == true, 5, "start button usable");
        Gm.OnStartButton();
        Until(() => Gm.CurrentState == GameManager.GameState.INGAME && !Gm.isRunning, 5, "in game");
        Until(() => Gm.fbAnalytics?.IsValid == true, 3, "analytics usable");
        if (!Network.FailLoads) Until(() => Gm.adMob.InterstitialLoaded && Gm.adMob.RewardedLoaded, 3, "adverts loaded");
        return this;
    }

    public void Background() { Host.Focus(false); Host.Pause(true); }
    public void Foreground() { Host.Pause(false); Host.Focus(true); }

    public bool DialogOpen(string name)
    {
        var names = new List<string>();
        Gm.OpenDialogNames(names);
        return names.Contains(name);
    }

    public void OpenMenu()
    {
        Gm.OnMenuButton();
        Until(() => Time.TimeScale == 0, 5, "menu open");
    }

    public void CloseMenu()
    {
        int before = Gm.MenuCloseCount;
        Gm.OnClosePanel();
        Until(() => Gm.MenuCloseCount > before, 5, "menu closed");
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
