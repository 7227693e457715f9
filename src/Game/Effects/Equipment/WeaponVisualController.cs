/*
 * Keeps at most one pooled WeaponView mounted on the hand. Construct has to supply the pool before
 * Equip can show a model. Equip compares pool keys, hands the old model back through Unequip, then
 * mounts the new one in a clean local pose with a punch and a flash. Tick passes time on to the
 * held weapon's aim.
 */
using System.Numerics;
using AnvilRider.Game.Items;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.Settings;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Game.Effects;

/// <summary>
/// Holds the model of the equipped shooting weapon on a hand: takes it from the pool by the weapon's
/// template name and gives it back when another weapon comes; the same model is kept as it is.
/// </summary>
public sealed class WeaponVisualController : Behaviour
{
    private IPoolService? _pool;
    private WeaponView? _currentWeapon;
    /// <summary>
    /// Kept beside the view because the pool needs the key again when the model is returned.
    /// </summary>
    private string? _currentPoolKey;

    /// <summary>The mount point on the hand.</summary>
    public Transform? WeaponRoot { get; set; }

    public WeaponView? CurrentWeapon => _currentWeapon;

    public string? CurrentPoolKey => _currentPoolKey;

    public Transform? CurrentTarget => _currentWeapon?.Target;

    public Transform? CurrentShootPoint => _currentWeapon?.ShootPoint;

    public void Construct(IPoolService pool, MotionSettings? motion = null)
    {
        _pool = pool;
        _motion = motion;
    }

    private MotionSettings? _motion;

    public void Equip(WeaponInstance? weapon)
    {
        if (weapon == null) return;
        var key = weapon.Config.WeaponPoolKey;
        if (key == _currentPoolKey) return;
        // Must run before the key is overwritten, or the old model would be returned under the new
        // weapon's key.
        Unequip();
        _currentPoolKey = key;
        var root = WeaponRoot ?? Transform;
        if (_pool == null || !_pool.TryGetFromPool<WeaponView>(key, root.Position, root.Rotation, out var view) || view == null) return;

        _currentWeapon = view;
        var t = view.Transform;
        t.SetParent(root, worldPositionStays: true);
        // A tween left running would overwrite the pose set below, and the punch has to start from
        // a scale of one.
        World.Tweens.KillTarget(t);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        t.TweenPunchScale(_motion?.Punch(new Vector3(0.2f)) ?? new Vector3(0.2f), _motion?.Duration(0.2f) ?? 0.2f, 10, 1f);
        // Only the first mesh renderer found flashes, while armour pieces flash all of theirs.
        var renderer = view.GameObject.GetComponentInChildren<MeshRenderer>();
        if (renderer != null) EquipFlash.Play(renderer.Material, World);
    }

    public void Unequip()
    {
        if (_currentWeapon == null) return;
        var t = _currentWeapon.Transform;
        // The punch may still be running. WeaponView.OnDespawned resets the view's own position
        // and rotation but not its scale, so that is restored here before the return.
        World.Tweens.KillTarget(t);
        t.LocalScale = Vector3.One;
        if (_currentPoolKey != null) _pool?.Return(_currentPoolKey, _currentWeapon.GameObject);
        _currentWeapon = null;
        _currentPoolKey = null;
    }

    public void Tick(float deltaTime)
    {
        if (_currentWeapon?.AimService != null) _currentWeapon.AimService.Tick(deltaTime);
    }
}
