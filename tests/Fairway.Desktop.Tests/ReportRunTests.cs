using System.Text.Json;
using Fairway.Game;

namespace Fairway.Desktop.Tests;

/// <summary>
/// Tests that run the whole game in this process on a data folder of their own and read the
/// report it prints: where each shown control is, so a script can press it.
/// </summary>
public abstract class ReportRunTests : IDisposable
{
    protected ReportRunTests(string folderPrefix) => Folder = Directory.CreateTempSubdirectory(folderPrefix);

    /// <summary>The run's data folder, deleted with the test.</summary>
    protected DirectoryInfo Folder { get; }

    public void Dispose()
    {
        GameSetup.ResetStatics();
        Folder.Delete(recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs the game with the arguments on the test's data folder; the report when it exits with 0.</summary>
    protected (int Code, JsonDocument? Report, string Error) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = FairwayCommand.Run([.. args, "--data-dir", Folder.FullName, "--report", "-"], o, e);
        return (code, code == 0 ? JsonDocument.Parse(o.ToString()) : null, e.ToString());
    }

    /// <summary>Writes an input script of the lines into the data folder and gives its path.</summary>
    protected string Script(params string[] lines)
    {
        string path = Path.Combine(Folder.FullName, $"input-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>The shown UI node of that name in the report; null when none is shown.</summary>
    protected static JsonElement? Find(JsonDocument report, string name)
    {
        foreach (var n in report.RootElement.GetProperty("ui").EnumerateArray())
        {
            if (n.GetProperty("name").GetString() == name)
                return n;
        }
        return null;
    }

    /// <summary>The shown UI node of that name in the report; the test fails when none is shown.</summary>
    protected static JsonElement Node(JsonDocument report, string name)
        => Find(report, name) ?? throw new Xunit.Sdk.XunitException($"no {name} is shown in the report");

    /// <summary>The middle of a node's rect, in pixels of the view.</summary>
    protected static (float X, float Y) Centre(JsonElement node)
    {
        var r = node.GetProperty("rect");
        return (r[0].GetSingle() + r[2].GetSingle() / 2f, r[1].GetSingle() + r[3].GetSingle() / 2f);
    }
}
