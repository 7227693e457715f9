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
    private Action? _shrink;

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
        // Made once: a hit then builds its two tweens without a new closure.
        _shrink ??= () => _transform.TweenScale(_baseScale, BounceDuration / 2f).SetEase(Ease.InQuad);
    }

    public void Bounce()
    {
        if (_transform == null) return;
        ResetEffect();
        _bounceTween = _transform.TweenScale(_baseScale * BounceScale, BounceDuration / 2f).SetEase(Ease.OutQuad).OnComplete(_shrink);
    }

    /// <summary>Drops a bounce under way and leaves the scale as it is (it is taken in again next).</summary>
    public void Forget()
    {
        if (_bounceTween.IsActive) _bounceTween.Kill();
    }

    public void ResetEffect()
    {
        if (_transform == null) return;
        if (_bounceTween.IsActive) _bounceTween.Kill();
        _transform.LocalScale = _baseScale;
    }
}
