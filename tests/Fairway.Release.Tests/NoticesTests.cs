/*
 * Runs Notices.Build on a small build written to a temporary folder and checks the text it returns
 * or the NoticeException it throws. Build writes the deps file and one nuspec per package, and
 * Facts writes the licence texts and the facts file; each returns the path of its JSON file. Both
 * must be given the same TempFolder, because the tests pass that folder's packages directory to
 * Notices.Build beside the two paths.
 */
using System.Text.Json;
using Fairway.ReleaseTool;

namespace Fairway.Release.Tests;

/// <summary>The notices generator on a small made-up build: what it lists, and what it refuses to guess.</summary>
public sealed class NoticesTests
{
    /// <summary>
    /// The packages argument is pasted between the braces of "packages", so it must be bare JSON
    /// members; an empty string gives an empty object. Only MIT and Zlib get a text, which is what
    /// makes GPL-3.0-only an unknown licence in the refusal cases.
    /// </summary>
    private static string Facts(TempFolder temp, string packages)
    {
        File.WriteAllText(Path.Combine(temp.Path, "MIT.txt"), "MIT text");
        File.WriteAllText(Path.Combine(temp.Path, "Zlib.txt"), "zlib text");
        string facts = Path.Combine(temp.Path, "notices.json");
        File.WriteAllText(facts, $$"""
            { "licences": { "MIT": "MIT.txt", "Zlib": "Zlib.txt" },
              "packages": { {{packages}} },
              "components": [ { "name": "A Font", "version": "1.0", "licence": "MIT", "copyright": "Font authors" } ] }
            """);
        return facts;
    }

    private static string Build(TempFolder temp, params (string Id, string Version, string Nuspec)[] packages)
    {
        // The project entry stands for the game itself, so a test can check that a library of type
        // project stays out of the notices.
        var libraries = new Dictionary<string, object> { ["fairway/0.2.0"] = new { type = "project" } };
        foreach (var (id, version, nuspec) in packages)
        {
            libraries[$"{id}/{version}"] = new { type = "package" };
            // Folder and nuspec names take the id in lower case, as NuGet's package folder does,
            // while the deps key keeps its case: Alpha 1.2.3 lies in
            // packages/alpha/1.2.3/alpha.nuspec.
            string folder = Directory.CreateDirectory(Path.Combine(temp.Path, "packages", id.ToLowerInvariant(), version)).FullName;
            File.WriteAllText(Path.Combine(folder, id.ToLowerInvariant() + ".nuspec"),
                $"<package xmlns=\"http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd\"><metadata><id>{id}</id>{nuspec}</metadata></package>");
        }
        string deps = Path.Combine(temp.Path, "fairway.deps.json");
        File.WriteAllText(deps, JsonSerializer.Serialize(new { libraries }));
        return deps;
    }

    [Fact]
    public void Each_package_is_listed_with_its_licence_and_copyright_and_each_licence_text_once()
    {
        using var temp = new TempFolder();
        string deps = Build(temp,
            ("Alpha", "1.2.3", "<license type=\"expression\">MIT</license><copyright>Alpha Corp</copyright>"),
            ("Beta", "4.5.6", "<license type=\"expression\">Zlib</license>"));
        string text = Notices.Build("Title", deps, Path.Combine(temp.Path, "packages"), Facts(temp, "\"Beta\": { \"copyright\": \"Beta team\" }"));

        Assert.Contains("\nAlpha 1.2.3\n  licence:   MIT\n  copyright: Alpha Corp\n", text, StringComparison.Ordinal);
        Assert.Contains("\nBeta 4.5.6\n  licence:   Zlib\n  copyright: Beta team\n", text, StringComparison.Ordinal);
        Assert.Contains("\nA Font 1.0\n", text, StringComparison.Ordinal);
        Assert.DoesNotContain("fairway 0.2.0", text, StringComparison.Ordinal);
        // Split gives one piece more than there are matches, so Length - 1 counts the headings:
        // one for MIT, though two entries use it.
        Assert.Equal(1, text.Split("Licence text: MIT (").Length - 1);
        Assert.Contains("Licence text: MIT (A Font, Alpha)\n", text, StringComparison.Ordinal);
        Assert.Contains("zlib text", text, StringComparison.Ordinal);
    }

    /// <summary>A package the notices cannot speak for truthfully stops the release, naming the package.</summary>
    [Theory]
    [InlineData("<license type=\"expression\">MIT</license>", "states no copyright")]
    [InlineData("<license type=\"file\">LICENSE.txt</license><copyright>C</copyright>", "gives no licence expression")]
    [InlineData("<license type=\"expression\">GPL-3.0-only</license><copyright>C</copyright>", "has no text for GPL-3.0-only")]
    [InlineData("<license type=\"expression\">MIT OR GPL-3.0-only</license><copyright>C</copyright>", "has no text for GPL-3.0-only")]
    public void A_package_whose_licence_or_copyright_is_unknown_is_refused(string nuspec, string reason)
    {
        using var temp = new TempFolder();
        string deps = Build(temp, ("Gamma", "7.0.0", nuspec));
        // The facts say nothing of Gamma, so its nuspec has to suffice. In the OR case a text for
        // MIT alone is not enough: each licence named needs one.
        var e = Assert.Throws<NoticeException>(() => Notices.Build("Title", deps, Path.Combine(temp.Path, "packages"), Facts(temp, "")));
        Assert.Contains("Gamma 7.0.0", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }
}
