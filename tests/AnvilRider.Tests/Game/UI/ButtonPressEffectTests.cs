/*
 * Drives a UI button through simulated pointer frames on a headless host and checks how its
 * anchored position and horizontal scale react to a press, a release, a drag off, a new layout,
 * outside tweens and disabled states. The constructor builds the world, the UI system and the
 * button, and xUnit runs it again for each test case, so no pose carries over. The tests feed
 * pointer states through Pointer, let time pass with Wait and then read Position and Scale. An
 * unpressed pointer is sent over the button before the pressed one, so the press begins there.
 */
using System.Numerics;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Tests.Game.UI;

public class ButtonPressEffectTests
{
    private static readonly Vector2 Rest = new(100, 100);
    /// <summary>
    /// The press sinks the button by 8 units (100 - 92) and leaves x alone.
    /// </summary>
    private static readonly Vector2 Pressed = new(100, 92);
    /// <summary>
    /// The button spans x 100 to 300 and y 100 to 200, so this is its centre, and it is still
    /// inside once the button has sunk by 8.
    /// </summary>
    private static readonly Vector2 OnButton = new(200, 150);
    private static readonly Vector2 OffButton = new(700, 900);
    /// <summary>
    /// At 5 ms a frame, a wait of 0.1 s is about 20 frames.
    /// </summary>
    private const float FRAME = 0.005f;

    private readonly HeadlessHost _host = new(new CapturingLog());
    private readonly UiSystem _ui;
    private readonly Button _button;

    public ButtonPressEffectTests()
    {
        _ui = UiSystem.Install(_host.World);
        _ui.SetScreenSize(1080, 1920);
        var canvas = _host.World.CreateCanvas("UI");
        // Bottom-left corner at (100, 100), 200 x 100.
        _button = UiBuild.PressButton(canvas.GameObject, "Button", SpriteLibrary.PanelRim, Color.White, Vector2.Zero, Rest, new Vector2(200, 100));
    }

    private Vector2 Position => _button.GameObject.Rect().AnchoredPosition;

    private float Scale => _button.Transform.LocalScale.X;

    private void Pointer(Vector2 at, bool pressed) => UiTestPointer.Pointer(_ui, _host, at, pressed, FRAME);

    private void Wait(float seconds) => _host.StepSeconds(seconds, FRAME);

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(3f)]
    public void A_press_sinks_and_shrinks_and_the_release_springs_back_on_real_time(float timeScale)
    {
        // Scale 0 would freeze an effect that ran on game time and scale 3 would hurry it. The
        // same waits must give the same poses for each scale.
        _host.Clock.TimeScale = timeScale;
        Pointer(OnButton, false);
        Pointer(OnButton, true);
        Wait(0.1f);
        Assert.Equal(Pressed, Position);
        Assert.Equal(0.97f, Scale, 5);

        Pointer(OnButton, false);
        // The overshoot is brief, so the highest point is gathered frame by frame. A single
        // reading at the end would only see the rest pose.
        float highest = Position.Y;
        for (int i = 0; i < 20; i++)
        {
            _host.StepFrame(FRAME);
            highest = MathF.Max(highest, Position.Y);
        }
        Assert.True(highest > Rest.Y + 0.3f, "the release overshoots before it settles");
        Assert.Equal(Rest, Position);
        Assert.Equal(1f, Scale, 5);
    }

    [Fact]
    public void Dragged_off_the_button_it_returns_to_rest_without_waiting_for_the_release()
    {
        Pointer(OnButton, false);
        Pointer(OnButton, true);
        Wait(0.1f);

        // The pointer is still held down here and only its place changes, so the return cannot
        // come from a release.
        Pointer(OffButton, true);
        Wait(0.1f);
        Assert.Equal(Rest, Position);
        Assert.Equal(1f, Scale, 5);

        Pointer(OffButton, false);
        Wait(0.1f);
        Assert.Equal(Rest, Position);
    }

    [Fact]
    public void Pressing_during_the_release_goes_from_where_it_is_to_the_remembered_pressed_pose()
    {
        Pointer(OnButton, false);
        Pointer(OnButton, true);
        Wait(0.1f);
        Pointer(OnButton, false);
        Wait(0.01f);
        var midway = Position;
        // Between 93 and 99.5 the button has left the pressed pose but not reached rest, so the
        // next press truly interrupts a motion.
        Assert.InRange(midway.Y, Pressed.Y + 1f, Rest.Y - 0.5f);

        Pointer(OnButton, true);
        // On its way down from there, not restarted from rest.
        Assert.InRange(Position.Y, midway.Y - 1.5f, midway.Y);
        Wait(0.1f);
        Assert.Equal(Pressed, Position);
        Assert.Equal(0.97f, Scale, 5);
    }

    [Fact]
    public void A_button_laid_out_anew_after_its_creation_is_pressed_from_where_it_is_now()
    {
        // Built at one place and at scale 0 (a hidden page), then laid out where it is shown.
        _button.Transform.LocalScale = Vector3.Zero;
        // Frames run while the button is hidden, so a rest pose remembered from creation or from
        // scale 0 would spoil the checks below.
        Wait(0.1f);
        var shown = new Vector2(400, 300);
        _button.GameObject.Rect().AnchoredPosition = shown;
        _button.Transform.LocalScale = Vector3.One;
        var on = new Vector2(500, 350);
        // The holds run from a press released at once to a long one. Each round must end exactly
        // at the shown pose, or the error would carry into the next.
        foreach (float hold in new[] { 0f, 0.05f, 0.15f, 0.4f })
        {
            Pointer(on, false);
            Pointer(on, true);
            Wait(hold);
            // The full sink is 8 units and the full shrink 0.97; the bounds leave only a little
            // room for rounding.
            Assert.InRange(Position.Y, shown.Y - 8.01f, shown.Y);
            Assert.InRange(Scale, 0.969f, 1f);
            Pointer(on, false);
            Wait(0.2f);
            Assert.Equal(shown, Position);
            Assert.Equal(1f, Scale, 5);
        }
    }

    [Fact]
    public void A_tween_that_scales_or_moves_the_button_wins_over_the_press_and_the_release()
    {
        Pointer(OnButton, false);
        Pointer(OnButton, true);
        Wait(0.1f);
        // A sequence shrinks the button away while the press is still held.
        _button.Transform.TweenScale(0f, 0.2f).SetRealTime();
        // The wait outlasts the 0.2 s tween, so the scale is read after both the tween and the
        // press have had their say.
        Wait(0.3f);
        Assert.Equal(0f, Scale, 5);
        Pointer(OnButton, false);
        Wait(0.3f);
        Assert.Equal(0f, Scale, 5);
        Assert.Equal(Rest, Position);

        // Moved while held (still under the pointer), it sinks from where the move takes it and
        // ends at the move's end once released.
        _button.Transform.LocalScale = Vector3.One;
        Wait(0.05f);
        Pointer(OnButton, true);
        Wait(0.05f);
        _button.GameObject.Rect().TweenAnchoredPosition(new Vector2(150, 100), 0.2f).SetRealTime();
        Wait(0.3f);
        // The move ends at y 100 and the held press still takes 8 off it, which gives 92.
        Assert.Equal(new Vector2(150, 92), Position);
        Pointer(OnButton, false);
        Wait(0.3f);
        Assert.Equal(new Vector2(150, 100), Position);
        Assert.Equal(1f, Scale, 5);
    }

    [Fact]
    public void A_pointer_resting_where_it_clicked_changes_nothing_while_the_button_shrinks_away_under_it()
    {
        Pointer(OnButton, false);
        Pointer(OnButton, true);
        Pointer(OnButton, false);
        Wait(0.2f);
        Assert.Equal(Rest, Position);
        // The tween needs about 40 frames of 5 ms, and the 60 pointer frames below run past its
        // end.
        _button.Transform.TweenScale(0f, 0.2f).SetRealTime();
        // The pointer stays where it clicked; the button leaves it behind.
        for (int i = 0; i < 60; i++) Pointer(OnButton, false);
        Assert.Equal(0f, Scale, 5);
        Assert.Equal(Rest, Position);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("under a group that is not")]
    [InlineData("component off")]
    public void A_button_that_cannot_be_pressed_neither_sinks_nor_shrinks_under_a_press(string how)
    {
        switch (how)
        {
            case "not interactable": _button.Interactable = false; break;
            // The group sits on the button's own object, so a group there must block the press as
            // well.
            case "under a group that is not": _button.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            default: _button.Enabled = false; break;
        }
        Pointer(OnButton, false);
        Pointer(OnButton, true);
        Wait(0.1f);
        Assert.Equal(Rest, Position);
        Assert.Equal(1f, Scale, 5);
        Pointer(OnButton, false);
        Wait(0.1f);
        Assert.Equal(Rest, Position);
    }
}
