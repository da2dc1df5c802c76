/*
 * Turns the argument array into a DesktopOptions that Program uses to pick a window, a headless
 * run, an export, a benchmark, or printed help or version text. TryParse makes one pass that reads
 * each option and checks its value, then a second set of checks on how the options combine, so the
 * order of the arguments does not matter for those. It stops at the first problem with a one-line
 * error, which Program prints with the usage before exiting with 2. AppVersion is separate: it
 * reads the version text from the assembly once for the --version line.
 */
using System.Globalization;
using System.Reflection;

namespace TanukiIsland.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Null means the option was not given, which is why the valued options are nullable: a default
    /// can then be chosen where the value is used.
    /// </summary>
    public int? Width { get; set; }
    public int? Height { get; set; }
    public bool Fullscreen { get; set; }
    public string? DataDir { get; set; }
    public string? SettingsFile { get; set; }
    /// <summary>
    /// Any int, negative ones included. When it is null, a scripted run uses 0 and an autoplay run
    /// uses 1.
    /// </summary>
    public int? Seed { get; set; }
    public bool Offline { get; set; }
    public bool AdsFail { get; set; }
    public bool Headless { get; set; }
    public string? Script { get; set; }
    /// <summary>
    /// Being non-null is also what selects autoplay over a script in a headless run.
    /// </summary>
    public double? AutoplayHours { get; set; }
    /// <summary>
    /// Accepted only with --headless; an autoplay run takes it as its start time.
    /// </summary>
    public DateTime? Clock { get; set; }
    public string? ExportSoundsDir { get; set; }
    public string? ExportIconDir { get; set; }
    public bool Version { get; set; }
    public bool Bench { get; set; }
    public bool Help { get; set; }
    public string? FontPath { get; set; }
}

/// <summary>Parses the command line. Every error is one line for the user; the caller prints the usage with it.</summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand, not derived from the switch in TryParse, so a new option has to be added in
    /// both places.
    /// </summary>
    public const string Usage =
        """
        Usage: TanukiIsland.Desktop [options]

        Window:
          --width N            window width in pixels (default 540)
          --height N           window height in pixels (default 960)
          --fullscreen         start in full screen (F11 toggles)
        Game:
          --data-dir DIR       where saves, preferences and settings live
          --settings FILE      settings.json to read instead of the one in the data folder
          --font PATH          Japanese font file to use (overrides fontPath in settings.json)
          --seed N             seed of the game's random source
          --offline            report the network as unreachable
          --ads-fail           make every advert load fail
        Tools:
          --headless --script FILE [--clock ISO-8601]
                               run a script without a window (exit 0 ran, 1 expect failed, 2 bad script)
          --headless --autoplay HOURS [--seed N]
                               play HOURS (in frames) at full speed with random input in between,
                               checking the game's rules at every frame (exit 0 all held, 1 one broke)
          --export-sounds DIR  write every sound cue as a WAV file into DIR
          --export-icon DIR    write the icon as PNG files, an .ico and an .icns into DIR
          --bench              print frame, drawing and start-up timings
          --version            print the version
          --help               show this text
        """;

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says what was wrong.</summary>
    public static bool TryParse(string[] args, out DesktopOptions options, out string? error)
    {
        // Assigned before anything can fail, so the caller gets an object even on false, holding
        // whatever was read up to the error.
        options = new DesktopOptions();
        error = null;
        // Value() also advances i when it takes the next argument, so a value is not read again as
        // an option. An option given twice keeps its last value.
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                int eq = arg.IndexOf('=');
                // Splits at the first "=" only: "--data-dir=a=b" gives "--data-dir" and "a=b". The
                // name needs at least one character after the dashes, so "--=x" (eq is 2) stays
                // whole and ends up as an unknown option.
                if (eq > 2) { inlineValue = arg[(eq + 1)..]; arg = arg[..eq]; }
            }

            // Call this at most once per option, since the separate form consumes an argument. An
            // inline value wins, even an empty one; null means the arguments ran out, and the
            // callers turn that into their own error.
            string? Value()
            {
                if (inlineValue != null) return inlineValue;
                if (i + 1 < args.Length) return args[++i];
                return null;
            }


            switch (arg)
            {
                case "--width":
                case "--height":
                {
                    var v = Value();
                    // TryParse returns false for null, so a missing value and a non-number share
                    // this error. Both limits are themselves allowed.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 100 || n > 16384)
                    {
                        error = $"{arg} needs a size in pixels between 100 and 16384";
                        return false;
                    }
                    if (arg == "--width") options.Width = n; else options.Height = n;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                    {
                        error = "--seed needs a whole number";
                        return false;
                    }
                    options.Seed = n;
                    break;
                }
                case "--autoplay":
                {
                    var v = Value();
                    // Written as !(h > 0) because NaN, which this parse accepts, fails every
                    // comparison and would pass h <= 0. Infinity is stopped by the upper limit;
                    // 10000 itself passes.
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var h) || !(h > 0) || h > 10000)
                    {
                        error = "--autoplay needs a number of hours above 0";
                        return false;
                    }
                    options.AutoplayHours = h;
                    break;
                }
                case "--clock":
                {
                    var v = Value();
                    if (v == null || !Engine.Runner.HeadlessRunner.TryParseClock(v, out var t))
                    {
                        error = "--clock needs an ISO-8601 date and time, for example 2024-07-01T12:00:00";
                        return false;
                    }
                    options.Clock = t;
                    break;
                }
                case "--data-dir":
                case "--settings":
                case "--script":
                case "--export-sounds":
                case "--export-icon":
                case "--font":
                {
                    var v = Value();
                    // In "--script --offline" the path was evidently forgotten, so the next option
                    // is not taken as a file name. A path that really starts with two dashes can
                    // be given inline, as in "--script=--odd".
                    if (string.IsNullOrWhiteSpace(v) || (inlineValue == null && v.StartsWith("--", StringComparison.Ordinal)))
                    {
                        error = $"{arg} needs a path";
                        return false;
                    }
                    switch (arg)
                    {
                        case "--data-dir": options.DataDir = v; break;
                        case "--settings": options.SettingsFile = v; break;
                        case "--script": options.Script = v; break;
                        case "--export-sounds": options.ExportSoundsDir = v; break;
                        case "--export-icon": options.ExportIconDir = v; break;
                        // Only --font is left here. A path option added to the outer labels needs
                        // its own case above, or its value would land in FontPath.
                        default: options.FontPath = v; break;
                    }
                    break;
                }
                // Switches refuse an inline value, so "--fullscreen=false" is an error instead of
                // turning full screen on.
                case "--fullscreen": if (inlineValue != null) { error = $"{arg} takes no value"; return false; } options.Fullscreen = true; break;
                case "--offline": if (inlineValue != null) { error = $"{arg} takes no value"; return false; } options.Offline = true; break;
                case "--ads-fail": if (inlineValue != null) { error = $"{arg} takes no value"; return false; } options.AdsFail = true; break;
                case "--headless": if (inlineValue != null) { error = $"{arg} takes no value"; return false; } options.Headless = true; break;
                case "--bench": if (inlineValue != null) { error = $"{arg} takes no value"; return false; } options.Bench = true; break;
                case "--version": if (inlineValue != null) { error = $"{arg} takes no value"; return false; } options.Version = true; break;
                case "--help":
                case "-h":
                    // Parsing goes on after this, so a bad argument elsewhere still makes the
                    // whole call fail.
                    options.Help = true;
                    break;
                default:
                    // An inline value has already been cut off, so "--foo=1" is reported as
                    // "unknown option --foo".
                    error = arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument {arg}";
                    return false;
            }
        }

        // Checked before the --headless rules, so giving both without --headless reports this
        // conflict first.
        if (options.Script != null && options.AutoplayHours != null)
        {
            error = "--script and --autoplay cannot be combined";
            return false;
        }
        // Together with the check above, this leaves a headless run with exactly one of the two,
        // which lets Program use Script without a null check once autoplay is ruled out.
        if (options.Headless && options.Script == null && options.AutoplayHours == null)
        {
            error = "--headless needs --script FILE or --autoplay HOURS";
            return false;
        }
        if (!options.Headless && options.AutoplayHours != null)
        {
            error = "--autoplay is only used with --headless";
            return false;
        }
        if (!options.Headless && options.Script != null)
        {
            error = "--script is only used with --headless";
            return false;
        }
        if (!options.Headless && options.Clock != null)
        {
            error = "--clock is only used with --headless";
            return false;
        }
        // Counts the modes asked for: none means the normal window, and "--headless --bench"
        // counts 2 and is refused. --help and --version are not counted.
        int modes = (options.Headless ? 1 : 0) + (options.ExportSoundsDir != null ? 1 : 0) + (options.ExportIconDir != null ? 1 : 0)
            + (options.Bench ? 1 : 0);
        if (modes > 1)
        {
            error = "--headless, --export-sounds, --export-icon and --bench cannot be combined";
            return false;
        }
        return true;
    }
}

/// <summary>The game's one version number (set once for every project of the build), as players see it.</summary>
public static class AppVersion
{
    /// <summary>The version without the build's source revision: "1.0.0".</summary>
    public static string Number { get; } = Read(typeof(AppVersion).Assembly);

    /// <summary>What <c>--version</c> prints.</summary>
    public static string Line => $"Tanuki Island {Number}";

    /// <summary>The informational version of <paramref name="assembly"/> up to the "+" that starts the source revision.</summary>
    public static string Read(Assembly assembly)
    {
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = text.IndexOf('+');
        // "1.0.0+abc" has its plus at 5 and gives "1.0.0"; a suffix before the plus stays, so
        // "1.1.0-beta+abc" gives "1.1.0-beta".
        return plus >= 0 ? text[..plus] : text;
    }
}
