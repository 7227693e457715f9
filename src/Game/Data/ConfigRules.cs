using System.Globalization;

namespace AnvilRider.Game.Data;

/// <summary>
/// One range check of an asset's number: the field as the file names it, how to read it and the
/// values the game can play. An asset kind lists its checks as one table and runs them with
/// <see cref="ConfigRules.Check{T}"/>. <see cref="AboveMin"/> leaves the minimum itself out (a speed of 0 never arrives).
/// </summary>
public readonly record struct ConfigRule<T>(string Field, Func<T, double> Value, double Min, double Max, bool AboveMin = false);

public static class ConfigRules
{
    public static ConfigRule<T> AtLeast<T>(string field, Func<T, double> value, double min) => new(field, value, min, double.PositiveInfinity);

    public static ConfigRule<T> Between<T>(string field, Func<T, double> value, double min, double max) => new(field, value, min, max);

    public static ConfigRule<T> Above<T>(string field, Func<T, double> value, double min) => new(field, value, min, double.PositiveInfinity, AboveMin: true);

    /// <summary>
    /// Stops the load at the first number outside its range (or not a finite number), naming the field.
    /// A row of a list passes its path as <paramref name="prefix"/> ("levelConfigs[2].") so the message names the row.
    /// </summary>
    public static void Check<T>(T asset, IReadOnlyList<ConfigRule<T>> rules, AssetLoadContext context, string prefix = "")
    {
        foreach (var rule in rules)
        {
            double value = rule.Value(asset);
            bool aboveMin = rule.AboveMin ? value > rule.Min : value >= rule.Min;
            if (double.IsFinite(value) && aboveMin && value <= rule.Max) continue;
            string range = (rule.AboveMin, double.IsPositiveInfinity(rule.Max)) switch
            {
                (true, true) => $"must be above {Number(rule.Min)}",
                (true, false) => $"must be above {Number(rule.Min)} and at most {Number(rule.Max)}",
                (false, true) => $"must be {Number(rule.Min)} or more",
                (false, false) => $"must be between {Number(rule.Min)} and {Number(rule.Max)}",
            };
            context.Fail(prefix + rule.Field, $"{range}, not {Number(value)}.");
        }
    }

    /// <summary>Checks every row of a list that is there; missing rows are the owner's own check.</summary>
    public static void CheckEach<TRow>(IReadOnlyList<TRow?>? rows, string list, IReadOnlyList<ConfigRule<TRow>> rules, AssetLoadContext context)
        where TRow : class
    {
        if (rows == null) return;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i] is { } row) Check(row, rules, context, $"{list}[{i}].");
    }

    // A value read into a float prints as the float it is (1E+30, not 1.0000000150474662E+30).
    private static string Number(double value) =>
        (double)(float)value == value ? ((float)value).ToString("R", CultureInfo.InvariantCulture) : value.ToString("R", CultureInfo.InvariantCulture);
}
