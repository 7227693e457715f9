using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.UI;

/// <summary>Something a canvas draws in its object's rect: a colour, and whether the pointer can hit it.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    private Func<Color>? _colorGetter;
    private Action<Color>? _colorSetter;

    internal Func<Color> ColorGetter => _colorGetter ??= () => Color;

    internal Action<Color> ColorSetter => _colorSetter ??= c => Color = c;

    private bool _receivesPointer = true;

    /// <summary>Hit by the pointer; an alpha of 0 still counts.</summary>
    public bool ReceivesPointer
    {
        get => _receivesPointer;
        set
        {
            if (_receivesPointer == value) return;
            _receivesPointer = value;
            // The layout notes which graphic of each object takes the pointer.
            TouchHierarchy();
        }
    }

    /// <summary>A multiplier owned by buttons for their state tints; white is neutral.</summary>
    public Color Tint { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public RectTransform RectTransform => GameObject.GetOrAddRect();

    protected override void OnAwake() => GameObject.GetOrAddRect();
}
