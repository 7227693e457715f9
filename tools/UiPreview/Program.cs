/*
 * Builds a sample screen in a headless world, draws it in a raylib window and writes the result to
 * a PNG. The arguments are positional: output path, width, height, then the word "sheet" to show
 * the sprite grid instead of the mock game screen. Either builder in Sample fills the world and
 * hands back a function that reads the click count. The main path then steps and draws three
 * frames, takes the screenshot, closes the window, and only then prints the collected log and the
 * count.
 */
using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Raylib;
using AnvilRider.Platform.Raylib.UI;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;
using Color = AnvilRider.Platform.Core.Color;
using Image = AnvilRider.Platform.UI.Image;
using RL = Raylib_cs.Raylib;

// Draws a sample screen of the UI toolkit and saves it as a PNG: a look at the toolkit, not part of the game.
int width = args.Length > 1 ? int.Parse(args[1]) : 540;
int height = args.Length > 2 ? int.Parse(args[2]) : 960;
string output = args.Length > 0 ? args[0] : "ui-preview.png";

// Messages are held in memory and printed by the loop near the end, so an exception before that
// loop means they are not printed.
var log = new CapturingLog();
var host = new HeadlessHost(log);
var world = host.World;
var ui = UiSystem.Install(world);
// The match is exact and case-sensitive, and any other fourth argument gives the mock screen.
// Since "sheet" is the fourth argument, path, width and height must all be given with it.
var pressed = args.Length > 3 && args[3] == "sheet" ? Sample.BuildSheet(world) : Sample.Build(world);

// Raylib reads the antialiasing hint while it creates the window, so setting it after InitWindow
// would have no effect.
RL.SetConfigFlags(Raylib_cs.ConfigFlags.Msaa4xHint);
RL.InitWindow(width, height, "UI preview");
var layer = new RaylibUiLayer(ui, log);
// The largest 9:16 area that fits the window. At 540 by 960 it fills everything; at 1000 by 960
// the width is limited to 960 * 9 / 16 = 540, which leaves 230 pixels on each side as ViewportX.
float viewW = MathF.Min(width, height * 9f / 16f), viewH = viewW * 16f / 9f;
// Sample coordinates are in canvas units, 1080 across the viewport, so a 540 pixel viewport gives
// a scale of 0.5. World points use 40 pixels per unit from the window's centre line, with Y
// flipped because screen Y grows downwards: in a 540 by 960 window the bar at (4, 3.8) lands at
// (270 + 160, 336 - 152) = (430, 184).
var context = new RaylibFrameContext
{
    World = world,
    WindowWidth = width,
    WindowHeight = height,
    ViewportX = (width - viewW) / 2,
    ViewportY = (height - viewH) / 2,
    ViewportWidth = viewW,
    ViewportHeight = viewH,
    CanvasScale = viewW / 1080f,
    WorldToScreen = p => new Vector2(width / 2f + p.X * 40f, height * 0.35f - p.Y * 40f),
};

// The world is stepped before drawing begins, so each picture shows the state after that frame's
// step. Draw calls have to stay between BeginDrawing and EndDrawing.
for (int frame = 0; frame < 3; frame++)
{
    layer.BeforeFrame(context);
    host.StepFrame();
    RL.BeginDrawing();
    RL.ClearBackground(new Raylib_cs.Color(120, 170, 220, 255));
    layer.Draw(context);
    RL.EndDrawing();
}
// The pixels are read back from the window's framebuffer, so this must happen before CloseWindow.
// The image lives in unmanaged memory and has to be unloaded by hand.
var shot = RL.LoadImageFromScreen();
RL.ExportImage(shot, output);
RL.UnloadImage(shot);
layer.Dispose();
RL.CloseWindow();
// Printed after the layer is disposed and the window closed, so messages logged during shutdown
// are included.
foreach (var line in log.Lines) Console.WriteLine($"{line.Level}: {line.Message}");
Console.WriteLine($"Saved {output}; clicks seen: {pressed()}");

static class Sample
{
    /// <summary>
    /// Palette shared by both screens. LabelAt gives every new label OffWhite, so changing that
    /// colour also changes each label whose caller sets no other.
    /// </summary>
    static readonly Color Charcoal = Color.FromHex("#23262E");
    static readonly Color Rim = Color.FromHex("#3A3F4B");
    static readonly Color OffWhite = Color.FromHex("#F4F1EA");
    static readonly Color Secondary = Color.FromHex("#A9ADB8");
    static readonly Color Ember = Color.FromHex("#FF8A3D");

    /// <summary>
    /// Builds the mock game screen. The returned function captures the local counter itself, not
    /// its value now, so it reports the clicks made up to the moment it is called.
    /// </summary>
    public static Func<int> Build(World world)
    {
        int clicks = 0;
        var canvas = world.CreateCanvas("Hud");
        var root = canvas.GameObject;

        // Top strip.
        var strip = ImageAt(root, "TopStrip", null, new Color(0, 0, 0, 0.35f), new Vector2(0, 1), new Vector2(0, 0), new Vector2(0, 150));
        // ImageAt anchors to a single point, so the strip is anchored again to both top corners.
        // Its width then follows the canvas, a SizeDelta.X of 0 adds nothing to it, and the top
        // pivot makes its 150 units hang down from the edge.
        strip.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        strip.RectTransform.Pivot = new Vector2(0.5f, 1);
        strip.RectTransform.SizeDelta = new Vector2(0, 150);
        strip.RectTransform.AnchoredPosition = Vector2.Zero;
        Counter(root, SpriteLibrary.Coin, "12 450", 20, 200);
        Counter(root, SpriteLibrary.Hammer, "38", 310, 100);
        var power = LabelAt(root, "Power", "<color=#FFC83D>\u2605</color> 1 280", 56, new Vector2(0.5f, 1), new Vector2(70, -35), new Vector2(260, 80));
        power.Bold = true;
        var gift = ImageAt(root, "Gift", SpriteLibrary.Gift, Color.White, new Vector2(1, 1), new Vector2(-110, -75), new Vector2(110, 110));
        var badge = ImageAt(gift.GameObject, "Badge", SpriteLibrary.Circle, Color.FromHex("#FF4D4D"), new Vector2(1, 1), new Vector2(-10, -10), new Vector2(36, 36));
        _ = badge;
        ImageAt(root, "Lab", SpriteLibrary.Anvil, Color.White, new Vector2(1, 1), new Vector2(-240, -75), new Vector2(110, 110));

        // Wave strip.
        LabelAt(root, "Zone", "Green Meadow  <color=#FFC83D>3</color>/10", 40, new Vector2(0.5f, 1), new Vector2(0, -195), new Vector2(700, 60));
        // Ten dots, 60 units apart, run from -270 to 270 and so sit centred. The first three are
        // green and the third is larger, to agree with the "3/10" in the label above.
        for (int i = 0; i < 10; i++)
        {
            var dot = ImageAt(root, "Dot", SpriteLibrary.Circle, i < 3 ? Color.FromHex("#64FF5B") : Secondary, new Vector2(0.5f, 1), new Vector2(-270 + i * 60, -245), new Vector2(i == 2 ? 34 : 24, i == 2 ? 34 : 24));
            _ = dot;
        }

        // Health bar on a world point.
        var worldCanvasObject = world.CreateObject("EnemyBar");
        // This bar has a canvas of its own and is not a child of the Hud; its place comes from
        // this world position through WorldToScreen.
        worldCanvasObject.Transform.Position = new Vector3(4, 3.8f, 0);
        worldCanvasObject.AddComponent<RectTransform>().SizeDelta = new Vector2(160, 24);
        worldCanvasObject.AddComponent<WorldAnchoredUI>();
        worldCanvasObject.AddComponent<Canvas>();
        var barBack = ImageAt(worldCanvasObject, "Back", SpriteLibrary.Panel, new Color(0, 0, 0, 0.6f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 24));
        barBack.CornerDensity = 2.6f;
        var barFill = ImageAt(worldCanvasObject, "Fill", SpriteLibrary.Panel, Color.FromHex("#FF4D4D"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(152, 16));
        barFill.CornerDensity = 4f;
        // The fill keeps its full 152 unit size and FillAmount decides how much is shown, here
        // about 94 units. The back is 160 by 24, which leaves a 4 unit rim around the 152 by 16
        // fill.
        barFill.FillMethod = FillMethod.Horizontal;
        barFill.FillAmount = 0.62f;
        LabelAt(worldCanvasObject, "Damage", "<b>-64</b>", 64, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(200, 70)).Color = Ember;

        // Craft panel.
        var panel = ImageAt(root, "CraftPanel", SpriteLibrary.PanelTop, Charcoal, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(1080, 770));
        // The pivot is moved to the bottom edge so that the panel stands on the bottom of the
        // screen; with a centred pivot, 385 of its 770 units would lie below it.
        panel.RectTransform.Pivot = new Vector2(0.5f, 0);
        panel.RectTransform.AnchoredPosition = Vector2.Zero;
        var icons = new[] { SpriteLibrary.Bow, SpriteLibrary.Helmet, SpriteLibrary.Armour, SpriteLibrary.Star, SpriteLibrary.Heart, SpriteLibrary.Sword, SpriteLibrary.Gun };
        // Read with the same index as icons, so the two arrays must stay the same length; a
        // shorter one here would throw in the loop below.
        var tiers = new[] { "#9AA0A6", "#5BBF5B", "#4A90E2", "#9B59D0", "#FF9F1C", "#E74C3C", "#1ABC9C" };
        LabelAt(panel.GameObject, "HeroCaption", "Hero", 30, new Vector2(0, 1), new Vector2(160, -40), new Vector2(300, 40)).Color = Secondary;
        // Slots are 120 wide at a step of 140, leaving gaps of 20. The level numbers run 3, 10, 17
        // up to 45, so both one-digit and two-digit text is shown.
        for (int i = 0; i < icons.Length; i++)
        {
            var slot = ImageAt(panel.GameObject, "Slot", SpriteLibrary.TierBack, Color.FromHex(tiers[i]), new Vector2(0, 1), new Vector2(100 + i * 140, -130), new Vector2(120, 120));
            var icon = ImageAt(slot.GameObject, "Icon", icons[i], Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
            icon.PreserveAspect = true;
            var level = LabelAt(slot.GameObject, "Level", (i * 7 + 3).ToString(), 30, new Vector2(1, 0), new Vector2(-18, 18), new Vector2(60, 36));
            level.Bold = true;
        }

        var craft = ImageAt(panel.GameObject, "CraftButton", SpriteLibrary.ButtonFace, Ember, new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(520, 190));
        var button = craft.GameObject.AddComponent<Button>();
        // The only listener that changes the counter, so presses elsewhere do not show in the
        // final count.
        button.OnClick.AddListener(() => clicks++);
        LabelAt(craft.GameObject, "Caption", "<b>CRAFT</b>", 64, new Vector2(0.5f, 0.5f), new Vector2(0, 28), new Vector2(480, 80));
        ImageAt(craft.GameObject, "Hammer", SpriteLibrary.Hammer, Color.White, new Vector2(0.5f, 0.5f), new Vector2(-40, -45), new Vector2(60, 60));
        LabelAt(craft.GameObject, "Cost", "x1", 40, new Vector2(0.5f, 0.5f), new Vector2(30, -45), new Vector2(80, 60));
        var disabled = ImageAt(panel.GameObject, "Sell", SpriteLibrary.ButtonFace, Color.FromHex("#4A90E2"), new Vector2(0.5f, 0), new Vector2(-400, 300), new Vector2(200, 120));
        disabled.GameObject.AddComponent<Button>().Interactable = false;
        LabelAt(disabled.GameObject, "Caption", "Sell", 40, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 60));

        var hand = ImageAt(panel.GameObject, "Hand", SpriteLibrary.Hand, Color.White, new Vector2(0.5f, 0), new Vector2(200, 200), new Vector2(130, 130));
        hand.Transform.LocalEulerAngles = new Vector3(0, 0, 20);

        // A dialog in the middle.
        var dialog = ImageAt(root, "Dialog", SpriteLibrary.PanelRim, Rim, new Vector2(0.5f, 0.5f), new Vector2(0, 180), new Vector2(900, 760));
        LabelAt(dialog.GameObject, "Title", "<b>Forge level 4</b>", 64, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(700, 90)).Color = OffWhite;
        ImageAt(dialog.GameObject, "Close", SpriteLibrary.Close, OffWhite, new Vector2(1, 1), new Vector2(-70, -70), new Vector2(64, 64));
        // One label mixes a line break, colour tags, an alpha change to 80 hex (about half) and
        // back to FF, and a tag name that its own text calls unknown.
        var body = LabelAt(dialog.GameObject, "Body",
            "Better items come more often.\nChance of <color=#9B59D0>Purple</color>: <color=#64FF5B>+4%</color> <alpha=#80>(was 9%)<alpha=#FF> and an unknown <tag> stays.",
            40, new Vector2(0.5f, 1), new Vector2(0, -240), new Vector2(780, 200));
        body.Color = OffWhite;
        var barBg = ImageAt(dialog.GameObject, "BarBack", SpriteLibrary.Panel, new Color(0, 0, 0, 0.45f), new Vector2(0.5f, 0), new Vector2(-60, 260), new Vector2(620, 56));
        barBg.CornerDensity = 1.2f;
        // A child of the bar's back, so it moves with it. It is 12 units smaller each way, a 6
        // unit rim, and 0.65 of 608 shows about 395 units.
        var fill = ImageAt(barBg.GameObject, "Fill", SpriteLibrary.Panel, Color.FromHex("#FFC83D"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(608, 44));
        fill.CornerDensity = 1.5f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.65f;
        LabelAt(barBg.GameObject, "Timer", "01<alpha=#FF>:<alpha=#FF>25", 40, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 50)).Color = Charcoal;
        var clock = ImageAt(dialog.GameObject, "Clock", SpriteLibrary.Clock, Color.White, new Vector2(0.5f, 0), new Vector2(320, 288), new Vector2(110, 110));
        var pie = ImageAt(clock.GameObject, "Pie", SpriteLibrary.Circle, new Color(0, 0, 0, 0.45f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        // The dark overlay covers 0.3 of the circle, a 108 degree sector measured from the top.
        pie.FillMethod = FillMethod.Radial360;
        pie.FillOrigin = FillOrigin.Top;
        pie.FillAmount = 0.3f;
        ImageAt(dialog.GameObject, "Up", SpriteLibrary.ArrowUp, Color.FromHex("#64FF5B"), new Vector2(0, 0), new Vector2(110, 110), new Vector2(70, 70));
        ImageAt(dialog.GameObject, "Down", SpriteLibrary.ArrowDown, Color.FromHex("#FF4D4D"), new Vector2(0, 0), new Vector2(200, 110), new Vector2(70, 70));
        ImageAt(dialog.GameObject, "Lock", SpriteLibrary.Lock, Color.White, new Vector2(0, 0), new Vector2(290, 110), new Vector2(80, 80));
        var faded = ImageAt(dialog.GameObject, "Faded", null, Color.White, new Vector2(1, 0), new Vector2(-240, 110), new Vector2(300, 80));
        // The group sits on the parent of the text, so its alpha is meant for box and caption
        // together, while Ember and Charcoal keep their own alpha.
        var group = faded.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        faded.Color = Ember;
        LabelAt(faded.GameObject, "Text", "<b>Half alpha</b>", 36, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 60)).Color = Charcoal;
        var glow = ImageAt(dialog.GameObject, "Glow", SpriteLibrary.Glow, Color.FromHex("#F1C40F").WithAlpha(0.8f), new Vector2(0, 1), new Vector2(120, -90), new Vector2(160, 160));
        ImageAt(glow.GameObject, "Ring", SpriteLibrary.Ring, OffWhite, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70));
        return () => clicks;
    }

    /// <summary>Every built-in sprite on a grid with its name, to judge each one.</summary>
    public static Func<int> BuildSheet(World world)
    {
        var root = world.CreateCanvas("Sheet").GameObject;
        ImageAt(root, "Back", null, Charcoal, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 1920));
        var all = SpriteLibrary.All;
        for (int i = 0; i < all.Count; i++)
        {
            // Four columns, 260 apart, with rows 280 apart going down, since Y is negative below
            // the top anchor. Sprite 5 is in column 1 of row 1, at x = 290 and y = -320. Six rows,
            // or 24 sprites, fit the 1920 unit height.
            float x = 30 + (i % 4) * 260, y = -40 - (i / 4) * 280;
            // Three sprites get a tint that Build also gives them, and the rest are drawn with
            // white.
            var color = all[i] == SpriteLibrary.PanelRim ? Rim : all[i] == SpriteLibrary.TierBack ? Color.FromHex("#4A90E2") : all[i] == SpriteLibrary.ButtonFace ? Ember : Color.White;
            var image = ImageAt(root, all[i].Name, all[i], color, new Vector2(0, 1), new Vector2(x + 20, y), new Vector2(200, 200));
            // Sprites with a border may stretch to the whole 200 by 200 square; the others keep
            // their proportions inside it.
            image.PreserveAspect = !all[i].HasBorder;
            LabelAt(root, "Name", all[i].Name, 30, new Vector2(0, 1), new Vector2(x, y - 210), new Vector2(240, 40)).Color = Secondary;
        }
        // The sheet has no buttons, so there is nothing to count.
        return () => 0;
    }

    /// <summary>
    /// Puts an icon and its number side by side, the label 80 units right of the icon's position.
    /// The text is aligned left, against LabelAt's centring, so a longer number grows away from the
    /// icon; textWidth must leave room for it.
    /// </summary>
    static void Counter(GameObject root, Sprite icon, string text, float left, float textWidth)
    {
        ImageAt(root, icon.Name, icon, Color.White, new Vector2(0, 1), new Vector2(left, -40), new Vector2(70, 70));
        var label = LabelAt(root, icon.Name + "Count", text, 56, new Vector2(0, 1), new Vector2(left + 80, -35), new Vector2(textWidth, 80));
        label.HorizontalAlignment = HorizontalAlignment.Left;
        label.Bold = true;
        label.Color = OffWhite;
    }

    /// <summary>
    /// Anchor is a fraction of the parent, with (0, 0) at the bottom left and (1, 1) at the top
    /// right; position is the offset from there in canvas units, Y upwards. Callers adjust the
    /// returned image for anything further, such as fill or pivot.
    /// </summary>
    static Image ImageAt(GameObject parent, string name, Sprite? sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var gameObject = parent.CreateUiChild(name);
        gameObject.Rect().Place(anchor, position, size);
        var image = gameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Places a label by the same rules as ImageAt. Text is centred both ways within box, and
    /// callers override alignment, weight or colour on the returned label.
    /// </summary>
    static Label LabelAt(GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var gameObject = parent.CreateUiChild(name);
        gameObject.Rect().Place(anchor, position, box);
        var label = gameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.Color = OffWhite;
        return label;
    }
}
