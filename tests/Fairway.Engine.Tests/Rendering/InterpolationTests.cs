/*
 * Checks what is drawn between two game steps. Each test builds a scene in a HeadlessHost,
 * advances it with RunStep, then calls Draw with a blend from 0 to 1 and reads what the
 * RecordingGraphicsDevice noted down. A Driver object changes the scene from its Update, with the
 * changes of interest in step 3, so the pictures lie between the states after steps 2 and 3. The
 * device gathers output until cleared, so it is cleared before a Draw whose results are read. The
 * last test runs one scene with and without drawing and compares the steps themselves.
 */
using Fairway.Engine.Hosting;

namespace Fairway.Engine.Tests.Rendering;

/// <summary>
/// A window draws between the game's steps, each picture blended from where the step before the
/// last left things (blend 0) to where the last left them (1): what moved glides, what jumped is
/// drawn where it landed, and the steps themselves never change for being drawn.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class InterpolationTests : IDisposable
{
    /// <summary>
    /// The length of a step in seconds. Speeds in these tests are chosen against it: 30 units a
    /// second is one unit a step.
    /// </summary>
    private const float Step = 1f / 30f;
    /// <summary>
    /// Shared by all sprites here, since the tests look only at where a sprite is drawn and not at
    /// its image.
    /// </summary>
    private static readonly Sprite s_sprite = Sprite.Create(new Texture2D(4, 4) { name = "dot" }, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
    private readonly RecordingGraphicsDevice _device = new();
    private readonly HeadlessHost _host;

    /// <summary>
    /// A fresh host per test with a fixed seed, so random values are the same from run to run.
    /// </summary>
    public InterpolationTests() => _host = new HeadlessHost(new HeadlessOptions { Seed = 1, Graphics = _device });

    public void Dispose() => _host.Dispose();

    /// <summary>Runs the action in every step's Update, with the step's number, on an object that stays on.</summary>
    private sealed class Driver : MonoBehaviour
    {
        /// <summary>
        /// Starts as an action that does nothing, so Update can run before a test has assigned its
        /// own.
        /// </summary>
        public Action<int> act = _ => { };

        /// <summary>
        /// The frame count is 1 in the first step, which is why the tests can compare it with 1, 2
        /// and 3 directly.
        /// </summary>
        protected override void Update() => act(Time.frameCount);
    }

    /// <summary>
    /// Attaches to the parent without keeping the world position and then sets the local one, so
    /// "at" is relative to the parent when there is one.
    /// </summary>
    private static GameObject MakeSprite(string name, Vector3 at, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
            go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.AddComponent<SpriteRenderer>().sprite = s_sprite;
        return go;
    }

    private static Camera MakeCamera(Vector3 at)
    {
        var cam = new GameObject("cam");
        cam.transform.position = at;
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 20f;
        return camera;
    }

    // Each case moves things in steps 1 to 3 (the scene is built before step 1); the pictures
    // after step 3 show the sprite named "thing" at these x (and the turn and scale given).
    public static TheoryData<string> Cases => new()
    {
        "moves", "rides on a moving parent", "turns", "grows", "put back on its tee", "jumps further than a step can go",
        "made in the last step", "switched on in the last step", "stood still in the last step", "moves across an origin shift",
    };

    /// <summary>
    /// Runs three steps and draws the result at blends 0, 0.5 and 1 without stepping in between. A
    /// case that glides gives three different positions; a jump or a standstill gives the same one
    /// three times. The scene's code and the table of expected values are matched by the case name,
    /// so a new case needs an entry in both and in Cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_drawn_transform_is_blended_between_the_last_two_steps_and_a_jump_is_drawn_where_it_lands(string name)
    {
        // x at blend 0, 0.5 and 1; then the turn in degrees and the scale at blend 0.5.
        (float[] x, float turn, float scale) expected = name switch
        {
            "moves" => ([0f, 1f, 2f], 0f, 1f),
            "rides on a moving parent" => ([1f, 2f, 3f], 0f, 1f),
            "turns" => ([0f, 0f, 0f], 45f, 1f),
            "grows" => ([0f, 0f, 0f], 0f, 2f),
            "put back on its tee" => ([5f, 5f, 5f], 0f, 1f),
            "jumps further than a step can go" => ([20f, 20f, 20f], 0f, 1f),
            "made in the last step" => ([3f, 3f, 3f], 0f, 1f),
            "switched on in the last step" => ([4f, 4f, 4f], 0f, 1f),
            "stood still in the last step" => ([2f, 2f, 2f], 0f, 1f),
            "moves across an origin shift" => ([0f, 1f, 2f], 0f, 1f),
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };
        _host.Load("s", () =>
        {
            MakeCamera(new Vector3(0f, 0f, -10f));
            var driver = new GameObject("driver").AddComponent<Driver>();
            // Stays null in the one case that creates its sprite in step 3. The branches below
            // that use it with "!" belong to the other cases.
            Transform? thing = name == "made in the last step" ? null : MakeSprite("thing", Vector3.zero).transform;
            Transform? parent = null;
            if (name == "rides on a moving parent")
            {
                // The child sits 1 to the right of a parent that goes from 0 to 2. Its own local
                // position never changes in the steps, so the expected 1, 2, 3 come from blending
                // the parent.
                parent = new GameObject("parent").transform;
                thing!.SetParent(parent, false);
                thing.localPosition = new Vector3(1f, 0f, 0f);
            }
            driver.act = step =>
            {
                bool last = step == 3;
                switch (name)
                {
                    case "moves":
                        thing!.position = new Vector3(last ? 2f : 0f, 0f, 0f);
                        break;
                    case "rides on a moving parent":
                        parent!.position = new Vector3(last ? 2f : 0f, 0f, 0f);
                        break;
                    // Goes from 0 to 90 degrees, so the halfway picture has to show 45.
                    case "turns":
                        thing!.rotation = Quaternion.Euler(0f, 0f, last ? 90f : 0f);
                        break;
                    // Goes from scale 1 to 3, so the halfway picture has to show 2.
                    case "grows":
                        thing!.localScale = Vector3.one * (last ? 3f : 1f);
                        break;
                    case "put back on its tee" when last:
                        thing!.position = new Vector3(5f, 0f, 0f);
                        // Called after the new position is set, so that 5 becomes the starting
                        // point of the blend as well. Even blend 0 then shows 5 and no longer the
                        // old 0.
                        thing.ResetInterpolation();
                        break;
                    // No ResetInterpolation here: the engine itself has to take 20 units in one
                    // step, or 600 a second, for a jump. The 2 units of "moves" still glide, so
                    // the limit lies somewhere between them.
                    case "jumps further than a step can go" when last:
                        thing!.position = new Vector3(20f, 0f, 0f);
                        break;
                    case "made in the last step" when last:
                        MakeSprite("thing", new Vector3(3f, 0f, 0f));
                        break;
                    // The object is off in steps 1 and 2 while its position is 0. When it comes on
                    // at 4, the picture must not slide in from a place where it was never seen.
                    case "switched on in the last step":
                        thing!.gameObject.SetActive(last);
                        thing.position = new Vector3(last ? 4f : 0f, 0f, 0f);
                        break;
                    // Moves from 0 to 2 in step 2 and rests in step 3. The blend must run from the
                    // state after step 2, giving 2 throughout; one that still started from step 1
                    // would show the old 0.
                    case "stood still in the last step" when step == 2:
                        thing!.position = new Vector3(2f, 0f, 0f);
                        break;
                    case "moves across an origin shift":
                        // Far out, the last step carries it 2 units on and the world is shifted back by 10.
                        thing!.position = new Vector3(last ? 12f : 10f, 0f, 0f);
                        // Positions after steps 2 and 3 are 10 and 12, and the shift takes the
                        // second to 2. The remembered 10 has to be shifted to 0 as well, or blend
                        // 0 would show the sprite at 10 and sweep it backwards across the screen.
                        if (last)
                            EngineRuntime.Current.ShiftOrigin(new Vector2(10f, 0f));
                        break;
                }
            };
        });
        for (int i = 0; i < 3; i++)
            _host.Runtime.RunStep(Step);
        Assert.Equal(0, _host.Runtime.ErrorCount);

        var drawn = new float[3];
        float turn = 0f, scale = 0f;
        float[] blends = [0f, 0.5f, 1f];
        for (int i = 0; i < blends.Length; i++)
        {
            // Without this the sprite from the previous blend would still be listed, and Single
            // would throw.
            _device.Clear();
            Assert.True(_host.Runtime.Draw(blends[i]));
            // The matrix keeps its translation in the fourth row, so M41 is the x at which the
            // sprite is drawn.
            var m = _device.Sprites.Single(d => d.renderer.name == "thing").localToWorld;
            drawn[i] = m.M41;
            if (blends[i] == 0.5f)
            {
                // The first row is the sprite's x axis after turning and scaling. Its angle is the
                // turn and its length the scale: at 45 degrees and scale 1 it is about (0.707,
                // 0.707), which gives 45 and 1.
                turn = MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
                scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
            }
        }
        Assert.Equal(expected.x, drawn, (a, b) => MathF.Abs(a - b) < 1e-4f);
        Assert.Equal(expected.turn, turn, 3);
        Assert.Equal(expected.scale, scale, 3);
        // The steps' own world is the last step's, whatever was drawn.
        Assert.Equal(expected.x[2], GameObject.Find("thing")!.transform.position.x, 4);
    }

    [Fact]
    public void The_camera_the_UI_the_particles_and_the_trail_are_drawn_between_the_steps_too()
    {
        ParticleSystem sparks = null!;
        _host.Load("s", () =>
        {
            var camera = MakeCamera(new Vector3(0f, 0f, -10f));
            var ball = MakeSprite("ball", Vector3.zero);
            var trail = ball.AddComponent<TrailRenderer>();
            // With no minimum distance, even a short move may add a point, so the trail can follow
            // the ball closely.
            trail.minVertexDistance = 0f;
            sparks = new GameObject("sparks").AddComponent<ParticleSystem>();
            // Start speed, gravity and emission are all switched off, so the one particle emitted
            // below moves only by the velocity the test gives it.
            sparks.main.startSpeed = new ParticleSystem.MinMaxCurve(0f);
            sparks.main.gravityModifier = 0f;
            sparks.main.simulationSpace = ParticleSystemSimulationSpace.World;
            sparks.emission.enabled = false;
            var canvas = new GameObject("UI").AddComponent<Canvas>();
            var panel = new GameObject("panel");
            panel.transform.SetParent(canvas.transform, false);
            var rect = panel.AddComponent<RectTransform>();
            rect.sizeDelta = new Vector2(100f, 100f);
            panel.AddComponent<Image>();
            var fade = panel.AddComponent<CanvasGroup>();
            fade.alpha = 0.2f;
            var driver = new GameObject("driver").AddComponent<Driver>();
            driver.act = step =>
            {
                if (step == 1)
                {
                    // The particle has to exist before its velocity can be set: it is emitted,
                    // read into the array, changed there and written back.
                    sparks.Emit(1);
                    var p = new ParticleSystem.Particle[1];
                    sparks.GetParticles(p);
                    p[0].velocity = new Vector3(30f, 0f, 0f);     // a unit a step
                    sparks.SetParticles(p, 1);
                }
                if (step == 3)
                {
                    camera.transform.position = new Vector3(4f, 0f, -10f);
                    ball.transform.position = new Vector3(2f, 0f, 0f);
                    rect.anchoredPosition = new Vector2(100f, 0f);
                    fade.alpha = 1f;
                }
            };
        });
        for (int i = 0; i < 3; i++)
            _host.Runtime.RunStep(Step);
        Assert.Equal(0, _host.Runtime.ErrorCount);
        // The particle's place after the last step, against which both pictures are measured. If
        // it has died, NaN makes the later comparisons fail and keeps a leftover zero from passing
        // for a position.
        float sparkAtStep = sparks.GetParticles(new ParticleSystem.Particle[1]) == 1 ? GetX(sparks) : float.NaN;

        _device.Clear();
        // At 0.5 the changes of step 3 appear half done, in the camera, the panel, its fade, the
        // trail and the particle alike.
        Assert.True(_host.Runtime.Draw(0.5f));
        Assert.Equal(2f, _device.Views.Single().center.x, 4);                    // the camera halfway from 0 to 4
        var image = _device.Images.Single();
        Assert.Equal(640f, image.placement.rect.x, 3);                          // its left edge 590 + 50: halfway to 100 to the right
        Assert.Equal(0.6f, image.color.a, 3);                                   // halfway from 0.2 to 1
        Assert.Equal(1f, _device.LastTrailPositions[^1].x, 4);                  // the ribbon ends at the ball as drawn
        Assert.Equal(sparkAtStep - 0.5f, _device.LastParticlePositions.Single().x, 4);  // half a step's motion back

        _device.Clear();
        // The same steps drawn again at blend 1, which must give the full values of step 3. The
        // panel's left edge is then at 590 + 100 = 690, so the earlier draw has left nothing
        // behind.
        Assert.True(_host.Runtime.Draw(1f));
        Assert.Equal(4f, _device.Views.Single().center.x, 4);
        Assert.Equal(690f, _device.Images.Single().placement.rect.x, 3);
        Assert.Equal(1f, _device.Images.Single().color.a, 3);
        Assert.Equal(2f, _device.LastTrailPositions[^1].x, 4);
        Assert.Equal(sparkAtStep, _device.LastParticlePositions.Single().x, 4);
    }

    /// <summary>
    /// Reads the x of the first particle. With no live particle the array keeps its default and the
    /// result would be 0, so the caller checks the count first.
    /// </summary>
    private static float GetX(ParticleSystem system)
    {
        var p = new ParticleSystem.Particle[1];
        system.GetParticles(p);
        return p[0].position.x;
    }

    /// <summary>
    /// Plays one scene twice with the same seed, once as plain frames and once with two pictures
    /// drawn after every step. If drawing wrote a blended position back, added trail points or used
    /// up random numbers the steps rely on, the two lists would differ.
    /// </summary>
    [Fact]
    public void Steps_are_the_same_bit_for_bit_whether_or_not_pictures_are_drawn_between_them()
    {
        var plain = Run(drawBetween: false);
        // Closes the first host before the second is opened. xUnit calls Dispose again after the
        // test, so the host has to bear being disposed twice.
        Dispose();
        using var other = new HeadlessHost(new HeadlessOptions { Seed = 1, Graphics = _device });
        var drawn = Run(drawBetween: true, other);
        Assert.Equal(plain, drawn);

        // Builds the scene on the given host, or on the test's own when none is given, and returns
        // one line of text per step.
        List<string> Run(bool drawBetween, HeadlessHost? host = null)
        {
            host ??= _host;
            host.Load("s", () =>
            {
                MakeCamera(new Vector3(0f, 0f, -10f));
                var ground = new GameObject("ground");
                ground.transform.position = new Vector3(0f, -5f, 0f);
                var outline = ground.AddComponent<PolygonCollider2D>();
                outline.points = [new(-20f, -1f), new(20f, -1f), new(20f, 1f), new(-20f, 1f)];
                var ball = MakeSprite("ball", new Vector3(0f, 5f, 0f));
                ball.AddComponent<CircleCollider2D>().radius = 0.5f;
                var body = ball.AddComponent<Rigidbody2D>();
                // A sideways push on top of the fall, so both coordinates keep changing and a
                // small disturbance has something to show up in.
                body.AddForce(new Vector2(40f, 0f), ForceMode2D.Impulse);
                ball.AddComponent<TrailRenderer>();
                var dust = ball.AddComponent<ParticleSystem>();
                // Particles are emitted throughout the run, so the count in each line also
                // reflects the state of the particle system.
                dust.emission.rateOverTime = 40f;
            });
            var seen = new List<string>();
            // 90 steps of 1/30 second are three seconds of play, long enough for a tiny difference
            // in an early step to grow or carry through.
            for (int i = 0; i < 90; i++)
            {
                if (drawBetween)
                {
                    host.Runtime.RunStep(Step);
                    // Two blends that are neither 0 nor 1, so both pictures really lie between the
                    // steps and drawing twice per step is covered too.
                    host.Runtime.Draw(0.25f);
                    host.Runtime.Draw(0.75f);
                }
                else
                {
                    host.Runtime.RunFrame(Step);
                }
                var ball = GameObject.Find("ball")!;
                var p = ball.transform.position;
                // The R format writes a float with enough digits to read back as the same value,
                // so equal strings mean equal positions and not merely close ones.
                seen.Add($"{p.x:R} {p.y:R} {ball.transform.eulerAngles.z:R} {ball.GetComponent<ParticleSystem>()!.particleCount} {ball.GetComponent<TrailRenderer>()!.positionCount}");
            }
            return seen;
        }
    }
}
