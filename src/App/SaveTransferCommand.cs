/*
 * Moves a saved game between the data folder and a text file, and swaps the stored game with its
 * backup. Each command hands its work to WithStore as a callback, which runs while the folder lock
 * is held and whose return value becomes the command's exit code. SaveTransfer does the encoding,
 * decoding and replacing; the code here orders the steps and words the outcome. Results go to
 * stdout and refusals to stderr.
 */
using AnvilRider.Game.Data;
using AnvilRider.Game.Save;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;

namespace AnvilRider.App;

/// <summary>The app's --export-save and --import-save: the same text as the settings dialog's copy and paste, through a file.</summary>
public static class SaveTransferCommand
{
    public static int Export(string dataDirectory, string file, TextWriter stdout, TextWriter stderr) =>
        WithStore(dataDirectory, stderr, store =>
        {
            // The default makes a missing key and an empty stored value take the same refusal
            // below, so no file is created for either.
            string save = store.GetString(SaveService.SAVE_KEY, string.Empty);
            if (save.Length == 0)
            {
                stderr.WriteLine($"There is no save in '{dataDirectory}' to export.");
                return Program.EXIT_USAGE;
            }
            string text = SaveTransfer.Encode(save);
            // An existing file of that name is overwritten. The newline is not part of the count
            // reported next: a text of 500 characters is reported as 500 and leaves 501 in the
            // file.
            File.WriteAllText(file, text + "\n");
            stdout.WriteLine($"Exported the save of '{dataDirectory}' to '{file}' ({text.Length} characters).");
            return Program.EXIT_OK;
        });

    public static int Import(string dataDirectory, string file, TextWriter stdout, TextWriter stderr)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"The file '{file}' cannot be read: {e.Message}");
            return Program.EXIT_USAGE;
        }
        SaveImportLimits limits;
        try
        {
            // The same content the game plays with: the forge's timers and the items that exist.
            var assets = new AssetCatalog();
            // Resolved against the program's own folder, so the command works from any current
            // directory.
            assets.LoadFolder(Path.Combine(AppContext.BaseDirectory, "Assets"));
            limits = SaveImportLimits.From(assets);
        }
        catch (ConfigException e)
        {
            stderr.WriteLine($"Nothing was imported. {e.Message}");
            // A code of its own, because here the game's content failed to load and neither the
            // file nor the data folder was at issue.
            return Program.EXIT_CONFIG;
        }
        // The limits come from the loaded content, which is why that is loaded first. On false
        // only the problem text is used, and the store has not been opened.
        if (!SaveTransfer.TryDecode(text, limits, out string save, out string problem))
        {
            stderr.WriteLine($"Nothing was imported. {problem}");
            return Program.EXIT_USAGE;
        }
        // The lock is taken only from here on, so an import refused for its file, the content or
        // its text never reaches the data folder.
        return WithStore(dataDirectory, stderr, store =>
        {
            // Asked before Replace, since afterwards the key holds the imported game. The closing
            // message needs the earlier answer to tell whether a backup was made.
            bool hadSave = store.HasKey(SaveService.SAVE_KEY);
            stdout.WriteLine($"The imported game holds {SaveTransfer.Describe(save)}.");
            // Has to come before Replace too, while the store still returns the old game.
            if (hadSave) stdout.WriteLine($"The game it replaces holds {SaveTransfer.Describe(store.GetString(SaveService.SAVE_KEY))}.");
            try
            {
                // A failed write is caught here and not left to WithStore, so that the message can
                // name the save file and say that nothing was imported.
                SaveTransfer.Replace(store, save);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"Nothing was imported: the save file '{store.FilePath}' cannot be written ({e.Message}).");
                return Program.EXIT_USAGE;
            }
            stdout.WriteLine(hadSave
                ? $"Imported the save from '{file}' into '{dataDirectory}'; the save it replaced is kept under the key \"{SaveTransfer.BACKUP_KEY}\" " +
                  "(--restore-previous-game, or \"Restore the previous game\" in the settings, brings it back)."
                : $"Imported the save from '{file}' into '{dataDirectory}'.");
            return Program.EXIT_OK;
        });
    }

    /// <summary>Brings back the game kept under the backup key; the current one becomes the backup in its turn.</summary>
    public static int RestorePrevious(string dataDirectory, TextWriter stdout, TextWriter stderr) =>
        WithStore(dataDirectory, stderr, store =>
        {
            string backup = store.GetString(SaveTransfer.BACKUP_KEY, string.Empty);
            if (backup.Length == 0)
            {
                stderr.WriteLine($"{SaveTransfer.NO_BACKUP_MESSAGE} ('{dataDirectory}' keeps no \"{SaveTransfer.BACKUP_KEY}\".)");
                return Program.EXIT_USAGE;
            }
            // Read before the swap and kept: the closing message also depends on whether there was
            // a game to become the new backup. Empty means there was none.
            string current = store.GetString(SaveService.SAVE_KEY, string.Empty);
            stdout.WriteLine($"The previous game holds {SaveTransfer.Describe(backup)}.");
            if (current.Length > 0) stdout.WriteLine($"The game it replaces holds {SaveTransfer.Describe(current)}.");
            try
            {
                SaveTransfer.RestoreBackup(store);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"Nothing was changed: the save file '{store.FilePath}' cannot be written ({e.Message}).");
                return Program.EXIT_USAGE;
            }
            stdout.WriteLine(current.Length > 0
                ? $"The previous game is back in '{dataDirectory}'; the game it replaced is now kept as the previous one."
                : $"The previous game is back in '{dataDirectory}'.");
            return Program.EXIT_OK;
        });

    // The folder lock as for a game: a running game would write its own save over the import.
    private static int WithStore(string dataDirectory, TextWriter stderr, Func<StoredSettings, int> action)
    {
        try
        {
            var folder = new DataFolder(dataDirectory);
            // Null means the lock was not obtained. Otherwise it is held until the callback has
            // returned, and as using declarations are disposed in reverse order, the log closes
            // before the lock is released.
            using var folderLock = DataFolderLock.TryAcquire(folder);
            if (folderLock == null)
            {
                stderr.WriteLine($"Anvil Rider is running with the data folder '{folder.Path}'. Close the game first.");
                return Program.EXIT_USAGE;
            }
            using var log = new Log(folder.LogFile, stderr);
            var store = new StoredSettings(folder, log);
            // File and access errors the callback does not catch itself, such as a failed export
            // write, end in the handlers below; other exception types pass through to the caller.
            return action(store);
        }
        catch (Exception e) when (e is StoreUnusableException or DataFolderNotWritableException)
        {
            stderr.WriteLine(e.Message);
            return Program.EXIT_USAGE;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"The data folder '{dataDirectory}' cannot be used: {e.Message}");
            return Program.EXIT_USAGE;
        }
    }
}
