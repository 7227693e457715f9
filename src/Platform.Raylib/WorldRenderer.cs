/*
 * Draws one frame of a World with raylib's low-level calls. Prepare runs first: it stores the
 * camera, eye, projection and light values in fields that Clear, DrawWorld and WorldToScreen read
 * later, so those need the viewport that Prepare was given. DrawWorld sorts the visible mesh
 * renderers into opaque groups and a see-through list, draws them with the lighting shader or, if
 * it did not load, in plain colours, adds lines and particles, then puts the state back for 2D
 * drawing. DrawTexts needs no camera and works from the viewport alone. The component lists are
 * scratch space, emptied after use so that they hold no components between frames.
 */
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
    /// <summary>
    /// Indexed by the number of the SurfaceGroup, so there must be one list for each of its values.
    /// SortRenderers fills them and DrawWorld empties them once the meshes are drawn.
    /// </summary>
    private readonly List<MeshRenderer>[] _groups = { new(), new(), new() };
    private readonly List<MeshRenderer> _transparent = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<ScreenText> _texts = new();
    /// <summary>
    /// Keyed by component; OnComponentDestroyed drops the entry, otherwise the dictionary would
    /// keep destroyed texts in memory.
    /// </summary>
    private readonly Dictionary<ScreenText, EncodedText> _encoded = new();
    private CameraProjection _projection;
    /// <summary>
    /// The first is the scene's fog switch for this pass, the second what the shader was last told.
    /// Comparing them with each material lets DrawLitRenderer send the switch only when it changes.
    /// </summary>
    private bool _sceneFog, _surfaceFog;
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
        // Dispose takes this handler off again; until then the world's event keeps the renderer
        // reachable.
        _world.ComponentDestroyed += OnComponentDestroyed;
    }

    public bool IsLit => _lit != null;

    /// <summary>What the last world pass drew.</summary>
    public RenderStats Stats { get; } = new();

    public bool HasCamera => _hasCamera;

    /// <summary>
    /// Refers to the field itself, so the next Prepare changes what the caller sees. Without a
    /// camera it still holds the values of the last one, so check HasCamera first.
    /// </summary>
    public ref readonly CameraProjection Projection => ref _projection;

    /// <summary>The first enabled camera's sky colour, or black when there is no camera.</summary>
    public CoreColor SkyColor => _camera?.SkyColor ?? CoreColor.Black;

    /// <summary>Finds the camera and light for this frame and works out the projection.</summary>
    public void Prepare(in ViewportLayout viewport)
    {
        // Forgotten first, so that a camera disabled or destroyed since the last frame is not used
        // again. With several enabled cameras, the order in which the world lists them decides.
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
        // Set back to the defaults each frame, or the values of a light since switched off would
        // linger.
        _lightDirection = DefaultLightDirection;
        _lightColor = Vector3.One;
        _ambient = new Vector3(0.4f, 0.42f, 0.48f);
        for (int i = 0; i < _lights.Count; i++)
        {
            var light = _lights[i];
            if (!light.IsActiveAndEnabled) continue;
            var dir = light.Direction;
            // Normalising a zero-length vector gives NaN, so a light without a usable direction
            // keeps the default one, while its colours still count.
            if (dir.LengthSquared() > 1e-8f) _lightDirection = Vector3.Normalize(dir);
            // Intensity scales the direct light only, not the ambient, and nothing is clamped
            // here: colour (1, 0.5, 0) at intensity 2 becomes (2, 1, 0).
            _lightColor = ToVector(light.Color) * light.Intensity;
            _ambient = ToVector(light.Ambient);
            break;
        }
        _lights.Clear();
    }

    public Vector2? WorldToScreen(Vector3 world) => _hasCamera ? _projection.WorldToScreen(world) : null;

    /// <summary>
    /// Clears the window: black bars (unless the caller drew its own), the viewport in the camera's sky colour. A clear costs a fraction
    /// of a drawn rectangle on a software renderer, and the sky backdrop covers most of it anyway.
    /// </summary>
    public void Clear(in ViewportLayout viewport, int windowWidth, int windowHeight, float pixelRatio, bool clearBars = true)
    {
        var sky = ToRaylib(SkyColor);
        var box = ToFramebuffer(viewport, 0f, RL.GetRenderHeight(), pixelRatio);
        // Compared in window pixels, before rounding to framebuffer pixels: any gap at the left or
        // top, or a viewport smaller than the window, means there are bars.
        bool bars = viewport.X > 0f || viewport.Y > 0f || viewport.Width < windowWidth || viewport.Height < windowHeight;
        if (!bars)
        {
            RL.ClearBackground(sky);
            return;
        }
        if (clearBars) RL.ClearBackground(RlColor.Black);
        // A clear happens at once, batched shapes later: what was drawn into the bars goes first.
        Rlgl.DrawRenderBatchActive();
        // A clear ignores the GL viewport but obeys the scissor, so the scissor is what keeps the
        // sky colour out of the bars.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(box.X, box.Y, box.Width, box.Height);
        RL.ClearBackground(sky);
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// The 3D pass into the viewport (window pixels; <paramref name="pixelRatio"/> maps them to framebuffer
    /// pixels). The lowest <paramref name="hiddenBottom"/> window pixels of the viewport lie under an opaque
    /// part of the UI and are left out.
    /// </summary>
    public void DrawWorld(in ViewportLayout viewport, int framebufferHeight, float pixelRatio, float hiddenBottom = 0f)
    {
        // Returns before the reset, so without a camera Stats keeps the counts of the last pass
        // that ran.
        if (_camera == null) return;
        Stats.Reset();

        var box = ToFramebuffer(viewport, 0f, framebufferHeight, pixelRatio);
        // The projection is still mapped onto the whole box and only the scissor uses the smaller
        // one. Shrinking the GL viewport instead would squash the picture.
        var shown = ToFramebuffer(viewport, hiddenBottom, framebufferHeight, pixelRatio);
        Stats.HiddenRows = box.Height - shown.Height;
        // A view the UI covers whole (the loading screen) has no world to draw.
        if (shown.Height <= 0) return;
        // Shapes batched so far belong to the old viewport and matrices, so they are drawn before
        // either changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(box.X, box.Y, box.Width, box.Height);
        bool clipped = shown.Height < box.Height;
        if (clipped)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(shown.X, shown.Y, shown.Width, shown.Height);
        }

        BeginCamera(_projection.Projection, _projection.View);
        // Must match the culling state BeginCamera has just set; otherwise SetCulling could take a
        // needed change for a repeat and skip it.
        _culling = Culling.None;

        SortRenderers();
        if (_lit != null) DrawLit();
        else DrawPlain();
        for (int g = 0; g < _groups.Length; g++) _groups[g].Clear();
        _transparent.Clear();

        // Quads face the camera either way round.
        Rlgl.DisableBackfaceCulling();
        DrawLinesAndParticles();

        Rlgl.DrawRenderBatchActive();
        if (clipped) Rlgl.DisableScissorTest();
        // From here the state for 2D drawing returns: back faces culled, no depth test so that
        // later drawing lands on top, the projection that BeginCamera pushed popped again, and the
        // viewport over the whole framebuffer.
        Rlgl.SetCullFace(CULL_BACK);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
    }

    /// <summary>The viewport in framebuffer pixels (origin bottom-left), less its lowest <paramref name="cutBottom"/> window pixels.</summary>
    private static (int X, int Y, int Width, int Height) ToFramebuffer(in ViewportLayout viewport, float cutBottom, int framebufferHeight, float pixelRatio)
    {
        int x = (int)MathF.Round(viewport.X * pixelRatio);
        int w = (int)MathF.Round(viewport.Width * pixelRatio);
        int h = (int)MathF.Round(viewport.Height * pixelRatio);
        // GL counts rows from the bottom while the viewport counts from the top. With Y 100,
        // height 800, ratio 2 and a framebuffer 2000 high, h is 1600 and y is 2000 - 200 - 1600 =
        // 200.
        int y = framebufferHeight - (int)MathF.Round(viewport.Y * pixelRatio) - h;
        // Rounded down, so a row only partly covered by the UI is still drawn. The clamp keeps the
        // remaining height from going below 0, the value DrawWorld takes as nothing to show. In
        // the example above, a cut of 50 gives y 300 and height 1500.
        int cut = Math.Clamp((int)MathF.Floor(cutBottom * pixelRatio), 0, h);
        return (x, y + cut, w, h - cut);
    }

    // Opaque surfaces by group, so each group's look is set once; see-through ones after all of them.
    private void SortRenderers()
    {
        _renderers.Clear();
        _world.FindComponents(_renderers);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            if (!renderer.IsActiveAndEnabled) continue;
            var material = renderer.Material;
            if (material.Color.A <= 0f) continue;
            // Alpha just under 1 counts as opaque: 0.9995 goes to its group, 0.99 to the
            // see-through list. That list keeps the order in which the world returned the
            // renderers.
            if (material.Color.A < 0.999f) _transparent.Add(renderer);
            else _groups[(int)material.Group].Add(renderer);
        }
        _renderers.Clear();
    }

    private void DrawLit()
    {
        var lit = _lit!;
        var look = _world.Look;
        lit.Bind();
        Stats.ShaderBinds++;
        lit.SetFrame(_lightDirection, _lightColor, _ambient, _eye, look.FogEnabled,
            ToVector(look.FogColor), look.FogStart, look.FogEnd);
        _sceneFog = look.FogEnabled;
        // SetFrame was just given the scene's switch, so the shader and this field start out
        // equal.
        _surfaceFog = _sceneFog;
        for (int g = 0; g < _groups.Length; g++)
        {
            var list = _groups[g];
            if (list.Count == 0) continue;
            SetGroupLook(lit, look, (SurfaceGroup)g);
            for (int i = 0; i < list.Count; i++) DrawLitRenderer(lit, list[i], cull: true);
        }
        if (_transparent.Count > 0)
        {
            // A see-through shape shows its far side through its near one.
            SetCulling(Culling.None);
            // See-through surfaces are still tested against the opaque depth but do not write
            // their own, so one drawn early cannot hide another drawn after it.
            Rlgl.DisableDepthMask();
            // Matches no group, so the first surface sets its look. After that only a change does:
            // groups 0, 0, 2, 0 cost three calls.
            int current = -1;
            for (int i = 0; i < _transparent.Count; i++)
            {
                var renderer = _transparent[i];
                int group = (int)renderer.Material.Group;
                if (group != current) { SetGroupLook(lit, look, (SurfaceGroup)group); current = group; }
                DrawLitRenderer(lit, renderer, cull: false);
            }
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Sends one group's colour adjustments to the shader; they hold for every surface drawn until
    /// the next call. Units take only contrast and saturation from the look, with brightness fixed
    /// at 0 and a white tint.
    /// </summary>
    private void SetGroupLook(LitShader lit, SceneLook look, SurfaceGroup group)
    {
        Stats.GroupLooks++;
        switch (group)
        {
            case SurfaceGroup.Ground:
                lit.SetGroup(look.GetFloat(ShaderNames.GROUND_CONTRAST, 1f), look.GetFloat(ShaderNames.GROUND_SATURATION, 1f),
                    look.GetFloat(ShaderNames.GROUND_BRIGHTNESS), ToVector(look.GetColor(ShaderNames.GROUND_TINT, CoreColor.White)));
                break;
            case SurfaceGroup.Units:
                lit.SetGroup(look.GetFloat(ShaderNames.UNITS_CONTRAST, 1f), look.GetFloat(ShaderNames.UNITS_SATURATION, 1f), 0f, Vector3.One);
                break;
            default:
                lit.SetGroup(look.GetFloat(ShaderNames.ENV_CONTRAST, 1f), look.GetFloat(ShaderNames.ENV_SATURATION, 1f),
                    look.GetFloat(ShaderNames.ENV_BRIGHTNESS), ToVector(look.GetColor(ShaderNames.ENV_TINT, CoreColor.White)));
                break;
        }
    }

    private void DrawLitRenderer(LitShader lit, MeshRenderer renderer, bool cull)
    {
        var material = renderer.Material;
        // System.Numerics multiplies row vectors, so the matrices apply from left to right: the
        // mesh's own offset, then the size, then the object's place in the world. Another order
        // would scale or turn the offset wrongly.
        var model = _meshes.Offset(renderer.Mesh) * Matrix4x4.CreateScale(renderer.Size) * renderer.Transform.LocalToWorldMatrix;
        if (cull) SetCulling(FaceCulling.For(renderer.Mesh, model));
        material.TryGetColor(RenderMaterial.EMISSION_COLOR, out var emission);
        // Packed for one shader value: the kind of pattern, its scale in X and Y, and last a flag
        // that is 1 for unlit materials.
        var pattern = new Vector4((float)material.Pattern, material.PatternScale.X, material.PatternScale.Y, material.Lit ? 0f : 1f);
        var offset = Vector2.Zero;
        // The offset only moves a pattern, so solid surfaces skip the lookup and send zero.
        if (material.Pattern != SurfacePattern.Solid && renderer.Overrides.TryGetVector(ShaderNames.OFFSET, out var o))
            offset = new Vector2(o.X, o.Y);
        bool fog = _sceneFog && material.Fogged;
        if (fog != _surfaceFog) { lit.SetFog(fog); _surfaceFog = fog; }
        var c = material.Color;
        lit.SetSurface(model, _projection.ViewProjection, new Vector4(c.R, c.G, c.B, c.A), ToVector(emission) * emission.A,
            pattern, ToVector(material.PatternColor), offset);
        ref readonly var mesh = ref _meshes.Get(renderer.Mesh);
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        // The null pointer means the indices are read from the start of the buffer bound with the
        // vertex array.
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
        Stats.Meshes++;
        Stats.Vertices += mesh.VertexCount;
    }

    /// <summary>
    /// Mirrors the GL culling state during the lit pass, so that SetCulling can skip repeats. Code
    /// that changes culling directly must keep this in step before SetCulling runs again.
    /// </summary>
    private Culling _culling = Culling.None;

    // Raylib's cull-face modes.
    private const int CULL_FRONT = 0;
    private const int CULL_BACK = 1;

    private void SetCulling(Culling culling)
    {
        if (culling == _culling) return;
        _culling = culling;
        if (culling == Culling.None)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }
        Rlgl.SetCullFace(culling == Culling.Front ? CULL_FRONT : CULL_BACK);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawPlain()
    {
        for (int g = 0; g < _groups.Length; g++)
            for (int i = 0; i < _groups[g].Count; i++) DrawPlainRenderer(_groups[g][i]);
        for (int i = 0; i < _transparent.Count; i++) DrawPlainRenderer(_transparent[i]);
    }

    private void DrawPlainRenderer(MeshRenderer renderer)
    {
        var material = renderer.Material;
        var model = _meshes.Offset(renderer.Mesh) * Matrix4x4.CreateScale(renderer.Size) * renderer.Transform.LocalToWorldMatrix;
        material.TryGetColor(RenderMaterial.EMISSION_COLOR, out var emission);
        // Without the shader, shade each object as a whole: a fixed light level plus fog by distance.
        var position = new Vector3(model.M41, model.M42, model.M43);
        // One fog amount for the whole object, from the distance between the eye and the model's
        // origin, which is the matrix's fourth row.
        float fog = material.Fogged ? _world.Look.FogAmount(Vector3.Distance(position, _eye)) : 0f;
        var lit = ToVector(material.Color) * 0.9f + ToVector(emission) * emission.A;
        // For a channel of 0.5 without emission the lit value is 0.45; halfway into a fog of 1 it
        // becomes 0.725. Alpha is taken from the material and not fogged.
        var mixed = Vector3.Lerp(lit, ToVector(_world.Look.FogColor), fog);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(new CoreColor(mixed.X, mixed.Y, mixed.Z, material.Color.A));
        // Raylib's matrix struct keeps the translation in the last column, System.Numerics in the
        // last row, hence the transpose.
        RL.DrawMesh(_meshes.Get(renderer.Mesh), _material, Matrix4x4.Transpose(model));
        Stats.Meshes++;
    }

    // Beams and particles: unlit camera-facing quads in one immediate batch.
    private void DrawLinesAndParticles()
    {
        var camera = _camera!.Transform;
        var right = camera.Right;
        var up = camera.Up;
        Rlgl.DisableDepthMask();

        _lines.Clear();
        _world.FindComponents(_lines);
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            if (!line.IsActiveAndEnabled || line.PointCount < 2) continue;
            for (int p = 0; p + 1 < line.PointCount; p++)
            {
                var a = line.GetWorldPoint(p);
                var b = line.GetWorldPoint(p + 1);
                // The glow goes first, 2.6 times as wide, so that the line's own colour is drawn
                // over its middle.
                if (line.GlowColor.A > 0f) Band(a, b, line.Width * 2.6f, line.GlowColor);
                Band(a, b, line.Width, line.Color);
            }
        }
        _lines.Clear();

        _particles.Clear();
        _world.FindComponents(_particles);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < _particles.Count; i++)
        {
            var system = _particles[i];
            if (!system.IsActiveAndEnabled) continue;
            for (int p = 0; p < system.ParticleCount; p++)
            {
                ref readonly var particle = ref system.GetParticle(p);
                float h = particle.Size * 0.5f;
                var r = right * h;
                var u = up * h;
                // Draws the batch early if four more vertices would not fit. It has to come before
                // the quad, so that a quad is not split between two batches.
                Rlgl.CheckRenderBatchLimit(4);
                Quad(particle.Position - r - u, particle.Position + r - u, particle.Position + r + u, particle.Position - r + u, particle.Color);
                Stats.Particles++;
            }
        }
        Rlgl.End();
        _particles.Clear();
        // The depth mask counts when the batch is drawn, not when vertices are added, so the quads
        // must go out before it is switched on again.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void Band(Vector3 a, Vector3 b, float width, CoreColor color)
    {
        var along = b - a;
        var toEye = _eye - a;
        // At right angles to both the segment and the line to the eye, which turns the band's flat
        // side towards the viewer.
        var side = Vector3.Cross(along, toEye);
        // The product vanishes when the two points coincide or the eye lies in line with the
        // segment. There is then no side to normalise, and the band is neither drawn nor counted.
        if (side.LengthSquared() < 1e-10f) return;
        side = Vector3.Normalize(side) * (width * 0.5f);
        Rlgl.Begin(DrawMode.Quads);
        Quad(a - side, b - side, b + side, a + side, color);
        Rlgl.End();
        // Counts bands, not point pairs: a glowing line of three points adds 4.
        Stats.LineSegments++;
    }

    /// <summary>
    /// Corners must follow the outline in order, and the caller must have a Quads batch open.
    /// </summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, CoreColor color)
    {
        var rc = ToRaylib(color);
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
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
                    // Measured with the same size and spacing as the drawing below, or the
                    // alignment would be off. At X 200 and a width of 80, centred text starts at
                    // 160 and right-aligned text at 120.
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
        // Strings cannot change, so the same reference means the same bytes, without comparing
        // characters. An equal text in a new string is merely encoded again.
        if (_encoded.TryGetValue(text, out var cached) && ReferenceEquals(cached.Source, text.Text)) return cached;
        // The extra byte stays 0, as new arrays are zeroed, and ends the text for raylib. "é"
        // takes two bytes, so its array has three.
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

    /// <summary>
    /// Clamped before scaling, because a byte cannot hold colours brighter than 1: 1.7 gives 255,
    /// and 0.5 gives 127.5, rounded to 128.
    /// </summary>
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

    /// <summary>Loads the camera's projection (pushed, for the caller to pop) and view, with the depth test on and both faces drawn.</summary>
    internal static void BeginCamera(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // MultMatrixf multiplies onto the current matrix, hence the identity first. Row-vector
        // matrices stored by rows have the same sequence of floats as the column-vector matrices
        // stored by columns that GL expects, so no transpose is needed here.
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();
        // Both sides until a closed shape says which one to hide.
        Rlgl.DisableBackfaceCulling();
    }
}

/// <summary>Counts of one frame's world pass.</summary>
public sealed class RenderStats
{
    public int Meshes;
    /// <summary>
    /// Added up by the lit pass only, as are ShaderBinds and GroupLooks; they stay 0 when drawing
    /// plain colours. An indexed mesh adds its stored vertices, not its indices.
    /// </summary>
    public int Vertices;
    public int ShaderBinds;
    public int GroupLooks;
    public int LineSegments;
    public int Particles;

    /// <summary>Framebuffer rows at the bottom of the viewport left out under an opaque part of the UI.</summary>
    public int HiddenRows;

    /// <summary>
    /// A new counter has to be added here too, or it would keep growing from frame to frame.
    /// </summary>
    public void Reset() => Meshes = Vertices = ShaderBinds = GroupLooks = LineSegments = Particles = HiddenRows = 0;

    public override string ToString() =>
        $"meshes {Meshes}, vertices {Vertices}, shader binds {ShaderBinds}, group looks {GroupLooks}, line segments {LineSegments}, particles {Particles}, rows under the UI left out {HiddenRows}";
}
