using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TanukiIsland.Desktop.Window;

/// <summary>
/// The X input method's table of compose sequences. While the window opens, X11 reads the locale's whole
/// table (half a megabyte, a character at a time, about 30 ms here) for the window's text input; the game
/// takes no typed text, so on Linux the process points the table at an empty file before anything else
/// runs (<c>XCOMPOSEFILE</c>, unless the user set it). Programs the game starts (the browser, the notice
/// tool) get the user's environment without it: see <see cref="CleanFor"/>.
/// </summary>
internal static partial class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";
    private const string Empty = "/dev/null";

    /// <summary>Whether this process set the variable (and must keep it from the programs it starts).</summary>
    public static bool SetHere { get; private set; }

    /// <summary>
    /// Sets the variable in the process's own environment, where X11 reads it. Called first thing in Main,
    /// before any thread of the game's runs: the C library's environment is not safe to change beside readers.
    /// </summary>
    public static void SkipForThisProcess()
    {
        if (!OperatingSystem.IsLinux() || SetHere) return;
        try
        {
            if (getenv(Variable) != IntPtr.Zero || !File.Exists(Empty)) return;
            SetHere = setenv(Variable, Empty, 0) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library of that name: the window opens the usual way.
        }
    }

    /// <summary>Keeps the variable this process set out of a program it starts.</summary>
    public static void CleanFor(ProcessStartInfo start) => Clean(start.Environment, SetHere);

    /// <summary>Removes the variable from <paramref name="environment"/> when this process set it and it still names the empty table.</summary>
    internal static void Clean(IDictionary<string, string?> environment, bool setHere)
    {
        if (setHere && environment.TryGetValue(Variable, out var value) && value == Empty) environment.Remove(Variable);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
