using TanukiIsland.Engine;
using TanukiIsland.Game;

namespace TanukiIsland.Tests.Data;

/// <summary>
/// A fresh world for one test: an empty data folder, a manual clock, the statics of the data
/// and service layers at their start values, and the log lines captured.
/// </summary>
public sealed class DataWorld : IDisposable
{
    public string Folder { get; }
    public ManualClock Clock { get; }
    public List<string> LogLines { get; } = new();

    private readonly Action<string>? _oldSink;

    public DataWorld(DateTime? start = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "tanuki-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Clock = new ManualClock(start ?? new DateTime(2025, 3, 14, 15, 9, 26));
        Platform.SetHost(new HeadlessHost(Folder, Clock));
        Prefs.Reset();
        Prefs.Load(Folder);
        ResetStatics();
        _oldSink = Log.Sink;
        Log.Sink = line => { lock (LogLines) LogLines.Add(line); };
    }

    public static void ResetStatics()
    {
        CommonData.Reset();
        GameSettings.Reset();
        RemoteConfigOverrides.Clear();
        AdsReloadSec.Reset();
        Crypto.Reset();
    }

    public string PathOf(string name) => System.IO.Path.Combine(Folder, name);

    /// <summary>Tables from the built-in texts and a fresh record in memory.</summary>
    public StorageAll FreshGame()
    {
        CommonData.LoadTables(null, null, null);
        CommonData.loadStorageData();
        return CommonData._storageAll!;
    }

    public void Dispose()
    {
        Log.Sink = _oldSink;
        ResetStatics();
        Prefs.Reset();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
