using Fairway.Engine;

/// <summary>
/// The aim the keys and a gamepad steer: a pull like a drag's, kept as its angle and its length
/// in world units, so a shot from it follows the drag's rule (the ball flies the opposite way
/// with force × length).
/// <para>
/// Left and Right (A and D, the d-pad, or the keys the player bound) turn it anticlockwise and
/// clockwise; Up and Down (W and S) make it stronger and weaker. A press moves it one fine step; held past a moment it moves on
/// at a rate that builds up, so a tap places it to the degree and a hold sweeps it round. Rates
/// are per second of game time and the moves a hold makes are the exact integral of its rate,
/// so the same hold gives the same aim at 30 and at 60 frames a second.
/// </para>
/// <para>
/// The left stick is the pull itself: its direction is the pull's (push it down and left to shoot
/// up and right) and how far it is pushed past the dead zone sets the strength. Let go, it goes
/// back to the aim it last held steady: a stick springing back to the centre passes through
/// weaker pulls on its way, and those are not the player's.
/// </para>
/// </summary>
public sealed class KeyAim
{
    /// <summary>How the keys move one quantity: a press's step, the wait before a hold moves on, the rate it starts at, the rate it builds to and how long that takes.</summary>
    public readonly record struct Repeat(float Step, float Delay, float StartRate, float MaxRate, float RampSeconds)
    {
        /// <summary>How far a hold has moved this quantity after <paramref name="heldFor"/> seconds, press step not counted.</summary>
        public float Travel(float heldFor)
        {
            float u = heldFor - Delay;
            if (u <= 0f)
                return 0f;
            float ramp = MathF.Min(u, RampSeconds);
            float gain = RampSeconds > 0f ? (MaxRate - StartRate) / RampSeconds : 0f;
            return StartRate * ramp + 0.5f * gain * ramp * ramp + MaxRate * (u - ramp);
        }
    }

    /// <summary>Turning, in degrees: a press turns one degree; a hold sweeps from 20 to 90 degrees a second.</summary>
    public static readonly Repeat Turning = new(1f, 0.25f, 20f, 90f, 1f);

    /// <summary>Strength, in shares of a drive across the view: a press adds a hundredth; a hold from 0.15 to 0.6 of a drive a second.</summary>
    public static readonly Repeat Strengthening = new(0.01f, 0.25f, 0.15f, 0.6f, 1f);

    /// <summary>The weakest and the strongest pull the keys set, in shares of a drive across the view: a short putt, and a drive into a head wind.</summary>
    public const float WeakestShare = 0.05f, StrongestShare = 1.3f;

    /// <summary>A stick nearer the centre than this (of its full throw) is at rest: worn sticks drift by less.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>A stick moving slower than this, in throws a second, is held steady: an aim, not a stick springing back.</summary>
    public const float SteadyStickSpeed = 6f;

    /// <summary>The first aim of a game: up and to the right at 45 degrees, a little over half a drive.</summary>
    public const float FirstFlightAngle = 45f, FirstShare = 0.6f;

    private readonly float _drivePull;
    private float _ccwFor, _cwFor, _upFor, _downFor;
    private Vector2 _lastStick;
    private bool _stickOut;
    private bool _steadySeen;
    private float _steadyAngle, _steadyPull;
    private float _angleBeforeStick, _pullBeforeStick;

    /// <param name="drivePull">The pull in world units that drives the ball across the whole view.</param>
    public KeyAim(float drivePull)
    {
        if (!(drivePull > 0f) || !float.IsFinite(drivePull))
            throw new ArgumentOutOfRangeException(nameof(drivePull), drivePull, "the drive's pull must be a positive number of world units");
        _drivePull = drivePull;
        Set(FirstFlightAngle + 180f, FirstShare * drivePull);
    }

    /// <summary>The pull's direction in degrees, anticlockwise from the right, -180 to 180; the ball flies the opposite way.</summary>
    public float PullAngle { get; private set; }

    /// <summary>The pull's length in world units, from <see cref="WeakestPull"/> to <see cref="StrongestPull"/>.</summary>
    public float Pull { get; private set; }

    /// <summary>Where the ball will fly, in degrees anticlockwise from the right.</summary>
    public float FlightAngle => Normalized(PullAngle + 180f);

    public float WeakestPull => WeakestShare * _drivePull;
    public float StrongestPull => StrongestShare * _drivePull;

    /// <summary>The stick is out of its dead zone: it holds the aim.</summary>
    public bool StickHeld => _stickOut;

    /// <summary>Takes an aim, such as the drag's just shot: the angle made -180 to 180, the length kept within the keys' range.</summary>
    public void Set(float pullAngle, float pull)
    {
        PullAngle = float.IsFinite(pullAngle) ? Normalized(pullAngle) : PullAngle;
        Pull = float.IsFinite(pull) ? Math.Clamp(pull, WeakestPull, StrongestPull) : Pull;
    }

    /// <summary>What the player is doing with the aim's controls this frame.</summary>
    public struct Controls
    {
        public bool anticlockwiseDown, anticlockwiseHeld;
        public bool clockwiseDown, clockwiseHeld;
        public bool strongerDown, strongerHeld;
        public bool weakerDown, weakerHeld;
        /// <summary>The left stick, raw: x right, y up, each -1 to 1.</summary>
        public Vector2 stick;

        /// <summary>A key or the d-pad went down, or the stick is out of its dead zone: the player reached for the aim.</summary>
        public readonly bool Touched
            => anticlockwiseDown || clockwiseDown || strongerDown || weakerDown || stick.sqrMagnitude > DeadZone * DeadZone;

        /// <summary>This frame's controls from the keyboard and the first gamepad, by the player's bindings (the arrows, W A S D and the d-pad as the game comes).</summary>
        public static Controls Read(ControlBindings bindings) => new()
        {
            anticlockwiseDown = bindings.Down(ControlAction.AimLeft),
            anticlockwiseHeld = bindings.Held(ControlAction.AimLeft),
            clockwiseDown = bindings.Down(ControlAction.AimRight),
            clockwiseHeld = bindings.Held(ControlAction.AimRight),
            strongerDown = bindings.Down(ControlAction.AimUp),
            strongerHeld = bindings.Held(ControlAction.AimUp),
            weakerDown = bindings.Down(ControlAction.AimDown),
            weakerHeld = bindings.Held(ControlAction.AimDown),
            stick = Input.gamepadLeftStick,
        };
    }

    /// <summary>The shot went down this frame: by the player's bindings (Space, Enter or the pad's lower face button, A or Cross, as the game comes).</summary>
    public static bool ShootPressed(ControlBindings bindings) => bindings.Down(ControlAction.Shoot);

    /// <summary>Moves the aim by this frame's controls over <paramref name="deltaTime"/> seconds of game time.</summary>
    public void Step(in Controls c, float deltaTime)
    {
        float dt = MathF.Max(0f, deltaTime);
        float turn = Move(c.anticlockwiseDown, c.anticlockwiseHeld, ref _ccwFor, dt, Turning)
                     - Move(c.clockwiseDown, c.clockwiseHeld, ref _cwFor, dt, Turning);
        float grow = Move(c.strongerDown, c.strongerHeld, ref _upFor, dt, Strengthening)
                     - Move(c.weakerDown, c.weakerHeld, ref _downFor, dt, Strengthening);
        if (turn != 0f || grow != 0f)
            Set(PullAngle + turn, Pull + grow * _drivePull);
        SteerByStick(c.stick, dt);
    }

    /// <summary>
    /// How far one direction moves this frame: a press's step, and what the hold adds over the
    /// frame. The frame a key goes down counts as held, so a key seen down in n frames has been
    /// held n frame lengths, and a hold of one length moves the same in 30 frames as in 60.
    /// </summary>
    private static float Move(bool pressed, bool held, ref float heldFor, float dt, in Repeat r)
    {
        if (pressed)
        {
            heldFor = dt;
            return r.Step + r.Travel(dt);
        }
        if (!held)
        {
            heldFor = 0f;
            return 0f;
        }
        float before = heldFor;
        heldFor += dt;
        return r.Travel(heldFor) - r.Travel(before);
    }

    private void SteerByStick(Vector2 stick, float dt)
    {
        float throw_ = MathF.Min(1f, stick.magnitude);
        if (!(throw_ > DeadZone))
        {
            if (_stickOut)
            {
                // Let go: the aim it last held steady, or the one from before it moved when it never settled.
                if (_steadySeen)
                    Set(_steadyAngle, _steadyPull);
                else
                    Set(_angleBeforeStick, _pullBeforeStick);
            }
            _stickOut = false;
            _steadySeen = false;
            _lastStick = stick;
            return;
        }
        if (!_stickOut)
        {
            _angleBeforeStick = PullAngle;
            _pullBeforeStick = Pull;
        }
        float share = (throw_ - DeadZone) / (1f - DeadZone);
        float angle = Mathf.Atan2(stick.y, stick.x) * Mathf.Rad2Deg;
        float pull = WeakestPull + share * (StrongestPull - WeakestPull);
        Set(angle, pull);
        bool steady = _stickOut && (stick - _lastStick).magnitude <= SteadyStickSpeed * dt;
        if (steady)
        {
            _steadySeen = true;
            _steadyAngle = PullAngle;
            _steadyPull = Pull;
        }
        _stickOut = true;
        _lastStick = stick;
    }

    /// <summary>
    /// Forgets how long keys have been held and where the stick has been, for a time the aim was
    /// put away (a shot in flight, a dialog): a hold that goes on afterwards starts slow again.
    /// </summary>
    public void Rest()
    {
        _ccwFor = _cwFor = _upFor = _downFor = 0f;
        _stickOut = false;
        _steadySeen = false;
        _lastStick = Vector2.zero;
    }

    private static float Normalized(float degrees)
    {
        float a = degrees % 360f;
        if (a > 180f)
            a -= 360f;
        else if (a <= -180f)
            a += 360f;
        return a;
    }
}
