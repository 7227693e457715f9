/*
 * Checks the easing curves by calling EaseCurves.Evaluate directly, with no engine or clock
 * involved. A table pins most curves at five points, a loop over the enum pins the two ends of
 * every curve, and a fine scan measures how far the Back curves leave the 0 to 1 range.
 * Comparisons go through TweenKit.Near with a tolerance chosen per test.
 */
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Tests.Platform.Tweening;

public class EaseCurveTests
{
    // Check values at t = 0, .25, .5, .75, 1 with the default overshoot and elastic settings.
    public static TheoryData<Ease, float[]> Curves => new()
    {
        { Ease.Linear, [0f, .25f, .5f, .75f, 1f] },
        { Ease.InQuad, [0f, .0625f, .25f, .5625f, 1f] },
        { Ease.OutQuad, [0f, .4375f, .75f, .9375f, 1f] },
        { Ease.InOutQuad, [0f, .125f, .5f, .875f, 1f] },
        { Ease.InCubic, [0f, .015625f, .125f, .421875f, 1f] },
        { Ease.OutCubic, [0f, .578125f, .875f, .984375f, 1f] },
        { Ease.InOutCubic, [0f, .0625f, .5f, .9375f, 1f] },
        { Ease.InSine, [0f, .076120f, .292893f, .617317f, 1f] },
        { Ease.OutSine, [0f, .382683f, .707107f, .923880f, 1f] },
        { Ease.InOutSine, [0f, .146447f, .5f, .853553f, 1f] },
        { Ease.InBack, [0f, -.064137f, -.087698f, .182590f, 1f] },
        { Ease.OutBack, [0f, .817410f, 1.087697f, 1.064137f, 1f] },
        { Ease.InOutBack, [0f, -.099682f, .5f, 1.099682f, 1f] },
        { Ease.OutBounce, [0f, .472656f, .765625f, .972656f, 1f] },
        { Ease.InBounce, [0f, 1f - .972656f, 1f - .765625f, 1f - .472656f, 1f] },
        { Ease.OutElastic, [0f, .700844f, .978366f, 1.005524f, 1f] },
        { Ease.InQuart, [0f, .00390625f, .0625f, .31640625f, 1f] },
        { Ease.OutQuart, [0f, .68359375f, .9375f, .99609375f, 1f] },
        { Ease.InQuint, [0f, .0009765625f, .03125f, .2373046875f, 1f] },
        { Ease.OutQuint, [0f, .7626953125f, .96875f, .9990234375f, 1f] },
        { Ease.InExpo, [0f, .0055243f, .03125f, .1767767f, 1f] },
        { Ease.OutExpo, [0f, .8232233f, .96875f, .9944757f, 1f] },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Curve_matches_its_check_values(Ease ease, float[] expected)
    {
        // These times pair by index with the five expected values of a row, so both lists must
        // keep the same order and length.
        float[] ts = [0f, .25f, .5f, .75f, 1f];
        for (int i = 0; i < ts.Length; i++)
            TweenKit.Near(expected[i], EaseCurves.Evaluate(ease, ts[i]), 2e-5f);
    }

    [Fact]
    public void Every_curve_starts_at_0_and_ends_at_1()
    {
        // Walking the enum covers members that have no table row. The tight tolerance matters:
        // 2^(10(t-1)), which fits the inner InExpo values, gives about 0.00098 at t = 0 and would
        // fail here.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            TweenKit.Near(0f, EaseCurves.Evaluate(ease, 0f), 1e-6f);
            TweenKit.Near(1f, EaseCurves.Evaluate(ease, 1f), 1e-6f);
        }
    }

    [Fact]
    public void Back_eases_anticipate_and_overshoot_by_a_tenth()
    {
        // Seeded from the opposite ends of the range, so the first samples replace both seeds.
        float min = 1f, max = 0f;
        for (int i = 0; i <= 1000; i++)
        {
            float t = i / 1000f;
            min = MathF.Min(min, EaseCurves.Evaluate(Ease.InBack, t));
            max = MathF.Max(max, EaseCurves.Evaluate(Ease.OutBack, t));
        }
        TweenKit.Near(-0.1f, min, 1e-3f);
        TweenKit.Near(1.1f, max, 1e-3f);
    }
}
