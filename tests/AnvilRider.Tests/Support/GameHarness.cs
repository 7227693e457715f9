using AnvilRider.Game.Installers;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Randomness;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.Time;

namespace AnvilRider.Tests.Support;

/// <summary>
/// The real composition in a headless host with a hand-driven clock and a captured log. The store
/// lives in <paramref name="dataFolder"/> when given (a restart is a second harness on the same
/// folder), else in a fresh temporary folder removed on dispose.
/// </summary>
public sealed class GameHarness : IDisposable
{
    private readonly string? _ownedFolder;

    public GameHarness(
        Func<GameApplicationOptions, GameApplicationOptions>? configure = null,
        int seed = 12345,
        string? dataFolder = null,
        ManualTimeSource? time = null)
    {
        Log = new CapturingLog();
        Host = new HeadlessHost(Log, time);
        if (dataFolder == null)
        {
            _ownedFolder = NewTempFolder();
            dataFolder = _ownedFolder;
        }
        DataFolder = new DataFolder(dataFolder);
        var options = new GameApplicationOptions { Random = new SeededRandom(seed), DataFolder = DataFolder };
        if (configure != null) options = configure(options);
        // Never the user's own folder, whatever the test built.
        if (options.DataFolder == null && options.Settings == null) options = options with { DataFolder = DataFolder };
        App = GameApplication.Start(Host.World, options);
    }

    public CapturingLog Log { get; }

    public HeadlessHost Host { get; }

    public GameApplication App { get; }

    public DataFolder DataFolder { get; }

    /// <summary>A new empty folder under the system's temporary folder; the caller removes it.</summary>
    public static string NewTempFolder()
    {
        string path = Path.Combine(Path.GetTempPath(), "anvil-rider-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Steps until the loading screen has handed over to the battle.</summary>
    public void RunUntilBattle() => Host.StepSeconds(3.2);

    public void Dispose()
    {
        Host.Quit();
        App.Dispose();
        if (_ownedFolder != null)
        {
            try { Directory.Delete(_ownedFolder, recursive: true); }
            catch (IOException) { }
        }
    }
}
