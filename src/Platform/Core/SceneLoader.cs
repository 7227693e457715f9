namespace AnvilRider.Platform.Core;

/// <summary>A pending or finished scene load; the flag turns true on a frame after the request.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool IsDone { get; internal set; }
}

/// <summary>A scene being built: its name and the roots made for it, before any of them is activated.</summary>
public sealed class SceneBuild
{
    internal SceneBuild(string name, World world)
    {
        Name = name;
        World = world;
    }

    public string Name { get; }

    public World World { get; }

    public List<GameObject> Roots { get; } = new();
}

/// <summary>
/// Scenes are authored in code and registered by name. A load replaces the current scene's objects,
/// except those marked to survive, at the end of the frame in which it was asked for.
/// </summary>
public sealed class SceneLoader
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _scenes = new(StringComparer.Ordinal);
    private SceneLoadOperation? _pending;
    private int _currentSceneId;

    internal SceneLoader(World world) => _world = world;

    public string? CurrentSceneName { get; private set; }

    internal int CurrentSceneId => _currentSceneId;

    /// <summary>Runs after a scene's objects exist and before any of them is created or enabled.</summary>
    public event Action<SceneBuild>? SceneBuilt;

    /// <summary>Runs after the new scene's objects have been activated.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<World> build) => _scenes[name] = build;

    public bool IsRegistered(string name) => _scenes.ContainsKey(name);

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!_scenes.ContainsKey(name))
            throw new ArgumentException($"No scene is registered under the name '{name}'.", nameof(name));
        // A newer request replaces one that has not run yet; the older one never completes.
        _pending = new SceneLoadOperation(name);
        return _pending;
    }

    internal void ProcessPendingLoad()
    {
        if (_pending == null) return;
        var operation = _pending;
        _pending = null;

        _world.UnloadSceneObjects();
        _currentSceneId++;
        CurrentSceneName = operation.SceneName;

        var build = new SceneBuild(operation.SceneName, _world);
        _world.HoldActivation();
        try
        {
            _scenes[operation.SceneName](_world);
            for (int i = 0; i < _world.RootCount; i++)
            {
                var root = _world.GetRoot(i);
                if (!root.Persistent && root.SceneId == _currentSceneId) build.Roots.Add(root);
            }
            SceneBuilt?.Invoke(build);
        }
        finally
        {
            _world.ReleaseActivation();
        }
        operation.IsDone = true;
        SceneLoaded?.Invoke(operation.SceneName);
    }
}
