/*
 * Checks the order in which the UI system lists canvases and nodes, and that its results keep up
 * with scene changes. Tests build a scene, let the system look at it through a host frame or a
 * direct Refresh, then compare names or node transforms. Some expect a fixed list; others change a
 * scene already processed and compare it with one processed for the first time. Names and NodeOf
 * read the system's current lists, so they belong after the frame or refresh.
 */
using System.Numerics;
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
        // Puts A1 behind A2, so A2's whole subtree, including A2x, must come before A1.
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
        // Uses MakeCanvas because the canvas has to sit on an existing object below plain ones,
        // not on a new root.
        MakeCanvas(scenery.CreateChild("Unit").CreateChild("Bar"));
        var late = world.CreateCanvas("Late");
        var outer = world.CreateCanvas("Outer");
        MakeCanvas(outer.GameObject.CreateUiChild("Inner"));
        var switchedOff = world.CreateCanvas("Off");
        switchedOff.Enabled = false;
        var gone = world.CreateCanvas("Gone");
        // Late was made before Outer but now follows Gone, so it must be listed last: sibling
        // order decides, not creation order.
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

    [Fact]
    public void Unshown_the_world_anchored_canvases_are_left_out_and_the_screen_canvases_keep_their_order_and_nodes()
    {
        var ui = new UiFixture();
        var world = ui.World;
        // Anchored canvases made out of scene order, screen canvases of equal and different sort orders.
        var units = world.CreateObject("Units");
        var second = units.CreateChild("SecondBar");
        var first = units.CreateChild("FirstBar");
        first.Transform.SetAsFirstSibling();
        // The components are added to SecondBar first, although FirstBar comes first among the
        // siblings, so an order based on creation would show up as a swap.
        foreach (var bar in new[] { second, first })
        {
            bar.AddComponent<RectTransform>();
            bar.AddComponent<WorldAnchoredUI>();
            bar.AddComponent<Canvas>();
        }
        world.CreateCanvas("Dialogs", sortOrder: 5).GameObject.CreateUiChild("Dialog");
        world.CreateCanvas("Hud").GameObject.CreateUiChild("Counter");
        ui.Ui.Refresh();
        var shown = Names(ui.Ui);
        // ToList takes the names now. A lazy query would run at the later comparison and read the
        // refreshed nodes instead.
        var shownNodes = Enumerable.Range(0, ui.Ui.NodeCount).Select(i => ui.Ui.GetNode(i).GameObject.Name).ToList();
        Assert.Equal(new[] { "FirstBar", "SecondBar", "Canvas", "Hud", "Dialogs" }, shown);

        world.IsShown = false;
        ui.Ui.Refresh();

        // The first two names are the anchored bars, so the rest must be the screen canvases in
        // unchanged order. The node list must read the same whether the world is shown or not.
        Assert.Equal(shown.Skip(2), Names(ui.Ui));
        Assert.Equal(shownNodes, Enumerable.Range(0, ui.Ui.NodeCount).Select(i => ui.Ui.GetNode(i).GameObject.Name));

        // Shown again, they are back in front, in scene order.
        world.IsShown = true;
        ui.Ui.Refresh();
        Assert.Equal(shown, Names(ui.Ui));
    }

    /// <summary>
    /// Each name selects a case in the test's switch; "none" matches no case and leaves the scene
    /// as it was. A new name needs its own case, or it would silently repeat "none".
    /// </summary>
    public static TheoryData<string> CanvasSetChanges => new()
    {
        "root moved first", "other root moved between", "sort order", "switched off", "component added", "reparented", "outer switched off", "none",
    };

    [Theory]
    [MemberData(nameof(CanvasSetChanges))]
    public void One_change_between_two_refreshes_gives_the_canvases_a_fresh_look_would_find(string change)
    {
        var ui = new UiFixture();
        var world = ui.World;
        var first = world.CreateCanvas("First");
        var plain = world.CreateObject("Plain");
        var second = world.CreateCanvas("Second");
        var outer = world.CreateCanvas("Outer");
        MakeCanvas(outer.GameObject.CreateUiChild("Inner"));
        var holder = world.CreateObject("Holder");
        // Refreshing before the change gives the system earlier results, which the next refresh
        // has to bring up to date.
        ui.Ui.Refresh();
        ui.Ui.Refresh();

        switch (change)
        {
            case "root moved first": second.Transform.SetAsFirstSibling(); break;
            // Changes two roots between the same refreshes: a plain object without a canvas goes
            // to the front and First goes to the back.
            case "other root moved between": plain.Transform.SiblingIndex = 0; first.Transform.SetAsLastSibling(); break;
            case "sort order": first.SortOrder = 3; break;
            case "switched off": second.Enabled = false; break;
            case "component added": MakeCanvas(holder); break;
            case "reparented": first.Transform.SetParent(holder.Transform); break;
            case "outer switched off": outer.Enabled = false; break;
        }
        ui.Ui.Refresh();

        // A second system on the same world has no earlier results, so its order serves as the
        // expected one and no list is written out per case.
        var fresh = new UiSystem(world);
        fresh.SetScreenSize(1080, 1920);
        fresh.Refresh();
        Assert.Equal(Names(fresh), Names(ui.Ui));
    }

    public static TheoryData<string> TransformChanges => new() { "scaled", "turned", "moved", "parent scaled", "none" };

    [Theory]
    [MemberData(nameof(TransformChanges))]
    public void A_rect_whose_transform_changes_between_frames_is_placed_as_if_laid_out_fresh(string change)
    {
        // The same two boxes laid out once, changed and laid out again, and built directly in their final state.
        static (UiFixture ui, Transform panel, Transform item) Build()
        {
            var ui = new UiFixture();
            var panel = UiFixture.Box(ui.Root, "Panel", 100, 200, 400, 300);
            var item = UiFixture.Box(panel, "Item", 10, 20, 50, 60);
            return (ui, panel.Transform, item.Transform);
        }
        static void Change(string change, Transform panel, Transform item)
        {
            switch (change)
            {
                case "scaled": item.LocalScale = new Vector3(1.25f, 0.5f, 1); break;
                case "turned": item.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f); break;
                case "moved": item.LocalPosition += new Vector3(7, -3, 0); break;
                case "parent scaled": panel.LocalScale = new Vector3(2, 2, 1); break;
            }
        }
        var (changed, panel, item) = Build();
        changed.Host.StepFrame();
        // Kept from the first layout so that the last assertion can tell whether the change had
        // any effect.
        var before = NodeOf(changed.Ui, "Item").ToScreen;
        Change(change, panel, item);
        changed.Host.StepFrame();
        var (fresh, freshPanel, freshItem) = Build();
        // Here the change comes before the first layout, while above it came after one; both must
        // place the item identically.
        Change(change, freshPanel, freshItem);
        fresh.Host.StepFrame();

        var after = NodeOf(changed.Ui, "Item").ToScreen;
        Assert.Equal(NodeOf(fresh.Ui, "Item").ToScreen, after);
        // Guards against an empty pass: if both scenes ignored the change, they would still match
        // each other. The item's placement must differ in every case but "none", including when
        // its parent alone is scaled.
        Assert.Equal(change == "none", before == after);
    }

    /// <summary>
    /// Returns the first node with that name, so names must be unique in the scene. Throwing makes
    /// a missing node fail with its name.
    /// </summary>
    private static UiNode NodeOf(UiSystem ui, string name)
    {
        for (int i = 0; i < ui.NodeCount; i++)
            if (ui.GetNode(i).GameObject.Name == name) return ui.GetNode(i);
        throw new InvalidOperationException($"no node '{name}'");
    }

    private static void MakeCanvas(GameObject gameObject)
    {
        gameObject.AddComponent<RectTransform>();
        gameObject.AddComponent<Canvas>();
    }

    /// <summary>
    /// Copies the names into a new list, so a result taken earlier stays comparable after later
    /// refreshes.
    /// </summary>
    private static List<string> Names(UiSystem ui)
    {
        var names = new List<string>();
        for (int i = 0; i < ui.CanvasCount; i++) names.Add(ui.GetCanvas(i).GameObject.Name);
        return names;
    }
}
