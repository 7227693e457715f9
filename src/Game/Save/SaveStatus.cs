namespace AnvilRider.Game.Save;

/// <summary>
/// What the player must be told about saving: the latest problem and a counter that moves with each
/// report, so the on-screen notice can look every frame without allocating.
/// </summary>
public sealed class SaveStatus
{
    public const string DISK_FULL_MESSAGE = "Could not save: disk full";
    public const string READ_ONLY_MESSAGE = "the save file is read-only: progress will not be saved";
    public const string FAILED_MESSAGE_PREFIX = "Could not save: ";

    public string Message { get; private set; } = "";

    /// <summary>Moves on with every report, also of the same message.</summary>
    public int Version { get; private set; }

    /// <summary>The latest save attempt did not reach the disk.</summary>
    public bool LastSaveFailed { get; private set; }

    public void ReportProblem(string message)
    {
        Message = message;
        Version++;
        LastSaveFailed = true;
    }

    public void ReportSaved() => LastSaveFailed = false;
}
