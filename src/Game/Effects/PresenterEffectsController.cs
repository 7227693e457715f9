using AnvilRider.Game.Game;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Effects;

/// <summary>
/// A unit's hit feedback: every unit flashes when damaged, enemies also swell. Built with the unit,
/// <see cref="Init"/> once its model is in place, <see cref="ResetEffects"/> when it dies.
/// </summary>
public sealed class PresenterEffectsController
{
    private readonly HitFlashEffect _hitFlashEffect;
    private readonly HitBounceEffect _hitBounceEffect;
    private readonly bool _isEnemy;

    /// <param name="model">The unit's model transform (the visual root that flashes and swells).</param>
    /// <param name="isEnemy">Whether the unit fights on the enemies' side.</param>
    public PresenterEffectsController(Transform model, bool isEnemy, ICoroutineRunner? runner)
    {
        _isEnemy = isEnemy;
        _hitFlashEffect = new HitFlashEffect(model, runner);
        _hitBounceEffect = new HitBounceEffect(model, 1.15f, 0.15f);
    }

    public HitFlashEffect Flash => _hitFlashEffect;

    public HitBounceEffect BounceEffect => _hitBounceEffect;

    public void Init()
    {
        _hitBounceEffect.Init();
        _hitFlashEffect.Init();
    }

    /// <summary>Takes in the parts shown since the unit was built (new gear), each with its resting glow.</summary>
    public void TakeIn() => _hitFlashEffect.TakeIn();

    public void OnDamage()
    {
        _hitFlashEffect.Flash();
        if (_isEnemy) _hitBounceEffect.Bounce();
    }

    /// <summary>As a controller built now: no flash or bounce under way, the model's parts and scale taken in again.</summary>
    public void Restart()
    {
        _hitFlashEffect.Forget();
        _hitBounceEffect.Forget();
        Init();
    }

    public void ResetEffects()
    {
        _hitFlashEffect.ResetEffect();
        _hitBounceEffect.ResetEffect();
    }
}
