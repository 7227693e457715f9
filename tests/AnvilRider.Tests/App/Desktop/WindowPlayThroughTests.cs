using System.IO.Compression;
using System.Numerics;
using AnvilRider.Game.Automation;
using AnvilRider.Game.Installers;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Support;
using Xunit.Abstractions;

namespace AnvilRider.Tests.App.Desktop;

/// <summary>
/// The play-through in the real window: clicks sent by the system's pointer (xdotool) at the
/// places the same steps find headless, a screenshot after every step, and each step must change
/// the screen where it should. A restart on the same folder comes back to the saved game.
/// </summary>
[Collection(DesktopCollection.NAME)]
public sealed class WindowPlayThroughTests
{
    /// <summary>Where the screenshots go: the folder this variable names (run-tests.sh sets it), else a temporary one.</summary>
    public const string SHOTS_VARIABLE = "ANVIL_PLAYTHROUGH_SHOTS";
    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(8);

    private readonly DesktopSession _session;
    private readonly ITestOutputHelper _output;

    public WindowPlayThroughTests(DesktopSession session, ITestOutputHelper output)
    {
        _session = session;
        _output = output;
    }

    private void Say(string line) => DesktopReport.Say(_output, nameof(WindowPlayThroughTests), line);

    [SkippableFact]
    public void A_new_games_crafts_and_equip_and_a_restart_clicked_through_the_window()
    {
        Skip.If(_session.Unavailable != null, $"No desktop to click on: {_session.Unavailable}.");
        var points = PlayPoints.Measure();
        string shots = Environment.GetEnvironmentVariable(SHOTS_VARIABLE) is { Length: > 0 } named ? named : Path.Combine(Path.GetTempPath(), "anvil-rider-playthrough-shots");
        Directory.CreateDirectory(shots);
        foreach (var old in Directory.GetFiles(shots, "*.png")) File.Delete(old);
        Say($"screenshots in {shots}");
        using var data = new TempFolder();
        int shot = 0;

        using (var game = new GameWindow(_session, data.Path))
        {
            Assert.True(DesktopSession.WaitUntil(() => game.LogText().Contains("The battle begins"), TimeSpan.FromSeconds(30)), "The battle never began. " + game.LogText());
            Thread.Sleep(1500);
            var before = Save(game, shots, ++shot, "battle");

            foreach (var (step, role, region, at, settle) in points.Steps)
            {
                game.InstantClick(at);
                ScreenImage? after = null;
                int changed = 0;
                bool seen = DesktopSession.WaitUntil(() =>
                {
                    after = _session.Screenshot();
                    changed = Changed(game, before, after, region);
                    return changed > MinChanged(region);
                }, StepLimit);
                // Let what opened settle, as long as it took headless, before the next click and the picture of this step.
                Thread.Sleep(TimeSpan.FromSeconds(settle + 0.5));
                after = Save(game, shots, ++shot, step);
                Say($"{step}: clicked '{role}' at ({at.X:F0}, {at.Y:F0}); {changed} pixels changed in the expected region");
                Assert.True(seen, $"Step '{step}': the click on the '{role}' button at ({at.X:F0}, {at.Y:F0}) changed nothing where it should. " + game.LogText());
                before = after;
            }

            Signal(game.Process.Id);
            Assert.True(game.Process.WaitForExit(10_000), "The game did not end on SIGTERM.");
        }

        Assert.True(File.Exists(Path.Combine(data.Path, DataFolder.STORE_FILE_NAME)), "The quit left no save.");
        using (var again = new GameWindow(_session, data.Path))
        {
            Assert.True(DesktopSession.WaitUntil(() => again.LogText().Contains("The battle begins"), TimeSpan.FromSeconds(30)), "The restarted game never reached the battle. " + again.LogText());
            Thread.Sleep(1500);
            var g = again.Geometry();
            int drawn = 0;
            int Drawn()
            {
                var screen = _session.Screenshot();
                int count = 0;
                for (int y = Math.Max(0, g.Y); y < Math.Min(screen.Height, g.Y + g.Height); y++)
                    for (int x = Math.Max(0, g.X); x < Math.Min(screen.Width, g.X + g.Width); x++)
                        if (screen.At(x, y) != 0) count++;
                return count;
            }
            DesktopSession.WaitUntil(() => (drawn = Drawn()) > g.Width * g.Height / 2, TimeSpan.FromSeconds(15));
            Save(again, shots, ++shot, "restart");
            Say($"restart: the game came back on the saved folder; {drawn} of {g.Width * g.Height} window pixels drawn");
            Assert.True(drawn > g.Width * g.Height / 2, "The restarted window does not show the game.");
            Assert.DoesNotContain(" ERROR ", again.LogText());
        }
    }

    // A fifth of the region: a dialog opening or closing, not the tutorial's hand or a coin label.
    private static int MinChanged((float X, float Y, float W, float H) region) => (int)(region.W * region.H * 0.2f);

    private static int Changed(GameWindow game, ScreenImage before, ScreenImage after, (float X, float Y, float W, float H) region)
    {
        var g = game.Geometry();
        return after.CountDifferent(before, g.X + (int)region.X, g.Y + (int)region.Y, (int)region.W, (int)region.H);
    }

    // The window's part of the screen, as a PNG named by its step, and the screen it came from.
    private ScreenImage Save(GameWindow game, string folder, int index, string step)
    {
        var screen = _session.Screenshot();
        var g = game.Geometry();
        PngWriter.Write(Path.Combine(folder, $"{index:00}-{step.Replace(' ', '-')}.png"), screen, g.X, g.Y, g.Width, g.Height);
        return screen;
    }

    private void Signal(int pid) => _session.Run("kill", "-TERM", pid.ToString());
}

/// <summary>Where the play-through's buttons are in the window, found by role while the same steps run headless.</summary>
public sealed class PlayPoints
{
    /// <summary>The steps in order: name, the role clicked, the window region (x, y, width, height) the click must change.</summary>
    public List<(string Step, string Role, (float X, float Y, float W, float H) Region, Vector2 At, double Settle)> Steps { get; } = new();

    public static PlayPoints Measure()
    {
        var points = new PlayPoints();
        string folder = GameHarness.NewTempFolder();
        try
        {
            var host = new HeadlessHost(new CapturingLog());
            var ui = UiSystem.Install(host.World);
            ui.SetScreenSize(GameWindow.WIDTH, GameWindow.HEIGHT);
            using var app = GameApplication.Start(host.World, new GameApplicationOptions { DataFolder = new DataFolder(folder) });
            var driver = new UiDriver(ui, host);
            driver.Wait(4);
            // The dialogs open over the middle of the view; the lab's blackout dims all of it.
            var middle = (GameWindow.WIDTH * 0.1f, GameWindow.HEIGHT * 0.25f, GameWindow.WIDTH * 0.8f, GameWindow.HEIGHT * 0.5f);
            void Step(string step, string role, double settle)
            {
                driver.WaitFor(step, role, 10);
                var centre = driver.CentreOf(role)!.Value;
                points.Steps.Add((step, role, middle, new Vector2(centre.X, GameWindow.HEIGHT - centre.Y), settle));
                driver.Press(step, role);
                driver.Wait(settle);
            }
            // A new game: the tutorial's craft and equip, then a craft whose result waits over the quit.
            Step("craft", UiRoles.CRAFT, 3);
            Step("equip", UiRoles.CRAFTED_ITEM, 2.5);
            Step("craft again", UiRoles.CRAFT, 3);
            host.Quit();
            return points;
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }
}

/// <summary>A part of a screen as an 8-bit RGB PNG.</summary>
public static class PngWriter
{
    private static readonly uint[] Crc = MakeCrcTable();

    public static void Write(string path, ScreenImage screen, int x0, int y0, int width, int height)
    {
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        width = Math.Min(width, screen.Width - x0);
        height = Math.Min(height, screen.Height - y0);
        var raw = new byte[(width * 3 + 1) * height];
        int i = 0;
        for (int y = 0; y < height; y++)
        {
            raw[i++] = 0;
            for (int x = 0; x < width; x++)
            {
                uint c = screen.At(x0 + x, y0 + y);
                raw[i++] = (byte)(c >> 16);
                raw[i++] = (byte)(c >> 8);
                raw[i++] = (byte)c;
            }
        }
        using var file = File.Create(path);
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BigEndian(header, 0, (uint)width);
        BigEndian(header, 4, (uint)height);
        header[8] = 8;
        header[9] = 2;
        Chunk(file, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
            Chunk(file, "IDAT", packed.ToArray());
        }
        Chunk(file, "IEND", Array.Empty<byte>());
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        for (int k = 0; k < 4; k++) head[4 + k] = (byte)type[k];
        output.Write(head);
        output.Write(data);
        uint crc = 0xFFFFFFFF;
        for (int k = 4; k < 8; k++) crc = Crc[(crc ^ head[k]) & 0xFF] ^ (crc >> 8);
        foreach (byte b in data) crc = Crc[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var tail = new byte[4];
        BigEndian(tail, 0, crc ^ 0xFFFFFFFF);
        output.Write(tail);
    }

    private static void BigEndian(byte[] buffer, int at, uint value)
    {
        buffer[at] = (byte)(value >> 24);
        buffer[at + 1] = (byte)(value >> 16);
        buffer[at + 2] = (byte)(value >> 8);
        buffer[at + 3] = (byte)value;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
