using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;

namespace AnvilRider.Game.Units.Health;

/// <summary>
/// A plain bar of two flat boxes over a unit: a dark back and a fill that eases toward the health
/// left. Hidden at full until the first hit; an empty bar hides itself.
/// </summary>
public sealed class BoxHealthBar : Behaviour, IHealthBar
{
    public const float EASE_PER_SECOND = 6f;

    private static readonly Color Back = Color.FromHex("#2A2A30");

    private Transform? _fill;
    private MeshRenderer? _back, _fillRenderer;
    private float _shown = 1f;
    private float _target = 1f;

    public float Width { get; set; } = 1.2f;
    public Color FillColor { get; set; } = Color.FromHex("#5BD16B");

    public float CurrentFill => _target;

    /// <summary>Builds the bar's boxes under <paramref name="parent"/>.</summary>
    public static BoxHealthBar Create(GameObject parent, Vector3 localPosition, float width, Color fill)
    {
        var root = parent.CreateChild("HealthBar");
        root.Transform.LocalPosition = localPosition;
        var bar = root.AddComponent(new BoxHealthBar { Width = width, FillColor = fill });
        var back = root.CreateChild("Back");
        back.Transform.LocalScale = new Vector3(width + 0.06f, 0.16f, 0.02f);
        bar._back = back.AddComponent<MeshRenderer>().Set(PrimitiveMesh.Cube, Back);
        var fillObj = root.CreateChild("Fill");
        fillObj.Transform.LocalPosition = new Vector3(0f, 0f, -0.02f);
        fillObj.Transform.LocalScale = new Vector3(width, 0.1f, 0.02f);
        bar._fill = fillObj.Transform;
        bar._fillRenderer = fillObj.AddComponent<MeshRenderer>().Set(PrimitiveMesh.Cube, fill);
        bar.Show(false);
        return bar;
    }

    public void Init()
    {
        _shown = _target = 1f;
        Apply();
        Show(false);
    }

    public void UpdateProgress(float amount)
    {
        _target = Math.Clamp(amount, 0f, 1f);
        Show(_target > 0f);
    }

    public void DisableHealthBar() => Show(false);

    protected override void OnUpdate()
    {
        if (_shown == _target) return;
        float step = EASE_PER_SECOND * World.Clock.DeltaTime;
        _shown = MathF.Abs(_target - _shown) <= step ? _target : _shown + MathF.Sign(_target - _shown) * step;
        Apply();
    }

    private void Apply()
    {
        if (_fill == null) return;
        _fill.LocalScale = new Vector3(Width * _shown, 0.1f, 0.02f);
        // Anchored at the left end, so it shrinks toward the left.
        _fill.LocalPosition = new Vector3(-Width * (1f - _shown) * 0.5f, 0f, -0.02f);
    }

    private void Show(bool visible)
    {
        if (_back != null) _back.Enabled = visible;
        if (_fillRenderer != null) _fillRenderer.Enabled = visible;
    }
}
