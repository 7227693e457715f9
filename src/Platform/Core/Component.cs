namespace AnvilRider.Platform.Core;

/// <summary>A piece of data or behaviour attached to a scene object.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    public string Name => GameObject.Name;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;

    /// <summary>
    /// Builds now, on an object not yet activated, what the component's first activation would build
    /// (see <see cref="World.PrepareFirstActivation"/>); nothing of its life cycle runs, and what it
    /// builds is only put in use when the activation comes.
    /// </summary>
    protected internal virtual void PrepareFirstActivation() { }

    /// <summary>Lets go of what <see cref="PrepareFirstActivation"/> built, for a component destroyed without ever waking.</summary>
    protected internal virtual void DiscardPrepared() { }

    /// <summary>Tells this object's hierarchy that something about it changed (see <see cref="Transform.HierarchyRevision"/>).</summary>
    protected void TouchHierarchy() => _gameObject?.Transform.Touch();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public override string ToString() => $"{(_gameObject?.Name ?? "?")} ({GetType().Name})";
}
