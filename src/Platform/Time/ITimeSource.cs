using System.Diagnostics;

namespace AnvilRider.Platform.Time;

/// <summary>Where the clock gets real time from: a stopwatch in the game, a hand-driven source in tests.</summary>
public interface ITimeSource
{
    /// <summary>Monotonic seconds since the source started; keeps counting while the window is hidden.</summary>
    double RealSeconds { get; }

    /// <summary>The UTC wall clock in 100-ns ticks since 0001-01-01.</summary>
    long UtcTicks { get; }
}

public sealed class SystemTimeSource : ITimeSource
{
    private readonly Stopwatch _stopwatch = Stopwatch.StartNew();

    public double RealSeconds => _stopwatch.Elapsed.TotalSeconds;

    public long UtcTicks => DateTime.UtcNow.Ticks;
}

/// <summary>A time source moved only by hand, so tests decide exactly how much time passes.</summary>
public sealed class ManualTimeSource : ITimeSource
{
    public const long TICKS_PER_SECOND = TimeSpan.TicksPerSecond;

    public ManualTimeSource(long utcTicks = 638_700_000_000_000_000L) => UtcTicks = utcTicks;

    public double RealSeconds { get; private set; }

    public long UtcTicks { get; set; }

    /// <summary>Moves both real time and the wall clock forward.</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "Time cannot run backwards.");
        RealSeconds += seconds;
        UtcTicks += (long)Math.Round(seconds * TICKS_PER_SECOND);
    }
}
