using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.UI;

/// <summary>Authors the loading screen over the whole canvas.</summary>
public static class LoadingScreenLayout
{
    public const string LOADING_TEXT = "Loading...";

    public static LoadingScreen Build(GameObject canvasRoot)
    {
        var root = UiBuild.Stretched(canvasRoot, "LoadingScreen");
        var image = root.AddImage(null, Color.Black);
        // Opaque until it fades: the world behind it need not be drawn.
        image.HidesWorld = true;
        var text = UiBuild.Element(root, "Text", UiBuild.Centre, new Vector2(0f, -360f), new Vector2(800f, 100f))
            .AddLabel(LOADING_TEXT, UiStyle.TITLE_SIZE, Color.White, bold: true);
        return root.AddComponent(new LoadingScreen { Image = image, Text = text });
    }
}
