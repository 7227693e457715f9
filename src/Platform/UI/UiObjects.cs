using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.UI;

/// <summary>Shortcuts for building UI objects in code.</summary>
public static class UiObjects
{
    /// <summary>A child object with a rect, centred in its parent.</summary>
    public static GameObject CreateUiChild(this GameObject parent, string name)
    {
        var child = parent.CreateChild(name);
        child.AddComponent<RectTransform>();
        return child;
    }

    /// <summary>The object's rect, added when it has none.</summary>
    public static RectTransform GetOrAddRect(this GameObject gameObject) =>
        gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The object's rect; throws when the object is not a UI object.</summary>
    public static RectTransform Rect(this GameObject gameObject) =>
        gameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{gameObject.Name}' has no RectTransform.");

    /// <summary>A screen canvas root object with its rect.</summary>
    public static Canvas CreateCanvas(this World world, string name, int sortOrder = 0)
    {
        var root = world.CreateObject(name);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
}
