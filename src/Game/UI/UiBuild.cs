using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.UI;

/// <summary>Shortcuts for authoring the scene's UI in code.</summary>
public static class UiBuild
{
    /// <summary>A child whose anchors and pivot sit at <paramref name="anchor"/> of the parent (0..1 each way, y up).</summary>
    public static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var gameObject = parent.CreateUiChild(name);
        gameObject.Rect().Place(anchor, position, size);
        return gameObject;
    }

    /// <summary>A child filling its parent, inset by the margins.</summary>
    public static GameObject Stretched(GameObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var gameObject = parent.CreateUiChild(name);
        gameObject.Rect().Stretch(left, bottom, right, top);
        return gameObject;
    }

    public static Image AddImage(this GameObject gameObject, Sprite? sprite, Color color)
    {
        var image = gameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    /// <summary>A label centred in its rect both ways unless told otherwise.</summary>
    public static Label AddLabel(this GameObject gameObject, string text, float fontSize, Color color, bool bold = false,
        HorizontalAlignment horizontal = HorizontalAlignment.Center, VerticalAlignment vertical = VerticalAlignment.Middle)
    {
        var label = gameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        label.HorizontalAlignment = horizontal;
        label.VerticalAlignment = vertical;
        return label;
    }

    /// <summary>A button with a sprite and the press effect; its click does nothing until a listener is added.</summary>
    public static Button PressButton(GameObject parent, string name, Sprite sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var gameObject = Element(parent, name, anchor, position, size);
        gameObject.AddImage(sprite, color);
        var button = gameObject.AddComponent<Button>();
        gameObject.AddComponent<ButtonPressEffect>();
        return button;
    }

    public static Vector2 Centre => new(0.5f, 0.5f);
    public static Vector2 Top => new(0.5f, 1f);
    public static Vector2 TopRight => new(1f, 1f);
}
