using System.Collections;
using Fairway.Engine;
using Tarvo;

/// <summary>
/// The ball: turns the player's drag into a shot, draws the aiming arrow while dragging, counts
/// the strokes left, checks every <c>checkRate</c> seconds whether the ball rests, pushes the
/// airborne ball with the wind, and raises <see cref="PlayerDied"/> when it rests with no strokes left.
/// <para>
/// The keys and a gamepad aim too (<see cref="KeyAim"/>): the same arrow, drawn from the ball,
/// and the same shot as a drag of that angle and length. They act only when a drag could shoot
/// (the ball at rest since the last shot, a stroke left, the camera standing, no control over
/// the ball) and game time runs, never while the mouse is held; a press of the mouse takes the
/// aim back, and the drag's aim is where the keys start from next.
/// </para>
/// </summary>
public class PlayerController : MonoBehaviour, IOriginShiftHandler
{
    /// <summary>Raised when the ball rests with no strokes left; no handler at first.</summary>
    public static event Action? PlayerDied;

    // A ball whose distance from the origin changes less than this between two checks is resting.
    private const float StillTolerance = 0.0008f;

    public Vector3 lastPosition;
    public Vector3 newPosition;
    public bool trackMouse;
    public float force;
    public GameObject invisibleArrow = null!;
    public GameObject arrow = null!;
    public Rigidbody2D myRB = null!;
    public GameObject targetInArrow = null!;
    public GameObject targetArrow = null!;
    public bool canDrag = true;
    public int hitcount;
    public Color isNotMoving;
    public Color isMoving;
    public float checkRate = 0.2f;
    /// <summary>Game time after which the next rest check runs; a double, so the thousandth hour checks like the first.</summary>
    public double startTime;
    public Vector3 currentPlayerPosition;
    public Transform checkGround = null!;
    public float checkGroundRadius;
    public LayerMask layer;
    public bool isGrounded;
    public CircleCollider2D cCollider = null!;
    public bool checkTwo;
    public bool canHit = true;
    public bool isHoldingMouse;
    public TrailRenderer trailRender = null!;
    public float timeTrail;

    private CameraFollow _cameraMover = null!;
    private Camera _camera = null!;
    private Transform _body = null!;
    private Transform _head = null!;
    private SpriteRenderer _bodySprite = null!;
    private SpriteRenderer _headSprite = null!;
    private readonly WaitForSeconds _halfSecond = new(0.5f);

    /// <summary>The aim the keys and a gamepad steer; it carries from shot to shot and takes each drag's aim.</summary>
    public KeyAim keyAim = null!;

    /// <summary>The keys' arrow is shown: the keys or a gamepad hold the aim.</summary>
    public bool keyAiming;

    /// <summary>The run: it counts the shots and says whether the keys and a pad aim. Set in the scene.</summary>
    public GameRun run = null!;

    // The last shot went by the keys or a pad: their arrow comes back by itself at the next rest.
    private bool _keysShotLast;
    // A rest check has found the ball still since the last shot; until then the ball may be
    // flying with canDrag still true from before the shot.
    private bool _restedSinceShot = true;
    // The drag's angle in degrees as last tracked, for the keys to take when it shoots.
    private float _dragAngle;

    // The pull that drives the ball across the whole view, in world units: the arrow's colour
    // runs from a putt to there.
    private float _drivePull = 1f;

    /// <summary>The aim's strength as the arrow shows it: its pull's share of a drive across the whole view (1 is a full drive).</summary>
    public float AimShare { get; private set; }

    /// <summary>The aiming arrow shows.</summary>
    public bool AimShown => arrow && arrow.activeInHierarchy;

    /// <summary>The arrow's head, where its strength is written beside it.</summary>
    public Transform? AimHead => _head;

    /// <summary>The head's size for a strength: three quarters at a putt up to half as large again at a full drive, with the access option on.</summary>
    public static float HeadScale(float share) => 0.75f + 0.75f * Mathf.Clamp01(share);

    /// <summary>Room the arrow keeps from the view's edge for its head, in world units.</summary>
    private const float ArrowEdgeRoom = 1.6f;

    // The longest pull a shot takes, in drives across the view. A drag across the whole screen
    // of a small window pulls a few dozen drives; anything longer comes from a crafted input, and
    // its force would leave the numbers a float can hold.
    private const float MaxPullDrives = 1000f;

    private static readonly Color Gold = Color.FromHex("#FFD24A");
    private static readonly Color Hot = Color.FromHex("#FF5A36");

    /// <summary>
    /// The arrow's colour for a shot that will go: the scene's colour for a putt, warming through
    /// gold to orange-red as the pull nears a drive across the whole view (<paramref name="strength"/> 1).
    /// </summary>
    public static Color ShotColor(Color putt, float strength)
    {
        float f = Mathf.Clamp01(strength);
        var c = f < 0.5f ? Color.Lerp(putt, Gold, f * 2f) : Color.Lerp(Gold, Hot, (f - 0.5f) * 2f);
        return c.WithAlpha(putt.a);
    }

    protected override void Start()
    {
        var gm = GameManager.Instance!;
        checkGround = gm.checkGround;
        checkGroundRadius = gm.checkGroundRadius;
        layer = gm.groundLayer;
        invisibleArrow = gm.inviArrow;
        arrow = gm.dragArrow;
        targetArrow = gm.targetArrow;
        targetInArrow = gm.targetInArrow;
        hitcount = gm.numberOfStroke;
        force = gm.force;
        isMoving = gm.isMoving;
        isNotMoving = gm.isNotMoving;
        checkRate = gm.checkRate;

        var p = transform.position;
        transform.position = new Vector3(p.x, p.y, 5f);
        startTime = Time.timeAsDouble;
        myRB = GetComponent<Rigidbody2D>()!;
        arrow.SetActive(false);
        cCollider = GetComponent<CircleCollider2D>()!;
        cCollider.sharedMaterial!.friction = gm.friction;
        cCollider.sharedMaterial.bounciness = gm.bounciness;

        _camera = Camera.main!;
        _cameraMover = _camera.GetComponent<CameraFollow>()!;
        _body = arrow.transform.Find("Body")!;
        _head = arrow.transform.Find("Head")!;
        _bodySprite = _body.GetComponent<SpriteRenderer>()!;
        _headSprite = _head.GetComponent<SpriteRenderer>()!;
        // A 45-degree drive over the view's width w needs a speed of sqrt(w g); a pull of length p
        // gives force p for one physics step.
        float speed = MathF.Sqrt(gm.width * MathF.Abs(Physics2D.gravity.y));
        _drivePull = MathF.Max(0.01f, speed * myRB.mass / (force * Time.fixedDeltaTime));
        keyAim = new KeyAim(_drivePull);
    }

    protected override void OnEnable()
    {
        trailRender = GetComponent<TrailRenderer>()!;
        // Switched on again while the trail is held off after a reset to the tee (a pause), the
        // trail's own length is still the one kept; taking the 0 would lose the trail for good.
        if (trailRender.time > 0f)
            timeTrail = trailRender.time;
        PlaneGen1.ResetPositionPlayer += DisableTrail;
        PlaneGen2.ResetPositionPlayer += DisableTrail;
    }

    protected override void OnDisable()
    {
        PlaneGen1.ResetPositionPlayer -= DisableTrail;
        PlaneGen2.ResetPositionPlayer -= DisableTrail;
    }

    protected override void Update()
    {
        isGrounded = Physics2D.OverlapCircle(checkGround.position, checkGroundRadius, layer) is not null;
        CheckObjectMoving();
        if (!isGrounded)
            myRB.AddForce(new Vector2(-GameManager.Instance!.windForce, 0f));
        if (canDrag && hitcount == 0)
            StartCoroutine(CheckHitCount());
        MouseInput();
        if (run.KeysAim)
            KeyInput();
        if (isHoldingMouse && Input.GetButtonUp("Fire1"))
            isHoldingMouse = false;
        if (_cameraMover.isMoving)
            arrow.SetActive(false);
    }

    private void CheckObjectMoving()
    {
        if (Time.timeAsDouble <= startTime)
            return;
        Vector3 position = transform.position;
        bool still = Mathf.Abs(currentPlayerPosition.magnitude - position.magnitude) < StillTolerance;
        if (still && !_cameraMover.isMoving)
        {
            canDrag = true;
            _restedSinceShot = true;
        }
        else if (still)
        {
            canDrag = false;
            if (Input.GetButton("Fire1"))
                isHoldingMouse = true;
        }
        else
        {
            canDrag = false;
        }
        currentPlayerPosition = position;
        startTime = Time.timeAsDouble + checkRate;
    }

    private void MouseInput()
    {
        if (isHoldingMouse)
            return;

        if (Input.GetButtonDown("Fire1"))
        {
            trackMouse = true;
            arrow.SetActive(true);
            lastPosition = PointerWorldPoint();
            invisibleArrow.transform.position = transform.position;
            arrow.transform.position = lastPosition;
            // The pull starts at the press: a click whose release comes in this same frame is a
            // tap of no length, never the length and aim of the drag before it.
            Track();
        }

        if (Input.GetButtonUp("Fire1"))
        {
            trackMouse = false;
            Vector2 dir = ((Vector2)(targetInArrow.transform.position - transform.position)).normalized;
            if (canDrag && hitcount >= 1 && canHit)
            {
                float length = Vector3.Distance(newPosition, lastPosition);
                Shoot(dir, length);
                // The keys start from the drag's aim next time; a tap aims nowhere, so theirs stays.
                if (length > 0f)
                    keyAim.Set(_dragAngle, length);
                _keysShotLast = false;
            }
            else
            {
                myRB.AddForce(Vector2.zero);
            }
            arrow.SetActive(false);
        }

        if (trackMouse)
            Track();
    }

    /// <summary>The pull follows the pointer: its end, the aim, the arrow's length and its colour.</summary>
    private void Track()
    {
        newPosition = PointerWorldPoint();
        Vector3 pressOnScreen = _camera.WorldToScreenPoint(lastPosition);
        Vector3 pointer = Input.mousePosition;
        float angle = Mathf.Atan2(pointer.y - pressOnScreen.y, pointer.x - pressOnScreen.x) * Mathf.Rad2Deg;
        _dragAngle = angle;
        var turn = Quaternion.Euler(0f, 0f, angle);
        invisibleArrow.transform.rotation = turn;
        invisibleArrow.transform.position = transform.position;
        arrow.transform.rotation = turn;
        float length = Vector3.Distance(newPosition, lastPosition);
        // The shot keeps its whole length; only the drawing stops short of the view's edge.
        float shown = MathF.Min(length, RoomAhead(lastPosition, lastPosition - newPosition));
        _body.localScale = new Vector3(shown, _body.localScale.y, 1f);
        _head.position = targetArrow.transform.position;
        var tint = canDrag && hitcount >= 1 ? ShotColor(isMoving, length / _drivePull) : isNotMoving;
        _bodySprite.color = tint;
        _headSprite.color = tint;
        ShowStrength(length / _drivePull);
    }

    /// <summary>The strength beside the colour: the head grows with it (the access option "Aim strength"), for the label that writes it.</summary>
    private void ShowStrength(float share)
    {
        AimShare = share;
        float s = run.Access.AimStrength ? HeadScale(share) : 1f;
        if (_head.localScale.x != s)
            _head.localScale = new Vector3(s, s, 1f);
    }

    /// <summary>The shot: a force of <c>force</c> × <paramref name="length"/> along <paramref name="dir"/> for one physics step, a stroke spent and the hit played.</summary>
    private void Shoot(Vector2 dir, float length)
    {
        length = MathF.Min(length, MaxPullDrives * _drivePull);
        myRB.AddForce(dir * force * length);
        hitcount--;
        run.Stats.Shots++;
        _restedSinceShot = false;
        var sound = SoundManager.Instance!;
        sound.PlaySound(sound.hit, false, true, 1f);
    }

    /// <summary>
    /// The keys and a gamepad: they show the aim, move it and shoot it, only when a drag could
    /// shoot. The first touch of a control shows the arrow where the aim stands and moves
    /// nothing, so nobody shoots blind; after a shot by keys the arrow comes back by itself.
    /// </summary>
    private void KeyInput()
    {
        if (trackMouse || isHoldingMouse || Input.GetButton("Fire1") || Input.GetButtonDown("Fire1"))
        {
            // The mouse holds the aim (its arrow is drawn): the keys keep out of it. A drag that
            // has just shot needs no check here: the keys wait for the next rest as it does.
            if (Input.GetButtonDown("Fire1"))
                _keysShotLast = false;
            PutKeyAimAway(hideArrow: false);
            return;
        }
        // Game time standing still is a game paused: its shot would hang until time ran again.
        if (!(canDrag && _restedSinceShot && hitcount >= 1 && canHit && !_cameraMover.isMoving && Time.timeScale > 0f))
        {
            PutKeyAimAway(hideArrow: keyAiming);
            return;
        }
        var bindings = run.PlayControls;
        var controls = KeyAim.Controls.Read(bindings);
        bool shoot = KeyAim.ShootPressed(bindings);
        if (!keyAiming)
        {
            if (!(controls.Touched || shoot || _keysShotLast) || BallUnderUI())
                return;
            keyAiming = true;
            arrow.SetActive(true);
            DrawKeyArrow();
            return;
        }
        if ((controls.Touched || shoot) && BallUnderUI())
            return; // a panel over the ball has the keys
        keyAim.Step(controls, Time.deltaTime);
        if (shoot)
        {
            var turn = Quaternion.Euler(0f, 0f, keyAim.PullAngle);
            invisibleArrow.transform.rotation = turn;
            invisibleArrow.transform.position = transform.position;
            Vector2 dir = ((Vector2)(targetInArrow.transform.position - transform.position)).normalized;
            Shoot(dir, keyAim.Pull);
            _keysShotLast = true;
            PutKeyAimAway(hideArrow: true);
            return;
        }
        DrawKeyArrow();
    }

    private void PutKeyAimAway(bool hideArrow)
    {
        if (hideArrow)
            arrow.SetActive(false);
        if (keyAiming)
            keyAim.Rest();
        keyAiming = false;
    }

    /// <summary>The keys' arrow: from the ball, turned as the pull, as long as the pull up to the view's edge, coloured by its strength.</summary>
    private void DrawKeyArrow()
    {
        Vector3 ball = transform.position;
        var from = new Vector3(ball.x, ball.y, _camera.transform.position.z);
        var turn = Quaternion.Euler(0f, 0f, keyAim.PullAngle);
        arrow.transform.position = from;
        arrow.transform.rotation = turn;
        float rad = keyAim.PullAngle * Mathf.Deg2Rad;
        var pull = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f);
        float shown = MathF.Min(keyAim.Pull, RoomAhead(from, -pull));
        _body.localScale = new Vector3(shown, _body.localScale.y, 1f);
        _head.position = targetArrow.transform.position;
        var tint = ShotColor(isMoving, keyAim.Pull / _drivePull);
        _bodySprite.color = tint;
        _headSprite.color = tint;
        ShowStrength(keyAim.Pull / _drivePull);
    }

    /// <summary>A UI control lies over the ball's point on screen: a press there would go to it, and so do the keys.</summary>
    private bool BallUnderUI() => EngineRuntime.Current.UI.Raycast(_camera.WorldToScreenPoint(transform.position)) is not null;

    /// <summary>How far the arrow may run from <paramref name="from"/> the way of <paramref name="toward"/> before its head leaves the view.</summary>
    private float RoomAhead(Vector3 from, Vector3 toward)
    {
        Vector2 d = new(toward.x, toward.y);
        float len = d.magnitude;
        if (len < 1e-5f)
            return 0f;
        d /= len;
        Vector3 c = _camera.transform.position;
        float hh = _camera.orthographicSize - ArrowEdgeRoom, hw = _camera.orthographicSize * _camera.aspect - ArrowEdgeRoom;
        float room = float.MaxValue;
        if (d.x > 1e-5f) room = MathF.Min(room, (c.x + hw - from.x) / d.x);
        if (d.x < -1e-5f) room = MathF.Min(room, (c.x - hw - from.x) / d.x);
        if (d.y > 1e-5f) room = MathF.Min(room, (c.y + hh - from.y) / d.y);
        if (d.y < -1e-5f) room = MathF.Min(room, (c.y - hh - from.y) / d.y);
        return MathF.Max(0f, room);
    }

    /// <summary>The pull, in world units, that drives the ball across the whole view; the arrow's colour is full at it.</summary>
    public float DrivePull => _drivePull;

    /// <summary>The world point under the pointer, at the camera's own depth.</summary>
    private Vector3 PointerWorldPoint() => _camera.ScreenToWorldPoint(Input.mousePosition);

    private IEnumerator CheckHitCount()
    {
        yield return _halfSecond;
        if (!canDrag)
            yield break;
        yield return _halfSecond;
        if (hitcount == 0 && !checkTwo)
        {
            checkTwo = true;
            Die();
        }
    }

    public void Die() => PlayerDied?.Invoke();

    // The rest check and the drag compare positions across frames: they move with the world.
    public void OnOriginShifted(Vector3 offset)
    {
        currentPlayerPosition -= offset;
        lastPosition -= offset;
        newPosition -= offset;
    }

    private void DisableTrail() => StartCoroutine(CRDisableTrail());

    private IEnumerator CRDisableTrail()
    {
        trailRender.time = 0f;
        yield return new WaitForSeconds(timeTrail + 0.03f);
        trailRender.time = timeTrail;
    }

    internal static void ResetStatics() => PlayerDied = null;
}
