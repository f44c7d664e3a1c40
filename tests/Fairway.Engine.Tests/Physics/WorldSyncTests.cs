/*
 * Checks that the physics world follows changes made to objects between steps: transforms,
 * parents, enabled and active flags, layers, scale, and bodies added or destroyed. Most tests call
 * LoadBallAtRest, change one thing and then probe with Physics2D.OverlapCircle, often before any
 * further step, so that a late update would show. Stepping afterwards shows whether the ball
 * itself reacts, which for a sleeping ball means that it has to be woken.
 */
using Fairway.Engine.Tests.Support;

namespace Fairway.Engine.Tests.Physics;

[Collection(EngineCollection.Name)]
public sealed class WorldSyncTests : IDisposable
{
    /// <summary>
    /// Six units wide and one thick with its top at y = 0, so a probe at (0, -0.5) lies in its
    /// middle.
    /// </summary>
    private static readonly Vector2[] Slab = { new(-3f, -1f), new(3f, -1f), new(3f, 0f), new(-3f, 0f) };
    private readonly EngineFixture _f = new();
    private PolygonCollider2D _ground = null!;
    private Rigidbody2D _ball = null!;

    public void Dispose() => _f.Dispose();

    /// <summary>A ball resting (asleep by now) on a slab whose top is at y = 0.</summary>
    private void LoadBallAtRest(int groundLayer = 0, int ballLayer = 0)
    {
        _f.Host.Load("s", () =>
        {
            _ground = Course.Ground(Slab, layer: groundLayer);
            _ball = Course.Ball(new Vector2(0f, 1f), layer: ballLayer);
        });
        // Enough frames to fall the 0.65 units to the slab, settle and fall asleep.
        _f.Host.Step(120);
    }

    [Fact]
    public void Moving_a_grounds_transform_moves_its_collider()
    {
        LoadBallAtRest();
        Assert.InRange(_ball.transform.position.y, Course.BallRadius, Course.BallRadius + 0.02f);

        _ground.transform.position = new Vector3(50f, 0f, 0f);
        // No frame has run since the move, so the query itself must see the new position.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0f, -0.5f), 0.2f));
        Assert.Same(_ground, Physics2D.OverlapCircle(new Vector2(50f, -0.5f), 0.2f));
        Assert.Equal(50f, _ground.bounds.center.x, 3);

        // The ball was asleep, so it falls only if removing its support wakes it.
        _f.Host.Step(60);
        Assert.True(_ball.transform.position.y < -1f, "the ball kept floating where the ground was");
    }

    [Fact]
    public void A_moved_parent_carries_its_childs_collider()
    {
        LoadBallAtRest();
        var holder = new GameObject("holder");
        _ground.transform.SetParent(holder.transform);
        // The holder was at the origin when the ground joined it, so moving it up by 3 puts the
        // slab between y = 2 and y = 3, around the probe at 2.5.
        holder.transform.position = new Vector3(0f, 3f, 0f);
        Assert.Same(_ground, Physics2D.OverlapCircle(new Vector2(0f, 2.5f), 0.2f));
    }

    [Fact]
    public void Setting_the_transform_teleports_the_body_and_steps_keep_the_transforms_z()
    {
        LoadBallAtRest();
        _ball.transform.position = new Vector3(20f, 5f, 2f);
        // The body reports the new place at once, before a step has run.
        Assert.Equal(new Vector2(20f, 5f), _ball.position);

        _f.Host.Step(3);
        var p = _ball.transform.position;
        Assert.Equal(20f, p.x, 4);
        Assert.True(p.y < 5f, "the teleported ball did not fall");
        // Physics works in two dimensions, so writing a stepped position back must leave the z of
        // 2 exactly as it was.
        Assert.Equal(2f, p.z);
    }

    [Theory]
    [InlineData("collider disabled")]
    [InlineData("object deactivated")]
    [InlineData("object destroyed")]
    public void Ground_that_leaves_the_world_drops_the_sleeping_ball_on_it(string how)
    {
        LoadBallAtRest();
        // A precondition: an awake ball would fall anyway and prove nothing about waking.
        Assert.True(_ball.IsSleeping());
        switch (how)
        {
            case "collider disabled":
                _ground.enabled = false;
                break;
            case "object deactivated":
                _ground.gameObject.SetActive(false);
                break;
            default:
                EngineObject.Destroy(_ground.gameObject);
                break;
        }
        // Destroy takes effect only as the frame ends, so one frame runs before the probe in all
        // three cases.
        _f.Host.Step();
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0f, -0.5f), 0.2f));
        _f.Host.Step(60);
        Assert.True(_ball.transform.position.y < -1f, $"{how}: the ball still rests where the ground was");
    }

    [Fact]
    public void Colliders_and_bodies_switched_off_come_back_when_switched_on()
    {
        LoadBallAtRest();
        var probe = new Vector2(0f, -0.5f);
        // Switched off and on with no step between, so the collider must be back for the very next
        // query.
        _ground.enabled = false;
        _ground.enabled = true;
        Assert.Same(_ground, Physics2D.OverlapCircle(probe, 0.2f));
        _ground.gameObject.SetActive(false);
        _ground.gameObject.SetActive(true);
        Assert.Same(_ground, Physics2D.OverlapCircle(probe, 0.2f));

        // Taken while the ball is active, and still valid for every probe below because no step
        // runs until the end.
        var at = (Vector2)_ball.transform.position;
        _ball.gameObject.SetActive(false);
        Assert.Null(Physics2D.OverlapCircle(at, 0.1f));
        _ball.gameObject.SetActive(true);
        Assert.NotNull(Physics2D.OverlapCircle(at, 0.1f));
        // Takes the body's collider out of queries while its object stays active.
        _ball.simulated = false;
        Assert.Null(Physics2D.OverlapCircle(at, 0.1f));
        _ball.simulated = true;
        Assert.NotNull(Physics2D.OverlapCircle(at, 0.1f));

        // Being found by queries is not enough: the ball must still be held up by the slab.
        _f.Host.Step(60);
        Assert.InRange(_ball.transform.position.y, Course.BallRadius, Course.BallRadius + 0.02f);
    }

    [Fact]
    public void A_collider_joins_a_rigidbody_added_later_and_goes_back_to_static_when_it_is_destroyed()
    {
        CircleCollider2D rock = null!;
        _f.Host.Load("s", () => rock = Course.StaticCircle("rock", new Vector2(0f, 5f), 0.5f));
        _f.Host.Step(10);
        // Compared exactly, since a collider without a rigidbody must not move at all.
        Assert.Equal(5f, rock.transform.position.y);
        Assert.Null(rock.attachedRigidbody);

        var rb = rock.gameObject.AddComponent<Rigidbody2D>();
        Assert.Same(rb, rock.attachedRigidbody);
        _f.Host.Step(10);
        float fallen = rock.transform.position.y;
        Assert.True(fallen < 5f);
        Assert.Same(rock, Physics2D.OverlapCircle(rock.transform.position, 0.1f));

        EngineObject.Destroy(rb);
        _f.Host.Step(); // the body still steps in the frame of the Destroy call
        // Read again after that last moving frame, to give the height at which the rock must now
        // stay.
        fallen = rock.transform.position.y;
        _f.Host.Step(10);
        Assert.Null(rock.attachedRigidbody);
        Assert.Equal(fallen, rock.transform.position.y);
        Assert.Same(rock, Physics2D.OverlapCircle(rock.transform.position, 0.1f));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Layers_that_ignore_each_other_pass_through(bool ignore, bool rests)
    {
        _f.Host.Load("s", () =>
        {
            Physics2D.IgnoreLayerCollision(3, 4, ignore);
            _ground = Course.Ground(Slab, layer: 4);
            _ball = Course.Ball(new Vector2(0f, 1f), layer: 3);
        });
        _f.Host.Step(60);
        // Asked with the layers in the opposite order to show that the setting applies to the pair
        // both ways.
        Assert.Equal(ignore, Physics2D.GetIgnoreLayerCollision(4, 3));
        Assert.Equal(rests, _ball.transform.position.y > 0f);
    }

    [Fact]
    public void Changing_an_objects_layer_moves_its_collider_to_that_layer()
    {
        LoadBallAtRest(groundLayer: 4);
        var probe = new Vector2(0f, -0.5f);
        Assert.Same(_ground, Physics2D.OverlapCircle(probe, 0.2f, 1 << 4));

        _ground.gameObject.layer = 6;
        // No step has run since the layer changed, so the old mask must miss and the new one must
        // hit at once.
        Assert.Null(Physics2D.OverlapCircle(probe, 0.2f, 1 << 4));
        Assert.Same(_ground, Physics2D.OverlapCircle(probe, 0.2f, 1 << 6));
    }

    [Fact]
    public void Scale_reaches_the_shapes()
    {
        LoadBallAtRest();
        _ground.transform.localScale = new Vector3(2f, 1f, 1f);
        // Doubling the width stretches the slab to x = 6, so 5.5 is inside it now and was outside
        // the old edge at 3.
        Assert.Same(_ground, Physics2D.OverlapCircle(new Vector2(5.5f, -0.5f), 0.2f));

        // The radius becomes 0.7 while the centre is still near 0.35, so the ball starts sunk into
        // the slab and has to be pushed up to rest at 0.7.
        _ball.transform.localScale = new Vector3(2f, 2f, 1f);
        _f.Host.Step(60);
        Assert.InRange(_ball.transform.position.y, 2f * Course.BallRadius, 2f * Course.BallRadius + 0.02f);
    }
}
