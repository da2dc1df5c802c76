using Xunit;

namespace TanukiIsland.E2E;

/// <summary>The executable's answers to bad input: usage and exit 2 for a bad command line, one sentence and exit 1 without a display.</summary>
public sealed class CommandLineTests
{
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
        var data = Path.Combine(Path.GetTempPath(), "tanuki-e2e-nodisplay-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var r = DesktopApp.RunApp(new[] { "--data-dir", data }, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
            Assert.Equal(1, r.ExitCode);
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
