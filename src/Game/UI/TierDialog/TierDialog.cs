using AnvilRider.Game.Managers;

namespace AnvilRider.Game.UI;

/// <summary>The forge dialog: a titled panel whose close button hides it through the dialog manager.</summary>
public sealed class TierDialog : DialogControl
{
    private readonly Action _onCloseClicked;
    private IDialogManager? _dialogManager;

    public TierDialog() => _onCloseClicked = OnCloseClicked;

    public void Construct(IDialogManager dialogManager) => _dialogManager = dialogManager;

    protected override void OnAwake() => Button?.OnClick.AddListener(_onCloseClicked);

    // Through the manager, so it knows the dialog is closed and can open it again.
    private void OnCloseClicked() => _dialogManager?.Hide();
}
