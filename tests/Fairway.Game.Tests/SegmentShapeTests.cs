/*
 * Checks the points, triangles and cup positions of ground segments, mostly by running the game
 * without a window and reading its ground objects after a step. The seed decides where the cup
 * lands, so the two worked examples first search for a seed that puts it at index 6, then compare
 * with numbers for L = 10 and C = 5. The other tests cover the triangle fan, the rules that hold
 * for other L and C, and settings too small to build from. The game has static state, so a fixture
 * is disposed before the next is made.
 */
using Fairway.Engine;
using Fairway.Game.Harness;

namespace Fairway.Game.Tests;

/// <summary>The point lists of a ground segment, checked against worked examples.</summary>
[Collection(GameCollection.Name)]
public sealed class SegmentShapeTests
{
    // L = 10, C = 5, width 90, holeWidth 2, holeHeight 3, len 10, startPointSize 5, flat surface.
    private static void WorkedSettings(GameManager gm)
    {
        gm.len = 10;
        gm.minSlope = 0f;
        gm.maxSlope = 0f;
    }

    /// <summary>A view exactly 90 units wide makes the segment width 90.</summary>
    private const float SizeFor90 = 90f * 720f / 1280f / 2f;

    /// <summary>
    /// Tries seeds in turn until cupOf reads s, so the worked numbers don't depend on one fixed
    /// seed. The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static GameFixture WithCupAt(int s, Func<GameFixture, int> cupOf)
    {
        for (int seed = 1; seed < 400; seed++)
        {
            var f = new GameFixture(seed, skipStart: false, tune: WorkedSettings);
            Camera.main!.orthographicSize = SizeFor90;
            // The camera size has to be set before this step, because the step builds the segments
            // from the view's width.
            f.Host.Step();
            if (cupOf(f) == s)
                return f;
            f.Dispose();
        }
        throw new InvalidOperationException($"no seed below 400 puts the cup at {s}");
    }

    private static void AssertPoints(Vector3[] actual, (float X, float Y)[] expected)
    {
        // The count comes first, so a short list fails here rather than by an index out of range
        // below.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(MathF.Abs(actual[i].x - expected[i].X) < 1e-4f && MathF.Abs(actual[i].y - expected[i].Y) < 1e-4f,
                $"point {i}: expected ({expected[i].X}, {expected[i].Y}), got {actual[i]}");
            Assert.Equal(0f, actual[i].z);
        }
    }

    [Fact]
    public void The_first_hole_has_a_tee_stretch_and_a_walled_cup()
    {
        // With s = 6 and C = 5 the cup runs from index 6 to 6 + 2 * 5 = 16, its bottom at 6 + 5 =
        // 11. The list has 10 + 2 * 5 + 3 = 23 points, the last two being the lower corners.
        using var f = WithCupAt(6, g => g.Ground2.startHolePoint);
        var g2 = f.Ground2;
        AssertPoints(g2.vertices, new[]
        {
            (-45f, 5f), (-40f, 5f), (-35f, 5f), (-25f, 5f), (-15f, 5f), (-5f, 5f), (5f, 5f),
            (5f, 3.5f), (5.2f, 2.96f), (5.4f, 2.54f), (5.6f, 2.24f), (6f, 2f), (6.4f, 2.24f),
            (6.6f, 2.54f), (6.8f, 2.96f), (7f, 3.5f), (7f, 5f),
            (15f, 5f), (25f, 5f), (35f, 5f), (45f, 5f), (45f, -5f), (-45f, -5f),
        });
        Assert.Equal((11, 16, 20), (g2.middlePoint, g2.endHolePoint, g2.endPoint));
        // The cup's curve is y = 2 + 1.5 * (x - 6)^2: at x = 5.2 that is 2 + 1.5 * 0.64 = 2.96,
        // and at the walls, x = 5 and 7, it is 3.5.
        Assert.Equal(1.5f, g2.ratio);
        var at = g2.transform.position;
        // The start lies halfway along the tee: (-45 + -40) / 2 = -42.5.
        Assert.Equal(new Vector3(at.x - 42.5f, at.y + 5f, 5f), g2.playerStartPos);
        // The ball rests on the tee: its centre is one radius above it.
        Assert.Equal(at.y + 5f + Art.GameArt.BallRadius, f.BallPosition.y, 2);
        var outline = g2.pCollider.points;
        Assert.Equal(23, outline.Length);
        Assert.Equal(new Vector2(6f, 2f), outline[11]);
    }

    [Fact]
    public void Ground_1_starts_with_a_placeholder_whose_plain_cup_has_no_walls()
    {
        // The left edge point is doubled where Ground 2 has its tee, so the cup still starts at
        // index 6. The curve is the same, but sampled every 0.2, and it ends at (7, 3.5) with no
        // rim point above.
        using var f = WithCupAt(6, g => g.Ground1.startHolePoint);
        AssertPoints(f.Ground1.vertices, new[]
        {
            (-45f, 5f), (-45f, 5f), (-35f, 5f), (-25f, 5f), (-15f, 5f), (-5f, 5f), (5f, 5f),
            (5.2f, 2.96f), (5.4f, 2.54f), (5.6f, 2.24f), (5.8f, 2.06f), (6f, 2f), (6.2f, 2.06f),
            (6.4f, 2.24f), (6.6f, 2.54f), (6.8f, 2.96f), (7f, 3.5f),
            (15f, 5f), (25f, 5f), (35f, 5f), (45f, 5f), (45f, -5f), (-45f, -5f),
        });
    }

    [Fact]
    public void The_fan_covers_every_neighbouring_pair_from_the_lower_left_corner()
    {
        var t = SegmentShape.Triangles(23);
        // 23 points make a fan of 21 triangles, 21 * 3 = 63 indices, all meeting at index 22, the
        // lower left corner.
        Assert.Equal(63, t.Length);
        Assert.Equal(new[] { 0, 1, 22 }, t[..3]);
        Assert.Equal(new[] { 1, 2, 22 }, t[3..6]);
        Assert.Equal(new[] { 20, 21, 22 }, t[60..]);
    }

    [Theory]
    [InlineData(3, 5)]
    [InlineData(4, 1)]
    [InlineData(10, 1)]
    [InlineData(10, 5)]
    [InlineData(11, 2)]
    public void Cups_land_in_their_range_with_level_rims_and_the_bottom_lowest(int l, int c)
    {
        for (int seed = 1; seed <= 12; seed++)
        {
            using var f = new GameFixture(seed, tune: gm =>
            {
                gm.levelComplicated = l;
                gm.complicatedOfHole = c;
            });
            f.Host.Step();
            var g = f.Ground2;
            int s = g.startHolePoint;
            // Integer division: L = 10 allows 6 to 9 here and 5 to 8 for Ground 1, while L = 3
            // leaves one place each, 2 and 1.
            Assert.InRange(s, l / 2 + 1, l - 1);
            Assert.InRange(f.Ground1.startHolePoint, l / 2, l - 2);
            var v = g.vertices;
            Assert.Equal(l + 2 * c + 3, v.Length);
            Assert.Equal(v[s].y, v[s + 2 * c].y, 4);                 // walled cup: the rims are level
            Assert.Equal(v[s].x + f.Game.holeWidth, v[s + 2 * c].x, 4);
            // The left wall's foot is half the cup deep; with C = 1 it is the bottom itself.
            Assert.Equal(v[s].y - f.Game.holeHeight * 0.5f, v[s + 1].y, 4);
            Assert.Equal(v[s].y - (c == 1 ? 0.5f : 1f) * f.Game.holeHeight, v[g.middlePoint].y, 4);
        }
    }

    /// <summary>
    /// L = 2 would leave the cup the empty range 2 to 1, and C = 0 would give it no points.
    /// </summary>
    [Theory]
    [InlineData(2, 5, "levelComplicated must be at least 3, got 2")]
    [InlineData(10, 0, "complicatedOfHole must be at least 1, got 0")]
    public void Settings_that_cannot_make_a_segment_stop_the_start_with_an_error_naming_them(int l, int c, string message)
    {
        var dir = Directory.CreateTempSubdirectory("fairway-bad-");
        try
        {
            // FailOnError is off so that the steps go on past the failure and the error can be
            // read from FirstError. The host is disposed at the end of the try block, before the
            // folder is deleted.
            using var host = new Fairway.Engine.Hosting.HeadlessHost(new() { DataDirectory = dir.FullName, FailOnError = false, Seed = 1 });
            GameComposer.Compose(host.Runtime, new HeadlessGameOptions
            {
                SkipStart = false,
                Tune = gm =>
                {
                    gm.levelComplicated = l;
                    gm.complicatedOfHole = c;
                },
            });
            host.Load("Main");
            host.Step(3);
            Assert.Contains(message, host.Runtime.FirstError!.Message);
            Assert.Empty(GameObject.FindWithTag("Ground2")!.GetComponent<PlaneGen2>()!.vertices);
        }
        finally
        {
            GameSetup.ResetStatics();
            dir.Delete(true);
        }
    }
}
