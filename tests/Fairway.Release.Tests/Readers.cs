using System.Buffers.Binary;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Fairway.Release.Tests;

/// <summary>What the tests read of a Windows program: its subsystem and its resources by type and id.</summary>
public sealed class PeFile
{
    public const int IconType = 3, GroupIconType = 14, VersionType = 16;

    public Subsystem Subsystem { get; }
    public Dictionary<int, Dictionary<int, byte[]>> Resources { get; } = [];

    public PeFile(byte[] file)
    {
        using var pe = new PEReader(new MemoryStream(file));
        Subsystem = pe.PEHeaders.PEHeader!.Subsystem;
        var table = pe.PEHeaders.PEHeader.ResourceTableDirectory;
        if (table.Size == 0)
            return;
        var rsrc = pe.GetSectionData(table.RelativeVirtualAddress).GetContent();
        // Three levels: type, then id, then language; a leaf points at its bytes by address.
        foreach (var (type, types) in Entries(rsrc, 0))
        {
            var byId = Resources[type] = [];
            foreach (var (id, ids) in Entries(rsrc, types & 0x7FFFFFFF))
            {
                foreach (var (_, leaf) in Entries(rsrc, ids & 0x7FFFFFFF))
                {
                    int rva = BinaryPrimitives.ReadInt32LittleEndian(rsrc.AsSpan()[leaf..]);
                    int size = BinaryPrimitives.ReadInt32LittleEndian(rsrc.AsSpan()[(leaf + 4)..]);
                    byId[id] = pe.GetSectionData(rva).GetContent(0, size).ToArray();
                }
            }
        }
    }

    private static IEnumerable<(int Id, int Offset)> Entries(System.Collections.Immutable.ImmutableArray<byte> rsrc, int at)
    {
        var span = rsrc.AsSpan();
        int named = BinaryPrimitives.ReadUInt16LittleEndian(span[(at + 12)..]);
        int ids = BinaryPrimitives.ReadUInt16LittleEndian(span[(at + 14)..]);
        var list = new List<(int, int)>();
        for (int i = 0; i < named + ids; i++)
        {
            int e = at + 16 + i * 8;
            list.Add((BinaryPrimitives.ReadInt32LittleEndian(span[e..]), BinaryPrimitives.ReadInt32LittleEndian(span[(e + 4)..])));
        }
        return list;
    }

    /// <summary>The icon sizes of an icon group resource, with the icon resource each names.</summary>
    public static List<(int Size, int IconId, int Length)> IconGroup(byte[] group)
    {
        int count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
        var list = new List<(int, int, int)>();
        for (int i = 0; i < count; i++)
        {
            var e = group.AsSpan(6 + i * 14);
            list.Add((e[0] == 0 ? 256 : e[0], BinaryPrimitives.ReadUInt16LittleEndian(e[12..]), BinaryPrimitives.ReadInt32LittleEndian(e[8..])));
        }
        return list;
    }

    /// <summary>A string of the version resource ("ProductName"), or null.</summary>
    public static string? VersionString(byte[] version, string key)
    {
        // Each string is a small header (three 16-bit numbers), the UTF-16 key, zero padding and
        // the value: split at the zeros, a key ends its word (after its header) and the value follows.
        var words = Encoding.Unicode.GetString(version).Split('\0', StringSplitOptions.RemoveEmptyEntries);
        int at = Array.FindIndex(words, w => w.EndsWith(key, StringComparison.Ordinal) && (w.Length == key.Length || w[^(key.Length + 1)] < ' '));
        return at >= 0 && at + 1 < words.Length ? words[at + 1] : null;
    }
}

/// <summary>The newest glibc symbol version an ELF library or program asks for.</summary>
public static class ElfFile
{
    private const uint VersionNeeds = 0x6FFFFFFE; // SHT_GNU_verneed

    public static Version? NewestGlibc(byte[] elf)
    {
        if (elf.Length < 64 || !elf.AsSpan(0, 4).SequenceEqual("\u007fELF"u8) || elf[4] != 2)
            return null; // only 64-bit files are shipped
        var span = elf.AsSpan();
        long sections = BinaryPrimitives.ReadInt64LittleEndian(span[0x28..]);
        int size = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        Version? newest = null;
        for (int i = 0; i < count; i++)
        {
            var header = span[(int)(sections + i * size)..];
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != VersionNeeds)
                continue;
            long offset = BinaryPrimitives.ReadInt64LittleEndian(header[0x18..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            int needs = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x2C..]);
            long strings = BinaryPrimitives.ReadInt64LittleEndian(span[(int)(sections + link * size + 0x18)..]);
            long need = offset;
            for (int n = 0; n < needs; n++)
            {
                int auxCount = BinaryPrimitives.ReadUInt16LittleEndian(span[(int)(need + 2)..]);
                long aux = need + BinaryPrimitives.ReadUInt32LittleEndian(span[(int)(need + 8)..]);
                for (int a = 0; a < auxCount; a++)
                {
                    long name = strings + BinaryPrimitives.ReadUInt32LittleEndian(span[(int)(aux + 8)..]);
                    int end = span[(int)name..].IndexOf((byte)0);
                    string text = Encoding.ASCII.GetString(span.Slice((int)name, end));
                    if (text.StartsWith("GLIBC_", StringComparison.Ordinal) && System.Version.TryParse(text["GLIBC_".Length..], out var v) && (newest is null || v > newest))
                        newest = v;
                    aux += BinaryPrimitives.ReadUInt32LittleEndian(span[(int)(aux + 12)..]);
                }
                need += BinaryPrimitives.ReadUInt32LittleEndian(span[(int)(need + 12)..]);
            }
        }
        return newest;
    }
}
