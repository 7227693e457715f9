using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace AnvilRider.Game.Data;

/// <summary>
/// Reads every configuration asset from <c>Config/&lt;TypeName&gt;/&lt;Key&gt;.json</c> under the
/// assets folder, resolves the keys they name, and lets each asset validate itself. Anything
/// wrong stops the load with a <see cref="ConfigException"/> naming the file and field, so the
/// game never runs on half-read tuning.
/// </summary>
public sealed class AssetCatalog
{
    public const string CONFIG_FOLDER = "Config";

    private static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>
    /// The type in the key is the concrete one, so two types may use the same key without a clash.
    /// </summary>
    private readonly Dictionary<(Type, string), ConfigAsset> _assets = new();
    /// <summary>
    /// Compares by reference, so an asset type that defines its own equality cannot share an entry
    /// with another asset.
    /// </summary>
    private readonly Dictionary<ConfigAsset, string> _files = new(ReferenceEqualityComparer.Instance);
    // Whether a field may be null is read from its declaration: `T?` may be left out, `T` may not.
    private readonly NullabilityInfoContext _nullability = new();

    /// <summary>Checks template names; null accepts any.</summary>
    public Func<string, bool>? TemplateExists { get; init; }

    /// <summary>Checks sprite ids; null accepts any.</summary>
    public Func<string, bool>? SpriteExists { get; init; }

    /// <summary>
    /// This is the same instance the loader uses, and the serializer locks it against changes once
    /// it has been used.
    /// </summary>
    public static JsonSerializerOptions JsonOptions => Options;

    private static JsonSerializerOptions CreateOptions()
    {
        // Unknown members are refused because a misspelt field would otherwise leave its default
        // in force unnoticed.
        var options = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            // A key written twice would silently keep only its last value.
            AllowDuplicateProperties = false,
            IncludeFields = false,
        };
        // Enums are read by name only: "Tier3" is accepted, the number 3 is not.
        options.Converters.Add(new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: false));
        return options;
    }

    /// <summary>The asset types of the game, found by name.</summary>
    public static IReadOnlyDictionary<string, Type> KnownTypes { get; } = typeof(ConfigAsset).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(ConfigAsset)) && !t.IsAbstract)
        .ToDictionary(t => t.Name, StringComparer.Ordinal);

    /// <summary>Loads every asset below <paramref name="assetsRoot"/>/Config.</summary>
    public void LoadFolder(string assetsRoot)
    {
        var configRoot = Path.Combine(assetsRoot, CONFIG_FOLDER);
        if (!Directory.Exists(configRoot))
            throw new ConfigException(CONFIG_FOLDER, "-", $"the configuration folder is missing (looked in {configRoot}).");

        var files = new List<(Type Type, string Key, string Path, string Relative)>();
        foreach (var typeDir in Directory.GetDirectories(configRoot).OrderBy(d => d, StringComparer.Ordinal))
        {
            var typeName = Path.GetFileName(typeDir);
            if (!KnownTypes.TryGetValue(typeName, out var type))
                throw new ConfigException($"{CONFIG_FOLDER}/{typeName}", "-", $"no configuration type is named '{typeName}'.");
            foreach (var file in Directory.GetFiles(typeDir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
                files.Add((type, Path.GetFileNameWithoutExtension(file), file, $"{CONFIG_FOLDER}/{typeName}/{Path.GetFileName(file)}"));
        }

        // Reading and parsing a file touches nothing shared, so the files are parsed side by side
        // (most of the start-up's reading is the serializer getting to know each type). Everything
        // after, keys, references and checks, runs in file order as before; of several broken
        // files the first in that order is the one reported.
        var parsed = new ConfigAsset?[files.Count];
        var failed = new Exception?[files.Count];
        Parallel.For(0, files.Count, i =>
        {
            var (type, _, path, relative) = files[i];
            try { parsed[i] = Parse(type, ReadText(path, relative), relative); }
            catch (Exception e) { failed[i] = e; }
        });
        var loaded = new List<ConfigAsset>(files.Count);
        for (int i = 0; i < files.Count; i++)
        {
            if (failed[i] is { } e) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
            loaded.Add(Register(files[i].Type, files[i].Key, parsed[i]!, files[i].Relative));
        }
        Finish(loaded);
    }

    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>A file's text, read as strict UTF-8: a damaged byte must not turn into a silent replacement character.</summary>
    public static string ReadText(string file, string relative)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigException(relative, "$", $"the file cannot be read ({e.Message}).", e);
        }
        int start = bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }) ? 3 : 0;
        try
        {
            return StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (System.Text.DecoderFallbackException e)
        {
            string at = e.Index >= 0 ? $" (byte {e.Index + start})" : "";
            throw new ConfigException(relative, "$", $"the file is not UTF-8 text{at}; save it as UTF-8.", e);
        }
    }

    /// <summary>Stops the start when an asset the game cannot do without is not loaded, naming the file it comes from.</summary>
    public void Require(Type type, string key)
    {
        if (!_assets.ContainsKey((type, key)))
            throw new ConfigException($"{CONFIG_FOLDER}/{type.Name}/{key}.json", "$", "the file is missing; the game cannot start without it.");
    }

    /// <summary>Loads assets from texts given as (type name, key, json); for tests and tools.</summary>
    public void LoadTexts(IEnumerable<(string TypeName, string Key, string Json)> sources)
    {
        var loaded = new List<ConfigAsset>();
        foreach (var (typeName, key, json) in sources)
        {
            // Only a label for error messages; no file is opened here.
            var relative = $"{CONFIG_FOLDER}/{typeName}/{key}.json";
            if (!KnownTypes.TryGetValue(typeName, out var type))
                throw new ConfigException(relative, "-", $"no configuration type is named '{typeName}'.");
            loaded.Add(LoadText(type, key, json, relative));
        }
        Finish(loaded);
    }

    private ConfigAsset LoadText(Type type, string key, string json, string relative) => Register(type, key, Parse(type, json, relative), relative);

    /// <summary>One file's asset, not yet known to the catalog; safe to run for several files at once.</summary>
    private static ConfigAsset Parse(Type type, string json, string relative)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new ConfigException(relative, "$", "the file is empty; it must hold one JSON object.");
        try
        {
            return (ConfigAsset?)JsonSerializer.Deserialize(json, type, Options)
                ?? throw new ConfigException(relative, "$", "the file holds null instead of an object.");
        }
        catch (JsonException e)
        {
            if (MissingInPlaceOfUnknown(type, json, e) is { } missing)
                throw new ConfigException(relative, missing.Field, missing.Problem, e);
            throw new ConfigException(relative, FieldOf(e), Describe(e), e);
        }
    }

    private ConfigAsset Register(Type type, string key, ConfigAsset asset, string relative)
    {
        asset.AssetKey = key;
        if (!_assets.TryAdd((type, key), asset))
            throw new ConfigException(relative, "-", $"a {type.Name} named '{key}' is already loaded.");
        _files[asset] = relative;
        return asset;
    }

    private void Finish(List<ConfigAsset> loaded)
    {
        foreach (var asset in loaded) ResolveReferences(asset, asset, "$", _files[asset]);
        // Assets may add generated assets while they finish; those are resolved as they are added.
        foreach (var asset in loaded)
        {
            try
            {
                asset.OnLoaded(new AssetLoadContext(this, _files[asset]));
            }
            catch (Exception e) when (e is not ConfigException)
            {
                // A check that trips over the file's content is still the file's fault, not a crash.
                throw new ConfigException(_files[asset], "$", $"the file's content could not be checked ({e.GetType().Name}: {e.Message}).", e);
            }
        }
    }

    /// <summary>
    /// Registers under the run-time type and links at once, so whatever the asset refers to must
    /// already be registered. OnLoaded is not called for it here, and the file argument is what
    /// errors will blame.
    /// </summary>
    internal void AddGenerated(ConfigAsset asset, string key, string file)
    {
        asset.AssetKey = key;
        if (!_assets.TryAdd((asset.GetType(), key), asset))
            throw new ConfigException(file, "-", $"a {asset.GetType().Name} named '{key}' is already loaded.");
        _files[asset] = file;
        ResolveReferences(asset, asset, "$", file);
    }

    public T Get<T>(string key) where T : ConfigAsset =>
        TryGet<T>(key) ?? throw new KeyNotFoundException($"No {typeof(T).Name} named '{key}' is loaded.");

    /// <summary>
    /// Matches the exact type only: asking for a base type does not find an asset of a derived one,
    /// unlike All.
    /// </summary>
    public T? TryGet<T>(string key) where T : ConfigAsset =>
        _assets.TryGetValue((typeof(T), key), out var asset) ? (T)asset : null;

    /// <summary>Whether an asset of that type and key is loaded.</summary>
    public bool Contains(Type type, string key) => _assets.ContainsKey((type, key));

    /// <summary>
    /// Includes derived types and reads the live table lazily, in no promised order. Copy the
    /// result before adding assets inside a loop over it, since an addition invalidates the
    /// enumeration.
    /// </summary>
    public IEnumerable<T> All<T>() where T : ConfigAsset => _assets.Values.OfType<T>();

    /// <summary>An authored field of a content type as the walk needs it: looked up once a type, not once a value.</summary>
    private readonly record struct WalkedField(PropertyInfo Property, string Name, NullabilityInfo? Nullability);

    private readonly Dictionary<Type, WalkedField[]> _walkedFields = new();
    private readonly Dictionary<Type, MethodInfo> _resolveMethods = new();

    private WalkedField[] FieldsOf(Type type)
    {
        if (_walkedFields.TryGetValue(type, out var known)) return known;
        var fields = new List<WalkedField>();
        foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (property.GetIndexParameters().Length > 0 || property.GetCustomAttribute<JsonIgnoreAttribute>() != null) continue;
            // Authored fields have (init) setters; computed accessors are not walked.
            if (!property.CanRead || property.SetMethod == null) continue;
            // The name the file uses: an explicit JSON name when the property has one.
            var name = property.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? Camel(property.Name);
            fields.Add(new WalkedField(property, name, property.PropertyType.IsValueType ? null : _nullability.Create(property)));
        }
        known = fields.ToArray();
        _walkedFields[type] = known;
        return known;
    }

    private void ResolveReferences(ConfigAsset owner, object node, string path, string file)
    {
        foreach (var (property, name, nullability) in FieldsOf(node.GetType()))
        {
            var value = property.GetValue(node);
            var fieldPath = path == "$" ? name : $"{path}.{name}";
            if (value == null)
            {
                // A null where the code expects a value would only fail later, far from the file.
                if (nullability?.WriteState == NullabilityState.NotNull)
                    throw new ConfigException(file, fieldPath, "the value is null or missing; this field needs one.");
                continue;
            }
            ResolveValue(owner, value, fieldPath, file, nullability);
        }
    }

    /// <summary>
    /// The order of the cases matters: key references are taken before any walk, and strings before
    /// sequences, because a string is itself a sequence of characters.
    /// </summary>
    private void ResolveValue(ConfigAsset owner, object value, string path, string file, NullabilityInfo? nullability = null)
    {
        switch (value)
        {
            case IKeyReference reference:
                CheckReference(reference, path, file);
                return;
            case string:
                return;
            case ConfigAsset nested when !ReferenceEquals(nested, owner):
                return; // an asset held by code is resolved on its own
            case IEnumerable sequence:
                // Arrays expose their element type directly, and generics with one argument, such
                // as lists, through that argument. A dictionary has two, so element stays null and
                // no entry is required.
                var element = nullability?.ElementType
                    ?? (nullability?.GenericTypeArguments.Length == 1 ? nullability.GenericTypeArguments[0] : null);
                bool entriesRequired = element != null && !element.Type.IsValueType && element.ReadState == NullabilityState.NotNull;
                int index = 0;
                foreach (var item in sequence)
                {
                    if (item != null) ResolveValue(owner, item, $"{path}[{index}]", file, element);
                    else if (entriesRequired) throw new ConfigException(file, $"{path}[{index}]", "an entry is empty (null); every entry needs a value.");
                    // Counts null entries as well, so the index in a message matches the position
                    // in the file.
                    index++;
                }
                return;
        }
        var type = value.GetType();
        // Enums must stop here: those of the game would pass the namespace test below and be
        // walked like objects.
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal)) return;
        // Only the game's own types are walked; framework types, including the key-value pairs a
        // dictionary yields, end the walk.
        if (type.Namespace?.StartsWith("AnvilRider.Game", StringComparison.Ordinal) == true)
            ResolveReferences(owner, value, path, file);
    }

    private void CheckReference(IKeyReference reference, string path, string file)
    {
        switch (reference)
        {
            case TemplateRef t:
                if (TemplateExists != null && !TemplateExists(t.Key))
                    throw new ConfigException(file, path, $"no template object is named '{t.Key}'.");
                return;
            case SpriteRef s:
                if (SpriteExists != null && !SpriteExists(s.Key))
                    throw new ConfigException(file, path, $"no sprite has the id '{s.Key}'.");
                return;
        }
        var refType = reference.GetType();
        var targetType = refType.GetGenericArguments()[0];
        if (!_assets.TryGetValue((targetType, reference.Key), out var target))
            throw new ConfigException(file, path, $"no {targetType.Name} is named '{reference.Key}'.");
        if (!_resolveMethods.TryGetValue(refType, out var resolve))
        {
            resolve = refType.GetMethod("Resolve", BindingFlags.Instance | BindingFlags.NonPublic)!;
            _resolveMethods[refType] = resolve;
        }
        resolve.Invoke(reference, new object[] { target });
    }

    /// <summary>
    /// Uses the same policy as the serializer options, so error paths spell fields as the JSON
    /// does.
    /// </summary>
    private static string Camel(string name) => JsonNamingPolicy.CamelCase.ConvertName(name);

    /// <summary>
    /// An unknown top-level field while a required field of the asset is absent is most likely that
    /// field misspelt or renamed: the absent one is the field at fault.
    /// </summary>
    private static (string Field, string Problem)? MissingInPlaceOfUnknown(Type type, string json, JsonException e)
    {
        if (UnmappedField(e) is not { } unknown || (e.Path is { } at && at != "$" && at != "$." + unknown)) return null;
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object) return null;
            var present = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject()) present.Add(property.Name);
            foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                // Only a field the asset cannot do without: an optional one may well be left out.
                if (property.SetMethod == null || property.GetCustomAttribute<JsonRequiredAttribute>() == null) continue;
                var name = property.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? Camel(property.Name);
                if (!present.Contains(name))
                    return (name, $"the field is missing, and the file has the unknown field '{unknown}' (misspelt or renamed?).");
            }
        }
        catch (JsonException)
        {
        }
        return null;
    }

    private static string FieldOf(JsonException e)
    {
        if (MissingRequired(e) is { } missing) return missing;
        var path = e.Path;
        if (string.IsNullOrEmpty(path) || path == "$") return UnmappedField(e) ?? "$";
        return path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path;
    }

    /// <summary>
    /// Depends on the serializer's English wording; with any other text it returns null and FieldOf
    /// falls back to "$".
    /// </summary>
    private static string? UnmappedField(JsonException e)
    {
        // "The JSON property 'x' could not be mapped to any .NET member contained in type ..."
        const string marker = "The JSON property '";
        var message = e.Message;
        int start = message.IndexOf(marker, StringComparison.Ordinal);
        if (start < 0) return null;
        start += marker.Length;
        int end = message.IndexOf('\'', start);
        // A missing closing quote gives end = -1 and an empty name gives end = start; both count
        // as not found.
        return end > start ? message[start..end] : null;
    }

    // "JSON deserialization for type 'X' was missing required properties including: 'waves'."
    private static string? MissingRequired(JsonException e)
    {
        const string marker = "missing required properties including: '";
        int start = e.Message.IndexOf(marker, StringComparison.Ordinal);
        if (start < 0) return null;
        start += marker.Length;
        int end = e.Message.IndexOf('\'', start);
        if (end <= start) return null;
        string name = e.Message[start..end];
        var path = e.Path;
        return string.IsNullOrEmpty(path) || path == "$" ? name : $"{(path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path)}.{name}";
    }

    private static string Describe(JsonException e)
    {
        if (MissingRequired(e) != null) return "the field is missing; the file needs it.";
        var message = e.Message;
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        if (message.Contains("could not be mapped to any .NET member", StringComparison.Ordinal))
            message = "this field is not known (misspelt, or not a field of this asset).";
        else if (message.StartsWith("The JSON value could not be converted to ", StringComparison.Ordinal))
            message = $"the value has the wrong type or is not a known name (expected {FriendlyType(message["The JSON value could not be converted to ".Length..].TrimEnd('.'))}).";
        return e.LineNumber is { } line ? $"{message} (line {line + 1})" : message;
    }

    /// <summary>
    /// Turns a type name into words for whoever edits the file: "AnvilRider.Game.Items.ItemTier"
    /// becomes "one of the names of ItemTier". Names that fit no case come back unchanged.
    /// </summary>
    private static string FriendlyType(string clrName) => clrName switch
    {
        "System.Int32" => "a whole number",
        "System.Int64" => "a whole number",
        "System.Single" or "System.Double" => "a number",
        "System.Boolean" => "true or false",
        "System.String" => "a text",
        _ when clrName.StartsWith("AnvilRider.", StringComparison.Ordinal) => $"one of the names of {clrName[(clrName.LastIndexOf('.') + 1)..]}",
        _ => clrName,
    };
}
