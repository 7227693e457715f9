/*
 * Starts the game without --headless on a display it cannot use, and checks its exit code and its
 * single error line. The theory prepares one of three cases: no DISPLAY at all, a number without a
 * server, or an Xvfb that lacks GLX. Run then launches the child and does the checking, and the
 * theory ends its server in a finally block, even when a check fails.
 */
using System.Diagnostics;
using AnvilRider.App;

namespace AnvilRider.Tests.App;

/// <summary>A window that cannot be opened ends the start with one plain line and its own exit code.</summary>
public class NoWindowTests
{
    [SkippableTheory]
    [InlineData("no display", null, "DISPLAY")]
    [InlineData("a display that is not there", ":987", ":987")]
    [InlineData("a display without OpenGL", "no-glx", "no OpenGL")]
    public void Without_a_usable_display_the_game_says_so_in_one_line_and_exits_with_its_code(string why, string? display, string named)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The display is an X display on Linux.");
        Skip.If(display == ":987" && File.Exists("/tmp/.X11-unix/X987"), $"Display {display} exists here.");
        Process? server = null;
        // The text no-glx only marks the case; the call replaces it with the address of the server
        // just started.
        if (display == "no-glx")
        {
            server = StartServerWithoutGlx(out display);
            Skip.If(server == null, "Xvfb is not installed.");
        }
        try
        {
            Run(why, display, named);
        }
        finally
        {
            if (server != null && !server.HasExited) server.Kill();
            server?.WaitForExit(5_000);
            server?.Dispose();
        }
    }

    /// <summary>
    /// Returns null when Xvfb is missing or prints no number within 20 s, and the caller then
    /// skips. On success the caller owns the process.
    /// </summary>
    private static Process? StartServerWithoutGlx(out string display)
    {
        display = "";
        try
        {
            var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // The last pair turns the GLX extension off: the game can connect to the server but
            // gets no OpenGL there.
            foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "800x600x24", "-nolisten", "tcp", "-extension", "GLX" }) info.ArgumentList.Add(arg);
            var server = Process.Start(info)!;
            // The empty handler throws the text away; reading it keeps the server from blocking on
            // a full pipe.
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var line = server.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
            {
                server.Kill();
                return null;
            }
            // A printed 5 becomes the display :5.
            display = ":" + number;
            return server;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private static void Run(string why, string? display, string named)
    {
        using var data = new TempFolder();
        var info = new ProcessStartInfo(Support.ChildProbe.DotnetHost())
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var arg in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "AnvilRider.dll"), "--data-dir", data.Path }) info.ArgumentList.Add(arg);
        // A Wayland session on the machine could otherwise give the game a usable window.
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
        // Both streams are counted together, so an error repeated on the other stream fails too.
        var errors = output.Split('\n').Where(l => l.Contains("ERROR")).ToList();
        Assert.True(errors.Count == 1, $"{why}: {errors.Count} error lines: {output}");
        Assert.Contains("--headless", errors[0]);
        Assert.Contains(named, errors[0]);
        // Lines of a .NET stack trace begin this way.
        Assert.DoesNotContain("   at ", output);
        Assert.DoesNotContain("Exception", output);
        // Nothing was played, so nothing was saved.
        Assert.False(File.Exists(Path.Combine(data.Path, AnvilRider.Platform.Storage.DataFolder.STORE_FILE_NAME)), $"{why}: a save was written.");
    }
}
