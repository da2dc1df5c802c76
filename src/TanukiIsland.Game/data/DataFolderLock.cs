namespace TanukiIsland.Game.Data;

/// <summary>
/// The exclusive hold of one game on its data folder: a lock file opened with an operating-system
/// lock for the life of the process. The system drops the lock when the process ends, however it
/// ends, so the file left behind never blocks the next start. A second copy of the game on the
/// same folder fails to take it and must leave every file alone.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private FileStream? _stream;

    public string Folder { get; }

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
    }

    /// <summary>The one sentence a second copy says before it exits.</summary>
    public static string AlreadyRunningMessage(string folder) =>
        $"Tanuki Island is already running on the data folder {folder}; close that copy first (this one exits and touches nothing).";

    /// <summary>
    /// Takes the folder, or returns null with the sentence to show: another copy holds it, or the
    /// lock file cannot be made there.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? error)
    {
        error = null;
        var full = Path.GetFullPath(folder);
        var path = Path.Combine(full, FileName);
        try
        {
            Directory.CreateDirectory(full);
            // FileShare.None is an exclusive advisory lock on POSIX systems and a sharing lock on Windows.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            try
            {
                stream.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
                stream.Write(pid);
                stream.Flush();
            }
            catch (IOException)
            {
                // The content is only a note for people; the lock is what counts.
            }
            return new DataFolderLock(full, stream);
        }
        catch (IOException e) when (e is not DirectoryNotFoundException and not PathTooLongException && File.Exists(path))
        {
            error = AlreadyRunningMessage(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"The data folder {full} cannot be locked for this game ({e.Message.TrimEnd('.')}).";
            return null;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
