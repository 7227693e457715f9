/*
 * Checks the tween engine at its edges: finishing a tween whose owner is destroyed, callbacks that
 * throw, and the precision of the last value. The log is captured, so an exception caught by the
 * engine can be checked as a logged error. Flags set by callbacks tell a completed tween from a
 * killed one.
 */
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Tests.Platform.Tweening;

/// <summary>Tweens whose owner is gone, callbacks that throw, and the exact last value.</summary>
public class DeadTargetsAndFaultsTests
{
    private readonly CapturingLog _log = new();
    private readonly HeadlessHost _host;

    /// <summary>
    /// The host is built here because a field initialiser cannot refer to the instance's log.
    /// </summary>
    public DeadTargetsAndFaultsTests() => _host = new HeadlessHost(_log);

    private TweenEngine Tweens => _host.World.Tweens;

    public enum Finish { Complete, CompleteByTarget, KillWithComplete, KillByTargetWithComplete, KillAllWithComplete }

    /// <summary>
    /// Pairs each way of finishing with both kinds of lost owner, which makes ten cases.
    /// </summary>
    public static TheoryData<Finish, bool> FinishesOnDeadOwners()
    {
        var data = new TheoryData<Finish, bool>();
        foreach (var finish in Enum.GetValues<Finish>())
        {
            data.Add(finish, true);  // the linked owner is destroyed
            data.Add(finish, false); // the target component is destroyed
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(FinishesOnDeadOwners))]
    public void Finishing_a_tween_whose_owner_or_target_is_destroyed_neither_writes_nor_completes(Finish finish, bool viaLink)
    {
        var go = _host.World.CreateObject("gem");
        var box = new FloatBox();
        bool completed = false, killed = false;
        // Either the tween writes to a box that survives and is tied to the object only by its
        // link, or it writes to the object's own transform.
        var tween = viaLink
            ? Tweens.To(box.Get, box.Set, 1f, 1f).SetEase(Ease.Linear).LinkTo(go)
            : go.Transform.TweenScale(2f, 1f).SetEase(Ease.Linear);
        // The id lets the by-target cases find the tween under "gem".
        tween.SetId("gem").OnComplete(() => completed = true).OnKill(() => killed = true);
        _host.StepFrame(0.25f);
        // Destroyed at once and with no frame afterwards, so the finishing call itself has to
        // notice the dead owner.
        _host.World.DestroyNow(go);
        var scaleBefore = go.Transform.LocalScale;

        switch (finish)
        {
            case Finish.Complete: tween.Complete(); break;
            // The tween is killed but not completed, so it is not counted.
            case Finish.CompleteByTarget: Assert.Equal(0, Tweens.CompleteTarget("gem")); break;
            case Finish.KillWithComplete: tween.Kill(complete: true); break;
            case Finish.KillByTargetWithComplete: Tweens.KillTarget("gem", complete: true); break;
            case Finish.KillAllWithComplete: Tweens.KillAll(complete: true); break;
        }

        // 0.25 is what the single frame wrote; completing would have made it 1.
        if (viaLink) TweenKit.Near(0.25f, box.Value);
        else Assert.Equal(scaleBefore, go.Transform.LocalScale);
        Assert.False(completed);
        Assert.True(killed);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData("update")]
    [InlineData("start")]
    [InlineData("complete")]
    [InlineData("step")]
    public void A_throwing_callback_kills_only_its_own_tween_and_the_frame_goes_on(string where)
    {
        FloatBox before = new(), faulty = new(), after = new();
        Tweens.To(before.Get, before.Set, 1f, 0.75f).SetEase(Ease.Linear);
        // Three loops of 0.25 s fill the three frames below, so each kind of callback comes due: a
        // step at each loop's end and completion in the last frame.
        var bad = Tweens.To(faulty.Get, faulty.Set, 1f, 0.25f).SetEase(Ease.Linear).SetLoops(3);
        Action boom = () => throw new InvalidOperationException("boom");
        switch (where)
        {
            case "update": bad.OnUpdate(boom); break;
            case "start": bad.OnStart(boom); break;
            case "complete": bad.OnComplete(boom); break;
            case "step": bad.OnStepComplete(boom); break;
        }
        // Created after the faulty tween, with another created before it, to show that tweens on
        // both sides of the failure still reach their end.
        Tweens.To(after.Get, after.Set, 1f, 0.75f).SetEase(Ease.Linear);
        int frameEnds = 0;
        _host.World.CreateObject("probe").AddComponent<LateProbe>().Late = () => frameEnds++;

        _host.StepFrames(3, 0.25f);

        Assert.Equal(1f, after.Value);
        Assert.Equal(1f, before.Value);
        Assert.Equal(3, frameEnds);
        Assert.False(bad.IsActive);
        // A single error also shows that the killed tween does not call its callback again in
        // later frames.
        var error = Assert.Single(_log.Errors);
        Assert.Contains("boom", error);
    }

    /// <summary>
    /// Interpolating floats can miss the end value by a rounding error, so the comparisons allow no
    /// tolerance. OutBack also overshoots the target before settling on it.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 0.2f, Ease.OutQuad)]
    [InlineData(1.7f, 0.2f, Ease.Linear)]
    [InlineData(0.1f, 0.7f, Ease.InOutSine)]
    [InlineData(-3.3f, 1.1f, Ease.OutBack)]
    public void The_last_step_delivers_exactly_the_end_value(float from, float to, Ease ease)
    {
        // NaN equals none of the end values, so the test fails if the setter is never called.
        float delivered = float.NaN;
        var box = new FloatBox(from);
        Tweens.Virtual(from, to, 0.3f, v => delivered = v).SetEase(ease);
        Tweens.To(box.Get, box.Set, to, 0.3f).SetEase(ease);
        var colour = new ColorBox(new Color(from, from, from, from));
        Tweens.To(colour.Get, colour.Set, new Color(to, to, to, to), 0.3f).SetEase(ease);

        _host.StepFrames(3, 0.1f);

        Assert.Equal(to, delivered);
        Assert.Equal(to, box.Value);
        Assert.Equal(new Color(to, to, to, to), colour.Value);
    }

    /// <summary>
    /// Its late update runs only if the frame gets past the throwing callback.
    /// </summary>
    private sealed class LateProbe : Behaviour
    {
        public Action? Late;

        protected override void OnLateUpdate() => Late?.Invoke();
    }
}
