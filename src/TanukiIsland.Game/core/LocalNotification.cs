using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Core;

/// <summary>One local notice: what it says, on which channel, and when it is due.</summary>
public sealed class LocalNotice
{
    public int id { get; set; }
    public string channel { get; set; } = "";
    public string title { get; set; } = "";
    public string text { get; set; } = "";
    public int badge { get; set; }
    /// <summary>Seconds from scheduling to showing.</summary>
    public int delay { get; set; }
    /// <summary>When it is due, local time, "yyyy-MM-ddTHH:mm:ss.fff".</summary>
    public string due { get => _due; set { _due = value; _dueRead = false; } }
    public string smallIcon { get; set; } = "";
    public string largeIcon { get; set; } = "";
    /// <summary>It has been handed to the desktop's notification service.</summary>
    public bool shown { get; set; }

    private string _due = "";
    private bool _dueRead, _dueValid;
    private DateTime _dueTime;

    /// <summary>The due time read from <see cref="due"/> (once per value); false when it does not parse.</summary>
    internal bool TryGetDue(out DateTime time)
    {
        if (!_dueRead)
        {
            _dueValid = DateTime.TryParseExact(_due, LocalNoticeCenter.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _dueTime);
            _dueRead = true;
        }
        time = _dueTime;
        return _dueValid;
    }
}

/// <summary>A notification channel as registered.</summary>
public sealed class NoticeChannel
{
    public string id { get; set; } = "";
    public string name { get; set; } = "";
    public string description { get; set; } = "";
    public bool importanceHigh { get; set; }
    public bool showBadge { get; set; }
}

/// <summary>What notices.json holds: the registered channels and the notices, scheduled and shown.</summary>
internal sealed class NoticesFile
{
    public List<NoticeChannel> channels { get; set; } = new();
    public List<LocalNotice> notices { get; set; } = new();
}

[JsonSerializable(typeof(NoticesFile))]
internal sealed partial class NoticesJson : JsonSerializerContext;

/// <summary>Shows a due notice to the person at the machine (the desktop's notification service).</summary>
public interface INoticePresenter
{
    void Show(LocalNotice notice, NoticeChannel? channel);
}

/// <summary>
/// The machine's local notices: a scheduler kept in notices.json in the data folder. A notice is
/// shown through <see cref="Presenter"/> when its time has come; <see cref="Tick"/> checks once per
/// frame (the game keeps running its frames while it is in the background).
/// </summary>
public static class LocalNoticeCenter
{
    public const string FileName = "notices.json";
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff";

    private static readonly List<LocalNotice> Notices = new();
    // The file stays readable: Japanese text is written as it is.
    private static readonly NoticesJson FileJson = new(new JsonSerializerOptions { Encoder = JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All) });
    private static readonly Dictionary<string, NoticeChannel> Channels = new(StringComparer.Ordinal);
    private static int _nextId = 1;
    private static string? _folder;
    /// <summary>The file holds exactly what is in memory: the last write succeeded and nothing changed since.</summary>
    private static bool _fileCurrent;

    /// <summary>Set by the host; without one a due notice is only marked shown.</summary>
    public static INoticePresenter? Presenter { get; set; }

    public static IReadOnlyList<LocalNotice> All => Notices;
    public static IReadOnlyDictionary<string, NoticeChannel> RegisteredChannels => Channels;

    /// <summary>Starts a run on a data folder: reads what an earlier run left there.</summary>
    public static void Open(string? dataFolder)
    {
        Notices.Clear();
        Channels.Clear();
        _nextId = 1;
        _folder = dataFolder;
        _fileCurrent = false;
        if (dataFolder == null) return;
        var path = Path.Combine(dataFolder, FileName);
        switch (BoundedFile.TryReadText(path, BoundedFile.RecordLimit, out var text, out var problem))
        {
            case BoundedFile.Outcome.Missing: return;
            case BoundedFile.Outcome.Refused:
                Log.Warn($"{FileName} {problem}; starting with no notices");
                return;
        }
        try
        {
            var f = JsonSerializer.Deserialize(text, FileJson.NoticesFile);
            if (f == null) return;
            foreach (var c in f.channels) if (c?.id != null) Channels[c.id] = c;
            foreach (var n in f.notices) if (n != null) { Notices.Add(n); _nextId = Math.Max(_nextId, n.id + 1); }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warn($"{FileName} could not be read ({e.GetType().Name}); starting with no notices");
        }
    }

    /// <summary>Registers (or replaces) a channel; the same channel again writes nothing when the file already holds it.</summary>
    public static void RegisterChannel(string id, string name, string description, bool importanceHigh, bool showBadge)
    {
        if (_fileCurrent && Channels.TryGetValue(id, out var c) && c.id == id && c.name == name && c.description == description
            && c.importanceHigh == importanceHigh && c.showBadge == showBadge) return;
        Channels[id] = new NoticeChannel { id = id, name = name, description = description, importanceHigh = importanceHigh, showBadge = showBadge };
        Save();
    }

    /// <summary>
    /// Schedules a notice <paramref name="delaySeconds"/> after <paramref name="now"/>; null, and nothing
    /// scheduled, when that moment lies beyond the calendar's end (a clock set near the year 9999).
    /// </summary>
    public static LocalNotice? Schedule(string channel, string title, string text, int badge, int delaySeconds, DateTime now, string smallIcon = "", string largeIcon = "")
    {
        long dueTicks = now.Ticks + delaySeconds * TimeSpan.TicksPerSecond;
        if (dueTicks > DateTime.MaxValue.Ticks || dueTicks < DateTime.MinValue.Ticks) return null;
        var n = new LocalNotice
        {
            id = _nextId++,
            channel = channel,
            title = title,
            text = text,
            badge = badge,
            delay = delaySeconds,
            due = new DateTime(dueTicks, now.Kind).ToString(TimeFormat, CultureInfo.InvariantCulture),
            smallIcon = smallIcon,
            largeIcon = largeIcon,
        };
        Notices.Add(n);
        Save();
        return n;
    }

    /// <summary>Removes every notice, scheduled and shown.</summary>
    public static void RemoveAll()
    {
        if (Notices.Count == 0) return;
        Notices.Clear();
        Save();
    }

    /// <summary>Shows the notices that are due at <paramref name="now"/>.</summary>
    public static void Tick(DateTime now)
    {
        bool changed = false;
        foreach (var n in Notices)
        {
            if (n.shown || !n.TryGetDue(out var due) || due > now) continue;
            n.shown = true;
            changed = true;
            Channels.TryGetValue(n.channel, out var ch);
            try { Presenter?.Show(n, ch); }
            catch (Exception e) { Log.Warn($"a notice could not be shown ({e.GetType().Name})"); }
        }
        if (changed) Save();
    }

    private static void Save()
    {
        _fileCurrent = false;
        if (_folder == null) return;
        var path = Path.Combine(_folder, FileName);
        try
        {
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(new NoticesFile { channels = Channels.Values.ToList(), notices = Notices }, FileJson.NoticesFile));
            File.Move(tmp, path, overwrite: true);
            _fileCurrent = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{FileName} could not be written ({e.GetType().Name})");
        }
    }
}

/// <summary>The game's local notices: one channel and timed notices, through the machine's scheduler.</summary>
public static class LocalPushNotification
{
    public const string SMALL_ICON = "icon_notice_s";
    public const string LARGE_ICON = "icon_notice_l";

    /// <summary>Registers a channel: high importance, badge shown.</summary>
    public static void RegisterChannel(string cannelId, string title, string description) =>
        LocalNoticeCenter.RegisterChannel(cannelId, title, description, importanceHigh: true, showBadge: true);

    /// <summary>Cancels every scheduled notice and removes every shown one.</summary>
    public static void AllClear() => LocalNoticeCenter.RemoveAll();

    /// <summary>Schedules a notice <paramref name="elapsedTime"/> seconds from now. The message type is not used here.</summary>
    public static void AddSchedule(string title, string message, int badgeCount, int elapsedTime, string cannelId, int messageType) =>
        SetAndroidNotification(title, message, badgeCount, elapsedTime, cannelId);

    public static void SetAndroidNotification(string title, string message, int badgeCount, int elapsedTime, string cannelId) =>
        LocalNoticeCenter.Schedule(cannelId, title, message, badgeCount, elapsedTime, Platform.Now, SMALL_ICON, LARGE_ICON);
}

/// <summary>Checks the machine's notices once per frame, in the foreground and the background alike.</summary>
public sealed class LocalNoticeClock : Component
{
    protected override void Update()
    {
        if (Platform.HasHost) LocalNoticeCenter.Tick(Platform.Now);
    }
}
