using System.Numerics;
using System.Text;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;
using Raylib_cs;
using CoreColor = AnvilRider.Platform.Core.Color;
using RenderMaterial = AnvilRider.Platform.Rendering.Material;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace AnvilRider.Platform.Raylib;

/// <summary>
/// Draws a world: the first enabled camera's view of every active mesh renderer, lit by the first
/// enabled directional light, then the screen texts. Everything goes into the letterboxed viewport.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.5f, -0.8f, 0.35f));

    private readonly World _world;
    private readonly PrimitiveMeshLibrary _meshes = new();
    private readonly LitShader? _lit;
    private Raylib_cs.Material _material;
    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<ScreenText> _texts = new();
    private readonly Dictionary<ScreenText, EncodedText> _encoded = new();
    private CameraProjection _projection;
    private bool _hasCamera;
    private Vector3 _lightDirection = DefaultLightDirection;
    private Vector3 _lightColor = Vector3.One;
    private Vector3 _ambient = new(0.4f, 0.42f, 0.48f);
    private Vector3 _eye;
    private Camera? _camera;

    public WorldRenderer(World world, Action<string> warn)
    {
        _world = world;
        _lit = LitShader.TryLoad();
        if (_lit == null) warn("[WorldRenderer] The lighting shader did not compile; drawing plain colours.");
        _material = RL.LoadMaterialDefault();
        if (_lit != null) _material.Shader = _lit.Shader;
        _world.ComponentDestroyed += OnComponentDestroyed;
    }

    public bool IsLit => _lit != null;

    public bool HasCamera => _hasCamera;

    public ref readonly CameraProjection Projection => ref _projection;

    /// <summary>The first enabled camera's sky colour, or black when there is no camera.</summary>
    public CoreColor SkyColor => _camera?.SkyColor ?? CoreColor.Black;

    /// <summary>Finds the camera and light for this frame and works out the projection.</summary>
    public void Prepare(in ViewportLayout viewport)
    {
        _camera = null;
        _cameras.Clear();
        _world.FindComponents(_cameras);
        for (int i = 0; i < _cameras.Count; i++)
            if (_cameras[i].IsActiveAndEnabled) { _camera = _cameras[i]; break; }
        _cameras.Clear();

        _hasCamera = _camera != null;
        if (_camera != null)
        {
            var t = _camera.Transform;
            _eye = t.Position;
            _projection = CameraProjection.Create(_eye, t.Rotation, _camera.FieldOfView, _camera.LensShift, _camera.NearClip, _camera.FarClip,
                viewport.X, viewport.Y, viewport.Width, viewport.Height);
        }

        _lights.Clear();
        _world.FindComponents(_lights);
        _lightDirection = DefaultLightDirection;
        _lightColor = Vector3.One;
        _ambient = new Vector3(0.4f, 0.42f, 0.48f);
        for (int i = 0; i < _lights.Count; i++)
        {
            var light = _lights[i];
            if (!light.IsActiveAndEnabled) continue;
            var dir = light.Direction;
            if (dir.LengthSquared() > 1e-8f) _lightDirection = Vector3.Normalize(dir);
            _lightColor = ToVector(light.Color) * light.Intensity;
            _ambient = ToVector(light.Ambient);
            break;
        }
        _lights.Clear();
    }

    public Vector2? WorldToScreen(Vector3 world) => _hasCamera ? _projection.WorldToScreen(world) : null;

    /// <summary>The 3D pass into the viewport (window pixels; <paramref name="pixelRatio"/> maps them to framebuffer pixels).</summary>
    public void DrawWorld(in ViewportLayout viewport, int framebufferHeight, float pixelRatio)
    {
        if (_camera == null) return;

        Rlgl.DrawRenderBatchActive();
        int vx = (int)MathF.Round(viewport.X * pixelRatio);
        int vw = (int)MathF.Round(viewport.Width * pixelRatio);
        int vh = (int)MathF.Round(viewport.Height * pixelRatio);
        int vy = framebufferHeight - (int)MathF.Round(viewport.Y * pixelRatio) - vh;
        Rlgl.Viewport(vx, vy, vw, vh);

        var projection = _projection.Projection;
        var view = _projection.View;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();
        // The z flip of the view mirrors the winding, and the shapes are closed: draw both sides.
        Rlgl.DisableBackfaceCulling();

        _lit?.SetFrame(_lightDirection, _lightColor, _ambient, _eye, _camera.FogEnabled,
            ToVector(_camera.FogColor), _camera.FogStart, _camera.FogEnd);

        _renderers.Clear();
        _world.FindComponents(_renderers);
        // Opaque first, then see-through surfaces over them.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _renderers.Count; i++)
            {
                var renderer = _renderers[i];
                if (!renderer.IsActiveAndEnabled) continue;
                var material = renderer.Material;
                bool transparent = material.Color.A < 0.999f;
                if (transparent != (pass == 1) || material.Color.A <= 0f) continue;
                DrawRenderer(renderer, material);
            }
        }
        _renderers.Clear();

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
    }

    private void DrawRenderer(MeshRenderer renderer, RenderMaterial material)
    {
        var model = _meshes.Offset(renderer.Mesh) * renderer.Transform.LocalToWorldMatrix;
        var color = material.Color;
        material.TryGetColor(RenderMaterial.EMISSION_COLOR, out var emission);
        if (_lit != null)
        {
            _lit.SetEmission(ToVector(emission) * emission.A);
        }
        else
        {
            // Without the shader, shade each object as a whole: a fixed light level plus fog by distance.
            var position = new Vector3(model.M41, model.M42, model.M43);
            float fog = _camera!.FogAmount(Vector3.Distance(position, _eye));
            var lit = ToVector(color) * 0.9f + ToVector(emission) * emission.A;
            var mixed = Vector3.Lerp(lit, ToVector(_camera.FogColor), fog);
            color = new CoreColor(mixed.X, mixed.Y, mixed.Z, color.A);
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color);
        // Raylib's matrices are column-major as fields: the transpose of the row-vector form.
        RL.DrawMesh(_meshes.Get(renderer.Mesh), _material, Matrix4x4.Transpose(model));
    }

    /// <summary>The stand-in texts, on the reference canvas scaled into the viewport.</summary>
    public void DrawTexts(in ViewportLayout viewport)
    {
        _texts.Clear();
        _world.FindComponents(_texts);
        var font = RL.GetFontDefault();
        for (int i = 0; i < _texts.Count; i++)
        {
            var text = _texts[i];
            if (!text.IsActiveAndEnabled || string.IsNullOrEmpty(text.Text) || text.Color.A <= 0f) continue;
            var encoded = Encode(text);
            float size = Math.Max(text.FontSize * viewport.CanvasScale, 1f);
            float spacing = size / 10f;
            var position = new Vector2(viewport.X + text.Position.X * viewport.CanvasScale, viewport.Y + text.Position.Y * viewport.CanvasScale);
            fixed (byte* bytes = encoded.Bytes)
            {
                if (text.Alignment != TextAlignment.Left)
                {
                    float width = RL.MeasureTextEx(font, (sbyte*)bytes, size, spacing).X;
                    position.X -= text.Alignment == TextAlignment.Center ? width / 2f : width;
                }
                RL.DrawTextEx(font, (sbyte*)bytes, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), size, spacing, ToRaylib(text.Color));
            }
        }
        _texts.Clear();
    }

    // Texts change rarely; keep their zero-terminated bytes so drawing them does not allocate.
    private EncodedText Encode(ScreenText text)
    {
        if (_encoded.TryGetValue(text, out var cached) && ReferenceEquals(cached.Source, text.Text)) return cached;
        var bytes = new byte[Encoding.UTF8.GetByteCount(text.Text) + 1];
        Encoding.UTF8.GetBytes(text.Text, 0, text.Text.Length, bytes, 0);
        var encoded = new EncodedText(text.Text, bytes);
        _encoded[text] = encoded;
        return encoded;
    }

    private void OnComponentDestroyed(Component component)
    {
        if (component is ScreenText text) _encoded.Remove(text);
    }

    private static Vector3 ToVector(CoreColor c) => new(c.R, c.G, c.B);

    public static RlColor ToRaylib(CoreColor c) => new(
        (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.A, 0f, 1f) * 255f));

    public void Dispose()
    {
        _world.ComponentDestroyed -= OnComponentDestroyed;
        _meshes.Dispose();
        _lit?.Dispose();
    }

    private sealed record EncodedText(string Source, byte[] Bytes);
}
