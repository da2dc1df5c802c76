using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using TanukiIsland.Engine;

namespace TanukiIsland.Game;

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
    public static bool SaveData(string path, byte[] data, bool encrypt, string passwd, string salt)
    {
        if (encrypt) data = EncryptData(data, passwd, salt);
        var full = FullPath(path);
        try
        {
            WriteAtomic(full, data);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file in place and its backup are untouched; a half-written temporary file is
            // removed so that a full disk gets its space back.
            foreach (var tmp in new[] { full + TempSuffix, full + ChecksumSuffix + TempSuffix })
                try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            Log.Error($"{Path.GetFileName(full)} could not be written ({e.GetType().Name}: {e.Message}); the previous file stays");
            return false;
        }
    }

    /// <summary>
    /// Opens the files that a save writes. Tests replace it to make the device refuse a write
    /// (a full disk, an I/O error) at a chosen moment; <see cref="Reset"/> puts the real one back.
    /// </summary>
    public static DataFileWriter FileWriter { get; set; } = DataFileWriter.Default;

    /// <summary>
    /// Reads the whole file, decrypted if asked; null when there is no file. A file whose
    /// checksum is not among those kept beside it raises <see cref="InvalidDataException"/>,
    /// one that does not decrypt a <see cref="CryptographicException"/>.
    /// </summary>
    public static byte[]? LoadData(string path, bool encrypt, string passwd, string salt)
    {
        var full = FullPath(path);
        if (!File.Exists(full)) return null;
        var raw = File.ReadAllBytes(full);
        var sums = ReadChecksums(full);
        if (sums != null && !sums.Contains(Checksum(raw))) throw new InvalidDataException($"{Path.GetFileName(full)}: checksum mismatch");
        return encrypt ? DecryptData(raw, passwd, salt) : raw;
    }

    public static bool DataExists(string path) => File.Exists(FullPath(path));

    /// <summary>Deletes the file with its backup, checksum and any temporary file. Always true.</summary>
    public static bool DeleteData(string path)
    {
        var full = FullPath(path);
        foreach (var p in new[] { full, full + BackupSuffix, full + ChecksumSuffix, full + TempSuffix, full + ChecksumSuffix + TempSuffix })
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

    /// <summary>The checksums kept beside a file, or null when there are none to check against.</summary>
    private static HashSet<string>? ReadChecksums(string full)
    {
        try
        {
            var path = full + ChecksumSuffix;
            if (!File.Exists(path)) return null;
            var set = File.ReadAllLines(path).Select(l => l.Trim()).Where(l => l.Length == 32).ToHashSet(StringComparer.Ordinal);
            return set.Count > 0 ? set : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? ChecksumOfFile(string path)
    {
        try { return File.Exists(path) ? Checksum(File.ReadAllBytes(path)) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static void WriteAtomic(string full, byte[] data) => WriteAtomic(full, data, FileWriter);

    private static void WriteAtomic(string full, byte[] data, DataFileWriter writer)
    {
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var tmp = full + TempSuffix;
        var bak = full + BackupSuffix;
        var sum = full + ChecksumSuffix;

        // The checksum list names the new bytes and both generations on disk, and is in place
        // before the data is renamed, so whichever of them a crash leaves is recognised.
        var sums = new List<string> { Checksum(data) };
        foreach (var p in new[] { full, bak })
        {
            var c = ChecksumOfFile(p);
            if (c != null && !sums.Contains(c)) sums.Add(c);
        }
        WriteDurable(writer, sum + TempSuffix, Encoding.ASCII.GetBytes(string.Join("\n", sums) + "\n"));
        ReplaceWithRetry(sum + TempSuffix, sum, backup: null);

        WriteDurable(writer, tmp, data);
        ReplaceWithRetry(tmp, full, File.Exists(full) ? bak : null);
        FlushFolder(dir);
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
            PosixFsync(fd);
            PosixClose(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            _folderFlushUnavailable = true;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int PosixOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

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

/// <summary>Creates the files of a save: a plain file stream on the real disk.</summary>
public class DataFileWriter
{
    public static readonly DataFileWriter Default = new();

    /// <summary>A new, empty file open for writing (one that is there is truncated).</summary>
    public virtual Stream Create(string path) =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
}
