using AnvilRider.Game.Installers;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Save;
using AnvilRider.Platform.Analytics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Time;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.UI;

/// <summary>Records every analytics event as "name value…".</summary>
public sealed class RecordingAnalytics : IAnalyticsSink
{
    public List<string> Lines { get; } = new();

    public void Record(string eventName, IReadOnlyList<KeyValuePair<string, object?>> values)
    {
        var line = eventName;
        foreach (var value in values) line += " " + value.Value;
        Lines.Add(line);
    }
}

/// <summary>
/// The real game in the headless host with its screen canvas laid out at 1080 x 1920 and a pointer
/// that taps elements through the UI toolkit, as a player's finger would.
/// </summary>
public sealed class HudDriver : IDisposable
{
    public HudDriver(Func<GameApplicationOptions, GameApplicationOptions>? configure = null, string? dataFolder = null, long? utcTicks = null)
    {
        Analytics = new RecordingAnalytics();
        Game = new GameHarness(o =>
        {
            o = o with { Analytics = Analytics };
            return configure?.Invoke(o) ?? o;
        }, dataFolder: dataFolder, time: utcTicks is long ticks ? new ManualTimeSource(ticks) : null);
        Ui = UiSystem.Install(Game.Host.World);
        Ui.SetScreenSize(1080, 1920);
    }

    public GameHarness Game { get; }

    public RecordingAnalytics Analytics { get; }

    public UiSystem Ui { get; }

    public World World => Game.Host.World;

    public IContainer App => Game.App.ApplicationScope;

    public ILifetimeScope Scene => Game.App.SceneScope!;

    public UIManager Hud => World.FindComponent<UIManager>(includeInactive: true)!;

    public ISaveService Save => App.Resolve<ISaveService>();

    public T Component<T>() where T : Component => World.FindComponent<T>(includeInactive: true)
        ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    public GameObject Find(string name) => World.Find(name) ?? throw new InvalidOperationException($"No '{name}' in the scene.");

    /// <summary>The element as last laid out (screen pixels, y up).</summary>
    public UiNode NodeOf(GameObject element)
    {
        Ui.Refresh();
        for (int i = 0; i < Ui.NodeCount; i++)
            if (Ui.GetNode(i).GameObject == element) return Ui.GetNode(i);
        throw new InvalidOperationException($"'{element.Name}' is not laid out on any canvas.");
    }

    /// <summary>Where the element's pivot is on screen (pixels, y up).</summary>
    public System.Numerics.Vector2 PivotOnScreen(GameObject element) => System.Numerics.Vector2.Transform(System.Numerics.Vector2.Zero, NodeOf(element).ToScreen);

    /// <summary>Presses and releases over the element's middle, then lets the press effect settle.</summary>
    public void Tap(GameObject element)
    {
        var at = UiTestPointer.CentreOf(Ui, element);
        UiTestPointer.Pointer(Ui, Game.Host, at, pressed: false);
        UiTestPointer.Pointer(Ui, Game.Host, at, pressed: true);
        UiTestPointer.Pointer(Ui, Game.Host, at, pressed: false);
        Game.Host.StepSeconds(0.4);
    }

    public void Dispose() => Game.Dispose();
}
