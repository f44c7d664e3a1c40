/*
 * Checks, on the headless game, that the course and the game screen's boxes never cover one
 * another, and that the lesson and the out-of-strokes message come and go at the right moments.
 * The two layout tests turn what is on view into named rectangles through ViewBoxes, gather each
 * overlap as text and fail once at the end with the whole list. The two message tests script
 * presses and releases by frame number, step the host past them, and compare a component's own
 * flag with what is really shown. Each test drives a GameFixture and waits for a permitted shot
 * before it acts.
 */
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
        // Ties the seed to its theme: if the seed came to pick another one, the rows could cover
        // the same theme twice without anyone noticing.
        Assert.Equal(theme, f.Run.ChosenTheme);
        var problems = new List<string>();
        for (int hole = 1; hole <= 12; hole++)
        {
            Assert.True(f.StepUntilShotAllowed(), $"hole {hole} never allowed a shot");
            var boxes = ViewBoxes.Named(f.Runtime, ViewBoxes.Hud);
            // Guards against an empty pass: with no boxes found, nothing could overlap and the
            // test would succeed without checking anything.
            Assert.Contains("bannerAd", boxes.Keys);
            Assert.Contains("strokeBox", boxes.Keys);
            var things = new Dictionary<string, Rect> { ["cup"] = GameScreenCup(), ["tee"] = ViewBoxes.Ball(f.BallPosition) };
            // The ball can come to rest on any point of the surface in view.
            var g = f.CurrentGround;
            // The camera's position is the middle of the view and its width is in world units, so
            // half a width to the left is the view's left edge. With the camera at 10 and a width
            // of 20, points between 0 and 20 are tested.
            float left = Camera.main!.transform.position.x - f.CameraMover.width * 0.5f;
            for (int i = 0; i < g.endPoint; i++)
            {
                // Vertices are in the ground's own coordinates; adding its position gives the
                // world point that the camera and ViewBoxes work with.
                Vector3 p = g.vertices[i] + g.transform.position;
                // Points outside the view are left out. The others are raised by 0.35, because
                // ViewBoxes.Ball takes the ball's position, as it does for the tee, and not the
                // point of ground beneath it.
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
            // The twelfth hole is the last one looked at, so the loop sinks only eleven balls.
            if (hole < 12)
                f.SinkBall();
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The game screen's boxes and what stands in and around them.</summary>
    private static readonly string[] HudParts =
        ["scoreBack", "bestBox", "windBox", "pauseBtn", "coinBox", "strokeBox", "dailyCourseLabel", "replayLabel"];

    [Theory]
    [InlineData(1, "Autumn Afternoon")]
    [InlineData(2, "Meadow Morning")]
    [InlineData(3, "Desert Sunset")]
    [InlineData(19, "Snowy Night")]
    public void Every_box_of_the_game_screen_keeps_its_place_through_a_sink_a_high_shot_and_an_award(int seed, string theme)
    {
        using var f = new GameFixture(seed: seed);
        Assert.True(f.StepUntilShotAllowed());
        Assert.Equal(theme, f.Run.ChosenTheme);
        var view = new Rect(0f, 0f, Screen.LogicalWidth, Screen.LogicalHeight);
        var problems = new List<string>();
        // Collects the problems of one moment under the label given in when. Whatever is passed in
        // extra joins the HUD parts, so it is tested against each of them and against the view's
        // edges.
        void Check(string when, IReadOnlyDictionary<string, Rect> extra)
        {
            var boxes = ViewBoxes.Named(f.Runtime, HudParts);
            foreach (var (name, at) in extra)
                boxes[name] = at;
            problems.AddRange(ViewBoxes.Overlaps(boxes).Select(o => $"{when}: {o}"));
            // The score's caption and number lie apart, and every box lies wholly inside the view.
            var labels = ViewBoxes.Named(f.Runtime, ["scoreCaption", "score", "bestCaption", "bestScore"]);
            // Labels are compared only with each other, in a pass apart from the boxes, so a label
            // lying over a box is not reported.
            problems.AddRange(ViewBoxes.Overlaps(labels).Select(o => $"{when}: {o}"));
            foreach (var (name, at) in boxes.Concat(labels))
            {
                // Touching an edge is allowed; only a rectangle that reaches beyond it counts.
                if (at.xMin < 0f || at.yMin < 0f || at.xMax > view.xMax || at.yMax > view.yMax)
                    problems.Add($"{when}: {name} {ViewBoxes.Show(at)} leaves the view");
            }
        }
        Check("at the tee", new Dictionary<string, Rect>());
        // Taken before the sink, as the place the caption must still hold in each frame of the
        // bump.
        var caption = ViewBoxes.Named(f.Runtime, ["scoreCaption"])["scoreCaption"];

        // The score's bump as a hole is sunk: its caption stays put.
        f.SinkBall();
        // SinkBall returns as soon as the sunk hole is counted, so these eight frames are the ones
        // right after it.
        for (int i = 0; i < 8; i++)
        {
            f.Host.Step();
            Check($"bump frame {i}", new Dictionary<string, Rect>());
            Assert.Equal(caption, ViewBoxes.Named(f.Runtime, ["scoreCaption"])["scoreCaption"]);
        }
        Assert.True(f.StepUntilShotAllowed());

        // A ball far above the view: its marker stands under the boxes, not on the holes.
        var ball = GameObject.FindWithTag("Player")!;
        Vector3 top = Camera.main!.transform.position + new Vector3(-30f, 40f, 0f);
        ball.transform.position = new Vector3(top.x, top.y, 5f);
        // Clears any speed left from before, so that the ball is still high up when the single
        // frame below lets the marker react.
        f.BallBody.velocity = Vector2.zero;
        f.Host.Step();
        var marker = EngineObject.FindObjectOfType<BallMarker>()!;
        Assert.True(marker.IsShown);
        Check("a high ball's marker", new Dictionary<string, Rect> { ["ballMarker"] = Halo(marker.transform.position) });

        // An award's notice comes under the boxes.
        f.Platform.GameServices.UnlockAchievement("25 LEVEL");
        f.Host.Step(10);
        var notice = ViewBoxes.Named(f.Runtime, ["Notice"]);
        // Without this, a notice that never appeared would add nothing to the check and pass
        // unseen.
        Assert.Single(notice);
        Check("an award's notice", notice);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The ball marker's halo, 1.8 units across, in view pixels.</summary>
    private static Rect Halo(Vector3 at)
    {
        var cam = Camera.main!;
        // Two opposite corners, each 0.91 out from the centre, give 1.82 across, a hair more than
        // the halo. Screen y grows upwards while these rectangles count down from the top, hence
        // the flip: in a view 720 high, a top corner at 700 becomes y 20.
        Vector3 low = cam.WorldToScreenPoint(at - new Vector3(0.91f, 0.91f, 0f)), high = cam.WorldToScreenPoint(at + new Vector3(0.91f, 0.91f, 0f));
        return new Rect(low.x, Screen.LogicalHeight - high.y, high.x - low.x, high.y - low.y);
    }

    /// <summary>
    /// Looked up afresh at each use, since every fixture builds its own scene and a kept reference
    /// would belong to the earlier one.
    /// </summary>
    private static FirstShotLesson Lesson => EngineObject.FindObjectOfType<FirstShotLesson>()!;

    private static bool LessonOnView(GameFixture f) => ViewBoxes.Shown(f.Runtime).Any(n => n.Name == Scenes.LessonCard.NodeName);

    [Fact]
    public void The_first_games_lesson_waits_on_the_tee_steps_aside_for_a_drag_outlasts_a_tap_and_goes_for_good_once_a_shot_flies()
    {
        // The folder is shared by both games, so the second one starts with what the first one
        // saved.
        var dir = Directory.CreateTempSubdirectory("fairway-lesson-");
        try
        {
            using (var f = new GameFixture(seed: 2, dataDir: dir))
            {
                Assert.True(f.StepUntilShotAllowed());
                f.Host.Step(10);
                Assert.True(LessonOnView(f), "a fresh player's first game shows the lesson on the tee");
                Assert.Contains(ViewBoxes.Shown(f.Runtime), n => n.Text == Scenes.LessonCard.Line);
                Assert.DoesNotContain(ViewBoxes.Shown(f.Runtime), n => n.Button && n.Name.StartsWith("lesson", StringComparison.Ordinal));

                // A press on the lesson itself is a press on the course: the drag takes it, and the lesson steps aside.
                f.Host.Input.Press(new Vector2(640f, 460f), f.Host.Frame + 1);
                f.Host.Input.Move(new Vector2(600f, 430f), f.Host.Frame + 4);
                // Twelve frames run past both the press and the move, and no release is queued, so
                // the drag is still held when the checks are made.
                f.Host.Step(12);
                Assert.True(f.Ball.trackMouse);
                Assert.False(Lesson.Showing);
                Assert.False(LessonOnView(f));

                // Let go where it began: a tap of no length spends a stroke, the ball stays, and so does the lesson.
                f.Host.Input.Move(new Vector2(640f, 460f), f.Host.Frame + 1);
                f.Host.Input.Release(new Vector2(640f, 460f), f.Host.Frame + 2);
                f.Host.Step(30);
                // hitcount is the number of strokes left, so even a pull of no length costs one.
                Assert.Equal(4, f.Ball.hitcount);
                Assert.True(Lesson.Showing);
                Assert.False(Lesson.Taught);

                f.Shoot(new Vector2(-6f, -5f));
                f.Host.Step(30);
                Assert.True(Lesson.Taught);
                Assert.False(LessonOnView(f));
                Assert.True(f.StepUntilShotAllowed());
                // The ball may be shot again, the same condition under which the lesson first
                // appeared, so only the flown shot can be keeping it away.
                Assert.False(Lesson.Showing, "once a shot has flown the lesson stays away");
            }
            using (var f = new GameFixture(seed: 3, dataDir: dir))
            {
                Assert.True(f.StepUntilShotAllowed());
                f.Host.Step(30);
                Assert.False(LessonOnView(f), "the next start remembers the lesson was learnt");
            }
        }
        finally
        {
            // Both fixtures are disposed by now, as their using blocks end inside the try; the
            // test made the folder and removes it even after a failure.
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_last_stroke_spent_and_the_ball_at_rest_says_out_of_strokes_until_the_game_over_card_comes()
    {
        // Tuning is applied before the scene wakes, so the game starts with a single stroke and
        // one tap uses it up.
        using var f = new GameFixture(seed: 2, tune: gm => gm.numberOfStroke = 1);
        var ui = EngineObject.FindObjectOfType<UIManager>()!;
        var said = EngineObject.FindObjectOfType<OutOfStrokes>()!;
        Assert.True(f.StepUntilShotAllowed());
        f.Host.Step(10);
        Assert.False(said.Showing);
        // The last stroke, a tap: the ball stays at rest, and the game ends about two seconds later.
        f.Host.Input.Press(new Vector2(640f, 400f), f.Host.Frame + 1);
        f.Host.Input.Release(new Vector2(640f, 400f), f.Host.Frame + 1);
        Assert.True(f.Host.StepUntil(() => said.Showing, 20), "nothing says the strokes are out");
        f.Host.Step(5);
        // The message has to come first, while the game still counts as being played.
        Assert.Equal(GameState.Playing, f.Game.GameState);
        Assert.Contains(ViewBoxes.Shown(f.Runtime), n => n.Text == "OUT OF STROKES");
        Assert.True(f.Host.StepUntil(() => f.Game.GameState == GameState.GameOver, 90));
        Assert.True(said.Showing, "it stays while the game-over card is on its way");
        // The state changes before the panel is shown, and the message must bridge that gap.
        Assert.True(f.Host.StepUntil(() => Fader.IsShown(ui.gameOverPanel), 45));
        f.Host.Step(2);
        Assert.False(said.Showing);
    }

    /// <summary>
    /// A missing cup fails the test here, where skipping it would leave the cup's framing
    /// unchecked.
    /// </summary>
    private static Rect GameScreenCup() => GameSetup.CupOnScreen() ?? throw new Xunit.Sdk.XunitException("no cup on the view");
}
