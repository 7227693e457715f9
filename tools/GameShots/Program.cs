using AnvilRider.App;
using AnvilRider.Game.Managers;
using Autofac;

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
    var app = GameStartup.Start(context);
    if (openDialogAt is float at)
        context.World.Tweens.CallLater(at, () => app.SceneScope?.Resolve<IDialogManager>().Show(DialogType.Tier));
});
