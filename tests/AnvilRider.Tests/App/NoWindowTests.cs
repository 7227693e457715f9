using System.Diagnostics;
using AnvilRider.App;

namespace AnvilRider.Tests.App;

/// <summary>A window that cannot be opened ends the start with one plain line and its own exit code.</summary>
public class NoWindowTests
{
    [SkippableTheory]
    [InlineData("no display", null)]
    [InlineData("a display that is not there", ":987")]
    public void Without_a_reachable_display_the_game_says_so_in_one_line_and_exits_with_its_code(string why, string? display)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The display is an X display on Linux.");
        Skip.If(display != null && File.Exists($"/tmp/.X11-unix/X{display[1..]}"), $"Display {display} exists here.");
        using var data = new TempFolder();
        var info = new ProcessStartInfo(Support.ChildProbe.DotnetHost())
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var arg in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "AnvilRider.dll"), "--data-dir", data.Path }) info.ArgumentList.Add(arg);
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) info.Environment.Remove("DISPLAY");
        else info.Environment["DISPLAY"] = display;

        using var game = Process.Start(info)!;
        var stderr = game.StandardError.ReadToEndAsync();
        string stdout = game.StandardOutput.ReadToEnd();
        // A guard against a hung start, not a speed check.
        Assert.True(game.WaitForExit(60_000), $"{why}: the game did not end.");
        string output = stdout + stderr.Result;

        Assert.True(game.ExitCode == Program.EXIT_NO_WINDOW, $"{why}: exit {game.ExitCode}: {output}");
        var errors = output.Split('\n').Where(l => l.Contains("ERROR")).ToList();
        Assert.True(errors.Count == 1, $"{why}: {errors.Count} error lines: {output}");
        Assert.Contains("--headless", errors[0]);
        Assert.Contains(display ?? "DISPLAY", errors[0]);
        Assert.DoesNotContain("   at ", output);
        Assert.DoesNotContain("Exception", output);
        // Nothing was played, so nothing was saved.
        Assert.False(File.Exists(Path.Combine(data.Path, AnvilRider.Platform.Storage.DataFolder.STORE_FILE_NAME)), $"{why}: a save was written.");
    }
}
