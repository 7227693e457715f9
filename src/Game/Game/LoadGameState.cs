/*
 * Entering the state hands a routine to the injected runner, as the state is no component itself;
 * the routine requests the scene, then yields until the operation reports done.
 */
using System.Collections;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Game;

/// <summary>Loads the game scene and waits for it, one frame at a time.</summary>
public sealed class LoadGameState : IGameState
{
    /// <summary>
    /// The composition registers the scene's builder under this name and filters its scene events
    /// by it.
    /// </summary>
    public const string GAME_SCENE = "Location1";

    private readonly ICoroutineRunner _coroutineRunner;
    private readonly SceneLoader _scenes;

    public LoadGameState(ICoroutineRunner coroutineRunner, World world)
    {
        _coroutineRunner = coroutineRunner;
        _scenes = world.Scenes;
    }

    public void Enter() => _coroutineRunner.StartRoutine(LoadSceneAsync(GAME_SCENE, OnLoaded));

    public void Exit() { }

    private IEnumerator LoadSceneAsync(string sceneName, Action onLoaded)
    {
        var operation = _scenes.LoadSceneAsync(sceneName);
        while (!operation.IsDone) yield return null;
        onLoaded();
    }

    private static void OnLoaded() { }
}
