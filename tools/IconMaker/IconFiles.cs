using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Tools.IconMaker;

/// <summary>
/// Writes the game icon in the forms each desktop wants: PNGs for Linux and the window, an .ico for
/// the Windows executable, an .icns for the macOS bundle. Every size is drawn from the recipe, not scaled.
/// </summary>
public static class IconFiles
{
    /// <summary>The PNG sizes shipped (the hicolor theme's usual sizes and the bundle's largest).</summary>
    public static readonly int[] PngSizes = { 16, 24, 32, 48, 64, 128, 256, 512, 1024 };

    /// <summary>What Windows picks from for the title bar, taskbar, explorer and large views.</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>icns entry types holding PNG data, by their pixel size.</summary>
    public static readonly (string Type, int Pixels)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
    };

    public const string BASE_NAME = "anvil-rider";

    /// <summary>Writes anvil-rider-N.png for every size, anvil-rider.ico and anvil-rider.icns into <paramref name="folder"/>.</summary>
    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var pngs = new Dictionary<int, byte[]>();
        foreach (int size in PngSizes.Concat(IcoSizes).Concat(IcnsEntries.Select(e => e.Pixels)).Distinct())
            pngs[size] = Png(size);
        foreach (int size in PngSizes) File.WriteAllBytes(Path.Combine(folder, $"{BASE_NAME}-{size}.png"), pngs[size]);
        File.WriteAllBytes(Path.Combine(folder, BASE_NAME + ".ico"), Ico(IcoSizes.Select(s => (s, pngs[s])).ToArray()));
        File.WriteAllBytes(Path.Combine(folder, BASE_NAME + ".icns"), Icns(IcnsEntries.Select(e => (e.Type, pngs[e.Pixels])).ToArray()));
    }

    /// <summary>The icon at <paramref name="size"/> pixels as a PNG file's bytes.</summary>
    public static byte[] Png(int size)
    {
        var sprite = SpriteLibrary.AppIcon(size);
        return EncodePng(sprite.Width, sprite.Height, SpriteRasterizer.Rasterize(sprite));
    }

    /// <summary>8-bit RGBA PNG, rows top to bottom, straight alpha.</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes of pixels, got {rgba.Length}.", nameof(rgba));
        using var output = new MemoryStream();
        output.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                int stride = width * 4;
                for (int y = 0; y < height; y++)
                {
                    z.WriteByte(0); // no filter
                    z.Write(rgba, y * stride, stride);
                }
            }
            WriteChunk(output, "IDAT", raw.ToArray());
        }
        WriteChunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    /// <summary>An .ico whose images are PNGs (read by every Windows since Vista, and by the resource compiler).</summary>
    public static byte[] Ico(IReadOnlyList<(int Pixels, byte[] Png)> images)
    {
        using var output = new MemoryStream();
        var w = new BinaryWriter(output);
        w.Write((ushort)0);
        w.Write((ushort)1); // icon
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (pixels, png) in images)
        {
            if (pixels < 1 || pixels > 256) throw new ArgumentOutOfRangeException(nameof(images), pixels, "An .ico image is 1 to 256 pixels wide.");
            byte side = (byte)(pixels == 256 ? 0 : pixels); // 0 stands for 256
            w.Write(side);
            w.Write(side);
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return output.ToArray();
    }

    /// <summary>An .icns of PNG entries: "icns", the whole length, then type, length (header included) and data per entry.</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> entries)
    {
        int total = 8 + entries.Sum(e => 8 + e.Png.Length);
        var data = new byte[total];
        Encoding.ASCII.GetBytes("icns", data);
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in entries)
        {
            if (type.Length != 4) throw new ArgumentException($"An icns entry type has four letters, not '{type}'.", nameof(entries));
            Encoding.ASCII.GetBytes(type, data.AsSpan(at));
            BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(data, at + 8);
            at += 8 + png.Length;
        }
        return data;
    }

    private static void WriteChunk(Stream output, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        output.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(body);
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static class Crc32
    {
        private static readonly uint[] Table = MakeTable();

        private static uint[] MakeTable()
        {
            var table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                table[n] = c;
            }
            return table;
        }

        public static uint Update(uint crc, ReadOnlySpan<byte> bytes)
        {
            foreach (byte b in bytes) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}
