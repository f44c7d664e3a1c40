/*
 * Takes fairway.exe from the win-x64 archive, which Releases.Open skips the test without, and
 * reads its subsystem, icons and version strings through PeFile.
 */
using System.Reflection.PortableExecutable;

namespace Fairway.Release.Tests;

/// <summary>The Windows program: a window program with the game's icon and version resource.</summary>
public sealed class WindowsProgramTests
{
    [SkippableFact]
    public void The_program_opens_no_console_and_carries_every_icon_size_and_the_version_strings()
    {
        var exe = new PeFile(Releases.Open("win-x64")["endless-fairway/fairway.exe"].Bytes);
        Assert.Equal(Subsystem.WindowsGui, exe.Subsystem);

        var group = Assert.Single(exe.Resources[PeFile.GroupIconType]).Value;
        var icons = PeFile.IconGroup(group);
        // Sizes are sorted first, so their order in the group does not matter, but a missing,
        // extra or repeated size fails.
        Assert.Equal([16, 20, 24, 32, 40, 48, 64, 128, 256], icons.Select(i => i.Size).Order());
        // The group only refers to its images by id, so each id must exist as an icon resource of
        // exactly the length the group states.
        foreach (var (size, id, length) in icons)
        {
            Assert.True(exe.Resources[PeFile.IconType].TryGetValue(id, out var image), $"the {size} px icon names image {id}, which is missing");
            Assert.Equal(length, image.Length);
        }

        var version = Assert.Single(exe.Resources[PeFile.VersionType]).Value;
        foreach (var (key, value) in new[]
        {
            ("ProductName", "Endless Fairway"),
            ("FileDescription", "Endless Fairway"),
            ("CompanyName", "The Endless Fairway developers"),
            ("LegalCopyright", "Copyright © 2026-2027 The Endless Fairway developers"),
            ("FileVersion", Releases.Version + ".0"),
        })
            Assert.Equal(value, PeFile.VersionString(version, key));
        // Only the start is compared, so a suffix after the three-part version is accepted here,
        // unlike in FileVersion.
        Assert.StartsWith(Releases.Version, PeFile.VersionString(version, "ProductVersion"), StringComparison.Ordinal);
    }
}
