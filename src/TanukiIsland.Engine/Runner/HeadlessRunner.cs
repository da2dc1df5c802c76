using System.Globalization;

namespace TanukiIsland.Engine.Runner;

/// <summary>
/// Runs the game without a window from a script: a fixed frame step, a recording audio output, and a wall
/// clock under the script's control. The script is read whole first; a malformed one runs nothing.
/// </summary>
/// <remarks>
/// Exit codes: <see cref="ExitOk"/> when the script ran to its end; <see cref="ExitFailed"/> when an
/// <c>expect</c> or <c>until</c> did not hold, a targeted command found no target, or the game failed;
/// <see cref="ExitMalformed"/> for a script that cannot be read or parsed (a script is at most
/// <see cref="BoundedFile.TextFileLimit"/> bytes, a regular file; every duration at most
/// an hour of frame time, coordinates and clock shifts within bounds, a
/// <c>key</c> one the game knows). Failures print one line, "FILE:LINE: what went wrong", to
/// <see cref="RunnerOptions.ErrorOutput"/>.
/// <para>
/// An <c>[error]</c> line in the log fails the run (exit 1, at the command during which it was written,
/// naming the first such line) unless an <c>expect-error TEXT</c> earlier in the script names a part of
/// it; an <c>expect-error</c> whose error never came fails the run at the end. <c>unfocus</c> and
/// <c>focus</c> report the window losing and regaining focus without being minimised; <c>key NAME</c>
/// queues a key press for the next frame. Before each frame the runner waits in real time for the
/// real requests the game tracks in <see cref="PendingIo"/>, up to each one's own time-out.
/// </para>
/// <para>
/// Timing: the game starts at the first command that is not a set-up command (<c>step</c>, <c>clock</c>,
/// <c>clock+</c>, <c>offline</c>, <c>online</c>, <c>remote</c>, <c>pref-set</c>, <c>pref-delete</c>), so
/// those take effect before its first frame. Each frame advances the wall clock by the frame time before
/// the frame runs. <c>tap</c>, <c>click</c> and the other gestures run their frames through to the
/// finger's lift, so what they cause has been delivered when the next command starts; <c>press</c>,
/// <c>move</c> and <c>release</c> take effect on the next frame. Targeted commands wait (running frames,
/// up to <see cref="RunnerOptions.TargetWaitSeconds"/> or the line's own WAIT) while their target is
/// missing, inactive, not interactable or covered. After <c>quit</c> no frame runs until <c>restart</c>;
/// the end of a script does not run the quit rules (as when a phone kills the app).
/// </para>
/// </remarks>
public static class HeadlessRunner
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitMalformed = 2;

    /// <summary>The game that runs when the options name none; the game assembly sets it at load time.</summary>
    public static Func<IRunnerGame> GameFactory { get; set; } = () => new SceneOnlyGame();

    /// <summary>Fields of the state the runner writes itself; the game leaves them out.</summary>
    public static IReadOnlySet<string> RunnerFields { get; } = new HashSet<string>(StringComparer.Ordinal)
    {
        "frame", "time", "realTime", "timeScale", "clock", "quit", "prefs", "sounds", "music", "texts",
    };

    public static int Run(RunnerOptions options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        var errors = options.ErrorOutput ?? output;
        var label = string.IsNullOrEmpty(options.ScriptPath) ? "script" : Path.GetFileName(options.ScriptPath);
        string text;
        if (options.ScriptText != null) text = options.ScriptText;
        else
        {
            switch (BoundedFile.TryReadText(options.ScriptPath, BoundedFile.TextFileLimit, out text, out var problem))
            {
                case BoundedFile.Outcome.Missing:
                    errors.WriteLine($"{label}: cannot read the script: there is no file {options.ScriptPath}");
                    return ExitMalformed;
                case BoundedFile.Outcome.Refused:
                    errors.WriteLine($"{label}: cannot read the script: {options.ScriptPath} {problem}");
                    return ExitMalformed;
            }
        }

        List<ScriptCommand> commands;
        try { commands = ScriptParser.Parse(text); }
        catch (ScriptError e)
        {
            errors.WriteLine($"{label}:{e.Line}: {e.Message}");
            return ExitMalformed;
        }

        RunnerSession session;
        try { session = new RunnerSession(options, output); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"{label}: cannot use the data folder '{options.DataDir}': {e.Message}");
            return ExitFailed;
        }
        using var _ = session;
        foreach (var cmd in commands)
        {
            try
            {
                session.Execute(cmd);
                session.CheckErrors();
            }
            catch (RunnerFailure f)
            {
                errors.WriteLine($"{label}:{cmd.Line}: {f.Message}");
                return ExitFailed;
            }
            catch (Exception e)
            {
                errors.WriteLine($"{label}:{cmd.Line}: {cmd.Source}: {e.GetType().Name}: {e.Message}");
                Log.Error($"runner: {e}");
                return ExitFailed;
            }
        }
        if (session.UnmetExpectedError() is { } unmet)
        {
            errors.WriteLine($"{label}:{unmet.Line}: {unmet.Source}: no error line containing that text was logged");
            return ExitFailed;
        }
        output.Flush();
        return ExitOk;
    }

    /// <summary>Reads an ISO-8601 local date and time ("2026-12-22T09:30:00", optionally with fractions and an offset, or a date alone).</summary>
    public static bool TryParseClock(string text, out DateTime value)
    {
        return DateTime.TryParseExact(text.Trim(), ClockFormats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out value);
    }

    private static readonly string[] ClockFormats =
    {
        "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF", "yyyy-MM-dd'T'HH:mm",
        "yyyy-MM-dd'T'HH:mm:ssK", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK", "yyyy-MM-dd'T'HH:mmK",
        "yyyy-MM-dd",
    };
}

/// <summary>A failed check or a missing target: the run stops with exit code 1.</summary>
internal sealed class RunnerFailure : Exception
{
    public RunnerFailure(string message) : base(message) { }
}
