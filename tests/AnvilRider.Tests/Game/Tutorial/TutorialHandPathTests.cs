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
        var tip = new Vector2(end.X, 1920f - end.Y);
        Assert.True(node.Contains(tip), $"{step}: the hand ends at ({end.X}, {end.Y}), off '{target.Name}'");
        var centre = Vector2.Transform(node.RectMin + node.Size / 2f, node.ToScreen);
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
        for (var t = offline.Transform; t != null; t = t.Parent) t.GameObject.SetActive(true);
        hud.Game.Host.StepFrame();

        var craft = hud.Component<CraftPanelPresenter>().CraftButton!.GameObject;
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
}
