using System.Numerics;
using AnvilRider.Game.Effects;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Game.Units;
using AnvilRider.Platform.Core;
using Autofac;
using BenchmarkDotNet.Attributes;

namespace AnvilRider.Benchmarks;

/// <summary>
/// The real game's battle held still (the units stop ticking, so nobody dies or spawns) with every
/// enemy and the pair hit in every frame: flash, swell, bar, number and a pooled hit particle that
/// sends itself back. 60 frames per call; compare the bytes and time with the same frames unhit.
/// </summary>
[MemoryDiagnoser]
public class HitFeedbackBenchmarks
{
    public const int FRAMES = 60;

    private HeadlessGame _game = null!;
    private readonly List<UnitBase> _enemies = new();
    private readonly List<UnitBase> _pair = new();
    private IPoolService _pool = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(withUi: true);
        _game.Host.StepSeconds(5);
        var scene = _game.App.SceneScope!;
        _pool = scene.Resolve<IPoolService>();
        _enemies.AddRange(scene.Resolve<IEnemyTrackerService>().GetEnemies());
        _pair.AddRange(scene.Resolve<IPlayerTrackerService>().GetPlayer());
        foreach (var unit in _enemies.Concat(_pair))
        {
            var presenter = unit.Transform.GameObject.GetComponent<UnitPresenter>();
            if (presenter != null) presenter.Enabled = false;
        }
        // Fill the pools up to what a hit every frame keeps in the air.
        for (int i = 0; i < 3; i++) HitEveryFrame();
    }

    [Benchmark(Baseline = true)]
    public void FramesWithoutHits() => _game.Host.StepFrames(FRAMES);

    [Benchmark]
    public void HitEveryFrame()
    {
        for (int f = 0; f < FRAMES; f++)
        {
            for (int i = 0; i < _enemies.Count; i++)
            {
                var enemy = _enemies[i];
                enemy.TakeDamage(0f, isCrit: (f & 7) == 0);
                _pool.Get(WorldTemplates.HIT_SPARK, enemy.Transform.Position, Quaternion.Identity);
            }
            for (int i = 0; i < _pair.Count; i++) _pair[i].Effects.OnDamage();
            _game.Host.StepFrames(1);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
