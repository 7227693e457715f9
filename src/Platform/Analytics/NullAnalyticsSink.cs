namespace AnvilRider.Platform.Analytics;

/// <summary>Drops every event.</summary>
public sealed class NullAnalyticsSink : IAnalyticsSink
{
    public void Record(string eventName, IReadOnlyList<KeyValuePair<string, object?>> values) { }
}
