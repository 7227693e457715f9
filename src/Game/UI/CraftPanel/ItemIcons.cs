/*
 * Draws item icons from vector shapes and hands them out by icon id. Get looks in the cache first,
 * then tries each owner, type and look until ItemTable gives the same id, and lets Build draw that
 * combination. Build picks one drawing method per kind of item, and each of those varies shape,
 * colour or gem with the look number v, from 0 to 4. Shapes added later cover earlier ones, so the
 * order of the Add calls is part of each picture.
 */
using System.Collections.Concurrent;
using AnvilRider.Game.Data;
using AnvilRider.Game.Items;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.UI.CraftPanel;

/// <summary>
/// The pictures of the items, one per owner, slot and look, drawn from shapes. They carry their own
/// colours (drawn with a white tint) and sit on a tier back, so every look keeps one silhouette at
/// every tier and the tier shows in the back and the tier label. Built on first use and kept.
/// </summary>
public static class ItemIcons
{
    /// <summary>
    /// Side of the square canvas: the shape coordinates below are laid out for 0 to 100 on both
    /// axes, with y growing downwards.
    /// </summary>
    private const float SIZE = 100f;
    private const float SCALE = 2.56f;

    /// <summary>
    /// Doubles as a dark fill for visor slits, eye holes and the ray gun's grip, so a change here
    /// shows in more than the outlines.
    /// </summary>
    private static readonly Color Outline = Color.FromHex("#1B1D22");
    /// <summary>
    /// Most materials come as a lighter and a darker shade, passed together as the main colour and
    /// the bottom colour of a shape.
    /// </summary>
    private static readonly Color Steel = Color.FromHex("#B9CCE0");
    private static readonly Color SteelDark = Color.FromHex("#6D86A3");
    private static readonly Color SteelLight = Color.FromHex("#E8F0F8");
    private static readonly Color Iron = Color.FromHex("#5A606C");
    private static readonly Color IronLight = Color.FromHex("#8D95A3");
    private static readonly Color Wood = Color.FromHex("#A86B38");
    private static readonly Color WoodDark = Color.FromHex("#6B4122");
    private static readonly Color Gold = Color.FromHex("#FFC83D");
    private static readonly Color GoldDark = Color.FromHex("#C98A16");
    private static readonly Color Leather = Color.FromHex("#8C5A3C");
    private static readonly Color LeatherDark = Color.FromHex("#5E3A25");
    private static readonly Color Bone = Color.FromHex("#F2E8D0");
    private static readonly Color BoneDark = Color.FromHex("#C9B98F");
    private static readonly Color Ember = Color.FromHex("#FF8A3D");
    private static readonly Color Ruby = Color.FromHex("#E84A5F");
    private static readonly Color Emerald = Color.FromHex("#3FD08A");
    private static readonly Color Sapphire = Color.FromHex("#4AA3FF");
    private static readonly Color Amethyst = Color.FromHex("#B57BFF");
    private static readonly Color Cloth = Color.FromHex("#C0483A");
    private static readonly Color ClothDark = Color.FromHex("#84281F");

    // Shared by every world of the process (tests run several at once, on their own threads).
    private static readonly ConcurrentDictionary<string, Sprite> Cache = new();

    /// <summary>The picture for an icon id of the item table; null for an id it does not know.</summary>
    public static Sprite? Get(SpriteRef? icon) => icon == null ? null : Get(icon.Key);

    public static Sprite? Get(string id)
    {
        if (Cache.TryGetValue(id, out var sprite)) return sprite;
        // Searches up to 3 owners x 6 types x 5 looks = 90 ids and stops at the first match. An
        // unknown id is not remembered, so each request for it walks through all 90 again.
        foreach (ItemOwnerType owner in Owners)
            foreach (ItemType type in Types)
                for (int v = 0; v < 5; v++)
                    if (ItemTable.IconId(owner, type, (ItemVariant)v) == id)
                    {
                        // Null when Build has no drawing for the pair, as for a Dino with a
                        // ShootWeapon; that result is not cached either.
                        sprite = Build(id, owner, type, v);
                        // Two threads may build the same picture at once: both keep the first one kept.
                        return sprite == null ? null : Cache.GetOrAdd(id, sprite);
                    }
        return null;
    }

    public static Sprite? Get(ItemOwnerType owner, ItemType type, ItemVariant variant) => Get(ItemTable.IconId(owner, type, variant));

    /// <summary>
    /// An owner missing from this list is never tried by Get, so its icons come back null even if
    /// Build could draw them.
    /// </summary>
    private static readonly ItemOwnerType[] Owners = { ItemOwnerType.Player, ItemOwnerType.Dino, ItemOwnerType.Mammoth };

    /// <summary>
    /// The same holds for types: a new one needs an entry here as well as a case in Build.
    /// </summary>
    private static readonly ItemType[] Types =
        { ItemType.ShootWeapon, ItemType.Body, ItemType.Head, ItemType.MeleeWeapon, ItemType.Crit, ItemType.Regen };

    /// <summary>
    /// The body, head, crit and regen cases accept any owner, while weapons are drawn per owner.
    /// Charm and Ring do not even receive the owner, so their pictures are the same for all three.
    /// </summary>
    private static Sprite? Build(string id, ItemOwnerType owner, ItemType type, int v)
    {
        var b = new SpriteBuilder(id, SIZE, SIZE, SCALE);
        switch (owner, type)
        {
            case (ItemOwnerType.Player, ItemType.ShootWeapon): HeroWeapon(b, v); break;
            case (ItemOwnerType.Player, ItemType.MeleeWeapon): Sword(b, v); break;
            case (_, ItemType.Body): BodyArmour(b, owner, v); break;
            case (_, ItemType.Head): HeadArmour(b, owner, v); break;
            case (_, ItemType.Crit): Charm(b, v); break;
            case (_, ItemType.Regen): Ring(b, v); break;
            case (ItemOwnerType.Dino, ItemType.MeleeWeapon): DinoWeapon(b, v); break;
            case (ItemOwnerType.Mammoth, ItemType.MeleeWeapon): MammothWeapon(b, v); break;
            default: return null;
        }
        return b.Build();
    }

    // Each shape once as a dark outline, then in colour on top.
    private static void Outlined(SpriteBuilder b, Color color, Color? bottom, params SpriteShape[] shapes)
    {
        // All outlines go down before any colour, so shapes passed in one call merge into one
        // silhouette where they overlap; separate calls keep a dark edge between them.
        foreach (var s in shapes) b.Add(s, Outline, inflate: 3.5f);
        foreach (var s in shapes) b.Add(s, color, bottom: bottom);
    }

    /// <summary>
    /// Only looks 0 to 3 have their own case; look 4 falls to the default, as in the other weapon
    /// switches.
    /// </summary>
    private static void HeroWeapon(SpriteBuilder b, int v)
    {
        switch (v)
        {
            case 0: // longbow
                // The arc has its centre at x 6 and radius 50, so its middle reaches x 56, where
                // the leather grip sits, and its ends come close to the string at x 30. Both
                // outlines are added before both colours, as in Outlined.
                b.Add(b.Line(30, 10, 30, 90, 3), Outline, inflate: 2).Add(b.Arc(6, 50, 50, 11, -58, 58), Outline, inflate: 3.5f)
                 .Add(b.Line(30, 10, 30, 90, 3), Bone).Add(b.Arc(6, 50, 50, 11, -58, 58), Wood, bottom: WoodDark)
                 .Add(b.Box(50, 44, 58, 56, 2), Leather);
                break;
            case 1: // crossbow
                Outlined(b, Wood, WoodDark, b.Box(44, 20, 56, 90, 4));
                // The arc from 200 to 340 degrees is the upper part of the circle: its ends lie
                // near (14, 49) and (86, 49), where the string at y 48 meets them.
                b.Add(b.Arc(50, 62, 38, 9, 200, 340), Outline, inflate: 3.5f).Add(b.Arc(50, 62, 38, 9, 200, 340), IronLight, bottom: Iron)
                 .Add(b.Line(16, 48, 84, 48, 3), Bone)
                 .Add(b.Poly(50, 6, 58, 22, 42, 22), Steel);
                break;
            case 2: // musket
                Outlined(b, IronLight, Iron, b.Box(8, 38, 78, 48, 4));
                Outlined(b, Wood, WoodDark, b.Poly(56, 44, 92, 44, 94, 70, 78, 72, 70, 54, 56, 54));
                b.Add(b.Box(46, 52, 52, 62, 2), Outline).Add(b.Box(10, 40, 76, 42, 1), SteelLight);
                break;
            case 3: // blunderbuss: flared muzzle
                Outlined(b, Gold, GoldDark, b.Poly(8, 28, 20, 36, 64, 38, 64, 50, 20, 52, 8, 60));
                Outlined(b, Wood, WoodDark, b.Poly(60, 40, 90, 42, 94, 72, 78, 74, 70, 54, 60, 52));
                b.Add(b.Circle(12, 44, 6), Outline);
                break;
            default: // ray gun
                Outlined(b, SteelLight, Steel, b.Box(18, 30, 78, 54, 12));
                Outlined(b, Iron, Outline, b.Poly(48, 50, 66, 50, 62, 84, 44, 84));
                // The soft green circle goes first, so the small bright one stays visible as its
                // core.
                b.Add(b.Circle(14, 42, 10), Emerald, softness: 8).Add(b.Circle(14, 42, 5), SteelLight)
                 .Add(b.Box(30, 38, 70, 46, 3), Emerald);
                break;
        }
    }

    /// <summary>
    /// The five looks share one shape and differ only in the gem.
    /// </summary>
    private static void Sword(SpriteBuilder b, int v)
    {
        Outlined(b, SteelLight, Steel, b.Poly(44, 68, 44, 16, 50, 4, 56, 16, 56, 68));
        Outlined(b, Gold, GoldDark, b.Box(28, 64, 72, 74, 4));
        Outlined(b, Leather, LeatherDark, b.Line(50, 74, 50, 92, 9));
        // The gem's radius grows from 3 to 5 with the look; at 5 it just fills the guard, which
        // runs from y 64 to 74 around the same centre.
        b.Add(b.Line(50, 14, 50, 64, 2), SteelDark).Add(b.Circle(50, 69, 3 + v * 0.5f), GemOf(v));
    }

    private static void BodyArmour(SpriteBuilder b, ItemOwnerType owner, int v)
    {
        if (owner == ItemOwnerType.Player)
        {
            var body = b.Poly(16, 24, 36, 14, 50, 22, 64, 14, 84, 24, 78, 50, 74, 88, 26, 88, 22, 50);
            // The second colour of the pair serves twice, as the bottom colour of the body and as
            // the centre seam.
            var (c, d) = v switch { 0 => (Steel, SteelDark), 1 => (IronLight, Iron), 2 => (Leather, LeatherDark), 3 => (Gold, GoldDark), _ => (Cloth, ClothDark) };
            Outlined(b, c, d, body);
            b.Add(b.Line(50, 28, 50, 84, 3), d);
            // Gives five bands, at y 34, 44, 54, 64 and 74. Look 0 gets no extra mark of its own.
            if (v == 1) for (int y = 34; y < 84; y += 10) b.Add(b.Line(28, y, 72, y, 2), Iron);
            if (v == 2) for (int i = 0; i < 3; i++) b.Add(b.Circle(36 + i * 14, 60, 3), Gold);
            if (v == 3) b.Add(b.Star(50, 50, 14, 6), SteelLight);
            if (v == 4) b.Add(b.Box(26, 62, 74, 70, 2), Gold);
            // A translucent white patch added last, so it lightens whatever mark lies beneath it.
            b.Add(b.Poly(28, 26, 42, 26, 38, 42, 26, 40), new Color(1f, 1f, 1f, 0.45f));
            return;
        }
        // A saddle-blanket shape draped over a back: wide, with a girth strap.
        var (top, bottom) = v switch { 0 => (Emerald, Color.FromHex("#22805A")), 1 => (Leather, LeatherDark), 2 => (Cloth, ClothDark), 3 => (Steel, SteelDark), _ => (Gold, GoldDark) };
        // One blanket shape serves both mounts: the look sets its colours and gem, the owner its
        // trim.
        var blanket = b.Box(10, 30, 90, 76, 18, 18, 8, 8);
        Outlined(b, top, bottom, blanket);
        b.Add(b.Box(44, 30, 56, 90, 3), Outline, inflate: 2).Add(b.Box(44, 30, 56, 90, 3), LeatherDark);
        // Four spikes stand on the blanket's upper edge at y 30, their tips at x 26, 46, 66 and
        // 86.
        if (owner == ItemOwnerType.Dino) for (int i = 0; i < 4; i++) b.Add(b.Poly(18 + i * 20, 30, 26 + i * 20, 16, 34 + i * 20, 30), Bone, inflate: 0);
        else b.Add(b.Box(18, 36, 82, 42, 3), Gold);
        // Comes after the strap, which is 12 wide and centred on x 50, so this gem of radius 6
        // spans its full width.
        b.Add(b.Circle(50, 54, 6), GemOf(v));
    }

    private static void HeadArmour(SpriteBuilder b, ItemOwnerType owner, int v)
    {
        if (owner == ItemOwnerType.Player)
        {
            var dome = b.Box(18, 16, 82, 80, 32, 32, 6, 6);
            // Look 1 is told apart by its colours alone; the other looks also get a nose guard,
            // crest, ridge or breathing slots below.
            var (c, d) = v switch { 0 => (Steel, SteelDark), 1 => (IronLight, Iron), 2 => (Gold, GoldDark), 3 => (SteelLight, Steel), _ => (Iron, Outline) };
            Outlined(b, c, d, dome);
            // The visor slit precedes the marks of each look, so none of them is hidden by it.
            b.Add(b.Box(26, 44, 74, 54, 3), Outline);
            if (v == 0) b.Add(b.Line(50, 54, 50, 76, 6), d);
            if (v == 2) b.Add(b.Poly(42, 16, 50, 2, 58, 16), Cloth, inflate: 0);
            if (v == 3) b.Add(b.Line(50, 14, 50, 44, 6), Cloth);
            if (v == 4) for (int i = 0; i < 4; i++) b.Add(b.Line(32 + i * 12, 58, 32 + i * 12, 74, 3), Outline);
            b.Add(b.Arc(50, 46, 24, 5, 205, 250), new Color(1f, 1f, 1f, 0.6f));
            return;
        }
        // A mount's head guard: a broad plate with eye holes, crest by look.
        var (top, bottom) = v switch { 0 => (Gold, GoldDark), 1 => (Bone, BoneDark), 2 => (Steel, SteelDark), 3 => (Leather, LeatherDark), _ => (IronLight, Iron) };
        var plate = b.Poly(20, 26, 80, 26, 86, 50, 62, 88, 38, 88, 14, 50);
        Outlined(b, top, bottom, plate);
        b.Add(b.Circle(36, 46, 6), Outline).Add(b.Circle(64, 46, 6), Outline);
        // The crest depends on the owner and not on v: three green spikes with tips at x 38, 54
        // and 70 for the Dino, a gold arc for the other mount.
        if (owner == ItemOwnerType.Dino) for (int i = 0; i < 3; i++) b.Add(b.Poly(30 + i * 16, 26, 38 + i * 16, 8, 46 + i * 16, 26), Emerald);
        else { b.Add(b.Arc(50, 30, 26, 7, 190, 350), Gold); }
        b.Add(b.Circle(50, 68, 5), GemOf(v));
    }

    private static void Charm(SpriteBuilder b, int v)
    {
        // The upper half circle forms the loop the charm hangs from.
        b.Add(b.Arc(50, 30, 22, 4, 180, 360), Outline, inflate: 2).Add(b.Arc(50, 30, 22, 4, 180, 360), Gold);
        // The look picks the outline of the gold setting, while the round stone inside keeps its
        // size and place.
        var gem = v switch
        {
            0 => b.Circle(50, 62, 24),
            1 => b.Poly(50, 34, 76, 62, 50, 90, 24, 62),
            2 => b.Star(50, 64, 28, 12),
            3 => b.Poly(30, 40, 70, 40, 78, 60, 50, 90, 22, 60),
            _ => b.Box(28, 40, 72, 88, 10),
        };
        Outlined(b, Gold, GoldDark, gem);
        // The colour is shifted by one from the look, so look 0 gets Sapphire and look 4 wraps
        // round to Ruby.
        b.Add(b.Circle(50, 64, 12), GemOf(v + 1), bottom: Outline.WithAlpha(0.6f)).Add(b.Circle(46, 60, 4), new Color(1f, 1f, 1f, 0.8f));
    }

    private static void Ring(SpriteBuilder b, int v)
    {
        // Look 1 is the one steel ring; the others are gold. The stroke makes each circle a band
        // and not a disc.
        b.Add(b.Circle(50, 60, 30), Outline, stroke: 16).Add(b.Circle(50, 60, 28), v == 1 ? SteelLight : Gold, stroke: 10, bottom: v == 1 ? Steel : GoldDark);
        // Looks 2 and 4 have a diamond and a star; the round stones of looks 0, 1 and 3 have
        // radius 14, 15 and 17.
        var stone = v switch { 2 => b.Poly(50, 14, 64, 30, 50, 46, 36, 30), 4 => b.Star(50, 30, 18, 8), _ => b.Circle(50, 30, 14 + v) };
        // Shifted by two from the look: look 3 asks for 5 and gets Ruby, look 4 asks for 6 and
        // gets Sapphire.
        Outlined(b, GemOf(v + 2), null, stone);
        b.Add(b.Circle(45, 25, 4), new Color(1f, 1f, 1f, 0.8f));
    }

    private static void DinoWeapon(SpriteBuilder b, int v)
    {
        switch (v)
        {
            case 0: // fangs
            case 1: // jaws
                // Looks 0 and 1 share this jaw arc and differ only in their teeth, which are added
                // after it and so lie on top.
                b.Add(b.Arc(50, 20, 40, 10, 20, 160), Outline, inflate: 3.5f).Add(b.Arc(50, 20, 40, 10, 20, 160), Emerald, bottom: Color.FromHex("#22805A"));
                for (int i = 0; i < (v == 0 ? 2 : 5); i++)
                {
                    // Two fangs at x 32 and 68 reach down to y 86; five teeth from x 22 to 78, 14
                    // apart, stop at y 72.
                    float x = v == 0 ? 32 + i * 36 : 22 + i * 14;
                    var tooth = b.Poly(x - 6, 50, x + 6, 50, x, v == 0 ? 86 : 72);
                    Outlined(b, Bone, BoneDark, tooth);
                }
                break;
            case 2: // tail spike
                Outlined(b, Emerald, Color.FromHex("#22805A"), b.Line(14, 80, 60, 44, 16));
                Outlined(b, Bone, BoneDark, b.Poly(56, 36, 90, 12, 70, 52), b.Poly(40, 52, 56, 20, 54, 60));
                break;
            case 3: // claws
                // Each claw is the first one moved 22 to the right, and its tip leans right of its
                // base.
                for (int i = 0; i < 3; i++) Outlined(b, Bone, BoneDark, b.Poly(20 + i * 22, 20, 34 + i * 22, 22, 46 + i * 22, 86, 40 + i * 22, 86));
                break;
            default: // horn
                Outlined(b, Bone, BoneDark, b.Poly(24, 86, 76, 86, 64, 50, 50, 8, 40, 50));
                b.Add(b.Line(36, 70, 66, 70, 3), BoneDark).Add(b.Line(42, 52, 60, 52, 3), BoneDark);
                break;
        }
    }

    private static void MammothWeapon(SpriteBuilder b, int v)
    {
        switch (v)
        {
            case 0: // tusks
            case 1: // tusk blades
                // The two tusk arcs overlap between 60 and 120 degrees. Each is finished before
                // the next begins, so the second one's outline shows across the first.
                b.Add(b.Arc(50, 30, 34, 12, 60, 170), Outline, inflate: 3.5f).Add(b.Arc(50, 30, 34, 12, 60, 170), Bone, bottom: BoneDark);
                b.Add(b.Arc(50, 30, 34, 12, 10, 120), Outline, inflate: 3.5f).Add(b.Arc(50, 30, 34, 12, 10, 120), Bone, bottom: BoneDark);
                // The steel edge runs from 20 to 160 degrees and so must come after both tusks.
                if (v == 1) b.Add(b.Arc(50, 30, 34, 4, 20, 160), SteelLight);
                break;
            case 2: // trunk mace
                Outlined(b, Wood, WoodDark, b.Line(24, 84, 56, 44, 12));
                Outlined(b, IronLight, Iron, b.Circle(64, 34, 22));
                for (int i = 0; i < 6; i++)
                {
                    // Six studs, 60 degrees apart, on a ring of radius 24 around the head's centre
                    // (64, 34), just outside its radius of 22: the first is at (88, 34), the
                    // second near (76, 55).
                    float a = i * MathF.PI / 3;
                    b.Add(b.Circle(64 + 24 * MathF.Cos(a), 34 + 24 * MathF.Sin(a), 5), Iron);
                }
                break;
            case 3: // tusk caps
                Outlined(b, Bone, BoneDark, b.Line(20, 70, 50, 40, 14), b.Line(80, 70, 50, 40, 14));
                // The gold caps come second, to cover the outer ends of the tusks at (20, 70) and
                // (80, 70).
                Outlined(b, Gold, GoldDark, b.Circle(22, 72, 12), b.Circle(78, 72, 12));
                break;
            default: // ram plate
                Outlined(b, Steel, SteelDark, b.Box(16, 26, 84, 74, 14));
                b.Add(b.Box(28, 38, 72, 62, 8), SteelDark).Add(b.Circle(50, 50, 8), Gold);
                break;
        }
    }

    /// <summary>
    /// The remainder lets callers shift the look to vary the colour: GemOf(5) is Ruby again.
    /// </summary>
    private static Color GemOf(int v) => (v % 5) switch { 0 => Ruby, 1 => Sapphire, 2 => Emerald, 3 => Amethyst, _ => Ember };
}
