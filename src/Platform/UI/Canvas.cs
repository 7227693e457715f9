using System.Numerics;
using System.Runtime.CompilerServices;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.UI;

/// <summary>
/// The root of a UI tree. On the screen it works in reference units: the scale factor blends the
/// width and height ratios to the reference resolution in log space, and the canvas is (W/s, H/s).
/// With a <see cref="WorldAnchoredUI"/> beside it, the canvas keeps its own size and follows a 3D point.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DEFAULT_REFERENCE_RESOLUTION = new(1080f, 1920f);

    // Every created canvas of a world, so the UI finds them without walking the whole scene each frame.
    private static readonly ConditionalWeakTable<World, List<Canvas>> Created = new();

    private Vector2 _screenSize = DEFAULT_REFERENCE_RESOLUTION;

    /// <summary>Canvases with a higher order draw later, on top, and get the pointer first.</summary>
    private int _sortOrder;
    private Vector2 _referenceResolution = DEFAULT_REFERENCE_RESOLUTION;
    private float _heightWeight;

    public int SortOrder { get => _sortOrder; set { _sortOrder = value; TouchLayout(); } }

    public Vector2 ReferenceResolution { get => _referenceResolution; set { _referenceResolution = value; TouchLayout(); } }

    /// <summary>0 matches the width, 1 the height; values between blend the two.</summary>
    public float HeightWeight { get => _heightWeight; set { _heightWeight = value; TouchLayout(); } }

    private void TouchLayout() => TouchHierarchy();

    /// <summary>Screen pixels per canvas unit for the last known screen size.</summary>
    public float ScaleFactor => ComputeScaleFactor(_screenSize, ReferenceResolution, HeightWeight);

    /// <summary>Size in canvas units: the screen divided by the scale factor (or the authored size when world-anchored).</summary>
    public Vector2 Size => WorldAnchor != null ? GameObject.GetOrAddRect().SizeDelta : _screenSize / ScaleFactor;

    public Vector2 ScreenSize => _screenSize;

    public WorldAnchoredUI? WorldAnchor
    {
        get
        {
            var anchor = GetComponent<WorldAnchoredUI>();
            return anchor != null && anchor.Enabled ? anchor : null;
        }
    }

    public static float ComputeScaleFactor(Vector2 screenSize, Vector2 referenceResolution, float match)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0 || referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        match = Math.Clamp(match, 0f, 1f);
        float logW = MathF.Log2(screenSize.X / referenceResolution.X);
        float logH = MathF.Log2(screenSize.Y / referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    internal static List<Canvas> CreatedIn(World world) => Created.GetValue(world, _ => new List<Canvas>());

    protected override void OnAwake()
    {
        CreatedIn(World).Add(this);
        var rect = GameObject.GetOrAddRect();
        if (GetComponent<WorldAnchoredUI>() == null) ApplyScreenRect(rect);
    }

    protected override void OnDestroy() => CreatedIn(World).Remove(this);

    /// <summary>Screen size in pixels; the UI system sets it every frame.</summary>
    internal void SetScreenSize(Vector2 pixels)
    {
        _screenSize = pixels;
        if (WorldAnchor == null) ApplyScreenRect(GameObject.GetOrAddRect());
    }

    private void ApplyScreenRect(RectTransform rect)
    {
        var size = _screenSize / ScaleFactor;
        if (rect.SizeDelta != size) rect.SizeDelta = size;
        if (rect.Pivot != new Vector2(0.5f, 0.5f)) rect.Pivot = new Vector2(0.5f, 0.5f);
    }
}
