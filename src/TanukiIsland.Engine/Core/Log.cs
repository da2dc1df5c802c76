namespace TanukiIsland.Engine;

/// <summary>
/// The engine's log: one line a message on standard error. Secrets never go through it.
/// Tests may capture the lines.
/// </summary>
public static class Log
{
    public static Action<string>? Sink;
    public static bool Quiet { get; set; }
    public static void Info(string message) => Write("info", message);
    public static void Warn(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);
    private static void Write(string level, string message)
    {
        var line = $"[{level}] {message}";
        if (Sink != null) { Sink(line); return; }
        if (!Quiet) Console.Error.WriteLine(line);
    }
}
