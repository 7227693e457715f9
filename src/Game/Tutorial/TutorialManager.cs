using AnvilRider.Game.Managers;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Tutorial;

/// <summary>Not built yet: leads through nothing.</summary>
public sealed class TutorialManager : Behaviour, ITutorialManager
{
    public void ResetTutorialProgress() { }
    public void OnCraftStarted() { }
    public void OnEquipDialogShown() { }
    public void OnEquipItem() { }
    public void OnLabButtonUnlocked() { }
    public void OnLabButtonClicked() { }
    public void OnOfflineDialogUnlocked() { }
    public bool IsOnEquipItemStep() => false;
    public int ConsumeOfflineTutorialHammerBonus() => 0;
    public bool IsLabButtonStepPassed() => false;
}
