using System.Numerics;

namespace TanukiIsland.Engine.PlatformApi;

/// <summary>What the host machine tells the game: folders, clock, language, screen, and the few OS actions it may ask for.</summary>
public interface IPlatformHost
{
    string DataFolder { get; }
    IClock Clock { get; }
    string SystemLanguage { get; }
    string DeviceModel { get; }
    /// <summary>Window size in device pixels.</summary>
    Vector2 ScreenSize { get; }
    float Dpi { get; }
    /// <summary>Safe area in reference-canvas pixels (x, y, width, height), origin top-left.</summary>
    Vector4 SafeArea { get; }
    bool OpenUrl(string url);
    /// <summary>The OS reports the network as reachable (an interface is up); <c>--offline</c> forces false.</summary>
    bool IsNetworkReachable { get; }
}

/// <summary>A host for headless runs and tests: a data folder, a manual clock, Japanese, no network actions.</summary>
public sealed class HeadlessHost : IPlatformHost
{
    public HeadlessHost(string dataFolder, IClock clock) { DataFolder = dataFolder; Clock = clock; }
    public string DataFolder { get; }
    public IClock Clock { get; set; }
    public string SystemLanguage { get; set; } = "Japanese";
    public string DeviceModel { get; set; } = "Headless";
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);
    public float Dpi { get; set; } = 96;
    public Vector4 SafeArea { get; set; } = new(0, 0, 1080, 1920);
    public bool IsNetworkReachable { get; set; } = true;
    public List<string> OpenedUrls { get; } = new();
    public bool OpenUrl(string url) { OpenedUrls.Add(url); return true; }
}

/// <summary>Static access to the host, as scene code expects. Reset at every start-up.</summary>
public static class Platform
{
    private static IPlatformHost? _host;
    public static IPlatformHost Host => _host ?? throw new InvalidOperationException("platform host not set");
    public static bool HasHost => _host != null;
    public static void SetHost(IPlatformHost host) { _host = host; }

    public static string DataFolder => Host.DataFolder;
    /// <summary>The host's clock; before any host is set, the machine's own.</summary>
    public static IClock Clock => _host?.Clock ?? SystemClock.Instance;
    public static DateTime Now => Clock.Now;
    /// <summary>Target frame rate the game asks for; the host reads it.</summary>
    public static int TargetFrameRate { get; set; } = 60;
    public static bool VSync { get; set; }
    /// <summary>The engine's start-up splash has ended (the desktop has none; it is true from the first frame).</summary>
    public static bool SplashFinished { get; set; } = true;
    /// <summary>Screen dimming: −1 never sleeps.</summary>
    public static int SleepTimeout { get; set; }
    /// <summary>Vibration requests (the desktop shakes the island view).</summary>
    public static event Action? Vibrated;
    public static void Vibrate() => Vibrated?.Invoke();
}
