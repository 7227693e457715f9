using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Game.Effects;

/// <summary>A quick swell of the model on a hit: grow, then shrink back; a new bounce always restarts from the base scale.</summary>
public sealed class HitBounceEffect
{
    private readonly Transform _model;
    private Transform? _transform;
    private Vector3 _baseScale = Vector3.One;
    private Tween _bounceTween;

    public HitBounceEffect(Transform model, float bounceScale = 1.15f, float bounceDuration = 0.15f)
    {
        _model = model;
        BounceScale = bounceScale;
        BounceDuration = bounceDuration;
    }

    public float BounceScale { get; }

    public float BounceDuration { get; }

    public Vector3 BaseScale => _baseScale;

    public void Init()
    {
        _transform = _model;
        _baseScale = _model.LocalScale;
    }

    public void Bounce()
    {
        if (_transform == null) return;
        ResetEffect();
        var transform = _transform;
        var baseScale = _baseScale;
        float half = BounceDuration / 2f;
        _bounceTween = transform.TweenScale(baseScale * BounceScale, half).SetEase(Ease.OutQuad)
            .OnComplete(() => transform.TweenScale(baseScale, half).SetEase(Ease.InQuad));
    }

    public void ResetEffect()
    {
        if (_transform == null) return;
        if (_bounceTween.IsActive) _bounceTween.Kill();
        _transform.LocalScale = _baseScale;
    }
}
