using System.Globalization;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Services;

/// <summary>
/// Reads the game's configuration: the three tables and the tuning values of <see cref="TuningTable"/>. <see cref="Init"/>
/// starts the read and returns at once; the fetches run as a task. The result is delivered on
/// the main thread: by <see cref="Poll"/>, which the game manager calls once per frame, or,
/// when a "post to main thread" delegate was given, through that delegate. Delivery stores the
/// values, sets <see cref="isReadState"/> to ACQUIRED and calls the callback, exactly once per <see cref="Init"/>. A service that needs no network (the
/// built-in configuration) is delivered at the first poll after Init, so headless runs repeat
/// frame for frame; an HTTP read is delivered once its fetches and the parsing warm-up are done.
/// </summary>
public sealed class FBRemoteConfig
{
    public enum READ_STATE { NONE = 0, ACQUIRED = 1, FINISH = 2 }

    public delegate void DelegateType();

    // Read by the game manager after delivery.
    public READ_STATE isReadState = READ_STATE.NONE;
    public string islandJson = "";
    public string animalJson = "";
    public string itemJson = "";
    /// <summary>
    /// The tuned values of the last read. Before one they are 0, the interstitial spacing aside,
    /// which starts at 50; a read fills every one (a missing or unusable value takes its default).
    /// </summary>
    public Tuning tuning = new Tuning().With(TuningTable.InterstitialRedrawInterval, 50);

    private readonly IRemoteConfigService _service;
    private readonly Action<Action>? _postToMainThread;
    private Task? _fetch;
    private DelegateType? _callback;
    private bool _delivered = true;
    private int _generation;

    /// <summary>The service chosen by the current settings, in the data folder.</summary>
    public FBRemoteConfig() : this(RemoteConfigServices.Create(GameSettings.Current, Platform.DataFolder)) { }

    /// <param name="service">The configuration service to read.</param>
    /// <param name="postToMainThread">
    /// Optional: hands an action to the main thread (for example a queue the frame loop drains).
    /// Without it the result waits for <see cref="Poll"/>.
    /// </param>
    public FBRemoteConfig(IRemoteConfigService service, Action<Action>? postToMainThread = null)
    {
        _service = service;
        _postToMainThread = postToMainThread;
    }

    public IRemoteConfigService Service => _service;

    /// <summary>True once the fetches of the current read have completed (delivery may still be pending).</summary>
    public bool IsFetchCompleted => _fetch?.IsCompleted ?? false;

    /// <summary>
    /// Starts a read: a fetch with the service's default cache expiration, then one with none
    /// (so the server is asked again), then activation, whatever the fetches' outcomes.
    /// </summary>
    public void Init(DelegateType delegateMethod)
    {
        _callback = delegateMethod;
        _delivered = false;
        int generation = ++_generation;
        var service = _service;
        if (service.AnswersAtOnce)
        {
            // Nothing to wait for: the read is delivered at the next poll. The parsing paths are
            // compiled meanwhile on a worker (start-up may have started that earlier).
            CommonData.WarmUpAsync();
#pragma warning disable RS0030 // a service that answers at once returns completed tasks
            FetchQuietly(service, HttpRemoteConfigService.DefaultCacheExpiration).GetAwaiter().GetResult();
            FetchQuietly(service, TimeSpan.Zero).GetAwaiter().GetResult();
#pragma warning restore RS0030
            ActivateQuietly(service);
            _fetch = Task.CompletedTask;
        }
        else
        {
            // Both fetches share one deadline: a server that does not answer holds the start for
            // one time-out, not one per fetch.
            var timeout = service is HttpRemoteConfigService http ? http.Timeout : HttpRemoteConfigService.DefaultTimeout;
            // Tracked as real I/O the start waits on, so a headless run waits for it instead of running ahead.
            _fetch = PendingIo.Track(Task.Run(async () =>
            {
                // While the fetches wait on the network, the parsing paths are compiled on another
                // worker; the read is delivered once both are done, so the table parsing and the
                // record load in the callback do not pay for it on the main thread.
                var warmUp = CommonData.WarmUpAsync();
                using var deadline = new CancellationTokenSource(timeout);
                await FetchQuietly(service, HttpRemoteConfigService.DefaultCacheExpiration, deadline.Token).ConfigureAwait(false);
                if (deadline.IsCancellationRequested) Log.Warn("configuration: no time left for the second fetch");
                else await FetchQuietly(service, TimeSpan.Zero, deadline.Token).ConfigureAwait(false);
                ActivateQuietly(service);
                await warmUp.ConfigureAwait(false);
            }), timeout);
        }
        if (_postToMainThread != null)
        {
            var post = _postToMainThread;
            _fetch.ContinueWith(_ => post(() => { if (generation == _generation) Deliver(); }), TaskScheduler.Default);
        }
    }

    private static void ActivateQuietly(IRemoteConfigService service)
    {
        try { service.Activate(); }
        catch (Exception e) { Log.Warn($"configuration activation failed ({e.GetType().Name})"); }
    }

    /// <summary>
    /// Main thread, once per frame: delivers a read whose fetches have completed. Returns whether
    /// the latest read has been delivered (false before any <see cref="Init"/>).
    /// </summary>
    public bool Poll()
    {
        if (_postToMainThread == null && !_delivered && _fetch is { IsCompleted: true }) Deliver();
        return _fetch != null && _delivered;
    }

    /// <summary>
    /// The table step of start-up: a table text left empty by the service takes the built-in
    /// table's text, then the three are parsed (animals, items, islands) into <see cref="CommonData"/>.
    /// </summary>
    public void LoadTables()
    {
        if (string.IsNullOrEmpty(animalJson)) animalJson = BuiltInTables.Get(BuiltInTables.AnimalPath);
        if (string.IsNullOrEmpty(itemJson)) itemJson = BuiltInTables.Get(BuiltInTables.ItemPath);
        if (string.IsNullOrEmpty(islandJson)) islandJson = BuiltInTables.Get(BuiltInTables.IslandPath);
        CommonData.LoadTables(animalJson, itemJson, islandJson);
    }

    private static async Task FetchQuietly(IRemoteConfigService service, TimeSpan expiration, CancellationToken cancellationToken = default)
    {
        try { await service.FetchAsync(expiration, cancellationToken).ConfigureAwait(false); }
        catch (Exception e) { Log.Warn($"configuration fetch failed ({e.GetType().Name}: {e.Message})"); }
    }

    private void Deliver()
    {
        if (_delivered) return;
        _delivered = true;
        ReadKeys();
        isReadState = READ_STATE.ACQUIRED;
        _callback?.Invoke();
    }

    /// <summary>Reads the keys in order (the three tables, then the table of tuning values); a numeric value that is missing or not positive takes its default.</summary>
    private void ReadKeys()
    {
        var fallbacks = new List<string>();
        islandJson = Text(RemoteConfigKeys.ISLAND_JSON);
        animalJson = Text(RemoteConfigKeys.ANIMAL_JSON);
        itemJson = Text(RemoteConfigKeys.ITEM_JSON);
        foreach (var e in TuningTable.All)
        {
            // Each arm gives the value as the game holds it; a whole number becomes a float in one
            // conversion (not through a double, which could round a large one differently).
            double value = e.Kind switch
            {
                TuningKind.Whole => (double)(float)Integer(e.Key, (long)e.Default, fallbacks),
                TuningKind.Count => (double)Int32(e.Key, (int)e.Default, fallbacks),
                _ => (double)Decimal(e.Key, (float)e.Default, fallbacks),
            };
            tuning.Set(e, value);
        }
        if (fallbacks.Count > 0)
            Log.Warn($"configuration: defaults used for {string.Join(", ", fallbacks)}");
    }

    private string? Raw(string key)
    {
        if (RemoteConfigOverrides.TryGet(key, out var o)) return o;
        try { return _service.GetString(key); }
        catch (Exception e)
        {
            Log.Warn($"configuration key {key} could not be read ({e.GetType().Name})");
            return null;
        }
    }

    private string Text(string key) => Raw(key) ?? "";

    /// <summary>
    /// A whole number: integer text, or a number without fraction. Missing, malformed or not
    /// positive gives the default (listed in <paramref name="fallbacks"/> with the reason).
    /// </summary>
    private long Integer(string key, long fallback, List<string> fallbacks)
    {
        var raw = Raw(key);
        if (raw == null) { fallbacks.Add(key + " (missing)"); return fallback; }
        var text = raw.Trim();
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
                && double.IsFinite(d) && Math.Floor(d) == d && Math.Abs(d) < 9.2e18)
                v = (long)d;
            else { fallbacks.Add(key + " (not a whole number)"); return fallback; }
        }
        if (v <= 0) { fallbacks.Add(key + " (not positive)"); return fallback; }
        return v;
    }

    /// <summary>A whole number kept in 32 bits (the low 32 bits of the value); not positive afterwards gives the default.</summary>
    private int Int32(string key, int fallback, List<string> fallbacks)
    {
        var before = fallbacks.Count;
        var v = Integer(key, fallback, fallbacks);
        if (fallbacks.Count != before) return fallback;
        var low = unchecked((int)v);
        if (low <= 0) { fallbacks.Add(key + " (not positive in 32 bits)"); return fallback; }
        return low;
    }

    private float Decimal(string key, float fallback, List<string> fallbacks)
    {
        var raw = Raw(key);
        if (raw == null) { fallbacks.Add(key + " (missing)"); return fallback; }
        if (!double.TryParse(raw.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
        {
            fallbacks.Add(key + " (not a number)");
            return fallback;
        }
        var f = (float)d;
        if (!(f > 0)) { fallbacks.Add(key + " (not positive)"); return fallback; }
        if (!float.IsFinite(f)) { fallbacks.Add(key + " (beyond the single-precision range)"); return fallback; }
        return f;
    }
}
