using AnvilRider.Platform.Analytics;

namespace AnvilRider.Game.Managers;

/// <summary>Forwards the game's progress milestones to the analytics service, one event per call.</summary>
public sealed class LogManager : ILogManager
{
    public const string GAMEPLAY_STARTED = "gameplay_started";
    public const string LEVEL_STARTED = "level_started";
    public const string LEVEL_COMPLETED = "level_completed";
    public const string LEVEL_FAILED = "level_failed";
    public const string TUTORIAL_STEP_STARTED = "tutorial_step_started";
    public const string TUTORIAL_STEP_COMPLETED = "tutorial_step_completed";

    private static readonly KeyValuePair<string, object?>[] NoValues = Array.Empty<KeyValuePair<string, object?>>();

    private readonly IAnalyticsSink _sink;
    // Handed to the sink as they are and never changed afterwards, so a sink may keep them.
    private readonly Dictionary<int, KeyValuePair<string, object?>[]> _levelValues = new();
    private KeyValuePair<string, object?>[]? _failedValues;

    public LogManager(IAnalyticsSink sink) => _sink = sink;

    public void GamePlayStarted() => _sink.Record(GAMEPLAY_STARTED, NoValues);

    /// <summary>Reports the level counted from 1.</summary>
    public void LevelStarted(int levelId)
    {
        // The values of each level, made once: a level played again (after a defeat) reports without garbage.
        if (!_levelValues.TryGetValue(levelId, out var values))
        {
            values = One("level", levelId + 1);
            _levelValues[levelId] = values;
        }
        _sink.Record(LEVEL_STARTED, values);
    }

    public void LevelCompleted() => _sink.Record(LEVEL_COMPLETED, NoValues);

    public void LevelFailed(string reason)
    {
        if (_failedValues == null || !ReferenceEquals(_failedValues[0].Value, reason)) _failedValues = One("reason", reason);
        _sink.Record(LEVEL_FAILED, _failedValues);
    }

    public void TutorialStepStarted(int stepId) => _sink.Record(TUTORIAL_STEP_STARTED, One("step", stepId));

    public void TutorialStepCompleted() => _sink.Record(TUTORIAL_STEP_COMPLETED, NoValues);

    private static KeyValuePair<string, object?>[] One(string name, object? value) => new[] { new KeyValuePair<string, object?>(name, value) };
}
