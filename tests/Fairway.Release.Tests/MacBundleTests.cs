/*
 * Checks the macOS bundle's Info.plist against the files it names, and the icon file's inner
 * layout. The first test runs for both processors: Plist flattens the property list to strings,
 * and the values found there are followed into the archive. The icon test reads only the arm64
 * archive and walks the chunks of the .icns by their stated lengths.
 */
using System.Buffers.Binary;
using System.Xml.Linq;
using Fairway.ReleaseTool;

namespace Fairway.Release.Tests;

/// <summary>The macOS bundle's Info.plist and icon, for both processors.</summary>
public sealed class MacBundleTests
{
    private const string App = "Endless Fairway.app/Contents/";

    [SkippableTheory]
    [InlineData("osx-arm64")]
    [InlineData("osx-x64")]
    public void The_bundle_says_what_finder_needs_and_names_files_that_are_there(string rid)
    {
        var files = Releases.Open(rid);
        var keys = Plist(files[App + "Info.plist"].Bytes);
        // GetValueOrDefault gives null for an absent key, so the failure shows the expected value
        // against null instead of a lookup exception.
        foreach (var (key, value) in new[]
        {
            ("CFBundleIdentifier", "com.endlessfairway.golf"),
            ("CFBundleName", "Endless Fairway"),
            ("CFBundleExecutable", "fairway"),
            ("CFBundleIconFile", "fairway.icns"),
            ("CFBundlePackageType", "APPL"),
            ("CFBundleShortVersionString", Releases.Version),
            ("CFBundleVersion", Releases.Version),
            ("NSHighResolutionCapable", "true"),
            ("LSApplicationCategoryType", "public.app-category.sports-games"),
        })
            Assert.Equal(value, keys.GetValueOrDefault(key));
        Assert.True(files[App + "MacOS/" + keys["CFBundleExecutable"]].Runnable);
        Assert.True(files.ContainsKey(App + "Resources/" + keys["CFBundleIconFile"]));

        // The oldest macOS named must run every program and library the bundle carries.
        var needed = files.Where(f => f.Key.StartsWith(App + "MacOS/", StringComparison.Ordinal))
            .Select(f => MachO.MinimumSystem(f.Value.Bytes)).OfType<Version>().Max();
        Assert.NotNull(needed);
        // The two must be equal, so a stated minimum that is too high fails as well. If the
        // binaries asked for 11.0 and 12.0, the plist would have to say "12.0".
        Assert.Equal(needed.ToString(2), keys["LSMinimumSystemVersion"]);
    }

    [SkippableFact]
    public void The_icns_holds_a_png_of_each_size_in_chunks_that_add_up_to_the_file()
    {
        byte[] icns = Releases.Open("osx-arm64")[App + "Resources/fairway.icns"].Bytes;
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var sizes = new Dictionary<string, int>();
        // The 8-byte file header is followed by entries of a 4-byte type, a big-endian length and
        // the picture. The length counts its own 8-byte header: 108 means 100 bytes of PNG and the
        // next entry 108 further on. A length under 8 or past the end makes AsSpan throw, so the
        // walk can't stall.
        for (int at = 8; at < icns.Length;)
        {
            string type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            var png = Png.Size(icns.AsSpan(at + 8, length - 8));
            Assert.True(png is not null, $"the {type} entry is not a PNG");
            Assert.Equal(png.Value.Width, png.Value.Height);
            sizes[type] = png.Value.Width;
            at += length;
        }
        // Types are compared whatever their order, and a missing or extra one fails. Some sizes
        // occur under two types, hence the type as key.
        Assert.Equal(new Dictionary<string, int>
        {
            ["icp4"] = 16,
            ["icp5"] = 32,
            ["icp6"] = 64,
            ["ic07"] = 128,
            ["ic08"] = 256,
            ["ic09"] = 512,
            ["ic10"] = 1024,
            ["ic11"] = 32,
            ["ic12"] = 64,
            ["ic13"] = 256,
            ["ic14"] = 512,
        }, sizes);
    }

    /// <summary>The top dictionary of a property list: each key with its string, or "true"/"false".</summary>
    private static Dictionary<string, string> Plist(byte[] xml)
    {
        var dict = XDocument.Parse(System.Text.Encoding.UTF8.GetString(xml)).Root!.Element("dict")!.Elements().ToList();
        var keys = new Dictionary<string, string>();
        for (int i = 0; i + 1 < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            // A boolean is an empty element whose name is its value, so <true/> gives "true" while
            // a string element gives its text.
            keys[dict[i].Value] = dict[i + 1].Name.LocalName is "true" or "false" ? dict[i + 1].Name.LocalName : dict[i + 1].Value;
        }
        return keys;
    }
}
