using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.UI;

/// <summary>
/// The forge dialog: the tier chances now and after the next level, the price of the next step,
/// the parts paid of a split price, the time left of a running upgrade, and one action button that
/// starts an upgrade, pays a part or claims a finished upgrade.
/// </summary>
public sealed class TierDialog : DialogControl
{
    /// <summary>
    /// Only the total handed to the progress panel: with one part paid it receives 1 and 3. Prices
    /// and paid parts come from the service.
    /// </summary>
    public const int SPLIT_PARTS = 3;

    private readonly Action _onCloseClicked;
    private readonly Action _onClickUpgrade;
    private readonly Action _onUpgradeStarted;
    private readonly Action _onUpgradeCompleted;
    private readonly Action _onProgressChanged;
    private readonly Action<int> _onCoinsChanged;
    private IDialogManager? _dialogManager;
    private ICoinsService? _coinsService;
    private bool _coinsSubscribed;
    private ICraftService? _craftService;
    private ITierUpgradeService? _tierUpgradeService;
    private bool _subscribed;
    private bool _wasTimerRunning;
    private bool _skipNextProgressRefresh;
    private bool _skipRefreshForInstantUpgrade;
    private bool _paying;

    public TierDialog()
    {
        _onCloseClicked = OnCloseClicked;
        _onClickUpgrade = OnClickUpgrade;
        _onUpgradeStarted = OnUpgradeStarted;
        _onUpgradeCompleted = RefreshState;
        _onProgressChanged = OnProgressChanged;
        _onCoinsChanged = _ => OnCoinsChanged();
    }

    public TierChancesTable? ChancesTable { get; set; }
    public TierUpgradePanel? UpgradePanel { get; set; }
    public TierProgressPanel? ProgressPanel { get; set; }
    public TierTimerPanel? TimerPanel { get; set; }
    public Label? LevelOnBtnText { get; set; }

    public void Construct(IDialogManager dialogManager, ICraftService craftService, ITierUpgradeService tierUpgradeService, ICoinsService? coinsService = null)
    {
        _dialogManager = dialogManager;
        _craftService = craftService;
        _tierUpgradeService = tierUpgradeService;
        _coinsService = coinsService;
    }

    protected override void OnAwake()
    {
        Button?.OnClick.AddListener(_onCloseClicked);
        UpgradePanel?.UpgradeButton?.OnClick.AddListener(_onClickUpgrade);
    }

    // The panel waits hidden until it is first shown, so it subscribes then; while hidden the next
    // showing refreshes everything anyway.
    protected override void OnEnable()
    {
        Subscribe();
        // The balance beside the price follows the wallet while the dialog is open.
        if (_coinsService != null && !_coinsSubscribed)
        {
            _coinsService.OnCoinsChanged += _onCoinsChanged;
            _coinsSubscribed = true;
        }
        Refresh(false);
    }

    protected override void OnDisable() => UnsubscribeCoins();

    private void UnsubscribeCoins()
    {
        if (!_coinsSubscribed || _coinsService == null) return;
        _coinsService.OnCoinsChanged -= _onCoinsChanged;
        _coinsSubscribed = false;
    }

    protected override void OnUpdate()
    {
        if (_tierUpgradeService == null) return;
        if (_tierUpgradeService.IsUpgradeInProgress)
        {
            UpdateTimer();
            _wasTimerRunning = true;
        }
        else if (_wasTimerRunning)
        {
            _wasTimerRunning = false;
            // Runs once per finished timer, as the flag is already cleared. An upgrade that
            // stopped without being complete triggers no redraw here.
            if (_tierUpgradeService.IsUpgradeComplete) RefreshState();
        }
    }

    /// <summary>Everything the dialog shows; with <paramref name="isUpgrade"/> the chance rows animate one by one.</summary>
    public void Refresh(bool isUpgrade)
    {
        var service = _tierUpgradeService;
        if (service == null) return;
        if (ChancesTable != null && _craftService != null)
        {
            var current = _craftService.GetCurrentTierChances();
            var next = _craftService.GetNextTierChances();
            if (isUpgrade) ChancesTable.UpgradeChances(current, next);
            else ChancesTable.UpdateChances(current, next);
        }

        bool waiting = service.IsUpgradeInProgress || service.IsUpgradeComplete;
        // The top level has no next step: no price, and no level after it.
        bool top = !waiting && service.GetNextUpgradeCost() <= 0;
        if (UpgradePanel != null)
        {
            UpgradePanel.UpdateLevels(service.TierLevel);
            if (top) UpgradePanel.ShowTopLevel();
            if (waiting || top) UpgradePanel.UpdateCost(0, false);
            else UpgradePanel.UpdateCost(ShownCost(service), true);
            // How long it takes, before the player pays for it.
            UpgradePanel.UpdateDuration(service.GetNextUpgradeDuration(), !waiting && !top);
        }
        RefreshBalance();
        // The level the button leads to, not the one the forge is at.
        if (LevelOnBtnText != null)
        {
            // What TargetCaption says, through the label's buffer.
            if (top) LevelOnBtnText.Text = TierUpgradePanel.TOP_LEVEL_CAPTION;
            else LevelOnBtnText.SetNumber(service.TierLevel + 1, "To level ");
        }

        if (ProgressPanel != null)
        {
            if (service.NeedsPartialPayment && service.UpgradeProgress > 0 && !waiting) ProgressPanel.Show(service.UpgradeProgress, SPLIT_PARTS, fill: _paying);
            else ProgressPanel.Hide();
        }
        RefreshState();
    }

    private static int ShownCost(ITierUpgradeService service) => service.NeedsPartialPayment ? service.GetPartialCost() : service.GetNextUpgradeCost();

    private void RefreshBalance()
    {
        if (UpgradePanel == null || _coinsService == null || _tierUpgradeService == null) return;
        UpgradePanel.UpdateBalance(_coinsService.Current, ShownCost(_tierUpgradeService));
    }

    private void RefreshState()
    {
        var service = _tierUpgradeService;
        if (service == null) return;
        if (service.IsUpgradeComplete) ShowClaimState();
        else if (service.IsUpgradeInProgress)
        {
            // The faded button says why it waits; the time left shows above it.
            UpgradePanel?.SetCaption(TierUpgradePanel.UPGRADE_CAPTION);
            UpgradePanel?.Hide();
            UpdateTimer();
            UpgradePanel?.SetInteractable(false, TierUpgradePanel.UPGRADING_CAPTION);
        }
        else
        {
            UpgradePanel?.SetCaption(TierUpgradePanel.UPGRADE_CAPTION);
            TimerPanel?.Hide();
            UpgradePanel?.Show();
            ShowWhetherAffordable(service);
        }
    }

    // Exactly when the next step can be bought, and otherwise why not; it follows the wallet while the dialog is open.
    private void ShowWhetherAffordable(ITierUpgradeService service)
    {
        bool top = service.GetNextUpgradeCost() <= 0;
        UpgradePanel?.SetInteractable(service.CanUpgradeTier(), top ? TierUpgradePanel.TOP_LEVEL_CAPTION : TierUpgradePanel.SHORT_OF_COINS_REASON);
    }

    private void OnCoinsChanged()
    {
        RefreshBalance();
        var service = _tierUpgradeService;
        if (service != null && !service.IsUpgradeInProgress && !service.IsUpgradeComplete) ShowWhetherAffordable(service);
    }

    private void ShowClaimState()
    {
        UpgradePanel?.Hide();
        TimerPanel?.ShowDone();
        UpgradePanel?.SetInteractable(true);
        UpgradePanel?.SetCaption(TierUpgradePanel.CLAIM_CAPTION);
    }

    /// <summary>
    /// Called every frame while an upgrade runs, and from RefreshState. At zero or less it switches
    /// to the claim look by itself, without asking IsUpgradeComplete.
    /// </summary>
    private void UpdateTimer()
    {
        if (TimerPanel == null || _tierUpgradeService == null) return;
        float remaining = _tierUpgradeService.GetRemainingTime();
        if (remaining <= 0f) ShowClaimState();
        else TimerPanel.ShowTimer(remaining);
    }

    /// <summary>The last press's answer is still being shown (the rows taking their new chances, the bar filling).</summary>
    public bool IsShowingLastAction => (ChancesTable?.IsAnimating ?? false) || (ProgressPanel?.IsFilling ?? false);

    private void OnClickUpgrade()
    {
        var service = _tierUpgradeService;
        if (service == null) return;
        // Once per press: a second tap of a claim or a payment lands while its answer still shows,
        // and would otherwise buy the next step.
        if (IsShowingLastAction) return;
        if (service.IsUpgradeComplete)
        {
            _skipNextProgressRefresh = true;
            service.CompleteUpgrade();
            Refresh(true);
            _skipNextProgressRefresh = false;
            return;
        }
        if (!service.CanUpgradeTier()) return;
        if (service.GetNextUpgradeDuration() <= 0f)
        {
            _skipNextProgressRefresh = true;
            _skipRefreshForInstantUpgrade = true;
            try { service.UpgradeTier(); }
            finally
            {
                _skipNextProgressRefresh = false;
                _skipRefreshForInstantUpgrade = false;
            }
            Refresh(true);
        }
        else
        {
            _paying = true;
            try { service.UpgradeTier(); }
            finally { _paying = false; }
        }
    }

    private void OnUpgradeStarted()
    {
        if (!_skipRefreshForInstantUpgrade) Refresh(false);
    }

    private void OnProgressChanged()
    {
        // With a finished upgrade waiting, only the claim look needs redrawing; otherwise a paid
        // part can change price and progress, so everything is redrawn.
        if (_skipNextProgressRefresh || (_tierUpgradeService?.IsUpgradeComplete ?? false)) RefreshState();
        else Refresh(false);
    }

    private void Subscribe()
    {
        // OnEnable runs on each showing, so the flag keeps the handlers from being added twice.
        // Without a service it stays false, and the next showing tries again.
        if (_subscribed || _tierUpgradeService == null) return;
        _subscribed = true;
        _tierUpgradeService.OnUpgradeStarted += _onUpgradeStarted;
        _tierUpgradeService.OnUpgradeCompleted += _onUpgradeCompleted;
        _tierUpgradeService.OnProgressChanged += _onProgressChanged;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        UnsubscribeCoins();
        UpgradePanel?.UpgradeButton?.OnClick.RemoveListener(_onClickUpgrade);
        if (_subscribed && _tierUpgradeService != null)
        {
            _tierUpgradeService.OnUpgradeStarted -= _onUpgradeStarted;
            _tierUpgradeService.OnUpgradeCompleted -= _onUpgradeCompleted;
            _tierUpgradeService.OnProgressChanged -= _onProgressChanged;
        }
    }

    // Through the manager, so it knows the dialog is closed and can open it again.
    private void OnCloseClicked() => _dialogManager?.Hide();
}
