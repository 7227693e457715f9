using AnvilRider.Game.UI;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Managers;

/// <summary>
/// Opens dialogs by type, one at a time: a request while a dialog is shown is dropped, not queued.
/// Every close, the automatic one included, goes through <see cref="Hide"/>. The configurations and
/// the presenter are set by the scene.
/// </summary>
public sealed class DialogManager : Behaviour, IDialogManager
{
    public const string NOT_FOUND_WARNING = "Dialog of type {0} not found!";

    private readonly Dictionary<DialogType, DialogConfigSO> _map = new();
    private readonly Action _hide;
    private DialogPresenter? _listenedTo;
    private bool _isShown;

    public DialogManager() => _hide = Hide;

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
        ListenTo(Presenter);
        Presenter.Show(config);
        _isShown = true;
    }

    /// <summary>An automatic hide closes through <see cref="Hide"/>, like the close button, so the next Show opens.</summary>
    private void ListenTo(DialogPresenter presenter)
    {
        if (ReferenceEquals(_listenedTo, presenter)) return;
        if (_listenedTo != null) _listenedTo.AutoHideDue -= _hide;
        presenter.AutoHideDue += _hide;
        _listenedTo = presenter;
    }

    public void Hide()
    {
        if (!_isShown) return;
        _isShown = false;
        Presenter?.Hide();
    }
}
