/*
 * Brings the craft button, the crafted item's card and the forge's upgrade button into states
 * where they can't be pressed, then checks how they look and answer. SwitchOff plays the game into
 * the wanted state and returns the control's root object, which carries the SwitchedOffLook.
 * NodeOf and ScreenBox read the laid-out result, so fading and placement are judged as drawn.
 * Further tests cover reduced motion and the return to normal.
 */
using System.Numerics;
using AnvilRider.Game.Items;
using AnvilRider.Game.Tier;
using AnvilRider.Game.UI;
using AnvilRider.Game.UI.CraftPanel;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Game.UI.CraftPanel;
using Autofac;

namespace AnvilRider.Tests.Game.UI;

/// <summary>Every control that cannot be pressed now looks switched off the same way, and says why.</summary>
public sealed class SwitchedOffLookTests : IDisposable
{
    private readonly CraftScreenHarness _screen = new();

    public void Dispose() => _screen.Dispose();

    public enum Control { CraftButtonWithoutHammers, CardAfterANo, ForgeButtonWhileUpgrading, ForgeButtonShortOfCoins }

    /// <summary>
    /// Reaches each state by way of the game's own services and taps, not by setting the look
    /// directly, so the tests also cover the code that decides when a control is off.
    /// </summary>
    private GameObject SwitchOff(Control control)
    {
        switch (control)
        {
            case Control.CraftButtonWithoutHammers:
                // A new game has no hammers, so a couple of frames are enough for the button to
                // switch off.
                _screen.Step(2);
                return _screen.Presenter.CraftButton!.GameObject;
            case Control.CardAfterANo:
                // Every slot holds a far better item: the new one is the weaker, and a tap on it asks.
                foreach (var owner in new[] { ItemOwnerType.Player, ItemOwnerType.Dino, ItemOwnerType.Mammoth })
                    foreach (var type in owner == ItemOwnerType.Player
                        ? new[] { ItemType.ShootWeapon, ItemType.Body, ItemType.Head, ItemType.Crit, ItemType.Regen }
                        : new[] { ItemType.MeleeWeapon, ItemType.Body, ItemType.Head })
                        _screen.Equip(owner, type, ItemTier.Tier3, ItemVariant.Variant2, 10, 1e6f);
                _screen.Craft.SetTutorialCraftStep(3);
                _screen.Hammers.Add(1);
                _screen.Step(1);
                _screen.CraftAndOpenDialog();
                // The tap on the weaker item brings up the question, and cancelling it leaves the
                // card switched off. Each step gets 0.3 s before the next.
                _screen.Tap(_screen.CraftedView);
                _screen.StepSeconds(0.3);
                _screen.Tap(_screen.Find("CancelButton"));
                _screen.StepSeconds(0.3);
                return _screen.CraftedView.GameObject;
            case Control.ForgeButtonWhileUpgrading:
                // The coins must come before the upgrade they pay for, and the upgrade must be
                // running before the forge is opened.
                _screen.Coins.Add(100_000);
                _screen.App.Resolve<ITierUpgradeService>().UpgradeTier();
                _screen.OpenForge();
                _screen.StepSeconds(0.4);
                return _screen.World.FindComponent<TierDialog>()!.UpgradePanel!.UpgradeButton!.GameObject;
            default:
                // No coins are added here, so the same button is off for want of coins instead.
                _screen.OpenForge();
                _screen.StepSeconds(0.4);
                return _screen.World.FindComponent<TierDialog>()!.UpgradePanel!.UpgradeButton!.GameObject;
        }
    }

    /// <summary>
    /// Refreshes the layout on each call, so a node read after a step or a tap shows the current
    /// state. Throws if the element has no node.
    /// </summary>
    private UiNode NodeOf(GameObject element)
    {
        _screen.Ui.Refresh();
        for (int i = 0; i < _screen.Ui.NodeCount; i++)
            if (_screen.Ui.GetNode(i).GameObject == element) return _screen.Ui.GetNode(i);
        throw new InvalidOperationException($"'{element.Name}' is not laid out.");
    }

    /// <summary>
    /// Min and Max put the two transformed corners back in order, whichever way the axes run on
    /// screen.
    /// </summary>
    private (Vector2 Min, Vector2 Max) ScreenBox(GameObject element)
    {
        var node = NodeOf(element);
        var a = Vector2.Transform(node.RectMin, node.ToScreen);
        var b = Vector2.Transform(node.RectMin + node.Size, node.ToScreen);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    [Theory]
    [InlineData(Control.CraftButtonWithoutHammers, CraftPanelPresenter.NO_HAMMERS_REASON)]
    [InlineData(Control.CardAfterANo, ItemCardView.SOLD_REASON)]
    [InlineData(Control.ForgeButtonWhileUpgrading, TierUpgradePanel.UPGRADING_CAPTION)]
    [InlineData(Control.ForgeButtonShortOfCoins, TierUpgradePanel.SHORT_OF_COINS_REASON)]
    public void A_control_that_cannot_be_pressed_fades_as_a_whole_and_says_why_at_full_strength(Control control, string reason)
    {
        var root = SwitchOff(control);
        var look = root.GetComponent<SwitchedOffLook>()!;
        Assert.True(look.IsOff);
        Assert.Equal(reason, look.Reason);

        // The face and everything on it fade alike; the face takes no dimming tint of its own on top.
        var face = root.GetComponent<Image>()!;
        // GroupAlpha is the fade a node is drawn with as part of its group. Equal values on the
        // root and its labels show that the control fades once, as a whole; a white tint shows
        // that the face isn't darkened a second time.
        Assert.Equal(UiStyle.DISABLED_ALPHA, NodeOf(root).GroupAlpha, 3);
        Assert.Equal(Color.White, face.Tint);
        var labels = new List<Label>();
        root.GetComponentsInChildren(labels);
        // The reason is left out because it must stay at full strength, and inactive labels
        // because they aren't drawn.
        foreach (var label in labels)
            if (label != look.ReasonText && label.GameObject.ActiveInHierarchy)
                Assert.Equal(UiStyle.DISABLED_ALPHA, NodeOf(label.GameObject).GroupAlpha, 3);

        // The reason reads: full strength, good contrast on its pill, the words inside the pill and the pill on the control.
        var text = look.ReasonText!;
        Assert.True(text.GameObject.ActiveInHierarchy);
        // The reason sits under the faded root, yet its own group alpha must be 1, so it has to
        // escape the fade of its parent.
        Assert.Equal(1f, NodeOf(text.GameObject).GroupAlpha, 3);
        var pill = look.ReasonPill!.GetComponent<Image>()!;
        Assert.True(UiStyle.Contrast(text.Color, pill.Color) >= UiStyle.MIN_CONTRAST);
        float width = 0f;
        // Adds up the advance of each character at the label's own size and weight, which gives
        // the width of the reason on a single line.
        foreach (char c in reason) width += HeadlessTextMeasurer.Instance.Advance(c, text.FontSize, text.Bold);
        var (textMin, textMax) = ScreenBox(text.GameObject);
        Assert.True(width <= textMax.X - textMin.X, $"'{reason}' is {width} wide in a box of {textMax.X - textMin.X}");
        var (pillMin, pillMax) = ScreenBox(look.ReasonPill);
        var (min, max) = ScreenBox(root);
        Assert.True(pillMin.X >= min.X && pillMin.Y >= min.Y && pillMax.X <= max.X && pillMax.Y <= max.Y, $"the pill {pillMin}-{pillMax} leaves the control {min}-{max}");

        // A press runs nothing but is seen: the pill punches, the control stays switched off.
        int hammers = _screen.Hammers.Current, coins = _screen.Coins.Current;
        _screen.Tap(root);
        Assert.True(look.IsPunching);
        Assert.True(look.IsOff);
        Assert.Equal((hammers, coins), (_screen.Hammers.Current, _screen.Coins.Current));
        _screen.StepSeconds(SwitchedOffLook.PUNCH_SECONDS + 0.1);
        Assert.False(look.IsPunching);
        // The punch must end at the exact scale of one, or repeated presses could leave the pill a
        // little larger or smaller.
        Assert.Equal(Vector3.One, look.ReasonPill.Transform.LocalScale);
    }

    [Fact]
    public void Under_less_motion_the_pills_answer_is_shorter()
    {
        var settings = _screen.App.Resolve<AnvilRider.Game.Settings.PlayerSettingsService>();
        // Applied before the tap, so the punch starts under the reduced setting.
        settings.Apply(settings.Current with { ReducedMotion = true });
        var look = SwitchOff(Control.CraftButtonWithoutHammers).GetComponent<SwitchedOffLook>()!;
        _screen.Tap(look);
        Assert.True(look.IsPunching);
        // Waits for the shortened punch plus 0.05 s. A punch of full length would still be running
        // then, as long as the cut saves more than that margin.
        _screen.StepSeconds(SwitchedOffLook.PUNCH_SECONDS * AnvilRider.Game.Settings.MotionSettings.REDUCED_DURATION + 0.05);
        Assert.False(look.IsPunching);
    }

    [Fact]
    public void The_craft_button_comes_back_whole_when_a_hammer_arrives()
    {
        var root = SwitchOff(Control.CraftButtonWithoutHammers);
        _screen.Hammers.Add(1);
        // The look follows the hammer count on the next frame, so one step is needed before it is
        // read.
        _screen.Step(1);
        var look = root.GetComponent<SwitchedOffLook>()!;
        Assert.False(look.IsOff);
        Assert.Equal(string.Empty, look.Reason);
        Assert.Equal(1f, NodeOf(root).GroupAlpha, 3);
        // Clearing the reason isn't enough: the pill must be hidden too, or an empty one would
        // stay on the button.
        Assert.False(look.ReasonPill!.ActiveSelf);
    }
}
