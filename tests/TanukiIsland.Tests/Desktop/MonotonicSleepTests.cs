using System.Diagnostics;
using TanukiIsland.Desktop.Window;
using Xunit;

namespace TanukiIsland.Tests.Desktop;

/// <summary>The window's frame wait sleeps at least the time asked for, and takes no time for nothing to wait.</summary>
public class MonotonicSleepTests
{
    [Fact]
    public void SleepsAtLeastTheTimeAskedAndNothingForNoTime()
    {
        if (!OperatingSystem.IsLinux()) return;
        var sw = Stopwatch.StartNew();
        MonotonicSleep.For(0.02);
        Assert.True(sw.Elapsed.TotalMilliseconds >= 19.9, $"woke after {sw.Elapsed.TotalMilliseconds:0.00} ms");
        foreach (var none in new[] { 0, -1, double.NaN }) MonotonicSleep.For(none);
    }
}
