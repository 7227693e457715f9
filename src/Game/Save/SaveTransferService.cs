using AnvilRider.Game.Game;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;

namespace AnvilRider.Game.Save;

/// <summary>
/// The settings dialog's "Copy save" and "Paste save": the save goes to the clipboard as one line,
/// and a pasted line is checked before anything changes. A good one is applied only once the
/// player confirms: the current save is kept under a backup key, replaced, and the game scene
/// starts again from the new save.
/// </summary>
public sealed class SaveTransferService
{
    public const string COPIED_MESSAGE = "The save is on the clipboard.";
    public const string CONFIRM_MESSAGE = "Replace your game with the pasted save? Your current save is kept as a backup.";
    public const string IMPORTED_MESSAGE = "The pasted save is loaded.";

    private readonly StoredSettings _store;
    private readonly IDesktopWindow _window;
    private readonly ISaveService _saveService;
    private readonly SaveStateHolder _stateHolder;
    private readonly GameStateMachine _stateMachine;
    private readonly ILog _log;

    public SaveTransferService(StoredSettings store, IDesktopWindow window, ISaveService saveService, SaveStateHolder stateHolder,
        GameStateMachine stateMachine, ILog log)
    {
        _store = store;
        _window = window;
        _saveService = saveService;
        _stateHolder = stateHolder;
        _stateMachine = stateMachine;
        _log = log;
    }

    /// <summary>Saves the game as it is now and puts that save on the clipboard; returns what to tell the player.</summary>
    public string CopyToClipboard()
    {
        _saveService.Save(_stateHolder.LevelManager, _stateHolder.Inventory, _stateHolder.Craft);
        string save = _store.GetString(SaveService.SAVE_KEY, string.Empty);
        if (save.Length == 0) return "There is no save to copy yet.";
        _window.CopyText(SaveTransfer.Encode(save));
        return COPIED_MESSAGE;
    }

    /// <summary>Reads the clipboard and checks it; nothing changes either way.</summary>
    public bool TryReadClipboard(out string saveJson, out string problem) =>
        SaveTransfer.TryDecode(_window.PasteText(), out saveJson, out problem);

    /// <summary>Puts a checked save in place of the current one and starts the game scene again from it.</summary>
    public bool Apply(string saveJson, out string message)
    {
        try
        {
            SaveTransfer.Replace(_store, saveJson);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = "The pasted save could not be written: " + e.Message;
            _log.Warning("[SaveTransfer] " + message);
            return false;
        }
        _log.Info($"[SaveTransfer] A pasted save replaced the game; the previous save is kept under the key \"{SaveTransfer.BACKUP_KEY}\".");
        // The old scene's parts must not be gathered into the new save while the scene is rebuilt.
        _stateHolder.SetGameScene(null, null, null);
        _saveService.Load();
        _stateMachine.ChangeState(GameStateType.LoadGame);
        message = IMPORTED_MESSAGE;
        return true;
    }
}
