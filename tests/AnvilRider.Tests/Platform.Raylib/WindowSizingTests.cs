using System.Numerics;
using AnvilRider.Platform.Hosting;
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
        Assert.Equal((expectedWidth, expectedHeight), WindowSizing.Fit(width, height, scale, new ScreenRect(0, 0, 3840, 2160)));
    }

    /// <summary>Common monitors at common scales; the work area leaves a 48-pixel task bar at 1x.</summary>
    public static TheoryData<int, int, float> Monitors()
    {
        var data = new TheoryData<int, int, float>();
        foreach (var (w, h) in new[] { (1920, 1080), (1366, 768), (1280, 720), (2560, 1440) })
            foreach (float scale in new[] { 1f, 1.5f, 2f })
                data.Add(w, h, scale);
        return data;
    }

    [Theory]
    [MemberData(nameof(Monitors))]
    public void The_default_window_fits_the_work_area_under_its_title_bar_and_stays_9_to_16(int monitorWidth, int monitorHeight, float scale)
    {
        int taskBar = (int)(48 * scale);
        var work = new ScreenRect(0, 0, monitorWidth, monitorHeight - taskBar);
        var (w, h) = WindowSizing.Fit(540, 960, scale, work);

        int room = work.Height - (int)MathF.Round(WindowSizing.TITLE_BAR * scale);
        Assert.InRange(h, WindowSizing.MIN_HEIGHT, room);
        Assert.InRange(w, WindowSizing.MIN_WIDTH, work.Width);
        // Rounding moves a side by at most a pixel.
        Assert.InRange(w / (float)h, (w - 1f) / (h + 1f), (w + 1f) / (h - 1f));
        Assert.InRange(9f / 16f, (w - 1f) / (h + 1f), (w + 1f) / (h - 1f));
        // Never smaller than needed: it fills the height there is, or it is the full request.
        bool full = w == (int)MathF.Round(540 * scale) && h == (int)MathF.Round(960 * scale);
        Assert.True(full || h >= room - 1, $"{w} x {h} in a work area of {work.Width} x {work.Height} at {scale}x");
    }

    [Fact]
    public void A_768_pixel_laptop_gets_a_window_that_fits_rather_than_the_960_pixel_default()
    {
        // 1366 x 768 with a 40-pixel task bar: 728 pixels of work area, 696 under the title bar.
        Assert.Equal((392, 696), WindowSizing.Fit(540, 960, 1f, new ScreenRect(0, 0, 1366, 728)));
        // No window manager, no panel: the whole screen less the title bar's room.
        Assert.Equal((414, 736), WindowSizing.Fit(540, 960, 1f, new ScreenRect(0, 0, 1366, 768)));
    }

    private static readonly MonitorArea Primary = new(new ScreenRect(0, 0, 1920, 1080), new ScreenRect(0, 0, 1920, 1040));
    private static readonly MonitorArea Laptop = new(new ScreenRect(1920, 312, 1366, 768), new ScreenRect(1920, 312, 1366, 728));

    public static TheoryData<string, int, int, int, int, int, int, int, int> Placements() => new()
    {
        // What is remembered: x, y, width, height; where it goes.
        { "kept as it was on the primary monitor", 100, 60, 540, 960, 100, 60, 540, 960 },
        { "kept on the second monitor, shrunk to fit it", 2000, 344, 540, 960, 2000, 344, 392, 696 },
        { "pulled back from below the task bar", 100, 900, 540, 960, 100, 80, 540, 960 },
        { "pulled back from past the right edge", 1500, 60, 540, 960, 1380, 60, 540, 960 },
        { "pulled down so the title bar is on screen", 100, -400, 540, 960, 100, 32, 540, 960 },
        { "on a monitor that was removed: centred on the primary", 4000, 100, 540, 960, 690, 56, 540, 960 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_remembered_place_lands_on_a_monitor_there_is_now(string why, int x, int y, int width, int height, int ex, int ey, int ew, int eh)
    {
        var placed = WindowSizing.Place(new WindowPlacement(x, y, width, height), 1f, new[] { Primary, Laptop });
        Assert.True(new WindowPlacement(ex, ey, ew, eh) == placed, $"{why}: {placed}");
    }

    [Fact]
    public void A_remembered_window_too_big_for_the_only_monitor_left_shrinks_evenly_onto_it()
    {
        // Remembered on a big external monitor that is unplugged now; the laptop panel remains.
        var only = new MonitorArea(new ScreenRect(0, 0, 1280, 720), new ScreenRect(0, 0, 1280, 680));
        var placed = WindowSizing.Place(new WindowPlacement(2600, 200, 1080, 1920), 1.5f, new[] { only });
        Assert.Equal(680 - 48, placed.Height);
        Assert.InRange(placed.Width, 355, 356);
        Assert.InRange(placed.X, 0, 1280 - placed.Width);
        Assert.Equal(48, placed.Y);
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
