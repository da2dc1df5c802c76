/*
 * Drives vibration sequences and the background observer by stepping an EngineHost frame by frame.
 * Buzzes arrive through the static Platform.Vibrated event and results through the callback given
 * to each play; both are stored, with buzzes and recorded results stamped with game time so that
 * gaps can be measured. The vibration state, the event and the time scale are static, so Dispose
 * puts them back for the next test.
 */
using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;
using R = TanukiIsland.Game.Services.Vibration.ResultType;

namespace TanukiIsland.Tests.Services;

/// <summary>Vibration sequences and the background observer, on a bare scene.</summary>
[Collection("Game")]
public class DeviceServiceTests : IDisposable
{
    private readonly EngineHost _host;
    private readonly List<double> _buzzes = new();
    private readonly List<(Vibration.Result result, double at)> _results = new();
    private readonly Action _onBuzz;

    public DeviceServiceTests()
    {
        _host = new EngineHost(new HeadlessHost(Path.GetTempPath(), new ManualClock(new DateTime(2024, 7, 1))));
        Vibration.Reset();
        // Kept in a field because unsubscribing in Dispose needs the same delegate.
        _onBuzz = () => _buzzes.Add(Time.ElapsedTime);
        Platform.Vibrated += _onBuzz;
        _host.Frame(0.1f, ReadOnlySpan<PointerSample>.Empty, Vector2.Zero);
    }

    public void Dispose()
    {
        Platform.Vibrated -= _onBuzz;
        Time.TimeScale = 1;
        Vibration.Reset();
    }

    /// <summary>
    /// 1/64 is exact in binary, so adding up frame times brings no rounding drift.
    /// </summary>
    private const float Dt = 1f / 64f;

    private void Run(double seconds, float dt = Dt)
    {
        // The small margin keeps rounding from adding a frame at the end: Run(3) makes exactly 192
        // frames.
        for (double t = 0; t < seconds - 1e-6; t += dt) _host.Frame(dt, ReadOnlySpan<PointerSample>.Empty, Vector2.Zero);
    }

    private Action<Vibration.Result> Record => r => _results.Add((r, Time.ElapsedTime));

    [Fact]
    public void ThreeBuzzesSixTenthsApartThenTheEnd()
    {
        double start = Time.ElapsedTime;
        uint uid = Vibration.PlayCount(3, Record);
        Run(3);
        Assert.Equal(3, _buzzes.Count);
        // The first buzz carries the time of the call itself, without waiting for a frame.
        Assert.Equal(start, _buzzes[0]);
        var (result, at) = Assert.Single(_results);
        Assert.Equal(new Vibration.Result(R.End, uid), result);
        // 0.6 s between buzzes and after the last, to within the frames a wait takes to notice its end.
        foreach (var gap in new[] { _buzzes[1] - _buzzes[0], _buzzes[2] - _buzzes[1], at - _buzzes[2] })
            Assert.InRange(gap, 0.6 - 1e-6, 0.6 + 2 * Dt);
        Assert.False(Vibration.IsExecuting());
    }

    [Fact]
    public void ANewPlayInterruptsTheRunningOneAndStopWithAnOldUidDoesNothing()
    {
        var first = new List<Vibration.Result>();
        uint a = Vibration.PlayCount(5, first.Add);
        // 0.3 s ends inside the first 0.6 s wait, so sequence a is still running when b starts.
        Run(0.3);
        uint b = Vibration.PlayCount(2, Record);
        // The interruption is reported before the second PlayCount returns, as no frame has run in
        // between.
        Assert.Equal(new[] { new Vibration.Result(R.Interruption, a) }, first);
        Assert.Equal(a + 1, b);
        Vibration.Stop(a);
        Assert.True(Vibration.IsExecuting(b));
        Vibration.Stop(b);
        Assert.Equal(new Vibration.Result(R.Interruption, b), Assert.Single(_results).result);
        Assert.False(Vibration.IsExecuting());
        Vibration.Stop(); // nothing runs: nothing is reported
        Assert.Single(_results);
    }

    [Fact]
    public void APausedGameHoldsTheSequence()
    {
        Vibration.PlayCount(2, Record);
        Time.TimeScale = 0;
        Run(2);
        // Only the buzz from the call itself; two paused seconds would otherwise have held more.
        Assert.Single(_buzzes);
        Time.TimeScale = 1;
        // 1.3 s covers the two 0.6 s waits, with 0.1 s over for the frames in which they end.
        Run(1.3);
        Assert.Equal(2, _buzzes.Count);
        Assert.Equal(R.End, Assert.Single(_results).result.Type);
    }

    [Fact]
    public void PlaySecondsBuzzesForItsRealTime()
    {
        Vibration.PlaySeconds(1.0f, Record);
        Run(2);
        Assert.Equal(2, _buzzes.Count); // at 0 and 0.6; at 1.2 the second has passed
        Assert.Equal(R.End, Assert.Single(_results).result.Type);
    }

    [Fact]
    public void TheObserverHandsEachChangeOnceAndCountsFocusAndPauseTogether()
    {
        var observer = ApplicationBackgroundObserver.Initialize(_host.Scene);
        var calls = new List<string>();
        observer.OnWentToBackground = () => calls.Add("background");
        observer.OnCameBack = () => calls.Add("back");
        _host.Frame(0.1f, ReadOnlySpan<PointerSample>.Empty, Vector2.Zero);
        _host.Focus(true); // already in front
        _host.Focus(false);
        _host.Pause(true);
        _host.Pause(false);
        _host.Focus(true);
        _host.Pause(true);
        // Focus(true) at the start changes nothing. Focus(false) gives "background" and
        // Pause(true) adds no second one; Pause(false) and Focus(true) together give a single
        // "back", and the last pause gives "background" again.
        Assert.Equal(new[] { "background", "back", "background" }, calls);
        Assert.Same(observer, ApplicationBackgroundObserver.Instance);
    }
}
