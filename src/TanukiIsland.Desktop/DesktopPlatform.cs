using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Numerics;
using System.Runtime.InteropServices;
using TanukiIsland.Engine;

namespace TanukiIsland.Desktop;

/// <summary>Where the game keeps its files on each desktop system.</summary>
public static class DataFolders
{
    public const string AppFolderName = "TanukiIsland";

    /// <summary>
    /// $XDG_DATA_HOME/TanukiIsland or ~/.local/share/TanukiIsland on Linux,
    /// %APPDATA%\TanukiIsland on Windows, ~/Library/Application Support/TanukiIsland on macOS.
    /// </summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", AppFolderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The base-directory rules ignore a relative XDG_DATA_HOME.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>The folder to use (the given one or the default), created when missing. Null with a message when it cannot be made.</summary>
    public static string? Prepare(string? requested, out string? error)
    {
        error = null;
        var dir = Path.GetFullPath(string.IsNullOrWhiteSpace(requested) ? Default() : requested);
        try
        {
            Directory.CreateDirectory(dir);
            return dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"The data folder {dir} cannot be created ({e.Message}).";
            return null;
        }
    }
}

/// <summary>The desktop as the game's host machine: the data folder, the system clock, the window as its screen.</summary>
public sealed class DesktopPlatform : IPlatformHost
{
    private readonly bool _offline;

    public DesktopPlatform(string dataFolder, bool offline)
    {
        DataFolder = dataFolder;
        _offline = offline;
        SystemLanguage = LanguageName(CultureInfo.CurrentUICulture);
        DeviceModel = $"Desktop ({RuntimeInformation.OSDescription.Trim()}, {RuntimeInformation.OSArchitecture})";
        if (!offline) NetworkWatch.Start();
    }

    public string DataFolder { get; }
    public IClock Clock { get; } = new SystemClock();
    public string SystemLanguage { get; }
    public string DeviceModel { get; }
    /// <summary>Set by the window each frame: its drawable size in device pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);
    public float Dpi { get; set; } = 96;
    /// <summary>A desktop window has no notch or rounded corners: the whole reference canvas is safe.</summary>
    public Vector4 SafeArea => new(0, 0, 1080, 1920);

    /// <summary>Whether the system has a usable network, as last heard from it (<see cref="NetworkWatch"/>): free to ask every frame.</summary>
    public bool IsNetworkReachable => !_offline && NetworkWatch.Reachable;

    /// <summary>Opens a web address in the system browser. Only http and https addresses are opened.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warn($"not opening '{url}': only http and https addresses are opened");
            return false;
        }
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(uri.AbsoluteUri);
                psi.RedirectStandardOutput = true;
                psi.RedirectStandardError = true;
            }
            Window.ComposeTable.CleanFor(psi);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warn($"could not open the browser ({e.Message})");
            return false;
        }
    }

    /// <summary>The language name the game compares against ("Japanese", "English", …).</summary>
    public static string LanguageName(CultureInfo culture) => culture.TwoLetterISOLanguageName switch
    {
        "ja" => "Japanese",
        "en" => "English",
        "zh" => "Chinese",
        "ko" => "Korean",
        "fr" => "French",
        "de" => "German",
        "es" => "Spanish",
        "it" => "Italian",
        "pt" => "Portuguese",
        "ru" => "Russian",
        _ => "Unknown",
    };
}

/// <summary>
/// The network's reachability, kept up to date off the frame loop. Listing the system's interfaces
/// costs tens of kilobytes and tens of milliseconds the first time, so the frames never ask: the start
/// takes a quick first answer (on Linux, the interfaces' states as the system lists them in its files),
/// and once the start is done (see the window) a worker works the full answer out and listens for the system's address
/// and availability changes, asking again on each and once a minute in case one went unreported.
/// Reading it is a field read.
/// </summary>
public static class NetworkWatch
{
    public static readonly TimeSpan Refresh = TimeSpan.FromMinutes(1);
    private static readonly object Gate = new();
    private static volatile bool _reachable;
    private static bool _started, _listening;
    private static int _asking;
    private static Timer? _timer;

    public static bool Reachable => _reachable;

    /// <summary>Gives the first answer now (on the calling thread). Idempotent.</summary>
    public static void Start()
    {
        lock (Gate)
        {
            if (_started) return;
            _started = true;
            _reachable = QuickAnswer() ?? Ask();
        }
    }

    /// <summary>From now on the answer follows the system's changes, the first full answer worked out on a worker. Idempotent; starts the watch if needed.</summary>
    public static void Listen()
    {
        Start();
        lock (Gate)
        {
            if (_listening) return;
            _listening = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            _reachable = Ask();
            try
            {
                NetworkChange.NetworkAddressChanged += (_, _) => AskLater();
                NetworkChange.NetworkAvailabilityChanged += (_, e) => { _reachable = e.IsAvailable; AskLater(); };
            }
            catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException)
            {
                Log.Warn($"network changes are not reported here ({e.Message}); reachability is checked once a minute");
            }
            lock (Gate) _timer = new Timer(static _ => AskLater(), null, Refresh, Refresh);
        }, null);
    }

    /// <summary>Works the answer out again on a worker (one question at a time).</summary>
    private static void AskLater()
    {
        if (Interlocked.Exchange(ref _asking, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try { _reachable = Ask(); }
            finally { Volatile.Write(ref _asking, 0); }
        }, null);
    }

    private static bool Ask()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return false; }
    }

    /// <summary>
    /// The system's answer as its files give it on Linux: an interface that is up and is neither the
    /// loopback nor a tunnel. Null where there are no such files.
    /// </summary>
    private static bool? QuickAnswer()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            foreach (var dir in Directory.GetDirectories("/sys/class/net")) if (IsUsable(dir)) return true;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Whether the interface in <paramref name="dir"/> (a /sys/class/net entry) is up and carries traffic out of the machine.</summary>
    internal static bool IsUsable(string dir)
    {
        try
        {
            // The link-layer types of the loopback and of tunnels (ipip, gre, sit and the like).
            if (!int.TryParse(File.ReadAllText(Path.Combine(dir, "type")).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int type)
                || type is >= 768 and <= 778) return false;
            return File.ReadAllText(Path.Combine(dir, "operstate")).Trim() == "up";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
