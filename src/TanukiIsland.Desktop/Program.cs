using TanukiIsland.Desktop.Text;
using TanukiIsland.Engine.Runner;
using TanukiIsland.Game;
using TanukiIsland.Game.Autoplay;
using TanukiIsland.Desktop.Tools;
using TanukiIsland.Desktop.Window;

namespace TanukiIsland.Desktop
{
    /// <summary>The executable: reads the command line and runs the window, the headless runner or a tool.</summary>
    public static class Program
    {
        public const string Name = "TanukiIsland.Desktop";

        public static int Main(string[] args)
        {
            StartupTimeline.Begin();
            // Before any other thread of the game's runs: it changes the process's environment.
            ComposeTable.SkipForThisProcess();
            try { return Run(args); }
            finally { StartupWarmUp.WaitToEnd(); }
        }

        private static int Run(string[] args)
        {
            if (!CommandLine.TryParse(args, out var options, out var error))
            {
                Console.Error.WriteLine($"{Name}: {error}");
                Console.Error.WriteLine();
                Console.Error.WriteLine(CommandLine.Usage);
                return 2;
            }
            StartupTimeline.Mark("command line read");
            if (options.Help)
            {
                Console.WriteLine(CommandLine.Usage);
                return 0;
            }
            if (options.Version)
            {
                Console.WriteLine(AppVersion.Line);
                return 0;
            }
            if (options.ExportIconDir != null) return IconExport.Run(options.ExportIconDir, Console.Out, Console.Error);
            if (!options.Headless && options.ExportSoundsDir == null) StartupWarmUp.Start(network: !options.Offline);

            // --font wins over the fontPath setting (which the window reads from settings.json).
            FontLocator.OverrideFontPath = options.FontPath;

            if (options.Headless && options.AutoplayHours is { } hours) return RunAutoplay(options, hours);
            if (options.Headless)
            {
                // A scripted run on a folder of its own (none given) shares it with nobody.
                if (string.IsNullOrEmpty(options.DataDir)) return RunHeadless(options);
                using var held = HoldDataFolder(options.DataDir);
                return held == null ? 1 : RunHeadless(options);
            }

            var dataDir = DataFolders.Prepare(options.DataDir, out var folderError);
            if (dataDir == null)
            {
                Console.Error.WriteLine(folderError);
                return 1;
            }

            StartupTimeline.Mark("data folder ready");
            if (options.ExportSoundsDir != null) return SoundExport.Run(options, options.ExportSoundsDir, Console.Out);

            bool display = HasDisplay(out var noDisplay);
            if (options.Bench)
            {
                if (!display) Console.Error.WriteLine(noDisplay);
                return Benchmark.Run(options, display, Console.Out);
            }
            if (!display)
            {
                Console.Error.WriteLine(noDisplay);
                return 1;
            }
            using var folder = HoldDataFolder(dataDir);
            if (folder == null) return 1;
            StartupTimeline.Mark("data folder held");
            return GameWindow.Run(options, dataDir);
        }

        /// <summary>
        /// Holds the data folder for the rest of the process (the runner's restarts included), or
        /// says in one sentence why not and returns null: then nothing in the folder is touched.
        /// </summary>
        private static DataFolderLock? HoldDataFolder(string dataDir)
        {
            var held = DataFolderLock.TryAcquire(dataDir, out var error);
            if (held == null) Console.Error.WriteLine(error);
            return held;
        }

        /// <summary>The game without a window, driven by a script (design of the runner: exit 0 ran, 1 a check failed, 2 a bad script).</summary>
        private static int RunHeadless(DesktopOptions options)
        {
            GameRunner.Install();
            return HeadlessRunner.Run(new RunnerOptions
            {
                ScriptPath = options.Script!,
                DataDir = options.DataDir ?? "",
                SettingsFile = options.SettingsFile,
                Seed = options.Seed ?? 0,
                Clock = options.Clock,
                Offline = options.Offline,
                AdsFail = options.AdsFail,
            }, Console.Out);
        }

        /// <summary>The game played by the autoplayer without a window; the report goes to the standard output (exit 0 every rule held, 1 one broke).</summary>
        private static int RunAutoplay(DesktopOptions options, double hours)
        {
            var report = Autoplayer.Run(new AutoplayOptions
            {
                Hours = hours,
                Seed = options.Seed ?? 1,
                DataDir = options.DataDir,
                Start = options.Clock ?? new DateTime(2026, 12, 22, 9, 0, 0),
                Progress = Console.Error,
                Trace = Environment.GetEnvironmentVariable("TANUKI_AUTOPLAY_TRACE") == "1" ? Console.Error : null,
            });
            Console.Out.Write(report.Format());
            return report.Ok ? 0 : 1;
        }

        /// <summary>On Linux and the BSDs a window needs an X11 or Wayland display; elsewhere there is always one.</summary>
        public static bool HasDisplay(out string? message)
        {
            message = null;
            if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
            message = "No display found (DISPLAY and WAYLAND_DISPLAY are not set): run the game on a desktop, under Xvfb, or with --headless --script FILE.";
            return false;
        }
    }
}
