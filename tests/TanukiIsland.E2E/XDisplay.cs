using System.Diagnostics;
using System.Globalization;
using Xunit;

namespace TanukiIsland.E2E;

/// <summary>Whether this machine can run the window tests, and why not.</summary>
public static class WindowTestEnvironment
{
    private static readonly Lazy<string?> _skip = new(Check);

    /// <summary>Null when the tests can run; otherwise the reason they are skipped.</summary>
    public static string? SkipReason => _skip.Value;

    public static bool HasTool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return true;
        return false;
    }

    private static string? Check()
    {
        if (!OperatingSystem.IsLinux()) return "the window tests drive an X11 display with xdotool, which needs Linux";
        var missing = new List<string>();
        if (!HasTool("xdotool")) missing.Add("xdotool");
        if (!HasTool("import")) missing.Add("imagemagick");
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!HasTool("Xvfb") && !display) missing.Add("xvfb (or a display)");
        return missing.Count == 0 ? null : $"needs {string.Join(", ", missing)}: apt-get install {string.Join(' ', missing.Select(m => m.Split(' ')[0]))}";
    }
}

/// <summary>A test of the real window; reported skipped, with the reason, where the machine lacks what it needs.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var reason = WindowTestEnvironment.SkipReason;
        if (reason != null) Skip = reason;
    }
}

/// <summary>
/// The X display the window tests use: a private Xvfb on a free display number (ended by its process id
/// when the tests are done), or the session's own display where Xvfb is not installed.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private Process? _xvfb;

    public XDisplay()
    {
        if (WindowTestEnvironment.SkipReason != null) { Name = ""; return; }
        if (WindowTestEnvironment.HasTool("Xvfb")) Name = StartXvfb();
        else Name = Environment.GetEnvironmentVariable("DISPLAY")!;
    }

    /// <summary>":N".</summary>
    public string Name { get; }

    private string StartXvfb()
    {
        for (int n = 90; n < 160; n++)
        {
            // A lock left by a server that has gone is no obstacle: the server takes the number over.
            if (File.Exists($"/tmp/.X{n}-lock") ? HeldByLiveServer($"/tmp/.X{n}-lock") : File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}") && ToolOn(":" + n, "xdotool", "getdisplaygeometry").ExitCode == 0)
                {
                    _xvfb = p;
                    return ":" + n;
                }
                Thread.Sleep(50);
            }
            // Taken by a server started meanwhile, or it failed: try the next number.
            if (!p.HasExited) { p.Kill(); p.WaitForExit(2000); }
            p.Dispose();
        }
        throw new InvalidOperationException("no free X display number for Xvfb");
    }

    private static bool HeldByLiveServer(string lockFile)
    {
        try
        {
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid)) return true;
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; } // no such process
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    private static DesktopApp.Result ToolOn(string display, string tool, params string[] args) =>
        DesktopApp.Run(tool, args, TimeSpan.FromSeconds(20), new Dictionary<string, string?> { ["DISPLAY"] = display });

    public DesktopApp.Result Tool(string tool, params string[] args) => ToolOn(Name, tool, args);

    /// <summary>Environment for a process shown on this display.</summary>
    public Dictionary<string, string?> Env() => new() { ["DISPLAY"] = Name, ["WAYLAND_DISPLAY"] = null };

    /// <summary>The id of the first visible window with exactly this title, waiting for it up to <paramref name="timeout"/>.</summary>
    public string? FindWindow(string title, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            var r = Tool("xdotool", "search", "--onlyvisible", "--name", "^" + title + "$");
            var id = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (r.ExitCode == 0 && id != null) return id;
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>The window's position and size on the screen.</summary>
    public (int X, int Y, int W, int H) Geometry(string window)
    {
        var r = Tool("xdotool", "getwindowgeometry", "--shell", window);
        var v = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (v["X"], v["Y"], v["WIDTH"], v["HEIGHT"]);
    }

    /// <summary>
    /// Presses and releases the left button at window coordinates, with a pause in between: the game
    /// samples the button once a frame, so a click faster than a frame could be missed.
    /// </summary>
    public void Click(string window, int x, int y)
    {
        Tool("xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(50);
        Tool("xdotool", "mousedown", "1");
        Thread.Sleep(100);
        Tool("xdotool", "mouseup", "1");
    }

    /// <summary>A screenshot of the whole screen, also kept as a PNG at <paramref name="keepAs"/> when given.</summary>
    public Picture Screenshot(string? keepAs = null)
    {
        var file = Path.Combine(Path.GetTempPath(), $"tanuki-shot-{Environment.ProcessId}-{Guid.NewGuid():N}.ppm");
        try
        {
            var r = Tool("import", "-window", "root", "-depth", "8", "ppm:" + file);
            if (r.ExitCode != 0) throw new InvalidOperationException("import failed: " + r.Stderr);
            var pic = Picture.ReadPpm(File.ReadAllBytes(file));
            if (keepAs != null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(keepAs)!);
                DesktopApp.Run("convert", new[] { file, keepAs }, TimeSpan.FromSeconds(20));
            }
            return pic;
        }
        finally
        {
            File.Delete(file);
        }
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try
        {
            // Asked to end, the server removes its lock and socket; killed, it would leave them behind.
            if (!_xvfb.HasExited && SysKill(_xvfb.Id, 15) == 0) _xvfb.WaitForExit(3000);
            if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
        _xvfb = null;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SysKill(int pid, int signal);
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<XDisplay>;

/// <summary>An RGB picture.</summary>
public sealed class Picture
{
    public Picture(int width, int height, byte[] rgb) { Width = width; Height = height; Rgb = rgb; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgb { get; }

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 3;
            return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
        }
    }

    /// <summary>Binary PPM (P6, 8 bits).</summary>
    public static Picture ReadPpm(byte[] data)
    {
        int pos = 0;
        string Token()
        {
            while (pos < data.Length)
            {
                if (data[pos] == '#') { while (pos < data.Length && data[pos] != '\n') pos++; }
                else if (char.IsWhiteSpace((char)data[pos])) pos++;
                else break;
            }
            int start = pos;
            while (pos < data.Length && !char.IsWhiteSpace((char)data[pos])) pos++;
            return System.Text.Encoding.ASCII.GetString(data, start, pos - start);
        }
        if (Token() != "P6") throw new FormatException("not a binary PPM");
        int w = int.Parse(Token(), CultureInfo.InvariantCulture), h = int.Parse(Token(), CultureInfo.InvariantCulture);
        int max = int.Parse(Token(), CultureInfo.InvariantCulture);
        if (max != 255) throw new FormatException("only 8-bit PPM");
        pos++; // the single whitespace after the header
        var rgb = new byte[w * h * 3];
        Array.Copy(data, pos, rgb, 0, rgb.Length);
        return new Picture(w, h, rgb);
    }

    /// <summary>How many pixels of the rectangle are within <paramref name="tolerance"/> (per channel) of a colour.</summary>
    public int CountNear(int x0, int y0, int x1, int y1, (int R, int G, int B) c, int tolerance)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var p = this[x, y];
                if (Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance) n++;
            }
        return n;
    }

    /// <summary>Pixels of the rectangle that differ from the other picture by more than <paramref name="threshold"/> in some channel.</summary>
    public int CountDifferent(Picture other, int x0, int y0, int x1, int y1, int threshold = 40)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var a = this[x, y];
                var b = other[x, y];
                if (Math.Abs(a.R - b.R) > threshold || Math.Abs(a.G - b.G) > threshold || Math.Abs(a.B - b.B) > threshold) n++;
            }
        return n;
    }

    /// <summary>Distinct colours in the rectangle (a blank or single-colour picture has one or two).</summary>
    public int DistinctColours(int x0, int y0, int x1, int y1)
    {
        var set = new HashSet<int>();
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var p = this[x, y];
                set.Add((p.R << 16) | (p.G << 8) | p.B);
            }
        return set.Count;
    }

    public static (int R, int G, int B) Hex(string hex) =>
        (Convert.ToInt32(hex.Substring(1, 2), 16), Convert.ToInt32(hex.Substring(3, 2), 16), Convert.ToInt32(hex.Substring(5, 2), 16));
}
