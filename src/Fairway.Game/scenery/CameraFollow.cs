using System.Collections;
using Fairway.Engine;

/// <summary>
/// The camera mover: fixes the segment width to the view width at start, stands still while a
/// hole is played, and after a sunk hole slides sideways to the next tee and then rises or sinks
/// to the new ground, holding shots until it arrives. It follows the course from hole to hole,
/// never the ball; the camera that chases a ball is <see cref="CameraController"/>.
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

        var gm = GameManager.Instance!;
        Vector3 here = cam.transform.position;
        // The centre height is in the ground's own coordinates; the ground stands where the
        // world's origin left it.
        int current = groundManager.currentGround;
        var ground = current == 1 ? groundManager.groundHolder1 : groundManager.groundHolder2;
        float groundY = ground is null ? 0f : ground.transform.position.y;
        target = new Vector3(here.x, groundY + groundManager.GetCenterY(current) + gm.distanceBottoCam, here.z);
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
