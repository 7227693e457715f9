/*
 * Checks punch and jump tweens against values worked out by hand. The punch tests drive a bare
 * engine over a Vector3Box, or a headless host's transform, and stop at segment ends or inside
 * segments. The jump tests tick the host world's tween engine and read the transform's position.
 * Ticks are passed explicitly, so each sample time is known.
 */
using System.Numerics;
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Tests.Platform.Tweening;

public class PunchAndJumpTests
{
    /// <summary>
    /// Columns are punch, duration, vibrato, elasticity, waypoints as multiples of the punch, and
    /// segment lengths. The rows have vibrato × duration segments, rounded down: 10 × 0.25 gives 2.
    /// Lengths grow as 1, 2, 3..., so 0.3 s splits into 0.05, 0.10 and 0.15. Waypoint sizes fall by
    /// 1/n and every second one is negated and scaled by elasticity: with ten segments and 0.5, the
    /// second is -0.9 × 0.5 = -0.45.
    /// </summary>
    public static TheoryData<float, float, int, float, float[], float[]> PunchTable => new()
    {
        { 0.2f, 0.3f, 10, 1f, [1f, -0.6667f, 0f], [0.05f, 0.10f, 0.15f] },
        { 0.2f, 0.3f, 10, 0f, [1f, 0f, 0f], [0.05f, 0.10f, 0.15f] },
        { -0.1f, 0.25f, 10, 1f, [1f, 0f], [0.08333f, 0.16667f] },
        {
            1f, 1f, 10, 0.5f,
            [1f, -.45f, .8f, -.35f, .6f, -.25f, .4f, -.15f, .2f, 0f],
            [1 / 55f, 2 / 55f, 3 / 55f, 4 / 55f, 5 / 55f, 6 / 55f, 7 / 55f, 8 / 55f, 9 / 55f, 10 / 55f]
        },
    };

    /// <summary>At the end of segment i the value sits on waypoint i; the last waypoint is the start.</summary>
    [Theory]
    [MemberData(nameof(PunchTable))]
    public void Punch_passes_its_waypoints_at_the_segment_ends(float p, float d, int vibrato, float elasticity, float[] waypoints, float[] durations)
    {
        var engine = TweenKit.NewEngine();
        const float start = 5f;
        var box = new Vector3Box(new Vector3(start, 7f, 0f));
        engine.Punch(box.Get, box.Set, new Vector3(p, 0f, 0f), d, vibrato, elasticity);

        Assert.Equal(waypoints.Length, durations.Length);
        TweenKit.Near(d, durations.Sum(), 1e-4f);
        for (int i = 0; i < durations.Length; i++)
        {
            // Each tick adds one segment's length, so the running time lands on a segment end.
            engine.Tick(durations[i], durations[i]);
            TweenKit.Near(start + waypoints[i] * p, box.Value.X, 2e-4f);
            Assert.Equal(7f, box.Value.Y); // a zero component never moves
        }
        // The summed float lengths may stop a hair short of the duration; this extra tick carries
        // the punch past its end, where the start must be restored exactly.
        engine.Tick(0.01f, 0.01f);
        Assert.Equal(0, engine.ActiveCount);
        Assert.Equal(start, box.Value.X);
    }

    [Theory]
    [InlineData(0.05f, -0.8703f)]
    [InlineData(0.1f, 0.7528f)]
    [InlineData(0.5f, 0.3954f)]
    public void Punch_values_inside_segments_follow_out_quad(float time, float expected)
    {
        // Ten segments end at 1/55, 3/55, 6/55... s. Time 0.05 is 0.875 through the second, which
        // runs from 1 to -0.9; OutQuad gives 0.984375, so the value is 1 - 1.9 × 0.984375 =
        // -0.8703.
        var engine = TweenKit.NewEngine();
        var box = new Vector3Box();
        engine.Punch(box.Get, box.Set, Vector3.UnitX, 1f, 10, 1f);
        engine.Tick(time, time);
        TweenKit.Near(expected, box.Value.X, 1e-3f);
    }

    [Fact]
    public void Punch_scale_starts_from_the_scale_at_startup_ignores_eases_and_ends_on_it()
    {
        var host = TweenKit.NewHost();
        var t = host.World.CreateObject("anvil").Transform;
        t.LocalScale = new Vector3(2f);
        var tween = t.TweenPunchScale(new Vector3(0.2f), 0.3f).SetEase(Ease.Linear).SetDelay(0.1f);
        t.LocalScale = new Vector3(3f); // changed during the delay: the punch must start from here

        // This is 0.05 s past the delay, the end of the first segment: 3 + 0.2. A start read at
        // creation would give 2.2.
        host.World.Tweens.Tick(0.1f + 0.05f, 0f);
        TweenKit.Near(new Vector3(3.2f), t.LocalScale, 1e-4f); // first waypoint, OutQuad inside the segment
        host.World.Tweens.Tick(1f, 0f);
        Assert.Equal(new Vector3(3f), t.LocalScale);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Jump_hops_at_power_height_and_lands_on_the_end()
    {
        var host = TweenKit.NewHost();
        var t = host.World.CreateObject("hero").Transform;
        var tweens = host.World.Tweens;
        t.TweenJump(new Vector3(4f, 0f, 2f), power: 3f, jumps: 2, duration: 1f).SetEase(Ease.Linear);

        // Two hops in one second last 0.5 s each, and Linear keeps the ground movement in step
        // with time.
        tweens.Tick(0.25f, 0f); // top of the first hop, a quarter of the way along
        TweenKit.Near(new Vector3(1f, 3f, 0.5f), t.Position);
        tweens.Tick(0.25f, 0f); // between hops: back on the ground
        TweenKit.Near(new Vector3(2f, 0f, 1f), t.Position);
        tweens.Tick(0.5f, 0f);
        TweenKit.Near(new Vector3(4f, 0f, 2f), t.Position);
    }

    [Fact]
    public void Jump_with_the_default_ease_peaks_early()
    {
        var host = TweenKit.NewHost();
        var t = host.World.CreateObject("hero").Transform;
        t.TweenJump(new Vector3(0f, 0f, 0f), power: 1f, jumps: 1, duration: 1f);
        float peakTime = 0f, peak = float.MinValue;
        for (int i = 1; i <= 1000; i++)
        {
            host.World.Tweens.Tick(0.001f, 0f);
            if (t.Position.Y > peak) { peak = t.Position.Y; peakTime = i / 1000f; }
        }
        // The hop peaks at eased progress 0.5. OutQuad reaches that when 1 - (1 - t)² = 0.5, so t
        // = 1 - √0.5 ≈ 0.293.
        TweenKit.Near(1f, peak, 1e-3f);
        TweenKit.Near(1f - MathF.Sqrt(0.5f), peakTime, 2e-3f);
    }
}
