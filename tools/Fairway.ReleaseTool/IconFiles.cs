using System.Buffers.Binary;
using Fairway.Engine;
using Fairway.Engine.Raylib;

namespace Fairway.ReleaseTool;

/// <summary>
/// Every icon file of a release, rendered from the one drawing the window's icon comes from:
/// a PNG for each size (the Linux hicolor theme takes them as they are), the Windows .ico and
/// the macOS .icns.
/// </summary>
internal static class IconFiles
{
    /// <summary>The PNG sizes: the hicolor theme's 16 to 512, and 1024 for the Mac's 512 at twice the density.</summary>
    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    /// <summary>What Windows picks from for the title bar, the task bar and Explorer at every scale.</summary>
    public static readonly int[] IcoSizes = [16, 20, 24, 32, 40, 48, 64, 128, 256];

    /// <summary>
    /// The .icns entries: each a PNG of its size in pixels. icp4/icp5/icp6 are 16/32/64, ic07 to
    /// ic10 128 to 1024, and ic11 to ic14 the Retina twins of 16 to 256 (32 to 512 pixels).
    /// </summary>
    public static readonly (string Type, int Pixels)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>Writes png/SIZE.png for every size, fairway.ico and fairway.icns into <paramref name="folder"/>.</summary>
    public static void Write(string folder)
    {
        var png = new Dictionary<int, byte[]>();
        var pixels = new Dictionary<int, Color32[]>();
        foreach (int size in PngSizes.Concat(IcoSizes).Distinct())
        {
            pixels[size] = WindowIcon.Paint(size);
            png[size] = Png.Encode(pixels[size], size);
        }
        Directory.CreateDirectory(Path.Combine(folder, "png"));
        foreach (int size in PngSizes)
            File.WriteAllBytes(Path.Combine(folder, "png", $"{size}.png"), png[size]);
        File.WriteAllBytes(Path.Combine(folder, "fairway.ico"), Ico(IcoSizes.Select(s => (s, pixels[s], png[s])).ToList()));
        File.WriteAllBytes(Path.Combine(folder, "fairway.icns"), Icns(IcnsEntries.Select(e => (e.Type, png[e.Pixels])).ToList()));
    }

    /// <summary>
    /// A Windows icon file: a directory of images, 256 pixels as PNG (as Windows itself stores
    /// that size) and the smaller ones as 32-bit bitmaps with their transparency mask, which
    /// every Windows and every resource tool reads.
    /// </summary>
    public static byte[] Ico(IReadOnlyList<(int Size, Color32[] Pixels, byte[] Png)> images)
    {
        var bodies = images.Select(i => i.Size >= 256 ? i.Png : Dib(i.Pixels, i.Size)).ToList();
        using var file = new MemoryStream();
        var w = new BinaryWriter(file);
        w.Write((ushort)0);            // reserved
        w.Write((ushort)1);            // 1: an icon, not a cursor
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        for (int i = 0; i < images.Count; i++)
        {
            int size = images[i].Size;
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);          // no palette
            w.Write((byte)0);
            w.Write((ushort)1);        // colour planes
            w.Write((ushort)32);       // bits a pixel
            w.Write(bodies[i].Length);
            w.Write(offset);
            offset += bodies[i].Length;
        }
        foreach (var body in bodies)
            w.Write(body);
        w.Flush();
        return file.ToArray();
    }

    /// <summary>A macOS icon file: "icns", its length, then one typed, sized entry per image.</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> entries)
    {
        int length = 8 + entries.Sum(e => 8 + e.Png.Length);
        var file = new byte[length];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), length);
        int at = 8;
        foreach (var (type, png) in entries)
        {
            if (type.Length != 4)
                throw new ArgumentException($"an icns entry type has four letters, not \"{type}\"", nameof(entries));
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(file, at);
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }

    /// <summary>An icon image as a bottom-up 32-bit BGRA bitmap with its 1-bit AND mask (1 where transparent).</summary>
    private static byte[] Dib(Color32[] pixels, int size)
    {
        int maskStride = (size + 31) / 32 * 4;
        using var body = new MemoryStream();
        var w = new BinaryWriter(body);
        w.Write(40);                   // BITMAPINFOHEADER
        w.Write(size);
        w.Write(size * 2);             // the colour rows and the mask rows
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(0);                    // BI_RGB
        w.Write(size * size * 4 + maskStride * size);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        for (int row = size - 1; row >= 0; row--)
        {
            for (int x = 0; x < size; x++)
            {
                var p = pixels[row * size + x];
                w.Write(p.b);
                w.Write(p.g);
                w.Write(p.r);
                w.Write(p.a);
            }
        }
        var mask = new byte[maskStride];
        for (int row = size - 1; row >= 0; row--)
        {
            Array.Clear(mask);
            for (int x = 0; x < size; x++)
            {
                if (pixels[row * size + x].a == 0)
                    mask[x / 8] |= (byte)(0x80 >> (x % 8));
            }
            w.Write(mask);
        }
        w.Flush();
        return body.ToArray();
    }
}
