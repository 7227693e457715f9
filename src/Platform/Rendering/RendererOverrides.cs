using System.Numerics;

namespace AnvilRider.Platform.Rendering;

/// <summary>
/// Values that one renderer draws with on top of its material, without making a material of its
/// own (a scrolled layer's "_Offset"). Read a renderer's into a block, change it, write it back.
/// </summary>
public sealed class RendererOverrides
{
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);

    public bool IsEmpty => _vectors.Count == 0;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);

    /// <summary>The named vector, or zero when it was never set.</summary>
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void Clear() => _vectors.Clear();

    /// <summary>Makes <paramref name="target"/> hold exactly this block's values.</summary>
    public void CopyTo(RendererOverrides target)
    {
        if (ReferenceEquals(target, this)) return;
        target._vectors.Clear();
        foreach (var pair in _vectors) target._vectors[pair.Key] = pair.Value;
    }
}
