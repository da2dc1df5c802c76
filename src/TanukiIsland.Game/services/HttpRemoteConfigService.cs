using System.Net.Http;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Services;

/// <summary>
/// The configuration document fetched over HTTP (GET of the configured address, a JSON object).
/// The last fetched document is kept in the data folder; activating it copies it to the active
/// document, which is also kept there, so a start whose fetches fail still has the values
/// activated at an earlier start.
/// </summary>
public sealed class HttpRemoteConfigService : IRemoteConfigService, IDisposable
{
    public const string FetchedFile = "remote_config.fetched.json";
    public const string ActiveFile = "remote_config.active.json";

    /// <summary>How long a fetched document is fresh enough for a fetch with the default expiration.</summary>
    public static readonly TimeSpan DefaultCacheExpiration = TimeSpan.FromHours(12);
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    /// <summary>The largest answer taken: the document with its three tables is a few tens of kilobytes.</summary>
    public const int MaxDocumentBytes = 4 * 1024 * 1024;

    /// <summary>How long a fetch may take; a configuration read as a whole keeps within it too.</summary>
    public TimeSpan Timeout { get; }

    private readonly Uri _url;
    private readonly string _fetchedPath;
    private readonly string _activePath;
    private readonly HttpClient _client;
    private readonly bool _ownsClient;
    private volatile Dictionary<string, string> _active;

    public HttpRemoteConfigService(string url, string dataFolder, HttpClient? client = null, TimeSpan? timeout = null)
    {
        _url = new Uri(url, UriKind.Absolute);
        _fetchedPath = Path.Combine(dataFolder, FetchedFile);
        _activePath = Path.Combine(dataFolder, ActiveFile);
        _ownsClient = client == null;
        _client = client ?? new HttpClient();
        Timeout = timeout ?? DefaultTimeout;
        if (_ownsClient)
        {
            _client.Timeout = Timeout;
            _client.MaxResponseContentBufferSize = MaxDocumentBytes;
        }
        _active = RemoteConfigDocument.ReadFile(_activePath) ?? new Dictionary<string, string>(StringComparer.Ordinal);
    }

    public async Task<bool> FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default)
    {
        if (cacheExpiration > TimeSpan.Zero && File.Exists(_fetchedPath)
#pragma warning disable RS0030 // a file's write time is the machine's, so its age is taken on the machine's clock
            && DateTime.UtcNow - File.GetLastWriteTimeUtc(_fetchedPath) < cacheExpiration)
#pragma warning restore RS0030
            return true;
        try
        {
            using var response = await _client.GetAsync(_url, cancellationToken).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Log.Warn($"configuration fetch failed: HTTP {(int)response.StatusCode}");
                return false;
            }
            var text = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
            if (!RemoteConfigDocument.TryParse(text, out var doc, out var fault))
            {
                Log.Warn($"configuration fetch failed: the answer is not a JSON object ({fault}); the kept values stay");
                return false;
            }
            // An object that names none of the keys is an error page or a placeholder, not a
            // configuration: taking it would put every kept value back to its default.
            if (!RemoteConfigKeys.All.Any(doc!.ContainsKey))
            {
                Log.Warn("configuration fetch failed: the answer is a JSON object with none of the configuration keys; the kept values stay");
                return false;
            }
            RemoteConfigDocument.WriteFile(_fetchedPath, text);
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or UnauthorizedAccessException
                                      or System.Text.DecoderFallbackException or InvalidOperationException)
        {
            var why = e is OperationCanceledException ? "timed out" : $"{e.GetType().Name}: {e.Message}";
            Log.Warn($"configuration fetch failed: {why}; the kept values stay");
            return false;
        }
    }

    public bool Activate()
    {
        try
        {
            switch (BoundedFile.TryReadText(_fetchedPath, MaxDocumentBytes, out var text, out var problem))
            {
                case BoundedFile.Outcome.Missing: return false;
                case BoundedFile.Outcome.Refused:
                    Log.Warn($"{FetchedFile} {problem}; the active values stay");
                    return false;
            }
            if (!RemoteConfigDocument.TryParse(text, out var doc, out var fault))
            {
                Log.Warn($"{FetchedFile} is not a JSON object ({fault}); the active values stay");
                return false;
            }
            if (BoundedFile.TryReadText(_activePath, MaxDocumentBytes, out var active, out _) == BoundedFile.Outcome.Read && active == text) return false;
            RemoteConfigDocument.WriteFile(_activePath, text);
            _active = doc!;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"configuration could not be activated ({e.GetType().Name})");
            return false;
        }
    }

    public string? GetString(string key) => _active.TryGetValue(key, out var v) ? v : null;

    public void Dispose()
    {
        if (_ownsClient) _client.Dispose();
    }
}
