using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;

namespace AnvilRider.Game.Effects;

/// <summary>The laser's beam from the muzzle to the target, with a muzzle flash and sparks where it hits.</summary>
public sealed class LaserParticle : Behaviour
{
    /// <summary>The beam's far end is held at this depth, in front of the road's units.</summary>
    public const float BEAM_END_Z = 0.85f;

    private LineRenderer? _lineRenderer;

    public ParticleSystem? FlashParticle { get; set; }

    public ParticleSystem? HitParticle { get; set; }

    public bool IsBeamOn => _lineRenderer is { Enabled: true };

    public LineRenderer? Line => _lineRenderer;

    protected override void OnAwake()
    {
        _lineRenderer = GetComponent<LineRenderer>();
        if (_lineRenderer != null) _lineRenderer.Enabled = false;
    }

    public void ShowParticles(Vector3 targetPosition, Vector3 startPosition)
    {
        if (FlashParticle == null || !FlashParticle.IsPlaying)
        {
            FlashParticle?.Play();
            HitParticle?.Play();
            if (_lineRenderer != null) _lineRenderer.Enabled = true;
        }
        if (HitParticle != null) HitParticle.Transform.Position = targetPosition;
        if (_lineRenderer == null) return;
        _lineRenderer.SetPoint(0, startPosition);
        _lineRenderer.SetPoint(1, targetPosition);
    }

    public void HideParticles()
    {
        FlashParticle?.Stop();
        HitParticle?.Stop();
        if (_lineRenderer != null) _lineRenderer.Enabled = false;
    }

    protected override void OnLateUpdate()
    {
        if (_lineRenderer == null || _lineRenderer.PointCount < 2) return;
        var end = _lineRenderer.GetPoint(1);
        _lineRenderer.SetPoint(1, new Vector3(end.X, end.Y, BEAM_END_Z));
    }
}
