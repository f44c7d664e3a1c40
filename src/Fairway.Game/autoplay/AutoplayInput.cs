using Fairway.Engine;
using Tarvo;

namespace Fairway.Game.Autoplay;

/// <summary>
/// A player that never tires. When a shot is allowed it plans one (<see cref="ShotPlanner"/>)
/// and plays it through the same input as a person: a press on the ball, a drag over a few
/// frames, a release. Keys and everything else come from the source it wraps (the window's, so
/// F11 and Escape still work). Planning runs on a worker thread when asked, so frames never
/// stall; headless it runs inside the frame, which keeps runs repeatable.
/// </summary>
public sealed class AutoplayInput : IInputSource
{
    /// <summary>Frames between the press and the release.</summary>
    public const int DragFrames = 5;

    private enum Phase { Waiting, Planning, Dragging, Released }

    private readonly IInputSource _keys;
    private readonly bool _planOffThread;
    private Phase _phase;
    private Task<ShotPlan>? _planning;
    private Vector2 _from;
    private Vector2 _to;
    private int _dragFrame;
    private int _releasedAt;

    public AutoplayInput(IInputSource keys, bool planOffThread)
    {
        _keys = keys;
        _planOffThread = planOffThread;
    }

    /// <summary>Shots planned so far, and the planner's simulations behind them.</summary>
    public int ShotsPlanned { get; private set; }
    public long Simulations { get; private set; }

    /// <summary>The last plan made, for tools that show it.</summary>
    public ShotPlan? LastPlan { get; private set; }

    public InputFrame Poll(int frame, in InputFrame previous)
    {
        var f = _keys.Poll(frame, previous);
        // The pointer is ours: a person's mouse must not drag the autoplayer's shots about.
        f.pointer = previous.pointer;
        f.primaryDown = f.primaryUp = f.primaryHeld = false;

        switch (_phase)
        {
            case Phase.Waiting:
                if (ShotAllowed())
                {
                    BeginPlanning();
                    if (_planning!.IsCompleted)
                        StartDrag(_planning.Result, ref f); // planned inside the frame: press at once
                }
                break;
            case Phase.Planning:
                if (!ShotAllowed())
                {
                    _phase = Phase.Waiting; // the game moved on (a reload, game over): plan afresh later
                    _planning = null;
                }
                else if (_planning!.IsCompleted)
                {
                    StartDrag(_planning.Result, ref f);
                }
                break;
            case Phase.Dragging:
                _dragFrame++;
                f.primaryHeld = true;
                f.pointer = Vector2.Lerp(_from, _to, _dragFrame / (float)DragFrames);
                if (_dragFrame >= DragFrames)
                    _phase = Phase.Released;
                break;
            case Phase.Released:
                if (_releasedAt < 0)
                {
                    f.pointer = _to;
                    f.primaryUp = true;
                    _releasedAt = frame;
                }
                else if (!BallResting() || frame - _releasedAt > 20)
                {
                    // The ball is off (or the shot was refused): wait for the next rest.
                    _phase = Phase.Waiting;
                }
                break;
        }
        return f;
    }

    private void BeginPlanning()
    {
        var situation = ShotSituation.Capture(DragFrames + 1);
        _planning = _planOffThread ? Task.Run(() => ShotPlanner.Plan(situation)) : Task.FromResult(ShotPlanner.Plan(situation));
        _phase = Phase.Planning;
    }

    private void StartDrag(ShotPlan plan, ref InputFrame f)
    {
        LastPlan = plan;
        ShotsPlanned++;
        Simulations += plan.Simulations;
        var cam = Camera.main!;
        var ball = GameObject.FindWithTag("Player")!.transform.position;
        _from = cam.WorldToScreenPoint(ball);
        _to = cam.WorldToScreenPoint(ball + (Vector3)plan.Pull);
        f.pointer = _from;
        f.primaryDown = true;
        f.primaryHeld = true;
        _dragFrame = 0;
        _releasedAt = -1;
        _planning = null;
        _phase = Phase.Dragging;
    }

    private static bool ShotAllowed()
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.GameState != GameState.Playing)
            return false;
        var ball = GameObject.FindWithTag("Player");
        var pc = ball?.GetComponent<PlayerController>();
        var mover = Camera.main?.GetComponent<CameraFollow>();
        return pc is not null && pc.enabled && pc.canDrag && pc.canHit && pc.hitcount > 0 && !pc.isHoldingMouse
            && mover is not null && !mover.isMoving && Resting(ball);
    }

    // The game's own rest check compares distances from the origin, which a ball crossing the
    // origin's circle can fool for a moment; the autoplayer also wants the ball truly still.
    private static bool BallResting() => Resting(GameObject.FindWithTag("Player"));

    private static bool Resting(GameObject? ball)
        => ball?.GetComponent<Rigidbody2D>() is { } rb && rb.velocity.sqrMagnitude < 0.0025f;
}
