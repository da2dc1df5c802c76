/*
 * Warms up a fever scene with twenty dancers, then runs 120 more frames and requires the thread's
 * allocation counter not to move.
 */
using Xunit;
using Xunit.Abstractions;

namespace TanukiIsland.Tests.Fever;

/// <summary>A fever frame with twenty dancers and the panel counting makes no garbage once it runs.</summary>
[Collection("Game")]
public class FeverSteadyStateTests
{
    private readonly ITestOutputHelper _out;
    public FeverSteadyStateTests(ITestOutputHelper o) { _out = o; }

    [Fact]
    public void TwentyDancersAllocateNothingPerFrame()
    {
        var f = FeverFixture.Start().BeginFever();
        f.TwentyDancers();
        f.Hud.Seconds(4);
        // Created before the first reading, because the stopwatch is itself an object on the heap.
        var sw = new System.Diagnostics.Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        f.Hud.Frames(120);
        sw.Stop();
        // Taken before the message below is built, since formatting it allocates.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        _out.WriteLine($"{bytes} bytes, {sw.Elapsed.TotalMilliseconds / 120:F3} ms per whole frame");
        Assert.Equal(0, bytes);
    }
}
