/*
 * Builds one small sprite per owner when the class is first used and hands out the same instance
 * on each request. Every drawing goes through Build, which runs the shape code on a fresh
 * SpriteBuilder, and Get picks the finished sprite for an owner.
 */
using AnvilRider.Game.Items;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.UI.CraftPanel;

/// <summary>
/// A small head for each owner, so an item's owner reads at a glance beside its name: the knight's
/// helmet, the dinosaur's green snout, the mammoth's trunk and tusk. Drawn from shapes, in the
/// colours of the models.
/// </summary>
public static class OwnerIcons
{
    /// <summary>
    /// The side of the square canvas; the coordinates in the drawings below are given on this scale
    /// of 0 to 100.
    /// </summary>
    private const float SIZE = 100f;
    private const float SCALE = 1.28f;

    /// <summary>
    /// Must stay above the sprites: static fields are initialised in the order they are written,
    /// and the drawings read this colour while they are being built.
    /// </summary>
    private static readonly Color Outline = Color.FromHex("#1B1D22");

    public static readonly Sprite Hero = Build("owner_hero", b =>
    {
        var helmet = b.Box(20, 16, 80, 86, 30, 30, 12, 12);
        var crest = b.Box(44, 4, 56, 30, 5);
        // All outlines go in before any fill, so where crest and helmet overlap the fills cover
        // the inner edges and one common outline remains.
        foreach (var s in new[] { crest, helmet }) b.Add(s, Outline, inflate: 4);
        b.Add(crest, Color.FromHex("#FF8A3D"))
         .Add(helmet, Color.FromHex("#D6E6F5"), bottom: Color.FromHex("#8FB8DE"))
         .Add(b.Box(28, 44, 72, 56, 4), Outline)
         .Add(b.Line(50, 58, 50, 80, 5), Color.FromHex("#55779B"));
    });

    public static readonly Sprite Dino = Build("owner_dino", b =>
    {
        // The same shape is added twice, first inflated in the outline colour and then at its own
        // size, which leaves a rim 4 wide.
        var head = b.Poly(10, 40, 30, 18, 70, 16, 92, 34, 92, 56, 70, 64, 40, 66, 34, 90, 14, 90);
        b.Add(head, Outline, inflate: 4)
         .Add(head, Color.FromHex("#7FD36B"), bottom: Color.FromHex("#3E9A3E"))
         .Add(b.Circle(60, 32, 7), Color.White)
         .Add(b.Circle(62, 32, 4), Outline)
         .Add(b.Line(52, 54, 88, 50, 3), Outline)
         .Add(b.Poly(58, 54, 62, 62, 66, 54), Color.White)
         .Add(b.Poly(72, 53, 76, 61, 80, 52), Color.White);
    });

    public static readonly Sprite Mammoth = Build("owner_mammoth", b =>
    {
        var head = b.Circle(46, 40, 30);
        var ear = b.Circle(22, 44, 18);
        var trunk = b.Path(p => p.MoveTo(56, 52).CubicTo(70, 60, 66, 86, 80, 92).LineTo(88, 84).CubicTo(78, 80, 82, 56, 68, 44).Close());
        // Left out of the outline loop below: its outline is added after the trunk's fill, so the
        // tusk keeps a rim where it crosses the trunk.
        var tusk = b.Arc(66, 58, 20, 6, 100, 190);
        foreach (var s in new[] { ear, head, trunk }) b.Add(s, Outline, inflate: 4);
        b.Add(ear, Color.FromHex("#6B4122"))
         .Add(head, Color.FromHex("#A86B38"), bottom: Color.FromHex("#7A4A26"))
         .Add(trunk, Color.FromHex("#9A6334"))
         .Add(tusk, Outline, inflate: 3)
         .Add(tusk, Color.FromHex("#F2E8D0"))
         .Add(b.Circle(54, 32, 5), Outline);
    });

    /// <summary>The owner's head; none for <see cref="ItemOwnerType.None"/>.</summary>
    public static Sprite? Get(ItemOwnerType owner) => owner switch
    {
        ItemOwnerType.Player => Hero,
        ItemOwnerType.Dino => Dino,
        ItemOwnerType.Mammoth => Mammoth,
        _ => null,
    };

    /// <summary>
    /// The shapes must be added before Build is called on the builder, so draw runs in between.
    /// </summary>
    private static Sprite Build(string name, Action<SpriteBuilder> draw)
    {
        var b = new SpriteBuilder(name, SIZE, SIZE, SCALE);
        draw(b);
        return b.Build();
    }
}
