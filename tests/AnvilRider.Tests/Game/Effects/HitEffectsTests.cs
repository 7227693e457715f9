/*
 * Checks what a hit does to a model: a short emission flash followed by a rest, a swell of the
 * scale and back, and particles that ask their pool to take them back. A test calls the effect on
 * a model in a headless world, steps frames of known length and reads the emission or the scale.
 * The effects need Init before the first hit, as that is when the flash takes in the model's
 * materials.
 */
using System.Numerics;
using AnvilRider.Game.Effects;
using AnvilRider.Game.Particles;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;
using static AnvilRider.Tests.Game.Effects.EffectsKit;

namespace AnvilRider.Tests.Game.Effects;

public class HitEffectsTests
{
    /// <summary>
    /// The glow the first cube of TwoCubeModel rests at; the second rests at black. Tests read
    /// index 0 to see the model's own glow restored and index 1 to see the flash clearly.
    /// </summary>
    private static readonly Color Rest = new(0.1f, 0f, 0f, 1f);

    [Fact]
    public void Steady_hits_flash_briefly_with_rests_between_so_the_unit_keeps_its_own_colour()
    {
        var host = NewHost();
        var model = TwoCubeModel(host.World);
        var flash = new HitFlashEffect(model, Runner(host.World));
        flash.Init();

        // A hit every frame for two seconds: the flash runs its length from its first hit, then rests.
        int flashingFrames = 0;
        for (int i = 0; i < 120; i++)
        {
            // Hits during a flash or its rest must not restart it. If they did, this loop would
            // keep the model glowing for all 120 frames.
            flash.Flash();
            host.StepFrames(1, 1f / 60f);
            if (flash.IsFlashing)
            {
                flashingFrames++;
                Assert.Equal(HitFlashEffect.FlashColor, Emission(model, 1));
            }
            else
            {
                Assert.Equal(Rest, Emission(model, 0));
                Assert.Equal(Color.Black, Emission(model, 1));
            }
        }
        // At most 50 of the 120 frames may glow, so the unit shows its own colour for more than
        // half the time even under constant hits.
        Assert.InRange(flashingFrames, 10, 50);
        // Soft: the glow is well under full white.
        Assert.True(HitFlashEffect.FlashColor.R <= 0.4f);

        // After the rest a single hit flashes again.
        host.StepFrames(30, 1f / 60f);
        flash.Flash();
        Assert.True(flash.IsFlashing);
    }

    [Fact]
    public void Unshown_a_hit_leaves_the_colours_alone_but_keeps_the_flash_and_its_rest()
    {
        var host = NewHost();
        // An unshown world skips only the colour writes. IsFlashing and the rest must keep the
        // same timing, so that both kinds of game count hits alike.
        host.World.IsShown = false;
        var model = TwoCubeModel(host.World);
        var flash = new HitFlashEffect(model, Runner(host.World));
        flash.Init();

        flash.Flash();
        Assert.True(flash.IsFlashing);
        Assert.Equal(Color.Black, Emission(model, 1));
        host.StepFrames(10, 1f / 60f);
        // Ten frames are about 0.17 s: enough for the flash to end, but not for the rest after it.
        Assert.False(flash.IsFlashing);
        // Still resting: a hit now does not flash, as in a shown game.
        flash.Flash();
        Assert.False(flash.IsFlashing);
        Assert.Equal(Rest, Emission(model, 0));
    }

    [Fact]
    public void Gear_taken_in_during_its_equip_flash_or_a_hit_keeps_its_true_colour_through_later_hits()
    {
        var host = NewHost();
        var model = TwoCubeModel(host.World);
        var piece = model.GameObject.CreateChild("Helmet");
        var pieceMaterial = piece.AddComponent<MeshRenderer>().Material;
        var ownGlow = new Color(0f, 0.2f, 0f, 1f);
        pieceMaterial.SetColor(Material.EMISSION_COLOR, ownGlow);
        piece.SetActive(false);
        var flash = new HitFlashEffect(model, Runner(host.World));
        flash.Init();
        // The helmet is switched off during Init, so only the two cubes are counted; it joins
        // through TakeIn once it is worn.
        Assert.Equal(2, flash.MaterialCount);

        // A hit, then the helmet goes on with its white flash while the hit still glows, and is taken in at once.
        flash.Flash();
        piece.SetActive(true);
        EquipFlash.Play(pieceMaterial, host.World);
        // The helmet's emission is white right now. Storing that as its own colour would make each
        // later hit end on white, so TakeIn has to find the true resting glow underneath.
        flash.TakeIn();
        Assert.Equal(3, flash.MaterialCount);
        host.StepFrames(30, 1f / 60f);
        Assert.Equal(ownGlow, pieceMaterial.GetColor(Material.EMISSION_COLOR));
        Assert.Equal(Rest, Emission(model, 0));

        // Later hits end on the true colours, and taking in again adds nothing twice.
        flash.TakeIn();
        Assert.Equal(3, flash.MaterialCount);
        flash.Flash();
        host.StepFrames(30, 1f / 60f);
        Assert.Equal(ownGlow, pieceMaterial.GetColor(Material.EMISSION_COLOR));
        Assert.Equal(Rest, Emission(model, 0));
    }

    [Fact]
    public void Reset_during_a_flash_restores_at_once_and_a_model_without_renderers_or_runner_is_left_alone()
    {
        var host = NewHost();
        var model = TwoCubeModel(host.World);
        var flash = new HitFlashEffect(model, Runner(host.World));
        flash.Init();
        flash.Flash();
        flash.ResetEffect();
        Assert.False(flash.IsFlashing);
        Assert.Equal(Rest, Emission(model, 0));
        // Frames are stepped after the reset to show that nothing left over from the cut-off flash
        // changes the colours later.
        host.StepFrames(10);
        Assert.Equal(Rest, Emission(model, 0));

        // With no renderers there is no colour to check; it is enough that Init, Flash and the
        // following frames do not throw.
        var bare = new HitFlashEffect(host.World.CreateObject("Empty").Transform, Runner(host.World));
        bare.Init();
        bare.Flash();
        host.StepFrames(10);
        var noRunner = new HitFlashEffect(model, null);
        noRunner.Init();
        noRunner.Flash();
        Assert.Equal(Rest, Emission(model, 0));
    }

    [Theory]
    [InlineData(true, 1.15f)]
    [InlineData(false, 1f)]
    public void Enemies_flash_and_swell_while_the_hero_and_mounts_only_flash(bool isEnemy, float peak)
    {
        var host = NewHost();
        var model = TwoCubeModel(host.World);
        // A base scale other than 1 shows that the swell multiplies the model's own scale: an
        // enemy peaks at 2 × 1.15 = 2.3 and returns to 2, not to 1.
        model.LocalScale = new Vector3(2f);
        var effects = new PresenterEffectsController(model, isEnemy, Runner(host.World));
        effects.Init();
        effects.OnDamage();
        Assert.Equal(HitFlashEffect.FlashColor, Emission(model, 1));
        // The swell is at its peak 0.075 s after the hit.
        host.StepSeconds(0.075);
        Assert.Equal(2f * peak, model.LocalScale.X, 2);
        host.StepSeconds(0.2);
        Assert.Equal(2f, model.LocalScale.X, 4);
        Assert.Equal(Color.Black, Emission(model, 1));
    }

    [Fact]
    public void A_bounce_during_a_bounce_restarts_from_the_base_scale()
    {
        var host = NewHost();
        var model = TwoCubeModel(host.World);
        var bounce = new HitBounceEffect(model);
        bounce.Init();
        bounce.Bounce();
        host.StepSeconds(0.05);
        Assert.True(model.LocalScale.X > 1.05f);
        bounce.Bounce(); // the grow is killed and the scale snaps back before growing again
        Assert.Equal(Vector3.One, model.LocalScale);
        host.StepSeconds(0.075);
        // The peak is again 1.15. A restart from the half-grown scale, above 1.05, would have
        // overshot it.
        Assert.Equal(1.15f, model.LocalScale.X, 2);
        host.StepSeconds(0.2);
        Assert.Equal(Vector3.One, model.LocalScale);
    }

    [Fact]
    public void A_pooled_particle_sends_itself_back_after_its_lifetime_or_stays_out_without_a_config()
    {
        var host = NewHost();
        var pool = new RecordingPool(host.World);
        var presenter = host.World.CreateObject("HitSpark").AddComponent<ParticlePresenter>();
        presenter.Construct(pool);

        presenter.OnSpawned(new ParticleConfigSO());
        // The recording pool notes the requested delay, so no time has to pass. A default config
        // gives a lifetime of 1.5 s.
        Assert.Equal(1.5f, Assert.Single(pool.Delayed).Delay);

        presenter.OnDespawned();
        Assert.Null(presenter.CurrentConfig);
        presenter.OnSpawned(null);
        // With neither a config nor a fallback no return is requested, so the only entry is still
        // the one from the first spawn.
        Assert.Single(pool.Delayed);

        presenter.ParticleConfigFallback = new ParticleConfigSO { Lifetime = 0.4f };
        presenter.OnSpawned(null);
        // When OnSpawned gets null, the fallback config supplies the lifetime.
        Assert.Equal(0.4f, pool.Delayed[^1].Delay);
    }
}
