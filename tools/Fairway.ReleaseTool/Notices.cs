/*
 * Gathers the licence facts of what a build bundles and lays them out as one text. BundledPackages
 * lists the packages from deps.json. Build looks each one up in the restored packages folder, lets
 * the facts file override or complete its .nuspec, and collects Entry records; Write then prints
 * the list and appends the licence texts. A package whose facts cannot be found stops Build with a
 * NoticeException before Write runs, so no partial text is returned. LicenceIds serves both
 * halves: Build checks a package's ids with it, and Write picks the texts to append.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Fairway.ReleaseTool;

/// <summary>
/// THIRD-PARTY-NOTICES.txt for one build: every package its deps.json says it bundles, with the
/// version, the licence and the copyright its .nuspec gives (or packaging/notices.json where
/// the .nuspec says nothing), what each carries inside it, the components bundled without a
/// package (the font), then the full text of every licence named, and the .NET runtime's own
/// notices for the components inside it.
/// </summary>
internal static partial class Notices
{
    /// <summary>One bundled package or component as the notices list it.</summary>
    public sealed record Entry(string Name, string Version, string Licence, string Copyright, string? Url, IReadOnlyList<Include> Includes);

    /// <summary>Something a package carries inside it (raylib inside Raylib-cs).</summary>
    public sealed record Include(string Name, string Licence, string Copyright, string? Url);

    /// <summary>The packages (name, version) a build's deps.json bundles: packages and the runtime pack, not the game's own projects.</summary>
    public static IReadOnlyList<(string Name, string Version, bool RuntimePack)> BundledPackages(string depsJson)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(depsJson));
        var list = new List<(string, string, bool)>();
        foreach (var library in doc.RootElement.GetProperty("libraries").EnumerateObject())
        {
            string type = library.Value.GetProperty("type").GetString() ?? "";
            // Library keys have the form name/version, so "Some.Package/1.2.0" splits at index 12
            // into "Some.Package" and "1.2.0". The split comes before the type is looked at, so
            // the keys of projects need a slash too.
            int slash = library.Name.LastIndexOf('/');
            string name = library.Name[..slash], version = library.Name[(slash + 1)..];
            // Other types, such as "project", are left out. A runtime pack's key has a
            // "runtimepack." prefix that its package folder lacks, so the prefix is cut off for
            // Build to find the folder.
            if (type == "package")
                list.Add((name, version, false));
            else if (type == "runtimepack")
                list.Add((name.StartsWith("runtimepack.", StringComparison.Ordinal) ? name["runtimepack.".Length..] : name, version, true));
        }
        // The order here is the order of the printed list; ignoring case keeps lower-case package
        // names among the others.
        return list.OrderBy(p => p.Item1, StringComparer.OrdinalIgnoreCase).ToList();
    }

    /// <summary>
    /// The notices' text. Fails with the package named when a package's licence or copyright is
    /// known neither from its .nuspec nor from the facts, or a licence has no text to include.
    /// </summary>
    public static string Build(string title, string depsJson, string packagesRoot, string factsFile)
    {
        // Licence paths in the facts file are relative to that file's own folder, not to the
        // working directory.
        string factsDir = Path.GetDirectoryName(Path.GetFullPath(factsFile))!;
        // Must stay undisposed until the method ends: packageFacts and each fact are views into
        // this document, not copies.
        using var facts = JsonDocument.Parse(File.ReadAllText(factsFile));
        // Maps a licence id to the full path of its text. Ids are case-sensitive, and the texts
        // themselves are read only in Write, for the licences in use.
        var licenceFiles = facts.RootElement.GetProperty("licences").EnumerateObject()
            .ToDictionary(p => p.Name, p => Path.GetFullPath(Path.Combine(factsDir, p.Value.GetString()!)), StringComparer.Ordinal);
        var packageFacts = facts.RootElement.GetProperty("packages");

        var entries = new List<Entry>();
        string? runtimeNotices = null;
        string? runtimeName = null;
        foreach (var (name, version, runtimePack) in BundledPackages(depsJson))
        {
            // NuGet's packages folder keeps ids and versions in lower case, which matters on a
            // case-sensitive file system.
            string folder = Path.Combine(packagesRoot, name.ToLowerInvariant(), version.ToLowerInvariant());
            string nuspec = Path.Combine(folder, name.ToLowerInvariant() + ".nuspec");
            if (!File.Exists(nuspec))
                throw new NoticeException($"{name} {version} is bundled but its package is not in {packagesRoot}: restore first");
            // Elements are matched by local name because the XML namespace of a .nuspec differs
            // between schema versions.
            var meta = XDocument.Load(nuspec).Root!.Elements().First(e => e.Name.LocalName == "metadata");
            // A missing, empty or blank element gives null, so that the ?? fallbacks below treat
            // them alike.
            string? Meta(string element) => meta.Elements().FirstOrDefault(e => e.Name.LocalName == element)?.Value.Trim() is { Length: > 0 } v ? v : null;
            var licenceElement = meta.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
            // The lookup uses the name as deps.json spells it, case included. Without a match,
            // fact is a default element of kind Undefined, on which TryGetProperty would throw;
            // hence the ValueKind tests before each use.
            packageFacts.TryGetProperty(name, out var fact);
            string? Fact(string key) => fact.ValueKind == JsonValueKind.Object && fact.TryGetProperty(key, out var v) ? v.GetString() : null;

            // The facts file wins over the .nuspec. Only a licence of type "expression" is taken
            // from the .nuspec, since one of type "file" holds a path inside the package, not a
            // licence id.
            string licence = Fact("licence")
                ?? (licenceElement?.Attribute("type")?.Value == "expression" ? licenceElement.Value.Trim() : null)
                ?? throw new NoticeException($"{name} {version}: its .nuspec gives no licence expression; add its licence to packaging/notices.json");
            // Each id in the expression needs a text, both sides of an OR included. Checking here,
            // while the package is at hand, lets the message name it.
            foreach (string id in LicenceIds(licence))
            {
                if (!licenceFiles.ContainsKey(id))
                    throw new NoticeException($"{name} {version} is under {id}, and packaging/notices.json has no text for {id}");
            }
            string copyright = Fact("copyright") ?? Meta("copyright")
                ?? throw new NoticeException($"{name} {version}: its .nuspec states no copyright; add it to packaging/notices.json");
            var includes = new List<Include>();
            if (fact.ValueKind == JsonValueKind.Object && fact.TryGetProperty("includes", out var inside))
            {
                foreach (var i in inside.EnumerateArray())
                    includes.Add(new Include(i.GetProperty("name").GetString()!, i.GetProperty("licence").GetString()!, i.GetProperty("copyright").GetString()!, i.TryGetProperty("url", out var u) ? u.GetString() : null));
            }
            entries.Add(new Entry(name, version, licence, copyright, Fact("url") ?? Meta("projectUrl"), includes));
            if (runtimePack)
            {
                // The runtime pack's own notices are needed as well as its entry, so a pack
                // without them stops the build. The name is compared without case, and only the
                // top level of the package folder is searched.
                string file = Directory.EnumerateFiles(folder).FirstOrDefault(f => Path.GetFileName(f).Equals("THIRD-PARTY-NOTICES.TXT", StringComparison.OrdinalIgnoreCase))
                    ?? throw new NoticeException($"{name} {version} carries no THIRD-PARTY-NOTICES.TXT to pass on");
                runtimeNotices = File.ReadAllText(file);
                runtimeName = $"{name} {version}";
            }
        }
        // Components have no .nuspec, so all they show comes from the facts file. They follow the
        // sorted packages, in the order the facts file gives them.
        foreach (var c in facts.RootElement.GetProperty("components").EnumerateArray())
        {
            entries.Add(new Entry(c.GetProperty("name").GetString()!, c.GetProperty("version").GetString()!, c.GetProperty("licence").GetString()!,
                c.GetProperty("copyright").GetString()!, c.TryGetProperty("url", out var u) ? u.GetString() : null, []));
        }
        return Write(title, entries, licenceFiles, runtimeName, runtimeNotices);
    }

    /// <summary>The licence ids of an SPDX expression ("MIT", "MIT OR Apache-2.0").</summary>
    public static IEnumerable<string> LicenceIds(string expression)
        => LicenceWords().Split(expression).Select(w => w.Trim('(', ')', ' ')).Where(w => w.Length > 0);

    /// <summary>
    /// "(MIT OR Apache-2.0) AND Zlib" splits into "", "MIT", "Apache-2.0", "" and "Zlib", and
    /// LicenceIds drops the empty pieces. The operators must be upper case with space around them.
    /// WITH splits too, so a licence exception counts as an id of its own. The group is
    /// non-capturing because Split would otherwise return the operators among the ids.
    /// </summary>
    [GeneratedRegex(@"\s+(?:OR|AND|WITH)\s+|[()]")]
    private static partial Regex LicenceWords();

    /// <summary>
    /// Works in two passes: listing the entries fills the record of which licences are used and by
    /// whom, and only then can the texts be appended, each once however many packages share it.
    /// </summary>
    private static string Write(string title, List<Entry> entries, Dictionary<string, string> licenceFiles, string? runtimeName, string? runtimeNotices)
    {
        const string Rule = "--------------------------------------------------------------------------------";
        var text = new StringBuilder();
        text.Append(title).Append('\n').Append('\n');
        text.Append("This build bundles the software below. Each is listed with its version, licence and\n");
        text.Append("copyright; the full text of every licence named follows the list.\n\n");
        // Licence id to the names of the packages that use it. Both levels are sorted, so the
        // texts' order does not depend on the entries' order, and a package that uses one licence
        // twice is named once.
        var used = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        void Use(string licence, string who)
        {
            foreach (string id in LicenceIds(licence).Where(licenceFiles.ContainsKey))
            {
                if (!used.TryGetValue(id, out var set))
                    used[id] = set = new SortedSet<string>(StringComparer.OrdinalIgnoreCase);
                set.Add(who);
            }
        }
        foreach (var e in entries)
        {
            text.Append(Rule).Append('\n');
            text.Append(e.Name).Append(' ').Append(e.Version).Append('\n');
            text.Append("  licence:   ").Append(e.Licence).Append('\n');
            text.Append("  copyright: ").Append(e.Copyright).Append('\n');
            if (e.Url is not null)
                text.Append("  home:      ").Append(e.Url).Append('\n');
            Use(e.Licence, e.Name);
            foreach (var i in e.Includes)
            {
                text.Append("  includes:  ").Append(i.Name).Append('\n');
                text.Append("             licence: ").Append(i.Licence).Append('\n');
                text.Append("             copyright: ").Append(i.Copyright).Append('\n');
                if (i.Url is not null)
                    text.Append("             home: ").Append(i.Url).Append('\n');
                // Credited to the package that carries the item, not to the item: a package P with
                // an MIT part inside it gives the heading "Licence text: MIT (P)".
                Use(i.Licence, e.Name);
            }
        }
        foreach (var (id, who) in used)
        {
            text.Append('\n').Append(new string('=', Rule.Length)).Append('\n');
            text.Append("Licence text: ").Append(id).Append(" (").Append(string.Join(", ", who)).Append(")\n");
            text.Append(new string('=', Rule.Length)).Append("\n\n");
            // Line ends become \n and trailing blank space is cut to one line end, so the layout
            // is the same whatever line ends a licence file was saved with.
            text.Append(File.ReadAllText(licenceFiles[id]).Replace("\r\n", "\n", StringComparison.Ordinal).TrimEnd()).Append('\n');
        }
        // Null when deps.json lists no runtime pack, and the section is then left out. Build sets
        // the name together with the text, so the name is present here.
        if (runtimeNotices is not null)
        {
            text.Append('\n').Append(new string('=', Rule.Length)).Append('\n');
            text.Append("The .NET runtime's notices for the components inside it (from ").Append(runtimeName).Append(")\n");
            text.Append(new string('=', Rule.Length)).Append("\n\n");
            text.Append(runtimeNotices.Replace("\r\n", "\n", StringComparison.Ordinal).TrimEnd()).Append('\n');
        }
        return text.ToString();
    }
}

/// <summary>Notices that cannot be written truthfully; the message names the package and what to do.</summary>
internal sealed class NoticeException(string message) : Exception(message);
