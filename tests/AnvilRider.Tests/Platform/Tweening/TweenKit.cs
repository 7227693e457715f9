using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Time;
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Tests.Platform.Tweening;

/// <summary>A value with cached getter and setter delegates, so tests (and the allocation test) reuse them.</summary>
internal sealed class FloatBox
{
    public float Value;
    public readonly Func<float> Get;
    public readonly Action<float> Set;

    public FloatBox(float value = 0f)
    {
        Value = value;
        Get = () => Value;
        Set = v => Value = v;
    }
}

internal sealed class Vector3Box
{
    public Vector3 Value;
    public readonly Func<Vector3> Get;
    public readonly Action<Vector3> Set;

    public Vector3Box(Vector3 value = default)
    {
        Value = value;
        Get = () => Value;
        Set = v => Value = v;
    }
}

internal sealed class ColorBox
{
    public Color Value;
    public readonly Func<Color> Get;
    public readonly Action<Color> Set;

    public ColorBox(Color value)
    {
        Value = value;
        Get = () => Value;
        Set = v => Value = v;
    }
}

internal static class TweenKit
{
    public const float TOLERANCE = 1e-4f;

    /// <summary>An engine ticked by hand, with game and real time passed separately.</summary>
    public static TweenEngine NewEngine() => new(new FrameClock(new ManualTimeSource()));

    public static HeadlessHost NewHost() => new(new CapturingLog());

    /// <summary>Ticks game and real time alike, <paramref name="step"/> at a time, for <paramref name="seconds"/>.</summary>
    public static void Run(this TweenEngine engine, float seconds, float step = 0.25f)
    {
        int frames = (int)MathF.Round(seconds / step);
        for (int i = 0; i < frames; i++) engine.Tick(step, step);
    }

    public static void Near(float expected, float actual, float tolerance = TOLERANCE) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} but got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = TOLERANCE) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected} but got {actual}");

    /// <summary>Distance between two angles in degrees, the short way round.</summary>
    public static float AngleGap(float a, float b)
    {
        float d = MathF.Abs(MathUtil.Wrap360(a) - MathUtil.Wrap360(b));
        return MathF.Min(d, 360f - d);
    }
}
