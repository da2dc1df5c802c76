namespace TanukiIsland.Engine.Core;

/// <summary>
/// The engine's log: one line a message on standard error. Secrets never go through it.
/// Tests may capture the lines.
/// </summary>
/// <remarks>
/// Every <c>[error]</c> line is also counted, whatever sink takes it: an error is a fault of the game
/// (a component that threw, a state that cannot happen), and a test, a script or an autoplay run in
/// which one was written has failed even though the frame went on.
/// </remarks>
public static class Log
{
    public static Action<string>? Sink;
    public static bool Quiet { get; set; }

    private static int _errorCount;
    // The latest error lines, so a mark can name the first written after it; a ring, for a long run.
    private const int Kept = 64;
    private static readonly string[] Recent = new string[Kept];
    private static readonly object Gate = new();

    /// <summary>How many error lines have been written since the process started.</summary>
    public static int ErrorCount { get { lock (Gate) return _errorCount; } }

    public static void Info(string message) => Write("info", message);
    public static void Warn(string message) => Write("warn", message);
    public static void Error(string message)
    {
        var line = Write("error", message);
        lock (Gate)
        {
            Recent[_errorCount % Kept] = line;
            _errorCount++;
        }
    }

    /// <summary>A point in the error count; <see cref="ErrorsSince"/> tells what was written after it.</summary>
    public static ErrorMark Mark() => new(ErrorCount);

    /// <summary>
    /// Error lines written since <paramref name="mark"/>, and the first of them when any were (the one
    /// that names the fault; those after it are often its echoes).
    /// </summary>
    public static int ErrorsSince(ErrorMark mark, out string? first)
    {
        lock (Gate)
        {
            int n = _errorCount - mark.Count;
            first = n <= 0 ? null : n <= Kept ? Recent[mark.Count % Kept] : Recent[(_errorCount - Kept) % Kept];
            return Math.Max(0, n);
        }
    }

    /// <summary>
    /// Adds the error lines written since <paramref name="mark"/> to <paramref name="into"/>, oldest first
    /// (only the latest few are kept: after a flood of errors the earliest are gone); returns how many were written.
    /// </summary>
    public static int CopyErrorsSince(ErrorMark mark, List<string> into)
    {
        lock (Gate)
        {
            int n = _errorCount - mark.Count;
            for (int i = Math.Max(mark.Count, _errorCount - Kept); i < _errorCount; i++) into.Add(Recent[i % Kept]);
            return Math.Max(0, n);
        }
    }

    private static string Write(string level, string message)
    {
        var line = $"[{level}] {message}";
        var sink = Sink;
        if (sink != null) sink(line);
        else if (!Quiet) Console.Error.WriteLine(line);
        return line;
    }
}

/// <summary>A point in the error count, from <see cref="Log.Mark"/>.</summary>
public readonly record struct ErrorMark(int Count);
