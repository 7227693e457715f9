using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Effects;

/// <summary>Turns a weapon about the z axis towards its target, or back to rest without one.</summary>
public sealed class WeaponAimService
{
    private const float MIN_SQR_DISTANCE = 0.1f;

    private readonly Transform _weaponTransform;
    private readonly float _rotationSpeed;
    private Transform? _target;

    public WeaponAimService(Transform weaponTransform, float rotationSpeed)
    {
        _weaponTransform = weaponTransform;
        _rotationSpeed = rotationSpeed;
    }

    public Transform? Target => _target;

    public void SetTarget(Transform? target) => _target = target;

    public void ClearTarget() => _target = null;

    public void Tick(float deltaTime)
    {
        float t = Math.Clamp(_rotationSpeed * deltaTime, 0f, 1f);
        Quaternion wanted;
        if (_target != null && !_target.IsDestroyed)
        {
            var delta = _target.Position - _weaponTransform.Position;
            if (delta.LengthSquared() < MIN_SQR_DISTANCE) return;
            wanted = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(delta.Y, delta.X));
        }
        else
        {
            wanted = Quaternion.Identity;
        }
        _weaponTransform.Rotation = Quaternion.Slerp(_weaponTransform.Rotation, wanted, t);
    }
}
