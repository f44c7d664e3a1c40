using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Game.Art;
using Fairway.Game.Scenes;

namespace Fairway.Game.Tests;

/// <summary>
/// The course's looks: a theme drawn for each load that paints everything it names, and the
/// ring of background pieces that keeps the view covered as the course runs on, across the
/// world's shifts back to the origin.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SceneryTests
{
    private const float R = BackGroundScrollerController.Range;

    private static BackgroundGenerator Generator => EngineObject.FindObjectOfType<BackgroundGenerator>()!;

    [Fact]
    public void Theme_choice_over_many_loads_reaches_every_theme_and_each_load_paints_the_course_in_its_own()
    {
        using var f = new GameFixture();
        var art = GameArt.Shared;
        var seen = new HashSet<string>();
        for (int load = 0; load < 40; load++)
        {
            if (load > 0)
                f.Host.Load(MainScene.Name);
            f.Host.Step();
            var g = Generator;
            var theme = g.backgr[g.rand];
            seen.Add(theme.name);
            Assert.Equal(theme.name, f.Run.ChosenTheme);
            Assert.All(new[] { g.emptyBackground0, g.emptyBackground1, g.emptyBackground2 }, p => Assert.Same(theme.backdrop.Picture, p.sprite));
            Assert.All(new[] { g.bottomBackGround0, g.bottomBackGround1, g.bottomBackGround2 }, s => Assert.Equal(theme.backgroundColor, s.color));
            Assert.Equal(theme.groundColor, art.Ground.color);
            Assert.Equal(theme.grassColor, art.Turf.color);
            Assert.Equal(new ParticleSystem.MinMaxGradient(theme.effectFallingColor), g.fallingEffect.main.startColor);
            Assert.Equal(theme.trailColor, g.trailRender.startColor);
            Assert.Equal(theme.trailColor, g.trailRender.endColor);
            // Every ground segment draws with the one material the theme coloured.
            Assert.Same(art.Ground, f.Ground2.GetComponent<MeshRenderer>()!.sharedMaterial);
        }
        Assert.Equal(Scenery.Themes(art).Select(t => t.name).ToHashSet(), seen);
    }

    [Fact]
    public void Every_theme_has_its_own_picture_sky_and_ground()
    {
        var themes = Scenery.Themes(GameArt.Shared);
        Assert.True(themes.Length >= 4);
        Assert.Equal(themes.Length, themes.Select(t => t.backdrop.Picture).Distinct().Count());
        Assert.Equal(themes.Length, themes.Select(t => (t.skyColor, t.skyColor2)).Distinct().Count());
        Assert.Equal(themes.Length, themes.Select(t => t.groundColor).Distinct().Count());
        foreach (var t in themes)
        {
            var tex = t.backdrop.Picture.texture;
            var land = Backdrops.Land(t.backdrop);
            for (int x = 0; x < tex.width; x += 97)
            {
                // The strip below a picture carries on the picture's foot.
                Assert.Equal((Color32)t.backgroundColor, tex.GetPixel32(x, 0));
                // The picture is opaque, and where the scenery leaves the sky clear its row holds the theme's sky.
                for (int y = 0; y < tex.height; y += 13)
                {
                    var px = tex.GetPixel32(x, y);
                    Assert.Equal(255, px.a);
                    if (land[y * tex.width + x].a != 0)
                        continue;
                    Color32 sky = Backdrops.SkyAt(t.skyColor, t.skyColor2, -Scenery.PictureDrop + (y + 0.5f) * Backdrops.Height / tex.height);
                    Assert.True(Math.Abs(px.r - sky.r) <= 1 && Math.Abs(px.g - sky.g) <= 1 && Math.Abs(px.b - sky.b) <= 1,
                        $"{t.name}: the sky at ({x}, {y}) is {px}, its theme's there {sky}");
                }
            }
        }
    }

    [Fact]
    public void The_sky_eases_from_its_foot_colour_below_the_view_to_its_top_colour_above_it()
    {
        var top = Color.FromHex("#0A1230");
        var foot = Color.FromHex("#FFF1CF");
        Assert.Equal((Color32)foot, (Color32)Backdrops.SkyAt(top, foot, -Scenery.SkyHalfHeight));
        Assert.Equal((Color32)top, (Color32)Backdrops.SkyAt(top, foot, Scenery.SkyHalfHeight));
        // Past its ends it keeps its end colours; half-way it is half-way.
        Assert.Equal((Color32)foot, (Color32)Backdrops.SkyAt(top, foot, -40f));
        Assert.Equal((Color32)top, (Color32)Backdrops.SkyAt(top, foot, 40f));
        Assert.Equal((Color32)Color.Lerp(foot, top, 0.5f), (Color32)Backdrops.SkyAt(top, foot, 0f));
        // It eases: near its foot it moves slower than a straight blend would.
        float low = -Scenery.SkyHalfHeight * 0.8f;
        Assert.True(Backdrops.SkyAt(top, foot, low).r > Color.Lerp(foot, top, 0.1f).r);
    }

    [Fact]
    public void A_picture_meets_its_mirror_at_either_edge_without_a_step_in_its_skyline()
    {
        foreach (var t in Scenery.Themes(GameArt.Shared))
        {
            // The scenery alone, clear where the sky shows through.
            var land = Backdrops.Land(t.backdrop);
            int width = t.backdrop.Picture.texture.width, height = land.Length / width;
            foreach (int edge in new[] { 0, width - 1 })
            {
                // Mirrored, the edge column meets itself; the skyline must not jump between it and the column next to it.
                int inner = edge == 0 ? 1 : edge - 1;
                Assert.True(Math.Abs(Skyline(edge) - Skyline(inner)) <= 1.5f, $"{t.name}: the skyline steps at x {edge}");
            }

            // The height of the highest solid pixel of the land in a column, ignoring the sky's stars and clouds above it.
            float Skyline(int x)
            {
                int y = 0;
                while (y < height && land[y * width + x].a == 255)
                    y++;
                return y;
            }
        }
    }

    /// <summary>A camera and the ring alone, pieces one unit tall at x 0, R and 2R, the middle one mirrored as the golf scene has them.</summary>
    private sealed class Ring : IDisposable
    {
        public readonly HeadlessHost Host;
        public Transform Camera = null!;
        public BackGroundScrollerController Scroller = null!;

        public Ring()
        {
            Host = new HeadlessHost(new HeadlessOptions { Seed = 1, DefaultFrameRate = 30 });
            Host.Load("ring", () =>
            {
                var camera = new GameObject("Main Camera") { tag = Engine.Camera.MainCameraTag };
                camera.AddComponent<Camera>();
                Camera = camera.transform;
                var root = new GameObject("Background");
                var pieces = new GameObject[3];
                for (int i = 0; i < 3; i++)
                {
                    pieces[i] = new GameObject("piece" + i);
                    pieces[i].transform.SetParent(root.transform, false);
                    pieces[i].transform.localPosition = new Vector3(i * R, -7f, 800f);
                    if (i == 1)
                        pieces[i].transform.localEulerAngles = new Vector3(0f, 180f, 0f);
                }
                Scroller = root.AddComponent<BackGroundScrollerController>();
                Scroller.backGround = pieces;
            });
        }

        public float X(int piece) => Scroller.backGround[piece].transform.position.x;
        public float Turn(int piece) => Scroller.backGround[piece].transform.localEulerAngles.y;

        public void CameraAt(float x)
        {
            var p = Camera.position;
            Camera.position = new Vector3(x, p.y, p.z);
            Host.Step();
        }

        /// <summary>From behind to ahead, the pieces stand side by side and every other one is mirrored.</summary>
        public void AssertJoined()
        {
            var c = Scroller.chain;
            Assert.Equal(X(c.tail) + R, X(c.current), 2);
            Assert.Equal(X(c.current) + R, X(c.head), 2);
            Assert.Equal(180f, Math.Abs(Turn(c.tail) - Turn(c.current)), 1);
            Assert.Equal(180f, Math.Abs(Turn(c.current) - Turn(c.head)), 1);
            for (int i = 0; i < 3; i++)
                Assert.Equal(-7f, Scroller.backGround[i].transform.position.y);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Passing_a_milestone_moves_the_piece_left_behind_to_the_front_mirrored_and_the_milestone_on_by_a_piece()
    {
        using var ring = new Ring();
        ring.Host.Step();
        Assert.Equal(new Chain(0, 1, 2), ring.Scroller.chain);
        Assert.Equal(R, ring.Scroller.mileStone, 3);
        for (float x = 0f; x < R; x += 10f)
        {
            ring.CameraAt(x);
            Assert.Equal(new Chain(0, 1, 2), ring.Scroller.chain);
        }
        ring.CameraAt(130f);
        Assert.Equal(new Chain(1, 2, 0), ring.Scroller.chain);
        Assert.Equal(3f * R, ring.X(0), 2);
        Assert.Equal(180f, ring.Turn(0), 1);
        Assert.Equal(2f * R, ring.Scroller.mileStone, 2);
        ring.AssertJoined();
    }

    [Fact]
    public void A_jump_of_several_pieces_is_caught_up_one_piece_a_frame_and_a_piece_moved_twice_shows_its_first_side()
    {
        using var ring = new Ring();
        ring.Host.Step();
        ring.CameraAt(400f);
        Assert.Equal(new Chain(1, 2, 0), ring.Scroller.chain);
        ring.Host.Step();
        Assert.Equal(new Chain(2, 0, 1), ring.Scroller.chain);
        ring.Host.Step();
        Assert.Equal(new Chain(0, 1, 2), ring.Scroller.chain);
        ring.Host.Step(3);
        Assert.Equal(new Chain(0, 1, 2), ring.Scroller.chain);
        Assert.Equal(new[] { 3f * R, 4f * R, 5f * R }, new[] { ring.X(0), ring.X(1), ring.X(2) }.Select(x => MathF.Round(x, 2)).ToArray());
        // Each moved once: the first and last turned to their mirror, the middle one back from it.
        Assert.Equal(new[] { 180f, 0f, 180f }, new[] { ring.Turn(0), ring.Turn(1), ring.Turn(2) }.Select(a => MathF.Round(a % 360f)).ToArray());
        ring.AssertJoined();
        // A second move brings piece 0's first side back.
        ring.CameraAt(4f * R);
        Assert.Equal(6f * R, ring.X(0), 2);
        Assert.Equal(0f, MathF.Round(ring.Turn(0) % 360f));
        ring.AssertJoined();
    }

    [Fact]
    public void When_the_world_shifts_back_the_ring_holds_its_place_around_the_camera()
    {
        using var ring = new Ring();
        ring.Host.Step();
        ring.CameraAt(130f);
        Assert.Equal(new Chain(1, 2, 0), ring.Scroller.chain);
        // The world moves back by 300 whole units at the end of a frame, camera and pieces together.
        ring.Host.Runtime.ShiftOrigin(new Vector2(300f, 0f));
        ring.Host.Step();
        Assert.Equal(130f - 300f, ring.Camera.position.x, 3);
        ring.Host.Step(3);
        Assert.Equal(new Chain(1, 2, 0), ring.Scroller.chain);
        ring.AssertJoined();
        // The next move comes when the camera reaches the middle of the current piece, wherever that now is.
        float milestone = ring.X(2);
        Assert.Equal(milestone, ring.Scroller.mileStone, 3);
        ring.CameraAt(milestone - 0.5f);
        Assert.Equal(new Chain(1, 2, 0), ring.Scroller.chain);
        ring.CameraAt(milestone + 0.5f);
        Assert.Equal(new Chain(2, 0, 1), ring.Scroller.chain);
        ring.AssertJoined();
    }

    [Fact]
    public void Over_many_holes_and_the_world_s_shifts_the_scenery_covers_the_view_every_frame_at_a_fixed_height_below_the_camera()
    {
        using var f = new GameFixture(tune: gm => gm.minWindForce = gm.maxWindForce = 0f);
        f.Host.Step(2);
        var scroller = EngineObject.FindObjectOfType<BackGroundScrollerController>()!;
        var camera = Camera.main!;
        float halfWidth = camera.orthographicSize * camera.aspect;
        float X(int piece) => scroller.backGround[piece].transform.position.x;
        int moves = 0, frames = 0;
        var last = scroller.chain;
        bool Covered()
        {
            frames++;
            var c = scroller.chain;
            float cx = camera.transform.position.x;
            Assert.True(X(c.tail) - R / 2f <= cx - halfWidth && cx + halfWidth <= X(c.head) + R / 2f,
                $"frame {frames}: the view {cx - halfWidth}..{cx + halfWidth} is not covered by the pieces {X(c.tail) - R / 2f}..{X(c.head) + R / 2f}");
            Assert.Equal(X(c.tail) + R, X(c.current), 2);
            Assert.Equal(X(c.current) + R, X(c.head), 2);
            foreach (var piece in scroller.backGround)
                Assert.Equal(camera.transform.position.y - Scenery.PictureDrop, piece.transform.position.y, 3);
            if (c != last)
            {
                moves++;
                last = c;
            }
            return f.Ball.canDrag && f.Ball.canHit && !f.CameraMover.isMoving;
        }
        for (int hole = 0; hole < 8; hole++)
        {
            Assert.True(f.Host.StepUntil(Covered, 900));
            f.SinkBall();
        }
        Assert.True(f.Host.StepUntil(Covered, 900));
        // Eight holes run the course on by more than three pieces.
        Assert.True(moves >= 3, $"the ring moved {moves} times");
        // The world has been shifted back all the while, and the course is still near the origin.
        Assert.InRange(camera.transform.position.x, -R, R);
    }
}
