using System.Globalization;
using AnvilRider.App;
using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Installers;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Save;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.UI;
using AnvilRider.Tools.GameShots;
using Autofac;

// Runs the real game in the window with its screen UI drawn, for looking at screens:
//   GameShots [--open-dialog SECONDS] [--scene NAME] [--zone N] [--world-speed S] [--gear TIER] [--weapon HeroBow|HeroGun|HeroLaser]
//             [--hit-flash] [--boss] [--wave] [--close-up] [--showcase-at SECONDS]
//             [--coins N] [--hammers N] [--tier-level N] [--press NAME@SECONDS]...
//             <the game's own flags, e.g. --seconds 6 --screenshot shot.png>
// --open-dialog opens the forge dialog that many seconds of real time after start. The showcase options
// stage a battle moment on the stand-in units: the look of zone N (levels 10N-9 to 10N), the world scrolling,
// a tier set of armour with the weapon firing, hits with flashes and numbers, a boss pair or a wave,
// and the camera close to the hero. --equip TIER puts a tier set and the laser into the real game's
// inventory that many seconds after start (--equip-at, default 4), so the real battle wears it.
// --start-level ID --start-wave W write a save into the --data-dir folder first, so the real game
// starts at that level and wave (level 5's third wave is a boss).
// --coins N, --hammers N give the wallets that much once the scene is up (added to what they hold);
// --tier-level N sets the forge level then; --press NAME@SECONDS clicks the button on the object named
// NAME at that time (repeatable), e.g. --press CraftButton@4 --press CraftedItem@8.
// --scene plays a short script through the game's own services once the loading screen has gone:
//   offline     the offline dialog for a reward of 540 coins and 9 hammers, counting up
//   tutorial2   craft pressed, the crafted item waiting: the hand on the crafted item's card
//   tutorial3   every slot filled: the lab button revealed, the screen dimmed, the hand on it
//   tutorial4   lab opened, hammers spent, a craft dialog closed: the hand on the offline button
//   badge       the tutorial done with coins for an upgrade: both badges, and the icon shower of the collect
//   blackcover  the black cover between levels, caught while it hides the world
// Use a fresh --data-dir for each scene: they start from a new game.
float? openDialogAt = null;
string? scene = null;
int? equipTier = null;
float equipAt = 4f;
float? loseAt = null;
int? startLevel = null;
int startWave = 0;
int? startZone = null;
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
        case "--scene": scene = Next(); break;
        case "--zone": showcase.Zone = NextInt(); break;
        case "--world-speed": showcase.WorldSpeed = NextFloat(); break;
        case "--gear": showcase.GearTier = NextInt(); break;
        case "--weapon": showcase.Weapon = Next(); break;
        case "--hit-flash": showcase.HitFlash = true; break;
        case "--boss": showcase.Boss = true; break;
        case "--wave": showcase.Wave = true; break;
        case "--close-up": showcase.CloseUp = true; break;
        case "--showcase-at": showcaseAt = NextFloat(); break;
        case "--equip": equipTier = NextInt(); break;
        case "--equip-at": equipAt = NextFloat(); break;
        case "--start-level": startLevel = NextInt(); break;
        case "--start-wave": startWave = NextInt(); break;
        case "--start-zone": startZone = NextInt(); break;
        case "--lose-at": loseAt = NextFloat(); break;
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

const float SCRIPT_AT = 3f;
if (startLevel is int level)
{
    int at = rest.IndexOf("--data-dir");
    if (at < 0 || at + 1 >= rest.Count) throw new ArgumentException("--start-level needs --data-dir");
    StartSave.Write(rest[at + 1], level, startWave, startZone);
}

return AnvilRider.App.Program.Run(rest.ToArray(), Console.Out, Console.Error, context =>
{
    var app = GameStartup.Start(context);
    var world = context.World;
    if (openDialogAt is float at)
        world.Tweens.CallLater(at, () => app.SceneScope?.Resolve<IDialogManager>().Show(DialogType.Tier));
    if (loseAt is float lose)
        world.Tweens.CallLater(lose, () =>
        {
            // The pair's shared pool emptied at once, as a lost fight would leave it.
            var health = world.FindComponent<AnvilRider.Game.Units.UnitCompositeController>()?.SharedHealth?.Health;
            health?.TakeDamage(app, health.CurrentHP + 1f);
        });
    if (equipTier is int tier)
        world.Tweens.CallLater(equipAt, () => RealGear.Equip(app, tier));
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
    if (scene != null)
    {
        // Once the loading screen has gone, so what the script shows is not under it.
        void WhenUncovered()
        {
            var loading = world.FindComponent<AnvilRider.Game.UI.LoadingScreen>(includeInactive: true);
            if (loading == null || loading.GameObject.ActiveSelf) world.Tweens.CallLater(0.1f, WhenUncovered);
            else Script.Play(app, scene);
        }
        world.Tweens.CallLater(SCRIPT_AT, WhenUncovered);
    }
});

/// <summary>What a player would do to reach each screen, done through the services the panels call.</summary>
internal static class Script
{
    public static void Play(GameApplication app, string scene)
    {
        var scope = app.SceneScope!;
        var tutorial = scope.Resolve<ITutorialManager>();
        var craft = scope.Resolve<ICraftService>();
        var hammers = scope.Resolve<IHammersService>();
        var ui = scope.Resolve<IUIManager>();
        switch (scene)
        {
            case "offline":
                scope.Resolve<ISaveService>().SetPendingAccumulatedSeconds(30f);
                ui.ShowOfflineEarningDialog(new OfflineReward(540, 9));
                break;
            case "tutorial2":
                tutorial.OnCraftStarted();
                craft.Craft();
                tutorial.OnEquipDialogShown();
                break;
            case "tutorial3":
                FillEverySlot(tutorial, craft, hammers, ui);
                break;
            case "tutorial4":
            case "badge":
                FillEverySlot(tutorial, craft, hammers, ui);
                tutorial.OnLabButtonClicked();
                while (hammers.Current > 0)
                {
                    var item = craft.Craft().Items[0];
                    craft.SellCraftedItem(item, out _);
                }
                tutorial.OnOfflineDialogUnlocked();
                if (scene == "badge")
                {
                    // Collect the tutorial's reward, then let ten minutes of a new period pass.
                    ui.ShowOfflineEarningDialog(new OfflineReward(0, 0));
                    ((UIManager)ui).OfflineEarningDialog!.Collect();
                    var save = scope.Resolve<ISaveService>();
                    save.SetOfflineEarningStartTicks(save.GetOfflineEarningStartTicks() - 600 * TimeSpan.TicksPerSecond);
                    scope.Resolve<ICoinsService>().Add(5000);
                }
                break;
            case "blackcover":
                ui.ActiveBattleBlackImage();
                break;
            default:
                Console.Error.WriteLine($"Unknown scene '{scene}'.");
                break;
        }
    }

    // Crafts and equips until every slot has an item, as a player tapping craft and equip would.
    private static void FillEverySlot(ITutorialManager tutorial, ICraftService craft, IHammersService hammers, IUIManager ui)
    {
        for (int i = 0; i < 400 && !ui.LabUnlockNotified; i++)
        {
            if (!hammers.CanAfford(1)) hammers.Add(10);
            tutorial.OnCraftStarted();
            var item = craft.Craft().Items[0];
            tutorial.OnEquipDialogShown();
            craft.SelectCraftedItem(item, out _);
            tutorial.OnEquipItem();
        }
    }
}
