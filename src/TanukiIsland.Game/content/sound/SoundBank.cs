using TanukiIsland.Engine;

namespace TanukiIsland.Game.Content.Sound;

/// <summary>
/// Every cue the game plays, made by our own synthesis code, and their registration with the audio manager.
/// A clip is made once per process and kept, however often the cues are registered.
/// </summary>
public static class SoundBank
{
    private sealed record Entry(string Path, float Seconds, bool Loop, int Channels, Func<float[]> Make, CueRole Role, float Volume)
    {
        public Lazy<SoundClip> Clip { get; } = new(() => new SoundClip(Leveled(Make(), Channels, Role, Volume), Channels, Loop), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    private static float[] Leveled(float[] samples, int channels, CueRole role, float volume)
    {
        Mix.Level(samples, channels, Mix.Target(role), volume);
        return samples;
    }

    // The cue table. Every effect and music the game plays is here; "SE/se_005" is played nowhere
    // in the game and is left out. Lengths are the clips' lengths in seconds, so that a run
    // without audio still knows when a one-shot ends (a test keeps them true).
    private static readonly Entry[] Table =
    {
        Se("SE/se_001", 0.13, Effects.Button, CueRole.Feedback),          // button press
        Se("SE/se_002", 0.55, Effects.Coins, CueRole.Reward),           // coins paid
        Se("SE/se_003", 1.7, Effects.PopAndFall, CueRole.Feedback),       // balloon tapped, bundle falling (stopped on landing)
        Se("SE/se_004", 0.5, Effects.Thud, CueRole.Feedback),             // bundle lands
        Se("SE/se_006", 1.8, Effects.GoldLeaf, CueRole.Reward),         // gold leaf taken
        Stereo("SE/se_007", 4.0, Effects.ResultLoop, CueRole.Bed, loop: true, at: 0.5f), // fever result, looping under the count
        Stereo("SE/se_008", 3.65, Effects.RewardJingle, CueRole.Reward), // reward: invitation, level-up, item
        Stereo("SE/se_009", 3.95, Effects.FeverFanfare, CueRole.Stinger), // fever starts
        Se("SE/se_010", 1.1, Effects.LevelUp, CueRole.Reward),          // spawn and fever levels rise
        Se("SE/se_011", 1.3, Effects.Bonus, CueRole.Reward),            // fever bonus and total
        Se("SE/se_012", 0.2, Effects.Pickup, CueRole.Feedback, at: 0.3f),           // tanuki lifted or collected
        Se("SE/se_013", 0.8, Effects.Pair, CueRole.Reward),             // a pair collected
        Stereo("SE/se_014", 4.05, Effects.FeverEnd, CueRole.Stinger),     // fever over
        Se("SE/se_015", 3.0, Effects.Wave, CueRole.Story),             // opening: waves
        Se("SE/se_016", 1.5, Effects.Glitter, CueRole.Story),          // opening: glitter
        Se("SE/se_017", 0.95, Effects.FireShort, CueRole.Story),       // opening: a short fire
        Se("SE/se_018", 1.4, Effects.Roast, CueRole.Feedback, at: 0.3f),            // roasting; opening: heating
        Se("SE/se_019", 1.0, Effects.Appear, CueRole.Reward),           // opening: appearance; a newly invited tanuki
        Se("SE/se_020", 0.25, Effects.Point, CueRole.Story),           // opening: pointing
        Se("SE/se_021", 0.32, Effects.Swoop, CueRole.Story),           // opening: taking; ending: jumps
        Se("SE/se_022", 0.55, Effects.Awareness, CueRole.Story),       // opening: noticing
        Se("SE/se_023", 0.9, Effects.Munch, CueRole.Feedback),            // eating; opening: eating
        Se("SE/se_024", 0.9, Effects.Excitement, CueRole.Story),       // opening: excitement
        Se("SE/se_025", 0.6, Effects.Release, CueRole.Feedback, at: 0.6f),          // release, meal finished; opening: a sigh
        Se("SE/se_026", 0.55, Effects.Puff, CueRole.Feedback),            // a tanuki leaves; opening: disappearance
        Se("SE/se_027", 2.7, Effects.FireLong, CueRole.Story),         // opening and ending: a long fire
        Se("SE/se_028", 0.5, Effects.Notice, CueRole.Story),           // ending: noticing
        Se("SE/se_029", 0.85, Effects.Tremble, CueRole.Story),         // ending: trembling
        Se("SE/se_030", 0.55, Effects.Surprise, CueRole.Story),        // ending: surprise
        Se("SE/se_031", 0.6, Effects.Vigour, CueRole.Story),           // ending: vigour
        Se("SE/se_032", 0.75, Effects.Withdraw, CueRole.Story),        // ending: withdrawal
        Se("SE/se_033", 0.45, () => Effects.Grass(0.4, 331), CueRole.Story),  // ending: grass, short
        Se("SE/se_034", 0.85, Effects.Splash, CueRole.Story),          // ending: splash
        Se("SE/se_035", 0.45, Effects.Board, CueRole.Story),           // ending: a board
        Se("SE/se_036", 2.5, Effects.Wavelets, CueRole.Story),         // ending: wavelets
        Se("SE/se_037", 0.4, Effects.Hold, CueRole.Story),             // ending: holding
        Se("SE/se_038", 0.2, () => Effects.SandStep(1800f, 0.12, 381), CueRole.Story), // ending: sand, first step
        Se("SE/se_039", 0.25, () => Effects.SandStep(1350f, 0.16, 391), CueRole.Story), // ending: sand, second step
        Se("SE/se_040", 0.55, Effects.SandLanding, CueRole.Story),     // ending: landing
        Stereo("SE/se_041", 3.9, Effects.Reunion, CueRole.Story),      // ending: reunion
        Se("SE/se_042", 1.35, () => Effects.Grass(1.3, 421), CueRole.Story),   // ending: grass, long
        Bgm("BGM/bgm_001", 146.09, Music.Island, CueRole.Bed, loop: true),      // the island
        Bgm("BGM/bgm_003", 38.4, Music.Opening, CueRole.Bed, loop: true),      // the opening
        Bgm("BGM/bgm_002", 51.89, Music.Fever, CueRole.Bed, loop: true),        // fever time
        Bgm("BGM/bgm_004", 50.53, Music.Ending, CueRole.Bed, loop: true),       // the ending
        Bgm("BGM/bgm_005", 4.65, Music.EndingJingle, CueRole.Stinger, loop: false), // the ending's jingle, once
    };

    // role: what the cue does in the mix; at: the volume the game plays it with (where it plays it with
    // several, the one of its usual place), which its level makes up for.
    private static Entry Se(string path, double seconds, Func<float[]> make, CueRole role, float at = 1f)
        => new(path, (float)seconds, false, 1, make, role, at);
    private static Entry Stereo(string path, double seconds, Func<float[]> make, CueRole role, bool loop = false, float at = 1f)
        => new(path, (float)seconds, loop, 2, make, role, at);
    private static Entry Bgm(string path, double seconds, Func<float[]> make, CueRole role, bool loop)
        => new(path, (float)seconds, loop, 2, make, role, 1f);

    /// <summary>A cue's place in the mix: its role and the volume the game plays it with.</summary>
    public readonly record struct MixEntry(string Path, CueRole Role, float Volume);

    /// <summary>Every cue's place in the mix, in table order.</summary>
    public static IReadOnlyList<MixEntry> MixTable { get; } = Table.Select(e => new MixEntry(e.Path, e.Role, e.Volume)).ToArray();

    /// <summary>Every cue path, effects first.</summary>
    public static IReadOnlyList<string> AllCuePaths { get; } = Table.Select(e => e.Path).ToArray();

    /// <summary>Registers every cue with the audio manager and starts making the clips in the background.</summary>
    public static void RegisterAll()
    {
        foreach (var e in Table)
        {
            var entry = e;
            AudioManager.RegisterCue(entry.Path, () => entry.Clip.Value, entry.Seconds);
        }
        AudioManager.PrepareInBackground();
    }

    /// <summary>The clip of a cue, made now on this thread if it is not made yet.</summary>
    public static SoundClip Synthesize(string path)
    {
        foreach (var e in Table) if (e.Path == path) return e.Clip.Value;
        throw new ArgumentException($"no cue \"{path}\"", nameof(path));
    }

    /// <summary>Makes a cue's samples afresh, bypassing the kept clip (measurements).</summary>
    internal static float[] Render(string path) => Table.First(e => e.Path == path).Make();

    /// <summary>A cue's samples afresh, at the level the mix gives it.</summary>
    internal static float[] RenderLeveled(string path)
    {
        var e = Table.First(x => x.Path == path);
        return Leveled(e.Make(), e.Channels, e.Role, e.Volume);
    }

    /// <summary>
    /// Writes every cue as a 16-bit WAV file into <paramref name="folder"/> ("se_001.wav", "bgm_001.wav", …)
    /// and returns the files written.
    /// </summary>
    public static IReadOnlyList<string> ExportWavs(string folder)
    {
        Directory.CreateDirectory(folder);
        var files = new string[Table.Length];
        Parallel.For(0, Table.Length, i =>
        {
            var e = Table[i];
            var file = System.IO.Path.Combine(folder, e.Path[(e.Path.IndexOf('/') + 1)..] + ".wav");
            Wav.Write(file, e.Clip.Value);
            files[i] = file;
        });
        return files;
    }
}
