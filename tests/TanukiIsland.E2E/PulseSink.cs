using System.Diagnostics;
using Xunit;

namespace TanukiIsland.E2E;

/// <summary>
/// A private sound server with one null sink: what a program plays into it can be recorded from the
/// sink's monitor, on a machine without a sound card. The server and its files live in a temp folder
/// and end with the fixture (by process id).
/// </summary>
public sealed class PulseSink : IDisposable
{
    public const string SinkName = "tanuki_e2e";
    public const int Rate = 44100;

    private readonly string _dir = "";
    private readonly RunningApp? _server;

    /// <summary>Null when a sink can be made; otherwise why not.</summary>
    public static string? SkipReason { get; } = Check();

    private static string? Check()
    {
        if (!OperatingSystem.IsLinux()) return "the sound path test records through a Linux sound server";
        var missing = new[] { "pulseaudio", "parec", "pactl" }.Where(t => !WindowTestEnvironment.HasTool(t)).ToArray();
        return missing.Length == 0 ? null : $"needs {string.Join(", ", missing)}: apt-get install pulseaudio pulseaudio-utils";
    }

    public PulseSink()
    {
        if (SkipReason != null) return;
        _dir = Path.Combine(Path.GetTempPath(), "tanuki-pulse-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(_dir, "run"));
        Socket = Path.Combine(_dir, "run", "native");
        var psi = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var a in new[]
                 {
                     "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes",
                     "-L", $"module-native-protocol-unix socket={Socket} auth-anonymous=1",
                     "-L", $"module-null-sink sink_name={SinkName} rate={Rate} channels=2",
                 })
            psi.ArgumentList.Add(a);
        foreach (var (k, v) in Env()) psi.Environment[k] = v;
        _server = RunningApp.Start(psi);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (_server.HasExited) break;
            var r = DesktopApp.Run("pactl", new[] { "list", "short", "sinks" }, TimeSpan.FromSeconds(5), Env());
            if (r.ExitCode == 0 && r.Stdout.Contains(SinkName, StringComparison.Ordinal)) { Ready = true; return; }
            Thread.Sleep(100);
        }
        Failure = "the sound server did not come up:\n" + _server.Stderr;
    }

    public string Socket { get; } = "";
    public bool Ready { get; }
    public string? Failure { get; }

    /// <summary>What a client of this server needs in its environment (the game, parec, pactl).</summary>
    public Dictionary<string, string?> Env() => new()
    {
        ["PULSE_SERVER"] = "unix:" + Socket,
        ["PULSE_RUNTIME_PATH"] = Path.Combine(_dir, "run"),
        ["PULSE_STATE_PATH"] = Path.Combine(_dir, "state"),
        ["HOME"] = _dir,
        ["PULSE_SINK"] = SinkName,
    };

    /// <summary>Starts recording the sink's monitor; dispose the recording, or call Stop, to end it.</summary>
    public Recording Record()
    {
        var file = Path.Combine(_dir, "rec-" + Guid.NewGuid().ToString("N")[..6] + ".raw");
        var psi = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        // exec: the shell becomes parec, so ending it by its id ends the recorder itself.
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add($"exec parec -d {SinkName}.monitor --format=s16le --rate={Rate} --channels=2 --raw --latency-msec=20 > '{file}'");
        foreach (var (k, v) in Env()) psi.Environment[k] = v;
        return new Recording(RunningApp.Start(psi), file);
    }

    public void Dispose()
    {
        _server?.Dispose();
        if (_dir.Length > 0) try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public sealed class Recording : IDisposable
    {
        private readonly RunningApp _parec;
        private readonly string _file;
        private short[]? _samples;

        internal Recording(RunningApp parec, string file) { _parec = parec; _file = file; }

        /// <summary>Ends the recording and returns its interleaved stereo samples.</summary>
        public short[] Stop()
        {
            if (_samples != null) return _samples;
            Thread.Sleep(200); // what is still in the server's buffers
            _parec.Terminate();
            _parec.WaitForExit(TimeSpan.FromSeconds(5));
            var bytes = File.Exists(_file) ? File.ReadAllBytes(_file) : Array.Empty<byte>();
            _samples = new short[bytes.Length / 2];
            Buffer.BlockCopy(bytes, 0, _samples, 0, _samples.Length * 2);
            return _samples;
        }

        public void Dispose() { Stop(); _parec.Dispose(); }
    }

    /// <summary>The loudest sample in dBFS (−inf for digital silence).</summary>
    public static double PeakDb(short[] s)
    {
        int max = 0;
        foreach (var v in s) max = Math.Max(max, Math.Abs((int)v));
        return max == 0 ? double.NegativeInfinity : 20 * Math.Log10(max / 32768.0);
    }

    /// <summary>The RMS level in dBFS of the loudest 100 ms stretch.</summary>
    public static double LoudestRmsDb(short[] s)
    {
        const int window = Rate / 10 * 2;
        double best = 0;
        for (int at = 0; at + window <= s.Length; at += window / 2)
        {
            double sum = 0;
            for (int i = at; i < at + window; i++) sum += (double)s[i] * s[i];
            best = Math.Max(best, sum / window);
        }
        return best == 0 ? double.NegativeInfinity : 10 * Math.Log10(best / (32768.0 * 32768.0));
    }
}

/// <summary>A test that needs the window and the sound server; skipped, with the reason, where either is missing.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        var reason = WindowTestEnvironment.SkipReason ?? PulseSink.SkipReason;
        if (reason != null) Skip = reason;
    }
}
