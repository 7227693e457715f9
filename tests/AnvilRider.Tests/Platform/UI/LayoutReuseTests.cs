/*
 * Checks that a UiSystem which keeps or copies parts of its last layout still shows the scene as
 * it is now. One table of changes drives two theories: one looks for the change itself after the
 * next refresh, the other compares all nodes with those of a new UiSystem on the same world. Two
 * facts read LayoutCount and ReusedNodeCount to tell kept or copied layout from repeated work.
 */
using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;

namespace AnvilRider.Tests.Platform.UI;

public class LayoutReuseTests
{
    // A panel with a group and a child, laid out once; each change must show in the next layout.
    public static TheoryData<string, Action<GameObject, GameObject, UiFixture>, Func<UiSystem, GameObject, GameObject, bool>> Changes => new()
    {
        { "a moved child", (_, child, _) => child.Transform.LocalPosition += new Vector3(40f, 0f, 0f), (ui, _, child) => Node(ui, child)!.Value.ToScreen.M31 > 139f },
        { "a resized parent", (panel, _, _) => panel.Rect().SizeDelta = new Vector2(600f, 300f), (ui, panel, _) => Node(ui, panel)!.Value.Size.X == 600f },
        { "a scaled parent", (panel, _, _) => panel.Transform.LocalScale = new Vector3(2f, 2f, 1f), (ui, _, child) => Node(ui, child)!.Value.ToScreen.M11 == 2f },
        { "a group faded", (panel, _, _) => panel.GetComponent<CanvasGroup>()!.Alpha = 0.25f, (ui, _, child) => Node(ui, child)!.Value.GroupAlpha == 0.25f },
        { "a group switched off", (panel, _, _) => panel.GetComponent<CanvasGroup>()!.Enabled = false, (ui, _, child) => Node(ui, child)!.Value.GroupAlpha == 1f },
        { "a child hidden", (_, child, _) => child.SetActive(false), (ui, _, child) => Node(ui, child) == null },
        { "a child destroyed", (_, child, f) => f.World.DestroyNow(child), (ui, _, child) => Node(ui, child) == null },
        { "a child added", (panel, _, _) => UiFixture.Box(panel, "New", 0f, 0f, 10f, 10f), (ui, panel, _) => Find(ui, "New") },
        { "a child moved to the front", (panel, child, _) => { UiFixture.Box(panel, "Second", 0f, 0f, 10f, 10f); child.Transform.SetAsLastSibling(); },
            (ui, _, child) => ui.GetNode(ui.NodeCount - 1).GameObject == child },
        { "a canvas reordered", (_, _, f) => f.World.CreateCanvas("Top", sortOrder: 5).GameObject.CreateUiChild("OnTop"), (ui, _, _) => Find(ui, "OnTop") },
        { "the screen resized", (_, _, f) => f.Ui.SetScreenSize(540f, 960f), (ui, panel, _) => Node(ui, panel)!.Value.ToScreen.M11 == 0.5f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_layout_kept_from_the_last_frame_never_hides_a_change(string name, Action<GameObject, GameObject, UiFixture> change,
        Func<UiSystem, GameObject, GameObject, bool> shows)
    {
        var f = new UiFixture();
        var panel = UiFixture.Box(f.Root, "Panel", 100f, 100f, 400f, 200f);
        panel.AddComponent<CanvasGroup>();
        var child = UiFixture.Box(panel, "Child", 0f, 0f, 50f, 50f);
        f.Ui.Refresh();
        long laid = f.Ui.LayoutCount;
        f.Ui.Refresh();
        // Proves that the second refresh kept the layout. Without this check, a system that laid
        // out afresh at each refresh would pass the rest and say nothing about reuse.
        Assert.Equal(laid, f.Ui.LayoutCount);

        change(panel, child, f);
        f.Ui.Refresh();

        Assert.True(shows(f.Ui, panel, child), name);
    }

    [Fact]
    public void An_unchanged_screen_is_laid_out_once_and_its_nodes_stay_as_they_were()
    {
        var f = new UiFixture();
        var panel = UiFixture.Box(f.Root, "Panel", 100f, 100f, 400f, 200f);
        UiFixture.Box(panel, "Child", 0f, 0f, 50f, 50f);
        f.Host.StepFrame();
        long laid = f.Ui.LayoutCount;
        // ToList takes the values now. A lazy query would read the nodes after the five frames and
        // compare them with themselves.
        var before = Enumerable.Range(0, f.Ui.NodeCount).Select(i => (f.Ui.GetNode(i).GameObject, f.Ui.GetNode(i).ToScreen)).ToList();

        for (int i = 0; i < 5; i++) f.Host.StepFrame();

        Assert.Equal(laid, f.Ui.LayoutCount);
        Assert.Equal(before, Enumerable.Range(0, f.Ui.NodeCount).Select(i => (f.Ui.GetNode(i).GameObject, f.Ui.GetNode(i).ToScreen)).ToList());
    }

    /// <summary>
    /// xUnit passes all three values of a row, so the predicate stays in the signature although it
    /// is discarded here: equality with a fresh layout is a wider check than one property.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_layout_that_copies_the_unchanged_branches_makes_the_nodes_a_fresh_layout_makes(string name, Action<GameObject, GameObject, UiFixture> change,
        Func<UiSystem, GameObject, GameObject, bool> _)
    {
        var f = new UiFixture();
        // A branch beside the changed one, and one deeper, so that some of the layout is copied.
        var beside = UiFixture.Box(f.Root, "Beside", 600f, 600f, 300f, 300f);
        UiFixture.Box(UiFixture.Box(beside, "Inner", 10f, 10f, 100f, 100f), "Leaf", 5f, 5f, 20f, 20f).AddComponent<Image>();
        var panel = UiFixture.Box(f.Root, "Panel", 100f, 100f, 400f, 200f);
        panel.AddComponent<CanvasGroup>();
        var child = UiFixture.Box(panel, "Child", 0f, 0f, 50f, 50f);
        child.AddComponent<Image>();
        UiFixture.Box(child, "Grandchild", 5f, 5f, 10f, 10f);
        f.Ui.Refresh();

        change(panel, child, f);
        f.Ui.Refresh();
        var kept = Nodes(f.Ui);
        var fresh = new UiSystem(f.World);
        // The new system has no earlier layout to copy, which makes it the reference, but the
        // screen size belongs to the system and not to the world. In the resized case it must be
        // 540 by 960 here too, or the matrices could differ.
        fresh.SetScreenSize(f.Ui.ScreenSize.X, f.Ui.ScreenSize.Y);
        fresh.Refresh();

        Assert.True(Nodes(fresh).SequenceEqual(kept), name);
    }

    [Fact]
    public void A_change_in_one_branch_lays_out_that_branch_and_copies_the_others()
    {
        var f = new UiFixture();
        var beside = UiFixture.Box(f.Root, "Beside", 600f, 600f, 300f, 300f);
        UiFixture.Box(beside, "Inner", 10f, 10f, 100f, 100f);
        var panel = UiFixture.Box(f.Root, "Panel", 100f, 100f, 400f, 200f);
        var child = UiFixture.Box(panel, "Child", 0f, 0f, 50f, 50f);
        f.Ui.Refresh();
        long reused = f.Ui.ReusedNodeCount;

        child.Transform.LocalPosition += new Vector3(40f, 0f, 0f);
        f.Ui.Refresh();
        // The counter adds up over refreshes. Moving Child lays out Child and its parent Panel
        // again, while Beside and Inner are copied, which makes 2.
        Assert.Equal(reused + 2, f.Ui.ReusedNodeCount);
        Assert.Equal(140f, Node(f.Ui, child)!.Value.ToScreen.M31);

        // Moving the branch's top moves everything below it: nothing of that branch is copied.
        beside.Transform.LocalPosition += new Vector3(0f, 10f, 0f);
        f.Ui.Refresh();
        // Now Panel and Child are the two copied nodes, so the total goes from 2 to 4; a copied
        // Inner would make it 5.
        Assert.Equal(reused + 4, f.Ui.ReusedNodeCount);
        Assert.Equal(Node(f.Ui, beside)!.Value.ToScreen.M32 + 10f, Node(f.Ui, beside.Transform.GetChild(0).GameObject)!.Value.ToScreen.M32);
    }

    /// <summary>
    /// Tuples compare field by field, and both systems refer to the same scene objects, so a
    /// difference in any listed field shows. The list follows node order, so SequenceEqual also
    /// catches nodes in the wrong order.
    /// </summary>
    private static List<(GameObject, RectTransform, Vector2, Vector2, Matrix3x2, float, bool, bool, Canvas, int, Graphic?)> Nodes(UiSystem ui) =>
        Enumerable.Range(0, ui.NodeCount).Select(i => ui.GetNode(i))
            .Select(n => (n.GameObject, n.Rect, n.Size, n.Pivot, n.ToScreen, n.GroupAlpha, n.Interactable, n.BlocksPointer, n.Canvas, n.Depth, n.HitGraphic))
            .ToList();

    /// <summary>
    /// Null means that the object has no node in the current layout, as the hidden and destroyed
    /// cases expect. Where a caller writes !.Value, a missing node throws and so fails the test.
    /// </summary>
    private static UiNode? Node(UiSystem ui, GameObject gameObject)
    {
        for (int i = 0; i < ui.NodeCount; i++)
            if (ui.GetNode(i).GameObject == gameObject) return ui.GetNode(i);
        return null;
    }

    /// <summary>
    /// Searches by name because the changes that need it create the object themselves, and the
    /// predicate gets no reference to it.
    /// </summary>
    private static bool Find(UiSystem ui, string name)
    {
        for (int i = 0; i < ui.NodeCount; i++)
            if (ui.GetNode(i).GameObject.Name == name) return true;
        return false;
    }
}
