using AnvilRider.Game.UI;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Managers;

/// <summary>
/// Opens dialogs by type, one at a time: a request while a dialog is shown is dropped, not queued.
/// The configurations and the presenter are set by the scene.
/// </summary>
public sealed class DialogManager : Behaviour, IDialogManager
{
    public const string NOT_FOUND_WARNING = "Dialog of type {0} not found!";

    private readonly Dictionary<DialogType, DialogConfigSO> _map = new();
    private bool _isShown;

    public IReadOnlyList<DialogConfigSO> Configs { get; set; } = Array.Empty<DialogConfigSO>();

    public DialogPresenter? Presenter { get; set; }

    public bool IsShown => _isShown;

    protected override void OnAwake()
    {
        // A later configuration of the same type replaces an earlier one.
        foreach (var config in Configs) _map[config.Type] = config;
    }

    public void Show(DialogType type)
    {
        if (_isShown) return;
        if (!_map.TryGetValue(type, out var config))
        {
            World.Log.Warning(string.Format(NOT_FOUND_WARNING, type));
            return;
        }
        if (Presenter == null)
        {
            World.Log.Warning($"[DialogManager] No dialog presenter is set; {type} stays closed.");
            return;
        }
        Presenter.Show(config);
        _isShown = true;
    }

    public void Hide()
    {
        if (!_isShown) return;
        _isShown = false;
        Presenter?.Hide();
    }
}
