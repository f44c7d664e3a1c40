using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Game.Autoplay;

namespace Fairway.Game.Tests;

[Collection(GameCollection.Name)]
public sealed class AutoplayTests
{
    [Fact]
    public void The_autoplayer_sinks_holes_in_few_strokes_through_the_players_own_input()
    {
        using var f = new GameFixture(seed: 1, skipStart: false);
        var auto = new AutoplayInput(new NoInput(), planOffThread: false);
        f.Runtime.Input.Source = auto;
        AutoplayDirector.Create(0);
        Assert.True(f.Host.StepUntil(() => RunStats.HolesSunk >= 6, 9000), $"only {RunStats.HolesSunk} holes in 9000 frames");
        Assert.InRange(RunStats.Shots / (double)RunStats.HolesSunk, 1.0, 2.0);
        // Every shot went through the drag: one hit sound each, one stroke each.
        Assert.Equal(RunStats.Shots, f.Runtime.Audio.CountOf("hit", AudioEventKind.OneShot));
        Assert.InRange(auto.ShotsPlanned - RunStats.Shots, 0, 1); // the last may still be on its way
    }

    [Fact]
    public void The_director_restarts_after_each_game_over_and_ends_the_run_after_the_games_asked_for()
    {
        // One stroke a game and none added for a hole: every game ends after its first shot.
        using var f = new GameFixture(seed: 2, skipStart: false, tune: gm =>
        {
            gm.numberOfStroke = 1;
            gm.strokeAdd = 0;
        });
        f.Runtime.Input.Source = new AutoplayInput(new NoInput(), planOffThread: false);
        AutoplayDirector.Create(2);
        Assert.True(f.Host.StepUntil(() => f.Runtime.App.QuitRequested, 20_000), $"{RunStats.GamesPlayed} games played");
        Assert.Equal(2, RunStats.GamesPlayed);
        Assert.All(RunStats.Games, g => Assert.True(g.Shots >= 1));
    }
}
