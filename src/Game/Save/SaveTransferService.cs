using AnvilRider.Game.Game;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;

namespace AnvilRider.Game.Save;

/// <summary>
/// The settings dialog's "Copy save" and "Paste save": the save goes to the clipboard as one line,
/// and a pasted line is checked before anything changes. A good one is applied only once the
/// player confirms: the current save is kept under a backup key, replaced, and the game scene
/// starts again from the new save. "Restore the previous game" swaps the two back.
/// </summary>
public sealed class SaveTransferService
{
    public const string COPIED_MESSAGE = "The save is on the clipboard.";
    public const string IMPORTED_MESSAGE = "The pasted save is loaded.";
    public const string RESTORED_MESSAGE = "The previous game is back.";

    private readonly StoredSettings _store;
    private readonly IDesktopWindow _window;
    private readonly ISaveService _saveService;
    private readonly SaveStateHolder _stateHolder;
    private readonly GameStateMachine _stateMachine;
    private readonly ILog _log;
    private readonly SaveImportLimits? _limits;

    public SaveTransferService(StoredSettings store, IDesktopWindow window, ISaveService saveService, SaveStateHolder stateHolder,
        GameStateMachine stateMachine, ILog log, Data.AssetCatalog? assets = null)
    {
        _limits = assets == null ? null : SaveImportLimits.From(assets);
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

    /// <summary>Reads the clipboard and checks it as a load would; nothing changes either way.</summary>
    public bool TryReadClipboard(out string saveJson, out string problem) =>
        SaveTransfer.TryDecode(_window.PasteText(), _limits, out saveJson, out problem);

    /// <summary>The question before a checked paste replaces the game: what each of the two holds.</summary>
    public string ConfirmPasteMessage(string saveJson) =>
        $"Replace your game ({CurrentGame()}) with the pasted one ({SaveTransfer.Describe(saveJson)})? Your current game is kept as the previous one.";

    /// <summary>Whether a previous game is kept to bring back.</summary>
    public bool HasPreviousGame => _store.GetString(SaveTransfer.BACKUP_KEY, string.Empty).Length > 0;

    /// <summary>The question before the previous game comes back, or null when there is none.</summary>
    public string? ConfirmRestoreMessage()
    {
        string backup = _store.GetString(SaveTransfer.BACKUP_KEY, string.Empty);
        if (backup.Length == 0) return null;
        return $"Bring back the previous game ({SaveTransfer.Describe(backup)}) in place of this one ({CurrentGame()})? This game is kept as the previous one.";
    }

    private string CurrentGame()
    {
        // The live game, not the last save: that may be a minute old.
        _saveService.Save(_stateHolder.LevelManager, _stateHolder.Inventory, _stateHolder.Craft);
        return SaveTransfer.Describe(_store.GetString(SaveService.SAVE_KEY, string.Empty));
    }

    /// <summary>Swaps the previous game and the current one and starts the game scene again from it.</summary>
    public bool RestorePrevious(out string message)
    {
        try
        {
            _saveService.Save(_stateHolder.LevelManager, _stateHolder.Inventory, _stateHolder.Craft);
            if (!SaveTransfer.RestoreBackup(_store))
            {
                message = SaveTransfer.NO_BACKUP_MESSAGE;
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = "The previous game could not be brought back: " + e.Message;
            _log.Warning("[SaveTransfer] " + message);
            return false;
        }
        _log.Info($"[SaveTransfer] The previous game replaced the current one, which is now kept under the key \"{SaveTransfer.BACKUP_KEY}\".");
        Reload();
        message = RESTORED_MESSAGE;
        return true;
    }

    private void Reload()
    {
        // The old scene's parts must not be gathered into the new save while the scene is rebuilt.
        _stateHolder.SetGameScene(null, null, null);
        _saveService.Load();
        _stateMachine.ChangeState(GameStateType.LoadGame);
    }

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
        Reload();
        message = IMPORTED_MESSAGE;
        return true;
    }
}
