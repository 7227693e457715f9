using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Models;

/// <summary>The root of a built model: finds its named parts (animation and gear hang on them).</summary>
public sealed class ModelRig : Behaviour
{
    private readonly Dictionary<string, Transform> _parts = new(StringComparer.Ordinal);

    public string ModelKey { get; internal set; } = "";

    /// <summary>The part of that name, or null.</summary>
    public Transform? Part(string name) => _parts.TryGetValue(name, out var t) ? t : null;

    public bool HasPart(string name) => _parts.ContainsKey(name);

    public IEnumerable<string> PartNames => _parts.Keys;

    internal void Add(string name, Transform part) => _parts[name] = part;
}
