using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Save;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.Tutorial;

/// <summary>
/// Leads a new player through four actions in order: press craft, equip the crafted item, open
/// the forge, collect the offline reward. Other parts tell it what the player did; it moves the
/// hand, dims the screen for the last two steps, saves the step and reports each step.
/// </summary>
public sealed class TutorialManager : Behaviour, ITutorialManager
{
    /// <summary>The hammers added to the first offline reward after the hammers ran out.</summary>
    public const int OFFLINE_TUTORIAL_HAMMER_BONUS = 20;

    private readonly Action<int> _onHammersChanged;
    private TutorialProgress _progress = new();
    private TutorialStepPositions? _positions;
    private TutorialHandAnimator? _handAnimator;
    private ISaveService? _saveService;
    private IUIManager? _uiManager;
    private ILogManager? _logManager;
    private IHammersService? _hammersService;
    private int _lastHammers;
    private bool _subscribedToHammers;

    // The current step wants its hand; a dialog over the screen only hides it for a while.
    private bool _handWanted;
    private bool _coveredByDialog;

    // This run only: after a restart the offline step waits for the hammers to run out again.
    private bool _offlineDialogTutorialTriggered;
    private bool _offlineBonusPending;
    private bool _zeroHammersReached;

    // A dimming step that came while a crafted item waited for its choice; it starts once answered.
    private int _stepWaitingForChoice;
    private int _offlineButtonIndex = -1;

    public TutorialManager() => _onHammersChanged = OnHammersChanged;

    /// <summary>The hand's moving container, anchored at the screen's top-left corner.</summary>
    public RectTransform? HandContainer { get; set; }

    /// <summary>The tutorial's own dimming, drawn above the HUD and below the buttons it points at.</summary>
    public DialogBlackout? Blackout { get; set; }

    public GameObject? HandUp { get; set; }

    public GameObject? HandDown { get; set; }

    /// <summary>Holder of the HUD's offline-reward button: hidden until the forge step is reached.</summary>
    public GameObject? OfflineDialogButtonContainer { get; set; }

    /// <summary>
    /// The layer of the dialogs the tutorial does not lead through (forge, settings, keys, offline
    /// reward): while anything on it is shown the hand is hidden, as it would point at something the
    /// player cannot reach. The steps' own targets (HUD buttons, the crafted-item dialog) lie below it.
    /// </summary>
    public GameObject? DialogLayer { get; set; }

    /// <summary>
    /// True while a crafted item waits for the player's choice (its dialog not yet answered and
    /// closed): a step that dims the screen waits for it, as the dimming would cover the choice.
    /// </summary>
    public Func<bool>? CraftChoicePending { get; set; }

    /// <summary>The four hand paths and the hand's timings.</summary>
    public TutorialHandPathsSO? HandPaths { get; set; }

    public int StepIndex => _progress.StepIndex;

    public TutorialHandAnimator? HandAnimator => _handAnimator;

    public void Construct(ISaveService saveService, IUIManager uiManager, ILogManager logManager, IHammersService hammersService)
    {
        _saveService = saveService;
        _uiManager = uiManager;
        _logManager = logManager;
        _hammersService = hammersService;
        _progress = new TutorialProgress();
    }

    protected override void OnStart()
    {
        if (_saveService != null) _progress.LoadFrom(_saveService);
        _positions = HandPaths?.ToStepPositions();
        if (HandContainer != null && HandUp != null && HandDown != null)
        {
            var paths = HandPaths;
            _handAnimator = new TutorialHandAnimator(HandContainer, HandUp, HandDown,
                paths?.MoveDuration ?? 0.6f, paths?.TapHoldDuration ?? 0.2f, paths?.RestartDelay ?? 0.3f);
        }
        HandContainer?.GameObject.SetActive(false);
        HandUp?.SetActive(false);
        HandDown?.SetActive(false);

        _lastHammers = _hammersService?.Current ?? 0;
        // A quit at the offline step with no hammers left: they ran out in the run before, and the
        // step's bonus is still owed (nothing else brings hammers back to end the step).
        if (_progress.StepIndex == TutorialProgress.StepOfflineDialog && _hammersService != null && _lastHammers == 0)
        {
            _zeroHammersReached = true;
            _offlineBonusPending = true;
        }
        OfflineDialogButtonContainer?.SetActive(_progress.StepIndex > TutorialProgress.StepLabButton);
        if (_hammersService != null)
        {
            _hammersService.OnHammersChanged += _onHammersChanged;
            _subscribedToHammers = true;
        }
        TryStartCurrentStep();
    }

    protected override void OnLateUpdate()
    {
        if (_stepWaitingForChoice != 0 && !IsCraftChoicePending())
        {
            int step = _stepWaitingForChoice;
            _stepWaitingForChoice = 0;
            if (step == TutorialProgress.StepLabButton) OnLabButtonUnlocked();
            else OnOfflineDialogUnlocked();
        }
        bool covered = IsDialogShown();
        if (covered == _coveredByDialog) return;
        _coveredByDialog = covered;
        if (covered) _handAnimator?.HideAndKill();
        else if (_handWanted && _positions != null && _positions.TryGetForStep(Step, out var start, out var end))
            _handAnimator?.ShowForStep(start, end);
    }

    protected override void OnDisable()
    {
        _handAnimator?.Kill();
        if (_subscribedToHammers && _hammersService != null) _hammersService.OnHammersChanged -= _onHammersChanged;
        _subscribedToHammers = false;
    }

    // ---- ITutorialManager --------------------------------------------------------------------------

    public void ResetTutorialProgress()
    {
        _progress.Reset();
        _saveService?.SetLabUnlockNotified(false);
        SaveStep();
        Undim();
        LowerOfflineButton();
        TryStartCurrentStep();
    }

    public void OnCraftStarted()
    {
        if (Step == TutorialProgress.StepCraftButton) CompleteCurrentStep();
    }

    public void OnEquipDialogShown()
    {
        if (Step == TutorialProgress.StepEquipItem) ShowHand();
    }

    public void OnEquipItem()
    {
        if (Step == TutorialProgress.StepEquipItem) CompleteCurrentStep();
    }

    public void OnLabButtonUnlocked()
    {
        if (Step != TutorialProgress.StepLabButton) return;
        if (WaitForCraftChoice(TutorialProgress.StepLabButton)) return;
        _uiManager?.BringLabButtonToFrontForTutorial();
        OfflineDialogButtonContainer?.SetActive(true);
        ShowHand();
        Dim();
        SaveStep();
    }

    public void OnLabButtonClicked()
    {
        if (Step == TutorialProgress.StepLabButton) CompleteCurrentStep();
    }

    public void OnOfflineDialogUnlocked()
    {
        if (Step != TutorialProgress.StepOfflineDialog || _offlineDialogTutorialTriggered || !_zeroHammersReached) return;
        if (WaitForCraftChoice(TutorialProgress.StepOfflineDialog)) return;
        _offlineDialogTutorialTriggered = true;
        LiftOfflineButton();
        Dim();
        ShowHand();
        SaveStep();
    }

    public bool IsOnEquipItemStep() => Step == TutorialProgress.StepEquipItem;

    public int OfferedOfflineTutorialHammerBonus() => _offlineBonusPending ? OFFLINE_TUTORIAL_HAMMER_BONUS : 0;

    public int ConsumeOfflineTutorialHammerBonus()
    {
        if (!_offlineBonusPending) return 0;
        _offlineBonusPending = false;
        CompleteCurrentStep();
        return OFFLINE_TUTORIAL_HAMMER_BONUS;
    }

    public bool IsLabButtonStepPassed() => Step > TutorialProgress.StepLabButton;

    // ---- Steps -------------------------------------------------------------------------------------

    private int Step => _progress.StepIndex;

    private void TryStartCurrentStep()
    {
        switch (Step)
        {
            case TutorialProgress.StepCraftButton:
                ShowHand();
                break;
            case TutorialProgress.StepLabButton:
                if (_uiManager is not { LabUnlockNotified: true }) break;
                _uiManager.BringLabButtonToFrontForTutorial();
                Dim();
                ShowHand();
                break;
            case TutorialProgress.StepOfflineDialog:
                if (!_offlineDialogTutorialTriggered)
                {
                    OnOfflineDialogUnlocked();
                    break;
                }
                LiftOfflineButton();
                Dim();
                ShowHand();
                break;
        }
    }

    private void CompleteCurrentStep()
    {
        _handWanted = false;
        _handAnimator?.HideAndKill();
        switch (Step)
        {
            case TutorialProgress.StepCraftButton: _progress.CompleteStepCraftButton(); break;
            case TutorialProgress.StepEquipItem: _progress.CompleteStepEquipItem(); break;
            case TutorialProgress.StepLabButton:
                _uiManager?.RestoreLabButtonOrderAfterTutorial();
                _progress.CompleteStepLabButton();
                break;
            case TutorialProgress.StepOfflineDialog:
                LowerOfflineButton();
                _progress.CompleteStepOfflineDialog();
                break;
        }
        _logManager?.TutorialStepCompleted();
        Undim();
        SaveStep();
        // With no hammers left no craft dialog can close, so the offline step starts now (while its
        // bonus is still there to end it).
        if (Step == TutorialProgress.StepOfflineDialog && _zeroHammersReached && _offlineBonusPending) OnOfflineDialogUnlocked();
    }

    /// <summary>
    /// Starts the hand on the current step's path and reports the step as started; again each time.
    /// Under a dialog the hand waits for it to close.
    /// </summary>
    private void ShowHand()
    {
        if (_positions == null || !_positions.TryGetForStep(Step, out var start, out var end)) return;
        _handWanted = true;
        if (!_coveredByDialog) _handAnimator?.ShowForStep(start, end);
        _logManager?.TutorialStepStarted(Step);
    }

    private bool IsDialogShown()
    {
        if (DialogLayer == null) return false;
        var layer = DialogLayer.Transform;
        for (int i = 0; i < layer.ChildCount; i++)
            if (layer.GetChild(i).GameObject.ActiveSelf) return true;
        return false;
    }

    // The offline button lies under the cover with the other HUD buttons; its step lifts it above.
    private void LiftOfflineButton()
    {
        var holder = OfflineDialogButtonContainer?.Transform;
        if (holder == null || _offlineButtonIndex >= 0) return;
        _offlineButtonIndex = holder.SiblingIndex;
        holder.SetAsLastSibling();
    }

    private void LowerOfflineButton()
    {
        var holder = OfflineDialogButtonContainer?.Transform;
        if (holder == null || _offlineButtonIndex < 0) return;
        holder.SiblingIndex = _offlineButtonIndex;
        _offlineButtonIndex = -1;
    }

    private bool IsCraftChoicePending() => CraftChoicePending?.Invoke() ?? false;

    // True when the step has to wait for the crafted item's choice; it starts from the late update then.
    private bool WaitForCraftChoice(int step)
    {
        if (!IsCraftChoicePending()) return false;
        _stepWaitingForChoice = step;
        return true;
    }

    private void Dim() => Blackout?.Show(Color.Black);

    private void Undim() => Blackout?.Hide();

    private void SaveStep()
    {
        if (_saveService != null) _progress.Save(_saveService);
    }

    private void OnHammersChanged(int value)
    {
        if (!_zeroHammersReached && value == 0 && _lastHammers > 0)
        {
            _offlineBonusPending = true;
            _zeroHammersReached = true;
        }
        _lastHammers = value;
    }
}
