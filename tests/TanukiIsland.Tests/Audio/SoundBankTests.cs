/*
 * Checks the sound bank from registration to export. GamePaths is the expected list: the
 * registered cues must match it, and each path in it becomes a theory case whose clip is
 * synthesised and checked for level, length, looping and quiet ends. Loops get a further test of
 * the join from last frame to first. The export test reads the written WAV files back byte by byte
 * against the same clips.
 */
using TanukiIsland.Engine;
using TanukiIsland.Game.Content.Sound;
using Xunit;

namespace TanukiIsland.Tests.Audio;

/// <summary>
/// AudioManager is static, and xunit runs the classes of one collection one after another, so
/// swapping its output here does not collide with the other classes in "Audio".
/// </summary>
[Collection("Audio")]
public sealed class SoundBankTests
{
    /// <summary>Every cue the game plays: all effects but se_005, which nothing plays, and the five pieces of music.</summary>
    private static readonly string[] GamePaths = Enumerable.Range(1, 42).Where(i => i != 5).Select(i => $"SE/se_{i:000}")
        .Concat(Enumerable.Range(1, 5).Select(i => $"BGM/bgm_{i:000}")).ToArray();

    public static TheoryData<string> GameCues() => new(GamePaths);

    [Fact]
    public void EveryCueTheGamePlaysIsRegistered()
    {
        var expected = GamePaths;
        // Both sides are sorted, so the order of the table is free, but a missing, extra or
        // repeated path fails.
        Assert.Equal(expected.OrderBy(p => p), SoundBank.AllCuePaths.OrderBy(p => p));

        // The output is shared state: it is kept here and put back in the finally block, even when
        // an assertion throws.
        var output = AudioManager.Output;
        AudioManager.SetOutput(new RecordingAudioOutput()); // no samples: registering must not start synthesis here
        try
        {
            // Cues left by earlier tests would make HasCue true without RegisterAll having done
            // anything.
            AudioManager.ClearCues();
            SoundBank.RegisterAll();
            Assert.All(expected, p => Assert.True(AudioManager.HasCue(p), p));
            // The registered lengths let a run without audio end one-shots on time: they must match the clips.
            Assert.All(expected, p => Assert.InRange(AudioManager.GetCue(p)!.Seconds - SoundBank.Synthesize(p).Seconds, -0.05, 0.05));
        }
        finally
        {
            AudioManager.ClearCues();
            AudioManager.SetOutput(output);
        }
    }

    [Theory]
    [MemberData(nameof(GameCues))]
    public void EveryCueSynthesisesAnAudibleUnclippedClipOfSensibleLength(string path)
    {
        var clip = SoundBank.Synthesize(path);
        Assert.Equal(SoundClip.DefaultSampleRate, clip.SampleRate);
        Assert.All(clip.ToFloats(), s => Assert.True(float.IsFinite(s)));
        // Levels come from the mix (loudness by role), not from peak normalisation: quiet beds peak near 0.11.
        Assert.InRange(clip.Peak(), 0.05f, Mix.Ceiling + 0.001f);
        Assert.True(clip.Rms() > 0.02f, $"rms {clip.Rms()}");

        bool music = path.StartsWith("BGM/", StringComparison.Ordinal);
        bool once = path == "BGM/bgm_005";
        if (music && !once) Assert.InRange(clip.Seconds, 30, 240);
        else if (once) Assert.InRange(clip.Seconds, 2, 10);
        else Assert.InRange(clip.Seconds, 0.08, 5);

        // && binds before ||, so the loops are the music except bgm_005, plus the one effect
        // se_007.
        Assert.Equal(music && !once || path == "SE/se_007", clip.Loop);
        if (!clip.Loop)
        {
            // One-shots begin and end at silence, so starting or ending them never clicks.
            Assert.True(MathF.Abs(clip.Sample(0)) < 0.01f);
            Assert.True(MathF.Abs(clip.Sample(clip.Pcm.Length - 1)) < 0.01f);
        }
    }

    [Theory]
    [InlineData("BGM/bgm_001")]
    [InlineData("BGM/bgm_002")]
    [InlineData("BGM/bgm_003")]
    [InlineData("BGM/bgm_004")]
    [InlineData("SE/se_007")]
    public void ALoopsEndJoinsItsStart(string path)
    {
        var clip = SoundBank.Synthesize(path);
        var s = clip.ToFloats();
        int ch = clip.Channels, frames = clip.Frames;
        double meanStep = 0;
        // Samples are interleaved, so the neighbour in the same channel lies ch places back.
        for (int i = ch; i < s.Length; i++) meanStep += Math.Abs(s[i] - s[i - ch]);
        meanStep /= s.Length - ch;
        for (int c = 0; c < ch; c++)
        {
            float join = MathF.Abs(s[c] - s[(frames - 1) * ch + c]);
            // The step from the last frame to the first may be up to four times the clip's usual
            // step. The small constant keeps very smooth clips from failing on rounding.
            Assert.True(join < 4 * meanStep + 1e-3, $"channel {c}: join {join}, mean step {meanStep}");
        }
        // The level runs on across the join: the last and first tenths of a second are alike in loudness.
        Assert.InRange(Rms(s, 0, 4410 * ch) / Math.Max(1e-6, Rms(s, s.Length - 4410 * ch, s.Length)), 0.25, 4);
    }

    /// <summary>
    /// Takes the samples from the first index up to but not including the second; the range must
    /// not be empty.
    /// </summary>
    private static double Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += s[i] * (double)s[i];
        return Math.Sqrt(sum / (to - from));
    }

    [Fact]
    public void ExportWritesEveryCueAsA16BitWav()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tanuki-wav-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = SoundBank.ExportWavs(dir);
            Assert.Equal(SoundBank.AllCuePaths.Count, files.Count);
            Assert.Contains(files, f => Path.GetFileName(f) == "se_001.wav");
            Assert.Contains(files, f => Path.GetFileName(f) == "bgm_005.wav");
            // Zip pairs by position, so ExportWavs must return its files in the order of
            // AllCuePaths. Zip also stops at the shorter list, which is why the counts are
            // compared first.
            foreach (var (file, path) in files.Zip(SoundBank.AllCuePaths))
            {
                var clip = SoundBank.Synthesize(path);
                // Closed at the end of each round, so no file is still open when the finally block
                // deletes the folder.
                using var r = new BinaryReader(File.OpenRead(file));
                Assert.Equal("RIFF", new string(r.ReadChars(4)));
                r.ReadInt32();
                Assert.Equal("WAVEfmt ", new string(r.ReadChars(8)));
                // A 16-byte format block with tag 1 is plain PCM. The reads without an assertion
                // only step over the sizes and rates between the checked fields.
                Assert.Equal(16, r.ReadInt32());
                Assert.Equal(1, r.ReadInt16());
                Assert.Equal(clip.Channels, r.ReadInt16());
                Assert.Equal(44100, r.ReadInt32());
                r.ReadInt32();
                r.ReadInt16();
                Assert.Equal(16, r.ReadInt16());
                Assert.Equal("data", new string(r.ReadChars(4)));
                Assert.Equal(clip.Pcm.Length * 2, r.ReadInt32());
                // A 44-byte header, two bytes per sample and nothing after them: 44100 samples
                // make 88244 bytes.
                Assert.Equal(44 + clip.Pcm.Length * 2, new FileInfo(file).Length);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
