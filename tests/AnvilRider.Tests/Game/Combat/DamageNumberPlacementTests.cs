/*
 * Checks in a running battle that damage numbers start no lower than the unit's collider and
 * finish their rise below its health bar. Each test runs the harness to the battle, takes a unit
 * (an enemy from the pool, or the mount already there) and the world point its bar is anchored to,
 * then hands both to one shared assertion. That assertion shows a normal and a critical number and
 * compares heights on the screen for the bar and in the world for the body. Scene and camera
 * lookups read the live game, so the battle must be reached first.
 */
using System.Numerics;
using AnvilRider.Game.Data;
using AnvilRider.Game.Effects;
using AnvilRider.Game.Level;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Game.Units;
using AnvilRider.Game.Units.Health;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Combat;

/// <summary>Where the numbers of a hit start and end on screen, against the bar of the unit they count down.</summary>
public sealed class DamageNumberPlacementTests : IDisposable
{
    // The outline's reach above a number's glyphs, in reference units.
    private const float OUTLINE = 3f;

    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    private IComponentContext Scene => _game.App.SceneScope!;
    private World World => _game.Host.World;

    /// <summary>A world point on the reference screen as the battle camera sees it, y up from the view's middle.</summary>
    private Vector2 OnScreen(Vector3 point)
    {
        // Undoing the camera's position and rotation leaves X to the side, Y up and Z as depth.
        // The division by Z below mirrors points behind the camera, so those are rejected first.
        var camera = World.FindComponent<Camera>()!;
        var local = Vector3.Transform(point - camera.Transform.Position, Quaternion.Inverse(camera.Transform.Rotation));
        Assert.True(local.Z > 0.1f, "behind the camera");
        // FieldOfView * PI / 360 is half the angle in radians, so a point on the edge of the view
        // lands 960 units from the middle. At 60 degrees perDepth is about 1663.
        float perDepth = 960f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return new Vector2(local.X / local.Z * perDepth, local.Y / local.Z * perDepth);
    }

    private UnitBase Spawn(string kind)
    {
        var config = Scene.Resolve<AssetCatalog>().Get<UnitConfigSO>(kind);
        var spawner = World.FindComponent<EnemyWaveSpawner>()!;
        var mount = Scene.Resolve<IPlayerTrackerService>().GetPlayer().Single(u => u.IsMount);
        // Height and depth stay those of a real spawn point; only X is moved.
        var at = spawner.SpawnPosition(spawner.EnemySpawnPoints[0], config);
        // Where it meets the pair, the nearest it comes and so the largest it looks.
        at.X = mount.Transform.Position.X + 3f;
        var enemy = Scene.Resolve<IPoolService>().Get(config.UnitPoolKey, at, Quaternion.Identity)!;
        return enemy.GetComponent<EnemyPresenter>()!.Unit!;
    }

    /// <summary>
    /// Finds the number by comparing the active components before and after the call. Numbers still
    /// showing from an earlier hit are left out, and Single fails unless exactly one new one
    /// appeared.
    /// </summary>
    private T ShowNumber<T>(UnitBase unit, bool isCrit) where T : Component
    {
        var before = new List<T>();
        World.FindComponents(before);
        var shown = before.Where(d => d.GameObject.ActiveSelf).ToHashSet();
        unit.SpawnDamageText(37f, isCrit);
        var after = new List<T>();
        World.FindComponents(after);
        return after.Single(d => d.GameObject.ActiveSelf && !shown.Contains(d));
    }

    private void AssertClearOfTheBar(string kind, UnitBase unit, Vector3 barPoint)
    {
        // The anchor is taken as the bar's middle, so half its height gives the lower edge.
        float barBottom = OnScreen(barPoint).Y - BattleWidgets.HEALTH_BAR_HEIGHT / 2f;
        foreach (bool crit in new[] { false, true })
        {
            Vector3 start = crit ? ShowNumber<CritDamageUI>(unit, true).Transform.Position : ShowNumber<DamageText>(unit, false).Transform.Position;
            float size = crit ? BattleWidgets.CRIT_SIZE : BattleWidgets.DAMAGE_SIZE;
            // The rise is added in world units before projecting; the glyph's half size and
            // outline are screen units, so they are added after it.
            float top = OnScreen(start + BattleWidgets.NUMBER_RISE * Vector3.UnitY).Y + size / 2f + OUTLINE;
            Assert.True(top <= barBottom, $"{kind} ({(crit ? "critical" : "normal")}): the risen number reaches {top}, the bar starts at {barBottom}");

            // It rises from the body: not from under the unit's collider.
            var collider = unit.SphereCollider!;
            // The collider's centre is an offset from the unit: at height 0, with centre 1 and
            // radius 0.6, the body starts at 0.4.
            float bodyBottom = unit.Transform.Position.Y + collider.Center.Y - collider.Radius;
            Assert.True(start.Y >= bodyBottom, $"{kind}: the number starts at {start.Y}, under the body from {bodyBottom}");
        }
    }

    [Theory]
    [InlineData("Grunt")]
    [InlineData("Clubber")]
    [InlineData("Slinger")]
    [InlineData("Bomber")]
    [InlineData("Bat")]
    [InlineData("Wisp")]
    [InlineData("BossOgre")]
    [InlineData("BossWyvern")]
    public void An_enemys_numbers_rise_from_its_body_and_stay_under_its_health_bar(string kind)
    {
        _game.RunUntilBattle();
        _game.Host.StepSeconds(0.5);
        var unit = Spawn(kind);
        var bar = (HealthBarPresenter)unit.Context.HealthBarPresenter!;
        AssertClearOfTheBar(kind, unit, bar.ProgressObject!.GetComponent<WorldAnchoredUI>()!.WorldPoint);
    }

    [Fact]
    public void The_pairs_numbers_rise_from_the_mount_and_stay_under_the_shared_bar()
    {
        _game.RunUntilBattle();
        _game.Host.StepSeconds(0.5);
        var mount = Scene.Resolve<IPlayerTrackerService>().GetPlayer().Single(u => u.IsMount);
        // The pair shares one bar, so it comes from the shared controller and not from the mount's
        // own context.
        var bar = (Component)World.FindComponent<SharedHealthController>()!.HealthBar!;
        AssertClearOfTheBar(mount.Config.AssetKey, mount, bar.GameObject.GetComponent<WorldAnchoredUI>()!.WorldPoint);
    }
}
