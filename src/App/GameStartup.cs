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
        context.WindowLayers?.Add(new RaylibUiLayer(ui, context.Log));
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
            sound = RaylibSoundOutput.Open(context.Log);
            desktop = new RaylibDesktopWindow(RaylibWindowOptions.DEFAULT_TITLE);
            context.WindowLayers.Add(desktop);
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
        });
        // The window opens where it was left, unless the command line asked for a size.
        if (desktop != null && !context.Options.WindowSizeGiven
            && app.ApplicationScope.Resolve<PlayerSettingsService>().Current.Window is { } placement)
            desktop.Place(placement);
        return app;
    }
}
