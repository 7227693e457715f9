using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using AnvilRider.App;
using AnvilRider.Game.Installers;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Game.UI;

namespace AnvilRider.Tests.App.Desktop;

/// <summary>
/// The real game in its window on a <see cref="DesktopSession"/>, with a temporary data folder: finds
/// its window, reads its pixels, counts its saves (each one replaces storage.json) and reports its exit.
/// </summary>
public sealed partial class GameWindow : IDisposable
{
    public const int WIDTH = 540;
    public const int HEIGHT = 960;
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    private readonly DesktopSession _session;
    private readonly TempFolder? _ownData;
    private readonly string _dataPath;
    private readonly FileSystemWatcher _watcher;
    private readonly ConcurrentQueue<DateTime> _saves = new();
    private readonly Process _process;

    /// <param name="dataPath">A folder to play in (a restart reuses it); a temporary one of its own when null.</param>
    /// <param name="uiMapPath">Where the game keeps its map of pressable elements; none when null.</param>
    public GameWindow(DesktopSession session, string? dataPath = null, string? uiMapPath = null)
    {
        _session = session;
        if (dataPath == null) _ownData = new TempFolder();
        _dataPath = dataPath ?? _ownData!.Path;
        _watcher = new FileSystemWatcher(_dataPath) { NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite };
        _watcher.Renamed += (_, e) => { if (e.Name == DataFolder.STORE_FILE_NAME) _saves.Enqueue(DateTime.UtcNow); };
        _watcher.EnableRaisingEvents = true;
        // A folder handed in is the caller's game (a new one, or one to resume) and is left as it is.
        if (dataPath == null) GameLayout.SeedLabRevealed(_dataPath);
        string app = Path.Combine(AppContext.BaseDirectory, "AnvilRider.dll");
        var environment = uiMapPath == null ? null : new Dictionary<string, string> { [GameStartup.UI_MAP_VARIABLE] = uiMapPath };
        var command = new List<string> { Support.ChildProbe.DotnetHost(), "exec", app, "--data-dir", _dataPath, "--width", WIDTH.ToString(), "--height", HEIGHT.ToString() };
        // A test run started in the background of a script (or under nohup) ignores SIGINT, and a
        // program keeps an ignored SIGINT ignored, as the runtime does: start the game as a desktop
        // would, with the signal at its default (env execs the game, so the process is the game's).
        if (CanResetInterrupt.Value) command.InsertRange(0, new[] { "env", "--default-signal=INT" });
        _process = session.Start(environment, command[0], command.Skip(1).ToArray());
        if (!DesktopSession.WaitUntil(() => _process.HasExited || FindWindow() != null, StartLimit))
            throw new TimeoutException("The game's window did not appear.");
        if (_process.HasExited) throw new InvalidOperationException($"The game ended at start with {_process.ExitCode}: {LogText()}");
        Id = FindWindow()!;
    }

    public string Id { get; }

    /// <summary>Whether this system's env can start a program with SIGINT back at its default.</summary>
    public static readonly Lazy<bool> CanResetInterrupt = new(() =>
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("env", new[] { "--default-signal=INT", "true" }) { UseShellExecute = false, RedirectStandardError = true })!;
            probe.StandardError.ReadToEnd();
            return probe.WaitForExit(10_000) && probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    /// <summary>Whether the running game ignores SIGINT (read from the process's signal masks).</summary>
    public bool IgnoresInterrupt()
    {
        var line = File.ReadLines($"/proc/{_process.Id}/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & 0x2) != 0;
    }

    public string DataPath => _dataPath;

    public Process Process => _process;

    public int SaveCount => _saves.Count;

    public string LogText()
    {
        string path = Path.Combine(_dataPath, Program.LOG_FILE_NAME);
        try { return File.Exists(path) ? File.ReadAllText(path) : ""; }
        catch (IOException) { return ""; }
    }

    /// <summary>The window's client area on the screen: top-left corner and size.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        string info = _session.Run("xwininfo", "-id", Id);
        int Read(string label) => int.Parse(Regex.Match(info, label + @":\s+(-?\d+)").Groups[1].Value);
        return (Read("Absolute upper-left X"), Read("Absolute upper-left Y"), Read("Width"), Read("Height"));
    }

    /// <summary>The screen pixel of a point given in window pixels.</summary>
    public uint PixelAt(ScreenImage screen, Vector2 windowPoint)
    {
        var g = Geometry();
        int x = g.X + (int)windowPoint.X, y = g.Y + (int)windowPoint.Y;
        // An unmapped (minimised) window has no place on the screen.
        return x >= 0 && y >= 0 && x < screen.Width && y < screen.Height ? screen.At(x, y) : 0;
    }

    /// <summary>Moves the pointer to a point in window pixels and clicks at once (press and release back to back).</summary>
    public void InstantClick(Vector2 windowPoint)
    {
        var g = Geometry();
        _session.Run("xdotool", "mousemove", (g.X + (int)windowPoint.X).ToString(), (g.Y + (int)windowPoint.Y).ToString(), "click", "1");
    }

    /// <summary>Presses at a point in window pixels, holds the button as a hand does, and lifts it; the pointer stays there.</summary>
    public void HeldPress(Vector2 windowPoint, TimeSpan hold)
    {
        var (x, y) = ScreenPoint(windowPoint);
        _session.Run("xdotool", "mousemove", x, y, "mousedown", "1", "sleep", Seconds(hold), "mouseup", "1");
    }

    /// <summary>Two quick held taps at a point, <paramref name="gap"/> apart.</summary>
    public void DoubleTap(Vector2 windowPoint, TimeSpan hold, TimeSpan gap)
    {
        var (x, y) = ScreenPoint(windowPoint);
        _session.Run("xdotool", "mousemove", x, y, "mousedown", "1", "sleep", Seconds(hold), "mouseup", "1",
            "sleep", Seconds(gap), "mousedown", "1", "sleep", Seconds(hold), "mouseup", "1");
    }

    /// <summary>Presses at a point and slides off to another before lifting: a press that must not click.</summary>
    public void DragOff(Vector2 windowPoint, Vector2 releasePoint, TimeSpan hold)
    {
        var (x, y) = ScreenPoint(windowPoint);
        var (ox, oy) = ScreenPoint(releasePoint);
        _session.Run("xdotool", "mousemove", x, y, "mousedown", "1", "sleep", Seconds(hold / 2),
            "mousemove", ox, oy, "sleep", Seconds(hold / 2), "mouseup", "1");
    }

    private (string X, string Y) ScreenPoint(Vector2 windowPoint)
    {
        var g = Geometry();
        return ((g.X + (int)windowPoint.X).ToString(CultureInfo.InvariantCulture), (g.Y + (int)windowPoint.Y).ToString(CultureInfo.InvariantCulture));
    }

    private static string Seconds(TimeSpan time) => time.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>Waits until a save happens after <paramref name="since"/>; its time, or null.</summary>
    public DateTime? WaitForSave(DateTime since, TimeSpan limit)
    {
        DateTime? found = null;
        DesktopSession.WaitUntil(() =>
        {
            foreach (var at in _saves) if (at >= since) { found = at; return true; }
            return false;
        }, limit);
        return found;
    }

    public int SavesSince(DateTime since) => _saves.Count(at => at >= since);

    /// <summary>When the record in the save file now was gathered (UTC), or null without a readable save.</summary>
    public DateTime? SavedRecordTime()
    {
        var store = new StoredSettings(new DataFolder(_dataPath), new CapturingLog());
        if (!store.HasKey(AnvilRider.Game.Save.SaveService.SAVE_KEY)) return null;
        long ticks = AnvilRider.Game.Save.SaveDataJson.Read(store.GetString(AnvilRider.Game.Save.SaveService.SAVE_KEY)).LastPlayTimeTicks;
        return ticks > 0 ? new DateTime(ticks, DateTimeKind.Utc) : null;
    }

    private string? FindWindow()
    {
        string found = _session.Run("xdotool", "search", "--name", "^Anvil Rider$").Trim();
        return found.Length > 0 && char.IsDigit(found[0]) ? found.Split('\n')[0].Trim() : null;
    }

    public void Dispose()
    {
        _watcher.Dispose();
        try
        {
            if (!_process.HasExited) _process.Kill(true);
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        _ownData?.Dispose();
    }
}

/// <summary>Where the game's buttons are in its window, taken from the real layout run headless.</summary>
public static class GameLayout
{
    private static readonly Lazy<(Vector2 Forge, Vector2 ForgeSize, Vector2 Close, Vector2 Sky)> Points = new(Measure);

    /// <summary>The forge (lab) button's middle, in window pixels of a <see cref="GameWindow.WIDTH"/>-wide window.</summary>
    public static Vector2 ForgeButton => Points.Value.Forge;

    /// <summary>A point of the forge button's face beside its icon.</summary>
    public static Vector2 ForgeButtonSide => Points.Value.Forge - new Vector2(Points.Value.ForgeSize.X / 2f - 5f, 0f);

    /// <summary>Just inside the forge button's top edge: its face at rest, the sky once it has sunk.</summary>
    public static Vector2 ForgeButtonTopEdge => Points.Value.Forge - new Vector2(0f, Points.Value.ForgeSize.Y / 2f - 2f);

    /// <summary>The forge dialog's close button's middle, once the dialog is open.</summary>
    public static Vector2 CloseButton => Points.Value.Close;

    /// <summary>A point of open sky that the dialog's blackout covers, clear of the HUD.</summary>
    public static Vector2 Sky => new(20, 140);

    /// <summary>
    /// A save in which the forge button has been revealed and the tutorial is done, played just now:
    /// the game opens on the battle with the button in the top strip and nothing dimmed.
    /// </summary>
    public static void SeedLabRevealed(string folder)
    {
        long now = DateTime.UtcNow.Ticks;
        var store = new StoredSettings(new DataFolder(folder), new CapturingLog());
        store.SetString(AnvilRider.Game.Save.SaveService.SAVE_KEY, AnvilRider.Game.Save.SaveDataJson.Write(new AnvilRider.Game.Save.SaveData
        {
            Coins = 500,
            Hammers = 10,
            LabUnlockNotified = true,
            TutorialStepIndex = 5,
            LastPlayTimeTicks = now,
            OfflineEarningStartTicks = now,
        }));
        store.Save();
    }

    private static (Vector2, Vector2, Vector2, Vector2) Measure()
    {
        string folder = Support.GameHarness.NewTempFolder();
        try
        {
            SeedLabRevealed(folder);
            var host = new HeadlessHost(new CapturingLog());
            var ui = UiSystem.Install(host.World);
            // The window's view: 540 x 960 pixels, half the reference canvas.
            ui.SetScreenSize(GameWindow.WIDTH, GameWindow.HEIGHT);
            using var app = GameApplication.Start(host.World, new GameApplicationOptions { DataFolder = new DataFolder(folder) });
            host.StepSeconds(4);
            var button = Find(ui, AnvilRider.Game.UI.HudLayout.LAB_BUTTON);
            var forge = UiTestPointer.CentreOf(ui, button);
            var size = SizeOf(ui, button);
            UiTestPointer.Pointer(ui, host, forge, pressed: true);
            UiTestPointer.Pointer(ui, host, forge, pressed: false);
            host.StepSeconds(1);
            var close = UiTestPointer.CentreOf(ui, Find(ui, "CloseButton"));
            host.Quit();
            Vector2 ToWindow(Vector2 screen) => new(screen.X, GameWindow.HEIGHT - screen.Y);
            return (ToWindow(forge), size, ToWindow(close), Sky);
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    private static Vector2 SizeOf(UiSystem ui, AnvilRider.Platform.Core.GameObject element)
    {
        ui.Refresh();
        for (int i = 0; i < ui.NodeCount; i++)
        {
            var node = ui.GetNode(i);
            if (node.GameObject != element) continue;
            var a = Vector2.Transform(node.RectMin, node.ToScreen);
            var b = Vector2.Transform(node.RectMin + node.Size, node.ToScreen);
            return Vector2.Abs(b - a);
        }
        throw new InvalidOperationException($"'{element.Name}' is not laid out.");
    }

    private static AnvilRider.Platform.Core.GameObject Find(UiSystem ui, string name)
    {
        ui.Refresh();
        for (int i = 0; i < ui.NodeCount; i++)
            if (ui.GetNode(i).GameObject.Name == name) return ui.GetNode(i).GameObject;
        throw new InvalidOperationException($"No '{name}' in the game's UI.");
    }
}
