namespace AnvilRider.Game.Game;

public enum GameStateType
{
    LoadGame = 0,
    Battle = 1,
    Victory = 2,
    Defeat = 3,
}

/// <summary>A top-level state of the game.</summary>
public interface IGameState
{
    void Enter();

    void Exit();
}

/// <summary>
/// The top-level flow. Changing to the current state exits and enters it again, which is how
/// every wave and level restarts the battle.
/// </summary>
public sealed class GameStateMachine
{
    private readonly Dictionary<GameStateType, IGameState> _states = new();
    private IGameState? _currentState;

    public IGameState? CurrentState => _currentState;

    /// <summary>A second registration of the same type replaces the first.</summary>
    public void Register(GameStateType type, IGameState state) => _states[type] = state;

    /// <summary>Exits the current state, then enters the new one. An unregistered type throws after the exit.</summary>
    public void ChangeState(GameStateType newState)
    {
        _currentState?.Exit();
        if (!_states.TryGetValue(newState, out var state))
            throw new KeyNotFoundException($"No game state is registered for {newState}.");
        _currentState = state;
        state.Enter();
    }
}
