using AnvilRider.Game.Settings;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Input;

namespace AnvilRider.Game.Desktop;

/// <summary>
/// The window's side of the game: a forge upgrade that finishes while the player is in another
/// window puts it in the title and asks the desktop for attention, until the window has the focus
/// again; at the quit the window's place and size are remembered for the next run. F11 and Alt+Enter
/// switch fullscreen, which is a setting (also in the settings dialog) applied to the window.
/// </summary>
public sealed class DesktopAttention : Behaviour
{
    public const string FORGE_READY_TITLE_SUFFIX = " - the forge upgrade is ready!";

    private readonly Action _onUpgradeCompleted;
    private readonly Action<PlayerSettings> _onSettingsChanged;
    private KeyboardInput? _keyboard;
    private IDesktopWindow? _window;
    private PlayerSettingsService? _settings;
    private ITierUpgradeService? _tierUpgrade;

    public DesktopAttention()
    {
        _onUpgradeCompleted = OnUpgradeCompleted;
        _onSettingsChanged = settings => _window?.SetFullscreen(settings.Fullscreen);
    }

    /// <summary>The title says the forge is ready.</summary>
    public bool IsAlerting { get; private set; }

    public void Construct(IDesktopWindow window, PlayerSettingsService settings, ITierUpgradeService tierUpgrade)
    {
        _window = window;
        _settings = settings;
        _tierUpgrade = tierUpgrade;
        tierUpgrade.OnUpgradeCompleted += _onUpgradeCompleted;
        settings.Changed += _onSettingsChanged;
        window.SetFullscreen(settings.Current.Fullscreen);
    }

    /// <summary>Fullscreen on or off, kept in the settings.</summary>
    public void ToggleFullscreen()
    {
        if (_settings != null) _settings.Apply(_settings.Current with { Fullscreen = !_settings.Current.Fullscreen });
    }

    protected override void OnUpdate()
    {
        // The focus notification may come before a request made in the same frame; the state decides.
        if (IsAlerting && _window!.IsFocused) EndAlert();
        _keyboard ??= World.FindSystem<KeyboardInput>();
        if (_keyboard != null && (_keyboard.WasPressed(Key.F11) || _keyboard.WasPressedWithAlt(Key.Enter))) ToggleFullscreen();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused && IsAlerting) EndAlert();
    }

    protected override void OnApplicationQuit()
    {
        if (_window?.Placement is { } placement && _settings != null && _settings.Current.Window != placement)
            _settings.Apply(_settings.Current with { Window = placement });
    }

    protected override void OnDestroy()
    {
        if (_tierUpgrade != null) _tierUpgrade.OnUpgradeCompleted -= _onUpgradeCompleted;
        if (_settings != null) _settings.Changed -= _onSettingsChanged;
    }

    private void OnUpgradeCompleted()
    {
        if (_window == null || _window.IsFocused) return;
        IsAlerting = true;
        _window.SetTitle(_window.NormalTitle + FORGE_READY_TITLE_SUFFIX);
        _window.RequestAttention();
    }

    private void EndAlert()
    {
        IsAlerting = false;
        _window!.SetTitle(_window.NormalTitle);
    }
}
