/*
 * Decodes a PNG into packed colours and separate alpha values, so that tests can check single
 * pixels of a screenshot. Read checks the signature, walks the chunks for the header and the
 * compressed data, inflates that data and undoes each row's filter, with Paeth as the predictor
 * for one of them. Instances come only from Read, so both arrays hold width x height entries.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace AnvilRider.Tests.App;

/// <summary>Just enough of a PNG reader to look at a screenshot: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    private PngImage(int width, int height, uint[] pixels, byte[] alpha)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        Alpha = alpha;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>0xRRGGBB per pixel, row by row from the top.</summary>
    public uint[] Pixels { get; }

    /// <summary>Alpha per pixel (255 throughout for an RGB file), row by row from the top.</summary>
    public byte[] Alpha { get; }

    /// <summary>
    /// x must stay below Width: with a width of 640, (640, 0) gives index 640, the first pixel of
    /// the next row, rather than an error.
    /// </summary>
    public uint At(int x, int y) => Pixels[y * Width + x];

    public byte AlphaAt(int x, int y) => Alpha[y * Width + x];

    public static PngImage Read(string path) => Read(File.ReadAllBytes(path));

    public static PngImage Read(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, channels = 0;
        // The image data may be split over several IDAT chunks that form one zlib stream, so they
        // are joined before inflating.
        using var compressed = new MemoryStream();
        int offset = 8;
        while (offset + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(offset));
            string type = System.Text.Encoding.ASCII.GetString(data, offset + 4, 4);
            var body = data.AsSpan(offset + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                byte bitDepth = body[8], colorType = body[9], interlace = body[12];
                if (bitDepth != 8 || interlace != 0 || (colorType != 2 && colorType != 6))
                    throw new InvalidDataException($"Unsupported PNG: depth {bitDepth}, colour type {colorType}, interlace {interlace}.");
                channels = colorType == 6 ? 4 : 3;
            }
            else if (type == "IDAT") compressed.Write(body);
            else if (type == "IEND") break;
            // 12 is the chunk's framing: 4 bytes of length, 4 of type and 4 of checksum around the
            // body.
            offset += 12 + length;
        }
        // Only the header sets channels, so zero means that none was found.
        if (channels == 0) throw new InvalidDataException("The PNG has no header.");

        // Writing left the position at the end, where the decompressor would find nothing to read.
        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionMode.Decompress)) zlib.CopyTo(inflated);
        var raw = inflated.ToArray();

        int stride = width * channels;
        // Starts as zeros, which is what the filters expect above the first row.
        var previous = new byte[stride];
        var row = new byte[stride];
        var pixels = new uint[width * height];
        var alpha = new byte[width * height];
        for (int y = 0; y < height; y++)
        {
            // Each row is preceded by its filter byte: at 640 RGB pixels the stride is 1920, so
            // row 2 starts at 3842.
            int start = y * (stride + 1);
            byte filter = raw[start];
            for (int i = 0; i < stride; i++)
            {
                // a is the same channel one pixel to the left, b the byte above and c the one
                // above a; left of the row they count as 0.
                int a = i >= channels ? row[i - channels] : 0;
                int b = previous[i];
                int c = i >= channels ? previous[i - channels] : 0;
                int x = raw[start + 1 + i];
                // The cast keeps the low 8 bits, as filters work modulo 256: 200 + 100 gives 44.
                row[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + ((a + b) >> 1),
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                });
            }
            for (int px = 0; px < width; px++)
            {
                pixels[y * width + px] = ((uint)row[px * channels] << 16) | ((uint)row[px * channels + 1] << 8) | row[px * channels + 2];
                alpha[y * width + px] = channels == 4 ? row[px * channels + 3] : (byte)255;
            }
            (previous, row) = (row, previous);
        }
        return new PngImage(width, height, pixels, alpha);
    }

    /// <summary>
    /// Picks whichever of left, above and upper left is nearest to a + b - c. For 50, 60, 50 the
    /// estimate is 60, so b wins. Ties go to a, then b; another order would decode wrong bytes.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
