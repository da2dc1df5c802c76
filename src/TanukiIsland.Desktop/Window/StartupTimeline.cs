using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace TanukiIsland.Desktop.Window;

/// <summary>
/// Stamps of the way from the process's start to its first picture, each the time since the process
/// started: when the runtime handed over to Main, when the window was open, each part of the boot and
/// the bake (on whichever thread ran it), the atlas and the first frame. Logged once the first frame
/// is shown. Marks are cheap (a timestamp and a name) and may come from any thread.
/// </summary>
public static class StartupTimeline
{
    private static readonly object Gate = new();
    private static readonly List<(string What, long At)> Marks = new();
    private static long _origin;
    private static DateTime _originWall;
    private static bool _begun;

    /// <summary>The moment Main was entered: everything is measured from it, and it from the process's start.</summary>
    public static void Begin()
    {
        lock (Gate)
        {
            Marks.Clear();
            _origin = Stopwatch.GetTimestamp();
#pragma warning disable RS0030 // set against the process's start, which the system gives as wall-clock time
            // Universal time: the local one would read the time zone here, on the way to the window.
            _originWall = DateTime.UtcNow;
#pragma warning restore RS0030
            _begun = true;
        }
    }

    /// <summary>Stamps that <paramref name="what"/> has just ended (or begun, as its name says).</summary>
    public static void Mark(string what)
    {
        long now = Stopwatch.GetTimestamp();
        lock (Gate)
        {
            if (!_begun) return;
            Marks.Add((what, now));
        }
    }

    /// <summary>"runtime to Main 41 ms, then each mark at its time since the process's start", in the order the marks came.</summary>
    public static string Format(DateTime processStart)
    {
        lock (Gate)
        {
            if (!_begun) return "";
            double main = (_originWall - processStart.ToUniversalTime()).TotalMilliseconds;
            var s = new StringBuilder();
            s.Append(CultureInfo.InvariantCulture, $"Main {main:0}");
            foreach (var (what, at) in Marks.OrderBy(m => m.At))
                s.Append(CultureInfo.InvariantCulture, $", {what} {main + Stopwatch.GetElapsedTime(_origin, at).TotalMilliseconds:0}");
            s.Append(" ms after the process's start");
            return s.ToString();
        }
    }
}
