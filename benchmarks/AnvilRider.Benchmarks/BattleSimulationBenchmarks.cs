using AnvilRider.Game.Installers;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Randomness;
using AnvilRider.Platform.Storage;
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

    private HeadlessHost _host = null!;
    private GameApplication _app = null!;
    private string _folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "anvil-rider-bench", Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new Log(null, null));
        _app = GameApplication.Start(_host.World, new GameApplicationOptions
        {
            Random = new SeededRandom(1),
            DataFolder = new DataFolder(_folder),
        });
        // Past the loading screen and the first waves, so every pool has grown to its battle size.
        _host.StepSeconds(60);
    }

    [Benchmark]
    public void TenSimulatedSeconds() => _host.StepFrames(FRAMES);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Quit();
        _app.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
