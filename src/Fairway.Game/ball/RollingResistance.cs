using Fairway.Engine;

/// <summary>
/// The drag of grass on a rolling ball, like a golf ball on a fairway: a steady deceleration
/// while it touches the ground, and a slow ball on ground too gentle to roll it on stops there
/// and sleeps. Without it a ball creeps down the gentlest slope for half a minute before the
/// rest check sees it still. The shot planner runs the same rule on its copy of the course.
/// </summary>
public class RollingResistance : MonoBehaviour
{
    /// <summary>Deceleration of a rolling ball as a share of gravity.</summary>
    public float rolling = 0.16f;

    /// <summary>
    /// Grip of the grass on a slow ball, as a share of gravity: a ball slower than
    /// <see cref="stopSpeed"/> stops where the slope pulls it less than this (0.2 holds it
    /// on slopes up to about 17°).
    /// </summary>
    public float grip = 0.2f;

    /// <summary>Below this speed, in world units per second, the grass can hold the ball.</summary>
    public float stopSpeed = 0.5f;

    /// <summary>
    /// A ball slower than this, in world units per second, for <see cref="stillSteps"/> physics
    /// steps in a row is held by the ground around it (wedged in a steep hollow) and stops too.
    /// On a single steep slope it never stays this slow that long: the slope speeds it up at once.
    /// </summary>
    public float stillSpeed = 0.05f;

    public int stillSteps = 6;

    /// <summary>How far below the ball's bottom the ground still counts as touched, in world units.</summary>
    public float reach = 0.06f;

    public LayerMask groundLayer;

    private Rigidbody2D _body = null!;
    private float _radius;
    private int _slowSteps;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody2D>()!;
        _radius = GetComponent<CircleCollider2D>()!.radius;
    }

    protected override void FixedUpdate()
        => Step(EngineRuntime.Current.Physics.Scene, _body.physicsBody, _radius, ref _slowSteps, Time.fixedDeltaTime);

    /// <summary>One physics step of the rule, on any scene: the live one, or the planner's copy.</summary>
    public void Step(PhysicsScene scene, PhysicsBody body, float radius, ref int slowSteps, float dt)
    {
        // A shot waiting for this step must not be stopped before it leaves.
        if (!body.IsAwake || body.HasPendingForce)
        {
            slowSteps = 0;
            return;
        }
        Vector2 centre = body.Position;
        var below = scene.Linecast(centre, centre + new Vector2(0f, -(radius + reach)), groundLayer);
        if (!below)
        {
            slowSteps = 0;
            return;
        }
        float g = Mathf.Abs(scene.Gravity.y) * body.GravityScale;
        Vector2 v = body.Velocity;
        float speed = v.magnitude;
        // A rolling ball feels two thirds of the slope's pull; the rest goes into its spin.
        float pull = 2f / 3f * g * Mathf.Abs(below.normal.x);
        slowSteps = speed < stillSpeed ? slowSteps + 1 : 0;
        if ((speed < stopSpeed && pull <= grip * g) || slowSteps >= stillSteps)
        {
            slowSteps = 0;
            body.Velocity = Vector2.zero;
            body.AngularVelocity = 0f;
            body.Sleep();
            return;
        }
        float dv = rolling * g * dt;
        float keep = speed > dv ? (speed - dv) / speed : 0f;
        body.Velocity = v * keep;
        body.AngularVelocity *= keep;
    }
}
