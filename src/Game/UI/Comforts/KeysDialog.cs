using AnvilRider.Game.Managers;

namespace AnvilRider.Game.UI.Comforts;

/// <summary>The list of keys; its close button hides it through the dialog manager.</summary>
public sealed class KeysDialog : DialogControl
{
    private IDialogManager? _dialogManager;

    public void Construct(IDialogManager dialogManager) => _dialogManager = dialogManager;

    protected override void OnAwake() => Button?.OnClick.AddListener(() => _dialogManager?.Hide());
}
