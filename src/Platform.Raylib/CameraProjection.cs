using System.Numerics;

namespace AnvilRider.Platform.Raylib;

/// <summary>
/// View and projection for a camera pose, in the row-vector convention of System.Numerics.
/// The world is left-handed (x right, y up, the camera looks along +z); the view flips z so the
/// result is the right-handed eye space OpenGL expects.
/// </summary>
public struct CameraProjection
{
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Matrix4x4 ViewProjection;
    public float ViewportX;
    public float ViewportY;
    public float ViewportWidth;
    public float ViewportHeight;

    public static CameraProjection Create(Vector3 position, Quaternion rotation, float fieldOfViewDegrees,
        Vector2 lensShift, float near, float far, float viewportX, float viewportY, float viewportWidth, float viewportHeight)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        var view = worldToCamera * Matrix4x4.CreateScale(1f, 1f, -1f);

        float aspect = viewportWidth / Math.Max(viewportHeight, 1f);
        near = Math.Max(near, 1e-4f);
        far = Math.Max(far, near + 1e-3f);
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        // OpenGL's perspective matrix (clip z in [-1, 1]), transposed for row vectors.
        var projection = new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            -2f * lensShift.X, -2f * lensShift.Y, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);

        return new CameraProjection
        {
            View = view,
            Projection = projection,
            ViewProjection = view * projection,
            ViewportX = viewportX,
            ViewportY = viewportY,
            ViewportWidth = viewportWidth,
            ViewportHeight = viewportHeight,
        };
    }

    /// <summary>A world point in window pixels (y down); null when it is behind the camera.</summary>
    public readonly Vector2? WorldToScreen(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        if (clip.W <= 1e-6f) return null;
        float ndcX = clip.X / clip.W;
        float ndcY = clip.Y / clip.W;
        return new Vector2(
            ViewportX + (ndcX * 0.5f + 0.5f) * ViewportWidth,
            ViewportY + (0.5f - ndcY * 0.5f) * ViewportHeight);
    }
}
