using BenchmarkDotNet.Attributes;
using Fairway.Engine;
using Fairway.Engine.Hosting;

namespace Fairway.Bench;

/// <summary>
/// One physics step of a ball over a ground segment shaped like the game's (11 surface points
/// making 10 columns, a 10-point cup and two bottom corners: 23 points), in flight and at rest.
/// "Scene" steps the <see cref="PhysicsScene"/> alone; "Frame" runs a whole headless engine frame
/// at 50 frames a second, which is one physics step with the transform sync and write-back.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const float Step = 0.02f;
    private static readonly Vector2 Launch = new(-8f, 1.5f);
    private static readonly Vector2 LaunchVelocity = new(3f, 12f);
    private static readonly Vector2 RollStart = new(8f, 0.9f);
    private static readonly Vector2 RollVelocity = new(-2f, 0f);

    private PhysicsScene _scene = null!;
    private PhysicsBody _ball = null!;
    private HeadlessHost _host = null!;
    private Rigidbody2D _rb = null!;

    [Params("InFlight", "Rolling", "AtRest")]
    public string Ball { get; set; } = "";

    /// <summary>The 23 corners, surface left to right, then the two bottom corners.</summary>
    public static Vector2[] Segment() => new Vector2[]
    {
        new(-10f, 0.4f), new(-8.5f, 0.6f), new(-7f, 0.5f), new(-5.5f, 0.2f), new(-4f, 0.3f), new(-2.5f, 0.1f),
        new(-1.2f, 0f), new(-1f, -0.2f), new(-1f, -1.5f), new(-1f, -3f), new(-0.33f, -3f),
        new(0.33f, -3f), new(1f, -3f), new(1f, -1.5f), new(1f, -0.2f), new(1.2f, 0f),
        new(2.5f, 0.2f), new(4.5f, 0.5f), new(6.5f, 0.3f), new(8.5f, 0.6f), new(10f, 0.4f),
        new(10f, -6f), new(-10f, -6f),
    };

    [GlobalSetup]
    public void Setup()
    {
        _scene = new PhysicsScene(PhysicsWorld.DefaultGravity);
        _scene.CreateBody(RigidbodyType2D.Static, Vector2.zero).AddShape().SetOutline(Segment());
        _ball = _scene.CreateBody(RigidbodyType2D.Dynamic, Vector2.zero);
        _ball.IsBullet = true;
        _ball.AddShape().SetCircle(Vector2.zero, 0.35f);

        _host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        _host.Runtime.App.TargetFrameRate = 50;
        _host.Load("bench", () =>
        {
            var ground = new GameObject("ground").AddComponent<PolygonCollider2D>();
            ground.points = Segment();
            var go = new GameObject("ball");
            go.AddComponent<CircleCollider2D>().radius = 0.35f;
            _rb = go.AddComponent<Rigidbody2D>();
            _rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        });

        if (Ball == "AtRest")
        {
            // Settled in the cup and gone to sleep, as between shots.
            _ball.Teleport(new Vector2(0f, -2f), 0f);
            _rb.position = new Vector2(0f, -2f);
            for (int i = 0; i < 300; i++)
            {
                _scene.Step(Step);
                _host.Step();
            }
        }
        else
        {
            LaunchScene();
            LaunchEngine();
            for (int i = 0; i < 20; i++)
                Scene(); // rolling: settle onto the ground first
            for (int i = 0; i < 20; i++)
                Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Scene()
    {
        // A launch lasts about 2.5 s of flight, a roll about as long; restarting costs one teleport in ~100 steps.
        if (Ended(_ball.Position, _ball.Velocity))
            LaunchScene();
        _scene.Step(Step);
    }

    [Benchmark]
    public void Frame()
    {
        if (Ended(_rb.position, _rb.velocity))
            LaunchEngine();
        _host.Step();
    }

    private bool Ended(Vector2 position, Vector2 velocity) => Ball switch
    {
        "InFlight" => position.y < Launch.y && velocity.y < 0f,
        "Rolling" => position.x < 3f,
        _ => false,
    };

    private void LaunchScene()
    {
        bool roll = Ball == "Rolling";
        _ball.Teleport(roll ? RollStart : Launch, 0f);
        _ball.Velocity = roll ? RollVelocity : LaunchVelocity;
    }

    private void LaunchEngine()
    {
        bool roll = Ball == "Rolling";
        _rb.position = roll ? RollStart : Launch;
        _rb.velocity = roll ? RollVelocity : LaunchVelocity;
    }
}
