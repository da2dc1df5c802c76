using Xunit;

namespace TanukiIsland.E2E;

/// <summary>
/// Frames after the first go to the window through the kept picture of the view. In a window that is not
/// the view's shape the picture has to land on the view's place, the right way up and at its full size:
/// every part of the view shows the title (not the flat colour under it), and the start button is where
/// the title puts it.
/// </summary>
[Collection("window")]
public sealed class KeptPictureTests
{
    private static readonly (int R, int G, int B) Go = Picture.Hex("#6BBE6D");
    private readonly XDisplay _x;

    public KeptPictureTests(XDisplay x) => _x = x;

    [WindowFact]
    public void The_kept_picture_fills_the_letterboxed_view_the_right_way_up()
    {
        // Bars beside the view, then above and below it.
        foreach (var (w, h) in new[] { (900, 700), (540, 1100) })
        {
            var data = Path.Combine(Path.GetTempPath(), "tanuki-e2e-" + Guid.NewGuid().ToString("N")[..8]);
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"OpInit\":\"1\",\"InitStart\":\"1\"}");
            try
            {
                using var app = RunningApp.Start(DesktopApp.StartInfo(
                    new[] { "--data-dir", data, "--width", w.ToString(System.Globalization.CultureInfo.InvariantCulture), "--height", h.ToString(System.Globalization.CultureInfo.InvariantCulture) }, _x.Env()));
                Assert.True(app.WaitForStderr("start button usable", TimeSpan.FromSeconds(30)), app.Stderr);
                var id = _x.FindWindow("たぬきの島", TimeSpan.FromSeconds(10));
                Assert.True(id != null, app.Stderr);
                // Long enough for many frames to have been redrawn in part into the kept picture.
                Thread.Sleep(1500);
                var g = _x.Geometry(id!);
                Assert.Equal((w, h), (g.W, g.H));
                var pic = _x.Screenshot(Path.Combine(Path.GetTempPath(), "tanuki-e2e-shots", $"kept-{w}x{h}.png"));

                float s = Math.Min(w / 1080f, h / 1920f);
                float ox = g.X + MathF.Floor((w - 1080 * s) / 2), oy = g.Y + MathF.Floor((h - 1920 * s) / 2);
                (int, int, int, int) Ref(float x0, float y0, float x1, float y1) =>
                    ((int)(ox + x0 * s), (int)(oy + y0 * s), (int)(ox + x1 * s), (int)(oy + y1 * s));

                // A 3 × 3 grid over the view: each cell holds art, not the plain view colour.
                for (int cx = 0; cx < 3; cx++)
                    for (int cy = 0; cy < 3; cy++)
                    {
                        var (x0, y0, x1, y1) = Ref(cx * 360 + 20, cy * 640 + 20, cx * 360 + 340, cy * 640 + 620);
                        Assert.True(pic.DistinctColours(x0, y0, x1, y1) > 40, $"{w}x{h}: cell {cx},{cy} of the view is not drawn");
                    }
                var (sx0, sy0, sx1, sy1) = Ref(300, 1320, 780, 1440);
                int green = pic.CountNear(sx0, sy0, sx1, sy1, Go, 30);
                Assert.True(green > (sx1 - sx0) * (sy1 - sy0) / 3, $"{w}x{h}: the start button is not where the title puts it ({green} px)");
                app.Terminate();
                Assert.True(app.WaitForExit(TimeSpan.FromSeconds(5)), "still running 5 s after SIGTERM");
            }
            finally
            {
                try { Directory.Delete(data, recursive: true); } catch (IOException) { }
            }
        }
    }

    /// <summary>
    /// Where the system lets the window show parts of its back buffer, a frame that changed a few places is
    /// drawn in place. Checked by the window itself against the same frame drawn whole, on the island with
    /// tanukis walking: nothing stale is left behind (a moving tanuki's old place, a label's old digits).
    /// </summary>
    [WindowFact]
    public void Frames_drawn_in_place_look_as_the_same_frames_drawn_whole()
    {
        var data = Path.Combine(Path.GetTempPath(), "tanuki-e2e-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{\"OpInit\":\"1\",\"InitStart\":\"1\",\"InitFeverTime\":\"1\",\"InitGetItem\":\"1\",\"InitTanukiDetail\":\"1\"}");
        try
        {
            var env = _x.Env();
            env["TANUKI_CHECK_PARTS"] = "1";
            using var app = RunningApp.Start(DesktopApp.StartInfo(new[] { "--data-dir", data, "--seed", "3" }, env));
            Assert.True(app.WaitForStderr("start button usable", TimeSpan.FromSeconds(30)), app.Stderr);
            Assert.Contains("shows the parts of its picture that change", app.Stderr);
            var id = _x.FindWindow("たぬきの島", TimeSpan.FromSeconds(10));
            Assert.True(id != null, app.Stderr);
            var g = _x.Geometry(id!);
            _x.Click(id!, 540 * g.W / 1080, 1380 * g.H / 1920);
            // Tanukis come out, walk to the fire and pay while the window checks every twentieth frame.
            Thread.Sleep(9000);
            app.Terminate();
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(5)), "still running 5 s after SIGTERM");

            var checks = app.Stderr.Split('\n').Where(l => l.Contains("parts check:", StringComparison.Ordinal))
                .Select(l => int.Parse(l.Split(": ")[2].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
            Assert.True(checks.Count >= 10, $"only {checks.Count} frames were checked:\n{app.Stderr}");
            // Edges of pictures that drifted less than a third of a pixel may differ; a stale picture is thousands.
            Assert.True(checks.Max() <= 60, $"a frame drawn in place differs from the whole frame in {checks.Max()} px");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
