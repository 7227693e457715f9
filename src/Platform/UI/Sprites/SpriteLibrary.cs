/*
 * Draws the built-in sprites in code and keeps them in static fields, which are filled in the
 * order they are written when the class is initialised. Icons go through Icon on a 100-unit square
 * and panels through their own makers on a 96-unit square; each creates a SpriteBuilder, adds
 * layers from back to front and builds. A new sprite therefore belongs below the colours it uses
 * and above All, and must be added to All by hand, because Find searches only that list. AppIcon
 * works apart from this: it draws on demand for a pixel size and caches the result.
 */
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.UI.Sprites;

/// <summary>
/// The game's built-in pictures, all made from shapes. White ones are meant to be tinted by the
/// image colour; icons carry their own colours and are drawn with a white tint.
/// </summary>
public static class SpriteLibrary
{
    /// <summary>
    /// Side of the square on which icons are drawn, with y growing downwards; the coordinates in
    /// the icon recipes are in these units.
    /// </summary>
    private const float ICON = 100f;
    /// <summary>
    /// Pixels per design unit. AppIcon gets its own scale as pixels / 100, and by the same rule
    /// 2.56 makes an icon 256 pixels wide.
    /// </summary>
    private const float ICON_SCALE = 2.56f;
    /// <summary>
    /// Pixels per design unit for panels: 96 units become 288 pixels.
    /// </summary>
    private const float PANEL_SCALE = 3f;

    /// <summary>
    /// These colours must stay above the sprites: static initialisers run in textual order, so a
    /// sprite placed higher would be drawn with unset colours.
    /// </summary>
    private static readonly Color Outline = Color.FromHex("#1B1D22");
    private static readonly Color Gold = Color.FromHex("#FFC83D");
    private static readonly Color GoldDark = Color.FromHex("#C98A16");
    private static readonly Color GoldLight = Color.FromHex("#FFE7A0");
    private static readonly Color Steel = Color.FromHex("#8FB8DE");
    private static readonly Color SteelDark = Color.FromHex("#55779B");
    private static readonly Color SteelLight = Color.FromHex("#D6E6F5");
    private static readonly Color Wood = Color.FromHex("#9A6334");
    private static readonly Color WoodDark = Color.FromHex("#6B4122");
    private static readonly Color Ember = Color.FromHex("#FF8A3D");
    private static readonly Color Red = Color.FromHex("#FF4D4D");
    private static readonly Color Iron = Color.FromHex("#5A606C");
    private static readonly Color IronLight = Color.FromHex("#838B99");

    /// <summary>A 1x1-looking white square (rarely needed: an image without a sprite draws a plain colour).</summary>
    public static readonly Sprite White = new SpriteBuilder("white", 8, 8, 1f).Add(new RoundedBoxShape(new(-1, -1), new(9, 9), default), Color.White).Build();

    /// <summary>Rounded panel, white, nine-sliced with 32-unit corners.</summary>
    public static readonly Sprite Panel = Rounded("panel", 32, 32, 32, 32);

    /// <summary>Rounded on top only: the bottom edge meets the screen edge.</summary>
    public static readonly Sprite PanelTop = Rounded("panel_top", 40, 40, 0, 0);

    /// <summary>Rounded panel with a rim; tinted with the rim colour, the inside comes out about 60% as bright.</summary>
    public static readonly Sprite PanelRim = PanelWithRim();

    /// <summary>A raised button face, white: a lit top edge and a darker lip along the bottom.</summary>
    public static readonly Sprite ButtonFace = ButtonFaceSprite();

    /// <summary>Rounded square with a soft top light, white: tinted with a tier colour behind item icons.</summary>
    public static readonly Sprite TierBack = TierBackground();

    /// <summary>The tier back with a gold rim that keeps its colour; drawn white for the top tier.</summary>
    public static readonly Sprite TierBackGold = TierBackground("tier_back_gold", Gold);

    /// <summary>
    /// Radius 49 on a 100-unit square leaves one unit free all round, so the edge is not cut off.
    /// </summary>
    public static readonly Sprite Circle = new SpriteBuilder("circle", ICON, ICON, ICON_SCALE).Add(Shape(b => b.Circle(50, 50, 49)), Color.White).Build();

    public static readonly Sprite Ring = Icon("ring", b => b.Add(b.Circle(50, 50, 48), Color.White, stroke: 9));

    /// <summary>
    /// The softness equals the radius, so the fade runs from the outline all the way to the centre.
    /// </summary>
    public static readonly Sprite Glow = Icon("glow", b => b.Add(b.Circle(50, 50, 50), Color.White, softness: 50));

    /// <summary>
    /// The highlight arc has radius 40 and thickness 4, so it covers 38 to 42 and lies on the dark
    /// rim between the two discs (36 to 44). Angles run clockwise from the right, which puts 200 to
    /// 250 at the upper left.
    /// </summary>
    public static readonly Sprite Coin = Icon("coin", b => b
        .Add(b.Circle(50, 50, 44), GoldDark)
        .Add(b.Circle(50, 50, 36), Gold, bottom: Color.FromHex("#F2AE2C"))
        .Add(b.Circle(50, 50, 28), GoldDark, stroke: 4)
        .Add(b.Box(45, 33, 55, 67, 3), GoldDark)
        .Add(b.Arc(50, 50, 40, 4, 200, 250), GoldLight));

    /// <summary>
    /// Both outlines come before both fills, so no dark line crosses the joint. The head is filled
    /// after the handle and hides its upper end: the handle starts at y 40, while the head reaches
    /// down to 44.
    /// </summary>
    public static readonly Sprite Hammer = Icon("hammer", b => b
        .Add(b.Line(50, 40, 50, 92, 12), Outline, inflate: 3)
        .Add(b.Box(20, 14, 80, 44, 6), Outline, inflate: 3)
        .Add(b.Line(50, 40, 50, 92, 12), Wood, bottom: WoodDark)
        .Add(b.Box(20, 14, 80, 44, 6), Steel, bottom: SteelDark)
        .Add(b.Box(24, 18, 76, 24, 3), SteelLight));

    /// <summary>
    /// The guard is painted after the blade and covers its foot, since the blade ends at y 70 and
    /// the guard spans 66 to 76.
    /// </summary>
    public static readonly Sprite Sword = Icon("sword", b => b
        .Add(b.Poly(44, 70, 44, 18, 50, 6, 56, 18, 56, 70), Outline, inflate: 3)
        .Add(b.Box(28, 66, 72, 76, 4), Outline, inflate: 3)
        .Add(b.Line(50, 76, 50, 92, 10), Outline, inflate: 3)
        .Add(b.Poly(44, 70, 44, 18, 50, 6, 56, 18, 56, 70), SteelLight, bottom: Steel)
        .Add(b.Line(50, 16, 50, 66, 2), SteelDark)
        .Add(b.Box(28, 66, 72, 76, 4), Gold, bottom: GoldDark)
        .Add(b.Line(50, 76, 50, 92, 10), Wood, bottom: WoodDark));

    /// <summary>
    /// The bow's arc starts at -62 rather than 298 because ArcShape needs an end angle above its
    /// start. The arrow comes last with its own outline, so it stands out where it crosses the
    /// string and the wood.
    /// </summary>
    public static readonly Sprite Bow = Icon("bow", b => b
        .Add(b.Line(36, 12, 36, 88, 3), Outline, inflate: 2)
        .Add(b.Arc(20, 50, 46, 10, -62, 62), Outline, inflate: 3)
        .Add(b.Line(36, 12, 36, 88, 3), Color.FromHex("#EDE6D6"))
        .Add(b.Arc(20, 50, 46, 10, -62, 62), Wood, bottom: WoodDark)
        .Add(b.Line(24, 50, 86, 50, 4), Outline, inflate: 2)
        .Add(b.Line(24, 50, 86, 50, 4), Color.FromHex("#D9C7A0"))
        .Add(b.Poly(80, 42, 94, 50, 80, 58), Steel));

    public static readonly Sprite Gun = Icon("gun", b => b
        .Add(b.Box(14, 34, 88, 54, 5), Outline, inflate: 3)
        .Add(b.Poly(22, 50, 42, 50, 36, 84, 16, 84), Outline, inflate: 3)
        .Add(b.Box(14, 34, 88, 54, 5), IronLight, bottom: Iron)
        .Add(b.Poly(22, 50, 42, 50, 36, 84, 16, 84), Wood, bottom: WoodDark)
        .Add(b.Box(60, 28, 70, 36, 2), Iron)
        .Add(b.Box(20, 38, 84, 42, 2), Color.FromHex("#AEB6C2")));

    public static readonly Sprite Armour = Icon("armour", b =>
    {
        // One shape serves both outline and fill, so the two cannot drift apart when the corners
        // are edited.
        var body = b.Poly(18, 22, 36, 14, 50, 22, 64, 14, 82, 22, 76, 48, 72, 86, 28, 86, 24, 48);
        b.Add(body, Outline, inflate: 3)
         .Add(body, Steel, bottom: SteelDark)
         .Add(b.Line(50, 26, 50, 82, 3), SteelDark)
         .Add(b.Poly(30, 24, 44, 24, 40, 40, 28, 38), SteelLight);
    });

    public static readonly Sprite Helmet = Icon("helmet", b =>
    {
        // The four radii run clockwise from the top left: 32 on both upper corners makes the dome,
        // 6 keeps the lower ones nearly square.
        var dome = b.Box(18, 14, 82, 80, 32, 32, 6, 6);
        b.Add(dome, Outline, inflate: 3)
         .Add(dome, Steel, bottom: SteelDark)
         .Add(b.Box(26, 44, 74, 54, 3), Outline)
         .Add(b.Line(50, 54, 50, 76, 6), SteelDark)
         .Add(b.Arc(50, 46, 24, 5, 205, 250), SteelLight);
    });

    public static readonly Sprite Star = Icon("star", b => b
        .Add(b.Star(50, 54, 46, 20), Outline, inflate: 3)
        .Add(b.Star(50, 54, 46, 20), Color.FromHex("#FFB347"), bottom: Ember)
        .Add(b.Star(50, 54, 18, 8), Color.FromHex("#FFE3B0")));

    /// <summary>
    /// Two circles and a polygon form one silhouette. All outlines go down before any fill, as
    /// outlining and filling each part in turn would draw dark lines across its neighbours. The
    /// gradient spans the whole sprite rather than each shape, so the overlapping fills match in
    /// colour.
    /// </summary>
    public static readonly Sprite Heart = Icon("heart", b =>
    {
        var left = b.Circle(33, 36, 21);
        var right = b.Circle(67, 36, 21);
        var tip = b.Poly(14, 44, 50, 88, 86, 44, 50, 30);
        foreach (var s in new[] { left, right, tip }) b.Add(s, Outline, inflate: 3);
        foreach (var s in new[] { left, right, tip }) b.Add(s, Color.FromHex("#FF7A7A"), bottom: Color.FromHex("#D93636"));
        b.Add(b.Circle(32, 32, 7), Color.FromHex("#FFC4C4"));
    });

    /// <summary>
    /// The shackle is the upper half circle, 180 to 360 degrees, and ends at y 42, where the body
    /// begins. Filling the body after it hides the round ends.
    /// </summary>
    public static readonly Sprite Lock = Icon("lock", b => b
        .Add(b.Arc(50, 42, 20, 10, 180, 360), Outline, inflate: 3)
        .Add(b.Box(20, 42, 80, 88, 8), Outline, inflate: 3)
        .Add(b.Arc(50, 42, 20, 10, 180, 360), IronLight)
        .Add(b.Box(20, 42, 80, 88, 8), Gold, bottom: GoldDark)
        .Add(b.Circle(50, 60, 7), Outline)
        .Add(b.Poly(46, 62, 54, 62, 56, 78, 44, 78), Outline));

    /// <summary>
    /// The centre pin is painted last, to cover the place where the two hands meet.
    /// </summary>
    public static readonly Sprite Clock = Icon("clock", b => b
        .Add(b.Circle(50, 50, 42), Outline, inflate: 3)
        .Add(b.Circle(50, 50, 42), Color.FromHex("#F4F1EA"), bottom: Color.FromHex("#D8D3C8"))
        .Add(b.Circle(50, 50, 42), Ember, stroke: 7)
        .Add(b.Line(50, 50, 50, 24, 6), Outline)
        .Add(b.Line(50, 50, 68, 58, 6), Outline)
        .Add(b.Circle(50, 50, 5), Ember));

    /// <summary>
    /// The lid's outline is painted after the box's fill, unlike in the heart, so a dark edge
    /// separates lid from box. The ribbon follows both and runs unbroken from y 32 to 88.
    /// </summary>
    public static readonly Sprite Gift = Icon("gift", b => b
        .Add(b.Box(16, 38, 84, 88, 5), Outline, inflate: 3)
        .Add(b.Box(16, 38, 84, 88, 5), Color.FromHex("#5BBF5B"), bottom: Color.FromHex("#3C8F3C"))
        .Add(b.Box(12, 32, 88, 48, 4), Outline, inflate: 3)
        .Add(b.Box(12, 32, 88, 48, 4), Color.FromHex("#74D474"))
        .Add(b.Box(44, 32, 56, 88), Gold)
        .Add(b.Circle(38, 24, 10), GoldDark, stroke: 6)
        .Add(b.Circle(62, 24, 10), GoldDark, stroke: 6));

    public static readonly Sprite Anvil = Icon("anvil", b =>
    {
        var top = b.Poly(8, 30, 30, 30, 92, 30, 88, 44, 66, 50, 34, 50, 22, 42, 8, 38);
        var foot = b.Poly(38, 48, 62, 48, 68, 72, 32, 72);
        var stand = b.Box(24, 72, 76, 88, 4);
        // Outlining all three parts first leaves no dark line where top, foot and stand touch.
        foreach (var s in new[] { top, foot, stand }) b.Add(s, Outline, inflate: 3);
        b.Add(top, IronLight, bottom: Iron).Add(foot, Iron).Add(stand, Iron)
         .Add(b.Box(30, 30, 90, 34, 1), Color.FromHex("#B5BCC8"))
         .Add(b.Circle(74, 20, 8), Ember, softness: 8);
    });

    public static readonly Sprite Close = Icon("close", b => b
        .Add(b.Line(24, 24, 76, 76, 14), Color.White)
        .Add(b.Line(76, 24, 24, 76, 14), Color.White));

    public static readonly Sprite ArrowUp = Icon("arrow_up", b => b
        .Add(b.Poly(50, 10, 88, 52, 64, 52, 64, 90, 36, 90, 36, 52, 12, 52), Color.White));

    /// <summary>
    /// ArrowUp turned by half a circle: each point is (100 - x, 100 - y), so (88, 52) becomes (12,
    /// 48). Change both together to keep them a pair.
    /// </summary>
    public static readonly Sprite ArrowDown = Icon("arrow_down", b => b
        .Add(b.Poly(50, 90, 12, 48, 36, 48, 36, 10, 64, 10, 64, 48, 88, 48), Color.White));

    public static readonly Sprite Hand = Icon("hand", b =>
    {
        var finger = b.Line(42, 14, 42, 52, 16);
        var palm = b.Box(30, 44, 78, 90, 12);
        var thumb = b.Line(24, 58, 34, 72, 14);
        var knuckles = b.Box(48, 40, 78, 56, 7);
        // The four parts overlap, so their outlines must all lie beneath the fills for the hand to
        // read as one shape.
        foreach (var s in new[] { finger, palm, thumb, knuckles }) b.Add(s, Outline, inflate: 4);
        foreach (var s in new[] { finger, palm, thumb, knuckles }) b.Add(s, Color.FromHex("#FFE2C6"), bottom: Color.FromHex("#F2B88C"));
        b.Add(b.Line(60, 44, 60, 54, 2), Color.FromHex("#D89A70"));
    });

    /// <summary>
    /// The game's own icon (window, executable, app bundle, desktop entry): the anvil with a glowing
    /// spark on an ember tile. Drawn at the asked size rather than scaled, so small sizes stay crisp.
    /// </summary>
    public static Sprite AppIcon(int pixels)
    {
        // Checked before the cache is touched, so a refused size is never stored.
        if (pixels < 8) throw new ArgumentOutOfRangeException(nameof(pixels), pixels, "An icon needs at least 8 pixels.");
        // One sprite a size: a picture already on the graphics card (the loading screen's emblem) is found again by it.
        return AppIcons.GetOrAdd(pixels, BuildAppIcon);
    }

    /// <summary>
    /// Keeps one sprite for each size asked for, with no removal. If two threads ask for a new size
    /// together, BuildAppIcon may run twice, but both get the one sprite that was stored.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, Sprite> AppIcons = new();

    private static Sprite BuildAppIcon(int pixels)
    {
        // ICON is a float, so the division keeps its fraction: 48 pixels give a scale of 0.48.
        // Icons of every size share one name and are not in All, so Find does not return them.
        var b = new SpriteBuilder("app_icon", ICON, ICON, pixels / ICON);
        // The tile leaves a small margin, as desktop icons do, and shades from a warm top to a deeper foot.
        b.Add(b.Box(4, 4, 96, 96, 22), Color.FromHex("#FFA45E"), bottom: Color.FromHex("#E8612A"))
         .Add(b.Box(4, 4, 96, 96, 22), Color.FromHex("#B8431A"), stroke: 3)
         .Add(b.Circle(50, 44, 40), new Color(1f, 0.93f, 0.75f, 0.45f), softness: 40);

        // The anvil of the HUD, a little smaller, sitting low on the tile.
        var top = b.Poly(14, 40, 32, 40, 88, 40, 84, 52, 64, 57, 37, 57, 26, 50, 14, 47);
        // These coordinates are separate from those of Anvil, so a change to that icon's form has
        // to be repeated here by hand.
        var foot = b.Poly(41, 55, 61, 55, 66, 75, 36, 75);
        var stand = b.Box(28, 75, 74, 88, 4);
        foreach (var s in new[] { top, foot, stand }) b.Add(s, Outline, inflate: 3.5f);
        // The soft glow and the small star share the centre (70, 26); the glow goes first so that
        // the star stays sharp on top of it.
        b.Add(top, IronLight, bottom: Iron).Add(foot, Iron).Add(stand, Iron)
         .Add(b.Box(34, 40, 86, 44, 1), Color.FromHex("#B5BCC8"))
         .Add(b.Circle(70, 26, 11), Color.FromHex("#FFF3C4"), softness: 11)
         .Add(b.Star(70, 26, 8, 3, 4), Color.FromHex("#FFFBEA"));
        return b.Build();
    }

    /// <summary>Every built-in sprite, for loading them all at once.</summary>
    public static IReadOnlyList<Sprite> All { get; } = new[]
    {
        White, Panel, PanelTop, PanelRim, ButtonFace, TierBack, TierBackGold, Circle, Ring, Glow, Coin, Hammer, Sword, Bow, Gun, Armour, Helmet,
        Star, Heart, Lock, Clock, Gift, Anvil, Close, ArrowUp, ArrowDown, Hand,
    };

    /// <summary>
    /// Compares names exactly, including case, and returns null when none matches. The first match
    /// wins, so a new sprite needs a name of its own.
    /// </summary>
    public static Sprite? Find(string name)
    {
        foreach (var sprite in All)
            if (sprite.Name == name) return sprite;
        return null;
    }

    /// <summary>
    /// The radii run clockwise from the top left, so PanelTop's 40, 40, 0, 0 rounds only the upper
    /// corners.
    /// </summary>
    private static Sprite Rounded(string name, float tl, float tr, float br, float bl)
    {
        var b = new SpriteBuilder(name, 96, 96, PANEL_SCALE);
        b.Add(b.Box(0, 0, 96, 96, tl, tr, br, bl), Color.White);
        // The border has to exceed the largest radius, here PanelTop's 40, or part of a curve
        // would fall in the stretched area. Two borders of 44 leave 8 of the 96 units between
        // them.
        return b.Build(borderDesign: 44);
    }

    private static Sprite PanelWithRim()
    {
        var b = new SpriteBuilder("panel_rim", 96, 96, PANEL_SCALE);
        // The inner box is inset by 5 and its radius is smaller by the same 5 (32 to 27), which
        // keeps the rim equally wide around the corners. Its grey of 0.6 multiplies the tint.
        b.Add(b.Box(0, 0, 96, 96, 32), Color.White)
         .Add(b.Box(5, 5, 91, 91, 27), new Color(0.6f, 0.6f, 0.6f));
        return b.Build(borderDesign: 44);
    }

    private static Sprite ButtonFaceSprite()
    {
        var b = new SpriteBuilder("button_face", 96, 96, PANEL_SCALE);
        // The darker box is full height and the white face stops at y 86, so the lip is the 10
        // units left showing. The face's lower corners begin to curve at 86 - 30 = 56, 40 units
        // from the bottom and so within the border of 44.
        b.Add(b.Box(0, 0, 96, 96, 30), new Color(0.62f, 0.62f, 0.62f))
         .Add(b.Box(0, 0, 96, 86, 30), Color.White, bottom: new Color(0.9f, 0.9f, 0.9f))
         .Add(b.Box(10, 6, 86, 30, 16), new Color(1f, 1f, 1f, 0.25f));
        return b.Build(borderDesign: 44);
    }

    private static Sprite TierBackground(string name = "tier_back", Color? rim = null)
    {
        var b = new SpriteBuilder(name, 96, 96, PANEL_SCALE);
        // Without a rim colour the rim is a light grey that takes on the tint. A given colour
        // keeps its look only if the sprite is drawn with a white tint.
        b.Add(b.Box(0, 0, 96, 96, 20), rim ?? new Color(0.75f, 0.75f, 0.75f))
         .Add(b.Box(5, 5, 91, 91, 16), Color.White, bottom: new Color(0.82f, 0.82f, 0.82f));
        // The inner box starts at 5 and curves over 16, so its corners end at 21, inside the
        // border of 30.
        return b.Build(borderDesign: 30);
    }

    /// <summary>
    /// Each icon gets a fresh builder, which draw fills with layers in painting order. No border is
    /// passed, unlike for the panels.
    /// </summary>
    private static Sprite Icon(string name, Action<SpriteBuilder> draw)
    {
        var b = new SpriteBuilder(name, ICON, ICON, ICON_SCALE);
        draw(b);
        return b.Build();
    }

    /// <summary>
    /// Makes a shape where no builder variable is at hand, as in Circle. The shape is added to a
    /// different builder, so both must use the same scale, because shapes are measured in sprite
    /// pixels.
    /// </summary>
    private static SpriteShape Shape(Func<SpriteBuilder, SpriteShape> make) => make(new SpriteBuilder("", ICON, ICON, ICON_SCALE));
}
