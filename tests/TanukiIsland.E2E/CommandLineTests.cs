/*
 * Starts the built desktop executable as a child process and checks what a caller sees: exit code,
 * standard output and error, and files written. Runs go through DesktopApp.RunApp, which reports
 * -1 as the exit code of a run it had to kill, so a hang fails the exit code checks. A null in the
 * environment dictionary removes that variable from the child, which is how the tests take the
 * display away. The first class covers the command line's answers, the second the modes that work
 * without a window.
 */
using Xunit;

namespace TanukiIsland.E2E;

/// <summary>The executable's answers to bad input: usage and exit 2 for a bad command line, one sentence and exit 1 without a display.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// In these cases the first argument is the one to be blamed: for "--width wide" the first line
    /// of the error output must name "--width", not "wide".
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--width", "wide")]
    [InlineData("--width")]
    [InlineData("--seed", "1.5")]
    [InlineData("--headless")]
    [InlineData("--script", "x.txt")]
    [InlineData("stray")]
    public void A_bad_command_line_prints_the_usage_and_exits_2(params string[] args)
    {
        var r = DesktopApp.RunApp(args, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Usage:", r.Stderr);
        // Only the first line is searched, because the usage text below it may list the same
        // option and would hide a missing message.
        Assert.Contains(args[0].StartsWith('-') ? args[0] : "stray", r.Stderr.Split('\n')[0]);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var r = DesktopApp.RunApp(new[] { "--help" });
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--headless --script FILE", r.Stdout);
        Assert.Contains("--export-sounds DIR", r.Stdout);
    }

    [Fact]
    public void Without_a_display_it_says_so_in_one_sentence_and_exits_1()
    {
        if (!OperatingSystem.IsLinux()) return; // Windows and macOS always have a display
        // The test only picks this name and does not create the folder, so the cleanup has to ask
        // whether it exists.
        var data = Path.Combine(Path.GetTempPath(), "tanuki-e2e-nodisplay-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var r = DesktopApp.RunApp(new[] { "--data-dir", data }, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
            Assert.Equal(1, r.ExitCode);
            // Dropping empty entries removes the piece after the final newline, and trimming
            // removes a carriage return, so the count below is of lines with text.
            var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Single(lines);
            Assert.Contains("display", lines[0], StringComparison.OrdinalIgnoreCase);
            Assert.Contains("--headless", lines[0]);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}

/// <summary>The tools the executable carries besides the window: the headless runner and the sound export.</summary>
public sealed class ToolModeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder, made in the
    /// constructor and removed in Dispose.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tanuki-e2e-tools-" + Guid.NewGuid().ToString("N")[..8]);

    public ToolModeTests() { Directory.CreateDirectory(_dir); }

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // leaves the folder behind.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// The three exit codes told apart: 0 for a script that ran through, 1 for an expectation that
    /// did not hold, 2 for a line that cannot be understood. In both failures the bad line is the
    /// second, hence ":2:".
    /// </summary>
    [Theory]
    [InlineData("frames 3\ndump\n", 0, "{\"frame\":3")]
    [InlineData("frames 2\nexpect frame == 99\n", 1, ":2:")]
    [InlineData("frames 1\nframes many\n", 2, ":2:")]
    public void A_headless_run_needs_no_display_and_passes_the_runners_exit_code_on(string script, int exitCode, string output)
    {
        var file = Path.Combine(_dir, "script.txt");
        File.WriteAllText(file, script);
        // The data folder lies inside the test's own folder, so Dispose removes it too, and the
        // clock is given so that the run does not depend on the time of day.
        var r = DesktopApp.RunApp(new[] { "--headless", "--script", file, "--data-dir", Path.Combine(_dir, "data"), "--clock", "2024-07-01T18:00:00" }, NoDisplay,
            TimeSpan.FromSeconds(60));
        Assert.True(r.ExitCode == exitCode, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        // Both streams are joined because the cases differ in what they look for, a dump or a
        // complaint, and the test does not fix the stream.
        Assert.Contains(output, r.Stdout + r.Stderr);
    }

    [Fact]
    public void Export_sounds_writes_every_cue_as_a_wav_file()
    {
        var outDir = Path.Combine(_dir, "sounds");
        var r = DesktopApp.RunApp(new[] { "--export-sounds", outDir }, NoDisplay, TimeSpan.FromSeconds(120));
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        var files = Directory.GetFiles(outDir, "*.wav", SearchOption.AllDirectories);
        Assert.Contains(files, f => f.EndsWith(Path.Combine("SE", "se_001.wav"), StringComparison.Ordinal));
        Assert.Contains(files, f => f.EndsWith(Path.Combine("BGM", "bgm_001.wav"), StringComparison.Ordinal));
        Assert.Contains($"wrote {files.Length} sound(s)", r.Stdout);

        var bytes = File.ReadAllBytes(files.First(f => f.EndsWith("se_001.wav", StringComparison.Ordinal)));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        // The RIFF size counts what follows its own first 8 bytes; the data size at byte 40 counts
        // what follows the 44-byte header. A header written with wrong lengths fails here.
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34)); // bits per sample
        Assert.Equal(bytes.Length - 44, BitConverter.ToInt32(bytes, 40));
        // Not silence: some sample is loud.
        int peak = 0;
        // Samples are 2 bytes each. The cast to int comes before Abs because Abs of the short
        // -32768 would overflow and throw; as an int it gives 32768.
        for (int i = 44; i + 1 < bytes.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
        Assert.True(peak > 1000, $"peak {peak}");

        // The levels table: one row per file, and the mix's numbers in it.
        var rows = File.ReadAllLines(Path.Combine(outDir, "levels.tsv")).Select(l => l.Split('\t')).ToArray();
        Assert.Equal(new[] { "cue", "role", "channels", "seconds", "peak_dbfs", "lufs", "play_volume", "lufs_as_played", "target_lufs" }, rows[0]);
        // The first row is the heading, so it is left out of the count.
        Assert.Equal(files.Length, rows.Length - 1);
        // Single also fails when the cue is missing or listed twice.
        var pickup = rows.Single(r => r[0] == "SE/se_012");
        Assert.Equal(("feedback", "0.3"), (pickup[1], pickup[6]));
        // The table uses a decimal point, so the parse must not follow the machine's culture.
        double Num(string v) => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture);
        // Loudness as played less loudness of the file must equal the volume's gain: 20 ×
        // log10(0.3) = -10.46, with a little room for rounded figures.
        Assert.InRange(Num(pickup[7]) - Num(pickup[5]), -10.6, -10.4); // 0.3 is about −10.5 dB
        Assert.All(rows.Skip(1), r => Assert.True(Num(r[4]) < 0 && Num(r[5]) < 0 && Num(r[3]) > 0, string.Join(' ', r)));
    }
}
