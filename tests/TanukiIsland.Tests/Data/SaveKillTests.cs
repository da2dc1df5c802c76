using System.Diagnostics;
using System.Runtime.CompilerServices;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Data;

/// <summary>
/// The child side of the kill test: when this assembly is started as a program with the
/// variable set, it saves the record over and over in that folder, printing each completed
/// save's coin count, until it is killed.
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
        Log.Quiet = true;
        CommonData.LoadTables(null, null, null);
        CommonData.loadStorageData();
        var s = CommonData._storageAll!;
        var output = Console.Out;
        for (long n = s.coin + 1; ; n++)
        {
            s.coin = n;
            s.animalWrap!.animals[(int)(n % 20)].meetCount++;
            if (!CommonData.saveStorageData()) Environment.Exit(3);
            output.WriteLine(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            output.Flush();
        }
    }
}

[Collection("Game")]
public class SaveKillTests
{
    [Fact]
    public void A_process_killed_at_any_moment_of_a_save_leaves_the_last_or_the_new_record()
    {
        using var w = new DataWorld();
        var assembly = typeof(SaveLoopChild).Assembly.Location;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";

        // Kill delays after the child's first completed save, in microseconds: a save takes about a
        // millisecond, so these land in every step of it (temporary files, renames, folder flush).
        long[] delays = { 0, 90, 250, 400, 600, 900, 1300, 2000, 3100, 4700 };
        long lastSaved = 0;
        foreach (var delay in delays)
        {
            var psi = new ProcessStartInfo(host)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("exec");
            psi.ArgumentList.Add(assembly);
            psi.Environment[SaveLoopChild.FolderVariable] = w.Folder;
            long last = -1;
            using var firstSave = new ManualResetEventSlim();
            using var p = new Process { StartInfo = psi };
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data != null && long.TryParse(e.Data, out var n)) { Interlocked.Exchange(ref last, n); firstSave.Set(); }
            };
            var stderr = new System.Text.StringBuilder();
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            try
            {
                Assert.True(firstSave.Wait(TimeSpan.FromSeconds(30)), "the child never saved: " + stderr);
                var sw = Stopwatch.StartNew();
                while (sw.Elapsed.TotalMicroseconds < delay) Thread.SpinWait(20);
                p.Kill(entireProcessTree: true);
            }
            finally
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            var printed = Interlocked.Read(ref last);
            Assert.True(printed > lastSaved, $"the child went back from {lastSaved} to {printed}");

            CommonData.Reset();
            CommonData.loadStorageData();
            Assert.Equal(CommonData.LoadOutcome.Loaded, CommonData.lastLoadOutcome);
            var coin = CommonData._storageAll!.coin;
            // The save being written when the kill came may or may not have been renamed into place.
            Assert.InRange(coin, printed, printed + 1);
            Assert.Equal(coin, CommonData._storageAll.animalWrap!.animals.Sum(a => (long)a.meetCount));
            lastSaved = coin;
        }
        Assert.Empty(w.LogLines);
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
