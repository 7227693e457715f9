using System.Globalization;

namespace AnvilRider.Game.Data;

/// <summary>
/// One range check of an asset's number: the field as the file names it, how to read it and the
/// values the game can play. An asset kind lists its checks as one table and runs them with
/// <see cref="ConfigRules.Check{T}"/>.
/// </summary>
public readonly record struct ConfigRule<T>(string Field, Func<T, double> Value, double Min, double Max);

public static class ConfigRules
{
    public static ConfigRule<T> AtLeast<T>(string field, Func<T, double> value, double min) => new(field, value, min, double.PositiveInfinity);

    public static ConfigRule<T> Between<T>(string field, Func<T, double> value, double min, double max) => new(field, value, min, max);

    /// <summary>Stops the load at the first number outside its range (or not a finite number), naming the field.</summary>
    public static void Check<T>(T asset, IReadOnlyList<ConfigRule<T>> rules, AssetLoadContext context)
    {
        foreach (var rule in rules)
        {
            double value = rule.Value(asset);
            if (double.IsFinite(value) && value >= rule.Min && value <= rule.Max) continue;
            string range = double.IsPositiveInfinity(rule.Max)
                ? $"must be {Number(rule.Min)} or more"
                : $"must be between {Number(rule.Min)} and {Number(rule.Max)}";
            context.Fail(rule.Field, $"{range}, not {Number(value)}.");
        }
    }

    // A value read into a float prints as the float it is (1E+30, not 1.0000000150474662E+30).
    private static string Number(double value) =>
        (double)(float)value == value ? ((float)value).ToString("R", CultureInfo.InvariantCulture) : value.ToString("R", CultureInfo.InvariantCulture);
}
