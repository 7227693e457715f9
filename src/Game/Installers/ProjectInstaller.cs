/*
 * Fills an Autofac container with the services, configs and world objects that live as long as the
 * application scope. The constructor only stores what it is given; InstallBindings then registers
 * everything, and nothing is constructed until it is first resolved. EagerTypes names the
 * components to resolve once the container is built, and its order sets when their side effects,
 * such as event subscriptions, begin. Nearly all registrations are single instances, so consumers
 * share state through them.
 */
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Managers;
using AnvilRider.Game.PlayerPower;
using AnvilRider.Game.Save;
using AnvilRider.Game.Tier;
using AnvilRider.Game.Units;
using AnvilRider.Platform.Core;
using Autofac;

namespace AnvilRider.Game.Installers;

/// <summary>
/// The application scope: everything that outlives the game scene. The bindings read as the
/// table of contents of the application, in the order they are declared.
/// </summary>
public sealed class ProjectInstaller
{
    public const string RUNNER_TEMPLATE = "CoroutineRunner";

    private readonly World _world;
    /// <summary>
    /// Must produce an object with a CoroutineRunner on it, as CreateRunnerTemplate does; the
    /// runner's factory relies on that.
    /// </summary>
    private readonly Template _runnerTemplate;
    private readonly GameConfigSO _gameConfig;
    private readonly TierUpgradeSO _tierUpgradeConfig;

    public ProjectInstaller(World world, Template runnerTemplate, GameConfigSO gameConfig, TierUpgradeSO tierUpgradeConfig)
    {
        _world = world;
        _runnerTemplate = runnerTemplate;
        _gameConfig = gameConfig;
        _tierUpgradeConfig = tierUpgradeConfig;
    }

    /// <summary>The template of the object that carries the routine runner.</summary>
    public static Template CreateRunnerTemplate() => new(RUNNER_TEMPLATE, root => root.AddComponent<CoroutineRunner>());

    /// <summary>
    /// The order of these calls does not set the order of creation: Autofac builds dependencies on
    /// demand, and EagerTypes forces the rest.
    /// </summary>
    public void InstallBindings(ContainerBuilder builder)
    {
        // The factories below run after this method has returned; they capture these locals, not
        // the installer.
        var world = _world;
        var runnerTemplate = _runnerTemplate;

        builder.Register(c =>
            {
                // Autofac's c is valid only while the factory runs, so a lasting IComponentContext
                // is resolved from it for the injector.
                var copy = ComponentInjector.Instantiate(world, runnerTemplate, c.Resolve<IComponentContext>());
                // The container hands out this one runner for the whole life of the scope, so its
                // object has to outlast scene changes too.
                world.KeepAcrossScenes(copy);
                return copy.GetComponent<CoroutineRunner>()!;
            })
            .As<ICoroutineRunner>().SingleInstance();
        builder.RegisterType<GameStateMachine>().AsSelf().SingleInstance();
        // Unlike its neighbours, a new state is built on each resolve, so nothing carries over
        // from an earlier load.
        builder.RegisterType<LoadGameState>().AsSelf().InstancePerDependency();
        // Publishers and subscribers must share one bus; separate instances would not see each
        // other's events.
        builder.RegisterType<GameEventBus>().As<IGameEventBus>().SingleInstance();
        builder.RegisterType<CoinsService>().As<ICoinsService>().SingleInstance();
        builder.RegisterType<HammersService>().As<IHammersService>().SingleInstance();
        // ExternallyOwned keeps the container from disposing the configs with its scope, as they
        // were created outside it.
        builder.RegisterInstance(_gameConfig).AsSelf().ExternallyOwned();
        builder.RegisterInstance(_tierUpgradeConfig).AsSelf().ExternallyOwned();
        builder.RegisterType<TierUpgradeService>().As<ITierUpgradeService>().SingleInstance();
        builder.RegisterType<AnvilRider.Game.Records.PlayerRecordService>().AsSelf().SingleInstance();
        builder.RegisterType<SaveDataGatherer>().AsSelf().SingleInstance();
        builder.RegisterType<InventoryRestorer>().AsSelf().SingleInstance();
        builder.RegisterType<SaveStatus>().AsSelf().SingleInstance();
        builder.RegisterType<SaveService>().As<ISaveService>().SingleInstance();
        builder.RegisterType<AnvilRider.Game.Settings.PlayerSettingsService>().AsSelf().SingleInstance();
        builder.RegisterType<AnvilRider.Game.Settings.MotionSettings>().AsSelf().SingleInstance();
        builder.RegisterType<AnvilRider.Game.Audio.GameSounds>().AsSelf().SingleInstance();
        builder.RegisterType<SaveStateHolder>().AsSelf().SingleInstance();
        builder.RegisterType<SaveTransferService>().AsSelf().SingleInstance();
        builder.RegisterType<AppResumeNotifier>().As<IAppResumeNotifier>().SingleInstance();
        // AsSelf is needed beside the interfaces because EagerTypes asks for the concrete class;
        // both routes give the same instance.
        builder.RegisterType<ProjectInitializer>().AsSelf().AsImplementedInterfaces().SingleInstance();
        // Reachable only through its interfaces, so resolving the concrete class fails.
        builder.RegisterType<InventoryService>().AsImplementedInterfaces().SingleInstance();
        // Has to be single: the instance that hears the restore's equip events must be the one
        // later consumers read.
        builder.RegisterType<HeroStatsService>().AsSelf().SingleInstance();
        builder.RegisterType<MountStatsService>().AsSelf().SingleInstance();
        builder.RegisterType<NullStatsService>().AsSelf().SingleInstance();
        builder.Register(c => ComponentInjector.CreateOnNewObject<SaveTrigger>(world, nameof(SaveTrigger), c.Resolve<IComponentContext>()))
            .AsSelf().SingleInstance();
        // Forwards to the single SaveTrigger, so this interface yields the same object although
        // the registration itself is not single.
        builder.Register(c => c.Resolve<SaveTrigger>()).As<IOfflineSecondsProvider>();
        builder.Register(c => ComponentInjector.CreateOnNewObject<AnvilRider.Game.Desktop.DesktopAttention>(world, "DesktopAttention", c.Resolve<IComponentContext>()))
            .AsSelf().SingleInstance();
        // Being last in EagerTypes, the clock is created after the other entries unless one of
        // them depends on it.
        builder.Register(c => ComponentInjector.CreateOnNewObject<AnvilRider.Game.Records.PlayerRecordClock>(world, "PlayerRecordClock", c.Resolve<IComponentContext>()))
            .AsSelf().SingleInstance();
        builder.RegisterType<PlayerPowerService>().As<IPlayerPowerService>().SingleInstance();
        builder.RegisterType<LogManager>().As<ILogManager>().SingleInstance();
    }

    /// <summary>Created when the scope is built, in this order.</summary>
    // The stats services are created before the save is loaded so the restore's equip events reach them.
    public static readonly Type[] EagerTypes = { typeof(HeroStatsService), typeof(MountStatsService), typeof(GameStateMachine), typeof(ProjectInitializer), typeof(SaveTrigger), typeof(AnvilRider.Game.Audio.GameSounds), typeof(AnvilRider.Game.Desktop.DesktopAttention), typeof(AnvilRider.Game.Records.PlayerRecordClock) };
}
