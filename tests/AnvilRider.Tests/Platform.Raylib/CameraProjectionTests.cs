/*
 * Projects known points through cameras with a 60 degree view and compares the results with window
 * coordinates worked out by hand. Together the cases fix the axes (+z ahead, +x right, +y up), the
 * null for points behind, the camera's own transform, the view height and the lens shift.
 */
using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Raylib;

namespace AnvilRider.Tests.Platform.Raylib;

public class CameraProjectionTests
{
    // A 540 x 960 viewport placed 100 px from the window's left edge.
    private static CameraProjection Camera(Vector3 position, Quaternion rotation, Vector2 lensShift = default) =>
        CameraProjection.Create(position, rotation, 60f, lensShift, 0.3f, 1000f, 100f, 0f, 540f, 960f);

    [Fact]
    public void The_point_ahead_lands_in_the_viewport_centre_and_x_right_y_up_read_as_on_screen()
    {
        var projection = Camera(Vector3.Zero, Quaternion.Identity);

        var centre = projection.WorldToScreen(new Vector3(0, 0, 10))!.Value;
        var right = projection.WorldToScreen(new Vector3(1, 0, 10))!.Value;
        var up = projection.WorldToScreen(new Vector3(0, 1, 10))!.Value;

        // The viewport's centre in window pixels: 100 + 540 / 2 = 370 across and 960 / 2 = 480
        // down.
        Assert.Equal(370f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.True(right.X > centre.X, "+x should be to the right");
        Assert.True(up.Y < centre.Y, "+y should be up (smaller window y)");
    }

    [Fact]
    public void A_point_behind_the_camera_has_no_screen_position()
    {
        var projection = Camera(Vector3.Zero, Quaternion.Identity);

        Assert.Null(projection.WorldToScreen(new Vector3(0, 0, -5)));
    }

    [Fact]
    public void The_projection_follows_the_camera_transform()
    {
        // Camera on the left looking right (+x) at a target: the target is dead centre.
        var position = new Vector3(-10, 2, 0);
        // The direction is target minus position: (0, 0, 0) - (-10, 2, 0) = (10, -2, 0).
        var rotation = MathUtil.LookRotation(new Vector3(10, -2, 0), Vector3.UnitY);
        var projection = Camera(position, rotation);

        var target = projection.WorldToScreen(Vector3.Zero)!.Value;

        Assert.Equal(370f, target.X, 1);
        Assert.Equal(480f, target.Y, 1);
    }

    [Fact]
    public void The_field_of_view_spans_the_viewport_height()
    {
        var projection = Camera(Vector3.Zero, Quaternion.Identity);
        // Half of the 60 degree view at distance 10: tan 30° x 10 is about 5.77, the highest point
        // still in view, which must land on y = 0.
        float edge = MathF.Tan(30f * MathF.PI / 180f) * 10f;

        var top = projection.WorldToScreen(new Vector3(0, edge, 10))!.Value;

        Assert.Equal(0f, top.Y, 1);
    }

    [Fact]
    public void A_lens_shift_moves_the_picture_by_that_fraction_of_the_view()
    {
        var projection = Camera(Vector3.Zero, Quaternion.Identity, new Vector2(0.1f, 0.2f));

        var centre = projection.WorldToScreen(new Vector3(0, 0, 10))!.Value;

        // A shift of 0.1 is 54 of 540 pixels to the right, and 0.2 is 192 of 960 upwards, so it is
        // subtracted from y.
        Assert.Equal(370f + 54f, centre.X, 1);
        Assert.Equal(480f - 192f, centre.Y, 1);
    }
}
