using AnvilRider.Game.Installers;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Randomness;

namespace AnvilRider.Tests.Support;

/// <summary>The real composition in a headless host with a hand-driven clock and a captured log.</summary>
public sealed class GameHarness : IDisposable
{
    public GameHarness(Func<GameApplicationOptions, GameApplicationOptions>? configure = null, int seed = 12345)
    {
        Log = new CapturingLog();
        Host = new HeadlessHost(Log);
        var options = new GameApplicationOptions { Random = new SeededRandom(seed) };
        if (configure != null) options = configure(options);
        App = GameApplication.Start(Host.World, options);
    }

    public CapturingLog Log { get; }

    public HeadlessHost Host { get; }

    public GameApplication App { get; }

    /// <summary>Steps until the loading screen has handed over to the battle.</summary>
    public void RunUntilBattle() => Host.StepSeconds(3.2);

    public void Dispose()
    {
        Host.Quit();
        App.Dispose();
    }
}
