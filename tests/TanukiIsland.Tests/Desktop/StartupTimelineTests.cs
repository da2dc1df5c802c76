using System.Text.RegularExpressions;
using TanukiIsland.Desktop.Window;
using Xunit;

namespace TanukiIsland.Tests.Desktop;

/// <summary>The start-up timeline: marks from any thread, in the order they happened, taken once.</summary>
[Collection("Game")]
public class StartupTimelineTests
{
    private static readonly Regex Stamp = new(@"(?<what>[A-Za-z' ]+) (?<ms>-?\d+)", RegexOptions.CultureInvariant);

    private static List<(string What, double Ms)> Parse(string line) =>
        line.Replace(" ms after the process's start", "", StringComparison.Ordinal).Split(", ")
            .Select(p => Stamp.Match(p)).Select(m => (m.Groups["what"].Value, double.Parse(m.Groups["ms"].Value, System.Globalization.CultureInfo.InvariantCulture)))
            .ToList();

    [Fact]
    public void MarksFromSeveralThreadsComeInTheOrderTheyHappenedAfterMainAndTheLineIsTakenOnce()
    {
        var started = DateTime.Now.AddMilliseconds(-40);
        StartupTimeline.Begin();
        StartupTimeline.Mark("first");
        var worker = new Thread(() => { Thread.Sleep(20); StartupTimeline.Mark("on a worker"); });
        worker.Start();
        worker.Join();
        StartupTimeline.Mark("last");

        var line = StartupTimeline.Take(started);
        var marks = Parse(line);
        Assert.Equal(new[] { "Main", "first", "on a worker", "last" }, marks.Select(m => m.What));
        // Main is measured from the process's start, and each mark from there on.
        Assert.InRange(marks[0].Ms, 30, 2000);
        Assert.True(marks.Zip(marks.Skip(1)).All(p => p.First.Ms <= p.Second.Ms), line);
        Assert.True(marks[2].Ms - marks[1].Ms >= 15, line);

        // Taken: later marks (a second window in the same process) are not kept, and nothing is left to take.
        StartupTimeline.Mark("after");
        Assert.Equal("", StartupTimeline.Take(started));
    }

    [Fact]
    public void WithoutABeginningMarksAreDroppedAndThereIsNoLine()
    {
        StartupTimeline.Begin();
        StartupTimeline.Take(DateTime.Now);
        StartupTimeline.Mark("stray");
        Assert.Equal("", StartupTimeline.Take(DateTime.Now));
    }
}
