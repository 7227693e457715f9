/*
 * Copies the shipped assets to a temporary folder, breaks one file there and starts the game on
 * that copy, expecting a ConfigException that points at the fault. The table of cases gives the
 * file, the damage as a short text, and the field and problem the error must carry. Damage turns
 * that text into a file operation or a JSON edit, and Set walks a dotted path to the value to
 * replace. A separate test covers a deleted level, which is reported against the sequence that
 * refers to it. The shipped folder is only read, so cases can't spoil each other.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using AnvilRider.Game.Data;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Game.Data;

/// <summary>
/// One shipped content file damaged at a time, as a careless edit or a bad disk leaves it: the start
/// stops with a message naming the file and the field at fault, never with a stack trace or a
/// game that runs on half of its content.
/// </summary>
public sealed class DamagedContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each one damages its own fresh
    /// copy.
    /// </summary>
    private readonly string _assets = GameHarness.NewTempFolder();

    public DamagedContentTests()
    {
        // The directories are made first because File.Copy doesn't create missing ones. Swapping
        // the root prefix keeps each relative path, which the expected error file is compared
        // with.
        foreach (var dir in Directory.GetDirectories(ShippedAssets.Folder, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(ShippedAssets.Folder, _assets));
        foreach (var file in Directory.GetFiles(ShippedAssets.Folder, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(ShippedAssets.Folder, _assets));
    }

    public void Dispose()
    {
        // Runs after failed cases too. A file that is still held open must not turn a test's
        // result into a cleanup error, so the folder is then left behind.
        try { Directory.Delete(_assets, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// JsonNode.Parse rejects comments and trailing commas by default, and a content file that has
    /// them must still be readable here. They are gone once the edited tree is written back.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>How each case damages its file (a path below the assets folder).</summary>
    private static readonly Dictionary<string, Action<string>> Damages = new()
    {
        ["deleted"] = File.Delete,
        ["empty"] = path => File.WriteAllBytes(path, Array.Empty<byte>()),
        // A Latin-1 "é" where UTF-8 needs two bytes, inside a comment so the JSON would still parse.
        ["not UTF-8"] = path => File.WriteAllBytes(path, new byte[] { (byte)'/', (byte)'/', (byte)' ', 0xE9, (byte)'\n' }.Concat(File.ReadAllBytes(path)).ToArray()),
        ["cut off"] = path => File.WriteAllText(path, File.ReadAllText(path)[..(File.ReadAllText(path).Length / 2)]),
    };

    /// <summary>
    /// Each row becomes one test case. The first and third texts must match the error exactly,
    /// while the fourth need only occur in its problem text, so it may leave out the value, as in
    /// "must be 0 or more". The field "$" stands for the document as a whole, used where the file
    /// can't be read or parsed at all.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases() => new()
    {
        // file, damage ("field=json value", "-field", "field->newName" or a named damage), field in the message, part of the problem
        { "Config/GameConfigSO/GameConfig.json", "deleted", "$", "the file is missing" },
        { "Config/MaterialsSettings/MaterialsSettings.json", "deleted", "$", "the file is missing" },
        { "Config/TierUpgradeSO/TierUpgrade.json", "deleted", "$", "the file is missing" },
        { "Config/UnitConfigSO/Hero.json", "deleted", "$", "the file is missing" },
        { "Config/DialogConfigSO/SettingsDialog.json", "deleted", "$", "the file is missing" },
        { "Config/GameConfigSO/GameConfig.json", "empty", "$", "the file is empty" },
        { "Config/GameConfigSO/GameConfig.json", "not UTF-8", "$", "not UTF-8" },
        { "Models/Grunt.json", "not UTF-8", "$", "not UTF-8" },
        { "Config/CraftSettingsSO/CraftSettings.json", "cut off", "$", "line" },
        { "Config/GameConfigSO/GameConfig.json", "maxOfflineSeconds=-1", "maxOfflineSeconds", "must be 0 or more, not -1" },
        { "Config/GameConfigSO/GameConfig.json", "startCoins=-5", "startCoins", "must be 0 or more, not -5" },
        { "Config/GameConfigSO/GameConfig.json", "minOfflineMinutesThreshold=-3", "minOfflineMinutesThreshold", "must be 0 or more" },
        { "Config/GameConfigSO/GameConfig.json", "offlineMultiplier1Hour=-0.5", "offlineMultiplier1Hour", "must be 0 or more" },
        { "Config/GameConfigSO/GameConfig.json", "baseCritChancePercent=150", "baseCritChancePercent", "must be between 0 and 100, not 150" },
        { "Config/GameConfigSO/GameConfig.json", "startCoins=\"lots\"", "startCoins", "wrong type" },
        { "Config/SellCoinsFormulaSO/SellCoinsFormula.json", "baseSellValue=-100", "baseSellValue", "must be 0 or more" },
        { "Config/TierUpgradeSO/TierUpgrade.json", "levelConfigs[1].upgradeDurationSeconds=-60", "levelConfigs[1].upgradeDurationSeconds", "must be 0 or more, not -60" },
        { "Config/TierUpgradeSO/TierUpgrade.json", "levelConfigs[2].tierChances[1].chancePercent=-5", "levelConfigs[2].tierChances[1].chancePercent", "must be 0 or more, not -5" },
        { "Config/TierUpgradeSO/TierUpgrade.json", "levelConfigs[0].tierChances[0].chancePercent=-1", "levelConfigs[0].tierChances[0].chancePercent", "must be 0 or more, not -1" },
        { "Config/TierUpgradeSO/TierUpgrade.json", "levelConfigs[1].upgradeCost=-10", "levelConfigs[1].upgradeCost", "must cost more than 0" },
        { "Config/ItemDatabaseSO/ItemDatabase.json", "generator.minLevel=0", "generator.minLevel", "must be 1 or more, not 0" },
        { "Config/ItemDatabaseSO/ItemDatabase.json", "generator.tierMultiplier=0", "generator.tierMultiplier", "must be above 0, not 0" },
        { "Config/ItemDatabaseSO/ItemDatabase.json", "generator.slots[3].tierMultiplier=-1.35", "generator.slots[3].tierMultiplier", "must be above 0, not -1.35" },
        { "Config/ItemDatabaseSO/ItemDatabase.json", "generator.slots[1].minStatValue=-10", "generator.slots[1].minStatValue", "must be 0 or more, not -10" },
        { "Config/ItemDatabaseSO/ItemDatabase.json", "generator.slots[5].additionalStats[0].tierMultiplier=0", "generator.slots[5].additionalStats[0].tierMultiplier", "must be above 0, not 0" },
        { "Config/MountDatabaseSO/MountDatabase.json", "mounts=[]", "mounts", "the mount 'Dino' that every game starts on is missing" },
        { "Config/UnitConfigSO/Grunt.json", "hp=-1", "hp", "must be above 0, not -1" },
        { "Config/UnitConfigSO/Grunt.json", "priceCount=-3", "priceCount", "must be 0 or more, not -3" },
        { "Config/UnitConfigSO/Dino.json", "colliderRadius=1e30", "colliderRadius", "must be above 0 and at most 50, not 1E+30" },
        { "Config/UnitConfigSO/Dino.json", "colliderRadius=0", "colliderRadius", "must be above 0 and at most 50, not 0" },
        { "Config/ProjectileConfigSO/Arrow.json", "speed=0", "speed", "must be above 0, not 0" },
        { "Config/ProjectileConfigSO/Arrow.json", "lifetime=-1.5", "lifetime", "must be above 0, not -1.5" },
        { "Config/ProjectileConfigSO/Bomb.json", "explosionRadius=-2", "explosionRadius", "must be 0 or more, not -2" },
        { "Config/ProjectileConfigSO/Bomb.json", "initialPoolSize=-4", "initialPoolSize", "must be 0 or more, not -4" },
        { "Config/WeaponConfigSO/HeroBow.json", "baseStats.cooldown=-0.5", "baseStats.cooldown", "must be 0 or more, not -0.5" },
        { "Config/WeaponConfigSO/BatFangs.json", "baseStats.damage=-3", "baseStats.damage", "must be 0 or more, not -3" },
        { "Config/WeaponConfigSO/BatFangs.json", "baseStats.attackRange=-1", "baseStats.attackRange", "must be 0 or more, not -1" },
        { "Config/WeaponConfigSO/BatFangs.json", "initialPoolSize=-1", "initialPoolSize", "must be 0 or more, not -1" },
        { "Config/ParticleConfigSO/HitBite.json", "lifetime=0", "lifetime", "must be above 0, not 0" },
        { "Config/ParticleConfigSO/HitBite.json", "initialPoolSize=-6", "initialPoolSize", "must be 0 or more, not -6" },
        { "Config/MaterialsSettings/MaterialsSettings.json", "levelSettings[0].groundSaturation=-1", "levelSettings[0].groundSaturation", "must be 0 or more, not -1" },
        { "Config/MaterialsSettings/MaterialsSettings.json", "levelSettings[1].unitsContrast=-0.5", "levelSettings[1].unitsContrast", "must be 0 or more, not -0.5" },
        { "Config/MaterialsSettings/MaterialsSettings.json", "levelSettings[2].envBrightness=3", "levelSettings[2].envBrightness", "must be between -1 and 1, not 3" },
        { "Config/DialogConfigSO/SettingsDialog.json", "autoHideDelay=-2", "autoHideDelay", "must be 0 or more, not -2" },
        { "Config/TutorialHandPathsSO/TutorialHandPaths.json", "moveDuration=0", "moveDuration", "must be above 0, not 0" },
        { "Config/TutorialHandPathsSO/TutorialHandPaths.json", "restartDelay=-0.3", "restartDelay", "must be 0 or more, not -0.3" },
        { "Config/PoolConfigSO/DamageText.json", "initialSize=-1", "initialSize", "must be 0 or more, not -1" },
        { "Config/CraftSettingsSO/CraftSettings.json", "maxLevelDelta=-1", "maxLevelDelta", "must be 0 or more, not -1" },
        { "Config/CraftSettingsSO/CraftSettings.json", "craftToItemLevelMultiplier=-0.6", "craftToItemLevelMultiplier", "must be 0 or more, not -0.6" },
        { "Config/LevelConfigSO/Level01.json", "-waves", "waves", "the field is missing" },
        { "Config/LevelConfigSO/Level01.json", "waves->unused", "waves", "unknown field 'unused'" },
        { "Config/LevelConfigSO/Level01.json", "waves=[]", "waves", "at least one wave" },
        { "Config/LevelConfigSO/Level01.json", "waves[0].enemies[0].count=-2", "waves[0].enemies[0].count", "must be 0 or more, not -2" },
        { "Config/LevelSequenceConfigSO/LevelSequence.json", "-levels", "levels", "the field is missing" },
    };

    /// <summary>
    /// The damage must be done before the harness is built, since its constructor is what loads the
    /// content and is expected to throw.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_content_file_stops_the_start_naming_the_file_and_the_field_at_fault(string file, string damage, string field, string problem)
    {
        Damage(Path.Combine(_assets, file), damage);

        // Assert.Throws accepts this exact exception type only, so a raw JSON or IO exception
        // escaping from the loader fails the case. No harness comes out of the throwing
        // constructor, so there is none to dispose.
        var error = Assert.Throws<ConfigException>(() => new GameHarness(o => o with { AssetsRoot = _assets }));

        Assert.Equal(file, error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Problem);
        // Pins the wording of the prefix as well, so a change to the message format has to be made
        // here too.
        Assert.StartsWith($"Configuration error in {file}, field '{field}': ", error.Message);
    }

    /// <summary>
    /// Differs from the "deleted" cases above: a level is looked up by name from the sequence, so
    /// the error carries the file and index of the reference, not the path of the deleted file.
    /// </summary>
    [Fact]
    public void A_deleted_level_is_named_where_the_sequence_lists_it()
    {
        File.Delete(Path.Combine(_assets, "Config/LevelConfigSO/Level01.json"));

        var error = Assert.Throws<ConfigException>(() => new GameHarness(o => o with { AssetsRoot = _assets }));

        Assert.Equal("Config/LevelSequenceConfigSO/LevelSequence.json", error.File);
        Assert.Equal("levels[0]", error.Field);
        // The name in the message is the file name without its extension.
        Assert.Contains("no LevelConfigSO is named 'Level01'", error.Problem);
    }

    /// <summary>
    /// Applies one damage text to one file. The forms are tried in order: a named damage, "-field",
    /// "from-&gt;to", then "path=json". A text that fits none of them has no '=' to cut at and
    /// throws, so a mistyped case fails loudly.
    /// </summary>
    private static void Damage(string path, string damage)
    {
        // Named damages come first and work on the raw file, because their results need not be
        // JSON that could be written back from a tree.
        if (Damages.TryGetValue(damage, out var named))
        {
            named(path);
            return;
        }
        var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: Lenient)!;
        // Only a leading minus means removal: "-waves" removes "waves", while "hp=-1" goes on to
        // the last branch. Removal and renaming reach top-level fields only.
        if (damage.StartsWith('-'))
        {
            root.AsObject().Remove(damage[1..]);
        }
        else if (damage.Split("->") is [var from, var to])
        {
            // A JsonNode can have just one parent, so the value must be taken out under its old
            // name before it is attached under the new one; the other order throws.
            var value = root[from]!;
            root.AsObject().Remove(from);
            root[to] = value;
        }
        else
        {
            // Cuts at the first '=', so "hp=-1" gives the path "hp" and the value "-1". The value
            // is parsed as JSON, which is why a string needs its own quotes, as in
            // startCoins="lots", and "[]" gives an empty array.
            var (target, value) = (damage[..damage.IndexOf('=')], damage[(damage.IndexOf('=') + 1)..]);
            Set(root, target, JsonNode.Parse(value));
        }
        // Writes plain UTF-8 JSON, so the edited field is the only fault left in the file.
        File.WriteAllText(path, root.ToJsonString());
    }

    /// <summary>Sets a value at a path such as "levelConfigs[1].upgradeCost".</summary>
    private static void Set(JsonNode root, string path, JsonNode? value)
    {
        // Walks down one dotted part at a time and assigns at the last one. For
        // "levelConfigs[1].upgradeCost" it goes to levelConfigs, then to element 1, then sets
        // upgradeCost there. A missing step on the way ends in an exception, but a missing last
        // field is added.
        var node = root;
        var parts = path.Split('.');
        for (int i = 0; i < parts.Length; i++)
        {
            string part = parts[i];
            int bracket = part.IndexOf('[');
            string name = bracket < 0 ? part : part[..bracket];
            bool last = i == parts.Length - 1;
            if (bracket < 0)
            {
                // A part without brackets is either the target itself or an object to step into.
                if (last) node[name] = value;
                else node = node[name]!;
                continue;
            }
            node = node[name]!;
            // Trimming the outer brackets and splitting on the inner ones handles one index or
            // several: "[1]" gives 1, and "[0][2]" gives 0 and 2.
            var indices = part[bracket..].Trim('[', ']').Split("][").Select(int.Parse).ToArray();
            for (int k = 0; k < indices.Length; k++)
            {
                // The assignment waits for the last index of the last part; earlier indices only
                // step down. The element must already exist, because setting past the end of a
                // JSON array throws.
                if (last && k == indices.Length - 1) node[indices[k]] = value;
                else node = node[indices[k]]!;
            }
        }
    }
}
