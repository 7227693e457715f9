/*
 * Turns a call on a transform into a running tween of its position, rotation or scale. Each public
 * method only picks a value channel and an end value, then passes them to a private helper for
 * vectors, Euler angles, quaternions, punches or jumps. The helper takes a pooled ValueTween from
 * the engine of the transform's world, which resets and registers it, then fills in what is
 * specific to that kind of tween. The caller gets a Tween handle on which ease, delay, loops and
 * callbacks can still be set before the first tick.
 */
using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Tweening;

/// <summary>
/// One-line tweens of a transform, run by its world's engine. The target of each is the transform,
/// so <c>World.Tweens.KillTarget(transform)</c> stops them.
/// </summary>
public static class TransformTweenExtensions
{
    /// <summary>
    /// Separate bits for the axis mask. The methods that tween a whole vector pass 0, so 0 stands
    /// for no single axis picked out.
    /// </summary>
    private const int AXIS_X = 1, AXIS_Y = 2, AXIS_Z = 4;

    /// <summary>
    /// Starting a tween does not stop an earlier one on the same transform: the engine only adds it
    /// to its list, so both run until one is killed.
    /// </summary>
    public static Tween TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, ValueChannel.Position, end, duration, 0);

    /// <summary>
    /// The zeros for y and z are fillers. Only AXIS_X tells this call from a tween to the point (x,
    /// 0, 0), so value and mask must name the same axis.
    /// </summary>
    public static Tween TweenPositionX(this Transform transform, float x, float duration) =>
        Vector(transform, ValueChannel.Position, new Vector3(x, 0f, 0f), duration, AXIS_X);

    public static Tween TweenPositionY(this Transform transform, float y, float duration) =>
        Vector(transform, ValueChannel.Position, new Vector3(0f, y, 0f), duration, AXIS_Y);

    public static Tween TweenPositionZ(this Transform transform, float z, float duration) =>
        Vector(transform, ValueChannel.Position, new Vector3(0f, 0f, z), duration, AXIS_Z);

    /// <summary>
    /// Same as TweenPosition but on the local channel; end is in the space of the transform's
    /// parent.
    /// </summary>
    public static Tween TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, ValueChannel.LocalPosition, end, duration, 0);

    public static Tween TweenLocalPositionX(this Transform transform, float x, float duration) =>
        Vector(transform, ValueChannel.LocalPosition, new Vector3(x, 0f, 0f), duration, AXIS_X);

    public static Tween TweenLocalPositionY(this Transform transform, float y, float duration) =>
        Vector(transform, ValueChannel.LocalPosition, new Vector3(0f, y, 0f), duration, AXIS_Y);

    public static Tween TweenLocalPositionZ(this Transform transform, float z, float duration) =>
        Vector(transform, ValueChannel.LocalPosition, new Vector3(0f, 0f, z), duration, AXIS_Z);

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, ValueChannel.Scale, end, duration, 0);

    /// <summary>
    /// Spreads one number over the three axes, so 2 gives the end scale (2, 2, 2). With SetRelative
    /// it is an offset added to the start scale, not a factor.
    /// </summary>
    public static Tween TweenScale(this Transform transform, float uniform, float duration) =>
        Vector(transform, ValueChannel.Scale, new Vector3(uniform), duration, 0);

    public static Tween TweenScaleX(this Transform transform, float x, float duration) =>
        Vector(transform, ValueChannel.Scale, new Vector3(x, 0f, 0f), duration, AXIS_X);

    public static Tween TweenScaleY(this Transform transform, float y, float duration) =>
        Vector(transform, ValueChannel.Scale, new Vector3(0f, y, 0f), duration, AXIS_Y);

    public static Tween TweenScaleZ(this Transform transform, float z, float duration) =>
        Vector(transform, ValueChannel.Scale, new Vector3(0f, 0f, z), duration, AXIS_Z);

    /// <summary>Turns the world rotation to Euler angles in degrees, each axis the short way.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Euler(transform, ValueChannel.Rotation, eulerDegrees, duration);

    /// <summary>Turns the local rotation to Euler angles in degrees, each axis the short way.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Euler(transform, ValueChannel.LocalRotation, eulerDegrees, duration);

    /// <summary>Turns the world rotation along the shortest arc.</summary>
    public static Tween TweenRotation(this Transform transform, Quaternion end, float duration) =>
        Arc(transform, ValueChannel.Rotation, end, duration);

    /// <summary>Turns the local rotation along the shortest arc.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Quaternion end, float duration) =>
        Arc(transform, ValueChannel.LocalRotation, end, duration);

    /// <summary>Punches the local scale; it ends on the scale read at startup.</summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, ValueChannel.Scale, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local position; it ends on the position read at startup.</summary>
    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, ValueChannel.LocalPosition, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local Euler angles by <paramref name="punchDegrees"/>.</summary>
    public static Tween TweenPunchRotation(this Transform transform, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, ValueChannel.LocalRotation, punchDegrees, duration, vibrato, elasticity);

    /// <summary>
    /// Hops to <paramref name="end"/> (world position) in <paramref name="jumps"/> parabolas of height
    /// <paramref name="power"/>. Eased OutQuad as a whole unless given another ease.
    /// </summary>
    public static Tween TweenJump(this Transform transform, Vector3 end, float power, int jumps, float duration) =>
        Jump(transform, ValueChannel.Position, end, power, jumps, duration);

    /// <summary>
    /// Hops as TweenJump does, but end is a local position.
    /// </summary>
    public static Tween TweenLocalJump(this Transform transform, Vector3 end, float power, int jumps, float duration) =>
        Jump(transform, ValueChannel.LocalPosition, end, power, jumps, duration);

    private static Tween Vector(Transform transform, ValueChannel channel, Vector3 end, float duration, int axisMask)
    {
        // The tween is already registered and reset to defaults when this returns, so the fields
        // must be set after it, within this same call. A negative duration has become 0 by then.
        var t = transform.World.Tweens.NewTransformTween(transform, ValueKind.Vector3, channel, duration);
        t.End = new Vector4(end, 0f);
        // TweenPositionY(5, 1), for example, arrives here as end (0, 5, 0) with mask 2.
        t.AxisMask = axisMask;
        return new Tween(t);
    }

    private static Tween Euler(Transform transform, ValueChannel channel, Vector3 end, float duration)
    {
        var t = transform.World.Tweens.NewTransformTween(transform, ValueKind.Vector3, channel, duration);
        // Kind and channel alone would also fit a plain vector tween or a punch; the mode is what
        // marks End as Euler angles in degrees.
        t.Mode = ValueMode.EulerShortest;
        t.End = new Vector4(end, 0f);
        return new Tween(t);
    }

    private static Tween Arc(Transform transform, ValueChannel channel, Quaternion end, float duration)
    {
        var t = transform.World.Tweens.NewTransformTween(transform, ValueKind.Quaternion, channel, duration);
        // Callers may pass a quaternion of any length except zero: (0, 0, 0, 2) is stored as (0,
        // 0, 0, 1).
        t.EndRotation = Quaternion.Normalize(end);
        return new Tween(t);
    }

    /// <summary>
    /// NewPunch sets the target, the mode and an OutQuad ease itself. SetEase on the returned
    /// handle has no effect, because it skips tweens in punch mode.
    /// </summary>
    private static Tween Punch(Transform transform, ValueChannel channel, Vector3 punch, float duration, int vibrato, float elasticity) =>
        new(transform.World.Tweens.NewPunch(ValueKind.Vector3, channel, transform, punch, duration, vibrato, elasticity));

    private static Tween Jump(Transform transform, ValueChannel channel, Vector3 end, float power, int jumps, float duration)
    {
        var t = transform.World.Tweens.NewTransformTween(transform, ValueKind.Vector3, channel, duration);
        t.Mode = ValueMode.Jump;
        t.End = new Vector4(end, 0f);
        t.JumpPower = power;
        // At least one hop: 0 or -3 becomes 1, while 3 stays 3. The power is passed on unchanged.
        t.JumpCount = Math.Max(1, jumps);
        return new Tween(t);
    }
}
