/*
 * Checks what a script can read and change while a game runs: the texts on screen, the fields of a
 * dump, the clock, prefs, the save record, the network state and the life-cycle calls. Scenes and
 * FakeGame instances are set up in callbacks and captured in local variables, so a test can
 * compare the script's view with what the game received. The tests also pin what survives a
 * restart and how a game that quits or fails to start is reported.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using TanukiIsland.Engine.Runner;
using TanukiIsland.Engine;
using Xunit;

namespace TanukiIsland.Tests.Runner;

[Collection("Game")]
public class StateTests
{
    [Fact]
    public void TextsMapsEveryActiveTextByNameFirstInHierarchyOrder()
    {
        void Scene(EngineHost h)
        {
            var canvas = RunnerKit.Canvas(h);
            var header = UiFactory.Rect("header", canvas, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1080, 200));
            UiFactory.Text("haveCoin", header, "1,234", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 80), 40, Color.White);
            // This label sits in the header, which was created before the other label, so it comes
            // first in the hierarchy and is the one that texts.label must show.
            UiFactory.Text("label", header, "<color=#6BBE6D>+10</color>\n次へ", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 80), 40, Color.White);
            UiFactory.Text("label", canvas, "second of the name", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 80), 40, Color.White);
            var hidden = UiFactory.Rect("menu", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
            UiFactory.Text("menuTitle", hidden, "メニュー", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 80), 40, Color.White);
            // The title is itself active and is left out because its parent is not. The text added
            // next is left out because its component is disabled.
            hidden.SetActive(false);
            UiFactory.Text("off", canvas, "disabled component", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 80), 40, Color.White).Enabled = false;
        }
        // The length of 29 counts the tags too: 15 for the opening tag, 3 for +10, 8 for the
        // closing tag, 1 for the line break and 2 for the Japanese characters. The \n stays as two
        // characters in this raw string and is decoded by the script's own parser.
        var r = RunnerKit.Run("""
            dump
            expect texts.label == "<color=#6BBE6D>+10</color>\n次へ"
            expect texts.label.length == 29
            expect texts contains "haveCoin"
            expect texts.length == 2
            """, Scene);
        Assert.True(r.Code == 0, r.Errors);
        Assert.Single(r.Dumps);
        var texts = r.Dump()["texts"]!.AsObject();
        Assert.Equal(new[] { "haveCoin", "label" }, texts.Select(p => p.Key));
        Assert.Equal("1,234", (string?)texts["haveCoin"]);
        Assert.Contains("<color=#6BBE6D>", r.Dumps[0]); // tags are written as they are, not escaped
    }

    [Fact]
    public void DumpHasTheRunnersFieldsTheGamesFieldsOnceAndTheSoundsSinceTheLastDump()
    {
        void Build(EngineHost h, FakeGame g)
        {
            // The cues must be registered before they are played. The music starts here and the
            // effect only when the button is clicked, so the dump can tell the two apart.
            AudioManager.RegisterCue("SE/se_001", () => new SoundClip(new float[441]), 0.01f);
            AudioManager.RegisterCue("BGM/bgm_001", () => new SoundClip(new float[441], loop: true));
            var canvas = RunnerKit.Canvas(h);
            UiFactory.Button("startButton", canvas, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120), () => AudioManager.PlaySE("SE/se_001"), "OnStartButton");
            AudioManager.PlayBGM("BGM/bgm_001");
        }
        // The expect reads the sounds without using them up, while the first dump clears them, so
        // the second dump must show an empty list.
        var r = RunnerKit.Run("""
            frames 2
            click OnStartButton
            expect sounds contains "SE/se_001"
            dump
            dump
            """, () => new FakeGame { Build = Build });
        Assert.True(r.Code == 0, r.Errors);
        var first = r.Dump(0);
        // Two frames were asked for and the click took two more.
        Assert.Equal(4, (int)first["frame"]!);
        Assert.Equal(1.0, (double)first["timeScale"]!);
        Assert.Equal("TITLE", (string?)first["state"]);
        Assert.Equal(0, (int)first["save"]!["coin"]!);
        Assert.Equal("BGM/bgm_001", (string?)first["music"]);
        Assert.Equal(new[] { "SE/se_001" }, first["sounds"]!.AsArray().Select(n => (string?)n));
        Assert.Empty(r.Dump(1)["sounds"]!.AsArray());
        Assert.IsType<JsonArray>(first["prefs"]); // the runner's own, not the game's text
        // FakeGame also writes a prefs field. The name must appear once, as a repeated name would
        // make the JSON ambiguous.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(r.Dumps[0], "\"prefs\""));
    }

    [Fact]
    public void ExpectAndUntilAskTheGameForTheOneFieldTheyRead()
    {
        FakeGame? game = null;
        var r = RunnerKit.Run("until save.coin == 0 1\nexpect frame == 0\nexpect state == \"TITLE\"\ndump", () => game = new FakeGame());
        Assert.True(r.Code == 0, r.Errors);
        // The frame check leaves no entry, because the runner knows that field itself. The until
        // holds at once and so asks a single time, and null is the dump asking for the whole
        // state.
        Assert.Equal(new string?[] { "save", "state", null }, game!.Asked);
    }

    [Fact]
    public void ClockStartsWhereToldMovesWithFramesAndWithTheClockCommands()
    {
        void Scene(EngineHost h)
        {
            var t = UiFactory.Text("now", RunnerKit.Canvas(h), "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100), 40, Color.White);
            t.Owner.AddComponent(new ShowText { Value = () => Platform.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) });
        }
        // The text is refreshed by Update, so a frame has to run after a clock command before
        // texts.now can show it, while the clock field is right at once. The single frame after
        // the shift adds 1/60 s and leaves the seconds at 01.
        var r = RunnerKit.Run("""
            frames 60
            expect texts.now == "2026-12-22 09:30:01"
            clock+ -3600
            frames 1
            expect texts.now == "2026-12-22 08:30:01"
            clock 2027-01-01T00:00:00
            expect clock == "2027-01-01T00:00:00.000"
            wait 2
            expect texts.now == "2027-01-01 00:00:02"
            """, Scene);
        Assert.True(r.Code == 0, r.Errors);
    }

    [Fact]
    public void BackgroundForegroundAndQuitReportTheLifeCycle()
    {
        LifeCycleLog? log = null;
        var r = RunnerKit.Run("frames 1\nbackground\nforeground\nquit\nexpect quit == true", h => log = h.Scene.Create("observer").AddComponent(new LifeCycleLog()));
        Assert.True(r.Code == 0, r.Errors);
        // Going to the background takes the focus away before pausing, and coming back undoes this
        // in the opposite order.
        Assert.Equal(new[] { "blur", "pause", "resume", "focus", "quit" }, log!.Log);
    }

    [Fact]
    public void RestartKeepsTheDataFolderPrefsAndClockAndStartsAFreshGame()
    {
        // A folder of its own keeps the prefs apart from those of other runs. It is removed in the
        // finally block even when a check fails.
        var dir = Path.Combine(Path.GetTempPath(), "runner-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            FakeGame.Started.Clear();
            // Ten frames make 0.1666 s, so the clock reads .166 after the restart while the frame
            // count is back at 0. The prefs come sorted by name: InitStart was set after OpInit
            // but is listed first. MenuAd is set while no game is running and must still be there
            // at the next start.
            var r = RunnerKit.Run("""
                pref-set OpInit
                frames 10
                expect prefs == ["OpInit"]
                restart
                pref-set InitStart
                expect frame == 0
                expect prefs == ["InitStart","OpInit"]
                expect clock == "2026-12-22T09:30:00.166"
                pref-delete OpInit
                quit
                pref-set MenuAd
                restart
                expect prefs == ["InitStart","MenuAd"]
                """, () => new FakeGame(), dataDir: dir);
            Assert.True(r.Code == 0, r.Errors);
            // One start at the beginning and one for each restart, all given the same full path as
            // data folder.
            Assert.Equal(3, FakeGame.Started.Count);
            Assert.All(FakeGame.Started, g => Assert.Equal(Path.GetFullPath(dir), g.Options!.DataDir));
            Assert.True(File.Exists(Path.Combine(dir, Prefs.FileName)));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void NoFrameRunsAfterTheGameQuitsItself()
    {
        var r = RunnerKit.Run("frames 5\nframes 5", h => h.Scene.Create("q").AddComponent(new EveryFrame { Tick = () => { if (Time.FrameCount == 3) h.Quit(); } }));
        Assert.Equal(1, r.Code);
        Assert.Contains("test.txt:1: the game has quit (at frame 3)", r.Errors);
    }

    [Fact]
    public void SetChangesTheSaveRecordAndReportsBadFields()
    {
        // The paths given to set begin inside the save record, so "set coin" changes what expect
        // reads as save.coin.
        var ok = RunnerKit.Run("set coin 5000\nset animals[1].isMeet 1\nexpect save.coin == 5000\nexpect save.animals[1].isMeet == 1", () => new FakeGame());
        Assert.True(ok.Code == 0, ok.Errors);
        var bad = RunnerKit.Run("set animals[7].isMeet 1", () => new FakeGame());
        Assert.Equal(1, bad.Code);
        // Whether an index exists depends on the record, so this is found while running and gives
        // exit code 1, not the code for a malformed script.
        Assert.Equal("test.txt:1: set animals[7].isMeet 1: animals has 2 items, no [7]", bad.Errors.Trim());
        var noGame = RunnerKit.Run("set coin 1");
        Assert.Equal(1, noGame.Code);
        Assert.Contains("this scene has no save record", noGame.Errors);
    }

    [Fact]
    public void OfflineAndOnlineReachTheHostAndTheGame()
    {
        FakeGame? game = null;
        bool? hostAtBoot = null, hostLater = null;
        var r = RunnerKit.Run("offline\nframes 1\nonline\nframes 1", () => game = new FakeGame
        {
            Build = (h, g) =>
            {
                hostAtBoot = Platform.Host.IsNetworkReachable;
                // The probe overwrites its variable in every frame, so what remains is the state
                // in the last frame, after the online command.
                h.Scene.Create("probe").AddComponent(new EveryFrame { Tick = () => hostLater = Platform.Host.IsNetworkReachable });
            },
        });
        Assert.True(r.Code == 0, r.Errors);
        Assert.True(game!.Options!.Offline);
        Assert.False(hostAtBoot);
        Assert.True(hostLater);
        // Being offline from the start is told through the boot options and the host, so the game
        // hears of one change only, the return to online.
        Assert.Equal(new[] { true }, game.Reachability);
    }

    [Fact]
    public void GameThatFailsToStartExits1()
    {
        var r = RunnerKit.Run("# start\ndump", () => new SceneOnlyGame(_ => throw new InvalidOperationException("no tables")));
        Assert.Equal(1, r.Code);
        Assert.Equal("test.txt:2: the game failed to start: InvalidOperationException: no tables", r.Errors.Trim());
    }
}
