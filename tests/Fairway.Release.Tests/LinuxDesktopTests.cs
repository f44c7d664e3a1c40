/*
 * Checks the Linux archive from the desktop's side. One test reads the menu entry and metainfo
 * straight from the archive, one compares the glibc its binaries ask for with the README, and one
 * unpacks it and runs install.sh for real against a home folder inside a TempFolder. Run starts
 * the outside programs for the first and last of these and hands back the exit code with the
 * output, which the assertions use as their failure message.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Fairway.Release.Tests;

/// <summary>The Linux archive's menu entry, metainfo, natives and install.sh.</summary>
public sealed partial class LinuxDesktopTests
{
    private const string Folder = "endless-fairway/";
    private const string Id = "com.endlessfairway.golf";

    [SkippableFact]
    public void The_menu_entry_and_the_metainfo_name_the_program_the_icon_and_each_other()
    {
        var files = Releases.Open("linux-x64");
        // Lines without "=" such as the group heading are dropped, and the rest are cut at their
        // first "=", so a value may hold more of them. A key that occurs twice makes ToDictionary
        // throw.
        var entry = Encoding.UTF8.GetString(files[$"{Folder}share/applications/{Id}.desktop"].Bytes)
            .Split('\n').Where(l => l.Contains('=', StringComparison.Ordinal)).ToDictionary(l => l[..l.IndexOf('=', StringComparison.Ordinal)], l => l[(l.IndexOf('=', StringComparison.Ordinal) + 1)..]);
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("Endless Fairway", entry["Name"]);
        Assert.Equal("fairway", entry["Exec"]);
        Assert.Equal(Id, entry["Icon"]);
        Assert.StartsWith("Game;", entry["Categories"], StringComparison.Ordinal);
        Assert.True(files.ContainsKey($"{Folder}share/icons/hicolor/48x48/apps/{entry["Icon"]}.png"));

        string metainfo = Encoding.UTF8.GetString(files[$"{Folder}share/metainfo/{Id}.metainfo.xml"].Bytes);
        Assert.Contains($"<id>{Id}</id>", metainfo, StringComparison.Ordinal);
        Assert.Contains($"<launchable type=\"desktop-id\">{Id}.desktop</launchable>", metainfo, StringComparison.Ordinal);
        Assert.Contains($"<release version=\"{Releases.Version}\"", metainfo, StringComparison.Ordinal);
        // A "${" left in the text would be a placeholder that was not filled in.
        Assert.DoesNotContain("${", metainfo, StringComparison.Ordinal);

        // Skipping comes after the assertions above, so they still run and can fail on a machine
        // without the tool.
        Skip.IfNot(File.Exists("/usr/bin/appstreamcli"), "appstreamcli (Debian's appstream) is not installed to validate the metainfo");
        string path = Path.Combine(Path.GetTempPath(), $"fairway-{Guid.NewGuid():N}.metainfo.xml");
        File.WriteAllText(path, metainfo);
        try
        {
            var (code, output) = Run("/usr/bin/appstreamcli", ["validate", "--no-net", "--explain", path], null);
            Assert.True(code == 0, $"appstreamcli validate failed:\n{output}");
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>The README states the oldest glibc the Linux build runs on; it must be what the shipped programs and libraries ask for.</summary>
    [SkippableFact]
    public void The_readme_states_the_glibc_the_shipped_natives_need()
    {
        // Files that yield no version are dropped by OfType. Version compares by number, so 2.17
        // ranks above 2.4, which a comparison of strings would get wrong.
        var newest = Releases.Open("linux-x64").Values.Select(f => ElfFile.NewestGlibc(f.Bytes)).OfType<Version>().Max();
        var stated = GlibcFloor().Match(File.ReadAllText(Path.Combine(Releases.Root, "README.md")));
        Assert.True(stated.Success, "the README names no glibc floor (\"glibc X.Y or newer\")");
        Assert.Equal(newest?.ToString(2), stated.Groups[1].Value);
    }

    [GeneratedRegex(@"glibc (\d+\.\d+) or newer")]
    private static partial Regex GlibcFloor();

    /// <summary>
    /// install.sh copies the game under ~/.local and puts its entry, metainfo and icons in the
    /// menu's folders; --uninstall takes exactly those away and leaves the player's data. A
    /// folder on the way that is a link is never written through.
    /// </summary>
    [SkippableFact]
    public void Install_puts_the_game_in_the_menu_and_uninstall_takes_it_away_leaving_the_players_data()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "install.sh is for Linux");
        using var temp = new TempFolder();
        Releases.Unpack("linux-x64", temp.Path);
        // The space in the folder's name makes the script prove its quoting, and is why the Exec
        // line checked below has quotes around the path.
        string home = Directory.CreateDirectory(Path.Combine(temp.Path, "home dir")).FullName;
        string script = Path.Combine(temp.Path, "endless-fairway", "install.sh");
        string share = Path.Combine(home, ".local", "share");
        string program = Path.Combine(home, ".local", "lib", "endless-fairway");
        string entry = Path.Combine(share, "applications", $"{Id}.desktop");

        var (code, output) = Run("/bin/sh", [script], home);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(Path.Combine(program, "fairway")));
        Assert.Contains($"Exec=\"{program}/fairway\"", File.ReadAllText(entry), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(share, "metainfo", $"{Id}.metainfo.xml")));
        foreach (int size in new[] { 16, 32, 48, 64, 128, 256, 512 })
            Assert.True(File.Exists(Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", $"{Id}.png")), $"no {size} px icon");

        // The player's data lies under share and the program under lib, both in a folder named
        // endless-fairway, so uninstalling has to tell the two apart. The uninstall below is run
        // from the installed copy of the script, which removes the folder it lies in.
        string prefs = Path.Combine(share, "endless-fairway", "prefs.db");
        Directory.CreateDirectory(Path.GetDirectoryName(prefs)!);
        File.WriteAllText(prefs, "the player's");
        (code, output) = Run("/bin/sh", [Path.Combine(program, "install.sh"), "--uninstall"], home);
        Assert.True(code == 0, output);
        Assert.False(Directory.Exists(program));
        Assert.False(File.Exists(entry));
        // Enumerating throws if the icons folder itself is gone, so the uninstall has to empty it
        // of PNG files but leave it standing.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(share, "icons"), "*.png", SearchOption.AllDirectories));
        Assert.Equal("the player's", File.ReadAllText(prefs));

        // A planted link where the menu's folder goes: refused, and nothing lands where it points.
        string elsewhere = Directory.CreateDirectory(Path.Combine(temp.Path, "elsewhere")).FullName;
        // The link can only be created once the real folder is out of the way. Delete throws if
        // the folder is missing, so this step relies on the uninstall having left it.
        Directory.Delete(Path.Combine(share, "applications"), recursive: true);
        Directory.CreateSymbolicLink(Path.Combine(share, "applications"), elsewhere);
        (code, output) = Run("/bin/sh", [script], home);
        Assert.NotEqual(0, code);
        Assert.Contains("is a link", output, StringComparison.Ordinal);
        Assert.Empty(Directory.EnumerateFileSystemEntries(elsewhere));
        // The refusal must leave no program behind either, not just keep out of the link's target.
        Assert.False(Directory.Exists(program));
    }

    /// <summary>
    /// Returns standard output followed by standard error, not interleaved. A null home leaves the
    /// environment as it is.
    /// </summary>
    internal static (int Code, string Output) Run(string file, string[] args, string? home)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
            start.ArgumentList.Add(a);
        if (home is not null)
        {
            start.Environment["HOME"] = home;
            // An inherited XDG_DATA_HOME could point the script at the real user's data folder
            // instead of the one under the given home.
            start.Environment.Remove("XDG_DATA_HOME");
        }
        using var p = Process.Start(start)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading one after the other could hang, with the child blocked on a full pipe that
        // nobody empties.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} took over five minutes");
        }
        return (p.ExitCode, output + err.Result);
    }
}

/// <summary>A folder of a test's own, removed after it.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("fairway-release-").FullName;

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
