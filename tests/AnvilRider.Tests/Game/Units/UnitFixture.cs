using System.Numerics;
using AnvilRider.Game.Data;
using AnvilRider.Game.Game;
using AnvilRider.Game.Items;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Game.Units;
using AnvilRider.Platform.Animation;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Physics;

namespace AnvilRider.Tests.Game.Units;

/// <summary>Units built straight from their templates on a headless world, with real trackers.</summary>
internal sealed class UnitFixture
{
    /// <summary>
    /// Gives each unit an empty child under the expected model name, so templates can be built
    /// without any model assets.
    /// </summary>
    private sealed class BlankModels : IUnitModelFactory
    {
        public GameObject BuildModel(string modelKey, GameObject unitRoot) => unitRoot.CreateChild(UnitModelParts.MODEL);
    }

    /// <summary>
    /// Get returns null for every key, so units under test must cope with receiving no pooled
    /// object.
    /// </summary>
    internal sealed class NoPools : IPoolService
    {
        public GameObject? Get(string key, Vector3 position, Quaternion rotation) => null;
        public bool HasPool(string key) => false;
        public void Return(string key, GameObject? obj) { }
        public void ReturnDelayed(string key, GameObject? obj, float delay) { }
    }

    /// <summary>
    /// Only wave results are recorded; the other calls do nothing and progress reads as zeros.
    /// </summary>
    internal sealed class FakeLevels : ILevelManager
    {
        public List<bool> WavesCompleted { get; } = new();
        public void StartCombatPhase() { }
        public void OnWaveCompleted(bool isVictory) => WavesCompleted.Add(isVictory);
        public void SetLoadedProgress(int levelIdForConfigs, int viewSubLevel, int totalSubLevel, int globalLevel, int currentWaveIndex) { }
        public (int LevelIdForConfigs, int ViewSubLevel, int TotalSubLevel, int GlobalLevel, int CurrentWaveIndex) GetProgressData() => default;
        public void OnGameSceneReady() { }
        public int TotalSubLevel => 0;
        /// <summary>
        /// The empty accessors satisfy the interface while dropping subscribers, so this event is
        /// never raised.
        /// </summary>
        public event LevelProgressChanged? OnProgressChanged { add { } remove { } }
    }

    /// <summary>
    /// Moves counts every call and is never reset, while a test may clear Battles to look at a
    /// later stretch of steps.
    /// </summary>
    internal sealed class FakeCamera : IGameManager
    {
        public int Moves { get; private set; }

        /// <summary>Whether each step's camera move was told a battle is on.</summary>
        public List<bool> Battles { get; } = new();

        public void MoveCamera(bool isBattle, float dt)
        {
            Moves++;
            Battles.Add(isBattle);
        }

        public void ResetCameraPosition() { }
    }

    /// <summary>Ticks every unit the fixture made on each physics step, as their presenters would.</summary>
    private sealed class Ticker : Behaviour
    {
        public List<UnitBase> Units { get; } = new();

        protected override void OnFixedUpdate()
        {
            // Creating a unit through the fixture from inside a Tick would add to this list during
            // the loop, and the enumeration would throw.
            foreach (var unit in Units) unit.Tick(World.Clock.FixedDeltaTime);
        }
    }

    private int _count;
    private readonly Ticker _ticker;

    /// <summary>
    /// Returns the unit with its own type, so a factory method can register it for ticking and
    /// return it in one expression.
    /// </summary>
    private T Track<T>(T unit) where T : UnitBase
    {
        _ticker.Units.Add(unit);
        return unit;
    }

    /// <summary>
    /// Order matters here. Log is needed by Host and Bus, and Levels already exists because
    /// property initializers run before this body. The combat callback receives a half-built
    /// fixture: Log, Host, Bus, Runner and the trackers are set, but Services and the ticker are
    /// still null, so it must not create units.
    /// </summary>
    public UnitFixture(Func<UnitFixture, IUnitCombatFactory>? combat = null)
    {
        Log = new CapturingLog();
        Host = new HeadlessHost(Log);
        Bus = new GameEventBus(Log);
        Runner = Host.World.CreateObject("Runner").AddComponent<CoroutineRunner>();
        PlayerTracker = new PlayerTrackerService(Levels);
        Services = new UnitServices(Log, combat?.Invoke(this) ?? new DefaultUnitCombat());
        _ticker = Host.World.CreateObject("Ticker").AddComponent<Ticker>();
    }

    public CapturingLog Log { get; }
    public HeadlessHost Host { get; }
    public GameEventBus Bus { get; }
    public CoroutineRunner Runner { get; }
    public FakeLevels Levels { get; } = new();
    public FakeCamera Camera { get; } = new();
    public EnemyTrackerService EnemyTracker { get; } = new();
    public PlayerTrackerService PlayerTracker { get; }
    public UnitServices Services { get; }

    /// <summary>
    /// Each call returns a new config, so a test can change one without touching other units.
    /// MoveSpeed 2 is the source of the velocities of 2 and -2 that tests expect.
    /// </summary>
    public static UnitConfigSO Config(string name, EnemyType type = EnemyType.None, float radius = 0.5f, float range = 1f, float hp = 10f) => new()
    {
        Unit = new TemplateRef(name),
        ModelKey = name,
        EnemyType = type,
        HP = hp,
        MoveSpeed = 2f,
        ColliderRadius = radius,
        ColliderHeight = 0f,
        BaseWeaponConfig = new AssetRef<WeaponConfigSO>(new WeaponConfigSO { BaseStats = new WeaponStats { Damage = 1f, Cooldown = 1f, AttackRange = range } }),
    };

    /// <summary>
    /// Roots get a running number, as in Hero#1 and Dino#2, so units that share a model key can be
    /// told apart by name.
    /// </summary>
    private GameObject Place(UnitConfigSO config, UnitRole role, float x, float y)
    {
        var template = UnitTemplates.Create(config, new BlankModels());
        var root = Host.World.Instantiate(template);
        root.Name = $"{config.ModelKey}#{++_count}";
        // The role is worked out from the config alone, so a config that does not yield the role
        // the caller asked for throws instead of giving a unit on the wrong kind of root.
        if (UnitTemplates.RoleOf(config) != role)
        {
            // A hero or mount config made in code: swap the presenter the template chose.
            throw new InvalidOperationException($"{config.ModelKey} is not a {role}.");
        }
        root.Transform.Position = new Vector3(x, y, 0f);
        return root;
    }

    /// <summary>
    /// A new instance per call, so units do not share weapon state. The config must have a base
    /// weapon, as those from Config do.
    /// </summary>
    private WeaponInstance Weapon(UnitConfigSO config) => new(config.BaseWeaponConfig!.Value);

    public Hero Hero(float x, float y = 0f, float radius = 0.5f, float range = 1f, IStatsService? stats = null, IPoolService? pool = null)
    {
        var config = Config("Hero", radius: radius, range: range);
        var root = Place(config, UnitRole.Hero, x, y);
        // Without arguments the hero has no pool and no stat bonuses; pass them in when a test
        // needs shots or equipment.
        var hero = new Hero(config, root.Transform, Runner, Weapon(config), Bus, EnemyTracker, PlayerTracker, pool ?? new NoPools(), stats ?? new NullStatsService(), Services);
        PlayerTracker.RegisterUnit(hero);
        return Track(hero);
    }

    public Mount Mount(float x, float radius = 0.5f, float range = 1f)
    {
        var config = Config("Dino", radius: radius, range: range);
        var root = Place(config, UnitRole.Mount, x, 0f);
        var mount = new Mount(config, root.Transform, Runner, Weapon(config), Bus, EnemyTracker, PlayerTracker, new NoPools(), new NullStatsService(), Services);
        PlayerTracker.RegisterUnit(mount);
        return Track(mount);
    }

    public Enemy Enemy(EnemyType type, float x, float y = 0f, float radius = 0.5f, float range = 1f, float hp = 10f, bool register = true)
    {
        // For EnemyType.None the root is built from a Ground config so that it passes the role
        // check. The config is then swapped, and only the Enemy itself sees the None type.
        var config = Config("Enemy", type == EnemyType.None ? EnemyType.Ground : type, radius, range, hp);
        var root = Place(config, UnitRole.Enemy, x, y);
        if (type == EnemyType.None) config = Config("Enemy", EnemyType.None, radius, range, hp);
        var enemy = new Enemy(config, root.Transform, Runner, Bus, EnemyTracker, PlayerTracker, new NoPools(), hp, Services);
        // An enemy's constructor takes no weapon, unlike that of a hero or mount, so it is given
        // here before any tracker can offer the enemy as a target.
        enemy.ApplyWeapon(Weapon(config), root.Transform);
        // An unregistered enemy is invisible to searches through the tracker but is still ticked.
        if (register) EnemyTracker.Register(enemy);
        return Track(enemy);
    }

    /// <summary>An enemy whose root carries no sphere collider.</summary>
    public Enemy EnemyWithoutCollider(float x)
    {
        // Assembled by hand because a template would bring a collider. The root keeps the plain
        // name Bare, which appears in the missing collider warning that tests look for.
        var config = Config("Bare", EnemyType.Ground);
        var root = Host.World.CreateObject("Bare");
        root.CreateChild(UnitModelParts.MODEL);
        root.AddComponent<EnemyPresenter>();
        root.AddComponent(new Animator { Controller = UnitAnimations.Controller });
        root.AddComponent(new PhysicsBody { IsKinematic = true });
        root.Transform.Position = new Vector3(x, 0f, 0f);
        var enemy = new Enemy(config, root.Transform, Runner, Bus, EnemyTracker, PlayerTracker, new NoPools(), 10f, Services);
        EnemyTracker.Register(enemy);
        // Returned without Track, so stepping the host does not tick this enemy. It also has no
        // weapon applied.
        return enemy;
    }

    /// <summary>
    /// The default random is newly seeded with 1 on each call, so runs repeat exactly and every
    /// state made this way draws the same sequence. Pass a scripted random to choose the start
    /// delay.
    /// </summary>
    public MoveToUnitState MoveState(UnitBase unit, AnvilRider.Platform.Randomness.IRandom? random = null) =>
        new(unit, PlayerTracker, EnemyTracker, Camera, Runner, random ?? new AnvilRider.Platform.Randomness.SeededRandom(1));
}
