/*
 * Feeds a scripted run of window states to a WindowStateTracker and checks which focus and pause
 * callbacks a component in the world receives. Each step updates the tracker and then runs one
 * headless frame. The recorder collects the callbacks in one list, which is joined with spaces and
 * compared with the expected text, so order and repeats both count.
 */
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Raylib;

namespace AnvilRider.Tests.Platform.Raylib;

public class WindowStateTrackerTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Calls { get; } = new();
        protected override void OnApplicationFocus(bool focused) => Calls.Add($"focus({focused.ToString().ToLowerInvariant()})");
        protected override void OnApplicationPause(bool paused) => Calls.Add($"pause({paused.ToString().ToLowerInvariant()})");
    }

    /// <summary>Each step is "F" (focused), "U" (unfocused) or "M" (minimised), one frame each.</summary>
    [Theory]
    [InlineData("F F F", "")]
    [InlineData("F U U F", "focus(false) focus(true)")]
    [InlineData("F M M F", "focus(false) pause(true) pause(false) focus(true)")]
    [InlineData("F U M F", "focus(false) pause(true) pause(false) focus(true)")]
    [InlineData("F M U F", "focus(false) pause(true) pause(false) focus(true)")]
    [InlineData("M F", "focus(false) pause(true) pause(false) focus(true)")]
    public void Window_changes_become_focus_and_pause_notifications_in_desktop_order(string frames, string expected)
    {
        var host = new HeadlessHost(new CapturingLog());
        var recorder = host.World.CreateObject("Recorder").AddComponent<Recorder>();
        var tracker = new WindowStateTracker(host.World);

        foreach (var frame in frames.Split(' '))
        {
            // The update must precede the frame, because the world delivers notifications at the
            // end of a frame. "U" sets both flags false. A run starting with "M" still reports
            // focus(false), so the tracker begins as if focused.
            tracker.Update(focused: frame == "F", minimised: frame == "M");
            host.StepFrame();
        }

        Assert.Equal(expected, string.Join(' ', recorder.Calls));
    }
}
