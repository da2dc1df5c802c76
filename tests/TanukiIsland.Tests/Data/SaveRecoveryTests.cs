/*
 * Checks that saving and loading the StorageAll record keeps the player's progress when a file, a
 * setting, the disk, the clock or the locale goes wrong. The tests that build a DataWorld save
 * through CommonData, then change something on disk or in shared state, load again, and compare
 * the record, the load outcome, the log lines and the files left in the folder. CommonData and
 * GameSettings hold their state in statics, so the order of steps inside a test matters. Two later
 * tests work differently: one starts this same assembly as a second process, which LockHolderChild
 * turns into a lock holder, and the other plays a scripted game.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using TanukiIsland.Tests.Game;
using Xunit;

namespace TanukiIsland.Tests.Data;

/// <summary>The child side of the lock test: holds the folder named by the variable until its input closes.</summary>
internal static class LockHolderChild
{
    public const string FolderVariable = "TANUKI_TEST_LOCK_FOLDER";

#pragma warning disable CA2255 // runs only in a child process started by the test below
    /// <summary>
    /// The runtime calls this when the assembly's module is first used, before its entry point, so
    /// a child started on the test assembly becomes a lock holder without a program of its own. In
    /// an ordinary test run the variable is unset and the method returns at once.
    /// </summary>
    [ModuleInitializer]
    internal static void RunIfChild()
#pragma warning restore CA2255
    {
        var folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(folder)) return;
        using var held = DataFolderLock.TryAcquire(folder, out var error);
        // The parent blocks until it reads this line, so it is written only after the attempt on
        // the lock. A refusal carries its reason into the parent's failed assertion.
        Console.Out.WriteLine(held != null ? "held" : "refused " + error);
        Console.Out.Flush();
        // Keeps the process, and with it the lock, alive until a line arrives or the input closes.
        // Exit then ends the process here, so the test assembly's own entry point never runs.
        Console.In.ReadLine();
        Environment.Exit(0);
    }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters here
/// because they replace static state such as CommonData.FileWriter and GameSettings.Current.
/// </summary>
[Collection("Game")]
public class SaveRecoveryTests
{
    /// <summary>Two saves: the backup holds 111 coins, the file 222.</summary>
    private static string TwoSaves(DataWorld w)
    {
        // The same object is changed between the saves, because FreshGame returns the record that
        // CommonData writes. The second save turns the first file into StorageAll.bak, so the coin
        // count alone tells a test which copy was loaded. The returned path is that of the newer
        // file.
        var s = w.FreshGame();
        s.coin = 111;
        CommonData.saveStorageData();
        s.coin = 222;
        CommonData.saveStorageData();
        return w.PathOf("StorageAll");
    }

    public static IEnumerable<object[]> BrokenLists() => new[]
    {
        new object[] { "one-character" }, new object[] { "garbage" }, new object[] { "huge" }, new object[] { "backup-copied-back" },
    };

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public void A_broken_checksum_list_never_costs_a_record_that_reads(string how)
    {
        using var w = new DataWorld();
        var main = TwoSaves(w);
        var sum = main + ".sum";
        switch (how)
        {
            // The first character becomes 'b' if it was 'a' and 'a' otherwise, so it differs
            // whatever it was: "a1…" gives "b1…" and "3f…" gives "af…". ReadAllLines has read and
            // closed the file before WriteAllLines opens it for writing.
            case "one-character":
                // One character changed in each checksum: neither copy matches any more.
                File.WriteAllLines(sum, File.ReadAllLines(sum).Select(l => (l[0] == 'a' ? "b" : "a") + l[1..]));
                break;
            case "garbage": File.WriteAllBytes(sum, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray()); break;
            case "huge":
                // Three million lines of 37 characters plus the line end make well over 100 MB.
                // The 'X' is no hexadecimal digit, so no line can pass as a checksum. The inner
                // using closes the file before the load.
                using (var f = new StreamWriter(sum)) for (int i = 0; i < 3_000_000; i++) f.WriteLine("0123456789abcdef0123456789abcdeX 2025");
                break;
            // Puts the older record in the main place beside a made-up checksum. The 222 coins no
            // longer exist in either copy, which is why this case alone expects 111.
            case "backup-copied-back": File.Copy(main + ".bak", main, overwrite: true); File.WriteAllText(sum, "ffffffffffffffffffffffffffffffff\n"); break;
        }
        CommonData.loadStorageData();
        var expected = how == "backup-copied-back" ? 111 : 222;
        Assert.Equal(expected, CommonData._storageAll!.coin);
        // The exact outcome may differ between the cases. What must not happen is a new game
        // replacing a record that could still be read.
        Assert.NotEqual(CommonData.LoadOutcome.NewAfterDamage, CommonData.lastLoadOutcome);
        Assert.True(w.LogLines.Count <= 1, string.Join(" | ", w.LogLines));
        // What was not loaded is kept, never deleted.
        Assert.True(File.Exists(main));
        // Saving after the recovery must bring the folder back to normal: the next load reports
        // plain Loaded, with the same coins.
        Assert.True(CommonData.saveStorageData());
        CommonData.loadStorageData();
        Assert.Equal((expected, CommonData.LoadOutcome.Loaded), (CommonData._storageAll!.coin, CommonData.lastLoadOutcome));
    }

    /// <summary>
    /// Each edit works on the literal JSON text, so it depends on the writer's spacing, line ends
    /// and property order. A Replace that finds nothing leaves the record sound, and the test then
    /// fails on the outcome or the check instead of passing unnoticed. Replace also changes all
    /// matches, so "kind-level-9" raises each kind that stands at level 1. The "21-kinds" edit
    /// closes entry 20 early and hands its remaining properties to a new entry 21. The
    /// "whole-float" number would become 123456792 in single precision, so the check also proves an
    /// exact read.
    /// </summary>
    public static IEnumerable<object[]> OddRecords() => new[]
    {
        // edit of the JSON text, then a check of the mended record
        new object[] { "19-kinds", (Func<string, string>)(t => DropLastKind(t)), (Func<StorageAll, bool>)(r => r.animalWrap!.animals[19].id == 20 && r.animalWrap.animals[19].level == 1) },
        new object[] { "21-kinds", (Func<string, string>)(t => t.Replace("\"id\": 20,", "\"id\": 20, \"x\": 0 }, { \"id\": 21,")), (Func<StorageAll, bool>)(r => r.animalWrap!.animals.Length == 20) },
        new object[] { "no-animalWrap", (Func<string, string>)(t => t[..t.IndexOf(",\n    \"animalWrap\"", StringComparison.Ordinal)] + "\n}"), (Func<StorageAll, bool>)(r => r.animalWrap!.animals[0].isMeet == 1 && r.coin == 222) },
        new object[] { "negative-acorns", (Func<string, string>)(t => t.Replace("\"acornEnergy\": 200", "\"acornEnergy\": -3")), (Func<StorageAll, bool>)(r => r.acornEnergy == 0) },
        new object[] { "flag-2", (Func<string, string>)(t => t.Replace("\"isSettingSe\": 1", "\"isSettingSe\": 2")), (Func<StorageAll, bool>)(r => r.isSettingSe == 1) },
        new object[] { "kind-level-9", (Func<string, string>)(t => t.Replace("\"level\": 1", "\"level\": 9")), (Func<StorageAll, bool>)(r => r.animalWrap!.animals[0].level == 8) },
        new object[] { "spawn-level-6", (Func<string, string>)(t => t.Replace("\"spawnLevelIndex\": 1", "\"spawnLevelIndex\": 6")), (Func<StorageAll, bool>)(r => r.spawnLevelIndex == 5) },
        new object[] { "byte-order-mark", (Func<string, string>)(t => "\uFEFF" + t), (Func<StorageAll, bool>)(r => r.coin == 222) },
        new object[] { "whole-float", (Func<string, string>)(t => t.Replace("\"coin\": 222", "\"coin\": 123456789.0")), (Func<StorageAll, bool>)(r => r.coin == 123456789) },
    };

    private static string DropLastKind(string t)
    {
        // Searches backwards from the id for the comma that ends entry 19, then forwards for the
        // brace that closes entry 20, and cuts out both and all between them. The array stays
        // valid JSON with 19 entries. This holds as long as the id comes first in its entry and
        // the entry contains no nested object.
        int last = t.LastIndexOf(",\n", t.IndexOf("\"id\": 20", StringComparison.Ordinal), StringComparison.Ordinal);
        int end = t.IndexOf('}', t.IndexOf("\"id\": 20", StringComparison.Ordinal));
        return t[..last] + t[(end + 1)..];
    }

    [Theory]
    [MemberData(nameof(OddRecords))]
    public void A_readable_but_odd_record_is_mended_and_loaded_with_its_bytes_kept(string name, Func<string, string> edit, Func<StorageAll, bool> check)
    {
        using var w = new DataWorld();
        var main = TwoSaves(w);
        // The edited text is encrypted again, so the file opens with the right key and only its
        // content is odd. Flipping bytes in the encrypted file would test damage instead.
        var text = Encoding.UTF8.GetString(SaveRecordTests.DecryptFile(File.ReadAllBytes(main)));
        var odd = SaveRecordTests.EncryptFile(Encoding.UTF8.GetBytes(edit(text)));
        File.WriteAllBytes(main, odd);
        File.Delete(main + ".sum");       // an edit by hand: the list does not know it
        CommonData.loadStorageData();
        var r = CommonData._storageAll!;
        Assert.True(check(r), name);
        // The check looks at the one edited value, while Fault must find nothing wrong in the
        // whole record.
        Assert.Null(r.Fault());
        if (name == "whole-float")
        {
            // Read as it stands: nothing to mend.
            Assert.Equal(CommonData.LoadOutcome.Loaded, CommonData.lastLoadOutcome);
            return;
        }
        Assert.Equal(CommonData.LoadOutcome.Repaired, CommonData.lastLoadOutcome);
        Assert.Contains("mended", Assert.Single(w.LogLines));
        // Exactly one copy from before the repair must exist, byte for byte equal to the odd file,
        // so a wrong repair could still be undone by hand.
        Assert.Equal(odd, File.ReadAllBytes(Assert.Single(Directory.GetFiles(w.Folder, "StorageAll.before-repair-*"))));
    }

    [Fact]
    [ExpectsLoggedErrors("a record that the key no longer opens is reported as an error")]
    public void A_changed_password_or_salt_leaves_both_records_alone_and_saves_nothing_over_them()
    {
        // Password and salt are changed one at a time, each in a fresh world that is disposed at
        // the end of its pass, so either change alone must lead to WrongKey.
        foreach (var setting in new[] { "{\"savePassword\": \"other\"}", "{\"saveSalt\": \"pepper\"}" })
        {
            using var w = new DataWorld();
            var main = TwoSaves(w);
            var before = Directory.GetFiles(w.Folder, "StorageAll*").ToDictionary(p => p, File.ReadAllBytes);
            GameSettings.Current = GameSettings.Parse(setting);
            CommonData.loadStorageData();
            Assert.Equal(CommonData.LoadOutcome.WrongKey, CommonData.lastLoadOutcome);
            var line = Assert.Single(w.LogLines);
            Assert.Contains("savePassword and saveSalt settings", line);
            Assert.Contains("untouched", line);
            // Gives the record in memory a value that differs from the files, so a save that went
            // through would show up in the byte comparison below.
            CommonData._storageAll!.coin = 5;
            Assert.False(CommonData.saveStorageData());
            Assert.Equal(SaveNoticeText.Blocked, CommonData.SaveProblemText);
            // Comparing names catches files that were added, moved or removed, and the loop after
            // it catches changed content. Both sides are sorted because GetFiles promises no
            // order.
            Assert.Equal(before.Keys.Order(), Directory.GetFiles(w.Folder, "StorageAll*").Order());
            foreach (var (p, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(p));
            // With the setting put back, the record loads as it was.
            GameSettings.Reset();
            CommonData.loadStorageData();
            Assert.Equal((222L, CommonData.LoadOutcome.Loaded), (CommonData._storageAll!.coin, CommonData.lastLoadOutcome));
        }
    }

    /// <summary>A device whose reads fail (EIO) and whose writes may fail too.</summary>
    private sealed class FailingDevice : DataFileWriter
    {
        /// <summary>
        /// The flags can be switched during a test. A failure arises when the file is opened or
        /// created, not halfway through a stream, and operations that are not overridden keep their
        /// normal behaviour.
        /// </summary>
        public bool FailReads, FailWrites;
        public override Stream Open(string path) => FailReads ? throw new IOException("Input/output error") : base.Open(path);
        public override Stream Create(string path) => FailWrites ? throw new IOException("No space left on device") : base.Create(path);
    }

    [Fact]
    [ExpectsLoggedErrors("a record that cannot be read is reported as an error")]
    public void A_read_error_is_no_damage_nothing_moves_and_nothing_is_saved_over_the_record()
    {
        using var w = new DataWorld();
        var main = TwoSaves(w);
        // Takes the whole folder, not just the StorageAll files, so any extra file left by the
        // failed load would break the comparison of names.
        var before = Directory.GetFiles(w.Folder).ToDictionary(p => p, File.ReadAllBytes);
        CommonData.FileWriter = new FailingDevice { FailReads = true };
        CommonData.loadStorageData();
        Assert.Equal(CommonData.LoadOutcome.ReadError, CommonData.lastLoadOutcome);
        Assert.Contains("could not be read", Assert.Single(w.LogLines));
        // FailWrites is off, so this refusal follows from the failed load and not from the disk.
        // The text is therefore Blocked, where a save that fails while writing gives Failed.
        Assert.False(CommonData.saveStorageData());
        Assert.Equal(SaveNoticeText.Blocked, CommonData.SaveProblemText);
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(w.Folder).Order());
        foreach (var (p, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(p));
        // The device is well again at the next start: the newest record is there.
        CommonData.FileWriter = DataFileWriter.Default;
        CommonData.loadStorageData();
        Assert.Equal((222L, CommonData.LoadOutcome.Loaded, (string?)null), (CommonData._storageAll!.coin, CommonData.lastLoadOutcome, CommonData.SaveProblemText));
    }

    [Fact]
    [ExpectsLoggedErrors("a save on a full disk is reported as an error")]
    public void A_failed_save_is_shown_and_the_next_save_that_succeeds_clears_it()
    {
        using var w = new DataWorld();
        TwoSaves(w);
        var device = new FailingDevice { FailWrites = true };
        CommonData.FileWriter = device;
        CommonData._storageAll!.coin = 333;
        Assert.False(CommonData.saveStorageData());
        Assert.Equal(SaveNoticeText.Failed, CommonData.SaveProblemText);
        // A failed save must leave no temporary file behind.
        Assert.Empty(Directory.GetFiles(w.Folder, "StorageAll*.tmp*"));
        device.FailWrites = false;
        Assert.True(CommonData.saveStorageData());
        Assert.Null(CommonData.SaveProblemText);
        CommonData.loadStorageData();
        Assert.Equal(333L, CommonData._storageAll!.coin);
    }

    [Theory]
    [InlineData("StorageAll.bak")]
    [InlineData("StorageAll.tmp")]
    [InlineData("StorageAll.sum.tmp")]
    [InlineData("StorageAll")]
    public void A_stray_folder_where_a_save_file_belongs_does_not_block_saving(string name)
    {
        using var w = new DataWorld();
        var s = w.FreshGame();
        s.coin = 1;
        CommonData.saveStorageData();
        // A folder cannot be created where a file of that name exists, so the record itself is
        // deleted first. The other names must still be free, which is why only one save comes
        // before this.
        if (name == "StorageAll") File.Delete(w.PathOf(name));
        Directory.CreateDirectory(w.PathOf(name));
        // The file keeps the folder from being empty, so a plain non-recursive delete would fail.
        // It also marks the folder, so the last assertion finds it under whatever name it then
        // has.
        File.WriteAllText(Path.Combine(w.PathOf(name), "inside"), "x");
        // Two saves are needed, since the second also has to turn the previous file into a backup.
        for (int coin = 2; coin <= 3; coin++)
        {
            s.coin = coin;
            Assert.True(CommonData.saveStorageData());
        }
        CommonData.loadStorageData();
        Assert.Equal(3L, CommonData._storageAll!.coin);
        Assert.Single(Directory.GetDirectories(w.Folder), d => File.Exists(Path.Combine(d, "inside")));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("zero-link")]
    [InlineData("too-large")]
    public async Task A_record_that_is_no_regular_file_or_too_large_is_set_aside_without_reading_it_through(string how)
    {
        // Windows has neither mkfifo nor /dev/zero, so there the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        using var w = new DataWorld();
        var main = TwoSaves(w);
        File.Delete(main);
        switch (how)
        {
            case "fifo":
                // Opening a pipe for reading normally waits for a writer, and none ever comes, so
                // a load that simply opens the path would hang.
                using (var mkfifo = Process.Start("mkfifo", main)!)
                    await mkfifo.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(5));
                break;
            case "zero-link": File.CreateSymbolicLink(main, "/dev/zero"); break;
            // Sets the length to 64 × 1,048,576 = 67,108,864 bytes without writing any content.
            case "too-large": using (var f = File.Create(main)) f.SetLength(64L << 20); break;
        }
        // The load runs as a task so that a hang becomes a failed assertion after ten seconds.
        // WhenAny does not rethrow a failure of the load, so the await after it is needed to
        // surface one.
        var load = Task.Run(() => CommonData.loadStorageData());
        Assert.True(await Task.WhenAny(load, Task.Delay(10_000)) == load, "the load hung on the file");
        await load;
        Assert.Equal((111L, CommonData.LoadOutcome.Backup), (CommonData._storageAll!.coin, CommonData.lastLoadOutcome));
    }

    [Theory]
    [InlineData("en-GB", 3600.0)]   // 05/01 read month first would be 1 May
    [InlineData("th-TH", 3600.0)]   // year 2569
    [InlineData("fa-IR", 3600.0)]   // year 1404
    public void A_change_of_locale_between_save_and_load_credits_the_true_time_away(string savedIn, double away)
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            // Day 5 of month 1 is chosen because both numbers are valid months, so a swapped
            // reading gives a wrong date instead of a parse error.
            using var w = new DataWorld(new DateTime(2026, 1, 5, 10, 0, 0));
            CultureInfo.CurrentCulture = new CultureInfo(savedIn);
            var s = w.FreshGame();
            s.goldLeafTime = 5000;
            CommonData.saveStorageData();
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            w.Clock.Now = w.Clock.Now.AddSeconds(away);
            CommonData.loadStorageData();
            // One hour away must cost exactly 3600 of the 5000 seconds, leaving 1400, whichever
            // culture wrote the save.
            Assert.Equal(5000f - (float)away, CommonData._storageAll!.goldLeafTime);
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void Without_the_instant_a_misread_text_longer_than_the_file_has_existed_counts_as_no_time()
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            // Uses the real time because it is compared with the file's own time stamps, which
            // come from the file system.
            var now = DateTime.Now;
            using var w = new DataWorld(now.AddSeconds(-60));
            CultureInfo.CurrentCulture = new CultureInfo("fa-IR");
            var s = w.FreshGame();
            s.goldLeafTime = 5000;
            CommonData.saveStorageData();
            // With the list gone, the load has only the date text and the file's time to go by.
            // The text read as year 1404 claims centuries away, while the file was last written 60
            // seconds ago.
            File.Delete(w.PathOf("StorageAll.sum"));
            File.SetLastWriteTimeUtc(w.PathOf("StorageAll"), now.AddSeconds(-60).ToUniversalTime());
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;   // reads the Persian year as 1404 CE
            w.Clock.Now = now;
            CommonData.loadStorageData();
            // The full 5000 must remain: an impossible span is dropped altogether, not cut down to
            // the 60 seconds.
            Assert.Equal(5000f, CommonData._storageAll!.goldLeafTime);
            Assert.Contains("only", Assert.Single(w.LogLines));
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void Friendship_stops_at_the_largest_count()
    {
        // The first visit reaches int.MaxValue. Plain unchecked addition would turn the second
        // into int.MinValue, so the count has to stop there.
        var a = new StorageAnimal { meetCount = int.MaxValue - 1 };
        a.CountVisit();
        a.CountVisit();
        Assert.Equal(int.MaxValue, a.meetCount);
    }

    [Fact]
    public void A_second_process_cannot_take_a_held_folder_and_gets_it_once_the_holder_dies()
    {
        var folder = GameScenarioKit.NewDataDir();
        try
        {
            // Runs this test assembly under dotnet, where the variable set below sends it into
            // LockHolderChild. Redirecting the streams and setting the environment both require
            // UseShellExecute to be false. The input is left open, so the child keeps waiting.
            var psi = new ProcessStartInfo("dotnet", typeof(SaveRecoveryTests).Assembly.Location)
            {
                RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            psi.Environment[LockHolderChild.FolderVariable] = folder;
            psi.WithoutDiagnostics();
            using var child = Process.Start(psi)!;
            Assert.Equal("held", child.StandardOutput.ReadLine());

            Assert.Null(DataFolderLock.TryAcquire(folder, out var error));
            Assert.Contains("already running", error);
            // The refused attempt must leave nothing in the folder besides the holder's lock file.
            Assert.Equal(new[] { DataFolderLock.FileName }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));

            // Killing the child skips its own clean-up, so the lock has to come free through the
            // operating system, as after a crash. Waiting for the exit keeps the next attempt from
            // racing with it.
            child.Kill();
            child.WaitForExit(10_000);
            using var mine = DataFolderLock.TryAcquire(folder, out error);
            Assert.NotNull(mine);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Time_the_running_game_did_not_see_is_credited_once_and_a_clock_moved_back_credits_nothing()
    {
        var dir = GameScenarioKit.NewDataDir();
        try
        {
            // The first jump of 7200 seconds takes 9000 down to about 1800 and refills the acorns
            // from 10 to 200; the limit of 1810 leaves a little slack. After the clock goes back
            // an hour the timer may lose only the few seconds of play. The 600 further frames
            // check that the hour is not charged later either, since fewer than 30 seconds may be
            // gone by then.
            var (code, output) = GameScenarioKit.Run("""
                pref-set OpInit
                pref-set InitStart
                until state == "TITLE" 15
                click OnStartButton
                wait 2
                set goldLeafTime 9000
                set acornEnergy 10
                clock+ 7200
                frames 2
                expect save.goldLeafTime < 1810
                expect save.acornEnergy == 200
                set goldLeafTime 9000
                clock+ -3600
                frames 2
                expect save.goldLeafTime > 8990
                frames 600
                expect save.goldLeafTime > 8970
                """, dir);
            Assert.True(code == 0, output);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
