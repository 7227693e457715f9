/*
 * Turns JSON texts into model definitions kept by key, and lets none be looked up before it has
 * passed validation. LoadFolder makes a (key, text) pair of each file and hands them to LoadTexts,
 * which deserializes each one, runs a new ModelValidator on it and only then stores it. FieldOf
 * and Describe reword JSON errors into the ConfigException form that the validator's Fail also
 * throws, so the first problem of either kind ends the load and no catalog is returned.
 * ModelBuilder relies on these rules: with one loosened, it would meet a null part or quietly use
 * a fallback.
 */
using System.Text.Json;
using AnvilRider.Game.Data;
using AnvilRider.Game.Items;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Models;

/// <summary>
/// Every model of the game, read from <c>Models/&lt;key&gt;.json</c> under the assets folder and
/// checked whole at start-up: a wrong file stops the start with a message naming file and field,
/// the same way as the configuration assets.
/// </summary>
public sealed class ModelCatalog
{
    public const string MODELS_FOLDER = "Models";

    /// <summary>
    /// Filled only by LoadTexts. Keys compare ordinally, so a lookup must match the file name's
    /// case exactly.
    /// </summary>
    private readonly Dictionary<string, ModelDefinition> _models = new(StringComparer.Ordinal);

    public IEnumerable<string> Keys => _models.Keys;

    public int Count => _models.Count;

    public bool Contains(string key) => _models.ContainsKey(key);

    public ModelDefinition Get(string key) =>
        _models.TryGetValue(key, out var model) ? model : throw new KeyNotFoundException($"No model is named '{key}'.");

    /// <summary>
    /// On false the out value is null in spite of its non-nullable type, so test the result before
    /// using the model.
    /// </summary>
    public bool TryGet(string key, out ModelDefinition model) => _models.TryGetValue(key, out model!);

    /// <summary>Reads every model below <paramref name="assetsRoot"/>/Models.</summary>
    public static ModelCatalog LoadFolder(string assetsRoot)
    {
        var folder = Path.Combine(assetsRoot, MODELS_FOLDER);
        if (!Directory.Exists(folder))
            throw new ConfigException(MODELS_FOLDER, "-", $"the models folder is missing (looked in {folder}).");
        // Only files directly in the folder are taken, not those in subfolders. The ordinal sort
        // makes the same file fail first on every machine when several are wrong. Select is lazy,
        // so each text is read as LoadTexts reaches it.
        var sources = Directory.GetFiles(folder, "*.json")
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => (Path.GetFileNameWithoutExtension(f), AssetCatalog.ReadText(f, $"{MODELS_FOLDER}/{Path.GetFileName(f)}")));
        return LoadTexts(sources);
    }

    /// <summary>Reads models from (key, json) texts; for tests and tools.</summary>
    public static ModelCatalog LoadTexts(IEnumerable<(string Key, string Json)> sources)
    {
        var catalog = new ModelCatalog();
        foreach (var (key, json) in sources)
        {
            var file = $"{MODELS_FOLDER}/{key}.json";
            ModelDefinition model;
            try
            {
                model = JsonSerializer.Deserialize<ModelDefinition>(json, AssetCatalog.JsonOptions)
                    ?? throw new ConfigException(file, "$", "the file holds null instead of an object.");
            }
            catch (JsonException e)
            {
                throw new ConfigException(file, FieldOf(e), Describe(e), e);
            }
            // Check throws on a bad model, so it has to run before TryAdd.
            new ModelValidator(file).Check(model);
            if (!catalog._models.TryAdd(key, model))
                throw new ConfigException(file, "-", $"a model named '{key}' is already loaded.");
        }
        return catalog;
    }

    private static string FieldOf(JsonException e)
    {
        // The path is empty or just the root when the error is not tied to a nested value; the
        // field name is then taken from between the quotes in the message. A message starting "The
        // JSON property 'colour'" gives "colour", and one without that marker gives "$".
        var path = e.Path;
        if (string.IsNullOrEmpty(path) || path == "$")
        {
            const string marker = "The JSON property '";
            int start = e.Message.IndexOf(marker, StringComparison.Ordinal);
            if (start < 0) return "$";
            start += marker.Length;
            int end = e.Message.IndexOf('\'', start);
            return end > start ? e.Message[start..end] : "$";
        }
        // Dropping the root prefix gives the notation the validator uses: "$.parts[0].size"
        // becomes "parts[0].size".
        return path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path;
    }

    private static string Describe(JsonException e)
    {
        var message = e.Message;
        // The serializer appends path and position to its message; they are cut because the field
        // and line are reported separately.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        if (message.Contains("could not be mapped to any .NET member", StringComparison.Ordinal))
            message = "this field is not known (misspelt, or not a field of a model).";
        else if (message.StartsWith("The JSON value could not be converted to ", StringComparison.Ordinal))
            message = "the value has the wrong type or is not a known name.";
        return e.LineNumber is { } line ? $"{message} (line {line + 1})" : message;
    }
}

/// <summary>The rules a model file must keep; each failure names the field.</summary>
internal sealed class ModelValidator
{
    private readonly string _file;

    public ModelValidator(string file) => _file = file;

    public void Check(ModelDefinition model)
    {
        // Written as a negated comparison so that NaN fails too; "Scale <= 0" would let it
        // through.
        if (!(model.Scale > 0f)) Fail("scale", "must be above 0.");
        // The parts go first because base weapon, piece parents and weapon roles are all checked
        // against the names collected here.
        var names = CheckParts(model.Parts, "parts", allowTier: false, outer: null);
        if (names.Count == 0) Fail("parts", "a model needs at least one part.");

        if (model.BaseMeleeWeapon != null && !names.Contains(model.BaseMeleeWeapon))
            Fail("baseMeleeWeapon", $"no part is named '{model.BaseMeleeWeapon}'.");

        // The pattern covers both null and None, and it binds tighter than &&, so a model without
        // pieces needs no owner.
        if (model.Pieces.Count > 0 && model.Owner is null or ItemOwnerType.None)
            Fail("owner", "a model with pieces must name the owner whose items they show.");
        var seen = new HashSet<(ItemType, ItemVariant)>();
        for (int i = 0; i < model.Pieces.Count; i++)
        {
            var piece = model.Pieces[i];
            var path = $"pieces[{i}]";
            if (piece == null) Fail(path, "is empty.");
            // Fail has already thrown for a null piece; the "!" only tells the compiler so.
            if (piece!.Type == ItemType.None || piece.Type == ItemType.ShootWeapon)
                Fail($"{path}.type", "must be an item type worn as a piece (not None or ShootWeapon: weapons are their own models).");
            if (!seen.Add((piece.Type, piece.Variant)))
                Fail($"{path}.variant", $"{piece.Type} {piece.Variant} is listed twice.");
            if (!names.Contains(piece.Parent)) Fail($"{path}.parent", $"no part is named '{piece.Parent}'.");
            // Each piece gets its own name set, so two pieces may reuse a name, but none may
            // repeat a name of the model's main parts.
            if (CheckParts(piece.Parts, $"{path}.parts", allowTier: true, outer: names).Count == 0)
                Fail($"{path}.parts", "a piece needs at least one part.");
        }

        if (model.Weapon is { } weapon)
        {
            // The shoot point is required, while base and stretch may be absent. All three must be
            // main parts, since the rig does not register the parts of pieces.
            if (!names.Contains(weapon.ShootPoint)) Fail("weapon.shootPoint", $"no part is named '{weapon.ShootPoint}'.");
            if (weapon.Base != null && !names.Contains(weapon.Base)) Fail("weapon.base", $"no part is named '{weapon.Base}'.");
            if (weapon.Stretch != null && !names.Contains(weapon.Stretch)) Fail("weapon.stretch", $"no part is named '{weapon.Stretch}'.");
            if (weapon.BeamColor != null && !Color.TryParseHex(weapon.BeamColor, out _)) Fail("weapon.beamColor", NotAColor(weapon.BeamColor));
        }
    }

    private HashSet<string> CheckParts(IReadOnlyList<ModelPart> parts, string listPath, bool allowTier, HashSet<string>? outer)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var path = $"{listPath}[{i}]";
            if (part == null) Fail(path, "is empty.");
            if (string.IsNullOrWhiteSpace(part!.Name)) Fail($"{path}.name", "every part needs a name.");
            if (part.Name.Contains('/')) Fail($"{path}.name", "a part name cannot hold '/'.");
            if (!names.Add(part.Name) || outer?.Contains(part.Name) == true) Fail($"{path}.name", $"the name '{part.Name}' is used twice.");
            // Parents must come earlier because the builder creates parts in one pass and hangs a
            // part with an unknown parent on the root. This also rules out cycles. The part's own
            // name is already in the set by now, hence the separate test for it.
            if (part.Parent != null && (part.Parent == part.Name || !names.Contains(part.Parent)))
                Fail($"{path}.parent", $"no part named '{part.Parent}' comes before this one.");
            CheckVector(part.Size, $"{path}.size", 3, positive: true);
            CheckVector(part.Offset, $"{path}.offset", 3, positive: false);
            CheckVector(part.Rotation, $"{path}.rotation", 3, positive: false);

            bool hasColor = part.Color != null, hasTier = part.TierColor != null;
            if (part.Shape == ModelShape.Empty)
            {
                if (hasColor || hasTier || part.Pattern != null) Fail($"{path}.shape", "an Empty part has no colour or pattern.");
            }
            else
            {
                // Equal flags mean both were given or neither was.
                if (hasColor == hasTier) Fail($"{path}.color", "give exactly one of 'color' and 'tierColor'.");
                // The builder has no tier for main parts, so a tier colour there would end up as
                // its fallback colour.
                if (hasTier && !allowTier) Fail($"{path}.tierColor", "only equipment pieces take the tier's colour.");
                if (hasColor && !Color.TryParseHex(part.Color, out _)) Fail($"{path}.color", NotAColor(part.Color!));
            }
            if (part.Emission != null && !Color.TryParseHex(part.Emission, out _)) Fail($"{path}.emission", NotAColor(part.Emission));
            if (part.Pattern is { } pattern)
            {
                if (!Color.TryParseHex(pattern.Color, out _)) Fail($"{path}.pattern.color", NotAColor(pattern.Color));
                CheckVector(pattern.Scale, $"{path}.pattern.scale", 2, positive: true);
            }
            if (part.Scroll is float scroll && !float.IsFinite(scroll)) Fail($"{path}.scroll", "must be a number.");
        }
        return names;
    }

    private void CheckVector(IReadOnlyList<float>? values, string path, int length, bool positive)
    {
        // An absent vector is valid: the builder then uses one for size and pattern scale, and
        // zero for offset and rotation.
        if (values == null) return;
        // The builder would replace a list of the wrong length by its default without a word, so
        // it is refused here.
        if (values.Count != length) Fail(path, $"needs exactly {length} numbers, has {values.Count}.");
        for (int i = 0; i < values.Count; i++)
        {
            // Must stay apart from the sign test, as NaN <= 0 is false. With positive set, [1, 0,
            // 1] fails; as an offset it passes.
            if (!float.IsFinite(values[i])) Fail(path, "holds a number that is not finite.");
            if (positive && values[i] <= 0f) Fail(path, "every number must be above 0.");
        }
    }

    private static string NotAColor(string value) => $"'{value}' is not a colour of the form #RRGGBB or #RRGGBBAA.";

    /// <summary>
    /// Never returns normally, and the checks above count on that when they use a value straight
    /// after testing it.
    /// </summary>
    private void Fail(string field, string problem) => throw new ConfigException(_file, field, problem);
}
