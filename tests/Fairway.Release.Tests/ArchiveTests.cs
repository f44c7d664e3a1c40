/*
 * Checks what lies inside each release archive, path by path and then as a whole. The table
 * methods feed three theories that all end in Holds, which opens the archive for a runtime id and
 * looks the path up exactly as written. The last theory runs once for each id in Rids: it finds
 * the program's folder from fairway.deps.json, checks that the runtime is compiled in or lies
 * beside the program, and compares the packages listed there with the notices.
 */
using System.Text.Json;

namespace Fairway.Release.Tests;

/// <summary>What each archive holds: one table per kind of archive, then what every archive shares.</summary>
public sealed class ArchiveTests
{
    private const string App = "Endless Fairway.app/Contents/";
    public static readonly string[] Rids = ["linux-x64", "win-x64", "osx-arm64", "osx-x64"];

    /// <summary>The Linux folder: the program (compiled natively, so no runtime beside it), its natives, the licences and the desktop integration.</summary>
    public static TheoryData<string, bool> LinuxFiles()
    {
        // The flag says whether the file must be runnable. Here that holds for the program and
        // install.sh; the seven icon sizes added below bring the table to 15 rows.
        var rows = new TheoryData<string, bool>
        {
            { "endless-fairway/fairway", true },
            { "endless-fairway/libraylib.so", false },
            { "endless-fairway/libe_sqlite3.so", false },
            { "endless-fairway/LICENSE", false },
            { "endless-fairway/THIRD-PARTY-NOTICES.txt", false },
            { "endless-fairway/install.sh", true },
            { "endless-fairway/share/applications/com.endlessfairway.golf.desktop", false },
            { "endless-fairway/share/metainfo/com.endlessfairway.golf.metainfo.xml", false },
        };
        foreach (int size in new[] { 16, 32, 48, 64, 128, 256, 512 })
            rows.Add($"endless-fairway/share/icons/hicolor/{size}x{size}/apps/com.endlessfairway.golf.png", false);
        return rows;
    }

    /// <summary>The Windows folder.</summary>
    public static TheoryData<string> WindowsFiles() =>
    [
        "endless-fairway/fairway.exe", "endless-fairway/raylib.dll", "endless-fairway/e_sqlite3.dll", "endless-fairway/coreclr.dll",
        "endless-fairway/LICENSE", "endless-fairway/THIRD-PARTY-NOTICES.txt",
    ];

    /// <summary>The macOS bundle, for both processors.</summary>
    public static TheoryData<string, string, bool> MacFiles()
    {
        // The licence and the notices are expected twice, inside the bundle's Resources and at the
        // top of the archive. With 11 paths for each of two processors this makes 22 rows.
        var rows = new TheoryData<string, string, bool>();
        foreach (string rid in new[] { "osx-arm64", "osx-x64" })
        {
            foreach (var (path, runnable) in new[]
            {
                (App + "Info.plist", false), (App + "PkgInfo", false), (App + "MacOS/fairway", true),
                (App + "MacOS/libraylib.dylib", false), (App + "MacOS/libe_sqlite3.dylib", false), (App + "MacOS/libcoreclr.dylib", false),
                (App + "Resources/fairway.icns", false), (App + "Resources/LICENSE", false), (App + "Resources/THIRD-PARTY-NOTICES.txt", false),
                ("LICENSE", false), ("THIRD-PARTY-NOTICES.txt", false),
            })
                rows.Add(rid, path, runnable);
        }
        return rows;
    }

    [SkippableTheory]
    [MemberData(nameof(LinuxFiles))]
    public void The_linux_archive_holds(string path, bool runnable) => Holds("linux-x64", path, runnable);

    [SkippableTheory]
    [MemberData(nameof(WindowsFiles))]
    public void The_windows_archive_holds(string path) => Holds("win-x64", path, runnable: false);

    [SkippableTheory]
    [MemberData(nameof(MacFiles))]
    public void The_macos_archive_holds(string rid, string path, bool runnable) => Holds(rid, path, runnable);

    /// <summary>
    /// A false runnable means the mode isn't looked at, not that the file must lack the right to
    /// run. The Windows theory passes false for every path.
    /// </summary>
    private static void Holds(string rid, string path, bool runnable)
    {
        var files = Releases.Open(rid);
        Assert.True(files.TryGetValue(path, out var file), $"{Releases.ArchiveName(rid)} has no {path}");
        Assert.NotEmpty(file.Bytes);
        if (runnable)
            Assert.True(file.Runnable, $"{path} in {Releases.ArchiveName(rid)} has mode {file.Mode}: it would not start");
    }

    /// <summary>
    /// Every archive plays without .NET installed (the runtime travels in it, with the settings
    /// the game runs with, or the Linux program is native code with the runtime compiled in), and
    /// its notices name every package it bundles, with the full text of every licence they are under.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(AllRids))]
    public void Every_archive_is_self_contained_and_its_notices_name_each_bundled_package(string rid)
    {
        var files = Releases.Open(rid);
        // Single throws unless exactly one entry ends this way. Cutting the file name off leaves
        // the program's folder with its slash, so "endless-fairway/fairway.deps.json" gives
        // "endless-fairway/".
        string list = files.Keys.Single(k => k.EndsWith("fairway.deps.json", StringComparison.Ordinal));
        string folder = list[..^"fairway.deps.json".Length];
        bool native = rid.StartsWith("linux", StringComparison.Ordinal);
        if (native)
        {
            Assert.False(files.ContainsKey(folder + "fairway.runtimeconfig.json"), $"{rid}: the native program carries a runtime's settings");
            Assert.DoesNotContain(files.Keys, k => k.EndsWith(".dll", StringComparison.Ordinal) || k.EndsWith("libcoreclr.so", StringComparison.Ordinal));
            Assert.True(files[folder + "fairway"].Bytes.AsSpan(0, 4).SequenceEqual("\u007fELF"u8), $"{rid}: the program is not native code");
        }
        else
        {
            Assert.True(files.ContainsKey(folder + (rid.StartsWith("win", StringComparison.Ordinal) ? "coreclr.dll" : "libcoreclr.dylib")), $"{rid}: no runtime beside the program");
            using var config = JsonDocument.Parse(files[folder + "fairway.runtimeconfig.json"].Bytes);
            var options = config.RootElement.GetProperty("runtimeOptions");
            // A self-contained build lists its frameworks under includedFrameworks, while one that
            // relies on an installed .NET names them under another property.
            Assert.True(options.TryGetProperty("includedFrameworks", out _), $"{rid}: the build needs an installed .NET");
            // GetProperty throws when a name is absent, so the setting has to be written out as
            // false; leaving it to the default fails too.
            Assert.False(options.GetProperty("configProperties").GetProperty("System.Runtime.TieredCompilation").GetBoolean());
        }

        string notices = System.Text.Encoding.UTF8.GetString(files[rid.StartsWith("osx", StringComparison.Ordinal) ? "THIRD-PARTY-NOTICES.txt" : folder + "THIRD-PARTY-NOTICES.txt"].Bytes);
        using var deps = JsonDocument.Parse(files[list].Bytes);
        var missing = new List<string>();
        foreach (var library in deps.RootElement.GetProperty("libraries").EnumerateObject())
        {
            string type = library.Value.GetProperty("type").GetString()!;
            // Other types, such as the project's own entry, are not bundled packages and need no
            // notice.
            if (type is not ("package" or "runtimepack"))
                continue;
            // Library names read "name/version", so "runtimepack.Some.Runtime/1.2.3" becomes the
            // heading "Some.Runtime 1.2.3".
            string heading = library.Name.Replace("runtimepack.", "", StringComparison.Ordinal).Replace('/', ' ');
            // The line breaks on both sides demand a whole line; without them "Some.Package 1.2.3"
            // would also be found inside "Some.Package 1.2.30". Missing headings are collected so
            // that one failure names them all.
            if (!notices.Contains("\n" + heading + "\n", StringComparison.Ordinal))
                missing.Add(heading);
        }
        Assert.True(missing.Count == 0, $"{rid}: bundled but not in the notices: {string.Join(", ", missing)}");
        Assert.Contains("\nComfortaa", notices, StringComparison.Ordinal);
        foreach (string id in new[] { "Apache-2.0", "MIT", "MS-PL", "Zlib", "OFL-1.1", "SQLite-public-domain" })
            Assert.Contains($"Licence text: {id} (", notices, StringComparison.Ordinal);
        Assert.Contains("The .NET runtime's notices", notices, StringComparison.Ordinal);
    }

    public static TheoryData<string> AllRids() => [.. Rids];
}
