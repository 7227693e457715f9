using System.Text.Json;
using System.Text.Json.Serialization;

namespace AnvilRider.Game.Data;

/// <summary>Something an asset field can name by key and that is checked when assets load.</summary>
internal interface IKeyReference
{
    string Key { get; }
}

/// <summary>A field that points at another configuration asset, written in the file as the asset's key.</summary>
[JsonConverter(typeof(AssetRefConverterFactory))]
public sealed class AssetRef<T> : IKeyReference where T : ConfigAsset
{
    private T? _value;

    public AssetRef(string key) => Key = key;

    /// <summary>A reference made by code to an asset it already holds.</summary>
    public AssetRef(T value)
    {
        Key = value.AssetKey;
        _value = value;
    }

    public string Key { get; }

    public bool IsResolved => _value != null;

    public T Value => _value ?? throw new InvalidOperationException($"Asset reference '{Key}' to {typeof(T).Name} was never resolved.");

    internal void Resolve(T value) => _value = value;

    public static implicit operator T?(AssetRef<T>? reference) => reference?._value;

    public override string ToString() => Key;
}

/// <summary>A template object named by key; checked against the registered templates at load.</summary>
[JsonConverter(typeof(TemplateRefConverter))]
public sealed record TemplateRef(string Key) : IKeyReference;

/// <summary>A picture named by its procedural sprite id; checked against the sprite library at load.</summary>
[JsonConverter(typeof(SpriteRefConverter))]
public sealed record SpriteRef(string Key) : IKeyReference;

internal sealed class AssetRefConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(AssetRef<>);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(AssetRefConverter<>).MakeGenericType(typeToConvert.GetGenericArguments()[0]))!;
}

internal sealed class AssetRefConverter<T> : JsonConverter<AssetRef<T>> where T : ConfigAsset
{
    public override AssetRef<T>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        KeyReader.ReadKey(ref reader, typeof(T).Name) is { } key ? new AssetRef<T>(key) : null;

    public override void Write(Utf8JsonWriter writer, AssetRef<T> value, JsonSerializerOptions options) => writer.WriteStringValue(value.Key);
}

internal sealed class TemplateRefConverter : JsonConverter<TemplateRef>
{
    public override TemplateRef? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        KeyReader.ReadKey(ref reader, "a template name") is { } key ? new TemplateRef(key) : null;

    public override void Write(Utf8JsonWriter writer, TemplateRef value, JsonSerializerOptions options) => writer.WriteStringValue(value.Key);
}

internal sealed class SpriteRefConverter : JsonConverter<SpriteRef>
{
    public override SpriteRef? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        KeyReader.ReadKey(ref reader, "a sprite id") is { } key ? new SpriteRef(key) : null;

    public override void Write(Utf8JsonWriter writer, SpriteRef value, JsonSerializerOptions options) => writer.WriteStringValue(value.Key);
}

internal static class KeyReader
{
    public static string? ReadKey(ref Utf8JsonReader reader, string what)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException($"expected the key of {what} as a string.");
        var key = reader.GetString();
        return string.IsNullOrEmpty(key) ? null : key;
    }
}
