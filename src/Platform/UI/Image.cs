using System.Numerics;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Platform.UI;

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    /// <summary>A pie that grows around the centre.</summary>
    Radial360,
}

/// <summary>Where a fill starts: Horizontal uses Left/Right, Vertical Bottom/Top, Radial360 any of the four.</summary>
public enum FillOrigin
{
    Left = 0,
    Right = 1,
    Bottom = 2,
    Top = 3,
}

/// <summary>A sprite (or a plain colour without one), tinted, optionally nine-sliced or filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Null draws a plain rectangle in <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; }

    public FillOrigin FillOrigin { get; set; }

    /// <summary>Visible part, clamped to [0, 1]; 0 draws nothing.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }

    private Func<float>? _fillGetter;
    private Action<float>? _fillSetter;

    internal Func<float> FillGetter => _fillGetter ??= () => FillAmount;

    internal Action<float> FillSetter => _fillSetter ??= f => FillAmount = f;

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Sprites with borders draw nine-sliced, corners at their own size, unless this is off.</summary>
    public bool Sliced { get; set; } = true;

    /// <summary>Fits the sprite's shape inside the rect instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Scales the nine-slice corners: 2 draws them at half size.</summary>
    public float CornerDensity { get; set; } = 1f;

    /// <summary>
    /// The image is opaque over its whole rect but its sprite's top border (rounded corners): while it is
    /// shown unfaded, straight and across the view's full width from its bottom edge, the window does not
    /// draw the 3D world beneath it.
    /// </summary>
    public bool HidesWorld { get; set; }

    /// <summary>Sizes the rect to the sprite's own size in canvas units.</summary>
    public void SizeToSprite()
    {
        if (Sprite == null) return;
        RectTransform.SizeDelta = new Vector2(Sprite.Width, Sprite.Height) / Sprite.PixelsPerUnit;
    }
}
