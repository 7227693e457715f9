/*
 * Covers how UI images end up on screen: inherited group alpha, the triangles built for an image,
 * and the pixels of the built-in sprites. The group tests compare alpha computed on demand with
 * the alpha stored on laid-out nodes. The geometry tests call the mesh builder directly, without a
 * host or a frame, and reduce its triangle list to bounds or area. The sprite tests rasterize to
 * bytes and look at the alpha channel.
 */
using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Tests.Platform.UI;

public class CanvasGroupTests
{
    [Fact]
    public void Group_alphas_multiply_down_the_tree_and_stop_at_a_group_that_ignores_its_parents()
    {
        var ui = new UiFixture();
        var outer = ui.Root.CreateUiChild("Outer");
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var middle = outer.CreateUiChild("Middle");
        middle.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var plain = middle.CreateUiChild("Plain");
        var isolated = middle.CreateUiChild("Isolated");
        var own = isolated.AddComponent<CanvasGroup>();
        own.Alpha = 0.8f;
        // Cuts off both outer halves, so the 0.8 stands alone. With them it would be 0.8 × 0.25 =
        // 0.2.
        own.IgnoresOuterGroups = true;
        var inner = isolated.CreateUiChild("Inner");

        // "Plain" has no group of its own and gets 0.5 × 0.5 from the two above it. This works
        // straight from the tree, before any frame.
        Assert.Equal(0.25f, CanvasGroup.EffectiveAlpha(plain), 4);
        Assert.Equal(0.8f, CanvasGroup.EffectiveAlpha(inner), 4);

        // Nodes exist only after a layout, so the same two values can be read from them only now.
        ui.Host.StepFrame();
        Assert.Equal(0.25f, NodeOf(ui, plain).GroupAlpha, 4);
        Assert.Equal(0.8f, NodeOf(ui, inner).GroupAlpha, 4);
    }

    [Fact]
    public void A_group_changes_no_colour_and_a_disabled_group_counts_for_nothing()
    {
        var ui = new UiFixture();
        var panel = ui.Root.CreateUiChild("Panel");
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0.3f;
        var image = panel.AddComponent<Image>();
        image.Color = new Color(1, 0, 0, 0.5f);

        // The group's alpha is kept apart from the image: its colour still has alpha 0.5, not 0.5
        // × 0.3.
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.Color);
        group.Enabled = false;
        Assert.Equal(1f, CanvasGroup.EffectiveAlpha(panel));
    }

    /// <summary>
    /// Matches by object, not by name, and throws if the object has no node.
    /// </summary>
    private static UiNode NodeOf(UiFixture ui, GameObject gameObject)
    {
        for (int i = 0; i < ui.Ui.NodeCount; i++)
            if (ui.Ui.GetNode(i).GameObject == gameObject) return ui.Ui.GetNode(i);
        throw new InvalidOperationException($"{gameObject.Name} was not laid out.");
    }
}

public class ImageGeometryTests
{
    private static readonly Vector2 Min = new(0, 0);
    private static readonly Vector2 Size = new(200, 100);

    /// <summary>
    /// Builds into a new list for the shared 200 × 100 rect. Without a sprite the texture
    /// coordinates run over the full 0 to 1 range.
    /// </summary>
    private static List<UiVertex> Build(FillMethod fill, FillOrigin origin, float amount, Sprite? sprite = null)
    {
        var triangles = new List<UiVertex>();
        ImageGeometry.Build(sprite, fill, origin, amount, true, true, false, 1f, Min, Size, triangles);
        return triangles;
    }

    private static (Vector2 Min, Vector2 Max, Vector2 UvMin, Vector2 UvMax) Bounds(List<UiVertex> triangles)
    {
        // The extremes are swapped at the start so that the first vertex replaces all of them. An
        // empty list would leave min above max.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var uvMin = new Vector2(float.MaxValue);
        var uvMax = new Vector2(float.MinValue);
        foreach (var v in triangles)
        {
            min = Vector2.Min(min, v.Position); max = Vector2.Max(max, v.Position);
            uvMin = Vector2.Min(uvMin, v.Uv); uvMax = Vector2.Max(uvMax, v.Uv);
        }
        return (min, max, uvMin, uvMax);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0, 0, 50, 100, 0, 0, 0.25f, 1)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 150, 0, 200, 100, 0.75f, 0, 1, 1)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0, 0, 200, 25, 0, 0, 1, 0.25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0, 75, 200, 100, 0, 0.75f, 1, 1)]
    public void A_fill_crops_the_rect_and_its_texture_together(FillMethod fill, FillOrigin origin,
        float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        // A quarter of the 200 width is 50 and of the 100 height is 25. Y and V both grow upwards,
        // so a Top fill keeps 75 to 100 and V 0.75 to 1. Quarters are exact in binary, which
        // allows exact comparison.
        var b = Bounds(Build(fill, origin, 0.25f));
        Assert.Equal(new Vector2(x0, y0), b.Min);
        Assert.Equal(new Vector2(x1, y1), b.Max);
        Assert.Equal(new Vector2(u0, v0), b.UvMin);
        Assert.Equal(new Vector2(u1, v1), b.UvMax);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal)]
    [InlineData(FillMethod.Vertical)]
    [InlineData(FillMethod.Radial360)]
    public void Zero_fill_draws_nothing_and_out_of_range_amounts_are_clamped(FillMethod fill)
    {
        Assert.Empty(Build(fill, FillOrigin.Left, 0f));
        Assert.Empty(Build(fill, FillOrigin.Left, -2f));
        // An amount of 7 counts as 1, so the far corner must be that of an image without any fill.
        Assert.Equal(Bounds(Build(FillMethod.None, FillOrigin.Left, 1f)).Max, Bounds(Build(fill, FillOrigin.Left, 7f)).Max);
    }

    // Corners sit at the odd eighths, so every eighth of a turn covers an eighth of the square.
    [Theory]
    [InlineData(0.125f, 1250f)]
    [InlineData(0.25f, 2500f)]
    [InlineData(0.625f, 6250f)]
    [InlineData(0.875f, 8750f)]
    public void A_radial_fill_covers_its_share_of_a_square(float amount, float expected)
    {
        var triangles = new List<UiVertex>();
        ImageGeometry.Build(null, FillMethod.Radial360, FillOrigin.Top, amount, true, false, false, 1f, Vector2.Zero, new Vector2(100, 100), triangles);
        float area = 0;
        // The list has no index buffer: three vertices in a row make one triangle.
        for (int i = 0; i < triangles.Count; i += 3)
        {
            var a = triangles[i].Position; var b = triangles[i + 1].Position; var c = triangles[i + 2].Position;
            // Half the cross product of two edges is the triangle's area, and the absolute value
            // makes it independent of winding. For a quarter turn of the 100 × 100 square the sum
            // is 2500: 1250 on either side of the corner. Overlapping triangles would push it too
            // high.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        Assert.Equal(expected, area, 1);
        // From the top, clockwise: the first triangle runs from the centre to the top middle, then rightwards.
        Assert.True(Vector2.Distance(new Vector2(50, 100), triangles[1].Position) < 1e-3f);
        Assert.True(triangles[2].Position.X > 50);
    }

    [Fact]
    public void Nine_slicing_keeps_corners_at_their_own_size_and_shrinks_them_in_a_small_rect()
    {
        var sprite = SpriteLibrary.Panel;
        // The border is in sprite pixels, and dividing by pixels per unit gives its size in the
        // rect.
        float corner = sprite.Border.X / sprite.PixelsPerUnit;
        var triangles = new List<UiVertex>();
        ImageGeometry.Build(sprite, FillMethod.None, FillOrigin.Left, 1, true, true, false, 1f, Vector2.Zero, new Vector2(600, 300), triangles);
        // Three by three cells, two triangles a cell and three vertices a triangle: 54.
        Assert.Equal(9 * 6, triangles.Count);
        // The inner point of the first corner ties the border's size in the rect to its share of
        // the texture width.
        Assert.Contains(triangles, v => v.Position == new Vector2(corner, corner) && v.Uv.X == sprite.Border.X / sprite.Width);

        // The rect is only one corner wide, so two corners at full size would stick out. The list
        // still holds vertices from the 600-wide build, so the check below also relies on Build
        // clearing it first.
        ImageGeometry.Build(sprite, FillMethod.None, FillOrigin.Left, 1, true, true, false, 1f, Vector2.Zero, new Vector2(corner, 600), triangles);
        Assert.All(triangles, v => Assert.InRange(v.Position.X, 0, corner));
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rect()
    {
        var triangles = new List<UiVertex>();
        ImageGeometry.Build(SpriteLibrary.Coin, FillMethod.None, FillOrigin.Left, 1, true, true, true, 1f, Vector2.Zero, new Vector2(200, 100), triangles);
        var b = Bounds(triangles);
        // The coin becomes 100 × 100, limited by the height, and the spare 100 of width is split
        // into 50 on either side.
        Assert.Equal(new Vector2(50, 0), b.Min);
        Assert.Equal(new Vector2(150, 100), b.Max);
    }
}

public class SpriteTests
{
    [Fact]
    public void Every_built_in_sprite_has_a_unique_name_and_draws_something_inside_its_bounds()
    {
        var names = new HashSet<string>();
        foreach (var sprite in SpriteLibrary.All)
        {
            Assert.True(names.Add(sprite.Name), $"duplicate {sprite.Name}");
            var pixels = SpriteRasterizer.Rasterize(sprite);
            int opaque = 0;
            // Four bytes a pixel with alpha last, hence the start at 3 and the step of 4. Pixels
            // with alpha of 40 or less do not count.
            for (int i = 3; i < pixels.Length; i += 4) if (pixels[i] > 40) opaque++;
            // The length over 4 is the number of pixels, and over 20 is five percent of them. A 64
            // × 64 sprite would need more than 204.
            Assert.True(opaque > pixels.Length / 4 / 20, $"{sprite.Name} is almost empty");
        }
    }

    [Fact]
    public void A_rounded_panel_is_opaque_inside_transparent_beyond_its_corner_and_soft_on_the_edge()
    {
        var sprite = SpriteLibrary.Panel;
        var pixels = SpriteRasterizer.Rasterize(sprite);
        // Rows follow one another, so a pixel starts at (y × width + x) × 4, and its alpha is the
        // fourth byte.
        byte Alpha(int x, int y) => pixels[(y * sprite.Width + x) * 4 + 3];
        Assert.Equal(255, Alpha(sprite.Width / 2, sprite.Height / 2));
        Assert.Equal(0, Alpha(0, 0));
        // Away from the corners the edge is straight, so the middle is already solid one pixel in.
        Assert.Equal(255, Alpha(sprite.Width / 2, 1));
        // Crossing the corner's arc the coverage is partial: the edge is anti-aliased.
        bool partial = false;
        // Walks a row a tenth of the way down the height, across the left third, which runs
        // through the corner. One partly covered pixel is enough.
        for (int x = 0; x < sprite.Width / 3; x++) { byte a = Alpha(x, sprite.Height / 10); if (a > 0 && a < 255) partial = true; }
        Assert.True(partial);
    }
}
