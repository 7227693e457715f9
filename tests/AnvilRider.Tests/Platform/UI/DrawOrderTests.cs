using AnvilRider.Platform.UI;

namespace AnvilRider.Tests.Platform.UI;

public class DrawOrderTests
{
    [Fact]
    public void Nodes_come_depth_first_parents_before_children_canvases_by_sort_order_and_inactive_subtrees_skipped()
    {
        var ui = new UiFixture();
        var hud = ui.World.CreateCanvas("Dialogs", sortOrder: 5);
        var a = ui.Root.CreateUiChild("A");
        a.CreateUiChild("A1");
        a.CreateUiChild("A2").CreateUiChild("A2x");
        ui.Root.CreateUiChild("B");
        ui.Root.CreateUiChild("Hidden").SetActive(false);
        hud.GameObject.CreateUiChild("D");
        a.Transform.Find("A1")!.SetAsLastSibling();

        ui.Host.StepFrame();

        var order = new List<string>();
        for (int i = 0; i < ui.Ui.NodeCount; i++) order.Add(ui.Ui.GetNode(i).GameObject.Name);
        Assert.Equal(new[] { "Canvas", "A", "A2", "A2x", "A1", "B", "Dialogs", "D" }, order);
    }
}
