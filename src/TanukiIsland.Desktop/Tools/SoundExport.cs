using TanukiIsland.Engine;
using TanukiIsland.Game;
using TanukiIsland.Game.Content.Sound;

namespace TanukiIsland.Desktop.Tools;

/// <summary><c>--export-sounds DIR</c>: makes every sound cue the game registers and writes it as a 16-bit WAV file ("SE/se_001" → DIR/SE/se_001.wav).</summary>
public static class SoundExport
{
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
            }
            output.WriteLine($"wrote {written} sound(s) to {root}" + (failed > 0 ? $"; {failed} could not be made" : ""));
            return failed > 0 ? 1 : 0;
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
