using Autofac;
using AnvilRider.App;
using AnvilRider.Game.Installers;
using AnvilRider.Game.Managers;
using AnvilRider.Platform.Raylib.UI;
using AnvilRider.Platform.UI;

// Runs the real game in the window with its screen UI drawn, for looking at screens:
//   GameShots [--open-dialog SECONDS] <the game's own flags, e.g. --seconds 5 --screenshot shot.png>
// --open-dialog opens the forge dialog that many seconds of real time after start.
float? openDialogAt = null;
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--open-dialog" && i + 1 < args.Length) openDialogAt = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
    else rest.Add(args[i]);
}

return AnvilRider.App.Program.Run(rest.ToArray(), Console.Out, Console.Error, context =>
{
    var ui = UiSystem.Install(context.World);
    context.WindowLayers?.Add(new RaylibUiLayer(ui, context.Log));
    var app = GameApplication.Start(context.World, new GameApplicationOptions { Random = context.Random });
    if (openDialogAt is float at)
        context.World.Tweens.CallLater(at, () => app.SceneScope?.Resolve<IDialogManager>().Show(DialogType.Tier));
});
