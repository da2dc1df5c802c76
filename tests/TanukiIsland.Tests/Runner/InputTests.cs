/*
 * Checks the runner's pointer commands, from click, tap, drag and hold to press, move and release,
 * by running short scripts in-process and judging the exit code, the error text and what the scene
 * recorded. Scene builders place counting buttons or world objects with a PointerLog, and their
 * records are copied into named texts, so a script can assert on them itself through texts.NAME.
 * Where a text is not enough, a test captures the log in a local variable and inspects it after
 * Run returns. Expected frame counts rest on the runner's default frame of 1/60 s.
 */
using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Engine.Runner;
using Xunit;

namespace TanukiIsland.Tests.Runner;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// they share static state such as Time and FakeGame.Started.
/// </summary>
[Collection("Game")]
public class InputTests
{
    /// <summary>Two rows with a button of the same name, and a start button known by its handler.</summary>
    private static void Buttons(EngineHost h)
    {
        var canvas = RunnerKit.Canvas(h);
        var row1 = UiFactory.Rect("1", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(1000, 200));
        var row2 = UiFactory.Rect("2", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(1000, 200));
        // Both rows hold a levelUpButton: the bare name finds the one in row 1, which comes first,
        // while 2/levelUpButton or the handler name OnLevelUp2 reaches the other.
        RunnerKit.CountingButton(row1, "levelUpButton", "OnLevelUp1", new Vector2(200, 0), "count1");
        RunnerKit.CountingButton(row2, "levelUpButton", "OnLevelUp2", new Vector2(200, 0), "count2");
        RunnerKit.CountingButton(canvas, "startButton", "OnStartButton", new Vector2(-300, -700), "starts");
    }

    [Theory]
    [InlineData("click startButton", "starts")]
    [InlineData("click OnStartButton", "starts")]
    [InlineData("click levelUpButton", "count1")]
    [InlineData("click 2/levelUpButton", "count2")]
    [InlineData("click Canvas/2/levelUpButton", "count2")]
    [InlineData("click OnLevelUp2", "count2")]
    public void ClickTapsTheCentreOfTheNamedElement(string click, string counter)
    {
        // The frame check pins the cost of a click at two frames, and a counter reading "1" shows
        // that the tap arrived exactly once.
        var r = RunnerKit.Run($"{click}\nexpect texts.{counter} == \"1\"\nexpect frame == 2", Buttons);
        Assert.True(r.Code == 0, r.Errors);
    }

    [Fact]
    public void ClickThatCannotReachItsTargetExits1SayingWhy()
    {
        void Scene(EngineHost h)
        {
            var canvas = RunnerKit.Canvas(h);
            RunnerKit.CountingButton(canvas, "off", "OnOff", new Vector2(0, 0), "c1").Interactable = false;
            RunnerKit.CountingButton(canvas, "hidden", "OnHidden", new Vector2(0, 400), "c2").Owner.SetActive(false);
            RunnerKit.CountingButton(canvas, "under", "OnUnder", new Vector2(0, -400), "c3");
            // A full-screen panel in a later canvas lies over "under".
            var top = UiFactory.Canvas(h.Scene, "Overlay", 5);
            // The curtain spans y -550 to -250, over "under" at -400 but clear of "off" at 0, so
            // the buttons fail for different reasons.
            UiFactory.Image("curtain", top, null, new Vector2(0.5f, 0.5f), new Vector2(0, -400), new Vector2(1080, 300));
        }
        foreach (var (name, why) in new[]
        {
            ("nothing", "no element is named 'nothing'"),
            ("off", "'Canvas/off' is not interactable"),
            ("OnHidden", "'Canvas/hidden' is not active"),
            ("under", "'Canvas/under' is covered by 'Overlay/curtain'"),
        })
        {
            // The short target wait makes a hopeless click give up after 0.1 s. The empty output
            // checked below shows that dump, the line after the failure, did not run.
            var r = RunnerKit.Run($"frames 1\nclick {name}\ndump", Scene, targetWait: 0.1);
            Assert.Equal(1, r.Code);
            Assert.StartsWith($"test.txt:2: click {name}: {why}", r.Errors);
            Assert.Empty(r.Output);
        }
    }

    [Fact]
    public void ClickWaitsForItsTargetToBecomeUsable()
    {
        // The button turns interactable after 0.5 s and a curtain over it goes after 1 s.
        void Scene(EngineHost h)
        {
            var canvas = RunnerKit.Canvas(h);
            var b = RunnerKit.CountingButton(canvas, "startButton", "OnStartButton", Vector2.Zero, "starts");
            b.Interactable = false;
            var top = UiFactory.Canvas(h.Scene, "Loading", 5);
            var curtain = UiFactory.Image("curtain", top, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 1920));
            b.Owner.AddComponent(new EveryFrame
            {
                Tick = () =>
                {
                    // Between 0.5 s and 1 s the button is interactable yet still covered, which is
                    // the state the second script has to end in.
                    if (Time.ElapsedTime >= 0.5) b.Interactable = true;
                    if (Time.ElapsedTime >= 1.0) curtain.Owner.SetActive(false);
                },
            });
        }
        var r = RunnerKit.Run("click OnStartButton 3\nexpect texts.starts == \"1\"\nexpect time > 1\nexpect time < 1.1", Scene);
        Assert.True(r.Code == 0, r.Errors);
        // A wait of 0.7 s ends inside that gap, so the reason given is the curtain and no longer
        // the interactable flag.
        var tooSoon = RunnerKit.Run("click OnStartButton 0.7", Scene);
        Assert.Equal(1, tooSoon.Code);
        Assert.Contains("covered by 'Loading/curtain'", tooSoon.Errors);
    }

    /// <summary>A world object at (2, -3) with a box collider and a pointer log.</summary>
    private static PointerLog World(EngineHost h, string name = "target", float x = 2, float y = -3)
    {
        var o = h.Scene.Create(name);
        o.Transform.LocalPosition = new Vector3(x, y, y - 10);
        o.AddComponent(new BoxCollider2D { Size = new Vector2(1, 1) });
        var log = o.AddComponent(new PointerLog());
        // An existing canvas is reused, so several world objects can be built in one scene. The
        // text takes the object's name plus Log: "target" is read as texts.targetLog.
        var t = UiFactory.Text(name + "Log", h.Scene.Find("Canvas") ?? RunnerKit.Canvas(h), "", new Vector2(0, 0), new Vector2(-500, -500), new Vector2(10, 10), 10, Color.White);
        // Joining with commas lets a script compare the whole order of calls at once. The text is
        // refreshed in Update, so it changes only when a frame runs.
        t.Owner.AddComponent(new ShowText { Value = () => string.Join(",", log.Log) });
        return log;
    }

    [Fact]
    public void TapWorldHitsTheColliderThere()
    {
        // The box is 1 by 1 around (2, -3) and so covers x 1.5 to 2.5 and y -3.5 to -2.5: the
        // first tap falls inside, the second, at x 3, outside.
        var hit = RunnerKit.Run("tap-world 2.3 -2.8\nexpect texts.targetLog == \"down,up,click\"", h => World(h));
        Assert.True(hit.Code == 0, hit.Errors);
        var miss = RunnerKit.Run("tap-world 3 -3\nexpect texts.targetLog == \"\"", h => World(h));
        Assert.True(miss.Code == 0, miss.Errors);
    }

    [Fact]
    public void TapObjectTapsItsColliderAndFailsWhenThereIsNone()
    {
        void Scene(EngineHost h)
        {
            World(h, "balloon", 0, 4);
            World(h, "gone", -2, 0).Owner.SetActive(false);
        }
        var r = RunnerKit.Run("tap-object balloon\nexpect texts.balloonLog == \"down,up,click\"", Scene);
        Assert.True(r.Code == 0, r.Errors);
        // The trailing 0 is the time to wait for the object, so the command fails without running
        // on.
        var none = RunnerKit.Run("tap-object gone 0", Scene);
        Assert.Equal(1, none.Code);
        Assert.Contains("test.txt:1: tap-object gone 0: there is no active object 'gone'", none.Errors);
    }

    [Fact]
    public void DragWorldMovesOverTheGivenTimeAndEndsOnTheTarget()
    {
        PointerLog? log = null;
        // Half a second is 30 frames, and pressing and releasing bring the count to 32. A drag
        // ends with "up" and "end" and yields no "click".
        var r = RunnerKit.Run("drag-world 2 -3 -1 1 0.5\nexpect frame == 32\nexpect texts.targetLog == \"down,begin,up,end\"", h => log = World(h));
        Assert.True(r.Code == 0, r.Errors);
        // LastWorld is set in OnDrag, so this shows that a drag call was delivered at the target
        // itself.
        Assert.InRange(log!.LastWorld.X, -1.01f, -0.99f);
        Assert.InRange(log.LastWorld.Y, 0.99f, 1.01f);
    }

    [Fact]
    public void HoldKeepsTheFingerDownForItsTime()
    {
        double down = -1, up = -1;
        void Scene(EngineHost h)
        {
            var canvas = RunnerKit.Canvas(h);
            var o = UiFactory.Image("acornButton", canvas, null, new Vector2(0.5f, 0.5f), new Vector2(0, -600), new Vector2(200, 200)).Owner;
            var trigger = o.AddComponent(new EventTrigger());
            trigger.PointerDown = _ => down = Time.RealtimeSinceStartup;
            trigger.PointerUp = _ => up = Time.RealtimeSinceStartup;
        }
        var r = RunnerKit.Run("frames 3\nhold acornButton 1", Scene);
        Assert.True(r.Code == 0, r.Errors);
        // The tolerance of 0.01 s is less than one frame of 1/60 s, so a hold that is one frame
        // too long or too short fails.
        Assert.InRange(up - down, 0.99, 1.01);
    }

    [Fact]
    public void PressMoveReleaseTakeEffectOnTheNextFrame()
    {
        PointerLog? log = null;
        // The press is only queued, so the text is still empty until a frame runs. The move before
        // the release turns the contact into a drag, hence "begin" and "end" where a tap would log
        // "click".
        var r = RunnerKit.Run("press 740 1260\nexpect texts.targetLog == \"\"\nframes 1\nmove 600 1000\nframes 1\nrelease\nframes 1\nexpect texts.targetLog == \"down,begin,up,end\"", h => log = World(h));
        Assert.True(r.Code == 0, r.Errors);
    }

    [Fact]
    public void TanukiCommandsUseTheGamesPositions()
    {
        PointerLog? first = null, second = null;
        // The tanuki commands get their positions from the game, so a game is passed here and not
        // just a scene. Its list must agree with where the world objects stand, or the taps would
        // miss their colliders.
        Func<IRunnerGame> factory = () => new FakeGame
        {
            Build = (h, g) =>
            {
                first = World(h, "t0", -1, 0);
                second = World(h, "t1", 2, 2);
                g.Tanukis.Add(new Vector2(-1, 0));
                g.Tanukis.Add(new Vector2(2, 2));
            },
        };
        var r = RunnerKit.Run("tap-tanuki 0\ndrag-tanuki 1 0", factory);
        Assert.True(r.Code == 0, r.Errors);
        Assert.Equal(new[] { "down", "up", "click" }, first!.Log);
        Assert.Equal(new[] { "down", "begin", "up", "end" }, second!.Log);
        // Tanuki 1 starts at x 2 and is dropped where tanuki 0 stands, at x -1.
        Assert.InRange(second.LastWorld.X, -1.01f, -0.99f);
        // This run builds a new game and overwrites first and second, so the checks on them have
        // to come before it. The list holds indexes 0 and 1, so 2 has no position.
        var none = RunnerKit.Run("tap-tanuki 2 0.1", factory);
        Assert.Equal(1, none.Code);
        Assert.Contains("there is no tanuki 2", none.Errors);
    }
}
