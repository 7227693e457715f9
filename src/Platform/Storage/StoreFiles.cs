using System.Runtime.InteropServices;

namespace AnvilRider.Platform.Storage;

/// <summary>The file steps of the store, apart so a test can fail one of them (a crash between steps).</summary>
internal interface IStoreFiles
{
    bool Exists(string path);

    bool IsDirectory(string path);

    /// <summary>The file is marked read-only for its owner (even where the process could write it anyway).</summary>
    bool IsReadOnly(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>Writes the whole content and makes sure it reached the disk before returning.</summary>
    void WriteDurably(string path, ReadOnlySpan<byte> content);

    /// <summary>Renames over <paramref name="destination"/> in one step.</summary>
    void Replace(string source, string destination);

    void Delete(string path);

    /// <summary>
    /// Makes <paramref name="destination"/> a copy of <paramref name="source"/> in one step, leaving
    /// the source where it is (a hard link where the system has them).
    /// </summary>
    void KeepCopy(string source, string destination);

    /// <summary>Makes the folder's entries (a rename) reach the disk.</summary>
    void FlushFolder(string folder);
}

internal sealed class RealStoreFiles : IStoreFiles
{
    public static readonly RealStoreFiles Instance = new(durable: true);

    /// <summary>The same files without the flushes to the disk, for runs whose saves no one needs after a power cut.</summary>
    public static readonly RealStoreFiles NotDurable = new(durable: false);

    private readonly bool _durable;

    private RealStoreFiles(bool durable) => _durable = durable;

    public bool Exists(string path) => File.Exists(path);

    public bool IsDirectory(string path) => Directory.Exists(path);

    public bool IsReadOnly(string path) => File.Exists(path) && (File.GetAttributes(path) & FileAttributes.ReadOnly) != 0;

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteDurably(string path, ReadOnlySpan<byte> content)
    {
        // No buffer of the stream's own: the content is already one block in memory.
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(content);
        stream.Flush(flushToDisk: _durable);
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Delete(string path) => File.Delete(path);

    public void KeepCopy(string source, string destination)
    {
        string staging = StagingFor(destination);
        if (File.Exists(staging)) File.Delete(staging);
        bool linked = (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && Posix.link(source, staging) == 0;
        if (!linked) File.Copy(source, staging, overwrite: true);
        File.Move(staging, destination, overwrite: true);
    }

    // The staging name of the last copy made, kept (a store copies to the same file on every save).
    private sealed record Staging(string Destination, string Path);

    private Staging? _staging;

    private string StagingFor(string destination)
    {
        var kept = _staging;
        if (kept == null || !string.Equals(kept.Destination, destination, StringComparison.Ordinal))
        {
            kept = new Staging(destination, destination + ".tmp");
            _staging = kept;
        }
        return kept.Path;
    }

    public void FlushFolder(string folder)
    {
        // Windows makes a rename durable on its own and has no folder handles to flush.
        if (!_durable || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return;
        int fd = Posix.open(folder, Posix.O_RDONLY);
        if (fd < 0) throw new IOException($"The folder '{folder}' could not be opened to flush it (error {Marshal.GetLastPInvokeError()}).");
        try
        {
            if (Posix.fsync(fd) != 0) throw new IOException($"The folder '{folder}' could not be flushed (error {Marshal.GetLastPInvokeError()}).");
        }
        finally
        {
            Posix.close(fd);
        }
    }

    private static class Posix
    {
        public const int O_RDONLY = 0;

        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
        public static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string created);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
