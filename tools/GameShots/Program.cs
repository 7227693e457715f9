using System.Globalization;
using AnvilRider.App;
using AnvilRider.Game.Managers;
using AnvilRider.Tools.GameShots;
using Autofac;

// Runs the real game in the window with its screen UI drawn, for looking at screens:
//   GameShots [--open-dialog SECONDS] [--zone N] [--world-speed S] [--gear TIER] [--weapon HeroBow|HeroGun|HeroLaser]
//             [--hit-flash] [--boss] [--wave] [--close-up] [--showcase-at SECONDS] <the game's own flags, e.g. --seconds 6 --screenshot shot.png>
// --open-dialog opens the forge dialog that many seconds of real time after start. The other options
// stage a battle moment on the stand-in units: the look of zone N (levels 10N-9 to 10N), the world scrolling,
// a tier set of armour with the weapon firing, hits with flashes and numbers, a boss pair or a wave,
// and the camera close to the hero.
float? openDialogAt = null;
float showcaseAt = 2.5f;
var showcase = new ShowcaseOptions();
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    float NextFloat() => float.Parse(Next(), CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--open-dialog": openDialogAt = NextFloat(); break;
        case "--zone": showcase.Zone = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--world-speed": showcase.WorldSpeed = NextFloat(); break;
        case "--gear": showcase.GearTier = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--weapon": showcase.Weapon = Next(); break;
        case "--hit-flash": showcase.HitFlash = true; break;
        case "--boss": showcase.Boss = true; break;
        case "--wave": showcase.Wave = true; break;
        case "--close-up": showcase.CloseUp = true; break;
        case "--showcase-at": showcaseAt = NextFloat(); break;
        default: rest.Add(args[i]); break;
    }
}

return AnvilRider.App.Program.Run(rest.ToArray(), Console.Out, Console.Error, context =>
{
    var app = GameStartup.Start(context);
    if (openDialogAt is float at)
        context.World.Tweens.CallLater(at, () => app.SceneScope?.Resolve<IDialogManager>().Show(DialogType.Tier));
    if (showcase.Any)
        context.World.Tweens.CallLater(showcaseAt, () => context.World.CreateObject("Showcase").AddComponent(new WorldShowcase { Options = showcase, App = app }));
});
