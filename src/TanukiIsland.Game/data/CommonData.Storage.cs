using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using TanukiIsland.Engine;

namespace TanukiIsland.Game;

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
    public enum LoadOutcome { None, New, Loaded, Backup, NewAfterDamage }

    public static LoadOutcome lastLoadOutcome { get; private set; }

    /// <summary>
    /// Loads the record from the file (or starts a new one on a first start) and applies the
    /// offline catch-up. Never fails: a damaged file is kept aside under a new name and the
    /// backup of the previous save is used when it is sound, else a new record (one log line).
    /// </summary>
    public static void loadStorageData() => loadStorageData(acornRecoverSecondsForCatchUp);

    /// <summary>The same with the acorn recovery time given by the caller.</summary>
    public static void loadStorageData(int acornOneEnergyRecoverTime)
    {
        var now = Platform.Now;
        var record = LoadSoundRecord(FullPath(DEF_STORAGE_ALL), now, out var outcome);
        lastLoadOutcome = outcome;
        if (record == null)
        {
            _storageAll = StorageAll.CreateNew(now);
            return;
        }
        _storageAll = record;
        ApplyOfflineCatchUp(record, ElapsedSeconds(record.saveDateTime, now), acornOneEnergyRecoverTime);
    }

    /// <summary>
    /// Stamps the save time and writes the record encrypted, replacing the file atomically.
    /// While the clock reads earlier than the record's last save time, that time is kept, so a
    /// clock set back and then forward again gives no second catch-up. False when nothing was written.
    /// </summary>
    public static bool saveStorageData()
    {
        var s = _storageAll;
        if (s == null) return false;
        var now = Platform.Now;
        var stamp = s.saveDateTime;
        if (!(TryParseSaveTime(stamp, out var previous) && now < previous))
            s.saveDateTime = FormatSaveTime(now);
        if (SaveJson(DEF_STORAGE_ALL, s, true, DEF_STORAGE_PASS, DEF_STORAGE_SALT)) return true;
        // Nothing reached the disk: the record keeps the time of the save that did.
        s.saveDateTime = stamp;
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
    public static double ElapsedSeconds(string? saveDateTime, DateTime now)
    {
        if (!TryParseSaveTime(saveDateTime, out var saved)) return 0;
        var seconds = (now - saved).TotalSeconds;
        return seconds > 0 ? seconds : 0;
    }

    // ---------------------------------------------------------------- sound record or recovery

    private static StorageAll? LoadSoundRecord(string path, DateTime now, out LoadOutcome outcome)
    {
        var backup = path + BackupSuffix;
        bool mainExists = File.Exists(path);
        if (!mainExists && !File.Exists(backup))
        {
            outcome = LoadOutcome.New;
            return null;
        }
        var sums = ReadChecksums(path);
        string? fault = null;
        if (mainExists)
        {
            var rec = ReadRecord(path, sums, out fault);
            if (rec != null) { outcome = LoadOutcome.Loaded; return rec; }
        }
        var line = new StringBuilder();
        if (mainExists)
            line.Append($"save record {DEF_STORAGE_ALL} is damaged ({fault}); kept as {MoveAside(path, now)}");
        else
            line.Append($"save record {DEF_STORAGE_ALL} is missing");
        if (File.Exists(backup))
        {
            var bak = ReadRecord(backup, sums, out var bakFault);
            if (bak != null)
            {
                Log.Warn(line.Append($"; loaded the backup of {bak.saveDateTime}").ToString());
                outcome = LoadOutcome.Backup;
                return bak;
            }
            line.Append($"; the backup is damaged too ({bakFault}), kept as {MoveAside(backup, now)}");
        }
        else line.Append("; there is no backup");
        Log.Warn(line.Append("; started a new record").ToString());
        outcome = LoadOutcome.NewAfterDamage;
        return null;
    }

    /// <summary>
    /// Reads, checks, decrypts and parses one record file; null with the fault when it is not
    /// sound. A file whose checksum is on the list is known to be exactly what this game wrote:
    /// values out of range in it come from a fault of the game, not of the disk, and are brought
    /// back into range (one log line) rather than costing the record.
    /// </summary>
    private static StorageAll? ReadRecord(string path, IReadOnlyCollection<string>? sums, out string? fault)
    {
        byte[] raw;
        try { raw = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fault = $"cannot be read: {e.GetType().Name}";
            return null;
        }
        bool verified = false;
        if (sums != null)
        {
            if (!sums.Contains(Checksum(raw)))
            {
                fault = "checksum mismatch";
                return null;
            }
            verified = true;
        }
        if (raw.Length == 0 || raw.Length % 16 != 0)
        {
            fault = $"length {raw.Length} is not a whole number of blocks";
            return null;
        }
        var plain = DecryptLenient(raw, DEF_STORAGE_PASS, DEF_STORAGE_SALT);
        StorageAll? rec;
        try
        {
            rec = JsonHelper.FromJsonObject<StorageAll>(plain);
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
        fault = rec.StructureFault();
        if (fault != null) return null;
        var range = rec.RangeFault();
        if (range == null) return rec;
        if (!verified)
        {
            fault = range;
            return null;
        }
        rec.ClampToRanges();
        Log.Warn($"save record {Path.GetFileName(path)} held a value out of range ({range}); brought back into range");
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
