namespace AnvilRider.Platform.Raylib;

/// <summary>
/// How often the window runs frames in each state. An idle game stays open for hours: unfocused it
/// draws at a lower rate, minimised it draws nothing and steps its clocks a few times a second. Game
/// time follows the real clock in every state, so only the number of frames changes.
/// </summary>
public readonly record struct FramePace(int FramesPerSecond, bool Draws)
{
    public const int UNFOCUSED_FRAME_RATE = 20;
    public const int HIDDEN_STEP_RATE = 5;

    public static FramePace For(int wanted, bool focused, bool minimised, bool quietBackground)
    {
        if (!quietBackground) return new FramePace(wanted, !minimised);
        if (minimised) return new FramePace(Math.Min(wanted, HIDDEN_STEP_RATE), false);
        return new FramePace(focused ? wanted : Math.Min(wanted, UNFOCUSED_FRAME_RATE), true);
    }
}
