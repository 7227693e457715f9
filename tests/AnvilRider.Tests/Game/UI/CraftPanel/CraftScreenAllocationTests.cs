using AnvilRider.Game.Managers;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.UI.CraftPanel;

/// <summary>The craft screen's steady frames, with the pointer over the canvas, allocate nothing.</summary>
[Collection(AllocationCounting.NAME)]
public sealed class CraftScreenAllocationTests : IDisposable
{
    private readonly CraftScreenHarness _screen = new();

    public void Dispose() => _screen.Dispose();

    [Fact]
    public void Idle_bouncing_with_a_crafted_item_on_show_and_with_the_forge_dialog_open_the_frames_allocate_nothing()
    {
        _screen.Hammers.Add(3);
        _screen.StepSeconds(10);
        // The idle rhythm: a bounce every 3 s.
        Assert.Equal(0, Allocations.LeastOf(3, () => _screen.StepSeconds(3.1)));

        // The result dialog waiting for the choice, its arrow pulsing.
        _screen.Craft.SetTutorialCraftStep(3);
        _screen.CraftAndOpenDialog();
        _screen.StepSeconds(1);
        Assert.Equal(0, Allocations.LeastOf(3, () => _screen.StepSeconds(1)));

        _screen.Tap(_screen.EquippedView);
        _screen.StepSeconds(3);
        _screen.Scene.Resolve<IDialogManager>().Show(DialogType.Tier);
        _screen.StepSeconds(1);
        Assert.Equal(0, Allocations.LeastOf(3, () => _screen.StepSeconds(1)));
    }
}
