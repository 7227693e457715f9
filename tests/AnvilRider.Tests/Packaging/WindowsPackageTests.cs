/*
 * Unpacks the Windows archive and drives it under Wine in one long test whose stages build on each
 * other: the version, two headless runs, a start without a display, then windowed runs on a
 * private desktop. The first start also creates the Wine prefix, and the headless runs leave the
 * log and store that the click checks go on using. RunWine starts the programs that get no
 * display, desktop.Start the windowed ones. The windowed checks find the window with X tools and
 * aim with a UI map the game writes plus a layout computed in this process. They judge the result
 * by that map, the log, the store's write time and the exit code.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using AnvilRider.App;
using AnvilRider.Game.Installers;
using AnvilRider.Game.Save;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.App;
using AnvilRider.Tests.App.Desktop;
using AnvilRider.Tests.Game.UI;

namespace AnvilRider.Tests.Packaging;

/// <summary>
/// The Windows package itself, unpacked and run under Wine in a prefix of its own: the version, a
/// headless run that saves in the Windows data folder and loads again, and the window on a private
/// 1366 x 768 desktop with openbox: its screenshot, instant and held clicks, F11, and the two ways
/// of closing it, each saving at once. Skipped, saying why, where Wine is not installed.
/// </summary>
public partial class PackageTests
{
    /// <summary>
    /// xdotool matches this as a pattern against the titles of visible windows, so it has to follow
    /// the title the game sets; otherwise FindWindow returns null and the windowed checks fail.
    /// </summary>
    private const string WINDOW_TITLE = "Anvil Rider";

    /// <summary>A laptop's 768 pixels: the window must fit them, and the screenshot must be whole.</summary>
    private sealed class LaptopDesktop : DesktopSession
    {
        /// <summary>
        /// CheckScreenshot's height limit and the F11 check repeat this size as plain numbers, so
        /// all of them must change together.
        /// </summary>
        public LaptopDesktop() : base(1366, 768, 96) { }
    }

    private void Say(string line) => DesktopReport.Say(output, "windows package under Wine", line);

    /// <summary>
    /// The first PATH folder holding "wine" wins, then one fixed location is tried; null means
    /// neither was found. Empty PATH segments are dropped, as they would otherwise turn into a path
    /// relative to the current folder.
    /// </summary>
    public static string? FindWine()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(folder, "wine"))) return Path.Combine(folder, "wine");
        return File.Exists("/usr/lib/wine/wine64") ? "/usr/lib/wine/wine64" : null;
    }

    [SkippableFact]
    public void The_windows_package_runs_under_wine_saves_in_its_data_folder_and_its_window_takes_every_click()
    {
        SkipUnlessAllBuilt();
        string? wine = FindWine();
        Skip.If(wine == null, "Wine is not installed (run-tests.sh installs wine64 as root with apt).");
        using var place = new TempFolder();
        using (var zip = ZipFile.OpenRead(packages.Archive("win-x64", ".zip"))) zip.ExtractToDirectory(place.Path);
        string exe = Path.Combine(place.Path, Top("win-x64"), "AnvilRider.exe");
        // Passed to each Wine process of the test, including the final wineserver -k: that command
        // stops the server of the prefix it is given, so it must see the same WINEPREFIX.
        var wineEnvironment = new Dictionary<string, string>
        {
            ["WINEPREFIX"] = Path.Combine(place.Path, "prefix"),
            ["WINEDEBUG"] = "-all",
            // No browser engine is needed: the prefix is made without asking for one. (The .NET
            // loader stays: Wine loads the runtime's assemblies through it.)
            ["WINEDLLOVERRIDES"] = "mshtml=",
            // Under Wine the runtime's write-xor-execute code pages now and then crash its finalizer
            // thread ("Internal CLR error", about one run in eight here, with or without the game's
            // input hook); without them no run crashed. Windows itself is not affected.
            ["DOTNET_EnableWriteXorExecute"] = "0",
        };
        try
        {
            // Must come before the search for the user's folder below, because this first start is
            // what creates the prefix on disk.
            var version = RunWine(wine!, wineEnvironment, exe, "--version");
            Say($"--version: exit {version.Code}, printed '{version.Stdout.Trim()}'");
            Assert.True(version.Code == 0, version.Output);
            Assert.Contains(AppVersion.Current, version.Stdout);

            // The player's folder inside this prefix: %APPDATA%\AnvilRider.
            string users = Path.Combine(wineEnvironment["WINEPREFIX"], "drive_c", "users");
            // Wine names the folder after the account running it, so the name is read from the
            // disk: for root it is users/root, next to users/Public.
            string user = Directory.GetDirectories(users).Select(Path.GetFileName).First(n => n != "Public")!;
            string appData = Path.Combine(users, user, "AppData", "Roaming", "AnvilRider");
            // The same folder as appData in Windows form: the game is given this one, the test
            // reads through the other.
            string appDataWindows = $@"C:\users\{user}\AppData\Roaming\AnvilRider";

            var headless = RunWine(wine!, wineEnvironment, exe, "--headless", "--seconds", "5", "--data-dir", appDataWindows);
            Say($"headless into {appDataWindows}: exit {headless.Code}");
            Assert.True(headless.Code == 0, headless.Output);
            string log = Path.Combine(appData, Program.LOG_FILE_NAME);
            Assert.Contains($"[App] Anvil Rider {AppVersion.Current} (win-x64", File.ReadLines(log).First());
            var save = SaveDataJson.Read(new StoredSettings(new DataFolder(appData), new CapturingLog()).GetString(SaveService.SAVE_KEY));
            Assert.True(save.LevelIdForConfigs > 0, "The Windows run left no save.");
            // The log keeps growing across runs, so this count marks where the second run's lines
            // begin.
            int before = File.ReadAllLines(log).Length;
            var again = RunWine(wine!, wineEnvironment, exe, "--headless", "--seconds", "1", "--data-dir", appDataWindows);
            Assert.True(again.Code == 0, again.Output);
            var secondRun = File.ReadAllLines(log).Skip(before).ToList();
            Assert.DoesNotContain(secondRun, l => l.Contains("[SaveService]"));
            Say("the save loads again in a second run");

            // No display for the window: one line and its exit code, not a crash inside the library.
            string noWindowData = Path.Combine(place.Path, "no-window");
            // Neither --headless nor --seconds is given, so the run ends by itself only because no
            // window can be opened; otherwise RunWine's time limit would kill it and the exit code
            // would not match.
            var noWindow = RunWine(wine!, wineEnvironment, exe, "--data-dir", WindowsPath(noWindowData));
            var noWindowErrors = File.ReadAllLines(Path.Combine(noWindowData, Program.LOG_FILE_NAME)).Where(l => l.Contains("ERROR")).ToList();
            Say($"the window without a display: exit {noWindow.Code}, '{noWindowErrors.FirstOrDefault()}'");
            Assert.True(noWindow.Code == Program.EXIT_NO_WINDOW, noWindow.Output);
            Assert.Single(noWindowErrors);
            Assert.DoesNotContain("Fatal error", noWindow.Output);

            // Disposed when the try block is left, before the finally block stops the Wine server.
            // By this point the headless checks have passed, so a missing desktop skips the rest
            // but cannot hide a failure above.
            using var desktop = new LaptopDesktop();
            Skip.If(desktop.Unavailable != null, $"No desktop for the window: {desktop.Unavailable}.");
            CheckScreenshot(desktop, wine!, wineEnvironment, exe, place.Path);
            // Without --data-dir the window plays in the same Windows folder.
            CheckClicksAndClose(desktop, wine!, wineEnvironment, exe, place.Path, appData, closeWith: "close button");
            // Runs on the same data folder as the check before it, so it also starts from the save
            // that closing the window just wrote.
            CheckClicksAndClose(desktop, wine!, wineEnvironment, exe, place.Path, appData, closeWith: "wmctrl -c");
            // Read after the last windowed run, so the one check covers the runs that logged into
            // this folder.
            Assert.DoesNotContain("Input is read once a frame", File.ReadAllText(log));
        }
        finally
        {
            // The prefix's server goes with the prefix.
            try { RunWine(Path.Combine(Path.GetDirectoryName(wine!)!, "wineserver"), wineEnvironment, "-k"); }
            catch (System.ComponentModel.Win32Exception) { }
        }
    }

    /// <summary>
    /// The window can be measured only while the game runs, and the picture is read once it has
    /// ended. The game is therefore given a fixed number of seconds, measured after its first
    /// frame, and compared with the picture afterwards.
    /// </summary>
    private void CheckScreenshot(DesktopSession desktop, string wine, Dictionary<string, string> environment, string exe, string scratch)
    {
        string data = Path.Combine(scratch, "shot-data");
        string shot = Path.Combine(scratch, "shot.png");
        using var game = desktop.Start(environment, wine, exe, "--seconds", "9", "--screenshot", WindowsPath(shot), "--data-dir", WindowsPath(data));
        // The window opens at the size asked for and is fitted before its first frame is drawn.
        string logFile = Path.Combine(data, Program.LOG_FILE_NAME);
        // Also stops when the game exits, so an early failure does not cost the full minute. The
        // log's existence is tested first because polling starts before the game has created it.
        DesktopSession.WaitUntil(() => game.HasExited || (File.Exists(logFile) && Log(data).Contains(FirstFrameReport.MESSAGE_PREFIX)), TimeSpan.FromSeconds(60));
        (int X, int Y, int Width, int Height) geometry = default;
        // If the game has ended or no window is found, the geometry stays 0 x 0 and the height
        // check below fails.
        if (!game.HasExited && FindWindow(desktop) is { } id) geometry = Geometry(desktop, id);
        Assert.True(game.WaitForExit(90_000), "The windowed run did not end after its seconds.");
        string log = File.ReadAllText(Path.Combine(data, Program.LOG_FILE_NAME));
        Say($"windowed run on 1366 x 768: exit {game.ExitCode}, window {geometry.Width} x {geometry.Height}");
        Assert.True(game.ExitCode == 0, log);
        // The upper limit is 736, so a window whose contents take the full 768 rows, leaving
        // nothing for its frame, fails.
        Assert.InRange(geometry.Height, 300, 768 - 32);
        var image = PngImage.Read(shot);
        // The picture must have exactly the size of the window's contents as X reports it, without
        // the frame; a cropped or scaled one fails.
        Assert.Equal((geometry.Width, geometry.Height), (image.Width, image.Height));
        // The HUD's strip at the top and the battle under it: many colours in each band, no black rows.
        int bandHeight = image.Height / 4;
        // Integer division can leave up to three rows unread at the bottom: at 733 rows a band has
        // 183, the four cover rows 0 to 731, and row 732 is in none.
        for (int band = 0; band < 4; band++)
        {
            var colours = new HashSet<uint>();
            int black = 0;
            for (int y = band * bandHeight; y < (band + 1) * bandHeight; y++)
            {
                bool allBlack = true;
                for (int x = 0; x < image.Width; x++)
                {
                    uint c = image.Pixels[y * image.Width + x];
                    colours.Add(c);
                    // The mask ignores the top byte, so 0xFF000000 counts as black too. One pixel
                    // of another colour is enough to clear the whole row.
                    if ((c & 0xFFFFFF) != 0) allBlack = false;
                }
                if (allBlack) black++;
            }
            Say($"screenshot band {band + 1} of 4: {colours.Count} colours, {black} black rows");
            Assert.True(black == 0 && colours.Count > 40, $"Band {band + 1} of the screenshot has {colours.Count} colours and {black} black rows.");
        }
    }

    /// <summary>
    /// closeWith picks the way of closing, names the map file and appears in the messages. "close
    /// button" also adds the F11 check; "wmctrl -c" must match exactly, as any other text leads to
    /// a click on the title bar.
    /// </summary>
    private void CheckClicksAndClose(DesktopSession desktop, string wine, Dictionary<string, string> environment, string exe, string scratch, string dataFolder, string closeWith)
    {
        // Each way of closing gets its own file, for example map-close-button.json, so a map left
        // by the previous run cannot satisfy the first wait.
        string map = Path.Combine(scratch, "map-" + closeWith.Replace(' ', '-') + ".json");
        // A copy, so that the map variable does not leak into the environment the other runs
        // share.
        var withMap = new Dictionary<string, string>(environment) { [GameStartup.UI_MAP_VARIABLE] = WindowsPath(map) };
        using var game = desktop.Start(withMap, wine, exe);
        try
        {
            // CraftReachable is null until the map can be read, and null is not true, so the wait
            // simply goes on.
            Assert.True(DesktopSession.WaitUntil(() => CraftReachable(map) == true || game.HasExited, TimeSpan.FromSeconds(60)),
                "The battle never showed its craft button. " + Log(dataFolder));
            Assert.False(game.HasExited, "The game ended by itself. " + Log(dataFolder));
            string id = FindWindow(desktop)!;
            var window = Geometry(desktop, id);
            // The view may be scaled and offset inside the window. One factor serves both axes: a
            // view 405 wide at (0, 0) gives 0.75, which moves a button at (500, 40) to (375, 30).
            var view = View(map);
            // The "?" button, from where the real layout puts it in a 540 x 960 view.
            var keys = KeysButton.Value * (view.Width / 540f) + new Vector2(view.X, view.Y);
            // xdotool needs screen positions, so the window's corner is added and fractions are
            // cut off: a window at (400, 100) and a button at (375.5, 30.2) give (775, 130).
            int x = window.X + (int)keys.X, y = window.Y + (int)keys.Y;
            // --sync waits until the window is active; the Escape and F11 keys sent later go to
            // whichever window has the focus.
            desktop.Run("xdotool", "windowactivate", "--sync", id);

            foreach (var how in new[] { "instant click", "held click" })
            {
                // Press and release come from one command with no pause, so both can fall between
                // two frames. Input that is only sampled once a frame would miss such a click.
                if (how == "instant click") desktop.Run("xdotool", "mousemove", $"{x}", $"{y}", "click", "1");
                else
                {
                    desktop.Run("xdotool", "mousemove", $"{x}", $"{y}", "mousedown", "1");
                    // Long enough to span several frames: at 60 frames a second, 150 ms is nine of
                    // them.
                    Thread.Sleep(150);
                    desktop.Run("xdotool", "mouseup", "1");
                }
                // The open list shows itself by the craft button leaving the map. The comparison
                // is with false, so a map that cannot be read for a moment (null) does not count
                // as opened.
                bool opened = DesktopSession.WaitUntil(() => CraftReachable(map) == false, TimeSpan.FromSeconds(3));
                Say($"{how} on '?' at {x},{y}: the keys list {(opened ? "opened" : "did not open")}");
                Assert.True(opened, $"The {how} on '?' did not open the keys list. " + Log(dataFolder));
                // Returns to the starting state, which the second kind of click needs: with the
                // list still open, its check would pass without any effect from the click.
                desktop.Run("xdotool", "key", "Escape");
                Assert.True(DesktopSession.WaitUntil(() => CraftReachable(map) == true, TimeSpan.FromSeconds(3)), "Esc did not close the keys list.");
            }

            if (closeWith == "close button")
            {
                // Fullscreen on Windows too: F11 fills the monitor, and again gives the window back.
                desktop.Run("xdotool", "key", "F11");
                // The pattern keeps one measurement for both numbers, so width and height come
                // from the same moment.
                bool full = DesktopSession.WaitUntil(() => Geometry(desktop, id) is var g && (g.Width, g.Height) == (1366, 768), TimeSpan.FromSeconds(5));
                desktop.Run("xdotool", "key", "F11");
                // Position and size must both return. The close button is aimed at with the
                // geometry taken before F11, so it would be missed if the window came back
                // elsewhere.
                bool back = DesktopSession.WaitUntil(() => Geometry(desktop, id) == window, TimeSpan.FromSeconds(5));
                Say($"F11: fullscreen {(full ? "filled the screen" : "did not fill the screen")}; again: {(back ? "the window as it was" : $"{Geometry(desktop, id)}")}");
                Assert.True(full && back, "F11 did not switch fullscreen on and off. " + Log(dataFolder));
            }

            string store = new DataFolder(dataFolder).StoreFile;
            // For a missing file this returns a date in 1601 and does not throw, so even a first
            // save would count as newer.
            var savedBefore = File.GetLastWriteTimeUtc(store);
            // Started before the closing command, so the measured time includes running that
            // command.
            var clock = Stopwatch.StartNew();
            if (closeWith == "wmctrl -c") desktop.Run("wmctrl", "-i", "-c", id);
            else ClickCloseButton(desktop, id, window);
            // Waits up to 3 s although the limit below is 1 s, so that a late save is reported
            // with its real delay.
            bool saved = DesktopSession.WaitUntil(() => File.GetLastWriteTimeUtc(store) > savedBefore, TimeSpan.FromSeconds(3));
            var savedAfter = clock.Elapsed;
            Assert.True(game.WaitForExit(10_000), $"The game did not end after {closeWith}.");
            Say($"{closeWith}: saved after {savedAfter.TotalMilliseconds:0} ms, exit {game.ExitCode}");
            Assert.True(saved && savedAfter < TimeSpan.FromSeconds(1), $"No save within 1 s of {closeWith} ({savedAfter.TotalMilliseconds:0} ms). " + Log(dataFolder));
            Assert.Equal(0, game.ExitCode);
            Assert.Contains("The run ends: window closed.", Log(dataFolder));
        }
        finally
        {
            // Reached with the game still running when a check above has failed; its child
            // processes are killed with it so that none outlives the test.
            if (!game.HasExited) game.Kill(true);
        }
    }

    private static void ClickCloseButton(DesktopSession desktop, string id, (int X, int Y, int Width, int Height) window)
    {
        // The property lists the frame's widths in the order left, right, top, bottom, so index 2
        // is the height of the title bar.
        var extents = Regex.Matches(desktop.Run("xprop", "-id", id, "_NET_FRAME_EXTENTS"), @"\d+").Select(m => int.Parse(m.Value)).ToArray();
        Assert.True(extents.Length == 4 && extents[2] > 8, "The window has no title bar to click.");
        // The geometry is that of the contents, so the title bar lies above window.Y. With X 100,
        // Y 60, width 540 and a 24-pixel bar the click lands at (628, 47): 12 pixels in from the
        // right edge, about halfway up the bar.
        desktop.Run("xdotool", "mousemove", $"{window.X + window.Width - 12}", $"{window.Y - extents[2] / 2 - 1}", "click", "1");
    }

    /// <summary>
    /// Gives an empty string while the log is missing or locked, so it can be used for polling and
    /// inside failure messages without hiding the real failure behind an exception.
    /// </summary>
    private static string Log(string folder)
    {
        try { return File.ReadAllText(Path.Combine(folder, Program.LOG_FILE_NAME)); }
        catch (IOException) { return ""; }
    }

    /// <summary>Whether the map lists the craft button as reachable; null before the map is written.</summary>
    private static bool? CraftReachable(string map)
    {
        // The game may be writing the file while it is read. A missing file, incomplete JSON or an
        // absent property all give null, meaning not known yet, which callers keep apart from
        // false.
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(map));
            foreach (var element in json.RootElement.GetProperty("elements").EnumerateArray())
                if (element.GetProperty("role").GetString() == "Craft") return true;
            return false;
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Unlike CraftReachable this lets read errors through, so call it only once that method has
    /// returned true or false.
    /// </summary>
    private static (float X, float Y, float Width) View(string map)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(map));
        var view = json.RootElement.GetProperty("view");
        return (view.GetProperty("x").GetSingle(), view.GetProperty("y").GetSingle(), view.GetProperty("width").GetSingle());
    }

    private static string? FindWindow(DesktopSession desktop)
    {
        string found = desktop.Run("xdotool", "search", "--onlyvisible", "--name", WINDOW_TITLE).Trim();
        // xdotool prints one id per line; the first is taken if several windows match, and no
        // output gives null.
        return found.Length == 0 ? null : found.Split('\n')[0].Trim();
    }

    private static (int X, int Y, int Width, int Height) Geometry(DesktopSession desktop, string id)
    {
        string info = desktop.Run("xwininfo", "-id", id);
        // Picks the number after a label such as "Width: 540"; the sign is allowed because a
        // window can lie partly off the screen. If the label is absent, as for a window already
        // gone, int.Parse throws.
        int Read(string label) => int.Parse(Regex.Match(info, label + @":\s+(-?\d+)").Groups[1].Value);
        return (Read("Absolute upper-left X"), Read("Absolute upper-left Y"), Read("Width"), Read("Height"));
    }

    /// <summary>The Unix path as Wine's Z: drive shows it.</summary>
    private static string WindowsPath(string path) => "Z:" + path.Replace('/', '\\');

    /// <summary>The centre of the "?" button in a 540 x 960 view, y down, from the real layout run headless.</summary>
    private static readonly Lazy<Vector2> KeysButton = new(() =>
    {
        // Runs once for both click checks, since the Lazy keeps its value. The temporary folder
        // keeps this run's save away from the package's data.
        string folder = Support.GameHarness.NewTempFolder();
        try
        {
            var host = new HeadlessHost(new CapturingLog());
            var ui = UiSystem.Install(host.World);
            // Set before the game starts so that the layout is built for 540 x 960, the size
            // CheckClicksAndClose scales from.
            ui.SetScreenSize(540, 960);
            using var app = GameApplication.Start(host.World, new GameApplicationOptions { DataFolder = new DataFolder(folder) });
            // The game needs some simulated time before its interface is complete; Refresh then
            // brings the node list up to date before it is searched.
            host.StepSeconds(4);
            ui.Refresh();
            for (int i = 0; i < ui.NodeCount; i++)
            {
                if (ui.GetNode(i).GameObject.Name != AnvilRider.Game.UI.Comforts.ComfortsLayout.KEYS_BUTTON) continue;
                var centre = UiTestPointer.CentreOf(ui, ui.GetNode(i).GameObject);
                host.Quit();
                // The interface counts y upwards and the mouse downwards, hence the flip: a centre
                // at y 930 becomes 30. Leaving here disposes the application before the finally
                // block deletes its folder.
                return new Vector2(centre.X, 960 - centre.Y);
            }
            throw new InvalidOperationException("No keys button in the game's UI.");
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    });

    private sealed record WineRun(int Code, string Stdout, string Stderr)
    {
        public string Output => Stdout + Stderr;
    }

    // Without a display: the version and the headless runs open no window.
    private static WineRun RunWine(string program, Dictionary<string, string> environment, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        // Added on top of the inherited environment, unlike RunWithoutDotnet, which starts from an
        // empty one.
        foreach (var (name, value) in environment) info.Environment[name] = value;
        info.Environment.Remove("DISPLAY");
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A guard against a hung run, not a speed check.
        if (!process.WaitForExit(180_000)) process.Kill(true);
        // Lets a killed process finish so that ExitCode can be read; its non-zero code then fails
        // the caller's check.
        process.WaitForExit();
        return new WineRun(process.ExitCode, stdout.Result, stderr.Result);
    }
}
