using AnvilRider.Game.Audio;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Settings;
using AnvilRider.Platform.Audio;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Audio;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters to the
/// allocation count below.
/// </summary>
[Collection(AllocationCounting.NAME)]
public sealed class SoundTests
{
    public static TheoryData<SoundEffect> Effects()
    {
        var data = new TheoryData<SoundEffect>();
        // Taken from the enum, so a newly added effect is tested without a change here.
        foreach (var effect in Enum.GetValues<SoundEffect>()) data.Add(effect);
        return data;
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_clip_has_its_length_and_peak_never_clips_and_starts_and_ends_silent(SoundEffect effect)
    {
        var shape = SoundSynth.ShapeOf(effect);
        var samples = SoundSynth.Render(effect);

        Assert.Equal((int)MathF.Round(shape.Seconds * SoundSynth.SAMPLE_RATE), samples.Length);
        Assert.InRange(shape.Seconds, 0.03f, 1f);
        float peak = 0f;
        double energy = 0;
        foreach (var s in samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        // The loudest sample may fall up to 2% short of the declared peak but exceed it only by
        // float error: a peak of 0.5 accepts 0.49 to 0.500001.
        Assert.InRange(peak, shape.Peak * 0.98f, shape.Peak + 1e-6f);
        Assert.True(peak <= 1f);
        // Not a click or a flat line: real sound across the clip.
        Assert.True(Math.Sqrt(energy / samples.Length) > 0.02, $"{effect} is nearly silent");
        // A clip that began or ended away from zero would make an audible click.
        Assert.InRange(MathF.Abs(samples[0]), 0f, 1e-6f);
        Assert.InRange(MathF.Abs(samples[^1]), 0f, 1e-6f);
        // A second rendering must give the same samples, so synthesis may not depend on unseeded
        // randomness or leftover state.
        Assert.Equal(samples, SoundSynth.Render(effect));
        // Its clip is found by its name, and naming it for a play in a frame costs nothing.
        Assert.Equal(effect.ToString(), SoundSynth.ClipName(effect));
        Assert.Equal(0, Allocations.LeastOf(3, () => SoundSynth.ClipName(effect)));
    }

    [Fact]
    public void Without_a_device_the_game_says_so_once_and_plays_on_at_the_players_volume_muted_plays_nothing()
    {
        var output = new SilentSoundOutput();
        using var game = new GameHarness(o => o with { SoundOutput = output });
        game.RunUntilBattle();
        game.Host.StepSeconds(2);

        Assert.Equal(Enum.GetValues<SoundEffect>().Length, output.ClipCount);
        Assert.Single(game.Log.Lines, l => l.Message.StartsWith("[Sound]"));
        Assert.Empty(game.Log.Errors);

        var app = game.App.ApplicationScope;
        var bus = app.Resolve<IGameEventBus>();
        var settings = app.Resolve<PlayerSettingsService>();
        // The battle may already have requested sounds, so later counts are taken relative to this
        // one.
        int before = output.PlayRequests;
        bus.Raise(new WaveEndedEvent(false));
        // No frame is stepped after the event, so the request has to be made while `Raise` runs.
        Assert.Equal(before + 1, output.PlayRequests);
        Assert.Equal(nameof(SoundEffect.Defeat), output.LastPlayed);

        // Silence is tried in two ways, muted and then unmuted at volume 0. The count must stay at
        // the single defeat sound, so neither victory gets as far as `Play`.
        settings.Apply(settings.Current with { Muted = true });
        bus.Raise(new WaveEndedEvent(true));
        settings.Apply(settings.Current with { Muted = false, Volume = 0f });
        bus.Raise(new WaveEndedEvent(true));
        Assert.Equal(before + 1, output.PlayRequests);
    }

    [Fact]
    public void A_device_gets_every_clip_rendered_and_one_without_a_device_only_their_names()
    {
        var speakers = new RecordingOutput(hasDevice: true);
        using (var game = new GameHarness(o => o with { SoundOutput = speakers })) game.RunUntilBattle();
        var none = new RecordingOutput(hasDevice: false);
        using (var game = new GameHarness(o => o with { SoundOutput = none })) game.RunUntilBattle();

        foreach (var effect in Enum.GetValues<SoundEffect>())
        {
            Assert.Equal(SoundSynth.Render(effect).Length, speakers.Lengths[SoundSynth.ClipName(effect)]);
            // The clip is still registered by name, but with no samples, which shows that
            // rendering is skipped when nothing could play it.
            Assert.Equal(0, none.Lengths[SoundSynth.ClipName(effect)]);
        }
    }

    /// <summary>
    /// Records how many samples arrive for each clip name; `hasDevice` is the answer the game gets
    /// when it asks for a device.
    /// </summary>
    private sealed class RecordingOutput(bool hasDevice) : ISoundOutput
    {
        public Dictionary<string, int> Lengths { get; } = new();

        public bool HasDevice => hasDevice;

        public void AddClip(string name, ReadOnlySpan<float> samples, int sampleRate) => Lengths[name] = samples.Length;

        public void Play(string name, float volume) { }
    }
}
