/*
 * Checks the pieces that make the world seem to move: the world speed, the looping prop tiles, the
 * texture scroll layers, the camera glide and the rotator. Components are put on objects in a
 * headless host's world, then driven either directly through Step, Tick or Move with a chosen
 * time, or by stepping host frames so that they update themselves. xUnit creates the class anew
 * for each test case, so no case sees another's objects.
 */
using System.Numerics;
using AnvilRider.Game.Game;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Rendering;

namespace AnvilRider.Tests.Game.Scrolling;

public class WorldScrollTests
{
    private readonly HeadlessHost _host = new(new Log(null, null));

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(float.NaN, 0f)]
    public void World_speed_is_kept_within_zero_and_one(float given, float stored)
    {
        // NaN has its own row because it compares false with both bounds, so an ordinary clamp
        // would hand it back unchanged; here it has to become 0.
        var speed = _host.World.CreateObject("Speed").AddComponent<WorldSpeedController>();
        speed.SetSpeed(given);
        Assert.Equal(stored, speed.Speed01);
    }

    private (PropsLoopScroller Scroller, Transform[] Tiles) ThreeTiles()
    {
        // The list order matters as well as the positions: the tiles go in from left to right at
        // -50, 0 and 50. Y and Z are set to 1 and 2 so that a wrap that disturbed them would show.
        var scroller = _host.World.CreateObject("Props").AddComponent<PropsLoopScroller>();
        var tiles = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            tiles[i] = _host.World.CreateObject("Tile" + i).Transform;
            tiles[i].Position = new Vector3(-50f + 50f * i, 1f, 2f);
            scroller.Tiles.Add(tiles[i]);
        }
        return (scroller, tiles);
    }

    [Fact]
    public void Props_wrap_the_leftmost_tile_to_the_right_end_when_the_middle_one_passes_the_left_mark()
    {
        var (scroller, tiles) = ThreeTiles();
        scroller.Step(1f, 4.9f); // 49 units: the middle tile is at 1, no wrap yet
        Assert.Equal(-99f, tiles[0].Position.X, 3);
        Assert.Same(tiles[0], scroller.Tiles[0]);

        // A long frame carries the middle tile far past the mark; the left tile lands on 50 exactly.
        scroller.Step(1f, 7f);
        // Full speed is 10 units a second, so this step moves 70 units and takes tiles[1] from -49
        // to -119. Only one tile is moved per step: tiles[2] is now at the middle of the list and
        // would be at -69, also past -50, yet it keeps its place in the order.
        Assert.Equal(new Vector3(50f, 1f, 2f), tiles[0].Position);
        Assert.Equal(new[] { tiles[1], tiles[2], tiles[0] }, scroller.Tiles);
        Assert.Equal(-119f, tiles[1].Position.X, 3);
    }

    [Fact]
    public void At_world_speed_zero_nothing_moves_and_nothing_wraps()
    {
        var (scroller, tiles) = ThreeTiles();
        // This puts the middle tile well past the left mark, so a wrap would follow if the
        // scroller looked at positions alone. With speed 0 it must not.
        tiles[1].Position = new Vector3(-80f, 1f, 2f);
        scroller.Step(0f, 1f);
        Assert.Equal(-50f, tiles[0].Position.X);
        Assert.Same(tiles[0], scroller.Tiles[0]);

        var layer = ScrolledLayer(out var renderer);
        layer.Tick(0f, 1f);
        Assert.True(renderer.Overrides.IsEmpty);
        layer.ScrollMultiplier = 0.5f;
        layer.Tick(1f, 2f);
        layer.Tick(1f, 2f);
        // The offset accumulates over ticks: speed 1 x multiplier 0.5 x 2 seconds gives 1 per
        // tick, so two ticks give 2. The earlier tick at speed 0 added nothing.
        Assert.Equal(new Vector4(2f, 0f, 0f, 0f), renderer.Overrides.GetVector(ShaderNames.OFFSET));
    }

    [Fact]
    public void A_scroll_group_drives_its_layers_from_the_world_speed()
    {
        var speed = _host.World.CreateObject("Speed").AddComponent<WorldSpeedController>();
        var layer = ScrolledLayer(out var renderer);
        var group = _host.World.CreateObject("Group").AddComponent<UVScrollGroup>();
        group.SpeedSource = speed;
        group.Layers.Add(layer);

        _host.StepFrames(30);
        // The speed has not been set yet, so this also pins that a new speed controller starts at
        // 0.
        Assert.Equal(0f, layer.Offset.X);
        speed.SetSpeed(1f);
        _host.StepFrames(60);
        // Sixty frames of 1/60 s make one second, which at speed 1 and the default multiplier is
        // an offset of 1.
        Assert.Equal(1f, layer.Offset.X, 3);
        speed.SetSpeed(0f);
        _host.StepFrames(60);
        // Stopping the world holds the last offset on the renderer; a reset to 0 would make the
        // texture jump.
        Assert.Equal(1f, renderer.Overrides.GetVector(ShaderNames.OFFSET).X, 3);
    }

    private UVScrollLayer ScrolledLayer(out MeshRenderer renderer)
    {
        // The layer is never handed a renderer, so it has to find the one on its own object; that
        // is why both components share it.
        var obj = _host.World.CreateObject("Layer");
        renderer = obj.AddComponent<MeshRenderer>();
        return obj.AddComponent<UVScrollLayer>();
    }

    [Fact]
    public void The_camera_glides_per_axis_with_bounded_speed_and_coasts_inside_the_dead_zone()
    {
        var rig = _host.World.CreateObject("Rig");
        var controller = rig.AddComponent<CameraController>();
        var mount = rig.CreateChild("MountCamera").Transform;
        mount.LocalPosition = new Vector3(0f, 5f, -25f);
        controller.MountCamera = mount;
        _host.StepFrame(); // takes the poses: travel = battle + (0.6, 0, -1.5)
        Assert.Equal(new Vector3(0.6f, 5f, -26.5f), controller.EndPosition);

        // Heading for the travel pose: x speeds up, z speeds down, y (already there) stays 0;
        // each call adds 0.4 x 0.02 towards the target, then damps by 0.99.
        controller.Move(false, 0.02f);
        Assert.Equal(0.00792f, controller.CurrentSpeed.X, 6);
        Assert.Equal(0f, controller.CurrentSpeed.Y);
        Assert.Equal(-0.00792f, controller.CurrentSpeed.Z, 6);
        controller.Move(false, 0.02f);
        Assert.Equal((0.00792f + 0.008f) * 0.99f, controller.CurrentSpeed.X, 6);
        // The position moves by speed x the frame time of the world (1/60 s here).
        var travelled = mount.LocalPosition - new Vector3(0f, 5f, -25f);
        Assert.Equal((0.00792f + (0.00792f + 0.008f) * 0.99f) / 60f, travelled.X, 6);

        // Heading back to the battle pose from 0.3 to the right turns the x speed round.
        mount.LocalPosition = new Vector3(0.3f, 5f, -25f);
        // The x speed starts near 0.0158 and each call adds -0.008 before damping, so the sign
        // turns on the third call; ten calls leave a margin.
        for (int i = 0; i < 10; i++) controller.Move(true, 0.02f);
        Assert.True(controller.CurrentSpeed.X < 0f);

        // Put the camera inside the dead zone on x: its x speed only decays by 0.99 a call.
        mount.LocalPosition = new Vector3(controller.EndPosition.X + 0.01f, mount.LocalPosition.Y, mount.LocalPosition.Z);
        float before = controller.CurrentSpeed.X;
        controller.Move(false, 0.02f);
        Assert.Equal(before * 0.99f, controller.CurrentSpeed.X, 5);

        controller.ResetCameraPosition();
        Assert.Equal(new Vector3(0f, 5f, -25f), mount.LocalPosition);
    }

    [Fact]
    public void Camera_speed_never_exceeds_the_limit_towards_the_target()
    {
        var rig = _host.World.CreateObject("Rig");
        var controller = rig.AddComponent<CameraController>();
        var mount = rig.CreateChild("MountCamera").Transform;
        controller.MountCamera = mount;
        controller.EndPosition = new Vector3(100f, -100f, 0f);
        _host.StepFrame();
        // Without a limit the speed would settle near 0.792, where the 0.008 gained per call
        // equals the damping loss. The expected 0.396 therefore shows the cap of 0.4 at work, with
        // the damping applied after it. The camera covers under 3 of its 100 units, so it never
        // nears the target.
        for (int i = 0; i < 400; i++) controller.Move(false, 0.02f);
        Assert.Equal(0.4f * 0.99f, controller.CurrentSpeed.X, 4);
        Assert.Equal(-0.4f * 0.99f, controller.CurrentSpeed.Y, 4);
    }

    [Fact]
    public void A_rotator_spins_about_its_own_axis_or_the_world_axis()
    {
        var obj = _host.World.CreateObject("Spinner");
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var rotator = obj.AddComponent(new SimpleRotator { RotationAxis = Vector3.UnitY, Speed = 90f, UseLocalSpace = true });
        _host.StepFrame(1f / 3f); // frame time is capped at 1/3 s: 30 degrees
        // About its own up, which the 90 degree roll has turned onto world -x.
        var up = Vector3.Transform(Vector3.UnitY, obj.Transform.Rotation);
        Assert.Equal(-1f, up.X, 4);
        var forward = Vector3.Transform(Vector3.UnitZ, obj.Transform.Rotation);
        Assert.Equal(MathF.Cos(MathF.PI / 6f), forward.Z, 3);

        rotator.UseLocalSpace = false;
        obj.Transform.Rotation = Quaternion.Identity;
        _host.StepFrame(1f / 3f);
        // The rotation was reset to identity, so 30 degrees about world Y swings forward from +Z
        // towards +X, giving sin 30 = 0.5.
        Assert.Equal(MathF.Sin(MathF.PI / 6f), Vector3.Transform(Vector3.UnitZ, obj.Transform.Rotation).X, 3);
    }
}
