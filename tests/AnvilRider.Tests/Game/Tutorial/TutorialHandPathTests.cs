/*
 * Compares the tutorial hand's configured end points and its moving pictures with the real layout
 * of a running game. AssertEndsNearTheMiddle takes a path's end point and a target and checks both
 * that it hits and how far off centre it is. Box and Overlap serve the animated check, which
 * follows the hand frame by frame over the result card.
 */
using System.Numerics;
using AnvilRider.Game.Tutorial;
using AnvilRider.Game.UI.CraftPanel;
using AnvilRider.Platform.Core;
using AnvilRider.Tests.Game.UI;

namespace AnvilRider.Tests.Game.Tutorial;

/// <summary>The shipped hand paths against the layout of the buttons they point at.</summary>
public sealed class TutorialHandPathTests
{
    // The fingertip lands inside the target and near its middle: within a tenth of its size.
    private static void AssertEndsNearTheMiddle(HudDriver hud, string step, ScreenPoint end, GameObject target, bool horizontalOnly = false)
    {
        var node = hud.NodeOf(target);
        // Path points measure y from the top and the layout measures it from the bottom, on a 1920
        // high screen: y 1720 becomes 200.
        var tip = new Vector2(end.X, 1920f - end.Y);
        Assert.True(node.Contains(tip), $"{step}: the hand ends at ({end.X}, {end.Y}), off '{target.Name}'");
        var centre = Vector2.Transform(node.RectMin + node.Size / 2f, node.ToScreen);
        // The difference between two opposite corners, which is negative if the transform flips an
        // axis; hence the absolute values below. A target 400 wide allows 40 to either side of its
        // centre.
        var size = Vector2.Transform(node.RectMin + node.Size, node.ToScreen) - Vector2.Transform(node.RectMin, node.ToScreen);
        Assert.True(MathF.Abs(tip.X - centre.X) <= MathF.Abs(size.X) / 10f, $"{step}: {MathF.Abs(tip.X - centre.X)} off the middle across");
        if (!horizontalOnly)
            Assert.True(MathF.Abs(tip.Y - centre.Y) <= MathF.Abs(size.Y) / 10f, $"{step}: {MathF.Abs(tip.Y - centre.Y)} off the middle up or down");
    }

    [Fact]
    public void Every_steps_hand_ends_at_the_middle_of_the_button_that_step_waits_for()
    {
        using var hud = new HudDriver();
        hud.Game.RunUntilBattle();
        hud.Game.Host.StepSeconds(0.5);
        var paths = hud.Component<TutorialManager>().HandPaths!;
        var lab = hud.Hud.LabButton!.GameObject;
        var offline = hud.Hud.OfflineEarningButton!.GameObject;
        lab.SetActive(true);
        // Both buttons are hidden in a new game and need to be active to have a place in the
        // layout. The offline button's ancestors may be inactive too, so the walk goes up to the
        // root.
        for (var t = offline.Transform; t != null; t = t.Parent) t.GameObject.SetActive(true);
        hud.Game.Host.StepFrame();

        var craft = hud.Component<CraftPanelPresenter>().CraftButton!.GameObject;
        // Checked before the craft button is tapped, because the result dialog would then change
        // what is on screen.
        AssertEndsNearTheMiddle(hud, "craft", paths.CraftButton!.End!, craft);
        AssertEndsNearTheMiddle(hud, "lab", paths.LabButton!.End!, lab);
        AssertEndsNearTheMiddle(hud, "offline", paths.OfflineButton!.End!, offline);

        // The first craft fills an empty slot: its card stands alone in the result dialog, and the
        // hand lands on its picture, in the upper part of the card.
        hud.Tap(craft);
        hud.Game.Host.StepSeconds(3);
        var card = hud.Component<CraftPanelPresenter>().CraftView!.GameObject;
        AssertEndsNearTheMiddle(hud, "equip", paths.EquipItem!.End!, card, horizontalOnly: true);
    }

    /// <summary>
    /// Sorts the two transformed corners, so Min is the lower one on both axes even if the
    /// transform flips one.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(HudDriver hud, GameObject element)
    {
        var node = hud.NodeOf(element);
        var a = Vector2.Transform(node.RectMin, node.ToScreen);
        var b = Vector2.Transform(node.RectMin + node.Size, node.ToScreen);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// Strict comparisons, so boxes that merely share an edge do not overlap: with x ranges 0 to 10
    /// and 10 to 20, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void On_the_new_item_card_the_hand_never_covers_the_tier_it_teaches_or_the_items_name()
    {
        using var hud = new HudDriver();
        hud.Game.RunUntilBattle();
        hud.Game.Host.StepSeconds(0.5);
        var tutorial = hud.Component<TutorialManager>();
        hud.Tap(hud.Component<CraftPanelPresenter>().CraftButton!.GameObject);
        hud.Game.Host.StepSeconds(3);
        var card = hud.Component<CraftPanelPresenter>().CraftView!;
        Assert.Equal("Tier 1", card.TierText!.Text);
        Assert.True(tutorial.HandAnimator!.IsRunning);

        // Two whole loops of the hand, frame by frame: the glide, the tap and the jump back.
        int frames = (int)MathF.Ceiling(2f * tutorial.HandAnimator.CycleDuration * 60f);
        int seen = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            hud.Game.Host.StepFrame();
            // The hand is two pictures shown in turn; the box is taken from the one on screen, and
            // a frame showing neither is skipped.
            var hand = tutorial.HandUp!.ActiveInHierarchy ? tutorial.HandUp : tutorial.HandDown!;
            if (!hand.ActiveInHierarchy) continue;
            seen++;
            var box = Box(hud, hand);
            Assert.False(Overlap(box, Box(hud, card.TierText.GameObject)), $"frame {frame}: the hand {box.Min}-{box.Max} covers the tier");
            Assert.False(Overlap(box, Box(hud, card.ItemNameText!.GameObject)), $"frame {frame}: the hand {box.Min}-{box.Max} covers the name");
        }
        // Skipped frames prove nothing, so more than half must have shown the hand; otherwise a
        // hidden hand would pass.
        Assert.True(seen > frames / 2, $"the hand showed in {seen} of {frames} frames");
    }
}
