using System.Diagnostics;
using System.Text.Json;
using Xunit;

namespace TanukiIsland.E2E;

/// <summary>
/// The real executable in a real window: what it shows, how it reacts to the mouse and to resizing,
/// and how it ends. Pictures are checked in reference-canvas coordinates (1080 × 1920) mapped through
/// the same 9:16 letterbox the game uses; the screenshots are kept under the temp folder.
/// </summary>
[Collection("window")]
public sealed class WindowTests : IDisposable
{
    private const string Title = "Tanuki Island";
    private static readonly (int R, int G, int B) Sky = Picture.Hex("#7FB8E0");
    private static readonly (int R, int G, int B) Outline = Picture.Hex("#5A3B2A");
    private static readonly (int R, int G, int B) Price = Picture.Hex("#C95A3F");
    private static readonly (int R, int G, int B) Gain = Picture.Hex("#6BBE6D");
    private static readonly (int R, int G, int B) Bar = (41, 27, 19);
    // The demo scene's message line and button, in reference pixels.
    private static readonly (int X0, int Y0, int X1, int Y1) TextArea = (110, 1250, 970, 1430);
    private const int ButtonX = 540, ButtonY = 1600;

    private readonly XDisplay _x;
    private readonly string _data;
    private readonly string _shots;

    public WindowTests(XDisplay x)
    {
        _x = x;
        _data = Path.Combine(Path.GetTempPath(), "tanuki-e2e-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_data);
        _shots = Path.Combine(Path.GetTempPath(), "tanuki-e2e-shots");
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private RunningApp Launch(Dictionary<string, string?>? env = null, params string[] args)
    {
        var e = _x.Env();
        if (env != null) foreach (var kv in env) e[kv.Key] = kv.Value;
        return RunningApp.Start(DesktopApp.StartInfo(new[] { "--data-dir", _data, "--demo" }.Concat(args), e));
    }

    /// <summary>Waits for the first frame and the window; returns its id and where it is on the screen.</summary>
    private (string Id, (int X, int Y, int W, int H) Geo) WaitForWindow(RunningApp app)
    {
        Assert.True(app.WaitForStderr("first frame", TimeSpan.FromSeconds(30)), "no first frame reported:\n" + app.Stderr);
        var id = _x.FindWindow(Title, TimeSpan.FromSeconds(10));
        Assert.True(id != null, "the window did not appear:\n" + app.Stderr);
        Thread.Sleep(300);
        return (id!, _x.Geometry(id!));
    }

    /// <summary>A reference-canvas point on the screen, for a window at <paramref name="g"/>.</summary>
    private static (int X, int Y) OnScreen((int X, int Y, int W, int H) g, float rx, float ry)
    {
        float s = Math.Min(g.W / 1080f, g.H / 1920f);
        float ox = MathF.Floor((g.W - 1080 * s) / 2), oy = MathF.Floor((g.H - 1920 * s) / 2);
        return (g.X + (int)(ox + rx * s), g.Y + (int)(oy + ry * s));
    }

    private static (int X0, int Y0, int X1, int Y1) OnScreen((int X, int Y, int W, int H) g, (int X0, int Y0, int X1, int Y1) r)
    {
        var a = OnScreen(g, r.X0, r.Y0);
        var b = OnScreen(g, r.X1, r.Y1);
        return (a.X, a.Y, b.X, b.Y);
    }

    private static void AssertExitsCleanly(RunningApp app)
    {
        var sw = Stopwatch.StartNew();
        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(5)), "still running 5 s after SIGTERM");
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(5));
        Assert.True(app.ExitCode == 0, $"exit code {app.ExitCode}:\n{app.Stderr}");
        Assert.DoesNotContain("[error]", app.Stderr);
    }

    [WindowFact]
    public void Demo_scene_shows_reacts_to_a_click_and_quits_on_sigterm()
    {
        using var app = Launch();
        var (id, g) = WaitForWindow(app);
        Assert.Equal((540, 960), (g.W, g.H));

        var before = _x.Screenshot(Path.Combine(_shots, "demo-before.png"));
        Assert.True(before.DistinctColours(g.X, g.Y, g.X + g.W, g.Y + g.H) > 200, "the window looks blank");
        var top = OnScreen(g, 540, 8);
        Assert.True(before.CountNear(top.X - 20, top.Y - 2, top.X + 20, top.Y + 2, Sky, 24) > 100, $"no sky at the top: {before[top.X, top.Y]}");

        var text = OnScreen(g, TextArea);
        int darkBefore = before.CountNear(text.X0, text.Y0, text.X1, text.Y1, Outline, 40);
        int priceBefore = before.CountNear(text.X0, text.Y0, text.X1, text.Y1, Price, 36);
        Assert.True(darkBefore > 150, $"the message line is missing ({darkBefore} text pixels)");
        Assert.True(priceBefore > 60, $"the coloured word of the message is missing ({priceBefore} pixels)");

        var button = OnScreen(g, ButtonX, ButtonY);
        _x.Click(id, button.X - g.X, button.Y - g.Y);

        Picture after = before;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(5))
        {
            after = _x.Screenshot();
            if (after.CountDifferent(before, text.X0, text.Y0, text.X1, text.Y1) > 300) break;
            Thread.Sleep(100);
        }
        _x.Screenshot(Path.Combine(_shots, "demo-after.png"));
        Assert.True(after.CountDifferent(before, text.X0, text.Y0, text.X1, text.Y1) > 300, "the message did not change after the click");
        Assert.True(after.CountNear(text.X0, text.Y0, text.X1, text.Y1, Gain, 36) > 60, "the new message's green word is missing");
        Assert.True(after.CountNear(text.X0, text.Y0, text.X1, text.Y1, Price, 36) < priceBefore / 4, "the old message's coloured word is still there");
        // Only the message changed: the sky above it is as it was.
        var sky = OnScreen(g, (0, 0, 1080, 200));
        Assert.True(after.CountDifferent(before, sky.X0, sky.Y0, sky.X1, sky.Y1) < 50);

        AssertExitsCleanly(app);
        var placement = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "window.json"))).RootElement;
        Assert.Equal(540, placement.GetProperty("width").GetInt32());
        Assert.Equal(960, placement.GetProperty("height").GetInt32());
    }

    [WindowFact]
    public void A_wide_window_letterboxes_the_view_and_its_size_is_remembered()
    {
        using (var app = Launch())
        {
            var (id, _) = WaitForWindow(app);
            _x.Tool("xdotool", "windowsize", id, "900", "800");
            var sw = Stopwatch.StartNew();
            (int X, int Y, int W, int H) g;
            do { Thread.Sleep(100); g = _x.Geometry(id); } while ((g.W, g.H) != (900, 800) && sw.Elapsed < TimeSpan.FromSeconds(5));
            Assert.Equal((900, 800), (g.W, g.H));
            Thread.Sleep(1000); // past the rebake delay

            var pic = _x.Screenshot(Path.Combine(_shots, "letterbox.png"));
            // The 9:16 view is 450 px wide in the middle; bars of the darkened outline colour on each side.
            Assert.True(pic.CountNear(g.X + 5, g.Y + 5, g.X + 220, g.Y + g.H - 5, Bar, 8) > 210 * 780, "no bar on the left");
            Assert.True(pic.CountNear(g.X + 680, g.Y + 5, g.X + 895, g.Y + g.H - 5, Bar, 8) > 210 * 780, "no bar on the right");
            var top = OnScreen(g, 540, 8);
            Assert.True(pic.CountNear(top.X - 20, top.Y - 2, top.X + 20, top.Y + 2, Sky, 24) > 100, "no sky at the top of the view");
            var text = OnScreen(g, TextArea);
            Assert.True(pic.CountNear(text.X0, text.Y0, text.X1, text.Y1, Outline, 40) > 60, "the message is missing at the new size");
            AssertExitsCleanly(app);
        }

        using (var again = Launch())
        {
            var (_, g) = WaitForWindow(again);
            Assert.Equal((900, 800), (g.W, g.H));
            AssertExitsCleanly(again);
        }
    }

    [WindowFact]
    public void Losing_the_focus_sends_the_game_to_the_background_and_getting_it_back_returns()
    {
        using var first = Launch();
        var (firstWindow, _) = WaitForWindow(first);
        // A second window takes the focus when it opens.
        var otherData = Path.Combine(_data, "other");
        using var second = RunningApp.Start(DesktopApp.StartInfo(new[] { "--data-dir", otherData, "--demo" }, _x.Env()));
        Assert.True(second.WaitForStderr("first frame", TimeSpan.FromSeconds(30)), second.Stderr);
        Assert.True(first.WaitForStderr("focus lost: the game goes to the background", TimeSpan.FromSeconds(5)), first.Stderr);
        Assert.DoesNotContain("back in the foreground", first.Stderr);

        _x.Tool("xdotool", "windowfocus", firstWindow);
        Assert.True(first.WaitForStderr("back in the foreground", TimeSpan.FromSeconds(5)), first.Stderr);
        AssertExitsCleanly(second);
        AssertExitsCleanly(first);
    }

    [WindowFact]
    public void Without_a_japanese_font_it_says_what_to_install_and_still_runs()
    {
        // A fontconfig that knows no fonts at all.
        var conf = Path.Combine(_data, "fonts.conf");
        File.WriteAllText(conf, $"<?xml version=\"1.0\"?><fontconfig><cachedir>{_data}/fc-cache</cachedir></fontconfig>");
        using var app = Launch(new Dictionary<string, string?> { ["FONTCONFIG_FILE"] = conf });
        var (_, g) = WaitForWindow(app);
        var lines = app.Stderr.Split('\n').Where(l => l.Contains("Japanese font", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Contains("install fonts-noto-cjk", lines[0]);

        var pic = _x.Screenshot(Path.Combine(_shots, "no-font.png"));
        var top = OnScreen(g, 540, 8);
        Assert.True(pic.CountNear(top.X - 20, top.Y - 2, top.X + 20, top.Y + 2, Sky, 24) > 100, "the scene is not drawn");
        AssertExitsCleanly(app);
    }
}
