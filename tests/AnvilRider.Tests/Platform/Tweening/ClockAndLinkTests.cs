/*
 * Checks tweens as the world's frame loop drives them: which clock they follow, when delayed calls
 * fire, and what happens when an owner is deactivated or destroyed. Most tests use linear easing
 * and frame times such as 0.125 or 0.25 s, so the expected value is simply elapsed time over
 * duration. The engine belongs to the host's world and advances whenever a frame is stepped.
 */
using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Tests.Platform.Tweening;

/// <summary>Tweens driven by the real frame loop: game versus real time, delayed calls, links to owners.</summary>
public class ClockAndLinkTests
{
    private readonly AnvilRider.Platform.Hosting.HeadlessHost _host = TweenKit.NewHost();

    private TweenEngine Tweens => _host.World.Tweens;

    [Fact]
    public void The_world_ticks_its_tweens_after_the_updates_every_frame()
    {
        var t = _host.World.CreateObject("coin").Transform;
        t.TweenPosition(new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.Linear);
        // A tween created before the frame already moves in it: 0.25 s of 1 s gives 0.25.
        _host.StepFrame(0.25f);
        TweenKit.Near(0.25f, t.Position.X);
    }

    [Fact]
    public void At_time_scale_zero_game_time_tweens_freeze_and_real_time_tweens_run()
    {
        FloatBox game = new(), real = new();
        Tweens.To(game.Get, game.Set, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(real.Get, real.Set, 1f, 1f).SetEase(Ease.Linear).SetRealTime();
        _host.Clock.TimeScale = 0f;

        // Half a second of real time passes and no game time, so only the real-time tween reaches
        // 0.5.
        _host.StepFrames(4, 0.125f);
        Assert.Equal(0f, game.Value);
        TweenKit.Near(0.5f, real.Value);

        _host.Clock.TimeScale = 0.5f;
        // The next half second is worth 0.25 s of game time at scale 0.5, while the real-time
        // tween completes its full second.
        _host.StepFrames(4, 0.125f);
        TweenKit.Near(0.25f, game.Value);
        TweenKit.Near(1f, real.Value);
    }

    [Fact]
    public void Delayed_calls_run_on_real_time_unless_asked_for_game_time()
    {
        var calls = new List<string>();
        Tweens.CallLater(0.5f, () => calls.Add("real"));
        Tweens.CallLater(0.5f, () => calls.Add("game"), TweenClock.Game);
        _host.Clock.TimeScale = 0f;

        // Four frames reach the 0.5 s delay exactly on the real clock; the game call has not begun
        // to count and needs the four frames at scale 1.
        _host.StepFrames(4, 0.125f);
        Assert.Equal(["real"], calls);
        _host.Clock.TimeScale = 1f;
        _host.StepFrames(4, 0.125f);
        Assert.Equal(["real", "game"], calls);
    }

    [Fact]
    public void A_delayed_call_is_cancelled_by_kill_or_complete_and_a_zero_delay_fires_on_the_next_tick()
    {
        int killed = 0, completed = 0, immediate = 0;
        var k = Tweens.CallLater(1f, () => killed++).SetId("toast");
        var c = Tweens.CallLater(1f, () => completed++);
        Tweens.CallLater(0f, () => immediate++);

        // Even a zero delay is not run inside CallLater itself, only by the tick of the next
        // frame.
        Assert.Equal(0, immediate);
        _host.StepFrame();
        Assert.Equal(1, immediate);
        Assert.Equal(1, Tweens.KillTarget("toast"));
        // Completing a delayed call drops it without running its action. Two more seconds then
        // pass the 1 s delay, which shows that neither call was merely postponed.
        c.Complete();
        _host.StepSeconds(2);

        Assert.Equal((0, 0, 1), (killed, completed, immediate));
        Assert.False(k.IsActive);
        Assert.False(c.IsActive);
    }

    [Fact]
    public void A_linked_tween_dies_quietly_when_its_owner_is_destroyed()
    {
        var owner = _host.World.CreateObject("panel");
        var box = new FloatBox();
        bool completed = false, killed = false;
        var tween = Tweens.To(box.Get, box.Set, 1f, 1f).SetEase(Ease.Linear).LinkTo(owner)
            .OnComplete(() => completed = true).OnKill(() => killed = true);

        _host.StepFrames(2, 0.25f);
        _host.World.Destroy(owner);
        _host.StepFrame(0.25f); // destroyed at the end of this frame, after the tween moved
        // The tween moved in three frames and stops at 0.75; these further frames would have
        // finished it had it lived. OnKill is called, OnComplete is not.
        _host.StepFrames(4, 0.25f);

        TweenKit.Near(0.75f, box.Value);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.True(killed);
    }

    /// <summary>
    /// Each 0.25 s frame moves the 2 s tween by 0.125. One frame runs before deactivation, two
    /// during it and one after. KillOnDestroy ignores deactivation and gets all four, 0.5;
    /// PauseWhileInactive gets two, 0.25; KillOnDeactivate keeps the first, 0.125, and does not
    /// revive.
    /// </summary>
    [Theory]
    [InlineData(LinkBehaviour.KillOnDestroy, 0.5f, true)]
    [InlineData(LinkBehaviour.PauseWhileInactive, 0.25f, true)]
    [InlineData(LinkBehaviour.KillOnDeactivate, 0.125f, false)]
    public void Deactivating_the_owner_follows_the_link_behaviour(LinkBehaviour behaviour, float afterReactivation, bool alive)
    {
        var owner = _host.World.CreateObject("panel");
        var box = new FloatBox();
        var tween = Tweens.To(box.Get, box.Set, 1f, 2f).SetEase(Ease.Linear).LinkTo(owner, behaviour);

        _host.StepFrame(0.25f);
        owner.SetActive(false);
        _host.StepFrames(2, 0.25f);
        owner.SetActive(true);
        _host.StepFrame(0.25f);

        TweenKit.Near(afterReactivation, box.Value);
        Assert.Equal(alive, tween.IsActive);
    }

    [Fact]
    public void A_shortcut_tween_on_a_destroyed_object_dies_without_completing()
    {
        var go = _host.World.CreateObject("gem");
        bool completed = false;
        // No LinkTo is needed here: a shortcut tween ends with the transform it drives.
        var tween = go.Transform.TweenScale(2f, 1f).OnComplete(() => completed = true);
        _host.StepFrame(0.25f);
        _host.World.Destroy(go);
        _host.StepSeconds(2);
        Assert.False(tween.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void Shortcut_tweens_target_the_transform_not_its_object()
    {
        var go = _host.World.CreateObject("hammer");
        go.Transform.TweenPositionY(3f, 1f);
        go.Transform.TweenScale(2f, 1f);
        // Finds nothing under the object, so both tweens are still there for the next call, which
        // counts them and applies their end values at once, without a tick.
        Assert.Equal(0, Tweens.KillTarget(go));
        Assert.Equal(2, Tweens.CompleteTarget(go.Transform));
        Assert.Equal(new Vector3(0f, 3f, 0f), go.Transform.Position);
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
    }
}
