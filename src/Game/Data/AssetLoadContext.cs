namespace AnvilRider.Game.Data;

/// <summary>What an asset sees while it finishes loading: the other assets and a way to report faults.</summary>
public sealed class AssetLoadContext
{
    private readonly AssetCatalog _catalog;

    internal AssetLoadContext(AssetCatalog catalog, string file)
    {
        _catalog = catalog;
        File = file;
    }

    /// <summary>The file being finished, relative to the assets folder.</summary>
    public string File { get; }

    public AssetCatalog Catalog => _catalog;

    /// <summary>Stops the load with an error naming this asset's file and the field.</summary>
    public ConfigException Fail(string field, string problem) => throw new ConfigException(File, field, problem);

    /// <summary>Registers an asset made by code (for example from a compact table) so references can name it.</summary>
    public void Add<T>(T asset, string key) where T : ConfigAsset => _catalog.AddGenerated(asset, key, File);
}
