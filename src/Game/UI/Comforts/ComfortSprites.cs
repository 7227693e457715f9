/*
 * Draws the gear icon once, when the class is first initialised, and keeps it as a shared sprite.
 */
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.UI.Comforts;

/// <summary>The icons of the top strip's small buttons, drawn like the other icons.</summary>
public static class ComfortSprites
{
    /// <summary>
    /// Must stay above Gear: static fields initialise in textual order, and Gear's drawing code
    /// runs at once and reads this colour.
    /// </summary>
    private static readonly Color Outline = Color.FromHex("#1B1D23");

    public static readonly Sprite Gear = Build("gear", b =>
    {
        // All outline shapes, 3 units larger, go down before any fill. One loop for both would let
        // a tooth's outline cover its neighbour's fill.
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.PI / 4f;
            float x = 50f + 40f * MathF.Cos(angle), y = 50f + 40f * MathF.Sin(angle);
            b.Add(b.Line(50, 50, x, y, 18), Outline, inflate: 3);
        }
        b.Add(b.Circle(50, 50, 30), Outline, inflate: 3);
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.PI / 4f;
            b.Add(b.Line(50, 50, 50f + 40f * MathF.Cos(angle), 50f + 40f * MathF.Sin(angle), 18), Color.FromHex("#C9CED8"));
        }
        b.Add(b.Circle(50, 50, 30), Color.FromHex("#C9CED8"), bottom: Color.FromHex("#8E95A3"))
         .Add(b.Circle(50, 50, 12), Outline);
    });

    private static Sprite Build(string name, Action<SpriteBuilder> draw)
    {
        var b = new SpriteBuilder(name, 100f, 100f, 2.56f);
        draw(b);
        return b.Build();
    }
}
