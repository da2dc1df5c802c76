using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using TanukiIsland.Desktop.Window;
using TanukiIsland.Engine;
using TanukiIsland.Game;

namespace TanukiIsland.Desktop.Tools;

/// <summary>
/// <c>--bench</c>: start-up to the first frame and to the title's start button being usable, the loading
/// dialog's frames at the game's rate, drawing the title screen in a window, and one engine frame of a busy
/// scene (objects, running sequences, looping tweens), with allocations. Prints a table.
/// </summary>
public static class Benchmark
{
    public const int EngineObjects = 500, EngineSequences = 50, EngineTweens = 50;
    public const int Frames = 1000, Warmup = 200;

    private readonly record struct Row(string Name, double MeanMs, double P99Ms, string Extra);

    public static int Run(DesktopOptions options, bool windowed, TextWriter output)
    {
        var rows = new List<Row>();
        string? startup = null;
        // A throw-away data folder: the benchmark must not touch the player's save or window place.
        var dir = Path.Combine(Path.GetTempPath(), "tanuki-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            if (windowed)
            {
                startup = WindowRows(options, Path.Combine(dir, "game"), rows);
            }
            EngineRows(Path.Combine(dir, "engine"), rows);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        var ci = CultureInfo.InvariantCulture;
        output.WriteLine($"{"measure",-64} {"mean ms",9} {"p99 ms",9}  other");
        output.WriteLine(new string('-', 112));
        foreach (var r in rows)
            output.WriteLine(string.Format(ci, "{0,-64} {1,9:0.000} {2,9:0.000}  {3}", r.Name, r.MeanMs, r.P99Ms, r.Extra));
        if (startup != null) output.WriteLine(startup);
        if (!windowed) output.WriteLine("(no display: the window measures were skipped)");
        return 0;
    }

    // ---- (b) and (c): the window ----

    private static string WindowRows(DesktopOptions options, string dataDir, List<Row> rows)
    {
        Directory.CreateDirectory(dataDir);
        // A returning player: the opening and the first-play tutorial have been seen (the game tests only
        // that the keys exist), so the title follows the loading dialog as at every start after the first.
        File.WriteAllText(Path.Combine(dataDir, Prefs.FileName), "{\"OpInit\":\"1\",\"InitStart\":\"1\"}");
        var o = new DesktopOptions { Width = 540, Height = 960, DataDir = dataDir, FontPath = options.FontPath };
        // At the game's own frame rate until the title can be used, as a player sees it; unthrottled after.
        using var window = new GameWindow(o, dataDir);
        if (!window.Open(out var error)) throw new InvalidOperationException(error);
        var first = window.FirstFrameAfterStart.TotalMilliseconds;
        var loading = new List<double>();
        var limit = Stopwatch.StartNew();
        while (window.StartButtonUsableAfterStart == null && limit.Elapsed < TimeSpan.FromSeconds(15) && window.Step())
            loading.Add(window.LastFrame.Total);
        var usable = window.StartButtonUsableAfterStart;
        if (loading.Count > 0)
        {
            var l = loading.ToArray();
            rows.Add(new Row("(c) loading dialog 540x960 at the game's rate: frame (update+draw+swap)", Mean(l, l.Length), P99(l, l.Length),
                $"{l.Length} frames, slowest {l.Max():0.0} ms"));
        }

        window.Unthrottled = true;
        Raylib.SetTargetFPS(0);
        for (int i = 0; i < Warmup && window.Step(); i++) { }
        var total = new double[Frames];
        var cpu = new double[Frames];
        int n = 0;
        var wall = Stopwatch.StartNew();
        for (; n < Frames && window.Step(); n++)
        {
            var t = window.LastFrame;
            total[n] = t.Total;
            cpu[n] = t.Build + t.Render;
        }
        wall.Stop();
        var r = window.Renderer;
        string scene = usable != null ? "title screen" : "loading dialog (the title never came)";
        rows.Add(new Row($"(b) {scene} 540x960: whole frame (update+draw+swap)", Mean(total, n), P99(total, n),
            $"{n / wall.Elapsed.TotalSeconds:0} fps unthrottled"));
        rows.Add(new Row($"(b) {scene} 540x960: draw list + renderer (CPU)", Mean(cpu, n), P99(cpu, n),
            $"{r.DrawCalls} draw call(s), {r.Quads} quads"));
        window.Close();
        double gauge = 1000.0 / Const.LOADING_GAUGE_SPEED;
        var title = usable is { } u
            ? $"(c) start button usable {u.TotalMilliseconds:0} ms after process start: {u.TotalMilliseconds - gauge:0} ms besides the loading gauge's {gauge:0} ms"
            : "(c) the start button never became usable within 15 s";
        return $"(c) first frame shown {first:0} ms after process start ({window.StartupBreakdown})\n{title}";
    }

    // ---- (a): one engine frame ----

    private sealed class Walker : Component
    {
        public Vector2 Velocity;
        protected override void Update()
        {
            var p = Transform.LocalPosition;
            p.X += Velocity.X * Time.DeltaTime;
            p.Y += Velocity.Y * Time.DeltaTime;
            if (p.X is < -4.5f or > 4f) Velocity.X = -Velocity.X;
            if (p.Y is < -5f or > 6f) Velocity.Y = -Velocity.Y;
            p.Z = p.Y - 10f;
            Transform.LocalPosition = p;
        }
    }

    private sealed class Bouncer : Component
    {
        private readonly Func<bool> _high;
        private float _phase;
        public Bouncer() { _high = () => _phase > 0.5f; }
        public IEnumerator Run()
        {
            while (true)
            {
                _phase += Time.DeltaTime;
                if (_phase > 1f) _phase -= 1f;
                Transform.LocalScale = new Vector3(1f, 1f + 0.1f * MathF.Sin(_phase * MathF.Tau), 1f);
                yield return null;
            }
        }
    }

    private static void EngineRows(string dir, List<Row> rows)
    {
        Directory.CreateDirectory(dir);
        {
            var host = new EngineHost(new HeadlessHost(dir, new ManualClock(new DateTime(2024, 7, 1, 18, 0, 0))));
            var sprite = Resources.AddSprite(new SpriteDef("bench_dot", 100, 100, _ => { }));
            var scene = host.Scene;
            var rnd = new Random(1);
            for (int i = 0; i < EngineObjects; i++)
            {
                var o = scene.Create("o" + i);
                o.Transform.LocalPosition = new Vector3(rnd.NextSingle() * 8 - 4.5f, rnd.NextSingle() * 11 - 5, 0);
                o.AddComponent(new SpriteRenderer { Sprite = sprite });
                o.AddComponent(new Walker { Velocity = new Vector2(rnd.NextSingle() - 0.5f, rnd.NextSingle() - 0.5f) });
                if (i < EngineSequences)
                {
                    var b = o.AddComponent(new Bouncer());
                    b.StartSequence(b.Run());
                }
                else if (i < EngineSequences + EngineTweens)
                {
                    o.Transform.TweenScale(1.2f, 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopMode.Yoyo).SetEase(Ease.InOutQuad);
                }
            }
            var none = ReadOnlySpan<PointerSample>.Empty;
            for (int i = 0; i < Warmup; i++) { host.Frame(1f / 60f, none, Vector2.Zero); host.BuildDrawList(); }

            var frame = new double[Frames];
            var draw = new double[Frames];
            long frameBytes = 0, drawBytes = 0;
            for (int i = 0; i < Frames; i++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Frame(1f / 60f, none, Vector2.Zero);
                long t1 = Stopwatch.GetTimestamp();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                host.BuildDrawList();
                long t2 = Stopwatch.GetTimestamp();
                long a2 = GC.GetAllocatedBytesForCurrentThread();
                frame[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                draw[i] = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
                frameBytes += a1 - a0;
                drawBytes += a2 - a1;
            }
            rows.Add(new Row($"(a) engine frame: {EngineObjects} objects, {EngineSequences} sequences, {EngineTweens} tweens", Mean(frame, Frames), P99(frame, Frames),
                $"{frameBytes / (double)Frames:0.#} bytes/frame allocated"));
            rows.Add(new Row($"(a) draw list of that scene ({host.DrawList.Count} commands)", Mean(draw, Frames), P99(draw, Frames),
                $"{drawBytes / (double)Frames:0.#} bytes/frame allocated"));
        }
    }

    private static double Mean(double[] v, int n) => n == 0 ? 0 : v.AsSpan(0, n).ToArray().Average();

    private static double P99(double[] v, int n)
    {
        if (n == 0) return 0;
        var s = v.AsSpan(0, n).ToArray();
        Array.Sort(s);
        return s[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)];
    }
}
