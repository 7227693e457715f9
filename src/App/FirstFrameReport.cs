using System.Diagnostics;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Raylib;

namespace AnvilRider.App;

/// <summary>
/// Logs once how long the process took to put its first frame on screen: the window calls its layers
/// before each frame, so the second call comes right after the first frame has been presented.
/// </summary>
public sealed class FirstFrameReport : IRaylibLayer
{
    public const string MESSAGE_PREFIX = "[App] First frame shown";

    private readonly ILog _log;
    private int _framesSeen;

    public FirstFrameReport(ILog log) => _log = log;

    public void BeforeFrame(RaylibFrameContext context)
    {
        if (_framesSeen > 1) return;
        if (++_framesSeen < 2) return;
        double seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        _log.Info($"{MESSAGE_PREFIX} {seconds:0.000} s after the process started");
    }

    public void Draw(RaylibFrameContext context)
    {
    }
}
