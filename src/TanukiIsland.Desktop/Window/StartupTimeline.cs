using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace TanukiIsland.Desktop.Window;

/// <summary>
/// Stamps of the way from the process's start to its first picture, each the time since the process
/// started: when the runtime handed over to Main, when the window was open, each part of the boot and
/// the bake (on whichever thread ran it), the atlas and the first frame. Logged once the first frame
/// is shown. Marks are cheap (a timestamp and a name under a lock) and may come from any thread.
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

    /// <summary>
    /// The timeline as one line ("Main 36, window open 210, … ms after the process's start", the marks in
    /// the order they happened), and its end: marks made later are not kept, so a second window opened in
    /// the same process does not add to it. Empty when it was never begun or has already been taken.
    /// </summary>
    public static string Take(DateTime processStart)
    {
        lock (Gate)
        {
            if (!_begun) return "";
            _begun = false;
            double main = (_originWall - processStart.ToUniversalTime()).TotalMilliseconds;
            var s = new StringBuilder();
            s.Append(CultureInfo.InvariantCulture, $"Main {main:0}");
            // Marks from several threads may have been added a little out of order.
            foreach (var (what, at) in Marks.OrderBy(m => m.At))
                s.Append(CultureInfo.InvariantCulture, $", {what} {main + Stopwatch.GetElapsedTime(_origin, at).TotalMilliseconds:0}");
            s.Append(" ms after the process's start");
            Marks.Clear();
            return s.ToString();
        }
    }

    /// <summary>
    /// The process's minor page faults so far (Linux; null elsewhere): each first touch of a page of memory
    /// is one, and on a virtual machine they are a large part of what a start costs.
    /// </summary>
    public static long? PageFaults()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            // "pid (name) state ppid … minflt …": the name may hold spaces, the fields after it do not.
            var stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return fields.Length > 7 && long.TryParse(fields[7], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
