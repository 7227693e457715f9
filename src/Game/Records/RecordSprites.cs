/*
 * Draws the icons of the two record buttons from simple shapes on a 100 by 100 canvas, once, when
 * the class is initialised. Each sprite field hands Build a drawing routine, which runs at once on
 * a fresh builder. Shapes added later cover earlier ones, so outlines go in before fills.
 */
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.Records;

/// <summary>The icons of the two record buttons, drawn like the other small buttons' icons.</summary>
public static class RecordSprites
{
    /// <summary>
    /// The colours must stay above the sprites: static fields are initialised from top to bottom
    /// and Build draws straight away, so a colour declared lower would still hold its default
    /// value.
    /// </summary>
    private static readonly Color Outline = Color.FromHex("#1B1D23");
    private static readonly Color Paper = Color.FromHex("#F4F1EA");
    private static readonly Color PaperDark = Color.FromHex("#D8D3C8");
    private static readonly Color Ember = Color.FromHex("#FF8A3D");
    private static readonly Color Leather = Color.FromHex("#A0522D");
    private static readonly Color LeatherDark = Color.FromHex("#6B3519");
    private static readonly Color Gold = Color.FromHex("#FFC83D");
    private static readonly Color Steel = Color.FromHex("#8FB8DE");

    /// <summary>An open book with an anvil mark on its right page.</summary>
    public static readonly Sprite Book = Build("record_book", b =>
    {
        var cover = b.Box(6, 20, 94, 86, 8);
        var left = b.Poly(12, 22, 48, 28, 48, 80, 12, 74);
        var right = b.Poly(52, 28, 88, 22, 88, 74, 52, 80);
        b.Add(cover, Outline, inflate: 3)
         .Add(cover, Leather, bottom: LeatherDark)
         .Add(left, Paper, bottom: PaperDark)
         .Add(right, Paper, bottom: PaperDark)
         .Add(b.Line(50, 28, 50, 80, 4), LeatherDark);
        // The lines start at 36, 46, 56 and 66 and drop 4 over 24, the same slope as the page's
        // edge, which drops 6 over 36.
        for (int i = 0; i < 4; i++) b.Add(b.Line(18, 36 + i * 10, 42, 40 + i * 10, 3), PaperDark);
        b.Add(b.Poly(58, 44, 82, 44, 78, 52, 72, 54, 72, 62, 66, 62, 66, 54, 60, 50), Outline)
         .Add(b.Circle(76, 36, 5), Ember, softness: 5);
    });

    /// <summary>A bar chart under a star: the totals of a game.</summary>
    public static readonly Sprite Statistics = Build("record_stats", b =>
    {
        var bars = new[] { b.Box(14, 58, 32, 88, 3), b.Box(40, 40, 58, 88, 3), b.Box(66, 24, 84, 88, 3) };
        // The bars stand 8 apart, so outlines inflated by 3 still leave 2 between neighbours.
        foreach (var bar in bars) b.Add(bar, Outline, inflate: 3);
        b.Add(bars[0], Steel, bottom: Color.FromHex("#5F86AD"))
         .Add(bars[1], Color.FromHex("#64D35B"), bottom: Color.FromHex("#3C8F3C"))
         .Add(bars[2], Gold, bottom: Color.FromHex("#C98A16"))
         .Add(b.Star(24, 30, 16, 7), Outline, inflate: 2)
         .Add(b.Star(24, 30, 16, 7), Ember);
    });

    private static Sprite Build(string name, Action<SpriteBuilder> draw)
    {
        var b = new SpriteBuilder(name, 100f, 100f, 2.56f);
        draw(b);
        return b.Build();
    }
}
