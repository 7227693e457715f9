using AnvilRider.Game.Save;

namespace AnvilRider.Game.Tutorial;

/// <summary>The tutorial's step counter, kept in the save.</summary>
public sealed class TutorialProgress
{
    public const int StepNone = 0;
    public const int StepCraftButton = 1;
    public const int StepEquipItem = 2;
    public const int StepLabButton = 3;
    public const int StepOfflineDialog = 4;
    public const int StepCompleted = 5;

    private int _stepIndex = StepCraftButton;

    public int StepIndex => _stepIndex;

    /// <summary>Reads the saved step; anything below the first step starts it, anything past the end is done.</summary>
    public void LoadFrom(ISaveService saveService) =>
        _stepIndex = Math.Clamp(saveService.GetTutorialStepIndex(), StepCraftButton, StepCompleted);

    public void Save(ISaveService saveService) => saveService.SetTutorialStepIndex(_stepIndex);

    public void Reset() => _stepIndex = StepCraftButton;

    public void CompleteStepCraftButton() => _stepIndex = StepEquipItem;

    public void CompleteStepEquipItem() => _stepIndex = StepLabButton;

    public void CompleteStepLabButton() => _stepIndex = StepOfflineDialog;

    public void CompleteStepOfflineDialog() => _stepIndex = StepCompleted;
}
