namespace AnvilRider.Game.Audio;

/// <summary>The game's sound effects.</summary>
public enum SoundEffect
{
    HammerStrike,
    Coin,
    Equip,
    Sale,
    ForgeUpgradeDone,
    WaveWon,
    Defeat,
    ButtonPress,
}

/// <summary>How long an effect lasts and how loud its loudest sample is.</summary>
public readonly record struct SoundClipShape(float Seconds, float Peak);

/// <summary>
/// Makes every effect from sines, sweeps and a little noise, so the game ships no sound files. Each
/// clip is scaled to its own peak (never above 1, so nothing clips) and fades in and out over a few
/// milliseconds, so starting or stopping it never clicks.
/// </summary>
public static class SoundSynth
{
    public const int SAMPLE_RATE = 22050;
    public const float EDGE_FADE_SECONDS = 0.004f;

    public static SoundClipShape ShapeOf(SoundEffect effect) => effect switch
    {
        SoundEffect.HammerStrike => new(0.18f, 0.8f),
        SoundEffect.Coin => new(0.22f, 0.55f),
        SoundEffect.Equip => new(0.24f, 0.6f),
        SoundEffect.Sale => new(0.36f, 0.6f),
        SoundEffect.ForgeUpgradeDone => new(0.72f, 0.7f),
        SoundEffect.WaveWon => new(0.5f, 0.65f),
        SoundEffect.Defeat => new(0.8f, 0.65f),
        SoundEffect.ButtonPress => new(0.05f, 0.45f),
        _ => throw new ArgumentOutOfRangeException(nameof(effect)),
    };

    // Named once, by value (the effects count up from 0): a sound played in a battle's frame formats nothing.
    private static readonly string[] ClipNames = NamesByValue();

    public static string ClipName(SoundEffect effect)
    {
        int i = (int)effect;
        return i >= 0 && i < ClipNames.Length ? ClipNames[i] : effect.ToString();
    }

    private static string[] NamesByValue()
    {
        var values = Enum.GetValues<SoundEffect>();
        int count = 0;
        foreach (var value in values) count = Math.Max(count, (int)value + 1);
        var names = new string[count];
        foreach (var value in values) names[(int)value] = value.ToString();
        return names;
    }

    /// <summary>The effect's samples at <see cref="SAMPLE_RATE"/>, mono, in -1..1.</summary>
    public static float[] Render(SoundEffect effect)
    {
        var shape = ShapeOf(effect);
        var samples = new float[(int)MathF.Round(shape.Seconds * SAMPLE_RATE)];
        // A fixed seed: the same noise every start.
        var noise = new Random(1234 + (int)effect);
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            samples[i] = Sample(effect, t, shape.Seconds, noise);
        }
        // Faded before scaling: a struck sound peaks within the fade, and scaling last keeps its peak.
        FadeEdges(samples);
        Normalise(samples, shape.Peak);
        return samples;
    }

    private static float Sample(SoundEffect effect, float t, float length, Random noise)
    {
        switch (effect)
        {
            case SoundEffect.HammerStrike:
            {
                // Inharmonic partials ring like struck metal; a short noise burst is the impact.
                float ring = Sine(820f, t) + 0.6f * Sine(1310f, t) + 0.35f * Sine(2150f, t);
                float hit = (float)(noise.NextDouble() * 2 - 1) * MathF.Exp(-t * 120f);
                return ring * MathF.Exp(-t * 22f) + 1.5f * hit;
            }
            case SoundEffect.Coin:
                return Blip(t, 0f, 988f, 30f) + Blip(t, 0.06f, 1319f, 22f);
            case SoundEffect.Equip:
            {
                // A rising sweep with a soft second harmonic.
                float phase = 2f * MathF.PI * (300f * t + 850f * t * t);
                return (MathF.Sin(phase) + 0.3f * MathF.Sin(2f * phase)) * Envelope(t, length, 0.01f);
            }
            case SoundEffect.Sale:
                return Blip(t, 0f, 1175f, 28f) + Blip(t, 0.09f, 1397f, 28f) + Blip(t, 0.18f, 1760f, 18f);
            case SoundEffect.ForgeUpgradeDone:
                return Note(t, 0f, 523f, 0.7f) + Note(t, 0.12f, 659f, 0.6f) + Note(t, 0.24f, 784f, 0.48f) + Note(t, 0.36f, 1047f, 0.36f);
            case SoundEffect.WaveWon:
                return Note(t, 0f, 392f, 0.25f) + Note(t, 0.16f, 523f, 0.34f);
            case SoundEffect.Defeat:
            {
                // A falling triangle wave.
                float phase = 400f * t - 160f * t * t;
                float tri = 2f * MathF.Abs(2f * (phase - MathF.Floor(phase + 0.5f))) - 1f;
                return tri * Envelope(t, length, 0.02f);
            }
            case SoundEffect.ButtonPress:
                return Sine(1500f, t) * MathF.Exp(-t * 90f);
            default:
                return 0f;
        }
    }

    private static float Sine(float frequency, float t) => MathF.Sin(2f * MathF.PI * frequency * t);

    private static float Blip(float t, float start, float frequency, float decay)
    {
        float local = t - start;
        return local < 0f ? 0f : Sine(frequency, local) * MathF.Exp(-local * decay);
    }

    private static float Note(float t, float start, float frequency, float length)
    {
        float local = t - start;
        if (local < 0f || local > length) return 0f;
        return (Sine(frequency, local) + 0.25f * Sine(2f * frequency, local)) * Envelope(local, length, 0.01f);
    }

    // Quick attack, linear release to 0 at the end.
    private static float Envelope(float t, float length, float attack) =>
        MathF.Min(1f, t / attack) * MathF.Max(0f, 1f - t / length);

    private static void Normalise(float[] samples, float peak)
    {
        float max = 0f;
        for (int i = 0; i < samples.Length; i++) max = MathF.Max(max, MathF.Abs(samples[i]));
        if (max <= 0f) return;
        float scale = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
    }

    private static void FadeEdges(float[] samples)
    {
        int fade = Math.Min(samples.Length / 2, (int)(EDGE_FADE_SECONDS * SAMPLE_RATE));
        for (int i = 0; i < fade; i++)
        {
            float gain = i / (float)fade;
            samples[i] *= gain;
            samples[samples.Length - 1 - i] *= gain;
        }
    }
}
