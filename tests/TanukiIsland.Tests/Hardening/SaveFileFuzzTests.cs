/*
 * Feeds damaged save files to CommonData.loadStorageData and checks the outcome, the record, the
 * log line and the files kept aside. Each test saves twice, with coin 111 and then 222, so the
 * coin shows which file a load used. The first test damages only the main file and expects the
 * backup, unless the bytes still make a record that loads or can be mended. The second damages the
 * backup too and expects a new record. Every round rewrites the files first, because a load may
 * move them.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using TanukiIsland.Game;
using TanukiIsland.Tests.Data;
using Xunit;
using Xunit.Abstractions;

namespace TanukiIsland.Tests.Hardening;

/// <summary>
/// Damaged save files through the real load path: whatever the bytes, the start finishes, a file
/// that is not sound is kept aside with one log line saying what was wrong, and the backup of the
/// previous save is loaded.
/// </summary>
[Collection("Game")]
public class SaveFileFuzzTests
{
    /// <summary>
    /// A fixed seed makes each run build the same cases. One generator feeds all the groups in
    /// turn, so changing a count or the order of the draws also changes the cases after it.
    /// </summary>
    private const int Seed = 20261222;
    private const int RandomFiles = 150;
    private const int CutStride = 16;       // every whole block, plus random cuts
    private const int RandomCuts = 100;
    private const int BitFlips = 300;
    private const int ShapeMutations = 400;

    private readonly ITestOutputHelper _out;
    public SaveFileFuzzTests(ITestOutputHelper output) { _out = output; }

    /// <summary>What a log line may give as the reason a record was refused.</summary>
    private static readonly Regex Fault = new(
        @"is damaged \((\d+ bytes, larger than a record can be|checksum mismatch|length \d+ is not a whole number of blocks|not a record \((JSON error at byte \d+|Cannot read [^)]+)\)|empty record|no save time|no kind entries|\d+ kind entries, 20 expected|kind entry \d+ (missing|has id -?\d+)|coin -?\d+ out of range|island level -?\d+ out of range|acorn energy -?\d+ out of range|a timer is not a number|stump item -?\d+ out of range|\w+ -?\d+ is not a flag|spawn level -?\d+ out of range|kind \d+ (has a flag that is not 0 or 1|friendship -?\d+ negative|level -?\d+ out of range))\); kept as StorageAll\.damaged-[0-9-]+; loaded the backup of ");

    [Fact]
    public void Random_cut_flipped_and_reshaped_files_fall_back_to_the_backup_with_a_line_naming_the_fault()
    {
        using var w = new DataWorld();
        var s = w.FreshGame();
        s.coin = 111;
        CommonData.saveStorageData();
        // The second save turns the 111 record into the backup, which the fallback check on coin
        // relies on.
        s.coin = 222;
        s.animalWrap!.animals[2].isMeet = 1;
        CommonData.saveStorageData();
        var main = w.PathOf("StorageAll");
        var (good, bak, sum) = (File.ReadAllBytes(main), File.ReadAllBytes(main + ".bak"), File.ReadAllBytes(main + ".sum"));
        // The decrypted JSON is what the shape cases mutate. They are encrypted again, so they get
        // past decryption and test the parser and the value checks.
        var plain = Encoding.UTF8.GetString(SaveRecordTests.DecryptFile(good));

        var r = new Random(Seed);
        var cases = new List<(string kind, byte[] bytes, bool keepSum)>();
        // About half of these keep the checksum list, which still describes the good file, so
        // changed bytes beside it must be neither loaded nor mended.
        for (int i = 0; i < RandomFiles; i++) cases.Add(("random", Damage.RandomBytes(r, 2 * good.Length), r.Next(2) == 0));
        foreach (var n in Damage.CutLengths(r, good.Length, CutStride, RandomCuts)) cases.Add(("cut", good[..n], false));
        // About one in four keeps the list. The rest have to be judged by their content alone.
        for (int i = 0; i < BitFlips; i++) cases.Add(("flip", Damage.FlipBits(r, good), r.Next(4) == 0));
        for (int i = 0; i < ShapeMutations; i++)
            cases.Add(("shape", SaveRecordTests.EncryptFile(Encoding.UTF8.GetBytes(Damage.MutateJson(r, plain))), false));

        var sw = Stopwatch.StartNew();
        var outcomes = new Dictionary<string, int>();
        foreach (var (kind, bytes, keepSum) in cases)
        {
            // Clears what the previous case left, so the Assert.Single on kept files below sees
            // only this case's file.
            foreach (var f in Directory.GetFiles(w.Folder, "StorageAll.damaged-*")) File.Delete(f);
            File.WriteAllBytes(main, bytes);
            File.WriteAllBytes(main + ".bak", bak);
            if (keepSum) File.WriteAllBytes(main + ".sum", sum); else File.Delete(main + ".sum");
            w.LogLines.Clear();
            // Drops the record of the previous case, so the one examined below can only come from
            // this load.
            CommonData._storageAll = null;

            CommonData.loadStorageData();

            var rec = CommonData._storageAll!;
            var outcome = CommonData.lastLoadOutcome;
            // Tallies by kind and outcome, for example "cut Backup", for the summary written at
            // the end.
            var key = $"{kind} {outcome}";
            outcomes[key] = outcomes.GetValueOrDefault(key) + 1;
            if (outcome == CommonData.LoadOutcome.Loaded)
            {
                // A change that left a sound record (a member removed keeps its start value).
                Assert.False(keepSum && !bytes.AsSpan().SequenceEqual(good), $"{kind}: a file off the checksum list was loaded");
                // A record accepted as it stands must pass its own check and leave the log empty.
                Assert.Null(rec.Fault());
                Assert.Empty(w.LogLines);
                continue;
            }
            if (outcome == CommonData.LoadOutcome.Repaired)
            {
                // A record that reads but holds odd values is mended (its bytes kept aside), never replaced by the backup.
                Assert.False(keepSum, $"{kind}: a file off the checksum list was mended instead of the listed backup loaded");
                Assert.Null(rec.Fault());
                Assert.Contains(w.LogLines, l => l.Contains("mended them", StringComparison.Ordinal));
                continue;
            }
            // Loaded and Repaired have been dealt with above, so anything but Backup fails here,
            // with the log lines in the message.
            Assert.True(outcome == CommonData.LoadOutcome.Backup, $"{kind}: {outcome}, {string.Join(" | ", w.LogLines)}");
            Assert.Equal(111, rec.coin);
            var line = Assert.Single(w.LogLines);
            Assert.True(Fault.IsMatch(line), $"{kind}: the line does not say what was wrong: {line}");
            var aside = Assert.Single(Directory.GetFiles(w.Folder, "StorageAll.damaged-*"));
            // The file set aside must hold the damaged bytes unchanged, so nothing of the player's
            // file is lost.
            Assert.Equal(bytes, File.ReadAllBytes(aside));
        }
        _out.WriteLine($"{cases.Count} files in {sw.ElapsedMilliseconds} ms: " + string.Join(", ", outcomes.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}")));
    }

    [Fact]
    public void With_the_backup_damaged_too_a_new_record_starts_and_both_files_are_kept()
    {
        using var w = new DataWorld();
        var s = w.FreshGame();
        s.coin = 111;
        CommonData.saveStorageData();
        s.coin = 222;
        CommonData.saveStorageData();
        var main = w.PathOf("StorageAll");
        var good = File.ReadAllBytes(main);
        // A different seed from the first test's, so the flips here are not a repeat of that
        // sequence.
        var r = new Random(Seed + 1);
        for (int i = 0; i < 60; i++)
        {
            // The wider pattern also matches StorageAll.bak.damaged-*, which the count of two at
            // the end of the round depends on.
            foreach (var f in Directory.GetFiles(w.Folder, "StorageAll*.damaged-*")) File.Delete(f);
            File.WriteAllBytes(main, Damage.FlipBits(r, good));
            // Even rounds get random bytes, odd rounds a cut copy. Next excludes its upper bound,
            // so the cut runs from 0 to one byte short of the whole and never leaves a complete
            // record.
            File.WriteAllBytes(main + ".bak", i % 2 == 0 ? Damage.RandomBytes(r, 64) : good[..r.Next(good.Length)]);
            File.Delete(main + ".sum");
            w.LogLines.Clear();
            CommonData.loadStorageData();
            // Coin 0 tells a new record from both saved ones, which held 111 and 222.
            Assert.Equal((CommonData.LoadOutcome.NewAfterDamage, 0L), (CommonData.lastLoadOutcome, CommonData._storageAll!.coin));
            var line = Assert.Single(w.LogLines);
            Assert.Matches(@"is damaged \(.+\); kept as StorageAll\.damaged-.+; the backup is damaged too \(.+\), kept as StorageAll\.bak\.damaged-.+; started a new record", line);
            // One kept file for the main record and one for the backup.
            Assert.Equal(2, Directory.GetFiles(w.Folder, "StorageAll*.damaged-*").Length);
        }
    }
}
