using System.Globalization;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.Time;

namespace AnvilRider.Game.Settings;

/// <summary>
/// Holds the player's settings, stored under their own key beside the save. Read once at start:
/// missing fields keep their defaults; a damaged value falls back to the defaults with a warning
/// and is kept under a key of its own, as an unreadable save is, so nothing the player set is lost.
/// </summary>
public sealed class PlayerSettingsService
{
    public const string SETTINGS_KEY = "PlayerSettings";

    /// <summary>Prefix of the key that keeps damaged settings; the UTC time of the load follows.</summary>
    public const string UNREADABLE_KEY_PREFIX = SETTINGS_KEY + ".unreadable.";

    private readonly StoredSettings _store;
    private readonly IClock _clock;
    private readonly ILog _log;
    private readonly List<string> _warnings = new();

    public PlayerSettingsService(StoredSettings store, IClock clock, ILog log)
    {
        _store = store;
        _clock = clock;
        _log = log;
    }

    /// <summary>The defaults until <see cref="Load"/> has run.</summary>
    public PlayerSettings Current { get; private set; } = PlayerSettings.Default;

    /// <summary>The key the damaged settings were kept under in this run; none when they were fine.</summary>
    public string? UnreadableKey { get; private set; }

    /// <summary>Raised after every change, with the new settings.</summary>
    public event Action<PlayerSettings>? Changed;

    /// <summary>Takes new settings and writes them through; a store that cannot be written keeps them for this run.</summary>
    public void Apply(PlayerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings == Current) return;
        Current = settings;
        _store.SetString(SETTINGS_KEY, PlayerSettingsJson.Write(settings));
        WriteThrough();
        Changed?.Invoke(settings);
    }

    /// <summary>Remembers the window without writing the store at once: the quit's save writes it.</summary>
    public void RememberWindow(WindowPlacement placement)
    {
        if (Current.Window == placement) return;
        Current = Current with { Window = placement };
        _store.SetString(SETTINGS_KEY, PlayerSettingsJson.Write(Current));
    }

    /// <summary>
    /// Reads the stored settings. Runs after the save has loaded: a damaged save may still send the
    /// store back to its previous copy, and writing the store before that would replace the copy.
    /// </summary>
    public void Load()
    {
        Current = Read();
        Changed?.Invoke(Current);
    }

    private PlayerSettings Read()
    {
        string text = _store.GetString(SETTINGS_KEY, string.Empty);
        if (text.Length == 0) return PlayerSettings.Default;
        _warnings.Clear();
        try
        {
            var settings = PlayerSettingsJson.Read(text, _warnings);
            foreach (var warning in _warnings) _log.Warning("[PlayerSettings] " + warning);
            return settings;
        }
        catch (FormatException e)
        {
            _log.Warning($"[PlayerSettings] The stored settings could not be read ({e.Message}); the defaults are used.");
            KeepAside(text);
            return PlayerSettings.Default;
        }
    }

    private void KeepAside(string text)
    {
        string stamp = new DateTime(_clock.UtcNowTicks, DateTimeKind.Utc).ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string key = UNREADABLE_KEY_PREFIX + stamp;
        for (int n = 2; _store.HasKey(key); n++) key = UNREADABLE_KEY_PREFIX + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        _store.SetString(key, text);
        _store.DeleteKey(SETTINGS_KEY);
        UnreadableKey = key;
        if (WriteThrough())
            _log.Warning($"[PlayerSettings] The damaged settings were kept under the key \"{key}\" in '{_store.FilePath}'.");
    }

    private bool WriteThrough()
    {
        if (_store.IsReadOnly) return false;
        try
        {
            _store.Save();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"[PlayerSettings] The settings could not be written to '{_store.FilePath}': {e.Message}");
            return false;
        }
    }
}
