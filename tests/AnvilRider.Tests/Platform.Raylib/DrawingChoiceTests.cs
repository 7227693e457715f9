/*
 * Checks choices that need no open window: which faces are culled for a mesh under a model matrix,
 * and whether drawing will be done in software. Culling gets a mesh and a full transform, while
 * the software question is put once to environment variables and once to a renderer name. Each
 * case is a row of theory data, and no state passes between rows.
 */
using System.Numerics;
using AnvilRider.Platform.Raylib;
using AnvilRider.Platform.Rendering;

namespace AnvilRider.Tests.Platform.Raylib;

public class DrawingChoiceTests
{
    /// <summary>
    /// The sign of the product of the three scales decides a closed shape's side: (-1, 1, 1) gives
    /// -1 and swaps it, (-1, -1, 1) gives +1 and does not. The cone's product is only 0.001, yet
    /// still positive. A plane ignores the sign.
    /// </summary>
    public static TheoryData<string, PrimitiveMesh, Vector3, Culling> Shapes => new()
    {
        { "a cube as it stands", PrimitiveMesh.Cube, new Vector3(1, 2, 3), Culling.Front },
        { "a sphere mirrored on x", PrimitiveMesh.Sphere, new Vector3(-1, 1, 1), Culling.Back },
        { "a capsule mirrored twice is not mirrored", PrimitiveMesh.Capsule, new Vector3(-1, -1, 1), Culling.Front },
        { "a flattened cone keeps its sides", PrimitiveMesh.Cone, new Vector3(1, 0.001f, 1), Culling.Front },
        { "a plane is seen from both sides", PrimitiveMesh.Plane, new Vector3(1, 1, 1), Culling.None },
        { "a mirrored plane too", PrimitiveMesh.Plane, new Vector3(-1, 1, 1), Culling.None },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_hide_their_inward_side_and_mirroring_swaps_it(string name, PrimitiveMesh mesh, Vector3 scale, Culling expected)
    {
        // Rotation and translation leave the determinant's sign alone, so the expected side
        // depends on the scale only.
        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f) * Matrix4x4.CreateTranslation(4, -2, 9);

        Assert.True(expected == FaceCulling.For(mesh, model), name);
    }

    [Theory]
    [InlineData("1", null, true)]
    [InlineData("true", null, true)]
    [InlineData("0", null, false)]
    [InlineData("false", null, false)]
    [InlineData(null, "llvmpipe", true)]
    [InlineData(null, "softpipe", true)]
    [InlineData(null, "iris", false)]
    [InlineData(null, null, false)]
    public void The_environment_tells_a_software_renderer_before_the_window_opens(string? alwaysSoftware, string? galliumDriver, bool expected)
    {
        // Both keys are present even when their value is null, and any other name also yields
        // null, so the lookup reads as an unset variable without touching the real environment.
        var variables = new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = alwaysSoftware, ["GALLIUM_DRIVER"] = galliumDriver };

        Assert.Equal(expected, GraphicsRenderer.SoftwareRequested(name => variables.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("SwiftShader Device (Subzero)", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void Renderer_names_of_software_drawing_are_known(string? name, bool expected) =>
        Assert.Equal(expected, GraphicsRenderer.IsSoftware(name));
}
