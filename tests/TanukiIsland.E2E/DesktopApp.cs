using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace TanukiIsland.E2E;

/// <summary>
/// Finds the built desktop executable (next to this test assembly's build, in the default bin/ layout
/// or an artifacts layout), or builds it once in Release when there is none, and starts it.
/// </summary>
public static class DesktopApp
{
    public const string AssemblyName = "TanukiIsland.Desktop";
    private static readonly Lazy<string> _dll = new(LocateOrBuild, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The path of TanukiIsland.Desktop.dll.</summary>
    public static string Dll => _dll.Value;

    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TanukiIsland.sln"))) return d.FullName;
        throw new InvalidOperationException("the repository (TanukiIsland.sln) is not above " + AppContext.BaseDirectory);
    }

    private static string LocateOrBuild()
    {
        var env = Environment.GetEnvironmentVariable("TANUKI_DESKTOP_DLL");
        if (!string.IsNullOrEmpty(env) && File.Exists(env)) return env;

        var baseDir = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        var parts = baseDir.Split(Path.DirectorySeparatorChar);
        // Default layout: <repo>/tests/TanukiIsland.E2E/bin/<Config>/<tfm>/
        int bin = Array.LastIndexOf(parts, "bin");
        if (bin >= 0 && bin + 2 < parts.Length && parts[bin - 1] == "TanukiIsland.E2E")
        {
            var cfg = parts[bin + 1];
            var tfm = parts[bin + 2];
            var candidate = Path.Combine(RepoRoot(), "src", AssemblyName, "bin", cfg, tfm, AssemblyName + ".dll");
            if (File.Exists(candidate)) return candidate;
        }
        // Artifacts layout: <artifacts>/bin/TanukiIsland.E2E/<pivot>/
        if (bin >= 0 && bin + 2 < parts.Length && parts[bin + 1] == "TanukiIsland.E2E")
        {
            var candidate = Path.Combine(string.Join(Path.DirectorySeparatorChar, parts[..(bin + 1)]), AssemblyName, parts[bin + 2], AssemblyName + ".dll");
            if (File.Exists(candidate)) return candidate;
        }
        return Build();
    }

    private static string Build()
    {
        var root = RepoRoot();
        // One build folder per checkout, so that two checkouts testing at once do not share it.
        var tag = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(root)))[..12];
        var output = Path.Combine(Path.GetTempPath(), "tanuki-e2e-desktop-" + tag);
        var project = Path.Combine(root, "src", AssemblyName);
        var r = Run("dotnet", new[] { "build", project, "-c", "Release", "-o", output, "-nologo", "-v:q" }, TimeSpan.FromMinutes(5));
        var dll = Path.Combine(output, AssemblyName + ".dll");
        if (r.ExitCode != 0 || !File.Exists(dll))
            throw new InvalidOperationException($"building the desktop executable failed:\n{r.Stdout}\n{r.Stderr}");
        return dll;
    }

    /// <summary>Start information for the executable with these arguments and environment changes (null value = removed).</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null)
    {
        var dll = Dll;
        var apphost = Path.Combine(Path.GetDirectoryName(dll)!, OperatingSystem.IsWindows() ? AssemblyName + ".exe" : AssemblyName);
        ProcessStartInfo psi;
        if (File.Exists(apphost)) psi = new ProcessStartInfo(apphost);
        else
        {
            psi = new ProcessStartInfo("dotnet");
            psi.ArgumentList.Add(dll);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.RedirectStandardInput = true;
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        return psi;
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr, bool TimedOut);

    /// <summary>Runs the executable to its end (killed after <paramref name="timeout"/>).</summary>
    public static Result RunApp(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, TimeSpan? timeout = null)
    {
        using var app = RunningApp.Start(StartInfo(args, env));
        bool exited = app.WaitForExit(timeout ?? TimeSpan.FromSeconds(30));
        return new Result(exited ? app.ExitCode : -1, app.Stdout, app.Stderr, !exited);
    }

    /// <summary>Runs any tool to its end.</summary>
    public static Result Run(string tool, IEnumerable<string> args, TimeSpan timeout, IReadOnlyDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var app = RunningApp.Start(psi);
        bool exited = app.WaitForExit(timeout);
        return new Result(exited ? app.ExitCode : -1, app.Stdout, app.Stderr, !exited);
    }
}

/// <summary>A process this test started, its output collected as it comes; disposed = killed if still running.</summary>
public sealed class RunningApp : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new(), _err = new();

    private RunningApp(Process p) { _process = p; }

    public static RunningApp Start(ProcessStartInfo psi)
    {
        // No diagnostic server in the child: a killed process cannot remove its socket from the temp folder.
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        var p = new Process { StartInfo = psi, EnableRaisingEvents = true };
        var app = new RunningApp(p);
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (app._out) app._out.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (app._err) app._err.AppendLine(e.Data); };
        p.Start();
        p.StandardInput.Close();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return app;
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;
    public string Stdout { get { lock (_out) return _out.ToString(); } }
    public string Stderr { get { lock (_err) return _err.ToString(); } }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        _process.WaitForExit(); // drains the output readers
        return true;
    }

    /// <summary>Waits until the standard error holds <paramref name="text"/> (or the process ends).</summary>
    public bool WaitForStderr(string text, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (Stderr.Contains(text, StringComparison.Ordinal)) return true;
            if (_process.HasExited) return Stderr.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "kill")]
    private static extern int SysKill(int pid, int signal);

    /// <summary>Sends SIGTERM to this process (by its id), as a service manager or `kill` would.</summary>
    public void Terminate()
    {
        if (!_process.HasExited) _ = SysKill(_process.Id, 15); // a process that ended meanwhile is no failure
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) { _process.Kill(entireProcessTree: true); _process.WaitForExit(5000); }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
