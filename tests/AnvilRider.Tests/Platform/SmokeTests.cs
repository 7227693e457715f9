/*
 * Checks that a headless host can step a world without objects and counts those frames.
 */
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;

namespace AnvilRider.Tests.Platform;

public class SmokeTests
{
    [Fact]
    public void An_empty_world_runs_frames()
    {
        var host = new HeadlessHost(new CapturingLog());
        host.StepFrames(3);
        Assert.Equal(3, host.Clock.FrameCount);
    }
}
