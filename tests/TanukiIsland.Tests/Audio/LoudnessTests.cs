using TanukiIsland.Engine;
using TanukiIsland.Game.Content.Sound;
using Xunit;

namespace TanukiIsland.Tests.Audio;

/// <summary>The loudness meter against the standard's own filter and the reference signals of the loudness test set.</summary>
public sealed class LoudnessTests
{
    private const int Rate = 48000;

    /// <summary>Sections of a 1 kHz sine, each (seconds, level in dBFS; NaN = silence), in <paramref name="channels"/> channels.</summary>
    private static float[] Sine(int channels, params (double Seconds, double Db)[] parts)
    {
        var list = new List<float>();
        long n = 0;
        foreach (var (seconds, db) in parts)
        {
            double a = double.IsNaN(db) ? 0 : Math.Pow(10, db / 20);
            for (int i = 0; i < (int)(seconds * Rate); i++, n++)
            {
                float s = (float)(a * Math.Sin(2 * Math.PI * 1000 * n / Rate));
                for (int c = 0; c < channels; c++) list.Add(s);
            }
        }
        return list.ToArray();
    }

    [Fact]
    public void TheWeightingFilterIsTheStandardsAt48kHz()
    {
        var expected = new[]
        {
            1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585,
            -1.99004745483398, 0.99007225036621,
        };
        var got = new Loudness.KWeighting(48000).Coefficients;
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], got[i], 1e-6);
    }

    // The signals are made in the test, not in the case list: the runner keeps every case's data while it lists them.
    private static readonly Dictionary<string, (Func<float[]> Make, double Lufs)> Signals = new()
    {
        ["stereo sine at -23 dBFS"] = (() => Sine(2, (20, -23)), -23.0),
        ["stereo sine at -33 dBFS"] = (() => Sine(2, (20, -33)), -33.0),
        // The quiet parts fall under the relative gate, and the near-silent ones under the absolute gate too
        // (long enough, as in the standard's test signals, that the blocks across each step barely count).
        ["-36 / -23 / -36 dBFS"] = (() => Sine(2, (10, -36), (60, -23), (10, -36)), -23.0),
        ["-72 / -36 / -23 / -36 / -72 dBFS"] = (() => Sine(2, (10, -72), (10, -36), (60, -23), (10, -36), (10, -72)), -23.0),
        ["long silences around a tone"] = (() => Sine(2, (10, double.NaN), (30, -23), (10, double.NaN)), -23.0),
    };

    public static TheoryData<string> ReferenceSignals()
    {
        var data = new TheoryData<string>();
        foreach (var name in Signals.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ReferenceSignals))]
    public void ReferenceSignalsMeasureTheirLevel(string what)
    {
        var (make, lufs) = Signals[what];
        var measured = Loudness.Integrated(make(), 2, Rate);
        Assert.True(Math.Abs(measured - lufs) <= 0.1, $"{what}: {measured:0.00} LUFS, expected {lufs}");
    }

    [Fact]
    public void MonoCountsForBothSpeakersAsTheMixerPlaysIt()
    {
        var mono = Sine(1, (5, -26));
        Assert.InRange(Loudness.Integrated(mono, 1, Rate, monoOnBoth: true), -26.1, -25.9);
        Assert.InRange(Loudness.Integrated(mono, 1, Rate), -29.1, -28.9);
    }

    [Fact]
    public void AClipIsMeasuredAtItsPlayVolumeAndAClickAsOneBlock()
    {
        var clip = new SoundClip(Sine(1, (0.1, -10)), 1, sampleRate: Rate);
        double full = Loudness.Integrated(clip);
        Assert.True(double.IsFinite(full));
        Assert.Equal(full - 20 * Math.Log10(1 / 0.3), Loudness.Integrated(clip, 0.3), 6);
        // A click shorter than a block is heard as the click and the pause after it, not louder.
        var withPause = new SoundClip(Sine(1, (0.1, -10), (0.3, double.NaN)), 1, sampleRate: Rate);
        Assert.Equal(Loudness.Integrated(withPause), full, 2);
        // A quarter of the block sounds: 6 dB under the tone's steady level.
        Assert.InRange(full, -16.2, -15.8);
    }

    [Fact]
    public void SilenceAndBadInput()
    {
        Assert.Equal(Loudness.Silence, Loudness.Integrated(new float[Rate * 2], 2, Rate));
        Assert.Equal(Loudness.Silence, Loudness.Integrated(Sine(2, (2, -80)), 2, Rate));
        Assert.Equal(Loudness.Silence, Loudness.Integrated(Array.Empty<float>(), 1, Rate));
        Assert.Throws<ArgumentException>(() => Loudness.Integrated(new float[3], 2, Rate));
        Assert.Throws<ArgumentOutOfRangeException>(() => Loudness.Integrated(new float[4], 0, Rate));
    }
}
