using System.Collections;
using System.Numerics;
using AnvilRider.Game.Game;
using AnvilRider.Game.Level;
using AnvilRider.Game.Managers;
using AnvilRider.Game.PlayerPower;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Game.Units.Health;
using AnvilRider.Game.Units.Mounts;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Routines;

namespace AnvilRider.Game.Units;

/// <summary>
/// Owns the hero-and-mount pair: spawns the mount, seats the hero, builds the shared pool and
/// plays the pair's defeat. Each frame it hands the mount's movement to the world speed and keeps
/// the camera rig (and the enemies' spawn points with it) beside the mount.
/// </summary>
public sealed class UnitCompositeController : Behaviour, IUnitComposite
{
    public const float DEFEAT_REPORT_SECONDS = 1f;
    public const float ENEMIES_BACK_SECONDS = 2f;
    public const string DEFEAT_REASON = LogManager.DEATH;

    // Made with the pair: static ones would be made only at the first defeat, in the middle of a battle.
    private readonly WaitRealSeconds _defeatReport = Wait.RealSeconds(DEFEAT_REPORT_SECONDS);
    private readonly WaitRealSeconds _enemiesBack = Wait.RealSeconds(ENEMIES_BACK_SECONDS);

    /// <summary>
    /// Created once, so each binding of the defeat passes the same delegate.
    /// </summary>
    private readonly Action _onZero;
    private IEnemyTrackerService? _enemyTracker;
    private MountStatsService? _mountStats;
    private HeroStatsService? _heroStats;
    private IGameEventBus? _eventBus;
    private ILevelManager? _levelManager;
    private MountFactory? _mountFactory;
    private IPlayerPowerService? _power;
    private ILogManager? _logManager;
    private IGameManager? _gameManager;
    private bool _itemsSubscribed;
    /// <summary>
    /// X distance from the mount's spawn position to FollowRoot, measured at spawn: a rig at 3 with
    /// a spawn at -1 gives 4, and the rig then aims for mount X + 4.
    /// </summary>
    private float _followOffset;

    public UnitCompositeController()
    {
        _onZero = OnCompositeDeath;
        // The defeat's two delays and their handles, made with the pair: the first defeat, which may
        // come late in a battle, then starts them without garbage as every later one does.
        _reportDefeat = new WaitThen(ReportLoss);
        _returnEnemies = new WaitThen(SendEnemiesBack);
        _keptReport = Routine.Spare();
        _keptReturn = Routine.Spare();
    }

    /// <summary>Scene data: the hero, where the mount enters, the world speed and the shared pool's controller.</summary>
    public HeroPresenter? Hero { get; set; }
    public Transform? MountSpawnPoint { get; set; }
    public WorldSpeedController? WorldSpeed { get; set; }
    public SharedHealthController? SharedHealth { get; set; }

    /// <summary>Follows the mount along the road: the camera rig with the scenery and the spawn points.</summary>
    public Transform? FollowRoot { get; set; }

    public MountPresenter? Mount { get; private set; }

    public int DefeatCount { get; private set; }

    public void Construct(IEnemyTrackerService enemyTracker, MountStatsService mountStats, HeroStatsService heroStats,
        IGameEventBus eventBus, ILevelManager levelManager, MountFactory mountFactory, IPlayerPowerService power, ILogManager logManager, IGameManager gameManager)
    {
        _gameManager = gameManager;
        _enemyTracker = enemyTracker;
        _mountStats = mountStats;
        _heroStats = heroStats;
        _eventBus = eventBus;
        _levelManager = levelManager;
        _mountFactory = mountFactory;
        _power = power;
        _logManager = logManager;
    }

    /// <summary>
    /// Without a factory or a spawned mount this returns early and Mount keeps its old value. With
    /// no spawn point set, the mount enters at the world origin.
    /// </summary>
    public void SpawnInitialMount(string mountId)
    {
        if (_mountFactory == null) return;
        var position = MountSpawnPoint?.Position ?? Vector3.Zero;
        var mount = _mountFactory.Spawn(mountId, position);
        if (mount == null) return;
        Mount = mount;
        if (FollowRoot != null) _followOffset = FollowRoot.Position.X - position.X;
        // The hero builds itself at its first frame; the mount comes out of its pool first.
        StartRoutine(AttachWhenHeroIsBuilt(mount));
    }

    /// <summary>
    /// Checks once a frame until the hero's inner Hero exists. With no hero presenter at all the
    /// wait ends at once, and Attach then returns without doing anything.
    /// </summary>
    private IEnumerator AttachWhenHeroIsBuilt(MountPresenter mount)
    {
        while (Hero != null && Hero.Hero == null) yield return null;
        Attach(mount);
    }

    private void Attach(MountPresenter mount)
    {
        // Checked before anything is moved, so a missing hero, mount or config leaves the scene
        // hierarchy as it was.
        if (Hero == null || mount.Mount == null || mount.Config == null || Hero.Config == null) return;
        Hero.Transform.SetParent(mount.RiderPoint, worldPositionStays: false);
        Hero.Transform.LocalPosition = Vector3.Zero;
        Hero.Transform.LocalRotation = Quaternion.Identity;
        // From here on only health is wired; without these services the hero still rides, but no
        // shared pool is made.
        if (SharedHealth == null || _heroStats == null || _mountStats == null) return;
        if (SharedHealth.HealthBar is Component bar)
        {
            bar.Transform.SetParent(mount.HealthBarPoint, worldPositionStays: false);
            bar.Transform.LocalPosition = Vector3.Zero;
            bar.Transform.LocalRotation = Quaternion.Identity;
        }
        // The order matters: the pool has to be created before Health is read below, and hero and
        // mount must both be bound to that same pool so damage to either drains it.
        SharedHealth.CreateHealthSystems(Hero.Config.HP, mount.Config.HP, _heroStats, _mountStats);
        _power?.SetBaseHPs(Hero.Config.HP, mount.Config.HP);
        SharedHealth.BindHealthBar();
        var pool = SharedHealth.Health!;
        Hero.Hero!.BindSharedHealth(pool);
        mount.Mount.BindSharedHealth(pool);
        SharedHealth.BindDefeat(_onZero);
        SharedHealth.BindDamageNumbers(mount.Mount);
        // The flag keeps a second Attach from subscribing again, and tells OnDestroy whether there
        // is a subscription to undo.
        if (_eventBus != null && !_itemsSubscribed)
        {
            SharedHealth.SubscribeToItemChanges(_eventBus);
            _itemsSubscribed = true;
        }
    }

    public void ResetHealth()
    {
        SharedHealth?.ResetHealth();
        // Under the black cover: the pair starts the next level where the first one began.
        if (Mount?.Mount is { } mount && MountSpawnPoint != null)
        {
            // Movement stops before the jump to the spawn point. The rig is then set straight to
            // its place with no easing, so it does not glide back across the whole level.
            mount.StopMovement();
            Mount.Transform.Position = MountSpawnPoint.Position;
            if (FollowRoot != null) SetFollowX(MountSpawnPoint.Position.X + _followOffset);
        }
        _gameManager?.ResetCameraPosition();
    }

    private void OnCompositeDeath()
    {
        DefeatCount++;
        Mount?.Mount?.StopMovement();
        Mount?.Died();
        _logManager?.LevelFailed(DEFEAT_REASON);
        // Kept and started again at every defeat; one still waiting (not seen in play) runs beside a new one, as before.
        if (_keptReport is { IsDone: false }) StartRoutine(ReportDefeat());
        else _keptReport = RestartRoutine(_keptReport, _reportDefeat.After(_defeatReport));
        if (_keptReturn is { IsDone: false }) StartRoutine(ReturnEnemies());
        else _keptReturn = RestartRoutine(_keptReturn, _returnEnemies.After(_enemiesBack));
    }

    private readonly WaitThen _reportDefeat;
    private readonly WaitThen _returnEnemies;
    private Routine? _keptReport;
    private Routine? _keptReturn;

    private void ReportLoss() => _levelManager?.OnWaveCompleted(false);

    private void SendEnemiesBack() => _enemyTracker?.ReturnToPool();

    private IEnumerator ReportDefeat()
    {
        yield return _defeatReport;
        ReportLoss();
    }

    private IEnumerator ReturnEnemies()
    {
        yield return _enemiesBack;
        SendEnemiesBack();
    }

    protected override void OnUpdate()
    {
        var mount = Mount?.Mount;
        bool moving = mount != null && !mount.IsDied && mount.IsMove;
        if (_enemyTracker != null)
        {
            var enemies = _enemyTracker.GetEnemies();
            // Read before SetSpeed is called below, so enemies get the speed as it stood before
            // this frame's request. Only living enemies that are not moving by themselves receive
            // it.
            float s = WorldSpeed?.Speed01 ?? 0f;
            for (int i = 0; i < enemies.Count; i++)
                if (!enemies[i].IsMove && !enemies[i].IsDied) enemies[i].SetSpeed(s);
        }
        WorldSpeed?.SetSpeed(moving ? 1f : 0f);
        // A full bar is hidden only while the pair travels; a damaged one stays visible.
        if (moving && SharedHealth?.HealthBar is { } bar && bar.CurrentFill >= 1f) bar.DisableHealthBar();
    }

    protected override void OnLateUpdate()
    {
        if (FollowRoot == null || Mount == null) return;
        float wanted = Mount.Transform.Position.X + _followOffset;
        // Each frame closes the share DeltaTime * 4 of the gap: at 1/60 s that is about 0.067, so
        // a gap of 3 shrinks by 0.2. The cap at 1 keeps a frame longer than 0.25 s from
        // overshooting.
        float x = FollowRoot.Position.X;
        // Ease toward the mount so a stop or a fight does not jolt the view.
        SetFollowX(x + (wanted - x) * Math.Min(1f, World.Clock.DeltaTime * 4f));
    }

    /// <summary>
    /// Callers must have checked FollowRoot for null. Y and Z are kept, so the rig slides only
    /// along the road.
    /// </summary>
    private void SetFollowX(float x)
    {
        var p = FollowRoot!.Position;
        FollowRoot.Position = new Vector3(x, p.Y, p.Z);
    }

    protected override void OnDestroy()
    {
        if (_itemsSubscribed && _eventBus != null) SharedHealth?.UnSubscribeToItemChanges(_eventBus);
    }
}
