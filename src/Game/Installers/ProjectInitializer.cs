/*
 * Runs the start-up sequence once the application scope exists. The constructor only stores its
 * dependencies; the work waits for Initialize, whose steps run strictly in order.
 */
using AnvilRider.Game.Game;
using AnvilRider.Game.Save;
using AnvilRider.Game.Settings;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Installers;

/// <summary>Starts the application: frame rate, the save into memory, then the loading state.</summary>
public sealed class ProjectInitializer : IInitializable
{
    public const int TARGET_FRAME_RATE = 60;

    private readonly GameStateMachine _stateMachine;
    private readonly LoadGameState _loadGameState;
    private readonly ISaveService _saveService;
    private readonly ApplicationSettings _application;
    /// <summary>
    /// Null when the constructor is given none; Initialize then skips the settings load.
    /// </summary>
    private readonly PlayerSettingsService? _playerSettings;

    public ProjectInitializer(GameStateMachine stateMachine, LoadGameState loadGameState, ISaveService saveService, World world,
        PlayerSettingsService? playerSettings = null)
    {
        _playerSettings = playerSettings;
        _stateMachine = stateMachine;
        _loadGameState = loadGameState;
        _saveService = saveService;
        _application = world.Application;
    }

    public void Initialize()
    {
        _application.TargetFrameRate = TARGET_FRAME_RATE;
        // Both loads have returned before the state changes, so LoadGame starts with the save
        // already read.
        _saveService.Load();
        _playerSettings?.Load();
        // The machine is given the state under its key before it is told to change to that key.
        _stateMachine.Register(GameStateType.LoadGame, _loadGameState);
        _stateMachine.ChangeState(GameStateType.LoadGame);
    }
}
