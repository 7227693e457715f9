using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;

namespace AnvilRider.Game.Game;

/// <summary>
/// A rendered surface whose painted pattern slides left as the world scrolls: its renderer's
/// "_Offset" grows without wrapping, and the pattern repeats by itself.
/// </summary>
public sealed class UVScrollLayer : Behaviour
{
    public static readonly string OffsetID = ShaderNames.OFFSET;

    private readonly RendererOverrides _mpb = new();
    private MeshRenderer? _renderer;
    private Vector2 _offset;

    /// <summary>Texture offset per second at full speed.</summary>
    public float ScrollMultiplier { get; set; } = 1f;

    public Vector2 Offset => _offset;

    protected override void OnAwake() => _renderer = GetComponent<MeshRenderer>();

    public void Tick(float speed01, float dt)
    {
        if (speed01 <= 0f) return;
        _offset.X += ScrollMultiplier * speed01 * dt;
        if (_renderer == null) return;
        _renderer.ReadOverrides(_mpb);
        _mpb.SetVector(OffsetID, new Vector4(_offset.X, _offset.Y, 0f, 0f));
        _renderer.WriteOverrides(_mpb);
    }
}
