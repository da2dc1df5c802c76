using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Data;

/// <summary>
/// The child side of the kill test: when this assembly is started as a program with the
/// variable set, it loads the record in that folder through the real load path and prints
/// "loaded OUTCOME COIN FRIENDSHIP LOGLINES", then saves the record over and over, printing each
/// completed save's coin count, until it is killed. Log lines go to standard error.
/// </summary>
internal static class SaveLoopChild
{
    public const string FolderVariable = "TANUKI_TEST_SAVE_LOOP_FOLDER";

#pragma warning disable CA2255 // runs only in a child process started by the test below
    [ModuleInitializer]
    internal static void RunIfChild()
#pragma warning restore CA2255
    {
        var folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(folder)) return;
        Platform.SetHost(new HeadlessHost(folder, new SystemClock()));
        var lines = new List<string>();
        Log.Sink = lines.Add;
        CommonData.loadStorageData();
        var s = CommonData._storageAll!;
        var output = Console.Out;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"loaded {CommonData.lastLoadOutcome} {s.coin} {s.animalWrap!.animals.Sum(a => (long)a.meetCount)} {lines.Count}"));
        output.Flush();
        foreach (var l in lines) Console.Error.WriteLine(l);
        Log.Sink = Console.Error.WriteLine;
        for (long n = s.coin + 1; ; n++)
        {
            s.coin = n;
            s.animalWrap.animals[(int)(n % 20)].meetCount++;
            if (!CommonData.saveStorageData()) Environment.Exit(3);
            output.WriteLine(n.ToString(inv));
            output.Flush();
        }
    }
}

[Collection("Game")]
public class SaveKillTests
{
    /// <summary>Kills in all, spread over lanes that each kill and restart one child in a folder of its own.</summary>
    private const int Kills = 1000;
    /// <summary>The kill comes this long (at most) after the child's first completed save: a save takes about a millisecond.</summary>
    private const int MaxKillDelayMicroseconds = 4000;

    private readonly Xunit.Abstractions.ITestOutputHelper _out;
    public SaveKillTests(Xunit.Abstractions.ITestOutputHelper output) { _out = output; }

    /// <summary>One child run: what it found at its start, and the last save it completed before the kill.</summary>
    private sealed record ChildRun(string Outcome, long Coin, long Friendship, int LogLines, long LastSaved, string Errors);

    private static ChildRun RunAndKill(string folder, long delayMicroseconds)
    {
        var assembly = typeof(SaveLoopChild).Assembly.Location;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var psi = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(assembly);
        psi.Environment[SaveLoopChild.FolderVariable] = folder;
        psi.WithoutDiagnostics();
        string? loaded = null;
        long last = -1;
        using var firstSave = new ManualResetEventSlim();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (e.Data.StartsWith("loaded ", StringComparison.Ordinal)) loaded = e.Data;
            else if (long.TryParse(e.Data, out var n)) { Interlocked.Exchange(ref last, n); firstSave.Set(); }
        };
        var stderr = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            if (!firstSave.Wait(TimeSpan.FromSeconds(60))) throw new Xunit.Sdk.XunitException("the child never saved: " + stderr);
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalMicroseconds < delayMicroseconds) Thread.SpinWait(20);
            p.Kill(entireProcessTree: true);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(); // also waits for the end of both outputs
        }
        var f = (loaded ?? "loaded ? -1 -1 -1").Split(' ');
        return new ChildRun(f[1], long.Parse(f[2], CultureInfo.InvariantCulture), long.Parse(f[3], CultureInfo.InvariantCulture), int.Parse(f[4], CultureInfo.InvariantCulture), Interlocked.Read(ref last), stderr.ToString());
    }

    [Fact]
    public void A_process_killed_at_any_moment_of_a_save_leaves_the_last_or_the_new_record()
    {
        using var w = new DataWorld();
        int lanes = Math.Clamp(Environment.ProcessorCount * 3 / 4, 1, 12);
        var sw = Stopwatch.StartNew();
        var newRecord = new int[lanes];   // kills after which the next start found the save in progress renamed into place
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var cycles = new System.Collections.Concurrent.ConcurrentBag<double>(); // start, load, saves and kill of one child, in ms
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var folder = Path.Combine(w.Folder, "lane" + lane);
            Directory.CreateDirectory(folder);
            var random = new Random(1000 + lane);
            int kills = Kills / lanes + (lane < Kills % lanes ? 1 : 0);
            long lastSaved = 0;
            for (int k = 0; k <= kills && failures.IsEmpty; k++)
            {
                // Each start checks what the previous kill left: a sound record that lost at most
                // the save in progress. The start after the last kill is the check only.
                var started = Stopwatch.GetTimestamp();
                var run = RunAndKill(folder, k == kills ? 0 : random.Next(MaxKillDelayMicroseconds));
                cycles.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                string? fault = null;
                if (k == 0)
                {
                    if (run.Outcome != "New") fault = $"a fresh folder gave {run.Outcome}";
                }
                else if (run.Outcome != "Loaded") fault = $"the record was not loaded whole: {run.Outcome}";
                else if (run.Coin < lastSaved || run.Coin > lastSaved + 1) fault = $"coin {run.Coin} after the last completed save {lastSaved}";
                else if (run.Friendship != run.Coin) fault = $"friendship {run.Friendship} does not match coin {run.Coin}: a torn record";
                if (run.Coin == lastSaved + 1) newRecord[lane]++;
                if (run.LogLines != 0 || run.Errors.Length > 0) fault ??= "log lines: " + run.Errors;
                if (run.LastSaved <= run.Coin) fault ??= $"the child completed no save after loading {run.Coin}";
                if (fault != null) { failures.Enqueue($"lane {lane}, kill {k}: {fault}"); return; }
                lastSaved = run.LastSaved;
            }
        });
        Assert.Empty(failures);
        var sorted = cycles.Order().ToArray();
        _out.WriteLine($"{Kills} kills over {lanes} lanes in {sw.Elapsed.TotalSeconds:0.0} s (median child {sorted[sorted.Length / 2]:0} ms); " +
                       $"{newRecord.Sum()} found the save in progress already in place, the rest the one before it");
    }

    [Fact]
    public void Half_written_temporary_files_are_ignored_and_replaced_by_the_next_save()
    {
        using var w = new DataWorld();
        var s = w.FreshGame();
        s.coin = 10;
        CommonData.saveStorageData();
        s.coin = 20;
        CommonData.saveStorageData();
        // A save cut short: its data and checksum list were never completed or renamed.
        var main = w.PathOf("StorageAll");
        File.WriteAllBytes(main + ".tmp", File.ReadAllBytes(main)[..37]);
        File.WriteAllText(main + ".sum.tmp", "0123");

        CommonData.loadStorageData();
        Assert.Equal((20L, CommonData.LoadOutcome.Loaded), (CommonData._storageAll!.coin, CommonData.lastLoadOutcome));
        CommonData._storageAll.coin = 30;
        Assert.True(CommonData.saveStorageData());
        Assert.False(File.Exists(main + ".tmp"));
        Assert.False(File.Exists(main + ".sum.tmp"));
        CommonData.loadStorageData();
        Assert.Equal(30L, CommonData._storageAll.coin);
        // The previous generation is the backup, and it is sound on its own.
        File.Delete(main);
        CommonData.loadStorageData();
        Assert.Equal(20L, CommonData._storageAll.coin);
        Assert.Contains("missing; loaded the backup", Assert.Single(w.LogLines));
    }
}
