using System.Globalization;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Save;
using AnvilRider.Game.Settings;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.UI.Comforts;

/// <summary>
/// The player's settings: volume and mute, reduced motion, craft speed, auto-sell and its tier,
/// fullscreen or a window, the save's copy and paste. Each change is applied and stored at once. A paste is checked first;
/// a good one waits for the player's confirmation before it replaces the game.
/// </summary>
public sealed class SettingsDialog : DialogControl
{
    public const float VOLUME_STEP = 0.1f;
    public const float MESSAGE_HEIGHT = 110f;
    public const float CONFIRM_HEIGHT = 100f;
    public const float KEYS_HEIGHT = 96f;
    public const float GAP = 20f;
    public const float BOTTOM_MARGIN = 50f;

    private PlayerSettingsService? _settings;
    private SaveTransferService? _transfer;
    private IDialogManager? _dialogManager;
    private string? _pendingImport;

    public Button? VolumeDown { get; set; }
    public Button? VolumeUp { get; set; }
    public Label? VolumeText { get; set; }
    public Button? MuteButton { get; set; }
    public Label? MuteText { get; set; }
    public Button? MotionButton { get; set; }
    public Label? MotionText { get; set; }
    public Button? EdgesButton { get; set; }
    public Label? EdgesText { get; set; }
    public Button? SpeedButton { get; set; }
    public Label? SpeedText { get; set; }
    public Button? AutoSellButton { get; set; }
    public Label? AutoSellText { get; set; }
    public Button? TierDown { get; set; }
    public Button? TierUp { get; set; }
    public Label? TierText { get; set; }

    /// <summary>The switches that show each toggle's state in shape as well as colour and word.</summary>
    public ToggleSwitch? MuteToggle { get; set; }
    public ToggleSwitch? MotionToggle { get; set; }
    public ToggleSwitch? SpeedToggle { get; set; }
    public ToggleSwitch? EdgesToggle { get; set; }
    public ToggleSwitch? AutoSellToggle { get; set; }
    public ToggleSwitch? FullscreenToggle { get; set; }
    public Button? FullscreenButton { get; set; }
    public Label? FullscreenText { get; set; }
    public Button? CopyButton { get; set; }
    public Button? PasteButton { get; set; }
    public Button? KeysButton { get; set; }
    public Button? StatisticsButton { get; set; }
    public Button? BookButton { get; set; }
    public Label? MessageText { get; set; }
    public ConfirmRow? Confirm { get; set; }

    /// <summary>Where the part below the rows starts, down from the panel's top.</summary>
    public float TailTop { get; set; }

    /// <summary>The panel's top above the canvas's middle; it stays put while the panel grows downwards.</summary>
    public float PanelTop { get; set; }

    /// <summary>A checked paste waits for the player's yes.</summary>
    public bool IsConfirming => _pendingImport != null;

    public void Construct(PlayerSettingsService settings, SaveTransferService transfer, IDialogManager dialogManager)
    {
        _settings = settings;
        _transfer = transfer;
        _dialogManager = dialogManager;
    }

    protected override void OnAwake()
    {
        Button?.OnClick.AddListener(Close);
        VolumeDown?.OnClick.AddListener(() => ChangeVolume(-VOLUME_STEP));
        VolumeUp?.OnClick.AddListener(() => ChangeVolume(VOLUME_STEP));
        MuteButton?.OnClick.AddListener(ToggleMute);
        MotionButton?.OnClick.AddListener(() => Apply(s => s with { ReducedMotion = !s.ReducedMotion }));
        EdgesButton?.OnClick.AddListener(ChangeEdges);
        SpeedButton?.OnClick.AddListener(() => Apply(s => s with { CraftSpeed = (CraftSpeed)(((int)s.CraftSpeed + 1) % 3) }));
        AutoSellButton?.OnClick.AddListener(() => Apply(s => s with { AutoSellEnabled = !s.AutoSellEnabled }));
        TierDown?.OnClick.AddListener(() => ChangeTier(-1));
        TierUp?.OnClick.AddListener(() => ChangeTier(1));
        FullscreenButton?.OnClick.AddListener(() => Apply(s => s with { Fullscreen = !s.Fullscreen }));
        CopyButton?.OnClick.AddListener(CopySave);
        PasteButton?.OnClick.AddListener(PasteSave);
        KeysButton?.OnClick.AddListener(ShowKeys);
        StatisticsButton?.OnClick.AddListener(() => ShowInstead(DialogType.Statistics));
        BookButton?.OnClick.AddListener(() => ShowInstead(DialogType.ForgeBook));
        Confirm?.Yes?.OnClick.AddListener(ConfirmImport);
        Confirm?.No?.OnClick.AddListener(CancelImport);
        if (_settings != null) _settings.Changed += _ => Refresh();
    }

    protected override void OnEnable()
    {
        // Every opening starts clean: no old message, no paste waiting.
        CancelImport();
        if (MessageText != null) MessageText.Text = string.Empty;
        Refresh();
        LayOut();
    }

    /// <summary>The panel's height for what is shown below the rows starting at <paramref name="tailTop"/>.</summary>
    public static float HeightFor(float tailTop, bool message, bool confirm)
    {
        float y = tailTop;
        if (message) y += MESSAGE_HEIGHT + GAP;
        if (confirm) y += CONFIRM_HEIGHT + GAP;
        return y + GAP + KEYS_HEIGHT + BOTTOM_MARGIN;
    }

    /// <summary>
    /// Stacks the message (while there is one), the question (while a paste waits) and the key list's
    /// button under the rows and fits the panel around them, so no empty space is kept for either.
    /// </summary>
    public void LayOut()
    {
        bool message = MessageText != null && MessageText.Text.Length > 0;
        bool confirm = Confirm != null && Confirm.GameObject.ActiveSelf;
        float y = TailTop;
        if (MessageText != null)
        {
            MessageText.GameObject.SetActive(message);
            PlaceAt(MessageText.GameObject, y);
            if (message) y += MESSAGE_HEIGHT + GAP;
        }
        if (Confirm != null)
        {
            PlaceAt(Confirm.GameObject, y);
            if (confirm) y += CONFIRM_HEIGHT + GAP;
        }
        if (KeysButton != null) PlaceAt(KeysButton.GameObject, y + GAP);
        var panel = GameObject.Rect();
        float height = HeightFor(TailTop, message, confirm);
        panel.SizeDelta = new System.Numerics.Vector2(panel.SizeDelta.X, height);
        panel.AnchoredPosition = new System.Numerics.Vector2(panel.AnchoredPosition.X, PanelTop - height / 2f);
    }

    private static void PlaceAt(AnvilRider.Platform.Core.GameObject element, float top)
    {
        var rect = element.Rect();
        rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, -top);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var button in new[] { VolumeDown, VolumeUp, MuteButton, MotionButton, EdgesButton, SpeedButton, AutoSellButton, TierDown, TierUp, FullscreenButton, CopyButton, PasteButton, KeysButton, StatisticsButton, BookButton, Confirm?.Yes, Confirm?.No })
            button?.OnClick.RemoveAllListeners();
    }

    public void ToggleMute() => Apply(s => s with { Muted = !s.Muted });

    public void ChangeVolume(float delta) =>
        Apply(s => s with { Volume = MathF.Round(Math.Clamp(s.Volume + delta, 0f, 1f) * 10f) / 10f, Muted = false });

    public void ChangeTier(int delta) =>
        Apply(s => s with { AutoSellBelowTier = Math.Clamp(s.AutoSellBelowTier + delta, PlayerSettings.MIN_AUTO_SELL_TIER, PlayerSettings.MAX_AUTO_SELL_TIER) });

    public void CopySave()
    {
        if (_transfer == null) return;
        CancelImport();
        Say(_transfer.CopyToClipboard());
    }

    public void PasteSave()
    {
        if (_transfer == null) return;
        if (!_transfer.TryReadClipboard(out string json, out string problem))
        {
            CancelImport();
            Say(problem);
            return;
        }
        _pendingImport = json;
        Say(SaveTransferService.CONFIRM_MESSAGE);
        Confirm?.GameObject.SetActive(true);
        LayOut();
    }

    /// <summary>The confirmation's yes: the pasted save replaces the game, which starts again from it.</summary>
    public void ConfirmImport()
    {
        var json = _pendingImport;
        if (json == null || _transfer == null) return;
        CancelImport();
        if (!_transfer.Apply(json, out string message))
        {
            Say(message);
            return;
        }
        _dialogManager?.Hide();
    }

    public void CancelImport()
    {
        // The question goes with the paste it asked about.
        if (_pendingImport != null && MessageText != null) MessageText.Text = string.Empty;
        _pendingImport = null;
        Confirm?.GameObject.SetActive(false);
        LayOut();
    }

    private void ShowKeys() => ShowInstead(DialogType.Keys);

    private void ShowInstead(DialogType type)
    {
        // One dialog at a time: this one closes, the other opens.
        _dialogManager?.Hide();
        _dialogManager?.Show(type);
    }

    private void Close() => _dialogManager?.Hide();

    private void ChangeEdges()
    {
        Apply(s => s with { EdgeSmoothing = (EdgeSmoothing)(((int)s.EdgeSmoothing + 1) % 3) });
        // The window's pixel format is chosen as it opens.
        Say("Smooth edges change the next time the game starts.");
    }

    private void Apply(Func<PlayerSettings, PlayerSettings> change)
    {
        if (_settings == null) return;
        _settings.Apply(change(_settings.Current));
    }

    private void Say(string message)
    {
        if (MessageText != null) MessageText.Text = message;
        LayOut();
    }

    private void Refresh()
    {
        if (_settings == null) return;
        var s = _settings.Current;
        if (VolumeText != null) VolumeText.Text = ((int)MathF.Round(s.Volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        // The sound's switch is on while the sound plays.
        MuteToggle?.Set(!s.Muted);
        MotionToggle?.Set(s.ReducedMotion);
        SpeedToggle?.Choose((int)s.CraftSpeed, s.CraftSpeed.ToString());
        EdgesToggle?.Choose((int)s.EdgeSmoothing, s.EdgeSmoothing.ToString());
        AutoSellToggle?.Set(s.AutoSellEnabled);
        FullscreenToggle?.Set(s.Fullscreen, s.Fullscreen ? "Fullscreen" : "Window");
        if (TierText != null) TierText.Text = "Tier " + s.AutoSellBelowTier.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The yes and no of a question inside a dialog.</summary>
public sealed class ConfirmRow : AnvilRider.Platform.Core.Behaviour
{
    public Button? Yes { get; set; }
    public Button? No { get; set; }
}
