using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Fairway.Desktop.Tests;

/// <summary>
/// Pins what a short autoplay run on seed 1 reports, but for the two measurements (wall time and
/// allocations). The run covers the random streams, the generation, the physics, the hand-over
/// with its origin shift, the planner and the report itself: a change to any of them shows up at
/// once. When the change is meant, the message gives the new hash and the report to check.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class DeterminismTests : IDisposable
{
    private const string ShortAutoplayRun = "81845A5DAD2952896639EC8766D1A8AE4C669BD021028BA57CBA295895ECC036";

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("fairway-determinism-");

    public void Dispose()
    {
        Fairway.Game.GameSetup.ResetStatics();
        _dir.Delete(recursive: true);
    }

    [Fact]
    public void A_short_autoplay_run_on_seed_1_reports_the_same_game_every_time()
    {
        string reportPath = Path.Combine(_dir.FullName, "report.json");
        Fairway.Game.GameSetup.ResetStatics();
        var err = new StringWriter();
        int code = FairwayCommand.Run(new[] { "--headless", "--autoplay", "--frames", "3000", "--seed", "1",
            "--data-dir", _dir.FullName, "--report", reportPath }, new StringWriter(), err);
        Assert.True(code == 0, err.ToString());

        var report = JsonNode.Parse(File.ReadAllText(reportPath))!.AsObject();
        foreach (var measurement in new[] { "wallSeconds", "allocatedBytes", "firstFrameSeconds" })
            report.Remove(measurement);
        string text = report.ToJsonString();
        string found = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
        Assert.True(found == ShortAutoplayRun, $"the short autoplay run of seed 1 changed: hash {found}, pinned {ShortAutoplayRun}\n{text}");
        Assert.True(report["holesSunk"]!.GetValue<int>() >= 8, text);
    }
}
