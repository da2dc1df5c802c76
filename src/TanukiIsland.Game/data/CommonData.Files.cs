using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Data;

/// <summary>
/// File operations of the data folder. A file is written whole and never in place: the new
/// bytes go to "NAME.tmp" in the same folder and are flushed to the disk, the previous file is
/// kept as "NAME.bak", the new one is renamed over "NAME", and the folder is flushed so the
/// rename itself survives a power cut. "NAME.sum" lists checksums of the generations in use;
/// it sits beside the file, whose own bytes stay exactly the encrypted JSON.
/// </summary>
public static partial class CommonData
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";
    public const string ChecksumSuffix = ".sum";
    public const string DamagedInfix = ".damaged-";

    private const int PBKDF2_ITERATIONS = 1000;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, string), (byte[] key, byte[] iv)> _keyCache = new();

    /// <summary>A file name in the data folder (an absolute path stays as it is).</summary>
    public static string FullPath(string path) => Path.Combine(Platform.DataFolder, path);

    /// <summary>Writes <paramref name="data"/> as pretty-printed JSON (UTF-8), encrypted if asked. False when the write failed.</summary>
    public static bool SaveJson<T>(string path, T data, bool encrypt, string passwd, string salt) =>
        SaveData(path, JsonHelper.ToJsonUtf8(data, prettyPrint: true), encrypt, passwd, salt);

    /// <summary>Reads a JSON file into a new T; null when there is no file. Damage raises an error.</summary>
    public static T? LoadJson<T>(string path, bool encrypt, string passwd, string salt)
    {
        var bytes = LoadData(path, encrypt, passwd, salt);
        return bytes == null ? default : JsonHelper.FromJsonObject<T>(bytes);
    }

    /// <summary>Writes the bytes (encrypted if asked) through a temporary file and an atomic replace. False when the write failed.</summary>
    public static bool SaveData(string path, byte[] data, bool encrypt, string passwd, string salt) =>
        SaveData(path, data, encrypt, passwd, salt, Platform.Now, out _);

    /// <summary>The same, with the instant the data stands for (kept beside it in culture-free form) and the reason of a failure.</summary>
    public static bool SaveData(string path, byte[] data, bool encrypt, string passwd, string salt, DateTime stamp, out string? failure)
    {
        if (encrypt) data = EncryptData(data, passwd, salt);
        var full = FullPath(path);
        var temps = new List<string>(2);
        try
        {
            WriteAtomic(full, data, stamp, FileWriter, temps);
            failure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file in place and its backup are untouched; a half-written temporary file is
            // removed so that a full disk gets its space back.
            foreach (var tmp in temps)
                try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            failure = $"{e.GetType().Name}: {e.Message}";
            Log.Error($"{Path.GetFileName(full)} could not be written ({failure}); the previous file stays");
            return false;
        }
    }

    /// <summary>
    /// Opens and creates the files of a save. Tests replace it to make the device refuse a write
    /// or a read (a full disk, an I/O error) at a chosen moment; <see cref="Reset"/> puts the real one back.
    /// </summary>
    public static DataFileWriter FileWriter { get; set; } = DataFileWriter.Default;

    /// <summary>Most bytes a record file may have; a record is a few kilobytes.</summary>
    public const int RecordSizeCap = 1 << 20;
    /// <summary>Most bytes read of the checksum list (a few short lines).</summary>
    public const int ChecksumSizeCap = 4096;

    /// <summary>
    /// Reads the whole file, decrypted if asked; null when there is no file. A file whose
    /// checksum is not among those kept beside it raises <see cref="InvalidDataException"/>,
    /// as does one that is not a regular file or is larger than <see cref="RecordSizeCap"/>;
    /// one that does not decrypt a <see cref="CryptographicException"/>.
    /// </summary>
    public static byte[]? LoadData(string path, bool encrypt, string passwd, string salt)
    {
        var full = FullPath(path);
        if (!File.Exists(full)) return null;
        var raw = ReadCapped(full, RecordSizeCap, FileWriter, out var refused) ?? throw new InvalidDataException($"{Path.GetFileName(full)}: {refused}");
        var sums = ReadChecksums(full);
        if (sums != null && !sums.ContainsKey(Checksum(raw))) throw new InvalidDataException($"{Path.GetFileName(full)}: checksum mismatch");
        return encrypt ? DecryptData(raw, passwd, salt) : raw;
    }

    public static bool DataExists(string path) => File.Exists(FullPath(path));

    /// <summary>Deletes the file with its backup, checksum and any temporary file. Always true.</summary>
    public static bool DeleteData(string path)
    {
        var full = FullPath(path);
        foreach (var p in new[] { full, full + BackupSuffix, full + ChecksumSuffix }.Concat(TemporaryFiles(full)))
        {
            try { if (File.Exists(p)) File.Delete(p); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"{Path.GetFileName(p)} could not be deleted ({e.GetType().Name})");
            }
        }
        return true;
    }

    /// <summary>AES-128-CBC with PKCS #7; key and IV are bytes 0–15 and 16–31 of PBKDF2-HMAC-SHA1 (1000 iterations) of the password and salt.</summary>
    public static byte[] EncryptData(byte[] data, string passwd, string salt)
    {
        var (key, iv) = DeriveKey(passwd, salt);
        using var aes = Aes.Create();
        aes.KeySize = 128;
        aes.BlockSize = 128;
        aes.Key = key;
        return aes.EncryptCbc(data, iv, PaddingMode.PKCS7);
    }

    public static byte[] DecryptData(byte[] data, string passwd, string salt)
    {
        var (key, iv) = DeriveKey(passwd, salt);
        using var aes = Aes.Create();
        aes.KeySize = 128;
        aes.BlockSize = 128;
        aes.Key = key;
        return aes.DecryptCbc(data, iv, PaddingMode.PKCS7);
    }

    /// <summary>The derivation depends only on the password and salt, so it is made once per pair.</summary>
    private static (byte[] key, byte[] iv) DeriveKey(string passwd, string salt)
    {
        if (_keyCache.TryGetValue((passwd, salt), out var kv)) return kv;
        var bytes = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(passwd), Encoding.UTF8.GetBytes(salt),
            PBKDF2_ITERATIONS, HashAlgorithmName.SHA1, 32);
        kv = (bytes[..16], bytes[16..32]);
        _keyCache.TryAdd((passwd, salt), kv);
        return kv;
    }

    private static void ClearKeyCache() => _keyCache.Clear();

    // ---------------------------------------------------------------- atomic replace

    /// <summary>Short checksum of a file's bytes: the first 16 bytes of SHA-256, in hexadecimal.</summary>
    public static string Checksum(ReadOnlySpan<byte> bytes)
    {
        Span<byte> h = stackalloc byte[32];
        SHA256.HashData(bytes, h);
        return Convert.ToHexStringLower(h[..16]);
    }

    /// <summary>
    /// The checksums kept beside a file, each with the instant its copy was saved (UTC) when the
    /// list gives one; null when there are none to check against. A line is "CHECKSUM" or
    /// "CHECKSUM ISO-8601"; anything else on the list is ignored, and no more than
    /// <see cref="ChecksumSizeCap"/> bytes of it are read.
    /// </summary>
    private static Dictionary<string, DateTime?>? ReadChecksums(string full)
    {
        var path = full + ChecksumSuffix;
        byte[]? bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = ReadCapped(path, ChecksumSizeCap, DataFileWriter.Default, out _, truncate: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (bytes == null) return null;
        var map = new Dictionary<string, DateTime?>(StringComparer.Ordinal);
        foreach (var raw in Encoding.ASCII.GetString(bytes).Split('\n'))
        {
            var parts = raw.Trim().Split(' ', 2, StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || !IsChecksum(parts[0]) || map.ContainsKey(parts[0])) continue;
            DateTime? at = null;
            if (parts.Length == 2 && DateTime.TryParseExact(parts[1], "O", System.Globalization.CultureInfo.InvariantCulture,
                    System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out var t))
                at = DateTime.SpecifyKind(t, DateTimeKind.Utc);
            map[parts[0]] = at;
        }
        return map.Count > 0 ? map : null;
    }

    private static readonly System.Buffers.SearchValues<char> HexDigits = System.Buffers.SearchValues.Create("0123456789abcdef");
    private static bool IsChecksum(string s) => s.Length == 32 && s.AsSpan().IndexOfAnyExcept(HexDigits) < 0;

    /// <summary>
    /// Reads a file through <paramref name="reader"/>, at most <paramref name="cap"/> bytes. Null
    /// with the reason when it is not a regular file with content (a pipe, a device, a link to
    /// one) or is over the cap (unless asked to keep only its start). I/O errors are raised.
    /// </summary>
    private static byte[]? ReadCapped(string path, int cap, DataFileWriter reader, out string? refused, bool truncate = false)
    {
        FileSystemInfo info = new FileInfo(path);
        if (info.LinkTarget != null) info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
        // A pipe or a device reports no length: it is never opened, as reading it could block or never end.
        long length = info is FileInfo { Exists: true } fi ? fi.Length : 0;
        if (length <= 0) { refused = "length 0 is not a whole number of blocks"; return null; }
        if (length > cap && !truncate) { refused = $"{length} bytes, larger than a record can be"; return null; }
        using var stream = reader.Open(path);
        var buffer = new byte[(int)Math.Min(length, cap) + 1];
        int n = 0, got;
        while (n < buffer.Length && (got = stream.Read(buffer, n, buffer.Length - n)) > 0) n += got;
        if (n > cap)
        {
            if (!truncate) { refused = $"more than {cap} bytes, larger than a record can be"; return null; }
            n = cap;
        }
        refused = null;
        return buffer[..n];
    }

    private static string? ChecksumOfFile(string path)
    {
        try
        {
            var bytes = File.Exists(path) ? ReadCapped(path, RecordSizeCap, DataFileWriter.Default, out _) : null;
            return bytes == null ? null : Checksum(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Every temporary file a save of <paramref name="full"/> may have left (by this or an earlier run).</summary>
    private static IEnumerable<string> TemporaryFiles(string full)
    {
        var dir = Path.GetDirectoryName(full)!;
        var name = Path.GetFileName(full);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        try
        {
            return Directory.EnumerateFiles(dir, name + "*" + TempSuffix + "*")
                .Where(p => Path.GetFileName(p) is var n && (n.StartsWith(name + TempSuffix, StringComparison.Ordinal)
                    || n.StartsWith(name + ChecksumSuffix + TempSuffix, StringComparison.Ordinal)))
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
    }

    /// <summary>Removes the temporary files of saves that never finished (only one game runs on a folder, so none is in use).</summary>
    private static void RemoveStaleTemporaryFiles(string full)
    {
        foreach (var p in TemporaryFiles(full))
            try { File.Delete(p); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static int _tempCounter;

    /// <summary>A temporary name of this write alone: two writers never share one.</summary>
    private static string TemporaryName(string target) =>
        $"{target}{TempSuffix}-{Environment.ProcessId}-{Interlocked.Increment(ref _tempCounter)}-{Guid.NewGuid().ToString("N")[..8]}";

    /// <summary>The instant as the checksum list keeps it: UTC, ISO 8601.</summary>
    public static string FormatInstant(DateTime t) =>
        (t.Kind == DateTimeKind.Utc ? t : t.ToUniversalTime()).ToString("O", System.Globalization.CultureInfo.InvariantCulture);

    private static void WriteAtomic(string full, byte[] data, DateTime stamp, DataFileWriter writer, List<string>? temps = null)
    {
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var bak = full + BackupSuffix;
        var sum = full + ChecksumSuffix;
        // A folder where a file of the save belongs would block every save: it is moved out of the way.
        foreach (var p in new[] { full, bak, sum }) MoveStrayFolder(p, stamp);
        bool keepBackup = !Directory.Exists(bak);

        // The checksum list names the new bytes and both generations on disk, each with the instant
        // it was saved, and is in place before the data is renamed, so whichever of them a crash
        // leaves is recognised.
        var old = ReadChecksums(full);
        var lines = new List<string> { Checksum(data) + " " + FormatInstant(stamp) };
        var seen = new HashSet<string> { Checksum(data) };
        foreach (var p in new[] { full, bak })
        {
            var c = ChecksumOfFile(p);
            if (c == null || !seen.Add(c)) continue;
            lines.Add(old != null && old.TryGetValue(c, out var at) && at is { } t ? c + " " + FormatInstant(t) : c);
        }
        var sumTmp = TemporaryName(sum);
        temps?.Add(sumTmp);
        WriteDurable(writer, sumTmp, Encoding.ASCII.GetBytes(string.Join("\n", lines) + "\n"));
        ReplaceWithRetry(sumTmp, sum, backup: null);

        var tmp = TemporaryName(full);
        temps?.Add(tmp);
        WriteDurable(writer, tmp, data);
        ReplaceWithRetry(tmp, full, keepBackup && File.Exists(full) ? bak : null);
        FlushFolder(dir);
    }

    /// <summary>Renames a folder standing at <paramref name="path"/> aside; one that cannot be moved is left.</summary>
    private static void MoveStrayFolder(string path, DateTime now)
    {
        if (!Directory.Exists(path)) return;
        var stamp = now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = path + ".stray-" + stamp;
        for (int n = 1; Directory.Exists(target) || File.Exists(target); n++) target = path + ".stray-" + stamp + "-" + n;
        try
        {
            Directory.Move(path, target);
            Log.Warn($"a folder stood where {Path.GetFileName(path)} belongs; moved it to {Path.GetFileName(target)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"a folder stands where {Path.GetFileName(path)} belongs and cannot be moved ({e.GetType().Name})");
        }
    }

    private static void WriteDurable(DataFileWriter writer, string path, byte[] data)
    {
        using var stream = writer.Create(path);
        stream.Write(data);
        if (stream is FileStream fs) fs.Flush(flushToDisk: true);
        else stream.Flush();
    }

    /// <summary>
    /// Renames <paramref name="source"/> over <paramref name="target"/>, keeping the old target as
    /// <paramref name="backup"/> when given. On Windows a virus scanner or indexer may hold the
    /// target open for a moment, so a refused replace is tried again a few times.
    /// </summary>
    private static void ReplaceWithRetry(string source, string target, string? backup)
    {
        const int attempts = 10;
        for (int i = 1; ; i++)
        {
            try
            {
                if (backup != null && File.Exists(target)) File.Replace(source, target, backup, ignoreMetadataErrors: true);
                else File.Move(source, target, overwrite: true);
                return;
            }
            catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && OperatingSystem.IsWindows() && i < attempts)
            {
                Thread.Sleep(20 * i);
            }
        }
    }

    private static bool _folderFlushUnavailable;

    /// <summary>Flushes a folder's entries to the disk where the system allows it (POSIX); elsewhere nothing.</summary>
    private static void FlushFolder(string dir)
    {
        if (_folderFlushUnavailable || OperatingSystem.IsWindows()) return;
        try
        {
            int fd = PosixOpen(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            // Best effort: a folder that cannot be flushed leaves the record written, only less durable.
            _ = PosixFsync(fd);
            _ = PosixClose(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            _folderFlushUnavailable = true;
        }
    }

#pragma warning disable CA2101 // the path is marshalled as UTF-8 explicitly; a CharSet would say nothing more
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int PosixOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
#pragma warning restore CA2101

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int PosixFsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int PosixClose(int fd);

    /// <summary>Renames a damaged file out of the way under a new name; returns that name.</summary>
    private static string MoveAside(string path, DateTime now)
    {
        var stamp = now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var baseName = path + DamagedInfix + stamp;
        var target = baseName;
        for (int n = 1; File.Exists(target); n++) target = baseName + "-" + n;
        try
        {
            File.Move(path, target);
            return Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that can be neither used nor moved is left; the next save replaces it.
            return $"(not moved: {e.GetType().Name})";
        }
    }
}

/// <summary>Creates and opens the files of a save: plain file streams on the real disk.</summary>
public class DataFileWriter
{
    public static readonly DataFileWriter Default = new();

    /// <summary>An existing file open for reading.</summary>
    public virtual Stream Open(string path) =>
        new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.None);

    /// <summary>A new, empty file open for writing (one that is there is truncated).</summary>
    public virtual Stream Create(string path) =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
}
