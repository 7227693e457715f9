/*
 * Renders sprites with the Skia rasteriser and compares them byte by byte with the reference
 * rasteriser or with a second Skia rendering. Built-in sprites and the hand-made coats both go
 * through Compare, which reduces two RGBA pictures to a mean difference and a share of pixels far
 * apart. Other tests look at the colour stored under clear pixels, and at whether a reused buffer
 * gives the same bytes as a fresh one, mip levels included.
 */
using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Raylib.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Tests.Platform.Raylib;

/// <summary>
/// The vector rasteriser against the distance-field reference: the same recipe must give the same
/// picture, up to anti-aliasing along the edges.
/// </summary>
public class SkiaSpriteRasterizerTests
{
    /// <summary>How far two renderings of one recipe are apart, on premultiplied colour.</summary>
    private readonly record struct Gap(double MeanPerChannel, double FarPixelShare)
    {
        public override string ToString() => $"mean {MeanPerChannel:0.00}/255, {FarPixelShare:P2} of pixels far apart";
    }

    /// <summary>
    /// Both pictures must have the same length before the loop, which walks them in steps of four
    /// bytes, one pixel each.
    /// </summary>
    private static Gap Compare(Sprite sprite)
    {
        var reference = SpriteRasterizer.Rasterize(sprite);
        var vector = SkiaSpriteRasterizer.Rasterize(sprite);
        Assert.Equal(reference.Length, vector.Length);
        double sum = 0;
        int far = 0;
        for (int o = 0; o < reference.Length; o += 4)
        {
            int worst = 0;
            for (int k = 0; k < 4; k++)
            {
                int a = Premultiplied(reference, o, k), b = Premultiplied(vector, o, k);
                sum += Math.Abs(a - b);
                worst = Math.Max(worst, Math.Abs(a - b));
            }
            // A pixel is judged by its worst channel and counts once, however many channels
            // differ.
            if (worst > 96) far++;
        }
        int pixels = reference.Length / 4;
        // The mean is taken over bytes and the share over pixels. In a 64 x 64 sprite, one pixel
        // that is off by 100 in one channel adds 100 / 16384 = 0.006 to the mean and 1 / 4096 =
        // 0.02% to the share.
        return new Gap(sum / reference.Length, far / (double)pixels);
    }

    /// <summary>
    /// Weighting by alpha makes colour under clear pixels count as zero, so the two renderers may
    /// differ there. Colour 200 at alpha 128 gives 200 * 128 / 255 = 100; alpha itself is returned
    /// as it is.
    /// </summary>
    private static int Premultiplied(byte[] p, int o, int k) => k == 3 ? p[o + 3] : p[o + k] * p[o + 3] / 255;

    public static TheoryData<string> BuiltInSprites()
    {
        var data = new TheoryData<string>();
        foreach (var sprite in SpriteLibrary.All) data.Add(sprite.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(BuiltInSprites))]
    public void Every_built_in_sprite_looks_as_its_recipe_says(string name)
    {
        var gap = Compare(SpriteLibrary.Find(name)!);
        // The mean catches a slight shift across the whole picture, the share a small area that is
        // plainly wrong. At 64 x 64 pixels the share allows 8 far pixels (0.195%) and fails at 9
        // (0.22%).
        Assert.True(gap.MeanPerChannel < 1.5 && gap.FarPixelShare < 0.002, $"{name}: {gap}");
    }

    /// <summary>
    /// With the builder's scale of 1 this gives 64 pixels a side, which the pixel lookup further
    /// down relies on.
    /// </summary>
    private const float S = 64f;

    /// <summary>One coat per case, for what the built-in sprites use rarely or never.</summary>
    public static TheoryData<string> Coats => new()
    {
        "erase", "distance-only shape", "soft box", "soft gradient circle", "stroked polygon", "grown polygon",
        "translucent gradient", "stroked arc", "grown segment", "full-turn arc", "curved outline with a hole",
    };

    /// <summary>
    /// Each name in Coats needs its own case here, as the switch has no default: a name without one
    /// builds a sprite with no coat at all.
    /// </summary>
    private static Sprite Coat(string which)
    {
        var b = new SpriteBuilder(which, S, S, 1f);
        var red = Color.FromHex("#E0402A");
        var blue = Color.FromHex("#2A60E0");
        switch (which)
        {
            case "erase":
                b.Add(b.Box(4, 4, 60, 60, 8), red).Erase(b.Circle(32, 32, 14), inflate: 2).Erase(b.Poly(0, 0, 20, 0, 0, 20));
                break;
            case "distance-only shape":
                b.Add(new Ellipse(new Vector2(32, 32), new Vector2(26, 14)), red, inflate: 2, bottom: blue);
                break;
            case "soft box":
                b.Add(b.Box(8, 8, 56, 56, 6), red, softness: 10);
                break;
            case "soft gradient circle":
                b.Add(b.Circle(32, 32, 28), red, softness: 12, bottom: blue);
                break;
            case "stroked polygon":
                b.Add(b.Star(32, 34, 28, 12), red, stroke: 5);
                break;
            case "grown polygon":
                // The blue triangle has the same corners without the growth, so the red one shows
                // only as a rim around it.
                b.Add(b.Poly(10, 54, 32, 8, 54, 54), red, inflate: 5).Add(b.Poly(10, 54, 32, 8, 54, 54), blue);
                break;
            case "translucent gradient":
                // The box covers the whole sprite, so the comparison rests on how colour and alpha
                // blend from top to bottom rather than on edges.
                b.Add(b.Box(0, 0, 64, 64), red.WithAlpha(0.2f), bottom: blue.WithAlpha(0.9f));
                break;
            case "stroked arc":
                b.Add(b.Arc(32, 32, 24, 10, 30, 300), red, stroke: 3);
                break;
            case "grown segment":
                b.Add(b.Line(10, 50, 54, 14, 6), red, inflate: 3);
                break;
            case "curved outline with a hole":
            {
                // Two contours in one path: the leaf, then a smaller one inside it that ends at
                // its own starting point (32, 22) without a Close. The path is used filled and
                // then stroked.
                var leaf = b.Path(p => p
                    .MoveTo(32, 4).CubicTo(58, 14, 60, 44, 32, 60).CubicTo(4, 44, 6, 14, 32, 4).Close()
                    .MoveTo(32, 22).QuadTo(42, 32, 32, 44).QuadTo(22, 32, 32, 22));
                b.Add(leaf, red, inflate: 2, bottom: blue).Add(leaf, blue, stroke: 3);
                break;
            }
            case "full-turn arc":
                // Start and end fall on the same direction, so a sweep reduced modulo 360 would be
                // empty instead of a full ring.
                b.Add(b.Arc(32, 32, 22, 8, 0, 360), blue);
                break;
        }
        return b.Build();
    }

    [Theory]
    [MemberData(nameof(Coats))]
    public void Each_kind_of_coat_looks_as_its_recipe_says(string which)
    {
        var gap = Compare(Coat(which));
        Assert.True(gap.MeanPerChannel < 1.5 && gap.FarPixelShare < 0.002, $"{which}: {gap}");
    }

    [Fact]
    public void Clear_pixels_carry_the_colour_of_the_nearest_shape_so_filtering_leaves_no_dark_fringe()
    {
        var b = new SpriteBuilder("dot", S, S, 1f);
        b.Add(b.Circle(16, 16, 8), Color.FromHex("#FFC83D")).Add(b.Circle(52, 52, 8), Color.FromHex("#2A60E0"));
        var pixels = SkiaSpriteRasterizer.Rasterize(b.Build());

        (byte R, byte G, byte B, byte A) At(int x, int y)
        {
            int o = (y * 64 + x) * 4;
            return (pixels[o], pixels[o + 1], pixels[o + 2], pixels[o + 3]);
        }
        // Bled from the faint edge, so within the rounding of un-premultiplying a low alpha.
        static void Near((byte R, byte G, byte B, byte A) expected, (byte R, byte G, byte B, byte A) actual) =>
            Assert.True(Math.Abs(expected.R - actual.R) <= 8 && Math.Abs(expected.G - actual.G) <= 8
                && Math.Abs(expected.B - actual.B) <= 8 && expected.A == actual.A, $"expected {expected} but got {actual}");
        // Both corners lie well outside the circles: (0, 0) is about 22.6 from the first centre,
        // whose radius is 8. Colour may be off by 8, but alpha must be exactly 0.
        Near((255, 200, 61, 0), At(0, 0));
        Near((42, 96, 224, 0), At(63, 63));
        Assert.Equal((255, 200, 61, 255), At(16, 16));
    }

    /// <summary>A shape the vector path does not know: only its distance.</summary>
    private sealed class Ellipse(Vector2 centre, Vector2 radii) : SpriteShape
    {
        /// <summary>
        /// Scales the point so that the edge lies at length 1, which makes the sign and the zero
        /// line exact but the distance approximate. With radii 26 and 14, a point 39 from the
        /// centre along x has k = 1.5 and returns 7, though it is 13 past the edge.
        /// </summary>
        public override float Distance(Vector2 p)
        {
            var q = (p - centre) / radii;
            float k = q.Length();
            return (k - 1f) * MathF.Min(radii.X, radii.Y);
        }
    }

    [Fact]
    public void Pictures_made_one_after_another_in_one_kept_buffer_match_pictures_made_alone()
    {
        // Large first, then smaller ones: the scratch and the buffer keep what the large one left.
        var sprites = new[] { SpriteLibrary.Glow, SpriteLibrary.Hammer, SpriteLibrary.PanelTop, SpriteLibrary.Coin };
        // Sized for the largest full mip chain, not just the largest picture, because the levels
        // are built in the same buffer.
        var buffer = new byte[sprites.Max(s => MipChain.Size(s.Width, s.Height, 4, out _))];
        foreach (var sprite in sprites)
        {
            int bytes = sprite.Width * sprite.Height * 4;
            SkiaSpriteRasterizer.RasterizeInto(sprite, buffer);
            // Only this sprite's own bytes are compared, since older data may lie behind them. The
            // match must be exact: both sides come from the same rasteriser.
            Assert.True(buffer.AsSpan(0, bytes).SequenceEqual(SkiaSpriteRasterizer.Rasterize(sprite)), sprite.Name);

            MipChain.BuildInPlace(buffer, sprite.Width, sprite.Height, 4);
            var alone = MipChain.Build(SkiaSpriteRasterizer.Rasterize(sprite), sprite.Width, sprite.Height, 4, out _);
            Assert.True(buffer.AsSpan(0, alone.Length).SequenceEqual(alone), sprite.Name + " levels");
        }
    }
}
