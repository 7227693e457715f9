using AnvilRider.Platform.Raylib;

namespace AnvilRider.Tests.Platform.Raylib;

public class ViewportLayoutTests
{
    [Theory]
    // window w, h     -> viewport x, y, w, h, pixels per reference unit
    [InlineData(540, 960, 0, 0, 540, 960, 0.5f)]
    [InlineData(720, 1280, 0, 0, 720, 1280, 0.6667f)]
    [InlineData(900, 500, 309, 0, 281, 500, 0.2602f)]   // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960, 0.5f)]    // tall: bars above and below
    [InlineData(1080, 1920, 0, 0, 1080, 1920, 1f)]
    public void The_game_fills_the_largest_centred_9_by_16_area(int windowW, int windowH, float x, float y, float w, float h, float scale)
    {
        var viewport = ViewportLayout.Fit(windowW, windowH);

        Assert.Equal((x, y, w, h), (viewport.X, viewport.Y, viewport.Width, viewport.Height));
        Assert.Equal(scale, viewport.CanvasScale, 3);
    }

    [Fact]
    public void A_window_of_no_size_still_gives_a_usable_viewport()
    {
        var viewport = ViewportLayout.Fit(0, 0);

        Assert.True(viewport.Width >= 0 && viewport.Height > 0 && float.IsFinite(viewport.CanvasScale));
    }
}
