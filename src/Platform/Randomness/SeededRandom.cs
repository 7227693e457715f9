namespace AnvilRider.Platform.Randomness;

/// <summary>Random numbers from a seedable generator; the same seed gives the same sequence.</summary>
public sealed class SeededRandom : IRandom
{
    // 2^24 - 1: a float holds every step of this grid exactly, so both ends are reachable.
    private const int UNIT_STEPS = 0xFFFFFF;
    private System.Random _random;

    public SeededRandom(int seed) => _random = new System.Random(seed);

    public SeededRandom() => _random = new System.Random();

    public void Reseed(int seed) => _random = new System.Random(seed);

    public int RandomRangeInt(int lo, int hi) => hi <= lo ? lo : _random.Next(lo, hi);

    public float RandomRangeFloat(float lo, float hi) => lo + (hi - lo) * RandomValue;

    public float RandomValue => _random.Next(0, UNIT_STEPS + 1) / (float)UNIT_STEPS;
}
