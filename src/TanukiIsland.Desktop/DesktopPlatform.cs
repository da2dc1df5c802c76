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
    private long _reachabilityCheckedAt; // 0: the first question asks the OS at once
    private bool _reachable;

    public DesktopPlatform(string dataFolder, bool offline)
    {
        DataFolder = dataFolder;
        _offline = offline;
        SystemLanguage = LanguageName(CultureInfo.CurrentUICulture);
        DeviceModel = $"Desktop ({RuntimeInformation.OSDescription.Trim()}, {RuntimeInformation.OSArchitecture})";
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

    public bool IsNetworkReachable
    {
        get
        {
            if (_offline) return false;
            // Asking the OS lists every interface; once a second is plenty.
            long now = Stopwatch.GetTimestamp();
            if (_reachabilityCheckedAt == 0 || now - _reachabilityCheckedAt > Stopwatch.Frequency)
            {
                _reachabilityCheckedAt = now;
                try { _reachable = NetworkInterface.GetIsNetworkAvailable(); }
                catch (NetworkInformationException) { _reachable = false; }
            }
            return _reachable;
        }
    }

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
