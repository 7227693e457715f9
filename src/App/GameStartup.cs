using AnvilRider.Game.Installers;
using AnvilRider.Platform.Analytics;
using AnvilRider.Platform.Input;
using AnvilRider.Platform.Raylib.Input;
using AnvilRider.Platform.Raylib.UI;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.UI;

namespace AnvilRider.App;

/// <summary>Builds the game into the world: the UI system, the data folder's services, then the composition.</summary>
public static class GameStartup
{
    public static GameApplication Start(StartupContext context)
    {
        var world = context.World;
        var ui = UiSystem.Install(world);
        context.WindowLayers?.Add(new RaylibUiLayer(ui, context.Log));
        var keyboard = KeyboardInput.Install(world);
        context.WindowLayers?.Add(new RaylibKeyboardLayer(keyboard));

        var dataFolder = new DataFolder(context.Options.DataDirectory);
        // Made here, not in the container, so a save file that cannot be used stops the start with its own message.
        var settings = new StoredSettings(dataFolder, context.Log);
        var clock = world.Clock;
        var analytics = new JsonLinesAnalyticsSink(dataFolder.AnalyticsFile, () => clock.UtcNowTicks, context.Log);

        return GameApplication.Start(world, new GameApplicationOptions
        {
            Random = context.Random,
            Analytics = analytics,
            DataFolder = dataFolder,
            Settings = settings,
        });
    }
}
