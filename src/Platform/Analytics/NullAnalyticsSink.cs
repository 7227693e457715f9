namespace AnvilRider.Platform.Analytics;

/// <summary>Drops every event; for runs that keep no analytics.</summary>
public sealed class NullAnalyticsSink : IAnalyticsSink
{
    public static readonly NullAnalyticsSink Instance = new();

    public void Record(string eventName, IReadOnlyList<KeyValuePair<string, object?>> values) { }
}
