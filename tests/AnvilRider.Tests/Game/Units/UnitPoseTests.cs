/*
 * Checks that the code-driven animations turn the right parts of the primitive models and restore
 * them afterwards. Each test builds a model under a fresh root, attaches an animator with the
 * units' controller and steps it by hand with Evaluate. No frames run, so the time passed in is
 * the only time that elapses.
 */
using System.Numerics;
using AnvilRider.Game.Units;
using AnvilRider.Platform.Animation;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;

namespace AnvilRider.Tests.Game.Units;

/// <summary>The procedural poses move the stand-in models' named parts and give them back.</summary>
public class UnitPoseTests
{
    private readonly HeadlessHost _host = new(new CapturingLog());

    private (Animator Animator, Transform Model) Build(string key)
    {
        var root = _host.World.CreateObject(key);
        // The model is built before the animator is added, so its named parts already exist when a
        // pose first looks for them.
        var model = new PrimitiveUnitModelFactory().BuildModel(key, root);
        return (root.AddComponent(new Animator { Controller = UnitAnimations.Controller }), model.Transform);
    }

    [Fact]
    public void Death_tips_the_model_over_and_stays_down()
    {
        var (animator, model) = Build("Grunt");
        // Starting at 1 and evaluating zero seconds shows the end of the fall without playing
        // through it.
        animator.Play(AnimationHashes.Get(AnimationType.Death), UnitAnimations.BASE_LAYER, 1f);
        animator.Evaluate(0f);

        // Turning the unit Y axis by the model's rotation gives its up direction. A Y part below
        // 0.01 means it lies within about 0.6 degrees of flat, whichever way it fell.
        var up = Vector3.Transform(Vector3.UnitY, model.LocalRotation);
        Assert.True(MathF.Abs(up.Y) < 0.01f, $"model up {up}");

        // Five more seconds would show a clip that loops or returns to standing.
        animator.Evaluate(5f);
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitY, model.LocalRotation).Y) < 0.01f);
    }

    [Fact]
    public void Walking_swings_the_legs_and_stopping_puts_them_back()
    {
        var (animator, model) = Build("Dino");
        var leg = model.Find(UnitModelParts.LEG_FRONT_LEFT)!;
        var rest = leg.LocalRotation;
        int moving = AnimationHashes.Get(AnimationType.MovingInBattle);

        animator.SetBool(moving, true);
        animator.Evaluate(0.125f); // a quarter of the stride: the widest swing
        // The dot product of two rotations is the cosine of half the angle between them, so below
        // 0.99 means a swing of more than about 16 degrees.
        Assert.True(Quaternion.Dot(rest, leg.LocalRotation) < 0.99f);

        animator.SetBool(moving, false);
        // No time passes in these calls, so the leg must be put back at once and not blended back.
        animator.Evaluate(0f);
        animator.Evaluate(0f);
        Assert.True(Quaternion.Dot(rest, leg.LocalRotation) > 0.9999f);
    }

    [Fact]
    public void Every_shipped_model_key_has_a_body_and_a_text_point()
    {
        foreach (var key in new[] { "Hero", "Dino", "Mammoth", "Grunt", "Clubber", "Slinger", "Bomber", "Bat", "Wisp", "BossOgre", "BossWyvern" })
        {
            var (_, model) = Build(key);
            // Looking the parts up by name catches a model key whose builder leaves out a part
            // that other code asks for.
            Assert.NotNull(model.Find(UnitModelParts.BODY));
            Assert.NotNull(model.Find(UnitModelParts.TEXT_POINT));
        }
    }
}
