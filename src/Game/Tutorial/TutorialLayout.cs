/*
 * Builds the hand as a container with two pictures, raised and pressed, that share the fingertip
 * as pivot. Placing the container therefore places the fingertip, and the smaller pressed picture
 * shrinks towards that point instead of sliding off the target.
 */
using System.Numerics;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.Tutorial;

/// <summary>Authors the tutorial's hand over the whole canvas; it never takes the pointer.</summary>
public static class TutorialLayout
{
    // The fingertip of the hand picture, from its bottom-left corner (0..1 each way).
    private static readonly Vector2 Fingertip = new(0.42f, 0.86f);
    /// <summary>
    /// At this size the fingertip lies 0.42 * 170 = 71.4 units from the left edge and 0.86 * 170 =
    /// 146.2 from the bottom.
    /// </summary>
    private static readonly Vector2 HandSize = new(170f, 170f);

    public static (RectTransform Container, GameObject HandUp, GameObject HandDown) Build(GameObject canvasRoot)
    {
        var layer = UiBuild.Stretched(canvasRoot, "TutorialHand");
        var container = UiBuild.Element(layer, "Hand", new Vector2(0f, 1f), Vector2.Zero, HandSize);
        container.Rect().Pivot = Fingertip;

        var up = Picture(container, "HandUp", 1f, Color.White);
        var down = Picture(container, "HandDown", 0.88f, Color.FromHex("#E8E2DA"));
        // A ring where the finger taps.
        var ripple = UiBuild.Element(down, "Tap", Fingertip, Vector2.Zero, new Vector2(90f, 90f));
        // As a child of the pressed picture the ring shows only during a tap, scaled to 90 * 0.88
        // = 79.2 units.
        ripple.Rect().SetAnchors(Fingertip, Fingertip);
        ripple.AddImage(SpriteLibrary.Ring, Color.White.WithAlpha(0.75f)).ReceivesPointer = false;
        container.SetActive(false);
        return (container.Rect(), up, down);
    }

    private static GameObject Picture(GameObject container, string name, float scale, Color tint)
    {
        var picture = container.CreateUiChild(name);
        var rect = picture.Rect();
        rect.Pivot = Fingertip;
        rect.Stretch();
        picture.Transform.LocalScale = new Vector3(scale, scale, 1f);
        picture.AddImage(SpriteLibrary.Hand, tint).ReceivesPointer = false;
        return picture;
    }
}
