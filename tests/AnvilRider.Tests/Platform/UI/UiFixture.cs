using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.UI;

namespace AnvilRider.Tests.Platform.UI;

/// <summary>A headless world with the UI system installed and a 1080x1920 screen (one pixel per canvas unit).</summary>
public sealed class UiFixture
{
    public UiFixture(float screenWidth = 1080, float screenHeight = 1920)
    {
        Host = new HeadlessHost(Log);
        Ui = UiSystem.Install(Host.World);
        Ui.SetScreenSize(screenWidth, screenHeight);
        Canvas = Host.World.CreateCanvas("Canvas");
    }

    public CapturingLog Log { get; } = new();

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public UiSystem Ui { get; }

    public Canvas Canvas { get; }

    public GameObject Root => Canvas.GameObject;

    /// <summary>An element anchored at the canvas's bottom-left, its rect covering [x, x+w] x [y, y+h].</summary>
    public static GameObject Box(GameObject parent, string name, float x, float y, float w, float h)
    {
        var gameObject = parent.CreateUiChild(name);
        gameObject.Rect().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return gameObject;
    }

    public static Button ButtonAt(GameObject parent, string name, float x, float y, float w, float h, Action onClick)
    {
        var gameObject = Box(parent, name, x, y, w, h);
        gameObject.AddComponent<Image>();
        var button = gameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>Moves the pointer (canvas units, y up) and runs a frame.</summary>
    public void Pointer(float x, float y, bool pressed)
    {
        Ui.SetPointer(new Vector2(x, Ui.ScreenSize.Y - y), pressed);
        Host.StepFrame();
    }

    public void Tap(float x, float y)
    {
        Pointer(x, y, false);
        Pointer(x, y, true);
        Pointer(x, y, false);
    }
}
