using System.Globalization;
using AnvilRider.App;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.UI;
using AnvilRider.Tools.GameShots;
using Autofac;

// Runs the real game in the window with its screen UI drawn, for looking at screens:
//   GameShots [--open-dialog SECONDS] [--zone N] [--world-speed S] [--gear TIER] [--weapon HeroBow|HeroGun|HeroLaser]
//             [--hit-flash] [--boss] [--wave] [--close-up] [--showcase-at SECONDS]
//             [--coins N] [--hammers N] [--tier-level N] [--press NAME@SECONDS]...
//             <the game's own flags, e.g. --seconds 6 --screenshot shot.png>
// --open-dialog opens the forge dialog that many seconds of real time after start. The showcase options
// stage a battle moment on the stand-in units: the look of zone N (levels 10N-9 to 10N), the world scrolling,
// a tier set of armour with the weapon firing, hits with flashes and numbers, a boss pair or a wave,
// and the camera close to the hero.
// --coins N, --hammers N give the wallets that much once the scene is up (added to what they hold);
// --tier-level N sets the forge level then; --press NAME@SECONDS clicks the button on the object named
// NAME at that time (repeatable), e.g. --press CraftButton@4 --press CraftedItem@8.
float? openDialogAt = null;
float showcaseAt = 2.5f;
var showcase = new ShowcaseOptions();
int coins = 0, hammers = 0, tierLevel = 0;
var presses = new List<(string Name, float At)>();
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    float NextFloat() => float.Parse(Next(), CultureInfo.InvariantCulture);
    int NextInt() => int.Parse(Next(), CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--open-dialog": openDialogAt = NextFloat(); break;
        case "--zone": showcase.Zone = NextInt(); break;
        case "--world-speed": showcase.WorldSpeed = NextFloat(); break;
        case "--gear": showcase.GearTier = NextInt(); break;
        case "--weapon": showcase.Weapon = Next(); break;
        case "--hit-flash": showcase.HitFlash = true; break;
        case "--boss": showcase.Boss = true; break;
        case "--wave": showcase.Wave = true; break;
        case "--close-up": showcase.CloseUp = true; break;
        case "--showcase-at": showcaseAt = NextFloat(); break;
        case "--coins": coins = NextInt(); break;
        case "--hammers": hammers = NextInt(); break;
        case "--tier-level": tierLevel = NextInt(); break;
        case "--press":
            var parts = Next().Split('@');
            presses.Add((parts[0], float.Parse(parts[1], CultureInfo.InvariantCulture)));
            break;
        default: rest.Add(args[i]); break;
    }
}

return AnvilRider.App.Program.Run(rest.ToArray(), Console.Out, Console.Error, context =>
{
    var app = GameStartup.Start(context);
    var world = context.World;
    if (openDialogAt is float at)
        world.Tweens.CallLater(at, () => app.SceneScope?.Resolve<IDialogManager>().Show(DialogType.Tier));
    if (showcase.Any)
        world.Tweens.CallLater(showcaseAt, () => world.CreateObject("Showcase").AddComponent(new WorldShowcase { Options = showcase, App = app }));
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
            var button = world.Find(name)?.GetComponent<Button>();
            if (button == null) Console.Error.WriteLine($"GameShots: no button named '{name}'.");
            else button.OnClick.Invoke(e => Console.Error.WriteLine(e));
        });
});
