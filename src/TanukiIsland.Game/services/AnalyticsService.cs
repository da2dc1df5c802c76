using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Services;

/// <summary>The service's own event and parameter names.</summary>
public static class AnalyticsNames
{
    public const string AppOpen = "app_open";
    public const string SelectContent = "select_content";
    public const string ContentType = "content_type";
    public const string ItemId = "item_id";
    public const string Value = "value";
}

/// <summary>An analytics service: a dependency check, then events by name (calls may come from any thread).</summary>
public interface IAnalyticsService
{
    /// <summary>Checks what the service needs and fixes it where it can; true when the service is usable.</summary>
    Task<bool> CheckAndFixDependenciesAsync();
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>>? parameters = null);
    /// <summary>Names of the events logged since the service was made, oldest first.</summary>
    IReadOnlyList<string> LoggedNames { get; }
}

/// <summary>
/// Our analytics service: every event is appended to analytics.jsonl in the data folder, one JSON
/// object a line (time, name, and parameters when there are any). With a collector address in the
/// settings, events are also sent there in batches (a JSON array of the same objects in one POST);
/// a batch that fails to go stays queued for the next attempt, up to a limit. The file has no byte-order
/// mark (every line is one JSON object, the first too) and is rotated at <see cref="RotateBytes"/>: the
/// full file becomes <see cref="OlderFileName"/>, replacing the one before, and a new file starts.
/// </summary>
public sealed class FileAnalyticsService : IAnalyticsService, IDisposable
{
    public const string FileName = "analytics.jsonl";
    /// <summary>The one older file kept after a rotation.</summary>
    public const string OlderFileName = "analytics.1.jsonl";
    /// <summary>The size at which the file is rotated (about ten thousand events).</summary>
    public const long RotateBytes = 1024 * 1024;
    private static readonly UTF8Encoding NoMark = new(encoderShouldEmitUTF8Identifier: false);
    public const int BatchSize = 20;
    public const int MaxQueued = 1000;
    public static readonly TimeSpan UploadInterval = TimeSpan.FromSeconds(30);

    private readonly string _path;
    private readonly Func<DateTime> _now;
    private readonly Uri? _collector;
    private readonly HttpClient? _http;
    private readonly ConcurrentQueue<string> _names = new();
    private readonly ConcurrentQueue<string> _outbox = new();
    private readonly object _fileLock = new();
    private readonly Timer? _timer;
    private int _uploading;
    private bool _writeWarned;

    public FileAnalyticsService(string dataFolder, string collectorUrl, Func<DateTime> now, HttpMessageHandler? handler = null)
    {
        _path = Path.Combine(dataFolder, FileName);
        _now = now;
        _collector = CollectorUri(collectorUrl);
        if (collectorUrl.Length > 0 && _collector == null)
            Log.Warn("analytics: the collector address is not an http or https address; events stay in the local file");
        if (_collector != null)
        {
            _http = handler != null ? new HttpClient(handler) : new HttpClient();
            _http.Timeout = TimeSpan.FromSeconds(15);
            _timer = new Timer(_ => StartUpload(), null, UploadInterval, UploadInterval);
        }
        DropMark();
    }

    /// <summary>A file an earlier version began with a byte-order mark loses it (or, when large, is rotated away).</summary>
    private void DropMark()
    {
        try
        {
            var info = new FileInfo(_path);
            if (!info.Exists || info.Length < 3 || BoundedFile.KindOf(_path) != BoundedFile.EntryKind.Regular) return;
            var head = new byte[3];
            using (var f = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) f.ReadExactly(head);
            if (head[0] != 0xEF || head[1] != 0xBB || head[2] != 0xBF) return;
            if (info.Length >= RotateBytes) { Rotate(); return; }
            var bytes = File.ReadAllBytes(_path);
            var tmp = _path + ".tmp";
            File.WriteAllBytes(tmp, bytes[3..]);
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Rotate()
    {
        var older = Path.Combine(Path.GetDirectoryName(_path) ?? "", OlderFileName);
        File.Move(_path, older, overwrite: true);
    }

    /// <summary>The service for this run: the data folder and the collector of the settings.</summary>
    public static FileAnalyticsService ForThisRun() =>
        new(Platform.HasHost ? Platform.DataFolder : Path.GetTempPath(), GameSettings.Current.AnalyticsUrl,
            () => Platform.Now);

    /// <summary>An absolute http or https address, or null.</summary>
    public static Uri? CollectorUri(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) ? u : null;

    public IReadOnlyList<string> LoggedNames => _names.ToArray();
    public int Queued => _outbox.Count;

    /// <summary>
    /// The file must be writable. A local check is quick, so it completes at once (the wrapper's continuation
    /// then runs in the caller's frame, and headless runs repeat frame for frame).
    /// </summary>
    public Task<bool> CheckAndFixDependenciesAsync()
    {
        try
        {
            var dir = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (File.Open(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { }
            return Task.FromResult(true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warn($"analytics: {FileName} cannot be written ({e.GetType().Name}); analytics is off for this run");
            return Task.FromResult(false);
        }
    }

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>>? parameters = null)
    {
        var line = EventLine(_now(), name, parameters);
        _names.Enqueue(name);
        lock (_fileLock)
        {
            try
            {
                var info = new FileInfo(_path);
                if (info.Exists && info.Length + line.Length + 1 > RotateBytes && info.Length > 0) Rotate();
                File.AppendAllText(_path, line + "\n", NoMark);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_writeWarned) { _writeWarned = true; Log.Warn($"analytics: an event could not be written ({e.GetType().Name})"); }
            }
        }
        if (_collector == null) return;
        _outbox.Enqueue(line);
        while (_outbox.Count > MaxQueued && _outbox.TryDequeue(out _)) { }
        if (_outbox.Count >= BatchSize) StartUpload();
    }

    /// <summary>Starts an upload in the background, tracked as real I/O for its time-out.</summary>
    private void StartUpload()
    {
        if (_http == null) return;
        PendingIo.Track(UploadAsync(), _http.Timeout);
    }

    /// <summary>One line of the file: {"time":"…","name":"…"} and, when given, "params".</summary>
    public static string EventLine(DateTime time, string name, IReadOnlyList<KeyValuePair<string, string>>? parameters)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            if (parameters is { Count: > 0 })
            {
                w.WriteStartObject("params");
                foreach (var kv in parameters) w.WriteString(kv.Key, kv.Value);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Sends the queued events in batches; one upload runs at a time. True when the queue was emptied.</summary>
    public async Task<bool> UploadAsync()
    {
        if (_collector == null || _http == null) return false;
        if (Interlocked.Exchange(ref _uploading, 1) == 1) return false;
        try
        {
            while (!_outbox.IsEmpty)
            {
                var batch = _outbox.Take(BatchSize).ToList();
                var body = "[" + string.Join(",", batch) + "]";
                using var content = new StringContent(body, Encoding.UTF8, "application/json");
                HttpResponseMessage response;
                try { response = await _http.PostAsync(_collector, content).ConfigureAwait(false); }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
                {
                    // The address may carry a key: it is not logged.
                    Log.Info($"analytics: upload failed ({e.GetType().Name}); trying again later");
                    return false;
                }
                using (response)
                {
                    if (!response.IsSuccessStatusCode)
                    {
                        Log.Info($"analytics: the collector answered {(int)response.StatusCode}; trying again later");
                        return false;
                    }
                }
                for (int i = 0; i < batch.Count; i++) _outbox.TryDequeue(out _);
            }
            return true;
        }
        finally { Volatile.Write(ref _uploading, 0); }
    }

    public void Dispose()
    {
        _timer?.Dispose();
        _http?.Dispose();
    }
}
