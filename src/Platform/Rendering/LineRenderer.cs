using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Rendering;

/// <summary>
/// A flat band through a row of points, turned to face the camera; drawn unlit in its colour
/// (a laser beam). Points are in world space unless <see cref="WorldSpace"/> is off, then in the
/// object's own space.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    private Vector3[] _points = new Vector3[2];
    private int _count = 2;

    public int PointCount
    {
        get => _count;
        set
        {
            value = Math.Max(value, 0);
            if (value > _points.Length) Array.Resize(ref _points, value);
            _count = value;
        }
    }

    public bool WorldSpace { get; set; } = true;

    /// <summary>Band width in world units.</summary>
    public float Width { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>A softer, wider band drawn under the core; clear draws none.</summary>
    public Color GlowColor { get; set; } = Color.Clear;

    public void SetPoint(int index, Vector3 point)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"The line has {_count} points.");
        _points[index] = point;
    }

    public Vector3 GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"The line has {_count} points.");
        return _points[index];
    }

    /// <summary>The point in world space, whatever <see cref="WorldSpace"/> says.</summary>
    public Vector3 GetWorldPoint(int index) => WorldSpace ? GetPoint(index) : Transform.LocalToWorldPoint(GetPoint(index));
}
