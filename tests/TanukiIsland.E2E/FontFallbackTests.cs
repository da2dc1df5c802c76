/*
 * Runs the real window several times with a font it cannot use and reads its error output to see
 * that the font is refused with a reason and another one takes its place. The bad font is named by
 * the command line or by settings.json in the data folder, which the runs share one after another.
 * The fc-list tool tells which fonts the machine has; without a Japanese one the test returns
 * early, having checked nothing.
 */
using Xunit;

namespace TanukiIsland.E2E;

/// <summary>A configured font that cannot serve is refused by name and the installed Japanese font is used instead.</summary>
[Collection("window")]
public sealed class FontFallbackTests : IDisposable
{
    private readonly XDisplay _x;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tanuki-e2e-font-" + Guid.NewGuid().ToString("N")[..8]);

    public FontFallbackTests(XDisplay x)
    {
        _x = x;
        Directory.CreateDirectory(_data);
        File.WriteAllText(Path.Combine(_data, "prefs.json"), "{\"OpInit\":\"1\",\"InitStart\":\"1\"}");
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>A font file that has no kana, or null when the machine has none.</summary>
    private static string? LatinOnlyFont()
    {
        // Each line of fc-list starts with the file path and a colon, so the part before the first
        // colon is the path. An empty line gives an empty path, which the .ttf condition drops.
        var all = DesktopApp.Run("fc-list", new[] { ":", "file" }, TimeSpan.FromSeconds(10)).Stdout;
        var japanese = DesktopApp.Run("fc-list", new[] { ":lang=ja", "file" }, TimeSpan.FromSeconds(10)).Stdout;
        var ja = japanese.Split('\n').Select(l => l.Split(':')[0].Trim()).ToHashSet();
        return all.Split('\n').Select(l => l.Split(':')[0].Trim())
            .FirstOrDefault(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && !ja.Contains(f));
    }

    [WindowFact]
    public void A_bad_font_is_refused_by_name_and_the_installed_Japanese_font_is_used()
    {
        if (DesktopApp.Run("fc-list", new[] { ":lang=ja", "file" }, TimeSpan.FromSeconds(10)).Stdout.Trim().Length == 0) return;
        var garbage = Path.Combine(_data, "garbage.ttf");
        // The cast keeps the low byte of each product, so the content is the same in each run: 0,
        // 239, 222 and so on.
        File.WriteAllBytes(garbage, Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919)).ToArray());
        var cases = new List<(string[] args, string? settings, string refused, string why)>
        {
            (new[] { "--font", garbage }, null, garbage, "not a font file that can be read"),
            (new[] { "--font", Path.Combine(_data, "missing.otf") }, null, Path.Combine(_data, "missing.otf"), "there is no such file"),
            (Array.Empty<string>(), "/dev/zero", "/dev/zero", "not a regular file"),
        };
        // This case depends on the machine: without a .ttf file outside the Japanese list it is
        // left out.
        if (LatinOnlyFont() is { } latin) cases.Add((new[] { "--font", latin }, null, latin, "has no Japanese glyphs"));
        foreach (var (args, settings, refused, why) in cases)
        {
            var settingsFile = Path.Combine(_data, "settings.json");
            // The value goes into the JSON unescaped, so a path with a backslash or a quote would
            // need escaping first.
            if (settings != null) File.WriteAllText(settingsFile, $"{{\"fontPath\": \"{settings}\"}}");
            else File.Delete(settingsFile);
            // Disposed at the end of each pass, which kills the process before the next one starts
            // in the same data folder.
            using var app = RunningApp.Start(DesktopApp.StartInfo(new[] { "--data-dir", _data }.Concat(args), _x.Env()));
            Assert.True(app.WaitForStderr("first frame", TimeSpan.FromSeconds(40)), app.Stderr);
            var err = app.Stderr;
            Assert.Contains($"the font {refused}", err);
            Assert.Contains(why, err);
            Assert.Contains("using the font", err);
            Assert.DoesNotContain("No Japanese font found", err);
            // Only the line of the first frame is searched, since the refusal of the Latin font
            // rightly speaks of missing Japanese glyphs elsewhere in the output.
            Assert.DoesNotContain("no Japanese glyphs)", err.Split('\n').Single(l => l.Contains("] first frame ")));
        }
    }
}
