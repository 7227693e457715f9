using System.Numerics;
using System.Runtime.Intrinsics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.UI;

/// <summary>
/// The layout data of a UI object: anchors in the parent rect, pivot, anchored position and size delta.
/// The object's <see cref="Transform"/> keeps the pivot's local position (relative to the parent's pivot),
/// its rotation and scale, so tweens and world-space conversions work on UI objects too. Writing the
/// transform's position moves the anchored position; a parent that changes size keeps the anchored
/// position and moves the transform instead.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _reference;
    private Vector2 _writtenLocal;
    private bool _synced;
    private bool _positionSet;
    // The layout's last placement matrix and the transform values it came from, bit for bit.
    private Matrix3x2 _placement;
    private Vector128<int> _placementRotation;
    private Vector128<int> _placementScaleAndPosition;
    private bool _placementKnown;

    // Where the UI system's last layout put this rect's branch; read and written only by it.
    internal UiLayoutRecord LaidOut;

    public Vector2 AnchorMin { get => _anchorMin; set { Sync(); _anchorMin = value; Changed(); } }

    public Vector2 AnchorMax { get => _anchorMax; set { Sync(); _anchorMax = value; Changed(); } }

    public Vector2 Pivot { get => _pivot; set { Sync(); _pivot = value; Changed(); } }

    public Vector2 SizeDelta { get => _sizeDelta; set { Sync(); _sizeDelta = value; Changed(); } }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { Sync(); _anchoredPosition = value; _positionSet = true; Changed(); }
    }

    private Func<Vector2>? _anchoredGetter;
    private Action<Vector2>? _anchoredSetter;

    internal Func<Vector2> AnchoredPositionGetter => _anchoredGetter ??= () => AnchoredPosition;

    internal Action<Vector2> AnchoredPositionSetter => _anchoredSetter ??= p => AnchoredPosition = p;

    /// <summary>Current size in this object's units.</summary>
    public Vector2 Size => Place().Size;

    /// <summary>Bottom-left corner of the rect in this object's own space (the pivot is the origin).</summary>
    public Vector2 RectMin => -_pivot * Size;

    /// <summary>True when there is no parent rect: a canvas root, whose placement the canvas decides.</summary>
    public bool IsRoot => ParentRect == null;

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Sync();
        _anchorMin = min;
        _anchorMax = max;
        Changed();
    }

    /// <summary>Fills the parent rect, inset by the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Sync();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2(left - (left + right) * _pivot.X, bottom - (bottom + top) * _pivot.Y);
        _positionSet = true;
        Changed();
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each way), the rect at a fixed size.</summary>
    public void Place(Vector2 anchorAndPivot, Vector2 anchoredPosition, Vector2 size)
    {
        Sync();
        _anchorMin = _anchorMax = _pivot = anchorAndPivot;
        _anchoredPosition = anchoredPosition;
        _positionSet = true;
        _sizeDelta = size;
        Changed();
    }

    /// <summary>The layout against the parent as it is now.</summary>
    public RectPlacement Place()
    {
        var parent = ParentRect;
        if (parent == null) return new RectPlacement(Vector2.Zero, _sizeDelta, Vector2.Zero);
        return RectLayout.Place(parent.Size, parent._pivot, _anchorMin, _anchorMax, _pivot, _anchoredPosition, _sizeDelta);
    }

    /// <summary>Lays this rect out in a parent of known size; used by the frame pass, top-down.</summary>
    internal Vector2 LayoutIn(Vector2 parentSize, Vector2 parentPivot)
    {
        PullTransformMove();
        var placement = RectLayout.Place(parentSize, parentPivot, _anchorMin, _anchorMax, _pivot, _anchoredPosition, _sizeDelta);
        // The frame pass lays out only rects under a parent rect, so the parent need not be looked up.
        WriteLocal(placement.AnchorReference);
        return placement.Size;
    }

    /// <summary>
    /// Scale and rotation about the pivot, then the pivot's place in the parent: the frame pass's step from
    /// the parent's space to this rect's. Most rects keep their transform for many frames, so it is kept
    /// until the transform's values change.
    /// </summary>
    internal Matrix3x2 Placement()
    {
        var t = Transform;
        var rotation = t.LocalRotation;
        var scale = t.LocalScale;
        var local = t.LocalPosition;
        var rotationBits = Vector128.Create(rotation.X, rotation.Y, rotation.Z, rotation.W).AsInt32();
        var restBits = Vector128.Create(scale.X, scale.Y, local.X, local.Y).AsInt32();
        if (_placementKnown && rotationBits == _placementRotation && restBits == _placementScaleAndPosition) return _placement;
        _placement = UiSystem.Orientation(t) * Matrix3x2.CreateTranslation(local.X, local.Y);
        _placementRotation = rotationBits;
        _placementScaleAndPosition = restBits;
        _placementKnown = true;
        return _placement;
    }

    // A new size or anchor may leave the transform where it was, yet the layout changes.
    private void Changed()
    {
        Sync();
        Transform.Touch();
    }

    private void Sync()
    {
        if (IsRoot) return;
        PullTransformMove();
        WriteTransform(Place().AnchorReference);
    }

    // Someone moved the transform directly (a tween, a world-position write): take the move into the anchored position.
    private void PullTransformMove()
    {
        var local = Transform.LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        if (!_synced)
        {
            // The first sync adopts the position the object was given before it had a layout,
            // unless an anchored position was set explicitly (say, before the object was parented).
            _synced = true;
            _writtenLocal = xy;
            _reference = ParentRect == null ? Vector2.Zero : Place().AnchorReference;
            if (!_positionSet) _anchoredPosition = xy - _reference;
            return;
        }
        if (xy != _writtenLocal) _anchoredPosition = xy - _reference;
    }

    private void WriteTransform(Vector2 reference)
    {
        if (ParentRect == null) return;
        WriteLocal(reference);
    }

    private void WriteLocal(Vector2 reference)
    {
        _reference = reference;
        var xy = _anchoredPosition + reference;
        _writtenLocal = xy;
        var local = Transform.LocalPosition;
        if (local.X != xy.X || local.Y != xy.Y) Transform.LocalPosition = new Vector3(xy.X, xy.Y, local.Z);
    }
}
