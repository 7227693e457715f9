/*
 * Builds the scrolling world with a firing laser on a headless host, lets it run for two seconds,
 * then requires that 120 further frames allocate no managed memory.
 */
using System.Numerics;
using AnvilRider.Game.Effects;
using AnvilRider.Game.Game;
using AnvilRider.Game.Models;
using AnvilRider.Game.Scenes;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Tests.Game.Data;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Game.Scrolling;

[Collection(AllocationCounting.NAME)]
public class WorldFrameAllocationTests
{
    [Fact]
    public void A_steady_frame_of_the_scrolling_world_with_a_laser_on_allocates_nothing()
    {
        var host = new HeadlessHost(new Log(null, null));
        var builder = new ModelBuilder(host.World, ModelCatalog.LoadFolder(ShippedAssets.Folder));
        var scenery = WorldScenery.Build(host.World, builder, ShippedAssets.Load().Get<MaterialsSettings>(MaterialsSettings.ASSET_KEY));
        var units = WorldScenery.BuildStandInUnits(host.World, builder);
        scenery.Speed.SetSpeed(1f);

        var laser = builder.Build("HeroLaser").GetComponent<WeaponView>()!;
        laser.OnSpawned(null);
        var target = units.Transform.GetChild(1);
        laser.SetTarget(target);
        laser.PlayShootAnim();
        // These frames run before counting starts, so what is allocated on first use stays out of
        // the measurement.
        host.StepSeconds(2);

        long bytes = Allocations.LeastOf(3, () =>
        {
            for (int i = 0; i < 120; i++)
            {
                // The direction flips every 30 frames, so both ways of moving the camera are
                // measured.
                scenery.CameraController.Move(i % 60 < 30, 0.02f);
                laser.Tick(1f / 60f);
                laser.PlayShootAnim();
                host.StepFrame();
            }
        });
        Assert.Equal(0, bytes);
        // An idle world would allocate nothing either; the first tile must lie left of -49 for the
        // result to count.
        Assert.True(scenery.Props.Tiles[0].Position.X < -50f + 1f);
    }
}
