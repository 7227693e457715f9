/*
 * Registers the game scene's managers, services, trackers, configuration assets and notification
 * views with an Autofac builder. The scene's references have to be set before InstallBindings
 * runs, because each is read there, passed through Required and stored as a ready-made instance; a
 * null one throws at that point. The remaining registrations name a type, which the container
 * constructs when something resolves it. EagerTypes names the type to resolve once the scope
 * stands, so that its construction does not wait for a consumer.
 */
using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Game;
using AnvilRider.Game.Items;
using AnvilRider.Game.Level;
using AnvilRider.Game.Managers;
using AnvilRider.Game.OfflineEarning;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.Tier;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Game.Tutorial;
using AnvilRider.Game.UI;
using AnvilRider.Game.Units;
using AnvilRider.Game.Units.Mounts;
using AnvilRider.Platform.Core;
using Autofac;

namespace AnvilRider.Game.Installers;

/// <summary>
/// The game scene scope: the scene's managers and the services that need them. Sits on the
/// scene's context object; the scene author fills in the references.
/// </summary>
public sealed class GameSceneInstaller : Behaviour
{
    /// <summary>
    /// Both notification views are registered as INotificationView under these keys only, so a
    /// consumer has to ask by key; a plain request for INotificationView does not find them. The
    /// registering and the asking side must use the same string.
    /// </summary>
    public const string TIER_BADGE_ID = "Tier";
    public const string OFFLINE_BADGE_ID = "Offline";

    /// <summary>
    /// Nullable because the values arrive after construction. InstallBindings takes the reference
    /// held at that moment, so setting a property later does not change what the container hands
    /// out.
    /// </summary>
    public GameManager? GameManager { get; set; }
    public PoolManager? PoolManager { get; set; }
    public UIManager? UiManager { get; set; }
    public LevelManager? LevelManager { get; set; }
    public DialogManager? DialogManager { get; set; }
    public TutorialManager? TutorialManager { get; set; }
    public TierNotificationView? TierNotificationView { get; set; }
    public OfflineNotificationView? OfflineNotificationView { get; set; }
    public CraftSettingsSO? CraftSettings { get; set; }
    public ItemDatabaseSO? ItemDatabase { get; set; }
    public MountDatabaseSO? MountDatabase { get; set; }
    public CraftSlotsListSO? SlotsList { get; set; }
    public SellCoinsFormulaSO? SellCoinsFormula { get; set; }
    public TierVisualDatabaseSO? TierVisuals { get; set; }

    /// <summary>
    /// Instances supplied from outside are marked ExternallyOwned, so ending the scope does not
    /// dispose them; objects the container builds here are disposed with it if they are disposable.
    /// </summary>
    public void InstallBindings(ContainerBuilder builder)
    {
        // Services.
        builder.RegisterInstance(Required(GameManager)).As<IGameManager>().ExternallyOwned();
        builder.RegisterInstance(Required(PoolManager)).As<IPoolService>().ExternallyOwned();
        builder.RegisterInstance(Required(UiManager)).As<IUIManager>().ExternallyOwned();
        builder.RegisterInstance(Required(LevelManager)).As<ILevelManager>().ExternallyOwned();
        builder.RegisterInstance(Required(DialogManager)).As<IDialogManager>().ExternallyOwned();
        builder.RegisterInstance(Required(TutorialManager)).As<ITutorialManager>().ExternallyOwned();
        builder.RegisterType<CraftService>().As<ICraftService>().SingleInstance();
        builder.RegisterType<AutoSellRule>().AsSelf().SingleInstance();
        builder.RegisterType<CoinsFromItemCalculator>().As<ICoinsFromItemCalculator>().SingleInstance();
        builder.RegisterType<OfflineEarningService>().As<IOfflineEarningService>().SingleInstance();
        builder.RegisterType<MountFactory>().AsSelf().SingleInstance();

        // Trackers.
        builder.RegisterType<EnemyTrackerService>().As<IEnemyTrackerService>().SingleInstance();
        builder.RegisterType<PlayerTrackerService>().As<IPlayerTrackerService>().SingleInstance();

        // Units.
        builder.RegisterType<Units.Combat.UnitCombatFactory>().As<IUnitCombatFactory>().SingleInstance();
        builder.RegisterType<UnitWorld>().AsSelf().SingleInstance();

        // Game states.
        builder.RegisterType<BattleGameState>().AsSelf().InstancePerDependency();

        // Configuration assets.
        builder.RegisterInstance(Required(CraftSettings)).AsSelf().ExternallyOwned();
        builder.RegisterInstance(Required(ItemDatabase)).AsSelf().ExternallyOwned();
        builder.RegisterInstance(Required(MountDatabase)).AsSelf().ExternallyOwned();
        builder.RegisterInstance(Required(SlotsList)).AsSelf().ExternallyOwned();
        builder.RegisterInstance(Required(SellCoinsFormula)).AsSelf().ExternallyOwned();
        builder.RegisterInstance(Required(TierVisuals)).AsSelf().ExternallyOwned();

        // Notification views, told apart by id.
        builder.RegisterInstance(Required(TierNotificationView)).Keyed<INotificationView>(TIER_BADGE_ID).ExternallyOwned();
        builder.RegisterInstance(Required(OfflineNotificationView)).Keyed<INotificationView>(OFFLINE_BADGE_ID).ExternallyOwned();

        // AsSelf serves EagerTypes, which asks by concrete type, and AsImplementedInterfaces
        // serves callers asking by interface. SingleInstance makes both requests return one object
        // instead of building two.
        builder.RegisterType<GameSceneInitializer>().AsSelf().AsImplementedInterfaces().SingleInstance();
    }

    /// <summary>Created when the scope is built.</summary>
    public static readonly Type[] EagerTypes = { typeof(GameSceneInitializer) };

    /// <summary>
    /// T is inferred from the property's declared type, so the message names what is missing: an
    /// unset PoolManager gives "has no PoolManager set."
    /// </summary>
    private T Required<T>(T? reference) where T : class =>
        reference ?? throw new InvalidOperationException($"The game scene installer on '{GameObject.Name}' has no {typeof(T).Name} set.");
}
