using System.Diagnostics;
using AnvilRider.Platform.Core;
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
    public void RequestStop() => _stopRequested = true;

    /// <summary>Opens the window and runs until it is closed, a stop is requested or the time is up.</summary>
    public void Run()
    {
        // Without a display the native window layer fails hard; say so plainly instead.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("There is no display to open the window on (DISPLAY is not set); run with --headless or start a display.");
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(_options.Width, 90), Math.Max(_options.Height, 160), _options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is a display available?).");
        try
        {
            RL.SetWindowMinSize(90, 160);
            // Escape is the game's to use, not a quit key.
            RL.SetExitKey(KeyboardKey.Null);
            _options.WindowOpened?.Invoke();
            ApplyFrameRate();
            _renderer = new WorldRenderer(_world, _world.Log.Warning);
            Loop();
        }
        finally
        {
            if (!_world.IsQuitting) _world.Quit();
            _renderer?.Dispose();
            _renderer = null;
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
            for (int i = 0; i < _layers.Count; i++) _layers[i].BeforeFrame(Context);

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
        _world.Quit();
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
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        int x = (int)viewport.X, y = (int)viewport.Y, w = (int)viewport.Width, h = (int)viewport.Height;
        RL.DrawRectangle(x, y, w, h, WorldRenderer.ToRaylib(renderer.SkyColor));

        int screenHeight = RL.GetScreenHeight();
        float pixelRatio = screenHeight > 0 ? RL.GetRenderHeight() / (float)screenHeight : 1f;
        renderer.DrawWorld(viewport, RL.GetRenderHeight(), pixelRatio);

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

    private void ApplyFrameRate()
    {
        int wanted = _world.Application.TargetFrameRate > 0 ? _world.Application.TargetFrameRate : RaylibWindowOptions.DEFAULT_FRAME_RATE;
        if (wanted == _appliedFrameRate) return;
        _appliedFrameRate = wanted;
        RL.SetTargetFPS(wanted);
    }

    private System.Numerics.Vector2? WorldToScreen(System.Numerics.Vector3 world) => _renderer?.WorldToScreen(world);
}
