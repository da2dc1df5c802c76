using System.Globalization;

namespace TanukiIsland.Game.Services;

/// <summary>
/// The game's analytics wrapper. Construction starts the service's dependency check; its outcome
/// may arrive on any thread and sets one atomic flag. Until it has succeeded every event is
/// dropped. Events carry their data in their names; no parameters are sent.
/// </summary>
public sealed class FBAnalytics
{
    public enum TYPE { START = 0, ISLAND_LEVELUP = 1, ANIMAL_GET = 2, ANIMAL_LEVELUP = 3, ITEM_GET = 4, FEVER_CLICK = 5, ACORN_CLICK = 6, NONE = 7 }

    private readonly IAnalyticsService _service;
    private volatile bool _valid;

    public FBAnalytics(IAnalyticsService service)
    {
        _service = service;
        Check = service.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
#pragma warning disable RS0030 // the task has completed: this reads its outcome, it does not wait
            if (!t.IsCompletedSuccessfully || !t.Result) return;
#pragma warning restore RS0030
            _valid = true;
            _service.LogEvent(AnalyticsNames.AppOpen);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The dependency check with its continuation (tests wait on it).</summary>
    public Task Check { get; }
    public IAnalyticsService Service => _service;
    public bool IsValid => _valid;
    public bool IsInvalid => !_valid;

    /// <summary>Builds the event name of <paramref name="type"/> from the numbers (−1: not given) and sends it.</summary>
    public void GameLog(TYPE type, int p2, int p3)
    {
        var name = EventName(type, p2, p3);
        if (name != null) LogCustom(name);
    }

    /// <summary>The event name of a game event, or null when the event is not sent.</summary>
    public static string? EventName(TYPE type, int p2, int p3)
    {
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        return type switch
        {
            TYPE.START => "START",
            TYPE.FEVER_CLICK => "FEVER_CLICK",
            TYPE.ACORN_CLICK => "ACORN_CLICK",
            TYPE.ISLAND_LEVELUP => p2 == -1 ? null : "ISLAND_LEVELUP_" + N(p2),
            TYPE.ANIMAL_GET => p2 == -1 ? null : "TANUKI_GET_" + N(p2),
            TYPE.ITEM_GET => p2 == -1 ? null : "ITEM_GET_" + N(p2),
            TYPE.ANIMAL_LEVELUP => p2 == -1 || p3 == -1 ? null : "TANUKI_LEVELUP_" + N(p2) + "_" + N(p3),
            _ => null,
        };
    }

    public void LogCustom(string param1)
    {
        if (!_valid) return;
        _service.LogEvent(param1);
    }

    public void LogSelectContent(string param1, string param2, string param3)
    {
        if (!_valid) return;
        _service.LogEvent(AnalyticsNames.SelectContent, new[]
        {
            new KeyValuePair<string, string>(AnalyticsNames.ContentType, param1),
            new KeyValuePair<string, string>(AnalyticsNames.ItemId, param2),
            new KeyValuePair<string, string>(AnalyticsNames.Value, param3),
        });
    }
}
