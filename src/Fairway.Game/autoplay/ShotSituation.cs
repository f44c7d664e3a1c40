using Fairway.Engine;

namespace Fairway.Game.Autoplay;

/// <summary>
/// Everything the shot planner needs, taken from the game on the main thread at one moment: a
/// copy of the physics scene (grounds and ball) and the rules that act on the ball in flight.
/// The planner may then work on it on any thread.
/// </summary>
public sealed class ShotSituation
{
    public required PhysicsScene Scene { get; init; }
    /// <summary>The ball in <see cref="Scene"/>.</summary>
    public required PhysicsBody Ball { get; init; }
    public required Vector2 BallStart { get; init; }
    public required float BallRotation { get; init; }
    public required float BallRadius { get; init; }
    public required int GroundMask { get; init; }
    public required int BallMask { get; init; }
    /// <summary>The hole's wind: a force of (−wind, 0) each frame the probe touches nothing.</summary>
    public required float Wind { get; init; }
    /// <summary>Shot strength per world unit of pull.</summary>
    public required float Force { get; init; }
    /// <summary>Centre of the ground probe relative to the ball, and its radius.</summary>
    public required Vector2 ProbeOffset { get; init; }
    public required float ProbeRadius { get; init; }
    /// <summary>The two ends of the current cup's line, world coordinates.</summary>
    public required Vector2 CupLineStart { get; init; }
    public required Vector2 CupLineEnd { get; init; }
    public required Vector2 CupBottom { get; init; }
    /// <summary>World x of the view's left and right edges: a ball beyond them goes back to the tee.</summary>
    public required float ViewLeft { get; init; }
    public required float ViewRight { get; init; }
    public required float FrameTime { get; init; }
    public required float StepTime { get; init; }
    /// <summary>Game time waiting for the next physics step at the end of the frame that releases the shot.</summary>
    public required double AccumulatorAtRelease { get; init; }
    public required int MaxStepsPerFrame { get; init; }
    public required RollingResistance Rolling { get; init; }

    /// <summary>
    /// Takes the situation of the game as it is now, for a shot whose drag will be pressed in
    /// this frame and released <paramref name="framesToRelease"/> frames later.
    /// </summary>
    public static ShotSituation Capture(int framesToRelease)
    {
        var runtime = EngineRuntime.Current;
        var gm = GameManager.Instance!;
        var ballObject = GameObject.FindWithTag("Player")!;
        var rb = ballObject.GetComponent<Rigidbody2D>()!;
        var copy = runtime.Physics.Scene.Clone();
        // Its ball restarts for every shot tried, and a line's ties must not go by the shots before.
        copy.RayTiesByShapeOrder = true;
        PhysicsBody? ball = null;
        foreach (var b in copy.Bodies)
        {
            if (b.UserData == rb)
                ball = b;
        }
        var holder = GameObject.FindWithTag("GroundGenerator")!.GetComponent<GroundManager>()!;
        PlaneGen ground = holder.currentGround == 1
            ? GameObject.FindWithTag("Ground1")!.GetComponent<PlaneGen1>()!
            : GameObject.FindWithTag("Ground2")!.GetComponent<PlaneGen2>()!;
        Vector3 at = ground.transform.position;
        int m = ground.middlePoint;
        var cam = Camera.main!;
        float halfWidth = cam.orthographicSize * cam.aspect;
        float frame = 1f / (runtime.App.TargetFrameRate > 0 ? runtime.App.TargetFrameRate : 60);
        float step = runtime.Clock.FixedDeltaTime;

        // The time bank after this frame and the drag's frames, as the frame loop will leave it.
        double bank = runtime.PhysicsAccumulator;
        for (int i = 0; i <= framesToRelease; i++)
            bank = AdvanceBank(bank, frame, step, runtime.Options.MaxPhysicsStepsPerFrame, out _);

        return new ShotSituation
        {
            Scene = copy,
            Ball = ball ?? throw new InvalidOperationException("the ball has no physics body to plan with"),
            BallStart = rb.position,
            BallRotation = rb.rotation,
            BallRadius = ballObject.GetComponent<CircleCollider2D>()!.radius,
            GroundMask = gm.groundLayer,
            BallMask = 1 << ballObject.layer,
            Wind = gm.windForce,
            Force = gm.force,
            ProbeOffset = (Vector2)(gm.checkGround.position - ballObject.transform.position),
            ProbeRadius = gm.checkGroundRadius,
            CupLineStart = new Vector2(ground.vertices[m - 2].x + at.x, ground.vertices[m - 2].y + at.y),
            CupLineEnd = new Vector2(ground.vertices[m + 2].x + at.x, ground.vertices[m + 2].y + at.y),
            CupBottom = new Vector2(ground.vertices[m].x + at.x, ground.vertices[m].y + at.y),
            ViewLeft = cam.transform.position.x - halfWidth,
            ViewRight = cam.transform.position.x + halfWidth,
            FrameTime = frame,
            StepTime = step,
            AccumulatorAtRelease = bank,
            MaxStepsPerFrame = runtime.Options.MaxPhysicsStepsPerFrame,
            Rolling = ballObject.GetComponent<RollingResistance>()!,
        };
    }

    /// <summary>The frame loop's rule for the physics time bank: steps while a whole step is banked, up to the cap.</summary>
    public static double AdvanceBank(double bank, float frame, float step, int maxSteps, out int steps)
    {
        bank += frame;
        steps = 0;
        while (bank + 1e-7 >= step)
        {
            if (steps == maxSteps)
            {
                bank = 0;
                break;
            }
            bank -= step;
            steps++;
        }
        return bank;
    }
}
