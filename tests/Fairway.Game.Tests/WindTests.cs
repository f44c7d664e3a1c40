/*
 * Checks how the wind is drawn and shown. One test calls Wind.GenerateWind many times and counts
 * the outcomes, one sets windForce by hand and reads the arrow's scales and animation state, and
 * one plays several holes to compare the winds of equal and different seeds.
 */
using Fairway.Engine;

namespace Fairway.Game.Tests;

[Collection(GameCollection.Name)]
public sealed class WindTests
{
    [Fact]
    public void Half_the_holes_are_calm_and_the_rest_blow_evenly_both_ways_within_the_range()
    {
        using var f = new GameFixture(tune: gm => { gm.minWindForce = 1f; gm.maxWindForce = 3f; });
        f.Host.Step();
        int calm = 0, left = 0, right = 0;
        for (int i = 0; i < 4000; i++)
        {
            Wind.GenerateWind(f.Game);
            float w = f.Game.windForce;
            if (w == 0f)
                calm++;
            else
            {
                Assert.InRange(MathF.Abs(w), 1f, 3f);
                if (w > 0f) left++; else right++;
            }
        }
        // Of 4000 draws about 2000 should be calm and 1000 blow each way. The margins of 150 and
        // 120 are over four standard deviations (about 32 and 27), so chance alone rarely breaks
        // them.
        Assert.InRange(calm, 1850, 2150);
        Assert.InRange(left, 880, 1120);
        Assert.InRange(right, 880, 1120);
    }

    /// <summary>
    /// The body's length is the wind's magnitude times bodyXscale: 2.5 * 0.2 = 0.5 and 2 * 0.2 =
    /// 0.4. A negative wind selects WindRight.
    /// </summary>
    [Theory]
    [InlineData(-2.5f, 0.5f, true, "WindRight")]
    [InlineData(2f, 0.4f, true, "WindLeft")]
    [InlineData(0f, 0f, false, null)]
    public void The_indicator_grows_with_the_wind_and_points_the_way_it_blows(float wind, float bodyLength, bool headShown, string? state)
    {
        using var f = new GameFixture(tune: gm =>
        {
            // With both limits at zero the game's own draw is calm, leaving the wind set below as
            // the one shown.
            gm.minWindForce = gm.maxWindForce = 0f;
            gm.bodyXscale = 0.2f;
        });
        f.Host.Step(2);
        f.Game.windForce = wind;
        f.Host.Step(2);
        var indicator = GameObject.Find("WindIndicator")!.GetComponent<WindArrow>()!;
        Assert.Equal(new Vector3(bodyLength, 1f, 1f), indicator.body.transform.localScale);
        Assert.Equal(headShown ? Vector3.one : Vector3.zero, indicator.head.transform.localScale);
        if (state is not null)
            Assert.True(indicator.anim.IsInState(state));
    }

    [Fact]
    public void A_new_wind_is_drawn_for_every_hole_and_the_seed_repeats_the_course()
    {
        float[] Winds(int seed)
        {
            using var f = new GameFixture(seed);
            f.Host.Step(2);
            Assert.True(f.StepUntilShotAllowed());
            var winds = new List<float> { f.Game.windForce };
            for (int hole = 0; hole < 5; hole++)
            {
                f.SinkBall();
                // Read straight after the sink, so the next hole's wind must be drawn by the time
                // SinkBall returns.
                winds.Add(f.Game.windForce);
                Assert.True(f.StepUntilShotAllowed());
            }
            return winds.ToArray();
        }
        var a = Winds(5);
        Assert.Equal(a, Winds(5));
        Assert.NotEqual(a, Winds(6));
    }
}
