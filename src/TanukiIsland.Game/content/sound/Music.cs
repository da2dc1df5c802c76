/*
 * Composes the game's music in code: four looping pieces and one jingle that plays through once.
 * Each piece fills its own Score and then has it rendered to a sample buffer, so everything must
 * be added before the Render call at its end. The arrangement helpers turn bars into notes and
 * drum hits; for chords, Split gives each symbol its beat and length, and Voicing picks the
 * pitches. Bars count from zero and hold four beats, so bar n starts at beat 4n. The pieces share
 * one set of instruments, which the properties at the end also hand out.
 */
namespace TanukiIsland.Game.Content.Sound;

/// <summary>
/// The game's music, written as chord charts and melodies and rendered by <see cref="Score"/>.
/// Each piece returns interleaved stereo at 44.1 kHz.
/// </summary>
internal static class Music
{
    /// <summary>
    /// Render scales each loop so that its largest sample reaches this value. The velocities in the
    /// pieces therefore set the balance between parts, not the final level; the jingle passes a
    /// peak of its own.
    /// </summary>
    private const float MusicPeak = 0.5f;

    // Shared instruments (stateless, so the render threads may use them together).
    private static readonly Kalimba KalimbaI = new();
    private static readonly Marimba MarimbaI = new();
    private static readonly Flute FluteI = new();
    private static readonly Pluck Uke = new(0.55f, 0.9965f);
    private static readonly Pluck Pizz = new(0.35f, 0.985f);
    private static readonly Pluck PizzBass = new(0.25f, 0.992f);
    private static readonly Pad WarmPad = new(1000f, 0.6f, 1.0f);
    private static readonly Pad StringPad = new(1500f, 0.9f, 1.3f);
    private static readonly Bass SoftBass = new(0.2f);
    private static readonly Bass SlapBass = new(0.6f);
    private static readonly Bell Glock = new(0.7f);
    private static readonly Bell LongBell = new(1.4f);
    private static readonly Brass BrassI = new();
    private static readonly SteelDrum Steel = new();
    private static readonly EPiano Keys = new();
    private static readonly Drum Kick = new(Drum.Kind.Kick);
    private static readonly Drum SoftKick = new(Drum.Kind.SoftKick);
    private static readonly Drum Snare = new(Drum.Kind.Snare);
    private static readonly Drum Clap = new(Drum.Kind.Clap);
    private static readonly Drum HatC = new(Drum.Kind.HatClosed);
    private static readonly Drum HatO = new(Drum.Kind.HatOpen);
    private static readonly Drum Shaker = new(Drum.Kind.Shaker);
    private static readonly Drum Block = new(Drum.Kind.Woodblock);
    private static readonly Drum Conga = new(Drum.Kind.Conga);
    private static readonly Drum Tamb = new(Drum.Kind.Tambourine);
    private static readonly Drum Crash = new(Drum.Kind.Crash);
    private static readonly Drum Tom = new(Drum.Kind.Tom);

    // ---------------------------------------------------------------- island theme

    /// <summary>The island: warm and unhurried, F major, seven sections so that an hour of it stays fresh.</summary>
    public static float[] Island()
    {
        // Score draws timing, velocity and note seeds from one generator in call order. The fixed
        // seed repeats the same performance, but adding or moving one call changes the variation
        // of the notes added after it.
        var s = new Score(92, seed: 101);
        string[] intro = { "F", "Dm", "Bb", "C" };
        // "Bb C" is one bar holding two chords, so this section is eight bars long although it
        // names nine chords.
        string[] a = { "F", "Dm", "Bb", "C", "F", "Am", "Bb C", "F" };
        string[] b = { "Bb", "C", "Am", "Dm", "Gm", "C", "Bb", "C" };
        string[] c = { "Dm", "Bb", "F", "C", "Dm", "Bb", "Gm", "C" };
        string[] outro = { "F", "Dm", "Gm", "C" };

        // The beats must add up to four for each bar of chords beneath, here 32 for eight bars.
        // Nothing checks this, and a wrong length shifts the rest of the tune against the harmony.
        // The double spaces only mark bar lines; Melody drops them.
        const string melodyA =
            "C5:1.5 A4:.5 F4:1 A4:1  D5:1.5 C5:.5 A4:2  Bb4:1 D5:1 F5:1 D5:1  C5:3 r:1 " +
            "C5:1.5 A4:.5 F4:1 A4:1  E5:1.5 D5:.5 C5:2  D5:1 Bb4:1 G4:1 E4:1  F4:3 r:1";
        // The same as melodyA for six bars; the last two climb to A5 instead of settling on F4.
        const string melodyA2 =
            "C5:1.5 A4:.5 F4:1 A4:1  D5:1.5 C5:.5 A4:2  Bb4:1 D5:1 F5:1 D5:1  C5:3 r:1 " +
            "C5:1.5 A4:.5 F4:1 A4:1  E5:1.5 D5:.5 C5:2  D5:1 E5:1 F5:1 G5:1  A5:2 F5:2";
        const string melodyB =
            "F5:1 D5:1 Bb4:1.5 C5:.5  D5:1 C5:1 G4:2  E5:1 C5:1 A4:1.5 C5:.5  D5:3 r:1 " +
            "Bb4:1 D5:1 G5:1.5 F5:.5  E5:1 D5:1 C5:2  D5:1.5 C5:.5 Bb4:1 A4:1  G4:3 r:1";
        const string melodyC =
            "A5:3 G5:1  F5:2 D5:2  C5:3 A4:1  G4:4  A4:2 D5:2  F5:3 D5:1  D5:2 Bb4:2  C5:2 E5:2";
        const string outroTune =
            "C5:1.5 A4:.5 F4:1 A4:1  D5:1.5 C5:.5 A4:2  Bb4:1 D5:1 G5:1 F5:1  E5:2 C5:2";

        // First bar of the section being written. It moves on only after all parts of a section
        // are placed, so that they start together.
        int bar = 0;
        // Intro: thumb piano and pad alone.
        Arp(s, KalimbaI, bar, intro, 0.2f, octave: 5, pan: 0.3f, eighths: true);
        PadChords(s, WarmPad, bar, intro, 0.15f);
        BassWhole(s, bar, intro, 0.28f);
        bar += intro.Length;

        // A: ukulele, bass, shaker, marimba tune.
        Strum(s, bar, a, 0.5f, full: true);
        BassIsland(s, bar, a, 0.38f);
        ShakerKick(s, bar, a.Length, 0.22f, kick: 0.35f);
        s.Melody(MarimbaI, bar * 4, melodyA, 0.5f, pan: -0.1f);
        PadChords(s, WarmPad, bar, a, 0.07f);
        bar += a.Length;

        // A': the flute takes the tune, woodblock and a high thumb piano join.
        Strum(s, bar, a, 0.45f, full: true);
        BassIsland(s, bar, a, 0.38f);
        ShakerKick(s, bar, a.Length, 0.22f, kick: 0.35f);
        Woodblocks(s, bar, a.Length, 0.12f);
        s.Melody(FluteI, bar * 4, melodyA2, 0.36f, pan: 0.05f);
        // With eighths off, Arp plays one note a beat, half as many as in the intro.
        Arp(s, KalimbaI, bar, a, 0.1f, octave: 6, pan: 0.4f, eighths: false);
        bar += a.Length;

        // B: lighter strum, pad, thumb piano an octave up, hand drum.
        Strum(s, bar, b, 0.42f, full: false);
        BassIsland(s, bar, b, 0.36f);
        PadChords(s, WarmPad, bar, b, 0.12f);
        ShakerKick(s, bar, b.Length, 0.18f, kick: 0f);
        Congas(s, bar, b.Length, 0.22f);
        // The string is written at the pitch the flute uses for it in B'; the transpose lifts it
        // an octave for the thumb piano.
        s.Melody(KalimbaI, bar * 4, melodyB, 0.46f, pan: 0.15f, transpose: 12);
        bar += b.Length;

        // C: the quiet middle: pad, bells, long bass, flute.
        PadChords(s, WarmPad, bar, c, 0.16f);
        Arp(s, Glock, bar, c, 0.1f, octave: 5, pan: -0.35f, eighths: false);
        BassWhole(s, bar, c, 0.3f);
        s.Melody(FluteI, bar * 4, melodyC, 0.34f, pan: 0.05f);
        // The shaker enters in the section's fifth bar. Offset and count together must stay within
        // the eight bars of c, or hits would spill into the next section.
        ShakerKick(s, bar + 4, 4, 0.14f, kick: 0f);
        bar += c.Length;

        // B': the full band on the second tune.
        Strum(s, bar, b, 0.48f, full: true);
        BassIsland(s, bar, b, 0.38f);
        ShakerKick(s, bar, b.Length, 0.22f, kick: 0.35f);
        Congas(s, bar, b.Length, 0.2f);
        Arp(s, MarimbaI, bar, b, 0.16f, octave: 5, pan: -0.35f, eighths: true);
        s.Melody(FluteI, bar * 4, melodyB, 0.36f, pan: 0.05f);
        bar += b.Length;

        // A'': the tune once more, doubled by the thumb piano.
        Strum(s, bar, a, 0.5f, full: true);
        BassIsland(s, bar, a, 0.4f);
        ShakerKick(s, bar, a.Length, 0.22f, kick: 0.38f);
        Woodblocks(s, bar, a.Length, 0.12f);
        s.Melody(FluteI, bar * 4, melodyA2, 0.34f, pan: 0.05f);
        s.Melody(KalimbaI, bar * 4, melodyA2, 0.2f, pan: 0.3f, transpose: 12);
        bar += a.Length;

        // Outro: marimba alone with the pad, leading back to the intro.
        s.Melody(MarimbaI, bar * 4, outroTune, 0.45f, pan: -0.1f);
        PadChords(s, WarmPad, bar, outro, 0.13f);
        BassWhole(s, bar, outro, 0.3f);
        // Only the first two of the four bars have shaker, so it is already gone when the loop
        // returns to the intro, which has none.
        ShakerKick(s, bar, 2, 0.12f, kick: 0f);
        bar += outro.Length;

        // By now bar holds the total, 56 bars or 224 beats, about 146 seconds at 92 beats a
        // minute. Too short a length would not cut the music off: Render would fold the surplus
        // onto the start.
        return s.Render(bar * 4, loop: true, MusicPeak, new Reverb(0.8f, 0.35f, 0.2f));
    }

    // ---------------------------------------------------------------- fever

    /// <summary>Fever time: fast and bright, G major at 148 beats a minute, steel drum over a dance beat.</summary>
    public static float[] Fever()
    {
        var s = new Score(148, seed: 202);
        // Half of Score's default looseness. It has to be set before the first note, because Note
        // and Hit apply it when they are called, not at Render.
        s.Swing = 0.002;
        string[] a = { "G", "Em", "C", "D", "G", "Em", "C", "D" };
        string[] b = { "C", "D", "Bm", "Em", "C", "D", "Am", "D" };
        const string tuneA =
            "B4:.5 D5:.5 G5:.5 D5:.5 B4:.5 D5:.5 G5:1  E5:.5 G5:.5 B5:1 A5:.5 G5:.5 E5:1 " +
            "C5:.5 E5:.5 G5:.5 E5:.5 C6:1 B5:.5 A5:.5  A5:1.5 F#5:.5 D5:1 r:1 " +
            "B4:.5 D5:.5 G5:.5 D5:.5 B4:.5 D5:.5 G5:1  E5:.5 G5:.5 B5:.5 D6:.5 B5:1 G5:1 " +
            "C6:.5 B5:.5 A5:.5 G5:.5 A5:.5 G5:.5 E5:.5 D5:.5  F#5:.5 E5:.5 F#5:.5 A5:.5 D5:2";
        const string tuneB =
            "E5:1 G5:1 C6:1.5 B5:.5  A5:1 F#5:1 D5:2  D5:.5 F#5:.5 B5:1 A5:.5 F#5:.5 D5:1  E5:1 G5:.5 F#5:.5 E5:2 " +
            "G5:.5 E5:.5 G5:.5 C6:.5 B5:1 G5:1  A5:.5 F#5:.5 A5:.5 D6:.5 C6:1 A5:1  C6:1 B5:1 A5:1 G5:1  F#5:1 A5:1 D6:1 r:1";

        int bar = 0;
        // The form is A A B A, with the counter line held back until the second pass. Each tune
        // must last as long as its chords, since bar advances by the chord count alone.
        foreach (var (chords, tune, counter) in new[] { (a, tuneA, false), (a, tuneA, true), (b, tuneB, true), (a, tuneA, true) })
        {
            DanceBeat(s, bar, chords.Length, fillAtEnd: true);
            BassOctaves(s, bar, chords, 0.42f);
            Stabs(s, bar, chords, 0.26f);
            s.Melody(Steel, bar * 4, tune, 0.42f, pan: 0.1f, legato: 0.85);
            // In Arp sixteenths wins over eighths, so this gives 16 notes a bar.
            if (counter) Arp(s, MarimbaI, bar, chords, 0.16f, octave: 5, pan: -0.45f, eighths: true, sixteenths: true);
            bar += chords.Length;
        }
        return s.Render(bar * 4, loop: true, MusicPeak, new Reverb(0.7f, 0.4f, 0.14f));
    }

    // ---------------------------------------------------------------- opening

    /// <summary>The opening: a storybook tune, C major, music box over plucked strings.</summary>
    public static float[] Opening()
    {
        var s = new Score(100, seed: 303);
        string[] chords = { "C", "Am", "F", "G", "C", "Em", "F G", "C", "F", "G", "Em", "Am", "Dm", "G", "C", "G7" };
        const string tune =
            "E5:1 G5:1 C6:1 G5:1  A5:1.5 G5:.5 E5:2  F5:1 A5:1 C6:1 A5:1  G5:3 r:1 " +
            "E5:1 G5:1 C6:1 E6:1  D6:1.5 B5:.5 G5:2  A5:1 C6:1 B5:1 D6:1  C6:3 r:1 " +
            "A5:1 C6:.5 A5:.5 F5:2  G5:1 B5:.5 G5:.5 D5:2  E5:1 G5:1 B5:1.5 A5:.5  A5:3 r:1 " +
            "F5:1 A5:1 D6:1.5 C6:.5  B5:1 A5:1 G5:2  E5:1 G5:1 C6:1 E5:1  D5:2 F5:1 B4:1";
        s.Melody(Glock, 0, tune, 0.42f, pan: 0.15f, transpose: 0, legato: 0.9);
        s.Melody(FluteI, 32, tune[(tune.IndexOf("A5:1 C6", StringComparison.Ordinal))..], 0.16f, pan: -0.2f, transpose: -12);
        for (int i = 0; i < chords.Length; i++)
        {
            foreach (var (sym, beat, len) in Split(chords[i], i))
            {
                // Three chord tones from A3 (57) upwards. C gives 60, 64, 67; G7 has four tones,
                // so it gives 59, 62, 65 and leaves its root to the bass.
                var notes = Voicing(sym, 57, 3);
                foreach (var n in notes)
                {
                    s.Note(Pizz, beat, 0.4, n, 0.4f, pan: -0.25f);
                    // A chord that fills the bar is plucked again on beat three. In "F G" each
                    // chord lasts two beats, and a second pluck would sound over the next chord.
                    if (len > 2) s.Note(Pizz, beat + 2, 0.4, n, 0.32f, pan: -0.25f);
                }
                int root = Score.Chord(sym, 2)[0];
                s.Note(PizzBass, beat, 0.9, root, 0.55f, pan: 0f);
                // Seven semitones above the root is the fifth: for C, 36 and then 43.
                if (len > 2) s.Note(PizzBass, beat + 2, 0.9, root + 7, 0.45f, pan: 0f);
            }
            s.Hit(Block, i * 4 + 1, 0.1f, pan: 0.4f, hz: 1250);
            s.Hit(Block, i * 4 + 3, 0.08f, pan: 0.4f, hz: 950);
        }
        PadChords(s, WarmPad, 0, chords, 0.08f);
        // The start bar and the slice must agree: bar 8 goes with chords[8..], or the arpeggio
        // would play the wrong harmony.
        Arp(s, KalimbaI, 8, chords[8..], 0.12f, octave: 5, pan: -0.4f, eighths: true);
        return s.Render(chords.Length * 4, loop: true, MusicPeak, new Reverb(0.82f, 0.3f, 0.24f));
    }

    // ---------------------------------------------------------------- ending

    /// <summary>The ending: warm and a little wistful, D major at 76, flute over electric piano and strings.</summary>
    public static float[] Ending()
    {
        var s = new Score(76, seed: 404);
        string[] chords = { "D", "A", "Bm", "F#m", "G", "D", "Em", "A", "G", "A", "F#m", "Bm", "Em", "A", "D", "A7" };
        const string tune =
            "F#5:2 A5:1 F#5:1  E5:3 C#5:1  D5:2 F#5:1 B5:1  A5:3 r:1  B5:2 A5:1 G5:1  F#5:2 D5:2  E5:1 F#5:1 G5:1 B5:1  A5:4 " +
            "D6:2 B5:1 G5:1  C#6:2 A5:1 E5:1  F#5:1.5 A5:.5 C#6:2  B5:3 r:1  G5:1 B5:1 E6:1.5 D6:.5  C#6:2 A5:2  D6:3 A5:1  G5:2 E5:1 C#5:1";
        // The tune is written an octave above where it sounds.
        s.Melody(FluteI, 0, tune, 0.34f, pan: 0.05f, transpose: -12);
        PadChords(s, StringPad, 0, chords, 0.14f);
        Arp(s, Keys, 0, chords, 0.2f, octave: 4, pan: -0.3f, eighths: true);
        for (int i = 0; i < chords.Length; i++)
        {
            // The bar's string goes straight to Score.Chord without Split, so each bar here must
            // hold a single symbol; two in one bar would throw a FormatException.
            int root = Score.Chord(chords[i], 2)[0];
            s.Note(SoftBass, i * 4, 2.8, root, 0.34f);
            s.Note(SoftBass, i * 4 + 3, 0.9, root + 7, 0.24f);
            // The root in octave 6 rings at the start of every fourth bar, for example D6 (86) in
            // the first.
            if (i % 4 == 0) s.Note(LongBell, i * 4, 1, Score.Chord(chords[i], 6)[0], 0.12f, pan: 0.5f);
            // The second half gains a soft kick and a shaker, from bar 8 on.
            if (i >= 8)
            {
                s.Hit(SoftKick, i * 4, 0.3f);
                for (int e = 0; e < 8; e++) s.Hit(Shaker, i * 4 + e * 0.5, e % 2 == 1 ? 0.14f : 0.08f, pan: 0.3f);
            }
        }
        return s.Render(chords.Length * 4, loop: true, MusicPeak, new Reverb(0.86f, 0.3f, 0.26f));
    }

    /// <summary>The ending's jingle, played once: a run up, two chords and a ringing tonic.</summary>
    public static float[] EndingJingle()
    {
        var s = new Score(110, seed: 505);
        // Without timing jitter the brass, drums and bass that share a beat start on the same
        // frame. Velocities still vary.
        s.Swing = 0;
        // Four quarter-beat notes fill beat 0 exactly, so the run leads straight into the first
        // brass chord on beat 1.
        s.Melody(MarimbaI, 0, "D5:.25 F#5:.25 A5:.25 D6:.25", 0.5f, pan: -0.2f);
        // The brass moves through G, A and D major, the fourth, fifth and tonic of D; the last
        // chord is held for 3.2 beats.
        foreach (var n in new[] { 67, 71, 74 }) s.Note(BrassI, 1, 0.42, n, 0.4f, pan: 0.1f);
        foreach (var n in new[] { 69, 73, 76 }) s.Note(BrassI, 1.5, 0.42, n, 0.4f, pan: 0.1f);
        foreach (var n in new[] { 62, 66, 69, 74 }) s.Note(BrassI, 2, 3.2, n, 0.42f, pan: 0.1f);
        s.Hit(Tom, 1, 0.5f); s.Hit(Tom, 1.5, 0.55f);
        s.Hit(Kick, 2, 0.7f); s.Hit(Crash, 2, 0.35f, pan: 0.2f);
        s.Melody(Glock, 2, "D6:.25 F#6:.25 A6:.25 D7:1", 0.4f, pan: 0.4f);
        s.Note(SoftBass, 2, 3.2, 38, 0.5f);
        foreach (var n in new[] { 62, 66, 69 }) s.Note(StringPad, 2, 3.0, n, 0.2f);
        // Six beats is not the final length. Without looping, Render extends the buffer to cover
        // the last ring-out and the reverb, then trims the silence at the end.
        return s.Render(6, loop: false, 0.55f, new Reverb(0.8f, 0.3f, 0.22f));
    }

    // ---------------------------------------------------------------- arrangement helpers

    /// <summary>The chords of one bar: "Bb C" is two chords of two beats.</summary>
    private static IEnumerable<(string sym, double beat, double len)> Split(string bar, int barIndex)
    {
        // Yields absolute beats: "Bb C" in bar 10 gives Bb at 40 and C at 42, two beats each. An
        // empty string yields nothing, which leaves the bar silent.
        var syms = bar.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        double len = 4.0 / syms.Length;
        for (int k = 0; k < syms.Length; k++) yield return (syms[k], barIndex * 4 + k * len, len);
    }

    /// <summary>Chord tones placed at or above <paramref name="low"/>, <paramref name="count"/> of them, closest first.</summary>
    private static int[] Voicing(string sym, int low, int count)
    {
        // Only the pitch classes matter here, so the octave passed to Chord is arbitrary.
        var pcs = Score.Chord(sym, 0).Select(n => n % 12).ToArray();
        var notes = new List<int>();
        // Walks up one semitone at a time, so the result is ascending and its lowest note need not
        // be the root. F from 55 with four notes gives 57, 60, 65, 69. Starting every chord from
        // the same floor keeps neighbouring chords in one register.
        for (int n = low; notes.Count < count; n++)
            if (pcs.Contains(n % 12)) notes.Add(n);
        return notes.ToArray();
    }

    /// <summary>An island strum: down, down-up, up, down-up; <paramref name="full"/> false keeps only the downs on 1 and 3.</summary>
    private static void Strum(Score s, int bar, string[] bars, float vel, bool full)
    {
        (double at, bool down, float acc)[] pattern = full
            ? new[] { (0.0, true, 1f), (1.0, true, 0.8f), (1.5, false, 0.6f), (2.5, false, 0.65f), (3.0, true, 0.8f), (3.5, false, 0.55f) }
            : new[] { (0.0, true, 1f), (2.0, true, 0.8f), (3.5, false, 0.5f) };
        for (int i = 0; i < bars.Length; i++)
        {
            foreach (var (sym, beat, len) in Split(bars[i], bar + i))
            {
                var voicing = Voicing(sym, 60, 4);
                for (int p = 0; p < pattern.Length; p++)
                {
                    var (at, down, acc) = pattern[p];
                    // The pattern restarts with each chord and is cut at its end: a two-beat chord
                    // keeps the full pattern's strokes at 0, 1 and 1.5.
                    if (at >= len) continue;
                    double start = beat + at;
                    // A stroke rings until the next one or the end of the chord, whichever comes
                    // first, so the pattern must stay in time order. For two beats, the stroke at
                    // 1.5 gets a gate of 0.5.
                    double next = p + 1 < pattern.Length ? Math.Min(len, pattern[p + 1].at) : len;
                    double gate = Math.Max(0.3, next - at);
                    // An up stroke takes the top three notes, highest first: for F, 72, 69, 65 out
                    // of 60, 65, 69, 72.
                    var strings = down ? voicing : voicing.Reverse().Take(3).ToArray();
                    // Each string starts 12 ms after the one before. Score counts in beats, so the
                    // delay is divided by the beat's length, giving about 0.018 beats at 92 beats
                    // a minute.
                    for (int k = 0; k < strings.Length; k++)
                        s.Note(Uke, start + k * 0.012 / s.SecondsPerBeat, gate, strings[k], vel * acc * (down ? 1f : 0.7f), pan: -0.3f + 0.1f * k);
                }
            }
        }
    }

    private static void BassIsland(Score s, int bar, string[] bars, float vel)
    {
        for (int i = 0; i < bars.Length; i++)
        {
            foreach (var (sym, beat, len) in Split(bars[i], bar + i))
            {
                var ch = Score.Chord(sym, 2);
                // Roots below D2 (38) go up an octave: C moves from 36 to 48, while D stays at 38.
                int root = ch[0] < 38 ? ch[0] + 12 : ch[0];
                if (len >= 4)
                {
                    s.Note(SoftBass, beat, 1.4, root, vel);
                    s.Note(SoftBass, beat + 1.5, 0.45, root, vel * 0.7f);
                    s.Note(SoftBass, beat + 2, 0.9, root + 7, vel * 0.85f);
                    // Beat four alternates by bar within the section: the octave in even bars, the
                    // third in odd ones. The third is 4 semitones, or 3 for a minor chord, so Dm
                    // on 38 plays 41.
                    s.Note(SoftBass, beat + 3, 0.9, root + (i % 2 == 0 ? 12 : 4 + (ch[1] - ch[0] == 3 ? -1 : 0)), vel * 0.75f);
                }
                else
                {
                    s.Note(SoftBass, beat, 1.4, root, vel);
                    // This shorter figure ends at 1.95 beats, just before the next chord of a
                    // two-chord bar.
                    s.Note(SoftBass, beat + 1.5, 0.45, root + 7, vel * 0.7f);
                }
            }
        }
    }

    private static void BassWhole(Score s, int bar, string[] bars, float vel)
    {
        for (int i = 0; i < bars.Length; i++)
            foreach (var (sym, beat, len) in Split(bars[i], bar + i))
            {
                int root = Score.Chord(sym, 2)[0];
                if (root < 38) root += 12;
                // Stopping at 95 percent leaves a small gap before the next chord: a full bar
                // holds for 3.8 beats.
                s.Note(SoftBass, beat, len * 0.95, root, vel);
            }
    }

    private static void BassOctaves(Score s, int bar, string[] bars, float vel)
    {
        for (int i = 0; i < bars.Length; i++)
            foreach (var (sym, beat, len) in Split(bars[i], bar + i))
            {
                int root = Score.Chord(sym, 2)[0];
                if (root < 38) root += 12;
                // Eighths alternate between the root and its octave. The count restarts with each
                // chord, so a chord always begins on its low, louder root.
                for (int e = 0; e < len * 2; e++)
                    s.Note(SlapBass, beat + e * 0.5, 0.35, root + (e % 2 == 1 ? 12 : 0), vel * (e % 2 == 1 ? 0.75f : 1f));
            }
    }

    /// <summary>
    /// Holds four chord tones from 55 up for the whole chord. The pan comes from the pitch modulo 3
    /// (left, centre or right), so a note common to two chords stays in its place.
    /// </summary>
    private static void PadChords(Score s, Instrument pad, int bar, string[] bars, float vel)
    {
        for (int i = 0; i < bars.Length; i++)
            foreach (var (sym, beat, len) in Split(bars[i], bar + i))
                foreach (var n in Voicing(sym, 55, 4))
                    s.Note(pad, beat, len, n, vel, pan: (n % 3 - 1) * 0.3f);
    }

    /// <summary>Broken chords: up and down the chord tones in eighths (or quarters, or sixteenths).</summary>
    private static void Arp(Score s, Instrument inst, int bar, string[] bars, float vel, int octave, float pan,
        bool eighths, bool sixteenths = false)
    {
        double step = sixteenths ? 0.25 : eighths ? 0.5 : 1.0;
        // Indexes into the four chord tones, one cycle per eight steps. It restarts with each
        // chord, so two beats of eighths play only the first four, a plain climb.
        int[] order = { 0, 1, 2, 3, 2, 1, 2, 3 };
        for (int i = 0; i < bars.Length; i++)
            foreach (var (sym, beat, len) in Split(bars[i], bar + i))
            {
                // The floor is five semitones below the C of the octave. For octave 5 that is 67,
                // and F gives 69, 72, 77, 81, starting on its third.
                var tones = Voicing(sym, 12 * (octave + 1) - 5, 4);
                int steps = (int)Math.Round(len / step);
                for (int k = 0; k < steps; k++)
                {
                    int n = tones[order[k % order.Length] % tones.Length];
                    // Accents the notes that fall on a beat: every second eighth or every fourth
                    // sixteenth. With quarters the divisor is 1, so all are accented.
                    float accent = k % (int)Math.Max(1, 1 / step) == 0 ? 1f : 0.75f;
                    // The gate is longer than the step, so neighbouring notes overlap.
                    s.Note(inst, beat + k * step, step * 1.6, n, vel * accent, pan);
                }
            }
    }

    /// <summary>
    /// Takes a number of bars rather than chords. A kick level of 0 leaves the kick out and keeps
    /// the shaker.
    /// </summary>
    private static void ShakerKick(Score s, int bar, int bars, float shaker, float kick)
    {
        for (int i = 0; i < bars; i++)
        {
            double b0 = (bar + i) * 4;
            // The off-beat eighths are the loud ones; those on the beat get 60 percent.
            for (int e = 0; e < 8; e++) s.Hit(Shaker, b0 + e * 0.5, shaker * (e % 2 == 1 ? 1f : 0.6f), pan: 0.35f);
            if (kick > 0)
            {
                s.Hit(SoftKick, b0, kick);
                s.Hit(SoftKick, b0 + 2.5, kick * 0.7f);
            }
        }
    }

    private static void Woodblocks(Score s, int bar, int bars, float vel)
    {
        for (int i = 0; i < bars; i++)
        {
            double b0 = (bar + i) * 4;
            s.Hit(Block, b0 + 1.5, vel, pan: -0.45f, hz: 1150);
            s.Hit(Block, b0 + 3, vel * 0.8f, pan: -0.45f, hz: 900);
        }
    }

    private static void Congas(Score s, int bar, int bars, float vel)
    {
        for (int i = 0; i < bars; i++)
        {
            double b0 = (bar + i) * 4;
            s.Hit(Conga, b0 + 1, vel, pan: 0.45f, hz: 220);
            s.Hit(Conga, b0 + 1.5, vel * 0.7f, pan: 0.45f, hz: 220);
            s.Hit(Conga, b0 + 3, vel, pan: 0.45f, hz: 165);
            // The extra hit in every second bar makes this a two-bar pattern.
            if (i % 2 == 1) s.Hit(Conga, b0 + 3.5, vel * 0.7f, pan: 0.45f, hz: 220);
        }
    }

    private static void DanceBeat(Score s, int bar, int bars, bool fillAtEnd)
    {
        for (int i = 0; i < bars; i++)
        {
            double b0 = (bar + i) * 4;
            bool last = fillAtEnd && i == bars - 1;
            for (int q = 0; q < 4; q++) s.Hit(Kick, b0 + q, 0.7f);
            s.Hit(Clap, b0 + 1, 0.45f, pan: -0.1f);
            s.Hit(Clap, b0 + 3, 0.45f, pan: -0.1f);
            // The open hats fall halfway between the kicks.
            for (int e = 0; e < 4; e++) s.Hit(HatO, b0 + e + 0.5, 0.42f, pan: 0.3f);
            for (int x = 0; x < 16; x++) s.Hit(Tamb, b0 + x * 0.25, x % 2 == 0 ? 0.18f : 0.3f, pan: -0.4f);
            if (last)
            {
                // Eight sixteenths fill the last two beats, rising from 0.25 to 0.53 to lead into
                // the next section. The congas are left out of this bar.
                for (int x = 0; x < 8; x++) s.Hit(Snare, b0 + 2 + x * 0.25, 0.25f + 0.04f * x, pan: 0.05f);
            }
            else
            {
                s.Hit(Conga, b0 + 2.75, 0.2f, pan: 0.5f, hz: 240);
                s.Hit(Conga, b0 + 3.5, 0.18f, pan: 0.5f, hz: 180);
            }
        }
    }

    /// <summary>Brass stabs on the off-beats of two and four.</summary>
    private static void Stabs(Score s, int bar, string[] bars, float vel)
    {
        for (int i = 0; i < bars.Length; i++)
            foreach (var (sym, beat, len) in Split(bars[i], bar + i))
            {
                var v = Voicing(sym, 62, 3);
                foreach (var off in new[] { 1.5, 3.5 })
                {
                    // A full bar gets both stabs. A two-beat chord gets only the one at 1.5; for
                    // the bar's second chord that lands at 3.5, so the rhythm is the same either
                    // way.
                    if (off >= len && len < 4) continue;
                    foreach (var n in v) s.Note(BrassI, beat + off, 0.3, n, vel, pan: -0.2f);
                }
            }
    }

    // ---------------------------------------------------------------- shared with the effects

    internal static Instrument KalimbaVoice => KalimbaI;
    /// <summary>
    /// Returns the instance the pieces themselves play, so changing an instrument's settings above
    /// also changes the sounds made through these properties.
    /// </summary>
    internal static Instrument MarimbaVoice => MarimbaI;
    internal static Instrument GlockVoice => Glock;
    internal static Instrument BellVoice => LongBell;
    internal static Instrument BrassVoice => BrassI;
    internal static Instrument SteelVoice => Steel;
    /// <summary>
    /// This is the pad of the island and the opening; the strings of the ending are not handed out.
    /// </summary>
    internal static Instrument PadVoice => WarmPad;
    internal static Instrument FluteVoice => FluteI;
    internal static Instrument BassVoice => SoftBass;
    internal static Instrument ShakerVoice => Shaker;
    internal static Instrument SoftKickVoice => SoftKick;
    internal static Instrument KickVoice => Kick;
    internal static Instrument CrashVoice => Crash;
    internal static Instrument SnareVoice => Snare;
    internal static Instrument TomVoice => Tom;
    internal static Instrument TambVoice => Tamb;
}
