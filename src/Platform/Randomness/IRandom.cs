namespace AnvilRider.Platform.Randomness;

/// <summary>The game's source of random numbers.</summary>
public interface IRandom
{
    /// <summary>An integer in [lo, hi), every value equally likely; returns lo when hi &lt;= lo.</summary>
    int RandomRangeInt(int lo, int hi);

    /// <summary>A float in [lo, hi], both ends included.</summary>
    float RandomRangeFloat(float lo, float hi);

    /// <summary>A float in [0, 1], both ends included.</summary>
    float RandomValue { get; }
}
