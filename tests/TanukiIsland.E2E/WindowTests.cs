/*
 * Runs the built game as a separate process on an X display and judges it from outside, through
 * screenshots, window geometry, stderr lines, exit code and the files it leaves in its data
 * folder. Each test launches the game, waits for its first frame and window, acts on it with
 * xdotool, checks the outcome and then ends the process, which must exit cleanly. xUnit builds a
 * new instance per test, so each has its own data folder, while the display is shared by the
 * "window" collection. That collection runs its tests one after another, which matters because
 * screenshots cover the whole screen and focus belongs to one window.
 */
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
    /// <summary>
    /// Must equal the whole window title, because FindWindow anchors it at both ends.
    /// </summary>
    private const string Title = "たぬきの島";
    private static readonly (int R, int G, int B) Bar = (41, 27, 19);
    private static readonly (int R, int G, int B) Go = Picture.Hex("#6BBE6D");
    private static readonly (int R, int G, int B) Cream = Picture.Hex("#FFF6E2");
    // The title screen's logo and start button, and the in-game header, in reference pixels.
    private static readonly (int X0, int Y0, int X1, int Y1) LogoArea = (120, 300, 960, 680);
    private static readonly (int X0, int Y0, int X1, int Y1) StartArea = (300, 1320, 780, 1440);
    private static readonly (int X0, int Y0, int X1, int Y1) HeaderArea = (300, 40, 1000, 170);
    /// <summary>
    /// The centre of StartArea: (300 + 780) / 2 = 540 and (1320 + 1440) / 2 = 1380.
    /// </summary>
    private const int ButtonX = 540, ButtonY = 1380;

    private readonly XDisplay _x;
    private readonly string _data;
    private readonly string _shots;

    public WindowTests(XDisplay x)
    {
        _x = x;
        _data = Path.Combine(Path.GetTempPath(), "tanuki-e2e-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_data);
        // The opening and the first-play tutorial have been seen: the game starts at the title.
        File.WriteAllText(Path.Combine(_data, "prefs.json"), "{\"OpInit\":\"1\",\"InitStart\":\"1\"}");
        // A fixed folder without a random part: Dispose leaves it alone, and a later run writes
        // over the pictures of the same name.
        _shots = Path.Combine(Path.GetTempPath(), "tanuki-e2e-shots");
    }

    public void Dispose()
    {
        // An IOException here is ignored, so a folder that can't be removed doesn't turn a passed
        // test into a failed one.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private RunningApp Launch(Dictionary<string, string?>? env = null, params string[] args)
    {
        // Entries from the caller are laid over the display's own, so a test can add or replace a
        // variable. Every launch through here uses the test's one data folder, so a second launch
        // sees what the first one saved.
        var e = _x.Env();
        if (env != null) foreach (var kv in env) e[kv.Key] = kv.Value;
        return RunningApp.Start(DesktopApp.StartInfo(new[] { "--data-dir", _data }.Concat(args), e));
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
        // The smaller ratio fits the whole canvas, and the rest is split into two margins. At 900
        // × 800, s = min(0.833, 0.417) = 0.417, so the view is 450 × 800 with ox = 225 and oy = 0.
        // At 540 × 960, s = 0.5 and both margins are 0.
        float s = Math.Min(g.W / 1080f, g.H / 1920f);
        float ox = MathF.Floor((g.W - 1080 * s) / 2), oy = MathF.Floor((g.H - 1920 * s) / 2);
        return (g.X + (int)(ox + rx * s), g.Y + (int)(oy + ry * s));
    }

    private static (int X0, int Y0, int X1, int Y1) OnScreen((int X, int Y, int W, int H) g, (int X0, int Y0, int X1, int Y1) r)
    {
        // The scale is positive and the same on both axes, so mapping two opposite corners is
        // enough and their order is kept.
        var a = OnScreen(g, r.X0, r.Y0);
        var b = OnScreen(g, r.X1, r.Y1);
        return (a.X, a.Y, b.X, b.Y);
    }

    private static void AssertExitsCleanly(RunningApp app)
    {
        // Started before the signal, so the five seconds cover both sending it and waiting for the
        // exit.
        var sw = Stopwatch.StartNew();
        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(5)), "still running 5 s after SIGTERM");
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(5));
        Assert.True(app.ExitCode == 0, $"exit code {app.ExitCode}:\n{app.Stderr}");
        Assert.DoesNotContain("[error]", app.Stderr);
    }

    /// <summary>The view is drawn: many colours inside the 9:16 area.</summary>
    private static void AssertDrawn(Picture pic, (int X, int Y, int W, int H) g, string what)
    {
        var v = OnScreen(g, (0, 0, 1080, 1920));
        Assert.True(pic.DistinctColours(v.X0, v.Y0, v.X1, v.Y1) > 200, what);
    }

    /// <summary>Waits for the title: the loading screen of a first start fills its gauge in under two seconds.</summary>
    private Picture WaitForTitle((int X, int Y, int W, int H) g)
    {
        var start = OnScreen(g, StartArea);
        var sw = Stopwatch.StartNew();
        Picture pic;
        do
        {
            Thread.Sleep(200);
            pic = _x.Screenshot();
        } while (pic.CountNear(start.X0, start.Y0, start.X1, start.Y1, Go, 30) < 2000 && sw.Elapsed < TimeSpan.FromSeconds(10));
        // The loop also ends after 10 s without a button, and nothing is asserted here, so callers
        // must check the returned picture themselves. The pause and the second screenshot give
        // them a later view than the one that ended the wait.
        Thread.Sleep(300);
        return _x.Screenshot();
    }

    [WindowFact]
    public void Title_shows_the_start_button_starts_play_on_a_click_and_quits_on_sigterm()
    {
        using var app = Launch();
        var (id, g) = WaitForWindow(app);
        Assert.Equal((540, 960), (g.W, g.H));

        var before = WaitForTitle(g);
        _x.Screenshot(Path.Combine(_shots, "title-before.png"));
        AssertDrawn(before, g, "the window looks blank");
        var start = OnScreen(g, StartArea);
        // At 540 × 960 the area is 240 × 60 = 14400 pixels, so 2000 asks for about a seventh of it
        // in the button's green.
        Assert.True(before.CountNear(start.X0, start.Y0, start.X1, start.Y1, Go, 30) > 2000, "no start button on the title");
        var logo = OnScreen(g, LogoArea);
        var header = OnScreen(g, HeaderArea);
        // A baseline, since the title screen may already have cream pixels there; the header is
        // recognised by the increase over it.
        int creamBefore = before.CountNear(header.X0, header.Y0, header.X1, header.Y1, Cream, 16);

        var button = OnScreen(g, ButtonX, ButtonY);
        // Click takes window coordinates while OnScreen gives screen ones, so the window's origin
        // is subtracted: (270, 690) in a 540 × 960 window.
        _x.Click(id, button.X - g.X, button.Y - g.Y);

        Picture after = before;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(5))
        {
            after = _x.Screenshot();
            // Both signs are needed to stop early: the logo area has changed and the header has
            // arrived. On a timeout the loop just ends, and the asserts below tell which one was
            // missing.
            if (after.CountDifferent(before, logo.X0, logo.Y0, logo.X1, logo.Y1) > 8000
                && after.CountNear(header.X0, header.Y0, header.X1, header.Y1, Cream, 16) > creamBefore + 3000) break;
            Thread.Sleep(100);
        }
        _x.Screenshot(Path.Combine(_shots, "title-after.png"));
        Assert.True(after.CountDifferent(before, logo.X0, logo.Y0, logo.X1, logo.Y1) > 8000, "the title did not go away after the click");
        Assert.True(after.CountNear(start.X0, start.Y0, start.X1, start.Y1, Go, 30) < 500, "the start button is still there");
        Assert.True(after.CountNear(header.X0, header.Y0, header.X1, header.Y1, Cream, 16) > creamBefore + 3000, "the header did not come down");

        AssertExitsCleanly(app);
        // Read only after the process has exited, since the placement is checked as it stands
        // after quitting.
        var placement = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "window.json"))).RootElement;
        Assert.Equal(540, placement.GetProperty("width").GetInt32());
        Assert.Equal(960, placement.GetProperty("height").GetInt32());
        // Quitting ran the quit rules: the record is on the disk.
        Assert.True(File.Exists(Path.Combine(_data, "StorageAll")), "no save record after quitting");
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
            // The resize is requested from outside and may take effect later, so the geometry is
            // polled; after 5 s the assert reports the size reached.
            do { Thread.Sleep(100); g = _x.Geometry(id); } while ((g.W, g.H) != (900, 800) && sw.Elapsed < TimeSpan.FromSeconds(5));
            Assert.Equal((900, 800), (g.W, g.H));
            Thread.Sleep(1000); // past the rebake delay

            var pic = _x.Screenshot(Path.Combine(_shots, "letterbox.png"));
            // The 9:16 view is 450 px wide in the middle; bars of the darkened outline colour on each side.
            Assert.True(pic.CountNear(g.X + 5, g.Y + 5, g.X + 220, g.Y + g.H - 5, Bar, 8) > 210 * 780, "no bar on the left");
            // The right bar spans x 675 to 900. The sample stays 5 px inside it, 215 × 790 =
            // 169850 pixels, of which more than 163800 (about 96 %) must match, leaving a little
            // room for stray pixels.
            Assert.True(pic.CountNear(g.X + 680, g.Y + 5, g.X + 895, g.Y + g.H - 5, Bar, 8) > 210 * 780, "no bar on the right");
            AssertDrawn(pic, g, "the view is not drawn at the new size");
            var title = WaitForTitle(g);
            var start = OnScreen(g, StartArea);
            // The area shrinks to about 200 × 50 pixels here, hence a lower count than at the
            // default size.
            Assert.True(title.CountNear(start.X0, start.Y0, start.X1, start.Y1, Go, 30) > 500, "the start button is missing at the new size");
            AssertExitsCleanly(app);
        }

        // The first process has ended by now, and this one gets no size from the test: 900 × 800
        // can only come from the shared data folder.
        using (var again = Launch())
        {
            var (_, g) = WaitForWindow(again);
            Assert.Equal((900, 800), (g.W, g.H));
            AssertExitsCleanly(again);
        }
    }

    [WindowFact]
    public void Losing_the_focus_keeps_the_game_running()
    {
        using var first = Launch();
        var (firstWindow, _) = WaitForWindow(first);
        // A second window takes the focus when it opens.
        var otherData = Path.Combine(_data, "other");
        // Started without Launch, which would give it the first game's data folder; the two
        // processes must not share saves.
        using var second = RunningApp.Start(DesktopApp.StartInfo(new[] { "--data-dir", otherData }, _x.Env()));
        Assert.True(second.WaitForStderr("first frame", TimeSpan.FromSeconds(30)), second.Stderr);
        Assert.True(first.WaitForStderr("focus lost: the game keeps running", TimeSpan.FromSeconds(5)), first.Stderr);
        // Checked after the focus-lost line has arrived; earlier, the absence of this text would
        // prove nothing.
        Assert.DoesNotContain("goes to the background", first.Stderr);

        _x.Tool("xdotool", "windowfocus", firstWindow);
        Assert.True(first.WaitForStderr("focus back", TimeSpan.FromSeconds(5)), first.Stderr);
        AssertExitsCleanly(second);
        AssertExitsCleanly(first);
    }

    [WindowFact]
    public void Without_a_japanese_font_it_says_what_to_install_and_still_runs()
    {
        // A fontconfig that knows no fonts at all.
        var conf = Path.Combine(_data, "fonts.conf");
        // No font directory is listed, so fontconfig finds nothing, and the cache goes into the
        // test's folder to be deleted with it.
        File.WriteAllText(conf, $"<?xml version=\"1.0\"?><fontconfig><cachedir>{_data}/fc-cache</cachedir></fontconfig>");
        using var app = Launch(new Dictionary<string, string?> { ["FONTCONFIG_FILE"] = conf });
        var (_, g) = WaitForWindow(app);
        var lines = app.Stderr.Split('\n').Where(l => l.Contains("Japanese font", StringComparison.Ordinal)).ToList();
        // Exactly one line: the hint must appear, and must not be repeated for each text drawn.
        Assert.Single(lines);
        Assert.Contains("install fonts-noto-cjk", lines[0]);

        var pic = _x.Screenshot(Path.Combine(_shots, "no-font.png"));
        AssertDrawn(pic, g, "the scene is not drawn");
        AssertExitsCleanly(app);
    }
}
