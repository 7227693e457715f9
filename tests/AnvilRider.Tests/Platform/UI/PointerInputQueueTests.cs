/*
 * Drives the UI's pointer queue with short scripts and checks that events, clicks and held state
 * come out right whether inputs share a frame or are spread over several. Feed turns a script
 * token into a queued input or a frame step, and the assertions run once the script has ended. The
 * button under test reports through two channels: its click callback adds to _clicks, and a
 * Recorder on the same object lists the pointer events in order. Two further tests cover a click
 * that changes what lies under the pointer, and input given through SetPointer.
 */
using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using static AnvilRider.Tests.Platform.UI.UiFixture;

namespace AnvilRider.Tests.Platform.UI;

/// <summary>
/// The pointer path fed input by input, as the window queues them: several may fall between two frames,
/// and each is delivered in order at its own position.
/// </summary>
public class PointerInputQueueTests
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _clicks = new();

    /// <summary>
    /// Positions are in canvas units with y up, and Feed converts them to view pixels. The keys are
    /// the part of a token after the colon, so a new place needs an entry here before a script can
    /// name it.
    /// </summary>
    private static readonly Dictionary<string, Vector2> Places = new()
    {
        ["a"] = new Vector2(150, 150), // over button A (100..300 x 100..200)
        ["o"] = new Vector2(700, 900), // over nothing
    };

    /// <summary>
    /// Tokens, in order: "m:a" move, "p:a" press, "r:a" release (a = over the button, o = elsewhere),
    /// "leave" (the pointer left the window), "cancel" (the window lost focus); "|" runs a frame.
    /// </summary>
    [Theory]
    [InlineData("press and release in one frame", "m:a | p:a r:a |", "enter down up click", 1, false)]
    [InlineData("two clicks in one frame", "m:a | p:a r:a p:a r:a |", "enter down up click down up click", 2, false)]
    [InlineData("press and release across frames", "m:a | p:a | r:a |", "enter down up click", 1, false)]
    [InlineData("a press with no move before it", "p:a r:a |", "enter down up click", 1, false)]
    [InlineData("click then move away in one frame", "m:a p:a r:a m:o |", "enter down up click exit", 1, false)]
    [InlineData("a press still held", "m:a | p:a |", "enter down", 0, true)]
    [InlineData("focus lost while held", "m:a | p:a | cancel |", "enter down up exit", 0, false)]
    [InlineData("press and focus loss in one frame", "m:a | p:a cancel |", "enter down up exit", 0, false)]
    [InlineData("released elsewhere", "m:a | p:a | r:o |", "enter down exit up", 0, false)]
    [InlineData("pressed and released elsewhere in one frame", "m:a | p:a r:o |", "enter down exit up", 0, false)]
    [InlineData("left the window while held, released outside", "m:a | p:a leave | r:o |", "enter down exit up", 0, false)]
    [InlineData("the next press after a focus loss works", "m:a | p:a | cancel | m:a | p:a r:a |", "enter down up exit enter down up click", 1, false)]
    [InlineData("a release that never came, then a new press", "m:a | p:a | p:a r:a |", "enter down up down up click", 1, false)]
    public void Inputs_between_frames_make_the_clicks_exits_and_button_states_they_would_across_frames(
        string why, string inputs, string expectedEvents, int expectedClicks, bool expectedPressed)
    {
        var button = ButtonAt(_ui.Root, "A", 100, 100, 200, 100, () => _clicks.Add("A"));
        // Sits on the button's own object and is added before the first token, so the very first
        // "enter" is recorded too.
        var recorder = button.GameObject.AddComponent<Recorder>();

        foreach (var token in inputs.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Feed(token);

        Assert.True(expectedEvents == string.Join(' ', recorder.Events), $"{why}: got '{string.Join(' ', recorder.Events)}'");
        Assert.True(expectedClicks == _clicks.Count, $"{why}: {_clicks.Count} clicks");
        Assert.True(expectedPressed == button.IsPressed, $"{why}: pressed {button.IsPressed}");
        // The system's own held state must agree with the button's: after a release or a cancel
        // neither may stay down.
        Assert.Equal(expectedPressed, _ui.Ui.IsPointerDown);
    }

    [Fact]
    public void A_later_input_in_the_same_frame_hits_what_an_earlier_click_opened()
    {
        // Clicking A shows a cover with its own button over A: the second click of the frame belongs to it.
        var cover = Box(_ui.Root, "Cover", 0, 0, 1080, 1920);
        var onCover = ButtonAt(cover, "OnCover", 100, 100, 200, 100, () => _clicks.Add("OnCover"));
        // Hidden at the start, so the first press can only reach A.
        cover.SetActive(false);
        ButtonAt(_ui.Root, "A", 100, 100, 200, 100, () =>
        {
            _clicks.Add("A");
            cover.SetActive(true);
            // The cover was created before A and would otherwise lie behind it; as last sibling it
            // is in front and takes the second press.
            cover.Transform.SetAsLastSibling();
        });
        _ui.Host.StepFrame();

        // One frame serves all four inputs, so the second press finds the cover only if hit
        // testing is done afresh after the first click's callback has run.
        foreach (var token in "p:a r:a p:a r:a |".Split(' ')) Feed(token);

        Assert.Equal(new[] { "A", "OnCover" }, _clicks);
    }

    [Fact]
    public void Set_pointer_twice_between_frames_still_clicks()
    {
        ButtonAt(_ui.Root, "A", 100, 100, 200, 100, () => _clicks.Add("A"));
        _ui.Pointer(150, 150, pressed: false);

        _ui.Ui.SetPointer(Pixels(Places["a"]), pressed: true);
        // No frame runs between the two calls. If this one replaced the press instead of queuing
        // after it, the click would be lost.
        _ui.Ui.SetPointer(Pixels(Places["a"]), pressed: false);
        _ui.Host.StepFrame();

        Assert.Single(_clicks);
    }

    private void Feed(string token)
    {
        // Whole-word tokens are handled first, because they carry no place and would fail the
        // split into kind and key below.
        switch (token)
        {
            case "|": _ui.Host.StepFrame(); return;
            case "leave": _ui.Ui.QueuePointer(new PointerInput(PointerInputKind.Leave, default)); return;
            case "cancel": _ui.Ui.QueuePointer(new PointerInput(PointerInputKind.Cancel, default)); return;
        }
        var kind = token[0] switch
        {
            'm' => PointerInputKind.Move,
            'p' => PointerInputKind.Press,
            'r' => PointerInputKind.Release,
            _ => throw new ArgumentException(token),
        };
        // Skips the kind letter and the colon: "p:a" gives key "a", canvas (150, 150), which is
        // pixel (150, 1770) on the 1920 high screen.
        _ui.Ui.QueuePointer(new PointerInput(kind, Pixels(Places[token[2..]])));
    }

    // Canvas units (y up) to view pixels (y down); one pixel per unit here.
    private Vector2 Pixels(Vector2 canvas) => new(canvas.X, _ui.Ui.ScreenSize.Y - canvas.Y);

    /// <summary>
    /// Writes one word per callback in call order, which makes the order of events, such as "exit"
    /// before "up", part of what the table checks.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Events { get; } = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    }
}
