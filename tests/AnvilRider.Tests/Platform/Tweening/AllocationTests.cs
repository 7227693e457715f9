/*
 * Measures that a warmed-up tween engine runs frames without allocating, and that reserved
 * instances serve a burst and return to the pool. The engine is ticked directly, so no other frame
 * work enters the measurement.
 */
using System.Numerics;
using AnvilRider.Platform.Tweening;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Platform.Tweening;

[Collection(AllocationCounting.NAME)]
public class AllocationTests
{
    [Fact]
    public void A_steady_frame_with_running_tweens_allocates_nothing()
    {
        var host = TweenKit.NewHost();
        var engine = host.World.Tweens;
        var boxes = new FloatBox[50];
        var colour = new ColorBox(AnvilRider.Platform.Core.Color.White);
        // One delegate is shared by all tweens, created before the measurement.
        Action noop = () => { };
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i] = new FloatBox();
            // Endless loops keep the tweens active throughout; durations from 0.5 to 0.99 s spread
            // their loop ends over different frames.
            engine.To(boxes[i].Get, boxes[i].Set, 1f, 0.5f + i * 0.01f).SetLoops(-1, LoopType.Yoyo).OnUpdate(noop);
            var t = host.World.CreateObject("o" + i).Transform;
            t.TweenPosition(new Vector3(i, 1f, 0f), 0.7f).SetLoops(-1, LoopType.Incremental);
            t.TweenPunchScale(new Vector3(0.2f), 0.3f).SetLoops(-1);
            t.TweenLocalRotation(new Vector3(0f, 0f, 170f), 0.4f).SetLoops(-1, LoopType.Yoyo).SetRealTime();
            engine.CreateSequence()
                .Append(t.TweenScaleX(2f, 0.2f))
                .AppendCallback(noop)
                .Join(engine.Fade(colour.Get, colour.Set, 0f, 0.3f))
                .AppendInterval(0.1f)
                .SetEase(Ease.InOutSine)
                .SetLoops(-1);
        }
        // A stream of short tweens finishing and being replaced, reusing pooled instances.
        for (int i = 0; i < 20; i++) engine.To(boxes[0].Get, boxes[0].Set, 1f, 0.02f);
        // One second is ample for the 0.02 s tweens to finish and go back to the pool before
        // measuring.
        for (int i = 0; i < 60; i++) engine.Tick(1f / 60f, 1f / 60f);

        long allocated = Allocations.LeastOf(3, () =>
        {
            for (int frame = 0; frame < 120; frame++)
            {
                // A 0.05 s tween is over well before the next one starts ten frames later, so its
                // instance can be reused.
                if (frame % 10 == 0) engine.To(boxes[1].Get, boxes[1].Set, 1f, 0.05f);
                engine.Tick(1f / 60f, 1f / 60f);
            }
        });

        Assert.Equal(0, allocated);
        // Five per box: value, position, punch, rotation and sequence. Tweens inside a sequence
        // are not counted, and the last short one has ended.
        Assert.Equal(boxes.Length * 5, engine.ActiveCount);
    }

    [Fact]
    public void A_reserved_engine_meets_a_burst_from_its_pool_and_keeps_what_it_had()
    {
        var engine = TweenKit.NewHost().World.Tweens;
        var box = new FloatBox();
        Func<float> get = box.Get;
        Action<float> set = box.Set;
        Action noop = () => { };
        engine.Reserve(64, 32);
        // A smaller reservation neither adds to the 96 instances nor takes any away.
        engine.Reserve(8, 4);
        Assert.Equal(96, engine.InstanceCount);

        for (int i = 0; i < 64; i++) engine.To(get, set, 1f, 0.1f + i * 0.001f);
        for (int i = 0; i < 32; i++) engine.CallLater(0.05f, noop);

        Assert.Equal(96, engine.InstanceCount);
        Assert.Equal(0, engine.PooledCount);
        // The longest tween lasts 0.163 s, so after 1 s all 96 are back and the next one needs no
        // new instance.
        engine.Run(1f);
        Assert.Equal(96, engine.PooledCount);
        engine.To(get, set, 1f, 0.1f);
        Assert.Equal(96, engine.InstanceCount);
    }
}
