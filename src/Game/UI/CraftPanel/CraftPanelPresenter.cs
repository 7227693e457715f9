using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.Settings;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Randomness;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.UI.CraftPanel;

/// <summary>
/// The craft screen: the craft button, the hammer, the big crafted icon, the result dialog, the
/// equip-or-sell choice with its flying coins, and the slot row. It asks the craft service for the
/// craft, the equip and the sale; it never touches wallets or the inventory itself.
/// </summary>
public sealed class CraftPanelPresenter : Behaviour
{
    /// <summary>Seconds after the first frame before the idle bounce first starts.</summary>
    public const float FIRST_BOUNCE_DELAY = 7f;

    private readonly Action _craft;
    private readonly Action<int> _onCurrencyChanged;
    private readonly Action<InventoryRestoredEvent> _onInventoryRestored;
    private readonly Action<ItemEquippedEvent> _onItemEquipped;
    private readonly Action<ItemInstance> _onShowCraftResult;
    private readonly Action<ItemInstance> _onCraftedItemSelected;
    private readonly Action<ItemInstance> _onSellCraftedItem;
    private readonly Action _bindInventoryDetails;
    private readonly Action _onEquipDialogShown;
    private readonly Action _disableArrows;
    private readonly Action _startBounce;
    private readonly Action _showDeclinedCard;
    private readonly Action _sellItemToSell;
    // The crafted item a sale waits on (while the "Keep one" question is open, too).
    private ItemInstance? _itemToSell;
    private readonly Action _equipItemToEquip;
    private ItemInstance? _itemToEquip;
    private Func<ItemTier, CraftTierLook?> _tierVisuals = CraftTierLooks.Get;

    private ICraftService? _craftService;
    private IInventoryService? _inventoryService;
    private ICoinsService? _coins;
    private IHammersService? _hammersService;
    private IGameEventBus? _eventBus;
    private IPoolService? _poolService;
    private ITutorialManager? _tutorialManager;
    private ICoroutineRunner? _coroutineRunner;
    private SellCoinsFormulaSO? _sellCoinsFormula;
    private IRandom? _random;

    private CraftCostController? _costController;
    private InventorySlotController? _slotController;
    private CraftResultHandler? _resultHandler;
    private CraftViewRefresher? _viewRefresher;
    private CraftAnimations? _animationPlayer;
    private CraftPanelDetailsBinder? _detailsBinder;
    private CraftButtonBounceScheduler? _bounceScheduler;
    private CraftedPanelSequence? _craftSequence;
    private CraftPanelEquipSellFlow? _equipSellFlow;
    private CraftPanelSelectionHandler? _selectionHandler;
    private CraftedPanelExecutor? _craftExecutor;

    /// <summary>Seconds the crafted item and its comparison stay on screen before an automatic sale.</summary>
    public const float AUTO_SELL_SHOW_SECONDS = 0.8f;

    private readonly Action _autoSellNow;
    /// <summary>
    /// Null means that crafted items are never sold automatically.
    /// </summary>
    private AutoSellRule? _autoSell;
    private MotionSettings? _motion;
    /// <summary>
    /// The item claimed for automatic sale while its delay runs; null when no sale is pending.
    /// </summary>
    private ItemInstance? _autoSelling;
    private Tween _autoSellCall;

    /// <summary>
    /// Raised by Craft and lowered either there, when the roll yields nothing, or by the
    /// equip-or-sell flow through the setter it receives in OnAwake.
    /// </summary>
    private bool _isCrafted;
    private Tween _firstBounce;

    public CraftPanelPresenter()
    {
        _craft = Craft;
        _onCurrencyChanged = OnCurrencyChanged;
        _onInventoryRestored = OnInventoryRestored;
        _onItemEquipped = OnItemEquipped;
        _onShowCraftResult = OnShowCraftResult;
        _onCraftedItemSelected = OnCraftedItemSelected;
        _onSellCraftedItem = OnSellCraftedItemByHand;
        _bindInventoryDetails = BindInventoryDetails;
        _onEquipDialogShown = OnEquipDialogShown;
        _autoSellNow = AutoSellNow;
        _disableArrows = () => InventoryDetailsView?.DisableArrows();
        _startBounce = () => _bounceScheduler?.Start();
        _showDeclinedCard = ShowCardsAsSwitched;
        _sellItemToSell = SellItemToSell;
        _equipItemToEquip = EquipItemToEquip;
    }

    public Button? CraftButton { get; set; }

    /// <summary>The price printed on the craft button.</summary>
    public Label? CraftCostText { get; set; }
    public Image? CraftedItemIconBg { get; set; }
    public Image? CraftedItemIcon { get; set; }
    public Image? CraftedItemIconGlow { get; set; }
    public Label? CraftedItemTierText { get; set; }
    public Transform? CraftedItemIconTransform { get; set; }
    public Transform? HammerCounterTransform { get; set; }
    public InventoryItemDetailsView? InventoryDetailsView { get; set; }
    public CraftResultItemView? CraftView { get; set; }
    public InventoryResultView[] InventoryViews { get; set; } = Array.Empty<InventoryResultView>();
    public SelectedWeakerPopup? SelectedWeakerPopup { get; set; }
    public CraftDialogController? RerollPanel { get; set; }
    public HammerAnimation? HammerAnimation { get; set; }

    /// <summary>The look of each tier (back picture, tint, glow); the house palette unless the scene sets another.</summary>
    public Func<ItemTier, CraftTierLook?> TierVisuals
    {
        get => _tierVisuals;
        // Null restores the house palette. Helpers are handed the delegate held at the time they
        // are built, the view refresher in Construct and the binder and executor in OnAwake, so
        // set this before Construct to reach all three.
        set => _tierVisuals = value ?? CraftTierLooks.Get;
    }

    /// <summary>Seconds between idle bounces of the craft button.</summary>
    public float CraftBtnBounceDelay { get; set; } = 3f;

    /// <summary>True from an accepted craft until the crafted icon has been put away.</summary>
    public bool IsCrafted => _isCrafted;

    public bool IsBounceScheduled => _bounceScheduler?.IsScheduled ?? false;

    /// <summary>
    /// Call this once, before OnAwake: without a craft service OnAwake disables the component, and
    /// every call subscribes to the bus again while OnDestroy unsubscribes once.
    /// </summary>
    public void Construct(ICraftService craftService, IInventoryService inventoryService, ICoinsService coins, IHammersService hammersService,
        IGameEventBus eventBus, IPoolService poolService, ITutorialManager tutorialManager, ICoroutineRunner coroutineRunner,
        SellCoinsFormulaSO sellCoinsFormula, IRandom random,
        AutoSellRule? autoSell = null, MotionSettings? motion = null)
    {
        _autoSell = autoSell;
        _motion = motion;
        _craftService = craftService;
        _inventoryService = inventoryService;
        _coins = coins;
        _hammersService = hammersService;
        _eventBus = eventBus;
        _poolService = poolService;
        _tutorialManager = tutorialManager;
        _coroutineRunner = coroutineRunner;
        _sellCoinsFormula = sellCoinsFormula;
        _random = random;

        _costController = new CraftCostController(craftService, hammersService);
        // One slot controller is shared by the result handler, refresher, binder and flows, so
        // they all work from the same selected slot. It must exist before the two helpers below
        // are built.
        _slotController = new InventorySlotController(inventoryService);
        _resultHandler = new CraftResultHandler(craftService, _slotController);
        _viewRefresher = new CraftViewRefresher(_slotController, _tierVisuals);

        // Events can arrive from here on, before OnAwake has built the details binder;
        // BindInventoryDetails returns early in that case.
        eventBus.Subscribe(_onInventoryRestored);
        eventBus.Subscribe(_onItemEquipped);
    }

    protected override void OnAwake()
    {
        // The craft service stands for all the services, since Construct sets them together; the
        // null-forgiving uses below rely on that. Returning here leaves the later helpers null.
        if (_craftService == null || CraftButton == null || CraftedItemIconTransform == null)
        {
            World.Log.Error($"[CraftPanelPresenter] '{Name}' is missing its services or scene references.");
            Enabled = false;
            return;
        }
        _animationPlayer = new CraftAnimations(_poolService!, Transform, _coroutineRunner!, _random!);
        _detailsBinder = new CraftPanelDetailsBinder(InventoryDetailsView, CraftView, _tierVisuals);
        _craftSequence = new CraftedPanelSequence(CraftedItemIconTransform, CraftedItemIconBg, CraftedItemIconGlow, CraftedItemIcon,
            CraftButton.Transform, HammerCounterTransform, CraftedItemTierText);
        // The condition is evaluated against live state whenever the scheduler asks, but the delay
        // is passed as its present value, so changing CraftBtnBounceDelay later does not reach
        // this scheduler.
        _bounceScheduler = new CraftButtonBounceScheduler(this, CraftButton.Transform,
            () => !_isCrafted && _costController!.CanAffordCurrentCraftCost(), CraftBtnBounceDelay);
        // The setter lambda is how the panel is released after a successful craft; without it
        // _isCrafted would stay true and Craft would refuse every later press.
        _equipSellFlow = new CraftPanelEquipSellFlow(_animationPlayer, _craftSequence, RerollPanel, _resultHandler!, _slotController!, CraftView,
            _bounceScheduler, _sellCoinsFormula!, crafted => _isCrafted = crafted, AfterEquip);
        _selectionHandler = new CraftPanelSelectionHandler(_resultHandler!, _slotController!, SelectedWeakerPopup, new CraftSlotComparison());
        _craftExecutor = new CraftedPanelExecutor(_resultHandler!, _slotController!, _craftSequence, _tierVisuals, HammerAnimation);
        // A delegate rather than a number, so each read sees the current motion setting. Without
        // settings the executor keeps its own TimeShare.
        if (_motion != null) _craftExecutor.TimeShare = () => _motion.CraftTimeShare;

        foreach (var view in InventoryViews)
        {
            // Owner and type are read once, so each slot's tap keeps the identity its view had at
            // this moment.
            var owner = view.OwnerType;
            var type = view.ItemType;
            view.Init(() => ShowDetailsForSlot(owner, type));
        }
        CraftButton.OnClick.AddListener(_craft);
        _coins!.OnCoinsChanged += _onCurrencyChanged;
        _hammersService!.OnHammersChanged += _onCurrencyChanged;
    }

    protected override void OnStart()
    {
        if (CraftCostText != null && _costController != null)
            CraftCostText.Text = _costController.GetCurrentCraftCost().Cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _viewRefresher?.RefreshInventoryUI(InventoryViews);
        BindInventoryDetails();
        RefreshCraftButtonState();
        // A craft does not cancel this call, so it may start the scheduler while a result is open;
        // the condition given to the scheduler is false then.
        _firstBounce = World.Tweens.CallLater(FIRST_BOUNCE_DELAY, _startBounce).LinkTo(GameObject);
    }

    /// <summary>One bounce of the craft button; the hammer calls it at each strike.</summary>
    public void PlayButtonHit() => _bounceScheduler?.PlayBounce();

    private void Craft()
    {
        _tutorialManager?.OnCraftStarted();
        _bounceScheduler?.Stop();
        // The last choice is applied first: a new craft then would take the place of the item it applies.
        if (_isCrafted || IsChoiceUnderWay || _craftExecutor == null) return;
        // The button is disabled without hammers; this guards a press that slipped through in the same frame.
        if (!_costController!.CanAffordCurrentCraftCost()) return;
        _isCrafted = true;
        RefreshCraftButtonState();
        if (!_craftExecutor.Execute(_bindInventoryDetails, _onShowCraftResult))
        {
            // No item came out of the roll: nothing to show, so the panel is free again.
            _isCrafted = false;
            RefreshCraftButtonState();
            _bounceScheduler?.Start();
        }
    }

    private void OnShowCraftResult(ItemInstance item)
    {
        var equipped = _slotController!.FindItemByOwnerAndType(item.Owner, item.Type);
        // On the tutorial's equip step a worse roll is swapped for a better one. The swap changes
        // LastForgedItem, not the item parameter, so the details are bound again to show it.
        if (_tutorialManager != null && _tutorialManager.IsOnEquipItemStep()
            && _selectionHandler!.IsCraftedItemWorse(item, _slotController.SelectedInventoryItem))
        {
            _resultHandler!.ReplaceWithBetterForTutorial(_slotController.SelectedInventoryItem);
            BindInventoryDetails();
        }
        // The flag tells the dialog whether the slot is empty: with nothing equipped for this
        // owner and type it is true. Without a dialog the follow-up runs at once, so the tutorial
        // and automatic sale still proceed.
        if (RerollPanel != null) RerollPanel.ShowChooseOrNewItemDialog(equipped == null, _onEquipDialogShown);
        else _onEquipDialogShown();
    }

    /// <summary>
    /// The new amount is ignored because affordability is asked of the cost controller, which lets
    /// coins and hammers share one handler.
    /// </summary>
    private void OnCurrencyChanged(int _) => RefreshCraftButtonState();

    private void OnEquipDialogShown()
    {
        _tutorialManager?.OnEquipDialogShown();
        // Read from the handler rather than passed in, so a tutorial replacement is the item
        // considered. TryClaim comes last and is only asked when there is an item.
        var item = _resultHandler?.LastForgedItem;
        if (item == null || _autoSell == null || !_autoSell.TryClaim(item)) return;
        // The item and its comparison stay in view a moment, then the sell button's own path runs.
        _autoSelling = item;
        // Drops any sale still waiting, so at most one delayed call is pending.
        _autoSellCall.Kill();
        _autoSellCall = World.Tweens.CallLater(AUTO_SELL_SHOW_SECONDS, _autoSellNow).LinkTo(GameObject);
    }

    private void AutoSellNow()
    {
        // Taken and cleared before the checks, so one claim serves one run. If the player equips
        // the item and crafts again within the 0.8 seconds, LastForgedItem is another instance and
        // nothing is sold.
        var item = _autoSelling;
        _autoSelling = null;
        // The player may have chosen by hand in the meantime.
        if (item == null || !_isCrafted || !ReferenceEquals(item, _resultHandler?.LastForgedItem)) return;
        OnSellCraftedItem(item);
    }

    // The player's own choice: it replaces any automatic sale still waiting, and a choice already
    // under way (or a question already asked) takes no second one.
    private bool TakeChoiceByHand()
    {
        _autoSellCall.Kill();
        _autoSelling = null;
        return !IsChoiceUnderWay;
    }

    /// <summary>From an accepted craft until its item has been chosen, applied and its dialog closed.</summary>
    public bool IsAwaitingChoice => _isCrafted || IsChoiceUnderWay || (RerollPanel?.IsOpen ?? false);

    /// <summary>A choice of the crafted item is being asked about or applied.</summary>
    public bool IsChoiceUnderWay => (_equipSellFlow?.IsApplying ?? false) || (SelectedWeakerPopup?.IsAsking ?? false);

    private void OnCraftedItemSelected(ItemInstance item)
    {
        if (!TakeChoiceByHand()) return;
        _itemToEquip = item;
        _selectionHandler?.TryEquip(item, _equipItemToEquip, _showDeclinedCard);
    }

    private void EquipItemToEquip()
    {
        var item = _itemToEquip;
        _itemToEquip = null;
        if (item == null) return;
        _tutorialManager?.OnEquipItem();
        EquipCraftedItem(item);
    }

    // After a no the tapped card stays switched off, and now looks it: only the other one is left.
    private void ShowCardsAsSwitched()
    {
        CraftView?.ShowSwitchedState();
        InventoryDetailsView?.ShowSwitchedState();
    }

    /// <summary>The log line of each choice taken, so tools driving the window can tell which card a press chose.</summary>
    public const string CHOSE_NEW = "[Craft] Chosen: the new item, ";
    public const string CHOSE_EQUIPPED = "[Craft] Chosen: the equipped item, sold the new ";

    // The log lines of the choices, made once per item name.
    private readonly Dictionary<string, string> _choseNewLines = new();
    private readonly Dictionary<string, string> _choseEquippedLines = new();

    private static string ChoiceLine(Dictionary<string, string> lines, string start, string name)
    {
        if (!lines.TryGetValue(name, out var line)) lines[name] = line = start + name;
        return line;
    }

    private void EquipCraftedItem(ItemInstance item)
    {
        if (_equipSellFlow != null && _equipSellFlow.RunEquip(item, CraftedItemIconTransform!)) World.Log.Info(ChoiceLine(_choseNewLines, CHOSE_NEW, item.Name));
    }

    private void OnSellCraftedItemByHand(ItemInstance item)
    {
        if (TakeChoiceByHand()) OnSellCraftedItem(item);
    }

    private void OnSellCraftedItem(ItemInstance item)
    {
        if (IsChoiceUnderWay) return;
        _itemToSell = item;
        _selectionHandler?.TrySell(item, _sellItemToSell, _disableArrows, _showDeclinedCard);
    }

    private void SellItemToSell()
    {
        var item = _itemToSell;
        _itemToSell = null;
        if (item != null) SellCraftedItem(item);
    }

    private void SellCraftedItem(ItemInstance item)
    {
        if (_equipSellFlow != null && _equipSellFlow.RunSell(item, CraftedItemIconTransform!)) World.Log.Info(ChoiceLine(_choseEquippedLines, CHOSE_EQUIPPED, item.Name));
    }

    private void ShowDetailsForSlot(ItemOwnerType owner, ItemType type)
    {
        // Not while a crafted item waits or its choice is still being applied.
        if (_isCrafted || IsChoiceUnderWay || _slotController == null) return;
        _slotController.SelectSlot(owner, type);
        InventoryDetailsView?.DisableArrows();
        BindInventoryDetails();
        if (_slotController.SelectedInventoryItem != null) RerollPanel?.ShowInfoItemDialog();
    }

    private void BindInventoryDetails()
    {
        if (_detailsBinder == null || _slotController == null || _resultHandler == null) return;
        _detailsBinder.Bind(_slotController, _resultHandler, _isCrafted, _onSellCraftedItem, _onCraftedItemSelected,
            lockEquippedSlotForTutorial: _tutorialManager?.IsOnEquipItemStep() ?? false);
    }

    /// <summary>What the craft button says while it cannot be pressed.</summary>
    public const string NO_HAMMERS_REASON = "No hammers";

    private SwitchedOffLook? _craftButtonLook;

    private void RefreshCraftButtonState()
    {
        if (CraftButton == null || _costController == null) return;
        bool canCraft = _costController.CanAffordCurrentCraftCost();
        CraftButton.Enabled = canCraft;
        // A disabled button shows no tint of its own: it takes the switched-off look, saying why.
        (_craftButtonLook ??= CraftButton.GetComponent<SwitchedOffLook>())?.Show(!canCraft, NO_HAMMERS_REASON);
    }

    /// <summary>
    /// Handed to the equip-or-sell flow as its callback; it restarts the idle bounce that Craft
    /// stopped.
    /// </summary>
    private void AfterEquip()
    {
        BindInventoryDetails();
        RefreshCraftButtonState();
        _bounceScheduler?.Start();
    }

    private void OnInventoryRestored(InventoryRestoredEvent _)
    {
        _viewRefresher?.RefreshInventoryUI(InventoryViews);
        // Initialize runs before the binding, which reads the slot controller's selection.
        _slotController?.Initialize();
        BindInventoryDetails();
        RefreshCraftButtonState();
    }

    private void OnItemEquipped(ItemEquippedEvent e)
    {
        if (e.Item != null) _viewRefresher?.UpdateInventoryViewForItem(InventoryViews, e.Item);
    }

    /// <summary>
    /// May run when Construct or OnAwake did not finish, hence the null checks.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_coins != null) _coins.OnCoinsChanged -= _onCurrencyChanged;
        if (_hammersService != null) _hammersService.OnHammersChanged -= _onCurrencyChanged;
        _eventBus?.Unsubscribe(_onInventoryRestored);
        _eventBus?.Unsubscribe(_onItemEquipped);
        _bounceScheduler?.KillAll();
        _firstBounce.Kill();
        // Removes every listener on the button, including any that other code added.
        CraftButton?.OnClick.RemoveAllListeners();
    }
}
