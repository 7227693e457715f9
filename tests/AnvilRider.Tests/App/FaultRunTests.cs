/*
 * Starts the game as a child process, lets the operating system produce a real fault, and checks
 * the exit code, the error output and the save left on disk. RunGame waits for the child to end,
 * while StartGame hands over the live process to tests that must signal it or take its display
 * away. One test runs the game in process through GameHarness instead, because it has to fill and
 * free the disk between two autosaves. RunTool calls the system tools; a code other than 0 often
 * leads to a skip. A mounted file system is remembered in _mounted, and Dispose releases it after
 * the test.
 */
using System.Diagnostics;
using AnvilRider.App;
using AnvilRider.Game.Save;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Storage;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.App;

/// <summary>
/// The real game against real faults: a full file system, a save its user may not read, a display
/// that dies. Each needs something of the machine (root to mount or to become another user, a
/// virtual display server) and is skipped, saying why, where that is missing.
/// </summary>
public sealed class FaultRunTests : IDisposable
{
    /// <summary>
    /// Used as both user id and group id, for setpriv and for chown, so the child owns its folder
    /// but lacks root's power to pass over file modes.
    /// </summary>
    private const int NOBODY = 65534;

    private readonly TempFolder _temp = new();
    /// <summary>
    /// Stays null until a mount has succeeded, so a test that was skipped earlier leaves Dispose
    /// nothing to unmount.
    /// </summary>
    private string? _mounted;

    public void Dispose()
    {
        // The mount point lies inside the temporary folder, so it has to go first. The -l detaches
        // it even while some process still has a file open there.
        if (_mounted != null) RunTool("umount", "-l", _mounted);
        _temp.Dispose();
    }

    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>
    /// Path of the assembly that holds Program; StartGame passes it to the dotnet host as the
    /// program to run.
    /// </summary>
    private static string AppDll => typeof(Program).Assembly.Location;

    /// <summary>
    /// Returns the exit code with both output streams joined, or -1 and the error text when the
    /// tool cannot be started. Callers that test for a code other than 0 thus treat a missing tool
    /// and a failing one alike.
    /// </summary>
    private static (int Code, string Output) RunTool(string tool, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Each argument is passed on as it is, without a shell, so paths with spaces need no
            // quoting.
            foreach (string arg in args) info.ArgumentList.Add(arg);
            using var process = Process.Start(info)!;
            string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }

    /// <summary>Runs the game as a child process; <paramref name="asUser"/> runs it as that user id.</summary>
    private static Process StartGame(IEnumerable<string> args, int? asUser = null, string? display = null)
    {
        // With a user id the command becomes setpriv, its options, the dotnet host, the assembly
        // and the game's arguments. setpriv replaces itself with the host, so the process id and
        // exit code seen here are the game's own.
        var info = new ProcessStartInfo(asUser != null ? "setpriv" : ChildProbe.DotnetHost())
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Path.GetTempPath(),
        };
        if (asUser is int uid)
        {
            // Without --clear-groups the child would keep root's supplementary groups, which could
            // still open files to it.
            foreach (string a in new[] { $"--reuid={uid}", $"--regid={uid}", "--clear-groups", ChildProbe.DotnetHost() }) info.ArgumentList.Add(a);
            // The inherited HOME is root's, a folder the other user normally may not enter.
            info.Environment["HOME"] = Path.GetTempPath();
        }
        info.ArgumentList.Add(AppDll);
        foreach (string arg in args) info.ArgumentList.Add(arg);
        if (display != null)
        {
            // Points the game at the given X server. The second variable makes Mesa render in
            // software, as a virtual server offers no graphics card.
            info.Environment["DISPLAY"] = display;
            info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        }
        return Process.Start(info) ?? throw new InvalidOperationException("The game did not start.");
    }

    private static (int Code, string Errors) RunGame(IEnumerable<string> args, int? asUser = null)
    {
        using var game = StartGame(args, asUser);
        // Standard error is read in the background while standard output is drained here. Reading
        // them one after the other could block the child on a full pipe, and then neither side
        // would go on.
        var errors = game.StandardError.ReadToEndAsync();
        game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(120_000), "the game did not end");
        return (game.ExitCode, errors.Result);
    }

    /// <summary>A file system of <paramref name="kilobytes"/> KB of our own; skips the test where mounting is not allowed.</summary>
    private string MountSmallFileSystem(int kilobytes)
    {
        Skip.IfNot(IsRoot, "mounting a small file system needs root");
        string point = Path.Combine(_temp.Path, "small");
        Directory.CreateDirectory(point);
        // The size limit is what lets Fill reach a full disk quickly: with 4 KB pages, 512 KB is
        // 128 pages.
        var (code, output) = RunTool("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", point);
        Skip.If(code != 0, $"this system does not allow mounting a tmpfs: {output}");
        _mounted = point;
        return point;
    }

    /// <summary>Writes until the disk is full; returns the filler, whose removal frees the space.</summary>
    private static string Fill(string folder)
    {
        string filler = Path.Combine(folder, "filler");
        using var stream = new FileStream(filler, FileMode.Create);
        // The endless loop below ends only through the IOException of a full disk, so the folder
        // must lie on a small file system such as the one from MountSmallFileSystem.
        var block = new byte[4096];
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
        return filler;
    }

    /// <summary>
    /// The delay counts from the moment the lock file appears, so the four values let the signal
    /// arrive at different points of the start-up. At each of them the game has to end with EXIT_OK
    /// and leave the stored progress as it was.
    /// </summary>
    [SkippableTheory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(100)]
    [InlineData(250)]
    public async Task A_stop_signal_while_the_game_starts_ends_it_with_0_and_keeps_the_save(int delayMs)
    {
        Skip.If(OperatingSystem.IsWindows(), "no SIGTERM on Windows");
        string data = Path.Combine(_temp.Path, "data");
        // The values differ from those of a new game, so a fresh start written over this save
        // would show. The play time is now, which leaves almost no time away between this save and
        // the start.
        var played = new SaveData { Coins = 321, Hammers = 4, TierLevel = 2, LastPlayTimeTicks = DateTime.UtcNow.Ticks, TutorialStepIndex = 5, TutorialCraftStep = 3 };
        played.Inventory.Add(new SavedItemData { Owner = 0, Type = 0, Tier = 1, Variant = 0, Level = 4 });
        var store = new StoredSettings(new DataFolder(data), new AnvilRider.Platform.Logging.CapturingLog());
        // Written under the key the game itself uses, and saved to disk before the child starts,
        // since the child sees only the file.
        store.SetString(SaveService.SAVE_KEY, SaveDataJson.Write(played));
        store.Save();

        using var game = StartGame(new[] { "--headless", "--seconds", "30", "--data-dir", data });
        // Both streams are drained in the background, so the child cannot block on a full pipe
        // while the test waits for the lock file.
        var errors = game.StandardError.ReadToEndAsync();
        var output = game.StandardOutput.ReadToEndAsync();
        // The lock file appears as soon as the flags are read: from there through the log, the
        // composition and the loading screen. (Before the runtime reaches the program no code of
        // ours can take a signal; the system's default ends the process then.)
        string lockFile = Path.Combine(data, DataFolderLock.LOCK_FILE_NAME);
        var wait = Stopwatch.StartNew();
        while (!File.Exists(lockFile) && !game.HasExited && wait.ElapsedMilliseconds < 30_000) Thread.Sleep(1);
        Thread.Sleep(delayMs);
        // Process.Kill would send SIGKILL on Unix, which a program cannot handle; the tool sends
        // SIGTERM, which it can.
        RunTool("kill", "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.True(game.WaitForExit(60_000), "the game did not end");
        string said = await errors + await output;
        Assert.True(game.ExitCode == Program.EXIT_OK, $"exit {game.ExitCode}: {said}");
        // A new StoredSettings reads the file again, so the checks see what the child left on disk
        // and not the values written above.
        var after = SaveDataJson.Read(new StoredSettings(new DataFolder(data), new AnvilRider.Platform.Logging.CapturingLog()).GetString(SaveService.SAVE_KEY));
        Assert.Equal((321, 4, 2), (after.Coins, after.Hammers, after.TierLevel));
        Assert.Equal(4, Assert.Single(after.Inventory).Level);
    }

    [SkippableFact]
    public void A_read_only_folder_that_holds_a_lock_file_is_called_not_writable_not_a_running_game()
    {
        string point = MountSmallFileSystem(512);
        string data = Path.Combine(point, "data");
        // A normal run first creates the folder and its lock file, so the second run meets a lock
        // file that exists but cannot be opened for writing.
        Assert.Equal(Program.EXIT_OK, RunGame(new[] { "--headless", "--seconds", "0.5", "--data-dir", data }).Code);
        Assert.True(File.Exists(Path.Combine(data, DataFolderLock.LOCK_FILE_NAME)));
        // Root passes over permission bits, so changing the folder's mode would not stop the game;
        // a read-only mount stops root too.
        var (remount, output) = RunTool("mount", "-o", "remount,ro", point);
        Skip.If(remount != 0, $"this system does not allow a read-only remount: {output}");

        var (code, errors) = RunGame(new[] { "--headless", "--seconds", "0.5", "--data-dir", data });

        Assert.Equal(Program.EXIT_USAGE, code);
        Assert.Contains($"The data folder '{data}' cannot be written", errors);
        Assert.DoesNotContain("already running", errors);
    }

    [SkippableFact]
    public void On_a_full_disk_the_game_plays_on_reports_the_log_failure_once_and_keeps_the_old_save()
    {
        string data = Path.Combine(MountSmallFileSystem(512), "data");
        // This run has room and leaves the save that the full-disk run must not damage.
        Assert.Equal(Program.EXIT_OK, RunGame(new[] { "--headless", "--seconds", "1", "--data-dir", data }).Code);
        byte[] oldSave = File.ReadAllBytes(Path.Combine(data, DataFolder.STORE_FILE_NAME));
        // A file's last page has room left; a new log needs a page of its own.
        File.Delete(Path.Combine(data, DataFolder.LOG_FILE_NAME));
        // The filler is left in place, so the disk stays full for the whole second run.
        Fill(data);

        // Two autosaves, the quit save and every log line meet the full disk.
        var (code, errors) = RunGame(new[] { "--headless", "--seconds", "130", "--data-dir", data });

        Assert.Equal(Program.EXIT_OK, code);
        // Many log lines fail to be written, yet standard error may carry just one line about it.
        Assert.Single(errors.Split('\n'), l => l.Contains("[Log]", StringComparison.Ordinal));
        // With an autosave after each 60 s, a run of 130 s tries at 60 s, at 120 s and once more
        // on quitting, which makes three failures.
        Assert.True(errors.Split('\n').Count(l => l.Contains("Save failed", StringComparison.Ordinal)) >= 3, errors);
        Assert.Equal(oldSave, File.ReadAllBytes(Path.Combine(data, DataFolder.STORE_FILE_NAME)));
        Assert.False(File.Exists(Path.Combine(data, DataFolder.STORE_FILE_NAME + ".tmp")), "a failed write leaves no temporary file");
    }

    [SkippableFact]
    public void A_save_that_meets_a_full_disk_is_shown_to_the_player_and_the_next_trigger_saves_once_there_is_room()
    {
        string data = Path.Combine(MountSmallFileSystem(512), "data");
        Directory.CreateDirectory(data);
        // Running in process lets the test step the game's time itself and change the disk between
        // the steps.
        using var game = new GameHarness(dataFolder: data);
        game.RunUntilBattle();
        var status = game.App.ApplicationScope.Resolve<SaveStatus>();
        // The notice may still be inactive at this point, so the search has to include inactive
        // objects.
        var notice = game.Host.World.FindComponent<SaveNotice>(includeInactive: true);
        // The disk is filled only after the start-up is through, so the first write to fail is the
        // autosave below.
        string filler = Fill(data);

        // One full interval of stepped time brings exactly the trigger under test.
        game.Host.StepSeconds(SaveTrigger.AUTOSAVE_INTERVAL_SECONDS);

        Assert.Equal(SaveStatus.DISK_FULL_MESSAGE, status.Message);
        Assert.True(status.LastSaveFailed);
        Assert.NotNull(notice);
        Assert.True(notice!.IsShowing);
        Assert.Equal(SaveStatus.DISK_FULL_MESSAGE, notice.Text!.Text);
        // No save had been made before the disk filled up, so a store file here could only come
        // from the failed write.
        Assert.False(File.Exists(Path.Combine(data, DataFolder.STORE_FILE_NAME)));

        // Nothing asks for a retry: the next interval alone has to bring the save, clear the
        // failure and hide the notice.
        File.Delete(filler);
        game.Host.StepSeconds(SaveTrigger.AUTOSAVE_INTERVAL_SECONDS);

        Assert.False(status.LastSaveFailed);
        Assert.True(File.Exists(Path.Combine(data, DataFolder.STORE_FILE_NAME)));
        Assert.False(notice.IsShowing);
    }

    /// <summary>A data folder owned by nobody, holding a save made by a first run.</summary>
    private string FolderOfNobodyWithASave()
    {
        Skip.IfNot(IsRoot, "running the game as another user needs root");
        Skip.If(RunTool("setpriv", "--version").Code != 0, "setpriv is not installed");
        // Lies outside _temp, so Dispose does not remove it and the caller has to delete it.
        string data = Path.Combine(Path.GetTempPath(), "anvil-rider-nobody-" + Guid.NewGuid().ToString("N"));
        Assert.Equal(Program.EXIT_OK, RunGame(new[] { "--headless", "--seconds", "1", "--data-dir", data }).Code);
        // The first run was made as root and its files belong to root. Handing over the whole
        // folder leaves the mode of the store file as the one obstacle the tests then set.
        Assert.Equal(0, RunTool("chown", "-R", $"{NOBODY}:{NOBODY}", data).Code);
        return data;
    }

    /// <summary>
    /// Mode 000 hides the save, so the game must refuse to start; mode 444 lets it be read, so the
    /// game runs and warns that it will not save.
    /// </summary>
    [SkippableTheory]
    [InlineData("000", Program.EXIT_USAGE, "cannot be read: permission denied")]
    [InlineData("444", Program.EXIT_OK, "read-only: progress will not be saved")]
    public void A_save_its_user_may_not_read_or_write_is_never_replaced_by_a_fresh_start(string mode, int exitCode, string message)
    {
        string data = FolderOfNobodyWithASave();
        try
        {
            string store = Path.Combine(data, DataFolder.STORE_FILE_NAME);
            byte[] save = File.ReadAllBytes(store);
            // The other user owns the folder, and renaming a new file over the store needs only
            // the folder's permission. The file mode alone would therefore not protect the save;
            // the game has to hold back by itself.
            Assert.Equal(0, RunTool("chmod", mode, store).Code);

            // 65 s goes past the first autosave at 60 s, so the run that may only read meets an
            // autosave as well as the quit.
            var (code, errors) = RunGame(new[] { "--headless", "--seconds", "65", "--data-dir", data }, asUser: NOBODY);

            Assert.True(code == exitCode, $"exit {code}: {errors}");
            Assert.Contains(message, errors);
            Assert.Contains(store, errors);
            // The test itself runs as root and can read the file even with mode 000.
            Assert.Equal(save, File.ReadAllBytes(store));
            // The save must not have been set aside under another name either.
            Assert.DoesNotContain(Directory.GetFiles(data), f => f.Contains("unreadable", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [SkippableFact]
    public void Killing_the_display_under_a_running_game_saves_before_the_game_ends()
    {
        Skip.If(RunTool("which", "Xvfb").Code != 0, "Xvfb is not installed");
        string data = Path.Combine(_temp.Path, "data");
        // FAULT_TEST_DISPLAY names the display number to use; otherwise Xvfb picks a free one and prints it.
        string? chosen = Environment.GetEnvironmentVariable("FAULT_TEST_DISPLAY");
        Skip.If(chosen != null && File.Exists($"/tmp/.X{chosen}-lock"), $"the display :{chosen} is in use");
        var xvfbInfo = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 Xvfb chooses a free number and writes it to standard output once it is
        // ready.
        foreach (string a in chosen != null ? new[] { ":" + chosen } : new[] { "-displayfd", "1" }) xvfbInfo.ArgumentList.Add(a);
        foreach (string a in new[] { "-screen", "0", "640x480x24", "-nolisten", "tcp" }) xvfbInfo.ArgumentList.Add(a);
        var xvfb = Process.Start(xvfbInfo)!;
        try
        {
            string number = chosen ?? xvfb.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb printed no display number.");
            Assert.False(xvfb.HasExited, "Xvfb did not start");
            // A server on a chosen number prints nothing to wait for, so its socket file is the
            // sign that it accepts connections. The loop also ends after 10 s or when the server
            // exits.
            if (chosen != null)
            {
                var waitedForServer = Stopwatch.StartNew();
                while (!File.Exists($"/tmp/.X11-unix/X{chosen}") && waitedForServer.Elapsed.TotalSeconds < 10 && !xvfb.HasExited) Thread.Sleep(50);
                if (xvfb.HasExited) Assert.Fail($"Xvfb could not start on :{chosen}: {xvfb.StandardError.ReadToEnd()}");
            }
            using var game = StartGame(new[] { "--seconds", "50", "--data-dir", data }, display: ":" + number.Trim());
            var errors = game.StandardError.ReadToEndAsync();
            var output = game.StandardOutput.ReadToEndAsync();
            // Past the loading screen (3 s), well before the first autosave (60 s of play).
            var waited = Stopwatch.StartNew();
            while (waited.Elapsed.TotalSeconds < 8 && !game.HasExited) Thread.Sleep(100);
            if (game.HasExited) Assert.Fail($"the game ended before the display was killed: {errors.Result}");
            // Taken before the kill: a save whose play time is not earlier than this can only have
            // been written after the display was lost, since no autosave was due yet.
            long killedAt = DateTime.UtcNow.Ticks;

            // As when the server is stopped under the game; it removes its lock, so the number is free again.
            RunTool("kill", "-TERM", xvfb.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Once the server has ended, its connection to the game is closed for certain, and the
            // 30 s below measure only the game's reaction.
            xvfb.WaitForExit();

            Assert.True(game.WaitForExit(30_000), "the game did not end after its display was lost");
            Assert.True(game.ExitCode == AnvilRider.Platform.Raylib.DisplayLossGuard.EXIT_DISPLAY_LOST, $"exit {game.ExitCode} after waiting {waited.Elapsed.TotalSeconds:F1} s, xvfb exited {xvfb.HasExited}: {errors.Result.Replace("\n", " // ")}");
            Assert.Contains("[Display]", errors.Result);
            var store = new StoredSettings(new DataFolder(data), new AnvilRider.Platform.Logging.CapturingLog());
            var saved = SaveDataJson.Read(store.GetString(SaveService.SAVE_KEY));
            Assert.True(saved.LastPlayTimeTicks >= killedAt, "the save was not written when the display was lost");
        }
        finally
        {
            // Still running only if something above failed before the kill; otherwise the server
            // has already ended.
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit();
            xvfb.Dispose();
        }
    }
}
