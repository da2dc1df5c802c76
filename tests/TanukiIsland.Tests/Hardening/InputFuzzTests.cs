/*
 * Feeds damaged variants of sound input to the preference store, the tables, the configuration
 * read and the script parser, and checks each result against a separate verdict. Inputs derives
 * the variants for the first three from a sound sample; Runner_script builds its own. The verdict
 * comes from Reference for preferences, from TableValidation and the built-in text for tables, and
 * from the parsed document for the configuration. The store and the tables are static and outlive
 * one input, so the loops over them clear the log before each load and judge only the lines that
 * load wrote.
 */
using System.Diagnostics;
using System.Net.Http;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using TanukiIsland.Engine;
using TanukiIsland.Engine.Runner;
using TanukiIsland.Game;
using TanukiIsland.Tests.Data;
using TanukiIsland.Tests.Runner;
using Xunit;
using Xunit.Abstractions;
using static TanukiIsland.Game.Services.TuningTable;

namespace TanukiIsland.Tests.Hardening;

/// <summary>
/// The preference file, the three tables, the configuration document and the runner's scripts
/// given random, cut and reshaped input: nothing escapes, the sound fallback stands, and each
/// refusal says what was wrong.
/// </summary>
[Collection("Game")]
public class InputFuzzTests
{
    /// <summary>
    /// Fixed, so a failing input comes back on the next run; the tests add different offsets to
    /// draw different sequences.
    /// </summary>
    private const int Seed = 7919;
    private const int Budget = 300;          // inputs of each kind per input
    private const int DocumentBudget = 100;  // a configuration read is dearer: it goes through the fetch and its task

    private readonly ITestOutputHelper _out;
    public InputFuzzTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// Yields lazily from one Random, so each input depends on all the draws before it, and a
    /// changed budget changes the later ones. The "shape" kind parses the sample, so json may be
    /// true only when good is valid JSON.
    /// </summary>
    private static IEnumerable<(string kind, byte[] bytes)> Inputs(Random r, byte[] good, bool json, int budget = Budget)
    {
        for (int i = 0; i < budget; i++) yield return ("random", Damage.RandomBytes(r, 2 * good.Length));
        for (int i = 0; i < budget; i++) yield return ("text", Encoding.UTF8.GetBytes(Damage.RandomText(r, 2 * good.Length)));
        // A sample of 1000 bytes with a budget of 300 gives stride 3 and 333 regular cuts, plus
        // the ends and up to 75 random ones. The lower bound of 1 matters for samples shorter than
        // the budget: with stride 0 the loop in CutLengths would not end.
        foreach (var n in Damage.CutLengths(r, good.Length, Math.Max(1, good.Length / budget), budget / 4)) yield return ("cut", good[..n]);
        for (int i = 0; i < budget; i++) yield return ("flip", Damage.FlipBits(r, good));
        if (json)
            for (int i = 0; i < budget; i++) yield return ("shape", Encoding.UTF8.GetBytes(Damage.MutateJson(r, Encoding.UTF8.GetString(good))));
    }

    /// <summary>
    /// Writes each variant over the real file, loads it, and compares the keys and the log with
    /// what Reference works out from the same bytes.
    /// </summary>
    [Fact]
    public void Preference_file()
    {
        using var w = new DataWorld();
        var keys = new[] { "OpInit", "MenuAd", "InitStart", "InitTanukiDetail", "InitGetItem", "InitGoldLeaf", "InitFeverTime" };
        foreach (var k in keys) CryptoPlayerPrefs.SetInt(k, 1);
        Prefs.Save();
        var path = w.PathOf(Prefs.FileName);
        var good = File.ReadAllBytes(path);
        int refused = 0;
        // Two cases that random damage would hardly hit: a byte order mark before a sound file,
        // which must load without complaint, and half a surrogate pair escaped in both a value and
        // a name.
        var odd = new[]
        {
            ("bom", new byte[] { 0xEF, 0xBB, 0xBF }.Concat(good).ToArray()),
            ("surrogate", Encoding.UTF8.GetBytes("{\"OpInit\": \"\\ud800\", \"\\udc00x\": \"1\", \"InitStart\": \"1\"}")),
        };
        foreach (var (kind, bytes) in Inputs(new Random(Seed), good, json: true).Concat(odd))
        {
            File.WriteAllBytes(path, bytes);
            w.LogLines.Clear();
            Prefs.Load(w.Folder);
            // Whatever was read can be written back (the store is saved at every quit).
            if (kind is "bom" or "surrogate" or "shape")
            {
                // The probe is deleted from memory again so that it does not show up in the key
                // comparison below. It stays in the file, which the next input overwrites.
                Prefs.SetString("probe", "1");
                Prefs.Save();
                Prefs.DeleteKey("probe");
                Assert.DoesNotContain(w.LogLines, l => l.Contains("could not be written"));
            }

            // Judges the bytes in memory, not the file, which the probe save may have rewritten.
            var expected = Reference(bytes, out var fault);
            Assert.Equal(expected.OrderBy(k => k), Prefs.Keys.OrderBy(k => k));
            // Sound input must load silently; a refusal must give exactly one line, naming the
            // file and the fault.
            if (fault == null) { Assert.Empty(w.LogLines); continue; }
            refused++;
            var line = Assert.Single(w.LogLines);
            Assert.Contains("prefs.json", line);
            Assert.Contains(fault, line);
        }
        // Guards the test itself: if the damage stopped producing refusals, the checks above would
        // pass without proving much.
        Assert.True(refused > Budget, $"only {refused} refused");

        // Whatever was read, the store is written back whole and read again.
        Prefs.SetString("OpInit", "1");
        Prefs.Save();
        Prefs.Load(w.Folder);
        Assert.True(Prefs.HasKey("OpInit"));

        // The keys a file holds as text, and the fault a refusal must name (null when nothing was refused).
        static List<string> Reference(byte[] bytes, out string? fault)
        {
            fault = null;
            var keys = new List<string>();
            // The limit is checked first and on the raw length, so an oversized file is reported
            // as such whatever it holds.
            if (bytes.Length > BoundedFile.RecordLimit) { fault = "such a file may hold"; return keys; }
            var span = bytes.AsSpan();
            // The mark is dropped before the empty check, so a file of those three bytes alone
            // counts as empty.
            if (span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) span = span[3..];
            if (span.IsEmpty) { fault = "is empty"; return keys; }
            string text;
            // The strict decoder throws on a bad byte; the default one would put a replacement
            // character there and hide the fault.
            try { text = new UTF8Encoding(false, true).GetString(span); }
            catch (DecoderFallbackException) { fault = "is not UTF-8 text (byte "; return keys; }
            try
            {
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) { fault = "is not a JSON object"; return keys; }
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    string name;
                    // Reading a name with half a surrogate pair throws; that member is skipped and
                    // the others are still taken.
                    try { name = p.Name; }
                    catch (InvalidOperationException) { fault = "has members that are not text, skipped: "; continue; }
                    // The last of several equal names decides: {"a":"1","a":2} ends without a,
                    // since the text is dropped here and the number is not added.
                    keys.Remove(name);
                    bool isText = p.Value.ValueKind == JsonValueKind.String;
                    // A string token can still hold an escape that is no valid text, which shows
                    // only when GetString throws.
                    if (isText) try { p.Value.GetString(); } catch (InvalidOperationException) { isText = false; }
                    if (isText) keys.Add(name);
                    else fault = "has members that are not text, skipped: ";
                }
                return keys;
            }
            catch (JsonException)
            {
                // Parse reads the whole text before any member is listed, so no keys have been
                // gathered when this is reached.
                fault = "is not valid JSON (line ";
                return keys;
            }
        }
    }

    public static TheoryData<string> Tables => new() { BuiltInTables.AnimalPath, BuiltInTables.ItemPath, BuiltInTables.IslandPath };

    /// <summary>
    /// Gives one table at a time a damaged text and requires that the table in use passes its own
    /// validation, whether the text was taken or refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void Table_text(string table)
    {
        using var w = new DataWorld();
        // With no texts given the built-in tables are loaded, which supplies the reference for
        // Current.
        CommonData.LoadTables(null, null, null);
        string Current() => table == BuiltInTables.AnimalPath ? JsonHelper.ToJson(CommonData.animals, false)
            : table == BuiltInTables.ItemPath ? JsonHelper.ToJson(CommonData.items, false) : JsonHelper.ToJson(CommonData.island, false);
        string? Check() => table == BuiltInTables.AnimalPath ? TableValidation.CheckAnimals(CommonData.animals)
            : table == BuiltInTables.ItemPath ? TableValidation.CheckItems(CommonData.items) : TableValidation.CheckIslands(CommonData.island);
        var builtIn = Current();
        var good = Encoding.UTF8.GetBytes(BuiltInTables.Get(table));
        var sw = Stopwatch.StartNew();
        int refused = 0, total = 0;
        foreach (var (kind, bytes) in Inputs(new Random(Seed + table.Length), good, json: true))
        {
            total++;
            // Bad byte sequences become replacement characters here, so the loader meets broken
            // text and not broken encoding.
            var text = Encoding.UTF8.GetString(bytes);
            w.LogLines.Clear();
            CommonData.LoadTables(table == BuiltInTables.AnimalPath ? text : null, table == BuiltInTables.ItemPath ? text : null,
                table == BuiltInTables.IslandPath ? text : null);
            Assert.Null(Check());
            // Silence in the log is the sign that the text was taken; any line means it was
            // refused.
            if (w.LogLines.Count == 0)
            {
                // Taken: an empty text means the built-in table; otherwise a change the rules allow.
                Assert.True(text.Length > 0 || Current() == builtIn, $"{kind}: an empty text did not give the built-in table");
                continue;
            }
            refused++;
            // An earlier input may have been accepted and changed the table, so this also shows
            // that a refusal puts the built-in one back and does not keep the previous state.
            Assert.Equal(builtIn, Current());
            var line = Assert.Single(w.LogLines);
            Assert.Matches($"^\\[warn\\] table {table} from the configuration: .+; using the built-in table$", line);
            Assert.DoesNotMatch(@"\((\w+\.)*\w+Exception\)", line); // a bare error type says nothing of the fault
        }
        _out.WriteLine($"{table}: {total} texts, {refused} refused, {sw.ElapsedMilliseconds} ms");
    }

    /// <summary>
    /// Each input is served as the answer to a fresh read over a folder that already keeps a sound
    /// document, then sorted into refused whole or taken value by value.
    /// </summary>
    [Fact]
    public void Configuration_document()
    {
        using var w = new DataWorld();
        var good = RemoteConfigDocumentText();
        var answer = new FixedAnswer(good);
        // All reads share this client; its handler replies from answer.Body without a socket, so
        // setting Body changes what the next read gets.
        var client = new HttpClient(answer);
        // A sound document is kept first: every later refusal must leave its values in use.
        var first = Read(client, w.Folder);
        Assert.Equal((33d, 7d), (first.tuning[FeverTime], first.tuning[AcornOneEnergyRecoverTime]));

        var sw = Stopwatch.StartNew();
        int refused = 0, total = 0;
        var defaults = new FBRemoteConfig(new EmbeddedRemoteConfigService());
        foreach (var (kind, bytes) in Inputs(new Random(Seed + 1), Encoding.UTF8.GetBytes(good), json: true, DocumentBudget))
        {
            total++;
            var body = Encoding.UTF8.GetString(bytes);
            var fetched = w.PathOf(HttpRemoteConfigService.FetchedFile);
            if (File.Exists(fetched)) File.Delete(fetched); // no fresh copy: both fetches go to the server
            answer.Body = body;
            w.LogLines.Clear();

            var c = Read(client, w.Folder);

            Assert.Equal(FBRemoteConfig.READ_STATE.ACQUIRED, c.isReadState);
            // Holds for refused and taken documents alike: no input may leave a zero, negative or
            // non-finite setting in use.
            foreach (var e in TuningTable.All)
                Assert.True(c.tuning[e] > 0 && double.IsFinite(c.tuning[e]), $"{kind}: {e.Name} = {c.tuning[e]}");
            c.LoadTables();
            Assert.Null(TableValidation.CheckAnimals(CommonData.animals));
            Assert.Null(TableValidation.CheckItems(CommonData.items));
            Assert.Null(TableValidation.CheckIslands(CommonData.island));

            // A parse that gives null, or an object with none of the known keys, counts as
            // refused; a single known key is enough to be taken.
            var doc = RemoteConfigDocument.Parse(body);
            if (doc == null || !RemoteConfigKeys.All.Any(doc.ContainsKey))
            {
                // Refused whole: the kept document answers, and the log says why, once per fetch.
                refused++;
                Assert.Equal((33d, 7d, 90d), (c.tuning[FeverTime], c.tuning[AcornOneEnergyRecoverTime], c.tuning[InterstitialRedrawInterval]));
                // One read makes two fetches and each logs its own refusal. The next check allows
                // no other kind of line.
                Assert.Equal(2, w.LogLines.Count(l => l.Contains("configuration fetch failed: the answer is")));
                Assert.All(w.LogLines, l => Assert.Matches(@"the answer is (not a JSON object \(.+\)|a JSON object with none of the configuration keys)", l));
                continue;
            }
            // Taken: each value is the document's when usable, else the default with its key named.
            foreach (var e in TuningTable.All)
            {
                var (key, held) = (e.Key, c.tuning[e]);
                // NaN stands for a missing or unreadable value. Comparisons with NaN are false, so
                // such a key passes both shortcuts below and must be named in the log.
                var given = doc.TryGetValue(key, out var t) && double.TryParse(t.Trim(), System.Globalization.NumberStyles.Float,
                    System.Globalization.CultureInfo.InvariantCulture, out var d) ? d : double.NaN;
                // The tolerance is relative, to allow for rounding in the held value: for 0.0075 a
                // difference of up to 7.5e-9 passes.
                if (Math.Abs(held - given) <= Math.Abs(given) * 1e-6) continue;
                // For example 4294967297, which is 2^32 + 1, may be held as 1. The 9e18 bound
                // keeps the cast to long within range.
                if (e.Kind == TuningKind.Count && Math.Abs(given) < 9e18 && held == unchecked((int)(long)given)) continue; // kept in 32 bits
                Assert.Contains(w.LogLines, l => l.Contains("defaults used for") && l.Contains(key));
            }
            foreach (var line in w.LogLines.Where(l => l.Contains("table Settings/")))
                Assert.Matches("from the configuration: .+; using the built-in table$", line);
            // The document is now the kept one; put the sound one back for the next input.
            answer.Body = good;
            // Without this the fresh copy could answer, and the sound document would not be
            // fetched and kept again.
            File.Delete(fetched);
            Read(client, w.Folder);
        }
        _out.WriteLine($"configuration: {total} documents, {refused} refused, {sw.ElapsedMilliseconds} ms");
    }

    /// <summary>
    /// Starts a new configuration object on the same folder and polls it until delivery, which must
    /// call back exactly once. The address is never contacted, because the client's handler
    /// answers.
    /// </summary>
    private static FBRemoteConfig Read(HttpClient client, string folder)
    {
        var c = new FBRemoteConfig(new HttpRemoteConfigService("http://127.0.0.1:9/config.json", folder, client));
        int calls = 0;
        c.Init(() => calls++);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!c.Poll())
        {
            Assert.True(DateTime.UtcNow < deadline, "the read never completed");
            Thread.Sleep(1);
        }
        Assert.Equal(1, calls);
        return c;
    }

    /// <summary>
    /// Mixes the forms a value may take, so that damage starts from each of them: a table as JSON
    /// inside a text, a table as nested JSON, an empty table, plain numbers and numbers written as
    /// text.
    /// </summary>
    private static string RemoteConfigDocumentText()
    {
        var doc = new JsonObject
        {
            ["ISLAND_JSON"] = BuiltInTables.Get(BuiltInTables.IslandPath),
            ["ANIMAL_JSON"] = JsonNode.Parse(BuiltInTables.Get(BuiltInTables.AnimalPath)),
            ["ITEM_JSON"] = "",
            ["INTERSTITIAL_REDRAW_INTERVAL"] = 90,
            ["BALLOON_APPEAR_ANIMAL_MEET_COUNT"] = "12",
            ["BALOON_NATURAL_REUSE_TIME"] = 7200,
            ["BALOON_REWARD_BUTTON_REUSE_TIME"] = 900,
            ["FEVER_TIME"] = 33,
            ["GOLD_LEAF_REUSE_TIME"] = 1800,
            ["GOLDEN_TIME"] = 45,
            ["ACORN_ONE_ENERGY_RECOVER_TIME"] = 7,
            ["ACORN_REWARD_BUTTON_REUSE_TIME"] = 600,
            ["ACORN_NATURAL_DECREASE_LEVEL_1"] = 0.005,
            ["ACORN_NATURAL_DECREASE_LEVEL_2"] = 0.0075,
            ["ACORN_NATURAL_DECREASE_LEVEL_3"] = 0.0125,
            ["ACORN_NATURAL_DECREASE_LEVEL_4"] = "0.015",
            ["ACORN_NATURAL_DECREASE_LEVEL_5"] = 0.0175,
        };
        return doc.ToJsonString();
    }

    /// <summary>
    /// Parses every damaged script directly, where ScriptError is the only exception let through,
    /// then runs a tenth of them through the runner.
    /// </summary>
    [Fact]
    public void Runner_script()
    {
        // The sample joins the shipped scenarios with some further commands, so cuts and flips
        // land in many kinds of line.
        var scenarios = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Scenarios"), "*.txt").Select(File.ReadAllText).ToArray();
        var good = string.Join("\n", scenarios.Append("""
            press 10 20
            move 30 40
            release
            tap-world -1.5 2
            drag-world 0 0 1 1 0.3
            hold acornButton 1.5
            set animalWrap.animals[4].isMeet 1
            remote FEVER_TIME "30"
            expect texts["odd name"] contains "a # b"
            until save.coin >= 10 5
            clock+ -3600
            """));
        var pool = new[] { "frames", "wait", "1e400", "-1", "NaN", "\"", "\"\\u12\"", "[", "]", "[1]", "..", "a.b[9999999999]", "#", "\u3042",
            "==", "contains", "<=", "{", "null", new string('9', 400), "clock", "2026-02-30T25:61:00", "quit", "restart", "\t", "\\" };
        var r = new Random(Seed + 2);
        var inputs = new List<(string kind, string text)>();
        for (int i = 0; i < Budget; i++) inputs.Add(("text", Damage.RandomText(r, 400)));
        // Takes every prefix, from the empty text to the whole script, so a cut falls inside each
        // token and each quoted text.
        for (int n = 0; n <= good.Length; n++) inputs.Add(("cut", good[..n]));
        for (int i = 0; i < Budget; i++)
        {
            var lines = good.Split('\n');
            var li = r.Next(lines.Length);
            var toks = lines[li].Split(' ').ToList();
            int at = r.Next(toks.Count + 1);
            // The position may equal the token count: with 3 tokens and position 3, an insert
            // appends a fourth, while a replacement is pulled back to the last one.
            if (r.Next(2) == 0 && toks.Count > 0) toks[Math.Min(at, toks.Count - 1)] = pool[r.Next(pool.Length)];
            else toks.Insert(at, pool[r.Next(pool.Length)]);
            // Joining with tabs now and then tests that separator too.
            lines[li] = string.Join(r.Next(3) == 0 ? "\t" : " ", toks);
            inputs.Add(("token", string.Join("\n", lines)));
        }
        for (int i = 0; i < Budget; i++) inputs.Add(("flip", Encoding.UTF8.GetString(Damage.FlipBits(r, Encoding.UTF8.GetBytes(good)))));

        int refused = 0;
        foreach (var (kind, text) in inputs)
        {
            int lineCount = text.Split('\n').Length;
            try
            {
                ScriptParser.Parse(text);
            }
            catch (ScriptError e)
            {
                refused++;
                // The reported line must exist in the text. An empty text still counts as one
                // line, because Split returns one piece.
                Assert.InRange(e.Line, 1, lineCount);
                Assert.False(string.IsNullOrWhiteSpace(e.Message), $"{kind}: an empty message");
            }
        }
        Assert.True(refused > Budget, $"only {refused} refused");

        // The same through the runner: a malformed script runs nothing and exits 2 with its line.
        foreach (var (kind, text) in inputs.Where((_, i) => i % 10 == 0))
        {
            // Turning these words into comment marks cuts off the commands that spend time or
            // frames, which keeps the runs short. Each run gets a new FakeGame, so no state
            // carries over.
            var res = RunnerKit.Run(text.Replace("until", "#").Replace("wait", "#").Replace("hold", "#").Replace("frames", "#"),
                () => new FakeGame(), targetWait: 0);
            // A damaged script may also run and fail, so three exit codes are accepted; any that
            // is not success must point to a line of the script.
            Assert.True(res.Code is HeadlessRunner.ExitOk or HeadlessRunner.ExitFailed or HeadlessRunner.ExitMalformed, $"{kind}: exit {res.Code}");
            if (res.Code != HeadlessRunner.ExitOk) Assert.Matches(@"^test\.txt:\d+: .+", res.Errors);
        }
    }
}
