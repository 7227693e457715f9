using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace AnvilRider.App;

/// <summary>
/// Where the start-up's time goes: moments from the process start, marked as the start-up passes
/// them (some on the worker that builds the game while the window opens), written as one log line
/// with the first frame.
/// </summary>
public sealed class StartupPhases
{
    public const string MESSAGE_PREFIX = "[App] Start-up by phase: ";

    private readonly DateTime _processStart;
    private readonly long _createdTicks;
    private readonly double _createdSeconds;
    private readonly List<(string Name, double Seconds, bool OnWorker)> _marks = new();

    public StartupPhases()
    {
        _createdTicks = Stopwatch.GetTimestamp();
        _processStart = Process.GetCurrentProcess().StartTime;
        _createdSeconds = (DateTime.Now - _processStart).TotalSeconds;
        _marks.Add(("runtime start", _createdSeconds, false));
    }

    /// <summary>Seconds from the process start until now.</summary>
    public double Now => _createdSeconds + Stopwatch.GetElapsedTime(_createdTicks).TotalSeconds;

    /// <summary>Marks the end of a phase of the window's thread.</summary>
    public void Mark(string phase) => Add(phase, onWorker: false);

    /// <summary>Marks the end of a phase of the worker; shown as the moment it was done.</summary>
    public void MarkWorker(string phase) => Add(phase, onWorker: true);

    private void Add(string phase, bool onWorker)
    {
        double now = Now;
        lock (_marks) _marks.Add((phase, now, onWorker));
    }

    /// <summary>Seconds from the process start to the named mark; null when it was not passed (yet).</summary>
    public double? At(string phase)
    {
        lock (_marks)
        {
            foreach (var (name, seconds, _) in _marks)
                if (name == phase) return seconds;
        }
        return null;
    }

    /// <summary>"runtime start 0.120 s, flags and data folder 0.010 s, …": each phase of the window's thread with its length, the worker's by when they were done.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        lock (_marks)
        {
            double last = 0;
            foreach (var (name, seconds, onWorker) in _marks)
            {
                if (text.Length > 0) text.Append(", ");
                if (onWorker)
                {
                    text.Append(CultureInfo.InvariantCulture, $"{name} (worker) done at {seconds:0.000} s");
                    continue;
                }
                text.Append(CultureInfo.InvariantCulture, $"{name} {seconds - last:0.000} s");
                last = seconds;
            }
        }
        return text.ToString();
    }
}
