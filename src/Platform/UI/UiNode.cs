using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.UI;

/// <summary>One UI object as the frame pass found it, in draw order.</summary>
public readonly struct UiNode
{
    internal UiNode(GameObject gameObject, RectTransform rect, Vector2 size, Vector2 pivot, Matrix3x2 toScreen,
        float groupAlpha, bool interactable, bool blocksPointer, Canvas canvas, int depth)
    {
        GameObject = gameObject;
        Rect = rect;
        Size = size;
        Pivot = pivot;
        ToScreen = toScreen;
        GroupAlpha = groupAlpha;
        Interactable = interactable;
        BlocksPointer = blocksPointer;
        Canvas = canvas;
        Depth = depth;
        _invertible = Matrix3x2.Invert(toScreen, out _fromScreen);
        HitGraphic = UiSystem.HitGraphicOn(gameObject);
    }

    private readonly Matrix3x2 _fromScreen;
    private readonly bool _invertible;

    /// <summary>The object's first switched-on graphic that takes the pointer, as of the layout; null when none.</summary>
    internal Graphic? HitGraphic { get; }

    public GameObject GameObject { get; }

    public RectTransform Rect { get; }

    public Vector2 Size { get; }

    public Vector2 Pivot { get; }

    /// <summary>Bottom-left corner of the rect in the object's own space.</summary>
    public Vector2 RectMin => -Pivot * Size;

    /// <summary>From the object's own space (y up) to screen pixels (y up from the view's bottom-left).</summary>
    public Matrix3x2 ToScreen { get; }

    /// <summary>Product of the group alphas that apply here.</summary>
    public float GroupAlpha { get; }

    public bool Interactable { get; }

    public bool BlocksPointer { get; }

    public Canvas Canvas { get; }

    /// <summary>0 for a canvas root.</summary>
    public int Depth { get; }

    /// <summary>Whether a screen point (y up) falls inside the rect, rotation and scale included.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        if (!_invertible) return false;
        var local = Vector2.Transform(screenPoint, _fromScreen);
        var min = RectMin;
        var max = min + Size;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }
}
