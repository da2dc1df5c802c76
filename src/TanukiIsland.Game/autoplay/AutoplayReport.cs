using System.Globalization;
using System.Text;

namespace TanukiIsland.Game.Autoplay;

/// <summary>What lived in the scene at one moment of the play.</summary>
public readonly record struct AutoplaySample(double Seconds, int Boot, int Objects, int Components, int Sequences, int Tweens, int Tanukis, long HeapBytes);

/// <summary>What an automatic play did and reached, and the first rule it saw broken.</summary>
public sealed class AutoplayReport
{
    public long Frames { get; set; }
    /// <summary>Seconds on the game's clock: the frames' time plus the time spent in the background and between restarts.</summary>
    public double SimulatedSeconds { get; set; }
    public TimeSpan Wall { get; set; }
    public int IslandLevel { get; set; }
    public long Coins { get; set; }
    public long CoinsEarned { get; set; }
    public long CoinsSpent { get; set; }
    /// <summary>The friendship of all kinds added up (the visits paid) at the end.</summary>
    public int Friendship { get; set; }
    public int Fevers { get; set; }
    public int Balloons { get; set; }
    public int GoldenTimes { get; set; }
    public int ItemsSet { get; set; }
    public int LevelUps { get; set; }
    public int Taps { get; set; }
    public int Swipes { get; set; }
    public int AcornHolds { get; set; }
    public int MenuVisits { get; set; }
    public int RandomMoves { get; set; }
    public int Backgrounds { get; set; }
    public int Restarts { get; set; }
    /// <summary>Each island level and the second it was reached (the level at the start at its first frame).</summary>
    public List<(int level, double seconds, long frame)> IslandTimes { get; } = new();
    /// <summary>Each island level-up with the seconds from which its coins and its friendship were there.</summary>
    public List<(int level, double coins, double friendship)> IslandGates { get; } = new();
    /// <summary>Each kind invited, with the second.</summary>
    public List<(int kind, double seconds, long frame)> Invitations { get; } = new();
    public List<AutoplaySample> Samples { get; } = new();
    public string? Failure { get; set; }
    public long FailureFrame { get; set; }
    public bool Ok => Failure == null;

    /// <summary>
    /// Counts that keep growing. The samples are taken in plain play; within each boot of the game
    /// that lasted nine samples or more, the least count of its last third is set against the least
    /// of its first third (trees and flowers that island level-ups add stay well inside the margin),
    /// and the most sequences and tweens likewise.
    /// </summary>
    public string? LeakFault()
    {
        foreach (var boot in Samples.GroupBy(s => s.Boot))
        {
            var list = boot.ToList();
            if (list.Count < 9) continue;
            int third = list.Count / 3;
            var early = list.Take(third).ToList();
            var late = list.Skip(list.Count - third).ToList();
            string? Grown(string name, Func<AutoplaySample, int> f, bool least, double factor, int margin)
            {
                int a = least ? early.Min(f) : early.Max(f), b = least ? late.Min(f) : late.Max(f);
                return b > a * factor + margin ? $"{name} grew from {a} to {b} within boot {boot.Key}" : null;
            }
            var g = Grown("scene objects", s => s.Objects, true, 1.25, 100) ?? Grown("components", s => s.Components, true, 1.25, 100)
                ?? Grown("sequences", s => s.Sequences, false, 1, 20) ?? Grown("tweens", s => s.Tweens, false, 1, 20);
            if (g != null) return "a leak: " + g;
        }
        return null;
    }

    public static string Clock(double seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)t.TotalHours, t.Minutes, t.Seconds);
    }

    public string Format()
    {
        var ic = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        void Line(string s) => b.Append(s).Append('\n');
        Line(string.Format(ic, "played {0:0.00} h ({1:N0} frames), game clock {2} (background and restarts included), wall {3:0.0} s, {4:N0} frames/s",
            Frames / 216000.0, Frames, Clock(SimulatedSeconds), Wall.TotalSeconds, Frames / Math.Max(Wall.TotalSeconds, 1e-9)));
        Line(string.Format(ic, "island level {0}, coins {1:N0} (earned {2:N0}, spent {3:N0}), friendship {4:N0} ({5:0} an hour)",
            IslandLevel, Coins, CoinsEarned, CoinsSpent, Friendship, Friendship / Math.Max(SimulatedSeconds / 3600, 1e-9)));
        Line(string.Format(ic, "fevers {0}, balloons taken {1}, golden times {2}, items set {3}, level-ups {4}",
            Fevers, Balloons, GoldenTimes, ItemsSet, LevelUps));
        Line(string.Format(ic, "player: {0} taps, {1} swipes, {2} acorn holds, {3} menu visits; random: {4} moves, {5} trips to the background, {6} restarts",
            Taps, Swipes, AcornHolds, MenuVisits, RandomMoves, Backgrounds, Restarts));
        Line("island levels (game clock, played): " + string.Join(", ", IslandTimes.Select(t => string.Format(ic, "{0} at {1} ({2})", t.level, Clock(t.seconds), Clock(t.frame / 60.0)))));
        Line("island level-ups, when their coins / friendship were first there: " + string.Join(", ",
            IslandGates.Select(g => string.Format(ic, "{0}: {1} / {2}", g.level, Clock(g.coins), Clock(g.friendship)))));
        Line("invitations (game clock, played): " + (Invitations.Count == 0 ? "none" : string.Join(", ", Invitations.Select(t => string.Format(ic, "kind {0} at {1} ({2})", t.kind, Clock(t.seconds), Clock(t.frame / 60.0))))));
        Line("scene over time (time boot: objects components sequences tweens tanukis heap-MB):");
        int every = Math.Max(1, Samples.Count / 24);
        for (int i = 0; i < Samples.Count; i++)
        {
            if (i % every != 0 && i != Samples.Count - 1) continue;
            var s = Samples[i];
            Line(string.Format(ic, "  {0,9} #{1}: {2,5} {3,5} {4,4} {5,4} {6,3} {7,6:0.0}",
                Clock(s.Seconds), s.Boot, s.Objects, s.Components, s.Sequences, s.Tweens, s.Tanukis, s.HeapBytes / 1048576.0));
        }
        Line(Failure == null ? "every rule held at every frame" : "FAILED: " + Failure);
        return b.ToString();
    }
}
