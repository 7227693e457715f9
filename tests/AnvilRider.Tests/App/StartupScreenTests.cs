/*
 * Tests what the player sees while the game is still being built. `StartupScreenTests` compares
 * the window's copy of the loading screen, node by node, with the one the game itself draws, then
 * drives a `StartupScreen` with hand-completed tasks to check how it reports a finished and a
 * failed build. `WindowStartupTests` runs a copied game with a broken configuration file in a real
 * window and checks its exit code, messages, log and untouched save.
 */
using System.Diagnostics;
using AnvilRider.App;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Raylib;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.App;

/// <summary>The loading screen the window draws while the game is still being built.</summary>
public class StartupScreenTests
{
    /// <summary>
    /// As a record it compares by value, so two lists of nodes can be checked with one equality
    /// assertion that also covers their order.
    /// </summary>
    private sealed record DrawnNode(string Path, System.Numerics.Vector2 Min, System.Numerics.Vector2 Size, float GroupAlpha, string Graphics);

    /// <summary>Every node of the loading screen as drawn: where, how large, and what it shows.</summary>
    private static List<DrawnNode> Drawn(UiSystem ui, LoadingScreen screen)
    {
        // Both screens are laid out at the same size before they are read; otherwise positions and
        // sizes would differ for reasons unrelated to content.
        ui.SetScreenSize(540, 960);
        ui.Refresh();
        var nodes = new List<DrawnNode>();
        for (int i = 0; i < ui.NodeCount; i++)
        {
            var node = ui.GetNode(i);
            string path = "";
            bool inside = false;
            // Climbs from the node to the loading screen, putting each name in front of the path:
            // a node `Icon` under `Card` becomes `/Card/Icon`, and the screen's own node keeps an
            // empty path. A climb that runs out of parents belongs to other UI and is skipped.
            // Since the path starts below the screen, its place in each world does not matter.
            for (var t = node.GameObject.Transform; t != null; t = t.Parent)
            {
                if (t == screen.Transform) { inside = true; break; }
                path = "/" + t.GameObject.Name + path;
            }
            if (!inside && node.GameObject != screen.GameObject) continue;
            // Only images and labels add text here, in component order; a node with neither is
            // still compared by path, place, size and alpha.
            var graphics = "";
            for (int c = 0; c < node.GameObject.ComponentCount; c++)
            {
                switch (node.GameObject.GetComponentAt(c))
                {
                    case Image image:
                        graphics += $"image {image.Sprite?.Name} {image.Sprite?.Width} {image.Color} {image.HidesWorld}; ";
                        break;
                    case Label label:
                        graphics += $"label '{label.Text}' {label.FontSize} {label.Bold} {label.Color}; ";
                        break;
                }
            }
            // The corner is taken to screen coordinates, so a scaled or shifted parent shows up as
            // a difference.
            var min = System.Numerics.Vector2.Transform(node.RectMin, node.ToScreen);
            nodes.Add(new DrawnNode(path, min, node.Size, node.GroupAlpha, graphics));
        }
        return nodes;
    }

    [Fact]
    public void The_windows_copy_is_drawn_as_the_games_own_loading_screen()
    {
        var (world, copy, copyUi) = StartupScreen.BuildWorld(new CapturingLog());
        // The copy runs on the window's real clock; one frame of it, as the game's screen below gets.
        world.RunFrame();

        using var game = new GameHarness();
        var gameUi = UiSystem.Install(game.Host.World);
        LoadingScreen? screen = null;
        // The game needs some frames before its loading screen exists and is shown. The search
        // stops at the first frame that shows it, or after ten, when the assertion below fails.
        for (int i = 0; i < 10 && !(screen?.IsShown ?? false); i++)
        {
            game.Host.StepFrame();
            screen = game.Host.World.FindComponent<LoadingScreen>();
        }
        Assert.True(screen!.IsShown && copy.IsShown);
        // The text's blink has run for one frame of each clock; its own alpha is compared apart.
        copy.Text!.Color = screen.Text!.Color;

        var expected = Drawn(gameUi, screen);
        var drawn = Drawn(copyUi, copy);
        Assert.True(expected.Count >= 5, "The game's loading screen draws its image, glow, emblem, name, tagline and text.");
        Assert.Equal(expected, drawn);
    }

    /// <summary>
    /// Takes the two tasks a startup screen waits on, the build and the window layer, so a test can
    /// decide when and how each one ends.
    /// </summary>
    private static StartupScreen Screen(Task game, Task<IRaylibLayer> desktop) => new(game, desktop, new CapturingLog());

    [Fact]
    public async Task The_screen_shows_until_the_build_ends_and_tells_a_failed_build_from_a_made_world()
    {
        // Completed by hand below, so the states before and after the build are seen without any
        // timing.
        var build = new TaskCompletionSource();
        var desktop = new TaskCompletionSource<IRaylibLayer>();
        var screen = Screen(build.Task, desktop.Task);
        Assert.False(screen.WorldReady);
        Assert.Equal(0, screen.SecondsShown);
        Assert.Equal(0, screen.Handover.SecondsShown);

        build.SetResult();
        Assert.True(screen.WorldReady);
        Assert.True(screen.WaitForWorld());

        var failed = new TaskCompletionSource();
        var broken = Screen(failed.Task, new TaskCompletionSource<IRaylibLayer>().Task);
        failed.SetException(new AnvilRider.Game.Data.ConfigException("Config/GameConfigSO/GameConfig.json", "maxOfflineSeconds", "must be 0 or more, not -1."));
        // `WorldReady` says only that the build has ended, so a failure sets it as well;
        // `WaitForWorld` tells the two apart.
        Assert.True(broken.WorldReady);
        // A lost display then quits nothing: the world was never made.
        Assert.False(broken.WaitForWorld());
        // A build that fails before it gave the window its layer must not hold the first frame.
        var begun = Task.Run(() => broken.Begin(new RaylibFrameContext { World = broken.World }));
        // `WhenAny` returns whichever task ended first, so a `Begin` still blocked after 30
        // seconds fails the test instead of hanging it.
        Assert.True(await Task.WhenAny(begun, Task.Delay(TimeSpan.FromSeconds(30))) == begun, "The screen waited for a window layer that a failed build never gives.");
    }
}

/// <summary>The real game in its window while its build is slow or fails.</summary>
public class WindowStartupTests
{
    /// <summary>
    /// Only Linux is asked for a display variable, X11 or Wayland; other systems are taken to have
    /// a display.
    /// </summary>
    private static bool HasDisplay => !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The game's files with a copy of its content, so one file can be broken.</summary>
    private static string CopyOfTheGame(string into)
    {
        // The game is copied because the test damages a configuration file, and the output folder
        // is shared with the other tests.
        string from = AppContext.BaseDirectory;
        foreach (var file in Directory.GetFiles(from))
        {
            string name = Path.GetFileName(file);
            // Takes the assemblies and the game's own files, such as its runtime configuration,
            // and leaves the rest of the test output behind.
            if (name.EndsWith(".dll", StringComparison.Ordinal) || name.StartsWith("AnvilRider.", StringComparison.Ordinal))
                File.Copy(file, Path.Combine(into, name));
        }
        CopyFolder(Path.Combine(from, "Assets"), Path.Combine(into, "Assets"));
        // Native libraries are copied for the current system alone, under the same relative path
        // they have in the output folder.
        string natives = Path.Combine("runtimes", OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx-arm64" : "linux-x64");
        CopyFolder(Path.Combine(from, natives), Path.Combine(into, natives));
        return Path.Combine(into, "AnvilRider.dll");
    }

    private static void CopyFolder(string from, string to)
    {
        // A missing source folder is passed over silently, so an output without a matching
        // `runtimes` folder does not stop the copy.
        if (!Directory.Exists(from)) return;
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    [SkippableFact]
    public void A_content_error_found_while_the_loading_screen_shows_still_exits_with_4_naming_file_and_field()
    {
        Skip.IfNot(HasDisplay, "No display to open a window on (run-tests.sh starts a virtual one).");
        using var app = new TempFolder();
        using var data = new TempFolder();
        string game = CopyOfTheGame(app.Path);
        string config = Path.Combine(app.Path, "Assets", "Config", "GameConfigSO", "GameConfig.json");
        // The replacement needs this exact text, spacing included. If the shipped value or format
        // changes, nothing is replaced, the configuration stays valid and the exit code assertion
        // fails.
        File.WriteAllText(config, File.ReadAllText(config).Replace("\"maxOfflineSeconds\": 21600", "\"maxOfflineSeconds\": -1"));
        // A large save takes the build long enough to read that the window draws first.
        var store = new StoredSettings(new DataFolder(data.Path), new CapturingLog());
        // 48 << 20 is 50,331,648 characters, all of which the game has to read back from
        // `storage.json`.
        store.SetString("Padding", new string('x', 48 << 20));
        store.Save();
        // Kept to compare byte for byte at the end, after the game has failed.
        byte[] saved = File.ReadAllBytes(Path.Combine(data.Path, "storage.json"));

        var start = new ProcessStartInfo(ChildProbe.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "exec", game, "--seconds", "10", "--data-dir", data.Path }) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are drained while the process runs, so a full pipe cannot stall it before
        // it exits.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        // A guard against a hung window, not a speed check.
        if (!process.WaitForExit(120_000))
        {
            process.Kill(true);
            Assert.Fail("The game did not end.");
        }
        string errors = stderr.Result;
        string log = File.ReadAllText(Path.Combine(data.Path, Program.LOG_FILE_NAME));

        Assert.True(process.ExitCode == Program.EXIT_CONFIG, $"exit {process.ExitCode}: {stdout.Result}{errors}");
        Assert.Contains("Configuration error in Config/GameConfigSO/GameConfig.json, field 'maxOfflineSeconds'", errors);
        // Lines of a .NET stack trace begin this way; the player is to get the message alone.
        Assert.DoesNotContain("   at ", errors);
        Assert.True(log.Contains(FirstFrameReport.MESSAGE_PREFIX, StringComparison.Ordinal), "The loading screen was not drawn while the game was read. " + log);
        // The log must show a first frame from the window but none from the game, which places the
        // failure while the loading screen was up.
        Assert.DoesNotContain(GameFrameReport.MESSAGE_PREFIX, log);
        // Nothing was played, so nothing was written.
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(data.Path, "storage.json")));
    }
}
