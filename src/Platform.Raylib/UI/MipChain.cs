namespace AnvilRider.Platform.Raylib.UI;

/// <summary>
/// Every smaller level of an image whose last channel is a straight alpha (RGBA, or grey and alpha),
/// each half the size of the one before down to 1 x 1, laid out one after another as the texture
/// upload expects them.
/// </summary>
public static class MipChain
{
    /// <summary>The image followed by its smaller levels; <paramref name="levels"/> counts them all.</summary>
    public static byte[] Build(byte[] pixels, int width, int height, int channels, out int levels)
    {
        var chain = new byte[Size(width, height, channels, out levels)];
        Array.Copy(pixels, chain, (long)width * height * channels);
        BuildInPlace(chain, width, height, channels);
        return chain;
    }

    /// <summary>Bytes of the whole chain of a width x height image; <paramref name="levels"/> counts its levels.</summary>
    public static long Size(int width, int height, int channels, out int levels)
    {
        levels = 1;
        long total = (long)width * height * channels;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * channels;
            levels++;
        }
        return total;
    }

    /// <summary>
    /// Fills the smaller levels behind the image that already starts <paramref name="chain"/>, which
    /// must hold <see cref="Size"/> bytes (a buffer kept between images makes no garbage).
    /// </summary>
    public static void BuildInPlace(byte[] chain, int width, int height, int channels)
    {

        int source = 0, sw = width, sh = height;
        while (sw > 1 || sh > 1)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int target = source + sw * sh * channels;
            Halve(chain, channels, source, sw, sh, target, dw, dh);
            source = target;
            sw = dw;
            sh = dh;
        }
    }

    /// <summary>
    /// Each target pixel averages its 2 x 2 source pixels weighted by their alpha, so clear pixels
    /// lend no colour; where all four are clear their plain average keeps the colour bled into them.
    /// </summary>
    private static void Halve(byte[] data, int channels, int source, int sw, int sh, int target, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(y * 2, sh - 1), y1 = Math.Min(y * 2 + 1, sh - 1);
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(x * 2, sw - 1), x1 = Math.Min(x * 2 + 1, sw - 1);
                int a = source + (y0 * sw + x0) * channels, b = source + (y0 * sw + x1) * channels;
                int c = source + (y1 * sw + x0) * channels, d = source + (y1 * sw + x1) * channels;
                int at = channels - 1;
                int alpha = data[a + at] + data[b + at] + data[c + at] + data[d + at];
                int o = target + (y * dw + x) * channels;
                for (int k = 0; k < at; k++)
                {
                    data[o + k] = alpha > 0
                        ? (byte)((data[a + k] * data[a + at] + data[b + k] * data[b + at] + data[c + k] * data[c + at] + data[d + k] * data[d + at] + alpha / 2) / alpha)
                        : (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) / 4);
                }
                data[o + at] = (byte)((alpha + 2) / 4);
            }
        }
    }
}
