using System.Diagnostics;
using System.Text.RegularExpressions;
using AnvilRider.App;
using Xunit.Abstractions;

namespace AnvilRider.Tests.App.Desktop;

/// <summary>
/// A 1366 x 768 screen with no window manager to squeeze the window: the game itself must open a
/// window that fits, 9:16, with room for a title bar, and its screenshot must be the whole window.
/// </summary>
public sealed class WindowFitTests
{
    private sealed class BareLaptopScreen : DesktopSession
    {
        public BareLaptopScreen() : base(1366, 768, 96, windowManager: false) { }
    }

    private readonly ITestOutputHelper _output;

    public WindowFitTests(ITestOutputHelper output) => _output = output;

    [SkippableFact]
    public void On_a_768_pixel_screen_without_a_window_manager_the_window_opens_9_to_16_and_fits()
    {
        using var screen = new BareLaptopScreen();
        Skip.If(screen.Unavailable != null, $"No virtual screen: {screen.Unavailable}.");
        using var data = new TempFolder();
        string shot = Path.Combine(data.Path, "shot.png");
        string app = Path.Combine(AppContext.BaseDirectory, "AnvilRider.dll");
        using var game = screen.Start(Support.ChildProbe.DotnetHost(), "exec", app, "--seconds", "6", "--screenshot", shot, "--data-dir", data.Path);
        (int Width, int Height)? size = null;
        DesktopSession.WaitUntil(() =>
        {
            string found = screen.Run("xdotool", "search", "--onlyvisible", "--name", "Anvil Rider").Trim();
            if (found.Length == 0) return game.HasExited;
            string info = screen.Run("xwininfo", "-id", found.Split('\n')[0]);
            int Read(string label) => int.Parse(Regex.Match(info, label + @":\s+(\d+)").Groups[1].Value);
            size = (Read("Width"), Read("Height"));
            // The window may open at its asked size for a moment before it is fitted.
            return size.Value.Height < 768;
        }, TimeSpan.FromSeconds(60));
        Assert.True(game.WaitForExit(120_000), "The game did not end after its six seconds.");
        string log = File.ReadAllText(Path.Combine(data.Path, Program.LOG_FILE_NAME));
        DesktopReport.Say(_output, "window fit", $"1366 x 768, no window manager: window {size?.Width} x {size?.Height}, exit {game.ExitCode}");
        Assert.True(game.ExitCode == Program.EXIT_OK, log);
        Assert.NotNull(size);
        var (width, height) = size!.Value;
        Assert.InRange(height, 600, 768 - 32);
        Assert.InRange(width / (float)height, 9f / 16f - 0.01f, 9f / 16f + 0.01f);
        var image = PngImage.Read(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        // The top of the picture is drawn (the HUD), not left black.
        var top = new HashSet<uint>();
        for (int y = 0; y < height / 5; y++)
            for (int x = 0; x < width; x++)
                top.Add(image.At(x, y));
        Assert.True(top.Count > 40, $"The top fifth of the screenshot has {top.Count} colours. " + log);
    }
}
