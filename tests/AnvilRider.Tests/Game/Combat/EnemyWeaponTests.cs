/*
 * Runs the composed game and checks the weapons that enemies carry. Spawn takes an enemy from its
 * pool and sets it a chosen distance ahead of the mount. It needs the scene scope and a tracked
 * mount, so both tests call RunUntilBattle first. The aiming test then steps single frames, with
 * ShotPlayed and ActiveProjectilesNear reading each frame for signs of a shot, and ends by killing
 * the enemy to see the weapon let go.
 */
using System.Numerics;
using AnvilRider.Game.Data;
using AnvilRider.Game.Effects;
using AnvilRider.Game.Items;
using AnvilRider.Game.Level;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Game.Units;
using AnvilRider.Game.Units.Projectiles;
using AnvilRider.Platform.Core;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Combat;

/// <summary>The enemies that shoot hold their weapon in the hand, aim it and fire from it.</summary>
public sealed class EnemyWeaponTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    private IComponentContext Scene => _game.App.SceneScope!;
    private World World => _game.Host.World;

    [Fact]
    public void Exactly_the_enemy_kinds_that_fight_from_afar_carry_a_weapon_in_the_hand()
    {
        _game.RunUntilBattle();
        foreach (var config in Scene.Resolve<AssetCatalog>().All<UnitConfigSO>())
        {
            if (UnitTemplates.RoleOf(config) != UnitRole.Enemy) continue;
            // No frame is stepped between spawns, so each weapon is judged as the enemy leaves its
            // pool.
            var enemy = Spawn(config.AssetKey, offset: 30f);
            // Warrior is the one attack model counted as close combat. The equality below fails
            // both for a shooter without a weapon and for a Warrior with one.
            bool ranged = config.BaseWeaponConfig!.Value.AttackModel != AttackModel.Warrior;
            Assert.True(ranged == (enemy.WeaponView != null), $"{config.AssetKey}: ranged {ranged}, weapon {enemy.WeaponView?.GameObject.Name}");
        }
        Assert.Empty(_game.Log.Warnings);
    }

    [Theory]
    [InlineData("Slinger", WeaponType.Bow)]
    [InlineData("Wisp", WeaponType.Laser)]
    [InlineData("Bomber", WeaponType.Throw)]
    [InlineData("BossWyvern", WeaponType.Gun)]
    public void A_shooting_enemy_aims_its_weapon_at_the_pair_fires_from_its_muzzle_and_lets_go_when_it_dies(string kind, WeaponType look)
    {
        _game.RunUntilBattle();
        var enemy = Spawn(kind, offset: 2f);
        var view = enemy.WeaponView!;
        Assert.Equal(look, view.WeaponType);
        var hand = enemy.Transform.Find("Model/Hand")!;
        Assert.Same(hand, view.Transform.Parent);
        // Authored, like the enemy, to face the hero's side of the road.
        Assert.True(view.FacesLeft);
        var muzzlePoint = view.ShootPoint!;

        var projectiles = new List<ProjectilePresenter>();
        Vector3? launchedAt = null;
        bool shotPlayed = false;
        // Gives up after 240 frames. A laser needs only its beam, while the other looks also need
        // a projectile to have appeared.
        for (int i = 0; i < 240 && !(shotPlayed && (launchedAt != null || look == WeaponType.Laser)); i++)
        {
            // The unlimited distance counts all active projectiles, whoever fired them. A rise
            // over one frame marks a launch, and nearness to the muzzle is checked after the loop.
            var before = ActiveProjectilesNear(projectiles, muzzlePoint.Position, int.MaxValue);
            _game.Host.StepFrames(1);
            // The signs of a shot can pass within frames, so one sighting is kept.
            shotPlayed |= ShotPlayed(view);
            if (launchedAt == null && ActiveProjectilesNear(projectiles, muzzlePoint.Position, int.MaxValue) > before)
                launchedAt = muzzlePoint.Position;
        }
        Assert.True(shotPlayed, $"{kind} never played its shot");
        var target = Assert.IsAssignableFrom<Transform>(view.Target);
        Assert.True(target.GameObject.GetComponent<HeroPresenter>() != null || target.GameObject.GetComponent<MountPresenter>() != null);
        if (look == WeaponType.Laser)
            Assert.True(Vector3.Distance(muzzlePoint.Position, view.LaserParticle!.Line!.GetPoint(0)) < 0.3f, "the beam does not start at the wand's tip");
        else
            Assert.True(ActiveProjectilesNear(projectiles, launchedAt!.Value, 0.8f) > 0, $"no shot left {kind}'s muzzle");

        // Aimed: the turning part's forward (-x, as authored) points at the target's body.
        // (Past the swing a throw plays on the arm.)
        _game.Host.StepSeconds(0.9);
        // Read again because the target may have changed during the wait.
        target = view.Target!;
        // Without a separate turning part, the whole weapon view is what turns.
        var pivot = view.BaseContainer ?? view.Transform;
        var body = target.GameObject.GetComponent<AnvilRider.Platform.Physics.SphereCollider>()!;
        var toTarget = Vector2.Normalize(Flat(body.WorldCenter - pivot.Position));
        var forward = Vector2.Normalize(Flat(Vector3.Transform(-Vector3.UnitX, pivot.Rotation)));
        // Rounding can push the dot product just past 1, where Acos gives NaN, hence the clamp.
        // The 0.15 rad allowed is about 8.6 degrees.
        float off = MathF.Acos(Math.Clamp(Vector2.Dot(forward, toTarget), -1f, 1f));
        Assert.True(off < 0.15f, $"{kind} aims {off} rad off its target");
        // A target in front (the pair can walk under a flyer) never turns the weapon over.
        if (toTarget.X < 0f) Assert.True(Vector3.Transform(Vector3.UnitY, pivot.Rotation).Y > 0f, $"{kind}'s weapon turned upside down");

        enemy.TakeDamage(1e6f, isCrit: false);
        _game.Host.StepFrames(2);
        Assert.Null(view.Target);
        Assert.False(view.LaserParticle?.IsBeamOn ?? false);
        Assert.Empty(_game.Log.Errors);
    }

    private EnemyPresenter Spawn(string kind, float offset)
    {
        var config = Scene.Resolve<AssetCatalog>().Get<UnitConfigSO>(kind);
        var spawner = World.FindComponent<EnemyWaveSpawner>()!;
        var mount = Scene.Resolve<IPlayerTrackerService>().GetPlayer().Single(u => u.IsMount);
        // The spawner supplies height and depth for this kind; only X is replaced, so an offset of
        // 2 puts the enemy two units ahead of the mount.
        var at = spawner.SpawnPosition(spawner.EnemySpawnPoints[0], config);
        at.X = mount.Transform.Position.X + offset;
        var enemy = Scene.Resolve<IPoolService>().Get(config.UnitPoolKey, at, Quaternion.Identity)!;
        return enemy.GetComponent<EnemyPresenter>()!;
    }

    /// <summary>
    /// Reads the visible sign of a shot for the current frame only, so callers must poll it every
    /// frame. Looks other than bow, throw and gun are read by their beam.
    /// </summary>
    private static bool ShotPlayed(WeaponView view) => view.WeaponType switch
    {
        WeaponType.Bow => view.SpriteContainer!.LocalScale != Vector3.One,
        WeaponType.Throw => view.SpriteContainer!.LocalScale.X < 0.5f,
        WeaponType.Gun => view.ShootParticle!.IsPlaying,
        _ => view.LaserParticle!.IsBeamOn,
    };

    /// <summary>
    /// Refills the caller's buffer and returns how many active projectiles lie within the distance,
    /// edge included, measured in the XY plane.
    /// </summary>
    private int ActiveProjectilesNear(List<ProjectilePresenter> buffer, Vector3 point, float distance)
    {
        buffer.Clear();
        World.FindComponents(buffer);
        int count = 0;
        foreach (var p in buffer)
            if (p.GameObject.ActiveInHierarchy && Vector2.Distance(Flat(p.Transform.Position), Flat(point)) <= distance) count++;
        return count;
    }

    /// <summary>
    /// Drops Z, so depth across the road affects neither distances nor aim.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
