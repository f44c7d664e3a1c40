using System.Formats.Tar;
using System.IO.Compression;

namespace Fairway.ReleaseTool;

/// <summary>
/// A folder packed as a player downloads it: .tar.gz or .zip, entries in name order with one
/// fixed time and no owner, so the same build packs to the same bytes. Each file keeps whether
/// it can be run (mode 755, else 644), in the zip too (its Unix mode in the entry's upper 16
/// attribute bits, which macOS's Archive Utility and unzip restore).
/// </summary>
internal static class Archive
{
    public static void Pack(string folder, string archive, DateTimeOffset time)
    {
        var root = new DirectoryInfo(folder);
        if (!root.Exists)
            throw new DirectoryNotFoundException($"nothing to pack: {folder} is not a folder");
        var entries = new List<(string Name, FileSystemInfo Item)>();
        foreach (var item in root.EnumerateFileSystemInfos("*", SearchOption.AllDirectories))
        {
            if (item.LinkTarget is not null)
                throw new IOException($"{item.FullName} is a link; a release holds plain files only");
            string name = Path.GetRelativePath(root.FullName, item.FullName).Replace('\\', '/');
            entries.Add((item is DirectoryInfo ? name + "/" : name, item));
        }
        entries.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        string part = archive + ".part";
        using (var file = new FileStream(part, FileMode.Create, FileAccess.Write))
        {
            if (archive.EndsWith(".zip", StringComparison.Ordinal))
                Zip(file, entries, time);
            else if (archive.EndsWith(".tar.gz", StringComparison.Ordinal))
                TarGz(file, entries, time);
            else
                throw new ArgumentException($"{archive}: a release archive is .zip or .tar.gz");
        }
        File.Move(part, archive, overwrite: true);
    }

    private static UnixFileMode Mode(FileSystemInfo item)
    {
        const UnixFileMode Runnable = (UnixFileMode)0b111_101_101, Plain = (UnixFileMode)0b110_100_100;
        if (item is DirectoryInfo)
            return Runnable;
        return OperatingSystem.IsWindows() || (File.GetUnixFileMode(item.FullName) & UnixFileMode.UserExecute) == 0 ? Plain : Runnable;
    }

    private static void Zip(Stream file, List<(string Name, FileSystemInfo Item)> entries, DateTimeOffset time)
    {
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        foreach (var (name, item) in entries)
        {
            var entry = zip.CreateEntry(name, item is DirectoryInfo ? CompressionLevel.NoCompression : CompressionLevel.SmallestSize);
            entry.LastWriteTime = time;
            // S_IFDIR or S_IFREG with the mode, in the upper half; 0x10 is the DOS folder flag.
            int type = item is DirectoryInfo ? 0x4000 : 0x8000;
            entry.ExternalAttributes = ((type | (int)Mode(item)) << 16) | (item is DirectoryInfo ? 0x10 : 0);
            if (item is FileInfo f)
            {
                using var source = f.OpenRead();
                using var target = entry.Open();
                source.CopyTo(target);
            }
        }
    }

    private static void TarGz(Stream file, List<(string Name, FileSystemInfo Item)> entries, DateTimeOffset time)
    {
        using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax, leaveOpen: false);
        foreach (var (name, item) in entries)
        {
            var entry = new PaxTarEntry(item is DirectoryInfo ? TarEntryType.Directory : TarEntryType.RegularFile, name)
            {
                Mode = Mode(item),
                ModificationTime = time,
                Uid = 0,
                Gid = 0,
            };
            if (item is FileInfo f)
            {
                using var source = f.OpenRead();
                entry.DataStream = source;
                tar.WriteEntry(entry);
            }
            else
            {
                tar.WriteEntry(entry);
            }
        }
    }
}
