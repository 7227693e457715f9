using System.Numerics;
using AnvilRider.Game.Items;
using AnvilRider.Game.Pooling;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Game.Effects;

/// <summary>
/// A shooting-weapon model: aims at its target and plays its shot by kind (a bow stretches, a gun
/// recoils, a laser holds a beam on the target, a thrown weapon leaves the hand and grows back).
/// The hero's come from a pool; an enemy's is part of the enemy and is spawned with it. Despawned
/// it returns to its rest pose.
/// </summary>
public sealed class WeaponView : Behaviour, IPoolable, Units.Combat.IWeaponView
{
    public static readonly Vector3 BowStretch = new(0.8f, 1.6f, 0f);

    /// <summary>How long a thrown weapon takes to be back in the hand.</summary>
    public const float THROW_REGROW_TIME = 0.45f;

    private WeaponAimService? _aimService;
    private Tween _tween;

    public Transform? ShootPoint { get; set; }

    /// <summary>The part that turns to aim; the whole view when not set.</summary>
    public Transform? BaseContainer { get; set; }

    /// <summary>The part a shot animates: a bow's string, a thrown weapon's held piece.</summary>
    public Transform? SpriteContainer { get; set; }

    /// <summary>True for a model authored to shoot towards -x (the enemies').</summary>
    public bool FacesLeft { get; set; }

    public ParticleSystem? ShootParticle { get; set; }

    public LaserParticle? LaserParticle { get; set; }

    public WeaponType WeaponType { get; set; }

    public float RotationSpeed { get; set; } = 15f;

    public float RecoilBackTime { get; set; } = 0.05f;

    public float RecoilReturnTime { get; set; } = 0.08f;

    public Transform? Target { get; private set; }

    public WeaponAimService? AimService => _aimService;

    public void OnSpawned(IPoolData? data)
    {
        PrepareAim();
        _aimService!.ClearTarget();
    }

    /// <summary>The aim of the weapon's first spawn, made ahead (while its enemy's pool is filled).</summary>
    public void PrepareAim() => _aimService ??= new WeaponAimService(BaseContainer ?? Transform, RotationSpeed, FacesLeft);

    public void OnDespawned()
    {
        ClearTarget();
        if (SpriteContainer != null)
        {
            World.Tweens.KillTarget(SpriteContainer);
            SpriteContainer.LocalScale = Vector3.One;
        }
        if (BaseContainer != null) BaseContainer.LocalRotation = Quaternion.Identity;
        World.Tweens.KillTarget(Transform);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        _tween.Kill();
        _tween = default;
    }

    public void Tick(float dt) => _aimService?.Tick(dt);

    public void SetTarget(Transform? target)
    {
        // The beam ends in the target's body, not at its feet on the road.
        if (target != Target) _targetBody = target?.GameObject.GetComponent<Platform.Physics.SphereCollider>();
        _aimService?.SetTarget(target, _targetBody);
        Target = target;
    }

    private Platform.Physics.SphereCollider? _targetBody;

    public void ClearTarget()
    {
        _targetBody = null;
        if (WeaponType == WeaponType.Laser) LaserParticle?.HideParticles();
        _aimService?.ClearTarget();
        Target = null;
    }

    void Units.Combat.IWeaponView.SetTarget(Transform target) => SetTarget(target);

    void Units.Combat.IWeaponView.PlayShoot() => PlayShootAnim();

    public void PlayShootAnim()
    {
        switch (WeaponType)
        {
            case WeaponType.Bow:
            {
                _tween.Kill();
                var stretch = SpriteContainer ?? Transform;
                stretch.LocalScale = BowStretch;
                _tween = stretch.TweenScale(Vector3.One, 0.25f).SetEase(Ease.OutBack);
                break;
            }
            case WeaponType.Gun:
            {
                ShootParticle?.Play();
                _tween.Kill();
                var sequence = World.Tweens.CreateSequence()
                    .Append(Transform.TweenLocalPositionX(FacesLeft ? 0.06f : -0.06f, RecoilBackTime).SetEase(Ease.OutQuad))
                    .Append(Transform.TweenLocalPositionX(0f, RecoilReturnTime).SetEase(Ease.OutBack));
                _tween = sequence;
                break;
            }
            case WeaponType.Laser:
                if (Target != null && LaserParticle != null && ShootPoint != null)
                    LaserParticle.ShowParticles(_targetBody?.WorldCenter ?? Target.Position, ShootPoint.Position);
                break;
            case WeaponType.Throw:
            {
                // The projectile leaves from where the held piece was; a new one grows back in the hand.
                _tween.Kill();
                var held = SpriteContainer ?? Transform;
                held.LocalScale = Vector3.Zero;
                _tween = held.TweenScale(Vector3.One, THROW_REGROW_TIME).SetEase(Ease.OutBack).SetDelay(0.1f);
                break;
            }
        }
    }
}
