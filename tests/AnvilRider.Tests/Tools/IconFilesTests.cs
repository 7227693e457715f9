/*
 * Writes the icon set once to a temporary folder and reads it back byte by byte. xUnit builds
 * WrittenIcons before the first test of IconFilesTests, hands the same instance to each test and
 * disposes it after the last one, which removes the shared folder. The tests only read from that
 * folder, so their order does not matter. Two of them walk the ICO and ICNS containers by hand and
 * decode each embedded PNG; the last one calls the encoders directly with bad arguments.
 */
using System.Buffers.Binary;
using System.Text;
using AnvilRider.Tests.App;
using AnvilRider.Tools.IconMaker;

namespace AnvilRider.Tests.Tools;

/// <summary>The icon files, written once for the class (the large sizes take a moment to draw).</summary>
public sealed class WrittenIcons : IDisposable
{
    private readonly TempFolder _folder = new();

    public WrittenIcons() => IconFiles.WriteAll(_folder.Path);

    public string Folder => _folder.Path;

    public void Dispose() => _folder.Dispose();
}

public class IconFilesTests(WrittenIcons icons) : IClassFixture<WrittenIcons>
{
    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why the reads below spell out the
    /// full name.
    /// </summary>
    private string File(string name) => Path.Combine(icons.Folder, name);

    [Fact]
    public void Every_png_has_its_named_size_a_clear_margin_and_the_anvil_on_an_ember_tile()
    {
        foreach (int size in IconFiles.PngSizes)
        {
            var png = PngImage.Read(File($"anvil-rider-{size}.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
            // The corners lie outside the rounded tile.
            Assert.Equal(0, png.AlphaAt(0, 0));
            Assert.Equal(0, png.AlphaAt(size - 1, size - 1));
            // Left of the anvil, inside the tile: ember orange, opaque (a swapped channel order turns it blue).
            int ex = size * 12 / 100, ey = size * 30 / 100;
            // Integer percentages keep the sample in proportion to the icon: a size of 16 is read
            // at (1, 4), a size of 256 at (30, 76).
            uint ember = png.At(ex, ey);
            Assert.True(png.AlphaAt(ex, ey) == 255, $"{size} px: the tile is not opaque at ({ex}, {ey})");
            Assert.True(R(ember) > 200 && R(ember) > G(ember) && G(ember) > B(ember), $"{size} px: not ember at ({ex}, {ey}): {ember:X6}");
            // The anvil's foot in the middle: dark iron grey, not the tile.
            uint iron = png.At(size / 2, size * 66 / 100);
            Assert.True(R(iron) < 140 && Math.Abs(R(iron) - B(iron)) < 40, $"{size} px: no anvil in the middle: {iron:X6}");
        }
    }

    [Fact]
    public void The_ico_lists_each_size_and_points_at_a_png_of_that_size()
    {
        var ico = System.IO.File.ReadAllBytes(File("anvil-rider.ico"));
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconFiles.IcoSizes.Length, count);

        // The header takes 6 bytes and each directory entry 16, so with three images the first one
        // starts at byte 54.
        int expectedOffset = 6 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // A single byte cannot hold 256, so the format stores that side as 0.
            int side = entry[0] == 0 ? 256 : entry[0];
            Assert.Equal(IconFiles.IcoSizes[i], side);
            Assert.Equal(entry[0], entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            // Images follow the directory back to back, to the end of the file.
            Assert.Equal(expectedOffset, offset);
            var png = PngImage.Read(ico.AsSpan(offset, length).ToArray());
            Assert.Equal((side, side), (png.Width, png.Height));
            expectedOffset += length;
        }
        Assert.Equal(ico.Length, expectedOffset);
    }

    [Fact]
    public void The_icns_length_fields_add_up_and_each_entry_holds_a_png_of_its_type_size()
    {
        var icns = System.IO.File.ReadAllBytes(File("anvil-rider.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // ICNS numbers are big-endian, unlike those of ICO, and the total counts the 8 header
        // bytes too.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));

        var seen = new List<(string, int)>();
        int at = 8;
        while (at < icns.Length)
        {
            string type = Encoding.ASCII.GetString(icns, at, 4);
            // An entry's length includes its own 8 bytes of type and length: a PNG of 100 bytes is
            // recorded as 108.
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            var png = PngImage.Read(icns.AsSpan(at + 8, length - 8).ToArray());
            Assert.Equal(png.Width, png.Height);
            seen.Add((type, png.Width));
            at += length;
        }
        Assert.Equal(icns.Length, at);
        // List equality covers the order as well as the types and sizes.
        Assert.Equal(IconFiles.IcnsEntries, seen);
    }

    [Fact]
    public void Bad_input_is_refused_rather_than_written_as_a_broken_file()
    {
        // Four pixels of four bytes need 16 bytes, so this buffer is one short.
        Assert.Throws<ArgumentException>(() => IconFiles.EncodePng(2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => IconFiles.Ico(new[] { (512, IconFiles.Png(16)) }));
        Assert.Throws<ArgumentException>(() => IconFiles.Icns(new[] { ("ic0", IconFiles.Png(16)) }));
        Assert.Throws<ArgumentOutOfRangeException>(() => AnvilRider.Platform.UI.Sprites.SpriteLibrary.AppIcon(4));
    }

    /// <summary>
    /// The cast binds before the mask, so bits above the channel are dropped: 0xFF8040 gives 255,
    /// 128 and 64. The result is signed because the iron check subtracts channels, and an unsigned
    /// difference would wrap.
    /// </summary>
    private static int R(uint rgb) => (int)(rgb >> 16) & 0xFF;

    private static int G(uint rgb) => (int)(rgb >> 8) & 0xFF;

    private static int B(uint rgb) => (int)rgb & 0xFF;
}
