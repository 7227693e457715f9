/*
 * Samples a sprite's layers at each pixel centre and blends them in list order, so later layers
 * land on top. A shape supplies nothing but a signed distance: inflating, stroking and softening
 * are arithmetic on that number, which then becomes a coverage from 0 to 1. Colour is gathered
 * premultiplied and divided by alpha as the pixel is written.
 */
using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.UI.Sprites;

/// <summary>Turns a sprite's shapes into anti-aliased pixels (RGBA, rows top to bottom, straight alpha).</summary>
public static class SpriteRasterizer
{
    public static byte[] Rasterize(Sprite sprite)
    {
        int w = sprite.Width, h = sprite.Height;
        var pixels = new byte[w * h * 4];
        var layers = sprite.Layers;
        for (int y = 0; y < h; y++)
        {
            // The gradient spans the sprite's rows, not the shape's own height. A single row would
            // divide by zero, so it takes the top colour.
            float gy = h <= 1 ? 0f : y / (float)(h - 1);
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Premultiplied accumulation.
                float r = 0, g = 0, b = 0, a = 0;
                float nearest = float.MaxValue;
                var nearestColor = Color.White;
                for (int i = 0; i < layers.Count; i++)
                {
                    var layer = layers[i];
                    float d = layer.Shape.Distance(p) - layer.Inflate;
                    // The band lies inside the inflated outline: with Stroke 4, distances 0 and -4
                    // both become 0 (its edges) and -2 stays -2 (its middle).
                    if (layer.Stroke > 0) d = MathF.Abs(d + layer.Stroke * 0.5f) - layer.Stroke * 0.5f;
                    // A hard edge ramps over one pixel centred on the outline: -0.5 gives 1, 0
                    // gives 0.5, 0.5 gives 0. A soft edge is 0 at the outline and full only
                    // Softness pixels inside.
                    float coverage = layer.Softness > 0
                        ? SmoothStep(Math.Clamp(-d / layer.Softness, 0f, 1f))
                        : Math.Clamp(0.5f - d, 0f, 1f);
                    var c = Color.Lerp(layer.Top, layer.Bottom, gy);
                    if (layer.Mode == LayerMode.Erase)
                    {
                        // Scaling all four channels alike lowers the alpha but leaves the colour r
                        // / a unchanged.
                        float keep = 1f - coverage;
                        r *= keep; g *= keep; b *= keep; a *= keep;
                        continue;
                    }
                    // Recorded before the coverage test below, so layers that miss this pixel
                    // still compete to lend it their colour.
                    if (d < nearest) { nearest = d; nearestColor = c; }
                    float ca = coverage * c.A;
                    if (ca <= 0) continue;
                    r = c.R * ca + r * (1 - ca);
                    g = c.G * ca + g * (1 - ca);
                    b = c.B * ca + b * (1 - ca);
                    a = ca + a * (1 - ca);
                }
                int o = (y * w + x) * 4;
                if (a > 1e-4f)
                {
                    pixels[o] = ToByte(r / a);
                    pixels[o + 1] = ToByte(g / a);
                    pixels[o + 2] = ToByte(b / a);
                    pixels[o + 3] = ToByte(a);
                }
                else
                {
                    // Transparent pixels carry the nearest shape's colour so filtering leaves no dark fringe.
                    pixels[o] = ToByte(nearestColor.R);
                    pixels[o + 1] = ToByte(nearestColor.G);
                    pixels[o + 2] = ToByte(nearestColor.B);
                    pixels[o + 3] = 0;
                }
            }
        }
        return pixels;
    }

    private static float SmoothStep(float v) => v * v * (3f - 2f * v);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
