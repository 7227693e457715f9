/*
 * Checks how the dialog backdrop fades and when it becomes inactive, by stepping a headless world
 * and reading the image colour. Each wait falls just before or just after an expected moment, so
 * the step lengths bracket the durations of the code under test. Visibility and alpha are checked
 * separately, since the backdrop is active before it dims and stays active until a hide has
 * finished.
 */
using AnvilRider.Game.UI;
using AnvilRider.Platform.Core;

namespace AnvilRider.Tests.Game.UI;

public class DialogBlackoutTests
{
    private readonly DialogFixture _game = new();

    private DialogBlackout Blackout => _game.Blackout;

    private Color Colour => _game.BlackoutImage.Color;

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(0.2f, 0.4f, 0.6f, 0.3f)]
    [InlineData(1f, 1f, 1f, 0f)]
    public void Show_takes_the_colour_without_its_alpha_and_always_dims_to_0_92(float r, float g, float b, float a)
    {
        // The input alpha is dropped: (0.2, 0.4, 0.6, 0.3) must read (0.2, 0.4, 0.6, 0) before any
        // frame has run.
        Blackout.Show(new Color(r, g, b, a));
        Assert.True(Blackout.IsVisible);
        Assert.Equal(new Color(r, g, b, 0f), Colour);

        _game.Step(0.1);
        Assert.InRange(Colour.A, 0.1f, 0.9f);
        _game.Step(0.15);
        Assert.Equal(new Color(r, g, b, DialogBlackout.SHOWN_ALPHA), Colour);
    }

    [Fact]
    public void A_delayed_show_is_visible_at_once_and_starts_dimming_after_the_delay()
    {
        Blackout.ShowDelayed(Color.Black, 0.5f);
        Assert.True(Blackout.IsVisible);
        _game.Step(0.45);
        Assert.Equal(0f, Colour.A);
        // 0.75 s in total covers the 0.5 s delay and the fade that follows it.
        _game.Step(0.3);
        Assert.Equal(DialogBlackout.SHOWN_ALPHA, Colour.A, 4);
    }

    [Fact]
    public void Hide_fades_out_then_hides_and_does_nothing_when_already_hidden()
    {
        Blackout.Hide();
        Blackout.HideWithDelay(0.5f);
        _game.Step(1);
        Assert.False(Blackout.IsVisible);
        Assert.Equal(0, _game.World.Tweens.ActiveCount);

        Blackout.Show(Color.Black);
        _game.Step(0.3);
        Blackout.Hide();
        _game.Step(0.1);
        Assert.True(Blackout.IsVisible);
        Assert.InRange(Colour.A, 0.05f, 0.9f);
        _game.Step(0.15);
        Assert.False(Blackout.IsVisible);
        Assert.Equal(0f, Colour.A, 4);
    }

    [Fact]
    public void A_delayed_hide_deactivates_on_real_time_even_with_the_game_clock_stopped()
    {
        Blackout.Show(Color.Black);
        _game.Step(0.3);
        // Stopped after the show has finished, so the 0.6 s can pass only in real time.
        _game.Host.Clock.TimeScale = 0f;

        Blackout.HideWithDelay(0.6f);
        _game.Step(0.55);
        Assert.True(Blackout.IsVisible);
        _game.Step(0.1);
        Assert.False(Blackout.IsVisible);
    }

    [Fact]
    public void Showing_again_before_a_delayed_hide_has_deactivated_keeps_the_blackout()
    {
        Blackout.Show(Color.Black);
        _game.Step(0.3);
        Blackout.HideWithDelay(0.6f);
        _game.Step(0.3);

        Blackout.Show(Color.Black);
        // Runs well past the 0.6 s mark, where a deactivation left over from the earlier hide
        // would close the backdrop.
        _game.Step(1);

        Assert.True(Blackout.IsVisible);
        Assert.Equal(DialogBlackout.SHOWN_ALPHA, Colour.A, 4);
    }
}
