/*
 * Checks the script language itself: which lines are rejected before anything runs, how comments
 * and quotes are read, and how expect, until, wait and step behave. Malformed scripts must leave
 * FakeGame.Started empty, while a condition that does not hold ends a running script at its line.
 * The comparison table runs against a JSON fixture that FakeGame exposes as the field fx, so a
 * case needs no scene of its own.
 */
using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Engine.Runner;
using Xunit;

namespace TanukiIsland.Tests.Runner;

[Collection("Game")]
public class ScriptTests
{
    [Theory]
    [InlineData("frames x", 1, "N must be")]
    [InlineData("frames -1", 1, "N must be")]
    [InlineData("dump\n\n# fine\nfrobnicate 3", 4, "unknown command 'frobnicate'")]
    [InlineData("tap 10", 1, "tap X Y")]
    [InlineData("wait 1 2", 1, "wait S")]
    [InlineData("step 0", 1, "above 0")]
    [InlineData("clock yesterday", 1, "ISO-8601")]
    [InlineData("expect state == TITLE", 1, "a text needs quotes")]
    [InlineData("expect state ~= 1", 1, "unknown operator '~='")]
    [InlineData("expect save..coin == 1", 1, "empty member name")]
    [InlineData("expect tanukis[x] == 1", 1, "neither an index")]
    [InlineData("until state == \"TITLE\"", 1, "until PATH OP VALUE S")]
    [InlineData("until state == \"TITLE\" soon", 1, "S must be a number")]
    [InlineData("expect texts.a == \"open", 1, "unterminated")]
    [InlineData("set coin", 1, "set PATH VALUE")]
    [InlineData("set coin lots", 1, "JSON literal")]
    [InlineData("frames 1\nrelease", 2, "release without a press")]
    [InlineData("move 1 2", 1, "move without a press")]
    [InlineData("press 1 2\nframes 1\ntap 3 4", 3, "still down")]
    [InlineData("press 1 2\npress 3 4", 2, "still down")]
    [InlineData("quit\ndump\nframes 1", 3, "after quit")]
    [InlineData("quit\nclick OnStartButton", 2, "after quit")]
    [InlineData("frames 1\nremote feverTime 30", 2, "before the game starts")]
    public void MalformedScriptExits2NamingTheLineAndRunsNothing(string script, int line, string message)
    {
        // The list is static and may hold games from earlier tests, so without this the last check
        // would prove nothing.
        FakeGame.Started.Clear();
        var r = RunnerKit.Run(script, () => new FakeGame());
        Assert.Equal(HeadlessRunner.ExitMalformed, r.Code);
        Assert.StartsWith($"test.txt:{line}: ", r.Errors);
        Assert.Contains(message, r.Errors);
        Assert.Empty(r.Output);
        // In several rows valid commands precede the bad line. That no game was started shows that
        // the whole script is checked before its first command runs.
        Assert.Empty(FakeGame.Started);
    }

    [Fact]
    public void OrderRulesThatAreAllowed()
    {
        // remote before the start and again after quit for the next one; restart lifts the finger.
        var script = """
            remote feverTime 30
            pref-set OpInit
            frames 1
            press 10 10
            restart
            tap 5 5
            quit
            remote feverTime "45"
            expect quit == true
            restart
            frames 1
            """;
        FakeGame.Started.Clear();
        var r = RunnerKit.Run(script, () => new FakeGame());
        Assert.Equal(0, r.Code);
        // The game starts three times: at first, at the restart and at the restart after quit. The
        // override given after quit reaches the last of them, and the first keeps the value it was
        // started with.
        Assert.Equal("30", FakeGame.Started[0].Options!.RemoteOverrides["feverTime"]);
        Assert.Equal("45", FakeGame.Started[^1].Options!.RemoteOverrides["feverTime"]);
        Assert.Equal(new[] { 0, 1, 2 }, FakeGame.Started.Select(g => g.Options!.StartCount));
    }

    [Fact]
    public void CommentsAndQuotedHashes()
    {
        // The same text, hash signs included, is in the scene and in the script. If a # within
        // quotes began a comment, the quote would be left open and the script rejected.
        var r = RunnerKit.Run("""
            # a comment line

            frames 3   # three frames
            expect frame == 3
            expect texts.msg == "<color=#c95a3f>たぬき</color> # not a comment"
            """, h =>
        {
            UiFactory.Text("msg", RunnerKit.Canvas(h), "<color=#c95a3f>たぬき</color> # not a comment", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100), 40, Color.White);
        });
        Assert.True(r.Code == 0, r.Errors);
    }

    [Fact]
    public void FailingExpectExits1WithTheLineAndStops()
    {
        var r = RunnerKit.Run("frames 2\nexpect frame == 5\ndump");
        Assert.Equal(HeadlessRunner.ExitFailed, r.Code);
        // The message repeats the command and adds the value found, so a failure can be understood
        // without a dump.
        Assert.Equal("test.txt:2: expect frame == 5 failed: frame is 2", r.Errors.Trim());
        Assert.Empty(r.Output);
    }

    [Fact]
    public void MissingFieldFailsEveryOperatorAndSaysWhy()
    {
        // A bare scene has no save field. Even != must fail here, or a misspelt path would pass
        // unnoticed.
        var r = RunnerKit.Run("expect save.coin != 3");
        Assert.Equal(1, r.Code);
        Assert.Contains("the state has no field 'save'", r.Errors);
    }

    [Fact]
    public void UntilRunsFramesUntilItHoldsAndTimesOut()
    {
        void Scene(EngineHost h)
        {
            var t = UiFactory.Text("elapsed", RunnerKit.Canvas(h), "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100), 40, Color.White);
            // The text changes in the first frame that reaches 0.5 s, which is frame 30 at 1/60 s
            // a frame.
            t.Owner.AddComponent(new ShowText { Value = () => Time.ElapsedTime >= 0.5 ? "late" : "early" });
        }
        // Holds at once: no frame runs.
        var now = RunnerKit.Run("until frame == 0 5\nexpect frame == 0", Scene);
        Assert.True(now.Code == 0, now.Errors);
        // Holds after half a second: stops on the frame where it first holds.
        var ok = RunnerKit.Run("until texts.elapsed == \"late\" 2\nexpect frame == 30", Scene);
        Assert.True(ok.Code == 0, ok.Errors);
        // One frame and then 0.25 s come to about 0.27 s, well short of 0.5 s, so the text still
        // reads "early" when the time is up.
        var late = RunnerKit.Run("frames 1\nuntil texts.elapsed == \"late\" 0.25", Scene);
        Assert.Equal(1, late.Code);
        Assert.Equal("test.txt:2: until texts.elapsed == \"late\" 0.25 did not hold within 0.25 s: texts.elapsed is \"early\"", late.Errors.Trim());
    }

    [Fact]
    public void WaitAndStepSetHowMuchTimePasses()
    {
        // One second at the default step is 60 frames, and one second at a step of 0.1 is 10 more,
        // hence 70. Real time must then be close to 2 s, as it advances by the same steps.
        var r = RunnerKit.Run("""
            wait 1
            expect frame == 60
            step 0.1
            wait 1
            expect frame == 70
            expect realTime > 1.99
            expect realTime < 2.01
            """);
        Assert.True(r.Code == 0, r.Errors);
    }

    /// <summary>
    /// Pairs of a condition and whether it holds for the fixture below. Numbers compare by value,
    /// so 12 equals 12.0, but a number neither equals nor orders against a text. Texts order by
    /// their characters: "0 / 200" is less than "1". Objects are equal whatever the order of their
    /// members, but not if one is missing. A field that is null equals null, while an absent field
    /// fails the condition. For objects, contains looks at member names and length counts members,
    /// eight in fx.
    /// </summary>
    public static TheoryData<string, bool> Comparisons => new()
    {
        { "fx.n == 12", true },
        { "fx.n == 12.0", true },
        { "fx.n != 12", false },
        { "fx.n < 12.5", true },
        { "fx.n >= 13", false },
        { "fx.n == \"12\"", false },
        { "fx.n < \"13\"", false },
        { "fx.s == \"0 / 200\"", true },
        { "fx.s contains \"/ 2\"", true },
        { "fx.s < \"1\"", true },
        { "fx.s.length == 7", true },
        { "fx.jp.length == 3", true },
        { "fx.list contains \"SleepDialog\"", true },
        { "fx.list contains \"Menu\"", false },
        { "fx.list.length == 2", true },
        { "fx.list[1] == 3", true },
        { "fx.list[2] == 3", false },
        { "fx.rows[0].x == 1.5", true },
        { "fx.rows == [{\"x\":1.5,\"y\":[true,null]}]", true },
        { "fx.rows == [{\"y\":[true,null],\"x\":1.5}]", true },
        { "fx.rows == [{\"x\":1.5}]", false },
        { "fx.none == null", true },
        { "fx.none != null", false },
        { "fx.flag == true", true },
        { "fx contains \"jp\"", true },
        { "fx.length == 8", true },
        { "fx[\"odd name\"] == 1", true },
        { "fx.missing == null", false },
        { "fx.n.x == 1", false },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void ExpectComparesOverTheState(string condition, bool holds)
    {
        var r = RunnerKit.Run("expect " + condition, () => new FakeGame
        {
            Fixture = """{"n":12,"s":"0 / 200","jp":"たぬき","list":["SleepDialog",3],"rows":[{"x":1.5,"y":[true,null]}],"none":null,"flag":true,"odd name":1}""",
        });
        // A false row accepts any exit code but 0, so the message shows the code and the error to
        // tell a failed condition from other trouble.
        Assert.True((r.Code == 0) == holds, $"{condition}: exit {r.Code} {r.Errors}");
    }

    [Fact]
    public void UnreadableScriptFileExits2()
    {
        // With no script text given, the runner has to read the path itself. The folder does not
        // exist, and this counts as a malformed script rather than a failed one.
        var code = HeadlessRunner.Run(new RunnerOptions { ScriptPath = "/nonexistent/dir/script.txt", ErrorOutput = TextWriter.Null }, TextWriter.Null);
        Assert.Equal(HeadlessRunner.ExitMalformed, code);
    }
}
