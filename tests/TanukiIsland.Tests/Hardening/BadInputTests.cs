/*
 * Feeds the game malformed addresses, files that never end or block, dates at the limits of
 * DateTime, a growing analytics log and a slow server, and checks that each is refused or survived
 * with a clear message. Some tests call the settings, file, preference and notice code directly
 * and read the log through DataWorld; others run a whole game by script through RunGame. The log
 * sink, preferences and notices are static, so tests must put back or reset what they change and
 * run in one collection.
 */
using System.Diagnostics;
using System.Text;
using TanukiIsland.Engine;
using TanukiIsland.Engine.Runner;
using TanukiIsland.Game;
using TanukiIsland.Tests.Data;
using Xunit;

namespace TanukiIsland.Tests.Hardening;

/// <summary>Bad addresses, special and endless files, the calendar's end and the analytics file.</summary>
[Collection("Game")]
public class BadInputTests
{
    /// <summary>
    /// Sends the runner's output, its errors and the game's log to one writer, so a caller can look
    /// for a log message in the returned text. The previous sink is restored even when the run
    /// throws, because later tests share it.
    /// </summary>
    private static (int code, string output) RunGame(string script, string dataDir, string? settingsFile = null, DateTime? clock = null)
    {
        var o = new StringWriter();
        var previous = Log.Sink;
        // Log lines may come from other threads, so each is written under a lock.
        Log.Sink = line => { lock (o) o.WriteLine(line); };
        try
        {
            int code = HeadlessRunner.Run(new RunnerOptions
            {
                ScriptText = script, DataDir = dataDir, SettingsFile = settingsFile, Seed = 1, Clock = clock,
                GameFactory = () => new GameRunner(), ErrorOutput = o,
            }, o);
            return (code, o.ToString());
        }
        finally { Log.Sink = previous; }
    }

    /// <summary>
    /// Ends with a line break so that callers can append their own commands directly.
    /// </summary>
    private const string ToTitle = "pref-set OpInit\npref-set InitStart\nuntil state == \"TITLE\" 15\n";

    /// <summary>
    /// Each address fails in its own way: 99999 is above the highest port, 65535, and ftp, file and
    /// javascript are not web schemes. On Unix, .NET reads a rooted path such as /etc/config.json
    /// as an absolute file address, so testing for an absolute address alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("remoteConfigUrl", "\"not a url\"", "the built-in configuration is used")]
    [InlineData("remoteConfigUrl", "\"http://127.0.0.1:99999/\"", "the built-in configuration is used")]
    [InlineData("remoteConfigUrl", "\"ftp://example.org/config.json\"", "the built-in configuration is used")]
    [InlineData("remoteConfigUrl", "\"/etc/config.json\"", "the built-in configuration is used")]
    [InlineData("analyticsUrl", "\"file://server/events\"", "events go to the local file only")]
    [InlineData("makerUrl", "\"javascript:alert(1)\"", "the studio's own page")]
    [InlineData("internetCheckUrls", "[\"https://ok.example/\", \"http://\", \"http://a b/\"]", "internetCheckUrls[1], internetCheckUrls[2] are not")]
    public void ABadAddressIsNamedOnceAndTheSettingIsAsIfUnset(string key, string value, string consequence)
    {
        using var w = new DataWorld();
        var s = GameSettings.Parse($"{{\"{key}\": {value}}}");
        // Single makes sure that one bad setting gives one line, even when two entries of its list
        // are bad.
        var line = Assert.Single(w.LogLines);
        Assert.Contains(key, line);
        Assert.Contains(consequence, line);
        // All the settings are checked whichever key was bad, so a bad value must neither survive
        // nor disturb the others.
        Assert.Equal("", s.RemoteConfigUrl);
        Assert.Equal("", s.AnalyticsUrl);
        Assert.Equal(GameSettings.DefaultMakerUrl, s.MakerUrl);
        // A list loses only its bad entries: of the three addresses the first stays, and the log
        // names the others by their zero-based positions, 1 and 2.
        Assert.Equal(key == "internetCheckUrls" ? new[] { "https://ok.example/" } : Array.Empty<string>(), s.InternetCheckUrls);
    }

    [Fact]
    public void GoodAddressesPassQuietly()
    {
        using var w = new DataWorld();
        var s = GameSettings.Parse("{\"remoteConfigUrl\": \"http://127.0.0.1:8080/c.json\", \"analyticsUrl\": \"https://collect.example/e?k=1\", \"internetCheckUrls\": [\"https://a.example/\"]}");
        Assert.Empty(w.LogLines);
        Assert.Equal("http://127.0.0.1:8080/c.json", s.RemoteConfigUrl);
        Assert.Equal("https://collect.example/e?k=1", s.AnalyticsUrl);
    }

    [Fact]
    public void AStartWithAMalformedConfigurationAddressReachesAPlayableGame()
    {
        var dir = GameScenarioKitDir();
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), "{\"remoteConfigUrl\": \"http://127.0.0.1:99999/\"}");
        var (code, output) = RunGame(ToTitle + "click OnStartButton\nuntil state == \"INGAME\" 10", dir);
        Assert.True(code == 0, output);
        Assert.Contains("remoteConfigUrl is not an absolute http or https address", output);
    }

    private static string GameScenarioKitDir() => Game.GameScenarioKit.NewDataDir();

    // ---- special and endless files ----------------------------------------------------------------

    private sealed class SpecialFiles : IDisposable
    {
        public string Folder { get; } = Game.GameScenarioKit.NewDataDir();
        public string Path(string name) => System.IO.Path.Combine(Folder, name);
        /// <summary>
        /// Makes the pipe with the mkfifo command, which .NET has no call for, and waits until it
        /// exists. Nothing ever writes to the pipe, so opening it for reading in the ordinary way
        /// would block.
        /// </summary>
        public string Fifo(string name)
        {
            var p = Path(name);
            using var mk = Process.Start(new ProcessStartInfo("mkfifo", p) { UseShellExecute = false })!;
            mk.WaitForExit();
            return p;
        }
        public string Link(string name, string target) { File.CreateSymbolicLink(Path(name), target); return Path(name); }
        /// <summary>
        /// Sets the length without writing any content, which keeps large files quick to make.
        /// </summary>
        public string Long(string name, long bytes)
        {
            using var f = File.Create(Path(name));
            f.SetLength(bytes);
            return Path(name);
        }
        public void Dispose() { try { Directory.Delete(Folder, true); } catch (IOException) { } }
    }

    [Fact]
    public void OnlyRegularFilesWithinTheCapAreRead()
    {
        // Windows has neither /dev/zero nor mkfifo, so the test ends there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        using var f = new SpecialFiles();
        // The text starts with a byte order mark, and the expected result is plain "dump", so the
        // reader has to drop the mark.
        File.WriteAllText(f.Path("ok.txt"), "\uFEFFdump");
        var cases = new (string path, BoundedFile.Outcome outcome, string problem)[]
        {
            (f.Path("ok.txt"), BoundedFile.Outcome.Read, ""),
            (f.Link("linked.txt", f.Path("ok.txt")), BoundedFile.Outcome.Read, ""),
            (f.Path("missing.txt"), BoundedFile.Outcome.Missing, ""),
            ("/dev/zero", BoundedFile.Outcome.Refused, "is a character device, not a regular file"),
            (f.Link("zero.txt", "/dev/zero"), BoundedFile.Outcome.Refused, "is a character device"),
            (f.Fifo("pipe.txt"), BoundedFile.Outcome.Refused, "is a FIFO (named pipe), not a regular file"),
            (f.Folder, BoundedFile.Outcome.Refused, "is a folder"),
            (f.Long("long.txt", 5L << 20), BoundedFile.Outcome.Refused, "is 5 MB, more than the 4 MB such a file may hold"),
        };
        // Links are judged by their target: the one to ok.txt is read and the one to /dev/zero
        // refused. The 5 MB file, 5 << 20 bytes, is over the 4 MB limit.
        foreach (var (path, outcome, problem) in cases)
        {
            var sw = Stopwatch.StartNew();
            Assert.Equal(outcome, BoundedFile.TryReadText(path, BoundedFile.TextFileLimit, out var text, out var why));
            // A refusal has to come before the content is read, since /dev/zero has no end and the
            // pipe has no writer; the time limit shows that neither was waited on.
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(5), path);
            if (outcome == BoundedFile.Outcome.Read) Assert.Equal("dump", text);
            Assert.Contains(problem, why);
        }
        // The limit is inclusive: 1000 bytes pass a limit of 1000 and 1001 are refused.
        Assert.Equal(BoundedFile.Outcome.Read, BoundedFile.TryReadBytes(f.Long("exact.bin", 1000), 1000, out var exact, out _));
        Assert.Equal(1000, exact.Length);
        Assert.Equal(BoundedFile.Outcome.Refused, BoundedFile.TryReadBytes(f.Long("over.bin", 1001), 1000, out _, out var over));
        Assert.Contains("1001 bytes", over);
    }

    [Fact]
    public void AnEndlessScriptOrSettingsFileIsRefusedWithItsName()
    {
        if (OperatingSystem.IsWindows()) return;
        using var f = new SpecialFiles();
        var fifo = f.Fifo("script.txt");
        foreach (var script in new[] { "/dev/zero", fifo, f.Long("big.txt", 6L << 20) })
        {
            var err = new StringWriter();
            // ScriptPath is used instead of ScriptText so that the runner opens the file itself
            // and has to report it by name.
            int code = HeadlessRunner.Run(new RunnerOptions { ScriptPath = script, ErrorOutput = err, GameFactory = () => new SceneOnlyGame() }, new StringWriter());
            Assert.Equal(HeadlessRunner.ExitMalformed, code);
            Assert.Contains(script, err.ToString());
        }

        using var w = new DataWorld();
        foreach (var settings in new[] { "/dev/zero", fifo })
        {
            // Cleared on each round so that Single counts only the line from this load.
            w.LogLines.Clear();
            var s = GameSettings.Load(w.Folder, settings);
            Assert.Equal(GameSettings.DefaultSavePassword, s.SavePassword);
            var line = Assert.Single(w.LogLines);
            Assert.Contains(settings, line);
            Assert.Contains("not a regular file; using the defaults", line);
        }
    }

    [Fact]
    public void PreferencesAndNoticesThatAreSpecialFilesStartEmpty()
    {
        if (OperatingSystem.IsWindows()) return;
        using var w = new DataWorld();
        File.CreateSymbolicLink(w.PathOf(Prefs.FileName), "/dev/zero");
        using (var mk = Process.Start(new ProcessStartInfo("mkfifo", w.PathOf(LocalNoticeCenter.FileName)) { UseShellExecute = false })!) mk.WaitForExit();
        // Both stores are timed together, since reading the endless link or the silent pipe would
        // never finish.
        var sw = Stopwatch.StartNew();
        Prefs.Load(w.Folder);
        LocalNoticeCenter.Open(w.Folder);
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(5));
        Assert.Empty(Prefs.Keys);
        Assert.Empty(LocalNoticeCenter.All);
        Assert.Contains(w.LogLines, l => l.Contains("prefs.json is a character device"));
        Assert.Contains(w.LogLines, l => l.Contains("notices.json is a FIFO"));
        // The store is written back as a regular file in place of the link.
        Prefs.SetString("OpInit", "1");
        // If the save went through the link into /dev/zero, the value would be lost; reading it
        // back after a fresh load shows that a real file took the link's place.
        Prefs.Save();
        Prefs.Load(w.Folder);
        Assert.Equal("1", Prefs.GetString("OpInit"));
        // The notice centre is static, so it is moved off this test's folder before that folder
        // goes away.
        LocalNoticeCenter.Open(null);
    }

    // ---- the calendar's end -----------------------------------------------------------------------

    [Fact]
    public void NoticesPastTheCalendarsEndAreNotScheduled()
    {
        // Reopened without a folder because the count at the end relies on no notices being left
        // from an earlier test.
        LocalNoticeCenter.Open(null);
        // With 100 seconds left before the last date, a delay of 99 fits and 101 does not. The
        // lower end is tried with -10 seconds from a time 5 seconds after the first date.
        var late = DateTime.MaxValue.AddSeconds(-100);
        Assert.NotNull(LocalNoticeCenter.Schedule("c", "t", "x", 1, 99, late));
        Assert.Null(LocalNoticeCenter.Schedule("c", "t", "x", 1, 101, late));
        Assert.Null(LocalNoticeCenter.Schedule("c", "t", "x", 1, int.MaxValue, late));
        Assert.Null(LocalNoticeCenter.Schedule("c", "t", "x", 1, -10, DateTime.MinValue.AddSeconds(5)));
        // Only the accepted notice may be stored; a refused one must leave nothing behind.
        Assert.Single(LocalNoticeCenter.All);
        LocalNoticeCenter.Open(null);
    }

    [Theory]
    [InlineData("9999-12-31T23:59:00")]
    [InlineData("9999-12-31T12:00:00")]
    [InlineData("0001-01-01T00:00:00")]
    public void AGameAtTheEdgeOfTheCalendarGoesToTheBackgroundAndBack(string clock)
    {
        // At the calendar's start every notice fits; at its end those due past it are left out.
        int least = clock.StartsWith("0001", StringComparison.Ordinal) ? 3 : 0;
        // The waits add up to 74 seconds, more than the minute left at 23:59:00, so that case runs
        // into the end of the calendar. Energy, leaf time and balloon time are set so that there
        // are notices to schedule, and the second trip to the background repeats the scheduling
        // later on.
        var (code, output) = RunGame($"clock {clock}\n" + ToTitle + $"click OnStartButton\nuntil state == \"INGAME\" 10\nset acornEnergy 10\nset goldLeafTime 7200\nset baloonNaturalReuseTime 3600\nwait 2\nbackground\nwait 2\nforeground\nwait 70\nbackground\nexpect state == \"INGAME\"\nexpect notices.length >= {least}", Game.GameScenarioKit.NewDataDir());
        Assert.True(code == 0, output);
    }

    // ---- the analytics file -----------------------------------------------------------------------

    [Fact]
    public void TheAnalyticsFileHasNoMarkAndIsRotatedKeepingOneOlderFile()
    {
        using var w = new DataWorld();
        var path = w.PathOf(FileAnalyticsService.FileName);
        var older = w.PathOf(FileAnalyticsService.OlderFileName);
        // A file an earlier version began with a mark loses it.
        File.WriteAllBytes(path, Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{\"name\":\"OLD\"}\n")).ToArray());
        using (var a = new FileAnalyticsService(w.Folder, "", () => new DateTime(2026, 1, 1)))
        {
            a.LogEvent("START");
            var bytes = File.ReadAllBytes(path);
            Assert.Equal((byte)'{', bytes[0]);
            // Two lines mean that the old event was kept and the new one appended after it.
            Assert.Equal(2, File.ReadAllLines(path).Length);

            var big = new[] { new KeyValuePair<string, string>("pad", new string('x', 1000)) };
            // Each event is over 1000 bytes, so this many fill more than two whole files and force
            // a second rotation. If RotateBytes were 1,000,000, for example, it would give 1000 *
            // 2 + 50 = 2050 events. The 50 more than make up for what the division drops.
            int events = (int)(FileAnalyticsService.RotateBytes / 1000) * 2 + 50;
            for (int i = 0; i < events; i++) a.LogEvent("E" + i, big);
        }
        Assert.True(File.Exists(older));
        foreach (var p in new[] { path, older })
        {
            // A file may not pass the limit even by its last event, so the rotation must come
            // before the write that would exceed it.
            Assert.True(new FileInfo(p).Length <= FileAnalyticsService.RotateBytes);
            var lines = File.ReadAllLines(p);
            Assert.Equal((byte)'{', File.ReadAllBytes(p)[0]);
            // Parsing every line shows that no event was cut in two at a rotation.
            foreach (var line in lines) System.Text.Json.JsonDocument.Parse(line).Dispose();
        }
        // Only one older file: the earliest events are gone, the latest are in the current file.
        Assert.DoesNotContain("\"START\"", File.ReadAllText(older));
        // Numbering starts at 0, so the last event is one below the count, which gives 49 here
        // where the count has 50.
        Assert.EndsWith($"\"E{(int)(FileAnalyticsService.RotateBytes / 1000) * 2 + 49}\",\"params\":{{\"pad\":\"{new string('x', 1000)}\"}}}}", File.ReadAllLines(path)[^1]);
        // Any other file whose name starts with analytics would mean that more than one older file
        // was kept.
        Assert.Empty(Directory.GetFiles(w.Folder, "analytics*").Except(new[] { path, older }));
    }

    // ---- a slow configuration server --------------------------------------------------------------

    [Fact]
    public void TheStartWaitsInRealTimeForASlowConfigurationServer()
    {
        using var server = new MisbehavingServer(MisbehavingServer.Mode.Good,
            "{\"FEVER_TIME\": 33, \"ACORN_ONE_ENERGY_RECOVER_TIME\": \"7\"}") { DelayMs = 1500 };
        var dir = Game.GameScenarioKit.NewDataDir();
        // The game learns the server's address from its settings file, so the file must be in
        // place before the run.
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), $"{{\"remoteConfigUrl\": \"{server.Url}\"}}");
        var sw = Stopwatch.StartNew();
        // Two simulated seconds would not cover a second and a half of real waiting if frames ran ahead.
        var (code, output) = RunGame("pref-set OpInit\npref-set InitStart\nuntil state == \"TITLE\" 2\nexpect tuning.feverTime == 33", dir);
        Assert.True(code == 0, output);
        // Set a little under the server's delay of 1.5 seconds to allow for timer precision. A
        // shorter run would mean that the game did not wait for the answer.
        Assert.True(sw.Elapsed >= TimeSpan.FromSeconds(1.4));
    }
}
