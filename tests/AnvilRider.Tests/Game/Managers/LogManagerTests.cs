/*
 * Checks what LogManager hands to analytics. Each row of Calls pairs one call with the text
 * expected of it; the theory makes that call on a new LogManager over a RecordingSink and compares
 * the sink's whole list, so a missing, extra or differently valued event fails the row.
 */
using AnvilRider.Game.Managers;
using AnvilRider.Platform.Analytics;

namespace AnvilRider.Tests.Game.Managers;

public class LogManagerTests
{
    private sealed class RecordingSink : IAnalyticsSink
    {
        public List<string> Events { get; } = new();

        /// <summary>
        /// Values are joined in the order given, as "name key=value", so their order is checked
        /// too.
        /// </summary>
        public void Record(string eventName, IReadOnlyList<KeyValuePair<string, object?>> values) =>
            Events.Add(eventName + string.Concat(values.Select(v => $" {v.Key}={v.Value}")));
    }

    /// <summary>
    /// Levels go in counted from 0 and come out counted from 1: 41 gives 42, also past
    /// PREPARED_LEVELS.
    /// </summary>
    public static TheoryData<Action<ILogManager>, string> Calls => new()
    {
        { log => log.GamePlayStarted(), "gameplay_started" },
        { log => log.LevelStarted(0), "level_started level=1" },
        { log => log.LevelStarted(41), "level_started level=42" },
        { log => log.LevelStarted(LogManager.PREPARED_LEVELS - 1), $"level_started level={LogManager.PREPARED_LEVELS}" },
        { log => log.LevelStarted(LogManager.PREPARED_LEVELS), $"level_started level={LogManager.PREPARED_LEVELS + 1}" },
        { log => log.LevelFailed("Fell"), "level_failed reason=Fell" },
        { log => log.LevelCompleted(), "level_completed" },
        { log => log.LevelFailed("Death"), "level_failed reason=Death" },
        { log => log.TutorialStepStarted(3), "tutorial_step_started step=3" },
        { log => log.TutorialStepCompleted(), "tutorial_step_completed" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_call_is_one_analytics_event_with_its_values(Action<ILogManager> call, string expected)
    {
        var sink = new RecordingSink();

        call(new LogManager(sink));

        Assert.Equal(new[] { expected }, sink.Events);
    }
}
