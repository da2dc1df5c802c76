using System.Runtime.CompilerServices;

namespace TanukiIsland.Game.Content.Sound;

/// <summary>Small signal-processing pieces shared by the effects and the music: rates, pitches, buffers.</summary>
internal static class Dsp
{
    public const int Rate = 44100;
    public const float TwoPi = MathF.PI * 2f;
    public const double TwoPiD = Math.PI * 2.0;

    public static int Frames(double seconds) => Math.Max(0, (int)Math.Ceiling(seconds * Rate));

    /// <summary>Equal-tempered pitch of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Hz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    /// <summary>
    /// Scales a buffer so its peak is <paramref name="peak"/>, with short fades at both ends so it
    /// starts and ends at silence.
    /// </summary>
    public static float[] Finish(float[] buf, float peak = 0.7f, float fadeInMs = 1.5f, float fadeOutMs = 12f)
    {
        float max = 0;
        foreach (var s in buf) { var a = MathF.Abs(s); if (a > max) max = a; }
        float scale = max > 1e-9f ? peak / max : 0f;
        for (int i = 0; i < buf.Length; i++) buf[i] *= scale;
        FadeEdges(buf, 1, fadeInMs, fadeOutMs);
        return buf;
    }

    public static void FadeEdges(float[] buf, int channels, float fadeInMs, float fadeOutMs)
    {
        int frames = buf.Length / channels;
        int fin = Math.Min(frames, (int)(fadeInMs * Rate / 1000f));
        int fout = Math.Min(frames, (int)(fadeOutMs * Rate / 1000f));
        for (int f = 0; f < fin; f++)
        {
            float g = (float)f / fin;
            for (int c = 0; c < channels; c++) buf[f * channels + c] *= g;
        }
        for (int f = 0; f < fout; f++)
        {
            float g = (float)f / fout;
            int at = frames - 1 - f;
            for (int c = 0; c < channels; c++) buf[at * channels + c] *= g;
        }
    }

    /// <summary>Adds <paramref name="src"/> × <paramref name="gain"/> into <paramref name="dst"/> from frame <paramref name="offset"/>.</summary>
    public static void AddInto(float[] dst, ReadOnlySpan<float> src, int offset, float gain = 1f)
    {
        int n = Math.Min(src.Length, dst.Length - offset);
        for (int i = Math.Max(0, -offset); i < n; i++) dst[offset + i] += src[i] * gain;
    }

    /// <summary>A smooth 0..1..0 window (raised cosine) over <paramref name="t"/> in 0..1.</summary>
    public static float Hann(float t) => t <= 0 || t >= 1 ? 0f : 0.5f - 0.5f * MathF.Cos(TwoPi * t);

    /// <summary>A 0..1 rise over <paramref name="attack"/> seconds, then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static float Perc(float t, float attack, float tau)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / tau);
    }

    /// <summary>Polynomial band-limited step correction for saw and square oscillators.</summary>
    public static float PolyBlep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>One sample of a band-limited sawtooth at phase <paramref name="p"/> (0..1) advancing by <paramref name="dt"/>.</summary>
    public static float Saw(float p, float dt) => 2f * p - 1f - PolyBlep(p, dt);

    public static float Square(float p, float dt)
    {
        float s = p < 0.5f ? 1f : -1f;
        s += PolyBlep(p, dt);
        float q = p + 0.5f; if (q >= 1f) q -= 1f;
        s -= PolyBlep(q, dt);
        return s;
    }

    public static float Tri(float p) => p < 0.5f ? 4f * p - 1f : 3f - 4f * p;

    /// <summary>A fast sine of any angle in radians (parabolic approximation, error about 0.001).</summary>
    public static float FastSin(float x)
    {
        float u = x * (1f / TwoPi);
        u -= MathF.Floor(u + 0.5f);
        float y = 8f * u * (1f - 2f * MathF.Abs(u));
        return 0.225f * (y * MathF.Abs(y) - y) + y;
    }

    /// <summary>A soft saturation close to tanh for |x| up to about 3, then flat.</summary>
    public static float SoftClip(float x)
    {
        if (x > 3f) return 1f;
        if (x < -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>Per-sample multiplier of an exponential decay with time constant <paramref name="tau"/> seconds.</summary>
    public static float DecayPerSample(float tau) => MathF.Exp(-1f / (tau * Rate));
}

/// <summary>
/// A fixed-frequency sine by recurrence (two multiplies a sample, no trigonometry inside the loop).
/// Kept in double so that long notes stay in tune and level.
/// </summary>
internal struct SineOsc
{
    private double _k, _y1, _y2;

    public SineOsc(double hz, double phase = 0)
    {
        double w = Dsp.TwoPiD * hz / Dsp.Rate;
        _k = 2 * Math.Cos(w);
        _y1 = Math.Sin(phase - w);
        _y2 = Math.Sin(phase - 2 * w);
    }

    public float Next()
    {
        double y = _k * _y1 - _y2;
        _y2 = _y1;
        _y1 = y;
        return (float)y;
    }
}

/// <summary>A linear attack followed by an exponential decay, stepped once per sample.</summary>
internal struct PercEnv
{
    private readonly int _attack;
    private readonly float _mul;
    private int _i;
    private float _v;

    public PercEnv(float attackSeconds, float tau)
    {
        _attack = Math.Max(1, (int)(attackSeconds * Dsp.Rate));
        _mul = Dsp.DecayPerSample(tau);
        _i = 0;
        _v = 1f;
    }

    public float Next()
    {
        if (_i < _attack) { _i++; return (float)_i / _attack; }
        _v *= _mul;
        return _v;
    }

    public bool Silent => _i >= _attack && _v < 1e-4f;
}

/// <summary>A small deterministic random source (xorshift), so every render gives the same samples.</summary>
internal struct Rng
{
    private uint _s;
    public Rng(uint seed) { _s = seed == 0 ? 0x9E3779B9u : seed; }

    public uint NextUInt()
    {
        uint x = _s;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _s = x;
        return x;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Noise() => (NextUInt() >> 8) * (2f / 16777216f) - 1f;

    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float a, float b) => a + (b - a) * Unit();
}

/// <summary>One-pole low-pass / high-pass.</summary>
internal struct OnePole
{
    private float _a, _z;

    public static OnePole At(float cutoffHz) { var f = new OnePole(); f.SetCutoff(cutoffHz); return f; }

    public void SetCutoff(float hz)
    {
        hz = Math.Clamp(hz, 1f, Dsp.Rate * 0.45f);
        _a = 1f - MathF.Exp(-Dsp.TwoPi * hz / Dsp.Rate);
    }

    public float Low(float x) { _z += _a * (x - _z); return _z; }
    public float High(float x) { _z += _a * (x - _z); return x - _z; }
}

/// <summary>
/// State-variable filter (trapezoidal, stable under fast cutoff changes): low-, band- and high-pass
/// outputs from one update.
/// </summary>
internal struct Svf
{
    private float _ic1, _ic2;
    private float _a1, _a2, _a3, _k;

    public static Svf At(float cutoffHz, float q) { var f = new Svf(); f.Set(cutoffHz, q); return f; }

    public void Set(float cutoffHz, float q)
    {
        cutoffHz = Math.Clamp(cutoffHz, 10f, Dsp.Rate * 0.45f);
        float g = MathF.Tan(MathF.PI * cutoffHz / Dsp.Rate);
        _k = 1f / Math.Max(0.05f, q);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public float Process(float x, out float band, out float high)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        band = v1;
        high = x - _k * v1 - v2;
        return v2;
    }

    public float Low(float x) => Process(x, out _, out _);
    public float Band(float x) { Process(x, out var b, out _); return b; }
    public float High(float x) { Process(x, out _, out var h); return h; }
}

/// <summary>
/// A light stereo room (parallel damped combs into series all-passes, different lengths per side).
/// <see cref="ProcessLoop"/> treats the buffer as circular, so a looping clip keeps its reverb across the join.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombL = { 1116, 1188, 1277, 1356 };
    private static readonly int[] CombR = { 1139, 1211, 1300, 1379 };
    private static readonly int[] AllL = { 556, 441 };
    private static readonly int[] AllR = { 579, 464 };
    private const int Block = 4096;

    private readonly float _room, _damp, _wet;

    public Reverb(float roomSize = 0.82f, float damping = 0.3f, float wet = 0.22f)
    {
        _room = roomSize;
        _damp = damping;
        _wet = wet;
    }

    /// <summary>Adds the reverb of interleaved stereo <paramref name="buf"/> into itself.</summary>
    public void Process(float[] buf) => Run(buf, 0);

    /// <summary>As <see cref="Process"/>, but first runs the last <paramref name="primeSeconds"/> through so the start hears the end's tail.</summary>
    public void ProcessLoop(float[] buf, double primeSeconds = 3.0) => Run(buf, Math.Min(buf.Length / 2, Dsp.Frames(primeSeconds)));

    private void Run(float[] buf, int prime)
    {
        int frames = buf.Length / 2;
        var send = new float[frames];
        for (int f = 0; f < frames; f++) send[f] = (buf[f * 2] + buf[f * 2 + 1]) * 0.03f;
        // The two sides hear the same mono send and differ only by their delay lengths, so they run
        // apart, each into its own buffer (writing into the shared interleaved one would make the two
        // threads fight over the same cache lines).
        var wet = new float[2][];
        Parallel.For(0, 2, side =>
        {
            var s = new Side(side == 0 ? CombL : CombR, side == 0 ? AllL : AllR, _room, _damp);
            var output = new float[frames];
            // Warm-up: the loop's end flows into its start.
            var scratch = new float[Block];
            for (int at = frames - prime; at < frames; at += Block)
                s.Run(send, at, scratch, 0, Math.Min(Block, frames - at));
            for (int at = 0; at < frames; at += Block)
                s.Run(send, at, output, at, Math.Min(Block, frames - at));
            wet[side] = output;
        });
        float w = _wet;
        var wl = wet[0];
        var wr = wet[1];
        for (int f = 0; f < frames; f++)
        {
            buf[f * 2] += wl[f] * w;
            buf[f * 2 + 1] += wr[f] * w;
        }
    }

    private sealed class Side
    {
        private readonly float[][] _comb;
        private readonly int[] _ci;
        private readonly float[] _store;
        private readonly float[][] _all;
        private readonly int[] _ai;
        private readonly float _feedback, _damp;

        public Side(int[] combs, int[] alls, float room, float damp)
        {
            _comb = combs.Select(n => new float[n]).ToArray();
            _ci = new int[combs.Length];
            _store = new float[combs.Length];
            _all = alls.Select(n => new float[n]).ToArray();
            _ai = new int[alls.Length];
            _feedback = room;
            _damp = damp;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public void Run(float[] send, int at, float[] output, int outAt, int n)
        {
            float fb = _feedback, damp = _damp, keep = 1 - damp;
            // The four combs run side by side, so their feedback chains overlap; each run stops at the
            // nearest wrap of any of the four delay lines.
            var l0 = _comb[0]; var l1 = _comb[1]; var l2 = _comb[2]; var l3 = _comb[3];
            int i0 = _ci[0], i1 = _ci[1], i2 = _ci[2], i3 = _ci[3];
            float s0 = _store[0], s1 = _store[1], s2 = _store[2], s3 = _store[3];
            for (int i = 0; i < n;)
            {
                int m = Math.Min(Math.Min(n - i, Math.Min(l0.Length - i0, l1.Length - i1)), Math.Min(l2.Length - i2, l3.Length - i3));
                var c0 = l0.AsSpan(i0, m); var c1 = l1.AsSpan(i1, m); var c2 = l2.AsSpan(i2, m); var c3 = l3.AsSpan(i3, m);
                var inp = send.AsSpan(at + i, m);
                var outp = output.AsSpan(outAt + i, m);
                for (int j = 0; j < outp.Length; j++)
                {
                    float x = inp[j];
                    float y0 = c0[j], y1 = c1[j], y2 = c2[j], y3 = c3[j];
                    s0 = y0 * keep + s0 * damp; c0[j] = x + s0 * fb;
                    s1 = y1 * keep + s1 * damp; c1[j] = x + s1 * fb;
                    s2 = y2 * keep + s2 * damp; c2[j] = x + s2 * fb;
                    s3 = y3 * keep + s3 * damp; c3[j] = x + s3 * fb;
                    outp[j] = y0 + y1 + y2 + y3;
                }
                i += m;
                i0 += m; if (i0 == l0.Length) i0 = 0;
                i1 += m; if (i1 == l1.Length) i1 = 0;
                i2 += m; if (i2 == l2.Length) i2 = 0;
                i3 += m; if (i3 == l3.Length) i3 = 0;
            }
            _ci[0] = i0; _ci[1] = i1; _ci[2] = i2; _ci[3] = i3;
            _store[0] = s0; _store[1] = s1; _store[2] = s2; _store[3] = s3;
            for (int a = 0; a < _all.Length; a++)
            {
                var line = _all[a];
                int idx = _ai[a];
                for (int i = 0; i < n;)
                {
                    int m = Math.Min(n - i, line.Length - idx);
                    var seg = line.AsSpan(idx, m);
                    var io = output.AsSpan(outAt + i, m);
                    for (int j = 0; j < seg.Length; j++)
                    {
                        float b = seg[j];
                        float x = io[j];
                        io[j] = b - x;
                        seg[j] = x + b * 0.5f;
                    }
                    i += m;
                    idx += m;
                    if (idx == line.Length) idx = 0;
                }
                _ai[a] = idx;
            }
        }
    }
}
