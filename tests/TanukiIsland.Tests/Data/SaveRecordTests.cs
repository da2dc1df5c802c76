/*
 * Checks the save record from its bytes on disk to the state the game resumes with: file format,
 * time passed while away, damage and recovery. Most tests follow one path: FreshGame creates the
 * record, saveStorageData writes it, the test then moves the clock or alters the files, and
 * loadStorageData rebuilds _storageAll and sets lastLoadOutcome. A save leaves the main file with
 * a ".sum" beside it, and from the second save on the previous generation as a backup. The record,
 * culture and settings are static or per-thread state, so the order of these steps matters.
 */
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Data;

[Collection("Game")]
public class SaveRecordTests
{
    /// <summary>The record file decrypted the way any reader of the format would: AES-128-CBC, PKCS #7, key and IV from PBKDF2-HMAC-SHA1 × 1000.</summary>
    internal static byte[] DecryptFile(byte[] file, string pass = "mikaduk", string salt = "zubevomi")
    {
        // One derivation of 32 bytes serves both needs: bytes 0 to 15 are the AES-128 key and
        // bytes 16 to 31 the IV. The same password and salt therefore give the same IV for every
        // file.
        var derived = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(pass), Encoding.UTF8.GetBytes(salt), 1000, HashAlgorithmName.SHA1, 32);
        using var aes = Aes.Create();
        aes.KeySize = 128;
        aes.Key = derived[..16];
        return aes.DecryptCbc(file, derived[16..32], PaddingMode.PKCS7);
    }

    /// <summary>
    /// The inverse of DecryptFile, with the same derivation, so that a test can put altered text
    /// into a file that still decrypts.
    /// </summary>
    internal static byte[] EncryptFile(byte[] plain, string pass = "mikaduk", string salt = "zubevomi")
    {
        var derived = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(pass), Encoding.UTF8.GetBytes(salt), 1000, HashAlgorithmName.SHA1, 32);
        using var aes = Aes.Create();
        aes.KeySize = 128;
        aes.Key = derived[..16];
        return aes.EncryptCbc(plain, derived[16..32], PaddingMode.PKCS7);
    }

    /// <summary>
    /// The sequence is part of the check: it is compared in order with the members of the written
    /// JSON, so reordering the fields of the record breaks the test.
    /// </summary>
    private static readonly string[] RecordMembers =
    {
        "saveDateTime", "coin", "islandLevel", "acornEnergy", "appearSpeed", "allHealingTime", "goldLeafTime",
        "baloonNaturalReuseTime", "baloonButtonReuseTime", "stump1ItemId", "stump2ItemId", "stump3ItemId",
        "isSettingBgm", "isSettingSe", "isSettingVibration", "isSettingNotice", "isAttAndNotice", "isWatchedED",
        "isBootBalloon", "isRewordBalloonGet", "spawnLevelIndex", "spawnPopLevelGaugeVolume", "animalWrap",
    };

    [Fact]
    public void Fresh_record_has_kind_one_invited_and_is_not_written_until_saved()
    {
        using var w = new DataWorld();
        var s = w.FreshGame();
        Assert.Equal(CommonData.LoadOutcome.New, CommonData.lastLoadOutcome);
        Assert.False(File.Exists(w.PathOf("StorageAll")));
        Assert.Equal((0L, 1, 200, 1, 1, 0, 1, 1, 0f), (s.coin, s.islandLevel, s.acornEnergy, s.isSettingBgm, s.isSettingSe, s.isSettingVibration, s.isSettingNotice, s.spawnLevelIndex, s.spawnPopLevelGaugeVolume));
        var a = s.animalWrap!.animals;
        Assert.Equal(Enumerable.Range(1, 20), a.Select(e => e.id));
        // Only the first animal starts as met; the other 19 start at 0.
        Assert.Equal(new[] { 1 }.Concat(Enumerable.Repeat(0, 19)), a.Select(e => e.isMeet));
        Assert.All(a, e => Assert.Equal((0, 1, 0, 0), (e.meetCount, e.level, e.isItemGet, e.isItemSet)));
        Assert.Null(s.Fault());
        Assert.Equal(CommonData.FormatSaveTime(w.Clock.Now), s.saveDateTime);
    }

    [Fact]
    public void Saved_file_is_the_raw_ciphertext_of_the_pretty_printed_record_member_by_member()
    {
        using var w = new DataWorld();
        var s = w.FreshGame();
        s.coin = 999_999_995_903;            // not representable in single precision: must stay exact
        s.allHealingTime = 0;                 // floats keep a fraction even when whole
        s.goldLeafTime = 1400;
        s.baloonNaturalReuseTime = 12.375f;
        s.spawnPopLevelGaugeVolume = 0.0125f;
        s.stump2ItemId = 7;
        s.isBootBalloon = 1;
        s.animalWrap!.animals[4].meetCount = 123456;
        s.animalWrap.animals[4].isMeet = 1;
        s.animalWrap.animals[4].level = 8;
        Assert.True(CommonData.saveStorageData());

        var file = File.ReadAllBytes(w.PathOf("StorageAll"));
        // PKCS #7 padding fills the last block, so a file with no header or text encoding around
        // the ciphertext has a length divisible by 16.
        Assert.Equal(0, file.Length % 16);
        Assert.NotEqual((byte)'{', file[0]);
        var plain = DecryptFile(file);
        Assert.False(plain.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }), "no byte-order mark");
        var text = Encoding.UTF8.GetString(plain);
        Assert.Contains("\n", text);
        Assert.Contains("\n    \"coin\"", text); // indented

        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        Assert.Equal(RecordMembers, root.EnumerateObject().Select(p => p.Name));
        // Goes through the public fields by reflection, so a field added to the record is compared
        // without a change here. animalWrap is nested and is compared entry by entry below.
        foreach (var f in typeof(StorageAll).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.Name != "animalWrap"))
            AssertMember(root.GetProperty(f.Name), f.GetValue(s)!, f.Name);
        var wrap = root.GetProperty("animalWrap");
        Assert.Equal(new[] { "animals" }, wrap.EnumerateObject().Select(p => p.Name));
        var entries = wrap.GetProperty("animals").EnumerateArray().ToArray();
        Assert.Equal(20, entries.Length);
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(new[] { "id", "isMeet", "meetCount", "level", "isItemGet", "isItemSet" }, entries[i].EnumerateObject().Select(p => p.Name));
            foreach (var f in typeof(StorageAnimal).GetFields(BindingFlags.Public | BindingFlags.Instance))
                AssertMember(entries[i].GetProperty(f.Name), f.GetValue(s.animalWrap.animals[i])!, $"animals[{i}].{f.Name}");
        }

        // Loading the file again gives the same JSON text, byte for byte.
        CommonData._storageAll = null;
        CommonData.loadStorageData();
        Assert.Equal(CommonData.LoadOutcome.Loaded, CommonData.lastLoadOutcome);
        Assert.Equal(text, CommonData.StorageJson(prettyPrint: true));
        // At this size single precision moves in steps of 65,536, so an equal value shows that the
        // coin count never passed through a float.
        Assert.Equal(999_999_995_903, CommonData._storageAll!.coin);
    }

    private static void AssertMember(JsonElement e, object expected, string name)
    {
        // Chooses by the runtime type of the boxed field. Whole numbers must have no decimal point
        // and floats must have one, so a float of 0 has to be written as 0.0 and not as 0. A type
        // without a case fails, which forces a decision when a new kind of field is added.
        switch (expected)
        {
            case string str: Assert.Equal(str, e.GetString()); break;
            case long l: Assert.Equal(l, e.GetInt64()); break;
            case int i:
                Assert.Equal(i, e.GetInt32());
                Assert.DoesNotContain(".", e.GetRawText());
                break;
            case float f:
                Assert.Equal(f, e.GetSingle());
                Assert.True(e.GetRawText().Contains('.'), $"{name} is written without a fraction: {e.GetRawText()}");
                break;
            default: throw new Xunit.Sdk.XunitException($"unexpected member type of {name}");
        }
    }

    /// <summary>
    /// Timers lose the seconds away and stop at 0; acorns gain one for each full recovery time and
    /// stop at 200. In the second row 100 seconds turn 5000 into 4900 and 50 into 0, and 100 / 9
    /// gives 11 acorns, so 150 becomes 161. In the first row 3600 / 9 would add 400, so the cap
    /// decides.
    /// </summary>
    public static IEnumerable<object[]> CatchUps() => new[]
    {
        // saved state (allHealing, goldLeaf, acorn, balloon, button), seconds away, recovery seconds → expected state
        new object[] { (100f, 5000f, 150, 0f, 0f), 3600.0, 9, (0f, 1400f, 200, 0f, 0f) },
        new object[] { (100f, 5000f, 150, 300f, 50f), 100.0, 9, (0f, 4900f, 161, 200f, 0f) },
        new object[] { (0f, 0f, 150, 0f, 0f), 1000.0, 9, (0f, 0f, 200, 0f, 0f) },
        new object[] { (0f, 0f, 200, 0f, 0f), 30.0, 9, (0f, 0f, 200, 0f, 0f) },          // full stays full
        new object[] { (100f, 5000f, 150, 300f, 50f), -3600.0, 9, (100f, 5000f, 150, 300f, 50f) }, // clock set back: nothing grows, nothing is taken
        new object[] { (0f, 0f, 10, 0f, 0f), 100.0, 0, (0f, 0f, 21, 0f, 0f) },           // no usable recovery time: 9 s
        new object[] { (0f, 0f, 10, 0f, 0f), 100.0, -4, (0f, 0f, 21, 0f, 0f) },
        new object[] { (0f, 0f, 0, 0f, 0f), 1e10, 1, (0f, 0f, 200, 0f, 0f) },            // far beyond the int range of acorns
    };

    [Theory]
    [MemberData(nameof(CatchUps))]
    public void Offline_catch_up_counts_down_timers_and_regains_acorns_within_their_bounds(
        (float heal, float leaf, int acorn, float balloon, float button) saved, double away, int recover,
        (float heal, float leaf, int acorn, float balloon, float button) expected)
    {
        using var w = new DataWorld();
        var s = w.FreshGame();
        (s.allHealingTime, s.goldLeafTime, s.acornEnergy, s.baloonNaturalReuseTime, s.baloonButtonReuseTime) = saved;
        Assert.True(CommonData.saveStorageData());
        // Moving the clock between save and load is what makes the time away; the save stamped the
        // earlier time.
        w.Clock.Now = w.Clock.Now.AddSeconds(away);
        // Has to be set before loading, because the catch-up happens inside loadStorageData.
        CommonData.acornRecoverSecondsForCatchUp = recover;
        CommonData.loadStorageData();
        var r = CommonData._storageAll!;
        Assert.Equal(expected, (r.allHealingTime, r.goldLeafTime, r.acornEnergy, r.baloonNaturalReuseTime, r.baloonButtonReuseTime));
    }

    [Fact]
    public void Every_save_stamps_the_current_time_so_a_clock_set_ahead_and_corrected_freezes_nothing()
    {
        using var w = new DataWorld();
        var t0 = w.Clock.Now;
        var s = w.FreshGame();
        s.goldLeafTime = 5000;
        s.acornEnergy = 100;
        CommonData.saveStorageData();

        // Loading here counts decades as time away, and the save after it stamps the year 2099
        // into the file.
        w.Clock.Now = new DateTime(2099, 1, 1, 12, 0, 0);  // one start with the clock far ahead
        CommonData.loadStorageData();
        CommonData.saveStorageData();
        Assert.Equal(CommonData.FormatSaveTime(w.Clock.Now), CommonData._storageAll!.saveDateTime);

        w.Clock.Now = t0.AddSeconds(60);                   // put right: behind the save, so nothing is counted
        CommonData.loadStorageData();
        var r = CommonData._storageAll!;
        // The load in 2099 had run the timer down and filled the acorns, so both are set back to
        // known values before the next stamp.
        r.goldLeafTime = 5000;
        r.acornEnergy = 100;
        CommonData.saveStorageData();                       // and stamped with the true time again
        w.Clock.Now = t0.AddSeconds(150);
        CommonData.loadStorageData();
        // Counted from the stamp at 60 seconds to 150, that is 90 seconds: 5000 - 90 = 4910, and
        // 90 / 9 = 10 acorns on top of 100.
        Assert.Equal((4910f, 110), (CommonData._storageAll!.goldLeafTime, CommonData._storageAll.acornEnergy));
    }

    [Theory]
    [InlineData("ja-JP")]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ko-KR")]
    [InlineData("ar-SA")]
    [InlineData("th-TH")]
    [InlineData("")]
    public void Save_time_is_written_in_the_cultures_general_pattern_and_read_back_with_it(string culture)
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            // Set before the record is created, because the creation already formats a save time
            // with the current culture.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            // Two seconds before the new year: adding 125 seconds crosses day, month and year, so
            // a pattern read with its fields swapped would show.
            using var w = new DataWorld(new DateTime(2025, 12, 31, 23, 59, 58));
            var s = w.FreshGame();
            s.goldLeafTime = 1000;
            CommonData.saveStorageData();
            Assert.Equal(w.Clock.Now.ToString(CultureInfo.CurrentCulture), s.saveDateTime);
            w.Clock.Now = w.Clock.Now.AddSeconds(125);
            CommonData.loadStorageData();
            // 1000 - 125 = 875 comes out only if the seconds survive in the written text.
            Assert.Equal(875f, CommonData._storageAll!.goldLeafTime);
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even after a failure; otherwise
            // later tests on that thread would format with it.
            CultureInfo.CurrentCulture = old;
        }
    }

    [Theory]
    [InlineData("ko-KR", "en-US", true)]   // the other culture's day-period words cannot be read: the UTC instant beside the record is
    [InlineData("ja-JP", "ar-SA", true)]   // another calendar
    [InlineData(null, "ja-JP", true)]      // damaged text
    [InlineData("ko-KR", "en-US", false)]  // without the instant beside it, unreadable text counts as no time away
    [InlineData(null, "ja-JP", false)]
    public void Save_time_that_the_current_culture_cannot_read_falls_back_to_the_instant_kept_beside_the_record(string? savedIn, string readIn, bool keepInstant)
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            using var w = new DataWorld(new DateTime(2025, 6, 30, 21, 15, 0));
            // A null savedIn stands for damaged text; the record is then first saved under ja-JP.
            CultureInfo.CurrentCulture = new CultureInfo(savedIn ?? "ja-JP");
            var s = w.FreshGame();
            s.goldLeafTime = 5000;
            s.acornEnergy = 10;
            CommonData.saveStorageData();
            if (savedIn == null)
            {
                s.saveDateTime = "2025/06/3#";
                // Written with SaveJson directly, because saveStorageData would replace the broken
                // text with the current time.
                CommonData.SaveJson("StorageAll", s, true, "mikaduk", "zubevomi");
            }
            // The UTC instant is kept in the ".sum" file, so deleting that file leaves the
            // unreadable text as the only source.
            if (!keepInstant) File.Delete(w.PathOf("StorageAll.sum"));
            CultureInfo.CurrentCulture = new CultureInfo(readIn);
            // Guards the test itself: if this culture could read the text, the fallback would
            // never be reached.
            Assert.False(CommonData.TryParseSaveTime(s.saveDateTime, out _));
            w.Clock.Now = w.Clock.Now.AddHours(1);
            CommonData.loadStorageData();
            // With the instant, one hour counts: 5000 - 3600 = 1400, and 400 regained acorns stop
            // at 200. Without it nothing changes, so an unreadable time neither rewards nor costs
            // anything.
            Assert.Equal(keepInstant ? (1400f, 200) : (5000f, 10), (CommonData._storageAll!.goldLeafTime, CommonData._storageAll.acornEnergy));
            CommonData.saveStorageData(); // the unreadable stamp is replaced by the current time
            Assert.True(CommonData.TryParseSaveTime(CommonData._storageAll.saveDateTime, out var t));
            Assert.Equal(w.Clock.Now, t);
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }

    /// <summary>
    /// While the checksum is there it names the fault first, whatever the damage. Without it the
    /// file has to fail by its size or its content: 48 bytes are three whole blocks and get as far
    /// as the content check, 50 are not, and an empty file is refused with the same message as 50.
    /// </summary>
    public static IEnumerable<object[]> Damages() => new[]
    {
        // how the current file is damaged, whether its checksum is still beside it, what the log names
        new object[] { "flip", true, "checksum mismatch" },
        new object[] { "reencrypted-other-coin", true, "checksum mismatch" },   // damage that still decrypts and parses
        new object[] { "flip", false, "not a record" },
        new object[] { "truncate-48", false, "not a record" },
        new object[] { "truncate-50", false, "whole number of blocks" },
        new object[] { "empty", false, "whole number of blocks" },
        new object[] { "not-json", false, "not a record" },
        new object[] { "other-password", false, "not a record" },
    };

    /// <summary>
    /// Returns the damaged bytes and leaves the given array as it was; writing them to disk is up
    /// to the caller.
    /// </summary>
    private static byte[] Damage(string how, byte[] file)
    {
        JsonDocument Plain() => JsonDocument.Parse(DecryptFile(file));
        byte[] Reencrypt(Func<string, string> edit) => EncryptFile(Encoding.UTF8.GetBytes(edit(Encoding.UTF8.GetString(DecryptFile(file)))));
        switch (how)
        {
            // Flips one bit in the middle. In CBC mode this garbles the whole block it falls in
            // and one bit of the block after it.
            case "flip": { var d = (byte[])file.Clone(); d[d.Length / 2] ^= 0x20; return d; }
            case "truncate-48": return file[..48];
            case "truncate-50": return file[..50];
            case "empty": return Array.Empty<byte>();
            case "not-json": return EncryptFile(Encoding.UTF8.GetBytes("this is not a record"));
            case "other-password": return EncryptFile(DecryptFile(file), "another");
            // Relies on the pretty-printed form with one space after the colon and on the test
            // having saved 222 coins; with other text Replace would change nothing and the file
            // would stay sound.
            case "reencrypted-other-coin": return Reencrypt(t => t.Replace("\"coin\": 222", "\"coin\": 333"));
            case "negative-coin": return Reencrypt(t => t.Replace("\"coin\": 222", "\"coin\": -5"));
            case "level-9-kind": return Reencrypt(t => t.Replace("\"level\": 1", "\"level\": 9"));
            case "19-entries":
            {
                using var doc = Plain();
                var rec = JsonSerializer.Deserialize<StorageAll>(doc.RootElement.GetRawText(), JsonHelper.Pretty)!;
                rec.animalWrap!.animals = rec.animalWrap.animals[..19];
                return EncryptFile(JsonHelper.ToJsonUtf8(rec, true));
            }
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_kept_aside_and_the_backup_of_the_previous_save_is_loaded(string how, bool keepChecksum, string fault)
    {
        using var w = new DataWorld();
        var s = w.FreshGame();
        // Two saves with different counts show which generation was loaded: 222 is in the main
        // file and 111 in the backup.
        s.coin = 111;
        CommonData.saveStorageData();
        s.coin = 222;
        CommonData.saveStorageData();
        var main = w.PathOf("StorageAll");
        var damaged = Damage(how, File.ReadAllBytes(main));
        File.WriteAllBytes(main, damaged);
        if (!keepChecksum) File.Delete(main + ".sum");

        CommonData.loadStorageData();
        Assert.Equal(111, CommonData._storageAll!.coin);
        Assert.Equal(CommonData.LoadOutcome.Backup, CommonData.lastLoadOutcome);
        var line = Assert.Single(w.LogLines);
        Assert.Contains(fault, line);
        Assert.Contains("loaded the backup", line);
        var aside = Assert.Single(Directory.GetFiles(w.Folder, "StorageAll.damaged-*"));
        // The file set aside holds the damaged bytes unchanged, so nothing of the player's data is
        // lost by the recovery.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(Path.GetFileName(aside), line);

        // The next save goes on from the backup and is itself sound.
        CommonData._storageAll.coin = 444;
        Assert.True(CommonData.saveStorageData());
        CommonData.loadStorageData();
        Assert.Equal(444, CommonData._storageAll.coin);
        // Still the one line from before: the load after the new save had nothing to report.
        Assert.Single(w.LogLines);
    }

    [Fact]
    public void Out_of_range_values_in_a_file_the_game_wrote_itself_are_clamped_not_discarded()
    {
        using var w = new DataWorld();
        var s = w.FreshGame();
        s.coin = Const.COIN_MAX + 10;   // a fault of the game's own arithmetic
        s.animalWrap!.animals[3].level = 0;
        s.isSettingSe = 2;
        s.islandLevel = 4;
        CommonData.saveStorageData();    // its checksum is written beside it
        // The matching checksum shows that the game wrote these values itself, so the load repairs
        // them instead of turning to the backup.
        CommonData.loadStorageData();
        var r = CommonData._storageAll!;
        Assert.Equal(CommonData.LoadOutcome.Repaired, CommonData.lastLoadOutcome);
        // The coin count comes down to the maximum, level 0 goes up to 1 and the switch value 2
        // comes down to 1. Island level 4 is within its range and must pass through untouched.
        Assert.Equal((Const.COIN_MAX, 1, 1, 4), (r.coin, r.animalWrap!.animals[3].level, r.isSettingSe, r.islandLevel));
        Assert.Contains("out of range", Assert.Single(w.LogLines));
        Assert.Null(r.Fault());
    }

    [Fact]
    public void Without_a_sound_backup_a_new_record_starts_and_says_so()
    {
        using var w = new DataWorld();
        var s = w.FreshGame();
        s.coin = 111;
        CommonData.saveStorageData();               // one generation: no backup yet
        File.WriteAllBytes(w.PathOf("StorageAll"), new byte[32]);
        CommonData.loadStorageData();
        Assert.Equal((0L, CommonData.LoadOutcome.NewAfterDamage), (CommonData._storageAll!.coin, CommonData.lastLoadOutcome));
        Assert.Contains("started a new record", Assert.Single(w.LogLines));

        // Both the file and its backup damaged: both are kept aside, and the start still finishes.
        w.LogLines.Clear();
        // Two more saves are needed here, so that the main file (6) and the backup (5) both exist
        // and are sound before they are overwritten.
        CommonData._storageAll.coin = 5;
        CommonData.saveStorageData();
        CommonData._storageAll.coin = 6;
        CommonData.saveStorageData();
        File.WriteAllBytes(w.PathOf("StorageAll"), new byte[16]);
        File.WriteAllBytes(w.PathOf("StorageAll.bak"), new byte[48]);
        w.Clock.Now = w.Clock.Now.AddSeconds(1);
        CommonData.loadStorageData();
        Assert.Equal(0L, CommonData._storageAll.coin);
        var line = Assert.Single(w.LogLines);
        Assert.Contains("backup is damaged too", line);
        // One file set aside by the first part of the test, plus the main file and the backup from
        // this load.
        Assert.Equal(3, Directory.GetFiles(w.Folder, "StorageAll*.damaged-*").Length);
    }

    [Fact]
    public void A_missing_file_with_a_backup_beside_it_loads_the_backup_and_clear_removes_both()
    {
        using var w = new DataWorld();
        var s = w.FreshGame();
        s.coin = 111;
        CommonData.saveStorageData();
        s.coin = 222;
        CommonData.saveStorageData();
        File.Delete(w.PathOf("StorageAll"));
        CommonData.loadStorageData();
        Assert.Equal((111L, CommonData.LoadOutcome.Backup), (CommonData._storageAll!.coin, CommonData.lastLoadOutcome));

        CommonData.clearStorageData();
        // The wildcard also covers the backup and the checksum files; a backup left behind would
        // bring the cleared record back at the next load.
        Assert.Empty(Directory.GetFiles(w.Folder, "StorageAll*"));
        w.LogLines.Clear();
        CommonData.loadStorageData();
        Assert.Equal((0L, CommonData.LoadOutcome.New), (CommonData._storageAll!.coin, CommonData.lastLoadOutcome));
        Assert.Empty(w.LogLines);
    }

    [Fact]
    public void Save_password_and_salt_come_from_the_settings_and_never_reach_the_log()
    {
        using var w = new DataWorld();
        // Set before the first save, since the file is encrypted with the password and salt in
        // force at that moment.
        GameSettings.Current = GameSettings.Parse("{\"savePassword\": \"s3cretPw\", \"saveSalt\": \"pepperSalt\"}");
        var s = w.FreshGame();
        s.coin = 42;
        CommonData.saveStorageData();
        var plain = DecryptFile(File.ReadAllBytes(w.PathOf("StorageAll")), "s3cretPw", "pepperSalt");
        Assert.Contains("\"coin\": 42", Encoding.UTF8.GetString(plain));
        // Damage is forced so that the load has something to log; a clean load would write no
        // lines to search.
        File.WriteAllBytes(w.PathOf("StorageAll"), new byte[16]);
        CommonData.loadStorageData();
        // Assert.All passes on an empty list, so the two checks below mean something only once
        // there are lines.
        Assert.NotEmpty(w.LogLines);
        Assert.All(w.LogLines, l => Assert.DoesNotContain("s3cretPw", l));
        Assert.All(w.LogLines, l => Assert.DoesNotContain("pepperSalt", l));
    }
}
