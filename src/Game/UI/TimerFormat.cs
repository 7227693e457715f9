using System.Globalization;

namespace AnvilRider.Game.UI;

/// <summary>
/// The countdown text of every timer on screen: "hh:mm" from an hour up (hours wrap at 24),
/// "mm:ss" below. The colon's alpha tag lets all timers blink in step.
/// </summary>
public static class TimerFormat
{
    /// <summary>The two numbers shown for <paramref name="remainingSeconds"/>; negative or not-a-number reads as 0.</summary>
    public static (int First, int Second) Split(float remainingSeconds)
    {
        double seconds = remainingSeconds > 0f ? remainingSeconds : 0.0;
        long whole = (long)Math.Floor(seconds);
        return seconds >= 3600.0
            ? ((int)(whole / 3600 % 24), (int)(whole % 3600 / 60))
            : ((int)(whole / 60), (int)(whole % 60));
    }

    public static string Compose(int first, int second, bool colonVisible) =>
        string.Create(CultureInfo.InvariantCulture, $"{first:00}<alpha=#{(colonVisible ? "FF" : "00")}>:<alpha=#FF>{second:00}");

    public static string Format(float remainingSeconds, bool colonVisible)
    {
        var (first, second) = Split(remainingSeconds);
        return Compose(first, second, colonVisible);
    }

    /// <summary>Whether the colon shows at <paramref name="realSeconds"/> since start: on for one half-period, off for the next.</summary>
    public static bool IsColonVisible(double realSeconds, float blinkHalf)
    {
        if (!(blinkHalf > 0f)) return true;
        long periods = (long)Math.Floor(Math.Max(realSeconds, 0.0) / blinkHalf);
        return periods % 2 == 0;
    }
}
