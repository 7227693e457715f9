/*
 * Checks where rects end up, first through the pure RectLayout.Place calculation and then through
 * live elements under a canvas. The static cases pass parent size, anchors, pivot, offset and size
 * delta directly and compare corners. The live tests build a UiFixture, step a frame where layout
 * has to settle, and read sizes and positions back. Local positions under the canvas are measured
 * from its centre, so on the 1080x1920 screen the bottom-left corner is (-540, -960). The last
 * theory covers the scale factor that turns window size into canvas size.
 */
using System.Numerics;
using AnvilRider.Platform.UI;

namespace AnvilRider.Tests.Platform.UI;

public class RectLayoutTests
{
    // Parent 1000x500 with its pivot at the centre: its rect spans [-500, 500] x [-250, 250].
    public static TheoryData<string, float[], float[]> Cases => new()
    {
        // name, { anchorMinX, anchorMinY, anchorMaxX, anchorMaxY, pivotX, pivotY, posX, posY, deltaX, deltaY }, { minX, minY, maxX, maxY }
        { "centred fixed size", new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 50 }, new float[] { -50, -25, 50, 25 } },
        { "bottom-left corner, pivot at its corner", new float[] { 0, 0, 0, 0, 0, 0, 10, 20, 100, 50 }, new float[] { -490, -230, -390, -180 } },
        { "top-right corner, pivot at its corner", new float[] { 1, 1, 1, 1, 1, 1, -10, -20, 100, 50 }, new float[] { 390, 180, 490, 230 } },
        { "top-left corner, centred pivot", new float[] { 0, 1, 0, 1, .5f, .5f, 60, -40, 100, 50 }, new float[] { -490, 185, -390, 235 } },
        { "full stretch", new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, 0, 0 }, new float[] { -500, -250, 500, 250 } },
        { "stretch with insets", new float[] { 0, 0, 1, 1, .5f, .5f, 5, 10, -30, -40 }, new float[] { -480, -220, 490, 240 } },
        { "horizontal stretch along the top", new float[] { 0, 1, 1, 1, .5f, 1, 0, 0, 0, 150 }, new float[] { -500, 100, 500, 250 } },
        { "right half", new float[] { .5f, 0, 1, 1, 0, 0, 0, 0, 0, 0 }, new float[] { 0, -250, 500, 250 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_offsets_place_the_rect(string name, float[] d, float[] expected)
    {
        // The ten numbers are read in the order given above the table. For "stretch with insets"
        // the anchors span 1000x500, the deltas shrink that to 970x460, and the pivot sits at (5,
        // 10), so x runs from 5 - 485 = -480 to 490 and y from 10 - 230 = -220 to 240.
        var pivot = new Vector2(d[4], d[5]);
        var placement = RectLayout.Place(new Vector2(1000, 500), new Vector2(.5f, .5f),
            new Vector2(d[0], d[1]), new Vector2(d[2], d[3]), pivot, new Vector2(d[6], d[7]), new Vector2(d[8], d[9]));

        var min = placement.Min(pivot);
        var max = placement.Max(pivot);
        Assert.True(Near(min, new Vector2(expected[0], expected[1])) && Near(max, new Vector2(expected[2], expected[3])),
            $"{name}: got {min}..{max}");
    }

    [Fact]
    public void A_parent_with_its_pivot_at_a_corner_measures_from_that_corner()
    {
        // With the parent's pivot at its bottom-left, its rect spans [0, 200] x [0, 100], so an
        // anchor of (1, 1) lies at (200, 100) and not at half the size.
        var placement = RectLayout.Place(new Vector2(200, 100), Vector2.Zero, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(20, 10));
        Assert.Equal(new Vector2(200, 100), placement.PivotPosition);
        // The element's pivot is its own top-right corner, so its minimum is one full size back:
        // (200 - 20, 100 - 10).
        Assert.Equal(new Vector2(180, 90), placement.Min(new Vector2(1, 1)));
    }

    [Fact]
    public void Nested_rects_resolve_through_their_parents()
    {
        var ui = new UiFixture();
        // A panel in the top half, a badge in the panel's top-right corner.
        var panel = ui.Root.CreateUiChild("Panel");
        panel.Rect().SetAnchors(new Vector2(0, .5f), new Vector2(1, 1));
        // With stretched anchors the delta is added to the anchored span: 1080x960 becomes
        // 1040x920, which leaves a margin of 20 on each side.
        panel.Rect().SizeDelta = new Vector2(-40, -40);
        var badge = panel.CreateUiChild("Badge");
        badge.Rect().Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(50, 50));

        ui.Host.StepFrame();

        Assert.Equal(new Vector2(1040, 920), panel.Rect().Size);
        // Canvas centre is the world origin: the panel spans x [-520, 520], y [20, 940]; the badge's pivot is its top-right corner.
        Assert.True(Near(badge.Transform.Position.XY(), new Vector2(510, 930)), badge.Transform.Position.ToString());
    }

    /// <summary>
    /// The second case changes the aspect ratio: width sets the scale, 1280 / 1080 = 1.185, so the
    /// canvas stays 1080 wide and its height becomes 720 / 1.185 = 607.5.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1080, 1920)]
    [InlineData(1280, 720, 1080, 607.5f)]
    [InlineData(2160, 3840, 1080, 1920)]
    public void A_window_resize_changes_the_canvas_and_stretched_children_follow(float w, float h, float canvasW, float canvasH)
    {
        var ui = new UiFixture();
        var strip = ui.Root.CreateUiChild("Strip");
        strip.Rect().SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        strip.Rect().Pivot = new Vector2(.5f, 1);
        strip.Rect().SizeDelta = new Vector2(0, 150);
        strip.Rect().AnchoredPosition = Vector2.Zero;
        var corner = ui.Root.CreateUiChild("Corner");
        corner.Rect().Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(100, 100));
        // Settles the layout at the starting size, so the checks below show a change of size and
        // not a first layout.
        ui.Host.StepFrame();

        ui.Ui.SetScreenSize(w, h);
        ui.Host.StepFrame();

        Assert.True(Near(ui.Canvas.Size, new Vector2(canvasW, canvasH)), ui.Canvas.Size.ToString());
        Assert.True(Near(strip.Rect().Size, new Vector2(canvasW, 150)));
        // The strip's pivot is the middle of its top edge, so it sits half a canvas height above
        // the centre.
        Assert.True(Near(strip.Transform.LocalPosition.XY(), new Vector2(0, canvasH / 2)));
        // The corner element keeps its anchored position and moves with the corner.
        Assert.Equal(new Vector2(-20, 20), corner.Rect().AnchoredPosition);
        // At 1280x720 this is (540 - 20, -303.75 + 20) = (520, -283.75): the local position
        // changes although the anchored one does not.
        Assert.True(Near(corner.Transform.LocalPosition.XY(), new Vector2(canvasW / 2 - 20, -canvasH / 2 + 20)));
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_back()
    {
        var ui = new UiFixture();
        var item = ui.Root.CreateUiChild("Item");
        item.Rect().Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(10, 10));

        // No frame is stepped in this test, so each of the two positions must reflect a write to
        // the other at once.
        item.Transform.LocalPosition += new System.Numerics.Vector3(5, -7, 0);
        Assert.Equal(new Vector2(105, 93), item.Rect().AnchoredPosition);

        item.Rect().AnchoredPosition = new Vector2(1, 2);
        // The anchor is the canvas's bottom-left corner, giving (-540 + 1, -960 + 2).
        Assert.Equal(new Vector2(-539, -958), item.Transform.LocalPosition.XY());
    }

    [Fact]
    public void An_anchored_position_set_before_parenting_survives_the_move_under_a_canvas()
    {
        var ui = new UiFixture();
        var item = ui.World.CreateObject("Item");
        // Placed while the object has no parent rect to anchor to, so the offset must be kept
        // until there is one.
        item.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(-30, -40), new Vector2(10, 10));
        item.Transform.SetParent(ui.Root.Transform, false);
        ui.Host.StepFrame();
        Assert.Equal(new Vector2(-30, -40), item.Rect().AnchoredPosition);
        // Measured from the top-right corner: (540 - 30, 960 - 40).
        Assert.Equal(new Vector2(510, 920), item.Transform.LocalPosition.XY());
    }

    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(720, 1280, 1f, 0.6667f)]
    [InlineData(1280, 720, 0f, 1.1852f)]
    [InlineData(1280, 720, 0.5f, 0.6667f)]
    [InlineData(1280, 720, 1f, 0.375f)]
    public void Scale_factor_blends_width_and_height_in_log_space(float w, float h, float match, float expected)
    {
        // At 1280x720 the ratios are 1.1852 for width and 0.375 for height. A match of 0.5 gives
        // their geometric mean, the square root of 0.4444 = 0.6667, where a plain average would
        // give 0.78.
        float s = Canvas.ComputeScaleFactor(new Vector2(w, h), new Vector2(1080, 1920), match);
        Assert.Equal(expected, s, 3);
    }

    /// <summary>
    /// Allows for float rounding in scaled or divided sizes; tests whose values come out as whole
    /// numbers mostly compare exactly.
    /// </summary>
    private static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
}
