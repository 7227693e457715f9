/*
 * Checks the tween shortcuts for transforms and colours on the engine that belongs to a headless
 * world. Tick advances that engine directly, so no frame has to be stepped. Most tests use a
 * linear ease, stop half way to see the path taken, and some let other code change the value in
 * between.
 */
using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Tests.Platform.Tweening;

public class ValueShortcutTests
{
    private readonly AnvilRider.Platform.Hosting.HeadlessHost _host = TweenKit.NewHost();

    private Transform NewTransform() => _host.World.CreateObject("item").Transform;

    private void Tick(float seconds) => _host.World.Tweens.Tick(seconds, seconds);

    [Theory]
    [InlineData(350f, 10f, 0f)]   // across 0, not the long way round
    [InlineData(10f, 350f, 0f)]
    [InlineData(0f, 270f, 315f)]  // −90 is shorter than +270
    [InlineData(0f, 180f, 90f)]   // exactly 180 keeps its sign
    [InlineData(90f, 450f, 90f)]  // targets past 360 are reduced first
    [InlineData(30f, -30f, 0f)]
    public void Euler_rotation_turns_the_short_way(float from, float to, float halfway)
    {
        var t = NewTransform();
        t.LocalEulerAngles = new Vector3(0f, 0f, from);
        t.TweenLocalRotation(new Vector3(0f, 0f, to), 1f).SetEase(Ease.Linear);
        Tick(0.5f);
        // Compared as a gap on the circle, since the same angle may be reported near 0 or near
        // 360.
        Assert.True(TweenKit.AngleGap(halfway, t.LocalEulerAngles.Z) < 1e-2f, $"halfway at {t.LocalEulerAngles.Z}");
        Tick(0.5f);
        Assert.True(TweenKit.AngleGap(to, t.LocalEulerAngles.Z) < 1e-2f);
    }

    [Fact]
    public void Quaternion_rotation_follows_the_shortest_arc()
    {
        var t = NewTransform();
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        t.TweenRotation(end, 1f).SetEase(Ease.Linear);
        Tick(0.5f);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // dropped. A value of 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, t.Rotation)) > 0.99999f);
    }

    [Fact]
    public void Single_axis_tweens_leave_the_other_axes_to_others()
    {
        var t = NewTransform();
        t.TweenLocalPositionX(4f, 1f).SetEase(Ease.Linear);
        Tick(0.5f);
        // The tween has to reread the position on each write and replace X only. If it kept the
        // vector from its start, the second tick would put Y back to 0.
        t.LocalPosition = t.LocalPosition with { Y = 9f };
        Tick(0.5f);
        Assert.Equal(new Vector3(4f, 9f, 0f), t.LocalPosition);
    }

    [Fact]
    public void World_position_tweens_work_under_a_moved_parent()
    {
        var parent = NewTransform();
        parent.Position = new Vector3(10f, 0f, 0f);
        var child = _host.World.CreateObject("child").Transform;
        // The child keeps its local zero and so starts at world (10, 0, 0). Reaching world X 0
        // needs a local X of −10.
        child.SetParent(parent, false);
        child.TweenPosition(new Vector3(0f, 2f, 0f), 1f);
        Tick(1f);
        TweenKit.Near(new Vector3(0f, 2f, 0f), child.Position);
        TweenKit.Near(new Vector3(-10f, 2f, 0f), child.LocalPosition);
    }

    [Fact]
    public void Fade_changes_only_alpha_alongside_a_colour_change()
    {
        var engine = _host.World.Tweens;
        var box = new ColorBox(new Color(1f, 0f, 0f, 1f));
        engine.Fade(box.Get, box.Set, 0f, 1f).SetEase(Ease.Linear);
        Tick(0.5f);
        box.Value = box.Value with { G = 1f }; // someone else tints it meanwhile
        Tick(0.25f);
        // After 0.75 s alpha is 1 − 0.75 = 0.25, and the green set from outside survives because
        // only alpha is written.
        Assert.Equal(new Color(1f, 1f, 0f, 0.25f), box.Value);
    }

    [Fact]
    public void Colour_tweens_blend_every_channel()
    {
        var box = new ColorBox(Color.Black);
        _host.World.Tweens.To(box.Get, box.Set, new Color(1f, 0.5f, 0f, 0f), 1f).SetEase(Ease.Linear);
        Tick(0.5f);
        // Alpha takes part as well: opaque black fades towards 0 and stands at 0.5 half way.
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), box.Value);
    }

    [Fact]
    public void Back_eases_may_push_scale_past_the_end()
    {
        var t = NewTransform();
        t.TweenScale(2f, 1f).SetEase(Ease.OutBack);
        Tick(0.5f);
        // OutBack is at about 1.0877 of the way at half time. From scale 1 to 2 that gives 2.0877,
        // past the target, so the factor must not be clamped to 1.
        TweenKit.Near(1f + 1.087697f, t.LocalScale.X, 1e-4f);
    }
}
