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
    /// <exception cref="IOException">The lock file cannot be made at all (the folder is not writable).</exception>
    public static DataFolderLock? TryAcquire(DataFolder folder)
    {
        string path = folder.Combine(LOCK_FILE_NAME);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            return new DataFolderLock(stream, path);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
