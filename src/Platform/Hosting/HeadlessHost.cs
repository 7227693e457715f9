using AnvilRider.Platform.Core;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Time;

namespace AnvilRider.Platform.Hosting;

/// <summary>
/// The application without a window, driven by a hand-moved clock: tests and simulations step
/// frames or seconds and look at the world between steps.
/// </summary>
public sealed class HeadlessHost
{
    public const float DEFAULT_FRAME_TIME = 1f / 60f;

    public HeadlessHost(ILog log, ManualTimeSource? time = null)
    {
        Time = time ?? new ManualTimeSource();
        Clock = new FrameClock(Time);
        World = new World(Clock, log);
    }

    public ManualTimeSource Time { get; }

    public FrameClock Clock { get; }

    /// <summary>
    /// Bytes this thread allocated inside the frames run here: what the game itself made, apart from
    /// whatever drives it between frames (a test, the simulation's player).
    /// </summary>
    public long FrameBytes { get; private set; }

    public World World { get; }

    /// <summary>Lets <paramref name="seconds"/> of real time pass, then runs one frame.</summary>
    public void StepFrame(float seconds = DEFAULT_FRAME_TIME)
    {
        Time.Advance(seconds);
        long before = GC.GetAllocatedBytesForCurrentThread();
        World.RunFrame();
        World.AfterRender();
        FrameBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public void StepFrames(int count, float frameTime = DEFAULT_FRAME_TIME)
    {
        for (int i = 0; i < count; i++) StepFrame(frameTime);
    }

    /// <summary>Runs frames of <paramref name="frameTime"/> until <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(double seconds, float frameTime = DEFAULT_FRAME_TIME)
    {
        int frames = (int)Math.Ceiling(seconds / frameTime - 1e-9);
        StepFrames(frames, frameTime);
    }

    /// <summary>Real time passes with no frame at all, as when the machine sleeps.</summary>
    public void PassTimeWithoutFrames(double seconds) => Time.Advance(seconds);

    public void Quit() => World.Quit();
}
