using System.Collections;
using System.Globalization;
using System.Numerics;
using AnvilRider.Game.Items;
using AnvilRider.Game.Managers;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Routines;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.UI;

/// <summary>The chance of every tier now and after the next forge level, one row per tier.</summary>
public sealed class TierChancesTable : Behaviour
{
    /// <summary>
    /// Seconds from the start of a row's flash to the change of its numbers. It is shorter than the
    /// default FlashDuration of 0.1, so the text changes while the row is still turning white.
    /// </summary>
    public const float ROW_FLASH_WAIT = 0.04f;

    private Routine? _rowRoutine;

    /// <summary>
    /// Index k in all three arrays stands for (ItemTier)k. The loops run over TierFeedbacks, so its
    /// length sets how many rows are written, even where its elements are null.
    /// </summary>
    public Label[] TierNowTexts { get; set; } = Array.Empty<Label>();
    public Label[] TierNextTexts { get; set; } = Array.Empty<Label>();
    public TierUIFeedback[] TierFeedbacks { get; set; } = Array.Empty<TierUIFeedback>();
    public float DelayBetweenTiers { get; set; } = 0.01f;

    /// <summary>True while the rows are still taking their new numbers after an upgrade.</summary>
    public bool IsAnimating => _rowRoutine != null;

    // A routine ends for good with its object; the next showing writes every row anyway.
    protected override void OnDisable() => _rowRoutine = null;

    public void UpdateChances(IReadOnlyDictionary<ItemTier, float> current, IReadOnlyDictionary<ItemTier, float> next)
    {
        for (int k = TierFeedbacks.Length - 1; k >= 0; k--) SetRow(k, current, next);
    }

    public void UpgradeChances(IReadOnlyDictionary<ItemTier, float> current, IReadOnlyDictionary<ItemTier, float> next)
    {
        // An earlier run would go on writing its older numbers between the new ones, so it is
        // ended first.
        StopRoutine(_rowRoutine);
        _rowRoutine = null;
        // A hidden table cannot run routines: it just shows the new numbers.
        if (!IsActiveAndEnabled)
        {
            UpdateChances(current, next);
            return;
        }
        _rowRoutine = StartRoutine(UpgradeRows(current, next));
    }

    private IEnumerator UpgradeRows(IReadOnlyDictionary<ItemTier, float> current, IReadOnlyDictionary<ItemTier, float> next)
    {
        // Goes from the highest index down. With the default delay a row takes at least 0.04 +
        // 0.01 = 0.05 seconds.
        for (int k = TierFeedbacks.Length - 1; k >= 0; k--)
        {
            // A row without feedback only misses the flash; its numbers are still written below.
            TierFeedbacks[k]?.FlashWhiteWithBounce();
            yield return Wait.Seconds(ROW_FLASH_WAIT);
            SetRow(k, current, next);
            yield return Wait.Seconds(DelayBetweenTiers);
        }
        _rowRoutine = null;
    }

    private void SetRow(int k, IReadOnlyDictionary<ItemTier, float> current, IReadOnlyDictionary<ItemTier, float> next)
    {
        if (k < TierNowTexts.Length && TierNowTexts[k] != null) ShowPercent(TierNowTexts[k], current, k);
        if (k < TierNextTexts.Length && TierNextTexts[k] != null) ShowPercent(TierNextTexts[k], next, k);
    }

    // What Percent returns, through the label's own buffer: opening the dialog makes no strings.
    private static void ShowPercent(Label label, IReadOnlyDictionary<ItemTier, float> chances, int k)
    {
        Span<char> chars = stackalloc char[48];
        float value = chances.TryGetValue((ItemTier)k, out var v) ? v : 0f;
        if (!value.TryFormat(chars[..^1], out int written, "F1", CultureInfo.InvariantCulture))
        {
            label.Text = Percent(chances, k);
            return;
        }
        chars[written] = '%';
        label.SetText(chars[..(written + 1)]);
    }

    /// <summary>
    /// The chances are already percentages and are not multiplied: 12.34 gives "12.3%". A tier
    /// missing from the dictionary reads as "0.0%".
    /// </summary>
    public static string Percent(IReadOnlyDictionary<ItemTier, float> chances, int k) =>
        (chances.TryGetValue((ItemTier)k, out var value) ? value : 0f).ToString("F1", CultureInfo.InvariantCulture) + "%";
}

/// <summary>Levels, price and the action button of the forge dialog.</summary>
public sealed class TierUpgradePanel : Behaviour
{
    public const string UPGRADE_CAPTION = "Upgrade";
    public const string CLAIM_CAPTION = "Claim";
    public const string UPGRADING_CAPTION = "Upgrading";
    public const string TOP_LEVEL_TEXT = "max";
    public const string TOP_LEVEL_CAPTION = "Top level";
    public const string BALANCE_CAPTION = "You have";
    public const string PRICE_CAPTION = "Price";
    public const string SHORT_OF_COINS_REASON = "Not enough coins";

    public GameObject? Panel { get; set; }

    /// <summary>The action button's main caption: upgrade, or claim a finished upgrade.</summary>
    public Label? ButtonCaption { get; set; }
    public Button? UpgradeButton { get; set; }
    public Label? UpgradeCostText { get; set; }
    public Label? CurrentLevelText { get; set; }
    public Label? NextLevelText { get; set; }
    public ButtonPressEffect? ButtonPressEffect { get; set; }

    /// <summary>The action button's switched-off look, with the words saying why it waits.</summary>
    public SwitchedOffLook? SwitchedOff { get; set; }

    /// <summary>The player's coins beside the price, red while they fall short of it.</summary>
    public Label? BalanceText { get; set; }

    /// <summary>How long the next upgrade takes, shown before it is bought.</summary>
    public Label? DurationText { get; set; }

    public void Show() => Panel?.SetActive(true);

    public void Hide() => Panel?.SetActive(false);

    public void UpdateLevels(int currentLevel)
    {
        if (CurrentLevelText != null) CurrentLevelText.SetNumber(currentLevel, "level ");
        if (NextLevelText != null) NextLevelText.SetNumber(currentLevel + 1, "level ");
    }

    public void ShowTopLevel()
    {
        if (NextLevelText != null) NextLevelText.Text = TOP_LEVEL_TEXT;
    }

    public void SetCaption(string caption)
    {
        if (ButtonCaption != null) ButtonCaption.Text = caption;
    }

    public void UpdateCost(int cost, bool showCost)
    {
        if (UpgradeCostText == null) return;
        UpgradeCostText.SetNumber(cost);
        // The label's row (with its coin) goes with it.
        var row = UpgradeCostText.Transform.Parent?.GameObject ?? UpgradeCostText.GameObject;
        row.SetActive(showCost);
    }

    /// <summary>The balance, in the warning colour while it is below <paramref name="cost"/>.</summary>
    public void UpdateBalance(int coins, int cost)
    {
        if (BalanceText == null) return;
        BalanceText.SetNumber(coins);
        BalanceText.Color = coins < cost ? UiStyle.Negative : UiStyle.Text;
    }

    /// <summary>"Takes 5 min" for the next upgrade; hidden when there is none or it is instant.</summary>
    public void UpdateDuration(float seconds, bool show)
    {
        if (DurationText == null) return;
        DurationText.Text = seconds > 0f ? "Takes " + FormatDuration(seconds) : "Instant";
        var row = DurationText.Transform.Parent?.GameObject ?? DurationText.GameObject;
        row.SetActive(show);
    }

    /// <summary>A length of time in words a player reads at once: "45 s", "5 min", "1 h 30 min".</summary>
    public static string FormatDuration(float seconds)
    {
        long total = seconds > 0f ? (long)MathF.Ceiling(seconds) : 0;
        long h = total / 3600, m = total % 3600 / 60, sec = total % 60;
        var c = CultureInfo.InvariantCulture;
        if (h > 0) return m > 0 ? string.Format(c, "{0} h {1} min", h, m) : string.Format(c, "{0} h", h);
        if (m > 0) return sec > 0 ? string.Format(c, "{0} min {1} s", m, sec) : string.Format(c, "{0} min", m);
        return string.Format(c, "{0} s", sec);
    }

    /// <summary>The caption under "Upgrade": the level the upgrade reaches.</summary>
    public static string TargetCaption(int currentLevel, bool top) => top ? TOP_LEVEL_CAPTION : Format("To level {0}", currentLevel + 1);

    /// <summary>Switches the action button on, or off with <paramref name="reason"/> on it.</summary>
    public void SetInteractable(bool interactable, string reason = "")
    {
        if (UpgradeButton != null) UpgradeButton.Interactable = interactable;
        if (ButtonPressEffect != null) ButtonPressEffect.Enabled = interactable;
        SwitchedOff?.Show(!interactable, reason);
    }

    public static string Format(string format, int value) => string.Format(CultureInfo.InvariantCulture, format, value);
}

/// <summary>How many of the three parts of a split price have been paid.</summary>
public sealed class TierProgressPanel : Behaviour
{
    public const float FILL_SECONDS = 0.25f;

    private Tween _fill;

    public GameObject? Panel { get; set; }

    /// <summary>True while the bar is filling up to a part just paid.</summary>
    public bool IsFilling => _fill.IsPlaying;
    public Label? ProgressText { get; set; }
    public Transform? ProgressBar { get; set; }

    /// <summary>Shows the parts paid; with <paramref name="fill"/> the bar fills up to them (a part just paid).</summary>
    public void Show(int current, int max, bool fill = false)
    {
        Panel?.SetActive(true);
        if (ProgressText != null) ProgressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current, max);
        if (ProgressBar != null)
        {
            var full = new Vector3(max > 0 ? (float)current / max : 0f, 1f, 1f);
            _fill.Kill();
            if (fill && Panel is { ActiveInHierarchy: true })
                _fill = ProgressBar.TweenScale(full, FILL_SECONDS).SetEase(Ease.OutQuad).SetRealTime().LinkTo(GameObject);
            else ProgressBar.LocalScale = full;
        }
    }

    public void Hide()
    {
        _fill.Kill(complete: true);
        Panel?.SetActive(false);
    }

    protected override void OnDisable() => _fill.Kill(complete: true);
}

/// <summary>The time left of a running upgrade, or the finished label.</summary>
public sealed class TierTimerPanel : Behaviour
{
    private IUIManager? _uiManager;

    public GameObject? Panel { get; set; }
    public Label? TimerText { get; set; }
    public GameObject? DoneText { get; set; }

    /// <summary>
    /// Needed before ShowTimer, which writes an empty text while there is no manager to format the
    /// time.
    /// </summary>
    public void Construct(IUIManager uiManager) => _uiManager = uiManager;

    public void ShowTimer(float remainingSeconds)
    {
        Panel?.SetActive(true);
        DoneText?.SetActive(false);
        if (TimerText != null) TimerText.Text = _uiManager?.FormatTimerDisplay(remainingSeconds) ?? string.Empty;
    }

    /// <summary>
    /// DoneText is switched separately from Panel: ShowTimer and this method each turn one on and
    /// the other off, and Hide turns off both.
    /// </summary>
    public void ShowDone()
    {
        DoneText?.SetActive(true);
        Panel?.SetActive(false);
    }

    public void Hide()
    {
        Panel?.SetActive(false);
        DoneText?.SetActive(false);
    }
}

/// <summary>A white flash and a small bounce of one chance row when its numbers change.</summary>
public sealed class TierUIFeedback : Behaviour
{
    /// <summary>
    /// Gather fills both lists in the same order, so _restColours[i] is the resting colour of
    /// _graphics[i].
    /// </summary>
    private readonly List<Graphic> _graphics = new();
    private readonly List<Color> _restColours = new();
    private bool _gathered;

    public float FlashDuration { get; set; } = 0.1f;
    public float BounceScale { get; set; } = 0.12f;
    public float BounceDuration { get; set; } = 0.15f;
    public float FlashAlpha { get; set; } = 0.7f;

    /// <summary>A soft halo behind the row in its tier's colour, clear at rest, that glows with each flash.</summary>
    public Image? Glow { get; set; }

    protected override void OnStart() => Gather();

    public void FlashWhiteWithBounce()
    {
        Gather();
        float a = Math.Clamp(FlashAlpha, 0f, 1f);
        for (int i = 0; i < _graphics.Count; i++)
        {
            var graphic = _graphics[i];
            World.Tweens.KillTarget(graphic);
            // The resting colour is remembered once, so a flash during a flash ends where it should.
            var c = _restColours[i];
            graphic.Color = c;
            var flash = new Color(c.R + (1f - c.R) * a, c.G + (1f - c.G) * a, c.B + (1f - c.B) * a, c.A + (1f - c.A) * a);
            World.Tweens.CreateSequence()
                .Append(graphic.TweenColor(flash, FlashDuration))
                .Append(graphic.TweenColor(c, FlashDuration))
                .SetTarget(graphic)
                .LinkTo(GameObject);
        }
        if (Glow != null)
        {
            World.Tweens.KillTarget(Glow);
            Glow.Color = Glow.Color.WithAlpha(0f);
            World.Tweens.CreateSequence()
                .Append(Glow.TweenFade(a, FlashDuration))
                .Append(Glow.TweenFade(0f, FlashDuration))
                .SetTarget(Glow)
                .LinkTo(GameObject);
        }
        World.Tweens.KillTarget(Transform);
        Transform.LocalScale = Vector3.One;
        Transform.TweenPunchScale(new Vector3(BounceScale), BounceDuration, 1, 0.5f).LinkTo(GameObject);
    }

    private void Gather()
    {
        // Runs once, because a second pass during a flash would record a half-white colour as the
        // resting one. A graphic recoloured later therefore returns to the colour recorded here
        // after a flash.
        if (_gathered) return;
        _gathered = true;
        GameObject.GetComponentsInChildren(_graphics, includeInactive: true);
        foreach (var graphic in _graphics) _restColours.Add(graphic.Color);
    }
}
