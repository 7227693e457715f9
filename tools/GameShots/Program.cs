using System.Globalization;
using Autofac;
using AnvilRider.App;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.UI;

// Runs the real game in the window with its screen UI drawn, for looking at screens:
//   GameShots [options] <the game's own flags, e.g. --seconds 5 --screenshot shot.png>
// --open-dialog SECONDS  opens the forge dialog that many seconds of real time after start.
// --coins N, --hammers N gives the wallets that much once the scene is up (added to what they hold).
// --tier-level N         sets the forge level once the scene is up.
// --press NAME@SECONDS   clicks the button on the object named NAME at that time (repeatable).
float? openDialogAt = null;
int coins = 0, hammers = 0, tierLevel = 0;
var presses = new List<(string Name, float At)>();
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    string arg = args[i];
    bool hasValue = i + 1 < args.Length;
    if (arg == "--open-dialog" && hasValue) openDialogAt = Seconds(args[++i]);
    else if (arg == "--coins" && hasValue) coins = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (arg == "--hammers" && hasValue) hammers = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (arg == "--tier-level" && hasValue) tierLevel = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (arg == "--press" && hasValue)
    {
        var parts = args[++i].Split('@');
        presses.Add((parts[0], Seconds(parts[1])));
    }
    else rest.Add(arg);
}

return AnvilRider.App.Program.Run(rest.ToArray(), Console.Out, Console.Error, context =>
{
    var app = GameStartup.Start(context);
    var world = context.World;
    if (openDialogAt is float at)
        world.Tweens.CallLater(at, () => app.SceneScope?.Resolve<IDialogManager>().Show(DialogType.Tier));
    if (coins > 0 || hammers > 0 || tierLevel > 0)
    {
        // Once the game scene is up (its load time varies with the machine).
        void Grant()
        {
            var scope = app.SceneScope;
            if (scope == null)
            {
                world.Tweens.CallLater(0.1f, Grant);
                return;
            }
            if (tierLevel > 0) scope.Resolve<ITierUpgradeService>().SetTierLevelFromSave(tierLevel);
            if (coins > 0) scope.Resolve<ICoinsService>().Add(coins);
            if (hammers > 0) scope.Resolve<IHammersService>().Add(hammers);
        }
        world.Tweens.CallLater(0.1f, Grant);
    }
    foreach (var (name, time) in presses)
        world.Tweens.CallLater(time, () =>
        {
            var target = world.Find(name);
            var button = target?.GetComponent<Button>();
            if (button == null) Console.Error.WriteLine($"GameShots: no button named '{name}'.");
            else button.OnClick.Invoke(e => Console.Error.WriteLine(e));
        });
});

static float Seconds(string text) => float.Parse(text, CultureInfo.InvariantCulture);
