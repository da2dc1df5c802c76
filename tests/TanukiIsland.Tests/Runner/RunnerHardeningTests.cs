/*
 * Checks how the runner behaves at its edges: numbers beyond their bounds, the end of the
 * calendar, focus and key commands, logged errors and requests that take real time. Most tests run
 * a script through RunnerKit and tell a malformed script (ExitMalformed) from one that failed
 * while running (ExitFailed) by exit code and message. Log.Sink and PendingIo are static, so the
 * tests that change them put them back in a finally block.
 */
using TanukiIsland.Engine;
using TanukiIsland.Engine.Runner;
using Xunit;

namespace TanukiIsland.Tests.Runner;

/// <summary>Bounds of the script's numbers, the focus and key commands, logged errors and real I/O.</summary>
[Collection("Game")]
public class RunnerHardeningTests
{
    /// <summary>
    /// Each row is a script line and a piece of the message it must produce. The durations share a
    /// limit of 3600 s, and 216000 frames is the same hour at 60 frames a second.
    /// </summary>
    [Theory]
    [InlineData("wait 1e308", "at most 3600 s")]
    [InlineData("wait 3600.5", "at most 3600 s")]
    [InlineData("until state == \"X\" 1e6", "at most 3600 s")]
    [InlineData("drag-world 0 0 1 1 1e9", "at most 3600 s")]
    [InlineData("drag-world 0 0 1e9 1 1", "X must lie between")]
    [InlineData("tap-world 0 -1e20", "Y must lie between")]
    [InlineData("tap 1e30 5", "X must lie between")]
    [InlineData("hold OnStartButton 1e300", "at most 3600 s")]
    [InlineData("click OnStartButton 99999", "WAIT must be at most")]
    [InlineData("frames 2000000000", "N must be at most 216000")]
    [InlineData("clock+ 1e308", "about a hundred years")]
    [InlineData("clock+ -1e12", "about a hundred years")]
    [InlineData("key Hyper", "unknown key 'Hyper'")]
    [InlineData("key", "key NAME")]
    [InlineData("focus now", "expected 'focus'")]
    [InlineData("expect-error", "expect-error TEXT")]
    public void OutOfBoundsNumbersAndUnknownKeysAreMalformed(string line, string message)
    {
        var r = RunnerKit.Run("frames 1\n" + line, () => new FakeGame());
        Assert.Equal(HeadlessRunner.ExitMalformed, r.Code);
        Assert.StartsWith("test.txt:2: ", r.Errors);
        Assert.Contains(message, r.Errors);
    }

    [Fact]
    public void BoundsThemselvesAreAllowed()
    {
        // These values sit on or just inside the limits. The long step keeps the wait short, 360
        // frames where the default step would need 216000, and the two clock shifts of about 95
        // years cancel out.
        var r = RunnerKit.Run("step 10\nwait 3600\nclock+ 3000000000\nclock+ -3000000000\ntap-world 10000 -10000\ntap 100000 0", () => new FakeGame());
        Assert.Equal(HeadlessRunner.ExitOk, r.Code);
    }

    [Fact]
    public void TheClockStopsAtTheCalendarsEndAndAShiftPastItFailsWithASentence()
    {
        var end = new DateTime(9999, 12, 31, 23, 59, 58);
        // The clock starts two seconds before the last moment a DateTime can hold, so the
        // five-second wait runs into the end and stays at .999. An explicit shift is not clamped
        // but fails, and as that depends on the clock at the time, it is a failed run and not a
        // malformed script.
        var r = RunnerKit.Run("frames 1\nwait 5\nexpect clock == \"9999-12-31T23:59:59.999\"\nclock+ 60", () => new FakeGame(), clock: end);
        Assert.Equal(HeadlessRunner.ExitFailed, r.Code);
        Assert.StartsWith("test.txt:4: clock+ 60: the wall clock would leave the calendar", r.Errors);
    }

    [Fact]
    public void FocusAloneIsNotAPauseAndKeysReachTheNextFrame()
    {
        LifeCycleLog? log = null;
        var keys = new List<string>();
        // The first two keys are sent before the same frame and must be seen together in it. F11
        // is sent one frame later and must come alone, which also shows that a key counts as down
        // for a single frame.
        var r = RunnerKit.Run("frames 1\nunfocus\nfocus\nkey m\nkey Esc\nframes 1\nkey F11\nframes 2", h =>
        {
            log = h.Scene.Create("observer").AddComponent(new LifeCycleLog());
            h.Scene.Create("keys").AddComponent(new EveryFrame
            {
                Tick = () =>
                {
                    var down = Enum.GetValues<GameKey>().Where(Input.GetKeyDown).ToList();
                    // Frames without a key add nothing, so the number of entries is the number of
                    // frames in which a key went down. An entry looks like "2:M+Escape", with
                    // names joined in enum order.
                    if (down.Count > 0) keys.Add($"{Time.FrameCount}:{string.Join("+", down)}");
                },
            });
        });
        Assert.Equal(HeadlessRunner.ExitOk, r.Code);
        // No "pause" or "resume" appears between the two, and no "quit" either, since a script
        // that merely ends does not quit the app.
        Assert.Equal(new[] { "blur", "focus" }, log!.Log);
        Assert.Equal(2, keys.Count);
        Assert.Contains("M", keys[0]);
        Assert.Contains("Escape", keys[0]);
        Assert.EndsWith(":F11", keys[1]);
    }

    /// <summary>
    /// Comparing the frame number for equality logs the error once. A frame the script never
    /// reaches, such as 99 in a script of six frames, logs nothing.
    /// </summary>
    private static Action<EngineHost> ErrorAtFrame(int frame, string message) => h =>
        h.Scene.Create("faulty").AddComponent(new EveryFrame { Tick = () => { if (Time.FrameCount == frame) Log.Error(message); } });

    [Fact]
    [ExpectsLoggedErrors("the scripts below provoke errors to see how the runner takes them")]
    public void AnErrorLineFailsTheScriptUnlessTheScriptExpectsIt()
    {
        // The provoked errors are kept out of the normal log while the scripts run. The runner
        // still notices them with the sink replaced.
        var quiet = Log.Sink;
        Log.Sink = _ => { };
        try
        {
            var failed = RunnerKit.Run("frames 2\nframes 3\ndump", ErrorAtFrame(3, "the bonfire is out of wood"));
            Assert.Equal(HeadlessRunner.ExitFailed, failed.Code);
            Assert.Equal("test.txt:2: an error was logged: [error] the bonfire is out of wood", failed.Errors.Trim());
            Assert.Empty(failed.Output);

            var expected = RunnerKit.Run("expect-error out of wood\nframes 5", ErrorAtFrame(3, "the bonfire is out of wood"));
            Assert.Equal(HeadlessRunner.ExitOk, expected.Code);

            // An expectation covers only the errors it names.
            var other = RunnerKit.Run("expect-error out of wood\nframes 5", ErrorAtFrame(3, "a tanuki fell in the pond"));
            Assert.Equal(HeadlessRunner.ExitFailed, other.Code);
            Assert.Contains("a tanuki fell in the pond", other.Errors);

            // An expectation that is never met fails as well, and is blamed on the line of the
            // expect-error.
            var unmet = RunnerKit.Run("frames 1\nexpect-error \"out of wood\"\nframes 5", ErrorAtFrame(99, "never"));
            Assert.Equal(HeadlessRunner.ExitFailed, unmet.Code);
            Assert.StartsWith("test.txt:2: ", unmet.Errors);
            Assert.Contains("no error line containing that text", unmet.Errors);
        }
        finally { Log.Sink = quiet; }
    }

    [Fact]
    public void FramesWaitInRealTimeForTrackedRequests()
    {
        // The request takes real time; without the wait, two frames would run long before it is done.
        string seen = "";
        Task? request = null;
        var r = RunnerKit.Run("frames 2\ndump", h => h.Scene.Create("loader").AddComponent(new EveryFrame
        {
            Tick = () =>
            {
                // Frame 1 starts the request and frame 2 records its state, so "done" proves that
                // the runner waited about 400 ms of real time between them.
                if (Time.FrameCount == 1) request = PendingIo.Track(Task.Delay(400), TimeSpan.FromSeconds(5));
                else seen += request!.IsCompleted ? "done" : "pending";
            },
        }));
        Assert.Equal(HeadlessRunner.ExitOk, r.Code);
        Assert.Equal("done", seen);
    }

    [Fact]
    public void ARequestThatNeverEndsIsWaitedForOnlyUntilItsTimeOut()
    {
        var never = new TaskCompletionSource();
        PendingIo.Track(never.Task, TimeSpan.FromMilliseconds(100));
        try
        {
            var waited = PendingIo.WaitIdle();
            // The lower bound leaves 10 ms for timer inaccuracy. The upper one adds the grace
            // period and two seconds for a slow machine.
            Assert.InRange(waited, TimeSpan.FromMilliseconds(90), TimeSpan.FromMilliseconds(100) + PendingIo.Grace + TimeSpan.FromSeconds(2));
            // Past its time-out it holds nothing up any more.
            Assert.True(PendingIo.WaitIdle() < TimeSpan.FromMilliseconds(50));
        }
        finally { never.SetResult(); }
        // The tracked requests outlive the test, so the task is completed even if an assertion
        // fails, and the count must be back at zero for whatever runs next.
        Assert.Equal(0, PendingIo.Count);
    }
}
