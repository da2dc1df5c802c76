/*
 * Checks how the game's tuning numbers and tables are read from a configuration service, and what
 * stands in when a value is missing, malformed or unreachable. A read starts with Init and is
 * delivered on the test's own thread by Poll, or by a posted action; only then do the state and
 * the tuning values change. LoopbackConfigServer plays the remote side and lets a test swap body
 * and status between reads. Fetched copies live in the DataWorld folder, so they outlast both the
 * server and a reset of the static state.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using TanukiIsland.Game;
using Xunit;
using static TanukiIsland.Game.Services.TuningTable;

namespace TanukiIsland.Tests.Data;

/// <summary>A configuration document served on 127.0.0.1 at a free port; counts the requests.</summary>
internal sealed class LoopbackConfigServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _loop;
    public string Url { get; }
    /// <summary>
    /// Raised on the server's loop and read by the test once a read is complete.
    /// </summary>
    public int Requests;
    /// <summary>
    /// Volatile, like Status, because the test thread replaces it while the loop is running; the
    /// next request answers with the new text.
    /// </summary>
    public volatile string Body;
    public volatile int Status = 200;

    public LoopbackConfigServer(string body)
    {
        Body = body;
        // Port 0 lets the system pick a free port. HttpListener needs the number in its prefix, so
        // the probe reads it and lets go of the port before the listener binds it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/config.json";
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _loop = Task.Run(async () =>
        {
            while (_listener.IsListening)
            {
                HttpListenerContext ctx;
                // Stopping the listener makes the pending wait throw, and that is the normal way
                // out of the loop; one of these exceptions means shutdown, not a failed test.
                try { ctx = await _listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                // Counted before the answer is written, so a client that holds its response has
                // already been counted.
                Interlocked.Increment(ref Requests);
                var bytes = Encoding.UTF8.GetBytes(Body);
                ctx.Response.StatusCode = Status;
                ctx.Response.ContentType = "application/json";
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
        });
    }

    public void Dispose()
    {
        // Stop has to come first: it releases the loop from its wait, so the wait below ends
        // quickly. The limit of 5 seconds keeps a stuck request from hanging the test run.
        _listener.Stop();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}

[Collection("Game")]
public class RemoteConfigTests
{
    /// <summary>Polls as a frame loop would until the read is delivered; returns the frames it took.</summary>
    private static int PollUntilRead(FBRemoteConfig c)
    {
        // A read that never arrives fails the test after 20 seconds instead of looping for ever.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        int frames = 0;
        while (!c.Poll())
        {
            Assert.True(DateTime.UtcNow < deadline, "the read never completed");
            frames++;
            Thread.Sleep(1);
        }
        return frames;
    }

    [Fact]
    public void Without_an_address_the_built_in_configuration_answers_once_per_init_on_the_polling_thread()
    {
        using var w = new DataWorld();
        var c = new FBRemoteConfig();
        Assert.IsType<EmbeddedRemoteConfigService>(c.Service);
        // Before any read the tuning already answers, but with other numbers than the
        // configuration: 50 against 180, 0 against 9 and 0 against 40. Code that looks too early
        // therefore gets these.
        Assert.Equal((FBRemoteConfig.READ_STATE.NONE, 50d, 0d, 0d), (c.isReadState, c.tuning[InterstitialRedrawInterval], c.tuning[AcornOneEnergyRecoverTime], c.tuning[FeverTime]));
        int calls = 0, thread = -1;
        c.Init(() => { calls++; thread = Environment.CurrentManagedThreadId; });
        Assert.Equal(0, calls); // Init returns before the callback
        Assert.True(c.Poll());  // the built-in configuration is there at the first frame
        // Further polls after delivery must not run the callback again, so the count below stays
        // at 1.
        c.Poll();
        c.Poll();
        Assert.Equal(1, calls);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(FBRemoteConfig.READ_STATE.ACQUIRED, c.isReadState);
        // The expected numbers follow the order of TuningTable.All; a new or moved entry there
        // must be matched here and in the HTTP test.
        Assert.Equal(new[] { 180f, 30, 14400, 1800, 40, 3600, 60, 9, 1800, 0.008f, 0.01f, 0.0125f, 0.016f, 0.02f },
            TuningTable.All.Select(e => c.tuning.Float(e)));
        Assert.Equal(BuiltInTables.Get("Settings/Animal"), c.animalJson);
        c.LoadTables();
        Assert.Equal((20, 19, 10), (CommonData.animals.Length, CommonData.items.Length, CommonData.island.Length));
        Assert.Empty(w.LogLines);

        c.Init(() => calls++);  // a second read makes a second callback
        Assert.True(c.Poll());
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_post_to_main_thread_delegate_delivers_without_polling()
    {
        using var w = new DataWorld();
        var queue = new BlockingCollection<Action>();
        // The queue plays the main thread's dispatcher: the posted action is only stored, and it
        // runs when the test calls it.
        var c = new FBRemoteConfig(new EmbeddedRemoteConfigService(), queue.Add);
        int calls = 0;
        c.Init(() => calls++);
        Assert.True(queue.TryTake(out var action, TimeSpan.FromSeconds(10)));
        // The read has finished by now, yet the state stays NONE until the action runs, so no
        // other thread changes what the game sees.
        Assert.Equal(FBRemoteConfig.READ_STATE.NONE, c.isReadState);
        action();
        Assert.Equal((1, FBRemoteConfig.READ_STATE.ACQUIRED), (calls, c.isReadState));
    }

    /// <summary>
    /// Integer keys accept "90.0" because it is whole but refuse "1.5", and they keep only the low
    /// 32 bits: 4294967301 is 2^32 + 5 and gives 5. The positive check comes after that cut, so
    /// 2^32 itself becomes 0 and the default 9 stands in. The fractional keys also take exponents
    /// such as "1e-3".
    /// </summary>
    public static IEnumerable<object[]> Values() => new[]
    {
        // key, value the service answers, the value as the game holds it, whether the default stood in
        new object[] { "INTERSTITIAL_REDRAW_INTERVAL", "90", 90f, false },
        new object[] { "INTERSTITIAL_REDRAW_INTERVAL", "90.0", 90f, false },
        new object[] { "INTERSTITIAL_REDRAW_INTERVAL", "0", 180f, true },
        new object[] { "FEVER_TIME", "25", 25f, false },
        new object[] { "FEVER_TIME", "-5", 40f, true },
        new object[] { "FEVER_TIME", "1.5", 40f, true },             // the integer keys hold whole numbers
        new object[] { "FEVER_TIME", "forty", 40f, true },
        new object[] { "GOLDEN_TIME", "", 60f, true },
        new object[] { "ACORN_ONE_ENERGY_RECOVER_TIME", "4294967301", 5f, false },  // low 32 bits: 5
        new object[] { "ACORN_ONE_ENERGY_RECOVER_TIME", "4294967296", 9f, true },   // low 32 bits: 0
        new object[] { "BALLOON_APPEAR_ANIMAL_MEET_COUNT", "0", 30f, true },
        new object[] { "ACORN_NATURAL_DECREASE_LEVEL_3", "0.0125", 0.0125f, false },
        new object[] { "ACORN_NATURAL_DECREASE_LEVEL_3", "0", 0.0125f, true },
        new object[] { "ACORN_NATURAL_DECREASE_LEVEL_5", "1e-3", 0.001f, false },
        new object[] { "ACORN_NATURAL_DECREASE_LEVEL_1", "NaN", 0.008f, true },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Numeric_values_convert_and_fall_back_when_missing_malformed_or_not_positive(string key, string value, float expected, bool fallsBack)
    {
        using var w = new DataWorld();
        // Overrides answer before the service, so the value passes through the same conversion as
        // a fetched one, while the other keys keep their built-in values.
        RemoteConfigOverrides.Set(key, value);
        var c = new FBRemoteConfig(new EmbeddedRemoteConfigService());
        c.Init(() => { });
        PollUntilRead(c);
        Assert.Equal(expected, c.tuning.Float(TuningTable.Find(key)!));
        // Exactly one line, naming the key: the other keys must not be reported along with it.
        if (fallsBack) Assert.Contains(key, Assert.Single(w.LogLines));
        else Assert.Empty(w.LogLines);
    }

    private static string Document(Action<JsonObject>? edit = null)
    {
        var animals = JsonNode.Parse(BuiltInTables.Get("Settings/Animal"))!.AsArray();
        // The changed name tells the served animal table from the built-in one after loading.
        animals[1]!["name"] = "遠くの釣りたぬき";
        var doc = new JsonObject
        {
            ["ISLAND_JSON"] = BuiltInTables.Get("Settings/Island"),
            ["ANIMAL_JSON"] = animals.ToJsonString(),
            ["ITEM_JSON"] = "",
            ["INTERSTITIAL_REDRAW_INTERVAL"] = 90,
            ["BALLOON_APPEAR_ANIMAL_MEET_COUNT"] = "12",
            ["BALOON_NATURAL_REUSE_TIME"] = 7200,
            ["BALOON_REWARD_BUTTON_REUSE_TIME"] = 900,
            ["FEVER_TIME"] = 0,
            ["GOLD_LEAF_REUSE_TIME"] = 1800,
            ["ACORN_ONE_ENERGY_RECOVER_TIME"] = 6,
            ["ACORN_REWARD_BUTTON_REUSE_TIME"] = 600,
            ["ACORN_NATURAL_DECREASE_LEVEL_1"] = 0.005,
            ["ACORN_NATURAL_DECREASE_LEVEL_2"] = 0.0075,
            ["ACORN_NATURAL_DECREASE_LEVEL_3"] = 0.0125,
            ["ACORN_NATURAL_DECREASE_LEVEL_4"] = "0.015",
            ["ACORN_NATURAL_DECREASE_LEVEL_5"] = 0.0175,
        };
        // Runs last, so a test can replace any entry set above. GOLDEN_TIME is left out, ITEM_JSON
        // is empty and FEVER_TIME is 0 on purpose, to reach the fallbacks; some numbers are given
        // as text to show that both forms are read.
        edit?.Invoke(doc);
        return doc.ToJsonString();
    }

    [Fact]
    public void The_document_is_fetched_twice_over_http_kept_activated_and_used_when_later_fetches_fail()
    {
        using var w = new DataWorld();
        string url;
        using (var server = new LoopbackConfigServer(Document()))
        {
            url = server.Url;
            GameSettings.Current = GameSettings.Parse($"{{\"remoteConfigUrl\": \"{url}\"}}");
            var c = new FBRemoteConfig();
            Assert.IsType<HttpRemoteConfigService>(c.Service);
            int calls = 0;
            c.Init(() => calls++);
            PollUntilRead(c);
            // One read on an empty folder costs two requests; the count is the baseline for the
            // cached read further down.
            Assert.Equal(2, server.Requests);
            Assert.Equal(1, calls);
            // FEVER_TIME 0 and GOLDEN_TIME missing: the defaults.
            Assert.Equal(new[] { 90f, 12, 7200, 900, 40, 1800, 60, 6, 600, 0.005f, 0.0075f, 0.0125f, 0.015f, 0.0175f },
                TuningTable.All.Select(e => c.tuning.Float(e)));
            var line = Assert.Single(w.LogLines);
            Assert.Contains("FEVER_TIME (not positive)", line);
            Assert.Contains("GOLDEN_TIME (missing)", line);

            c.LoadTables(); // empty item text: the built-in items; the other two tables come from the document
            Assert.Equal("遠くの釣りたぬき", CommonData.animals[1].name);
            Assert.Equal(BuiltInTables.Get("Settings/Item"), c.itemJson);
            Assert.Equal(19, CommonData.items.Length);
            Assert.True(File.Exists(w.PathOf(HttpRemoteConfigService.FetchedFile)));
            Assert.True(File.Exists(w.PathOf(HttpRemoteConfigService.ActiveFile)));

            // A fresh document within the cache time: the first fetch is served from the kept copy.
            server.Body = Document(d => d["FEVER_TIME"] = 33);
            var again = new FBRemoteConfig();
            again.Init(() => { });
            PollUntilRead(again);
            // 2 requests before plus 1 now: only the second fetch of this read reached the server,
            // and it brought the new FEVER_TIME of 33.
            Assert.Equal(3, server.Requests);
            Assert.Equal(33d, again.tuning[FeverTime]);

            // A server that answers with an error keeps what was activated.
            server.Status = 500;
            var failing = new FBRemoteConfig();
            failing.Init(() => { });
            PollUntilRead(failing);
            Assert.Equal(33d, failing.tuning[FeverTime]);
        }

        // Next start, the server gone: every fetch fails, the read still completes once with the earlier values.
        DataWorld.ResetStatics();
        GameSettings.Current = GameSettings.Parse($"{{\"remoteConfigUrl\": \"{url}\"}}");
        w.LogLines.Clear();
        var offline = new FBRemoteConfig();
        int offlineCalls = 0;
        offline.Init(() => offlineCalls++);
        PollUntilRead(offline);
        offline.Poll();
        Assert.Equal((1, FBRemoteConfig.READ_STATE.ACQUIRED), (offlineCalls, offline.isReadState));
        // 33 comes from the second document, which proves that the last activated copy is used and
        // not the first; 90 and 6 were the same in both.
        Assert.Equal((90d, 33d, 6d), (offline.tuning[InterstitialRedrawInterval], offline.tuning[FeverTime], offline.tuning[AcornOneEnergyRecoverTime]));
        Assert.Contains(w.LogLines, l => l.Contains("fetch failed"));
    }

    [Fact]
    public void Overrides_answer_before_any_service()
    {
        using var w = new DataWorld();
        using var server = new LoopbackConfigServer(Document());
        RemoteConfigOverrides.Set("ITEM_JSON", "[broken");
        RemoteConfigOverrides.Set("GOLDEN_TIME", "15");
        var c = new FBRemoteConfig(new HttpRemoteConfigService(server.Url, w.Folder));
        c.Init(() => { });
        PollUntilRead(c);
        // 15 can only come from the override, since the document has no GOLDEN_TIME; 90 shows that
        // keys without an override still come from the server.
        Assert.Equal((15d, 90d), (c.tuning[GoldenTime], c.tuning[InterstitialRedrawInterval]));
        c.LoadTables();
        Assert.Equal(19, CommonData.items.Length); // the broken text fell back to the built-in table
        Assert.Contains(w.LogLines, l => l.Contains("Settings/Item") && l.Contains("built-in"));
    }
}
