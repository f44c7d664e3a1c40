/*
 * Writes square RGBA images as PNG files and reads the dimensions back from a PNG header. Encode
 * writes the signature and then the IHDR, IDAT and IEND chunks in that order, each framed by Chunk
 * with its length and checksum. Crc does the checksum from a table built once when the type is
 * initialised. Size stands apart: it reads fixed offsets and decodes no pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Fairway.Engine;

namespace Fairway.ReleaseTool;

/// <summary>A PNG encoder for the icon files: 8-bit RGBA, every row unfiltered, one IDAT.</summary>
internal static class Png
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>The file's bytes for <paramref name="size"/> x <paramref name="size"/> pixels, top row first.</summary>
    public static byte[] Encode(Color32[] pixels, int size)
    {
        if (pixels.Length != size * size)
            throw new ArgumentException($"{pixels.Length} pixels are not {size} x {size}", nameof(pixels));
        using var file = new MemoryStream();
        file.Write(Signature);
        // Width and height take bytes 0 to 7. The last three bytes, for compression, filter method
        // and interlacing, stay 0, the standard methods without interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)size);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)size);
        header[8] = 8;  // bits a channel
        header[9] = 6;  // RGBA
        Chunk(file, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // PNG wants a zlib stream, not bare deflate. It must be disposed before raw is read,
            // because disposal writes the last compressed data and the trailing checksum.
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                // One buffer serves every row: the pixel bytes are overwritten each time and byte
                // 0 is never touched. At size 16 a row is 65 bytes.
                var row = new byte[1 + size * 4]; // filter byte 0: none
                for (int y = 0; y < size; y++)
                {
                    for (int x = 0; x < size; x++)
                    {
                        var p = pixels[y * size + x];
                        row[1 + x * 4] = p.r;
                        row[2 + x * 4] = p.g;
                        row[3 + x * 4] = p.b;
                        row[4 + x * 4] = p.a;
                    }
                    z.Write(row);
                }
            }
            Chunk(file, "IDAT", raw.ToArray());
        }
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>Width and height from a PNG file's header; null when the bytes are not a PNG.</summary>
    public static (int Width, int Height)? Size(ReadOnlySpan<byte> file)
    {
        // 24 bytes reach just past the height: signature 8, chunk length 4, type 4, width 4,
        // height 4. No checksum is verified.
        if (file.Length < 24 || !file[..8].SequenceEqual(Signature) || !file.Slice(12, 4).SequenceEqual("IHDR"u8))
            return null;
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(file[16..]), (int)BinaryPrimitives.ReadUInt32BigEndian(file[20..]));
    }

    /// <summary>
    /// A chunk is length, type, data, checksum. The length counts the data alone, while the
    /// checksum covers type and data.
    /// </summary>
    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        file.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        // The state after the type carries on into the data, as if both were one run of bytes; the
        // final inversion is done once, at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Each entry is the CRC-32 state of one byte after eight shifts. For n = 128, seven shifts
    /// bring c to 1, and the eighth gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
