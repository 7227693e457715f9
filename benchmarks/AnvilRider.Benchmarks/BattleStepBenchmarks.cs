/*
 * Builds a small battle by hand in a headless world, without the full game start-up, and times one
 * fixed step of it. Setup creates the units and the flying trigger bodies, registers the units
 * with the trackers, and runs the battle for a simulated second before anything is measured. Each
 * FixedStep call then advances the host by one frame, in which Ticker passes the step on to the
 * units. The No... classes fill constructor arguments with services that do nothing, so pools,
 * levels and the camera add next to nothing to the figures. State carries over from one call to
 * the next, so the measured steps form one continuing battle.
 */
using System.Numerics;
using AnvilRider.Game.Data;
using AnvilRider.Game.Game;
using AnvilRider.Game.Items;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Game.Units;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Physics;
using AnvilRider.Platform.Randomness;
using BenchmarkDotNet.Attributes;

namespace AnvilRider.Benchmarks;

/// <summary>
/// One fixed step of a wave-sized battle: 40 units (hero, mount, 38 enemies) searching targets and
/// moving, 20 projectile-sized trigger bodies in flight, and the physics step with its trigger pairs.
/// Each call is one frame of exactly one 0.02 s step.
/// </summary>
[MemoryDiagnoser]
public class BattleStepBenchmarks
{
    /// <summary>
    /// Units are plain objects that do not receive world callbacks here, so this component forwards
    /// the fixed update to them in the order Make added them. Without it they would never be
    /// ticked.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public readonly List<UnitBase> Units = new();

        protected override void OnFixedUpdate()
        {
            for (int i = 0; i < Units.Count; i++) Units[i].Tick(World.Clock.FixedDeltaTime);
        }
    }

    /// <summary>
    /// Every lookup misses, so no pooled object joins the world and the set of bodies stays the one
    /// Setup laid out.
    /// </summary>
    private sealed class NoPools : IPoolService
    {
        public GameObject? Get(string key, Vector3 position, Quaternion rotation) => null;
        public bool HasPool(string key) => false;
        public void Return(string key, GameObject? obj) { }
        public void ReturnDelayed(string key, GameObject? obj, float delay) { }
    }

    /// <summary>
    /// Reports zero progress, and its event accessors are empty: a subscriber is accepted but not
    /// stored, so no notification ever comes.
    /// </summary>
    private sealed class NoLevels : ILevelManager
    {
        public void StartCombatPhase() { }
        public void OnWaveCompleted(bool isVictory) { }
        public void SetLoadedProgress(int a, int b, int c, int d, int e) { }
        public (int LevelIdForConfigs, int ViewSubLevel, int TotalSubLevel, int GlobalLevel, int CurrentWaveIndex) GetProgressData() => default;
        public void OnGameSceneReady() { }
        public int TotalSubLevel => 0;
        public event LevelProgressChanged? OnProgressChanged { add { } remove { } }
    }

    private sealed class NoCamera : IGameManager
    {
        public void MoveCamera(bool isBattle, float dt) { }
        public void ResetCameraPosition() { }
    }

    private HeadlessHost _host = null!;
    /// <summary>
    /// Start positions of units and shots alike, recorded as each is placed and before the first
    /// step moves it. FixedStep writes them back.
    /// </summary>
    private readonly List<(Transform Transform, Vector3 Start)> _starts = new();
    private int _steps;

    [GlobalSetup]
    public void Setup()
    {
        var log = new Log(null, null);
        _host = new HeadlessHost(log);
        var world = _host.World;
        var bus = new GameEventBus(log);
        var runner = world.CreateObject("Runner").AddComponent<CoroutineRunner>();
        var enemies = new EnemyTrackerService();
        var players = new PlayerTrackerService(new NoLevels());
        var services = new UnitServices(log, new DefaultUnitCombat());
        var ticker = world.CreateObject("Ticker").AddComponent<Ticker>();
        var models = new PrimitiveUnitModelFactory();
        // The fixed seed gives each benchmark process the same sequence of random numbers, which
        // keeps runs comparable.
        var random = new SeededRandom(1);

        // Places one unit, records its start, builds the class its role asks for, registers it
        // with the tracker of its side and hands it to the ticker. The local function shares the
        // services above, so those must exist before the first call.
        UnitBase Make(string key, EnemyType type, float x, float y, float radius, float range)
        {
            var config = new UnitConfigSO
            {
                Unit = new TemplateRef(key), ModelKey = key, EnemyType = type, HP = 10f, MoveSpeed = 1.5f,
                ColliderRadius = radius, ColliderHeight = 0.6f,
                BaseWeaponConfig = new AssetRef<WeaponConfigSO>(new WeaponConfigSO { BaseStats = new WeaponStats { Damage = 1f, Cooldown = 1f, AttackRange = range } }),
            };
            var root = world.Instantiate(UnitTemplates.Create(config, models));
            root.Transform.Position = new Vector3(x, y, 0f);
            _starts.Add((root.Transform, root.Transform.Position));
            var weapon = new WeaponInstance(config.BaseWeaponConfig.Value);
            UnitBase unit = UnitTemplates.RoleOf(config) switch
            {
                UnitRole.Hero => new Hero(config, root.Transform, runner, weapon, bus, enemies, players, new NoPools(), new NullStatsService(), services),
                UnitRole.Mount => new Mount(config, root.Transform, runner, weapon, bus, enemies, players, new NoPools(), new NullStatsService(), services),
                _ => new Enemy(config, root.Transform, runner, bus, enemies, players, new NoPools(), 10f, services),
            };
            if (unit.UnitSide == UnitSide.Player) players.RegisterUnit(unit);
            else
            {
                // The Enemy constructor takes no weapon, unlike Hero and Mount, so an enemy is
                // given its weapon here, before it is registered.
                unit.ApplyWeapon(weapon, root.Transform);
                enemies.Register(unit);
            }
            unit.SetState(new MoveToUnitState(unit, players, enemies, new NoCamera(), runner, random));
            ticker.Units.Add(unit);
            return unit;
        }

        Make("Dino", EnemyType.None, -4f, 0f, 1.2f, 1.6f);
        Make("Hero", EnemyType.None, -4f, 1.7f, 0.45f, 6.5f);
        // Enemies stand 0.8 apart from x = 6 to 35.6. For example i = 0 is a Bat at height 2.4
        // with range 5, i = 1 a Grunt on the ground with range 1, and i = 4 a Grunt with range 5.
        // That makes 13 bats and 25 grunts, 10 of the 38 with the long range.
        for (int i = 0; i < 38; i++)
        {
            bool flying = i % 3 == 0;
            Make(flying ? "Bat" : "Grunt", flying ? EnemyType.Flying : EnemyType.Ground, 6f + i * 0.8f, flying ? 2.4f : 0f, 0.5f, i % 4 == 0 ? 5f : 1f);
        }
        // Shots start in a row from x = -3 to 8.4. They are 0.6 apart and 0.3 wide, so they do not
        // overlap one another at the start.
        for (int i = 0; i < 20; i++)
        {
            var shot = world.CreateObject("Shot" + i);
            shot.Transform.Position = new Vector3(-3f + i * 0.6f, 1.5f, 0f);
            shot.AddComponent(new SphereCollider { Radius = 0.15f, IsTrigger = true });
            shot.AddComponent(new PhysicsBody { IsKinematic = true, Velocity = new Vector3(6f, 0f, 0f) });
            _starts.Add((shot.Transform, shot.Transform.Position));
        }
        _host.StepSeconds(1.0, 0.02f);
    }

    /// <summary>
    /// Only positions are put back; health, weapon cooldowns and unit states run on. The counter is
    /// raised before the test, so the first reset comes on call 500, not on the first.
    /// </summary>
    [Benchmark]
    public void FixedStep()
    {
        // Every 10 s of battle the field is laid out again so units keep walking, not only standing.
        if (++_steps % 500 == 0)
            for (int i = 0; i < _starts.Count; i++) _starts[i].Transform.Position = _starts[i].Start;
        _host.StepFrame(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Quit();
}
