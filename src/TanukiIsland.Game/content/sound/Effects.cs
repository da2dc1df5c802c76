using System.Runtime.CompilerServices;

namespace TanukiIsland.Game.Content.Sound;

/// <summary>
/// The game's sound effects. Each method returns its samples: mono unless it says stereo (the
/// musical ones are rendered as small scores).
/// </summary>
internal static class Effects
{
    // ---------------------------------------------------------------- building blocks

    private static float[] Buf(double seconds) => new float[Dsp.Frames(seconds)];

    /// <summary>A sine whose pitch glides exponentially from f0 to f1 over <paramref name="glide"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Chirp(float[] b, double at, double glide, float f0, float f1, float amp, float attack, float tau,
        float harmonic2 = 0f, float vibratoHz = 0f, float vibratoDepth = 0f, double length = double.MaxValue)
    {
        int start = Dsp.Frames(at);
        int end = (int)Math.Min(b.Length, start + Math.Min(length, 1e3) * Dsp.Rate);
        int glideFrames = Math.Max(1, Dsp.Frames(glide));
        float fmul = (float)Math.Pow(f1 / (double)f0, 1.0 / glideFrames);
        float phase = 0, vib = 0, f = f0;
        var env = new PercEnv(attack, tau);
        for (int i = start; i < end; i++)
        {
            float e = env.Next() * amp;
            if (env.Silent) break;
            if (i - start < glideFrames) f *= fmul;
            float fi = f;
            if (vibratoDepth > 0)
            {
                fi *= 1f + vibratoDepth * Dsp.FastSin(vib);
                vib += Dsp.TwoPi * vibratoHz / Dsp.Rate; if (vib > Dsp.TwoPi) vib -= Dsp.TwoPi;
            }
            phase += Dsp.TwoPi * fi / Dsp.Rate;
            if (phase > Dsp.TwoPi) phase -= Dsp.TwoPi;
            b[i] += (Dsp.FastSin(phase) + harmonic2 * Dsp.FastSin(2 * phase)) * e;
        }
    }

    /// <summary>Noise through a band-pass whose centre and level follow functions of normalised time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Band(float[] b, double at, double dur, Func<float, float> center, float q, Func<float, float> level, uint seed)
    {
        var rng = new Rng(seed);
        var f = new Svf();
        int start = Dsp.Frames(at), n = Dsp.Frames(dur);
        for (int i = 0; i < n && start + i < b.Length; i++)
        {
            float u = (float)i / n;
            if ((i & 15) == 0) f.Set(center(u), q);
            b[start + i] += f.Band(rng.Noise()) * level(u);
        }
    }

    /// <summary>Noise through a low-pass whose cutoff and level follow functions of normalised time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Rumble(float[] b, double at, double dur, Func<float, float> cutoff, Func<float, float> level, uint seed)
    {
        var rng = new Rng(seed);
        var f = new Svf();
        int start = Dsp.Frames(at), n = Dsp.Frames(dur);
        for (int i = 0; i < n && start + i < b.Length; i++)
        {
            float u = (float)i / n;
            if ((i & 15) == 0) f.Set(cutoff(u), 0.7f);
            b[start + i] += f.Low(rng.Noise()) * level(u);
        }
    }

    /// <summary>Short filtered noise bursts at random moments: crackle, crunch, rustle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Grains(float[] b, double at, double dur, float perSecond, float grainMs, float centerHz, float q,
        Func<float, float> level, uint seed, float spread = 0.4f)
    {
        var rng = new Rng(seed);
        int start = Dsp.Frames(at), n = Dsp.Frames(dur);
        int count = (int)(perSecond * dur);
        for (int g = 0; g < count; g++)
        {
            int pos = (int)(rng.Unit() * n);
            float u = (float)pos / n;
            float amp = level(u) * rng.Range(0.3f, 1f);
            int len = Math.Max(8, (int)(grainMs * rng.Range(0.5f, 1.5f) * Dsp.Rate / 1000f));
            var f = Svf.At(centerHz * rng.Range(1f - spread, 1f + spread), q);
            for (int i = 0; i < len; i++)
            {
                int at2 = start + pos + i;
                if (at2 >= b.Length) break;
                float e = MathF.Exp(-4f * i / len) * MathF.Min(1f, i / 6f);
                b[at2] += f.Band(rng.Noise()) * amp * e;
            }
        }
    }

    /// <summary>A struck resonance: a few decaying modes, e.g. wood or a coin.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Modes(float[] b, double at, float baseHz, ReadOnlySpan<float> ratios, ReadOnlySpan<float> amps,
        ReadOnlySpan<float> taus, float level, float attack = 0.0008f)
    {
        int start = Dsp.Frames(at);
        for (int m = 0; m < ratios.Length; m++)
        {
            float f = baseHz * ratios[m];
            if (f > Dsp.Rate * 0.45f) continue;
            var osc = new SineOsc(f);
            var env = new PercEnv(attack, taus[m]);
            float a = amps[m] * level;
            for (int i = start; i < b.Length; i++)
            {
                b[i] += osc.Next() * env.Next() * a;
                if (env.Silent) break;
            }
        }
    }

    /// <summary>One note of an instrument added into a mono buffer.</summary>
    private static void Play(float[] b, Instrument inst, double at, double gate, double midi, float vel, uint seed = 7)
    {
        int start = Dsp.Frames(at);
        int n = Math.Min(Dsp.Frames(gate + inst.Tail), b.Length - start);
        if (n <= 0) return;
        var tmp = new float[n];
        var rng = new Rng(seed);
        inst.RenderNote(tmp, Dsp.Hz(midi), gate, vel, ref rng);
        int used = tmp.AsSpan().LastIndexOfAnyExcept(0f) + 1;
        Dsp.AddInto(b, tmp.AsSpan(0, used), start);
    }

    private static float Ramp(float u, float rise, float fallFrom)
        => u < rise ? u / rise : u > fallFrom ? MathF.Max(0f, (1f - u) / (1f - fallFrom)) : 1f;

    private static float[] Done(float[] b, float peak = 0.7f, float fadeOutMs = 15f) => Dsp.Finish(b, peak, 1f, fadeOutMs);

    // ---------------------------------------------------------------- interface and rewards

    /// <summary>se_001: the button: a short round wooden "pok".</summary>
    public static float[] Button()
    {
        var b = Buf(0.13);
        Chirp(b, 0, 0.025, 980f, 560f, 1f, 0.001f, 0.032f, harmonic2: 0.15f);
        Modes(b, 0, 560f, stackalloc float[] { 2.1f, 3.9f }, stackalloc float[] { 0.25f, 0.1f }, stackalloc float[] { 0.01f, 0.006f }, 1f);
        Band(b, 0, 0.006, _ => 3000f, 0.8f, u => 0.5f * (1 - u), 11);
        return Done(b, 0.6f);
    }

    /// <summary>se_002: coins paid: two bright coin rings, a step apart.</summary>
    public static float[] Coins()
    {
        var b = Buf(0.55);
        Span<float> r = stackalloc float[] { 1f, 2.42f, 4.13f, 6.3f };
        Span<float> a = stackalloc float[] { 1f, 0.5f, 0.3f, 0.15f };
        Span<float> t = stackalloc float[] { 0.22f, 0.12f, 0.07f, 0.04f };
        Modes(b, 0, 1975f, r, a, t, 0.7f);
        Modes(b, 0.075, 2637f, r, a, t, 0.85f);
        Band(b, 0, 0.03, _ => 7000f, 1f, u => 0.35f * (1 - u), 21);
        Band(b, 0.075, 0.03, _ => 8000f, 1f, u => 0.3f * (1 - u), 22);
        return Done(b, 0.62f);
    }

    /// <summary>se_003: the balloon pops and the firewood bundle whistles down (stopped when it lands).</summary>
    public static float[] PopAndFall()
    {
        var b = Buf(1.7);
        Band(b, 0, 0.05, _ => 2200f, 0.6f, u => MathF.Exp(-u * 5f), 31);
        Chirp(b, 0, 0.02, 240f, 120f, 0.6f, 0.001f, 0.03f);
        int start = Dsp.Frames(0.06);
        float phase = 0, vib = 0;
        var breath = new Svf();
        var rng = new Rng(33);
        for (int i = start; i < b.Length; i++)
        {
            float t = (float)(i - start) / Dsp.Rate;
            float u = t / 1.64f;
            float f = 1550f * MathF.Pow(480f / 1550f, MathF.Min(1f, u));
            f *= 1f + 0.012f * MathF.Sin(vib);
            vib += Dsp.TwoPi * 6.5f / Dsp.Rate;
            phase += Dsp.TwoPi * f / Dsp.Rate; if (phase > Dsp.TwoPi) phase -= Dsp.TwoPi;
            if ((i & 15) == 0) breath.Set(f, 3f);
            float env = MathF.Min(1f, t / 0.06f) * MathF.Min(1f, (1f - u) / 0.2f) * 0.45f;
            b[i] += (MathF.Sin(phase) + breath.Band(rng.Noise()) * 0.5f) * env;
        }
        return Done(b, 0.48f, 30f);
    }

    /// <summary>se_004: the bundle lands: a low thud, a puff of earth and the sticks knocking.</summary>
    public static float[] Thud()
    {
        var b = Buf(0.5);
        Chirp(b, 0, 0.08, 120f, 44f, 1f, 0.002f, 0.11f);
        Rumble(b, 0, 0.2, _ => 650f, u => 0.9f * MathF.Exp(-u * 6f), 41);
        Span<float> wr = stackalloc float[] { 1f, 2.3f, 3.9f };
        Span<float> wa = stackalloc float[] { 1f, 0.5f, 0.25f };
        Span<float> wt = stackalloc float[] { 0.03f, 0.018f, 0.01f };
        Modes(b, 0.004, 340f, wr, wa, wt, 0.5f);
        Modes(b, 0.055, 610f, wr, wa, wt, 0.22f);
        Modes(b, 0.11, 520f, wr, wa, wt, 0.14f);
        return Done(b, 0.75f);
    }

    /// <summary>se_006: the gold leaf: a rising shimmer of bells over a soft airy swell.</summary>
    public static float[] GoldLeaf()
    {
        var b = Buf(1.8);
        int[] scale = { 84, 86, 88, 91, 93, 96, 98, 100, 103, 105, 108 };
        for (int k = 0; k < scale.Length; k++) Play(b, Music.GlockVoice, k * 0.045, 0.1, scale[k], 0.5f - k * 0.02f, (uint)(60 + k));
        Play(b, Music.BellVoice, 0.5, 0.5, 96, 0.35f);
        Play(b, Music.BellVoice, 0.5, 0.5, 103, 0.25f);
        Band(b, 0, 1.5, u => 5000f + 4000f * u, 0.8f, u => 0.12f * Dsp.Hann(u), 61);
        return Done(b, 0.6f, 40f);
    }

    /// <summary>se_007: the fever result loop (stereo, seamless): a rolling marimba count over a shaker.</summary>
    public static float[] ResultLoop()
    {
        var s = new Score(120, seed: 71) { Swing = 0 };
        string[] halves = { "C", "F", "G", "C" };
        int[][] pattern =
        {
            new[] { 79, 84, 88, 84 }, new[] { 81, 84, 89, 84 }, new[] { 79, 83, 86, 83 }, new[] { 79, 84, 88, 91 },
        };
        for (int h = 0; h < 4; h++)
        {
            for (int x = 0; x < 8; x++)
            {
                double beat = h * 2 + x * 0.25;
                s.Note(Music.MarimbaVoice, beat, 0.2, pattern[h][x % 4], x % 4 == 0 ? 0.5f : 0.36f, pan: -0.2f + 0.1f * (x % 4));
                s.Hit(Music.ShakerVoice, beat, x % 2 == 1 ? 0.3f : 0.18f, pan: 0.3f);
            }
            s.Hit(Music.SoftKickVoice, h * 2, 0.35f);
            int root = Score.Chord(halves[h], 2)[0];
            s.Note(Music.BassVoice, h * 2, 1.8, root, 0.35f);
        }
        return s.Render(8, loop: true, 0.6f, new Reverb(0.7f, 0.4f, 0.12f));
    }

    /// <summary>se_008: the reward jingle (stereo): a bright run and a ringing chord.</summary>
    public static float[] RewardJingle()
    {
        var s = new Score(140, seed: 81) { Swing = 0 };
        s.Melody(Music.MarimbaVoice, 0, "G5:.25 C6:.25 E6:.25 G6:.25", 0.55f, pan: -0.15f);
        s.Melody(Music.GlockVoice, 0, "G5:.25 C6:.25 E6:.25 G6:.25", 0.3f, pan: 0.2f);
        foreach (var n in new[] { 72, 76, 79 }) s.Note(Music.BrassVoice, 1, 1.2, n, 0.35f, pan: 0.05f);
        s.Note(Music.BellVoice, 1, 1, 84, 0.4f, pan: 0.3f);
        s.Note(Music.BellVoice, 1, 1, 88, 0.3f, pan: -0.3f);
        s.Melody(Music.GlockVoice, 1.5, "E7:.25 G7:.25 C8:.5", 0.22f, pan: 0.4f);
        s.Hit(Music.TambVoice, 1, 0.5f, pan: -0.3f);
        s.Hit(Music.SoftKickVoice, 1, 0.5f);
        return s.Render(3, loop: false, 0.7f, new Reverb(0.75f, 0.35f, 0.18f), reverbTail: 1.2);
    }

    /// <summary>se_009: fever starts (stereo): a brass call over a snare roll, a crash and a run of bells.</summary>
    public static float[] FeverFanfare()
    {
        var s = new Score(150, seed: 91) { Swing = 0 };
        for (int k = 0; k < 3; k++)
            foreach (var n in new[] { 67, 71, 74 }) s.Note(Music.BrassVoice, k / 3.0, 0.25, n, 0.42f, pan: -0.1f);
        foreach (var n in new[] { 72, 76, 79, 84 }) s.Note(Music.BrassVoice, 1, 2.2, n, 0.45f, pan: -0.1f);
        for (int x = 0; x < 8; x++) s.Hit(Music.SnareVoice, x * 0.125, 0.2f + 0.05f * x, pan: 0.1f);
        s.Hit(Music.KickVoice, 1, 0.8f);
        s.Hit(Music.CrashVoice, 1, 0.45f, pan: 0.3f);
        s.Melody(Music.GlockVoice, 1, "C6:.25 E6:.25 G6:.25 C7:.25 E7:1", 0.35f, pan: 0.35f);
        s.Melody(Music.SteelVoice, 1, "C5:.25 E5:.25 G5:.25 C6:1", 0.35f, pan: -0.35f);
        for (int x = 0; x < 8; x++) s.Hit(Music.TambVoice, 1 + x * 0.25, 0.25f, pan: -0.4f);
        s.Note(Music.BassVoice, 1, 2, 36, 0.5f);
        return s.Render(4, loop: false, 0.75f, new Reverb(0.75f, 0.35f, 0.18f), reverbTail: 1.2);
    }

    /// <summary>se_010: level up: a quick climb of bells with a lift of air.</summary>
    public static float[] LevelUp()
    {
        var b = Buf(1.1);
        int[] run = { 84, 88, 91, 96 };
        for (int k = 0; k < run.Length; k++)
        {
            Play(b, Music.GlockVoice, k * 0.06, 0.1, run[k], 0.5f, (uint)(100 + k));
            Play(b, Music.KalimbaVoice, k * 0.06, 0.1, run[k] - 12, 0.35f, (uint)(110 + k));
        }
        Play(b, Music.BellVoice, 0.24, 0.4, 100, 0.35f);
        Band(b, 0, 0.35, u => 1500f + 6000f * u, 1.2f, u => 0.25f * Dsp.Hann(u), 101);
        return Done(b, 0.65f, 40f);
    }

    /// <summary>se_011: a bonus or the total: a shower of coins over a bright chord.</summary>
    public static float[] Bonus()
    {
        var b = Buf(1.3);
        Span<float> r = stackalloc float[] { 1f, 2.42f, 4.13f, 6.3f };
        Span<float> a = stackalloc float[] { 1f, 0.5f, 0.3f, 0.15f };
        Span<float> t = stackalloc float[] { 0.25f, 0.12f, 0.07f, 0.04f };
        float[] coins = { 1975f, 2637f, 2349f, 3136f, 2794f };
        for (int k = 0; k < coins.Length; k++) Modes(b, k * 0.055, coins[k], r, a, t, 0.55f - k * 0.05f);
        foreach (var n in new[] { 72, 76, 79 }) Play(b, Music.KalimbaVoice, 0.02, 0.5, n, 0.3f, (uint)n);
        Play(b, Music.BellVoice, 0.28, 0.5, 96, 0.3f);
        Band(b, 0, 0.9, u => 6500f, 0.9f, u => 0.1f * Dsp.Hann(u), 111);
        return Done(b, 0.65f, 40f);
    }

    /// <summary>se_012: a tanuki lifted or collected: a small upward "pyon".</summary>
    public static float[] Pickup()
    {
        var b = Buf(0.2);
        Chirp(b, 0, 0.09, 470f, 990f, 1f, 0.003f, 0.06f, harmonic2: 0.18f);
        return Done(b, 0.62f);
    }

    /// <summary>se_013: a pair collected: two bell notes a fifth apart.</summary>
    public static float[] Pair()
    {
        var b = Buf(0.8);
        Play(b, Music.GlockVoice, 0, 0.2, 88, 0.55f, 131);
        Play(b, Music.GlockVoice, 0.035, 0.2, 95, 0.5f, 132);
        Play(b, Music.KalimbaVoice, 0, 0.2, 76, 0.35f, 133);
        return Done(b, 0.62f, 40f);
    }

    /// <summary>se_014: fever over (stereo): three falling brass notes and a warm landing chord.</summary>
    public static float[] FeverEnd()
    {
        var s = new Score(140, seed: 141) { Swing = 0 };
        s.Melody(Music.BrassVoice, 0, "G5:.4 E5:.4 C5:.4", 0.42f, legato: 0.8);
        s.Melody(Music.MarimbaVoice, 0, "G5:.4 E5:.4 C5:.4", 0.3f, pan: -0.3f, legato: 0.8);
        foreach (var n in new[] { 60, 64, 67, 72 }) s.Note(Music.BrassVoice, 1.2, 1.4, n, 0.36f, pan: 0.1f);
        s.Note(Music.BellVoice, 1.2, 1, 84, 0.3f, pan: 0.3f);
        s.Hit(Music.TomVoice, 1.2, 0.6f);
        s.Hit(Music.CrashVoice, 1.2, 0.25f, pan: -0.2f);
        s.Note(Music.BassVoice, 1.2, 1.4, 36, 0.45f);
        return s.Render(3, loop: false, 0.7f, new Reverb(0.75f, 0.35f, 0.18f), reverbTail: 1.2);
    }

    // ---------------------------------------------------------------- the island at work

    /// <summary>
    /// se_018: food roasting over the fire: a low, breathing flutter of flame, small wood crackles and a
    /// few deeper pops, all kept under a few kilohertz so that it reads as warm fire, not hiss.
    /// </summary>
    public static float[] Roast()
    {
        const double seconds = 1.4;
        var b = Buf(seconds);
        var rng = new Rng(181);

        // The flame: low-passed noise whose level wanders slowly, as a small fire breathes.
        var body = Svf.At(520f, 0.6f);
        float wobble = 0.6f, target = 0.6f;
        for (int i = 0; i < b.Length; i++)
        {
            float u = (float)i / b.Length;
            if ((i & 1023) == 0) target = rng.Range(0.35f, 1f);
            wobble += (target - wobble) * 0.002f;
            b[i] += body.Low(rng.Noise()) * 0.55f * wobble * Ramp(u, 0.12f, 0.6f);
        }
        // A faint sizzle of fat, well under the crackles.
        Band(b, 0.05, seconds - 0.15, _ => 2300f, 0.7f, u => 0.14f * Ramp(u, 0.2f, 0.6f), 182);
        // Crackles: many small dry ticks and a few deeper pops of the wood.
        Grains(b, 0.04, seconds - 0.25, 70f, 4f, 1500f, 1.6f, u => 0.55f * Ramp(u, 0.08f, 0.7f), 183, spread: 0.45f);
        Grains(b, 0.08, seconds - 0.3, 9f, 11f, 650f, 1.3f, u => 0.6f * Ramp(u, 0.1f, 0.7f), 184, spread: 0.35f);
        Span<float> wr = stackalloc float[] { 1f, 2.3f };
        Span<float> wa = stackalloc float[] { 1f, 0.35f };
        Span<float> wt = stackalloc float[] { 0.012f, 0.006f };
        for (int k = 0; k < 4; k++) Modes(b, 0.15 + k * 0.27 + rng.Unit() * 0.08, rng.Range(380f, 620f), wr, wa, wt, 0.25f);

        // Round the edges: a gentle saturation and a low-pass take the bite off the tops.
        var warm = Svf.At(3000f, 0.6f);
        for (int i = 0; i < b.Length; i++) b[i] = warm.Low(MathF.Tanh(b[i] * 6f));
        return Done(b, 0.6f, 120f);
    }

    /// <summary>se_023: eating: four crunchy bites.</summary>
    public static float[] Munch()
    {
        var b = Buf(0.9);
        double[] bites = { 0, 0.2, 0.41, 0.63 };
        for (int k = 0; k < bites.Length; k++)
        {
            float lvl = k == 0 ? 1f : 0.85f - 0.08f * k;
            Grains(b, bites[k], 0.06, 260f, 3.5f, 1300f + 250f * k, 1.1f, u => lvl * (1 - u), (uint)(230 + k), spread: 0.5f);
            Chirp(b, bites[k], 0.03, 170f, 110f, 0.45f * lvl, 0.002f, 0.03f);
        }
        return Done(b, 0.62f);
    }

    /// <summary>se_025: a tanuki let go, or finishing its meal, or a sigh: a breathy falling "fuu".</summary>
    public static float[] Release()
    {
        var b = Buf(0.6);
        Band(b, 0, 0.55, u => 1700f * MathF.Pow(0.3f, u), 2.2f, u => Ramp(u, 0.1f, 0.35f), 251);
        Chirp(b, 0, 0.4, 540f, 300f, 0.22f, 0.05f, 0.22f);
        return Done(b, 0.55f, 40f);
    }

    /// <summary>se_026: a tanuki leaves: a soft puff with a falling bloop.</summary>
    public static float[] Puff()
    {
        var b = Buf(0.55);
        Rumble(b, 0, 0.35, u => 2600f * MathF.Pow(0.15f, u), u => MathF.Min(1f, u * 25f) * MathF.Exp(-u * 4f), 261);
        Chirp(b, 0.01, 0.15, 620f, 210f, 0.35f, 0.004f, 0.08f);
        Play(b, Music.GlockVoice, 0.06, 0.1, 96, 0.12f);
        return Done(b, 0.6f, 40f);
    }

    // ---------------------------------------------------------------- opening

    /// <summary>se_015: a wave rolls in and draws back.</summary>
    public static float[] Wave()
    {
        var b = Buf(3.0);
        Rumble(b, 0, 3.0, u => 350f + 2200f * Dsp.Hann(MathF.Min(1f, u * 0.85f)), u => Swell(u, 0.4f), 151);
        Band(b, 0.9, 2.0, _ => 5500f, 0.6f, u => 0.22f * Swell(u, 0.25f), 152);
        Grains(b, 1.0, 1.8, 70f, 4f, 4000f, 1f, u => 0.25f * (1 - u), 153);
        return Done(b, 0.6f, 80f);
    }

    /// <summary>A swell that peaks at <paramref name="peakAt"/> and falls away smoothly.</summary>
    private static float Swell(float u, float peakAt)
        => u < peakAt ? 0.5f - 0.5f * MathF.Cos(MathF.PI * u / peakAt) : 0.5f + 0.5f * MathF.Cos(MathF.PI * (u - peakAt) / (1 - peakAt));

    /// <summary>se_016: glitter: scattered tiny high pings.</summary>
    public static float[] Glitter()
    {
        var b = Buf(1.5);
        var rng = new Rng(161);
        Span<float> ratios = stackalloc float[] { 1f, 2.76f };
        Span<float> amps = stackalloc float[] { 1f, 0.3f };
        Span<float> taus = stackalloc float[] { 0.1f, 0.03f };
        for (int k = 0; k < 20; k++)
        {
            double at = Math.Pow(rng.Unit(), 1.4) * 1.1;
            float f = rng.Range(2600f, 7200f);
            taus[0] = rng.Range(0.05f, 0.16f);
            Modes(b, at, f, ratios, amps, taus, 0.5f * (1f - (float)at / 1.3f));
        }
        Band(b, 0, 1.3, _ => 8000f, 0.7f, u => 0.06f * Dsp.Hann(u), 162);
        return Done(b, 0.5f, 50f);
    }

    /// <summary>se_017: a fire catches: a short whoomph and a few crackles.</summary>
    public static float[] FireShort()
    {
        var b = Buf(0.95);
        Band(b, 0, 0.55, u => 300f + 1600f * MathF.Min(1f, u * 2.2f), 0.9f, u => MathF.Min(1f, u * 12f) * MathF.Exp(-u * 4.5f), 171);
        Rumble(b, 0, 0.6, _ => 170f, u => 0.8f * MathF.Min(1f, u * 10f) * MathF.Exp(-u * 4f), 172);
        Grains(b, 0.15, 0.75, 12f, 6f, 1800f, 1.4f, u => 0.7f * (1 - u), 173);
        return Done(b, 0.65f, 50f);
    }

    /// <summary>se_019: something appears: a rising magical sweep and two chimes.</summary>
    public static float[] Appear()
    {
        var b = Buf(1.0);
        Chirp(b, 0, 0.35, 300f, 1250f, 0.5f, 0.05f, 0.25f, harmonic2: 0.2f, vibratoHz: 14f, vibratoDepth: 0.02f, length: 0.45);
        Band(b, 0, 0.4, u => 800f + 5000f * u, 1.5f, u => 0.25f * Dsp.Hann(u), 191);
        Play(b, Music.GlockVoice, 0.3, 0.1, 91, 0.45f, 192);
        Play(b, Music.GlockVoice, 0.38, 0.1, 96, 0.5f, 193);
        return Done(b, 0.62f, 40f);
    }

    /// <summary>se_020: pointing: a quick two-step "pip-pip".</summary>
    public static float[] Point()
    {
        var b = Buf(0.25);
        Chirp(b, 0, 0.01, 880f, 880f, 0.8f, 0.002f, 0.03f, harmonic2: 0.25f, length: 0.06);
        Chirp(b, 0.075, 0.01, 1320f, 1320f, 0.9f, 0.002f, 0.045f, harmonic2: 0.25f, length: 0.12);
        return Done(b, 0.58f);
    }

    /// <summary>se_021: taking something, or a jump: a fast upward swoop.</summary>
    public static float[] Swoop()
    {
        var b = Buf(0.32);
        Chirp(b, 0, 0.12, 340f, 1400f, 0.8f, 0.006f, 0.09f, harmonic2: 0.15f);
        Band(b, 0, 0.2, u => 600f + 3000f * u, 1.4f, u => 0.35f * Dsp.Hann(u), 211);
        return Done(b, 0.6f);
    }

    /// <summary>se_022: noticing something: a bright double ping.</summary>
    public static float[] Awareness()
    {
        var b = Buf(0.55);
        Chirp(b, 0, 0.03, 1400f, 1976f, 0.3f, 0.002f, 0.04f);
        Play(b, Music.GlockVoice, 0.01, 0.1, 95, 0.5f, 221);
        Play(b, Music.GlockVoice, 0.05, 0.1, 100, 0.55f, 222);
        return Done(b, 0.6f, 40f);
    }

    /// <summary>se_024: excitement: a bouncing run up the thumb piano.</summary>
    public static float[] Excitement()
    {
        var b = Buf(0.9);
        int[] run = { 84, 86, 88, 91, 93, 96, 93, 96 };
        for (int k = 0; k < run.Length; k++) Play(b, Music.KalimbaVoice, k * 0.055, 0.08, run[k], 0.5f, (uint)(240 + k));
        return Done(b, 0.62f, 40f);
    }

    /// <summary>se_027: a bonfire lit: a big whoosh into a steady crackling roar.</summary>
    public static float[] FireLong()
    {
        var b = Buf(2.7);
        Band(b, 0, 0.7, u => 250f + 1800f * MathF.Min(1f, u * 1.8f), 0.8f, u => MathF.Min(1f, u * 8f) * MathF.Exp(-u * 2.5f), 271);
        Rumble(b, 0, 2.7, u => 500f + 300f * MathF.Sin(u * 9f), u => 0.55f * Ramp(u, 0.08f, 0.6f), 272);
        Grains(b, 0.2, 2.3, 22f, 6f, 1900f, 1.4f, u => 0.8f * Ramp(u, 0.1f, 0.6f), 273, spread: 0.5f);
        Grains(b, 0.3, 2.2, 5f, 16f, 700f, 1.2f, u => 0.6f * Ramp(u, 0.1f, 0.6f), 274);
        return Done(b, 0.65f, 150f);
    }

    // ---------------------------------------------------------------- ending

    /// <summary>se_028: noticing: a single rising "pin!".</summary>
    public static float[] Notice()
    {
        var b = Buf(0.5);
        Chirp(b, 0, 0.03, 1200f, 1760f, 0.8f, 0.002f, 0.2f, harmonic2: 0.1f);
        Modes(b, 0.03, 1760f, stackalloc float[] { 2.76f, 5.4f }, stackalloc float[] { 0.3f, 0.12f }, stackalloc float[] { 0.12f, 0.05f }, 0.6f);
        return Done(b, 0.6f, 40f);
    }

    /// <summary>se_029: trembling: a rattling shake over a low rumble.</summary>
    public static float[] Tremble()
    {
        var b = Buf(0.85);
        Rumble(b, 0, 0.8, _ => 160f, u => 0.7f * Ramp(u, 0.1f, 0.7f) * (0.6f + 0.4f * MathF.Sin(u * 0.8f * Dsp.TwoPi * 18f)), 291);
        Span<float> wr = stackalloc float[] { 1f, 2.4f };
        Span<float> wa = stackalloc float[] { 1f, 0.4f };
        Span<float> wt = stackalloc float[] { 0.015f, 0.008f };
        var rng = new Rng(292);
        for (int k = 0; k < 14; k++)
        {
            float u = k / 14f;
            Modes(b, k / 18.0, rng.Range(380f, 470f), wr, wa, wt, 0.45f * Ramp(u, 0.1f, 0.7f));
        }
        return Done(b, 0.62f, 40f);
    }

    /// <summary>se_030: surprise: a quick rise into a wobbling "boing".</summary>
    public static float[] Surprise()
    {
        var b = Buf(0.55);
        int n = b.Length;
        float phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Dsp.Rate;
            float f = t < 0.06f ? 400f * MathF.Pow(2.4f, t / 0.06f) : 960f * (1f + 0.08f * MathF.Sin(Dsp.TwoPi * 13f * (t - 0.06f)) * MathF.Exp(-(t - 0.06f) / 0.2f));
            phase += Dsp.TwoPi * f / Dsp.Rate; if (phase > Dsp.TwoPi) phase -= Dsp.TwoPi;
            b[i] += (MathF.Sin(phase) + 0.2f * MathF.Sin(2 * phase)) * Dsp.Perc(t, 0.004f, 0.16f);
        }
        return Done(b, 0.6f, 30f);
    }

    /// <summary>se_031: vigour: a punchy two-note brass "yosh!" with a whoosh.</summary>
    public static float[] Vigour()
    {
        var b = Buf(0.6);
        Play(b, Music.BrassVoice, 0, 0.08, 72, 0.6f, 311);
        Play(b, Music.BrassVoice, 0.1, 0.22, 79, 0.75f, 312);
        Play(b, Music.BrassVoice, 0.1, 0.22, 84, 0.4f, 313);
        Band(b, 0, 0.25, u => 700f + 2500f * u, 1.2f, u => 0.3f * Dsp.Hann(u), 314);
        return Done(b, 0.65f, 40f);
    }

    /// <summary>se_032: withdrawing: a falling whoosh and three light steps going away.</summary>
    public static float[] Withdraw()
    {
        var b = Buf(0.75);
        Band(b, 0, 0.45, u => 2200f * MathF.Pow(0.2f, u), 1.1f, u => 0.7f * Dsp.Hann(MathF.Min(1f, u * 1.2f)), 321);
        Span<float> r = stackalloc float[] { 1f, 2.6f };
        Span<float> a = stackalloc float[] { 1f, 0.3f };
        Span<float> t = stackalloc float[] { 0.025f, 0.01f };
        for (int k = 0; k < 3; k++) Modes(b, 0.25 + k * 0.14, 300f - k * 20f, r, a, t, 0.5f - 0.13f * k);
        return Done(b, 0.6f, 40f);
    }

    /// <summary>se_033 and se_042: grass rustling, short or long.</summary>
    public static float[] Grass(double seconds, uint seed)
    {
        var b = Buf(seconds + 0.05);
        int swells = seconds > 1 ? 2 : 1;
        Func<float, float> level = u =>
        {
            float x = u * swells;
            float local = x - MathF.Floor(x);
            return Swell(local, 0.3f);
        };
        Grains(b, 0, seconds, 1100f, 4f, 3400f, 0.8f, level, seed, spread: 0.5f);
        Band(b, 0, seconds, _ => 2500f, 0.6f, u => 0.12f * level(u), seed + 1);
        return Done(b, 0.55f, 40f);
    }

    /// <summary>se_034: a splash: a burst of water, a plunge and droplets.</summary>
    public static float[] Splash()
    {
        var b = Buf(0.85);
        Band(b, 0, 0.35, u => 1300f - 500f * u, 0.6f, u => MathF.Min(1f, u * 30f) * MathF.Exp(-u * 5f), 341);
        Rumble(b, 0, 0.2, _ => 280f, u => 0.8f * MathF.Exp(-u * 6f), 342);
        var rng = new Rng(343);
        for (int k = 0; k < 11; k++)
        {
            double at = 0.05 + rng.Unit() * 0.55;
            float f = rng.Range(700f, 1300f);
            Chirp(b, at, 0.03, f, f * 1.8f, 0.22f * (1f - (float)at), 0.002f, 0.025f);
        }
        return Done(b, 0.65f, 40f);
    }

    /// <summary>se_035: a wooden board set down: a knock and a softer rebound.</summary>
    public static float[] Board()
    {
        var b = Buf(0.45);
        Span<float> r = stackalloc float[] { 1f, 2.21f, 3.73f };
        Span<float> a = stackalloc float[] { 1f, 0.55f, 0.3f };
        Span<float> t = stackalloc float[] { 0.09f, 0.05f, 0.025f };
        Modes(b, 0, 190f, r, a, t, 1f);
        Modes(b, 0.12, 205f, r, a, t, 0.4f);
        Band(b, 0, 0.01, _ => 2500f, 0.8f, u => 0.6f * (1 - u), 351);
        return Done(b, 0.7f);
    }

    /// <summary>se_036: small waves lapping at the shore.</summary>
    public static float[] Wavelets()
    {
        var b = Buf(2.5);
        for (int k = 0; k < 3; k++)
        {
            double at = k * 0.75;
            float lvl = 1f - 0.2f * k;
            Rumble(b, at, 0.8, u => 600f + 800f * Dsp.Hann(u), u => lvl * Swell(u, 0.35f), (uint)(361 + k));
            Grains(b, at + 0.2, 0.5, 60f, 3f, 3500f, 1f, u => 0.25f * lvl * (1 - u), (uint)(365 + k));
        }
        return Done(b, 0.5f, 80f);
    }

    /// <summary>se_037: holding tight: a soft squeeze.</summary>
    public static float[] Hold()
    {
        var b = Buf(0.4);
        Chirp(b, 0, 0.2, 200f, 260f, 0.8f, 0.02f, 0.12f, harmonic2: 0.3f, vibratoHz: 9f, vibratoDepth: 0.03f);
        Band(b, 0, 0.15, _ => 1800f, 0.8f, u => 0.3f * Dsp.Hann(u), 371);
        return Done(b, 0.55f, 30f);
    }

    /// <summary>se_038 and se_039: a step on sand.</summary>
    public static float[] SandStep(float center, double seconds, uint seed)
    {
        var b = Buf(seconds + 0.08);
        Grains(b, 0, seconds, 900f, 2.5f, center, 0.9f, u => (1 - u) * MathF.Min(1f, u * 8f), seed, spread: 0.4f);
        Chirp(b, 0, 0.02, 110f, 80f, 0.3f, 0.004f, 0.03f);
        return Done(b, 0.5f, 25f);
    }

    /// <summary>se_040: landing on sand: a thump and a spray of grains.</summary>
    public static float[] SandLanding()
    {
        var b = Buf(0.55);
        Chirp(b, 0, 0.06, 95f, 46f, 1f, 0.003f, 0.1f);
        Grains(b, 0.005, 0.35, 700f, 3f, 1700f, 0.9f, u => 0.6f * (1 - u), 401, spread: 0.5f);
        return Done(b, 0.7f, 40f);
    }

    /// <summary>se_041: a reunion (stereo): a warm thumb-piano arpeggio into a glowing chord.</summary>
    public static float[] Reunion()
    {
        var s = new Score(96, seed: 411) { Swing = 0 };
        s.Melody(Music.KalimbaVoice, 0, "D5:.25 F#5:.25 A5:.25 D6:.25 F#6:1", 0.5f, pan: -0.15f);
        foreach (var n in new[] { 62, 66, 69 }) s.Note(Music.PadVoice, 0.5, 2, n, 0.25f);
        s.Note(Music.BellVoice, 1, 1, 93, 0.25f, pan: 0.35f);
        s.Note(Music.BassVoice, 0.5, 2, 38, 0.35f);
        return s.Render(3.5, loop: false, 0.6f, new Reverb(0.8f, 0.3f, 0.22f), reverbTail: 1.2);
    }
}
