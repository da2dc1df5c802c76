using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace TanukiIsland.Engine.PlatformApi;

/// <summary>
/// Reads the small files the game keeps and is given (scripts, settings, preferences, notices) without
/// trusting what sits at the path: only a regular file is opened (a FIFO would block the start for ever,
/// a device such as /dev/zero never ends), and no more than a cap that fits what the file holds is read.
/// A symbolic link is followed to what it points at, and that is judged.
/// </summary>
public static class BoundedFile
{
    /// <summary>A script or a settings file: a few megabytes at most.</summary>
    public const long TextFileLimit = 4 * 1024 * 1024;
    /// <summary>A record the game writes itself (preferences, notices): a few kilobytes, with a wide margin.</summary>
    public const long RecordLimit = 512 * 1024;

    public enum Outcome { Read, Missing, Refused }

    /// <summary>
    /// Reads the file at <paramref name="path"/> as bytes. <see cref="Outcome.Missing"/> when nothing is
    /// there; <see cref="Outcome.Refused"/> with <paramref name="problem"/> (a phrase to follow the file's
    /// name: "is a FIFO, not a regular file", "is 3.2 GB, more than the 4 MB such a file may hold", …) when
    /// it is not a regular file, is too long or cannot be read.
    /// </summary>
    public static Outcome TryReadBytes(string path, long limit, out byte[] bytes, out string problem)
    {
        bytes = Array.Empty<byte>();
        problem = "";
        try
        {
            var kind = KindOf(path);
            if (kind == EntryKind.Missing) return Outcome.Missing;
            if (kind != EntryKind.Regular && kind != EntryKind.Unknown)
            {
                problem = $"is {Describe(kind)}, not a regular file";
                return Outcome.Refused;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            long length = stream.CanSeek ? stream.Length : -1;
            if (length > limit)
            {
                problem = $"is {Size(length)}, more than the {Size(limit)} such a file may hold";
                return Outcome.Refused;
            }
            // Read at most one byte past the cap: a file that grows while it is read is caught too.
            var buffer = new byte[(int)Math.Min(limit + 1, Math.Max(length, 0) + 1)];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > limit)
                    {
                        problem = $"is longer than the {Size(limit)} such a file may hold";
                        return Outcome.Refused;
                    }
                    Array.Resize(ref buffer, (int)Math.Min(limit + 1, Math.Max(buffer.Length * 2L, 4096)));
                }
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > limit)
            {
                problem = $"is longer than the {Size(limit)} such a file may hold";
                return Outcome.Refused;
            }
            Array.Resize(ref buffer, total);
            bytes = buffer;
            return Outcome.Read;
        }
        catch (FileNotFoundException) { return Outcome.Missing; }
        catch (DirectoryNotFoundException) { return Outcome.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"could not be read ({e.GetType().Name}: {e.Message})";
            return Outcome.Refused;
        }
    }

    /// <summary>As <see cref="TryReadBytes"/>, decoded as text (UTF-8, or the encoding its byte-order mark names).</summary>
    public static Outcome TryReadText(string path, long limit, out string text, out string problem)
    {
        text = "";
        var outcome = TryReadBytes(path, limit, out var bytes, out problem);
        if (outcome != Outcome.Read) return outcome;
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        text = reader.ReadToEnd();
        return outcome;
    }

    /// <summary>A byte count as a person reads it: "512 bytes", "4 MB", "3.2 GB".</summary>
    public static string Size(long bytes)
    {
        if (bytes < 1024) return bytes.ToString(CultureInfo.InvariantCulture) + " bytes";
        string[] units = { "KB", "MB", "GB", "TB", "PB", "EB" };
        double v = bytes;
        int u = -1;
        while (v >= 1024 && u < units.Length - 1) { v /= 1024; u++; }
        return (v >= 10 || v == Math.Floor(v) ? Math.Round(v).ToString(CultureInfo.InvariantCulture) : v.ToString("0.#", CultureInfo.InvariantCulture)) + " " + units[u];
    }

    // ---- what sits at a path ---------------------------------------------------------------------

    public enum EntryKind { Missing, Regular, Directory, Fifo, CharDevice, BlockDevice, Socket, Unknown }

    private static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Directory => "a folder",
        EntryKind.Fifo => "a FIFO (named pipe)",
        EntryKind.CharDevice => "a character device",
        EntryKind.BlockDevice => "a block device",
        EntryKind.Socket => "a socket",
        _ => "something other than a file",
    };

    private static bool _statMissing;

    /// <summary>What the path names after following links. Unknown where the system cannot say (the read's cap still holds).</summary>
    public static EntryKind KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) return EntryKind.Directory;
            if (!File.Exists(path)) return EntryKind.Missing;
            return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? EntryKind.CharDevice : EntryKind.Regular;
        }
        if (!_statMissing)
        {
            try
            {
                // The runtime's own portable stat: the mode sits after one 32-bit flags field, with the
                // usual file-type bits. The buffer is far larger than the structure.
                var status = new byte[512];
                if (SystemStat(path, status) != 0)
                    return File.Exists(path) ? EntryKind.Unknown : Directory.Exists(path) ? EntryKind.Directory : EntryKind.Missing;
                int mode = BitConverter.ToInt32(status, 4);
                return (mode & 0xF000) switch
                {
                    0x8000 => EntryKind.Regular,
                    0x4000 => EntryKind.Directory,
                    0x1000 => EntryKind.Fifo,
                    0x2000 => EntryKind.CharDevice,
                    0x6000 => EntryKind.BlockDevice,
                    0xC000 => EntryKind.Socket,
                    _ => EntryKind.Unknown,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _statMissing = true; }
        }
        if (Directory.Exists(path)) return EntryKind.Directory;
        return File.Exists(path) ? EntryKind.Unknown : EntryKind.Missing;
    }

#pragma warning disable CA2101 // the path is marshalled as UTF-8 explicitly; a CharSet would say nothing more
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int SystemStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] output);
#pragma warning restore CA2101
}
