using System.Numerics;
using AnvilRider.Platform.Rendering;

namespace AnvilRider.Platform.Raylib;

/// <summary>Which side of a shape's triangles the GL may skip.</summary>
public enum Culling { None, Front, Back }

public static class FaceCulling
{
    /// <summary>
    /// Closed shapes show only the side facing out, open ones (a plane) both. The view's z flip mirrors
    /// every outward face into a clockwise one, which the GL calls the front; a mirrored model (an odd
    /// number of negative scales) mirrors it back.
    /// </summary>
    public static Culling For(PrimitiveMesh mesh, in Matrix4x4 model)
    {
        if (mesh == PrimitiveMesh.Plane) return Culling.None;
        float det = model.M11 * (model.M22 * model.M33 - model.M23 * model.M32)
                    - model.M12 * (model.M21 * model.M33 - model.M23 * model.M31)
                    + model.M13 * (model.M21 * model.M32 - model.M22 * model.M31);
        return det >= 0f ? Culling.Front : Culling.Back;
    }
}
