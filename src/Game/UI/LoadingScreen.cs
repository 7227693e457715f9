using System.Collections;
using AnvilRider.Game.Game;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Routines;

namespace AnvilRider.Game.UI;

/// <summary>
/// Covers the scene while it starts and, 3 seconds of real time after its first frame, starts
/// the first battle. The picture and the blinking text come with the UI toolkit.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    public const float SHOW_SECONDS = 3f;

    private GameStateMachine? _gameStateMachine;

    public void Construct(GameStateMachine gameStateMachine) => _gameStateMachine = gameStateMachine;

    public bool IsShown { get; private set; }

    protected override void OnStart() => ActiveScreen();

    private void ActiveScreen()
    {
        IsShown = true;
        StartRoutine(EnterBattleLater());
    }

    private IEnumerator EnterBattleLater()
    {
        yield return new WaitRealSeconds(SHOW_SECONDS);
        IsShown = false;
        _gameStateMachine?.ChangeState(GameStateType.Battle);
    }
}
