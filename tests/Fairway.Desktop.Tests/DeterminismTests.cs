using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Fairway.Desktop.Tests;

/// <summary>
/// Pins how a short autoplay run on seed 1 plays: the report's figures of play (frames and game
/// time, score, holes, shots, the games, the wind, where the ball and the tee are). The run covers
/// the random streams, the generation, the physics, the hand-over with its origin shift and the
/// planner: a change to any of them shows up at once, while new report fields and the look of the
/// screens do not move the pin. When the change is meant, the message gives the new hash and the
/// figures to check.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class DeterminismTests : IDisposable
{
    private const string ShortAutoplayRun = "172DDEEAFEBD706CD2DDD7B9953DE6E16C160A4830444399AB9569E770D98E1D";

    private static readonly string[] PlayFigures =
    [
        "frames", "gameTimeSeconds", "seed", "errors", "gameState", "score", "bestScore", "strokesLeft",
        "holesSunk", "gamesPlayed", "shots", "games", "windForce", "ballPosition", "distance",
    ];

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
        var err = new StringWriter();
        int code = FairwayCommand.Run(new[] { "--headless", "--autoplay", "--frames", "3000", "--seed", "1",
            "--data-dir", _dir.FullName, "--report", reportPath }, new StringWriter(), err);
        Assert.True(code == 0, err.ToString());

        var report = JsonNode.Parse(File.ReadAllText(reportPath))!.AsObject();
        var play = new JsonObject();
        foreach (string figure in PlayFigures)
            play[figure] = report[figure]?.DeepClone();
        string text = play.ToJsonString();
        string found = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
        Assert.True(found == ShortAutoplayRun, $"the short autoplay run of seed 1 changed: hash {found}, pinned {ShortAutoplayRun}\n{text}");
        Assert.True(report["holesSunk"]!.GetValue<int>() >= 8, text);
    }
}
