using System.Numerics;
using AnvilRider.Platform.Raylib;

namespace AnvilRider.Tests.Platform.Raylib;

public class WindowSizingTests
{
    [Theory]
    [InlineData(540, 960, 1f, 540, 960)]
    [InlineData(540, 960, 1.5f, 810, 1440)]
    [InlineData(540, 960, 2f, 1080, 1920)]
    [InlineData(541, 963, 2f, 1082, 1926)]
    public void A_scaled_display_gets_a_window_with_that_many_more_pixels(int width, int height, float scale, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), WindowSizing.ForContentScale(width, height, scale, scale, 3840, 2160));
    }

    [Fact]
    public void A_scaled_window_too_tall_for_its_monitor_shrinks_evenly_but_never_below_the_request()
    {
        // A 2x laptop panel of 1920 x 1080 pixels cannot hold 1080 x 1920.
        var (w, h) = WindowSizing.ForContentScale(540, 960, 2f, 2f, 1920, 1080);
        Assert.InRange(h, 960, 1080);
        Assert.InRange(w / (float)h, 9f / 16f - 0.01f, 9f / 16f + 0.01f);

        Assert.Equal((540, 960), WindowSizing.ForContentScale(540, 960, 2f, 2f, 800, 600));
    }

    public static TheoryData<float, int, int> Windows()
    {
        var data = new TheoryData<float, int, int>();
        foreach (float scale in new[] { 1f, 1.5f, 2f })
            foreach (var (w, h) in new[] { (540, 960), (541, 963), (700, 900), (333, 1001) })
                data.Add(scale, w, h);
        return data;
    }

    /// <summary>
    /// The window reports the pointer in its own units while the view is laid out in framebuffer pixels
    /// (scale times as many) and letterboxed: a point drawn at a canvas position must come back to it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void The_pointer_over_a_drawn_canvas_point_maps_back_to_that_point(float scale, int width, int height)
    {
        var windowSize = new Vector2(width, height);
        var framebuffer = new Vector2(MathF.Round(width * scale), MathF.Round(height * scale));
        var viewport = ViewportLayout.Fit((int)framebuffer.X, (int)framebuffer.Y);

        // Canvas points, y down from the top: near the corners and the forge button's middle.
        foreach (var canvas in new[] { new Vector2(4, 4), new Vector2(1076, 1916), new Vector2(920, 85), new Vector2(540, 960) })
        {
            var drawn = new Vector2(viewport.X, viewport.Y) + canvas * viewport.CanvasScale;
            var pointer = drawn / (framebuffer / windowSize);

            var view = WindowSizing.PointerToView(pointer, windowSize, framebuffer, viewport);

            Assert.InRange(view.X / viewport.CanvasScale, canvas.X - 0.01f, canvas.X + 0.01f);
            Assert.InRange(view.Y / viewport.CanvasScale, canvas.Y - 0.01f, canvas.Y + 0.01f);
        }
    }

    [Fact]
    public void A_pointer_in_the_letterbox_bars_is_outside_the_view()
    {
        // A wide window: bars left and right.
        var viewport = ViewportLayout.Fit(1200, 900);
        var left = WindowSizing.PointerToView(new Vector2(10, 450), new Vector2(600, 450), new Vector2(1200, 900), viewport);
        var right = WindowSizing.PointerToView(new Vector2(590, 450), new Vector2(600, 450), new Vector2(1200, 900), viewport);
        Assert.True(left.X < 0);
        Assert.True(right.X > viewport.Width);
    }
}
