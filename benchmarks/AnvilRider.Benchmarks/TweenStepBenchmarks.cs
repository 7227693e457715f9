/*
 * Fills a tween engine with endless tweens of the chosen kind and times single ticks of it. Setup
 * runs once for each value of Kind, and the benchmark calls the engine directly, so the rest of
 * the host's frame is not measured.
 */
using System.Numerics;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Tweening;
using BenchmarkDotNet.Attributes;

namespace AnvilRider.Benchmarks;

/// <summary>
/// One tween tick with 10,000 endless tweens running; each invocation is one frame, so the mean is the
/// frame cost of the tween step alone (frames per second = 1 s / mean) and the allocation column is per frame.
/// </summary>
[MemoryDiagnoser]
public class TweenStepBenchmarks
{
    private const int COUNT = 10_000;
    private const float FRAME = 1f / 60f;

    private TweenEngine _engine = null!;
    private float[] _values = null!;

    [Params("float", "transform", "mixed")]
    public string Kind { get; set; } = "float";

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost(new CapturingLog());
        _engine = host.World.Tweens;
        _values = new float[COUNT];
        for (int i = 0; i < COUNT; i++)
        {
            // A for loop has one variable i shared by all its passes, so lambdas that captured it
            // would all see the final value, 10,000, which is outside the array. The copy gives
            // each tween its own slot.
            int index = i;
            switch (Kind)
            {
                case "float":
                    // Durations run from 0.5 to 0.99 s in 50 steps, so the tweens do not all turn
                    // round in the same frame.
                    _engine.To(() => _values[index], v => _values[index] = v, 1f, 0.5f + (i % 50) * 0.01f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case "transform":
                    host.World.CreateObject("o").Transform.TweenPosition(new Vector3(i, 1f, 0f), 0.7f).SetLoops(-1, LoopType.Yoyo);
                    break;
                default:
                    var t = host.World.CreateObject("o").Transform;
                    // Four kinds take turns, 2,500 of each: punch, eased rotation, eased float and
                    // a two-part sequence.
                    if (i % 4 == 0) t.TweenPunchScale(new Vector3(0.2f), 0.3f).SetLoops(-1);
                    else if (i % 4 == 1) t.TweenLocalRotation(new Vector3(0f, 0f, 170f), 0.4f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
                    else if (i % 4 == 2) _engine.To(() => _values[index], v => _values[index] = v, 1f, 0.5f).SetEase(Ease.OutElastic).SetLoops(-1);
                    else _engine.CreateSequence().Append(t.TweenScaleX(2f, 0.2f)).Append(t.TweenScaleX(1f, 0.2f)).SetLoops(-1);
                    break;
            }
        }
        // The first ticks run here so that the work of starting the tweens stays out of the
        // measurement.
        for (int i = 0; i < 10; i++) _engine.Tick(FRAME, FRAME);
    }

    [Benchmark]
    public void StepOneFrame() => _engine.Tick(FRAME, FRAME);
}
