namespace AnvilRider.Platform.Time;

/// <summary>The one clock the game reads. Game time and real time are separate notions.</summary>
public interface IClock
{
    /// <summary>Scaled, capped frame time; reads the fixed step inside a fixed step.</summary>
    float DeltaTime { get; }

    /// <summary>Real seconds since the previous frame, ignoring the time scale.</summary>
    float UnscaledDeltaTime { get; }

    /// <summary>The fixed physics step.</summary>
    float FixedDeltaTime { get; }

    /// <summary>Game time: the sum of frame times; reads the fixed time inside a fixed step.</summary>
    double Time { get; }

    /// <summary>Sum of unscaled frame times.</summary>
    double UnscaledTime { get; }

    /// <summary>Real seconds since start-up, read live; counts while the window is hidden.</summary>
    double RealSecondsSinceStart { get; }

    /// <summary>The UTC wall clock in ticks, read live. For persistence, never for frame timing.</summary>
    long UtcNowTicks { get; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    int FrameCount { get; }

    float TimeScale { get; }
}
