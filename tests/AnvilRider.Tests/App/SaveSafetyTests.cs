/*
 * Calls Program.Run inside the test process with string writers for its output, and checks the
 * returned exit code, the messages and the files in the data folder. SaveSafetyTests sets up the
 * obstacle first, by holding the folder's lock or placing a folder where a save file belongs, or
 * breaks the composition through the callback that Program.Run accepts. ConfigErrorExitTests
 * throws a configuration error from that same callback, and checks which I/O errors count as a
 * lock held by another game.
 */
using System.Diagnostics;
using AnvilRider.App;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Storage;

namespace AnvilRider.Tests.App;

/// <summary>The start-up and quit path around the save: one game per data folder, folders in the way, the order on the way out.</summary>
public class SaveSafetyTests
{
    /// <summary>
    /// Standard output is discarded; the tests look at the exit code and at what was written to
    /// stderr.
    /// </summary>
    private static int Run(TextWriter stderr, params string[] args) => Program.Run(args, new StringWriter(), stderr);

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits_2_and_the_folder_is_free_again_after()
    {
        using var data = new TempFolder();
        var stderr = new StringWriter();
        int code;
        // The test holds the lock as a running game would. Leaving the block releases it, which
        // the second run further down needs in order to start.
        using (DataFolderLock.TryAcquire(new DataFolder(data.Path)))
        {
            code = Run(stderr, "--headless", "--seconds", "0.5", "--data-dir", data.Path);
        }

        Assert.Equal(Program.EXIT_USAGE, code);
        Assert.Contains("already running with the data folder", stderr.ToString());
        Assert.Contains(Path.GetFullPath(data.Path), stderr.ToString());
        Assert.False(File.Exists(Path.Combine(data.Path, DataFolder.STORE_FILE_NAME)), "the second game must not have saved");

        Assert.Equal(Program.EXIT_OK, Run(new StringWriter(), "--headless", "--seconds", "0.5", "--data-dir", data.Path));
        Assert.True(File.Exists(Path.Combine(data.Path, DataFolder.STORE_FILE_NAME)));
    }

    [Theory]
    [InlineData("storage.json", "is a folder, not a save file")]
    [InlineData("storage.json.tmp", "is in the way of the save's temporary file")]
    public void A_folder_where_the_save_goes_stops_the_start_with_exit_2_and_a_message_naming_it(string name, string message)
    {
        using var data = new TempFolder();
        string inTheWay = Path.Combine(data.Path, name);
        Directory.CreateDirectory(inTheWay);
        // The file inside shows whether the game emptied or replaced the folder to make room for
        // its save.
        File.WriteAllText(Path.Combine(inTheWay, "keep.txt"), "mine");
        var stderr = new StringWriter();

        int code = Run(stderr, "--headless", "--seconds", "0.5", "--data-dir", data.Path);

        Assert.Equal(Program.EXIT_USAGE, code);
        Assert.Contains(message, stderr.ToString());
        Assert.Contains(inTheWay, stderr.ToString());
        Assert.Equal("mine", File.ReadAllText(Path.Combine(inTheWay, "keep.txt")));
    }

    [Fact]
    public void A_headless_run_without_a_data_folder_uses_a_fresh_temporary_one_and_says_where()
    {
        var stderr = new StringWriter();

        int code = Run(stderr, "--headless", "--seconds", "0.5");

        Assert.Equal(Program.EXIT_OK, code);
        string said = stderr.ToString();
        int start = said.IndexOf("temporary folder '", StringComparison.Ordinal);
        Assert.True(start >= 0, said);
        start += "temporary folder '".Length;
        // The path is what stands between the quotes: from "temporary folder '/tmp/a'" the slice
        // takes /tmp/a. The start was moved past the opening quote, so the search finds the
        // closing one.
        string folder = said[start..said.IndexOf('\'', start)];
        try
        {
            Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), folder);
            Assert.NotEqual(DataFolder.DefaultPath(), folder);
            Assert.True(File.Exists(Path.Combine(folder, DataFolder.STORE_FILE_NAME)), "the run saves into the temporary folder");
        }
        finally
        {
            // The run leaves its temporary folder behind, so the test removes it.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Copies the log at the moment of quitting, so the order of quit and error message can be
    /// checked afterwards. LogAtQuit stays null if the quit never reaches it.
    /// </summary>
    private sealed class QuitWatcher : Behaviour
    {
        public string? LogAtQuit { get; private set; }
        public string LogPath { get; set; } = "";
        protected override void OnApplicationQuit() => LogAtQuit = File.ReadAllText(LogPath);
    }

    [Fact]
    public void After_a_crash_the_quit_runs_before_the_error_is_logged()
    {
        using var data = new TempFolder();
        QuitWatcher? watcher = null;

        int code = Program.Run(new[] { "--headless", "--seconds", "1", "--data-dir", data.Path }, new StringWriter(), new StringWriter(), context =>
        {
            // The watcher joins the world before the exception is thrown, so it is there when the
            // crash leads to the quit.
            watcher = context.World.CreateObject("Watcher").AddComponent(new QuitWatcher { LogPath = Path.Combine(data.Path, Program.LOG_FILE_NAME) });
            throw new InvalidOperationException("composition broke");
        });

        Assert.Equal(Program.EXIT_CRASH, code);
        Assert.NotNull(watcher!.LogAtQuit);
        // The message is missing from the copy made at quit but present in the final log, so it
        // was written after the quit.
        Assert.DoesNotContain("composition broke", watcher.LogAtQuit);
        Assert.Contains("composition broke", File.ReadAllText(Path.Combine(data.Path, Program.LOG_FILE_NAME)));
    }
}

/// <summary>Broken content stops the start with its own exit code and a message, never a stack trace.</summary>
public class ConfigErrorExitTests
{
    [Fact]
    public void A_configuration_error_exits_with_its_own_code_and_one_message_naming_file_and_field()
    {
        using var data = new TempFolder();
        var stderr = new StringWriter();

        // The ConfigException is wrapped as the container would wrap it, so the program has to
        // look at the inner exception to find the file and the field.
        int code = Program.Run(new[] { "--headless", "--seconds", "1", "--data-dir", data.Path }, new StringWriter(), stderr, _ =>
            throw new Autofac.Core.DependencyResolutionException("resolving failed",
                new AnvilRider.Game.Data.ConfigException("Config/GameConfigSO/GameConfig.json", "maxOfflineSeconds", "must be 0 or more, not -1.")));

        Assert.Equal(Program.EXIT_CONFIG, code);
        Assert.Contains("Configuration error in Config/GameConfigSO/GameConfig.json, field 'maxOfflineSeconds': must be 0 or more, not -1.", stderr.ToString());
        Assert.DoesNotContain("   at ", stderr.ToString());
    }

    [Fact]
    public void Only_a_refused_lock_counts_as_a_running_game()
    {
        // On Unix .NET puts the system's error number into HResult, and the number for a lock that
        // would block is 11 on Linux and 35 on macOS. Windows reports a sharing violation instead,
        // whose code needs unchecked because it exceeds the range of int.
        int wouldBlock = OperatingSystem.IsLinux() ? 11 : 35;
        Assert.True(DataFolderLock.IsHeldElsewhere(new IOException("in use", OperatingSystem.IsWindows() ? unchecked((int)0x80070020) : wouldBlock)));
        // EROFS, EIO, EACCES: the folder's trouble, not another game's.
        foreach (int errno in new[] { 30, 5, 13 }) Assert.False(DataFolderLock.IsHeldElsewhere(new IOException("not writable", errno)));
    }
}
