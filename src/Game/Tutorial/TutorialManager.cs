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
        _offlineDialogTutorialTriggered = true;
        Dim();
        ShowHand();
        SaveStep();
    }

    public bool IsOnEquipItemStep() => Step == TutorialProgress.StepEquipItem;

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
                if (!_offlineDialogTutorialTriggered) break;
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
            case TutorialProgress.StepOfflineDialog: _progress.CompleteStepOfflineDialog(); break;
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
