/*
 * Measures the synthesised cues offline, with no playback. The first test takes each cue's
 * loudness at its table volume and holds it to its role's target, the role's spread and the
 * distance above the beds. The second checks the limits of Mix.Level on made-up samples. The roast
 * test sends clips through Spectrum, which uses the in-place Fft below, and then looks at the
 * clip's envelope.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using TanukiIsland.Engine;
using TanukiIsland.Game.Content.Sound;
using Xunit;

namespace TanukiIsland.Tests.Audio;

/// <summary>The mix as the game plays it: loudness by role, and the roast heard as fire.</summary>
[Collection("Audio")]
public sealed class MixTests
{
    [Fact]
    public void EveryCueMeetsItsRolesLoudnessAsTheGamePlaysIt()
    {
        var rows = SoundBank.MixTable
            .Select(m => (m.Path, m.Role, Lufs: Loudness.Integrated(SoundBank.Synthesize(m.Path), m.Volume)))
            .ToArray();
        var table = new StringBuilder();
        foreach (var r in rows) table.AppendLine(CultureInfo.InvariantCulture, $"{r.Path} {r.Role} {r.Lufs:0.0} LUFS (target {Mix.Target(r.Role):0.0})");
        // A failed rule prints the whole loudness table, since one cue's level only makes sense
        // beside the others.
        string Why(string rule) => rule + "\n" + table;

        Assert.All(rows, r => Assert.True(Math.Abs(r.Lufs - Mix.Target(r.Role)) <= 0.5, Why($"{r.Path} misses its target")));
        foreach (var role in Enum.GetValues<CueRole>())
        {
            var l = rows.Where(r => r.Role == role).Select(r => r.Lufs).ToArray();
            // Max and Min throw on an empty array, so a role without cues is caught first with a
            // readable message.
            Assert.True(l.Length > 0, $"no cue is a {role}");
            Assert.True(l.Max() - l.Min() <= Mix.RoleSpan, Why($"{role} cues spread over {l.Max() - l.Min():0.0} LU"));
        }
        // The loudest bed sets the bar, so a feedback or reward cue that clears it clears the
        // other beds too.
        double bed = rows.Where(r => r.Role == CueRole.Bed).Max(r => r.Lufs);
        foreach (var r in rows.Where(r => r.Role is CueRole.Feedback or CueRole.Reward))
            Assert.True(r.Lufs - bed >= Mix.AboveBed, Why($"{r.Path} is only {r.Lufs - bed:0.0} LU above the loudest bed"));
        // The ceiling applies to the clip's own samples, before the table volume, and is turned
        // into dB to compare with PeakDb.
        Assert.All(SoundBank.MixTable, m => Assert.True(Loudness.PeakDb(SoundBank.Synthesize(m.Path)) <= 20 * Math.Log10(Mix.Ceiling) + 0.01, m.Path));
    }

    [Fact]
    public void LevelingHoldsTheCeilingAndLeavesSilenceAlone()
    {
        var silence = new float[44100];
        Assert.Equal(1f, Mix.Level(silence, 1, -23, 1f));
        Assert.All(silence, s => Assert.Equal(0f, s));

        // A click that cannot be made that loud is raised to the ceiling and no further.
        var click = new float[44100];
        click[100] = 0.5f;
        // The 0.3 is the play volume that the loudness target is meant for. The ceiling still
        // binds the stored sample, not the sample times 0.3.
        Mix.Level(click, 1, -10, 0.3f);
        Assert.Equal(Mix.Ceiling, click.Max(), 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => Mix.Level(new float[10], 1, -23, 0f));
    }

    /// <summary>Shares of energy below 4 kHz and above 8 kHz, and the spectral centre, over Hann windows of 4096.</summary>
    private static (double Below4k, double Above8k, double CentreHz) Spectrum(SoundClip clip)
    {
        const int n = 4096;
        var mono = new double[clip.Frames];
        for (int f = 0; f < clip.Frames; f++)
            for (int c = 0; c < clip.Channels; c++) mono[f] += clip.Sample(f * clip.Channels + c);
        var power = new double[n / 2];
        var buf = new Complex[n];
        // Windows overlap by half. A clip shorter than 4096 frames still gets one window, filled
        // up with zeros.
        for (int at = 0; at + n <= mono.Length || at == 0; at += n / 2)
        {
            for (int i = 0; i < n; i++)
                buf[i] = (at + i < mono.Length ? mono[at + i] : 0) * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n));
            Fft(buf);
            // Bin 0 is left out, so a constant offset in the clip does not count as low-frequency
            // energy.
            for (int k = 1; k < n / 2; k++) power[k] += buf[k].Magnitude * buf[k].Magnitude;
            if (at + n >= mono.Length) break;
        }
        // At 44100 Hz a bin is about 10.77 Hz wide, so bins 1 to 371 count as below 4 kHz and bins
        // from 744 up as above 8 kHz. A silent clip has a total of 0 and gives NaN, which fails
        // the comparisons in the test.
        double hz = clip.SampleRate / (double)n, total = power.Sum(), below = 0, above = 0, moment = 0;
        for (int k = 0; k < power.Length; k++)
        {
            if (k * hz < 4000) below += power[k];
            if (k * hz >= 8000) above += power[k];
            moment += k * hz * power[k];
        }
        return (below / total, above / total, moment / total);
    }

    /// <summary>
    /// Radix-2 transform that overwrites its input; the length must be a power of two.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Puts the samples in bit-reversed order, with j counting up from its top bit. For n = 8,
        // i = 1 gives j = 4 and i = 3 gives j = 6. Swapping only when i < j keeps a pair from
        // being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        // Each pass joins pairs of half-length transforms into one of length len, so 4096 points
        // take 12 passes.
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex wk = 1;
                for (int k = 0; k < len / 2; k++, wk *= w)
                {
                    // Both inputs are read before either slot is written, because the results land
                    // in the same two places.
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * wk;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                }
            }
        }
    }

    [Fact]
    public void TheRoastIsAWarmShortCrackleLikeTheLongFire()
    {
        var roast = SoundBank.Synthesize("SE/se_018");
        var (below, above, centre) = Spectrum(roast);
        Assert.True(below >= 0.85, $"only {below:P1} of the roast's energy is below 4 kHz");
        Assert.True(above <= 0.02, $"{above:P1} of the roast's energy is above 8 kHz");
        Assert.True(centre < 2000, $"the roast's spectral centre is at {centre:0} Hz");
        // The long fire, which already sounds warm, is the yardstick: the roast is no brighter.
        Assert.True(centre <= Spectrum(SoundBank.Synthesize("SE/se_027")).CentreHz * 1.25, $"roast centre {centre:0} Hz");
        Assert.InRange(roast.Seconds, 0.8, 1.6);

        // Soft: it swells in and dies away instead of starting or stopping on a hard edge.
        var s = roast.ToFloats();
        float Peak(int from, int to) => s[from..to].Max(MathF.Abs);
        int tenth = s.Length / 10;
        float whole = Peak(0, s.Length);
        // The first 2% and the last 5% of the clip must each stay under half of its overall peak.
        Assert.True(Peak(0, s.Length / 50) < whole * 0.5f, "the roast starts on a hard edge");
        Assert.True(Peak(s.Length - tenth / 2, s.Length) < whole * 0.5f, "the roast stops on a hard edge");
    }
}
