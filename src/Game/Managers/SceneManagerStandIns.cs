/*
 * Answers the HUD contract with constants and empty methods, so callers run without a screen: they
 * get no counter anchor, zero offline seconds and a lab unlock that stays false.
 */
using AnvilRider.Game.EconomyServices;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Managers;

/// <summary>Not built yet: the HUD shows nothing.</summary>
public sealed class UIManager : Behaviour, IUIManager
{
    public bool LabUnlockNotified => false;

    public void ActiveBattleBlackImage() { }

    public Transform? GetCurrencyCounterAnchor(CraftCurrencyType currencyType) => null;

    public void ShowOfflineEarningDialog(OfflineReward reward) { }

    public string FormatTimerDisplay(float remainingSeconds) => string.Empty;

    public float GetOfflineDisplaySeconds() => 0f;

    public void BringLabButtonToFrontForTutorial() { }

    public void RestoreLabButtonOrderAfterTutorial() { }
}
