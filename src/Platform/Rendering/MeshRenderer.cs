using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Rendering;

/// <summary>Draws a built-in shape with the object's transform, while enabled on an active object.</summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;

    /// <summary>
    /// The shape's size in the object's own space, before the transform: lets a model part keep an
    /// unscaled transform, so the parts hung below it are not stretched with it.
    /// </summary>
    public System.Numerics.Vector3 Size { get; set; } = System.Numerics.Vector3.One;

    /// <summary>This renderer's own material; assign one material to several renderers to share it.</summary>
    public Material Material { get; set; } = new();

    private readonly RendererOverrides _overrides = new();

    /// <summary>This renderer's own values over its material; read-only here, change them through <see cref="ReadOverrides"/> and <see cref="WriteOverrides"/>.</summary>
    public RendererOverrides Overrides => _overrides;

    /// <summary>Copies this renderer's overrides into <paramref name="block"/>.</summary>
    public void ReadOverrides(RendererOverrides block) => _overrides.CopyTo(block);

    /// <summary>Makes the renderer draw with exactly the values in <paramref name="block"/>.</summary>
    public void WriteOverrides(RendererOverrides block) => block.CopyTo(_overrides);

    /// <summary>Sets the shape and main colour in one go, for building models in code.</summary>
    public MeshRenderer Set(PrimitiveMesh mesh, Color color)
    {
        Mesh = mesh;
        Material.Color = color;
        return this;
    }
}
