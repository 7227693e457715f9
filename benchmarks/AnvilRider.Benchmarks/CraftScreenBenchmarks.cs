using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.UI.CraftPanel;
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
    private HeadlessGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(withUi: true);
        _game.Host.StepSeconds(5);
        _game.App.ApplicationScope.Resolve<IHammersService>().Add(5);
        _game.Host.StepFrame();
        var presenter = _game.Host.World.FindComponent<CraftPanelPresenter>()!;
        presenter.CraftButton!.OnClick.Invoke();
        _game.Host.StepSeconds(4);
    }

    [Benchmark]
    public void FrameWithResultDialog() => _game.Host.StepFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
    }
}
