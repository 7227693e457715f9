namespace AnvilRider.Game.UI;

/// <summary>
/// How long the loading screen has already been on the window when the game's own takes over: the
/// window draws a copy of it while the game is still being built. None when nothing was shown
/// before (headless runs, tests).
/// </summary>
public sealed class LoadingScreenHandover
{
    public static readonly LoadingScreenHandover None = new(() => 0);

    private readonly Func<double> _secondsShown;

    /// <param name="secondsShown">Seconds since the copy's first frame was drawn; asked when the game's screen starts.</param>
    public LoadingScreenHandover(Func<double> secondsShown) => _secondsShown = secondsShown;

    public double SecondsShown => Math.Max(0, _secondsShown());
}
