/*
 * Holds both values in its own fields and keeps no reference to the record, which callers pass in
 * on each call.
 */
namespace AnvilRider.Game.Save;

/// <summary>The tutorial step and the forge-button flag; while a pending record exists it is read and written too.</summary>
public sealed class SaveServiceTutorialState
{
    private int _tutorialStepIndex;
    private bool _labUnlockNotified;

    /// <summary>
    /// Falls back only without a record: a pending step of 0 still beats a field of 3.
    /// </summary>
    public int GetTutorialStepIndex(SaveData? pending) => pending?.TutorialStepIndex ?? _tutorialStepIndex;

    public bool GetLabUnlockNotified(SaveData? pending) => pending?.LabUnlockNotified ?? _labUnlockNotified;

    public void SetTutorialStepIndex(int step, SaveData? pending)
    {
        _tutorialStepIndex = step;
        // Reads prefer the record, so skipping this would return the old step.
        if (pending != null) pending.TutorialStepIndex = step;
    }

    public void SetLabUnlockNotified(bool value, SaveData? pending)
    {
        _labUnlockNotified = value;
        if (pending != null) pending.LabUnlockNotified = value;
    }

    /// <summary>
    /// Clears only the fields; a pending record still wins on reads.
    /// </summary>
    public void ResetToDefault()
    {
        _tutorialStepIndex = 0;
        _labUnlockNotified = false;
    }

    public void LoadFrom(SaveData? data)
    {
        // Null keeps the current values rather than resetting them.
        if (data == null) return;
        _tutorialStepIndex = data.TutorialStepIndex;
        _labUnlockNotified = data.LabUnlockNotified;
    }
}
