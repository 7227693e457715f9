using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Routines;
using AnvilRider.Platform.Time;

namespace AnvilRider.Platform.Core;

/// <summary>Points in the frame where platform systems (input, tweens, physics, animation) are stepped.</summary>
public enum FramePhase
{
    /// <summary>After the clocks, before the fixed steps: input is read here.</summary>
    BeginFrame = 0,
    /// <summary>Inside every fixed step, after the components' fixed callbacks: physics.</summary>
    FixedStep = 1,
    /// <summary>Right after every component's update: tweens.</summary>
    AfterUpdate = 2,
    /// <summary>After routines resume, before late update: animation controllers.</summary>
    Animation = 3,
    /// <summary>After late update and the deferred destroys, before drawing.</summary>
    EndOfFrame = 4,
}

/// <summary>A platform system stepped by the frame loop at its phase.</summary>
public interface IFrameSystem
{
    void Step(FramePhase phase);
}

/// <summary>
/// The scene graph and the frame loop: objects, their life cycle, scenes, routines and the
/// application notifications. One world per run; tests make their own.
/// </summary>
public sealed class World
{
    public const int MAX_FIXED_STEPS_PER_FRAME = 20;

    private readonly List<GameObject> _roots = new();
    private readonly List<GameObject> _pendingDestroyObjects = new();
    private readonly List<Component> _pendingDestroyComponents = new();
    private readonly List<GameObject> _held = new();
    private readonly List<GameObject> _releaseScratch = new();
    private readonly List<IFrameSystem>[] _systems;
    private readonly List<(AppEvent kind, bool value)> _pendingAppEvents = new();
    private int _holdDepth;
    private bool _inFrame;

    public World(FrameClock clock, ILog log)
    {
        Clock = clock;
        Log = log;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneLoader(this);
        _systems = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _systems.Length; i++) _systems[i] = new List<IFrameSystem>();
        Tweens = new Tweening.TweenEngine(clock, log);
        AddSystem(FramePhase.AfterUpdate, Tweens);
    }

    public FrameClock Clock { get; }

    public ILog Log { get; }

    public Lifecycle Lifecycle { get; }

    public RoutineScheduler Routines { get; }

    public SceneLoader Scenes { get; }

    /// <summary>Tweens, sequences and delayed calls; stepped right after the updates.</summary>
    public Tweening.TweenEngine Tweens { get; }

    public ApplicationSettings Application { get; } = new();

    /// <summary>The shared shader values and fog that every drawn surface reads.</summary>
    public Rendering.SceneLook Look { get; } = new();

    /// <summary>
    /// Whether anything shows this world's frames (on by default). A run that only plays, such as a
    /// simulation, turns it off, and work whose only outcome is the picture (button tints, the road's
    /// scroll, the spacing of health bars) is left out; nothing the game decides may depend on it.
    /// </summary>
    public bool IsShown { get; set; } = true;

    /// <summary>Raised when a component is destroyed, so platform systems can drop what refers to it.</summary>
    public event Action<Component>? ComponentDestroyed;

    public int RootCount => _roots.Count;

    public GameObject GetRoot(int index) => _roots[index];

    public bool IsQuitting { get; private set; }

    public void AddSystem(FramePhase phase, IFrameSystem system) => _systems[(int)phase].Add(system);

    public void RemoveSystem(FramePhase phase, IFrameSystem system) => _systems[(int)phase].Remove(system);

    /// <summary>The first system of that type the host installed, in any phase; none when there is none.</summary>
    public T? FindSystem<T>() where T : class, IFrameSystem
    {
        for (int phase = 0; phase < _systems.Length; phase++)
            for (int i = 0; i < _systems[phase].Count; i++)
                if (_systems[phase][i] is T found) return found;
        return null;
    }

    /// <summary>Creates an active root object in the current scene.</summary>
    public GameObject CreateObject(string name)
    {
        var gameObject = new GameObject(this, name, _holdDepth > 0) { SceneId = Scenes.CurrentSceneId };
        _roots.Add(gameObject);
        if (_holdDepth > 0) _held.Add(gameObject);
        gameObject.RefreshActiveInHierarchy();
        return gameObject;
    }

    /// <summary>
    /// Makes a copy of a template: its hierarchy is built with activation held back, then
    /// <paramref name="beforeActivate"/> runs (injection), then the copy is activated under its parent.
    /// </summary>
    public GameObject Instantiate(Template template, Transform? parent = null, Action<GameObject>? beforeActivate = null)
    {
        HoldActivation();
        GameObject root;
        try
        {
            root = CreateObject(template.Name);
            template.Build(root);
            if (parent != null) root.Transform.SetParent(parent, false);
            if (!template.ActiveOnCopy) root.SetActive(false);
            beforeActivate?.Invoke(root);
        }
        finally
        {
            ReleaseActivation();
        }
        return root;
    }

    /// <summary>While held, new objects are not activated: no create or enable runs until release.</summary>
    public void HoldActivation() => _holdDepth++;

    /// <summary>
    /// Gets an inactive object's hierarchy ready for its first activation ahead of it (a pooled copy,
    /// while the pool is filled): each component not yet woken builds what its first enable would,
    /// and the frame lists make room for them, so the activation in play allocates nothing. No
    /// life-cycle call runs and none moves: the object wakes and enables exactly as it would have.
    /// </summary>
    public void PrepareFirstActivation(GameObject root)
    {
        _prepareScratch.Clear();
        root.GetComponentsInChildren(_prepareScratch, includeInactive: true);
        for (int i = 0; i < _prepareScratch.Count; i++)
        {
            var component = _prepareScratch[i];
            if (component.Awoken || component.IsDestroyed) continue;
            Lifecycle.ReserveFor(component);
            component.PrepareFirstActivation();
        }
        _prepareScratch.Clear();
    }

    private readonly List<Component> _prepareScratch = new();

    public void ReleaseActivation()
    {
        if (_holdDepth == 0) throw new InvalidOperationException("Activation is not held.");
        if (--_holdDepth > 0) return;
        _releaseScratch.Clear();
        _releaseScratch.AddRange(_held);
        _held.Clear();
        for (int i = 0; i < _releaseScratch.Count; i++) _releaseScratch[i].Held = false;
        for (int i = 0; i < _releaseScratch.Count; i++)
            if (!_releaseScratch[i].IsDestroyed) _releaseScratch[i].RefreshActiveInHierarchy();
        _releaseScratch.Clear();
    }

    /// <summary>Destroys the object at the end of this frame's update work (disable, then destroy, children included).</summary>
    public void Destroy(GameObject gameObject)
    {
        if (gameObject.IsDestroyed || gameObject.DestroyPending) return;
        gameObject.DestroyPending = true;
        _pendingDestroyObjects.Add(gameObject);
    }

    public void Destroy(Component component)
    {
        // Refused here rather than at the end of the frame, where the throw would escape the frame loop.
        if (component is Transform) throw new InvalidOperationException("Destroy the object, not its transform.");
        if (component.IsDestroyed) return;
        _pendingDestroyComponents.Add(component);
    }

    public void DestroyNow(GameObject gameObject) => Lifecycle.DestroyObjectNow(gameObject);

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void KeepAcrossScenes(GameObject gameObject)
    {
        var root = gameObject;
        while (root.Transform.Parent != null) root = root.Transform.Parent.GameObject;
        root.Persistent = true;
    }

    /// <summary>The first active object with this name, roots searched in order, depth-first.</summary>
    public GameObject? Find(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindIn(_roots[i].Transform, name);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(Transform t, string name)
    {
        if (!t.GameObject.ActiveInHierarchy) return null;
        if (t.Name == name) return t.GameObject;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindIn(t.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> on active objects.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(results, includeInactive);
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = _roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Builds a scene whose load was asked for outside a frame now, instead of at the end of the next
    /// frame: a host that composes the game on a worker has it built there, and the first frame only runs it.
    /// </summary>
    public void LoadPendingScene()
    {
        if (_inFrame) throw new InvalidOperationException("A scene is loaded early only between frames.");
        if (!IsQuitting) Scenes.ProcessPendingLoad();
    }

    /// <summary>One frame: clocks, fixed steps, update, tweens, routines, animation, late update, destroys.</summary>
    public void RunFrame()
    {
        _inFrame = true;
        Clock.BeginFrame();
        StepSystems(FramePhase.BeginFrame);

        int steps = 0;
        while (Clock.TryEnterFixedStep())
        {
            try
            {
                Lifecycle.FlushStarts();
                Lifecycle.RunFixedUpdate();
                StepSystems(FramePhase.FixedStep);
                Routines.Resume(RoutineWakePoint.FixedStep);
            }
            finally
            {
                Clock.ExitFixedStep();
            }
            if (++steps >= MAX_FIXED_STEPS_PER_FRAME)
            {
                Clock.SkipFixedBacklog();
                break;
            }
        }

        Lifecycle.FlushStarts();
        Lifecycle.RunUpdate();
        StepSystems(FramePhase.AfterUpdate);
        Routines.Resume(RoutineWakePoint.Frame);
        StepSystems(FramePhase.Animation);
        Lifecycle.FlushStarts();
        Lifecycle.RunLateUpdate();

        ProcessDestroys();
        // A load asked for before a quit in this frame would only build objects that are torn down.
        if (!IsQuitting) Scenes.ProcessPendingLoad();
        DispatchApplicationEvents();
        StepSystems(FramePhase.EndOfFrame);
        _inFrame = false;
    }

    /// <summary>Resumes routines waiting for the end of the frame; the host calls it after drawing.</summary>
    public void AfterRender() => Routines.Resume(RoutineWakePoint.EndOfFrame);

    /// <summary>Application pause notification; delivered at the end of the current frame.</summary>
    public void NotifyPause(bool paused) => _pendingAppEvents.Add((AppEvent.Pause, paused));

    /// <summary>Application focus notification; delivered at the end of the current frame.</summary>
    public void NotifyFocus(bool focused) => _pendingAppEvents.Add((AppEvent.Focus, focused));

    /// <summary>Sends quit to every live component, then tears every object down (disable, destroy).</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        DispatchApplicationEvents();
        Lifecycle.SendQuit();
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            if (i >= _roots.Count) continue;
            Lifecycle.DestroyObjectNow(_roots[i]);
        }
        // Inside a frame the lists are being walked; the frame's own end drops the destroyed entries.
        if (_inFrame) return;
        Lifecycle.Compact();
        Routines.Compact();
    }

    private void DispatchApplicationEvents()
    {
        for (int i = 0; i < _pendingAppEvents.Count; i++)
        {
            var (kind, value) = _pendingAppEvents[i];
            if (kind == AppEvent.Pause) Lifecycle.SendPause(value);
            else Lifecycle.SendFocus(value);
        }
        _pendingAppEvents.Clear();
    }

    private void ProcessDestroys()
    {
        // Destroy handlers may destroy more; keep going until the queues are empty.
        while (_pendingDestroyObjects.Count > 0 || _pendingDestroyComponents.Count > 0)
        {
            for (int i = 0; i < _pendingDestroyComponents.Count; i++)
                Lifecycle.DestroyComponentNow(_pendingDestroyComponents[i]);
            _pendingDestroyComponents.Clear();
            for (int i = 0; i < _pendingDestroyObjects.Count; i++)
                Lifecycle.DestroyObjectNow(_pendingDestroyObjects[i]);
            _pendingDestroyObjects.Clear();
        }
        Lifecycle.Compact();
        Routines.Compact();
    }

    private void StepSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Step(phase); }
            catch (Exception e) { Log.Error($"[World] {list[i].GetType().Name} failed in {phase}: {e}"); }
        }
    }

    internal void NotifyComponentDestroyed(Component component) => ComponentDestroyed?.Invoke(component);

    internal void AddRoot(GameObject gameObject) => _roots.Add(gameObject);

    internal void RemoveRoot(GameObject gameObject) => _roots.Remove(gameObject);

    internal int RootIndexOf(GameObject gameObject) => _roots.IndexOf(gameObject);

    internal void SetRootIndex(GameObject gameObject, int index)
    {
        _roots.Remove(gameObject);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), gameObject);
    }

    /// <summary>Destroys, now, every root of the current scene that is not marked to survive.</summary>
    internal void UnloadSceneObjects()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            if (i >= _roots.Count) continue;
            var root = _roots[i];
            if (!root.Persistent) Lifecycle.DestroyObjectNow(root);
        }
        Lifecycle.Compact();
        Routines.Compact();
    }

    private enum AppEvent { Pause, Focus }
}

/// <summary>Application-wide settings the game may change.</summary>
public sealed class ApplicationSettings
{
    public const int SLEEP_NEVER = -1;
    public const int SLEEP_SYSTEM = -2;

    /// <summary>Frames per second the host aims for; -1 leaves it to the platform.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>The screen's sleep setting: <see cref="SLEEP_NEVER"/>, <see cref="SLEEP_SYSTEM"/> or seconds.</summary>
    public int SleepTimeout { get; set; } = SLEEP_SYSTEM;

    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;
}
