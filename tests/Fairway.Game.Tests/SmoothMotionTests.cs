/*
 * Runs whole games without a window and checks what is drawn between fixed steps and which display
 * settings survive a restart. Two tests give a headless game a recording graphics device, advance
 * it by hand and ask for pictures at fractions of a step; the third clicks through the settings
 * card and starts again on the same data directory. Objects are looked up through global finders
 * and singletons, so one game is disposed before the next starts.
 */
using Fairway.Engine;
using Fairway.Game.Harness;

namespace Fairway.Game.Tests;

/// <summary>
/// The golf as a window draws it between its steps: a ball put back on its tee is drawn on the
/// tee at once, pictures drawn between the steps change nothing the steps do, and the settings
/// card's window switches keep the player's choice.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SmoothMotionTests
{
    /// <summary>
    /// Seconds of game time per step: 90 steps make 3 seconds, 2400 make 80.
    /// </summary>
    private const float Step = 1f / 30f;

    /// <summary>Keeps where each sprite was last drawn, by its object's tag and name.</summary>
    private sealed class SpriteSpy : IGraphicsDevice
    {
        /// <summary>
        /// Keyed by the object itself; if an object is drawn twice in a frame, the later position
        /// wins.
        /// </summary>
        public readonly Dictionary<GameObject, Vector3> Drawn = new();

        /// <summary>
        /// Emptying the record here means a sprite left out of the current picture makes the lookup
        /// throw instead of yielding an old position.
        /// </summary>
        public void BeginFrame() => Drawn.Clear();
        public void EndFrame() { }
        public void BeginCamera(in CameraView view) { }
        public void EndCamera(in CameraView view) { }
        public void DrawMesh(in MeshDraw draw) { }
        /// <summary>
        /// The matrix's fourth row holds the translation, so this is the place the sprite is drawn
        /// at, which may differ from its transform.
        /// </summary>
        public void DrawSprite(in SpriteDraw draw) => Drawn[draw.renderer.gameObject] = new Vector3(draw.localToWorld.M41, draw.localToWorld.M42, draw.localToWorld.M43);
        public void DrawTrail(in TrailDraw draw) { }
        public void DrawParticles(in ParticleDraw draw) { }
        public void BeginUI() { }
        public void EndUI() { }
        public void DrawImage(in ImageDraw draw) { }
        public void DrawText(in TextDraw draw) { }

        public bool TryMeasureText(string text, int fontSize, FontStyle style, float lineSpacing, out Vector2 size)
        {
            size = default;
            return false;
        }

        public bool ReadPixels(RenderTexture texture, Color32[] into) => false;
        public void ReleaseTexture(Texture texture) { }
    }

    [Fact]
    public void A_ball_put_back_on_its_tee_is_drawn_on_the_tee_at_once_not_swept_back_across_the_course()
    {
        var spy = new SpriteSpy();
        using var game = new HeadlessGame(new HeadlessGameOptions { Seed = 3, Graphics = spy }).Start();
        var runtime = game.Runtime;
        for (int i = 0; i < 90; i++)
            runtime.RunStep(Step);
        var ball = GameObject.FindWithTag("Player")!;
        var ground = GameObject.FindWithTag("Ground2")!.GetComponent<PlaneGen2>()!;
        var cam = Camera.main!;
        // Far out to the right of the view, as a ball struck too hard ends up, and still flying.
        var outside = cam.ViewportToWorldPoint(new Vector3(1.3f, 0.8f, 0f));
        // Viewport x 1.3 lies 0.3 of a view's width beyond the right edge. Only the position is
        // set; the next steps have to bring the ball back.
        ball.transform.position = new Vector3(outside.x, outside.y, 5f);
        runtime.RunStep(Step);
        runtime.RunStep(Step);
        var tee = ground.playerStartPos;
        Assert.Equal(tee.x, ball.transform.position.x, 3);

        // A picture blended with the place before the reset would miss the tee: halfway through
        // the step, the ball would appear midway between the two.
        Assert.True(runtime.Draw(0f));
        Assert.Equal(tee.x, spy.Drawn[ball].x, 3);
        Assert.True(runtime.Draw(0.5f));
        Assert.Equal(tee.x, spy.Drawn[ball].x, 3);
    }

    [Fact]
    public void A_seeded_game_stepped_with_pictures_between_its_steps_plays_exactly_as_one_without()
    {
        var plain = Play(drawBetween: false);
        var drawn = Play(drawBetween: true);
        Assert.Equal(plain, drawn);
        // Two equal runs in which hardly anything happened would prove nothing, so at least two
        // holes must be sunk.
        Assert.True(plain.holes >= 2, $"only {plain.holes} holes sunk: the comparison says little");

        static (int holes, int shots, string ball, string wind) Play(bool drawBetween)
        {
            var spy = new SpriteSpy();
            using var game = new HeadlessGame(new HeadlessGameOptions { Seed = 5, Graphics = spy }).Start();
            var runtime = game.Runtime;
            GameComposer.Autoplay(runtime, game.Run, games: 0);
            for (int i = 0; i < 2400; i++)
            {
                if (drawBetween)
                {
                    // The step is the same length as in the other branch; only the three pictures
                    // at rising fractions are extra.
                    runtime.RunStep(Step);
                    runtime.Draw(0.2f);
                    runtime.Draw(0.6f);
                    runtime.Draw(0.9f);
                }
                else
                {
                    runtime.RunFrame(Step);
                }
            }
            Assert.Equal(0, runtime.ErrorCount);
            var p = GameObject.FindWithTag("Player")!.transform.position;
            // The "R" format round-trips a float, so even a last-digit drift makes the tuples
            // differ.
            return (game.Run.Stats.HolesSunk, game.Run.Stats.Shots, $"{p.x:R} {p.y:R}", GameManager.Instance!.windForce.ToString("R"));
        }
    }

    [Fact]
    public void The_window_switches_flip_the_players_choice_keep_it_for_the_next_start_and_show_what_F11_chose()
    {
        using var dir = new TempDir();
        using (var f = new GameFixture(skipStart: false, dataDir: dir.Info))
        {
            var display = f.Runtime.Display;
            Assert.True(display.SmoothMotion);
            Assert.False(display.Fullscreen);
            f.Host.Step(10);
            f.Click("settingsBtn");
            f.Host.Step(10);
            Assert.Equal(["ON", "OFF"], Words());
            f.Click("smoothMotionBtn");
            f.Click("fullscreenBtn");
            Assert.False(display.SmoothMotion);
            Assert.True(display.Fullscreen);
            Assert.Equal(["OFF", "ON"], Words());
            // F11 in a window flips the same choice: the switch shows it.
            display.Fullscreen = false;
            // The property was set directly, not through the button, so a frame runs before the
            // label is read.
            f.Host.Step();
            Assert.Equal(["OFF", "OFF"], Words());
            // Leaves both choices opposite to their defaults, so the second start cannot pass
            // merely by falling back to them.
            display.Fullscreen = true;
            f.Runtime.Prefs.Save();
        }
        using (var again = new GameFixture(skipStart: false, dataDir: dir.Info))
        {
            Assert.False(again.Runtime.Display.SmoothMotion);
            Assert.True(again.Runtime.Display.Fullscreen);
        }

        static string[] Words() =>
            new[] { "smoothMotionBtn", "fullscreenBtn" }.Select(n => GameObject.Find(n)!.GetComponentInChildren<Text>()!.text).ToArray();
    }

    /// <summary>
    /// Declared ahead of both games in its test, so the directory is deleted only after they are
    /// disposed.
    /// </summary>
    private sealed class TempDir : IDisposable
    {
        public DirectoryInfo Info { get; } = Directory.CreateTempSubdirectory("fairway-display-");

        public void Dispose() => Info.Delete(recursive: true);
    }
}
