using System.Formats.Tar;
using System.IO.Compression;

namespace Fairway.Release.Tests;

/// <summary>One file of an archive: its path inside, its Unix mode and its bytes.</summary>
public sealed record ArchiveFile(string Name, UnixFileMode Mode, byte[] Bytes)
{
    public bool Runnable => (Mode & UnixFileMode.UserExecute) != 0;
}

/// <summary>
/// The archives ./release.sh wrote: FAIRWAY_RELEASE_DIR when set, otherwise artifacts/release
/// of this checkout. Tests of an archive are skipped with the reason when it is not there.
/// </summary>
public static class Releases
{
    public static string Root { get; } = FindRoot();

    public static string Version { get; } = typeof(Fairway.Desktop.GameRunner).Assembly.GetName().Version!.ToString(3);

    public static string Folder => Environment.GetEnvironmentVariable("FAIRWAY_RELEASE_DIR") is { Length: > 0 } dir
        ? Path.GetFullPath(dir)
        : Path.Combine(Root, "artifacts", "release");

    public static string ArchiveName(string rid) => $"endless-fairway-{Version}-{rid}{(rid.StartsWith("linux", StringComparison.Ordinal) ? ".tar.gz" : ".zip")}";

    private static readonly Dictionary<string, IReadOnlyDictionary<string, ArchiveFile>> Cache = [];

    /// <summary>The archive's files by path (folders left out); skips the test when the archive has not been built.</summary>
    public static IReadOnlyDictionary<string, ArchiveFile> Open(string rid)
    {
        string path = Path.Combine(Folder, ArchiveName(rid));
        Skip.IfNot(File.Exists(path), $"no {ArchiveName(rid)} in {Folder}: run ./release.sh first (or set FAIRWAY_RELEASE_DIR)");
        lock (Cache)
        {
            if (!Cache.TryGetValue(path, out var files))
                Cache[path] = files = path.EndsWith(".zip", StringComparison.Ordinal) ? ReadZip(path) : ReadTarGz(path);
            return files;
        }
    }

    private static Dictionary<string, ArchiveFile> ReadZip(string path)
    {
        var files = new Dictionary<string, ArchiveFile>(StringComparer.Ordinal);
        using var zip = ZipFile.OpenRead(path);
        foreach (var e in zip.Entries)
        {
            if (e.FullName.EndsWith('/'))
                continue;
            using var s = e.Open();
            using var m = new MemoryStream();
            s.CopyTo(m);
            files[e.FullName] = new ArchiveFile(e.FullName, (UnixFileMode)((e.ExternalAttributes >> 16) & 0x1FF), m.ToArray());
        }
        return files;
    }

    private static Dictionary<string, ArchiveFile> ReadTarGz(string path)
    {
        var files = new Dictionary<string, ArchiveFile>(StringComparer.Ordinal);
        using var gz = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        while (tar.GetNextEntry() is { } e)
        {
            if (e.EntryType == TarEntryType.Directory)
                continue;
            Assert.Equal(TarEntryType.RegularFile, e.EntryType);
            using var m = new MemoryStream();
            e.DataStream?.CopyTo(m);
            files[e.Name] = new ArchiveFile(e.Name, e.Mode, m.ToArray());
        }
        return files;
    }

    /// <summary>Unpacks a Linux archive into <paramref name="folder"/>, modes and all, as a player's tar would.</summary>
    public static void Unpack(string rid, string folder)
    {
        foreach (var f in Open(rid).Values)
        {
            string target = Path.Combine(folder, f.Name);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, f.Bytes);
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(target, f.Mode);
        }
    }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Fairway.slnx")))
                return d.FullName;
        }
        throw new InvalidOperationException($"no Fairway.slnx above {AppContext.BaseDirectory}");
    }
}
