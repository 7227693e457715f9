/*
 * Passes a store's file operations on to the real ones, with hooks that let a test fail or damage
 * reads, writes, renames and the read-only check. Read, write and read-only hooks take the place
 * of the real step, whereas the two rename hooks run around it. The remaining operations go
 * straight through.
 */
using AnvilRider.Platform.Storage;

namespace AnvilRider.Tests.Platform.Storage;

/// <summary>The real file steps, each of which a test can replace to fail or damage it.</summary>
internal sealed class FaultyStoreFiles : IStoreFiles
{
    private static readonly RealStoreFiles Real = RealStoreFiles.Instance;

    public Func<string, byte[]>? OnRead { get; set; }

    /// <summary>Runs instead of the write; call <see cref="RealWrite"/> to write after all.</summary>
    public Action<string, byte[]>? OnWrite { get; set; }

    /// <summary>Runs after a rename that succeeded.</summary>
    public Action<string, string>? AfterReplace { get; set; }

    /// <summary>
    /// Runs before the real rename; if it throws, neither the rename nor AfterReplace happens.
    /// </summary>
    public Action<string, string>? OnReplace { get; set; }

    public Func<string, bool>? ReadOnly { get; set; }

    public int FolderFlushes { get; private set; }

    public bool Exists(string path) => Real.Exists(path);

    public bool IsDirectory(string path) => Real.IsDirectory(path);

    /// <summary>
    /// The fallback applies when no hook is set; a hook that answers false is taken at its word.
    /// </summary>
    public bool IsReadOnly(string path) => ReadOnly?.Invoke(path) ?? Real.IsReadOnly(path);

    public byte[] ReadAllBytes(string path) => OnRead != null ? OnRead(path) : Real.ReadAllBytes(path);

    public void WriteDurably(string path, ReadOnlySpan<byte> content)
    {
        // The hook gets its own copy of the bytes, so it may cut or keep them freely.
        if (OnWrite != null) OnWrite(path, content.ToArray());
        else Real.WriteDurably(path, content);
    }

    public static void RealWrite(string path, byte[] content) => Real.WriteDurably(path, content);

    public void Replace(string source, string destination)
    {
        OnReplace?.Invoke(source, destination);
        Real.Replace(source, destination);
        AfterReplace?.Invoke(source, destination);
    }

    public void Delete(string path) => Real.Delete(path);

    public void KeepCopy(string source, string destination) => Real.KeepCopy(source, destination);

    public void FlushFolder(string folder)
    {
        FolderFlushes++;
        Real.FlushFolder(folder);
    }
}
