using AnvilRider.Game.Installers;
using AnvilRider.Game.Settings;
using AnvilRider.Platform.Analytics;
using AnvilRider.Platform.Audio;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Input;
using AnvilRider.Platform.Raylib;
using AnvilRider.Platform.Raylib.Audio;
using AnvilRider.Platform.Raylib.Input;
using AnvilRider.Platform.Raylib.UI;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.UI;
using Autofac;

namespace AnvilRider.App;

/// <summary>Builds the game into the world: the UI system, the data folder's services, then the composition.</summary>
public static class GameStartup
{
    /// <summary>
    /// Names a file for the window to keep a map of its pressable elements in (see <see cref="UiRoleMap"/>),
    /// for tools that click through the operating system; unset, nothing of it runs.
    /// </summary>
    public const string UI_MAP_VARIABLE = "ANVIL_RIDER_UI_MAP";

    public static GameApplication Start(StartupContext context)
    {
        var world = context.World;
        var ui = UiSystem.Install(world);
        context.Ui = ui;
        context.WindowLayers?.Add(new RaylibUiLayer(ui, context.Log, prepareFonts: context.LoadingScreenHandover == null));
        var keyboard = KeyboardInput.Install(world);
        context.WindowLayers?.Add(new RaylibKeyboardLayer(keyboard));

        var dataFolder = new DataFolder(context.Options.DataDirectory);
        // Made here, not in the container, so a save file that cannot be used stops the start with its own message.
        // A simulation's saves are the game's own steps, but no one needs them to outlive a power cut.
        var settings = new StoredSettings(dataFolder, context.Log, durable: context.Options.SimulateSeconds == null);
        var clock = world.Clock;
        var analytics = new JsonLinesAnalyticsSink(dataFolder.AnalyticsFile, () => clock.UtcNowTicks, context.Log);
        context.Phases?.MarkWorker("UI, save file and analytics");

        // Sound and the window's title and clipboard only with a window; headless runs stay silent.
        ISoundOutput? sound = null;
        RaylibDesktopWindow? desktop = null;
        if (context.WindowLayers != null)
        {
            desktop = new RaylibDesktopWindow(RaylibWindowOptions.DEFAULT_TITLE);
            // The window opens where it was left, unless the command line asked for a size. Read
            // here, before the game: the window's first frames (the loading screen) show there already.
            var remembered = RememberedWindow(settings);
            if (!context.Options.WindowSizeGiven && remembered.Window is { } placement) desktop.Place(placement);
            desktop.SetFullscreen(remembered.Fullscreen);
            context.WindowLayers.Add(desktop);
            context.DesktopReady?.TrySetResult(desktop);
            sound = RaylibSoundOutput.Open(context.Log);
            if (Environment.GetEnvironmentVariable(UI_MAP_VARIABLE) is { Length: > 0 } mapPath)
            {
                context.WindowLayers.Add(new UiRoleMapLayer(new UiRoleMap(ui, mapPath, context.Log)));
                context.Log.Info($"[App] The map of pressable elements is kept in '{Path.GetFullPath(mapPath)}' ({UI_MAP_VARIABLE}).");
            }
            context.Phases?.MarkWorker("sound");
        }

        var app = GameApplication.Start(world, new GameApplicationOptions
        {
            Random = context.Random,
            Analytics = analytics,
            DataFolder = dataFolder,
            Settings = settings,
            SoundOutput = sound,
            DesktopWindow = desktop,
            LoadingScreenHandover = context.LoadingScreenHandover ?? AnvilRider.Game.UI.LoadingScreenHandover.None,
        });
        return app;
    }

    /// <summary>The stored settings' fullscreen and window place as they are in the file; the game reads them again (and warns) once the save is loaded.</summary>
    private static PlayerSettings RememberedWindow(StoredSettings settings)
    {
        string text = settings.GetString(PlayerSettingsService.SETTINGS_KEY, string.Empty);
        if (text.Length == 0) return PlayerSettings.Default;
        try
        {
            return PlayerSettingsJson.Read(text, new List<string>());
        }
        catch (FormatException)
        {
            return PlayerSettings.Default;
        }
    }
}
