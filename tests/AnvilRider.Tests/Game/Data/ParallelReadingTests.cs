/*
 * Compares two ways of loading the same content: LoadFolder on a directory, and LoadTexts on file
 * texts gathered here in a fixed order. One test serializes both catalogs and expects equal
 * results. The other breaks three files in a temporary copy and expects LoadFolder to report the
 * same first fault as the ordered reading, run after run.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using AnvilRider.Game.Data;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Game.Data;

/// <summary>The content folder's files are parsed side by side; what comes out must be what reading them one by one gives.</summary>
public sealed class ParallelReadingTests : IDisposable
{
    /// <summary>
    /// Filled only by the test that breaks files; the other reads the shipped folder directly.
    /// </summary>
    private readonly string _assets = GameHarness.NewTempFolder();

    public void Dispose()
    {
        try { Directory.Delete(_assets, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Assets may refer to each other, and a reference back to an object still being written
    /// becomes null instead of throwing.
    /// </summary>
    private static readonly JsonSerializerOptions Written = new(AssetCatalog.JsonOptions) { ReferenceHandler = ReferenceHandler.IgnoreCycles };

    /// <summary>Every asset of the catalog, generated ones included, as JSON by type and key.</summary>
    private static SortedDictionary<string, string> Contents(AssetCatalog catalog)
    {
        // All is generic and the types are known only at run time, so it is closed over each type
        // by reflection.
        var all = typeof(AssetCatalog).GetMethod(nameof(AssetCatalog.All))!;
        var contents = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var type in AssetCatalog.KnownTypes.Values)
        {
            // Add throws on a repeated type and key, so a duplicate can't hide another asset.
            foreach (ConfigAsset asset in (System.Collections.IEnumerable)all.MakeGenericMethod(type).Invoke(catalog, null)!)
                contents.Add($"{type.Name}/{asset.AssetKey}", JsonSerializer.Serialize(asset, type, Written));
        }
        return contents;
    }

    /// <summary>The shipped files in the order the folder is read: by type folder, then by file name.</summary>
    private static List<(string TypeName, string Key, string Json)> OneByOne(string assetsRoot)
    {
        // Ordinal sorting makes the order independent of the file system and the culture.
        var texts = new List<(string, string, string)>();
        var config = Path.Combine(assetsRoot, AssetCatalog.CONFIG_FOLDER);
        foreach (var dir in Directory.GetDirectories(config).OrderBy(d => d, StringComparer.Ordinal))
            foreach (var file in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
                texts.Add((Path.GetFileName(dir), Path.GetFileNameWithoutExtension(file), File.ReadAllText(file)));
        return texts;
    }

    [Fact]
    public void The_shipped_content_read_side_by_side_is_the_content_read_one_file_at_a_time()
    {
        var together = new AssetCatalog();
        together.LoadFolder(ShippedAssets.Folder);
        var apart = new AssetCatalog();
        apart.LoadTexts(OneByOne(ShippedAssets.Folder));

        var expected = Contents(apart);
        // Without this, two empty catalogs would count as equal.
        Assert.True(expected.Count > 100, $"only {expected.Count} assets were read");
        Assert.Equal(expected, Contents(together));
    }

    [Fact]
    public void Of_several_broken_files_the_first_in_reading_order_is_the_one_named_every_time()
    {
        foreach (var dir in Directory.GetDirectories(ShippedAssets.Folder, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(ShippedAssets.Folder, _assets));
        foreach (var file in Directory.GetFiles(ShippedAssets.Folder, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(ShippedAssets.Folder, _assets));
        string Config(string relative) => Path.Combine(_assets, AssetCatalog.CONFIG_FOLDER, relative);
        // Three faults far apart in the order, the last parsed first on many machines.
        File.WriteAllText(Config("WeaponConfigSO/" + Path.GetFileName(Directory.GetFiles(Config("WeaponConfigSO"))[0])), "");
        File.WriteAllText(Config("TierUpgradeSO/TierUpgrade.json"), "{ \"cut off");
        string craft = Config("CraftSettingsSO/CraftSettings.json");
        // The added field leaves the JSON well formed, so this fault shows up only when fields are
        // matched. Its folder sorts before TierUpgradeSO and WeaponConfigSO, so it must be the one
        // reported.
        File.WriteAllText(craft, File.ReadAllText(craft).Replace("{", "{ \"noSuchField\": 1,", StringComparison.Ordinal));

        var oneByOne = Assert.Throws<ConfigException>(() => new AssetCatalog().LoadTexts(OneByOne(_assets)));
        // Thread timing differs between runs, so a single pass could name the right file by luck.
        for (int run = 0; run < 5; run++)
        {
            var error = Assert.Throws<ConfigException>(() => new AssetCatalog().LoadFolder(_assets));
            Assert.Equal("Config/CraftSettingsSO/CraftSettings.json", error.File);
            Assert.Equal(oneByOne.Message, error.Message);
        }
    }
}
