namespace AnvilRider.Platform.Analytics;

/// <summary>Where analytics events go. Values are written in the order given.</summary>
public interface IAnalyticsSink
{
    void Record(string eventName, IReadOnlyList<KeyValuePair<string, object?>> values);
}
