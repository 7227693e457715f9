using System.Numerics;
using AnvilRider.Game.Data;
using AnvilRider.Game.Managers;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.UI;

namespace AnvilRider.Tests.Game.UI;

/// <summary>
/// The scene's dialog layer on a 1080x1920 canvas (one pixel per unit) in a headless world, built
/// with activation held and constructed before creation, as the game scene does.
/// </summary>
public sealed class DialogFixture
{
    public DialogFixture(params DialogConfigSO[] configs)
    {
        Host = new HeadlessHost(Log);
        Ui = UiSystem.Install(Host.World);
        Ui.SetScreenSize(1080, 1920);
        World.HoldActivation();
        var canvas = World.CreateCanvas("UI");
        Manager = DialogLayer.Build(canvas.GameObject, configs);
        Presenter = Manager.GetComponent<DialogPresenter>()!;
        Tier = Presenter.TierDialog!;
        Blackout = Presenter.Blackout!;
        // The framework tests look at showing and hiding only: the forge content has no services here.
        Tier.Construct(Manager, null!, null!);
        World.ReleaseActivation();
    }

    public CapturingLog Log { get; } = new();

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public UiSystem Ui { get; }

    public DialogManager Manager { get; }

    public DialogPresenter Presenter { get; }

    public TierDialog Tier { get; }

    public DialogBlackout Blackout { get; }

    public Image BlackoutImage => Blackout.Image!;

    public static DialogConfigSO Config(Color? background = null, bool autoHide = false, float autoHideDelay = 2f) => new()
    {
        Type = DialogType.Tier,
        BackgroundColor = background ?? Color.Black,
        AutoHide = autoHide,
        AutoHideDelay = autoHideDelay,
    };

    public void Step(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Presses and releases the pointer on the middle of an element, a frame for each.</summary>
    public void Tap(GameObject element)
    {
        var at = UiTestPointer.CentreOf(Ui, element);
        UiTestPointer.Pointer(Ui, Host, at, pressed: false);
        UiTestPointer.Pointer(Ui, Host, at, pressed: true);
        UiTestPointer.Pointer(Ui, Host, at, pressed: false);
    }
}

/// <summary>Drives the pointer of a UI system in screen units (y up).</summary>
public static class UiTestPointer
{
    /// <summary>The middle of an element's rect on screen, as of the last layout.</summary>
    public static Vector2 CentreOf(UiSystem ui, GameObject element)
    {
        ui.Refresh();
        for (int i = 0; i < ui.NodeCount; i++)
        {
            var node = ui.GetNode(i);
            if (node.GameObject == element) return Vector2.Transform(node.RectMin + node.Size / 2f, node.ToScreen);
        }
        throw new InvalidOperationException($"'{element.Name}' is not laid out on any canvas.");
    }

    public static void Pointer(UiSystem ui, HeadlessHost host, Vector2 screen, bool pressed, float frameTime = HeadlessHost.DEFAULT_FRAME_TIME)
    {
        ui.SetPointer(new Vector2(screen.X, ui.ScreenSize.Y - screen.Y), pressed);
        host.StepFrame(frameTime);
    }

    /// <summary>Moves onto the element, presses and releases it over three frames, then lets its answer play out.</summary>
    public static void Tap(UiSystem ui, HeadlessHost host, GameObject element, double settleSeconds = 0.4)
    {
        var at = CentreOf(ui, element);
        Pointer(ui, host, at, pressed: false);
        Pointer(ui, host, at, pressed: true);
        Pointer(ui, host, at, pressed: false);
        host.StepSeconds(settleSeconds);
    }
}
