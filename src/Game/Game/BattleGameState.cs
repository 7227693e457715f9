/*
 * Enter calls the level manager before raising StartBattleEvent, so the combat phase has been
 * started by the time the event goes out. Exit does nothing, so leaving the state stops nothing
 * here.
 */
using AnvilRider.Game.Events;
using AnvilRider.Game.Managers;

namespace AnvilRider.Game.Game;

/// <summary>Every entry starts a combat phase and announces the battle.</summary>
public sealed class BattleGameState : IGameState
{
    private readonly ILevelManager _levelManager;
    private readonly IGameEventBus _eventBus;

    public BattleGameState(ILevelManager levelManager, IGameEventBus eventBus)
    {
        _levelManager = levelManager;
        _eventBus = eventBus;
    }

    public void Enter()
    {
        _levelManager.StartCombatPhase();
        _eventBus.Raise(new StartBattleEvent());
    }

    public void Exit() { }
}
