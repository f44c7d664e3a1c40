using Fairway.Engine;

namespace Fairway.Game.Autoplay;

/// <summary>
/// Candidate shots played out in copies of the course: a batch of them at a time, shared among
/// workers when the planner has more than one, each worker in a copy of its own. Every shot
/// starts from the same state of its copy (<see cref="PhysicsBody.Restart"/>), so its outcome
/// is the same in any copy and whoever plays it; the batch's rules say which shots are needed
/// from the outcomes of the shots before them in the batch's order, so the set of outcomes a
/// plan reads is the same however the work was shared out.
/// </summary>
/// <remarks>
/// Workers take the shots in the batch's order from one counter. A shot the rules no longer
/// need is not started, and one being played is dropped at its next frame; a worker only ever
/// touches its own copy. The first worker is the thread that plans; the others are thread-pool
/// work items that join the batch if they start before it ends, so a busy pool slows a plan but
/// never holds it.
/// </remarks>
internal sealed class ShotTrials
{
    /// <summary>What the batch's order makes of its outcomes.</summary>
    public enum Rule
    {
        /// <summary>Every shot is needed.</summary>
        All,

        /// <summary>Nothing after the first shot that sinks is needed.</summary>
        UpToFirstSink,

        /// <summary>
        /// Groups of a shot and its <see cref="NeighbourCount"/> neighbours: the neighbours are
        /// needed only when their shot sinks, and nothing after the first group whose shot and
        /// neighbours all sink.
        /// </summary>
        UpToFirstSinkingGroup,
    }

    /// <summary>Neighbours that follow their shot in a group of <see cref="Rule.UpToFirstSinkingGroup"/>.</summary>
    public const int NeighbourCount = 4;

    private const int Pending = 0, Played = 1, Dropped = 2;

    /// <summary>One worker's copy of the course and its ball.</summary>
    private sealed class Course
    {
        public PhysicsScene Scene = null!;
        public PhysicsBody Ball = null!;
    }

    /// <summary>A worker of the pool, one per copy, queued once at a time.</summary>
    private sealed class Helper(ShotTrials trials, int worker) : IThreadPoolWorkItem
    {
        public readonly int Worker = worker;
        public bool Queued;
        public bool Busy;

        public void Execute() => trials.Help(this);
    }

    private readonly int _workers;
    private readonly bool _fastPath;
    private readonly Course?[] _courses;
    private readonly Helper[] _helpers;
    private readonly object _gate = new();

    private ShotSituation? _situation;
    private ShotSituation? _copiedFrom;
    private IReadOnlyList<Vector2> _deadEnds = Array.Empty<Vector2>();

    private float[] _angle = new float[64];
    private float[] _pull = new float[64];
    private ShotOutcome[] _outcome = new ShotOutcome[64];
    private int[] _state = new int[64];
    private int _count;

    // The running batch: its rules, the next shot to hand out and the last one still needed.
    private Rule _rule;
    private bool _judge;
    private int _next;
    private int _needed;
    private bool _open;
    private int _active;
    private long _helpersBytes;
    private Exception? _failure;

    /// <param name="workers">Copies of the course played in at once; 1 plays every shot on the thread that plans.</param>
    /// <param name="fastPath">Leave out the work that changes no outcome: the needless sweeps, the frames of a ball asleep on the ground.</param>
    public ShotTrials(int workers, bool fastPath)
    {
        _workers = Math.Max(1, workers);
        _fastPath = fastPath;
        _courses = new Course?[_workers];
        _helpers = new Helper[_workers];
        for (int i = 1; i < _workers; i++)
            _helpers[i] = new Helper(this, i);
    }

    /// <summary>Shots in the batch.</summary>
    public int Count => _count;

    /// <summary>Managed bytes the pool's workers allocated since the last call.</summary>
    public long TakeHelpersBytes() => Interlocked.Exchange(ref _helpersBytes, 0);

    /// <summary>
    /// Plans in <paramref name="s"/> from now on: the first copy is its own, the workers' are
    /// copied from it before the first batch that shares work.
    /// </summary>
    public void Begin(ShotSituation s, IReadOnlyList<Vector2> deadEnds)
    {
        _situation = s;
        _deadEnds = deadEnds;
        _courses[0] = new Course { Scene = s.Scene, Ball = s.Ball };
        s.Ball.SkipsNeedlessSweeps = _fastPath;
    }

    /// <summary>Lets go of the situation (its copies stay until the next plan copies them anew).</summary>
    public void End()
    {
        _situation = null;
        _deadEnds = Array.Empty<Vector2>();
        _courses[0] = null;
    }

    /// <summary>Starts a batch.</summary>
    public void Clear() => _count = 0;

    /// <summary>Adds a shot to the batch; its number in the batch is returned.</summary>
    public int Add(float angle, float pull)
    {
        if (_count == _angle.Length)
        {
            int size = _count * 2;
            Array.Resize(ref _angle, size);
            Array.Resize(ref _pull, size);
            Array.Resize(ref _outcome, size);
            Array.Resize(ref _state, size);
        }
        _angle[_count] = angle;
        _pull[_count] = pull;
        return _count++;
    }

    public float Angle(int i) => _angle[i];

    public float Pull(int i) => _pull[i];

    /// <summary>
    /// Whether shot <paramref name="i"/> was played and comes no later than the last one the
    /// rules needed: every such shot but a group's neighbours is there to read, and a group's
    /// neighbours are when their shot sinks.
    /// </summary>
    public bool WasPlayed(int i) => i <= _needed && _state[i] == Played;

    /// <summary>The outcome of a shot played.</summary>
    public ShotOutcome Outcome(int i) => _outcome[i];

    /// <summary>
    /// Plays the batch. With <paramref name="judge"/> a shot that stops in a dead end scores past
    /// leaving the view; without, the outcome is the plain one (for neighbours, whose sinking is all that counts).
    /// </summary>
    public void Run(Rule rule, bool judge)
    {
        var s = _situation ?? throw new InvalidOperationException("no situation to play shots in: Begin first");
        _rule = rule;
        _judge = judge;
        _next = 0;
        _needed = _count - 1;
        Array.Clear(_state, 0, _count);
        if (_count == 0)
            return;
        int workers = Math.Min(_workers, _count);
        if (workers > 1)
        {
            CopyCourses(s);
            lock (_gate)
            {
                _open = true;
                _failure = null;
                for (int i = 1; i < workers; i++)
                {
                    var h = _helpers[i];
                    if (h.Queued)
                        continue;
                    h.Queued = true;
                    ThreadPool.UnsafeQueueUserWorkItem(h, preferLocal: false);
                }
            }
        }
        try
        {
            Work(_courses[0]!);
        }
        catch
        {
            // No more shots for anyone: the batch ends with the error.
            Volatile.Write(ref _needed, -1);
            throw;
        }
        finally
        {
            if (workers > 1)
            {
                lock (_gate)
                {
                    _open = false;
                    while (_active > 0)
                        Monitor.Wait(_gate);
                }
            }
        }
        if (_failure is { } failure)
            throw new InvalidOperationException("a worker of the shot planner failed", failure);
    }

    /// <summary>A copy of the course for every worker, taken from the situation's own before anyone steps it in this batch.</summary>
    private void CopyCourses(ShotSituation s)
    {
        if (ReferenceEquals(_copiedFrom, s))
            return;
        int ballIndex = -1;
        var bodies = s.Scene.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i] == s.Ball)
                ballIndex = i;
        }
        if (ballIndex < 0)
            throw new InvalidOperationException("the situation's ball is not a body of its scene");
        for (int i = 1; i < _workers; i++)
        {
            var copy = s.Scene.Clone();
            var ball = copy.Bodies[ballIndex];
            ball.SkipsNeedlessSweeps = _fastPath;
            _courses[i] = new Course { Scene = copy, Ball = ball };
        }
        _copiedFrom = s;
    }

    private void Help(Helper h)
    {
        lock (_gate)
        {
            h.Queued = false;
            if (!_open || h.Busy)
                return;
            h.Busy = true;
            _active++;
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            Work(_courses[h.Worker]!);
        }
        catch (Exception e)
        {
            lock (_gate)
                _failure ??= e;
            // No more shots for anyone: the batch ends with the error.
            Volatile.Write(ref _needed, -1);
        }
        finally
        {
            Interlocked.Add(ref _helpersBytes, GC.GetAllocatedBytesForCurrentThread() - before);
            lock (_gate)
            {
                h.Busy = false;
                if (--_active == 0)
                    Monitor.PulseAll(_gate);
            }
        }
    }

    private void Work(Course course)
    {
        var s = _situation!;
        while (true)
        {
            int i = Interlocked.Increment(ref _next) - 1;
            if (i >= _count || i > Volatile.Read(ref _needed))
                return;
            if (!Needed(i))
            {
                Volatile.Write(ref _state[i], Dropped);
                continue;
            }
            var o = Play(s, course.Scene, course.Ball, _angle[i], _pull[i], i);
            if (o is not { } outcome)
            {
                Volatile.Write(ref _state[i], Dropped);
                continue;
            }
            if (_judge)
                outcome = Judge(outcome);
            _outcome[i] = outcome;
            Volatile.Write(ref _state[i], Played);
            Finished(i);
        }
    }

    /// <summary>Whether shot <paramref name="i"/> is needed, from what is known of the shots before it.</summary>
    private bool Needed(int i)
    {
        if (_rule != Rule.UpToFirstSinkingGroup)
            return true;
        int group = i % (NeighbourCount + 1);
        if (group == 0)
            return true;
        // A neighbour: needed when its shot sinks, or while that is not known yet.
        int shot = i - group;
        return Volatile.Read(ref _state[shot]) switch
        {
            Played => _outcome[shot].Sinks,
            Dropped => false,
            _ => true,
        };
    }

    /// <summary>Lowers the last shot needed once <paramref name="i"/> ends what the rules look for.</summary>
    private void Finished(int i)
    {
        switch (_rule)
        {
            case Rule.UpToFirstSink:
                if (_outcome[i].Sinks)
                    LowerNeeded(i);
                break;
            case Rule.UpToFirstSinkingGroup:
                int first = i - i % (NeighbourCount + 1), last = first + NeighbourCount;
                if (last >= _count)
                    break;
                for (int k = first; k <= last; k++)
                {
                    if (Volatile.Read(ref _state[k]) != Played || !_outcome[k].Sinks)
                        return;
                }
                LowerNeeded(last);
                break;
        }
    }

    private void LowerNeeded(int last)
    {
        int seen = Volatile.Read(ref _needed);
        while (last < seen)
        {
            int was = Interlocked.CompareExchange(ref _needed, last, seen);
            if (was == seen)
                return;
            seen = was;
        }
    }

    /// <summary>The shot played out, scored past leaving the view when it stops in a dead end.</summary>
    private ShotOutcome Judge(ShotOutcome o)
    {
        if (o.Sinks || o.LeftView)
            return o;
        var deadEnds = _deadEnds;
        for (int i = 0; i < deadEnds.Count; i++)
        {
            if ((o.Stop - deadEnds[i]).magnitude <= ShotPlanner.DeadEndReach)
                return o with { Score = ShotPlanner.OutOfViewScore + o.Score };
        }
        return o;
    }

    /// <summary>One shot played out in one copy: the plain outcome, on the course's own terms.</summary>
    public ShotOutcome PlayOne(float angleDegrees, float pull)
    {
        var s = _situation ?? throw new InvalidOperationException("no situation to play shots in: Begin first");
        return Play(s, _courses[0]!.Scene, _courses[0]!.Ball, angleDegrees, pull, -1)!.Value;
    }

    /// <summary>
    /// Plays one shot out in a copy; the score is the distance from the cup where it stops (0 in
    /// it). Null when the batch no longer needs shot <paramref name="index"/> (−1: always needed).
    /// </summary>
    private ShotOutcome? Play(ShotSituation s, PhysicsScene scene, PhysicsBody ball, float angleDegrees, float pull, int index)
    {
        // From the same start whatever was played before in this copy: no contact, push or
        // sleep clock left over from it, so a shot plays out alike in any copy, in any order.
        ball.Restart(s.BallStart, s.BallRotation);

        float rad = angleDegrees * Mathf.Deg2Rad;
        var flight = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // The release frame pushes with the wind first when the ball is in the air, then adds the shot.
        if (!Grounded(s, scene, ball))
            ball.AddForce(new Vector2(-s.Wind, 0f));
        ball.AddForce(flight * (s.Force * pull));

        double bank = s.AccumulatorAtRelease;
        int slowSteps = 0;
        int maxFrames = (int)(ShotPlanner.MaxSeconds / s.FrameTime);
        int stillFrames = 0;
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (index >= 0 && index > Volatile.Read(ref _needed))
                return null;
            bank = ShotSituation.AdvanceBank(bank, s.FrameTime, s.StepTime, s.MaxStepsPerFrame, out int steps);
            for (int k = 0; k < steps; k++)
            {
                s.Rolling.Step(scene, ball, s.BallRadius, ref slowSteps, s.StepTime);
                scene.Step(s.StepTime);
            }

            Vector2 p = ball.Position;
            if (p.x >= s.ViewRight || p.x <= s.ViewLeft)
                return new ShotOutcome(ShotPlanner.OutOfViewScore, false, true, s.BallStart); // back on the tee
            bool onLine = scene.Linecast(s.CupLineStart, s.CupLineEnd, s.BallMask);
            bool grounded = Grounded(s, scene, ball);
            if (!grounded)
                ball.AddForce(new Vector2(-s.Wind, 0f));

            bool still = !ball.IsAwake || ball.Velocity.sqrMagnitude < 0.0004f;
            stillFrames = still ? stillFrames + 1 : 0;
            // Asleep on the ground it never moves again: no wind reaches it and nothing wakes
            // it, so the frames to come would change nothing but the count of still frames.
            if (_fastPath && !ball.IsAwake && grounded && stillFrames < StillFramesToRest)
            {
                if (frame + StillFramesToRest - stillFrames >= maxFrames)
                    break; // it would count as moving when the time is up
                stillFrames = StillFramesToRest;
            }
            if (stillFrames >= StillFramesToRest)
            {
                if (onLine)
                    return new ShotOutcome(0f, true, false, p);
                return new ShotOutcome(Distance(s, p), false, false, p);
            }
        }
        return new ShotOutcome(Distance(s, ball.Position) + ShotPlanner.StillMovingPenalty, false, false, ball.Position);
    }

    /// <summary>Frames in a row the ball must be still (slower than 0.02 units a second, or asleep) to have come to rest.</summary>
    private const int StillFramesToRest = 8;

    private static bool Grounded(ShotSituation s, PhysicsScene scene, PhysicsBody ball)
        => scene.OverlapCircle(ball.Position + s.ProbeOffset, s.ProbeRadius, s.GroundMask) is not null;

    // Sideways distance counts most; a ball on the rim is nearly as good as in the cup.
    private static float Distance(ShotSituation s, Vector2 p)
        => MathF.Abs(p.x - s.CupBottom.x) + 0.25f * MathF.Abs(p.y - s.CupBottom.y);
}
