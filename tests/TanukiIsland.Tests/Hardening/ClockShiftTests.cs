using System.Text.Json.Nodes;
using TanukiIsland.Tests.Game;
using Xunit;
using Xunit.Abstractions;

namespace TanukiIsland.Tests.Hardening;

/// <summary>
/// The wall clock moved back and forth across restarts of the real game: no countdown grows,
/// the time away is credited once, and acorns come only at the recovery rate.
/// </summary>
[Collection("Game")]
public class ClockShiftTests
{
    private readonly ITestOutputHelper _out;
    public ClockShiftTests(ITestOutputHelper output) { _out = output; }

    private static readonly string[] Countdowns = { "allHealingTime", "goldLeafTime", "baloonNaturalReuseTime", "baloonButtonReuseTime" };

    [Fact]
    public void Clock_moved_back_and_forth_across_restarts_grows_no_countdown_and_credits_the_time_away_once()
    {
        var dir = GameScenarioKit.NewDataDir();
        try
        {
            var (code, output) = GameScenarioKit.Run("""
                clock 2026-12-22T09:30:00
                pref-set OpInit
                pref-set InitStart
                until state == "TITLE" 15
                set acornEnergy 50
                set allHealingTime 1500
                set goldLeafTime 3000
                set baloonNaturalReuseTime 5000
                set baloonButtonReuseTime 1000
                quit
                dump
                # Two hours back: nothing is credited, nothing is taken.
                clock+ -7200
                restart
                until state == "TITLE" 15
                dump
                click OnStartButton
                until state == "INGAME" 10
                # Back again while playing, through the background and back.
                clock+ -3600
                background
                foreground
                wait 2
                quit
                dump
                # Forward again: the time since the last save counts, once.
                clock+ 11400
                restart
                until state == "TITLE" 15
                dump
                quit
                dump
                # And back once more, after a save made at the right time.
                clock+ -86400
                restart
                until state == "TITLE" 15
                dump
                """, dir);
            Assert.True(code == 0, output);
            var dumps = output.Split('\n').Where(l => l.StartsWith('{')).Select(l => JsonNode.Parse(l)!).ToArray();
            Assert.Equal(6, dumps.Length);
            var (saved, behind, played, forward, savedForward, backAgain) = (dumps[0], dumps[1], dumps[2], dumps[3], dumps[4], dumps[5]);
            float F(JsonNode d, string name) => d["save"]![name]!.GetValue<float>();
            int Acorns(JsonNode d) => d["save"]!["acornEnergy"]!.GetValue<int>();
            double Time(JsonNode d) => d["realTime"]!.GetValue<double>(); // seconds of frames since the start of this run
            _out.WriteLine(string.Join("\n", dumps.Select(d => string.Join(", ", Countdowns.Select(c => $"{c} {F(d, c)}")) + $", acorns {Acorns(d)}, clock {d["clock"]}")));

            // Behind the saved time: each countdown goes down only by the frames played since the start.
            foreach (var c in Countdowns.Where(c => F(saved, c) > 0))
            {
                Assert.InRange(F(behind, c), F(saved, c) - Time(behind) - 1, F(saved, c));
                Assert.InRange(F(played, c), F(saved, c) - Time(played) - 1, F(behind, c));
            }
            Assert.InRange(Acorns(behind), Acorns(saved), Acorns(saved) + (int)(Time(behind) / 9) + 1);
            // Every save stamps the clock as it reads: the saves made while behind carry the earlier time.
            Assert.NotEqual(saved["save"]!["saveDateTime"]!.GetValue<string>(), played["save"]!["saveDateTime"]!.GetValue<string>());

            // Forward: the time away is counted from the last save, once.
            const double away = 11400;
            foreach (var c in Countdowns.Where(c => F(saved, c) > 0))
                Assert.InRange(F(forward, c), Math.Max(0, F(played, c) - away - Time(forward) - 1), Math.Max(0, F(played, c) - away + 1));
            Assert.InRange(Acorns(forward), Math.Min(200, Acorns(played) + (int)(away / 9) - 1), Math.Min(200, Acorns(played) + (int)((away + Time(forward)) / 9) + 1));

            // A day back after a sound save: again nothing grows and no acorn comes or goes.
            foreach (var c in Countdowns)
                Assert.InRange(F(backAgain, c), Math.Max(0, F(savedForward, c) - Time(backAgain) - 1), F(savedForward, c));
            Assert.InRange(Acorns(backAgain), Acorns(savedForward), Acorns(savedForward) + (int)(Time(backAgain) / 9) + 1);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
