/*
 * Plays the attack and death animations on a Grunt built from the shipped models and reads the
 * pose back from the parts of its rig. Host time is stepped to points within and after an
 * animation. A second test checks the ids by which animations are triggered.
 */
using System.Numerics;
using AnvilRider.Game.Effects;
using AnvilRider.Game.Models;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Tests.Game.Data;

namespace AnvilRider.Tests.Game.Models;

public class ModelAnimatorTests
{
    private static readonly ModelCatalog Models = ModelCatalog.LoadFolder(ShippedAssets.Folder);

    [Fact]
    public void A_unit_swings_back_to_rest_and_a_dead_one_falls_sinks_and_can_be_reset()
    {
        var host = new HeadlessHost(new Log(null, null));
        var grunt = new ModelBuilder(host.World, Models).Build("Grunt");
        var animator = grunt.GetComponent<ModelAnimator>()!;
        var rig = grunt.GetComponent<ModelRig>()!;
        var arm = rig.Part("ArmNear")!;
        var rest = arm.LocalRotation;

        animator.SetTrigger(AnimationHashes.Get(AnimationType.MeleeAttack));
        host.StepSeconds(0.15);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.99 is a turn of about 16 degrees.
        Assert.True(Quaternion.Dot(rest, arm.LocalRotation) < 0.99f);
        host.StepSeconds(0.3);
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(rest, arm.LocalRotation)), 4);

        animator.SetTrigger(AnimationHashes.Get(AnimationType.Death));
        host.StepSeconds(1.2);
        var model = rig.Part("Model")!;
        Assert.True(animator.IsDead);
        Assert.True(model.LocalPosition.Y < -1f);
        // The model's own up axis has no height left, so it lies flat, a quarter turn from
        // standing.
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitY, model.LocalRotation).Y, 3);

        animator.ResetPose();
        Assert.False(animator.IsDead);
        Assert.Equal(Vector3.Zero, model.LocalPosition);
    }

    [Fact]
    public void Animation_ids_are_stable_and_distinct()
    {
        var ids = Enum.GetValues<AnimationType>().Select(AnimationHashes.Get).ToArray();
        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.Equal(AnimationHashes.IdOf("Death"), AnimationHashes.Get(AnimationType.Death));
    }
}
