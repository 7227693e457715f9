namespace AnvilRider.Platform.Time;

/// <summary>The frame loop's clock: turns the time source into frame, fixed and real time.</summary>
public sealed class FrameClock : IClock
{
    public const float DEFAULT_FIXED_STEP = 0.02f;
    public const float DEFAULT_MAX_DELTA = 1f / 3f;

    private readonly ITimeSource _source;
    private readonly double _startReal;
    private double _lastReal;
    private float _deltaTime;
    private float _unscaledDeltaTime;
    private double _gameTime;
    private double _fixedTime;
    private bool _inFixedStep;

    public FrameClock(ITimeSource source)
    {
        _source = source;
        _startReal = source.RealSeconds;
        _lastReal = _startReal;
    }

    public ITimeSource Source => _source;

    public float FixedDeltaTime { get; set; } = DEFAULT_FIXED_STEP;

    public float MaximumDeltaTime { get; set; } = DEFAULT_MAX_DELTA;

    public float TimeScale { get; set; } = 1f;

    public float DeltaTime => _inFixedStep ? FixedDeltaTime : _deltaTime;

    public float UnscaledDeltaTime => _inFixedStep ? FixedDeltaTime : _unscaledDeltaTime;

    public double Time => _inFixedStep ? _fixedTime : _gameTime;

    public double UnscaledTime { get; private set; }

    public double FixedTime => _fixedTime;

    /// <summary>The frame's game time, even inside a fixed step (where <see cref="Time"/> reads the fixed time).</summary>
    internal double FrameGameTime => _gameTime;

    public double RealSecondsSinceStart => _source.RealSeconds - _startReal;

    public long UtcNowTicks => _source.UtcTicks;

    public int FrameCount { get; private set; }

    public bool InFixedStep => _inFixedStep;

    /// <summary>Reads the real time passed since the last frame and advances game time.</summary>
    public void BeginFrame()
    {
        double now = _source.RealSeconds;
        double real = Math.Max(0, now - _lastReal);
        _lastReal = now;
        FrameCount++;
        _unscaledDeltaTime = (float)real;
        _deltaTime = Math.Min((float)(real * TimeScale), MaximumDeltaTime);
        _gameTime += _deltaTime;
        UnscaledTime += real;
    }

    /// <summary>Enters the next fixed step if one is due; false when game time is caught up.</summary>
    public bool TryEnterFixedStep()
    {
        if (_fixedTime + FixedDeltaTime > _gameTime + 1e-9) return false;
        _fixedTime += FixedDeltaTime;
        _inFixedStep = true;
        return true;
    }

    public void ExitFixedStep() => _inFixedStep = false;

    /// <summary>Drops a backlog of fixed steps the frame could not afford.</summary>
    public void SkipFixedBacklog()
    {
        while (_fixedTime + FixedDeltaTime <= _gameTime + 1e-9) _fixedTime += FixedDeltaTime;
    }
}
