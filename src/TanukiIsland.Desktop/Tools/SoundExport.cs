using System.Globalization;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using TanukiIsland.Game.Content.Sound;

namespace TanukiIsland.Desktop.Tools;

/// <summary>
/// <c>--export-sounds DIR</c>: makes every sound cue the game registers and writes it as a 16-bit WAV file
/// ("SE/se_001" → DIR/SE/se_001.wav), and a table of their levels beside them (DIR/levels.tsv): peak,
/// integrated loudness of the file, and loudness as the game plays it, so a change to the mix shows at once.
/// </summary>
public static class SoundExport
{
    public const string LevelsFile = "levels.tsv";

    private static string Db(double v) => double.IsFinite(v) ? v.ToString("0.0", CultureInfo.InvariantCulture) : "-inf";

    /// <summary>One row of the levels table; a cue outside the mix table has no role, play volume or target.</summary>
    internal static string LevelRow(string path, SoundClip clip, SoundBank.MixEntry? mix)
    {
        double lufs = Loudness.Integrated(clip);
        string seconds = clip.Seconds.ToString("0.000", CultureInfo.InvariantCulture);
        if (mix is not { } m)
            return string.Join('\t', path, "-", clip.Channels, seconds, Db(Loudness.PeakDb(clip)), Db(lufs), "-", "-", "-");
        return string.Join('\t', path, m.Role.ToString().ToLowerInvariant(), clip.Channels, seconds, Db(Loudness.PeakDb(clip)), Db(lufs),
            m.Volume.ToString("0.##", CultureInfo.InvariantCulture), Db(lufs + 20 * Math.Log10(m.Volume)), Db(Mix.Target(m.Role)));
    }

    public static int Run(DesktopOptions options, string outputDir, TextWriter output)
    {
        // The game boots on a throw-away data folder: exporting must not touch the player's files.
        var scratch = Path.Combine(Path.GetTempPath(), "tanuki-export-" + Environment.ProcessId);
        Directory.CreateDirectory(scratch);
        try
        {
            var host = new EngineHost(new HeadlessHost(scratch, new SystemClock()));
            GameEntry.Boot(host, new GameLaunchOptions { Seed = options.Seed, SettingsFile = options.SettingsFile });
            var root = Path.GetFullPath(outputDir);
            Directory.CreateDirectory(root);
            int written = 0, failed = 0;
            var mix = SoundBank.MixTable.ToDictionary(m => m.Path);
            var levels = new System.Text.StringBuilder("cue\trole\tchannels\tseconds\tpeak_dbfs\tlufs\tplay_volume\tlufs_as_played\ttarget_lufs\n");
            foreach (var path in AudioManager.CuePaths.ToArray())
            {
                var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
                if (segments.Length == 0 || segments.Any(s => s is "." or ".." || s.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0))
                {
                    Console.Error.WriteLine($"skipping the cue \"{path}\": not a usable file name");
                    failed++;
                    continue;
                }
                var clip = AudioManager.GetCue(path)?.Load();
                if (clip == null) { failed++; continue; }
                var file = Path.Combine(root, Path.Combine(segments) + ".wav");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                Wav.Write(file, clip);
                written++;
                levels.Append(LevelRow(path, clip, mix.TryGetValue(path, out var m) ? m : null)).Append('\n');
            }
            File.WriteAllText(Path.Combine(root, LevelsFile), levels.ToString());
            output.WriteLine($"wrote {written} sound(s) and {LevelsFile} to {root}" + (failed > 0 ? $"; {failed} could not be made" : ""));
            return failed > 0 ? 1 : 0;
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
