/*
 * Steps the real battle frame by frame and reads the camera, the props, the hit feedback and the
 * worn gear from the scene. The scrolling test measures positions against the camera in every
 * frame and sums them by whether the world is moving. The other two act on a unit or the
 * inventory, wait for the effect and check the components that show it. xUnit makes a new instance
 * for each test, so no battle carries over into another.
 */
using System.Numerics;
using AnvilRider.Game.Effects;
using AnvilRider.Game.Game;
using AnvilRider.Game.Items;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Game.Units;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Combat;

/// <summary>The real composition's battle as it is drawn: camera, scrolling, hit feedback and gear.</summary>
[Collection(AllocationCounting.NAME)]
public sealed class BattleOnScreenTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    private IComponentContext Scene => _game.App.SceneScope!;
    private IPlayerTrackerService Players => Scene.Resolve<IPlayerTrackerService>();
    private IEnemyTrackerService Enemies => Scene.Resolve<IEnemyTrackerService>();
    private UnitBase MountUnit => Players.GetPlayer().Single(u => u.IsMount);
    private UnitBase HeroUnit => Players.GetPlayer().Single(u => u.IsHero);
    private World World => _game.Host.World;

    [Fact]
    public void The_camera_keeps_the_pair_in_the_left_third_and_the_road_scrolls_only_while_the_mount_walks()
    {
        _game.RunUntilBattle();
        var camera = World.FindComponent<Camera>()!;
        var speed = World.FindComponent<WorldSpeedController>()!;
        var props = World.FindComponent<PropsLoopScroller>()!;
        var controller = World.FindComponent<CameraController>()!;
        float travelled = 0f, stillMoves = 0f;
        bool walked = false, stood = false;
        // Positions are taken relative to the camera, so a prop that stands still in the world
        // slides left as the camera moves right.
        var lastProp = props.Tiles[0].Position.X - camera.Transform.Position.X;
        for (int i = 0; i < 600; i++)
        {
            _game.Host.StepFrames(1);
            // Where the mount sits across the view: -1 left edge, +1 right edge (half-width at its depth).
            var eye = camera.Transform.Position;
            float depth = MountUnit.Transform.Position.Z - eye.Z;
            // Degrees times pi/360 is half the view angle in radians; its tangent times the depth
            // is half the view's height, and 9/16 turns that into half the width of a portrait
            // screen. With 60 degrees at depth 10: 5.77 high, 3.25 wide.
            float halfWidth = depth * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * 9f / 16f;
            float across = (MountUnit.Transform.Position.X - eye.X) / halfWidth;
            // The view runs from -1 to 1, so its left third ends at -1 + 2/3 = -1/3; -0.95 keeps
            // the mount just inside the left edge.
            Assert.InRange(across, -0.95f, -1f / 3f);

            float prop = props.Tiles[0].Position.X - eye.X;
            // Walking adds up signed steps, so sliding the wrong way counts against the total;
            // standing adds up absolute steps, so moves to and fro cannot cancel out.
            if (speed.Speed01 > 0f) { walked = true; travelled += lastProp - prop; }
            else { stood = true; stillMoves += MathF.Abs(lastProp - prop); }
            lastProp = prop;
        }
        // Both phases must have occurred, or one of the sums below would be judged on no frames.
        Assert.True(walked && stood);
        // Against the view, the props slide left while walking; standing still they drift only with the camera's glide.
        Assert.True(travelled > 5f, $"props moved {travelled} against the view");
        Assert.True(stillMoves < 2f, $"props moved {stillMoves} while the world stood still");
        Assert.NotEqual(Vector3.Zero, controller.CurrentSpeed);
        Assert.Empty(_game.Log.Errors);
    }

    [Fact]
    public void A_hit_flashes_the_unit_and_shows_its_number_and_the_enemy_bar_is_the_drawn_bar()
    {
        _game.RunUntilBattle();
        _game.Host.StepSeconds(1.0);
        var enemy = Enemies.GetEnemies()[0];
        Assert.IsType<HealthBarPresenter>(enemy.Context.HealthBarPresenter);

        enemy.Transform.GameObject.GetComponent<AnvilRider.Game.Units.Logic.IDamageable>()!.TakeDamage(1f, isCrit: true);
        // Read before any frame is stepped: the flash, the bar and the number must all come from
        // the hit call itself.
        Assert.True(enemy.Effects.Flash.IsFlashing);
        Assert.True(World.Find("HealthBar") != null);
        Assert.Contains(FindActive<CritDamageUI>(), c => c.GameObject.ActiveInHierarchy);
        _game.Host.StepSeconds(0.3);
        Assert.False(enemy.Effects.Flash.IsFlashing);

        // A hit with its flash, swell, bar and number, through to the flash's end, allocates nothing;
        // spawns are events of their own, so the least of a few windows counts.
        var target = enemy.Transform.GameObject.GetComponent<AnvilRider.Game.Units.Logic.IDamageable>()!;
        void HitAndWait()
        {
            // Damage this small keeps the target alive through the rounds: the eight that warm up
            // take only 0.08 health.
            target.TakeDamage(0.01f, isCrit: false);
            _game.Host.StepFrames(12);
        }
        // The first rounds fill the numbers' pool up to what a hit every 12 frames keeps in the air.
        for (int i = 0; i < 8; i++) HitAndWait();
        long allocated = Allocations.LeastOf(6, HitAndWait);
        Assert.Equal(0, allocated);
        Assert.Empty(_game.Log.Errors);
    }

    [Fact]
    public void Equipped_armour_and_a_laser_change_the_look_and_the_laser_fires_its_beam_through_the_drawn_weapon()
    {
        _game.RunUntilBattle();
        _game.Host.StepSeconds(0.5);
        var hero = HeroUnit.Transform.GameObject.GetComponent<HeroPresenter>()!;
        Assert.Equal("HeroBow", hero.WeaponView?.GameObject.Name.Split(' ')[0]);

        var database = Scene.Resolve<ItemDatabaseSO>();
        var inventory = _game.App.ApplicationScope.Resolve<AnvilRider.Game.Inventory.IInventoryService>();
        ItemInstance Item(ItemOwnerType owner, ItemType type, ItemVariant variant) =>
            ItemInstanceBuilder.Create(database.Get(owner, type, ItemTier.Tier5, variant)[0], 5);
        inventory.Add(Item(ItemOwnerType.Player, ItemType.ShootWeapon, ItemVariant.Variant5));
        inventory.Add(Item(ItemOwnerType.Player, ItemType.Head, ItemVariant.Variant1));
        inventory.Add(Item(ItemOwnerType.Dino, ItemType.Body, ItemVariant.Variant1));
        // Items in the inventory reach their unit only after a delay, so the look is checked once
        // it has passed.
        _game.Host.StepSeconds(0.8);

        var heroArmour = hero.GetComponentInChildren<ArmorVisualController>(includeInactive: true)!;
        // Asking for Tier5 as well as the slot proves that the armour shown is the piece just
        // added.
        Assert.True(heroArmour.TryGetShown(ItemType.Head, out var head) && head.Tier == ItemTier.Tier5);
        var dinoArmour = MountUnit.Transform.GameObject.GetComponentInChildren<ArmorVisualController>(includeInactive: true)!;
        Assert.True(dinoArmour.TryGetShown(ItemType.Body, out var body) && body.Tier == ItemTier.Tier5);
        var laser = hero.WeaponView!;
        Assert.Equal(WeaponType.Laser, laser.WeaponType);
        Assert.Same(hero.Transform.Find("Model/Hand"), laser.Transform.Parent);

        // The beam is on while an enemy is in reach and goes off when none is.
        bool beamOn = false;
        // Stops at the first frame with the beam on, while its target is still set for the checks
        // below; a weapon without a laser particle counts as beam off.
        for (int i = 0; i < 900 && !beamOn; i++)
        {
            _game.Host.StepFrames(1);
            beamOn = laser.LaserParticle?.IsBeamOn == true;
        }
        Assert.True(beamOn);
        Assert.NotNull(laser.Target);
        // It ends in the target's body, above its feet.
        Assert.True(laser.LaserParticle!.Line!.GetPoint(1).Y > laser.Target!.Position.Y + 0.1f);
        Assert.Empty(_game.Log.Errors);
    }

    /// <summary>
    /// Returns whatever World.FindComponents finds, without filtering by activity; the caller
    /// checks ActiveInHierarchy itself.
    /// </summary>
    private List<T> FindActive<T>() where T : Component
    {
        var all = new List<T>();
        World.FindComponents(all);
        return all;
    }
}
