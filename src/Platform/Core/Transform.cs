using System.Numerics;

namespace AnvilRider.Platform.Core;

/// <summary>
/// Position, rotation and scale relative to the parent, and the object's place in the hierarchy.
/// Children are kept in sibling order; world values are computed through the parent chain, and the
/// world matrix, position, rotation and scale are kept until this transform or one above it changes.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    // A stale world value implies the same value stale below it, so marking stops where all three are stale.
    private Matrix4x4 _localToWorld;
    // The local matrix changes only with this transform's own values, not when a parent moves.
    private Matrix4x4 _localMatrix;
    private bool _localStale = true;
    // Scale times rotation, the first half of the local matrix: a transform that only moves keeps it.
    private Matrix4x4 _scaleRotation;
    private bool _scaleRotationStale = true;
    private Vector3 _worldPosition;
    private bool _positionStale = true;
    private long _worldVersion;
    // Whether a child may have kept a value from this transform since it last marked them: a child
    // keeps its matrix or position only from this one's matrix, its rotation or scale only from
    // this one's. Without either, marking stops here, as the children's values are stale already.
    private bool _childKeptMatrix;
    private bool _childKeptRotation;
    private Matrix4x4 _worldToLocal;
    private Quaternion _worldRotation;
    private Vector3 _worldScale;
    private bool _worldStale = true;
    // Only ever fresh while the world matrix is: it is that matrix inverted.
    private bool _inverseStale = true;
    private bool _rotationStale = true;
    private bool _scaleStale = true;

    public Transform? Parent { get; private set; }

    /// <summary>Changes whenever the world matrix may have changed: a value derived from that matrix and read at the same version is still the same.</summary>
    public long WorldVersion => _worldVersion;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            _localStale = true;
            MarkMoved();
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            _localStale = true;
            _scaleRotationStale = true;
            MarkWorldStale();
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            _localStale = true;
            _scaleRotationStale = true;
            MarkWorldStale();
            Touch();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (x, y, z applied as z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (_localStale)
            {
                if (_scaleRotationStale)
                {
                    _scaleRotation = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
                    _scaleRotationStale = false;
                }
                _localMatrix = _scaleRotation * Matrix4x4.CreateTranslation(_localPosition);
                _localStale = false;
            }
            return _localMatrix;
        }
    }

    /// <summary>Row-vector convention: a point times this matrix is the point in world space.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldStale)
            {
                if (Parent == null) _localToWorld = LocalMatrix;
                else
                {
                    _localToWorld = LocalMatrix * Parent.LocalToWorldMatrix;
                    Parent._childKeptMatrix = true;
                }
                _worldStale = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>The inverse of <see cref="LocalToWorldMatrix"/> (identity when it has none), kept as long as that matrix is: a world position set through a parent inverts the parent's matrix.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (_inverseStale || _worldStale)
            {
                _worldToLocal = Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
                _inverseStale = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (Parent == null) return _localPosition;
            if (_positionStale)
            {
                _worldPosition = Vector3.Transform(_localPosition, Parent.LocalToWorldMatrix);
                Parent._childKeptMatrix = true;
                _positionStale = false;
            }
            return _worldPosition;
        }
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get
        {
            // A root's own value is read as is, but counts as fresh: a change to it must reach the children that used it.
            if (Parent == null)
            {
                _rotationStale = false;
                return _localRotation;
            }
            if (_rotationStale)
            {
                _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
                Parent._childKeptRotation = true;
                _rotationStale = false;
            }
            return _worldRotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring the skew a rotated parent with uneven scale would add.</summary>
    public Vector3 WorldScale
    {
        get
        {
            if (Parent == null)
            {
                _scaleStale = false;
                return _localScale;
            }
            if (_scaleStale)
            {
                _worldScale = Parent.WorldScale * _localScale;
                Parent._childKeptRotation = true;
                _scaleStale = false;
            }
            return _worldScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 LocalToWorldPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 WorldToLocalPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public Vector3 LocalToWorldDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 WorldToLocalDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the forward axis towards a world point, keeping world up.</summary>
    public void LookAt(Vector3 worldPoint)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? World.RootIndexOf(GameObject);
        set
        {
            Touch();
            if (Parent == null) { World.SetRootIndex(GameObject, value); return; }
            var siblings = Parent._children;
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");

        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        if (worldPositionStays)
        {
            position = Position;
            rotation = Rotation;
            scale = WorldScale;
        }

        Touch();
        if (Parent != null) Parent._children.Remove(this);
        else World.RemoveRoot(GameObject);

        Parent = parent;
        MarkWorldStale();
        Touch();
        if (parent != null) parent._children.Add(this);
        else World.AddRoot(GameObject);

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.WorldScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? 0 : scale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : scale.Z / parentScale.Z);
        }

        GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>Finds a direct child by name, or a descendant by a path such as "Body/Head".</summary>
    public Transform? Find(string path)
    {
        // Walked part by part over the path itself: a lookup made at every spawn leaves no garbage.
        var current = this;
        int start = 0;
        while (true)
        {
            int slash = path.IndexOf('/', start);
            var part = path.AsSpan(start, (slash < 0 ? path.Length : slash) - start);
            Transform? next = null;
            var children = current._children;
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i].Name is { } name && part.SequenceEqual(name))
                {
                    next = children[i];
                    break;
                }
            }
            if (next == null) return null;
            current = next;
            if (slash < 0) return current;
            start = slash + 1;
        }
    }

    internal void DetachFromParentForDestroy()
    {
        Touch();
        if (Parent != null) Parent._children.Remove(this);
        else World.RemoveRoot(GameObject);
        Parent = null;
        MarkWorldStale();
    }

    // Counts the changes of this transform's subtree (itself and everything below it): what is laid out
    // from it (a UI canvas, one branch of it) can tell that nothing in it moved, switched on or off, or
    // changed its components since last time.
    private long _subtreeRevision;

    /// <summary>How many times anything in this transform's hierarchy changed; compare two readings of the same root.</summary>
    public long HierarchyRevision => Root._subtreeRevision;

    /// <summary>How many times anything in this transform or below it changed; compare two readings of the same transform.</summary>
    public long SubtreeRevision => _subtreeRevision;

    /// <summary>The top of this transform's hierarchy.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    /// <summary>Notes a change in this transform's hierarchy (see <see cref="HierarchyRevision"/>) and in every subtree it lies in.</summary>
    public void Touch()
    {
        for (var t = this; t != null; t = t.Parent) t._subtreeRevision++;
    }

    private void MarkWorldStale()
    {
        if (_worldStale && _rotationStale && _scaleStale && _positionStale) return;
        _worldVersion++;
        _worldStale = true;
        _positionStale = true;
        _inverseStale = true;
        _rotationStale = true;
        _scaleStale = true;
        if (!_childKeptMatrix && !_childKeptRotation) return;
        _childKeptMatrix = false;
        _childKeptRotation = false;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldStale();
    }

    // A move changes the world matrices and positions at and below this transform, never a world
    // rotation or scale, so those are kept (a unit walking every physics step keeps its parts').
    private void MarkMoved()
    {
        if (_worldStale && _positionStale) return;
        _worldVersion++;
        _worldStale = true;
        _positionStale = true;
        _inverseStale = true;
        if (!_childKeptMatrix) return;
        _childKeptMatrix = false;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkMoved();
    }
}
