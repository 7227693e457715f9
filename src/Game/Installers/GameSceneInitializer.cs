/*
 * Joins the services of a newly loaded game scene to the state machine and the save. The
 * composition resolves it from the scene scope and calls Initialize after the scene has loaded,
 * when its components are already created and enabled. The constructor only stores references; the
 * work waits for that call.
 */
using AnvilRider.Game.Craft;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Save;

namespace AnvilRider.Game.Installers;

/// <summary>Starts the game scene: registers the battle and hands the scene's services to the save.</summary>
public sealed class GameSceneInitializer : IInitializable
{
    private readonly GameStateMachine _stateMachine;
    private readonly BattleGameState _battleGameState;
    private readonly ISaveService _saveService;
    private readonly SaveStateHolder _saveStateHolder;
    private readonly IInventoryService _inventory;
    private readonly ICraftService _craft;
    private readonly ILevelManager _levelManager;
    private readonly ItemDatabaseSO _itemDatabase;

    public GameSceneInitializer(
        GameStateMachine stateMachine,
        BattleGameState battleGameState,
        ISaveService saveService,
        SaveStateHolder saveStateHolder,
        IInventoryService inventory,
        ICraftService craft,
        ILevelManager levelManager,
        ItemDatabaseSO itemDatabase)
    {
        _stateMachine = stateMachine;
        _battleGameState = battleGameState;
        _saveService = saveService;
        _saveStateHolder = saveStateHolder;
        _inventory = inventory;
        _craft = craft;
        _levelManager = levelManager;
        _itemDatabase = itemDatabase;
    }

    public void Initialize()
    {
        // Changing to an unregistered state throws, so this must come before the first change to
        // Battle. Registering again replaces the earlier entry.
        _stateMachine.Register(GameStateType.Battle, _battleGameState);
        _saveStateHolder.SetGameScene(_levelManager, _inventory, _craft);
        // Comes last, so the battle state is registered and the holder has its services before
        // saved data is applied.
        _saveService.ApplyGameSceneData(_inventory, _craft, _levelManager, _itemDatabase);
    }
}
