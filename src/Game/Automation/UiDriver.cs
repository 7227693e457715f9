using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Randomness;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.Automation;

/// <summary>A step of a scripted play that could not be done, naming the step and the element.</summary>
public sealed class PlayStepException : Exception
{
    public PlayStepException(string step, string message) : base($"Step '{step}': {message}") => Step = step;

    public string Step { get; }
}

/// <summary>How one press of the driver is made.</summary>
public enum PressShape
{
    /// <summary>Press and release in the same frame, as a scripted click.</summary>
    Instant,
    /// <summary>Held for a while (60 to 250 ms), as a finger does.</summary>
    Held,
    /// <summary>Two quick taps, 80 to 150 ms apart: the second must change nothing.</summary>
    DoubleTap,
    /// <summary>A press dragged off the element before its release (no click), then a held press.</summary>
    DragOffFirst,
}

/// <summary>
/// Plays the game as a person does, on a headless host: finds pressable elements by their
/// <see cref="UiRole"/>, presses them through the UI system's pointer queue at the middle of their
/// on-screen rectangle and lets time pass in frames. By default each press is held for a length
/// drawn between 60 and 250 ms, the pointer stays where it clicked, and some presses are double
/// taps, presses dragged off before their release, or instant clicks; the draws come from the
/// seed, so the same seed presses the same way.
/// </summary>
public sealed class UiDriver
{
    public const float DEFAULT_FRAME_SECONDS = 1f / 60f;
    /// <summary>Longest wait for an element to stop moving before it is pressed anyway.</summary>
    public const double SETTLE_MAX_SECONDS = 3;
    public const int PRESS_ATTEMPTS = 3;
    private const double RETRY_SECONDS = 0.3;

    public const double HOLD_MIN_SECONDS = 0.06;
    public const double HOLD_MAX_SECONDS = 0.25;
    public const double DOUBLE_TAP_GAP_MIN_SECONDS = 0.08;
    public const double DOUBLE_TAP_GAP_MAX_SECONDS = 0.15;
    /// <summary>Shares of the presses that are instant clicks, double taps and drag-offs; the rest are held.</summary>
    public const float INSTANT_SHARE = 0.1f;
    public const float DOUBLE_TAP_SHARE = 0.1f;
    public const float DRAG_OFF_SHARE = 0.08f;
    // Where a dragged-off press is released: this far past the element's lower edge, in screen pixels.
    private const float DRAG_OFF_PIXELS = 60f;

    private readonly UiSystem _ui;
    private readonly HeadlessHost _host;
    private readonly Action _countClick;
    private readonly SeededRandom _random;
    private readonly int[] _shapesUsed = new int[4];
    private int _clicks;
    private int _laidOutAtFrame = -1;

    /// <param name="seed">Draws the shape and length of every press.</param>
    public UiDriver(UiSystem ui, HeadlessHost host, float frameSeconds = DEFAULT_FRAME_SECONDS, int seed = 1)
    {
        _ui = ui;
        _host = host;
        FrameSeconds = frameSeconds;
        _countClick = () => _clicks++;
        _random = new SeededRandom(seed);
    }

    /// <summary>How many presses were made in the shape.</summary>
    public int PressesOfShape(PressShape shape) => _shapesUsed[(int)shape];

    /// <summary>Length of each frame the driver steps; longer frames play faster and coarser.</summary>
    public float FrameSeconds { get; set; }

    public HeadlessHost Host => _host;

    /// <summary>Game seconds the driver has stepped in frames.</summary>
    public double SecondsPlayed { get; private set; }

    /// <summary>The front-most element on screen with the role, or null, as the last frame left the screen.</summary>
    public GameObject? Find(string role)
    {
        LayOut();
        int index = UiPressCheck.FindFrontMost(_ui, role);
        return index < 0 ? null : _ui.GetNode(index).GameObject;
    }

    /// <summary>The middle of the element with the role on screen (y up), or null when it is not there.</summary>
    public Vector2? CentreOf(string role) => Check(role, out var element, out var centre, out _) == null || element != null && centre != default ? centre : null;

    /// <summary>Why the element with the role cannot be pressed now, or null when it can.</summary>
    public string? WhyNot(string role) => Check(role, out _, out _, out _);

    /// <summary>An element with the role is on screen, not covered and would take a press.</summary>
    public bool CanPress(string role) => Check(role, out _, out _, out _) == null;

    /// <summary>
    /// Presses the element with the role; throws naming the step when it is missing, covered or
    /// switched off, or when its button took no click in <see cref="PRESS_ATTEMPTS"/> presses
    /// (a person presses again when a tap did nothing).
    /// </summary>
    public void Press(string step, string role)
    {
        for (int attempt = 1; ; attempt++)
        {
            if (TryPress(step, role, out string? element)) return;
            if (attempt == PRESS_ATTEMPTS)
                throw new PlayStepException(step, $"the '{role}' button ('{element}') did not respond to {PRESS_ATTEMPTS} presses.");
            Wait(RETRY_SECONDS);
        }
    }

    private bool TryPress(string step, string role, out string? elementName)
    {
        string? problem = Check(role, out var element, out var centre, out var size);
        if (problem != null) throw new PlayStepException(step, problem);
        // A person waits until what opens stands still: a press on a growing dialog misses.
        for (double waited = 0; ; waited += DEFAULT_FRAME_SECONDS)
        {
            var (lastCentre, lastSize) = (centre, size);
            PressFrame();
            problem = Check(role, out element, out centre, out size);
            bool steady = Vector2.DistanceSquared(centre, lastCentre) < 0.01f && Vector2.DistanceSquared(size, lastSize) < 0.01f;
            if (problem == null && steady) break;
            if (waited >= SETTLE_MAX_SECONDS)
            {
                if (problem != null) throw new PlayStepException(step, problem);
                break;
            }
        }
        elementName = element!.Name;
        var button = element.GetComponent<Button>() ?? element.GetComponentInChildren<Button>();
        button?.OnClick.AddListener(_countClick);
        int before = _clicks;
        var pixels = new Vector2(centre.X, _ui.ScreenSize.Y - centre.Y);
        try
        {
            var shape = NextShape();
            _shapesUsed[(int)shape]++;
            _ui.QueuePointer(new PointerInput(PointerInputKind.Move, pixels));
            PressFrame();
            switch (shape)
            {
                case PressShape.Instant:
                    _ui.QueuePointer(new PointerInput(PointerInputKind.Press, pixels));
                    _ui.QueuePointer(new PointerInput(PointerInputKind.Release, pixels));
                    PressFrame();
                    break;
                case PressShape.Held:
                    Hold(pixels, HOLD_MIN_SECONDS, HOLD_MAX_SECONDS);
                    break;
                case PressShape.DoubleTap:
                    Hold(pixels, HOLD_MIN_SECONDS, DOUBLE_TAP_GAP_MIN_SECONDS);
                    PressFrames(Draw(DOUBLE_TAP_GAP_MIN_SECONDS, DOUBLE_TAP_GAP_MAX_SECONDS));
                    Hold(pixels, HOLD_MIN_SECONDS, DOUBLE_TAP_GAP_MIN_SECONDS);
                    break;
                case PressShape.DragOffFirst:
                    // Pressed, then the finger slides off before it lifts: no click. The person then presses again.
                    var off = pixels + new Vector2(0f, MathF.Abs(size.Y) / 2f + DRAG_OFF_PIXELS);
                    _ui.QueuePointer(new PointerInput(PointerInputKind.Press, pixels));
                    PressFrames(Draw(HOLD_MIN_SECONDS, HOLD_MAX_SECONDS) / 2);
                    _ui.QueuePointer(new PointerInput(PointerInputKind.Move, off));
                    PressFrames(Draw(HOLD_MIN_SECONDS, HOLD_MAX_SECONDS) / 2);
                    _ui.QueuePointer(new PointerInput(PointerInputKind.Release, off));
                    PressFrame();
                    PressFrames(Draw(HOLD_MIN_SECONDS, HOLD_MAX_SECONDS));
                    _ui.QueuePointer(new PointerInput(PointerInputKind.Move, pixels));
                    PressFrame();
                    Hold(pixels, HOLD_MIN_SECONDS, HOLD_MAX_SECONDS);
                    break;
            }
            // The pointer stays where it clicked, as a hand leaves it.
        }
        finally
        {
            button?.OnClick.RemoveListener(_countClick);
        }
        return button == null || _clicks != before;
    }

    /// <summary>Presses, then waits until the game shows the press took effect.</summary>
    public void Press(string step, string role, Func<bool> responded, double maxSeconds = 5)
    {
        Press(step, role);
        WaitUntil(step, $"the game responded to the '{role}' press", responded, maxSeconds);
    }

    /// <summary>Frames until the condition holds; throws naming the step and what was awaited.</summary>
    public void WaitUntil(string step, string what, Func<bool> condition, double maxSeconds)
    {
        double waited = 0;
        while (!condition())
        {
            if (waited > maxSeconds) throw new PlayStepException(step, $"waited {maxSeconds:0.#} s but never saw {what}.");
            Frame();
            waited += FrameSeconds;
        }
    }

    /// <summary>Waits until an element with the role can be pressed.</summary>
    public void WaitFor(string step, string role, double maxSeconds)
    {
        double waited = 0;
        while (true)
        {
            string? problem = Check(role, out _, out _, out _);
            if (problem == null) return;
            if (waited > maxSeconds) throw new PlayStepException(step, $"after {maxSeconds:0.#} s: {problem}");
            Frame();
            waited += FrameSeconds;
        }
    }

    public void Wait(double seconds)
    {
        for (double t = 0; t < seconds - 1e-9; t += FrameSeconds) Frame();
    }

    /// <summary>The player leaves: the game is paused, time passes with no frames, and it comes back.</summary>
    public void BeAway(double seconds)
    {
        _host.World.NotifyPause(true);
        _host.StepFrame(0f);
        _host.PassTimeWithoutFrames(seconds);
        _host.World.NotifyPause(false);
        _host.StepFrame(0f);
    }

    public void Frame()
    {
        _host.StepFrame(FrameSeconds);
        SecondsPlayed += FrameSeconds;
    }

    private PressShape NextShape()
    {
        float roll = _random.RandomValue;
        if (roll < INSTANT_SHARE) return PressShape.Instant;
        if (roll < INSTANT_SHARE + DOUBLE_TAP_SHARE) return PressShape.DoubleTap;
        if (roll < INSTANT_SHARE + DOUBLE_TAP_SHARE + DRAG_OFF_SHARE) return PressShape.DragOffFirst;
        return PressShape.Held;
    }

    private double Draw(double min, double max) => _random.RandomRangeFloat((float)min, (float)max);

    // Down, held for a drawn length (at least a frame), up.
    private void Hold(Vector2 pixels, double min, double max)
    {
        _ui.QueuePointer(new PointerInput(PointerInputKind.Press, pixels));
        PressFrames(Draw(min, max));
        _ui.QueuePointer(new PointerInput(PointerInputKind.Release, pixels));
        PressFrame();
    }

    private void PressFrames(double seconds)
    {
        int frames = Math.Max(1, (int)Math.Round(seconds / DEFAULT_FRAME_SECONDS));
        for (int i = 0; i < frames; i++) PressFrame();
    }

    // Presses run at a screen's pace whatever the waiting frames are: a tap across long frames lands
    // on a button its press effect has already moved.
    private void PressFrame()
    {
        _host.StepFrame(DEFAULT_FRAME_SECONDS);
        SecondsPlayed += DEFAULT_FRAME_SECONDS;
    }

    // Between two frames the screen stands still, as a person sees it: one layout per frame will do.
    private void LayOut()
    {
        int frame = _host.Clock.FrameCount;
        if (frame == _laidOutAtFrame) return;
        _ui.Refresh();
        _laidOutAtFrame = frame;
    }

    private string? Check(string role, out GameObject? element, out Vector2 centre, out Vector2 size)
    {
        centre = default;
        size = default;
        element = null;
        LayOut();
        int index = UiPressCheck.FindFrontMost(_ui, role);
        if (index < 0) return $"no element with the role '{role}' is on screen.";
        element = _ui.GetNode(index).GameObject;
        return UiPressCheck.Check(_ui, index, out centre, out size, out var cover) switch
        {
            PressBlock.Covered => $"the '{role}' element ('{element.Name}') is covered by '{cover?.Name ?? "nothing that takes the pointer"}'.",
            PressBlock.SwitchedOff => $"the '{role}' button ('{element.Name}') is switched off.",
            _ => null,
        };
    }
}
