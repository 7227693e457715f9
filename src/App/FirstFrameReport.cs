using System.Diagnostics;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Raylib;

namespace AnvilRider.App;

/// <summary>
/// Logs, once, how long after the process started the first frame was drawn: the start-up time a
/// player waits through, and the figure the start-up harness reads.
/// </summary>
public sealed class FirstFrameReport : IRaylibLayer
{
    public const string MESSAGE_PREFIX = "[App] First frame drawn ";

    private readonly ILog _log;
    private readonly StartupPhases? _phases;
    private bool _begun, _reported;

    public FirstFrameReport(ILog log, StartupPhases? phases = null)
    {
        _log = log;
        _phases = phases;
    }

    public void BeforeFrame(RaylibFrameContext context)
    {
        if (_begun) return;
        _begun = true;
        _phases?.Mark("window set-up");
    }

    public void Draw(RaylibFrameContext context)
    {
        if (_reported) return;
        _reported = true;
        double seconds = _phases?.Now ?? (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        _log.Info($"{MESSAGE_PREFIX}{seconds:0.000} s after the process started.");
        if (_phases == null) return;
        _phases.Mark("first frame");
        _log.Info(StartupPhases.MESSAGE_PREFIX + _phases.Describe() + ".");
    }
}

/// <summary>
/// Logs, once, when the game's own first frame was drawn: the moment it took over from the loading
/// screen the window drew while the game was being built.
/// </summary>
public sealed class GameFrameReport : IRaylibLayer
{
    public const string MESSAGE_PREFIX = "[App] The game took over from the loading screen: its first frame drawn ";
    public const string BUILT_PHASE = "game built";

    private readonly ILog _log;
    private readonly StartupPhases? _phases;
    private bool _reported;

    public GameFrameReport(ILog log, StartupPhases? phases = null)
    {
        _log = log;
        _phases = phases;
    }

    public void BeforeFrame(RaylibFrameContext context) { }

    public void Draw(RaylibFrameContext context)
    {
        if (_reported) return;
        _reported = true;
        double seconds = _phases?.Now ?? (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        string built = _phases?.At(BUILT_PHASE) is double at ? FormattableString.Invariant($" (the game was built at {at:0.000} s)") : "";
        _log.Info(FormattableString.Invariant($"{MESSAGE_PREFIX}{seconds:0.000} s after the process started{built}."));
    }
}
