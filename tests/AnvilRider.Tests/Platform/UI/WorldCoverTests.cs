/*
 * Checks how many pixels at the bottom of the screen WorldCover reports as hidden by UI. The
 * theory builds one panel that qualifies, lets a case alter it, refreshes the UI and compares
 * CoveredBottom with a computed height or with zero.
 */
using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Tests.Platform.UI;

public class WorldCoverTests
{
    private const float PANEL_HEIGHT = 770f;

    /// <summary>
    /// Each case starts from the same qualifying panel and spoils one property, so a failure points
    /// to a single rule; the first case changes nothing.
    /// </summary>
    public static TheoryData<string, Action<GameObject, Image>, bool> Cases => new()
    {
        { "an opaque full-width panel on the bottom edge", (_, _) => { }, true },
        { "not marked", (_, image) => image.HidesWorld = false, false },
        { "fading in a group", (panel, _) => panel.AddComponent<CanvasGroup>().Alpha = 0.6f, false },
        { "see-through colour", (_, image) => image.Color = Color.Black.WithAlpha(0.9f), false },
        { "narrower than the view", (panel, _) => panel.Rect().SizeDelta = new Vector2(1000f, PANEL_HEIGHT), false },
        { "lifted off the bottom", (panel, _) => panel.Rect().AnchoredPosition = new Vector2(0f, 30f), false },
        { "turned", (panel, _) => panel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f), false },
        { "switched off", (panel, _) => panel.SetActive(false), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_an_opaque_straight_full_width_panel_from_the_bottom_hides_the_world(string name, Action<GameObject, Image> change, bool hides)
    {
        var ui = new UiFixture(540, 960);
        var panel = UiFixture.Box(ui.Root, "Panel", 0f, 0f, 1080f, PANEL_HEIGHT);
        var image = panel.AddComponent<Image>();
        image.Sprite = SpriteLibrary.PanelTop;
        image.Color = Color.FromHex("#23262E");
        image.HidesWorld = true;
        change(panel, image);
        // No frame is stepped here, so the refresh has to come after the change for the layout to
        // include it.
        ui.Ui.Refresh();

        // Half a pixel per canvas unit; the rounded top border stays over a drawn world.
        var sprite = SpriteLibrary.PanelTop;
        // The 540 pixel screen shows 1080 units, hence 0.5. Without a border this would be 770 *
        // 0.5 - 1 = 384; the last pixel is left uncovered.
        float expected = (PANEL_HEIGHT - sprite.Border.W / sprite.PixelsPerUnit) * 0.5f - 1f;
        float covered = WorldCover.CoveredBottom(ui.Ui);
        Assert.True(hides ? Math.Abs(covered - expected) < 0.01f : covered == 0f, $"{name}: {covered}");
    }
}
