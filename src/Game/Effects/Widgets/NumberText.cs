using System.Collections.Concurrent;

namespace AnvilRider.Game.Effects;

/// <summary>Damage figures as text, each made once: a battle shows the same few hundred numbers over and over.</summary>
public static class NumberText
{
    private const int CACHED = 100_000;
    // Shared by every world of the process (tests run several battles at once, on their own threads).
    private static readonly ConcurrentDictionary<int, string> Plain = new();
    private static readonly ConcurrentDictionary<int, string> Minus = new();

    /// <summary>The value rounded to the nearest integer, halves to even, as plain digits.</summary>
    public static string Of(float value) => Get(Plain, Round(value), "");

    /// <summary>The same with a leading minus sign, as critical hits show it.</summary>
    public static string Negative(float value) => Get(Minus, Round(value), "-");

    public static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    private static string Get(ConcurrentDictionary<int, string> cache, int value, string prefix)
    {
        if (value < 0 || value >= CACHED) return prefix + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (cache.TryGetValue(value, out var text)) return text;
        text = prefix + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return cache.TryAdd(value, text) ? text : cache[value];
    }
}
