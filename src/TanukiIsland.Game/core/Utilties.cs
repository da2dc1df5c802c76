using System.Collections;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Core;

/// <summary>Small helpers many parts of the game use: random numbers, showing objects, depth, the network.</summary>
public static class Utilties
{
    private static Random _random = new();

    /// <summary>Seeds the game's random source (start-up; headless runs fix the seed).</summary>
    public static void Seed(int? seed) => _random = seed.HasValue ? new Random(seed.Value) : new Random();

    /// <summary>Uniform whole number from min to max, both included.</summary>
    public static int RandNumber(int minValue, int maxValue)
    {
        if (maxValue < minValue) (minValue, maxValue) = (maxValue, minValue);
        return _random.Next(minValue, maxValue + 1);
    }

    /// <summary>Uniform number from min to max.</summary>
    public static float RandNumberF(float minValue, float maxValue) =>
        minValue + (float)_random.NextDouble() * (maxValue - minValue);

    public static void ObjectActiveChange(SceneObject? obj, bool isActive) => obj?.SetActive(isActive);

    /// <summary>The depth at which an object standing at height y is placed: lower objects are drawn in front.</summary>
    public static float CalcOrderZPos(float y) => y - 10f;

    /// <summary>The system reports the network as reachable.</summary>
    public static bool IsNetworkReachability() => Platform.HasHost && Platform.Host.IsNetworkReachable;

    /// <summary>The pages the internet check tries in order (a setting).</summary>
    public static IReadOnlyList<string> CHECK_TARGET_URL_LIST => GameSettings.Current.InternetCheckUrls;

    private static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>
    /// The internet check: GET each check page in order with a time-out of <paramref name="timeOut"/>
    /// seconds until one answers with success. With no pages configured the check succeeds at once.
    /// Runs as a sequence: the request runs in the background and the sequence polls it each frame.
    /// </summary>
    public static IEnumerator CheckNetWork(Action<bool> callback, int timeOut)
    {
        var pages = CHECK_TARGET_URL_LIST;
        if (pages.Count == 0)
        {
            callback(IsNetworkReachability());
            yield break;
        }
        foreach (var page in pages)
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(1, timeOut)));
            Task<bool> request;
            try
            {
                // Tracked as real I/O, so a headless run waits for it in real time instead of racing ahead.
                request = PendingIo.Track(Http.GetAsync(page, HttpCompletionOption.ResponseHeadersRead, cts.Token)
#pragma warning disable RS0030 // the task has completed: this reads its outcome, it does not wait
                    .ContinueWith(t => { using var r = t.IsCompletedSuccessfully ? t.Result : null; return r?.IsSuccessStatusCode == true; }, TaskScheduler.Default),
#pragma warning restore RS0030
                    TimeSpan.FromSeconds(Math.Max(1, timeOut)));
            }
            catch (Exception e) when (e is InvalidOperationException or UriFormatException)
            {
                continue; // a malformed page address: try the next
            }
            while (!request.IsCompleted) yield return null;
#pragma warning disable RS0030 // the task has completed: this reads its outcome, it does not wait
            if (request.IsCompletedSuccessfully && request.Result) { callback(true); yield break; }
#pragma warning restore RS0030
        }
        callback(false);
    }

    /// <summary>The maker's web page with the campaign query the title and settings screens add.</summary>
    public static string GetMakerAppURL()
    {
        var baseUrl = GameSettings.Current.MakerUrl;
        var sep = baseUrl.Contains('?') ? "&" : "?";
        return baseUrl + sep + "utm_source=app&utm_campaign=bnr&utm_medium=tanukiisland";
    }

    /// <summary>Coins and counts with thousands separators, exactly.</summary>
    public static string FormatNumber(long value) => value.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);

    private static readonly (long Unit, string Name)[] Units = { (1_000_000_000_000L, "兆"), (100_000_000L, "億"), (10_000L, "万") };

    /// <summary>
    /// A number for a field that holds at most <paramref name="maxChars"/> characters: exactly, with
    /// separators, when it fits; otherwise in the smallest of 万, 億 and 兆 that fits, rounded down
    /// (never more than there is), with separators and one decimal where there is room:
    /// 160,000,000 → "1.6億" in 5, "16,000万" in 7; 999,999,995,904 → "9,999億" in 6.
    /// </summary>
    public static string FormatFit(long value, int maxChars)
    {
        var exact = FormatNumber(value);
        if (exact.Length <= maxChars || value < 0) return exact;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string? best = null;
        for (int u = Units.Length - 1; u >= 0; u--)
        {
            var (unit, name) = Units[u];
            if (value < unit) continue;
            long whole = value / unit;
            long tenth = value % unit * 10 / unit;
            var plain = whole.ToString("N0", inv) + name;
            var withTenth = tenth > 0 ? whole.ToString("N0", inv) + "." + tenth.ToString(inv) + name : plain;
            if (withTenth.Length <= maxChars) return withTenth;
            if (plain.Length <= maxChars) return plain;
            best ??= plain;
            best = plain.Length < best.Length ? plain : best;
        }
        return best ?? exact;
    }

    /// <summary>
    /// A shorter form of a text holding one number ("あと69,989,807", "1,999,980") for
    /// <see cref="Text.Shorten"/>: the number abbreviated by <see cref="FormatFit"/> so that the whole
    /// text has at most <paramref name="maxChars"/> characters where it can; the words around it stay.
    /// </summary>
    public static string ShortenNumber(string text, int maxChars)
    {
        int start = -1, end = -1;
        int tags = 0;
        for (int i = 0; i < text.Length; i++)
        {
            // tags (a colour's code) are not the number, nor do they count as characters shown
            if (text[i] == '<' && text.IndexOf('>', i) is int close and > 0) { tags += close - i + 1; i = close; continue; }
            if (!char.IsAsciiDigit(text[i])) continue;
            start = i; end = i;
            while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] == ',' && end + 1 < text.Length && char.IsAsciiDigit(text[end + 1]))) end++;
            break;
        }
        if (start < 0) return text;
        var digits = text.Substring(start, end - start).Replace(",", "");
        if (!long.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long value)) return text;
        for (int i = end; i < text.Length; i++)
            if (text[i] == '<' && text.IndexOf('>', i) is int close and > 0) { tags += close - i + 1; i = close; }
        int room = Math.Max(1, maxChars - (text.Length - tags - (end - start)));
        // as a Japanese reader counts: at most four digits before 万, 億 or 兆 (9,999億, not 99,999,999万)
        string number = FormatFit(value, room);
        for (int r = room; r >= 1; r--)
        {
            var form = FormatFit(value, r);
            if (ReadsNaturally(form)) { number = form; break; }
        }
        return text[..start] + number + text[end..];
    }

    private static bool ReadsNaturally(string form)
    {
        char last = form[^1];
        if (last != '万' && last != '億' && last != '兆') return true;
        int digits = 0;
        foreach (var c in form) { if (c == '.') break; if (char.IsAsciiDigit(c)) digits++; }
        return digits <= 4;
    }

    /// <summary>Makes <paramref name="t"/> a number field: one line, shrunk to fit down to <paramref name="floor"/> of its size, then abbreviated.</summary>
    public static Text FitNumber(Text t, float floor = 0.7f)
    {
        t.Wrap = false;
        t.BestFit = true;
        t.MinFitScale = floor;
        t.Shorten = ShortenNumber;
        return t;
    }

    /// <summary>Buttons that open or close panels ignore presses made with two or more fingers on the screen.</summary>
    public static bool IsMultiTouch => Input.ActiveTouchCount >= 2;
}
