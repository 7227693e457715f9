using AnvilRider.Game.Craft;
using AnvilRider.Game.Data;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Game;
using AnvilRider.Game.Items;
using AnvilRider.Game.Level;
using AnvilRider.Game.Models;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.Scenes;
using AnvilRider.Game.Tier;
using AnvilRider.Game.Tutorial;
using AnvilRider.Game.UI;
using AnvilRider.Game.Units;
using AnvilRider.Game.Units.Mounts;
using AnvilRider.Platform.Analytics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Randomness;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.Time;
using Autofac;

namespace AnvilRider.Game.Installers;

/// <summary>What the host hands the game: the platform services and optional test seams.</summary>
public sealed record GameApplicationOptions
{
    /// <summary>The folder holding Config/ and the other authored assets.</summary>
    public string AssetsRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "Assets");

    public IRandom Random { get; init; } = new SeededRandom();

    public IAnalyticsSink Analytics { get; init; } = new NullAnalyticsSink();

    /// <summary>Where the store file lives when no <see cref="Settings"/> are given; the user's data folder when none.</summary>
    public DataFolder? DataFolder { get; init; }

    /// <summary>The key/value store holding the save; made in <see cref="DataFolder"/> when none is given.</summary>
    public StoredSettings? Settings { get; init; }

    /// <summary>Where sound effects are played; silent when none is given.</summary>
    public AnvilRider.Platform.Audio.ISoundOutput? SoundOutput { get; init; }

    /// <summary>The window's title, attention and clipboard; a windowless stand-in when none is given.</summary>
    public AnvilRider.Platform.Hosting.IDesktopWindow? DesktopWindow { get; init; }

    /// <summary>How long a copy of the loading screen was on the window before the game's own; none when none was.</summary>
    public LoadingScreenHandover LoadingScreenHandover { get; init; } = LoadingScreenHandover.None;

    /// <summary>Extra bindings after the application's own; the last binding wins, so tests can swap one.</summary>
    public Action<ContainerBuilder>? ConfigureApplicationScope { get; init; }

    /// <summary>Extra bindings after the game scene's own.</summary>
    public Action<ContainerBuilder>? ConfigureSceneScope { get; init; }

    /// <summary>Runs while the game scene is built, before anything in it is injected or created.</summary>
    public Action<World>? ExtendScene { get; init; }
}

/// <summary>
/// The composition root. Building the application scope starts the game: the initializer loads
/// the save and enters the loading state, which loads "Location1"; when that scene is built the
/// game scene scope is made from its installer, its components are constructed before they are
/// created, and the scene initializer runs once they are.
/// </summary>
public sealed class GameApplication : IDisposable
{
    private readonly World _world;
    private readonly GameApplicationOptions _options;
    private ILifetimeScope? _sceneScope;

    private GameApplication(World world, GameApplicationOptions options, AssetCatalog assets, ModelCatalog models)
    {
        _world = world;
        _options = options;
        Assets = assets;
        Models = models;
        ModelBuilder = new ModelBuilder(world, models);
    }

    public AssetCatalog Assets { get; }

    /// <summary>Every model file, read and checked at start.</summary>
    public ModelCatalog Models { get; }

    /// <summary>Builds scene objects from the models.</summary>
    public ModelBuilder ModelBuilder { get; }

    public IContainer ApplicationScope { get; private set; } = null!;

    /// <summary>The game scene scope, once "Location1" has been built.</summary>
    public ILifetimeScope? SceneScope => _sceneScope;

    /// <summary>Reads the assets (a <see cref="ConfigException"/> stops the start), composes and starts the game.</summary>
    public static GameApplication Start(World world, GameApplicationOptions options)
    {
        // The models need nothing of the configuration: they are read beside it.
        var readingModels = Task.Run(() => ModelCatalog.LoadFolder(options.AssetsRoot));
        var assets = new AssetCatalog();
        try
        {
            assets.LoadFolder(options.AssetsRoot);
            foreach (var (type, key) in AssetKeys.Required) assets.Require(type, key);
        }
        catch
        {
            // The configuration's fault is the one reported, as when the models were read after it.
            try { readingModels.Wait(); }
            catch (AggregateException) { }
            throw;
        }
        var models = readingModels.GetAwaiter().GetResult();
        var app = new GameApplication(world, options, assets, models);
        app.Compose();
        return app;
    }

    private void Compose()
    {
        _world.Scenes.Register(LoadGameState.GAME_SCENE, world => Location1Scene.Build(world, Assets, ModelBuilder, _options.ExtendScene));
        _world.Scenes.SceneBuilt += OnSceneBuilt;
        _world.Scenes.SceneLoaded += OnSceneLoaded;

        var builder = new ContainerBuilder();
        RegisterPlatform(builder);
        var installer = new ProjectInstaller(
            _world,
            ProjectInstaller.CreateRunnerTemplate(),
            Assets.Get<GameConfigSO>(AssetKeys.GAME_CONFIG),
            Assets.Get<TierUpgradeSO>(AssetKeys.TIER_UPGRADE));
        installer.InstallBindings(builder);
        _options.ConfigureApplicationScope?.Invoke(builder);
        ApplicationScope = builder.Build();

        foreach (var type in ProjectInstaller.EagerTypes) ApplicationScope.Resolve(type);
        ApplicationScope.Resolve<ProjectInitializer>().Initialize();
    }

    private void RegisterPlatform(ContainerBuilder builder)
    {
        builder.RegisterInstance(_world).AsSelf().ExternallyOwned();
        builder.RegisterInstance(_world.Clock).As<IClock>().AsSelf().ExternallyOwned();
        builder.RegisterInstance(_world.Log).As<ILog>().ExternallyOwned();
        builder.RegisterInstance(_options.Random).As<IRandom>().ExternallyOwned();
        builder.RegisterInstance(_options.Analytics).As<IAnalyticsSink>().ExternallyOwned();
        builder.RegisterInstance(Assets).AsSelf().ExternallyOwned();
        builder.RegisterInstance(Models).AsSelf().ExternallyOwned();
        builder.RegisterInstance(ModelBuilder).AsSelf().ExternallyOwned();
        var settings = _options.Settings ?? new StoredSettings(_options.DataFolder ?? DataFolder.Resolve(null), _world.Log);
        builder.RegisterInstance(settings).AsSelf().ExternallyOwned();
        builder.RegisterInstance(_options.SoundOutput ?? new AnvilRider.Platform.Audio.SilentSoundOutput())
            .As<AnvilRider.Platform.Audio.ISoundOutput>().ExternallyOwned();
        builder.RegisterInstance(_options.LoadingScreenHandover).AsSelf().ExternallyOwned();
        builder.RegisterInstance(_options.DesktopWindow ?? new AnvilRider.Platform.Hosting.WindowlessDesktop())
            .As<AnvilRider.Platform.Hosting.IDesktopWindow>().ExternallyOwned();
    }

    private void OnSceneBuilt(SceneBuild build)
    {
        if (build.Name != LoadGameState.GAME_SCENE) return;
        GameSceneInstaller? installer = null;
        foreach (var root in build.Roots)
            installer ??= root.GetComponentInChildren<GameSceneInstaller>(includeInactive: true);
        if (installer == null)
            throw new InvalidOperationException($"The scene '{build.Name}' has no game scene installer.");

        _sceneScope?.Dispose();
        _sceneScope = ApplicationScope.BeginLifetimeScope("GameScene", builder =>
        {
            installer.InstallBindings(builder);
            _options.ConfigureSceneScope?.Invoke(builder);
        });
        foreach (var root in build.Roots) ComponentInjector.InjectHierarchy(root, _sceneScope);
        foreach (var type in GameSceneInstaller.EagerTypes) _sceneScope.Resolve(type);
    }

    private void OnSceneLoaded(string sceneName)
    {
        // The scene's components have been created and enabled by now.
        if (sceneName == LoadGameState.GAME_SCENE) _sceneScope?.Resolve<GameSceneInitializer>().Initialize();
    }

    public void Dispose()
    {
        _world.Scenes.SceneBuilt -= OnSceneBuilt;
        _world.Scenes.SceneLoaded -= OnSceneLoaded;
        _sceneScope?.Dispose();
        ApplicationScope?.Dispose();
    }
}

/// <summary>Keys of the assets the composition names.</summary>
public static class AssetKeys
{
    public const string GAME_CONFIG = "GameConfig";
    public const string TIER_UPGRADE = "TierUpgrade";
    public const string CRAFT_SETTINGS = "CraftSettings";
    public const string ITEM_DATABASE = "ItemDatabase";
    public const string MOUNT_DATABASE = "MountDatabase";
    public const string CRAFT_SLOTS = "CraftSlots";
    public const string SELL_COINS_FORMULA = "SellCoinsFormula";
    public const string TIER_VISUALS = "TierVisuals";
    public const string TUTORIAL_HAND_PATHS = "TutorialHandPaths";
    public const string POOL_SETTINGS = "PoolSettings";
    public const string LEVEL_SEQUENCE = "LevelSequence";

    /// <summary>Every asset the composition and the scene take by name; a missing file stops the start.</summary>
    public static readonly IReadOnlyList<(Type Type, string Key)> Required = new[]
    {
        (typeof(GameConfigSO), GAME_CONFIG),
        (typeof(TierUpgradeSO), TIER_UPGRADE),
        (typeof(CraftSettingsSO), CRAFT_SETTINGS),
        (typeof(ItemDatabaseSO), ITEM_DATABASE),
        (typeof(MountDatabaseSO), MOUNT_DATABASE),
        (typeof(CraftSlotsListSO), CRAFT_SLOTS),
        (typeof(SellCoinsFormulaSO), SELL_COINS_FORMULA),
        (typeof(TierVisualDatabaseSO), TIER_VISUALS),
        (typeof(TutorialHandPathsSO), TUTORIAL_HAND_PATHS),
        (typeof(PoolSettingsSO), POOL_SETTINGS),
        (typeof(LevelSequenceConfigSO), LEVEL_SEQUENCE),
        (typeof(DialogConfigSO), Location1Scene.TIER_DIALOG_CONFIG),
        (typeof(DialogConfigSO), Location1Scene.SETTINGS_DIALOG_CONFIG),
        (typeof(DialogConfigSO), Location1Scene.KEYS_DIALOG_CONFIG),
        (typeof(MaterialsSettings), MaterialsSettings.ASSET_KEY),
        (typeof(UnitConfigSO), Location1Scene.HERO_CONFIG),
    };
}
