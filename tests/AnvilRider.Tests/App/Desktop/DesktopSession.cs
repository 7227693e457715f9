using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;

namespace AnvilRider.Tests.App.Desktop;

/// <summary>
/// A private virtual display with a real window manager (openbox) for the tests that drive the game's
/// window with xdotool and wmctrl. Xvfb picks a free display number itself and keeps its screen in a
/// file, which is where the screenshots come from. When a tool is missing the session is unavailable
/// and the tests skip, saying which; run-tests.sh installs the tools when it can.
/// </summary>
public class DesktopSession : IDisposable
{
    public static readonly string[] Tools = { "Xvfb", "openbox", "xdotool", "wmctrl", "xwininfo", "xprop", "xev" };

    private readonly Process? _xvfb;
    private readonly Process? _windowManager;
    private readonly string _screenFolder;

    public DesktopSession() : this(1280, 1024, 96) { }

    /// <param name="dpi">The screen's dots per inch as desktops announce it (192 is a display scaled 2x).</param>
    /// <param name="windowManager">Whether openbox manages the screen; without it windows keep what they ask for.</param>
    protected DesktopSession(int width, int height, int dpi, bool windowManager = true)
    {
        _screenFolder = Path.Combine(Path.GetTempPath(), "anvil-rider-desktop-" + Guid.NewGuid().ToString("N"));
        if (!OperatingSystem.IsLinux())
        {
            Unavailable = "the desktop tests drive an X display, which needs Linux";
            return;
        }
        var missing = Tools.Where(t => FindTool(t) == null).ToList();
        if (missing.Count > 0)
        {
            Unavailable = $"missing {string.Join(", ", missing)} (run-tests.sh installs them as root)";
            return;
        }
        Directory.CreateDirectory(_screenFolder);
        var xvfb = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-fbdir", _screenFolder })
            xvfb.ArgumentList.Add(arg);
        _xvfb = Process.Start(xvfb)!;
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
        {
            Unavailable = "Xvfb did not start";
            return;
        }
        Display = ":" + number;
        if (!windowManager) return;
        _windowManager = Start("openbox", "--sm-disable");
        // The window manager owns the screen once it has set its check window on the root.
        if (!WaitUntil(() => Run("xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id"), TimeSpan.FromSeconds(20)))
            Unavailable = "openbox did not take the display";
        // Where toolkits (and the window's library) read the display's scale from; set once openbox
        // is up, as it clears the resources when it starts.
        else if (dpi != 96 && !WaitUntil(() => SetDpi(dpi), TimeSpan.FromSeconds(5)))
            Unavailable = "the display's scale could not be set";
    }

    private bool SetDpi(int dpi)
    {
        if (Run("xprop", "-root", "RESOURCE_MANAGER").Contains("Xft.dpi")) return true;
        Run("xprop", "-root", "-f", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", $"Xft.dpi:\t{dpi}\n");
        return false;
    }

    /// <summary>Why the session cannot run, or null when it can.</summary>
    public string? Unavailable { get; }

    public string Display { get; } = "";

    public string ScreenFile => Path.Combine(_screenFolder, "Xvfb_screen0");

    /// <summary>Starts a program on the session's display.</summary>
    public Process Start(string program, params string[] args) => Start(null, program, args);

    /// <summary>Starts a program on the session's display with some variables of its own.</summary>
    public Process Start(IReadOnlyDictionary<string, string>? environment, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = Display;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        if (environment != null)
            foreach (var (name, value) in environment) start.Environment[name] = value;
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Runs a tool on the display to its end and returns what it printed.</summary>
    public string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = Display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // A guard against a hung tool, not a speed check.
        if (!process.WaitForExit(20_000))
        {
            process.Kill(true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish.");
        }
        return output.Result + errors.Result;
    }

    /// <summary>Polls <paramref name="condition"/> every 50 ms until it holds or the time is up.</summary>
    public static bool WaitUntil(Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (condition()) return true;
            if (clock.Elapsed > limit) return false;
            Thread.Sleep(50);
        }
    }

    /// <summary>The screen as it is now, read from the file Xvfb keeps.</summary>
    public ScreenImage Screenshot() => ScreenImage.ReadXwd(File.ReadAllBytes(ScreenFile));

    private static string? FindTool(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(folder, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public virtual void Dispose()
    {
        foreach (var process in new[] { _windowManager, _xvfb })
        {
            if (process == null) continue;
            try
            {
                if (!process.HasExited) process.Kill(true);
                process.WaitForExit(5_000);
            }
            catch (InvalidOperationException) { }
            process.Dispose();
        }
        try { Directory.Delete(_screenFolder, true); }
        catch (IOException) { }
    }
}

/// <summary>A screen read from an XWD dump (what Xvfb writes with -fbdir), 32 bits a pixel, decoded as read.</summary>
public sealed class ScreenImage
{
    private readonly byte[] _data;
    private readonly int _start;
    private readonly int _bytesPerLine;
    private readonly bool _lsbFirst;

    private ScreenImage(byte[] data, int start, int bytesPerLine, bool lsbFirst, int width, int height)
    {
        _data = data;
        _start = start;
        _bytesPerLine = bytesPerLine;
        _lsbFirst = lsbFirst;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel as 0xRRGGBB.</summary>
    public uint At(int x, int y)
    {
        var bytes = _data.AsSpan(_start + y * _bytesPerLine + x * 4, 4);
        uint raw = _lsbFirst ? BinaryPrimitives.ReadUInt32LittleEndian(bytes) : BinaryPrimitives.ReadUInt32BigEndian(bytes);
        return raw & 0xFFFFFF;
    }

    public static ScreenImage ReadXwd(byte[] data)
    {
        uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(index * 4));
        int headerSize = (int)Field(0), width = (int)Field(4), height = (int)Field(5);
        int bitsPerPixel = (int)Field(11), bytesPerLine = (int)Field(12), colours = (int)Field(19);
        if (bitsPerPixel != 32) throw new InvalidDataException($"Expected 32 bits a pixel, the dump has {bitsPerPixel}.");
        int start = headerSize + colours * 12;
        if (start + (long)bytesPerLine * height > data.Length) throw new InvalidDataException("The screen dump is cut short.");
        return new ScreenImage(data, start, bytesPerLine, Field(7) == 0, width, height);
    }

    /// <summary>How many pixels of a rectangle differ from the same rectangle of another screen.</summary>
    public int CountDifferent(ScreenImage other, int x, int y, int width, int height)
    {
        int count = 0;
        for (int j = y; j < y + height; j++)
            for (int i = x; i < x + width; i++)
                if (At(i, j) != other.At(i, j)) count++;
        return count;
    }
}

/// <summary>A desktop whose display is scaled 2x, on a screen big enough for the doubled window.</summary>
public sealed class ScaledDesktopSession : DesktopSession
{
    public ScaledDesktopSession() : base(2560, 2160, 192) { }
}

[CollectionDefinition(NAME)]
public sealed class DesktopCollection : ICollectionFixture<DesktopSession>
{
    public const string NAME = "Desktop";
}

// The same collection name would share one fixture; a separate one runs after or beside it on its own display.
[CollectionDefinition(NAME)]
public sealed class ScaledDesktopCollection : ICollectionFixture<ScaledDesktopSession>
{
    public const string NAME = "ScaledDesktop";
}
