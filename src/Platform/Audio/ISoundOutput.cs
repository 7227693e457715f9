namespace AnvilRider.Platform.Audio;

/// <summary>
/// Where sound effects go. Clips are handed over once as mono samples in -1..1 and played by name;
/// an output without a device takes the clips and plays nothing.
/// </summary>
public interface ISoundOutput
{
    /// <summary>A device is open and playing reaches the speakers.</summary>
    bool HasDevice { get; }

    /// <summary>Takes a clip under a name; a second clip of the same name replaces the first.</summary>
    void AddClip(string name, ReadOnlySpan<float> samples, int sampleRate);

    /// <summary>Starts the named clip at a volume of 0..1; an unknown name or a volume of 0 plays nothing.</summary>
    void Play(string name, float volume);
}

/// <summary>No device: clips are counted, nothing is heard. Used headless and where no device opens.</summary>
public sealed class SilentSoundOutput : ISoundOutput
{
    private readonly HashSet<string> _clips = new(StringComparer.Ordinal);

    public bool HasDevice => false;

    public int ClipCount => _clips.Count;

    /// <summary>How many plays were asked for with a volume above 0; tests read it.</summary>
    public int PlayRequests { get; private set; }

    public string? LastPlayed { get; private set; }

    public void AddClip(string name, ReadOnlySpan<float> samples, int sampleRate) => _clips.Add(name);

    public void Play(string name, float volume)
    {
        if (!(volume > 0f) || !_clips.Contains(name)) return;
        PlayRequests++;
        LastPlayed = name;
    }
}
