using TanukiIsland.Engine;

namespace TanukiIsland.Game.Content.Sound;

/// <summary>
/// Integrated loudness in LUFS: K-weighting (a high shelf and a high-pass), mean squares over 400 ms
/// blocks that overlap by 75 %, an absolute gate at −70 LUFS and a relative gate 10 LU under the
/// loudness of the blocks that passed the first. Left and right weigh 1 each.
/// <para>
/// A mono clip is measured as the mixer plays it: the same signal on both speakers, 3 dB louder than on
/// one. A clip shorter than one block is measured as one block (the sound and the silence after it), so
/// that a click is not louder than the same click followed by a pause.
/// </para>
/// </summary>
public static class Loudness
{
    public const double BlockSeconds = 0.4;
    public const double HopSeconds = 0.1;
    public const double AbsoluteGate = -70.0;
    public const double RelativeGate = -10.0;

    /// <summary>What is returned for silence (no block above the absolute gate).</summary>
    public const double Silence = double.NegativeInfinity;

    /// <summary>The loudness of a clip played at <paramref name="gain"/> (the play's volume).</summary>
    public static double Integrated(SoundClip clip, double gain = 1.0)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var samples = clip.ToFloats();
        double l = Integrated(samples, clip.Channels, clip.SampleRate, monoOnBoth: true);
        return gain > 0 ? l + 20 * Math.Log10(gain) : Silence;
    }

    /// <summary>
    /// The loudness of interleaved samples. With <paramref name="monoOnBoth"/>, a single channel counts
    /// for two speakers.
    /// </summary>
    public static double Integrated(ReadOnlySpan<float> interleaved, int channels, int sampleRate, bool monoOnBoth = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        if (sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "the weighting filters need at least 8 kHz");
        if (interleaved.Length % channels != 0) throw new ArgumentException("not a whole number of frames", nameof(interleaved));
        int frames = interleaved.Length / channels;
        int block = (int)Math.Round(BlockSeconds * sampleRate);
        int hop = (int)Math.Round(HopSeconds * sampleRate);
        int padded = Math.Max(frames, block);
        int hops = padded / hop;
        int blocks = (padded - block) / hop + 1;

        // The weighted energy of each 100 ms hop, summed over the channels; a block is four hops.
        var hopEnergy = new double[hops];
        double weight = channels == 1 && monoOnBoth ? 2.0 : 1.0;
        for (int c = 0; c < channels; c++)
        {
            var k = new KWeighting(sampleRate);
            for (int f = 0; f < hops * hop; f++)
            {
                double x = f < frames ? interleaved[f * channels + c] : 0.0;
                double y = k.Next(x);
                hopEnergy[f / hop] += weight * y * y;
            }
        }

        var power = new double[blocks];
        int hopsPerBlock = block / hop;
        for (int b = 0; b < blocks; b++)
        {
            double e = 0;
            for (int h = 0; h < hopsPerBlock; h++) e += hopEnergy[b + h];
            power[b] = e / block;
        }
        return Gate(power);
    }

    private static double Gate(double[] power)
    {
        double absolute = FromLufs(AbsoluteGate);
        double sum = 0; int n = 0;
        foreach (var p in power) if (p > absolute) { sum += p; n++; }
        if (n == 0) return Silence;
        double relative = sum / n * Math.Pow(10, RelativeGate / 10);
        relative = Math.Max(relative, absolute);
        sum = 0; n = 0;
        foreach (var p in power) if (p > relative) { sum += p; n++; }
        return ToLufs(sum / n);
    }

    private static double ToLufs(double power) => -0.691 + 10 * Math.Log10(power);
    private static double FromLufs(double lufs) => Math.Pow(10, (lufs + 0.691) / 10);

    /// <summary>The highest sample's level in dBFS.</summary>
    public static double PeakDb(SoundClip clip)
    {
        int max = 0;
        foreach (var s in clip.Pcm) max = Math.Max(max, Math.Abs((int)s));
        return max == 0 ? Silence : 20 * Math.Log10(max / (double)SoundClip.Scale);
    }

    /// <summary>The two filters of the K-weighting, derived for any sample rate.</summary>
    internal struct KWeighting
    {
        private readonly double _b0, _b1, _b2, _a1, _a2; // shelf
        private readonly double _c1, _c2;                // high-pass (numerator 1, −2, 1)
        private double _s1, _s2, _h1, _h2;

        public KWeighting(int rate)
        {
            // High shelf of about +4 dB above 1.5 kHz: the head's effect on what reaches the ear.
            double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * f0 / rate);
            double vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            _b0 = (vh + vb * k / q + k * k) / a0;
            _b1 = 2 * (k * k - vh) / a0;
            _b2 = (vh - vb * k / q + k * k) / a0;
            _a1 = 2 * (k * k - 1) / a0;
            _a2 = (1 - k / q + k * k) / a0;

            // Second-order high-pass at about 38 Hz: low rumble counts for little.
            f0 = 38.13547087602444; q = 0.5003270373238773;
            k = Math.Tan(Math.PI * f0 / rate);
            a0 = 1 + k / q + k * k;
            _c1 = 2 * (k * k - 1) / a0;
            _c2 = (1 - k / q + k * k) / a0;
            _s1 = _s2 = _h1 = _h2 = 0;
        }

        /// <summary>The shelf's b0, b1, b2, a1, a2 and the high-pass's a1, a2 (its numerator is 1, −2, 1).</summary>
        internal readonly double[] Coefficients => new[] { _b0, _b1, _b2, _a1, _a2, _c1, _c2 };

        public double Next(double x)
        {
            // Direct form II for both stages.
            double w = x - _a1 * _s1 - _a2 * _s2;
            double y = _b0 * w + _b1 * _s1 + _b2 * _s2;
            _s2 = _s1; _s1 = w;
            double v = y - _c1 * _h1 - _c2 * _h2;
            double z = v - 2 * _h1 + _h2;
            _h2 = _h1; _h1 = v;
            return z;
        }
    }
}
