namespace AnvilRider.Game.Effects;

/// <summary>Damage figures as text, each made once: a battle shows the same few hundred numbers over and over.</summary>
public static class NumberText
{
    private const int CACHED = 100_000;
    private static readonly Dictionary<int, string> Plain = new();
    private static readonly Dictionary<int, string> Minus = new();

    /// <summary>The value rounded to the nearest integer, halves to even, as plain digits.</summary>
    public static string Of(float value) => Get(Plain, Round(value), "");

    /// <summary>The same with a leading minus sign, as critical hits show it.</summary>
    public static string Negative(float value) => Get(Minus, Round(value), "-");

    public static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    private static string Get(Dictionary<int, string> cache, int value, string prefix)
    {
        if (value < 0 || value >= CACHED) return prefix + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!cache.TryGetValue(value, out var text))
            cache[value] = text = prefix + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return text;
    }
}
