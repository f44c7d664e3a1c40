using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Engine.Scripting;
using Fairway.Game.Autoplay;

namespace Fairway.Game.Tests;

/// <summary>
/// A restless player hammering the game: random presses, drags, releases and key taps across
/// game overs and restarts. Nothing may throw, no position may turn to NaN, and the game may
/// never stick: within 10 s of game time after the ball rests, either a shot is possible or the
/// game is over. FAIRWAY_SOAK_FRAMES runs it longer (the default keeps the suite quick).
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SoakTests
{
    private static int Frames => int.TryParse(Environment.GetEnvironmentVariable("FAIRWAY_SOAK_FRAMES"), out int n) ? n : 7200;

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Random_play_across_games_never_breaks_or_sticks(int seed)
    {
        using var f = new GameFixture(seed: seed, skipStart: false, tune: gm => gm.numberOfStroke = 3);
        f.Runtime.Input.Source = new MonkeyInput((ulong)seed) { PressChance = 0.04f };
        AutoplayDirector.Create(f.Run, 0);

        var watch = new StuckWatch();
        for (int i = 0; i < Frames; i++)
        {
            f.Host.Step();
            if (watch.Check(i) is { } problem)
                Assert.Fail(problem);
        }
        Assert.True(f.Run.Stats.GamesPlayed >= 1, "a restless player with three strokes should end a game");
    }
}
