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
    private ScreenAwakeKeeper? _screenAwake;
    private volatile bool _stopRequested;
    private WorldRenderer? _renderer;
    private readonly List<MonitorArea> _monitors = new();
    private readonly Stopwatch _sinceStep = new();
    private FramePace _pace;

    /// <summary>The longest nap while minimised, between looks at the window.</summary>
    private const double NAP_SECONDS = 0.05;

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
    /// <exception cref="WindowUnavailableException">No window could be opened; nothing was drawn.</exception>
    public void Run()
    {
        // The windowing library fails hard without a display it can reach; find out first, and say so plainly.
        if (WindowPrecheck.Problem() is { } problem) throw new WindowUnavailableException(problem);
        // Always run: otherwise the library's event poll waits while the window is minimised, and a
        // minimised game would send no pause, write no save and ignore SIGTERM until restored.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (_options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(_options.Width, WindowSizing.MIN_WIDTH), Math.Max(_options.Height, WindowSizing.MIN_HEIGHT), _options.Title);
        WindowPrecheck.Release();
        if (!RL.IsWindowReady())
            throw new WindowUnavailableException(WindowPrecheck.NOT_OPENED);
        var prelude = _options.Prelude;
        // While the world is being built a lost display must not quit it half made: the guard waits for it.
        DisplayLossGuard.Install(_world, prelude == null ? null : prelude.WaitForWorld);
        // Should the work begun beside the opening have failed, the world was never started: close
        // without telling it to quit.
        try
        {
            _options.WindowCreated?.Invoke();
            // Nothing here touches the world, so the window is placed, sized and listening before its
            // first frame, whether that frame is the prelude's or the world's.
            LogRenderer();
            FitToScreen();
            RL.SetWindowMinSize(WindowSizing.MIN_WIDTH, WindowSizing.MIN_HEIGHT);
            if (!GlfwEventHooks.Install(out string why))
                _world.Log.Warning($"[RaylibWindowHost] Input is read once a frame ({why}): a click shorter than a frame can be missed.");
            // Escape is the game's to use, not a quit key.
            RL.SetExitKey(KeyboardKey.Null);
            if (_options.Icon != null) SetIcon(_options.Icon);
            if (prelude != null)
            {
                try
                {
                    RunPrelude(prelude);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // Only a screen to wait on: the game itself can still start.
                    RL.EndScissorMode();
                    _world.Log.Warning($"[RaylibWindowHost] The screen shown while the game is built failed; waiting without it: {e.Message}");
                }
            }
            _options.WindowOpened?.Invoke();
        }
        catch
        {
            GlfwEventHooks.Uninstall();
            RL.CloseWindow();
            throw;
        }
        try
        {
            ApplyFrameRate(true);
            _renderer = new WorldRenderer(_world, _world.Log.Warning);
            _screenAwake = new ScreenAwakeKeeper(ScreenAwakeKeeper.ForThisSystem(), _world.Log);
            Loop();
        }
        finally
        {
            if (!_world.IsQuitting) _world.Quit();
            _screenAwake?.Dispose();
            _screenAwake = null;
            _renderer?.Dispose();
            _renderer = null;
            GlfwEventHooks.Uninstall();
            RL.CloseWindow();
        }
    }

    /// <summary>
    /// The prelude's frames, until the world is ready or the run is to end. The window's events are
    /// left queued for the world's first frame, so nothing pressed meanwhile is lost; a close or a
    /// stop is seen again by the world's loop, which then ends at once.
    /// </summary>
    private void RunPrelude(IRaylibPrelude prelude)
    {
        var context = new RaylibFrameContext { World = prelude.World, ContentScale = Context.ContentScale };
        var layers = prelude.Layers;
        RL.SetTargetFPS(RaylibWindowOptions.DEFAULT_FRAME_RATE);
        prelude.Begin(context);
        while (!prelude.WorldReady && !_stopRequested && !RL.WindowShouldClose())
        {
            int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
            var viewport = context.FitWindow(width, height);
            // The queued events belong to the world's first frame; the prelude reads no input.
            context.Inputs = PreludeInputs;
            for (int i = 0; i < layers.Count; i++) layers[i].BeforeFrame(context);
            prelude.World.RunFrame();
            context.CoveredBottom = 0f;
            for (int i = 0; i < layers.Count; i++) layers[i].BeforeDraw(context);
            RL.BeginDrawing();
            int x = (int)viewport.X, y = (int)viewport.Y, w = (int)viewport.Width, h = (int)viewport.Height;
            if (x > 0 || y > 0 || w < width || h < height) DrawBackdrop(x, y, w, h);
            RL.BeginScissorMode(x, y, w, h);
            RL.ClearBackground(Raylib_cs.Color.Black);
            for (int i = 0; i < layers.Count; i++) layers[i].Draw(context);
            RL.EndScissorMode();
            RL.EndDrawing();
            prelude.World.AfterRender();
        }
    }

    private static readonly WindowInputQueue PreludeInputs = new();

    private void Loop()
    {
        var runTime = Stopwatch.StartNew();
        while (true)
        {
            if (RL.WindowShouldClose()) { EndReason = "window closed"; break; }
            if (_stopRequested) { EndReason = "stop requested"; break; }
            if (_world.Application.QuitRequested) { EndReason = "quit requested"; break; }

            _windowState.Update(RL.IsWindowFocused(), RL.IsWindowMinimized());
            // The game's "never sleep" holds the screen saver off while the player is looking at the game.
            _screenAwake?.Update(_world.Application.SleepTimeout == ApplicationSettings.SLEEP_NEVER,
                _windowState.IsFocused && !_windowState.IsMinimised, runTime.Elapsed.TotalSeconds);
            // Back in focus or restored: full pace from this frame on.
            ApplyFrameRate(false);
            var viewport = FillContext();
            Context.Inputs = GlfwEventHooks.Collect();
            for (int i = 0; i < _layers.Count; i++) _layers[i].BeforeFrame(Context);
            GlfwEventHooks.Queue.Clear();

            _world.RunFrame();
            ApplyFrameRate(false);

            bool timeUp = _options.RunSeconds is double limit && runTime.Elapsed.TotalSeconds >= limit;
            if (!_pace.Draws)
            {
                // Nothing to show: step the clocks at the low pace without drawing.
                if (timeUp && _options.ScreenshotPath != null)
                    _world.Log.Warning("[RaylibWindowHost] The window is minimised at the end of the run; no screenshot was taken.");
                WaitUntilNextStep();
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

    // Waits out the rest of a low-pace step in short naps, so a restore, a focus or a stop request is
    // answered within a few hundredths of a second rather than at the end of the step.
    private void WaitUntilNextStep()
    {
        double step = 1.0 / Math.Max(_pace.FramesPerSecond, 1);
        while (!_stopRequested)
        {
            double left = step - _sinceStep.Elapsed.TotalSeconds;
            if (left <= 0) break;
            // A plain sleep: the library's own wait spins through the last part of every wait.
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, NAP_SECONDS)));
            RL.PollInputEvents();
            if (!RL.IsWindowMinimized() || RL.WindowShouldClose()) break;
        }
        _sinceStep.Restart();
    }

    /// <summary>
    /// The window is sized for the monitor it opened on: a scaled display gets that many more pixels
    /// (outside macOS, where the system scales the framebuffer), and the size shrinks evenly to fit
    /// the work area with room for the title bar.
    /// </summary>
    private void FitToScreen()
    {
        float scale = 1f;
        if (!OperatingSystem.IsMacOS())
        {
            var dpi = RL.GetWindowScaleDPI();
            scale = dpi.X > 0 ? dpi.X : 1f;
        }
        Context.ContentScale = scale;
        MonitorLayout.Read(_monitors);
        int monitor = RL.GetCurrentMonitor();
        if (monitor < 0 || monitor >= _monitors.Count) return;
        var work = _monitors[monitor].Work;
        var size = WindowSizing.Fit(_options.Width, _options.Height, scale, work);
        if (size.Width == RL.GetScreenWidth() && size.Height == RL.GetScreenHeight()) return;
        var placed = WindowSizing.Centred(size.Width, size.Height, work, (int)MathF.Round(WindowSizing.TITLE_BAR * MathF.Max(scale, 1f)));
        RL.SetWindowSize(placed.Width, placed.Height);
        RL.SetWindowPosition(placed.X, placed.Y);
        _world.Log.Info($"[RaylibWindowHost] The window has {placed.Width} x {placed.Height} pixels (display scaled {scale:0.##}x, work area {work.Width} x {work.Height}).");
    }

    private ViewportLayout FillContext()
    {
        var viewport = Context.FitWindow(RL.GetScreenWidth(), RL.GetScreenHeight());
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
        // The bars beside the view first; the view itself is cleared to the sky (cheaper than a drawn rectangle).
        bool bars = x > 0 || y > 0 || w < RL.GetScreenWidth() || h < RL.GetScreenHeight();
        if (bars) DrawBackdrop(x, y, w, h);
        int screenHeight = RL.GetScreenHeight();
        float pixelRatio = screenHeight > 0 ? RL.GetRenderHeight() / (float)screenHeight : 1f;
        renderer.Clear(viewport, RL.GetScreenWidth(), screenHeight, pixelRatio, clearBars: false);
        renderer.DrawWorld(viewport, RL.GetRenderHeight(), pixelRatio, Context.CoveredBottom);

        RL.BeginScissorMode(x, y, w, h);
        renderer.DrawTexts(viewport);
        for (int i = 0; i < _layers.Count; i++) _layers[i].Draw(Context);
        RL.EndScissorMode();

        if (screenshotPath != null) WriteScreenshot(screenshotPath);
        RL.EndDrawing();
    }

    private static readonly Raylib_cs.Color BackdropTop = new(35, 38, 46, 255);
    private static readonly Raylib_cs.Color BackdropBottom = new(18, 20, 25, 255);
    private static readonly Raylib_cs.Color BackdropRim = new(58, 63, 75, 255);

    // The bars beside or above the view (a window of another shape, fullscreen) are the panels'
    // charcoal, darkening downwards, with the rim colour along the view's edges.
    private static void DrawBackdrop(int x, int y, int w, int h)
    {
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        RL.ClearBackground(BackdropBottom);
        if (w >= width && h >= height) return;
        RL.DrawRectangleGradientV(0, 0, width, height, BackdropTop, BackdropBottom);
        int rim = Math.Max(2, width / 400);
        if (x > 0)
        {
            RL.DrawRectangle(x - rim, y, rim, h, BackdropRim);
            RL.DrawRectangle(x + w, y, rim, h, BackdropRim);
        }
        if (y > 0)
        {
            RL.DrawRectangle(x, y - rim, w, rim, BackdropRim);
            RL.DrawRectangle(x, y + h, w, rim, BackdropRim);
        }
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

    private void ApplyFrameRate(bool force)
    {
        int wanted = _world.Application.TargetFrameRate > 0 ? _world.Application.TargetFrameRate : RaylibWindowOptions.DEFAULT_FRAME_RATE;
        var pace = FramePace.For(wanted, _windowState.IsFocused, _windowState.IsMinimised, _options.QuietBackground);
        if (!force && pace == _pace) return;
        if (!force && pace.FramesPerSecond != _pace.FramesPerSecond)
            _world.Log.Info($"[RaylibWindowHost] {pace.FramesPerSecond} frames a second{(pace.Draws ? "" : ", none drawn")}.");
        _pace = pace;
        // Drawn frames are paced by the library; steps without drawing wait by themselves.
        RL.SetTargetFPS(pace.Draws ? pace.FramesPerSecond : 0);
        _sinceStep.Restart();
    }

    private System.Numerics.Vector2? WorldToScreen(System.Numerics.Vector3 world) => _renderer?.WorldToScreen(world);
}
