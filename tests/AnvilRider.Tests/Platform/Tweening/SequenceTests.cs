/*
 * Checks how sequences place, run, loop, kill and complete their items. Tests build a timeline on
 * a hand-ticked engine, step it with Advance or Run, then compare box values or a log of
 * time-stamped events. Advance moves the test's own clock before ticking the engine, so a callback
 * is logged with the time at the end of the frame that reached it. xUnit makes a new instance per
 * test, so engine, log and clock start fresh.
 */
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Tests.Platform.Tweening;

public class SequenceTests
{
    private readonly TweenEngine _engine = TweenKit.NewEngine();
    private readonly List<string> _log = new();
    /// <summary>
    /// Kept in step with the engine by Advance alone; TweenKit.Run and direct ticks leave it
    /// behind, so tests that read the log should use Advance.
    /// </summary>
    private float _now;

    /// <summary>
    /// Logs name+ on start and name- on completion. Linear makes a box value read directly as
    /// progress.
    /// </summary>
    private Tween Logged(string name, FloatBox box, float end, float duration) =>
        _engine.To(box.Get, box.Set, end, duration).SetEase(Ease.Linear)
            .OnStart(() => Note(name + "+")).OnComplete(() => Note(name + "-"));

    private void Note(string what) => _log.Add($"{_now:0.00} {what}");

    /// <summary>
    /// The frame count is rounded, so seconds should be a multiple of step. Steps of 0.25 and 0.5
    /// are exact in binary, which lets ticks land precisely on item boundaries.
    /// </summary>
    private void Advance(float seconds, float step = 0.25f)
    {
        int frames = (int)MathF.Round(seconds / step);
        for (int i = 0; i < frames; i++)
        {
            _now += step;
            _engine.Tick(step, step);
        }
    }

    [Fact]
    public void Items_start_end_and_call_back_in_time_order()
    {
        FloatBox a = new(), b = new(), c = new(), d = new(), e = new();
        // Timeline (S = 2):
        //   a [0, 1]   b [0, 0.5]   c [0.25, 0.5]   cb@0   cb@0.75
        //   interval [1, 1.5] with e joined to it [1, 1.25]   cb@1.5   d [1.5, 2]
        _engine.CreateSequence()
            .Append(Logged("a", a, 1f, 1f))
            .Join(Logged("b", b, 1f, 0.5f))
            .AppendInterval(0.5f)
            .Join(Logged("e", e, 1f, 0.25f))
            .AppendCallback(() => Note("cb@1.5"))
            .Insert(0.25f, Logged("c", c, 1f, 0.25f))
            .InsertCallback(0.75f, () => Note("cb@0.75"))
            .Append(Logged("d", d, 1f, 0.5f))
            .InsertCallback(0f, () => Note("cb@0"))
            .OnStart(() => Note("seq+"))
            .OnComplete(() => Note("seq-"));

        Advance(0.5f);
        TweenKit.Near(0.5f, a.Value);
        TweenKit.Near(1f, b.Value);
        // Runs to 2.5 s, half a second past the end, so any late or repeated callback would show
        // up in the log.
        Advance(2f);

        // The first tick covers 0 to 0.25 and reaches everything up to c. Order follows timeline
        // time first, then the order of adding: cb@0 was added last yet comes before c, but after
        // a and b. At 1.00, a ends before e starts.
        Assert.Equal(
        [
            "0.25 seq+", "0.25 a+", "0.25 b+", "0.25 cb@0", "0.25 c+",
            "0.50 b-", "0.50 c-",
            "0.75 cb@0.75",
            "1.00 a-", "1.00 e+",
            "1.25 e-",
            "1.50 cb@1.5", "1.50 d+",
            "2.00 d-", "2.00 seq-",
        ], _log);
        Assert.Equal(0, _engine.ActiveCount);
        Assert.Equal(1f, d.Value);
    }

    [Fact]
    public void A_sequence_ease_warps_the_whole_timeline_under_the_nested_eases()
    {
        FloatBox a = new(), b = new();
        _engine.CreateSequence()
            .Append(_engine.To(a.Get, a.Set, 1f, 2f).SetEase(Ease.Linear))
            .Join(_engine.To(b.Get, b.Set, 1f, 2f).SetEase(Ease.InQuad))
            .InsertCallback(0.5f, () => Note("cb@0.5"))
            .SetEase(Ease.InQuad);

        Advance(0.75f);
        Assert.Empty(_log); // timeline time 2·(0.375)² ≈ 0.28
        Advance(0.25f);
        // Sequence time 1 of 2 maps to timeline time 2·InQuad(0.5) = 0.5.
        Assert.Equal(["1.00 cb@0.5"], _log);
        // Timeline time 0.5 is a quarter of each 2 s tween: Linear gives 0.25, and b's own InQuad
        // then gives 0.25² = 0.0625.
        TweenKit.Near(0.25f, a.Value);
        TweenKit.Near(0.0625f, b.Value);
        Advance(1f);
        Assert.Equal(1f, a.Value);
        Assert.Equal(1f, b.Value);
    }

    [Fact]
    public void Appended_tweens_read_their_start_when_reached_and_reapply_it_on_restart()
    {
        var box = new FloatBox();
        var seq = _engine.CreateSequence()
            .Append(_engine.To(box.Get, box.Set, 1f, 1f).SetEase(Ease.Linear))
            .Append(_engine.To(box.Get, box.Set, 3f, 1f).SetEase(Ease.Linear))
            .SetLoops(2);

        Advance(1.5f);
        TweenKit.Near(2f, box.Value); // the second tween started from 1, where the first left it
        box.Value = 10f;              // a restart must not pick this up
        // At 2.5 s the second loop is halfway through its first tween, which runs again from the
        // remembered 0 to 1, hence 0.5.
        Advance(1f);
        TweenKit.Near(0.5f, box.Value);
        Advance(1.5f);
        Assert.Equal(3f, box.Value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Before_an_item_is_reached_its_target_is_left_alone()
    {
        var box = new FloatBox(7f);
        _engine.CreateSequence().AppendInterval(1f).Append(_engine.To(box.Get, box.Set, 0f, 1f));
        // At 0.75 s the timeline is still inside the interval, so the tween towards 0 must not
        // have written anything.
        Advance(0.75f);
        Assert.Equal(7f, box.Value);
    }

    [Fact]
    public void A_sequence_delay_is_an_interval_at_the_front_of_every_loop()
    {
        var box = new FloatBox();
        var seq = _engine.CreateSequence()
            .Append(_engine.To(box.Get, box.Set, 1f, 1f).SetEase(Ease.Linear))
            .SetDelay(0.5f)
            .SetLoops(2);

        Advance(0.5f);
        // One loop's length with the delay included, 0.5 + 1, not the total over both loops.
        Assert.Equal(1.5f, seq.Duration);
        Assert.Equal(0f, box.Value);
        Advance(0.75f);
        TweenKit.Near(0.75f, box.Value);
        Advance(0.5f);
        Assert.Equal(0f, box.Value); // second loop, inside its front interval
        // Now at 2.25 s, which is 0.75 s into the second loop: 0.5 s of interval, then a quarter
        // of the tween.
        Advance(0.5f);
        TweenKit.Near(0.25f, box.Value);
        Advance(0.75f);
        Assert.Equal(1f, box.Value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Prepend_and_nested_sequences_shift_the_timeline()
    {
        FloatBox a = new(), b = new(), c = new();
        var inner = _engine.CreateSequence()
            .Append(Logged("b", b, 1f, 0.5f))
            .AppendCallback(() => Note("inner cb"));
        // Append gives a [0, 0.5] and inner [0.5, 1]; Prepend then puts c at [0, 0.5] and moves
        // the others back by its 0.5 s. The inner sequence's callback sits at its own end, so it
        // lands at 1.5, after b finishes.
        var outer = _engine.CreateSequence()
            .Append(Logged("a", a, 1f, 0.5f))
            .Append(inner)
            .Prepend(Logged("c", c, 1f, 0.5f));

        Assert.Equal(1.5f, outer.Duration);
        Advance(1.5f);
        Assert.Equal(
        [
            "0.25 c+", "0.50 c-", "0.50 a+", "1.00 a-", "1.00 b+", "1.50 b-", "1.50 inner cb",
        ], _log);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void A_sequence_takes_no_items_after_its_first_tick()
    {
        var box = new FloatBox();
        var seq = _engine.CreateSequence().AppendInterval(1f);
        _engine.Tick(0.1f, 0.1f);
        var late = _engine.To(box.Get, box.Set, 1f, 0.5f);
        // The first tick has closed the timeline, so this append must neither lengthen the
        // sequence nor take the tween over.
        seq.Append(late);

        Assert.Equal(1f, seq.Duration);
        _engine.Run(0.5f);
        Assert.Equal(1f, box.Value); // it ran on its own instead
    }

    [Fact]
    public void A_yoyo_sequence_retraces_its_timeline()
    {
        var box = new FloatBox();
        var seq = _engine.CreateSequence()
            .Append(_engine.To(box.Get, box.Set, 1f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        // Past the turn at 1 s the timeline runs backwards: 1.25 s is 0.25 into the way back, so 1
        // - 0.25.
        Advance(1.25f);
        TweenKit.Near(0.75f, box.Value);
        Advance(0.75f);
        Assert.Equal(0f, box.Value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Killing_by_target_mid_sequence_stops_it_without_completing()
    {
        var owner = new object();
        FloatBox a = new(), b = new();
        bool completed = false, killed = false, nestedCompleted = false;
        _engine.CreateSequence()
            .Append(_engine.To(a.Get, a.Set, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => nestedCompleted = true))
            .Append(_engine.To(b.Get, b.Set, 1f, 1f))
            .AppendCallback(() => completed = true)
            .SetTarget(owner)
            .OnComplete(() => completed = true)
            .OnKill(() => killed = true);

        Advance(0.5f);
        // The count is 1 because the sequence is stopped as a single tween; its nested tweens are
        // not counted separately.
        Assert.Equal(1, _engine.KillTarget(owner));
        // Long enough for the full 2 s timeline to have finished had it still been running.
        Advance(2f);

        TweenKit.Near(0.5f, a.Value);
        Assert.Equal(0f, b.Value);
        Assert.False(completed);
        Assert.False(nestedCompleted);
        Assert.True(killed);
        Assert.Equal(0, _engine.ActiveCount);
    }

    [Fact]
    public void Nested_tweens_are_out_of_reach_of_kill_by_target()
    {
        var target = new object();
        var box = new FloatBox();
        var nested = _engine.To(box.Get, box.Set, 1f, 1f).SetTarget(target);
        _engine.CreateSequence().Append(nested);

        Assert.Equal(0, _engine.KillTarget(target));
        // A nested tween's own handle can't stop it either: the sequence still carries the box to
        // 1.
        nested.Kill();
        _engine.Run(1f);
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void Completing_a_sequence_writes_every_end_value_but_skips_inner_callbacks()
    {
        FloatBox a = new(), b = new();
        bool inner = false;
        int completes = 0;
        var seq = _engine.CreateSequence()
            .Append(_engine.To(a.Get, a.Set, 1f, 1f))
            .AppendCallback(() => inner = true)
            .Append(_engine.To(b.Get, b.Set, 2f, 1f))
            .OnComplete(() => completes++);

        _engine.Run(0.25f);
        // At 0.25 s the second tween has not been reached, yet its end value must be written too.
        // The sequence's own OnComplete fires, unlike the callback placed between the tweens.
        seq.Complete();

        Assert.Equal(1f, a.Value);
        Assert.Equal(2f, b.Value);
        Assert.False(inner);
        Assert.Equal(1, completes);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Callbacks_at_both_ends_fire_once_per_restarted_loop()
    {
        int steps = 0;
        _engine.CreateSequence()
            .InsertCallback(0f, () => Note("cb@0"))
            .AppendInterval(1f)
            .AppendCallback(() => Note("cb@1"))
            .SetLoops(2)
            .OnStepComplete(() => steps++);

        // Ticks of 0.5 s: the one at 1.00 ends the first loop and opens the second, so it fires
        // cb@1 and then cb@0. The tick at 2.00 fires just cb@1, as no loop follows.
        Advance(2f, 0.5f);
        Assert.Equal(["0.50 cb@0", "1.00 cb@1", "1.00 cb@0", "2.00 cb@1"], _log);
        Assert.Equal(2, steps);
    }
}
