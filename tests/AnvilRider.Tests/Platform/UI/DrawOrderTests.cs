using AnvilRider.Platform.Core;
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

    [Fact]
    public void Canvases_equal_in_sort_order_keep_the_scene_order_wherever_they_sit_and_one_inside_another_is_part_of_it()
    {
        var ui = new UiFixture();
        var world = ui.World;
        // A canvas deep under plain objects, one made before it but moved behind it, one inside another.
        var scenery = world.CreateObject("Scenery");
        MakeCanvas(scenery.CreateChild("Unit").CreateChild("Bar"));
        var late = world.CreateCanvas("Late");
        var outer = world.CreateCanvas("Outer");
        MakeCanvas(outer.GameObject.CreateUiChild("Inner"));
        var switchedOff = world.CreateCanvas("Off");
        switchedOff.Enabled = false;
        var gone = world.CreateCanvas("Gone");
        late.Transform.SetAsLastSibling();
        MakeCanvas(scenery.CreateChild("Second"));
        scenery.Transform.Find("Second")!.SetAsFirstSibling();

        ui.Host.StepFrame();
        Assert.Equal(new[] { "Canvas", "Second", "Bar", "Outer", "Gone", "Late" }, Names(ui.Ui));

        // The outer one switched off leaves the inner one its own canvas; a destroyed one and a hidden branch drop out.
        outer.Enabled = false;
        world.Destroy(gone.GameObject);
        scenery.Transform.Find("Unit")!.GameObject.SetActive(false);
        ui.Host.StepFrame();
        ui.Host.StepFrame();
        Assert.Equal(new[] { "Canvas", "Second", "Inner", "Late" }, Names(ui.Ui));
    }

    private static void MakeCanvas(GameObject gameObject)
    {
        gameObject.AddComponent<RectTransform>();
        gameObject.AddComponent<Canvas>();
    }

    private static List<string> Names(UiSystem ui)
    {
        var names = new List<string>();
        for (int i = 0; i < ui.CanvasCount; i++) names.Add(ui.GetCanvas(i).GameObject.Name);
        return names;
    }
}
