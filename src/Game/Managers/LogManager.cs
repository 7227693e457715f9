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
    private readonly KeyValuePair<string, object?>[][] _levelValues;
    private readonly Dictionary<int, KeyValuePair<string, object?>[]> _laterLevelValues = new();
    private KeyValuePair<string, object?>[] _failedValues;

    /// <summary>Levels whose values are made at load; a long game reaches a few hundred.</summary>
    public const int PREPARED_LEVELS = 1024;

    /// <summary>The reason a defeat reports.</summary>
    public const string DEATH = "Death";

    public LogManager(IAnalyticsSink sink)
    {
        _sink = sink;
        // Made at load, so reaching a level or losing for the first time in a battle makes no garbage.
        _levelValues = new KeyValuePair<string, object?>[PREPARED_LEVELS][];
        for (int i = 0; i < PREPARED_LEVELS; i++) _levelValues[i] = One("level", i + 1);
        _failedValues = One("reason", DEATH);
    }

    public void GamePlayStarted() => _sink.Record(GAMEPLAY_STARTED, NoValues);

    /// <summary>Reports the level counted from 1.</summary>
    public void LevelStarted(int levelId)
    {
        if ((uint)levelId < PREPARED_LEVELS)
        {
            _sink.Record(LEVEL_STARTED, _levelValues[levelId]);
            return;
        }
        // Past the prepared ones: made once each, so a level played again reports without garbage.
        if (!_laterLevelValues.TryGetValue(levelId, out var values))
        {
            values = One("level", levelId + 1);
            _laterLevelValues[levelId] = values;
        }
        _sink.Record(LEVEL_STARTED, values);
    }

    public void LevelCompleted() => _sink.Record(LEVEL_COMPLETED, NoValues);

    public void LevelFailed(string reason)
    {
        if (!string.Equals((string?)_failedValues[0].Value, reason, StringComparison.Ordinal)) _failedValues = One("reason", reason);
        _sink.Record(LEVEL_FAILED, _failedValues);
    }

    /// <summary>
    /// The step id goes out unchanged, whereas LevelStarted adds 1: step 0 is reported as 0, level
    /// 0 as 1.
    /// </summary>
    public void TutorialStepStarted(int stepId) => _sink.Record(TUTORIAL_STEP_STARTED, One("step", stepId));

    public void TutorialStepCompleted() => _sink.Record(TUTORIAL_STEP_COMPLETED, NoValues);

    private static KeyValuePair<string, object?>[] One(string name, object? value) => new[] { new KeyValuePair<string, object?>(name, value) };
}
