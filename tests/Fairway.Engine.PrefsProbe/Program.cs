using System.Globalization;
using Fairway.Engine;

// Usage: Fairway.Engine.PrefsProbe DATA_DIR [--no-save] int:KEY=VALUE | string:KEY=VALUE ...
// Starts an engine on DATA_DIR, sets each entry through PlayerPrefs, calls Save (unless
// --no-save), prints "saved" (or "written") and then waits to be killed.

if (args.Length == 0)
    return Fail("give the data folder first, then entries such as int:coins=5 or string:name=Ada");

string dataDir = args[0];
bool save = true;
var entries = new List<(bool isInt, string key, string value)>();
foreach (string arg in args.Skip(1))
{
    if (arg == "--no-save")
    {
        save = false;
        continue;
    }
    int colon = arg.IndexOf(':', StringComparison.Ordinal);
    int equals = colon < 0 ? -1 : arg.IndexOf('=', colon + 1);
    string kind = colon < 0 ? "" : arg[..colon];
    if (equals < 0 || kind is not ("int" or "string"))
        return Fail($"entry \"{arg}\" must read int:KEY=VALUE or string:KEY=VALUE");
    entries.Add((kind == "int", arg[(colon + 1)..equals], arg[(equals + 1)..]));
}

using var engine = new EngineRuntime(new EngineOptions { DataDirectory = dataDir, Headless = true });
foreach (var (isInt, key, value) in entries)
{
    if (isInt)
        PlayerPrefs.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
    else
        PlayerPrefs.SetString(key, value);
}
if (save)
    PlayerPrefs.Save();

Console.Out.WriteLine(save ? "saved" : "written");
Console.Out.Flush();

// Waits to be killed; the cap only keeps a forgotten probe from living on.
Thread.Sleep(TimeSpan.FromMinutes(2));
return 0;

static int Fail(string message)
{
    Console.Error.WriteLine($"PrefsProbe: {message}");
    return 2;
}
