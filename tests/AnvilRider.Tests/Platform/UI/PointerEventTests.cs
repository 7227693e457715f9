/*
 * Sends taps and pointer positions into a small UI scene and checks which objects hear of them,
 * through overlap, blocking, bubbling, movement and transforms. Button listeners add names to
 * _clicks and Recorder adds event words to its own list, so the asserts compare histories in
 * order, and what an early step added still counts later in the same test. A press, a drag and a
 * release are written as successive Pointer calls, whose last argument says whether the pointer is
 * down.
 */
using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using static AnvilRider.Tests.Platform.UI.UiFixture;

namespace AnvilRider.Tests.Platform.UI;

public class PointerEventTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so neither the scene nor the click
    /// list carries over.
    /// </summary>
    private readonly UiFixture _ui = new();
    private readonly List<string> _clicks = new();

    /// <summary>
    /// The default rect covers x 100 to 300 and y 100 to 200, so default buttons under the root
    /// overlap completely and a tap at (150, 150) lies within them all.
    /// </summary>
    private Button MakeButton(GameObject parent, string name, float x = 100, float y = 100, float w = 200, float h = 100) =>
        ButtonAt(parent, name, x, y, w, h, () => _clicks.Add(name));

    [Fact]
    public void The_front_most_of_overlapping_buttons_gets_the_tap()
    {
        MakeButton(_ui.Root, "Back");
        MakeButton(_ui.Root, "Front");
        _ui.Tap(150, 150);
        Assert.Equal(new[] { "Front" }, _clicks);

        // The last sibling is in front, so Back takes the second tap; Front is still in the list
        // from the first.
        _ui.Root.Transform.Find("Back")!.SetAsLastSibling();
        _ui.Tap(150, 150);
        Assert.Equal(new[] { "Front", "Back" }, _clicks);
    }

    [Fact]
    public void A_later_canvas_by_sort_order_is_on_top_whatever_the_creation_order()
    {
        var top = _ui.World.CreateCanvas("Top", sortOrder: 10);
        MakeButton(top.GameObject, "OnTop");
        // Created later but with the lower sort order: if creation order decided, this canvas
        // would take the tap.
        var other = _ui.World.CreateCanvas("Other", sortOrder: 5);
        MakeButton(other.GameObject, "Below");
        _ui.Tap(150, 150);
        Assert.Equal(new[] { "OnTop" }, _clicks);
    }

    public static TheoryData<string, Action<Button>> Blocked => new()
    {
        { "not interactable", b => b.Interactable = false },
        { "component disabled", b => b.Enabled = false },
        { "under a non-interactable group", b => b.GameObject.AddComponent<CanvasGroup>().Interactable = false },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void A_blocked_button_runs_no_click_and_still_shields_what_is_below(string why, Action<Button> block)
    {
        MakeButton(_ui.Root, "Below");
        var button = MakeButton(_ui.Root, "Blocked");
        block(button);
        _ui.Tap(150, 150);
        // Both buttons write to the same list, so an empty list shows that the blocked one ran
        // nothing and also that the tap did not fall through to Below.
        Assert.True(_clicks.Count == 0, why);
    }

    [Fact]
    public void A_full_screen_overlay_blocks_everything_under_it_even_at_alpha_zero()
    {
        MakeButton(_ui.Root, "Under");
        var overlay = _ui.Root.CreateUiChild("Blackout");
        overlay.Rect().Stretch();
        overlay.AddComponent<Image>().Color = new Color(0, 0, 0, 0);

        _ui.Tap(150, 150);
        Assert.Empty(_clicks);

        // The image is as transparent as before, so it is ReceivesPointer and not alpha that
        // decides whether the tap passes.
        overlay.GetComponent<Image>()!.ReceivesPointer = false;
        _ui.Tap(150, 150);
        Assert.Equal(new[] { "Under" }, _clicks);
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_taps_through_its_whole_subtree()
    {
        MakeButton(_ui.Root, "Under");
        var cover = Box(_ui.Root, "Cover", 0, 0, 1080, 1920);
        cover.AddComponent<CanvasGroup>().BlocksPointer = false;
        MakeButton(cover, "InCover");
        _ui.Tap(150, 150);
        Assert.Equal(new[] { "Under" }, _clicks);
    }

    [Fact]
    public void Pressing_then_releasing_elsewhere_gives_no_click_and_coming_back_does()
    {
        MakeButton(_ui.Root, "Button");
        _ui.Pointer(150, 150, true);
        _ui.Pointer(600, 600, true);
        _ui.Pointer(600, 600, false);
        Assert.Empty(_clicks);

        // The press keeps its target while the pointer is away. The release need not be at the
        // pressed point, here (160, 140) against (150, 150), as long as it is over the same
        // button.
        _ui.Pointer(150, 150, true);
        _ui.Pointer(600, 600, true);
        _ui.Pointer(160, 140, true);
        _ui.Pointer(160, 140, false);
        Assert.Equal(new[] { "Button" }, _clicks);
    }

    [Fact]
    public void Pressing_outside_and_releasing_over_a_button_gives_no_click()
    {
        MakeButton(_ui.Root, "Button");
        _ui.Pointer(600, 600, true);
        _ui.Pointer(150, 150, true);
        _ui.Pointer(150, 150, false);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Down_bubbles_to_the_nearest_handler_and_up_goes_back_to_it_wherever_released()
    {
        var panel = Box(_ui.Root, "Panel", 100, 100, 400, 400);
        var recorder = panel.AddComponent<Recorder>();
        var icon = Box(panel, "Icon", 10, 10, 100, 100);
        icon.AddComponent<Image>();

        // Icon carries the Image and spans 110 to 210 on both axes, so it takes the hit and the
        // recorder on Panel hears of it by bubbling. Released far outside, the press ends in an up
        // without a click.
        _ui.Pointer(150, 150, true);
        _ui.Pointer(900, 1500, true);
        _ui.Pointer(900, 1500, false);

        Assert.Equal(new[] { "enter", "down", "exit", "up" }, recorder.Events);
    }

    [Fact]
    public void Exit_fires_on_leaving_even_while_held_but_not_when_moving_onto_a_child()
    {
        var panel = Box(_ui.Root, "Panel", 100, 100, 400, 400);
        panel.AddComponent<Image>();
        var recorder = panel.AddComponent<Recorder>();
        Box(panel, "Child", 10, 10, 100, 100).AddComponent<Image>();

        // (300, 300) is on Panel but outside Child, which spans 110 to 210; (130, 130) is on
        // Child. Panel stays entered on the way, because Child lies below it in the tree.
        _ui.Pointer(300, 300, false);
        _ui.Pointer(130, 130, true);
        Assert.Equal(new[] { "enter", "down" }, recorder.Events);

        _ui.Pointer(900, 1500, true);
        Assert.Equal(new[] { "enter", "down", "exit" }, recorder.Events);
    }

    [Fact]
    public void A_pointer_that_stands_still_is_told_when_the_ui_moves_under_it_and_only_then()
    {
        var panel = Box(_ui.Root, "Panel", 100, 100, 400, 400);
        panel.AddComponent<Image>();
        var recorder = panel.AddComponent<Recorder>();
        var other = Box(_ui.Root, "Other", 600, 100, 100, 100);
        _ui.Pointer(300, 300, false);
        Assert.Equal(new[] { "enter" }, recorder.Events);

        // Frames with no input, and a change elsewhere on the screen: the pointer is over the same panel.
        _ui.Host.StepFrame();
        other.Rect().AnchoredPosition += new Vector2(5, 0);
        _ui.Host.StepFrame();
        _ui.Host.StepFrame();
        Assert.Equal(new[] { "enter" }, recorder.Events);

        // Panel now spans x 600 to 1000, which leaves the still pointer at 300 outside, so the
        // exit comes from the layout and not from input.
        panel.Rect().AnchoredPosition += new Vector2(500, 0);
        _ui.Host.StepFrame();
        Assert.Equal(new[] { "enter", "exit" }, recorder.Events);
        _ui.Host.StepFrame();
        panel.Rect().AnchoredPosition -= new Vector2(500, 0);
        _ui.Host.StepFrame();
        Assert.Equal(new[] { "enter", "exit", "enter" }, recorder.Events);

        // Switched off (which hears nothing) and on again under the still pointer.
        panel.SetActive(false);
        _ui.Host.StepFrame();
        panel.SetActive(true);
        _ui.Host.StepFrame();
        Assert.Equal(new[] { "enter", "exit", "enter", "enter" }, recorder.Events);
    }

    [Fact]
    public void Handlers_on_a_non_interactable_button_still_get_their_events()
    {
        var button = MakeButton(_ui.Root, "Button");
        button.Interactable = false;
        // Interactable gates the button's OnClick and not the event itself, so a handler beside it
        // on the same object still gets the click.
        var recorder = button.GameObject.AddComponent<Recorder>();
        _ui.Tap(150, 150);
        Assert.Empty(_clicks);
        Assert.Contains("click", recorder.Events);
    }

    [Fact]
    public void Rotation_and_scale_of_an_element_move_its_hit_area()
    {
        // A 400x40 bar centred at (540, 960) stands upright when turned a quarter.
        var bar = _ui.Root.CreateUiChild("Bar");
        bar.Rect().Place(new Vector2(.5f, .5f), Vector2.Zero, new Vector2(400, 40));
        bar.AddComponent<Image>();
        bar.AddComponent<Button>().OnClick.AddListener(() => _clicks.Add("Bar"));
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        // Upright, the bar spans x 520 to 560 and y 760 to 1160, so (700, 960) misses and (540,
        // 1130) hits.
        _ui.Tap(700, 960);
        Assert.Empty(_clicks);
        _ui.Tap(540, 1130);
        Assert.Single(_clicks);

        bar.Transform.LocalEulerAngles = Vector3.Zero;
        // Flat again, the bar ends at x 740, short of 900. Doubled in x it spans 140 to 940 and
        // takes the same tap.
        _ui.Tap(900, 960);
        Assert.Single(_clicks);
        bar.Transform.LocalScale = new Vector3(2, 1, 1);
        _ui.Tap(900, 960);
        Assert.Equal(2, _clicks.Count);
    }

    [Fact]
    public void A_listener_that_fails_is_logged_and_the_others_still_run()
    {
        var button = MakeButton(_ui.Root, "Button");
        // Stands between two working listeners: the exception must neither stop the later one nor
        // get lost, so its message is looked for in the log.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => _clicks.Add("after"));
        _ui.Tap(150, 150);
        Assert.Equal(new[] { "Button", "after" }, _clicks);
        Assert.Contains(_ui.Log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void A_world_anchored_canvas_follows_its_projected_point_and_hides_behind_the_camera()
    {
        Vector2? projected = new Vector2(300, 1620);
        // The lambda reads the variable at each call, so setting projected to null later makes the
        // point lose its place on the screen.
        _ui.Ui.WorldToScreen = _ => projected;
        var anchor = _ui.World.CreateObject("Bar");
        anchor.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 20);
        anchor.AddComponent<WorldAnchoredUI>();
        anchor.AddComponent<Canvas>();
        anchor.AddComponent<Image>();
        anchor.AddComponent<Button>().OnClick.AddListener(() => _clicks.Add("Bar"));

        // Projected 300 px from the left and 1620 px down, so 300 up from the bottom.
        _ui.Tap(340, 305);
        Assert.Single(_clicks);

        projected = null;
        _ui.Tap(340, 305);
        Assert.Single(_clicks);
        Assert.False(anchor.GetComponent<WorldAnchoredUI>()!.IsOnScreen);
    }

    /// <summary>
    /// Keeps pointer events in the order they arrive. It is not a graphic itself, so the tests put
    /// an Image on its object or on a child for the pointer to hit.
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
