/*
 * Checks the shipped model files and the messages given for broken ones. The tests load the real
 * asset folder into a ModelCatalog, build objects from it in a headless world through
 * ModelBuilder, and look at the parts, sizes, shadows and gear that come out. The faulty models
 * are short JSON texts fed straight to the catalog, and one damaged copy of the asset folder is
 * used to start a whole game. No state is shared between tests apart from the two key lists, so
 * each one loads its own catalog.
 */
using AnvilRider.Game.Data;
using AnvilRider.Game.Effects;
using AnvilRider.Game.Installers;
using AnvilRider.Game.Items;
using AnvilRider.Game.Models;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Rendering;
using AnvilRider.Tests.Game.Data;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Game.Models;

public class ModelCatalogTests
{
    /// <summary>
    /// A key added here must have a model file, and that file must have a part named "Shadow"
    /// unless the key is "Hero".
    /// </summary>
    private static readonly string[] UnitKeys =
        { "Hero", "Dino", "Mammoth", "Grunt", "Clubber", "Slinger", "Bomber", "Bat", "Wisp", "BossOgre", "BossWyvern" };

    private static readonly string[] WorldKeys =
        { "Road", "PropTileA", "PropTileB", "PropTileC", "Hills", "Sky", "HeroBow", "HeroGun", "HeroLaser" };

    [Fact]
    public void Every_shipped_model_loads_and_builds_with_its_named_parts()
    {
        var catalog = ModelCatalog.LoadFolder(ShippedAssets.Folder);
        foreach (var key in UnitKeys.Concat(WorldKeys)) Assert.True(catalog.Contains(key), $"no model file for '{key}'");

        var host = new HeadlessHost(new Log(null, null));
        var builder = new ModelBuilder(host.World, catalog);
        // Goes over the catalog's own keys, not the two lists above, so a model file that no list
        // mentions is built and checked as well.
        foreach (var key in catalog.Keys)
        {
            var root = builder.Build(key);
            var rig = root.GetComponent<ModelRig>()!;
            foreach (var part in catalog.Get(key).Parts) Assert.NotNull(rig.Part(part.Name));
            // Finding the parts is not enough, since a model made of "Empty" shapes alone would
            // have them and still draw nothing.
            Assert.NotNull(root.GetComponentInChildren<MeshRenderer>());
        }
    }

    [Fact]
    public void The_enemy_kinds_differ_by_outline_not_only_by_colour()
    {
        var catalog = ModelCatalog.LoadFolder(ShippedAssets.Folder);
        var host = new HeadlessHost(new Log(null, null));
        var builder = new ModelBuilder(host.World, catalog);
        // The side view's outline: height and length of the drawn parts, shadow left out.
        (float Height, float Length) Outline(string key)
        {
            var renderers = new List<MeshRenderer>();
            builder.Build(key).GetComponentsInChildren(renderers);
            // The limits start at the opposite extremes, so the first part measured sets all four
            // of them.
            float top = float.MinValue, bottom = float.MaxValue, left = float.MaxValue, right = float.MinValue;
            foreach (var r in renderers.Where(r => r.GameObject.Name != "Shadow"))
            {
                var p = r.Transform.Position;
                // Size is the full extent, so a part reaches half of it to either side of its
                // position: at height 1 with size 0.5 it spans 0.75 to 1.25.
                var half = r.Size * 0.5f;
                (top, bottom) = (Math.Max(top, p.Y + half.Y), Math.Min(bottom, p.Y - half.Y));
                (left, right) = (Math.Min(left, p.X - half.X), Math.Max(right, p.X + half.X));
            }
            return (top - bottom, right - left);
        }
        var kinds = new[] { "Grunt", "Clubber", "Slinger", "Bomber", "Bat", "Wisp" };
        var outlines = kinds.ToDictionary(k => k, Outline);
        // The ordinal comparison keeps one order of each pair and drops a kind paired with itself,
        // so six kinds give 15 comparisons.
        foreach (var a in kinds)
            foreach (var b in kinds.Where(b => string.CompareOrdinal(a, b) < 0))
            {
                var (ha, la) = outlines[a];
                var (hb, lb) = outlines[b];
                // Adds the relative differences of height and length, each measured against the
                // larger value. Heights 1.0 and 0.8 give 0.2 and pass even with equal lengths; 1.0
                // and 0.95 in both give 0.1 and fail.
                float differs = MathF.Abs(ha - hb) / Math.Max(ha, hb) + MathF.Abs(la - lb) / Math.Max(la, lb);
                Assert.True(differs >= 0.15f, $"{a} ({ha:0.00} x {la:0.00}) and {b} ({hb:0.00} x {lb:0.00}) share an outline");
            }
    }

    [Fact]
    public void Bosses_are_twice_the_size_and_every_unit_has_a_blob_shadow()
    {
        var catalog = ModelCatalog.LoadFolder(ShippedAssets.Folder);
        // Reads the scale from the model data; nothing is built or measured here.
        Assert.Equal(2f, catalog.Get("BossOgre").Scale);
        Assert.Equal(2f, catalog.Get("BossWyvern").Scale);
        foreach (var key in UnitKeys.Where(k => k != "Hero"))
            Assert.Contains(catalog.Get(key).Parts, p => p.Name == "Shadow");
    }

    [Fact]
    public void Gear_pieces_cover_every_type_tier_and_variant_the_items_can_produce()
    {
        var catalog = ModelCatalog.LoadFolder(ShippedAssets.Folder);
        // The items come from the same shipped assets as the models, so an item added to the
        // database without a matching gear piece fails this test.
        var database = ShippedAssets.Load().Get<ItemDatabaseSO>(AssetKeys.ITEM_DATABASE);
        var host = new HeadlessHost(new Log(null, null));
        var builder = new ModelBuilder(host.World, catalog);
        // One body per owner is built once and wears every item in turn. An owner missing from
        // this table is not checked at all.
        var byOwner = new Dictionary<ItemOwnerType, ArmorVisualController>
        {
            [ItemOwnerType.Player] = builder.Build("Hero").GetComponent<ArmorVisualController>()!,
            [ItemOwnerType.Dino] = builder.Build("Dino").GetComponent<ArmorVisualController>()!,
            [ItemOwnerType.Mammoth] = builder.Build("Mammoth").GetComponent<ArmorVisualController>()!,
        };
        foreach (var owner in byOwner.Keys)
            foreach (var type in Enum.GetValues<ItemType>().Where(t => t is not ItemType.None and not ItemType.ShootWeapon))
                foreach (var tier in Enum.GetValues<ItemTier>())
                    foreach (var variant in Enum.GetValues<ItemVariant>())
                    {
                        var definitions = database.Get(owner, type, tier, variant);
                        // A combination without a definition cannot be produced as an item, so it
                        // needs no piece. Only the first definition is tried, because the check
                        // below looks at type, tier and variant alone.
                        if (definitions.Count == 0) continue;
                        var controller = byOwner[owner];
                        controller.Equip(new ItemInstance(definitions[0], 1));
                        // The body still carries what earlier rounds put on it, so it is not
                        // enough that something is shown for the type: tier and variant must be
                        // those just equipped.
                        Assert.True(controller.TryGetShown(type, out var shown) && shown == (tier, variant),
                            $"{owner} shows nothing for {type} {tier} {variant}");
                    }
    }

    /// <summary>
    /// Each row holds a model text with one mistake, the path of the field to be blamed and a piece
    /// of the problem text. Indexes in paths count from 0, and for a repeated name the second part
    /// is blamed, hence parts[1].name.
    /// </summary>
    public static TheoryData<string, string, string> WrongFiles => new()
    {
        { """{ "parts": [ { "name": "A", "shape": "Blob", "color": "#FFFFFF" } ] }""", "parts[0].shape", "wrong type" },
        { """{ "parts": [ { "name": "A", "shape": "Cube", "colour": "#FFFFFF" } ] }""", "parts[0].colour", "not known" },
        { """{ "parts": [ { "name": "A", "shape": "Cube", "color": "#GG0000" } ] }""", "parts[0].color", "not a colour" },
        { """{ "parts": [ { "name": "A", "shape": "Cube" } ] }""", "parts[0].color", "exactly one" },
        { """{ "parts": [ { "name": "A", "shape": "Cube", "color": "#FFFFFF", "size": [1, 0, 1] } ] }""", "parts[0].size", "above 0" },
        { """{ "parts": [ { "name": "A", "shape": "Cube", "color": "#FFFFFF", "offset": [1, 2] } ] }""", "parts[0].offset", "exactly 3" },
        { """{ "parts": [ { "name": "A", "shape": "Cube", "color": "#FFFFFF", "parent": "B" }, { "name": "B", "shape": "Empty" } ] }""", "parts[0].parent", "comes before" },
        { """{ "parts": [ { "name": "A", "shape": "Empty" }, { "name": "A", "shape": "Empty" } ] }""", "parts[1].name", "used twice" },
        { """{ "parts": [ { "name": "A", "shape": "Cube", "tierColor": "Main" } ] }""", "parts[0].tierColor", "only equipment pieces" },
        { """{ "parts": [ { "name": "A", "shape": "Empty" } ], "pieces": [ { "type": "Head", "parent": "A", "parts": [ { "name": "H", "shape": "Cube", "tierColor": "Main" } ] } ] }""", "owner", "owner" },
        { """{ "owner": "Player", "parts": [ { "name": "A", "shape": "Empty" } ], "pieces": [ { "type": "Head", "parent": "Z", "parts": [ { "name": "H", "shape": "Cube", "tierColor": "Main" } ] } ] }""", "pieces[0].parent", "no part" },
        { """{ "parts": [ { "name": "A", "shape": "Empty" } ], "weapon": { "type": "Bow", "shootPoint": "Tip" } }""", "weapon.shootPoint", "no part" },
        { """{ "scale": 0, "parts": [ { "name": "A", "shape": "Empty" } ] }""", "scale", "above 0" },
    };

    [Theory]
    [MemberData(nameof(WrongFiles))]
    public void A_wrong_field_stops_the_load_naming_file_and_field(string json, string field, string problem)
    {
        // The name given beside the text becomes the file in the error, so "Broken" is reported as
        // Models/Broken.json although no such file exists.
        var error = Assert.Throws<ConfigException>(() => ModelCatalog.LoadTexts(new[] { ("Broken", json) }));
        Assert.Equal("Models/Broken.json", error.File);
        Assert.Equal(field, error.Field);
        // Only a fragment is compared, and without regard to case, so the wording around it may
        // change freely.
        Assert.Contains(problem, error.Problem, StringComparison.OrdinalIgnoreCase);
        Assert.StartsWith($"Configuration error in Models/Broken.json, field '{field}': ", error.Message);
    }

    [Fact]
    public void The_game_does_not_start_on_a_broken_model_file()
    {
        // Works on a copy, since the shipped files are read by the other tests and must stay as
        // they are.
        string assets = GameHarness.NewTempFolder();
        try
        {
            CopyFolder(ShippedAssets.Folder, assets);
            string file = Path.Combine(assets, "Models", "Grunt.json");
            // Misspells every "Sphere" in the file. Grunt needs at least one sphere for this to
            // work: without one the text stays the same, nothing is thrown and the test fails.
            File.WriteAllText(file, File.ReadAllText(file).Replace("\"Sphere\"", "\"Spere\""));
            // The error has to come out of the constructor, before any frame is run.
            var error = Assert.Throws<ConfigException>(() => new GameHarness(o => o with { AssetsRoot = assets }));
            Assert.Equal("Models/Grunt.json", error.File);
            // Only the end of the path is checked, because the index in front depends on which
            // part of Grunt is the first sphere.
            Assert.EndsWith(".shape", error.Field);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders are made first, because File.Copy does not create missing ones.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // File.Copy without its overwrite argument throws if the target exists, so the destination
        // must not hold these files yet.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
