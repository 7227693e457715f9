using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.UI;

/// <summary>Authors the loading screen over the whole canvas: the emblem, the name, the blinking text.</summary>
public static class LoadingScreenLayout
{
    public const string LOADING_TEXT = "Loading...";
    public const string GAME_NAME = "Anvil Rider";
    public const string TAGLINE = "Forge. Ride. Fight on.";

    // The emblem is drawn at its size on screen for a 1080-wide window, so it stays crisp.
    private const int EMBLEM_PIXELS = 360;

    public static LoadingScreen Build(GameObject canvasRoot)
    {
        var root = UiBuild.Stretched(canvasRoot, "LoadingScreen");
        var image = root.AddImage(null, Color.Black);
        // Opaque until it fades: the world behind it need not be drawn.
        image.HidesWorld = true;
        var brand = UiBuild.Stretched(root, "Brand");
        var group = brand.AddComponent<CanvasGroup>();
        group.BlocksPointer = false;
        // A warm glow from the forge behind the emblem.
        UiBuild.Element(brand, "Glow", UiBuild.Centre, new Vector2(0f, 260f), new Vector2(760f, 760f))
            .AddImage(SpriteLibrary.Glow, UiStyle.Ember.WithAlpha(0.22f)).ReceivesPointer = false;
        UiBuild.Element(brand, "Emblem", UiBuild.Centre, new Vector2(0f, 260f), new Vector2(EMBLEM_PIXELS, EMBLEM_PIXELS))
            .AddImage(SpriteLibrary.AppIcon(EMBLEM_PIXELS), Color.White).ReceivesPointer = false;
        var title = UiBuild.Element(brand, "Title", UiBuild.Centre, new Vector2(0f, -10f), new Vector2(1000f, 140f))
            .AddLabel(GAME_NAME, 112f, UiStyle.Text, bold: true);
        UiBuild.Element(brand, "Tagline", UiBuild.Centre, new Vector2(0f, -110f), new Vector2(900f, 60f))
            .AddLabel(TAGLINE, UiStyle.BODY_SIZE, UiStyle.SecondaryText);
        var text = UiBuild.Element(root, "Text", UiBuild.Centre, new Vector2(0f, -420f), new Vector2(800f, 100f))
            .AddLabel(LOADING_TEXT, UiStyle.BODY_SIZE, Color.White, bold: true);
        return root.AddComponent(new LoadingScreen { Image = image, Text = text, Brand = group, Title = title });
    }
}
