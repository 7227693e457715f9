using System.Diagnostics;
using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;
using AnvilRider.Platform.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace AnvilRider.Platform.Raylib.Bench;

/// <summary>What one side of the comparison cost.</summary>
public readonly record struct FrameCost(int Frames, double WallMsPerFrame, double ProcessCpuMsPerFrame, double BytesPerFrame);

/// <summary>
/// Measures a game frame (the world's frame, the world pass and the layers) against a bare loop of
/// direct Raylib calls drawing what the screen shows: the same meshes with the same shader, outward
/// faces only, above the opaque UI at the bottom, the same particle quads, one rectangle per UI image
/// (its sprite stretched over it) and as many text runs, in the same window. For a tool run under a display, not for tests.
/// </summary>
public sealed unsafe class FrameCostProbe : IDisposable
{
    private readonly World _world;
    private readonly IRaylibLayer? _layer;
    private readonly RaylibFrameContext _context;
    private readonly WorldRenderer _renderer;
    private readonly PrimitiveMeshLibrary _bareMeshes;
    private readonly LitShader? _bareShader;
    private Raylib_cs.Material _bareMaterial;
    private readonly List<(PrimitiveMesh Mesh, Matrix4x4 Model, RlColor Color, Culling Cull)> _bareDraws = new();
    private float _bareCovered;
    private readonly List<(Rectangle Box, RlColor Color, Texture2D Texture)> _bareRects = new();
    private readonly List<(Vector3 Position, float Size, RlColor Color)> _bareQuads = new();
    private readonly List<(byte[] Text, Vector2 Position, float Size)> _bareTexts = new();
    private Font _font;
    private readonly int _width, _height;

    public FrameCostProbe(World world, IRaylibLayer? layer, int width, int height, bool multisampling)
    {
        _world = world;
        _layer = layer;
        _width = width;
        _height = height;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // The multisampling hint only works when set before InitWindow, because it is read while
        // the window and its GL context are made.
        if (multisampling) RL.SetConfigFlags(ConfigFlags.Msaa4xHint);
        RL.InitWindow(width, height, "Anvil Rider frame cost");
        // Zero turns off Raylib's frame limiter; otherwise EndDrawing would sleep to hold a rate
        // and the waiting would be counted as cost.
        RL.SetTargetFPS(0);
        // Meshes go to the GPU: only once the window has made the GL context.
        _bareMeshes = new PrimitiveMeshLibrary();
        _renderer = new WorldRenderer(world, world.Log.Warning);
        _bareShader = LitShader.TryLoad();
        _bareMaterial = RL.LoadMaterialDefault();
        // Without a lit shader the material keeps Raylib's default one, and BareFrame skips the
        // per-frame shader values.
        if (_bareShader != null) _bareMaterial.Shader = _bareShader.Shader;
        _context = new RaylibFrameContext { World = world, WorldToScreen = p => _renderer.WorldToScreen(p) };
        _font = RL.GetFontDefault();
    }

    public RenderStats LastStats => _renderer.Stats;

    /// <summary>Where the next game frame is written as a PNG, just before it is shown; then cleared.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Time spent in the parts of the game frames so far (stopwatch ticks): the world pass, the layers, the swap.</summary>
    public long WorldPassTicks, LayerTicks, PresentTicks, BarePresentTicks, BareTextTicks, BareWorldTicks;

    /// <summary>Uses this font for the bare loop's text runs (the UI's own, so glyph sizes match).</summary>
    public void UseFont(Font font) => _font = font;

    /// <summary>One whole game frame: the world steps, then everything is drawn as the window host draws it.</summary>
    public void GameFrame(Action stepWorld)
    {
        var viewport = Fill();
        _layer?.BeforeFrame(_context);
        stepWorld();
        _renderer.Prepare(viewport);
        _context.CoveredBottom = 0f;
        _layer?.BeforeDraw(_context);
        RL.BeginDrawing();
        _renderer.Clear(viewport, _width, _height, 1f);
        long t0 = Stopwatch.GetTimestamp();
        _renderer.DrawWorld(viewport, RL.GetRenderHeight(), 1f, _context.CoveredBottom);
        long t1 = Stopwatch.GetTimestamp();
        _renderer.DrawTexts(viewport);
        _layer?.Draw(_context);
        long t2 = Stopwatch.GetTimestamp();
        if (ScreenshotPath != null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            RL.ExportImage(image, ScreenshotPath);
            RL.UnloadImage(image);
            ScreenshotPath = null;
        }
        RL.EndDrawing();
        long t3 = Stopwatch.GetTimestamp();
        WorldPassTicks += t1 - t0;
        LayerTicks += t2 - t1;
        PresentTicks += t3 - t2;
        _world.AfterRender();
    }

    /// <summary>
    /// Takes the current scene as a fixed list for the bare loop: meshes, quads and texts, and the part of
    /// the view the last game frame found under opaque UI, so the bare loop draws only what the screen shows.
    /// </summary>
    public void CaptureBareScene(UiSystem? ui, UI.RaylibSpriteTextures? sprites = null)
    {
        _bareDraws.Clear();
        _bareCovered = _context.CoveredBottom;
        var renderers = new List<MeshRenderer>();
        _world.FindComponents(renderers);
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || r.Material.Color.A <= 0f) continue;
            var model = _bareMeshes.Offset(r.Mesh) * Matrix4x4.CreateScale(r.Size) * r.Transform.LocalToWorldMatrix;
            var cull = r.Material.Color.A < 0.999f ? Culling.None : FaceCulling.For(r.Mesh, model);
            _bareDraws.Add((r.Mesh, Matrix4x4.Transpose(model), WorldRenderer.ToRaylib(r.Material.Color), cull));
        }
        _bareQuads.Clear();
        var systems = new List<ParticleSystem>();
        _world.FindComponents(systems);
        foreach (var s in systems)
            for (int i = 0; i < s.ParticleCount; i++)
            {
                ref readonly var p = ref s.GetParticle(i);
                _bareQuads.Add((p.Position, p.Size, WorldRenderer.ToRaylib(p.Color)));
            }
        var lines = new List<LineRenderer>();
        _world.FindComponents(lines);
        foreach (var l in lines)
            if (l.IsActiveAndEnabled) _bareQuads.Add(((l.GetWorldPoint(0) + l.GetWorldPoint(1)) / 2f, 0.2f, RlColor.Pink));
        _bareTexts.Clear();
        _bareRects.Clear();
        if (ui != null)
        {
            // Each UI image as one rectangle over its bounds, its sprite stretched: the screen's UI pixels, drawn plainly.
            for (int i = 0; i < ui.NodeCount; i++)
            {
                var node = ui.GetNode(i);
                var image = node.GameObject.GetComponent<AnvilRider.Platform.UI.Image>();
                if (image == null || !image.IsActiveAndEnabled) continue;
                var color = image.Color * image.Tint;
                float alpha = color.A * node.GroupAlpha;
                if (alpha <= 0.002f) continue;
                var a = Vector2.Transform(node.RectMin, node.ToScreen);
                var b = Vector2.Transform(node.RectMin + node.Size, node.ToScreen);
                var min = Vector2.Min(a, b);
                var max = Vector2.Max(a, b);
                var viewport = ViewportLayout.Fit(_width, _height);
                var box = new Rectangle(viewport.X + min.X, viewport.Y + viewport.Height - max.Y, max.X - min.X, max.Y - min.Y);
                var texture = image.Sprite != null && sprites != null ? sprites.Get(image.Sprite) : default;
                _bareRects.Add((box, WorldRenderer.ToRaylib(color.WithAlpha(alpha)), texture));
            }

            var labels = new List<Label>();
            _world.FindComponents(labels);
            int n = 0;
            foreach (var label in labels)
            {
                if (!label.IsActiveAndEnabled || string.IsNullOrEmpty(label.Text)) continue;
                var bytes = System.Text.Encoding.UTF8.GetBytes(label.Text + "\0");
                _bareTexts.Add((bytes, new Vector2(20 + (n % 4) * 120, 40 + (n / 4) * 30), label.FontSize * 0.5f));
                n++;
            }
        }
    }

    public (int Meshes, int Vertices, int Quads, int Texts, int Rects) BareCounts()
    {
        int vertices = 0;
        foreach (var d in _bareDraws) vertices += _bareMeshes.VertexCount(d.Mesh);
        return (_bareDraws.Count, vertices, _bareQuads.Count, _bareTexts.Count, _bareRects.Count);
    }

    /// <summary>The bare loop: the captured scene drawn with plain Raylib calls, nothing else.</summary>
    public void BareFrame()
    {
        var viewport = Fill();
        _renderer.Prepare(viewport);
        var camera = _world.FindComponent<Camera>();
        RL.BeginDrawing();
        RL.ClearBackground(RlColor.SkyBlue);
        long b0 = Stopwatch.GetTimestamp();
        if (camera != null)
        {
            var t = camera.Transform;
            // The game's own view and projection (with its lens shift), so both sides cover the same pixels.
            Rlgl.DrawRenderBatchActive();
            int vy = _height - (int)viewport.Y - (int)viewport.Height;
            Rlgl.Viewport((int)viewport.X, vy, (int)viewport.Width, (int)viewport.Height);
            int cut = (int)MathF.Floor(_bareCovered);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)viewport.X, vy + cut, (int)viewport.Width, (int)viewport.Height - cut);
            WorldRenderer.BeginCamera(_renderer.Projection.Projection, _renderer.Projection.View);
            var look = _world.Look;
            _bareShader?.SetFrame(Vector3.Normalize(new Vector3(0.55f, -0.75f, 0.35f)), Vector3.One, new Vector3(0.42f, 0.45f, 0.52f), t.Position,
                look.FogEnabled, new Vector3(look.FogColor.R, look.FogColor.G, look.FogColor.B), look.FogStart, look.FogEnd);
            for (int i = 0; i < _bareDraws.Count; i++)
            {
                var d = _bareDraws[i];
                if (d.Cull == Culling.None) Rlgl.DisableBackfaceCulling();
                else
                {
                    Rlgl.SetCullFace(d.Cull == Culling.Front ? 0 : 1);
                    Rlgl.EnableBackfaceCulling();
                }
                _bareMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
                RL.DrawMesh(_bareMeshes.Get(d.Mesh), _bareMaterial, d.Model);
            }
            var right = t.Right;
            var up = t.Up;
            Rlgl.DisableBackfaceCulling();
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < _bareQuads.Count; i++)
            {
                var (p, s, c) = _bareQuads[i];
                var r = right * (s / 2f);
                var u = up * (s / 2f);
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                var a = p - r - u; var b = p + r - u; var cc = p + r + u; var dd = p - r + u;
                Rlgl.Vertex3f(a.X, a.Y, a.Z); Rlgl.Vertex3f(b.X, b.Y, b.Z); Rlgl.Vertex3f(cc.X, cc.Y, cc.Z); Rlgl.Vertex3f(dd.X, dd.Y, dd.Z);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            Rlgl.SetCullFace(1);
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        }
        for (int i = 0; i < _bareRects.Count; i++)
        {
            var (box, color, texture) = _bareRects[i];
            if (texture.Id == 0) RL.DrawRectangleRec(box, color);
            else RL.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), box, Vector2.Zero, 0f, color);
        }
        long b1 = Stopwatch.GetTimestamp();
        for (int i = 0; i < _bareTexts.Count; i++)
        {
            var (text, pos, size) = _bareTexts[i];
            fixed (byte* bytes = text) RL.DrawTextEx(_font, (sbyte*)bytes, pos, size, 1f, RlColor.White);
        }
        long b2 = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        BarePresentTicks += Stopwatch.GetTimestamp() - b2;
        BareTextTicks += b2 - b1;
        BareWorldTicks += b1 - b0;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frame"/> and times them.</summary>
    public static FrameCost Measure(int frames, Action frame)
    {
        // Process caches its figures, hence a Refresh before each reading. CPU time covers all
        // threads and may exceed wall time, while bytes count only the calling thread. Pass a
        // positive frame count, as each total is divided by it: 1600 ms over 100 frames gives 16.
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpuBefore = process.TotalProcessorTime;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        process.Refresh();
        var cpu = process.TotalProcessorTime - cpuBefore;
        return new FrameCost(frames, watch.Elapsed.TotalMilliseconds / frames, cpu.TotalMilliseconds / frames, bytes / (double)frames);
    }

    private ViewportLayout Fill() => _context.FitWindow(_width, _height);

    public void Dispose()
    {
        // GPU resources go first, because CloseWindow destroys the GL context they belong to. The
        // world and the layer stay with the caller.
        _renderer.Dispose();
        _bareMeshes.Dispose();
        _bareShader?.Dispose();
        RL.CloseWindow();
    }
}
