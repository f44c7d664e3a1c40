using System.Buffers.Binary;

namespace Fairway.ReleaseTool;

/// <summary>The oldest macOS a Mach-O file (thin or universal) was built to run on.</summary>
internal static class MachO
{
    private const uint Magic64 = 0xFEEDFACF, Magic32 = 0xFEEDFACE, FatMagic = 0xCAFEBABE;
    private const uint LcVersionMinMacOSX = 0x24, LcBuildVersion = 0x32;
    private const uint PlatformMacOS = 1;

    /// <summary>The newest of the files' minimum macOS versions, or null when none of them is a Mach-O file.</summary>
    public static Version? MinimumSystem(IEnumerable<string> files)
    {
        Version? newest = null;
        foreach (string file in files)
        {
            if (MinimumSystem(File.ReadAllBytes(file)) is { } v && (newest is null || v > newest))
                newest = v;
        }
        return newest;
    }

    /// <summary>The file's minimum macOS version; null when it is no Mach-O file or names none.</summary>
    public static Version? MinimumSystem(byte[] file)
    {
        if (file.Length < 8)
            return null;
        if (BinaryPrimitives.ReadUInt32BigEndian(file) == FatMagic)
        {
            // A universal file: big-endian arch headers of 20 bytes, each pointing at a thin file.
            uint count = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4));
            Version? newest = null;
            for (int i = 0; i < count && 8 + i * 20 + 20 <= file.Length; i++)
            {
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8 + i * 20 + 8));
                int size = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8 + i * 20 + 12));
                if (offset < 0 || size < 0 || offset + (long)size > file.Length)
                    continue;
                if (Thin(file.AsSpan(offset, size)) is { } v && (newest is null || v > newest))
                    newest = v;
            }
            return newest;
        }
        return Thin(file);
    }

    private static Version? Thin(ReadOnlySpan<byte> file)
    {
        if (file.Length < 32)
            return null;
        uint magic = BinaryPrimitives.ReadUInt32LittleEndian(file);
        if (magic != Magic64 && magic != Magic32)
            return null;
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[16..]);
        int at = magic == Magic64 ? 32 : 28;
        for (int i = 0; i < commands && at + 16 <= file.Length; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(file[at..]);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            if (size < 8)
                return null;
            if (command == LcBuildVersion && BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 8)..]) == PlatformMacOS)
                return Decode(BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 12)..]));
            if (command == LcVersionMinMacOSX)
                return Decode(BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 8)..]));
            at += size;
        }
        return null;
    }

    // Versions are packed as xxxx.yy.zz in 16, 8 and 8 bits.
    private static Version Decode(uint packed) => new((int)(packed >> 16), (int)((packed >> 8) & 0xFF));
}
