using System.Runtime.InteropServices;

namespace TanukiIsland.Desktop.Window;

/// <summary>Sleeps on the system's monotonic clock (Linux), without spinning, resuming after signals.</summary>
internal static class MonotonicSleep
{
    private const int ClockMonotonic = 1, Interrupted = 4;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_nanosleep")]
    private static extern int ClockNanosleep(int clock, int flags, ref TimeSpec request, out TimeSpec remaining);

    public static void For(double seconds)
    {
        if (!(seconds > 0)) return;
        long ns = (long)(seconds * 1e9);
        var request = new TimeSpec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 };
        // The call gives its error number; on a signal it says how much was left.
        while (ClockNanosleep(ClockMonotonic, 0, ref request, out var remaining) == Interrupted) request = remaining;
    }
}
