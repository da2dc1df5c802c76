using System.Text.Json;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Core;

/// <summary>
/// Installation settings: service addresses, advert unit ids, the save password and salt, the
/// maker's page and the font. Read from "settings.json" in the data folder, or from a file given
/// on the command line. One JSON object; every key is optional and a missing key takes its
/// default. A file that cannot be read or is not a JSON object gives the defaults and one log
/// line. Values are never logged: the password, the salt and the unit ids are secrets.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    public const string DefaultSavePassword = "mikaduk";
    public const string DefaultSaveSalt = "zubevomi";
    public const string DefaultMakerUrl = "https://tanuki-island.example/";

    /// <summary>Keys of the eight advert unit ids: four formats for the Japanese set and for every other language.</summary>
    public static readonly IReadOnlyList<string> AdUnitKeys = new[]
    {
        "bannerJa", "rectangleJa", "interstitialJa", "rewardedJa",
        "bannerOther", "rectangleOther", "interstitialOther", "rewardedOther",
    };

    /// <summary>Address of the configuration document; empty: the built-in configuration answers.</summary>
    public string RemoteConfigUrl { get; private set; } = "";
    /// <summary>Pages fetched by the internet check; none: the check succeeds without a request.</summary>
    public IReadOnlyList<string> InternetCheckUrls { get; private set; } = Array.Empty<string>();
    /// <summary>Collector for analytics uploads; empty: events go to the local file only.</summary>
    public string AnalyticsUrl { get; private set; } = "";
    /// <summary>The studio's page opened from the title and settings screens (without its query).</summary>
    public string MakerUrl { get; private set; } = DefaultMakerUrl;
    /// <summary>Advert unit ids by the keys of <see cref="AdUnitKeys"/>; our own house-advert units by default.</summary>
    public IReadOnlyDictionary<string, string> AdUnitIds { get; private set; } = DefaultAdUnitIds();
    /// <summary>Every advert load fails (for trying the failure paths).</summary>
    public bool AdsFail { get; private set; }
    public string SavePassword { get; private set; } = DefaultSavePassword;
    public string SaveSalt { get; private set; } = DefaultSaveSalt;
    /// <summary>A Japanese font file to use before searching the system; empty: search.</summary>
    public string FontPath { get; private set; } = "";

    private static GameSettings _current = new();

    /// <summary>The settings in force. Start-up sets it once; until then it holds the defaults.</summary>
    public static GameSettings Current
    {
        get => _current;
        set => _current = value ?? new GameSettings();
    }

    public static GameSettings Defaults => new();

    /// <summary>Back to the defaults (tests and restarts).</summary>
    public static void Reset() => _current = new GameSettings();

    /// <summary>
    /// Reads the settings from <paramref name="file"/> when given, else from settings.json in
    /// <paramref name="dataFolder"/>. A missing default file is normal and silent; a missing file
    /// that was asked for by name is reported.
    /// </summary>
    public static GameSettings Load(string? dataFolder, string? file = null)
    {
        string? path = !string.IsNullOrEmpty(file) ? file
            : !string.IsNullOrEmpty(dataFolder) ? Path.Combine(dataFolder, FileName) : null;
        if (path == null) return new GameSettings();
        switch (BoundedFile.TryReadText(path, BoundedFile.TextFileLimit, out var text, out var problem))
        {
            case BoundedFile.Outcome.Missing:
                if (!string.IsNullOrEmpty(file)) Log.Warn($"settings file {path} not found; using the defaults");
                return new GameSettings();
            case BoundedFile.Outcome.Refused:
                Log.Warn($"settings file {path} {problem}; using the defaults");
                return new GameSettings();
        }
        return Parse(text, path);
    }

    /// <summary>Parses the settings text; <paramref name="source"/> names it in the log line.</summary>
    public static GameSettings Parse(string text, string source = FileName)
    {
        var s = new GameSettings();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
        }
        catch (JsonException e)
        {
            Log.Warn($"settings file {source} is not valid JSON (line {e.LineNumber + 1}); using the defaults");
            return s;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warn($"settings file {source} is not a JSON object; using the defaults");
                return s;
            }
            var bad = new List<string>();
            var root = doc.RootElement;
            s.RemoteConfigUrl = ReadString(root, "remoteConfigUrl", s.RemoteConfigUrl, bad);
            s.AnalyticsUrl = ReadString(root, "analyticsUrl", s.AnalyticsUrl, bad);
            s.MakerUrl = ReadString(root, "makerUrl", s.MakerUrl, bad);
            s.SavePassword = ReadString(root, "savePassword", s.SavePassword, bad, allowEmpty: false);
            s.SaveSalt = ReadString(root, "saveSalt", s.SaveSalt, bad, allowEmpty: false);
            s.FontPath = ReadString(root, "fontPath", s.FontPath, bad);
            if (root.TryGetProperty("adsFail", out var af))
            {
                if (af.ValueKind is JsonValueKind.True or JsonValueKind.False) s.AdsFail = af.GetBoolean();
                else if (af.ValueKind != JsonValueKind.Null) bad.Add("adsFail");
            }
            if (root.TryGetProperty("internetCheckUrls", out var ic))
            {
                if (ic.ValueKind == JsonValueKind.Array && ic.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String))
                    s.InternetCheckUrls = ic.EnumerateArray().Select(e => e.GetString()!).Where(u => u.Length > 0).ToArray();
                else if (ic.ValueKind != JsonValueKind.Null) bad.Add("internetCheckUrls");
            }
            if (root.TryGetProperty("adUnitIds", out var ad))
            {
                if (ad.ValueKind == JsonValueKind.Object)
                {
                    var ids = DefaultAdUnitIds();
                    foreach (var p in ad.EnumerateObject())
                    {
                        if (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString()!.Length > 0) ids[p.Name] = p.Value.GetString()!;
                        else bad.Add("adUnitIds." + p.Name);
                    }
                    s.AdUnitIds = ids;
                }
                else if (ad.ValueKind != JsonValueKind.Null) bad.Add("adUnitIds");
            }
            // Only key names are reported, never their values.
            if (bad.Count > 0) Log.Warn($"settings file {source}: defaults used for {string.Join(", ", bad)} (wrong type)");
            s.CheckAddresses(source);
        }
        return s;
    }

    /// <summary>Whether <paramref name="text"/> is an address the game may fetch or open: absolute, http or https, with a host.</summary>
    public static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var u)
        && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
        && u.Host.Length > 0 && !text.Any(char.IsWhiteSpace);

    /// <summary>
    /// Every address is checked once here, so that no service meets a bad one in the middle of the start:
    /// an address that is not absolute http or https is named in one line and the game goes on as if it
    /// were not set.
    /// </summary>
    private void CheckAddresses(string source)
    {
        void Refuse(string key, string consequence, bool several = false) =>
            Log.Warn($"settings file {source}: {key} {(several ? "are not absolute http or https addresses" : "is not an absolute http or https address")}; {consequence}");
        if (RemoteConfigUrl.Length > 0 && !IsWebAddress(RemoteConfigUrl))
        {
            RemoteConfigUrl = "";
            Refuse("remoteConfigUrl", "the built-in configuration is used");
        }
        if (AnalyticsUrl.Length > 0 && !IsWebAddress(AnalyticsUrl))
        {
            AnalyticsUrl = "";
            Refuse("analyticsUrl", "events go to the local file only");
        }
        if (MakerUrl.Length > 0 && !IsWebAddress(MakerUrl))
        {
            MakerUrl = DefaultMakerUrl;
            Refuse("makerUrl", "the studio's own page is opened instead");
        }
        if (InternetCheckUrls.Count > 0)
        {
            var good = new List<string>();
            var badIndices = new List<int>();
            for (int i = 0; i < InternetCheckUrls.Count; i++)
                if (IsWebAddress(InternetCheckUrls[i])) good.Add(InternetCheckUrls[i]);
                else badIndices.Add(i);
            if (badIndices.Count > 0)
            {
                InternetCheckUrls = good;
                var which = string.Join(", ", badIndices.Select(i => $"internetCheckUrls[{i}]"));
                Refuse(which, good.Count > 0 ? "the check uses the other pages" : "the check succeeds without a request, as when none is set", badIndices.Count > 1);
            }
        }
    }

    /// <summary>The maker's page with the query the title and settings screens add.</summary>
    public string MakerAppUrl()
    {
        var baseUrl = MakerUrl.Length > 0 ? MakerUrl : DefaultMakerUrl;
        var sep = baseUrl.Contains('?') ? "&" : "?";
        return baseUrl + sep + "utm_source=app&utm_campaign=bnr&utm_medium=tanukiisland";
    }

    /// <summary>A summary safe to log: which services are configured, no values.</summary>
    public override string ToString() =>
        $"settings(remote config: {(RemoteConfigUrl.Length > 0 ? "http" : "built-in")}, " +
        $"check pages: {InternetCheckUrls.Count}, analytics upload: {(AnalyticsUrl.Length > 0 ? "on" : "off")}, " +
        $"ads fail: {AdsFail}, font: {(FontPath.Length > 0 ? "set" : "search")})";

    private static Dictionary<string, string> DefaultAdUnitIds()
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var k in AdUnitKeys) d[k] = "house/" + k;
        return d;
    }

    private static string ReadString(JsonElement root, string key, string fallback, List<string> bad, bool allowEmpty = true)
    {
        if (!root.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind == JsonValueKind.String)
        {
            var str = v.GetString()!;
            if (allowEmpty || str.Length > 0) return str;
        }
        bad.Add(key);
        return fallback;
    }
}
