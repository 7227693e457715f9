using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Installers;
using AnvilRider.Game.UI.CraftPanel;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Randomness;
using AnvilRider.Platform.Storage;
using Autofac;
using BenchmarkDotNet.Attributes;

namespace AnvilRider.Benchmarks;

/// <summary>
/// One headless frame of the real game while the craft screen's result dialog waits for the
/// player's choice: blackout, both item cards, the pulsing arrow, the crafted icon.
/// </summary>
[MemoryDiagnoser]
public class CraftScreenBenchmarks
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
        _app.ApplicationScope.Resolve<IHammersService>().Add(5);
        _host.StepFrame();
        var presenter = _host.World.FindComponent<CraftPanelPresenter>()!;
        presenter.CraftButton!.OnClick.Invoke();
        _host.StepSeconds(4);
    }

    [Benchmark]
    public void FrameWithResultDialog() => _host.StepFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Quit();
        _app.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
