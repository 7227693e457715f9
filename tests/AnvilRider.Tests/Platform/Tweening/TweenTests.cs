/*
 * Checks single tweens: start values, callbacks, loops, killing, completing, pooling and time
 * scales. Tests create a tween over a FloatBox, tick the engine by hand and compare the box's
 * value, counters or a log of callbacks. The handle returned by To is kept where a test controls
 * or queries the tween later. The engine and log are fields, and xUnit builds a new instance per
 * test, so nothing carries over between tests.
 */
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Tests.Platform.Tweening;

public class TweenTests
{
    private readonly TweenEngine _engine = TweenKit.NewEngine();
    private readonly List<string> _log = new();

    /// <summary>
    /// Logs the callbacks in firing order. The update entry includes the box's current value, so
    /// the log also shows whether the setter ran before the callback.
    /// </summary>
    private Tween Traced(FloatBox box, float end, float duration) =>
        _engine.To(box.Get, box.Set, end, duration)
            .OnStart(() => _log.Add("start"))
            .OnUpdate(() => _log.Add($"update {box.Value:0.##}"))
            .OnStepComplete(() => _log.Add("step"))
            .OnComplete(() => _log.Add("complete"))
            .OnKill(() => _log.Add("kill"));

    [Fact]
    public void Defaults_to_out_quad_and_reads_the_start_value_after_the_delay()
    {
        var box = new FloatBox(0f);
        _engine.To(box.Get, box.Set, 10f, 1f).SetDelay(0.5f);
        _engine.Tick(0.25f, 0.25f);
        box.Value = 2f; // moved by someone else during the delay

        _engine.Tick(0.75f, 0.75f); // 0.25 of delay left; 0.5 goes into the tween
        // OutQuad(0.5) = 0.75 over the stretch from 2 to 10 gives 8. A start read at creation
        // would give 7.5.
        TweenKit.Near(2f + 8f * 0.75f, box.Value);
    }

    /// <summary>A skip lands where ticking as long would have, through the delay and the yoyo's turns.</summary>
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.7f)]
    [InlineData(1.9f)]
    public void Skipping_ahead_lands_where_ticking_as_long_would(float seconds)
    {
        // With 0.1 s of delay and 0.6 s cycles, 0.2 falls inside the first cycle, 0.7 on the first
        // turn and 1.9 on the third. One tween gets there in 0.01 s ticks, the other in a single
        // Skip on a separate engine, so that the ticks don't move it as well.
        var ticked = new FloatBox(1f);
        var skipped = new FloatBox(1f);
        _engine.To(ticked.Get, ticked.Set, 0.1f, 0.6f).SetDelay(0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        var other = TweenKit.NewEngine();
        other.To(skipped.Get, skipped.Set, 0.1f, 0.6f).SetDelay(0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).Skip(seconds);
        for (int i = 0; i < (int)MathF.Round(seconds * 100); i++) _engine.Tick(0.01f, 0.01f);
        TweenKit.Near(ticked.Value, skipped.Value);
        // And both go on alike.
        _engine.Tick(0.25f, 0.25f);
        other.Tick(0.25f, 0.25f);
        TweenKit.Near(ticked.Value, skipped.Value);
    }

    [Fact]
    public void Callbacks_fire_in_order_with_the_value_already_written()
    {
        var box = new FloatBox();
        // Zero duration lets both loops finish in one tick: the value is written and reported
        // once, while the step callback fires for each loop.
        Traced(box, 4f, 0f).SetLoops(2);
        _engine.Tick(0.1f, 0.1f);
        Assert.Equal(["start", "update 4", "step", "step", "complete", "kill"], _log);
    }

    [Fact]
    public void A_tick_of_zero_does_nothing_at_all()
    {
        var box = new FloatBox(3f);
        // A zero-length tween would finish on its first real tick, so an empty log shows that a
        // zero tick doesn't even start it.
        var tween = Traced(box, 4f, 0f);
        _engine.Tick(0f, 0f);
        Assert.Empty(_log);
        Assert.Equal(3f, box.Value);
        Assert.True(tween.IsActive);
    }

    /// <summary>
    /// A sample on a cycle boundary belongs to the next cycle: Restart reads 0 at 1 s, but 1 at 2 s
    /// because no cycle follows. Incremental starts its second cycle from 1 and so ends at 2. With
    /// three Yoyo loops the tween is still running at the last sample.
    /// </summary>
    public static TheoryData<LoopType, int, float[]> LoopTable => new()
    {
        // Linear 0 → 1 in 1 s, sampled every 0.5 s for 2 s (past the end when loops = 2... held there).
        { LoopType.Restart, 2, [0.5f, 0f, 0.5f, 1f] },
        { LoopType.Yoyo, 2, [0.5f, 1f, 0.5f, 0f] },
        { LoopType.Yoyo, 3, [0.5f, 1f, 0.5f, 0f] },
        { LoopType.Incremental, 2, [0.5f, 1f, 1.5f, 2f] },
    };

    [Theory]
    [MemberData(nameof(LoopTable))]
    public void Loops_replay_retrace_or_shift_each_cycle(LoopType type, int loops, float[] samples)
    {
        var box = new FloatBox();
        _engine.To(box.Get, box.Set, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        foreach (var expected in samples)
        {
            _engine.Tick(0.5f, 0.5f);
            TweenKit.Near(expected, box.Value);
        }
    }

    [Fact]
    public void Yoyo_with_an_odd_count_ends_on_the_end_value()
    {
        var box = new FloatBox();
        int steps = 0, completes = 0;
        _engine.To(box.Get, box.Set, 1f, 1f).SetLoops(3, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        // Five seconds outlast the three 1 s cycles. They run up, down and up, so the box ends on
        // 1; the step callback also counts the last cycle.
        _engine.Run(5f);
        Assert.Equal(1f, box.Value);
        Assert.Equal((3, 1), (steps, completes));
    }

    [Fact]
    public void Several_cycles_can_finish_in_one_tick()
    {
        var box = new FloatBox();
        int steps = 0;
        _engine.To(box.Get, box.Set, 1f, 0.1f).SetEase(Ease.Linear).SetLoops(-1).OnStepComplete(() => steps++);
        // 0.35 s holds three whole 0.1 s cycles and half of a fourth. The wider tolerance below
        // allows for float error in that remainder.
        _engine.Tick(0.35f, 0.35f);
        Assert.Equal(3, steps);
        TweenKit.Near(0.5f, box.Value, 1e-3f);
    }

    [Fact]
    public void An_endless_loop_keeps_running_long_after_and_never_completes()
    {
        var box = new FloatBox();
        bool completed = false;
        var tween = _engine.To(box.Get, box.Set, 1f, 0.4f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnComplete(() => completed = true);
        for (int i = 0; i < 100_000; i++) _engine.Tick(0.1f, 0.1f); // ~2.8 hours
        _engine.Tick(0.1f, 0.1f);
        float a = box.Value;
        _engine.Tick(0.1f, 0.1f);
        Assert.True(tween.IsActive);
        Assert.False(completed);
        // A 0.1 s tick is a quarter of the 0.4 s cycle. The difference is taken without its sign
        // because the two samples may lie on a rising or a falling cycle.
        TweenKit.Near(0.25f, MathF.Abs(box.Value - a), 1e-2f);

        tween.Complete(); // does nothing on an endless tween
        Assert.True(tween.IsActive);
        float held = box.Value;
        // An endless tween has no final state to jump to, so even with complete set it just stops
        // where it is.
        tween.Kill(complete: true);
        Assert.False(tween.IsActive);
        Assert.Equal(held, box.Value);
        Assert.False(completed);
    }

    [Fact]
    public void Kill_freezes_the_value_and_only_reports_the_kill()
    {
        var box = new FloatBox();
        var tween = Traced(box, 1f, 1f).SetEase(Ease.Linear);
        _engine.Tick(0.5f, 0.5f);
        // Drops the start and update entries, leaving what the kill itself causes.
        _log.Clear();
        tween.Kill();
        _engine.Run(1f);
        Assert.Equal(["kill"], _log);
        TweenKit.Near(0.5f, box.Value);
    }

    [Fact]
    public void Complete_jumps_to_the_final_state_without_step_complete()
    {
        var box = new FloatBox();
        var tween = Traced(box, 1f, 1f).SetLoops(2, LoopType.Yoyo);
        _engine.Tick(0.5f, 0.5f);
        _log.Clear();
        tween.Complete();
        // Completing early skips two cycle ends, and neither is reported as a step.
        Assert.Equal(["update 0", "complete", "kill"], _log);
        Assert.Equal(0f, box.Value); // two yoyo loops end where they started
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_with_complete_on_a_tween_still_in_its_delay_starts_and_completes_it()
    {
        var box = new FloatBox(1f);
        // Completing from inside the delay still has to start the tween first, so OnStart fires
        // before the end value is written.
        Traced(box, 5f, 1f).SetDelay(2f).Kill(complete: true);
        Assert.Equal(["start", "update 5", "complete", "kill"], _log);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_instance()
    {
        var first = new FloatBox();
        var stale = _engine.To(first.Get, first.Set, 1f, 0.25f);
        _engine.Run(0.5f);
        Assert.False(stale.IsActive);
        // The finished tween's instance has gone back to the pool, ready for the next To call.
        Assert.Equal(1, _engine.PooledCount);

        var second = new FloatBox();
        var fresh = _engine.To(second.Get, second.Set, 1f, 1f).SetEase(Ease.Linear);
        Assert.Equal(0, _engine.PooledCount); // the instance was reused
        stale.Kill();
        stale.Complete();
        // These must miss the new tween. Had InBack reached it, the value at 0.5 would be about
        // -0.088 instead of 0.5.
        stale.SetLoops(5).SetEase(Ease.InBack);
        Assert.NotEqual(stale, fresh);

        _engine.Tick(0.5f, 0.5f);
        Assert.True(fresh.IsActive);
        TweenKit.Near(0.5f, second.Value);
    }

    [Fact]
    public void A_tween_created_in_a_callback_first_moves_on_the_next_tick()
    {
        var a = new FloatBox();
        var b = new FloatBox();
        _engine.To(a.Get, a.Set, 1f, 0.5f).OnComplete(() => _engine.To(b.Get, b.Set, 1f, 1f).SetEase(Ease.Linear));
        // The first tween ends in this tick and creates the second, which must not receive any of
        // the same tick's time.
        _engine.Tick(0.5f, 0.5f);
        Assert.Equal(0f, b.Value);
        _engine.Tick(0.25f, 0.25f);
        TweenKit.Near(0.25f, b.Value);
    }

    [Fact]
    public void A_tween_killed_in_its_own_update_gets_no_further_callbacks()
    {
        var box = new FloatBox();
        // Declared before it is assigned so that the lambda can capture it; the callback reads it
        // during the tick, after the real handle is stored.
        Tween tween = default;
        tween = _engine.To(box.Get, box.Set, 1f, 0f)
            .OnUpdate(() => { _log.Add("update"); tween.Kill(); })
            .OnStepComplete(() => _log.Add("step"))
            .OnComplete(() => _log.Add("complete"))
            .OnKill(() => _log.Add("kill"));
        // With zero duration this tick would also finish the tween, so step and complete would
        // follow if the kill did not cut them off.
        _engine.Tick(0.1f, 0.1f);
        Assert.Equal(["update", "kill"], _log);
    }

    [Fact]
    public void Kill_by_target_or_id_counts_the_tweens_it_stopped()
    {
        var owner = new object();
        var box = new FloatBox();
        _engine.To(box.Get, box.Set, 1f, 1f).SetTarget(owner);
        _engine.To(box.Get, box.Set, 1f, 1f).SetId("pulse");
        _engine.To(box.Get, box.Set, 1f, 1f).SetId("pulse");
        _engine.To(box.Get, box.Set, 1f, 1f);

        Assert.Equal(1, _engine.KillTarget(owner));
        // KillTarget matches ids as well as targets. Tweens already killed are not counted again,
        // and the one with neither tag survives.
        Assert.Equal(2, _engine.KillTarget("pulse"));
        Assert.Equal(0, _engine.KillTarget("pulse"));
        Assert.Equal(1, _engine.ActiveCount);
    }

    [Fact]
    public void Virtual_value_delivers_exactly_the_end_on_the_last_tick()
    {
        var seen = new List<float>();
        _engine.Virtual(10f, 20f, 0.3f, seen.Add);
        _engine.Run(1f, 0.1f);
        // Three 0.1 s ticks cover the 0.3 s; the seven ticks after that deliver nothing, and the
        // starting value itself is not delivered.
        Assert.Equal(3, seen.Count);
        Assert.Equal(20f, seen[^1]);
        Assert.True(seen[0] > 10f);
    }

    [Fact]
    public void Relative_tweens_add_the_given_change_to_the_start()
    {
        var box = new FloatBox(5f);
        _engine.To(box.Get, box.Set, 2f, 1f).SetRelative();
        _engine.Run(1f);
        Assert.Equal(7f, box.Value);
    }

    [Fact]
    public void Engine_and_tween_time_scales_multiply_the_frame_time()
    {
        var box = new FloatBox();
        _engine.To(box.Get, box.Set, 1f, 1f).SetEase(Ease.Linear).SetTimeScale(0.5f);
        _engine.TimeScale = 0.5f;
        // Both scales apply to the same second: 1 × 0.5 × 0.5 = 0.25.
        _engine.Tick(1f, 1f);
        TweenKit.Near(0.25f, box.Value);
    }
}
