using BenchmarkDotNet.Attributes;

namespace AnvilRider.Benchmarks;

/// <summary>
/// Ten simulated seconds (600 frames of 1/60 s) of the real game's battle running by itself: waves
/// spawning, fighting, dying, levels won and lost. Simulated seconds per wall second = 10 / mean;
/// bytes per frame = allocated / 600 (spawns and deaths included).
/// </summary>
[MemoryDiagnoser]
public class BattleSimulationBenchmarks
{
    public const int FRAMES = 600;

    private HeadlessGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(withUi: false);
        // Past the loading screen and the first waves, so every pool has grown to its battle size.
        _game.Host.StepSeconds(60);
    }

    [Benchmark]
    public void TenSimulatedSeconds() => _game.Host.StepFrames(FRAMES);

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
    }
}
