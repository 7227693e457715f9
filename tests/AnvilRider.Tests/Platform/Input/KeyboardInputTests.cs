using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Input;
using AnvilRider.Platform.Logging;

namespace AnvilRider.Tests.Platform.Input;

public class KeyboardInputTests
{
    /// <summary>"d" a press of Space, "u" its release, "x" focus lost; "|" runs a frame. Checked after the last frame.</summary>
    [Theory]
    [InlineData("d u |", 1, false, true)]          // shorter than a frame: still a press
    [InlineData("d u d u |", 2, false, true)]      // a double tap between two frames
    [InlineData("d | u |", 0, false, true)]        // pressed in the frame before, released in this one
    [InlineData("d d d |", 1, true, false)]        // auto-repeat is not a new press
    [InlineData("d u |  |", 0, false, false)]      // a press lasts one frame
    [InlineData("d | x |", 0, false, true)]        // focus lost while held: released
    [InlineData("d | x | d |", 1, true, false)]    // and the next press works
    public void Presses_and_releases_between_frames_all_count(string inputs, int presses, bool held, bool released)
    {
        var host = new HeadlessHost(new CapturingLog());
        var keyboard = KeyboardInput.Install(host.World);

        foreach (var token in inputs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (token)
            {
                case "d": keyboard.Queue((int)Key.Space, true); break;
                case "u": keyboard.Queue((int)Key.Space, false); break;
                case "x": keyboard.QueueReleaseAll(); break;
                case "|": host.StepFrame(); break;
            }
        }

        Assert.Equal(presses, keyboard.PressCount(Key.Space));
        Assert.Equal(presses > 0, keyboard.WasPressed(Key.Space));
        Assert.Equal(held, keyboard.IsHeld(Key.Space));
        Assert.Equal(released, keyboard.WasReleased(Key.Space));
        Assert.False(keyboard.WasPressed(Key.Escape));
    }
}
