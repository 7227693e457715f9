using AnvilRider.Game.Save;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Records;

/// <summary>
/// Feeds the record what no event tells: the seconds played (the save trigger's split of real time,
/// so time without frames is not counted twice) and how far the battle has come. Kept across scenes.
/// </summary>
public sealed class PlayerRecordClock : Behaviour
{
    private PlayerRecordService? _records;
    private SaveTrigger? _trigger;
    private SaveStateHolder? _scene;

    public void Construct(PlayerRecordService records, SaveTrigger trigger, SaveStateHolder scene)
    {
        _records = records;
        _trigger = trigger;
        _scene = scene;
    }

    protected override void OnAwake()
    {
        Transform.SetParent(null);
        World.KeepAcrossScenes(GameObject);
    }

    protected override void OnUpdate()
    {
        if (_records == null) return;
        if (_trigger != null) _records.AddPlayedSeconds(_trigger.PlayedDeltaTime);
        if (_scene?.LevelManager is { } level)
        {
            var progress = level.GetProgressData();
            // Zero means the level manager has not chosen its level yet.
            if (progress.LevelIdForConfigs != 0) _records.ObserveProgress(progress.GlobalLevel, progress.TotalSubLevel + 1);
        }
    }
}
