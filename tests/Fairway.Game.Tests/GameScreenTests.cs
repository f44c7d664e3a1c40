using Fairway.Engine;

namespace Fairway.Game.Tests;

/// <summary>The game screen: where the course is framed among the boxes and the banner.</summary>
[Collection(GameCollection.Name)]
public sealed class GameScreenTests
{
    [Theory]
    [InlineData(1, "Autumn Afternoon")]
    [InlineData(2, "Meadow Morning")]
    [InlineData(3, "Desert Sunset")]
    [InlineData(19, "Snowy Night")]
    public void Every_cup_tee_and_spot_the_ball_can_rest_on_is_framed_clear_of_the_banner_and_the_boxes(int seed, string theme)
    {
        using var f = new GameFixture(seed: seed);
        f.Host.Step(2);
        Assert.Equal(theme, f.Run.ChosenTheme);
        var problems = new List<string>();
        for (int hole = 1; hole <= 12; hole++)
        {
            Assert.True(f.StepUntilShotAllowed(), $"hole {hole} never allowed a shot");
            var boxes = ViewBoxes.Named(f.Runtime, ViewBoxes.Hud);
            Assert.Contains("bannerAd", boxes.Keys);
            Assert.Contains("strokeBox", boxes.Keys);
            var things = new Dictionary<string, Rect> { ["cup"] = GameScreenCup(), ["tee"] = ViewBoxes.Ball(f.BallPosition) };
            // The ball can come to rest on any point of the surface in view.
            var g = f.CurrentGround;
            float left = Camera.main!.transform.position.x - f.CameraMover.width * 0.5f;
            for (int i = 0; i < g.endPoint; i++)
            {
                Vector3 p = g.vertices[i] + g.transform.position;
                if (p.x > left && p.x < left + f.CameraMover.width)
                    things[$"ground point {i}"] = ViewBoxes.Ball(p + new Vector3(0f, 0.35f, 0f));
            }
            foreach (var (thing, at) in things)
            {
                foreach (var (box, rect) in boxes)
                {
                    if (at.Overlaps(rect))
                        problems.Add($"hole {hole}: the {thing} {ViewBoxes.Show(at)} is under {box} {ViewBoxes.Show(rect)}");
                }
            }
            if (hole < 12)
                f.SinkBall();
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static Rect GameScreenCup() => GameSetup.CupOnScreen() ?? throw new Xunit.Sdk.XunitException("no cup on the view");
}
