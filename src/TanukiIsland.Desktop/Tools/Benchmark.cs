/*
 * Collects rows of timings and allocated bytes and prints them as one table at the end. Run goes
 * through the headless measures first, then the window and start-up ones, handing each a fresh
 * data folder under one temporary directory. A situation is brought to its state by Reach, and
 * Before prepares each frame with an index that runs on from the warm-up into the measure.
 * Start-up is measured by starting this program again: the child enters Run too, prints a single
 * line and returns, and StartupRows parses that line. Allocation figures come from the current
 * thread's counter, so work on other threads does not show in them. Log.Sink is shared by the
 * whole process and is put back when Run ends.
 */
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
/// <c>--bench</c>: one table of the game's costs. For each situation of the real game (the title, normal
/// play with a full island and 25 held, fever time, the menu's tanuki list scrolling, the tutorial's
/// pages sliding, a still first-level island that nobody touches) the logic per frame and the bytes it allocates, headless; the same situations drawn
/// in a window at 540 × 960 and 1080 × 1920; start-up to the first frame and to the usable start
/// button (the median of several process starts); saving and loading the record; and one engine frame
/// of a synthetic busy scene. Each row shows its target and whether it is met.
/// </summary>
public static class Benchmark
{
    /// <summary>
    /// The first EngineSequences objects each run a sequence and the next EngineTweens each a
    /// tween, so the two together must not exceed EngineObjects, or fewer would run than the row's
    /// name says.
    /// </summary>
    public const int EngineObjects = 500, EngineSequences = 50, EngineTweens = 50;
    /// <summary>
    /// Used for the logic rows and the engine rows alike. With 1000 frames the p99 is the 990th
    /// smallest time, so ten slow frames can lie above it and show only in the maximum.
    /// </summary>
    public const int Frames = 1000;
    /// <summary>
    /// Frames measured in a window, and the frames played first (and at least a second): as many at every
    /// size, so that what a situation makes the first few times through (its pools filling) falls before the
    /// measure at 1080 × 1920 as at 540 × 960, where the faster frames used to play more of it in the second.
    /// </summary>
    public const int WindowFrames = 600, WindowWarmup = 300, LogicWarmup = 240;
    /// <summary>
    /// The least time the logic and engine scenes run before they are measured. The window rows
    /// have their own minimum of one second.
    /// </summary>
    public const double WarmupSeconds = 1.5;
    public const int StartupRuns = 5, SaveLoadRuns = 200;
    /// <summary>
    /// The start-up target is held against the median left after the loading gauge's time is taken
    /// off; the draw target is judged only at 540 pixels wide.
    /// </summary>
    public const double StartupTargetMs = 300, DrawTargetMs = 8;
    /// <summary>Set in a child process: it measures one start-up and prints it.</summary>
    private const string StartupChildVariable = "TANUKI_BENCH_STARTUP_CHILD";

    /// <summary>
    /// Met has three states: true prints "ok", false prints "MISS" and counts as a missed target,
    /// and null means the row has no target and prints nothing. The start-up rows pass 0 for P99Ms
    /// because they work out no percentile.
    /// </summary>
    private sealed record Row(string Name, double MeanMs, double P99Ms, double MaxMs, string Target, bool? Met, string Extra);

    /// <summary>
    /// One set of instances serves a whole run: each is reached again with a new driver for the
    /// logic measure and for each window size, so a situation must not lean on state left from an
    /// earlier driver.
    /// </summary>
    internal static Situation[] Situations() =>
        new Situation[] { new TitleSituation(), new IslandSituation(), new FeverSituation(), new MenuSituation(), new TutorialSituation(), new StillIslandSituation() };

    /// <summary>
    /// Returns 0 even when targets are missed; misses show only in the table. In a child process it
    /// measures one start-up instead and builds no table.
    /// </summary>
    public static int Run(DesktopOptions options, bool windowed, TextWriter output)
    {
        // The process id keeps the parent and its start-up children, which run while the parent
        // waits, out of each other's folders.
        var dir = Path.Combine(Path.GetTempPath(), "tanuki-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        var sink = Log.Sink;
        try
        {
            // This comes before all else because the parent reads the child's output for one line:
            // the word "startup", the first-frame time, the usable time and the breakdown. A
            // usable time of -1 says that the button never became usable.
            if (Environment.GetEnvironmentVariable(StartupChildVariable) == "1")
            {
                var (first, usable, breakdown) = MeasureStartup(options, Path.Combine(dir, "startup"));
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "startup {0:0.0} {1:0.0} {2}", first, usable ?? -1, breakdown));
                return 0;
            }

            // Declared inside the try, so it lives through the measures and the dump below and is
            // disposed when the block is left, also after an exception.
            using var trace = Environment.GetEnvironmentVariable("TANUKI_BENCH_TRACE") == "1" ? new BenchmarkAllocationTrace() : null;
            var rows = new List<(string Group, Row Row)>();
            // The game's own log lines would break up the table.
            Log.Sink = static _ => { };
            int k = 0;
            // TANUKI_BENCH_ONLY=logic, =window or =window540 runs a part (to look into it quickly).
            var only = Environment.GetEnvironmentVariable("TANUKI_BENCH_ONLY");
            // TANUKI_BENCH_SITUATION=still measures only the situations whose name holds those words.
            var pick = Environment.GetEnvironmentVariable("TANUKI_BENCH_SITUATION");
            // An empty or unset filter keeps all situations. A word that matches none leaves out
            // the situation rows, while the save, engine, floor and start-up measures still run.
            var situations = Situations().Where(x => string.IsNullOrEmpty(pick) || x.Name.Contains(pick, StringComparison.OrdinalIgnoreCase)).ToArray();
            // Only the two window values skip the headless part, and only "logic" skips the window
            // part below; any other text runs both.
            if (only is not ("window" or "window540"))
            {
                foreach (var s in situations)
                {
                    Progress("logic: " + s.Name);
                    // The counter gives each measure a folder of its own, so a record saved by one
                    // situation is not loaded by the next.
                    rows.Add(("logic per frame, headless (" + Frames + " frames of 1/60 s)", LogicRow(s, Path.Combine(dir, "logic" + k++))));
                }
                Progress("save and load");
                foreach (var r in SaveLoadRows(Path.Combine(dir, "save"))) rows.Add(("saving and loading the record (" + SaveLoadRuns + " each)", r));
                foreach (var r in EngineRows(Path.Combine(dir, "engine"))) rows.Add(("engine frame, synthetic scene", r));
            }
            if (windowed && only != "logic")
            {
                // Held open over both window sizes and the start-up runs, and disposed when this
                // block ends.
                using var keeper = DisplayKeeper.Open();
                foreach (var (w, h) in only == "window540" ? new[] { (540, 960) } : new[] { (540, 960), (1080, 1920) })
                {
                    Progress($"window {w}x{h}: the floor");
                    // The floor is measured first at each size because its share of a core is the
                    // divisor for the situation rows that follow at that size.
                    rows.Add(($"whole frame in a window at {w}x{h} (update+draw+swap, {WindowFrames} frames)", FloorRow(w, h, out double floorCore)));
                    foreach (var s in situations)
                    {
                        Progress($"window {w}x{h}: {s.Name}");
                        Row row;
                        // A situation that throws becomes a missed row carrying the message, so
                        // the others are still measured and the table is still printed.
                        try { row = WindowRow(s, options, Path.Combine(dir, "window" + k++), w, h, floorCore); }
                        catch (Exception e) { row = new Row(s.Name, 0, 0, 0, "", false, "failed: " + e.Message); }
                        rows.Add(($"whole frame in a window at {w}x{h} (update+draw+swap, {WindowFrames} frames)", row));
                    }
                }
                if (only != "window540")
                {
                    Progress("start-up");
                    foreach (var r in StartupRows(options, Path.Combine(dir, "startup"))) rows.Add(("start-up", r));
                }
            }
            // The finally block does this again for the case where an exception skips this line.
            Log.Sink = sink;
            Print(rows, output);
            if (trace != null) BenchmarkAllocationTrace.Dump(Console.Error);
            if (!windowed) output.WriteLine("(no display: the window and start-up measures were skipped)");
            return 0;
        }
        finally
        {
            Log.Sink = sink;
            // A file that is still held or may not be deleted leaves the folder behind without
            // turning a finished run into a failure.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>What is being measured now, on the error output (the table goes to the output at the end).</summary>
    private static void Progress(string what) => Console.Error.WriteLine("bench: " + what);

    /// <summary>
    /// Writes the rows in the order they were added. A heading is printed whenever the group
    /// differs from the row before, so rows of one group must be added next to each other or their
    /// heading appears twice.
    /// </summary>
    private static void Print(List<(string Group, Row Row)> rows, TextWriter output)
    {
        var ci = CultureInfo.InvariantCulture;
        string? group = null;
        output.WriteLine($"{"measure",-52} {"mean ms",8} {"p99 ms",8} {"max ms",8}  {"target",-22} {"",4}  other");
        foreach (var (g, r) in rows)
        {
            if (g != group)
            {
                group = g;
                output.WriteLine(new string('-', 140));
                output.WriteLine(g);
            }
            string met = r.Met switch { true => "ok", false => "MISS", null => "" };
            output.WriteLine(string.Format(ci, "  {0,-50} {1,8:0.000} {2,8:0.000} {3,8:0.000}  {4,-22} {5,-4}  {6}", r.Name, r.MeanMs, r.P99Ms, r.MaxMs, r.Target, met, r.Extra));
        }
        // Rows without a target have a null Met, which does not equal false, so they are not
        // counted.
        int misses = rows.Count(r => r.Row.Met == false);
        output.WriteLine(new string('-', 140));
        output.WriteLine(misses == 0 ? "every target met" : $"{misses} target(s) missed");
    }

    // ---- logic, headless ----

    private static Row LogicRow(Situation s, string dataDir)
    {
        try
        {
            // The preferences are chosen by the situation before the driver is made, since they
            // decide whether the game starts as if its first-play tutorial had been seen.
            var d = new HeadlessDriver(dataDir, GameDriver.PrefKeys(s.FirstPlayTutorialSeen));
            s.Reach(d);
            // Long enough for the runtime to have recompiled the hot paths with full optimisation.
            int warm = 0;
            // Both limits must be passed: if 240 frames take only 0.2 s, the loop goes on until
            // 1.5 s have gone by. The final count is handed on as the first frame number of the
            // measure, so Before sees no gap or repeat.
            for (var w = Stopwatch.StartNew(); warm < LogicWarmup || w.Elapsed.TotalSeconds < WarmupSeconds; warm++) { s.Before(d, warm); d.Frame(); }
            var m = MeasureLogic(s, d, warm, Frames);
            int n = m.Ms.Length;
            // All three conditions must hold. The byte sums cover the whole measure, so a single
            // allocating frame among the 1000 misses the target however fast the frames are.
            bool met = P99(m.Ms, n) < s.LogicTargetMs && m.SteadyBytes == 0 && m.EventBytes == 0;
            string extra = string.Format(CultureInfo.InvariantCulture,
                "steady {0:0.#} B/frame ({1} of {2} steady frames allocate); {3} event frames, {4:0} B each ({5} allocate)",
                m.PerSteadyFrame, m.AllocatingSteady, m.Steady, m.EventFrames, m.PerEventFrame, m.AllocatingEvents);
            return new Row(s.Name, Mean(m.Ms, n), P99(m.Ms, n), m.Ms.Max(), $"p99 < {s.LogicTargetMs} ms, 0 B a frame", met, extra);
        }
        catch (Exception e)
        {
            // Failing to reach or play the situation ends as a missed row and not as the end of
            // the run.
            return new Row(s.Name, 0, 0, 0, "", false, "failed: " + e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>The time and bytes of each of <paramref name="n"/> frames of a situation, and which of them are event frames.</summary>
    internal sealed record LogicMeasure(double[] Ms, long[] Bytes, bool[] Events)
    {
        public int EventFrames => Events.Count(e => e);
        public int Steady => Events.Length - EventFrames;
        public long SteadyBytes => Sum(false);
        public long EventBytes => Sum(true);
        public int AllocatingSteady => Count(false);
        public int AllocatingEvents => Count(true);
        /// <summary>
        /// Averaged over all steady frames, including those that allocate nothing: 1200 bytes in
        /// 960 steady frames give 1.25 B a frame. With no steady frames it is 0 instead of a
        /// division by zero.
        /// </summary>
        public double PerSteadyFrame => Steady > 0 ? SteadyBytes / (double)Steady : 0;
        public double PerEventFrame => EventFrames > 0 ? EventBytes / (double)EventFrames : 0;

        private long Sum(bool events)
        {
            long b = 0;
            for (int i = 0; i < Bytes.Length; i++) if (Events[i] == events) b += Bytes[i];
            return b;
        }

        /// <summary>
        /// Counts the frames of one kind that allocated at all, which tells one large allocation
        /// from many small ones with the same sum.
        /// </summary>
        private int Count(bool events)
        {
            int k = 0;
            for (int i = 0; i < Bytes.Length; i++) if (Events[i] == events && Bytes[i] > 0) k++;
            return k;
        }
    }

    /// <summary>
    /// Plays <paramref name="n"/> frames of a situation that has been reached and warmed up for
    /// <paramref name="warm"/> frames, measuring each frame's time and the bytes it allocates.
    /// </summary>
    internal static LogicMeasure MeasureLogic(Situation s, HeadlessDriver d, int warm, int n)
    {
        BenchmarkAllocationTrace.Context = s.Name;
        // TANUKI_BENCH_TRACE=1: the bytes of each phase of each frame, and the allocation samples (the
        // printing allocates too, so the figures of a traced run are not the table's).
        bool tracing = Environment.GetEnvironmentVariable("TANUKI_BENCH_TRACE") == "1";
        // Shared with the probe below, which captures it: it holds the allocation counter as it
        // stood after the last thing printed.
        long lastBytes = 0;
        if (tracing)
            d.Scene.PhaseProbe = phase =>
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                if (now - lastBytes > 0) Console.Error.WriteLine($"ALLOC phase {phase}: {now - lastBytes}");
                // The counter is read again after printing, so that the bytes of the message are
                // not charged to the next phase.
                lastBytes = GC.GetAllocatedBytesForCurrentThread();
            };
        // The result arrays are made before the loop and filled in place, so recording a frame
        // adds nothing to the bytes being measured.
        var ms = new double[n];
        var bytes = new long[n];
        var events = new bool[n];
        var changed = new bool[n];
        // Clears the garbage of the warm-up first, so that a collection it would have caused is
        // less likely to land in a measured frame.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int i = 0; i < n; i++)
        {
            // Runs outside the measured span: the time and bytes of preparing a frame are not the
            // game's. Its result says whether it did something that makes this an event frame.
            bool ev = s.Before(d, warm + i);
            // Taken after Before, so the comparison below sees only what the frame itself changes;
            // what Before changes is told by its return value.
            long sig = s.Signature(d);
            if (tracing) { Console.Error.WriteLine($"FRAME {s.Name} {warm + i}"); lastBytes = GC.GetAllocatedBytesForCurrentThread(); }
            // The byte readings enclose the time readings, so the cost of asking for the counters
            // does not count in the frame's milliseconds.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            d.Frame();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            if (tracing && a1 - lastBytes > 0) Console.Error.WriteLine($"ALLOC after frame: {a1 - lastBytes}");
            ms[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            bytes[i] = a1 - a0;
            // What a change made starts on the frame after it: that frame belongs to the change.
            changed[i] = ev || s.Signature(d) != sig;
            // A change in frame 10 marks frames 10 and 11 as events, and frame 12 is steady again
            // unless frame 11 changed something too. The first frame has no earlier one to look
            // at.
            events[i] = changed[i] || (i > 0 && changed[i - 1]);
        }
        BenchmarkAllocationTrace.Context = "";
        if (tracing)
        {
            // Taken off again because the probe belongs to this measure's counter and would go on
            // printing in later frames.
            d.Scene.PhaseProbe = null;
            for (int i = 0; i < n; i++) if (bytes[i] > 0) Console.Error.WriteLine($"{s.Name} frame {warm + i}: {bytes[i]} B{(events[i] ? " (event)" : "")}");
        }
        return new LogicMeasure(ms, bytes, events);
    }

    // ---- save and load ----

    private static IEnumerable<Row> SaveLoadRows(string dataDir)
    {
        // The method is an iterator, so nothing here runs until the caller's loop asks for the
        // first row. The title must be usable before the record in CommonData is touched.
        var d = new HeadlessDriver(dataDir, GameDriver.PrefKeys(true));
        d.RunUntil(() => d.TitleUsable, 15, "the usable title");
        var s = CommonData._storageAll!;
        // Marks each animal as met, with a different count, so that a filled record is saved and
        // not the one of a new game.
        for (int i = 0; i < s.animalWrap!.animals.Length; i++) { s.animalWrap.animals[i].isMeet = 1; s.animalWrap.animals[i].meetCount = 100 + i; }
        var save = new double[SaveLoadRuns];
        var load = new double[SaveLoadRuns];
        long saveBytes = 0, loadBytes = 0;
        // Ten rounds go unmeasured, so that the first-use costs of both paths stay out of the
        // figures.
        for (int i = 0; i < 10; i++) { CommonData.saveStorageData(); CommonData.loadStorageData(); }
        for (int i = 0; i < SaveLoadRuns; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // A failed save stops the measure, since its time would otherwise be averaged in as if
            // the file had been written.
            if (!CommonData.saveStorageData()) throw new InvalidOperationException("the record was not saved");
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            CommonData.loadStorageData();
            long t2 = Stopwatch.GetTimestamp();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            save[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            load[i] = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
            saveBytes += a1 - a0;
            loadBytes += a2 - a1;
        }
        long size = new FileInfo(CommonData.FullPath(CommonData.DEF_STORAGE_ALL)).Length;
        yield return new Row("save (encrypt, write, backup and checksum)", Mean(save, SaveLoadRuns), P99(save, SaveLoadRuns), save.Max(), "", null,
            $"{saveBytes / SaveLoadRuns / 1024.0:0.0} KiB allocated each; file {size} bytes");
        yield return new Row("load (read, decrypt, parse, catch up)", Mean(load, SaveLoadRuns), P99(load, SaveLoadRuns), load.Max(), "", null,
            $"{loadBytes / SaveLoadRuns / 1024.0:0.0} KiB allocated each");
    }

    // ---- drawing, in a window ----

    private static Row WindowRow(Situation s, DesktopOptions options, string dataDir, int width, int height, double floorCore)
    {
        // The driver is disposed on leaving, before the next row opens a window of its own.
        using var d = new WindowDriver(dataDir, GameDriver.PrefKeys(s.FirstPlayTutorialSeen), width, height, options.FontPath);
        s.Reach(d);
        int warm = 0;
        for (var w = Stopwatch.StartNew(); warm < WindowWarmup || w.Elapsed.TotalSeconds < 1; warm++) { s.Before(d, warm); d.Frame(); }
        int n = WindowFrames;
        var total = new double[n];
        var cpu = new double[n];
        int calls = 0, quads = 0, hidden = 0;
        double covered = 0;
        var present = new double[n];
        long allocated = 0;
        int allocating = 0;
        GC.Collect();
        // TotalProcessorTime covers all threads of the process, unlike the per-frame figures
        // collected below, which are the update, build and render times added up.
        var proc = Process.GetCurrentProcess();
        var cpu0 = proc.TotalProcessorTime;
        int hits0 = d.Window.Renderer.BackgroundHits, misses0 = d.Window.Renderer.BackgroundMisses;
        for (int i = 0; i < n; i++)
        {
            s.Before(d, warm + i);
            // Every frame counts here, event frames too: what the window, the renderer and the game allocate.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            d.Frame();
            long a = GC.GetAllocatedBytesForCurrentThread() - a0;
            allocated += a;
            if (a > 0) allocating++;
            var t = d.Window.LastFrame;
            total[i] = t.Total;
            cpu[i] = t.Update + t.Build + t.Render;
            present[i] = t.Present;
            // Pixels, draw calls, quads and hidden quads keep the highest value of any frame, each
            // on its own, so the four printed maxima may come from different frames.
            covered = Math.Max(covered, d.Window.Renderer.CoveredPixels);
            calls = Math.Max(calls, d.Window.Renderer.DrawCalls);
            quads = Math.Max(quads, d.Window.Renderer.Quads);
            hidden = Math.Max(hidden, d.Window.Renderer.HiddenQuads);
        }
        // A Process object keeps the values it has read; without Refresh the difference to the
        // earlier reading could come out as zero.
        proc.Refresh();
        double cpuAll = (proc.TotalProcessorTime - cpu0).TotalMilliseconds / n;
        int sw = Raylib.GetRenderWidth(), sh = Raylib.GetRenderHeight();
        // Comes after the unthrottled frames because it switches the window's settings for its own
        // run and then sets them back. The frame number goes on from where the measure stopped.
        var paced = Paced(s, d, warm + n, proc);
        bool target = width == 540;
        // Some situations are judged by their slowest frame instead of the p99, and the target
        // text below follows the same choice.
        double judged = s.DrawTargetOnMax ? total.Max() : P99(total, n);
        var view = d.Window.Renderer.View;
        // How often the busiest frame paints the view over: 1,036,800 covered pixels in a view of
        // 540 by 960 give 2.0x. The lower bound of 1 avoids dividing by an empty view.
        double overdraw = covered / Math.Max(1, view.ViewWidth * view.ViewHeight);
        // The placeholders do not stand in reading order: {11} comes first in the text. Add a new
        // figure at the end of the argument list, since one put in the middle would shift the
        // numbers after it. Without a floor figure, {18} becomes words instead of a ratio.
        string extra = string.Format(CultureInfo.InvariantCulture,
            "paced: {11:0.0} FPS, {12:0.00} ms CPU a frame ({13:0} % of a core, {18} the floor's), {14:0} % of frames drawn ({19:0} % of them whole, {20:0.0} % of the view redrawn on average); every frame drawn: main thread {0:0.00} ms, then GPU and swap {1:0.00} ms; {7:0.0} ms CPU on all threads; {15:0.#} B/frame allocated ({16} of {17} frames); up to {2} draw calls, {3} quads ({10} hidden), {4:0.0}x overdraw; {5}x{6}; bottom layers kept {8} of {9} frames",
            Mean(cpu, n), Mean(present, n), calls, quads, overdraw, sw, sh, cpuAll,
            d.Window.Renderer.BackgroundHits - hits0, d.Window.Renderer.BackgroundHits - hits0 + d.Window.Renderer.BackgroundMisses - misses0, hidden,
            paced.Fps, paced.CpuMs, paced.CorePercent, paced.DrawnPercent, allocated / (double)n, allocating, n,
            floorCore > 0 ? (paced.CorePercent / floorCore).ToString("0.00", CultureInfo.InvariantCulture) + "x" : "no figure for",
            paced.WholePercent, paced.MeanRedrawn * 100);
        // A window the screen could not hold at the size asked for measured something else.
        if (sw != width || sh != height)
            return new Row(s.Name, Mean(total, n), P99(total, n), total.Max(), $"a {width}x{height} drawable", false,
                $"the drawable was {sw}x{sh}, not the {width}x{height} asked for (the screen is too small?); " + extra);
        // At sizes other than 540 wide the target text is empty and Met is null, so those rows
        // inform but cannot miss.
        return new Row(s.Name, Mean(total, n), P99(total, n), total.Max(),
            target ? (s.DrawTargetOnMax ? $"every frame < {DrawTargetMs} ms" : $"p99 < {DrawTargetMs} ms") : "",
            target ? judged < DrawTargetMs : null, extra);
    }

    /// <summary>
    /// The paced length also sets how long the floor is measured, so both CPU shares come from
    /// spans of the same length.
    /// </summary>
    public const double PacedSeconds = 3, PacedSettleSeconds = 1;

    /// <summary>A situation at the game's own pace: frames a second, CPU, and how much of each frame was drawn.</summary>
    private readonly record struct PacedMeasure(double Fps, double CpuMs, double CorePercent, double DrawnPercent, double WholePercent, double MeanRedrawn);

    /// <summary>
    /// The situation at the game's own pace, as a player's window runs it (pictures that look the same
    /// are kept, calm frames come less often): frames a second and the process's CPU time a frame.
    /// </summary>
    private static PacedMeasure Paced(Situation s, WindowDriver d, int first, Process proc)
    {
        // These switches turn the benchmark's full-speed, fixed-step drawing into the paced kind,
        // and the finally block sets the opposite values. A switch added here needs its
        // counterpart there.
        var w = d.Window;
        w.Unthrottled = false;
        w.FixedStep = 0;
        w.DrawUnchanged = false;
        w.Renderer.KeepPicture = true;
        try
        {
            // A player's window has been at its pace for a while: long enough for the calm rate to set in.
            int settle = 0;
            // Frames of this second are played but not counted; their number moves the starting
            // index on, so that Before keeps getting rising numbers.
            for (var clock0 = Stopwatch.StartNew(); clock0.Elapsed.TotalSeconds < PacedSettleSeconds; settle++) { s.Before(d, first + settle); d.Frame(); }
            first += settle;
            proc.Refresh();
            var cpu0 = proc.TotalProcessorTime;
            int drawn0 = w.DrawnFrames, whole0 = w.Renderer.WholeFrames, frames = 0;
            double redrawn = 0;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < PacedSeconds)
            {
                s.Before(d, first + frames);
                d.Frame();
                // A frame that was skipped has no redrawn share of its own, so only drawn frames
                // add to the sum, which is later divided by their number.
                if (w.LastFrameDrawn) redrawn += w.Renderer.RedrawnShare;
                frames++;
            }
            double secs = clock.Elapsed.TotalSeconds;
            proc.Refresh();
            double cpuMs = (proc.TotalProcessorTime - cpu0).TotalMilliseconds;
            int drawn = w.DrawnFrames - drawn0;
            // With 600 ms of CPU in 3 s and 180 frames this gives 60 FPS, 3.33 ms a frame and 600
            // / (3 * 10) = 20 % of a core. If 90 of the frames were drawn, the drawn share is 50
            // %. The lower bounds of 1 keep a run without frames or drawing from dividing by zero.
            return new PacedMeasure(frames / secs, cpuMs / Math.Max(1, frames), cpuMs / (secs * 10), 100.0 * drawn / Math.Max(1, frames),
                100.0 * (w.Renderer.WholeFrames - whole0) / Math.Max(1, drawn), redrawn / Math.Max(1, drawn));
        }
        finally
        {
            w.Unthrottled = true;
            w.FixedStep = GameDriver.Step;
            w.DrawUnchanged = true;
            w.Renderer.KeepPicture = false;
        }
    }

    // ---- the floor ----

    /// <summary>
    /// A bare window of the same size that clears and draws one rectangle at 60 frames a second, in this
    /// run: what any window of this stack costs on this machine, beside which the game's figures are read.
    /// </summary>
    private static Row FloorRow(int width, int height, out double corePercent)
    {
        // Stays 0 when no window opens, which WindowRow takes as "no figure" and so does not
        // divide by it.
        corePercent = 0;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags when the window is created, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(width, height, "floor");
        if (!Raylib.IsWindowReady()) return new Row("floor", 0, 0, 0, "", false, "no window could be opened");
        // Raylib has one window per process, so this one is closed even after an exception, before
        // a situation opens its own.
        try
        {
            Raylib.SetTargetFPS(60);
            var rect = new Rectangle(width * 0.25f, height * 0.25f, width * 0.5f, height * 0.5f);
            void Frame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(90, 59, 42, 255));
                Raylib.DrawRectangleRec(rect, new Raylib_cs.Color(244, 176, 96, 255));
                Raylib.EndDrawing();
            }
            // Half a second at 60 frames a second goes by unmeasured, so that opening the window
            // does not count.
            for (int i = 0; i < 30; i++) Frame();
            var proc = Process.GetCurrentProcess();
            var cpu0 = proc.TotalProcessorTime;
            var ms = new List<double>();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < PacedSeconds)
            {
                long t0 = Stopwatch.GetTimestamp();
                Frame();
                // EndDrawing waits to hold the target rate, so these times include idle waiting
                // and lie near 16.7 ms. The CPU figures, not these, are what the situations are
                // compared with.
                ms.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            double secs = clock.Elapsed.TotalSeconds;
            proc.Refresh();
            double cpuMs = (proc.TotalProcessorTime - cpu0).TotalMilliseconds;
            int sw = Raylib.GetRenderWidth(), sh = Raylib.GetRenderHeight();
            var a = ms.ToArray();
            corePercent = cpuMs / (secs * 10);
            return new Row($"floor: a bare window, one rectangle", Mean(a, a.Length), P99(a, a.Length), a.Max(), "", null,
                string.Format(CultureInfo.InvariantCulture, "paced: {0:0.0} FPS, {1:0.00} ms CPU a frame ({2:0} % of a core); {3}x{4}",
                    a.Length / secs, cpuMs / Math.Max(1, a.Length), cpuMs / (secs * 10), sw, sh));
        }
        finally { Raylib.CloseWindow(); }
    }

    // ---- start-up ----

    /// <summary>One start in this process: opens the window and runs at the game's rate until the start button is usable.</summary>
    private static (double FirstMs, double? UsableMs, string Breakdown) MeasureStartup(DesktopOptions options, string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        // Written before the window object is made, so that the preferences are there when the
        // game starts.
        File.WriteAllText(Path.Combine(dataDir, Prefs.FileName), "{\"OpInit\":\"1\",\"InitStart\":\"1\"}");
        // The size is fixed whatever the command line asked for; only the font path is taken over
        // from the caller's options.
        var o = new DesktopOptions { Width = 540, Height = 960, DataDir = dataDir, FontPath = options.FontPath };
        using var window = new GameWindow(o, dataDir);
        if (!window.Open(out var error)) throw new InvalidOperationException(error);
        var first = window.FirstFrameAfterStart.TotalMilliseconds;
        var limit = Stopwatch.StartNew();
        // Step does the work in the condition. The loop ends when the button is usable, after 15
        // s, or when Step returns false; in the last two cases the usable time may still be null.
        while (window.StartButtonUsableAfterStart == null && limit.Elapsed < TimeSpan.FromSeconds(15) && window.Step()) { }
        var usable = window.StartButtonUsableAfterStart?.TotalMilliseconds;
        window.Close();
        return (first, usable, window.StartupBreakdown);
    }

    private static IEnumerable<Row> StartupRows(DesktopOptions options, string dataDir)
    {
        var firsts = new List<double>();
        var usables = new List<double>();
        string breakdown = "";
        string? exe = Environment.ProcessPath;
        // When the program runs under the dotnet host, the process path names that host and not
        // this program, so it cannot be started again this way and a single start is measured in
        // this process.
        bool children = exe != null && !Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        for (int i = 0; i < (children ? StartupRuns : 1); i++)
        {
            if (!children)
            {
                var (f, u, b) = MeasureStartup(options, dataDir + i);
                // Only a start whose button became usable adds to usables, so that list can be
                // shorter than firsts.
                firsts.Add(f); if (u is { } uu) usables.Add(uu); breakdown = b;
                continue;
            }
            var psi = new ProcessStartInfo(exe!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("--bench");
            if (options.FontPath != null) { psi.ArgumentList.Add("--font"); psi.ArgumentList.Add(options.FontPath); }
            // This variable, not an argument, is what makes the child's Run take its short branch
            // instead of starting a whole benchmark with children of its own.
            psi.Environment[StartupChildVariable] = "1";
            using var p = Process.Start(psi)!;
            // Error output is read alongside standard output. If it were left until later, a child
            // that filled the error pipe would block, and the read below would never reach its
            // end.
            var errTask = p.StandardError.ReadToEndAsync();
            string outText = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
#pragma warning disable RS0030 // the child has exited: its error output is at its end
            errTask.GetAwaiter().GetResult();
#pragma warning restore RS0030
            foreach (var line in outText.Split('\n'))
            {
                // Other lines the child may print are passed over.
                if (!line.StartsWith("startup ", StringComparison.Ordinal)) continue;
                // The limit of four leaves the breakdown in one piece although it may hold spaces:
                // "startup 212.4 1240.0 a b" splits into the word, the two times and "a b".
                var parts = line.Split(' ', 4);
                firsts.Add(double.Parse(parts[1], CultureInfo.InvariantCulture));
                double u = double.Parse(parts[2], CultureInfo.InvariantCulture);
                // The child's -1 is dropped here, so that it cannot pull the median down.
                if (u >= 0) usables.Add(u);
                breakdown = parts.Length > 3 ? parts[3].Trim() : "";
            }
        }
        double gauge = 1000.0 / Const.LOADING_GAUGE_SPEED;
        string runs = children ? $"median of {firsts.Count} process starts" : "one start in this process";
        if (firsts.Count > 0)
            yield return new Row("first frame shown after process start", Median(firsts), 0, firsts.Max(), "", null, $"{runs}; last: {breakdown}");
        if (usables.Count > 0)
        {
            // The gauge's time is taken off each run before the median. With a gauge of 1000 ms, a
            // button usable after 1240 ms counts as 240 ms and meets the target of 300.
            var besides = usables.Select(u => u - gauge).ToList();
            double m = Median(besides);
            yield return new Row($"start button usable, less the {gauge:0} ms loading gauge", m, 0, besides.Max(), $"< {StartupTargetMs} ms", m < StartupTargetMs,
                $"{runs}; {Median(usables):0} ms in all");
        }
        else yield return new Row("start button usable", 0, 0, 0, $"< {StartupTargetMs} ms", false, "it never became usable within 15 s");
    }

    /// <summary>
    /// Sorts a copy. An even count gives the mean of the middle two, so 1, 2, 4 and 9 give 3; an
    /// empty list gives 0.
    /// </summary>
    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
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
            // The velocity is turned round but the position is not pulled back. With equal frame
            // times the next step undoes the overshoot: 3.998 goes to 4.003, then back to 3.998.
            // The objects are placed within these limits at the start.
            if (p.X is < -4.5f or > 4f) Velocity.X = -Velocity.X;
            if (p.Y is < -5f or > 6f) Velocity.Y = -Velocity.Y;
            // Depth follows height, from about -15 at the bottom to -4 at the top, so it changes
            // as long as the object moves up or down.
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
                // Wrapping by a full period leaves the sine unbroken and keeps the number small.
                // One bounce takes a second, with the height going between 0.9 and 1.1.
                if (_phase > 1f) _phase -= 1f;
                Transform.LocalScale = new Vector3(1f, 1f + 0.1f * MathF.Sin(_phase * MathF.Tau), 1f);
                yield return null;
            }
        }
    }

    private static List<Row> EngineRows(string dir)
    {
        var rows = new List<Row>();
        Directory.CreateDirectory(dir);
        {
            // The clock is set to a fixed moment, so the scene does not depend on when the
            // benchmark is run.
            var host = new EngineHost(new HeadlessHost(dir, new ManualClock(new DateTime(2024, 7, 1, 18, 0, 0))));
            var sprite = Resources.AddSprite(new SpriteDef("bench_dot", 100, 100, _ => { }));
            var scene = host.Scene;
            // The fixed seed places and moves the objects alike in each run, so that figures can
            // be compared between runs.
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
                    // The remainder spreads the durations from 0.5 to 1.1 s in seven steps, so the
                    // tweens do not all turn at the same frame: object 55 gets 55 % 7 = 6, which
                    // is 1.1 s.
                    o.Transform.TweenScale(1.2f, 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopMode.Yoyo).SetEase(Ease.InOutQuad);
                }
            }
            var none = ReadOnlySpan<PointerSample>.Empty;
            // The draw list is built here too, so that its first-time costs are over before either
            // part is measured.
            for (var w = Stopwatch.StartNew(); w.Elapsed.TotalSeconds < WarmupSeconds;) { host.Frame(1f / 60f, none, Vector2.Zero); host.BuildDrawList(); }

            var frame = new double[Frames];
            var draw = new double[Frames];
            long frameBytes = 0, drawBytes = 0;
            for (int i = 0; i < Frames; i++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Frame(1f / 60f, none, Vector2.Zero);
                // This reading ends the frame's time and starts the draw list's. The counter read
                // between them falls into the draw list's share.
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
            rows.Add(new Row($"{EngineObjects} objects, {EngineSequences} sequences, {EngineTweens} tweens", Mean(frame, Frames), P99(frame, Frames), frame.Max(),
                "", null, $"{frameBytes / (double)Frames:0.#} B/frame allocated"));
            // The command count is that of the last measured frame, while the times cover them
            // all.
            rows.Add(new Row($"its draw list ({host.DrawList.Count} commands)", Mean(draw, Frames), P99(draw, Frames), draw.Max(),
                "", null, $"{drawBytes / (double)Frames:0.#} B/frame allocated"));
        }
        return rows;
    }

    /// <summary>
    /// The guard is needed because Average throws on an empty sequence.
    /// </summary>
    private static double Mean(double[] v, int n) => n == 0 ? 0 : v.AsSpan(0, n).ToArray().Average();

    /// <summary>
    /// Sorts a copy, so the caller's array stays in frame order. For 600 values the index is 594 -
    /// 1 = 593, the 594th smallest; with fewer than 100 values the result is the largest one.
    /// </summary>
    private static double P99(double[] v, int n)
    {
        if (n == 0) return 0;
        var s = v.AsSpan(0, n).ToArray();
        Array.Sort(s);
        return s[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)];
    }
}
