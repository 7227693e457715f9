using BenchmarkDotNet.Attributes;

namespace AnvilRider.Benchmarks;

/// <summary>
/// One headless frame of the real game after start-up (battle state, loading screen gone): the
/// whole frame loop with every scene component, the UI system, tweens and routines.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private HeadlessGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(withUi: true);
        _game.Host.StepSeconds(5);
    }

    [Benchmark]
    public void Frame() => _game.Host.StepFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
    }
}
