using System.Runtime.CompilerServices;
using System.Globalization;

namespace TanukiIsland.Game.Content.Sound;

/// <summary>
/// A piece of music as timed notes on instruments, rendered to interleaved stereo. Times are in beats.
/// A looping render folds every note's ring-out past the end back onto the start, and runs its reverb
/// around the loop, so the last frame joins the first like any two neighbouring frames.
/// </summary>
internal sealed class Score
{
    private readonly record struct Ev(double Beat, double Beats, double Freq, float Vel, Instrument Inst, float Pan, uint Seed);

    private readonly List<Ev> _events = new();
    private Rng _humanize;

    public Score(double bpm, uint seed = 1)
    {
        Bpm = bpm;
        _humanize = new Rng(seed);
    }

    public double Bpm { get; }
    public double SecondsPerBeat => 60.0 / Bpm;

    /// <summary>Timing looseness in seconds (each note moves by up to this much, either way).</summary>
    public double Swing { get; set; } = 0.004;

    public int Count => _events.Count;

    public void Note(Instrument inst, double beat, double beats, double midi, float vel, float pan = 0f)
    {
        double jitter = Swing > 0 ? _humanize.Noise() * Swing / SecondsPerBeat : 0;
        float v = vel * (1f + 0.06f * _humanize.Noise());
        _events.Add(new Ev(Math.Max(0, beat + jitter), beats, Dsp.Hz(midi), v, inst, pan, _humanize.NextUInt()));
    }

    /// <summary>A percussion hit (pitch unused unless the drum is tuned by it).</summary>
    public void Hit(Instrument drum, double beat, float vel, float pan = 0f, double hz = 0)
    {
        double jitter = Swing > 0 ? _humanize.Noise() * Swing * 0.5 / SecondsPerBeat : 0;
        float v = vel * (1f + 0.08f * _humanize.Noise());
        _events.Add(new Ev(Math.Max(0, beat + jitter), 0.1, hz, v, drum, pan, _humanize.NextUInt()));
    }

    /// <summary>
    /// Notes written as "C5:1.5 A4:.5 r:1 F#4" (name and octave, then beats; a missing length repeats
    /// the last one; "r" rests). Returns the beat after the last note.
    /// </summary>
    public double Melody(Instrument inst, double beat, string notes, float vel, float pan = 0f, int transpose = 0, double legato = 0.92)
    {
        double len = 1;
        foreach (var token in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            if (parts.Length > 1) len = double.Parse(parts[1], CultureInfo.InvariantCulture);
            if (parts[0] != "r") Note(inst, beat, len * legato, NoteNumber(parts[0]) + transpose, vel, pan);
            beat += len;
        }
        return beat;
    }

    /// <summary>MIDI number of a note name such as "C4", "F#5", "Bb3".</summary>
    public static int NoteNumber(string name)
    {
        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"bad note name {name}"),
        };
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            pc += name[i] == '#' ? 1 : -1;
            i++;
        }
        int octave = int.Parse(name.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pc;
    }

    /// <summary>
    /// The notes of a chord symbol ("F", "Dm", "C7", "Bbmaj7", "Gm7", "Dsus4", "F6"), as MIDI numbers from
    /// the root at <paramref name="rootOctave"/>.
    /// </summary>
    public static int[] Chord(string symbol, int rootOctave = 3)
    {
        int i = 1;
        while (i < symbol.Length && (symbol[i] == '#' || symbol[i] == 'b')) i++;
        int root = NoteNumber(symbol[..i] + rootOctave.ToString(CultureInfo.InvariantCulture));
        string q = symbol[i..];
        int[] iv = q switch
        {
            "" => new[] { 0, 4, 7 },
            "m" => new[] { 0, 3, 7 },
            "7" => new[] { 0, 4, 7, 10 },
            "maj7" => new[] { 0, 4, 7, 11 },
            "m7" => new[] { 0, 3, 7, 10 },
            "sus4" => new[] { 0, 5, 7 },
            "6" => new[] { 0, 4, 7, 9 },
            "add9" => new[] { 0, 4, 7, 14 },
            _ => throw new FormatException($"bad chord {symbol}"),
        };
        return iv.Select(x => root + x).ToArray();
    }

    /// <summary>
    /// Renders <paramref name="lengthBeats"/> beats to interleaved stereo, scaled to <paramref name="peak"/>.
    /// </summary>
    public float[] Render(double lengthBeats, bool loop, float peak, Reverb? reverb = null, double reverbTail = 2.5)
    {
        int frames = (int)Math.Round(lengthBeats * SecondsPerBeat * Dsp.Rate);
        double spb = SecondsPerBeat;
        var events = _events.OrderBy(e => e.Beat).ToArray();
        int longest = 0, lastFrame = frames;
        foreach (var e in events)
        {
            longest = Math.Max(longest, NoteFrames(e, spb));
            lastFrame = Math.Max(lastFrame, FrameOf(e.Beat, spb) + NoteFrames(e, spb));
        }
        int total = lastFrame + (loop ? 0 : Dsp.Frames(reverb != null ? reverbTail : 0.1));
        var mix = new float[total * 2];

        // Render in time slices on several threads; each slice adds its notes into its own window.
        int slices = events.Length < 64 ? 1 : Math.Clamp(Environment.ProcessorCount, 1, 8);
        var windows = new float[slices][];
        var starts = new int[slices];
        var ranges = new (int from, int to)[slices];
        for (int s = 0, at = 0; s < slices; s++)
        {
            int end = s == slices - 1 ? events.Length : (int)((long)events.Length * (s + 1) / slices);
            ranges[s] = (at, end);
            at = end;
        }
        if (slices == 1) RenderSlice(events, 0, events.Length, spb, longest, total, out windows[0], out starts[0]);
        else Parallel.For(0, slices, s => RenderSlice(events, ranges[s].from, ranges[s].to, spb, longest, total, out windows[s], out starts[s]));
        for (int s = 0; s < slices; s++)
        {
            var w = windows[s];
            int o = starts[s] * 2;
            for (int i = 0; i < w.Length && o + i < mix.Length; i++) mix[o + i] += w[i];
        }

        float[] result;
        if (loop)
        {
            result = new float[frames * 2];
            for (int at = 0; at < mix.Length; at += result.Length)
            {
                var part = mix.AsSpan(at, Math.Min(result.Length, mix.Length - at));
                for (int i = 0; i < part.Length; i++) result[i] += part[i];
            }
            reverb?.ProcessLoop(result);
        }
        else
        {
            result = mix;
            reverb?.Process(result);
            result = TrimSilence(result);
        }
        Normalise(result, peak);
        if (!loop) Dsp.FadeEdges(result, 2, 0.5f, 30f);
        return result;
    }

    /// <summary>Renders events [from, to) into a window of their own; returns it and its first frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderSlice(Ev[] events, int from, int to, double spb, int longest, int total, out float[] window, out int first)
    {
        first = 0;
        window = Array.Empty<float>();
        if (from >= to) return;
        first = FrameOf(events[from].Beat, spb);
        int last = 0;
        for (int k = from; k < to; k++) last = Math.Max(last, FrameOf(events[k].Beat, spb) + NoteFrames(events[k], spb));
        last = Math.Min(last, total);
        var w = new float[Math.Max(0, last - first) * 2];
        var scratch = new float[longest];
        int dirty = 0; // how much of the scratch the previous note left non-zero
        for (int k = from; k < to; k++)
        {
            var e = events[k];
            int at = FrameOf(e.Beat, spb);
            int n = Math.Min(NoteFrames(e, spb), last - at);
            if (n <= 0) continue;
            scratch.AsSpan(0, dirty).Clear();
            var span = scratch.AsSpan(0, n);
            var rng = new Rng(e.Seed);
            e.Inst.RenderNote(span, e.Freq, e.Beats * spb, e.Vel, ref rng);
            // Notes stop computing once they are silent; only what they wrote needs placing.
            int used = span.LastIndexOfAnyExcept(0f) + 1;
            dirty = used;
            float angle = (e.Pan + 1f) * MathF.PI / 4f;
            float gl = MathF.Cos(angle) * 1.4142f, gr = MathF.Sin(angle) * 1.4142f;
            var dst = w.AsSpan((at - first) * 2, used * 2);
            var src = span[..used];
            for (int i = 0; i < src.Length; i++)
            {
                dst[i * 2] += src[i] * gl;
                dst[i * 2 + 1] += src[i] * gr;
            }
        }
        window = w;
    }

    private static int FrameOf(double beat, double spb) => (int)Math.Round(beat * spb * Dsp.Rate);
    private static int NoteFrames(in Ev e, double spb) => Dsp.Frames(e.Beats * spb + e.Inst.Tail);

    private static void Normalise(float[] buf, float peak)
    {
        float max = 0;
        foreach (var s in buf) max = Math.Max(max, MathF.Abs(s));
        if (max < 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }

    private static float[] TrimSilence(float[] stereo)
    {
        int frames = stereo.Length / 2;
        int last = frames - 1;
        float max = 0;
        foreach (var s in stereo) max = Math.Max(max, MathF.Abs(s));
        float floor = max * 0.0005f;
        while (last > 0 && MathF.Abs(stereo[last * 2]) <= floor && MathF.Abs(stereo[last * 2 + 1]) <= floor) last--;
        return stereo.AsSpan(0, (last + 1) * 2).ToArray();
    }
}
