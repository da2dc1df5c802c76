using TanukiIsland.Desktop.Tools;
using TanukiIsland.Tests.Game;
using Xunit;

namespace TanukiIsland.Tests.Engine;

/// <summary>
/// The benchmark's situations of the real game, played headless: no frame makes garbage once the game has
/// warmed up, neither the steady ones nor, where that holds today, the frames in which something comes,
/// goes or is written anew (byte counts are exact, so they can be asserted). Warming up covers the first
/// uses of what is pooled: fever's tanukis come out again and again, and each one's coin effect makes its
/// track entry the first time it shows a pair, so fever warms up until every tanuki has had one.
/// </summary>
[Collection("Game")]
public class SituationGarbageTests
{
    private const int Measured = 900;

    public static TheoryData<int, bool, int> Situations() => new()
    {
        { 0, true, 600 },    // the title
        { 1, true, 600 },    // normal play, the island full and 25 held
        { 2, true, 6000 },   // fever: earned coins and pair sums kept as digits, coins and tanukis reused
        { 3, true, 600 },    // the menu's tanuki list scrolling
        { 4, true, 600 },    // the tutorial: pages turn with kept texts and pooled effect voices
        { 5, false, 600 },   // a still first-level island: tanukis come, walk, eat and pay (a tanuki coming out still allocates)
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public void FramesAllocateNothing(int index, bool eventFramesToo, int warmup)
    {
        var s = Benchmark.Situations()[index];
        var dir = GameScenarioKit.NewDataDir();
        try
        {
            var d = new HeadlessDriver(dir, GameDriver.PrefKeys(s.FirstPlayTutorialSeen));
            s.Reach(d);
            for (int i = 0; i < warmup; i++) { s.Before(d, i); d.Frame(); }
            var m = Benchmark.MeasureLogic(s, d, warmup, Measured);
            Assert.True(m.SteadyBytes == 0, $"{s.Name}: {m.AllocatingSteady} of {m.Steady} steady frames allocate, {m.SteadyBytes} B");
            if (eventFramesToo)
                Assert.True(m.EventBytes == 0, $"{s.Name}: {m.AllocatingEvents} of {m.EventFrames} event frames allocate, {m.EventBytes} B");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
