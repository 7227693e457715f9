/*
 * Drives the forge dialog of the fully composed game only through pointer taps, as a player would.
 * The constructor installs the UI toolkit before any frame is stepped, and the single test then
 * walks one timeline: a tap under the loading screen, then open, close and reopen. The lookups
 * query the world on each use, so they need the scene to be built first.
 */
using AnvilRider.Game.Craft;
using AnvilRider.Game.Managers;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.UI;

/// <summary>The scene's screen canvas in the real composition, driven through the pointer.</summary>
public sealed class ForgeDialogFlowTests : IDisposable
{
    // No craft slots to fill: the HUD reveals its lab button on the first frame.
    private readonly GameHarness _game = new(o => o with { ConfigureSceneScope = b => b.RegisterInstance(new CraftSlotsListSO()).AsSelf() });
    private readonly UiSystem _ui;

    public ForgeDialogFlowTests()
    {
        _ui = UiSystem.Install(_game.Host.World);
        _ui.SetScreenSize(1080, 1920);
    }

    public void Dispose() => _game.Dispose();

    private World World => _game.Host.World;

    private GameObject Find(string name) => World.Find(name) ?? throw new InvalidOperationException($"No '{name}' in the scene.");

    /// <summary>
    /// Inactive objects are included because a hidden dialog may be switched off while the test
    /// still asks for its state.
    /// </summary>
    private DialogManager Manager => World.FindComponent<DialogManager>(includeInactive: true)!;

    private TierDialog Dialog => World.FindComponent<TierDialog>(includeInactive: true)!;

    private void Tap(GameObject element) => UiTestPointer.Tap(_ui, _game.Host, element);

    [Fact]
    public void The_lab_button_opens_the_forge_dialog_once_the_loading_screen_has_gone_and_its_close_button_closes_it()
    {
        _game.Host.StepFrames(3);
        var forge = Find(HudLayout.LAB_BUTTON);
        Assert.True(forge.ActiveInHierarchy);

        // The loading screen covers the whole canvas and takes the tap.
        Tap(forge);
        Assert.False(Manager.IsShown);

        _game.RunUntilBattle();
        // Gives the loading screen time to fade, since until then it would take this tap like the
        // first one.
        _game.Host.StepSeconds(0.5);
        Tap(forge);
        Assert.True(Manager.IsShown);
        Assert.True(Dialog.IsVisible);
        Assert.Equal(DialogLayer.TIER_DIALOG_TITLE, Dialog.GameObject.Transform.Find("Title")!.GameObject.GetComponent<Label>()!.Text);

        Tap(Dialog.Button!.GameObject);
        Assert.False(Manager.IsShown);
        Assert.False(Dialog.IsVisible);

        // Reopening shows that the closed dialog no longer blocks the pointer over the button.
        Tap(forge);
        Assert.True(Dialog.IsVisible);
        Assert.Empty(_game.Log.Errors);
        Assert.DoesNotContain(_game.Log.Warnings, w => w.Contains("Dialog"));
    }
}
