using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Fairway.Engine.Raylib;

/// <summary>
/// Functions of the loaded raylib library that it does not export (the window library it links
/// in), found by their names in the library file's ELF symbol table. An address is trusted only
/// when the same table puts three functions raylib does export exactly where the system loaded
/// them: then the file read is the file loaded, and its table tells the truth.
/// </summary>
internal static unsafe class NativeSymbols
{
    // Exported functions whose places vouch for the symbol table.
    private static readonly string[] s_anchors = ["InitWindow", "PollInputEvents", "GetWindowHandle"];

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr FileBase;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [DllImport("libc.so.6", EntryPoint = "dladdr")]
    private static extern int DlAddr(IntPtr address, out DlInfo info);

    /// <summary>The addresses of <paramref name="names"/> in the loaded raylib; false, with why, when any cannot be found with certainty.</summary>
    public static bool TryFind(string[] names, out IntPtr[] addresses, out string? why)
    {
        addresses = new IntPtr[names.Length];
        try
        {
            var anchors = Array.ConvertAll(s_anchors, RaylibExports.Find);
            if (Array.IndexOf(anchors, IntPtr.Zero) is int missing and >= 0)
            {
                why = $"the raylib library is not loaded, or exports no {s_anchors[missing]}";
                return false;
            }
            if (DlAddr(anchors[0], out var info) == 0 || info.FileName == IntPtr.Zero)
            {
                why = "the system does not say which file raylib was loaded from";
                return false;
            }
            string file = Marshal.PtrToStringUTF8(info.FileName)!;
            var wanted = new string[names.Length + s_anchors.Length];
            names.CopyTo(wanted, 0);
            s_anchors.CopyTo(wanted, names.Length);
            if (!ElfSymbols.TryRead(File.ReadAllBytes(file), wanted, out var values, out why))
            {
                why = $"{file}: {why}";
                return false;
            }
            long loadBase = info.FileBase;
            for (int i = 0; i < s_anchors.Length; i++)
            {
                if (loadBase + (long)values[names.Length + i] != (long)anchors[i])
                {
                    why = $"{file}: its symbol table does not match the library loaded ({s_anchors[i]} is elsewhere)";
                    return false;
                }
            }
            for (int i = 0; i < names.Length; i++)
                addresses[i] = (IntPtr)(loadBase + (long)values[i]);
            why = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException)
        {
            why = e.Message;
            return false;
        }
    }
}

/// <summary>Reads function symbols from the full symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2, SymbolSize = 24, FunctionType = 2;

    /// <summary>The value (offset from the load base) of each name, all found as defined functions; false with why otherwise.</summary>
    public static bool TryRead(ReadOnlySpan<byte> elf, string[] names, out ulong[] values, out string? why)
    {
        values = new ulong[names.Length];
        why = null;
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F')
        {
            why = "not an ELF file";
            return false;
        }
        if (elf[4] != 2 || elf[5] != 1)
        {
            why = "not a 64-bit little-endian ELF file";
            return false;
        }
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (sectionSize < 64 || sectionsAt + (ulong)(sectionSize * sectionCount) > (ulong)elf.Length)
        {
            why = "its section headers lie outside the file";
            return false;
        }
        var found = new bool[names.Length];
        var wanted = Array.ConvertAll(names, Encoding.ASCII.GetBytes);
        int left = names.Length;
        for (int s = 0; s < sectionCount && left > 0; s++)
        {
            var header = elf.Slice((int)sectionsAt + s * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
                continue;
            ulong at = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (link >= sectionCount || at + size > (ulong)elf.Length)
                continue;
            var strings = elf.Slice((int)sectionsAt + link * sectionSize, sectionSize);
            ulong stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            ulong stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsAt + stringsSize > (ulong)elf.Length)
                continue;
            var names8 = elf.Slice((int)stringsAt, (int)stringsSize);
            for (ulong off = 0; off + SymbolSize <= size && left > 0; off += SymbolSize)
            {
                var sym = elf.Slice((int)(at + off), SymbolSize);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if ((sym[4] & 0xf) != FunctionType || value == 0)
                    continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt >= names8.Length)
                    continue;
                var name = names8[nameAt..];
                int end = name.IndexOf((byte)0);
                if (end < 0)
                    continue;
                name = name[..end];
                for (int i = 0; i < names.Length; i++)
                {
                    if (!found[i] && name.SequenceEqual(wanted[i]))
                    {
                        found[i] = true;
                        values[i] = value;
                        left--;
                    }
                }
            }
        }
        if (left > 0)
        {
            why = $"no symbol {names[Array.IndexOf(found, false)]} in its symbol table";
            return false;
        }
        return true;
    }
}
