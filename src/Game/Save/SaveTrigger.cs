using AnvilRider.Platform.Core;
using AnvilRider.Platform.Time;

namespace AnvilRider.Game.Save;

/// <summary>
/// Saves when the application is paused, loses focus or quits, after every
/// <see cref="AUTOSAVE_INTERVAL_SECONDS"/> of play (so a crash or power cut loses at most that),
/// and measures the time away.
///
/// Time away within a run is the real time during which no frame ran between the pause (or focus
/// loss) and the resume (or focus gain): a gap of more than <see cref="MAX_FRAME_GAP_SECONDS"/>
/// between two frames counts in full (from the pause on), shorter ones are ordinary frames whose
/// time every per-frame clock has already counted. On a phone, where no frame runs in the
/// background, that is the whole time since the pause; on the desktop, where frames keep running
/// while the window is unfocused or minimised, it is 0 unless the machine stood still, so an
/// alt-tab is neither counted twice nor taken for an absence. <see cref="PlayedDeltaTime"/> is the
/// other half of that split, so a second is counted either as played or as away, never as both.
///
/// Time away between runs is measured from the wall-clock time of the previous run's last save,
/// taken as it was loaded, before any save of this run replaces it.
/// </summary>
public sealed class SaveTrigger : Behaviour, IOfflineSecondsProvider
{
    public const float MAX_OFFLINE_SECONDS = 86400f;

    /// <summary>A longer gap between two frames means the loop stood still: no frame ran in it.</summary>
    public const double MAX_FRAME_GAP_SECONDS = 1.0;

    /// <summary>Seconds of play between two saves when nothing else triggers one.</summary>
    public const double AUTOSAVE_INTERVAL_SECONDS = 60.0;

    private readonly FrameWatch _frameWatch;
    private double _playedSinceSave;

    private ISaveService? _saveService;
    private SaveStateHolder? _stateHolder;
    private IAppResumeNotifier? _appResumeNotifier;
    private IClock? _clock;

    private double _realtimeWhenPausedOrUnfocused;
    private bool _hasRealtimeAnchor;
    private double _framelessSecondsSinceAnchor;
    private double _lastFrameStart;
    private float _playedDeltaTime;

    private bool _coldStartComputed;
    private float _coldStartOfflineSeconds;
    private bool _hasColdStartReference;
    private long _coldStartReferenceTicks;

    public SaveTrigger() => _frameWatch = new FrameWatch(this);

    public void Construct(ISaveService saveService, SaveStateHolder stateHolder, IAppResumeNotifier appResumeNotifier, IClock clock)
    {
        _saveService = saveService;
        _stateHolder = stateHolder;
        _appResumeNotifier = appResumeNotifier;
        _clock = clock;
    }

    /// <summary>The pause or focus loss has not yet been answered by a resume.</summary>
    public bool HasRealtimeAnchor => _hasRealtimeAnchor;

    public float PlayedDeltaTime => _playedDeltaTime;

    protected override void OnAwake()
    {
        Transform.SetParent(null);
        World.KeepAcrossScenes(GameObject);
        _lastFrameStart = _clock?.UnscaledTime ?? 0;
        World.AddSystem(FramePhase.BeginFrame, _frameWatch);
    }

    protected override void OnDestroy() => World.RemoveSystem(FramePhase.BeginFrame, _frameWatch);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) OnLeft();
        else OnReturned();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) OnReturned();
        else OnLeft();
    }

    protected override void OnApplicationQuit() => FlushSave();

    protected override void OnUpdate()
    {
        _playedSinceSave += _playedDeltaTime;
        if (_playedSinceSave < AUTOSAVE_INTERVAL_SECONDS) return;
        FlushSave();
    }

    public float GetOfflineSeconds()
    {
        if (_coldStartComputed) return _coldStartOfflineSeconds;
        if (_saveService == null || _clock == null) return 0f;

        long lastPlay = ColdStartReferenceTicks();
        if (lastPlay == 0) return 0f;
        double total = (_clock.UtcNowTicks - lastPlay) / (double)TimeSpan.TicksPerSecond;
        // A clock set back: nothing yet, and the next call looks again.
        if (total <= 0) return 0f;

        _coldStartComputed = true;
        _coldStartOfflineSeconds = (float)Math.Min(total, MAX_OFFLINE_SECONDS);
        return _coldStartOfflineSeconds;
    }

    private long ColdStartReferenceTicks()
    {
        if (_hasColdStartReference) return _coldStartReferenceTicks;
        return _saveService != null && _saveService.HasLoadedSave ? _saveService.GetLastPlayTimeTicks() : 0;
    }

    private void OnLeft()
    {
        // A second notification of the same trip (pause and focus loss) keeps what was measured so far.
        if (!_hasRealtimeAnchor) _framelessSecondsSinceAnchor = 0;
        _realtimeWhenPausedOrUnfocused = _clock?.RealSecondsSinceStart ?? 0;
        _hasRealtimeAnchor = true;
        FlushSave();
    }

    private void OnReturned()
    {
        float seconds = 0f;
        if (_hasRealtimeAnchor)
        {
            seconds = (float)Math.Min(_framelessSecondsSinceAnchor, MAX_OFFLINE_SECONDS);
            _hasRealtimeAnchor = false;
            _framelessSecondsSinceAnchor = 0;
        }
        _appResumeNotifier?.NotifyResumed(seconds);
    }

    private void FlushSave()
    {
        _playedSinceSave = 0;
        if (_saveService == null) return;
        if (!_hasColdStartReference)
        {
            // This save replaces the previous run's last play time, which the cold start is measured from.
            _coldStartReferenceTicks = ColdStartReferenceTicks();
            _hasColdStartReference = true;
        }
        _saveService.Save(_stateHolder?.LevelManager, _stateHolder?.Inventory, _stateHolder?.Craft);
    }

    /// <summary>Right after the clocks, before any update: splits the frame's real time into played and away.</summary>
    private void MeasureFrame()
    {
        if (_clock == null) return;
        double start = _clock.UnscaledTime;
        double gap = start - _lastFrameStart;
        _lastFrameStart = start;

        double away = 0;
        if (_hasRealtimeAnchor && gap > MAX_FRAME_GAP_SECONDS)
        {
            away = start - Math.Max(start - gap, _realtimeWhenPausedOrUnfocused);
            if (away < 0) away = 0;
            _framelessSecondsSinceAnchor += away;
        }
        _playedDeltaTime = Math.Max(0f, (float)(gap - away));
    }

    private sealed class FrameWatch : IFrameSystem
    {
        private readonly SaveTrigger _owner;

        public FrameWatch(SaveTrigger owner) => _owner = owner;

        public void Step(FramePhase phase) => _owner.MeasureFrame();
    }
}
