using AnvilRider.Game.Installers;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Randomness;
using AnvilRider.Platform.Storage;
using BenchmarkDotNet.Attributes;

namespace AnvilRider.Benchmarks;

/// <summary>
/// One headless frame of the real game after start-up (battle state, loading screen gone): the
/// whole frame loop with every scene component, the UI system, tweens and routines.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private GameApplication _app = null!;
    private string _folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "anvil-rider-bench", Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new Log(null, null));
        AnvilRider.Platform.UI.UiSystem.Install(_host.World);
        _app = GameApplication.Start(_host.World, new GameApplicationOptions
        {
            Random = new SeededRandom(1),
            DataFolder = new DataFolder(_folder),
        });
        _host.StepSeconds(5);
    }

    [Benchmark]
    public void Frame() => _host.StepFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Quit();
        _app.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
