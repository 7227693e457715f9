using System.Diagnostics;
using System.Text.Json;
using AnvilRider.Game.Automation;

namespace AnvilRider.Tests.App.Desktop;

/// <summary>A rectangle in window pixels (top-left corner, y down).</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    public int CentreX => X + Width / 2;
    public int CentreY => Y + Height / 2;

    public override string ToString() => $"({X}, {Y}, {Width} x {Height})";
}

/// <summary>One pressable element as the running window lists it.</summary>
public sealed record MapElement(string Role, string Name, WindowRect Rect);

/// <summary>
/// The window's map of pressable elements as last written (see the game's UI map variable), and the
/// role elements on screen that would not take a press, with the reason.
/// </summary>
public sealed record UiMapSnapshot(long Sequence, WindowRect View, IReadOnlyList<MapElement> Elements, IReadOnlyList<(string Role, string Name, string Why)> Blocked)
{
    public MapElement? Find(string role) => Elements.FirstOrDefault(e => e.Role == role);

    public bool Has(string role) => Find(role) != null;

    /// <summary>Why no button with the role can be pressed now.</summary>
    public string WhyNot(string role) =>
        Has(role) ? "it can" : Blocked.FirstOrDefault(b => b.Role == role) is { Name: not null } b ? $"the '{role}' button ('{b.Name}') is {b.Why}" : $"no '{role}' button is on screen";

    public string Describe()
    {
        string pressable = Elements.Count == 0 ? "nothing pressable" : string.Join(", ", Elements.Select(e => $"{e.Role} at {e.Rect}"));
        return Blocked.Count == 0 ? pressable : $"{pressable}; not pressable: {string.Join(", ", Blocked.Select(b => $"{b.Role} ({b.Why})"))}";
    }

    /// <summary>The file as written, or null while there is none (or it cannot be read yet).</summary>
    public static UiMapSnapshot? Read(string path)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = document.RootElement;
            static WindowRect Rect(JsonElement e) => new(e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32(), e.GetProperty("width").GetInt32(), e.GetProperty("height").GetInt32());
            var elements = root.GetProperty("elements").EnumerateArray()
                .Select(e => new MapElement(e.GetProperty("role").GetString()!, e.GetProperty("name").GetString()!, Rect(e))).ToList();
            var blocked = root.GetProperty("blocked").EnumerateArray()
                .Select(e => (e.GetProperty("role").GetString()!, e.GetProperty("name").GetString()!, e.GetProperty("why").GetString()!)).ToList();
            return new UiMapSnapshot(root.GetProperty("sequence").GetInt64(), Rect(root.GetProperty("view")), elements, blocked);
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
        {
            return null;
        }
    }
}

/// <summary>
/// Plays the real window as a person does: finds buttons by their role in the map the game keeps,
/// waits until a button stands still, presses its middle through the system's pointer (xdotool) as
/// a hand does (held 60 to 250 ms as the seed draws it, the pointer left where it pressed, now and
/// then a double tap, a press dragged off before its release, or an instant click), and checks that
/// the game answered (the map shows what the press leads to) and that the screen changed
/// where the step expects. Each step ends with a screenshot. A failure is a
/// <see cref="PlayStepException"/> naming the step and the button.
/// </summary>
public sealed class WindowPlayer
{
    /// <summary>A button's place must hold this long before it is clicked (a dialog growing in moves).</summary>
    private static readonly TimeSpan SteadyFor = TimeSpan.FromMilliseconds(300);
    private static readonly TimeSpan SteadyLimit = TimeSpan.FromSeconds(3);
    /// <summary>No change at all in the map this long after a click: the click was lost, click again.</summary>
    private static readonly TimeSpan NoAnswer = TimeSpan.FromSeconds(4);
    private const int CLICK_ATTEMPTS = 3;
    /// <summary>The smallest region whose change counts as an answer (20 x 20 window pixels).</summary>
    private const int MIN_REGION_PIXELS = 400;

    private readonly DesktopSession _session;
    private readonly GameWindow _game;
    private readonly string _mapPath;
    private readonly string _shots;
    private readonly Action<string> _say;
    private readonly Func<int> _nextShot;
    private ScreenImage? _lastShot;
    private readonly Random _random;

    public WindowPlayer(DesktopSession session, GameWindow game, string mapPath, string shots, Func<int> nextShot, Action<string> say, int seed = 1)
    {
        _random = new Random(seed);
        _session = session;
        _game = game;
        _mapPath = mapPath;
        _shots = shots;
        _nextShot = nextShot;
        _say = say;
    }

    /// <summary>The map as the game last wrote it; an empty one before the first write.</summary>
    public UiMapSnapshot Map => UiMapSnapshot.Read(_mapPath) ?? new UiMapSnapshot(0, default, Array.Empty<MapElement>(), Array.Empty<(string, string, string)>());

    public bool CanPress(string role) => Map.Has(role);

    /// <summary>Waits until the map satisfies the condition; throws naming the step and what was awaited.</summary>
    public UiMapSnapshot WaitUntil(string step, string what, Func<UiMapSnapshot, bool> condition, TimeSpan limit)
    {
        UiMapSnapshot map = Map;
        if (DesktopSession.WaitUntil(() => condition(map = Map), limit)) return map;
        throw Failure(step, $"waited {limit.TotalSeconds:0.#} s but never saw {what}; on screen: {map.Describe()}.");
    }

    /// <summary>Waits until a button with the role can be pressed; throws naming the step, the button and why not.</summary>
    public MapElement WaitFor(string step, string role, TimeSpan limit)
    {
        UiMapSnapshot map = Map;
        if (DesktopSession.WaitUntil(() => (map = Map).Has(role), limit)) return map.Find(role)!;
        throw Failure(step, $"waited {limit.TotalSeconds:0.#} s for a '{role}' button that could be pressed: {map.WhyNot(role)}; on screen: {map.Describe()}.");
    }

    /// <summary>
    /// Clicks the button with the role once it stands still, waits until <paramref name="answered"/>
    /// holds on the map (null: no change of the map is expected) and the screen differs from the one
    /// before the click in the region <paramref name="where"/> picks (given the pressed button and the
    /// map after) by at least <paramref name="share"/> of its pixels. A click that changed nothing at
    /// all, neither the map nor the button's pixels, is clicked again, as a person taps again. Ends
    /// with a screenshot once the screen stands; returns the map then.
    /// </summary>
    /// <param name="hold">A held press of exactly this length instead of a drawn shape.</param>
    public UiMapSnapshot Press(string step, string role, string expect, Func<UiMapSnapshot, bool>? answered,
        Func<MapElement, UiMapSnapshot, WindowRect> where, TimeSpan limit, double share = 0.5, bool stillScreen = false, TimeSpan? hold = null)
    {
        var clock = Stopwatch.StartNew();
        var button = Steady(role, WaitFor(step, role, limit));
        var before = _session.Screenshot();
        var g = _game.Geometry();
        int Changed(ScreenImage now, WindowRect r) => now.CountDifferent(before, g.X + r.X, g.Y + r.Y, r.Width, r.Height);
        UiMapSnapshot map = Map;
        var region = where(button, map);
        int needed = (int)(region.Width * region.Height * share), changed = 0;
        for (int attempt = 1; ; attempt++)
        {
            long sequence = map.Sequence;
            PressLikeAHand(button, hold);
            var clicked = Stopwatch.StartNew();
            bool lost = false, done = false;
            DesktopSession.WaitUntil(() =>
            {
                map = Map;
                var now = _session.Screenshot();
                if (answered == null || answered(map))
                {
                    region = where(button, map);
                    needed = (int)(region.Width * region.Height * share);
                    changed = Changed(now, region);
                    // A dialog still growing in lists its button a few pixels wide: that proves nothing yet.
                    if (region.Width * region.Height >= MIN_REGION_PIXELS && changed >= Math.Max(needed, 1)) return done = true;
                }
                // Nothing at all changed: the press never reached the game.
                lost = map.Sequence == sequence && clicked.Elapsed > NoAnswer && Changed(now, button.Rect) < button.Rect.Width * button.Rect.Height / 100;
                return lost;
            }, limit);
            if (done) break;
            if (!lost && answered != null && !answered(map))
                throw Failure(step, $"the '{role}' button ('{button.Name}' at {button.Rect}) did not respond: waited {limit.TotalSeconds:0} s for {expect}; on screen: {map.Describe()}.");
            if (!lost)
                throw Failure(step, $"after the click on the '{role}' button ('{button.Name}' at {button.Rect}) the screen did not change in {region}: {changed} of {region.Width * region.Height} pixels differ, {needed} expected for {expect}.");
            if (attempt == CLICK_ATTEMPTS)
                throw Failure(step, $"the '{role}' button ('{button.Name}' at {button.Rect}) did not respond to {CLICK_ATTEMPTS} clicks; on screen: {map.Describe()}.");
            _say($"{step}: the click on '{role}' changed nothing; clicking again");
            button = map.Find(role) ?? button;
        }
        map = Settle();
        // An animation the map does not show (a table filling in) ends before the picture.
        if (stillScreen) StandStill(region);
        string shot = Shot(step);
        _say($"{step}: pressed '{role}' at ({button.Rect.CentreX}, {button.Rect.CentreY}) ({_lastPress}); {changed} of {region.Width * region.Height} pixels changed in {region}; {clock.Elapsed.TotalSeconds:0.0} s; {Path.GetFileName(shot)}; now {map.Describe()}");
        return map;
    }

    private string _lastPress = string.Empty;

    /// <summary>How many presses were made in each way (held, double, drag-off, instant).</summary>
    public Dictionary<string, int> PressesByShape { get; } = new();

    // One press of a hand, drawn from the seed: mostly held for 60 to 250 ms, a tenth double taps,
    // a tenth instant clicks, and some dragged off before the release (then pressed again). The
    // pointer stays where it pressed.
    private string PressLikeAHand(MapElement button, TimeSpan? hold)
    {
        var at = new System.Numerics.Vector2(button.Rect.CentreX, button.Rect.CentreY);
        TimeSpan Held(int min = 60, int max = 250) => TimeSpan.FromMilliseconds(_random.Next(min, max + 1));
        double roll = _random.NextDouble();
        string shape;
        if (hold is TimeSpan fixedHold)
        {
            shape = $"held {fixedHold.TotalMilliseconds:0} ms";
            _game.HeldPress(at, fixedHold);
        }
        else if (roll < 0.1)
        {
            shape = "instant";
            _game.InstantClick(at);
        }
        else if (roll < 0.2)
        {
            var gap = Held(80, 150);
            shape = $"double tap {gap.TotalMilliseconds:0} ms apart";
            _game.DoubleTap(at, Held(60, 100), gap);
        }
        else if (roll < 0.28)
        {
            var off = at + new System.Numerics.Vector2(0f, button.Rect.Height / 2f + 30f);
            _game.DragOff(at, off, Held());
            Thread.Sleep(200);
            var length = Held();
            shape = $"dragged off, then held {length.TotalMilliseconds:0} ms";
            _game.HeldPress(at, length);
        }
        else
        {
            var length = Held();
            shape = $"held {length.TotalMilliseconds:0} ms";
            _game.HeldPress(at, length);
        }
        string kind = shape.Split(' ')[0];
        PressesByShape[kind] = PressesByShape.GetValueOrDefault(kind) + 1;
        return _lastPress = shape;
    }

    /// <summary>The middle of the view, where the dialogs open (and the blackout dims).</summary>
    public static WindowRect Middle(MapElement pressed, UiMapSnapshot map) =>
        new(map.View.X + map.View.Width / 10, map.View.Y + map.View.Height / 4, map.View.Width * 8 / 10, map.View.Height / 2);

    /// <summary>Where the pressed button was: what it opened or closed covers it now.</summary>
    public static WindowRect Pressed(MapElement pressed, UiMapSnapshot map) => pressed.Rect;

    /// <summary>Where the button with the role is now (what the press opened), else the middle of the view.</summary>
    public static Func<MapElement, UiMapSnapshot, WindowRect> Appeared(string role) =>
        (pressed, map) => map.Find(role)?.Rect ?? Middle(pressed, map);

    /// <summary>Waits until the map has not changed for a moment (what opened or closed stands), up to a few seconds.</summary>
    public UiMapSnapshot Settle()
    {
        var map = Map;
        var since = Stopwatch.StartNew();
        var total = Stopwatch.StartNew();
        while (since.Elapsed < TimeSpan.FromMilliseconds(500) && total.Elapsed < SteadyLimit)
        {
            Thread.Sleep(50);
            var now = Map;
            if (now.Sequence != map.Sequence) since.Restart();
            map = now;
        }
        return map;
    }

    /// <summary>Waits until the region of the screen stops changing for a moment, up to a few seconds.</summary>
    private void StandStill(WindowRect region)
    {
        var g = _game.Geometry();
        var last = _session.Screenshot();
        var still = Stopwatch.StartNew();
        var total = Stopwatch.StartNew();
        while (still.Elapsed < SteadyFor && total.Elapsed < SteadyLimit)
        {
            Thread.Sleep(100);
            var now = _session.Screenshot();
            if (now.CountDifferent(last, g.X + region.X, g.Y + region.Y, region.Width, region.Height) > region.Width * region.Height / 200) still.Restart();
            last = now;
        }
    }

    /// <summary>
    /// Waits until the region differs from the last screenshot by at least <paramref name="share"/> of
    /// its pixels, then takes the step's screenshot; throws naming the step when it never does.
    /// </summary>
    public void ShotOfChange(string step, WindowRect region, TimeSpan limit, double share = 0.5)
    {
        var last = _lastShot ?? throw new InvalidOperationException("No screenshot to compare with yet.");
        var g = _game.Geometry();
        int needed = (int)(region.Width * region.Height * share), changed = 0;
        if (!DesktopSession.WaitUntil(() => (changed = _session.Screenshot().CountDifferent(last, g.X + region.X, g.Y + region.Y, region.Width, region.Height)) >= needed, limit))
            throw Failure(step, $"the screen did not change in {region}: {changed} of {region.Width * region.Height} pixels differ, {needed} expected.");
        string shot = Shot(step);
        _say($"{step}: {changed} of {region.Width * region.Height} pixels changed in {region}; {Path.GetFileName(shot)}");
    }

    /// <summary>The window's part of the screen as the next numbered PNG; returns its path.</summary>
    public string Shot(string step)
    {
        var screen = _lastShot = _session.Screenshot();
        var g = _game.Geometry();
        string path = Path.Combine(_shots, $"{_nextShot():00}-{string.Concat(step.Select(c => char.IsLetterOrDigit(c) ? c : '-'))}.png");
        PngWriter.Write(path, screen, g.X, g.Y, g.Width, g.Height);
        return path;
    }

    private MapElement Steady(string role, MapElement button)
    {
        var held = Stopwatch.StartNew();
        var total = Stopwatch.StartNew();
        while (held.Elapsed < SteadyFor && total.Elapsed < SteadyLimit)
        {
            Thread.Sleep(50);
            var now = Map.Find(role);
            if (now == null) continue;
            if (now.Rect != button.Rect) held.Restart();
            button = now;
        }
        return button;
    }

    private PlayStepException Failure(string step, string message)
    {
        try { Shot(step + " failed"); }
        catch (IOException) { }
        return new PlayStepException(step, message);
    }
}
