using System.Numerics;

namespace AnvilRider.Platform.UI;

/// <summary>The result of laying one rect out in its parent: where its pivot sits and how big it is.</summary>
public readonly record struct RectPlacement(Vector2 PivotPosition, Vector2 Size, Vector2 AnchorReference)
{
    /// <summary>Bottom-left corner in parent-local space (y up).</summary>
    public Vector2 Min(Vector2 pivot) => PivotPosition - pivot * Size;

    public Vector2 Max(Vector2 pivot) => Min(pivot) + Size;
}

/// <summary>Anchored layout as plain arithmetic, y up, in the parent's pivot-centred local space.</summary>
public static class RectLayout
{
    public static RectPlacement Place(Vector2 parentSize, Vector2 parentPivot,
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var parentMin = -parentPivot * parentSize;
        var aMin = parentMin + anchorMin * parentSize;
        var aMax = parentMin + anchorMax * parentSize;
        var size = aMax - aMin + sizeDelta;
        var reference = aMin + (aMax - aMin) * pivot;
        return new RectPlacement(reference + anchoredPosition, size, reference);
    }
}
