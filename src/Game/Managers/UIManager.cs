/*
 * Runs as a scene component whose services arrive through Construct, which should come before
 * OnAwake, since the start grant is skipped while the services are null. OnAwake attaches the
 * button listeners and pays the start amounts, OnStart subscribes to changes and draws the first
 * state, OnUpdate drives the badges and the played-time budget, and OnDestroy undoes the
 * subscriptions. The lab button follows a one-way path: equip and hammer events call
 * RefreshLabButton until it unlocks, then the flag is saved and the events are dropped. Played
 * seconds are kept in the save service, not here, and are capped together with the offline time
 * already counted.
 */
using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Installers;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.OfflineEarning;
using AnvilRider.Game.Save;
using AnvilRider.Game.Tier;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;
using Autofac.Features.AttributeFilters;

namespace AnvilRider.Game.Managers;

/// <summary>
/// The heads-up display: counters, the lab and offline buttons with their badges, the black cover
/// between levels and the countdown format of every timer. It also grants the start amounts of a
/// new game, reveals the lab button once every craft slot is filled (or the hammers have run out),
/// and adds the time played to the offline reward's budget.
/// </summary>
public sealed class UIManager : Behaviour, IUIManager
{
    public const float TIMER_COLON_BLINK_HALF = 0.5f;
    /// <summary>
    /// Both delays count from the same call, so the cover fades in from 0.5 s to 1.0 s, stays black
    /// until 1.8 s and is gone at 2.3 s.
    /// </summary>
    public const float BLACK_FADE_IN_DELAY = 0.5f;
    public const float BLACK_FADE_OUT_DELAY = 1.8f;
    public const float BLACK_FADE_DURATION = 0.5f;

    /// <summary>
    /// Built once in the constructor and reused, so subscribing, unsubscribing and scheduling a
    /// fade need no new delegate.
    /// </summary>
    private readonly Action _onLabClicked;
    private readonly Action _onOfflineClicked;
    private readonly Action<ItemEquippedEvent> _onItemEquipped;
    private readonly Action<int> _onHammersChanged;
    private readonly Action _hideBlackImage;
    private readonly Func<OfflineReward> _getEffectiveReward;
    private readonly Action _onOfflineBonusCollected;

    private ICoinsService? _coinsService;
    private IHammersService? _hammersService;
    private GameConfigSO? _gameConfig;
    private IDialogManager? _dialogManager;
    private ISaveService? _saveService;
    private ITutorialManager? _tutorialManager;
    private IInventoryService? _inventoryService;
    private CraftSlotsListSO? _slotsList;
    private IGameEventBus? _eventBus;
    private IOfflineEarningService? _offlineEarningService;
    private IOfflineSecondsProvider? _offlineSecondsProvider;

    private UITierNotificationUpdater? _tierUpdater;
    private UIOfflineNotificationUpdater? _offlineNotificationUpdater;
    private UICurrencyCountersUpdater? _currencyUpdater;
    private bool _subscribedToEquips;
    /// <summary>
    /// Set in OnStart, where the updaters subscribe, so OnDestroy unsubscribes them only if that
    /// happened.
    /// </summary>
    private bool _started;
    /// <summary>
    /// -1 means no position has been remembered, which makes the restore do nothing.
    /// </summary>
    private int _labButtonOriginalSiblingIndex = -1;

    // The last countdown text: timers ask every frame, the text changes at most twice a second.
    private (int First, int Second, bool Colon) _lastTimer = (-1, -1, false);
    /// <summary>
    /// Belongs to the key in _lastTimer and is replaced together with it. Timers share this single
    /// entry, so two showing different times displace each other and the text is composed again.
    /// </summary>
    private string _lastTimerText = string.Empty;

    public UIManager()
    {
        _onLabClicked = OnLabButtonClicked;
        _onOfflineClicked = OnOfflineButtonClicked;
        _onItemEquipped = OnItemEquipped;
        _onHammersChanged = OnHammersChanged;
        _hideBlackImage = HideBlackImage;
        _getEffectiveReward = GetEffectiveOfflineReward;
        // Looks the tutorial manager up when invoked, because the field is still null while this
        // constructor runs.
        _onOfflineBonusCollected = () => _tutorialManager?.ConsumeOfflineTutorialHammerBonus();
    }

    /// <summary>
    /// Assign the three counter labels before Construct, which passes their values of that moment
    /// to the counters updater.
    /// </summary>
    public Label? CoinCounterText { get; set; }

    /// <summary>A second coin label, belonging to the forge display; optional.</summary>
    public Label? CoinLabCounterText { get; set; }

    public Label? HammerCounterText { get; set; }

    /// <summary>The black cover shown while the level changes; starts hidden.</summary>
    public Image? BattleBlackImage { get; set; }

    /// <summary>
    /// Must be set before OnAwake, the only place its click listener is added.
    /// </summary>
    public Button? LabButton { get; set; }

    public Button? OfflineEarningButton { get; set; }

    public OfflineEarningDialog? OfflineEarningDialog { get; set; }

    /// <summary>
    /// Mirrors the saved flag. Once true, RefreshLabButton returns at once, so the unlock is
    /// announced a single time.
    /// </summary>
    public bool LabUnlockNotified { get; private set; }

    public void Construct(
        ICoinsService coinsService,
        IHammersService hammersService,
        GameConfigSO gameConfig,
        IDialogManager dialogManager,
        ISaveService saveService,
        ITutorialManager tutorialManager,
        ITierUpgradeService tierUpgradeService,
        IInventoryService inventoryService,
        CraftSlotsListSO slotsList,
        IGameEventBus eventBus,
        IOfflineEarningService offlineEarningService,
        [KeyFilter(GameSceneInstaller.TIER_BADGE_ID)] INotificationView tierNotificationView,
        [KeyFilter(GameSceneInstaller.OFFLINE_BADGE_ID)] INotificationView offlineNotificationView,
        IOfflineSecondsProvider offlineSecondsProvider,
        AnvilRider.Game.Settings.MotionSettings? motion = null)
    {
        _coinsService = coinsService;
        _hammersService = hammersService;
        _gameConfig = gameConfig;
        _dialogManager = dialogManager;
        _saveService = saveService;
        _tutorialManager = tutorialManager;
        _inventoryService = inventoryService;
        _slotsList = slotsList;
        _eventBus = eventBus;
        _offlineEarningService = offlineEarningService;
        _offlineSecondsProvider = offlineSecondsProvider;

        // Made before the counters updater, which takes it as an argument.
        _tierUpdater = new UITierNotificationUpdater(tierUpgradeService, tierNotificationView);
        // Gets the reward as a function, so each call works out the worth at that moment instead
        // of a value frozen here.
        _offlineNotificationUpdater = new UIOfflineNotificationUpdater(_getEffectiveReward, offlineNotificationView, gameConfig);
        _currencyUpdater = new UICurrencyCountersUpdater(coinsService, hammersService, CoinCounterText, CoinLabCounterText, HammerCounterText, _tierUpdater)
        {
            Motion = motion,
        };
    }

    protected override void OnAwake()
    {
        LabButton?.OnClick.AddListener(_onLabClicked);
        // Hidden until OnStart has read the flag or checked the slots.
        LabButton?.GameObject.SetActive(false);
        OfflineEarningButton?.OnClick.AddListener(_onOfflineClicked);
        if (BattleBlackImage != null)
        {
            BattleBlackImage.Alpha = 0f;
            BattleBlackImage.GameObject.SetActive(false);
        }

        // Read now as well as on the first frame, so a component that starts before the HUD sees it.
        LabUnlockNotified = _saveService?.GetLabUnlockNotified() ?? false;

        // A missing save service does not count as a new game, so nothing is granted then. The
        // grant must precede OnStart, whose lab check treats a hammer balance of 0 as a reason to
        // unlock.
        if (_saveService is { HasLoadedSave: false } && _gameConfig != null)
        {
            bool test = _gameConfig.UseTestStartValues;
            int coins = test ? _gameConfig.TestStartCoins : _gameConfig.StartCoins;
            int hammers = test ? _gameConfig.TestStartHammers : _gameConfig.StartHammers;
            _coinsService?.Add(coins);
            _hammersService?.Add(hammers);
            _eventBus?.Raise(new StartingGrantEvent(coins, hammers));
        }
    }

    protected override void OnStart()
    {
        _started = true;
        LabUnlockNotified = _saveService?.GetLabUnlockNotified() ?? false;
        // Subscribing comes before the refresh, so no change can slip in between the first drawing
        // and the first event.
        _currencyUpdater?.Subscribe();
        _tierUpdater?.Subscribe();
        _currencyUpdater?.RefreshAll();
        _tierUpdater?.ApplyInitialState();

        if (LabUnlockNotified)
        {
            LabButton?.GameObject.SetActive(true);
            return;
        }
        // The handlers and the flag are set before the first check, because that check may unlock
        // at once and unsubscribe. In the other order they would stay attached after the unlock.
        _eventBus?.Subscribe(_onItemEquipped);
        if (_hammersService != null) _hammersService.OnHammersChanged += _onHammersChanged;
        _subscribedToEquips = true;
        RefreshLabButton();
    }

    protected override void OnUpdate()
    {
        // Unscaled time keeps the badges running while game time is slowed or stopped.
        float realDelta = World.Clock.UnscaledDeltaTime;
        _tierUpdater?.Tick(realDelta);
        _offlineNotificationUpdater?.Tick(realDelta);
        AccumulateOnlineTime();
    }

    protected override void OnDestroy()
    {
        if (_started)
        {
            _currencyUpdater?.Unsubscribe();
            _tierUpdater?.Unsubscribe();
        }
        UnsubscribeFromEquips();
        LabButton?.OnClick.RemoveListener(_onLabClicked);
        OfflineEarningButton?.OnClick.RemoveListener(_onOfflineClicked);
    }

    // ---- IUIManager ------------------------------------------------------------------------------

    public void ActiveBattleBlackImage()
    {
        var image = BattleBlackImage;
        if (image == null) return;
        image.GameObject.SetActive(true);
        // Drops the fades of an earlier call. With calls at 0 s and 1.5 s, the first fade-out
        // would otherwise hide the cover at 2.3 s, in the middle of the second fade-in (2.0 s to
        // 2.5 s).
        World.Tweens.KillTarget(image);
        // Both fades are scheduled now; the second reads the alpha the first has left.
        image.TweenFade(1f, BLACK_FADE_DURATION).SetDelay(BLACK_FADE_IN_DELAY);
        image.TweenFade(0f, BLACK_FADE_DURATION).SetDelay(BLACK_FADE_OUT_DELAY).OnComplete(_hideBlackImage);
    }

    public Transform? GetCurrencyCounterAnchor(CraftCurrencyType currencyType) => currencyType switch
    {
        CraftCurrencyType.Hammers => HammerCounterText?.Transform,
        CraftCurrencyType.Coins => CoinCounterText?.Transform,
        _ => null,
    };

    public void ShowOfflineEarningDialog(OfflineReward reward)
    {
        // The tutorial's bonus is only offered here: a close leaves it for the next opening.
        int bonus = Math.Max(0, _tutorialManager?.OfferedOfflineTutorialHammerBonus() ?? 0);
        // With 2 hammers earned and a bonus of 5 the dialog shows 7. The callback goes along only
        // with a real bonus, so collecting a plain reward does not end the tutorial's step.
        OfflineEarningDialog?.Show(new OfflineReward(reward.Coins, reward.Hammers + bonus), bonus > 0 ? _onOfflineBonusCollected : null);
    }

    public string FormatTimerDisplay(float remainingSeconds)
    {
        var (first, second) = TimerFormat.Split(remainingSeconds);
        // The blink follows the real time since start, not the remaining time, so timers on screen
        // blink in step.
        bool colon = TimerFormat.IsColonVisible(World.Clock.RealSecondsSinceStart, TIMER_COLON_BLINK_HALF);
        if (_lastTimer != (first, second, colon))
        {
            _lastTimer = (first, second, colon);
            _lastTimerText = TimerFormat.Compose(first, second, colon);
        }
        return _lastTimerText;
    }

    public float GetOfflineDisplaySeconds()
    {
        if (_offlineEarningService == null) return 0f;
        double pending = _saveService?.GetPendingAccumulatedSeconds() ?? 0f;
        // Adds played seconds not yet merged into the offline time, without changing either. With
        // a maximum of 7200, 7000 offline and 500 pending show as 7200.
        return (float)Math.Min(_offlineEarningService.OfflineTime.TotalSeconds + pending, _offlineEarningService.MaxOfflineSeconds);
    }

    public void BringLabButtonToFrontForTutorial()
    {
        if (LabButton == null) return;
        var transform = LabButton.Transform;
        // Call once before each restore: a second call would remember the front position as the
        // original one.
        _labButtonOriginalSiblingIndex = transform.SiblingIndex;
        transform.SetAsLastSibling();
    }

    public void RestoreLabButtonOrderAfterTutorial()
    {
        if (LabButton == null || _labButtonOriginalSiblingIndex < 0) return;
        LabButton.Transform.SiblingIndex = _labButtonOriginalSiblingIndex;
    }

    // ---- The rest --------------------------------------------------------------------------------

    /// <summary>The worth of the current period at the flat rate: a coin a second, a hammer a minute.</summary>
    public OfflineReward GetEffectiveOfflineReward()
    {
        long start = _saveService?.GetOfflineEarningStartTicks() ?? 0;
        // Zero ticks stand for no running period, which is worth nothing.
        if (start == 0) return default;
        double seconds = (World.Clock.UtcNowTicks - start) / (double)TimeSpan.TicksPerSecond;
        // A device clock set back behind the start gives a negative span and an empty reward.
        if (!(seconds > 0)) return default;
        seconds = Math.Min(seconds, _offlineEarningService?.MaxOfflineSeconds ?? seconds);
        // 3725 seconds give 3725 coins and 62 hammers, as the started minute is dropped.
        return new OfflineReward(ToInt(Math.Floor(seconds)), ToInt(Math.Floor(seconds / 60.0)));
    }

    /// <summary>
    /// Limits the value before the cast, whose result is unspecified beyond the int range. Only the
    /// upper end is checked, as the caller passes positive spans.
    /// </summary>
    private static int ToInt(double value) => value >= int.MaxValue ? int.MaxValue : (int)value;

    private void AccumulateOnlineTime()
    {
        // Time played only: a stall without frames is time away and reaches the reward through the resume.
        float dt = _offlineSecondsProvider?.PlayedDeltaTime ?? 0f;
        if (!(dt > 0f) || _saveService == null || _offlineEarningService == null) return;
        // The room left for played time: with a maximum of 7200 and 7000 offline it is 200.
        // Pending 199.99 plus a frame of 0.02 is stored as 200, and later frames write nothing.
        double cap = Math.Max(0.0, _offlineEarningService.MaxOfflineSeconds - _offlineEarningService.OfflineTime.TotalSeconds);
        float pending = _saveService.GetPendingAccumulatedSeconds();
        if (pending < cap) _saveService.SetPendingAccumulatedSeconds((float)Math.Min(pending + dt, cap));
    }

    private void OnItemEquipped(ItemEquippedEvent _) => RefreshLabButton();

    private void OnHammersChanged(int _) => RefreshLabButton();

    private void RefreshLabButton()
    {
        if (LabUnlockNotified) return;
        // Out of hammers before every slot is filled, a new player could never go on: the forge
        // (and with it the reward for time played) opens then too.
        bool filled = AllSlotsFilled() || _hammersService is { Current: 0 };
        LabButton?.GameObject.SetActive(filled);
        if (!filled) return;
        // Set before the tutorial is told, so an event raised from that call finds the unlock done
        // and returns above.
        LabUnlockNotified = true;
        _saveService?.SetLabUnlockNotified(true);
        _tutorialManager?.OnLabButtonUnlocked();
        UnsubscribeFromEquips();
    }

    private bool AllSlotsFilled()
    {
        // Without a slot list or inventory there is nothing to wait for, so the lab counts as
        // earned.
        if (_slotsList == null || _inventoryService == null) return true;
        var items = _inventoryService.GetAll();
        foreach (var slot in _slotsList.Slots)
        {
            // Unused slots never hold the unlock back; a used one needs an item matching both
            // owner and type.
            if (!slot.IsUsed) continue;
            bool found = false;
            for (int i = 0; i < items.Count && !found; i++)
                found = items[i].Owner == slot.Owner && items[i].Type == slot.Type;
            if (!found) return false;
        }
        return true;
    }

    private void UnsubscribeFromEquips()
    {
        // The flag makes a repeated call harmless, as when OnDestroy follows an unlock.
        if (!_subscribedToEquips) return;
        _subscribedToEquips = false;
        _eventBus?.Unsubscribe(_onItemEquipped);
        if (_hammersService != null) _hammersService.OnHammersChanged -= _onHammersChanged;
    }

    private void OnLabButtonClicked()
    {
        // The tutorial hears of the click even when Show does nothing because another dialog is
        // open.
        _tutorialManager?.OnLabButtonClicked();
        _dialogManager?.Show(DialogType.Tier);
    }

    private void OnOfflineButtonClicked()
    {
        // Shows the reward the service holds, without the CheckAndCalculate call that GameManager
        // makes before its own offer.
        if (_offlineEarningService != null) ShowOfflineEarningDialog(_offlineEarningService.Reward);
    }

    /// <summary>
    /// Runs when the fade-out completes, so the invisible cover does not stay active.
    /// </summary>
    private void HideBlackImage() => BattleBlackImage?.GameObject.SetActive(false);
}
