namespace AnvilRider.Platform.Storage;

/// <summary>The file steps of the store, apart so a test can fail one of them (a crash between steps).</summary>
internal interface IStoreFiles
{
    bool Exists(string path);

    string ReadAllText(string path);

    /// <summary>Writes the whole text and makes sure it reached the disk before returning.</summary>
    void WriteDurably(string path, string text);

    /// <summary>Renames over <paramref name="destination"/> in one step.</summary>
    void Replace(string source, string destination);

    void Delete(string path);
}

internal sealed class RealStoreFiles : IStoreFiles
{
    public static readonly RealStoreFiles Instance = new();

    public bool Exists(string path) => File.Exists(path);

    public string ReadAllText(string path) => File.ReadAllText(path);

    public void WriteDurably(string path, string text)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        using (var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false), 64 * 1024, leaveOpen: true))
            writer.Write(text);
        stream.Flush(flushToDisk: true);
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Delete(string path) => File.Delete(path);
}
