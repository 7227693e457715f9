using System.Text.Json.Serialization;

namespace AnvilRider.Game.Data;

/// <summary>
/// A configuration asset: tuning read from a JSON file under the game's assets at start-up and
/// shared read-only afterwards. Authored fields are camelCase in the file and PascalCase
/// init-only properties here; a property initialiser is the value of a fresh asset.
/// </summary>
public abstract class ConfigAsset
{
    /// <summary>The asset's key: its file name without extension (or a name given by code).</summary>
    [JsonIgnore]
    public string AssetKey { get; internal set; } = string.Empty;

    /// <summary>
    /// Runs once every asset has been read and every reference resolved: validate (report with
    /// <see cref="AssetLoadContext.Fail"/>), expand compact tables, build caches.
    /// </summary>
    protected internal virtual void OnLoaded(AssetLoadContext context) { }

    public override string ToString() => $"{GetType().Name} '{AssetKey}'";
}

/// <summary>Thrown when a configuration file is wrong; the message names the file and the field.</summary>
public sealed class ConfigException : Exception
{
    public ConfigException(string file, string field, string problem, Exception? inner = null)
        : base($"Configuration error in {file}, field '{field}': {problem}", inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    public string Field { get; }

    public string Problem { get; }
}
