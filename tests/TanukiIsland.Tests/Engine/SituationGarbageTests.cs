using TanukiIsland.Desktop.Tools;
using TanukiIsland.Tests.Game;
using Xunit;

namespace TanukiIsland.Tests.Engine;

/// <summary>
/// The benchmark's situations of the real game, played headless: no frame makes garbage once the game has
/// warmed up, neither the steady ones nor, where that holds today, the frames in which something comes,
/// goes or is written anew (byte counts are exact, so they can be asserted).
/// </summary>
[Collection("Game")]
public class SituationGarbageTests
{
    private const int Warmup = 600, Measured = 900;

    public static TheoryData<int, bool> Situations() => new()
    {
        { 0, true },   // the title
        { 1, true },   // normal play, the island full and 25 held
        { 2, false },  // fever: the skeletons of tanukis that come out again still make track entries until each has cycled
        { 3, true },   // the menu's tanuki list scrolling
        { 4, true },   // the tutorial: pages turn with kept texts and pooled effect voices
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public void FramesAllocateNothing(int index, bool eventFramesToo)
    {
        var s = Benchmark.Situations()[index];
        var dir = GameScenarioKit.NewDataDir();
        try
        {
            var d = new HeadlessDriver(dir, GameDriver.PrefKeys(s.FirstPlayTutorialSeen));
            s.Reach(d);
            for (int i = 0; i < Warmup; i++) { s.Before(d, i); d.Frame(); }
            var m = Benchmark.MeasureLogic(s, d, Warmup, Measured);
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
