using System.Collections;
using Fairway.Engine;

/// <summary>
/// The camera mover: fixes the segment width to the view width at start, stands still while a
/// hole is played, and after a sunk hole slides sideways to the next tee and then rises or sinks
/// to the new ground, holding shots until it arrives. It follows the course from hole to hole,
/// never the ball; the camera that chases a ball is <see cref="CameraController"/>.
/// <para>
/// Where it settles frames the hole in the band of the view that the ad banner at the bottom
/// and the game screen's boxes at the top leave free: the ground's middle <c>distanceBottoCam</c>
/// below the view's centre where that keeps the cup, the tee and every spot the ball can rest
/// on inside the band, and otherwise the least move that does. Only the height changes; the
/// view's width, and with it every segment, stays as it is.
/// </para>
/// </summary>
public class CameraFollow : MonoBehaviour, IOriginShiftHandler
{
    /// <summary>Vertical approach speed in world units per second.</summary>
    private const float RiseSpeed = 30f;

    public GroundManager groundManager = null!;
    public Camera cam = null!;
    public Vector3 start;
    public GameObject player = null!;
    public bool isMoving;
    public float height;
    public float width;
    /// <summary>Where the vertical approach of a move ends.</summary>
    public Vector3 target;

    /// <summary>Pixels of the view left free of the course at its bottom (the ad banner) and its top (the game screen's boxes). Set in the scene.</summary>
    public float frameBottom, frameTop;

    private float _ballRadius;

    protected override void Start()
    {
        player = GameObject.FindWithTag("Player")!;
        cam = Camera.main!;
        var gm = GameManager.Instance!;
        var ground2 = Tagged.Require("Ground2");
        cam.transform.position = new Vector3(ground2.transform.position.x, cam.orthographicSize * 0.5f + gm.len / 2, 0f);
        start = cam.transform.position;
        height = 2f * cam.orthographicSize;
        width = height * cam.aspect;
        gm.width = width;
        _ballRadius = player.GetComponent<CircleCollider2D>()?.radius ?? 0f;
    }

    /// <summary>The first hole is built: the camera stands over it at once, framed as every later hole is.</summary>
    public void FrameFirstHole()
    {
        var p = cam.transform.position;
        cam.transform.position = new Vector3(p.x, SettledHeight(), p.z);
        start = cam.transform.position;
    }

    /// <summary>
    /// The camera's height over the current ground: its middle <c>distanceBottoCam</c> below the
    /// view's centre, moved the least that keeps the ground's lowest point (the cup's bottom, as
    /// a rule) above the free band's bottom and a ball resting on its highest point under the
    /// band's top. A ground too tall for the band keeps its bottom clear.
    /// </summary>
    public float SettledHeight()
    {
        var gm = GameManager.Instance!;
        int current = groundManager.currentGround;
        var ground = current == 1 ? groundManager.groundHolder1 : groundManager.groundHolder2;
        // The surface is in the ground's own coordinates; the ground stands where the world's origin left it.
        float groundY = ground is null ? 0f : ground.transform.position.y;
        if (!groundManager.GetSurfaceRange(current, out float low, out float high))
            return groundY + groundManager.GetCenterY(current) + gm.distanceBottoCam;
        low += groundY;
        high += groundY;
        float y = (low + high) * 0.5f + gm.distanceBottoCam;
        float half = cam.orthographicSize, perPixel = 2f * half / Screen.LogicalHeight;
        // The lowest the view may stand with the ball on the top clear of the boxes, and the highest with the cup clear of the banner.
        float lowest = high + 2f * _ballRadius - half + frameTop * perPixel;
        float highest = low + half - frameBottom * perPixel;
        y = MathF.Max(y, lowest);
        return MathF.Min(y, highest);
    }

    /// <summary>Starts the move to the next hole; the ball already stands on its tee.</summary>
    public void Move()
    {
        var gm = GameManager.Instance!;
        float cal = width * 0.5f + (player.transform.position.x - cam.transform.position.x) - gm.startPointSize * 0.5f;
        StartCoroutine(CRMoving(gm.smoothTime, cal));
    }

    private IEnumerator CRMoving(float moveTime, float cal)
    {
        isMoving = true;
        // Game time in doubles: a float clock steps the slide unevenly after hours of play.
        double startTime = Time.timeAsDouble;
        while (Time.timeAsDouble - startTime < moveTime)
        {
            isMoving = true;
            float f = (float)((Time.timeAsDouble - startTime) / moveTime);
            cam.transform.position = start + new Vector3(cal * f, 0f, 0f);
            yield return null;
        }

        Vector3 here = cam.transform.position;
        target = new Vector3(here.x, SettledHeight(), here.z);
        while (cam.transform.position.y != target.y)
        {
            cam.transform.position = Vector3.MoveTowards(cam.transform.position, target, RiseSpeed * Time.deltaTime);
            yield return null;
        }

        isMoving = false;
        start = cam.transform.position;
        player.GetComponent<PlayerController>()!.canHit = true;
    }

    public void OnOriginShifted(Vector3 offset)
    {
        start -= offset;
        target -= offset;
    }
}
