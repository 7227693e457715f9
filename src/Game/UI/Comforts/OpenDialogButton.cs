/*
 * Passes a button's click on to the dialog manager with the configured Type; until Construct has
 * supplied the manager, a click does nothing.
 */
using AnvilRider.Game.Managers;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.UI.Comforts;

/// <summary>A button that opens one dialog type through the dialog manager.</summary>
public sealed class OpenDialogButton : Behaviour
{
    private readonly Action _onClick;
    private IDialogManager? _dialogManager;

    public OpenDialogButton() => _onClick = OnClick;

    public DialogType Type { get; set; } = DialogType.Tier;

    public Button? Button { get; set; }

    public void Construct(IDialogManager dialogManager) => _dialogManager = dialogManager;

    protected override void OnAwake()
    {
        // A button assigned beforehand wins over one found on the same object; with neither, no
        // listener is attached.
        Button ??= GetComponent<Button>();
        Button?.OnClick.AddListener(_onClick);
    }

    protected override void OnDestroy() => Button?.OnClick.RemoveListener(_onClick);

    private void OnClick() => _dialogManager?.Show(Type);
}
