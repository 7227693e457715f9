/*
 * Ties a named scene object to its transform, its components and an active state that depends on
 * its ancestors. The object's own switch, the held and destroyed flags and the parent's cached
 * state combine into one cached flag, and a change to that flag is reported to the world's
 * lifecycle and then passed down to the children. Components added to an active object reach the
 * lifecycle at once; on an inactive one they are only attached and listed. The searches go through
 * the component list in the order of adding and extend to children or ancestors through the
 * transforms.
 */
namespace AnvilRider.Platform.Core;

/// <summary>A scene object: a name, an active switch, a transform and a list of components.</summary>
public sealed class GameObject
{
    /// <summary>
    /// The constructor puts the transform at index 0, so ComponentCount includes it.
    /// </summary>
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of the last refresh. It starts false, so a new object counts as inactive until
    /// RefreshActiveInHierarchy runs.
    /// </summary>
    private bool _activeInHierarchy;

    internal GameObject(World world, string name, bool held)
    {
        World = world;
        Name = name;
        Held = held;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Transform.Awoken = true;
    }

    public World World { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The physics layer (0..31).</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and through every ancestor.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    /// <summary>Created while the world holds activation back (scene or template building).</summary>
    internal bool Held { get; set; }

    /// <summary>Roots that survive scene changes.</summary>
    public bool Persistent { get; internal set; }

    internal int SceneId { get; set; }

    internal List<Component> ComponentList => _components;

    public int ComponentCount => _components.Count;

    public Component GetComponentAt(int index) => _components[index];

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        // Reads the parent's cached flag instead of climbing the ancestors, so a parent must be
        // refreshed before its children. With the parent off and this object's switch on the
        // result is false; once the parent turns on, its flag is already true when this runs
        // again.
        bool now = _activeSelf && !Held && !IsDestroyed && (parent == null || parent.GameObject._activeInHierarchy);
        // An unchanged result ends the walk here, since nothing changes for the children either.
        if (now == _activeInHierarchy) return;
        // Stored before the lifecycle calls, so hooks such as Animator.OnDisable read the new
        // state.
        _activeInHierarchy = now;
        Transform.Touch();
        if (now) World.Lifecycle.OnObjectActivated(this);
        else World.Lifecycle.OnObjectDeactivated(this);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>; on an active object it is created and enabled at once.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component instance made by the caller.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        // Must precede the lifecycle call, because a component's GameObject and World throw until
        // it is attached.
        component.Attach(this);
        _components.Add(component);
        Transform.Touch();
        if (_activeInHierarchy) World.Lifecycle.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // The earliest added match wins, and T may be an interface.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing, which lets GetComponentsInChildren gather a whole subtree into
        // one list.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>This object first, then its descendants depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree, but a held one is still searched, as it
        // can't be active while being built.
        if (!includeInactive && !_activeInHierarchy && !Held) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !Held) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Unlike the search through children, this one ignores whether the objects are active.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Creates a child object under this one.</summary>
    public GameObject CreateChild(string name)
    {
        var child = World.CreateObject(name);
        child.Transform.SetParent(Transform, false);
        return child;
    }

    public override string ToString() => Name;
}
