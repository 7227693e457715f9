namespace AnvilRider.Platform.Storage;

/// <summary>
/// Holds the data folder for one running game, so a second one cannot share (and delete) the
/// first one's temporary save file. The lock is a file in the folder held open without sharing;
/// the system drops it when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string LOCK_FILE_NAME = "anvil-rider.lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Takes the folder's lock; null when another running game holds it.</summary>
    /// <exception cref="DataFolderNotWritableException">The lock file cannot be opened for writing (a read-only folder or file, no permission), whether or not it exists.</exception>
    public static DataFolderLock? TryAcquire(DataFolder folder)
    {
        string path = folder.Combine(LOCK_FILE_NAME);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            return new DataFolderLock(stream, path);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a refused lock means another game; any other failure is the folder's.
            throw new DataFolderNotWritableException(folder.Path, path, e);
        }
    }

    /// <summary>Whether the error is the system refusing a lock another open file holds.</summary>
    public static bool IsHeldElsewhere(IOException e)
    {
        const int ERROR_SHARING_VIOLATION = unchecked((int)0x80070020);
        const int ERROR_LOCK_VIOLATION = unchecked((int)0x80070021);
        // flock's EWOULDBLOCK: 11 on Linux, 35 on macOS and the BSDs.
        int ewouldblock = OperatingSystem.IsLinux() ? 11 : 35;
        return OperatingSystem.IsWindows()
            ? e.HResult is ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION
            : e.HResult == ewouldblock;
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}

/// <summary>The data folder's lock file cannot be opened for writing: the folder is read-only or not the player's.</summary>
public sealed class DataFolderNotWritableException : IOException
{
    public DataFolderNotWritableException(string folder, string lockFile, Exception inner)
        : base($"The data folder '{folder}' cannot be written ({inner.Message}). Anvil Rider needs a folder it may write to: " +
               "make it writable, or give another one with --data-dir.", inner)
    {
        Folder = folder;
        LockFile = lockFile;
    }

    public string Folder { get; }

    public string LockFile { get; }
}
