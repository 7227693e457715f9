/*
 * Maps a tween's normalised time to eased progress in one stateless switch. Evaluate computes the
 * polynomial, sine, exponential, circular and Back curves inline and hands the rest to private
 * helpers: the elastic curves take their phase from ElasticShape, and the three bounces are built
 * from OutBounce. Time is used as given, without clamping, so callers must keep it in [0,1].
 * SequenceCore warps its whole timeline through Evaluate.
 */
namespace AnvilRider.Platform.Tweening;

/// <summary>Easing curves: each maps normalised time [0,1] to progress, with E(0)=0 and E(1)=1.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>The easing equations. Back and Elastic leave [0,1]; callers must tolerate that.</summary>
public static class EaseCurves
{
    /// <summary>Overshoot of the Back eases and amplitude of the Elastic eases.</summary>
    public const float DEFAULT_OVERSHOOT = 1.70158f;

    /// <summary>Elastic period as a fraction of the duration, used when the period given is 0.</summary>
    public const float DEFAULT_ELASTIC_PERIOD = 0.3f;

    private const float HALF_PI = MathF.PI / 2f;
    private const float TWO_PI = MathF.PI * 2f;

    /// <param name="overshoot">Back overshoot, or Elastic amplitude.</param>
    /// <param name="period">Elastic period as a fraction of the duration; 0 picks the default.</param>
    public static float Evaluate(Ease ease, float t, float overshoot = DEFAULT_OVERSHOOT, float period = 0f)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HALF_PI);
            case Ease.OutSine: return MathF.Sin(t * HALF_PI);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // The in-out powers switch formula at 0.5, and their factor doubles with each power so
            // the halves meet: here 2 * 0.25 = 0.5, for the cubic 4 * 0.125 = 0.5.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = t - 1f; return 1f + 4f * u * u * u; }
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = t - 1f; return 1f - u * u * u * u; }
            case Ease.InOutQuart: { if (t < 0.5f) return 8f * t * t * t * t; float u = t - 1f; return 1f - 8f * u * u * u * u; }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = t - 1f; return 1f + u * u * u * u * u; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16f * t * t * t * t * t; float u = t - 1f; return 1f + 16f * u * u * u * u * u; }
            // The power alone gives 2^-10, about 0.001, at t = 0, so the exact start is returned
            // by hand.
            case Ease.InExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t == 0f) return 0f;
                if (t == 1f) return 1f;
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            // Max keeps a t rounded just past 1 from handing Sqrt a negative number, which would
            // give NaN.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(MathF.Max(0f, 1f - u * u)); }
            case Ease.InOutCirc:
                if (t < 0.5f) return 0.5f * (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t)));
                { float u = 2f * t - 2f; return 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - u * u)) + 1f); }
            case Ease.InElastic: return InElastic(t, overshoot, period == 0f ? DEFAULT_ELASTIC_PERIOD : period);
            case Ease.OutElastic: return OutElastic(t, overshoot, period == 0f ? DEFAULT_ELASTIC_PERIOD : period);
            case Ease.InOutElastic:
            {
                // The in-out form stretches the period so each half keeps the same number of swings.
                float p = period == 0f ? DEFAULT_ELASTIC_PERIOD * 1.5f : period;
                if (t == 0f) return 0f;
                if (t == 1f) return 1f;
                // Each half plays a full elastic curve at double speed and half height: t = 0.75
                // gives half of OutElastic at 0.5, plus 0.5.
                return t < 0.5f ? 0.5f * InElastic(2f * t, overshoot, p) : 0.5f * OutElastic(2f * t - 1f, overshoot, p) + 0.5f;
            }
            // Stays below 0 until t passes overshoot / (overshoot + 1), about 0.63 by default; t =
            // 0.5 gives about -0.088.
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((overshoot + 1f) * u + overshoot) + 1f; }
            case Ease.InOutBack:
            {
                float s = overshoot * 1.525f;
                // x runs from 0 to 2 and y from -1 to 0; both formulas give 0.5 at x = 1 whatever
                // the overshoot, so the halves join.
                float x = 2f * t;
                if (x < 1f) return 0.5f * (x * x * ((s + 1f) * x - s));
                float y = x - 2f;
                return 0.5f * (y * y * ((s + 1f) * y + s) + 2f);
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            // An undefined enum value eases linearly instead of throwing.
            default: return t;
        }
    }

    /// <summary>
    /// Finds the shift at which amplitude * sin(-shift * TWO_PI / period) is -1, which makes
    /// OutElastic start at 0 and InElastic end at 1. An amplitude under 1 cannot reach that and
    /// would turn Asin into NaN, so it is raised to 1, where the shift is a quarter period. The
    /// default amplitude with period 0.3 gives about 0.03.
    /// </summary>
    private static void ElasticShape(ref float amplitude, float period, out float shift)
    {
        if (amplitude < 1f)
        {
            amplitude = 1f;
            shift = period / 4f;
        }
        else
        {
            shift = period / TWO_PI * MathF.Asin(1f / amplitude);
        }
    }

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t == 0f) return 0f;
        // The decay still leaves 2^-10 of the swing at t = 1, so the end is pinned.
        if (t == 1f) return 1f;
        ElasticShape(ref amplitude, period, out float s);
        return amplitude * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TWO_PI / period) + 1f;
    }

    private static float InElastic(float t, float amplitude, float period)
    {
        if (t == 0f) return 0f;
        if (t == 1f) return 1f;
        ElasticShape(ref amplitude, period, out float s);
        float u = t - 1f;
        return -(amplitude * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TWO_PI / period));
    }

    /// <summary>
    /// Four parabolas of equal steepness, each recentred on its lowest point before squaring. t =
    /// 0.5 falls in the second: 0.5 - 0.5455 = -0.0455, and 7.5625 * 0.00207 + 0.75 is about 0.766.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float k = 7.5625f;
        if (t < 1f / 2.75f) return k * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return k * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return k * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return k * t * t + 0.984375f;
    }
}
