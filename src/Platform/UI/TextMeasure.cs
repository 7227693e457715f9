namespace AnvilRider.Platform.UI;

/// <summary>Font metrics for laying text out; the window supplies one that measures its real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character at a font size, in the same units as the size.</summary>
    float Advance(int codepoint, float fontSize, bool bold);

    /// <summary>Distance between baselines of two lines at a font size.</summary>
    float LineHeight(float fontSize);

    /// <summary>Height above the baseline, as a fraction of the font size.</summary>
    float AscentRatio { get; }
}

/// <summary>An approximation of a proportional sans font, for running without a window.</summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    public float Advance(int codepoint, float fontSize, bool bold)
    {
        float em = codepoint switch
        {
            ' ' => 0.3f,
            'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.25f,
            'm' or 'w' or 'M' or 'W' => 0.8f,
            >= '0' and <= '9' => 0.55f,
            >= 'A' and <= 'Z' => 0.62f,
            _ => 0.5f,
        };
        return em * fontSize * (bold ? 1.06f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.15f;

    public float AscentRatio => 0.8f;
}
