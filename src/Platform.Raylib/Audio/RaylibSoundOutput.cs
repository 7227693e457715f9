using System.Runtime.InteropServices;
using AnvilRider.Platform.Audio;
using AnvilRider.Platform.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace AnvilRider.Platform.Raylib.Audio;

/// <summary>
/// Sound effects through Raylib's audio device. When no device opens (a virtual display, a server)
/// it behaves as a silent output: clips are kept out of the device and plays do nothing.
/// Call from the thread that runs the frames.
/// </summary>
public sealed class RaylibSoundOutput : ISoundOutput, IDisposable
{
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private bool _open;

    private RaylibSoundOutput(bool open) => _open = open;

    public bool HasDevice => _open;

    /// <summary>Tries to open the default device; the log hears of a failure only from the game, once.</summary>
    public static RaylibSoundOutput Open(ILog log)
    {
        try
        {
            // The audio layer reports each backend it tries; only its errors are of interest.
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            QuietAlsa();
            RL.InitAudioDevice();
            bool ready = RL.IsAudioDeviceReady();
            if (!ready) RL.CloseAudioDevice();
            return new RaylibSoundOutput(ready);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"[Sound] The audio library could not be loaded: {e.Message}");
            return new RaylibSoundOutput(false);
        }
    }

    // On Linux the sound library prints every card it fails to find to standard error; without a
    // card that is a dozen lines before the game's own one. Its messages are turned off, where it is present.
    private static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            ((delegate* unmanaged<IntPtr, int>)setHandler)((IntPtr)(delegate* unmanaged<void>)&IgnoreAlsaMessage);
    }

    // Takes none of the message's arguments: the caller cleans them up.
    [UnmanagedCallersOnly]
    private static void IgnoreAlsaMessage() { }

    public unsafe void AddClip(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        if (!_open || samples.Length == 0) return;
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The library copies the samples into its own buffer.
            var sound = RL.LoadSoundFromWave(wave);
            if (_sounds.Remove(name, out var old)) RL.UnloadSound(old);
            _sounds[name] = sound;
        }
    }

    public void Play(string name, float volume)
    {
        if (!_open || !(volume > 0f) || !_sounds.TryGetValue(name, out var sound)) return;
        RL.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(sound);
    }

    public void Dispose()
    {
        if (!_open) return;
        foreach (var sound in _sounds.Values) RL.UnloadSound(sound);
        _sounds.Clear();
        RL.CloseAudioDevice();
        _open = false;
    }
}
