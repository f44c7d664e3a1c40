using Fairway.Engine;
using Tarvo;

/// <summary>
/// What the two ground generators share. Ground 1 (<see cref="PlaneGen1"/>) and ground 2
/// (<see cref="PlaneGen2"/>) take turns holding the hole being played: each builds its segment
/// (a strip one view wide with one cup) as a mesh and an outline, keeps the ball in view while
/// its ground is current, watches the cup line, and on a sunk hole hands over to the other ground.
/// The subclasses name the differences.
/// </summary>
public abstract class PlaneGen : MonoBehaviour, IOriginShiftHandler
{
    protected enum Variant
    {
        /// <summary>Ground 1's first build: a plain cup, never played.</summary>
        Placeholder,
        /// <summary>Ground 2's first build: the first hole.</summary>
        First,
        /// <summary>Every build of a hand-over.</summary>
        Next,
    }

    public float ratio;
    public Vector3 playerStartPos;
    public bool isCheck;
    public int middlePoint;
    public GameObject player = null!;
    public PolygonCollider2D pCollider = null!;
    public Mesh mesh = null!;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public int startHolePoint;
    public int endHolePoint;
    public int endPoint;
    public GroundManager gManager = null!;
    public PlaneGen3 g3 = null!;

    /// <summary>The run: it counts the holes sunk and tells who listens of each sink. Set in the scene.</summary>
    public GameRun run = null!;
    /// <summary>Local first point of this ground's rebuilt segments.</summary>
    public Vector3 a;
    /// <summary>The two ends of the cup line, world coordinates.</summary>
    public Vector3 w;
    public Vector3 e;
    public RaycastHit2D hit;

    private Rigidbody2D _playerBody = null!;
    private PlayerController _playerController = null!;
    private Camera _camera = null!;
    private CameraFollow _cameraMover = null!;
    private MeshRenderer _renderer = null!;
    private CourseOrigin? _origin;
    private int _playerLayerMask;
    private float _ballRadius;

    /// <summary>The camera mover, which frames each hole this ground builds.</summary>
    protected CameraFollow CameraMover => _cameraMover;

    /// <summary>1 for ground 1, 2 for ground 2: the value of <c>currentGround</c> when this ground is current.</summary>
    protected abstract int GroundNumber { get; }

    /// <summary>The tag of the other ground.</summary>
    protected abstract string OtherTag { get; }

    protected abstract PlaneGen Other { get; }

    /// <summary>Ground 1 marks its mesh as frequently changed before each rebuild; ground 2 does not.</summary>
    protected abstract bool MarksMeshDynamic { get; }

    /// <summary>Where this ground's hand-over puts the other ground, relative to its own x: ± width / 2.</summary>
    protected abstract float OtherGroundOffset(float width);

    protected abstract void FindOther(GameObject other);

    protected abstract void RaiseResetPositionPlayer();

    /// <summary>The first build of this ground, run by its creation step.</summary>
    protected abstract void BuildFirst(GameManager gm);

    protected override void Start()
    {
        var gm = GameManager.Instance!;
        CourseSettings.Validate(gm);
        var other = Tagged.Require(OtherTag);
        FindOther(other);
        g3 = Tagged.Require("Ground3").GetComponent<PlaneGen3>()!;
        ratio = gm.holeHeight * 0.5f / (gm.holeWidth * 0.5f * (gm.holeWidth * 0.5f));
        vertices = new Vector3[SegmentShape.PointCount(gm.levelComplicated, gm.complicatedOfHole)];
        player = Tagged.Require("Player");
        mesh = gameObject.AddComponent<MeshFilter>().mesh;
        _renderer = gameObject.AddComponent<MeshRenderer>();
        pCollider = gameObject.AddComponent<PolygonCollider2D>();
        gManager = Tagged.Require("GroundGenerator").GetComponent<GroundManager>()!;
        _origin = gManager.GetComponent<CourseOrigin>();

        _playerBody = player.GetComponent<Rigidbody2D>()!;
        _playerController = player.GetComponent<PlayerController>()!;
        _ballRadius = player.GetComponent<CircleCollider2D>()?.radius ?? 0f;
        _camera = Camera.main!;
        _cameraMover = _camera.GetComponent<CameraFollow>()!;
        _playerLayerMask = 1 << LayerMask.NameToLayer("Player");

        BuildFirst(gm);
    }

    /// <summary>The cup in the world: its rim's left end, its rim's right end and its bottom.</summary>
    public (Vector3 RimLeft, Vector3 RimRight, Vector3 Bottom) Cup
    {
        get
        {
            Vector3 here = transform.position;
            return (vertices[startHolePoint] + here, vertices[endHolePoint] + here, vertices[middlePoint] + here);
        }
    }

    /// <summary>The first build of the segment; only the creation step calls it.</summary>
    public abstract void GenerateFirst(Vector3 vertices0, Vector3 vertices1);

    /// <summary>Every later build, called by the other ground's hand-over after it moved this ground into place.</summary>
    public void Generate(Vector3 vertices0, Vector3 vertices1) => Build(vertices0, vertices1, Variant.Next);

    /// <summary>Draws a new wind into the game's <c>windForce</c>.</summary>
    public void GenerateWind() => Wind.GenerateWind(GameManager.Instance!);

    protected void Build(Vector3 vertices0, Vector3 vertices1, Variant variant)
    {
        var gm = GameManager.Instance!;
        int L = gm.levelComplicated;
        int C = gm.complicatedOfHole;
        bool full = variant != Variant.Placeholder;
        var rng = RandomStreams.Terrain;

        if (variant == Variant.Next && MarksMeshDynamic)
            mesh.MarkDynamic();
        if (full)
            GenerateWind();

        int S = full ? rng.Range(L / 2 + 1, L) : rng.Range(L / 2, L - 1);
        startHolePoint = S;
        endHolePoint = S + 2 * C;
        endPoint = L + 2 * C;

        vertices[0] = vertices0;
        vertices[1] = vertices1;
        float step = gm.width / (L - 1);
        var other = Other;
        int shared = other.endPoint - other.endHolePoint + 1;
        for (int i = 2; i <= L + 2 * C - 1; i++)
        {
            if (i <= S)
            {
                vertices[i] = vertices[0] + new Vector3((i - 1) * step, rng.Range(gm.minSlope, gm.maxSlope), 0f);
                // The new segment begins at the sunk cup: it lies over the old one up to the old end.
                if (variant == Variant.Next && i <= shared)
                    vertices[i].y = other.vertices[i - 1 + other.endHolePoint].y;
            }
            else if (i <= S + 2 * C)
            {
                vertices[i] = vertices[S]; // the cup below overwrites these
            }
            else
            {
                vertices[i] = vertices[0] + new Vector3((i - 1 - 2 * C) * step, rng.Range(gm.minSlope, gm.maxSlope), 0f);
            }
        }

        int M = S + C;
        middlePoint = M;
        vertices[M] = vertices[S] + new Vector3(gm.holeWidth * 0.5f, -gm.holeHeight, 0f);
        if (full)
            WalledCup(gm, S, M, S + 2 * C);
        else
            PlainCup(gm, S, M, S + 2 * C);

        vertices[L + 2 * C] = vertices0 + new Vector3(gm.width, 0f, 0f);
        vertices[L + 2 * C + 1] = vertices0 + new Vector3(gm.width, -gm.len, 0f);
        vertices[L + 2 * C + 2] = vertices0 + new Vector3(0f, -gm.len, 0f);

        var outline = SegmentShape.Outline(vertices);
        var triangles = SegmentShape.Triangles(vertices.Length);
        mesh.vertices = vertices;
        mesh.triangles = triangles;
        if (full)
        {
            mesh.RecalculateBounds();
            PlaceHoleMarker(gm, M);
        }
        pCollider.points = outline;
        if (variant == Variant.Next)
            GetPlayerPosition(vertices0, vertices1);
        if (gm.spriteMaterial is not null)
            _renderer.sharedMaterial = gm.spriteMaterial;
    }

    private void WalledCup(GameManager gm, int S, int M, int E)
    {
        float o = gm.holeWidth / (2 * gm.complicatedOfHole);
        // Vertical walls half the cup deep on both sides; the curve has no points at d = ±1.
        Vector3 bottom = vertices[M];
        vertices[S + 1] = vertices[S] + new Vector3(0f, -gm.holeHeight * 0.5f, 0f);
        for (int i = S + 2; i <= M - 1; i++)
            vertices[i] = Curve(bottom, -(M - i + 1), o);
        for (int i = M + 1; i <= E - 1; i++)
            vertices[i] = Curve(bottom, i - M + 1, o);
        vertices[E] = vertices[S] + new Vector3(gm.holeWidth, 0f, 0f);
    }

    private void PlainCup(GameManager gm, int S, int M, int E)
    {
        float o = gm.holeWidth / (2 * gm.complicatedOfHole);
        Vector3 bottom = vertices[M];
        for (int i = S + 1; i <= M - 1; i++)
            vertices[i] = Curve(bottom, -(M - i), o);
        for (int i = M + 1; i <= E; i++)
            vertices[i] = Curve(bottom, i - M, o);
    }

    private Vector3 Curve(Vector3 bottom, int d, float o)
    {
        float x = d * o;
        return bottom + new Vector3(x, ratio * x * x, 0f);
    }

    private void PlaceHoleMarker(GameManager gm, int M)
    {
        if (gm.holeCheckPoint is null)
            return;
        Vector3 p = transform.TransformPoint(vertices[M]);
        gm.holeCheckPoint.transform.position = new Vector3(p.x, p.y - gm.checkPointBelow, 5f);
    }

    /// <summary>Sets the tee between the two local points and puts the ball on it; its velocity is left alone.</summary>
    public void GetPlayerPosition(Vector3 start, Vector3 end)
    {
        Vector3 s = transform.TransformPoint(start);
        Vector3 e = transform.TransformPoint(end);
        playerStartPos = new Vector3((s.x + e.x) * 0.5f, s.y, 5f);
        PutBallOnTee();
    }

    // The tee is the ball's point of contact: its centre sits one radius above it, so the ball
    // rests on the ground instead of starting half inside it. A jump: drawn on the tee at once,
    // never swept back across the course.
    private void PutBallOnTee()
    {
        player.transform.position = playerStartPos + new Vector3(0f, _ballRadius, 0f);
        player.transform.ResetInterpolation();
    }

    protected override void Update()
    {
        var gm = GameManager.Instance!;
        bool current = gManager.currentGround == GroundNumber;
        if (current)
        {
            float x = _camera.WorldToViewportPoint(player.transform.position).x;
            if (x >= 1f || x <= 0f)
            {
                RaiseResetPositionPlayer();
                PutBallOnTee();
                _playerBody.velocity = Vector2.zero;
                _playerBody.angularVelocity = 0f;
            }
            Vector3 here = transform.position;
            int M = middlePoint;
            w = new Vector3(vertices[M - 2].x + here.x, vertices[M - 2].y + here.y, 5f);
            e = new Vector3(vertices[M + 2].x + here.x, vertices[M + 2].y + here.y, 5f);
        }
        else
        {
            w = Vector3.zero;
            e = Vector3.zero;
        }

        hit = Physics2D.Linecast(w, e, _playerLayerMask);
        if (hit.collider is not null)
        {
            _playerController.canHit = false;
            if (_playerController.canDrag && !isCheck)
                HandOver(gm);
        }
        else if (current && !isCheck && !_playerController.canHit && _playerController.canDrag && !_cameraMover.isMoving)
        {
            // The ball touched the cup line and rolled out again: once it rests outside the cup
            // the player may shoot again, instead of waiting for a camera move that never comes.
            _playerController.canHit = true;
        }
    }

    /// <summary>The hole is sunk: score, build the next hole on the other ground, move the camera, add strokes.</summary>
    private void HandOver(GameManager gm)
    {
        // The middle of the cup's rim in the world, before the course moves on.
        run.RaiseHoleSunk((w + e) * 0.5f);
        var other = Other;
        _cameraMover.isMoving = true;
        isCheck = true;
        var sound = SoundManager.Instance!;
        sound.PlaySound(sound.win);
        ScoreManager.Instance!.AddScore(1);

        int S = startHolePoint;
        float step = gm.width / (gm.levelComplicated - 1);
        Vector3 here = transform.position;
        other.transform.position = new Vector3(here.x + step * (S - 1) + OtherGroundOffset(gm.width), here.y, 5f);
        // The ground left behind jumps ahead of the cup: drawn there at once, not sliding over the view.
        other.transform.ResetInterpolation();

        float r = vertices[S].y;
        var vertices0 = new Vector3(other.a.x, r, 0f);
        var vertices1 = new Vector3(other.a.x + gm.holeWidth, r, 0f);
        other.Generate(vertices0, vertices1);

        _cameraMover.Move();
        ChangeVertex();
        other.isCheck = false;
        gManager.currentGround = other.GroundNumber;
        _playerController.hitcount += gm.strokeAdd;
        Invoke(GenerateG3, gm.smoothTime * 0.5f);
        run.Stats.HolesSunk++;
        _origin?.HandOver(playerStartPos, other.playerStartPos);
    }

    public void OnOriginShifted(Vector3 offset)
    {
        playerStartPos -= offset;
        w -= offset;
        e -= offset;
    }

    /// <summary>Flattens this ground's cup in its mesh; the outline keeps the cup until the next build.</summary>
    public void ChangeVertex()
    {
        int S = startHolePoint;
        float y = vertices[S].y;
        var gm = GameManager.Instance!;
        for (int i = S; i <= S + 2 * gm.complicatedOfHole; i++)
            vertices[i] = new Vector3(vertices[i].x, y, 0f);
        mesh.vertices = vertices;
    }

    /// <summary>The filler copies the ground just left behind.</summary>
    public void GenerateG3() => g3.Generate();
}
