/*
 * Runs particle systems inside a headless world and checks playback, emission, motion, allocation
 * and behaviour while hidden. Each test configures a system, puts it on an object, then moves time
 * either with the host's frames or with a direct Simulate call, and reads ParticleCount and
 * IsPlaying afterwards. xUnit builds a new instance for each test, so a host is never shared
 * between tests.
 */
using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Rendering;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Platform.Rendering;

[Collection(AllocationCounting.NAME)]
public class ParticleSystemTests
{
    private readonly HeadlessHost _host = new(new Log(null, null));

    /// <summary>
    /// The system arrives fully configured because adding it enables it: a burst is already counted
    /// when this returns, before any frame is stepped.
    /// </summary>
    private ParticleSystem System(ParticleSystem s)
    {
        _host.World.CreateObject("Effect").AddComponent(s);
        return s;
    }

    [Fact]
    public void A_burst_plays_on_enable_lives_its_lifetime_and_is_gone()
    {
        var s = System(new ParticleSystem { Burst = 10, Lifetime = 0.5f, LifetimeSpread = 0f, Duration = 0.2f });
        Assert.True(s.IsPlaying);
        Assert.Equal(10, s.ParticleCount);
        // 0.3 s is past the 0.2 s duration but short of the 0.5 s lifetime, so playing has ended
        // while the particles live on. The next step brings the total to 0.55 s.
        _host.StepSeconds(0.3);
        Assert.False(s.IsPlaying);
        Assert.Equal(10, s.ParticleCount);
        _host.StepSeconds(0.25);
        Assert.Equal(0, s.ParticleCount);
    }

    [Fact]
    public void A_looping_trail_keeps_emitting_up_to_its_buffer_and_stop_lets_the_rest_fade()
    {
        var s = System(new ParticleSystem { Burst = 0, EmissionRate = 100f, Looping = true, Lifetime = 10f, Capacity = 40 });
        // 100 particles would be emitted in this second and none is old enough to die, so the 40
        // comes from Capacity.
        _host.StepSeconds(1);
        Assert.Equal(40, s.ParticleCount);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(40, s.ParticleCount);
        s.Clear();
        Assert.Equal(0, s.ParticleCount);
    }

    [Fact]
    public void Children_follow_play_stop_and_clear_and_deactivation_empties_a_system()
    {
        var parent = new ParticleSystem { PlayOnEnable = false, Looping = true };
        var root = _host.World.CreateObject("Root");
        root.AddComponent(parent);
        var child = new ParticleSystem { PlayOnEnable = false, Looping = true };
        root.CreateChild("Child").AddComponent(child);
        parent.Play();
        Assert.True(child.IsPlaying);
        parent.Stop(withChildren: false);
        Assert.True(child.IsPlaying);
        parent.Stop();
        Assert.False(child.IsPlaying);
        parent.Play();
        root.SetActive(false);
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void Particles_move_with_their_speed_and_gravity_and_fade_to_the_end_colour()
    {
        var s = System(new ParticleSystem
        {
            Burst = 1, Speed = 2f, SpeedSpread = 0f, SpreadDegrees = 0f, Direction = Vector3.UnitX, Gravity = Vector3.Zero,
            Lifetime = 1f, LifetimeSpread = 0f, StartColor = Color.White, EndColor = new Color(1f, 1f, 1f, 0f),
        });
        // With the spreads and gravity at zero nothing varies: 2 units/s for 0.5 s gives X = 1,
        // and half of the 1 s lifetime takes alpha from 1 to 0.5.
        s.Simulate(0.5f);
        ref readonly var p = ref s.GetParticle(0);
        Assert.Equal(1f, p.Position.X, 3);
        Assert.Equal(0.5f, p.Color.A, 3);
    }

    [Fact]
    public void Steady_simulation_allocates_nothing()
    {
        var s = System(new ParticleSystem { Burst = 5, EmissionRate = 60f, Looping = true, Lifetime = 0.5f, Capacity = 64 });
        // One second is twice the lifetime, so particles are already being born and dying before
        // the measurement starts.
        _host.StepSeconds(1);
        long bytes = Allocations.LeastOf(3, () => { for (int i = 0; i < 120; i++) s.Simulate(1f / 60f); });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Unseen_particles_are_dropped_but_a_burst_and_a_loop_play_and_stop_as_when_seen()
    {
        _host.World.IsShown = false;
        var burst = System(new ParticleSystem { Burst = 10, Lifetime = 0.5f, LifetimeSpread = 0f, Duration = 0.2f });
        var loop = System(new ParticleSystem { Burst = 0, EmissionRate = 100f, Looping = true, Lifetime = 10f });
        _host.StepSeconds(0.1);
        Assert.True(burst.IsPlaying);
        Assert.Equal(0, burst.ParticleCount);
        _host.StepSeconds(0.2);
        Assert.False(burst.IsPlaying);
        Assert.True(loop.IsPlaying);
        Assert.Equal(0, loop.ParticleCount);

        // Seen again, they take up where they are.
        _host.World.IsShown = true;
        // The burst has ended and must be played again, while the loop never stopped and emits
        // without a call.
        burst.Play();
        _host.StepSeconds(0.1);
        Assert.Equal(10, burst.ParticleCount);
        Assert.True(loop.ParticleCount > 0);
    }
}
