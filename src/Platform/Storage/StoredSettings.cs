using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using AnvilRider.Platform.Logging;

namespace AnvilRider.Platform.Storage;

/// <summary>Where the values of the store came from at start.</summary>
public enum StoreSource
{
    /// <summary>No file: the store starts empty.</summary>
    None = 0,
    Current = 1,
    /// <summary>The previous-good copy, because the current file was damaged or missing.</summary>
    Previous = 2,
}

/// <summary>
/// The device's store of string values under string keys, kept as one JSON object in a file.
/// Changes stay in memory until <see cref="Save"/>, which replaces the file in one step: a crash
/// leaves either the old or the new content, never a torn file.
///
/// Beside the values the file carries a checksum of them under <see cref="CHECKSUM_KEY"/>; a file
/// whose checksum does not match, that is not valid UTF-8 or not a JSON object of strings is
/// damaged: it is moved aside unchanged and the previous-good copy is used when it checks out.
/// A file without a checksum (written before there was one) is taken as it is.
/// </summary>
public sealed class StoredSettings
{
    /// <summary>The key of the checksum; never one of the values.</summary>
    public const string CHECKSUM_KEY = "StoreChecksum";

    public const string PREVIOUS_FILE_SUFFIX = ".previous.json";

    private const string TEMP_SUFFIX = ".tmp";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly SortedList<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly IStoreFiles _files;
    private readonly ILog _log;
    private readonly Func<DateTime> _utcNow;

    // Reused by every save so a save allocates next to nothing.
    private readonly ArrayBufferWriter<byte> _output = new(16 * 1024);
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private byte[] _hashScratch = new byte[4 * 1024];
    private Utf8JsonWriter? _writer;

    /// <summary>The file now on disk is one this store loaded and checked, or wrote itself.</summary>
    private bool _currentIsGood;

    public StoredSettings(DataFolder folder, ILog log)
        : this(folder.StoreFile, log, RealStoreFiles.Instance, static () => DateTime.UtcNow)
    {
    }

    /// <summary>
    /// A store whose writes are not flushed to the disk (<paramref name="durable"/> false): the same files
    /// in the same steps, for a simulation that writes many saves no one reads after a power cut.
    /// </summary>
    public StoredSettings(DataFolder folder, ILog log, bool durable)
        : this(folder.StoreFile, log, durable ? RealStoreFiles.Instance : RealStoreFiles.NotDurable, static () => DateTime.UtcNow)
    {
    }

    /// <summary>Opens the store; throws <see cref="StoreUnusableException"/> when the file is there but cannot be used.</summary>
    internal StoredSettings(string filePath, ILog log, IStoreFiles files, Func<DateTime> utcNow)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _files = files;
        _utcNow = utcNow;
        Load();
    }

    /// <summary>The store file.</summary>
    public string FilePath { get; }

    /// <summary>The last file that loaded and checked out, kept when a save replaces it.</summary>
    public string PreviousFilePath => _previousPath ??= Path.Combine(Folder, Path.GetFileNameWithoutExtension(FilePath) + PREVIOUS_FILE_SUFFIX);

    /// <summary>The store file is marked read-only: <see cref="Save"/> refuses rather than replace it.</summary>
    public bool IsReadOnly { get; private set; }

    public StoreSource LoadedFrom { get; private set; }

    /// <summary>Where the last damaged file was kept in this run; null when there was none.</summary>
    public string? KeptDamagedFile { get; private set; }

    private string Folder => _folder ??= Path.GetDirectoryName(FilePath)!;

    private string TempPath => _tempPath ??= FilePath + TEMP_SUFFIX;

    // The paths every save uses, made once.
    private string? _folder;
    private string? _tempPath;
    private string? _previousPath;

    public int Count => _values.Count;

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) ? value.Text : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        CheckKey(key);
        _values[key] = new StoredValue(value);
    }

    /// <summary>
    /// Sets a value given as UTF-8 text, copied into a buffer the key keeps for the next value of its
    /// kind: a value rewritten often (the save record) is stored and written without a string. The
    /// file is the same as for the string of that text. Throws when the bytes are not valid UTF-8.
    /// </summary>
    public void SetUtf8(string key, ReadOnlySpan<byte> utf8)
    {
        ArgumentNullException.ThrowIfNull(key);
        CheckKey(key);
        if (!System.Text.Unicode.Utf8.IsValid(utf8)) throw new ArgumentException("The value is not valid UTF-8.", nameof(utf8));
        if (_values.TryGetValue(key, out var kept) && kept.HoldsBytes) kept.SetBytes(utf8);
        else _values[key] = StoredValue.OfBytes(utf8);
    }

    private static void CheckKey(string key)
    {
        if (key == CHECKSUM_KEY) throw new ArgumentException($"The key \"{CHECKSUM_KEY}\" belongs to the store.", nameof(key));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Remove(key);
    }

    /// <summary>
    /// Writes every value through to the file: a temporary file next to it is written and flushed
    /// to disk, the file it replaces is kept as the previous-good copy when it was good, the temporary
    /// file is renamed over the store file and the folder is flushed. Throws on an I/O error (the
    /// old file then stays) and <see cref="StoreReadOnlyException"/> when the file is read-only.
    /// </summary>
    public void Save()
    {
        if (IsReadOnly) throw new StoreReadOnlyException(FilePath);
        var content = Serialize();
        try
        {
            _files.WriteDurably(TempPath, content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A part-written temporary file would only take space a full disk does not have.
            try { if (_files.Exists(TempPath)) _files.Delete(TempPath); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            throw;
        }
        // Every step leaves a whole store file in place: the copy is made before the rename replaces it.
        if (_currentIsGood && _files.Exists(FilePath)) _files.KeepCopy(FilePath, PreviousFilePath);
        _files.Replace(TempPath, FilePath);
        _currentIsGood = true;
        try
        {
            _files.FlushFolder(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // The file itself is written; only its survival of a power cut is less sure.
            _log.Warning($"[StoredSettings] The folder '{Folder}' could not be flushed after a save: {e.Message}");
        }
    }

    /// <summary>
    /// For a value the store took but its reader could not use: keeps the current file aside as it
    /// is (so no save can write over it or make it the previous copy), then loads the previous-good
    /// copy when it checks out. True when the previous copy's values are now in the store; false
    /// leaves the values in memory as they were.
    /// </summary>
    public bool SetAsideAndUsePrevious(string problem)
    {
        if (LoadedFrom != StoreSource.Current) return false;
        if (KeepAside(FilePath, problem) == null) return false;
        _currentIsGood = false;
        LoadedFrom = StoreSource.None;

        var previous = new SortedList<string, StoredValue>(StringComparer.Ordinal);
        if (!_files.Exists(PreviousFilePath) || !TryReadFile(PreviousFilePath, previous, out _)) return false;
        _values.Clear();
        foreach (var pair in previous) _values[pair.Key] = pair.Value;
        LoadedFrom = StoreSource.Previous;
        _log.Warning($"[StoredSettings] The previous copy '{PreviousFilePath}' was used instead.");
        return true;
    }

    private ReadOnlySpan<byte> Serialize()
    {
        _output.ResetWrittenCount();
        if (_writer == null) _writer = new Utf8JsonWriter(_output, WriterOptions);
        else _writer.Reset(_output);

        Span<byte> digest = stackalloc byte[32];
        ComputeChecksum(_values, digest);
        Span<char> hex = stackalloc char[64];
        ToHex(digest, hex);

        _writer.WriteStartObject();
        // By index: a few keys in order, walked without an enumerator.
        for (int i = 0; i < _values.Count; i++)
        {
            var value = _values.GetValueAtIndex(i);
            if (value.HoldsBytes) _writer.WriteString(_values.GetKeyAtIndex(i), value.Bytes);
            else _writer.WriteString(_values.GetKeyAtIndex(i), value.Text);
        }
        _writer.WriteString(CHECKSUM_KEY, hex);
        _writer.WriteEndObject();
        _writer.Flush();
        return _output.WrittenSpan;
    }

    /// <summary>SHA-256 over every key and value, each as its UTF-8 length and bytes, in key order.</summary>
    private void ComputeChecksum(SortedList<string, StoredValue> values, Span<byte> digest)
    {
        Span<byte> length = stackalloc byte[4];
        for (int i = 0; i < values.Count; i++)
        {
            AppendCounted(values.GetKeyAtIndex(i), length);
            var value = values.GetValueAtIndex(i);
            if (value.HoldsBytes) AppendCounted(value.Bytes, length);
            else AppendCounted(value.Text, length);
        }
        _hash.GetHashAndReset(digest);
    }

    private void AppendCounted(string text, Span<byte> length)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (_hashScratch.Length < needed) _hashScratch = new byte[Math.Max(needed, _hashScratch.Length * 2)];
        int count = Encoding.UTF8.GetBytes(text, _hashScratch);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(length, count);
        _hash.AppendData(length);
        _hash.AppendData(_hashScratch, 0, count);
    }

    private void AppendCounted(ReadOnlySpan<byte> utf8, Span<byte> length)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(length, utf8.Length);
        _hash.AppendData(length);
        _hash.AppendData(utf8);
    }

    private static void ToHex(ReadOnlySpan<byte> bytes, Span<char> into)
    {
        const string DIGITS = "0123456789abcdef";
        for (int i = 0; i < bytes.Length; i++)
        {
            into[2 * i] = DIGITS[bytes[i] >> 4];
            into[2 * i + 1] = DIGITS[bytes[i] & 15];
        }
    }

    private void Load()
    {
        // A temporary file is only ever complete once renamed; one left over is from a crash before that.
        if (_files.IsDirectory(TempPath))
            throw new StoreUnusableException($"The folder '{TempPath}' is in the way of the save's temporary file, so no save could be written. " +
                                             "Move or remove that folder and start the game again.");
        if (_files.Exists(TempPath))
        {
            try { _files.Delete(TempPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StoreUnusableException($"The stale temporary save file '{TempPath}' cannot be removed ({e.Message}), so no save could be written. " +
                                                 "Remove it, or give your user write access to the folder, and start the game again.");
            }
        }

        if (_files.IsDirectory(FilePath))
            throw new StoreUnusableException($"'{FilePath}' is a folder, not a save file, so no save could be read or written. " +
                                             "Move or remove that folder (keep it if it holds a save you want) and start the game again.");

        if (_files.Exists(FilePath))
        {
            if (_files.IsReadOnly(FilePath))
            {
                IsReadOnly = true;
                _log.Warning($"[StoredSettings] The store file '{FilePath}' is read-only: progress will not be saved.");
            }
            if (TryReadFile(FilePath, _values, out string problem))
            {
                LoadedFrom = StoreSource.Current;
                _currentIsGood = true;
                return;
            }
            _values.Clear();
            if (IsReadOnly)
            {
                // Nothing will be written over it; moving it would undo what the player asked for.
                _log.Warning($"[StoredSettings] The read-only store file '{FilePath}' could not be used: {problem}. The store starts empty.");
                return;
            }
            string? aside = KeepAside(FilePath, problem);
            if (aside == null) throw new StoreUnusableException($"The save file '{FilePath}' is damaged ({problem}) and could not be moved aside. " +
                                                                "Move it away by hand (keep it if you want to try to recover it) and start the game again.");
            TryUsePrevious();
            return;
        }

        if (TryUsePrevious()) return;
    }

    private bool TryUsePrevious()
    {
        string previous = PreviousFilePath;
        if (!_files.Exists(previous)) return false;
        if (!TryReadFile(previous, _values, out string problem))
        {
            _values.Clear();
            KeepAside(previous, problem);
            return false;
        }
        LoadedFrom = StoreSource.Previous;
        _log.Warning($"[StoredSettings] The previous copy '{previous}' was used.");
        return true;
    }

    /// <summary>Reads a store file; false with the problem when it is damaged. Throws when it cannot be read at all.</summary>
    private bool TryReadFile(string path, SortedList<string, StoredValue> into, out string problem)
    {
        byte[] bytes;
        try
        {
            bytes = _files.ReadAllBytes(path);
        }
        catch (UnauthorizedAccessException)
        {
            throw new StoreUnusableException($"The save file '{path}' cannot be read: permission denied. " +
                                             $"Give your user read and write access to it (for example: chmod u+rw '{path}') and start the game again.");
        }
        catch (IOException e)
        {
            throw new StoreUnusableException($"The save file '{path}' cannot be read ({e.Message}). " +
                                             "Check the disk and the file, then start the game again.");
        }

        string text;
        try
        {
            var span = bytes.AsSpan();
            // An editor may have added a byte-order mark; it carries no data.
            if (span.StartsWith("\uFEFF"u8)) span = span[3..];
            text = StrictUtf8.GetString(span);
        }
        catch (DecoderFallbackException)
        {
            problem = "it is not valid UTF-8 text";
            return false;
        }
        return TryParse(text, into, out problem);
    }

    private bool TryParse(string text, SortedList<string, StoredValue> into, out string problem)
    {
        problem = "";
        string? checksum = null;
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"it holds a JSON {document.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
                return false;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    problem = $"the value of '{property.Name}' is not a string";
                    return false;
                }
                if (property.Name == CHECKSUM_KEY) checksum = property.Value.GetString();
                else into[property.Name] = new StoredValue(property.Value.GetString()!);
            }
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
            return false;
        }

        if (checksum == null) return true;
        Span<byte> digest = stackalloc byte[32];
        ComputeChecksum(into, digest);
        Span<char> hex = stackalloc char[64];
        ToHex(digest, hex);
        if (hex.SequenceEqual(checksum.AsSpan())) return true;
        problem = "its checksum does not match its content";
        return false;
    }

    /// <summary>Moves a damaged store file out of the way under a time-stamped name, unchanged; null when it could not be moved.</summary>
    private string? KeepAside(string path, string problem)
    {
        string stem = Path.GetFileNameWithoutExtension(FilePath);
        string what = path == FilePath ? "unreadable" : "previous-unreadable";
        string stamp = _utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = Path.Combine(Folder, $"{stem}.{what}-{stamp}.json");
        for (int n = 2; _files.Exists(aside); n++) aside = Path.Combine(Folder, $"{stem}.{what}-{stamp}-{n}.json");

        try
        {
            _files.Replace(path, aside);
            KeptDamagedFile = aside;
            _log.Warning($"[StoredSettings] The store file '{path}' could not be used: {problem}. It was kept as '{aside}'.");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"[StoredSettings] The store file '{path}' could not be used: {problem}, and it could not be moved aside ({e.Message}).");
            return null;
        }
    }
}

/// <summary>A stored value: a string, or UTF-8 bytes in a buffer kept across values (made a string only when read).</summary>
internal sealed class StoredValue
{
    private string? _text;
    private byte[]? _bytes;
    private int _length;

    public StoredValue(string text) => _text = text;

    private StoredValue()
    {
    }

    public static StoredValue OfBytes(ReadOnlySpan<byte> utf8)
    {
        var value = new StoredValue();
        value.SetBytes(utf8);
        return value;
    }

    public bool HoldsBytes => _bytes != null;

    public ReadOnlySpan<byte> Bytes => _bytes.AsSpan(0, _length);

    /// <summary>The value as a string; for bytes, made once per value set.</summary>
    public string Text => _text ??= System.Text.Encoding.UTF8.GetString(Bytes);

    public void SetBytes(ReadOnlySpan<byte> utf8)
    {
        if (_bytes == null || _bytes.Length < utf8.Length) _bytes = new byte[Math.Max(utf8.Length, (_bytes?.Length ?? 0) * 2)];
        utf8.CopyTo(_bytes);
        _length = utf8.Length;
        _text = null;
    }
}

/// <summary>The store file is there but cannot be used; the message names the file and what to do.</summary>
public sealed class StoreUnusableException : Exception
{
    public StoreUnusableException(string message) : base(message)
    {
    }
}

/// <summary>A save refused because the store file is marked read-only.</summary>
public sealed class StoreReadOnlyException : IOException
{
    public StoreReadOnlyException(string path) : base($"The save file '{path}' is read-only.")
    {
    }
}
