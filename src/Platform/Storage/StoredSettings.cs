using System.Text;
using System.Text.Json;
using AnvilRider.Platform.Logging;

namespace AnvilRider.Platform.Storage;

/// <summary>
/// The device's store of string values under string keys, kept as one JSON object in a file.
/// Changes stay in memory until <see cref="Save"/>, which replaces the file in one step: a crash
/// leaves either the old or the new content, never a torn file.
/// </summary>
public sealed class StoredSettings
{
    private const string TEMP_SUFFIX = ".tmp";

    private readonly SortedDictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly IStoreFiles _files;
    private readonly ILog _log;
    private readonly Func<DateTime> _utcNow;

    public StoredSettings(DataFolder folder, ILog log)
        : this(folder.StoreFile, log, RealStoreFiles.Instance, static () => DateTime.UtcNow)
    {
    }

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

    private string TempPath => FilePath + TEMP_SUFFIX;

    public int Count => _values.Count;

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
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
    /// to disk, then renamed over the old one. Throws on an I/O error; the old file then stays.
    /// </summary>
    public void Save()
    {
        string text = Serialize();
        _files.WriteDurably(TempPath, text);
        _files.Replace(TempPath, FilePath);
    }

    private string Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (var pair in _values) writer.WriteString(pair.Key, pair.Value);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void Load()
    {
        // A temporary file is only ever complete once renamed; one left over is from a crash before that.
        if (_files.Exists(TempPath))
        {
            try { _files.Delete(TempPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"[StoredSettings] Could not remove the stale temporary file '{TempPath}': {e.Message}");
            }
        }

        if (!_files.Exists(FilePath)) return;

        string text;
        try
        {
            text = _files.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside($"it could not be read ({e.Message})");
            return;
        }

        if (!TryParse(text, _values, out string problem))
        {
            _values.Clear();
            KeepAside(problem);
        }
    }

    private static bool TryParse(string text, SortedDictionary<string, string> into, out string problem)
    {
        problem = "";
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
                into[property.Name] = property.Value.GetString()!;
            }
            return true;
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
            return false;
        }
    }

    /// <summary>Moves an unreadable store file out of the way under a time-stamped name, so nothing is lost.</summary>
    private void KeepAside(string problem)
    {
        string folder = Path.GetDirectoryName(FilePath)!;
        string stem = Path.GetFileNameWithoutExtension(FilePath);
        string stamp = _utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string aside = Path.Combine(folder, $"{stem}.unreadable-{stamp}.json");
        for (int n = 2; _files.Exists(aside); n++) aside = Path.Combine(folder, $"{stem}.unreadable-{stamp}-{n}.json");

        try
        {
            _files.Replace(FilePath, aside);
            _log.Warning($"[StoredSettings] The store file '{FilePath}' could not be used: {problem}. " +
                         $"It was kept as '{aside}' and the store starts empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"[StoredSettings] The store file '{FilePath}' could not be used: {problem}, " +
                       $"and it could not be moved aside ({e.Message}). The store starts empty; the next save replaces that file.");
        }
    }
}
