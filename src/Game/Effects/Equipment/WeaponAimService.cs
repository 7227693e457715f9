using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Physics;

namespace AnvilRider.Game.Effects;

/// <summary>
/// Turns a weapon about the z axis towards its target's body (its feet when it has none), or back to
/// rest without one. A weapon authored to point left turns by the angle from the left, so it never
/// turns upside down to aim at something in front of it.
/// </summary>
public sealed class WeaponAimService
{
    private const float MIN_SQR_DISTANCE = 0.1f;

    private readonly Transform _weaponTransform;
    private readonly float _rotationSpeed;
    private readonly float _restAngle;
    private Transform? _target;
    private SphereCollider? _body;

    public WeaponAimService(Transform weaponTransform, float rotationSpeed, bool facesLeft = false)
    {
        _weaponTransform = weaponTransform;
        _rotationSpeed = rotationSpeed;
        _restAngle = facesLeft ? MathF.PI : 0f;
    }

    public Transform? Target => _target;

    public void SetTarget(Transform? target) => SetTarget(target, target?.GameObject.GetComponent<SphereCollider>());

    /// <summary>Aims at <paramref name="body"/>'s centre, which is where shots fly.</summary>
    public void SetTarget(Transform? target, SphereCollider? body)
    {
        _target = target;
        _body = body;
    }

    public void ClearTarget()
    {
        _target = null;
        _body = null;
    }

    public void Tick(float deltaTime)
    {
        float t = Math.Clamp(_rotationSpeed * deltaTime, 0f, 1f);
        Quaternion wanted;
        if (_target != null && !_target.IsDestroyed)
        {
            var aimAt = _body is { Enabled: true } body ? body.WorldCenter : _target.Position;
            var delta = aimAt - _weaponTransform.Position;
            if (delta.LengthSquared() < MIN_SQR_DISTANCE) return;
            float angle = MathF.Atan2(delta.Y, delta.X) - _restAngle;
            // The short way round, so a left-facing weapon tilts rather than spins.
            if (angle > MathF.PI) angle -= 2f * MathF.PI;
            else if (angle < -MathF.PI) angle += 2f * MathF.PI;
            wanted = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        }
        else
        {
            wanted = Quaternion.Identity;
        }
        _weaponTransform.Rotation = Quaternion.Slerp(_weaponTransform.Rotation, wanted, t);
    }
}
