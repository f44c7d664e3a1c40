using Fairway.Engine;
using Tarvo;

namespace Fairway.Game.Autoplay;

/// <summary>
/// A player that never tires. When a shot is allowed it plans one (<see cref="ShotPlanner"/>)
/// and plays it through the same input as a person: a press on the ball, a drag over a few
/// frames, a release. Keys and everything else come from the source it wraps (the window's, so
/// F11 and Escape still work). Planning runs on a worker thread when asked, so frames never
/// stall; headless it runs inside the frame. Either way the planner shares its candidates among
/// its own workers, and chooses as it would alone, so runs stay repeatable.
/// <para>
/// It learns from a miss: a shot that in the real game did not do what its plan said (it left
/// the view, or it stopped far from where it was planned to stop, or a planned sink did not
/// sink) is not tried again from the same place on the same hole; after
/// <see cref="MissesBeforeSafest"/> misses from one place it takes the safest shot it has.
/// </para>
/// <para>
/// And from a dead end: a shot that did what its plan said and left the ball where it lay was
/// the best the planner saw from there, so played again it would be played for good (a pocket
/// of the ground whose every shot out ends farther from the cup). The place is kept as a dead
/// end of the hole, and no shot that stops in one is chosen while another will do.
/// </para>
/// </summary>
public sealed class AutoplayInput : IInputSource
{
    /// <summary>Frames between the press and the release.</summary>
    public const int DragFrames = 5;

    /// <summary>A shot that ends farther than this from its planned stop, in world units, missed.</summary>
    public const float MissDistance = 2.5f;

    /// <summary>Two rests closer than this, in world units, are the same place.</summary>
    public const float SamePlace = 0.05f;

    /// <summary>Misses from one place after which the safest shot is taken instead of the best.</summary>
    public const int MissesBeforeSafest = 3;

    private enum Phase { Waiting, Planning, Dragging, Released }

    private readonly IInputSource _keys;
    private readonly bool _planOffThread;
    private Phase _phase;
    private Task<ShotPlan>? _planning;
    private Vector2 _from;
    private Vector2 _to;
    private int _dragFrame;
    private int _releasedAt;

    // The shot in play: its plan, where it was played from, and whether the ball was sent back to the tee since.
    private ShotPlan? _inPlay;
    private Vector2 _playedFrom;
    private bool _sentBack;
    private int _shotsBefore;
    // Misses on the current hole, by the place they were played from.
    private readonly List<(Vector2 Place, ShotPlan Plan)> _misses = new();
    // Places of the current hole that the best shot from them left the ball in.
    private readonly List<Vector2> _deadEnds = new();
    private object? _hole;
    private int _holeNumber = -1;
    private readonly Action _onSentBack;
    private readonly RunStats _stats;

    /// <param name="stats">The run's counts, which tell a new hole and a shot taken.</param>
    /// <param name="keys">The input beneath, whose keys still reach the game.</param>
    /// <param name="planOffThread">Plan each shot on a worker, so a window's frames never wait on it.</param>
    /// <param name="planner">The planner to plan with; one of its own when null.</param>
    public AutoplayInput(RunStats stats, IInputSource keys, bool planOffThread, ShotPlanner? planner = null)
    {
        _stats = stats ?? throw new ArgumentNullException(nameof(stats));
        _keys = keys;
        _planOffThread = planOffThread;
        Planner = planner ?? new ShotPlanner();
        _onSentBack = () => _sentBack = true;
    }

    /// <summary>The planner behind the shots, with the figures of the plans it made.</summary>
    public ShotPlanner Planner { get; }

    /// <summary>Shots planned so far, and the planner's simulations behind them.</summary>
    public int ShotsPlanned { get; private set; }
    public long Simulations { get; private set; }

    /// <summary>The last plan made, for tools that show it.</summary>
    public ShotPlan? LastPlan { get; private set; }

    /// <summary>Shots that did not do what their plan said, over the whole run.</summary>
    public int Misses { get; private set; }

    /// <summary>Shots taken as the safest after repeated misses from one place.</summary>
    public int SafestShots { get; private set; }

    /// <summary>Places found to be dead ends, over the whole run.</summary>
    public int DeadEnds { get; private set; }

    public InputFrame Poll(int frame, in InputFrame previous)
    {
        var f = _keys.Poll(frame, previous);
        // The pointer is ours: a person's mouse must not drag the autoplayer's shots about.
        f.pointer = previous.pointer;
        f.primaryDown = f.primaryUp = f.primaryHeld = false;
        // The autoplayer plays on behind other windows: a lost focus would pause a game that
        // nobody at the mouse can resume, since the pointer is the autoplayer's.
        f.unfocused = f.minimized = false;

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
        var ball = (Vector2)GameObject.FindWithTag("Player")!.transform.position;
        JudgeShotInPlay(ball);
        var excluded = MissesFrom(ball);
        bool safest = excluded.Length >= MissesBeforeSafest;
        var situation = ShotSituation.Capture(DragFrames + 1);
        // A copy: the planner may run on a worker while the list grows.
        Vector2[] deadEnds = _deadEnds.Count == 0 ? Array.Empty<Vector2>() : _deadEnds.ToArray();
        var planner = Planner;
        _planning = _planOffThread
            ? Task.Run(() => planner.Plan(situation, excluded, safest, deadEnds))
            : Task.FromResult(planner.Plan(situation, excluded, safest, deadEnds));
        _phase = Phase.Planning;
    }

    /// <summary>
    /// Looks at what the last shot did, now the ball rests with a shot allowed. A new hole (or a
    /// new game) means it sank, and wipes what was learnt: places belong to one hole.
    /// </summary>
    private void JudgeShotInPlay(Vector2 ball)
    {
        var gm = GameManager.Instance;
        if (!ReferenceEquals(gm, _hole) || _stats.HolesSunk != _holeNumber)
        {
            _hole = gm;
            _holeNumber = _stats.HolesSunk;
            _misses.Clear();
            _deadEnds.Clear();
            _inPlay = null;
            return;
        }
        if (_inPlay is not { } plan)
            return;
        _inPlay = null;
        if (_stats.Shots == _shotsBefore)
            return; // the release was refused: nothing was played
        bool missed = _sentBack || plan.Sinks || (ball - plan.Stop).magnitude > MissDistance;
        if (!missed)
        {
            if ((ball - _playedFrom).magnitude <= SamePlace && (plan.Stop - _playedFrom).magnitude <= SamePlace)
            {
                DeadEnds++;
                _deadEnds.Add(_playedFrom);
            }
            return;
        }
        Misses++;
        _misses.Add((_playedFrom, plan));
    }

    private ShotPlan[] MissesFrom(Vector2 place)
    {
        int n = 0;
        foreach (var m in _misses)
        {
            if ((m.Place - place).magnitude <= SamePlace)
                n++;
        }
        if (n == 0)
            return Array.Empty<ShotPlan>();
        var found = new ShotPlan[n];
        n = 0;
        foreach (var m in _misses)
        {
            if ((m.Place - place).magnitude <= SamePlace)
                found[n++] = m.Plan;
        }
        return found;
    }

    private void StartDrag(ShotPlan plan, ref InputFrame f)
    {
        LastPlan = plan;
        ShotsPlanned++;
        Simulations += plan.Simulations;
        if (plan.Safest)
            SafestShots++;
        var cam = Camera.main!;
        var ball = GameObject.FindWithTag("Player")!.transform.position;
        _inPlay = plan;
        _playedFrom = ball;
        _sentBack = false;
        _shotsBefore = _stats.Shots;
        // Both grounds send the ball back to their tee when it leaves the view; listen afresh
        // each shot, as a new game's statics start without us.
        PlaneGen1.ResetPositionPlayer -= _onSentBack;
        PlaneGen1.ResetPositionPlayer += _onSentBack;
        PlaneGen2.ResetPositionPlayer -= _onSentBack;
        PlaneGen2.ResetPositionPlayer += _onSentBack;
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
