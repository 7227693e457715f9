using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.UI;

/// <summary>
/// The UI's frame work: finds the canvases, lays every rect out, lists the UI objects in draw order and
/// delivers pointer events. Register it at <see cref="FramePhase.BeginFrame"/>; the window feeds it the
/// screen size and the pointer before each frame, and draws from <see cref="GetNode"/> after refreshing.
/// Nothing here allocates once the lists have grown to the scene's size.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    // The nodes in draw order: the world-anchored canvases', laid out at every refresh, then the screen
    // canvases' of their last layout.
    private readonly List<UiNode> _worldNodes = new();
    private List<UiNode> _screenNodes = new();
    // Where a new screen layout is built; the last one stays readable meanwhile, so a branch whose
    // subtree and place did not change is copied from it instead of laid out again.
    private List<UiNode> _screenNodesNext = new();
    private List<UiNode> _building;
    private bool _recording;
    // Which layout made _screenNodes (0: none), and which one is being built. Unique across systems,
    // so a rect's record of another system's layout is never taken for this one's.
    private long _screenPass;
    private long _buildingPass;
    private static long s_lastPass;
    private readonly List<(Canvas Canvas, Transform Root, long Revision)> _screenLaid = new();
    // The canvases the last refresh chose from (see CanvasesCurrent), and the list being made now.
    private List<(Canvas Canvas, Transform Root, long Revision)> _candidates = new();
    private List<(Canvas Canvas, Transform Root, long Revision)> _candidatesNext = new();
    private bool _candidatesKnown;
    private Vector2 _screenLaidSize;
    private bool _screenLaidKnown;
    private readonly List<GameObject> _hovered = new();
    private readonly List<GameObject> _hoveredNext = new();
    private readonly PointerEventData _eventData = new();
    // What the last hover look found, and over which screen layout (0: look again).
    private long _hoverPass;
    private bool _hoverPresent;
    private Vector2 _hoverPosition;
    private GameObject? _hoverHit;
    private Vector2 _screenSize = Canvas.DEFAULT_REFERENCE_RESOLUTION;

    private readonly List<PointerInput> _pointerInputs = new();
    private Vector2 _pointerPixels;
    private bool _pointerPresent;
    private bool _pointerDown;
    // The state the queued inputs leave the pointer in, so SetPointer queues only real changes.
    private bool _queuedDown;
    private GameObject? _pressTarget;
    private GameObject? _clickAtPress;
    private bool _handlersRan;

    public UiSystem(World world)
    {
        _world = world;
        _building = _worldNodes;
    }

    /// <summary>Makes the world's UI system and registers it to run at the start of every frame.</summary>
    public static UiSystem Install(World world)
    {
        var ui = new UiSystem(world);
        world.AddSystem(FramePhase.BeginFrame, ui);
        return ui;
    }

    public World World => _world;

    /// <summary>Measures text for layout; the window swaps in its real font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = HeadlessTextMeasurer.Instance;

    /// <summary>Projects a world point to view pixels (origin top-left, y down); null when behind the camera.</summary>
    public Func<Vector3, Vector2?>? WorldToScreen { get; set; }

    /// <summary>Size of the game's view in pixels.</summary>
    public Vector2 ScreenSize => _screenSize;

    public int CanvasCount => _canvases.Count;

    public Canvas GetCanvas(int index) => _canvases[index];

    public int NodeCount => _worldNodes.Count + _screenNodes.Count;

    public UiNode GetNode(int index) =>
        index < _worldNodes.Count ? _worldNodes[index] : _screenNodes[index - _worldNodes.Count];

    /// <summary>The object the pointer is over (its front-most hit graphic's object), as of the last step.</summary>
    public GameObject? Hovered => _hovered.Count > 0 ? _hovered[0] : null;

    public void SetScreenSize(float widthPixels, float heightPixels) =>
        _screenSize = new Vector2(MathF.Max(1f, widthPixels), MathF.Max(1f, heightPixels));

    /// <summary>Whether the pointer's main button is held, as of the last step.</summary>
    public bool IsPointerDown => _pointerDown;

    /// <summary>
    /// The pointer in view pixels (origin top-left, y down) and whether its main button is held: queues a
    /// move, then a press or release when the held state changed since the last queued input.
    /// </summary>
    public void SetPointer(Vector2 pixels, bool pressed)
    {
        if (pressed == _queuedDown) QueuePointer(new PointerInput(PointerInputKind.Move, pixels));
        else QueuePointer(new PointerInput(pressed ? PointerInputKind.Press : PointerInputKind.Release, pixels));
    }

    /// <summary>No pointer over the view (it left the window); a held press ends without a click.</summary>
    public void ClearPointer()
    {
        if (_queuedDown) QueuePointer(new PointerInput(PointerInputKind.Cancel, default));
        QueuePointer(new PointerInput(PointerInputKind.Leave, default));
    }

    /// <summary>
    /// Queues one thing the pointer did; the next step delivers every queued input in order, each at its
    /// own position, so a press and release between two frames still make a click.
    /// </summary>
    public void QueuePointer(in PointerInput input)
    {
        switch (input.Kind)
        {
            case PointerInputKind.Press: _queuedDown = true; break;
            case PointerInputKind.Release:
            case PointerInputKind.Cancel: _queuedDown = false; break;
        }
        _pointerInputs.Add(input);
    }

    /// <summary>Converts view pixels (origin top-left) to the y-up screen space the nodes use.</summary>
    public Vector2 PixelsToScreen(Vector2 pixels) => new(pixels.X, _screenSize.Y - pixels.Y);

    public void Step(FramePhase phase)
    {
        if (phase != FramePhase.BeginFrame) return;
        Refresh();
        DeliverPointer();
    }

    /// <summary>
    /// Collects the canvases and lays them out; call before drawing. World-anchored canvases follow the
    /// camera and are laid out every time; the screen canvases only when something in their hierarchy
    /// changed (a move, a size, a switch, a group, a component), the screen size changed or the set of
    /// canvases did; otherwise their nodes are the ones of the last layout. A new layout lays out only
    /// the branches whose subtree, place, size or group values changed and copies the others' nodes.
    /// </summary>
    public void Refresh()
    {
        _worldNodes.Clear();
        if (!CanvasesCurrent())
        {
            _canvases.Clear();
            CollectCanvases();
            SortCanvases();
        }
        // World-anchored canvases sort before every screen canvas.
        _building = _worldNodes;
        int first = 0;
        for (; first < _canvases.Count && _canvases[first].WorldAnchor != null; first++) LayoutCanvas(_canvases[first]);
        if (ScreenLayoutCurrent(first)) return;
        _buildingPass = Interlocked.Increment(ref s_lastPass);
        _screenNodesNext.Clear();
        _building = _screenNodesNext;
        _recording = true;
        try
        {
            for (int i = first; i < _canvases.Count; i++) LayoutCanvas(_canvases[i]);
        }
        finally
        {
            _recording = false;
            _building = _worldNodes;
        }
        (_screenNodes, _screenNodesNext) = (_screenNodesNext, _screenNodes);
        _screenPass = _buildingPass;
        // The older layout's objects are not held on to.
        _screenNodesNext.Clear();
        // Read after the layout, which may itself move transforms to follow their anchors.
        _screenLaid.Clear();
        for (int i = first; i < _canvases.Count; i++)
        {
            var root = _canvases[i].Transform.Root;
            _screenLaid.Add((_canvases[i], root, root.HierarchyRevision));
        }
        _screenLaidSize = _screenSize;
        _screenLaidKnown = true;
        LayoutCount++;
    }

    /// <summary>How many times the screen canvases were laid out (not reused); for measurements.</summary>
    public long LayoutCount { get; private set; }

    /// <summary>How many nodes of those layouts were copied from the one before, their branch unchanged; for measurements.</summary>
    public long ReusedNodeCount { get; private set; }

    private bool ScreenLayoutCurrent(int first)
    {
        if (!_screenLaidKnown || _screenLaidSize != _screenSize || _screenLaid.Count != _canvases.Count - first) return false;
        for (int i = 0; i < _screenLaid.Count; i++)
        {
            var (canvas, root, revision) = _screenLaid[i];
            if (!ReferenceEquals(canvas, _canvases[first + i])) return false;
            var now = canvas.Transform.Root;
            if (!ReferenceEquals(now, root) || now.HierarchyRevision != revision) return false;
        }
        return true;
    }

    /// <summary>The front-most graphic that is a hit target at a screen point (y up), or null.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        return HitTest(_screenNodes, screenPoint) ?? HitTest(_worldNodes, screenPoint);
    }

    private static Graphic? HitTest(List<UiNode> nodes, Vector2 screenPoint)
    {
        var span = CollectionsMarshal.AsSpan(nodes);
        for (int n = span.Length - 1; n >= 0; n--)
        {
            ref readonly var node = ref span[n];
            if (!node.BlocksPointer) continue;
            // Found at the layout: whatever could change it (a switch, a component, a graphic's pointer flag) lays out again.
            var graphic = node.HitGraphic;
            if (graphic != null && node.Contains(screenPoint)) return graphic;
        }
        return null;
    }

    internal static Graphic? HitGraphicOn(GameObject gameObject)
    {
        for (int c = 0; c < gameObject.ComponentCount; c++)
            if (gameObject.GetComponentAt(c) is Graphic { ReceivesPointer: true } g && g.IsActiveAndEnabled) return g;
        return null;
    }

    // The canvases that may draw: created, not destroyed, active, and world-anchored ones only when they
    // can make nodes; each with its hierarchy's root and revision. When the list is the one of the last
    // refresh, so is the outcome of choosing and ordering them: every change that could alter it (a
    // switch, a component, a sort order, a move among siblings or to another parent) counts up the
    // revision of the hierarchy it happens in.
    private bool CanvasesCurrent()
    {
        var created = Canvas.CreatedIn(_world);
        // Unseen and unprojected, world-anchored canvases make no nodes, so they are left out of the list.
        bool anchoredLaidOut = _world.IsShown || WorldToScreen != null;
        _candidatesNext.Clear();
        // Room for every created canvas in both lists, so more of them switching on allocates nothing.
        _candidatesNext.EnsureCapacity(created.Count);
        _candidates.EnsureCapacity(created.Count);
        for (int i = 0; i < created.Count; i++)
        {
            var canvas = created[i];
            if (canvas.IsDestroyed || !canvas.GameObject.ActiveInHierarchy) continue;
            // Without a projection their layout would only say "not on screen", and placing each one in
            // the scene every frame cost more than the rest of the refresh.
            if (!anchoredLaidOut && canvas.WorldAnchor is { } anchor)
            {
                anchor.IsOnScreen = false;
                continue;
            }
            var root = canvas.Transform.Root;
            _candidatesNext.Add((canvas, root, root.HierarchyRevision));
        }
        bool same = _candidatesKnown && _candidatesNext.Count == _candidates.Count;
        for (int i = 0; same && i < _candidates.Count; i++)
        {
            var (canvas, root, revision) = _candidates[i];
            var (nowCanvas, nowRoot, nowRevision) = _candidatesNext[i];
            same = ReferenceEquals(canvas, nowCanvas) && ReferenceEquals(root, nowRoot) && revision == nowRevision;
        }
        (_candidates, _candidatesNext) = (_candidatesNext, _candidates);
        _candidatesNext.Clear();
        _candidatesKnown = true;
        return same;
    }

    // The canvases a walk of the scene in sibling order would meet: active, switched on, with a rect, and
    // not inside another such canvas (a canvas owns its whole subtree; canvases inside it draw as part of it).
    private void CollectCanvases()
    {
        for (int i = 0; i < _candidates.Count; i++)
        {
            var canvas = _candidates[i].Canvas;
            if (!IsCanvasRoot(canvas.GameObject, canvas) || InsideCanvas(canvas.Transform)) continue;
            InsertInSceneOrder(canvas, 0);
        }
    }

    private static bool IsCanvasRoot(GameObject gameObject, Canvas? canvas)
    {
        var first = gameObject.GetComponent<Canvas>();
        return first != null && (canvas == null || first == canvas) && first.Enabled && gameObject.GetComponent<RectTransform>() != null;
    }

    private static bool InsideCanvas(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (IsCanvasRoot(p.GameObject, null)) return true;
        return false;
    }

    private void InsertInSceneOrder(Canvas canvas, int first)
    {
        int j = _canvases.Count;
        _canvases.Add(canvas);
        while (j > first && CompareSceneOrder(_canvases[j - 1].Transform, canvas.Transform) > 0)
        {
            _canvases[j] = _canvases[j - 1];
            j--;
        }
        _canvases[j] = canvas;
    }

    // Depth-first order of two transforms, neither inside the other: their branches' sibling order where they part.
    private int CompareSceneOrder(Transform a, Transform b)
    {
        int depthA = Depth(a), depthB = Depth(b);
        int ancestorFirst = depthA.CompareTo(depthB);
        for (; depthA > depthB; depthA--) a = a.Parent!;
        for (; depthB > depthA; depthB--) b = b.Parent!;
        if (a == b) return ancestorFirst;
        while (a.Parent != b.Parent)
        {
            a = a.Parent!;
            b = b.Parent!;
        }
        return FirstAmongSiblings(a, b) == a ? -1 : 1;
    }

    // One look along the shared sibling list (the world's roots for two roots), by reference.
    private Transform? FirstAmongSiblings(Transform a, Transform b)
    {
        var parent = a.Parent;
        int count = parent?.ChildCount ?? _world.RootCount;
        for (int i = 0; i < count; i++)
        {
            var t = parent != null ? parent.GetChild(i) : _world.GetRoot(i).Transform;
            if (ReferenceEquals(t, a) || ReferenceEquals(t, b)) return t;
        }
        return null;
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }

    // World-anchored canvases belong to the scene and sit below every screen canvas; then by sort order, stable.
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], item) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = item;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int wa = a.WorldAnchor != null ? 0 : 1, wb = b.WorldAnchor != null ? 0 : 1;
        if (wa != wb) return wa.CompareTo(wb);
        return a.SortOrder.CompareTo(b.SortOrder);
    }

    private void LayoutCanvas(Canvas canvas)
    {
        canvas.SetScreenSize(_screenSize);
        var rootRect = canvas.GameObject.GetComponent<RectTransform>()!;
        var root = canvas.Transform;
        float scale = canvas.ScaleFactor;
        Vector2 origin;
        var anchor = canvas.WorldAnchor;
        if (anchor != null)
        {
            var projected = WorldToScreen?.Invoke(anchor.WorldPoint);
            anchor.IsOnScreen = projected.HasValue;
            if (!projected.HasValue) return;
            // Drawn at the screen's own scale, so world labels match the rest of the UI.
            scale = Canvas.ComputeScaleFactor(_screenSize, canvas.ReferenceResolution, canvas.HeightWeight) * anchor.Scale;
            origin = PixelsToScreen(projected.Value) + anchor.ScreenOffset * scale;
        }
        else
        {
            origin = _screenSize * 0.5f;
        }
        var toScreen = Orientation(root) * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(origin);
        FindRectAndGroup(canvas.GameObject, out _, out var group);
        Visit(canvas, root, rootRect, group, rootRect.SizeDelta, toScreen, 1f, true, true, 0);
    }

    // One pass over the components for what the layout needs of an object: its rect and its switched-on group.
    private static void FindRectAndGroup(GameObject gameObject, out RectTransform? rect, out CanvasGroup? group)
    {
        rect = null;
        CanvasGroup? first = null;
        for (int c = 0; c < gameObject.ComponentCount; c++)
        {
            var component = gameObject.GetComponentAt(c);
            if (component.IsDestroyed) continue;
            if (rect == null && component is RectTransform r) rect = r;
            else if (first == null && component is CanvasGroup g) first = g;
        }
        group = first != null && first.Enabled ? first : null;
    }

    private void Visit(Canvas canvas, Transform t, RectTransform rect, CanvasGroup? group, Vector2 size, Matrix3x2 toScreen,
        float alpha, bool interactable, bool blocks, int depth)
    {
        if (_recording && TryReuse(canvas, t, rect, size, toScreen, alpha, interactable, blocks, depth)) return;
        float alphaIn = alpha;
        bool interactableIn = interactable, blocksIn = blocks;
        if (group != null)
        {
            if (group.IgnoresOuterGroups)
            {
                alpha = group.Alpha;
                interactable = group.Interactable;
                blocks = group.BlocksPointer;
            }
            else
            {
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksPointer;
            }
        }
        var pivot = rect.Pivot;
        int index = _building.Count;
        _building.Add(new UiNode(t.GameObject, rect, size, pivot, toScreen, alpha, interactable, blocks, canvas, depth));

        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy) continue;
            FindRectAndGroup(child.GameObject, out var childRect, out var childGroup);
            if (childRect == null) continue;
            var childSize = childRect.LayoutIn(size, pivot);
            var childToScreen = childRect.Placement() * toScreen;
            Visit(canvas, child, childRect, childGroup, childSize, childToScreen, alpha, interactable, blocks, depth + 1);
        }
        if (!_recording) return;
        // Read after the branch's layout, which may itself move transforms to follow their anchors.
        rect.LaidOut = new UiLayoutRecord(_buildingPass, index, _building.Count - index, t.SubtreeRevision, canvas, depth,
            size, toScreen, alphaIn, interactableIn, blocksIn);
    }

    // A branch whose subtree did not change since the last layout, laid out from the same place, size,
    // group values and depth, makes the same nodes: they are copied, and their records follow them.
    private bool TryReuse(Canvas canvas, Transform t, RectTransform rect, Vector2 size, Matrix3x2 toScreen,
        float alpha, bool interactable, bool blocks, int depth)
    {
        ref readonly var laid = ref rect.LaidOut;
        if (laid.Pass != _screenPass || _screenPass == 0 || laid.Revision != t.SubtreeRevision || !ReferenceEquals(laid.Canvas, canvas)
            || laid.Depth != depth || laid.Interactable != interactable || laid.Blocks != blocks
            || !SameBits(laid.Alpha, alpha) || !SameBits(laid.Size, size) || !SameBits(laid.ToScreen, toScreen))
            return false;
        int start = _building.Count, from = laid.Start, count = laid.Count;
        var nodes = CollectionsMarshal.AsSpan(_screenNodes).Slice(from, count);
        _building.AddRange(nodes);
        for (int i = 0; i < nodes.Length; i++) nodes[i].Rect.LaidOut.MovedTo(_buildingPass, start + i);
        ReusedNodeCount += count;
        return true;
    }

    // Bit for bit, so a copied node is exactly the one a new layout would make.
    private static bool SameBits<T>(T a, T b) where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));

    // Scale and rotation about the pivot; rotations out of the screen plane flatten as they would seen head-on.
    internal static Matrix3x2 Orientation(Transform t)
    {
        var s = t.LocalScale;
        var m = Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        return Matrix3x2.CreateScale(s.X, s.Y) * new Matrix3x2(m.M11, m.M12, m.M21, m.M22, 0, 0);
    }

    private void DeliverPointer()
    {
        if (_pointerInputs.Count == 0)
        {
            // Nothing happened, but the UI may have moved under a still pointer.
            UpdateHover();
            return;
        }
        for (int i = 0; i < _pointerInputs.Count; i++)
        {
            // A handler may have opened or moved something: later inputs hit-test the UI as it is now.
            if (_handlersRan) Refresh();
            _handlersRan = false;
            Apply(_pointerInputs[i]);
        }
        _pointerInputs.Clear();
        _handlersRan = false;
    }

    private void Apply(in PointerInput input)
    {
        switch (input.Kind)
        {
            case PointerInputKind.Move:
                MoveTo(input.Pixels);
                UpdateHover();
                break;
            case PointerInputKind.Press:
                MoveTo(input.Pixels);
                UpdateHover();
                // The last release never came (it went to another window): that press ends first.
                if (_pointerDown) EndPress(allowClick: false);
                BeginPress();
                break;
            case PointerInputKind.Release:
                // Released outside the window still counts: the release goes to what was pressed.
                _pointerPixels = input.Pixels;
                UpdateHover();
                if (_pointerDown) EndPress(allowClick: true);
                break;
            case PointerInputKind.Leave:
                _pointerPresent = false;
                UpdateHover();
                break;
            case PointerInputKind.Cancel:
                if (_pointerDown) EndPress(allowClick: false);
                // The pointer is no longer the player's until it moves again.
                _pointerPresent = false;
                UpdateHover();
                break;
        }
    }

    private void MoveTo(Vector2 pixels)
    {
        _pointerPixels = pixels;
        _pointerPresent = true;
    }

    private GameObject? UpdateHover()
    {
        var position = PixelsToScreen(_pointerPixels);
        // A pointer that stayed where it was over the same layout is over the same objects: nothing to tell.
        if (_hoverPass == _screenPass && _hoverPass != 0 && _worldNodes.Count == 0 && _hoverPresent == _pointerPresent
            && SameBits(_hoverPosition, position))
        {
            _eventData.Position = position;
            _eventData.Hovered = _hoverHit;
            return _hoverHit;
        }
        var hit = _pointerPresent ? HitTest(position)?.GameObject : null;
        _eventData.Position = position;
        _eventData.Hovered = hit;

        _hoveredNext.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectTransform>() == null) break;
            _hoveredNext.Add(t.GameObject);
        }
        for (int i = 0; i < _hovered.Count; i++)
            if (!_hoveredNext.Contains(_hovered[i])) Send<IPointerExitHandler>(_hovered[i]);
        for (int i = 0; i < _hoveredNext.Count; i++)
            if (!_hovered.Contains(_hoveredNext[i])) Send<IPointerEnterHandler>(_hoveredNext[i]);
        _hovered.Clear();
        _hovered.AddRange(_hoveredNext);
        // Only a layout of the screen alone is known to be the same by its pass; world nodes are new every refresh.
        _hoverPass = _worldNodes.Count == 0 ? _screenPass : 0;
        _hoverPresent = _pointerPresent;
        _hoverPosition = position;
        _hoverHit = hit;
        return hit;
    }

    private void BeginPress()
    {
        var hit = _eventData.Hovered;
        _pointerDown = true;
        _eventData.PressPosition = _eventData.Position;
        var downTarget = FindHandler<IPointerDownHandler>(hit);
        _clickAtPress = FindHandler<IPointerClickHandler>(hit);
        _pressTarget = downTarget;
        _eventData.Pressed = downTarget ?? _clickAtPress;
        if (downTarget != null) Send<IPointerDownHandler>(downTarget);
    }

    private void EndPress(bool allowClick)
    {
        _pointerDown = false;
        var pressTarget = _pressTarget;
        var clickAtPress = _clickAtPress;
        _pressTarget = null;
        _clickAtPress = null;
        if (pressTarget != null) Send<IPointerUpHandler>(pressTarget);
        if (allowClick && clickAtPress != null && FindHandler<IPointerClickHandler>(_eventData.Hovered) == clickAtPress)
            Send<IPointerClickHandler>(clickAtPress);
        _eventData.Pressed = null;
    }

    private static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var gameObject = t.GameObject;
            if (gameObject.GetComponent<RectTransform>() == null) return null;
            if (HasHandler<T>(gameObject)) return gameObject;
        }
        return null;
    }

    private static bool HasHandler<T>(GameObject gameObject) where T : class
    {
        if (gameObject.IsDestroyed || !gameObject.ActiveInHierarchy) return false;
        for (int c = 0; c < gameObject.ComponentCount; c++)
            if (gameObject.GetComponentAt(c) is T && Reachable(gameObject.GetComponentAt(c))) return true;
        return false;
    }

    private static bool Reachable(Component component) =>
        !component.IsDestroyed && (component is not Behaviour b || b.IsActiveAndEnabled);

    private void Send<T>(GameObject gameObject) where T : class
    {
        if (gameObject.IsDestroyed || !gameObject.ActiveInHierarchy) return;
        for (int c = 0; c < gameObject.ComponentCount; c++)
        {
            var component = gameObject.GetComponentAt(c);
            if (component is not T || !Reachable(component)) continue;
            _handlersRan = true;
            try
            {
                if (component is IPointerDownHandler down && typeof(T) == typeof(IPointerDownHandler)) down.OnPointerDown(_eventData);
                else if (component is IPointerUpHandler up && typeof(T) == typeof(IPointerUpHandler)) up.OnPointerUp(_eventData);
                else if (component is IPointerClickHandler click && typeof(T) == typeof(IPointerClickHandler)) click.OnPointerClick(_eventData);
                else if (component is IPointerEnterHandler enter && typeof(T) == typeof(IPointerEnterHandler)) enter.OnPointerEnter(_eventData);
                else if (component is IPointerExitHandler exit && typeof(T) == typeof(IPointerExitHandler)) exit.OnPointerExit(_eventData);
            }
            catch (Exception e)
            {
                _world.Log.Error($"[UiSystem] {typeof(T).Name} on '{gameObject.Name}' ({component.GetType().Name}) failed: {e}");
            }
            if (gameObject.IsDestroyed) return;
        }
    }
}

/// <summary>Where a rect's branch lies in a layout's node list, and what it was laid out from.</summary>
internal struct UiLayoutRecord
{
    public UiLayoutRecord(long pass, int start, int count, long revision, Canvas canvas, int depth,
        Vector2 size, Matrix3x2 toScreen, float alpha, bool interactable, bool blocks)
    {
        Pass = pass;
        Start = start;
        Count = count;
        Revision = revision;
        Canvas = canvas;
        Depth = depth;
        Size = size;
        ToScreen = toScreen;
        Alpha = alpha;
        Interactable = interactable;
        Blocks = blocks;
    }

    public long Pass { get; private set; }
    public int Start { get; private set; }
    public int Count { get; }
    public long Revision { get; }
    public Canvas? Canvas { get; }
    public int Depth { get; }
    public Vector2 Size { get; }
    public Matrix3x2 ToScreen { get; }
    public float Alpha { get; }
    public bool Interactable { get; }
    public bool Blocks { get; }

    /// <summary>The branch's nodes were copied, unchanged, into a newer layout.</summary>
    public void MovedTo(long pass, int start)
    {
        Pass = pass;
        Start = start;
    }
}
