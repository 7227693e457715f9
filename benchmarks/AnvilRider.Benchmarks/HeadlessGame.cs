/*
 * Starts the game for the benchmarks and the simulation harness, and owns both its host and its
 * save folder until Dispose.
 */
using AnvilRider.Game.Installers;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Randomness;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.UI;

namespace AnvilRider.Benchmarks;

/// <summary>The real game in the headless host with a fixed seed, its save in a temporary folder of its own.</summary>
public sealed class HeadlessGame : IDisposable
{
    /// <summary>
    /// The random name keeps two instances, even in different processes, from sharing a save.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "anvil-rider-bench", Guid.NewGuid().ToString("N"));

    public HeadlessGame(bool withUi)
    {
        Host = new HeadlessHost(new Log(null, null));
        if (withUi) UiSystem.Install(Host.World);
        App = GameApplication.Start(Host.World, new GameApplicationOptions
        {
            Random = new SeededRandom(1),
            DataFolder = new DataFolder(_folder),
        });
    }

    public HeadlessHost Host { get; }
    public GameApplication App { get; }

    /// <summary>
    /// The host quits while the application still exists, and the folder goes last, after both have
    /// finished with it. A folder that cannot be deleted for an IOException is left behind.
    /// </summary>
    public void Dispose()
    {
        Host.Quit();
        App.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
