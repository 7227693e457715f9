using AnvilRider.Game.Items;
using AnvilRider.Game.Managers;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Input;

namespace AnvilRider.Game.Records;

/// <summary>
/// What the two record pages share: the record and the item table they read, which looks exist,
/// the close button, a fresh binding each time the page opens, and the keys while it is shown.
/// </summary>
public abstract class RecordDialog : DialogControl
{
    private IDialogManager? _dialogManager;
    private KeyboardInput? _keyboard;

    protected PlayerRecordService? Records { get; private set; }

    protected ItemDatabaseSO? Database { get; private set; }

    /// <summary>Which looks the item table holds, built once at creation.</summary>
    protected ForgeBookCells? Looks { get; private set; }

    public void Construct(PlayerRecordService records, ItemDatabaseSO database, IDialogManager dialogManager)
    {
        Records = records;
        Database = database;
        _dialogManager = dialogManager;
    }

    protected override void OnAwake()
    {
        Button?.OnClick.AddListener(() => _dialogManager?.Hide());
        if (Database != null) Looks = new ForgeBookCells(Database);
    }

    protected override void OnEnable() => Refresh();

    /// <summary>Binds the page to the record as it is now.</summary>
    public abstract void Refresh();

    /// <summary>The keyboard while the page is shown, to read this frame's keys; null otherwise.</summary>
    protected KeyboardInput? KeysWhileShown()
    {
        _keyboard ??= World.FindSystem<KeyboardInput>();
        return IsVisible ? _keyboard : null;
    }
}
