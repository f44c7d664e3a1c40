using Fairway.Engine;

namespace Fairway.Game.Autoplay;

/// <summary>
/// Watches a running game for the faults a soak looks for: a ball position that is not a
/// number, and a game stuck with the ball at rest, no shot possible and no game over, for more
/// than <see cref="Patience"/> seconds of game time. Call <see cref="Check"/> once a frame.
/// </summary>
public sealed class StuckWatch
{
    /// <summary>Game seconds a resting ball may wait for a shot to become possible.</summary>
    public double Patience { get; init; } = 10.0;

    private double _restingSince = -1;

    /// <summary>What is wrong in this frame, or null when all is well.</summary>
    public string? Check(int frame)
    {
        var ballObject = GameObject.FindWithTag("Player");
        var gm = GameManager.Instance;
        if (ballObject is null || gm is null)
            return null; // between a scene's unloading and the next build
        var p = ballObject.transform.position;
        if (!float.IsFinite(p.x) || !float.IsFinite(p.y))
            return $"frame {frame}: the ball is at {p}";

        var pc = ballObject.GetComponent<PlayerController>()!;
        var body = ballObject.GetComponent<Rigidbody2D>()!;
        var mover = Camera.main!.GetComponent<CameraFollow>()!;
        bool resting = body.velocity.sqrMagnitude < 0.0001f;
        if (gm.GameState != GameState.Playing || !resting)
        {
            _restingSince = -1;
            return null;
        }
        if (_restingSince < 0)
            _restingSince = Time.timeAsDouble;
        bool shotPossible = pc.enabled && pc.canDrag && pc.canHit && pc.hitcount > 0 && !mover.isMoving;
        // A button held since the camera's move is the player's to let go, not the game's fault.
        if (shotPossible || pc.isHoldingMouse && Input.GetButton("Fire1"))
            _restingSince = Time.timeAsDouble;
        if (Time.timeAsDouble - _restingSince > Patience)
        {
            return $"frame {frame}: the ball has rested at {p} for {Patience} s with no shot possible "
                + $"(canDrag {pc.canDrag}, canHit {pc.canHit}, strokes {pc.hitcount}, camera moving {mover.isMoving})";
        }
        return null;
    }
}
