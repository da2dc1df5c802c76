using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Data;

public static partial class CommonData
{
    /// <summary>File name of the save record in the data folder.</summary>
    public const string DEF_STORAGE_ALL = "StorageAll";
    /// <summary>Password of the record encryption (a setting).</summary>
    public static string DEF_STORAGE_PASS => GameSettings.Current.SavePassword;
    /// <summary>Salt of the record encryption (a setting).</summary>
    public static string DEF_STORAGE_SALT => GameSettings.Current.SaveSalt;

    /// <summary>The save record; null until start-up loads or creates it.</summary>
    public static StorageAll? _storageAll;

    /// <summary>
    /// Seconds per regained acorn for the offline catch-up. The game manager sets it from its
    /// tuned acornOneEnergyRecoverTime before calling <see cref="loadStorageData()"/>; a value
    /// that is not positive (as at program start) means <see cref="Const.ACORN_ONE_ENERGY_RECOVER_SECOUND"/>.
    /// </summary>
    public static int acornRecoverSecondsForCatchUp;

    /// <summary>How the last <see cref="loadStorageData()"/> came by its record.</summary>
    public enum LoadOutcome
    {
        None,
        /// <summary>No record on disk: a first start.</summary>
        New,
        Loaded,
        /// <summary>The record file read as a record only after values in it were mended.</summary>
        Repaired,
        /// <summary>The record file was damaged or missing and the previous save was loaded.</summary>
        Backup,
        /// <summary>Neither the file nor its backup held a record; both were kept aside.</summary>
        NewAfterDamage,
        /// <summary>The record could not be read (an I/O error): nothing was moved and this run does not save.</summary>
        ReadError,
        /// <summary>The record is intact but the password or salt setting does not open it: nothing was moved and this run does not save.</summary>
        WrongKey,
    }

    public static LoadOutcome lastLoadOutcome { get; private set; }

    /// <summary>Counts the loads of this process: a new value means the record's catch-up has just been applied.</summary>
    public static int loadGeneration { get; private set; }

    /// <summary>Why saving is off for this run (the record on disk could not be read or opened), or null.</summary>
    public static string? saveBlockedReason { get; private set; }

    /// <summary>Whether the last save attempt failed (cleared by the next one that succeeds).</summary>
    public static bool lastSaveFailed { get; private set; }

    /// <summary>The short text the game shows while progress is not being saved, or null when it is.</summary>
    public static string? SaveProblemText =>
        saveBlockedReason != null ? SaveNoticeText.Blocked : lastSaveFailed ? SaveNoticeText.Failed : null;

    /// <summary>
    /// Loads the record from the file (or starts a new one on a first start) and applies the
    /// offline catch-up. Never fails, and never gives up a record that reads: the checksum list
    /// only chooses between the file and its backup, a record with odd values is mended (its
    /// bytes kept aside), and only a copy that is no record at all is kept aside as damaged.
    /// A record that cannot be read now, or not with the configured key, is left where it is
    /// and this run does not save over it.
    /// </summary>
    public static void loadStorageData() => loadStorageData(acornRecoverSecondsForCatchUp);

    /// <summary>The same with the acorn recovery time given by the caller.</summary>
    public static void loadStorageData(int acornOneEnergyRecoverTime)
    {
        var now = Platform.Now;
        loadGeneration++;
        saveBlockedReason = null;
        lastSaveFailed = false;
        var copy = LoadSoundRecord(FullPath(DEF_STORAGE_ALL), now, out var outcome);
        lastLoadOutcome = outcome;
        if (copy?.Record == null)
        {
            _storageAll = StorageAll.CreateNew(now);
            return;
        }
        var record = copy.Record;
        _storageAll = record;
        var elapsed = ElapsedSinceSave(record.saveDateTime, copy.SavedAtUtc, now, copy.WrittenUtc, out var note);
        if (note != null) Log.Warn($"save record {DEF_STORAGE_ALL}: {note}; no time away is counted");
        int acornsBefore = record.acornEnergy;
        ApplyOfflineCatchUp(record, elapsed, acornOneEnergyRecoverTime);
        if (elapsed > 0) CatchUpReport.Publish(new CatchUpReport(elapsed, acornsBefore, record.acornEnergy, FromLoad: true));
    }

    /// <summary>
    /// Credits time the running game did not see (the computer asleep, the process stopped) as if
    /// the game had been closed for it, and reports it. Nothing for a gap that is not positive.
    /// </summary>
    public static CatchUpReport? ApplyGapCatchUp(double seconds, int acornOneEnergyRecoverTime)
    {
        var s = _storageAll;
        if (s == null || !(seconds > 0) || double.IsInfinity(seconds)) return null;
        int before = s.acornEnergy;
        ApplyOfflineCatchUp(s, seconds, acornOneEnergyRecoverTime);
        var report = new CatchUpReport(seconds, before, s.acornEnergy, FromLoad: false);
        CatchUpReport.Publish(report);
        return report;
    }

    /// <summary>
    /// Stamps the save time with the current time and writes the record encrypted, replacing the
    /// file atomically. False when nothing was written: the write failed (the next save tries
    /// again), or this run must not save over a record it could not read.
    /// </summary>
    public static bool saveStorageData()
    {
        var s = _storageAll;
        if (s == null) return false;
        if (saveBlockedReason != null) return false;
        var now = Platform.Now;
        var stamp = s.saveDateTime;
        s.saveDateTime = FormatSaveTime(now);
        if (SaveData(DEF_STORAGE_ALL, JsonHelper.ToJsonUtf8(s, prettyPrint: true), true, DEF_STORAGE_PASS, DEF_STORAGE_SALT, now, out _))
        {
            lastSaveFailed = false;
            return true;
        }
        // Nothing reached the disk: the record keeps the time of the save that did.
        s.saveDateTime = stamp;
        lastSaveFailed = true;
        return false;
    }

    /// <summary>Deletes the record file together with its backup and checksum.</summary>
    public static void clearStorageData() => DeleteData(DEF_STORAGE_ALL);

    /// <summary>The record in memory in its saved JSON form (null when there is none).</summary>
    public static string? StorageJson(bool prettyPrint = false) =>
        _storageAll == null ? null : JsonHelper.ToJson(_storageAll, prettyPrint);

    // ---------------------------------------------------------------- catch-up

    /// <summary>
    /// Counts the time away off the countdowns (none below 0) and adds the acorns regained
    /// meanwhile (none above the cap). Negative or unknown time away counts as 0.
    /// </summary>
    public static void ApplyOfflineCatchUp(StorageAll s, double elapsedSeconds, int acornOneEnergyRecoverTime)
    {
        if (!(elapsedSeconds > 0) || double.IsInfinity(elapsedSeconds)) elapsedSeconds = 0;
        int recover = acornOneEnergyRecoverTime > 0 ? acornOneEnergyRecoverTime : Const.ACORN_ONE_ENERGY_RECOVER_SECOUND;
        float e = (float)elapsedSeconds;
        s.allHealingTime = Math.Max(s.allHealingTime - e, 0f);
        s.goldLeafTime = Math.Max(s.goldLeafTime - e, 0f);
        double gained = Math.Truncate(elapsedSeconds / recover);
        s.acornEnergy = gained >= Const.ACORN_ENERGY_MAX
            ? Const.ACORN_ENERGY_MAX
            : Math.Min(s.acornEnergy + (int)gained, Const.ACORN_ENERGY_MAX);
        s.baloonNaturalReuseTime = Math.Max(s.baloonNaturalReuseTime - e, 0f);
        s.baloonButtonReuseTime = Math.Max(s.baloonButtonReuseTime - e, 0f);
    }

    /// <summary>The local time as the record writes it: the current culture's general pattern (short date, long time).</summary>
    public static string FormatSaveTime(DateTime t) => t.ToString(CultureInfo.CurrentCulture);

    /// <summary>Reads a save time written by <see cref="FormatSaveTime"/> with the current culture's rules.</summary>
    public static bool TryParseSaveTime(string? text, out DateTime t)
    {
        t = default;
        return !string.IsNullOrWhiteSpace(text)
            && DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out t);
    }

    /// <summary>Seconds from the save time to <paramref name="now"/>; 0 when the text cannot be read or the clock is behind.</summary>
    public static double ElapsedSeconds(string? saveDateTime, DateTime now) => ElapsedSinceSave(saveDateTime, null, now, null, out _);

    /// <summary>A save time text read in the current culture, else in the invariant one.</summary>
    public static bool TryParseSaveTimeAnyCulture(string? text, out DateTime t) =>
        TryParseSaveTime(text, out t)
        || (!string.IsNullOrWhiteSpace(text) && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out t));

    /// <summary>How far a file's time may run ahead of the save time written in it (the stamp is taken just before the write).</summary>
    private const double WriteSlackSeconds = 120;

    /// <summary>
    /// Seconds the record has been closed. The culture-free instant kept beside this copy wins;
    /// else the record's text, read in the current culture and then the invariant one. A negative
    /// time (the clock set back, or ahead when it was saved) counts as 0, as does, for the text,
    /// a time longer than the file has existed (a text misread in another calendar or date
    /// order); <paramref name="note"/> then says why.
    /// </summary>
    public static double ElapsedSinceSave(string? saveDateTime, DateTime? savedAtUtc, DateTime now, DateTime? fileWrittenUtc, out string? note)
    {
        note = null;
        double seconds;
        if (savedAtUtc is { } utc) seconds = (ToUtc(now) - utc).TotalSeconds;
        else if (TryParseSaveTimeAnyCulture(saveDateTime, out var saved))
        {
            seconds = (now - saved).TotalSeconds;
            // The file cannot have been closed for longer than it has existed. (Only when the
            // file's time is on this clock's side of now: a clock that runs in another year, as in
            // a scripted run, says nothing about the file.)
            if (fileWrittenUtc is { } written && written <= ToUtc(now).AddSeconds(WriteSlackSeconds))
            {
                double bound = (ToUtc(now) - written).TotalSeconds + WriteSlackSeconds;
                if (seconds > bound)
                {
                    note = $"the save time \"{saveDateTime}\" reads as {seconds:0} s ago, but the file is only {Math.Max(0, bound - WriteSlackSeconds):0} s old";
                    return 0;
                }
            }
        }
        else
        {
            if (!string.IsNullOrEmpty(saveDateTime)) note = $"the save time \"{saveDateTime}\" cannot be read";
            return 0;
        }
        if (seconds < 0)
        {
            note = $"the clock reads {-seconds:0} s before the last save";
            return 0;
        }
        return double.IsFinite(seconds) ? seconds : 0;
    }

    private static DateTime ToUtc(DateTime t) => t.Kind == DateTimeKind.Utc ? t : t.ToUniversalTime();

    // ---------------------------------------------------------------- choosing a copy

    /// <summary>What one copy of the record on disk (the file or its backup) turned out to be.</summary>
    private sealed class RecordCopy
    {
        public required string Path { get; init; }
        public bool Exists;
        /// <summary>Set when reading failed for a reason of the device, not of the bytes.</summary>
        public string? ReadError;
        /// <summary>Why the bytes are no record (null when they are one).</summary>
        public string? Fault;
        /// <summary>Its checksum is on the list kept beside the file.</summary>
        public bool Matched;
        /// <summary>The bytes decrypted to no JSON record although their checksum is on the list.</summary>
        public bool KeyRefused;
        public StorageAll? Record;
        public List<string> Repairs = new();
        public DateTime? SavedAtUtc;
        public DateTime? WrittenUtc;
        public string Name => System.IO.Path.GetFileName(Path);
        public bool Sound => Record != null;
    }

    private static RecordCopy? LoadSoundRecord(string path, DateTime now, out LoadOutcome outcome)
    {
        RemoveStaleTemporaryFiles(path);
        var sums = ReadChecksums(path);
        var main = Examine(path, sums);
        var bak = new RecordCopy { Path = path + BackupSuffix };
        if (!main.Exists && !File.Exists(bak.Path) && !Directory.Exists(path))
        {
            outcome = LoadOutcome.New;
            return null;
        }
        // The file whose checksum is on the list is exactly what the last save wrote.
        if (main.Sound && (main.Matched || sums == null))
        {
            outcome = main.Repairs.Count > 0 ? LoadOutcome.Repaired : LoadOutcome.Loaded;
            if (main.Repairs.Count > 0) Log.Warn($"save record {main.Name} {RepairNote(main, now)}");
            return main;
        }
        bak = Examine(bak.Path, sums);
        var copies = new[] { main, bak };

        // An error of the device is no damage: nothing is moved, and nothing is saved over it.
        var unreadable = copies.FirstOrDefault(c => c.ReadError != null);
        if (unreadable != null)
        {
            var usable = copies.FirstOrDefault(c => c.Sound && c.Matched) ?? copies.FirstOrDefault(c => c.Sound);
            saveBlockedReason = $"{unreadable.Name} could not be read ({unreadable.ReadError})";
            Log.Error($"The save record {unreadable.Name} could not be read ({unreadable.ReadError}): the files are left as they are, "
                + (usable != null ? $"this run plays on from {usable.Name} of {usable.Record!.saveDateTime}" : "this run starts from a new record")
                + " and saves nothing over them.");
            outcome = LoadOutcome.ReadError;
            return usable;
        }

        var chosen = copies.FirstOrDefault(c => c.Sound && c.Matched);
        if (chosen == null && copies.Any(c => c.KeyRefused))
        {
            saveBlockedReason = "the savePassword or saveSalt setting does not open the record";
            Log.Error($"The save record {DEF_STORAGE_ALL} is intact but cannot be decrypted with the savePassword and saveSalt settings, "
                + "which must have changed: the record and its backup are left untouched and this run saves nothing, so put the settings back to play on.");
            outcome = LoadOutcome.WrongKey;
            return null;
        }
        bool offList = false;
        if (chosen == null)
        {
            // No copy is the one the list names (a changed or lost list, files copied back): the
            // newest copy that reads as a record is loaded, the file before its backup.
            offList = true;
            chosen = copies.Where(c => c.Sound)
                .OrderByDescending(c => TryParseSaveTimeAnyCulture(c.Record!.saveDateTime, out var t) ? t : DateTime.MinValue)
                .ThenBy(c => c == main ? 0 : 1)
                .FirstOrDefault();
        }

        var line = new StringBuilder($"save record {DEF_STORAGE_ALL}");
        if (chosen == main)
        {
            line.Append(sums == null ? "" : " matches no checksum on its list (checksum mismatch) but reads as a record; loaded it");
            if (bak.Exists) line.Append(bak.Sound ? $"; kept the backup as {MoveAside(bak.Path, now)}" : $"; the backup is damaged ({bak.Fault}), kept as {MoveAside(bak.Path, now)}");
            outcome = main.Repairs.Count > 0 ? LoadOutcome.Repaired : LoadOutcome.Loaded;
        }
        else
        {
            if (!main.Exists) line.Append(" is missing");
            else if (main.Sound) line.Append(CultureInfo.InvariantCulture, $" is damaged (checksum mismatch, though it reads as a record); kept as {MoveAside(main.Path, now)}");
            else line.Append(CultureInfo.InvariantCulture, $" is damaged ({main.Fault}); kept as {MoveAside(main.Path, now)}");
            if (chosen == bak)
            {
                line.Append(CultureInfo.InvariantCulture, $"; loaded the backup of {bak.Record!.saveDateTime}");
                if (offList && sums != null) line.Append(" (no copy matches the checksum list)");
                outcome = LoadOutcome.Backup;
            }
            else
            {
                if (bak.Exists) line.Append(CultureInfo.InvariantCulture, $"; the backup is damaged too ({bak.Fault}), kept as {MoveAside(bak.Path, now)}");
                else line.Append("; there is no backup");
                line.Append("; started a new record");
                outcome = LoadOutcome.NewAfterDamage;
            }
        }
        if (chosen is { Repairs.Count: > 0 }) line.Append("; ").Append(RepairNote(chosen, now));
        Log.Warn(line.ToString());
        return chosen;
    }

    /// <summary>Keeps the bytes of a mended copy aside and says what was mended.</summary>
    private static string RepairNote(RecordCopy copy, DateTime now)
    {
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = copy.Path + RepairedInfix + stamp;
        for (int n = 1; File.Exists(target); n++) target = copy.Path + RepairedInfix + stamp + "-" + n;
        string kept;
        try
        {
            File.Copy(copy.Path, target);
            kept = System.IO.Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = $"(not copied: {e.GetType().Name})";
        }
        return $"held values out of shape or range ({string.Join("; ", copy.Repairs)}); mended them, the original bytes are kept as {kept}";
    }

    /// <summary>Name part of the copy of a record's bytes kept before it was mended.</summary>
    public const string RepairedInfix = ".before-repair-";

    /// <summary>Reads, checks, decrypts, parses and mends one copy.</summary>
    private static RecordCopy Examine(string path, Dictionary<string, DateTime?>? sums)
    {
        var copy = new RecordCopy { Path = path };
        if (!File.Exists(path)) return copy;
        copy.Exists = true;
        byte[]? raw;
        try
        {
            raw = ReadWithRetry(path, out var refused);
            if (raw == null) { copy.Fault = refused; return copy; }
            copy.WrittenUtc = File.GetLastWriteTimeUtc(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            copy.ReadError = $"{e.GetType().Name}: {e.Message}";
            return copy;
        }
        if (sums != null && sums.TryGetValue(Checksum(raw), out var at))
        {
            copy.Matched = true;
            copy.SavedAtUtc = at;
        }
        copy.Record = ReadRecord(raw, out copy.Fault, copy.Repairs);
        copy.KeyRefused = copy.Matched && copy.Record == null;
        if (sums != null && !copy.Matched && copy.Record == null) copy.Fault = "checksum mismatch";
        return copy;
    }

    /// <summary>A read that fails is tried once more after a moment (a device busy for an instant).</summary>
    private static byte[]? ReadWithRetry(string path, out string? refused)
    {
        try
        {
            return ReadCapped(path, RecordSizeCap, FileWriter, out refused);
        }
        catch (IOException)
        {
            Thread.Sleep(50);
            return ReadCapped(path, RecordSizeCap, FileWriter, out refused);
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => new byte[] { 0xEF, 0xBB, 0xBF };

    /// <summary>
    /// Decrypts and parses one record's bytes; null with the fault when they are no record. A
    /// record with odd values or shape is mended into one the game can use, each mend listed in
    /// <paramref name="repairs"/>.
    /// </summary>
    private static StorageAll? ReadRecord(byte[] raw, out string? fault, List<string> repairs)
    {
        if (raw.Length == 0 || raw.Length % 16 != 0)
        {
            fault = $"length {raw.Length} is not a whole number of blocks";
            return null;
        }
        var plain = DecryptLenient(raw, DEF_STORAGE_PASS, DEF_STORAGE_SALT);
        ReadOnlySpan<byte> json = plain;
        if (json.StartsWith(Utf8Bom))
        {
            json = json[3..];
            repairs.Add("a byte-order mark before the text");
        }
        StorageAll? rec;
        try
        {
            rec = JsonHelper.FromRecordJson(json);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or DecoderFallbackException)
        {
            fault = "not a record (" + (e is JsonException je ? $"JSON error at byte {je.BytePositionInLine}" : e.Message.TrimEnd('.')) + ")";
            return null;
        }
        if (rec == null)
        {
            fault = "empty record";
            return null;
        }
        repairs.AddRange(rec.Repair());
        fault = null;
        return rec;
    }

    /// <summary>
    /// Decrypts without trusting the padding: a padding error alone proves nothing, so the
    /// bytes are decrypted raw, valid padding is removed, and otherwise anything after the last
    /// closing brace is dropped. Whether the result is a record is for the parser and checks to say.
    /// </summary>
    private static byte[] DecryptLenient(byte[] cipher, string passwd, string salt)
    {
        var (key, iv) = DeriveKey(passwd, salt);
        using var aes = Aes.Create();
        aes.Key = key;
        var plain = aes.DecryptCbc(cipher, iv, PaddingMode.None);
        int pad = plain.Length > 0 ? plain[^1] : 0;
        if (pad >= 1 && pad <= 16 && pad <= plain.Length && plain.AsSpan(plain.Length - pad).IndexOfAnyExcept((byte)pad) < 0)
            return plain[..^pad];
        int end = Array.LastIndexOf(plain, (byte)'}');
        return end >= 0 ? plain[..(end + 1)] : plain;
    }
}
