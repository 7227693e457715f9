using System.Diagnostics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Raylib.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace AnvilRider.Platform.Raylib;

/// <summary>
/// The desktop window: runs the world's frames, draws the world and the layers into a letterboxed
/// 9:16 viewport, and turns focus, minimise and close into the world's notifications. However the
/// loop ends (closed window, stop request, time up), the world is sent quit and torn down.
/// </summary>
public sealed class RaylibWindowHost
{
    private readonly World _world;
    private readonly RaylibWindowOptions _options;
    private readonly List<IRaylibLayer> _layers = new();
    private readonly WindowStateTracker _windowState;
    private volatile bool _stopRequested;
    private WorldRenderer? _renderer;
    private int _appliedFrameRate;

    public RaylibWindowHost(World world, RaylibWindowOptions options)
    {
        _world = world;
        _options = options;
        _windowState = new WindowStateTracker(world);
        Context = new RaylibFrameContext { World = world, WorldToScreen = WorldToScreen };
    }

    public RaylibFrameContext Context { get; }

    /// <summary>Why the last run ended.</summary>
    public string? EndReason { get; private set; }

    public void AddLayer(IRaylibLayer layer) => _layers.Add(layer);

    /// <summary>Ends the loop after the current frame; safe from any thread (signal handlers).</summary>
    public void RequestStop()
    {
        _stopRequested = true;
        // Should anything be waiting for window events, it returns now.
        GlfwEventHooks.Wake();
    }

    /// <summary>Opens the window and runs until it is closed, a stop is requested or the time is up.</summary>
    public void Run()
    {
        // Without a display the native window layer fails hard; say so plainly instead.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("There is no display to open the window on (DISPLAY is not set); run with --headless or start a display.");
        // Always run: otherwise the library's event poll waits while the window is minimised, and a
        // minimised game would send no pause, write no save and ignore SIGTERM until restored.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (_options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(_options.Width, 90), Math.Max(_options.Height, 160), _options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is a display available?).");
        DisplayLossGuard.Install(_world);
        // First, so nothing here writes to the log while the work begun beside the opening still may.
        // Should that work have failed, the world was never started: close without telling it to quit.
        try
        {
            _options.WindowOpened?.Invoke();
        }
        catch
        {
            RL.CloseWindow();
            throw;
        }
        try
        {
            LogRenderer();
            ScaleForDisplay();
            RL.SetWindowMinSize(90, 160);
            if (!GlfwEventHooks.Install(out string why))
                _world.Log.Warning($"[RaylibWindowHost] Input is read once a frame ({why}): a click shorter than a frame can be missed.");
            // Escape is the game's to use, not a quit key.
            RL.SetExitKey(KeyboardKey.Null);
            ApplyFrameRate();
            if (_options.Icon != null) SetIcon(_options.Icon);
            _renderer = new WorldRenderer(_world, _world.Log.Warning);
            Loop();
        }
        finally
        {
            if (!_world.IsQuitting) _world.Quit();
            _renderer?.Dispose();
            _renderer = null;
            GlfwEventHooks.Uninstall();
            RL.CloseWindow();
        }
    }

    private void Loop()
    {
        var runTime = Stopwatch.StartNew();
        while (true)
        {
            if (RL.WindowShouldClose()) { EndReason = "window closed"; break; }
            if (_stopRequested) { EndReason = "stop requested"; break; }
            if (_world.Application.QuitRequested) { EndReason = "quit requested"; break; }

            _windowState.Update(RL.IsWindowFocused(), RL.IsWindowMinimized());
            var viewport = FillContext();
            Context.Inputs = GlfwEventHooks.IsInstalled ? GlfwEventHooks.Queue : null;
            for (int i = 0; i < _layers.Count; i++) _layers[i].BeforeFrame(Context);
            GlfwEventHooks.Queue.Clear();

            _world.RunFrame();
            ApplyFrameRate();

            bool timeUp = _options.RunSeconds is double limit && runTime.Elapsed.TotalSeconds >= limit;
            if (_windowState.IsMinimised)
            {
                // Nothing to show: keep the frames going at the target pace without drawing.
                if (timeUp && _options.ScreenshotPath != null)
                    _world.Log.Warning("[RaylibWindowHost] The window is minimised at the end of the run; no screenshot was taken.");
                RL.WaitTime(1.0 / Math.Max(_appliedFrameRate, 1));
                RL.PollInputEvents();
                _world.AfterRender();
            }
            else
            {
                Draw(viewport, timeUp ? _options.ScreenshotPath : null);
                _world.AfterRender();
            }

            if (timeUp) { EndReason = "time up"; break; }
        }
        _world.Log.Info($"[RaylibWindowHost] The run ends: {EndReason}.");
        _world.Quit();
    }

    // On desktops where window units are pixels, a scaled display gets a window of the same physical
    // size with that many more pixels, drawn at full resolution. (macOS scales the framebuffer itself.)
    private void ScaleForDisplay()
    {
        if (OperatingSystem.IsMacOS()) return;
        var scale = RL.GetWindowScaleDPI();
        Context.ContentScale = scale.X > 0 ? scale.X : 1f;
        if (scale.X <= 1.01f && scale.Y <= 1.01f) return;
        int monitor = RL.GetCurrentMonitor();
        var size = WindowSizing.ForContentScale(_options.Width, _options.Height, scale.X, scale.Y,
            RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        RL.SetWindowSize(size.Width, size.Height);
        var corner = RL.GetMonitorPosition(monitor);
        RL.SetWindowPosition((int)corner.X + Math.Max(0, (RL.GetMonitorWidth(monitor) - size.Width) / 2),
            (int)corner.Y + Math.Max(0, (RL.GetMonitorHeight(monitor) - size.Height) / 2));
        _world.Log.Info($"[RaylibWindowHost] The display is scaled {scale.X:0.##}x: the window has {size.Width} x {size.Height} pixels.");
    }

    private ViewportLayout FillContext()
    {
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        var viewport = ViewportLayout.Fit(width, height);
        Context.WindowWidth = width;
        Context.WindowHeight = height;
        Context.ViewportX = viewport.X;
        Context.ViewportY = viewport.Y;
        Context.ViewportWidth = viewport.Width;
        Context.ViewportHeight = viewport.Height;
        Context.CanvasScale = viewport.CanvasScale;
        _renderer!.Prepare(viewport);
        return viewport;
    }

    private void Draw(in ViewportLayout viewport, string? screenshotPath)
    {
        var renderer = _renderer!;
        // The world may have changed during the frame: take the camera as it is now.
        renderer.Prepare(viewport);
        Context.CoveredBottom = 0f;
        for (int i = 0; i < _layers.Count; i++) _layers[i].BeforeDraw(Context);
        RL.BeginDrawing();
        int x = (int)viewport.X, y = (int)viewport.Y, w = (int)viewport.Width, h = (int)viewport.Height;
        int screenHeight = RL.GetScreenHeight();
        float pixelRatio = screenHeight > 0 ? RL.GetRenderHeight() / (float)screenHeight : 1f;
        renderer.Clear(viewport, RL.GetScreenWidth(), screenHeight, pixelRatio);
        renderer.DrawWorld(viewport, RL.GetRenderHeight(), pixelRatio, Context.CoveredBottom);

        RL.BeginScissorMode(x, y, w, h);
        renderer.DrawTexts(viewport);
        for (int i = 0; i < _layers.Count; i++) _layers[i].Draw(Context);
        RL.EndScissorMode();

        if (screenshotPath != null) WriteScreenshot(screenshotPath);
        RL.EndDrawing();
    }

    private void WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (!RL.ExportImage(image, path)) throw new IOException($"The screenshot could not be written to '{path}'.");
            _world.Log.Info($"[RaylibWindowHost] Screenshot written to {path}");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static unsafe void SetIcon(AnvilRider.Platform.UI.Sprites.Sprite icon)
    {
        var pixels = UI.SkiaSpriteRasterizer.Rasterize(icon);
        fixed (byte* data = pixels)
        {
            // The window system copies the pixels, so they need not outlive this call.
            RL.SetWindowIcon(new Image
            {
                Data = data,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    private void LogRenderer()
    {
        var name = GraphicsRenderer.CurrentName();
        string sampling = _options.Antialiasing ? "4x multisampling" : "no multisampling";
        _world.Log.Info($"[RaylibWindowHost] Drawing with {name ?? "an unknown renderer"}, {sampling}.");
        if (_options.Antialiasing && GraphicsRenderer.IsSoftware(name))
            _world.Log.Info("[RaylibWindowHost] This renderer draws in software: --no-multisampling (or \"Smooth edges: Off\") makes frames cheaper.");
    }

    private void ApplyFrameRate()
    {
        int wanted = _world.Application.TargetFrameRate > 0 ? _world.Application.TargetFrameRate : RaylibWindowOptions.DEFAULT_FRAME_RATE;
        if (wanted == _appliedFrameRate) return;
        _appliedFrameRate = wanted;
        RL.SetTargetFPS(wanted);
    }

    private System.Numerics.Vector2? WorldToScreen(System.Numerics.Vector3 world) => _renderer?.WorldToScreen(world);
}
