/*
 * Synthesises single notes by adding samples to a mono float buffer at the rate Dsp.Rate.
 * RenderNote calls the voice's Render and then fades the end of the window; the span's length, not
 * gate or Tail, decides how many samples are made. Pitched voices either hand tables of partials
 * to Partials or run their own oscillator loop, several of them shaped by AdsrEnv, while Drum
 * picks a recipe by its kind. The voices' fields are readonly settings, so oscillator, filter and
 * envelope state lives in locals and starts afresh with each note. Random draws advance the
 * caller's generator by reference, so the order in which notes are rendered affects the noise and
 * start phases.
 */
using System.Runtime.CompilerServices;

namespace TanukiIsland.Game.Content.Sound;

/// <summary>
/// A voice that renders one note into a mono buffer: <paramref name="gate"/> seconds held, then its
/// release within <see cref="Tail"/> more seconds. Percussion ignores the pitch.
/// </summary>
internal abstract class Instrument
{
    /// <summary>
    /// Seconds to add to the gate when sizing the window. Render does not check it: a shorter
    /// window cuts the ring, and only the fade in RenderNote softens the cut.
    /// </summary>
    public abstract double Tail { get; }
    /// <summary>
    /// Implementations add to o and leave what is already there, so the buffer must be cleared
    /// beforehand unless layering is wanted.
    /// </summary>
    public abstract void Render(Span<float> o, double freq, double gate, float vel, ref Rng rng);

    /// <summary>Renders a note into a window and fades the window's last 10 ms, so a cut-off ring never clicks.</summary>
    public void RenderNote(Span<float> o, double freq, double gate, float vel, ref Rng rng)
    {
        // The fade below scales whatever the window holds, not just this note, so pass a window
        // that belongs to the note alone rather than a slice of a finished mix.
        Render(o, freq, gate, vel, ref rng);
        // A window shorter than 10 ms is faded over its whole length, and an empty one skips the
        // loop, so nothing is divided by zero.
        int fade = Math.Min(o.Length, Dsp.Rate / 100);
        int from = o.Length - fade;
        // The factor uses i + 1 so that the last sample is exactly zero: a fade of 4 samples
        // multiplies by 0.75, 0.5, 0.25 and 0.
        for (int i = 0; i < fade; i++) o[from + i] *= 1f - (float)(i + 1) / fade;
    }

    /// <summary>Sum of decaying sine partials: ratios, amplitudes, time constants (seconds).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected static void Partials(Span<float> o, double freq, double gate, float vel, float attack,
        ReadOnlySpan<float> ratios, ReadOnlySpan<float> amps, ReadOnlySpan<float> taus, float releaseTau)
    {
        int n = o.Length;
        int gateFrames = Dsp.Frames(gate);
        // The three tables are read in parallel and ratios sets the count, so amps and taus need
        // at least as many entries.
        for (int p = 0; p < ratios.Length; p++)
        {
            double f = freq * ratios[p];
            // Partials close to half the sample rate are dropped, as they would otherwise fold
            // back as false lower tones. High notes therefore have fewer partials.
            if (f >= Dsp.Rate * 0.45) continue;
            var osc = new SineOsc(f);
            float decay = Dsp.DecayPerSample(taus[p]);
            float rel = Dsp.DecayPerSample(releaseTau);
            float env = amps[p] * vel;
            // One ten-thousandth of the starting level, 80 dB down, below which the partial is
            // given up to save time.
            float floor = env * 1e-4f;
            int atk = Math.Max(1, (int)(attack * Dsp.Rate));
            for (int i = 0; i < n; i++)
            {
                // The linear attack scales only the output; env itself decays from the first
                // sample, so the peak lies slightly under amps[p] * vel.
                float a = i < atk ? env * i / atk : env;
                o[i] += osc.Next() * a;
                // After the gate both decays apply, so the release is quicker than either alone.
                // For the kalimba's fundamental, 0.85 s and 0.18 s combine to 1 / (1/0.85 +
                // 1/0.18), about 0.15 s.
                env *= i < gateFrames ? decay : decay * rel;
                if (env < floor && i > atk) break;
            }
        }
    }

}

/// <summary>
/// Attack, decay to sustain, then (once the gate closes) a linear release; all linear, stepped once per sample.
/// </summary>
internal struct AdsrEnv
{
    /// <summary>
    /// Gate, attack and decay lengths in samples. The struct changes as it is stepped, so keep it
    /// in one mutable local: a copy would run on separately from the same point.
    /// </summary>
    private readonly int _gate, _a, _d;
    private readonly float _s, _aStep, _dStep, _rStep;
    private int _i;
    private float _level, _held;

    public AdsrEnv(int gateFrames, float attack, float decay, float sustain, float release)
    {
        _gate = gateFrames;
        // At least one sample per stage keeps the step divisions below finite when a time is zero.
        _a = Math.Max(1, (int)(attack * Dsp.Rate));
        _d = Math.Max(1, (int)(decay * Dsp.Rate));
        _s = sustain;
        _aStep = 1f / _a;
        _dStep = (1f - sustain) / _d;
        _rStep = 1f / Math.Max(1f, release * Dsp.Rate);
        _i = 0;
        _level = 0;
        _held = 0;
    }

    public float Next()
    {
        // With an attack of 3 samples, a decay of 2 and a sustain of 0.5, an open gate gives 1/3,
        // 2/3, 1, 0.75, 0.5 and then 0.5 until it closes.
        int i = _i++;
        if (i < _gate)
        {
            if (i < _a) _level += _aStep;
            else if (i < _a + _d) _level -= _dStep;
            else _level = _s;
            // Remembers the last level under the gate, so a note let go during its attack or decay
            // releases from where it stands. With a gate of zero this stays 0 and the envelope is
            // silent throughout.
            _held = _level;
            return _level;
        }
        // The step is a share of the held level, so the release lasts equally long from any level:
        // from 0.8 over 4 samples it goes 0.6, 0.4, 0.2, 0.
        _level -= _held * _rStep;
        // Keeps rounding, and the samples after the release has ended, from driving the level
        // negative and inverting the signal.
        if (_level < 0) _level = 0;
        return _level;
    }
}

/// <summary>A thumb piano: a soft fundamental with a bright, quickly fading tine overtone.</summary>
internal sealed class Kalimba : Instrument
{
    public override double Tail => 1.4;
    /// <summary>
    /// The tables line up by column: at 440 Hz the partials are 440, 880 and 2376 Hz, and the last,
    /// with a time constant of 0.05 s, is heard only as the strike.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> o, double freq, double gate, float vel, ref Rng rng)
        => Partials(o, freq, gate, vel, 0.002f, stackalloc float[] { 1f, 2f, 5.4f }, stackalloc float[] { 1f, 0.12f, 0.28f },
            stackalloc float[] { 0.85f, 0.3f, 0.05f }, 0.18f);
}

/// <summary>A wooden bar: fundamental, the fourth and tenth partials, and a mallet tap.</summary>
internal sealed class Marimba : Instrument
{
    public override double Tail => 0.9;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> o, double freq, double gate, float vel, ref Rng rng)
    {
        // Low bars ring longer: 900 Hz gives 0.25 + 0.1 = 0.35 s, while 200 Hz and below reach the
        // cap of 0.7 s.
        float body = (float)Math.Clamp(0.25 + 90.0 / freq, 0.25, 0.7);
        Partials(o, freq, gate, vel, 0.0015f, stackalloc float[] { 1f, 3.93f, 9.2f }, stackalloc float[] { 1f, 0.3f, 0.08f },
            stackalloc float[] { body, 0.05f, 0.015f }, 0.12f);
        var lp = Svf.At((float)Math.Min(8000, freq * 6), 0.7f);
        int click = Math.Min(o.Length, Dsp.Frames(0.004));
        // The mallet tap is low-passed noise fading linearly over 4 ms. Its filter follows the
        // pitch up to 8 kHz, so low bars get a duller tap.
        for (int i = 0; i < click; i++) o[i] += lp.Low(rng.Noise()) * 0.25f * vel * (1f - (float)i / click);
    }
}

/// <summary>A struck bell or glockenspiel bar: inharmonic partials ringing long.</summary>
internal sealed class Bell : Instrument
{
    /// <summary>
    /// Stretches the ring, the release and the tail together; pitch and attack stay the same.
    /// </summary>
    private readonly float _length;
    public Bell(float length = 1f) { _length = length; }
    public override double Tail => 2.2 * _length;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> o, double freq, double gate, float vel, ref Rng rng)
    {
        // A bell is not held: it rings on its own, then fades out within its tail.
        float l = _length;
        // Holding the gate open for 1.2 * l more seconds delays the release. The tail is 2.2 * l,
        // so 1.0 * l seconds remain for it, about six time constants of the fundamental's combined
        // decay. Change these figures together with Tail.
        Partials(o, freq, gate + 1.2 * l, vel, 0.001f, stackalloc float[] { 1f, 2.0f, 2.76f, 5.4f, 8.93f },
            stackalloc float[] { 1f, 0.15f, 0.45f, 0.22f, 0.1f },
            stackalloc float[] { 0.9f * l, 0.5f * l, 0.35f * l, 0.14f * l, 0.06f * l }, 0.2f * l);
    }
}

/// <summary>A plucked nylon string (delay-line string with a tuned fractional delay).</summary>
internal sealed class Pluck : Instrument
{
    private readonly float _brightness, _sustain;
    public Pluck(float brightness = 0.55f, float sustain = 0.996f) { _brightness = brightness; _sustain = sustain; }
    public override double Tail => 0.25;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> o, double freq, double gate, float vel, ref Rng rng)
    {
        double period = Dsp.Rate / freq;
        // One trip round the loop must last one period: len samples, half a sample from the
        // averaging and d from the all-pass. The extra 0.1 keeps d away from zero. For a period of
        // 100.3 samples, len is floor(99.7) = 99 and d is 0.8, and 99 + 0.5 + 0.8 gives 100.3
        // again.
        int len = Math.Max(2, (int)Math.Floor(period - 0.5 - 0.1));
        double d = period - 0.5 - len;                       // left for the all-pass, 0.1..1.1
        // The first-order all-pass coefficient for a delay of d samples at low frequencies; d =
        // 0.8 gives 0.2 / 1.8, about 0.11.
        float c = (float)((1 - d) / (1 + d));
        var line = new float[len];
        // A harder pluck starts brighter: at the default brightness the cutoff is 4100 Hz for vel
        // 1 and 2450 Hz for vel 0.5.
        var exc = OnePole.At(800f + 6000f * _brightness * vel);
        for (int i = 0; i < len; i++) line[i] = exc.Low(rng.Noise());
        // The averaging and the all-pass both pass a constant unchanged, so without this any
        // offset in the noise would linger in the loop and fade only through damp.
        float mean = 0; foreach (var s in line) mean += s; mean /= len;
        for (int i = 0; i < len; i++) line[i] -= mean;
        int gateFrames = Dsp.Frames(gate);
        float apX = 0, apY = 0;
        int idx = 0;
        float prev = 0;
        float damp = _sustain;
        var body = OnePole.At(4200f);
        for (int i = 0; i < o.Length; i++)
        {
            // damp applies once per trip round the line, so high notes die faster. At 0.93 a fall
            // of 60 dB takes about 95 trips, some 0.22 s at 440 Hz, which fits the tail of 0.25 s.
            if (i == gateFrames) damp = 0.93f;
            float cur = line[idx];
            // Averaging neighbouring samples takes a little treble away on each trip, so the tone
            // darkens as it rings.
            float avg = 0.5f * (cur + prev) * damp;
            prev = cur;
            // first-order all-pass fractional delay
            float y = c * avg + apX - c * apY;
            apX = avg; apY = y;
            // The slot is overwritten only after its old value was read into cur; the new value
            // comes round again len samples later.
            line[idx] = y;
            if (++idx >= len) idx = 0;
            // The line starts full of noise, so a ramp of 64 samples avoids a click at the onset.
            float ramp = i < 64 ? i / 64f : 1f;
            o[i] += body.Low(cur) * vel * ramp;
        }
    }
}

/// <summary>A warm pad: detuned sawtooths through a low-pass, slow to swell and to fade.</summary>
internal sealed class Pad : Instrument
{
    private readonly float _cutoff, _attack, _release;
    public Pad(float cutoff = 1100f, float attack = 0.5f, float release = 0.9f) { _cutoff = cutoff; _attack = attack; _release = release; }
    /// <summary>
    /// The linear release reaches zero after _release seconds; the extra 0.05 s leaves the closing
    /// fade of RenderNote with silence to work on.
    /// </summary>
    public override double Tail => _release + 0.05;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> o, double freq, double gate, float vel, ref Rng rng)
    {
        int gateFrames = Dsp.Frames(gate);
        // Phase steps in cycles per sample, about 7 cents below, on and 7 cents above the pitch.
        // The slow beating between them gives the pad its movement.
        float d0 = (float)(freq * 0.9962 / Dsp.Rate), d1 = (float)(freq / Dsp.Rate), d2 = (float)(freq * 1.0041 / Dsp.Rate);
        // Random start phases keep the three saws from lining up at the onset and make repeated
        // notes differ.
        float p0 = rng.Unit(), p1 = rng.Unit(), p2 = rng.Unit();
        var lp1 = OnePole.At(_cutoff);
        var lp2 = OnePole.At(_cutoff * 1.3f);
        var sub = new SineOsc(freq * 0.5);
        // A gate shorter than the attack never reaches full level: with the default 0.5 s, a note
        // held for 0.25 s peaks at about half.
        var env = new AdsrEnv(gateFrames, _attack, 0.3f, 0.85f, _release);
        for (int i = 0; i < o.Length; i++)
        {
            float s = Dsp.Saw(p0, d0) + Dsp.Saw(p1, d1) + Dsp.Saw(p2, d2);
            p0 += d0; if (p0 >= 1f) p0 -= 1f;
            p1 += d1; if (p1 >= 1f) p1 -= 1f;
            p2 += d2; if (p2 >= 1f) p2 -= 1f;
            s = s * 0.33f + sub.Next() * 0.25f;
            // Two one-pole filters in a row cut the saws' treble more steeply than one would.
            o[i] += lp2.Low(lp1.Low(s)) * env.Next() * vel;
        }
    }
}

/// <summary>A breathy wooden flute: near-sine tone, delayed vibrato, a little breath noise.</summary>
internal sealed class Flute : Instrument
{
    public override double Tail => 0.2;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> o, double freq, double gate, float vel, ref Rng rng)
    {
        int gateFrames = Dsp.Frames(gate);
        // The breath noise is centred an octave above the note, up to 9 kHz, so it follows the
        // pitch.
        var breath = Svf.At((float)Math.Min(9000, freq * 2.0), 1.6f);
        float phase = 0, vib = rng.Unit() * Dsp.TwoPi;
        float vibInc = Dsp.TwoPi * 5.2f / Dsp.Rate;
        var adsr = new AdsrEnv(gateFrames, 0.045f, 0.12f, 0.8f, 0.14f);
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / Dsp.Rate;
            // Vibrato is absent for 0.22 s and then grows to its full 0.45 %, about 8 cents, at
            // 0.52 s; at 0.37 s it is half as deep.
            float depth = 0.0045f * Math.Clamp((t - 0.22f) / 0.3f, 0f, 1f);
            float f = (float)freq * (1f + depth * Dsp.FastSin(vib));
            vib += vibInc; if (vib > Dsp.TwoPi) vib -= Dsp.TwoPi;
            // The phase is accumulated rather than computed from t, so the changing frequency
            // bends the pitch without jumps in the wave.
            phase += Dsp.TwoPi * f / Dsp.Rate; if (phase > Dsp.TwoPi) phase -= Dsp.TwoPi;
            // The cosine is a sine a quarter turn ahead, so FastSin must accept arguments up to
            // two and a half pi here.
            float sn = Dsp.FastSin(phase), cs = Dsp.FastSin(phase + MathF.PI / 2);
            // Second and third harmonics come from the identities sin 2x = 2 sin x cos x and sin
            // 3x = sin x (3 - 4 sin² x), which spares two more oscillators.
            float tone = sn + 0.16f * (2f * sn * cs) + 0.05f * sn * (3f - 4f * sn * sn);
            float env = adsr.Next();
            // Extra breath for the onset: the noise share falls from 0.37 to 0.12 over the first
            // 50 ms.
            float chiff = t < 0.05f ? (1f - t / 0.05f) * 0.25f : 0f;
            o[i] += (tone + breath.Band(rng.Noise()) * (0.12f + chiff)) * env * vel;
        }
    }
}

/// <summary>A round bass: sine with its octave, gently saturated, plucked envelope.</summary>
internal sealed class Bass : Instrument
{
    private readonly float _bite;
    public Bass(float bite = 0.25f) { _bite = bite; }
    public override double Tail => 0.12;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> o, double freq, double gate, float vel, ref Rng rng)
    {
        int gateFrames = Dsp.Frames(gate);
        float phase = 0, inc = (float)(Dsp.TwoPiD * freq / Dsp.Rate);
        // The amount of the octave, decaying with a time constant of 0.15 s, so the note starts
        // with an edge and rounds off.
        float bite = _bite, biteMul = Dsp.DecayPerSample(0.15f);
        var adsr = new AdsrEnv(gateFrames, 0.006f, 0.35f, 0.55f, 0.09f);
        for (int i = 0; i < o.Length; i++)
        {
            float sn = Dsp.FastSin(phase), cs = Dsp.FastSin(phase + MathF.PI / 2);
            // Clipping comes before the envelope and vel, so the saturation stays the same at any
            // loudness.
            float s = Dsp.SoftClip(1.4f * (sn + bite * 2f * sn * cs));
            bite *= biteMul;
            phase += inc; if (phase > Dsp.TwoPi) phase -= Dsp.TwoPi;
            float env = adsr.Next();
            o[i] += s * env * vel;
        }
    }
}

/// <summary>A bright brass section stab: detuned saws with a filter that opens on the attack.</summary>
internal sealed class Brass : Instrument
{
    public override double Tail => 0.14;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> o, double freq, double gate, float vel, ref Rng rng)
    {
        int gateFrames = Dsp.Frames(gate);
        float p1 = rng.Unit(), p2 = rng.Unit();
        // This filter has no cutoff yet; the first pass of the loop sets it, since 0 & 15 is 0,
        // before Low is called.
        var f = new Svf();
        float dt1 = (float)(freq * 0.997 / Dsp.Rate), dt2 = (float)(freq * 1.003 / Dsp.Rate);
        float fall = 1f, fallMul = Dsp.DecayPerSample(0.2f);
        var adsr = new AdsrEnv(gateFrames, 0.018f, 0.15f, 0.7f, 0.1f);
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / Dsp.Rate;
            float s = Dsp.Saw(p1, dt1) + Dsp.Saw(p2, dt2);
            p1 += dt1; if (p1 >= 1) p1 -= 1;
            p2 += dt2; if (p2 >= 1) p2 -= 1;
            // The cutoff opens from 700 Hz to about 3600 Hz in 50 ms, then sinks towards 700 +
            // 3200 * 0.6 = 2620 Hz as fall dies away.
            float cut = 700f + 3200f * MathF.Min(1f, t / 0.05f) * (0.6f + 0.4f * fall);
            fall *= fallMul;
            // Coefficients are renewed every 16 samples to save work. The cap of twelve times the
            // pitch keeps low notes darker: 1320 Hz at 110 Hz.
            if ((i & 15) == 0) f.Set(Math.Min(cut, (float)freq * 12f), 0.9f);
            float env = adsr.Next();
            o[i] += f.Low(s) * 0.5f * env * vel;
        }
    }
}

/// <summary>A steel drum: strong octave and twelfth over the fundamental, with a small pitch settle.</summary>
internal sealed class SteelDrum : Instrument
{
    public override double Tail => 0.8;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> o, double freq, double gate, float vel, ref Rng rng)
    {
        int gateFrames = Dsp.Frames(gate);
        float w = (float)(Dsp.TwoPiD * freq / Dsp.Rate);
        float p1 = 0, p2 = 0, p3 = 0, p4 = 0;
        float e1 = vel, e2 = 0.55f * vel, e3 = 0.2f * vel, e4 = 0.08f * vel;
        float d1 = Dsp.DecayPerSample(0.6f), d2 = Dsp.DecayPerSample(0.35f), d3 = Dsp.DecayPerSample(0.15f), d4 = Dsp.DecayPerSample(0.06f);
        float rel = Dsp.DecayPerSample(0.08f);
        // The strike starts 1.2 % sharp, about 20 cents, and settles with a time constant of 12
        // ms.
        float bend = 0.012f, bendMul = Dsp.DecayPerSample(0.012f);
        float floor = vel * 1e-4f;
        for (int i = 0; i < o.Length; i++)
        {
            float step = w * (1f + bend);
            bend *= bendMul;
            // All four phases use the same bent step, so the partials glide together; 4.02 leaves
            // the top one slightly out of tune.
            p1 += step; p2 += 2f * step; p3 += 3f * step; p4 += 4.02f * step;
            if (p1 > Dsp.TwoPi) p1 -= Dsp.TwoPi;
            if (p2 > Dsp.TwoPi) p2 -= Dsp.TwoPi;
            if (p3 > Dsp.TwoPi) p3 -= Dsp.TwoPi;
            if (p4 > Dsp.TwoPi) p4 -= Dsp.TwoPi;
            float s = Dsp.FastSin(p1) * e1 + Dsp.FastSin(p2) * e2 + Dsp.FastSin(p3) * e3 + Dsp.FastSin(p4) * e4;
            o[i] += i < 80 ? s * i / 80f : s;
            float r = i < gateFrames ? 1f : rel;
            e1 *= d1 * r; e2 *= d2 * r; e3 *= d3 * r; e4 *= d4 * r;
            // Checking e1 is enough: it starts highest and decays slowest, so the other three are
            // below the floor by then.
            if (e1 < floor) break;
        }
    }
}

/// <summary>An electric piano (two-operator FM with a decaying index).</summary>
internal sealed class EPiano : Instrument
{
    public override double Tail => 1.0;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> o, double freq, double gate, float vel, ref Rng rng)
    {
        int gateFrames = Dsp.Frames(gate);
        float pc = 0, pm = 0, pt = 0;
        float ic = (float)(Dsp.TwoPiD * freq / Dsp.Rate);
        // The tine modulator runs at 14 times the pitch; the main modulator shares the carrier's
        // step ic.
        float it = (float)(Dsp.TwoPiD * freq * 14 / Dsp.Rate);
        float env = vel, decay = Dsp.DecayPerSample(1.6f), rel = Dsp.DecayPerSample(0.18f);
        float idx = 1.4f, idxMul = Dsp.DecayPerSample(0.35f), tine = 0.25f, tineMul = Dsp.DecayPerSample(0.02f);
        for (int i = 0; i < o.Length; i++)
        {
            // The depth falls from 1.75 to a lasting 0.35, so the tone mellows but keeps some
            // overtones. With the tine, m can reach 2 either way, so FastSin must also take
            // negative arguments below.
            float m = Dsp.FastSin(pm) * (0.35f + idx) + Dsp.FastSin(pt) * tine;
            idx *= idxMul; tine *= tineMul;
            float a = i < 60 ? env * i / 60f : env;
            o[i] += Dsp.FastSin(pc + m) * a;
            pc += ic; if (pc > Dsp.TwoPi) pc -= Dsp.TwoPi;
            pm += ic; if (pm > Dsp.TwoPi) pm -= Dsp.TwoPi;
            pt += it; if (pt > Dsp.TwoPi) pt -= Dsp.TwoPi;
            env *= i < gateFrames ? decay : decay * rel;
        }
    }
}

/// <summary>The drum kit: each note's pitch picks nothing; the kind is fixed per instance.</summary>
internal sealed class Drum : Instrument
{
    /// <summary>
    /// A new kind needs an arm in Tail and a case in Render: without them it gets a window of 0.5 s
    /// and renders nothing.
    /// </summary>
    public enum Kind { Kick, SoftKick, Snare, Brush, Clap, HatClosed, HatOpen, Shaker, Woodblock, Conga, Tambourine, Crash, Tom }

    private readonly Kind _kind;
    public Drum(Kind kind) { _kind = kind; }

    // About five time constants of each kind's decay: it has faded by some 40 dB when its window ends.
    public override double Tail => _kind switch
    {
        Kind.Kick => 1.1, Kind.SoftKick => 0.8, Kind.Tom => 1.75, Kind.Snare => 0.55, Kind.Brush => 0.35,
        Kind.HatClosed => 0.15, Kind.HatOpen => 0.7, Kind.Shaker => 0.25, Kind.Crash => 3.5, Kind.Clap => 0.42,
        Kind.Woodblock => 0.2, Kind.Conga => 0.7, Kind.Tambourine => 0.35, _ => 0.5,
    };

    /// <summary>
    /// The gate is ignored, and only Woodblock and Conga use freq, falling back to a fixed pitch
    /// when it is zero or negative.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override void Render(Span<float> o, double freq, double gate, float vel, ref Rng rng)
    {
        switch (_kind)
        {
            case Kind.Kick: Kick(o, vel, 165f, 48f, 0.22f, ref rng); break;
            case Kind.SoftKick: Kick(o, vel, 120f, 52f, 0.16f, ref rng); break;
            // The tom is the kick's recipe with a narrower sweep, 140 to 90 Hz, and a longer
            // decay.
            case Kind.Tom: Kick(o, vel, 140f, 90f, 0.35f, ref rng); break;
            case Kind.Snare: Noise(o, vel, 1900f, 0.9f, 0.11f, ref rng, tone: 190f, toneAmp: 0.6f); break;
            case Kind.Brush: Noise(o, vel * 0.6f, 3200f, 0.7f, 0.07f, ref rng, attack: 0.008f); break;
            case Kind.HatClosed: HighNoise(o, vel * 0.5f, 7500f, 0.028f, ref rng); break;
            case Kind.HatOpen: HighNoise(o, vel * 0.45f, 7000f, 0.14f, ref rng); break;
            case Kind.Shaker: Noise(o, vel * 0.5f, 6200f, 1.2f, 0.045f, ref rng, attack: 0.012f); break;
            case Kind.Crash: HighNoise(o, vel * 0.5f, 4500f, 0.7f, ref rng); break;
            case Kind.Clap: Clap(o, vel, ref rng); break;
            case Kind.Woodblock: Woodblock(o, vel, freq > 0 ? (float)freq : 1050f, ref rng); break;
            case Kind.Conga: Conga(o, vel, freq > 0 ? (float)freq : 210f, ref rng); break;
            case Kind.Tambourine: Tambourine(o, vel, ref rng); break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void Kick(Span<float> o, float vel, float from, float to, float tau, ref Rng rng)
    {
        float phase = 0, sweep = 1f, sweepMul = Dsp.DecayPerSample(0.035f);
        var env = new PercEnv(0.002f, tau);
        int clickFrames = Dsp.Frames(0.003);
        for (int i = 0; i < o.Length; i++)
        {
            // The pitch drops exponentially from one frequency to the other: the kick's 165 Hz is
            // down to 48 + 117 * 0.37, about 91 Hz, after 35 ms.
            float f = to + (from - to) * sweep;
            sweep *= sweepMul;
            phase += Dsp.TwoPi * f / Dsp.Rate; if (phase > Dsp.TwoPi) phase -= Dsp.TwoPi;
            // The beater click is 3 ms of noise, ramped in over 16 samples and out over the rest,
            // so it has no hard edges.
            float click = i < clickFrames ? rng.Noise() * 0.3f * MathF.Min(1f, i / 16f) * (1f - (float)i / clickFrames) : 0f;
            o[i] += (Dsp.FastSin(phase) * env.Next() + click) * vel;
            if (env.Silent) break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void Noise(Span<float> o, float vel, float center, float q, float tau, ref Rng rng,
        float attack = 0.001f, float tone = 0f, float toneAmp = 0f)
    {
        var bp = Svf.At(center, q);
        var env = new PercEnv(attack, tau);
        var toneEnv = new PercEnv(0.001f, 0.045f);
        // The 100 Hz is only there to give the oscillator a valid pitch; it is not stepped while
        // toneAmp is 0.
        var osc = new SineOsc(tone > 0 ? tone : 100);
        for (int i = 0; i < o.Length; i++)
        {
            float s = bp.Band(rng.Noise()) * 1.6f * env.Next();
            if (toneAmp > 0) s += osc.Next() * toneAmp * toneEnv.Next();
            o[i] += s * vel;
            // The noise envelope alone ends the loop, so a tone needs a tau longer than its own
            // fixed 0.045 s, as the snare's 0.11 s is, to fade out in full.
            if (env.Silent) break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void HighNoise(Span<float> o, float vel, float cutoff, float tau, ref Rng rng)
    {
        var hp = Svf.At(cutoff, 0.7f);
        var env = new PercEnv(0.0008f, tau);
        for (int i = 0; i < o.Length; i++)
        {
            // Hats and crash share this recipe and differ only in level, cutoff and decay time.
            o[i] += hp.High(rng.Noise()) * env.Next() * vel;
            if (env.Silent) break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void Clap(Span<float> o, float vel, ref Rng rng)
    {
        var bp = Svf.At(1150f, 1.1f);
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / Dsp.Rate;
            float env = 0;
            // Three short bursts at 0, 9 and 18 ms suggest several hands, and a longer one at 27
            // ms forms the body. Taking the maximum instead of the sum keeps overlapping bursts
            // from building up in level.
            for (int k = 0; k < 3; k++) env = MathF.Max(env, Dsp.Perc(t - k * 0.009f, 0.0008f, 0.008f));
            env = MathF.Max(env, Dsp.Perc(t - 0.027f, 0.001f, 0.075f));
            o[i] += bp.Band(rng.Noise()) * 1.8f * env * vel;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void Woodblock(Span<float> o, float vel, float f, ref Rng rng)
    {
        var o1 = new SineOsc(f);
        // A ratio of 2.63 is not harmonic, which gives the knock its wooden character: 1050 Hz is
        // paired with about 2760 Hz.
        var o2 = new SineOsc(f * 2.63);
        var e1 = new PercEnv(0.0005f, 0.035f);
        var e2 = new PercEnv(0.0005f, 0.012f);
        for (int i = 0; i < o.Length; i++)
        {
            o[i] += (o1.Next() * e1.Next() + 0.4f * o2.Next() * e2.Next()) * vel;
            // e1 decays more slowly than e2, so the overtone has faded before this stops the loop.
            if (e1.Silent) break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void Conga(Span<float> o, float vel, float f, ref Rng rng)
    {
        // The skin starts 15 % sharp and relaxes with a time constant of 20 ms: 210 Hz begins near
        // 241 Hz.
        float phase = 0, bend = 0.15f, bendMul = Dsp.DecayPerSample(0.02f);
        var bp = Svf.At(2500f, 1f);
        var body = new PercEnv(0.001f, 0.14f);
        var slap = new PercEnv(0.0005f, 0.01f);
        for (int i = 0; i < o.Length; i++)
        {
            phase += Dsp.TwoPi * f * (1f + bend) / Dsp.Rate; if (phase > Dsp.TwoPi) phase -= Dsp.TwoPi;
            bend *= bendMul;
            float s = Dsp.FastSin(phase) * body.Next() + bp.Band(rng.Noise()) * slap.Next();
            o[i] += s * vel;
            if (body.Silent) break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void Tambourine(Span<float> o, float vel, ref Rng rng)
    {
        var hp = Svf.At(6500f, 0.8f);
        var a = new SineOsc(5300); var b = new SineOsc(7150); var c = new SineOsc(9400);
        var env = new PercEnv(0.002f, 0.07f);
        for (int i = 0; i < o.Length; i++)
        {
            float ring = (a.Next() + b.Next() + c.Next()) * 0.12f;
            float n = hp.High(rng.Noise());
            // Part of the ring is multiplied by the noise, which roughens the three steady sines
            // into a jingle.
            o[i] += (n * 0.7f + ring * (0.5f + 0.5f * n)) * env.Next() * vel * 0.6f;
            if (env.Silent) break;
        }
    }
}
