namespace TanukiIsland.Engine;

/// <summary>
/// A sound in memory: float PCM in [-1, 1], mono or interleaved stereo.
/// <see cref="Loop"/> says the clip was made to loop seamlessly (its last frame joins its first);
/// whether a play loops is the caller's choice.
/// </summary>
public sealed class SoundClip
{
    public const int DefaultSampleRate = 44100;

    public SoundClip(float[] samples, int channels = 1, bool loop = false, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        if (samples.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(samples));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Samples = samples;
        Channels = channels;
        Loop = loop;
        SampleRate = sampleRate;
    }

    /// <summary>Interleaved samples (left, right, left, … for stereo).</summary>
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public bool Loop { get; }
    public int Frames => Samples.Length / Channels;
    public double Seconds => (double)Frames / SampleRate;

    /// <summary>The largest absolute sample.</summary>
    public float Peak()
    {
        float p = 0;
        foreach (var s in Samples) { var a = MathF.Abs(s); if (a > p) p = a; }
        return p;
    }

    /// <summary>Root mean square over all samples.</summary>
    public float Rms()
    {
        if (Samples.Length == 0) return 0;
        double sum = 0;
        foreach (var s in Samples) sum += (double)s * s;
        return (float)Math.Sqrt(sum / Samples.Length);
    }
}
