using System.Collections;
using System.Globalization;
using System.Numerics;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Game;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.Save;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Randomness;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.OfflineEarning;

/// <summary>
/// What the player may collect: the reward for the time away plus the time played in the current
/// period at a coin a second and a hammer a minute, counting up while the dialog is open, up to
/// the period's cap. Collecting pays it all, starts a new period and throws a shower of icons.
/// </summary>
public sealed class OfflineEarningDialog : DialogControl
{
    public const string DURATION_PREFIX = "Collection time: <color=#64FF5B>";
    public const string DURATION_SUFFIX = "</color>";
    public const float HIDE_DEACTIVATE_DELAY = 0.5f;
    public const int MIN_ICONS = 5;
    public const int MAX_ICONS_EXCLUSIVE = 10;
    public const float ICON_SPREAD = 100f;
    public const float MAX_ICON_GAP = 0.1f;

    private readonly Action _onCollectClicked;
    private readonly Action _onCloseClicked;

    private IOfflineEarningService? _offlineEarningService;
    private IPoolService? _poolService;
    private IUIManager? _uiManager;
    private ISaveService? _saveService;
    private IRandom? _random;
    private ICoroutineRunner? _coroutineRunner;

    private int _baseCoins;
    private int _baseHammers;
    private int _totalCoins;
    private int _totalHammers;
    private int _shownCoins = -1;
    private int _shownHammers = -1;
    private string? _shownTimer;
    private bool _answered;
    private Action? _onCollected;

    public OfflineEarningDialog()
    {
        _onCollectClicked = Collect;
        _onCloseClicked = Close;
    }

    /// <summary>The collect button is the panel's own <see cref="DialogControl.Button"/>; this one closes without paying.</summary>
    public Button? CloseButton { get; set; }

    public Label? TitleText { get; set; }

    public Label? CoinsText { get; set; }

    public Label? HammersText { get; set; }

    public Label? DurationText { get; set; }

    /// <summary>Fills towards the next coin.</summary>
    public Image? CoinTimerImage { get; set; }

    /// <summary>Fills towards the next hammer.</summary>
    public Image? HammerTimerImage { get; set; }

    public DialogBlackout? Blackout { get; set; }

    public int TotalCoins => _totalCoins;

    public int TotalHammers => _totalHammers;

    public void Construct(IOfflineEarningService offlineEarningService, IPoolService poolService, IUIManager uiManager,
        ISaveService saveService, IRandom random, ICoroutineRunner coroutineRunner)
    {
        _offlineEarningService = offlineEarningService;
        _poolService = poolService;
        _uiManager = uiManager;
        _saveService = saveService;
        _random = random;
        _coroutineRunner = coroutineRunner;
    }

    protected override void OnAwake()
    {
        Button?.OnClick.AddListener(_onCollectClicked);
        CloseButton?.OnClick.AddListener(_onCloseClicked);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        CloseButton?.OnClick.RemoveListener(_onCloseClicked);
    }

    /// <summary>
    /// Opens the dialog for <paramref name="reward"/> (any tutorial bonus already added);
    /// <paramref name="onCollected"/> runs once the reward has been paid.
    /// </summary>
    public void Show(OfflineReward reward, Action? onCollected = null)
    {
        _answered = false;
        _onCollected = onCollected;
        _baseCoins = reward.Coins;
        _baseHammers = reward.Hammers;
        _totalCoins = _baseCoins;
        _totalHammers = _baseHammers;
        ShowAmounts(_baseCoins, _baseHammers);
        // A greeting only for a player who was away; a reward for time played alone says what it is.
        bool away = _offlineEarningService is { } service && service.OfflineTime > TimeSpan.Zero;
        if (TitleText != null) TitleText.Text = away ? OfflineEarningDialogLayout.TITLE : OfflineEarningDialogLayout.PLAYED_TITLE;
        Blackout?.Show(Color.Black);
        Show();
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    /// <summary>Pays the totals, starts a new period, throws the icons and closes.</summary>
    public void Collect()
    {
        // A second tap while the panel shrinks away, or a tap after its close, must not pay.
        if (!IsVisible || _answered) return;
        _answered = true;
        Refresh();
        int coins = _totalCoins, hammers = _totalHammers;
        _offlineEarningService?.AddAndReset(coins, hammers);
        var collected = _onCollected;
        _onCollected = null;
        collected?.Invoke();
        _baseCoins = _baseHammers = _totalCoins = _totalHammers = 0;
        if (coins > 0) _coroutineRunner?.StartRoutine(PlayPriceIconAnimation(CraftCurrencyType.Coins));
        if (hammers > 0) _coroutineRunner?.StartRoutine(PlayPriceIconAnimation(CraftCurrencyType.Hammers));
        Hide();
    }

    // The first answer counts: after a close the shrinking panel's collect pays nothing.
    private void Close()
    {
        if (!IsVisible || _answered) return;
        _answered = true;
        Hide();
    }

    /// <summary>Closes; without a collect nothing is paid and the period goes on.</summary>
    public void Hide()
    {
        Blackout?.Hide();
        HideWithDelayToDisableGO(HIDE_DEACTIVATE_DELAY);
    }

    /// <summary>Five to nine icons from the screen centre, each drifting its own way.</summary>
    public IEnumerator PlayPriceIconAnimation(CraftCurrencyType currencyType)
    {
        if (_poolService == null || _random == null) yield break;
        var parent = Transform.Parent;
        // The dialog layer fills the canvas, so its pivot is the screen centre.
        var position = parent?.Position ?? Vector3.Zero;
        int count = _random.RandomRangeInt(MIN_ICONS, MAX_ICONS_EXCLUSIVE);
        for (int i = 0; i < count; i++)
        {
            var icon = _poolService.Get(PriceIcon.POOL_KEY, Vector3.Zero, Quaternion.Identity);
            if (icon == null) yield break;
            if (parent != null) icon.Transform.SetParent(parent, worldPositionStays: false);
            var offset = new Vector3(_random.RandomRangeFloat(-ICON_SPREAD, ICON_SPREAD), _random.RandomRangeFloat(-ICON_SPREAD, ICON_SPREAD), 0f);
            icon.GetComponent<PriceIcon>()?.Play(currencyType, position, offset);
            yield return Platform.Routines.Wait.Seconds(_random.RandomRangeFloat(0f, MAX_ICON_GAP));
        }
    }

    private void Refresh()
    {
        if (_offlineEarningService == null || _uiManager == null) return;
        double away = _offlineEarningService.OfflineTime.TotalSeconds;
        double pending = _saveService?.GetPendingAccumulatedSeconds() ?? 0f;
        double max = _offlineEarningService.MaxOfflineSeconds;

        float display = _uiManager.GetOfflineDisplaySeconds();
        if (CoinTimerImage != null) CoinTimerImage.FillAmount = display - MathF.Floor(display);
        if (HammerTimerImage != null) HammerTimerImage.FillAmount = display % 60f / 60f;
        var timer = _uiManager.FormatTimerDisplay(display);
        if (!ReferenceEquals(timer, _shownTimer) && DurationText != null)
        {
            _shownTimer = timer;
            DurationText.Text = DURATION_PREFIX + timer + DURATION_SUFFIX;
        }

        long played = (long)Math.Floor(Math.Min(pending, Math.Max(max - away, 0.0)));
        _totalHammers = Add(_baseHammers, played / 60);
        _totalCoins = Add(_baseCoins, played);
        ShowAmounts(_totalCoins, _totalHammers);
    }

    private static int Add(int a, long b) => (int)Math.Min(int.MaxValue, a + b);

    private void ShowAmounts(int coins, int hammers)
    {
        if (coins != _shownCoins && CoinsText != null)
        {
            _shownCoins = coins;
            CoinsText.Text = coins.ToString(CultureInfo.InvariantCulture);
        }
        if (hammers != _shownHammers && HammersText != null)
        {
            _shownHammers = hammers;
            HammersText.Text = hammers.ToString(CultureInfo.InvariantCulture);
        }
    }
}
