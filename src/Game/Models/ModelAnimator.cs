using System.Numerics;
using AnvilRider.Game.Effects;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Models;

/// <summary>
/// Poses a built model's named parts by the units' animation parameters: a walking bob with
/// swinging legs while moving, a breath at rest, hops on victory, a swing of the arms and head on a
/// melee attack, a recoil on a shot, and a tip-over and sink on death. Parts are found by name
/// (legs start with "Leg", arms with "Arm", then "Head", "Hover"); a model without them still bobs.
/// </summary>
public sealed class ModelAnimator : Behaviour
{
    private const int MAX_PARTS = 8;
    private static readonly int MovingId = AnimationHashes.Get(AnimationType.MovingInBattle);
    private static readonly int IdleId = AnimationHashes.Get(AnimationType.Idle);
    private static readonly int VictoryId = AnimationHashes.Get(AnimationType.Victory);
    private static readonly int DeathId = AnimationHashes.Get(AnimationType.Death);
    private static readonly int MeleeId = AnimationHashes.Get(AnimationType.MeleeAttack);
    private static readonly int RangedId = AnimationHashes.Get(AnimationType.RangedAttack);

    private readonly Transform?[] _legs = new Transform?[MAX_PARTS];
    private readonly Quaternion[] _legRest = new Quaternion[MAX_PARTS];
    private readonly Transform?[] _arms = new Transform?[MAX_PARTS];
    private readonly Quaternion[] _armRest = new Quaternion[MAX_PARTS];
    private int _legCount, _armCount;
    private Transform? _model, _head, _hover;
    private Vector3 _modelRest, _hoverRest;
    private Quaternion _modelRestRotation, _headRest;
    private bool _moving, _idle = true, _victory;
    private float _time, _meleeTime = -1f, _shotTime = -1f, _deathTime = -1f;

    /// <summary>Seconds of a melee swing, a shot's recoil and the death fall.</summary>
    public float MeleeDuration { get; set; } = 0.35f;
    public float ShotDuration { get; set; } = 0.2f;
    public float DeathDuration { get; set; } = 1.0f;

    public bool IsDead => _deathTime >= 0f;

    protected override void OnAwake()
    {
        var rig = GetComponent<ModelRig>();
        if (rig == null) return;
        _model = rig.Part("Model");
        _head = rig.Part("Head");
        _hover = rig.Part("Hover");
        foreach (var name in rig.PartNames)
        {
            var part = rig.Part(name)!;
            if (name.StartsWith("Leg", StringComparison.Ordinal) && _legCount < MAX_PARTS) { _legRest[_legCount] = part.LocalRotation; _legs[_legCount++] = part; }
            else if (name.StartsWith("Arm", StringComparison.Ordinal) && _armCount < MAX_PARTS) { _armRest[_armCount] = part.LocalRotation; _arms[_armCount++] = part; }
        }
        if (_model != null) { _modelRest = _model.LocalPosition; _modelRestRotation = _model.LocalRotation; }
        if (_head != null) _headRest = _head.LocalRotation;
        if (_hover != null) _hoverRest = _hover.LocalPosition;
    }

    /// <summary>Sets a looping state by its parameter id (moving, idle, victory).</summary>
    public void SetBool(int id, bool value)
    {
        if (id == MovingId) _moving = value;
        else if (id == IdleId) _idle = value;
        else if (id == VictoryId) _victory = value;
    }

    /// <summary>Starts a one-off by its parameter id (melee attack, ranged attack, death).</summary>
    public void SetTrigger(int id)
    {
        if (id == MeleeId) _meleeTime = 0f;
        else if (id == RangedId) _shotTime = 0f;
        else if (id == DeathId && _deathTime < 0f) _deathTime = 0f;
    }

    /// <summary>Back to the rest pose, alive (a pooled unit coming back).</summary>
    public void ResetPose()
    {
        _moving = _victory = false;
        _idle = true;
        _meleeTime = _shotTime = _deathTime = -1f;
        Apply(0f, 0f, 0f, 0f, 0f, 0f);
    }

    protected override void OnUpdate()
    {
        float dt = World.Clock.DeltaTime;
        _time += dt;
        float bob = 0f, legSwing = 0f, armSwing = 0f, headNod = 0f, tip = 0f, sink = 0f;
        if (_deathTime >= 0f)
        {
            _deathTime = MathF.Min(_deathTime + dt, DeathDuration);
            float t = _deathTime / DeathDuration;
            tip = MathF.Min(t * 2f, 1f);                  // first half: fall over
            sink = MathF.Max(t * 2f - 1f, 0f);            // second half: sink into the ground
        }
        else
        {
            if (_moving)
            {
                float phase = _time * 9f;
                bob = MathF.Abs(MathF.Sin(phase)) * 0.08f;
                legSwing = MathF.Sin(phase) * 25f;
            }
            else if (_victory) bob = MathF.Abs(MathF.Sin(_time * 6f)) * 0.3f;
            else if (_idle) bob = (MathF.Sin(_time * 2.2f) * 0.5f + 0.5f) * 0.025f;

            if (_meleeTime >= 0f)
            {
                _meleeTime += dt;
                float t = _meleeTime / MeleeDuration;
                if (t >= 1f) _meleeTime = -1f;
                else { armSwing = MathF.Sin(t * MathF.PI) * 70f; headNod = MathF.Sin(t * MathF.PI) * 15f; }
            }
            if (_shotTime >= 0f)
            {
                _shotTime += dt;
                float t = _shotTime / ShotDuration;
                if (t >= 1f) _shotTime = -1f;
                else headNod -= MathF.Sin(t * MathF.PI) * 8f;
            }
        }
        Apply(bob, legSwing, armSwing, headNod, tip, sink);
    }

    private void Apply(float bob, float legSwing, float armSwing, float headNod, float tip, float sink)
    {
        if (_model != null)
        {
            _model.LocalPosition = _modelRest + new Vector3(0f, (bob - sink * 1.2f) * _model.LocalScale.Y, 0f);
            _model.LocalRotation = _modelRestRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, tip * MathF.PI / 2f);
        }
        if (_hover != null)
            _hover.LocalPosition = _hoverRest + new Vector3(0f, MathF.Sin(_time * 4f) * 0.12f, 0f);
        for (int i = 0; i < _legCount; i++)
        {
            // Neighbouring legs swing against each other.
            float swing = (i % 2 == 0 ? legSwing : -legSwing) * MathUtil.DEG2RAD;
            _legs[i]!.LocalRotation = _legRest[i] * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, swing);
        }
        for (int i = 0; i < _armCount; i++)
            _arms[i]!.LocalRotation = _armRest[i] * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, armSwing * MathUtil.DEG2RAD);
        if (_head != null) _head.LocalRotation = _headRest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, headNod * MathUtil.DEG2RAD);
    }
}
