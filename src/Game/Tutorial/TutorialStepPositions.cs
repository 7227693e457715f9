/*
 * Holds eight fixed screen points, a start and an end for each tutorial step, and picks the pair
 * that belongs to a step number. The points are set once in the constructor; TryGetForStep maps
 * the step constants of TutorialProgress onto them, so its StepIndex can be passed in directly.
 */
using System.Numerics;

namespace AnvilRider.Game.Tutorial;

/// <summary>The hand's start and end point for each of the four tutorial steps, as anchored screen positions.</summary>
public sealed class TutorialStepPositions
{
    /// <summary>
    /// Eight arguments of one type, so the compiler can't catch a swap: keep start before end, and
    /// the pairs in step order.
    /// </summary>
    public TutorialStepPositions(
        Vector2 craftButtonStart, Vector2 craftButtonEnd,
        Vector2 chooseBetterItemStart, Vector2 chooseBetterItemEnd,
        Vector2 labButtonStart, Vector2 labButtonEnd,
        Vector2 offlineButtonStart, Vector2 offlineButtonEnd)
    {
        CraftButtonStart = craftButtonStart;
        CraftButtonEnd = craftButtonEnd;
        ChooseBetterItemStart = chooseBetterItemStart;
        ChooseBetterItemEnd = chooseBetterItemEnd;
        LabButtonStart = labButtonStart;
        LabButtonEnd = labButtonEnd;
        OfflineButtonStart = offlineButtonStart;
        OfflineButtonEnd = offlineButtonEnd;
    }

    public Vector2 CraftButtonStart { get; }
    public Vector2 CraftButtonEnd { get; }
    public Vector2 ChooseBetterItemStart { get; }
    public Vector2 ChooseBetterItemEnd { get; }
    public Vector2 LabButtonStart { get; }
    public Vector2 LabButtonEnd { get; }
    public Vector2 OfflineButtonStart { get; }
    public Vector2 OfflineButtonEnd { get; }

    /// <summary>The path of steps 1 to 4; zeros and false for any other step.</summary>
    public bool TryGetForStep(int step, out Vector2 start, out Vector2 end)
    {
        // The tuple fills both out parameters on every path. Step 2 gives the ChooseBetterItem
        // pair and true; 0 and 5 fall to the last arm and give false.
        bool found;
        (start, end, found) = step switch
        {
            TutorialProgress.StepCraftButton => (CraftButtonStart, CraftButtonEnd, true),
            TutorialProgress.StepEquipItem => (ChooseBetterItemStart, ChooseBetterItemEnd, true),
            TutorialProgress.StepLabButton => (LabButtonStart, LabButtonEnd, true),
            TutorialProgress.StepOfflineDialog => (OfflineButtonStart, OfflineButtonEnd, true),
            _ => (Vector2.Zero, Vector2.Zero, false),
        };
        return found;
    }
}
