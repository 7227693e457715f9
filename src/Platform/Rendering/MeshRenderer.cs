using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Rendering;

/// <summary>Draws a built-in shape with the object's transform, while enabled on an active object.</summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;

    /// <summary>This renderer's own material; assign one material to several renderers to share it.</summary>
    public Material Material { get; set; } = new();

    /// <summary>Sets the shape and main colour in one go, for building models in code.</summary>
    public MeshRenderer Set(PrimitiveMesh mesh, Color color)
    {
        Mesh = mesh;
        Material.Color = color;
        return this;
    }
}
