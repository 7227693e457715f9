/*
 * Defines one animator controller, built once when the class is first used and shared by its
 * users. Each state pairs a duration and a loop flag with a PoseClip, which passes the state's
 * normalised time to one of the pose functions below. Those functions look parts up by name and
 * leave out missing ones, so the same clips serve knights, beasts, walkers and flyers.
 */
using System.Numerics;
using AnvilRider.Platform.Animation;
using AnvilRider.Platform.Core;
using P = AnvilRider.Game.Units.UnitModelParts;

namespace AnvilRider.Game.Units;

/// <summary>
/// The units' animator: one base layer with the states named after <see cref="AnimationType"/>
/// and a hit layer on top. Poses are made in code on the model's named parts, so presenters only
/// set parameters and play states.
/// </summary>
public static class UnitAnimations
{
    public const string HIT_STATE = "Hit";
    public const int BASE_LAYER = 0;
    public const int HIT_LAYER = 1;

    public static readonly AnimatorController Controller = Build();

    private static AnimatorController Build()
    {
        string moving = nameof(AnimationType.MovingInBattle);
        string idle = nameof(AnimationType.Idle);
        // Idle and MovingInBattle switch on the moving flag alone. Attacks run once and go on to
        // Idle, from where a flag that is still set leads back to moving. Death has neither a Next
        // nor a transition out, so another state must be played to leave it.
        var baseLayer = new AnimatorLayer("Base", new[]
        {
            new AnimatorState(idle, 2f, loop: true, new PoseClip(Breathe, P.BODY)),
            new AnimatorState(moving, 0.5f, loop: true, new PoseClip(Walk, P.BODY, P.LEG_FRONT_LEFT, P.LEG_FRONT_RIGHT, P.LEG_BACK_LEFT, P.LEG_BACK_RIGHT, P.WING_LEFT, P.WING_RIGHT)),
            new AnimatorState(nameof(AnimationType.MeleeAttack), 0.45f, loop: false, new PoseClip(Swing, P.BODY, P.HAND)) { Next = idle },
            new AnimatorState(nameof(AnimationType.RangedAttack), 0.3f, loop: false, new PoseClip(Recoil, P.BODY, P.HAND)) { Next = idle },
            new AnimatorState(nameof(AnimationType.Death), 0.6f, loop: false, new PoseClip(TipOver, P.MODEL)),
            new AnimatorState(nameof(AnimationType.Victory), 0.6f, loop: true, new PoseClip(Hop, P.MODEL)),
        }, new[]
        {
            new AnimatorTransition(idle, moving, moving, true),
            new AnimatorTransition(moving, idle, moving, false),
        });
        // Rests in "None", which has no clip and so leaves the base pose alone. Flinch changes
        // only the body's scale, so it can play over a walk or an attack, which set position and
        // rotation.
        var hitLayer = new AnimatorLayer("Hit", new[]
        {
            new AnimatorState("None", 1f, loop: true, null),
            new AnimatorState(HIT_STATE, 0.25f, loop: false, new PoseClip(Flinch, P.BODY)) { Next = "None" },
        });
        return new AnimatorController(new[] { baseLayer, hitLayer });
    }

    private sealed class PoseClip : IPoseClip
    {
        private readonly Action<PoseParts, float> _apply;

        public PoseClip(Action<PoseParts, float> apply, params string[] parts)
        {
            _apply = apply;
            Parts = parts;
        }

        public IReadOnlyList<string> Parts { get; }

        public void Apply(PoseParts parts, float normalizedTime) => _apply(parts, normalizedTime);
    }

    /// <summary>
    /// One full sine per cycle: 0 at t = 0, 1 at 0.25, 0 at 0.5 and -1 at 0.75. Start and end
    /// agree, so loops join without a jump.
    /// </summary>
    private static float Wave(float t) => MathF.Sin(2f * MathF.PI * t);

    private static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    private static Quaternion AboutX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    /// <summary>
    /// Starts from the position and rotation that TryGet hands out, not the part's current ones, so
    /// repeated frames do not add up.
    /// </summary>
    private static void Offset(PoseParts parts, string name, Vector3 move, Quaternion turn)
    {
        if (!parts.TryGet(name, out var part, out var position, out var rotation)) return;
        part.LocalPosition = position + move;
        part.LocalRotation = rotation * turn;
    }

    private static void Breathe(PoseParts parts, float t)
    {
        if (!parts.TryGet(P.BODY, out var body, out _, out _)) return;
        // Multiplies the current scale, so it relies on the scale being back at rest before each
        // pass; otherwise the factors would pile up.
        body.LocalScale *= new Vector3(1f, 1f + 0.025f * Wave(t), 1f);
    }

    private static void Walk(PoseParts parts, float t)
    {
        // The absolute value gives two bobs per cycle, one for each step.
        float bob = 0.08f * MathF.Abs(Wave(t));
        Offset(parts, P.BODY, new Vector3(0f, bob, 0f), Quaternion.Identity);
        float swing = 25f * Wave(t);
        // Diagonal legs share a sign, as in a trot: at t = 0.25 this pair stands at +25 degrees
        // and the other at -25.
        Offset(parts, P.LEG_FRONT_LEFT, Vector3.Zero, AboutZ(swing));
        Offset(parts, P.LEG_BACK_RIGHT, Vector3.Zero, AboutZ(swing));
        Offset(parts, P.LEG_FRONT_RIGHT, Vector3.Zero, AboutZ(-swing));
        Offset(parts, P.LEG_BACK_LEFT, Vector3.Zero, AboutZ(-swing));
        float flap = 35f * Wave(t * 2f);
        Offset(parts, P.WING_LEFT, Vector3.Zero, AboutX(flap));
        Offset(parts, P.WING_RIGHT, Vector3.Zero, AboutX(-flap));
    }

    private static void Swing(PoseParts parts, float t)
    {
        // Rises from 0 to 1 at mid-swing and falls back to 0, so the hand returns from -80 degrees
        // to rest before Idle takes over.
        float arc = MathF.Sin(MathF.PI * t);
        Offset(parts, P.BODY, new Vector3(0.1f * arc, 0f, 0f), AboutZ(-15f * arc));
        Offset(parts, P.HAND, Vector3.Zero, AboutZ(-80f * arc));
    }

    private static void Recoil(PoseParts parts, float t)
    {
        float kick = MathF.Sin(MathF.PI * t);
        Offset(parts, P.BODY, new Vector3(-0.08f * kick, 0f, 0f), AboutZ(6f * kick));
        Offset(parts, P.HAND, new Vector3(-0.12f * kick, 0f, 0f), Quaternion.Identity);
    }

    private static void TipOver(PoseParts parts, float t)
    {
        // Fast at first, then slowing: t = 0.5 gives 0.75, a tilt of 67.5 degrees. At t = 1 the
        // model lies at 90 degrees, sunk by 0.15.
        float eased = 1f - (1f - t) * (1f - t);
        Offset(parts, P.MODEL, new Vector3(0f, -0.15f * eased, 0f), AboutZ(90f * eased));
    }

    /// <summary>
    /// Halving t turns the wave into a single arch, so each loop is one hop that peaks at 0.3
    /// halfway and lands at 0.
    /// </summary>
    private static void Hop(PoseParts parts, float t) =>
        Offset(parts, P.MODEL, new Vector3(0f, 0.3f * MathF.Abs(Wave(t * 0.5f)), 0f), Quaternion.Identity);

    private static void Flinch(PoseParts parts, float t)
    {
        if (!parts.TryGet(P.BODY, out var body, out _, out _)) return;
        // At the midpoint the body is 1.15 times as wide and 0.85 times as tall, and it is back to
        // normal at the end.
        float squash = 0.15f * MathF.Sin(MathF.PI * t);
        body.LocalScale *= new Vector3(1f + squash, 1f - squash, 1f + squash);
    }
}
