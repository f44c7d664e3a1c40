/*
 * Runs one packaging step per call, chosen by the first argument, and reports the outcome as an
 * exit code. Main matches the arguments against one pattern per command, hands the work to the
 * class for it, and writes the returned text where a command yields one. Expected failures surface
 * as exceptions from those classes and are turned into one line on the error stream in a single
 * place.
 */
namespace Fairway.ReleaseTool;

/// <summary>
/// The release's helper, one command a run:
///   icons FOLDER                                   png/SIZE.png, fairway.ico, fairway.icns
///   notices DEPS_JSON PACKAGES FACTS TITLE OUT     THIRD-PARTY-NOTICES.txt of one build
///   info-plist TEMPLATE MACOS_FOLDER VERSION COPYRIGHT OUT   the bundle's Info.plist
///   fill TEMPLATE OUT NAME=VALUE...                TEMPLATE with its ${NAME} fields filled in
///   pack FOLDER ARCHIVE UNIX_TIME                  FOLDER's contents as ARCHIVE (.tar.gz or .zip)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            // Each pattern fixes the number of arguments as well as the command's name, so a
            // missing or extra one falls through to the usage text. Only fill takes an open-ended
            // tail.
            switch (args)
            {
                case ["icons", var folder]:
                    IconFiles.Write(folder);
                    return 0;
                case ["notices", var deps, var packages, var facts, var title, var output]:
                    // The text is built in full before the output is opened, so a NoticeException
                    // leaves an existing file as it was. The title comes fourth on the command
                    // line but first in the call.
                    File.WriteAllText(output, Notices.Build(title, deps, packages, facts));
                    return 0;
                case ["info-plist", var template, var macos, var version, var copyright, var output]:
                    // Looks at the folder's top level only. With files that need 10.15 and 11.0
                    // the result is 11.0, as the bundle runs only where all of them do.
                    var minimum = MachO.MinimumSystem(Directory.EnumerateFiles(macos))
                        ?? throw new ArgumentException($"no Mach-O program or library in {macos} says which macOS it needs");
                    // These names must cover each field in the template, since Fill throws on one
                    // it has no value for.
                    File.WriteAllText(output, Template.Fill(File.ReadAllText(template), new Dictionary<string, string>
                    {
                        ["VERSION"] = version,
                        ["MINIMUM_SYSTEM"] = minimum.ToString(2),
                        ["COPYRIGHT"] = copyright,
                    }));
                    Console.WriteLine($"Info.plist: macOS {minimum.ToString(2)} or later, as the newest of the bundled programs and libraries needs");
                    return 0;
                case ["fill", var template, var output, .. var pairs]:
                    var values = new Dictionary<string, string>();
                    foreach (string pair in pairs)
                    {
                        // Splits at the first equals sign, so "A=b=c" sets A to "b=c" and "A="
                        // sets it to empty text. "=b" gives 0 and "A" gives -1, and both are
                        // refused.
                        int eq = pair.IndexOf('=', StringComparison.Ordinal);
                        if (eq <= 0)
                            throw new ArgumentException($"\"{pair}\" is not NAME=VALUE");
                        // A name given twice keeps its last value.
                        values[pair[..eq]] = pair[(eq + 1)..];
                    }
                    File.WriteAllText(output, Template.Fill(File.ReadAllText(template), values));
                    return 0;
                case ["pack", var folder, var archive, var time]:
                    // The time is in whole seconds since the Unix epoch; text that is no number
                    // raises a FormatException, which is caught below.
                    Archive.Pack(folder, archive, DateTimeOffset.FromUnixTimeSeconds(long.Parse(time, System.Globalization.CultureInfo.InvariantCulture)));
                    return 0;
                default:
                    Console.Error.WriteLine("usage: icons FOLDER | notices DEPS_JSON PACKAGES FACTS TITLE OUT | info-plist TEMPLATE MACOS_FOLDER VERSION COPYRIGHT OUT | fill TEMPLATE OUT NAME=VALUE... | pack FOLDER ARCHIVE UNIX_TIME");
                    return 1;
            }
        }
        catch (Exception e) when (e is NoticeException or ArgumentException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException or System.Xml.XmlException or FormatException)
        {
            // Only the message is shown for the exception types listed; others end the program
            // unhandled, with their stack trace.
            Console.Error.WriteLine($"release tool: {e.Message}");
            return 1;
        }
    }
}
