/*
 * Checks the tutorial's pointing hand in two halves: the animation loop and the paths it follows.
 * The animator tests step a UiFixture in frames of 0.01 s and compare the container's position and
 * the visible hand image with a fixed timeline. The path tests load a TutorialHandPathsSO from
 * JSON and check its errors, its flipped y axis and its lookup by step.
 */
using System.Numerics;
using AnvilRider.Game.Tutorial;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Platform.UI;

namespace AnvilRider.Tests.Game.Tutorial;

public class TutorialHandAnimatorTests
{
    private readonly UiFixture _ui = new();
    private readonly RectTransform _container;
    private readonly GameObject _up;
    private readonly GameObject _down;
    private readonly TutorialHandAnimator _hand;

    public TutorialHandAnimatorTests()
    {
        var layer = _ui.Root.CreateUiChild("Layer");
        layer.Rect().Stretch();
        var container = layer.CreateUiChild("Hand");
        // Anchored at the top left with y pointing up, so points further down the screen have
        // negative y, as in From and To.
        container.Rect().Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(100f, 100f));
        _up = container.CreateUiChild("Up");
        _down = container.CreateUiChild("Down");
        _container = container.Rect();
        _hand = new TutorialHandAnimator(_container, _up, _down, moveDuration: 0.6f, tapHoldDuration: 0.2f, restartDelay: 0.3f);
        // Hidden at the start, so a visible hand later proves that ShowForStep activates it.
        container.SetActive(false);
        _ui.Host.StepFrame(0.01f);   // the clock runs at the test's frame rate from here
    }

    private static readonly Vector2 From = new(100f, -1800f);
    private static readonly Vector2 To = new(500f, -1600f);

    /// <summary>
    /// Rounds before the cast, because the division can land just below a whole number and
    /// truncating would lose a frame.
    /// </summary>
    private void Step(double seconds) => _ui.Host.StepFrames((int)Math.Round(seconds / 0.01), 0.01f);

    /// <summary>
    /// Gives "updown" when both images are active and an empty text when neither is, so comparing
    /// with one word also checks that the other image is off.
    /// </summary>
    private string State => $"{(_up.ActiveSelf ? "up" : "")}{(_down.ActiveSelf ? "down" : "")}";

    [Fact]
    public void The_hand_glides_taps_jumps_back_and_repeats_every_one_point_one_five_seconds()
    {
        _hand.ShowForStep(From, To);
        Assert.True(_container.GameObject.ActiveSelf);
        Assert.Equal(From, _container.AnchoredPosition);
        // The three durations add up to 1.1 s; the short pause of 0.05 s between glide and tap
        // makes up the rest.
        Assert.Equal(1.15f, _hand.CycleDuration, 5);

        // Timeline: glide 0-0.6, pause to 0.65, tap to 0.85, back at the start, pause to 1.15.
        Step(0.3);
        // At half time OutQuad has covered 1 - 0.5 * 0.5 = 0.75 of the way, so X is near 100 +
        // 0.75 * 400 = 400.
        Assert.InRange(_container.AnchoredPosition.X, 300f, 450f);   // OutQuad: past half way at half time
        Assert.Equal("up", State);
        Step(0.32);                                                    // 0.62
        Assert.Equal(To, _container.AnchoredPosition);
        Assert.Equal("up", State);
        Step(0.1);                                                     // 0.72
        Assert.Equal("down", State);
        Assert.Equal(To, _container.AnchoredPosition);
        Step(0.2);                                                     // 0.92
        Assert.Equal("up", State);
        Assert.Equal(From, _container.AnchoredPosition);
        Step(0.2);                                                     // 1.12
        Assert.Equal(From, _container.AnchoredPosition);
        Step(0.33);                                                    // 1.45: gliding again
        Assert.InRange(_container.AnchoredPosition.X, 150f, 450f);
        // 1.88 - 1.15 = 0.73 into the second cycle, which lies inside the tap from 0.65 to 0.85.
        Step(0.43);                                                    // 1.88: the second tap (1.8 to 2.0)
        Assert.Equal("down", State);
    }

    [Fact]
    public void A_new_path_replaces_the_running_loop_and_stopping_leaves_or_hides_the_hand()
    {
        _hand.Kill();   // nothing runs yet: nothing happens
        Assert.False(_container.GameObject.ActiveSelf);

        _hand.ShowForStep(From, To);
        Step(0.3);
        var other = new Vector2(900f, -100f);
        // Called without a Kill in between: the old loop has to be replaced, not joined by a
        // second one moving the same container.
        _hand.ShowForStep(other, From);
        Assert.Equal(other, _container.AnchoredPosition);
        Assert.Equal(1, _ui.World.Tweens.ActiveCount);
        Step(0.62);
        Assert.Equal(From, _container.AnchoredPosition);

        _hand.Kill();
        var stoppedAt = _container.AnchoredPosition;
        // A loop still running would be 1.62 - 1.15 = 0.47 s into its next glide by now, so an
        // unchanged position proves that it stopped.
        Step(1.0);
        Assert.Equal(stoppedAt, _container.AnchoredPosition);
        Assert.True(_container.GameObject.ActiveSelf);
        Assert.False(_hand.IsRunning);

        _hand.ShowForStep(From, To);
        // Unlike Kill, which leaves the hand visible where it stopped, this also deactivates the
        // container.
        _hand.HideAndKill();
        Assert.False(_container.GameObject.ActiveSelf);
        Assert.Equal(0, _ui.World.Tweens.ActiveCount);
    }
}

public class TutorialHandPathsTests
{
    /// <summary>
    /// A valid path used as filler, so that in the faulty cases only the overridden field can cause
    /// the error.
    /// </summary>
    private const string Path = """{ "start": { "x": 10, "y": 20 }, "end": { "x": 30, "y": 40 } }""";

    [Theory]
    [InlineData("""{ "craftButton": null }""", "craftButton")]
    [InlineData("""{ "labButton": { "start": { "x": 10, "y": 20 }, "end": { "x": 30, "y": 2000 } } }""", "labButton.end.y")]
    [InlineData("""{ "moveDuration": 0 }""", "moveDuration")]
    public void A_faulty_path_names_its_field(string overrides, string field)
    {
        var json = System.Text.Json.Nodes.JsonNode.Parse($$"""{ "craftButton": {{Path}}, "equipItem": {{Path}}, "labButton": {{Path}}, "offlineButton": {{Path}} }""")!.AsObject();
        // Overrides replace whole top-level keys. The value is cloned because a JsonNode can have
        // only one parent, and a null stays null so that it reaches the loader.
        foreach (var pair in System.Text.Json.Nodes.JsonNode.Parse(overrides)!.AsObject().ToList())
            json[pair.Key] = pair.Value?.DeepClone();
        var catalog = new AnvilRider.Game.Data.AssetCatalog();
        var error = Assert.Throws<AnvilRider.Game.Data.ConfigException>(() => catalog.LoadTexts(new[] { ("TutorialHandPathsSO", "Bad", json.ToJsonString()) }));
        Assert.Equal(field, error.Field);
    }

    [Fact]
    public void Paths_are_read_from_the_top_left_with_y_down_and_handed_out_per_step()
    {
        var catalog = new AnvilRider.Game.Data.AssetCatalog();
        // Only the lab path has its own numbers, so a lookup that mixed up the steps would return
        // 10 and 20 instead.
        catalog.LoadTexts(new[] { ("TutorialHandPathsSO", "Paths", $$"""{ "craftButton": {{Path}}, "equipItem": {{Path}}, "labButton": { "start": { "x": 1, "y": 2 }, "end": { "x": 3, "y": 4 } }, "offlineButton": {{Path}} }""") });
        var positions = catalog.Get<TutorialHandPathsSO>("Paths").ToStepPositions();

        Assert.True(positions.TryGetForStep(TutorialProgress.StepLabButton, out var start, out var end));
        Assert.Equal((new Vector2(1f, -2f), new Vector2(3f, -4f)), (start, end));
        Assert.True(positions.TryGetForStep(TutorialProgress.StepCraftButton, out start, out _));
        Assert.Equal(new Vector2(10f, -20f), start);
        foreach (int step in new[] { TutorialProgress.StepNone, TutorialProgress.StepCompleted })
        {
            // Start still holds (10, -20) from the craft step, so the zeros below show that a
            // failed lookup overwrites both results.
            Assert.False(positions.TryGetForStep(step, out start, out end));
            Assert.Equal((Vector2.Zero, Vector2.Zero), (start, end));
        }
    }
}
