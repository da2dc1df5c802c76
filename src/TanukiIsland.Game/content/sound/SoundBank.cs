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

    // The cue table. Every effect and music the game plays is here, each by its name in CuePath (which
    // says what it is for); "SE/se_005" is played nowhere in the game and is left out. Lengths are the
    // clips' lengths in seconds, so that a run without audio still knows when a one-shot ends (a test
    // keeps them true).
    private static readonly Entry[] Table =
    {
        Se(CuePath.Button, 0.13, Effects.Button, CueRole.Feedback),
        Se(CuePath.Coins, 0.55, Effects.Coins, CueRole.Reward),
        Se(CuePath.BalloonPop, 1.7, Effects.PopAndFall, CueRole.Feedback),
        Se(CuePath.BundleLands, 0.5, Effects.Thud, CueRole.Feedback),
        Se(CuePath.GoldLeaf, 1.8, Effects.GoldLeaf, CueRole.Reward),
        Stereo(CuePath.FeverResult, 4.0, Effects.ResultLoop, CueRole.Bed, loop: true, at: 0.5f),
        Stereo(CuePath.Reward, 3.65, Effects.RewardJingle, CueRole.Reward),
        Stereo(CuePath.FeverStart, 3.95, Effects.FeverFanfare, CueRole.Stinger),
        Se(CuePath.LevelUp, 1.1, Effects.LevelUp, CueRole.Reward),
        Se(CuePath.FeverBonus, 1.3, Effects.Bonus, CueRole.Reward),
        Se(CuePath.Pickup, 0.2, Effects.Pickup, CueRole.Feedback, at: 0.3f),
        Se(CuePath.Pair, 0.8, Effects.Pair, CueRole.Reward),
        Stereo(CuePath.FeverEnd, 4.05, Effects.FeverEnd, CueRole.Stinger),
        Se(CuePath.Waves, 3.0, Effects.Wave, CueRole.Story),
        Se(CuePath.Glitter, 1.5, Effects.Glitter, CueRole.Story),
        Se(CuePath.FireShort, 0.95, Effects.FireShort, CueRole.Story),
        Se(CuePath.Roast, 1.4, Effects.Roast, CueRole.Feedback, at: 0.3f),
        Se(CuePath.Appear, 1.0, Effects.Appear, CueRole.Reward),
        Se(CuePath.Point, 0.25, Effects.Point, CueRole.Story),
        Se(CuePath.Swoop, 0.32, Effects.Swoop, CueRole.Story),
        Se(CuePath.Awareness, 0.55, Effects.Awareness, CueRole.Story),
        Se(CuePath.Munch, 0.9, Effects.Munch, CueRole.Feedback),
        Se(CuePath.Excitement, 0.9, Effects.Excitement, CueRole.Story),
        Se(CuePath.Release, 0.6, Effects.Release, CueRole.Feedback, at: 0.6f),
        Se(CuePath.Puff, 0.55, Effects.Puff, CueRole.Feedback),
        Se(CuePath.FireLong, 2.7, Effects.FireLong, CueRole.Story),
        Se(CuePath.Notice, 0.5, Effects.Notice, CueRole.Story),
        Se(CuePath.Tremble, 0.85, Effects.Tremble, CueRole.Story),
        Se(CuePath.Surprise, 0.55, Effects.Surprise, CueRole.Story),
        Se(CuePath.Vigour, 0.6, Effects.Vigour, CueRole.Story),
        Se(CuePath.Withdraw, 0.75, Effects.Withdraw, CueRole.Story),
        Se(CuePath.GrassShort, 0.45, () => Effects.Grass(0.4, 331), CueRole.Story),
        Se(CuePath.Splash, 0.85, Effects.Splash, CueRole.Story),
        Se(CuePath.Board, 0.45, Effects.Board, CueRole.Story),
        Se(CuePath.Wavelets, 2.5, Effects.Wavelets, CueRole.Story),
        Se(CuePath.Hold, 0.4, Effects.Hold, CueRole.Story),
        Se(CuePath.SandStep1, 0.2, () => Effects.SandStep(1800f, 0.12, 381), CueRole.Story),
        Se(CuePath.SandStep2, 0.25, () => Effects.SandStep(1350f, 0.16, 391), CueRole.Story),
        Se(CuePath.SandLanding, 0.55, Effects.SandLanding, CueRole.Story),
        Stereo(CuePath.Reunion, 3.9, Effects.Reunion, CueRole.Story),
        Se(CuePath.GrassLong, 1.35, () => Effects.Grass(1.3, 421), CueRole.Story),
        Bgm(CuePath.IslandMusic, 146.09, Music.Island, CueRole.Bed, loop: true),
        Bgm(CuePath.OpeningMusic, 38.4, Music.Opening, CueRole.Bed, loop: true),
        Bgm(CuePath.FeverMusic, 51.89, Music.Fever, CueRole.Bed, loop: true),
        Bgm(CuePath.EndingMusic, 50.53, Music.Ending, CueRole.Bed, loop: true),
        Bgm(CuePath.EndingJingle, 4.65, Music.EndingJingle, CueRole.Stinger, loop: false),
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
