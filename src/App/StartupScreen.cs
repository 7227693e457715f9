using System.Diagnostics;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Raylib;
using AnvilRider.Platform.Raylib.UI;
using AnvilRider.Platform.Time;
using AnvilRider.Platform.UI;

namespace AnvilRider.App;

/// <summary>
/// The loading screen as the window's first frames, drawn while the game is built on a worker: the
/// same layout in a small world of its own, blinking until the game's own loading screen takes over,
/// which carries on from the same moment (<see cref="LoadingScreenHandover"/>), and is given the
/// fonts and pictures already on the graphics card.
/// </summary>
public sealed class StartupScreen : IRaylibPrelude
{
    private readonly Task _game;
    private readonly Task<IRaylibLayer> _desktop;
    private readonly Task<(World World, RaylibUiLayer Ui)> _screen;
    private readonly List<IRaylibLayer> _layers = new();
    private long _firstDrawn;

    /// <param name="game">The game's build; the screen shows until it ends.</param>
    /// <param name="desktop">The window's own layer once it holds the remembered place and fullscreen; applied before the first frame.</param>
    /// <param name="log">Where the screen's own troubles (a font that cannot be read) are told.</param>
    /// <param name="report">Logs the first frame (and marks the phases up to it); drawn after the screen.</param>
    public StartupScreen(Task game, Task<IRaylibLayer> desktop, ILog log, IRaylibLayer? report = null)
    {
        _game = game;
        _desktop = desktop;
        // Made beside the window's opening: nothing of it needs the window.
        _screen = Task.Run(() => Build(log));
        _layers.Add(new DesktopLayer(this));
        _layers.Add(new ScreenLayer(this));
        if (report != null) _layers.Add(report);
        Handover = new LoadingScreenHandover(() => SecondsShown);
    }

    /// <summary>For the game's loading screen: how long this one has been on the window.</summary>
    public LoadingScreenHandover Handover { get; }

    /// <summary>Seconds since the first frame was drawn; 0 before it.</summary>
    public double SecondsShown
    {
        get
        {
            long first = Interlocked.Read(ref _firstDrawn);
            return first == 0 ? 0 : Stopwatch.GetElapsedTime(first).TotalSeconds;
        }
    }

    public World World => _screen.GetAwaiter().GetResult().World;

    public IReadOnlyList<IRaylibLayer> Layers => _layers;

    public void Begin(RaylibFrameContext context)
    {
        // The worker gives the window's layer early in the build; a build that fails first gives none.
        Task.WaitAny(_desktop, _game);
        if (_desktop.IsCompletedSuccessfully) _desktop.Result.BeforeFrame(context);
    }

    public bool WorldReady => _game.IsCompleted;

    public bool WaitForWorld()
    {
        try
        {
            _game.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Gives the game's UI layer what this screen loaded (fonts, pictures), so it loads them no second time.</summary>
    public void HandOverTo(RaylibUiLayer gameLayer)
    {
        if (_screen.IsCompletedSuccessfully) gameLayer.TakeOver(_screen.Result.Ui);
    }

    /// <summary>The loading screen's layout over a canvas of its own, as the game's scene lays it out.</summary>
    public static (World World, LoadingScreen Screen, UiSystem Ui) BuildWorld(ILog log)
    {
        var world = new World(new FrameClock(new SystemTimeSource()), log);
        var ui = UiSystem.Install(world);
        var canvas = world.CreateCanvas("UI").GameObject;
        var screen = LoadingScreenLayout.Build(canvas);
        // The game's own screen decides when the show is over.
        screen.EndsByItself = false;
        return (world, screen, ui);
    }

    private static (World, RaylibUiLayer) Build(ILog log)
    {
        var (world, screen, ui) = BuildWorld(log);
        var layer = new RaylibUiLayer(ui, log);
        // What the first frame would otherwise do on the window's thread: draw the pictures, and
        // compile the screen's frame and layout on a throwaway copy of it.
        var images = new List<Image>();
        screen.GameObject.GetComponentsInChildren(images, includeInactive: true);
        foreach (var image in images)
            if (image.Sprite != null) layer.Sprites.Prepare(image.Sprite);
        var (warm, _, warmUi) = BuildWorld(log);
        warm.RunFrame();
        warmUi.SetScreenSize(RaylibWindowOptions.DEFAULT_WIDTH, RaylibWindowOptions.DEFAULT_HEIGHT);
        warmUi.Refresh();
        return (world, layer);
    }

    // Keeps the window's title, focus and place up to date meanwhile, as in the game's frames.
    private sealed class DesktopLayer(StartupScreen owner) : IRaylibLayer
    {
        public void BeforeFrame(RaylibFrameContext context)
        {
            if (owner._desktop.IsCompletedSuccessfully) owner._desktop.Result.BeforeFrame(context);
        }

        public void Draw(RaylibFrameContext context) { }
    }

    private sealed class ScreenLayer(StartupScreen owner) : IRaylibLayer
    {
        private RaylibUiLayer Ui => owner._screen.GetAwaiter().GetResult().Ui;

        public void BeforeFrame(RaylibFrameContext context) => Ui.BeforeFrame(context);

        public void BeforeDraw(RaylibFrameContext context) => Ui.BeforeDraw(context);

        public void Draw(RaylibFrameContext context)
        {
            Ui.Draw(context);
            if (owner._firstDrawn == 0) Interlocked.Exchange(ref owner._firstDrawn, Stopwatch.GetTimestamp());
        }
    }
}
