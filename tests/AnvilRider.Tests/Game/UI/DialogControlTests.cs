/*
 * Checks the show and hide life of a dialog panel: its scale animation, the moment its callback
 * runs and when it is deactivated. The shrink and its callback follow the game clock while the
 * delayed deactivation follows real time, so tests stop the clock to tell them apart. Waits are
 * chosen to land on either side of each expected moment.
 */
using AnvilRider.Game.UI;

namespace AnvilRider.Tests.Game.UI;

public class DialogControlTests
{
    private readonly DialogFixture _game = new();

    private DialogControl Panel => _game.Tier;

    private float Scale => Panel.Transform.LocalScale.X;

    /// <summary>
    /// Both ways of hiding share one signature here, so the same theory covers them. The string
    /// labels the test case.
    /// </summary>
    public static TheoryData<string, Action<DialogControl, Action>> Hides => new()
    {
        { "Hide", (panel, callback) => panel.Hide(callback) },
        { "HideWithDelayToDisableGO", (panel, callback) => panel.HideWithDelayToDisableGO(0.5f, callback) },
    };

    [Theory]
    [MemberData(nameof(Hides))]
    public void Hiding_a_panel_that_is_not_visible_never_calls_back(string name, Action<DialogControl, Action> hide)
    {
        // The name serves the test report; the discard marks it as deliberately unused.
        _ = name;
        int calls = 0;
        hide(Panel, () => calls++);
        _game.Step(1);

        // Also after a full show and hide: a second hide finds the panel gone.
        Panel.Show();
        _game.Step(0.4);
        Panel.Hide();
        _game.Step(0.4);
        hide(Panel, () => calls++);
        _game.Step(1);

        Assert.Equal(0, calls);
        Assert.False(Panel.IsVisible);
    }

    [Fact]
    public void Show_pops_in_past_full_size_and_settles_at_1_and_hide_calls_back_before_the_panel_goes()
    {
        Panel.Show();
        Assert.True(Panel.IsVisible);
        // The highest scale is tracked frame by frame, because the overshoot is over by the time
        // the panel settles at 1.
        float peak = 0f;
        for (int i = 0; i < 20; i++)
        {
            _game.Host.StepFrame();
            peak = MathF.Max(peak, Scale);
        }
        Assert.True(peak > 1.05f);
        Assert.Equal(1f, Scale, 4);

        var seen = new List<bool>();
        // Recording visibility inside the callback proves two things at once: a list of exactly
        // one true means a single call, made while the panel was still active.
        Panel.Hide(() => seen.Add(Panel.IsVisible));
        _game.Step(0.25);
        Assert.Empty(seen);
        Assert.True(Panel.IsVisible);
        _game.Step(0.1);
        Assert.Equal(new[] { true }, seen);
        Assert.False(Panel.IsVisible);
        Assert.Equal(0f, Scale, 4);
    }

    [Fact]
    public void A_delayed_hide_calls_back_after_the_shrink_and_deactivates_on_real_time()
    {
        Panel.Show();
        _game.Step(0.4);
        int calls = 0;
        // The shrink is on the game clock, so it stops; the deactivation counts real seconds.
        _game.Host.Clock.TimeScale = 0f;
        Panel.HideWithDelayToDisableGO(0.5f, () => calls++);
        _game.Step(0.45);
        Assert.True(Panel.IsVisible);
        _game.Step(0.1);
        Assert.False(Panel.IsVisible);
        Assert.Equal(0, calls);

        _game.Host.Clock.TimeScale = 1f;
        Panel.Show();
        // The 2 s delay outlasts the shrink, so the callback is seen with the panel still active.
        // A count of 1 also shows that the callback of the earlier, frozen hide did not arrive
        // late.
        Panel.HideWithDelayToDisableGO(2f, () => calls++);
        _game.Step(0.35);
        Assert.Equal(1, calls);
        Assert.True(Panel.IsVisible);
    }

    [Fact]
    public void Showing_again_before_a_delayed_hide_has_deactivated_keeps_the_panel_open()
    {
        Panel.Show();
        _game.Step(0.4);
        Panel.HideWithDelayToDisableGO(0.5f);
        _game.Step(0.2);

        Panel.Show();
        // Passes the moment at which the first hide, 0.2 s into its 0.5 s, would have deactivated
        // the panel.
        _game.Step(1);

        Assert.True(Panel.IsVisible);
        Assert.Equal(1f, Scale, 4);
    }

    [Fact]
    public void Destroying_a_panel_removes_the_listeners_of_its_button()
    {
        Panel.Show();
        _game.Step(0.1);
        Assert.Equal(1, Panel.Button!.OnClick.ListenerCount);

        _game.World.Destroy(Panel.GameObject);
        _game.Host.StepFrame();

        Assert.Equal(0, Panel.Button.OnClick.ListenerCount);
    }
}
