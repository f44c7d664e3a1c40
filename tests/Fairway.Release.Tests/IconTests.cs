using System.Buffers.Binary;
using System.IO.Compression;
using Fairway.Engine;
using Fairway.Engine.Raylib;
using Fairway.ReleaseTool;

namespace Fairway.Release.Tests;

/// <summary>The icon files the release renders: the window's picture, sharp at every size.</summary>
public sealed class IconTests
{
    [Fact]
    public void Every_file_is_the_window_icons_picture_at_its_size()
    {
        using var temp = new TempFolder();
        IconFiles.Write(temp.Path);
        foreach (int size in IconFiles.PngSizes)
        {
            byte[] png = File.ReadAllBytes(Path.Combine(temp.Path, "png", $"{size}.png"));
            Assert.Equal((size, size), Png.Size(png));
            if (size == WindowIcon.Size)
                Assert.Equal(WindowIcon.Paint().SelectMany(p => new[] { p.r, p.g, p.b, p.a }), Pixels(png, size));
        }

        byte[] ico = File.ReadAllBytes(Path.Combine(temp.Path, "fairway.ico"));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var e = ico.AsSpan(6 + i * 16);
            int size = e[0] == 0 ? 256 : e[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            Assert.True(offset + length <= ico.Length, $"the {size} px image runs past the end of the file");
            var body = ico.AsSpan(offset, length);
            if (size == 256)
            {
                Assert.Equal((256, 256), Png.Size(body));
            }
            else
            {
                // A bitmap: its header, twice the height for the mask, 32 bits, then colours and a mask row for each row.
                Assert.Equal(40, BinaryPrimitives.ReadInt32LittleEndian(body));
                Assert.Equal(size * 2, BinaryPrimitives.ReadInt32LittleEndian(body[8..]));
                Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(body[14..]));
                Assert.Equal(40 + size * size * 4 + (size + 31) / 32 * 4 * size, length);
            }
            sizes.Add(size);
        }
        Assert.Equal(IconFiles.IcoSizes, sizes);
    }

    /// <summary>
    /// Painted at its size, not scaled up: at 512 pixels the edge of the tile is about one pixel
    /// of partial cover around its outline, where a 64 px icon blown up would smear eight.
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(512)]
    public void The_outline_is_one_pixel_soft_at_every_size(int size)
    {
        var icon = WindowIcon.Paint(size);
        int soft = icon.Count(p => p.a is > 0 and < 255);
        Assert.InRange(soft, size, 5 * size); // the outline is about 3.8 sizes long
        // The same drawing: the pennant's red and the ball's white in the same places at any size.
        Color32 At(float u, float v) => icon[(int)((64 - v) / 64 * size) * size + (int)(u / 64 * size)];
        Assert.True(At(44, 50).r > 200 && At(44, 50).g < 120, $"pennant {At(44, 50)} at {size} px");
        Assert.True(At(24, 26).b > 200 && At(24, 26).a == 255, $"ball {At(24, 26)} at {size} px");
    }

    [Fact]
    public void A_small_icon_keeps_its_pole_a_whole_pixel_wide()
    {
        var icon = WindowIcon.Paint(16);
        // Pole 35 to 38 units is under one pixel at 16 px: it is drawn one pixel wide, fully covered, on the grid.
        int row = 16 - (int)(50f / 64 * 16) - 1; // 50 units up: above the ball, beside the pennant
        var across = Enumerable.Range(7, 4).Select(x => icon[row * 16 + x]).ToList();
        Assert.Contains(across, p => p.r > 230 && p.g > 230 && p.b > 220);
    }

    private static byte[] Pixels(byte[] png, int size)
    {
        // One IDAT of rows with filter byte 0, as our encoder writes them.
        int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(33));
        using var z = new ZLibStream(new MemoryStream(png, 41, length), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            Assert.Equal(0, rows[y * (size * 4 + 1)]);
            Array.Copy(rows, y * (size * 4 + 1) + 1, pixels, y * size * 4, size * 4);
        }
        return pixels;
    }
}
