namespace TanukiIsland.Engine.Audio;

/// <summary>
/// A sound in memory: 16-bit PCM, mono or interleaved stereo (half the memory of float samples; the
/// music alone would otherwise hold about 100 MB).
/// <see cref="Loop"/> says the clip was made to loop seamlessly (its last frame joins its first);
/// whether a play loops is the caller's choice.
/// </summary>
public sealed class SoundClip
{
    public const int DefaultSampleRate = 44100;

    /// <summary>The scale between a float sample in [-1, 1] and a 16-bit one.</summary>
    public const float Scale = 32767f;

    /// <summary>A clip of float samples in [-1, 1] (louder ones are clipped); NaN or infinity is a synthesis fault and throws.</summary>
    public SoundClip(float[] samples, int channels = 1, bool loop = false, int sampleRate = DefaultSampleRate)
        : this(ToPcm(samples), channels, loop, sampleRate) { }

    public SoundClip(short[] pcm, int channels = 1, bool loop = false, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        if (pcm.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(pcm));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Pcm = pcm;
        Channels = channels;
        Loop = loop;
        SampleRate = sampleRate;
    }

    private static short[] ToPcm(float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (!float.IsFinite(s)) throw new ArgumentException($"sample {i} is not a number", nameof(samples));
            pcm[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * Scale);
        }
        return pcm;
    }

    /// <summary>Interleaved 16-bit samples (left, right, left, … for stereo).</summary>
    public short[] Pcm { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public bool Loop { get; }
    public int Frames => Pcm.Length / Channels;
    public double Seconds => (double)Frames / SampleRate;

    /// <summary>Sample <paramref name="index"/> (interleaved) as a float in [-1, 1].</summary>
    public float Sample(int index) => Pcm[index] / Scale;

    /// <summary>All samples as floats in [-1, 1] (a copy, for analysis).</summary>
    public float[] ToFloats()
    {
        var f = new float[Pcm.Length];
        for (int i = 0; i < f.Length; i++) f[i] = Pcm[i] / Scale;
        return f;
    }

    /// <summary>The largest absolute sample.</summary>
    public float Peak()
    {
        int p = 0;
        foreach (var s in Pcm) { int a = Math.Abs((int)s); if (a > p) p = a; }
        return p / Scale;
    }

    /// <summary>Root mean square over all samples.</summary>
    public float Rms()
    {
        if (Pcm.Length == 0) return 0;
        double sum = 0;
        foreach (var s in Pcm) sum += (double)s * s;
        return (float)(Math.Sqrt(sum / Pcm.Length) / Scale);
    }
}
